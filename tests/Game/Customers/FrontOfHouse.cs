using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;

namespace BistroBloom.Tests.Game.Customers;

/// <summary>A desk stand-in that binds whichever customer the test says.</summary>
public sealed class FakeDesk : Component, IReceptionDesk
{
    public CustomerController? bound;
    public CustomerController? GetInteractingCustomer() => bound;
}

/// <summary>
/// The reception area of a restaurant, built as the game's content builds it: one object with the order counter,
/// the customer manager, the pools, the queue and a desk; customer templates with every part; tables on their
/// free-table channels; the order generator with a few orders. Channels record what they carry.
/// </summary>
public sealed class FrontOfHouse
{
    public static readonly Vector3 StartPos = new(0, 0, -10);
    public static readonly Vector3 ExitPos = new(2, 0, -10);

    public readonly TestHost T;
    public GameObject Reception = null!;
    public OrderCounter Counter = null!;
    public CustomerManager Manager = null!;
    public CustomerQueue Queue = null!;
    public CustomerObjectPools Pools = null!;
    public FakeDesk Desk = null!;
    /// <summary>The game's own desk, when the house is built with it (then <see cref="Desk"/> is not there).</summary>
    public ReceptionDesk? RealDesk;
    public OrderGeneration Generator = null!;
    public CustomerPoolManager PassivePool = null!;
    public CustomerPoolManager InteractivePool = null!;
    public readonly List<Transform> QueuePositions = new();
    public readonly List<TableUnit> StandardTables = new();
    public readonly List<TableUnit> SpecialTables = new();
    public Transform KitchenPoint = null!;
    public Transform PlayerPoint = null!;

    // Channels
    public readonly ObjectEvent StandardFree = new() { name = "StandardFree" };
    public readonly ObjectEvent SpecialFree = new() { name = "SpecialFree" };
    public readonly SceneObjectEvent UpdateQueue = new() { name = "UpdateQueue" };
    public readonly FloatEvent AddCoins = new() { name = "AddCoins" };
    public readonly VoidEvent ManageFreeEmployees = new() { name = "ManageFreeEmployees" };
    public readonly ObjectEvent SetCustomerOrderUI = new() { name = "SetCustomerOrderUI" };
    public readonly StringEvent PlaySfx = new() { name = "PlaySFX" };
    public readonly TransformEvent MovePlayerToInteractionPoint = new() { name = "MovePlayerToInteractionPoint" };
    public readonly VoidEvent CameraToArcade = new() { name = "CameraToArcade" };
    public readonly VoidEvent PopulateOrderUI = new() { name = "PopulateOrderUI" };
    public readonly VoidEvent DisableMenu = new() { name = "DisableMenu" };
    public readonly VoidEvent EnableMenu = new() { name = "EnableMenu" };
    public readonly TransformEvent MovePlayerToKitchen = new() { name = "MovePlayerToKitchen" };
    public readonly VoidEvent ArcadeStart = new() { name = "ArcadeStart" };

    /// <summary>Every raise of the recorded channels, in order, as "Channel" or "Channel:payload".</summary>
    public readonly List<string> Raised = new();
    public readonly List<float> Coins = new();

    // Data
    public readonly ItemSO Coffee = new() { name = "Coffee", itemName = "Coffee", itemIcon = new Sprite("Coffee", SpriteShape.Cup, Color.White) };
    public readonly ItemSO Cake = new() { name = "Cake", itemName = "Cake", itemIcon = new Sprite("Cake", SpriteShape.Cake, Color.White) };
    public readonly ItemSO Bun = new() { name = "Bun", itemName = "Bun", rewardCost = 2 };
    public readonly ItemSO Patty = new() { name = "Patty", itemName = "Patty", rewardCost = 5 };
    public OrderSO CoffeeOrder = null!;
    public OrderSO CakeOrder = null!;
    public OrderSO Burger = null!;

