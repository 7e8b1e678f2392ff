using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// An object that an actor uses by standing in its trigger volume. An actor on one of the actor layers that walks
/// in is engaged (<see cref="Selected"/>) when both are free; the subclass then decides whether an attempt starts
/// (<see cref="StartInteracting"/>). While it runs, the interaction timer grows every frame, and when it reaches the
/// required time <see cref="InteractionAttemptSuccessful"/> runs. Leaving the volume drops the attempt and frees
/// both sides (<see cref="SelectionRemoved"/>). Employees and customers engage only the interactable they were sent
/// to; the player engages whatever he walks into. One actor at a time; an actor waiting inside a busy volume is
/// engaged in the first physics step after it became free.
/// Its scene object also carries an <see cref="InteractableVisual"/> (added at creation when missing).
/// </summary>
public class Interactable : Component
{
    protected const string INTERACTOR_LAYER = "Interactor";
    private const string PLAYER_LAYER = "Player";
    private const string EMPLOYEE_LAYER = "Employee";
    private const string CUSTOMER_LAYER = "Customer";

    internal const string NO_INTERACTOR_ERROR = "Found a sceneObject with Interactor layer but no Interactor attached";

    /// <summary>Seconds an attempt must run before it succeeds.</summary>
    [SerializeField] protected internal float _timeRequiredToInteract;

    protected bool _tryInteracting;
    protected float _interactionTimer;
    protected InteractableVisual _visual = null!;
    protected Interactor? _interactor;

    /// <summary>A random identifier made at creation; interactors remember their interactable by it.</summary>
    public Guid UniqueId { get; protected set; }

    /// <summary>The engaged actor, or none.</summary>
    public Interactor? EngagedInteractor => _interactor;

    /// <summary>True while an attempt runs.</summary>
    public bool IsTryingToInteract => _tryInteracting;

    public float InteractionTimer => _interactionTimer;
    public float TimeRequiredToInteract => _timeRequiredToInteract;

    protected override void Awake()
    {
        UniqueId = Guid.NewGuid();
        _visual = GetComponent<InteractableVisual>() ?? AddComponent<InteractableVisual>();
    }

    protected override void Update() => StepInteractionTimer();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!CheckLayer(other.gameObject.layer)) return;
        var interactor = other.GetComponent<Interactor>();
        if (interactor is null)
        {
            Log.Error(NO_INTERACTOR_ERROR);
            return;
        }
        TryEngage(interactor, other.transform);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!CanInteract() || !CheckLayer(other.gameObject.layer)) return;
        var interactor = other.GetComponent<Interactor>();
        if (interactor is null)
        {
            Log.Error(NO_INTERACTOR_ERROR);
            return;
        }
        if (interactor.CanInteract()) TryEngage(interactor, other.transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!CheckLayer(other.gameObject.layer)) return;
        _visual.RemoveSelection();
        var interactor = other.GetComponent<Interactor>();
        if (interactor is not null && interactor.CanExitInteraction(this)
            && _interactor is not null && _interactor.transform == other.transform)
            SelectionRemoved();
    }

    /// <summary>Engages the actor on <paramref name="interactorTF"/>. Subclasses call this, then decide whether to start an attempt.</summary>
    public virtual void Selected(Transform interactorTF)
    {
        _interactor = interactorTF.GetComponent<Interactor>();
        _interactor?.SetInteraction(this);
    }

    /// <summary>Drops the running attempt and frees both sides.</summary>
    public virtual void SelectionRemoved()
    {
        _tryInteracting = false;
        _interactionTimer = 0f;
        _interactor?.ResetInteraction();
        _interactor = null;
        _visual.HideInteractionTimer();
    }

    /// <summary>True when no actor is engaged.</summary>
    public virtual bool CanInteract() => _interactor is null;

    /// <summary>
    /// The attempt reached its required time: restarts the timer, hides it and punches the body. The attempt keeps
    /// running (and starts over next frame) unless the subclass stops it.
    /// </summary>
    public virtual void InteractionAttemptSuccessful()
    {
        _interactionTimer = 0f;
        _visual.HideInteractionTimer();
        _visual.InteractionSuccessful();
    }

    /// <summary>The action of a successful attempt; the base does nothing.</summary>
    public virtual void Interact() { }

    /// <summary>True when <paramref name="layer"/> is one of the actor layers ("Interactor", "Player", "Employee", "Customer").</summary>
    public bool CheckLayer(int layer) =>
        layer == LayerOf(INTERACTOR_LAYER) || layer == LayerOf(PLAYER_LAYER)
        || layer == LayerOf(EMPLOYEE_LAYER) || layer == LayerOf(CUSTOMER_LAYER);

    public void SetInteractionTime(float interactionTime) => _timeRequiredToInteract = interactionTime;

    /// <summary>Starts an attempt from 0 and shows the timer.</summary>
    public void StartInteracting()
    {
        _tryInteracting = true;
        _interactionTimer = 0f;
        _visual.ShowInteractionTimer();
    }

    /// <summary>Stops the attempt; the timer image is left as it is.</summary>
    public void StopInteracting()
    {
        _tryInteracting = false;
        _interactionTimer = 0f;
    }

    private void StepInteractionTimer()
    {
        if (!_tryInteracting) return;
        _interactionTimer += Time.DeltaTime;
        _visual.UpdateInteractionTimer(_interactionTimer, _timeRequiredToInteract);
        if (_interactionTimer >= _timeRequiredToInteract) InteractionAttemptSuccessful();
    }

    private void TryEngage(Interactor interactor, Transform interactorTF)
    {
        if (interactor._interactorRole != InteractorRole.PLAYER)
        {
            if (!interactor.HasTargetInteractable() || interactor.GetTargetInteractable() != transform) return;
        }
        else
        {
            _visual.Select();
        }
        if (interactor.CanInteract() && CanInteract()) Selected(interactorTF);
    }

    private int LayerOf(string layerName) => Host.Physics.NameToLayer(layerName);
}
