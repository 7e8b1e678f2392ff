using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;

namespace BistroBloom.Game.Stations;

/// <summary>
/// One station of a restaurant: a food counter or a group of tables. It owns the station's configuration and
/// stored record, restores the station when the scene starts, sells the unlock and the upgrades, spawns a serving
/// unit from the pool beside it at each unit-unlock level, and tells the rest of the game on its channels.
/// Lifecycle: Awake finds the pool and loads the record (storing the editor's starting record first when none is
/// stored); Start gives the pool the unit template and sets the station up from the record.
/// No purchase tests the coin balance: the panel buttons are only interactable while the coins suffice.
/// </summary>
public class StationHandler : Component
{
    private const string REWARD_BONUS_SFX = "RewardBonus";
    private const float UNIT_REWARD_BONUS = 2f;
    private const int RENOVATE_PROMPT_AFTER_LEVEL = 14;

    [SerializeField] internal GameObject? _stationCanvasGO;
    [SerializeField] internal GameSettings? gameSettings;
    [SerializeField] internal TutorialConfig? tutorialConfig;

    public VoidEvent? ShowRenovatePromptEvent;
    public ObjectEvent? MaxStationLevelReachedEvent;
    public ObjectEvent? StationUnlockedEvent;
    public ObjectEvent? CheckKitchenUpgradesButtonVisibilityEvent;
    public VoidEvent? UpgradeCoinsEvent;
    public VoidEvent? ShowStationUnlockUIEvent;
    public IntEvent? LevelStartProgressionEvent;
    public IntEvent? LevelCompleteProgressionEvent;
    public StringEvent? PlaySFX;

    /// <summary>The order of the one station whose upgrades are reported as level progression.</summary>
    [SerializeField] internal OrderSO? _juiceOrderSO;

    [SerializeField] internal int _progressionEventsLevelOffset;
    [SerializeField] internal bool _isTable;
    [SerializeField] internal bool _canUnlockAtStartOfLevel;
    [SerializeField] internal bool _canUnlockUnitAfterSpawning;
    [SerializeField] internal StationUI? _stationUI;
    [SerializeField] internal GameObject? _coinBurstFXGO;
    [SerializeField] internal StationConfig _stationConfig = new();

    /// <summary>Where units appear, in spawn order; its length is the station's most units.</summary>
    [SerializeField] internal List<Transform> _unitSpawnPositionsList = new();

    /// <summary>The units spawned so far, in spawn order.</summary>
    [SerializeField] internal List<GameObject> _unlockedUnitsList = new();

    // Run-time: the unit pool on the same scene object.
    internal SceneObjectPoolManager? objectPoolManager;

    public int StationLevel => Data.StationLevel;
    public float ItemReward => _stationConfig.GetStatValue(_stationConfig.REWARD_STAT_NAME);
    public float UpgradeCost => _stationConfig.GetStatValue(_stationConfig.UPGRADE_COST_STAT_NAME);
    public float ProdRate => _stationConfig.GetStatValue(_stationConfig.PROD_RATE_STAT_NAME);
    public OrderSO? OrderSO => _stationConfig._orderSO;

    // The reward the dishes' price labels were last given, and its text: formatted again only when the reward
    // changes, once for all the station's units.
    private float _pricedReward = float.NaN;
    private string _priceText = "";

    /// <summary>The item reward as the dishes' price labels show it.</summary>
    public string PriceText
    {
        get
        {
            float reward = ItemReward;
            if (!reward.Equals(_pricedReward))
            {
                _pricedReward = reward;
                _priceText = NumberFormatting.FormatNumber(reward, _priceText);
            }
            return _priceText;
        }
    }
    public List<int> LevelsToUnlockUnits => _stationConfig._levelToUnlockUnits;
    public List<GameObject> UnlockedUnitsList => _unlockedUnitsList;
    public bool StationLocked => Data.StationLocked;
    public float UnlockCost => _stationConfig._unlockCost;

    /// <summary>
    /// The level at which no upgrade is sold any more: the last unit-unlock level. A station without unit-unlock
    /// levels counts as fully upgraded from the start.
    /// </summary>
    public int TopLevel
    {
        get
        {
            var levels = _stationConfig._levelToUnlockUnits;
            return levels is null || levels.Count == 0 ? 0 : levels[^1];
        }
    }

