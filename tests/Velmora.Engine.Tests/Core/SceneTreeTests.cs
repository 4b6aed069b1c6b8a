/*
 * Checks how a world's object tree answers component lookups, removes what is destroyed, runs
 * creation steps and swaps scenes. The lookup and destruction tests share the marker tree built by
 * Tree; the creation tests use Part, whose OnCreate copies its own state so that an assertion made
 * later can tell what was already set when creation ran. Tests that destroy objects or request a
 * scene load go through a HeadlessHost and call Step before checking the outcome, since such
 * requests are carried out with the step, not at the call.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class SceneTreeTests
{
    /// <summary>
    /// Lets a lookup be made by an interface type, which Marker satisfies and Other does not.
    /// </summary>
    private interface IMarked { }
    private sealed class Marker : Component, IMarked { public string id = ""; }
    private sealed class Other : Component { }

    private sealed class Part : Component
    {
        public int value;
        /// <summary>
        /// Starts at -1, not 0, so a creation step that has not run differs from one that ran
        /// before value was set: the first leaves -1, the second would record 0.
        /// </summary>
        public int valueSeenAtCreation = -1;
        public Vec3 placeSeenAtCreation;
        /// <summary>
        /// Takes a snapshot at the moment of creation; reading value or Transform.Position
        /// afterwards could not show whether they were set too late.
        /// </summary>
        protected internal override void OnCreate()
        {
            valueSeenAtCreation = value;
            placeSeenAtCreation = Transform.Position;
        }
    }

    /// <summary>root(Marker r) → a(hidden: Marker a) → a1(Marker a1); root → b → b1(Marker b1, Marker b1x)</summary>
    private static SceneObject Tree(World world)
    {
        var root = world.CreateObject("root");
        root.AddComponent<Marker>(m => m.id = "r");
        var a = world.CreateObject("a", root.Transform);
        a.AddComponent<Marker>(m => m.id = "a");
        world.CreateObject("a1", a.Transform).AddComponent<Marker>(m => m.id = "a1");
        // Hidden only after a1 exists below it, so a1 drops out of lookups through its ancestor
        // while nothing is switched off on a1 itself.
        a.SetActive(false);
        var b = world.CreateObject("b", root.Transform);
        var b1 = world.CreateObject("b1", b.Transform);
        b1.AddComponent<Marker>(m => m.id = "b1");
        b1.AddComponent<Marker>(m => m.id = "b1x");
        return root;
    }

    [Fact]
    public void LookupsInChildrenGoDepthFirstAndSkipHiddenObjectsUnlessAsked()
    {
        var world = new World();
        var root = Tree(world);
        var b = root.Transform.Find("b")!.SceneObject;

        // The search begins at the object it is called on: root answers with its own marker, while
        // b has none and goes down to b1.
        Assert.Equal("r", root.GetComponentInChildren<Marker>()!.id);
        Assert.Equal("b1", b.GetComponentInChildren<Marker>()!.id);
        Assert.Equal(new[] { "r", "b1", "b1x" }, root.GetComponentsInChildren<Marker>().Select(m => m.id));
        Assert.Equal(new[] { "r", "a", "a1", "b1", "b1x" }, root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.id));
        Assert.Equal(3, root.GetComponentsInChildren<IMarked>().Length); // interfaces match too
        // Find still reaches a hidden object by name, but the component lookup from it gives null:
        // being the starting point does not exempt a from the active check.
        Assert.Null(root.Transform.Find("a")!.SceneObject.GetComponentInChildren<Marker>());
        Assert.Null(root.GetComponentInChildren<Other>());

        var b1 = root.Transform.Find("b/b1")!.SceneObject;
        // The upward search also starts at the object itself, so b1 finds its own first marker; b
        // carries none and gets the one on root.
        Assert.Equal("b1", b1.GetComponentInParent<Marker>()!.id);
        Assert.Equal("r", b.GetComponentInParent<Marker>()!.id);
    }

    [Fact]
    public void DestroyedComponentsAreNoLongerFound()
    {
        var host = new HeadlessHost();
        var root = Tree(host.World);
        var b1 = root.Transform.Find("b/b1")!.SceneObject;
        // Destroys only the first of two markers on b1, so after the step the same lookup must
        // move on to b1x instead of returning null or the dead one.
        host.World.Destroy(b1.GetComponent<Marker>());
        host.Step();
        Assert.Equal("b1x", b1.GetComponent<Marker>()!.id);

        host.World.Destroy(b1);
        host.Step();
        // The hidden markers a and a1 still exist but are not listed, which leaves r alone once b1
        // is gone with b1x.
        Assert.Equal(new[] { "r" }, root.GetComponentsInChildren<Marker>().Select(m => m.id));
        Assert.Null(root.Transform.Find("b/b1"));
    }

    /// <summary>
    /// The child and its Other are made before Part is added, and the builder returns the Part,
    /// which is what Instantiate hands back to the caller.
    /// </summary>
    private static readonly Template<Part> PartTemplate = new("part", root =>
    {
        root.Transform.LocalPosition = new Vec3(0, 1, 0);
        var child = root.World.CreateObject("child", root.Transform);
        child.AddComponent<Other>();
        return root.AddComponent<Part>(p => p.value = 7);
    });

    [Fact]
    public void AComponentGivenItsStateHasItsFieldsSetBeforeTheWorldOrItsCreationStepSeesIt()
    {
        var world = new World();
        var obj = world.CreateObject("part");
        // The state 7 travels as an argument, so the static lambda captures nothing. No build is
        // open here, so OnCreate has already run when AddComponent returns.
        var part = obj.AddComponent<Part, int>(7, static (p, v) => p.value = v);
        Assert.Equal(7, part.valueSeenAtCreation);
        Assert.Same(obj, part.SceneObject);

        // The physics indexes a collider as it joins the world: the size handed in is the one it indexes.
        var box = obj.AddComponent<BoxCollider, Vec3>(new Vec3(4, 1, 1), static (b, size) => b.size = size);
        var (min, max) = box.Bounds;
        Assert.Equal(4f, max.X - min.X, 4);

        // Inside a build the creation step still waits for the whole tree.
        var built = world.Build(3, v =>
        {
            var p = world.CreateObject("built").AddComponent<Part, int>(v, static (p, x) => p.value = x);
            Assert.Equal(-1, p.valueSeenAtCreation);
            return p;
        });
        Assert.Equal(3, built.valueSeenAtCreation);
    }

    [Fact]
    public void TemplatesBuildFreshTreesUnderAParentWithCreationAfterTheBuild()
    {
        var world = new World();
        var parent = world.CreateObject("parent").Transform;
        // Moved off the origin so local and world placement differ: the template's local (0, 1, 0)
        // must come out as (5, 1, 0).
        parent.Position = new Vec3(5, 0, 0);

        var a = PartTemplate.Instantiate(parent);
        var b = PartTemplate.Instantiate(parent);
        Assert.NotSame(a, b);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(7, a.valueSeenAtCreation);
        Assert.Equal(new Vec3(5, 1, 0), a.placeSeenAtCreation); // placed locally under the parent
        Assert.NotNull(a.GetComponentInChildren<Other>());
        Assert.Equal(2, parent.ChildCount);

        // A world placement asked for wins over the template's own local one, already at creation.
        var turn = MathUtil.Euler(0, 90, 0);
        // Position and rotation are meant in world space even with a parent given: under the
        // parent at x = 5, the local position has to become (-5, 0, 9).
        var placed = PartTemplate.Instantiate(new Vec3(0, 0, 9), turn, parent);
        Assert.Same(parent, placed.Transform.Parent);
        Assert.True(Vec3.Distance(new Vec3(0, 0, 9), placed.Transform.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(turn, placed.Transform.Rotation) < 0.01f);
        Assert.True(Vec3.Distance(new Vec3(0, 0, 9), placed.placeSeenAtCreation) < 1e-4f);

        var atRoot = PartTemplate.Instantiate();
        Assert.Contains(atRoot.SceneObject, world.Roots);
    }

    [Fact]
    public void KeptObjectsSurviveSceneLoadsAndEverythingElseIsReplaced()
    {
        var host = new HeadlessHost();
        var world = host.World;
        // Filled by the Preloader builder on each run, so a second load points them at new
        // objects; the checks on the first set must come before it.
        SceneObject? service = null, serviceChild = null, board = null, fading = null;
        var menuBuilds = 0;
        world.Scenes.Register("Preloader", w =>
        {
            service = w.CreateObject("service");
            serviceChild = w.CreateObject("child", service.Transform);
            w.KeepAlive(serviceChild); // keeps the whole tree it belongs to
            board = w.CreateObject("board");
            fading = w.CreateObject("fading");
            // A pending delayed destroy does not keep an object out of the scene's contents: the
            // next load removes fading along with board.
            w.Destroy(fading, 10f);
        });
        world.Scenes.Register("Menu", w => { menuBuilds++; w.CreateObject("menu"); });
        world.Scenes.LoadSceneNow("Preloader");
        Assert.Equal("Preloader", world.Scenes.ActiveSceneName);

        world.Scenes.LoadScene("Menu");
        Assert.True(board.IsAlive()); // the load waits for the end of the frame
        host.Step();

        Assert.True(service.IsAlive());
        Assert.True(serviceChild.IsAlive());
        Assert.False(board.IsAlive());
        Assert.False(fading.IsAlive());
        Assert.Equal(new[] { "service", "menu" }, world.Roots.Select(r => r.Name));
        // Indices follow the order of registration, so Preloader is 0 and Menu is 1.
        Assert.Equal(("Menu", 1), (world.Scenes.ActiveSceneName, world.Scenes.ActiveSceneIndex));

        world.Scenes.LoadScene(0);
        host.Step();
        // The kept service stays first and the rerun builder adds a second one beside it. The new
        // child sits under the new service, so it is not among the roots.
        Assert.Equal(new[] { "service", "service", "board", "fading" }, world.Roots.Select(r => r.Name));
        Assert.Equal(1, menuBuilds);
    }

    [Fact]
    public void UnknownScenesAreReportedAndIgnored()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("Menu", w => w.CreateObject("menu"));
        host.World.Scenes.LoadSceneNow("Menu");
        using var _ = Log.Capture(out var lines);
        host.World.Scenes.LoadScene("Missing");
        // Only index 0 is registered, so 5 is out of range. Together with the unknown name this
        // makes the two expected errors, and the Menu object stays the single root.
        host.World.Scenes.LoadScene(5);
        host.Step();
        Assert.Equal(2, lines.Count(l => l.level == LogLevel.Error));
        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
        Assert.Single(host.World.Roots);
        Assert.Throws<ArgumentException>(() => host.World.Scenes.Register("Menu", _ => { }));
    }
}
