using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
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

/// <summary>The objects of one station in a test scene.</summary>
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
/// A scene of station handlers, each with its unit pool, canvas and spawn positions, and optionally a stations
/// manager. The shared channels record every raise in order as "Channel" or "Channel:payload".
/// </summary>
public sealed class StationTestScene
{
    public static readonly Vector3 Away = new(50, 0, 50);

    public readonly TestHost T;
    public readonly List<string> Raised = new();
    public readonly List<float> Deducted = new();
    public readonly GameSettings GameSettings = new() { name = "Game Settings" };
    public readonly TutorialConfig TutorialConfig = new() { name = "Tutorial Config" };
    public readonly OrderSO JuiceOrder = new() { name = "Juice", _orderName = "Juice" };

    public readonly FloatEvent DeductCoinsEvent = new() { name = "DeductCoinsEvent" };
    public readonly ObjectEvent StationUnlockedEvent = new() { name = "StationUnlockedEvent" };
    public readonly ObjectEvent MaxStationLevelReachedEvent = new() { name = "MaxStationLevelReachedEvent" };
    public readonly ObjectEvent CheckKitchenUpgradesButtonVisibilityEvent = new() { name = "CheckKitchenUpgradesButtonVisibilityEvent" };
    public readonly VoidEvent UpgradeCoinsEvent = new() { name = "UpgradeCoinsEvent" };
    public readonly VoidEvent ShowStationUnlockUIEvent = new() { name = "ShowStationUnlockUIEvent" };
    public readonly VoidEvent ShowRenovatePromptEvent = new() { name = "ShowRenovatePromptEvent" };
    public readonly IntEvent LevelStartProgressionEvent = new() { name = "LevelStartProgressionEvent" };
    public readonly IntEvent LevelCompleteProgressionEvent = new() { name = "LevelCompleteProgressionEvent" };
    public readonly StringEvent PlaySFX = new() { name = "PlaySFX" };
    public readonly VoidEvent ManageFreeEmployeesEvent = new() { name = "ManageFreeEmployeesEvent" };
    public readonly ObjectEvent StationUnitUnlockedEvent = new() { name = "StationUnitUnlockedEvent" };
    public readonly ObjectEvent FreeTableUnitEvent = new() { name = "FreeTableUnitEvent" };
    public readonly VoidEvent PanelCoinsUpdatedEvent = new() { name = "PanelCoinsUpdatedEvent" };

    // the stations manager's own channels
    public readonly VoidEvent ManagerShowStationUnlockUIEvent = new() { name = "Manager.ShowStationUnlockUIEvent" };
    public readonly ObjectEvent StoreStandardDeliveryCounterEvent = new() { name = "StoreStandardDeliveryCounterEvent" };
    public readonly ObjectEvent RegisterStationForRenovationEvent = new() { name = "RegisterStationForRenovationEvent" };
    public readonly VoidEvent EnableKitchenUpgradesButtonEvent = new() { name = "EnableKitchenUpgradesButtonEvent" };

    public readonly List<StationParts> Stations = new();
    public StationsManager? Manager;

    public StationTestScene(TestHost t)
    {
        T = t;
        foreach (var layer in new[] { "Interactor", "Player", "Employee", "Customer" }) t.Host.Physics.Layers.Add(layer);
        DeductCoinsEvent.AddListener(Deducted.Add);
        Record(DeductCoinsEvent);
        Record(StationUnlockedEvent);
        Record(MaxStationLevelReachedEvent);
        Record(CheckKitchenUpgradesButtonVisibilityEvent);
        Record(UpgradeCoinsEvent);
        Record(ShowStationUnlockUIEvent);
        Record(ShowRenovatePromptEvent);
        Record(LevelStartProgressionEvent);
        Record(LevelCompleteProgressionEvent);
        Record(PlaySFX);
        Record(ManageFreeEmployeesEvent);
        Record(StationUnitUnlockedEvent);
        Record(FreeTableUnitEvent);
        Record(ManagerShowStationUnlockUIEvent);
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
        var templates = setups.Select(UnitTemplate).ToArray();
        T.LoadScene(scene =>
        {
            for (int i = 0; i < setups.Length; i++) Stations.Add(BuildStation(scene, setups[i], templates[i], i));
            if (!withManager) return;
            var go = scene.CreateObject("Stations Manager");
            var manager = go.AddComponent<StationsManager>();
            manager.gameSettings = GameSettings;
            manager._defaultStandardOrderSO = Stations[0].Order;
            manager.ShowStationUnlockUIEvent = ManagerShowStationUnlockUIEvent;
            manager.StoreStandardDeliveryCounterEvent = StoreStandardDeliveryCounterEvent;
            manager.RegisterStationForRenovationEvent = RegisterStationForRenovationEvent;
            manager.EnableKitchenUpgradesButtonEvent = EnableKitchenUpgradesButtonEvent;
            for (int i = 0; i < setups.Length; i++)
                (setups[i].Standard ? manager._standardStations : manager._specialStations).Add(Stations[i].Handler);
            var listener = go.AddComponent<ObjectListener>();
            listener.GameEvent = CheckKitchenUpgradesButtonVisibilityEvent;
            listener.response.Add(manager, (m, o) => m.CheckKitchenUpgradesButtonVisibility(o));
            Manager = manager;
        });
        return this;
    }

