using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>What a key does in a match; each has one key of the player's choice.</summary>
public enum MatchAction
{
    BuyUnits, BuySpeed, BuyCoins, BuyPower,
    Spell1, Spell2, Spell3, Spell4,
    GameSpeed, Pause,
    PanUp, PanDown, PanLeft, PanRight,
    Rally,
}

/// <summary>One row of the bindings table: the action, its caption in the settings, its key out of the box.</summary>
public sealed record KeyBinding(MatchAction Action, string Caption, Key Default)
{
    /// <summary>The store key that keeps the player's choice (the key's name, so the list of keys can grow).</summary>
    public string StoreKey => KeyBindings.StorePrefix + Action.ToString().ToUpperInvariant();
}

/// <summary>
/// The match's keys as a table the player can change in the settings: 1 to 4 buy, Z X C V cast, Space sets the speed,
/// P pauses, W A S D pan. The keys the interface itself needs (Escape, Enter, Tab, the arrows, F11) are not on offer, so
/// no choice can take away the way back or the focus keys; a key already in use elsewhere is refused with the action
/// that holds it.
/// </summary>
public static class KeyBindings
{
    public const string StorePrefix = "KEYBIND_";

    public static IReadOnlyList<KeyBinding> All { get; } =
    [
        new(MatchAction.BuyUnits, "Buy more balls", Key.Alpha1),
        new(MatchAction.BuySpeed, "Buy faster balls", Key.Alpha2),
        new(MatchAction.BuyCoins, "Buy more coins a cube", Key.Alpha3),
        new(MatchAction.BuyPower, "Buy stronger balls", Key.Alpha4),
        new(MatchAction.Spell1, "Spell 1", Key.Z),
        new(MatchAction.Spell2, "Spell 2", Key.X),
        new(MatchAction.Spell3, "Spell 3", Key.C),
        new(MatchAction.Spell4, "Spell 4", Key.V),
        new(MatchAction.GameSpeed, "Game speed", Key.Space),
        new(MatchAction.Pause, "Pause", Key.P),
        new(MatchAction.PanUp, "Move view up", Key.W),
        new(MatchAction.PanDown, "Move view down", Key.S),
        new(MatchAction.PanLeft, "Move view left", Key.A),
        new(MatchAction.PanRight, "Move view right", Key.D),
        new(MatchAction.Rally, "Rally the balls", Key.R),
    ];

    /// <summary>Keys the interface keeps for itself: back, focus, press, fullscreen, the arrows (they pan and move focus).</summary>
    public static IReadOnlySet<Key> Reserved { get; } = new HashSet<Key>
    {
        Key.Escape, Key.Enter, Key.Tab, Key.F11, Key.Up, Key.Down, Key.Left, Key.Right,
        Key.LeftShift, Key.RightShift, Key.LeftAlt, Key.RightAlt, Key.LeftControl, Key.RightControl, Key.None,
    };

    /// <summary>Moves on with every change, so what shows a key (the marks on the match's buttons) knows to write it again.</summary>
    public static int Version => version;
    private static int version;

    public static KeyBinding Row(MatchAction action) => All[(int)action];

    /// <summary>The key bound to <paramref name="action"/>: the stored choice when it is a usable key, else the default.</summary>
    public static Key Get(ISettingsStore store, MatchAction action)
    {
        var row = Row(action);
        var stored = store.GetString(row.StoreKey, "");
        return stored.Length > 0 && Enum.TryParse<Key>(stored, out var key) && Enum.IsDefined(key) && !Reserved.Contains(key) ? key : row.Default;
    }

    public static bool Down(World world, MatchAction action) => world.Input.GetKeyDown(Get(world.Settings, action));
    public static bool Held(World world, MatchAction action) => world.Input.GetKey(Get(world.Settings, action));

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> and stores it; null when done, else why not (the key
    /// is the interface's own, or another action holds it), with nothing changed.
    /// </summary>
    public static string? Rebind(ISettingsStore store, MatchAction action, Key key)
    {
        if (Reserved.Contains(key)) return $"{KeyName(key)} is kept for the menus; choose another key.";
        foreach (var other in All)
            if (other.Action != action && Get(store, other.Action) == key)
                return $"{KeyName(key)} is already used for \"{other.Caption}\".";
        var row = Row(action);
        if (key == row.Default) store.DeleteKey(row.StoreKey);
        else store.SetString(row.StoreKey, key.ToString());
        Interlocked.Increment(ref version);
        return null;
    }

    /// <summary>Every action back on its key out of the box.</summary>
    public static void ResetAll(ISettingsStore store)
    {
        foreach (var row in All) store.DeleteKey(row.StoreKey);
        Interlocked.Increment(ref version);
    }

    /// <summary>How a key reads on a button's mark and in the table: "1", "Z", "Space".</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Alpha1 and <= Key.Alpha9 => ((int)(key - Key.Alpha1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Alpha0 => "0",
        Key.Plus => "+",
        Key.Minus => "-",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Backspace => "Bksp",
        Key.Delete => "Del",
        _ => key.ToString(),
    };
}
