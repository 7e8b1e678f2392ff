using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// The chef. Steered by the stored joystick direction once he has been walked into the kitchen; walked by his
/// navigation agent into the kitchen and to the reception desk. Steering moves him over the walkable floor only,
/// and never into a solid collider of the blocking layers: a step that would is cut back to a slide along the
/// blocked side, or dropped. The automatic walks follow the agent's path and ignore those colliders.
/// Lifecycle: Awake finds the input handler (adding one when missing) and the interactor; Start announces the
/// player's transform and restores his carry capacity; Update steers while steering is on.
/// </summary>
public class PlayerController : Component
{
    private const string CHEF_WALK = "ChefWalk";
    private const string CHEF_CARRY_WALK = "ChefCarryWalk";
    private const string CHEF_CARRY_IDLE = "ChefCarryIdle";
    private const string CHEF_IDLE = "ChefIdle";
    private const string WALK_SPEED = "WalkSpeed";
    private const string CHEF_TAKING_ORDER = "ChefTakingOrder";
    private const int DEFAULT_STORAGE = 2;
    private const string FACE_GUEST_TWEEN = "ChefFacesGuest";
    private const float FACE_GUEST_SECONDS = 0.25f;

    /// <summary>World units per second at full stick.</summary>
    [SerializeField] internal float _moveSpeed = 4f;

    /// <summary>Turning rate factor: the share of the remaining turn taken per second.</summary>
    [SerializeField] internal float _rotationSpeed = 10f;

    /// <summary>Raised with true once the player has been walked into the kitchen.</summary>
    public BoolEvent? EnableDoorColliderEvent;

    /// <summary>Layers whose solid (non-trigger) colliders stop the chef's steering; none by default.</summary>
    [SerializeField] internal int _blockingLayers;

    /// <summary>Radius of the chef's body against those colliders.</summary>
    [SerializeField] internal float _bodyRadius = 0.3f;

    [SerializeField] internal Animator? _playerAnimator;
    [SerializeField] internal NavmeshAgentManager? _navmeshAgentManager;

    /// <summary>Raised once, before the first frame, with the player's transform.</summary>
    public TransformEvent? AssignPlayerEvent;

    private InputHandler _inputHandler = null!;
    private Interactor? _interactor;
    private bool _move;

    private NavSurface? _floor;
    private bool _floorLookedUp;
    private readonly List<Collider> _touching = new();
    private readonly Action _movedToKitchen;
    private readonly Action _takeOrderAnim;

    // Made with the component, so that their first use in play allocates nothing.
    public PlayerController()
    {
        _movedToKitchen = MovedToKitchen;
        _takeOrderAnim = TakeOrderAnim;
    }

    private Transform? _orderPoint;

    /// <summary>True while joystick steering is on.</summary>
    public bool CanMove => _move;

    protected override void Awake()
    {
        _inputHandler = GetComponent<InputHandler>() ?? AddComponent<InputHandler>();
        _interactor = GetComponent<Interactor>();
    }

    protected override void Start()
    {
        AssignPlayerEvent?.Raise(transform);
        _move = false;
        if (_interactor is null)
        {
            Log.Warning($"{nameof(PlayerController)} on '{name}': no {nameof(Interactor)}, carry capacity not restored");
            return;
        }
        _interactor._interactorRole = InteractorRole.PLAYER;
        _interactor.MaxStorage = Settings.GetInt(StoreKeys.MAX_STORAGE_PLAYER, DEFAULT_STORAGE);
    }

    protected override void Update()
    {
        if (!_move) return;
        var stick = _inputHandler.ControllerInputs;
        var direction = new Vector3(stick.X, 0f, stick.Y);
        bool carrying = _interactor is not null && _interactor.HasStoredItems();

        if (direction.LengthSquared() < 1e-10f)
        {
            SetBool(CHEF_WALK, false);
            SetBool(CHEF_CARRY_WALK, false);
            SetBool(CHEF_CARRY_IDLE, carrying);
            SetBool(CHEF_IDLE, !carrying);
            return;
        }

        _playerAnimator?.SetFloat(WALK_SPEED, _moveSpeed * 0.5f);
        SetBool(CHEF_WALK, !carrying);
        SetBool(CHEF_CARRY_WALK, carrying);
        float dt = Time.DeltaTime;
        Step(direction * (_moveSpeed * dt));
        Turn(direction, dt * _rotationSpeed);
    }

