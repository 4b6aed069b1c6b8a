namespace Velmora.Engine.Raylib;

/// <summary>The see-through meshes (fades, glows), drawn after the sea so blended faces have everything behind them.</summary>
public sealed class EffectsPass(MeshPass meshes) : RenderPass
{
    public override void Draw(FrameView view, FrameStats stats) => meshes.DrawLayer(view, stats, seeThrough: true);
}
