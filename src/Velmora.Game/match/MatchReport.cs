using System.Globalization;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// What the end panels add to the match's outcome: the stars of a won campaign level, the
/// "Statistics" view, and "Replay this board", which starts the same board again at the same level.
/// </summary>
public sealed class MatchReport : Component
{
    public StarRow? victoryStars;
    /// <summary>Shown instead of the stars on a world board, which earns none.</summary>
    public SceneObject? noStars;
    /// <summary>The defeat panel's line of what the player achieved.</summary>
    public Text? defeatSummary;
    public StatisticsView? statistics;

    /// <summary>Fills the panels from the match as it stands; the HUD calls it when an end panel opens.</summary>
    public void Refresh()
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive()) return;
        bool starred = gm.Stars is not null;
        if (victoryStars.IsAlive())
        {
            victoryStars.SceneObject.SetActive(starred);
            if (gm.Stars is { } stars) victoryStars.Show(stars);
        }
        if (noStars.IsAlive()) noStars.SetActive(!starred);
        if (defeatSummary.IsAlive() && gm.Statistics is { IsStarted: true } s)
            defeatSummary.text = DefeatLine(s);
    }

    public static string SeedLine(int seed) => "Board seed " + seed.ToString(CultureInfo.InvariantCulture);

    /// <summary>"You held 23% of the board at best and lasted 4:12."</summary>
    public static string DefeatLine(MatchStatistics s) =>
        "You held " + s.PeakShare(0).ToString("0.#", CultureInfo.InvariantCulture) + "% of the board at best and lasted " + StarRules.FormatTime(s.Elapsed) + ".";

    public void OpenStatistics()
    {
        var gm = GameManager.Instance;
        if (statistics.IsAlive()) statistics.Show(gm.IsAlive() ? gm.Statistics : null);
    }

    public void CloseStatistics()
    {
        if (statistics.IsAlive()) statistics.Hide();
    }

    /// <summary>
    /// Leaves the match for the same board (same kind, level, board seed and difficulty): an interstitial when
    /// one is due, as on every way out of a match, then the match scene, which takes the request.
    /// </summary>
    public void ReplayBoard()
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive()) return;
        BoardReplay.Request(World, new ReplayRequest(gm.mapType, gm.levelNum, gm.BoardSeed, gm.Difficulty));
        var ads = Velmora.Ads.AdsManager.Instance;
        if (ads.IsAlive()) ads.Interstitials.CheckInterstitial();
        World.Scenes.LoadScene(Scripts.Util.Constants.SceneConstants.GameScene);
    }
}
