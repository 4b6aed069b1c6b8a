using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The look every screen of the game shares, and small builders for its pieces, so a template reads as a
/// list of panels, labels and buttons with their places.
/// </summary>
public static class UiKit
{
    /// <summary>Dark translucent panel behind HUD groups.</summary>
    public static readonly Rgba PanelColor = new(0.09f, 0.11f, 0.16f, 0.78f);
    /// <summary>Friendly green of buttons that buy or confirm.</summary>
    public static readonly Rgba ButtonColor = new(0.30f, 0.74f, 0.36f, 1f);
    /// <summary>Warm orange of buttons that watch an advertisement.</summary>
    public static readonly Rgba AdButtonColor = new(0.96f, 0.62f, 0.18f, 1f);
    public static readonly Rgba TextColor = new(1f, 1f, 1f, 1f);
    public static readonly Rgba CoinColor = new(1f, 0.84f, 0.25f, 1f);
    public static readonly Rgba TextShadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Rgba BarBackColor = new(0f, 0f, 0f, 0.45f);
    public static readonly Rgba BarFillColor = new(0.36f, 0.78f, 1f, 1f);

    /// <summary>Corner radius of panels and buttons, in canvas units.</summary>
    public const float Corner = 14f;

    /// <summary>A full-screen canvas on the UI layer, authored for 1280×720.</summary>
    public static Canvas AddCanvas(SceneObject root, int sortingOrder = 0)
    {
        root.Layer = Canvas.UiLayer;
        return root.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }

    public static RectTransform Element(Transform parent, string name, Vec2 anchor, Vec2 pivot, Vec2 position, Vec2 size) =>
        RectTransform.Create(name, parent).SetAnchor(anchor).SetPivot(pivot).SetPosition(position).SetSize(size);

    public static Image Panel(RectTransform rt, Rgba colour, float corner = Corner, bool blocksPointer = true) =>
        rt.SceneObject.AddComponent<Image>(i =>
        {
            i.color = colour;
            i.cornerRadius = corner;
            i.raycastTarget = blocksPointer;
        });

    /// <summary>A label; labels never catch the pointer, so the board stays draggable under them.</summary>
    public static Text Label(RectTransform rt, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true, Rgba? colour = null) =>
        rt.SceneObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.alignment = alignment;
            t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
            t.color = colour ?? TextColor;
            t.shadowColor = TextShadow;
            t.raycastTarget = false;
        });

    /// <summary>A label filling <paramref name="parent"/>.</summary>
    public static Text FillLabel(Transform parent, string name, string text, float size, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true) =>
        Label(RectTransform.Create(name, parent).Stretch(), text, size, alignment, bold);

    /// <summary>A rounded button with a centred caption.</summary>
    public static Button Button(RectTransform rt, string caption, Rgba colour, float fontSize = 26f)
    {
        Panel(rt, colour);
        var button = rt.SceneObject.AddComponent<Button>();
        FillLabel(rt.Transform, "Text", caption, fontSize);
        return button;
    }

    /// <summary>A progress bar: a dark track with a fill that follows the slider's value.</summary>
    public static Slider Bar(RectTransform rt, Rgba fill)
    {
        Panel(rt, BarBackColor, rt.sizeDelta.Y * 0.5f, blocksPointer: false);
        var fillRt = RectTransform.Create("Fill", rt.Transform).Stretch();
        Panel(fillRt, fill, rt.sizeDelta.Y * 0.5f, blocksPointer: false);
        return rt.SceneObject.AddComponent<Slider>(s => s.fillRect = fillRt);
    }
}
