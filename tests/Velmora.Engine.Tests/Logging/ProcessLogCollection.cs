namespace Velmora.Engine.Tests.Logging;

/// <summary>
/// Tests that install the process-wide log's sinks or file. The collection runs alone, after the parallel ones, so
/// no other test's log line lands in a file a test is counting.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "Process-wide log";
}
