using System.Collections;
using Velmora.Ads;
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora;

/// <summary>
/// The menu controller: shows the first-run panel once, fills the name field, asks for the banner, starts
/// matches inside the menu scene and opens the game's store page. Its own object is the menu's interface,
/// hidden while a match runs; leaving the match loads the build's first scene, which makes a fresh menu.
/// </summary>
public sealed class MenuManager : Component
{
    public const string DownloadKey = "Download";
    public const string PlayerNameKey = "PLAYER_NAME";
    /// <summary>Seconds of game time before the banner is asked for.</summary>
    public const float BannerDelay = 1f;
    /// <summary>The store page in the store's own app. Fixed text: nothing the player types goes into a link.</summary>
    public const string StoreLink = "market://details?id=com.velmora.brenvik";
    /// <summary>The same page on the web, for a machine with no store app (every desktop).</summary>
    public const string StoreWebLink = "https://play.google.com/store/apps/details?id=com.velmora.brenvik";
    public const string StoreFailedMessage = "The store page could not be opened.";
    /// <summary>Said when typing runs past the longest name, so the cut is not silent.</summary>
    public static readonly string NameCutMessage = $"A name has at most {PlayerNames.MaxLength} letters.";

    public Template<GameManager>? gameTemplate;
    public InputField? nameInputField;
    public SceneObject? downloadPanel;
    /// <summary>Board generator templates by map type: 0 campaign, 1 to 3 the world boards.</summary>
    public Template<MapGenerator>[] generators = [];
    /// <summary>Shows the campaign level the campaign button plays.</summary>
    public Text? levelText;

    /// <summary>Raised when a match has been set up, so the scene can add what it draws around a board (the sea, the camera's control).</summary>
    public event Action<GameManager>? MatchStarted;

    /// <summary>The match started from this menu, if any.</summary>
    public GameManager? Match { get; private set; }

    private bool nameFocused;

    protected override void OnStart()
    {
        StartSequence(Intro());
        // The pause panel's Restart brings the menu back to start the same kind of match again.
        if (Velmora.Shell.PauseMenu.TakeRestart(World) is { } restart) StartGame((int)restart);
    }

    protected override void OnUpdate()
    {
        // A player who has not named themselves starts typing into an empty field (the grey "PlayerName"
        // shows until they do) instead of after the stand-in name.
        bool focused = nameInputField.IsAlive() && nameInputField.isFocused;
        // A stored "PlayerName" (kept by older versions when the field was cleared) is the stand-in too.
        if (focused && !nameFocused && nameInputField!.text == PlayerNames.Default && !HasOwnName())
            nameInputField.SetTextWithoutNotify("");
        nameFocused = focused;
    }

