using Velmora.Engine;

namespace Velmora.Scenes.Templates;

/// <summary>
/// The unit: a ball a third of a cube across (on a board of half-unit cubes) with a trigger sphere the size
/// of the ball, a velocity-driven body and, until the owner wears a skin, the default ball model.
/// </summary>
public static class UnitTemplate
{
    /// <summary>World size of a unit; its model and trigger are one unit across inside it.</summary>
    public const float UnitScale = 0.3f;
    /// <summary>Trigger radius in the unit's own units (0.15 world units at the default scale).</summary>
    public const float TriggerRadius = 0.5f;
    /// <summary>Radius of the launched ball's trigger, the same as a unit's.</summary>
    public const float ExplodableScale = 0.3f;
    /// <summary>
    /// The launched ball's blast: the ring of eight around the struck cube counts toward it, and the blast goes
    /// on into the next ring until it has passed this many, so a ball takes about fourteen cubes in open land.
    /// </summary>
    public const int BlastCubeCount = 12;

    private static readonly Material BallMaterial = UnitBallModel.CreateMaterial();

    /// <summary>A sphere of diameter 1 whose lowest point is the origin.</summary>
    public static readonly Lazy<Mesh> BallMesh = new(() => Sphere(16, 10));

    /// <summary>The default unit model: the plain ball, with its run and idle states and its dances.</summary>
    public static readonly Template<SceneObject> DefaultBall = UnitModels.Model("Ball model");

    public static readonly Template<Unit> Unit = new("Unit", root =>
    {
        root.Layer = GameLayers.Unit;
        root.Transform.LocalScale = new Vec3(UnitScale);
        root.AddComponent<Rigidbody>(_ => { });
        root.AddComponent<SphereCollider>(s =>
        {
            s.isTrigger = true;
            s.radius = TriggerRadius;
        });
        return root.AddComponent<Unit>(u =>
        {
            u.defaultSkin = DefaultBall;
            u.popSounds = Velmora.SoundTable.PopClips;
            u.popSound = Velmora.SoundTable.CoinPop;
            u.enemyPopSound = Velmora.SoundTable.EnemyPop;
        });
    });

    public static readonly Template<ExplodableUnit> Explodable = new("Ball", root =>
    {
        root.Layer = GameLayers.Unit;
        root.Transform.LocalScale = new Vec3(ExplodableScale);
        root.AddComponent<Rigidbody>(_ => { });
        root.AddComponent<SphereCollider>(s =>
        {
            s.isTrigger = true;
            s.radius = TriggerRadius;
        });
        BallModel(root, new Vec3(0f, -0.5f, 0f));
        return root.AddComponent<ExplodableUnit>(u => u.cubeCountToConquer = BlastCubeCount);
    });

    private static SceneObject BallModel(SceneObject parent, Vec3 localPosition)
    {
        var model = parent.World.CreateObject("Ball mesh", parent.Transform);
        model.Transform.LocalPosition = localPosition;
        model.AddComponent<MeshFilter>(f => f.mesh = BallMesh.Value);
        model.AddComponent<MeshRenderer>(r => r.sharedMaterial = BallMaterial);
        return model;
    }


    private static Mesh Sphere(int segments, int rings)
    {
        var vertices = new List<Vec3>();
        var normals = new List<Vec3>();
        var uv = new List<Vec2>();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.PI * 2f;
                var n = new Vec3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                normals.Add(n);
                vertices.Add(n * 0.5f + new Vec3(0f, 0.5f, 0f));
                uv.Add(new Vec2(u, v));
            }
        }
        var triangles = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                triangles.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        var mesh = new Mesh("ball") { vertices = vertices.ToArray(), normals = normals.ToArray(), uv = uv.ToArray(), triangles = triangles.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
