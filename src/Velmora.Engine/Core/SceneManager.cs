namespace Velmora.Engine;

/// <summary>
/// Scenes registered by name; the build index is the order of registration. Loading replaces every
/// object that is not kept alive, at the end of the frame in which it is asked for.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<(string name, Action<World> build)> scenes = new();
    private int pending = -1;

    internal SceneManager(World world) => this.world = world;

    public int Count => scenes.Count;
    public string? ActiveSceneName { get; private set; }
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene's objects are built.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action<World> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already registered.", nameof(name));
        scenes.Add((name, build));
    }

    public int IndexOf(string name) => scenes.FindIndex(s => s.name == name);

    /// <summary>Loads the scene at the end of this frame; an unknown name is logged and ignored.</summary>
    public void LoadScene(string name)
    {
        var i = IndexOf(name);
        if (i < 0) { Log.Error($"Scene '{name}' is not registered."); return; }
        pending = i;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.Count) { Log.Error($"No scene at build index {buildIndex}."); return; }
        pending = buildIndex;
    }

    /// <summary>Loads at once (hosts use this for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        RunPendingLoad();
    }

    internal void RunPendingLoad()
    {
        // Runs every frame: the load itself lives in its own method so its closure is only made when a load is due.
        if (pending < 0) return;
        Load(pending);
    }

    private void Load(int index)
    {
        var (name, build) = scenes[index];
        ActiveSceneIndex = index;
        pending = -1;
        world.UnloadSceneObjects();
        world.Services.EndScene();
        ActiveSceneName = name;
        world.Build(() => { build(world); return 0; });
        Loaded?.Invoke(name);
    }
}
