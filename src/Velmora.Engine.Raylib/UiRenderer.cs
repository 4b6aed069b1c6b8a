using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using Color = Raylib_cs.Color;
using EImage = Velmora.Engine.Image;
using ERect = Velmora.Engine.Rect;
using ETexture = Velmora.Engine.Texture2D;
using FontStyle = Velmora.Engine.FontStyle;
using Rlgl = Raylib_cs.Rlgl;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws the UI canvases of a world over the 3D scene, in screen pixels. The layout and drawing order come
/// from the engine (<see cref="UiLayout"/>); this only turns each graphic into Raylib calls.
/// Screen rectangles arrive with y up and are flipped to Raylib's y down here.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const int RlTriangles = 0x0004;
    private const int CornerSegments = 10;

    private readonly Vector2[] fan = new Vector2[80];
    private readonly UiTextures textures = new();
    private readonly UiAtlas atlas = new();
    private readonly UiBoxes boxes;
    private readonly UiLabels labels;
    private readonly UiSprites sprites;
    private readonly UiGroups groups;
    private bool recording, missed;
    private readonly List<UiLabels.Placed> placed = new();
    private readonly UiFonts fonts = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextLayout> layouts = new();
    private int screenHeight;

    public UiRenderer()
    {
        boxes = new UiBoxes(atlas);
        labels = new UiLabels(atlas);
        sprites = new UiSprites(atlas);
        groups = new UiGroups(atlas);
    }

    /// <summary>The fonts the labels are drawn and measured with.</summary>
    internal UiFonts Fonts => fonts;

    /// <summary>False draws every box and label the direct way, layer by layer and glyph by glyph (for comparing the two).</summary>
    internal bool DrawsPictures { get; set; } = true;

    /// <summary>False draws every panel's pictures one by one instead of from the panel's texture (for comparing the two).</summary>
    internal bool DrawsGroups { get; set; } = true;

    /// <summary>Box looks painted into pictures and held on the GPU.</summary>
    internal int BoxPictures => boxes.Count;

    /// <summary>Labels painted into pictures and held on the GPU.</summary>
    internal int LabelPictures => labels.Count;

    /// <summary>Sprites sampled into pictures at their drawn size and held on the GPU.</summary>
    internal int SpritePictures => sprites.Count;

    /// <summary>Panels drawn from one texture each in the last frame.</summary>
    internal int GroupsFromTexture => groups.DrawnFromTexture;

    public void Draw(World world, int width, int height)
    {
        screenHeight = height;
        var items = UiLayout.Current(world, width, height);
        for (int i = 0; i < items.Count; i++)
        {
            // A panel with what lies under it, from one texture while none of it changes; else item by item,
            // the panel's own rows perhaps groups of their own.
            int last = DrawsPictures && DrawsGroups ? UiGroups.LastOf(items, i, items.Count) : i;
            if (last > i && DrawGroup(items, i, last))
            {
                i = last;
                continue;
            }
            DrawItem(items[i]);
        }
        textures.EndFrame();
        boxes.EndFrame();
        labels.EndFrame();
        sprites.EndFrame();
        groups.EndFrame();
    }

    private void DrawItem(in UiItem item)
    {
        switch (item.graphic)
        {
            case EImage image: DrawImage(image, item); break;
            case Text text: DrawText(text, item); break;
        }
    }

    /// <summary>Items first to last as one group (see <see cref="UiGroups"/>); false when some item has no picture yet, and nothing was drawn.</summary>
    private bool DrawGroup(IReadOnlyList<UiItem> items, int first, int last)
    {
        var root = items[first].graphic;
        if (!groups.WillTry(root)) return false;
        groups.BeginRecording();
        recording = true;
        missed = false;
        for (int k = first; k <= last && !missed; k++) DrawItem(items[k]);
        recording = false;
        groups.EndRecording(root, complete: !missed);
        return !missed;
    }

    /// <summary>True while a group is being written down: the caller draws nothing directly, and the group is drawn the usual way instead.</summary>
    private bool Missed()
    {
        if (!recording) return false;
        missed = true;
        return true;
    }

    /// <summary>
    /// Frees the fonts and textures the UI put on the GPU; the window calls it before its context goes, so a
    /// window opened later in the same process uploads its own instead of drawing with dead texture ids.
    /// </summary>
    public void Dispose()
    {
        textures.Clear();
        boxes.Clear();
        labels.Clear();
        sprites.Clear();
        groups.Dispose();
        atlas.Dispose();
        fonts.Unload();
        layouts.Clear();
    }

    /// <summary>A label's lines at this size and width, kept until one of them changes.</summary>
    internal TextLayout LayoutOf(Text text, float size, float width) => layouts.GetValue(text, static _ => new TextLayout()).Update(text, size, width, this);

    // --- images ---

    private void DrawImage(EImage image, in UiItem item)
    {
        var c = image.DrawColor;
        if (c.a <= 0f) return;
        var r = item.screenRect;
        if (r.width <= 0f || r.height <= 0f) return;

        if (image.sprite is not null && image.preserveAspect)
        {
            float aspect = image.sprite.Width / (float)image.sprite.Height;
            float w = r.width, h = r.height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            r = new ERect(r.x + (r.width - w) * 0.5f, r.y + (r.height - h) * 0.5f, w, h);
        }

        // A finished sweep over a picture shows the whole picture: drawn as the picture is (and can come from the atlas).
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360 && !(image.fillAmount >= 1f && image.sprite is not null))
        {
            if (image.fillAmount <= 0f || Missed()) return;
            DrawRadial(image, r, c);
            return;
        }

        var f = image.FilledFraction;
        if (f.width <= 0f || f.height <= 0f) return;
        var part = new ERect(r.x + f.x * r.width, r.y + f.y * r.height, f.width * r.width, f.height * r.height);
        var dest = ToRaylib(part);
        if (image.sprite is null)
        {
            float scale = item.placement.UniformScale;
            float radius = image.cornerRadius * scale;
            if (DrawsPictures && boxes.TryDraw(LookOf(image, dest, radius, scale, c), (int)MathF.Round(dest.X), (int)MathF.Round(dest.Y))) return;
            if (Missed()) return;
            if (image.shadowColor.a > 0f)
            {
                var off = image.shadowOffset * scale;
                var shadow = new Rectangle(dest.X + off.X, dest.Y - off.Y, dest.Width, dest.Height);
                DrawBox(shadow, radius, ToColor(image.shadowColor.WithAlpha(image.shadowColor.a * c.a)));
            }
            DrawBox(dest, radius, ToColor(c));
            if (image.gloss > 0f) DrawGloss(dest, radius, image.gloss * c.a);
            if (image.outlineColor.a > 0f && image.outlineWidth > 0f)
            {
                var rim = image.Tinted(image.outlineColor);
                DrawOutline(dest, radius, MathF.Max(1f, image.outlineWidth * scale), ToColor(rim.WithAlpha(image.outlineColor.a * c.a)));
            }
            return;
        }
        var sprite = image.sprite;
        // Texture rows run bottom-up in the engine and were flipped on upload, so fractions map straight across.
        var src = new Rectangle(f.x * sprite.Width, (1f - f.y - f.height) * sprite.Height, f.width * sprite.Width, f.height * sprite.Height);
        if (DrawsPictures && sprites.TryDraw(new SpriteLook(sprite, sprite.Version, dest.X, dest.Y, dest.Width, dest.Height, src.X, src.Y, src.Width, src.Height), ToColor(c))) return;
        if (Missed()) return;
        RL.DrawTexturePro(textures.Get(sprite), src, dest, Vector2.Zero, 0f, ToColor(c));
    }

    /// <summary>The box <see cref="DrawImage"/> would draw layer by layer, as one look at whole pixels.</summary>
    private static BoxLook LookOf(EImage image, Rectangle dest, float radius, float scale, Rgba c)
    {
        int x0 = (int)MathF.Round(dest.X), y0 = (int)MathF.Round(dest.Y);
        int w = (int)MathF.Round(dest.X + dest.Width) - x0, h = (int)MathF.Round(dest.Y + dest.Height) - y0;
        float r = radius <= 0.5f || MathF.Min(dest.Width, dest.Height) <= 1f ? 0f : MathF.Round(radius * 4f) * 0.25f;
        uint shadow = 0;
        int sx = 0, sy = 0;
        if (image.shadowColor.a > 0f)
        {
            var off = image.shadowOffset * scale;
            shadow = BoxLook.Pack(ToColor(image.shadowColor.WithAlpha(image.shadowColor.a * c.a)));
            sx = (int)MathF.Round(off.X);
            sy = (int)MathF.Round(-off.Y);
        }
        byte gloss = image.gloss > 0f ? (byte)Math.Clamp(image.gloss * c.a * 90f, 0f, 255f) : (byte)0;
        uint rim = 0;
        float rimWidth = 0f;
        if (image.outlineColor.a > 0f && image.outlineWidth > 0f)
        {
            var tint = image.Tinted(image.outlineColor);
            rim = BoxLook.Pack(ToColor(tint.WithAlpha(image.outlineColor.a * c.a)));
            rimWidth = MathF.Round(MathF.Max(1f, image.outlineWidth * scale) * 4f) * 0.25f;
        }
        return new BoxLook(w, h, r, BoxLook.Pack(ToColor(c)), shadow, sx, sy, gloss, rim, rimWidth);
    }

    private static void DrawBox(Rectangle dest, float radius, Color color)
    {
        float shortest = MathF.Min(dest.Width, dest.Height);
        if (radius <= 0.5f || shortest <= 1f) RL.DrawRectangleRec(dest, color);
        else RL.DrawRectangleRounded(dest, MathF.Min(1f, 2f * radius / shortest), CornerSegments, color);
    }

    /// <summary>A light band over the upper part, inset so it reads as a shine on the surface.</summary>
    private static void DrawGloss(Rectangle dest, float radius, float strength)
    {
        float inset = MathF.Max(2f, MathF.Min(dest.Width, dest.Height) * 0.08f);
        var band = new Rectangle(dest.X + inset, dest.Y + inset * 0.6f, dest.Width - 2f * inset, dest.Height * 0.46f - inset * 0.6f);
        if (band.Width <= 1f || band.Height <= 1f) return;
        var top = new Color((byte)255, (byte)255, (byte)255, (byte)Math.Clamp(strength * 90f, 0f, 255f));
        DrawBox(band, MathF.Max(0f, radius - inset), top);
    }

    private static void DrawOutline(Rectangle dest, float radius, float width, Color color)
    {
        float shortest = MathF.Min(dest.Width, dest.Height);
        // Raylib draws the line outside the rectangle; move it in so the rim stays within the element.
        var inner = new Rectangle(dest.X + width, dest.Y + width, dest.Width - 2f * width, dest.Height - 2f * width);
        if (inner.Width <= 1f || inner.Height <= 1f) return;
        float r = MathF.Max(0f, radius - width);
        float innerShortest = MathF.Min(inner.Width, inner.Height);
        if (r <= 0.5f || shortest <= 1f) RL.DrawRectangleLinesEx(new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), width, color);
        else RL.DrawRectangleRoundedLinesEx(inner, MathF.Min(1f, 2f * r / innerShortest), CornerSegments * 2, width, color);
    }

    /// <summary>A clock sweep over the rectangle, as a triangle fan from its centre.</summary>
    private void DrawRadial(EImage image, ERect r, Rgba colour)
    {
        var centre = r.center;
        // Start angle by origin: top, right, bottom, left (angles measured counter-clockwise from +x, y up).
        float start = image.fillOrigin switch { 1 => 0f, 2 => -90f, 3 => 180f, _ => 90f } * MathF.PI / 180f;
        float sweep = image.fillAmount * MathF.Tau * (image.fillClockwise ? -1f : 1f);
        int steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.Tau / 72f)), 1, fan.Length - 2);
        int n = 0;
        fan[n++] = centre;
        for (int i = 0; i <= steps; i++)
        {
            float a = start + sweep * i / steps;
            fan[n++] = OnRectEdge(r, centre, new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }

        uint texId = image.sprite is null ? Rlgl.GetTextureIdDefault() : textures.Get(image.sprite).Id;
        var col = ToColor(colour);
        // Beginning a new kind of primitive resets the batch's texture to the default one, and setting a
        // texture on a batch that already holds vertices opens a draw of unknown kind: flush, then begin,
        // then bind, so the sweep shows its picture instead of a white shape.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(texId);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 1; i + 1 < n; i++)
        {
            // Wound so that, after the y flip, Raylib sees counter-clockwise triangles.
            Vertex(r, fan[0]);
            Vertex(r, fan[i + 1]);
            Vertex(r, fan[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(ERect r, Vector2 p)
    {
        Rlgl.TexCoord2f((p.X - r.x) / r.width, 1f - (p.Y - r.y) / r.height);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    private static Vector2 OnRectEdge(ERect r, Vector2 c, Vector2 d)
    {
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }

    // --- text ---

    private void DrawText(Text text, in UiItem item)
    {
        var baseColour = text.DrawColor;
        var field = text.caretOwner;
        bool caret = EngineObject.Alive(field) && field.CaretVisible;
        if (baseColour.a <= 0f && !caret) return;
        var r = item.screenRect;
        // Whole pixels, the sizes fonts are baked at and label pictures are painted at (a scaled screen's 17.6 becomes 18).
        float size = MathF.Round(text.fontSize * item.placement.UniformScale);
        if (size < 1f) return;

        var layout = LayoutOf(text, size, r.width);
        size = layout.size;
        var pieces = layout.pieces;
        var lines = layout.lines;

        float lineHeight = size * text.lineSpacing;
        float blockHeight = lines.Count == 0 ? size : lineHeight * (lines.Count - 1) + size;
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        // Raylib's y grows downward; the block's top edge in Raylib coordinates:
        float top = screenHeight - r.yMax;
        float y0 = row switch
        {
            0 => top,
            1 => top + (r.height - blockHeight) * 0.5f,
            _ => top + r.height - blockHeight,
        };

        float caretX = column switch { 0 => r.x, 1 => r.center.X, _ => r.xMax }, caretY = y0;
        float spacing = fonts.Spacing(size);
        if (!caret && DrawsPictures && TryDrawAsPicture(text, layout, column, r, y0, lineHeight, baseColour)) return;
        if (Missed()) return;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = LineStart(column, r, line.width);
            float y = y0 + li * lineHeight;
            for (int p = line.first; p < line.first + line.count; p++)
            {
                var piece = pieces[p];
                var colour = piece.color is { } rc ? rc.WithAlpha(rc.a * baseColour.a) : baseColour;
                var font = fonts.For(piece.style, size, piece.text);
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                if (text.shadowColor.a > 0f && colour.a > 0f)
                {
                    var shadow = text.shadowColor.WithAlpha(text.shadowColor.a * colour.a);
                    RL.DrawTextEx(font, piece.text, pos + new Vector2(0, MathF.Max(1f, size * 0.06f)), size, spacing, ToColor(shadow));
                }
                if (colour.a > 0f) RL.DrawTextEx(font, piece.text, pos, size, spacing, ToColor(colour));
                x += piece.width;
            }
            caretX = x;
            caretY = y;
        }

        if (caret)
        {
            var cc = ToColor(field!.caretColor);
            RL.DrawRectangleRec(new Rectangle(caretX + 1f, caretY, MathF.Max(1.5f, size * 0.07f), size), cc);
        }
    }

    /// <summary>
    /// The label from its picture (<see cref="UiLabels"/>), its pieces at the whole pixels the direct way below
    /// would put them; false to draw it directly (a size between baked fonts, or the frame's paints used up).
    /// </summary>
    private bool TryDrawAsPicture(Text text, TextLayout layout, int column, ERect r, float y0, float lineHeight, Rgba baseColour)
    {
        float size = layout.size;
        float whole = MathF.Round(size);
        if (MathF.Abs(size - whole) > 0.01f) return false;
        var lines = layout.lines;
        var pieces = layout.pieces;
        int ox = (int)MathF.Floor(r.x), oy = (int)MathF.Floor(y0);
        placed.Clear();
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = LineStart(column, r, line.width);
            float y = y0 + li * lineHeight;
            for (int p = line.first; p < line.first + line.count; p++)
            {
                var piece = pieces[p];
                var colour = piece.color is { } rc ? rc.WithAlpha(rc.a * baseColour.a) : baseColour;
                uint shadow = text.shadowColor.a > 0f && colour.a > 0f ? BoxLook.Pack(ToColor(text.shadowColor.WithAlpha(text.shadowColor.a * colour.a))) : 0u;
                if (piece.text.Length > 0 && piece.text != "\n")
                    placed.Add(new UiLabels.Placed(piece.text, piece.style, colour.a > 0f ? BoxLook.Pack(ToColor(colour)) : 0u, shadow,
                        (int)MathF.Round(x) - ox, (int)MathF.Round(y) - oy, piece.width));
                x += piece.width;
            }
        }
        if (placed.Count == 0) return true;
        int drop = (int)MathF.Round(MathF.Max(1f, whole * 0.06f));
        return labels.TryDraw(text, placed, whole, drop, ox, oy, fonts);
    }

    /// <summary>Where a line of this width starts in the label's rectangle, by the label's column (left, centre, right).</summary>
    private static float LineStart(int column, ERect r, float width) => column switch
    {
        0 => r.x,
        1 => r.x + (r.width - width) * 0.5f,
        _ => r.xMax - width,
    };

    internal float Measure(string s, FontStyle style, float size) =>
        s.Length == 0 ? 0f : RL.MeasureTextEx(fonts.For(style, size, s), s, size, fonts.Spacing(size)).X;

    // --- helpers ---

    private Rectangle ToRaylib(ERect r) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    private static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);
}

/// <summary>GPU copies of the engine's textures used by the UI; uploaded on first use or change, dropped when unused for a while.</summary>
internal sealed class UiTextures
{
    private const int DropAfterFrames = 600;
    private readonly Dictionary<ETexture, Entry> cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<ETexture> stale = new();
    private int frame;

    private sealed class Entry
    {
        public RTexture texture;
        public int version;
        public int lastUsed;
    }

    public RTexture Get(ETexture source)
    {
        if (!cache.TryGetValue(source, out var e))
        {
            e = new Entry { texture = Upload(source), version = source.Version };
            cache[source] = e;
        }
        else if (e.version != source.Version)
        {
            RL.UnloadTexture(e.texture);
            e.texture = Upload(source);
            e.version = source.Version;
        }
        e.lastUsed = frame;
        return e.texture;
    }

    public void Clear()
    {
        foreach (var e in cache.Values) RL.UnloadTexture(e.texture);
        cache.Clear();
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (k, e) in cache)
            if (frame - e.lastUsed > DropAfterFrames) stale.Add(k);
        foreach (var k in stale)
        {
            RL.UnloadTexture(cache[k].texture);
            cache.Remove(k);
        }
        stale.Clear();
    }

    private static unsafe RTexture Upload(ETexture source)
    {
        int w = source.Width, h = source.Height;
        var bytes = new byte[w * h * 4];
        // Engine rows run bottom-up; Raylib's run top-down.
        for (int y = 0; y < h; y++)
        {
            int srcRow = (h - 1 - y) * w;
            int dst = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                var p = source.pixels[srcRow + x];
                bytes[dst++] = p.r; bytes[dst++] = p.g; bytes[dst++] = p.b; bytes[dst++] = p.a;
            }
        }
        fixed (byte* data = bytes)
        {
            var img = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(tex, source.pointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            return tex;
        }
    }
}

