/*
 * Builds the chest cell by letting CubeTemplate.Build make the ordinary cell, then storing the
 * chest from BuildChest in the cell's chest field while the cube component is set up.
 */
using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>The chest cell: an ordinary cell with a small chest on its top face.</summary>
public static class ChestCubeTemplate
{
    public static readonly Rgba WoodColor = new(0.55f, 0.33f, 0.16f);
    public static readonly Rgba GoldColor = new(0.98f, 0.80f, 0.22f);

    public static readonly Vec3 ChestSize = new(0.5f, 0.32f, 0.36f);

    public static Template<ChestCube> Create(BoardLook look) =>
        new("Chest cube", root => CubeTemplate.Build<ChestCube>(root, look, cell => cell.chest = BuildChest(root, look)));

    private static SceneObject BuildChest(SceneObject cell, BoardLook look)
    {
        var world = cell.World;
        var chest = world.CreateObject("Chest", cell.Transform);
        // Cell space has the cube's top face at y = 0.5, so piece heights below count from that
        // face.
        chest.Transform.LocalPosition = new Vec3(0f, 0.5f, 0f);

        void Piece(string name, Vec3 size, Vec3 centre, Material material)
        {
            var piece = world.CreateObject(name, chest.Transform);
            // The offset is baked into the mesh, which BoardLook caches by size and centre, so
            // pieces stay at the chest's origin and chests of one look share meshes.
            piece.AddComponent<MeshFilter>(f => f.mesh = look.Box(size, centre, name));
            piece.AddComponent<MeshRenderer>(r => r.sharedMaterial = material);
        }

        var s = ChestSize;
        Piece("Body", s, new Vec3(0f, s.Y * 0.5f, 0f), look.chestWoodMaterial);
        // Spans y 0.312 to 0.424, sinking 0.008 into the body so no gap shows.
        Piece("Lid", new Vec3(s.X * 1.04f, s.Y * 0.35f, s.Z * 1.04f), new Vec3(0f, s.Y * 1.15f, 0f), look.chestWoodMaterial);
        Piece("Band", new Vec3(0.08f, s.Y * 1.4f, s.Z * 1.08f), new Vec3(0f, s.Y * 0.7f, 0f), look.chestGoldMaterial);
        Piece("Lock", new Vec3(0.1f, 0.1f, 0.04f), new Vec3(0f, s.Y * 0.85f, s.Z * 0.55f), look.chestGoldMaterial);
        return chest;
    }
}
