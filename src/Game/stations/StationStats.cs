using BistroBloom.Engine.Assets;

namespace BistroBloom.Game.Stations;

/// <summary>
/// One named stat of a station ("Reward", "ProdRate" or "UpgradeCost"), stored inside the station's record.
/// The fields are the stored members, by these names; behaviour lives in other parts of this class.
/// </summary>
[Serializable]
public partial class StationStats
{
    [SerializeField] internal string _name = "";
    [SerializeField] internal float _baseValue;
    [SerializeField] internal float _currValue;
    [SerializeField] internal float _growthRate;
}
