using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Upgrades;

/// <summary>
/// The kitchen upgrade shop of one restaurant: a scrolling grid of one-time purchases, one card per entry of the
/// restaurant's <see cref="KitchenUpgradesSO"/>, in asset order. The upgrades not yet bought are kept in the settings
/// store under the asset's name; a card is offered while its upgrade is in that list and can act now (see
/// <see cref="KitchenUpgradeTarget"/>), so bought cards stay hidden across runs. The list object itself is handed to
/// the level manager, which removes each bought upgrade from it.
/// While the shop is open its cards never move: a bought card stays in its row, greyed, and what changed is laid
/// out when the shop closes (or opens again), so a quick second tap cannot land on the card that would have moved
/// under the finger. Each opening lists the cards the coins cover first, then the rest, cheapest first.
/// Lifecycle: Start loads (or creates and saves) the list, hands it over, makes the cards, sizes the grid and asks
/// for the balance to be announced; every balance announcement then refreshes which cards are offered and affordable.
/// </summary>
public class KitchenUpgradesManager : Component
{
    [SerializeField] internal GameObject? _panelGO;
    [SerializeField] internal GameSettings? gameSettings;
    [SerializeField] internal TutorialConfig? tutorialConfig;

    /// <summary>Raised once, in the tutorial, the first time a card is affordable.</summary>
    [SerializeField] internal VoidEvent? _showKitchenUpgradesPromptEvent;

    /// <summary>The content of the scrolling list; a grid with a fixed column count lays the cards out.</summary>
    [SerializeField] internal Transform? _kitchenUpgradesParentTF;

    [SerializeField] internal GameObject? _kitchenUpgradeUIPrefab;

    /// <summary>A pointer at the first card (a <see cref="TutorialIndicator"/>), shown once.</summary>
    [SerializeField] internal GameObject? _kitchenUpgradeUIPromptGO;

    [SerializeField] internal GameObject? _allUpgradesBoughtTextGO;

    /// <summary>Raised at start, once the cards exist, so that the balance is announced again.</summary>
    [SerializeField] internal VoidEvent? UpdateCoinsEvent;

    /// <summary>Raised with true when the shop opens and false when it closes (the lobby camera does not pan behind it).</summary>
    [SerializeField] internal BoolEvent? KitchenUpgradesEnabledEvent;

    /// <summary>Raised at every balance announcement: whether some shown card is affordable.</summary>
    [SerializeField] internal BoolEvent? EnableKitchenUpgradesAvailableUIEvent;

    /// <summary>Raised at start with the stored list of upgrades not yet bought (the list object itself).</summary>
    [SerializeField] internal ObjectEvent? RegisterKitchenUpgradesForRenovation;

    /// <summary>Raised with the bought card's upgrade data (the asset's object) when the card is taken away.</summary>
    [SerializeField] internal ObjectEvent? UpdateBoughtKitchenUpgrade;

    [SerializeField] internal KitchenUpgradesSO? _kitchenUpgradeSO;

    /// <summary>The upgrades not yet bought; replaced at start by the stored or a new record.</summary>
    [SerializeField] internal StoredKitchenUprades storedKitchenUprades = new();

    /// <summary>One card per asset entry, in asset order: card i belongs to entry i.</summary>
    [SerializeField] internal List<KitchenUpgradeUI> _kitchenUpgradeUIs = new();

    /// <summary>The stations the upgrades act on; an upgrade without an entry here can always act.</summary>
    [SerializeField] internal List<KitchenUpgradeTarget> _upgradeTargets = new();

    // The target of card i, looked up once when the cards are made.
    private readonly List<KitchenUpgradeTarget?> _cardTargets = new();

    private float _currCoins;

    public IReadOnlyList<KitchenUpgradeUI> KitchenUpgradeUIs => _kitchenUpgradeUIs;
    public StoredKitchenUprades StoredKitchenUprades => storedKitchenUprades;
    public float CurrentCoins => _currCoins;

    private List<KitchenUpgrade>? Entries => _kitchenUpgradeSO?._kitchenUpgrades;

    private bool TutorialOn => gameSettings is not null && gameSettings._tutorialOn;

    protected override void Start()
    {
        if (_kitchenUpgradeSO is null)
        {
            Log.Warning($"{nameof(KitchenUpgradesManager)} on '{name}': no kitchen upgrades asset; the shop stays empty");
            return;
        }

        LoadOrCreateStoredUpgrades();
        RegisterKitchenUpgradesForRenovation?.Raise(storedKitchenUprades.kitchenUpgrades);
        CreateCards();
        RefreshOffers();
        // A restaurant whose upgrades were all bought in an earlier run opens on the label, not on an empty list.
        LayOutOffers();
        StartCoroutine(UpdateContentHeight());
        UpdateCoinsEvent?.Raise();
    }

