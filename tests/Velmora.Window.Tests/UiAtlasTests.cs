using Raylib_cs;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using EImage = Velmora.Engine.Image;
using ETexture = Velmora.Engine.Texture2D;

namespace Velmora.Window.Tests;

public class UiSpritePictureTests
{
    // A 4 by 4 texture whose every texel differs; engine rows run bottom-up.
    private static ETexture Texture(bool point)
    {
        var t = new ETexture(4, 4) { pointFilter = point };
        for (int i = 0; i < 16; i++) t.pixels[i] = new Rgba32((byte)(i * 16), (byte)(255 - i * 16), (byte)(i * 7), 255);
        return t;
    }

    private static Rgba32 TopDown(ETexture t, int col, int row) => t.pixels[(t.Height - 1 - row) * t.Width + col];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sprite_drawn_texel_for_pixel_at_whole_pixels_is_its_texels_top_row_first(bool point)
    {
        var t = Texture(point);
        var look = new SpriteLook(t, t.Version, 10f, 20f, 4f, 4f, 0f, 0f, 4f, 4f);
        Assert.Equal((10, 20, 4, 4), look.Pixels());
        var p = look.Paint();
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 4; col++)
                Assert.Equal(TopDown(t, col, row), p[row * 4 + col]);
    }

    [Fact]
    public void A_sprite_at_a_fraction_of_a_pixel_covers_the_pixels_whose_centres_it_covers_and_blends_its_texels_between()
    {
        var t = Texture(point: false);
        // Half a pixel left of whole: the first centre covered is 9.5, on the left edge (GL's fill rule takes it), and the
        // next, 10.5, lies a texel in, on the border of texels 0 and 1: half of each.
        var look = new SpriteLook(t, t.Version, 9.5f, 20f, 4f, 4f, 0f, 0f, 4f, 4f);
        Assert.Equal((9, 20, 4, 4), look.Pixels());
        var p = look.Paint();
        var a = TopDown(t, 0, 0);
        var b = TopDown(t, 1, 0);
        Assert.InRange(p[1].r, (a.r + b.r) / 2 - 1, (a.r + b.r) / 2 + 1);
        Assert.InRange(p[1].g, (a.g + b.g) / 2 - 1, (a.g + b.g) / 2 + 1);
    }

    [Fact]
    public void A_point_filtered_sprite_drawn_twice_its_size_repeats_each_texel_over_two_by_two_pixels()
    {
        var t = Texture(point: true);
        var look = new SpriteLook(t, t.Version, 0f, 0f, 8f, 8f, 0f, 0f, 4f, 4f);
        var p = look.Paint();
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                Assert.Equal(TopDown(t, x / 2, y / 2), p[y * 8 + x]);
    }
}

public class UiAtlasTests
{
    private static unsafe UiAtlas.Slot Put(UiAtlas atlas, int w, int h, Rgba32 colour, bool expect = true)
    {
        var pixels = Enumerable.Repeat(colour, w * h).ToArray();
        bool put;
        UiAtlas.Slot slot;
        fixed (Rgba32* p = pixels) put = atlas.TryPut(w, h, p, out slot);
        Assert.Equal(expect, put);
        return slot;
    }

    [UiDisplayFact]
    public void A_full_atlas_starts_over_only_when_most_of_it_is_let_go_and_old_slots_stop_holding()
    {
        UiFrames.OpenHiddenWindow(64, 64, "ui atlas test");
        var atlas = new UiAtlas(32);
        try
        {
            var red = new Rgba32(220, 20, 20, 255);
            var green = new Rgba32(20, 200, 40, 255);
            var first = Put(atlas, 20, 20, red);
            // No room for a second 20 by 20, but the first is under half the atlas: it starts over for the second.
            var second = Put(atlas, 20, 20, green);
            Assert.Equal(1, atlas.Restarts);
            Assert.False(atlas.Holds(first));
            Assert.True(atlas.Holds(second));

            RL.BeginDrawing();
            RL.ClearBackground(new Color(0, 0, 0, 255));
            atlas.Draw(second, 5, 7, Color.White);
            Rlgl.DrawRenderBatchActive();
            var shot = RL.LoadImageFromScreen();
            var inside = RL.GetImageColor(shot, 14, 16);
            var outside = RL.GetImageColor(shot, 26, 16);
            RL.UnloadImage(shot);
            RL.EndDrawing();
            Assert.Equal((green.r, green.g, green.b), (inside.R, inside.G, inside.B));
            Assert.Equal(0, outside.G);

            // Most of the atlas in use: a picture that does not fit is refused, and the one in use keeps its place.
            atlas.Release(second);
            var big = Put(atlas, 30, 30, red);
            Put(atlas, 10, 10, green, expect: false);
            Assert.True(atlas.Holds(big));
            Assert.Equal(2, atlas.Restarts);
        }
        finally
        {
            atlas.Dispose();
            RL.CloseWindow();
        }
    }
}

public class UiGroupTests
{
    private const int W = 320, H = 200;

