using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The victory panel's three stars, one per rule (won, under par, held your ground), with the rule under each.
/// The earned ones pop in one after another over their sockets; the rest stay empty sockets, so the player sees
/// what to aim for.
/// The pop runs on unscaled time: it plays the same at any game speed.
/// </summary>
public sealed class StarRow : Component
{
    /// <summary>Seconds before the first star pops, between two pops, and of one pop.</summary>
    public const float FirstDelay = 0.35f, Gap = 0.32f, PopTime = 0.42f;

    public static readonly Rgba MetCaption = new(1f, 0.92f, 0.55f, 1f);
    public static readonly Rgba UnmetCaption = new(0.60f, 0.64f, 0.78f, 1f);

    private static readonly StarRule[] Order = [StarRule.Won, StarRule.UnderPar, StarRule.HeldGround];

    public Image[] stars = [];
    public Text[] captions = [];

    private StarResult result;
    private float clock;
    private bool playing;

    public StarResult Result => result;

    /// <summary>Shows <paramref name="r"/> and plays the pops from the start.</summary>
    public void Show(StarResult r)
    {
        result = r;
        clock = 0f;
        playing = true;
        for (int i = 0; i < stars.Length && i < Order.Length; i++)
        {
            bool met = r.Met(Order[i]);
            if (stars[i].IsAlive()) stars[i].Transform.LocalScale = Vec3.Zero;
            if (i < captions.Length && captions[i].IsAlive())
            {
                captions[i].text = Caption(Order[i], r);
                captions[i].color = met ? MetCaption : UnmetCaption;
            }
        }
    }

    /// <summary>What a rule asks, as the panel writes it under its star.</summary>
    public static string Caption(StarRule rule, StarResult r) => rule switch
    {
        StarRule.Won => "Victory",
        StarRule.UnderPar => "Under " + StarRules.FormatTime(r.ParSeconds),
        _ => "Held your ground",
    };

    protected override void OnUpdate()
    {
        if (!playing) return;
        clock += Time.unscaledDeltaTime;
        bool done = true;
        for (int i = 0; i < stars.Length && i < Order.Length; i++)
        {
            if (!result.Met(Order[i]) || !stars[i].IsAlive()) continue;
            float t = clock - FirstDelay - i * Gap;
            float s = PopScale(t);
            stars[i].Transform.LocalScale = new Vec3(s, s, 1f);
            if (t < PopTime) done = false;
        }
        playing = !done;
    }

    /// <summary>Scale of a star <paramref name="t"/> seconds into its pop: from nothing past full size and back (an overshooting ease).</summary>
    public static float PopScale(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= PopTime) return 1f;
        float x = t / PopTime - 1f;
        const float back = 2.2f;
        return 1f + (back + 1f) * x * x * x + back * x * x;
    }
}
