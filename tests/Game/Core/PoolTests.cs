/*
 * Exercises the scene object pool, its customer and employee variants, and the separate pool of
 * order records. A scene pool test creates a TestHost, has MakePool build a pool and its parent in
 * a loaded scene, and then calls SetPoolObject, which makes the copies. From there it takes and
 * returns copies and reads the free list back through GetAllPooledObjects and GetObjectPoolCount.
 * Copies carry numbered names such as Cup1, so comparing names also checks their order. The order
 * pool deals in plain records, so its test sets the pool up by itself.
 */
using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Core;

public class PoolTests
{
    /// <summary>
    /// Minimal employee whose state a test sets directly. It starts out busy, because a bool field
    /// begins as false.
    /// </summary>
    private sealed class FakeEmployee : Component, IPooledEmployee
    {
        public bool idle;
        public bool IsIdle => idle;
    }

    /// <summary>
    /// The PooledSceneObject is required, since SetPoolObject refuses a template without one. The
    /// name becomes the prefix of the copies' names.
    /// </summary>
    private static GameObject Template(TestHost t, string name = "Cup")
    {
        var template = t.Host.CreateTemplate(name);
        template.AddComponent<PooledSceneObject>();
        return template;
    }

    /// <summary>
    /// Returns a pool that has its size and parent but no copies yet. The caller must still pass a
    /// template to SetPoolObject, or there is nothing to hand out.
    /// </summary>
    private static T MakePool<T>(TestHost t, int size, out Transform parent) where T : SceneObjectPoolManager, new()
    {
        T pool = null!;
        // A lambda cannot assign an out parameter, so the callback fills locals and parent is set
        // afterwards. This relies on LoadScene having run the callback by the time it returns.
        Transform p = null!;
        t.LoadScene(s =>
        {
            var go = s.CreateObject("Pool");
            pool = go.AddComponent<T>();
            p = s.CreateObject("PoolParent").transform;
            pool._poolSize = size;
            pool._poolParent = p;
        });
        parent = p;
        return pool;
    }

    [Fact]
    public void Pool_makes_named_inactive_copies_under_its_parent_and_hands_them_out_in_creation_order_then_none()
    {
        using var t = new TestHost();
        var pool = MakePool<SceneObjectPoolManager>(t, 3, out var parent);
        var template = Template(t);
        pool.SetPoolObject(template);

        Assert.Equal(3, pool.GetObjectPoolCount());
        Assert.Equal(3, parent.childCount);
        Assert.Equal(new[] { "Cup1", "Cup2", "Cup3" }, pool.GetAllPooledObjects().Select(g => g.name));
        Assert.All(pool.GetAllPooledObjects(), g => Assert.False(g.activeSelf));
        // GetPoolObject answers the template itself, while GetObjectFromPool answers a copy.
        Assert.Same(template, pool.GetPoolObject());

        var a = pool.GetObjectFromPool();
        var b = pool.GetObjectFromPool();
        var c = pool.GetObjectFromPool();
        Assert.Equal(new[] { "Cup1", "Cup2", "Cup3" }, new[] { a!.name, b!.name, c!.name });
        // activeInHierarchy also depends on the ancestors, so this fails if the pool parent is
        // inactive.
        Assert.True(a.activeSelf && a.activeInHierarchy);
        Assert.Null(pool.GetObjectFromPool());
        Assert.Equal(0, pool.GetObjectPoolCount());
        Assert.Equal(3, parent.childCount); // never grows

        // The free list is empty at this point, so b is the one copy that can come out next, and
        // the list is empty again after that.
        pool.ReturnObjectToPool(b);
        Assert.Same(b, pool.GetObjectFromPool());
        Assert.Null(pool.GetObjectFromPool());
    }

    [Fact]
    public void Returned_copy_goes_to_the_back_of_the_free_list()
    {
        using var t = new TestHost();
        var pool = MakePool<SceneObjectPoolManager>(t, 3, out _);
        pool.SetPoolObject(Template(t));

        // Taking Cup1 leaves Cup2, Cup3; returning it appends it, giving Cup2, Cup3, Cup1. The
        // next request therefore gets Cup2 and not the copy used last.
        var first = pool.GetObjectFromPool()!;
        pool.ReturnObjectToPool(first);

        Assert.Equal(new[] { "Cup2", "Cup3", "Cup1" }, pool.GetAllPooledObjects().Select(g => g.name));
        Assert.Equal("Cup2", pool.GetObjectFromPool()!.name);
    }

