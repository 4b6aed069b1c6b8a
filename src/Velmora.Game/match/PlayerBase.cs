using System.Collections;
using Velmora.Engine;
using Velmora.Scripts.Game.Players;

namespace Velmora;

/// <summary>
/// What the human and the computer players share: territory, castles, units, purse, upgrades and colours.
/// Cubes call <see cref="AddCube"/>/<see cref="RemoveCube"/> as they change hands, castle cubes call
/// <see cref="AddCastle"/>/<see cref="KillCastle"/>, units call <see cref="DestroyUnit"/>.
/// </summary>
public abstract partial class PlayerBase : Component
{
    /// <summary>An eliminated player's cubes pass one per frame; above this many cubes the conqueror waits whole frames.</summary>
    public const int LargeConquerorCubeCount = 60;

    public string PlayerName { get; protected set; } = "";

    /// <summary>The castle cubes the player owns; element 0 is its base, where its units appear.</summary>
    protected readonly List<CastleCube> castles = new();
    public IReadOnlyList<CastleCube> Castles => castles;

    public PlayerColors PlayerColors { get; private set; }

    /// <summary>Every cube the player holds, in the order taken.</summary>
    public Territory ConqueredCubes { get; private set; } = new();

    public Template<Unit>? unitTemplate;
    private List<Unit> units = new();

    public Upgrades upgrades { get; private set; } = null!;

    public bool isAi;

    /// <summary>Template material before <see cref="Init"/>; the player's own shared cube material after.</summary>
    public Material? CubeMaterial;

    /// <summary>Template material before <see cref="Init"/>; the player's own castle material after.</summary>
    public Material? UnitMaterial;

    /// <summary>Factor on the cube income.</summary>
    protected float coinMultiplier = 1f;

    private PlayerCurrency? coinCurrency;

    public bool IsDead;

    public CubeSkin? CubeSkin { get; protected set; }
    public UnitSkin? UnitSkin { get; protected set; }

    /// <summary>Enemy cubes a unit takes before it bounces.</summary>
    public int CubePierceNum { get; set; } = 1;

    /// <summary>The player's live units (spell-launched balls are not among them).</summary>
    public IReadOnlyList<Unit> Units => units;

    public float CoinMultiplier { get => coinMultiplier; internal set => coinMultiplier = value; }

    /// <summary>The events of the match this player was set up in; none for a player outside a match.</summary>
    public MatchEvents? Events { get; private set; }

    public int Coins
    {
        get => coinCurrency?.Value ?? 0;
        set
        {
            coinCurrency ??= new PlayerCurrency(0);
            int before = coinCurrency.Value;
            coinCurrency.SetCurrencyValue(value);
            Events?.CoinsChanged.Raise(new CoinsChanged(this, before, coinCurrency.Value));
        }
    }

    /// <summary>The common set-up: purse, materials, upgrades, the base castle and the first unit.</summary>
    /// <summary>The cube skin on a cube material: its texture, offset and tiling, tinted with the tile colour unless the skin keeps its own colours.</summary>
    private void WearCubeSkin(Material m)
    {
        m.color = CubeSkin is { disableColoring: true } ? Rgba.white : PlayerColors.tileColor;
        m.mainTexture = CubeSkin?.skinSprite;
        m.mainTextureOffset = CubeSkin?.offset ?? Vec2.Zero;
        m.mainTextureScale = CubeSkin?.tiling ?? Vec2.One;
    }

    /// <summary>
    /// Changes the skins of a player already on the board: every cube it owns shows the new cube skin at
    /// once (they share its material), and the units spawned from now on carry the new unit model.
    /// </summary>
    public void Wear(CubeSkin? cubeSkin, UnitSkin? unitSkin)
    {
        CubeSkin = cubeSkin;
        UnitSkin = unitSkin;
        if (CubeMaterial is not null) WearCubeSkin(CubeMaterial);
    }

    public virtual void Init(PlayerColors playerColor, CastleCube baseCastle)
    {
        ConqueredCubes = new Territory();
        Events = MatchEvents.Current;
        units = new List<Unit>();
        CubePierceNum = 1;
        coinCurrency = new PlayerCurrency(0);
        Coins = 0;
        PlayerColors = playerColor;

        // One cube material and one castle material per player, shared by everything it owns, so a board
        // of thousands of cubes draws as one instanced batch per player.
        var cubeMaterial = CubeMaterial is null ? new Material("cube") : new Material(CubeMaterial);
        WearCubeSkin(cubeMaterial);
        cubeMaterial.enableInstancing = true;
        cubeMaterial.Name = $"{SceneObject.Name} cubes";
        CubeMaterial = cubeMaterial;

        var unitMaterial = UnitMaterial is null ? new Material("castle") : new Material(UnitMaterial);
        unitMaterial.color = playerColor.unitColor;
        unitMaterial.enableInstancing = true;
        unitMaterial.Name = $"{SceneObject.Name} castle";
        UnitMaterial = unitMaterial;

        upgrades = new Upgrades(this);
        baseCastle.Conquer(this, null);
        SpawnUnit();
    }

