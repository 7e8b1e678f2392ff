using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Upgrades;

/// <summary>
/// The one-time purchase of the kitchen. While "KitchenLocked" is set, the kitchen's unlock canvas offers it and
/// its marker and button follow the saved coin balance; buying it charges the price, shows the kitchen objects and
/// unlocks the kitchen's stations. In the tutorial the hot plate and stove wait for the next start with the kitchen
/// open, which then runs the first steps of the burger tutorial once.
/// Lifecycle: Start writes the price and restores the lock (an open kitchen is shown at once); FixedUpdate polls the
/// balance while locked; Update closes the panel on a touch outside it.
/// </summary>
public class KitchenUnlockManager : Component, IPointerEnterHandler, IPointerExitHandler
{
    private const float HIDE_CANVAS_DELAY = 0.2f;
    private const float BURGER_ORDER_DELAY = 1.5f;

    // Run-time: loaded at start. Locked until then so an early press cannot buy twice.
    [SerializeField] internal bool _kitchenLocked = true;

    // Run-time: the last touch began on this canvas.
    [SerializeField] internal bool _pointerOnCanvas;

    [SerializeField] internal float _unlockCost;
    [SerializeField] internal GameSettings? gameSettings;
    [SerializeField] internal TutorialConfig? tutConfig;

    /// <summary>The floating canvas of the unlock: panel button, marker and panel.</summary>
    [SerializeField] internal GameObject? _kitchenUnlockCanvasGO;

    /// <summary>Shown while the unlock is affordable.</summary>
    [SerializeField] internal GameObject? _kitchenUnlockAvailableImageGO;

    /// <summary>The panel with the price and the unlock button.</summary>
    [SerializeField] internal GameObject? _kitchenUnlockPanelGO;

    // Kitchen objects, hidden in the scene while the kitchen is locked.
    [SerializeField] internal GameObject? _inventoryGO;
    [SerializeField] internal GameObject? _trashCanGO;
    [SerializeField] internal GameObject? _envCanGO;

    [SerializeField] internal StationHandler? _hotPlateStation;
    [SerializeField] internal StationHandler? _stoveStation;
    [SerializeField] internal StationHandler? _deliveryCounterStation;

    /// <summary>The scene binds its click to <see cref="UnlockKitchen"/>.</summary>
    [SerializeField] internal Button? _kitchenUnlockButton;

    [SerializeField] internal Text? _unlockCostText;

    [SerializeField] internal FloatEvent? _deductCoinsEvent;
    [SerializeField] internal VoidEvent? _kitchenUnlockedEvent;
    [SerializeField] internal VoidEvent? ShowKitchenUnlockPromptEvent;
    [SerializeField] internal VoidEvent? DisableTutorialIndicatorEvent;
    [SerializeField] internal VoidEvent? OrderBurgerWithoutUnlockingEvent;

    public bool KitchenLocked => _kitchenLocked;

    private bool TutorialOn => gameSettings is not null && gameSettings._tutorialOn;

    protected override void Start()
    {
        if (_unlockCostText is not null) _unlockCostText.text = NumberFormatting.FormatNumber(_unlockCost);
        _kitchenLocked = Settings.GetFlag(StoreKeys.KITCHEN_LOCKED, true);
        if (_kitchenLocked) return;

        ShowKitchenObjects();
        _kitchenUnlockCanvasGO?.SetActive(false);
        StartCoroutine(BurgerTutorial());
    }

    private IEnumerator BurgerTutorial()
    {
        yield return WaitForEndOfFrame.Instance;
        if (!TutorialOn || tutConfig is null || tutConfig._burgerTutorialShown) yield break;

        tutConfig._burgerTutorialShown = true;
        tutConfig.SaveConfig(Settings);
        UnlockProcessingStations();
        yield return new WaitForSeconds(BURGER_ORDER_DELAY);
        OrderBurgerWithoutUnlockingEvent?.Raise();
    }

    // The currency saves the balance at every change, so the store is as fresh as any announcement.
    protected override void FixedUpdate()
    {
        if (!_kitchenLocked) return;

        bool affordable = Settings.GetFloat(StoreKeys.COINS, 0f) >= _unlockCost;
        if (affordable && TutorialOn && tutConfig is { _kithenUnlockPromtShown: false })
        {
            tutConfig._kithenUnlockPromtShown = true;
            tutConfig.SaveConfig(Settings);
            ShowKitchenUnlockPromptEvent?.Raise();
        }

        if (_kitchenUnlockAvailableImageGO is not null && _kitchenUnlockAvailableImageGO.activeSelf != affordable)
            _kitchenUnlockAvailableImageGO.SetActive(affordable);
        if (_kitchenUnlockButton is not null) _kitchenUnlockButton.interactable = affordable;
    }

