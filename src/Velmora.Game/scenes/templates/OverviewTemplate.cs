using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>The overview map in the HUD's bottom-left corner, beside the Rally button.</summary>
public static class OverviewTemplate
{
    /// <summary>Largest size on the canvas: a wide world board takes the whole width, a tall one the height.</summary>
    public static readonly Vec2 MaxSize = new(250f, 180f);
    public static readonly Vec2 Corner = new(14f, 14f);
    /// <summary>Seconds between two repaints of the cells: ten a second reads as live and costs one small upload each.</summary>
    public const float RefreshSeconds = 0.1f;
    public static readonly Rgba WaterColor = new(0.07f, 0.20f, 0.36f, 0.9f);
    public static readonly Rgba ViewFrameColor = new(1f, 1f, 1f, 0.95f);
    /// <summary>Castle dots on the map, canvas units; more than any board has castles.</summary>
    public const float CastleDot = 9f;
    public const int CastleMarks = 12;

    public const string Name = "overview-map";

    public static OverviewMap AddTo(Transform hud)
    {
        var rt = UiKit.Element(hud, Name, Vec2.Zero, Vec2.Zero, Corner, MaxSize);
        var picture = rt.SceneObject.AddComponent<Image>(i =>
        {
            // Clear until the board is there to draw.
            i.color = Rgba.clear;
            i.outlineColor = new Rgba(1f, 1f, 1f, 0.55f);
            i.outlineWidth = 2f;
            i.shadowColor = UiKit.DropShadow;
        });
        var frameRt = UiKit.Element(rt.Transform, "View", Vec2.Zero, Vec2.Zero, Vec2.Zero, Vec2.One);
        var frame = frameRt.SceneObject.AddComponent<Image>(i =>
        {
            // A faint wash inside the outline (a fully clear image is not drawn at all, outline included).
            i.color = new Rgba(1f, 1f, 1f, 0.22f);
            i.outlineColor = ViewFrameColor;
            i.outlineWidth = 2f;
            i.raycastTarget = false;
        });
        var marks = new Image[CastleMarks];
        for (int k = 0; k < marks.Length; k++)
        {
            var m = UiKit.Element(rt.Transform, $"Castle {k}", Vec2.Zero, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(CastleDot, CastleDot));
            marks[k] = UiKit.Panel(m, Rgba.white, CastleDot * 0.5f, blocksPointer: false);
            marks[k].outlineColor = Rgba.white;
            marks[k].outlineWidth = 1.5f;
            m.SceneObject.SetActive(false);
        }
        return rt.SceneObject.AddComponent<OverviewMap>(o =>
        {
            o.maxSize = MaxSize;
            o.refreshSeconds = RefreshSeconds;
            o.landColor = CubeTemplate.LandColor.WithAlpha(1f);
            o.waterColor = WaterColor;
            o.picture = picture;
            o.viewFrame = frame;
            o.castleMarks = marks;
        });
    }
}
