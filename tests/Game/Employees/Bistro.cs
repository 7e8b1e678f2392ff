using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Content;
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
/// with the real reception desk and tables, food stations with their units and the staff room (management,
/// coordinator and pool) with home positions, all built by the content's functions; only data is set here.
/// Everything walks in straight lines (no floor). Channels recorded here record into
/// <see cref="FrontOfHouse.Raised"/> as well.
/// </summary>
public sealed class Bistro
{
    // Long enough for a guest who walks off to leave the table's volume while a hand-over runs.
    public const float HandOverSeconds = 3f;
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
    internal readonly UpgradesContent.Shop Shop;

    public GameSettings Settings => F.Cat.GameSettings;
    public BoolEvent DoorCollider => F.C.EnableDoorColliderEvent;
    public ObjectEvent UpdateOrderList => F.C.UpdateOrderListEvent;
    public ObjectEvent StationAnnounced => F.C.StoreStandardDeliveryCounterEvent;
    public ObjectEvent PlateWaiting => F.C.AddDeliveryCounter;
    public FloatEvent HireUpgrade => Shop.Hire;
    public FloatEvent SpeedUpgrade => Shop.Speed;

    private int _stationCount;

    public Bistro(TestHost t, int maxEmployees = 3, int employeePool = 3, float spawnRate = 1000f, int specialTables = 0)
    {
        T = t;
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        F = new FrontOfHouse(t, standardTables: 2, specialTables: specialTables, spawnRate: spawnRate, realDesk: true);
        Shop = UpgradesContent.ShopFor(F.Cat, Restaurants.Cafe(F.Cat));
        F.Coffee.itemPrefab = ItemTemplate("Coffee Cup", F.Coffee);
        F.Cake.itemPrefab = ItemTemplate("Cake Slice", F.Cake);
        DoorCollider.AddListener(b => F.Raised.Add("DoorCollider:" + b));
        UpdateOrderList.AddListener(o => F.Raised.Add("UpdateOrderList:" + ((Component)o).name));

        var host = t.Host;
        Desk = F.RealDesk!;
        Desk._timeRequiredToInteract = DeskSeconds;
        F.Reception.GetComponent<BoxCollider>()!.size = new Vector3(1, 2, 0.8f);

        foreach (var table in F.StandardTables.Concat(F.SpecialTables))
        {
            var side = TableSide(table);
            side._timeRequiredToInteract = HandOverSeconds;
            Tables.Add(side);
        }

        var platePoolGO = Inactive("Plates");
        PlatePool = platePoolGO.AddComponent<SceneObjectPoolManager>();
        PlatePool._poolSize = 3;
        PlatePool._poolParent = platePoolGO.transform;
        platePoolGO.SetActive(true);
        var plate = host.CreateTemplate("Plate");
        plate.AddComponent<PooledSceneObject>();
        plate.AddComponent<PlateObject>()._validItemSO = new List<ItemSO> { F.Bun, F.Patty };
        PlatePool.SetPoolObject(plate);

        // The content's waiter, quicker on its feet.
        var waiter = F.Cat.Prefabs.Waiter(Shop);
        waiter.GetComponent<EmployeeMovement>()!._baseWalkSpeed = EmployeeSpeed;
        waiter.GetComponent<NavAgent>()!.speed = EmployeeSpeed;
        waiter.GetComponent<NavAgent>()!.angularSpeed = 3600f;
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
        Management = EmployeesContent.Staff(F.Cat, office, Shop, Homes, SpecialPoint);
        Management._maxEmployees = maxEmployees;
        EmployeePool = office.GetComponent<EmployeePoolManager>()!;
        EmployeePool._poolSize = employeePool;
        Coordinator = office.GetComponent<DeliveryCoordinator>()!;
        office.SetActive(true);
    }

    /// <summary>Runs the first frames: pools fill, the order generation announces itself and the stored staff is hired.</summary>
    public Bistro Open()
    {
        T.RunFrames(2);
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
        // Built inactive, so that the station wakes up once it is complete, as in a scene being loaded.
        var root = Inactive(name + " Root");
        var spots = new List<Vector3>();
        for (int i = 0; i < Math.Max(units, 1); i++) spots.Add(new Vector3(-2 * i, 0, 0));
        var dish = order._orderItemSOList.Count > 0 ? order._orderItemSOList[0] : new ItemSO { name = order.name, itemName = order.name };
        var numbers = new Balance.StationNumbers(UnlockCost: 0, RewardGrowth: 1.25f, UpgradeCost: 50, UpgradeCostGrowth: 1.5f, ProdRate: prodRate,
            UnitLevels: new[] { 1, 5, 9 });
        var handler = StationsContent.Station(F.Cat, root, name, new Vector3(-6 - index * 6, 0, 4), order, F.Cat.Prefabs.FoodUnit(dish, RestaurantTheme.Cafe),
            numbers, 1f, spots, isTable: false);
        root.SetActive(true);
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
    /// <summary>A part of the waiter by what it is: "Crate", "Model", "Idle FX" or "Cloud Burst".</summary>
    public GameObject Part(Employee employee, string part) => part switch
    {
        "Crate" => employee._crateGO!,
        "Model" => employee._modelGO!,
        "Idle FX" => employee._idleFXGO!,
        "Cloud Burst" => employee._cloudBurstFXGO!,
        _ => throw new ArgumentException("no such part of a waiter: " + part),
    };

    // ----- templates -----

    private GameObject ItemTemplate(string name, ItemSO itemSO)
    {
        var go = T.Host.CreateTemplate(name);
        go.AddComponent<ItemObject>().itemSO = itemSO;
        return go;
    }

    private GameObject Inactive(string name)
    {
        var go = T.Host.CreateObject(name);
        go.SetActive(false);
        return go;
    }
}
