using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Shell;

/// <summary>
/// The desktop side of the game, alive for the whole run: F11 and Alt+Enter switch fullscreen in every scene,
/// the stored fullscreen choice is applied at start, and "reset progress"
/// moves the store aside through the host and starts the game again at the preloader.
/// </summary>
public sealed class DesktopShell : Singleton<DesktopShell>
{
    /// <summary>Moves the player's store aside as a dated backup and starts an empty one; returns the backup's path, or null when it could not.</summary>
    public Func<string?>? resetStore;

    /// <summary>Where the last reset put the old progress.</summary>
    public string? LastBackup { get; private set; }

    /// <summary>Builds the shell on its own object, kept across scenes.</summary>
    public static DesktopShell Install(World world, Func<string?>? resetStore = null)
    {
        var shell = world.CreateObject("Desktop Shell").AddComponent<DesktopShell>(s => s.resetStore = resetStore);
        return shell;
    }

    protected override void OnRegistered()
    {
        KeepAliveAcrossScenes();
    }

    protected override void OnStart() => World.Window.Fullscreen = GameSettings.Fullscreen.On(World.Settings);

    protected override void OnUpdate()
    {
        InterfaceSize.Apply(World);
        var input = World.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) SetFullscreen(!GameSettings.Fullscreen.On(World.Settings));
    }

    /// <summary>Switches fullscreen and keeps the choice for the next start.</summary>
    public void SetFullscreen(bool on)
    {
        GameSettings.Fullscreen.Set(World.Settings, on ? 1 : 0);
        World.Window.Fullscreen = on;
    }

    /// <summary>
    /// Starts the player's progress over: the store file goes aside as a dated backup (nothing is deleted) and the
    /// game starts again at the preloader. False, with the progress left as it was, when the file could not be moved.
    /// </summary>
    public bool ResetProgress()
    {
        if (resetStore is null)
        {
            Log.Warning("This run has no store to reset.");
            return false;
        }
        var backup = resetStore();
        if (backup is null) return false;
        LastBackup = backup;
        World.Window.Fullscreen = GameSettings.Fullscreen.On(World.Settings);
        World.Clock.TimeScale = 1f;
        World.Scenes.LoadScene(0);
        return true;
    }
}
