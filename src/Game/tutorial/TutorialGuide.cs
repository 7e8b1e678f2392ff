using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Game.Tutorial;

/// <summary>
/// The tutorial's hints between its prompts, for the whole first restaurant: whenever no prompt is up, it works out
/// the one thing a new player does next and, once that has stayed the same for a moment (<see cref="_hintDelay"/>),
/// points at it with the tutorial's pointer. In the lobby that is the screen's one button (OPEN, COLLECT), a crate
/// to unpack, then the cheapest purchase the coins cover (a station's panel button and its purchase button, the
/// kitchen, a card of the upgrade shop, the renovation), the first round's TAKE ORDERS, or the close button of a
/// panel that has nothing to buy. In the round it is the next item of the guest's order on the menu, then CONFIRM;
/// in the kitchen the place to walk to (the pantry, the stove, the hot plate, the delivery counter, the bin) and,
/// in the pantry and at the hot plate, the item or the button to take. With nothing worth doing it shows nothing:
/// the coins grow on their own.
/// Lifecycle: Update decides every frame (nothing allocated) while the tutorial is on.
/// </summary>
public class TutorialGuide : Component
{
    /// <summary>One station with the parts of its panels a hint points at.</summary>
    [Serializable]
    public sealed class StationButtons
    {
        public StationHandler? station;
        public StationUI? ui;
        public Button? upgradeClose;
        public Button? unlockClose;

        /// <summary>The words at its lobby button: while it is for sale, once it sells, and at a crate of its units.</summary>
        public string? unlockCaption, upgradeCaption, unpackCaption;
    }

    /// <summary>A screen that covers the game with one thing to press (the opening card, the receipt, the welcome-back card).</summary>
    [Serializable]
    public sealed class OneButtonScreen
    {
        public GameObject? panel;
        public Button? button;
        public string? caption;
    }

    /// <summary>The words of the hints, one for each kind of step (the station's own are with its buttons).</summary>
    [Serializable]
    public sealed class Captions
    {
        // the lobby
        public string? renovate, renovateNow, renovateLater, shopCard, shopClose, buyKitchen, openKitchen, upgrades;
        public string? upgradeNow, upgradeLater, unlockNow, unlockLater, takeOrders, unpackWaiter;
        // the round's menus
        public string? takeBack, unlockItem, pickItem, confirmOrder, pantryItem, pantryTake;
        // the kitchen
        public string? bin, deliver, plateBack, pickPlate, walkToPlate, takeFromStove, stoveAgain, onPlate, cook, toPantry, stepBack;
    }

    [SerializeField] internal TutorialUI? _tutorial;
    [SerializeField] internal GameSettings? gameSettings;
    [SerializeField] internal TutorialConfig? tutorialConfig;

    /// <summary>Seconds a hint's aim must stay the same before the pointer shows.</summary>
    [SerializeField] internal float _hintDelay = 1f;

    /// <summary>Screens under which nothing is pointed at (loading, settings).</summary>
    [SerializeField] internal List<GameObject> _covers = new();

    [SerializeField] internal Captions _captions = new();

    [SerializeField] internal List<OneButtonScreen> _screens = new();
    [SerializeField] internal List<StationButtons> _stations = new();

    /// <summary>The staff: a hired waiter comes in a crate to unpack too.</summary>
    [SerializeField] internal Employees.EmployeeManagement? _staff;

    [SerializeField] internal KitchenUnlockManager? _kitchenUnlock;
    [SerializeField] internal Button? _kitchenPanelButton;

    [SerializeField] internal KitchenUpgradesManager? _upgrades;
    [SerializeField] internal Button? _upgradesButton;
    [SerializeField] internal Button? _upgradesCloseButton;

    /// <summary>The shop's scrolling area: a hint only points at a card shown in it.</summary>
    [SerializeField] internal RectTransform? _upgradesViewport;

    [SerializeField] internal ArcadeStartUI? _arcadeStart;

