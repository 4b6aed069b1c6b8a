using System.Diagnostics;
using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Window.Tests;

/// <summary>A window test that drives the real X server's pointer and keyboard with xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run under xvfb-run to include the window tests.";
        else if (!OperatingSystem.IsLinux()) Skip = "Needs an X server and xdotool (Linux).";
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))))
            Skip = "xdotool is not installed: it sends the real clicks.";
    }
}

public class QuickClickTests
{
    private static void Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true })!;
        p.WaitForExit(10_000);
    }

    /// <summary>
    /// xdotool sends press and release back to back, as a touchpad tap does: both reach the window in one
    /// poll, between two frames, and must still make one click and one key press.
    /// </summary>
    [XdotoolFact]
    public void APressAndReleaseInsideOneFrameMakeAClickAndAKeyPress()
    {
        var world = new World();
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var rt = RectTransform.Create("buy", canvas.Transform).SetSize(new Vec2(300, 200));
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        int clicks = 0, keys = 0, firstClickFrame = 0;
        button.onClick.AddListener(() => { clicks++; if (firstClickFrame == 0) firstClickFrame = world.Clock.FrameCount; });
        world.CreateObject("keys").AddComponent<KeyCounter>(k => k.OnKey = () => keys++);

        const string title = "velmora quick click";
        using var host = new WindowHost(new WindowHostOptions { Width = 640, Height = 360, Title = title, MaxFrames = 90, Msaa = MsaaMode.Off, FixedDeltaTime = 1f / 60f });
        Assert.True(host.Open());
        // raylib adds configuration flags up across windows: one opened hidden by an earlier test leaves this one hidden too.
        Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        world.Input = host.Input;
        host.FrameDrawn += frame =>
        {
            if (frame != 10) return;
            // Sent and flushed while this frame is drawn: the next poll sees press and release together.
            Xdotool($"search --name \"^{title}$\" mousemove --window %1 320 180 click 1 key z");
        };
        Assert.True(host.Run(world));

        Assert.True(host.Input.TakesEvents, "the window's input should take presses as events here");
        Assert.True(clicks == 1 && keys == 1, $"clicks {clicks} keys {keys} mouse {host.Input.MousePosition}");
        Assert.Equal(1, keys);
    }

    private sealed class KeyCounter : Component
    {
        public Action OnKey = null!;
        protected override void OnUpdate()
        {
            if (World.Input.GetKeyDown(Key.Z)) OnKey();
        }
    }
}
