using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Tweens;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// The bouncing pointer of the tutorial and of the menus that point at something. From its first frame it bobs
/// between its resting height and <see cref="_moveDelta"/> above it, for as long as it lives (also while hidden);
/// <see cref="AnimateIndicator"/> adds a pulse and takes the pointer's current height as the new resting height, so
/// an owner that moves the pointer calls it afterwards.
/// UI y grows downwards, so "above" is a smaller anchored y; a pointer that is not a UI element bobs its local y
/// (which grows upwards) instead.
/// </summary>
public class TutorialIndicator : Component
{
    private const float LEG_SECONDS = 0.5f;
    private const float PULSE_SECONDS = 0.5f;
    private const string MOVE_UP = "MoveUp";
    private const string MOVE_DOWN = "MoveDown";
    private static readonly Vector3 WorldPulseScale = new(0.8f, 1.4f, 1.0f);
    private static readonly Vector3 ScreenPulseScale = new(0.8f, 1.15f, 1.0f);

    /// <summary>The pointer stands in the 3D scene (true) or on the screen overlay (false); it sets the pulse size.</summary>
    [SerializeField] internal bool _worldUI;

    /// <summary>Height of the bounce, in the pointer's anchored-position units.</summary>
    [SerializeField] internal float _moveDelta = 0.75f;

    /// <summary>The two ends of the bounce (anchored y); each leg reads them when it starts.</summary>
    public float upValue;
    public float downValue;

    private readonly Action<float> _updatePosition;
    private readonly Action _movementComplete;
    private readonly Action _startBounce;
    private Tween? _pulse;

    // One delegate each for the life of the pointer (the bounce restarts every second), made with the pointer so
    // that its first showing in play allocates nothing.
    public TutorialIndicator()
    {
        _updatePosition = UpdatePosition;
        _movementComplete = MovementComplete;
        _startBounce = StartBounce;
    }

    protected override void Start()
    {
        TakeRestingHeight();
        StartBounce();
    }

    /// <summary>Pulses the pointer without end and bounces it from its current height from the next leg on.</summary>
    public void AnimateIndicator()
    {
        // A second call must not leave two pulses fighting over the scale.
        _pulse?.Stop();
        _pulse = Host.Tweens.Scale(gameObject, _worldUI ? WorldPulseScale : ScreenPulseScale, PULSE_SECONDS)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.PingPong);
        TakeRestingHeight();
    }

    /// <summary>Tween step: puts the pointer at height <paramref name="yPos"/>, keeping its other coordinates.</summary>
    public void UpdatePosition(float yPos)
    {
        if (transform is RectTransform rt)
        {
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, yPos);
            return;
        }
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, yPos, p.Z);
    }

    /// <summary>End of the upward leg: the way back down, after which the bounce starts again.</summary>
    public void MovementComplete()
    {
        Host.Tweens.Value(gameObject, upValue, downValue, LEG_SECONDS, _updatePosition)
            .SetEase(Ease.OutSine)
            .SetName(MOVE_DOWN)
            .OnComplete(_startBounce);
    }

    private void StartBounce()
    {
        Host.Tweens.Value(gameObject, downValue, upValue, LEG_SECONDS, _updatePosition)
            .SetEase(Ease.OutSine)
            .SetName(MOVE_UP)
            .OnComplete(_movementComplete);
    }

    private void TakeRestingHeight()
    {
        if (transform is RectTransform rt)
        {
            downValue = rt.anchoredPosition.Y;
            upValue = downValue - _moveDelta;
        }
        else
        {
            downValue = transform.localPosition.Y;
            upValue = downValue + _moveDelta;
        }
    }
}