    [SerializeField] internal RenovateUI? _renovate;
    [SerializeField] internal Button? _renovateButton;
    [SerializeField] internal Button? _renovateCloseButton;

    [SerializeField] internal OrderTakingMenuManager? _orderTakingMenu;
    [SerializeField] internal InventoryMenuManager? _inventoryMenu;
    [SerializeField] internal PlayerController? _chef;
    [SerializeField] internal OrderGeneration? _orderGeneration;
    [SerializeField] internal StationHandler? _stoveStation;
    [SerializeField] internal StationHandler? _hotPlateStation;
    [SerializeField] internal StationHandler? _deliveryStation;
    [SerializeField] internal HotPlateUI? _hotPlateUI;

    /// <summary>Where the chef stands to use each kitchen object (points on the floor).</summary>
    [SerializeField] internal Transform? _pantrySpot;
    [SerializeField] internal Transform? _stoveSpot;
    [SerializeField] internal Transform? _hotPlatePutSpot;
    [SerializeField] internal Transform? _hotPlatePickSpot;
    [SerializeField] internal Transform? _deliverySpot;
    [SerializeField] internal Transform? _trashSpot;

    /// <summary>The middle of the kitchen: where the chef steps back to before trying the counter again.</summary>
    [SerializeField] internal Transform? _kitchenMiddleSpot;

    /// <summary>What an item of an order is taken out of the pantry as (a cooked patty is fetched raw).</summary>
    [SerializeField] internal RawProcessedItemPair[] _rawProcessedItemSOPairs = Array.Empty<RawProcessedItemPair>();

    /// <summary>Items the stove spoils (a burnt patty): they go in the bin.</summary>
    [SerializeField] internal List<ItemSO> _wasteItems = new();

    // ----- run time -----
    [NonSerialized] private Transform? _aim;
    [NonSerialized] private object? _aimKey;
    [NonSerialized] private MenuManager? _aimMenu;
    [NonSerialized] private float _aimSeconds;
    [NonSerialized] private Transform? _lastAim;
    [NonSerialized] private object? _lastKey;
    [NonSerialized] private bool _hintUp;
    [NonSerialized] private readonly List<ItemSO> _needed = new(8);
    [NonSerialized] private readonly List<ItemSO> _held = new(8);
    [NonSerialized] private string? _aimCaption;
    [NonSerialized] private bool _aimFromBelow;
    [NonSerialized] private float _stoveMissedSeconds;
    [NonSerialized] private Transform? _crate0;
    [NonSerialized] private Transform? _crate1;
    [NonSerialized] private string? _crate0Caption;
    [NonSerialized] private string? _crate1Caption;

    private bool TutorialOn => gameSettings is not null && gameSettings._tutorialOn;

    private float Coins => Settings.GetFloat(StoreKeys.COINS, 0f);

    /// <summary>What the guide would point at now (none: nothing to do, or a prompt of the tutorial is up).</summary>
    public Transform? Aim => _aim;

    protected override void Update()
    {
        var tutorial = _tutorial;
        if (tutorial is null || !TutorialOn) return;
        if (tutorial.PromptShown || OwnPointerShown())
        {
            Clear(tutorial);
            PlaceShopPointer();
            DropStaleCounterPrompt(tutorial);
            return;
        }

        _aim = null;
        _aimKey = null;
        _aimMenu = null;
        _aimCaption = null;
        _aimFromBelow = false;
        _crate0 = _crate1 = null;
        _crate0Caption = _crate1Caption = null;
        Decide();

        if (_crate0 is not null)
        {
            tutorial.HideHint();
            if (Stable(_crate0, null)) PointAtCrates(tutorial);
            return;
        }
        if (_aim is null && _aimKey is null)
        {
            Clear(tutorial);
            return;
        }
        var spot = tutorial.HintSpot;
        if (spot is null) return;
        spot.Say(_aimCaption);
        spot.FromBelow = _aimFromBelow;
        // A hint the player just followed (his tap took it away) comes again only after the delay.
        if (_hintUp && !tutorial.HintShown) _lastAim = null;
        _hintUp = tutorial.HintShown;
        bool same = Stable(_aim, _aimKey);
        if (!same)
        {
            tutorial.HideHint();
            if (_aimKey is not null) spot.FollowMenu(_aimMenu, _aimKey);
            else spot.Follow(_aim);
            return;
        }
        if (_aimSeconds >= _hintDelay && !tutorial.HintShown)
        {
            tutorial.ShowHint();
            _hintUp = tutorial.HintShown;
        }
    }

