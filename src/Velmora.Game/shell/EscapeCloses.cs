using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>
/// Marks a panel that Escape closes. The menu's Escape goes to the top panel first (the one built last, so drawn
/// over the others) and asks about quitting only when no such panel is open.
/// </summary>
public sealed class EscapeCloses : Component
{
    /// <summary>What Escape does to the panel: the same as its own close button (Skip, Close, Collect…).</summary>
    public Action? close;

    /// <summary>The open panel drawn on top under <paramref name="root"/>, or null when none is open.</summary>
    public static EscapeCloses? Top(SceneObject root)
    {
        var open = root.GetComponentsInChildren<EscapeCloses>();
        return open.Length == 0 ? null : open[^1];
    }

    public static void Mark(SceneObject panel, Action close) => panel.AddComponent<EscapeCloses>(e => e.close = close);
}
