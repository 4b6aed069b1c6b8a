/*
 * Checks how units move, turn, take cubes and meet, by stepping a real match frame by frame and
 * reading positions, headings and cube owners. Board builds the match, removes the starting units,
 * deals out the land and lets it settle; Place then puts a unit on an exact cell with an exact
 * heading. Each test runs until something happens or a limit is reached, then compares angles
 * through Yaw and AngleBetween. The freeze switch is static, so tests that set it must reset it in
 * a finally block.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Match;

/// <summary>
/// The rules of a unit read as intended only with the right sizes: half-unit cubes, a ball of 0.3 riding
/// level with the cells' trigger boxes, rays that see the cubes. These run units on hand-made boards.
/// </summary>
public class UnitGeometryTests
{
    /// <summary>
    /// The human's castle is at (0, 0), because castles are handed out from the bottom row up, and
    /// the computer's is at (w - 2, h - 2). Without own, all unheld cubes go to the human, so the
    /// computer keeps only what it already has.
    /// </summary>
    private static MatchFixture Board(int w, int h, Action<MatchFixture>? own = null)
    {
        var m = new MatchFixture(MatchFixture.Rows(w, h, (0, 0), (w - 2, h - 2)));
        foreach (var p in m.Manager.Players)
            foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);
        (own ?? (f => f.GiveRest(f.Human)))(m);
        // Sixty frames of 0.02 seconds let 1.2 seconds pass before a test places its units.
        m.Step(60);
        return m;
    }

    /// <summary>
    /// Coordinates are in cells and may be fractional; yaw is in degrees, with 90 heading towards
    /// larger x. The new unit is read back as the last of the owner's list, so nothing may spawn
    /// between those two lines.
    /// </summary>
    private static Unit Place(MatchFixture m, PlayerBase owner, float x, float y, float yaw)
    {
        owner.SpawnUnit();
        var u = owner.Units[^1];
        u.Transform.Position = TestBoard.RideAt(x, y);
        u.Transform.EulerAngles = new Vec3(0f, yaw, 0f);
        return u;
    }

    private static float Yaw(Unit u) => MathUtil.Repeat(u.Transform.EulerAngles.Y, 360f);

    /// <summary>
    /// Takes the short way round the circle, so 350 and 10 are 20 apart, and callers may pass
    /// values such as -yaw or yaw + 170 without wrapping them first.
    /// </summary>
    private static float AngleBetween(float a, float b) => MathF.Abs(MathUtil.DeltaAngle(a, b));

    [Theory]
    [InlineData(0f)]
    [InlineData(17f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(60f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(200f)]
    [InlineData(315f)]
    public void AUnitRunningAcrossItsOwnTerritoryNeverTurns(float yaw)
    {
        // The start is near the middle of a board 25 units wide, so a run of about 6.5 units
        // reaches no coast in any direction.
        var m = Board(50, 50);
        var u = Place(m, m.Human, 25.3f, 24.8f, yaw);
        var start = u.Transform.Position;
        for (int i = 0; i < 250; i++)
        {
            m.Step();
            Assert.True(AngleBetween(yaw, Yaw(u)) < 0.01f, $"turned to {Yaw(u)} after {i + 1} steps");
        }
        // Guards against passing by standing still: 250 frames are 5 seconds, which at the base
        // speed of 1.3 gives about 6.5 units.
        Assert.True(Vec3.Distance(start, u.Transform.Position) > 6f);
    }

    [Theory]
    [InlineData(90f, 14.0f)]
    [InlineData(90f, 14.4f)]
    [InlineData(60f, 14.0f)]
    [InlineData(120f, 14.2f)]
    [InlineData(45f, 13.9f)]
    [InlineData(135f, 16.3f)]
    public void AUnitReachingTheCoastTurnsBackWithinAboutOneCube(float yaw, float row)
    {
        var m = Board(20, 30);
        var u = Place(m, m.Human, 12f, row, yaw);
        // Cubes are centred on their cell position, so the outer face of the last column lies half
        // a cube further: 19 * 0.5 + 0.25 = 9.75.
        float lastFace = 19 * TestBoard.Scale + TestBoard.Scale / 2;
        float furthest = 0f;
        // NaN stands for "not turned yet"; it ends the loop once replaced and tells a missing turn
        // from a turn at any real position.
        float turnedAt = float.NaN;
        for (int i = 0; i < 300 && float.IsNaN(turnedAt); i++)
        {
            m.Step();
            furthest = MathF.Max(furthest, u.Transform.Position.X);
            if (AngleBetween(yaw, Yaw(u)) > 1f) turnedAt = u.Transform.Position.X;
        }
        Assert.False(float.IsNaN(turnedAt), "never turned");
        // The coast turns a unit by 170 degrees, not a full half circle: a heading of 90 becomes
        // 260.
        Assert.True(AngleBetween(Yaw(u), yaw + 170f) < 0.01f, $"turned to {Yaw(u)}");
        Assert.True(furthest <= lastFace + TestBoard.Scale, $"ran to x = {furthest}, the coast is at {lastFace}");
        Assert.True(turnedAt >= lastFace - 2 * TestBoard.Scale, $"turned early, at x = {turnedAt}");

        // Back on land it runs on without turning again until the far coast.
        float after = Yaw(u);
        m.Step(100);
        Assert.True(AngleBetween(after, Yaw(u)) < 0.01f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(75f)]
    [InlineData(105f)]
    public void AUnitHittingAnEnemyCubeTakesItAndMirrorsAtItsFace(float yaw)
    {
        var m = Board(30, 9, f =>
        {
            // The enemy half must be dealt first, since GiveRest hands over only cubes that nobody
            // holds.
            foreach (var c in f.Board.CubeList) if (c.GridPosition.x >= 15) c.Conquer(f.Ai(), null);
            f.GiveRest(f.Human);
        });
        var u = Place(m, m.Human, 12f, 4f, yaw);
        int before = m.Human.ConqueredCubes.Count;
        Assert.True(m.Host.RunUntil(() => m.Human.ConqueredCubes.Count > before, 200));
        var taken = m.Human.ConqueredCubes[^1];
        Assert.Equal(15, taken.GridPosition.x);
        // A head-on mirror negates the yaw, so 75 becomes 285; the tolerance allows up to 15
        // degrees of deviation from that.
        Assert.True(AngleBetween(Yaw(u), -yaw) <= 15.01f, $"bounced to {Yaw(u)}");
        // It heads back into its own land and does not take a second cube on the way.
        m.Step(50);
        Assert.Equal(before + 1, m.Human.ConqueredCubes.Count);
        // The limit is the near face of column 15, 7.5 - 0.25 = 7.25, so the unit's centre must be
        // back over its own land.
        Assert.True(u.Transform.Position.X < 15 * TestBoard.Scale - TestBoard.Scale / 2);
    }

    [Fact]
    public void WithThreePiercesAUnitTakesThreeEnemyCubesAndBouncesAtTheThird()
    {
        var m = Board(40, 9, f =>
        {
            foreach (var c in f.Board.CubeList) if (c.GridPosition.x >= 15) c.Conquer(f.Ai(), null);
            f.GiveRest(f.Human);
        });
        m.Human.CubePierceNum = 3;
        var u = Place(m, m.Human, 12f, 4f, 90f);
        int before = m.Human.ConqueredCubes.Count;
        // Passing through a cube leaves the heading alone, so the first change of more than one
        // degree marks the bounce.
        Assert.True(m.Host.RunUntil(() => AngleBetween(90f, Yaw(u)) > 1f, 400));
        Assert.Equal(before + 3, m.Human.ConqueredCubes.Count);
        Assert.Equal([15, 16, 17], m.Human.ConqueredCubes.Skip(before).Select(c => c.GridPosition.x));
        // The count of pierced cubes is back at zero once the unit has bounced.
        Assert.Equal(0, u.PierceCount);
    }

    /// <summary>
    /// With equal speed levels both units live; otherwise the one with the lower level dies,
    /// whichever side it comes from.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Meetings => new()
    {
        // speed levels of the left and the right unit, whether each survives
        { 0, 0, true, true },
        { 1, 0, true, false },
        { 0, 1, false, true },
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void TwoUnitsMeetingBothBounceAndTheSlowerEnemyIsDestroyed(int leftSpeed, int rightSpeed, bool leftLives, bool rightLives)
    {
        var m = Board(40, 9);
        // Enough pierces that neither bounces off the cubes it takes on the way.
        m.Human.CubePierceNum = 1000;
        m.Ai().CubePierceNum = 1000;
        // Key 1 is the unit speed upgrade.
        m.Human.upgrades.upgradesDictionary[1].Level = leftSpeed;
        m.Ai().upgrades.upgradesDictionary[1].Level = rightSpeed;
        var left = Place(m, m.Human, 14f, 4f, 90f);
        var right = Place(m, m.Ai(), 24f, 4f, 270f);

        Assert.True(m.Host.RunUntil(() => !left.IsAlive() || !right.IsAlive() || AngleBetween(90f, Yaw(left)) > 1f, 300));
        // The wait ends at the first sign from either unit, so one more frame passes before both
        // are judged.
        m.Step();
        Assert.Equal(leftLives, left.IsAlive());
        Assert.Equal(rightLives, right.IsAlive());
        if (leftLives) Assert.True(AngleBetween(Yaw(left), 270f) <= 15.01f, $"left bounced to {Yaw(left)}");
        if (rightLives) Assert.True(AngleBetween(Yaw(right), 90f) <= 15.01f, $"right bounced to {Yaw(right)}");
        Assert.Equal(leftLives ? 1 : 0, m.Human.Units.Count);
        Assert.Equal(rightLives ? 1 : 0, m.Ai().Units.Count);
    }

    [Fact]
    public void TwoUnitsOfOnePlayerBounceOffEachOther()
    {
        // All the land between the two units is the human's, so no cube can turn them before they
        // meet.
        var m = Board(40, 9);
        var a = Place(m, m.Human, 14f, 4f, 90f);
        var b = Place(m, m.Human, 22f, 4f, 270f);
        Assert.True(m.Host.RunUntil(() => AngleBetween(90f, Yaw(a)) > 1f, 300));
        Assert.True(AngleBetween(Yaw(a), 270f) <= 15.01f);
        Assert.True(AngleBetween(Yaw(b), 90f) <= 15.01f);
        Assert.True(a.IsAlive() && b.IsAlive());
        // The right unit must still be on the right, with a gap, which rules out the two having
        // passed through each other.
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.2f);
    }

    [Fact]
    public void AFrozenComputerUnitStandsStillWhileTheHumansRuns()
    {
        var m = Board(40, 9);
        var h = Place(m, m.Human, 10f, 4f, 90f);
        var a = Place(m, m.Ai(), 10f, 6f, 90f);
        // Set after Board has stepped and before the units' first frame, so the computer's unit is
        // frozen from the start.
        Spells.FreezeSpell.IsFreezed = true;
        try
        {
            m.Step(2);
            var ha = h.Transform.Position;
            var aa = a.Transform.Position;
            float timer = a.cubeCollisionTimer;
            // Both models run; the frozen one holds its hop wherever it was.
            var hBody = h.skin!.Transform.Find("Body")!;
            var aBody = a.skin!.Transform.Find("Body")!;
            var aPose = (aBody.LocalPosition, aBody.LocalScale);
            var hPose = (hBody.LocalPosition, hBody.LocalScale);
            m.Step(7);
            Assert.Equal(UnitDances.Run, h.skin.GetComponent<AnimationPlayer>()!.state);
            Assert.Equal(UnitDances.Run, a.skin.GetComponent<AnimationPlayer>()!.state);
            Assert.NotEqual(hPose, (hBody.LocalPosition, hBody.LocalScale));
            Assert.Equal(aPose, (aBody.LocalPosition, aBody.LocalScale));
            m.Step(13);
            // The 7 and 13 frames since the snapshot make 0.4 seconds, about 0.52 units at the
            // base speed of 1.3.
            Assert.True(h.Transform.Position.X > ha.X + 0.4f);
            Assert.Equal(aa, a.Transform.Position);
            Assert.Equal(timer, a.cubeCollisionTimer);
        }
        finally
        {
            Spells.FreezeSpell.IsFreezed = false;
        }
    }

    [Fact]
    public void ALaunchedBallBlowsUpAtTheFirstEnemyCubeTakingItsNeighboursWithoutExperience()
    {
        var m = Board(30, 9, f =>
        {
            foreach (var c in f.Board.CubeList) if (c.GridPosition.x >= 15) c.Conquer(f.Ai(), null);
            f.GiveRest(f.Human);
        });
        var ball = Scenes.Templates.UnitTemplate.Explodable.Instantiate(m.World);
        ball.cubeCountToConquer = 0;
        ball.Init(m.Human);
        ball.Transform.Position = TestBoard.RideAt(12f, 4f);
        ball.Transform.EulerAngles = new Vec3(0f, 90f, 0f);
        // The freeze holds only the computer's units, so the human's ball still flies.
        Spells.FreezeSpell.IsFreezed = true;
        int before = m.Human.ConqueredCubes.Count;
        int xp = LevelManager.Instance.XpValue;
        try
        {
            Assert.True(m.Host.RunUntil(() => !ball.IsAlive(), 200));
        }
        finally
        {
            Spells.FreezeSpell.IsFreezed = false;
        }
        m.Seconds(3f);
        // The cube it struck, the five enemy cells of its ring, then one cell more.
        Assert.Equal(before + 7, m.Human.ConqueredCubes.Count);
        // Of the eight cells around (15, 4), the three in column 14 are already the human's. That
        // leaves five to take, (16, 5) among them; (15, 2) lies outside the ring and is the extra
        // one.
        Assert.Same(m.Human, m.Board.At(15, 4).Owner);
        Assert.Same(m.Human, m.Board.At(16, 5).Owner);
        Assert.Same(m.Human, m.Board.At(15, 2).Owner);
        Assert.Equal(xp, LevelManager.Instance.XpValue);
        Assert.Empty(m.Human.Units);
    }
}
