namespace Velmora.Engine.Raylib;

/// <summary>
/// Pictures of UI looks held in the shared atlas. A look is painted only once it has been asked for two frames in a
/// row (so one being tweened is drawn directly until it settles), within a budget of pixels a frame; pictures not
/// drawn for a while, or let go by the atlas when it started over, give their place back.
/// </summary>
internal sealed class AtlasPictures<TLook>(UiAtlas atlas, int paintBudget, long largestPicture, Func<TLook, bool>? outdated = null)
    where TLook : struct, IEquatable<TLook>
{
    private const int DropAfterFrames = 300;

    /// <summary>A look's place in the atlas, and where the picture sits relative to what it draws.</summary>
    public sealed class Entry
    {
        public UiAtlas.Slot slot;
        public int x, y;
        public int lastUsed;
    }

    private readonly Dictionary<TLook, Entry> pictures = new();
    private readonly Dictionary<TLook, int> seen = new();
    private readonly List<TLook> stale = new();
    private int frame, painted;

    /// <summary>Pictures held in the atlas.</summary>
    public int Count => pictures.Count;

    /// <summary>The look's picture when the atlas holds one (marked as used this frame); null otherwise.</summary>
    public Entry? Held(in TLook look)
    {
        if (!pictures.TryGetValue(look, out var e) || !atlas.Holds(e.slot)) return null;
        e.lastUsed = frame;
        return e;
    }

    /// <summary>
    /// For a look with no picture held: true when the caller should paint it now (and hand it to <see cref="Keep"/>),
    /// false when the look is drawn directly this frame.
    /// </summary>
    public bool MayPaint(in TLook look, long area)
    {
        // A group being written down takes only pictures there are already; it paints nothing.
        if (atlas.Recorder is not null) return false;
        if (area <= 0 || area > largestPicture) return false;
        // A picture the atlas let go of when it started over is painted again at once.
        bool letGo = pictures.ContainsKey(look);
        bool steady = letGo || seen.TryGetValue(look, out int last) && last >= frame - 1;
        seen[look] = frame;
        if (!steady || painted + area > paintBudget) return false;
        painted += (int)area;
        if (letGo) pictures.Remove(look);
        return true;
    }

    /// <summary>Holds a freshly painted picture of <paramref name="look"/>; null stays null (the atlas had no room).</summary>
    public Entry? Keep(in TLook look, Entry? painted)
    {
        if (painted is null) return null;
        pictures[look] = painted;
        seen.Remove(look);
        painted.lastUsed = frame;
        return painted;
    }

    public void EndFrame()
    {
        frame++;
        painted = 0;
        if (frame % 60 != 0) return;
        foreach (var (k, e) in pictures)
            if (frame - e.lastUsed > DropAfterFrames || !atlas.Holds(e.slot) || outdated?.Invoke(k) == true) stale.Add(k);
        foreach (var k in stale)
        {
            atlas.Release(pictures[k].slot);
            pictures.Remove(k);
        }
        stale.Clear();
        foreach (var (k, f) in seen)
            if (frame - f > 2) stale.Add(k);
        foreach (var k in stale) seen.Remove(k);
        stale.Clear();
    }

    public void Clear()
    {
        foreach (var e in pictures.Values) atlas.Release(e.slot);
        pictures.Clear();
        seen.Clear();
    }
}
