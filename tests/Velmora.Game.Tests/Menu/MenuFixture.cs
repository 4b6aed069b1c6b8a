using Velmora.Engine;
using Velmora.Scenes;

namespace Velmora.Game.Tests.Menu;

/// <summary>The game's own scene list on a headless world with a memory store, and the menu's controls found by name.</summary>
internal sealed class MenuFixture
{
    public MenuFixture(int seed = 3, ISettingsStore? store = null, IAnalytics? analytics = null, ILinkOpener? links = null, IHttpClient? http = null, TimeProvider? calendar = null)
    {
        Store = store ?? new MemorySettingsStore();
        Host = new HeadlessHost(new WorldOptions { Seed = seed, Settings = Store, Analytics = analytics, Links = links, Http = http, Calendar = calendar, Ads = w => new LocalAdvertisingService(w) }, 1f / 50f);
        GameScenes.Register(Host.World);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ISettingsStore Store { get; }

    /// <summary>Opens the game as a player does (scene 0, the preloader) and runs until the loading screen has gone.</summary>
    public MenuFixture Start()
    {
        World.Scenes.LoadSceneNow(GameScenes.All[0].name);
        Host.Step(2);
        Assert.True(Host.RunUntil(() => !Scripts.Util.LoadingScreen.Instance.IsShowing, 400), "the loading screen never went");
        return this;
    }

    /// <summary>Opens the menu scene directly, with no loading screen.</summary>
    public MenuFixture StartMenu()
    {
        World.Scenes.LoadSceneNow(MenuScene.Name);
        Host.Step(1);
        return this;
    }

    public Velmora.MenuManager Menu => Find("Menu").GetComponent<Velmora.MenuManager>()!;

    /// <summary>The object named <paramref name="name"/> in the scene, shown or not.</summary>
    public SceneObject Find(string name) => FindOrNull(name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    public SceneObject? FindOrNull(string name)
    {
        foreach (var root in World.Roots)
        {
            var hit = Find(root.Transform, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name && !t.SceneObject.IsDestroyed) return t.SceneObject;
        foreach (var child in t.Children)
        {
            var hit = Find(child, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Clicks the named button as the pointer would: only a shown, interactable one reacts.</summary>
    public bool Click(string name)
    {
        var button = Find(name).GetComponent<Button>()!;
        if (!button.IsInteractable()) return false;
        button.Click();
        return true;
    }

    public bool Shown(string name) => Find(name).ActiveInHierarchy;
}
