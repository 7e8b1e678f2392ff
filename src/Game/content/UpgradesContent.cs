using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Game.Content;

/// <summary>
/// The kitchen upgrade shop of a restaurant: its cards (hiring, quicker staff, faster stations, higher rewards,
/// more tables), the scrolling panel that sells them and the lobby button that opens it.
/// </summary>
internal static class UpgradesContent
{
    /// <summary>The channels of one restaurant's cards, by what they act on; made once per run with the shop asset.</summary>
    internal sealed class Shop
    {
        public KitchenUpgradesSO Asset = null!;
        public FloatEvent Hire = null!, Speed = null!, Tables = null!;
        public readonly List<(FloatEvent channel, int station)> ProdRate = new(), Reward = new();
        /// <summary>The cards that act on a food station (by its rank), offered once that station is unlocked.</summary>
        public readonly List<(KitchenUpgrade card, int station)> StationCards = new();
        /// <summary>The cards that add tables (with how many), offered while the tables have room for them.</summary>
        public readonly List<(KitchenUpgrade card, int tables)> TableCards = new();
        /// <summary>The cards that raise the kitchen's item rewards (with the items), offered once the kitchen serves one of the items.</summary>
        public readonly List<(KitchenUpgrade card, Data.ItemSO[] items)> KitchenCards = new();
        public FloatEvent PattyReward = null!, ToppingsReward = null!, BakeryReward = null!;
    }

    private static readonly Sprite HireIcon = new("hire", SpriteShape.Person, Color.Hex(0x4FA3E0));
    private static readonly Sprite SpeedIcon = new("speed", SpriteShape.Arrow, Color.Hex(0x5DBB63));
    private static readonly Sprite TimeIcon = new("time", SpriteShape.Gear, Color.Hex(0x8D8478));
    private static readonly Sprite RewardIcon = new("reward", SpriteShape.Coin, Color.Hex(0xF5C542), Color.Hex(0xD99A1E));
    /// <summary>A card's buy button while the coins cover the price, and while they do not.</summary>
    public static readonly Sprite AffordableSprite = new("card affordable", SpriteShape.RoundedRect, Color.Hex(0x3E9B47));
    public static readonly Sprite ShortSprite = new("card short", SpriteShape.RoundedRect, Color.Hex(0xEDE3D3));

    private static readonly Sprite TableIcon = new("table", SpriteShape.Plate, Color.Hex(0xE8637A));

    public static Shop ShopFor(ContentCatalogue c, RestaurantPlan plan) =>
        c.Shops.TryGetValue(plan.SceneName, out var shop) ? shop : c.Shops[plan.SceneName] = MakeShop(plan, c.Food);

