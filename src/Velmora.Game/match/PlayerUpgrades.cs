using System.Globalization;
using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>
/// The upgrade panel of the human player: row i shows upgrade i (0 unit count, 1 unit speed, 2 coin bonus,
/// 3 unit power) with its name, price, level and effect, and its button can be pressed while the human can pay.
/// </summary>
public class PlayerUpgrades : Singleton<PlayerUpgrades>
{
    /// <summary>Ids the random upgrade draws from, [0, this).</summary>
    public const int UpgradeCount = 4;

    public Upgrades? upgrades;
    public PlayerBase? player;
    public UpgradeUi[] upgradeUis = [];

    /// <summary>The panel shows every level its player gets, bought here or not (the autopilot buys without the buttons).</summary>
    public static void Listen(MatchEvents events) => events.UpgradeBought.Listen(static (in UpgradeBought e) =>
    {
        var panel = Instance;
        if (panel.IsAlive() && panel.player == e.Player) panel.SetUi(e.Id);
    });

    public void Init(PlayerBase player)
    {
        this.player = player;
        upgrades = player.upgrades;
        for (int id = 0; id < upgradeUis.Length; id++) SetUi(id);
        SetAffordableUpgrades();
    }

    public void SetAffordableUpgrades()
    {
        if (upgrades is null || !player.IsAlive()) return;
        for (int id = 0; id < upgradeUis.Length; id++)
        {
            var button = upgradeUis[id]?.button;
            if (button is null || !upgrades.upgradesDictionary.TryGetValue(id, out var upgrade)) continue;
            button.interactable = player.Coins >= upgrade.GetUpgradeCost();
        }
    }

    /// <summary>Bound to the button of row <paramref name="id"/>; the row is rewritten whether or not a level was bought.</summary>
    public void BuyUpgrade(int id)
    {
        if (upgrades is null || !upgrades.upgradesDictionary.TryGetValue(id, out var upgrade)) return;
        bool bought = upgrade.Upgrade();
        SetUi(id);
        if (bought && id < upgradeUis.Length) Feel.MatchFeel.Instance?.Bounce(upgradeUis[id].button?.Transform.Parent);
    }

    /// <summary>A free level of a random upgrade (the random-upgrade spell).</summary>
    public void InstantRandomUpgrade()
    {
        if (upgrades is null) return;
        int id = Rng.Range(0, UpgradeCount);
        if (!upgrades.upgradesDictionary.TryGetValue(id, out var upgrade)) return;
        upgrade.Level += 1;
        SetUi(id);
        if (id == 0 && player.IsAlive()) player.SpawnUnit();
    }

    private void SetUi(int id)
    {
        if (upgrades is null || (uint)id >= (uint)upgradeUis.Length) return;
        var row = upgradeUis[id];
        if (row is null || !upgrades.upgradesDictionary.TryGetValue(id, out var upgrade)) return;
        if (row.nameText is not null) row.nameText.text = upgrade.GetName();
        if (row.costText is not null) row.costText.text = CurrencyManager.GetSuffix(upgrade.GetUpgradeCost());
        if (row.levelText is not null) row.levelText.text = "Lvl " + upgrade.Level.ToString(CultureInfo.InvariantCulture);
        if (row.value is not null) row.value.text = upgrade.GetValueString();
    }
}
