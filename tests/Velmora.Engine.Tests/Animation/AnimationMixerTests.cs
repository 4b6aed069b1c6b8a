/*
 * Pins how clips become poses: the first theory samples a bare track, and the other tests run an
 * AnimationMixer on a small model and read the child's local transform. Those tests follow one
 * path: build clips from keys, construct the mixer with them, Play a state by name, Advance the
 * clock where time matters, then Apply before reading the transform. Model supplies a fresh world
 * per call, so no pose leaks between cases. Key values are picked so that the expected height or
 * angle can be worked out by hand.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Animation;

public class AnimationMixerTests
{
    /// <summary>
    /// Only the height varies, and the ease is passed on explicitly as Linear unless a test picks
    /// another, so heights between two keys follow by plain proportion.
    /// </summary>
    private static TransformKey K(float t, float y, Ease e = Ease.Linear) => new(t, new Vec3(0f, y, 0f), e);

    /// <summary>A model root with one animated child, "Body", resting at height <paramref name="restY"/>.</summary>
    private static (Transform root, Transform body) Model(float restY = 0f)
    {
        var world = new World();
        var root = world.CreateObject("Model").Transform;
        var body = world.CreateObject("Body", root).Transform;
        // Must be set before the caller builds its mixer, because this height is what a part
        // returns to when a state does not drive it.
        body.LocalPosition = new Vec3(0f, restY, 0f);
        return (root, body);
    }

    /// <summary>
    /// Rows are ease, time and expected height on a track rising 0 to 1 in one second. In gives 0.5
    /// * 0.5 = 0.25 and Out mirrors it as 1 - 0.25 = 0.75. InOut at 0.25 gives 3 * 0.0625 - 2 *
    /// 0.015625 = 0.15625. Step keeps the old value right up to the key's own time, and a NaN time
    /// yields the first key.
    /// </summary>
    public static TheoryData<Ease, float, float> Eases => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.In, 0.5f, 0.25f },
        { Ease.Out, 0.5f, 0.75f },
        { Ease.InOut, 0.5f, 0.5f },
        { Ease.InOut, 0.25f, 0.15625f },
        { Ease.Step, 0.99f, 0f },
        { Ease.Step, 1f, 1f },
        // Held at the first and last key beyond them.
        { Ease.Linear, -3f, 0f },
        { Ease.Linear, 7f, 1f },
        { Ease.Linear, float.NaN, 0f },
    };

    [Theory]
    [MemberData(nameof(Eases))]
    public void ATrackEasesIntoEachKeyAndHoldsBeyondItsEnds(Ease ease, float time, float expected)
    {
        // The ease sits on the second key, as it shapes the way into that key. A track using the
        // ease of the key it leaves would give 0.5 for the In row instead of 0.25.
        var track = new TransformTrack("Body", TransformProperty.Position, K(0f, 0f), K(1f, 1f, ease));
        Assert.Equal(expected, track.Evaluate(time).Y, 4);
    }

    /// <summary>
    /// The seconds are whole multiples of the 0.25 s frame the test steps by. Looping drops whole
    /// lengths, so 3.5 s lands at 0.5, while a clip that plays once stays at 1. Speed scales the
    /// time: 0.25 s at speed 2 reaches 0.5.
    /// </summary>
    public static TheoryData<bool, float, float, float> Playback => new()
    {
        // loop, speed, seconds played, expected height (the clip rises 0 -> 1 in 1 s)
        { true, 1f, 0.25f, 0.25f },
        { true, 1f, 1.25f, 0.25f },
        { true, 1f, 3.5f, 0.5f },
        { false, 1f, 1.25f, 1f },
        { false, 1f, 9f, 1f },
        { true, 2f, 0.25f, 0.5f },
        { false, 0.5f, 1f, 0.5f },
        // Speed 0 holds the pose wherever it was.
        { true, 0f, 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Playback))]
    public void LoopingStatesWrapAndOnceStatesHoldTheirLastPoseAtTheirSpeed(bool loop, float speed, float seconds, float expected)
    {
        var (root, body) = Model();
        var clip = new AnimationClip("Rise", loop).Position("Body", K(0f, 0f), K(1f, 1f));
        var mixer = new AnimationMixer(root, [clip]) { Speed = speed };
        Assert.True(mixer.Play("Rise"));
        // Played in frames of 1/4 s, the way a host steps a fixed clock.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.25f) mixer.Advance(0.25f);
        mixer.Apply();
        Assert.Equal(expected, body.LocalPosition.Y, 4);
        // Finished needs both a clip that does not loop and scaled time reaching its one second
        // length: at speed 0.5, one second of play reaches just 0.5 and is not finished.
        Assert.Equal(!loop && speed * seconds >= 1f, mixer.IsFinished);
    }

    [Fact]
    public void ACrossFadeBlendsFromTheOldPoseAndACutJumps()
    {
        var (root, body) = Model();
        // Both clips hold a constant height, 0 and 2, so the height read during the fade shows the
        // blend weight alone: half way through it is 1.
        var low = new AnimationClip("Low").Position("Body", K(0f, 0f), K(1f, 0f));
        var high = new AnimationClip("High").Position("Body", K(0f, 2f), K(1f, 2f));
        var mixer = new AnimationMixer(root, [low, high]);
        mixer.Play("Low");
        mixer.Apply();
        Assert.Equal(0f, body.LocalPosition.Y);

        mixer.Play("High", fadeSeconds: 1f);
        mixer.Advance(0.5f);
        mixer.Apply();
        Assert.True(mixer.IsFading);
        Assert.Equal(1f, body.LocalPosition.Y, 4);
        mixer.Advance(0.5f);
        mixer.Apply();
        Assert.False(mixer.IsFading);
        Assert.Equal(2f, body.LocalPosition.Y, 4);

        // With no fade time given the new pose is complete at the next Apply, without any Advance
        // in between.
        mixer.Play("Low");
        mixer.Apply();
        Assert.Equal(0f, body.LocalPosition.Y);
    }

    [Fact]
    public void APartTheNewStateDoesNotDriveGoesBackToItsRestPose()
    {
        // A rest height other than zero tells a return to rest (0.3) from a reset to the origin
        // (0) and from a leftover of the Hop pose (1).
        var (root, body) = Model(restY: 0.3f);
        var hop = new AnimationClip("Hop").Position("Body", K(0f, 1f), K(1f, 1f));
        var grow = new AnimationClip("Grow").Scale("Body", new TransformKey(0f, new Vec3(2f)), new TransformKey(1f, new Vec3(2f)));
        var mixer = new AnimationMixer(root, [hop, grow]);
        mixer.Play("Hop");
        mixer.Apply();
        Assert.Equal(1f, body.LocalPosition.Y, 4);
        mixer.Play("Grow");
        mixer.Apply();
        Assert.Equal(0.3f, body.LocalPosition.Y, 4);
        Assert.Equal(new Vec3(2f), body.LocalScale);
    }

    [Fact]
    public void RotationKeysAreDegreesSoAWholeTurnSpinsRound()
    {
        var (root, body) = Model();
        // 0 and 360 degrees are the same orientation, so blending between the two orientations
        // would not move the part at all. Blending the angles gives 90 degrees at a quarter second
        // and 180 at half.
        var spin = new AnimationClip("Spin").Rotation("Body",
            new TransformKey(0f, Vec3.Zero, Ease.Linear), new TransformKey(1f, new Vec3(0f, 360f, 0f), Ease.Linear));
        var mixer = new AnimationMixer(root, [spin]);
        mixer.Play("Spin");
        mixer.Advance(0.25f);
        mixer.Apply();
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, 90f, 0f), body.LocalRotation) < 0.01f);
        mixer.Advance(0.25f);
        mixer.Apply();
        Assert.True(MathUtil.Angle(MathUtil.Euler(0f, 180f, 0f), body.LocalRotation) < 0.01f);
    }

    [Fact]
    public void AMissingStateIsReportedOnceAndChangesNothing()
    {
        var (root, body) = Model();
        var rise = new AnimationClip("Rise").Position("Body", K(0f, 0f), K(1f, 1f));
        // A track for a part this model lacks drives nothing and breaks nothing.
        rise.Position("Hat", K(0f, 5f));
        var mixer = new AnimationMixer(root, [rise], "Crown model");
        mixer.Play("Rise");
        mixer.Advance(0.5f);
        mixer.Apply();

        // Capture begins after the valid playback, so the list compared below holds what the two
        // failed plays and the Apply wrote: a single warning, prefixed with the label given to the
        // mixer.
        using (Log.Capture(out var lines))
        {
            Assert.False(mixer.Play("Dance9"));
            Assert.False(mixer.Play("Dance9"));
            mixer.Apply();
            Assert.Equal([(LogLevel.Warning, "Crown model: no animation state named \"Dance9\".")], lines);
        }
        // A failed Play leaves the running state, its clock and its pose as they were, so a
        // misspelt name does not interrupt the animation.
        Assert.Equal("Rise", mixer.CurrentState);
        Assert.Equal(0.5f, mixer.Time, 4);
        Assert.Equal(0.5f, body.LocalPosition.Y, 4);
    }
}
