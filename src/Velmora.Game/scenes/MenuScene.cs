using Velmora.Content;
using Velmora.Engine;
using Velmora.Scenes.Templates;
using Velmora.Scripts.Menu;

namespace Velmora.Scenes;

/// <summary>
/// The "Menu" scene: the menu over a little island where balls paint cubes, under the match's sky and sea.
/// Matches run inside this scene: the menu builds the match manager and its board here and hides itself.
/// </summary>
public static class MenuScene
{
    public const string Name = Scripts.Util.Constants.SceneConstants.MenuScene;

    /// <summary>Where the backdrop island lies; the camera looks at its middle from the match's angle.</summary>
    public static readonly Vec3 BackdropOrigin = new(-1.5f, 0f, 5f);
    /// <summary>How high above the island the menu's camera stands.</summary>
    public const float BackdropCameraHeight = 8.5f;

    private static IReadOnlyList<Texture2D?>? worldPictures;

    /// <summary>The three world pictures, read once per run: the menu shows them and the world boards are made from them.</summary>
    public static IReadOnlyList<Texture2D?> WorldPictures() =>
        worldPictures ??= BoardTemplates.WorldPicturePaths.Select(BoardTemplates.LoadWorldPicture).ToArray();

    public static MenuManager Build(World world)
    {
        MatchScene.AddLight(world);
        MatchScene.AddServices(world);
        GameSounds.HookControls(world);
        // Coming back from a match the menu theme is often playing already (it follows the result's sting): it carries on.
        MusicDirector.For(world).Menu();
        var selectorObject = world.CreateObject("Colour selector");
        selectorObject.AddComponent<ColorSelector>(s => s.sprites = s.PlayerColorsArray.Select(MenuArt.Swatch).ToArray());

        var camera = MatchScene.CreateCamera(world);
        var controller = camera.SceneObject.GetComponent<CameraController>()!;
        // The menu's camera holds still over the island; the match gives it back to the player.
        controller.Enabled = false;

        var backdropObject = world.CreateObject("Menu Backdrop");
        backdropObject.Transform.Position = BackdropOrigin;
        var backdrop = backdropObject.AddComponent<MenuBackdrop>(_ => { });
        var centre = backdrop.Centre;
        camera.Transform.Position = centre + new Vec3(0f, BackdropCameraHeight, -BackdropCameraHeight * CameraController.FocusBack / CameraController.FocusHeight);
        var sea = MatchScene.AddWater(world, centre + new Vec3(0f, backdrop.cell * 0.5f, 0f), backdrop.Size, backdrop.cell);

        world.CreateObject("Menu Singleton").AddComponent<Scripts.Menu.MenuManager>(_ => { });

        var menu = MenuTemplate.Menu.Instantiate(world);
        menu.gameTemplate = GameManagerTemplate.Manager;
        menu.generators = BoardTemplates.ForMapTypes(BoardTemplates.Cells.Create(), WorldPictures());
        menu.MatchStarted += manager =>
        {
            world.Destroy(backdropObject);
            world.Destroy(sea);
            MatchScene.AddWater(world, manager.mapGenerator);
            if (controller.IsAlive()) controller.Enabled = true;
            world.CreateObject("Match audio").AddComponent<MatchAudio>(_ => { });
        };
        return menu;
    }
}
