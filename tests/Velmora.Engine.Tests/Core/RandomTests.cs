/*
 * Tests the seeded generator: the bounds of its integer and float ranges, its evenness, and that a
 * seed repeats its sequence. GameRandom is tried on its own first, then through the static Rng
 * that game code draws from. The last test runs a whole small simulation twice from one seed and
 * compares the traces, so any source of chance or order outside the generator would show as a
 * difference. Seeds are fixed throughout, so the statistical checks give the same outcome on each
 * run.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 100)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void IntegerRangeCoversTheLowerBoundAndNeverTheUpper(int min, int max)
    {
        var r = new GameRandom(17);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20_000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Every value from min to max - 1 must have come up. In the widest case that is 100 values
        // in 20,000 draws, about 200 draws each.
        Assert.Equal((long)max - min, seen.Count);
    }

    [Fact]
    public void IntegerRangeIsEvenAndHandlesEmptyAndHugeRanges()
    {
        var r = new GameRandom(3);
        var counts = new int[6];
        for (int i = 0; i < 60_000; i++) counts[r.Range(0, 6)]++;
        // Each of the six values is expected 10,000 times with a standard deviation of about 91,
        // so a band of 500 either way leaves wide room for chance but catches a skewed mapping.
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));

        // An empty or reversed integer range gives back its first argument instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 1));
        // This range is 2^32 - 1 wide, which does not fit in an int, so a width computed in int
        // would overflow.
        for (int i = 0; i < 1000; i++) Assert.NotEqual(int.MaxValue, r.Range(int.MinValue, int.MaxValue));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.01f, 0.01f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-73.12715148925781f, 11.616222381591797f)] // min + (max - min) rounds above max here
    [InlineData(5f, -5f)] // reversed bounds still stay between them
    public void FloatRangeCanReturnBothBoundsAndNothingOutside(float min, float max)
    {
        // The generator has 2^24 float steps, so a seeded search finds both ends within a few tens of millions of draws.
        var r = new GameRandom(2024);
        bool low = false, high = false;
        // Stops as soon as both ends have been seen. The cap is about 18 times the 2^24 steps, so
        // a bound that can come up is very unlikely to be missed.
        for (int i = 0; i < 300_000_000 && !(low && high); i++)
        {
            var v = r.Range(min, max);
            // Min and Max are needed for the reversed case. The plain test builds the message only
            // on failure, which matters over millions of draws.
            if (v < MathF.Min(min, max) || v > MathF.Max(min, max)) Assert.Fail($"{v} is outside [{min}, {max}]");
            low |= v == min;
            high |= v == max;
        }
        Assert.True(low, "the lower bound never came");
        Assert.True(high, "the upper bound never came");
    }

    [Fact]
    public void TheSameSeedRepeatsTheSequenceAndReseedingStartsItAgain()
    {
        static int[] Draws(GameRandom r) => Enumerable.Range(0, 50).Select(_ => r.Range(0, 1000)).ToArray();
        var a = new GameRandom(42);
        var first = Draws(a);
        Assert.Equal(first, Draws(new GameRandom(42)));
        Assert.NotEqual(first, Draws(new GameRandom(43)));
        // a has already made 50 draws, so matching the first ones again shows that SetSeed rewinds
        // the state fully.
        a.SetSeed(42);
        Assert.Equal(first, Draws(a));

        var world = new World(new WorldOptions { Seed = 42 });
        // Creating the world is what puts the static Rng on seed 42: its draws match those of a
        // separate GameRandom with that seed.
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 1000)).ToArray());
        Rng.InitState(42);
        Assert.Equal(first[0], Rng.Range(0, 1000));
        Assert.Equal(42, world.Random.Seed);
    }

    /// <summary>Wanders, splits and dies by the global generator, on every kind of callback and wait.</summary>
    private sealed class Walker : Component
    {
        public List<string> trace = null!;
        protected internal override void OnStart() => StartSequence(Split());
        protected internal override void OnFixedUpdate() =>
            Transform.Translate(new Vec3(Rng.Range(-1f, 1f), 0, Rng.Range(-1f, 1f)) * Time.deltaTime);
        protected internal override void OnUpdate()
        {
            // A chance of 1 in 200 per update. The delayed destruction leaves the walker running
            // for up to 0.5 s, so it may draw a death again meanwhile.
            if (Rng.Range(0, 200) == 0)
            {
                trace.Add($"{Time.frameCount} {Name} dies at {Transform.Position}");
                Destroy(SceneObject, Rng.Range(0f, 0.5f));
            }
        }

        private IEnumerator Split()
        {
            while (true)
            {
                yield return Wait.Seconds(Rng.Range(0.2f, 1.5f));
                // Limits growth, since each child starts a Split of its own. Above 40 objects the
                // loop goes back to a new random wait instead of ending, so splitting resumes once
                // some have died.
                if (World.ObjectCount > 40) continue;
                var child = World.CreateObject(Name + "." + Rng.Range(0, 10));
                child.Transform.Position = Transform.Position;
                child.AddComponent<Walker>(w => w.trace = trace);
                trace.Add($"{Time.frameCount} {child.Name} born");
            }
        }
    }

    private static List<string> Run(int seed)
    {
        var trace = new List<string>();
        var host = new HeadlessHost(new WorldOptions { Seed = seed });
        for (int i = 0; i < 3; i++) host.World.CreateObject("w" + i).AddComponent<Walker>(w => w.trace = trace);
        host.Step(600);
        // The survivors' places go into the trace as well, so that movement made in the physics
        // steps is compared, not only births and deaths.
        foreach (var root in host.World.Roots) trace.Add($"{root.Name} at {root.Transform.Position}");
        return trace;
    }

    [Fact]
    public void ASeededRunRepeatsExactly()
    {
        var a = Run(7);
        // Without this, two empty traces would count as a perfect repeat.
        Assert.True(a.Count > 20, "the run should do something worth comparing");
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }
}
