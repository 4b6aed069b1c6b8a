/*
 * Drives the sequences in Tools that fade, slide, scale and swing objects, and the Slerp function
 * on its own. MakePanel builds the common scene; a test then starts a sequence on the runner
 * component, advances the host by simulated time and reads the values back. A sequence's first
 * step runs inside StartSequence, before the host moves, and counts the last frame's time, so
 * readings taken part-way are about one frame ahead and are compared with a tolerance. End values
 * are mostly compared exactly, since the sequences finish on the recorded or requested value.
 */
using Velmora.Engine;
using Velmora.Util;

namespace Velmora.Game.Tests.Util;

public class ToolsTests
{
    private sealed class Runner : Component { }

    /// <summary>
    /// The runner sits on an object of its own, so hiding the panel does not touch the component
    /// that runs the fade.
    /// </summary>
    private sealed class Panel
    {
        public required HeadlessHost host;
        public required Runner runner;
        public required SceneObject root;
        public required Image back;
        public required Text label;
        public required Image hidden;
    }

    /// <summary>A panel with a half-transparent backdrop, a label and a switched-off child, at 60 frames a second.</summary>
    private static Panel MakePanel()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var world = host.World;
        var runner = world.CreateObject("runner").AddComponent<Runner>();
        var root = world.CreateObject("panel");
        var back = root.AddComponent<Image>(i => i.color = new Rgba(0.2f, 0.3f, 0.4f, 0.6f));
        var label = world.CreateObject("label", root.Transform).AddComponent<Text>(t => t.color = new Rgba(1, 1, 1, 1));
        // Switched off after its colour is set, so its alpha of 0.9 can show whether a fade
        // reaches inactive children.
        var off = world.CreateObject("off", root.Transform);
        var hidden = off.AddComponent<Image>(i => i.color = new Rgba(1, 0, 0, 0.9f));
        off.SetActive(false);
        // Gives the world a frame time before a test begins. A sequence started next adds that
        // frame at once, which puts it 1/60 s ahead of the seconds run afterwards.
        host.Step();
        return new Panel { host = host, runner = runner, root = root, back = back, label = label, hidden = hidden };
    }

    [Fact]
    public void FadeOutCountsGameTimeThenHidesThePanelWithItsAlphasBack()
    {
        var p = MakePanel();
        var seq = p.runner.StartSequence(Tools.FadeOutAllUi(p.root, 0.5f));

        // 15 frames plus the immediate first step make 16/60 s, about 53% of the fade. The
        // backdrop is then near 0.6 * 0.47 = 0.28 and the label near 0.47, both inside their
        // ranges.
        p.host.RunSeconds(0.25f);
        Assert.InRange(p.back.color.a, 0.25f, 0.35f);     // about half of 0.6
        Assert.InRange(p.label.color.a, 0.45f, 0.55f);
        Assert.Equal(new Rgba(0.2f, 0.3f, 0.4f, p.back.color.a), p.back.color); // colour untouched
        Assert.Equal(0.9f, p.hidden.color.a);            // switched-off children are left alone
        Assert.True(p.root.ActiveSelf);

        p.host.RunSeconds(0.3f);
        Assert.False(seq.IsRunning);
        Assert.False(p.root.ActiveSelf);
        // The alphas come back once the panel is hidden, so showing it again later needs no
        // repair. The exact comparison asks for the recorded value itself, not a computed one.
        Assert.Equal(0.6f, p.back.color.a);
        Assert.Equal(1f, p.label.color.a);
    }

    [Fact]
    public void FadeOutStandsStillWhilePaused()
    {
        var p = MakePanel();
        Time.timeScale = 0f;
        p.host.Step();                                   // the first step adds this frame's game time, now none
        var seq = p.runner.StartSequence(Tools.FadeOutAllUi(p.root, 0.5f));
        // Six times the length of the fade, so a fade that counted real time would have ended and
        // hidden the panel by now.
        p.host.RunSeconds(3f);
        Assert.True(seq.IsRunning);
        Assert.True(p.root.ActiveSelf);
        Assert.Equal(0.6f, p.back.color.a);

        Time.timeScale = 1f;
        p.host.RunSeconds(0.6f);
        Assert.False(p.root.ActiveSelf);
    }

    [Fact]
    public void FadeOutShowsAHiddenPanelChildFirst()
    {
        var p = MakePanel();
        var child = p.label.SceneObject;
        child.SetActive(false);
        // The label was switched off when the fade began, so it is neither collected nor faded.
        p.runner.StartSequence(Tools.FadeOutAllUi(child, 0.2f));
        // No frame has been stepped yet: the child is switched back on by the part of the sequence
        // that runs inside StartSequence.
        Assert.True(child.ActiveSelf);
        p.host.RunSeconds(0.3f);
        Assert.False(child.ActiveSelf);
        Assert.Equal(1f, p.label.color.a);
    }

    [Fact]
    public void FadeInRunsOnRealTimeWhilePausedFromZeroToTheRecordedAlpha()
    {
        var p = MakePanel();
        Time.timeScale = 0f;
        var seq = p.runner.StartSequence(Tools.FadeInAllUi(p.root, 1f));
        Assert.InRange(p.back.color.a, 0f, 0.02f);       // the first step runs at once: no flash at full alpha
        Assert.InRange(p.label.color.a, 0f, 0.02f);

        float last = p.back.color.a;
        // 50 frames are 0.83 s of a one second fade, so the backdrop should reach about 0.6 * 0.83
        // = 0.5. On the way it may neither fall back nor pass its recorded alpha.
        for (int i = 0; i < 50; i++)
        {
            p.host.Step();
            Assert.True(p.back.color.a >= last);
            Assert.True(p.back.color.a <= 0.6f);
            last = p.back.color.a;
        }
        Assert.InRange(p.back.color.a, 0.45f, 0.55f);

        p.host.RunSeconds(0.2f);
        Assert.False(seq.IsRunning);
        Assert.Equal(0.6f, p.back.color.a);             // exactly, not nearly
        Assert.Equal(1f, p.label.color.a);
        Assert.Equal(0.9f, p.hidden.color.a);
    }

    [Fact]
    public void RepeatedFadesOutAndInDoNotDrift()
    {
        var p = MakePanel();
        // A fade in aims at the alpha it finds when it starts, so it depends on the fade out
        // before it having restored that alpha. Any loss would build up over the three rounds.
        // Running 0.6 s lets each 0.5 s fade finish.
        for (int round = 0; round < 3; round++)
        {
            p.runner.StartSequence(Tools.FadeOutAllUi(p.root, 0.5f));
            p.host.RunSeconds(0.6f);
            Assert.False(p.root.ActiveSelf);
            p.root.SetActive(true);
            p.runner.StartSequence(Tools.FadeInAllUi(p.root, 0.5f));
            p.host.RunSeconds(0.6f);
        }
        Assert.Equal(0.6f, p.back.color.a);
        Assert.Equal(1f, p.label.color.a);
    }

    /// <summary>
    /// Zero, negative and NaN durations must finish inside StartSequence, as no frame is stepped
    /// here. NaN needs its own case because each ordered comparison with it is false, so a loop
    /// waiting for elapsed &gt;= time would never end.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void FadesWithoutADurationEndAtOnceAtTheRecordedAlphas(float time)
    {
        var p = MakePanel();
        var fadeIn = p.runner.StartSequence(Tools.FadeInAllUi(p.root, time));
        Assert.False(fadeIn.IsRunning);
        Assert.Equal(0.6f, p.back.color.a);
        var fadeOut = p.runner.StartSequence(Tools.FadeOutAllUi(p.root, time));
        Assert.False(fadeOut.IsRunning);
        Assert.False(p.root.ActiveSelf);
        Assert.Equal(0.6f, p.back.color.a);
    }

    [Fact]
    public void FadesEndWithTheComponentThatRunsThem()
    {
        var p = MakePanel();
        var seq = p.runner.StartSequence(Tools.FadeOutAllUi(p.root, 1f));
        p.host.RunSeconds(0.5f);
        // Destroys the runner component while the fade is half done. The panel is a different
        // object and lives on, so its state can still be read.
        p.runner.Destroy(p.runner);
        // Longer than the half second that was left, so a fade that was still alive would have
        // hidden the panel.
        p.host.RunSeconds(1f);
        Assert.False(seq.IsRunning);
        Assert.True(p.root.ActiveSelf);                  // cancelled at its wait: nothing more is written
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LerpUiObjectSlidesFromWhereItStandsAndCallsBackOnceIfAsked(bool withCallback)
    {
        var p = MakePanel();
        var rt = RectTransform.Create("row", p.root.Transform);
        rt.anchoredPosition = new Vec2(100, 20);
        int calls = 0;
        var seq = p.runner.StartSequence(Tools.LerpUiObject(rt, new Vec2(0, 40), 1f, withCallback ? () => calls++ : null));

        p.host.RunSeconds(0.5f);                         // plus the first step, run at once with the last frame's time
        // Half way is (50, 30). The extra first frame moves the row about 1.7 further in X and 0.3
        // in Y, which the tolerances of 2 and 1 allow for.
        Assert.Equal(50f, rt.anchoredPosition.X, 2f);
        Assert.Equal(30f, rt.anchoredPosition.Y, 1f);
        p.host.RunSeconds(0.6f);
        Assert.False(seq.IsRunning);
        Assert.Equal(new Vec2(0, 40), rt.anchoredPosition);
        Assert.Equal(withCallback ? 1 : 0, calls);
    }

    [Fact]
    public void ScaleFollowsTheFractionOfTimeOrTheCurveAtElapsedSeconds()
    {
        var p = MakePanel();
        var plain = p.host.World.CreateObject("plain");
        var curved = p.host.World.CreateObject("curved");
        // A curve written in seconds: it reaches 1 after one second although the scaling lasts two.
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        p.runner.StartSequence(Tools.LerpObjectScale(plain, Vec3.One, new Vec3(3), 2f));
        var seq = p.runner.StartSequence(Tools.LerpObjectScale(curved, Vec3.One, new Vec3(3), 2f, curve));

        p.host.RunSeconds(0.5f);
        // After 0.5 s the plain object is a quarter through its two seconds: 1 + 2 * 0.25 = 1.5.
        // The curve is read at 0.5 seconds, not at the fraction 0.25, and gives 1 + 2 * 0.5 = 2.
        Assert.Equal(1.5f, plain.Transform.LocalScale.X, 0.05f);
        Assert.Equal(2f, curved.Transform.LocalScale.X, 0.05f);
        p.host.RunSeconds(0.6f);
        Assert.Equal(3f, curved.Transform.LocalScale.X);  // the curve's value is limited to 1
        // The curve has reached its end, but the sequence still lasts its full two seconds; the
        // next run takes the total to 2.1.
        Assert.True(seq.IsRunning);
        p.host.RunSeconds(1f);
        Assert.False(seq.IsRunning);
        Assert.Equal(new Vec3(3), plain.Transform.LocalScale);
    }

    [Fact]
    public void SlerpSwingsAlongAnArcLocallyOrInTheWorld()
    {
        var p = MakePanel();
        var parent = p.host.World.CreateObject("parent");
        // The parent's offset makes a mix-up of local and world positions visible, since the two
        // differ by 10 in X.
        parent.Transform.Position = new Vec3(10, 0, 0);
        var local = p.host.World.CreateObject("local", parent.Transform);
        var world = p.host.World.CreateObject("world", parent.Transform);
        var from = new Vec3(2, 0, 0);
        var to = new Vec3(0, 0, 2);
        p.runner.StartSequence(Tools.SLerpObject(local, from, to, 1f));
        p.runner.StartSequence(Tools.SLerpObjectWorldPosition(world, from, to, 1f));

        p.host.RunSeconds(0.5f);
        // Half way round the quarter circle: still two from the origin, at 45 degrees.
        var mid = local.Transform.LocalPosition;
        // A straight line between the ends would pass through (1, 0, 1), only 1.41 from the
        // origin, so the length tells an arc from a plain lerp.
        Assert.Equal(2f, mid.Length(), 0.01f);
        Assert.Equal(mid.X, mid.Z, 0.1f);
        // One object's local position is compared with the other's world position: both follow the
        // same arc, each in the space its own sequence writes.
        Assert.Equal(mid, world.Transform.Position, new Vec3Comparer(1e-4f));

        p.host.RunSeconds(0.6f);
        Assert.Equal(to, local.Transform.LocalPosition);
        Assert.Equal(to.X, world.Transform.Position.X, 1e-5f);
        Assert.Equal(to.Z, world.Transform.Position.Z, 1e-5f);
        Assert.Equal(new Vec3(10, 0, 2), local.Transform.Position);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]   // a quarter turn
    [InlineData(1, 0, 0, -1, 0, 0)]  // opposite directions still keep the length
    [InlineData(0, 0, 0, 0, 4, 0)]   // from the origin it is a straight line
    [InlineData(1, 0, 0, 3, 0, 0)]   // the same direction: only the length changes
    public void SlerpKeepsItsEndsAndInterpolatesTheLength(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vec3(ax, ay, az);
        var b = new Vec3(bx, by, bz);
        Assert.Equal(a, Tools.Slerp(a, b, 0f));
        Assert.Equal(0f, Vec3.Distance(b, Tools.Slerp(a, b, 1f)), 4);
        Assert.Equal(0f, Vec3.Distance(b, Tools.Slerp(a, b, 7f)), 4); // the parameter is kept within 0..1
        // The expected lengths half way are 1, 1, 2 and 2 for the four cases. A plain lerp between
        // the opposite vectors would pass through the origin with length 0.
        Assert.Equal((a.Length() + b.Length()) / 2f, Tools.Slerp(a, b, 0.5f).Length(), 4);
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 x, Vec3 y) => Vec3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, so the code is a
        /// constant.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
