using System.Collections;
using Velmora.Engine;

/// <summary>
/// The tutorial panel, shown once per installation half a second after the menu starts. It stops the game
/// while it is up; "TUTORIAL" is written the moment it shows, so closing the app before the end does not bring
/// it back. The panel's steps are turned by its own buttons; the last one calls <see cref="EndTutorial"/>.
/// </summary>
public sealed class Tutorial : Component
{
    public const string Key = "TUTORIAL";
    public const float ShowDelay = 0.5f;

    public SceneObject? tutorialPanel;

    protected override void OnStart() => StartSequence(Show());

    private IEnumerator Show()
    {
        yield return Wait.Seconds(ShowDelay);
        if (World.Settings.HasKey(Key)) yield break;
        if (tutorialPanel.IsAlive()) tutorialPanel.SetActive(true);
        Time.timeScale = 0f;
        World.Settings.SetInt(Key, 1);
    }

    public void EndTutorial() => Time.timeScale = 1f;
}