    private void LoadOrCreateStoredUpgrades()
    {
        string key = _kitchenUpgradeSO!._name;
        StoredKitchenUprades? stored = null;
        if (Settings.HasKey(key))
        {
            stored = Serializer.Load<StoredKitchenUprades>(Settings, Log, key);
            // An unreadable record cannot say what was bought; the shop starts over rather than stay broken.
            if (stored?.kitchenUpgrades is null)
            {
                Log.Warning($"{nameof(KitchenUpgradesManager)}: the stored kitchen upgrades \"{key}\" are unreadable; every upgrade is offered again");
                stored = null;
            }
        }
        if (stored is null)
        {
            stored = new StoredKitchenUprades(Entries ?? new List<KitchenUpgrade>());
            Serializer.Save(Settings, key, stored);
        }
        else if (MatchToShop(stored.kitchenUpgrades, Entries))
        {
            Serializer.Save(Settings, key, stored);
        }
        storedKitchenUprades = stored;
    }

    /// <summary>
    /// Brings a list saved by an earlier version of the shop up to date, in place: a saved upgrade that no card
    /// equals any more but whose title a card still has (its text or numbers were changed since) is that card's
    /// upgrade, still not bought, and takes the card's values; a saved upgrade no card has any more (an upgrade taken
    /// out of the shop) is dropped. Entries that equal a card are kept as they are. True when the list changed.
    /// </summary>
    internal static bool MatchToShop(List<UpgradeData> saved, List<KitchenUpgrade>? entries)
    {
        if (entries is null) return false;
        bool changed = false;
        for (int i = saved.Count - 1; i >= 0; i--)
        {
            var data = saved[i];
            if (data is null || IndexOfEqual(entries, data) >= 0) continue;
            int renamed = -1;
            for (int e = 0; e < entries.Count && renamed < 0; e++)
            {
                var current = entries[e]?._upgradeData;
                // The card's own upgrade must not be in the list already, or it would be offered twice.
                if (current is not null && current._upgradeName == data._upgradeName && saved.IndexOf(current) < 0) renamed = e;
            }
            if (renamed >= 0)
            {
                var current = entries[renamed]._upgradeData!;
                saved[i] = new UpgradeData(current._upgradeName, current._upgradeBrief, current._upgradeMultiplier, current._upgradeCost);
            }
            else
            {
                saved.RemoveAt(i);
            }
            changed = true;
        }
        return changed;
    }

    private static int IndexOfEqual(List<KitchenUpgrade> entries, UpgradeData data)
    {
        for (int e = 0; e < entries.Count; e++)
            if (data.Equals(entries[e]?._upgradeData)) return e;
        return -1;
    }

    private void CreateCards()
    {
        var entries = Entries;
        if (entries is null || entries.Count == 0) return;
        if (_kitchenUpgradeUIPrefab is null || _kitchenUpgradesParentTF is null)
        {
            Log.Error($"{nameof(KitchenUpgradesManager)} on '{name}': the card template or the list content is not set; no cards are shown");
            return;
        }

        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry?._upgradeData is null)
                Log.Warning($"{nameof(KitchenUpgradesManager)}: kitchen upgrade {i} of '{_kitchenUpgradeSO}' has no upgrade data; its card stays hidden");
            else if (entry._upgradeEvent is null)
                Log.Warning($"{nameof(KitchenUpgradesManager)}: kitchen upgrade \"{entry.UpgradeName}\" has no upgrade channel; buying it does nothing");

