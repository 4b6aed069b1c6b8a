using Velmora.Engine;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Menu;

/// <summary>The tab switcher's guard and divider rule, the book's shared click timer, and the stage entries.</summary>
public class TabAndBookTests
{
    /// <summary>Tabs with dividers on a bare world, each page one object, the first tab current.</summary>
    private static (HeadlessHost host, TabManager tabs, TabGroup[] groups) Tabs(int count)
    {
        var host = new HeadlessHost(new WorldOptions(), 1f / 50f);
        var root = host.World.CreateObject("tabs");
        var groups = new TabGroup[count];
        for (int i = 0; i < count; i++)
        {
            var page = host.World.CreateObject($"page {i}");
            var divider = host.World.CreateObject($"divider {i}");
            var focus = host.World.CreateObject($"focus {i}").AddComponent<Image>();
            groups[i] = host.World.CreateObject($"tab {i}").AddComponent<TabGroup>(g => { g.objects = [page]; g.divider = divider; g.focusObject = focus; });
            if (i > 0) { page.SetActive(false); focus.Enabled = false; }
            divider.SetActive(false);
        }
        var tabs = root.AddComponent<TabManager>(t => { t.tabGroups = groups; t.defaultTab = groups[0]; });
        host.Step(1);
        return (host, tabs, groups);
    }

    [Fact]
    public void ASwitchNeedsASecondSinceTheLastAndTheCurrentTabDoesNothing()
    {
        var (host, tabs, groups) = Tabs(3);
        Assert.False(tabs.ActivateTab(groups[1]), "a switch in the first second was taken");
        host.RunSeconds(1f);
        Assert.False(tabs.ActivateTab(groups[0]), "the current tab switched to itself");
        Assert.True(tabs.ActivateTab(groups[1]));
        Assert.True(groups[1].objects[0].ActiveSelf);
        Assert.False(groups[0].objects[0].ActiveSelf);
        Assert.True(groups[1].focusObject!.Enabled);
        Assert.False(groups[0].focusObject!.Enabled);

        host.RunSeconds(0.5f);
        Assert.False(tabs.ActivateTab(groups[2]));
        Assert.Same(groups[1], tabs.Current);
        host.RunSeconds(0.52f);
        Assert.True(tabs.ActivateTab(groups[2]));
    }

    // Only the divider of the tab just before the current one shows; the last tab's divider is never touched.
    [Theory]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(2, new[] { false, true, false })]
    [InlineData(0, new[] { false, false, false })]
    public void AfterASwitchOnlyTheDividerBeforeTheCurrentTabShows(int target, bool[] shown)
    {
        var (host, tabs, groups) = Tabs(3);
        // The last tab's divider stays as it was authored, whatever happens.
        groups[2].divider!.SetActive(false);
        host.RunSeconds(1f);
        // Reach tab 0 as a switch too: go to 1 first.
        if (target == 0) { Assert.True(tabs.ActivateTab(groups[1])); host.RunSeconds(1.05f); }
        Assert.True(tabs.ActivateTab(groups[target]));
        Assert.Equal(shown, groups.Select(g => g.divider!.ActiveSelf).ToArray());
    }

    [Fact]
    public void TheMenuTabsShowTheirPagesAndTheBookOpensAndClosesOnOneTimer()
    {
        var f = new MenuFixture();
        f.Store.SetInt(Tutorial.Key, 1);
        f.Store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        f.StartMenu();
        Assert.True(f.Shown("page-play"));
        Assert.False(f.Shown("page-skins"));
        f.Host.RunSeconds(1f);
        Assert.True(f.Click("tab-book"));
        Assert.True(f.Shown("page-book"));
        Assert.False(f.Shown("page-play"));
        Assert.True(f.Shown("book-open"));

        var book = f.Find("Menu").GetComponent<PlayBook>()!;
        var animator = f.Find("Book").GetComponent<BookAnimator>()!;
        // The book was created with the menu more than a second ago: the first click is taken.
        Assert.True(book.OnClickPlay());
        Assert.Equal(PlayBook.OpenState, animator.State);
        // Close within a second of the open: ignored.
        f.Host.RunSeconds(0.9f);
        Assert.False(book.OnClickClose());
        // The stage list appears half a second after the open click, and the cover has swung open.
        Assert.True(f.Shown("Missions"));
        Assert.False(f.Shown("book-open"));
        Assert.True(f.Shown("book-close"));
        Assert.Equal(1f, animator.Openness);
        // The swing is a state of the book's animation player; once it has landed, the held pose writes
        // nothing, so an idle open book never makes the menu lay itself out again.
        Assert.Equal(PlayBook.OpenState, f.Find("Book").GetComponent<AnimationPlayer>()!.state);
        var leftPage = f.Find(BookAnimator.InsidePath).Transform;
        var pose = leftPage.Version;
        f.Host.Step(3);
        Assert.Equal(pose, leftPage.Version);

        f.Host.RunSeconds(0.15f);
        Assert.True(f.Click("book-close"));
        Assert.Equal(PlayBook.CloseState, animator.State);
        f.Host.RunSeconds(0.7f);
        Assert.False(f.Shown("Missions"), "the stage list did not fade out");
        Assert.True(f.Shown("book-open"));
        Assert.Equal(0f, animator.Openness);
    }

    [Fact]
    public void ABookClickInItsFirstSecondIsIgnored()
    {
        var f = new MenuFixture();
        // No tutorial: it would stop the game, and with it the book's timer.
        f.Store.SetInt(Tutorial.Key, 1);
        f.StartMenu();
        var book = f.Find("Menu").GetComponent<PlayBook>()!;
        f.Host.RunSeconds(0.9f);
        Assert.False(book.OnClickPlay());
        Assert.False(book.OnClickClose());
        f.Host.RunSeconds(0.12f);
        Assert.True(book.OnClickPlay());
    }

    [Fact]
    public void TheFirstStageUnlocksOnAFirstRunAndStagesShowTheirProgressOrTheirLock()
    {
        var f = new MenuFixture();
        f.Store.SetInt("Stage2", 4);
        f.StartMenu();
        Assert.True(f.Store.HasKey("Stage1"));
        Assert.Equal(0, f.Store.GetInt("Stage1"));

        var first = f.Find("stage-1").GetComponent<Stage>()!;
        var second = f.Find("stage-2").GetComponent<Stage>()!;
        var third = f.Find("stage-3").GetComponent<Stage>()!;
        Assert.Equal((0f, "0/10", true), (first.slider!.value, first.levelText!.text, first.button!.interactable));
        Assert.Equal((0.4f, "4/10", true), (second.slider!.value, second.levelText!.text, second.button!.interactable));
        Assert.True(first.unlockObject!.ActiveSelf);
        Assert.False(first.lockedObject!.ActiveSelf);

        Assert.False(third.IsUnlocked());
        Assert.False(third.button!.interactable);
        Assert.False(third.unlockObject!.ActiveSelf);
        Assert.True(third.lockedObject!.ActiveSelf);
        // A locked stage's button cannot be pressed.
        Assert.False(f.Click("stage-3"));

        third.Unlock();
        third.Setup();
        Assert.Equal((0f, "0/10", true), (third.slider!.value, third.levelText!.text, third.button!.interactable));
    }
}
