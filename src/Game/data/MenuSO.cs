using BistroBloom.Engine.Assets;

namespace BistroBloom.Game.Data;

/// <summary>A menu: its tabs in display order, and the item lookups the menus use.</summary>
[AssetMenu("New Menu SO", "Game SOs/ New Menu SO")]
public class MenuSO : DataAsset
{
    public List<FilterSO> _filterSOs = new();

    /// <summary>A new list of every item of the menu once, in order of first appearance (tab by tab).</summary>
    public List<ItemSO> GetAllItems()
    {
        var result = new List<ItemSO>();
        foreach (var filter in _filterSOs)
        {
            if (filter?._filterItemSOList is null) continue;
            AppendDistinct(result, filter._filterItemSOList);
        }
        return result;
    }

    /// <summary>The first tab that holds <paramref name="itemSO"/> (same asset), or null.</summary>
    public FilterSO? GetFilterForItem(ItemSO itemSO)
    {
        foreach (var filter in _filterSOs)
        {
            if (filter?._filterItemSOList is null) continue;
            if (ContainsSame(filter._filterItemSOList, itemSO)) return filter;
        }
        return null;
    }

    /// <summary>
    /// A new list of the items of the first tab of <paramref name="filterType"/>, each once; later tabs of the same
    /// category add nothing. Empty when no tab has that category.
    /// </summary>
    public List<ItemSO> GetItemsForFilter(FilterType filterType)
    {
        var result = new List<ItemSO>();
        foreach (var filter in _filterSOs)
        {
            if (filter is null || filter._filterType != filterType) continue;
            if (filter._filterItemSOList is not null) AppendDistinct(result, filter._filterItemSOList);
            return result;
        }
        return result;
    }

    private static void AppendDistinct(List<ItemSO> result, List<ItemSO> items)
    {
        foreach (var item in items)
            if (item is not null && !ContainsSame(result, item)) result.Add(item);
    }

    // Items are compared by identity, never by name.
    private static bool ContainsSame(List<ItemSO> list, ItemSO item)
    {
        foreach (var other in list)
            if (ReferenceEquals(other, item)) return true;
        return false;
    }
}
