/*
 * Starts the velmora.dll that lies beside the tests with dotnet, waits up to two minutes, and
 * returns the exit code with both outputs, throwing if the time runs out.
 */
using System.Diagnostics;

namespace Velmora.Window.Tests;

/// <summary>Runs the built `velmora` in its own process, the way a player or a script would.</summary>
internal static class VelmoraProcess
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static Result Run(string args, bool withDisplay = true)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The child inherits the tests' environment, so both display variables must go to make it
        // run as on a machine without a screen.
        if (!withDisplay) { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, so a full pipe cannot block the child.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException($"velmora {args} did not finish"); }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
