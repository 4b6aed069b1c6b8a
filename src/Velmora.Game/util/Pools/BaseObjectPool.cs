using Velmora.Engine;

namespace Velmora.Scripts.Util;

/// <summary>
/// Ready-made copies of one template, reused instead of built and destroyed. A copy is free while it is
/// hidden: take one with <see cref="GetObjectFromPool"/>, show it, and give it back by hiding it.
/// The pool only grows, and it takes every copy it made down with it when it goes.
/// </summary>
public sealed class BaseObjectPool : Component
{
    /// <summary>Every copy the pool has made, in order of creation (destroyed ones stay listed and are skipped).</summary>
    public List<SceneObject> poolObjects = new();

    private Template<SceneObject>? _objectToPool;
    private Transform? parentTransform;

    /// <summary>Sets the pool up with <paramref name="n"/> hidden copies under <paramref name="parent"/>; an earlier set of copies is forgotten, not destroyed.</summary>
    public void InitPool(Template<SceneObject> objToPool, int n, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(objToPool);
        _objectToPool = objToPool;
        poolObjects = new List<SceneObject>();
        parentTransform = parent;
        for (int i = 0; i < n; i++) CreatePoolObject(objToPool, parent);
    }

    /// <summary>The first free copy, or a new one when all are taken. It comes back hidden: showing it is the caller's job.</summary>
    public SceneObject GetObjectFromPool()
    {
        foreach (var obj in poolObjects)
            if (obj.IsAlive() && !obj.ActiveSelf) return obj;
        if (_objectToPool is null) throw new InvalidOperationException($"Pool '{Name}' was used before InitPool.");
        return CreatePoolObject(_objectToPool, parentTransform);
    }

    private SceneObject CreatePoolObject(Template<SceneObject> objToClone, Transform? t)
    {
        var copy = objToClone.Instantiate(World, t);
        copy.SetActive(false);
        poolObjects.Add(copy);
        // Only a hint for whoever reads the hierarchy; names can repeat.
        copy.Name += World.Random.Range(0, 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return copy;
    }

    protected override void OnDestroyed()
    {
        foreach (var obj in poolObjects) World.Destroy(obj);
    }
}
