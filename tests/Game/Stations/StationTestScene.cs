using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;

namespace BistroBloom.Tests.Game.Stations;

/// <summary>How one station of a test scene is set up.</summary>
public sealed class StationSpec
{
    public string Name = "Coffee";
    public bool Table;
    public bool Standard = true;
    public List<int> Levels = new() { 1, 3, 5 };
    public int SpawnPositions = 3;
    public int? PoolSize;
    public bool UnlockAtStart;
    public bool UnlockUnitAfterSpawning;
    public bool UnlockOnInit;
    public bool PlayerCanInteract;
    /// <summary>A station with its panels (every lobby station); the kitchen's stations have none.</summary>
    public bool Panels = true;
    public bool Juice;
    public int ProgressionOffset;
    public float[] ItemRewards = { 3, 1 };
    public float UnlockCost = 25;

    /// <summary>A record already in the settings store when the scene loads; none means a first run.</summary>
    public StationStoredData? Stored;

    /// <summary>The editor's starting record: locked, reward from the items growing by 1.25, 2 s per order, upgrade cost 40 growing by 1.5.</summary>
    public static StationStoredData EditorRecord() => Record(locked: true, level: 0, unlocked: 0, unpacked: 0, reward: 0, upgradeCost: 40);

    public static StationStoredData Record(bool locked, int level, int unlocked, int unpacked, float reward = 5, float upgradeCost = 60, float prodRate = 0.5f) => new()
    {
        _stationLocked = locked,
        _stationLevel = level,
        _unlockedUnits = unlocked,
        _unpackedUnits = unpacked,
        _stats = new()
        {
            new StationStats("Reward", reward, 1.25f),
            new StationStats("ProdRate", prodRate, 1.3f),
            new StationStats("UpgradeCost", upgradeCost, 1.5f),
        },
    };
}

/// <summary>The objects of one station in a test scene (the panel parts are null for a station without panels).</summary>
public sealed class StationParts
{
    public required StationHandler Handler;
    public required StationUI UI;
    public required OrderSO? Order;
    public required GameObject Canvas;
    public required GameObject UpgradePanelButton;
    public required GameObject UnlockPanelButton;
    public required GameObject UpgradeAvailable;
    public required GameObject UnlockAvailable;
    public required Button UpgradeButton;
    public required Button UnlockButton;
    public required Transform Marker;
    public required GameObject CoinBurst;
    public required List<Transform> SpawnPoints;

    public List<GameObject> Units => Handler.UnlockedUnitsList;
    public Unit Unit(int i) => Units[i].GetComponent<Unit>()!;
    public StationUnit FoodUnit(int i) => Units[i].GetComponent<StationUnit>()!;
    public float Reward => Handler.ItemReward;
}

/// <summary>
/// A scene of stations built by the content's own station function (unit pool, handler, spawn points, coin burst,
/// panels, channels and listeners), with the content's unit templates, and optionally the content's stations
/// manager. Only data is set here: names, prices, unit levels, starting records, spawn spots and flags. The run's
/// channels record every raise in order as "Channel" or "Channel:payload".
/// </summary>
public sealed class StationTestScene
{
    public static readonly Vector3 Away = new(50, 0, 50);

    public readonly TestHost T;
    public readonly ContentCatalogue Cat;
    public readonly List<string> Raised = new();
    public readonly List<float> Deducted = new();
    public readonly OrderSO JuiceOrder = new() { name = "Juice", _orderName = "Juice" };

    public Channels C => Cat.Channels;
    public GameSettings GameSettings => Cat.GameSettings;
    public TutorialConfig TutorialConfig => Cat.TutorialConfig;
    public FloatEvent DeductCoinsEvent => C.DeductCoinsEvent;
    public ObjectEvent StationUnlockedEvent => C.StationUnlockedEvent;
    public ObjectEvent MaxStationLevelReachedEvent => C.MaxStationLevelReachedEvent;
    public ObjectEvent CheckKitchenUpgradesButtonVisibilityEvent => C.CheckKitchenUpgradesButtonVisibilityEvent;
    public VoidEvent UpgradeCoinsEvent => C.UpdateCoinsEvent;
    public VoidEvent ShowStationUnlockUIEvent => C.ShowStationUnlockUIEvent;
    public VoidEvent ShowRenovatePromptEvent => C.ShowRenovatePromptEvent;
    public IntEvent LevelStartProgressionEvent => C.LevelStartProgressionEvent;
    public IntEvent LevelCompleteProgressionEvent => C.LevelCompleteProgressionEvent;
    public StringEvent PlaySFX => C.PlaySFX;
    public VoidEvent ManageFreeEmployeesEvent => C.ManageFreeEmployeesEvent;
    public ObjectEvent StationUnitUnlockedEvent => C.StationUnitUnlockedEvent;
    public ObjectEvent FreeTableUnitEvent => C.FreeTableUnitEvent;
    public VoidEvent PanelCoinsUpdatedEvent => C.StationPanelCoinsUpdatedEvent;
    public ObjectEvent StoreStandardDeliveryCounterEvent => C.StoreStandardDeliveryCounterEvent;
    public ObjectEvent RegisterStationForRenovationEvent => C.RegisterStationForRenovationEvent;
    public VoidEvent EnableKitchenUpgradesButtonEvent => C.EnableKitchenUpgradesButtonEvent;

