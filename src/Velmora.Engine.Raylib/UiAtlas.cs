using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>
/// One texture the UI's pictures (boxes, labels, sprites at their drawn size) share. Every change of texture
/// ends a draw of Raylib's batch, and on software GL each draw costs more than a box's pixels do (some 60 µs
/// against the HUD's ~60 boxes), so pictures from one texture make the HUD a handful of draws instead of one
/// per picture. Pictures are drawn texel for pixel (point sampling at whole pixels), packed on shelves; a full
/// atlas starts over once less than half of it is still in use, and the pictures still wanted paint again.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int DefaultSize = 2048;
    // A free texel between pictures, so no picture can ever show a neighbour's edge.
    private const int Gap = 1;

    /// <summary>Where a picture lies in the atlas; it holds only while the atlas has not started over since.</summary>
    public readonly record struct Slot(int X, int Y, int Width, int Height, int Generation);

    private sealed class Shelf
    {
        public int Y, Height, X;
    }

    private readonly int size;
    private readonly List<Shelf> shelves = new();
    private RTexture texture;
    private int generation = 1;
    private int top;
    private long live;

    public UiAtlas(int size = DefaultSize) => this.size = size;

    public int Size => size;

    /// <summary>How often the atlas has started over (its first fill counts as none).</summary>
    public int Restarts => generation - 1;

    /// <summary>Texels of the pictures handed out since the atlas last started over and not yet given back.</summary>
    public long LiveTexels => live;

    /// <summary>True while the picture in <paramref name="slot"/> is still in the atlas.</summary>
    public bool Holds(in Slot slot) => slot.Generation == generation && texture.Id != 0;

    /// <summary>
    /// Copies a picture of <paramref name="width"/> by <paramref name="height"/> RGBA texels (rows from the top)
    /// into the atlas; false when it cannot take it (too big, or full of pictures still in use).
    /// </summary>
    public bool TryPut(int width, int height, void* rgba, out Slot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0 || width > size || height > size) return false;
        EnsureTexture();
        if (!Find(width, height, out int x, out int y))
        {
            if (live * 2 > (long)size * size) return false;
            StartOver();
            if (!Find(width, height, out x, out y)) return false;
        }
        RL.UpdateTextureRec(texture, new Rectangle(x, y, width, height), rgba);
        live += (long)width * height;
        slot = new Slot(x, y, width, height, generation);
        return true;
    }

    /// <summary>The picture in <paramref name="slot"/> is no longer wanted; its room comes back when the atlas starts over.</summary>
    public void Release(in Slot slot)
    {
        if (slot.Generation == generation) live -= (long)slot.Width * slot.Height;
    }

    /// <summary>One picture drawn: where its top-left corner lands and its tint (red in the low byte).</summary>
    public readonly record struct Command(Slot Slot, int X, int Y, uint Tint);

    /// <summary>While set, draws are written down here instead of going to GL (see <see cref="UiGroups"/>).</summary>
    public List<Command>? Recorder { get; set; }

    /// <summary>The picture with its top-left corner at (x, y), tinted by <paramref name="tint"/>.</summary>
    public void Draw(in Slot slot, int x, int y, Color tint)
    {
        if (Recorder is { } r) r.Add(new Command(slot, x, y, BoxLook.Pack(tint)));
        else RL.DrawTextureRec(texture, new Rectangle(slot.X, slot.Y, slot.Width, slot.Height), new Vector2(x, y), tint);
    }

    /// <summary>A command written down earlier, drawn now (its slot must still hold).</summary>
    public void Draw(in Command c)
    {
        uint t = c.Tint;
        RL.DrawTextureRec(texture, new Rectangle(c.Slot.X, c.Slot.Y, c.Slot.Width, c.Slot.Height), new Vector2(c.X, c.Y),
            new Color((byte)t, (byte)(t >> 8), (byte)(t >> 16), (byte)(t >> 24)));
    }

    private bool Find(int w, int h, out int x, out int y)
    {
        // The lowest shelf the picture fits without wasting more than a quarter of the shelf's height.
        foreach (var s in shelves)
        {
            if (h > s.Height || h + Gap < s.Height * 3 / 4 || s.X + w > size) continue;
            x = s.X;
            y = s.Y;
            s.X += w + Gap;
            return true;
        }
        if (top + h > size)
        {
            x = y = 0;
            return false;
        }
        var shelf = new Shelf { Y = top, Height = h, X = w + Gap };
        shelves.Add(shelf);
        top += h + Gap;
        x = 0;
        y = shelf.Y;
        return true;
    }

    private void StartOver()
    {
        // Draws still in the batch read the texels about to be overwritten: they go to GL first.
        Rlgl.DrawRenderBatchActive();
        shelves.Clear();
        top = 0;
        live = 0;
        generation++;
    }

    private void EnsureTexture()
    {
        if (texture.Id != 0) return;
        var blank = RL.GenImageColor(size, size, new Color(0, 0, 0, 0));
        texture = RL.LoadTextureFromImage(blank);
        RL.UnloadImage(blank);
        RL.SetTextureFilter(texture, TextureFilter.Point);
    }

    /// <summary>Gives the texture back (before the GL context goes); every slot handed out stops holding.</summary>
    public void Dispose()
    {
        if (texture.Id != 0) RL.UnloadTexture(texture);
        texture = default;
        shelves.Clear();
        top = 0;
        live = 0;
        generation++;
    }
}
