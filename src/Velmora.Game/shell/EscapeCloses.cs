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
    /// <summary>The panel dims the whole screen: the banner steps down while it is up, so nothing stays bright over it.</summary>
    public bool dims;

    /// <summary>The last frame a dimming panel was up in its world.</summary>
    private sealed class DimmedAt
    {
        public int Frame = int.MinValue / 2;
    }

    // Runs only while the panel is shown.
    protected override void OnUpdate()
    {
        if (dims) World.Services.GetOrAdd(static _ => new DimmedAt()).Frame = World.Clock.FrameCount;
    }

    /// <summary>A dimming panel was up in this frame or the one before.</summary>
    public static bool Dimmed(World world) =>
        world.Services.Find<DimmedAt>() is { } d && world.Clock.FrameCount - d.Frame <= 1;

    /// <summary>The open panel drawn on top under <paramref name="root"/>, or null when none is open.</summary>
    public static EscapeCloses? Top(SceneObject root)
    {
        var open = root.GetComponentsInChildren<EscapeCloses>();
        return open.Length == 0 ? null : open[^1];
    }

    public static void Mark(SceneObject panel, Action close, bool dims = false) => panel.AddComponent<EscapeCloses>(e =>
    {
        e.close = close;
        e.dims = dims;
    });
}
