using System.Collections;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The game's short coloured messages ("Dopp has been eliminated", "You do not have enough currencies."):
/// a label over a dark backdrop that fade in, hold for the asked time and fade out, on real time so they
/// also show while the match is paused. The newest handler created is the one every caller reaches.
/// </summary>
public class MessageHandler : Component
{
    /// <summary>Fade speed: alpha gained or lost per real second.</summary>
    public const float FadeSpeed = 3f;

    /// <summary>The backdrop's alpha is the label's divided by this, so it never quite hides the board.</summary>
    public const float BackgroundAlphaDivisor = 1.2f;

    /// <summary>The popup service of the current world (the one created last).</summary>
    public static MessageHandler? _instance
    {
        get => World.CurrentOrNull?.Services.Find<MessageHandler>();
        set => World.CurrentOrNull?.Services.Set(value);
    }

    public Text? messageText;
    public Image? backgroundImage;

    /// <summary>The message on screen; empty when none, so the same text can come again once it has gone.</summary>
    public string prevText = "";

    private Sequence? _showing;

    /// <summary>Colour and hold time of the engine's notices to the player (progress cannot be saved, and the like).</summary>
    public static readonly Rgba NoticeColour = new(1f, 0.82f, 0.35f, 1f);
    public const float NoticeSeconds = 4f;

    protected override void OnCreate() => World.Services.Set(this);

    // The engine's notices wait until nothing else is on the label, then show one at a time.
    protected override void OnUpdate()
    {
        if (prevText.Length == 0 && _instance == this && World.Notices.TryTake(out var notice)) ShowMessage(notice, NoticeSeconds, NoticeColour);
    }

    public void ShowMessage(string text, float duration, Rgba c)
    {
        if (text == prevText) return;
        prevText = text;
        if (messageText is not null) messageText.text = text;
        // A newer message takes over the label: the older one's fade-out and clean-up would otherwise
        // blank it (and forget it) in the middle of its own hold.
        StopSequence(_showing);
        _showing = StartSequence(MessageSequence(duration, c));
    }

    private IEnumerator MessageSequence(float duration, Rgba c)
    {
        float t = 0f;
        do
        {
            t += FadeSpeed * Time.unscaledDeltaTime;
            SetColours(c, t);
            yield return Wait.NextFrame;
        } while (t < 1f);

        yield return Wait.RealSeconds(duration);

        while (t > 0f)
        {
            t -= FadeSpeed * Time.unscaledDeltaTime;
            SetColours(c, t);
            yield return Wait.NextFrame;
        }

        if (messageText is not null) messageText.color = new Rgba(1f, 1f, 1f, 0f);
        if (backgroundImage is not null) backgroundImage.color = Rgba.clear;
        prevText = "";
        _showing = null;
    }

    private void SetColours(Rgba c, float t)
    {
        if (messageText is not null) messageText.color = new Rgba(c.r, c.g, c.b, t);
        if (backgroundImage is not null) backgroundImage.color = new Rgba(0f, 0f, 0f, t / BackgroundAlphaDivisor);
    }
}
