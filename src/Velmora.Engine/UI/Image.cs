namespace Velmora.Engine;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture (or a plain colour when it has none) stretched over its rectangle, optionally with rounded
/// corners, optionally filled only partly: a bar from one side, or a clock sweep.
/// </summary>
public sealed class Image : Graphic
{
    public Texture2D? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Where the fill starts: horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial 0 top, 1 right, 2 bottom, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>Radius of the corners in canvas units; 0 for square corners.</summary>
    public float cornerRadius;

    /// <summary>Keep the picture's proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>A rim drawn just inside the edge (plain-colour images); clear for none.</summary>
    public Rgba outlineColor = Rgba.clear;
    /// <summary>Width of the rim in canvas units.</summary>
    public float outlineWidth = 2f;

    /// <summary>A copy drawn behind, moved by <see cref="shadowOffset"/> (canvas units, y up); clear for none.</summary>
    public Rgba shadowColor = Rgba.clear;
    public Vec2 shadowOffset = new(0f, -4f);

    /// <summary>0..1: a soft light band over the upper half, the shine of a casual game's buttons and bars.</summary>
    public float gloss;

    private float fill = 1f;

    /// <summary>Share of the image shown when <see cref="type"/> is Filled, 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of a horizontal or vertical fill that is drawn, as fractions of the rectangle (and of the picture).</summary>
    public Rect FilledFraction
    {
        get
        {
            if (type != ImageType.Filled) return new Rect(0, 0, 1, 1);
            return fillMethod switch
            {
                FillMethod.Horizontal => fillOrigin == 1 ? new Rect(1 - fill, 0, fill, 1) : new Rect(0, 0, fill, 1),
                FillMethod.Vertical => fillOrigin == 1 ? new Rect(0, 1 - fill, 1, fill) : new Rect(0, 0, 1, fill),
                _ => new Rect(0, 0, 1, 1),
            };
        }
    }
}
