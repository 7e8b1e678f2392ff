using System.Collections;
using System.Numerics;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Tweens;

namespace BistroBloom.Game.Employees;

/// <summary>
/// Makes a crate bob up and down and wobble while it is shown, so that a waiting crate catches the eye. Each
/// enabling starts the loop again from the crate's resting pose.
/// </summary>
public class CrateAnimator : Component
{
    private const float BOB_HEIGHT = 1f;
    private const float BOB_SECONDS = 0.5f;
    private const float WOBBLE_DELAY = 0.5f;
    private const float WOBBLE_DEGREES = 45f;
    private const float WOBBLE_SECONDS = 1f;

    private Vector3 _restLocalPosition;
    private Quaternion _restLocalRotation;
    private bool _restKnown;

    protected override void OnEnable()
    {
        if (!_restKnown)
        {
            _restLocalPosition = transform.localPosition;
            _restLocalRotation = transform.localRotation;
            _restKnown = true;
        }
        StartCoroutine(Animate());
    }

    // Tweens outlive their object's deactivation: stop them, or every showing would stack another endless loop.
    protected override void OnDisable()
    {
        Host.Tweens.Stop(gameObject);
        if (!_restKnown) return;
        transform.localPosition = _restLocalPosition;
        transform.localRotation = _restLocalRotation;
    }

    private IEnumerator Animate()
    {
        Host.Tweens.MoveY(gameObject, BOB_HEIGHT, BOB_SECONDS).SetLocal().SetLoops(-1, LoopType.PingPong);
        yield return new WaitForSeconds(WOBBLE_DELAY);
        Host.Tweens.PunchRotation(gameObject, new Vector3(0f, 0f, WOBBLE_DEGREES), WOBBLE_SECONDS, space: TweenSpace.World)
            .SetLoops(-1, LoopType.Restart);
    }
}
