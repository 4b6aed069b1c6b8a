using System.Collections;
using Velmora.Engine;

namespace Velmora.Scripts.Util.Messages;

/// <summary>
/// A popup box with a message: shows itself, fades in on real time, holds on game time (so it waits out a
/// pause), fades out and hides itself again.
/// </summary>
public class MessagePopup : Component
{
    public const float FadeSpeed = 3f;
    public const float ImageAlphaDivisor = 1.2f;

    public Text? messageText;
    public Image[] images = [];
    private string _prevText = "";
    public Rgba textNormalColor = Rgba.white;

    private Sequence? _showing;

    /// <summary>The message on screen, or empty.</summary>
    public string CurrentText => _prevText;

    public void ShowMessage(string text, float duration)
    {
        if (text == _prevText) return;
        SceneObject.SetActive(true);
        _prevText = text;
        if (messageText is not null) messageText.text = text;
        // As with the coloured messages, a newer text takes the box over instead of being hidden by the older one's end.
        StopSequence(_showing);
        _showing = StartSequence(PopupSequence(duration));
    }

    public void SetImagesColor(Rgba c)
    {
        foreach (var image in images)
            if (image.IsAlive()) image.color = c;
    }

    private IEnumerator PopupSequence(float duration)
    {
        float t = 0f;
        do
        {
            t += FadeSpeed * Time.unscaledDeltaTime;
            SetColours(t);
            yield return Wait.NextFrame;
        } while (t < 1f);

        yield return Wait.Seconds(duration);

        while (t > 0f)
        {
            t -= FadeSpeed * Time.unscaledDeltaTime;
            SetColours(t);
            yield return Wait.NextFrame;
        }

        if (messageText is not null) messageText.color = new Rgba(1f, 1f, 1f, 0f);
        SetImagesColor(Rgba.clear);
        _prevText = "";
        _showing = null;
        SceneObject.SetActive(false);
    }

    private void SetColours(float t)
    {
        if (messageText is not null) messageText.color = textNormalColor.WithAlpha(t);
        SetImagesColor(new Rgba(1f, 1f, 1f, t / ImageAlphaDivisor));
    }
}
