/*
 * Checks the exact text and level that each CustomLogger entry writes, using Log.Capture to
 * collect the lines instead of reading real output. One test runs the four entries with the same
 * values; the other covers how the object's name is chosen when it is a component, destroyed or
 * null.
 */
using Velmora.Engine;
using Velmora.Scripts.Util;

namespace Velmora.Game.Tests.Util;

public class CustomLoggerTests
{
    private sealed class Probe : Component { }

    private const string Name = "[<color=lightblue>board</color>]: ";

    /// <summary>
    /// LogSuccess writes at the same level as Log, so only its prefix tells the two apart.
    /// </summary>
    public static TheoryData<string, LogLevel, string> Entries => new()
    {
        { "Log", LogLevel.Info, "" },
        { "LogError", LogLevel.Error, "<color=red><!></color>" },
        { "LogWarning", LogLevel.Warning, "<color=yellow>\u26A0\uFE0F</color>" },
        { "LogSuccess", LogLevel.Info, "<color=green>\u263B</color>" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void EachEntryWritesItsPrefixTheNameAndTheValuesToItsWriter(string entry, LogLevel level, string prefix)
    {
        var world = new World();
        var board = world.CreateObject("board");
        Action<EngineObject, object?[]> write = entry switch
        {
            "Log" => CustomLogger.Log,
            "LogError" => CustomLogger.LogError,
            "LogWarning" => CustomLogger.LogWarning,
            _ => CustomLogger.LogSuccess,
        };

        using (Log.Capture(out var lines))
        {
            // Values are joined with "; " and a null becomes empty text, which leaves two
            // separators in a row. Each entry ends with a line break and a space.
            write(board, ["cubes", 42, null, 1.5f]);
            var (l, line) = Assert.Single(lines);
            Assert.Equal(level, l);
            Assert.Equal(prefix + Name + "cubes; 42; ; 1.5\n ", line);
        }
    }

    [Fact]
    public void AComponentIsNamedByItsObjectAndADestroyedOneIsNullObject()
    {
        var host = new HeadlessHost();
        var probe = host.World.CreateObject("board").AddComponent<Probe>();

        using var _ = Log.Capture(out var lines);
        CustomLogger.Log(probe, "alive");
        host.World.Destroy(probe.SceneObject);
        // The step lets the destruction take effect before the component is logged again.
        host.Step();
        CustomLogger.Log(probe, "gone");
        CustomLogger.LogError(null, "none");
        // With no values the name is followed directly by the ending.
        CustomLogger.Log(probe);

        Assert.Equal(new[]
        {
            Name + "alive\n ",
            "[<color=lightblue>NullObject</color>]: gone\n ",
            "<color=red><!></color>[<color=lightblue>NullObject</color>]: none\n ",
            "[<color=lightblue>NullObject</color>]: \n ",
        }, lines.Select(x => x.line).ToArray());
    }
}