    [Fact]
    public void Returned_copy_is_inactive_under_the_pool_parent_where_it_was_returned()
    {
        using var t = new TestHost();
        var pool = MakePool<SceneObjectPoolManager>(t, 2, out var parent);
        parent.position = new Vector3(10, 0, 0);
        pool.SetPoolObject(Template(t));
        var hand = t.Host.CreateObject("Hand").transform;
        hand.position = new Vector3(-3, 2, 5);

        var copy = pool.GetObjectFromPool()!;
        // Passing false keeps the local values instead of the world position. With the hand at
        // (-3, 2, 5), the local offset (0, 1, 0) puts the copy at (-3, 3, 5).
        copy.transform.SetParent(hand, false);
        copy.transform.localPosition = new Vector3(0, 1, 0);
        copy.GetComponent<PooledSceneObject>()!.ReturnObjectToPool();

        Assert.Same(parent, copy.transform.parent);
        Assert.False(copy.activeSelf);
        // The return changes the parent but keeps the world position. Had it kept the local
        // position instead, the copy would have jumped to (10, 1, 0), relative to the parent at
        // (10, 0, 0).
        Assert.Equal(new Vector3(-3, 3, 5), copy.transform.position);
        Assert.Equal(2, pool.GetObjectPoolCount());
    }

    [Fact]
    public void Returning_a_copy_that_is_not_out_changes_nothing()
    {
        using var t = new TestHost();
        var pool = MakePool<SceneObjectPoolManager>(t, 2, out _);
        pool.SetPoolObject(Template(t));
        var stranger = t.Host.CreateObject("Stranger");

        var copy = pool.GetObjectFromPool()!;
        pool.ReturnObjectToPool(copy);
        // The copy is already free, so this call must not list it again. A second entry would let
        // two callers hold the same object.
        pool.ReturnObjectToPool(copy);
        pool.ReturnObjectToPool(stranger);

        Assert.Equal(new[] { "Cup2", "Cup1" }, pool.GetAllPooledObjects().Select(g => g.name));
        // A real return would have deactivated the stranger and hung it under the pool parent, so
        // both are checked to be unchanged.
        Assert.True(stranger.activeSelf);
        Assert.Null(stranger.transform.parent);
    }

    [Fact]
    public void Every_copy_knows_its_pool_through_the_template()
    {
        using var t = new TestHost();
        var pool = MakePool<SceneObjectPoolManager>(t, 2, out _);
        var template = Template(t);
        pool.SetPoolObject(template);

        // A copy's own ReturnObjectToPool has to find its pool, so the link must be on the
        // template's component and on that of each copy.
        Assert.Same(pool, template.GetComponent<PooledSceneObject>()!.PoolManager);
        Assert.All(pool.GetAllPooledObjects(), g => Assert.Same(pool, g.GetComponent<PooledSceneObject>()!.PoolManager));
    }

    [Fact]
    public void A_second_SetPoolObject_adds_another_set_of_copies()
    {
        using var t = new TestHost();
        var pool = MakePool<SceneObjectPoolManager>(t, 2, out var parent);
        pool.SetPoolObject(Template(t, "Cup"));
        pool.SetPoolObject(Template(t, "Mug"));

        // The pool size counts per call, so two calls with size 2 give four copies. Numbering
        // starts again at 1 for the second template, and its copies queue behind the first set.
        Assert.Equal(new[] { "Cup1", "Cup2", "Mug1", "Mug2" }, pool.GetAllPooledObjects().Select(g => g.name));
        Assert.Equal(4, parent.childCount);
    }

    [Fact]
    public void Reorganize_rebuilds_the_free_list_from_the_parent_and_forgets_copies_that_hang_elsewhere()
    {
        using var t = new TestHost();
        var pool = MakePool<SceneObjectPoolManager>(t, 3, out _);
        pool.SetPoolObject(Template(t));
        var table = t.Host.CreateObject("Table").transform;

        var moved = pool.GetObjectFromPool()!;   // Cup1, now on a table
        moved.transform.SetParent(table);
        var stayed = pool.GetObjectFromPool()!;  // Cup2, still under the pool parent, active

        // Cup1 hangs on the table, so it drops out of the pool although it was handed out. Cup2 is
        // taken back without having been returned. The list follows the order under the parent,
        // giving Cup2, Cup3, where an ordinary return would have put Cup2 behind Cup3.
        pool.ReorganizeObjectPool();

        Assert.Equal(new[] { "Cup2", "Cup3" }, pool.GetAllPooledObjects().Select(g => g.name));
        Assert.False(stayed.activeSelf);
        Assert.True(moved.activeSelf);
        Assert.Same(table, moved.transform.parent);

        pool.ReturnObjectToPool(moved); // no longer known: ignored
        Assert.Same(table, moved.transform.parent);
        Assert.Equal(2, pool.GetObjectPoolCount());
    }

