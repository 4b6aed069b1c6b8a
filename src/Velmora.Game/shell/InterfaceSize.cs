using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>
/// How large the interface is drawn: fitted to the window (the default: the 1280×720 layout fills it), or a size of
/// the player's, in percent of the layout's own size (a canvas unit to a screen pixel). A size larger than the window
/// has room for is drawn as large as fits, so nothing is ever pushed off the screen; on a large screen a smaller size
/// leaves more of the board in view, and the camera frames the part the HUD leaves free as always.
/// </summary>
public static class InterfaceSize
{
    public static readonly int[] Percents = [0, 75, 90, 100, 110, 125, 150];
    public static readonly string[] Names = ["Fit window", "75%", "90%", "100%", "110%", "125%", "150%"];

    /// <summary>Screen pixels per canvas unit the player chose; 0 to fit the window.</summary>
    public static float Chosen(ISettingsStore store) => Percents[GameSettings.InterfaceSize.Get(store)] / 100f;

    /// <summary>"room for 100%" when the window cannot hold the chosen size on <paramref name="canvas"/>; else nothing.</summary>
    public static string RoomNote(World world, Canvas? canvas)
    {
        float chosen = Chosen(world.Settings);
        if (chosen <= 0f || canvas is null) return "";
        float fit = canvas.FitScaleFactor(world.Input.ScreenWidth, world.Input.ScreenHeight);
        return chosen <= fit + 1e-4f ? "" : $"room for {(int)(fit * 100f + 0.5f)}%";
    }

    /// <summary>Hands the chosen size to the interface; the shell calls it every frame, so a change shows at once.</summary>
    public static void Apply(World world) => EventSystem.For(world).InterfaceScale = Chosen(world.Settings);
}