    // True while the aim stays what it was; a new aim starts the delay again.
    private bool Stable(Transform? aim, object? key)
    {
        if (ReferenceEquals(aim, _lastAim) && ReferenceEquals(key, _lastKey))
        {
            _aimSeconds += Time.DeltaTime;
            return true;
        }
        _lastAim = aim;
        _lastKey = key;
        _aimSeconds = 0f;
        return false;
    }

    private void Clear(TutorialUI tutorial)
    {
        tutorial.HideHint();
        _hintUp = false;
        _lastAim = null;
        _lastKey = null;
        _aimSeconds = 0f;
    }

    private void PointAtCrates(TutorialUI tutorial)
    {
        if (_aimSeconds < _hintDelay) return;
        tutorial._stoveUnitUnpackPromptPos?.Follow(_crate0);
        tutorial._stoveUnitUnpackPromptPos?.Say(_crate0Caption);
        tutorial._hotPlateUnitUnpackPromptPos?.Follow(_crate1);
        tutorial._hotPlateUnitUnpackPromptPos?.Say(_crate1Caption);
        tutorial.ShowStationUnitUnpackPrompt();
    }

    // The shop's own pointer stands under the buy button of the card to buy: the cheapest the coins cover.
    [NonSerialized] private KitchenUpgradeUI? _shopPointerCard;

    // Every frame (the cards are laid out after the shop opens): across at once, up and down through the bounce's
    // resting height, which its next leg takes.
    private void PlaceShopPointer()
    {
        if (_upgrades?._kitchenUpgradeUIPromptGO is not { activeInHierarchy: true } pointer) return;
        if (!CheapestCard(Coins, out var card, out _)) return;
        var rt = (RectTransform)pointer.transform;
        var bounce = rt.anchoredPosition;
        var button = ((RectTransform)card!._upgradeButton!.transform).GetScreenRect();
        rt.screenPosition = new Vector2(button.Center.X, button.Center.Y + 2f);
        var rest = rt.anchoredPosition;
        rt.anchoredPosition = new Vector2(rest.X, ReferenceEquals(card, _shopPointerCard) ? bounce.Y : rest.Y);
        _shopPointerCard = card;
        if (pointer.GetComponent<Presentation.TutorialIndicator>() is { } indicator)
        {
            indicator.downValue = rest.Y;
            indicator.upValue = rest.Y - indicator._moveDelta;
        }
    }

    // The pointers of the shop and of the renovation screen show the step themselves.
    private bool OwnPointerShown() =>
        _upgrades?._kitchenUpgradeUIPromptGO is { activeInHierarchy: true } || _renovate?.ShowRenovateUIBuyPrompt is { activeInHierarchy: true };

    /// <summary>
    /// The shop's or the renovation screen's own pointer while one is shown: the pointer, the button it points at
    /// and the words for it.
    /// </summary>
    public bool OwnPointer(out RectTransform? pointer, out RectTransform? control, out string? caption)
    {
        pointer = control = null;
        caption = null;
        if (_renovate?.ShowRenovateUIBuyPrompt is { activeInHierarchy: true } buy && _renovate._renovateBtnActiveGO is { } renovate)
        {
            pointer = buy.transform as RectTransform;
            control = renovate.transform as RectTransform;
            caption = _captions.renovateNow;
        }
        else if (_upgrades?._kitchenUpgradeUIPromptGO is { activeInHierarchy: true } shop && _shopPointerCard?._upgradeButton is { } button)
        {
            pointer = shop.transform as RectTransform;
            control = button.transform as RectTransform;
            caption = _captions.shopCard;
        }
        return pointer is not null && control is not null;
    }

