/*
 * Builds a world without a window for UI tests and drives a simulated mouse through it. The
 * constructor sizes the input, creates the host from it and then adds the canvas that elements
 * fall back to as parent. Pointer helpers change the input state, and the world sees it on the
 * next host step.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

/// <summary>A headless world with a 1280×720 screen, a canvas and a scripted pointer.</summary>
internal sealed class UiFixture
{
    public readonly SimulatedInput Input = new() { ScreenWidth = 1280, ScreenHeight = 720 };
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1280, int height = 720)
    {
        // Set before the host is created, so the world starts with the requested size.
        Input.ScreenWidth = width;
        Input.ScreenHeight = height;
        Host = new HeadlessHost(new WorldOptions { Input = Input });
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public World World => Host.World;

    public RectTransform Element(string name, Transform? parent, Vec2 position, Vec2 size) =>
        RectTransform.Create(name, parent ?? Canvas.Transform).SetPosition(position).SetSize(size);

    public (Button button, Image image) MakeButton(string name, Vec2 position, Vec2 size, Transform? parent = null)
    {
        var rt = Element(name, parent, position, size);
        var image = rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        return (button, image);
    }

    /// <summary>Moves the mouse to a point given in canvas units from the screen centre.</summary>
    public void MouseAt(Vec2 fromCentre) =>
        Input.MousePosition = new Vec2(Input.ScreenWidth / 2f, Input.ScreenHeight / 2f) + fromCentre * Canvas.ScaleFactor;

    /// <summary>
    /// Press and release each get their own step, so the UI sees the button down in one frame and
    /// up in the next. A click therefore advances the world two frames.
    /// </summary>
    public void Click(Vec2 fromCentre)
    {
        MouseAt(fromCentre);
        Input.PressMouse(MouseButton.Left);
        Host.Step();
        Input.ReleaseMouse(MouseButton.Left);
        Host.Step();
    }
}
