using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// A GPU vertex buffer written again every frame (rising cubes, balls): triangles without indices, grown
/// by doubling when a frame needs more room, and only the part in use is sent and drawn.
/// </summary>
internal sealed unsafe class DynamicMesh : IDisposable
{
    private RlMesh mesh;
    private int capacity;
    private bool uploaded;

    public int Count { get; private set; }

    public float* Positions => mesh.Vertices;
    public float* Normals => mesh.Normals;
    public float* TexCoords => mesh.TexCoords;
    public byte* Colors => mesh.Colors;

    /// <summary>Starts a frame's vertices; room for at least <paramref name="vertices"/>.</summary>
    public void Begin(int vertices)
    {
        Count = 0;
        if (vertices <= capacity && uploaded) return;
        int grown = Math.Max(256, Math.Max(vertices, capacity * 2));
        Release();
        capacity = (grown + 2) / 3 * 3;
        mesh = new RlMesh { VertexCount = capacity, TriangleCount = capacity / 3 };
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(capacity * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(capacity * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(capacity * 4));
        Raylib_cs.Raylib.UploadMesh(ref mesh, true);
        uploaded = true;
    }

    public void Add(Vec3 p, Vec3 n, Vec2 uv, Color c)
    {
        if (Count >= capacity) return;
        int i = Count++;
        mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
        mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
        mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
        mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
    }

    /// <summary>Sends the frame's vertices and draws them with the shader already enabled.</summary>
    public bool Draw() => Send() && DrawRange(0, Count);

    /// <summary>Sends the frame's vertices, once, for one or more <see cref="DrawRange"/> calls.</summary>
    public bool Send()
    {
        if (Count == 0 || !uploaded) return false;
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, Count * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, Count * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, Count * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, Count * 4, 0);
        return true;
    }

    /// <summary>Draws <paramref name="count"/> sent vertices from <paramref name="start"/> with the shader already enabled.</summary>
    public bool DrawRange(int start, int count)
    {
        if (count <= 0 || !uploaded || !Rlgl.EnableVertexArray(mesh.VaoId)) return false;
        Rlgl.DrawVertexArray(start, count);
        Rlgl.DisableVertexArray();
        return true;
    }

    private void Release()
    {
        if (uploaded) Raylib_cs.Raylib.UnloadMesh(mesh);
        uploaded = false;
        capacity = 0;
    }

    public void Dispose() => Release();
}