    public FrontOfHouse(TestHost t, int queuePositions = 3, int standardTables = 2, int specialTables = 0,
        int passivePool = 4, int interactivePool = 4, float spawnRate = 1f, bool realDesk = false)
    {
        T = t;
        foreach (var layer in new[] { "Interactor", "Player", "Employee", "Customer" }) t.Host.Physics.Layers.Add(layer);
        CoffeeOrder = new OrderSO { name = "CoffeeOrder", _orderItemSOList = { Coffee }, _currReward = 7 };
        CakeOrder = new OrderSO { name = "CakeOrder", _orderItemSOList = { Cake }, _currReward = 9 };
        Burger = new OrderSO { name = "Burger", _orderItemSOList = { Bun, Patty } };

        Record(UpdateQueue, g => "UpdateQueue:" + g.name);
        Record(ManageFreeEmployees, "ManageFreeEmployees");
        Record(SetCustomerOrderUI, o => "SetCustomerOrderUI:" + string.Join(",", ((List<ItemSO>)o).Select(i => i.itemName)));
        Record(PlaySfx, s => "PlaySFX:" + s);
        Record(MovePlayerToInteractionPoint, tf => "MovePlayerToInteractionPoint:" + tf.name);
        Record(CameraToArcade, "CameraToArcade");
        Record(PopulateOrderUI, "PopulateOrderUI");
        Record(DisableMenu, "DisableMenu");
        Record(EnableMenu, "EnableMenu");
        Record(MovePlayerToKitchen, tf => "MovePlayerToKitchen:" + tf.name);
        Record(StandardFree, o => "StandardFree:" + ((Component)o).name);
        Record(SpecialFree, o => "SpecialFree:" + ((Component)o).name);
        AddCoins.AddListener(c => { Coins.Add(c); Raised.Add("AddCoins:" + c); });

        var passiveTemplate = CustomerTemplate<PassiveCustomer>("Passive");
        var interactiveTemplate = CustomerTemplate<InteractiveCustomer>("Interactive");

        t.LoadScene(s =>
        {
            var start = s.CreateObject("Start").transform;
            start.position = StartPos;
            var exit = s.CreateObject("Exit").transform;
            exit.position = ExitPos;
            KitchenPoint = s.CreateObject("KitchenPoint").transform;
            PlayerPoint = s.CreateObject("PlayerPoint").transform;

            var genGO = s.CreateObject("OrderGeneration");
            var notedPool = genGO.AddComponent<OrderPoolManager>();
            notedPool._poolSize = 6;
            Generator = genGO.AddComponent<OrderGeneration>();
            Generator._allStandardOrders = new OrderListSO { _orderSOs = { CoffeeOrder, CakeOrder } };
            Generator._defaultStandardOrder = CoffeeOrder;
            Generator._allSpecialOrders = new OrderListSO { _orderSOs = { Burger } };
            Generator._allSpecialIngredients = new List<ItemSO> { Bun, Patty };
            Generator._defaultSpecialIngredients = new List<ItemSO> { Bun, Patty };
            Generator._specialPlayerNotedOrdersPool = notedPool;

            Reception = s.CreateObject("Reception");
            Reception.transform.position = new Vector3(0, 0, 0);
            Queue = Reception.AddComponent<CustomerQueue>();
            Queue._startPointTF = start;
            Queue._endPointTF = exit;
            for (int i = 0; i < queuePositions; i++)
            {
                var p = s.CreateObject("Queue" + i).transform;
                p.position = new Vector3(0, 0, -1 - i);
                QueuePositions.Add(p);
            }
            Queue._queuePositions = new List<Transform>(QueuePositions);

            var poolsGO = s.CreateObject("CustomerPools");
            PassivePool = poolsGO.AddComponent<CustomerPoolManager>();
            PassivePool._poolSize = passivePool;
            PassivePool._poolParent = poolsGO.transform;
            var interactiveGO = s.CreateObject("InteractivePools");
            InteractivePool = interactiveGO.AddComponent<CustomerPoolManager>();
            InteractivePool._poolSize = interactivePool;
            InteractivePool._poolParent = interactiveGO.transform;

            Pools = Reception.AddComponent<CustomerObjectPools>();
            Pools._passiveCustomerPrefab = passiveTemplate;
            Pools._interactiveCustomerPrefab = interactiveTemplate;
            Pools._passiveCustomersPool = PassivePool;
            Pools._interactiveCustomersPool = InteractivePool;

            Manager = Reception.AddComponent<CustomerManager>();
            Manager.CameraToArcadeEvent = CameraToArcade;
            Manager.PopulateOrderUIEvent = PopulateOrderUI;
            Manager.DisableOrderTakingMenuEvent = DisableMenu;
            Manager.EnableOrderTakingMenuEvent = EnableMenu;
            Manager.MovePlayerToKitchenEvent = MovePlayerToKitchen;
            Manager._kitchenPointTF = KitchenPoint;

            Counter = Reception.AddComponent<OrderCounter>();
            Counter._spawnRate = spawnRate;
            Counter.ManageFreeEmployeesEvent = ManageFreeEmployees;
            Counter.SetCustomerOrderUIEvent = SetCustomerOrderUI;
            Counter.PlaySFX = PlaySfx;
            Counter.MovePlayerToInteractionPointEvent = MovePlayerToInteractionPoint;
            Counter._playerInteractionPointTF = PlayerPoint;
            if (realDesk)
            {
                // The desk's volume covers the front queue position only.
                var volume = Reception.AddComponent<BistroBloom.Engine.Physics.BoxCollider>();
                volume.center = new Vector3(0, 0, -1);
                volume.size = new Vector3(1.5f, 2f, 1f);
                RealDesk = Reception.AddComponent<ReceptionDesk>();
                RealDesk._timeRequiredToInteract = 1f;
            }
            else
            {
                Desk = Reception.AddComponent<FakeDesk>();
            }

            // The scene's bindings.
            var l1 = Reception.AddComponent<ObjectListener>();
            l1.GameEvent = StandardFree;
            l1.response.Add(Counter, (c, o) => c.StandardTableUnitFree(o));
            var l2 = Reception.AddComponent<ObjectListener>();
            l2.GameEvent = SpecialFree;
            l2.response.Add(Counter, (c, o) => c.SpecialTableUnitFree(o));
            var l3 = Reception.AddComponent<SceneObjectListener>();
            l3.GameEvent = UpdateQueue;
            l3.response.Add(Manager, (m, g) => m.UpdateCustomerQueue(g));
            var l4 = Reception.AddComponent<VoidListener>();
            l4.GameEvent = ArcadeStart;
            l4.response.Add(Counter, c => c.StartArcadeLevel());
            Generator.SetOrderGeneratorEvent = new ObjectEvent();
            var l5 = genGO.AddComponent<ObjectListener>();
            l5.GameEvent = Generator.SetOrderGeneratorEvent;
            l5.response.Add(Counter, (c, o) => c.SetOrderGenerator(o));

            for (int i = 0; i < standardTables; i++) StandardTables.Add(Table(s, "Table" + i, new Vector3(4 + i * 2, 0, 2), StandardFree));
            for (int i = 0; i < specialTables; i++) SpecialTables.Add(Table(s, "Special" + i, new Vector3(-4 - i * 2, 0, 2), SpecialFree));
        });
    }

