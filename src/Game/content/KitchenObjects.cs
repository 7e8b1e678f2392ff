using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Content;

/// <summary>
/// Builds and wires the kitchen's single objects: each function fits an interactable (with its volume, highlight and
/// timer) onto an object, or a unit template, and binds its channels. The restaurants' kitchens and the tests'
/// kitchens are built with these same functions. A unit faces -z; whoever uses an object stands in front of it.
/// </summary>
internal static class KitchenObjects
{
    private static readonly Color Highlight = Color.Hex(0xFFE27A);
    private static readonly Sprite PickOn = new("pick on", SpriteShape.Arrow, UiKit.Green);
    private static readonly Sprite PickOff = new("pick off", SpriteShape.Arrow, UiKit.Dim);
    private static readonly Sprite PutMark = new("put", SpriteShape.Arrow, UiKit.Accent);

    private static readonly TextStyle PanelTitle = new(24, UiKit.SoftInk, Bold: true);
    private static readonly TextStyle ResultStyle = new(46, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true);
    private static readonly TextStyle TimeStyle = new(32, UiKit.Ink, TextAnchor.MiddleRight, Bold: true);
    private static readonly TextStyle MarkerStyle = new(26, UiKit.Ink, TextAnchor.MiddleRight, Bold: true);
    private static readonly TextStyle NoticeStyle = new(28, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true);

    // ----- kitchen units (stations' templates) -----

    /// <summary>The unit template of a kitchen station, fitted once per run with the interactable of its kind.</summary>
    public static GameObject UnitTemplate(ContentCatalogue cat, string kind, RestaurantTheme theme)
    {
        if (cat.Kitchen.Units.TryGetValue((kind, theme), out var fitted)) return fitted;
        var t = cat.Prefabs.KitchenUnit(kind, theme);
        switch (kind)
        {
            case "Stove": Stove(cat, t); break;
            case "Hot Plate": HotPlate(cat, t); break;
            default: DeliveryCounter(cat, t); break;
        }
        cat.Kitchen.Units[(kind, theme)] = t;
        return t;
    }

    /// <summary>The stove: grills raw patties on its pan, which burn when left too long; a bar and a label show the time.</summary>
    public static Processor Stove(ContentCatalogue cat, GameObject t)
    {
        var c = cat.Channels;
        var body = t.GetComponent<StationUnit>()?._bodyGO ?? t;
        // Only the strip right in front of the stove: the chef stands on it to cook, never while still at the pantry.
        Volume(t, new Vector3(0, 0.5f, -0.7f), new Vector3(1.3f, 1f, 0.5f));
        Visual(t, body, new Vector3(0, 0.03f, -0.75f), new Vector3(1.1f, 0.02f, 0.6f), new Vector3(-0.5f, 1.5f, -0.3f));
        var spot = Build.Child(t, "Cook Spot", new Vector3(-0.3f, 1.04f, 0));

        // Beside the stove on its right, clear of its sign above it and of the chef's head in front of it.
        var (bar, label) = CookingBar(t, new Vector3(1.2f, 1.5f, -0.4f));
        var pools = Build.Child(t, "Output Pools", Vector3.Zero);
        foreach (var output in new[] { cat.Kitchen.Grill._outputItemSO!, cat.Kitchen.Burn._outputItemSO! })
        {
            var pool = Build.Child(pools, output.itemName + " Pool", Vector3.Zero).AddComponent<SceneObjectPoolManager>();
            pool._poolSize = 3;
            pool._poolParent = pool.transform;
        }

        var stove = t.AddComponent<Processor>();
        stove._timeRequiredToInteract = Balance.KitchenHandTime;
        stove._processSOs = new[] { cat.Kitchen.Grill };
        stove._wastedSOs = new[] { cat.Kitchen.Burn };
        stove._counterTopTF = spot.transform;
        stove._progressBar = bar;
        stove._timerText = label;
        stove._objectPoolManagersParent = pools.transform;
        stove.VibratePop = c.VibratePop;
        stove.DisableTutorialIndicatorEvent = c.DisableTutorialIndicatorEvent;
        stove.ShowHotPlateIndicatorPromptEvent = c.ShowHotPlateIndicatorPromptEvent;
        stove.gameSettings = cat.GameSettings;
        stove.tutorialConfig = cat.TutorialConfig;
        return stove;
    }

