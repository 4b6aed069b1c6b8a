using Velmora.Engine;

namespace Velmora;

/// <summary>Once the players stand on the board the camera takes the board's limits and looks at the human's castle.</summary>
public static class MatchCamera
{
    public static void Listen(MatchEvents events) => events.MatchStarted.Listen(static (in MatchStarted e) =>
    {
        var camera = CameraController._instance;
        if (!camera.IsAlive() || !e.Manager.mapGenerator.IsAlive()) return;
        camera.FitLimitsToBoard(e.Manager.mapGenerator);
        camera.FocusOnBase();
    });
}
