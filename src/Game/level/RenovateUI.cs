using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Level;

/// <summary>
/// The renovation panel: shows the price of renovating and whether renovation is possible yet (every station at
/// its top level, reported by the level manager through <see cref="EnableRenovationButton"/>). When it is, the
/// active button is shown, in its affordable or its short-of-coins look; otherwise a greyed button and a text that
/// says why. In the tutorial the panel points at the button, and the first balance announcement that covers the
/// price raises the renovation prompt, once per scene.
/// What the active button does is bound in the scene; this panel neither charges the price nor blocks the press.
/// </summary>
public class RenovateUI : Component
{
    /// <summary>The displayed price of renovating, in coins.</summary>
    [SerializeField] internal float _renovateCost;

    [SerializeField] internal GameObject? _panelGO;

    /// <summary>The button shown when renovation is possible; its image shows the affordable or the short look.</summary>
    [SerializeField] internal GameObject? _renovateBtnActiveGO;

    /// <summary>The greyed button shown while renovation is not possible.</summary>
    [SerializeField] internal GameObject? _renovateBtnDeactiveGO;

    /// <summary>Explains why renovation is not possible yet.</summary>
    [SerializeField] internal GameObject? _infoTextGO;

    /// <summary>Says, in the info's place, that renovation is possible now.</summary>
    [SerializeField] internal GameObject? _readyTextGO;

    [SerializeField] internal Text? _costText;
    [SerializeField] internal Sprite? _renovateBtnActiveSprite;
    [SerializeField] internal Sprite? _renovateBtnDeactiveSprite;

    public GameSettings? gameSettings;
    public TutorialConfig? tutorialConfig;

    /// <summary>Raised to have the balance announced again.</summary>
    public VoidEvent? CoinsUpdateRequestEvent;

    /// <summary>Raised once per scene, in the tutorial, when the balance first covers the price.</summary>
    public VoidEvent? ShowRenovateUIPromptEvent;

    /// <summary>The tutorial's pointer at the active button (a <see cref="TutorialIndicator"/>).</summary>
    public GameObject? ShowRenovateUIBuyPrompt;

    /// <summary>The stations that must reach their top level before renovating (the ones the level manager counts).</summary>
    [SerializeField] internal List<StationHandler> _stations = new();

    /// <summary>One line per station still short of its top level ("Ice Cream 8/25"), in station order; spare lines stay empty.</summary>
    [SerializeField] internal List<Text> _stationLineTexts = new();

    /// <summary>How far the stations are on their way to the top, on the greyed button and on the lobby button.</summary>
    [SerializeField] internal Text? _progressText;
    [SerializeField] internal Text? _lobbyProgressText;

    /// <summary>The lobby button's progress badge, shown until renovation is possible.</summary>
    [SerializeField] internal GameObject? _lobbyProgressGO;

    private const string KITCHEN_LINE = "Kitchen: not bought";
    private const string TABLES_NAME = "Tables";
    private int _shownPercent = -1;

    private bool _enableRenovation;
    private bool _renovateUIPromptShown;

    public bool RenovationEnabled => _enableRenovation;
    public bool PromptShown => _renovateUIPromptShown;

    private bool TutorialOn => gameSettings is not null && gameSettings._tutorialOn;

    /// <summary>Shows the panel, refreshed, or hides it.</summary>
    public void EnableRenovateUI(bool enable)
    {
        if (_panelGO is null)
        {
            Log.Warning($"{nameof(RenovateUI)} on '{name}': no panel to show");
            return;
        }
        _panelGO.SetActive(enable);
        if (!enable) return;
        UpdateCostLook();
        UpdateButtonState();
        UpdateStationLines();
        UpdateProgress();
    }

    /// <summary>Renovation becomes possible or not; asks for a fresh balance announcement.</summary>
    public void EnableRenovationButton(bool enable)
    {
        _enableRenovation = enable;
        UpdateProgress();
        CoinsUpdateRequestEvent?.Raise();
    }

    /// <summary>Balance announcement: raises the tutorial prompt the first time the balance covers the price.</summary>
    public void CoinsUpdated(float coins)
    {
        // Every purchase announces the balance: the stations' progress is shown fresh after each one.
        UpdateProgress();
        if (coins < _renovateCost || !_enableRenovation || _renovateUIPromptShown) return;
        if (!TutorialOn || tutorialConfig is not { _renovateBtnUnlocked: true }) return;
        _renovateUIPromptShown = true;
        ShowRenovateUIPromptEvent?.Raise();
    }

