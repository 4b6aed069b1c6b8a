using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>
/// The keys table of the settings: one button per match action showing its key. Pressing one waits for the next key
/// (Escape, or B on a pad, keeps the old one); a key the interface keeps or another action holds is refused with
/// the reason in the line under the table. "Reset keys" puts every action back on its key out of the box.
/// </summary>
public sealed class KeyBindingsView : Component
{
    public static readonly Rgba RefusedColor = new(1f, 0.55f, 0.5f, 1f);
    public static readonly Rgba DoneColor = new(0.6f, 0.95f, 0.6f, 1f);
    public static readonly Rgba HintColor = new(0.78f, 0.82f, 0.92f, 1f);
    public const string WaitingCaption = "Press a key";

    public SceneObject? panel;
    public Text? message;
    /// <summary>One caption per row of <see cref="KeyBindings.All"/>, in its order.</summary>
    public Text?[] captions = [];

    private int waiting = -1;
    private int listenFrame;
    private static readonly Key[] allKeys = Enum.GetValues<Key>();

    public bool IsOpen => panel.IsAlive() && panel.ActiveSelf;
    /// <summary>The action waiting for its new key, or null.</summary>
    public MatchAction? Waiting => waiting >= 0 ? (MatchAction)waiting : null;

    public void Open()
    {
        if (panel.IsAlive()) panel.SetActive(true);
        StopListening();
        Say("Choose an action, then press its new key.", HintColor);
        Refresh();
    }

    public void Close()
    {
        StopListening();
        if (panel.IsAlive()) panel.SetActive(false);
    }

    /// <summary>Waits for the key that <paramref name="action"/> should have.</summary>
    public void Listen(MatchAction action)
    {
        Refresh();
        waiting = (int)action;
        listenFrame = World.Clock.FrameCount;
        EventSystem.For(World).Navigation.KeyCapture = this;
        var row = KeyBindings.Row(action);
        if (waiting < captions.Length && captions[waiting].IsAlive()) captions[waiting]!.text = WaitingCaption;
        Say($"Press the new key for \"{row.Caption}\" (Esc keeps {KeyBindings.KeyName(KeyBindings.Get(World.Settings, action))}).", HintColor);
    }

    /// <summary>Escape or the pad's B: a wait for a key ends keeping the old key; else the table closes.</summary>
    public void Back()
    {
        if (waiting < 0)
        {
            Close();
            return;
        }
        var row = KeyBindings.Row((MatchAction)waiting);
        StopListening();
        Refresh();
        Say($"\"{row.Caption}\" keeps {KeyBindings.KeyName(KeyBindings.Get(World.Settings, row.Action))}.", HintColor);
    }

    public void ResetAll()
    {
        StopListening();
        KeyBindings.ResetAll(World.Settings);
        Refresh();
        Say("Every key is back as it came.", DoneColor);
    }

    /// <summary>Takes <paramref name="key"/> for the action waiting; false with the reason shown when it is refused.</summary>
    public bool Choose(Key key)
    {
        if (waiting < 0) return false;
        var action = (MatchAction)waiting;
        StopListening();
        var why = KeyBindings.Rebind(World.Settings, action, key);
        Refresh();
        if (why is not null) Say(why, RefusedColor);
        else Say($"\"{KeyBindings.Row(action).Caption}\" is now {KeyBindings.KeyName(key)}.", DoneColor);
        return why is null;
    }

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        var input = World.Input;
        var nav = EventSystem.For(World).Navigation;
        if (nav.TakeBack())
        {
            Back();
            return;
        }
        if (waiting < 0) return;
        // The press that started the wait (Enter on the row) is not the new key.
        if (World.Clock.FrameCount == listenFrame) return;
        foreach (var k in allKeys)
        {
            if (k == Key.None || !input.GetKeyDown(k)) continue;
            Choose(k);
            return;
        }
    }

    private void StopListening()
    {
        waiting = -1;
        var nav = EventSystem.For(World).Navigation;
        if (nav.KeyCapture == this) nav.KeyCapture = null;
    }

    public void Refresh()
    {
        var store = World.Settings;
        for (int i = 0; i < captions.Length && i < KeyBindings.All.Count; i++)
            if (captions[i].IsAlive()) captions[i]!.text = KeyBindings.KeyName(KeyBindings.Get(store, KeyBindings.All[i].Action));
    }

    private void Say(string text, Rgba colour)
    {
        if (!message.IsAlive()) return;
        message.text = text;
        message.color = colour;
    }
}
