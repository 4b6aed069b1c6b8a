/*
 * Holds StableMath against two yardsticks. Scalar functions are compared with System.Math,
 * computed in double and rounded to float, and may differ by one step between neighbouring floats
 * (an ulp). Quaternion, vector and matrix operations are compared with those of Quat, Vec3 and
 * Mat4 within a fixed tolerance, because rounding adds up over several steps. Signed zeros,
 * infinities, NaN and exact powers are checked by equality.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests;

/// <summary>The simulation's own maths agrees with the library's to float precision, and keeps its special cases.</summary>
public sealed class StableMathTests
{
    /// <summary>
    /// Several angles lie next to multiples of a quarter turn, where a sine or cosine is almost
    /// zero and a small error in reducing the angle spans many ulps. The large ones need many full
    /// turns taken off first.
    /// </summary>
    private static readonly float[] Angles =
        [0f, 1e-6f, -1e-6f, 0.3f, 0.7853982f, 1f, 1.5707964f, 2f, 3.1415927f, -3.1415927f, 4.712389f, 6.2831855f, -10f, 100f, 1234.5f, -98765.4f];

    [Fact]
    public void SineAndCosineAreWithinOneUlpOfTheExactValue()
    {
        foreach (var a in Angles)
        {
            AssertUlps(System.Math.Sin(a), StableMath.Sin(a), 1, $"sin({a})");
            AssertUlps(System.Math.Cos(a), StableMath.Cos(a), 1, $"cos({a})");
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.001f, -5f)]
    [InlineData(-0.001f, -5f)]
    [InlineData(3f, 4f)]
    [InlineData(1e-20f, 1e20f)]
    [InlineData(1e20f, 1e-20f)]
    [InlineData(-7.5f, 0.25f)]
    public void Atan2IsWithinOneUlpInEveryQuadrant(float y, float x) =>
        AssertUlps(System.Math.Atan2(y, x), StableMath.Atan2(y, x), 1, $"atan2({y}, {x})");

    [Theory]
    [InlineData("0", "0", "0")]
    [InlineData("-0", "0", "-0")]
    [InlineData("0", "-0", "3.1415927")]
    [InlineData("-0", "-0", "-3.1415927")]
    [InlineData("0", "-1", "3.1415927")]
    [InlineData("-0", "-1", "-3.1415927")]
    [InlineData("2", "0", "1.5707964")]
    [InlineData("-2", "0", "-1.5707964")]
    [InlineData("Infinity", "1", "1.5707964")]
    [InlineData("1", "-Infinity", "3.1415927")]
    [InlineData("Infinity", "Infinity", "0.7853982")]
    [InlineData("-Infinity", "-Infinity", "-2.3561945")]
    [InlineData("NaN", "1", "NaN")]
    public void Atan2KeepsTheSignedZerosAndInfinitiesOfTheLibrary(string y, string x, string expected)
    {
        // The invariant culture keeps the decimal point readable on machines that use a comma.
        static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        var want = F(expected);
        var got = StableMath.Atan2(F(y), F(x));
        Assert.Equal(want, got);
        // Equality treats 0 and -0 as the same, so the sign is compared separately. Without it,
        // the first two rows could not tell their zeros apart.
        Assert.Equal(float.IsNegative(want), float.IsNegative(got));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    [InlineData(0.99999f)]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(1e-7f)]
    public void ArcSineAndArcCosineAreWithinOneUlp(float x)
    {
        AssertUlps(System.Math.Asin(x), StableMath.Asin(x), 1, $"asin({x})");
        AssertUlps(System.Math.Acos(x), StableMath.Acos(x), 1, $"acos({x})");
    }

    /// <summary>
    /// The value -1.0001 is just outside the range, so an implementation that clamped its input
    /// would be caught.
    /// </summary>
    [Theory]
    [InlineData(1.1f)]
    [InlineData(-1.0001f)]
    [InlineData(float.NaN)]
    public void ArcSineOutsideMinusOneToOneIsNotANumber(float x)
    {
        Assert.True(float.IsNaN(StableMath.Asin(x)));
        Assert.True(float.IsNaN(StableMath.Acos(x)));
    }

    /// <summary>
    /// No tolerance is allowed: 10 to the power 3 coming out one ulp low, as 999.99994, fails here.
    /// A negative base with a whole exponent keeps its sign, so -2 cubed is -8.
    /// </summary>
    [Theory]
    // Prices are whole numbers of powers: an exact power must stay exact, or a truncated price drops by one.
    [InlineData(2f, 10f, 1024f)]
    [InlineData(1.5f, 2f, 2.25f)]
    [InlineData(10f, 3f, 1000f)]
    [InlineData(4f, 0.5f, 2f)]
    [InlineData(1.15f, 0f, 1f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(-2f, 3f, -8f)]
    [InlineData(2f, -2f, 0.25f)]
    public void PowIsExactWhereTheResultIs(float x, float y, float expected) => Assert.Equal(expected, StableMath.Pow(x, y));

    /// <summary>
    /// Where a power is worked out through a logarithm, any error in the logarithm is multiplied by
    /// the exponent, which makes 1.07^55 and 1.5^61.5 the demanding cases.
    /// </summary>
    [Theory]
    [InlineData(1.15f, 7.3f)]
    [InlineData(1.07f, 55f)]
    [InlineData(3.7f, -1.25f)]
    [InlineData(0.01f, 0.333f)]
    [InlineData(1.5f, 61.5f)]
    public void PowIsWithinOneUlpElsewhere(float x, float y) => AssertUlps(System.Math.Pow(x, y), StableMath.Pow(x, y), 1, $"pow({x}, {y})");

    [Fact]
    public void ProductsTransformsAndInverseAgreeWithSystemNumerics()
    {
        var q1 = Quat.Normalize(new Quat(0.2f, -0.5f, 0.3f, 0.8f));
        var q2 = Quat.Normalize(new Quat(-0.7f, 0.1f, 0.4f, 0.2f));
        AssertClose(q1 * q2, StableMath.Multiply(q1, q2));
        AssertClose(Quat.Inverse(q1), StableMath.Inverse(q1));
        AssertClose(Quat.Normalize(new Quat(1f, 2f, 3f, 4f)), StableMath.Normalize(new Quat(1f, 2f, 3f, 4f)));
        AssertClose(Quat.CreateFromYawPitchRoll(0.4f, -1.1f, 2.5f), StableMath.FromYawPitchRoll(0.4f, -1.1f, 2.5f));
        AssertClose(Quat.CreateFromAxisAngle(Vec3.UnitY, 2.9f), StableMath.FromAxisAngle(Vec3.UnitY, 2.9f));

        var v = new Vec3(3f, -4f, 12.5f);
        // Rotate takes the quaternion first, the reverse of Vec3.Transform.
        AssertClose(Vec3.Transform(v, q1), StableMath.Rotate(q1, v));

        // With row vectors the leftmost matrix acts first: scale, then rotation, then translation.
        // TranslationRotationScale takes the same three parts in the opposite order.
        var a = Mat4.CreateScale(new Vec3(2f, 0.5f, 3f)) * Mat4.CreateFromQuaternion(q1) * Mat4.CreateTranslation(7f, -2f, 1.5f);
        var b = Mat4.CreateFromQuaternion(q2) * Mat4.CreateTranslation(-3f, 4f, 10f);
        AssertClose(a, StableMath.TranslationRotationScale(new Vec3(7f, -2f, 1.5f), q1, new Vec3(2f, 0.5f, 3f)));
        AssertClose(a * b, StableMath.Multiply(a, b));
        AssertClose(Vec3.Transform(v, a), StableMath.TransformPoint(v, a));

        Assert.True(Mat4.Invert(a, out var expected));
        Assert.True(StableMath.Invert(a, out var inverse));
        AssertClose(expected, inverse);
        AssertClose(Mat4.Identity, StableMath.Multiply(a, inverse));
    }

    [Fact]
    public void ASingularMatrixHasNoInverse()
    {
        // A zero scale on one axis flattens space and makes the determinant 0. Invert then returns
        // false and gives NaN, so a caller that ignores the result does not get a plausible
        // matrix.
        Assert.False(StableMath.Invert(Mat4.CreateScale(1f, 0f, 1f), out var inverse));
        Assert.True(float.IsNaN(inverse.M11));
    }

    /// <summary>
    /// Measures distance by reading both floats' bits as integers, since neighbouring floats of the
    /// same sign differ by 1 there: 1 is 0x3F800000 and the next float up is 0x3F800001. The exact
    /// value is rounded to float first, so only the error beyond that rounding counts.
    /// </summary>
    private static void AssertUlps(double exact, float got, int ulps, string what)
    {
        float rounded = (float)exact;
        int distance = System.Math.Abs(BitConverter.SingleToInt32Bits(rounded) - BitConverter.SingleToInt32Bits(got));
        Assert.True(distance <= ulps || (rounded == 0f && got == 0f), $"{what}: {got:R}, exact {exact:R} ({distance} ulps)");
    }

    /// <summary>
    /// Compares component by component, so a quaternion and its negation fail although they
    /// describe the same rotation.
    /// </summary>
    private static void AssertClose(Quat expected, Quat got)
    {
        Assert.Equal(expected.X, got.X, 5e-6f);
        Assert.Equal(expected.Y, got.Y, 5e-6f);
        Assert.Equal(expected.Z, got.Z, 5e-6f);
        Assert.Equal(expected.W, got.W, 5e-6f);
    }

    private static void AssertClose(Vec3 expected, Vec3 got)
    {
        // The tolerance is absolute and wider than for unit quaternions, because coordinates here
        // go above 10, where floats lie further apart.
        Assert.Equal(expected.X, got.X, 1e-4f);
        Assert.Equal(expected.Y, got.Y, 1e-4f);
        Assert.Equal(expected.Z, got.Z, 1e-4f);
    }

    private static void AssertClose(Mat4 expected, Mat4 got)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], got[r, c], 1e-4f);
    }
}