    /// <summary>A see-through panel with rows, each a box with a button and a label, over a coloured screen.</summary>
    private static (World world, Text label) Panel()
    {
        var (world, canvas) = UiFrames.ScreenCanvas(W, H);
        var panel = RectTransform.Create("panel", canvas.Transform).SetSize(260, 160);
        panel.SceneObject.AddComponent<EImage>(i =>
        {
            i.color = new Rgba(0.1f, 0.12f, 0.2f, 0.8f);
            i.cornerRadius = 14;
            i.shadowColor = new Rgba(0f, 0f, 0f, 0.3f);
            i.shadowOffset = new Vec2(0, -4);
            i.outlineColor = new Rgba(1f, 1f, 1f, 0.2f);
            i.outlineWidth = 2;
        });
        Text? first = null;
        for (int k = 0; k < 3; k++)
        {
            var row = RectTransform.Create($"row {k}", panel.Transform).SetSize(240, 44);
            row.anchoredPosition = new Vec2(0, 50 - k * 50);
            row.SceneObject.AddComponent<EImage>(i => { i.color = new Rgba(0.2f, 0.25f, 0.4f, 0.9f); i.cornerRadius = 10; });
            var button = RectTransform.Create("button", row.Transform).SetSize(70, 32);
            button.anchoredPosition = new Vec2(75, 0);
            button.SceneObject.AddComponent<EImage>(i => { i.color = new Rgba(0.3f, 0.8f, 0.35f, 1f); i.cornerRadius = 8; i.gloss = 1f; });
            var text = RectTransform.Create("label", row.Transform).SetSize(140, 30);
            text.anchoredPosition = new Vec2(-40, 0);
            var label = text.SceneObject.AddComponent<Text>(t => { t.text = $"Row {k} 123"; t.fontSize = 20; t.color = new Rgba(1f, 0.9f, 0.4f, 1f); t.shadowColor = new Rgba(0f, 0f, 0f, 0.5f); });
            first ??= label;
        }
        return (world, first!);
    }

    private static Color[] Frame(UiRenderer ui, World world) => UiFrames.Draw(ui, world, W, H, new Color(200, 120, 60, 255));

    /// <summary>The largest difference of any channel of any pixel.</summary>
    private static int Worst(Color[] a, Color[] b)
    {
        int worst = 0;
        for (int i = 0; i < a.Length; i++)
            worst = Math.Max(worst, Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B))));
        return worst;
    }

    /// <summary>Frames until the panel comes from its texture (at most a second's worth); the last of them.</summary>
    private static Color[] UntilFromTexture(UiRenderer ui, World world)
    {
        for (int n = 0; n < 60; n++)
        {
            var f = Frame(ui, world);
            if (ui.GroupsFromTexture == 1) return f;
        }
        Assert.Fail("the panel was never drawn from its texture");
        return [];
    }

    [UiDisplayFact]
    public void A_panel_from_its_texture_looks_as_drawn_layer_by_layer_and_shows_a_changed_label_at_once()
    {
        UiFrames.OpenHiddenWindow(W, H, "ui group test");
        var ui = new UiRenderer();
        try
        {
            var (world, label) = Panel();
            // The pictures drawn one by one (painted once their looks held two frames), then the panel as a group.
            ui.DrawsGroups = false;
            Frame(ui, world);
            Frame(ui, world);
            var oneByOne = Frame(ui, world);
            Assert.Equal(0, ui.GroupsFromTexture);
            ui.DrawsGroups = true;
            var grouped = UntilFromTexture(ui, world);
            // The see-through panel over the orange screen: its texture, laid over it, gives what its layers gave.
            Assert.True(Worst(oneByOne, grouped) <= 3, $"from the texture a channel differs by {Worst(oneByOne, grouped)} from the pictures drawn one by one");

            label.text = "Row 0 98765";
            var changed = Frame(ui, world);
            ui.DrawsGroups = false;
            var changedOneByOne = Frame(ui, world);
            ui.DrawsGroups = true;
            Assert.True(Worst(grouped, changed) > 60, "the frame after the change still shows the old label");
            Assert.True(Worst(changedOneByOne, changed) <= 3, $"the frame after the change differs by {Worst(changedOneByOne, changed)} from the new label drawn one by one");
            // Settled again: from a texture rendered again, with the new label.
            var regrouped = UntilFromTexture(ui, world);
            Assert.True(Worst(changedOneByOne, regrouped) <= 3, $"the texture rendered again differs by {Worst(changedOneByOne, regrouped)}");

            // A row moved: the very same pictures in other places, so nothing is painted; the panel still follows.
            label.SceneObject.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.anchoredPosition += new Vec2(12f, 0f);
            var moved = Frame(ui, world);
            ui.DrawsGroups = false;
            var movedOneByOne = Frame(ui, world);
            ui.DrawsGroups = true;
            Assert.True(Worst(regrouped, movedOneByOne) > 60, "moving the row changed nothing on the screen");
            Assert.True(Worst(movedOneByOne, moved) <= 3, $"after the move the panel differs by {Worst(movedOneByOne, moved)} from its pictures one by one");
            Assert.True(Worst(movedOneByOne, UntilFromTexture(ui, world)) <= 3, "the panel's texture rendered after the move does not show the row moved");
        }
        finally
        {
            ui.Dispose();
            RL.CloseWindow();
        }
    }
}

public class UiLabelSizeTests
{
    [UiDisplayFact]
    public void A_label_shrunk_to_fit_takes_a_whole_pixel_size_that_still_fits()
    {
        UiFrames.OpenHiddenWindow(200, 100, "ui label size test");
        var ui = new UiRenderer();
        try
        {
            var world = new World();
            var label = world.CreateObject("name").AddComponent<Text>(t => { t.text = "Coins Per Cube"; t.shrinkToFit = true; });
            var layout = ui.LayoutOf(label, 20f, 123f);
            Assert.True(layout.size < 20f, $"the label was not shrunk ({layout.size})");
            Assert.Equal(MathF.Round(layout.size), layout.size);
            Assert.True(layout.lines[0].width <= 123f, $"at {layout.size} px the label is {layout.lines[0].width} px wide in 123");
            Assert.True(ui.Measure("Coins Per Cube", FontStyle.Normal, layout.size + 1f) > 123f, "a size a pixel larger would fit too");
        }
        finally
        {
            ui.Dispose();
            RL.CloseWindow();
        }
    }
}
