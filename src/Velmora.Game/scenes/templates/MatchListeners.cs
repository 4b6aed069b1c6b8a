using Velmora.Feel;
using Velmora.Spells;

namespace Velmora.Scenes.Templates;

/// <summary>
/// Who hears a match, in the order they hear every event. The order is the game's order of effects: the record
/// and the rewards come before the sounds and the panels (a panel shows the gold just paid), the effects after
/// the panels, the experience (which may open the card choice) after the coin pops. A new feature is a new line
/// here, not a new call in the rules.
/// </summary>
public static class MatchListeners
{
    /// <summary>
    /// A match played without its presentation (simulate): the rules' own resets, the record, the rewards, the
    /// HUD's rules without the HUD (the deck and the upgrade panel) and the level.
    /// </summary>
    public static readonly MatchListener[] Core =
    [
        BoardReplay.Listen,
        FreezeSpell.Listen,
        TimeScaleManager.Listen,
        StatisticsListener.Listen,
        MatchRewards.Listen,
        HeadlessDeck.Listen,
        LevelManager.Listen,
    ];

    /// <summary>A match with its presentation: the core with sound, HUD, effects, messages and camera in between.</summary>
    public static readonly MatchListener[] Standard =
    [
        Ads.UpgradeInterstitial.Listen,
        BoardReplay.Listen,
        FreezeSpell.Listen,
        TimeScaleManager.Listen,
        StatisticsListener.Listen,
        MatchRewards.Listen,
        MatchSounds.Listen,
        HudListener.Listen,
        PlayerUpgrades.Listen,
        FeelListener.Listen,
        LevelManager.Listen,
        EliminationMessage.Listen,
        MatchCamera.Listen,
    ];
}
