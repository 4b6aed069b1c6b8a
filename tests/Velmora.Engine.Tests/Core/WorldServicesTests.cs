/*
 * Exercises the service store that each World owns and the advertising service a host gives its
 * world. A service is stored and looked up by its type, so the private nested classes act as keys
 * no other test shares. The store tests use a bare World, while the scene and ads tests go through
 * a HeadlessHost, whose Step gives requested work a frame to happen in.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class WorldServicesTests
{
    private sealed class Music { public int Plays; }
    private sealed class Board { }

    [Fact]
    public void AServiceIsTheWorldsOwnAndAFreshWorldStartsWithout()
    {
        var a = new World();
        var b = new World();
        var music = new Music();
        a.Services.Set(music);

        Assert.Same(music, a.Services.Get<Music>());
        Assert.True(a.Services.TryGet<Music>(out var found));
        Assert.Same(music, found);
        Assert.False(b.Services.TryGet<Music>(out _));
        Assert.Null(b.Services.Find<Music>());
        // The three lookups differ on a missing service: Get throws and names the type, TryGet
        // returns false and Find returns null.
        var missing = Assert.Throws<InvalidOperationException>(() => b.Services.Get<Music>());
        Assert.Contains("Music", missing.Message);

        // Setting null clears the entry, so Find reports the service as absent again.
        a.Services.Set<Music>(null);
        Assert.Null(a.Services.Find<Music>());
    }

    [Fact]
    public void GetOrAddMakesTheServiceOnceForItsWorld()
    {
        var world = new World();
        int made = 0;
        // Both factories raise the same counter, so a second call that built a service and threw
        // it away would still show as 2.
        var first = world.Services.GetOrAdd(_ => { made++; return new Music(); });
        var second = world.Services.GetOrAdd(_ => { made++; return new Music(); });
        Assert.Same(first, second);
        Assert.Equal(1, made);
    }

    [Theory]
    [InlineData(ServiceLife.Scene, false)]
    [InlineData(ServiceLife.World, true)]
    public void ALoadedSceneTakesTheSceneLivedServicesWithIt(ServiceLife life, bool kept)
    {
        var host = new HeadlessHost(new WorldOptions(), 0.02f);
        var world = host.World;
        world.Scenes.Register("One", _ => { });
        world.Scenes.Register("Two", _ => { });
        world.Scenes.LoadSceneNow("One");
        // The board is set while One is loaded, so loading Two is what decides whether it stays.
        world.Services.Set(new Board(), life);

        world.Scenes.LoadScene("Two");
        host.Step();

        Assert.Equal(kept, world.Services.Find<Board>() is not null);
    }
}

public class WorldAdsTests
{
    private sealed class InitHeard : IAdsInitializationListener
    {
        public string? failed;
        public bool done;
        public void OnInitializationComplete() => done = true;
        public void OnInitializationFailed(AdsInitializationError error, string message) => failed = $"{error}: {message}";
    }

    [Fact]
    public void AWorldUsesTheAdvertisingServiceItsHostHandsItAndWithoutOneHasNoneToShow()
    {
        var given = new HeadlessHost(new WorldOptions { Ads = w => new LocalAdvertisingService(w) });
        Assert.IsType<LocalAdvertisingService>(given.World.Ads);

        var bare = new HeadlessHost(new WorldOptions());
        var heard = new InitHeard();
        bare.World.Ads.Initialize("game", testMode: true, heard);
        // The answer is read only after a step, so the test holds whether the listener is called
        // inside Initialize or a frame later.
        bare.Step();
        Assert.False(heard.done);
        Assert.Equal($"NoConnection: {NoAdvertisingService.Reason}", heard.failed);
        Assert.False(bare.World.Ads.IsInitialized);
    }
}
