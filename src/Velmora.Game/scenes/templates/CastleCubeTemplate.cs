using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The castle cell: an ordinary cell with a castle standing over the 2 by 2 block it heads (the cell and
/// its +x, +y neighbours). The castle's pieces are merged when the cell is made, while the cell still sits
/// at its template placement under a generator at the origin, so the model is laid out in cell space.
/// </summary>
public static class CastleCubeTemplate
{
    /// <summary>Colour of a castle nobody has claimed.</summary>
    public static readonly Rgba StoneColor = new(0.78f, 0.78f, 0.82f);

    /// <summary>Centre of the 2 by 2 block, on the cube tops, in cell space.</summary>
    public static readonly Vec3 BlockCentre = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Height of the units' spawn point over the cell's centre, in cube heights: a ball of 0.3 world units
    /// on half-unit cubes rests on the cube tops once it is lifted by its spawn lift.
    /// </summary>
    public const float SpawnHeight = 0.7f;

    /// <summary>Distance from the block centre to each corner tower.</summary>
    public const float TowerOffset = 0.6f;
    public const float TowerWidth = 0.32f;
    public const float TowerHeight = 0.85f;
    public const float WallHeight = 0.42f;
    public const float WallThickness = 0.12f;
    public const float KeepWidth = 0.6f;
    public const float KeepHeight = 1.05f;

    public static Template<CastleCube> Create(BoardLook look) =>
        new("Castle cube", root => CubeTemplate.Build<CastleCube>(root, look, cell => cell.castle = BuildCastle(root, look)));

    private static Castle BuildCastle(SceneObject cell, BoardLook look)
    {
        var world = cell.World;
        var model = world.CreateObject("Castle", cell.Transform);
        var renderers = new List<MeshRenderer>();

        void Piece(string name, Vec3 size, Vec3 centre)
        {
            var piece = world.CreateObject(name, model.Transform);
            piece.AddComponent<MeshFilter>(f => f.mesh = look.Box(size, centre, name));
            renderers.Add(piece.AddComponent<MeshRenderer>(r => r.sharedMaterial = look.castleMaterial));
        }

        var c = BlockCentre;
        Piece("Keep", new Vec3(KeepWidth, KeepHeight, KeepWidth), c + new Vec3(0f, KeepHeight * 0.5f, 0f));
        Piece("Keep roof", new Vec3(KeepWidth * 0.7f, 0.18f, KeepWidth * 0.7f), c + new Vec3(0f, KeepHeight + 0.09f, 0f));
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var at = c + new Vec3(sx * TowerOffset, 0f, sz * TowerOffset);
            Piece("Tower", new Vec3(TowerWidth, TowerHeight, TowerWidth), at + new Vec3(0f, TowerHeight * 0.5f, 0f));
            Piece("Tower cap", new Vec3(TowerWidth * 1.25f, 0.1f, TowerWidth * 1.25f), at + new Vec3(0f, TowerHeight + 0.05f, 0f));
        }
        float span = 2f * TowerOffset - TowerWidth;
        foreach (var sz in new[] { -1f, 1f })
            Piece("Wall", new Vec3(span, WallHeight, WallThickness), c + new Vec3(0f, WallHeight * 0.5f, sz * TowerOffset));
        foreach (var sx in new[] { -1f, 1f })
            Piece("Wall", new Vec3(WallThickness, WallHeight, span), c + new Vec3(sx * TowerOffset, WallHeight * 0.5f, 0f));

        var spawn = world.CreateObject("Unit spawn point", model.Transform);
        spawn.Transform.LocalPosition = new Vec3(c.X, SpawnHeight, c.Z);

        return model.AddComponent<Castle>(castle =>
        {
            castle.renderers = renderers.ToArray();
            castle.unitSpawnPoint = spawn.Transform;
        });
    }
}
