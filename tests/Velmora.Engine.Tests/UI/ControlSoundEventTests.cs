/*
 * Records what the world's EventSystem reports about one button, in order, in a single list of
 * strings. The Heard helper builds the scene and subscribes before input is fed. The tests then
 * place the mouse, press and step the host, and compare the whole list, so an extra notice fails
 * as surely as a missing one.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

/// <summary>What the event system tells about the pointer and the controls, for their sounds.</summary>
public class ControlSoundEventTests
{
    private static (UiFixture ui, Button button, List<string> heard) Heard()
    {
        var ui = new UiFixture();
        var (button, _) = ui.MakeButton("buy", Vec2.Zero, new Vec2(100, 50));
        var heard = new List<string>();
        var events = EventSystem.For(ui.World);
        events.PointerEntered += s => heard.Add("enter " + s.SceneObject.Name);
        events.Clicked += s => heard.Add("click " + s.SceneObject.Name);
        events.Refused += s => heard.Add("refused " + s.SceneObject.Name);
        // The button's own listener writes to the same list, which is what makes its order after
        // "click buy" testable.
        button.onClick.AddListener(() => heard.Add("onClick"));
        return (ui, button, heard);
    }

    [Fact]
    public void HoverIsToldOnceOnTheWayInAndAClickBeforeTheButtonsOwnWork()
    {
        var (ui, _, heard) = Heard();
        ui.MouseAt(new Vec2(300, 0));
        ui.Host.Step();
        ui.MouseAt(Vec2.Zero);
        // The first of these steps enters the button; the other two must add nothing.
        ui.Host.Step(3);
        ui.Click(Vec2.Zero);
        Assert.Equal(["enter buy", "click buy", "onClick"], heard);
    }

    [Fact]
    public void APressOnAControlThatCannotActIsRefusedAndHasNoHover()
    {
        var (ui, button, heard) = Heard();
        button.interactable = false;
        ui.Click(Vec2.Zero);
        // The exact list also rules out an "enter" for the pointer's arrival.
        Assert.Equal(["refused buy"], heard);
        // Pressed on it, released elsewhere: nothing at all.
        heard.Clear();
        ui.MouseAt(Vec2.Zero);
        ui.Input.PressMouse(MouseButton.Left);
        ui.Host.Step();
        ui.MouseAt(new Vec2(300, 0));
        ui.Input.ReleaseMouse(MouseButton.Left);
        ui.Host.Step();
        Assert.Empty(heard);
    }
}
