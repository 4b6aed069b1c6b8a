/*
 * Checks what a player sees once a match is over or paused: stars, board seed, statistics table,
 * territory graph and replay. Most tests start from Still, where no unit moves, so shares and
 * times are exact; Won adds a victory by taking the computer's castle and attaches an input
 * script. The graph is tested both for its axes and by reading painted pixels. The replay tests
 * run the real match scene instead, since a replay has to survive a scene load.
 */
using Velmora.Content;
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scenes;
using Velmora.Scripts.Menu;

namespace Velmora.Game.Tests.Statistics;

/// <summary>The end panels' stars, seed, statistics view and replay, driven by scripted clicks on their stable names.</summary>
public class EndPanelTests
{
    /// <summary>A two-player match on 200 cubes with the units taken off, so only the test moves cubes.</summary>
    private static MatchFixture Still(MapType map = MapType.WorldWar1)
    {
        // 20 × 10 gives 200 cubes, so one cube is 0.5% of the board; the share figures in the
        // tests below rest on this.
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)), mapType: map);
        // Loops over a copy of the units, because destroying one takes it off the player's list.
        foreach (var p in m.Manager.Players)
            foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);
        return m;
    }

    private static (MatchFixture m, ScriptRunner runner) Won(MapType map, string script, float playSeconds = 20f)
    {
        var m = Still(map);
        m.Seconds(playSeconds);
        // Taking the computer's castle ends the match as a win, so the play time must be run
        // before this.
        m.Ai(1).Castles[0].Conquer(m.Human, null);
        var input = (SimulatedInput)m.World.Input;
        var runner = new ScriptRunner(InputScript.Parse(script), input);
        // Attached only after the win, so the script sees none of the frames played before it. An
        // empty script does nothing.
        m.Host.AfterFrame += () => runner.AfterFrame(m.World, input.ScreenWidth, input.ScreenHeight);
        return (m, runner);
    }

    [Fact]
    public void AWonCampaignLevelPopsItsEarnedStarsAndLeavesTheMissedOneEmpty()
    {
        // 20 s of a level-0 match is under its 3:00 par; the human held its single cube: three stars.
        var (m, _) = Won(MapType.Adventure, "");
        var report = m.Hud.report!;
        var row = report.victoryStars!;
        Assert.True(row.SceneObject.ActiveInHierarchy);
        Assert.False(report.noStars!.ActiveSelf);
        Assert.Equal(["Victory", "Under 3:00", "Held your ground"], row.captions.Select(c => c.text));
        Assert.All(row.stars, s => Assert.Equal(0f, s.Transform.LocalScale.X));

        // The second star starts one gap after the first, so half a pop time later it is in the
        // middle of its pop.
        m.Seconds(StarRow.FirstDelay + StarRow.Gap + StarRow.PopTime * 0.5f);
        // The first star has popped, the second is mid-pop past full size, the third has not begun.
        Assert.Equal(1f, row.stars[0].Transform.LocalScale.X);
        Assert.True(row.stars[1].Transform.LocalScale.X > 1f);
        Assert.Equal(0f, row.stars[2].Transform.LocalScale.X);
        m.Seconds(2f);
        Assert.All(row.stars, s => Assert.Equal(1f, s.Transform.LocalScale.X));
        Assert.Equal(MatchReport.SeedLine(m.Manager.BoardSeed), SeedOn(m.Hud.victoryPanel!));

        // A slow win with lost ground: one star, and only the first pops.
        var stars = StarRules.Evaluate(true, 400, 0, 0.2f);
        // Showing the row again must also reset it: the two stars missed now were at full size a
        // moment ago and have to end at 0. 400 s is well over the 3:00 par.
        row.Show(stars);
        m.Seconds(3f);
        Assert.Equal([1f, 0f, 0f], row.stars.Select(s => s.Transform.LocalScale.X));
        Assert.Equal([StarRow.MetCaption, StarRow.UnmetCaption, StarRow.UnmetCaption], row.captions.Select(c => c.color));
    }

    /// <summary>
    /// Also fails when the panel holds no seed label or more than one.
    /// </summary>
    private static string SeedOn(SceneObject panel) => Assert.Single(panel.GetComponentsInChildren<BoardSeedLabel>()).label!.text;

    [Fact]
    public void ThePausePanelShowsTheBoardSeedWhileTheMatchRuns()
    {
        var m = Still();
        var pause = m.Hud.SceneObject.GetComponent<Velmora.Shell.PauseMenu>()!;
        pause.Open();
        m.Step(2);
        Assert.Equal(MatchReport.SeedLine(m.Manager.BoardSeed), SeedOn(pause.panel!));
    }

    [Fact]
    public void AWorldBoardVictoryShowsNoStarsButItsSeed()
    {
        // Stars belong to the campaign: on a world board the manager has none, and the panel shows
        // its other object in their place.
        var (m, _) = Won(MapType.WorldWar3, "");
        m.Step();
        var report = m.Hud.report!;
        Assert.Null(m.Manager.Stars);
        Assert.False(report.victoryStars!.SceneObject.ActiveSelf);
        Assert.True(report.noStars!.ActiveInHierarchy);
        Assert.Equal(MatchReport.SeedLine(m.Manager.BoardSeed), SeedOn(m.Hud.victoryPanel!));
    }

    [Theory]
    [InlineData("click stats-back")]
    [InlineData("key Escape")]
    public void StatisticsOpensOverTheVictoryWithEveryPlayersRowAndGraphAndBackClosesIt(string back)
    {
        // The script opens the view at 0.2 and closes it at 0.6 by the way under test; the checks
        // in between need it open.
        var (m, runner) = Won(MapType.Adventure, $"0.2 click hud-stats\n0.5 screenshot x.png\n0.6 {back}\n0.8 quit");
        var view = m.Hud.report!.statistics!;
        // Stops as soon as the view opens, so its contents are read before the script goes on to
        // close it.
        Assert.True(m.Host.RunUntil(() => view.IsOpen, 30));
        Assert.Same(view.panel!.Transform, view.panel.Transform.Parent!.GetChild(view.panel.Transform.Parent.ChildCount - 1));
        var s = m.Manager.Statistics!;

        Assert.True(s.IsFinished);
        Assert.True(view.rows[0].root!.ActiveSelf);
        Assert.True(view.rows[1].root!.ActiveSelf);
        // The view has more rows than this match has players; the unused ones must be hidden.
        Assert.All(view.rows.Skip(2), r => Assert.False(r.root!.ActiveSelf));
        Assert.Equal("Tester", view.rows[0].name!.text);
        Assert.Equal(StatisticsView.Figures(s, 1), view.rows[1].cells.Select(c => c.text));
        Assert.Equal("1", view.rows[0].cells[1].text);
        // The computer fell after the 20 s that Won plays by default.
        Assert.StartsWith("out 0:20", view.rows[1].cells[6].text);
        Assert.StartsWith("Campaign level 0  ·  Normal  ·  board seed ", view.summary!.text);
        // Labels along the axes: 0% at the bottom up to the ceiling, 0:00 at the left.
        Assert.Equal("0%", view.shareLabels[0].text);
        Assert.Equal("0:00", view.timeLabels[0].text);
        var graph = view.graphImage!.sprite!;
        Assert.Equal(((int)view.plotSize.X, (int)view.plotSize.Y), (graph.Width, graph.Height));

        // Lets the script run to its quit. A null error means that its steps went through, and the
        // closed view that the back step worked.
        Assert.True(m.Host.RunUntil(() => runner.ShouldStop, 60));
        Assert.Null(runner.Error);
        Assert.False(view.IsOpen);
    }

    /// <summary>
    /// Ceilings are whole steps: 95 s goes up to 105 in steps of 15, while 40 s already lies on a
    /// step of 10 and stays. A match of 4 s still gets a 10 s axis.
    /// </summary>
    [Theory]
    // highest share, game seconds at the end, share ceiling and step, time ceiling and step
    [InlineData(3f, 20.0, 5f, 1f, 20.0, 5.0)]
    [InlineData(9.5f, 95.0, 10f, 2f, 105.0, 15.0)]
    [InlineData(48f, 375.0, 50f, 10f, 420.0, 60.0)]
    [InlineData(23f, 40.0, 25f, 5f, 40.0, 10.0)]
    [InlineData(61f, 130.0, 75f, 25f, 150.0, 30.0)]
    [InlineData(100f, 4.0, 100f, 25f, 10.0, 5.0)]
    public void TheGraphsAxesAreRoundAndHoldTheWholeMatch(float peak, double seconds, float maxShare, float shareStep, double maxSeconds, double secondsStep)
    {
        var m = Still();
        var s = m.Manager.Statistics!;
        // Twice the percentage is the number of cubes, and one is already the human's: 9.5% is 19
        // cubes, so 18 more are taken. For 100% only 198 are free, so the human ends at 99.5%,
        // which has the same ceiling.
        int cubes = (int)MathF.Round(peak * 2f);
        foreach (var c in m.Board.CubeList.Where(c => c.Owner is null).Take(cubes - 1).ToList()) c.Conquer(m.Human, null);
        // Time runs after the conquests, so the match length alone sets the time axis.
        m.Seconds((float)seconds);
        Assert.Equal(new TerritoryGraph.Axes(maxShare, shareStep, maxSeconds, secondsStep), TerritoryGraph.AxesFor(s));
    }

    [Fact]
    public void TheGraphDrawsEachPlayersLineInItsColourWhereItsShareStood()
    {
        var m = Still();
        // 79 cubes and the castle's own make 80 of 200, which is 40%.
        foreach (var c in m.Board.CubeList.Where(c => c.Owner is null).Take(79).ToList()) c.Conquer(m.Human, null);
        m.Seconds(10f);
        var s = m.Manager.Statistics!;
        var graph = new TerritoryGraph(300, 200);
        var axes = TerritoryGraph.AxesFor(s);
        graph.Paint(s, axes);

        // The human holds 40% from the start: its line runs level at 40%, the computer's along 0.5%.
        var human = s.Colour(0);
        // Looks 5 s in, halfway through the match, where both lines run level and away from the
        // ends.
        int x = (int)graph.X(5.0, axes), y = (int)MathF.Round(graph.Y(40f, axes));
        Assert.True(Near(graph.Picture.GetPixel(x, y), human), $"{graph.Picture.GetPixel(x, y)} is not the human's {human}");
        int yAi = (int)MathF.Round(graph.Y(0.5f, axes));
        Assert.True(Near(graph.Picture.GetPixel(x, yAi), s.Colour(1)));
        // Between the two lines the paper carries a 12% tint of the human's colour; the wider
        // tolerance allows for so faint a blend.
        Assert.True(Near(graph.Picture.GetPixel(x, (y + yAi) / 2), Rgba.Lerp(TerritoryGraph.Paper, human, 0.12f), 0.06f));
    }

    /// <summary>
    /// Compares the three colour channels one by one and leaves alpha out.
    /// </summary>
    private static bool Near(Rgba a, Rgba b, float tolerance = 0.04f) =>
        MathF.Abs(a.r - b.r) < tolerance && MathF.Abs(a.g - b.g) < tolerance && MathF.Abs(a.b - b.b) < tolerance;

    [Fact]
    public void ReplayThisBoardStartsTheSameBoardAtTheSameLevelEvenAfterTheLevelMovedOn()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 5 }, 0.02f);
        var world = host.World;
        world.Settings.SetInt(GameManager.AdventureLevelKey, 7);
        world.Scenes.Register(MatchScene.Name, MatchScene.Builder(new MatchSetup(MapType.Adventure)));
        world.Scenes.LoadSceneNow(MatchScene.Name);
        host.Step(2);
        var first = GameManager.Instance;
        string board = DifficultyTests.Fingerprint(first);
        int seed = first.BoardSeed;
        // Winning moves the stored level from 7 to 8, so the replay has to carry the played level
        // itself.
        first.GameWin();
        Assert.Equal(8, world.Settings.GetInt(GameManager.AdventureLevelKey));

        first.gameUi!.report!.ReplayBoard();
        // The scene changes over several frames, so the wait ends only when a living manager other
        // than the first one has its players.
        Assert.True(host.RunUntil(() => GameManager.Instance.IsAlive() && GameManager.Instance != first && GameManager.Instance.Players is { Count: > 0 }, 20));

        var again = GameManager.Instance;
        Assert.Equal(7, again.levelNum);
        Assert.Equal(seed, again.BoardSeed);
        Assert.Equal(board, DifficultyTests.Fingerprint(again));
        Assert.Null(BoardReplay.Peek());
    }

    [Fact]
    public void AReplayOfAWorldBoardLoadsThatBoardThroughTheMatchScene()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 5 }, 0.02f);
        var world = host.World;
        world.Scenes.Register(MatchScene.Name, MatchScene.Builder(new MatchSetup(MapType.Adventure)));
        // The scene is registered for an Adventure match, so map, seed and difficulty below can
        // only come from this request, which must be made before the scene loads.
        BoardReplay.Request(world, new ReplayRequest(MapType.WorldWar1, 0, 4242, Difficulty.Easy));
        world.Scenes.LoadSceneNow(MatchScene.Name);
        host.Step(2);
        var gm = GameManager.Instance;
        Assert.Equal(MapType.WorldWar1, gm.mapType);
        Assert.Equal(4242, gm.BoardSeed);
        Assert.Equal(Difficulty.Easy, gm.Difficulty);
        Assert.IsType<EarthMapGenerator>(gm.mapGenerator);
    }
}