    private void Point(Transform? at, string? caption)
    {
        _aim = at;
        _aimCaption = caption;
    }

    private void PointInMenu(MenuManager menu, object itemOrFilter, string? caption)
    {
        _aimMenu = menu;
        _aimKey = itemOrFilter;
        _aimCaption = caption;
    }

    // ----- deciding -----

    private void Decide()
    {
        for (int i = 0; i < _covers.Count; i++)
            if (_covers[i] is { activeInHierarchy: true }) return;
        for (int i = 0; i < _screens.Count; i++)
        {
            var screen = _screens[i];
            if (screen.panel is not { activeInHierarchy: true }) continue;
            if (Live(screen.button))
            {
                Point(screen.button!.transform, screen.caption);
                // The card's words stand over its one button.
                _aimFromBelow = true;
            }
            return;
        }
        if (LevelManager._gamePhase == GamePhase.ARCADE_PHASE) DecideRound();
        else DecideLobby();
    }

    private static bool Live(Button? button) => button is not null && button.gameObject.activeInHierarchy && button.interactable;

    // ----- the lobby -----

    private void DecideLobby()
    {
        if (OpenPanel()) return;
        if (FindCrates()) return;

        // The cheapest thing the coins cover, the renovation before anything else.
        float coins = Coins;
        if (_renovate is { RenovationEnabled: true } renovate && coins >= renovate._renovateCost && _renovateButton is { gameObject.activeInHierarchy: true })
        {
            Point(_renovateButton.transform, _captions.renovate);
            return;
        }
        Transform? best = null;
        string? bestCaption = null;
        float bestPrice = float.MaxValue;
        for (int i = 0; i < _stations.Count; i++)
        {
            var s = _stations[i];
            if (s.station is not { } station || s.ui is not { } ui) continue;
            if (station.StationLocked)
            {
                if (ui._unlockPanelButtonGO is { activeInHierarchy: true } unlock && station.UnlockCost <= coins && station.UnlockCost < bestPrice)
                {
                    best = unlock.transform;
                    bestCaption = s.unlockCaption;
                    bestPrice = station.UnlockCost;
                }
                continue;
            }
            if (station.StationLevel >= station.TopLevel) continue;
            if (ui._upgradePanelButtonGO is { activeInHierarchy: true } upgrade && station.UpgradeCost <= coins && station.UpgradeCost < bestPrice)
            {
                best = upgrade.transform;
                bestCaption = s.upgradeCaption;
                bestPrice = station.UpgradeCost;
            }
        }
        if (_kitchenUnlock is { KitchenLocked: true } kitchen && kitchen._unlockCost <= coins && kitchen._unlockCost < bestPrice
            && _kitchenPanelButton is { gameObject.activeInHierarchy: true })
        {
            best = _kitchenPanelButton.transform;
            bestCaption = _captions.openKitchen;
            bestPrice = kitchen._unlockCost;
        }
        if (_upgradesButton is { gameObject.activeInHierarchy: true } && CheapestCard(coins, out _, out float card) && card < bestPrice)
        {
            best = _upgradesButton.transform;
            bestCaption = _captions.upgrades;
            bestPrice = card;
        }
        if (best is not null)
        {
            Point(best, bestCaption);
            return;
        }

        // The first round is what opens the stove and the hot plate: until it is played, TAKE ORDERS.
        if (tutorialConfig is { _firstSpecialOrderOT: false } && _arcadeStart?._startButtonGO is { activeInHierarchy: true } start)
            Point(start.transform, _captions.takeOrders);
    }

