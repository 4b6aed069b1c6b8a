/*
 * Holds a colour as four floats with straight alpha, and blends, tints, parses and quantises it.
 * Nothing clamps channels on construction or in arithmetic, so intermediate results may leave
 * 0..1; they are limited only when read as bytes. Hex text goes through bytes into floats, and R8
 * to A8 lead back.
 */
using System.Globalization;

namespace Velmora.Engine;

/// <summary>A colour of four float channels in 0..1.</summary>
public readonly record struct Rgba(float r, float g, float b, float a = 1f)
{
    public static readonly Rgba white = new(1, 1, 1, 1);
    public static readonly Rgba black = new(0, 0, 0, 1);
    public static readonly Rgba clear = new(0, 0, 0, 0);
    public static readonly Rgba red = new(1, 0, 0, 1);
    public static readonly Rgba green = new(0, 1, 0, 1);
    public static readonly Rgba blue = new(0, 0, 1, 1);
    public static readonly Rgba yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Rgba gray = new(0.5f, 0.5f, 0.5f, 1);

    public Rgba WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Only t is clamped; alpha is interpolated like the colour channels, without weighting them by
    /// it.
    /// </summary>
    public static Rgba Lerp(Rgba x, Rgba y, float t)
    {
        t = MathUtil.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// <paramref name="top"/> painted over <paramref name="under"/> (straight, not premultiplied, alpha).
    /// Where both are fully clear the result is <see cref="clear"/>.
    /// </summary>
    public static Rgba Over(Rgba top, Rgba under)
    {
        // Under shows only through what top leaves open: alpha 0.5 over 0.5 gives 0.5 + 0.5 * 0.5
        // = 0.75.
        float a = top.a + under.a * (1f - top.a);
        // Also keeps the divisions below from dividing by zero.
        if (a <= 0f) return clear;
        return new Rgba(
            (top.r * top.a + under.r * under.a * (1f - top.a)) / a,
            (top.g * top.a + under.g * under.a * (1f - top.a)) / a,
            (top.b * top.a + under.b * under.a * (1f - top.a)) / a, a);
    }

    public static Rgba operator *(Rgba x, Rgba y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Rgba operator *(Rgba x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);

    /// <summary>Builds a colour from 0..255 channels.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHex(string text, out Rgba colour)
    {
        // A failed parse leaves white in the out value. The leading # is optional.
        colour = white;
        var s = text.StartsWith('#') ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits get an opaque alpha byte, so both lengths share one layout: FF8000 becomes
        // FF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        colour = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public byte R8 => ToByte(r);
    public byte G8 => ToByte(g);
    public byte B8 => ToByte(b);
    public byte A8 => ToByte(a);
    /// <summary>
    /// Clamping comes before the cast, so 1.2 gives 255 rather than an out-of-range conversion; 0.5
    /// gives 127.5, rounded to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
