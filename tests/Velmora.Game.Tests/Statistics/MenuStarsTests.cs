/*
 * Runs the menu scene headless on a settings store filled beforehand and compares what the widgets
 * show with what was stored. Menu fills the store through a callback, registers and loads the
 * scene, and steps it three times; All then finds components of one type below the scene's roots,
 * inactive ones too. The first test goes both ways, from store to switch and from a choice back to
 * store, while the second calls Refresh itself before it reads the badges and buttons.
 */
using Velmora.Engine;
using Velmora.Scenes;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Statistics;

/// <summary>The menu's difficulty switch and the campaign book's stars, in the real menu scene.</summary>
public class MenuStarsTests
{
    private static HeadlessHost Menu(Action<ISettingsStore> store)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 }, 0.02f);
        // The store is filled before the scene loads, so a component that reads it while starting
        // finds the test's values.
        store(host.World.Settings);
        GameScenes.Register(host.World);
        host.World.Scenes.LoadSceneNow(MenuScene.Name);
        host.Step(3);
        return host;
    }

    private static T[] All<T>(World world) where T : Component =>
        world.Roots.SelectMany(r => r.GetComponentsInChildren<T>(includeInactive: true)).ToArray();

    [Fact]
    public void TheSwitchShowsTheStoredDifficultyAndAChoiceIsStoredForTheNextMatch()
    {
        var host = Menu(s => s.SetInt(DifficultyNames.SettingKey, (int)Difficulty.Easy));
        var choice = Assert.Single(All<DifficultyChoice>(host.World));
        Assert.Equal(Difficulty.Easy, choice.Current);
        Assert.Equal(DifficultyChoice.ChosenColor, choice.faces[0].color);
        Assert.Equal(["difficulty-easy", "difficulty-normal", "difficulty-hard"], choice.faces.Select(f => f.SceneObject.Name));

        choice.Select(Difficulty.Hard);
        Assert.Equal((int)Difficulty.Hard, host.World.Settings.GetInt(DifficultyNames.SettingKey));
        Assert.Equal([DifficultyChoice.OtherColor, DifficultyChoice.OtherColor, DifficultyChoice.ChosenColor], choice.faces.Select(f => f.color));
    }

    [Fact]
    public void TheBookShowsEachLevelsStarsOnItsButtonAndTheStageBadgeTheStarsOutOfItsMaximum()
    {
        var host = Menu(s =>
        {
            // Levels count from 0 in the keys: 0, 1 and 9 lie in the first stage, giving 3 + 1 + 2
            // = 6 of 10 × 3 = 30 stars, and 10 opens the second stage.
            s.SetInt(GameManager.AdventureLevelKey, 11);
            s.SetInt(LevelStars.StarsKey(0), 3);
            s.SetInt(LevelStars.StarsKey(1), 1);
            s.SetInt(LevelStars.StarsKey(9), 2);
            s.SetInt(LevelStars.StarsKey(10), 3);
        });
        var badges = All<StageStars>(host.World).OrderBy(s => s.stage!.firstLevel).ToArray();
        Assert.Equal([0, 10, 20, 30, 40, 50], badges.Select(s => s.stage!.firstLevel));
        foreach (var s in badges) s.Refresh();

        Assert.Equal((6, 30), (badges[0].Collected, badges[0].Maximum));
        Assert.Equal("6/30", badges[0].total!.text);
        Assert.Equal(3, badges[1].Collected);
        // The slider is the stage's levels done, not its stars.
        Assert.Equal(1f, badges[0].stage!.slider!.value, 4);
        // Of the stored 11, ten fill the first stage, which leaves 1 of 10 here.
        Assert.Equal(0.1f, badges[1].stage!.slider!.value, 4);

        var levels = All<StageLevels>(host.World).OrderBy(l => l.FirstLevel).ToArray();
        levels[0].Refresh();
        // Level 1 (stars 3 to 5): one gold, two hollow; level 2 won without a star kept: hollow all three.
        Assert.Equal([Content.UiArt.Star, Content.UiArt.StarSocket, Content.UiArt.StarSocket], levels[0].stars[3..6].Select(i => i.sprite));
        Assert.Equal(1f, levels[0].stars[3].color.a);
        Assert.Equal(StageLevels.UnearnedAlpha, levels[0].stars[4].color.a);
        Assert.All(levels[0].stars[6..9], i => Assert.Equal(Content.UiArt.StarSocket, i.sprite));
    }
}
