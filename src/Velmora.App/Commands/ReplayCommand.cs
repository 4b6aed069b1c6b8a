using System.CommandLine;
using Velmora.Engine;
using Velmora.Scenes;
using Velmora.Scripts.Menu.Replays;

namespace Velmora.App.Commands;

/// <summary>
/// `velmora replay FILE`: plays a recorded match in the window at x1, x2, x4 or x8 with the camera free, or with
/// --headless --verify checks that this build reaches the recorded end (exit 0 only then). A damaged file or one
/// of another format is refused with what is wrong.
/// </summary>
internal static class ReplayCommand
{
    public const int DoesNotReproduce = 3;

    public static Command Create(HostOptions host)
    {
        var file = new Argument<string>("FILE") { Description = "A replay file (the game keeps the last 20 in its profile's replays folder)" };
        var speed = new Option<int>("--speed") { Description = "Recorded frames a drawn frame: 1, 2, 4 or 8", DefaultValueFactory = _ => 1 };
        speed.Validators.Add(r =>
        {
            // A value that is no whole number at all gets the parser's own words; this names the speeds there are.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out var s) && !ReplayPlayback.Speeds.Contains(s)) r.AddError("--speed must be 1, 2, 4 or 8.");
        });
        var verify = new Option<bool>("--verify") { Description = "With --headless: play the replay through and exit 0 only when it reaches the recorded end" };
        var command = new Command("replay", "Watch a recorded match again, or check that it still plays the same") { file, speed, verify };
        command.Validators.Add(r =>
        {
            if (r.GetValue(verify) && !r.GetValue(host.Headless)) r.AddError("--verify plays with no window: add --headless.");
        });
        command.SetAction(parse => CommandRunner.Guard(() => Run(host.Read(parse), parse.GetValue(file)!, parse.GetValue(speed), parse.GetValue(verify))));
        return command;
    }

    private static int Run(HostSettings settings, string path, int speed, bool verify)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            // A replay is a few hundred kilobytes at most; anything far larger is not one.
            if (info.Exists && info.Length > 64L * 1024 * 1024) throw new IOException("it is far too large to be a replay");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"velmora: {path} cannot be read: {e.Message}");
            return ExitCodes.Failed;
        }
        var replay = ReplayFile.Read(text, out var problem);
        if (replay is null)
        {
            Console.Error.WriteLine($"velmora: {path} cannot be played: {problem}.");
            return ExitCodes.Failed;
        }
        if (verify)
        {
            var check = ReplayRunner.Verify(replay, settings.Seed);
            (check.Matches ? Console.Out : Console.Error).WriteLine(check.Message);
            return check.Matches ? ExitCodes.Ok : DoesNotReproduce;
        }
        // The replayed match plays on a store of its own; the player's progress is only read for nothing and never written.
        var scenes = new List<(string, Action<World>)> { (MatchScene.Name, world => ReplayPlayback.Build(world, replay, speed)) };
        return RootCommandFactory.Run(settings, new GameRun(MatchScene.Name, scenes, _ => ReplayRunner.StoreFor(replay), HeadlessWhat: " of a replay"));
    }
}
