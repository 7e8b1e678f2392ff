using System.Globalization;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// A kitchen machine (the stove) that turns one raw item into a processed one over time. The player places a raw
/// item by standing at it; cooking then runs on its own, with a progress bar and a label giving the time; when the
/// output is ready he takes it, onto his stack or onto the plate he carries. An output with a waste recipe keeps a
/// second timer running, and when that runs out the output is replaced by its waste item (a burnt patty), which can
/// only be taken away. Only the player uses a processor.
/// A player who placed the input and stayed is offered the output as soon as it is ready; one who walked in while
/// it was cooking must step out and in again.
/// Lifecycle: Start builds the pool of every output (children of the pools' parent, process recipes first, then
/// waste recipes); Update runs the attempt timer, then the cooking or wasting timer.
/// </summary>
public class Processor : Interactable
{
    private const string CUT_ITEM_ANIM_TRIGGER = "Cut";
    internal const string POOL_COUNT_ERROR = "Object Pool Manager are not equal to total possible items";
    internal const string NO_POOL_ERROR = "We don't have an object pool ready for this item: ";

    /// <summary>The recipes this processor cooks, tried in order.</summary>
    [SerializeField] internal ProcessSO[] _processSOs = Array.Empty<ProcessSO>();

    /// <summary>Waste recipes: a cooked output, its waste item, and how long the output lasts.</summary>
    [SerializeField] internal ProcessSO[] _wastedSOs = Array.Empty<ProcessSO>();

    [SerializeField] internal Transform? _counterTopTF;
    [SerializeField] internal ProgressBarVisual? _progressBar;
    [SerializeField] internal Animator? _animator;

    /// <summary>Its children carry the output pools: one per process recipe, then one per waste recipe.</summary>
    [SerializeField] internal Transform? _objectPoolManagersParent;

    public VoidEvent? DisableTutorialIndicatorEvent;
    public VoidEvent? ShowHotPlateIndicatorPromptEvent;
    public VoidEvent? VibratePop;
    [SerializeField] internal GameSettings? gameSettings;
    [SerializeField] internal TutorialConfig? tutorialConfig;

    /// <summary>The total time of the current cooking or wasting ("4s").</summary>
    [SerializeField] internal Text? _timerText;

    private readonly Dictionary<ItemSO, SceneObjectPoolManager> _objectPoolsDictionary = new(ReferenceEqualityComparer.Instance);
    private State _state;
    private ProcessSO? _currentProcessSO;
    private ProcessSO? _currentWasteSO;
    private GameObject? _inputGO;
    private GameObject? _outputGO;
    private GameObject? _wasteGO;
    private float _processTimer;
    private float _wastageTimer;
    private bool _selected;

    public State CurrentState => _state;
    public GameObject? InputGO => _inputGO;
    public GameObject? OutputGO => _outputGO;
    public GameObject? WasteGO => _wasteGO;
    public ProcessSO? CurrentProcessSO => _currentProcessSO;
    public ProcessSO? CurrentWasteSO => _currentWasteSO;

    protected override void Start()
    {
        _state = State.IDLE;
        var parent = _objectPoolManagersParent;
        int recipes = _processSOs.Length + _wastedSOs.Length;
        if (parent is null || parent.childCount != recipes)
        {
            Log.Error(POOL_COUNT_ERROR);
            return;
        }
        for (int i = 0; i < _processSOs.Length; i++) AddPool(parent.GetChild(i), _processSOs[i]);
        for (int j = 0; j < _wastedSOs.Length; j++) AddPool(parent.GetChild(_processSOs.Length + j), _wastedSOs[j]);
    }

