namespace BistroBloom.Game.Stations;

public partial class StationStoredData
{
    public int StationLevel => _stationLevel;
    public int UnlockedUnitCount => _unlockedUnits;
    public int UnpackedUnitCount { get => _unpackedUnits; set => _unpackedUnits = value; }
    public bool StationLocked => _stationLocked;

    // Each operation changes one value only; the configuration saves the record after its own steps.
    public void Unlock() => _stationLocked = false;
    public void SetLevel(int level) => _stationLevel = level;
    public void UpdateLevel() => _stationLevel++;
    public void UnlockUnits() => _unlockedUnits++;
    public void UnpackUnits() => _unpackedUnits++;
}
