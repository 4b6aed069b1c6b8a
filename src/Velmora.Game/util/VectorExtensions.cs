using System.Globalization;
using Velmora.Engine;

namespace Velmora.Scripts.Util;

/// <summary>
/// Conversions and small geometry on the shared vector types. The board lies in the x-z plane, so the
/// "XZ" forms put a plane vector (x, y) on the board as (x, 0, y).
/// </summary>
public static class VectorExtensions
{
    private const float DirectionEpsilon = 0.00001f;
    private const float IsometricTurnRadians = 0.7853982f;

    public static Vec2 ToVector2XZ(this Vec3 vector) => new(vector.X, vector.Z);
    public static Vec2 ToVector2XY(this Vec3 vector) => new(vector.X, vector.Y);
    public static Vec3 ToVector3XZ(this Vec2 vector) => new(vector.X, 0f, vector.Y);
    public static Vec3 ToVector3XY(this Vec2 vector) => new(vector.X, vector.Y, 0f);
    public static Vec3 ToVector3(this Vec3i vector) => new(vector.x, vector.y, vector.z);
    public static Vec2i ToVector2IntXY(this Vec3i vector) => new(vector.x, vector.y);
    public static Vec2 ToVector2(this Vec2i vector) => new(vector.x, vector.y);
    public static Vec3 ToVector3XZ(this Vec2i vector) => new(vector.x, 0f, vector.y);
    public static Vec3 ToVector3XY(this Vec2i vector) => new(vector.x, vector.y, 0f);
    public static Vec3i ToVector3IntXY(this Vec2i vector) => new(vector.x, vector.y, 0);

    public static Vec2 Opposite(this Vec2 vector) => new(-vector.X, -vector.Y);
    public static Vec2i Opposite(this Vec2i vector) => new(-vector.x, -vector.y);

    public static Vec3 WithX(this Vec3 vector, float x) => new(x, vector.Y, vector.Z);
    public static Vec3 WithY(this Vec3 vector, float y) => new(vector.X, y, vector.Z);
    public static Vec3 WithZ(this Vec3 vector, float z) => new(vector.X, vector.Y, z);

    /// <summary>The unit direction from a to b; zero when the points (nearly) coincide.</summary>
    public static Vec2 GetDirectionTo(this Vec2 a, Vec2 b)
    {
        var d = b - a;
        var length = d.Length();
        return length > DirectionEpsilon ? d / length : Vec2.Zero;
    }

    /// <summary>The unit direction from a to b; zero when the points (nearly) coincide.</summary>
    public static Vec3 GetDirectionTo(this Vec3 a, Vec3 b)
    {
        var d = b - a;
        var length = d.Length();
        return length > DirectionEpsilon ? d / length : Vec3.Zero;
    }

    public static float GetDistanceTo(this Vec2 a, Vec2 b) => (b - a).Length();
    public static float GetDistanceTo(this Vec3 a, Vec3 b) => (b - a).Length();

    /// <summary>The rotation that turns forward (0, 0, 1) onto <paramref name="direction"/>, keeping up up.</summary>
    public static Quat ToLookRotation3D(this Vec3 direction) => MathUtil.LookRotation(direction, Vec3.UnitY);
    public static Quat ToLookRotation3D(this Vec2 direction) => direction.ToVector3XZ().ToLookRotation3D();
    public static Quat ToLookRotation3D(this Vec2i direction) => direction.ToVector3XZ().ToLookRotation3D();

    /// <summary>A board heading turned into a screen rotation: about z by minus the heading of (x, 0, y).</summary>
    public static Quat ToLookRotation2D(this Vec2 direction) => AboutZ(-Heading(direction.ToLookRotation3D()));
    public static Quat ToLookRotation2D(this Vec3 direction) => direction.ToVector2XY().ToLookRotation2D();
    public static Quat ToLookRotation2D(this Vec2i direction) => direction.ToVector2().ToLookRotation2D();

    /// <summary>Like <see cref="ToLookRotation2D(Vec2)"/> for a board seen from the isometric camera, which is turned by 45°.</summary>
    public static Quat FromIsometricToUIRotation(this Vec2 direction)
    {
        var look = direction.ToLookRotation3D() * Quat.CreateFromAxisAngle(Vec3.UnitY, IsometricTurnRadians);
        return AboutZ(-Heading(look));
    }

    public static Quat FromIsometricToUIRotation(this Vec2i direction) => direction.ToVector2().FromIsometricToUIRotation();

    /// <summary><paramref name="point"/> turned counter-clockwise about <paramref name="pivot"/> by <paramref name="angle"/> degrees.</summary>
    public static Vec2 RotateAround(this Vec2 point, float angle, Vec2 pivot)
    {
        var rad = angle * MathUtil.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var d = point - pivot;
        return pivot + new Vec2(cos * d.X - sin * d.Y, sin * d.X + cos * d.Y);
    }

    /// <summary>A grid point turned about a grid pivot by a quarter-turn multiple; any other angle is a caller's error.</summary>
    /// <exception cref="ArgumentException">The angle, rounded to whole degrees, is not a multiple of 90.</exception>
    public static Vec2i RotateAround(this Vec2i point, float angle, Vec2i pivot)
    {
        // Rounded in double so that huge or odd angles reach the error instead of overflowing an int.
        var degrees = Math.Round((double)angle, MidpointRounding.ToEven) % 360.0;
        if (degrees < 0) degrees += 360.0;
        (int cos, int sin) = degrees switch
        {
            0.0 => (1, 0),
            90.0 => (0, 1),
            180.0 => (-1, 0),
            270.0 => (0, -1),
            _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Wanted to rotate a Vector2Int into a Vector2Int with invalid angle. ({0})", angle)),
        };
        var d = point - pivot;
        return pivot + new Vec2i(cos * d.x - sin * d.y, sin * d.x + cos * d.y);
    }

    /// <summary><paramref name="b"/> when it lies within <paramref name="maxDistance"/> of a; otherwise the point that far from a toward b.</summary>
    public static Vec2 GetFurthestPointInLine(this Vec2 a, Vec2 b, float maxDistance)
    {
        var d = b - a;
        var sqr = d.LengthSquared();
        if (sqr <= maxDistance * maxDistance) return b;
        return a + d / MathF.Sqrt(sqr) * maxDistance;
    }

    /// <summary>Yaw of a rotation in degrees, 0..360.</summary>
    private static float Heading(Quat rotation) => MathUtil.ToEuler(rotation).Y;

    private static Quat AboutZ(float degrees) => Quat.CreateFromAxisAngle(Vec3.UnitZ, degrees * MathUtil.Deg2Rad);
}
