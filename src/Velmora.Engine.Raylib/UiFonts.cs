using Raylib_cs;
using RL = Raylib_cs.Raylib;
using FontStyle = Velmora.Engine.FontStyle;
using Log = Velmora.Engine.Log;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The UI's fonts, loaded from the shipped assets when first drawn with. When a file is missing the window still
/// works with Raylib's built-in font, and says so once in the log.
/// </summary>
internal sealed class UiFonts
{
    public const string RegularFile = "Comfortaa-Regular.ttf";
    public const string BoldFile = "Comfortaa-Bold.ttf";

    /// <summary>Glyphs are rasterised at this size and scaled down with mipmaps; big enough for titles.</summary>
    internal const int BaseSize = 64;

    /// <summary>Labels up to this size read from a font baked at their own size; bigger ones scale the base size down.</summary>
    private const int LargestBaked = 48;

    /// <summary>Sizes baked per style before the rest fall back to the base size (labels that shrink to fit take odd sizes).</summary>
    private const int MaxBakedSizes = 24;

    /// <summary>
    /// Rounds of <see cref="ReleaseIdle"/> a baked size may go unused before it is let go. Labels that shrink to
    /// fit take a size of their own for each text, so a long session met forty-odd sizes and held every one of
    /// them, their atlases and glyph pictures, for good; a size asked for again is baked again from the file.
    /// </summary>
    internal const int IdleRounds = 6;

    private int round;

    private bool found;
    private Font fallback;
    private readonly StyleFonts regular = new();
    // The regular fonts themselves when the bold file is missing or unreadable.
    private StyleFonts bold = new();

    /// <summary>One style's file, its base font (loaded at first use, its mipmaps made at the first use that needs them) and its baked sizes.</summary>
    private sealed class StyleFonts
    {
        public string? Path;
        public Font Base;
        public bool BaseLoaded, BaseMipmapped;
        public GlyphSource? Source;
        public readonly Dictionary<int, Font> Sized = new();
        public readonly Dictionary<int, LazyFont> Lazy = new();
        /// <summary>The round of <see cref="UiFonts.ReleaseIdle"/> each baked size was last asked for in.</summary>
        public readonly Dictionary<int, int> Used = new();
    }

    public Font Regular => For(FontStyle.Normal);
    public Font Bold => For(FontStyle.Bold);
    public bool UsingFallback { get { Find(); return regular.Path is null; } }

    /// <summary>The base font of a style, ready to be drawn at any size.</summary>
    public Font For(FontStyle style) => Base(style, minified: true);

    /// <summary>
    /// The font to draw and measure text of <paramref name="size"/> pixels with: one baked at that size (rounded)
    /// where there is one, so each glyph is a texel-for-pixel copy read with a plain bilinear filter instead of
    /// a mipmapped 64-pixel glyph filtered down; the base font otherwise. The glyphs of a baked size are rasterised
    /// as text first asks for them, so pass the <paramref name="text"/> about to be drawn or measured.
    /// </summary>
    public Font For(FontStyle style, float size, string? text = null)
    {
        Find();
        int px = (int)MathF.Round(size);
        var s = Of(style);
        if (s.Path is null || px < 4 || px > LargestBaked) return Base(style, minified: size < BaseSize);
        if (s.Lazy.TryGetValue(px, out var lazy))
        {
            s.Used[px] = round;
            return text is null ? lazy.Font : lazy.Ensure(text);
        }
        if (s.Sized.TryGetValue(px, out var font)) return font;
        if (s.Lazy.Count + s.Sized.Count >= MaxBakedSizes) return Base(style, minified: true);
        s.Source ??= GlyphSource.Open(s.Path);
        if (s.Source is null)
        {
            s.Sized[px] = font = Base(style, minified: true);
            return font;
        }
        lazy = new LazyFont(s.Source, px);
        s.Lazy[px] = lazy;
        s.Used[px] = round;
        return text is null ? lazy.Font : lazy.Ensure(text);
    }

    /// <summary>
    /// One step of the loading the first frame did not need: a base font not yet loaded, or the mipmaps of one,
    /// so text that needs them later does not stall a frame of play (on a software rasteriser the first mipmaps
    /// cost a tenth of a second). False once nothing is left.
    /// </summary>
    public bool LoadAheadStep()
    {
        Find();
        foreach (var style in new[] { FontStyle.Bold, FontStyle.Normal })
        {
            var s = Of(style);
            if (s.Path is null || (s.BaseLoaded && s.BaseMipmapped)) continue;
            Base(style, minified: true);
            return true;
        }
        return false;
    }

