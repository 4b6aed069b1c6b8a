/*
 * Runs text scripts against a real match to check that HUD controls can be found and clicked by
 * name. Scripted wires a ScriptRunner to the fixture's simulated input, and the tests step the
 * host until the runner asks to stop or a frame limit is reached.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;

namespace Velmora.Game.Tests.Hud;

/// <summary>The HUD driven by an input script, by the controls' stable names, the way a scripted run plays it.</summary>
public class ScriptedHudTests
{
    private static (MatchFixture m, ScriptRunner runner) Scripted(string script)
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));
        var input = (SimulatedInput)m.World.Input;
        var runner = new ScriptRunner(InputScript.Parse(script), input);
        // The runner advances only through this hook, so a script makes no progress unless the
        // host runs frames.
        m.Host.AfterFrame += () => runner.AfterFrame(m.World, input.ScreenWidth, input.ScreenHeight);
        return (m, runner);
    }

    [Fact]
    public void ScriptedClicksBuyUpgradesByName()
    {
        var (m, runner) = Scripted("0.2 click upgrade-1\n0.4 click upgrade-1\n0.6 quit");
        var speed = m.Human.upgrades.upgradesDictionary[1];
        // Coins are set before the first frame runs, so both scripted clicks can be paid for.
        m.Human.Coins = 1000;
        Assert.True(m.Host.RunUntil(() => runner.ShouldStop, 100));
        Assert.Null(runner.Error);
        Assert.Equal(2, speed.Level);
    }

    [Fact]
    public void TheHudNamesItsControlsForScripts()
    {
        var (m, runner) = Scripted("");
        string[] names = ["upgrade-0", "upgrade-1", "upgrade-2", "upgrade-3", "spell-0", "spell-1", "spell-2", "spell-3", "speed"];
        // The reason returned by FindControl becomes the failure message, which shows the name
        // that was missing.
        foreach (var name in names) Assert.True(runner.FindControl(m.World, name, out var why) is not null, why);
        // The end panels and the card choice are hidden until they open.
        foreach (var name in new[] { "hud-continue", "hud-restart", "hud-revive", "card-0" })
            Assert.Null(runner.FindControl(m.World, name, out _));
    }

    [Fact]
    public void AClickOnTheVictoryPanelBeforeItOpensFailsTheScript()
    {
        var (m, runner) = Scripted("0.1 click hud-continue");
        // The script has no quit line, so ShouldStop must come from the failed click.
        Assert.True(m.Host.RunUntil(() => runner.ShouldStop, 50));
        Assert.Equal("script line 1: no control named 'hud-continue' on screen", runner.Error);
    }
}
