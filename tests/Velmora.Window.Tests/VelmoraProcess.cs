using System.Diagnostics;

namespace Velmora.Window.Tests;

/// <summary>Runs the built `velmora` in its own process, the way a player or a script would.</summary>
internal static class VelmoraProcess
{
    public sealed record Result(int ExitCode, string Out, string Err);

    /// <summary>
    /// How long a run of the game may take before it counts as hung. Generous on purpose: on a machine shared by many
    /// builds a two-minute run can take several, and a slow machine is not a fault of the game.
    /// </summary>
    public const int PatienceMs = 10 * 60 * 1000;

    public static Result Run(string args, bool withDisplay = true)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(PatienceMs)) { p.Kill(true); throw new TimeoutException($"velmora {args} did not finish"); }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
