using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Game.Content;

/// <summary>
/// The kitchen behind the back wall: its stations (the stove cooks, the hot plate assembles, the delivery counter
/// hands plates over to the waiters), the pantry, the plate stack, two free counters, the trash can, its purchase,
/// and the panels of the shift (pantry menu, hot plate panel).
/// The builders of single kitchen objects are also what the tests build their kitchens with.
/// </summary>
internal static class KitchenContent
{
    public sealed class Built
    {
        public StationHandler Stove = null!, HotPlate = null!, DeliveryCounter = null!;
        public OrderSO StoveOrder = null!, HotPlateOrder = null!;
        public KitchenUnlockManager Unlock = null!;
        public InventoryManager Pantry = null!;
        public TrashCan TrashCan = null!;
        public Container PlateStack = null!;
        public readonly List<Counter> Counters = new();
    }

    private const string StoveKind = "Stove", HotPlateKind = "Hot Plate", DeliveryKind = "Delivery Counter";

    public static Built Create(RestaurantScene.Context ctx, LevelManager level)
    {
        var c = ctx.Channels;
        var cat = ctx.Catalogue;
        var built = new Built();
        var kitchen = ctx.Shell.Kitchen;
        var theme = ctx.Plan.Theme;

        built.StoveOrder = new OrderSO { name = StoveKind, _orderName = StoveKind };
        built.HotPlateOrder = new OrderSO { name = HotPlateKind, _orderName = HotPlateKind };
        var deliveryOrder = new OrderSO { name = DeliveryKind, _orderName = DeliveryKind };
        level._stoveSO = built.StoveOrder;
        level._hotPlateSO = built.HotPlateOrder;

        built.Stove = KitchenStation(ctx, kitchen, StoveKind, Layout.Stove, built.StoveOrder, KitchenObjects.UnitTemplate(cat, StoveKind, theme));
        built.HotPlate = KitchenStation(ctx, kitchen, HotPlateKind, Layout.HotPlate, built.HotPlateOrder, KitchenObjects.UnitTemplate(cat, HotPlateKind, theme));
        built.DeliveryCounter = KitchenStation(ctx, kitchen, DeliveryKind, Layout.DeliveryCounter, deliveryOrder, KitchenObjects.UnitTemplate(cat, DeliveryKind, theme));
        ctx.Stations.Manager._specialStations.Add(built.Stove);
        ctx.Stations.Manager._specialStations.Add(built.HotPlate);
        ctx.Stations.Manager._specialStations.Add(built.DeliveryCounter);

        // Fittings that appear with the kitchen: the pantry shelves, the bin, the back counter.
        var inventory = Build.Child(kitchen, "Pantry", Layout.Pantry);
        Build.Box(inventory, "Shelf", new Vector3(0, 0.8f, 0), new Vector3(0.7f, 1.6f, 2.2f), theme.Counter);
        for (int i = 0; i < 3; i++)
            Build.Box(inventory, "Board", new Vector3(-0.05f, 0.35f + i * 0.5f, 0), new Vector3(0.72f, 0.05f, 2.22f), theme.CounterTop);
        Build.Sphere(inventory, "Tomatoes", new Vector3(0, 0.5f, -0.6f), new Vector3(0.3f, 0.2f, 0.3f), Color.Hex(0xE2473B));
        Build.Sphere(inventory, "Lettuce", new Vector3(0, 1.0f, 0.2f), new Vector3(0.35f, 0.25f, 0.35f), Color.Hex(0x7CC45A));
        Build.Box(inventory, "Buns", new Vector3(0, 1.45f, -0.3f), new Vector3(0.4f, 0.2f, 0.5f), Color.Hex(0xE0A458));
        Obstacle(inventory, new Vector3(0, 0.8f, 0), new Vector3(0.7f, 1.6f, 2.2f));
        built.Pantry = KitchenObjects.Pantry(cat, inventory);
        inventory.SetActive(false);

        var trash = Build.Child(kitchen, "Trash Can", Layout.TrashCan);
        Build.Cylinder(trash, "Bin", new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f), Color.Hex(0x7D8A96));
        Build.Cylinder(trash, "Lid", new Vector3(0, 0.83f, 0), new Vector3(0.66f, 0.06f, 0.66f), Color.Hex(0x5E6A75));
        Obstacle(trash, new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f));
        built.TrashCan = KitchenObjects.TrashCan(cat, trash);
        trash.SetActive(false);

        var environment = Build.Child(kitchen, "Kitchen Fittings", Vector3.Zero);
        Build.Box(environment, "Hood", new Vector3(Layout.Stove.X, 1.9f, Layout.Stove.Z + 0.3f), new Vector3(1.4f, 0.3f, 0.8f), Color.Hex(0xC9CED4));
        Build.Box(environment, "Back Counter", new Vector3(0, 0.45f, Layout.BackCounterZ), new Vector3(9.6f, 0.9f, 0.6f), theme.Counter);
        Build.Box(environment, "Back Counter Top", new Vector3(0, 0.92f, Layout.BackCounterZ), new Vector3(9.7f, 0.06f, 0.66f), theme.CounterTop);
        var backCounter = Build.Child(environment, "Back Counter Block", new Vector3(0, 0, Layout.BackCounterZ));
        Obstacle(backCounter, new Vector3(0, 0.45f, 0), new Vector3(9.6f, 0.9f, 0.6f));
        built.PlateStack = KitchenObjects.PlateStack(cat, Build.Child(environment, "Plate Stack", new Vector3(Layout.PlateStackX, 0, Layout.BackCounterZ)));
        foreach (float x in Layout.KitchenCounterXs)
            built.Counters.Add(KitchenObjects.Counter(cat, Build.Child(environment, "Counter", new Vector3(x, 0, Layout.BackCounterZ))));
        environment.SetActive(false);

        // The unlock: a floating button over the closed kitchen and its panel on the screen.
        var managerGo = Build.Object(ctx.Scene, "Kitchen Unlock", Layout.KitchenCenter);
        built.Unlock = KitchenUnlock(cat, managerGo, built.HotPlate, built.Stove, built.DeliveryCounter, inventory, trash, environment, ctx.Shell.KitchenClosed);
        // Later restaurants ask more for their kitchen too.
        built.Unlock._unlockCost = MathF.Round(Balance.KitchenUnlockCost * ctx.Plan.PriceScale);

        Signs(ctx, kitchen);
        KitchenObjects.HotPlatePanel(ctx);
        KitchenObjects.InventoryMenu(ctx);
        KitchenObjects.ItemUpgrades(ctx, UpgradesContent.ShopFor(cat, ctx.Plan));
        return built;
    }

    /// <summary>
    /// The kitchen's purchase on <paramref name="go"/>: the unlock manager with its price, channels and the kitchen's
    /// stations and fittings it opens, the floating padlock over the closed kitchen and the unlock panel. The
    /// <paramref name="closedCover"/> (the closed kitchen's crates and tape) goes with the offer.
    /// </summary>
    public static KitchenUnlockManager KitchenUnlock(ContentCatalogue cat, GameObject go, StationHandler hotPlate, StationHandler stove,
        StationHandler deliveryCounter, GameObject pantry, GameObject trashCan, GameObject fittings, GameObject? closedCover = null)
    {
        var c = cat.Channels;
        var manager = go.AddComponent<KitchenUnlockManager>();
        manager._unlockCost = Balance.KitchenUnlockCost;
        manager.gameSettings = cat.GameSettings;
        manager.tutConfig = cat.TutorialConfig;
        manager._inventoryGO = pantry;
        manager._trashCanGO = trashCan;
        manager._envCanGO = fittings;
        manager._hotPlateStation = hotPlate;
        manager._stoveStation = stove;
        manager._deliveryCounterStation = deliveryCounter;
        manager._deductCoinsEvent = c.DeductCoinsEvent;
        manager._kitchenUnlockedEvent = c.KitchenUnlockedEvent;
        manager.ShowKitchenUnlockPromptEvent = c.ShowKitchenUnlockPromptEvent;
        manager.DisableTutorialIndicatorEvent = c.DisableTutorialIndicatorEvent;
        manager.OrderBurgerWithoutUnlockingEvent = c.OrderBurgerWithoutUnlockingEvent;

        var canvasGo = Build.Child(go, "Kitchen Unlock Canvas", Vector3.Zero);
        manager._kitchenUnlockCanvasGO = canvasGo;
        closedCover?.transform.SetParent(canvasGo.transform, true);
        var floating = canvasGo.WorldCanvas("Floating", Layout.KitchenUnlockButton, new Vector2(160, 160), 0.016f).gameObject;
        var panelButton = floating.Button("Open Kitchen Panel", Place.Center(130), UiKit.Accent);
        panelButton.gameObject.Icon("Lock", Place.Center(70), UiKit.LockSprite, Color.White);
        // At the bottom right corner: at the top the coin counter covers it in the lobby's first view.
        var available = manager._kitchenUnlockAvailableImageGO = floating.Icon("Available", Place.At(0.9f, 0.9f, 0, 0, 44, 44), UiKit.Round, UiKit.Green).gameObject;
        available.SetActive(false);
        panelButton.onClick.Add(manager, m => m.EnableKitchenUnlockUI());

        var screen = canvasGo.ScreenCanvas("Kitchen Unlock Screen", 16).gameObject;
        // The stations' unlock panel look: title, what it opens, and a button that says UNLOCK beside its price.
        var panelGo = manager._kitchenUnlockPanelGO = screen.BottomPanel("Kitchen Panel", 300, 150, "Kitchen", out _);
        panelGo.PitchTile("Cook special orders yourself: burgers, pastries and more!");
        var close = panelGo.CloseButton("Close", Place.TopRight(-8, -8, 46, 46).WithPivot(0.5f, 0.5f), UiKit.SoftInk, 26);
        close.GetComponent<Image>()!.sprite = UiKit.Round;
        close.onClick.Add(panelGo, p => p.SetActive(false));
        var buy = manager._kitchenUnlockButton = panelGo.PriceButton("Unlock Button", UiKit.Accent, "UNLOCK", out manager._unlockCostText);
        buy.onClick.Add(manager, m => m.UnlockKitchen());
        panelGo.SetActive(false);
        return manager;
    }

    private static readonly TextStyle SignStyle = new(30, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true);
    private const float SignUnitsPerPixel = 0.0105f;

    /// <summary>
    /// A name sign over each of the kitchen's stations, readable on the kitchen's view of a 540x960 screen. They
    /// belong to that view alone: hidden in the lobby and at the order desk.
    /// </summary>
    private static void Signs(RestaurantScene.Context ctx, GameObject kitchen)
    {
        var holder = Build.Child(kitchen, "Kitchen Signs", Vector3.Zero);
        var signs = Build.Child(holder, "Signs", Vector3.Zero);
        // Over the front of each station (the stove's under its hood), kept inside the screen at the side walls.
        Sign(signs, "PANTRY", new Vector3(Layout.Pantry.X + 0.7f, 2.0f, Layout.Pantry.Z), 150);
        Sign(signs, "STOVE", new Vector3(Layout.Stove.X, 2.35f, Layout.Stove.Z - 0.3f), 130);
        Sign(signs, "HOT PLATE", new Vector3(Layout.HotPlate.X, 1.6f, Layout.BackCounterZ - 0.2f), 190);
        Sign(signs, "PLATES", new Vector3(Layout.PlateStackX, 1.65f, Layout.BackCounterZ), 140);
        Sign(signs, "TRASH", new Vector3(Layout.TrashCan.X - 0.45f, 1.45f, Layout.TrashCan.Z), 130);
        Sign(signs, "DELIVERY", new Vector3(Layout.DeliveryCounter.X - 0.5f, 1.7f, Layout.DeliveryCounter.Z + 0.3f), 180);
        KitchenObjects.KitchenViewOnly(ctx.Catalogue, holder, signs);
    }

    private static void Sign(GameObject signs, string text, Vector3 at, float width)
    {
        var canvas = signs.WorldCanvas(text + " Sign", at, new Vector2(width, 46), SignUnitsPerPixel).gameObject;
        canvas.AddImage(UiKit.Rounded, new Color(255, 247, 234, 230));
        canvas.Label("Name", Place.Center(width - 12, 40), text, SignStyle);
    }

    private static void Obstacle(GameObject go, Vector3 center, Vector3 size)
    {
        var o = go.AddComponent<Engine.Navigation.NavObstacle>();
        o.center = center;
        o.size = size;
    }

    private static StationHandler KitchenStation(RestaurantScene.Context ctx, GameObject parent, string name, Vector3 at, OrderSO order, GameObject template)
    {
        var spots = new List<Vector3> { Vector3.Zero };
        var handler = StationsContent.Station(ctx.Catalogue, parent, $"{ctx.Plan.SceneName} {name}", at, order, template, Balance.KitchenStation, 1f, spots, isTable: false, panels: false);
        return handler;
    }
}
