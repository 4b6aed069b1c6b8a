using Velmora.Content;
using Velmora.Engine;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Scripts.Menu.Achievements;

/// <summary>
/// The toast of a newly earned achievement: it slides down at the top centre of the screen with a chime, under the
/// HUD's level bar and clear of every button, stays a few seconds and slides back up. Several earned at once
/// come one after another. It counts unscaled time, so it plays over a paused match too, and it survives the
/// scene load that ends a match.
/// </summary>
public sealed class AchievementToast : Singleton<AchievementToast>
{
    public const float SlideSeconds = 0.35f;
    public const float ShowSeconds = 3.2f;
    /// <summary>Where the toast stands when shown: from the top edge to its top, below the HUD's level bar and its progress line.</summary>
    public const float ShownTop = 96f;
    public static readonly Vec2 ToastSize = new(400f, 76f);

    public RectTransform? panel;
    public Image? icon;
    public Text? title;
    public Text? line;

    private readonly Queue<Achievement> waiting = new();
    private float clock = -1f;

    /// <summary>What the toast shows now, if anything.</summary>
    public Achievement? Showing { get; private set; }
    public int Waiting => waiting.Count;

    protected override void OnRegistered() => KeepAliveAcrossScenes();

    /// <summary>Queues the toast of <paramref name="a"/> in <paramref name="world"/>, making the toast on first use.</summary>
    public static void Show(World world, Achievement a)
    {
        var toast = HasInstance ? Instance : Scenes.Templates.AchievementToastTemplate.Toast.Instantiate(world);
        toast.waiting.Enqueue(a);
    }

    protected override void OnUpdate()
    {
        if (Showing is null)
        {
            if (waiting.Count == 0) return;
            Showing = waiting.Dequeue();
            clock = 0f;
            if (icon is not null) icon.sprite = AchievementArt.Medal(Showing, true);
            if (title is not null) title.text = "Achievement: " + Showing.Name;
            if (line is not null) line.text = Showing.Rule;
            if (panel is not null) panel.SceneObject.SetActive(true);
            GameSounds.Play(SoundTable.OfflineCollected);
            Log.Info($"Achievement earned: {Showing.Name} ({Showing.Rule}).");
        }
        clock += Time.unscaledDeltaTime;
        float total = SlideSeconds * 2f + ShowSeconds;
        float shown = MathUtil.Clamp01(Math.Min(clock / SlideSeconds, (total - clock) / SlideSeconds));
        if (panel is not null) panel.anchoredPosition = new Vec2(0f, -ShownTop + (1f - Ease(shown)) * (ShownTop + ToastSize.Y + 8f));
        if (clock < total) return;
        Showing = null;
        if (panel is not null) panel.SceneObject.SetActive(false);
    }

    private static float Ease(float t) => 1f - (1f - t) * (1f - t);
}
