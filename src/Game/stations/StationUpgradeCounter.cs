using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Stations;

/// <summary>
/// Makes a station's upgrade button repeat while it is held: one upgrade every <see cref="_countTime"/> seconds at
/// first, the interval shrinking by <see cref="_countTimeReducePercent"/> after every <see cref="_upgradeCountLimit"/>
/// upgrades (never below 0.01 s). It stops when the button is released or stops being interactable (coins short,
/// top level, arcade phase). The button's own click, one upgrade on release, is bound separately.
/// Put it on the upgrade button's object, so that it hears the button's pointer down and up.
/// </summary>
public class StationUpgradeCounter : Component, IPointerDownHandler, IPointerUpHandler
{
    private const string BUTTON_CLICKED_SFX = "ButtonClicked";
    private const float MIN_COUNT_TIME = 0.01f;

    /// <summary>Upgrades per speed step.</summary>
    [SerializeField] internal int _upgradeCountLimit = 3;

    /// <summary>The first repeat interval, in seconds, and the longest.</summary>
    [SerializeField] internal float _countTime = 0.5f;

    /// <summary>Factor (0 … 1) applied to the interval at each speed step.</summary>
    [SerializeField] internal float _countTimeReducePercent = 0.5f;

    [SerializeField] internal StationHandler? _stationHandler;
    [SerializeField] internal Button? _upgradeButton;
    public StringEvent? PlaySFX;

    internal bool _counting;
    internal float _countTimer;
    internal float _countTimeUpdated;
    internal int _upgradeCount;

    protected override void Start() => _countTimeUpdated = _countTime;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_upgradeButton is null || !_upgradeButton.IsInteractable()) return;
        _counting = true;
        _upgradeCount = 0;
        _countTimeUpdated = _countTime;
    }

    public void OnPointerUp(PointerEventData eventData) => ResetCounting();

    protected override void Update()
    {
        if (!_counting) return;
        if (_upgradeButton is null || !_upgradeButton.IsInteractable())
        {
            ResetCounting();
            return;
        }
        _countTimer += Time.DeltaTime;
        if (_countTimer < _countTimeUpdated) return;

        _countTimer = 0f;
        _upgradeCount++;
        if (_upgradeCount >= _upgradeCountLimit)
        {
            _upgradeCount = 0;
            float upper = Math.Max(_countTime, MIN_COUNT_TIME);
            _countTimeUpdated = Math.Clamp(_countTimeUpdated * _countTimeReducePercent, MIN_COUNT_TIME, upper);
        }
        _stationHandler?.UpgradeStation();
        PlaySFX?.Raise(BUTTON_CLICKED_SFX);
    }

    // A hidden button hears no pointer up: without this, showing it again would go on upgrading untouched.
    protected override void OnDisable() => ResetCounting();

    private void ResetCounting()
    {
        _counting = false;
        _upgradeCount = 0;
        _countTimer = 0f;
        _countTimeUpdated = _countTime;
    }
}