    /// <summary>
    /// The hot plate: makes and fills plates. The put spot is in front of its left half, the pick spot (with its
    /// marker) in front of its right half; the tables map every situation a player can reach to its action.
    /// </summary>
    public static HotPlate HotPlate(ContentCatalogue cat, GameObject t)
    {
        var c = cat.Channels;
        var body = t.GetComponent<StationUnit>()?._bodyGO ?? t;
        Volume(t, new Vector3(0, 0.5f, -0.8f), new Vector3(2.4f, 1f, 0.7f));
        Visual(t, body, new Vector3(0, 0.03f, -0.8f), new Vector3(2.2f, 0.02f, 0.6f), new Vector3(0, 1.6f, -0.2f));
        var plateSpot = Build.Child(t, "Plate Spot", new Vector3(0, 0.97f, 0));
        var put = Build.Child(t, "Put Spot", new Vector3(-0.6f, 0, -0.85f));
        var pick = Build.Child(t, "Pick Spot", new Vector3(0.6f, 0, -0.85f));
        var putMarker = SpotMarker(put, "PUT", PutMark, onTheLeft: true);
        var pickImage = SpotMarker(pick, "PICK", PickOff, onTheLeft: false);
        KitchenViewOnly(cat, t, putMarker.transform.parent!.gameObject);
        KitchenViewOnly(cat, t, pickImage.transform.parent!.gameObject);
        var pool = Build.Child(t, "Plate Pool", Vector3.Zero).AddComponent<SceneObjectPoolManager>();
        pool._poolSize = Balance.KitchenPlatePool;
        pool._poolParent = pool.transform;

        var hotPlate = t.AddComponent<HotPlate>();
        hotPlate.minDistToInteract = 1.2f;
        hotPlate._counterTopTF = plateSpot.transform;
        hotPlate._unit = t.GetComponent<StationUnit>();
        hotPlate._putItemOnPlateInteractionPoint = put.transform;
        hotPlate._pickUpPlateInteractionPoint = pick.transform;
        hotPlate._pickInteractionImage = pickImage;
        hotPlate._pickImageActive = PickOn;
        hotPlate._pickImageInactive = PickOff;
        hotPlate._plateSOs.Add(cat.Kitchen.Plate);
        hotPlate._plateObjectPoolManagers.Add(pool);
        hotPlate.EnableHotPlateUIEvent = c.EnableHotPlateUIEvent;
        hotPlate.SendStorageInfoEvent = c.SendStorageInfoEvent;
        hotPlate.VibratePop = c.VibratePop;
        hotPlate.DisableTutorialIndicatorEvent = c.DisableTutorialIndicatorEvent;
        hotPlate.ShowDeliveryIndicatorEvent = c.ShowDeliveryIndicatorEvent;
        hotPlate.ArcadeModeTutorialEvent = c.ArcadeModeTutorialEvent;
        hotPlate.gameSettings = cat.GameSettings;
        hotPlate.tutorialConfig = cat.TutorialConfig;
        Entry(hotPlate._putActionStoragePairs, Storage.ITEM, Storage.EMPTY, hotPlate, h => h.PutItemOnCounterAsPlate());
        Entry(hotPlate._putActionStoragePairs, Storage.PLATE, Storage.EMPTY, hotPlate, h => h.PutInteractorPlateOnCounter());
        Entry(hotPlate._putActionStoragePairs, Storage.ITEM, Storage.PLATE, hotPlate, h => h.AddItemOnPlateAndPutOnCounter());
        Entry(hotPlate._putActionStoragePairs, Storage.PLATE, Storage.PLATE, hotPlate, h => h.AddInteractorPlateToCounterPlateAndPutOnCounter());
        Entry(hotPlate._pickActionStoragePairs, Storage.EMPTY, Storage.PLATE, hotPlate, h => h.PickUpPlate());
        Entry(hotPlate._pickActionStoragePairs, Storage.ITEM, Storage.PLATE, hotPlate, h => h.AddItemOnPlateAndPickUpPlate());
        Entry(hotPlate._pickActionStoragePairs, Storage.PLATE, Storage.PLATE, hotPlate, h => h.AddInteractorPlateToCounterPlateAndPickUpPlate());
        return hotPlate;
    }

    private static void Entry(List<StorageActionPair> table, Storage actor, Storage counter, HotPlate target, Action<HotPlate> action)
    {
        var pair = new StorageActionPair { _storageInfo = new StorageInfo(actor, counter) };
        pair._actionEvent.Add(target, action);
        table.Add(pair);
    }

