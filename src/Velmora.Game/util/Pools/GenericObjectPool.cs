using Velmora.Engine;

namespace Velmora.Scripts.Util;

/// <summary>
/// A pool of components of one type: each copy is a fresh instance of the template, and a copy is free while
/// its object is not active in the hierarchy (so a copy under a hidden parent counts as free too).
/// </summary>
public class GenericObjectPool<T> : Component where T : Component
{
    /// <summary>Every copy the pool has made, in order of creation (destroyed ones stay listed and are skipped).</summary>
    public List<T> poolObjects = new();

    private Template<T>? _objectToPool;
    private Transform? parentTransform;

    /// <summary>Sets the pool up with <paramref name="n"/> hidden copies under <paramref name="parent"/>; an earlier set of copies is forgotten, not destroyed.</summary>
    public void InitPool(Template<T> objToPool, int n, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(objToPool);
        _objectToPool = objToPool;
        poolObjects = new List<T>();
        parentTransform = parent;
        for (int i = 0; i < n; i++) CreatePoolObject(objToPool, parent);
    }

    /// <summary>The first free copy, or a new one when all are taken. It comes back hidden: showing it is the caller's job.</summary>
    public T GetObjectFromPool()
    {
        foreach (var item in poolObjects)
            if (item.IsAlive() && !item.SceneObject.ActiveInHierarchy) return item;
        if (_objectToPool is null) throw new InvalidOperationException($"Pool '{Name}' was used before InitPool.");
        return CreatePoolObject(_objectToPool, parentTransform);
    }

    private T CreatePoolObject(Template<T> objToClone, Transform? t)
    {
        var copy = objToClone.Instantiate(World, t);
        copy.SceneObject.SetActive(false);
        poolObjects.Add(copy);
        return copy;
    }

    protected override void OnDestroyed()
    {
        foreach (var item in poolObjects)
            if (item.IsAlive()) World.Destroy(item.SceneObject);
    }
}
