using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Shapes for the unit hats that the built-in primitives lack (a cone, a ring), and the one call that bakes
/// painted, placed parts into a single mesh, so a hat is one renderer and its skin one batch.
/// </summary>
internal static class ModelKit
{
    /// <summary>A part of a hat: a mesh painted one colour and placed by a matrix.</summary>
    public readonly record struct Part(Mesh Mesh, Rgba Colour, Mat4 Place);

    public static Mat4 At(float x, float y, float z) => Mat4.CreateTranslation(x, y, z);

    public static Mat4 At(Vec3 scale, Vec3 eulerDegrees, Vec3 position) =>
        Mat4.CreateScale(scale) * Mat4.CreateFromQuaternion(MathUtil.Euler(eulerDegrees)) * Mat4.CreateTranslation(position);

    public static Mesh Bake(string name, params Part[] parts) =>
        Welded(MeshBuilder.Combine(parts.Select(p => (MeshBuilder.Tinted(p.Mesh, p.Colour), p.Place)).ToList(), name));

    /// <summary>
    /// The same triangles over one copy of each distinct vertex. The primitives give every face its own
    /// corners; every unit wears a hat, and software GL shades each vertex of each copy on the thread that
    /// submits the frame, so corners that agree in every attribute are shaded once instead of once per face that meets there.
    /// Hats carry no texture, so their texture coordinates are dropped, letting a cap's rim meet its side.
    /// </summary>
    internal static Mesh Welded(Mesh mesh)
    {
        var index = new Dictionary<(Vec3, Vec3, Rgba), int>();
        var v = new List<Vec3>();
        var n = new List<Vec3>();
        var c = new List<Rgba>();
        var t = new int[mesh.triangles.Length];
        bool coloured = mesh.colors.Length == mesh.vertices.Length;
        for (int i = 0; i < t.Length; i++)
        {
            int s = mesh.triangles[i];
            var key = (mesh.vertices[s], mesh.normals[s], coloured ? mesh.colors[s] : new Rgba(1f, 1f, 1f));
            if (!index.TryGetValue(key, out int w))
            {
                index[key] = w = v.Count;
                v.Add(key.Item1); n.Add(key.Item2); c.Add(key.Item3);
            }
            t[i] = w;
        }
        var welded = new Mesh(mesh.Name) { vertices = v.ToArray(), normals = n.ToArray(), uv = new Vec2[v.Count], colors = coloured ? c.ToArray() : [], triangles = t };
        welded.MarkChanged();
        return welded;
    }

    /// <summary>A cone standing on its base (diameter 1, centred at the origin) with its tip at <paramref name="height"/>.</summary>
    public static Mesh Cone(int segments = 12, float height = 1f)
    {
        var v = new List<Vec3>();
        var n = new List<Vec3>();
        var t = new List<int>();
        float slope = 0.5f / height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments, am = (a0 + a1) * 0.5f;
            var d0 = new Vec3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vec3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var dm = new Vec3(MathF.Sin(am), 0f, MathF.Cos(am));
            int s = v.Count;
            v.AddRange([d0 * 0.5f, new Vec3(0f, height, 0f), d1 * 0.5f]);
            n.AddRange([Side(d0, slope), Side(dm, slope), Side(d1, slope)]);
            t.AddRange([s, s + 1, s + 2]);
            int b = v.Count;
            v.AddRange([Vec3.Zero, d0 * 0.5f, d1 * 0.5f]);
            n.AddRange([-Vec3.UnitY, -Vec3.UnitY, -Vec3.UnitY]);
            t.AddRange([b, b + 1, b + 2]);
        }
        return Finish("Cone", v, n, t);
    }

    /// <summary>A ring lying flat, <paramref name="radius"/> to the middle of its tube, the tube <paramref name="tube"/> thick.</summary>
    public static Mesh Torus(float radius = 0.5f, float tube = 0.08f, int segments = 16, int sides = 5)
    {
        var v = new List<Vec3>();
        var n = new List<Vec3>();
        var t = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            var d = new Vec3(MathF.Sin(a), 0f, MathF.Cos(a));
            for (int j = 0; j <= sides; j++)
            {
                float b = 2f * MathF.PI * j / sides;
                var normal = d * MathF.Cos(b) + Vec3.UnitY * MathF.Sin(b);
                v.Add(d * radius + normal * (tube * 0.5f));
                n.Add(normal);
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j, b = a + row;
                t.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        return Finish("Ring", v, n, t);
    }

    /// <summary>
    /// A ball of diameter 1 in rings round y, smooth all over: between the bare icosahedron and its first
    /// subdivision, for a hat's dome seen a few pixels big.
    /// </summary>
    public static Mesh Globe(int segments = 8, int rings = 4)
    {
        var v = new List<Vec3>();
        var t = new List<int>();
        for (int j = 0; j <= rings; j++)
        {
            float b = MathF.PI * j / rings;
            for (int i = 0; i < segments; i++)
            {
                float a = 2f * MathF.PI * i / segments;
                v.Add(new Vec3(MathF.Sin(b) * MathF.Sin(a), MathF.Cos(b), MathF.Sin(b) * MathF.Cos(a)));
                if (j == 0 || j == rings) break;
            }
        }
        int Ring(int j, int i) => j == 0 ? 0 : j == rings ? v.Count - 1 : 1 + (j - 1) * segments + i % segments;
        for (int i = 0; i < segments; i++)
        {
            t.AddRange([Ring(0, 0), Ring(1, i), Ring(1, i + 1)]);
            for (int j = 1; j < rings - 1; j++) t.AddRange([Ring(j, i), Ring(j + 1, i), Ring(j + 1, i + 1), Ring(j, i), Ring(j + 1, i + 1), Ring(j, i + 1)]);
            t.AddRange([Ring(rings - 1, i), Ring(rings, 0), Ring(rings - 1, i + 1)]);
        }
        var n = v.ToList();
        return Finish("Globe", v.Select(p => p * 0.5f).ToList(), n, t);
    }

    private static Vec3 Side(Vec3 outward, float slope) => Vec3.Normalize(outward + new Vec3(0f, slope, 0f));

    // Every triangle is turned so that it winds clockwise seen from the side its normals point to.
    private static Mesh Finish(string name, List<Vec3> v, List<Vec3> n, List<int> t)
    {
        for (int i = 0; i + 2 < t.Count; i += 3)
        {
            var face = Vec3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (Vec3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0f) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        var mesh = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), uv = new Vec2[v.Count], triangles = t.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
