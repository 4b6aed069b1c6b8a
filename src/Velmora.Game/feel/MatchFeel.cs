using System.Globalization;
using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Feel;

/// <summary>
/// The match's small rewards for the eye, all on real time so they also play over a paused board: coins popping up
/// ("+2") from the cubes the human takes (pooled, a few a frame at most), a bounce on what was just bought or cast,
/// a burst and a short shake when a castle falls, and confetti over the victory. The "Effects" setting turns them off.
/// </summary>
public sealed class MatchFeel : Singleton<MatchFeel>
{
    public const int PopPool = 16;
    public const int MaxPopsPerFrame = 2;
    public const float PopSeconds = 0.8f;
    public const float PopRise = 46f;
    public const float BounceSeconds = 0.28f;
    public const float ShakeSeconds = 0.35f;
    public const float ShakeStrength = 0.25f;
    public const int ConfettiCount = 32;
    public const float ConfettiSeconds = 2.6f;

    private static readonly string[] amounts = Enumerable.Range(0, 100).Select(i => "+" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The full-screen layer the pops, bursts and confetti are laid out on (canvas units, origin bottom left).</summary>
    public RectTransform? layer;
    public Text[] pops = [];
    public Image? burst;
    public Image[] confetti = [];

    private readonly float[] popAge = new float[PopPool];
    private readonly Vec3[] popAt = new Vec3[PopPool];
    private int popsThisFrame, popFrame = -1, nextPop;
    private readonly List<(Transform t, float age)> bounces = new();
    private float shakeLeft;
    private Vec3 shakeOffset;
    private Vec3 burstAt;
    private float burstAge = -1f;
    private float confettiAge = -1f;
    private readonly Vec2[] confettiStart = new Vec2[ConfettiCount];
    private readonly Vec2[] confettiVelocity = new Vec2[ConfettiCount];

    /// <summary>Pops shown so far (for the tests and the bench).</summary>
    public int PopsShown { get; private set; }

    public bool EffectsOn => Shell.GameSettings.VisualEffects.On(World.Settings);

    /// <summary>"+<paramref name="amount"/>" rises from <paramref name="world"/>; beyond a few in one frame the rest are dropped.</summary>
    public void CoinPop(Vec3 world, int amount)
    {
        if (!EffectsOn || pops.Length == 0 || amount <= 0) return;
        int frame = World.Clock.FrameCount;
        if (frame != popFrame) { popFrame = frame; popsThisFrame = 0; }
        if (popsThisFrame >= MaxPopsPerFrame) return;
        popsThisFrame++;
        int i = nextPop;
        nextPop = (nextPop + 1) % pops.Length;
        var label = pops[i];
        if (!label.IsAlive()) return;
        label.text = amount < amounts.Length ? amounts[amount] : "+" + amount.ToString(CultureInfo.InvariantCulture);
        popAge[i] = 0f;
        popAt[i] = world;
        label.SceneObject.SetActive(true);
        Place(label.RectTransform!, world, 0f);
        PopsShown++;
    }

    /// <summary>A quick swell and settle of <paramref name="target"/>.</summary>
    public void Bounce(Transform? target)
    {
        if (!EffectsOn || target is null) return;
        for (int i = 0; i < bounces.Count; i++)
            if (bounces[i].t == target) { bounces[i] = (target, 0f); return; }
        bounces.Add((target, 0f));
    }

    /// <summary>A burst where the castle stood and a short shake of the view.</summary>
    public void CastleFell(Vec3 world)
    {
        if (!Enabled) return;
        shakeLeft = ShakeSeconds;
        burstAt = world;
        burstAge = 0f;
        if (burst.IsAlive()) burst.SceneObject.SetActive(true);
    }

    /// <summary>Confetti falling over the whole screen.</summary>
    public void Confetti()
    {
        if (!EffectsOn || confetti.Length == 0) return;
        confettiAge = 0f;
        var rng = new GameRandom(World.Clock.FrameCount);
        var size = Size();
        for (int i = 0; i < confetti.Length; i++)
        {
            confettiStart[i] = new Vec2(rng.Range(0f, size.X), size.Y + rng.Range(10f, 160f));
            confettiVelocity[i] = new Vec2(rng.Range(-60f, 60f), -rng.Range(220f, 420f));
            if (confetti[i].IsAlive()) confetti[i].SceneObject.SetActive(true);
        }
    }

    public bool ConfettiFalling => confettiAge >= 0f;
    public bool Shaking => shakeLeft > 0f;

    protected override void OnLateUpdate()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        for (int i = 0; i < pops.Length; i++)
        {
            var label = pops[i];
            if (!label.IsAlive() || !label.SceneObject.ActiveSelf) continue;
            popAge[i] += dt;
            float t = popAge[i] / PopSeconds;
            if (t >= 1f) { label.SceneObject.SetActive(false); continue; }
            Place(label.RectTransform!, popAt[i], PopRise * EaseOut(t));
            label.color = label.color.WithAlpha(1f - t * t);
        }

        for (int i = bounces.Count - 1; i >= 0; i--)
        {
            var (target, age) = bounces[i];
            age += dt;
            float t = age / BounceSeconds;
            if (target is null || target.SceneObject.IsDestroyed || t >= 1f)
            {
                if (target is not null && !target.SceneObject.IsDestroyed) target.LocalScale = Vec3.One;
                bounces.RemoveAt(i);
                continue;
            }
            float s = 1f + 0.16f * MathF.Sin(t * MathF.PI) * (1f - t * 0.5f);
            target.LocalScale = new Vec3(s, s, 1f);
            bounces[i] = (target, age);
        }

        Shake(dt);
        Burst(dt);
        Fall(dt);
    }

