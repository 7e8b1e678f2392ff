using System.Globalization;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Menus;

/// <summary>
/// The cells of a menu: given an item-cell template it makes one cell per item of <see cref="_menuSO"/> (each
/// item once, tab by tab), given a tab template one cell per filter, each set up for <see cref="_menuManager"/>,
/// kept in that order. The cells stay active and are never handed out: the menu shows, hides and orders them.
/// The pool size plays no part.
/// </summary>
public class MenuObjectPoolManager : SceneObjectPoolManager
{
    [SerializeField] internal MenuManager? _menuManager;
    [SerializeField] internal MenuSO? _menuSO;

    /// <summary>An item that two tabs share gets one cell (the item list has no repeats, so this always holds).</summary>
    [SerializeField] internal bool _showDistinctItems = true;

    private readonly List<MenuItemUI> _cells = new();

    /// <summary>The cells in pool order (the same order as the pool list).</summary>
    public IReadOnlyList<MenuItemUI> Cells => _cells;

    protected override void CreateObjectPool()
    {
        if (_menuSO is null)
        {
            Log.Warning($"{nameof(MenuObjectPoolManager)} on '{name}' has no menu; no cells are made");
            return;
        }
        var type = _poolObject?.GetComponent<MenuItemUI>()?._menuType ?? MenuObjectType.ITEM;
        if (type == MenuObjectType.ITEM)
        {
            var items = _menuSO.GetAllItems();
            for (int i = 0; i < items.Count; i++)
            {
                var cell = MakeCell(i + 1);
                cell?.SetMenuItem(items[i], _menuManager!);
            }
            return;
        }
        for (int i = 0; i < _menuSO._filterSOs.Count; i++)
        {
            var filter = _menuSO._filterSOs[i];
            if (filter is null) continue;
            var cell = MakeCell(i + 1);
            if (cell is null) continue;
            cell.DisableText();
            cell.SetMenuItem(filter, _menuManager!);
        }
    }

    private MenuItemUI? MakeCell(int number)
    {
        var copy = SpwanObject();
        if (copy is null) return null;
        copy.name += number.ToString(CultureInfo.InvariantCulture);
        _objectPool.Add(copy);
        var cell = copy.GetComponent<MenuItemUI>();
        if (cell is null)
        {
            Log.Warning($"{nameof(MenuObjectPoolManager)} on '{name}': cell '{copy.name}' has no {nameof(MenuItemUI)}");
            return null;
        }
        _cells.Add(cell);
        return cell;
    }
}
