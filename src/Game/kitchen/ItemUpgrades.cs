using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// Handlers of the item reward upgrades: each multiplies the reward of its item asset(s) in place, so every price
/// computed afterwards uses the new value; applying an upgrade twice compounds.
/// The bought multipliers are kept in the settings store, one per item, and applied again to the items' base rewards
/// before the first frame, so a reward upgrade outlasts a restart of the app as the shop's bought card does;
/// renovating clears them with the rest of the restaurant's progress.
/// Lifecycle: Start sets every item's reward to its base reward times its stored multiplier.
/// </summary>
public class ItemUpgrades : Component
{
    internal const string REWARD_UPGRADE_KEY = "ItemRewardUpgrade";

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

    /// <summary>
    /// The rewards the items start with, in the order of the item fields above. The assets are shared by every
    /// restaurant of a run, so the rewards are set from these rather than multiplied again at each start. None
    /// given: nothing is restored.
    /// </summary>
    [SerializeField] internal float[] _baseRewards = Array.Empty<float>();

    protected override void Start()
    {
        var items = Items();
        if (_baseRewards.Length == 0) return;
        if (_baseRewards.Length != items.Length)
        {
            Log.Warning($"{nameof(ItemUpgrades)} on '{name}': {_baseRewards.Length} base rewards for {items.Length} items; stored reward upgrades are not applied");
            return;
        }
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is null) continue;
            item.rewardCost = _baseRewards[i] * Settings.GetFloat(KeyOf(item), 1f);
        }
    }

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

    /// <summary>Renovation: the next restaurant's items start from their base rewards.</summary>
    public void ClearItemUpgrades()
    {
        var items = Items();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is null) continue;
            Settings.DeleteKey(KeyOf(item));
            if (i < _baseRewards.Length) item.rewardCost = _baseRewards[i];
        }
    }

    private void Multiply(ItemSO? itemSO, float mul)
    {
        if (itemSO is null) return;
        itemSO.rewardCost *= mul;
        string key = KeyOf(itemSO);
        Settings.SetFloat(key, Settings.GetFloat(key, 1f) * mul);
    }

    private static string KeyOf(ItemSO item) => REWARD_UPGRADE_KEY + item.itemName;

    /// <summary>The item fields, in declaration order.</summary>
    internal ItemSO?[] Items() => new[]
    {
        _pastryItemSO, _cupcakeItemSO, _croissantItemSO, _bunItemSO, _rawPattyItemSO, _cookedPattyItemSO,
        _lettuceItemSO, _cheeseItemSO, _onionItemSO, _tomatoItemSO, _ketchupItemSO, _mustardItemSO,
    };
}
