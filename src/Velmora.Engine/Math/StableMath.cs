namespace Velmora.Engine;

/// <summary>
/// The arithmetic a match is played with, giving the same bits on every processor and system.
/// </summary>
/// <remarks>
/// Several <c>System.Numerics</c> operations take a different path by instruction set: matrix and
/// quaternion products fuse multiply and add where FMA exists, and four-lane dot products add their lanes
/// pairwise in SIMD but in order in software. The <c>MathF</c> functions call the C library, whose
/// results differ between Windows, glibc and macOS, and within glibc between processors with and without
/// FMA. A board replayed on another machine must play out the same, so everything the simulation turns,
/// places or prices goes through here: plain scalar operations in a fixed order (the JIT and the AOT
/// compiler never contract them into FMA), and the transcendental functions evaluated in double with our
/// own reductions and series, rounded once to float. Drawing may keep the fast library paths.
/// </remarks>
public static class StableMath
{
    // ---- Vectors, quaternions and matrices ---------------------------------------------------------------

    /// <summary>a·(1 − t) + b·t per component, never fused.</summary>
    public static Vec3 Lerp(Vec3 a, Vec3 b, float t)
    {
        float s = 1f - t;
        return new Vec3(a.X * s + b.X * t, a.Y * s + b.Y * t, a.Z * s + b.Z * t);
    }

    public static Vec2 Lerp(Vec2 a, Vec2 b, float t)
    {
        float s = 1f - t;
        return new Vec2(a.X * s + b.X * t, a.Y * s + b.Y * t);
    }

    public static float Dot(Quat a, Quat b) => ((a.X * b.X + a.Y * b.Y) + a.Z * b.Z) + a.W * b.W;

    public static Quat Normalize(Quat q)
    {
        float len = MathF.Sqrt(Dot(q, q));
        return new Quat(q.X / len, q.Y / len, q.Z / len, q.W / len);
    }

    public static Quat Inverse(Quat q)
    {
        float inv = 1f / Dot(q, q);
        return new Quat(-q.X * inv, -q.Y * inv, -q.Z * inv, q.W * inv);
    }

    /// <summary>The Hamilton product <paramref name="a"/>·<paramref name="b"/>, as <c>a * b</c> of System.Numerics.</summary>
    public static Quat Multiply(Quat a, Quat b)
    {
        float cx = a.Y * b.Z - a.Z * b.Y;
        float cy = a.Z * b.X - a.X * b.Z;
        float cz = a.X * b.Y - a.Y * b.X;
        float dot = (a.X * b.X + a.Y * b.Y) + a.Z * b.Z;
        return new Quat(
            (a.X * b.W + b.X * a.W) + cx,
            (a.Y * b.W + b.Y * a.W) + cy,
            (a.Z * b.W + b.Z * a.W) + cz,
            a.W * b.W - dot);
    }

