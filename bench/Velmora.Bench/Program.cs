/*
 * Routes board-survey to the campaign survey and any other arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args is ["board-survey", ..])
{
    Velmora.Bench.BoardGenerationSurvey.Run(args.Length > 1 && int.TryParse(args[1], out var runs) ? runs : 200);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