    private void Shake(float dt)
    {
        if (shakeLeft > 0f) shakeLeft -= dt;
        var cam = Camera.main;
        if (cam is null) return;
        var t = cam.Transform;
        if (shakeOffset != Vec3.Zero) t.Position -= shakeOffset;
        shakeOffset = Vec3.Zero;
        if (shakeLeft <= 0f) return;
        float k = ShakeStrength * MathF.Max(0f, shakeLeft / ShakeSeconds);
        float phase = World.Clock.FrameCount * 1.7f;
        shakeOffset = new Vec3(MathF.Sin(phase) * k, 0f, MathF.Cos(phase * 1.3f) * k);
        t.Position += shakeOffset;
    }

    private void Burst(float dt)
    {
        if (burstAge < 0f || !burst.IsAlive()) return;
        burstAge += dt;
        float t = burstAge / 0.6f;
        if (t >= 1f) { burstAge = -1f; burst.SceneObject.SetActive(false); return; }
        var rt = burst.RectTransform!;
        float size = 60f + 260f * EaseOut(t);
        rt.sizeDelta = new Vec2(size, size);
        Place(rt, burstAt, 0f);
        burst.color = burst.color.WithAlpha(0.85f * (1f - t));
    }

    private void Fall(float dt)
    {
        if (confettiAge < 0f) return;
        confettiAge += dt;
        bool done = confettiAge >= ConfettiSeconds;
        for (int i = 0; i < confetti.Length; i++)
        {
            var piece = confetti[i];
            if (!piece.IsAlive()) continue;
            if (done) { piece.SceneObject.SetActive(false); continue; }
            var p = confettiStart[i] + confettiVelocity[i] * confettiAge + new Vec2(MathF.Sin(confettiAge * 5f + i) * 18f, 0f);
            piece.RectTransform!.anchoredPosition = p;
            // A flutter: the piece narrows and widens as if it turned over.
            piece.RectTransform.sizeDelta = new Vec2(14f * MathF.Abs(MathF.Cos(confettiAge * 7f + i)) + 3f, 9f);
        }
        if (done) confettiAge = -1f;
    }

    private Vec2 Size()
    {
        var canvas = layer.IsAlive() ? layer.SceneObject.GetComponentInParent<Canvas>() : null;
        return canvas is null ? new Vec2(World.Input.ScreenWidth, World.Input.ScreenHeight) : canvas.Size;
    }

    /// <summary>Puts <paramref name="rt"/> over the world point, <paramref name="rise"/> canvas units higher.</summary>
    private void Place(RectTransform rt, Vec3 world, float rise)
    {
        var cam = Camera.main;
        if (cam is null) return;
        var screen = cam.WorldToScreenPoint(world);
        var canvas = layer.IsAlive() ? layer.SceneObject.GetComponentInParent<Canvas>() : null;
        float sf = canvas?.ScaleFactor ?? 1f;
        rt.anchoredPosition = new Vec2(screen.X / sf, screen.Y / sf + rise);
    }

    private static float EaseOut(float t) => 1f - (1f - t) * (1f - t);
}
