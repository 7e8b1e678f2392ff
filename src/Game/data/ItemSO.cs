using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Data;

/// <summary>
/// One item: an ingredient, a cooked ingredient or a dish. Shared by every scene; run-time changes (the unlock
/// state, reward upgrades) last for the run and are never written back. Items are compared by identity.
/// </summary>
[AssetMenu("New Item SO", "Game SOs/ New Item SO")]
public class ItemSO : DataAsset
{
    /// <summary>Display name, and the item's identity in stored data (the unlocked-ingredients record keeps names).</summary>
    public string itemName = "";

    /// <summary>Whether the item may be used. The editor sets the starting state; the order generator restores it.</summary>
    public bool itemUnlocked;

    /// <summary>Coins to unlock the item.</summary>
    public float unlockCost;

    /// <summary>Coins the item adds to the reward of an order that holds it.</summary>
    public float rewardCost;

    /// <summary>Template copied to show the item in the world.</summary>
    public GameObject? itemPrefab;

    /// <summary>The item's icon in menus.</summary>
    public Sprite? itemIcon;
}
