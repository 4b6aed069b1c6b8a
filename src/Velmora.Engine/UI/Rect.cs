namespace Velmora.Engine;

/// <summary>An axis-aligned rectangle: (x, y) is the lower-left corner, y grows upward like screen input.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vec2 min => new(x, y);
    public Vec2 max => new(x + width, y + height);
    public Vec2 size => new(width, height);
    public Vec2 center => new(x + width * 0.5f, y + height * 0.5f);

    public static Rect FromMinMax(Vec2 min, Vec2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Inclusive of the lower-left edges and exclusive of the upper-right ones, so neighbours never both claim a point.</summary>
    public bool Contains(Vec2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Rect({x:0.##}, {y:0.##}, {width:0.##}, {height:0.##})");
}
