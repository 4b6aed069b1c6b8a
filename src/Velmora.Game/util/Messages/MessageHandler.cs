/*
 * Hands text and hold time to one of two popups, which do the showing and fading themselves; a
 * message whose popup is unset or destroyed is dropped without notice.
 */
using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Scripts.Util.Messages;

/// <summary>Routes error and normal messages to their popup boxes.</summary>
public class MessageHandler : Singleton<MessageHandler>
{
    public MessagePopup? errorMessage;
    public MessagePopup? normalMessage;

    public void ShowErrorMessage(string msg, float time)
    {
        if (errorMessage.IsAlive()) errorMessage.ShowMessage(msg, time);
    }

    public void ShowNormalMessage(string msg, float time)
    {
        if (normalMessage.IsAlive()) normalMessage.ShowMessage(msg, time);
    }
}
