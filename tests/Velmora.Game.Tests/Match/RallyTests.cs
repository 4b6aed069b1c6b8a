/*
 * Drives the rally order, which turns the human's units toward one cube, through simulated input
 * in a headless match with a camera and HUD. A test builds a RallyRig, turns a cube into a screen
 * point, sets mouse, touch, key or pad state and steps the match, since input takes effect only
 * during a step. It then judges the outcome by unit headings, the Rallied event or IsReady, which
 * goes false once a rally starts the cooldown. The rally, the raycaster, the time scale and the
 * freeze flag are reached through statics, so they are not tied to one rig.
 */
using Velmora.Engine;
using Velmora.Scenes.Templates;
using Velmora.Spells;

namespace Velmora.Game.Tests.Match;

public class RallyTests
{
    /// <summary>A 40 by 24 board with the human's castle at (3, 2) and two computer castles, the game's camera and HUD.</summary>
    private sealed class RallyRig
    {
        public RallyRig()
        {
            // The pointer rests mid-screen, away from the edges that pan the camera.
            Input.MousePosition = new Vec2(640f, 360f);
            // The callback runs once the world exists but before the board and InitGame, so input
            // and camera are already there when the match is set up. It also fills Camera, which
            // is null until then.
            Match = new MatchFixture(MatchFixture.Rows(40, 24, (3, 2), (30, 20), (14, 12)), castles: 3, before: w =>
            {
                w.Input = Input;
                Camera = CameraTemplate.Camera.Instantiate(w);
            });
            // A few more units, spread out, so a turn toward one point gives each its own heading.
            Match.Human.SpawnUnit();
            Match.Human.SpawnUnit();
            Match.Step();
        }

        public SimulatedInput Input { get; } = new() { ScreenWidth = 1280, ScreenHeight = 720 };
        public MatchFixture Match { get; }
        public CameraController Camera { get; private set; } = null!;
        public Engine.Camera View => Camera.SceneObject.GetComponent<Engine.Camera>()!;
        public Rally Rally => Rally.Instance;

        /// <summary>
        /// Projects a point half a cell above the cube's position through the camera as it stands
        /// now. Ask again after time has passed, because a moved camera makes an old point land on
        /// another cube.
        /// </summary>
        public Vec2 ScreenOf(Cube c)
        {
            var s = View.WorldToScreenPoint(c.Transform.Position + new Vec3(0f, TestBoard.Scale / 2f, 0f));
            return new Vec2(s.X, s.Y);
        }

        public bool OverHud(Vec2 screen) => EventSystem.For(Match.World).IsPointerOverUI(screen, GameLayers.UI);

        /// <summary>Holds the right button at <paramref name="screen"/> for one frame and lets go in the next.</summary>
        public void RightClick(Vec2 screen)
        {
            Input.MousePosition = screen;
            Input.PressMouse(MouseButton.Right);
            Match.Step();
            // The input frame ends only after the step, so the match has seen the press before the
            // release is set for the next one.
            Input.EndFrame();
            Input.ReleaseMouse(MouseButton.Right);
            Match.Step();
            Input.EndFrame();
        }

        /// <summary>
        /// Unlike RightClick, this steps only once: the release is set but not seen until the
        /// caller steps again.
        /// </summary>
        public void PressR()
        {
            Input.PressKey(Key.R);
            Match.Step();
            Input.EndFrame();
            Input.ReleaseKey(Key.R);
        }

        /// <summary>
        /// Only the turn about the vertical axis, which callers compare exactly before and after an
        /// action.
        /// </summary>
        public static float Heading(Unit u) => u.Transform.EulerAngles.Y;

