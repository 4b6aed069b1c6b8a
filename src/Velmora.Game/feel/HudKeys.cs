using Velmora.Engine;
using Velmora.Scripts.Game.Player.UpgradeCards;
using Velmora.Shell;

namespace Velmora.Feel;

/// <summary>
/// The keyboard and controller route through a match. Keys, as the player bound them (1 to 4 buy the upgrades,
/// Z X C V cast the spell slots, Space changes the speed out of the box; W A S D pan, as the camera has it). On a pad
/// A X Y B buy the four upgrades, the same four with RB held cast the four spells, LB changes the speed. Each goes
/// through its button, so a key does exactly what the click would, and nothing while a panel or a full-screen
/// advertisement is up: the advertisement has the screen, and a key pressed at it must not buy, cast or speed up the
/// match hidden behind it. The marks on the buttons name the keys, or the pad's buttons while a pad is in use.
/// </summary>
public sealed class HudKeys : Component
{
    public static readonly MatchAction[] UpgradeActions = [MatchAction.BuyUnits, MatchAction.BuySpeed, MatchAction.BuyCoins, MatchAction.BuyPower];
    public static readonly MatchAction[] SpellActions = [MatchAction.Spell1, MatchAction.Spell2, MatchAction.Spell3, MatchAction.Spell4];
    /// <summary>The keys out of the box.</summary>
    public static readonly Key[] UpgradeKeys = UpgradeActions.Select(a => KeyBindings.Row(a).Default).ToArray();
    public static readonly Key[] SpellKeys = SpellActions.Select(a => KeyBindings.Row(a).Default).ToArray();

    /// <summary>Upgrade row i on the pad; with <see cref="SpellLayer"/> held, spell slot i.</summary>
    public static readonly PadButton[] PadFaces = [PadButton.A, PadButton.X, PadButton.Y, PadButton.B];
    public const PadButton SpellLayer = PadButton.RightShoulder;
    public const PadButton SpeedButton = PadButton.LeftShoulder;

    public Button[] upgrades = [];
    public Button[] spells = [];
    public Button? speed;

    /// <summary>The marks on the buttons (same order as the buttons), rewritten when the device or a binding changes.</summary>
    public Text?[] upgradeMarks = [];
    public Text?[] spellMarks = [];
    public Text? speedMark;

    private bool? padShown;
    private int bindingsShown = -1;

    /// <summary>What the mark of each control reads now, upgrades then spells then speed.</summary>
    public static string[] Legend(World world, bool pad)
    {
        var marks = new string[UpgradeActions.Length + SpellActions.Length + 1];
        for (int i = 0; i < UpgradeActions.Length; i++)
            marks[i] = pad ? Gamepad.Name(PadFaces[i]) : KeyBindings.KeyName(KeyBindings.Get(world.Settings, UpgradeActions[i]));
        for (int i = 0; i < SpellActions.Length; i++)
            marks[UpgradeActions.Length + i] = pad ? Gamepad.Name(SpellLayer) + "+" + Gamepad.Name(PadFaces[i]) : KeyBindings.KeyName(KeyBindings.Get(world.Settings, SpellActions[i]));
        marks[^1] = pad ? Gamepad.Name(SpeedButton) : KeyBindings.KeyName(KeyBindings.Get(world.Settings, MatchAction.GameSpeed));
        return marks;
    }

    protected override void OnUpdate()
    {
        RefreshMarks();
        var input = World.Input;
        if (World.Ads.IsShowing) return;
        // A key the focus took (Space closing an advertisement, Enter on a focused button) is not the game's too.
        if (EventSystem.For(World).Navigation.ActedThisFrame) return;
        var pause = SceneObject.GetComponent<PauseMenu>();
        if (pause is not null && pause.IsOpen) return;
        var cards = CardSelectionManager.Instance;
        if (cards.IsAlive() && cards.IsOpen) return;
        var gm = GameManager.Instance;
        if (gm.IsAlive() && gm.IsOver) return;
        for (int i = 0; i < upgrades.Length && i < UpgradeActions.Length; i++)
            if (KeyBindings.Down(World, UpgradeActions[i])) Press(upgrades[i]);
        for (int i = 0; i < spells.Length && i < SpellActions.Length; i++)
            if (KeyBindings.Down(World, SpellActions[i])) Press(spells[i]);
        if (KeyBindings.Down(World, MatchAction.GameSpeed)) Press(speed);

        // Pressed together within one frame counts as held too.
        bool layer = input.GetPadButton(SpellLayer) || input.GetPadButtonDown(SpellLayer);
        for (int i = 0; i < PadFaces.Length; i++)
        {
            if (!input.GetPadButtonDown(PadFaces[i])) continue;
            var row = layer ? spells : upgrades;
            if (i < row.Length) Press(row[i]);
        }
        if (input.GetPadButtonDown(SpeedButton)) Press(speed);
    }

    protected override void OnStart() => RefreshMarks();

    private void RefreshMarks()
    {
        bool pad = EventSystem.For(World).Navigation.PadInUse;
        if (padShown == pad && bindingsShown == KeyBindings.Version) return;
        padShown = pad;
        bindingsShown = KeyBindings.Version;
        var legend = Legend(World, pad);
        for (int i = 0; i < upgradeMarks.Length && i < UpgradeActions.Length; i++) SetMark(upgradeMarks[i], legend[i]);
        for (int i = 0; i < spellMarks.Length && i < SpellActions.Length; i++) SetMark(spellMarks[i], legend[UpgradeActions.Length + i]);
        SetMark(speedMark, legend[^1]);
    }

    /// <summary>Writes a key mark, widening its badge for a long name.</summary>
    internal static void SetMark(Text? mark, string text)
    {
        if (!mark.IsAlive() || mark.text == text) return;
        mark.text = text;
        // The badge widens for a long name ("Space", "RB+A") and sits over the middle of the control's top edge then.
        var badge = mark.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (badge is null) return;
        bool wide = text.Length > 1;
        var anchor = new Vec2(wide ? 0.5f : 0f, 1f);
        badge.SetAnchors(anchor, anchor);
        badge.SetPosition(wide ? 0f : 8f, -6f);
        badge.SetSize(wide ? MathF.Max(58f, 14f + 11f * text.Length) : 24f, 24f);
    }

    // A button folded away with its panel still answers its key when it could be pressed (affordable, ready).
    private static void Press(Button? b)
    {
        if (!b.IsAlive()) return;
        if (b.IsActiveAndEnabled) b.Click();
        else if (b.interactable) b.onClick.Invoke();
    }
}
