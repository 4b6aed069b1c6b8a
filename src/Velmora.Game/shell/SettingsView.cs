using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>
/// The live side of a settings page: shows each row's stored value (again whenever something changes it, F11
/// included) and runs the reset question.
/// </summary>
public sealed class SettingsView : Component
{
    public SceneObject? confirm;
    /// <summary>The keys table over the card, or null where the page has none.</summary>
    public KeyBindingsView? keys;

    public bool KeysOpen => keys.IsAlive() && keys.IsOpen;
    private readonly List<Action> refreshers = new();
    private int shownVersion = -1;

    public void Add(Action refresh) => refreshers.Add(refresh);

    /// <summary>Shows the stored values now.</summary>
    public void Refresh()
    {
        foreach (var r in refreshers) r();
        shownVersion = Version();
    }

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (Version() != shownVersion) Refresh();
    }

    /// <summary>A cheap fingerprint of the shown settings, so the labels are only rewritten when one changed.</summary>
    private int Version()
    {
        var store = World.Settings;
        int v = 17;
        foreach (var s in GameSettings.All)
            if (s.OnPage) v = v * 31 + s.Get(store);
        return v;
    }

    public bool ConfirmOpen => confirm.IsAlive() && confirm.ActiveSelf;

    public void AskReset()
    {
        if (confirm.IsAlive()) confirm.SetActive(true);
    }

    public void CancelReset()
    {
        if (confirm.IsAlive()) confirm.SetActive(false);
    }

    public void ConfirmReset()
    {
        CancelReset();
        var shell = DesktopShell.Instance;
        if (!shell.IsAlive() || !shell.ResetProgress()) World.Notices.Post("Your progress could not be reset; it is kept as it was.");
    }
}
