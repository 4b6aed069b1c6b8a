using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora;

/// <summary>
/// A computer player. It never steers; it draws a skin, a name, an act period, a favourite upgrade and an
/// income factor when it starts, and then buys upgrades on its own timer.
/// </summary>
public class AiPlayer : PlayerBase
{
    public string[] aiNames =
    [
        "Dopp", "Bot2000", "BlackReap3r", "VacuumCleaner", "Asdsd", "12345", "Bravo9", "LoL", "ClumsyBoy", "LigtHead",
        "Oo", "Opossum", "Panda", "Tig3r", "-.-", "Grill", "BehindYou", "000", "A1", "traps",
        "Zed", "xXCubeXx", "NoobMaster", "Potato", "Qwerty", "Rex", "Sn1per", "MrBall", "Lazy", "K1ng",
        "Waffle", "Ghost", "404", "Bubbles", "Turbo", "HelloThere", "Nugget", "Zzz",
    ];

    /// <summary>The upgrade tried first on every act; none means a random one each time.</summary>
    public IUpgradeable? upgradeInFocus;

    /// <summary>Bounds of the act period every computer player starts with, in seconds.</summary>
    public static readonly Vec2 DefaultTimeToActRange = DifficultyTable.Normal.TimeToActRange;

    /// <summary>Bounds of the act period in seconds.</summary>
    public Vec2 timeToActRange = DefaultTimeToActRange;

    /// <summary>How the favourite upgrade is drawn; the difficulty can shift it.</summary>
    public FocusThresholds focusThresholds = DifficultyTable.Normal.Focus;

    /// <summary>Bounds of the income factor drawn at the start; the difficulty can shift them.</summary>
    public Vec2 coinMultiplierRange = DifficultyTable.Normal.CoinMultiplierRange;

    public float timeToAct;
    public float actTimer;

    private readonly List<IUpgradeable> actOrder = new(4);
    private readonly List<int> actKeys = new(4);

    public override void Init(PlayerColors playerColor, CastleCube baseCastle)
    {
        isAi = true;
        var skins = SkinManager.Instance;
        if (skins.IsAlive())
        {
            var cubes = skins.GetAllCubeSkins();
            if (cubes.Length > 0) CubeSkin = cubes[CubeSkinDraw(Rng.Range(0, 100), cubes)];
            var unitSkins = skins.GetAllUnitSkins();
            if (unitSkins.Length > 0) UnitSkin = unitSkins[SkinDraw(Rng.Range(0, 100), unitSkins.Length, cubeSkin: false)];
        }
        base.Init(playerColor, baseCastle);
        PlayerName = aiNames[Rng.Range(0, aiNames.Length)];
        timeToAct = Rng.Range(timeToActRange.X, timeToActRange.Y);
        SetUpgradeFocus();
        coinMultiplier = Rng.Range(coinMultiplierRange.X, coinMultiplierRange.Y);
    }

    /// <summary>Tunes the player for <paramref name="difficulty"/> (see <see cref="DifficultyTable"/>); call it before <see cref="Init"/>.</summary>
    public void Tune(Difficulty difficulty) => Tune(DifficultyTable.For(difficulty));

    protected override bool LosesForGood => true;

    /// <summary>Out of the match: units gone, cubes passing to the conqueror, off the manager's players (which may be the victory).</summary>
    protected override void Kill(PlayerBase conquerorPlayer)
    {
        Disband(conquerorPlayer);
        var gm = GameManager.Instance;
        if (gm.IsAlive()) gm.RemovePlayer(this);
        Events?.PlayerEliminated.Raise(new PlayerEliminated(this, conquerorPlayer));
    }

    /// <summary>Takes a difficulty's act period, favourites and income factor; call it before <see cref="Init"/>.</summary>
    public void Tune(AiTuning tuning)
    {
        timeToActRange = tuning.TimeToActRange;
        focusThresholds = tuning.Focus;
        coinMultiplierRange = tuning.CoinMultiplierRange;
    }

    /// <summary>
    /// The list entry a computer player wears for a draw <paramref name="r"/> in [0, 100): below 75 the first,
    /// else a random other one, drawn only then. The last three cube skins are kept for the human; a cube
    /// list too short to leave any other gets the first.
    /// </summary>
    internal static int SkinDraw(int r, int count, bool cubeSkin)
    {
        if (r < 75) return 0;
        int end = cubeSkin ? count - 3 : count;
        return end > 1 ? Rng.Range(1, end) : 0;
    }

    /// <summary>
    /// The cube skin a computer player wears for a draw <paramref name="r"/> in [0, 100): below 75 the first, else
    /// one drawn from the others not kept for the human (the first when there is none).
    /// </summary>
    internal static int CubeSkinDraw(int r, IReadOnlyList<CubeSkin> skins)
    {
        if (r < 75) return 0;
        int open = 0;
        for (int i = 1; i < skins.Count; i++)
            if (!skins[i].humanOnly) open++;
        if (open == 0) return 0;
        int k = Rng.Range(0, open);
        for (int i = 1; i < skins.Count; i++)
            if (!skins[i].humanOnly && k-- == 0) return i;
        return 0;
    }

    private void SetUpgradeFocus()
    {
        int id = FocusIdFor(Rng.Range(0, 100), focusThresholds);
        upgradeInFocus = id < 0 ? null : upgrades.upgradesDictionary[id];
    }

    /// <summary>The favourite upgrade for a draw in [0, 100): a third have none, and unit power is never one.</summary>
    internal static int FocusIdFor(int r) => FocusIdFor(r, FocusThresholds.Standard);

    /// <summary>The favourite upgrade for a draw in [0, 100) under <paramref name="t"/>; -1 for none.</summary>
    internal static int FocusIdFor(int r, FocusThresholds t) =>
        r < t.None ? -1
        : r < t.UnitCount ? SpawnBallUpgrade.GetId()
        : r < t.UnitSpeed ? UnitSpeedUpgrade.GetId()
        : CoinBonusUpgrade.GetId();

    protected override void OnUpdate()
    {
        if (IsDead || upgrades is null) return;
        actTimer += Time.deltaTime;
        if (actTimer > timeToAct)
        {
            actTimer = 0f;
            TryToUpgrade();
        }
    }

    private void TryToUpgrade() => BuyLikeAComputer(upgrades, upgradeInFocus, actOrder, actKeys);

    /// <summary>
    /// One act: the focus (or a random upgrade) first, then the others in a random order until one is bought,
    /// so an act buys at most two levels. The autopilot of the simulation buys by the same rule.
    /// </summary>
    internal static void BuyLikeAComputer(Upgrades upgrades, IUpgradeable? focus, List<IUpgradeable> order, List<int> keys)
    {
        order.Clear();
        keys.Clear();
        foreach (var pair in upgrades.upgradesDictionary)
        {
            order.Add(pair.Value);
            keys.Add(Rng.Range(0, 10000));
        }
        StableSortByKeys(order, keys);

        // Ids are the positions in the map, so a random position is a random id.
        var first = focus ?? upgrades.upgradesDictionary[Rng.Range(0, upgrades.upgradesDictionary.Count)];
        first.Upgrade();
        order.Remove(first);
        foreach (var u in order)
            if (u.Upgrade()) break;
    }

    // Insertion sort: four entries, stable, no allocation.
    private static void StableSortByKeys(List<IUpgradeable> items, List<int> keys)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                items[j + 1] = items[j];
                keys[j + 1] = keys[j];
                j--;
            }
            items[j + 1] = item;
            keys[j + 1] = key;
        }
    }
}
