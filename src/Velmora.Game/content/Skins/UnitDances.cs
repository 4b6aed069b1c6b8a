using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The states every unit model plays on its "Body" (the ball and whatever it wears): "Idle", "Run" and the
/// five dances of the shop's preview. The dances loop at lengths that are no whole fraction of a second, so
/// two looks a second apart catch different poses.
/// </summary>
public static class UnitDances
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const int DanceCount = 5;
    public static string Dance(int k) => "Dance" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private const string Body = "Body";
    private static readonly Vec3 One = Vec3.One;

    private static TransformKey K(float t, Vec3 v, Ease e = Ease.InOut) => new(t, v, e);
    /// <summary>Rest height of the "Body", the ball's centre: it turns and squashes about its middle.</summary>
    public const float Centre = 0.5f;
    private static readonly Vec3 Rest = new(0f, Centre, 0f);
    private static Vec3 Y(float y) => new(0f, Centre + y, 0f);
    private static Vec3 X(float x) => new(x, Centre, 0f);
    private static Vec3 S(float xz, float y) => new(xz, y, xz);
    private static Vec3 R(float x, float y, float z) => new(x, y, z);

    /// <summary>Every state, shared by all unit models (the clips hold no per-model state).</summary>
    public static readonly AnimationClip[] All =
    [
        // A slow breath.
        new AnimationClip(Idle).Scale(Body, K(0f, One), K(0.8f, S(0.98f, 1.04f)), K(1.6f, One)),
        // The hop of a running ball: squashed as it lands, round at the top, 2.5 hops a second.
        new AnimationClip(Run)
            .Scale(Body, K(0f, S(1.12f, 0.88f)), K(0.2f, One, Ease.Out), K(0.4f, S(1.12f, 0.88f), Ease.In))
            .Position(Body, K(0f, Y(-0.06f)), K(0.2f, Y(0.08f), Ease.Out), K(0.4f, Y(-0.06f), Ease.In)),
        // Bounce: big jumps with a squash on every landing.
        new AnimationClip(Dance(1))
            .Position(Body, K(0f, Rest), K(0.35f, Y(0.45f), Ease.Out), K(0.7f, Rest, Ease.In))
            .Scale(Body, K(0f, S(1.2f, 0.8f)), K(0.12f, S(0.92f, 1.1f), Ease.Out), K(0.58f, S(0.95f, 1.06f)), K(0.7f, S(1.2f, 0.8f), Ease.In)),
        // Sway: rocking from side to side, the hat a beat behind.
        new AnimationClip(Dance(2))
            .Rotation(Body, K(0f, R(0f, 0f, -18f)), K(0.65f, R(0f, 0f, 18f)), K(1.3f, R(0f, 0f, -18f)))
            .Position(Body, K(0f, X(-0.12f)), K(0.325f, Y(0.1f)), K(0.65f, X(0.12f)), K(0.975f, Y(0.1f)), K(1.3f, X(-0.12f)))
            .Rotation("Body/Hat", K(0f, R(0f, 0f, 10f)), K(0.65f, R(0f, 0f, -10f)), K(1.3f, R(0f, 0f, 10f))),
        // Spin: a whole turn in the air, then a little bow.
        new AnimationClip(Dance(3))
            .Rotation(Body, K(0f, Vec3.Zero), K(0.9f, R(0f, 360f, 0f)), K(1.2f, R(20f, 360f, 0f)), K(1.5f, R(0f, 360f, 0f)))
            .Position(Body, K(0f, Rest), K(0.45f, Y(0.35f), Ease.Out), K(0.9f, Rest, Ease.In), K(1.5f, Rest)),
        // Twist: the ball wrings itself left and right and pulses.
        new AnimationClip(Dance(4))
            .Rotation(Body, K(0f, R(0f, -40f, 0f)), K(0.45f, R(0f, 40f, 0f)), K(0.9f, R(0f, -40f, 0f)))
            .Scale(Body, K(0f, One), K(0.225f, S(1.1f, 0.9f)), K(0.45f, One), K(0.675f, S(1.1f, 0.9f)), K(0.9f, One)),
        // Flip: a crouch, a jump with a forward somersault, and a proud pause.
        new AnimationClip(Dance(5))
            .Position(Body, K(0f, Rest), K(0.25f, Rest), K(0.7f, Y(0.6f), Ease.Out), K(1.1f, Rest, Ease.In), K(1.7f, Rest))
            .Rotation(Body, K(0f, Vec3.Zero), K(0.3f, Vec3.Zero), K(1.1f, R(360f, 0f, 0f)), K(1.7f, R(360f, 0f, 0f)))
            .Scale(Body, K(0f, One), K(0.25f, S(1.15f, 0.82f)), K(0.4f, S(0.9f, 1.12f), Ease.Out), K(1.1f, One), K(1.2f, S(1.15f, 0.85f)), K(1.4f, One)),
    ];
}
