namespace Velmora.Engine;

/// <summary>
/// Presses and releases taken as events between frames, so a press and its release inside one frame still
/// make a down edge and an up edge (a touchpad tap or a fast finger). A device backend feeds
/// <see cref="Record"/> as events arrive and calls <see cref="BeginFrame"/> once per frame; the game then
/// reads that frame's edges. Codes are small non-negative integers (a button or key number).
/// </summary>
public sealed class PressEdges
{
    private readonly bool[] pendingDown, pendingUp, down, up;

    public PressEdges(int codes)
    {
        pendingDown = new bool[codes];
        pendingUp = new bool[codes];
        down = new bool[codes];
        up = new bool[codes];
    }

    /// <summary>A press (<paramref name="pressed"/>) or release of <paramref name="code"/>, as it happened.</summary>
    public void Record(int code, bool pressed)
    {
        if ((uint)code >= (uint)down.Length) return;
        if (pressed) pendingDown[code] = true;
        else pendingUp[code] = true;
    }

    /// <summary>Makes the events since the last call this frame's edges.</summary>
    public void BeginFrame()
    {
        Array.Copy(pendingDown, down, down.Length);
        Array.Copy(pendingUp, up, up.Length);
        Array.Clear(pendingDown);
        Array.Clear(pendingUp);
    }

    public bool Down(int code) => (uint)code < (uint)down.Length && down[code];
    public bool Up(int code) => (uint)code < (uint)up.Length && up[code];
}
