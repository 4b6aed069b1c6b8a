using Velmora.Engine;

namespace Velmora.Scripts.Menu;

/// <summary>
/// The book's two animation states: "Open" swings the cover about the spine until it lies open on the left,
/// "Intro" swings it back shut. Seen from above, the cover's width is the cosine of its angle: the front
/// narrows toward the spine, then the inside widens out to the left. Both halves have their pivot on the spine.
/// </summary>
public sealed class BookAnimator : Component
{
    /// <summary>Seconds a swing takes.</summary>
    public float duration = 0.6f;
    /// <summary>The cover's front, lying over the right-hand page while the book is shut.</summary>
    public Transform? cover;
    /// <summary>The cover's inside, the left-hand page of the open book.</summary>
    public Transform? inside;
    /// <summary>The whole book: shut, it slides over by <see cref="closedShift"/> so the cover sits in the middle.</summary>
    public RectTransform? spread;
    public float closedShift;
    /// <summary>Raised when a swing ends, with the state it played.</summary>
    public event Action<string>? Finished;

    private string state = PlayBook.CloseState;
    private float t = 1f;

    public string State => state;
    public bool IsPlaying => t < 1f;
    /// <summary>How far the cover is open: 0 shut, 1 open.</summary>
    public float Openness { get; private set; }

    protected override void OnStart() => Apply();

    public void Play(string stateName)
    {
        if (stateName != PlayBook.OpenState && stateName != PlayBook.CloseState) return;
        state = stateName;
        t = 0f;
    }

    protected override void OnUpdate()
    {
        if (t >= 1f) return;
        t = duration > 0f ? MathF.Min(1f, t + Time.deltaTime / duration) : 1f;
        // Eased in and out: the cover starts slowly, speeds up over the spine and settles.
        float eased = t * t * (3f - 2f * t);
        Openness = state == PlayBook.OpenState ? eased : 1f - eased;
        Apply();
        if (t >= 1f) Finished?.Invoke(state);
    }

    private void Apply()
    {
        float width = MathF.Cos(Openness * MathF.PI);
        Swing(cover, width);
        Swing(inside, -width);
        if (spread is not null) spread.anchoredPosition = new Vec2(closedShift * (1f - Openness), spread.anchoredPosition.Y);
    }

    private static void Swing(Transform? half, float width)
    {
        if (half is null) return;
        bool shown = width > 0.01f;
        if (half.SceneObject.ActiveSelf != shown) half.SceneObject.SetActive(shown);
        var s = half.LocalScale;
        half.LocalScale = new Vec3(shown ? width : 0.01f, s.Y, s.Z);
    }
}