    /// <summary>A cube has become this player's: it pays the income and, for the human's own units, experience.</summary>
    public void AddCube(Cube c, Unit? unit)
    {
        ConqueredCubes.Add(c);
        // The cube still names its previous owner: the conquest moves the owner over only after this call.
        var from = c.Owner;
        int coinsBefore = Coins;
        float v = upgrades.CoinBonusValue;
        Coins = AddCoins(Coins, (long)(v * coinMultiplier));
        // The human earns a second income of its own; its experience for a unit's cube is the level's listener's.
        if (!isAi) Coins = AddCoins(Coins, (long)(v * 0.5f + 0.5f));
        Events?.CubeTaken.Raise(new CubeTaken(c, from, this, unit.IsAlive() ? unit : null, Coins - coinsBefore));
    }

    /// <summary>Coins never wrap: a sum beyond the largest coin count stays at it.</summary>
    internal static int AddCoins(int coins, long amount)
    {
        long sum = coins + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    public void RemoveCube(Cube cube)
    {
        if (ConqueredCubes.Remove(cube)) Events?.CubeLeft.Raise(new CubeLeft(cube, this));
    }

    public void AddCastle(CastleCube castleCube) => castles.Add(castleCube);

    /// <summary>One of this player's castles has fallen to <paramref name="conquerorPlayer"/>.</summary>
    public void KillCastle(CastleCube castleCube, PlayerBase conquerorPlayer, Unit? unit)
    {
        Events?.CastleFell.Raise(new CastleFell(castleCube, this, conquerorPlayer, LosesForGood));
        if (isAi)
        {
            castles.Remove(castleCube);
            RemoveCube(castleCube);
            IsDead = true;
        }
        Kill(conquerorPlayer);
    }

    /// <summary>Whether the fall of a castle now ends this player for good (a computer player's always does).</summary>
    protected abstract bool LosesForGood { get; }

    /// <summary>A castle of this player has fallen: the human loses the match, a computer player is out.</summary>
    protected abstract void Kill(PlayerBase conquerorPlayer);

    /// <summary>An eliminated player's units vanish and its cubes start passing to <paramref name="conquerorPlayer"/> (the first at once).</summary>
    protected void Disband(PlayerBase conquerorPlayer)
    {
        foreach (var u in units)
            if (u.IsAlive()) Destroy(u.SceneObject);
        units.Clear();
        StartSequence(RemoveAllCubes(conquerorPlayer));
    }

    /// <summary>Hands this player's cubes to the conqueror, one per frame; runs on paused frames too.</summary>
    private IEnumerator RemoveAllCubes(PlayerBase conquerorPlayer)
    {
        bool wholeFrames = conquerorPlayer.ConqueredCubes.Count > LargeConquerorCubeCount;
        var copy = ConqueredCubes.ToList();
        foreach (var cube in copy)
        {
            if (cube.IsAlive() && conquerorPlayer.IsAlive()) cube.Conquer(conquerorPlayer, null);
            yield return wholeFrames ? Wait.NextFrame : Wait.EndOfFrame;
        }
    }

    /// <summary>A new unit at the base castle, heading a random whole number of degrees.</summary>
    public void SpawnUnit()
    {
        if (unitTemplate is null)
        {
            Log.Error($"{SceneObject.Name} has no unit template; no unit is made.");
            return;
        }
        var unit = unitTemplate.Instantiate(World, Transform);
        var spawn = castles.Count > 0 && castles[0].IsAlive() ? castles[0].UnitSpawnPoint : null;
        var at = spawn is not null ? spawn.Position : castles.Count > 0 && castles[0].IsAlive() ? castles[0].Transform.Position : Transform.Position;
        unit.Transform.Position = at + Vec3.UnitY * Unit.SpawnLift;
        unit.Transform.EulerAngles = new Vec3(0f, Rng.Range(0, 360), 0f);
        unit.Init(this);
        units.Add(unit);
    }

    public void DestroyUnit(Unit u)
    {
        units.Remove(u);
        if (u.IsAlive()) Destroy(u.SceneObject);
    }

    /// <summary>Turns the human's units toward a cube; only the heading changes.</summary>
    public void ControlUnits(Cube? targetCube)
    {
        if (isAi || !targetCube.IsAlive()) return;
        var target = targetCube.Transform.Position;
        foreach (var u in units)
        {
            if (!u.IsAlive()) continue;
            var d = target - u.Transform.Position;
            d = d.Length() > 0.00001f ? Vec3.Normalize(d) : Vec3.Zero;
            u.Transform.LocalEulerAngles = new Vec3(0f, StableMath.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, 0f);
        }
    }
}
