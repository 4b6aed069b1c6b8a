using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Part of a match scene: starts the match theme, keeps the mixer's ears on the camera (placed sounds fade with
/// their distance from it) and, once a second, tells the music whether the match is close to being decided
/// (<see cref="MusicDirector.IsTense"/>), which brings its second layer in or out.
/// </summary>
public sealed class MatchAudio : Component
{
    /// <summary>Real seconds between two looks at the board.</summary>
    public const float CheckEvery = 1f;

    private float untilCheck;
    private float matchSeconds;

    protected override void OnStart() => MusicDirector.For(World).Match();

    protected override void OnDestroyed() => World.Sound.Listener = null;

    protected override void OnUpdate()
    {
        var camera = Camera.main;
        World.Sound.Listener = camera.IsAlive() ? camera.Transform.Position : null;
        matchSeconds += Time.deltaTime;
        untilCheck -= Time.unscaledDeltaTime;
        if (untilCheck > 0f) return;
        untilCheck = CheckEvery;
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.Players is not { Count: > 0 } players) return;
        PlayerBase? human = null;
        float best = 0f;
        int opponents = 0;
        foreach (var p in players)
        {
            if (!p.IsAlive()) continue;
            if (GameManager.IsHuman(p)) human = p;
            else
            {
                opponents++;
                best = MathF.Max(best, Share(gm, p));
            }
        }
        if (human is null) return;
        bool threatened = gm.mapGenerator.IsAlive() && human.Castles.Count > 0 && human.Castles[0].IsAlive()
            && MusicDirector.IsThreatened(gm.mapGenerator, human.Castles[0], human);
        MusicDirector.For(World).SetTense(MusicDirector.IsTense(Share(gm, human), best, opponents, matchSeconds, threatened));
    }

    private static float Share(GameManager gm, PlayerBase p) => gm.Shares?.Of(p) ?? gm.GetConquerPercentage(p);
}
