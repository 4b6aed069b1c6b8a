using Velmora.Engine;
using Velmora.Scripts.Game.Player.UpgradeCards;
using Velmora.Shell;

namespace Velmora.Feel;

/// <summary>
/// The keyboard route through a match: 1 to 4 buy the upgrades, Z X C V cast the spell slots, Space changes the
/// speed (W A S D pan, as the camera has it). Each goes through its button, so a key does exactly what the click
/// would, and nothing while a panel or a full-screen advertisement is up: the advertisement has the screen, and a
/// key pressed at it must not buy, cast or speed up the match hidden behind it.
/// </summary>
public sealed class HudKeys : Component
{
    public static readonly Key[] UpgradeKeys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4];
    public static readonly Key[] SpellKeys = [Key.Z, Key.X, Key.C, Key.V];

    public Button[] upgrades = [];
    public Button[] spells = [];
    public Button? speed;

    protected override void OnUpdate()
    {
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
        for (int i = 0; i < upgrades.Length && i < UpgradeKeys.Length; i++)
            if (input.GetKeyDown(UpgradeKeys[i])) Press(upgrades[i]);
        for (int i = 0; i < spells.Length && i < SpellKeys.Length; i++)
            if (input.GetKeyDown(SpellKeys[i])) Press(spells[i]);
        if (input.GetKeyDown(Key.Space)) Press(speed);
    }

    // A button folded away with its panel still answers its key when it could be pressed (affordable, ready).
    private static void Press(Button? b)
    {
        if (!b.IsAlive()) return;
        if (b.IsActiveAndEnabled) b.Click();
        else if (b.interactable) b.onClick.Invoke();
    }
}
