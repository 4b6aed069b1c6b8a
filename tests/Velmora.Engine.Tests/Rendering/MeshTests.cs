/*
 * Checks the built-in shapes and MeshBuilder.Combine by their geometry rather than by stored
 * vertex lists. The recurring test takes the cross product of two triangle edges and compares its
 * direction with the vertex normals, which exposes wrong winding and badly transformed normals
 * alike. Combine is tried with plain, unevenly scaled and mirrored parts, and with and without
 * vertex colours.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each row holds a name for failure messages, the mesh and its half extents. The shapes are
    /// centred on the origin, so their bounds must be plus and minus that vector.
    /// </summary>
    public static TheoryData<string, Mesh, Vec3> Shapes => new()
    {
        { "cube", Primitives.Cube(), new Vec3(0.5f, 0.5f, 0.5f) },
        { "sphere", Primitives.Sphere(2), new Vec3(0.5f, 0.5f, 0.5f) },
        // The bare icosahedron has no vertex on the axes; its corners reach 0.4253 along each.
        { "sphere0", Primitives.Sphere(0), new Vec3(0.42533f, 0.42533f, 0.42533f) },
        { "cylinder", Primitives.Cylinder(12), new Vec3(0.5f, 1f, 0.5f) },
        { "quad", Primitives.Quad(), new Vec3(0.5f, 0.5f, 0f) },
        { "plane", Primitives.Plane(10, 10, 3), new Vec3(5f, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesAreWellFormedAndFaceOutward(string name, Mesh mesh, Vec3 halfExtent)
    {
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        Assert.Equal(mesh.vertices.Length, mesh.uv.Length);
        Assert.True(mesh.triangles.Length > 0 && mesh.triangles.Length % 3 == 0, name);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, mesh.vertices.Length - 1));
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 3));

        var (min, max) = mesh.Bounds;
        AssertClose(-halfExtent, min, 1e-4f);
        AssertClose(halfExtent, max, 1e-4f);

        // Every face's winding must agree with its normal (clockwise seen from outside), or the
        // backend's culling would hide it from the camera.
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = mesh.vertices[t[i]];
            var face = Vec3.Cross(mesh.vertices[t[i + 1]] - a, mesh.vertices[t[i + 2]] - a);
            // A triangle with no area has a zero cross product, so the strict comparison rejects
            // it as well.
            Assert.True(Vec3.Dot(face, mesh.normals[t[i]]) > 0f, $"{name}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void CombinePlacesPartsAndOffsetsTheirIndices()
    {
        var cube = Primitives.Cube();
        var quad = Primitives.Quad();
        var combined = MeshBuilder.Combine([(cube, Mat4.Identity), (quad, Mat4.CreateTranslation(0, 3, 0))]);

        Assert.Equal(cube.vertices.Length + quad.vertices.Length, combined.vertices.Length);
        Assert.Equal(cube.triangles.Length + quad.triangles.Length, combined.triangles.Length);
        // The quad's indices follow the cube's and are raised by the cube's vertex count; without
        // that shift they would point at the cube's vertices.
        Assert.Equal(quad.triangles[0] + cube.vertices.Length, combined.triangles[cube.triangles.Length]);
        AssertClose(quad.vertices[0] + new Vec3(0, 3, 0), combined.vertices[cube.vertices.Length], 1e-6f);
        // Neither part has colours, so none are made up. White is filled in only when another part
        // brings colours.
        Assert.Empty(combined.colors);
    }

    [Fact]
    public void CombineKeepsNormalsUnitAndPerpendicularUnderUnevenScale()
    {
        // A sphere squashed to a disc: transforming normals like positions would tilt them off the surface.
        var sphere = Primitives.Sphere(1);
        var m = Mat4.CreateScale(4f, 0.5f, 1f) * Mat4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var combined = MeshBuilder.Combine([(sphere, m)]);

        Assert.All(combined.normals, n => Assert.Equal(1f, n.Length(), 3));
        var t = combined.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = combined.vertices[t[i]];
            var face = Vec3.Normalize(Vec3.Cross(combined.vertices[t[i + 1]] - a, combined.vertices[t[i + 2]] - a));
            // Normals on a rounded shape differ from corner to corner, so their average is held
            // against the flat face. A dot product of 0.7 allows about 45 degrees between the two.
            var avg = Vec3.Normalize(combined.normals[t[i]] + combined.normals[t[i + 1]] + combined.normals[t[i + 2]]);
            Assert.True(Vec3.Dot(face, avg) > 0.7f, $"triangle {i / 3} normal strays from its face");
        }
    }

    [Fact]
    public void CombineFlipsWindingOfMirroredPartsAndFillsMissingColoursWhite()
    {
        var red = MeshBuilder.Tinted(Primitives.Cube(), Rgba.red);
        // A single negative scale factor mirrors the cube and reverses its triangles' winding.
        // Combine has to turn them back, or the dot products below would be negative for this
        // part.
        var mirrored = Mat4.CreateScale(-1f, 1f, 1f) * Mat4.CreateTranslation(2, 0, 0);
        var combined = MeshBuilder.Combine([(red, Mat4.Identity), (Primitives.Cube(), mirrored)]);

        Assert.Equal(Rgba.red, combined.colors[0]);
        // The last vertex belongs to the untinted cube, since parts are appended in the order
        // given.
        Assert.Equal(Rgba.white, combined.colors[^1]);
        var t = combined.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = combined.vertices[t[i]];
            var face = Vec3.Cross(combined.vertices[t[i + 1]] - a, combined.vertices[t[i + 2]] - a);
            Assert.True(Vec3.Dot(face, combined.normals[t[i]]) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    /// <summary>
    /// Measures the distance between the points, so the tolerance covers the error of all three
    /// axes together.
    /// </summary>
    private static void AssertClose(Vec3 expected, Vec3 actual, float tolerance) =>
        Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
