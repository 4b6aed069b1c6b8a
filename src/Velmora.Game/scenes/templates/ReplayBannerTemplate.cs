using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>The strip over a replay: a dark pill under the HUD's level bar saying it is a replay, its speed and how far it has come.</summary>
public static class ReplayBannerTemplate
{
    public static readonly Vec2 Size = new(230f, 34f);

    public static Text AddTo(SceneObject root)
    {
        UiKit.AddCanvas(root, sortingOrder: 40);
        var strip = UiKit.Element(root.Transform, "Replay Banner", new Vec2(0.5f, 1f), new Vec2(0.5f, 1f), new Vec2(0f, -92f), Size);
        UiKit.Panel(strip, new Rgba(0.05f, 0.06f, 0.14f, 0.78f), Size.Y * 0.5f, blocksPointer: false);
        var text = UiKit.FillLabel(strip.Transform, "Text", "Replay", 18f);
        text.color = UiKit.Gold;
        text.shrinkToFit = true;
        return text;
    }
}
