using Raylib_cs;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Fullscreen for the open window: borderless over the whole monitor at its own resolution (no mode change,
/// so switching is quick and other windows keep their places), and back to the window it was.
/// </summary>
public sealed class WindowControl : IWindowControl
{
    public bool HasWindow => Raylib_cs.Raylib.IsWindowReady();

    public bool Fullscreen
    {
        get => HasWindow && Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (!HasWindow || value == Fullscreen) return;
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
            Log.Info(value ? "Fullscreen on." : "Fullscreen off.");
        }
    }
}
