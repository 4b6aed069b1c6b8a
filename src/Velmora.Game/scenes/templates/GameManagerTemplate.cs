using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>The match manager with its player templates, its HUD template and the player level beside it.</summary>
public static class GameManagerTemplate
{
    /// <summary>The HUD the manager creates.</summary>
    public static Template<GameUi> Hud = HudTemplate.Hud;

    public static readonly Template<GameManager> Manager = new("GameManager", root =>
    {
        root.AddComponent<LevelManager>(_ => { });
        root.AddComponent<LastStand>(_ => { });
        // Hears the match's events for the achievements and toasts each one earned.
        root.AddComponent<Scripts.Menu.Achievements.AchievementTracker>(_ => { });
        // Records the match for "Watch replay", or plays a recorded one back.
        root.AddComponent<Scripts.Menu.Replays.MatchReplay>(_ => { });
        return root.AddComponent<GameManager>(gm =>
        {
            gm.playerTemplate = PlayerTemplate.Human;
            gm.aiTemplate = PlayerTemplate.Computer;
            gm.gameUiTemplate = Hud;
            gm.listeners = MatchListeners.Standard;
        });
    });

    /// <summary>The match with no HUD, effects, sound or achievements: the rules and what they cannot play without (simulate).</summary>
    public static readonly Template<GameManager> Headless = new("GameManager", root =>
    {
        root.AddComponent<LevelManager>(_ => { });
        root.AddComponent<LastStand>(_ => { });
        return root.AddComponent<GameManager>(gm =>
        {
            gm.playerTemplate = PlayerTemplate.Human;
            gm.aiTemplate = PlayerTemplate.Computer;
            gm.listeners = MatchListeners.Core;
            gm.unitModels = false;
        });
    });
}
