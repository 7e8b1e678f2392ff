using BistroBloom.Engine.Assets;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Stations;

/// <summary>
/// The saved part of a station, stored under the station's name. The editor-set values are the station's starting
/// state. The fields are the stored members, by these names and in this order; behaviour lives in other parts of
/// this class.
/// </summary>
[Serializable]
public partial class StationStoredData : IStoredRecord
{
    [SerializeField] internal bool _stationLocked;
    [SerializeField] internal int _stationLevel;
    [SerializeField] internal int _unlockedUnits;
    [SerializeField] internal int _unpackedUnits;
    public List<StationStats> _stats = new();
}