    /// <summary>
    /// The delivery counter: the player puts a plate down from the kitchen side, a waiter takes it at the front.
    /// Its unit works as soon as it is spawned (it has no crate button).
    /// </summary>
    public static DeliveryCounter DeliveryCounter(ContentCatalogue cat, GameObject t)
    {
        var c = cat.Channels;
        var unit = t.GetComponent<StationUnit>();
        var body = unit?._bodyGO ?? t;
        if (unit is not null) unit._unlockOnInit = true;
        // Round its three open sides (it stands against a wall on its right): its left, its back and its front.
        Volume(t, new Vector3(-0.4f, 0.5f, 0), new Vector3(1.8f, 1f, 2.5f));
        Visual(t, body, new Vector3(-0.8f, 0.03f, 0), new Vector3(0.6f, 0.02f, 1.6f), new Vector3(0, 1.7f, 0));
        var counter = t.AddComponent<DeliveryCounter>();
        counter._timeRequiredToInteract = Balance.KitchenHandTime;
        counter._unit = unit;
        counter._counterTopTF = Build.Child(t, "Plate Spot", new Vector3(0, 0.96f, -0.2f)).transform;
        counter._interactionPointTF = unit?._interactionPoint;
        counter.AddDeliveryCounter = c.AddDeliveryCounter;
        counter.DisableTutorialIndicatorEvent = c.DisableTutorialIndicatorEvent;
        counter.VibratePop = c.VibratePop;
        Bind.Object(t, c.SetOrderGeneratorEvent, counter, (d, o) => d.SetOrderGenerator(o));
        return counter;
    }

    // ----- fittings -----

    /// <summary>The pantry on a shelf standing against the left wall: standing in front of it opens the inventory menu.</summary>
    public static InventoryManager Pantry(ContentCatalogue cat, GameObject shelf)
    {
        var c = cat.Channels;
        var k = cat.Kitchen;
        Volume(shelf, new Vector3(0.9f, 0.5f, 0), new Vector3(1.0f, 1f, 1.6f));
        Visual(shelf, shelf, new Vector3(0.85f, 0.03f, 0), new Vector3(0.8f, 0.02f, 1.5f), new Vector3(0.5f, 2.0f, 0));
        var pools = Build.Child(shelf, "Item Pools", Vector3.Zero);
        var pantry = shelf.AddComponent<InventoryManager>();
        pantry._timeRequiredToInteract = Balance.PantryOpenTime;
        pantry._directDeliverySOs = k.DirectDelivery;
        pantry._firstProcessingSOs = k.FirstProcessing;
        pantry._needHotPlateSOs = k.NeedHotPlate;
        pantry.gameSettings = cat.GameSettings;
        pantry.tutConfig = cat.TutorialConfig;
        foreach (var item in k.Pantry)
        {
            var pool = Build.Child(pools, item.itemName + " Pool", Vector3.Zero).AddComponent<SceneObjectPoolManager>();
            pool._poolSize = Balance.KitchenItemPool;
            pool._poolParent = pool.transform;
            pantry._itemSO.Add(item);
            pantry._objectPoolManagers.Add(pool);
        }
        pantry.SetMaxItemSelectionEvent = c.SetMaxItemSelectionEvent;
        pantry.EnableInventoryMenuEvent = c.EnableInventoryMenuEvent;
        pantry.EnableInventoryMenuAndSelectItemsEvent = c.EnableInventoryMenuAndSelectItemsEvent;
        pantry.EnableInputEvent = c.EnableInputEvent;
        pantry.ShowKeptItemsEvent = c.ShowKeptItemsEvent;
        pantry.VibratePop = c.VibratePop;
        pantry.DisableTutorialIndicatorEvent = c.DisableTutorialIndicatorEvent;
        pantry.ShowMoveToDeliveryIndicatorEvent = c.ShowMoveToDeliveryIndicatorEvent;
        pantry.ShowMoveToStoveIndicatorEvent = c.ShowMoveToStoveIndicatorEvent;
        pantry.ShowMoveToHotPlateIndicatorEvent = c.ShowMoveToHotPlateIndicatorEvent;
        pantry.ShowInventoryItemSelectionPromptEvent = c.ShowInventoryItemSelectionPromptEvent;
        pantry.ShowInventoryFilterSelectionPromptEvent = c.ShowInventoryFilterSelectionPromptEvent;
        Bind.Object(shelf, c.ItemSelectionDoneEvent, pantry, (p, o) => p.ItemSelectionDone(o));
        Bind.Void(shelf, c.InventoryMenuClosedEvent, pantry, p => p.MenuClosed());
        Bind.Object(shelf, c.ArcadeModeTutorialEvent, pantry, (p, o) => p.ArcadeModeTutorial(o));
        return pantry;
    }

