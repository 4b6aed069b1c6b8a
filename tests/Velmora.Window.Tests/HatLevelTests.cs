/*
 * Checks the coarse make of each hat, the mesh with fewer triangles used for small copies. One
 * test asks MeshPass.DrawnMesh which mesh it picks around the size limit. The other draws both
 * makes in a hidden window at that limit from three sides, then compares the pixels as a whole and
 * colour by colour. Draw takes the pictures, and Parts and Same reduce them to counts, middles and
 * tolerances.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Raylib;
using RL = Raylib_cs.Raylib;
using EngineMesh = Velmora.Engine.Mesh;

namespace Velmora.Window.Tests;

public class HatLevelTests
{
    public static TheoryData<string> Kinds => new() { "cat ears", "party hat", "sunglasses", "horns", "top hat", "propeller cap", "viking helmet", "halo", "crown" };

    /// <summary>
    /// A name without its own arm falls through to the crown, so a new entry in Kinds needs an arm
    /// here or it would test the crown twice.
    /// </summary>
    private static EngineMesh Make(string kind) => kind switch
    {
        "cat ears" => Hats.CatEars(),
        "party hat" => Hats.PartyHat(),
        "sunglasses" => Hats.Sunglasses(),
        "horns" => Hats.Horns(),
        "top hat" => Hats.TopHat(),
        "propeller cap" => Hats.PropellerCap(),
        "viking helmet" => Hats.VikingHelmet(),
        "halo" => Hats.Halo(),
        _ => Hats.Crown(),
    };

    private const int Size = 64;

    // Both makes drawn in their own colours, seen from above and in front as the board camera sees a unit,
    // the whole hat as big on screen as the largest copy the coarse make is drawn for.
    private static Color[] Draw(GpuResources gpu, Material material, EngineMesh mesh, float radius, float yaw)
    {
        // In an orthographic view FovY is the visible height in world units, so the hat's radius
        // comes out as CoarseBelowPixels pixels. With a limit of 10 and a radius of 1, 6.4 units
        // fill 64 pixels, which is 10 pixels per unit.
        var camera = new Camera3D
        {
            Target = Vector3.Zero,
            Position = new Vector3(MathF.Sin(yaw) * 6f, 7f, MathF.Cos(yaw) * 6f),
            Up = Vector3.UnitY,
            FovY = radius * Size / Hats.CoarseBelowPixels,
            Projection = CameraProjection.Orthographic,
        };
        RL.BeginDrawing();
        RL.ClearBackground(new Color(30, 120, 60, 255));
        RL.BeginMode3D(camera);
        RL.DrawMesh(gpu.Mesh(mesh), material, Matrix4x4.Identity);
        RL.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        // The screen must be read before EndDrawing swaps the buffers. The image is raylib's own
        // memory and is freed once its pixels are copied.
        var shot = RL.LoadImageFromScreen();
        var pixels = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++) pixels[y * Size + x] = RL.GetImageColor(shot, x, y);
        RL.UnloadImage(shot);
        RL.EndDrawing();
        return pixels;
    }

    /// <summary>
    /// The limit itself already counts as large: 9.9 gives the coarse make, 10 the full one.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    [InlineData(float.PositiveInfinity, false)]
    public void EveryCopyIsDrawnCoarseOnlyWhenEvenTheLargestIsUnderTheSize(float largestPixels, bool coarse)
    {
        var hat = Hats.TopHat();
        Assert.Equal(Hats.CoarseBelowPixels, hat.coarseBelowPixels);
        Assert.Same(coarse ? hat.coarse : hat, MeshPass.DrawnMesh(hat, largestPixels));
        // A mesh without a coarse make draws as itself at any size.
        Assert.Same(hat.coarse, MeshPass.DrawnMesh(hat.coarse!, 0f));
    }

    [UiDisplayTheory]
    [MemberData(nameof(Kinds))]
    public void TheCoarseMakeCoversTheSamePixelsInTheSameColoursAtTheLargestSizeItIsDrawn(string kind)
    {
        var hat = Make(kind);
        Assert.NotNull(hat.coarse);
        Assert.True(hat.coarse.triangles.Length < hat.triangles.Length, $"{kind}: the coarse make has no fewer triangles");
        // The vertex farthest from the mesh's origin sets the radius.
        float radius = MathF.Sqrt(hat.vertices.Max(v => v.LengthSquared()));
        // The window comes first because the GPU resources and the material need its GL context;
        // for the same reason they are disposed before it closes.
        UiFrames.OpenHiddenWindow(Size, Size, "hat levels test");
        var gpu = new GpuResources();
        var material = RL.LoadMaterialDefault();
        try
        {
            foreach (float yaw in new[] { 0f, 0.7f, 2.2f })
            {
                var full = Draw(gpu, material, hat, radius, yaw);
                var coarse = Draw(gpu, material, hat.coarse, radius, yaw);
                // The hat is centred and small against the window, so the corner pixel shows plain
                // background.
                var background = full[0];
                int covered = full.Count(c => !Same(c, background));
                int differ = Enumerable.Range(0, full.Length).Count(i => !Same(full[i], coarse[i]));
                // Guards the next check, which an empty picture would pass with 0 differing pixels
                // out of 0.
                Assert.True(covered > 12, $"{kind}: the hat covers only {covered} pixels");
                // Outlines move by a pixel here and there; a part missing, moved or repainted shows as a colour
                // that loses its pixels or leaves its place.
                Assert.True(differ * 4 <= covered, $"{kind} turned {yaw}: {differ} of its {covered} pixels differ");
                // Parts groups colours into steps of 16 per channel, so 16 to 31 fall together and
                // 32 starts the next group. Colours with fewer than 4 pixels at full detail are
                // not judged.
                var coarseParts = Parts(coarse, background);
                foreach (var (colour, (n, at)) in Parts(full, background).Where(p => p.Value.n >= 4))
                {
                    // A colour missing from the coarse picture yields a count of 0 and fails the
                    // next check, since the allowance is two fifths of n plus one pixel: for n =
                    // 20, m may be 11 to 29.
                    var (m, coarseAt) = coarseParts.GetValueOrDefault(colour);
                    Assert.True(Math.Abs(m - n) * 5 <= n * 2 + 5, $"{kind} turned {yaw}: {colour} covers {n} pixels at full detail, {m} coarse");
                    Assert.True(Vector2.Distance(at, coarseAt) <= 1.5f, $"{kind} turned {yaw}: {colour} sits {Vector2.Distance(at, coarseAt):F1} pixels away from where full detail put it");
                }
            }
        }
        finally
        {
            gpu.Dispose();
            RL.CloseWindow();
        }
    }

    // Pixels of each colour (a part's paint, unlit) and their middle.
    private static Dictionary<(int, int, int), (int n, Vector2 at)> Parts(Color[] pixels, Color background) =>
        Enumerable.Range(0, pixels.Length).Where(i => !Same(pixels[i], background))
            .GroupBy(i => (pixels[i].R / 16, pixels[i].G / 16, pixels[i].B / 16))
            .ToDictionary(g => g.Key, g => (g.Count(), new Vector2((float)g.Average(i => i % Size), (float)g.Average(i => i / Size))));

    /// <summary>
    /// Compares each channel with a tolerance of 24 and ignores alpha.
    /// </summary>
    private static bool Same(Color a, Color b) => Math.Abs(a.R - b.R) <= 24 && Math.Abs(a.G - b.G) <= 24 && Math.Abs(a.B - b.B) <= 24;
}
