using System.Diagnostics;
using Raylib_cs;
using EngineMaterial = Velmora.Engine.Material;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws one frame of a world as ordered passes: sky, board, meshes, balls, water, effects, UI. The camera,
/// view and light are worked out once, in a <see cref="FrameView"/> every pass shares; one walk over the
/// mesh renderers hands each to the pass that draws its material's <see cref="ShaderKind"/>; then every
/// pass draws in turn. Each pass owns its shaders and GPU caches, and gives them back when the renderer
/// is disposed (before the window's context goes).
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly FrameView view = new();
    private readonly RenderPass[] passes;
    private readonly RenderPass[] byKind;
    private readonly EngineMaterial fallbackMaterial = new("default");

    public FrameRenderer(GlInfo gl, UiRenderer ui)
    {
        Sky = new SkyPass(gl);
        Meshes = new MeshPass();
        Board = new BoardPass(gl, Meshes);
        Balls = new BallPass();
        Water = new WaterPass();
        Effects = new EffectsPass(Meshes);
        Ui = new UiPass(ui);
        passes = [Sky, Board, Meshes, Balls, Water, Effects, Ui];
        byKind = new RenderPass[Enum.GetValues<ShaderKind>().Length];
        byKind[(int)ShaderKind.Lit] = Meshes;
        byKind[(int)ShaderKind.Unlit] = Meshes;
        byKind[(int)ShaderKind.Ball] = Balls;
        byKind[(int)ShaderKind.Water] = Water;
    }

    public SkyPass Sky { get; }
    public BoardPass Board { get; }
    public MeshPass Meshes { get; }
    public BallPass Balls { get; }
    public WaterPass Water { get; }
    public EffectsPass Effects { get; }
    public UiPass Ui { get; }

    /// <summary>False draws only the flat passes (sky and UI): the floor a frame costs without any scene.</summary>
    public bool DrawsScene { get; set; } = true;

    /// <summary>False leaves the UI out, so the bench can tell what the HUD itself costs.</summary>
    public bool DrawsUi { get; set; } = true;

    /// <summary>False always clears the colour first, even when the sea paints every pixel (for comparing the two).</summary>
    public bool FillsViewWithSea { get; set; } = true;

    /// <summary>Counters and timings of the last frame drawn.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Draws the world's scene through its main camera, then its UI, into the current frame.</summary>
    public void Draw(World world, int width, int height)
    {
        world.MakeCurrent();
        var stats = Stats;
        stats.Reset();
        foreach (var p in passes) p.EnsureLoaded();
        long t0 = Stopwatch.GetTimestamp();
        view.Begin(world, Camera.main, width, height);
        bool scene = view.Has3D && DrawsScene;
        if (scene) Collect(world, stats);
        view.SeaFillsView = stats.SeaFilledView = scene && FillsViewWithSea && Water.FillsView(view);

        bool in3D = false;
        long t1 = 0;
        foreach (var p in passes)
        {
            if (ReferenceEquals(p, Ui))
            {
                t1 = Stopwatch.GetTimestamp();
                if (!DrawsUi) continue;
            }
            if (p.InScene != in3D)
            {
                if (p.InScene && !scene) continue;
                if (p.InScene) Begin3D(); else End3D();
                in3D = p.InScene;
            }
            p.Draw(view, stats);
        }
        if (in3D) End3D();
        Rlgl.DrawRenderBatchActive();
        stats.SceneMs = (float)Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        stats.UiMs = (float)Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
    }

    private void Begin3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Mat4.Transpose(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Mat4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        // The engine's faces wind clockwise seen from outside; on screen that is GL's back side.
        Rlgl.SetCullFace(0);
    }

    private static void End3D()
    {
        Rlgl.SetCullFace(1);
        Raylib_cs.Raylib.EndMode3D();
    }

    private void Collect(World world, FrameStats stats)
    {
        long c0 = Stopwatch.GetTimestamp();
        foreach (var p in passes) p.BeginCollect(view);
        var renderers = world.GetRegistry<MeshRenderer>().Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.triangles.Length == 0) continue;
            var mat = r.sharedMaterial ?? fallbackMaterial;
            var pass = (uint)mat.shader < (uint)byKind.Length ? byKind[(int)mat.shader] : Meshes;
            pass.Add(r, mesh, mat, r.Transform.LocalToWorldMatrix);
        }
        foreach (var p in passes) p.EndCollect(view, stats);
        stats.CollectMs = (float)Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
    }

    public void Dispose()
    {
        foreach (var p in passes) p.Dispose();
    }
}
