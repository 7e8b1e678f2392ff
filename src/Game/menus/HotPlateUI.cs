using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Menus;

/// <summary>
/// The hot plate panel: while the player is engaged with the hot plate it shows the content of the plate lying
/// there as a row of item icons (pooled), and two buttons that run the hot plate's pick or put table at once,
/// without the interaction timer and wherever he stands. A button press closes the panel.
/// Lifecycle: Start gives the icon pool its template.
/// </summary>
public class HotPlateUI : Component
{
    [SerializeField] internal GameObject? _panelGO;
    [SerializeField] internal Button? _pickButton;
    [SerializeField] internal Button? _putButton;

    /// <summary>The row that holds the content icons.</summary>
    [SerializeField] internal Transform? _hotPlateContentParent;

    [SerializeField] internal SceneObjectPoolManager? _contentItemsPoolManager;

    /// <summary>A content icon; carries a <see cref="HotPlateItemUI"/>.</summary>
    [SerializeField] internal GameObject? _contentItemPrefab;

    /// <summary>The hot plate whose content is shown.</summary>
    [SerializeField] internal HotPlate? _currInteractingHotPlate;

    private readonly List<GameObject> _shownIcons = new(8);

    public HotPlate? CurrentHotPlate => _currInteractingHotPlate;

    /// <summary>The icons shown, in the plate's order.</summary>
    public IReadOnlyList<GameObject> ShownIcons => _shownIcons;

    protected override void Start()
    {
        if (_contentItemsPoolManager is null || _contentItemPrefab is null)
        {
            Log.Warning($"{nameof(HotPlateUI)} on '{name}': no icon pool or icon template; the plate's content is not shown");
            return;
        }
        _contentItemsPoolManager.SetPoolObject(_contentItemPrefab);
    }

    /// <summary>Handler of the hot plate's <c>EnableHotPlateUIEvent</c>: hiding returns the icons first.</summary>
    public void EnableHotPlateUI(bool enable)
    {
        if (!enable) ResetHotPlateContent();
        _panelGO?.SetActive(enable);
    }

    /// <summary>Handler of the hot plate's <c>SendStorageInfoEvent</c> (payload: the <see cref="HotPlate"/>).</summary>
    public void SendStorageInfo(object hotPlate)
    {
        if (hotPlate is not HotPlate plate)
        {
            Log.Warning($"{nameof(HotPlateUI)}: '{hotPlate}' is no hot plate");
            return;
        }
        _currInteractingHotPlate = plate;
        PopulateHotPlateContent();
    }

    /// <summary>Shows one icon per item on the hot plate's plate, in the plate's order.</summary>
    public void PopulateHotPlateContent()
    {
        var hotPlate = _currInteractingHotPlate;
        if (hotPlate is null) return;
        bool empty = hotPlate.PlacedItem is null;
        ResetHotPlateContent();
        if (empty) return;
        var plate = hotPlate.PlacedPlate;
        if (plate is null || _contentItemsPoolManager is null) return;
        var items = plate.GetItemSOList();
        for (int i = 0; i < items.Count; i++)
        {
            var icon = _contentItemsPoolManager.GetObjectFromPool();
            if (icon is null)
            {
                Log.Warning($"{nameof(HotPlateUI)} on '{name}': no free icon; the plate shows {i} of its {items.Count} items");
                return;
            }
            icon.transform.SetParent(_hotPlateContentParent, false);
            icon.GetComponent<HotPlateItemUI>()?.SetIcon(items[i].itemIcon, true);
            _shownIcons.Add(icon);
        }
    }

    /// <summary>Returns every icon of the row to its pool.</summary>
    public void ResetHotPlateContent()
    {
        var row = _hotPlateContentParent;
        if (row is not null)
        {
            // Collected first: returning an icon moves it out of the row.
            _shownIcons.Clear();
            for (int i = 0; i < row.childCount; i++) _shownIcons.Add(row.GetChild(i).gameObject);
            for (int i = 0; i < _shownIcons.Count; i++) ReturnIcon(_shownIcons[i]);
        }
        _shownIcons.Clear();
    }

    private void ReturnIcon(GameObject icon)
    {
        var pooled = icon.GetComponent<PooledSceneObject>();
        if (pooled is not null) pooled.ReturnObjectToPool();
        else icon.SetActive(false);
    }

    /// <summary>The pick button: runs the pick table at once, then closes the panel.</summary>
    public void PickItems()
    {
        _currInteractingHotPlate?.PickItemsFromHotPlate();
        EnableHotPlateUI(false);
    }

    /// <summary>The put button: runs the put table at once, then closes the panel.</summary>
    public void PutItems()
    {
        _currInteractingHotPlate?.PutItemsOnHotPlate();
        EnableHotPlateUI(false);
    }

    public void EnablePickButton(bool enable)
    {
        if (_pickButton is not null) _pickButton.interactable = enable;
    }

    public void EnablePutButton(bool enable)
    {
        if (_putButton is not null) _putButton.interactable = enable;
    }
}
