using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;
using EngineMesh = Velmora.Engine.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The units: renderers of <see cref="ShaderKind.Ball"/> materials, each drawn as a camera-facing quad that
/// the ball shader lights as a sphere with a face on the side it heads, over a soft shadow on the ground.
/// </summary>
public sealed class BallPass : RenderPass
{
    /// <summary>Darkness of the shadow under a ball, at its centre.</summary>
    public const float BallShadowStrength = 0.32f;

    private struct Ball
    {
        public Vec3 Centre, Right, Up, Forward;
        public Color Colour;
    }

    private readonly Dictionary<EngineMesh, (Vec3 centre, Vec3 half, int version)> bounds = new(ReferenceEqualityComparer.Instance);
    private readonly DynamicMesh ballMesh = new(), shadowMesh = new();
    private ShaderHandle ballShader, shadowShader;
    private int camRight, camUp, camBack;
    private Ball[] balls = new Ball[64];
    private int ballCount;

    protected override void Load()
    {
        ballShader = ShaderHandle.Load(SurfaceShaders.BallVertex, SurfaceShaders.BallFragment);
        camRight = ballShader.Location("camRight");
        camUp = ballShader.Location("camUp");
        camBack = ballShader.Location("camBack");
        shadowShader = ShaderHandle.Load(SurfaceShaders.BallVertex, SurfaceShaders.ShadowFragment);
    }

    protected override void Unload()
    {
        ballMesh.Dispose();
        shadowMesh.Dispose();
        ballShader.Unload();
        shadowShader.Unload();
        bounds.Clear();
    }

    public override void BeginCollect(FrameView view) => ballCount = 0;

    public override void Add(MeshRenderer renderer, EngineMesh mesh, EngineMaterial mat, in Mat4 m)
    {
        if (!bounds.TryGetValue(mesh, out var b) || b.version != mesh.Version)
        {
            var (min, max) = mesh.Bounds;
            bounds[mesh] = b = ((min + max) * 0.5f, (max - min) * 0.5f, mesh.Version);
        }
        if (ballCount == balls.Length) Array.Resize(ref balls, balls.Length * 2);
        ref var ball = ref balls[ballCount++];
        ball.Centre = Vec3.Transform(b.centre, m);
        ball.Right = new Vec3(m.M11, m.M12, m.M13) * b.half.X;
        ball.Up = new Vec3(m.M21, m.M22, m.M23) * b.half.Y;
        ball.Forward = new Vec3(m.M31, m.M32, m.M33);
        ball.Colour = FrameView.ToColor(mat.color);
    }

    public override void Draw(FrameView view, FrameStats stats)
    {
        stats.Balls = ballCount;
        if (ballCount == 0 || !view.Has3D) return;
        var right = view.CameraRight;
        var up = view.CameraUp;
        var back = -view.CameraForward;
        ballMesh.Begin(ballCount * 6);
        shadowMesh.Begin(ballCount * 6);
        var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(BallShadowStrength * 255f));
        var sunFlat = new Vec3(view.SunDirection.X, 0f, view.SunDirection.Z);
        var sunGround = sunFlat.LengthSquared() > 1e-6f ? Vec3.Normalize(sunFlat) : Vec3.Zero;
        for (int i = 0; i < ballCount; i++)
        {
            ref var b = ref balls[i];
            float sx = b.Right.Length(), sy = b.Up.Length();
            if (!view.SphereVisible(b.Centre, MathF.Max(sx, sy))) continue;
            // The shadow lies flat just above the ball's lowest point, wider than the ball and pushed away from the sun.
            {
                var g = b.Centre - Vec3.UnitY * (sy * 0.98f) + sunGround * (sx * 0.55f);
                float r = sx * 1.3f;
                Vec3 a0 = g + new Vec3(-r, 0, -r), a1 = g + new Vec3(r, 0, -r), a2 = g + new Vec3(r, 0, r), a3 = g + new Vec3(-r, 0, r);
                // Clockwise seen from above (the renderer's front side).
                shadowMesh.Add(a0, Vec3.Zero, new Vec2(-1, -1), shade);
                shadowMesh.Add(a3, Vec3.Zero, new Vec2(-1, 1), shade);
                shadowMesh.Add(a2, Vec3.Zero, new Vec2(1, 1), shade);
                shadowMesh.Add(a0, Vec3.Zero, new Vec2(-1, -1), shade);
                shadowMesh.Add(a2, Vec3.Zero, new Vec2(1, 1), shade);
                shadowMesh.Add(a1, Vec3.Zero, new Vec2(1, -1), shade);
            }
            // Pulled toward the camera by half a radius so the flat sprite does not sink into the ground.
            var c = b.Centre + back * (sy * 0.5f);
            var rx = right * sx;
            var ry = up * sy;
            var f = new Vec3(b.Forward.X, 0f, b.Forward.Z);
            Vec3 p00 = c - rx - ry, p10 = c + rx - ry, p11 = c + rx + ry, p01 = c - rx + ry;
            // Clockwise as the camera sees it (the renderer's front side).
            ballMesh.Add(p00, f, new Vec2(-1, -1), b.Colour);
            ballMesh.Add(p01, f, new Vec2(-1, 1), b.Colour);
            ballMesh.Add(p11, f, new Vec2(1, 1), b.Colour);
            ballMesh.Add(p00, f, new Vec2(-1, -1), b.Colour);
            ballMesh.Add(p11, f, new Vec2(1, 1), b.Colour);
            ballMesh.Add(p10, f, new Vec2(1, -1), b.Colour);
        }
        // Shadows first: blended over the board, tested against it but leaving no depth of their own.
        Rlgl.EnableShader(shadowShader.Shader.Id);
        Rlgl.SetUniformMatrix(shadowShader.Mvp, view.ViewProjectionGl);
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        if (shadowMesh.Draw()) stats.DrawCalls++;
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();

        Rlgl.EnableShader(ballShader.Shader.Id);
        Rlgl.SetUniformMatrix(ballShader.Mvp, view.ViewProjectionGl);
        ballShader.SetLights(view);
        Raylib_cs.Raylib.SetShaderValue(ballShader.Shader, camRight, right, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(ballShader.Shader, camUp, up, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(ballShader.Shader, camBack, back, ShaderUniformDataType.Vec3);
        // The balls are opaque (cut round by discarding), so they go unblended.
        Rlgl.DisableColorBlend();
        if (ballMesh.Draw()) stats.DrawCalls++;
        Rlgl.EnableColorBlend();
        Rlgl.DisableShader();
    }
}
