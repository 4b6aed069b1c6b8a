namespace Velmora.Engine;

/// <summary>
/// Marks a page or a panel for keyboard and controller focus: which control focus starts on when it shows
/// (<see cref="first"/>; else the first control as it was built), whether it holds focus inside itself while it
/// is up (<see cref="trap"/>: a panel over the rest), and whether the arrow keys, Space and the pad's buttons
/// belong to the game under it (<see cref="gameKeys"/>: the match, where they pan, change speed and buy).
/// </summary>
public sealed class FocusScope : Component
{
    public Selectable? first;
    public bool trap;
    public bool gameKeys;
    /// <summary>Space presses like Enter; off where a stray Space (the match's speed key) must not act (skip an advertisement).</summary>
    public bool spaceSubmits = true;

    internal protected override void OnAttachedToWorld() => World.GetRegistry<FocusScope>().Add(this);
    internal protected override void OnDetachedFromWorld() => World.GetRegistry<FocusScope>().Remove(this);

    /// <summary>Whether <paramref name="obj"/> is this scope's object or lies under it.</summary>
    public bool Holds(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == SceneObject) return true;
        return false;
    }
}
