using System.Globalization;
using Velmora.Engine;
using Velmora.Scripts.Util.Constants;

/// <summary>
/// One stage of the campaign book. It is unlocked while the store holds "Stage" + its id; the value under that
/// key is the number of its levels completed, shown on its slider and as "done/max".
/// </summary>
public sealed class Stage : Component
{
    public const string KeyPrefix = "Stage";

    public string id = "";
    public int maxLevel = 10;
    public Slider? slider;
    public Text? levelText;
    public Button? button;
    /// <summary>Shown while the stage is unlocked.</summary>
    public SceneObject? unlockObject;
    /// <summary>Shown while the stage is locked (the padlock and the grey veil).</summary>
    public SceneObject? lockedObject;

    public string Key => KeyPrefix + id;

    public bool IsUnlocked() => World.Settings.HasKey(Key);

    public void Unlock() => World.Settings.SetInt(Key, 0);

    public int CompletedLevels => World.Settings.GetInt(Key, 0);

    public void Setup()
    {
        bool unlocked = IsUnlocked();
        if (unlockObject.IsAlive()) unlockObject.SetActive(unlocked);
        if (lockedObject.IsAlive()) lockedObject.SetActive(!unlocked);
        if (button.IsAlive()) button.interactable = unlocked;
        if (!unlocked) return;
        int done = CompletedLevels;
        if (slider.IsAlive()) slider.value = maxLevel > 0 ? done / (float)maxLevel : 0f;
        if (levelText is not null)
            levelText.text = done.ToString(CultureInfo.InvariantCulture) + "/" + maxLevel.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick() => World.Scenes.LoadScene(SceneConstants.GameScene);
}
