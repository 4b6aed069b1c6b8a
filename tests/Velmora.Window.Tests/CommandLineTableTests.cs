/*
 * Checks how the command line answers bad option values, in two ways. The table test walks the
 * command tree, pairs options with the entries of Values, parses in-process and inspects the
 * sentences ParseErrors.Describe gives. The other test starts the program itself without a display
 * and reads its exit code and output. Commands and OptionsOf serve both the row builder and the
 * test body, so a row's path and option name find the same option again in a freshly built tree.
 */
using System.CommandLine;
using Velmora.App.Commands;

namespace Velmora.Window.Tests;

/// <summary>Every option of every command with the values a hurried player or a script gets wrong.</summary>
public sealed class CommandLineTableTests
{
    /// <summary>The value cases: none at all, empty, too big for any number, the largest int, not a number.</summary>
    public static readonly string?[] Values = [null, "", "99999999999999999999", "2147483647", "-2147483648", "abc", "NaN", "1e400"];

    public static TheoryData<string, string, int> EveryOptionAndValue()
    {
        // A row holds the value's index, not the value, so the order of Values decides what a case
        // number means.
        var data = new TheoryData<string, string, int>();
        var root = RootCommandFactory.Create();
        foreach (var (command, path) in Commands(root, ""))
            foreach (var option in OptionsOf(command, root))
                for (int v = 0; v < Values.Length; v++)
                    data.Add(path, option.Name, v);
        return data;
    }

    /// <summary>
    /// Depth first, parent before children. Trim drops the leading space left by the root's empty
    /// path, so a command b under a gets the path "a b", which the test later splits back into
    /// arguments.
    /// </summary>
    private static IEnumerable<(Command, string)> Commands(Command c, string path)
    {
        yield return (c, path);
        foreach (var sub in c.Subcommands)
            foreach (var x in Commands(sub, (path + " " + sub.Name).Trim())) yield return x;
    }

    // The command's own options and the root's recursive ones, which every command takes.
    private static IEnumerable<Option> OptionsOf(Command c, Command root) =>
        c.Options.Concat(c == root ? [] : root.Options.Where(o => o.Recursive))
            .Where(o => o.Name is not ("--help" or "--version")).DistinctBy(o => o.Name);

    [Theory]
    [MemberData(nameof(EveryOptionAndValue))]
    public void ABadValueIsAnErrorInWordsNeverAnException(string command, string optionName, int valueCase)
    {
        var value = Values[valueCase];
        var root = RootCommandFactory.Create();
        var target = Commands(root, "").Single(c => c.Item2 == command).Item1;
        var option = OptionsOf(target, root).Single(o => o.Name == optionName);
        var args = command.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append(optionName).ToList();
        // A null case leaves the option bare, while the empty string is still passed as an
        // argument of its own.
        if (value is not null) args.Add(value);

        // What Program does with a command line before anything runs: parse, then say each error.
        var parse = root.Parse(args);
        var said = parse.Errors.Select(ParseErrors.Describe).ToList();

        var type = Nullable.GetUnderlyingType(option.ValueType) ?? option.ValueType;
        bool numeric = type == typeof(int) || type == typeof(float) || type == typeof(long) || type == typeof(double);
        // Bool options are left out because a flag may stand without a value. Rows that meet none
        // of these conditions still prove that Parse and Describe do not throw.
        if (type != typeof(bool) && value is null) Assert.NotEmpty(said);
        if ((numeric || type.IsEnum) && value is "abc") Assert.Contains(said, s => s.Contains(optionName, StringComparison.Ordinal));
        if (type == typeof(int) && value is "99999999999999999999") Assert.Contains($"{optionName} must be a whole number.", said);
        // .NET's enum parsing accepts a number even when no member has that value, so this case
        // needs a refusal that lists the names.
        if (type.IsEnum && value is "2147483647") Assert.Contains(said, s => s.StartsWith($"{optionName} must be one of:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("--headless --screenshot", "--screenshot")]
    [InlineData("simulate --matches 2147483647", "--matches must be 1 to 100000.")]
    [InlineData("simulate --max-minutes 2147483647", "--max-minutes must be above 0 and at most 100000.")]
    [InlineData("--headless --frames 1 --msaa 5", "--msaa must be one of: auto, on, off.")]
    [InlineData("--headless --frames 1 --audio 7", "--audio must be one of: auto, off, log.")]
    public void ValuesThatOnceCrashedOrWereTakenAreRefusedWithOneClearLine(string args, string expected)
    {
        var r = VelmoraProcess.Run(args, withDisplay: false);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains(expected, r.Err);
        Assert.DoesNotContain("Unhandled", r.Err);
        Assert.DoesNotContain("   at ", r.Err);
        // The absent "Ran " shows that the refusal came before any run was reported.
        Assert.DoesNotContain("Ran ", r.Out);
    }
}