    /// <summary>The trash can: standing at it empties the hands.</summary>
    public static TrashCan TrashCan(ContentCatalogue cat, GameObject bin)
    {
        // In front of the bin only: whoever walks by the delivery counter's back does not touch it.
        Volume(bin, new Vector3(-0.1f, 0.5f, -0.3f), new Vector3(0.9f, 1f, 1.0f));
        Visual(bin, bin, new Vector3(-0.1f, 0.03f, -0.55f), new Vector3(0.8f, 0.02f, 0.5f), new Vector3(0, 1.5f, 0));
        var notice = bin.WorldCanvas("Kept Plate Notice", new Vector3(-0.3f, 2.1f, 0), new Vector2(300, 64), 0.0085f).gameObject;
        notice.AddImage(UiKit.Rounded, UiKit.Cream);
        notice.Label("Text", Place.Center(284, 56), "A guest waits for it!", NoticeStyle);
        notice.SetActive(false);
        var trash = bin.AddComponent<TrashCan>();
        trash._timeRequiredToInteract = Balance.KitchenHandTime;
        trash.VibratePop = cat.Channels.VibratePop;
        trash._keptPlateNoticeGO = notice;
        Bind.Object(bin, cat.Channels.SetOrderGeneratorEvent, trash, (t, o) => t.SetOrderGenerator(o));
        return trash;
    }

    /// <summary>A stack of burger plates on the back counter.</summary>
    public static Container PlateStack(ContentCatalogue cat, GameObject at)
    {
        var body = Build.Child(at, "Stack", Vector3.Zero);
        for (int i = 0; i < 4; i++)
            Build.Cylinder(body, "Plate", new Vector3(0, 0.97f + i * 0.045f, 0), new Vector3(0.6f, 0.04f, 0.6f), i % 2 == 0 ? Color.White : Color.Hex(0xE8F3F8));
        BackCounterSpot(at, body);
        var pool = at.AddComponent<SceneObjectPoolManager>();
        pool._poolSize = Balance.KitchenPlatePool;
        pool._poolParent = Build.Child(at, "Plates", Vector3.Zero).transform;
        var stack = at.AddComponent<Container>();
        stack._timeRequiredToInteract = Balance.KitchenHandTime;
        stack._itemSO = cat.Kitchen.Plate;
        return stack;
    }

    /// <summary>A free spot on the back counter, marked by a board, that holds one item.</summary>
    public static Counter Counter(ContentCatalogue cat, GameObject at)
    {
        var body = Build.Box(at, "Board", new Vector3(0, 0.965f, 0), new Vector3(0.7f, 0.03f, 0.5f), Color.Hex(0xC89B6D));
        BackCounterSpot(at, body);
        var counter = at.AddComponent<Counter>();
        counter._timeRequiredToInteract = Balance.KitchenHandTime;
        counter._counterTopTF = Build.Child(at, "Top", new Vector3(0, 0.98f, 0)).transform;
        return counter;
    }

    // The volume and highlight in front of something standing on the back counter.
    private static void BackCounterSpot(GameObject at, GameObject body)
    {
        Volume(at, new Vector3(0, 0.5f, -0.75f), new Vector3(0.9f, 1f, 0.8f));
        Visual(at, body, new Vector3(0, 0.03f, -0.85f), new Vector3(0.8f, 0.02f, 0.6f), new Vector3(0, 1.6f, -0.1f));
    }

    /// <summary>
    /// The item reward upgrades of the kitchen, bound to the restaurant's kitchen-item cards of the upgrade shop and
    /// cleared by renovation.
    /// </summary>
    public static ItemUpgrades ItemUpgrades(RestaurantScene.Context ctx, UpgradesContent.Shop shop)
    {
        var f = ctx.Catalogue.Food;
        var go = Build.Object(ctx.Scene, "Kitchen Item Upgrades", Vector3.Zero);
        var upgrades = go.AddComponent<ItemUpgrades>();
        upgrades._pastryItemSO = f.Pastry;
        upgrades._cupcakeItemSO = f.Cupcake;
        upgrades._croissantItemSO = f.Croissant;
        upgrades._bunItemSO = f.Bun;
        upgrades._rawPattyItemSO = f.RawPatty;
        upgrades._cookedPattyItemSO = f.CookedPatty;
        upgrades._lettuceItemSO = f.Lettuce;
        upgrades._cheeseItemSO = f.Cheese;
        upgrades._onionItemSO = f.Onion;
        upgrades._tomatoItemSO = f.Tomato;
        upgrades._ketchupItemSO = f.Ketchup;
        upgrades._mustardItemSO = f.Mustard;
        // The kitchen's orders and ingredients are priced for the restaurant: rewards and unlock prices alike.
        var kitchen = ctx.Catalogue.Kitchen;
        float scale = Balance.KitchenRewardScale * ctx.Plan.RewardScale;
        upgrades._baseRewards = Array.ConvertAll(kitchen.BaseRewards, r => r * scale);
        for (int i = 0; i < kitchen.Upgradable.Length; i++) kitchen.Upgradable[i].unlockCost = kitchen.BaseUnlockCosts[i] * scale * Balance.KitchenUnlockShare;
        Bind.Float(go, shop.PattyReward, upgrades, (u, x) => u.UpgradePatty(x));
        Bind.Float(go, shop.ToppingsReward, upgrades, (u, x) => u.UpgradeCheese(x));
        Bind.Float(go, shop.ToppingsReward, upgrades, (u, x) => u.UpgradeLettuce(x));
        Bind.Float(go, shop.ToppingsReward, upgrades, (u, x) => u.UpgradeTomato(x));
        Bind.Float(go, shop.ToppingsReward, upgrades, (u, x) => u.UpgradeOnion(x));
        Bind.Float(go, shop.BakeryReward, upgrades, (u, x) => u.UpgradePastry(x));
        Bind.Float(go, shop.BakeryReward, upgrades, (u, x) => u.UpgradeCupcake(x));
        Bind.Float(go, shop.BakeryReward, upgrades, (u, x) => u.UpgradeCroissant(x));
        Bind.Void(go, ctx.Channels.RenovateEvent, upgrades, u => u.ClearItemUpgrades());
        return upgrades;
    }

