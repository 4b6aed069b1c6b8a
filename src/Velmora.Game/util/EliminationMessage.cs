using Velmora.Engine;

namespace Velmora;

/// <summary>Names an eliminated computer player in a popup of its own colour for two seconds.</summary>
public static class EliminationMessage
{
    public const float Seconds = 2f;

    public static void Listen(MatchEvents events) => events.PlayerEliminated.Listen(static (in PlayerEliminated e) =>
    {
        var messages = MessageHandler._instance;
        if (messages.IsAlive()) messages.ShowMessage(e.Player.PlayerName + " has been eliminated", Seconds, e.Player.PlayerColors.unitColor);
    });
}