    /// <summary>A turn of <paramref name="radians"/> about a unit <paramref name="axis"/>.</summary>
    public static Quat FromAxisAngle(Vec3 axis, float radians)
    {
        float half = radians * 0.5f;
        float s = Sin(half), c = Cos(half);
        return new Quat(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>Roll about z, then pitch about x, then yaw about y (as Quaternion.CreateFromYawPitchRoll).</summary>
    public static Quat FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        float sr = Sin(roll * 0.5f), cr = Cos(roll * 0.5f);
        float sp = Sin(pitch * 0.5f), cp = Cos(pitch * 0.5f);
        float sy = Sin(yaw * 0.5f), cy = Cos(yaw * 0.5f);
        return new Quat(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary><paramref name="v"/> turned by <paramref name="q"/> (as Vector3.Transform(v, q)).</summary>
    public static Vec3 Rotate(Quat q, Vec3 v)
    {
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float wx2 = q.W * x2, wy2 = q.W * y2, wz2 = q.W * z2;
        float xx2 = q.X * x2, xy2 = q.X * y2, xz2 = q.X * z2;
        float yy2 = q.Y * y2, yz2 = q.Y * z2, zz2 = q.Z * z2;
        return new Vec3(
            (v.X * (1f - yy2 - zz2) + v.Y * (xy2 - wz2)) + v.Z * (xz2 + wy2),
            (v.X * (xy2 + wz2) + v.Y * (1f - xx2 - zz2)) + v.Z * (yz2 - wx2),
            (v.X * (xz2 - wy2) + v.Y * (yz2 + wx2)) + v.Z * (1f - xx2 - yy2));
    }

    /// <summary>Row vector times matrix: System.Numerics' order, so <c>a * b</c> applies a first.</summary>
    public static Mat4 Multiply(in Mat4 a, in Mat4 b) => new(
        ((a.M11 * b.M11 + a.M12 * b.M21) + a.M13 * b.M31) + a.M14 * b.M41,
        ((a.M11 * b.M12 + a.M12 * b.M22) + a.M13 * b.M32) + a.M14 * b.M42,
        ((a.M11 * b.M13 + a.M12 * b.M23) + a.M13 * b.M33) + a.M14 * b.M43,
        ((a.M11 * b.M14 + a.M12 * b.M24) + a.M13 * b.M34) + a.M14 * b.M44,
        ((a.M21 * b.M11 + a.M22 * b.M21) + a.M23 * b.M31) + a.M24 * b.M41,
        ((a.M21 * b.M12 + a.M22 * b.M22) + a.M23 * b.M32) + a.M24 * b.M42,
        ((a.M21 * b.M13 + a.M22 * b.M23) + a.M23 * b.M33) + a.M24 * b.M43,
        ((a.M21 * b.M14 + a.M22 * b.M24) + a.M23 * b.M34) + a.M24 * b.M44,
        ((a.M31 * b.M11 + a.M32 * b.M21) + a.M33 * b.M31) + a.M34 * b.M41,
        ((a.M31 * b.M12 + a.M32 * b.M22) + a.M33 * b.M32) + a.M34 * b.M42,
        ((a.M31 * b.M13 + a.M32 * b.M23) + a.M33 * b.M33) + a.M34 * b.M43,
        ((a.M31 * b.M14 + a.M32 * b.M24) + a.M33 * b.M34) + a.M34 * b.M44,
        ((a.M41 * b.M11 + a.M42 * b.M21) + a.M43 * b.M31) + a.M44 * b.M41,
        ((a.M41 * b.M12 + a.M42 * b.M22) + a.M43 * b.M32) + a.M44 * b.M42,
        ((a.M41 * b.M13 + a.M42 * b.M23) + a.M43 * b.M33) + a.M44 * b.M43,
        ((a.M41 * b.M14 + a.M42 * b.M24) + a.M43 * b.M34) + a.M44 * b.M44);

    /// <summary>Scale, then rotation, then translation: the local matrix of a transform.</summary>
    public static Mat4 TranslationRotationScale(Vec3 position, Quat rotation, Vec3 scale)
    {
        float xx = rotation.X * rotation.X, yy = rotation.Y * rotation.Y, zz = rotation.Z * rotation.Z;
        float xy = rotation.X * rotation.Y, wz = rotation.Z * rotation.W, xz = rotation.Z * rotation.X;
        float wy = rotation.Y * rotation.W, yz = rotation.Y * rotation.Z, wx = rotation.X * rotation.W;
        return new Mat4(
            scale.X * (1f - 2f * (yy + zz)), scale.X * (2f * (xy + wz)), scale.X * (2f * (xz - wy)), 0f,
            scale.Y * (2f * (xy - wz)), scale.Y * (1f - 2f * (zz + xx)), scale.Y * (2f * (yz + wx)), 0f,
            scale.Z * (2f * (xz + wy)), scale.Z * (2f * (yz - wx)), scale.Z * (1f - 2f * (yy + xx)), 0f,
            position.X, position.Y, position.Z, 1f);
    }

    /// <summary>A point through an affine matrix (as Vector3.Transform(p, m)).</summary>
    public static Vec3 TransformPoint(Vec3 p, in Mat4 m) => new(
        ((p.X * m.M11 + p.Y * m.M21) + p.Z * m.M31) + m.M41,
        ((p.X * m.M12 + p.Y * m.M22) + p.Z * m.M32) + m.M42,
        ((p.X * m.M13 + p.Y * m.M23) + p.Z * m.M33) + m.M43);

    /// <summary>The inverse by cofactors; false (and a matrix of NaN) when <paramref name="m"/> is singular.</summary>
    public static bool Invert(in Mat4 m, out Mat4 result)
    {
        float a = m.M11, b = m.M12, c = m.M13, d = m.M14;
        float e = m.M21, f = m.M22, g = m.M23, h = m.M24;
        float i = m.M31, j = m.M32, k = m.M33, l = m.M34;
        float mm = m.M41, n = m.M42, o = m.M43, p = m.M44;

        float kp_lo = k * p - l * o, jp_ln = j * p - l * n, jo_kn = j * o - k * n;
        float ip_lm = i * p - l * mm, io_km = i * o - k * mm, in_jm = i * n - j * mm;

        float a11 = (f * kp_lo - g * jp_ln) + h * jo_kn;
        float a12 = -((e * kp_lo - g * ip_lm) + h * io_km);
        float a13 = (e * jp_ln - f * ip_lm) + h * in_jm;
        float a14 = -((e * jo_kn - f * io_km) + g * in_jm);
        float det = ((a * a11 + b * a12) + c * a13) + d * a14;
        if (MathF.Abs(det) < float.Epsilon)
        {
            result = new Mat4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float inv = 1f / det;

        float gp_ho = g * p - h * o, fp_hn = f * p - h * n, fo_gn = f * o - g * n;
        float ep_hm = e * p - h * mm, eo_gm = e * o - g * mm, en_fm = e * n - f * mm;
        float gl_hk = g * l - h * k, fl_hj = f * l - h * j, fk_gj = f * k - g * j;
        float el_hi = e * l - h * i, ek_gi = e * k - g * i, ej_fi = e * j - f * i;

        result = new Mat4(
            a11 * inv,
            -((b * kp_lo - c * jp_ln) + d * jo_kn) * inv,
            ((b * gp_ho - c * fp_hn) + d * fo_gn) * inv,
            -((b * gl_hk - c * fl_hj) + d * fk_gj) * inv,
            a12 * inv,
            ((a * kp_lo - c * ip_lm) + d * io_km) * inv,
            -((a * gp_ho - c * ep_hm) + d * eo_gm) * inv,
            ((a * gl_hk - c * el_hi) + d * ek_gi) * inv,
            a13 * inv,
            -((a * jp_ln - b * ip_lm) + d * in_jm) * inv,
            ((a * fp_hn - b * ep_hm) + d * en_fm) * inv,
            -((a * fl_hj - b * el_hi) + d * ej_fi) * inv,
            a14 * inv,
            ((a * jo_kn - b * io_km) + c * in_jm) * inv,
            -((a * fo_gn - b * eo_gm) + c * en_fm) * inv,
            ((a * fk_gj - b * ek_gi) + c * ej_fi) * inv);
        return true;
    }

    // ---- Transcendental functions ------------------------------------------------------------------------

    private const double PiOver2 = 1.5707963267948966;
    // π/2 in three parts of 33 bits each, so k·part is exact for every turn count below 2^20.
    private const double PiOver2Hi = 1.57079632673412561417e+00;
    private const double PiOver2Mid = 6.07710050630396597660e-11;
    private const double PiOver2Lo = 2.02226624879595063154e-21;
    private const double Ln2Hi = 0.6931471803691238;
    private const double Ln2Lo = 1.9082149292705877e-10;

    public static float Sin(float x) => (float)Sin((double)x);
    public static float Cos(float x) => (float)Cos((double)x);
    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);
    public static float Asin(float x) => (float)Asin((double)x);
    public static float Acos(float x) => (float)Acos((double)x);
    public static float Pow(float x, float y) => (float)Pow((double)x, (double)y);

    public static double Sin(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out long k);
        return (k & 3) switch { 0 => SinKernel(r), 1 => CosKernel(r), 2 => -SinKernel(r), _ => -CosKernel(r) };
    }

    public static double Cos(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        double r = Reduce(x, out long k);
        return (k & 3) switch { 0 => CosKernel(r), 1 => -SinKernel(r), 2 => -CosKernel(r), _ => SinKernel(r) };
    }

    /// <summary>x − k·π/2 in [−π/4, π/4] (about), and k.</summary>
    private static double Reduce(double x, out long k)
    {
        double q = Math.Round(x * (1.0 / PiOver2), MidpointRounding.ToEven);
        k = (long)q;
        return ((x - q * PiOver2Hi) - q * PiOver2Mid) - q * PiOver2Lo;
    }

    // Taylor series to well below double's rounding on |r| ≤ π/4.
    private static double SinKernel(double r)
    {
        double z = r * r;
        double p = -1.0 / 1307674368000.0;
        p = p * z + 1.0 / 6227020800.0;
        p = p * z - 1.0 / 39916800.0;
        p = p * z + 1.0 / 362880.0;
        p = p * z - 1.0 / 5040.0;
        p = p * z + 1.0 / 120.0;
        p = p * z - 1.0 / 6.0;
        return r + r * z * p;
    }

    private static double CosKernel(double r)
    {
        double z = r * r;
        double p = 1.0 / 20922789888000.0;
        p = p * z - 1.0 / 87178291200.0;
        p = p * z + 1.0 / 479001600.0;
        p = p * z - 1.0 / 3628800.0;
        p = p * z + 1.0 / 40320.0;
        p = p * z - 1.0 / 720.0;
        p = p * z + 1.0 / 24.0;
        p = p * z - 0.5;
        return 1.0 + z * p;
    }

    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return x;
        if (double.IsInfinity(x)) return x > 0 ? PiOver2 : -PiOver2;
        bool negative = x < 0;
        double a = Math.Abs(x);
        bool inverted = a > 1.0;
        if (inverted) a = 1.0 / a;
        // Two halvings, atan(a) = 2·atan(a / (1 + √(1 + a²))), bring a under tan(π/16) ≈ 0.199.
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        a /= 1.0 + Math.Sqrt(1.0 + a * a);
        double z = a * a;
        double p = 0.0;
        for (int n = 27; n >= 3; n -= 2) p = p * z + ((n & 2) == 0 ? 1.0 : -1.0) / n;
        double r = 4.0 * (a + a * z * p);
        if (inverted) r = PiOver2 - r;
        return negative ? -r : r;
    }

    /// <summary>The angle of (x, y), in (−π, π], with the usual signed zeros and infinities.</summary>
    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (y == 0.0)
        {
            if (x > 0.0 || (x == 0.0 && !double.IsNegative(x))) return y;
            return double.IsNegative(y) ? -Math.PI : Math.PI;
        }
        if (x == 0.0) return y > 0.0 ? PiOver2 : -PiOver2;
        if (double.IsInfinity(x) && double.IsInfinity(y))
        {
            double corner = x > 0 ? Math.PI / 4 : 3 * Math.PI / 4;
            return y > 0 ? corner : -corner;
        }
        double r = double.IsInfinity(y) ? PiOver2 : Math.Abs(x) >= Math.Abs(y) ? Atan(Math.Abs(y / x)) : PiOver2 - Atan(Math.Abs(x / y));
        if (x < 0.0) r = Math.PI - r;
        return y < 0.0 ? -r : r;
    }

