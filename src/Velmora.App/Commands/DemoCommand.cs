using System.CommandLine;
using Velmora.Scenes;

namespace Velmora.App.Commands;

/// <summary>`velmora demo`: the small demo scene (a few cubes, a bouncing ball, a label), a quick check that
/// the window, the drawing and the UI all work on this machine.</summary>
internal static class DemoCommand
{
    public static Command Create(HostOptions host)
    {
        var command = new Command("demo", "Show the small demo scene: a quick check of the window and the drawing");
        command.SetAction(parse => CommandRunner.Guard(() => RootCommandFactory.RunGame(host.Read(parse), DemoScene.Name)));
        return command;
    }
}