    private void AddPool(Transform child, ProcessSO recipe)
    {
        var pool = child.GetComponent<SceneObjectPoolManager>();
        var output = recipe?._outputItemSO;
        if (pool is null || output?.itemPrefab is null)
        {
            Log.Warning($"Processor '{name}': no pool or no output template for recipe '{recipe}'; that output cannot be made");
            return;
        }
        pool.SetPoolObject(output.itemPrefab);
        _objectPoolsDictionary[output] = pool;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!CheckLayer(other.gameObject.layer)) return;
        var interactor = other.GetComponent<Interactor>();
        if (interactor is null || interactor._interactorRole != InteractorRole.PLAYER) return;
        if (interactor.CanInteract())
        {
            Selected(other.transform);
            return;
        }
        // The output became ready while the player who placed the input waited here: offer it.
        if (interactor.CanExitInteraction(this) && !_selected && (_state == State.PROCESSED || _state == State.WASTED))
            Selected(other.transform);
    }

    public override void Selected(Transform interactorTF)
    {
        base.Selected(interactorTF);
        var player = _interactor;
        if (player is null) return;
        _selected = true;
        switch (_state)
        {
            case State.IDLE:
                if (FindInput(player)) StartInteracting();
                break;
            case State.PROCESSED:
                if (CanTake(player, _outputGO)) StartInteracting();
                break;
            case State.WASTED:
                if (CanTake(player, _wasteGO)) StartInteracting();
                break;
        }
    }

    // The first carried item, bottom to top, that some recipe takes, with the first such recipe.
    private bool FindInput(Interactor player)
    {
        var items = player.GetItems();
        for (int i = 0; i < items.Count; i++)
        {
            var itemSO = items[i].GetComponent<ItemObject>()?.GetItemSO;
            if (itemSO is null) continue;
            for (int r = 0; r < _processSOs.Length; r++)
            {
                if (!ReferenceEquals(_processSOs[r]?._inputItemSO, itemSO)) continue;
                _currentProcessSO = _processSOs[r];
                _inputGO = items[i];
                return true;
            }
        }
        return false;
    }

    // NOTE: a player holding a plate is offered the output only when the plate takes it. Offering it anyway would
    // end the hand-over with the output neither on the plate nor in his hands, left lying on an empty processor.
    private static bool CanTake(Interactor player, GameObject? item)
    {
        var plate = player.GetPlateObject();
        if (plate is null) return player.CanStoreItem();
        var itemSO = item?.GetComponent<ItemObject>()?.GetItemSO;
        return itemSO is not null && plate.CanAddItem(itemSO);
    }

    public override void InteractionAttemptSuccessful()
    {
        base.InteractionAttemptSuccessful();
        Interact();
        StopInteracting();
    }

    /// <summary>Places the input, or hands over the output or the waste, by the processor's state.</summary>
    public override void Interact()
    {
        var player = _interactor;
        _selected = false;
        DisableTutorialIndicatorEvent?.Raise();
        VibratePop?.Raise();
        if (player is null) return;
        switch (_state)
        {
            case State.IDLE:
                PlaceInput(player);
                break;
            case State.PROCESSED:
                ShowHotPlatePrompt();
                if (!HandOver(player, _outputGO)) return;
                _outputGO = null;
                _wastageTimer = 0f;
                _progressBar?.DisableProgressBar();
                ToIdle();
                break;
            case State.WASTED:
                if (!HandOver(player, _wasteGO)) return;
                _wasteGO = null;
                ToIdle();
                break;
        }
    }

    private void PlaceInput(Interactor player)
    {
        var input = _inputGO;
        if (input is null || _currentProcessSO is null) return;
        player.RemoveItem(input);
        PlaceOnTop(input);
        _state = State.PROCESSING;
        StartTimer(_currentProcessSO);
        SetCut(true);
    }

    private void ShowHotPlatePrompt()
    {
        if (gameSettings is null || !gameSettings._tutorialOn || tutorialConfig is null || tutorialConfig._moveToHotPlatePromptShown) return;
        tutorialConfig._moveToHotPlatePromptShown = true;
        tutorialConfig.SaveConfig(Settings);
        ShowHotPlateIndicatorPromptEvent?.Raise();
    }

    // Onto the plate he holds when it takes the item (the object goes back to its pool), else onto his stack.
    private static bool HandOver(Interactor player, GameObject? item)
    {
        if (item is null) return false;
        var plate = player.GetPlateObject();
        if (plate is null)
        {
            player.StoreItem(item);
            return true;
        }
        var itemSO = item.GetComponent<ItemObject>()?.GetItemSO;
        if (itemSO is null || !plate.CanAddItem(itemSO)) return false;
        plate.AddItem(itemSO);
        ItemPool.Return(item);
        return true;
    }

    private void ToIdle()
    {
        _state = State.IDLE;
        SetCut(false);
    }

    protected override void Update()
    {
        base.Update();
        float dt = Time.DeltaTime;
        if (_state == State.PROCESSING && _currentProcessSO is not null)
        {
            _processTimer += dt;
            _progressBar?.UpdateProgressBar(_processTimer, _currentProcessSO._processTime);
            if (_processTimer < _currentProcessSO._processTime) return;
            _processTimer = 0f;
            _progressBar?.DisableProgressBar();
            SpawnOutput();
        }
        else if (_state == State.PROCESSED && _currentWasteSO is not null)
        {
            _wastageTimer += dt;
            _progressBar?.UpdateProgressBar(_wastageTimer, _currentWasteSO._processTime);
            if (_wastageTimer < _currentWasteSO._processTime) return;
            _wastageTimer = 0f;
            _progressBar?.DisableProgressBar();
            SpawnWaste();
        }
    }

    private void SpawnOutput()
    {
        var output = _currentProcessSO!._outputItemSO;
        var outputGO = TakeFromPool(output);
        if (outputGO is null) return;
        if (_inputGO is not null) ItemPool.Return(_inputGO);
        _inputGO = null;
        _outputGO = outputGO;
        PlaceOnTop(outputGO);
        _state = State.PROCESSED;
        SetCut(false);

        _currentWasteSO = null;
        for (int i = 0; i < _wastedSOs.Length; i++)
        {
            if (!ReferenceEquals(_wastedSOs[i]?._inputItemSO, output)) continue;
            _currentWasteSO = _wastedSOs[i];
            break;
        }
        if (_currentWasteSO is null) return;
        StartTimer(_currentWasteSO);
        SetCut(true);
    }

    private void SpawnWaste()
    {
        var wasteGO = TakeFromPool(_currentWasteSO!._outputItemSO);
        if (wasteGO is null) return;
        if (_outputGO is not null) ItemPool.Return(_outputGO);
        _outputGO = null;
        _wasteGO = wasteGO;
        PlaceOnTop(wasteGO);
        _state = State.WASTED;
        SetCut(false);
    }

    // A missing pool is a content fault: logged, and the whole time runs again before the next try.
    private GameObject? TakeFromPool(ItemSO? item)
    {
        if (item is null || !_objectPoolsDictionary.TryGetValue(item, out var pool))
        {
            Log.Error(NO_POOL_ERROR + item);
            return null;
        }
        var go = pool.GetObjectFromPool();
        if (go is null) Log.Warning($"Processor '{name}': every '{item.itemName}' is in use; it tries again after another {FormatTime(_state == State.PROCESSING ? _currentProcessSO : _currentWasteSO)}");
        return go;
    }

    private void StartTimer(ProcessSO recipe)
    {
        _processTimer = 0f;
        _wastageTimer = 0f;
        if (_timerText is not null) _timerText.text = FormatTime(recipe);
        _progressBar?.EnableProgressBar();
    }

    private static string FormatTime(ProcessSO? recipe) => s_times.GetOrAdd(recipe?._processTime ?? 0f, s_formatTime);

    // The few process times of the recipes, each written once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, string> s_times = new();
    private static readonly Func<float, string> s_formatTime = static t => t.ToString(CultureInfo.InvariantCulture) + "s";

    private void PlaceOnTop(GameObject item) => CounterTop.Place(item, _counterTopTF ?? transform);

    private void SetCut(bool on) => _animator?.SetBool(CUT_ITEM_ANIM_TRIGGER, on);
}
