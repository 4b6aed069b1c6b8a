namespace Velmora.Engine;

/// <summary>
/// A list of listeners a scene wires to a control (a button's click, a slider's change).
/// A listener that throws is logged and the others still run, so one broken handler cannot freeze a screen.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Hands every listener to <paramref name="other"/>, in order, leaving this event with none (to put something in front of them).</summary>
    public void MoveListenersTo(UiEvent other)
    {
        other.listeners.AddRange(listeners);
        listeners.Clear();
    }

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        // A listener may add or remove listeners; this call runs the ones present when it began.
        if (listeners.Count == 1)
        {
            Run(listeners[0]);
            return;
        }
        foreach (var l in listeners.ToArray()) Run(l);
    }

    private static void Run(Action l)
    {
        try
        {
            l();
        }
        catch (Exception e)
        {
            Log.Error($"UI listener failed: {e}");
        }
    }
}

/// <summary>A <see cref="UiEvent"/> that passes a value (the slider's value, the field's text).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Error($"UI listener failed: {e}");
            }
        }
    }
}
