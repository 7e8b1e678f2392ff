using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Tweens;

namespace BistroBloom.Game.Stations;

/// <summary>
/// Makes an availability marker pulse and, a second later, wobble, for as long as it is shown. Each time it is
/// enabled the animation starts afresh; when it is hidden the marker comes back to its resting scale and rotation,
/// so that showing and hiding it on every coin change never stacks animations.
/// </summary>
public class UpgradeAvailableAnimator : Component
{
    private const float PULSE_SCALE = 1.15f;
    private const float PULSE_SECONDS = 1.5f;
    private const float WOBBLE_DELAY = 1f;
    private const float WOBBLE_DEGREES = 60f;
    private const float WOBBLE_SECONDS = 3f;

    private Vector3 _restScale;
    private Quaternion _restRotation;

    // The wobble a moment after the pulse, as a delayed call (no routine object made at each showing).
    private static readonly Action<UpgradeAvailableAnimator> s_wobble = a => a.Wobble();

    protected override void Awake()
    {
        _restScale = transform.localScale;
        _restRotation = transform.localRotation;
    }

    protected override void OnEnable()
    {
        Host.Tweens.Scale(gameObject, new Vector3(PULSE_SCALE), PULSE_SECONDS)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.PingPong);
        After(WOBBLE_DELAY, this, s_wobble);
    }

    protected override void OnDisable()
    {
        // Tweens outlive a hidden object: stop them, or each showing would add another pulse.
        Host.Tweens.Stop(gameObject);
        transform.localScale = _restScale;
        transform.localRotation = _restRotation;
    }

    private void Wobble()
    {
        if (!isActiveAndEnabled) return;
        Host.Tweens.PunchRotation(gameObject, new Vector3(0f, 0f, WOBBLE_DEGREES), WOBBLE_SECONDS)
            .SetLoops(-1);
    }
}