    // A panel is open (the topmost counts): its purchase when it is the thing to buy, else its close button.
    private bool OpenPanel()
    {
        float coins = Coins;
        if (_renovate?._panelGO is { activeInHierarchy: true })
        {
            bool renovate = _renovate._renovateBtnActiveGO?.GetComponent<Button>() is { } active && Live(active);
            if (renovate) Point(_renovate._renovateBtnActiveGO!.transform, _captions.renovateNow);
            else Point(_renovateCloseButton?.transform, _captions.renovateLater);
            return true;
        }
        if (_upgrades is { ShopOpen: true })
        {
            if (CheapestCard(coins, out var card, out _)) Point(card!._upgradeButton!.transform, _captions.shopCard);
            else Point(_upgradesCloseButton?.transform, _captions.shopClose);
            return true;
        }
        if (_kitchenUnlock?._kitchenUnlockPanelGO is { activeInHierarchy: true })
        {
            // It closes on a touch anywhere else; only its purchase is pointed at.
            if (Live(_kitchenUnlock._kitchenUnlockButton)) Point(_kitchenUnlock._kitchenUnlockButton!.transform, _captions.buyKitchen);
            return true;
        }
        for (int i = 0; i < _stations.Count; i++)
        {
            var s = _stations[i];
            if (s.ui is not { } ui || s.station is not { } station) continue;
            if (ui.UpgradePanelShown)
            {
                bool buy = Live(ui._upgradeButton) && station.UpgradeCost <= coins && !CheaperElsewhere(station.UpgradeCost, coins);
                if (buy) Point(ui._upgradeButton!.transform, _captions.upgradeNow);
                else Point(s.upgradeClose?.transform, _captions.upgradeLater);
                return true;
            }
            if (ui.UnlockPanelShown)
            {
                // Bought: the panel is closing by itself.
                if (station.StationLocked && Live(ui._unlockButton)) Point(ui._unlockButton!.transform, _captions.unlockNow);
                else if (station.StationLocked) Point(s.unlockClose?.transform, _captions.unlockLater);
                return true;
            }
        }
        return false;
    }

    // Another station's upgrade is cheaper than this one: the panel is closed first.
    private bool CheaperElsewhere(float price, float coins)
    {
        for (int i = 0; i < _stations.Count; i++)
        {
            if (_stations[i].station is not { } other || _stations[i].ui is not { } ui) continue;
            if (other.StationLocked)
            {
                if (ui._unlockPanelButtonGO is { activeInHierarchy: true } && other.UnlockCost <= coins && other.UnlockCost < price) return true;
                continue;
            }
            if (other.StationLevel < other.TopLevel && ui._upgradePanelButtonGO is { activeInHierarchy: true } && other.UpgradeCost < price) return true;
        }
        return false;
    }

