namespace Velmora.Engine;

/// <summary>
/// A node of the scene: a name, a layer, an active flag, a transform and its components.
/// Create them through <see cref="World.CreateObject"/> or a <see cref="Template{T}"/>.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelf = true;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>Layer index 0..31 (5 is the user interface).</summary>
    public int Layer { get; set; }

    /// <summary>Free-form tag for scene data.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Survives scene loads (set by <see cref="World.KeepAlive"/>).</summary>
    public bool KeepAlive { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        if (Transform.InUiTree) World.MarkUiLayoutDirty();
        OnHierarchyActiveMaybeChanged();
    }

    /// <summary>Runs creation steps that waited for this object (and its children) to become active.</summary>
    internal void OnHierarchyActiveMaybeChanged()
    {
        if (!ActiveInHierarchy) return;
        World.ActivateTree(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component; <paramref name="init"/> runs before the creation step, so fields are set when it runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        init(c);
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>As <see cref="AddComponent{T}(Action{T})"/>, handing <paramref name="state"/> to <paramref name="init"/>: a static step allocates nothing per object.</summary>
    public T AddComponent<T, TState>(TState state, Action<T, TState> init) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        init(c, state);
        World.OnComponentAdded(c);
        return c;
    }

    internal T AddComponent<T>(T c) where T : Component
    {
        c.Attach(this);
        World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>The first T on this object or any descendant (depth first); inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        var own = obj.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in obj.Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.activeSelf) continue;
            var found = FindInChildren<T>(child.SceneObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, results, includeInactive);
    }

    private static void Collect<T>(SceneObject obj, List<T> results, bool includeInactive) where T : class
    {
        obj.GetComponents(results);
        foreach (var child in obj.Transform.Children)
            if (includeInactive || child.SceneObject.activeSelf) Collect(child.SceneObject, results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => destroyed ? $"{Name} (destroyed)" : Name;
}
