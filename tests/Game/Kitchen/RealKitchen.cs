using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Upgrades;
using BistroBloom.Tests.Integration;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

/// <summary>
/// A restaurant of the real game with its kitchen bought, and the chef standing in it: the kitchen's objects as
/// the content places them, and small moves of the chef (set where he stands, then let the physics see it).
/// </summary>
internal sealed class RealKitchen : IDisposable
{
    public readonly GameSession S;
    public readonly PlayerController Chef;
    public readonly Interactor Hands;
    public readonly Processor Stove;
    public readonly HotPlate HotPlate;
    public readonly DeliveryCounter Delivery;
    public readonly InventoryManager Pantry;
    public readonly TrashCan Trash;
    public readonly Container Plates;
    public readonly List<Counter> Counters;
    public readonly HotPlateUI Panel;
    public readonly InventoryMenuManager Menu;
    public readonly InventoryUIHandler MenuView;
    public readonly KitchenItems Items;
    public readonly Food Food;

    private RealKitchen(GameSession s)
    {
        S = s;
        Chef = s.Find<PlayerController>();
        Hands = Chef.GetComponent<Interactor>()!;
        Stove = s.Find<Processor>();
        HotPlate = s.Find<HotPlate>();
        Delivery = s.Find<DeliveryCounter>();
        Pantry = s.Find<InventoryManager>();
        Trash = s.Find<TrashCan>();
        Plates = s.Find<Container>();
        Counters = s.FindAll<Counter>();
        Panel = s.Find<HotPlateUI>();
        Menu = s.Find<InventoryMenuManager>();
        MenuView = s.Find<InventoryUIHandler>();
        Items = s.Catalogue.Kitchen;
        Food = s.Catalogue.Food;
    }

    /// <summary>
    /// Boots the game in <paramref name="scene"/> (the cafe by default) and buys the kitchen; <paramref name="open"/>
    /// false keeps the doors shut, so that no guest comes in and the waiters have nothing else to do.
    /// </summary>
    public static RealKitchen Open(string scene = BuildList.CafeScene, int buildIndex = BuildList.CafeIndex, bool open = true)
    {
        var s = GameSession.Boot(buildIndex, open: open);
        s.RunUntilScene(scene);
        s.Channels.AddCoinsEvent.Raise(Balance.KitchenUnlockCost);
        s.Find<KitchenUnlockManager>().UnlockKitchen();
        s.Test.RunFrames(3);
        var k = new RealKitchen(s);
        k.StepAway();
        return k;
    }

    public void RunFrames(int n) => S.Test.RunFrames(n);
    public void RunSeconds(float s) => S.Test.RunSeconds(s);

    /// <summary>Puts the chef at <paramref name="at"/> (on the floor) and runs a few frames so that the physics sees him there.</summary>
    public void StandAt(Vector3 at)
    {
        Chef.transform.position = new Vector3(at.X, 0f, at.Z);
        RunFrames(3);
    }

    /// <summary>The chef steps into the middle of the object's volume.</summary>
    public void StandAt(Interactable thing) => StandAt(thing.GetComponent<BoxCollider>()!.bounds.center);

    /// <summary>The chef steps out to the front of the kitchen, clear of every volume.</summary>
    public void StepAway() => StandAt(Layout.KitchenCenter + new Vector3(0, 0, -1f));

    /// <summary>
    /// Puts an item in the chef's hands from the kitchen pool of its kind (the pantry's, or the stove's for what it
    /// cooks); an item served on its own plate comes full.
    /// </summary>
    public GameObject Give(ItemSO item)
    {
        var pools = Pantry._objectPoolManagers.Concat(Stove._objectPoolManagersParent!.GetComponentsInChildren<SceneObjectPoolManager>());
        foreach (var pool in pools)
        {
            if (!ReferenceEquals(pool.GetPoolObject()?.GetComponent<ItemObject>()?.GetItemSO, item)) continue;
            var go = pool.GetObjectFromPool()!;
            if (go.GetComponent<ItemObject>() is PlateObject plate) plate.AddAllValidItemsOnPlate();
            Hands.StoreItem(go);
            return go;
        }
        throw new Xunit.Sdk.XunitException($"the kitchen has no pool of {item.itemName}");
    }

    /// <summary>A burger plate from the plate stack's pool holding <paramref name="items"/>, in the chef's hands.</summary>
    public PlateObject GivePlate(params ItemSO[] items)
    {
        var go = Plates.objectPoolManager!.GetObjectFromPool()!;
        var plate = (PlateObject)go.GetComponent<ItemObject>()!;
        foreach (var item in items) plate.AddItem(item);
        Hands.StoreItem(go);
        return plate;
    }

    /// <summary>What the chef carries, bottom to top, by item name (a plate as "Plate[its items]").</summary>
    public List<string> Carried() => Hands.GetItems().Select(Describe).ToList();

    public static string Describe(GameObject go)
    {
        var item = go.GetComponent<ItemObject>()!;
        return item is PlateObject p ? $"{item.GetItemSO!.itemName}[{string.Join(",", p.GetItemSOList().Select(i => i.itemName))}]" : item.GetItemSO!.itemName;
    }

    /// <summary>A tap on the pantry menu's cell of <paramref name="item"/> (its tab first, when another one is shown).</summary>
    public void TapCell(ItemSO item)
    {
        var filter = Menu.Menu!.GetFilterForItem(item)!;
        if (!ReferenceEquals(Menu._selectedFilterSO, filter)) Tap(MenuView.FirstTabOf(filter)!.gameObject);
        Tap(MenuView.FirstCellOf(item)!.gameObject);
    }

    public void Tap(GameObject element)
    {
        S.Tap(element);
        // Layouts and tab switches settle at the end of the frame.
        RunFrames(2);
    }

    /// <summary>What the capacity slots show: the item names, "-" for an empty slot, "x" for a locked one.</summary>
    public string Slots() => string.Join(" ", MenuView.CapacityItems.Select(slot => slot.GetState() switch
    {
        CapacityItemState.FILLED => slot.StoredItem!.itemName,
        CapacityItemState.EMPTY => "-",
        _ when slot.ShowsKeptItem => $"({slot.StoredItem!.itemName})",
        _ => "x",
    }));

    public void Dispose()
    {
        S.AssertNoUnexpectedWarnings();
        S.Dispose();
    }
}
