using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Orders;

/// <summary>An ingredient as taken from the inventory and what it becomes once processed (a raw and a cooked patty).</summary>
[Serializable]
public class RawProcessedItemPair
{
    public ItemSO? rawItemSO;
    public ItemSO? processedItemSO;
}

/// <summary>
/// Owns the order state of a restaurant scene: draws standard orders from the unlocked stations, draws, numbers and
/// records special orders from the recipes whose ingredients are all unlocked, keeps what the player noted for each
/// arcade customer, and ends the arcade round when the last noted order has been delivered. It also keeps the
/// unlocked special ingredients in the settings store and mirrors them onto the items' unlocked flags.
/// Lifecycle: Awake restores the ingredients; Start prepares the noted-order pool and, at the end of the first frame,
/// hands itself out on <see cref="SetOrderGeneratorEvent"/>; Update watches the coins while the burger hook is armed.
/// Orders and items are compared by identity everywhere.
/// </summary>
public class OrderGeneration : Component
{
    private const float LEVEL_COMPLETE_DELAY = 1f;

    public GameSettings? gameSettings;
    public TutorialConfig? tutorialConfig;

    [SerializeField] internal OrderListSO? _allStandardOrders;
    [SerializeField] internal OrderListSO? _allSpecialOrders;
    [SerializeField] internal OrderSO? _defaultStandardOrder;
    [SerializeField] internal OrderSO? _pattyBurgerOrderSO;
    [SerializeField] internal ItemSO? _rawPattySO;
    [SerializeField] internal OrderPoolManager? _specialPlayerNotedOrdersPool;
    [SerializeField] internal RawProcessedItemPair[] _rawProcessedItemSOPairs = Array.Empty<RawProcessedItemPair>();
    [SerializeField] internal List<ItemSO> _defaultSpecialIngredients = new();
    [SerializeField] internal List<ItemSO> _allSpecialIngredients = new();

    public ObjectEvent? SetOrderGeneratorEvent;
    public ObjectEvent? ShowFirstStationUnlockUIEvent;
    public ObjectEvent? ShowOTItemSelectionPromptEvent;
    public VoidEvent? ShowOTFilterSelectionPromptEvent;
    public VoidEvent? ShowTakeOrderPrompt;
    public ObjectEvent? ShowOrderOnUIEvent;
    public BoolEvent? EnableOrderUIEvent;
    public VoidEvent? LevelCompleteEvent;
    public ObjectEvent? ShowOrdersReceiptEvent;

    public readonly string UNLOCKED_INGREDIENTS_LIST = StoreKeys.UNLOCKED_ITEMS;

    // Run-time state: nothing of it is copied with a template or stored.
    [NonSerialized] private bool _firstStandardOrder = true;
    [NonSerialized] private List<OrderSO>? _possibleStandardOrders = new();
    [NonSerialized] private List<ItemSO> _unlockedSpecialIngredients = new();
    [NonSerialized] private IngredientsConfig _ingredientsConfig = new();
    [NonSerialized] private bool _firstKitchenUpgradeBought;
    [NonSerialized] private bool _orderBurgerWithoutUnlocking;
    [NonSerialized] internal int specialOrdersCount;

    // The recipes a special order is drawn from, gathered again for each draw.
    [NonSerialized] private readonly List<OrderSO> _candidates = new();

    // Records of the round's special orders, made with the restaurant: each order, noted order, result and panel
    // pair takes the next one, so a round allocates none of them. A round is played once per building of the
    // restaurant (it starts again after the receipt); past the prepared records, new ones are made.
    private const int PreparedRecords = 16;
    [NonSerialized] private readonly Prepared<OrderDetails> _details = new(PreparedRecords, static () => new OrderDetails(null!, null!));
    [NonSerialized] private readonly Prepared<OrderResult> _results = new(PreparedRecords, static () => new OrderResult(null!));
    [NonSerialized] private readonly Prepared<CustomerAndPlayerNotedOrders> _pairs = new(PreparedRecords, static () => new CustomerAndPlayerNotedOrders(null!, null!));

    private sealed class Prepared<T>(int count, Func<T> make) where T : class
    {
        private readonly T[] _made = MakeAll(count, make);
        private int _used;

        /// <summary>The next record never handed out yet; a new one once the prepared ones are used.</summary>
        public T Next() => _used < _made.Length ? _made[_used++] : make();

        private static T[] MakeAll(int count, Func<T> make)
        {
            var all = new T[count];
            for (int i = 0; i < count; i++) all[i] = make();
            return all;
        }
    }

