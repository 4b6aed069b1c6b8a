using Velmora.Content;
using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The look every screen of the game shares, and small builders for its pieces, so a template reads as a
/// list of panels, labels and buttons with their places.
/// </summary>
public static class UiKit
{
    /// <summary>Deep navy, a little translucent: the panel behind HUD groups.</summary>
    public static readonly Rgba PanelColor = new(0.10f, 0.13f, 0.24f, 0.84f);
    /// <summary>The light rim around panels that lifts them off the board.</summary>
    public static readonly Rgba PanelRim = new(1f, 1f, 1f, 0.16f);
    /// <summary>Cards inside a panel: a shade lighter than the panel.</summary>
    public static readonly Rgba CardColor = new(0.19f, 0.23f, 0.38f, 0.92f);
    /// <summary>Friendly green of buttons that buy or confirm.</summary>
    public static readonly Rgba ButtonColor = new(0.27f, 0.76f, 0.36f, 1f);
    /// <summary>Warm orange of buttons that watch an advertisement.</summary>
    public static readonly Rgba AdButtonColor = new(0.98f, 0.58f, 0.16f, 1f);
    public static readonly Rgba TextColor = new(1f, 1f, 1f, 1f);
    public static readonly Rgba MutedTextColor = new(0.78f, 0.83f, 0.96f, 1f);
    /// <summary>The HUD's gold: coin counts, titles and headings.</summary>
    public static readonly Rgba Gold = new(1f, 0.84f, 0.25f, 1f);
    public static readonly Rgba TextShadow = new(0f, 0f, 0f, 0.45f);
    public static readonly Rgba DropShadow = new(0f, 0f, 0f, 0.28f);
    public static readonly Rgba BarBackColor = new(0.04f, 0.06f, 0.14f, 0.65f);
    public static readonly Rgba BarFillColor = new(0.36f, 0.78f, 1f, 1f);

    /// <summary>Hover brightens, a press darkens (and shrinks), disabled turns grey and a little see-through.</summary>
    public static readonly ColorBlock ButtonTints = new(
        Rgba.white,
        new Rgba(1.12f, 1.12f, 1.12f, 1f),
        new Rgba(0.80f, 0.80f, 0.80f, 1f),
        new Rgba(0.78f, 0.78f, 0.82f, 0.85f));

    /// <summary>Corner radius of panels and buttons, in canvas units.</summary>
    public const float Corner = 14f;

