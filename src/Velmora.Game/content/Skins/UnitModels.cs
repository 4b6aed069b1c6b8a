using Velmora.Engine;
using Velmora.Scenes.Templates;

namespace Velmora;

/// <summary>
/// Unit models: a ball standing on its lowest point with, for a skin, a hat on top. The model's root is
/// placed by whoever wears it; its "Body" (the ball's centre) is what the states of <see cref="UnitDances"/>
/// move, so the hat dances with the ball. The ball is the model's first mesh, the one a unit paints in its
/// owner's colour; the hat keeps its own colours and one material per skin, so all hats of a skin draw
/// together.
/// </summary>
public static class UnitModels
{
    /// <summary>Where a hat sits on the body: the top of the ball, a little sunk in.</summary>
    public const float HatHeight = 0.4f;
    /// <summary>Hats are drawn a size larger than the ball would wear them, so they read on a busy board.</summary>
    public const float HatScale = 1.35f;

    private static readonly Material BallMaterial = UnitBallModel.CreateMaterial();

    /// <summary>The ball's radius in the model (the ball mesh is one unit across).</summary>
    public const float BallRadius = 0.5f;

    /// <summary>The ball under a hat, in the hat's own space: a picture of the hat leaves out what the ball hides.</summary>
    internal static Mesh SittingOnTheBall(Mesh hat)
    {
        hat.pictureBall = new System.Numerics.Vector4(0f, -HatHeight / HatScale, 0f, BallRadius / HatScale);
        return hat;
    }

    /// <summary>A model template; <paramref name="hat"/> is made once, on the first instance.</summary>
    public static Template<SceneObject> Model(string name, Func<Mesh>? hat = null)
    {
        Lazy<Mesh>? hatMesh = hat is null ? null : new Lazy<Mesh>(() => SittingOnTheBall(hat()));
        Lazy<Material>? hatMaterial = hat is null ? null : new Lazy<Material>(() => new Material(name + " hat") { enableInstancing = true });
        return ObjectTemplate.Of(name, root =>
        {
            var body = root.World.CreateObject("Body", root.Transform);
            body.Transform.LocalPosition = new Vec3(0f, UnitDances.Centre, 0f);
            var ball = root.World.CreateObject("Ball", body.Transform);
            ball.Transform.LocalPosition = new Vec3(0f, -UnitDances.Centre, 0f);
            ball.AddComponent<MeshFilter>(f => f.mesh = UnitTemplate.BallMesh.Value);
            ball.AddComponent<MeshRenderer>(r => r.sharedMaterial = BallMaterial);
            if (hatMesh is not null && hatMaterial is not null)
            {
                var top = root.World.CreateObject("Hat", body.Transform);
                top.Transform.LocalPosition = new Vec3(0f, HatHeight, 0f);
                top.Transform.LocalScale = new Vec3(HatScale);
                top.AddComponent<MeshFilter>(f => f.mesh = hatMesh.Value);
                top.AddComponent<MeshRenderer>(r =>
                {
                    r.sharedMaterial = hatMaterial.Value;
                    r.castShadows = false;
                });
            }
            root.AddComponent<AnimationPlayer>(a => a.states = UnitDances.All);
        });
    }
}
