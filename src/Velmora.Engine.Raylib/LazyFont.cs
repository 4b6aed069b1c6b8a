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
/// The atlas lives only on the GPU (on a software rasteriser that is CPU memory too) and in each glyph's own
/// picture: the rows new glyphs land in are put together from those pictures just to be sent, so no third copy
/// of every texel is kept for the life of the font.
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
    private readonly int width;
    private int height;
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
        width = size <= 24 ? 256 : 512;
        height = NextPowerOfTwo(2 * (size + 2 * Gap));
        Upload();
    }

    /// <summary>The font as it stands: the glyphs asked for so far are rasterised.</summary>
    public Font Font => font;

    /// <summary>Glyphs rasterised so far.</summary>
    public int BakedCount { get { int c = 0; foreach (var b in baked) if (b) c++; return c; } }

    /// <summary>The atlas's size in texels.</summary>
    public (int width, int height) AtlasSize => (width, height);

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
        int grownFrom = height;
        for (int k = 0; k < n; k++)
        {
            int index = missing[k];
            baked[index] = true;
            if (glyphs is null) continue;
            var g = glyphs[k];
            int w = g.Image.Width, h = g.Image.Height;
            var (x, y) = Place(w, h);
            font.Recs[index] = new Rectangle(x, y, w, h);
            font.Glyphs[index].Value = g.Value;
            font.Glyphs[index].OffsetX = g.OffsetX;
            font.Glyphs[index].OffsetY = g.OffsetY;
            font.Glyphs[index].AdvanceX = g.AdvanceX;
            // The glyph's own picture, as a font baked whole keeps it (labels are painted from these).
            if (w > 0 && h > 0 && g.Image.Data is not null) font.Glyphs[index].Image = Picture(g.Image);
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y + h);
        }
        missing.Clear();
        if (glyphs is not null) RL.UnloadFontData(glyphs, n);
        if (height != grownFrom) Upload();
        else if (bottom > top)
        {
            // Only the rows the new glyphs landed in go to the GPU.
            var rows = Rows(top, bottom - top);
            RL.UpdateTextureRec(font.Texture, new Rectangle(0, top, width, bottom - top), rows);
            RL.MemFree(rows);
        }
    }

    /// <summary>Where a glyph of this size goes: along the current row, on a new row below it, growing the atlas as needed.</summary>
    private (int x, int y) Place(int w, int h)
    {
        if (penX + w + Gap > width && penX > Gap)
        {
            penY += rowHeight;
            penX = Gap;
            rowHeight = 0;
        }
        int x = penX, y = penY;
        penX += w + 2 * Gap;
        rowHeight = Math.Max(rowHeight, h + 2 * Gap);
        while (y + h + Gap > height) height *= 2;
        return (x, y);
    }

    /// <summary>The whole atlas, put together from the glyphs' pictures, as a new texture in place of the old one.</summary>
    private void Upload()
    {
        var data = Rows(0, height);
        var texture = RL.LoadTextureFromImage(new RImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        RL.MemFree(data);
        if (font.Texture.Id != 0) RL.UnloadTexture(font.Texture);
        font.Texture = texture;
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Atlas rows <paramref name="top"/> to <paramref name="top"/> + <paramref name="count"/> as raylib lays out a
    /// font's atlas: white, with each glyph's coverage as alpha where it sits and none between. Free with MemFree.
    /// </summary>
    private byte* Rows(int top, int count)
    {
        long bytes = (long)width * count * 2;
        var data = (byte*)RL.MemAlloc((uint)bytes);
        // White with no alpha: the bytes 255, 0 repeated, one little-endian ushort a texel, filled in wide steps.
        new Span<ushort>(data, (int)(bytes / 2)).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        for (int i = 0; i < baked.Length; i++)
        {
            var picture = font.Glyphs[i].Image;
            if (!baked[i] || picture.Data is null) continue;
            var rec = font.Recs[i];
            int x = (int)rec.X, y = (int)rec.Y;
            int from = Math.Max(y, top), to = Math.Min(y + picture.Height, top + count);
            for (int row = from; row < to; row++)
                Buffer.MemoryCopy((byte*)picture.Data + (long)(row - y) * picture.Width * 2, data + ((long)(row - top) * width + x) * 2,
                    (long)picture.Width * 2, (long)picture.Width * 2);
        }
        return data;
    }

    /// <summary>A glyph's coverage as white with that alpha, the layout of the glyph pictures in a font baked whole.</summary>
    private static RImage Picture(RImage glyph)
    {
        int texels = glyph.Width * glyph.Height;
        var src = (byte*)glyph.Data;
        var data = (byte*)RL.MemAlloc((uint)(texels * 2));
        for (int k = 0; k < texels; k++)
        {
            data[2 * k] = 255;
            data[2 * k + 1] = src[k];
        }
        return new RImage { Data = data, Width = glyph.Width, Height = glyph.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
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
        font = default;
    }
}
