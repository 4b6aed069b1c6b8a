using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The board generators' templates and their tuning. Generators stand at the origin with no rotation
/// or scale: castle models are merged in world space when their cell is made, which lines up only there.
/// </summary>
public static class BoardTemplates
{
    /// <summary>
    /// Edge of one cube in world units. Half a unit lets a unit's 0.7 look-ahead, cast as it leaves one cell,
    /// reach past the cell it has entered, so units turn back only at the coast. Castle spacing is in world
    /// units, so campaign castles stand more than 8 cells apart and world-board castles more than 10.
    /// </summary>
    public const float MapScale = 0.5f;

    /// <summary>
    /// Rows of every campaign board (its width grows with the campaign level, 23 to 60). With 60% fill,
    /// every width of the campaign gives boards in one piece at least 4 times in 5 (about 1.15 tries on
    /// average) with room for all its castles, 11 of them from a 45-wide board at level 30 on.
    /// </summary>
    public const int AdventureHeight = 36;

    /// <summary>Chance in percent that an inner cell of a campaign board starts as land.</summary>
    public const int AdventureFillPercent = 60;

    /// <summary>Campaign board width before the match manager sets it from the campaign level.</summary>
    public const int AdventureDefaultWidth = 23;

    /// <summary>The three cell templates every generator shares.</summary>
    public sealed record Cells(Template<Cube> Cube, Template<CastleCube> Castle, Template<ChestCube> Chest)
    {
        public static Cells Create(BoardLook? look = null)
        {
            look ??= new BoardLook();
            return new Cells(CubeTemplate.Create(look), CastleCubeTemplate.Create(look), ChestCubeTemplate.Create(look));
        }
    }

    public static Template<MapGenerator> Adventure(Cells cells) =>
        new("Adventure map", root => Linked(root).AddComponent<AdventureMapGenerator>(g =>
        {
            Assign(g, cells);
            g.width = AdventureDefaultWidth;
            g.height = AdventureHeight;
            g.randomFillPercent = AdventureFillPercent;
        }));

    /// <summary>A world board read from <paramref name="picture"/> (one cell per pixel, alpha above 0.1 is land).</summary>
    public static Template<MapGenerator> Earth(string name, Texture2D? picture, Cells cells) =>
        new(name, root => Linked(root).AddComponent<EarthMapGenerator>(g =>
        {
            Assign(g, cells);
            g.mapTexture = picture;
        }));

    public static Template<MapGenerator> Square(Cells cells) =>
        new("Square map", root => Linked(root).AddComponent<SquareMapGenerator>(g => Assign(g, cells)));

    /// <summary>The world pictures of the three world boards, in map-type order, relative to the assets folder.</summary>
    public static readonly string[] WorldPicturePaths = ["world/WorldWar1.png", "world/WorldWar2.png", "world/WorldWar3.png"];

    /// <summary>The generator templates in map-type order, with the world pictures from the assets folder.</summary>
    public static Template<MapGenerator>[] ForMapTypes(Cells cells) =>
        ForMapTypes(cells, WorldPicturePaths.Select(LoadWorldPicture).ToArray());

    /// <summary>
    /// The generator templates in map-type order: the campaign board, then the three world boards
    /// from <paramref name="worldPictures"/> (first, second and third world war).
    /// </summary>
    public static Template<MapGenerator>[] ForMapTypes(Cells cells, IReadOnlyList<Texture2D?> worldPictures)
    {
        var list = new List<Template<MapGenerator>> { Adventure(cells) };
        for (int i = 0; i < 3; i++)
            list.Add(Earth($"World map {i + 1}", i < worldPictures.Count ? worldPictures[i] : null, cells));
        return list.ToArray();
    }

    /// <summary>A world picture, or none (logged) when it is missing or unreadable: that board then stays empty.</summary>
    public static Texture2D? LoadWorldPicture(string path)
    {
        try
        {
            return Assets.LoadTexture(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or NotSupportedException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"World picture '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Every board is drawn as one surface in the window (headless, the link only keeps a list).</summary>
    private static SceneObject Linked(SceneObject root)
    {
        root.AddComponent<BoardSurfaceLink>(_ => { });
        return root;
    }

    private static void Assign(MapGenerator g, Cells cells)
    {
        g.mapPixel = cells.Cube;
        g.castleCube = cells.Castle;
        g.chestCube = cells.Chest;
        g.mapScale = MapScale;
    }
}