    private static Shop MakeShop(RestaurantPlan plan, Food food)
    {
        float k = plan.PriceScale;
        var shop = new Shop { Asset = new KitchenUpgradesSO { name = plan.SceneName + " Upgrades", _name = plan.SceneName + " Kitchen Upgrades" } };
        FloatEvent Channel(string n) => new() { name = $"{plan.SceneName} {n}" };
        KitchenUpgrade Card(string title, string brief, float multiplier, float cost, Sprite icon, FloatEvent channel)
        {
            var card = new KitchenUpgrade
            {
                _upgradeData = new UpgradeData(title, brief, multiplier, MathF.Round(cost * k)),
                _upgradeIcon = icon,
                _upgradeEvent = channel,
            };
            shop.Asset._kitchenUpgrades.Add(card);
            return card;
        }

        shop.Hire = Channel("Hire");
        shop.Speed = Channel("Speed");
        shop.Tables = Channel("Tables");
        // Tables help once more than one waiter serves them; with one waiter a third table only makes guests wait.
        shop.TableCards.Add((Card("More tables", "Two more tables for your guests.", 2, 600, TableIcon, shop.Tables), 2));
        Card("Second waiter", "Hire another waiter to carry orders.", 1, 150, HireIcon, shop.Hire);
        for (int i = 0; i < plan.Dishes.Length; i++)
        {
            var prod = Channel("ProdRate " + i);
            var reward = Channel("Reward " + i);
            shop.ProdRate.Add((prod, i));
            shop.Reward.Add((reward, i));
            string dish = plan.Dishes[i].itemName;
            var numbers = Balance.FoodStations[i];
            float baseCost = numbers.UnlockCost * 1.5f + 60f;
            // The production rate grows by the card's factor alone (its own growth rate is 1): 1.25 times the rate
            // is a fifth less time per order, the number the station's panel shows.
            int sooner = (int)MathF.Round((1f - 1f / Balance.FasterCardRate) * 100f);
            shop.StationCards.Add((Card($"Faster {dish}", $"{dish} is ready in {sooner}% less time.", Balance.FasterCardRate, baseCost, TimeIcon, prod), i));
            // A reward upgrade also grows by the station's reward growth: the card's factor leaves that out, so
            // guests pay half as much again, as the card says.
            shop.StationCards.Add((Card($"Pricier {dish}", $"Guests pay 50% more for {dish}.", Balance.PricierCardReward / numbers.RewardGrowth, baseCost * 2.2f, RewardIcon, reward), i));
        }
        Card("Quick feet", "Waiters walk faster.", 0.8f, 500, SpeedIcon, shop.Speed);
        shop.PattyReward = Channel("Patty Reward");
        shop.ToppingsReward = Channel("Toppings Reward");
        shop.BakeryReward = Channel("Bakery Reward");
        shop.KitchenCards.Add((Card("Juicy patties", "Patties on special orders pay 50% more.", Balance.KitchenItemCardReward, 700, RewardIcon, shop.PattyReward),
            new[] { food.RawPatty, food.CookedPatty }));
        shop.KitchenCards.Add((Card("Fresh toppings", "Cheese, lettuce, tomato and onion pay 50% more.", Balance.KitchenItemCardReward, 1100, RewardIcon, shop.ToppingsReward),
            new[] { food.Cheese, food.Lettuce, food.Tomato, food.Onion }));
        shop.KitchenCards.Add((Card("Warm bakery", "Pastries, cupcakes and croissants pay 50% more.", Balance.KitchenItemCardReward, 1600, RewardIcon, shop.BakeryReward),
            new[] { food.Pastry, food.Cupcake, food.Croissant }));
        // Bigger trays are not sold: in the idle phase every dish is one item and a waiter carries one order per
        // trip, so more room in his hands would change nothing.
        // One card of two tables: with the tables' own levels it fills the lobby's six places, and a second card
        // would have no room left by the time it was bought.
        Card("Third waiter", "Hire a third waiter.", 1, 1500, HireIcon, shop.Hire);
        Card("Fourth waiter", "A full team: hire a fourth waiter.", 1, 4000, HireIcon, shop.Hire);
        return shop;
    }

    // Draw order of the shop's screens: its lobby button with the other lobby buttons, its panel above them all.
    private const int LobbyButtonsOrder = 20;
    private const int PanelOrder = 24;

    public static KitchenUpgradesManager Create(RestaurantScene.Context ctx)
    {
        var shop = ShopFor(ctx.Catalogue, ctx.Plan);
        var go = Build.Object(ctx.Scene, "Kitchen Upgrades", Vector3.Zero);

        // Station upgrades reach their station; the tables' cards add tables.
        foreach (var (channel, i) in shop.ProdRate) Bind.Float(go, channel, ctx.Stations.Food[i], (h, x) => h.UpgradeProdRate(x));
        foreach (var (channel, i) in shop.Reward) Bind.Float(go, channel, ctx.Stations.Food[i], (h, x) => h.UpgradeReward(x));
        Bind.Float(go, shop.Tables, ctx.Stations.Tables, (h, x) => h.UnlockNextUnit(x));

        var manager = UpgradeShop(ctx.Catalogue, go, shop.Asset);
        foreach (var (card, i) in shop.StationCards) manager._upgradeTargets.Add(new KitchenUpgradeTarget(card, ctx.Stations.Food[i]));
        foreach (var (card, tables) in shop.TableCards) manager._upgradeTargets.Add(new KitchenUpgradeTarget(card, ctx.Stations.Tables, tables));
        foreach (var (card, items) in shop.KitchenCards) manager._upgradeTargets.Add(new KitchenUpgradeTarget(card, ctx.Kitchen.DeliveryCounter, ctx.OrderGeneration, items));
        return manager;
    }

