using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Customers;

/// <summary>
/// Which customer stands on which queue position in front of the reception desk, front first (position 0 is at the
/// desk), and moving everyone forward when the front customer leaves. Positions are walked in their configured
/// order, always.
/// Lifecycle: Start makes an empty entry for every position.
/// </summary>
public class CustomerQueue : Component
{
    [SerializeField] internal Transform? _startPointTF;
    [SerializeField] internal Transform? _endPointTF;
    [SerializeField] internal List<Transform> _queuePositions = new();

    /// <summary>One queue position and who stands there.</summary>
    private struct QueueEntry
    {
        public Transform Position;
        public GameObject? Customer;
    }

    // Entry k belongs to _queuePositions[k]; entries are added at start and never removed.
    private readonly List<QueueEntry> _queuePosToCustomerMap = new();

    /// <summary>Where customers are created.</summary>
    public Transform? StartPointTF => _startPointTF;

    /// <summary>Where customers leave.</summary>
    public Transform? EndPointTF => _endPointTF;

    protected override void Start() => ResetQueue();

    /// <summary>The frontmost position holding no customer, or none when every one is taken.</summary>
    public Transform? GetEmptyQueuePosition()
    {
        for (int i = 0; i < _queuePosToCustomerMap.Count; i++)
            if (_queuePosToCustomerMap[i].Customer is null) return _queuePosToCustomerMap[i].Position;
        return null;
    }

    /// <summary>Puts the customer on the frontmost empty position; with none it is not recorded.</summary>
    public void AddCustomerToQueue(GameObject customerGO)
    {
        if (customerGO is null) return;
        for (int i = 0; i < _queuePosToCustomerMap.Count; i++)
        {
            if (_queuePosToCustomerMap[i].Customer is not null) continue;
            Set(i, customerGO);
            return;
        }
    }

    /// <summary>The frontmost position holding this customer, or none.</summary>
    public Transform? GetQueuePosition(GameObject customerGO)
    {
        if (customerGO is null) return null;
        for (int i = 0; i < _queuePosToCustomerMap.Count; i++)
            if (_queuePosToCustomerMap[i].Customer == customerGO) return _queuePosToCustomerMap[i].Position;
        return null;
    }

    /// <summary>Empties <paramref name="queuePos"/> and moves everyone behind it one position forward.</summary>
    public void ShiftNextCustomers(Transform queuePos)
    {
        int k = IndexOf(queuePos);
        if (k < 0) return;
        Set(k, null);
        int n = _queuePosToCustomerMap.Count;
        for (int a = k; a <= n - 2; a++)
        {
            var next = _queuePosToCustomerMap[a + 1].Customer;
            Set(a, next);
            Set(a + 1, null);
            if (next is null) continue;
            var movement = next.GetComponent<CustomerMovement>();
            if (movement is not null) movement.MoveToPosition(_queuePosToCustomerMap[a].Position);
        }
    }

    /// <summary>True when nobody stands in the queue.</summary>
    public bool QueueIsEmpty()
    {
        for (int i = 0; i < _queuePosToCustomerMap.Count; i++)
            if (_queuePosToCustomerMap[i].Customer is not null) return false;
        return true;
    }

    /// <summary>How many positions the queue has (not how many customers stand there).</summary>
    public int GetQueuePositionsCount()
    {
        int count = 0;
        if (_queuePositions is null) return 0;
        foreach (var position in _queuePositions)
            if (position is not null) count++;
        return count;
    }

    /// <summary>Empties every position. The customers are forgotten, not moved or sent back.</summary>
    public void ResetQueue()
    {
        _queuePosToCustomerMap.Clear();
        if (_queuePositions is null) return;
        foreach (var position in _queuePositions)
            if (position is not null) _queuePosToCustomerMap.Add(new QueueEntry { Position = position });
    }

    /// <summary>Who stands on position <paramref name="index"/> (front first), or none.</summary>
    public GameObject? CustomerAt(int index) =>
        index >= 0 && index < _queuePosToCustomerMap.Count ? _queuePosToCustomerMap[index].Customer : null;

    private int IndexOf(Transform queuePos)
    {
        for (int i = 0; i < _queuePosToCustomerMap.Count; i++)
            if (_queuePosToCustomerMap[i].Position == queuePos) return i;
        return -1;
    }

    private void Set(int index, GameObject? customer)
    {
        var entry = _queuePosToCustomerMap[index];
        entry.Customer = customer;
        _queuePosToCustomerMap[index] = entry;
    }
}
