namespace Velmora.Engine.Raylib;

/// <summary>The world's canvases over the finished 3D scene, in screen pixels, through the window's UI renderer.</summary>
public sealed class UiPass(UiRenderer ui) : RenderPass
{
    public override bool InScene => false;

    public override void Draw(FrameView view, FrameStats stats) => ui.Draw(view.World, view.Width, view.Height);
}