    // The cheapest card of the shop that the coins cover, among those a player sees without scrolling.
    private bool CheapestCard(float coins, out KitchenUpgradeUI? cheapest, out float price)
    {
        cheapest = null;
        price = float.MaxValue;
        if (_upgrades is null) return false;
        var cards = _upgrades.KitchenUpgradeUIs;
        var area = _upgradesViewport is not null && _upgrades.ShopOpen ? _upgradesViewport.GetScreenRect() : default;
        int row = 0;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card is null || !card.Offered || !card.gameObject.activeSelf) continue;
            int shownRow = row++;
            float cost = card._kitchenUpgrade?.UpgradeCost ?? float.MaxValue;
            if (cost > coins || cost >= price) continue;
            if (_upgrades.ShopOpen)
            {
                if (!Live(card._upgradeButton)) continue;
                var r = ((RectTransform)card._upgradeButton!.transform).GetScreenRect();
                if (!area.IsEmpty && (r.YMax > area.YMax || r.YMin < area.YMin)) continue;
            }
            else if (shownRow >= VISIBLE_CARD_ROWS) continue;
            cheapest = card;
            price = cost;
        }
        return cheapest is not null;
    }

    // A chef standing at the stove without the hand-over starting this long was not offered it (a stove hands over
    // within a physics step of being done).
    private const float STOVE_MISSED_SECONDS = 0.25f;

    // Cards of the shop a player sees when it opens.
    private const int VISIBLE_CARD_ROWS = 4;

    private void Crate(Transform tap, string? caption)
    {
        if (_crate0 is null)
        {
            _crate0 = tap;
            _crate0Caption = caption;
        }
        else if (_crate1 is null)
        {
            _crate1 = tap;
            _crate1Caption = caption;
        }
    }

    // A unit or a waiter waiting in its crate, unpack button up: the first two are pointed at together.
    private bool FindCrates()
    {
        for (int i = 0; i < _stations.Count; i++)
        {
            var units = _stations[i].station?.UnlockedUnitsList;
            if (units is null) continue;
            for (int u = 0; u < units.Count; u++)
            {
                var unit = units[u].GetComponent<Unit>();
                if (unit is null || unit.GetState() != UnitState.LOCKED || unit._unlockUnitButtonGO is not { activeInHierarchy: true } button) continue;
                var tap = button.GetComponent<Button>()?.transform ?? button.transform;
                Crate(tap, _stations[i].unpackCaption);
            }
        }
        var staff = _staff?.Employees;
        if (staff is not null)
            for (int i = 0; i < staff.Count; i++)
            {
                var waiter = staff[i];
                if (waiter.State != Employees.EmployeeState.LOCKED || waiter._crateGO is not { activeInHierarchy: true } crate) continue;
                var button = crate.GetComponentInChildren<Button>();
                if (button is { gameObject.activeInHierarchy: true }) Crate(button.transform, _captions.unpackWaiter);
            }
        return _crate0 is not null;
    }

    // ----- the round -----

    private void DecideRound()
    {
        if (_orderTakingMenu?.View is OrderTakingUIHandler taking && taking.PanelShown)
        {
            DecideOrderTaking(_orderTakingMenu, taking);
            return;
        }
        if (_inventoryMenu?.View is { PanelShown: true } pantry)
        {
            DecidePantry(_inventoryMenu, pantry);
            return;
        }
        if (_chef is not { CanMove: true } chef) return;
        DecideKitchen(chef);
    }

    // The guest's order: a wrong pick is taken back, then each missing item (its tab and page first), then CONFIRM.
    private void DecideOrderTaking(OrderTakingMenuManager menu, OrderTakingUIHandler view)
    {
        var asked = menu.CurrentCustomerOrder;
        if (asked is null || view._waitingForOrderGO is { activeSelf: true }) return;
        var picked = menu._selectedItemSOList;
        for (int i = 0; i < picked.Count; i++)
        {
            if (Contains(asked, picked[i])) continue;
            PointInMenu(menu, picked[i], _captions.takeBack);
            return;
        }
        for (int i = 0; i < asked.Count; i++)
        {
            var item = asked[i];
            if (picked.Contains(item)) continue;
            if (!item.itemUnlocked && view.FirstCellOf(item) is { } cell && ReferenceEquals(menu._selectedFilterSO, menu.Menu?.GetFilterForItem(item))
                && Live(cell._unlockButton))
            {
                Point(cell._unlockButton!.transform, _captions.unlockItem);
                return;
            }
            PointInMenu(menu, item, _captions.pickItem);
            return;
        }
        if (Live(view.ConfirmButton)) Point(view.ConfirmButton!.transform, _captions.confirmOrder);
    }

    // The pantry: what the next plate still needs, as the pantry hands it out, then TAKE.
    private void DecidePantry(InventoryMenuManager menu, MenuUIHandler view)
    {
        NeededFromPantry();
        var chosen = menu._selectedItemSOList;
        if (chosen.Count < menu.MaxItemSelection)
        {
            for (int i = 0; i < _needed.Count; i++)
            {
                if (CountOf(chosen, _needed[i]) >= CountOf(_needed, _needed[i])) continue;
                if (!_needed[i].itemUnlocked) continue;
                PointInMenu(menu, _needed[i], _captions.pantryItem);
                return;
            }
        }
        if (Live(view.ConfirmButton)) Point(view.ConfirmButton!.transform, _captions.pantryTake);
    }

    private void DecideKitchen(PlayerController chef)
    {
        var hands = chef.GetComponent<Interactor>();
        var order = NextOrder();
        if (hands is null || order is null) return;

        HeldItems(hands);
        var stove = UnitOf<Processor>(_stoveStation);
        var hotPlate = UnitOf<HotPlate>(_hotPlateStation);
        var onHotPlate = hotPlate?.PlacedPlate?.GetItemSOList();

        if (HoldsAny(_wasteItems))
        {
            Point(_trashSpot, _captions.bin);
            return;
        }
        if (hands.GetPlateObject() is { } plate)
        {
            // A plate that some guest ordered goes to the counter; an unfinished one back on the hot plate.
            if (Serves(plate.GetItemSOList()) || hotPlate is null) PointAtCounter(hands);
            else Point(_hotPlatePutSpot, _captions.plateBack);
            return;
        }
        if (onHotPlate is not null && Serves(onHotPlate) && !hands.HasStoredItems())
        {
            if (_hotPlateUI?._panelGO is { activeInHierarchy: true } && Live(_hotPlateUI._pickButton)) Point(_hotPlateUI._pickButton!.transform, _captions.pickPlate);
            else Point(_hotPlatePickSpot, _captions.walkToPlate);
            return;
        }
        if (stove is not null && stove.CurrentState != State.IDLE && hands.CanStoreItem())
        {
            // A chef who walked in while it cooked is not handed what it made: he steps back and comes again.
            bool missed = (stove.CurrentState is State.PROCESSED or State.WASTED) && ReferenceEquals(stove.EngagedInteractor, hands) && !stove.IsTryingToInteract;
            _stoveMissedSeconds = missed ? _stoveMissedSeconds + Time.DeltaTime : 0f;
            if (_stoveMissedSeconds > STOVE_MISSED_SECONDS) Point(_kitchenMiddleSpot, _captions.stoveAgain);
            else Point(_stoveSpot, _captions.takeFromStove);
            return;
        }
        if (HoldsPlateable(hotPlate))
        {
            Point(_hotPlatePutSpot, _captions.onPlate);
            return;
        }
        if (HoldsRaw() && stove is not null && stove.CurrentState == State.IDLE)
        {
            Point(_stoveSpot, _captions.cook);
            return;
        }
        if (!hands.HasStoredItems()) Point(_pantrySpot, _captions.toPantry);
    }

    // The counter takes one plate at a time, from a chef who walks up to it: while the last plate waits for its
    // waiter he waits outside, and if he walked in meanwhile he steps back out and comes again.
    private void PointAtCounter(Interactor hands)
    {
        var counter = UnitOf<DeliveryCounter>(_deliveryStation);
        bool inside = counter is not null && ReferenceEquals(counter.PlayerInteractor, hands);
        if (counter is not null && (counter.PlacedItem is not null || inside && !counter.IsTryingToInteract))
        {
            if (inside) Point(_kitchenMiddleSpot, _captions.stepBack);
            return;
        }
        Point(_deliverySpot, _captions.deliver);
    }

    // The counter prompt points at the counter the chef already stands at while he cannot put his plate down (the
    // last plate was still there when he came): it goes, and the hints send him a step back and in again.
    private void DropStaleCounterPrompt(TutorialUI tutorial)
    {
        if (tutorial.MaskOn || tutorial.PointedSpot(0)?.Followed is not { } pointed || !ReferenceEquals(pointed, _deliverySpot)) return;
        var hands = _chef?.GetComponent<Interactor>();
        var counter = UnitOf<DeliveryCounter>(_deliveryStation);
        if (hands is null || counter is null || !ReferenceEquals(counter.PlayerInteractor, hands) || counter.IsTryingToInteract) return;
        tutorial.DisableTutorialIndicator();
    }

    // The first guest still waiting for a plate.
    private OrderSO? NextOrder()
    {
        var customers = _orderGeneration?.SpecialCustomerOrders;
        return customers is { Count: > 0 } ? customers[0].GetOrder() : null;
    }

    // The plate's items are exactly what some waiting guest asked for.
    private bool Serves(List<ItemSO> items)
    {
        var customers = _orderGeneration?.SpecialCustomerOrders;
        if (customers is null) return false;
        for (int i = 0; i < customers.Count; i++)
        {
            var asked = customers[i].GetOrder()._orderItemSOList;
            if (asked.Count == items.Count && AllIn(asked, items)) return true;
        }
        return false;
    }

    private void HeldItems(Interactor hands)
    {
        _held.Clear();
        var items = hands.GetItems();
        for (int i = 0; i < items.Count; i++)
            if (items[i].GetComponent<ItemObject>() is { } item && item is not PlateObject && item.GetItemSO is { } so) _held.Add(so);
    }

    private bool HoldsAny(List<ItemSO> kinds)
    {
        for (int i = 0; i < _held.Count; i++)
            if (kinds.Contains(_held[i])) return true;
        return false;
    }

    // Something the hot plate's plate takes (a bun, a cooked patty), with the hot plate free for it.
    private bool HoldsPlateable(HotPlate? hotPlate)
    {
        if (hotPlate is null) return false;
        var plate = hotPlate.PlacedPlate;
        for (int i = 0; i < _held.Count; i++)
        {
            var item = _held[i];
            if (IsRaw(item)) continue;
            if (plate is null || !plate.GetItemSOList().Contains(item)) return true;
        }
        return false;
    }

    private bool HoldsRaw()
    {
        for (int i = 0; i < _held.Count; i++)
            if (IsRaw(_held[i])) return true;
        return false;
    }

    private bool IsRaw(ItemSO item)
    {
        for (int i = 0; i < _rawProcessedItemSOPairs.Length; i++)
            if (ReferenceEquals(_rawProcessedItemSOPairs[i]?.rawItemSO, item)) return true;
        return false;
    }

    // What the pantry must still hand out for the next plate: the order's items not yet on the hot plate, on the
    // stove or in the hands, each as the pantry has it (a cooked patty comes raw).
    private void NeededFromPantry()
    {
        _needed.Clear();
        var order = NextOrder();
        if (order is null) return;
        var hotPlate = UnitOf<HotPlate>(_hotPlateStation)?.PlacedPlate?.GetItemSOList();
        var stove = UnitOf<Processor>(_stoveStation);
        bool cooking = stove is not null && stove.CurrentState is State.PROCESSING or State.PROCESSED;
        var items = order._orderItemSOList;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (hotPlate is not null && hotPlate.Contains(item)) continue;
            var raw = RawOf(item);
            if (raw is not null && cooking) continue;
            _needed.Add(raw ?? item);
        }
    }

    private ItemSO? RawOf(ItemSO processed)
    {
        for (int i = 0; i < _rawProcessedItemSOPairs.Length; i++)
            if (ReferenceEquals(_rawProcessedItemSOPairs[i]?.processedItemSO, processed)) return _rawProcessedItemSOPairs[i].rawItemSO;
        return null;
    }

    private static T? UnitOf<T>(StationHandler? station) where T : class
    {
        var units = station?.UnlockedUnitsList;
        return units is { Count: > 0 } ? units[0].GetComponent<T>() : null;
    }

    private static bool Contains(IReadOnlyList<ItemSO> list, ItemSO item)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return true;
        return false;
    }

    private static bool AllIn(List<ItemSO> wanted, List<ItemSO> have)
    {
        for (int i = 0; i < wanted.Count; i++)
            if (!have.Contains(wanted[i])) return false;
        return true;
    }

    private static int CountOf(List<ItemSO> list, ItemSO item)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) n++;
        return n;
    }
}