    /// <summary>A record of a special order of this round: <paramref name="order"/> for <paramref name="table"/>.</summary>
    internal OrderDetails NewSpecialOrderDetails(OrderSO order, TableUnit table)
    {
        var details = _details.Next();
        details.Refill(order, table);
        return details;
    }

    /// <summary>Idle-phase orders being served; employees read and prune it.</summary>
    public List<OrderDetails> StandardOrders { get; private set; } = new();

    /// <summary>What arcade customers asked for, in the order they were taken.</summary>
    public List<OrderDetails> SpecialCustomerOrders { get; private set; } = new();

    /// <summary>What the player noted, in the order noted.</summary>
    public List<OrderDetails> SpecialPlayerNotedOrders { get; private set; } = new();

    /// <summary>One result per special order drawn since the scene was loaded; never cleared here.</summary>
    [NonSerialized] public List<OrderResult> OrderResults = new();

    /// <summary>The special ingredients unlocked now, in display order.</summary>
    public IReadOnlyList<ItemSO> UnlockedSpecialIngredients => _unlockedSpecialIngredients;

    /// <summary>The standard orders that can be drawn now; none until a station is unlocked or an order drawn.</summary>
    public IReadOnlyList<OrderSO>? PossibleStandardOrders => _possibleStandardOrders;

    public int SpecialOrdersCount => specialOrdersCount;

    // ----- lifecycle -----

    protected override void Awake()
    {
        StandardOrders = new List<OrderDetails>();
        SpecialCustomerOrders = new List<OrderDetails>(PreparedRecords);
        SpecialPlayerNotedOrders = new List<OrderDetails>(PreparedRecords);
        _possibleStandardOrders = new List<OrderSO>();
        OrderResults = new List<OrderResult>(PreparedRecords);
        _unlockedSpecialIngredients = new List<ItemSO>();
        _candidates.EnsureCapacity(_allSpecialOrders?._orderSOs?.Count ?? 0);

        if (!IngredientsDataExists())
        {
            _ingredientsConfig = DefaultIngredientsConfig();
            StoreIngredientsData();
        }
        LoadIngredientsData();
        RefreshIngredientList();
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        if (_specialPlayerNotedOrdersPool is not null) _specialPlayerNotedOrdersPool.SetPoolObject(null!);
        else Log.Warning($"{nameof(OrderGeneration)} on '{name}': no pool for noted orders; noted orders will be dropped");
        yield return WaitForEndOfFrame.Instance;
        // Everyone who needs the generator has been created by now.
        SetOrderGeneratorEvent?.Raise(this);
    }

    protected override void Update()
    {
        if (!_firstKitchenUpgradeBought || _rawPattySO is null) return;
        float coins = Settings.GetFloat(StoreKeys.COINS, 0f);
        if (coins < BurgerPrice() || LevelManager._gamePhase == GamePhase.ARCADE_PHASE) return;
        _firstKitchenUpgradeBought = false;
        _orderBurgerWithoutUnlocking = true;
        ShowTakeOrderPrompt?.Raise();
    }

    // The coins the burger lesson needs: the raw patty's price, or what its locked ingredients cost if that is
    // more (the lesson buys them on the order menu, and a purchase must never leave the balance below zero).
    private float BurgerPrice()
    {
        float locked = 0f;
        var items = _pattyBurgerOrderSO?._orderItemSOList;
        if (items is not null)
            for (int i = 0; i < items.Count; i++)
                if (items[i] is { itemUnlocked: false } item) locked += item.unlockCost;
        return MathF.Max(_rawPattySO!.unlockCost, locked);
    }

    // ----- drawing orders -----

    /// <summary>A standard order of an unlocked station, or the default order while none is unlocked.</summary>
    public OrderSO? GenerateStandardOrder()
    {
        if (_firstStandardOrder)
        {
            _firstStandardOrder = false;
            ShowFirstStationUnlockUIEvent?.Raise(_defaultStandardOrder!);
        }
        if (_possibleStandardOrders is null || _possibleStandardOrders.Count == 0)
        {
            // This list stays in use: stations unlocked later join it, so the default order remains drawable.
            _possibleStandardOrders = new List<OrderSO>();
            if (_defaultStandardOrder is not null) _possibleStandardOrders.Add(_defaultStandardOrder);
        }
        if (_possibleStandardOrders.Count == 0)
        {
            Log.Warning($"{nameof(OrderGeneration)} on '{name}': no station unlocked and no default standard order");
            return null;
        }
        return _possibleStandardOrders[Host.Random.Range(0, _possibleStandardOrders.Count)];
    }

