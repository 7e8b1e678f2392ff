using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Content;

/// <summary>Shows a station's closed crate while the station is still for sale.</summary>
internal sealed class LockedStationVisual : Component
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
