namespace Velmora.Engine;

/// <summary>
/// The built-in shapes, sized like the usual unit primitives: a cube of side 1, a sphere of diameter 1,
/// a cylinder of diameter 1 and height 2, a quad of side 1 facing -z, a plane of 10 × 10 facing up.
/// Front faces wind clockwise seen from outside (the left-handed convention the whole engine uses),
/// and every shape is centred on its origin.
/// </summary>
public static class Primitives
{
    public static Mesh Cube(float size = 1f)
    {
        var b = new MeshData();
        float h = size * 0.5f;
        // One quad per face with its own normals, so the edges stay sharp under lighting.
        b.Quad(new Vec3(h, 0, 0), Vec3.UnitX, new Vec3(0, 0, h), new Vec3(0, h, 0));
        b.Quad(new Vec3(-h, 0, 0), -Vec3.UnitX, new Vec3(0, 0, -h), new Vec3(0, h, 0));
        b.Quad(new Vec3(0, h, 0), Vec3.UnitY, new Vec3(h, 0, 0), new Vec3(0, 0, h));
        b.Quad(new Vec3(0, -h, 0), -Vec3.UnitY, new Vec3(h, 0, 0), new Vec3(0, 0, -h));
        b.Quad(new Vec3(0, 0, h), Vec3.UnitZ, new Vec3(-h, 0, 0), new Vec3(0, h, 0));
        b.Quad(new Vec3(0, 0, -h), -Vec3.UnitZ, new Vec3(h, 0, 0), new Vec3(0, h, 0));
        return b.ToMesh("Cube");
    }

    /// <summary>A quad of <paramref name="size"/> in the x-y plane, visible from -z (a camera looking along +z).</summary>
    public static Mesh Quad(float size = 1f)
    {
        var b = new MeshData();
        b.Quad(Vec3.Zero, -Vec3.UnitZ, new Vec3(size * 0.5f, 0, 0), new Vec3(0, size * 0.5f, 0));
        return b.ToMesh("Quad");
    }

