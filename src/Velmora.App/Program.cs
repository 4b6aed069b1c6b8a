using Velmora.App.Commands;
using Velmora.Engine;

namespace Velmora.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["--version"])
        {
            Console.WriteLine(VersionInfo.Current);
            return ExitCodes.Ok;
        }
        // A stop signal ends the run as the window's close does: the loops return and the store and log are closed.
        using var signals = StopSignal.Listen();
        var parse = RootCommandFactory.Create().Parse(args);
        // Mistyped options get the error alone, not the whole help page around it.
        if (parse.Errors.Count > 0 && !args.Contains("--help") && !args.Contains("-h") && !args.Contains("-?"))
        {
            foreach (var e in parse.Errors) Console.Error.WriteLine($"velmora: {ParseErrors.Describe(e)}");
            Console.Error.WriteLine("Run 'velmora --help' to see the options.");
            return ExitCodes.Usage;
        }
        int code = parse.Invoke();
        return StopSignal.Requested ? StopSignal.ExitCode : code;
    }
}