    public readonly List<StationParts> Stations = new();
    public StationsManager? Manager;

    public StationTestScene(TestHost t)
    {
        T = t;
        Cat = new ContentCatalogue(t.Host);
        DeductCoinsEvent.AddListener(Deducted.Add);
        Record(DeductCoinsEvent);
        Record(StationUnlockedEvent);
        Record(MaxStationLevelReachedEvent);
        Record(CheckKitchenUpgradesButtonVisibilityEvent);
        Record(UpgradeCoinsEvent, "UpgradeCoinsEvent");
        Record(ShowStationUnlockUIEvent);
        Record(ShowRenovatePromptEvent);
        Record(LevelStartProgressionEvent);
        Record(LevelCompleteProgressionEvent);
        Record(PlaySFX);
        Record(ManageFreeEmployeesEvent);
        Record(StationUnitUnlockedEvent);
        Record(FreeTableUnitEvent);
        Record(StoreStandardDeliveryCounterEvent);
        Record(RegisterStationForRenovationEvent);
        Record(EnableKitchenUpgradesButtonEvent);
    }

    public StationParts Station => Stations[0];

    public int Count(string entry) => Raised.Count(r => r == entry);

    /// <summary>Builds and loads the scene; the stations set themselves up in the first frame (<see cref="Start"/>).</summary>
    public StationTestScene Load(params StationSpec[] setups) => Load(false, setups);

    public StationTestScene Load(bool withManager, params StationSpec[] setups)
    {
        foreach (var setup in setups)
            if (setup.Stored is not null) Serializer.Save(T.Host.Settings, setup.Name, setup.Stored);
        var orders = setups.Select(s => s.Table ? null : Order(s)).ToArray();
        var templates = setups.Select((s, i) => UnitTemplate(s, orders[i])).ToArray();
        T.LoadScene(scene =>
        {
            var root = scene.CreateObject("Stations");
            for (int i = 0; i < setups.Length; i++) Stations.Add(BuildStation(root, setups[i], orders[i], templates[i], i));
            if (!withManager) return;
            var standard = new List<StationHandler>();
            var special = new List<StationHandler>();
            for (int i = 0; i < setups.Length; i++) (setups[i].Standard ? standard : special).Add(Stations[i].Handler);
            Manager = StationsContent.Manager(Cat, root, standard, special, Stations[0].Order);
        });
        return this;
    }

    /// <summary>Runs the first frame, in which the stations set themselves up.</summary>
    public void Start() => T.RunFrames(1);

    private StationParts BuildStation(GameObject root, StationSpec setup, OrderSO? order, GameObject unitTemplate, int index)
    {
        var origin = new Vector3(index * 20, 0, 0);
        var spots = new List<Vector3>();
        for (int i = 0; i < setup.SpawnPositions; i++) spots.Add(new Vector3(0, 0, 4 + i * 4));
        var numbers = new Balance.StationNumbers(UnlockCost: setup.UnlockCost, RewardGrowth: 1.25f, UpgradeCost: 40, UpgradeCostGrowth: 1.5f,
            ProdRate: 0.5f, UnitLevels: setup.Levels.ToArray());
        var handler = StationsContent.Station(Cat, root, setup.Name, origin, order, unitTemplate, numbers, 1f, spots, setup.Table, setup.Panels);

        // Data only: the spawn spots turn, the pool may be smaller or larger, the starting record and flags.
        for (int i = 0; i < handler._unitSpawnPositionsList.Count; i++)
            handler._unitSpawnPositionsList[i].rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * i);
        if (setup.PoolSize is int size) handler.GetComponent<SceneObjectPoolManager>()!._poolSize = size;
        handler._juiceOrderSO = JuiceOrder;
        handler._progressionEventsLevelOffset = setup.ProgressionOffset;
        handler._canUnlockAtStartOfLevel = setup.UnlockAtStart;
        handler._canUnlockUnitAfterSpawning = setup.UnlockUnitAfterSpawning;
        handler._stationConfig._unlockCost = setup.UnlockCost;
        handler._stationConfig._storedData = StationSpec.EditorRecord();