    /// <summary>
    /// A special order from the recipes whose every ingredient is unlocked (or a tutorial order), named after its
    /// number in this scene, with its reward computed and a result opened for it. None when no recipe can be made.
    /// </summary>
    public OrderSO? GenerateSpecialOrder()
    {
        var candidates = _candidates;
        candidates.Clear();
        var recipes = _allSpecialOrders?._orderSOs;
        if (recipes is not null)
            foreach (var recipe in recipes)
                if (recipe is not null && AllIngredientsUnlocked(recipe)) candidates.Add(recipe);
        OrderSO? drawn = candidates.Count == 0 ? null : candidates[Host.Random.Range(0, candidates.Count)];
        candidates.Clear();

        OrderSO? order;
        if (drawn is not null && gameSettings is not null && gameSettings._tutorialOn
            && tutorialConfig is not null && !tutorialConfig._firstSpecialOrderOT)
        {
            tutorialConfig._firstSpecialOrderOT = true;
            tutorialConfig.SaveConfig(Settings);
            ShowOTItemSelectionPromptEvent?.Raise(drawn);
            order = drawn;
        }
        else if (_orderBurgerWithoutUnlocking && _pattyBurgerOrderSO is not null)
        {
            _orderBurgerWithoutUnlocking = false;
            ShowOTFilterSelectionPromptEvent?.Raise();
            if (tutorialConfig is not null)
            {
                tutorialConfig._burgerSpecialOrderInventory = true;
                tutorialConfig.SaveConfig(Settings);
            }
            order = _pattyBurgerOrderSO;
        }
        else
        {
            order = drawn;
        }

        if (order is null)
        {
            Log.Warning($"{nameof(OrderGeneration)} on '{name}': no special recipe can be made from the unlocked ingredients");
            return null;
        }

        specialOrdersCount++;
        order._orderName = OrderNames.Of(specialOrdersCount);
        order.CalculateItemReward();
        var result = _results.Next();
        result.Open(order);
        OrderResults.Add(result);
        return order;
    }

    /// <summary>True when <see cref="GenerateSpecialOrder"/> would give an order: a recipe can be made, or the tutorial's burger is due.</summary>
    public bool CanDrawSpecialOrder()
    {
        if (_orderBurgerWithoutUnlocking && _pattyBurgerOrderSO is not null) return true;
        var recipes = _allSpecialOrders?._orderSOs;
        if (recipes is null) return false;
        foreach (var recipe in recipes)
            if (recipe is not null && AllIngredientsUnlocked(recipe)) return true;
        return false;
    }

    /// <summary>True when a recipe the kitchen can make now (every ingredient unlocked) holds one of <paramref name="items"/>.</summary>
    public bool CanServeAnyOf(IReadOnlyList<ItemSO> items)
    {
        var recipes = _allSpecialOrders?._orderSOs;
        if (recipes is null || items is null) return false;
        foreach (var recipe in recipes)
        {
            if (recipe?._orderItemSOList is null || !AllIngredientsUnlocked(recipe)) continue;
            for (int i = 0; i < items.Count; i++)
                if (ContainsSame(recipe._orderItemSOList, items[i])) return true;
        }
        return false;
    }

    private bool AllIngredientsUnlocked(OrderSO recipe)
    {
        if (recipe._orderItemSOList is null) return true;
        foreach (var item in recipe._orderItemSOList)
            if (!ContainsSame(_unlockedSpecialIngredients, item)) return false;
        return true;
    }

    // ----- noted orders and results -----

    /// <summary>
    /// Keeps what the player picked for the customer at <paramref name="tableUnit"/> as a pooled order holding the
    /// items in the order picked. Dropped when no pooled order is free or the table is missing.
    /// </summary>
    public void StoreSpeciaPlayerNotedOrder(object playerSelectedItems, TableUnit? tableUnit)
    {
        if (_specialPlayerNotedOrdersPool is null) return;
        var order = _specialPlayerNotedOrdersPool.GetObjectFromPool();
        if (order is null) return;
        // The pooled record's list, emptied when it came back to the pool, takes the picks.
        var noted = order._orderItemSOList ??= new List<ItemSO>();
        noted.Clear();
        if (playerSelectedItems is IEnumerable<ItemSO> items) noted.AddRange(items);
        if (tableUnit is null) return;
        SpecialPlayerNotedOrders.Add(NewSpecialOrderDetails(order, tableUnit));
    }

    /// <summary>A new list of the orders of every entry, in list order.</summary>
    public List<OrderSO> GetOrderSOList(List<OrderDetails> orderDetailsList) => GetOrderSOList(orderDetailsList, new List<OrderSO>());