    // ----- screens of the shift -----

    /// <summary>The hot plate panel at the bottom of the screen: the plate's content and the put and pick buttons.</summary>
    public static HotPlateUI HotPlatePanel(RestaurantScene.Context ctx)
    {
        var c = ctx.Channels;
        var canvas = UiKit.ScreenCanvas(ctx.Scene, "Hot Plate Panel", 18).gameObject;
        var ui = canvas.AddComponent<HotPlateUI>();
        var panel = ui._panelGO = canvas.Panel("Panel", Place.BottomCenter(28, 500, 214)).gameObject;
        panel.Label("Title", Place.TopLeft(22, 10, 300, 34), "On the plate", PanelTitle);
        var row = panel.Image("Content", Place.TopCenter(48, 464, 76), UiKit.Rounded, UiKit.Tile).gameObject;
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 8f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.padding = new RectOffset(8, 8, 6, 6);
        ui._hotPlateContentParent = row.transform;
        var put = ui._putButton = panel.Button("Put Button", Place.At(0.27f, 1f, 0f, -14f, 210, 66).WithPivot(0.5f, 1f), UiKit.Accent, "PUT", 28);
        put.onClick.Add(ui, u => u.PutItems());
        var pick = ui._pickButton = panel.Button("Pick Button", Place.At(0.73f, 1f, 0f, -14f, 210, 66).WithPivot(0.5f, 1f), UiKit.Green, "PICK UP", 28);
        pick.onClick.Add(ui, u => u.PickItems());
        var pool = ui._contentItemsPoolManager = canvas.Rect("Icon Pool", Place.Center(0)).gameObject.AddComponent<SceneObjectPoolManager>();
        pool._poolSize = 10;
        pool._poolParent = pool.transform;
        ui._contentItemPrefab = ctx.Catalogue.Kitchen.HotPlateIcon ??= HotPlateIcon(ctx.Catalogue);
        Bind.Bool(canvas, c.EnableHotPlateUIEvent, ui, (u, v) => u.EnableHotPlateUI(v));
        Bind.Object(canvas, c.SendStorageInfoEvent, ui, (u, o) => u.SendStorageInfo(o));
        panel.SetActive(false);
        return ui;
    }

    private static readonly Sprite SlotLocked = new("slot locked", SpriteShape.RoundedRect, Color.Hex(0xD9CDBD));
    private static readonly Sprite SlotEmpty = new("slot empty", SpriteShape.RoundedRect, Color.Hex(0xFFFFFF));
    private static readonly Sprite SlotFilled = new("slot filled", SpriteShape.RoundedRect, Color.Hex(0xFBE3A1));
    private static readonly TextStyle TabName = new(34, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true);
    private static readonly TextStyle HandsStyle = new(20, UiKit.SoftInk, Bold: true);
    private static readonly TextStyle LockedStyle = new(18, UiKit.SoftInk, TextAnchor.MiddleCenter, Bold: true);
    private const int CapacitySlots = 6;
    private const float PantryCardTop = 214f;
    private const float SlotSize = 64f;

