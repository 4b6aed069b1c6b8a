using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// What one rounded UI box looks like, in whole screen pixels: its size and corner radius, the shadow under it,
/// its fill, the gloss over its upper part and the rim round its edge (colours with their final alpha).
/// Equal looks share one picture.
/// </summary>
internal readonly record struct BoxLook(
    int Width, int Height, float Radius,
    uint Fill, uint Shadow, int ShadowX, int ShadowY,
    byte Gloss, uint Rim, float RimWidth)
{
    /// <summary>A colour packed into the look (red in the low byte), so looks hash and compare as plain numbers.</summary>
    public static uint Pack(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private static Color Unpack(uint v) => new((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));

    /// <summary>The picture's size and where the box lies in it: the shadow may reach past the box on any side.</summary>
    public (int width, int height, int boxX, int boxY) Canvas()
    {
        bool shadow = Shadow >> 24 != 0;
        int left = shadow ? Math.Max(0, -ShadowX) : 0, top = shadow ? Math.Max(0, -ShadowY) : 0;
        int right = shadow ? Math.Max(0, ShadowX) : 0, bottom = shadow ? Math.Max(0, ShadowY) : 0;
        return (Width + left + right, Height + top + bottom, left, top);
    }

    /// <summary>
    /// The box's pixels (rows from the top, colours not premultiplied), each layer's edge smoothed over one
    /// pixel, laid over each other as the layers of the box would be blended onto the screen one by one.
    /// </summary>
    public Rgba32[] Paint()
    {
        var (cw, ch, bx, by) = Canvas();
        var pixels = new Rgba32[cw * ch];
        Color fill = Unpack(Fill), shadow = Unpack(Shadow), rimColour = Unpack(Rim), shine = new((byte)255, (byte)255, (byte)255, Gloss);
        float w = Width, h = Height;
        float radius = MathF.Min(Radius, MathF.Min(w, h) * 0.5f);
        // The gloss: a light band over the upper part, inset so it reads as a shine on the surface.
        float inset = MathF.Max(2f, MathF.Min(w, h) * 0.08f);
        float gx = inset, gy = inset * 0.6f, gw = w - 2f * inset, gh = h * 0.46f - inset * 0.6f;
        bool gloss = Gloss > 0 && gw > 1f && gh > 1f;
        float gr = MathF.Min(MathF.Max(0f, radius - inset), MathF.Min(gw, gh) * 0.5f);
        bool rim = rimColour.A > 0 && RimWidth > 0f && w - 2f * RimWidth > 1f && h - 2f * RimWidth > 1f;
        for (int py = 0; py < ch; py++)
        {
            for (int px = 0; px < cw; px++)
            {
                // Pixel centre relative to the box's top-left corner.
                float x = px + 0.5f - bx, y = py + 0.5f - by;
                float r = 0f, g = 0f, b = 0f, a = 0f;
                if (shadow.A > 0) Over(ref r, ref g, ref b, ref a, shadow, Coverage(RoundedBox(x - ShadowX, y - ShadowY, 0f, 0f, w, h, radius)));
                float inside = RoundedBox(x, y, 0f, 0f, w, h, radius);
                Over(ref r, ref g, ref b, ref a, fill, Coverage(inside));
                if (gloss) Over(ref r, ref g, ref b, ref a, shine, Coverage(RoundedBox(x, y, gx, gy, gw, gh, gr)));
                // The rim: the band of the box within its width of the edge.
                if (rim) Over(ref r, ref g, ref b, ref a, rimColour, MathF.Min(Coverage(inside), Coverage(-inside - RimWidth)));
                pixels[py * cw + px] = a <= 0f ? default : new Rgba32(ToByte(r / a), ToByte(g / a), ToByte(b / a), ToByte(a));
            }
        }
        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>How much of a pixel a shape covers, from its signed distance in pixels (negative inside).</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>Signed distance from (x, y) to a rectangle with rounded corners.</summary>
    private static float RoundedBox(float x, float y, float left, float top, float w, float h, float radius)
    {
        float hx = w * 0.5f, hy = h * 0.5f;
        float qx = MathF.Abs(x - left - hx) - hx + radius, qy = MathF.Abs(y - top - hy) - hy + radius;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>Lays a colour covering <paramref name="cover"/> of the pixel over the premultiplied colour so far.</summary>
    private static void Over(ref float r, ref float g, ref float b, ref float a, Color c, float cover)
    {
        float sa = c.A / 255f * cover;
        if (sa <= 0f) return;
        r = c.R / 255f * sa + r * (1f - sa);
        g = c.G / 255f * sa + g * (1f - sa);
        b = c.B / 255f * sa + b * (1f - sa);
        a = sa + a * (1f - sa);
    }
}

/// <summary>
/// The UI's boxes as pictures: each look painted once into a texture and then drawn as one textured quad, in
/// place of the shadow, box, gloss and rim drawn over each other with their rounded corners every frame. A look
/// is painted only once it has held for two frames, so a box whose size or colour is being tweened is drawn the
/// direct way until it settles; looks unused for a while give their textures back.
/// </summary>
internal sealed class UiBoxes(UiAtlas atlas)
{
    // At most 400 k pixels painted a frame (the rest wait, drawn directly meanwhile); a box larger than 2 M pixels
    // is always drawn directly: its picture would cost more memory than it saves.
    private readonly AtlasPictures<BoxLook> pictures = new(atlas, paintBudget: 400_000, largestPicture: 1 << 21);

    /// <summary>Pictures held in the atlas.</summary>
    public int Count => pictures.Count;

    /// <summary>Draws <paramref name="look"/> with its top-left corner at (x, y) from its picture; false when it has none yet.</summary>
    public bool TryDraw(in BoxLook look, int x, int y)
    {
        var e = pictures.Held(look);
        if (e is null)
        {
            var (cw, ch, _, _) = look.Canvas();
            if (!pictures.MayPaint(look, (long)cw * ch) || (e = pictures.Keep(look, Paint(look))) is null) return false;
        }
        atlas.Draw(e.slot, x - e.x, y - e.y, Color.White);
        return true;
    }

    public void EndFrame() => pictures.EndFrame();

    public void Clear() => pictures.Clear();

    /// <summary>The look painted into the atlas; null when the atlas has no room for it.</summary>
    private unsafe AtlasPictures<BoxLook>.Entry? Paint(in BoxLook look)
    {
        var (cw, ch, bx, by) = look.Canvas();
        var pixels = look.Paint();
        fixed (Rgba32* p = pixels)
            return atlas.TryPut(cw, ch, p, out var slot) ? new AtlasPictures<BoxLook>.Entry { slot = slot, x = bx, y = by } : null;
    }
}
