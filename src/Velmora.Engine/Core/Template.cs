namespace Velmora.Engine;

/// <summary>
/// A stored object tree to make instances from: a factory that builds a fresh tree, sets its
/// components' fields and returns its main part. Creation steps of the whole tree run after the
/// build, so they see every field the template sets.
/// </summary>
public sealed class Template<T> where T : class
{
    private readonly Func<SceneObject, T> build;

    /// <param name="name">Name of the root object of every instance.</param>
    /// <param name="build">Fills the fresh root object (add components, children, fields) and returns the main part.</param>
    public Template(string name, Func<SceneObject, T> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>A new instance under <paramref name="parent"/> (or at the root), placed as the template places it locally.</summary>
    public T Instantiate(Transform? parent = null) => Instantiate(World.Current, parent);

    public T Instantiate(World world, Transform? parent = null) =>
        // A board instantiates thousands of cells: the state goes by value, so nothing is allocated for the call itself.
        world.Build((template: this, world, parent), static s => s.template.build(s.world.CreateObject(s.template.Name, s.parent)));

    /// <summary>A new instance at a world position and rotation, under <paramref name="parent"/>.</summary>
    public T Instantiate(Vec3 position, Quat rotation, Transform? parent = null)
    {
        var world = World.Current;
        return world.Build(() =>
        {
            var root = world.CreateObject(Name, parent);
            var main = build(root);
            // Placed after the build, so the template's own local placement cannot override the one asked for;
            // creation steps still run after this and see it.
            root.Transform.SetPositionAndRotation(position, rotation);
            return main;
        });
    }
}

/// <summary>A template whose main part is the root object itself.</summary>
public static class ObjectTemplate
{
    public static Template<SceneObject> Of(string name, Action<SceneObject> build) =>
        new(name, root => { build(root); return root; });
}