    /// <summary>
    /// The pantry's menu: the item menu with the pantry's tabs, a row of six capacity slots (what the chef will
    /// carry; what stays in his hands anyway; locked beyond his capacity) and a close button, always there, that
    /// leaves the pantry with his hands as they are (the back key does the same).
    /// </summary>
    public static InventoryMenuManager InventoryMenu(RestaurantScene.Context ctx)
    {
        var c = ctx.Channels;
        var cat = ctx.Catalogue;
        var holder = Build.Object(ctx.Scene, "Pantry Menu", Vector3.Zero);
        var menu = MenusContent.Build<InventoryMenuManager, InventoryUIHandler>(holder, "Pantry Menu Canvas", cat.Kitchen.InventoryMenu,
            cat.Kitchen.PantryTab ??= PantryTab(cat),
            cat.Kitchen.PantryItem ??= PantryItem(cat),
            new MenuPanelOptions
            {
                Title = "Pantry",
                ConfirmCaption = "TAKE",
                CardTop = PantryCardTop,
                SwipeLeftEvent = c.InventorySwipeLeftEvent,
                SwipeRightEvent = c.InventorySwipeRightEvent,
            });
        menu.ItemSelectionDoneEvent = c.ItemSelectionDoneEvent;
        menu.PlaySFX = c.PlaySFX;
        menu.VibratePop = c.VibratePop;
        menu.HideTakeOrderPromptEvent = c.HideTakeOrderPromptEvent;
        menu.InventoryMenuClosedEvent = c.InventoryMenuClosedEvent;
        var view = menu.GetComponent<InventoryUIHandler>()!;
        // Over the menu's card (which leaves a 10-pixel margin at the sides and the bottom of the screen): the slots
        // between the page row and the buttons, the close button on its top right corner.
        var panel = view.Panel!;
        var slots = panel.Rect("Capacity", Place.BottomCenter(110, CapacitySlots * (SlotSize + 8f), SlotSize)).gameObject;
        panel.Label("Hands", Place.BottomCenter(112 + SlotSize, CapacitySlots * (SlotSize + 8f), 30), "In your hands", HandsStyle);
        for (int i = 0; i < CapacitySlots; i++)
        {
            var slotGo = slots.Rect("Slot", Place.MiddleLeft(4 + i * (SlotSize + 8f), SlotSize, SlotSize)).gameObject;
            var slot = slotGo.AddComponent<CapacityItemUI>();
            slot._bgImage = slotGo.AddImage(SlotEmpty, Color.White);
            slot._itemImage = slotGo.Icon("Icon", Place.Center(SlotSize - 14), UiKit.Round, Color.White);
            slot._lockedBG = SlotLocked;
            slot._emptyBG = SlotEmpty;
            slot._filledBG = SlotFilled;
            var remove = slotGo.CloseButton("Remove", Place.TopRight(-8, -8, 30, 30), Color.Hex(0xD2402F), 16);
            remove.onClick.Add(slot, s => s.RemoveItem());
            slot._removeButtonGO = remove.gameObject;
            slot.RemoveSelectedItemEvent = c.RemoveSelectedItemEvent;
            view._capacityItems.Add(slot);
        }
        // Above the card's top right corner, clear of the tab's name.
        var close = panel.CloseButton("Close", Place.TopRight(16, PantryCardTop - 66, 60, 60), UiKit.SoftInk, 28);
        close.onClick.Add(menu, m => m.CloseMenu());
        view._closeButtonGO = close.gameObject;
        var paging = menu.GetComponentInChildren<MenuPagingInput>();
        if (paging is not null) paging._closeButton = close;

        var canvas = menu.gameObject;
        Bind.Int(canvas, c.SetMaxItemSelectionEvent, menu, (m, n) => m.SetMaxItemSelection(n));
        Bind.Void(canvas, c.EnableInventoryMenuEvent, menu, m => m.ShowMenu());
        Bind.Object(canvas, c.EnableInventoryMenuAndSelectItemsEvent, menu, (m, o) => m.EnableMenu(o));
        Bind.Object(canvas, c.RemoveSelectedItemEvent, menu, (m, o) => m.RemoveSelectedItem(o));
        Bind.Object(canvas, c.ShowKeptItemsEvent, view, (v, o) => v.SetKeptItems(o));
        Bind.Void(canvas, c.InventorySwipeLeftEvent, menu, m => m.SwipeLeft());
        Bind.Void(canvas, c.InventorySwipeRightEvent, menu, m => m.SwipeRight());
        return menu;
    }

