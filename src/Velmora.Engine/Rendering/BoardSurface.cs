namespace Velmora.Engine;

/// <summary>
/// A hint to the window renderer that a grid of cube renderers is one board. While a cell's renderer uses a
/// shared material the renderer draws it as part of the board's surface (one top for the whole grid that
/// looks up each cell's material, and sides only where a cell faces an empty one); while it has a material
/// of its own (a cube changing hands) it is drawn on its own, at its own place. Renderers handed over as
/// <see cref="AddDecoration"/> (the coast cliffs) are drawn by the surface's sides instead of one by one.
/// The scene keeps working without the hint: the renderers stay ordinary renderers to everything else.
/// </summary>
public sealed class BoardSurface : Component
{
    private MeshRenderer?[] cells = [];
    private readonly List<MeshRenderer> decorations = new();
    private readonly List<int> dirty = new();
    private bool[] dirtyFlag = [];
    private readonly List<int> loose = new();
    private int[] looseSlot = [];

    /// <summary>Columns (x) and rows (z) of the grid.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>World centre of cell (0, 0) at rest.</summary>
    public Vec3 Origin { get; private set; }

    /// <summary>World distance between neighbouring cells.</summary>
    public float CellStep { get; private set; } = 1f;

    /// <summary>World height of a cube; the tops lie at <see cref="Origin"/>.y plus half of it.</summary>
    public float CellHeight { get; private set; } = 1f;

    /// <summary>
    /// Colour of the cliffs below coast cells, and how far they reach below the cubes, in world units. No cliffs
    /// until the owner sets a depth; the game sets both from its cube template.
    /// </summary>
    public Rgba sideColor = Rgba.gray;
    public float sideDepth;

    /// <summary>Bumped when cells are added or removed, so the coast is worked out again.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Cells that drew in the surface and now draw on their own, or back; the renderer empties it.</summary>
    public List<int> Dirty => dirty;

    /// <summary>Cells drawn on their own right now (a material of their own).</summary>
    public IReadOnlyList<int> Loose => loose;

    public MeshRenderer? Cell(int index) => (uint)index < (uint)cells.Length ? cells[index] : null;

    /// <summary>Lays the grid out; every earlier cell and decoration is handed back to ordinary drawing.</summary>
    public void Configure(int width, int height, Vec3 origin, float cellStep, float cellHeight)
    {
        Clear();
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Origin = origin;
        CellStep = cellStep > 0f ? cellStep : 1f;
        CellHeight = cellHeight > 0f ? cellHeight : 1f;
        cells = new MeshRenderer?[Width * Height];
        dirtyFlag = new bool[cells.Length];
        looseSlot = new int[cells.Length];
        Array.Fill(looseSlot, -1);
        LayoutVersion++;
    }

    /// <summary>Makes <paramref name="renderer"/> the cube of cell (x, z); null empties the cell.</summary>
    public void SetCell(int x, int z, MeshRenderer? renderer)
    {
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Height) return;
        int i = z * Width + x;
        var old = cells[i];
        if (ReferenceEquals(old, renderer)) return;
        if (old is not null) Release(old);
        cells[i] = null;
        if (renderer is not null && renderer.IsAlive() && renderer.surface is null)
        {
            cells[i] = renderer;
            renderer.surface = this;
            renderer.surfaceIndex = i;
            renderer.World.GetRegistry<MeshRenderer>().Remove(renderer);
        }
        MarkDirty(i);
        LayoutVersion++;
    }

    /// <summary>A renderer the surface's sides stand for (a coast cliff); it is no longer drawn by itself.</summary>
    public void AddDecoration(MeshRenderer renderer)
    {
        if (!renderer.IsAlive() || renderer.surface is not null) return;
        renderer.surface = this;
        renderer.surfaceIndex = -1;
        renderer.World.GetRegistry<MeshRenderer>().Remove(renderer);
        decorations.Add(renderer);
    }

    /// <summary>True when the cell at <paramref name="index"/> holds a live cube.</summary>
    public bool Occupied(int index) => (uint)index < (uint)cells.Length && cells[index] is { } r && r.IsActiveAndEnabled;

    internal void OnMaterialChanged(int index)
    {
        if (index >= 0) MarkDirty(index);
    }

    internal void OnRendererGone(MeshRenderer r)
    {
        if (r.surfaceIndex >= 0 && r.surfaceIndex < cells.Length && ReferenceEquals(cells[r.surfaceIndex], r))
        {
            int i = r.surfaceIndex;
            cells[i] = null;
            SetLoose(i, false);
            MarkDirty(i);
            LayoutVersion++;
        }
        else decorations.Remove(r);
        r.surface = null;
        r.surfaceIndex = -1;
    }

    /// <summary>Whether the cell draws on its own this frame: it has a material of its own.</summary>
    public static bool DrawsAlone(MeshRenderer r) => r.HasOwnMaterial;

    private void MarkDirty(int i)
    {
        var r = cells[i];
        SetLoose(i, r is not null && DrawsAlone(r));
        if (dirtyFlag[i]) return;
        dirtyFlag[i] = true;
        dirty.Add(i);
    }

    /// <summary>Called by the renderer once it has taken the dirty cells into account.</summary>
    public void ClearDirty()
    {
        foreach (var i in dirty) if (i < dirtyFlag.Length) dirtyFlag[i] = false;
        dirty.Clear();
    }

    private void SetLoose(int i, bool on)
    {
        int slot = looseSlot[i];
        if (on == slot >= 0) return;
        if (on)
        {
            looseSlot[i] = loose.Count;
            loose.Add(i);
            return;
        }
        int last = loose.Count - 1;
        if (slot != last)
        {
            loose[slot] = loose[last];
            looseSlot[loose[slot]] = slot;
        }
        loose.RemoveAt(last);
        looseSlot[i] = -1;
    }

    private void Release(MeshRenderer r)
    {
        r.surface = null;
        r.surfaceIndex = -1;
        if (r.IsAlive()) r.World.GetRegistry<MeshRenderer>().Add(r);
    }

    private void Clear()
    {
        foreach (var r in cells) if (r is not null) Release(r);
        foreach (var r in decorations) Release(r);
        decorations.Clear();
        dirty.Clear();
        loose.Clear();
        cells = [];
    }

    protected internal override void OnDestroyed() => Clear();

    internal protected override void OnAttachedToWorld() => World.GetRegistry<BoardSurface>().Add(this);
    internal protected override void OnDetachedFromWorld() => World.GetRegistry<BoardSurface>().Remove(this);
}
