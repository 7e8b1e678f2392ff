using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// Handlers of the item reward upgrades: each multiplies the reward of its item asset(s) in place, so every price
/// computed afterwards uses the new value. Applying an upgrade twice compounds; nothing is stored.
/// </summary>
public class ItemUpgrades : Component
{
    [SerializeField] internal ItemSO? _pastryItemSO;
    [SerializeField] internal ItemSO? _cupcakeItemSO;
    [SerializeField] internal ItemSO? _croissantItemSO;
    [SerializeField] internal ItemSO? _bunItemSO;
    [SerializeField] internal ItemSO? _rawPattyItemSO;
    [SerializeField] internal ItemSO? _cookedPattyItemSO;
    [SerializeField] internal ItemSO? _lettuceItemSO;
    [SerializeField] internal ItemSO? _cheeseItemSO;
    [SerializeField] internal ItemSO? _onionItemSO;
    [SerializeField] internal ItemSO? _tomatoItemSO;
    [SerializeField] internal ItemSO? _ketchupItemSO;
    [SerializeField] internal ItemSO? _mustardItemSO;

    public void UpgradePastry(float mul) => Multiply(_pastryItemSO, mul);
    public void UpgradeCupcake(float mul) => Multiply(_cupcakeItemSO, mul);
    public void UpgradeCroissant(float mul) => Multiply(_croissantItemSO, mul);
    public void UpgradeBun(float mul) => Multiply(_bunItemSO, mul);

    public void UpgradePatty(float mul)
    {
        Multiply(_rawPattyItemSO, mul);
        Multiply(_cookedPattyItemSO, mul);
    }

    public void UpgradeCheese(float mul) => Multiply(_cheeseItemSO, mul);
    public void UpgradeLettuce(float mul) => Multiply(_lettuceItemSO, mul);
    public void UpgradeOnion(float mul) => Multiply(_onionItemSO, mul);
    public void UpgradeTomato(float mul) => Multiply(_tomatoItemSO, mul);
    public void UpgradeKetchup(float mul) => Multiply(_ketchupItemSO, mul);
    public void UpgradeMustard(float mul) => Multiply(_mustardItemSO, mul);

    private static void Multiply(ItemSO? itemSO, float mul)
    {
        if (itemSO is not null) itemSO.rewardCost *= mul;
    }
}
