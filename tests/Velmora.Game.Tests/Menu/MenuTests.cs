using Velmora.Ads;
using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Menu;

/// <summary>The menu's once-only panels, its banner request and the name field.</summary>
public class MenuTests
{
    [Fact]
    public void AFirstRunShowsTheWelcomeOnceWritesItsKeyAndFillsTheNameWithTheStandIn()
    {
        var f = new MenuFixture().StartMenu();
        Assert.True(f.Shown("First Run Panel"));
        Assert.Equal(1, f.Store.GetInt(Velmora.MenuManager.DownloadKey));
        Assert.Equal(PlayerNames.Default, f.Menu.nameInputField!.text);
        Assert.True(f.Click("first-run-close"));
        Assert.False(f.Shown("First Run Panel"));

        // The next visit of the menu (a new scene load) shows no welcome.
        f.World.Scenes.LoadSceneNow(Scenes.MenuScene.Name);
        f.Host.Step(1);
        Assert.False(f.Shown("First Run Panel"));

        // With its key deleted the welcome comes once more.
        f.Store.DeleteKey(Velmora.MenuManager.DownloadKey);
        f.World.Scenes.LoadSceneNow(Scenes.MenuScene.Name);
        f.Host.Step(1);
        Assert.True(f.Shown("First Run Panel"));
    }

    [Fact]
    public void TheTutorialShowsHalfASecondInPausesTheGameIsWrittenAtOnceAndEndTutorialResumes()
    {
        var f = new MenuFixture().StartMenu();
        f.Host.RunSeconds(0.4f);
        Assert.False(f.Shown("Tutorial Panel"));
        Assert.False(f.Store.HasKey(Tutorial.Key));
        f.Host.RunSeconds(0.15f);
        Assert.True(f.Shown("Tutorial Panel"));
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.True(f.Store.HasKey(Tutorial.Key), "the tutorial's key must be written the moment it shows");

        // Its pages turn while the game stands still; the last page has no Next.
        var steps = f.Find("Tutorial Panel").GetComponent<TutorialSteps>()!;
        var end = f.Find("tutorial-end").GetComponent<RectTransform>()!;
        var next = f.Find("tutorial-next").GetComponent<RectTransform>()!;
        var skipPlace = end.anchoredPosition;
        var skipFace = end.SceneObject.GetComponent<Image>()!.color;
        for (int i = 1; i < Scenes.Templates.MenuPanels.Steps.Length; i++) Assert.True(f.Click("tutorial-next"));
        Assert.Equal(Scenes.Templates.MenuPanels.Steps.Length - 1, steps.Index);
        Assert.False(f.Shown("tutorial-next"));
        // The last page's way on stands where Next stood, in Next's green, not in Skip's grey at the side.
        Assert.Equal(next.anchoredPosition, end.anchoredPosition);
        Assert.NotEqual(skipPlace, end.anchoredPosition);
        Assert.Equal(next.SceneObject.GetComponent<Image>()!.color, end.SceneObject.GetComponent<Image>()!.color);
        Assert.NotEqual(skipFace, end.SceneObject.GetComponent<Image>()!.color);

        Assert.True(f.Click("tutorial-end"));
        Assert.Equal(1f, f.World.Clock.TimeScale);
        Assert.False(f.Shown("Tutorial Panel"));
    }

    [Theory]
    [InlineData(false, true)]   // shown once, closed before the end: the key is already there
    [InlineData(true, false)]   // the key deleted: shown again
    public void TheTutorialNeverComesBackUnlessItsKeyIsDeleted(bool deleteKey, bool expectHiddenSecondTime)
    {
        var f = new MenuFixture().StartMenu();
        f.Host.RunSeconds(0.6f);
        Assert.True(f.Shown("Tutorial Panel"));
        // The app is closed with the panel still up: a new world on the same store.
        var again = new MenuFixture(store: f.Store);
        if (deleteKey) again.Store.DeleteKey(Tutorial.Key);
        again.StartMenu();
        again.Host.RunSeconds(0.6f);
        Assert.Equal(expectHiddenSecondTime, !again.Shown("Tutorial Panel"));
        Assert.Equal(expectHiddenSecondTime ? 1f : 0f, again.World.Clock.TimeScale);
    }

    [Fact]
    public void TheBannerIsAskedForAfterOneSecondOfGameTimeAndHiddenWhenAMatchStarts()
    {
        var f = new MenuFixture();
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.Store.SetInt(Tutorial.Key, 1);
        f.StartMenu();
        // The menu scene brings the ad manager with it; its banner goes to the in-window service.
        var ads = Assert.IsType<LocalAdvertisingService>(f.World.Ads);
        f.Host.RunSeconds(0.9f);
        Assert.Null(ads.Banner);
        f.Host.RunSeconds(0.2f);
        Assert.NotNull(ads.Banner);

        Assert.True(f.Click("play-ww1"));
        f.Host.Step(1);
        Assert.Null(ads.Banner);
    }

    [Fact]
    public void TheBannerStepsDownWhileADialogDimsTheMenuAndComesBackAfter()
    {
        var f = new MenuFixture();
        f.Store.SetInt(Tutorial.Key, 1);
        f.StartMenu();
        var ads = Assert.IsType<LocalAdvertisingService>(f.World.Ads);
        f.Host.RunSeconds(1.2f);
        // The first run's welcome dims the menu: no bright banner over it.
        Assert.True(f.Shown("First Run Panel"));
        Assert.Null(ads.Banner);
        Assert.True(f.Click("first-run-close"));
        f.Host.Step(3);
        Assert.NotNull(ads.Banner);

        f.Find("Menu").GetComponent<Velmora.Shell.QuitQuestion>()!.panel!.SetActive(true);
        f.Host.Step(2);
        Assert.Null(ads.Banner);
        f.Find("Menu").GetComponent<Velmora.Shell.QuitQuestion>()!.Stay();
        f.Host.Step(3);
        Assert.NotNull(ads.Banner);
    }