            var cardGO = Instantiate(_kitchenUpgradeUIPrefab, _kitchenUpgradesParentTF);
            var card = cardGO.GetComponent<KitchenUpgradeUI>();
            if (card is null)
            {
                Log.Error($"{nameof(KitchenUpgradesManager)} on '{name}': the card template has no {nameof(KitchenUpgradeUI)}; no cards are shown");
                Destroy(cardGO);
                return;
            }
            card.Init(entry!, this);
            card._forSale = IsForSale(entry);
            _kitchenUpgradeUIs.Add(card);
            _cardTargets.Add(TargetOf(entry));
            cardGO.SetActive(false);
        }
    }

    private KitchenUpgradeTarget? TargetOf(KitchenUpgrade? entry)
    {
        if (entry is null) return null;
        foreach (var target in _upgradeTargets)
            if (target is not null && ReferenceEquals(target._upgrade, entry)) return target;
        return null;
    }

    /// <summary>True while the shop is open on the screen: its cards must not move then.</summary>
    public bool ShopOpen => _panelGO is { activeInHierarchy: true };

    // Which cards are offered now: for sale, not bought, and their station ready for them.
    // The cards in listing order (indices into the card list), kept between openings so that sorting allocates nothing.
    private readonly List<int> _listing = new();

    /// <summary>
    /// Orders the cards in the list: those the coins cover first, then the others, each group cheapest first (ties
    /// in the shop's own order). Never while the shop is open.
    /// </summary>
    private void SortCards()
    {
        if (ShopOpen || _kitchenUpgradesParentTF is null) return;
        _listing.Clear();
        for (int i = 0; i < _kitchenUpgradeUIs.Count; i++)
        {
            if (_kitchenUpgradeUIs[i] is null) continue;
            // Insertion sort: a shop holds a dozen or two cards.
            int at = _listing.Count;
            while (at > 0 && ListsBefore(i, _listing[at - 1])) at--;
            _listing.Insert(at, i);
        }
        for (int k = 0; k < _listing.Count; k++)
        {
            var t = _kitchenUpgradeUIs[_listing[k]].transform;
            if (t.parent == _kitchenUpgradesParentTF && t.GetSiblingIndex() != k) t.SetSiblingIndex(k);
        }
    }

    // Whether card a is listed before card b (a comes later in the shop's order).
    private bool ListsBefore(int a, int b)
    {
        bool affordableA = Offered(a) && CostOf(a) <= _currCoins;
        bool affordableB = Offered(b) && CostOf(b) <= _currCoins;
        if (affordableA != affordableB) return affordableA;
        return CostOf(a) < CostOf(b);
    }

    /// <summary>The cards shown, top to bottom.</summary>
    public IEnumerable<KitchenUpgradeUI> ListedCards()
    {
        if (_kitchenUpgradesParentTF is null) yield break;
        for (int i = 0; i < _kitchenUpgradesParentTF.childCount; i++)
        {
            var go = _kitchenUpgradesParentTF.GetChild(i).gameObject;
            if (go.activeSelf && go.GetComponent<KitchenUpgradeUI>() is { } card) yield return card;
        }
    }

    private void RefreshOffers()
    {
        for (int i = 0; i < _kitchenUpgradeUIs.Count; i++)
        {
            var card = _kitchenUpgradeUIs[i];
            if (card is null) continue;
            var target = i < _cardTargets.Count ? _cardTargets[i] : null;
            card._offered = card._forSale && !card.Bought && (target is null || target.CanActNow);
        }
    }

    // Shows exactly the offered cards (never while the shop is open) and the all-bought label once nothing is left.
    private void LayOutOffers()
    {
        if (ShopOpen) return;
        bool moved = false;
        foreach (var card in _kitchenUpgradeUIs)
        {
            if (card is null || card.gameObject.activeSelf == card.Offered) continue;
            card.gameObject.SetActive(card.Offered);
            moved = true;
        }
        if (moved && gameObject.activeInHierarchy) StartCoroutine(UpdateContentHeight());
        if (storedKitchenUprades.kitchenUpgrades.Count == 0) _allUpgradesBoughtTextGO?.SetActive(true);
    }

    // For sale while the stored list holds an equal upgrade.
    private bool IsForSale(KitchenUpgrade? entry)
    {
        var data = entry?._upgradeData;
        return data is not null && storedKitchenUprades.kitchenUpgrades.IndexOf(data) >= 0;
    }

    // Sized after the frame's layout: one cell height more than the rows need.
    private IEnumerator UpdateContentHeight()
    {
        yield return WaitForEndOfFrame.Instance;
        var content = _kitchenUpgradesParentTF as RectTransform;
        var grid = _kitchenUpgradesParentTF?.GetComponent<GridLayoutGroup>();
        if (content is null || grid is null) yield break;

        int columns = Math.Max(1, grid.constraintCount);
        int rows = (int)MathF.Ceiling(GetActiveChildCount(content) / columns);
        float height = grid.cellSize.Y * (rows + 1) + grid.spacing.Y * rows;
        content.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    /// <summary>The number of direct children of <paramref name="parent"/> that are active themselves.</summary>
    protected float GetActiveChildCount(Transform parent)
    {
        if (parent is null) return 0f;
        int count = 0;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).gameObject.activeSelf) count++;
        return count;
    }

    /// <summary>Handler of the balance announcement: flags whether some shown card is affordable and refreshes the cards.</summary>
    public void CoinsUpdated(float coins)
    {
        _currCoins = coins;
        var entries = Entries;
        if (entries is null || entries.Count == 0 || _kitchenUpgradeUIs.Count == 0) return;

        // A purchase elsewhere (a station unlocked, tables bought) may change what the shop can offer.
        RefreshOffers();
        LayOutOffers();

        bool affordable = false;
        int count = Math.Min(entries.Count, _kitchenUpgradeUIs.Count);
        for (int i = 0; i < count; i++)
        {
            if (!Offered(i) || !(CostOf(i) <= _currCoins)) continue;
            affordable = true;
            ShowKitchenUpgradesPromptOnce();
            break;
        }

        EnableKitchenUpgradesAvailableUIEvent?.Raise(affordable);
        CheckUpgrades();
    }

    private void ShowKitchenUpgradesPromptOnce()
    {
        if (!TutorialOn || tutorialConfig is null || tutorialConfig._kitchenUpgradesPromptShown) return;
        if (LevelManager._gamePhase == GamePhase.ARCADE_PHASE || !gameSettings!._standardStationUnlocked) return;
        tutorialConfig._kitchenUpgradesPromptShown = true;
        _showKitchenUpgradesPromptEvent?.Raise();
        tutorialConfig.SaveConfig(Settings);
    }

    // Shown cards only: a hidden card keeps whatever state it had. A shown card that is no longer offered (bought
    // while the shop is open) stays greyed.
    private void CheckUpgrades()
    {
        var entries = Entries;
        if (entries is null) return;
        int count = Math.Min(entries.Count, _kitchenUpgradeUIs.Count);
        for (int i = 0; i < count; i++)
            if (_kitchenUpgradeUIs[i] is { } card && card.gameObject.activeSelf)
                card.EnableUpgradesButton(card.Offered && CostOf(i) <= _currCoins);
    }

    private bool Offered(int i) => _kitchenUpgradeUIs[i] is { } card && card.Offered;

    private float CostOf(int i) => Entries![i]?.UpgradeCost ?? 0f;

    /// <summary>
    /// Handler of the cards' removal channel: takes a bought card off the shop for good (hidden at once while the
    /// shop is closed, when it closes otherwise), announces the bought upgrade (the level manager removes it from the
    /// shared stored list) and saves the list. Objects that are not one of this shop's cards for sale are ignored.
    /// </summary>
    public void RemoveUpgradeUI(GameObject kitchenUpgradeUIGO)
    {
        var card = kitchenUpgradeUIGO?.GetComponent<KitchenUpgradeUI>();
        if (card is null || !_kitchenUpgradeUIs.Contains(card)) return;
        // A card already taken away must not take a second equal upgrade off the list.
        if (!card._forSale) return;
        card._forSale = false;

        var list = storedKitchenUprades.kitchenUpgrades;
        var data = card._kitchenUpgrade?._upgradeData;
        int before = list.Count;
        if (data is not null) UpdateBoughtKitchenUpgrade?.Raise(data);
        // The level manager normally does the removal on the shared list; without it the purchase would be
        // forgotten at the next start.
        if (data is not null && list.Count == before)
        {
            int index = list.IndexOf(data);
            if (index >= 0) list.RemoveAt(index);
        }

        if (_kitchenUpgradeSO is not null) Serializer.Save(Settings, _kitchenUpgradeSO._name, storedKitchenUprades);
        RefreshOffers();
        LayOutOffers();
        CheckUpgrades();
    }

    /// <summary>Opens the shop (the kitchen upgrades button) and, once in the tutorial, points at the first card.</summary>
    public void EnableKitchenUpgradesUI()
    {
        RefreshOffers();
        LayOutOffers();
        SortCards();
        _panelGO?.SetActive(true);
        KitchenUpgradesEnabledEvent?.Raise(true);
        CheckUpgrades();

        if (TutorialOn && tutorialConfig is { _kitchenUpgradesPromptShown: true, _kitchenUpgradeUIPromptShown: false })
        {
            tutorialConfig._kitchenUpgradeUIPromptShown = true;
            tutorialConfig.SaveConfig(Settings);
            if (_kitchenUpgradeUIPromptGO is not null)
            {
                _kitchenUpgradeUIPromptGO.SetActive(true);
                _kitchenUpgradeUIPromptGO.GetComponent<TutorialIndicator>()?.AnimateIndicator();
            }
        }
        else
        {
            _kitchenUpgradeUIPromptGO?.SetActive(false);
        }
    }

    /// <summary>Hides the pointer at the first card.</summary>
    public void DisableKitchenUpgradeUIPrompt() => _kitchenUpgradeUIPromptGO?.SetActive(false);

    /// <summary>Closes the shop; the cards bought meanwhile leave the list now.</summary>
    public void DisableKitchenUpgradesPanel()
    {
        _panelGO?.SetActive(false);
        KitchenUpgradesEnabledEvent?.Raise(false);
        RefreshOffers();
        LayOutOffers();
    }

    /// <summary>Renovation: forgets what was bought in this restaurant.</summary>
    public void ClearKitchenUpgrades()
    {
        if (_kitchenUpgradeSO is null)
        {
            Log.Warning($"{nameof(KitchenUpgradesManager)} on '{name}': no kitchen upgrades asset; nothing to clear");
            return;
        }
        Settings.DeleteKey(_kitchenUpgradeSO._name);
    }
}
