using Velmora.Content;
using Velmora.Scripts.Menu.Achievements;

namespace Velmora.Scenes;

/// <summary>
/// The pictures the loading screen and the menu show at once, painted ahead of the scenes that show them: a
/// window host paints them on another thread while its window and GL context come up, which otherwise leave
/// the cores idle. Each picture is painted once per run and kept, so the scenes built afterwards find them ready.
/// Nothing else may use these pictures until <see cref="Paint"/> has returned.
/// </summary>
public static class FirstPictures
{
    public static void Paint()
    {
        // The loading screen, which is what the first frame shows.
        _ = UiArt.LoadingBackgrounds;
        _ = UiArt.Vignette;
        _ = UiArt.Glow;
        // The menu under it: its world cards, icons, tutorial pictures and medals.
        _ = MenuScene.WorldPictures();
        _ = MenuArt.GoldIcon;
        _ = MenuArt.AdIcon;
        _ = MenuArt.LockIcon;
        _ = MenuArt.BookIcon;
        _ = MenuArt.TutorialCastle;
        _ = UiArt.Star;
        _ = UiArt.RewardStar;
        _ = UiArt.StarSocket;
        _ = UiArt.UnitsIcon;
        _ = UiArt.Coin;
        _ = ShellArt.Gear;
        foreach (var a in AchievementList.All) AchievementArt.Medal(a, earned: false);
    }
}
