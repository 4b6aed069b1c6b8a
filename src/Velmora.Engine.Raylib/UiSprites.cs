using Raylib_cs;
using ETexture = Velmora.Engine.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Where and how big a UI sprite is drawn, and which part of its texture: the screen rectangle (pixels, y down)
/// and the source rectangle in texels (rows from the top). Equal looks of the same texture version share a picture.
/// </summary>
internal readonly record struct SpriteLook(ETexture Source, int Version, float X, float Y, float Width, float Height,
    float SrcX, float SrcY, float SrcWidth, float SrcHeight)
{
    /// <summary>The screen pixels whose centres the rectangle covers, as the rasteriser picks them: first column and row, and the count of each.</summary>
    public (int x, int y, int width, int height) Pixels()
    {
        int x0 = (int)MathF.Ceiling(X - 0.5f), y0 = (int)MathF.Ceiling(Y - 0.5f);
        int x1 = (int)MathF.Ceiling(X + Width - 0.5f), y1 = (int)MathF.Ceiling(Y + Height - 0.5f);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The sprite's texels as GL samples them for those pixels (bilinear, or nearest for a point-filtered texture,
    /// the texture repeating past its edges), untinted, rows from the top.
    /// </summary>
    public Rgba32[] Paint()
    {
        var (x0, y0, w, h) = Pixels();
        var src = Source;
        int tw = src.Width, th = src.Height;
        var texels = src.pixels;
        var pixels = new Rgba32[Math.Max(0, w * h)];
        // Engine rows run bottom-up: top-down row r is engine row th - 1 - r.
        Rgba32 At(int col, int row)
        {
            col %= tw; if (col < 0) col += tw;
            row %= th; if (row < 0) row += th;
            return texels[(th - 1 - row) * tw + col];
        }
        for (int py = 0; py < h; py++)
        {
            float t = SrcY + (y0 + py + 0.5f - Y) / Height * SrcHeight;
            for (int px = 0; px < w; px++)
            {
                float s = SrcX + (x0 + px + 0.5f - X) / Width * SrcWidth;
                if (src.pointFilter)
                {
                    pixels[py * w + px] = At((int)MathF.Floor(s), (int)MathF.Floor(t));
                    continue;
                }
                float fs = s - 0.5f, ft = t - 0.5f;
                int c0 = (int)MathF.Floor(fs), r0 = (int)MathF.Floor(ft);
                float a = fs - c0, b = ft - r0;
                var p00 = At(c0, r0); var p10 = At(c0 + 1, r0); var p01 = At(c0, r0 + 1); var p11 = At(c0 + 1, r0 + 1);
                float w00 = (1f - a) * (1f - b), w10 = a * (1f - b), w01 = (1f - a) * b, w11 = a * b;
                pixels[py * w + px] = new Rgba32(
                    Mix(p00.r, p10.r, p01.r, p11.r, w00, w10, w01, w11),
                    Mix(p00.g, p10.g, p01.g, p11.g, w00, w10, w01, w11),
                    Mix(p00.b, p10.b, p01.b, p11.b, w00, w10, w01, w11),
                    Mix(p00.a, p10.a, p01.a, p11.a, w00, w10, w01, w11));
            }
        }
        return pixels;
    }

    private static byte Mix(byte v00, byte v10, byte v01, byte v11, float w00, float w10, float w01, float w11) =>
        (byte)Math.Clamp((int)(v00 * w00 + v10 * w10 + v01 * w01 + v11 * w11 + 0.5f), 0, 255);
}

/// <summary>
/// The UI's sprites as pictures in the shared atlas, sampled once on the CPU at the very pixels they cover, so
/// drawing one changes no texture and ends no draw. Like the boxes, a look is painted once it has held for two
/// frames (a sprite being tweened is drawn directly meanwhile), and looks unused for a while are let go.
/// </summary>
internal sealed class UiSprites(UiAtlas atlas)
{
    // A texture's older versions go with the looks not drawn for a while.
    private readonly AtlasPictures<SpriteLook> pictures = new(atlas, paintBudget: 200_000, largestPicture: 1 << 19,
        outdated: static k => k.Version != k.Source.Version);

    /// <summary>Sprite pictures held in the atlas.</summary>
    public int Count => pictures.Count;

    /// <summary>Draws the sprite from its picture, tinted; false when it has none yet (drawn directly then).</summary>
    public bool TryDraw(in SpriteLook look, Color tint)
    {
        var e = pictures.Held(look);
        if (e is null)
        {
            var (x, y, w, h) = look.Pixels();
            long area = w <= 0 || h <= 0 ? 0 : (long)w * h;
            if (!pictures.MayPaint(look, area) || (e = pictures.Keep(look, Paint(look, x, y, w, h))) is null) return false;
        }
        atlas.Draw(e.slot, e.x, e.y, tint);
        return true;
    }

    public void EndFrame() => pictures.EndFrame();

    public void Clear() => pictures.Clear();

    private unsafe AtlasPictures<SpriteLook>.Entry? Paint(in SpriteLook look, int x, int y, int w, int h)
    {
        var pixels = look.Paint();
        fixed (Rgba32* p = pixels)
            return atlas.TryPut(w, h, p, out var slot) ? new AtlasPictures<SpriteLook>.Entry { slot = slot, x = x, y = y } : null;
    }
}
