/*
 * Checks how the interface size setting, an index into a list of sizes, turns into HUD pixels for
 * a given window. The tests set the simulated screen size, store a choice, and then read the
 * canvas scale, the screen rectangles of HUD parts, the camera's free area or the note in the
 * settings row. Where the HUD itself is measured after a new choice, InterfaceSize.Apply and a
 * step come between storing and reading.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Shell;

namespace Velmora.Game.Tests.Shell;

public class InterfaceSizeTests
{
    /// <summary>
    /// The expected factor is the smaller of the chosen size and what fits, where the fit is the
    /// smaller of width / 1280 and height / 720. At 1024x768 the fit is min(0.8, 1.07) = 0.8, so
    /// choice 1 keeps its 0.75 while choice 3 is held to 0.8. Choice 0 takes the fit itself.
    /// </summary>
    [Theory]
    // width, height, choice (index into the sizes), pixels per canvas unit of the HUD
    [InlineData(1280, 720, 0, 1f)]      // fitted: the reference layout fills the window
    [InlineData(1920, 1080, 0, 1.5f)]
    [InlineData(2560, 1440, 0, 2f)]
    [InlineData(1024, 768, 0, 0.8f)]
    [InlineData(1280, 800, 0, 1f)]
    [InlineData(2560, 1440, 1, 0.75f)]  // 75% of the layout's own size
    [InlineData(2560, 1440, 6, 1.5f)]   // 150%
    [InlineData(1920, 1080, 4, 1.1f)]
    [InlineData(1280, 720, 6, 1f)]      // 150% has no room here: as large as fits, never off the screen
    [InlineData(1024, 768, 3, 0.8f)]
    [InlineData(1024, 768, 1, 0.75f)]
    public void TheChosenSizeScalesTheHudUpToWhatFitsTheWindow(int width, int height, int choice, float factor)
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));
        var input = (SimulatedInput)m.World.Input;
        (input.ScreenWidth, input.ScreenHeight) = (width, height);
        GameSettings.InterfaceSize.Set(m.World.Settings, choice);
        InterfaceSize.Apply(m.World);
        m.Step();
        var canvas = m.Hud.GetComponent<Canvas>()!;
        Assert.Equal(factor, canvas.ScaleFactor, 4);
        // Every part of the HUD stays on the screen.
        foreach (var name in new[] { "Upgrades", "Spell Bar", "Coins", "Ranking", "hud-pause" })
        {
            var r = m.Hud.Transform.Find(name)!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(width, height);
            // Half a pixel of tolerance allows for rounding at the edges.
            Assert.True(r.xMin >= -0.5f && r.yMin >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f, $"{name} at {r} leaves {width}x{height}");
        }
    }

    [Fact]
    public void TheCamerasFreeAreaFollowsTheHudsSize()
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));
        var input = (SimulatedInput)m.World.Input;
        (input.ScreenWidth, input.ScreenHeight) = (2560, 1440);
        // A function and not a stored value, because the rectangle has to be measured again after
        // the size changes.
        Rect Upgrades() => m.Hud.Transform.Find("Upgrades")!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(2560, 1440);
        m.Step();
        var fitted = Upgrades();
        var fittedFree = CameraFraming.FreeArea(m.World, 2560, 1440);

        GameSettings.InterfaceSize.Set(m.World.Settings, 1); // 75%: from 2 pixels a unit to 0.75
        InterfaceSize.Apply(m.World);
        m.Step();
        var small = Upgrades();
        var smallFree = CameraFraming.FreeArea(m.World, 2560, 1440);
        // Dividing by 2 turns the fitted width back into canvas units, and 0.75 scales them to the
        // new size: 400 pixels would become 150.
        Assert.Equal(fitted.width * 0.75f / 2f, small.width, 1);
        // The free area ends one margin to the left of the upgrade panel, so a narrower panel
        // moves that edge to the right.
        Assert.Equal(small.xMin - CameraFraming.Margin, smallFree.xMax, 1);
        Assert.True(smallFree.width > fittedFree.width);
        Assert.True(smallFree.height > fittedFree.height);
    }

    /// <summary>
    /// The note names the size that fits, and only when the choice is larger: 150% in 1280x720 gets
    /// "room for 100%", while in 2560x1440 it fits and the note is empty. The fitted choice 0 has
    /// nothing to report either.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 6, "room for 100%")]
    [InlineData(1024, 768, 3, "room for 80%")]
    [InlineData(2560, 1440, 6, "")]
    [InlineData(1280, 720, 0, "")]
    public void TheSizeRowSaysWhenTheWindowHasNoRoomForTheChosenSize(int width, int height, int choice, string note)
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));
        var input = (SimulatedInput)m.World.Input;
        (input.ScreenWidth, input.ScreenHeight) = (width, height);
        // Stored before the panel opens, so the row is checked as a player would find it on
        // opening settings.
        GameSettings.InterfaceSize.Set(m.World.Settings, choice);
        var pause = m.Hud.GetComponent<PauseMenu>()!;
        pause.Open();
        pause.OpenSettings();
        m.Step();
        var row = pause.settings!.Transform.Find("Row settings-interface-size")!;
        Assert.Equal(note, row.Find("settings-interface-size")!.Find("Note")!.SceneObject.GetComponent<Text>()!.text);
    }
}
