using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Kitchen;

/// <summary>Says which item asset an item scene object is, where its top is, and shows its price.</summary>
public class ItemObject : Component
{
    /// <summary>The item asset this object is.</summary>
    public ItemSO? itemSO;

    /// <summary>The point on top of the model, where the next ingredient of a plate stacks.</summary>
    public Transform? itemTopTF;

    [SerializeField] protected internal WorldLabel? itemPriceText;

    public ItemSO? GetItemSO => itemSO;
    public Transform? ItemTop => itemTopTF;

    /// <summary>Shows <paramref name="rewardCost"/> in the price label, in the short coin notation.</summary>
    public void PopulateReward(float rewardCost)
    {
        if (itemPriceText is null) return;
        itemPriceText.text = NumberFormatting.FormatNumber(rewardCost, itemPriceText.text);
    }

    /// <summary>Shows a price already in the short coin notation (a station formats its reward once for all its items).</summary>
    public void ShowPrice(string price)
    {
        if (itemPriceText is not null) itemPriceText.text = price;
    }
}