    /// <summary>Fills <paramref name="result"/> (cleared first) with the orders of every entry, in list order, and answers it.</summary>
    public List<OrderSO> GetOrderSOList(List<OrderDetails> orderDetailsList, List<OrderSO> result)
    {
        result.Clear();
        if (orderDetailsList is null) return result;
        foreach (var details in orderDetailsList) result.Add(details.GetOrder());
        return result;
    }

    /// <summary>A new list of the orders of the entries that are not being served yet, in list order.</summary>
    public List<OrderSO> GetServableOrderSOList(List<OrderDetails> orderDetailsList) => GetServableOrderSOList(orderDetailsList, new List<OrderSO>());

    /// <summary>Fills <paramref name="result"/> (cleared first) with the orders of the entries not being served yet, in list order, and answers it.</summary>
    public List<OrderSO> GetServableOrderSOList(List<OrderDetails> orderDetailsList, List<OrderSO> result)
    {
        result.Clear();
        if (orderDetailsList is null) return result;
        foreach (var details in orderDetailsList)
            if (!details._servingOrder) result.Add(details.GetOrder());
        return result;
    }

    /// <summary>Removes the first entry whose order is <paramref name="orderSO"/>; nothing when there is none.</summary>
    public void RemoveOrderFromList(List<OrderDetails> orderDetailsList, OrderSO orderSO)
    {
        int index = IndexOfOrder(orderDetailsList, orderSO);
        if (index >= 0) orderDetailsList.RemoveAt(index);
    }

    /// <summary>Marks the first noted entry of <paramref name="orderSO"/> as being served.</summary>
    public void MarkOrderAsServing(OrderSO orderSO)
    {
        int index = IndexOfOrder(SpecialPlayerNotedOrders, orderSO);
        if (index >= 0) SpecialPlayerNotedOrders[index]._servingOrder = true;
    }

    /// <summary>Completes a noted order: back to its pool, out of the list; the round ends when none is left.</summary>
    public void OrderDelivered(OrderSO orderSO)
    {
        int index = IndexOfOrder(SpecialPlayerNotedOrders, orderSO);
        // An order we do not hold must not end the round or be handed back to the pool a second time.
        if (index < 0) return;
        _specialPlayerNotedOrdersPool?.ReturnObjectToPool(orderSO);
        SpecialPlayerNotedOrders.RemoveAt(index);
        if (SpecialPlayerNotedOrders.Count == 0) After(LEVEL_COMPLETE_DELAY, this, static g => g.CompleteLevel());
    }

    private void CompleteLevel()
    {
        LevelCompleteEvent?.Raise();
        ShowOrdersReceiptEvent?.Raise(OrderResults);
    }

    /// <summary>
    /// Records the delivery's verdict on the first result of <paramref name="orderSO"/> that has none yet. Guests
    /// often ask for the same recipe: each delivery judges one of them, so one wrong plate is not paid and does
    /// not cost the right ones their pay.
    /// </summary>
    public void StoreResult(OrderSO orderSO, bool finalResult)
    {
        foreach (var result in OrderResults)
        {
            if (!ReferenceEquals(result._orderSO, orderSO) || result._resultStored) continue;
            result._deliveryResult = finalResult;
            result._resultStored = true;
            return;
        }
    }

    /// <summary>Handler: sends each customer order with the noted order at the same position to the order panel.</summary>
    public void PopulateOrderUI()
    {
        if (SpecialPlayerNotedOrders.Count == 0 || SpecialCustomerOrders.Count == 0) return;
        int count = SpecialPlayerNotedOrders.Count;
        if (SpecialCustomerOrders.Count < count)
        {
            Log.Warning($"{nameof(OrderGeneration)} on '{name}': {count} noted orders but {SpecialCustomerOrders.Count} customer orders; the extra noted orders are not shown");
            count = SpecialCustomerOrders.Count;
        }
        for (int i = 0; i < count; i++)
        {
            var pair = _pairs.Next();
            pair.playerNotedOrder = SpecialPlayerNotedOrders[i].GetOrder();
            pair.customerOrder = SpecialCustomerOrders[i].GetOrder();
            ShowOrderOnUIEvent?.Raise(pair);
        }
        EnableOrderUIEvent?.Raise(true);
    }

    // ----- stations and ingredients -----

    /// <summary>Handler: the unlocked station's order (an <see cref="OrderSO"/> of the scene's standard orders) becomes drawable.</summary>
    public void StationUnlocked(object orderSO)
    {
        if (orderSO is not OrderSO order) return;
        var standard = _allStandardOrders?._orderSOs;
        if (standard is null || !ContainsSame(standard, order)) return;
        _possibleStandardOrders ??= new List<OrderSO>();
        if (!ContainsSame(_possibleStandardOrders, order)) _possibleStandardOrders.Add(order);
    }

