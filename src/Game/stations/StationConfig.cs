using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Stations;

/// <summary>
/// The configuration of one station, embedded in its station handler and set in the editor: what it costs, what it
/// produces, where it gains serving units, and its progress record. It does the arithmetic of unlocking, upgrading
/// and single-stat upgrades, raises the coin deduction for its own purchases and saves the record after every change.
/// The handler is the only caller, and binds it to the settings store at creation (<see cref="Bind"/>).
/// No coin balance is tested here: the handler only offers purchases the player can afford.
/// </summary>
[Serializable]
public class StationConfig
{
    /// <summary>The settings-store key of the station's record; stations of one scene need distinct names.</summary>
    public string _stationName = "";
    public float _unlockCost;
    /// <summary>The dish the station produces. Its items give the starting reward; its current reward follows "Reward".</summary>
    public OrderSO? _orderSO;
    /// <summary>The serving-unit template the handler's unit pool copies.</summary>
    public GameObject? _unitPrefab;
    /// <summary>Raised with the coins to deduct on an unlock and on a paid upgrade.</summary>
    public FloatEvent? _deductCoinsEvent;
    /// <summary>Ascending levels at which the station gains a serving unit; the last one is the top level.</summary>
    public List<int> _levelToUnlockUnits = new();

    public readonly string REWARD_STAT_NAME = "Reward";
    public readonly string PROD_RATE_STAT_NAME = "ProdRate";
    public readonly string UPGRADE_COST_STAT_NAME = "UpgradeCost";

    /// <summary>The editor's starting record until the handler loads the stored one.</summary>
    public StationStoredData _storedData = new();

    // Where the record is kept; set by the owning handler, never copied with the configuration.
    [NonSerialized] private SettingsStore? _store;
    [NonSerialized] private Log? _log;

    private const float MIN_PROD_RATE = 0.05f;
    private const float MAX_PROD_RATE = 2.0f;

    /// <summary>Gives the configuration the store its record lives in and the log its warnings go to.</summary>
    public void Bind(SettingsStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>Buys the station: charges the unlock cost, clears the locked flag, sets "Reward" from the order's items, saves.</summary>
    public void UnlockStation()
    {
        Deduct(_unlockCost);
        _storedData.Unlock();
        CalculateItemReward();
        StoreData();
    }

    /// <summary>Sets every "Reward" stat (base and current value) to the sum of the order's item rewards.</summary>
    public void CalculateItemReward()
    {
        var stats = _storedData._stats;
        if (stats is null) return;
        foreach (var stat in stats)
        {
            if (stat is null || stat._name != REWARD_STAT_NAME) continue;
            float sum = 0f;
            var items = _orderSO?._orderItemSOList;
            if (items is not null)
                foreach (var item in items)
                    if (item is not null) sum += item.rewardCost;
            stat.SetBaseValue(sum);
            stat.SetValue(sum);
        }
    }

    /// <summary>
    /// One level up: charges the current "UpgradeCost" first when <paramref name="canDeduct"/>, then every stat but
    /// "ProdRate" grows once in list order; the order's reward follows and the record is saved.
    /// </summary>
    public void UpgradeStation(bool canDeduct)
    {
        if (canDeduct) Deduct(GetStatValue(UPGRADE_COST_STAT_NAME));
        _storedData.UpdateLevel();
        var stats = _storedData._stats;
        if (stats is not null)
            foreach (var stat in stats)
                if (stat is not null && stat._name != PROD_RATE_STAT_NAME) stat.UpgradeStat(_storedData._stationLevel, 1f);
        UpdateOrderSOReward();
        StoreData();
    }

    /// <summary>
    /// Grows every stat named <paramref name="statName"/> once more, its growth rate times <paramref name="multiplier"/>;
    /// the production rate is kept within 0.05 … 2 orders per second. Saves.
    /// </summary>
    public void UpgradeSingleStat(string statName, float multiplier)
    {
        var stats = _storedData._stats;
        if (stats is not null)
        {
            foreach (var stat in stats)
            {
                if (stat is null || stat._name != statName) continue;
                stat.UpgradeStat(_storedData._stationLevel, multiplier);
                if (statName == PROD_RATE_STAT_NAME) CapProdRate();
            }
        }
        UpdateOrderSOReward();
        StoreData();
    }

    /// <summary>The current value of the first stat of that name; 0 when the station has none.</summary>
    public float GetStatValue(string statName) => GetStat(statName)?.GetValue() ?? 0f;

    internal StationStats? GetStat(string statName)
    {
        var stats = _storedData._stats;
        if (stats is null) return null;
        foreach (var stat in stats)
            if (stat is not null && stat._name == statName) return stat;
        return null;
    }

    /// <summary>Whether the station can still stand at a unit-unlock level: its level is at most the top level.</summary>
    public bool TryUnlockingUnit()
    {
        if (_levelToUnlockUnits is null || _levelToUnlockUnits.Count == 0) return false;
        return _storedData._stationLevel <= _levelToUnlockUnits[^1];
    }

    private void CapProdRate()
    {
        var stat = GetStat(PROD_RATE_STAT_NAME);
        if (stat is null) return;
        float v = stat.GetValue();
        // Written so that a NaN rate ends at the slowest rate instead of staying NaN.
        stat.SetValue(v >= MIN_PROD_RATE ? MathF.Min(v, MAX_PROD_RATE) : MIN_PROD_RATE);
    }

    /// <summary>Copies "Reward" into the order asset, which is what a served customer pays.</summary>
    public void UpdateOrderSOReward()
    {
        if (_orderSO is not null) _orderSO._currReward = GetStatValue(REWARD_STAT_NAME);
    }

    public void NewUnitUnlocked()
    {
        _storedData.UnlockUnits();
        StoreData();
    }

    public void NewUnitUnpacked()
    {
        _storedData.UnpackUnits();
        StoreData();
    }

    /// <summary>Saves the record under the station's name.</summary>
    public void StoreData()
    {
        if (_store is null) return;
        Serializer.Save(_store, _stationName, _storedData);
    }

    /// <summary>Replaces the record with the one stored under the station's name; keeps it when none is stored.</summary>
    public void LoadData()
    {
        if (_store is null || _log is null) return;
        var loaded = Serializer.Load<StationStoredData>(_store, _log, _stationName);
        if (loaded is null) return;
        loaded._stats ??= new List<StationStats>();
        _storedData = loaded;
    }

    public bool DataExists() => _store is not null && _store.HasKey(_stationName);

    private void Deduct(float coins)
    {
        if (_deductCoinsEvent is null)
        {
            // A purchase that cannot be charged would be free: report the missing channel of the scene.
            _log?.Warning($"Station \"{_stationName}\" has no coin deduction channel; {coins} coins were not charged.");
            return;
        }
        _deductCoinsEvent.Raise(coins);
    }
}
