using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using FontStyle = Velmora.Engine.FontStyle;

namespace Velmora.Window.Tests;

/// <summary>
/// Fonts whose glyphs are rasterised as text asks for them, and base fonts whose mipmaps wait for the first text
/// drawn smaller than them, must put the same pixels on screen as fonts loaded whole with their mipmaps up front.
/// </summary>
public class UiFontsTests
{
    private const int W = 640, H = 96;
    private const string Sample = "Velmora: Żółć, Ærø & naïve café – 1 234 gold… ✓";

    private static string FontFile(string name) =>
        UiFonts.SearchDirs().Select(d => Path.Combine(d, name)).First(File.Exists);

    /// <summary>The font as the game loaded a baked size before: every glyph at once, drawn with one texel of margin.</summary>
    private static Font EagerSized(string file, int size)
    {
        var cps = UiFonts.Codepoints;
        var font = RL.LoadFontEx(file, size, cps, cps.Length);
        font.GlyphPadding = 1;
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The base font as the game loaded it before: every glyph at 64 pixels, with mipmaps and a trilinear filter.</summary>
    private static Font EagerBase(string file)
    {
        var cps = UiFonts.Codepoints;
        var font = RL.LoadFontEx(file, UiFonts.BaseSize, cps, cps.Length);
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>The text drawn at a whole-pixel and at a fractional place, shadow then letters as labels draw, read back.</summary>
    private static byte[] Draw(Font font, string text, float size)
    {
        var target = RL.LoadRenderTexture(W, H);
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Color(40, 60, 120, 255));
        RL.DrawTextEx(font, text, new Vector2(6, 8 + 2), size, size * 0.02f, new Color(0, 0, 0, 150));
        RL.DrawTextEx(font, text, new Vector2(6, 8), size, size * 0.02f, new Color(255, 220, 60, 255));
        RL.DrawTextEx(font, text, new Vector2(10.5f, 50.25f), size, size * 0.02f, Color.White);
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(target.Texture);
        var bytes = new byte[W * H * 4];
        unsafe { new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes); }
        RL.UnloadImage(image);
        RL.UnloadRenderTexture(target);
        return bytes;
    }

    /// <summary>
    /// The largest difference of any channel between two drawings. A glyph read from another place in another
    /// atlas may round its filter weights a hair differently: one step of 255 on a few edge pixels, never more.
    /// </summary>
    private static int LargestDifference(byte[] a, byte[] b)
    {
        int most = 0;
        for (int i = 0; i < a.Length; i++) most = Math.Max(most, Math.Abs(a[i] - b[i]));
        return most;
    }

    private static void InWindow(Action body)
    {
        UiFrames.OpenHiddenWindow(W, H, "fonts test");
        try { body(); }
        finally { RL.CloseWindow(); }
    }

    [UiDisplayFact]
    public void Glyphs_rasterised_as_text_asks_draw_and_measure_as_a_font_baked_whole_even_after_the_atlas_grows()
    {
        InWindow(() =>
        {
            foreach (var (file, size) in new[] { (UiFonts.RegularFile, 18), (UiFonts.BoldFile, 24), (UiFonts.RegularFile, 44) })
            {
                var path = FontFile(file);
                var eager = EagerSized(path, size);
                using var source = GlyphSource.Open(path)!;
                using var lazy = new LazyFont(source, size);
                var expected = Draw(eager, Sample, size);
                var first = lazy.Ensure(Sample);
                Assert.True(lazy.BakedCount < 60, $"{file} {size}: {lazy.BakedCount} glyphs rasterised for one line of text");
                Assert.InRange(LargestDifference(expected, Draw(first, Sample, size)), 0, 1);
                Assert.Equal(RL.MeasureTextEx(eager, Sample, size, 1f), RL.MeasureTextEx(first, Sample, size, 1f));
                // Asked for a letter at a time: each new glyph's rows are sent again with the glyphs already on them.
                using (var oneByOne = new LazyFont(source, size))
                {
                    foreach (var c in Sample) oneByOne.Ensure(c.ToString());
                    Assert.InRange(LargestDifference(expected, Draw(oneByOne.Font, Sample, size)), 0, 1);
                }

                // Every other glyph of the set afterwards: the atlas grows and the first ones must still draw the same.
                var before = lazy.AtlasSize;
                var all = lazy.Ensure(new string(UiFonts.Codepoints.Select(c => (char)c).ToArray()));
                Assert.Equal(UiFonts.Codepoints.Length, lazy.BakedCount);
                Assert.NotEqual(before, lazy.AtlasSize);
                Assert.InRange(LargestDifference(expected, Draw(all, Sample, size)), 0, 1);
                // Labels are painted from each glyph's own picture: the same bytes as in the font baked whole.
                for (int i = 0; i < UiFonts.Codepoints.Length; i++)
                    unsafe
                    {
                        var (e, l) = (eager.Glyphs[i], all.Glyphs[i]);
                        Assert.Equal((e.Value, e.OffsetX, e.OffsetY, e.AdvanceX, e.Image.Width, e.Image.Height), (l.Value, l.OffsetX, l.OffsetY, l.AdvanceX, l.Image.Width, l.Image.Height));
                        int len = e.Image.Width * e.Image.Height * 2;
                        Assert.True(new ReadOnlySpan<byte>(e.Image.Data, len).SequenceEqual(new ReadOnlySpan<byte>(l.Image.Data, len)), $"glyph {e.Value:X4} of {file} {size} differs");
                    }
                RL.UnloadFont(eager);
            }
        });
    }

