using Raylib_cs;
using RL = Raylib_cs.Raylib;
using FontStyle = Velmora.Engine.FontStyle;
using Log = Velmora.Engine.Log;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The UI's fonts, loaded once from the shipped assets. When a file is missing the window still works
/// with Raylib's built-in font, and says so once in the log.
/// </summary>
internal sealed class UiFonts
{
    public const string RegularFile = "Comfortaa-Regular.ttf";
    public const string BoldFile = "Comfortaa-Bold.ttf";

    /// <summary>Glyphs are rasterised at this size and scaled down with mipmaps; big enough for titles.</summary>
    private const int BaseSize = 64;

    /// <summary>Labels up to this size read from a font baked at their own size; bigger ones scale the base size down.</summary>
    private const int LargestBaked = 48;

    /// <summary>Sizes baked per style before the rest fall back to the base size (labels that shrink to fit take odd sizes).</summary>
    private const int MaxBakedSizes = 24;

    private bool loaded;
    private Font regular, bold;
    private string? regularPath, boldPath;
    private readonly Dictionary<(FontStyle style, int size), Font> baked = new();
    private int bakedRegular, bakedBold;

    public Font Regular { get { EnsureLoaded(); return regular; } }
    public Font Bold { get { EnsureLoaded(); return bold; } }
    public bool UsingFallback { get; private set; }

    public Font For(FontStyle style) => style == FontStyle.Bold ? Bold : Regular;

    /// <summary>
    /// The font to draw and measure text of <paramref name="size"/> pixels with: one baked at that size (rounded)
    /// where there is one, so each glyph is a texel-for-pixel copy read with a plain bilinear filter instead of
    /// a mipmapped 64-pixel glyph filtered down; the base font otherwise.
    /// </summary>
    public Font For(FontStyle style, float size)
    {
        EnsureLoaded();
        int px = (int)MathF.Round(size);
        var path = style == FontStyle.Bold ? boldPath : regularPath;
        if (path is null || px < 4 || px > LargestBaked) return For(style);
        if (baked.TryGetValue((style, px), out var font)) return font;
        ref int count = ref style == FontStyle.Bold ? ref bakedBold : ref bakedRegular;
        if (count >= MaxBakedSizes) return For(style);
        count++;
        font = Load(path, px, mipmaps: false) ?? For(style);
        baked[(style, px)] = font;
        return font;
    }

    /// <summary>Letter spacing in pixels for a font size (the built-in font needs a little more).</summary>
    public float Spacing(float fontSize) => UsingFallback ? fontSize / 10f : fontSize * 0.02f;

    /// <summary>Frees the loaded fonts (the built-in one is Raylib's own); the next use loads them again.</summary>
    public void Unload()
    {
        if (!loaded) return;
        var fallback = RL.GetFontDefault();
        foreach (var f in baked.Values)
            if (f.Texture.Id != regular.Texture.Id && f.Texture.Id != bold.Texture.Id && f.Texture.Id != fallback.Texture.Id) RL.UnloadFont(f);
        baked.Clear();
        bakedRegular = bakedBold = 0;
        regularPath = boldPath = null;
        if (bold.Texture.Id != regular.Texture.Id && bold.Texture.Id != fallback.Texture.Id) RL.UnloadFont(bold);
        if (regular.Texture.Id != fallback.Texture.Id) RL.UnloadFont(regular);
        regular = bold = default;
        loaded = false;
        UsingFallback = false;
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        var fallback = RL.GetFontDefault();
        regularPath = Find(RegularFile);
        boldPath = Find(BoldFile);
        regular = (regularPath is null ? null : Load(regularPath, BaseSize, mipmaps: true)) ?? fallback;
        if (regular.Texture.Id == fallback.Texture.Id) regularPath = null;
        bold = (boldPath is null ? null : Load(boldPath, BaseSize, mipmaps: true)) ?? regular;
        if (bold.Texture.Id == regular.Texture.Id) boldPath = regularPath;
        UsingFallback = regular.Texture.Id == fallback.Texture.Id;
        if (UsingFallback) Log.Warning($"UI font {RegularFile} not found under {string.Join(", ", SearchDirs())}; using the built-in font.");
    }

    private static Font? Load(string path, int size, bool mipmaps)
    {
        var codepoints = Codepoints();
        // Raylib warns once per glyph that overhangs its cell (a few accented capitals); they draw fine.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var font = RL.LoadFontEx(path, size, codepoints, codepoints.Length);
        RL.SetTraceLogLevel(RaylibLog.NormalLevel);
        if (!RL.IsFontValid(font) || font.Texture.Id == 0) return null;
        // Raylib draws each glyph with the four texels of empty margin it packed round it; at a font's own size
        // one is enough for the filter, and the smaller quads are pixels the rasteriser need not fill.
        if (!mipmaps) font.GlyphPadding = Math.Min(font.GlyphPadding, 1);
        if (mipmaps) RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A (names with accents), and a few symbols.</summary>
    private static int[] Codepoints()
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

    private static string? Find(string file)
    {
        foreach (var d in SearchDirs())
        {
            var p = Path.Combine(d, file);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
