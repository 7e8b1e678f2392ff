namespace BistroBloom.Game.Stations;

public partial class StationStats
{
    /// <summary>The one stat that is never rounded: it is a rate, not a coin amount.</summary>
    internal const string PROD_RATE_NAME = "ProdRate";

    public StationStats() { }

    /// <summary>A stat as a station's starting record sets it: name, current value and growth factor.</summary>
    public StationStats(string name, float currValue, float growthRate)
    {
        _name = name ?? "";
        _currValue = currValue;
        _growthRate = growthRate;
    }

    public string Name => _name;
    public float GrowthRate => _growthRate;
    public float BaseValue => _baseValue;

    public void SetBaseValue(float value) => _baseValue = value;

    public float GetValue() => _currValue;

    public void SetValue(float value) => _currValue = value;

    /// <summary>
    /// One growth step: the current value times the growth rate times <paramref name="multiplier"/>, in single
    /// precision. Coin stats are rounded to a whole number, halves to the even neighbour; the production rate is
    /// kept as it is. <paramref name="level"/> does not change the result.
    /// </summary>
    public void UpgradeStat(int level, float multiplier) => _currValue = Grown(_currValue, multiplier);

    /// <summary>What one growth step with <paramref name="multiplier"/> makes of <paramref name="value"/> (a preview changes nothing).</summary>
    internal float Grown(float value, float multiplier)
    {
        // The casts pin every intermediate product to single precision, so saved values match on every machine.
        float v = (float)((float)(value * _growthRate) * multiplier);
        return _name == PROD_RATE_NAME ? v : MathF.Round(v, MidpointRounding.ToEven);
    }
}