    [UiDisplayFact]
    public void The_base_font_draws_text_larger_and_smaller_than_itself_as_the_font_loaded_with_its_mipmaps()
    {
        InWindow(() =>
        {
            var eager = EagerBase(FontFile(UiFonts.BoldFile));
            var fonts = new UiFonts();
            try
            {
                // Larger first (no mipmaps made yet), then smaller than the base size, then larger again.
                foreach (var size in new[] { 72f, 104f, 56f, 72f })
                    Assert.Equal(Draw(eager, "Velmora Victory!", size), Draw(fonts.For(FontStyle.Bold, size, "Velmora Victory!"), "Velmora Victory!", size));
            }
            finally
            {
                fonts.Unload();
                RL.UnloadFont(eager);
            }
        });
    }

    [UiDisplayFact]
    public void A_size_first_drawn_later_has_every_glyph_its_text_uses_and_sizes_past_the_limit_fall_back_to_the_base_font()
    {
        InWindow(() =>
        {
            var fonts = new UiFonts();
            try
            {
                for (int px = 4; px <= 27; px++) Assert.Equal(px, fonts.For(FontStyle.Normal, px, "x").BaseSize);
                // The 25th size of a style: the base font, drawn smaller than itself (so with its mipmaps).
                var past = fonts.For(FontStyle.Normal, 28, "Ω?");
                Assert.Equal(UiFonts.BaseSize, past.BaseSize);
                Assert.True(past.Texture.Mipmaps > 1, "the base font drew small text without mipmaps");
                // What the first frame did not need is done a step at a time: both base fonts loaded, with mipmaps.
                int steps = 0;
                while (fonts.LoadAheadStep()) Assert.True(++steps <= 2, "loading ahead never ends");
                Assert.True(fonts.For(FontStyle.Bold).Texture.Mipmaps > 1 && fonts.For(FontStyle.Normal).Texture.Mipmaps > 1, "a base font was left without mipmaps");
                // A new bold size, asked for with text: every glyph of it is in the atlas, unknown ones as '?'.
                var bold = fonts.For(FontStyle.Bold, 20, "Wé✓");
                unsafe
                {
                    foreach (var c in "Wé?")
                        Assert.True(bold.Recs[RL.GetGlyphIndex(bold, c)].Width > 0, $"'{c}' was not rasterised");
                }
            }
            finally
            {
                fonts.Unload();
            }
        });
    }

    [UiDisplayFact]
    public void A_baked_size_unused_for_the_idle_rounds_is_let_go_and_when_asked_for_again_draws_the_same_glyphs()
    {
        InWindow(() =>
        {
            var fonts = new UiFonts();
            try
            {
                var regular = Draw(fonts.For(FontStyle.Normal, 18, Sample), Sample, 18);
                var bold = Draw(fonts.For(FontStyle.Bold, 30, Sample), Sample, 30);
                // The bold size is asked for every round, the regular one only before the first.
                for (int r = 0; r < UiFonts.IdleRounds; r++)
                {
                    Assert.Equal(0, fonts.ReleaseIdle());
                    fonts.For(FontStyle.Bold, 30, "x");
                }
                Assert.Equal(2, fonts.BakedSizes);
                Assert.Equal(1, fonts.ReleaseIdle());
                Assert.Equal(1, fonts.BakedSizes);
                Assert.Equal(bold, Draw(fonts.For(FontStyle.Bold, 30, Sample), Sample, 30));
                // Baked again from the file, glyph by glyph as the text asks, to the same pixels.
                var again = fonts.For(FontStyle.Normal, 18, Sample);
                Assert.Equal(18, again.BaseSize);
                Assert.Equal(2, fonts.BakedSizes);
                Assert.Equal(regular, Draw(again, Sample, 18));
            }
            finally
            {
                fonts.Unload();
            }
        });
    }

    [UiDisplayTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Sizes_met_a_few_a_round_stay_within_what_the_idle_rounds_hold_and_each_is_baked_at_its_own_size(int sizesPerRound)
    {
        InWindow(() =>
        {
            var fonts = new UiFonts();
            try
            {
                // Every size from 4 to 48 in both styles, a few new ones a round, round and round: 90 sizes in all,
                // far more than a style may hold at once, so each size is met after it was let go.
                int bound = 2 * sizesPerRound * (UiFonts.IdleRounds + 1), next = 0;
                for (int r = 0; r < 2 * 45 / sizesPerRound + UiFonts.IdleRounds; r++)
                {
                    for (int k = 0; k < sizesPerRound; k++, next++)
                    {
                        int px = 4 + next % 45;
                        foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
                            Assert.Equal(px, fonts.For(style, px, "Ag").BaseSize);
                    }
                    fonts.ReleaseIdle();
                    Assert.InRange(fonts.BakedSizes, 0, bound);
                }
                for (int r = 0; r <= UiFonts.IdleRounds; r++) fonts.ReleaseIdle();
                Assert.Equal(0, fonts.BakedSizes);
            }
            finally
            {
                fonts.Unload();
            }
        });
    }
}