    [Theory]
    [InlineData("  Alice  ", "Alice", "Alice")]
    [InlineData("", null, "PlayerName")]
    [InlineData("   ", null, "PlayerName")]
    public void SaveNameKeepsTheCleanedTextOfTheFieldAndAMatchUsesTheFieldEvenUnsaved(string typed, string? stored, string shown)
    {
        var f = new MenuFixture();
        f.Store.SetInt(Tutorial.Key, 1);
        f.StartMenu();
        var field = f.Menu.nameInputField!;
        field.text = typed;
        f.Menu.SaveName();
        // An empty field keeps no name: the stand-in is never stored as if the player had typed it.
        Assert.Equal(stored is not null, f.Store.HasKey(Velmora.MenuManager.PlayerNameKey));
        if (stored is not null) Assert.Equal(stored, f.Store.GetString(Velmora.MenuManager.PlayerNameKey));
        Assert.Equal(shown, field.text);
        string? kept = stored;

        // An edit that was never saved is still the name the match uses.
        field.text = "Bob";
        Assert.True(f.Click("play-campaign"));
        Assert.Equal("Bob", GameManager.Instance.Players[0].PlayerName);
        Assert.Equal(kept, f.Store.HasKey(Velmora.MenuManager.PlayerNameKey) ? f.Store.GetString(Velmora.MenuManager.PlayerNameKey) : null);
    }

    [Theory]
    // the name stored before (null: none), typed after clicking the field → the field's text
    [InlineData(null, "Ana", "Ana")]
    [InlineData("PlayerName", "Ana", "Ana")]   // a profile that kept the stand-in from a cleared field
    [InlineData("Dora", "s", "Doras")]
    [InlineData(null, "ABCDEFGHIJKLMNOPQRST", "ABCDEFGHIJKLMNOP")]
    public void TheStandInNameGivesWayToTypingAndALongNameIsCutWithASign(string? before, string typed, string after)
    {
        var f = new MenuFixture();
        if (before is not null) f.Store.SetString(Velmora.MenuManager.PlayerNameKey, before);
        f.Store.SetInt(Tutorial.Key, 1);
        f.StartMenu();
        var field = f.Menu.nameInputField!;
        Assert.Equal(before ?? "PlayerName", field.text);

        var input = (SimulatedInput)f.World.Input;
        field.ActivateInputField();
        f.Host.Step();
        input.Type(typed);
        f.Host.Step(2);
        Assert.Equal(after, field.text);
        Assert.Equal(typed.Length > PlayerNames.MaxLength ? Velmora.MenuManager.NameCutMessage : null, MessageHandler._instance?.prevText is { Length: > 0 } m ? m : null);

        // Enter saves it; clearing the field and Enter brings the stand-in back, still only a stand-in.
        field.DeactivateInputField();
        Assert.Equal(after, f.Store.GetString(Velmora.MenuManager.PlayerNameKey));
        field.ActivateInputField();
        field.text = "";
        field.DeactivateInputField();
        f.Host.Step();
        Assert.False(f.Store.HasKey(Velmora.MenuManager.PlayerNameKey));
        Assert.Equal("PlayerName", field.text);
        field.ActivateInputField();
        f.Host.Step();
        input.Type("Ana");
        f.Host.Step(2);
        Assert.Equal("Ana", field.text);
    }

    public static TheoryData<string, string> StoredNames => new()
    {
        { new string('n', 10_000_000), "nnnnnnnnnnnnnnnn" },
        { "Ann\n\u001b[31mLee\t", "Ann[31mLee" },
        { "   \r\n", "PlayerName" },
        { "\0\0Zoë", "Zoë" },
    };

    [Theory]
    [MemberData(nameof(StoredNames))]
    public void AStoredNameIsCleanedAsItIsRead(string stored, string shown)
    {
        var f = new MenuFixture();
        f.Store.SetString(Velmora.MenuManager.PlayerNameKey, stored);
        f.Store.SetInt(Tutorial.Key, 1);
        f.StartMenu();

        Assert.Equal(shown, f.Menu.nameInputField!.text);
        Assert.True(f.Click("play-campaign"));
        Assert.Equal(shown, GameManager.Instance.Players[0].PlayerName);
    }

    [Fact]
    public void TheNameFieldIsFilledFromTheStoreAndEndingTheEditSavesIt()
    {
        var f = new MenuFixture();
        f.Store.SetString(Velmora.MenuManager.PlayerNameKey, "Dora");
        f.Store.SetInt(Tutorial.Key, 1);
        f.StartMenu();
        var field = f.Menu.nameInputField!;
        Assert.Equal("Dora", field.text);
        field.ActivateInputField();
        field.text = "Dora <b>X</b>";
        field.DeactivateInputField();
        Assert.Equal("Dora <b>X</b>", f.Store.GetString(Velmora.MenuManager.PlayerNameKey));

        // The ranking shows the name as typed, markup and all, in the player's colour.
        Assert.True(f.Click("play-campaign"));
        var gm = GameManager.Instance;
        gm.gameUi!.SetRankingWindow();
        var rows = gm.gameUi.rankingPanels.Select(r => r.nameText!).ToList();
        var mine = Assert.Single(rows, r => r.PlainText.Contains("Dora"));
        Assert.Contains("Dora <b>X</b>", mine.PlainText);
        Assert.Equal(gm.Players[0].PlayerColors.unitColor, mine.color);
    }
}
