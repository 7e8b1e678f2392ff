using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Content;

/// <summary>The restaurant's food stations and tables, and the stations manager that announces them.</summary>
internal static class StationsContent
{
    public sealed class Built
    {
        public readonly List<StationHandler> Food = new();
        public StationHandler Tables = null!;
        public StationsManager Manager = null!;
        public readonly List<OrderSO> Dishes = new();
    }

    public static Built Create(RestaurantScene.Context ctx)
    {
        var built = new Built();
        var plan = ctx.Plan;
        var root = Build.Object(ctx.Scene, "Stations", Vector3.Zero);
        for (int i = 0; i < plan.Dishes.Length && i < Layout.StationSpots.Length; i++)
        {
            var numbers = Balance.FoodStations[i];
            var dish = ctx.Catalogue.Food.StationDish(plan.SceneName, i, plan.Dishes[i], Balance.StationRewardScale[i] * plan.RewardScale,
                Balance.SmallestGrowingReward(numbers.RewardGrowth));
            built.Dishes.Add(dish);
            var unitTemplate = ctx.Catalogue.Prefabs.FoodUnit(plan.Dishes[i], plan.Theme);
            var spots = new List<Vector3>();
            for (int u = 0; u < Balance.UnitsPerStation; u++) spots.Add(new Vector3((u - 1) * Layout.UnitSpacing, 0, 0));
            var handler = Station(ctx.Catalogue, root, $"{plan.SceneName} {plan.Dishes[i].itemName}", Layout.StationSpots[i], dish, unitTemplate,
                Balance.ForRestaurant(numbers, plan.BuildIndex), plan.PriceScale, spots, isTable: false);
            handler._juiceOrderSO = built.Dishes[0];
            // After a renovation the coins may be short: the first counter of a new place is a gift.
            if (i == 0 && !plan.Tutorial) handler._stationConfig._unlockCost = 0f;
            LockedLook(handler);
            handler._progressionEventsLevelOffset = (plan.BuildIndex - 1) * 100;
            built.Food.Add(handler);
        }

        var tableSpots = new List<Vector3>();
        var tablesOrigin = Layout.TablesStation;
        foreach (var p in Layout.TableSpots) tableSpots.Add(p - tablesOrigin);
        built.Tables = Station(ctx.Catalogue, root, $"{plan.SceneName} Tables", tablesOrigin, null, ctx.Catalogue.Prefabs.Table(plan.Theme), Balance.Tables, plan.PriceScale, tableSpots, isTable: true,
            look: TablesLook());
        built.Tables._canUnlockAtStartOfLevel = true;
        built.Tables._canUnlockUnitAfterSpawning = true;

        built.Manager = Manager(ctx.Catalogue, root, built.Food, new List<StationHandler> { built.Tables }, built.Dishes.Count > 0 ? built.Dishes[0] : null);
        return built;
    }

    /// <summary>
    /// The stations manager under <paramref name="parent"/>, wired: it announces the <paramref name="standard"/>
    /// (food) and <paramref name="special"/> stations and hears which station asks for the shop's button.
    /// </summary>
    public static StationsManager Manager(ContentCatalogue cat, GameObject parent, List<StationHandler> standard, List<StationHandler> special, OrderSO? defaultOrder)
    {
        var c = cat.Channels;
        var go = Build.Child(parent, "Stations Manager", Vector3.Zero);
        var manager = go.AddComponent<StationsManager>();
        manager._defaultStandardOrderSO = defaultOrder;
        manager.gameSettings = cat.GameSettings;
        manager.ShowStationUnlockUIEvent = c.ShowStationUnlockUIEvent;
        manager.StoreStandardDeliveryCounterEvent = c.StoreStandardDeliveryCounterEvent;
        manager.RegisterStationForRenovationEvent = c.RegisterStationForRenovationEvent;
        manager.EnableKitchenUpgradesButtonEvent = c.EnableKitchenUpgradesButtonEvent;
        manager._standardStations.AddRange(standard);
        manager._specialStations.AddRange(special);
        Bind.Object(go, c.CheckKitchenUpgradesButtonVisibilityEvent, manager, (m, o) => m.CheckKitchenUpgradesButtonVisibility(o));
        return manager;
    }

