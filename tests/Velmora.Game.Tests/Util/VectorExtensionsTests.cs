/*
 * Checks the vector extension methods: conversions between plane, space and integer vectors,
 * directions and distances, look rotations, turns about a pivot and the limit along a line. Each
 * test calls them on fixed values and compares with results worked out by hand or built from an
 * axis and an angle. Conversions are compared exactly, while results that go through trigonometry
 * use Eps, mostly through the two AssertClose helpers at the end.
 */
using Velmora.Engine;
using Velmora.Scripts.Util;

namespace Velmora.Game.Tests.Util;

public class VectorExtensionsTests
{
    private const float Eps = 1e-4f;

    [Fact]
    public void ConversionsPutPlaneVectorsOnTheBoard()
    {
        var v = new Vec3(1, 2, 3);
        Assert.Equal(new Vec2(1, 3), v.ToVector2XZ());
        Assert.Equal(new Vec2(1, 2), v.ToVector2XY());
        Assert.Equal(new Vec3(4, 0, 5), new Vec2(4, 5).ToVector3XZ());
        Assert.Equal(new Vec3(4, 5, 0), new Vec2(4, 5).ToVector3XY());
        Assert.Equal(new Vec3(7, -8, 9), new Vec3i(7, -8, 9).ToVector3());
        Assert.Equal(new Vec2i(7, -8), new Vec3i(7, -8, 9).ToVector2IntXY());
        Assert.Equal(new Vec2(6, -2), new Vec2i(6, -2).ToVector2());
        Assert.Equal(new Vec3(6, 0, -2), new Vec2i(6, -2).ToVector3XZ());
        Assert.Equal(new Vec3(6, -2, 0), new Vec2i(6, -2).ToVector3XY());
        Assert.Equal(new Vec3i(6, -2, 0), new Vec2i(6, -2).ToVector3IntXY());
        Assert.Equal(new Vec2(-1, 2), new Vec2(1, -2).Opposite());
        Assert.Equal(new Vec2i(-1, 2), new Vec2i(1, -2).Opposite());
        Assert.Equal(new Vec3(9, 2, 3), v.WithX(9));
        Assert.Equal(new Vec3(1, 9, 3), v.WithY(9));
        Assert.Equal(new Vec3(1, 2, 9), v.WithZ(9));
    }

    [Fact]
    public void DirectionIsUnitAndZeroForCoincidentPoints()
    {
        Assert.Equal(Vec2.Zero, new Vec2(3, 4).GetDirectionTo(new Vec2(3, 4)));
        // The points differ by about a millionth in Z, which must count as coincident and give
        // zero, not a unit vector made from rounding noise.
        Assert.Equal(Vec3.Zero, new Vec3(1, 1, 1).GetDirectionTo(new Vec3(1, 1, 1.000001f)));
        Assert.Equal(new Vec2(0.6f, 0.8f), Vec2.Zero.GetDirectionTo(new Vec2(3, 4)));
        Assert.Equal(new Vec3(0, 0, -1), new Vec3(0, 0, 5).GetDirectionTo(Vec3.Zero));
        Assert.Equal(5f, Vec2.Zero.GetDistanceTo(new Vec2(3, 4)));
        // The square root of 9 + 16 + 144 is 13.
        Assert.Equal(13f, Vec3.Zero.GetDistanceTo(new Vec3(3, 4, 12)));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(-2, 0.5, 3)]
    public void LookRotationTurnsForwardOntoTheDirectionWithUpKeptUp(float x, float y, float z)
    {
        var dir = new Vec3(x, y, z);
        var q = dir.ToLookRotation3D();
        AssertClose(Vec3.Normalize(dir), Vec3.Transform(Vec3.UnitZ, q));
        var right = Vec3.Transform(Vec3.UnitX, q);
        // Forward alone leaves the roll open. A level right axis, together with an up axis that
        // points above the horizon, rules out a tilted or upside-down result.
        Assert.True(MathF.Abs(right.Y) < Eps, "the right axis stays level");
        Assert.True(Vec3.Transform(Vec3.UnitY, q).Y > 0f);
        // The plane overload takes its second component as Z, so it must match the 3D call with Y
        // set to 0.
        AssertClose(new Vec3(x, 0, z).ToLookRotation3D(), new Vec2(x, z).ToLookRotation3D());
    }

