/*
 * Checks how markup text is split into coloured and bold runs, and how a Text label uses that
 * split. The theory flattens the parsed runs into one string, so a table row covers run borders,
 * nesting and malformed tags together. The label test goes through the component instead, where
 * the runs are cached and rich text can be switched off.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class MarkupTests
{
    /// <summary>
    /// Joins runs with "|" and prefixes RRGGBBAA and "b:" where set, so red text reads
    /// "FF0000FF:red" and an uncoloured run has no prefix.
    /// </summary>
    private static string Show(string text) =>
        string.Join("|", TextMarkup.Parse(text).Select(r => (r.color is { } c ? $"{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}:" : "") + (r.bold ? "b:" : "") + r.text));

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<color=#FF0000>red</color>b", "a|FF0000FF:red|b")]
    [InlineData("<color=#00FF0080>half</color>", "00FF0080:half")]
    [InlineData("<color=red>x<color=#0000FF>y</color>z</color>", "FF0000FF:x|0000FFFF:y|FF0000FF:z")]
    [InlineData("<b>bold</b> plain", "b:bold| plain")]
    [InlineData("1. <Bob>   (5%)", "1. <Bob>   (5%)")]            // unknown tags stay text
    [InlineData("x</color>y", "x</color>y")]                      // a stray closer stays text
    [InlineData("<color=#GGGGGG>bad</color>", "<color=#GGGGGG>bad</color>")]
    [InlineData("open <color=#FFFFFF>never closed", "open |FFFFFFFF:never closed")]
    [InlineData("a < b > c", "a < b > c")]
    public void ColourMarkupBecomesRuns(string text, string expected) => Assert.Equal(expected, Show(text));

    [Fact]
    public void LabelParsesOncePerChangeAndCanShowMarkupLiterally()
    {
        var ui = new UiFixture();
        var label = ui.Element("t", null, Vec2.Zero, new Vec2(100, 20)).SceneObject.AddComponent<Text>();
        label.text = "<color=#FF0000>Dopp</color> has been eliminated";
        var runs = label.Runs;
        Assert.Same(runs, label.Runs);
        Assert.Equal("Dopp has been eliminated", label.PlainText);

        // Switching the flag must also drop the cached runs, or the coloured split would survive.
        label.supportRichText = false;
        Assert.Equal("<color=#FF0000>Dopp</color> has been eliminated", label.PlainText);
        Assert.Null(Assert.Single(label.Runs).color);
    }
}
