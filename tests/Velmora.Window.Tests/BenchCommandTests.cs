namespace Velmora.Window.Tests;

public class BenchCommandTests
{
    [DisplayFact]
    public void BenchPrintsEveryScenesLineThenTheRatiosInTheirFixedFormat()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-bench-").FullName;
        try
        {
            var r = VelmoraProcess.Run($"bench --frames 2 --width 320 --height 180 --profile \"{Path.Combine(dir, "profile")}\"");
            Assert.True(r.ExitCode == 0, r.Err);
            var lines = r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            string[] scenes = ["world_ww3_midmatch", "campaign_level60", "world_ww3_naive", "menu", "world_ww3_skins", "floor", "seed_way",
                "world_ww3_effects_off", "world_ww3_effects_busy", "floor_nohud", "world_ww3_nomap"];
            Assert.Equal(scenes.Length + 7, lines.Length);
            for (int i = 0; i < scenes.Length; i++)
                Assert.Matches($@"^scene={scenes[i]} frames=2 median_ms=\d+\.\d\d p90_ms=\d+\.\d\d fps=\d+\.\d cpu_ms=\d+\.\d\d$", lines[i]);
            // The first ratio line stays where it was; the two references follow it.
            Assert.Matches(@"^ratio naive/batched=\d+\.\d\d$", lines[scenes.Length]);
            Assert.Matches(@"^ratio seed_way/batched=\d+\.\d\d$", lines[scenes.Length + 1]);
            Assert.Matches(@"^ratio batched/floor=\d+\.\d\d$", lines[scenes.Length + 2]);
            // The match's effects at their busiest against the same board with them off.
            Assert.Matches(@"^ratio effects_busy/effects_off=\d+\.\d\d$", lines[scenes.Length + 3]);
            // Against the floor without the HUD, in wall time and in the process's CPU.
            Assert.Matches(@"^ratio batched/floor_nohud=\d+\.\d\d$", lines[scenes.Length + 4]);
            Assert.Matches(@"^ratio cpu batched/floor_nohud=\d+\.\d\d$", lines[scenes.Length + 5]);
            // The world match against itself without the HUD's overview map.
            Assert.Matches(@"^ratio map/nomap=\d+\.\d\d$", lines[scenes.Length + 6]);
            // The floor draws no scene: nothing but the sky and the HUD reached GL.
            Assert.Matches(@"floor: .* 0 balls drawn, 0 rising cubes, 0 draw calls, 0 board vertices", r.Err);
            Assert.Matches(@"floor_nohud: .* 0 balls drawn, 0 rising cubes, 0 draw calls, 0 board vertices", r.Err);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
