using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Game.Customers;
using BistroBloom.Tests.Support;

namespace BistroBloom.Tests.Game.Employees;

/// <summary>A counter where a plate waits for an employee, as the coordinator sees it.</summary>
public sealed class WaitingCounter : Interactable, IDeliveryCounter
{
    public Transform? point;
    public Transform GetInteractionPoint() => point ?? transform;
}

/// <summary>
/// A restaurant to serve in: the front of house (reception, queue, customers, two tables, the order generation)
/// with the real reception desk and table interactables, food stations with their units, and the employees' office
/// (management, coordinator and pool) with home positions. Everything walks in straight lines (no floor).
/// Channels added here record into <see cref="FrontOfHouse.Raised"/> as well.
/// </summary>
public sealed class Bistro
{
    public const float HandOverSeconds = 0.5f;
    public const float DeskSeconds = 0.5f;
    public const float EmployeeSpeed = 8f;

    public readonly TestHost T;
    public readonly FrontOfHouse F;
    public ReceptionDesk Desk = null!;
    public readonly List<TableUnitInteractable> Tables = new();
    public readonly Dictionary<OrderSO, List<StationHandler>> StationsByOrder = new();
    public readonly List<StationHandler> Stations = new();
    public EmployeeManagement Management = null!;
    public DeliveryCoordinator Coordinator = null!;
    public EmployeePoolManager EmployeePool = null!;
    public readonly List<Transform> Homes = new();
    public Transform SpecialPoint = null!;
    public SceneObjectPoolManager PlatePool = null!;
    public readonly GameSettings Settings = new() { name = "Game Settings" };

    public readonly BoolEvent DoorCollider = new() { name = "DoorCollider" };
    public readonly ObjectEvent UpdateOrderList = new() { name = "UpdateOrderList" };
    public readonly ObjectEvent StationAnnounced = new() { name = "StationAnnounced" };
    public readonly ObjectEvent PlateWaiting = new() { name = "PlateWaiting" };
    public readonly FloatEvent HireUpgrade = new() { name = "HireUpgrade" };
    public readonly FloatEvent SpeedUpgrade = new() { name = "SpeedUpgrade" };

    private GameObject _employeeTemplate = null!;
    private int _stationCount;

    public Bistro(TestHost t, int maxEmployees = 3, int employeePool = 3, float spawnRate = 1000f, int specialTables = 0)
    {
        T = t;
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        F = new FrontOfHouse(t, standardTables: 2, specialTables: specialTables, spawnRate: spawnRate);
        F.Coffee.itemPrefab = ItemTemplate("Coffee Cup", F.Coffee);
        F.Cake.itemPrefab = ItemTemplate("Cake Slice", F.Cake);
        DoorCollider.AddListener(b => F.Raised.Add("DoorCollider:" + b));
        UpdateOrderList.AddListener(o => F.Raised.Add("UpdateOrderList:" + ((Component)o).name));

        var host = t.Host;
        var reception = F.Reception;
        var deskVolume = reception.AddComponent<BoxCollider>();
        deskVolume.center = new Vector3(0, 0, -1);
        deskVolume.size = new Vector3(1, 2, 0.8f);
        Desk = reception.AddComponent<ReceptionDesk>();
        Desk._timeRequiredToInteract = DeskSeconds;
        Desk.EnableDoorColliderEvent = DoorCollider;

        foreach (var table in F.StandardTables.Concat(F.SpecialTables)) Tables.Add(TableInteractable(table));

        var platePoolGO = Inactive("Plates");
        PlatePool = platePoolGO.AddComponent<SceneObjectPoolManager>();
        PlatePool._poolSize = 3;
        PlatePool._poolParent = platePoolGO.transform;
        platePoolGO.SetActive(true);
        var plate = host.CreateTemplate("Plate");
        plate.AddComponent<PooledSceneObject>();
        plate.AddComponent<PlateObject>()._validItemSO = new List<ItemSO> { F.Bun, F.Patty };
        PlatePool.SetPoolObject(plate);

        _employeeTemplate = EmployeeTemplate();
        SpecialPoint = host.CreateObject("Special Delivery Point").transform;
        SpecialPoint.position = new Vector3(2, 0, 6);
        for (int i = 0; i < 3; i++)
        {
            var home = host.CreateObject("Home" + i).transform;
            home.position = new Vector3(-2, 0, 4 + i);
            home.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i);
            Homes.Add(home);
        }

