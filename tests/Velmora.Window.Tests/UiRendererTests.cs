/*
 * Draws UI components into a hidden raylib window and checks the line layout or the pixels read
 * back. Each test builds its world first, then calls OpenHiddenWindow, which also creates the
 * renderer, and hands that renderer to CloseWindow in a finally block, so a failed check leaves no
 * window open for the next test. The two attributes copy UiDisplay.Missing into Skip, which turns
 * a machine without a display into skipped tests instead of failed ones.
 */
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using EImage = Velmora.Engine.Image;

namespace Velmora.Window.Tests;

/// <summary>Why a UI test cannot run here: no X or Wayland display; null when there is one.</summary>
internal static class UiDisplay
{
    /// <summary>
    /// Only the two variables are read, and an empty one counts as unset. Either one is enough:
    /// DISPLAY=":99" with no WAYLAND_DISPLAY gives null, and a null Skip lets the test run.
    /// </summary>
    public static string? Missing =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "No display available (run under xvfb-run)." : null;
}

/// <summary>A fact that needs a display (Xvfb in CI); without one it shows up as skipped.</summary>
public sealed class UiDisplayFactAttribute : FactAttribute
{
    public UiDisplayFactAttribute() => Skip = UiDisplay.Missing;
}

/// <summary>A theory that needs a display, skipped as <see cref="UiDisplayFactAttribute"/> is.</summary>
public sealed class UiDisplayTheoryAttribute : TheoryAttribute
{
    public UiDisplayTheoryAttribute() => Skip = UiDisplay.Missing;
}