    /// <summary>A flat plane in the x-z plane facing +y, split into <paramref name="cells"/> × <paramref name="cells"/> quads.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cells = 1)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells), "A plane needs at least one cell.");
        var b = new MeshData();
        float cw = width / cells, cd = depth / cells;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                var centre = new Vec3(-width * 0.5f + (x + 0.5f) * cw, 0, -depth * 0.5f + (z + 0.5f) * cd);
                var uv0 = new Vec2(x / (float)cells, z / (float)cells);
                b.Quad(centre, Vec3.UnitY, new Vec3(cw * 0.5f, 0, 0), new Vec3(0, 0, cd * 0.5f), uv0, new Vec2(1f / cells, 1f / cells));
            }
        return b.ToMesh("Plane");
    }

    /// <summary>
    /// A low-poly icosphere of diameter 1. Subdivision 0 is the bare icosahedron (20 triangles);
    /// each level multiplies the triangles by four. Smooth normals: units are round balls.
    /// </summary>
    public static Mesh Sphere(int subdivisions = 2, float diameter = 1f)
    {
        if (subdivisions is < 0 or > 6) throw new ArgumentOutOfRangeException(nameof(subdivisions), "Use 0 to 6 subdivisions.");
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var pts = new List<Vec3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < pts.Count; i++) pts[i] = Vec3.Normalize(pts[i]);
        var faces = new List<(int a, int b, int c)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        var midpoints = new Dictionary<long, int>();
        int Mid(int i, int j)
        {
            long key = i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i;
            if (midpoints.TryGetValue(key, out var m)) return m;
            pts.Add(Vec3.Normalize((pts[i] + pts[j]) * 0.5f));
            midpoints[key] = pts.Count - 1;
            return pts.Count - 1;
        }
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }

        float r = diameter * 0.5f;
        var mesh = new Mesh("Sphere")
        {
            vertices = pts.Select(p => p * r).ToArray(),
            normals = pts.ToArray(),
            uv = pts.Select(p => new Vec2(0.5f + MathF.Atan2(p.X, p.Z) / (2f * MathF.PI), 0.5f + MathF.Asin(Math.Clamp(p.Y, -1f, 1f)) / MathF.PI)).ToArray(),
            triangles = new int[faces.Count * 3],
        };
        for (int i = 0; i < faces.Count; i++)
        {
            mesh.triangles[i * 3] = faces[i].a;
            mesh.triangles[i * 3 + 1] = faces[i].b;
            mesh.triangles[i * 3 + 2] = faces[i].c;
        }
        MeshData.OrientOutward(mesh);
        return mesh;
    }

    /// <summary>A cylinder along y of diameter 1 and <paramref name="height"/>, with flat caps.</summary>
    public static Mesh Cylinder(int segments = 16, float height = 2f, float diameter = 1f)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments.");
        var b = new MeshData();
        float r = diameter * 0.5f, h = height * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2f * MathF.PI * i / segments, a1 = 2f * MathF.PI * (i + 1) / segments;
            var d0 = new Vec3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vec3(MathF.Sin(a1), 0, MathF.Cos(a1));
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            // Side: two triangles with smooth normals around, sharp at the caps.
            int s = b.Vertex(d0 * r + new Vec3(0, -h, 0), d0, new Vec2(u0, 0));
            b.Vertex(d0 * r + new Vec3(0, h, 0), d0, new Vec2(u0, 1));
            b.Vertex(d1 * r + new Vec3(0, h, 0), d1, new Vec2(u1, 1));
            b.Vertex(d1 * r + new Vec3(0, -h, 0), d1, new Vec2(u1, 0));
            b.Triangle(s, s + 1, s + 2); b.Triangle(s, s + 2, s + 3);
            // Caps as fans around the centre.
            int top = b.Vertex(new Vec3(0, h, 0), Vec3.UnitY, new Vec2(0.5f, 0.5f));
            b.Vertex(d0 * r + new Vec3(0, h, 0), Vec3.UnitY, new Vec2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            b.Vertex(d1 * r + new Vec3(0, h, 0), Vec3.UnitY, new Vec2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Triangle(top, top + 1, top + 2);
            int bottom = b.Vertex(new Vec3(0, -h, 0), -Vec3.UnitY, new Vec2(0.5f, 0.5f));
            b.Vertex(d0 * r + new Vec3(0, -h, 0), -Vec3.UnitY, new Vec2(0.5f + d0.X * 0.5f, 0.5f + d0.Z * 0.5f));
            b.Vertex(d1 * r + new Vec3(0, -h, 0), -Vec3.UnitY, new Vec2(0.5f + d1.X * 0.5f, 0.5f + d1.Z * 0.5f));
            b.Triangle(bottom, bottom + 1, bottom + 2);
        }
        return b.ToMesh("Cylinder");
    }
}

/// <summary>Accumulates vertices and triangles; every triangle is turned to face along its vertices' normals.</summary>
internal sealed class MeshData
{
    private readonly List<Vec3> positions = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Vec2> uvs = new();
    private readonly List<int> indices = new();

    public int Vertex(Vec3 p, Vec3 n, Vec2 uv)
    {
        positions.Add(p); normals.Add(n); uvs.Add(uv);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>A quad centred on <paramref name="centre"/> spanning ±<paramref name="u"/> and ±<paramref name="v"/>.</summary>
    public void Quad(Vec3 centre, Vec3 normal, Vec3 u, Vec3 v) => Quad(centre, normal, u, v, Vec2.Zero, Vec2.One);

    public void Quad(Vec3 centre, Vec3 normal, Vec3 u, Vec3 v, Vec2 uv0, Vec2 uvSize)
    {
        int i = Vertex(centre - u - v, normal, uv0);
        Vertex(centre + u - v, normal, uv0 + new Vec2(uvSize.X, 0));
        Vertex(centre + u + v, normal, uv0 + uvSize);
        Vertex(centre - u + v, normal, uv0 + new Vec2(0, uvSize.Y));
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            triangles = indices.ToArray(),
        };
        OrientOutward(mesh);
        return mesh;
    }

    /// <summary>
    /// Swaps the winding of any triangle whose face disagrees with its vertex normals, so shapes built by
    /// hand cannot end up with faces culled from the outside.
    /// </summary>
    public static void OrientOutward(Mesh mesh)
    {
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = mesh.vertices[t[i]];
            var face = Vec3.Cross(mesh.vertices[t[i + 1]] - a, mesh.vertices[t[i + 2]] - a);
            var n = mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]];
            if (Vec3.Dot(face, n) < 0f) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
    }
}
