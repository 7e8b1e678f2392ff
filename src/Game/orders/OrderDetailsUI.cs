using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Orders;

/// <summary>
/// One card of the order panel: "Order #" and its number, one icon per item the player noted (its border tells
/// whether the customer asked for that item at all), then one question mark in a red ring for each item the customer
/// asked for that the note lacks (the note is wrong, though the plate is judged against what the customer asked),
/// and a background that turns green or red once the dish is judged. The touch regions of the panel highlight the
/// card in the middle and dim its neighbours.
/// Lifecycle: Awake sets up the card's own icon pool.
/// </summary>
public class OrderDetailsUI : Component, IOrderCard
{
    private const float DIMMED_ALPHA = 0.5f;
    private const float DIMMED_HEIGHT = 0.7f;

    [SerializeField] internal Text? _orderNameText;

    /// <summary>One item icon (carries an <see cref="ItemIconUI"/>).</summary>
    [SerializeField] internal GameObject? _orderItemImage;

    [SerializeField] internal SceneObjectPoolManager? _orderItemPoolManager;
    [SerializeField] internal Image? _orderDetailBGImage;
    [SerializeField] internal Color _defaultOrderDetailBGColor = Color.White;
    [SerializeField] internal Color _correctOrderDetailBGColor = Color.Hex(0xCDEFC4);
    [SerializeField] internal Color _incorrectOrderDetailBGColor = Color.Hex(0xF6C9C2);

    /// <summary>The images that dim with the card: its background and the icons of the items shown.</summary>
    public List<Image> _orderItemImages = new();

    // The card's own images (the background), kept while item icons come and go.
    [SerializeField] internal List<Image> _cardImages = new();

    // The icons handed out by the pool for the items shown.
    private readonly List<GameObject> _icons = new();

    [NonSerialized] private OrderSO? _orderSO;

    // While the order panel removes this card (delivered): the panel, and the steps taken.
    [NonSerialized] internal OrderUI? _removedBy;
    [NonSerialized] internal int _removalStep;
    [NonSerialized] private float _alpha = 1f;
    private bool _poolReady;

    /// <summary>The player-noted order the card shows.</summary>
    public OrderSO? GetOrderSO => _orderSO;

    protected override void Awake() => EnsurePool();

    /// <summary>Makes the card's item icons now (the order panel does it for every card at its start); once only.</summary>
    public void EnsurePool()
    {
        if (_poolReady) return;
        _poolReady = true;
        if (_orderItemPoolManager is null || _orderItemImage is null)
        {
            Log.Error($"{nameof(OrderDetailsUI)} on '{name}' has no item icon pool or template; the noted items are not shown");
            return;
        }
        _orderItemPoolManager.SetPoolObject(_orderItemImage);
        // Every icon's images looked up now and room made for all of them, so that showing an order finds
        // everything ready.
        var icons = _orderItemPoolManager.GetAllPooledObjects();
        int images = _cardImages.Count;
        for (int i = 0; i < icons.Count; i++) images += ImagesOf(icons[i]).Count;
        _orderItemImages.EnsureCapacity(images);
        _icons.EnsureCapacity(icons.Count);
    }

    /// <summary>
    /// Shows <paramref name="playerNotedOrder"/> as card <paramref name="orderNumber"/>: one icon per noted item, in
    /// the order noted, each marked as asked for when <paramref name="customerOrder"/> holds that item at all.
    /// </summary>
    public void SetOrderDetails(OrderSO playerNotedOrder, OrderSO customerOrder, int orderNumber)
    {
        EnsurePool();
        _orderSO = playerNotedOrder;
        if (_orderNameText is not null) _orderNameText.text = OrderNames.Of(orderNumber);
        if (_orderDetailBGImage is not null) _orderDetailBGImage.color = WithAlpha(_defaultOrderDetailBGColor, _alpha);
        ResetOrderItems();
        var noted = playerNotedOrder?._orderItemSOList;
        if (noted is null) return;
        var asked = customerOrder?._orderItemSOList;
        for (int i = 0; i < noted.Count; i++)
        {
            var item = noted[i];
            var icon = NextIcon(noted.Count, i);
            if (icon is null) return;
            icon.SetIcon(item?.itemIcon, asked is not null && item is not null && Contains(asked, item));
        }
        // What the customer asked for and the note lacks: a question mark each (which item it is stays for the
        // player to remember).
        if (asked is not null)
        {
            for (int i = 0; i < asked.Count; i++)
            {
                var item = asked[i];
                if (item is null || Contains(noted, item) || IndexOf(asked, item) < i) continue;
                var icon = NextIcon(noted.Count, noted.Count);
                if (icon is null) return;
                icon.SetMissing();
            }
        }
        SetAllAlpha(_alpha);
    }

    // The next icon of the row, from the card's pool; none (and a warning) when every icon is in use.
    private ItemIconUI? NextIcon(int noted, int index)
    {
        var iconGo = _orderItemPoolManager?.GetObjectFromPool();
        if (iconGo is null)
        {
            Log.Warning($"{nameof(OrderDetailsUI)} on '{name}': {noted} noted items but no free icon for item {index + 1}; the rest are not shown");
            return null;
        }
        // The pool hands the icon out where it lies: at the end of the card's icon row.
        iconGo.transform.SetAsLastSibling();
        _icons.Add(iconGo);
        CollectImages(iconGo);
        return iconGo.GetComponent<ItemIconUI>();
    }

    private static int IndexOf(List<ItemSO> items, ItemSO item)
    {
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    /// <summary>The background takes the colour of the judgement.</summary>
    public void SetOrderResult(bool result)
    {
        if (_orderDetailBGImage is null) return;
        _orderDetailBGImage.color = WithAlpha(result ? _correctOrderDetailBGColor : _incorrectOrderDetailBGColor, _alpha);
    }

    /// <summary>Gives every item icon back to the card's pool.</summary>
    public void ResetOrderItems()
    {
        _orderItemImages.Clear();
        _orderItemImages.AddRange(_cardImages);
        foreach (var icon in _icons) _orderItemPoolManager?.ReturnObjectToPool(icon);
        _icons.Clear();
    }

    /// <summary>The card in the middle of the panel: full height, fully opaque.</summary>
    public void Activate()
    {
        transform.localScale = Vector3.One;
        SetAllAlpha(1f);
    }

    /// <summary>A card beside the middle: squeezed and see-through.</summary>
    public void Deactivate()
    {
        transform.localScale = new Vector3(1f, DIMMED_HEIGHT, 1f);
        SetAllAlpha(DIMMED_ALPHA);
    }

    /// <summary>Keeps each image's colour and gives it <paramref name="alpha"/> (0..1).</summary>
    public void SetAllAlpha(float alpha)
    {
        _alpha = alpha;
        foreach (var image in _orderItemImages)
            if (image is not null) image.color = WithAlpha(image.color, alpha);
    }

    // Each icon's images, looked up the first time the icon is shown.
    private readonly Dictionary<GameObject, List<Image>> _iconImages = new();

    private void CollectImages(GameObject icon) => _orderItemImages.AddRange(ImagesOf(icon));

    private List<Image> ImagesOf(GameObject icon)
    {
        if (!_iconImages.TryGetValue(icon, out var images))
        {
            images = icon.GetComponentsInChildren<Image>(includeInactive: true);
            _iconImages[icon] = images;
        }
        return images;
    }

    private static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0f, 255f));

    private static bool Contains(List<ItemSO> items, ItemSO item)
    {
        foreach (var other in items)
            if (ReferenceEquals(other, item)) return true;
        return false;
    }
}
