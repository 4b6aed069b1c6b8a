namespace Velmora.Engine;

/// <summary>Triangle mesh as data: positions, normals, texture coordinates, optional colours, 32-bit indices.</summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public Vec3[] vertices = [];
    public Vec3[] normals = [];
    public Vec2[] uv = [];
    /// <summary>Per-vertex colours; empty means white.</summary>
    public Rgba[] colors = [];
    public int[] triangles = [];

    /// <summary>
    /// A make of the same shape with fewer triangles, drawn for every copy in a frame when even the largest
    /// copy on screen is under <see cref="coarseBelowPixels"/> of radius; without one this mesh draws at any size.
    /// </summary>
    public Mesh? coarse;
    public float coarseBelowPixels;

    /// <summary>
    /// A copy whose whole radius on screen is under this many pixels may be drawn as a lit picture of the
    /// mesh, taken once from about the way the camera sees it, on one camera-facing quad; 0: always drawn as a mesh.
    /// </summary>
    public float pictureBelowPixels;
    /// <summary>
    /// A ball the mesh sits on, drawn by another pass as a camera-facing disc: its centre (x, y, z, in the
    /// mesh's own space) and radius (w). The pictures leave out what that disc hides; w = 0 for none.
    /// </summary>
    public System.Numerics.Vector4 pictureBall;

    /// <summary>Bumped on every change, so the backend knows to upload again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>Backend handle, set by the backend.</summary>
    public object? Native { get; set; }

    public int VertexCount => vertices.Length;

    /// <summary>The axis-aligned box around every vertex (zero for an empty mesh).</summary>
    public (Vec3 min, Vec3 max) Bounds
    {
        get
        {
            if (vertices.Length == 0) return (Vec3.Zero, Vec3.Zero);
            Vec3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices) { min = Vec3.Min(min, v); max = Vec3.Max(max, v); }
            return (min, max);
        }
    }
}

/// <summary>Colour, main texture with offset and scale, and the instancing flag. Copies are independent.</summary>
public sealed class Material
{
    public Material(string name = "material") => Name = name;

    /// <summary>A copy of <paramref name="source"/>: same colour, texture, offsets and flags.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        CopyFrom(source);
    }

    /// <summary>Takes every setting of <paramref name="source"/> (name, colour, texture, offsets, flags) into this material.</summary>
    public void CopyFrom(Material source)
    {
        Name = source.Name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        enableInstancing = source.enableInstancing;
        shader = source.shader;
        emission = source.emission;
    }

    public string Name { get; set; }
    public Rgba color = Rgba.white;
    public Texture2D? mainTexture;
    public Vec2 mainTextureOffset = Vec2.Zero;
    public Vec2 mainTextureScale = Vec2.One;
    public bool enableInstancing;
    /// <summary>Which of the backend's shading models draws it.</summary>
    public ShaderKind shader = ShaderKind.Lit;
    /// <summary>Added light, 0 for none.</summary>
    public float emission;
}

/// <summary>An RGBA8 picture held in memory; row 0 is the bottom row.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        pixels = new Rgba32[width * height];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public readonly Rgba32[] pixels;
    public bool pointFilter;
    /// <summary>Drawn with mipmaps, so a picture laid over many small faces (a cube skin far away) blurs instead of shimmering.</summary>
    public bool mipmaps;
    public int Version { get; private set; }
    public object? Native { get; set; }
    public void MarkChanged() => Version++;

    /// <summary>Colour at (x, y); coordinates outside are clamped to the edge.</summary>
    public Rgba GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var p = pixels[y * Width + x];
        return Rgba.FromBytes(p.r, p.g, p.b, p.a);
    }

    public void SetPixel(int x, int y, Rgba c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = new Rgba32(c.R8, c.G8, c.B8, c.A8);
    }
}

public record struct Rgba32(byte r, byte g, byte b, byte a);
