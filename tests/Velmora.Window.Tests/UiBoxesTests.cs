/*
 * Checks that boxes and labels drawn from a cached picture look as they do when drawn layer by
 * layer or glyph by glyph. The box tests first read a painted pixel array directly, with no
 * window, then compare screen pixels from successive frames of one renderer. The label test
 * switches the same renderer between the two ways of drawing and compares whole frames. The screen
 * tests open a hidden window before creating the renderer, and dispose of the renderer before
 * closing the window, because its textures belong to that window's graphics context.
 */
using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using EImage = Velmora.Engine.Image;

namespace Velmora.Window.Tests;

public class UiBoxesTests
{
    private static readonly Color Fill = new((byte)40, (byte)60, (byte)200, (byte)255);
    private static readonly Color Shadow = new((byte)0, (byte)0, (byte)0, (byte)128);
    private static readonly Color Rim = new((byte)250, (byte)220, (byte)40, (byte)255);

    // A 100 by 40 box, corners of 12, its shadow 4 right and 6 down, a rim of 3 and a gloss.
    private static readonly BoxLook Look = new(100, 40, 12f, BoxLook.Pack(Fill), BoxLook.Pack(Shadow), 4, 6, 60, BoxLook.Pack(Rim), 3f);

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# rejects a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum Expect { Fill, Rim, Shadow, Clear, Lighter }

    /// <summary>
    /// The points are in box coordinates, from the box's top-left corner. With a radius of 12,
    /// (1,1) lies about 15 from the corner's centre at (12,12), so it is outside the curve, and the
    /// shadow only starts at (4,6).
    /// </summary>
    [Theory]
    [InlineData(50, 30, Expect.Fill)]       // the middle of the box, under the gloss band
    [InlineData(50, 1, Expect.Rim)]         // inside the top edge
    [InlineData(1, 20, Expect.Rim)]         // inside the left edge
    [InlineData(1, 1, Expect.Clear)]        // past the rounded top-left corner, where no shadow reaches
    [InlineData(102, 25, Expect.Shadow)]    // right of the box, where only its shadow reaches
    [InlineData(50, 10, Expect.Lighter)]    // the gloss over the upper part
    public void A_box_picture_holds_each_layer_where_the_layered_box_drew_it(int x, int y, Expect expect)
    {
        // The canvas is the box widened by the shadow's offset: 100 + 4 by 40 + 6. A shadow going
        // right and down leaves the box at the canvas origin.
        var (w, h, bx, by) = Look.Canvas();
        Assert.Equal((104, 46, 0, 0), (w, h, bx, by));
        // Rows run top first and are as wide as the canvas, not the box, so the stride is w.
        var p = Look.Paint()[(y + by) * w + x + bx];
        switch (expect)
        {
            case Expect.Fill: Assert.Equal(new Rgba32(Fill.R, Fill.G, Fill.B, 255), p); break;
            case Expect.Rim: Assert.Equal(new Rgba32(Rim.R, Rim.G, Rim.B, 255), p); break;
            // The shadow keeps its own alpha of 128 in the picture; it is blended with the
            // background only when the picture is drawn.
            case Expect.Shadow: Assert.Equal(new Rgba32(0, 0, 0, 128), p); break;
            case Expect.Clear: Assert.Equal(0, p.a); break;
            case Expect.Lighter:
                Assert.Equal(255, p.a);
                Assert.True(p.r > Fill.R && p.g > Fill.G && p.b > Fill.B, $"{p} is no lighter than the fill");
                break;
        }
    }

    [Fact]
    public void A_shadow_up_and_left_widens_the_picture_on_that_side_and_the_box_moves_in_by_as_much()
    {
        // Five more columns on the left and two more rows on top give 105 by 42, with the box
        // starting at (5,2). Box point (50,30) is then read at canvas (55,32).
        var look = Look with { ShadowX = -5, ShadowY = -2 };
        var (w, h, bx, by) = look.Canvas();
        Assert.Equal((105, 42, 5, 2), (w, h, bx, by));
        Assert.Equal(new Rgba32(Fill.R, Fill.G, Fill.B, 255), look.Paint()[(30 + by) * w + 50 + bx]);
    }

