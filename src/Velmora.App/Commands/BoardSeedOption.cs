using System.CommandLine;

namespace Velmora.App.Commands;

/// <summary>The `--board-seed` option the match commands share: build a known board instead of a fresh one.</summary>
internal static class BoardSeedOption
{
    public static Option<int?> Create()
    {
        var seed = new Option<int?>("--board-seed") { Description = "Build the board of this seed (the log and the end panels show a match's board seed)", HelpName = "N" };
        seed.Validators.Add(r => { if (HostOptions.IntToken(r) < 0) r.AddError("--board-seed must be 0 or more."); });
        return seed;
    }
}