    [Fact]
    public void A_template_without_a_pooled_object_component_is_refused_with_an_error()
    {
        using var t = new TestHost();
        // The expected text is announced before the call that logs it. The error is still
        // recorded, as the count of t.Errors at the end shows.
        t.ExpectError("has no PooledSceneObject");
        var pool = MakePool<SceneObjectPoolManager>(t, 2, out var parent);

        pool.SetPoolObject(t.Host.CreateTemplate("Bare"));

        Assert.Equal(0, pool.GetObjectPoolCount());
        Assert.Equal(0, parent.childCount);
        Assert.Null(pool.GetObjectFromPool());
        Assert.Single(t.Errors);
    }

    [Fact]
    public void Customer_copies_are_made_at_the_start_point()
    {
        using var t = new TestHost();
        var pool = MakePool<CustomerPoolManager>(t, 2, out _);
        var start = t.Host.CreateObject("Start").transform;
        // Position and rotation both differ from the defaults, so copies left at the origin or
        // unturned would fail.
        start.position = new Vector3(4, 0, -7);
        start.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        pool.SetPoolObject(Template(t, "Customer"), start);

        Assert.All(pool.GetAllPooledObjects(), g =>
        {
            Assert.True(Vector3.Distance(start.position, g.transform.position) < 1e-4f);
            // A quaternion and its negative describe the same rotation, so the sign of the dot
            // product is dropped. A magnitude near 1 means the same orientation.
            Assert.True(MathF.Abs(Quaternion.Dot(start.rotation, g.transform.rotation)) > 0.9999f);
        });
    }

    [Fact]
    public void GetFreeEmployee_answers_the_first_idle_employee_in_hand_out_order_and_none_when_all_are_busy()
    {
        using var t = new TestHost();
        var pool = MakePool<EmployeePoolManager>(t, 3, out _);
        var template = Template(t, "Employee");
        template.AddComponent<FakeEmployee>();
        pool.SetPoolObject(template);

        Assert.Null(pool.GetFreeEmployee()); // nobody hired yet, though the free copies would be idle
        // This also marks the third copy idle, and that one stays in the free list throughout. The
        // null answer further down thus shows that an idle copy counts only once it has been
        // handed out.
        pool.GetAllPooledObjects().ForEach(g => g.GetComponent<FakeEmployee>()!.idle = true);

        var first = pool.GetObjectFromPool()!.GetComponent<FakeEmployee>()!;
        var second = pool.GetObjectFromPool()!.GetComponent<FakeEmployee>()!;
        first.idle = false;
        second.idle = false;
        Assert.Null(pool.GetFreeEmployee());

        second.idle = true;
        Assert.Same(second, pool.GetFreeEmployee());
        // Both are idle now, and second became idle earlier. First still wins, because the order
        // of handing out decides.
        first.idle = true;
        Assert.Same(first, pool.GetFreeEmployee());
    }

    [Fact]
    public void Order_pool_hands_out_blank_records_and_takes_them_back_emptied_but_named()
    {
        using var t = new TestHost();
        OrderPoolManager pool = null!;
        t.LoadScene(s =>
        {
            pool = s.CreateObject("Orders").AddComponent<OrderPoolManager>();
            pool._poolSize = 2;
        });
        // The record passed in is not used as a template: GetPoolObject stays null, and neither
        // record handed out is this one.
        var given = new OrderSO();
        pool.SetPoolObject(given);
        Assert.Null(pool.GetPoolObject());
        Assert.Equal(2, pool.GetObjectPoolCount());

        var order = pool.GetObjectFromPool()!;
        var other = pool.GetObjectFromPool()!;
        Assert.NotSame(order, other);
        Assert.NotSame(given, order);
        Assert.Empty(order._orderItemSOList);
        Assert.Null(pool.GetObjectFromPool());

        // Keeping the list reference lets the test tell a list cleared in place from one replaced
        // by a new list.
        var items = order._orderItemSOList;
        items.Add(new ItemSO());
        items.Add(new ItemSO());
        order._orderName = "Burger";
        order._baseReward = 12;
        order._currReward = 15;
        pool.ReturnObjectToPool(order);
        // The repeated return is ignored. The count is 1 and not 2, because the other order is
        // still out.
        pool.ReturnObjectToPool(order);

        Assert.Equal(1, pool.GetObjectPoolCount());
        Assert.Same(items, order._orderItemSOList);
        Assert.Empty(items);
        // Only the item list is emptied. Name and rewards survive, so whoever takes a reused order
        // sees the old values until new ones are set.
        Assert.Equal("Burger", order._orderName);
        Assert.Equal(12, order._baseReward);
        Assert.Equal(15, order._currReward);
        Assert.Same(order, pool.GetObjectFromPool());
    }
}
