namespace Velmora.Engine;

/// <summary>Holds the mesh an object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
}

/// <summary>
/// Draws its object's mesh with a material. Reading or writing <see cref="material"/> gives the renderer
/// its own copy on first use; <see cref="sharedMaterial"/> is the shared one. Renderers that share
/// mesh and material are drawn together in one batch.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? shared;
    private bool ownsCopy;

    public Mesh? mesh;
    public bool castShadows = true;

    public Material? sharedMaterial
    {
        get => shared;
        set { shared = value; ownsCopy = false; Version++; surface?.OnMaterialChanged(surfaceIndex); }
    }

    /// <summary>This renderer's own material: copied from the shared one the first time it is touched.</summary>
    public Material material
    {
        get
        {
            if (!ownsCopy)
            {
                shared = shared is null ? new Material() : new Material(shared);
                ownsCopy = true;
                Version++;
                surface?.OnMaterialChanged(surfaceIndex);
            }
            return shared!;
        }
        set { shared = value; ownsCopy = true; Version++; surface?.OnMaterialChanged(surfaceIndex); }
    }

    public bool HasOwnMaterial => ownsCopy;

    /// <summary>Bumped when the material reference changes.</summary>
    public int Version { get; private set; }

    /// <summary>The mesh to draw: this renderer's own, else its object's mesh filter.</summary>
    public Mesh? Mesh => mesh ?? GetComponent<MeshFilter>()?.mesh;

    // A board surface that draws this renderer as one of its cells (or cliffs) instead of on its own.
    internal BoardSurface? surface;
    internal int surfaceIndex = -1;

    /// <summary>The board surface drawing this renderer, if any.</summary>
    public BoardSurface? Surface => surface;

    internal protected override void OnAttachedToWorld() => World.GetRegistry<MeshRenderer>().Add(this);
    internal protected override void OnDetachedFromWorld()
    {
        // A surface took it out of the registry; it hands it back, so it is not removed twice.
        if (surface is not null) surface.OnRendererGone(this);
        else World.GetRegistry<MeshRenderer>().Remove(this);
    }
}
