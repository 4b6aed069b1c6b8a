using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora.Game.Tests.Camera;

/// <summary>
/// The game's camera on a 1280×720 screen, driven frame by frame through simulated input with a fixed
/// frame time. The pointer starts in the middle of the screen, away from the edge bands; speeds are set
/// to round numbers so the expected moves can be written down.
/// </summary>
public sealed class CameraRig
{
    public const float Dt = 0.1f;
    public const float MinSpeed = 2f, MaxSpeed = 12f, RampSeconds = 1f;
    public static readonly Vec3 Start = new(0f, 10f, 0f);
    public static readonly Vec2 Middle = new(640f, 360f);

    public CameraRig()
    {
        Input = new SimulatedInput { ScreenWidth = 1280, ScreenHeight = 720, MousePosition = Middle };
        Host = new HeadlessHost(new WorldOptions { Seed = 3, Input = Input }, Dt);
        Controller = CameraTemplate.Camera.Instantiate(World);
        Controller.minPanSpeed = MinSpeed;
        Controller.maxPanSpeed = MaxSpeed;
        Controller.secToMaxSpeed = RampSeconds;
        Controller.enableMovementLimits = false;
        Controller.zoomLimit = new Vec2(2f, 30f);
        Controller.Transform.Position = Start;
    }

    public SimulatedInput Input { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public CameraController Controller { get; }
    public Vec3 Position => Controller.Transform.Position;

    /// <summary>Runs one frame and returns how far the camera moved in it.</summary>
    public Vec3 Frame()
    {
        var before = Position;
        Host.Step();
        return Position - before;
    }

    /// <summary>A full-screen-height button-like panel on the interface layer covering the left half of the screen.</summary>
    public Image AddPanel(int layer = Canvas.UiLayer)
    {
        var canvasObject = World.CreateObject("Canvas");
        UiKit.AddCanvas(canvasObject);
        var rt = UiKit.Element(canvasObject.Transform, "Panel", new Vec2(0f, 0.5f), new Vec2(0f, 0.5f), Vec2.Zero, new Vec2(640f, 720f));
        rt.SceneObject.Layer = layer;
        return UiKit.Panel(rt, UiKit.PanelColor);
    }

    public static Touch TouchAt(int finger, float x, float y, TouchPhase phase) => new(finger, new Vec2(x, y), Vec2.Zero, phase);
}
