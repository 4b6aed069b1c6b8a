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
    private float _clickTimer;

    public float ClickTimer => _clickTimer;

    protected override void OnStart()
    {
        if (stages.Length > 0 && stages[0].IsAlive() && !stages[0].IsUnlocked()) stages[0].Unlock();
        foreach (var stage in stages)
            if (stage.IsAlive()) stage.Setup();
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
