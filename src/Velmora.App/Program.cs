using Velmora.App.Commands;

namespace Velmora.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parse = RootCommandFactory.Create().Parse(args);
        // Mistyped options get the error alone, not the whole help page around it.
        if (parse.Errors.Count > 0 && !args.Contains("--help") && !args.Contains("-h") && !args.Contains("-?"))
        {
            foreach (var e in parse.Errors) Console.Error.WriteLine($"velmora: {ParseErrors.Describe(e)}");
            Console.Error.WriteLine("Run 'velmora --help' to see the options.");
            return ExitCodes.Usage;
        }
        return parse.Invoke();
    }
}