    /// <summary>
    /// The kitchen upgrade shop on <paramref name="go"/>, selling the cards of <paramref name="asset"/>: the manager
    /// with its channels and listeners, the lobby button that opens it (with its availability dot) and the panel
    /// with the scrolling column of the run's card template, the tutorial's pointer at the first card and the
    /// "all bought" note.
    /// </summary>
    public static KitchenUpgradesManager UpgradeShop(ContentCatalogue cat, GameObject go, KitchenUpgradesSO asset)
    {
        var c = cat.Channels;
        var manager = go.AddComponent<KitchenUpgradesManager>();
        manager.gameSettings = cat.GameSettings;
        manager.tutorialConfig = cat.TutorialConfig;
        manager._kitchenUpgradeUIPrefab = cat.Prefabs.UpgradeCard();
        manager._showKitchenUpgradesPromptEvent = c.ShowKitchenUpgradesPromptEvent;
        manager.UpdateCoinsEvent = c.UpdateCoinsEvent;
        manager.KitchenUpgradesEnabledEvent = c.KitchenUpgradesEnabledEvent;
        manager.EnableKitchenUpgradesAvailableUIEvent = c.EnableKitchenUpgradesAvailableUIEvent;
        manager.RegisterKitchenUpgradesForRenovation = c.RegisterKitchenUpgradesForRenovation;
        manager.UpdateBoughtKitchenUpgrade = c.UpdateBoughtKitchenUpgrade;
        manager._kitchenUpgradeSO = asset;

        var canvas = go.ScreenCanvas("Upgrades Screen", LobbyButtonsOrder).gameObject;
        // The lobby button that opens the shop.
        var open = canvas.Button("Upgrades Button", Place.BottomLeft(16, 16, 96, 96), UiKit.Accent);
        open.gameObject.Icon("Icon", Place.At(0.5f, 0.4f, 0, 0, 50, 50), UiKit.StarSprite, Color.White);
        open.gameObject.Label("Caption", Place.BottomCenter(4, 90, 24), "Upgrades", new TextStyle(17, Color.White, TextAnchor.MiddleCenter, Bold: true));
        var marker = open.gameObject.Icon("Available", Place.TopRight(-6, -6, 30, 30), UiKit.Round, UiKit.Green).gameObject;
        marker.AddComponent<UpgradeAvailableAnimator>();
        marker.SetActive(false);
        open.gameObject.SetActive(false);

        // The panel: a title, a scrolling column of cards, a close button. It has a canvas of its own over every
        // lobby button (the renovation's among them), so that its backdrop darkens them all.
        var sheetCanvas = go.ScreenCanvas("Upgrades Panel Screen", PanelOrder).gameObject;
        var panel = manager._panelGO = sheetCanvas.Fill("Upgrades Panel").gameObject;
        panel.AddImage(null, new Color(40, 28, 20, 140), raycast: true);
        var sheet = panel.Panel("Sheet", Place.Center(480, 720).Moved(0, 20)).gameObject;
        sheet.Label("Title", Place.TopCenter(22, 440, 50), "Kitchen Upgrades", new TextStyle(32, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true));
        var close = sheet.CloseButton("Close", Place.TopRight(14, 14, 56, 56), UiKit.Accent, 30);
        var viewport = sheet.Rect("Viewport", Place.TopCenter(84, 450, 610));
        viewport.gameObject.AddComponent<RectMask2D>();
        viewport.gameObject.AddImage(null, Color.Clear, raycast: true);
        var content = viewport.gameObject.Rect("Cards", Place.TopCenter(0, 450, 10));
        manager._kitchenUpgradesParentTF = content;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(440, 124);
        grid.spacing = new Vector2(0, 10);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 1;
        grid.childAlignment = TextAnchor.UpperCenter;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.vertical = true;
        var allBought = manager._allUpgradesBoughtTextGO = sheet.Label("All Bought", Place.Center(420, 60), "Everything bought. Well done!",
            new TextStyle(24, UiKit.SoftInk, TextAnchor.MiddleCenter)).gameObject;
        allBought.SetActive(false);
        // The tutorial's pointer under the first card's price, shown once when the shop first opens in the tutorial.
        var pointer = manager._kitchenUpgradeUIPromptGO = sheet.Icon("Card Pointer", Place.TopCenter(182, 76, 76).Moved(147, 0), UiKit.PointerSprite, Color.White).gameObject;
        pointer.AddComponent<TutorialIndicator>()._moveDelta = 22f;
        pointer.SetActive(false);
        panel.SetActive(false);

        open.onClick.Add(manager, m => m.EnableKitchenUpgradesUI());
        close.onClick.Add(manager, m => m.DisableKitchenUpgradesPanel());
        Bind.Float(go, c.CoinsUpdatedEvent, manager, (m, x) => m.CoinsUpdated(x));
        Bind.SceneObject(go, c.RemoveUpgradeUIEvent, manager, (m, g) => m.RemoveUpgradeUI(g));
        Bind.Void(go, c.RenovateEvent, manager, m => m.ClearKitchenUpgrades());
        Bind.Activation(canvas, c.EnableKitchenUpgradesAvailableUIEvent, marker);
        // The shop's button shows once a food station works.
        Bind.Void(canvas, c.EnableKitchenUpgradesButtonEvent, open.gameObject, b => b.SetActive(true));
        Bind.Bool(canvas, c.EnableLobbyUIEvent, open.gameObject, (b, v) => { if (!v) b.SetActive(false); });
        return manager;
    }

