/*
 * Checks the two object pools, one for scene objects and one for components of a given type.
 * InitPool must come first and fills the list with hidden copies; GetObjectFromPool then hands out
 * the first free one or builds another. Being inactive is what makes a copy free, so callers take
 * and return copies by switching them on and off, and no call gives one back.
 */
using Velmora.Engine;
using Velmora.Scripts.Util;

namespace Velmora.Game.Tests.Util;

public class ObjectPoolTests
{
    private sealed class Coin : Component
    {
        /// <summary>
        /// Counts runs of OnCreate, so a value of 1 shows that a pooled copy was built exactly
        /// once.
        /// </summary>
        public int creations;
        protected override void OnCreate() => creations++;
    }

    private sealed class CoinPool : GenericObjectPool<Coin> { }

    /// <summary>
    /// The base pool is filled from a template of scene objects, the generic one from a template
    /// that yields the component.
    /// </summary>
    private static readonly Template<SceneObject> CoinObject = ObjectTemplate.Of("coin", o => o.AddComponent<Coin>());
    private static readonly Template<Coin> CoinComponent = new("coin", o => o.AddComponent<Coin>());

    [Fact]
    public void CopiesAreMadeHiddenUnderTheParentAndReusedUntilShown()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var world = host.World;
        var parent = world.CreateObject("coins").Transform;
        var pool = world.CreateObject("pool").AddComponent<BaseObjectPool>();
        pool.InitPool(CoinObject, 3, parent);

        Assert.Equal(3, pool.poolObjects.Count);
        Assert.All(pool.poolObjects, o =>
        {
            Assert.False(o.ActiveSelf);
            Assert.Same(parent, o.Transform.Parent);
            Assert.Matches(@"^coin\d{1,2}$", o.Name);
            Assert.Equal(1, o.GetComponent<Coin>()!.creations); // built as the template builds it
        });

        // The search goes in list order and does not switch the copy on. The caller has to
        // activate it before asking again, or the same copy is handed out twice.
        var first = pool.GetObjectFromPool();
        Assert.Same(pool.poolObjects[0], first);
        Assert.Same(first, pool.GetObjectFromPool()); // not shown yet, so still free
        first.SetActive(true);
        Assert.Same(pool.poolObjects[1], pool.GetObjectFromPool());
        first.SetActive(false);
        Assert.Same(first, pool.GetObjectFromPool());
    }

    [Fact]
    public void AnEmptyPoolGrowsAndSkipsCopiesDestroyedFromOutside()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var world = host.World;
        var pool = world.CreateObject("pool").AddComponent<BaseObjectPool>();
        pool.InitPool(CoinObject, 0, null);
        Assert.Empty(pool.poolObjects);

        // With no free copy the pool builds one, adds it to its list and returns it still hidden.
        var made = pool.GetObjectFromPool();
        Assert.Single(pool.poolObjects);
        Assert.False(made.ActiveSelf);

        world.Destroy(made);
        host.Step();
        // The dead copy is inactive too, so the search must pass over it rather than return it,
        // and a new one is built.
        var next = pool.GetObjectFromPool();
        Assert.NotSame(made, next);
        Assert.Equal(2, pool.poolObjects.Count); // the destroyed copy stays listed
    }

    [Fact]
    public void ReinitialisingForgetsOldCopiesAndDestroyingThePoolTakesItsCopies()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var world = host.World;
        var pool = world.CreateObject("pool").AddComponent<BaseObjectPool>();
        pool.InitPool(CoinObject, 2, null);
        // Copied because the second InitPool drops these entries from the pool's own list.
        var forgotten = pool.poolObjects.ToList();
        pool.InitPool(CoinObject, 1, null);
        var kept = pool.poolObjects.Single();

        // Only copies listed now go down with the pool. Those dropped by the second InitPool live
        // on, and whoever sets a pool up again has to remove them.
        world.Destroy(pool.SceneObject);
        host.Step();

        Assert.False(kept.IsAlive());
        Assert.All(forgotten, o => Assert.True(o.IsAlive()));
    }

    [Fact]
    public void GenericPoolCountsACopyUnderAHiddenParentAsFree()
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 3 });
        var world = host.World;
        var parent = world.CreateObject("coins");
        var pool = world.CreateObject("pool").AddComponent<CoinPool>();
        pool.InitPool(CoinComponent, 2, parent.Transform);

        var first = pool.GetObjectFromPool();
        first.SceneObject.SetActive(true);
        Assert.Same(pool.poolObjects[1], pool.GetObjectFromPool());

        // The generic pool looks at activity in the hierarchy, not at the copy's own switch.
        // Hiding the parent therefore frees copies that are still in use.
        parent.SetActive(false); // the shown copy is no longer active in the hierarchy
        Assert.Same(first, pool.GetObjectFromPool());

        // Removing only the pool component is enough to destroy the copies' scene objects, while
        // the parent they hung under stays.
        world.Destroy(pool);
        host.Step();
        Assert.All(pool.poolObjects, c => Assert.True(c.SceneObject.IsDestroyed));
        Assert.True(parent.IsAlive());
    }

    [Fact]
    public void UsingAPoolBeforeItIsSetUpIsAClearError()
    {
        var world = new World();
        var pool = world.CreateObject("pool").AddComponent<BaseObjectPool>();
        // The message names InitPool, so the error tells the caller which call was left out.
        var e = Assert.Throws<InvalidOperationException>(() => pool.GetObjectFromPool());
        Assert.Contains("InitPool", e.Message);
    }
}
