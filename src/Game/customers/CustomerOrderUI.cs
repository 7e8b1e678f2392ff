using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Customers;

/// <summary>
/// The on-screen panel that shows what the interactive customer at the desk asked for: one pooled icon per item
/// and a running number ("#1", "#2", ...) counted per panel, independent of the orders' own names.
/// Lifecycle: Awake sets up the icon pool found on the same object and hides the panel.
/// </summary>
public class CustomerOrderUI : Component
{
    private const string NUMBER_PREFIX = "#";
    private static readonly NumberedTexts s_numbers = new(NUMBER_PREFIX);

    /// <summary>One item icon (carries a <see cref="HotPlateItemUI"/>).</summary>
    [SerializeField] internal GameObject? _orderItemImagePrefab;
    [SerializeField] internal GameObject? _panel;
    [SerializeField] internal Text? _orderNumberText;

    private SceneObjectPoolManager? _objectPoolManager;
    [NonSerialized] private int _orderNumber = 1;

    /// <summary>The number the next order will show.</summary>
    public int OrderNumber => _orderNumber;

    protected override void Awake()
    {
        _objectPoolManager = GetComponent<SceneObjectPoolManager>();
        if (_objectPoolManager is null) Log.Error($"{nameof(CustomerOrderUI)} on '{name}' has no {nameof(SceneObjectPoolManager)} beside it");
        else if (_orderItemImagePrefab is not null) _objectPoolManager.SetPoolObject(_orderItemImagePrefab);
        else Log.Error($"{nameof(CustomerOrderUI)} on '{name}' has no item icon template");
        _panel?.SetActive(false);
        _orderNumber = 1;
    }

    /// <summary>Handler: shows the order just placed (payload: its list of <see cref="ItemSO"/>).</summary>
    public void SetCustomerOrderUI(object itemsOrdered)
    {
        if (itemsOrdered is not List<ItemSO> items) return;
        _panel?.SetActive(true);
        if (_objectPoolManager is not null)
        {
            _objectPoolManager.ReorganizeObjectPool();
            var parent = _objectPoolManager.GetPoolParent();
            int shown = parent is null ? 0 : Math.Min(items.Count, parent.childCount);
            if (shown < items.Count)
                Log.Warning($"{nameof(CustomerOrderUI)} on '{name}': {items.Count} items but {shown} icons; the rest are not shown");
            for (int i = 0; i < shown; i++)
            {
                var icon = parent!.GetChild(i).gameObject;
                icon.GetComponent<ItemIconUI>()?.SetIcon(items[i]?.itemIcon, true);
                icon.SetActive(true);
            }
        }
        if (_orderNumberText is not null) _orderNumberText.text = s_numbers.Of(_orderNumber);
        _orderNumber++;
    }

    /// <summary>Handler: hides the panel.</summary>
    public void DisableMenuUI() => _panel?.SetActive(false);

    /// <summary>Handler kept for the menu's open channel; the panel opens with the next order instead.</summary>
    public void EnableMenuUI() { }
}
