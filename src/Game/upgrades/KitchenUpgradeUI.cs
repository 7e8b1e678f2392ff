using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Upgrades;

/// <summary>
/// One card of the kitchen upgrade shop: title, description, icon and price of its upgrade, and the buy button
/// (the scene binds its click to <see cref="Upgrade"/>). The manager makes the card from its template, fills it
/// with <see cref="Init"/> and says whether it is affordable; buying charges the price, raises the upgrade's
/// channel and, a moment later, asks the manager to take the card away for good.
/// </summary>
public class KitchenUpgradeUI : Component
{
    private const float REMOVE_DELAY = 0.1f;
    private const string BOUGHT_TEXT = "Bought";

    [SerializeField] internal Text? _titleText;
    [SerializeField] internal Text? _breifText;
    [SerializeField] internal Text? _costText;
    [SerializeField] internal Image? _iconImage;
    [SerializeField] internal Button? _upgradeButton;

    /// <summary>The coin beside the price; hidden once the card is bought, when the price says so instead.</summary>
    [SerializeField] internal GameObject? _coinIconGO;

    /// <summary>Raised with this card's object 0.1 s after a purchase.</summary>
    public SceneObjectEvent? RemoveUpgradeUIEvent;

    /// <summary>Raised with the price at a purchase.</summary>
    public FloatEvent? DeductCoinsEvent;

    [SerializeField] internal Color _upgradableTextColor = Color.White;
    [SerializeField] internal Color _nonUpgradableTextColor = Color.Gray;
    [SerializeField] internal Sprite? _upgradableButtonImage;
    [SerializeField] internal Sprite? _nonUpgradableButtonImage;

    /// <summary>The shop entry shown on this card (set by <see cref="Init"/>).</summary>
    public KitchenUpgrade? _kitchenUpgrade;

    private KitchenUpgradesManager? _manager;

    // Set by a purchase: a second tap must not buy it again, and the card is never offered again.
    private bool _bought;

    // Kept by the manager: the upgrade is in the stored list of upgrades not yet bought.
    internal bool _forSale;

    // Kept by the manager: for sale, not bought, and able to act now (its station is ready for it).
    internal bool _offered;

    public KitchenUpgradesManager? Manager => _manager;

    /// <summary>True once the card's upgrade has been bought.</summary>
    public bool Bought => _bought;

    /// <summary>True while the shop offers this card: its button can be pressed once the coins suffice.</summary>
    public bool Offered => _offered && !_bought;

    /// <summary>Fills the card with the entry's title, description, formatted price and icon.</summary>
    public void Init(KitchenUpgrade kitchenUpgrade, KitchenUpgradesManager manager)
    {
        _kitchenUpgrade = kitchenUpgrade;
        _manager = manager;
        if (kitchenUpgrade is null) return;
        if (_titleText is not null) _titleText.text = kitchenUpgrade.UpgradeName;
        if (_breifText is not null) _breifText.text = kitchenUpgrade.UpgradeBrief;
        if (_costText is not null) _costText.text = NumberFormatting.FormatNumber(kitchenUpgrade.UpgradeCost);
        if (_iconImage is not null) _iconImage.sprite = kitchenUpgrade._upgradeIcon;
    }

    /// <summary>Shows the card as affordable or not: the button's interactable flag, its image and the price colour.</summary>
    public void EnableUpgradesButton(bool enable)
    {
        if (_upgradeButton is not null)
        {
            _upgradeButton.interactable = enable && !_bought;
            var image = _upgradeButton.TargetGraphic as Image ?? _upgradeButton.GetComponent<Image>();
            if (image is not null) image.sprite = enable ? _upgradableButtonImage : _nonUpgradableButtonImage;
        }
        if (_costText is not null) _costText.color = enable ? _upgradableTextColor : _nonUpgradableTextColor;
    }

    /// <summary>
    /// Buys the upgrade: charges its price, hides the shop's card pointer and raises the upgrade's channel with its
    /// multiplier; the card is taken away 0.1 s later. The button is interactable only while the price is
    /// affordable, so the balance is not tested here.
    /// </summary>
    public void Upgrade()
    {
        var upgrade = _kitchenUpgrade;
        if (upgrade is null)
        {
            Log.Warning($"{nameof(KitchenUpgradeUI)} on '{name}': bought before it was filled; nothing happens");
            return;
        }
        // A card the shop does not offer (bought, or waiting for its station) buys nothing.
        if (_bought || (_manager is not null && !_offered)) return;
        _bought = true;
        if (_upgradeButton is not null) _upgradeButton.interactable = false;
        // The card keeps its row while the shop stays open: it says what became of it.
        if (_costText is not null) _costText.text = BOUGHT_TEXT;
        _coinIconGO?.SetActive(false);

        // The delay runs on the manager when there is one, so that closing the shop in that moment (which
        // deactivates this card) cannot lose the removal of a card already paid for.
        var host = (Component?)_manager ?? this;
        host.StartCoroutine(RemoveLater());
        DeductCoinsEvent?.Raise(upgrade.UpgradeCost);
        _manager?.DisableKitchenUpgradeUIPrompt();
        upgrade._upgradeEvent?.Raise(upgrade.UpgradeMultiplier);
    }

    private IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(REMOVE_DELAY);
        // Without a removal channel that anyone follows, a bought card would come back at the next start.
        if (RemoveUpgradeUIEvent is { Listeners.Count: > 0 }) RemoveUpgradeUIEvent.Raise(gameObject);
        else _manager?.RemoveUpgradeUI(gameObject);
    }
}
