using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Says, as a service of the world, that the match a manager runs is a watched replay: the services (the
/// advertisements) ask here instead of reaching into the replay player, which sits above the match's HUD.
/// </summary>
public sealed class ReplayOnScreen(GameManager manager)
{
    public GameManager Manager { get; } = manager;

    /// <summary>Marks the match of <paramref name="manager"/> as a watched replay.</summary>
    public static void Mark(GameManager manager) => manager.World.Services.Set(new ReplayOnScreen(manager));

    /// <summary>True while <paramref name="manager"/> (the running one) plays a watched replay.</summary>
    public static bool Plays(GameManager? manager) =>
        manager.IsAlive() && manager.World.Services.Find<ReplayOnScreen>() is { } r && ReferenceEquals(r.Manager, manager);
}
