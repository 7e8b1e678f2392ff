using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Orders;

/// <summary>The reception desk beside the order counter, as the counter needs it.</summary>
public interface IReceptionDesk
{
    /// <summary>The customer standing bound at the desk, or none.</summary>
    CustomerController? GetInteractingCustomer();
}

/// <summary>
/// Runs the front of the restaurant: keeps the free tables, spawns customers into the queue every
/// <see cref="_spawnRate"/> seconds while a table is free, and gives each customer reaching the desk a table and an
/// order: passive customers on standard tables with standard orders in the idle phase, a fixed number of
/// interactive customers on special tables with special orders in the arcade phase.
/// Lifecycle: Awake finds the customer manager, the pools and the desk on the same object; at the end of the first
/// frame the idle phase starts; Update runs the spawner.
/// </summary>
public class OrderCounter : Component
{
    private const string ORDER_RECEIVED_SFX = "OrderReceived";

    [SerializeField] internal float _spawnRate = 1f;
    public VoidEvent? ManageFreeEmployeesEvent;
    public ObjectEvent? SetCustomerOrderUIEvent;
    public StringEvent? PlaySFX;
    public TransformEvent? MovePlayerToInteractionPointEvent;
    [SerializeField] internal Transform? _playerInteractionPointTF;
    [SerializeField] internal int _interactiveCustomersToSpawn;

    [NonSerialized] private bool _arcadeLevelStarted;
    [NonSerialized] private int _interactiveCustomersSpawned;
    [NonSerialized] private float _spawnTimer;
    private CustomerManager? _customerManager;
    private CustomerObjectPools? _customerObjectPools;
    private IReceptionDesk? _receptionDesk;
    private OrderGeneration? _orderGenerator;
    private readonly List<TableUnit> _freeStandardTableUnits = new();
    private readonly List<TableUnit> _freeSpecialTableUnits = new();
    private readonly List<TableUnit> _reservedStandardTableUnits = new();

    public bool ArcadeLevelStarted => _arcadeLevelStarted;
    public int InteractiveCustomersToSpawn => _interactiveCustomersToSpawn;
    public int InteractiveCustomersSpawned => _interactiveCustomersSpawned;
    public OrderGeneration? OrderGenerator => _orderGenerator;
    public IReadOnlyList<TableUnit> FreeStandardTableUnits => _freeStandardTableUnits;
    public IReadOnlyList<TableUnit> FreeSpecialTableUnits => _freeSpecialTableUnits;
    public IReadOnlyList<TableUnit> ReservedStandardTableUnits => _reservedStandardTableUnits;

    protected override void Awake()
    {
        _customerManager = GetComponent<CustomerManager>();
        _customerObjectPools = GetComponent<CustomerObjectPools>();
        _receptionDesk = GetComponent<IReceptionDesk>();
        if (_customerManager is null) Log.Error($"{nameof(OrderCounter)} on '{name}' has no {nameof(CustomerManager)} beside it");
        if (_customerObjectPools is null) Log.Error($"{nameof(OrderCounter)} on '{name}' has no {nameof(CustomerObjectPools)} beside it");
        if (_receptionDesk is null) Log.Warning($"{nameof(OrderCounter)} on '{name}' has no reception desk beside it; noted orders cannot be stored");
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        StartIdleLevel();
    }

    // ----- phases -----

    /// <summary>Handler: keeps the scene's order generator (payload: the <see cref="OrderGeneration"/>).</summary>
    public void SetOrderGenerator(object orderGenerator)
    {
        if (orderGenerator is OrderGeneration generator) _orderGenerator = generator;
    }

    /// <summary>The spawner serves passive customers.</summary>
    public void StartIdleLevel()
    {
        _arcadeLevelStarted = false;
        _customerManager?.ResetQueue();
        RaiseMovePlayerToInteractionPoint();
    }

    /// <summary>Handler: the spawner serves this round's interactive customers, at most one per free special table and queue position.</summary>
    public void StartArcadeLevel()
    {
        _interactiveCustomersSpawned = 0;
        _arcadeLevelStarted = true;
        _customerManager?.ResetQueue();
        int queue = _customerManager?.GetQueueCount() ?? 0;
        int pool = _customerObjectPools?.GetInteractiveCustomerPoolSize() ?? 0;
        _interactiveCustomersToSpawn = Math.Min(queue, Math.Min(pool, _freeSpecialTableUnits.Count));
        if (_interactiveCustomersToSpawn > 0 && _orderGenerator is not null && !_orderGenerator.CanDrawSpecialOrder())
        {
            // Guests would come in only to be turned away at the desk.
            Log.Warning($"{nameof(OrderCounter)} on '{name}': no special order can be made from the unlocked ingredients; nobody comes to this round");
            _interactiveCustomersToSpawn = 0;
        }
        RaiseMovePlayerToInteractionPoint();
        // With nobody to come the queue never empties: the round is over before it began.
        if (_interactiveCustomersToSpawn == 0) _customerManager?.EndRoundWithoutOrders();
    }

    private void RaiseMovePlayerToInteractionPoint()
    {
        if (_playerInteractionPointTF is not null) MovePlayerToInteractionPointEvent?.Raise(_playerInteractionPointTF);
    }