    /// <summary>
    /// A station under <paramref name="parent"/>, wired: its object (named after its store key) with the unit pool,
    /// the handler and its channels and listeners, a spawn point per local spot, the coin burst and, when
    /// <paramref name="panels"/>, its panels (laid out as <paramref name="look"/> says, by default as in the
    /// lobby). <paramref name="numbers"/> give its price, starting record and unit levels (prices above the
    /// starting coins times <paramref name="scale"/>).
    /// </summary>
    public static StationHandler Station(ContentCatalogue cat, GameObject parent, string storeName, Vector3 position, OrderSO? dish,
        GameObject unitTemplate, Balance.StationNumbers numbers, float scale, List<Vector3> spots, bool isTable, bool panels = true,
        StationPanelOptions? look = null)
    {
        var c = cat.Channels;
        var go = Build.Child(parent, storeName, position);
        var pool = go.AddComponent<SceneObjectPoolManager>();
        pool._poolSize = spots.Count;
        pool._poolParent = go.transform;

        // The tables count their guests for their panel; before the handler, so that the panel finds the counter.
        if (isTable && panels) go.AddComponent<TableTraffic>();
        var handler = go.AddComponent<StationHandler>();
        handler.gameSettings = cat.GameSettings;
        handler.tutorialConfig = cat.TutorialConfig;
        handler.ShowRenovatePromptEvent = c.ShowRenovatePromptEvent;
        handler.MaxStationLevelReachedEvent = c.MaxStationLevelReachedEvent;
        handler.StationUnlockedEvent = c.StationUnlockedEvent;
        handler.CheckKitchenUpgradesButtonVisibilityEvent = c.CheckKitchenUpgradesButtonVisibilityEvent;
        handler.UpgradeCoinsEvent = c.UpdateCoinsEvent;
        handler.ShowStationUnlockUIEvent = c.ShowStationUnlockUIEvent;
        handler.LevelStartProgressionEvent = c.LevelStartProgressionEvent;
        handler.LevelCompleteProgressionEvent = c.LevelCompleteProgressionEvent;
        handler.PlaySFX = c.PlaySFX;
        handler._isTable = isTable;
        handler._coinBurstFXGO = Effects.Puff(go, "Coin Burst", new Vector3(0, 1.4f, 0), Color(0xF5C542), 9, 0.5f);

        var cfg = handler._stationConfig;
        cfg._stationName = storeName;
        cfg._unlockCost = numbers.UnlockCost <= Balance.StartingCoins ? numbers.UnlockCost : MathF.Round(numbers.UnlockCost * scale);
        cfg._orderSO = dish;
        cfg._unitPrefab = unitTemplate;
        cfg._deductCoinsEvent = c.DeductCoinsEvent;
        cfg._levelToUnlockUnits.AddRange(numbers.UnitLevels);
        var data = cfg._storedData;
        data._stationLocked = true;
        data._stationLevel = 0;
        data._stats.Add(new StationStats(cfg.REWARD_STAT_NAME, 0f, numbers.RewardGrowth));
        data._stats.Add(new StationStats(cfg.PROD_RATE_STAT_NAME, numbers.ProdRate, 1f));
        data._stats.Add(new StationStats(cfg.UPGRADE_COST_STAT_NAME, MathF.Round(numbers.UpgradeCost * scale), numbers.UpgradeCostGrowth));

        for (int i = 0; i < spots.Count; i++)
            handler._unitSpawnPositionsList.Add(Build.Child(go, $"Spawn {i + 1}", spots[i]).transform);

        if (panels) Panels(cat, handler, look ?? new StationPanelOptions
        {
            StartHidden = true,
            ButtonWorldUnitsPerPixel = Layout.StationButtonWorldUnitsPerPixel,
            ButtonHeight = Layout.StationButtonHeight,
        });

        Bind.Float(go, c.CoinsUpdatedEvent, handler, (h, x) => h.CheckUpgrade(x));
        Bind.Float(go, c.CoinsUpdatedEvent, handler, (h, x) => h.CheckUnlock(x));
        Bind.Void(go, c.ShowStationUnlockUIEvent, handler, h => h.ShowStationUnlockUI());
        Bind.Object(go, c.ShowFirstStationUnlockUIEvent, handler, (h, o) => h.ShowFistStationUnlockUI(o));
        Bind.Void(go, c.RenovateEvent, handler, h => h.ClearStationData());
        return handler;
    }

    /// <summary>The tables' panels: seats and guests per minute instead of a dish's coins and seconds, and no reward bonus.</summary>
    public static StationPanelOptions TablesLook() => new()
    {
        StartHidden = true,
        ButtonWorldUnitsPerPixel = Layout.StationButtonWorldUnitsPerPixel,
        ButtonHeight = Layout.StationButtonHeight,
        RewardCaption = "Seats",
        RewardIcon = false,
        TimeCaption = "Guests / min",
        UnitBonusText = "New table!",
        RewardBonusText = null,
    };

    /// <summary>A station's panels, wired to the run's sound and panel-refresh channels; <paramref name="look"/> gives the layout.</summary>
    public static StationUI Panels(ContentCatalogue cat, StationHandler handler, StationPanelOptions look)
    {
        look.PlaySFX = cat.Channels.PlaySFX;
        look.CoinsUpdatedEvent = cat.Channels.StationPanelCoinsUpdatedEvent;
        var ui = UiKit.BuildStationPanels(handler, look);
        // The buttons and badges floating over the station are the lobby's: the kitchen view of a round hides them.
        if (ui._floatingButtonsGO is not null) Bind.Activation(handler.gameObject, cat.Channels.EnableLobbyUIEvent, ui._floatingButtonsGO);
        // An open panel goes with them.
        Bind.Bool(handler.gameObject, cat.Channels.EnableLobbyUIEvent, ui, (u, v) => { if (!v) u.HidePanels(); });
        return ui;
    }

    /// <summary>A big crate with the dish's name on it where a station that is still for sale will stand.</summary>
    private static void LockedLook(StationHandler handler)
    {
        var go = handler.gameObject;
        var locked = Build.Child(go, "Locked", Vector3.Zero);
        Build.Box(locked, "Crate", new Vector3(0, 0.45f, 0), new Vector3(2.6f, 0.9f, 0.9f), Prefabs.CrateWood);
        for (int i = 0; i < 3; i++)
            Build.Box(locked, "Plank", new Vector3(0, 0.15f + i * 0.3f, -0.46f), new Vector3(2.62f, 0.07f, 0.02f), Prefabs.CrateDark);
        Build.Box(locked, "Tarp", new Vector3(0, 0.93f, 0), new Vector3(2.7f, 0.06f, 1.0f), Color(0x6FA8C8));
        var visual = go.AddComponent<LockedStationVisual>();
        visual.station = handler;
        visual.lockedGO = locked;
    }

    private static Engine.Rendering.Color Color(uint rgb) => Engine.Rendering.Color.Hex(rgb);
}
