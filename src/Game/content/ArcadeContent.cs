using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Content;

/// <summary>
/// The start of the arcade round in a restaurant: the lobby's control that starts it, the terrace with the special
/// tables of the round's guests, the order-taking menu, and the guest's order bubble.
/// </summary>
internal static class ArcadeContent
{
    private static readonly TextStyle BubbleNumberStyle = new(24, UiKit.Accent, TextAnchor.MiddleLeft, Bold: true);
    private static readonly TextStyle BubbleCaptionStyle = new(18, UiKit.SoftInk, TextAnchor.MiddleLeft, Bold: true);

    public static void Create(RestaurantScene.Context ctx)
    {
        Terrace(ctx);
        OrderTakingMenu(ctx);
        OrderBubble(ctx);
        StartControl(ctx);
    }

    // ----- the terrace -----

    /// <summary>Three special tables under parasols in front of the restaurant, ready from the start.</summary>
    private static void Terrace(RestaurantScene.Context ctx)
    {
        var root = Build.Object(ctx.Scene, "Terrace", Layout.Terrace);
        Build.Box(root, "Deck", new Vector3(0, 0.02f, -0.3f), new Vector3(7.6f, 0.04f, 2.9f), Color.Hex(0xC8A57A));
        var spots = new List<Vector3>();
        foreach (var p in Layout.TerraceTableSpots) spots.Add(p - Layout.Terrace);
        var tables = StationsContent.Station(ctx.Catalogue, root, $"{ctx.Plan.SceneName} Terrace Tables", Vector3.Zero,
            null, ctx.Catalogue.Prefabs.Table(ctx.Plan.Theme, special: true), Balance.SpecialTables, 1f, spots, isTable: true, panels: false);
        // Set up, every table out of its crate, from the first start: nothing to buy, nothing to renovate.
        var data = tables._stationConfig._storedData;
        data._stationLocked = false;
        data._stationLevel = 1;
        data._unlockedUnits = spots.Count;
        data._unpackedUnits = spots.Count;
        // Its start must not call up the stations' purchase panels.
        tables.ShowStationUnlockUIEvent = null;
    }

    /// <summary>The parasol over a terrace table.</summary>
    public static void Parasol(GameObject tableBody, RestaurantTheme theme)
    {
        Build.Cylinder(tableBody, "Parasol Pole", new Vector3(0, 1.25f, 0), new Vector3(0.06f, 1.3f, 0.06f), Color.Hex(0xEDE3D2));
        Build.Part(tableBody, "Parasol", ShapeKind.Cone, new Vector3(0, 2.05f, 0), new Vector3(1.9f, 0.45f, 1.9f), theme.Accent);
    }

    // ----- the guests' talking face -----

    /// <summary>
    /// The mouth's shapes while a guest tells its order: open, half open, shut, a round "o". Eleven frames over four
    /// shapes end on the third, so a guest stops talking with its mouth shut.
    /// </summary>
    public static readonly Vector3[] MouthFrames =
    {
        new(0.12f, 0.085f, 0.03f), new(0.13f, 0.05f, 0.03f), MouthShut, new(0.09f, 0.09f, 0.03f),
    };

    private static Vector3 MouthShut => new(0.13f, 0.022f, 0.03f);

    /// <summary>A shut mouth on the front of a head, under the eyes.</summary>
    public static ShapeRenderer Mouth(GameObject head) =>
        Build.Sphere(head, "Mouth", new Vector3(0f, -0.085f, 0.152f), MouthShut, Color.Hex(0x7A2E2E)).GetComponent<ShapeRenderer>()!;

    // ----- order taking -----

    private static void OrderTakingMenu(RestaurantScene.Context ctx) => OrderTakingMenu(ctx.Catalogue, ctx.Scene, ctx.Catalogue.Menus.OrderTaking);

    /// <summary>
    /// The order-taking menu over the items of <paramref name="menuSO"/>, with the run's tab and item cells: it opens
    /// with the round and each guest's order, notes what the player picks and pages on swipes.
    /// </summary>
    public static OrderTakingMenuManager OrderTakingMenu(ContentCatalogue cat, Scene scene, MenuSO menuSO)
    {
        var c = cat.Channels;
        var menus = cat.Menus;
        var holder = scene.CreateObject("Order Taking");
        var menu = MenusContent.Build<OrderTakingMenuManager, OrderTakingUIHandler>(holder, "Order Taking Menu", menuSO,
            menus.OrderTakingTab, menus.OrderTakingItem, new MenuPanelOptions
            {
                Title = "Take the order",
                ConfirmCaption = "CONFIRM",
                CardTop = 300f,
                SwipeLeftEvent = c.OrderTakingSwipeLeftEvent,
                SwipeRightEvent = c.OrderTakingSwipeRightEvent,
                WaitingNote = "Waiting for the next guest…",
            });
        menu.OrderTakingDoneEvent = c.OrderTakingDoneEvent;
        menu.HideTakeOrderPromptEvent = c.HideTakeOrderPromptEvent;
        menu.PlaySFX = c.PlaySFX;
        menu.VibratePop = c.VibratePop;
        var go = menu.gameObject;
        Bind.Void(go, c.ArcadeLevelStartEvent, menu, m => m.ShowMenu());
        Bind.Void(go, c.EnableOrderTakingMenuEvent, menu, m => m.ShowMenu());
        Bind.Void(go, c.DisableOrderTakingMenuEvent, menu, m => m.DisableMenu());
        Bind.Object(go, c.SetCustomerOrderUIEvent, menu, (m, o) => m.ShowMenuItems(o));
        Bind.Void(go, c.OrderTakingSwipeLeftEvent, menu, m => m.SwipeLeft());
        Bind.Void(go, c.OrderTakingSwipeRightEvent, menu, m => m.SwipeRight());
        return menu;
    }

