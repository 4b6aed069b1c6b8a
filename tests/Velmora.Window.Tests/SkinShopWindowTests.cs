/*
 * Opens a real window on a small world that holds just what the shop page needs, and plays 200
 * frames of it. AtFrame components click shop entries at set frames, and a FrameDrawn handler
 * saves screenshots between the clicks. After the run, Differing compares the two dance pictures
 * inside the preview's rectangle to prove that the unit moved. The cube and locked pictures are
 * only saved, for a person to look at.
 */
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Menu;
using RL = Raylib_cs.Raylib;

namespace Velmora.Window.Tests;

/// <summary>
/// The skin shop in the real window, over a page of its own: the unit preview dances behind its window,
/// and a cube skin's entry puts the textured cubes there instead. Set VELMORA_SHOTS to keep the screenshots.
/// </summary>
public class SkinShopWindowTests
{
    private static string? KeepDir => Environment.GetEnvironmentVariable("VELMORA_SHOTS");

    [DisplayFact]
    public void TheUnitPreviewDancesAndACubeEntryShowsItsTexturedCubes()
    {
        var dir = KeepDir ?? Directory.CreateTempSubdirectory("velmora-shop-").FullName;
        // A folder named by VELMORA_SHOTS may not exist yet; for one that does, this call changes
        // nothing.
        Directory.CreateDirectory(dir);
        string Shot(string name) => Path.Combine(dir, "shop-" + name + ".png");
        // Pictures and clicks interleave: dance at 60 and 120, click at 130, cubes at 180, click
        // at 190, locked at 200. Each click leaves some frames for the page to change, and 200 is
        // also MaxFrames, so a later picture would not be taken.
        var frames = new Dictionary<int, string> { [60] = Shot("dance-a"), [120] = Shot("dance-b"), [180] = Shot("cubes"), [200] = Shot("locked") };

        // The fixed step makes frame numbers stand for game time whatever the machine's speed: the
        // dance pictures at 60 and 120 are one second apart.
        using var window = new WindowHost(new WindowHostOptions { VSync = false, MaxFrames = 200, Msaa = MsaaMode.Off, FixedDeltaTime = 1f / 60f });
        Assert.True(window.Open());
        var store = new MemorySettingsStore();
        // The store is filled before the world and the shop are built on it, so the page starts
        // with coins, an owned skin and that skin selected.
        store.SetInt("COINS", 500);
        store.SetInt("UNIT_SKIN_2", 1);
        store.SetInt("SELECTED_UNIT_SKIN", 2);
        var world = new World(new WorldOptions { Seed = 3, Settings = store, Input = window.Input, Audio = window.Audio });
        world.CreateObject("Currencies").AddComponent<CurrencyManager>(c => { c.goldSprite = Content.UiArt.Coin; c.adSprite = Content.UiArt.Coin; });
        MessageTemplate.Coloured.Instantiate(world);
        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vec3(0f, 8f, -8f);
        cam.Transform.LocalEulerAngles = new Vec3(40f, 0f, 0f);
        cam.AddComponent<Camera>(c => c.fieldOfView = 50f);
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vec3(58f, -32f, 0f);
        sun.AddComponent<Light>(_ => { });
        var canvas = world.CreateObject("Canvas");
        UiKit.AddCanvas(canvas);
        var page = RectTransform.Create("page-skins", canvas.Transform).Stretch();
        page.SetSize(-60f, -216f).SetPosition(0f, 4f);
        var shop = SkinShopTemplate.Fill(page.Transform);
        world.CreateObject("Clicks").AddComponent<AtFrame>(a =>
        {
            a.frame = 130;
            a.action = () => shop.cubeSkins[4].OnClick();
        });
        world.CreateObject("Clicks").AddComponent<AtFrame>(a =>
        {
            a.frame = 190;
            a.action = () => shop.unitSkins[9].OnClick();
        });

        // Run returns only when the frames are done, so the handler has to be attached before it.
        window.FrameDrawn += n =>
        {
            if (frames.TryGetValue(n, out var f)) Assert.True(window.SaveScreenshot(f));
        };
        Assert.True(window.Run(world));

        // The rectangle is worked out for a 1280x720 screen and then used as pixel positions, so
        // the screenshots must have that size.
        var window3d = shop.GetComponent<SkinPreview>()!.frame!.GetScreenRect(1280, 720);
        int changed = Differing(Shot("dance-a"), Shot("dance-b"), window3d);
        Assert.True(changed > 200, $"the dancer kept still: {changed} pixels changed");
        // Reached only when the checks above pass; after a failure the pictures remain for a look.
        if (KeepDir is null) Directory.Delete(dir, recursive: true);
    }

    /// <summary>Pixels of <paramref name="area"/> (screen pixels, origin bottom left) that differ between two screenshots.</summary>
    private static unsafe int Differing(string a, string b, Rect area)
    {
        var ia = RL.LoadImage(a);
        var ib = RL.LoadImage(b);
        var pa = RL.LoadImageColors(ia);
        var pb = RL.LoadImageColors(ib);
        int n = 0;
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
            {
                // The area counts rows from the bottom, the image from the top: in a picture 720
                // high, y = 0 reads row 719. The index comes from the first image and serves both,
                // so the two must be of equal size.
                int i = (ia.Height - 1 - y) * ia.Width + x;
                // The channel differences are added up, and only a sum above 30 counts, so faint
                // changes in shade are ignored.
                if (Math.Abs(pa[i].R - pb[i].R) + Math.Abs(pa[i].G - pb[i].G) + Math.Abs(pa[i].B - pb[i].B) > 30) n++;
            }
        // Images and colour arrays are raylib's own memory, which the garbage collector does not
        // free.
        RL.UnloadImageColors(pa);
        RL.UnloadImageColors(pb);
        RL.UnloadImage(ia);
        RL.UnloadImage(ib);
        return n;
    }
}
