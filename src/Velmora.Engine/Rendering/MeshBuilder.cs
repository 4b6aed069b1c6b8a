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
            WritePart(result, v0, i0, mesh, m);
            v0 += mesh.vertices.Length;
            i0 += mesh.triangles.Length;
        }
        return result;
    }

    /// <summary>
    /// Writes <paramref name="part"/>, placed by <paramref name="m"/>, into the arrays of <paramref name="target"/>
    /// (already large enough) from vertex <paramref name="v0"/> and index <paramref name="i0"/>. Colours are written
    /// only when the target carries them; a part without its own is white there.
    /// </summary>
    internal static void WritePart(Mesh target, int v0, int i0, Mesh part, in Mat4 m)
    {
        // Normals transform by the inverse transpose, or a squashed box would light like a sheared one.
        var normalMatrix = Mat4.Invert(m, out var inv) ? Mat4.Transpose(inv) : m;
        bool colours = target.colors.Length > 0;
        int n = part.vertices.Length;
        for (int i = 0; i < n; i++)
        {
            target.vertices[v0 + i] = Vec3.Transform(part.vertices[i], m);
            var normal = i < part.normals.Length ? Vec3.TransformNormal(part.normals[i], normalMatrix) : Vec3.UnitY;
            var len = normal.Length();
            target.normals[v0 + i] = len > 1e-12f ? normal / len : Vec3.UnitY;
            target.uv[v0 + i] = i < part.uv.Length ? part.uv[i] : Vec2.Zero;
            if (colours) target.colors[v0 + i] = i < part.colors.Length ? part.colors[i] : Rgba.white;
        }

        // A mirroring matrix turns the faces inside out unless the winding flips with it.
        bool mirrored = m.GetDeterminant() < 0f;
        var t = part.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            target.triangles[i0 + i] = t[i] + v0;
            target.triangles[i0 + i + 1] = (mirrored ? t[i + 2] : t[i + 1]) + v0;
            target.triangles[i0 + i + 2] = (mirrored ? t[i + 1] : t[i + 2]) + v0;
        }
    }

    /// <summary>Every vertex of <paramref name="mesh"/> painted <paramref name="colour"/> (a copy; the source is untouched).</summary>
    public static Mesh Tinted(Mesh mesh, Rgba colour)
    {
        var copy = Combine([(mesh, Mat4.Identity)], mesh.Name);
        copy.colors = Enumerable.Repeat(colour, copy.vertices.Length).ToArray();
        return copy;
    }
}
