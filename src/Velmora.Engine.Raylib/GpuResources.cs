/*
 * Uploads engine meshes and textures through raylib the first time they are asked for and serves
 * the cached handle after that. Mesh and Texture compare the stored version with the source's,
 * refresh the GPU copy on a mismatch and stamp the entry with the current frame. BeginFrame
 * advances that frame count and periodically releases entries whose stamp is too old, so it has to
 * run once per frame for ages to mean frames. These calls reach OpenGL and need the thread that
 * owns the context, Dispose included.
 */
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes and textures, keyed by the object itself and refreshed when its version
/// moves. Anything not drawn for a while is released, so scenes that build meshes do not pile them up.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private const int EvictAfterFrames = 600;

    /// <summary>
    /// A class rather than a struct, so a lookup can change the handle, version and stamp in place
    /// without writing back to the dictionary.
    /// </summary>
    private sealed class Entry<T>(T handle, int version) { public T Handle = handle; public int Version = version; public int LastUsed; }

    /// <summary>
    /// Keys compare by identity, so two meshes with equal contents get separate uploads. An entry
    /// also keeps its source object reachable until it is evicted.
    /// </summary>
    private readonly Dictionary<Velmora.Engine.Mesh, Entry<RlMesh>> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Velmora.Engine.Texture2D, Entry<RlTexture>> textures = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public int MeshCount => meshes.Count;

    public void BeginFrame()
    {
        frame++;
        // Sweeping only every 120th frame means an entry goes after 601 to 720 idle frames: last
        // used at 119 it goes at 720, last used at 120 its age there is exactly 600 and it stays
        // until 840.
        if (frame % 120 != 0) return;
        List<Velmora.Engine.Mesh>? staleMeshes = null;
        foreach (var (m, e) in meshes) if (frame - e.LastUsed > EvictAfterFrames) (staleMeshes ??= new()).Add(m);
        if (staleMeshes is not null)
            foreach (var m in staleMeshes) { Raylib_cs.Raylib.UnloadMesh(meshes[m].Handle); meshes.Remove(m); }
        List<Velmora.Engine.Texture2D>? staleTextures = null;
        foreach (var (t, e) in textures) if (frame - e.LastUsed > EvictAfterFrames) (staleTextures ??= new()).Add(t);
        if (staleTextures is not null)
            foreach (var t in staleTextures) { Raylib_cs.Raylib.UnloadTexture(textures[t].Handle); textures.Remove(t); }
    }

    public RlMesh Mesh(Velmora.Engine.Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var e))
        {
            if (e.Version != mesh.Version)
            {
                // A new version may have other vertex or index counts, so the buffers are replaced
                // whole. Handles returned earlier then point at freed memory; ask again for each
                // draw.
                Raylib_cs.Raylib.UnloadMesh(e.Handle);
                e.Handle = Upload(mesh);
                e.Version = mesh.Version;
            }
        }
        else meshes[mesh] = e = new Entry<RlMesh>(Upload(mesh), mesh.Version);
        e.LastUsed = frame;
        return e.Handle;
    }

    public RlTexture Texture(Velmora.Engine.Texture2D texture)
    {
        if (textures.TryGetValue(texture, out var e))
        {
            if (e.Version != texture.Version)
            {
                // Rewrites the pixels under the same texture id, keeping the size of the first
                // upload.
                UpdatePixels(e.Handle, texture);
                e.Version = texture.Version;
            }
        }
        else textures[texture] = e = new Entry<RlTexture>(Upload(texture), texture.Version);
        e.LastUsed = frame;
        return e.Handle;
    }

    private static unsafe RlMesh Upload(Velmora.Engine.Mesh src)
    {
        // Raylib indexes with 16 bits; bigger meshes go up unindexed rather than wrapping their indices.
        bool indexed = src.vertices.Length <= ushort.MaxValue;
        // Unindexed, each triangle corner becomes its own vertex: 70,000 vertices with 300,000
        // indices go up as 300,000 vertices and 100,000 triangles.
        int n = indexed ? src.vertices.Length : src.triangles.Length;
        var m = new RlMesh { VertexCount = n, TriangleCount = src.triangles.Length / 3 };
        // Raylib's allocator is needed because UnloadMesh frees these arrays itself.
        m.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        // Colours count only when there is one per vertex; otherwise the pointer stays null and no
        // colour stream is uploaded.
        bool coloured = src.colors.Length == src.vertices.Length && src.colors.Length > 0;
        if (coloured) m.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int s = indexed ? i : src.triangles[i];
            var p = src.vertices[s];
            var nr = s < src.normals.Length ? src.normals[s] : Vec3.UnitY;
            var uv = s < src.uv.Length ? src.uv[s] : Vec2.Zero;
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nr.X; m.Normals[i * 3 + 1] = nr.Y; m.Normals[i * 3 + 2] = nr.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            if (coloured)
            {
                var c = src.colors[s];
                m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
            }
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(src.triangles.Length * sizeof(ushort)));
            for (int i = 0; i < src.triangles.Length; i++) m.Indices[i] = (ushort)src.triangles[i];
        }
        // Fills in the vertex array and buffer ids through the ref, so the struct is complete only
        // after this call.
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static unsafe RlTexture Upload(Velmora.Engine.Texture2D src)
    {
        // Engine rows start at the bottom, as GL's do, so the pixels go up in their own order.
        fixed (Rgba32* p = src.pixels)
        {
            // Data borrows the pinned managed array, so this image must not go to UnloadImage.
            var image = new Raylib_cs.Image { Data = p, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            if (src.mipmaps) Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            // Comes after mipmap generation because raylib picks the minifying filter from the
            // texture's mipmap count.
            Raylib_cs.Raylib.SetTextureFilter(tex, Filter(src));
            return tex;
        }
    }

    private static unsafe void UpdatePixels(RlTexture tex, Velmora.Engine.Texture2D src)
    {
        fixed (Rgba32* p = src.pixels) Raylib_cs.Raylib.UpdateTexture(tex, p);
        // UpdateTexture writes only the base level, so the smaller levels are rebuilt from it.
        if (src.mipmaps) Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
        Raylib_cs.Raylib.SetTextureFilter(tex, Filter(src));
    }

    // With mipmaps, bilinear reads the nearest mip level: half the fetches of trilinear, which software GL feels.
    private static TextureFilter Filter(Velmora.Engine.Texture2D src) =>
        src.pointFilter ? TextureFilter.Point : TextureFilter.Bilinear;

    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib_cs.Raylib.UnloadMesh(e.Handle);
        foreach (var e in textures.Values) Raylib_cs.Raylib.UnloadTexture(e.Handle);
        meshes.Clear();
        textures.Clear();
    }
}
