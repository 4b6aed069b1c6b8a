/*
 * Checks the rebinding of match keys from the stored value up to the table in the settings. Rebind
 * returns null when it stores a key and otherwise the sentence to show the player, and Get reads
 * the key in force for an action. The first tests use only a MemorySettingsStore; the later ones
 * run a match, where the HUD marks, the purchases and the table's captions have to follow the same
 * stored bindings.
 */
using Velmora.Engine;
using Velmora.Feel;
using Velmora.Game.Tests.Match;
using Velmora.Scenes.Templates;
using Velmora.Shell;

namespace Velmora.Game.Tests.Shell;

public class KeyBindingsTests
{
    private static MatchFixture Match() => new(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));

    /// <summary>
    /// A key is refused when another action holds it or when the menus need it. An action may be
    /// given the key it already has, as with GameSpeed and Space.
    /// </summary>
    [Theory]
    [InlineData(MatchAction.Spell1, Key.Q, null)]
    [InlineData(MatchAction.GameSpeed, Key.Space, null)] // its own key is no conflict
    [InlineData(MatchAction.Spell1, Key.X, "X is already used for \"Spell 2\".")]
    [InlineData(MatchAction.Pause, Key.W, "W is already used for \"Move view up\".")]
    [InlineData(MatchAction.BuyUnits, Key.Escape, "Escape is kept for the menus; choose another key.")]
    [InlineData(MatchAction.PanUp, Key.Up, "Up is kept for the menus; choose another key.")]
    [InlineData(MatchAction.BuyPower, Key.Tab, "Tab is kept for the menus; choose another key.")]
    public void ARebindIsStoredOrRefusedWithTheReasonAndNothingChanged(MatchAction action, Key key, string? refusal)
    {
        var store = new MemorySettingsStore();
        var before = KeyBindings.All.Select(r => KeyBindings.Get(store, r.Action)).ToArray();
        Assert.Equal(refusal, KeyBindings.Rebind(store, action, key));
        var after = KeyBindings.All.Select(r => KeyBindings.Get(store, r.Action)).ToArray();
        // Compares the whole set of bindings, so a side effect on another action would show.
        // Indexing by the enum value needs KeyBindings.All to be in the order of MatchAction.
        if (refusal is null) before[(int)action] = key;
        Assert.Equal(before, after);
    }

    /// <summary>
    /// Anything unusable reads back as the default, Alpha1 for BuyUnits. "999" is a case of its own
    /// because .NET enum parsing accepts any number in range, even one that names no member.
    /// </summary>
    [Theory]
    [InlineData("Q", Key.Q)]
    [InlineData("Banana", Key.Alpha1)]
    [InlineData("Escape", Key.Alpha1)] // an edited store cannot take the way back away
    [InlineData("999", Key.Alpha1)]
    public void AStoredKeyReadsBackOnlyWhenItIsAUsableKey(string stored, Key expected)
    {
        var store = new MemorySettingsStore();
        store.SetString(KeyBindings.Row(MatchAction.BuyUnits).StoreKey, stored);
        Assert.Equal(expected, KeyBindings.Get(store, MatchAction.BuyUnits));
    }

    [Fact]
    public void AReboundKeyBuysInTheMatchTheOldOneNoLongerDoesAndTheMarkFollowsUntilReset()
    {
        var m = Match();
        m.Human.Coins = 100_000;
        var keys = m.Hud.GetComponent<HudKeys>()!;
        var units = m.Human.upgrades.upgradesDictionary[0];
        // The order matters: BuyUnits has to give up Alpha1 first, or the next Rebind would be
        // refused because the key is in use.
        Assert.Null(KeyBindings.Rebind(m.World.Settings, MatchAction.BuyUnits, Key.Q));
        Assert.Null(KeyBindings.Rebind(m.World.Settings, MatchAction.BuyPower, Key.Alpha1));
        m.Step();
        Assert.Equal("Q", keys.upgradeMarks[0]!.text);
        Assert.Equal("1", keys.upgradeMarks[3]!.text);

        m.TapKey(Key.Alpha1);
        // Key 1 now raises entry 3 and leaves the units at 0, so the old binding is really gone.
        Assert.Equal((0, 1), (units.Level, m.Human.upgrades.upgradesDictionary[3].Level));
        m.TapKey(Key.Q);
        Assert.Equal(1, units.Level);

        KeyBindings.ResetAll(m.World.Settings);
        m.Step();
        Assert.Equal("1", keys.upgradeMarks[0]!.text);
        m.TapKey(Key.Alpha1);
        // Level 2 is the purchase made with Q plus this one with the default key.
        Assert.Equal(2, units.Level);
    }

    [Fact]
    public void TheKeysTableRebindsByKeysAloneRefusesAConflictAndStepsBackOneLevelAtATime()
    {
        var m = Match();
        var pause = m.Hud.GetComponent<PauseMenu>()!;
        var nav = EventSystem.For(m.World).Navigation;
        m.TapKey(Key.Escape);
        pause.OpenSettings();
        m.Step();
        var table = pause.settings!.keys!;
        table.Open();
        m.Step();
        Assert.Equal(KeyBindingsTemplate.ButtonName(MatchAction.BuyUnits), nav.Focused?.SceneObject.Name);

        // Enter on a focused row makes the table wait, and the next key is taken as the answer.
        m.TapKey(Key.Enter);
        Assert.Equal(MatchAction.BuyUnits, table.Waiting);
        Assert.Equal(KeyBindingsView.WaitingCaption, table.captions[0]!.text);
        m.TapKey(Key.Z); // Spell 1 has it
        // A refused key also ends the waiting, which is why the attempts below start with Enter
        // again.
        Assert.Null(table.Waiting);
        Assert.Equal("Z is already used for \"Spell 1\".", table.message!.text);
        Assert.Equal(Key.Alpha1, KeyBindings.Get(m.World.Settings, MatchAction.BuyUnits));
        Assert.Equal("1", table.captions[0]!.text);

        m.TapKey(Key.Enter);
        m.TapKey(Key.P); // the pause key is an answer here, not a command
        Assert.True(pause.IsOpen);
        Assert.Equal("P is already used for \"Pause\".", table.message!.text);

        m.TapKey(Key.Enter);
        // While the table waits, Escape only cancels the wait; it is neither stored nor used to
        // close anything.
        m.TapKey(Key.Escape); // keeps the key, the table stays
        Assert.True(table.IsOpen);
        Assert.Equal(Key.Alpha1, KeyBindings.Get(m.World.Settings, MatchAction.BuyUnits));

        m.TapKey(Key.Enter);
        m.TapKey(Key.Q);
        Assert.Equal("Q", table.captions[0]!.text);
        Assert.Equal(Key.Q, KeyBindings.Get(m.World.Settings, MatchAction.BuyUnits));

        // Nothing is waiting now, so Escape means back again: it closes the table first and the
        // settings next, and leaves the pause panel open.
        m.TapKey(Key.Escape);
        Assert.Equal((false, true), (table.IsOpen, pause.SettingsOpen));
        m.TapKey(Key.Escape);
        Assert.Equal((false, true), (pause.SettingsOpen, pause.IsOpen));
    }
}
