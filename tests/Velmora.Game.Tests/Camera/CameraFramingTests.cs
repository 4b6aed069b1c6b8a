/*
 * Checks how the camera frames the board around the HUD, on matches built by MatchFixture. One
 * test holds pan keys until the camera has run into its limits, then has LandShare sample the free
 * part of the screen and count the points that fall on the board. The other compares that free
 * area with the screen rectangles of the HUD's panels.
 */
using Velmora.Engine;
using Velmora.Game.Tests.Match;
using Velmora.Scenes.Templates;

namespace Velmora.Game.Tests.Camera;

public class CameraFramingTests
{
    /// <summary>Share of a grid of screen points, over the free part of the screen, whose ground lies on the board.</summary>
    private static float LandShare(World world, Vec2 min, Vec2 max)
    {
        // The main camera is the one the fixture's before callback put in the world, so this must
        // run after the fixture is built.
        var cam = Engine.Camera.main!;
        var free = CameraFraming.FreeArea(world, 1280, 720);
        int land = 0, all = 0;
        for (int i = 0; i < 20; i++)
            for (int j = 0; j < 12; j++)
            {
                // Points sit at the centres of a 20 by 12 grid, so none lies on the border of the
                // free area: at i = 0 the offset is a fortieth of its width.
                var p = new Vec2(free.xMin + (i + 0.5f) * free.width / 20f, free.yMin + (j + 0.5f) * free.height / 12f);
                all++;
                // A point with no ground fails the pattern and counts as not land, but stays in
                // the total of 240.
                if (CameraFraming.Ground(cam, p, 0f, 1280, 720) is { } g && g.X >= min.X && g.X <= max.X && g.Z >= min.Y && g.Z <= max.Y) land++;
            }
        return land / (float)all;
    }

    [Theory]
    [InlineData(new[] { Key.A, Key.S })]
    [InlineData(new[] { Key.W, Key.D })]
    [InlineData(new[] { Key.A })]
    [InlineData(new[] { Key.S })]
    public void PanningToAnEdgeOrACornerKeepsAtLeastHalfTheViewOnLand(Key[] keys)
    {
        var input = new SimulatedInput { ScreenWidth = 1280, ScreenHeight = 720, MousePosition = new Vec2(640f, 360f) };
        // 120 by 80 half-unit cells: 59.5 by 39.5 units.
        var m = new MatchFixture(MatchFixture.Rows(120, 80, (60, 40), (10, 10)), before: w =>
        {
            w.Input = input;
            CameraTemplate.Camera.Instantiate(w);
        });
        foreach (var k in keys) input.PressKey(k);
        m.Step(600); // twelve seconds of holding, far past every limit
        float share = LandShare(m.World, Vec2.Zero, new Vec2(59.5f, 39.5f));
        Assert.True(share >= 0.5f, $"only {share:P0} of the view is land");
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void TheFreeAreaLiesBetweenTheHudsPanelsAtEverySize(int w, int h)
    {
        var m = new MatchFixture(MatchFixture.Rows(20, 10, (1, 1), (15, 6)));
        var free = CameraFraming.FreeArea(m.World, w, h);
        var hud = m.Hud.Transform;
        Rect R(string name) => hud.Find(name)!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect(w, h);
        Assert.True(free.xMax <= R("Upgrades").xMin);
        // Screen y grows upwards, so the spell bar's top edge is the lower bound and the progress
        // bar's bottom edge the upper one.
        Assert.True(free.yMin >= R("Spell Bar").yMax);
        Assert.True(free.yMax <= R("Level Progress").yMin);
        Assert.True(free.xMin >= R("Ranking").xMax);
        // An area of no size could pass the four checks above; at 1024x768 this one asks for more
        // than 307.2 pixels each way.
        Assert.True(free.width > w * 0.3f && free.height > h * 0.4f, $"free area {free} is too small at {w}x{h}");
    }
}