    /// <summary>
    /// One round of letting go of baked sizes no text asked for in the last <see cref="IdleRounds"/> rounds: their
    /// textures and glyph pictures are freed. Call between frames (a font handed out this frame may still be drawn
    /// from until the frame ends). Returns the sizes let go.
    /// </summary>
    public int ReleaseIdle()
    {
        round++;
        if (!found) return 0;
        int released = 0;
        foreach (var s in bold == regular ? new[] { regular } : new[] { regular, bold })
        {
            List<int>? idle = null;
            foreach (var (px, used) in s.Used)
                if (round - used > IdleRounds) (idle ??= new()).Add(px);
            if (idle is null) continue;
            foreach (var px in idle)
            {
                s.Lazy[px].Dispose();
                s.Lazy.Remove(px);
                s.Used.Remove(px);
                released++;
            }
        }
        return released;
    }

    /// <summary>Baked sizes held now, both styles together.</summary>
    internal int BakedSizes => regular.Lazy.Count + (bold == regular ? 0 : bold.Lazy.Count);

    /// <summary>Letter spacing in pixels for a font size (the built-in font needs a little more).</summary>
    public float Spacing(float fontSize) => UsingFallback ? fontSize / 10f : fontSize * 0.02f;

    /// <summary>Frees the loaded fonts (the built-in one is Raylib's own); the next use loads them again.</summary>
    public void Unload()
    {
        if (!found) return;
        foreach (var s in bold == regular ? new[] { regular } : new[] { regular, bold })
        {
            foreach (var l in s.Lazy.Values) l.Dispose();
            s.Lazy.Clear();
            s.Used.Clear();
            s.Sized.Clear();
            s.Source?.Dispose();
            s.Source = null;
            if (s.BaseLoaded && s.Path is not null) RL.UnloadFont(s.Base);
            s.Base = default;
            s.BaseLoaded = s.BaseMipmapped = false;
        }
        bold = new StyleFonts();
        regular.Path = null;
        found = false;
    }

    private StyleFonts Of(FontStyle style) => style == FontStyle.Bold ? bold : regular;

    private void Find()
    {
        if (found) return;
        found = true;
        fallback = RL.GetFontDefault();
        regular.Path = FindFile(RegularFile);
        bold.Path = FindFile(BoldFile);
        if (bold.Path is null) bold = regular;
        if (regular.Path is null) Log.Warning($"UI font {RegularFile} not found under {string.Join(", ", SearchDirs())}; using the built-in font.");
    }

    /// <summary>
    /// The base font of a style. Mipmaps cost little on a GPU but a long first-frame stall on a software rasteriser
    /// (the driver compiles shaders of its own to make them), and text drawn at the base size or larger never
    /// reads them: they are made when text smaller than the base size first asks for the font.
    /// </summary>
    private Font Base(FontStyle style, bool minified)
    {
        Find();
        var s = Of(style);
        if (s.Path is null) return fallback;
        if (!s.BaseLoaded)
        {
            s.BaseLoaded = true;
            if (Load(s.Path, BaseSize) is not { } loaded)
            {
                if (s != regular)
                {
                    // An unreadable bold file: the regular font draws bold text too, at every size.
                    bold = regular;
                    return Base(FontStyle.Normal, minified);
                }
                Log.Warning($"UI font {s.Path} could not be read; using the built-in font.");
                s.Path = null;
                return fallback;
            }
            s.Base = loaded;
            RL.SetTextureFilter(s.Base.Texture, TextureFilter.Bilinear);
        }
        if (minified && !s.BaseMipmapped)
        {
            s.BaseMipmapped = true;
            RL.GenTextureMipmaps(ref s.Base.Texture);
            RL.SetTextureFilter(s.Base.Texture, TextureFilter.Trilinear);
        }
        return s.Base;
    }

    private static Font? Load(string path, int size)
    {
        var codepoints = Codepoints;
        // Raylib warns once per glyph that overhangs its cell (a few accented capitals); they draw fine.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        RL.SetTraceLogLevel(RaylibLog.NormalLevel);
        if (!RL.IsFontValid(font) || font.Texture.Id == 0) return null;
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A (names with accents), and a few symbols.</summary>
    internal static readonly int[] Codepoints = MakeCodepoints();

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2192]);
        return list.ToArray();
    }

    internal static IEnumerable<string> SearchDirs()
    {
        yield return Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        // Running from a build folder inside the repository (tests, tools): look upward for assets/fonts.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (int i = 0; i < 6 && dir is not null; i++, dir = dir.Parent)
            yield return Path.Combine(dir.FullName, "assets", "fonts");
    }

    private static string? FindFile(string file)
    {
        foreach (var d in SearchDirs())
        {
            var p = Path.Combine(d, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
