/*
 * Checks the Transform arithmetic: local against world placement, the order of Euler rotations,
 * reparenting, and the matrices that must follow changes made higher up. Several tests begin with
 * Pair, whose parent is moved, turned and scaled at once, so leaving out or misordering any one of
 * these gives a visibly wrong number. Results are compared through Close where rounding can creep
 * in, and exactly where a value must be untouched or computed the same way.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares by straight-line distance, and a NaN fails because the comparison is then false.
    /// Euler angles are compared as plain numbers too, so 0 and 360 count as far apart.
    /// </summary>
    private static void Close(Vec3 expected, Vec3 actual, float eps = Eps) =>
        Assert.True(Vec3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static (Transform parent, Transform child) Pair()
    {
        var world = new World();
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vec3(10, 0, 0);
        parent.EulerAngles = new Vec3(0, 90, 0); // +z turns onto +x
        parent.LocalScale = new Vec3(2, 2, 2);
        var child = world.CreateObject("child", parent).Transform;
        return (parent, child);
    }

    [Fact]
    public void AChildIsPlacedThroughItsParentsPositionRotationAndScale()
    {
        var (parent, child) = Pair();
        Assert.Equal(new Vec3(10, 0, 0), child.Position); // a fresh child sits at the parent's origin
        // Scale comes first, then rotation, then position: (0, 1, 1) doubles to (0, 2, 2), the yaw
        // turns it to (2, 2, 0), and adding (10, 0, 0) gives (12, 2, 0).
        child.LocalPosition = new Vec3(0, 1, 1);
        Close(new Vec3(12, 2, 0), child.Position);
        Close(child.Position, parent.TransformPoint(child.LocalPosition));
        Close(child.Position, Vec3.Transform(Vec3.Zero, child.LocalToWorldMatrix));
        Close(new Vec3(2, 2, 2), child.LossyScale);

        // Moving the parent moves the child; setting the child's world position solves for the local one.
        parent.Position = new Vec3(0, 5, 0);
        Close(new Vec3(2, 7, 0), child.Position);
        // The same steps undone in reverse: the offset from the parent is (4, 0, 0), turned back
        // it is (0, 0, 4), and halved (0, 0, 2).
        child.Position = new Vec3(4, 5, 0);
        Close(new Vec3(0, 0, 2), child.LocalPosition);
        Close(new Vec3(0, 0, 2), parent.InverseTransformPoint(child.Position));
        Close(Vec3.Zero, child.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void RotationsComposeDownTheHierarchy()
    {
        var (parent, child) = Pair();
        child.LocalEulerAngles = new Vec3(0, 90, 0);
        Close(new Vec3(0, 180, 0), child.EulerAngles);
        Close(new Vec3(0, 0, -1), child.Forward);
        // Setting the world yaw solves for the local one: 45 - 90 = -45, which is reported as 315
        // because angles come back in 0..360.
        child.EulerAngles = new Vec3(0, 45, 0);
        Close(new Vec3(0, 315, 0), child.LocalEulerAngles);
        Close(parent.Right, new Vec3(0, 0, -1));
    }

    /// <summary>
    /// The pitches stay below 90 or above 270, where the same three numbers can be expected back. A
    /// pitch between those would return as another triple for the same rotation, which only the
    /// angle comparison accepts.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(10, 20, 30)]
    [InlineData(300, 200, 100)]
    [InlineData(89, 10, 10)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var t = new World().CreateObject("o").Transform;
        t.LocalEulerAngles = new Vec3(x, y, z);
        var back = t.LocalEulerAngles;
        // Angles come back in 0..360; they name the same rotation.
        Assert.True(MathUtil.Angle(MathUtil.Euler(x, y, z), MathUtil.Euler(back)) < 0.01f);
        // Close to the pole the pitch comes back a little less exactly.
        if (x < 90 || x > 270) Close(new Vec3(x, y, z), back, x == 89 ? 1e-3f : Eps);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void EulerOrderIsRollThenPitchThenYaw()
    {
        // With yaw applied before pitch, forward would first turn onto +x, which a pitch about x
        // leaves alone, and the result would not point down.
        var q = MathUtil.Euler(90, 90, 0);
        // Pitch 90 points forward down, then yaw 90 about world up leaves it pointing down.
        Close(new Vec3(0, -1, 0), Vec3.Transform(Vec3.UnitZ, q));
        var r = MathUtil.Euler(0, 90, 90);
        // Roll 90 turns right onto up; yaw leaves up alone.
        Close(new Vec3(0, 1, 0), Vec3.Transform(Vec3.UnitX, r));
    }

    [Fact]
    public void AnObjectWithoutChildrenAnswersEveryChildQueryAndTakesItsFirstChildLater()
    {
        var world = new World();
        var lone = world.CreateObject("lone").Transform;
        Assert.Equal(0, lone.ChildCount);
        Assert.Empty(lone.Children);
        Assert.Null(lone.Find("any"));
        Assert.Throws<ArgumentOutOfRangeException>(() => lone.GetChild(0));
        lone.LocalPosition = new Vec3(1, 0, 0); // a move with nothing below it to pass on to

        var first = world.CreateObject("first", lone).Transform;
        var second = world.CreateObject("second", lone).Transform;
        // Moves the older child behind the newer one, so the list order must come from sibling
        // order, not from creation order.
        first.SetAsLastSibling();
        Assert.Equal([second, first], lone.Children);
        Assert.Same(first, lone.Find("first"));
        Close(new Vec3(1, 0, 0), first.Position);

        // One child leaves by detaching and the other by destruction, which the tick completes;
        // both ways must bring the count back to 0.
        second.SetParent(null);
        world.Destroy(first.SceneObject);
        world.Tick(0.02f);
        Assert.Equal(0, lone.ChildCount);
        Assert.Equal(0, second.GetSiblingIndex());
        second.SetAsLastSibling(); // a root has no siblings to go behind
        Assert.Contains(second.SceneObject, world.Roots);
    }

    [Fact]
    public void AWorldPlacementSetUnderAParentFollowsWhereverTheParentAndItsAncestorsAreNow()
    {
        var (parent, child) = Pair();
        var grand = parent.SceneObject.World.CreateObject("grand").Transform;
        // The new ancestor is still at the origin without turn or scale, so parent's placement is
        // the same until the loop moves one of them.
        parent.SetParent(grand);
        var target = new Vec3(3, 1, -2);
        child.Position = target;
        Close(target, child.Position);
        Close(child.LocalPosition, parent.InverseTransformPoint(target));

        // Each change above the child, its parent's own or an ancestor's, must be seen by the next placement.
        foreach (var change in new Action[]
        {
            () => parent.LocalPosition += new Vec3(0, 0, 5),
            () => parent.LocalEulerAngles = new Vec3(0, 45, 0),
            () => parent.LocalScale = new Vec3(1, 3, 1),
            () => grand.Position = new Vec3(-7, 2, 0),
            () => grand.SetParent(null, worldPositionStays: false),
        })
        {
            change();
            child.Position = target;
            Close(target, child.Position);
            // Inverting the current matrix afresh gives the reference. The comparison is exact, so
            // an inverse kept from before the change would fail.
            StableMath.Invert(parent.LocalToWorldMatrix, out var fresh);
            Assert.Equal(fresh, parent.WorldToLocalMatrix);
        }
    }

    [Fact]
    public void ReparentingKeepsOrResetsTheWorldPlacement()
    {
        var (parent, child) = Pair();
        var world = parent.SceneObject.World;
        var loose = world.CreateObject("loose").Transform;
        loose.Position = new Vec3(1, 2, 3);
        loose.EulerAngles = new Vec3(0, 30, 0);

        // Keeping the world placement means solving new local values: position (-1.5, 1, -4.5),
        // yaw -60 and scale 0.5 cancel the parent's own.
        loose.SetParent(parent);
        Close(new Vec3(1, 2, 3), loose.Position);
        Close(new Vec3(0, 30, 0), loose.EulerAngles);
        Close(Vec3.One, loose.LossyScale);
        Assert.DoesNotContain(loose.SceneObject, world.Roots);

        loose.SetParent(null, worldPositionStays: false);
        Close(loose.LocalPosition, loose.Position); // the local values now count as world ones
        Assert.Contains(loose.SceneObject, world.Roots);

        // The child already hangs below the parent, so this would close a loop in the tree; it
        // must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void TranslateMovesAlongOwnAxesOrTheWorldsAndLookAtFacesTheTarget()
    {
        var t = new World().CreateObject("o").Transform;
        t.EulerAngles = new Vec3(0, 90, 0);
        // After the yaw of 90 the object's own +z is the world's +x, so the step lands on (1, 0,
        // 0); the world-space step that follows ignores the turn.
        t.Translate(new Vec3(0, 0, 1));
        Close(new Vec3(1, 0, 0), t.Position);
        t.Translate(new Vec3(0, 0, 1), Space.World);
        Close(new Vec3(1, 0, 1), t.Position);

        // From (1, 0, 1) the target lies straight along -z, so the former yaw must be replaced,
        // not added to.
        t.LookAt(new Vec3(1, 0, -4));
        Close(new Vec3(0, 0, -1), t.Forward);
    }

    [Fact]
    public void LocalToWorldMatrixChangesWithAnAncestorAndOnlyThen()
    {
        var (parent, child) = Pair();
        var grandChild = parent.SceneObject.World.CreateObject("grandchild", child).Transform;
        grandChild.LocalPosition = new Vec3(1, 0, 0);
        var before = grandChild.LocalToWorldMatrix;
        // Reading the matrix must not raise the version; only a change at the object or above it
        // may, so the version can tell whether a matrix read earlier is still current.
        var version = grandChild.Version;
        Assert.Equal(before, grandChild.LocalToWorldMatrix);
        Assert.Equal(version, grandChild.Version);

        // Changed two levels up. The yaw turns the local +x onto -z, so the offset shrinks from
        // (0, 0, -2) to (0, 0, -1) when the scale drops from 2 to 1.
        parent.LocalScale = Vec3.One;
        Assert.NotEqual(version, grandChild.Version);
        Close(new Vec3(10, 0, -1), grandChild.Position);
        Close(grandChild.Position, grandChild.LocalToWorldMatrix.Translation);
    }
}
