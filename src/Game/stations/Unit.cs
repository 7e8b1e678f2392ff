using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Stations;

/// <summary>
/// Base of the serving units a station spawns from its pool: a body shown while working, a crate shown while the
/// unit waits to be unpacked, and the point where an employee stands to use it. The owning handler is set when the
/// unit is spawned (<see cref="SetStation"/>), then <see cref="InitUnit"/> puts it in its crate. Units live as long
/// as their scene; nothing returns them to the pool.
/// </summary>
public class Unit : Component
{
    private const string UNLOCK_UNIT_SFX = "UnlockUnit";

    [SerializeField] protected internal GameObject? _bodyGO;
    [SerializeField] protected internal GameObject? _crateGO;
    [SerializeField] internal Transform? _interactionPoint;

    /// <summary>The button over the crate; the scene binds it to <see cref="UnlockUnit"/>.</summary>
    [SerializeField] internal GameObject? _unlockUnitButtonGO;

    [SerializeField] internal GameObject? _cloudBurstFXGO;
    public StringEvent? PlaySFX;
    [SerializeField] internal UnitState _state = UnitState.LOCKED;

    // Run-time: the handler that spawned this unit.
    protected StationHandler? _station;

    /// <summary>Puts the freshly spawned unit in its crate.</summary>
    public virtual void InitUnit(OrderSO? orderSO)
    {
        _state = UnitState.LOCKED;
        _bodyGO?.SetActive(false);
        _crateGO?.SetActive(true);
    }

    /// <summary>Frees the unit after use.</summary>
    public virtual void ResetUnit() => _state = UnitState.IDLE;

    /// <summary>Unpacking by the player: the unit starts working and the station counts it as unpacked.</summary>
    public virtual void UnlockUnit()
    {
        ShowWorking();
        if (_station is not null) _station.UnpackUnit();
        else Log.Warning($"Unit '{name}' was unpacked before a station owned it; the unpacked count is not kept");
        _cloudBurstFXGO?.SetActive(true);
        PlaySFX?.Raise(UNLOCK_UNIT_SFX);
    }

    /// <summary>Restoring an unpacked unit when the scene starts: working again, nothing counted, saved or played.</summary>
    public virtual void UnlockStationUnit() => ShowWorking();

    public void SetStation(StationHandler staition) => _station = staition;

    /// <summary>Where an employee stands to use the unit (the unit itself when the scene sets no point).</summary>
    public Transform GetInteractionPoint() => _interactionPoint ?? transform;

    public void SetState(UnitState state) => _state = state;

    public UnitState GetState() => _state;

    private void ShowWorking()
    {
        _state = UnitState.IDLE;
        _crateGO?.SetActive(false);
        _bodyGO?.SetActive(true);
        _unlockUnitButtonGO?.SetActive(false);
    }
}
