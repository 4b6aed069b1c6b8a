using System.Diagnostics.CodeAnalysis;

namespace Velmora.Engine;

/// <summary>
/// Base of everything the scene owns (scene objects and components). Once destroyed, an object
/// counts as none: every identity test in the engine and the game goes through <see cref="Alive"/>.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>True once the end-of-frame destruction of this object has run.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>The one "is alive" test: false for null and for destroyed objects.</summary>
    public static bool Alive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe form of <see cref="EngineObject.Alive"/>: <c>x.IsAlive()</c>.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
