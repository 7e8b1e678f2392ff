using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Customers;

/// <summary>
/// The two customer pools: passive customers for the idle phase and interactive customers for the arcade phase.
/// Lifecycle: Awake finds the queue beside it; Start makes every customer at the queue's start point.
/// </summary>
public class CustomerObjectPools : Component
{
    [SerializeField] internal GameObject? _passiveCustomerPrefab;
    [SerializeField] internal GameObject? _interactiveCustomerPrefab;
    [SerializeField] internal CustomerPoolManager? _passiveCustomersPool;
    [SerializeField] internal CustomerPoolManager? _interactiveCustomersPool;

    private CustomerQueue? _customerQueue;

    protected override void Awake()
    {
        _customerQueue = GetComponent<CustomerQueue>();
        if (_customerQueue is null) Log.Error($"{nameof(CustomerObjectPools)} on '{name}' has no {nameof(CustomerQueue)} beside it");
    }

    protected override void Start()
    {
        SetUp(_passiveCustomersPool, _passiveCustomerPrefab, "passive");
        SetUp(_interactiveCustomersPool, _interactiveCustomerPrefab, "interactive");
    }

    private void SetUp(CustomerPoolManager? pool, GameObject? template, string kind)
    {
        if (pool is null || template is null)
        {
            Log.Error($"{nameof(CustomerObjectPools)} on '{name}': the {kind} customer pool or its template is missing");
            return;
        }
        var startPoint = _customerQueue?.StartPointTF;
        if (startPoint is not null) pool.SetPoolObject(template, startPoint);
        else pool.SetPoolObject(template);
    }

    /// <summary>A free passive customer, activated; none when all are out.</summary>
    public GameObject? GetPassiveCustomer() => _passiveCustomersPool?.GetObjectFromPool();

    /// <summary>A free interactive customer, activated; none when all are out.</summary>
    public GameObject? GetInteractiveCustomer() => _interactiveCustomersPool?.GetObjectFromPool();

    public bool AllowPassiveCustomerSpawn() => _passiveCustomersPool is not null && _passiveCustomersPool.GetObjectPoolCount() > 0;

    public bool AllowInteractiveCustomerSpawn() => _interactiveCustomersPool is not null && _interactiveCustomersPool.GetObjectPoolCount() > 0;

    /// <summary>The pool's configured size, free and in use together.</summary>
    public int GetPassiveCustomerPoolSize() => _passiveCustomersPool?.GetPoolSize() ?? 0;

    public int GetInteractiveCustomerPoolSize() => _interactiveCustomersPool?.GetPoolSize() ?? 0;
}
