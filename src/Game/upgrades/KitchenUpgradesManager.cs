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
/// store under the asset's name; a card is shown while its upgrade is in that list, so bought cards stay hidden
/// across runs. The list object itself is handed to the level manager, which removes each bought upgrade from it.
/// Lifecycle: Start loads (or creates and saves) the list, hands it over, makes the cards, sizes the grid and asks
/// for the balance to be announced; every balance announcement then refreshes which cards are affordable.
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
        // A restaurant whose upgrades were all bought in an earlier run opens on the label, not on an empty list.
        if (storedKitchenUprades.kitchenUpgrades.Count == 0) _allUpgradesBoughtTextGO?.SetActive(true);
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
        storedKitchenUprades = stored;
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
            _kitchenUpgradeUIs.Add(card);
            cardGO.SetActive(false);
            if (IsForSale(entry)) cardGO.SetActive(true);
        }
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

        bool affordable = false;
        int count = Math.Min(entries.Count, _kitchenUpgradeUIs.Count);
        for (int i = 0; i < count; i++)
        {
            if (!Shown(i) || !(CostOf(i) <= _currCoins)) continue;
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

    // Shown cards only: a hidden card keeps whatever state it had.
    private void CheckUpgrades()
    {
        var entries = Entries;
        if (entries is null) return;
        int count = Math.Min(entries.Count, _kitchenUpgradeUIs.Count);
        for (int i = 0; i < count; i++)
            if (Shown(i)) _kitchenUpgradeUIs[i].EnableUpgradesButton(CostOf(i) <= _currCoins);
    }

    private bool Shown(int i) => _kitchenUpgradeUIs[i] is { } card && card.gameObject.activeSelf;

    private float CostOf(int i) => Entries![i]?.UpgradeCost ?? 0f;

    /// <summary>
    /// Handler of the cards' removal channel: hides a bought card for good, announces the bought upgrade (the level
    /// manager removes it from the shared stored list) and saves the list. Objects that are not one of this shop's
    /// shown cards are ignored.
    /// </summary>
    public void RemoveUpgradeUI(GameObject kitchenUpgradeUIGO)
    {
        var card = kitchenUpgradeUIGO?.GetComponent<KitchenUpgradeUI>();
        if (card is null || !_kitchenUpgradeUIs.Contains(card)) return;
        // A card already taken away must not take a second equal upgrade off the list.
        if (!card.gameObject.activeSelf) return;

        card.gameObject.SetActive(false);
        StartCoroutine(UpdateContentHeight());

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
        if (list.Count == 0) _allUpgradesBoughtTextGO?.SetActive(true);
    }

    /// <summary>Opens the shop (the kitchen upgrades button) and, once in the tutorial, points at the first card.</summary>
    public void EnableKitchenUpgradesUI()
    {
        _panelGO?.SetActive(true);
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

    /// <summary>Closes the shop.</summary>
    public void DisableKitchenUpgradesPanel() => _panelGO?.SetActive(false);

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