public class UiRendererTests
{
    /// <summary>
    /// The order matters: raylib reads the hidden flag when InitWindow creates the window, and the
    /// renderer comes last so that an OpenGL context exists by then.
    /// </summary>
    private static UiRenderer OpenHiddenWindow(int width, int height)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(width, height, "ui test");
        return new UiRenderer();
    }

    /// <summary>
    /// The renderer goes first, because CloseWindow destroys the OpenGL context that its GPU
    /// resources would belong to.
    /// </summary>
    private static void CloseWindow(UiRenderer ui)
    {
        ui.Dispose();
        RL.CloseWindow();
    }

    [UiDisplayFact]
    public void WrappedLinesBreakAtTheSpaceAfterAStyledRun()
    {
        var world = new World();
        var label = world.CreateObject("tip").AddComponent<Text>(t => { t.text = "<b>Spawn Unit</b> adds a ball to your army. More balls, more cubes."; t.wrap = true; });
        var ui = OpenHiddenWindow(320, 180);
        try
        {
            // Measuring the first sentence and taking 0.8 of it ties the wrap width to the font in
            // use, so that sentence cannot fit on one line whatever the glyph widths are.
            float whole = ui.Measure("Spawn Unit adds a ball to your army.", FontStyle.Normal, 24f);
            var layout = ui.LayoutOf(label, 24f, whole * 0.8f);
            Assert.Equal(3, layout.lines.Count);
            // The first line goes on past the bold words instead of breaking right after them.
            var first = layout.lines[0];
            // A line is a range (first, count) into layout.pieces. Joining the pieces gives the
            // text without its tags, so the bold run and the plain words after it can be compared
            // as one string.
            var words = string.Concat(Enumerable.Range(first.first, first.count).Select(i => layout.pieces[i].text));
            Assert.StartsWith("Spawn Unit adds", words);
        }
        finally
        {
            CloseWindow(ui);
        }
    }

    [UiDisplayFact]
    public void ASweepWithAPictureShowsThePictureAfterOtherShapes()
    {
        const int w = 320, h = 180;
        var input = new SimulatedInput { ScreenWidth = w, ScreenHeight = h };
        var world = new World(new WorldOptions { Input = input });
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        // A rounded panel first (drawn as triangles), then a full clock sweep of a green picture over it.
        var back = RectTransform.Create("back", canvas.Transform).Stretch(20);
        back.SceneObject.AddComponent<EImage>(i => { i.color = new Rgba(0.2f, 0.2f, 0.3f, 1f); i.cornerRadius = 30; });
        var picture = new Velmora.Engine.Texture2D(8, 8, "green");
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) picture.SetPixel(x, y, new Rgba(0.1f, 0.8f, 0.2f, 1f));
        var sweep = RectTransform.Create("sweep", canvas.Transform).SetSize(200, 200);
        sweep.SceneObject.AddComponent<EImage>(i => { i.sprite = picture; i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.fillAmount = 1f; });

        var ui = OpenHiddenWindow(w, h);
        try
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(40, 40, 40, 255));
            ui.Draw(world, w, h);
            RL.EndDrawing();
            var shot = RL.LoadImageFromScreen();
            // Going by the half scale of a 640x360 window, this one is a quarter: the 200-unit
            // sweep covers 50 pixels, 25 to each side of the centre, so a point 20 right and 20 up
            // is still inside it.
            var c = RL.GetImageColor(shot, w / 2 + 20, h / 2 - 20);
            RL.UnloadImage(shot);
            // The picture's colour is about (26, 204, 51). The panel behind it, about (51, 51,
            // 77), fails on green, and a sweep left plain white fails on red and blue.
            Assert.True(c.G > 150 && c.R < 60 && c.B < 90, $"the sweep shows {c.R},{c.G},{c.B} instead of its picture");
        }
        finally
        {
            CloseWindow(ui);
        }
    }

    [UiDisplayFact]
    public void DrawsPanelsFillsAndLabelsWhereTheLayoutPutsThem()
    {
        const int w = 640, h = 360;
        var input = new SimulatedInput { ScreenWidth = w, ScreenHeight = h };
        var world = new World(new WorldOptions { Input = input });
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        // Reference 1280x720 on a 640x360 window: half scale.
        var panel = RectTransform.Create("panel", canvas.Transform).SetAnchor(new Vec2(0, 1)).SetPivot(new Vec2(0, 1)).SetPosition(20, -20).SetSize(400, 200);
        panel.SceneObject.AddComponent<EImage>(i => { i.color = new Rgba(0.1f, 0.6f, 0.2f, 1f); i.cornerRadius = 24; });
        var label = RectTransform.Create("label", panel.Transform).Stretch(10).SceneObject.AddComponent<Text>(t =>
        {
            t.text = "Coins <color=#FFD700>12.3K</color>";
            t.fontSize = 48;
            t.fontStyle = FontStyle.Bold;
            t.alignment = TextAnchor.UpperLeft;
        });
        var bar = RectTransform.Create("bar", canvas.Transform).SetAnchor(new Vec2(0.5f, 0)).SetPivot(new Vec2(0.5f, 0)).SetPosition(0, 40).SetSize(600, 40);
        bar.SceneObject.AddComponent<EImage>(i => i.color = new Rgba(1, 1, 1, 1));
        var fill = RectTransform.Create("fill", bar.Transform).Stretch().SceneObject.AddComponent<EImage>(i =>
        {
            i.color = new Rgba(0.9f, 0.1f, 0.1f, 1f);
            i.type = ImageType.Filled;
            i.fillAmount = 0.5f;
        });
        var pie = RectTransform.Create("pie", canvas.Transform).SetAnchor(Vec2.One).SetPivot(Vec2.One).SetPosition(-20, -20).SetSize(160, 160);
        pie.SceneObject.AddComponent<EImage>(i => { i.color = new Rgba(0.1f, 0.2f, 0.9f, 1f); i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.fillAmount = 0.25f; });

        var ui = OpenHiddenWindow(w, h);
        try
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(40, 40, 40, 255));
            ui.Draw(world, w, h);
            RL.EndDrawing();
            var shot = RL.LoadImageFromScreen();
            // The picture is saved before the checks below, so it is there to look at when one of
            // them fails.
            var outDir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(outDir);
            RL.ExportImage(shot, Path.Combine(outDir, "ui.png"));

            // Raylib pixels count from the top left; the layout's from the bottom left.
            Color At(float x, float yUp) => RL.GetImageColor(shot, (int)x, h - 1 - (int)yUp);
            // Everything at half scale: the panel is 200x100 pixels 10 pixels from the top left, and so on.
            Assert.Equal(new Color(26, 153, 51, 255), At(100, 270));         // panel body
            // The panel's corner is at (10, 350) and its radius of 24 becomes 12 pixels. This
            // point lies about 15 pixels from the centre of the rounding, so the background shows.
            Assert.Equal(new Color(40, 40, 40, 255), At(11, 349));           // the rounded corner is cut
            // The bar spans x 170 to 470 and y 20 to 40, so a fill of 0.5 ends at x 320, between
            // the two sampled points. Colours are rounded: 0.9 * 255 = 229.5 gives 230.
            Assert.Equal(new Color(230, 26, 26, 255), At(250, 30));          // filled half of the bar
            Assert.Equal(new Color(255, 255, 255, 255), At(400, 30));        // the empty half
            // The pie spans x 550 to 630 and y 270 to 350, with its centre at (590, 310). The
            // three points fall in its upper right, upper left and lower right quarters, and only
            // the first is filled at 0.25.
            Assert.Equal(new Color(26, 51, 230, 255), At(600, 330));         // first quarter of the sweep, top right
            Assert.Equal(new Color(40, 40, 40, 255), At(560, 330));          // the rest stays empty
            Assert.Equal(new Color(40, 40, 40, 255), At(600, 290));
            bool anyGold = false;
            // Searches the upper part of the label's box for one gold pixel, since the exact place
            // of a glyph depends on the font. White letters fail on blue and the green panel fails
            // on red.
            for (int x = 15; x < 205 && !anyGold; x++)
                for (int y = 300; y < 345 && !anyGold; y++)
                {
                    var c = At(x, y);
                    anyGold = c.R > 200 && c.G > 150 && c.B < 80;
                }
            Assert.True(anyGold, "the marked-up part of the label is drawn in its colour");
            RL.UnloadImage(shot);
        }
        finally
        {
            CloseWindow(ui);
        }
    }
}
