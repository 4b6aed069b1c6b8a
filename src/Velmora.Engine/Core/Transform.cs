namespace Velmora.Engine;

public enum Space { Self, World }

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent.
/// The world matrix is cached and invalidated down the hierarchy on every change.
/// </summary>
public sealed class Transform
{
    private Vec3 localPosition;
    private Quat localRotation = Quat.Identity;
    private Vec3 localScale = Vec3.One;
    private Transform? parent;
    // Made with the first child: most objects (every cell of a board) never have one.
    private List<Transform>? children;
    private Mat4 localToWorld = Mat4.Identity;
    private bool worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => parent;
    public int ChildCount => children?.Count ?? 0;
    public Transform GetChild(int index) => children is { } c ? c[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public IReadOnlyList<Transform> Children => children ?? (IReadOnlyList<Transform>)Array.Empty<Transform>();

    /// <summary>Bumped on every change to this transform or an ancestor; lets caches skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vec3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quat LocalRotation
    {
        get => localRotation;
        set { localRotation = StableMath.Normalize(value); MarkDirty(); }
    }

    public Vec3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees (z, then x, then y).</summary>
    public Vec3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vec3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (parent is null) LocalPosition = value;
            else
            {
                LocalPosition = StableMath.TransformPoint(value, parent.WorldToLocalMatrix);
            }
        }
    }

    public Quat Rotation
    {
        get => parent is null ? localRotation : StableMath.Normalize(StableMath.Multiply(parent.Rotation, localRotation));
        set => LocalRotation = parent is null ? value : StableMath.Multiply(StableMath.Inverse(parent.Rotation), value);
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vec3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The scale of the whole chain, ignoring any skew.</summary>
    public Vec3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vec3 Forward => StableMath.Rotate(Rotation, Vec3.UnitZ);
    public Vec3 Right => StableMath.Rotate(Rotation, Vec3.UnitX);
    public Vec3 Up => StableMath.Rotate(Rotation, Vec3.UnitY);

    public Mat4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Placement feeds the simulation (colliders, ray casts), so it is built with the same bits on every CPU.
                var local = StableMath.TranslationRotationScale(localPosition, localRotation, localScale);
                localToWorld = parent is null ? local : StableMath.Multiply(local, parent.LocalToWorldMatrix);
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    public Mat4 WorldToLocalMatrix
    {
        get
        {
            // Every move of a body sets its world position through its parent's inverse, which seldom changes:
            // kept until this transform or an ancestor changes, it is the same matrix inverted once.
            var cache = inverse ??= new InverseCache { version = Version - 1 };
            if (cache.version != Version)
            {
                StableMath.Invert(LocalToWorldMatrix, out cache.matrix);
                cache.version = Version;
            }
            return cache.matrix;
        }
    }

    private sealed class InverseCache
    {
        public Mat4 matrix;
        public int version;
    }

    // Made the first time the inverse is asked for: only parents of moving objects ever are.
    private InverseCache? inverse;

    public Vec3 TransformPoint(Vec3 p) => StableMath.TransformPoint(p, LocalToWorldMatrix);
    public Vec3 InverseTransformPoint(Vec3 p) => StableMath.TransformPoint(p, WorldToLocalMatrix);
    public Vec3 TransformDirection(Vec3 d) => StableMath.Rotate(Rotation, d);
    public Vec3 InverseTransformDirection(Vec3 d) => StableMath.Rotate(StableMath.Inverse(Rotation), d);

    /// <summary>Moves by <paramref name="delta"/>, along the object's own axes unless <paramref name="relativeTo"/> is World.</summary>
    public void Translate(Vec3 delta, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns by Euler angles in degrees about the object's own axes (or the world's).</summary>
    public void Rotate(Vec3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = StableMath.Multiply(localRotation, q);
        else Rotation = StableMath.Multiply(q, Rotation);
    }

    public void LookAt(Vec3 worldTarget) => Rotation = MathUtil.LookRotation(worldTarget - Position);

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t is not null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");

        Vec3 pos = default, scale = default;
        Quat rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        var wasRoot = parent is null;
        if (InUiTree || (newParent?.InUiTree ?? false)) SceneObject.World.MarkUiLayoutDirty();
        parent?.children?.Remove(this);
        parent = newParent;
        newParent?.AddChild(this);
        SceneObject.World.OnParentChanged(SceneObject, wasRoot);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vec3.One;
            LocalScale = new Vec3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        else MarkDirty();

        SceneObject.OnHierarchyActiveMaybeChanged();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => parent?.children?.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent?.children is not { } siblings) return;
        siblings.Remove(this);
        siblings.Add(this);
        if (InUiTree) SceneObject.World.MarkUiLayoutDirty();
    }

    /// <summary>The direct child with this name, or a path "a/b/c" of them.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            if (t.children is { } list)
                foreach (var c in list)
                    if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>First placement of a fresh object under its parent, at the parent's origin.</summary>
    internal void AttachToNewParent(Transform newParent)
    {
        parent = newParent;
        newParent.AddChild(this);
        MarkDirty();
    }

    private void AddChild(Transform child) => (children ??= new List<Transform>()).Add(child);

    internal void RemoveDestroyedChildren() => children?.RemoveAll(static c => c.SceneObject.destroyed);

    /// <summary>Colliders on this object; while there are any, the physics hears of every move.</summary>
    internal int physicsRefs;

    /// <summary>UI components (rects, canvases, graphics) on this object; while there are any, a move moves the UI layout on.</summary>
    internal int uiRefs;

    /// <summary>True when this object or one of its ancestors carries UI, so its active flag and place in the hierarchy shape the layout.</summary>
    internal bool InUiTree
    {
        get
        {
            for (var t = this; t is not null; t = t.parent)
                if (t.uiRefs > 0) return true;
            return false;
        }
    }

    private void MarkDirty()
    {
        Version++;
        if (uiRefs > 0) SceneObject.World.MarkUiLayoutDirty();
        if (physicsRefs > 0) SceneObject.World.Physics.OnTransformChanged(this);
        if (worldDirty && ChildCount == 0) return;
        worldDirty = true;
        if (children is { } list)
            for (int i = 0; i < list.Count; i++) list[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (physicsRefs > 0) SceneObject.World.Physics.OnTransformChanged(this);
        worldDirty = true;
        if (children is { } list)
            for (int i = 0; i < list.Count; i++) list[i].MarkDirtyFromParent();
    }
}
