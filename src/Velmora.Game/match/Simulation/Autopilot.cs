using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Plays the human's side in a simulated match the way a computer player does: on its own act period it
/// buys upgrades, its favourite first. It casts no spells from the bar, takes the first card a level rise
/// offers, and steers only when told to <see cref="rallies"/>: then it sends every unit at the nearest enemy
/// castle whenever the rally is ready, the way a player who has found the right mouse button plays.
/// </summary>
public sealed class Autopilot : Component
{
    public PlayerBase? player;
    public float timeToAct;
    public float actTimer;
    /// <summary>The cooldown of the bare rally a match without a HUD gets (scene data: the rally template's).</summary>
    public float rallyCooldown = 6f;

    public IUpgradeable? upgradeInFocus;
    /// <summary>Rally at the enemy castle nearest to the home castle whenever the rally is ready.</summary>
    public bool rallies;

    private readonly List<IUpgradeable> order = new(4);
    private readonly List<int> keys = new(4);

    /// <summary>Draws the act period and the favourite the way a computer player does at its start.</summary>
    public void Init(PlayerBase human, Vec2 timeToActRange)
    {
        player = human;
        timeToAct = Rng.Range(timeToActRange.X, timeToActRange.Y);
        int id = AiPlayer.FocusIdFor(Rng.Range(0, 100));
        upgradeInFocus = id < 0 ? null : human.upgrades.upgradesDictionary[id];
    }

    protected override void OnUpdate()
    {
        if (!player.IsAlive() || player.upgrades is null) return;
        // A level rise pauses the match for a card; the autopilot takes the first one, so the match goes on.
        var cards = Velmora.Scripts.Game.Player.UpgradeCards.CardSelectionManager.Instance;
        if (cards.IsAlive() && cards.IsOpen && cards.cardUis.Length > 0) cards.cardUis[0].OnClick();
        if (rallies) RallyAtNearestCastle();
        actTimer += Time.deltaTime;
        if (actTimer <= timeToAct) return;
        actTimer = 0f;
        AiPlayer.BuyLikeAComputer(player.upgrades, upgradeInFocus, order, keys);
    }

    private void RallyAtNearestCastle()
    {
        // The window's HUD brings the rally along; a headless match gets a bare one with the same cooldown.
        if (!Rally.HasInstance)
        {
            float cooldown = rallyCooldown;
            World.CreateObject("Rally").AddComponent<Rally>(r => r.cooldownTime = cooldown);
        }
        var rally = Rally.Instance;
        if (rally.IsReady) rally.RallyAt(Rally.NearestEnemyCastle());
    }
}