    // The pantry's tab: the menus' tab with its name shown under it, large enough to read in the half-size tab row.
    private static GameObject PantryTab(ContentCatalogue cat)
    {
        var c = cat.Channels;
        var tab = MenusContent.TabCell<InventoryItemUI>(cat.Host, "Pantry Tab");
        tab.PlaySFX = c.PlaySFX;
        tab.VibratePop = c.VibratePop;
        tab.HideItemSelectionInventoryPromptEvent = c.HideItemSelectionInventoryPromptEvent;
        Bind.Object(tab.gameObject, c.SelectInventoryFilterFromTutorialEvent, tab, (t, o) => t.SelectFilterSOInventoryFromTutorial(o));
        if (tab._itemName is { } name)
        {
            TabName.ApplyTo(name);
            Place.BottomCenter(-50, 220, 46).ApplyTo((RectTransform)name.transform);
        }
        return tab.gameObject;
    }

    // The pantry's item cell: the menus' cell, dimmed at capacity; a locked item shows its padlock (it is bought
    // on the order menu, never here).
    private static GameObject PantryItem(ContentCatalogue cat)
    {
        var c = cat.Channels;
        var cell = MenusContent.ItemCell<InventoryItemUI>(cat.Host, "Pantry Item", c.CoinsUpdatedEvent, c.DeductCoinsEvent, c.UnlockIngredientEvent);
        cell.PlaySFX = c.PlaySFX;
        cell.VibratePop = c.VibratePop;
        cell.HideItemSelectionInventoryPromptEvent = c.HideItemSelectionInventoryPromptEvent;
        var t = cell.gameObject;
        Bind.Object(t, c.SelectItemSOInventoryTutorialEvent, cell, (i, o) => i.SelectItemSOInventoryFromTutorial(o));
        var dim = cell._itemDisabledImage = t.Image("Dim", Place.Center(MenusContent.CellWidth - 10, MenusContent.CellHeight - 10), UiKit.Rounded, new Color(120, 110, 100, 120));
        dim.gameObject.SetActive(false);
        if (cell._unlockButton is not null)
        {
            cell._unlockButton.gameObject.SetActive(false);
            // In the unlock button's place, over the reward (which a locked item does not pay yet).
            var pill = cell._unlockPanelGO!.Image("Locked", Place.BottomCenter(10, MenusContent.CellWidth - 24, 44), UiKit.Rounded, SlotLocked.Color).gameObject;
            pill.Label("Text", Place.Center(MenusContent.CellWidth - 32, 36), "LOCKED", LockedStyle);
        }
        return t;
    }

    private static GameObject HotPlateIcon(ContentCatalogue cat)
    {
        var t = cat.Host.CreateTemplate("Hot Plate Item", ui: true);
        ((RectTransform)t.transform).sizeDelta = new Vector2(62, 62);
        t.AddComponent<PooledSceneObject>();
        t.AddImage(UiKit.Round, Color.White);
        var icon = t.AddComponent<HotPlateItemUI>();
        icon._iconImage = t.Fill("Icon", 7).gameObject.AddImage(null, Color.White);
        icon._iconImage.preserveAspect = true;
        return t;
    }

    /// <summary>
    /// Judging plates: the delivery manager beside the order generation (it judges, the tables' hand-over completes)
    /// and the banner that flashes "Correct" or "Incorrect".
    /// </summary>
    public static DeliveryManager Delivery(RestaurantScene.Context ctx, OrderGeneration generator)
    {
        var manager = DeliveryJudge(ctx.Catalogue, generator.gameObject);
        ResultBanner(ctx.Catalogue, ctx.Scene);
        return manager;
    }

    /// <summary>The delivery manager on the order generation's object: it judges the plates the tables hand over.</summary>
    public static DeliveryManager DeliveryJudge(ContentCatalogue cat, GameObject go)
    {
        var c = cat.Channels;
        var manager = go.AddComponent<DeliveryManager>();
        manager.OrderDeliveredEvent = c.OrderDeliveredEvent;
        manager.SetDeliveryResultUIEvent = c.SetDeliveryResultUIEvent;
        manager.PlaySFX = c.PlaySFX;
        Bind.Object(go, c.UpdateOrderListEvent, manager, (m, o) => m.UpdateOrderList(o));
        return manager;
    }