    /// <summary>Runs the first frame, in which the stations set themselves up.</summary>
    public void Start() => T.RunFrames(1);

    private StationParts BuildStation(Scene scene, StationSpec setup, GameObject unitTemplate, int index)
    {
        var origin = new Vector3(index * 20, 0, 0);
        var go = scene.CreateObject(setup.Name + " Station");
        go.transform.position = origin;
        var pool = go.AddComponent<SceneObjectPoolManager>();
        pool._poolSize = setup.PoolSize ?? setup.SpawnPositions;
        var handler = go.AddComponent<StationHandler>();
        var ui = go.AddComponent<StationUI>();

        var canvas = scene.CreateUIObject("Canvas", go.transform);
        canvas.SetActive(false);
        var upgradePanelButton = scene.CreateUIObject("Upgrade Panel Button", canvas.transform);
        var unlockPanelButton = scene.CreateUIObject("Unlock Panel Button", canvas.transform);
        var upgradeAvailable = scene.CreateUIObject("Upgrade Available", canvas.transform);
        var unlockAvailable = scene.CreateUIObject("Unlock Available", canvas.transform);
        upgradeAvailable.SetActive(false);
        unlockAvailable.SetActive(false);
        var upgradeButton = scene.CreateUIObject("Upgrade Button", canvas.transform).AddComponent<Button>();
        var unlockButton = scene.CreateUIObject("Unlock Button", canvas.transform).AddComponent<Button>();
        var marker = scene.CreateObject("Unit Area", go.transform);
        var coinBurst = scene.CreateObject("Coin Burst", go.transform);
        coinBurst.SetActive(false);
        ui._unitAreaImageTF = marker.transform;
        ui._upgradePanelButtonGO = upgradePanelButton;
        ui._unlockPanelButtonGO = unlockPanelButton;
        ui._upgradeAvailableGO = upgradeAvailable;
        ui._unlockAvailableGO = unlockAvailable;
        ui._upgradeButton = upgradeButton;
        ui._unlockButton = unlockButton;
        ui.PlaySFX = PlaySFX;
        ui.CoinsUpdatedEvent = PanelCoinsUpdatedEvent;

        var spawnPoints = new List<Transform>();
        for (int i = 0; i < setup.SpawnPositions; i++)
        {
            var point = scene.CreateObject("Spawn " + i);
            point.transform.position = origin + new Vector3(0, 0, 4 + i * 4);
            point.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * i);
            spawnPoints.Add(point.transform);
        }

