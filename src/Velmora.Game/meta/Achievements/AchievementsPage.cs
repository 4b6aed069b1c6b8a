using System.Globalization;
using Velmora.Engine;

namespace Velmora.Scripts.Menu.Achievements;

/// <summary>One achievement's card on the menu's page.</summary>
public sealed class AchievementCard
{
    public Achievement achievement = null!;
    public Image? medal;
    public Image? face;
    public Text? status;
    public Slider? bar;
}

/// <summary>
/// The menu's page of achievements: every one with its medal, name and rule, and where the player stands —
/// earned (with the day), in progress ("3/5" and a bar) or locked. On the menu's first frame it also earns what the
/// store already shows (a streak, skins bought, the campaign level), with its toast.
/// </summary>
public sealed class AchievementsPage : Component
{
    public static readonly Rgba EarnedFace = new(0.24f, 0.22f, 0.12f, 0.95f);
    public static readonly Rgba OpenFace = new(0.19f, 0.23f, 0.38f, 0.92f);
    public static readonly Rgba EarnedText = new(1f, 0.84f, 0.25f, 1f);
    public static readonly Rgba OpenText = new(0.78f, 0.83f, 0.96f, 1f);

    public AchievementCard[] cards = [];
    public Text? summary;

    protected override void OnStart()
    {
        foreach (var a in AchievementBook.Check(World.Settings, BoardOfTheDay.Today(World.Calendar))) AchievementToast.Show(World, a);
        Refresh();
    }

    public void Refresh()
    {
        var store = World.Settings;
        var today = BoardOfTheDay.Today(World.Calendar);
        var inv = CultureInfo.InvariantCulture;
        int earnedCount = 0;
        foreach (var card in cards)
        {
            var a = card.achievement;
            bool earned = AchievementBook.IsEarned(store, a.Id);
            int progress = AchievementBook.Progress(store, a, today);
            if (earned) earnedCount++;
            if (card.medal is not null) card.medal.sprite = AchievementArt.Medal(a, earned);
            if (card.face is not null) card.face.color = earned ? EarnedFace : OpenFace;
            if (card.status is not null)
            {
                card.status.text = StatusLine(store, a, earned, progress);
                card.status.color = earned ? EarnedText : OpenText;
            }
            if (card.bar is not null)
            {
                card.bar.SceneObject.SetActive(!earned && a.Counts && progress > 0);
                card.bar.value = a.Target > 0 ? progress / (float)a.Target : 0f;
            }
        }
        if (summary is not null) summary.text = earnedCount.ToString(inv) + " of " + cards.Length.ToString(inv) + " earned";
    }

    /// <summary>"Earned 2 Jan 2027", "3/5" or "Locked".</summary>
    public static string StatusLine(ISettingsStore store, Achievement a, bool earned, int progress)
    {
        var inv = CultureInfo.InvariantCulture;
        if (earned) return AchievementBook.EarnedOn(store, a.Id) is { } d ? "Earned " + d.ToString("d MMM yyyy", inv) : "Earned";
        if (a.Counts && progress > 0)
            return a.Id == AchievementList.NinetyPercent ? "Best " + progress.ToString(inv) + "%/" + a.Target.ToString(inv) + "%"
                : progress.ToString("#,0", inv) + "/" + a.Target.ToString("#,0", inv);
        return "Locked";
    }
}
