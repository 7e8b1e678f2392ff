namespace BistroBloom.Game.Data;

public partial class IngredientsConfig
{
    /// <summary>The unlocked names in unlock order (the record's own list).</summary>
    public List<string> UnlockedItems => _unlockedItems;

    /// <summary>Records the item's name at the end, unless it is already recorded.</summary>
    public void UnlockItem(ItemSO itemSO)
    {
        if (itemSO is null) return;
        _unlockedItems ??= new List<string>();
        if (_unlockedItems.Contains(itemSO.itemName)) return;
        _unlockedItems.Add(itemSO.itemName);
    }
}