    [Theory]
    // (x, y) of the plane direction, heading h of (x, 0, y) in degrees; the 2D rotation turns about z by -h
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 90)]
    [InlineData(0, -1, 180)]
    [InlineData(-1, 0, 270)]
    [InlineData(1, 1, 45)]
    public void TwoDimensionalRotationTurnsAboutZByMinusTheHeading(float x, float y, float heading)
    {
        // The heading runs from +Y toward +X, clockwise, while a positive turn about Z is
        // counter-clockwise, hence the minus. For (1, 0) the heading is 90, and turning +Y by -90
        // degrees lands on +X.
        var expected = Quat.CreateFromAxisAngle(Vec3.UnitZ, -heading * MathUtil.Deg2Rad);
        AssertClose(expected, new Vec2(x, y).ToLookRotation2D());
        // The 42 in Z must have no effect on a rotation within the XY plane.
        AssertClose(expected, new Vec3(x, y, 42).ToLookRotation2D());
        AssertClose(expected, new Vec2i((int)x, (int)y).ToLookRotation2D());

        // The isometric variant adds 45 degrees to the heading before negating it: (0, 1) gives
        // -45 about Z and (-1, 0) gives -315.
        var iso = Quat.CreateFromAxisAngle(Vec3.UnitZ, -((heading + 45f) % 360f) * MathUtil.Deg2Rad);
        AssertClose(iso, new Vec2(x, y).FromIsometricToUIRotation());
        AssertClose(iso, new Vec2i((int)x, (int)y).FromIsometricToUIRotation());
    }

    [Fact]
    public void FloatRotateAroundTurnsCounterClockwiseAboutThePivot()
    {
        // The offset from the pivot is (1, 0); a quarter turn makes it (0, 1), and adding the
        // pivot back gives (1, 2).
        var r = new Vec2(2, 1).RotateAround(90f, new Vec2(1, 1));
        Assert.Equal(1f, r.X, Eps);
        Assert.Equal(2f, r.Y, Eps);
        var s = new Vec2(3, 1).RotateAround(30f, new Vec2(1, 1));
        Assert.Equal(1f + 2f * MathF.Cos(MathF.PI / 6), s.X, Eps);
        Assert.Equal(1f + 2f * MathF.Sin(MathF.PI / 6), s.Y, Eps);
    }

    /// <summary>
    /// The offset (2, 0) becomes (0, 2), (-2, 0) and (0, -2) after one, two and three quarter
    /// turns. Angles below 0 or from 360 up must wrap to the same four results.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, 1)]
    [InlineData(89.6f, 1, 3)]   // rounds to 90
    [InlineData(90.4f, 1, 3)]
    [InlineData(180f, -1, 1)]
    [InlineData(-90f, 1, -1)]   // the same as 270
    [InlineData(270f, 1, -1)]
    [InlineData(450f, 1, 3)]
    [InlineData(-720f, 3, 1)]
    public void IntegerRotateAroundTakesQuarterTurns(float angle, int x, int y)
    {
        // (3, 1) about the pivot (1, 1)
        Assert.Equal(new Vec2i(x, y), new Vec2i(3, 1).RotateAround(angle, new Vec2i(1, 1)));
    }

    [Theory]
    [InlineData(45f, "(45)")]
    [InlineData(91.5f, "(91.5)")]  // rounds to 92
    [InlineData(92.5f, "(92.5)")]  // halves go to the even neighbour: 92
    [InlineData(1e20f, "(1E+20)")]
    [InlineData(float.NaN, "(NaN)")]
    public void IntegerRotateAroundRefusesOtherAngles(float angle, string shown)
    {
        // The message shows the angle as it was passed in, so 91.5 appears although the check
        // works on its rounded value.
        var e = Assert.Throws<ArgumentException>(() => new Vec2i(3, 1).RotateAround(angle, Vec2i.zero));
        Assert.Equal("Wanted to rotate a Vector2Int into a Vector2Int with invalid angle. " + shown, e.Message);
    }

    /// <summary>
    /// Rounding halves away from zero would turn 90.5 into 91 and -0.5 into -1, and neither is a
    /// quarter turn.
    /// </summary>
    [Theory]
    [InlineData(89.5f, 1, 3)]   // to the even neighbour 90
    [InlineData(90.5f, 1, 3)]   // to 90 as well
    [InlineData(269.5f, 1, -1)]
    [InlineData(-0.5f, 3, 1)]
    public void IntegerRotateAroundRoundsHalvesToEven(float angle, int x, int y) =>
        Assert.Equal(new Vec2i(x, y), new Vec2i(3, 1).RotateAround(angle, new Vec2i(1, 1)));

    [Theory]
    [InlineData(3, 4, 10, 3, 4)]   // closer than the limit: b unchanged
    [InlineData(3, 4, 5, 3, 4)]    // exactly at the limit
    [InlineData(6, 8, 5, 3, 4)]    // cut down to the limit toward b
    [InlineData(0, -10, 2, 0, -2)]
    public void FurthestPointInLineStopsAtTheLimit(float bx, float by, float max, float ex, float ey)
    {
        // Measured from the origin, so the distance to b is its length. For (6, 8) that is 10, and
        // a limit of 5 scales it by 0.5 to (3, 4).
        var p = Vec2.Zero.GetFurthestPointInLine(new Vec2(bx, by), max);
        Assert.Equal(ex, p.X, Eps);
        Assert.Equal(ey, p.Y, Eps);
    }

    private static void AssertClose(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, so the sign of the dot product is
    /// dropped. The dot is the cosine of half the angle between them, so this bound accepts
    /// differences up to about 1.6 degrees.
    /// </summary>
    private static void AssertClose(Quat expected, Quat actual) =>
        Assert.True(MathF.Abs(Quat.Dot(expected, actual)) > 1f - Eps, $"expected {expected}, got {actual}");
}
