using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Level;

/// <summary>
/// The lobby's control that starts the arcade round: hidden until order taking is enabled in this restaurant,
/// then shown while the idle phase lasts. Pressing it raises <see cref="ArcadeLevelStartEvent"/>, which every
/// arcade-start handler of the scene hears; the control hides with the round and shows again when the scene
/// starts over in the idle phase.
/// </summary>
public class ArcadeStartUI : Component
{
    /// <summary>The control itself (a button bound to <see cref="StartArcadeLevel"/>).</summary>
    [SerializeField] internal GameObject? _startButtonGO;

    public VoidEvent? ArcadeLevelStartEvent;

    [NonSerialized] private bool _orderTakingEnabled;

    public bool OrderTakingEnabled => _orderTakingEnabled;

    protected override void Awake() => Show(false);

    /// <summary>Handler of <c>EnableOrderTakingEvent</c>: the round can be started from now on.</summary>
    public void EnableOrderTaking()
    {
        _orderTakingEnabled = true;
        Show(LevelManager._gamePhase == GamePhase.IDLE_PHASE);
    }

    /// <summary>The control: starts the round (once; a second press during the round does nothing).</summary>
    public void StartArcadeLevel()
    {
        if (!_orderTakingEnabled || LevelManager._gamePhase != GamePhase.IDLE_PHASE) return;
        Show(false);
        ArcadeLevelStartEvent?.Raise();
    }

    private void Show(bool show)
    {
        if (_startButtonGO is not null && _startButtonGO.activeSelf != show) _startButtonGO.SetActive(show);
    }
}
