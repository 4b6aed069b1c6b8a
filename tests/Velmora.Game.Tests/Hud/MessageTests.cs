/*
 * Plays messages on a headless host and reads texts and colours after measured stretches of time.
 * Coloured messages share one label: a message fades in, holds on real time and fades out, and a
 * newer one takes its place. Popups have separate objects for normal and error messages, and their
 * hold counts game time, so a pause stretches it. The popup handler goes by an alias here, because
 * its type is also called MessageHandler.
 */
using Velmora.Engine;
using Velmora.Scripts.Util.Messages;
using PopupHandler = Velmora.Scripts.Util.Messages.MessageHandler;

namespace Velmora.Game.Tests.Hud;

public class MessageTests
{
    private const string NotEnough = "You do not have enough currencies.";

    private static (HeadlessHost host, MessageHandler messages) Coloured()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var messages = MessageTemplate.Coloured.Instantiate(host.World);
        // Gives the new handler one frame before a test shows its first message.
        host.Step();
        return (host, messages);
    }

    [Fact]
    public void MessageFadesInHoldsOnRealTimeWhilePausedAndFadesOut()
    {
        var (host, messages) = Coloured();
        Assert.Same(messages, MessageHandler._instance);
        var label = messages.messageText!;
        var back = messages.backgroundImage!;
        Assert.Equal(0f, label.color.a);

        // Paused before the message is shown, so the fades and the hold below can only advance on
        // real time.
        Time.timeScale = 0f;
        messages.ShowMessage(NotEnough, 1f, Rgba.red);
        Assert.Equal(NotEnough, label.text);
        Assert.InRange(label.color.a, 0.01f, 0.1f); // the first fade step runs at once

        host.RunSeconds(0.2f);
        Assert.InRange(label.color.a, 0.3f, 0.95f);
        host.RunSeconds(0.2f);                  // about a third of a second in: fully shown
        Assert.True(label.color.a >= 0.999f);
        Assert.Equal(new Rgba(1, 0, 0, label.color.a), label.color);
        // The background follows the label at 1/1.2 of its alpha, about 0.83 when fully shown, and
        // takes none of the message's red.
        Assert.Equal(label.color.a / 1.2f, back.color.a, 5);
        Assert.Equal(0f, back.color.r);

        // The fade-in takes about a third of a second and the hold one more, so the hold ends near
        // 1.33 s; this check comes at 1.3 s, and the next at 1.9 s, after the fade-out.
        host.RunSeconds(0.9f);                  // still inside the 1 s hold, although the game is paused
        Assert.True(label.color.a >= 0.999f);
        host.RunSeconds(0.6f);                  // hold over and faded out
        // The label is reset to transparent white, not left in the message's colour at zero alpha.
        Assert.Equal(new Rgba(1, 1, 1, 0), label.color);
        Assert.Equal(Rgba.clear, back.color);
        Assert.Equal("", messages.prevText);
        Assert.Equal(NotEnough, label.text);    // the label keeps its last text, invisibly

        messages.ShowMessage(NotEnough, 1f, Rgba.red); // once gone, the same text shows again
        host.RunSeconds(0.4f);
        Assert.True(label.color.a >= 0.999f);
    }

    [Fact]
    public void TheEnginesNoticesWaitForAFreeLabelAndShowOneAtATime()
    {
        var (host, messages) = Coloured();
        messages.ShowMessage(NotEnough, 1f, Rgba.red);
        host.World.Notices.Post("Your progress cannot be saved right now. The game keeps trying.");
        host.World.Notices.Post("Your progress is being saved again.");
        host.Step();
        Assert.Equal(NotEnough, messages.messageText!.text);   // not pushed off the label

        // The message needs its hold and two fades, roughly 1.7 s, before the first notice can
        // take the label.
        host.RunSeconds(2f);
        Assert.Equal("Your progress cannot be saved right now. The game keeps trying.", messages.messageText.text);
        // The expected colour borrows the label's own alpha, so the check holds at any point of
        // the fade.
        Assert.Equal(MessageHandler.NoticeColour.WithAlpha(messages.messageText.color.a), messages.messageText.color);
        // The fades come on top of the hold, so the first notice's text is still there after
        // NoticeSeconds; the extra second below brings up the next one, in the order posted.
        host.RunSeconds(MessageHandler.NoticeSeconds);
        Assert.Equal("Your progress cannot be saved right now. The game keeps trying.", messages.messageText.text);
        host.RunSeconds(1f);
        Assert.Equal("Your progress is being saved again.", messages.messageText.text);
        // Both notices have been taken from the queue, and neither is waiting to be shown again.
        Assert.False(host.World.Notices.TryTake(out _));
    }

    [Fact]
    public void SameTextWhileShownIsNotRestarted()
    {
        var (host, messages) = Coloured();
        var colour = new Rgba(0.2f, 0.4f, 1f);
        messages.ShowMessage("Dopp has been eliminated", 1f, colour);
        host.RunSeconds(0.5f);
        messages.ShowMessage("Dopp has been eliminated", 5f, Rgba.red);
        // The blue channel tells the calls apart: 1 in the first colour, 0 in red. The repeat
        // changes neither colour nor duration.
        Assert.Equal(colour.b, messages.messageText!.color.b);
        // This is 1.9 s after the first call; a hold restarted at 5 s would still show the label.
        host.RunSeconds(1.4f);                  // the first call's second, then the fade-out
        Assert.Equal(0f, messages.messageText.color.a);
        Assert.Equal("", messages.prevText);
    }

    [Fact]
    public void NewerMessageStaysVisibleThroughItsOwnHold()
    {
        var (host, messages) = Coloured();
        messages.ShowMessage("Dopp has been eliminated", 1f, Rgba.red);
        host.RunSeconds(0.6f);
        messages.ShowMessage("Brenn has been eliminated", 2f, Rgba.blue);
        Assert.Equal("Brenn has been eliminated", messages.messageText!.text);
        // Past the moment the first message would have faded out and cleared the label.
        host.RunSeconds(1.6f);
        // At 2.2 s after the first call and 1.6 s after the second, only the newer 2 s hold can
        // keep the label visible, so the first message's fade-out must not have touched it.
        Assert.True(messages.messageText.color.a >= 0.999f);
        Assert.Equal(Rgba.blue.WithAlpha(messages.messageText.color.a), messages.messageText.color);
        Assert.Equal("Brenn has been eliminated", messages.prevText);
        host.RunSeconds(1.2f);
        Assert.Equal(0f, messages.messageText.color.a);
    }

    [Fact]
    public void NewestHandlerIsTheOneCallersReachAndANewWorldForgetsIt()
    {
        var (host, first) = Coloured();
        var second = MessageTemplate.Coloured.Instantiate(host.World);
        Assert.Same(second, MessageHandler._instance);
        Assert.NotSame(first, second);
        // Constructing a world is enough to clear the static instance; the object itself is not
        // needed.
        _ = new World();
        Assert.Null(MessageHandler._instance);
    }

    [Fact]
    public void PopupStartedWhilePausedFadesInAndWaitsForTimeToRun()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var handler = MessageTemplate.Popups.Instantiate(host.World);
        host.Step();
        Assert.Same(handler, PopupHandler.Instance);
        var normal = handler.normalMessage!;
        var error = handler.errorMessage!;
        Assert.False(normal.SceneObject.ActiveSelf);

        Time.timeScale = 0f;
        handler.ShowNormalMessage("Saved", 1f);
        Assert.True(normal.SceneObject.ActiveSelf);
        Assert.False(error.SceneObject.ActiveSelf);
        // The fade-in runs on real time, so it completes although the game is paused.
        host.RunSeconds(0.4f);
        var label = normal.messageText!;
        Assert.True(label.color.a >= 0.999f);
        Assert.Equal(normal.textNormalColor.WithAlpha(label.color.a), label.color);
        Assert.All(normal.images, i => Assert.Equal(new Rgba(1, 1, 1, label.color.a / 1.2f), i.color));

        host.RunSeconds(10f);                   // paused: the hold counts game time
        Assert.True(normal.SceneObject.ActiveSelf);
        Assert.True(label.color.a >= 0.999f);

        // The one-second hold only starts to count here: the popup is still up after 0.9 s and
        // switched off by 1.5 s, fade-out included.
        Time.timeScale = 1f;
        host.RunSeconds(0.9f);
        Assert.True(normal.SceneObject.ActiveSelf);
        host.RunSeconds(0.6f);
        Assert.False(normal.SceneObject.ActiveSelf);
        Assert.Equal(new Rgba(1, 1, 1, 0), label.color);
        Assert.All(normal.images, i => Assert.Equal(Rgba.clear, i.color));
        // Closing resets the text as well as the colours, unlike the coloured label, which keeps
        // its last text.
        Assert.Equal("", normal.CurrentText);

        handler.ShowErrorMessage("No connection", 1f);
        Assert.True(error.SceneObject.ActiveSelf);
        Assert.Equal("No connection", error.messageText!.text);
    }
}
