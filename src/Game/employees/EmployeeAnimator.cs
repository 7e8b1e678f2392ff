using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Kitchen;

namespace BistroBloom.Game.Employees;

/// <summary>
/// Drives the waiter's animation parameters: walking empty-handed or carrying, and standing with or without items.
/// Awake finds the interactor on the same object (what it carries decides the pose).
/// </summary>
public class EmployeeAnimator : Component
{
    private const string WALK_SPEED = "WalkSpeed";
    private const string BARISTA_WALK = "BaristaWalk";
    private const string BARISTA_CARRY_WALK = "BaristaCarryWalk";
    private const string CARRY_IDLE = "CarryIdle";
    private const float WALK_ANIM_SPEED = 2f;

    [SerializeField] internal Animator? _baristaAnimator;

    private Interactor? _interactor;

    protected override void Awake() => _interactor = GetComponent<Interactor>();

    private bool Carrying => _interactor is not null && _interactor.HasStoredItems();

    public void PlayWalkAnim()
    {
        if (_baristaAnimator is null) return;
        _baristaAnimator.SetFloat(WALK_SPEED, WALK_ANIM_SPEED);
        if (Carrying)
        {
            _baristaAnimator.SetBool(BARISTA_WALK, false);
            _baristaAnimator.SetBool(BARISTA_CARRY_WALK, true);
        }
        else
        {
            _baristaAnimator.SetBool(BARISTA_CARRY_WALK, false);
            _baristaAnimator.SetBool(BARISTA_WALK, true);
        }
    }

    /// <summary>Stands (carrying or not) and faces the object to use.</summary>
    public void PlayStandAnim()
    {
        if (_baristaAnimator is not null)
        {
            _baristaAnimator.SetBool(BARISTA_WALK, false);
            _baristaAnimator.SetBool(BARISTA_CARRY_WALK, false);
            _baristaAnimator.SetBool(CARRY_IDLE, Carrying);
        }
        FaceTarget();
    }

    // Faced on the floor plane, so that a counter or table standing higher does not tilt the waiter.
    private void FaceTarget()
    {
        var target = _interactor?.GetTargetInteractable();
        if (target is null) return;
        var d = target.position - transform.position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f) transform.forward = d;
    }
}
