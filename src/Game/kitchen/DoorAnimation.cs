using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// A swinging door. An allowed actor walking into its trigger volume swings it open by <see cref="targetRotation"/>
/// degrees away from him (the sign comes from which reference point he is nearer to), and it swings back by
/// itself. One opening at a time; during the swing back another actor may open it again, from where it is to the
/// open angle.
/// Lifecycle: Start reads the closed yaw; trigger-enter opens; the opening tween's completion swings back.
/// </summary>
public class DoorAnimation : Component
{
    private const string INTERACTOR_LAYER = "Interactor";
    private const string PLAYER_LAYER = "Player";
    private const string EMPLOYEE_LAYER = "Employee";
    private const string CUSTOMER_LAYER = "Customer";

    /// <summary>How far the door swings open, in degrees.</summary>
    public float targetRotation = 90f;

    /// <summary>Seconds of the opening swing, and of the swing back.</summary>
    public float animSpeed = 0.5f;

    /// <summary>The player may open the door besides <see cref="_allowedRole"/>.</summary>
    public bool playerAccessible;

    [SerializeField] internal Transform? _inTF;
    [SerializeField] internal Transform? _outTF;
    [SerializeField] internal InteractorRole _allowedRole = InteractorRole.EMPLOYEE;

    // Run time, visible to the editor: a swing is under way; the closed yaw in degrees (0 to 360).
    public bool rotating;
    public float initRotation;

    private readonly Action _rotateBack;

    // Made with the component, so that its first use in play allocates nothing.
    public DoorAnimation() => _rotateBack = RotateBack;

    protected override void Start() => initRotation = transform.eulerAngles.Y;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActorLayer(other.gameObject.layer)) return;
        var interactor = other.GetComponent<Interactor>();
        if (interactor is null) return;
        var role = interactor._interactorRole;
        if (!((playerAccessible && role == InteractorRole.PLAYER) || role == _allowedRole)) return;
        if (rotating) return;

        rotating = true;
        Host.Tweens.Stop(gameObject);
        var angles = transform.eulerAngles;
        // Measured from the closed yaw, not the current one: reopened while swinging back, the door opens as far
        // as it always does instead of swinging on past its open angle.
        var target = new Vector3(angles.X, initRotation + targetRotation * GetDirection(interactor.transform), angles.Z);
        Host.Tweens.Rotate(gameObject, target, animSpeed).OnComplete(_rotateBack);
    }

    /// <summary>−1 when the actor is nearer to the inner reference point than to the outer one (or equally near), +1 otherwise.</summary>
    public int GetDirection(Transform interactor)
    {
        if (_inTF is null || _outTF is null)
        {
            Log.Warning($"{nameof(DoorAnimation)} on '{name}': reference points not set, the door swings the default way");
            return -1;
        }
        var at = interactor.position;
        return Vector3.Distance(at, _inTF.position) <= Vector3.Distance(at, _outTF.position) ? -1 : 1;
    }

    /// <summary>Swings the door back shut; it may be opened again at once, while it is still swinging back.</summary>
    public void RotateBack()
    {
        Host.Tweens.Stop(gameObject);
        Host.Tweens.Rotate(gameObject, new Vector3(0f, initRotation, 0f), animSpeed);
        rotating = false;
    }

    private bool IsActorLayer(int layer)
    {
        var physics = Host.Physics;
        return layer == physics.NameToLayer(INTERACTOR_LAYER) || layer == physics.NameToLayer(PLAYER_LAYER)
            || layer == physics.NameToLayer(EMPLOYEE_LAYER) || layer == physics.NameToLayer(CUSTOMER_LAYER);
    }
}
