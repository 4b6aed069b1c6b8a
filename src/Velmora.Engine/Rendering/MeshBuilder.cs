namespace Velmora.Engine;

/// <summary>Mesh helpers that work on whole meshes.</summary>
public static class MeshBuilder
{
    /// <summary>
    /// One mesh holding every part placed by its matrix, so a model made of many pieces (a castle of
    /// blocks) costs one renderer and one draw. Normals follow the placement (scaled ones included);
    /// a mirroring matrix flips the winding so the faces still face outward. When any part carries vertex
    /// colours the parts without them are white.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<(Mesh mesh, Mat4 transform)> parts, string name = "combined")
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertexCount = 0, indexCount = 0;
        bool anyColours = false;
        foreach (var (mesh, _) in parts)
        {
            ArgumentNullException.ThrowIfNull(mesh, nameof(parts));
            vertexCount += mesh.vertices.Length;
            indexCount += mesh.triangles.Length;
            anyColours |= mesh.colors.Length > 0;
        }

        var result = new Mesh(name)
        {
            vertices = new Vec3[vertexCount],
            normals = new Vec3[vertexCount],
            uv = new Vec2[vertexCount],
            colors = anyColours ? new Rgba[vertexCount] : [],
            triangles = new int[indexCount],
        };

        int v0 = 0, i0 = 0;
        foreach (var (mesh, m) in parts)
        {
            // Normals transform by the inverse transpose, or a squashed box would light like a sheared one.
            var normalMatrix = Mat4.Invert(m, out var inv) ? Mat4.Transpose(inv) : m;
            int n = mesh.vertices.Length;
            for (int i = 0; i < n; i++)
            {
                result.vertices[v0 + i] = Vec3.Transform(mesh.vertices[i], m);
                var normal = i < mesh.normals.Length ? Vec3.TransformNormal(mesh.normals[i], normalMatrix) : Vec3.UnitY;
                var len = normal.Length();
                result.normals[v0 + i] = len > 1e-12f ? normal / len : Vec3.UnitY;
                result.uv[v0 + i] = i < mesh.uv.Length ? mesh.uv[i] : Vec2.Zero;
                if (anyColours) result.colors[v0 + i] = i < mesh.colors.Length ? mesh.colors[i] : Rgba.white;
            }

            bool mirrored = m.GetDeterminant() < 0f;
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                result.triangles[i0 + i] = t[i] + v0;
                result.triangles[i0 + i + 1] = (mirrored ? t[i + 2] : t[i + 1]) + v0;
                result.triangles[i0 + i + 2] = (mirrored ? t[i + 1] : t[i + 2]) + v0;
            }
            v0 += n;
            i0 += t.Length;
        }
        return result;
    }

    /// <summary>Every vertex of <paramref name="mesh"/> painted <paramref name="colour"/> (a copy; the source is untouched).</summary>
    public static Mesh Tinted(Mesh mesh, Rgba colour)
    {
        var copy = Combine([(mesh, Mat4.Identity)], mesh.Name);
        copy.colors = Enumerable.Repeat(colour, copy.vertices.Length).ToArray();
        return copy;
    }
}
