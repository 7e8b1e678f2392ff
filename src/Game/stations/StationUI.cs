using System.Collections;
using System.Globalization;
using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Stations;

/// <summary>
/// The station's floating canvas, on the station's object next to its <see cref="StationHandler"/>: the small panel
/// button, the unlock panel of a locked station, the upgrade panel of an unlocked one, the availability markers, the
/// unit-area marker and the two bonus popups. A panel opens from its panel button (bound to
/// <see cref="EnableUpgradeMenu"/> / <see cref="EnableUnlockMenu"/>) and closes when a touch begins outside this
/// station's canvas. Every element is an editor-set reference; the canvas itself must lie below the station's
/// object, which is how a touched element is told to belong to this station or to another one.
/// Lifecycle: Awake finds the handler and remembers the panels' scales; Update watches for touches that begin.
/// </summary>
public class StationUI : Component, IPointerEnterHandler, IPointerExitHandler
{
    private const string UI_OPEN_CLOSE_SFX = "UIOpenClose";
    private const float CLOSE_DELAY = 0.1f;
    private const float UNIT_POPUP_DELAY = 0.25f;
    private const float POPUP_HOLD_SECONDS = 1.5f;
    private const string TABLE_STATION_NAME = "Table";
    private const string LEVEL_PREFIX = "Level ";
    private const string TOP_LEVEL_TEXT = "Top level reached";
    private const float GUESTS_REFRESH_SECONDS = 1f;

    /// <summary>Seconds of every panel and popup scale tween, and of the matching waits.</summary>
    [SerializeField] internal float _scaleSpeed = 0.2f;

    /// <summary>The unit-area marker, moved by the handler to where the next unit will appear.</summary>
    [SerializeField] internal Transform? _unitAreaImageTF;

    [SerializeField] internal GameObject? _upgradeAvailableGO;
    [SerializeField] internal GameObject? _unlockAvailableGO;
    /// <summary>The canvas of the panel buttons floating over the station; it leaves with the lobby's other controls.</summary>
    [SerializeField] internal GameObject? _floatingButtonsGO;

    [SerializeField] internal GameObject? _upgradePanelButtonGO;

    /// <summary>The floating upgrade button's arrow; at the top level it shows <see cref="_topLevelSprite"/>, upright.</summary>
    [SerializeField] internal Image? _upgradePanelIcon;
    [SerializeField] internal Sprite? _topLevelSprite;
    [SerializeField] internal GameObject? _unlockPanelButtonGO;
    [SerializeField] internal GameObject? _unitUnlockBonusUIGO;
    [SerializeField] internal GameObject? _rewardBonusUIGO;
    public StringEvent? PlaySFX;

    /// <summary>Raised after each refresh of the upgrade panel, so that the balance is announced again.</summary>
    public VoidEvent? CoinsUpdatedEvent;

    // "Upgrade Panel"
    [SerializeField] internal GameObject? _upgradeMenuGO;
    [SerializeField] internal GameObject? _unlockMenuGO;

    [SerializeField] internal Text? _levelNumberOnUpgradeText;
    [SerializeField] internal Text? _stationNameOnUpgradeText;
    [SerializeField] internal Text? _levelNumberOnUnlockText;
    [SerializeField] internal Text? _stationNameOnUnlockText;
    [SerializeField] internal Text? _rewardAmountText;
    [SerializeField] internal Text? _prodRateText;
    [SerializeField] internal Text? _upgradeCostText;
    [SerializeField] internal Text? _unlockCostText;
    [SerializeField] internal Text? _upgradeMaxText;

    /// <summary>Progress towards the next unit (fill amount 0 … 1).</summary>
    [SerializeField] internal Image? _progressBarImage;

    /// <summary>Over the progress bar: what the next unit-unlock level brings ("Level 8: new unit, x2").</summary>
    [SerializeField] internal Text? _nextUnitText;

    /// <summary>Under the reward: what the next level adds ("+3 coins"); a table station's extra seat.</summary>
    [SerializeField] internal Text? _rewardNextText;

    /// <summary>Under the seconds per order: the units at work.</summary>
    [SerializeField] internal Text? _prodRateNextText;

    [SerializeField] internal GameObject? _coinsIconOnUpgradeButtonGO;
    [SerializeField] internal Button? _upgradeButton;
    [SerializeField] internal Button? _unlockButton;

    /// <summary>One star (with a <see cref="StarUI"/>) per unit-unlock level after the first.</summary>
    [SerializeField] internal List<GameObject> _stars = new();

