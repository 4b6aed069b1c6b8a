using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Meshes that, once uploaded, live in their GL buffers only. raylib keeps each vertex array it uploaded on the
/// CPU side as well, for updates no board ever makes: a world board's surface held its few megabytes twice (on a
/// software rasteriser the GL buffers are CPU memory too) for the whole match.
/// </summary>
internal static unsafe class UploadedMeshes
{
    /// <summary>
    /// Frees the CPU copies of an uploaded mesh's arrays and clears their pointers (UnloadMesh still frees its
    /// buffers). Only for a mesh drawn through its vertex array with the element buffer bound there: raylib's own
    /// DrawMesh looks at the index pointer to choose how to draw, and nothing can update the mesh afterwards.
    /// </summary>
    public static void KeepOnGpuOnly(ref RlMesh mesh)
    {
        if (mesh.VaoId == 0) return;
        RL.MemFree(mesh.Vertices);
        RL.MemFree(mesh.Normals);
        RL.MemFree(mesh.TexCoords);
        RL.MemFree(mesh.TexCoords2);
        RL.MemFree(mesh.Tangents);
        RL.MemFree(mesh.Colors);
        RL.MemFree(mesh.Indices);
        mesh.Vertices = mesh.Normals = mesh.TexCoords = mesh.TexCoords2 = mesh.Tangents = null;
        mesh.Colors = null;
        mesh.Indices = null;
    }
}
