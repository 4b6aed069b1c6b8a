using System.Globalization;
using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Util.Constants;

/// <summary>
/// One stage of the campaign book. It is unlocked while the store holds "Stage" + its id; the value under that
/// key is the number of its levels completed, shown on its slider and as "done/max". A locked stage says what
/// opens it.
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
    /// <summary>The campaign level the stage starts at.</summary>
    public int firstLevel;
    /// <summary>What opens the stage ("Win level 9 to open stage 2"), written on it while it is locked.</summary>
    public string unlockRule = "";
    public Text? lockText;

    /// <summary>Raised by a click on an unlocked stage; the book shows the stage's levels. With no one listening the click plays the campaign.</summary>
    public event Action<Stage>? Clicked;

    public string Key => KeyPrefix + id;

    public StageSpan Span => new(id, firstLevel, maxLevel);

    public bool IsUnlocked() => World.Settings.HasKey(Key);

    public void Unlock() => World.Settings.SetInt(Key, 0);

    /// <summary>Levels completed, never more than the stage has (a damaged value reads within bounds).</summary>
    public int CompletedLevels => Math.Clamp(World.Settings.GetInt(Key, 0), 0, Math.Max(0, maxLevel));

    public void Setup()
    {
        bool unlocked = IsUnlocked();
        if (unlockObject.IsAlive()) unlockObject.SetActive(unlocked);
        if (lockedObject.IsAlive()) lockedObject.SetActive(!unlocked);
        if (button.IsAlive()) button.interactable = unlocked;
        if (lockText is not null && unlockRule.Length > 0) lockText.text = unlockRule;
        if (!unlocked) return;
        int done = CompletedLevels;
        if (slider.IsAlive()) slider.value = maxLevel > 0 ? done / (float)maxLevel : 0f;
        if (levelText is not null)
            levelText.text = done.ToString(CultureInfo.InvariantCulture) + "/" + maxLevel.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        if (!IsUnlocked()) return;
        if (Clicked is { } clicked) clicked(this);
        else World.Scenes.LoadScene(SceneConstants.GameScene);
    }
}
