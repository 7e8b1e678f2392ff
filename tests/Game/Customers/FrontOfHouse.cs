using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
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
/// The reception area of a restaurant, built by the content's own functions: one object with the order counter,
/// the customer manager, the pools, the queue and a desk; the content's customer templates; the content's tables on
/// their free-table channels; the order generator with a few orders. Only data is set here (positions, pool sizes,
/// timings, the orders); the run's channels record what they carry under short names.
/// </summary>
public sealed class FrontOfHouse
{
    public static readonly Vector3 StartPos = new(0, 0, -10);
    public static readonly Vector3 ExitPos = new(2, 0, -10);

    public readonly TestHost T;
    public readonly ContentCatalogue Cat;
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

    // The run's channels, by the short names the tests use.
    public Channels C => Cat.Channels;
    public ObjectEvent StandardFree => C.FreeTableUnitEvent;
    public ObjectEvent SpecialFree => C.FreeSpecialTableUnitEvent;
    public SceneObjectEvent UpdateQueue => C.UpdateCustomerQueueEvent;
    public FloatEvent AddCoins => C.AddCoinsEvent;
    public VoidEvent ManageFreeEmployees => C.ManageFreeEmployeesEvent;
    public ObjectEvent SetCustomerOrderUI => C.SetCustomerOrderUIEvent;
    public StringEvent PlaySfx => C.PlaySFX;
    public TransformEvent MovePlayerToInteractionPoint => C.MovePlayerToInteractionPointEvent;
    public VoidEvent CameraToArcade => C.CameraToArcadeEvent;
    public VoidEvent PopulateOrderUI => C.PopulateOrderUIEvent;
    public VoidEvent DisableMenu => C.DisableOrderTakingMenuEvent;
    public VoidEvent EnableMenu => C.EnableOrderTakingMenuEvent;
    public TransformEvent MovePlayerToKitchen => C.MovePlayerToKitchenEvent;
    public VoidEvent ArcadeStart => C.ArcadeLevelStartEvent;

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
        Cat = new ContentCatalogue(t.Host);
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

        // The content's customers; they walk and turn quickly, so that the tests stay short.
        foreach (var template in new[] { Cat.Prefabs.Customer(passive: true), Cat.Prefabs.Customer(passive: false) })
        {
            var agent = template.GetComponent<NavAgent>()!;
            agent.speed = 5f;
            agent.angularSpeed = 3600f;
        }

        t.LoadScene(s =>
        {
            var start = s.CreateObject("Start").transform;
            start.position = StartPos;
            var exit = s.CreateObject("Exit").transform;
            exit.position = ExitPos;
            KitchenPoint = s.CreateObject("KitchenPoint").transform;
            PlayerPoint = s.CreateObject("PlayerPoint").transform;

            Generator = CustomersContent.OrderGenerator(Cat, s.CreateObject("OrderGeneration"), "Test Dishes", new List<OrderSO> { CoffeeOrder, CakeOrder });
            // The test's own kitchen: one burger of two ingredients.
            Generator._specialPlayerNotedOrdersPool!._poolSize = 6;
            Generator._allSpecialOrders = new OrderListSO { _orderSOs = { Burger } };
            Generator._allSpecialIngredients = new List<ItemSO> { Bun, Patty };
            Generator._defaultSpecialIngredients = new List<ItemSO> { Bun, Patty };

            Reception = s.CreateObject("Reception");
            Reception.transform.position = new Vector3(0, 0, 0);
            for (int i = 0; i < queuePositions; i++)
            {
                var p = s.CreateObject("Queue" + i).transform;
                p.position = new Vector3(0, 0, -1 - i);
                QueuePositions.Add(p);
            }
            Queue = CustomersContent.Queue(Reception, start, exit, QueuePositions);
            Pools = CustomersContent.Pools(Cat, Reception, s.CreateObject("Customers"), passivePool, interactivePool);
            PassivePool = Pools._passiveCustomersPool!;
            InteractivePool = Pools._interactiveCustomersPool!;
            Manager = CustomersContent.Manager(Cat, Reception, KitchenPoint);
            Counter = CustomersContent.Counter(Cat, Reception, PlayerPoint);
            Counter._spawnRate = spawnRate;
            Counter._interactiveCustomersToSpawn = 0;
            if (realDesk)
            {
                // The desk's volume covers the front queue position only.
                RealDesk = CustomersContent.Desk(Cat, Reception, new Vector3(0, 0, -1), null);
                Reception.GetComponent<BistroBloom.Engine.Physics.BoxCollider>()!.size = new Vector3(1.5f, 2f, 1f);
                RealDesk._timeRequiredToInteract = 1f;
            }
            else
            {
                Desk = Reception.AddComponent<FakeDesk>();
            }

            for (int i = 0; i < standardTables; i++) StandardTables.Add(Table("Table" + i, new Vector3(4 + i * 2, 0, 2), special: false));
            for (int i = 0; i < specialTables; i++) SpecialTables.Add(Table("Special" + i, new Vector3(-4 - i * 2, 0, 2), special: true));
        });
    }

    // A copy of the content's table template (as the tables' station spawns them) at a spot of the scene.
    private TableUnit Table(string name, Vector3 at, bool special)
    {
        var go = T.Host.Instantiate(Cat.Prefabs.Table(RestaurantTheme.Cafe, special), null, at, Quaternion.Identity);
        go.name = name;
        return go.GetComponent<TableUnit>()!;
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