        /// <summary>Whether every one of <paramref name="p"/>'s units faces <paramref name="target"/> (within a hair).</summary>
        public static bool AllFace(PlayerBase p, Cube target) => p.Units.All(u =>
        {
            // Height is dropped because units ride above the cubes, leaving the direction across
            // the board. A dot product above 0.999 allows about 2.6 degrees of error. With no
            // units the result is true, so a caller may need to check the count too.
            var d = target.Transform.Position - u.Transform.Position;
            d = Vec3.Normalize(new Vec3(d.X, 0f, d.Z));
            return Vec3.Dot(u.Transform.Forward, d) > 0.999f;
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HoldingTheRightButtonOnTheBoardTurnsEveryHumanUnitAndNoOtherIncludingFrozenOnes(bool frozen)
    {
        var rig = new RallyRig();
        var target = rig.Match.Board.At(20, 9);
        var screen = rig.ScreenOf(target);
        // Makes sure the HUD does not cover the point, or the press would never reach the board.
        Assert.False(rig.OverHud(screen));
        FreezeSpell.IsFreezed = frozen;
        // ToArray reads the headings now. A lazy query would be run after the step and compare the
        // new headings with themselves.
        var aiHeadings = rig.Match.Manager.Players.Skip(1).SelectMany(p => p.Units).Select(RallyRig.Heading).ToArray();

        rig.Input.MousePosition = screen;
        rig.Input.PressMouse(MouseButton.Right);
        rig.Match.Step();

        Assert.True(RallyRig.AllFace(rig.Match.Human, target));
        // Two units from the rig and one the match starts with. The count keeps AllFace from
        // passing on an empty list.
        Assert.Equal(3, rig.Match.Human.Units.Count);
        Assert.Equal(aiHeadings, rig.Match.Manager.Players.Skip(1).SelectMany(p => p.Units).Select(RallyRig.Heading).ToArray());
        Assert.False(rig.Rally.IsReady);
        // The flag is static and outlives this rig, so it is cleared for the tests that follow.
        FreezeSpell.IsFreezed = false;
    }

    [Theory]
    [InlineData(0.6f, 0f, 1, false, true)]    // a finger resting on the board
    [InlineData(0.3f, 0f, 1, false, false)]   // lifted too soon: a tap
    [InlineData(0.6f, 40f, 1, false, false)]  // wandering: a drag that pans
    [InlineData(0.6f, 0f, 2, false, false)]   // two fingers: a pinch
    [InlineData(0.6f, 0f, 1, true, false)]    // resting on the HUD
    public void ALongPressOfOneFingerOnTheBoardRalliesThereAndNoOtherGestureDoes(float seconds, float wander, int fingers, bool onHud, bool rallies)
    {
        var rig = new RallyRig();
        var target = rig.Match.Board.At(20, 9);
        var at = onHud ? HudPoint(rig) : rig.ScreenOf(target);
        Assert.Equal(onHud, rig.OverHud(at));
        Cube? sentAt = null;
        // Keeps the cube the rally was sent to, so the last check covers the place as well as the
        // fact. It stays null when no rally happens.
        rig.Rally.Rallied += c => sentAt = c;
        // At 0.02 s a frame, 0.6 s gives 30 and 0.3 s gives 15. Rounding first keeps a quotient
        // just under 30 from being cut to 29.
        int frames = (int)MathF.Round(seconds / MatchFixture.FrameTime);
        for (int f = 0; f <= frames; f++)
        {
            // Phase and delta are the same for a resting and a wandering finger, so position alone
            // tells them apart. Wandering 40 pixels over 30 frames puts the finger 20 pixels along
            // at frame 15.
            var phase = f == 0 ? TouchPhase.Began : TouchPhase.Stationary;
            var p = at + new Vec2(wander * f / frames, 0f);
            var touches = new List<Touch> { new(7, p, Vec2.Zero, phase) };
            if (fingers == 2) touches.Add(new Touch(8, p + new Vec2(200f, 0f), Vec2.Zero, phase));
            rig.Input.SetTouches([.. touches]);
            rig.Match.Step();
        }
        // An empty touch list lifts the fingers, and the extra step catches a rally that would
        // come only on release.
        rig.Input.SetTouches();
        rig.Match.Step();

        Assert.Equal(rallies ? target : null, sentAt);
    }

    /// <summary>
    /// Scans rows from y 700 to 410 and returns the first point over the HUD. It throws when there
    /// is none, so the HUD case cannot quietly run on the open board.
    /// </summary>
    private static Vec2 HudPoint(RallyRig rig)
    {
        for (float y = 700f; y > 400f; y -= 10f)
            for (float x = 20f; x < 1260f; x += 20f)
                if (rig.OverHud(new Vec2(x, y))) return new Vec2(x, y);
        throw new InvalidOperationException("no HUD element near the bottom of the screen");
    }

    public enum RallyCall { DefaultKey, ReboundKey, OldKeyAfterRebinding, PadButton, KeyUnderAnAdvertisement }

    [Theory]
    [InlineData(RallyCall.DefaultKey, true)]
    [InlineData(RallyCall.ReboundKey, true)]
    [InlineData(RallyCall.OldKeyAfterRebinding, false)]
    [InlineData(RallyCall.PadButton, true)]
    [InlineData(RallyCall.KeyUnderAnAdvertisement, false)]
    public void TheRallyAnswersItsBoundKeyAndThePadButNothingBehindAFullScreenAdvertisement(RallyCall call, bool rallies)
    {
        var rig = new RallyRig();
        var store = rig.Match.World.Settings;
        // A null result means the new key was accepted. T must then rally and R must not, which
        // the two rebinding cases check from either side.
        if (call is RallyCall.ReboundKey or RallyCall.OldKeyAfterRebinding)
            Assert.Null(Velmora.Shell.KeyBindings.Rebind(store, Velmora.Shell.MatchAction.Rally, Key.T));
        if (call == RallyCall.KeyUnderAnAdvertisement)
        {
            // Initialising, loading and showing each get a frame before the next request.
            // IsShowing proves the advertisement is up, so a refused key cannot be explained by
            // one that never appeared.
            var ads = rig.Match.World.Ads;
            ads.Initialize("velmora-test", true, null);
            rig.Match.Step();
            ads.Load("Interstitial");
            rig.Match.Step();
            ads.Show("Interstitial");
            rig.Match.Step();
            Assert.True(ads.IsShowing);
        }
        // Ready beforehand, so a false IsReady after the step can be put down to this one input.
        Assert.True(rig.Rally.IsReady);

        if (call == RallyCall.PadButton) rig.Input.PressPad(RallyInput.RallyPadButton);
        else rig.Input.PressKey(call == RallyCall.ReboundKey ? Key.T : Key.R);
        rig.Match.Step();
        rig.Input.EndFrame();

        Assert.Equal(rallies, !rig.Rally.IsReady);
        Velmora.Shell.KeyBindings.ResetAll(store);
    }

    /// <summary>
    /// The second press comes about 0.04 s later than the wait alone, counting the frames of both
    /// clicks. Waiting 0.2 s less than the cooldown is therefore still some 0.16 s too early, while
    /// 0.1 s more is clearly past it.
    /// </summary>
    [Theory]
    [InlineData(RallyTemplate.CooldownSeconds - 0.2f, false)]
    [InlineData(RallyTemplate.CooldownSeconds + 0.1f, true)]
    public void ASecondRallyWaitsOutTheCooldown(float wait, bool turnsAgain)
    {
        var rig = new RallyRig();
        var first = rig.Match.Board.At(20, 9);
        var second = rig.Match.Board.At(6, 14);
        rig.RightClick(rig.ScreenOf(first));
        Assert.True(RallyRig.AllFace(rig.Match.Human, first));

        rig.Match.Seconds(wait);
        rig.RightClick(rig.ScreenOf(second));
        // The units ran on meanwhile, so only a fresh rally can make them all face the second cube.
        Assert.Equal(turnsAgain, RallyRig.AllFace(rig.Match.Human, second));
    }

    [Fact]
    public void TheCooldownStandsStillWhileTheGameIsPausedAndARallyIsRefusedThen()
    {
        var rig = new RallyRig();
        rig.RightClick(rig.ScreenOf(rig.Match.Board.At(20, 9)));
        float left = rig.Rally.CooldownLeft;
        Time.timeScale = 0f;
        // Time is passed by frame count and then by seconds, the second for longer than a whole
        // cooldown, and neither may move the value.
        rig.Match.Step(100);
        Assert.Equal(left, rig.Rally.CooldownLeft);
        rig.Match.Seconds(RallyTemplate.CooldownSeconds + 1f);
        Assert.Equal(left, rig.Rally.CooldownLeft);
        Time.timeScale = 1f;
        rig.Match.Seconds(RallyTemplate.CooldownSeconds);
        Assert.True(rig.Rally.IsReady);
        Time.timeScale = 0f;
        // RallyAt is called directly, so the refusal comes from the rally itself and not from the
        // input code. IsReady staying true shows that a refused call costs no cooldown.
        Assert.False(rig.Rally.RallyAt(rig.Match.Board.At(6, 14)));
        Assert.True(rig.Rally.IsReady);
    }

    [Fact]
    public void ARightPressOverTheHudAimsAtNothingUnderIt()
    {
        var rig = new RallyRig();
        // A cube drawn under a HUD element (the upgrade panel or the spell bar covers part of the board).
        var hidden = rig.Match.Board.CubeList.First(c => rig.OverHud(rig.ScreenOf(c)) && Raycaster.Instance.PickAt(rig.ScreenOf(c)) == c);
        var headings = rig.Match.Human.Units.Select(RallyRig.Heading).ToArray();

        // The raycaster does pick the hidden cube at this point, so only the check for the HUD can
        // stop the rally.
        rig.RightClick(rig.ScreenOf(hidden));

        Assert.Equal(headings, rig.Match.Human.Units.Select(RallyRig.Heading).ToArray());
        Assert.True(rig.Rally.IsReady);
    }

    [Fact]
    public void ARightClickPressedAndReleasedBetweenTwoFramesStillRallies()
    {
        var rig = new RallyRig();
        var target = rig.Match.Board.At(20, 9);
        rig.Input.MousePosition = rig.ScreenOf(target);
        // With no step in between, the button is already up when the match looks. The rally has to
        // answer the press itself, not a button found held down.
        rig.Input.PressMouse(MouseButton.Right);
        rig.Input.ReleaseMouse(MouseButton.Right);
        rig.Match.Step();
        Assert.True(RallyRig.AllFace(rig.Match.Human, target));
    }

    [Fact]
    public void TheKeyAimsAtThePointerAndTheButtonAtTheMiddleOfTheView()
    {
        var rig = new RallyRig();
        var atPointer = rig.Match.Board.At(20, 9);
        rig.Input.MousePosition = rig.ScreenOf(atPointer);
        rig.PressR();
        Assert.True(RallyRig.AllFace(rig.Match.Human, atPointer));

        rig.Match.Seconds(RallyTemplate.CooldownSeconds + 0.1f);
        // Half of 1280 by 720. The cube is picked after the wait, so it is the one in the middle
        // when the button is clicked, while the pointer still rests where the first cube was aimed
        // at.
        var middle = Raycaster.Instance.PickAt(new Vec2(640f, 360f));
        Assert.NotNull(middle);
        var button = rig.Match.Hud.SceneObject.Transform.Find(RallyTemplate.ButtonName)!.SceneObject.GetComponent<Button>()!;
        Assert.True(button.interactable);
        button.Click();
        Assert.True(RallyRig.AllFace(rig.Match.Human, middle!));
        // The units turn within Click, but the button is expected to go dead only after the next
        // frame.
        rig.Match.Step();
        Assert.False(button.interactable);
    }

    [Fact]
    public void TheRallyingAutopilotSendsItsUnitsAtTheNearestEnemyCastle()
    {
        var rig = new RallyRig();
        var human = rig.Match.Human;
        var pilot = human.SceneObject.AddComponent<Autopilot>(_ => { });
        pilot.Init(human, AiPlayer.DefaultTimeToActRange);
        pilot.rallies = true;
        rig.Match.Step();

        // (14, 12) is nearer to the home castle at (3, 2) than (30, 20).
        var nearest = rig.Match.Board.At(14, 12);
        // Confirms the cell really received a castle. In cells, its squared distance from home is
        // 11² + 10² = 221, against 27² + 18² = 1053 for the other.
        Assert.IsAssignableFrom<CastleCube>(nearest);
        Assert.True(RallyRig.AllFace(human, nearest));
        Assert.False(rig.Rally.IsReady);
    }
}
