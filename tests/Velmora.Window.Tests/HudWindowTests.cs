using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Menu;
using Velmora.Scripts.Util;
using RL = Raylib_cs.Raylib;

namespace Velmora.Window.Tests;

/// <summary>
/// The match HUD in the real window: a campaign match plays for a few seconds with the HUD, an elimination
/// message, the defeat and victory panels and the loading screen, at both common window sizes.
/// Set VELMORA_SHOTS to a folder to keep the screenshots.
/// </summary>
public class HudWindowTests
{
    /// <summary>What the director puts on screen, frame by frame; a screenshot is taken at the end of each stage.</summary>
    private static readonly (string name, int frame)[] Stages = [("match", 150), ("defeat", 190), ("victory", 230), ("loading", 270)];

    private sealed class Director : Component
    {
        public GameManager? manager;
        public int frame;

        protected override void OnUpdate()
        {
            frame++;
            var hud = manager!.gameUi!;
            if (frame == 40 && manager.Players.Count > 1)
                MessageHandler._instance?.ShowMessage(manager.Players[1].PlayerName + " has been eliminated", 1f, manager.Players[1].PlayerColors.unitColor);
            if (frame == 160) hud.ActivateDefeatPanel(true);
            if (frame == 200) { hud.DeactivateDefeatPanel(); hud.ActivateVictoryPanel(); }
            if (frame == 240) LoadingScreen.Instance.StartLoading(30f, 1);
        }
    }

    private static string? KeepDir => Environment.GetEnvironmentVariable("VELMORA_SHOTS");

    [DisplayFact]
    public void MatchHudReadsAtCommonWindowSizes()
    {
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1024, 768) })
        {
            var files = Shoot(w, h);
            var (gold, colours) = Look(files[0], w, h);
            Assert.True(colours > 200, $"{w}x{h}: only {colours} colours");
            // The coin icon and its count sit at the top left at every size.
            Assert.True(gold > 20, $"{w}x{h}: no coin at the top left");
            foreach (var f in files) if (KeepDir is null) File.Delete(f);
        }
    }

    private static string[] Shoot(int width, int height)
    {
        var dir = KeepDir ?? Directory.CreateTempSubdirectory("velmora-hud-").FullName;
        Directory.CreateDirectory(dir);
        var files = Stages.Select(s => Path.Combine(dir, $"hud-{s.name}-{width}x{height}.png")).ToArray();
        using var window = new WindowHost(new WindowHostOptions { Width = width, Height = height, VSync = false, MaxFrames = Stages[^1].frame, Msaa = MsaaMode.Off, FixedDeltaTime = 1f / 60f });
        Assert.True(window.Open());
        var store = new MemorySettingsStore();
        store.SetInt(GameManager.AdventureLevelKey, 5);
        var world = new World(new WorldOptions { Seed = 4, Settings = store, Input = window.Input, Audio = window.Audio });
        world.CreateObject("Currencies").AddComponent<CurrencyManager>(_ => { });
        world.CreateObject("Colour selector").AddComponent<ColorSelector>(_ => { });
        MessageTemplate.Coloured.Instantiate(world);
        LoadingTemplate.Screen.Instantiate(world);
        var manager = GameManagerTemplate.Manager.Instantiate(world);
        manager.mapGenerator = BoardTemplates.ForMapTypes(BoardTemplates.Cells.Create())[0].Instantiate(world);
        manager.InitGame("You", MapType.Adventure);
        // At the larger size the human is short of coins, so the cards show enabled and disabled buttons side by side.
        if (manager.Players[0] is Player human) human.Coins = width > 1280 ? 0 : 1234;

        var castle = manager.Players[0].SceneObject.Transform.Position;
        if (manager.Players[0].Castles.Count > 0) castle = manager.Players[0].Castles[0].Transform.Position;
        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = castle + new Vec3(0, 11, -8);
        cam.Transform.LocalEulerAngles = new Vec3(54, 0, 0);
        cam.AddComponent<Camera>(c => c.fieldOfView = 50f);
        world.CreateObject("Director").AddComponent<Director>(d => d.manager = manager);

        window.FrameDrawn += n =>
        {
            for (int i = 0; i < Stages.Length; i++)
                if (Stages[i].frame == n) Assert.True(window.SaveScreenshot(files[i]));
        };
        Assert.True(window.Run(world));
        foreach (var f in files) Assert.True(File.Exists(f), f);
        return files;
    }

    /// <summary>The pieces other screens build from the kit: a name field, a popup and the loading overlay.</summary>
    [DisplayFact]
    public void KitFieldPopupAndOverlayDraw()
    {
        var dir = KeepDir ?? Directory.CreateTempSubdirectory("velmora-kit-").FullName;
        var file = Path.Combine(dir, "kit-1280x720.png");
        using var window = new WindowHost(new WindowHostOptions { VSync = false, MaxFrames = 40, Msaa = MsaaMode.Off, FixedDeltaTime = 1f / 60f, ScreenshotPath = file });
        Assert.True(window.Open());
        var world = new World(new WorldOptions { Seed = 1, Input = window.Input, Audio = window.Audio });
        var canvas = world.CreateObject("Canvas");
        UiKit.AddCanvas(canvas);
        var fieldRt = UiKit.Element(canvas.Transform, "Name", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(0f, 200f), new Vec2(420f, 64f));
        UiKit.TextField(fieldRt, "Your name", characterLimit: 16);
        var popups = MessageTemplate.Popups.Instantiate(world);
        var overlay = LoadingTemplate.Overlay.Instantiate(world);
        overlay.StartLoading("Preparing the board…");
        popups.ShowNormalMessage("Stage 3 unlocked!", 5f);
        Assert.True(window.Run(world));

        var image = RL.LoadImage(file);
        var field = RL.GetImageColor(image, 640 - 180, 360 - 200 - 20);
        RL.UnloadImage(image);
        if (KeepDir is null) Directory.Delete(dir, recursive: true);
        // The light field box shows through the overlay's veil, darker but still the lightest thing there.
        Assert.True(field.R > 40 && field.B > field.R - 10, $"field pixel {field.R},{field.G},{field.B}");
    }

    private static unsafe (int gold, int colours) Look(string png, int w, int h)
    {
        var image = RL.LoadImage(png);
        Assert.Equal((w, h), (image.Width, image.Height));
        var pixels = RL.LoadImageColors(image);
        var seen = new HashSet<int>();
        for (int i = 0; i < w * h; i += 5) { var c = pixels[i]; seen.Add(c.R << 16 | c.G << 8 | c.B); }
        int gold = 0;
        for (int y = 0; y < h / 8; y++)
            for (int x = 0; x < w / 8; x++)
            {
                var c = pixels[y * w + x];
                if (c.R > 200 && c.G > 140 && c.B < 110) gold++;
            }
        RL.UnloadImageColors(pixels);
        RL.UnloadImage(image);
        return (gold, seen.Count);
    }
}