    /// <summary>The card template of the shop: icon, title, description, price button.</summary>
    public static GameObject CardTemplate(ContentCatalogue catalogue)
    {
        var c = catalogue.Channels;
        var t = catalogue.Host.CreateTemplate("Upgrade Card", ui: true);
        ((RectTransform)t.transform).sizeDelta = new Vector2(440, 124);
        t.AddImage(UiKit.Rounded, Color.White, raycast: false);
        var card = t.AddComponent<KitchenUpgradeUI>();
        var iconBack = t.Image("Icon Back", Place.MiddleLeft(14, 88, 88), UiKit.Rounded, UiKit.Tile).gameObject;
        card._iconImage = iconBack.Icon("Icon", Place.Center(64), UiKit.StarSprite, Color.White);
        // The title has the card's whole width; the description and the price button share the row under it.
        var title = card._titleText = t.Label("Title", Place.TopLeft(116, 12, 310, 32), "", new TextStyle(24, UiKit.Ink, Bold: true));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 16;
        title.resizeTextMaxSize = 24;
        card._breifText = t.Label("Brief", Place.TopLeft(116, 48, 166, 64), "", new TextStyle(17, UiKit.SoftInk, Wrap: true));
        // The button's own image is white: its sprite carries the look, solid green or pale (see below).
        var button = card._upgradeButton = t.Button("Buy", Place.BottomRight(14, 14, 140, 58), Color.White);
        var look = button.colors;
        look.disabledColor = Color.White;
        button.colors = look;
        ((Image)button.targetGraphic!).sprite = ShortSprite;
        card._coinIconGO = button.gameObject.Icon("Coin", Place.MiddleLeft(10, 30, 30), UiKit.CoinSprite, Color.White).gameObject;
        // The price starts after the coin and shrinks to fit, so that "13.33K" never runs into it.
        var cost = card._costText = button.gameObject.Label("Cost", Place.MiddleLeft(46, 86, 46), "", new TextStyle(24, Color.White, Bold: true));
        cost.resizeTextForBestFit = true;
        cost.resizeTextMinSize = 16;
        cost.resizeTextMaxSize = 24;
        card.RemoveUpgradeUIEvent = c.RemoveUpgradeUIEvent;
        card.DeductCoinsEvent = c.DeductCoinsEvent;
        // Affordable and not differ in lightness, not only in hue: white on a dark green, dark on a pale tile.
        card._upgradableTextColor = Color.White;
        card._nonUpgradableTextColor = UiKit.SoftInk;
        card._upgradableButtonImage = AffordableSprite;
        card._nonUpgradableButtonImage = ShortSprite;
        button.onClick.Add(card, k => k.Upgrade());
        return t;
    }
}