    /// <summary>
    /// Handler: unlocks a special ingredient (an <see cref="ItemSO"/>) with its partner, and stores the list. A raw
    /// ingredient brings what it becomes; a processed one (bought on the order menu) brings what the pantry hands
    /// out for it, or the chef could never make it.
    /// </summary>
    public void UnlockIngredient(object itemSO)
    {
        if (itemSO is not ItemSO item) return;
        _ingredientsConfig.UnlockItem(item);
        foreach (var pair in _rawProcessedItemSOPairs)
        {
            if (pair is null) continue;
            if (ReferenceEquals(pair.rawItemSO, item) && pair.processedItemSO is not null) _ingredientsConfig.UnlockItem(pair.processedItemSO);
            else if (ReferenceEquals(pair.processedItemSO, item) && pair.rawItemSO is not null) _ingredientsConfig.UnlockItem(pair.rawItemSO);
            else continue;
            break;
        }
        StoreIngredientsData();
        RefreshIngredientList();
    }

    /// <summary>Handler: arms the burger hook (the first kitchen upgrade was bought).</summary>
    public void OrderBurgerWithoutUnlocking() => _firstKitchenUpgradeBought = true;

    /// <summary>Handler of the renovation: forgets the unlocked ingredients and the kitchen purchase.</summary>
    public void ClearIngredientsData()
    {
        Settings.DeleteKey(StoreKeys.UNLOCKED_ITEMS);
        Settings.DeleteKey(StoreKeys.KITCHEN_LOCKED);
    }

    public bool IngredientsDataExists() => Settings.HasKey(UNLOCKED_INGREDIENTS_LIST);

    public void StoreIngredientsData() => Serializer.Save(Settings, UNLOCKED_INGREDIENTS_LIST, _ingredientsConfig);

    public void LoadIngredientsData()
    {
        foreach (var pair in _rawProcessedItemSOPairs)
        {
            if (pair?.rawItemSO is null || !pair.rawItemSO.itemUnlocked) continue;
            if (pair.processedItemSO is not null) pair.processedItemSO.itemUnlocked = true;
            break;
        }
        var loaded = Serializer.Load<IngredientsConfig>(Settings, Log, UNLOCKED_INGREDIENTS_LIST);
        if (loaded is null)
        {
            // An unreadable record would leave the player without a single ingredient and so without any special
            // order; start again from the defaults instead (the next unlock stores a fresh record).
            Log.Warning($"{nameof(OrderGeneration)} on '{name}': the unlocked ingredients could not be read; using the default ingredients");
            loaded = DefaultIngredientsConfig();
        }
        loaded._unlockedItems ??= new List<string>();
        _ingredientsConfig = loaded;
    }

    private void RefreshIngredientList()
    {
        _unlockedSpecialIngredients = new List<ItemSO>();
        var names = _ingredientsConfig._unlockedItems;
        foreach (var item in _allSpecialIngredients)
        {
            if (item is null) continue;
            bool unlocked = names.Contains(item.itemName) || ProcessedFromUnlocked(item, names);
            item.itemUnlocked = unlocked;
            if (unlocked) _unlockedSpecialIngredients.Add(item);
        }
    }

    // What an unlocked raw ingredient becomes is unlocked with it: a record that names only the raw patty must not
    // leave the cooked patty, and with it every burger, locked.
    private bool ProcessedFromUnlocked(ItemSO item, List<string> names)
    {
        foreach (var pair in _rawProcessedItemSOPairs)
            if (pair?.rawItemSO is not null && ReferenceEquals(pair.processedItemSO, item) && names.Contains(pair.rawItemSO.itemName)) return true;
        return false;
    }

    // The items of the scene's ingredients that are also defaults, unlocked, in display order.
    private IngredientsConfig DefaultIngredientsConfig()
    {
        var names = new List<string>();
        foreach (var item in _allSpecialIngredients)
        {
            if (item is null || !ContainsSame(_defaultSpecialIngredients, item)) continue;
            item.itemUnlocked = true;
            names.Add(item.itemName);
        }
        return new IngredientsConfig(names);
    }

    private static int IndexOfOrder(List<OrderDetails> list, OrderSO orderSO)
    {
        if (list is null) return -1;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].GetOrder(), orderSO)) return i;
        return -1;
    }

    private static bool ContainsSame<T>(List<T> list, T item) where T : class
    {
        foreach (var other in list)
            if (ReferenceEquals(other, item)) return true;
        return false;
    }
}
