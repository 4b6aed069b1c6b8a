using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Velmora.Engine;

/// <summary>
/// Base of all behaviour. The order of one frame, which every component relies on:
/// <list type="number">
/// <item>Callbacks of the services (advertisements, answers from the network) queued since the last frame,
///   through <see cref="World.Post"/>, in the order they were queued.</item>
/// <item><see cref="OnCreate"/> runs when the component is added to an active object (for a template,
///   once the whole tree is built and its fields are set), or when its object first becomes active.</item>
/// <item><see cref="OnStart"/> runs once, at the start of the first frame (or physics step) after creation,
///   before any <see cref="OnUpdate"/> or <see cref="OnFixedUpdate"/>.</item>
/// <item>Physics steps of 0.02 s of game time, as many as are due (none at time scale 0). Each step:
///   <see cref="OnFixedUpdate"/> of every component, bodies move, then
///   <see cref="OnTriggerBegin"/>/<see cref="OnTriggerEnd"/> for contacts that began or ended.</item>
/// <item><see cref="OnUpdate"/> of every component.</item>
/// <item>Sequences waiting for the next frame, for seconds or for a condition resume.</item>
/// <item><see cref="OnLateUpdate"/> of every component.</item>
/// <item>Sequences waiting for the end of the frame resume.</item>
/// <item>Destruction: objects destroyed this frame (or whose delay ran out) get
///   <see cref="OnDestroyed"/>, then count as none. A pending scene load happens last.</item>
/// </list>
/// Callbacks run only while the component is enabled and its object active in the hierarchy,
/// except <see cref="OnDestroyed"/>. Only overridden callbacks cost anything per frame.
/// Sequences keep running while the object is inactive; stopping or destroying the component ends them.
/// </summary>
// The world finds each type's overridden callbacks by reflection; the annotation keeps every component's
// methods in a trimmed (AOT) build, where they would otherwise be invisible and never run.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;
    private bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal int sequenceCount;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => sceneObject?.Name ?? GetType().Name;

    /// <summary>True once the component sits on a scene object (false only inside its constructor).</summary>
    public bool IsAttached => sceneObject is not null;

    /// <summary>A disabled component gets no per-frame callbacks (its sequences still run).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (AffectsUiLayout && sceneObject is not null) sceneObject.World.MarkUiLayoutDirty();
            if (value && sceneObject is not null && SceneObject.ActiveInHierarchy) World.ActivateComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && sceneObject is not null && sceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        if (sceneObject is not null) throw new InvalidOperationException("Component is already attached.");
        sceneObject = owner;
        owner.components.Add(this);
    }

    /// <summary>True for the components the UI layout reads (rects, canvases, graphics): adding, removing or toggling one moves the layout on.</summary>
    internal virtual bool AffectsUiLayout => false;

    /// <summary>Engine components (colliders, renderers, cameras) join their world's indexes here, before any creation step.</summary>
    internal protected virtual void OnAttachedToWorld() { }

    /// <summary>Engine components leave their world's indexes here, whatever state they reached.</summary>
    internal protected virtual void OnDetachedFromWorld() { }

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }

    // --- timed sequences ---

    /// <summary>Starts a timed sequence owned by this component; it runs to its first wait at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && sequence.Owner == this) sequence.Stop();
    }

    public void StopAllSequences() => World.Sequences.StopAll(this);

    // --- lookups and object helpers ---

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(EngineObject? target, float delaySeconds = 0f) => World.Destroy(target, delaySeconds);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
