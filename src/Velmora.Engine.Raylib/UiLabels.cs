using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Labels as pictures: a label whose text, size, colours and glyph places hold from frame to frame is drawn
/// as one textured quad, painted on the CPU from the glyphs of the font baked at its size, instead of two
/// quads (shadow and letter) per glyph every frame. Glyphs land on whole pixels, as the direct way puts each
/// piece of text; a label is painted again when anything about it changes, a few labels a frame at most.
/// </summary>
internal sealed class UiLabels(UiAtlas atlas)
{
    private const int DropAfterFrames = 300;
    /// <summary>Labels painted in one frame at most; the others are drawn directly until their turn.</summary>
    private const int PaintsPerFrame = 12;
    /// <summary>Room round the pieces for glyphs that overhang their advance (italic tails, accents).</summary>
    private const int Margin = 3;

    /// <summary>One piece of a label where it is drawn: its text and style, colour and shadow, and its whole-pixel place in the label.</summary>
    public readonly record struct Placed(string Text, FontStyle Style, uint Colour, uint Shadow, int X, int Y, float Width);

    private sealed class Entry
    {
        public UiAtlas.Slot slot;
        /// <summary>The label inks no pixel (only spaces): nothing to draw.</summary>
        public bool empty;
        public readonly List<Placed> pieces = new();
        public float size;
        public int shadowDrop;
        public int left, top;
        public int lastUsed;
    }

    private readonly Dictionary<Text, Entry> labels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> stale = new();
    private int frame, painted;

    /// <summary>Labels held as pictures in the atlas.</summary>
    public int Count => labels.Count;

    /// <summary>
    /// Draws the label from its picture, painting it first when it changed; false when it is to be drawn directly
    /// (its size has no baked font, or this frame's paints are used up). <paramref name="pieces"/> are relative to
    /// (<paramref name="originX"/>, <paramref name="originY"/>), the label's whole-pixel place on the screen.
    /// </summary>
    public bool TryDraw(Text label, List<Placed> pieces, float size, int shadowDrop, int originX, int originY, UiFonts fonts)
    {
        if (!labels.TryGetValue(label, out var e) || !Same(e, pieces, size, shadowDrop) || !e.empty && !atlas.Holds(e.slot))
        {
            // A group being written down takes only pictures there are already; it paints nothing.
            if (atlas.Recorder is not null) return false;
            if (painted >= PaintsPerFrame) return false;
            foreach (var p in pieces)
                if (fonts.For(p.Style, size).BaseSize != (int)size) return false;
            painted++;
            if (e is null) labels[label] = e = new Entry();
            else atlas.Release(e.slot);
            e.pieces.Clear();
            e.pieces.AddRange(pieces);
            e.size = size;
            e.shadowDrop = shadowDrop;
            if (!Paint(e, fonts, atlas))
            {
                // No room in the atlas this frame: drawn directly, and tried again next frame.
                labels.Remove(label);
                return false;
            }
        }
        e.lastUsed = frame;
        if (!e.empty) atlas.Draw(e.slot, originX + e.left, originY + e.top, Color.White);
        return true;
    }

    private static bool Same(Entry e, List<Placed> pieces, float size, int shadowDrop)
    {
        if (e.size != size || e.shadowDrop != shadowDrop || e.pieces.Count != pieces.Count) return false;
        for (int i = 0; i < pieces.Count; i++)
            if (e.pieces[i] != pieces[i]) return false;
        return true;
    }

    public void EndFrame()
    {
        frame++;
        painted = 0;
        if (frame % 60 != 0) return;
        foreach (var (k, e) in labels)
            if (frame - e.lastUsed > DropAfterFrames || !EngineObject.Alive(k)) stale.Add(k);
        foreach (var k in stale)
        {
            atlas.Release(labels[k].slot);
            labels.Remove(k);
        }
        stale.Clear();
    }

    public void Clear()
    {
        foreach (var e in labels.Values) atlas.Release(e.slot);
        labels.Clear();
    }

    private static Color Unpack(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    /// <summary>
    /// The pieces' shadows, then their letters, laid over each other in a picture just big enough for them, put
    /// into the atlas; false when the atlas has no room for it.
    /// </summary>
    private static unsafe bool Paint(Entry e, UiFonts fonts, UiAtlas atlas)
    {
        int size = (int)e.size;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        foreach (var p in e.pieces)
        {
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X + (int)MathF.Ceiling(p.Width));
            y1 = Math.Max(y1, p.Y + size + e.shadowDrop);
        }
        e.left = x0 - Margin;
        e.top = y0 - Margin;
        int w = x1 - x0 + 2 * Margin, h = y1 - y0 + 2 * Margin;
        e.slot = default;
        e.empty = w <= 0 || h <= 0;
        if (e.empty) return true;
        if (w > atlas.Size || h > atlas.Size) return false;
        var canvas = RL.GenImageColor(w, h, new Color(0, 0, 0, 0));
        float spacing = fonts.Spacing(e.size);
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var p in e.pieces)
            {
                var colour = Unpack(pass == 0 ? p.Shadow : p.Colour);
                if (colour.A == 0) continue;
                var font = fonts.For(p.Style, e.size, p.Text);
                float x = p.X - e.left;
                int y = p.Y - e.top + (pass == 0 ? e.shadowDrop : 0);
                foreach (var rune in p.Text.EnumerateRunes())
                {
                    int index = RL.GetGlyphIndex(font, rune.Value);
                    var glyph = font.Glyphs[index];
                    var rec = font.Recs[index];
                    if (rune.Value != ' ' && rune.Value != '\t' && glyph.Image.Width > 0 && glyph.Image.Height > 0)
                    {
                        var dst = new Rectangle(MathF.Round(x + glyph.OffsetX), y + glyph.OffsetY, rec.Width, rec.Height);
                        RL.ImageDraw(&canvas, glyph.Image, new Rectangle(0, 0, glyph.Image.Width, glyph.Image.Height), dst, colour);
                    }
                    x += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) + spacing;
                }
            }
        }
        bool put = atlas.TryPut(w, h, canvas.Data, out e.slot);
        RL.UnloadImage(canvas);
        return put;
    }
}
