/*
 * Checks the content tables as plain data, then the screens the game shows. The table tests read
 * rows directly and look for blanks, duplicates, broken links between tables and missing sound
 * files. The screen tests start a menu or a match through the fixtures, then either walk the whole
 * scene tree for named controls or lay a screen out at a given size and measure rectangles.
 * Controls serves the first kind and AssertFits the second. Each fixture brings its own world, so
 * a size or setting changed for one case does not reach the next.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Game.Tests.Menu;
using Velmora.Scenes.Templates;
using Velmora.Shell;

namespace Velmora.Game.Tests.Tables;

/// <summary>
/// The content tables a designer edits: every row complete, no id, key or control name twice, and the menu's bars
/// and cards fitting the smallest screen the game is played on.
/// </summary>
public class ContentTablesTests
{
    /// <summary>
    /// Both lists are joined so that a name used once on the bar and once among the card-only
    /// spells also counts as a duplicate.
    /// </summary>
    private static IEnumerable<SpellBarTemplate.SpellEntry> SpellRows => SpellBarTemplate.BarSpells.Concat(SpellBarTemplate.CardOnlySpells);

    /// <summary>
    /// Each entry becomes one theory case of a label for failure messages and the ids as strings,
    /// numeric ids included. Listeners are told apart by the type that declares their method, so
    /// two from one type would clash. Page settings are filtered first because those off the page
    /// have an empty name, which the blank check would reject.
    /// </summary>
    public static TheoryData<string, string[]> Ids => new()
    {
        { "spells", SpellRows.Select(r => r.Name).ToArray() },
        { "sound effects", SoundTable.Effects.Select(e => e.Name).ToArray() },
        { "music", SoundTable.Music.Select(m => m.Name).ToArray() },
        { "cube skins", SkinTemplates.CubeSkins.Select(s => s.Id.ToString()).ToArray() },
        { "unit skins", SkinTemplates.UnitSkins.Select(s => s.Id.ToString()).ToArray() },
        { "store keys", StoreKeys.All.Select(k => k.Key).ToArray() },
        { "settings", GameSettings.All.Select(s => s.Key).ToArray() },
        { "settings rows", SettingsTemplate.Rows.Select(r => r.Name).ToArray() },
        { "match listeners", MatchListeners.Standard.Select(l => l.Method.DeclaringType!.Name).ToArray() },
        { "menu pages", MenuTemplate.Pages.Select(p => p.Id).ToArray() },
        { "settings on the page", GameSettings.All.Where(s => s.OnPage).Select(s => s.Name).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void NoTableNamesTheSameRowTwice(string table, string[] ids)
    {
        Assert.NotEmpty(ids);
        Assert.All(ids, id => Assert.False(string.IsNullOrWhiteSpace(id), table));
        // Grouping compares strings exactly, so ids that differ only in case count as different.
        var twice = ids.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.True(twice.Length == 0, $"{table}: {string.Join(", ", twice)} more than once");
    }

    [Fact]
    public void EverySpellRowCarriesItsEffectCardTextIconAndSoundAndOnlyBarRowsSayTheyAreInTheDeck()
    {
        Assert.All(SpellRows, r =>
        {
            Assert.NotNull(r.Effect);
            Assert.False(string.IsNullOrWhiteSpace(r.Description), r.Name);
            Assert.NotNull(r.Icon());
            Assert.NotNull(r.Sound);
            // The sound must be a row of the effects table, which also puts it under the file
            // check of the sound test.
            Assert.Contains(r.Sound, SoundTable.Effects);
        });
        // A card-only spell is in the deck by being one; the flag is the bar's.
        Assert.All(SpellBarTemplate.CardOnlySpells, r => Assert.False(r.InDeck, r.Name));
        Assert.Contains(SpellBarTemplate.BarSpells, r => r.InDeck);
    }

    [Fact]
    public void SkinIdsArePlacesInTheirListAndRivalsAlwaysHaveACubeSkinToDraw()
    {
        // Ids must run 0, 1, 2 and so on in list order, so inserting, removing or reordering a row
        // without renumbering fails here.
        Assert.Equal(Enumerable.Range(0, SkinTemplates.CubeSkins.Length), SkinTemplates.CubeSkins.Select(s => s.Id));
        Assert.Equal(Enumerable.Range(0, SkinTemplates.UnitSkins.Length), SkinTemplates.UnitSkins.Select(s => s.Id));
        // Every unit skin but the plain ball paints its own shop picture.
        Assert.Null(SkinTemplates.UnitSkins[0].Icon);
        Assert.All(SkinTemplates.UnitSkins.Skip(1), s => Assert.NotNull(s.Icon));
        // With the first skin left out, as many distinct pictures as skins must remain; two skins
        // sharing one would lower the count.
        Assert.Equal(SkinTemplates.UnitSkins.Length - 1, SkinTemplates.UnitSkins.Skip(1).Select(s => s.Icon).Distinct().Count());
        Assert.False(SkinTemplates.CubeSkins[0].HumanOnly);
        Assert.Contains(SkinTemplates.CubeSkins.Skip(1), s => !s.HumanOnly);
        // A skin that keeps its own colours would take a rival's colour off its land.
        Assert.All(SkinTemplates.CubeSkins.Where(s => s.KeepOwnColours), s => Assert.True(s.HumanOnly, s.Name));
    }

    [Fact]
    public void EverySettingOnThePageHasItsNameCaptionAndAShownValueForEachStoredOne()
    {
        Assert.All(GameSettings.All.Where(s => s.OnPage), s =>
        {
            Assert.Matches(ScriptName, s.Name);
            Assert.False(string.IsNullOrWhiteSpace(s.Caption), s.Key);
            // This return leaves only the lambda for this setting, and the loop goes on with the
            // next. For the others both ends of the range count: a setting from 0 to 2 needs three
            // choices.
            if (s.Control == SettingControl.Volume) return;
            // Every value the store can hold shows as something, and nothing is offered that cannot be stored.
            Assert.Equal(s.Max - s.Min + 1, s.Choices.Length);
            Assert.All(s.Choices, c => Assert.False(string.IsNullOrWhiteSpace(c), s.Key));
        });
        // A setting kept off the page has nothing the page would show.
        Assert.All(GameSettings.All.Where(s => !s.OnPage), s => Assert.Equal(("", "", 0), (s.Name, s.Caption, s.Choices.Length)));
        Assert.All(SettingsTemplate.Rows, r => Assert.False(string.IsNullOrWhiteSpace(r.Label), r.Name));
        Assert.All(MenuTemplate.Pages, p =>
        {
            Assert.False(string.IsNullOrWhiteSpace(p.Caption), p.Id);
            Assert.NotNull(p.Icon());
        });
    }

    /// <summary>A script clicks a control by its name: lower case words joined by dashes.</summary>
    private const string ScriptName = "^[a-z0-9]+(-[a-z0-9]+)*$";

    /// <summary>Panels of a screen of which only one shows at a time, so their controls may share a name.</summary>
    private static readonly string[][] OneShownAtATime = [["Victory Panel", "Defeat Panel"]];

    /// <summary>
    /// The test compares only with "menu" and starts a match for anything else, so a third screen
    /// added here needs its own branch there.
    /// </summary>
    public static TheoryData<string> Screens => new() { "menu", "match" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryControlOfAScreenHasAScriptNameNoOtherControlShownWithItHas(string screen)
    {
        var controls = Controls(screen == "menu" ? new MenuFixture().StartMenu().World : StartedMatch());
        Assert.NotEmpty(controls);
        Assert.All(controls, c => Assert.Matches(ScriptName, c.Name));
        foreach (var same in controls.GroupBy(c => c.Name).Where(g => g.Count() > 1))
        {
            // Finds the exclusive panel each namesake lies under, or null if there is none. The
            // slashes make the whole object name match, not a part of a longer one.
            var panels = same.Select(c => OneShownAtATime.SelectMany(g => g).FirstOrDefault(p => c.Path.Contains("/" + p + "/"))).ToArray();
            // Namesakes pass only if each has a panel, no two share one, and a single group holds
            // all the panels. One button in the victory panel and one in the defeat panel pass;
            // two in the victory panel give one distinct panel for two controls and fail.
            Assert.True(panels.All(p => p is not null) && panels.Distinct().Count() == panels.Length && OneShownAtATime.Any(g => panels.All(g.Contains)),
                $"{screen}: '{same.Key}' is the name of {string.Join(" and ", same.Select(c => c.Path))}");
        }
    }

    [Fact]
    public void TheMenuAndTheMatchShareControlNamesOnlyOnTheSettingsCardBothShow()
    {
        var menu = Controls(new MenuFixture().StartMenu().World);
        var match = Controls(StartedMatch());
        var shared = menu.Select(c => c.Name).Intersect(match.Select(c => c.Name)).ToHashSet();
        // Without this the next check would pass on an empty set, for example if one screen no
        // longer had the settings card.
        Assert.Contains(GameSettings.Volume.Name + "-up", shared);
        Assert.All(menu.Concat(match).Where(c => shared.Contains(c.Name)), c => Assert.Contains("/Settings/", c.Path));
    }

    /// <summary>The game's default window and the smallest screen it is played on.</summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    public void TheMenusTabBarAndSettingsCardFitTheScreenWithNoPartOverAnother(int width, int height)
    {
        // A returning player's menu: no welcome or tutorial over it.
        var menu = new MenuFixture();
        menu.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        menu.Store.SetInt(Tutorial.Key, 1);
        var input = (SimulatedInput)menu.World.Input;
        // The size is set before StartMenu, so the menu runs at the tested size from its first
        // frame.
        input.ScreenWidth = width;
        input.ScreenHeight = height;
        menu.StartMenu();
        menu.Host.RunSeconds(1.2f);
        Assert.True(menu.Click("tab-settings"));
        menu.Host.RunSeconds(1f);
        Assert.True(menu.Shown("page-settings"));
        var bar = menu.Find("Tab Bar");
        var card = menu.Find("page-settings").Transform.Children.Single(c => c.SceneObject.Name == "Settings").SceneObject;
        // AssertFits looks only at shown children, so a hidden tab would escape it; the count
        // makes sure there is one for each page.
        Assert.Equal(MenuTemplate.Pages.Count, ShownChildren(bar).Count(c => c.SceneObject.Name.StartsWith("tab-", StringComparison.Ordinal)));
        AssertFits(menu.World, width, height, bar, card);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    public void ThePausedMatchsSettingsCardAndItsBackButtonFitTheScreenWithNoPartOverAnother(int width, int height)
    {
        var match = new MatchFixture(MatchFixture.Rows(6, 6, (0, 0), (5, 5)));
        var input = (SimulatedInput)match.World.Input;
        input.ScreenWidth = width;
        input.ScreenHeight = height;
        match.Step(2);
        // Roots without an active pause menu give null and are passed over; First throws if no
        // root has one.
        var pause = match.World.Roots.Select(r => r.GetComponentInChildren<PauseMenu>()).First(p => p is not null)!;
        pause.Open();
        pause.OpenSettings();
        match.Step(2);
        // The back button must be a shown direct child of the card, or the fit check below would
        // not measure it.
        Assert.Contains(ShownChildren(pause.settings!.SceneObject), c => c.SceneObject.Name == "settings-back");
        AssertFits(match.World, width, height, pause.settings.SceneObject);
    }

    /// <summary>Each part lies on the screen, and its shown children inside it and none over another.</summary>
    private static void AssertFits(World world, int width, int height, params SceneObject[] parts)
    {
        // The list of items is thrown away; the build is run for this size before any rectangle is
        // read.
        UiLayout.Build(world, width, height, new List<UiItem>());
        var screen = new Rect(0f, 0f, width, height);
        foreach (var part in parts)
        {
            // A settings card must show as many rows as its table has, or a missing row would go
            // unnoticed by the checks below.
            if (part.GetComponent<SettingsView>() is not null)
                Assert.Equal(SettingsTemplate.Rows.Count, ShownChildren(part).Count(c => c.SceneObject.Name.StartsWith("Row ", StringComparison.Ordinal)));
            var rect = ScreenRect(part, width, height);
            Assert.True(Inside(rect, screen), $"{part.Name} at {rect} leaves the {width}x{height} screen");
            var children = ShownChildren(part).Select(c => (c.SceneObject.Name, Rect: ScreenRect(c.SceneObject, width, height))).ToArray();
            Assert.All(children, c => Assert.True(Inside(c.Rect, rect), $"{c.Name} at {c.Rect} leaves {part.Name} at {rect}"));
            // Starting j after i compares each pair once and no child with itself: four children
            // give six comparisons.
            for (int i = 0; i < children.Length; i++)
                for (int j = i + 1; j < children.Length; j++)
                    Assert.False(Overlap(children[i].Rect, children[j].Rect), $"{children[i].Name} at {children[i].Rect} lies over {children[j].Name} at {children[j].Rect}");
        }
    }

    private static Rect ScreenRect(SceneObject o, int width, int height)
    {
        // A rectangle of no size would pass both the inside and the overlap check, so it is
        // refused here.
        var rect = o.GetComponent<RectTransform>()!.GetScreenRect(width, height);
        Assert.True(rect.width > 0f && rect.height > 0f, $"{o.Name} has no size on the screen");
        return rect;
    }

    /// <summary>
    /// Takes direct children only, so what lies deeper is not measured. If the parent itself is
    /// hidden, the result is empty.
    /// </summary>
    private static IEnumerable<Transform> ShownChildren(SceneObject parent) => parent.Transform.Children.Where(c => c.SceneObject.ActiveInHierarchy);

    // Half a pixel of rounding either way is no overflow and no overlap.
    private static bool Inside(Rect r, Rect outer) =>
        r.xMin >= outer.xMin - 0.5f && r.yMin >= outer.yMin - 0.5f && r.xMax <= outer.xMax + 0.5f && r.yMax <= outer.yMax + 0.5f;

    /// <summary>
    /// Two parts overlap only if they do so on both axes by more than half a pixel. With a ending
    /// at 100, b starting at 99.5 is still clear, while b starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    private static World StartedMatch()
    {
        var match = new MatchFixture(MatchFixture.Rows(6, 6, (0, 0), (5, 5)));
        match.Step(2);
        return match.World;
    }

    private sealed record Control(string Name, string Path);

    /// <summary>Every control of the world's scene, shown or not, with the path of names down to it. The bars of
    /// progress and volume are selectables too but only show a value: nothing clicks them.</summary>
    private static List<Control> Controls(World world)
    {
        var found = new List<Control>();
        void Walk(Transform t, string path)
        {
            // Path is this call's own copy, so siblings do not add to each other's. A control B
            // under root A is stored as "/A/B/"; the closing slash lets a search for "/B/" find
            // the control itself too.
            path += "/" + t.SceneObject.Name;
            if (t.SceneObject.GetComponent<Selectable>() is { } s && (s is not Slider || s.interactable)) found.Add(new(t.SceneObject.Name, path + "/"));
            foreach (var c in t.Children) Walk(c, path);
        }
        foreach (var root in world.Roots) Walk(root.Transform, "");
        return found;
    }

    [Fact]
    public void EverySoundRowNamesAFileOfTheGame()
    {
        string root = FindRepoAssets();
        Assert.All(SoundTable.Effects, e =>
        {
            // File.Exists is never reached for an empty list, so a row without files has to fail
            // here.
            Assert.NotEmpty(e.Files);
            Assert.All(e.Files, f => Assert.True(File.Exists(Path.Combine(root, f)), $"{e.Name}: {f}"));
        });
    }

    private static string FindRepoAssets()
    {
        // Climbs from the test binaries until a folder holds assets/audio and returns its assets
        // folder, which the file names in the sound table are relative to. Parent is null above
        // the drive's root, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "audio"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("assets/audio not found above the test binaries");
    }
}
