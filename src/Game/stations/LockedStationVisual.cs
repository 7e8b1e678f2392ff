using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Stations;

/// <summary>Shows a station's closed crate while the station is still for sale.</summary>
public sealed class LockedStationVisual : Component
{
    public StationHandler? station;
    public GameObject? lockedGO;

    protected override void Update()
    {
        if (station is null || lockedGO is null) return;
        bool locked = station.StationLocked;
        if (lockedGO.activeSelf != locked) lockedGO.SetActive(locked);
    }
}