        var office = Inactive("Employees");
        EmployeePool = office.AddComponent<EmployeePoolManager>();
        EmployeePool._poolSize = employeePool;
        EmployeePool._poolParent = office.transform;
        Coordinator = office.AddComponent<DeliveryCoordinator>();
        Management = office.AddComponent<EmployeeManagement>();
        Management._maxEmployees = maxEmployees;
        Management._employeePrefab = _employeeTemplate;
        Management._startPoints = new List<Transform>(Homes);
        Management._specialDeliveryPointTF = SpecialPoint;
        // The scene's bindings.
        var generatorListener = office.AddComponent<ObjectListener>();
        generatorListener.GameEvent = F.Generator.SetOrderGeneratorEvent;
        generatorListener.response.Add(Management, (m, o) => m.SetOrderGenerator(o));
        var manage = office.AddComponent<VoidListener>();
        manage.GameEvent = F.ManageFreeEmployees;
        manage.response.Add(Management, m => m.ManageFreeEmployees());
        var stations = office.AddComponent<ObjectListener>();
        stations.GameEvent = StationAnnounced;
        stations.response.Add(Coordinator, (c, o) => c.StoreStandardDeliveryCounters(o));
        var plates = office.AddComponent<ObjectListener>();
        plates.GameEvent = PlateWaiting;
        plates.response.Add(Coordinator, (c, o) => c.StoreSpecialDeliveryCounters(o));
        var hire = office.AddComponent<FloatListener>();
        hire.GameEvent = HireUpgrade;
        hire.response.Add(Management, (m, x) => m.HireEmployee(x));
        office.SetActive(true);
    }

    /// <summary>Runs the first frames: pools fill, the order generation announces itself and the stored staff is hired.</summary>
    public Bistro Open()
    {
        T.RunFrames(2);
        // The customers of the front of house walk into trigger volumes.
        foreach (var pool in new[] { F.PassivePool, F.InteractivePool })
            foreach (var customer in pool.GetAllPooledObjects())
                customer.AddComponent<SphereCollider>().radius = 0.3f;
        return this;
    }

    public TableUnit Table0 => F.StandardTables[0];
    public TableUnitInteractable TableSide(TableUnit table) => table.GetComponent<TableUnitInteractable>()!;
    public Employee Employee(int i) => Management.Employees[i];
    public StationUnit Unit(StationHandler station, int i) => station.UnlockedUnitsList[i].GetComponent<StationUnit>()!;

    /// <summary>
    /// A food station for <paramref name="order"/>, unlocked with <paramref name="units"/> working units, producing
    /// at <paramref name="prodRate"/> orders per second and paying <paramref name="reward"/>. It sets itself up in
    /// the next frame and announces itself to the coordinator.
    /// </summary>
    public StationHandler Station(OrderSO order, int units = 1, float prodRate = 2f, float reward = 10f)
    {
        int index = _stationCount++;
        var name = order.name + " Station " + index;
        Serializer.Save(T.Host.Settings, name, new StationStoredData
        {
            _stationLocked = false,
            _stationLevel = 1,
            _unlockedUnits = units,
            _unpackedUnits = units,
            _stats = new()
            {
                new StationStats("Reward", reward, 1.25f),
                new StationStats("ProdRate", prodRate, 1.3f),
                new StationStats("UpgradeCost", 50, 1.5f),
            },
        });
        var origin = new Vector3(-6 - index * 6, 0, 4);
        var go = Inactive(name);
        go.transform.position = origin;
        var pool = go.AddComponent<SceneObjectPoolManager>();
        pool._poolSize = Math.Max(units, 1);
        pool._poolParent = go.transform;
        var spawns = new List<Transform>();
        for (int i = 0; i < Math.Max(units, 1); i++)
        {
            var p = T.Host.CreateObject(name + " Spawn" + i).transform;
            p.position = origin + new Vector3(-2 * i, 0, 0);
            spawns.Add(p);
        }
        var handler = go.AddComponent<StationHandler>();
        handler._unitSpawnPositionsList = spawns;
        handler._stationConfig = new StationConfig
        {
            _stationName = name,
            _orderSO = order,
            _unitPrefab = UnitTemplate(name),
            _levelToUnlockUnits = new List<int> { 1, 5, 9 },
        };
        go.SetActive(true);
        Stations.Add(handler);
        StationAnnounced.Raise(handler);
        return handler;
    }

    /// <summary>A plate-waiting counter at <paramref name="at"/>; the employee stands 1 in front of it.</summary>
    public WaitingCounter Counter(string name, Vector3 at)
    {
        var go = T.Host.CreateObject(name);
        go.transform.position = at;
        var counter = go.AddComponent<WaitingCounter>();
        counter.point = T.Host.CreateObject(name + " Point", go.transform).transform;
        counter.point.position = at + new Vector3(0, 0, -1);
        return counter;
    }

    /// <summary>
    /// Seats a customer at <paramref name="table"/> with <paramref name="order"/> as the order counter does at the
    /// desk, and lets it walk to its seat. A passive customer's order is queued for the employees when
    /// <paramref name="queue"/> (and they are told); an interactive customer's joins the special orders.
    /// </summary>
    public CustomerController Seat(TableUnit table, OrderSO order, bool queue = true, bool interactive = false)
    {
        var pool = interactive ? F.InteractivePool : F.PassivePool;
        var customer = pool.GetObjectFromPool()!.GetComponent<CustomerController>()!;
        customer.SetupCustomer(F.QueuePositions[0], ExitPoint, 0);
        customer.OrderAtReception(F.Reception.transform);
        table.SetState(UnitState.OCCUPIED);
        var details = new OrderDetails(order, table);
        if (interactive) F.Generator.SpecialCustomerOrders.Add(details);
        else if (queue) F.Generator.StandardOrders.Add(details);
        customer.StoreOrder(details);
        customer.GiveOrder();
        customer.WaitAtTheTable();
        if (queue && !interactive) F.ManageFreeEmployees.Raise();
        return customer;
    }

    private Transform? _exitPoint;
    private Transform ExitPoint
    {
        get
        {
            if (_exitPoint is not null) return _exitPoint;
            _exitPoint = T.Host.CreateObject("Far Exit").transform;
            _exitPoint.position = new Vector3(0, 0, -30);
            return _exitPoint;
        }
    }

    /// <summary>Puts an item of <paramref name="item"/> (or a ready plate) into the employee's hands.</summary>
    public GameObject GiveItem(Employee employee, ItemSO item)
    {
        var go = T.Host.Instantiate(item.itemPrefab!);
        employee.Interactor!.StoreItem(go);
        return go;
    }

    public PlateObject GivePlate(Employee employee)
    {
        var go = PlatePool.GetObjectFromPool()!;
        var plate = go.GetComponent<PlateObject>()!;
        plate.AddAllValidItemsOnPlate();
        employee.Interactor!.StoreItem(go);
        return plate;
    }

    public void WalkUntilStill(Component actor, float maxSeconds = 20f)
    {
        var agent = actor.GetComponent<NavmeshAgentManager>()!;
        T.RunUntil(() => !agent.AgentMoving, maxSeconds);
        T.RunFrames(2);
    }

    public Animator Animator(Employee employee) => employee.GetComponent<EmployeeAnimator>()!._baristaAnimator!;
    public GameObject Part(Employee employee, string child) => employee.transform.Find(child)!.gameObject;

    // ----- templates -----

    private GameObject ItemTemplate(string name, ItemSO itemSO)
    {
        var go = T.Host.CreateTemplate(name);
        go.AddComponent<ItemObject>().itemSO = itemSO;
        return go;
    }

    private GameObject UnitTemplate(string name)
    {
        var t = T.Host.CreateTemplate(name + " Unit");
        t.AddComponent<PooledSceneObject>();
        var body = t.CreateChild("Body");
        var crate = t.CreateChild("Crate");
        var point = t.CreateChild("Interaction Point");
        point.transform.localPosition = new Vector3(0, 0, -1);
        var counterTop = t.CreateChild("Counter Top");
        var volume = t.AddComponent<BoxCollider>();
        volume.center = new Vector3(0, 0, -1);
        volume.size = new Vector3(1, 2, 1);
        var unit = t.AddComponent<StationUnit>();
        unit._bodyGO = body;
        unit._crateGO = crate;
        unit._interactionPoint = point.transform;
        unit._counterTop = counterTop.transform;
        unit.ManageFreeEmployeesEvent = F.ManageFreeEmployees;
        var side = t.AddComponent<StationUnitInteractable>();
        side.ManageFreeEmployeesEvent = F.ManageFreeEmployees;
        return t;
    }

    private TableUnitInteractable TableInteractable(TableUnit table)
    {
        var delivery = T.Host.CreateObject(table.name + " Delivery", table.transform);
        delivery.transform.localPosition = new Vector3(0, 0, 0.8f);
        table._deliveryPoint = delivery.transform;
        var volume = table.gameObject.AddComponent<BoxCollider>();
        volume.size = new Vector3(1.2f, 2, 3);
        var side = table.gameObject.AddComponent<TableUnitInteractable>();
        side._timeRequiredToInteract = HandOverSeconds;
        side.UpdateOrderListEvent = UpdateOrderList;
        side.PlaySFX = F.PlaySfx;
        var burst = T.Host.CreateObject("Coin Burst", table.transform);
        burst.SetActive(false);
        side._coinBurstFXGO = burst;
        return side;
    }

    private GameObject EmployeeTemplate()
    {
        var host = T.Host;
        var go = host.CreateTemplate("Employee");
        go.layer = host.Physics.NameToLayer("Employee");
        go.AddComponent<PooledSceneObject>();
        go.AddComponent<SphereCollider>().radius = 0.3f;
        var agent = go.AddComponent<NavAgent>();
        agent.angularSpeed = 3600f;
        agent.stoppingDistance = 0.05f;
        go.AddComponent<NavmeshAgentManager>()._agent = agent;
        var carry = go.CreateChild("Carry Point");
        var interactor = go.AddComponent<Interactor>();
        interactor._itemPlaceHolderTF = carry.transform;
        go.AddComponent<EmployeeMovement>()._baseWalkSpeed = EmployeeSpeed;
        var model = go.CreateChild("Model");
        go.AddComponent<EmployeeAnimator>()._baristaAnimator = model.AddComponent<Animator>();
        var crate = go.CreateChild("Crate");
        crate.AddComponent<CrateAnimator>();
        var idle = go.CreateChild("Idle FX");
        var puff = go.CreateChild("Cloud Burst");
        puff.SetActive(false);
        var employee = go.AddComponent<Employee>();
        employee._crateGO = crate;
        employee._modelGO = model;
        employee._idleFXGO = idle;
        employee._cloudBurstFXGO = puff;
        employee.PlaySFX = F.PlaySfx;
        employee.gameSettings = Settings;
        var speed = go.AddComponent<FloatListener>();
        speed.GameEvent = SpeedUpgrade;
        speed.response.Add(go.GetComponent<EmployeeMovement>()!, (m, x) => m.IncreaseSpeed(x));
        return go;
    }

    private GameObject Inactive(string name)
    {
        var go = T.Host.CreateObject(name);
        go.SetActive(false);
        return go;
    }
}
