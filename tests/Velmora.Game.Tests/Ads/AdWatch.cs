using Velmora.Engine;

namespace Velmora.Game.Tests.Ads;

/// <summary>Watches the in-window service's advertisement the way a player does: real seconds, then the close control.</summary>
public static class AdWatch
{
    public static LocalAdvertisingService Service(World world) => world.Ads as LocalAdvertisingService ?? ((RecordingAds)world.Ads).Inner;

    /// <summary>Lets the advertisement on screen run for <paramref name="seconds"/> (to its end when null), closes it and lets its callback arrive.</summary>
    public static ShowCompletionState? Watch(HeadlessHost host, float? seconds = null)
    {
        var view = Service(host.World).Showing ?? throw new InvalidOperationException("No advertisement is on screen.");
        host.RunSeconds(seconds ?? view.duration + 0.05f);
        var state = view.Finished ? ShowCompletionState.Completed : ShowCompletionState.Skipped;
        view.Close();
        host.Step();
        return state;
    }
}
