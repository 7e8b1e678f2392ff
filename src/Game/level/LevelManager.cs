using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Game.Level;

/// <summary>
/// One per game scene. Decides which restaurant scene the player is in and whether the tutorial runs, switches
/// between the idle and arcade phases, enables order taking once the kitchen is ready, tracks what is left before
/// the player may renovate, and loads the next restaurant on renovation.
/// Lifecycle: Awake restores the stored scene index and the tutorial flags; Start runs the start-up routine
/// (idle phase at once; renovation check and stored order taking 0.5 s later, once stations and units reported).
/// </summary>
public class LevelManager : Component
{
    /// <summary>
    /// The current phase, read by many components. It outlives scene loads; a new game starts idle
    /// (<see cref="Content.GameBoot.Start"/>), and so does every restaurant's start-up. The value follows the
    /// code that runs the host (an async-local value, not a process-wide or thread-wide static), so hosts that run
    /// side by side or one after another on a reused thread, as tests do, never see each other's phase; the
    /// desktop runs its one host in one flow, where it is simply the game's phase.
    /// </summary>
    public static GamePhase _gamePhase
    {
        get => s_gamePhase.Value;
        set => s_gamePhase.Value = value;
    }

    private static readonly AsyncLocal<GamePhase> s_gamePhase = new();

    private const float START_UP_DELAY = 0.5f;
    private const float TAKE_ORDER_PROMPT_DELAY = 3f;

    [SerializeField] internal int _tutorialSceneIndex;

    /// <summary>The scene at which the sequence starts again after the last scene of the build.</summary>
    [SerializeField] internal int _cafeSceneIndex;

    /// <summary>The station order that stands for the stove unit.</summary>
    [SerializeField] internal OrderSO? _stoveSO;

    /// <summary>The station order that stands for the hot plate unit.</summary>
    [SerializeField] internal OrderSO? _hotPlateSO;

    public GameSettings? gameSettings;
    public TutorialConfig? tutorialConfig;

    public BoolEvent? EnableLobbyUIEvent;
    public BoolEvent? EnableInputEvent;
    public BoolEvent? EnableLevelCompleteUIEvent;
    public BoolEvent? EnableResultUIEvent;
    public BoolEvent? EnableRenovateButtonEvent;
    public VoidEvent? CameraToArcadeOrderTakingEvent;
    public VoidEvent? CheckUpgradesAndUnlocksEvent;
    public VoidEvent? EnableOrderTakingEvent;
    public VoidEvent? ShowTakeOrderPromptEvent;
    public VoidEvent? ShowRenovateButtonEvent;

    /// <summary>Whether <see cref="Vibrate"/> vibrates.</summary>
    public bool vibrationEnabled = true;

    // Station handlers below their top level. Held as components: the handlers announce themselves as objects.
    private readonly List<Component> _stationsToRenovate = new();

    // Replaced by the kitchen upgrades manager's own stored list; removals here change its record too.
    private List<UpgradeData> _kitchenUpgradesToRenovate = new();

    private bool _kitchenUnlocked;
    private bool _stoveUnlocked;
    private bool _hotPlateUnlocked;
    private Interactor? _playerInteractor;
    private Routine? _takeOrderPromptRoutine;

    public bool KitchenIsUnlocked => _kitchenUnlocked;
    public bool StoveUnlocked => _stoveUnlocked;
    public bool HotPlateUnlocked => _hotPlateUnlocked;
    public int StationsToRenovateCount => _stationsToRenovate.Count;
    public IReadOnlyList<UpgradeData> KitchenUpgradesToRenovate => _kitchenUpgradesToRenovate;
    public Interactor? PlayerInteractor => _playerInteractor;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;

        int currentIndex = gameObject.scene?.buildIndex ?? Host.Scenes.ActiveScene?.buildIndex ?? 0;
        int storedIndex = Settings.GetInt(StoreKeys.BUILD_INDEX, currentIndex);
        if (!IsRestaurantIndex(storedIndex))
        {
            // The start-up scene (index 0) or a scene that does not exist: loading it would leave a blank screen.
            Log.Warning($"{nameof(LevelManager)}: stored restaurant index {storedIndex} is no restaurant of the game; playing the first restaurant");
            storedIndex = _tutorialSceneIndex;
            Settings.SetInt(StoreKeys.BUILD_INDEX, storedIndex);
        }
        // The switch happens after this frame; the rest of the set-up still runs for this scene.
        if (storedIndex != currentIndex) Host.Scenes.LoadScene(storedIndex);