    /// <summary>
    /// How many more units the station can still gain: one per unit-unlock level above its level, as long as spawn
    /// positions remain.
    /// </summary>
    public int UnitsStillToGain
    {
        get
        {
            int above = 0;
            var levels = _stationConfig._levelToUnlockUnits;
            if (levels is not null)
                for (int i = 0; i < levels.Count; i++)
                    if (levels[i] > Data.StationLevel) above++;
            return Math.Max(0, Math.Min(above, _unitSpawnPositionsList.Count - _unlockedUnitsList.Count));
        }
    }

    private StationStoredData Data => _stationConfig._storedData;

    /// <summary>How many serving units the station can have: one per spawn position.</summary>
    public int MostUnits => _unitSpawnPositionsList.Count;

    /// <summary>
    /// What reaching <paramref name="level"/> by upgrades would bring at a unit-unlock level: a new unit while spawn
    /// positions remain (every unit level on the way gains one), and from the second unit on the reward bonus.
    /// False when <paramref name="level"/> is no unit-unlock level above the current one.
    /// </summary>
    public bool GainsAt(int level, out bool newUnit, out bool rewardBonus)
    {
        newUnit = rewardBonus = false;
        var levels = _stationConfig._levelToUnlockUnits;
        if (levels is null) return false;
        int units = _unlockedUnitsList.Count;
        bool found = false;
        for (int i = 0; i < levels.Count; i++)
        {
            int at = levels[i];
            if (at <= Data.StationLevel || at > level) continue;
            bool spawns = units < _unitSpawnPositionsList.Count;
            if (spawns) units++;
            if (at != level) continue;
            found = true;
            newUnit |= spawns;
            rewardBonus |= units >= 2;
        }
        return found;
    }

    /// <summary>The first unit-unlock level above the current level; 0 when none is left.</summary>
    public int NextUnitLevel
    {
        get
        {
            var levels = _stationConfig._levelToUnlockUnits;
            if (levels is not null)
                for (int i = 0; i < levels.Count; i++)
                    if (levels[i] > Data.StationLevel) return levels[i];
            return 0;
        }
    }

    /// <summary>
    /// The reward per order after the next paid upgrade, worked out by the same growth steps the upgrade takes
    /// (the level's growth, then the bonus of a unit-unlock level); the current reward at the top level.
    /// </summary>
    public float NextLevelReward
    {
        get
        {
            var reward = _stationConfig.GetStat(_stationConfig.REWARD_STAT_NAME);
            if (reward is null) return 0f;
            float value = reward.GetValue();
            int next = Data.StationLevel + 1;
            if (Data.StationLocked || Data.StationLevel >= TopLevel) return value;
            value = reward.Grown(value, 1f);
            if (GainsAt(next, out _, out bool bonus) && bonus) value = reward.Grown(value, UNIT_REWARD_BONUS);
            return value;
        }
    }

    // True while the stored units are spawned again at set-up: they are restored, not unpacked anew.
    private bool _restoringUnits;

    /// <summary>True while the units of the stored record are spawned again at set-up (see <see cref="Unit.UnlockStationUnit"/>).</summary>
    public bool RestoringUnits => _restoringUnits;

