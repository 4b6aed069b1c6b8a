using System.Collections;
using Velmora.Engine;
using Velmora.Util;

namespace Velmora.Scripts.Menu;

/// <summary>
/// The campaign book: its cover swings open onto the stage list ("Open") and closes again ("Intro"). Opening
/// and closing share one click timer, so two accepted clicks are at least a second of physics time apart.
/// </summary>
public sealed class PlayBook : Component
{
    /// <summary>Seconds of physics time that must pass between two accepted book clicks.</summary>
    public const float ClickInterval = 1f;
    /// <summary>Seconds after the open click before the stage list appears, and the length of its fades.</summary>
    public const float PanelDelay = 0.5f;
    public const float FadeTime = 0.5f;
    public const string OpenState = "Open";
    public const string CloseState = "Intro";

    public Stage[] stages = [];
    public BookAnimator? bookAnimator;
    public SceneObject? missionPanel;
    /// <summary>The levels of each stage, in the order of <see cref="stages"/>; one shows at a time.</summary>
    public StageLevels[] levels = [];
    /// <summary>Heads the levels shown with their stage's name.</summary>
    public Text? levelsTitle;
    /// <summary>Tells what the next locked stage asks for.</summary>
    public Text? ruleText;
    private float _clickTimer;

    public float ClickTimer => _clickTimer;

    /// <summary>The stage whose levels are shown.</summary>
    public Stage? Shown { get; private set; }

    public StageSpan[] Spans => stages.Where(s => s.IsAlive()).Select(s => s.Span).ToArray();

    protected override void OnStart()
    {
        if (stages.Length > 0 && stages[0].IsAlive() && !stages[0].IsUnlocked()) stages[0].Unlock();
        StageProgress.Fill(World.Settings, Spans, World.Settings.GetInt(GameManager.AdventureLevelKey, 0));
        foreach (var stage in stages)
            if (stage.IsAlive())
            {
                stage.Setup();
                stage.Clicked += ShowStage;
            }
        if (ruleText is not null) ruleText.text = RuleLine();
        ShowStage(CurrentStage());
    }

    /// <summary>The open stage that holds the next level to play, or the last open one.</summary>
    public Stage? CurrentStage()
    {
        int stored = World.Settings.GetInt(GameManager.AdventureLevelKey, 0);
        Stage? last = null;
        foreach (var stage in stages)
        {
            if (!stage.IsAlive() || !stage.IsUnlocked()) continue;
            last = stage;
            if (stage.Span.Holds(stored)) return stage;
        }
        return last;
    }

    /// <summary>Shows the levels of <paramref name="stage"/> on the left-hand page (an open stage only).</summary>
    public void ShowStage(Stage? stage)
    {
        if (!stage.IsAlive() || !stage.IsUnlocked()) return;
        Shown = stage;
        StageLevels? shown = null;
        foreach (var l in levels)
        {
            if (!l.IsAlive()) continue;
            bool mine = l.stage == stage;
            l.SceneObject.SetActive(mine);
            if (mine) shown = l;
        }
        shown?.Refresh();
        if (levelsTitle is not null && shown is not null) levelsTitle.text = shown.title;
    }

    /// <summary>The rule of the first locked stage, or what is left to do once every stage is open.</summary>
    public string RuleLine()
    {
        var spans = Spans;
        int locked = StageProgress.FirstLocked(World.Settings, spans);
        if (locked > 0) return StageProgress.UnlockRule(spans, locked) + ".";
        return "Every stage is open. Play a level again to win more stars.";
    }

    protected override void OnFixedUpdate() => _clickTimer += Time.fixedDeltaTime;

    /// <summary>True when the click was taken (not inside the click interval).</summary>
    public bool OnClickPlay()
    {
        if (_clickTimer < ClickInterval) return false;
        _clickTimer = 0f;
        bookAnimator?.Play(OpenState);
        StartSequence(ShowMissions());
        return true;
    }

    public bool OnClickClose()
    {
        if (_clickTimer < ClickInterval) return false;
        _clickTimer = 0f;
        bookAnimator?.Play(CloseState);
        if (missionPanel.IsAlive()) StartSequence(Tools.FadeOutAllUi(missionPanel, FadeTime));
        return true;
    }

    private IEnumerator ShowMissions()
    {
        yield return Wait.Seconds(PanelDelay);
        if (!missionPanel.IsAlive()) yield break;
        missionPanel.SetActive(true);
        yield return Tools.FadeInAllUi(missionPanel, FadeTime);
    }
}
