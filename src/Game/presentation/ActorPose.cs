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

    protected override void LateUpdate()
    {
        if (animator is null) return;
        bool walking = AnyOn(walkParameters);
        bool carrying = AnyOn(carryParameters);
        float speed = animator.GetFloat("WalkSpeed");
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
            SetPitch(rightLeg, -0f);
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

    private bool AnyOn(List<string> names)
    {
        for (int i = 0; i < names.Count; i++) if (animator!.GetBool(names[i])) return true;
        return false;
    }

    private static void SetPitch(Transform? limb, float radians)
    {
        if (limb is not null) limb.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
    }
}
