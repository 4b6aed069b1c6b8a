/*
 * Loads the real menu scene in a headless host and checks what it shows against the settings
 * store. Menu fills the store first, then loads the scene and runs a few frames; the tests find
 * the parts with All and compare their colours, texts and sprites with the stored values.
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
        // The settings must be written before the scene loads, so that its components find them
        // when they start.
        store(host.World.Settings);
        GameScenes.Register(host.World);
        host.World.Scenes.LoadSceneNow(MenuScene.Name);
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Inactive objects are searched as well, so a part is found even while the panel holding it is
    /// hidden.
    /// </summary>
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
    public void TheBookShowsEachLevelsStarsAndTheStageSliderTheStarsOutOfItsMaximum()
    {
        // A stage spans ten levels of three stars. Levels 0, 1 and 9 give the first stage 3 + 1 +
        // 2 = 6 of 30, a slider value of 0.2, while level 10 already belongs to the second.
        var host = Menu(s =>
        {
            s.SetInt(LevelStars.StarsKey(0), 3);
            s.SetInt(LevelStars.StarsKey(1), 1);
            s.SetInt(LevelStars.StarsKey(9), 2);
            s.SetInt(LevelStars.StarsKey(10), 3);
        });
        var stages = All<StageStars>(host.World).OrderBy(s => s.firstLevel).ToArray();
        Assert.Equal([0, 10, 20], stages.Select(s => s.firstLevel));
        foreach (var s in stages) s.Refresh();

        Assert.Equal((6, 30), (stages[0].Collected, stages[0].Maximum));
        Assert.Equal("6/30", stages[0].total!.text);
        Assert.Equal(0.2f, stages[0].stage!.slider!.value, 4);
        // Level 1 (stars 3 to 5): one gold, two hollow; level 2 never won: faint.
        Assert.Equal([Content.UiArt.Star, Content.UiArt.StarSocket, Content.UiArt.StarSocket], stages[0].stars[3..6].Select(i => i.sprite));
        // Star images lie in level order, three to a level, so index 3 opens level 1 and index 6
        // opens level 2.
        Assert.Equal(1f, stages[0].stars[3].color.a);
        Assert.Equal(StageStars.UnplayedAlpha, stages[0].stars[6].color.a);
        Assert.Equal(3, stages[1].Collected);
    }
}
