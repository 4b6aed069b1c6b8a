using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora;

/// <summary>
/// The human's rally: every unit of the human turns toward one cube at once, then the rally rests for
/// <see cref="cooldownTime"/> seconds of game time. The right mouse button, the Rally button and its key come
/// here, and so does the autopilot, so every way of aiming waits on the same cooldown.
/// </summary>
public sealed class Rally : Singleton<Rally>
{
    /// <summary>Seconds of game time between two rallies (scene data).</summary>
    public float cooldownTime = 6f;

    /// <summary>Seconds until the next rally may be called; 0 when ready.</summary>
    public float CooldownLeft { get; private set; }

    public bool IsReady => CooldownLeft <= 0f;

    /// <summary>Share of the cooldown still to run, 1 right after a rally down to 0 when ready.</summary>
    public float CooldownFraction => cooldownTime > 0f ? Math.Clamp(CooldownLeft / cooldownTime, 0f, 1f) : 0f;

    /// <summary>Raised after a rally was called, with the cube the units were sent at (the match's recording notes it).</summary>
    public event Action<Cube>? Rallied;

    /// <summary>
    /// Turns the human's units toward <paramref name="target"/> and starts the cooldown. Refused (false, nothing
    /// turns) while cooling down, without a target, outside a running match, once it is over, and while the game
    /// stands still (a card choice, the pause panel, the defeat panel).
    /// </summary>
    public bool RallyAt(Cube? target)
    {
        if (!IsReady || !target.IsAlive()) return false;
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.IsOver || Time.timeScale <= 0f) return false;
        var human = GameManager.Human;
        if (human is null) return false;
        human.ControlUnits(target);
        CooldownLeft = cooldownTime;
        Rallied?.Invoke(target);
        return true;
    }

    protected override void OnUpdate()
    {
        if (CooldownLeft > 0f) CooldownLeft = MathF.Max(0f, CooldownLeft - Time.deltaTime);
    }

    /// <summary>The enemy castle nearest to the human's base castle, or none when no enemy castle is left.</summary>
    public static CastleCube? NearestEnemyCastle()
    {
        var gm = GameManager.Instance;
        var human = GameManager.Human;
        if (!gm.IsAlive() || human is null || human.Castles.Count == 0 || !human.Castles[0].IsAlive()) return null;
        var home = human.Castles[0].Transform.Position;
        CastleCube? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 1; i < gm.Players.Count; i++)
        {
            var p = gm.Players[i];
            if (!p.IsAlive() || p.IsDead) continue;
            foreach (var castle in p.Castles)
            {
                if (!castle.IsAlive()) continue;
                // Plain scalar sums: the autopilot's choice must come out the same on every processor.
                var at = castle.Transform.Position;
                float dx = at.X - home.X, dz = at.Z - home.Z;
                float d = dx * dx + dz * dz;
                if (d < bestDistance) { bestDistance = d; best = castle; }
            }
        }
        return best;
    }
}
