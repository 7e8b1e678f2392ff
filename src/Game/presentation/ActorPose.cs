using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Poses a person from its animator's parameters: legs and arms swing while a walk parameter is on, arms reach
/// forward while a carry parameter is on, and a gentle breathing bob otherwise.
/// </summary>
public sealed class ActorPose : Component
{
    public Animator? animator;
    public Transform? leftArm, rightArm, leftLeg, rightLeg, model;
    public List<string> walkParameters = new();
    public List<string> carryParameters = new();
    private float _phase;

    // Standing still, the limbs keep one pose (arms down or reaching): it is set once, not every frame.
    private bool _standingPosed;
    private bool _standingCarrying;

    private const string WALK_SPEED = "WalkSpeed";

    // The parameters' places in the animator, looked up again only when it gains parameters (it never loses one):
    // -1 for a name not written yet (it reads as off), -2 for one of another kind or past the first few names (read
    // by name, which warns for the wrong kind). Held inline, so that an actor's first frame allocates nothing.
    [System.Runtime.CompilerServices.InlineArray(SLOTS)]
    private struct Slots { private int _first; }
    private const int SLOTS = 4;
    private Slots _walkSlots;
    private Slots _carrySlots;
    private int _walkNames = -1, _carryNames = -1;
    private int _speedSlot = -1;
    private Animator? _slotsOf;
    private int _slotsAtCount = -1;

    protected override void LateUpdate()
    {
        if (animator is null) return;
        if (!ReferenceEquals(_slotsOf, animator) || _slotsAtCount != animator.ParameterCount
            || _walkNames != walkParameters.Count || _carryNames != carryParameters.Count) FindSlots(animator);
        bool walking = AnyOn(walkParameters, ref _walkSlots);
        bool carrying = AnyOn(carryParameters, ref _carrySlots);
        float speed = _speedSlot >= 0 ? animator.FloatAt(_speedSlot) : _speedSlot == -1 ? 0f : animator.GetFloat(WALK_SPEED);
        _phase += Time.DeltaTime * (walking ? 6f + speed : 2f);
        float sin = MathF.Sin(_phase);
        if (walking)
        {
            _standingPosed = false;
            float swing = sin * 0.7f;
            SetPitch(leftLeg, swing);
            SetPitch(rightLeg, -swing);
            SetArms(carrying, swing);
        }
        else if (!_standingPosed || carrying != _standingCarrying)
        {
            _standingPosed = true;
            _standingCarrying = carrying;
            SetPitch(leftLeg, 0f);
            SetPitch(rightLeg, 0f);
            SetArms(carrying, 0f);
        }
        if (model is not null)
            model.localPosition = new Vector3(0, walking ? MathF.Abs(sin) * 0.05f : sin * 0.01f, 0);
    }

    private void SetArms(bool carrying, float swing)
    {
        if (carrying)
        {
            SetPitch(leftArm, -1.35f);
            SetPitch(rightArm, -1.35f);
        }
        else
        {
            SetPitch(leftArm, -swing * 0.8f);
            SetPitch(rightArm, swing * 0.8f);
        }
    }

    private bool AnyOn(List<string> names, ref Slots slots)
    {
        for (int i = 0; i < names.Count; i++)
        {
            int slot = i < SLOTS ? slots[i] : -2;
            if (slot >= 0 ? animator!.BoolAt(slot) : slot == -2 && animator!.GetBool(names[i])) return true;
        }
        return false;
    }

    private void FindSlots(Animator a)
    {
        _slotsOf = a;
        _slotsAtCount = a.ParameterCount;
        _walkNames = walkParameters.Count;
        _carryNames = carryParameters.Count;
        FillSlots(a, walkParameters, ref _walkSlots);
        FillSlots(a, carryParameters, ref _carrySlots);
        _speedSlot = Slot(a, WALK_SPEED, AnimatorParameterType.Float);
    }

    private static void FillSlots(Animator a, List<string> names, ref Slots into)
    {
        for (int i = 0; i < SLOTS; i++) into[i] = i < names.Count ? Slot(a, names[i], AnimatorParameterType.Bool) : -2;
    }

    private static int Slot(Animator a, string name, AnimatorParameterType type)
    {
        int i = a.FindParameter(name);
        return i < 0 ? (string.IsNullOrEmpty(name) ? -2 : -1) : a.TypeAt(i) == type ? i : -2;
    }

    private static void SetPitch(Transform? limb, float radians)
    {
        if (limb is not null) limb.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    }
}
