/*
 * Covers what happens when a castle changes hands: elimination and the gradual hand-over of cubes
 * for a computer player, defeat and revival for the human, and the gold and campaign progress that
 * follow. The tests call Conquer on a castle cube directly, with a null unit where no striker
 * matters, and then step frames to watch the delayed effects. Match removes the starting units
 * first, so territory changes come from the test's own calls. Time scale tells a paused match (0)
 * from a running one (1).
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Match;

public class CastleTests
{
    /// <summary>Units are taken off the board so only the castle rules move cubes.</summary>
    private static MatchFixture Match(int w = 20, int h = 10, int castles = 2, MapType map = MapType.WorldWar1)
    {
        // Three castle spots are laid out, but castles decides how many are used; the third serves
        // the test that needs a player left over after one falls.
        var m = new MatchFixture(MatchFixture.Rows(w, h, (1, 1), (w - 3, h - 3), (1, h - 3)), castles, map);
        foreach (var p in m.Manager.Players)
            foreach (var u in p.Units.ToArray()) p.DestroyUnit(u);
        m.Step();
        return m;
    }

    private static CastleCube CastleOf(PlayerBase p) => p.Castles[0];

    [Fact]
    public void AClaimedCastleWearsItsOwnersCastleMaterial()
    {
        var m = Match();
        foreach (var p in m.Manager.Players)
        {
            var c = CastleOf(p);
            Assert.Equal(1, c.n);
            Assert.Same(p.UnitMaterial, c.castle!.meshRenderer!.sharedMaterial);
            Assert.True(p.UnitMaterial!.enableInstancing);
            Assert.True(p.CubeMaterial!.enableInstancing);
            Assert.Equal(p.PlayerColors.unitColor, p.UnitMaterial.color);
            Assert.Equal(p.PlayerColors.tileColor, p.CubeMaterial.color);
        }
        // Materials are shared within one player but not between players, so a colour change on
        // one can't leak to another.
        Assert.NotSame(m.Human.CubeMaterial, m.Ai().CubeMaterial);
    }

    /// <summary>
    /// A fall has immediate effects (the owner is dead, off the player list and without units) and
    /// delayed ones: its remaining cubes pass frame by frame, and the castle object is removed some
    /// seconds later.
    /// </summary>
    [Fact]
    public void AFallenComputerCastleEliminatesItsOwnerAndHandsItsCubesOverOnePerFrame()
    {
        var m = Match(castles: 3);
        var ai = m.Ai(1);
        var other = m.Ai(2);
        // The block x 10 to 19, y 0 to 4 holds 50 cubes and no castle, so the loser has 51 with
        // its own castle.
        var aiCubes = m.Board.CubeList.Where(c => c.GridPosition.y <= 4 && c.GridPosition.x >= 10).ToList();
        foreach (var c in aiCubes) c.Conquer(ai, null);
        int held = ai.ConqueredCubes.Count;
        var castle = CastleOf(ai);
        var castleObject = castle.castle!.SceneObject;

        castle.Conquer(m.Human, null);

        Assert.True(ai.IsDead);
        Assert.Empty(ai.Castles);
        Assert.DoesNotContain(ai, m.Manager.Players);
        Assert.Equal([m.Human, other], m.Manager.Players);
        Assert.Same(m.Human, castle.Owner);
        Assert.Equal(2, castle.n);
        Assert.False(castle.castle.meshRenderer!.Enabled);
        // A third player is still in the match, so this fall isn't yet a victory.
        Assert.False(m.Hud.victoryShown);
        Assert.Empty(ai.Units);
        // The first cube passes at once, then one per frame.
        Assert.Equal(held - 2, ai.ConqueredCubes.Count);
        // The call itself moved the castle and one cube, 51 to 49; ten frames bring it to 39.
        m.Step(10);
        Assert.Equal(held - 12, ai.ConqueredCubes.Count);
        // More frames than cubes left, so the hand-over is sure to finish.
        m.Step(held);
        Assert.Empty(ai.ConqueredCubes);
        Assert.All(aiCubes, c => Assert.Same(m.Human, c.Owner));
        Assert.True(castleObject.IsAlive());
        m.Seconds(5.1f);
        Assert.False(castleObject.IsAlive());
        // The eliminated player component outlives its last cube and its castle object.
        Assert.True(ai.IsAlive());
    }

    /// <summary>
    /// A conqueror with up to 60 cubes gets two in the frame of the fall, one with 61 or more gets
    /// a single cube; after that both get one per frame. With 31 cubes held, 60 leaves 28 and then
    /// 27, while 61 leaves 29 and then 28. The castle itself accounts for the extra 1 in the
    /// expected values.
    /// </summary>
    [Theory]
    [InlineData(59, 2)]
    [InlineData(60, 2)]
    [InlineData(61, 1)]
    [InlineData(80, 1)]
    public void ALargeConquerorTakesTheHandOverOnWholeFrames(int conquerorCubes, int passedInTheFirstFrame)
    {
        var m = Match(w: 30, h: 12);
        var ai = m.Ai();
        var free = m.Board.CubeList.Where(c => c.Owner is null).ToList();
        // One fewer than the wanted count, because the human's castle is already among its cubes.
        foreach (var c in free.Take(conquerorCubes - 1)) c.Conquer(m.Human, null);
        foreach (var c in free.Skip(conquerorCubes - 1).Take(30)) c.Conquer(ai, null);
        Assert.Equal(conquerorCubes, m.Human.ConqueredCubes.Count);
        int held = ai.ConqueredCubes.Count;

        // The fall happens inside a frame, as it does when a unit strikes the castle.
        var trigger = m.World.CreateObject("strike").AddComponent<Strike>(s => s.action = () => CastleOf(ai).Conquer(m.Human, null));
        m.Step();
        Assert.Equal(held - 1 - passedInTheFirstFrame, ai.ConqueredCubes.Count);
        m.Step();
        Assert.Equal(held - 2 - passedInTheFirstFrame, ai.ConqueredCubes.Count);
    }

    /// <summary>
    /// Runs an action from inside a frame's update, once: the field is cleared after the call, so
    /// later frames do nothing.
    /// </summary>
    private sealed class Strike : Component
    {
        public Action? action;
        protected override void OnUpdate()
        {
            action?.Invoke();
            action = null;
        }
    }

    /// <summary>
    /// The first fall of the human's castle pauses the match and leaves the castle with its owner.
    /// After a revival the same castle can be taken like any other cube, without stopping the match
    /// again.
    /// </summary>
    [Fact]
    public void TheHumansFallenCastleStaysAndCostsTheMatchThenCountsAsACube()
    {
        var m = Match();
        var castle = CastleOf(m.Human);
        var ai = m.Ai();
        ai.SpawnUnit();
        var striker = ai.Units[^1];

        castle.Conquer(ai, striker);

        Assert.Equal(0f, m.World.Clock.TimeScale);
        Assert.True(m.Hud.defeatShown);
        Assert.True(m.Hud.reviveInteractable);
        Assert.Same(m.Human, castle.Owner);
        Assert.Contains(castle, m.Human.Castles);
        Assert.True(castle.castle!.meshRenderer!.Enabled);
        // The striker is still listed right after the call; its object is gone only after the next
        // frame, which runs although the time scale is 0.
        Assert.Contains(striker, ai.Units);
        m.Step();
        Assert.False(striker.IsAlive());

        m.Manager.Revive();
        Assert.Equal(1f, m.World.Clock.TimeScale);
        Assert.False(m.Hud.defeatShown);

        // The second conquest passes the castle over and the clock keeps running, where the first
        // one stopped it.
        castle.Conquer(ai, null);
        Assert.Same(ai, castle.Owner);
        Assert.Equal(1f, m.World.Clock.TimeScale);
        Assert.Same(m.Human, m.Manager.Players[0]);
    }

    /// <summary>
    /// The first defeat pays nothing while a revival is still on offer. The consolation gold comes
    /// with the second, final one, and is written to the settings as well as to the running total.
    /// </summary>
    [Fact]
    public void TheSecondDefeatOffersNoReviveAndPaysOneGold()
    {
        var m = Match();
        int gold = m.Gold;
        m.Manager.GameOver();
        Assert.Equal(gold, m.Gold);
        Assert.True(m.Hud.reviveInteractable);
        m.Manager.Revive();
        m.Manager.GameOver();
        Assert.False(m.Hud.reviveInteractable);
        Assert.Equal(gold + 1, m.Gold);
        Assert.Equal(gold + 1, m.World.Settings.GetInt("COINS"));
        Assert.Equal(0f, m.World.Clock.TimeScale);
    }

    /// <summary>
    /// The reward of 33 is the same on both maps, but the stored level rises from 7 to 8 only for
    /// Adventure. Unlike a defeat, a victory leaves the clock running.
    /// </summary>
    [Theory]
    [InlineData(MapType.Adventure, 7, 8)]
    [InlineData(MapType.WorldWar2, 7, 7)]
    public void VictoryPaysThirtyThreeGoldAndAdvancesOnlyTheCampaign(MapType map, int stored, int after)
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)), 2, map, before: w => w.Settings.SetInt("ADVENTURE_LEVEL", stored));
        int gold = m.Gold;
        CastleOf(m.Ai()).Conquer(m.Human, null);
        Assert.True(m.Hud.victoryShown);
        Assert.Equal(gold + 33, m.Gold);
        Assert.Equal(after, m.World.Settings.GetInt("ADVENTURE_LEVEL"));
        Assert.Equal(1f, m.World.Clock.TimeScale);
        Assert.Equal([m.Human], m.Manager.Players);
    }

    [Fact]
    public void AShieldedHumanKeepsItsCubesAndItsCastle()
    {
        var m = Match();
        var cube = m.Board.At(5, 5);
        cube.Conquer(m.Human, null);
        // The flag belongs to the type and not to one player object, so it's cleared at the end to
        // keep it from reaching other tests.
        Player.IsShielded = true;
        cube.Conquer(m.Ai(), null);
        CastleOf(m.Human).Conquer(m.Ai(), null);
        Assert.Same(m.Human, cube.Owner);
        Assert.Equal(1, CastleOf(m.Human).n);
        Assert.Equal(1f, m.World.Clock.TimeScale);
        Player.IsShielded = false;
    }
}