    /// <summary>Opens the unlock panel (the canvas's panel button).</summary>
    public void EnableKitchenUnlockUI() => _kitchenUnlockPanelGO?.SetActive(true);

    /// <summary>
    /// Buys and opens the kitchen (the unlock button, interactable only while affordable). Once bought, further
    /// presses are ignored: the canvas stays up for a moment after the purchase.
    /// </summary>
    public void UnlockKitchen()
    {
        if (!_kitchenLocked) return;

        _kitchenLocked = false;
        Settings.SetFlag(StoreKeys.KITCHEN_LOCKED, false);
        if (_kitchenUnlockButton is not null) _kitchenUnlockButton.interactable = false;
        _deductCoinsEvent?.Raise(_unlockCost);
        ShowKitchenObjects();

        if (TutorialOn) DisableTutorialIndicatorEvent?.Raise();
        // The hot plate and the stove open with the kitchen, in the tutorial too: its order taking starts a few
        // seconds after the purchase, and a round without them could not be cooked; they also count for
        // renovation, which would stay off until the scene started again.
        UnlockProcessingStations();

        if (_deliveryCounterStation is not null) _deliveryCounterStation.UnlockStation();
        else MissingStation(nameof(_deliveryCounterStation));

        StartCoroutine(HideCanvasLater());
        _kitchenUnlockedEvent?.Raise();
    }

    private IEnumerator HideCanvasLater()
    {
        yield return new WaitForSeconds(HIDE_CANVAS_DELAY);
        _kitchenUnlockCanvasGO?.SetActive(false);
    }

    /// <summary>
    /// Unlocks the hot plate and the stove (each charges its own unlock cost), shows their canvases and unpacks
    /// their first units, in that order. A station that is open already (the tutorial's burger routine after a
    /// purchase that opened them) is left as it is and charges nothing.
    /// </summary>
    public void UnlockProcessingStations()
    {
        var hotPlate = _hotPlateStation;
        var stove = _stoveStation;
        if (hotPlate is null) MissingStation(nameof(_hotPlateStation));
        if (stove is null) MissingStation(nameof(_stoveStation));
        if (hotPlate is { StationLocked: false }) hotPlate = null;
        if (stove is { StationLocked: false }) stove = null;

        hotPlate?.UnlockStation();
        stove?.UnlockStation();
        hotPlate?.ShowStationUnlockUI();
        stove?.ShowStationUnlockUI();
        hotPlate?.UnlockFirstUnit();
        stove?.UnlockFirstUnit();
    }

    private void ShowKitchenObjects()
    {
        _inventoryGO?.SetActive(true);
        _trashCanGO?.SetActive(true);
        _envCanGO?.SetActive(true);
    }

    private void MissingStation(string field) =>
        Log.Warning($"{nameof(KitchenUnlockManager)} on '{name}': {field} is not set; that station is not unlocked");

    // Closes the panel when a touch begins outside it, by the same rule as the station panels.
    protected override void Update()
    {
        var input = Host.Input;
        if (!input.PressedThisFrame) return;

        var touched = StationUI.TouchedElement(Host.UI);
        if (touched is not null)
        {
            switch (CanvasOf(touched))
            {
                case SelectedCanvas.Own:
                    _pointerOnCanvas = true;
                    return;
                case SelectedCanvas.OtherStation:
                    if (!_pointerOnCanvas) return;
                    break;
                default:
                    return;
            }
        }

        _pointerOnCanvas = false;
        if (_kitchenUnlockPanelGO is not null && _kitchenUnlockPanelGO.activeSelf) _kitchenUnlockPanelGO.SetActive(false);
    }

    private enum SelectedCanvas { None, Own, OtherStation }

    // The canvas a selected element lies in belongs to the nearest object above it that carries a station (or a
    // kitchen unlock); ours when that object is this manager's.
    private SelectedCanvas CanvasOf(GameObject selected)
    {
        for (var t = selected.transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            if (go == gameObject) return SelectedCanvas.Own;
            if (go.GetComponent<StationHandler>() is not null || go.GetComponent<KitchenUnlockManager>() is not null)
                return SelectedCanvas.OtherStation;
        }
        return SelectedCanvas.None;
    }

    /// <summary>Accepted and ignored: the canvas needs no hover reaction.</summary>
    public void OnPointerEnter(PointerEventData eventData) { }

    /// <summary>Accepted and ignored.</summary>
    public void OnPointerExit(PointerEventData eventData) { }
}
