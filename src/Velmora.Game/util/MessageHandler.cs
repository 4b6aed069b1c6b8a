using Velmora.Engine;

namespace Velmora;

/// <summary>Coloured popup messages (stand-in until the message service lands).</summary>
public class MessageHandler : Component
{
    public static MessageHandler? _instance;

    public string prevText = "";

    protected override void OnCreate() => _instance = this;

    public void ShowMessage(string text, float duration, Rgba c)
    {
        if (text == prevText) return;
        prevText = text;
    }
}