        var order = setup.Table ? null : Order(setup);
        handler._stationCanvasGO = canvas;
        handler.gameSettings = GameSettings;
        handler.tutorialConfig = TutorialConfig;
        handler.ShowRenovatePromptEvent = ShowRenovatePromptEvent;
        handler.MaxStationLevelReachedEvent = MaxStationLevelReachedEvent;
        handler.StationUnlockedEvent = StationUnlockedEvent;
        handler.CheckKitchenUpgradesButtonVisibilityEvent = CheckKitchenUpgradesButtonVisibilityEvent;
        handler.UpgradeCoinsEvent = UpgradeCoinsEvent;
        handler.ShowStationUnlockUIEvent = ShowStationUnlockUIEvent;
        handler.LevelStartProgressionEvent = LevelStartProgressionEvent;
        handler.LevelCompleteProgressionEvent = LevelCompleteProgressionEvent;
        handler.PlaySFX = PlaySFX;
        handler._juiceOrderSO = JuiceOrder;
        handler._progressionEventsLevelOffset = setup.ProgressionOffset;
        handler._isTable = setup.Table;
        handler._canUnlockAtStartOfLevel = setup.UnlockAtStart;
        handler._canUnlockUnitAfterSpawning = setup.UnlockUnitAfterSpawning;
        handler._stationUI = ui;
        handler._coinBurstFXGO = coinBurst;
        handler._unitSpawnPositionsList = spawnPoints;
        handler._stationConfig = new StationConfig
        {
            _stationName = setup.Name,
            _unlockCost = setup.UnlockCost,
            _orderSO = order,
            _unitPrefab = unitTemplate,
            _deductCoinsEvent = DeductCoinsEvent,
            _levelToUnlockUnits = new List<int>(setup.Levels),
            _storedData = StationSpec.EditorRecord(),
        };

        return new StationParts
        {
            Handler = handler, UI = ui, Order = order, Canvas = canvas,
            UpgradePanelButton = upgradePanelButton, UnlockPanelButton = unlockPanelButton,
            UpgradeAvailable = upgradeAvailable, UnlockAvailable = unlockAvailable,
            UpgradeButton = upgradeButton, UnlockButton = unlockButton,
            Marker = marker.transform, CoinBurst = coinBurst, SpawnPoints = spawnPoints,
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

    /// <summary>A serving-unit template: body, crate, unpack button and puff; a food unit also has its machine, counter top and trigger volume.</summary>
    private GameObject UnitTemplate(StationSpec setup)
    {
        var template = T.Host.CreateTemplate(setup.Table ? "Table" : setup.Name + " Unit");
        template.AddComponent<PooledSceneObject>();
        var body = template.CreateChild("Body");
        var crate = template.CreateChild("Crate");
        var button = template.CreateChild("Unpack Button");
        var puff = template.CreateChild("Cloud Burst");
        puff.SetActive(false);
        var interactionPoint = template.CreateChild("Interaction Point");
        interactionPoint.transform.localPosition = new Vector3(0, 0, -1.5f);

        Unit unit;
        if (setup.Table)
        {
            var table = template.AddComponent<TableUnit>();
            table.FreeTableUnitEvent = FreeTableUnitEvent;
            var delivery = template.CreateChild("Delivery Point");
            table._deliveryPoint = delivery.transform;
            unit = table;
        }
        else
        {
            var food = template.AddComponent<StationUnit>();
            var machine = template.CreateChild("Machine");
            machine.transform.localScale = new Vector3(1, 2, 1);
            var counterTop = template.CreateChild("Counter Top");
            counterTop.transform.localPosition = new Vector3(0, 1, 0);
            food._machineGO = machine;
            food._counterTop = counterTop.transform;
            food._unlockOnInit = setup.UnlockOnInit;
            food.ManageFreeEmployeesEvent = ManageFreeEmployeesEvent;
            food.StationUnitUnlockedEvent = StationUnitUnlockedEvent;
            template.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
            template.AddComponent<InteractableVisual>();
            var interactable = template.AddComponent<StationUnitInteractable>();
            interactable.playerCanInteract = setup.PlayerCanInteract;
            interactable.ManageFreeEmployeesEvent = ManageFreeEmployeesEvent;
            unit = food;
        }
        unit._bodyGO = body;
        unit._crateGO = crate;
        unit._unlockUnitButtonGO = button;
        unit._cloudBurstFXGO = puff;
        unit._interactionPoint = interactionPoint.transform;
        unit.PlaySFX = PlaySFX;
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

    private void Record<TPayload>(BaseGameEvent<TPayload> channel) =>
        channel.AddListener(payload => Raised.Add(typeof(TPayload) == typeof(BistroBloom.Game.Core.Void) ? channel.name : $"{channel.name}:{Describe(payload)}"));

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
