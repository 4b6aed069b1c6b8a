using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The final defeat after a revive. A revive does not rebuild the castle (its cube is an ordinary one from then on),
/// so the castle can no longer fall a second time; a human left with no cube, no unit and too few coins for a unit
/// can never come back either. That is the end: the final defeat panel with its gold, instead of a match that
/// waits for ever with its coins frozen.
/// </summary>
public sealed class LastStand : Component
{
    protected override void OnUpdate()
    {
        var gm = GetComponent<GameManager>();
        if (gm is null || gm.reviveCount == 0 || gm.IsOver) return;
        if (gm.Players is not { Count: > 0 } players || !players[0].IsAlive()) return;
        var human = players[0];
        if (!IsStranded(human)) return;
        Log.Info("Defeat: no land, no unit and too few coins for one after the revive; the match is lost.");
        gm.GameOver();
    }

    /// <summary>No cube to earn from, no unit to take one, and not enough coins to buy a unit.</summary>
    public static bool IsStranded(PlayerBase p)
    {
        if (p.ConqueredCubes.Count > 0 || p.Units.Count > 0) return false;
        var units = p.upgrades?.upgradesDictionary is { } d && d.TryGetValue(SpawnBallUpgrade.GetId(), out var u) ? u : null;
        return units is null || p.Coins < units.GetUpgradeCost();
    }
}
