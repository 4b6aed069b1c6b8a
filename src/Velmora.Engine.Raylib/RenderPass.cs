namespace Velmora.Engine.Raylib;

/// <summary>
/// One step of drawing a frame. The renderer first lets every pass collect what it draws from the world,
/// then draws the passes in order. A pass loads its shaders on first use and owns its GPU caches:
/// disposing it gives them back.
/// </summary>
public abstract class RenderPass : IDisposable
{
    private bool loaded;

    /// <summary>True for passes of the 3D scene, drawn through the camera with depth; false for flat ones (sky, UI).</summary>
    public virtual bool InScene => true;

    /// <summary>Starts gathering this frame's work (CPU only): forgets the last frame's, takes what the pass finds in the world itself.</summary>
    public virtual void BeginCollect(FrameView view) { }

    /// <summary>One active mesh renderer whose material's shader kind this pass draws.</summary>
    public virtual void Add(MeshRenderer renderer, Mesh mesh, Material material, in Mat4 world) { }

    /// <summary>Every renderer has been handed out; settles what the frame will draw.</summary>
    public virtual void EndCollect(FrameView view, FrameStats stats) { }

    /// <summary>Hands this frame's work to GL.</summary>
    public abstract void Draw(FrameView view, FrameStats stats);

    internal void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        Load();
    }

    /// <summary>Loads shaders and other GPU state, once the GL context exists.</summary>
    protected virtual void Load() { }

    /// <summary>Releases what <see cref="Load"/> and the frames put on the GPU.</summary>
    protected virtual void Unload() { }

    public void Dispose()
    {
        if (!loaded) return;
        Unload();
        loaded = false;
    }
}

/// <summary>Counters of the last frame drawn, for the benchmark and the tests.</summary>
public sealed class FrameStats
{
    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls;
    /// <summary>Renderers drawn (after culling) in the last frame.</summary>
    public int InstanceCount;
    /// <summary>Distinct mesh-and-material batches of the last frame.</summary>
    public int BatchCount;
    /// <summary>Chunks merged again in the last frame.</summary>
    public int Merges;
    /// <summary>Board cells drawn on their own (rising) in the last frame.</summary>
    public int LooseCubes;
    /// <summary>Balls drawn as sprites in the last frame.</summary>
    public int Balls;
    /// <summary>Vertices of the board surfaces' static meshes (tops and coast sides) drawn in the last frame.</summary>
    public int BoardVertices;
    /// <summary>Cell texels rewritten in the last frame.</summary>
    public int TexelUpdates;
    /// <summary>True when the last frame's sea filled the view, so the frame cleared depth only.</summary>
    public bool SeaFilledView;
    /// <summary>Milliseconds the last frame spent bringing the cell textures up to date.</summary>
    public float SyncMs;
    /// <summary>Milliseconds the last frame spent gathering renderers into batches (CPU only).</summary>
    public float CollectMs;
    /// <summary>Milliseconds the last frame spent handing the board surfaces and their rising cubes to GL.</summary>
    public float BoardsMs;
    /// <summary>Milliseconds the last frame spent handing the 3D scene, and then the UI, to GL.</summary>
    public float SceneMs, UiMs;

    internal void Reset()
    {
        DrawCalls = InstanceCount = BatchCount = Merges = LooseCubes = Balls = BoardVertices = TexelUpdates = 0;
        SeaFilledView = false;
        SyncMs = CollectMs = BoardsMs = SceneMs = UiMs = 0f;
    }
}
