namespace Velmora.Engine;

/// <summary>How long a service set on a world lives: as long as the world, or until the next scene load.</summary>
public enum ServiceLife { World, Scene }

/// <summary>
/// The one home of "one per world": the world's services by type (singleton instances, the music, the event
/// system, the game's flags). A fresh world starts empty, so nothing of one run or test reaches the next, and a
/// scene-lived service is dropped when a scene is loaded. Looking a service up is an array read: every type gets
/// its slot number once for the whole process.
/// </summary>
public sealed class WorldServices
{
    private static int typeCount;

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref typeCount) - 1;
    }

    private object?[] values = new object?[16];
    private ServiceLife[] lives = new ServiceLife[16];
    private readonly World world;

    internal WorldServices(World world) => this.world = world;

    /// <summary>The service of type <typeparamref name="T"/>; throws when none was set.</summary>
    public T Get<T>() where T : class =>
        TryGet<T>(out var v) ? v : throw new InvalidOperationException($"The world has no {typeof(T).Name}.");

    public bool TryGet<T>(out T value) where T : class
    {
        int i = Slot<T>.Index;
        var v = i < values.Length ? values[i] : null;
        value = (v as T)!;
        return v is not null;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null.</summary>
    public T? Find<T>() where T : class
    {
        int i = Slot<T>.Index;
        return i < values.Length ? values[i] as T : null;
    }

    /// <summary>Sets (or with null clears) the service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value, ServiceLife life = ServiceLife.World) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= values.Length)
        {
            int n = Math.Max(values.Length * 2, i + 1);
            Array.Resize(ref values, n);
            Array.Resize(ref lives, n);
        }
        values[i] = value;
        lives[i] = life;
    }

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<World, T> make, ServiceLife life = ServiceLife.World) where T : class
    {
        if (TryGet<T>(out var v)) return v;
        v = make(world);
        Set(v, life);
        return v;
    }

    /// <summary>A scene is being loaded: the scene-lived services go with it.</summary>
    internal void EndScene()
    {
        for (int i = 0; i < values.Length; i++)
            if (lives[i] == ServiceLife.Scene) values[i] = null;
    }
}
