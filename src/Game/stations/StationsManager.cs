using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Stations;

/// <summary>
/// One per scene: lists the food stations whose dishes customers order and the scene's other stations, and
/// announces them before the first frame (to offline earnings and the employees' coordinator, and to the level
/// manager for renovation). It also shows the kitchen upgrades button once a food station is unlocked.
/// </summary>
public class StationsManager : Component
{
    [SerializeField] internal OrderSO? _defaultStandardOrderSO;
    [SerializeField] internal GameSettings? gameSettings;
    public VoidEvent? ShowStationUnlockUIEvent;
    public ObjectEvent? StoreStandardDeliveryCounterEvent;
    public ObjectEvent? RegisterStationForRenovationEvent;
    public VoidEvent? EnableKitchenUpgradesButtonEvent;

    /// <summary>The food stations whose dishes customers order.</summary>
    [SerializeField] internal List<StationHandler> _standardStations = new();

    /// <summary>The scene's other stations, only registered for renovation.</summary>
    [SerializeField] internal List<StationHandler> _specialStations = new();

    public IReadOnlyList<StationHandler> StandardStations => _standardStations;
    public IReadOnlyList<StationHandler> SpecialStations => _specialStations;

    protected override void Awake()
    {
        if (gameSettings is not null) gameSettings._standardStationUnlocked = false;
        else Log.Warning($"{nameof(StationsManager)} on '{name}' has no game settings");
    }

    protected override void Start()
    {
        foreach (var station in _standardStations)
        {
            if (station is null) continue;
            if (!station.StationLocked) StandardStationUnlocked();
            StoreStandardDeliveryCounterEvent?.Raise(station);
            RegisterForRenovation(station);
        }
        foreach (var station in _specialStations)
            if (station is not null) RegisterForRenovation(station);
        StartCoroutine(ShowDefaultStationUI());
    }

    /// <summary>Handler of the stations' unlock: a food station among them shows the kitchen upgrades button.</summary>
    public void CheckKitchenUpgradesButtonVisibility(object station)
    {
        if (station is StationHandler handler && _standardStations.Contains(handler)) StandardStationUnlocked();
    }

    private void StandardStationUnlocked()
    {
        EnableKitchenUpgradesButtonEvent?.Raise();
        if (gameSettings is not null) gameSettings._standardStationUnlocked = true;
    }

    private void RegisterForRenovation(StationHandler station)
    {
        if (station.StationLevel < station.TopLevel) RegisterStationForRenovationEvent?.Raise(station);
    }

    private IEnumerator ShowDefaultStationUI()
    {
        yield return WaitForEndOfFrame.Instance;
        foreach (var station in _standardStations)
        {
            if (station is null || station.OrderSO is null) continue;
            if (ReferenceEquals(station.OrderSO, _defaultStandardOrderSO) && !station.StationLocked)
                ShowStationUnlockUIEvent?.Raise();
        }
    }
}
