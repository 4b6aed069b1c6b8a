using Velmora.Engine;
using Velmora.Scripts.Menu;
using Velmora.Tests.Shared;

namespace Velmora.Window.Tests;

/// <summary>Offline earnings in the shipped game: the menu asks a clock on the loopback address and the script doubles the offer.</summary>
public sealed class OfflineWindowTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velmora-offline-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [DisplayFact]
    public void ReturningAfter3000MinutesOffersTheFullAmountAndAWatchedDoublePaysTwiceOnce()
    {
        var profile = Path.Combine(root, "profile");
        Directory.CreateDirectory(profile);
        using (var store = new SqliteSettingsStore(profile))
        {
            // Not a first run: no welcome, no tutorial.
            store.SetInt("Download", 1);
            store.SetInt("TUTORIAL", 1);
            store.SetString(OfflineEarnings.OldLoginTimeKey, "2026-12-24T00:00:00.0000000-05:00");
            // A one-second advertisement keeps the walk short; the duration is the player's setting.
            store.SetInt(Velmora.Shell.GameSettings.AdRewardedSeconds.Key, 1);
        }
        string? asked = null;
        using var clock = new CannedServer(line =>
        {
            asked = line;
            return CannedServer.Http(200, "{\"currentDateTime\":\"2026-12-26T02:00-05:00\",\"utcOffset\":\"-05:00:00\"}");
        });
        var script = Path.Combine(root, "visit.txt");
        // The loading screen covers the menu for its first seconds; the clock is asked 2 s after the menu starts.
        File.WriteAllText(script, """
            5.2 click offline-double
            7.0 click ad-close
            7.5 quit
            """);
        var r = VelmoraProcess.Run($"--seed 4 --profile \"{profile}\" --clock-url {clock.BaseAddress} --script \"{script}\"");
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.Equal("GET /api/json/est/now HTTP/1.1", asked);
        // The advertisement's end is an info line: in the log file, not on the console.
        Assert.DoesNotContain("Offline_Android Completed", r.Err);
        Assert.Contains("Offline_Android Completed", File.ReadAllText(Path.Combine(profile, "velmora.log")));
        using (var store = new SqliteSettingsStore(profile))
        {
            // 25 to start with, and twice the 100 coins on offer.
            Assert.Equal(225, store.GetInt("COINS", -1));
            Assert.Equal("2026-12-26T02:00:00.0000000-05:00", store.GetString(OfflineEarnings.OldLoginTimeKey));
        }
    }
}