        // The tutorial follows the restaurant the player has reached, not the scene that happens to be loading.
        if (gameSettings is not null) gameSettings._tutorialOn = storedIndex == _tutorialSceneIndex;
        else Log.Warning($"{nameof(LevelManager)} on '{name}': no game settings, tutorial flag not set");

        if (tutorialConfig is not null) tutorialConfig.LoadConfig(Settings);
        else Log.Warning($"{nameof(LevelManager)} on '{name}': no tutorial config, tutorial flags not loaded");
    }

    // The restaurants follow one another in the build from the tutorial restaurant on.
    private bool IsRestaurantIndex(int index) => index >= _tutorialSceneIndex && index < Host.Scenes.sceneCountInBuildSettings;

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        Host.Haptics.Initialize();
        EnableVibration(Settings.GetFlag(StoreKeys.ENABLE_VIBRATION, true));
        IdleLevelStart();

        // Stations, kitchen upgrades and units register and report in the meantime.
        yield return new WaitForSeconds(START_UP_DELAY);

        CheckRenovation();
        if (Settings.GetFlag(StoreKeys.ENABLE_ORDER_TAKING, false)) EnableOrderTakingEvent?.Raise();
        // A kitchen bought but never opened for orders (the game stopped in the moments between the purchase and its
        // first round's offer) is opened now, as at the purchase: otherwise nothing would ever offer its rounds.
        else if (!Settings.GetFlag(StoreKeys.KITCHEN_LOCKED, true)) KitchenUnlocked();
        if (TutorialOn && tutorialConfig is { _renovateBtnUnlocked: true }) ShowRenovateButtonEvent?.Raise();
    }

    private bool TutorialOn => gameSettings is not null && gameSettings._tutorialOn;

    // ----- settings -----

    /// <summary>Turns vibration on or off and stores the choice under "EnableVibration".</summary>
    public void EnableVibration(bool change)
    {
        vibrationEnabled = change;
        Settings.SetFlag(StoreKeys.ENABLE_VIBRATION, change);
    }

    /// <summary>A short pop vibration, when vibration is on.</summary>
    public void Vibrate()
    {
        if (vibrationEnabled) Host.Haptics.Pop();
    }

    /// <summary>Takes the player's interactor from the announced transform.</summary>
    public void AssignPlayer(Transform interactor)
    {
        var found = interactor?.gameObject.GetComponent<Interactor>();
        if (found is null)
        {
            Log.Warning($"{nameof(LevelManager)}: assigned player '{interactor?.name}' has no {nameof(Interactor)}");
            return;
        }
        _playerInteractor = found;
    }

    // ----- phases -----

    public void IdleLevelStart()
    {
        _gamePhase = GamePhase.IDLE_PHASE;
        EnableLobbyUIEvent?.Raise(true);
        EnableLevelCompleteUIEvent?.Raise(false);
        EnableResultUIEvent?.Raise(false);
    }

    public void ArcadeLevelStart()
    {
        _gamePhase = GamePhase.ARCADE_PHASE;
        if (_playerInteractor is not null) _playerInteractor.ResetInteraction();
        else Log.Warning($"{nameof(LevelManager)}: arcade phase started before a player was assigned");
        CheckUpgradesAndUnlocksEvent?.Raise();
        CameraToArcadeOrderTakingEvent?.Raise();
    }

    /// <summary>Shows the level-complete panel. The phase stays as it is until the scene restarts.</summary>
    public void LevelComplete()
    {
        EnableInputEvent?.Raise(false);
        EnableLobbyUIEvent?.Raise(false);
        EnableLevelCompleteUIEvent?.Raise(true);
        // Our assets are plain objects that the runtime frees once unreferenced: nothing to release by hand.
    }

    /// <summary>Reloads the current scene.</summary>
    public void RestartLevel()
    {
        var scene = gameObject.scene ?? Host.Scenes.ActiveScene;
        if (scene is not null) Host.Scenes.LoadScene(scene.buildIndex);
    }

    // ----- order taking -----

    /// <summary>The kitchen was bought.</summary>
    public void KitchenUnlocked()
    {
        _kitchenUnlocked = true;
        EnableOrderTaking();
    }

    /// <summary>A station unit was unlocked; the stove and hot plate units count towards order taking.</summary>
    public void StationUnitUnlocked(object orderSO)
    {
        if (orderSO is null) return;
        if (_stoveSO is not null && ReferenceEquals(orderSO, _stoveSO)) _stoveUnlocked = true;
        else if (_hotPlateSO is not null && ReferenceEquals(orderSO, _hotPlateSO)) _hotPlateUnlocked = true;
        else return;
        EnableOrderTaking();
    }

    private void EnableOrderTaking()
    {
        if (!_kitchenUnlocked) return;
        if (TutorialOn)
        {
            // In the tutorial the prompt decides; units reported in the same start-up share one prompt.
            if (tutorialConfig is { _takeOrderPromptShown: false } && _takeOrderPromptRoutine is not { IsRunning: true })
                _takeOrderPromptRoutine = StartCoroutine(TakeOrderPrompt());
            return;
        }
        if (!_stoveUnlocked || !_hotPlateUnlocked) return;
        EnableOrderTakingEvent?.Raise();
        Settings.SetFlag(StoreKeys.ENABLE_ORDER_TAKING, true);
    }

    private IEnumerator TakeOrderPrompt()
    {
        yield return new WaitForSeconds(TAKE_ORDER_PROMPT_DELAY);
        EnableOrderTakingEvent?.Raise();
        Settings.SetFlag(StoreKeys.ENABLE_ORDER_TAKING, true);
        if (tutorialConfig is not null)
        {
            tutorialConfig._takeOrderPromptShown = true;
            tutorialConfig.SaveConfig(Settings);
        }
        ShowTakeOrderPromptEvent?.Raise();
    }

    // ----- renovation -----

    /// <summary>A station below its top level (a station handler) joins the list that blocks renovation.</summary>
    public void RegisterStationForRenovation(object stationHandler)
    {
        if (stationHandler is not Component station)
        {
            Log.Warning($"{nameof(LevelManager)}: cannot register '{stationHandler}' for renovation, not a station");
            return;
        }
        _stationsToRenovate.Add(station);
    }

    /// <summary>A station (a station handler) reached its top level.</summary>
    public void MaxStationLevelReached(object stationHandler)
    {
        if (stationHandler is not Component station) return;
        if (!_stationsToRenovate.Remove(station)) return;
        CheckRenovation();
    }

    /// <summary>Takes the kitchen upgrades manager's list of upgrades not yet bought, the list itself.</summary>
    public void RegisterKitchenUpgradeForRenovation(object kitchenUpgrades)
    {
        if (kitchenUpgrades is not List<UpgradeData> list)
        {
            Log.Warning($"{nameof(LevelManager)}: kitchen upgrades for renovation are not a list of upgrades");
            return;
        }
        _kitchenUpgradesToRenovate = list;
    }

    /// <summary>Removes the bought upgrade (an equal entry) from the shared list.</summary>
    public void UpdateBoughtKitchenUpgrade(object kitchenUpgrade)
    {
        if (kitchenUpgrade is not UpgradeData upgrade) return;
        int index = _kitchenUpgradesToRenovate.IndexOf(upgrade);
        if (index < 0) return;
        _kitchenUpgradesToRenovate.RemoveAt(index);
        CheckRenovation();
    }

    // Only the stations gate renovation: kitchen upgrades are optional purchases.
    private void CheckRenovation()
    {
        if (_stationsToRenovate.Count == 0) EnableRenovateButtonEvent?.Raise(true);
    }

    /// <summary>Clears this restaurant's per-restaurant flags and moves on to the next restaurant scene.</summary>
    public void RenovateRestaurant()
    {
        Settings.DeleteKey(StoreKeys.ENABLE_ORDER_TAKING);
        Settings.DeleteKey(StoreKeys.RESTAURANT_OPEN);
        StartCoroutine(LoadNextLevel());
    }

    private IEnumerator LoadNextLevel()
    {
        // Let every clearing handler of the renovation finish this frame first.
        yield return WaitForEndOfFrame.Instance;
        int current = gameObject.scene?.buildIndex ?? Host.Scenes.ActiveScene?.buildIndex ?? 0;
        int next = current + 1;
        if (next >= Host.Scenes.sceneCountInBuildSettings) next = _cafeSceneIndex;
        Settings.SetInt(StoreKeys.BUILD_INDEX, next);
        Host.Scenes.LoadScene(next);
    }
}
