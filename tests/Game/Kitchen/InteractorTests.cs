/*
 * Checks what an actor carries, how much it may carry and which station it is headed for. Most
 * tests build one actor with a raised, turned carry point, hand it items and inspect the stack's
 * order, parents and local positions. The stack does not enforce the capacity, so callers must ask
 * before storing. Clearing the hands is traced through a recording pool that notes the state of a
 * plate as it comes back, and capacity upgrades are followed into the host's settings.
 */
using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

public class InteractorTests
{
    /// <summary>Records whether a plate still had items when it came back.</summary>
    private sealed class RecordingPool : SceneObjectPoolManager
    {
        public readonly List<string> Returns = new();
        /// <summary>
        /// Notes the state before the base call, since the base call may change the object. An
        /// object without a plate is recorded by its bare name; a plate gets ":full" or ":empty"
        /// appended.
        /// </summary>
        public override void ReturnObjectToPool(GameObject poolObj)
        {
            var plate = poolObj.GetComponent<PlateObject>();
            Returns.Add(poolObj.name + (plate is null ? "" : plate.HasItems() ? ":full" : ":empty"));
            base.ReturnObjectToPool(poolObj);
        }
    }

    /// <summary>
    /// The actor stands away from the origin and its carry point is offset and turned by 0.3 rad,
    /// so that mixing up local and world values would show in the checks.
    /// </summary>
    private static Interactor MakeActor(TestHost t, float gap = 0.5f, InteractorRole role = InteractorRole.PLAYER)
    {
        Interactor actor = null!;
        t.LoadScene(s =>
        {
            var go = s.CreateObject("Actor");
            go.transform.position = new Vector3(2, 0, 3);
            actor = go.AddComponent<Interactor>();
            var hands = s.CreateObject("Hands", go.transform);
            hands.transform.localPosition = new Vector3(0, 1, 0.5f);
            hands.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            actor._itemPlaceHolderTF = hands.transform;
            actor._gapBetweenItems = gap;
            actor._interactorRole = role;
        });
        return actor;
    }

    /// <summary>
    /// Starts far from the actor, so a local position of zero can only come from being stored.
    /// </summary>
    private static GameObject Item(TestHost t, string name)
    {
        var go = t.Host.CreateObject(name);
        go.AddComponent<ItemObject>();
        go.transform.position = new Vector3(-9, 9, -9);
        return go;
    }

    [Fact]
    public void Stored_items_stack_upward_under_the_carry_point_bottom_first()
    {
        using var t = new TestHost();
        var actor = MakeActor(t, gap: 0.5f);
        var hands = actor._itemPlaceHolderTF!;
        var a = Item(t, "A");
        var b = Item(t, "B");
        var c = Item(t, "C");

        actor.StoreItem(a);
        actor.StoreItem(b);
        actor.StoreItem(c);

        Assert.Equal(new[] { a, b, c }, actor.GetItems());
        Assert.All(actor.GetItems(), g => Assert.Same(hands, g.transform.parent));
        // The height is the index in the stack times the gap: 0, 0.5 and 1 for a gap of 0.5.
        Assert.Equal(new Vector3(0, 0, 0), a.transform.localPosition);
        Assert.Equal(new Vector3(0, 0.5f, 0), b.transform.localPosition);
        Assert.Equal(new Vector3(0, 1f, 0), c.transform.localPosition);
        // Each item copies the carry point's local rotation into its own local rotation, which
        // comes on top of the one inherited from the parent.
        Assert.All(actor.GetItems(), g => Assert.Equal(hands.localRotation, g.transform.localRotation));
        Assert.Same(c.GetComponent<ItemObject>(), actor.GetTopItem());

        // Without an argument the last item stored is taken, the top of the stack. Its parent is
        // left as it was.
        Assert.Same(c, actor.RemoveItem());
        Assert.Same(hands, c.transform.parent); // the caller moves it
        actor.RemoveItem(a);
        Assert.Equal(new[] { b }, actor.GetItems());
        // Taking the lowest item restacks the rest: b moves from height 0.5 down to 0, leaving no
        // gap.
        Assert.Equal(Vector3.Zero, b.transform.localPosition);
    }

    [Fact]
    public void Removing_what_is_not_carried_changes_nothing_and_an_empty_stack_gives_none()
    {
        using var t = new TestHost();
        var actor = MakeActor(t);
        Assert.Null(actor.RemoveItem());
        Assert.Null(actor.GetTopItem());
        Assert.False(actor.HasStoredItems());

        var a = Item(t, "A");
        actor.StoreItem(a);
        // An item that was never stored must not cause the top one to be removed instead.
        actor.RemoveItem(Item(t, "Stranger"));

        Assert.Equal(new[] { a }, actor.GetItems());
    }

    [Fact]
    public void Capacity_is_tested_by_callers_not_by_StoreItem()
    {
        using var t = new TestHost();
        var actor = MakeActor(t);
        // Two is the capacity of a new actor that has had no upgrade.
        Assert.Equal(2, actor.MaxStorage);

        actor.StoreItem(Item(t, "A"));
        Assert.True(actor.CanStoreItem());
        actor.StoreItem(Item(t, "B"));
        Assert.False(actor.CanStoreItem());
        // Goes beyond the limit on purpose: the item is stored all the same, so a caller that
        // skips CanStoreItem can overfill the hands.
        actor.StoreItem(Item(t, "C"));

        Assert.Equal(3, actor.GetItems().Count);
    }

