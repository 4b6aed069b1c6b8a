using System.Diagnostics.CodeAnalysis;

namespace Velmora.Engine;

/// <summary>Everything a world is started with; hosts and tests fill it in.</summary>
public sealed class WorldOptions
{
    public int Seed { get; init; }
    public ISettingsStore? Settings { get; init; }
    public IInput? Input { get; init; }
    public IAudio? Audio { get; init; }
    public IAnalytics? Analytics { get; init; }
    public ILinkOpener? Links { get; init; }
    /// <summary>The advertising service; the local in-window one when none is given.</summary>
    public Func<World, IAdvertisingService>? Ads { get; init; }
    /// <summary>HTTP for the online services; none (every request fails at once) when none is given.</summary>
    public IHttpClient? Http { get; init; }
    public IWindowControl? Window { get; init; }
    /// <summary>The calendar day and hour as the machine's clock has them (the system's when none is given); matches never read it.</summary>
    public TimeProvider? Calendar { get; init; }
    /// <summary>The profile folder, for files the game keeps beside the store (replays); none for a world that keeps no files.</summary>
    public string? DataFolder { get; init; }
}

/// <summary>
/// One running game: its scene objects, clock, global generator, sequences, physics, scenes and services.
/// Global state of the game (singleton slots, static flags) belongs to the world, and a new world starts
/// it afresh. All of it runs on one thread; <see cref="Current"/> is per thread so tests can run side by side.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    /// <summary>Raised when a world is created, so statics of the game can return to their defaults.</summary>
    public static event Action<World>? Created;

    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => current;

    private readonly List<SceneObject> roots = new();
    private readonly List<Component> createQueue = new();
    private readonly List<Component> startQueue = new();
    private readonly List<Component> fixedList = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> lateList = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject target, double at)> delayedDestroys = new();
    private readonly Dictionary<Type, object> registries = new();
    private int creationDepth;
    private bool listsDirty;
    private bool rootsDirty;
    private readonly HashSet<Transform> dirtyParents = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> callbacks = new();
    private int objectCount;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = new Clock();
        Services = new WorldServices(this);
        Random = new GameRandom(options.Seed);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Settings = options.Settings ?? new MemorySettingsStore();
        Input = options.Input ?? new SimulatedInput();
        Sound = new AudioMixer(options.Audio ?? new SilentAudio());
        Analytics = options.Analytics ?? new NoAnalytics();
        Links = options.Links ?? new NoLinkOpener();
        Calendar = options.Calendar ?? TimeProvider.System;
        DataFolder = options.DataFolder;
        Http = options.Http ?? new NoNetworkHttpClient();
        Window = options.Window ?? new NoWindow();
        MakeCurrent();
        // The host hands the world its advertising service; a world given none has none to show.
        Ads = options.Ads?.Invoke(this) ?? new NoAdvertisingService(this);
        Created?.Invoke(this);
    }

    public Clock Clock { get; }
    public GameRandom Random { get; }
    public SequenceRunner Sequences { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public ISettingsStore Settings { get; set; }
    public IInput Input { get; set; }
    /// <summary>The sound device; the game plays through <see cref="Sound"/>, which sets every level.</summary>
    public IAudio Audio { get => Sound.Device; set => Sound.Device = value; }
    /// <summary>Volumes, effect voices and music.</summary>
    public AudioMixer Sound { get; }
    public IAnalytics Analytics { get; set; }
    public ILinkOpener Links { get; set; }
    /// <summary>The machine's date and time, for what follows the calendar (the board of the day); game time is <see cref="Time"/>'s.</summary>
    public TimeProvider Calendar { get; set; }
    /// <summary>The profile folder for the game's own files, or none (tests, throw-away worlds).</summary>
    public string? DataFolder { get; set; }

    /// <summary>Texts for the player from the engine's services, shown by the game when it can.</summary>
    public PlayerNotices Notices { get; } = new();
    public IAdvertisingService Ads { get; set; }
    public IHttpClient Http { get; set; }
    public IWindowControl Window { get; set; }

    /// <summary>The player asked to quit: the host ends the run after this frame, closing the store and the log as usual.</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;
    public int ObjectCount => objectCount;

    public void MakeCurrent() => current = this;

    // --- objects ---

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        objectCount++;
        if (parent is null) roots.Add(obj);
        else
        {
            obj.Transform.AttachToNewParent(parent);
            obj.Layer = parent.SceneObject.Layer;
        }
        return obj;
    }

    /// <summary>Runs <paramref name="build"/> with creation steps held back until the whole tree exists.</summary>
    public T Build<T>(Func<T> build) => Build(build, static b => b());

    /// <summary>As <see cref="Build{T}(Func{T})"/>, handing <paramref name="state"/> to the step: a static step allocates nothing per call.</summary>
    public T Build<TState, T>(TState state, Func<TState, T> build)
    {
        creationDepth++;
        try
        {
            return build(state);
        }
        finally
        {
            if (--creationDepth == 0) FlushCreations();
        }
    }

    internal void OnParentChanged(SceneObject obj, bool wasRoot)
    {
        var isRoot = obj.Transform.Parent is null;
        if (wasRoot && !isRoot)
        {
            var i = roots.LastIndexOf(obj);
            if (i >= 0) roots.RemoveAt(i);
        }
        else if (!wasRoot && isRoot && !obj.destroyed) roots.Add(obj);
    }

    /// <summary>
    /// Moves on whenever something the UI layout reads may have changed (a rect, a canvas, an element's
    /// active flag, place in the hierarchy or graphic); an unchanged layout is not built again.
    /// </summary>
    internal int UiLayoutVersion { get; private set; }

    internal void MarkUiLayoutDirty() => UiLayoutVersion++;

    /// <summary>The UI layout last built for this world, kept until <see cref="UiLayoutVersion"/> or the screen moves.</summary>
    internal UiLayoutCache UiLayout { get; } = new();

    internal void OnComponentAdded(Component c)
    {
        if (c.AffectsUiLayout)
        {
            c.SceneObject.Transform.uiRefs++;
            MarkUiLayoutDirty();
        }
        c.OnAttachedToWorld();
        if (creationDepth > 0) createQueue.Add(c);
        else if (c.SceneObject.ActiveInHierarchy) Create(c);
    }

    private void FlushCreations()
    {
        // Creation steps may build more objects; they join the queue and run in this same pass.
        for (int i = 0; i < createQueue.Count; i++)
        {
            var c = createQueue[i];
            if (!c.destroyed && c.SceneObject.ActiveInHierarchy) Create(c);
        }
        createQueue.Clear();
    }

    private void Create(Component c)
    {
        if (c.created || c.destroyed || c.destroyQueued) return;
        c.created = true;
        try
        {
            c.OnCreate();
        }
        catch (Exception e)
        {
            Log.Error($"Creation step of {c} failed: {e}");
        }
        if (c.Enabled && !c.destroyed) QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        startQueue.Add(c);
    }

    internal void ActivateTree(SceneObject obj)
    {
        if (creationDepth > 0) return; // the flush at the end of the build will see it
        foreach (var c in obj.components) ActivateComponent(c);
        foreach (var child in obj.Transform.Children)
            if (child.SceneObject.ActiveSelf) ActivateTree(child.SceneObject);
    }

    internal void ActivateComponent(Component c)
    {
        if (c.destroyed || creationDepth > 0) return;
        if (!c.created) Create(c);
        else if (c.Enabled) QueueStart(c);
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.destroyed || c.started || !c.IsActiveAndEnabled || IsDestroyQueued(c)) continue;
            c.started = true;
            try
            {
                c.OnStart();
            }
            catch (Exception e)
            {
                Log.Error($"First-frame step of {c} failed: {e}");
            }
            var overrides = CallbackTable.For(c.GetType());
            if (overrides.fixedUpdate) fixedList.Add(c);
            if (overrides.update) updateList.Add(c);
            if (overrides.lateUpdate) lateList.Add(c);
        }
        startQueue.Clear();
    }

    /// <summary>Destroyed before its first frame came (e.g. a duplicate service): it never starts.</summary>
    private static bool IsDestroyQueued(Component c)
    {
        if (c.destroyQueued) return true;
        for (var t = c.SceneObject.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.destroyQueued) return true;
        return false;
    }

    // --- destruction ---

    /// <summary>Destroys at the end of the frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.destroyed || target.destroyQueued) return;
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((target, Clock.TimeAsDouble + delaySeconds));
            return;
        }
        target.destroyQueued = true;
        destroyQueue.Add(target);
    }

    private void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = Clock.TimeAsDouble;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].at > now) continue;
                Destroy(delayedDestroys[i].target);
                delayedDestroys.RemoveAt(i);
            }
        }
        // Destruction steps may destroy more; those run in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: DestroyObjectNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
        // Detaching is batched: a board of thousands of cubes goes in one pass per parent.
        if (rootsDirty)
        {
            roots.RemoveAll(static o => o.destroyed);
            rootsDirty = false;
        }
        foreach (var parent in dirtyParents) parent.RemoveDestroyedChildren();
        dirtyParents.Clear();
        if (listsDirty)
        {
            fixedList.RemoveAll(static c => c.destroyed);
            updateList.RemoveAll(static c => c.destroyed);
            lateList.RemoveAll(static c => c.destroyed);
            listsDirty = false;
        }
    }

    private void DestroyObjectNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
            DestroyObjectNow(obj.Transform.GetChild(i).SceneObject);
        for (int i = obj.components.Count - 1; i >= 0; i--) DestroyComponentNow(obj.components[i]);
        obj.destroyed = true;
        objectCount--;
        var parent = obj.Transform.Parent;
        if (parent is null) rootsDirty = true;
        else dirtyParents.Add(parent);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.created)
        {
            try
            {
                c.OnDestroyed();
            }
            catch (Exception e)
            {
                Log.Error($"Destruction step of {c} failed: {e}");
            }
        }
        Sequences.OwnerDestroyed(c);
        c.OnDetachedFromWorld();
        if (c.AffectsUiLayout)
        {
            c.SceneObject.Transform.uiRefs--;
            MarkUiLayoutDirty();
        }
        c.destroyed = true;
        if (c.started) listsDirty = true;
        if (!c.SceneObject.destroyed) c.SceneObject.components.Remove(c);
    }

    // --- keep-alive and scenes ---

    /// <summary>Keeps the object's whole root tree alive across scene loads.</summary>
    public void KeepAlive(SceneObject obj) => obj.Transform.Root.SceneObject.KeepAlive = true;

    internal void UnloadSceneObjects()
    {
        foreach (var root in roots.ToArray())
            if (!root.KeepAlive) Destroy(root);
        for (int i = 0; i < delayedDestroys.Count; i++)
            if (delayedDestroys[i].target is { } t && !IsKeptAlive(t)) Destroy(t);
        RunDestroys();
    }

    private static bool IsKeptAlive(EngineObject o) => o switch
    {
        SceneObject so => so.Transform.Root.SceneObject.KeepAlive,
        Component c => c.SceneObject.Transform.Root.SceneObject.KeepAlive,
        _ => false,
    };

    // --- per-world registries and singleton slots ---

    /// <summary>The live components of one engine kind (renderers, colliders, cameras, canvases…), in creation order.</summary>
    public Registry<T> GetRegistry<T>() where T : Component
    {
        if (!registries.TryGetValue(typeof(T), out var r))
            registries[typeof(T)] = r = new Registry<T>();
        return (Registry<T>)r;
    }

    /// <summary>The world's services by type: singleton instances, per-world state and flags (see <see cref="WorldServices"/>).</summary>
    public WorldServices Services { get; }

    // --- callbacks from services ---

    /// <summary>
    /// Queues <paramref name="callback"/> to run on the main thread at the start of the next frame. Services call
    /// it from any thread; what a callback queues runs a frame later, so a chain of callbacks cannot hold a frame.
    /// </summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Enqueue(callback);
    }

    /// <summary>
    /// Hands the value of <paramref name="task"/> to <paramref name="then"/> on the main thread, at the start of the
    /// frame after it ends; a task that faults goes to <paramref name="failed"/> instead (or to the log).
    /// </summary>
    public void WhenDone<T>(Task<T> task, Action<T> then, Action<Exception>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        _ = Deliver(task, then, failed);
    }

    private async Task Deliver<T>(Task<T> task, Action<T> then, Action<Exception>? failed)
    {
        T value;
        try
        {
            value = await task.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (failed is not null) Post(() => failed(e));
            else Log.Error($"A service task failed: {e}");
            return;
        }
        Post(() => then(value));
    }

    /// <summary>Callbacks waiting for the next frame.</summary>
    public int PendingCallbacks => callbacks.Count;

    private void RunCallbacks()
    {
        for (int n = callbacks.Count; n > 0 && callbacks.TryDequeue(out var callback); n--)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error($"A service callback failed: {e}");
            }
        }
    }

    // --- the frame ---

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> real seconds, in the order the component comment lists.</summary>
    /// <summary>
    /// When set, a frame of the host runs the frames this gives for the host's frame time instead of one of that
    /// length: a recorded match plays back at its own frame lengths, several of them a drawn frame when sped up.
    /// </summary>
    public Func<float, IEnumerable<float>>? FrameSource { get; set; }

    public void Tick(float unscaledDeltaTime)
    {
        if (FrameSource is { } source)
        {
            foreach (var dt in source(unscaledDeltaTime)) TickOnce(dt);
            return;
        }
        TickOnce(unscaledDeltaTime);
    }

    private void TickOnce(float unscaledDeltaTime)
    {
        MakeCurrent();
        int steps = Clock.BeginFrame(unscaledDeltaTime);
        RunCallbacks();
        RunStarts();
        for (int s = 0; s < steps; s++)
        {
            Clock.InFixedStep = true;
            try
            {
                Clock.AdvanceFixed();
                Invoke(fixedList, Callback.Fixed);
                Physics.Step(Clock.FixedDeltaTime);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            RunStarts();
        }
        Invoke(updateList, Callback.Update);
        Sequences.ResumeFrameWaits();
        Invoke(lateList, Callback.Late);
        Sequences.ResumeEndOfFrame();
        RunDestroys();
        Scenes.RunPendingLoad();
        // Creation steps of a scene loaded just now may destroy (a duplicate service): gone before the frame is drawn.
        if (destroyQueue.Count > 0) RunDestroys();
        RunStarts();
        Sound.Update(unscaledDeltaTime);
    }

    private enum Callback { Fixed, Update, Late }

    private static void Invoke(List<Component> list, Callback which)
    {
        // Components started during this pass join the list behind the snapshot and run from the next pass.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            try
            {
                switch (which)
                {
                    case Callback.Fixed: c.OnFixedUpdate(); break;
                    case Callback.Update: c.OnUpdate(); break;
                    default: c.OnLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{which} of {c} failed: {e}");
            }
        }
    }
}

