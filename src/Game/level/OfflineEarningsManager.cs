using System.Collections;
using System.Globalization;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Level;

/// <summary>
/// Coins earned while the game was closed. The wall-clock time is stamped under "ExitTime" when the game quits;
/// at the next start the time away (capped) becomes the orders the hired employees would have served, shared
/// equally among the unlocked standard stations at each one's current reward. A panel offers the amount and its
/// buttons claim it, each with its own multiplier.
/// Lifecycle: Start waits for the end of the first frame (the stations manager has announced the standard stations
/// by then), computes and offers the earnings; OnApplicationQuit writes the stamp. Once the earnings are computed
/// the stamp is also kept current in every save (and at least every <see cref="STAMP_REFRESH"/> seconds, and when
/// the scene unloads), so that a crash or a kill pays at most the seconds since the last save, and a scene
/// reloaded in play pays nothing.
/// </summary>
public class OfflineEarningsManager : Component
{
    /// <summary>The most time away that counts, in minutes.</summary>
    [SerializeField] internal float _maxOfflineTimeSpan;

    /// <summary>How long one employee takes to serve one order, in minutes; must be above 0.</summary>
    [SerializeField] internal float _avgOrderServingTime;

    /// <summary>The offline-earnings panel, inactive in the scene until there is something to claim.</summary>
    [SerializeField] internal GameObject? _panel;

    [SerializeField] internal Text? _offlineEarningsText;

    /// <summary>
    /// The panel's card and its shade over the restaurant: once the coins are collected the card closes and the
    /// shade lets the restaurant be seen and touched while the coins fly and count up (the panel itself goes 2 s
    /// later). May be none.
    /// </summary>
    [SerializeField] internal GameObject? _cardGO;
    [SerializeField] internal Image? _shadeImage;

    /// <summary>Raised with the claimed coins.</summary>
    public FloatEvent? AddCoinsEvent;

    /// <summary>Raised to play the coin flight.</summary>
    public VoidEvent? CollectCoinsAnimationEvent;

    private const float HIDE_PANEL_DELAY = 2f;
    private const float CARD_CLOSE_SECONDS = 0.2f;

    // Written in the round-trip pattern: culture-invariant and exact to the tick, so any machine reads it back.
    private const string EXIT_TIME_FORMAT = "o";

    /// <summary>Seconds between stamps while nothing else is saved.</summary>
    internal const float STAMP_REFRESH = 30f;

    private float _totalOfflineEarnings;

    // Set once the time away has been read: from then on the stamp says "still here". Cleared by renovation,
    // which wants the new restaurant to start without a stamp.
    private bool _stampCurrent;
    private float _sinceStamp;
    private Action? _stampBeforeSave;

    // Each standard station once, in the order announced.
    private readonly List<StationHandler> _standardStations = new();

    // One claim per start: the panel stays up for the coin flight, and a second press must not pay again.
    private bool _claimed;

    /// <summary>The amount computed at start-up (0 until then, and when nothing was earned).</summary>
    public float TotalOfflineEarnings => _totalOfflineEarnings;

    public IReadOnlyList<StationHandler> StandardStations => _standardStations;

    protected override void Start() => StartCoroutine(ComputeAtEndOfFirstFrame());

    protected override void OnEnable() => Settings.BeforeSave += _stampBeforeSave ??= StampIfCurrent;

    protected override void OnDisable()
    {
        Settings.BeforeSave -= _stampBeforeSave;
        // The scene unloads (a restart after the arcade round): the next one must not count this time as away.
        StampIfCurrent();
    }

    protected override void Update()
    {
        if (!_stampCurrent) return;
        _sinceStamp += Time.DeltaTime;
        if (_sinceStamp >= STAMP_REFRESH) StampIfCurrent();
    }

    // Pausing stores nothing: only a real quit ends the time at the restaurant.
    protected override void OnApplicationQuit() => StampExitTime();

    // After the quit's own stamp, whatever still runs (the last scene unloading) is time away.
    private void StampIfCurrent()
    {
        if (_stampCurrent && !Host.QuitRequested) StampExitTime();
    }

    private void StampExitTime()
    {
        _sinceStamp = 0f;
        // Formatted on the stack first: a stamp that reads as the stored one (the clock has not moved since) makes no string.
        var now = Host.Clock.Now;
        Span<char> text = stackalloc char[64];
        if (now.TryFormat(text, out int written, EXIT_TIME_FORMAT, CultureInfo.InvariantCulture))
        {
            var stamp = text[..written];
            if (stamp.SequenceEqual(Settings.GetString(StoreKeys.EXIT_TIME, ""))) return;
            Settings.SetString(StoreKeys.EXIT_TIME, new string(stamp));
            return;
        }
        Settings.SetString(StoreKeys.EXIT_TIME, now.ToString(EXIT_TIME_FORMAT, CultureInfo.InvariantCulture));
    }

    private IEnumerator ComputeAtEndOfFirstFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        // Whatever the stamp said has been read now (or there was none).
        _stampCurrent = true;

