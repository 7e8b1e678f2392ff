using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Menus;

/// <summary>Makes a menu's tab cells and item cells through its two menu pools, from the two cell templates.</summary>
public class MenuObjectPooler : Component
{
    [SerializeField] internal GameObject? _menuFilterPrefab;
    [SerializeField] internal GameObject? _menuItemPrefab;
    public MenuObjectPoolManager? _menuFilterPoolManager;
    public MenuObjectPoolManager? _menuItemPoolManager;

    private static readonly List<MenuItemUI> None = new();

    /// <summary>Every tab cell, in tab order.</summary>
    public IReadOnlyList<MenuItemUI> FilterCells => _menuFilterPoolManager?.Cells ?? None;

    /// <summary>Every item cell, in pool order.</summary>
    public IReadOnlyList<MenuItemUI> ItemCells => _menuItemPoolManager?.Cells ?? None;

    /// <summary>The tab pool first, then the item pool.</summary>
    public void CreateMenuObjectPools()
    {
        if (_menuFilterPoolManager is not null && _menuFilterPrefab is not null) _menuFilterPoolManager.SetPoolObject(_menuFilterPrefab);
        else Log.Warning($"{nameof(MenuObjectPooler)} on '{name}': no tab pool or tab template");
        if (_menuItemPoolManager is not null && _menuItemPrefab is not null) _menuItemPoolManager.SetPoolObject(_menuItemPrefab);
        else Log.Warning($"{nameof(MenuObjectPooler)} on '{name}': no item pool or item template");
    }
}
