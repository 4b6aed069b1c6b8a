using Velmora.Engine;

namespace Velmora;

/// <summary>Box meshes for the board's cells and models: 24 vertices so every face shades flat.</summary>
public static class BoardMeshes
{
    /// <summary>A unit cube centred on the origin.</summary>
    public static Mesh UnitCube() => Box(Vec3.One, Vec3.Zero, "cube");

    public static Mesh Box(Vec3 size, Vec3 centre, string name = "box")
    {
        var h = size * 0.5f;
        // Each face: outward normal, and two edge directions whose cross product points outward.
        (Vec3 n, Vec3 u, Vec3 v)[] faces =
        [
            (Vec3.UnitX, -Vec3.UnitZ, Vec3.UnitY), (-Vec3.UnitX, Vec3.UnitZ, Vec3.UnitY),
            (Vec3.UnitY, Vec3.UnitX, -Vec3.UnitZ), (-Vec3.UnitY, Vec3.UnitX, Vec3.UnitZ),
            (Vec3.UnitZ, Vec3.UnitX, Vec3.UnitY), (-Vec3.UnitZ, -Vec3.UnitX, Vec3.UnitY),
        ];
        var vertices = new Vec3[24];
        var normals = new Vec3[24];
        var uv = new Vec2[24];
        var triangles = new int[36];
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            Vec2[] corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
            for (int c = 0; c < 4; c++)
            {
                var p = n + u * corners[c].X + v * corners[c].Y;
                vertices[f * 4 + c] = centre + p * h;
                normals[f * 4 + c] = n;
                uv[f * 4 + c] = new Vec2((corners[c].X + 1) * 0.5f, (corners[c].Y + 1) * 0.5f);
            }
            // Counter-clockwise seen from outside.
            int b = f * 4, t = f * 6;
            triangles[t] = b; triangles[t + 1] = b + 1; triangles[t + 2] = b + 2;
            triangles[t + 3] = b; triangles[t + 4] = b + 2; triangles[t + 5] = b + 3;
        }
        var mesh = new Mesh(name) { vertices = vertices, normals = normals, uv = uv, triangles = triangles };
        mesh.MarkChanged();
        return mesh;
    }
}
