using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Velmora.Window.Tests;

/// <summary>A mesh that lets go of its CPU arrays after the upload must draw from its vertex array exactly as before.</summary>
public class UploadedMeshesTests
{
    private const int Size = 64;

    /// <summary>Two triangles of a quad over the middle of the view, each corner its own colour, indexed.</summary>
    private static unsafe Mesh Quad()
    {
        var m = new Mesh { VertexCount = 4, TriangleCount = 2 };
        m.Vertices = (float*)RL.MemAlloc(4 * 3 * sizeof(float));
        m.TexCoords = (float*)RL.MemAlloc(4 * 2 * sizeof(float));
        m.Normals = (float*)RL.MemAlloc(4 * 3 * sizeof(float));
        m.Colors = (byte*)RL.MemAlloc(4 * 4);
        m.Indices = (ushort*)RL.MemAlloc(6 * sizeof(ushort));
        float[] xy = [-0.5f, -0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f];
        byte[] rgb = [255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 0];
        for (int i = 0; i < 4; i++)
        {
            m.Vertices[i * 3] = xy[i * 2];
            m.Vertices[i * 3 + 1] = xy[i * 2 + 1];
            m.Normals[i * 3 + 2] = 1;
            for (int c = 0; c < 3; c++) m.Colors[i * 4 + c] = rgb[i * 3 + c];
            m.Colors[i * 4 + 3] = 255;
        }
        ushort[] indices = [0, 1, 2, 0, 2, 3];
        for (int i = 0; i < 6; i++) m.Indices[i] = indices[i];
        RL.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The mesh drawn the way the board draws its meshes (vertex array, element buffer, no CPU array read), read back.</summary>
    private static unsafe Color[] Draw(Mesh mesh)
    {
        var target = RL.LoadRenderTexture(Size, Size);
        var shader = RL.LoadMaterialDefault().Shader;
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Identity);
        var white = Vector4.One;
        Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
        Assert.True(Rlgl.EnableVertexArray(mesh.VaoId), "the mesh has no vertex array");
        Rlgl.DrawVertexArrayElements(0, 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        RL.EndTextureMode();
        var image = RL.LoadImageFromTexture(target.Texture);
        var pixels = new Color[Size * Size];
        for (int y = 0; y < Size; y++) for (int x = 0; x < Size; x++) pixels[y * Size + x] = RL.GetImageColor(image, x, y);
        RL.UnloadImage(image);
        RL.UnloadRenderTexture(target);
        return pixels;
    }

    [UiDisplayFact]
    public unsafe void A_mesh_kept_on_the_gpu_only_has_no_cpu_arrays_and_draws_the_same_pixels()
    {
        UiFrames.OpenHiddenWindow(Size, Size, "uploaded mesh test");
        try
        {
            var mesh = Quad();
            var before = Draw(mesh);
            // The quad covers the middle: its pixels there are lit, the corners of the view are not.
            Assert.NotEqual(Color.Black, before[Size / 2 * Size + Size / 2]);
            Assert.Equal(Color.Black, before[0]);
            UploadedMeshes.KeepOnGpuOnly(ref mesh);
            Assert.True(mesh.Vertices is null && mesh.Normals is null && mesh.TexCoords is null && mesh.Colors is null && mesh.Indices is null,
                "a CPU array was kept");
            Assert.Equal(before, Draw(mesh));
            RL.UnloadMesh(mesh);
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