    // ----- automatic walks -----

    /// <summary>Handler of <c>MovePlayerToKitchenEvent</c>: walks the chef to the kitchen point; steering starts on arrival.</summary>
    public void MovePlayerToKitchen(Transform kitchenPoint)
    {
        if (kitchenPoint is null)
        {
            Log.Warning($"{nameof(PlayerController)}: no kitchen point given, walk not started");
            return;
        }
        StartWalkAnimation();
        if (_navmeshAgentManager is null)
        {
            Log.Warning($"{nameof(PlayerController)} on '{name}': no {nameof(NavmeshAgentManager)}, walk not started");
            return;
        }
        _navmeshAgentManager.SetupAgentMovement(kitchenPoint.position, _movedToKitchen);
    }

    /// <summary>Arrival in the kitchen: the door volume is switched on and joystick steering starts.</summary>
    public void MovedToKitchen()
    {
        SetBool(CHEF_WALK, false);
        SetBool(CHEF_CARRY_WALK, false);
        EnableDoorColliderEvent?.Raise(true);
        _move = true;
    }

    /// <summary>Handler of <c>MovePlayerToInteractionPointEvent</c>: steering stops at once and the chef walks to the desk.</summary>
    public void MovePlayerToOrderCounter(Transform interactionPoint)
    {
        _move = false;
        if (interactionPoint is null)
        {
            Log.Warning($"{nameof(PlayerController)}: no interaction point given, walk not started");
            return;
        }
        StartWalkAnimation();
        if (_navmeshAgentManager is null)
        {
            Log.Warning($"{nameof(PlayerController)} on '{name}': no {nameof(NavmeshAgentManager)}, walk not started");
            return;
        }
        _orderPoint = interactionPoint;
        _navmeshAgentManager.SetupAgentMovement(interactionPoint.position, _takeOrderAnim);
    }

    /// <summary>Arrival at the desk: the chef turns to the guest in front of it (the way the desk's point faces) and takes the order.</summary>
    public void TakeOrderAnim()
    {
        SetBool(CHEF_WALK, false);
        SetBool(CHEF_CARRY_WALK, false);
        _playerAnimator?.SetTrigger(CHEF_TAKING_ORDER);
        var facing = _orderPoint is null ? Vector3.Zero : _orderPoint.forward with { Y = 0f };
        if (facing.LengthSquared() < 1e-6f) return;
        Host.Tweens.StopByName(gameObject, FACE_GUEST_TWEEN);
        Host.Tweens.Rotate(gameObject, MathUtil.LookRotation(Vector3.Normalize(facing), Vector3.UnitY), FACE_GUEST_SECONDS).SetName(FACE_GUEST_TWEEN);
    }

    /// <summary>Renovation: the next restaurant starts with the default carry capacity.</summary>
    public void RenovateRestaurant() => Settings.DeleteKey(StoreKeys.MAX_STORAGE_PLAYER);

    private void StartWalkAnimation()
    {
        // A walk turns him the way he goes.
        Host.Tweens.StopByName(gameObject, FACE_GUEST_TWEEN);
        SetBool(CHEF_IDLE, true);
        _playerAnimator?.SetFloat(WALK_SPEED, _moveSpeed * 0.5f);
        SetBool(CHEF_CARRY_WALK, false);
        SetBool(CHEF_WALK, true);
    }

    private void SetBool(string parameter, bool value) => _playerAnimator?.SetBool(parameter, value);

    // ----- steering -----