    /// <summary>
    /// The share of the way every station has come to its top level, in whole percent: the levels reached (at most
    /// the top) over the top levels, summed over the stations. 100 only once every station is at its top.
    /// </summary>
    public int ProgressPercent()
    {
        long reached = 0, total = 0;
        bool allTop = true;
        foreach (var station in _stations)
        {
            if (station is null) continue;
            int top = station.TopLevel;
            reached += Math.Clamp(station.StationLevel, 0, top);
            total += top;
            if (station.StationLevel < top) allTop = false;
        }
        if (total == 0 || allTop) return 100;
        return (int)Math.Min(99, reached * 100 / total);
    }

    /// <summary>
    /// The stations still short of their top level, as the card lists them: "Ice Cream 8/25" for each station with a
    /// panel (the tables as "Tables"), and one line for the kitchen's own stations while the kitchen is not bought.
    /// </summary>
    public List<string> StationsShortOfTop()
    {
        var lines = new List<string>();
        bool kitchenShort = false;
        foreach (var station in _stations)
        {
            if (station is null || station.StationLevel >= station.TopLevel) continue;
            // The kitchen's stations have no panel of their own: buying the kitchen opens them.
            if (station.GetComponent<StationUI>() is null)
            {
                kitchenShort = true;
                continue;
            }
            string stationName = station.OrderSO is { } order ? order._orderName : TABLES_NAME;
            lines.Add($"{stationName} {station.StationLevel}/{station.TopLevel}");
        }
        if (kitchenShort) lines.Add(KITCHEN_LINE);
        return lines;
    }

    private void UpdateStationLines()
    {
        if (_stationLineTexts.Count == 0) return;
        var lines = StationsShortOfTop();
        for (int i = 0; i < _stationLineTexts.Count; i++)
        {
            var label = _stationLineTexts[i];
            if (label is null) continue;
            label.text = i < lines.Count ? lines[i] : "";
        }
        if (lines.Count > _stationLineTexts.Count)
            _stationLineTexts[^1].text = $"and {lines.Count - _stationLineTexts.Count + 1} more";
    }

    private void UpdateProgress()
    {
        int percent = ProgressPercent();
        bool badge = percent < 100 && !_enableRenovation;
        if (_lobbyProgressGO is not null && _lobbyProgressGO.activeSelf != badge) _lobbyProgressGO.SetActive(badge);
        if (percent == _shownPercent) return;
        _shownPercent = percent;
        string text = PercentText(percent);
        if (_progressText is not null) _progressText.text = text;
        if (_lobbyProgressText is not null) _lobbyProgressText.text = text;
    }

    private static readonly string[] s_percents = new string[101];

    private static string PercentText(int percent) =>
        s_percents[percent] ??= percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    private void UpdateCostLook()
    {
        _renovateBtnDeactiveGO?.SetActive(false);
        if (_costText is not null) _costText.text = NumberFormatting.FormatNumber(_renovateCost);
        float coins = Settings.GetFloat(StoreKeys.COINS, 0f);
        var image = _renovateBtnActiveGO?.GetComponent<Image>();
        if (image is not null) image.sprite = coins >= _renovateCost ? _renovateBtnActiveSprite : _renovateBtnDeactiveSprite;
    }

    private void UpdateButtonState()
    {
        if (_enableRenovation)
        {
            if (TutorialOn && ShowRenovateUIBuyPrompt is not null)
            {
                ShowRenovateUIBuyPrompt.SetActive(true);
                ShowRenovateUIBuyPrompt.GetComponent<TutorialIndicator>()?.AnimateIndicator();
            }
            _renovateBtnActiveGO?.SetActive(true);
            _renovateBtnDeactiveGO?.SetActive(false);
            _infoTextGO?.SetActive(false);
            _readyTextGO?.SetActive(true);
        }
        else
        {
            _renovateBtnActiveGO?.SetActive(false);
            _renovateBtnDeactiveGO?.SetActive(true);
            _infoTextGO?.SetActive(true);
            _readyTextGO?.SetActive(false);
        }
    }
}
