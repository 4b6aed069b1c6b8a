using System.Diagnostics;

namespace Velmora.Window.Tests;

/// <summary>
/// A match plays out the same on a processor without AVX2 or FMA (or without any SIMD): boards and replays
/// shared between players' machines rely on it. The knobs below make this machine's runtime act as such a
/// processor would.
/// </summary>
public sealed class InstructionSetTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velmora-isa-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    // A world board: its many bounces part ways within the first minute when any product rounds differently.
    [InlineData("ww3 --seed 1 --max-minutes 1", "DOTNET_EnableAVX2")]
    [InlineData("ww3 --seed 1 --max-minutes 1", "DOTNET_EnableHWIntrinsic")]
    [InlineData("adventure --level 10 --seed 1", "DOTNET_EnableAVX2")]
    public void ASimulationPrintsTheSameBytesWithTheInstructionSetTurnedOff(string match, string knob)
    {
        var plain = Simulate(match, "plain", null);
        var without = Simulate(match, "without", knob);
        Assert.Equal(plain.report, without.report);
        // The territory samples of every second show a drift long before the outcome does.
        Assert.Equal(plain.samples, without.samples);
    }

    private (string report, string samples) Simulate(string match, string name, string? knobOff)
    {
        var csv = Path.Combine(root, name + ".csv");
        var dll = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" simulate --map {match} --matches 1 --jobs 1 --stats \"{csv}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(root, "home-data");
        psi.Environment.Remove("DISPLAY");
        foreach (var k in new[] { "DOTNET_EnableAVX2", "DOTNET_EnableHWIntrinsic" }) psi.Environment.Remove(k);
        if (knobOff is not null) psi.Environment[knobOff] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(VelmoraProcess.PatienceMs)) { p.Kill(true); throw new TimeoutException($"simulate {match} did not finish"); }
        Assert.True(p.ExitCode == 0, stderr.Result);
        return (stdout.Result, File.ReadAllText(csv));
    }
}