    // Run-time, filled at creation.
    internal StationHandler? _station;
    internal bool _pointerOnCanvas;
    internal Vector3 _initUpgradePanelScale = Vector3.One;
    internal Vector3 _initUnlockPanelScale = Vector3.One;

    // A table station's guests, counted by its tables; refreshed on the open panel once a second.
    internal TableTraffic? _tableTraffic;
    private double _nextGuestsRefresh;

    // Counts panel openings, so that a close routine started before a re-opening leaves the re-opened panel alone.
    private int _openings;
    // Counts each popup's runs, so that only the latest run of a popup hides it.
    private int _unitPopupRuns;
    private int _rewardPopupRuns;
    private bool _warnedNoStation;
    private bool _warnedFewStars;

    /// <summary>True while the upgrade panel is open.</summary>
    public bool UpgradePanelShown => _upgradeMenuGO is { activeSelf: true };

    /// <summary>True while the unlock panel is open.</summary>
    public bool UnlockPanelShown => _unlockMenuGO is { activeSelf: true };

    protected override void Awake()
    {
        _station = GetComponent<StationHandler>();
        _tableTraffic = GetComponent<TableTraffic>();
        if (_upgradeMenuGO is not null) _initUpgradePanelScale = _upgradeMenuGO.transform.localScale;
        if (_unlockMenuGO is not null) _initUnlockPanelScale = _unlockMenuGO.transform.localScale;
    }

    // ----- closing on a touch outside -----

    protected override void Update()
    {
        if (_tableTraffic is not null && UpgradePanelShown && Time.Time >= _nextGuestsRefresh) ShowGuestsPerMinute();

        var input = Host.Input;
        if (!input.PressedThisFrame) return;

        var touched = TouchedElement(Host.UI);
        if (touched is not null)
        {
            var owner = StationCanvasOwnerOf(touched);
            if (owner == this)
            {
                _pointerOnCanvas = true;
                return;
            }
            // A touch on another station's canvas closes this panel only if the last touch was on this canvas.
            if (owner is null || !_pointerOnCanvas) return;
        }
        _pointerOnCanvas = false;
        if (UpgradePanelShown || UnlockPanelShown) StartCoroutine(DisableUpgradeMenuCoroutine());
    }

    /// <summary>
    /// The UI element a touch that begins this frame lands on: the topmost one under the finger. The selected element
    /// alone would not do: a greyed button or a panel's own background selects nothing, and a tap there must still
    /// count as a tap inside the panel. Null when the touch is over no UI, or only over the lobby's drag surface,
    /// which lies under everything and stands for the restaurant itself.
    /// </summary>
    internal static GameObject? TouchedElement(UiEventSystem ui)
    {
        if (!ui.IsPointerOverUI()) return null;
        var touched = ui.hoveredObject ?? ui.currentSelectedGameObject;
        return CameraTouchInputUI.IsSurface(touched) ? null : touched;
    }

    /// <summary>The station whose canvas holds <paramref name="element"/>, or null when it is on no station's canvas.</summary>
    internal static StationUI? StationCanvasOwnerOf(GameObject element)
    {
        var ui = element.GetComponentInParent<StationUI>();
        return ui is not null && ui.CanvasContains(element) ? ui : null;
    }

    /// <summary>
    /// True when <paramref name="element"/> lies on this station's canvas: the handler's station canvas object, or,
    /// without one, any canvas that holds this station's panels or panel buttons.
    /// </summary>
    internal bool CanvasContains(GameObject element)
    {
        var t = element.transform;
        var holder = Station()?._stationCanvasGO;
        if (holder is not null) return IsWithin(t, holder.transform);
        return IsWithin(t, CanvasRootOf(_upgradeMenuGO)) || IsWithin(t, CanvasRootOf(_unlockMenuGO))
            || IsWithin(t, CanvasRootOf(_upgradePanelButtonGO)) || IsWithin(t, CanvasRootOf(_unlockPanelButtonGO));
    }

    private static bool IsWithin(Transform t, Transform? root) => root is not null && (t == root || t.IsChildOf(root));

    // The outermost canvas above an element, below this station's object.
    private Transform? CanvasRootOf(GameObject? element)
    {
        Transform? root = null;
        for (var t = element?.transform; t is not null && t != transform; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is not null) root = t;
        return root;
    }

    public void OnPointerEnter(PointerEventData eventData) { }

    public void OnPointerExit(PointerEventData eventData) { }

    // ----- called by the handler -----

    /// <summary>Moves the unit-area marker.</summary>
    public void SetUnitAreaImage(Vector3 unitAreaImagePos)
    {
        if (_unitAreaImageTF is not null) _unitAreaImageTF.position = unitAreaImagePos;
    }

