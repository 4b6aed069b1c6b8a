/*
 * Immutable integer pairs and triples with component-wise arithmetic; as record structs they
 * compare and hash by value.
 */
namespace Velmora.Engine;

/// <summary>Two integers: a grid cell (column x, row y) or any other integer pair.</summary>
public readonly record struct Vec2i(int x, int y)
{
    public static readonly Vec2i zero = new(0, 0);
    public static readonly Vec2i one = new(1, 1);
    /// <summary>
    /// Up raises y, so rows count upward.
    /// </summary>
    public static readonly Vec2i up = new(0, 1);
    public static readonly Vec2i down = new(0, -1);
    public static readonly Vec2i left = new(-1, 0);
    public static readonly Vec2i right = new(1, 0);

    public static Vec2i operator +(Vec2i a, Vec2i b) => new(a.x + b.x, a.y + b.y);
    public static Vec2i operator -(Vec2i a, Vec2i b) => new(a.x - b.x, a.y - b.y);
    public static Vec2i operator -(Vec2i a) => new(-a.x, -a.y);
    public static Vec2i operator *(Vec2i a, int k) => new(a.x * k, a.y * k);

    /// <summary>
    /// The cast applies before the multiplication, so squares are taken in float and cannot
    /// overflow int; (3, 4) gives 5.
    /// </summary>
    public float Magnitude => MathF.Sqrt((float)x * x + (float)y * y);
    /// <summary>
    /// Exact and free of a square root, for comparing lengths. The sum must fit an int, which holds
    /// while both components stay within ±32767.
    /// </summary>
    public int SqrMagnitude => x * x + y * y;

    public static float Distance(Vec2i a, Vec2i b) => (a - b).Magnitude;

    public override string ToString() => $"({x}, {y})";
}

/// <summary>Three integers.</summary>
public readonly record struct Vec3i(int x, int y, int z)
{
    public static readonly Vec3i zero = new(0, 0, 0);

    public static Vec3i operator +(Vec3i a, Vec3i b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vec3i operator -(Vec3i a, Vec3i b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public override string ToString() => $"({x}, {y}, {z})";
}