    /// <summary>
    /// Moves by <paramref name="step"/> on the ground, keeping to walkable floor and out of solid colliders on the
    /// blocking layers: the whole step when it is free, else its x part or its z part alone (sliding along a
    /// counter), else nothing. Off the walkable floor (placed there by the scene) any step that does not lead
    /// farther from it is allowed, so the chef can get back on.
    /// </summary>
    private void Step(Vector3 step)
    {
        var from = transform.position;
        var to = from + step;
        var floor = Floor();
        if (floor is not null && !floor.IsWalkable(from))
        {
            if (!floor.SamplePosition(from, out var nearest)) return;
            if (GroundDistance(to, nearest) <= GroundDistance(from, nearest) && !Blocked(from, to)) transform.position = to;
            return;
        }
        if (CanWalk(floor, from, to)) { transform.position = to; return; }
        var alongX = new Vector3(to.X, from.Y, from.Z);
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        // Slide along the side that keeps more of the stick's push.
        bool xFirst = MathF.Abs(step.X) >= MathF.Abs(step.Z);
        var first = xFirst ? alongX : alongZ;
        var second = xFirst ? alongZ : alongX;
        if (first != from && CanWalk(floor, from, first)) transform.position = first;
        else if (second != from && CanWalk(floor, from, second)) transform.position = second;
    }

    // The end point is tested on its own as well: a step ending exactly on a cell's edge must land where the next
    // frame's test of the start point agrees that he stands on the floor.
    private bool CanWalk(NavSurface? floor, Vector3 from, Vector3 to) =>
        (floor is null || (floor.IsWalkable(to) && floor.HasLineOfSight(from, to))) && !Blocked(from, to);

    /// <summary>
    /// True when the step takes the chef's body further into a solid (non-trigger) collider on a blocking layer,
    /// such as a doorway closed while he works in the kitchen. Moving out of one he already touches is allowed.
    /// </summary>
    private bool Blocked(Vector3 from, Vector3 to)
    {
        if (_blockingLayers == 0) return false;
        Host.Physics.OverlapSphere(to, _bodyRadius, _touching, _blockingLayers);
        bool blocked = false;
        for (int i = 0; i < _touching.Count && !blocked; i++)
        {
            var c = _touching[i];
            if (c.isTrigger || c.gameObject == gameObject) continue;
            blocked = Vector3.Distance(c.ClosestPoint(to), to) < Vector3.Distance(c.ClosestPoint(from), from) - 1e-5f;
        }
        _touching.Clear();
        return blocked;
    }

    private static float GroundDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>The floor the player's agent walks on: its own surface, or the scene's first (looked up once).</summary>
    private NavSurface? Floor()
    {
        var own = _navmeshAgentManager?.Agent?.surface;
        if (own is not null && own.isActiveAndEnabled) return own;
        if (!_floorLookedUp || (_floor is not null && _floor.IsDestroyed))
        {
            _floorLookedUp = true;
            _floor = gameObject.scene?.FindObjectOfType<NavSurface>();
        }
        return _floor is { isActiveAndEnabled: true } ? _floor : null;
    }

    /// <summary>Turns the facing toward <paramref name="direction"/> by the share <paramref name="t"/> (0..1) of the angle between.</summary>
    private void Turn(Vector3 direction, float t)
    {
        var current = transform.forward;
        var turned = SlerpDirection(current, direction, t);
        if (turned.LengthSquared() > 1e-12f) transform.forward = turned;
    }

    /// <summary>Spherical interpolation between two directions (unit length out); <paramref name="t"/> is clamped to 0..1.</summary>
    internal static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (from.LengthSquared() < 1e-12f) return Vector3.Normalize(to);
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.99995f) return Vector3.Normalize(Vector3.Lerp(a, b, t));
        float angle = MathF.Acos(dot);
        Vector3 axis;
        if (dot < -0.99995f)
        {
            // Opposite directions: any axis at right angles to a will do; the vertical one keeps the chef upright.
            axis = MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY - a * a.Y : Vector3.Cross(a, Vector3.UnitX);
            axis = Vector3.Normalize(axis);
        }
        else
        {
            axis = Vector3.Normalize(Vector3.Cross(a, b));
        }
        return Vector3.Normalize(Vector3.Transform(a, Quaternion.CreateFromAxisAngle(axis, angle * t)));
    }
}