/// <summary>
/// A label's text cut into lines and measured, kept until the text, its size or its width changes,
/// so steady labels cost no allocation and no measuring per frame.
/// </summary>
internal sealed class TextLayout
{
    public struct Piece
    {
        public string text;
        public Rgba? color;
        public FontStyle style;
        public float width;
    }

    public struct Line
    {
        public int first, count;
        public float width;
    }

    public readonly List<Piece> pieces = new();
    public readonly List<Line> lines = new();
    public float size;
    private IReadOnlyList<TextRun>? runs;
    private float requestedSize = -1f, rectWidth = -1f;
    private bool wrap, shrink;
    private FontStyle style;

    private UiRenderer ui = null!;

    public TextLayout Update(Text text, float size, float width, UiRenderer ui)
    {
        this.ui = ui;
        var current = text.Runs;
        if (!ReferenceEquals(current, runs) || requestedSize != size || rectWidth != width
            || wrap != text.wrap || shrink != text.shrinkToFit || style != text.fontStyle)
        {
            runs = current;
            requestedSize = size;
            rectWidth = width;
            wrap = text.wrap;
            shrink = text.shrinkToFit;
            style = text.fontStyle;
            Build(text, size, width);
        }
        return this;
    }

    private void Build(Text text, float requested, float width)
    {
        size = requested;
        float widest = Layout(text, size, wrap ? width : float.MaxValue);
        if (shrink && widest > width && widest > 0f)
        {
            // Down to a whole pixel size, so the shrunk label still fits and still comes from a baked font.
            size = MathF.Max(6f, MathF.Floor(size * width / widest));
            Layout(text, size, wrap ? width : float.MaxValue);
        }
    }

