/*
 * Pins down what a match announces and in which order, how a single MatchEvent treats its
 * listeners, and that territory shares follow each conquest. Traced sets up a small match, then
 * listens to its events and writes each one as a line of text, so a scenario is checked by
 * comparing whole traces. The MatchEvent tests raise events by hand on an instance of their own,
 * apart from any match. The shares test reads the same figure through the shares object, the
 * statistics and the ranking panel.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Match;

public class MatchEventsTests
{
    /// <summary>A two-player match with the units off the board, and every event of it written into a trace.</summary>
    private sealed class Traced
    {
        public readonly MatchFixture M;
        public readonly List<string> Trace = new();
        /// <summary>
        /// Filled before the listeners are added, because Tag looks players up here and throws for
        /// one that is missing.
        /// </summary>
        private readonly Dictionary<PlayerBase, string> tags = new();

        public Traced(int castles = 2)
        {
            M = new MatchFixture(MatchFixture.Rows(12, 6, (1, 1), (9, 3)), castles, MapType.WorldWar1);
            // Without units nothing walks onto a cube by itself, so the trace holds only what a
            // test does. ToArray lets DestroyUnit change the list during the loop.
            foreach (var p in M.Manager.Players)
                foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);
            M.Step();
            tags[M.Human] = "H";
            for (int i = 1; i < M.Manager.Players.Count; i++) tags[M.Manager.Players[i]] = "A" + i;
            // Listening starts after the setup, which keeps the setup out of the trace. The
            // listeners belong to this match's events only; InitGame puts a new set in place.
            var e = M.Manager.Events;
            e.CubeTaken.Listen((in CubeTaken x) => Trace.Add($"cube {Cell(x.Cube)} {Tag(x.From)}>{Tag(x.To)} unit={x.Unit is not null} paid={x.CoinsPaid}"));
            e.CoinsChanged.Listen((in CoinsChanged x) => Trace.Add($"coins {Tag(x.Player)} {x.Before}>{x.After}"));
            e.CastleFell.Listen((in CastleFell x) => Trace.Add($"castle {Cell(x.Castle)} {Tag(x.Victim)}>{Tag(x.Conqueror)} final={x.Final}"));
            e.PlayerEliminated.Listen((in PlayerEliminated x) => Trace.Add($"out {Tag(x.Player)} by {Tag(x.Conqueror)}"));
            e.UpgradeBought.Listen((in UpgradeBought x) => Trace.Add($"upgrade {Tag(x.Player)} {x.Id} lvl={x.Level} cost={x.Cost}"));
            e.LevelRose.Listen((in LevelRose x) => Trace.Add($"level {x.Level}"));
            e.MatchLost.Listen((in MatchLost x) => Trace.Add($"lost revive={x.ReviveOffered} by {Tag(x.Conqueror)}"));
            e.MatchWon.Listen((in MatchWon x) => Trace.Add($"won {x.MapType}"));
            e.MatchResumed.Listen((in MatchResumed x) => Trace.Add("resumed"));
        }

        /// <summary>
        /// A free cube has no owner and gives "-", so the human taking one reads "-&gt;H": the
        /// dash, the separator, then the tag.
        /// </summary>
        private string Tag(PlayerBase? p) => p is null ? "-" : tags[p];
        private static string Cell(Cube c) => $"{c.GridPosition.x},{c.GridPosition.y}";
    }

    /// <summary>
    /// Each name must have a case in the test's switch; a name without one leaves the trace empty
    /// and fails the comparison. The amounts rest on the starting coins, 2 for the human and 1 for
    /// the computer, and on a cube paying them 2 and 1, one coin per event.
    /// </summary>
    public static TheoryData<string, string[]> Scenarios => new()
    {
        // A unit's cube: both incomes are written, then the cube is announced with what it paid.
        { "unit takes a free cube", ["coins H 2>3", "coins H 3>4", "cube 3,1 ->H unit=True paid=2"] },
        { "computer takes a human cube", ["coins A1 1>2", "cube 3,1 H>A1 unit=False paid=1"] },
        // The castle falls first; its owner's first cube passes at once and the last elimination is the victory,
        // before the elimination itself is told; the castle cube changes hands after all of it.
        { "last castle falls", [
            "castle 9,3 A1>H final=True",
            "coins H 2>3", "coins H 3>4", "cube 8,3 A1>H unit=False paid=2",
            "won WorldWar1",
            "out A1 by H",
            "coins H 4>5", "coins H 5>6", "cube 9,3 A1>H unit=False paid=2",
        ] },
        { "human castle falls", ["castle 1,1 H>A1 final=False", "lost revive=True by A1"] },
        { "human castle falls, revive", ["castle 1,1 H>A1 final=False", "lost revive=True by A1", "resumed"] },
        { "human buys the unit count", ["coins H 100>83", "upgrade H 0 lvl=1 cost=17"] },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void TheRulesAnnounceWhatHappensInTheOrderItHappens(string scenario, string[] expected)
    {
        var t = new Traced();
        var m = t.M;
        var ai = m.Ai();
        switch (scenario)
        {
            case "unit takes a free cube":
                m.Human.SpawnUnit();
                // The setup removed the earlier units, so Units[0] is the one just spawned;
                // passing it gives unit=True.
                m.Board.At(3, 1).Conquer(m.Human, m.Human.Units[0]);
                break;
            case "computer takes a human cube":
                m.Board.At(3, 1).Conquer(m.Human, null);
                // Drops the lines of the human's own conquest, which only prepares the cube to be
                // taken.
                t.Trace.Clear();
                m.Board.At(3, 1).Conquer(ai, null);
                break;
            case "last castle falls":
                // Gives the computer a cube besides its castle, so that the trace shows when the
                // loser's land passes on.
                m.Board.At(8, 3).Conquer(ai, null);
                t.Trace.Clear();
                ai.Castles[0].Conquer(m.Human, null);
                break;
            case "human castle falls":
                m.Human.Castles[0].Conquer(ai, null);
                // The expected trace stops at the loss: no cube line for 1,1 follows, unlike the
                // fall of the computer's last castle.
                break;
            case "human castle falls, revive":
                m.Human.Castles[0].Conquer(ai, null);
                m.Manager.Revive();
                break;
            case "human buys the unit count":
                m.Human.Coins = 100;
                // Setting the coins is itself announced, so that line is dropped; the purchase
                // then takes 17 from 100 and leaves 83.
                t.Trace.Clear();
                m.Human.upgrades.upgradesDictionary[0].Upgrade();
                break;
        }
        Assert.Equal(expected, t.Trace);
    }

    [Fact]
    public void EveryMatchStartsWithItsOwnEventsAndTheSecondMatchHearsNothingOfTheFirst()
    {
        var t = new Traced();
        var first = t.M.Manager.Events;
        t.M.Manager.InitGame("Again", MapType.WorldWar1);
        Assert.NotSame(first, t.M.Manager.Events);
        Assert.Same(t.M.Manager.Events, t.M.Human.Events);
        t.M.Board.At(3, 1).Conquer(t.M.Human, null);
        // The conquest was raised on the new events, while the trace still listens to the first
        // match's.
        Assert.Empty(t.Trace);
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheOthersStillHearTheEventInOrder()
    {
        var heard = new List<string>();
        var e = new MatchEvent<LevelRose>("LevelRose");
        e.Listen((in LevelRose x) => heard.Add("first " + x.Level));
        e.Listen((in LevelRose _) => throw new InvalidOperationException("broken listener"));
        e.Listen((in LevelRose x) => heard.Add("third " + x.Level));

        using (Log.Capture(out var lines))
        {
            e.Raise(new LevelRose(4));
            Assert.Equal(["first 4", "third 4"], heard);
            // Exactly one error line is expected, naming both the event and the exception's
            // message, so that the failing listener can be found.
            var error = Assert.Single(lines, l => l.level == LogLevel.Error);
            Assert.Contains("LevelRose", error.line);
            Assert.Contains("broken listener", error.line);
        }
    }

    [Fact]
    public void AListenerAddedOrRemovedDuringARaiseCountsFromTheNextRaise()
    {
        var heard = new List<string>();
        var e = new MatchEvent<LevelRose>("LevelRose");
        MatchHandler<LevelRose> late = (in LevelRose x) => heard.Add("late " + x.Level);
        // Declared before the lambda is assigned, because the lambda refers to itself to be
        // forgotten.
        MatchHandler<LevelRose> once = null!;
        once = (in LevelRose x) =>
        {
            heard.Add("once " + x.Level);
            e.Forget(once);
            e.Listen(late);
        };
        e.Listen(once);

        // The first raise reaches only "once", which swaps itself for "late"; "late" misses level
        // 1 and alone hears level 2.
        e.Raise(new LevelRose(1));
        e.Raise(new LevelRose(2));

        Assert.Equal(["once 1", "late 2"], heard);
    }

    [Fact]
    public void RaisingAnEventAllocatesNothing()
    {
        var e = new MatchEvent<CoinsChanged>("CoinsChanged");
        long sum = 0;
        e.Listen((in CoinsChanged x) => sum += x.After - x.Before);
        e.Listen((in CoinsChanged x) => sum += 1);
        // Built before the measurement starts, and only to supply a player: its tracing listeners
        // hang on other events and would allocate strings.
        var t = new Traced();
        e.Raise(new CoinsChanged(t.M.Human, 0, 1)); // the first call may JIT

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Building the event is measured too, so making CoinsChanged a class would fail the test.
        for (int i = 0; i < 1000; i++) e.Raise(new CoinsChanged(t.M.Human, i, i + 2));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The warm-up adds 1 for the change and 1 from the second listener; each of the 1000
        // raises adds 2 + 1.
        Assert.Equal(2 + 3000, sum);
    }
}

public class BoardSharesTests
{
    [Fact]
    public void TheRankingTheRecordAndTheMusicReadOneShareThatFollowsEveryChangeOfTerritory()
    {
        var m = new MatchFixture(MatchFixture.Rows(10, 4, (1, 1), (8, 2)), 2, MapType.WorldWar1);
        foreach (var p in m.Manager.Players)
            foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);
        var shares = m.Manager.Shares!;
        Assert.Same(shares, m.Manager.Shares);
        // The castle's own cube is the only one held: 1 of 10 × 4 = 40, or 2.5 percent.
        Assert.Equal(1 * 100f / 40, shares.Of(m.Human));

        // Read, then change the territory: a share kept from the last look would be stale.
        for (int x = 2; x < 6; x++) m.Board.At(x, 1).Conquer(m.Human, null);
        Assert.Equal(5 * 100f / 40, shares.Of(m.Human));
        Assert.Equal(shares.Of(m.Human), m.Manager.Statistics!.ShareNow(0));
        m.Board.At(2, 1).Conquer(m.Ai(), null);
        // Five cubes less the one lost leave 4 of 40, read by player index this time; the computer
        // has its castle and that cube, 2 of 40.
        Assert.Equal(4 * 100f / 40, shares.Of(0));
        Assert.Equal(2 * 100f / 40, shares.Of(m.Ai()));

        // Gives the ranking panel time to catch up; with no units on the board the shares stay
        // put, and 4 of 40 shows as 10%.
        m.Seconds(0.6f);
        Assert.Equal("1. Tester   (10%)", m.Hud.rankingPanels[0].nameText!.text);
    }
}