/// <summary>Live components of one kind; engine components join and leave it themselves.</summary>
public sealed class Registry<T> where T : Component
{
    private readonly List<T> items = new();
    private readonly HashSet<T> removed = new();

    public IReadOnlyList<T> Items
    {
        get
        {
            if (removed.Count > 0) Purge();
            return items;
        }
    }

    public int Count => items.Count - removed.Count;
    public int Version { get; private set; }

    internal void Add(T item) { if (!removed.Remove(item)) items.Add(item); Version++; }

    internal void Remove(T item)
    {
        removed.Add(item);
        Version++;
        // A registry nobody reads (no window draws, say) would otherwise keep every component ever removed, and with
        // it the whole board each one belonged to: a headless run of restarted matches grew without end. Purging
        // once a quarter has gone keeps it in proportion to what is alive, at a constant cost per removal.
        if (removed.Count >= 64 && removed.Count * 4 >= items.Count) Purge();
    }

    private void Purge()
    {
        items.RemoveAll(removed.Contains);
        removed.Clear();
    }
}

/// <summary>Which callbacks a component type overrides; types that override nothing cost nothing per frame.</summary>
internal readonly record struct CallbackTable(bool fixedUpdate, bool update, bool lateUpdate)
{
    private static readonly Dictionary<Type, CallbackTable> cache = new();
    private static readonly Lock gate = new();

    // Components keep their methods under trimming (see Component), so the lookup below finds the overrides.
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static CallbackTable For([DynamicallyAccessedMembers(Methods)] Type type)
    {
        lock (gate)
        {
            if (cache.TryGetValue(type, out var t)) return t;
            t = new CallbackTable(Overrides(type, "OnFixedUpdate"), Overrides(type, "OnUpdate"), Overrides(type, "OnLateUpdate"));
            cache[type] = t;
            return t;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