    /// <summary>A full-screen canvas on the UI layer, authored for 1280×720 and scaled to keep at least that much room.</summary>
    public static Canvas AddCanvas(SceneObject root, int sortingOrder = 0)
    {
        root.Layer = Canvas.UiLayer;
        // Expanding keeps 1280×720 of room on any window shape, so the corners never run into each other.
        return root.AddComponent<Canvas>(c =>
        {
            c.sortingOrder = sortingOrder;
            c.screenMatchMode = ScreenMatchMode.Expand;
        });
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

    /// <summary>A panel with a light rim and a soft shadow under it: the HUD's main boxes.</summary>
    public static Image Box(RectTransform rt, Rgba colour, float corner = Corner, bool blocksPointer = true)
    {
        var image = Panel(rt, colour, corner, blocksPointer);
        image.outlineColor = PanelRim;
        image.outlineWidth = 2f;
        image.shadowColor = DropShadow;
        image.shadowOffset = new Vec2(0f, -4f);
        return image;
    }

    /// <summary>A picture that never catches the pointer.</summary>
    public static Image Icon(RectTransform rt, Texture2D picture, Rgba? tint = null) =>
        rt.SceneObject.AddComponent<Image>(i =>
        {
            i.sprite = picture;
            i.color = tint ?? Rgba.white;
            i.preserveAspect = true;
            i.raycastTarget = false;
        });

    /// <summary>A rounded, shiny button with a centred caption, a darker rim and a shadow; see <see cref="ButtonTints"/>.</summary>
    public static Button Button(RectTransform rt, string caption, Rgba colour, float fontSize = 26f)
    {
        var face = Panel(rt, colour);
        face.gloss = 1f;
        face.outlineColor = new Rgba(colour.r * 0.55f, colour.g * 0.55f, colour.b * 0.55f, 1f);
        face.outlineWidth = 2.5f;
        face.shadowColor = DropShadow;
        face.shadowOffset = new Vec2(0f, -4f);
        var button = rt.SceneObject.AddComponent<Button>(b =>
        {
            b.colors = ButtonTints;
            b.disabledGrey = 0.85f;
        });
        FillLabel(rt.Transform, "Text", caption, fontSize);
        return button;
    }

    /// <summary>
    /// A one-line text field: a light rounded box with a rim, the typed text in dark ink, a grey placeholder
    /// while it is empty and a caret in the panel colour. Hover lightens the box like a button's face.
    /// </summary>
    public static InputField TextField(RectTransform rt, string placeholder, float fontSize = 26f, int characterLimit = 0)
    {
        var box = Panel(rt, new Rgba(0.96f, 0.97f, 1f, 1f));
        box.outlineColor = new Rgba(0.10f, 0.13f, 0.24f, 0.55f);
        box.outlineWidth = 2.5f;
        box.shadowColor = DropShadow;
        box.shadowOffset = new Vec2(0f, -3f);
        var hintRt = RectTransform.Create("Placeholder", rt.Transform).Stretch();
        hintRt.SetSize(-32f, 0f);
        var hint = Label(hintRt, placeholder, fontSize, TextAnchor.MiddleLeft, bold: false, colour: new Rgba(0.45f, 0.48f, 0.58f, 1f));
        hint.shadowColor = Rgba.clear;
        var textRt = RectTransform.Create("Text", rt.Transform).Stretch();
        textRt.SetSize(-32f, 0f);
        var text = Label(textRt, "", fontSize, TextAnchor.MiddleLeft, colour: new Rgba(0.10f, 0.13f, 0.24f, 1f));
        text.shadowColor = Rgba.clear;
        text.shrinkToFit = true;
        return rt.SceneObject.AddComponent<InputField>(f =>
        {
            f.textComponent = text;
            f.placeholder = hint;
            f.characterLimit = characterLimit;
            f.caretColor = new Rgba(0.10f, 0.13f, 0.24f, 1f);
            f.colors = new ColorBlock(Rgba.white, new Rgba(1f, 1f, 1f, 1f), new Rgba(0.92f, 0.92f, 0.95f, 1f), new Rgba(0.8f, 0.8f, 0.82f, 0.7f));
        });
    }

    /// <summary>A progress bar: a dark rimmed track with a shiny fill that follows the slider's value.</summary>
    public static Slider Bar(RectTransform rt, Rgba fill)
    {
        var track = Panel(rt, BarBackColor, rt.sizeDelta.Y * 0.5f, blocksPointer: false);
        track.outlineColor = PanelRim;
        track.outlineWidth = 2f;
        var area = RectTransform.Create("Fill Area", rt.Transform).Stretch(3f);
        var fillRt = RectTransform.Create("Fill", area.Transform).Stretch();
        var bar = Panel(fillRt, fill, (rt.sizeDelta.Y - 6f) * 0.5f, blocksPointer: false);
        bar.gloss = 1f;
        return rt.SceneObject.AddComponent<Slider>(s => s.fillRect = fillRt);
    }

    /// <summary>
    /// The look every dialog of the game shares, laid on <paramref name="dim"/>: a soft glow in <paramref name="colour"/>
    /// behind a centred dark box of <paramref name="size"/>, and a glossy ribbon with the title across the box's top
    /// edge. Returns the box, for the dialog's own contents.
    /// </summary>
    public static RectTransform TitledBox(Transform dim, string title, Rgba colour, Vec2 size, Vec2 glowSize, float glowAlpha,
        Vec2 ribbonSize, float ribbonY, float fontSize)
    {
        var middle = new Vec2(0.5f, 0.5f);
        Icon(Element(dim, "Glow", middle, middle, new Vec2(0f, 20f), glowSize), UiArt.Glow, colour.WithAlpha(glowAlpha)).preserveAspect = false;
        var boxRt = Element(dim, "Box", middle, middle, Vec2.Zero, size);
        var box = Box(boxRt, new Rgba(0.12f, 0.15f, 0.27f, 0.97f), 28f);
        box.outlineColor = colour.WithAlpha(0.55f);
        box.outlineWidth = 3f;
        var ribbon = Element(boxRt.Transform, "Title", new Vec2(0.5f, 1), middle, new Vec2(0f, ribbonY), ribbonSize);
        var ribbonImage = Panel(ribbon, new Rgba(colour.r * 0.45f, colour.g * 0.45f, colour.b * 0.45f, 1f), ribbonSize.Y * 0.5f, blocksPointer: false);
        ribbonImage.gloss = 0.6f;
        ribbonImage.outlineColor = colour;
        ribbonImage.outlineWidth = 3f;
        ribbonImage.shadowColor = DropShadow;
        var label = FillLabel(ribbon.Transform, "Text", title, fontSize);
        label.color = colour;
        label.shadowColor = new Rgba(0f, 0f, 0f, 0.6f);
        return boxRt;
    }
}
