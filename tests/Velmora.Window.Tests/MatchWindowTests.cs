using Velmora.Engine;
using Velmora.Engine.Raylib;

namespace Velmora.Window.Tests;

public class MatchWindowTests
{
    [DisplayFact]
    public void PlayShowsAMatchInProgress()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-play-").FullName;
        var file = Path.Combine(dir, "match.png");
        try
        {
            var r = VelmoraProcess.Run($"play --map ww3 --frames 300 --seed 2 --profile \"{Path.Combine(dir, "profile")}\" --screenshot \"{file}\"");
            Assert.True(r.ExitCode == 0, r.Err);
            var (colours, landShare) = Survey(file);
            // Land, territories, sea, castle, balls, HUD: a blank or single-colour frame fails both.
            Assert.True(colours > 60, $"only {colours} colours in the screenshot");
            Assert.True(landShare > 0.2, $"only {landShare:P0} of the picture is board, not sea or sky");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void BoardSurfaceShowsACellsNewOwnerAndItsRisingCube()
    {
        // Cells draw from a cell texture updated per changed cell; a cell with a material of its own
        // (a cube changing hands) is drawn on its own at its own place, and its cell shows as a hollow.
        var world = new World();
        var cube = Primitives.Cube();
        var red = new Material { color = Rgba.red };
        var blue = new Material { color = Rgba.blue };
        var board = world.CreateObject("board");
        var surface = board.AddComponent<BoardSurface>(_ => { });
        surface.Configure(7, 7, new Vec3(-3, 0, -3), 1f, 1f);
        var renderers = new MeshRenderer[49];
        for (int z = 0; z < 7; z++)
            for (int x = 0; x < 7; x++)
            {
                var o = world.CreateObject("cube", board.Transform);
                o.Transform.LocalPosition = new Vec3(x - 3, 0, z - 3);
                var mr = o.AddComponent<MeshRenderer>(r => { r.mesh = cube; r.sharedMaterial = red; });
                renderers[z * 7 + x] = mr;
                surface.SetCell(x, z, mr);
            }
        var centre = renderers[24];
        var lifted = renderers[22];
        world.CreateObject("switch").AddComponent<AtFrame>(s =>
        {
            s.frame = 6;
            s.action = () =>
            {
                centre.sharedMaterial = blue;
                // Its own green copy, raised: drawn alone, above its cell.
                lifted.material.color = Rgba.green;
                lifted.Transform.LocalPosition += new Vec3(0, 0.6f, 0);
            };
        });
        var cam = world.CreateObject("camera");
        cam.Transform.LocalPosition = new Vec3(0, 9, 0);
        cam.Transform.LocalEulerAngles = new Vec3(90, 0, 0);
        cam.AddComponent<Camera>();

        var dir = Directory.CreateTempSubdirectory("velmora-surface-").FullName;
        try
        {
            var file = Path.Combine(dir, "surface.png");
            using (var host = new WindowHost(new WindowHostOptions { MaxFrames = 12, VSync = false, Msaa = MsaaMode.Off, ScreenshotPath = file }))
            {
                Assert.True(host.Run(world));
                Assert.Equal(1, host.Renderer.Stats.LooseCubes);
            }
            var (r, g, b) = Screenshots.PixelAt(file, 640, 360);
            Assert.True(b > r && b > g, $"centre cell drawn as ({r}, {g}, {b}), not blue");
            var (r2, g2, b2) = Screenshots.PixelAt(file, 640 + 160, 360);
            Assert.True(r2 > b2 && r2 > g2, $"neighbour cell drawn as ({r2}, {g2}, {b2}), not red");
            // Cell 22 is two cells to the left of the centre; its raised green cube is drawn there, larger.
            var (r3, g3, b3) = Screenshots.PixelAt(file, 640 - 2 * 80 - 10, 360);
            Assert.True(g3 > r3 && g3 > b3, $"raised cube drawn as ({r3}, {g3}, {b3}), not green");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void BoardSurfaceTintsACellsSkinTextureWithItsColour()
    {
        // A player's skin: a texture laid over its cubes, tinted by the material colour, offset and tiled.
        var world = new World();
        var skin = new Texture2D(2, 2, "skin") { pointFilter = true };
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) skin.SetPixel(x, y, new Rgba(0.2f, 1f, 1f));
        skin.MarkChanged();
        var land = new Material { color = Rgba.red };
        var skinned = new Material { color = new Rgba(1f, 1f, 0.2f), mainTexture = skin, mainTextureScale = new Vec2(2f, 2f), mainTextureOffset = new Vec2(0.25f, 0f) };
        var dir = Directory.CreateTempSubdirectory("velmora-skin-").FullName;
        try
        {
            var file = ShootFiveByFive(world, i => i == 12 ? skinned : land, Path.Combine(dir, "skin.png"));
            // Cyan texture under a yellow tint reads green; the plain neighbour stays red.
            var (r, g, b) = Screenshots.PixelAt(file, 640, 360);
            Assert.True(g > r + 60 && g > b + 60, $"skinned cell drawn as ({r}, {g}, {b}), not green");
            var (r2, g2, _) = Screenshots.PixelAt(file, 640 + 110, 360);
            Assert.True(r2 > g2 + 60, $"plain cell drawn as ({r2}, {g2}, _), not red");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }


    [DisplayFact]
    public void AGlowingMaterialLightsItsCellsOnTheBoard()
    {
        // The shield makes the human's land glow through its material; the board surface must show it.
        var world = new World();
        var land = new Material { color = new Rgba(0.3f, 0.4f, 0.6f) };
        var glowing = new Material { color = land.color, emission = 0.3f };
        var dir = Directory.CreateTempSubdirectory("velmora-glow-").FullName;
        try
        {
            var file = ShootFiveByFive(world, i => i == 12 ? glowing : land, Path.Combine(dir, "glow.png"));
            var (r, g, b) = Screenshots.PixelAt(file, 640, 360);
            var (r2, g2, b2) = Screenshots.PixelAt(file, 640 + 110, 360);
            Assert.True(r + g + b > r2 + g2 + b2 + 40, $"glowing cell drawn as ({r}, {g}, {b}), its plain neighbour as ({r2}, {g2}, {b2})");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    public static TheoryData<float, float, float, float> LitTops => new()
    {
        { 0.3f, 0.4f, 0.5f, 0f },
        { 0.25f, 0.3f, 0.2f, 0.3f },
        { 0.5f, 0.2f, 0.35f, 0.1f },
    };

    [UiDisplayTheory]
    [MemberData(nameof(LitTops))]
    public void ABoardTopIsLitAsAnUpwardFaceUnderTheDefaultSunWithItsGlow(float r, float g, float b, float glow)
    {
        // A top faces straight up: its colour times the sky's ambient plus the sun's share along the up axis,
        // plus the material's own glow; away from the seams nothing else touches the middle of a cell.
        var world = new World();
        var m = new Material { color = new Rgba(r, g, b), emission = glow };
        var dir = Directory.CreateTempSubdirectory("velmora-lit-").FullName;
        try
        {
            var file = ShootFiveByFive(world, _ => m, Path.Combine(dir, "lit.png"));
            float sun = Light.DefaultIntensity * MathF.Max(0f, -Light.DefaultDirection.Y);
            var sky = Light.DefaultSkyAmbient;
            int Expect(float c, float ambient) => (int)MathF.Round(Math.Clamp(c * (ambient + sun + glow), 0f, 1f) * 255f);
            var (pr, pg, pb) = Screenshots.PixelAt(file, 640, 360);
            var want = (Expect(r, sky.r), Expect(g, sky.g), Expect(b, sky.b));
            Assert.True(Math.Abs(pr - want.Item1) <= 2 && Math.Abs(pg - want.Item2) <= 2 && Math.Abs(pb - want.Item3) <= 2,
                $"the middle of a cell drawn as ({pr}, {pg}, {pb}), lit it is {want}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A board surface of 5 × 5 cubes of side 1 centred on the origin, cell i wearing <paramref name="material"/>(i)
    /// (x = i % 5, z = i / 5), seen straight down from 7 units: cells lie 110 pixels apart around the screen's
    /// middle. Returns the screenshot.
    /// </summary>
    private static string ShootFiveByFive(World world, Func<int, Material> material, string file)
    {
        var surface = world.CreateObject("board").AddComponent<BoardSurface>(_ => { });
        surface.Configure(5, 5, new Vec3(-2, 0, -2), 1f, 1f);
        for (int i = 0; i < 25; i++)
        {
            var o = world.CreateObject("cube");
            o.Transform.LocalPosition = new Vec3(i % 5 - 2, 0, i / 5 - 2);
            var m = material(i);
            surface.SetCell(i % 5, i / 5, o.AddComponent<MeshRenderer>(r => { r.mesh = Primitives.Cube(); r.sharedMaterial = m; }));
        }
        var cam = world.CreateObject("camera");
        cam.Transform.LocalPosition = new Vec3(0, 7, 0);
        cam.Transform.LocalEulerAngles = new Vec3(90, 0, 0);
        cam.AddComponent<Camera>();
        using (var host = new WindowHost(new WindowHostOptions { MaxFrames = 3, VSync = false, Msaa = MsaaMode.Off, ScreenshotPath = file }))
            Assert.True(host.Run(world));
        return file;
    }

    [DisplayFact]
    public void EightPlayersWearingEightCubeSkinsEachShowTheirOwnOnOneBoard()
    {
        // Every player of a full match can wear a different texture: eight solid ones on eight cells.
        Rgba[] colours =
        [
            new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(1f, 1f, 0f),
            new(1f, 0f, 1f), new(0f, 1f, 1f), new(1f, 0.5f, 0f), new(0.5f, 0f, 1f),
        ];
        var world = new World();
        var skins = colours.Select((c, k) =>
        {
            var t = new Texture2D(2, 2, "skin " + k) { pointFilter = true };
            for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) t.SetPixel(x, y, c);
            t.MarkChanged();
            return new Material { color = Rgba.white, mainTexture = t };
        }).ToArray();
        var land = new Material { color = Rgba.gray };
        var dir = Directory.CreateTempSubdirectory("velmora-skins-").FullName;
        try
        {
            var file = ShootFiveByFive(world, i => i - 5 >= 0 && i - 5 < skins.Length ? skins[i - 5] : land, Path.Combine(dir, "skins.png"));
            for (int k = 0; k < colours.Length; k++)
            {
                int x = (k + 5) % 5, z = (k + 5) / 5;
                var (r, g, b) = Screenshots.PixelAt(file, 640 + (x - 2) * 110, 360 - (z - 2) * 110);
                // The brightest channel of the texture stays the brightest on screen, whatever the light does.
                var want = colours[k];
                bool Matches(float want, int got, int brightest) => want > 0.9f ? got >= brightest - 8 : want < 0.1f ? got < brightest - 60 : true;
                int top = Math.Max(r, Math.Max(g, b));
                Assert.True(Matches(want.r, r, top) && Matches(want.g, g, top) && Matches(want.b, b, top), $"skin {k} drawn as ({r}, {g}, {b})");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Distinct colours (sampled), and the share of pixels that are neither sea blue nor sky.</summary>
    private static unsafe (int colours, double landShare) Survey(string png)
    {
        Assert.True(File.Exists(png), "no screenshot written");
        var image = Raylib_cs.Raylib.LoadImage(png);
        var pixels = Raylib_cs.Raylib.LoadImageColors(image);
        var seen = new HashSet<int>();
        int land = 0, sampled = 0;
        for (int i = 0; i < image.Width * image.Height; i += 7)
        {
            var c = pixels[i];
            seen.Add(c.R << 16 | c.G << 8 | c.B);
            sampled++;
            bool blueish = c.B > c.R + 30 && c.B > c.G;
            if (!blueish) land++;
        }
        Raylib_cs.Raylib.UnloadImageColors(pixels);
        Raylib_cs.Raylib.UnloadImage(image);
        return (seen.Count, land / (double)sampled);
    }
}
