/*
 * Checks the overview map against a running match: the texture that mirrors the board, the castle
 * dots, clicks and the frame around the camera's view. Each test builds its own MapRig, which puts
 * simulated input and a camera into the world, steps the match once and then finds the map in the
 * HUD. OnMap turns a board cell into a screen point and Looked turns the camera's view back into a
 * board position, so a click can be followed from end to end.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scenes.Templates;

namespace Velmora.Game.Tests.Hud;

public class OverviewMapTests
{
    private sealed class MapRig
    {
        public MapRig()
        {
            // A 40 by 24 board with a bay of water at its top left corner.
            var rows = MatchFixture.Rows(40, 24, (3, 2), (30, 20));
            // Rows run from the top down while cell y runs up, so rows 0 to 3 are y 23 to 20; the
            // texel (1, 22) comes from row 1 and lies in the bay.
            for (int row = 0; row < 4; row++) rows[row] = new string('.', 6) + rows[row][6..];
            Match = new MatchFixture(rows, before: w =>
            {
                w.Input = Input;
                Camera = CameraTemplate.Camera.Instantiate(w);
            });
            Match.Step();
            Map = Match.Hud.SceneObject.GetComponentInChildren<OverviewMap>()!;
        }

        public SimulatedInput Input { get; } = new() { ScreenWidth = 1280, ScreenHeight = 720, MousePosition = new Vec2(640f, 360f) };
        public MatchFixture Match { get; }
        public CameraController Camera { get; private set; } = null!;
        public OverviewMap Map { get; }

        public Rgba Texel(int x, int y) => Map.Texture!.GetPixel(x, y);

        /// <summary>The screen point over the middle of board cell (x, y) on the map.</summary>
        public Vec2 OnMap(int x, int y)
        {
            var r = Map.ScreenRect()!.Value;
            // Half a cell is added to hit the middle: on the 40 by 24 board, cell (30, 18) lies at
            // 30.5 / 40 = 0.7625 of the map's width.
            return new Vec2(r.xMin + (x + 0.5f) / Match.Board.GridWidth * r.width, r.yMin + (y + 0.5f) / Match.Board.GridHeight * r.height);
        }

        /// <summary>The board cell under the middle of the free view.</summary>
        public Vec2 Looked()
        {
            var free = CameraFraming.FreeArea(Match.World, 1280, 720);
            var g = CameraFraming.Ground(Camera.SceneObject.GetComponent<Engine.Camera>()!, free.center, 0f, 1280, 720)!.Value;
            return new Vec2(g.X / Match.Board.mapScale, g.Z / Match.Board.mapScale);
        }
    }

    /// <summary>
    /// Compares red, green and blue only, so a difference in alpha does not fail a test.
    /// </summary>
    private static void AssertColour(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R8, actual.R8);
        Assert.Equal(expected.G8, actual.G8);
        Assert.Equal(expected.B8, actual.B8);
    }

    [Fact]
    public void EveryCellShowsItsOwnersColourUnownedLandAndWaterApartAndChangesReachTheNextRepaint()
    {
        var rig = new MapRig();
        var human = rig.Match.Human;
        var ai = rig.Match.Ai();
        Assert.Equal(rig.Match.Board.GridWidth, rig.Map.Texture!.Width);
        Assert.Equal(rig.Match.Board.GridHeight, rig.Map.Texture.Height);

        AssertColour(human.PlayerColors.tileColor, rig.Texel(3, 2));
        AssertColour(ai.PlayerColors.tileColor, rig.Texel(30, 20));
        AssertColour(CubeTemplate.LandColor, rig.Texel(20, 10));
        AssertColour(OverviewTemplate.WaterColor, rig.Texel(1, 22));

        int version = rig.Map.Texture.Version;
        rig.Match.Board.At(20, 10).Conquer(ai, null);
        rig.Match.Board.At(21, 10).Conquer(human, null);
        // Two refresh periods leave time for a repaint after the conquests.
        rig.Match.Seconds(OverviewTemplate.RefreshSeconds * 2f);
        AssertColour(ai.PlayerColors.tileColor, rig.Texel(20, 10));
        AssertColour(human.PlayerColors.tileColor, rig.Texel(21, 10));
        Assert.NotEqual(version, rig.Map.Texture.Version);

        // Nothing changed: no new upload.
        version = rig.Map.Texture.Version;
        rig.Map.Refresh();
        Assert.Equal(version, rig.Map.Texture.Version);
    }

    [Fact]
    public void EachStandingCastleHasADotInItsPlayersColour()
    {
        var rig = new MapRig();
        var shown = rig.Map.castleMarks.Where(m => m.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(2, shown.Length);
        Assert.Contains(shown, m => m.color.R8 == rig.Match.Human.PlayerColors.unitColor.R8 && m.color.B8 == rig.Match.Human.PlayerColors.unitColor.B8);
    }

    [Theory]
    [InlineData(30, 18, false)]
    [InlineData(20, 12, false)]
    [InlineData(8, 20, false)]
    [InlineData(30, 18, true)]
    public void AClickOnTheMapMovesTheViewThereAndDoesNotDragTheBoard(int x, int y, bool downAndUpInOneFrame)
    {
        var rig = new MapRig();
        var start = rig.Looked();
        // The view must start well away from the target, or the closing check for less than 1.5
        // cells could pass without the click moving anything.
        Assert.True(Vec2.Distance(start, new Vec2(x, y)) > 4f);

        rig.Input.MousePosition = rig.OnMap(x, y);
        rig.Input.PressMouse(MouseButton.Left);
        // A slow click spreads press and release over two steps; a quick one has both waiting in
        // the same step and must move the view too.
        if (!downAndUpInOneFrame)
        {
            rig.Match.Step();
            rig.Input.EndFrame();
        }
        rig.Input.ReleaseMouse(MouseButton.Left);
        rig.Match.Step();
        rig.Input.EndFrame();

        Assert.True(Vec2.Distance(rig.Looked(), new Vec2(x, y)) < 1.5f, $"looking at {rig.Looked()}");
    }

    [Fact]
    public void TheViewFrameCoversTheCellTheCameraLooksAt()
    {
        var rig = new MapRig();
        rig.Match.Step();
        var frame = rig.Map.viewFrame!.RectTransform!;
        var r = rig.Map.ScreenRect()!.Value;
        var looked = rig.Looked();
        // Measured from the map's own corner, so r.xMin and r.yMin are left out, to compare with
        // the frame's anchored position.
        var p = new Vec2(looked.X / rig.Match.Board.GridWidth * r.width, looked.Y / rig.Match.Board.GridHeight * r.height);
        var lo = frame.anchoredPosition;
        var hi = lo + frame.sizeDelta;
        Assert.InRange(p.X, lo.X, hi.X);
        Assert.InRange(p.Y, lo.Y, hi.Y);
        // A frame as wide as the map would pass the range checks wherever the camera looked, so it
        // must also be narrower.
        Assert.True(frame.sizeDelta.X < r.width && frame.sizeDelta.X > 0f);
    }
}