    /// <summary>
    /// The guest's order bubble over the order-taking view: "#" and the order's number, then one icon per item
    /// the guest asked for. It shows with each order and hides once the order is noted.
    /// </summary>
    private static void OrderBubble(RestaurantScene.Context ctx)
    {
        var c = ctx.Channels;
        var canvas = UiKit.ScreenCanvas(ctx.Scene, "Order Bubble", 25).gameObject;
        var ui = canvas.AddComponent<CustomerOrderUI>();
        var panel = ui._panel = canvas.Panel("Bubble", Place.TopRight(12, 84, 282, 196)).gameObject;
        panel.GetComponent<Image>()!.raycastTarget = false;
        // The tail points at the guest's head, left of the bubble.
        var tail = panel.Image("Tail", Place.MiddleLeft(-16, 34, 34), UiKit.Rounded, UiKit.Cream);
        tail.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        panel.Label("Caption", Place.TopLeft(18, 10, 170, 30), "I'd like…", BubbleCaptionStyle);
        ui._orderNumberText = panel.Label("Number", Place.TopRight(16, 10, 90, 30), "", BubbleNumberStyle.Centered);
        var icons = panel.Rect("Items", Place.BottomCenter(12, 264, 140));
        var row = icons.gameObject.AddComponent<GridLayoutGroup>();
        row.cellSize = new Vector2(64, 64);
        row.spacing = new Vector2(2, 6);
        row.constraint = GridConstraint.FixedColumnCount;
        row.constraintCount = 4;
        row.childAlignment = TextAnchor.MiddleCenter;
        var pool = canvas.AddComponent<SceneObjectPoolManager>();
        pool._poolSize = 8;
        pool._poolParent = icons;
        ui._orderItemImagePrefab = BubbleIcon(ctx.Catalogue);
        Bind.Object(canvas, c.SetCustomerOrderUIEvent, ui, (u, o) => u.SetCustomerOrderUI(o));
        Bind.Object(canvas, c.OrderTakingDoneEvent, ui, (u, _) => u.DisableMenuUI());
        Bind.Void(canvas, c.DisableOrderTakingMenuEvent, ui, u => u.DisableMenuUI());
    }

    private static GameObject BubbleIcon(ContentCatalogue catalogue)
    {
        var t = catalogue.Host.CreateTemplate("Bubble Item", ui: true);
        ((RectTransform)t.transform).sizeDelta = new Vector2(64, 64);
        t.AddComponent<PooledSceneObject>();
        var icon = t.AddComponent<HotPlateItemUI>();
        t.Image("Back", Place.Center(62), UiKit.Round, UiKit.Tile);
        icon._iconImage = t.Icon("Icon", Place.Center(50), UiKit.Round, Color.White);
        return t;
    }

    // ----- the lobby -----

    /// <summary>The "TAKE ORDERS" button at the bottom of the lobby, shown once order taking is enabled.</summary>
    private static void StartControl(RestaurantScene.Context ctx) => StartControl(ctx.Catalogue, ctx.Scene);

    /// <summary>The round's start control on a canvas of its own: it starts the arcade round once order taking is enabled.</summary>
    public static ArcadeStartUI StartControl(ContentCatalogue cat, Scene scene)
    {
        var c = cat.Channels;
        var canvas = UiKit.ScreenCanvas(scene, "Arcade Start", 11).gameObject;
        var start = canvas.AddComponent<ArcadeStartUI>();
        start.ArcadeLevelStartEvent = c.ArcadeLevelStartEvent;
        var button = canvas.Button("Take Orders Button", Place.BottomCenter(20, 250, 84), UiKit.Accent);
        button.gameObject.Icon("Icon", Place.MiddleLeft(16, 52, 52), OrderIcon, Color.White);
        button.gameObject.Label("Caption", Place.MiddleLeft(74, 170, 60), "TAKE ORDERS", TextStyle.Caption(26));
        button.onClick.Add(start, s => s.StartArcadeLevel());
        // The lobby's own controls (upgrades, renovation) leave with the lobby; they would cover the kitchen's panels.
        button.onClick.Add(c.EnableLobbyUIEvent, e => e.Raise(false));
        start._startButtonGO = button.gameObject;
        Bind.Void(canvas, c.EnableOrderTakingEvent, start, s => s.EnableOrderTaking());
        return start;
    }

    private static readonly Sprite OrderIcon = new("order", SpriteShape.Burger, Color.Hex(0xE0A458), Color.Hex(0x7A4A2A));
}