    private float Layout(Text text, float size, float maxWidth)
    {
        SplitRuns(text, size);
        lines.Clear();
        var current = new Line { first = 0 };
        float widest = 0f;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.text == "\n")
            {
                current.count = i - current.first;
                lines.Add(current);
                widest = MathF.Max(widest, current.width);
                current = new Line { first = i + 1 };
                continue;
            }
            if (current.width + piece.width > maxWidth && maxWidth < float.MaxValue)
            {
                // Break at the last space that still fits; a word longer than the line stays whole.
                int cut = FitAtSpace(piece.text, piece.style, size, maxWidth - current.width);
                if (cut > 0)
                {
                    var head = piece.text[..cut].TrimEnd();
                    var tail = piece.text[cut..].TrimStart();
                    pieces[i] = With(piece, head, size);
                    pieces.Insert(i + 1, With(piece, tail, size));
                    current.width += pieces[i].width;
                    current.count = i + 1 - current.first;
                    lines.Add(current);
                    widest = MathF.Max(widest, current.width);
                    current = new Line { first = i + 1 };
                    continue;
                }
                if (current.width > 0f)
                {
                    pieces[i] = With(piece, piece.text.TrimStart(), size);
                    current.count = i - current.first;
                    lines.Add(current);
                    widest = MathF.Max(widest, current.width);
                    current = new Line { first = i };
                    i--;
                    continue;
                }
            }
            current.width += piece.width;
        }
        current.count = pieces.Count - current.first;
        if (current.count > 0 || lines.Count > 0) lines.Add(current);
        widest = MathF.Max(widest, current.width);
        return widest;
    }

    /// <summary>The runs cut at line breaks, each piece measured.</summary>
    private void SplitRuns(Text text, float size)
    {
        pieces.Clear();
        var runs = text.Runs;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var style = run.bold ? FontStyle.Bold : text.fontStyle;
            var s = run.text;
            int start = 0;
            for (int k = 0; k <= s.Length; k++)
            {
                if (k < s.Length && s[k] != '\n') continue;
                if (k > start) pieces.Add(Make(start == 0 && k == s.Length ? s : s[start..k], run.color, style, size));
                if (k < s.Length) pieces.Add(new Piece { text = "\n", color = run.color, style = style });
                start = k + 1;
            }
        }
    }

    private Piece Make(string s, Rgba? colour, FontStyle style, float size) =>
        new() { text = s, color = colour, style = style, width = ui.Measure(s, style, size) };

    private Piece With(Piece p, string s, float size) => Make(s, p.color, p.style, size);

    private int FitAtSpace(string s, FontStyle style, float size, float room)
    {
        int best = 0;
        // A piece may start with the space that follows a differently styled run ("<b>Spawn Unit</b> adds"):
        // that space is a break point too, or the whole piece would drop to the next line.
        for (int k = s.IndexOf(' '); k >= 0; k = s.IndexOf(' ', k + 1))
        {
            if (k > 0 && ui.Measure(s[..k], style, size) > room) break;
            best = k + 1;
        }
        return best;
    }
}
