using Velmora.Ads;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The match HUD: the human's coins, the campaign level and level progress, the ranking of the players
/// still in the match, the upgrade panel, and the victory and defeat panels. It only displays and
/// forwards; coins, purchases and the revive are decided elsewhere.
/// </summary>
public class GameUi : Component
{
    /// <summary>Seconds of game time between two ranking refreshes.</summary>
    public const float RankingInterval = 0.5f;

    public PlayerUpgrades? playerUpgradesUi;
    /// <summary>The ranking rows, top to bottom; as many players are shown as there are rows.</summary>
    public List<RankingPanel> rankingPanels = new();
    /// <summary>The human's own row under the ranking, shown with its true rank when the human is not among the rows above.</summary>
    public RankingPanel? humanRankingPanel;
    public Text? coinsText;
    public Text? levelText;
    public SceneObject? victoryPanel;
    public SceneObject? defeatPanel;
    private float _rankingUpdateTimer;
    public Slider? levelProgressionImage;
    public Button? reviveButton;
    /// <summary>The victory panel's line with the gold balance after the reward.</summary>
    public Text? victoryGoldText;
    /// <summary>The defeat panel's line: the revive offer, or after a final defeat the gold it still pays.</summary>
    public Text? defeatText;

    /// <summary>What a revive does: the match goes on from where the human stands; the fallen castle stays fallen.</summary>
    public const string ReviveOffer = "Watch a short video to play on with the land you still hold.";
    /// <summary>Stars, board seed, statistics and replay on the end panels.</summary>
    public MatchReport? report;

    public bool victoryShown => victoryPanel.IsAlive() && victoryPanel.ActiveSelf;
    public bool defeatShown => defeatPanel.IsAlive() && defeatPanel.ActiveSelf;
    public bool reviveInteractable => reviveButton.IsAlive() && reviveButton.interactable;

    public void Init(int level, bool hideLevelText)
    {
        if (levelText is null) return;
        levelText.text = "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (hideLevelText) levelText.SceneObject.SetActive(false);
    }

    protected override void OnFixedUpdate()
    {
        _rankingUpdateTimer += Time.fixedDeltaTime;
        if (_rankingUpdateTimer > RankingInterval)
        {
            _rankingUpdateTimer = 0f;
            SetRankingWindow();
        }
    }

    public void SetRankingWindow()
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.Players is null) return;
        // OrderByDescending is stable: equal counts keep the order of Players, so the human wins ties.
        var sorted = gm.Players.OrderByDescending(p => p.ConqueredCubes.Count).ToList();
        for (int i = 0; i < rankingPanels.Count; i++)
        {
            var row = rankingPanels[i];
            if (!row.IsAlive()) continue;
            if (i < sorted.Count)
            {
                var p = sorted[i];
                row.SetPanel(i + 1, p.PlayerName, p.PlayerColors.unitColor, Share(gm, p));
            }
            else row.SetPanel(i + 1, "", new Rgba(0f, 0f, 0f, 0f), 0f);
        }
        if (!humanRankingPanel.IsAlive()) return;
        int rank = gm.Players.Count > 0 && gm.Players[0] is Player human ? sorted.IndexOf(human) : -1;
        bool below = rank >= rankingPanels.Count;
        humanRankingPanel.SceneObject.SetActive(below);
        if (below)
        {
            var h = sorted[rank];
            humanRankingPanel.SetPanel(rank + 1, h.PlayerName, h.PlayerColors.unitColor, Share(gm, h));
        }
    }

    private static float Share(GameManager gm, PlayerBase p) => gm.Shares?.Of(p) ?? gm.GetConquerPercentage(p);

    public void SetPlayerCoins(int n)
    {
        if (coinsText is not null) coinsText.text = CurrencyManager.GetSuffix(n);
        if (playerUpgradesUi.IsAlive()) playerUpgradesUi.SetAffordableUpgrades();
    }

    public void ActivateVictoryPanel()
    {
        if (victoryPanel.IsAlive()) victoryPanel.SetActive(true);
        if (victoryGoldText is not null) victoryGoldText.text = CampaignStep() + "You now have " + GoldBalance() + " gold";
        if (report.IsAlive()) report.Refresh();
    }

    public void ActivateDefeatPanel(bool withRevive)
    {
        if (defeatPanel.IsAlive()) defeatPanel.SetActive(true);
        if (reviveButton.IsAlive()) reviveButton.interactable = withRevive;
        if (defeatText is not null)
            defeatText.text = withRevive ? ReviveOffer
                : "+" + GameManager.DefeatGold.ToString(System.Globalization.CultureInfo.InvariantCulture) + " gold for the fight: you now have " + GoldBalance() + " gold";
        if (report.IsAlive()) report.Refresh();
    }

    /// <summary>After a campaign win, "Level N → N+1" ahead of the gold; nothing on a world board.</summary>
    private static string CampaignStep()
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.mapType != MapType.Adventure) return "";
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // A level won before and played again leaves the campaign where it was: say so rather than promise the next level.
        int stored = gm.World.Settings.GetInt(GameManager.AdventureLevelKey, 0);
        if (stored > gm.levelNum + 1) return "Level " + gm.levelNum.ToString(inv) + " won again   \u2022   ";
        return "Level " + gm.levelNum.ToString(inv) + " \u2192 " + (gm.levelNum + 1).ToString(inv) + "   \u2022   ";
    }

    private static string GoldBalance()
    {
        var currencies = CurrencyManager.Instance;
        return currencies.IsAlive() ? currencies.GoldCurrency.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
    }

    public void DeactivateDefeatPanel()
    {
        if (defeatPanel.IsAlive()) defeatPanel.SetActive(false);
        var gm = GameManager.Instance;
        if (gm.IsAlive()) gm.WithdrawReviveOffer();
    }

    public void SetLevelProgressionUi(float amount)
    {
        if (levelProgressionImage.IsAlive()) levelProgressionImage.value = amount;
    }

    /// <summary>The defeat panel's Menu and the victory panel's Continue: an interstitial when one is due, then the first scene, which ends the match.</summary>
    public void ResetScene()
    {
        var ads = AdsManager.Instance;
        if (ads.IsAlive()) ads.Interstitials.CheckInterstitial();
        World.Scenes.LoadScene(0);
    }

    /// <summary>The defeat panel's Restart: an interstitial when one is due, then a new match of the same kind, as the pause panel's Restart starts it.</summary>
    public void PlayAgain()
    {
        var pause = GetComponent<Shell.PauseMenu>();
        if (pause is null)
        {
            ResetScene();
            return;
        }
        var ads = AdsManager.Instance;
        if (ads.IsAlive()) ads.Interstitials.CheckInterstitial();
        pause.Restart();
    }

    /// <summary>Asks for the revive advertisement; its outcome decides whether the match goes on.</summary>
    public void Revive()
    {
        var ads = AdsManager.Instance;
        if (ads.IsAlive()) ads.RewardedAds.Revive();
        else AdsManager.Tell(AdsManager.NotAvailableMessage);
    }

    public PlayerUpgrades? GetPlayerUpgradesUi() => playerUpgradesUi;
}
