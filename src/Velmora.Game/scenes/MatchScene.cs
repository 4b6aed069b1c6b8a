using Velmora.Engine;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Menu;

namespace Velmora.Scenes;

/// <summary>What a match scene starts: the board kind, the human's name (the stored name when none is given),
/// optionally the board seed to build, and whether the simulation's autopilot plays the human's side (for demos
/// and walk-throughs).</summary>
public sealed record MatchSetup(MapType Map, string? PlayerName = null, int? BoardSeed = null, bool Autopilot = false)
{
    /// <summary>Runs on the new match manager right before its match starts (a replay sets itself up here).</summary>
    public Action<GameManager>? Prepare { get; init; }
}

/// <summary>
/// The "Game" scene: sunlight, the sea under the board, the camera, the message overlays and the match
/// manager, which starts a match on the chosen board as soon as the scene is built.
/// </summary>
public static class MatchScene
{
    public const string Name = Scripts.Util.Constants.SceneConstants.GameScene;

    /// <summary>Where the sun stands, as the Euler angles of its direction (down and slanted across the board).</summary>
    public static readonly Vec3 SunAngles = new(58f, -32f, 0f);
    public static readonly Rgba SunColor = new(1f, 0.96f, 0.88f);
    public const float SunIntensity = 0.62f;
    public static readonly Rgba SkyAmbient = new(0.55f, 0.58f, 0.65f);
    public static readonly Rgba GroundAmbient = new(0.3f, 0.29f, 0.28f);

    /// <summary>Sky colour behind the board (the top of the gradient is a shade darker).</summary>
    public static readonly Rgba SkyColor = new(0.46f, 0.72f, 0.93f);

    public static readonly Rgba WaterColor = new(0.16f, 0.52f, 0.78f);
    /// <summary>How far the sea lies below the cube tops, in cube heights: the coast cliffs dip into it.</summary>
    public const float WaterDepth = 1.1f;
    /// <summary>How far the sea reaches past the board on every side, in world units.</summary>
    public const float WaterMargin = 60f;

    /// <summary>A builder for the scene list: every load of it starts a new match of <paramref name="setup"/>.</summary>
    public static Action<World> Builder(MatchSetup setup) => world => Build(world, setup);

    public static GameManager? Build(World world, MatchSetup setup)
    {
        // "Replay this board" loads this scene for whatever board kind it asks for.
        if (BoardReplay.Peek() is { } replay) setup = setup with { Map = replay.Map };
        AddLight(world);
        AddServices(world);
        // The menu's skin shop holds the lists; a match without the menu gets them bare.
        if (!SkinManager.HasInstance) SkinTemplates.Lists.Instantiate(world);
        if (!ColorSelector.HasInstance) world.CreateObject("Colour selector").AddComponent<ColorSelector>(_ => { });

        var camera = CreateCamera(world);
        GameSounds.HookControls(world);
        world.CreateObject("Match audio").AddComponent<MatchAudio>(_ => { });

        var generators = BoardTemplates.ForMapTypes(BoardTemplates.Cells.Create());
        var manager = GameManagerTemplate.Manager.Instantiate(world);
        manager.mapGenerator = generators[(int)setup.Map].Instantiate(world);
        // A scene's creation steps run once its builder has returned; the match starts after them, when the
        // singletons, messages and castle models it relies on are in place.
        world.CreateObject("Match start").AddComponent<MatchStart>(m =>
        {
            m.setup = setup;
            m.manager = manager;
            m.camera = camera;
        });
        return manager;
    }

    /// <summary>Starts the match on the freshly built scene: <see cref="GameManager.InitGame"/> (which also puts the camera above the human's castle), the sea.</summary>
    public sealed class MatchStart : Component
    {
        public MatchSetup setup = new(MapType.Adventure);
        public GameManager? manager;
        public Camera? camera;

        protected override void OnCreate()
        {
            if (!manager.IsAlive()) return;
            manager.requestedBoardSeed ??= setup.BoardSeed;
            var name = setup.PlayerName ?? PlayerNames.Clean(World.Settings.GetString(MenuManager.PlayerNameKey, PlayerNames.Default));
            setup.Prepare?.Invoke(manager);
            Scripts.Menu.Replays.MatchReplay.BeforeStart(manager, setup.Map);
            manager.InitGame(name, setup.Map);
            AddWater(World, manager.mapGenerator);
            if (setup.Autopilot && manager.Players is { Count: > 0 } players && players[0] is Player human)
                human.SceneObject.AddComponent<Autopilot>(p => p.rallyCooldown = Templates.RallyTemplate.CooldownSeconds).Init(human, AiPlayer.DefaultTimeToActRange);
        }
    }

    /// <summary>The services a match and the menu lean on, when no earlier scene left them alive.</summary>
    public static void AddServices(World world)
    {
        if (!CurrencyManager.HasInstance)
            world.CreateObject("Currencies").AddComponent<CurrencyManager>(c =>
            {
                c.goldSprite = Content.MenuArt.GoldIcon;
                c.adSprite = Content.MenuArt.AdIcon;
            });
        if (!MessageHandler._instance.IsAlive()) MessageTemplate.Coloured.Instantiate(world);
        if (!Scripts.Util.Messages.MessageHandler.HasInstance) MessageTemplate.Popups.Instantiate(world);
        AdsTemplate.Ensure(world);
    }

    /// <summary>The match camera with its controller, against the sky.</summary>
    public static Camera CreateCamera(World world)
    {
        var camera = CameraTemplate.Camera.Instantiate(world).SceneObject.GetComponent<Camera>()!;
        camera.backgroundColor = SkyColor;
        return camera;
    }

    public static void AddLight(World world)
    {
        var sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = SunAngles;
        sun.AddComponent<Light>(l =>
        {
            l.color = SunColor;
            l.intensity = SunIntensity;
            l.skyAmbient = SkyAmbient;
            l.groundAmbient = GroundAmbient;
        });
    }

    /// <summary>The sea: a plane under the whole board and well past it, drawn with moving ripples.</summary>
    public static SceneObject AddWater(World world, MapGenerator? board)
    {
        float step = board?.mapScale ?? 1f;
        int w = board.IsAlive() ? board.GridWidth : 20, h = board.IsAlive() ? board.GridHeight : 20;
        var centre = (board.IsAlive() ? board.Transform.Position : Vec3.Zero) + new Vec3((w - 1) * step * 0.5f, 0f, (h - 1) * step * 0.5f);
        return AddWater(world, centre + new Vec3(0f, step * 0.5f, 0f), new Vec2(w * step, h * step), step);
    }

    /// <summary>The sea around land of <paramref name="size"/> whose cube tops lie at <paramref name="topCentre"/>.</summary>
    public static SceneObject AddWater(World world, Vec3 topCentre, Vec2 size, float cubeHeight = 0.5f)
    {
        var water = world.CreateObject("Water");
        water.Transform.Position = topCentre - new Vec3(0f, cubeHeight * WaterDepth, 0f);
        var plane = Primitives.Plane(size.X + 2f * WaterMargin, size.Y + 2f * WaterMargin);
        // Ripple texture coordinates in world units, so the waves keep their size on every board.
        for (int i = 0; i < plane.uv.Length; i++) plane.uv[i] = new Vec2(plane.vertices[i].X, plane.vertices[i].Z);
        plane.MarkChanged();
        water.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = plane;
            r.sharedMaterial = new Material("Water") { color = WaterColor, shader = ShaderKind.Water };
        });
        return water;
    }
}
