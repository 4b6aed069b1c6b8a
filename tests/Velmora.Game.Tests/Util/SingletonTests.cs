/*
 * Exercises the Singleton base class: which component gets the static Instance slot of its class,
 * what happens to a later copy, and what a scene load or a new World does to the slot. The nested
 * private components count their callbacks, so a test can add them, step a HeadlessHost and then
 * compare counters, liveness and the slot. The slot is reached through the class and outlives a
 * single test, so the tests rely on a newly built World clearing it, a rule the last test checks
 * by itself.
 */
using Velmora.Engine;
using Velmora.Scripts.Util;
using Velmora.Scripts.Util.Singleton;

namespace Velmora.Game.Tests.Util;

public class SingletonTests
{
    /// <summary>
    /// The counters belong to the instance, so the registered component and its duplicate can be
    /// told apart after both were added to the same world.
    /// </summary>
    private sealed class Service : Singleton<Service>
    {
        public int registrations;
        public int starts;
        protected override void OnRegistered() => registrations++;
        protected override void OnStart() => starts++;
    }

    private sealed class OtherService : Singleton<OtherService> { }

    /// <summary>Lives for the whole run, as the loading screen and the ad manager do.</summary>
    private sealed class LastingService : Singleton<LastingService>
    {
        /// <summary>
        /// Static, unlike the counters in Service, so calls from the original and from a copy add
        /// up in one total. It keeps its value between tests, so a test that reads it must set it
        /// to 0 first.
        /// </summary>
        public static int servicesStarted;
        protected override void OnRegistered()
        {
            // Called on registration, which a duplicate never reaches, so a copy does not mark its
            // own object as one to keep.
            KeepAliveAcrossScenes();
            servicesStarted++;
        }
    }

    private sealed class Marker : Component { }

    [Fact]
    public void DuplicateTakesItsWholeObjectDownAtTheEndOfTheFrameAndNeverRuns()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var first = world.CreateObject("first").AddComponent<Service>();
        Assert.Same(first, Service.Instance);

        var dupObject = world.CreateObject("duplicate");
        // The child object and the Marker beside the duplicate show how far the destruction
        // reaches: down the hierarchy and across the other components of the object.
        var child = world.CreateObject("child", dupObject.Transform);
        var marker = dupObject.AddComponent<Marker>();
        var duplicate = dupObject.AddComponent<Service>();

        Assert.False(dupObject.IsDestroyed); // destruction waits for the end of the frame
        host.Step();

        Assert.Same(first, Service.Instance);
        Assert.True(dupObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(marker.IsAlive());
        Assert.Equal(1, first.registrations);
        Assert.Equal(0, duplicate.registrations);
        Assert.Equal(0, duplicate.starts); // queued for destruction before its first frame: it never starts
        Assert.Equal(1, first.starts);
    }

    [Fact]
    public void EachClassHasItsOwnSlotAndADuplicateTakesTheOtherServiceOnItsObjectWithIt()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var service = world.CreateObject("service").AddComponent<Service>();

        var shared = world.CreateObject("shared");
        // Added before the Service duplicate, so OtherService already holds its own slot when the
        // shared object is queued for destruction.
        var other = shared.AddComponent<OtherService>();
        shared.AddComponent<Service>(); // a duplicate of Service
        Assert.Same(other, OtherService.Instance); // registered on its own before its object went

        host.Step();
        Assert.Same(service, Service.Instance);
        Assert.True(shared.IsDestroyed);
        Assert.False(OtherService.HasInstance); // the slot refers to the destroyed component

        var next = world.CreateObject("next").AddComponent<OtherService>();
        Assert.Same(next, OtherService.Instance);
    }

    [Fact]
    public void AfterASceneLoadDestroyedTheInstanceTheNextOneRegisters()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        // The builder runs again at each load of the name, so loading "Menu" twice makes two
        // separate managers.
        world.Scenes.Register("Menu", w => w.CreateObject("manager").AddComponent<Service>());
        world.Scenes.LoadSceneNow("Menu");
        var old = Service.Instance;

        // Unlike LoadSceneNow, whose result is read straight away above, this load is followed by
        // a step before anything is checked.
        world.Scenes.LoadScene("Menu");
        host.Step();

        Assert.False(old.IsAlive());
        Assert.True(Service.HasInstance);
        Assert.NotSame(old, Service.Instance);
        Assert.Equal(1, Service.Instance.registrations);
    }

    [Fact]
    public void AServiceKeptAliveSurvivesLoadsAndTheCopyInTheNextSceneIsDestroyed()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        LastingService.servicesStarted = 0;
        world.Scenes.Register("Preloader", w => w.CreateObject("loading").AddComponent<LastingService>());
        world.Scenes.Register("Menu", w =>
        {
            w.CreateObject("loading").AddComponent<LastingService>();
            w.CreateObject("menu");
        });
        world.Scenes.LoadSceneNow("Preloader");
        var original = LastingService.Instance;

        world.Scenes.LoadScene("Menu");
        host.Step(); // the copy goes at the end of the frame that loaded it, before anything draws it

        Assert.True(original.IsAlive());
        Assert.Same(original, LastingService.Instance);
        Assert.Equal(1, LastingService.servicesStarted);
        // Both scenes create a root named "loading", so a surviving copy would make three names
        // here instead of two.
        Assert.Equal(new[] { "loading", "menu" }, world.Roots.Select(r => r.Name).ToArray());
    }

    [Fact]
    public void DontDestroyOnLoadKeepsAnyObjectAcrossLoads()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        // Filled in by the scene builder, so both stay null until scene A is loaded.
        SceneObject? kept = null, plain = null;
        world.Scenes.Register("A", w =>
        {
            kept = w.CreateObject("kept");
            kept.AddComponent<DontDestroyOnLoad>();
            plain = w.CreateObject("plain");
        });
        world.Scenes.Register("B", _ => { });
        world.Scenes.LoadSceneNow("A");
        world.Scenes.LoadScene("B");
        host.Step();

        Assert.True(kept.IsAlive());
        Assert.False(plain.IsAlive());
    }

    [Fact]
    public void ANewWorldStartsWithoutInstances()
    {
        _ = new World();
        new World().CreateObject("a").AddComponent<Service>();
        Assert.True(Service.HasInstance);

        // Constructing the world is enough to empty the slot; no frame is stepped before the
        // checks.
        _ = new World();
        Assert.Null(Service.Instance);
        Assert.False(Service.HasInstance);
    }
}