    /// <summary>Serving units out of their crates and working.</summary>
    public int WorkingUnits
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _unlockedUnitsList.Count; i++)
                if (_unlockedUnitsList[i].GetComponent<Unit>() is { } unit && unit.GetState() != UnitState.LOCKED) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        objectPoolManager = GetComponent<SceneObjectPoolManager>();
        if (objectPoolManager is null) Log.Warning($"Station '{name}' has no unit pool; it spawns no units");
        _stationConfig._levelToUnlockUnits ??= new List<int>();
        _unitSpawnPositionsList ??= new List<Transform>();
        _unlockedUnitsList ??= new List<GameObject>();

        if (string.IsNullOrEmpty(_stationConfig._stationName))
            Log.Warning($"Station '{name}' has no station name; its progress shares the empty key");
        _stationConfig.Bind(Settings, Log);
        if (!Settings.HasKey(_stationConfig._stationName)) _stationConfig.StoreData();
        _stationConfig.LoadData();
    }

    protected override void Start()
    {
        if (_stationConfig._unitPrefab is null) Log.Warning($"Station '{name}' has no unit template; it spawns no units");
        else objectPoolManager?.SetPoolObject(_stationConfig._unitPrefab);
        SetupStation();
    }

    private void SetupStation()
    {
        if (Data.StationLocked)
        {
            _stationUI?.EnableUnlockPanelButton();
            if (_canUnlockAtStartOfLevel)
            {
                ShowStationUnlockUI();
                int next = Data.UnlockedUnitCount + 1;
                if (Data.UnlockedUnitCount < _unitSpawnPositionsList.Count - 1) MoveUnitAreaMarkerTo(next);
                UnlockingSteps();
                if (_isTable)
                {
                    // Unpacking may raise channels whose handlers touch the list: walk a snapshot.
                    foreach (var unitGO in _unlockedUnitsList.ToArray()) unitGO.GetComponent<Unit>()?.UnlockUnit();
                }
            }
            else
            {
                MoveUnitAreaMarkerTo(Data.UnlockedUnitCount);
            }
        }
        else
        {
            ShowStationUnlockUI();
            _stationConfig.UpdateOrderSOReward();
            _stationUI?.EnableUpgradePanelButton();
            StationUnlockedEvent?.Raise(OrderSO!);
            // A station that unlocks itself at start (the tables) says nothing about the player's progress: on the
            // first start it shows no other station's panel, so it must not on any later start either.
            if (!_canUnlockAtStartOfLevel) ShowStationUnlockUIEvent?.Raise();

            int stored = Data.UnlockedUnitCount;
            if (stored > _unitSpawnPositionsList.Count)
                Log.Warning($"Station '{name}' has {stored} units stored but {_unitSpawnPositionsList.Count} spawn positions; the rest are not spawned");
            _restoringUnits = true;
            for (int i = 0; i < stored && _unlockedUnitsList.Count < _unitSpawnPositionsList.Count; i++) SpawnUnit();
            _restoringUnits = false;

            // A record may count more unpacked units than it has (one saved by an earlier version); the clamp is
            // kept in memory and saved with the next change.
            if (Data.UnpackedUnitCount > Data.UnlockedUnitCount) Data.UnpackedUnitCount = Data.UnlockedUnitCount;
            int unpacked = Math.Min(Data.UnpackedUnitCount, _unlockedUnitsList.Count);
            for (int i = 0; i < unpacked; i++) _unlockedUnitsList[i].GetComponent<Unit>()?.UnlockStationUnit();
        }
        _stationUI?.UpdateUpgradePanel();
        _stationUI?.UpdateUnlockPanel();
    }

    /// <summary>The unlock sequence shared by a purchase and a station that unlocks itself at start.</summary>
    public void UnlockingSteps()
    {
        _stationConfig.UnlockStation();
        _stationConfig.UpgradeStation(false);
        CheckUnitsToUnlock();
        CheckKitchenUpgradesButtonVisibilityEvent?.Raise(this);
        _stationUI?.EnableUpgradePanelButton();
        StationUnlockedEvent?.Raise(OrderSO!);
        UpgradeCoinsEvent?.Raise();
        ReportIfAtTopLevel();
    }

    /// <summary>Buys the station (the unlock button; the kitchen unlock). A station already bought is not bought again.</summary>
    public void UnlockStation()
    {
        if (!Data.StationLocked)
        {
            // The unlock button stays live while its panel closes: a second tap must not charge again and reset the level.
            Log.Warning($"Station '{name}' is already unlocked; the unlock is ignored");
            return;
        }
        Data.SetLevel(0);
        UnlockingSteps();
        if (_stationUI is not null) StartCoroutine(_stationUI.DisableUpgradeMenuCoroutine());
        ShowStationUnlockUIEvent?.Raise();
    }

    /// <summary>Unpacks the first spawned unit (the kitchen unlock).</summary>
    public void UnlockFirstUnit()
    {
        if (_unlockedUnitsList.Count == 0)
        {
            Log.Warning($"Station '{name}' has no unit to unpack");
            return;
        }
        _unlockedUnitsList[0].GetComponent<Unit>()?.UnlockUnit();
    }

    /// <summary>One paid upgrade (the upgrade button and its hold-to-repeat). Ignored at the top level.</summary>
    public void UpgradeStation()
    {
        int level = Data.StationLevel;
        if (level >= TopLevel) return;
        bool reportsProgression = !_isTable && OrderSO is not null && ReferenceEquals(OrderSO, _juiceOrderSO);
        if (reportsProgression && level >= 1) LevelCompleteProgressionEvent?.Raise(_progressionEventsLevelOffset + level);

        _stationConfig.UpgradeStation(true);
        CheckUnitsToUnlock();
        _stationUI?.UpdateUpgradePanel();
        _coinBurstFXGO?.SetActive(true);

        int newLevel = Data.StationLevel;
        if (newLevel > RENOVATE_PROMPT_AFTER_LEVEL && gameSettings is { _tutorialOn: true }
            && tutorialConfig is { _renovatePromptShown: false })
        {
            tutorialConfig._renovatePromptShown = true;
            tutorialConfig._renovateBtnUnlocked = true;
            tutorialConfig.SaveConfig(Settings);
            ShowRenovatePromptEvent?.Raise();
        }
        if (newLevel >= TopLevel) MaxStationLevelReachedEvent?.Raise(this);
        if (reportsProgression) LevelStartProgressionEvent?.Raise(_progressionEventsLevelOffset + newLevel);
    }

    /// <summary>Kitchen upgrade: the production rate grows by its growth rate times <paramref name="multiplier"/>.</summary>
    public void UpgradeProdRate(float multiplier) =>
        _stationConfig.UpgradeSingleStat(_stationConfig.PROD_RATE_STAT_NAME, multiplier);

    /// <summary>The reward grows by its growth rate times <paramref name="multiplier"/> (kitchen upgrades, unit bonus).</summary>
    public void UpgradeReward(float multiplier) =>
        _stationConfig.UpgradeSingleStat(_stationConfig.REWARD_STAT_NAME, multiplier);

    /// <summary>Counts one more unpacked unit.</summary>
    public void UnpackUnit() => _stationConfig.NewUnitUnpacked();

    /// <summary>
    /// Jumps the level, without charge or stat growth, from the unit-unlock level it stands at to the next one,
    /// up to <paramref name="unitCount"/> times (truncated), spawning each level's unit; then unpacks the tables
    /// still in their crates when the station does that by itself. A level that is not a unit-unlock level stays.
    /// </summary>
    public void UnlockNextUnit(float unitCount)
    {
        int jumps = unitCount >= 1f ? (unitCount >= int.MaxValue ? int.MaxValue : (int)unitCount) : 0;
        var levels = _stationConfig._levelToUnlockUnits;
        bool moved = false;
        for (int k = 0; k < jumps; k++)
        {
            if (_unlockedUnitsList.Count >= _unitSpawnPositionsList.Count) break;
            int j = levels.IndexOf(Data.StationLevel);
            if (j < 0 || j + 1 >= levels.Count) break;
            Data.SetLevel(levels[j + 1]);
            CheckUnitsToUnlock();
            moved = true;
        }
        if (_canUnlockUnitAfterSpawning)
        {
            foreach (var unitGO in _unlockedUnitsList.ToArray())
            {
                var table = unitGO.GetComponent<TableUnit>();
                if (table is not null && table.GetState() == UnitState.LOCKED) table.UnlockUnit();
            }
        }
        if (moved) ReportIfAtTopLevel();
    }

    /// <summary>Handler of the coin balance: whether the next upgrade is affordable (never in the arcade phase).</summary>
    public void CheckUpgrade(float coins)
    {
        if (_stationUI is null) return;
        if (LevelManager._gamePhase == GamePhase.ARCADE_PHASE) _stationUI.UpgradeAvailable(false);
        else _stationUI.UpgradeAvailable(coins >= UpgradeCost);
    }

    /// <summary>Handler of the coin balance: whether a locked station's unlock is affordable (never in the arcade phase).</summary>
    public void CheckUnlock(float coins)
    {
        if (_stationUI is null || !Data.StationLocked) return;
        if (LevelManager._gamePhase == GamePhase.ARCADE_PHASE) _stationUI.UnlockAvailable(false);
        else _stationUI.UnlockAvailable(coins >= _stationConfig._unlockCost);
    }

    /// <summary>Renovation: forgets the station's progress; the next load starts from the editor's record.</summary>
    public void ClearStationData() => Settings.DeleteKey(_stationConfig._stationName);

    public void ShowStationUnlockUI() => _stationCanvasGO?.SetActive(true);

    /// <summary>Shows the canvas when <paramref name="orderSO"/> is this station's order (the first standard order).</summary>
    public void ShowFistStationUnlockUI(object orderSO)
    {
        if (OrderSO is not null && ReferenceEquals(OrderSO, orderSO)) ShowStationUnlockUI();
    }

    public void HideStationUnlockUI() => _stationCanvasGO?.SetActive(false);

    /// <summary>Reserves the first working, free food unit in spawn order; none when every unit is busy or crated.</summary>
    public StationUnit? GetFreeUnit()
    {
        for (int i = 0; i < _unlockedUnitsList.Count; i++)
        {
            var unit = _unlockedUnitsList[i].GetComponent<StationUnit>();
            if (unit is null || unit.GetState() != UnitState.IDLE) continue;
            unit.SetState(UnitState.OCCUPIED);
            return unit;
        }
        return null;
    }

    /// <summary>
    /// At each unit-unlock level equal to the current level: the bonus sound, a new unit while spawn positions
    /// remain, and from the second unit on the reward bonus (also when every position is used).
    /// </summary>
    private void CheckUnitsToUnlock()
    {
        if (!_stationConfig.TryUnlockingUnit()) return;
        var levels = _stationConfig._levelToUnlockUnits;
        int level = Data.StationLevel;
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] != level) continue;
            PlaySFX?.Raise(REWARD_BONUS_SFX);
            if (_unlockedUnitsList.Count < _unitSpawnPositionsList.Count)
            {
                _stationConfig.NewUnitUnlocked();
                SpawnUnit();
                if (_stationUI is not null) StartCoroutine(_stationUI.EnableUnitUnlockedBonusUI());
            }
            if (_unlockedUnitsList.Count >= 2)
            {
                UpgradeReward(UNIT_REWARD_BONUS);
                if (_stationUI is not null) StartCoroutine(_stationUI.EnableRewardBonusUI());
            }
        }
    }

    private void SpawnUnit()
    {
        int i = _unlockedUnitsList.Count;
        if (i >= _unitSpawnPositionsList.Count) return;
        var spawnPoint = _unitSpawnPositionsList[i];
        if (spawnPoint is null)
        {
            Log.Warning($"Station '{name}' has no spawn position {i}; no unit is spawned");
            return;
        }
        var unitGO = objectPoolManager?.GetObjectFromPool();
        if (unitGO is null)
        {
            Log.Warning($"Station '{name}': the unit pool is empty; no unit is spawned");
            return;
        }
        unitGO.transform.position = spawnPoint.position;
        unitGO.transform.rotation = spawnPoint.rotation;
        _unlockedUnitsList.Add(unitGO);
        if (i < _unitSpawnPositionsList.Count - 1) MoveUnitAreaMarkerTo(i + 1);

        var unit = unitGO.GetComponent<Unit>();
        if (unit is null)
        {
            Log.Warning($"Station '{name}': unit '{unitGO.name}' has no {nameof(Unit)}");
            return;
        }
        unit.SetStation(this);
        unit.InitUnit(OrderSO);
    }

    private void MoveUnitAreaMarkerTo(int spawnIndex)
    {
        if (_stationUI is null || spawnIndex < 0 || spawnIndex >= _unitSpawnPositionsList.Count) return;
        var spawnPoint = _unitSpawnPositionsList[spawnIndex];
        if (spawnPoint is not null) _stationUI.SetUnitAreaImage(spawnPoint.position);
    }

    // A level reached without a paid upgrade (the unlock, a jump of tables) still counts for renovation.
    private void ReportIfAtTopLevel()
    {
        if (Data.StationLevel >= TopLevel) MaxStationLevelReachedEvent?.Raise(this);
    }
}
