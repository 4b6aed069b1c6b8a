using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The ordinary board cell. A unit cube centred on its origin (top face at +0.5) and the cell trigger on
/// the board layer that units touch and their rays meet. A coast cube gets its border (the cliff below it)
/// as a child when the generator finds it faces water (<see cref="ShowBorder"/>): most cells of a big board
/// are inland, and a piece they would never show is not worth two objects and two components each.
/// </summary>
public static class CubeTemplate
{
    /// <summary>Colour of land nobody holds yet.</summary>
    public static readonly Rgba LandColor = new(0.86f, 0.83f, 0.72f);

    /// <summary>Colour of the cliff that shows below a coast cube.</summary>
    public static readonly Rgba BorderColor = new(0.52f, 0.40f, 0.29f);

    /// <summary>How far the coast cliff hangs below the cube's bottom face, in cube heights.</summary>
    public const float BorderDepth = 0.8f;

    public static Template<Cube> Create(BoardLook look) =>
        new("Cube", root => Build<Cube>(root, look, _ => { }));

    /// <summary>Fills <paramref name="root"/> as a board cell with a cube component of kind <typeparamref name="T"/>.</summary>
    internal static T Build<T>(SceneObject root, BoardLook look, Action<T> init) where T : Cube, new()
    {
        // Static steps with their state handed in: a closure per step would be four more objects for every cell.
        root.AddComponent<MeshFilter, Mesh>(look.cubeMesh, static (f, mesh) => f.mesh = mesh);
        var renderer = root.AddComponent<MeshRenderer, Material>(look.landMaterial, static (r, material) => r.sharedMaterial = material);
        CellCollider.Add(root);
        return root.AddComponent<T, (BoardLook look, MeshRenderer renderer, Action<T> init)>((look, renderer, init), static (c, s) =>
        {
            c.look = s.look;
            c.cubeRenderer = s.renderer;
            s.init(c);
        });
    }

    /// <summary>Shows the cliff below a coast cube, made the first time it is asked for.</summary>
    public static void ShowBorder(Cube cube)
    {
        if (cube.border is { } shown) { shown.SceneObject.SetActive(true); return; }
        if (cube.look is not { } look) return;
        var border = cube.World.CreateObject("Border", cube.Transform);
        border.Transform.LocalPosition = new Vec3(0f, -0.5f - BorderDepth * 0.5f, 0f);
        border.Transform.LocalScale = new Vec3(1f, BorderDepth, 1f);
        border.AddComponent<MeshFilter, Mesh>(look.cubeMesh, static (f, mesh) => f.mesh = mesh);
        cube.border = border.AddComponent<MeshRenderer, Material>(look.borderMaterial, static (r, material) => r.sharedMaterial = material);
    }
}

/// <summary>Meshes and materials the board cells share; one set per set of templates.</summary>
public sealed class BoardLook
{
    public readonly Mesh cubeMesh = Primitives.Cube();

    public readonly Material landMaterial = new("Land") { color = CubeTemplate.LandColor, enableInstancing = true };
    public readonly Material borderMaterial = new("Coast") { color = CubeTemplate.BorderColor, enableInstancing = true };
    public readonly Material castleMaterial = new("Castle stone") { color = CastleCubeTemplate.StoneColor };
    public readonly Material chestWoodMaterial = new("Chest wood") { color = ChestCubeTemplate.WoodColor };
    public readonly Material chestGoldMaterial = new("Chest gold") { color = ChestCubeTemplate.GoldColor, emission = 0.15f };

    private readonly Dictionary<(Vec3 size, Vec3 centre), Mesh> boxes = new();

    /// <summary>A box mesh made once per look, so every castle and chest made from these templates shares its pieces.</summary>
    public Mesh Box(Vec3 size, Vec3 centre, string name)
    {
        lock (boxes)
        {
            if (!boxes.TryGetValue((size, centre), out var mesh))
                boxes[(size, centre)] = mesh = MeshBuilder.Combine([(cubeMesh, Mat4.CreateScale(size) * Mat4.CreateTranslation(centre))], name);
            return mesh;
        }
    }
}
