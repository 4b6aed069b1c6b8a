/*
 * Runs the game as a separate process on an empty profile, walks it through the first-run steps
 * with a timed script, and then checks the settings, analytics and log it left behind. The checks
 * start only after the process has exited with code 0. Screenshots, script and profile share one
 * temporary folder, which Dispose deletes.
 */
using Velmora.Engine;

namespace Velmora.Window.Tests;

/// <summary>The menu in the real window, driven by a script as a player would drive it.</summary>
public sealed class MenuWindowTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velmora-menu-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Profile => Path.Combine(root, "profile");

    [DisplayFact]
    public void AFirstRunThroughTheMenuKeepsTheNameTheColourAndTheOnceOnlyKeysAndStartsTheMatch()
    {
        var menuShot = Path.Combine(root, "menu.png");
        var matchShot = Path.Combine(root, "match.png");
        var script = Path.Combine(root, "walk.txt");
        // The loading screen covers the menu for its minimum time and its fade; the script waits it out.
        File.WriteAllText(script, $"""
            3.2 click first-run-close
            3.5 click tutorial-end
            3.8 click name-field
            4.0 type  Alice <b>
            4.2 key Enter
            4.5 click color-2
            4.8 screenshot {menuShot}
            5.0 click play-campaign
            6.5 screenshot {matchShot}
            6.6 quit
            """);
        var r = VelmoraProcess.Run($"--seed 4 --profile \"{Profile}\" --script \"{script}\"");
        Assert.True(r.ExitCode == 0, r.Err);
        Assert.True(new FileInfo(menuShot).Length > 0);
        // Differing bytes show that the picture changed after the campaign click; a missing match
        // screenshot makes the read throw.
        Assert.NotEqual(File.ReadAllBytes(menuShot), File.ReadAllBytes(matchShot));

        using (var store = new SqliteSettingsStore(Profile))
        {
            Assert.True(store.HasKey("Download"));
            Assert.True(store.HasKey("TUTORIAL"));
            // The script line has an extra space before Alice, which the stored name lacks, while
            // the angle brackets survive as typed.
            Assert.Equal("Alice <b>", store.GetString("PLAYER_NAME"));
            Assert.Equal(2, store.GetInt("COLOR_IDX", -1));
            // The default of -1 tells a stored 0 from a missing key, so Stage1 must really have
            // been written.
            Assert.Equal(0, store.GetInt("Stage1", -1));
        }
        var events = File.ReadAllLines(Path.Combine(Profile, JsonLinesAnalytics.FileName));
        var colour = Assert.Single(events, l => l.Contains("\"colorSelected\""));
        Assert.Contains("\"skin\":\"2\"", colour);
        Assert.Contains("First frame of the menu", File.ReadAllText(Path.Combine(Profile, "velmora.log")));
    }
}
