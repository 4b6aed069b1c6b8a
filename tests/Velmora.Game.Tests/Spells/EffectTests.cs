/*
 * Tests what single spell effects do to a small match: coins, piercing, freeze, shield, launched
 * balls, upgrades and units. Instant effects are created and activated directly, while effects
 * that last are wrapped in a Spell by MakeSpell and run by stepping the match. Freeze and shield
 * are static flags shared by the whole process, so they can outlive the match that set them, and
 * the last test checks that a new match clears the freeze.
 */
using Velmora.Engine;
using Velmora.Scenes.Templates;
using Velmora.Spells;
using static Velmora.Game.Tests.SpellsAndCards.SpellFixtures;

namespace Velmora.Game.Tests.SpellsAndCards;

public class EffectTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(75, 150)]
    [InlineData(int.MaxValue - 5, int.MaxValue)]
    public void DoubleCoinsDoublesThePurseAndStopsAtTheLargestCount(int coins, int after)
    {
        var m = SmallMatch();
        m.Human.Coins = coins;
        // Doubling int.MaxValue - 5 would overflow an int, so the purse must stop at int.MaxValue
        // and not turn negative.
        new AddMoneySpell().Activate();
        Assert.Equal(after, m.Human.Coins);
    }

    [Fact]
    public void TheCoinPurseAddsTwoHundredAndTouchesNoComputerPlayer()
    {
        var m = SmallMatch();
        m.Human.Coins = 7;
        m.Ai().Coins = 7;
        new AddMoneyUpgradeSpell().Activate();
        Assert.Equal((207, 7), (m.Human.Coins, m.Ai().Coins));
    }

    [Fact]
    public void PiercingLastsItsActiveTimeAndEndsAtOneWhateverHappenedMeanwhile()
    {
        var m = SmallMatch();
        var spell = MakeSpell(m.World, new CubePierceUpgradeSpell { activeTime = 2f, cooldownTime = 1f });
        m.Step();
        spell.ActivateSpell();
        Assert.Equal(3, m.Human.CubePierceNum);
        Assert.Equal(1, m.Ai().CubePierceNum);
        // Changed in mid-spell to show that the end sets the value to 1. Taking back the 2 that
        // the spell added would leave 3.
        m.Human.CubePierceNum = 5;
        m.Seconds(2.1f);
        Assert.Equal(1, m.Human.CubePierceNum);
    }

    public static TheoryData<string> FlagSpells => new() { "freeze", "shield" };

    /// <summary>
    /// The flag comes as a function, so each assertion reads its current value and not the one from
    /// when the spell was made.
    /// </summary>
    private static (SpellEffect effect, Func<bool> flag) FlagSpell(string name) => name switch
    {
        "freeze" => (new FreezeSpell { activeTime = 3f, cooldownTime = 5f }, () => FreezeSpell.IsFreezed),
        _ => (new ShieldUpgradeSpell { activeTime = 3f, cooldownTime = 5f }, () => Player.IsShielded),
    };

    [Theory]
    [MemberData(nameof(FlagSpells))]
    public void AFlagIsAPlainSwitchSoTheFirstOfTwoOverlappingSpellsToEndClearsIt(string name)
    {
        var m = SmallMatch();
        var (effect, flag) = FlagSpell(name);
        // Both spells share one effect object but keep their own state and timers.
        var first = MakeSpell(m.World, effect);
        var second = MakeSpell(m.World, effect);
        m.Step();
        first.ActivateSpell();
        Assert.True(flag());
        m.Seconds(2f);
        second.ActivateSpell();
        // The first spell ran from 0 to 3 seconds and the second runs from 2 to 5. At 3.5 the
        // first is cooling down and the second is still active, yet the flag is already off.
        m.Seconds(1.5f);
        Assert.Equal((AbilityState.Cooldown, AbilityState.Active), (first.state, second.state));
        Assert.False(flag());
        m.Seconds(2f);
        Assert.False(flag());
    }

    [Fact]
    public void FrozenComputerUnitsStandStillWhileTheHumansRun()
    {
        var m = SmallMatch();
        m.Step();
        var ai = m.Ai().Units[0].Transform;
        var human = m.Human.Units[0].Transform;
        var spell = MakeSpell(m.World, new FreezeSpell { activeTime = 1f, cooldownTime = 1f });
        m.Step();
        spell.ActivateSpell();
        m.Step();
        // Positions are taken one frame after the cast, so movement from before the freeze does
        // not count.
        var aiAt = ai.Position;
        var humanAt = human.Position;
        m.Seconds(0.5f);
        Assert.Equal(aiAt, ai.Position);
        Assert.NotEqual(humanAt, human.Position);
        m.Seconds(1f);
        Assert.False(FreezeSpell.IsFreezed);
        // Read again after the thaw, because the unit may already have moved since the first
        // reading.
        aiAt = ai.Position;
        m.Seconds(0.3f);
        Assert.NotEqual(aiAt, ai.Position);
    }

    [Fact]
    public void TheLauncherSendsItsBallsFromTheHumansCastleAndTheyTakeLandButGiveNoExperience()
    {
        var m = new Match.MatchFixture(Match.MatchFixture.Rows(24, 12, (2, 6), (21, 6)));
        // Gives the free land from column 6 onwards to the computer player, so the balls have
        // enemy cubes to hit; the columns nearer the human's castle are left as they are.
        foreach (var c in m.Board.CubeList) if (c.GridPosition.x >= 6 && c.Owner is null) c.Conquer(m.Ai(), null);
        m.Step();
        // Without its unit only the balls take land for the human.
        m.Human.DestroyUnit(m.Human.Units[0]);
        int before = m.Human.ConqueredCubes.Count;
        int xp = LevelManager.Instance.XpValue;
        var launcher = new BallLauncherSpell { ballNum = 4, ballTemplate = UnitTemplate.Explodable };
        launcher.Activate();
        var balls = m.Human.SceneObject.GetComponentsInChildren<ExplodableUnit>();
        Assert.Equal(4, balls.Length);
        var castle = m.Human.Castles[0].Transform.Position;
        // The distance is measured on the ground plane, from X and Z, so a ball's height does not
        // matter.
        Assert.All(balls, b => Assert.True(Vec2.Distance(new Vec2(b.Transform.Position.X, b.Transform.Position.Z), new Vec2(castle.X, castle.Z)) < 0.5f));
        Assert.All(balls, b => Assert.Same(m.Human, b.owner));

        Assert.True(m.Host.RunUntil(() => balls.All(b => !b.IsAlive()), 1500));
        // Counting waits three more seconds after the last ball is gone. A blast covers 3 x 3 = 9
        // cubes, so four apart would take 36; the test asks for 18 to allow for overlap.
        m.Seconds(3f);
        // Each blast takes its enemy cube and the ring around it (blasts may overlap), and none of it is experience.
        Assert.True(m.Human.ConqueredCubes.Count - before >= 2 * 9);
        Assert.Equal(xp, LevelManager.Instance.XpValue);
    }

    [Fact]
    public void RandomUpgradesGiveTwoFreeLevelsAndExtraUnitOneUnit()
    {
        var m = SmallMatch();
        m.Human.Coins = 0;
        // The levels are summed because the spell picks its upgrades at random; just the total is
        // known to rise by 2. With an empty purse, the levels must also be free.
        int levels = m.Human.upgrades.upgradesDictionary.Values.Sum(u => u.Level);
        new RandomUpgradeSpell().Activate();
        Assert.Equal(levels + 2, m.Human.upgrades.upgradesDictionary.Values.Sum(u => u.Level));
        Assert.Equal(0, m.Human.Coins);

        int units = m.Human.Units.Count;
        new UnitSpawnUpgradeSpell().Activate();
        Assert.Equal(units + 1, m.Human.Units.Count);
        Assert.Single(m.Ai().Units);
    }

    [Fact]
    public void StartingAMatchClearsAFreezeLeftFromTheLastOne()
    {
        // Set by hand to stand for a match that ended during a freeze; building the next match has
        // to clear it.
        FreezeSpell.IsFreezed = true;
        var m = SmallMatch();
        Assert.False(FreezeSpell.IsFreezed);
        _ = m;
    }
}
