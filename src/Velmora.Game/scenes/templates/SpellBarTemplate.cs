using Velmora.Content.Spells;
using Velmora.Engine;
using Velmora.Spells;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The spells of a match: the spell bar at the bottom centre of the HUD (four buttons and the speed
/// button), the spells only cards offer, the look of running spells, and the card panel over it all.
/// Every price and time a designer tunes is a named value below.
/// </summary>
/// <remarks>
/// Tuned on campaign level 10 (560 to 770 cubes, five players), measured headless with the autopilot: a
/// match earns about 6 coins a second in its first minute (some 400 by 60 s), 20 to 60 a second in its
/// second, and thousands a quarter-minute after that, while upgrade levels cost 17 to 115 at first and 300
/// to 3000 by the middle of the match. At 300 to 400 coins a spell costs half a minute or more of early
/// income, or about one upgrade level in the middle of the match: early it is a real trade against growth,
/// later the cooldowns are what limit it. A level rise comes every 25 to 45 seconds there, so a card is
/// offered about as often as a bar spell comes back. Checked over sixteen seeded matches with the autopilot
/// casting every coin spell the moment it is ready and paid for, instead of saving for upgrades: it wins
/// as often as without spells (11 of 16), so casting is a choice and not a must. At 200 coins and 15 s the
/// launcher alone won 13 of 16, which is why it costs 300 and waits 20 s.
/// </remarks>
public static class SpellBarTemplate
{
    // --- the bar's spells ---

    /// <summary>Freeze: every computer unit stands still at once, so the whole board is the human's for a few seconds.</summary>
    public const int FreezeCost = 300;
    public const float FreezeActive = 5f;
    public const float FreezeCooldown = 25f;

    /// <summary>Ball launcher: a few one-shot balls from the base castle, each taking an enemy cube and its surroundings.</summary>
    public const int LauncherCost = 300;
    public const int LauncherBalls = 3;
    public const float LauncherActive = 1f;
    public const float LauncherCooldown = 20f;

    /// <summary>Shield: none of the human's cubes can be taken. Dear, since it saves a territory under attack.</summary>
    public const int ShieldCost = 400;
    public const float ShieldActive = 8f;
    public const float ShieldCooldown = 30f;

    /// <summary>Double coins: watched for, not bought; the long cooldown keeps it from being the only move.</summary>
    public const float DoubleCoinsActive = 1f;
    public const float DoubleCoinsCooldown = 60f;

    // --- spells only cards offer ---

    public const int BarrageBalls = 6;
    /// <summary>Seconds the card's piercing lasts.</summary>
    public const float PierceActive = 12f;

    /// <summary>Speeds of the speed button; the first is the speed at start.</summary>
    public static readonly float[] Speeds = [1f, 2f, 3f];

    public static readonly Vec2 SpellButtonSize = new(92f, 92f);
    public const float SpellGap = 10f;
    public const float BarPadding = 12f;
    public static readonly Vec2 IconSize = new(64f, 64f);
    public static readonly Rgba SpellBackColor = new(0.16f, 0.19f, 0.27f, 1f);
    public static readonly Rgba DimIconColor = new(1f, 1f, 1f, 0.28f);
    /// <summary>Place of the bar above the bottom edge of the screen.</summary>
    public const float BarBottom = 14f;

    // Effects are shared data: one per kind of spell.
    public static readonly FreezeSpell Freeze = new() { activeTime = FreezeActive, cooldownTime = FreezeCooldown };
    public static readonly BallLauncherSpell Launcher = new() { activeTime = LauncherActive, cooldownTime = LauncherCooldown, ballNum = LauncherBalls, ballTemplate = UnitTemplate.Explodable };
    public static readonly ShieldUpgradeSpell Shield = new() { activeTime = ShieldActive, cooldownTime = ShieldCooldown };
    public static readonly AddMoneySpell DoubleCoins = new() { activeTime = DoubleCoinsActive, cooldownTime = DoubleCoinsCooldown };
    public static readonly AddMoneyUpgradeSpell CoinPurse = new();
    public static readonly BallLauncherUpgradeSpell Barrage = new() { ballNum = BarrageBalls, ballTemplate = UnitTemplate.Explodable };
    public static readonly CubePierceUpgradeSpell Pierce = new() { activeTime = PierceActive };
    public static readonly RandomUpgradeSpell RandomUpgrades = new();
    public static readonly UnitSpawnUpgradeSpell ExtraUnit = new();

    /// <summary>
    /// What one spell is: its effect, its card, its sound coming on, its price, and for a bar spell whether a card
    /// can offer it too (the deck holds those first, in bar order, then the card-only spells).
    /// </summary>
    public sealed record SpellEntry(string Name, string Description, SpellEffect Effect, Func<Texture2D> Icon, SoundEffect? Sound, int CoinCost = 0, bool NeedsAdvert = false, bool InDeck = false);

    /// <summary>The bar, left to right.</summary>
    public static readonly SpellEntry[] BarSpells =
    [
        new("Freeze", "Every enemy unit stands still for 5 seconds.", Freeze, () => SpellIcons.Freeze, SoundTable.SpellFreeze, FreezeCost, InDeck: true),
        new("Ball Launcher", "Three balls burst out of your castle and blow enemy land your way.", Launcher, () => SpellIcons.BallLauncher, SoundTable.SpellLauncher, LauncherCost),
        new("Shield", "For 8 seconds no one can take your cubes.", Shield, () => SpellIcons.ShieldIcon, SoundTable.SpellShield, ShieldCost, InDeck: true),
        new("Double Coins", "Watch an ad and your coins are doubled.", DoubleCoins, () => SpellIcons.DoubleCoinsIcon, SoundTable.SpellCoins, NeedsAdvert: true),
    ];

    /// <summary>Spells only a card offers; the bar's freeze and shield are in the deck as well.</summary>
    public static readonly SpellEntry[] CardOnlySpells =
    [
        new("Coin Purse", "200 coins, right now.", CoinPurse, () => SpellIcons.CoinStackIcon, SoundTable.SpellCoins),
        new("Ball Barrage", "Six balls burst out of your castle at once.", Barrage, () => SpellIcons.BallBarrage, SoundTable.SpellLauncher),
        new("Piercing", "For 12 seconds your units break through three cubes before they bounce.", Pierce, () => SpellIcons.PierceIcon, SoundTable.SpellPierce),
        new("Lucky Upgrades", "Two random upgrades, free.", RandomUpgrades, () => SpellIcons.RandomUpgrade, SoundTable.SpellRandom),
        new("Extra Unit", "One more unit joins you.", ExtraUnit, () => SpellIcons.ExtraUnitIcon, SoundTable.SpellSpawn),
    ];

    /// <summary>Builds the spells, the speed button and the card panel under the HUD's canvas.</summary>
    public static void AddTo(Transform hud)
    {
        int n = BarSpells.Length;
        float width = n * SpellButtonSize.X + n * SpellGap + SpellButtonSize.X * 0.8f + 2f * BarPadding;
        var bar = UiKit.Element(hud, "Spell Bar", new Vec2(0.5f, 0), new Vec2(0.5f, 0), new Vec2(0f, BarBottom), new Vec2(width, SpellButtonSize.Y + 2f * BarPadding));
        UiKit.Panel(bar, UiKit.PanelColor, UiKit.Corner + 4f);
        bar.SceneObject.AddComponent<SpellEffectsLook>(_ => { });

        var deck = new List<Spell>();
        var barSpells = new Spell[n];
        for (int i = 0; i < n; i++)
        {
            float x = BarPadding + i * (SpellButtonSize.X + SpellGap);
            barSpells[i] = SpellButton(bar.Transform, BarSpells[i], i, new Vec2(x, BarPadding));
        }
        for (int i = 0; i < n; i++)
            if (BarSpells[i].InDeck) deck.Add(barSpells[i]);

        // Card-only spells sit on active objects without graphics, so their timers run and their effects end.
        var hidden = hud.SceneObject.World.CreateObject("Card Spells", hud);
        foreach (var entry in CardOnlySpells)
        {
            var holder = hud.SceneObject.World.CreateObject(entry.Name, hidden.Transform);
            deck.Add(holder.AddComponent<Spell>(s => Describe(s, entry)));
        }

        SpeedButton(bar.Transform, new Vec2(BarPadding + n * (SpellButtonSize.X + SpellGap), BarPadding));
        CardPanelTemplate.AddTo(hud, deck.ToArray());
    }

    private static void Describe(Spell s, SpellEntry e)
    {
        s.spellEffect = e.Effect;
        s.coinCost = e.CoinCost;
        s.isRewardedAdRequired = e.NeedsAdvert;
        s.displayName = e.Name;
        s.description = e.Description;
        s.icon = e.Icon();
        s.sound = e.Sound;
    }

    private static Spell SpellButton(Transform parent, SpellEntry entry, int slot, Vec2 position)
    {
        var rt = UiKit.Element(parent, $"spell-{slot}", Vec2.Zero, Vec2.Zero, position, SpellButtonSize);
        // The outer rounded box is the state frame and takes the button's tints, so a spell the purse cannot
        // pay for shows a faded frame; the dark face sits inside it.
        var frame = UiKit.Panel(rt, SpellButtonLook.ReadyFrame, UiKit.Corner + 3f);
        var backRt = RectTransform.Create("Face", rt.Transform).Stretch(3f);
        UiKit.Panel(backRt, SpellBackColor, UiKit.Corner, blocksPointer: false);
        var button = rt.SceneObject.AddComponent<Button>(b => b.targetGraphic = frame);

        var icon = entry.Icon();
        var dim = UiKit.Element(rt.Transform, "Icon", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 4f), IconSize);
        dim.SceneObject.AddComponent<Image>(i => { i.sprite = icon; i.color = DimIconColor; i.raycastTarget = false; });
        var fillRt = UiKit.Element(rt.Transform, "Fill", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 4f), IconSize);
        var fill = fillRt.SceneObject.AddComponent<Image>(i =>
        {
            i.sprite = icon;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = 0;
            i.fillClockwise = true;
            i.raycastTarget = false;
        });

        var timeRt = UiKit.Element(rt.Transform, "Seconds", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 4f), IconSize);
        var seconds = UiKit.Label(timeRt, "", 34f);
        seconds.SceneObject.SetActive(false);

        // The pill and its figure are one object, so hiding the price of a free spell hides its pill too.
        var priceRt = UiKit.Element(rt.Transform, "Price", new Vec2(0.5f, 0), new Vec2(0.5f, 0.5f), new Vec2(0f, 2f), new Vec2(70f, 24f));
        UiKit.Panel(priceRt, new Rgba(0.05f, 0.06f, 0.09f, 0.92f), 12f, blocksPointer: false);
        var price = UiKit.Label(priceRt, "", 18f, colour: UiKit.Gold);

        var advertRt = UiKit.Element(rt.Transform, "Advert", new Vec2(1, 1), new Vec2(0.5f, 0.5f), new Vec2(-8f, -8f), new Vec2(36f, 36f));
        advertRt.SceneObject.AddComponent<Image>(i => { i.sprite = SpellIcons.AdvertSign; i.raycastTarget = false; });

        var spell = rt.SceneObject.AddComponent<Spell>(s =>
        {
            Describe(s, entry);
            s.fillImage = fill;
            s.movieObject = advertRt.SceneObject;
            s.coinText = price;
            s.button = button;
        });
        button.onClick.AddListener(spell.OnClick);
        rt.SceneObject.AddComponent<SpellButtonLook>(l =>
        {
            l.spell = spell;
            l.frame = frame;
            l.timeText = seconds;
        });
        return spell;
    }

    private static void SpeedButton(Transform parent, Vec2 position)
    {
        var size = new Vec2(SpellButtonSize.X * 0.8f, SpellButtonSize.Y);
        var rt = UiKit.Element(parent, "speed", Vec2.Zero, Vec2.Zero, position, size);
        var button = UiKit.Button(rt, "x1", UiKit.ButtonColor, 30f);
        var label = button.SceneObject.GetComponentInChildren<Text>()!;
        var speed = rt.SceneObject.AddComponent<TimeScaleManager>(m =>
        {
            m.scales = (float[])Speeds.Clone();
            m.scaleText = label;
        });
        button.onClick.AddListener(speed.OnClick);
    }
}