    public static double Asin(double x)
    {
        if (!(Math.Abs(x) <= 1.0)) return double.NaN;
        return Atan2(x, Math.Sqrt((1.0 - x) * (1.0 + x)));
    }

    public static double Acos(double x)
    {
        if (!(Math.Abs(x) <= 1.0)) return double.NaN;
        return Atan2(Math.Sqrt((1.0 - x) * (1.0 + x)), x);
    }

    /// <summary>x^y for x &gt; 0 by exp(y·ln x); zero, negative and non-finite bases follow the library's rules.</summary>
    public static double Pow(double x, double y)
    {
        if (y == 0.0) return 1.0;
        if (x == 1.0) return 1.0;
        if (!(x > 0.0) || !double.IsFinite(x) || !double.IsFinite(y))
        {
            // Outside what the game prices with; the library's special cases (signs, zeros, infinities) hold here.
            if (x < 0.0 && double.IsFinite(y) && y == Math.Floor(y) && Math.Abs(y) < 1 << 30)
            {
                double m = Pow(-x, y);
                return ((long)y & 1) == 0 ? m : -m;
            }
            return Math.Pow(x, y);
        }
        if (y == Math.Floor(y) && Math.Abs(y) <= 64) return IntegerPower(x, (int)y);
        return Exp(y * Log(x));
    }

