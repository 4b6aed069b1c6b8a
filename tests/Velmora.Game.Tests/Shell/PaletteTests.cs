/*
 * Checks that the stored palette choice selects the colour pairs the game hands out, and that both
 * palettes keep the same rules: eleven distinct tile colours, a shared first pair and a unit
 * colour darker than its tile.
 */
using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Shell;

namespace Velmora.Game.Tests.Shell;

public class PaletteTests
{
    [Theory]
    [InlineData(PaletteChoice.Standard)]
    [InlineData(PaletteChoice.ColourVisionSafe)]
    public void ThePaletteSettingDecidesThePairsEveryPartOfTheGameUses(PaletteChoice choice)
    {
        var world = new World();
        GameSettings.Palette.Set(world.Settings, (int)choice);
        var pairs = ColorSelector.DefaultColorPairs();
        var expected = choice == PaletteChoice.Standard ? ColorSelector.StandardPairs() : ColorSelector.ColourVisionSafePairs();
        Assert.Equal(expected, pairs);
        Assert.Equal(11, pairs.Length);
        Assert.Equal(11, pairs.Select(p => p.tileColor).Distinct().Count());
        // The human's default blue is the same in both, and every unit colour is the darker of its pair.
        Assert.Equal(ColorSelector.StandardPairs()[0], pairs[0]);
        foreach (var p in pairs)
            Assert.True(Luma(p.unitColor) < Luma(p.tileColor), $"{p.unitColor} is not darker than {p.tileColor}");
    }

    /// <summary>
    /// Weighs the channels by the Rec. 709 coefficients, which add up to 1, so black gives 0 and
    /// white 1.
    /// </summary>
    private static float Luma(Rgba c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
}