    /// <summary>The banner that flashes "Correct" or "Incorrect" for a delivered plate, and the received order's line under it.</summary>
    public static ResultUI ResultBanner(ContentCatalogue cat, Scene scene)
    {
        var c = cat.Channels;
        var canvas = UiKit.ScreenCanvas(scene, "Delivery Result", 22).gameObject;
        var result = canvas.AddComponent<ResultUI>();
        // Under the order panel, whose card for the delivered order turns green or red meanwhile.
        var panel = result._panel = canvas.Rect("Result Panel", Place.TopCenter(RoundContent.BelowOrderPanel, 380, 170)).gameObject;
        var delivery = result._deliveryResultUIGO = panel.Image("Delivery Result", Place.TopCenter(0, 380, 84), UiKit.Rounded, UiKit.Cream).gameObject;
        result._deliveryResultText = delivery.Label("Text", Place.Center(360, 70), "", ResultStyle);
        var received = result._recievedOrderResultIOGO = panel.Image("Received Result", Place.TopCenter(92, 300, 64), UiKit.Rounded, UiKit.Cream).gameObject;
        result._recievedOrderResultText = received.Label("Text", Place.Center(280, 56), "", ResultStyle with { Size = 34 });
        received.SetActive(false);
        result._correctResultColor = Color.Hex(0x3E9E45);
        result._incorrectResultColor = Color.Hex(0xD2402F);
        Bind.Bool(canvas, c.SetDeliveryResultUIEvent, result, (r, v) => r.SetDeliveryResultUI(v));
        Bind.Bool(canvas, c.EnableResultUIEvent, result, (r, v) => r.EnableResultUI(v));
        panel.SetActive(false);
        return result;
    }

    // ----- parts -----

    /// <summary>A label of the kitchen's own (a floor marker): shown in the kitchen's view only, never in the lobby's.</summary>
    internal static void KitchenViewOnly(ContentCatalogue cat, GameObject listener, GameObject label)
    {
        var c = cat.Channels;
        Bind.Void(listener, c.CameraToArcadeEvent, label, g => g.SetActive(true));
        Bind.Void(listener, c.CameraToArcadeOrderTakingEvent, label, g => g.SetActive(false));
        Bind.Void(listener, c.CameraToIdleEvent, label, g => g.SetActive(false));
        label.SetActive(false);
    }

    private static BoxCollider Volume(GameObject go, Vector3 center, Vector3 size)
    {
        var volume = go.AddComponent<BoxCollider>();
        volume.center = center;
        volume.size = size;
        return volume;
    }

    /// <summary>The highlight on the floor where the player stands, the attempt's timer and the body that is punched.</summary>
    private static InteractableVisual Visual(GameObject go, GameObject body, Vector3 ringAt, Vector3 ringSize, Vector3 timerAt)
    {
        var ring = Build.Child(go, "Selected", ringAt);
        var shape = Build.Shape(ring, ShapeKind.Box, ringSize, Highlight);
        shape.emissive = true;
        ring.SetActive(false);
        var (timerCanvas, timerImage) = Prefabs.TimerCanvas(go, timerAt);
        var visual = go.AddComponent<InteractableVisual>();
        visual._bodyGO = body;
        visual._selectedGO = ring;
        visual._timerCanvasGO = timerCanvas;
        visual._timerImage = timerImage;
        return visual;
    }

    /// <summary>The stove's cooking bar: a horizontal fill with the recipe's time beside it.</summary>
    private static (ProgressBarVisual bar, Text label) CookingBar(GameObject t, Vector3 at)
    {
        var bar = t.AddComponent<ProgressBarVisual>();
        var canvas = bar._progressBarParent = t.WorldCanvas("Cooking Bar", at, new Vector2(200, 64), 0.0085f).gameObject;
        canvas.Fill("Back").gameObject.AddImage(UiKit.Rounded, new Color(255, 247, 234, 235));
        bar._frontImage = canvas.ProgressBar("Bar", Place.MiddleLeft(12, 112, 28), Color.Hex(0xF08A4B));
        var label = canvas.Label("Time", Place.MiddleRight(10, 66, 50), "", TimeStyle);
        canvas.SetActive(false);
        return (bar, label);
    }

    /// <summary>
    /// A marker on the floor beside a spot (on its outer side, its arrow pointing at it), where neither the chef
    /// standing on the spot nor the chef between the two spots covers it (nor it him); answers its image.
    /// </summary>
    private static Image SpotMarker(GameObject spot, string caption, Sprite sprite, bool onTheLeft)
    {
        var canvas = spot.WorldCanvas("Marker", new Vector3(onTheLeft ? -0.95f : 0.95f, 0.1f, 0), new Vector2(110, 44), 0.0105f).gameObject;
        var image = canvas.Icon("Arrow", onTheLeft ? Place.MiddleRight(2, 36, 36) : Place.MiddleLeft(2, 36, 36), sprite, Color.White);
        // The arrow sprite points right.
        if (!onTheLeft) image.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        canvas.Label("Caption", onTheLeft ? Place.MiddleLeft(2, 70, 40) : Place.MiddleRight(2, 70, 40), caption,
            onTheLeft ? MarkerStyle with { Align = TextAnchor.MiddleRight } : MarkerStyle with { Align = TextAnchor.MiddleLeft });
        return image;
    }
}
