using System.Globalization;
using Velmora.Engine;
using Velmora;
using Velmora.Scripts.Util.Singleton;

/// <summary>
/// The game speed: the speed button steps through <see cref="scales"/>, and the card choice pauses and
/// resumes through here, so a resumed match runs at the speed the player picked.
/// </summary>
public sealed class TimeScaleManager : Singleton<TimeScaleManager>
{
    /// <summary>The selectable speeds; the first is the speed at start.</summary>
    public float[] scales = [1f];
    /// <summary>Only grows; taken modulo the number of speeds.</summary>
    public int currentIdx;
    public Text? scaleText;

    /// <summary>The speed the index points at (1 without any speeds).</summary>
    public float CurrentScale => scales.Length == 0 ? 1f : scales[(int)((uint)currentIdx % (uint)scales.Length)];

    protected override void OnStart()
    {
        if (scales.Length > 0) Time.timeScale = scales[0];
    }

    /// <summary>Bound to the speed button.</summary>
    public void OnClick()
    {
        currentIdx += 1;
        // The index wraps to 0 long after any match ends; the unsigned modulo keeps it a valid entry meanwhile.
        if (currentIdx < 0) currentIdx = 0;
        float speed = CurrentScale;
        Time.timeScale = speed;
        if (scaleText.IsAlive()) scaleText.text = "x" + speed.ToString(CultureInfo.InvariantCulture);
    }

    public void Pause() => Time.timeScale = 0f;

    public void Resume() => Time.timeScale = CurrentScale;

    /// <summary>A revived match goes on at the speed the player chose.</summary>
    public static void Listen(MatchEvents events) => events.MatchResumed.Listen(static (in MatchResumed _) =>
    {
        var speed = Instance;
        if (speed.IsAlive()) speed.Resume();
    });

    protected override void OnDestroyed()
    {
        if (IsRegisteredInstance) World.Clock.TimeScale = 1f;
    }
}