    // ----- tables -----

    /// <summary>Handler of the standard tables' free-table channel (payload: the <see cref="TableUnit"/>).</summary>
    public void StandardTableUnitFree(object unitObj) => AddFree(_freeStandardTableUnits, unitObj);

    /// <summary>Handler of the special tables' free-table channel (payload: the <see cref="TableUnit"/>).</summary>
    public void SpecialTableUnitFree(object unitObj) => AddFree(_freeSpecialTableUnits, unitObj);

    private static void AddFree(List<TableUnit> list, object unitObj)
    {
        if (unitObj is not TableUnit table || list.Contains(table)) return;
        list.Add(table);
    }

    // ----- spawner -----

    protected override void Update()
    {
        _spawnTimer += Time.DeltaTime;
        if (_customerManager is null) return;
        if (_arcadeLevelStarted)
        {
            if (_freeSpecialTableUnits.Count == 0 || _spawnTimer < _spawnRate) return;
            _spawnTimer = 0f;
            if (_interactiveCustomersSpawned < _interactiveCustomersToSpawn && _customerManager.CanSpawnInteractiveCustomer()
                && _customerManager.SpawnInteractiveCustomer(transform))
                _interactiveCustomersSpawned++;
        }
        else
        {
            if (_freeStandardTableUnits.Count == 0 || _spawnTimer < _spawnRate) return;
            _spawnTimer = 0f;
            if (!_customerManager.CanSpawnPassiveCustomer() || !_customerManager.SpawnPassiveCustomer(transform)) return;
            // The table is promised to the customer just sent; it is seated at the desk.
            var table = _freeStandardTableUnits[0];
            _freeStandardTableUnits.RemoveAt(0);
            _reservedStandardTableUnits.Add(table);
        }
    }

    // ----- at the desk -----

    /// <summary>
    /// Called by the reception desk when a customer has stood at it long enough: the customer gets its table and
    /// order. An interactive customer then waits at the desk for the player to note the order.
    /// </summary>
    public void CustomerInteraction(CustomerController customer)
    {
        // Only a customer that is ordering and has not ordered yet in this visit (one walking out past the desk is not).
        if (customer is null || customer.State != CustomerStates.ORDERING || customer.OrderDetails is not null) return;
        if (_orderGenerator is null)
        {
            Log.Warning($"{nameof(OrderCounter)} on '{name}': a customer reached the desk before the order generator was known");
            return;
        }
        if (customer is InteractiveCustomer)
        {
            customer.transform.forward = -transform.forward;
            if (_freeSpecialTableUnits.Count == 0)
            {
                SendAway(customer, "no special table is free");
                return;
            }
            var table = _freeSpecialTableUnits[0];
            _freeSpecialTableUnits.RemoveAt(0);
            var order = _orderGenerator.GenerateSpecialOrder();
            if (order is null)
            {
                _freeSpecialTableUnits.Insert(0, table);
                SendAway(customer, "no special order can be made");
                return;
            }
            table.SetState(UnitState.OCCUPIED);
            var details = _orderGenerator.NewSpecialOrderDetails(order, table);
            _orderGenerator.SpecialCustomerOrders.Add(details);
            customer.StoreOrder(details);
            customer.GiveOrder();
            SetCustomerOrderUIEvent?.Raise(order._orderItemSOList);
        }
        else if (customer is PassiveCustomer)
        {
            if (_reservedStandardTableUnits.Count == 0) return;
            var table = _reservedStandardTableUnits[0];
            var order = _orderGenerator.GenerateStandardOrder();
            if (order is null)
            {
                SendAway(customer, "no standard order can be drawn");
                return;
            }
            _reservedStandardTableUnits.RemoveAt(0);
            table.SetState(UnitState.OCCUPIED);
            var details = customer.OrderForVisit(order, table);
            _orderGenerator.StandardOrders.Add(details);
            customer.StoreOrder(details);
            customer.GiveOrder();
            customer.WaitAtTheTable();
            ManageFreeEmployeesEvent?.Raise();
        }
        else
        {
            return;
        }
        PlaySFX?.Raise(ORDER_RECEIVED_SFX);
    }

    // A customer that cannot be served leaves, and the queue moves on without it.
    private void SendAway(CustomerController customer, string reason)
    {
        Log.Warning($"{nameof(OrderCounter)} on '{name}': customer '{customer.name}' leaves unserved: {reason}");
        customer.ResetCustomer();
        _customerManager?.UpdateCustomerQueue(customer.gameObject);
    }

    /// <summary>
    /// Handler of the order-taking menu (payload: the picked <see cref="Data.ItemSO"/> list): stores the noted order
    /// for the table of the customer at the desk, and sends that customer to its table.
    /// </summary>
    public void OrderTakingDone(object selectedItems)
    {
        var customer = _receptionDesk?.GetInteractingCustomer();
        if (customer is null || customer.OrderDetails is null)
        {
            Log.Warning($"{nameof(OrderCounter)} on '{name}': an order was noted with no ordering customer at the desk");
            return;
        }
        _orderGenerator?.StoreSpeciaPlayerNotedOrder(selectedItems, customer.OrderDetails.GetTable());
        customer.WaitAtTheTable();
    }
}