    /// <summary>The upgrade-panel button shown, the unlock-panel button hidden.</summary>
    public void EnableUpgradePanelButton()
    {
        _upgradePanelButtonGO?.SetActive(true);
        _unlockPanelButtonGO?.SetActive(false);
    }

    /// <summary>The unlock-panel button shown, the upgrade-panel button hidden.</summary>
    public void EnableUnlockPanelButton()
    {
        _unlockPanelButtonGO?.SetActive(true);
        _upgradePanelButtonGO?.SetActive(false);
    }

    /// <summary>
    /// Upgrade marker and button: on exactly while not in the arcade phase, the station is unlocked and below its
    /// top level, and <paramref name="available"/> (the coins suffice). Runs at every balance announcement.
    /// </summary>
    public void UpgradeAvailable(bool available)
    {
        var station = Station();
        bool shown = LevelManager._gamePhase != GamePhase.ARCADE_PHASE && station is not null
            && !station.StationLocked && station.StationLevel < station.TopLevel && available;
        _upgradeAvailableGO?.SetActive(shown);
        if (_upgradeButton is not null) _upgradeButton.interactable = shown;
    }

    /// <summary>Unlock marker and button: on exactly while not in the arcade phase and <paramref name="available"/>.</summary>
    public void UnlockAvailable(bool available)
    {
        bool shown = LevelManager._gamePhase != GamePhase.ARCADE_PHASE && available;
        _unlockAvailableGO?.SetActive(shown);
        if (_unlockButton is not null) _unlockButton.interactable = shown;
    }

    // ----- panels -----

    /// <summary>Opens the upgrade panel: it grows from half its size, and its texts are refreshed.</summary>
    public void EnableUpgradeMenu()
    {
        OpenPanel(_upgradeMenuGO, _initUpgradePanelScale);
        UpdateUpgradePanel();
    }

    /// <summary>Opens the unlock panel: it grows from half its size, and its texts are refreshed.</summary>
    public void EnableUnlockMenu()
    {
        OpenPanel(_unlockMenuGO, _initUnlockPanelScale);
        UpdateUnlockPanel();
    }

    private void OpenPanel(GameObject? panel, Vector3 initScale)
    {
        _openings++;
        if (panel is null) return;
        // A close still shrinking the panel would fight the opening.
        Host.Tweens.Stop(panel);
        panel.transform.localScale = initScale * 0.5f;
        panel.SetActive(true);
        Host.Tweens.Scale(panel, initScale, _scaleSpeed);
    }

    /// <summary>Same as <see cref="UpdateUpgradePanel"/>.</summary>
    public void SetupUpgradePanel() => UpdateUpgradePanel();

    /// <summary>Starts the close routine.</summary>
    public void DisableUpgradeMenu() => StartCoroutine(DisableUpgradeMenuCoroutine());

    /// <summary>Hides the upgrade panel at once.</summary>
    public void ScaleComplete() => _upgradeMenuGO?.SetActive(false);

    /// <summary>
    /// Hides both panels at once, without a sound (the lobby's controls leave for a round: a panel left open would
    /// cover the order menu and the kitchen).
    /// </summary>
    public void HidePanels()
    {
        _openings++;
        _upgradeMenuGO?.SetActive(false);
        _unlockMenuGO?.SetActive(false);
    }

    /// <summary>
    /// Closes whichever panel is open: the open-close sound, a short pause, then the panel shrinks to half its size
    /// and is hidden. A panel opened again meanwhile stays open.
    /// </summary>
    public IEnumerator DisableUpgradeMenuCoroutine()
    {
        PlaySFX?.Raise(UI_OPEN_CLOSE_SFX);
        int openings = _openings;
        yield return new WaitForSeconds(CLOSE_DELAY);
        if (openings != _openings) yield break;

        GameObject panel;
        Vector3 initScale;
        if (UpgradePanelShown)
        {
            panel = _upgradeMenuGO!;
            initScale = _initUpgradePanelScale;
        }
        else if (UnlockPanelShown)
        {
            panel = _unlockMenuGO!;
            initScale = _initUnlockPanelScale;
        }
        else
        {
            yield break;
        }
        Host.Tweens.Scale(panel, initScale * 0.5f, _scaleSpeed);
        yield return new WaitForSeconds(_scaleSpeed);
        if (openings != _openings) yield break;
        panel.SetActive(false);
    }

