using BistroBloom.Engine.Assets;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// A plate: an item that holds a dish's content, a list of item assets in the order they were added. It accepts
/// only the item kinds of its valid list and each at most once (callers test <see cref="CanAddItem"/>), shows the
/// matching ingredient models stacked in a fixed order and shows the sum of its items' rewards as its price.
/// Its own item asset names the plate kind.
/// </summary>
public class PlateObject : ItemObject
{
    [SerializeField] internal PlateObjectVisual? _plateVisual;

    /// <summary>The item kinds this plate accepts, in the order <see cref="AddAllValidItemsOnPlate"/> adds them.</summary>
    [SerializeField] internal List<ItemSO> _validItemSO = new();

    private readonly List<ItemSO> _itemSOList = new(8);

    /// <summary>True when the item is of an accepted kind and not yet on the plate.</summary>
    public bool CanAddItem(ItemSO itemSO) =>
        itemSO is not null && _validItemSO.Contains(itemSO) && !_itemSOList.Contains(itemSO);

    /// <summary>Puts the item on the plate without testing, shows its model and updates the price.</summary>
    public void AddItem(ItemSO itemSO)
    {
        if (itemSO is null) return;
        _itemSOList.Add(itemSO);
        _plateVisual?.AddItem(itemSO);
        CalculatePrice();
    }

    /// <summary>Takes the item off the plate; nothing when the plate does not hold it.</summary>
    public void RemoveItem(ItemSO itemSO)
    {
        if (itemSO is null || !_itemSOList.Remove(itemSO)) return;
        _plateVisual?.RemoveItem(itemSO);
        CalculatePrice();
    }

    /// <summary>The items on the plate, in the order they were added (the list itself, not a copy).</summary>
    public List<ItemSO> GetItemSOList() => _itemSOList;

    public bool HasItems() => _itemSOList.Count > 0;

    /// <summary>Empties the plate and hides every model.</summary>
    public void ResetPlate()
    {
        _itemSOList.Clear();
        _plateVisual?.ResetPlateVisual();
        CalculatePrice();
    }

    /// <summary>Adds every accepted kind in list order, without testing: a ready dish.</summary>
    public void AddAllValidItemsOnPlate()
    {
        for (int i = 0; i < _validItemSO.Count; i++) AddItem(_validItemSO[i]);
    }

    /// <summary>The valid list (not a copy).</summary>
    public List<ItemSO> GetValidItemSOList() => _validItemSO;

    private void CalculatePrice()
    {
        float sum = 0f;
        for (int i = 0; i < _itemSOList.Count; i++) sum += _itemSOList[i].rewardCost;
        if (itemPriceText is not null) itemPriceText.text = NumberFormatting.FormatKept(sum);
    }
}
