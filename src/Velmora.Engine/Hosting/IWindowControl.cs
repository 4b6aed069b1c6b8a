namespace Velmora.Engine;

/// <summary>What the game may ask of the window it runs in: fullscreen, and whether there is a window at all.</summary>
public interface IWindowControl
{
    /// <summary>False in a headless run, where fullscreen does nothing.</summary>
    bool HasWindow { get; }
    bool Fullscreen { get; set; }
}

/// <summary>No window: fullscreen is remembered and nothing else happens.</summary>
public sealed class NoWindow : IWindowControl
{
    public bool HasWindow => false;
    public bool Fullscreen { get; set; }
}