    /// <summary>
    /// Refreshes the upgrade panel: name, level, stars, progress bar, reward per order, seconds per order and the
    /// upgrade cost (or, at the top level, the maximum state); then raises <see cref="CoinsUpdatedEvent"/> so that
    /// the balance is announced again and the new cost re-evaluated.
    /// </summary>
    public void UpdateUpgradePanel()
    {
        var station = Station();
        if (station is not null)
        {
            int level = station.StationLevel;
            WriteStationName(station);
            SetText(_levelNumberOnUpgradeText, LEVEL_PREFIX + level.ToString(CultureInfo.InvariantCulture));
            UpdateStars(station.LevelsToUnlockUnits, level);
            if (_progressBarImage is not null) _progressBarImage.fillAmount = ProgressToNextUnit(station.LevelsToUnlockUnits, level);
            SetText(_nextUnitText, NextUnitText(station));
            if (station._isTable) ShowTables(station);
            else ShowDish(station);
            UpdateUpgradeButton(station, level);
        }
        CoinsUpdatedEvent?.Raise();
    }

    // A food station: coins per order and what the next level adds, seconds per order and the units at work.
    private void ShowDish(StationHandler station)
    {
        float reward = station.ItemReward;
        SetText(_rewardAmountText, NumberFormatting.FormatNumber(reward));
        float gain = station.NextLevelReward - reward;
        SetText(_rewardNextText, station.StationLevel < station.TopLevel && gain > 0f ? "+" + NumberFormatting.FormatNumber(gain) + " coins" : "");
        SetText(_prodRateText, SecondsPerOrderText(station.ProdRate));
        int units = station.WorkingUnits;
        SetText(_prodRateNextText, units == 1 ? "1 unit at work" : CountText(units) + " units at work");
    }

    // The tables: seats to sit at (one guest a table) and the guests the tables hosted in the last minute.
    private void ShowTables(StationHandler station)
    {
        SetText(_rewardAmountText, CountText(station.WorkingUnits));
        SetText(_rewardNextText, station.StationLevel < station.TopLevel ? "+1 seat next level" : "");
        SetText(_prodRateNextText, "in the last minute");
        ShowGuestsPerMinute();
    }

    private void ShowGuestsPerMinute()
    {
        _nextGuestsRefresh = Time.Time + GUESTS_REFRESH_SECONDS;
        SetText(_prodRateText, _tableTraffic is null ? "-" : CountText(_tableTraffic.GuestsInLast(60)));
    }

    /// <summary>
    /// What the next unit-unlock level brings: "Level 8: new unit, x2" (a unit and the reward bonus), "Level 8: new
    /// unit", "Level 25: reward x2"; for tables "Level 3: new table"; at the top level that it is reached.
    /// </summary>
    public static string NextUnitText(StationHandler station)
    {
        int next = station.NextUnitLevel;
        if (next == 0 || station.StationLevel >= station.TopLevel) return TOP_LEVEL_TEXT;
        station.GainsAt(next, out bool newUnit, out bool bonus);
        string at = LEVEL_PREFIX + CountText(next) + ": ";
        if (station._isTable) return at + (newUnit ? "new table" : "no room for a table");
        if (newUnit) return at + (bonus ? "new unit, x2" : "new unit");
        return at + (bonus ? "reward x2" : "top level");
    }

    // Small counts as text without making a string each time (the open tables panel counts guests once a second).
    private static readonly string[] s_counts = new string[256];