        var ui = handler._stationUI;
        return new StationParts
        {
            Handler = handler, UI = ui!, Order = order, Canvas = handler._stationCanvasGO!,
            UpgradePanelButton = ui?._upgradePanelButtonGO!, UnlockPanelButton = ui?._unlockPanelButtonGO!,
            UpgradeAvailable = ui?._upgradeAvailableGO!, UnlockAvailable = ui?._unlockAvailableGO!,
            UpgradeButton = ui?._upgradeButton!, UnlockButton = ui?._unlockButton!,
            Marker = ui?._unitAreaImageTF!, CoinBurst = handler._coinBurstFXGO!, SpawnPoints = handler._unitSpawnPositionsList,
        };
    }

    private OrderSO Order(StationSpec setup)
    {
        if (setup.Juice) return Fill(JuiceOrder, setup);
        return Fill(new OrderSO { name = setup.Name, _orderName = setup.Name }, setup);
    }

    private OrderSO Fill(OrderSO order, StationSpec setup)
    {
        for (int i = 0; i < setup.ItemRewards.Length; i++)
            order._orderItemSOList.Add(Item($"{setup.Name} item {i}", setup.ItemRewards[i]));
        return order;
    }

    private ItemSO Item(string itemName, float reward)
    {
        var template = T.Host.CreateTemplate(itemName);
        var label = template.AddComponent<WorldLabel>();
        var itemObject = template.AddComponent<ItemObject>();
        itemObject.itemPriceText = label;
        var item = new ItemSO { name = itemName, itemName = itemName, rewardCost = reward, itemPrefab = template };
        itemObject.itemSO = item;
        return item;
    }

    /// <summary>The content's serving-unit template: a table, or the food unit of the station's first item; flags set on the copy-to-be.</summary>
    private GameObject UnitTemplate(StationSpec setup, OrderSO? order)
    {
        if (setup.Table) return Cat.Prefabs.Table(RestaurantTheme.Cafe);
        var template = Cat.Prefabs.FoodUnit(order!._orderItemSOList.Count > 0 ? order._orderItemSOList[0] : new ItemSO { name = setup.Name, itemName = setup.Name },
            RestaurantTheme.Cafe);
        var unit = template.GetComponent<StationUnit>()!;
        unit._unlockOnInit = setup.UnlockOnInit;
        // A tall machine, so that its pulse and its rest size are told apart.
        unit._machineGO!.transform.localScale = new Vector3(1, 2, 1);
        template.GetComponent<StationUnitInteractable>()!.playerCanInteract = setup.PlayerCanInteract;
        return template;
    }

    /// <summary>An actor on the given layer, waiting far from every unit.</summary>
    public Interactor Actor(string name, string layer, InteractorRole role, int capacity = 2)
    {
        var go = T.Host.CreateObject(name);
        go.layer = T.Host.Physics.NameToLayer(layer);
        go.transform.position = Away;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var actor = go.AddComponent<Interactor>();
        actor._interactorRole = role;
        actor.MaxStorage = capacity;
        return actor;
    }

    /// <summary>An employee sent to <paramref name="unit"/>, with a carrier that counts the orders it was told to deliver.</summary>
    public (Interactor employee, Carrier carrier) Employee(GameObject unit, int capacity = 2)
    {
        var employee = Actor("Employee", "Employee", InteractorRole.EMPLOYEE, capacity);
        var carrier = employee.gameObject.AddComponent<Carrier>();
        employee.SetTargetInteractable(unit.transform);
        return (employee, carrier);
    }

    private void Record<TPayload>(BaseGameEvent<TPayload> channel, string? label = null)
    {
        string name = label ?? channel.name;
        channel.AddListener(payload => Raised.Add(typeof(TPayload) == typeof(BistroBloom.Game.Core.Void) ? name : $"{name}:{Describe(payload)}"));
    }

    private static string Describe(object? payload) => payload switch
    {
        null => "null",
        StationHandler h => h._stationConfig._stationName,
        Component c => c.gameObject.name,
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => payload.ToString() ?? "",
    };
}

/// <summary>Stands in for the employee's side: counts the orders it was told to deliver.</summary>
public sealed class Carrier : Component, IOrderCarrier
{
    public int delivered;
    public void DeliverOrder() => delivered++;
}