    [UiDisplayFact]
    public void A_box_drawn_from_its_picture_lands_on_the_pixels_the_layered_box_covered()
    {
        const int w = 320, h = 180;
        var (world, canvas) = UiFrames.ScreenCanvas(w, h);
        var box = RectTransform.Create("box", canvas.Transform).SetSize(160, 80);
        box.SceneObject.AddComponent<EImage>(i =>
        {
            i.color = new Rgba(0.2f, 0.3f, 0.8f, 1f);
            i.cornerRadius = 16;
            i.shadowColor = new Rgba(0f, 0f, 0f, 0.5f);
            // Canvas y points up, so -6 puts the shadow below the box on screen.
            i.shadowOffset = new Vec2(6, -6);
            i.outlineColor = new Rgba(1f, 0.9f, 0.2f, 1f);
            i.outlineWidth = 3;
        });
        UiFrames.OpenHiddenWindow(w, h, "ui boxes test");
        var ui = new UiRenderer();
        try
        {
            Color[] Frame()
            {
                RL.BeginDrawing();
                RL.ClearBackground(new Color(30, 30, 30, 255));
                ui.Draw(world, w, h);
                // Sends the batched draws to the screen buffer; without it the read-back below
                // could miss them.
                Rlgl.DrawRenderBatchActive();
                var shot = RL.LoadImageFromScreen();
                // The box stands in the middle: its centre, inside its rim, its shadow's corner, and past its corner.
                Color[] c = [RL.GetImageColor(shot, 160, 90), RL.GetImageColor(shot, 160, 51), RL.GetImageColor(shot, 243, 110), RL.GetImageColor(shot, 81, 51)];
                RL.UnloadImage(shot);
                RL.EndDrawing();
                return c;
            }
            // The layered reference has to be the first frame, before the box's look has held long
            // enough to be drawn from a picture.
            var layered = Frame();
            Frame();
            var pictured = Frame();
            // The third frame drew the box from its one picture, and the points hit the box's fill, its rim, the shadow and the background.
            Assert.Equal(1, ui.BoxPictures);
            string Seen() => string.Join("; ", layered.Select(c => $"{c.R},{c.G},{c.B}"));
            Assert.True(layered[0].B > 150 && layered[0].R < 80, $"the centre is not the box's fill: {Seen()}");
            Assert.True(layered[1].R > 200 && layered[1].B < 100, $"the top edge is not the rim: {Seen()}");
            // Half-transparent black over the background's 30 gives about 15.
            Assert.True(layered[2].R < 25, $"right of the box is not its shadow: {Seen()}");
            Assert.Equal(30, (int)layered[3].R);
            for (int i = 0; i < layered.Length; i++)
            {
                // Blending one finished picture rounds differently from blending layer after
                // layer, so two steps per channel are allowed.
                Assert.True(Math.Abs(layered[i].R - pictured[i].R) <= 2 && Math.Abs(layered[i].G - pictured[i].G) <= 2 && Math.Abs(layered[i].B - pictured[i].B) <= 2,
                    $"point {i}: layered {layered[i].R},{layered[i].G},{layered[i].B}, from the picture {pictured[i].R},{pictured[i].G},{pictured[i].B}");
            }
        }
        finally
        {
            ui.Dispose();
            RL.CloseWindow();
        }
    }
}

public class UiLabelPictureTests
{
    private const int W = 320, H = 120;

    private static (World world, Text label) Scene(string text)
    {
        var (world, canvas) = UiFrames.ScreenCanvas(W, H);
        var rect = RectTransform.Create("label", canvas.Transform).SetSize(300, 60);
        var label = rect.SceneObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = 24;
            t.color = new Rgba(1f, 0.85f, 0.2f, 1f);
            t.shadowColor = new Rgba(0f, 0f, 0f, 0.6f);
            t.alignment = TextAnchor.MiddleCenter;
        });
        return (world, label);
    }

    private static Color[] Frame(UiRenderer ui, World world) => UiFrames.Draw(ui, world, W, H, new Color(40, 60, 120, 255));

    /// <summary>Mean difference per channel over the screen, and how many pixels the text inked in each.</summary>
    private static (double mean, int inkA, int inkB) Compare(Color[] a, Color[] b)
    {
        long sum = 0;
        int inkA = 0, inkB = 0;
        for (int i = 0; i < a.Length; i++)
        {
            sum += Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B);
            // Red tells letters from the rest: the background has 40 and the shadow only darkens
            // it, while the text has 255. An edge pixel counts once the glyph covers roughly two
            // fifths of it.
            if (a[i].R > 120) inkA++;
            if (b[i].R > 120) inkB++;
        }
        return (sum / (3.0 * a.Length), inkA, inkB);
    }

    [UiDisplayFact]
    public void A_label_from_its_picture_reads_as_drawn_glyph_by_glyph_and_follows_a_change_of_text()
    {
        UiFrames.OpenHiddenWindow(W, H, "ui labels test");
        var ui = new UiRenderer();
        try
        {
            var (world, label) = Scene("Coins 12345");
            // Glyph by glyph first, as the reference for the picture.
            ui.DrawsPictures = false;
            var direct = Frame(ui, world);
            ui.DrawsPictures = true;
            var pictured = Frame(ui, world);
            Assert.Equal(1, ui.LabelPictures);
            var (mean, inkDirect, inkPictured) = Compare(direct, pictured);
            Assert.True(inkDirect > 200, $"the label inked only {inkDirect} pixels");
            // The ink count catches what the mean hides: losing 200 fully inked pixels would raise
            // the mean over this screen by only about 0.8, well under the limit of 2.
            Assert.True(Math.Abs(inkDirect - inkPictured) < inkDirect / 10, $"glyph by glyph {inkDirect} pixels of ink, from the picture {inkPictured}");
            Assert.True(mean < 2.0, $"the picture differs by {mean:0.00} a channel on average");

            // New text: the picture is painted again, not left showing the old number.
            label.text = "Coins 99";
            // Drawn with pictures still on, so this is the first frame after the change and a
            // stale picture would show here.
            var changed = Frame(ui, world);
            ui.DrawsPictures = false;
            var changedDirect = Frame(ui, world);
            var (after, inkNew, inkNewPictured) = Compare(changedDirect, changed);
            Assert.True(after < 2.0 && Math.Abs(inkNew - inkNewPictured) < inkNew / 10, $"after the change: {after:0.00} a channel, ink {inkNew} against {inkNewPictured}");
            // Shows the comparison can tell the texts apart: old against new must differ by more
            // than the picture differs from its own text.
            Assert.True(Compare(direct, changedDirect).mean > after, "the new text looks like the old one");
        }
        finally
        {
            ui.Dispose();
            RL.CloseWindow();
        }
    }
}
