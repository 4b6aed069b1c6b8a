using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// The book's hinge. Its two states play on the book's <see cref="AnimationPlayer"/>: "Open" swings the cover
/// about the spine until it lies open on the left, "Intro" swings it back shut. Seen from above, a half's width
/// is its horizontal scale: the front narrows to nothing at the spine, then the inside widens out to the left.
/// After the player has posed the halves, the hinge hides the half that stands edge-on (a zero-width panel
/// would still draw its outline and catch clicks) and slides the book so the shut cover sits in the middle.
/// </summary>
public sealed class BookAnimator : Component
{
    /// <summary>Name of the cover's front, lying over the right-hand page while the book is shut.</summary>
    public const string CoverPath = "book-open";
    /// <summary>Name of the cover's inside, the left-hand page of the open book.</summary>
    public const string InsidePath = "Cover Inside";

    /// <summary>Seconds a swing takes.</summary>
    public const float Duration = 0.6f;

    public AnimationPlayer? player;
    public Transform? cover;
    public Transform? inside;
    /// <summary>The whole book: shut, it slides over by <see cref="closedShift"/> so the cover sits in the middle.</summary>
    public RectTransform? spread;
    public float closedShift;
    /// <summary>Raised when a swing ends, with the state it played.</summary>
    public event Action<string>? Finished;

    private bool playing;

    /// <summary>The two swings, as states of the book's animation player. Each half turns over the first or
    /// second half of the swing: slow at first, fastest over the spine, settling as it lands.</summary>
    public static AnimationClip[] Clips()
    {
        const float half = Duration * 0.5f;
        var edgeOn = new Vec3(0f, 1f, 1f);
        var open = new AnimationClip(PlayBook.OpenState, loop: false)
            .Scale(CoverPath, new TransformKey(0f, Vec3.One), new TransformKey(half, edgeOn, Ease.In))
            .Scale(InsidePath, new TransformKey(0f, edgeOn), new TransformKey(half, edgeOn), new TransformKey(Duration, Vec3.One, Ease.Out));
        var shut = new AnimationClip(PlayBook.CloseState, loop: false)
            .Scale(InsidePath, new TransformKey(0f, Vec3.One), new TransformKey(half, edgeOn, Ease.In))
            .Scale(CoverPath, new TransformKey(0f, edgeOn), new TransformKey(half, edgeOn), new TransformKey(Duration, Vec3.One, Ease.Out));
        return [open, shut];
    }

    /// <summary>The state last asked for; the book starts shut.</summary>
    public string State { get; private set; } = PlayBook.CloseState;
    public bool IsPlaying => playing;
    /// <summary>How far the cover is open: 0 shut, 1 open.</summary>
    public float Openness { get; private set; }

    protected override void OnStart()
    {
        // Shut: the inside lies folded under the cover.
        if (inside is not null) inside.LocalScale = new Vec3(0f, 1f, 1f);
        Apply();
    }

    public void Play(string stateName)
    {
        if (player is null || !player.HasState(stateName)) return;
        State = stateName;
        player.Play(stateName);
        playing = true;
    }

    protected override void OnLateUpdate()
    {
        if (!playing) return;
        Apply();
        if (player is not null && player.Mixer.IsFinished)
        {
            playing = false;
            Finished?.Invoke(State);
        }
    }

    private void Apply()
    {
        float front = cover?.LocalScale.X ?? 1f, back = inside?.LocalScale.X ?? 0f;
        Openness = back > 0f ? 0.5f + 0.5f * back : 0.5f - 0.5f * front;
        Show(cover, front);
        Show(inside, back);
        if (spread is not null) spread.anchoredPosition = new Vec2(closedShift * (1f - Openness), spread.anchoredPosition.Y);
    }

    private static void Show(Transform? half, float width)
    {
        if (half is null) return;
        bool shown = width > 0.01f;
        if (half.SceneObject.ActiveSelf != shown) half.SceneObject.SetActive(shown);
    }
}