    private IEnumerator Intro()
    {
        var store = World.Settings;
        if (!store.HasKey(DownloadKey))
        {
            if (downloadPanel.IsAlive()) downloadPanel.SetActive(true);
            store.SetInt(DownloadKey, 1);
        }
        // The stored name is cleaned as it is read: a file edited by hand (or by an older version) could hold
        // megabytes or control characters, which the field would lay out on every frame.
        if (nameInputField.IsAlive()) nameInputField.SetTextWithoutNotify(PlayerNames.Clean(store.GetString(PlayerNameKey, PlayerNames.Default)));
        if (levelText is not null) levelText.text = "Level " + store.GetInt(GameManager.AdventureLevelKey, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield return Wait.Seconds(BannerDelay);
        Banner()?.ShowBannerAd();
    }

    /// <summary>Starts a match of map type <paramref name="type"/> (0 to 3) in this scene and hides the menu.</summary>
    public void StartGame(int type) => Start(type, null);

    /// <summary>Plays campaign level <paramref name="level"/> (one won before, for more stars, or the next one) in this scene.</summary>
    public void StartCampaignLevel(int level) => Start((int)MapType.Adventure, level);

    /// <summary>Plays today's board of the day (by the machine's calendar) in this scene.</summary>
    public void StartBoardOfTheDay()
    {
        var day = BoardOfTheDay.Today(World.Calendar);
        Start((int)MapType.Adventure, BoardOfTheDay.Level, manager =>
        {
            manager.requestedBoardSeed = BoardOfTheDay.Seed(day);
            manager.requestedDifficulty = BoardOfTheDay.DayDifficulty;
            manager.countsForCampaign = false;
            manager.SceneObject.AddComponent<BoardOfTheDayRun>(r => { r.manager = manager; r.day = day; });
            Log.Info($"Board of the day {day:yyyy-MM-dd}: board seed {BoardOfTheDay.Seed(day)}.");
        });
    }

    private void Start(int type, int? level, Action<GameManager>? prepare = null)
    {
        if (Match.IsAlive() || gameTemplate is null) return;
        if (type < 0 || type >= generators.Length)
        {
            Log.Error($"There is no board of map type {type}.");
            return;
        }
        var manager = gameTemplate.Instantiate(World);
        manager.mapGenerator = generators[type].Instantiate(World);
        Match = manager;
        manager.requestedLevel = level;
        prepare?.Invoke(manager);
        Scripts.Menu.Replays.MatchReplay.BeforeStart(manager, (MapType)type);
        manager.InitGame(PlayerName(), (MapType)type);
        SceneObject.SetActive(false);
        Banner()?.HideBannerAd();
        MatchStarted?.Invoke(manager);
    }

    /// <summary>The name the match uses: the field's text as it stands (saved or not), cleaned.</summary>
    public string PlayerName() => PlayerNames.Clean(nameInputField.IsAlive() ? nameInputField.text : null);

    /// <summary>
    /// Keeps the name field's text, cleaned, and shows the field what was kept. A field left empty keeps no
    /// name at all: the player is the stand-in "PlayerName" again, which the next edit clears as on a first run.
    /// </summary>
    public void SaveName()
    {
        var name = PlayerName();
        if (nameInputField.IsAlive()) nameInputField.SetTextWithoutNotify(name);
        if (name == PlayerNames.Default) World.Settings.DeleteKey(PlayerNameKey);
        else World.Settings.SetString(PlayerNameKey, name);
    }

    private bool HasOwnName() =>
        World.Settings.HasKey(PlayerNameKey) && World.Settings.GetString(PlayerNameKey, PlayerNames.Default) != PlayerNames.Default;

    /// <summary>Typing went past the longest name: the field kept the first letters and says so.</summary>
    public void NameCut()
    {
        var messages = MessageHandler._instance;
        if (messages.IsAlive()) messages.ShowMessage(NameCutMessage, 1.5f, new Rgba(1f, 0.85f, 0.4f, 1f));
    }

    /// <summary>Opens the game's page in the store: the store app's link first, the web page when no app takes it.</summary>
    public void OpenGooglePlay()
    {
        var links = World.Links;
        bool opened;
        try
        {
            // The opener may still give up after it started (no browser takes the link): the player hears of it then.
            var world = World;
            opened = links.Open(StoreLink) || links.Open(StoreWebLink, () => world.Post(StoreFailed));
        }
        catch (Exception e)
        {
            Log.Warning($"Opening the store page failed: {e.Message}");
            opened = false;
        }
        if (opened) return;
        StoreFailed();
    }

    private void StoreFailed()
    {
        Log.Warning($"No program could open the store page ({StoreWebLink}).");
        var messages = MessageHandler._instance;
        if (messages.IsAlive()) messages.ShowMessage(StoreFailedMessage, 2f, new Rgba(1f, 0.55f, 0.45f, 1f));
    }

    public void CloseDownloadPanel()
    {
        if (downloadPanel.IsAlive()) downloadPanel.SetActive(false);
    }

    private static IBannerAd? Banner()
    {
        var ads = AdsManager.Instance;
        return ads.IsAlive() ? ads.GetComponent<IBannerAd>() : null;
    }
}