        if (!Settings.HasKey(StoreKeys.EXIT_TIME))
        {
            _panel?.SetActive(false);
            yield break;
        }

        string stamp = Settings.GetString(StoreKeys.EXIT_TIME, "");
        if (!TryParseExitTime(stamp, out var exitTime))
        {
            Log.Warning($"{nameof(OfflineEarningsManager)} on '{name}': stored exit time '{stamp}' cannot be read; no offline earnings");
            _panel?.SetActive(false);
            yield break;
        }

        var timeAway = TimeAway(Host.Clock.Now, exitTime);
        if (timeAway < TimeSpan.Zero)
        {
            // The clock was set back since the last quit: nothing honest to pay.
            Log.Warning($"{nameof(OfflineEarningsManager)} on '{name}': stored exit time '{stamp}' is later than now; no offline earnings");
            _panel?.SetActive(false);
            yield break;
        }

        _totalOfflineEarnings = CalculateEarnings(timeAway);
        if (_offlineEarningsText is not null) _offlineEarningsText.text = NumberFormatting.FormatNumber(_totalOfflineEarnings);
        if (_totalOfflineEarnings > 0f) _panel?.SetActive(true);
    }

    /// <summary>
    /// Reads a stamp: the round-trip pattern we write, or else the general date-and-time text of older saves
    /// (this machine's culture first, then the invariant one).
    /// </summary>
    internal static bool TryParseExitTime(string? text, out DateTime exitTime)
    {
        exitTime = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text, EXIT_TIME_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out exitTime))
            return true;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out exitTime)) return true;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out exitTime);
    }

    // When both ends know their zone, compare in universal time so a daylight-saving change in between does not
    // add or take away an hour; a stamp without a zone is local wall-clock time like the clock.
    private static TimeSpan TimeAway(DateTime now, DateTime exitTime)
    {
        if (now.Kind != DateTimeKind.Unspecified && exitTime.Kind != DateTimeKind.Unspecified)
            return now.ToUniversalTime() - exitTime.ToUniversalTime();
        return now - exitTime;
    }

    /// <summary>The earnings for <paramref name="timeAway"/> with the stations announced so far and the stored hired employees.</summary>
    public float CalculateEarnings(TimeSpan timeAway)
    {
        // Whole seconds only.
        float minutes = timeAway.Days * 1440f + timeAway.Hours * 60f + timeAway.Minutes + timeAway.Seconds / 60f;
        minutes = MathF.Min(minutes, _maxOfflineTimeSpan);

        if (!(_avgOrderServingTime > 0f))
        {
            Log.Warning($"{nameof(OfflineEarningsManager)} on '{name}': average order serving time {_avgOrderServingTime} is not above 0; no offline earnings");
            return 0f;
        }

        int employees = Settings.GetInt(StoreKeys.HIRED_EMPLOYEES, 1);
        float orders = MathF.Truncate(minutes / (_avgOrderServingTime / employees));

        int unlocked = 0;
        foreach (var station in _standardStations)
            if (station is not null && !station.StationLocked) unlocked++;
        if (unlocked == 0) return 0f;

        float earnings = 0f;
        float share = orders / unlocked;
        foreach (var station in _standardStations)
            if (station is not null && !station.StationLocked) earnings += share * station.ItemReward;
        return earnings;
    }

    /// <summary>Handler of the announcement of a standard station (a <see cref="StationHandler"/>); keeps each once.</summary>
    public void StoreStandardStations(object station)
    {
        if (station is not StationHandler handler)
        {
            Log.Warning($"{nameof(OfflineEarningsManager)} on '{name}': announced station '{station}' is not a station handler");
            return;
        }
        if (!_standardStations.Contains(handler)) _standardStations.Add(handler);
    }

    /// <summary>
    /// Claims the computed earnings times <paramref name="multiplier"/> (each panel button passes its own), plays the
    /// coin flight, closes the card at once and hides the panel 2 seconds later. Only the first claim of a start pays.
    /// </summary>
    public void ClaimEarnings(int multiplier)
    {
        if (_claimed) return;
        _claimed = true;
        AddCoinsEvent?.Raise(_totalOfflineEarnings * multiplier);
        CollectCoinsAnimationEvent?.Raise();
        if (_cardGO is not null) Host.Tweens.Scale(_cardGO, 0f, CARD_CLOSE_SECONDS);
        if (_shadeImage is not null)
        {
            _shadeImage.raycastTarget = false;
            _shadeImage.color = Color.Clear;
        }
        StartCoroutine(HidePanelLater());
    }

    private IEnumerator HidePanelLater()
    {
        yield return new WaitForSeconds(HIDE_PANEL_DELAY);
        _panel?.SetActive(false);
    }

    /// <summary>Renovation handler: forgets the exit time, so the first start in the new restaurant offers nothing.</summary>
    public void RenovateRestaurtant()
    {
        _stampCurrent = false;
        Settings.DeleteKey(StoreKeys.EXIT_TIME);
    }
}
