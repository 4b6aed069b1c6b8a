using Velmora.Engine;
using Xunit;
using static Velmora.ModelKit;

namespace Velmora.Game.Tests.Meta;

public class HatMeshTests
{
    private static readonly Rgba Red = new(0.9f, 0.1f, 0.1f), Blue = new(0.1f, 0.2f, 0.9f);

    // The shapes hats are made of, two of them the same colour and touching (their shared face may weld)
    // and one overlapping in another colour (its corners must stay its own).
    private static Mesh Unwelded() => MeshBuilder.Combine(new (Mesh, Mat4)[]
    {
        (MeshBuilder.Tinted(Primitives.Cylinder(12, 1f), Red), At(new Vec3(0.5f, 0.2f, 0.5f), Vec3.Zero, Vec3.Zero)),
        (MeshBuilder.Tinted(Cone(8), Red), At(new Vec3(0.3f), new Vec3(0f, 0f, 20f), new Vec3(0.1f, 0.3f, 0f))),
        (MeshBuilder.Tinted(Primitives.Cube(), Blue), At(0f, 0f, 0f)),
        (MeshBuilder.Tinted(Primitives.Cube(), Blue), At(1f, 0f, 0f)),
        (MeshBuilder.Tinted(Primitives.Cube(), Red), At(0f, 0f, 0f)),
        (MeshBuilder.Tinted(Primitives.Sphere(1), Blue), At(new Vec3(0.4f), Vec3.Zero, new Vec3(0f, 0.6f, 0f))),
        (MeshBuilder.Tinted(Torus(0.5f, 0.16f), Red), At(new Vec3(0.6f), new Vec3(-12f, 0f, 0f), new Vec3(0f, 0.3f, 0f))),
    }, "fixture");

    [Fact]
    public void WeldingKeepsEveryCornerOfEveryTriangleInItsOrderOverFewerVertices()
    {
        var plain = Unwelded();
        var welded = Welded(plain);

        Assert.Equal(plain.triangles.Length, welded.triangles.Length);
        for (int i = 0; i < plain.triangles.Length; i++)
        {
            int a = plain.triangles[i], b = welded.triangles[i];
            Assert.Equal(plain.vertices[a], welded.vertices[b]);
            Assert.Equal(plain.normals[a], welded.normals[b]);
            Assert.Equal(plain.colors[a], welded.colors[b]);
        }
        var distinct = Enumerable.Range(0, welded.vertices.Length).Select(i => (welded.vertices[i], welded.normals[i], welded.colors[i])).Distinct().Count();
        Assert.Equal(welded.vertices.Length, distinct);
    }

    // A can's side corners are shared round it and its caps' rims and centres once each (but for the seam,
    // whose last corner lands a rounding away from the first); a cone keeps a tip
    // per face (each has its own normal there); a cube's faces keep their own corners so its edges stay sharp.
    public static TheoryData<string, int> Shapes => new() { { "can", 54 }, { "cone", 27 }, { "cube", 24 }, { "ball", 42 }, { "globe", 26 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachShapeComesDownToItsDistinctCorners(string shape, int corners)
    {
        var mesh = shape switch
        {
            "can" => Primitives.Cylinder(12, 1f),
            "cone" => Cone(8),
            "cube" => Primitives.Cube(),
            "globe" => Globe(8, 4),
            _ => Primitives.Sphere(1),
        };
        Assert.Equal(corners, Welded(MeshBuilder.Tinted(mesh, Red)).vertices.Length);
    }

    [Fact]
    public void CornersRepeatedInOneColourAreKeptOnceAndAnotherColourKeepsItsOwn()
    {
        var cubes = MeshBuilder.Combine(new (Mesh, Mat4)[]
        {
            (MeshBuilder.Tinted(Primitives.Cube(), Blue), At(0f, 0f, 0f)),
            (MeshBuilder.Tinted(Primitives.Cube(), Blue), At(0f, 0f, 0f)),
            (MeshBuilder.Tinted(Primitives.Cube(), Red), At(0f, 0f, 0f)),
        }, "cubes");
        var welded = Welded(cubes);
        // A cube's faces keep their own normals (sharp edges): 24 corners, and one set per colour.
        Assert.Equal(48, welded.vertices.Length);
        Assert.Equal(24, welded.colors.Count(c => c == Red));
    }
}
