namespace Velmora.Engine;

/// <summary>
/// Short texts from the engine's services for the player (progress cannot be saved, it was restored from a
/// backup), waiting until the game has a message label to show them on. Safe to post from any thread.
/// </summary>
public sealed class PlayerNotices
{
    private readonly Queue<string> waiting = new();

    public void Post(string text)
    {
        lock (waiting) waiting.Enqueue(text);
    }

    public bool TryTake(out string text)
    {
        lock (waiting) return waiting.TryDequeue(out text!);
    }
}
