using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Game.Content;

/// <summary>The kitchen behind the back wall: its stations (stove, hot plate, delivery counter), its fittings and its purchase.</summary>
internal static class KitchenContent
{
    public sealed class Built
    {
        public StationHandler Stove = null!, HotPlate = null!, DeliveryCounter = null!;
        public OrderSO StoveOrder = null!, HotPlateOrder = null!;
        public KitchenUnlockManager Unlock = null!;
    }

    public static Built Create(RestaurantScene.Context ctx, LevelManager level)
    {
        var c = ctx.Channels;
        var built = new Built();
        var kitchen = ctx.Shell.Kitchen;
        var theme = ctx.Plan.Theme;

        built.StoveOrder = new OrderSO { name = "Stove", _orderName = "Stove" };
        built.HotPlateOrder = new OrderSO { name = "Hot Plate", _orderName = "Hot Plate" };
        var deliveryOrder = new OrderSO { name = "Delivery Counter", _orderName = "Delivery Counter" };
        level._stoveSO = built.StoveOrder;
        level._hotPlateSO = built.HotPlateOrder;

        built.Stove = KitchenStation(ctx, kitchen, "Stove", Layout.Stove, built.StoveOrder, ctx.Catalogue.Prefabs.KitchenUnit("Stove", theme));
        built.HotPlate = KitchenStation(ctx, kitchen, "Hot Plate", Layout.HotPlate, built.HotPlateOrder, ctx.Catalogue.Prefabs.KitchenUnit("Hot Plate", theme));
        built.DeliveryCounter = KitchenStation(ctx, kitchen, "Delivery Counter", Layout.DeliveryCounter, deliveryOrder, ctx.Catalogue.Prefabs.KitchenUnit("Delivery Counter", theme));
        ctx.Stations.Manager._specialStations.Add(built.Stove);
        ctx.Stations.Manager._specialStations.Add(built.HotPlate);
        ctx.Stations.Manager._specialStations.Add(built.DeliveryCounter);

        // Fittings that appear with the kitchen: the pantry shelves, the bins.
        var inventory = Build.Child(kitchen, "Pantry", new Vector3(-4.3f, 0, 9.2f));
        Build.Box(inventory, "Shelf", new Vector3(0, 0.8f, 0), new Vector3(0.7f, 1.6f, 2.2f), theme.Counter);
        for (int i = 0; i < 3; i++)
            Build.Box(inventory, "Board", new Vector3(-0.05f, 0.35f + i * 0.5f, 0), new Vector3(0.72f, 0.05f, 2.22f), theme.CounterTop);
        Build.Sphere(inventory, "Tomatoes", new Vector3(0, 0.5f, -0.6f), new Vector3(0.3f, 0.2f, 0.3f), Color.Hex(0xE2473B));
        Build.Sphere(inventory, "Lettuce", new Vector3(0, 1.0f, 0.2f), new Vector3(0.35f, 0.25f, 0.35f), Color.Hex(0x7CC45A));
        Build.Box(inventory, "Buns", new Vector3(0, 1.45f, -0.3f), new Vector3(0.4f, 0.2f, 0.5f), Color.Hex(0xE0A458));
        Obstacle(inventory, new Vector3(0, 0.8f, 0), new Vector3(0.7f, 1.6f, 2.2f));
        inventory.SetActive(false);
        var trash = Build.Child(kitchen, "Trash Can", new Vector3(4.4f, 0, 11.9f));
        Build.Cylinder(trash, "Bin", new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f), Color.Hex(0x7D8A96));
        Build.Cylinder(trash, "Lid", new Vector3(0, 0.83f, 0), new Vector3(0.66f, 0.06f, 0.66f), Color.Hex(0x5E6A75));
        Obstacle(trash, new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.8f, 0.6f));
        trash.SetActive(false);
        var environment = Build.Child(kitchen, "Kitchen Fittings", Vector3.Zero);
        Build.Box(environment, "Hood", new Vector3(Layout.Stove.X, 1.9f, Layout.Stove.Z + 0.3f), new Vector3(1.4f, 0.3f, 0.8f), Color.Hex(0xC9CED4));
        Build.Box(environment, "Back Counter", new Vector3(0, 0.45f, 12.5f), new Vector3(9.6f, 0.9f, 0.6f), theme.Counter);
        Build.Box(environment, "Back Counter Top", new Vector3(0, 0.92f, 12.5f), new Vector3(9.7f, 0.06f, 0.66f), theme.CounterTop);
        var backCounter = Build.Child(environment, "Back Counter Block", new Vector3(0, 0, 12.5f));
        Obstacle(backCounter, new Vector3(0, 0.45f, 0), new Vector3(9.6f, 0.9f, 0.6f));
        environment.SetActive(false);

        // The unlock: a floating button over the closed kitchen and its panel on the screen.
        var managerGo = Build.Object(ctx.Scene, "Kitchen Unlock", Layout.KitchenCenter);
        var manager = built.Unlock = managerGo.AddComponent<KitchenUnlockManager>();
        manager._unlockCost = Balance.KitchenUnlockCost;
        manager.gameSettings = ctx.Catalogue.GameSettings;
        manager.tutConfig = ctx.Catalogue.TutorialConfig;
        manager._inventoryGO = inventory;
        manager._trashCanGO = trash;
        manager._envCanGO = environment;
        manager._hotPlateStation = built.HotPlate;
        manager._stoveStation = built.Stove;
        manager._deliveryCounterStation = built.DeliveryCounter;
        manager._deductCoinsEvent = c.DeductCoinsEvent;
        manager._kitchenUnlockedEvent = c.KitchenUnlockedEvent;
        manager.OrderBurgerWithoutUnlockingEvent = c.OrderBurgerWithoutUnlockingEvent;

        var canvasGo = Build.Child(managerGo, "Kitchen Unlock Canvas", Vector3.Zero);
        manager._kitchenUnlockCanvasGO = canvasGo;
        var floating = UiKit.WorldCanvas(canvasGo, "Floating", new Vector3(0, 2.2f, -2.3f), new Vector2(160, 160), 0.016f).gameObject;
        var panelButton = UiKit.Button(floating, "Open Kitchen Panel", null, UiKit.Accent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        UiKit.Icon(panelButton.gameObject, "Lock", UiKit.LockSprite, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, 70);
        var available = UiKit.Icon(floating, "Available", UiKit.Round, UiKit.Green, new Vector2(0.9f, 0.1f), Vector2.Zero, 44).gameObject;
        available.SetActive(false);
        manager._kitchenUnlockAvailableImageGO = available;
        panelButton.onClick.Add(manager, m => m.EnableKitchenUnlockUI());

        var screen = UiKit.ScreenCanvas(canvasGo, "Kitchen Unlock Screen", 16).gameObject;
        var panel = UiKit.Panel(screen, "Kitchen Panel", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(440, 300), UiKit.Cream, new Vector2(0.5f, 1f));
        var panelGo = panel.gameObject;
        panel.raycastTarget = true;
        UiKit.Label(panelGo, "Title", "Kitchen", 34, UiKit.Ink, new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(400, 50), bold: true);
        UiKit.Label(panelGo, "Info", "Cook special orders yourself:\nburgers, pastries and more!", 20, UiKit.SoftInk, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(400, 60));
        var buy = UiKit.Button(panelGo, "Unlock Button", null, UiKit.Green, new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(260, 76));
        UiKit.Icon(buy.gameObject, "Coin", UiKit.CoinSprite, Color.White, new Vector2(0.22f, 0.5f), Vector2.Zero, 44);
        var cost = UiKit.Label(buy.gameObject, "Cost", "", 30, Color.White, new Vector2(0.58f, 0.5f), Vector2.Zero, new Vector2(150, 60), bold: true);
        manager._kitchenUnlockButton = buy;
        manager._unlockCostText = cost;
        manager._kitchenUnlockPanelGO = panelGo;
        buy.onClick.Add(manager, m => m.UnlockKitchen());
        panelGo.SetActive(false);

        return built;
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
        var handler = StationsContent.Station(ctx, parent, $"{ctx.Plan.SceneName} {name}", at, order, template, Balance.KitchenStation, 1f, spots, isTable: false, panels: false);
        return handler;
    }
}
