using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;

namespace BistroBloom.Game.Data;

/// <summary>One tab of a menu: a category of items in display order.</summary>
[AssetMenu("New Filter SO", "Game SOs/ New Filter SO")]
public class FilterSO : DataAsset
{
    /// <summary>A locked tab cannot be reached by swiping the menu.</summary>
    public bool _locked;

    /// <summary>The items under this tab, in display order.</summary>
    public List<ItemSO> _filterItemSOList = new();

    /// <summary>The tab's label.</summary>
    public string _filterName = "";

    public Sprite? _filterEnableIcon;

    /// <summary>The icon shown while the tab is disabled.</summary>
    public Sprite? _filterDisableIcon;

    public FilterType _filterType;
}