    [Fact]
    public void The_lowest_plate_is_the_one_held()
    {
        using var t = new TestHost();
        var actor = MakeActor(t);
        // Lies below both plates to show that the search passes over items that are not plates
        // instead of looking only at the bottom one.
        var cup = Item(t, "Cup");
        var plate1 = t.Host.CreateObject("Plate1").AddComponent<PlateObject>();
        var plate2 = t.Host.CreateObject("Plate2").AddComponent<PlateObject>();

        actor.StoreItem(cup);
        Assert.False(actor.IsHoldingPlate());
        Assert.Null(actor.GetPlateObject());

        actor.StoreItem(plate1.gameObject);
        actor.StoreItem(plate2.gameObject);
        Assert.True(actor.IsHoldingPlate());
        Assert.Same(plate1, actor.GetPlateObject());
    }

    [Fact]
    public void RemoveAllItems_empties_plates_before_they_go_back_and_destroys_what_has_no_pool()
    {
        using var t = new TestHost();
        var actor = MakeActor(t);
        var pool = t.Host.CreateObject("Pool").AddComponent<RecordingPool>();
        pool._poolSize = 2;
        pool._poolParent = t.Host.CreateObject("PoolParent").transform;
        var plateTemplate = t.Host.CreateTemplate("Plate");
        plateTemplate.AddComponent<PooledSceneObject>();
        var tomato = new ItemSO { rewardCost = 1 };
        // The tomato is made valid on the template before the pool receives it, so the plate taken
        // from the pool can hold it and really has something to lose.
        plateTemplate.AddComponent<PlateObject>()._validItemSO.Add(tomato);
        pool.SetPoolObject(plateTemplate);

        var plateGO = pool.GetObjectFromPool()!;
        var plate = plateGO.GetComponent<PlateObject>()!;
        plate.AddItem(tomato);
        var loose = Item(t, "Loose");
        actor.StoreItem(plateGO);
        actor.StoreItem(loose);

        actor.RemoveAllItems();
        // The loose item's destruction is checked after a frame has run, not straight after the
        // call.
        t.RunFrames(1);

        Assert.Empty(actor.GetItems());
        // The record shows the order: the plate was already empty when it reached the pool.
        // Otherwise the next user would receive the old items.
        Assert.Equal(new[] { "Plate1:empty" }, pool.Returns);
        Assert.False(plateGO.activeSelf);
        Assert.Same(pool.GetPoolParent(), plateGO.transform.parent);
        Assert.Equal(2, pool.GetObjectPoolCount());
        // The loose item was not made by a pool, so it is destroyed instead of returned.
        Assert.True(loose.IsDestroyed);
    }

    /// <summary>
    /// The fraction is dropped toward zero, then the sum is held between 2 and 6. So 5 + 2.7 gives
    /// 7, cut to 6; 2 + 0.9 stays 2; and 4 - 1.5 gives 3, where rounding down would give 2. The
    /// increment 1e12 does not fit an int and must still end at 6, not wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(5, 2.7f, 6)]
    [InlineData(2, 0.9f, 2)]
    [InlineData(2, 1.99f, 3)]
    [InlineData(4, -1.5f, 3)]
    [InlineData(3, -10f, 2)]
    [InlineData(2, 1e12f, 6)]
    public void Capacity_upgrade_adds_the_truncated_increment_within_two_and_six(int start, float increment, int expected)
    {
        using var t = new TestHost();
        var actor = MakeActor(t);
        actor.MaxStorage = start;

        actor.IncreaseStorageCapacity(increment);

        Assert.Equal(expected, actor.MaxStorage);
    }

    [Theory]
    [InlineData(InteractorRole.PLAYER, "MaxStoragePLAYER")]
    [InlineData(InteractorRole.EMPLOYEE, "MaxStorageEMPLOYEE")]
    [InlineData(InteractorRole.CUSTOMER, "MaxStorageCUSTOMER")]
    public void Capacity_upgrade_is_stored_under_the_role_key(InteractorRole role, string key)
    {
        using var t = new TestHost();
        var actor = MakeActor(t, role: role);

        actor.IncreaseStorageCapacity(1f);

        // The new value is the starting 2 plus 1. The fallback of -1 makes a missing key fail, and
        // the single entry below rules out writing under another role's key as well.
        Assert.Equal(3, t.Host.Settings.GetInt(key, -1));
        Assert.Single(t.Host.Settings.Values);
    }

    [Fact]
    public void LookAtInteractable_faces_the_target_including_the_height_difference()
    {
        using var t = new TestHost();
        var actor = MakeActor(t);
        actor.LookAtInteractable(); // no target: nothing
        Assert.Equal(Quaternion.Identity, actor.transform.rotation);

        var target = t.Host.CreateObject("Counter").transform;
        // The offset (3, 4, 0) has length 5, so the unit direction is (0.6, 0.8, 0). A turn about
        // the vertical axis alone would leave Y at 0.
        target.position = actor.transform.position + new Vector3(3, 4, 0);
        actor.SetTargetInteractable(target);
        actor.LookAtInteractable();

        var forward = actor.transform.forward;
        Assert.Equal(0.6f, forward.X, 3);
        Assert.Equal(0.8f, forward.Y, 3);
        Assert.Equal(0f, forward.Z, 3);

        actor.ResetTargetIntertactable();
        Assert.False(actor.HasTargetInteractable());
        Assert.Null(actor.GetTargetInteractable());
    }
}
