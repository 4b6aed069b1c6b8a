using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RImage = Raylib_cs.Image;

namespace Velmora.Engine.Raylib;

/// <summary>A font file's bytes, held where the rasteriser can read them for as long as fonts are baked from it.</summary>
internal sealed unsafe class GlyphSource : IDisposable
{
    public byte* Data { get; private set; }
    public int Size { get; }

    private GlyphSource(byte[] bytes)
    {
        Size = bytes.Length;
        Data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, bytes.Length));
        bytes.CopyTo(new Span<byte>(Data, bytes.Length));
    }

    /// <summary>The file's bytes; null when it cannot be read.</summary>
    public static GlyphSource? Open(string path)
    {
        try
        {
            return new GlyphSource(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"UI font {path} could not be read ({e.Message}); text of its baked sizes uses the base font.");
            return null;
        }
    }

    public void Dispose()
    {
        if (Data is null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}

/// <summary>
/// A font baked at one pixel size whose glyphs are rasterised the first time text asks for them, instead of
/// all few hundred up front: most sizes only ever draw a few dozen. Each glyph gets the same bitmap, metrics,
/// margin and texture filter as in a font baked whole, so it draws the same. The raylib font it hands out
/// lists every glyph of the set; ask for the text first (<see cref="Ensure"/>), then draw or measure it.
/// </summary>
internal sealed unsafe class LazyFont : IDisposable
{
    /// <summary>Empty texels round each glyph in the atlas, as a font baked whole has.</summary>
    internal const int Gap = 4;
    /// <summary>The margin each glyph is drawn with (a font at its own size needs one texel for the filter).</summary>
    internal const int DrawPadding = 1;

    private static readonly int[] indexOf = MakeIndex();
    private static readonly int fallbackIndex = indexOf['?'];

    private readonly GlyphSource source;
    private readonly int size;
    private readonly bool[] baked;
    private readonly List<int> missing = new();
    private Font font;
    private RImage atlas;
    private int penX = Gap, penY = Gap, rowHeight;

    public LazyFont(GlyphSource source, int size)
    {
        this.source = source;
        this.size = size;
        var codepoints = UiFonts.Codepoints;
        int n = codepoints.Length;
        baked = new bool[n];
        font = new Font
        {
            BaseSize = size,
            GlyphCount = n,
            GlyphPadding = DrawPadding,
            // raylib's own allocator, so UnloadFont frees them as it frees a font it loaded.
            Glyphs = (GlyphInfo*)RL.MemAlloc((uint)(n * sizeof(GlyphInfo))),
            Recs = (Rectangle*)RL.MemAlloc((uint)(n * sizeof(Rectangle))),
        };
        for (int i = 0; i < n; i++) font.Glyphs[i].Value = codepoints[i];
        // Wide enough for a row of the biggest glyphs; the atlas grows downward as rows fill.
        int width = size <= 24 ? 256 : 512;
        atlas = Blank(width, NextPowerOfTwo(2 * (size + 2 * Gap)));
        font.Texture = RL.LoadTextureFromImage(atlas);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The font as it stands: the glyphs asked for so far are rasterised.</summary>
    public Font Font => font;

    /// <summary>Glyphs rasterised so far.</summary>
    public int BakedCount { get { int c = 0; foreach (var b in baked) if (b) c++; return c; } }

    /// <summary>The atlas's size in texels.</summary>
    public (int width, int height) AtlasSize => (atlas.Width, atlas.Height);

    /// <summary>Rasterises the glyphs of <paramref name="text"/> not yet in the atlas; returns the font to draw it with.</summary>
    public Font Ensure(string text)
    {
        foreach (char c in text)
        {
            // raylib draws a codepoint outside the set (or half of a surrogate pair) with the '?' glyph.
            int i = c < indexOf.Length && !char.IsSurrogate(c) ? indexOf[c] : -1;
            if (i < 0) i = fallbackIndex;
            if (!baked[i] && !missing.Contains(i)) missing.Add(i);
        }
        if (missing.Count > 0) Bake();
        return font;
    }

    private void Bake()
    {
        int n = missing.Count;
        var codepoints = new int[n];
        for (int k = 0; k < n; k++) codepoints[k] = UiFonts.Codepoints[missing[k]];
        GlyphInfo* glyphs;
        // Raylib warns once per glyph that overhangs its cell (a few accented capitals); they draw fine.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (int* cps = codepoints) glyphs = RL.LoadFontData(source.Data, source.Size, size, cps, n, FontType.Default);
        RL.SetTraceLogLevel(RaylibLog.NormalLevel);
        int top = int.MaxValue, bottom = 0;
        int grownFrom = atlas.Height;
        for (int k = 0; k < n; k++)
        {
            int index = missing[k];
            baked[index] = true;
            if (glyphs is null) continue;
            var g = glyphs[k];
            int w = g.Image.Width, h = g.Image.Height;
            var (x, y) = Place(w, h);
            Copy(g.Image, x, y);
            var rec = new Rectangle(x, y, w, h);
            font.Recs[index] = rec;
            font.Glyphs[index].Value = g.Value;
            font.Glyphs[index].OffsetX = g.OffsetX;
            font.Glyphs[index].OffsetY = g.OffsetY;
            font.Glyphs[index].AdvanceX = g.AdvanceX;
            // The glyph's own picture, as a font baked whole keeps it (labels are painted from these).
            if (w > 0 && h > 0) font.Glyphs[index].Image = RL.ImageFromImage(atlas, rec);
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y + h);
        }
        missing.Clear();
        if (glyphs is not null) RL.UnloadFontData(glyphs, n);
        if (atlas.Height != grownFrom)
        {
            RL.UnloadTexture(font.Texture);
            font.Texture = RL.LoadTextureFromImage(atlas);
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        else if (bottom > top)
        {
            // Only the rows the new glyphs landed in go to the GPU.
            byte* rows = (byte*)atlas.Data + (long)top * atlas.Width * 2;
            RL.UpdateTextureRec(font.Texture, new Rectangle(0, top, atlas.Width, bottom - top), rows);
        }
    }

    /// <summary>Where a glyph of this size goes: along the current row, on a new row below it, growing the atlas as needed.</summary>
    private (int x, int y) Place(int w, int h)
    {
        if (penX + w + Gap > atlas.Width && penX > Gap)
        {
            penY += rowHeight;
            penX = Gap;
            rowHeight = 0;
        }
        int x = penX, y = penY;
        penX += w + 2 * Gap;
        rowHeight = Math.Max(rowHeight, h + 2 * Gap);
        if (y + h + Gap > atlas.Height) Grow(y + h + Gap);
        return (x, y);
    }

    private void Grow(int neededHeight)
    {
        int height = atlas.Height;
        while (height < neededHeight) height *= 2;
        var grown = Blank(atlas.Width, height);
        Buffer.MemoryCopy(atlas.Data, grown.Data, (long)grown.Width * grown.Height * 2, (long)atlas.Width * atlas.Height * 2);
        RL.UnloadImage(atlas);
        atlas = grown;
    }

    /// <summary>A glyph's coverage into the atlas as white with that alpha, the way raylib lays out a font's atlas.</summary>
    private void Copy(RImage glyph, int x, int y)
    {
        if (glyph.Data is null || glyph.Width <= 0 || glyph.Height <= 0) return;
        var src = (byte*)glyph.Data;
        var dst = (byte*)atlas.Data;
        for (int row = 0; row < glyph.Height; row++)
            for (int col = 0; col < glyph.Width; col++)
            {
                long k = ((long)(y + row) * atlas.Width + x + col) * 2;
                dst[k] = 255;
                dst[k + 1] = src[row * glyph.Width + col];
            }
    }

    /// <summary>A clear atlas: white with no alpha, as raylib fills the space between glyphs.</summary>
    private static RImage Blank(int width, int height)
    {
        var data = (byte*)RL.MemAlloc((uint)(width * height * 2));
        for (long k = 0; k < (long)width * height * 2; k += 2) data[k] = 255;
        return new RImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p *= 2;
        return p;
    }

    private static int[] MakeIndex()
    {
        var codepoints = UiFonts.Codepoints;
        var index = new int[codepoints.Max() + 1];
        Array.Fill(index, -1);
        for (int i = 0; i < codepoints.Length; i++) index[codepoints[i]] = i;
        return index;
    }

    public void Dispose()
    {
        if (font.Glyphs is null) return;
        RL.UnloadFont(font);
        RL.UnloadImage(atlas);
        font = default;
        atlas = default;
    }
}