    private static TableUnit Table(Scene s, string name, Vector3 at, ObjectEvent free)
    {
        var go = s.CreateObject(name);
        go.transform.position = at;
        var table = go.AddComponent<TableUnit>();
        table.FreeTableUnitEvent = free;
        var point = s.CreateObject(name + " Seat", go.transform);
        point.transform.position = at + new Vector3(0, 0, -1);
        table._interactionPoint = point.transform;
        return table;
    }

    private GameObject CustomerTemplate<TController>(string name) where TController : CustomerController, new()
    {
        var go = T.Host.CreateTemplate(name);
        go.layer = T.Host.Physics.NameToLayer("Customer");
        go.AddComponent<PooledSceneObject>();
        go.AddComponent<BistroBloom.Engine.Physics.SphereCollider>().radius = 0.3f;
        var agent = go.AddComponent<NavAgent>();
        agent.speed = 5f;
        agent.angularSpeed = 3600f;
        go.AddComponent<NavmeshAgentManager>()._agent = agent;
        go.AddComponent<Interactor>();
        go.AddComponent<CustomerMovement>();
        var animator = go.AddComponent<CustomerAnimator>();
        var randomizer = go.AddComponent<AppearanceRandomizer>();
        var boy = go.CreateChild("Boy");
        var girl = go.CreateChild("Girl");
        randomizer._boyGO = boy;
        randomizer._girlGO = girl;
        for (int i = 0; i < 2; i++) randomizer._boyHairGOs.Add(boy.CreateChild("Hair" + i));
        for (int i = 0; i < 3; i++) randomizer._girlHairGOs.Add(girl.CreateChild("Hair" + i));
        animator._boyAnimator = boy.AddComponent<Animator>();
        animator._girlAnimator = girl.AddComponent<Animator>();
        animator._skinRendererBoy = boy.AddComponent<ShapeRenderer>();
        animator._skinRendererGirl = girl.AddComponent<ShapeRenderer>();
        var controller = go.AddComponent<TController>();
        controller.UpdateCustomerQueueEvent = UpdateQueue;
        if (controller is PassiveCustomer passive)
        {
            passive.AddCoinsEvent = AddCoins;
            var ui = go.AddComponent<CustomerUI>();
            var bubble = go.CreateChild("Bubble");
            ui._generatedOrderUI = bubble;
            var icon = bubble.CreateChild("Icon");
            ui._orderIconImage = icon.AddComponent<Image>();
            var listener = go.AddComponent<VoidListener>();
            listener.GameEvent = ArcadeStart;
            listener.response.Add(passive, p => p.ArcadeLevelStart());
        }
        return go;
    }

    private void Record<TPayload>(BaseGameEvent<TPayload> channel, Func<TPayload, string> text) =>
        channel.AddListener(x => Raised.Add(text(x)));

    private void Record(VoidEvent channel, string text) => channel.AddListener(_ => Raised.Add(text));

    /// <summary>Customers out of a pool, in hand-out order.</summary>
    public List<CustomerController> ActiveCustomers()
    {
        var list = new List<CustomerController>();
        foreach (var pool in new[] { PassivePool, InteractivePool })
            foreach (Transform child in pool.transform.Children)
                if (child.gameObject.activeSelf) list.Add(child.gameObject.GetComponent<CustomerController>()!);
        return list;
    }

    /// <summary>Makes the tables work (they announce themselves free).</summary>
    public void UnlockTables()
    {
        foreach (var table in StandardTables) table.UnlockStationUnit();
        foreach (var table in SpecialTables) table.UnlockStationUnit();
    }

    /// <summary>Runs until the customer has arrived at the end of its current walk.</summary>
    public void WalkUntilStill(CustomerController customer, float maxSeconds = 10f)
    {
        var manager = customer.GetComponent<NavmeshAgentManager>()!;
        T.RunUntil(() => !manager.AgentMoving, maxSeconds);
        T.RunFrames(1);
    }
}
