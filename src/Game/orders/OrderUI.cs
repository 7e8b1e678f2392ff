using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Menus;

namespace BistroBloom.Game.Orders;

/// <summary>
/// The order panel of the arcade round: while the player cooks it shows every order he noted as a card, numbered
/// 1, 2, 3 … in noted order, one card per page. When a dish reaches its table the panel turns to that order's card,
/// colours it by the judgement, lifts it away and removes it. It sits at the top of the screen and moves to its
/// second place while the pantry menu is open.
/// Lifecycle: Start moves the panel to its top place and sets up the card pool found on the same object.
/// </summary>
public class OrderUI : Component
{
    private const float STEP_SECONDS = 1f;

    /// <summary>How far a delivered card rises before it goes, in reference pixels.</summary>
    private const float LIFT = 50f;

    [SerializeField] internal GameObject? _panelGO;
    [SerializeField] internal Transform? _topPanelParent;
    [SerializeField] internal Transform? _bottomPanelParent;

    /// <summary>Holds the cards, one page each.</summary>
    [SerializeField] internal Transform? _gridParent;

    [SerializeField] internal GameObject? _orderUIPrefab;
    [SerializeField] internal ScrollHandler? _scrollHandler;

    private SceneObjectPoolManager? _objectPoolManager;

    /// <summary>The number the next card gets.</summary>
    [SerializeField] internal int _orderNumber = 1;

    /// <summary>The last judgement received.</summary>
    [SerializeField] internal bool _orderResult;


    public int OrderNumber => _orderNumber;
    public bool LastResult => _orderResult;

    /// <summary>The cards on the panel, in page order.</summary>
    public int CardCount => _gridParent?.childCount ?? 0;

    protected override void Start()
    {
        if (_panelGO is not null && _topPanelParent is not null) _panelGO.transform.SetParent(_topPanelParent, false);
        _objectPoolManager = GetComponent<SceneObjectPoolManager>();
        if (_objectPoolManager is null) Log.Error($"{nameof(OrderUI)} on '{name}' has no {nameof(SceneObjectPoolManager)} beside it; no order card can be shown");
        else if (_orderUIPrefab is null) Log.Error($"{nameof(OrderUI)} on '{name}' has no order card template");
        else
        {
            _objectPoolManager.SetPoolObject(_orderUIPrefab);
            // The spare cards wait inactive; their icons are made now, not while the panel fills.
            foreach (var spare in _objectPoolManager.GetAllPooledObjects()) spare.GetComponent<OrderDetailsUI>()?.EnsurePool();
        }
        _orderNumber = 1;
    }

    /// <summary>Handler: adds a card for the pair (a <see cref="CustomerAndPlayerNotedOrders"/>).</summary>
    public void OrderGenerated(object orderInPair)
    {
        if (orderInPair is not CustomerAndPlayerNotedOrders pair) return;
        if (_panelGO is not null && !_panelGO.activeSelf) _panelGO.SetActive(true);
        var cardGo = _objectPoolManager?.GetObjectFromPool();
        if (cardGo is null)
        {
            Log.Warning($"{nameof(OrderUI)} on '{name}': no free order card for order {_orderNumber}; it is not shown");
            return;
        }
        if (_gridParent is not null)
        {
            cardGo.transform.SetParent(_gridParent, false);
            cardGo.transform.SetAsLastSibling();
        }
        var card = cardGo.GetComponent<OrderDetailsUI>();
        card?.SetOrderDetails(pair.playerNotedOrder, pair.customerOrder, _orderNumber);
        _orderNumber++;
    }

    /// <summary>Handler: every card of this population is on the panel; the next population counts from 1 again.</summary>
    public void EnableOrderUI(bool enable)
    {
        _orderNumber = 1;
        if (_scrollHandler is null) return;
        _scrollHandler.CalculatePageCount();
        _scrollHandler.CalculateWidth();
    }

    /// <summary>Handler: keeps the judgement of the plate just put down, for the card about to be removed.</summary>
    public void SetDeliveryResult(bool result) => _orderResult = result;

    /// <summary>Handler: the noted order (an <see cref="Data.OrderSO"/>) was delivered; its card goes.</summary>
    public void OrderDelivered(object orderObj)
    {
        if (_gridParent is null || orderObj is null) return;
        for (int i = 0; i < _gridParent.childCount; i++)
        {
            var card = _gridParent.GetChild(i).gameObject.GetComponent<OrderDetailsUI>();
            if (card is null || !ReferenceEquals(card.GetOrderSO, orderObj)) continue;
            RemoveCard(card);
            return;
        }
    }

    // A delivered card goes in steps a second apart: shown, judged, lifted, gone. Each step is a delayed call on
    // the card (which keeps its step), so removing cards allocates nothing.
    private void RemoveCard(OrderDetailsUI card)
    {
        _scrollHandler?.ShowPageWithOrder(card.transform);
        card._removalStep = 0;
        card._removedBy = this;
        After(STEP_SECONDS, card, static c => c._removedBy?.RemovalStep(c));
    }

    private void RemovalStep(OrderDetailsUI card)
    {
        switch (++card._removalStep)
        {
            case 1:
                card.SetOrderResult(_orderResult);
                break;
            case 2:
                // Screen y grows downwards: rising is a smaller y.
                Host.Tweens.MoveLocal(card.gameObject, card.transform.localPosition - new Vector3(0f, LIFT, 0f), STEP_SECONDS);
                break;
            default:
                card._removedBy = null;
                Host.Tweens.Stop(card.gameObject);
                card.ResetOrderItems();
                _objectPoolManager?.ReturnObjectToPool(card.gameObject);
                if (_scrollHandler is null) return;
                _scrollHandler.CalculatePageCount();
                _scrollHandler.ResetToFirstPage();
                return;
        }
        After(STEP_SECONDS, card, static c => c._removedBy?.RemovalStep(c));
    }

    /// <summary>Handler of the idle phase start: hides the panel.</summary>
    public void IdleLevelStart()
    {
        if (_panelGO is not null && _panelGO.activeSelf) _panelGO.SetActive(false);
    }

    /// <summary>Handler: the pantry menu opened; the panel moves to its second place.</summary>
    public void EnableInventoryMenu() => MovePanel(_bottomPanelParent);

    /// <summary>Handler: the pantry menu closed; the panel goes back to the top.</summary>
    public void DisableInventoryMenu() => MovePanel(_topPanelParent);

    private void MovePanel(Transform? parent)
    {
        if (_panelGO is null || parent is null) return;
        _panelGO.transform.SetParent(parent, false);
        _panelGO.transform.localPosition = Vector3.Zero;
    }

    /// <summary>Button: the previous card.</summary>
    public void SwipeLeft() => _scrollHandler?.SwipeLeft();

    /// <summary>Button: the next card.</summary>
    public void SwipeRight() => _scrollHandler?.SwipeRight();
}
