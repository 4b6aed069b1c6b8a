using Velmora.Engine;

namespace Velmora.Feel;

/// <summary>The match's effects, heard from its events: coins popping from the human's cubes, a fallen castle's burst, the victory's confetti.</summary>
public static class FeelListener
{
    /// <summary>How far above a cube its coins pop up.</summary>
    public static readonly Vec3 PopLift = new(0f, 0.4f, 0f);

    public static void Listen(MatchEvents events)
    {
        events.CubeTaken.Listen(static (in CubeTaken e) =>
        {
            if (e.To.isAi) return;
            var feel = MatchFeel.Instance;
            if (feel.IsAlive()) feel.CoinPop(e.Cube.Transform.Position + PopLift, e.CoinsPaid);
        });
        events.CastleFell.Listen(static (in CastleFell e) =>
        {
            var feel = MatchFeel.Instance;
            if (e.Castle.IsAlive() && feel.IsAlive()) feel.CastleFell(e.Castle.Transform.Position);
        });
        events.MatchWon.Listen(static (in MatchWon _) =>
        {
            var feel = MatchFeel.Instance;
            if (feel.IsAlive()) feel.Confetti();
        });
    }
}
