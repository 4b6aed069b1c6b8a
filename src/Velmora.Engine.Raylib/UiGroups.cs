using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Panels of the UI kept as one picture each: a graphic and the graphics under it in the hierarchy (a panel,
/// its rows, their buttons and labels) drawn from the atlas are written down as picture commands; while the
/// commands stay the same from frame to frame, the panel is drawn as one quad from a texture it was rendered
/// into once, instead of every layer over the others. On software GL every blended pixel costs, and a panel of
/// rows of buttons covers its pixels two or three times over. The texture holds the layers blended over clear
/// (colours premultiplied), so laying it over the scene gives what laying the layers one by one gave.
/// </summary>
internal sealed class UiGroups : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    /// <summary>Graphics a group needs at least to be worth writing down.</summary>
    private const int MinItems = 6;
    /// <summary>The pictures' pixels over the group's bounds below which a group is drawn layer by layer all the same.</summary>
    private const float MinOverdraw = 1.25f;
    /// <summary>Frames a group that could not be written down (a layer drawn directly) waits before it is tried again.</summary>
    private const int RetryAfterFrames = 4;
    private const int DropAfterFrames = 300;

    private sealed class Group
    {
        public readonly List<UiAtlas.Command> commands = new();
        /// <summary>The panel as drawn: a plain texture, copied from the render texture it was drawn into.</summary>
        public Raylib_cs.Texture2D picture;
        public int x, y, width, height;
        /// <summary>The texture shows <see cref="commands"/>.</summary>
        public bool built;
        public int retryAt, lastUsed;
    }

    private readonly UiAtlas atlas;
    private readonly Dictionary<Graphic, Group> groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiAtlas.Command> recorded = new();
    private readonly List<Graphic> stale = new();
    private int frame;

    public UiGroups(UiAtlas atlas) => this.atlas = atlas;

    /// <summary>Groups drawn from their texture in the last frame.</summary>
    public int DrawnFromTexture { get; private set; }
    private int drawnFromTexture;

    /// <summary>The last item of the group rooted at <paramref name="start"/> (the items after it that lie under it in the hierarchy), or <paramref name="start"/> itself when that is too few.</summary>
    public static int LastOf(IReadOnlyList<UiItem> items, int start, int end)
    {
        var root = items[start].graphic.Transform;
        int last = start;
        while (last + 1 < end && items[last + 1].graphic.Transform.IsChildOf(root)) last++;
        return last - start + 1 >= MinItems ? last : start;
    }

    /// <summary>False when the group is not tried this frame (it drew a layer directly not long ago).</summary>
    public bool WillTry(Graphic root) => !groups.TryGetValue(root, out var g) || g.retryAt <= frame;

    /// <summary>Starts writing the group's picture draws down instead of drawing them.</summary>
    public void BeginRecording()
    {
        recorded.Clear();
        atlas.Recorder = recorded;
    }

    /// <summary>
    /// Ends writing down and draws the group: from its texture when its commands held since the last frame
    /// (rendering the texture first when they have just settled), else command by command. With
    /// <paramref name="complete"/> false (some layer could not come from a picture) nothing is drawn and the
    /// group waits a while before it is tried again; the caller draws its items the usual way.
    /// </summary>
    public void EndRecording(Graphic root, bool complete)
    {
        atlas.Recorder = null;
        if (!groups.TryGetValue(root, out var g)) groups[root] = g = new Group();
        g.lastUsed = frame;
        if (!complete)
        {
            g.retryAt = frame + RetryAfterFrames;
            g.built = false;
            g.commands.Clear();
            return;
        }
        bool same = g.commands.Count == recorded.Count;
        for (int i = 0; same && i < recorded.Count; i++) same = g.commands[i] == recorded[i];
        if (!same)
        {
            // Changed (or new): drawn layer by layer this frame; the texture waits until the commands hold.
            g.commands.Clear();
            g.commands.AddRange(recorded);
            g.built = false;
            foreach (var c in recorded) atlas.Draw(c);
            return;
        }
        if (!g.built && !Build(g))
        {
            foreach (var c in recorded) atlas.Draw(c);
            return;
        }
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A render texture's rows run bottom-up: drawn with its height turned round.
        RL.DrawTextureRec(g.picture, new Rectangle(0, 0, g.width, -g.height), new Vector2(g.x, g.y), Color.White);
        RL.EndBlendMode();
        drawnFromTexture++;
    }

    /// <summary>Renders the group's commands into its texture; false when it does not pay (its layers hardly overlap).</summary>
    private unsafe bool Build(Group g)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        long area = 0;
        foreach (var c in g.commands)
        {
            x0 = Math.Min(x0, c.X);
            y0 = Math.Min(y0, c.Y);
            x1 = Math.Max(x1, c.X + c.Slot.Width);
            y1 = Math.Max(y1, c.Y + c.Slot.Height);
            area += (long)c.Slot.Width * c.Slot.Height;
        }
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || area < MinOverdraw * w * h) return false;
        Rlgl.DrawRenderBatchActive();
        // Drawn into a render texture only for the moment it takes: sampling a texture that was a render target
        // makes the software rasteriser hand its frame so far to its threads at every draw of it, so the panel
        // is drawn on from a plain copy, and the render texture goes at once.
        var target = RL.LoadRenderTexture(w, h);
        if (target.Id == 0) return false;
        g.x = x0;
        g.y = y0;
        g.width = w;
        g.height = h;
        RL.BeginTextureMode(target);
        RL.ClearBackground(new Color(0, 0, 0, 0));
        // Colour blended as on the screen; coverage added as "over" adds it, so the texture ends premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-x0, -y0, 0f);
        foreach (var c in g.commands) atlas.Draw(c);
        Rlgl.PopMatrix();
        RL.EndBlendMode();
        // Back to the window's framebuffer with its own viewport and projection: the UI is always drawn there.
        RL.EndTextureMode();
        // The copy keeps the render texture's rows as they are (bottom-up), so it is drawn turned round the same way.
        var pixels = RL.LoadImageFromTexture(target.Texture);
        RL.UnloadRenderTexture(target);
        if (g.picture.Id != 0) RL.UnloadTexture(g.picture);
        g.picture = pixels.Data == null ? default : RL.LoadTextureFromImage(pixels);
        RL.UnloadImage(pixels);
        if (g.picture.Id == 0) return false;
        RL.SetTextureFilter(g.picture, TextureFilter.Point);
        g.built = true;
        return true;
    }

    public void EndFrame()
    {
        DrawnFromTexture = drawnFromTexture;
        drawnFromTexture = 0;
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (k, g) in groups)
            if (frame - g.lastUsed > DropAfterFrames || !EngineObject.Alive(k)) stale.Add(k);
        foreach (var k in stale)
        {
            if (groups[k].picture.Id != 0) RL.UnloadTexture(groups[k].picture);
            groups.Remove(k);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        atlas.Recorder = null;
        foreach (var g in groups.Values) if (g.picture.Id != 0) RL.UnloadTexture(g.picture);
        groups.Clear();
    }
}