    private static double IntegerPower(double x, int n)
    {
        bool invert = n < 0;
        uint e = (uint)Math.Abs(n);
        double result = 1.0, b = x;
        while (e != 0)
        {
            if ((e & 1) != 0) result *= b;
            b *= b;
            e >>= 1;
        }
        return invert ? 1.0 / result : result;
    }

    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0.0) return double.NaN;
        if (x == 0.0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        if (m > 1.4142135623730951) { m *= 0.5; e++; }
        // ln m = 2·atanh(s), s = (m − 1)/(m + 1), |s| ≤ 0.172.
        double s = (m - 1.0) / (m + 1.0);
        double z = s * s;
        double p = 0.0;
        for (int n = 25; n >= 3; n -= 2) p = p * z + 1.0 / n;
        double lnM = 2.0 * (s + s * z * p);
        return (e * Ln2Hi + lnM) + e * Ln2Lo;
    }

    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 709.8) return double.PositiveInfinity;
        if (x < -745.2) return 0.0;
        double k = Math.Round(x * 1.4426950408889634, MidpointRounding.ToEven);
        double r = (x - k * Ln2Hi) - k * Ln2Lo;
        double p = 1.0 / 6227020800.0;
        for (long f = 12; f >= 1; f--) p = p * r + 1.0 / Factorial(f);
        p = p * r + 1.0;
        return Math.ScaleB(p, (int)k);
    }

    private static double Factorial(long n)
    {
        double f = 1.0;
        for (long i = 2; i <= n; i++) f *= i;
        return f;
    }
}
