using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Scenes;

namespace Velmora.App.Commands;

/// <summary>
/// `velmora bench`: fixed scripted scenes in the window with vsync off, each for a set number of frames
/// after the match has been played on headless to the middle: the largest world board with 300 units,
/// a level-60 campaign board, and the largest board again drawn the naive way (one immediate cube per
/// cube) as the reference of the same run, and the menu over its little island of painting balls. One line per
/// scene, then the ratio; peak memory on stderr.
/// </summary>
internal static class BenchCommand
{
    /// <summary>Units on the board in the world-board scenes, spread over the players.</summary>
    public const int WorldUnits = 300;
    /// <summary>Game seconds played without drawing before a scene is measured, so territories are spread.</summary>
    public const float MidMatchSeconds = 40f;
    public const int DefaultFrames = 300;

    public static Command Create(HostOptions host)
    {
        var width = new Option<int>("--width") { Description = "Window width", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height", DefaultValueFactory = _ => 720 };
        foreach (var o in new[] { width, height }) o.Validators.Add(r => { if (HostOptions.IntToken(r) is < 64 or > 8192) r.AddError($"{o.Name} must be 64 to 8192 pixels."); });
        var only = new Option<string?>("--scenes") { Description = "Measure only these scenes (names separated by commas); the ratio lines then need their scenes among them" };
        var command = new Command("bench", "Measure frame times of fixed match scenes in the window (vsync off)") { width, height, only };
        command.SetAction(parse => CommandRunner.Guard(() =>
        {
            var s = host.Read(parse);
            if (s.Headless) { Console.Error.WriteLine("velmora: bench measures the window; it cannot run with --headless."); return ExitCodes.Usage; }
            int seed = parse.GetValue(host.Seed) ?? 7;
            var names = parse.GetValue(only)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            return Run(s, seed, s.Frames > 0 ? s.Frames : DefaultFrames, parse.GetValue(width), parse.GetValue(height), names);
        }));
        host.RefuseScript(command);
        return command;
    }

    /// <param name="Board">How the board is drawn: the game's way or a reference.</param>
    /// <param name="DrawsScene">False: the sky and the HUD only, the floor of what any frame costs.</param>
    /// <param name="Effects">Null: as the settings have it; false: the match's effects off; true: on, and kept busy (pops at their cap every frame, confetti, shake).</param>
    /// <param name="DrawsUi">False: the HUD left out, so a floor without it shows what the HUD alone costs.</param>
    /// <param name="OverviewMap">False: the HUD's overview map switched off, so the same board shows what the map costs.</param>
    private sealed record Scene(string Name, MapType Map, int? Level, int Units, BoardDrawing Board = BoardDrawing.Surface, bool Menu = false, bool Skins = false, bool DrawsScene = true, bool? Effects = null, bool DrawsUi = true, bool OverviewMap = true);

    private static int Run(HostSettings s, int seed, int frames, int width, int height, string[]? only = null)
    {
        var inv = CultureInfo.InvariantCulture;
        // No sound device: the scenes play silent, and an open device's mixing thread (a whole core on a machine whose
        // default sound output is a null sink) would count in every scene's CPU.
        using var window = new WindowHost(new WindowHostOptions { Width = width, Height = height, VSync = false, Msaa = s.Msaa, Resizable = false, Audio = false });
        if (!window.Open()) return ExitCodes.Failed;
        Console.Error.WriteLine($"renderer: {window.GlRenderer ?? "unknown"}, multisampling {(window.MsaaEnabled ? "on" : "off")}, {window.Input.ScreenWidth}x{window.Input.ScreenHeight}, {frames} frames a scene");

        Scene[] scenes =
        [
            new("world_ww3_midmatch", MapType.WorldWar3, null, WorldUnits),
            new("campaign_level60", MapType.Adventure, 60, 0),
            new("world_ww3_naive", MapType.WorldWar3, null, WorldUnits, BoardDrawing.Naive),
            new("menu", MapType.Adventure, null, 0, Menu: true),
            new("world_ww3_skins", MapType.WorldWar3, null, WorldUnits, Skins: true),
            // References of the same run: the same match with no scene drawn at all (clear, HUD, present),
            // and its board drawn the way the game's design first assumed, one instanced cube draw per owner.
            new("floor", MapType.WorldWar3, null, WorldUnits, DrawsScene: false),
            new("seed_way", MapType.WorldWar3, null, WorldUnits, BoardDrawing.InstancedPerOwner),
            // The match's effects: off, then on and at their busiest, on the same board.
            new("world_ww3_effects_off", MapType.WorldWar3, null, WorldUnits, Effects: false),
            new("world_ww3_effects_busy", MapType.WorldWar3, null, WorldUnits, Effects: true),
            // The floor without the HUD: clear, sky and present, what no frame can go under.
            new("floor_nohud", MapType.WorldWar3, null, WorldUnits, DrawsScene: false, DrawsUi: false),
            // The same world match without the HUD's overview map.
            new("world_ww3_nomap", MapType.WorldWar3, null, WorldUnits, OverviewMap: false),
        ];
        if (only is { Length: > 0 })
        {
            var unknown = only.Where(n => !scenes.Any(sc => sc.Name == n)).ToList();
            if (unknown.Count > 0)
            {
                Console.Error.WriteLine($"velmora: no bench scene named {string.Join(", ", unknown)}; the scenes are {string.Join(", ", scenes.Select(sc => sc.Name))}.");
                return ExitCodes.Usage;
            }
            scenes = scenes.Where(sc => only.Contains(sc.Name)).ToArray();
        }
        var medians = new Dictionary<string, float>();
        var cpuMedians = new Dictionary<string, float>();
        foreach (var scene in scenes)
        {
            var world = Prepare(scene, seed, window.Input);
            // What building and playing on to the middle left behind goes before the measured frames.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            window.Renderer.Board.Drawing = scene.Board;
            window.Renderer.DrawsScene = scene.DrawsScene;
            window.Renderer.DrawsUi = scene.DrawsUi;
            // The process's CPU from one drawn frame to the next: the game's thread and the rasteriser's alike.
            var cpu = new List<float>(frames + 1);
            double lastCpu = 0;
            void Cpu(int n)
            {
                double now = BenchCpu.NowMs();
                if (n > 1) cpu.Add((float)(now - lastCpu));
                lastCpu = now;
            }
            window.FrameDrawn += Cpu;
            double cpuStart = BenchCpu.NowMs();
            int maxTexels = 0;
            float maxSyncMs = 0f;
            void Track(int n)
            {
                var rr = window.Renderer.Stats;
                if (rr.TexelUpdates > maxTexels) { maxTexels = rr.TexelUpdates; maxSyncMs = rr.SyncMs; }
            }
            window.FrameDrawn += Track;
            if (s.ScreenshotPath is { } shot)
            {
                var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(shot)) ?? ".", $"{Path.GetFileNameWithoutExtension(shot)}-{scene.Name}.png");
                void Save(int n) { if (n == frames + 1) window.SaveScreenshot(path); }
                window.FrameDrawn += Save;
                bool ok = window.Run(world, frames + 1);
                window.FrameDrawn -= Save;
                if (!ok) return ExitCodes.Failed;
            }
            else if (!window.Run(world, frames + 1)) return ExitCodes.Failed;
            window.FrameDrawn -= Track;
            window.FrameDrawn -= Cpu;
            double cpuWhole = BenchCpu.NowMs() - cpuStart;
            var f = window.Frames;
            if (f.Length == 0) { Console.Error.WriteLine("velmora: no frames were measured."); return ExitCodes.Failed; }
            var total = new float[f.Length];
            var tick = new float[f.Length];
            var submit = new float[f.Length];
            for (int i = 0; i < f.Length; i++) { total[i] = f[i].TotalMs; tick[i] = f[i].TickMs; submit[i] = f[i].SubmitMs; }
            Array.Sort(total);
            Array.Sort(tick);
            Array.Sort(submit);
            float median = P(total, 0.5), p90 = P(total, 0.9);
            medians[scene.Name] = median;
            // Without an exact process clock, the mean over the run's frames stands in for the median.
            var cpuSorted = cpu.ToArray();
            Array.Sort(cpuSorted);
            float cpuMs = BenchCpu.PerFrame && cpuSorted.Length > 0 ? P(cpuSorted, 0.5) : (float)(cpuWhole / (frames + 1));
            cpuMedians[scene.Name] = cpuMs;
            var r = window.Renderer.Stats;
            Console.WriteLine(string.Create(inv, $"scene={scene.Name} frames={f.Length} median_ms={median:0.00} p90_ms={p90:0.00} fps={1000f / median:0.0} cpu_ms={cpuMs:0.00}"));
            Console.Error.WriteLine(string.Create(inv,
                $"  {scene.Name}: {world.GetRegistry<BoardSurface>().Count} board(s), {CountUnits(world)} units, {r.Balls} balls drawn, {r.LooseCubes} rising cubes, {r.DrawCalls} draw calls, {r.BoardVertices} board vertices, {r.TexelUpdates} cell updates in the last frame; median world tick {P(tick, 0.5):0.00} ms, draw submit {P(submit, 0.5):0.00} ms (last frame: scene {r.SceneMs:0.00}, UI {r.UiMs:0.00}, of the scene boards {r.BoardsMs:0.00}); the most cells rewritten in one frame: {maxTexels} in {maxSyncMs:0.000} ms"));
            window.Renderer.Board.Drawing = BoardDrawing.Surface;
            window.Renderer.DrawsScene = true;
            window.Renderer.DrawsUi = true;
            Console.Error.WriteLine(string.Create(inv, $"  {scene.Name}: process CPU {cpuWhole / (frames + 1):0.00} ms a frame on average, {cpuMs / Math.Max(median, 1e-3f):0.00} cores busy at the median"));
            // The next scene starts clean: this one's objects go, and with them its board's GPU copies.
            foreach (var root in world.Roots.ToList()) world.Destroy(root);
            new HeadlessHost(world).Step(1);
            world = null!;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            using (var me = Process.GetCurrentProcess()) Console.Error.WriteLine($"  memory after {scene.Name}: {me.WorkingSet64 >> 20} MB now, {me.PeakWorkingSet64 >> 20} MB peak, managed {GC.GetTotalMemory(false) >> 20} MB");
        }
        // A ratio is printed only when both of its scenes were measured.
        bool Has(params string[] names) => names.All(medians.ContainsKey);
        float batched = Has("world_ww3_midmatch") ? Math.Max(medians["world_ww3_midmatch"], 1e-3f) : 0f;
        if (Has("world_ww3_naive", "world_ww3_midmatch"))
            Console.WriteLine(string.Create(inv, $"ratio naive/batched={medians["world_ww3_naive"] / batched:0.00}"));
        if (Has("seed_way", "world_ww3_midmatch"))
            Console.WriteLine(string.Create(inv, $"ratio seed_way/batched={medians["seed_way"] / batched:0.00}"));
        if (Has("floor", "world_ww3_midmatch"))
            Console.WriteLine(string.Create(inv, $"ratio batched/floor={batched / Math.Max(medians["floor"], 1e-3f):0.00}"));
        if (Has("world_ww3_effects_busy", "world_ww3_effects_off"))
        {
            float effects = medians["world_ww3_effects_busy"] / Math.Max(medians["world_ww3_effects_off"], 1e-3f);
            Console.WriteLine(string.Create(inv, $"ratio effects_busy/effects_off={effects:0.00}"));
            Console.Error.WriteLine(string.Create(inv, $"effects: coin pops at their cap every frame, confetti and shake cost {(effects - 1f) * 100f:0.0}% of the world board's frame"));
        }
        if (Has("floor_nohud", "world_ww3_midmatch"))
        {
            Console.WriteLine(string.Create(inv, $"ratio batched/floor_nohud={batched / Math.Max(medians["floor_nohud"], 1e-3f):0.00}"));
            Console.WriteLine(string.Create(inv, $"ratio cpu batched/floor_nohud={cpuMedians["world_ww3_midmatch"] / Math.Max(cpuMedians["floor_nohud"], 1e-3f):0.00}"));
        }
        if (Has("floor", "floor_nohud"))
            Console.Error.WriteLine(string.Create(inv, $"hud: {medians["floor"] - medians["floor_nohud"]:0.00} ms of wall time and {cpuMedians["floor"] - cpuMedians["floor_nohud"]:0.00} ms of CPU a frame (floor less floor_nohud)"));
        if (Has("world_ww3_skins", "world_ww3_midmatch"))
            Console.Error.WriteLine(string.Create(inv, $"skins: every player in a cube skin and a unit skin takes {medians["world_ww3_skins"] / batched:0.00} times the frame of the same board as drawn, {cpuMedians["world_ww3_skins"] / Math.Max(cpuMedians["world_ww3_midmatch"], 1e-3f):0.00} times its CPU"));
        if (Has("world_ww3_nomap", "world_ww3_midmatch"))
            Console.WriteLine(string.Create(inv, $"ratio map/nomap={batched / Math.Max(medians["world_ww3_nomap"], 1e-3f):0.00}"));
        using var self = Process.GetCurrentProcess();
        Console.Error.WriteLine(string.Create(inv, $"peak memory: {self.PeakWorkingSet64 / (1024.0 * 1024.0):0} MB"));
        return ExitCodes.Ok;
    }

    /// <summary>A match of <paramref name="scene"/> played on headless to the middle, with its units and a view over the whole board.</summary>
    private static World Prepare(Scene scene, int seed, IInput input)
    {
        if (scene.Menu) return PrepareMenu(seed, input);
        var store = new MemorySettingsStore();
        if (scene.Level is { } level) store.SetInt(GameManager.AdventureLevelKey, level);
        var world = new World(new WorldOptions { Seed = seed, Settings = store, Input = input, Audio = new SilentAudio() });
        world.Scenes.Register(MatchScene.Name, MatchScene.Builder(new MatchSetup(scene.Map, "Bench")));
        world.Scenes.LoadSceneNow(MatchScene.Name);
        var manager = GameManager.Instance;
        if (!manager.IsAlive() || manager.Players is not { Count: > 0 } players) throw new InvalidOperationException($"The {scene.Map} match did not start.");
        if (scene.Skins) WearEverySkin(players);
        if (!scene.OverviewMap && manager.GetGameUi()?.SceneObject.GetComponentInChildren<OverviewMap>() is { } map) map.SceneObject.SetActive(false);
        if (scene.Effects is { } effects)
        {
            Shell.GameSettings.VisualEffects.Set(store, effects ? 1 : 0);
            if (effects) world.CreateObject("Busy Effects").AddComponent<BusyEffects>(_ => { });
        }
        // Extra units, dealt round the players, as a long match would have them.
        int have = CountUnits(world);
        for (int k = 0; have < scene.Units && k < scene.Units * 4; k++)
        {
            var p = players[k % players.Count];
            if (!p.IsAlive() || p.IsDead) continue;
            p.SpawnUnit();
            have++;
        }
        // The player picks a card whenever a level rise offers some, so the match never waits on the panel.
        world.CreateObject("Bench card picker").AddComponent<CardPicker>(_ => { });
        var host = new HeadlessHost(world, 1f / 60f);
        host.RunSeconds(MidMatchSeconds);
        // Keep the match going while it is measured, whatever happened to the human meanwhile.
        Time.timeScale = 1f;
        ViewWholeBoard(world, manager);
        return world;
    }

    /// <summary>The menu as a returning player sees it (no welcome, no tutorial), a second after it opened.</summary>
    private static World PrepareMenu(int seed, IInput input)
    {
        var store = new MemorySettingsStore();
        store.SetInt(Velmora.MenuManager.DownloadKey, 1);
        store.SetInt(Tutorial.Key, 1);
        var world = new World(new WorldOptions { Seed = seed, Settings = store, Input = input, Audio = new SilentAudio() });
        world.Scenes.Register(MenuScene.Name, w => MenuScene.Build(w));
        world.Scenes.LoadSceneNow(MenuScene.Name);
        new HeadlessHost(world, 1f / 60f).RunSeconds(1f);
        return world;
    }

    /// <summary>Every player in a skin of each kind other than the plain one, going round the lists.</summary>
    private static void WearEverySkin(IReadOnlyList<PlayerBase> players)
    {
        var shop = SkinManager.Instance;
        if (!shop.IsAlive()) return;
        var cubes = shop.GetAllCubeSkins();
        var units = shop.GetAllUnitSkins();
        if (cubes.Length < 2 || units.Length < 2) return;
        for (int i = 0; i < players.Count; i++)
            players[i].Wear(cubes[1 + i % (cubes.Length - 1)], units[1 + i % (units.Length - 1)]);
    }

    private static int CountUnits(World world)
    {
        var gm = GameManager.Instance;
        if (!gm.IsAlive() || gm.Players is null) return 0;
        int n = 0;
        foreach (var p in gm.Players) if (p.IsAlive()) n += p.Units.Count;
        return n;
    }

    private static void ViewWholeBoard(World world, GameManager manager)
    {
        var cam = Camera.main;
        var board = manager.mapGenerator;
        if (cam is null || !board.IsAlive()) return;
        // The measured view stays put: the player's camera controls would clamp it back inside the pan limits.
        if (cam.SceneObject.GetComponent<CameraController>() is { } controls) controls.Enabled = false;
        float step = board.mapScale;
        float w = board.GridWidth * step, d = board.GridHeight * step;
        var centre = board.Transform.Position + new Vec3(w * 0.5f, 0f, d * 0.5f);
        float halfFov = cam.fieldOfView * 0.5f * MathUtil.Deg2Rad;
        float aspect = world.Input.ScreenWidth / (float)Math.Max(1, world.Input.ScreenHeight);
        // Far enough that the board's width fits across the screen and its depth up and down.
        float distance = MathF.Max(w * 0.5f / (MathF.Tan(halfFov) * aspect), d * 0.5f / MathF.Tan(halfFov)) * 1.05f;
        cam.Transform.Position = centre - cam.Transform.Forward * distance;
        cam.farClipPlane = distance * 4f;
    }

    /// <summary>
    /// Takes the first card offered, the frame after the panel opens, and plays on after a defeat as a player
    /// who watched the revive advertisement does: the measured frame is a match in play, not an end panel.
    /// </summary>
    private sealed class CardPicker : Component
    {
        protected override void OnUpdate()
        {
            var gm = GameManager.Instance;
            if (gm.IsAlive() && gm.ReviveOffered) gm.Revive();
            var cards = Velmora.Scripts.Game.Player.UpgradeCards.CardSelectionManager.Instance;
            if (!cards.IsAlive() || !cards.IsOpen) return;
            foreach (var slot in cards.cardUis)
            {
                if (!slot.IsAlive() || !slot.SceneObject.ActiveInHierarchy || slot.Card is null) continue;
                slot.OnClick();
                return;
            }
        }
    }

    private static float P(float[] sorted, double q) => sorted[Math.Clamp((int)(q * (sorted.Length - 1) + 0.5), 0, sorted.Length - 1)];
}

/// <summary>Keeps the match's effects at their busiest for the bench: pops at their cap every frame, confetti and shake again and again.</summary>
internal sealed class BusyEffects : Component
{
    private float next;

    protected override void OnUpdate()
    {
        var feel = Velmora.Feel.MatchFeel.Instance;
        if (!feel.IsAlive()) return;
        var gm = GameManager.Instance;
        var human = gm.IsAlive() && gm.Players is { Count: > 0 } p ? p[0] : null;
        var at = human is { Castles.Count: > 0 } ? human.Castles[0].Transform.Position : Vec3.Zero;
        for (int i = 0; i < Velmora.Feel.MatchFeel.MaxPopsPerFrame; i++) feel.CoinPop(at + new Vec3(i, 0.4f, 0f), 2);
        if (World.Clock.UnscaledTime < next) return;
        next = World.Clock.UnscaledTime + 1f;
        feel.Confetti();
        feel.CastleFell(at);
    }
}
