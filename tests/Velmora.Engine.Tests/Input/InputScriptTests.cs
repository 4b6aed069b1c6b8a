/*
 * Tests timed input scripts in two stages: InputScript.Parse turns text into lines or an error,
 * and ScriptRunner plays the lines into a headless UI. The playing tests go through Run, which
 * calls the runner after each frame, so an input the script gives is read by components in the
 * frame that follows. They step until the runner asks to quit or to stop, then look at clicks, at
 * the runner's state or at what a probe component recorded. A script therefore needs a closing
 * quit line or an error to end the wait.
 */
using Velmora.Engine;
using Velmora.Engine.Tests.UI;

namespace Velmora.Engine.Tests.Input;

public class InputScriptTests
{
    [Theory]
    [InlineData("x click a", 1, "'x' is not a time")]
    [InlineData("-1 key Escape", 1, "cannot be negative")]
    [InlineData("1.5", 1, "needs an action")]
    [InlineData("1 jump", 1, "'jump' is not an action")]
    [InlineData("1 click", 1, "click takes")]
    [InlineData("1 click 10 ten", 1, "is not a point")]
    [InlineData("1 click 1 2 3", 1, "click takes")]
    [InlineData("1 key Banana", 1, "'Banana' is not a key name")]
    [InlineData("1 key", 1, "key takes one key name")]
    [InlineData("1 down A B", 1, "down takes one key name")]
    [InlineData("1 drag 1 2 3", 1, "drag takes two points")]
    [InlineData("1 wheel up", 1, "wheel takes one number")]
    [InlineData("1 type", 1, "type needs the text")]
    [InlineData("1 screenshot", 1, "screenshot needs a file name")]
    [InlineData("1 screenshot shot.bmp", 1, "does not end in .png")]
    [InlineData("1 quit now", 1, "quit takes nothing")]
    [InlineData("# start\n\n2 key A\n1 key B", 4, "comes before the line above it")]
    [InlineData("1 key A\r\n1 wheel", 2, "wheel takes one number")]
    public void ABadLineNamesItsNumberAndWhy(string text, int line, string why)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.LineNumber);
        Assert.Contains(why, e.Message);
        // The prefix is part of the contract, since the runner's own errors and notices are worded
        // the same way.
        Assert.StartsWith($"script line {line}: ", e.Message);
    }

    [Fact]
    public void EveryActionReadsBackAsWritten()
    {
        // The closing quotes set the indentation that is stripped, so the first script line starts
        // with "#". Two lines share time 1, which is allowed; only a time earlier than the line
        // before is refused.
        var s = InputScript.Parse("""
            # a comment, then a blank line

            0.5 click play-campaign
            1 click 640 360
            1 key esc
            1.25 down 1
            1.5 up 1
            2 drag 10 20 30 40
            2.5 wheel -2.5
            3 type Alice  Smith
            4 screenshot shots/menu one.png
            5 quit
            """);
        Assert.Equal(
            [ScriptAction.ClickNamed, ScriptAction.ClickAt, ScriptAction.Key, ScriptAction.Down, ScriptAction.Up, ScriptAction.Drag,
             ScriptAction.Wheel, ScriptAction.Type, ScriptAction.Screenshot, ScriptAction.Quit],
            s.Lines.Select(l => l.Action));
        // The comment and the blank line yield no entry but are counted, so the first entry
        // carries number 3.
        Assert.Equal(3, s.Lines[0].LineNumber);
        Assert.Equal("play-campaign", s.Lines[0].Text);
        Assert.Equal(new Vec2(640, 360), s.Lines[1].From);
        Assert.Equal(Key.Escape, s.Lines[2].Key);
        // A bare digit means the key in the number row, not a numeric key code.
        Assert.Equal(Key.Alpha1, s.Lines[3].Key);
        Assert.Equal((new Vec2(10, 20), new Vec2(30, 40)), (s.Lines[5].From, s.Lines[5].To));
        Assert.Equal(-2.5f, s.Lines[6].Amount);
        // The text after the action is kept as written, including the double space; splitting it
        // on blanks and joining it again would lose one.
        Assert.Equal("Alice  Smith", s.Lines[7].Text);
        Assert.Equal("shots/menu one.png", s.Lines[8].Text);
        // The script's end is the time of its last line.
        Assert.Equal(5.0, s.EndTime);
    }

    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("space", Key.Space)]
    [InlineData("F11", Key.F11)]
    [InlineData("Return", Key.Enter)]
    [InlineData("alt", Key.LeftAlt)]
    [InlineData("z", Key.Z)]
    [InlineData("0", Key.Alpha0)]
    [InlineData("7", Key.Alpha7)]
    public void KeysAreKnownByTheirNames(string name, Key key)
    {
        Assert.True(InputScript.TryParseKey(name, out var k));
        Assert.Equal(key, k);
    }

    /// <summary>
    /// "12" matters because .NET's enum parsing accepts numbers as values; single digits are key
    /// names, longer numbers are not.
    /// </summary>
    [Theory]
    [InlineData("None")]
    [InlineData("12")]
    [InlineData("")]
    public void NoKeyIsNotAKey(string name) => Assert.False(InputScript.TryParseKey(name, out _));

    /// <summary>
    /// Ties a parsed script to a UI fixture. Field initialisers run before the constructor body, so
    /// Ui and Notices exist when the constructor uses them, although Notices is declared further
    /// down.
    /// </summary>
    private sealed class Run
    {
        public readonly UiFixture Ui = new();
        public readonly ScriptRunner Runner;

        public Run(string text)
        {
            Runner = new ScriptRunner(InputScript.Parse(text), Ui.Input) { Notice = Notices.Add };
            // The runner gets the world and screen size afresh on each call, which it needs to
            // find controls by name and to flip y.
            Ui.Host.AfterFrame += () => Runner.AfterFrame(Ui.World, Ui.Input.ScreenWidth, Ui.Input.ScreenHeight);
        }

        public readonly List<string> Notices = new();

        /// <summary>
        /// The limit turns a script that does not finish into a failed assertion instead of an
        /// endless loop.
        /// </summary>
        public void Until(Func<bool> done) => Assert.True(Ui.Host.RunUntil(done, 600));
    }

    [Fact]
    public void ANamedClickPressesAndReleasesOnTheControlInOneFrame()
    {
        // Two clicks on the same control show that the first one released the button: a press
        // still held could not be pressed again.
        var run = new Run("0.1 click ok\n0.2 click ok\n0.3 quit");
        var (ok, _) = run.Ui.MakeButton("ok", new Vec2(200, -100), new Vec2(120, 60));
        int clicks = 0;
        ok.onClick.AddListener(() => clicks++);
        run.Until(() => run.Runner.QuitRequested);
        Assert.Equal(2, clicks);
        Assert.Null(run.Runner.Error);
        // Aimed at the middle of the button, in engine coordinates.
        var centre = ok.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(1280, 720).center;
        Assert.Equal(centre, run.Ui.Input.MousePosition);
    }

    [Theory]
    [InlineData("missing", "script line 1: no control named 'missing' on screen")]
    [InlineData("hidden", "script line 1: no control named 'hidden' on screen")]
    [InlineData("offscreen", "script line 1: no control named 'offscreen' on screen")]
    [InlineData("under", "script line 1: control 'under' is on screen but 'over' covers it")]
    public void AClickOnAControlThatCannotBeSeenStopsTheScript(string name, string error)
    {
        var run = new Run($"0.1 click {name}\n0.2 quit");
        var (under, _) = run.Ui.MakeButton("under", new Vec2(0, 0), new Vec2(100, 100));
        // Has the same centre as "under" and twice its size, so no part of "under" is left
        // uncovered.
        run.Ui.MakeButton("over", new Vec2(0, 0), new Vec2(200, 200));
        run.Ui.MakeButton("hidden", new Vec2(300, 0), new Vec2(100, 100)).button.SceneObject.SetActive(false);
        // An offset of 2000 puts it beyond a screen 1280 wide: the control is active but still
        // counts as not on screen.
        run.Ui.MakeButton("offscreen", new Vec2(2000, 0), new Vec2(100, 100));
        int clicks = 0;
        under.onClick.AddListener(() => clicks++);
        // Waits for ShouldStop, not QuitRequested: after an error the quit line is not played, and
        // waiting for it would run into the limit.
        run.Until(() => run.Runner.ShouldStop);
        Assert.Equal(error, run.Runner.Error);
        Assert.False(run.Runner.QuitRequested);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void KeysHoldsWheelAndTypingReachTheFrameAfterTheirTime()
    {
        var run = new Run("0.05 key Space\n0.1 down A\n0.1 wheel 2\n0.2 up A\n0.3 type hi\n0.4 quit");
        var seen = new List<string>();
        run.Ui.World.CreateObject("probe").AddComponent<Probe>(p => p.Seen = seen);
        run.Until(() => run.Runner.QuitRequested);
        // Holding A spans several frames and repeats "A held"; Distinct keeps the first of each
        // entry in order, so the frame count does not matter. "A down" and "wheel 2" share a time,
        // and their order comes from the order of the checks in Probe.
        Assert.Equal(["space down+up, not held", "A down", "wheel 2", "A held", "A up", "typed hi"], seen.Distinct());
    }

    private sealed class Probe : Component
    {
        public List<string> Seen = null!;

        protected internal override void OnUpdate()
        {
            var i = World.Input;
            // A key action presses and releases within one frame: both edges are set while the
            // held state is already false.
            if (i.GetKeyDown(Key.Space) && i.GetKeyUp(Key.Space) && !i.GetKey(Key.Space)) Seen.Add("space down+up, not held");
            if (i.GetKeyDown(Key.A)) Seen.Add("A down");
            if (i.MouseScroll != 0) Seen.Add($"wheel {i.MouseScroll}");
            // Leaves out the frame of the press, so "A held" proves that the key stayed down into
            // a later frame.
            if (i.GetKey(Key.A) && !i.GetKeyDown(Key.A)) Seen.Add("A held");
            if (i.GetKeyUp(Key.A)) Seen.Add("A up");
            if (i.InputString.Length > 0) Seen.Add($"typed {i.InputString}");
        }
    }

    [Fact]
    public void ADragPressesMovesAndReleasesOverFrames()
    {
        var run = new Run("0.1 drag 100 100 300 200\n1 quit");
        var path = new List<(Vec2 at, bool held)>();
        run.Ui.World.CreateObject("probe").AddComponent<DragProbe>(p => p.Path = path);
        run.Until(() => run.Runner.QuitRequested);
        var held = path.Where(p => p.held).ToList();
        // The button is down for one frame more than DragFrames, and the first and last of these
        // frames sit exactly on the two end points.
        Assert.Equal(ScriptRunner.DragFrames + 1, held.Count);
        Assert.Equal(new Vec2(100, 620), held[0].at);      // from the top left: y = 720 - 100
        Assert.Equal(new Vec2(300, 520), held[^1].at);
        Assert.True(run.Runner.Finished);
    }

    private sealed class DragProbe : Component
    {
        public List<(Vec2, bool)> Path = null!;
        /// <summary>
        /// Records position and button together in each update, held or not; the test filters out
        /// the frames around the drag.
        /// </summary>
        protected internal override void OnUpdate() => Path.Add((World.Input.MousePosition, World.Input.GetMouseButton(MouseButton.Left)));
    }

    [Fact]
    public void ScreenshotsWithoutAWindowAreSkippedWithANotice()
    {
        var run = new Run("0.1 screenshot a.png\n0.2 quit");
        run.Until(() => run.Runner.QuitRequested);
        // A screenshot that cannot be taken is reported and passed over: the script still reaches
        // its quit line, so it is no error.
        Assert.Equal(["script line 1: screenshots need the window; 'a.png' is skipped in a headless run."], run.Notices);
    }

    [Fact]
    public void LinesWaitForTheirTimeOnTheUnscaledClock()
    {
        var run = new Run("1 quit");
        run.Ui.World.Clock.TimeScale = 0f; // a paused game does not hold the script back
        // The two runs stop at 0.9 s and 1.1 s, clear of the 1 s mark on both sides, so rounding
        // in the summed frame times cannot decide the result.
        run.Ui.Host.RunSeconds(0.9f);
        Assert.False(run.Runner.QuitRequested);
        run.Ui.Host.RunSeconds(0.2f);
        Assert.True(run.Runner.QuitRequested);
    }
}