    internal static string CountText(int n)
    {
        if (n < 0 || n >= s_counts.Length) return n.ToString(CultureInfo.InvariantCulture);
        return s_counts[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Refreshes the unlock panel: name, level and unlock cost.</summary>
    public void UpdateUnlockPanel()
    {
        var station = Station();
        if (station is null) return;
        WriteStationName(station);
        SetText(_levelNumberOnUnlockText, LEVEL_PREFIX + station.StationLevel.ToString(CultureInfo.InvariantCulture));
        SetText(_unlockCostText, NumberFormatting.FormatNumber(station.UnlockCost));
    }

    private void WriteStationName(StationHandler station)
    {
        string stationName = station.OrderSO is { } order ? order._orderName : TABLE_STATION_NAME;
        SetText(_stationNameOnUpgradeText, stationName);
        SetText(_stationNameOnUnlockText, stationName);
    }

    // Star k stands for unit-unlock level k + 1 (the first unit comes with the unlock and has no star).
    private void UpdateStars(List<int> levels, int level)
    {
        int n = levels.Count;
        if (_stars.Count < n - 1 && !_warnedFewStars)
        {
            _warnedFewStars = true;
            Log.Warning($"Station '{name}' has {_stars.Count} stars for {n - 1} unit levels; the rest are not shown");
        }
        for (int k = 0; k < _stars.Count; k++)
        {
            var starGO = _stars[k];
            if (starGO is null) continue;
            bool shown = k <= n - 2;
            starGO.SetActive(shown);
            if (!shown) continue;
            var star = starGO.GetComponent<StarUI>();
            if (star is null) continue;
            if (level >= levels[k + 1]) star.ActivateStar();
            else star.DeactivateStar();
        }
    }

    /// <summary>
    /// How far <paramref name="level"/> has come from the last unit-unlock level passed towards the next one
    /// (0 … 1); full once every level has been reached.
    /// </summary>
    public static float ProgressToNextUnit(List<int> levels, int level)
    {
        float previous = 0f, next = 1f;
        for (int j = 0; j < levels.Count; j++)
        {
            if (levels[j] <= level) continue;
            previous = j == 0 ? 0f : levels[j - 1];
            next = levels[j];
            break;
        }
        if (previous == next) return 0f;
        return Math.Clamp((level - previous) / (next - previous), 0f, 1f);
    }

    /// <summary>Seconds per order with two decimals; "-" for a station that produces nothing (no positive rate).</summary>
    public static string SecondsPerOrderText(float prodRate)
    {
        if (!(prodRate > 0f) || float.IsInfinity(prodRate)) return "-";
        return (1f / prodRate).ToString("F2", CultureInfo.CurrentCulture);
    }

    private void UpdateUpgradeButton(StationHandler station, int level)
    {
        if (level < station.TopLevel)
        {
            SetText(_upgradeCostText, NumberFormatting.FormatNumber(station.UpgradeCost));
            return;
        }
        // The top level is final for the scene: nothing shows the cost again.
        _upgradeCostText?.gameObject.SetActive(false);
        _upgradeAvailableGO?.SetActive(false);
        if (_upgradeButton is not null) _upgradeButton.interactable = false;
        _upgradeMaxText?.gameObject.SetActive(true);
        _coinsIconOnUpgradeButtonGO?.SetActive(false);
        // An arrow over a station that cannot go higher reads as an upgrade on offer.
        if (_upgradePanelIcon is not null && _topLevelSprite is not null && _upgradePanelIcon.sprite != _topLevelSprite)
        {
            _upgradePanelIcon.sprite = _topLevelSprite;
            _upgradePanelIcon.transform.localRotation = Quaternion.Identity;
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.text = value;
    }

    private StationHandler? Station()
    {
        if (_station is not null) return _station;
        _station = GetComponent<StationHandler>();
        if (_station is null && !_warnedNoStation)
        {
            _warnedNoStation = true;
            Log.Warning($"StationUI on '{name}' has no StationHandler beside it; its panels stay empty");
        }
        return _station;
    }

    // ----- popups -----

    /// <summary>The unit-gained popup (run on the handler): plays only while the upgrade panel is open.</summary>
    public IEnumerator EnableUnitUnlockedBonusUI()
    {
        if (!UpgradePanelShown || _unitUnlockBonusUIGO is null)
        {
            yield return null;
            yield break;
        }
        int run = ++_unitPopupRuns;
        yield return new WaitForSeconds(UNIT_POPUP_DELAY);
        yield return PlayPopup(_unitUnlockBonusUIGO, run, () => _unitPopupRuns);
    }

    /// <summary>The reward-bonus popup (run on the handler): plays only while the upgrade panel is open.</summary>
    public IEnumerator EnableRewardBonusUI()
    {
        if (!UpgradePanelShown || _rewardBonusUIGO is null)
        {
            yield return null;
            yield break;
        }
        int run = ++_rewardPopupRuns;
        yield return PlayPopup(_rewardBonusUIGO, run, () => _rewardPopupRuns);
    }

    // Pops up from nothing, stays a moment, shrinks away and hides; a later run of the same popup takes it over.
    private IEnumerator PlayPopup(GameObject popup, int run, Func<int> latestRun)
    {
        Host.Tweens.Stop(popup);
        popup.transform.localScale = Vector3.Zero;
        popup.SetActive(true);
        Host.Tweens.Scale(popup, Vector3.One, _scaleSpeed);
        yield return new WaitForSeconds(POPUP_HOLD_SECONDS);
        if (latestRun() != run) yield break;
        Host.Tweens.Scale(popup, Vector3.Zero, _scaleSpeed);
        yield return new WaitForSeconds(_scaleSpeed);
        if (latestRun() != run) yield break;
        popup.SetActive(false);
    }
}
