namespace Velmora.Engine.Raylib;

/// <summary>Clears the frame and paints the sky gradient from the camera's background colour, down to the horizon only.</summary>
public sealed class SkyPass(GlInfo gl) : RenderPass
{
    public override bool InScene => false;

    /// <summary>The sky without a camera.</summary>
    public static readonly Rgba DefaultBackground = new(0.5f, 0.7f, 0.9f);

    public override void Draw(FrameView view, FrameStats stats)
    {
        var camera = view.Camera;
        int width = view.Width, height = view.Height;
        var bg = camera?.backgroundColor ?? DefaultBackground;
        var top = Rgba.Lerp(bg, Rgba.black, 0.12f);
        var bottom = Rgba.Lerp(bg, Rgba.white, 0.5f);
        // Clearing also resets depth; the gradient alone would leave last frame's depth behind.
        var clear = FrameView.ToColor(bottom);
        Raylib_cs.Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
        // Where the sea fills the whole view every pixel is painted over: neither the clear colour nor the sky shows.
        if (view.SeaFillsView && gl.ClearDepthAndStencil()) return;
        if (!gl.ClearAll()) Raylib_cs.Rlgl.ClearScreenBuffers();
        // Below the horizon the ground or the sea covers the sky; on software GL every pixel not filled counts.
        int to = camera is null ? height : HorizonRow(camera, height);
        if (to <= 0) return;
        var mid = to >= height ? bottom : Rgba.Lerp(top, bottom, to / (float)height);
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(to, height), FrameView.ToColor(top), FrameView.ToColor(mid));
    }

    /// <summary>Screen row (from the top) where a flat world's horizon lies, plus a margin; 0 when it is above the screen.</summary>
    internal static int HorizonRow(Camera camera, int height)
    {
        var f = camera.Transform.Forward;
        float down = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float halfFov = camera.fieldOfView * 0.5f * MathUtil.Deg2Rad;
        if (!(halfFov > 0f) || down <= -halfFov) return height;
        // The horizon is the view direction with no height: tan(down) above the centre, in units of tan(halfFov).
        float above = MathF.Tan(down) / MathF.Tan(halfFov);
        float row = height * 0.5f * (1f - above);
        return Math.Clamp((int)MathF.Ceiling(row) + 8, 0, height);
    }
}
