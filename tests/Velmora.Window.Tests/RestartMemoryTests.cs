using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Velmora.Window.Tests;

public class RestartMemoryTests(ITestOutputHelper output)
{
    private const int Restarts = 9;
    private const double SecondsPerMatch = 5;

    [DisplayFact]
    public void RestartingAWorldBoardOverAndOverKeepsTheWindowsMemoryLevel()
    {
        // Each world board used to leave some 8 MB behind it: from the third match to the ninth the window grew by
        // 50 to 60 MB. A steady game stays within some 20 MB of where it was even with other tests running beside it.
        var dir = Directory.CreateTempSubdirectory("velmora-restarts-").FullName;
        try
        {
            var script = Path.Combine(dir, "restarts.txt");
            var lines = new List<string>();
            for (int i = 0; i <= Restarts; i++)
            {
                double t = 4 + i * SecondsPerMatch;
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t:0.0} key Escape"));
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{t + 0.7:0.0} click {(i == Restarts ? "pause-quit" : "pause-restart")}"));
            }
            File.WriteAllLines(script, lines);

            var dll = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
            var psi = new ProcessStartInfo("dotnet",
                $"\"{dll}\" play --map ww3 --seed 5 --audio off --profile \"{Path.Combine(dir, "profile")}\" --script \"{script}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            // Resident memory just before each restart, once the match before it has settled.
            var beforeRestart = new List<long>();
            for (int i = 0; i < Restarts && !p.HasExited; i++)
            {
                var due = TimeSpan.FromSeconds(4 + i * SecondsPerMatch - 0.3);
                if (due > clock.Elapsed) Thread.Sleep(due - clock.Elapsed);
                p.Refresh();
                if (!p.HasExited) beforeRestart.Add(p.WorkingSet64);
            }
            if (!p.WaitForExit(VelmoraProcess.PatienceMs)) { p.Kill(true); throw new TimeoutException("the restarted match did not quit"); }
            Assert.True(p.ExitCode == 0, stderr.Result);
            Assert.Equal(Restarts, beforeRestart.Count);

            var mb = beforeRestart.Select(b => b / 1048576.0).ToList();
            string seen = string.Join(" ", mb.Select(m => m.ToString("0", CultureInfo.InvariantCulture)));
            output.WriteLine($"resident memory before each restart, MB: {seen}");
            // From the third match on (the first two warm the caches and the driver up) to the last.
            double growth = mb[^1] - mb[2];
            Assert.True(growth < 35, $"resident memory before each restart, MB: {seen} (+{growth:0} MB from the third match)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
