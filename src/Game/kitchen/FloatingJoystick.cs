using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Kitchen;

/// <summary>
/// A floating pad on a UI surface: a press shows the pad under the pointer, dragging reports a direction on
/// <see cref="controllerValues"/> (proportional inside the pad, length 1 at and beyond its rim), release hides the
/// pad and reports zero. Directions are x to the right and y up the screen, which the player maps to world x and z.
/// The steering keys (arrows / WASD) report on the same channel while no pointer drives the pad: each held
/// direction at full length, diagonals normalised, and zero once when they are let go.
/// </summary>
public class FloatingJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [SerializeField] internal Vector2Event? controllerValues;
    [SerializeField] internal VoidEvent? VibratePop;

    /// <summary>The pad; half its width is the joystick's radius.</summary>
    [SerializeField] internal RectTransform? Background;

    /// <summary>The knob, a child of the pad.</summary>
    [SerializeField] internal RectTransform? Handle;

    /// <summary>How far the knob may move, as a share of the radius.</summary>
    [SerializeField] internal float HandleLimit = 1f;

    // Run time: the last reported direction and where the pad appeared (screen pixels).
    [SerializeField] internal Vector2 input;
    [SerializeField] internal Vector2 JoyPosition;

    private bool _pointerDown;
    private bool _keysSteering;

    /// <summary>The last reported direction.</summary>
    public Vector2 Direction => input;

    public void OnPointerDown(PointerEventData eventData)
    {
        var p = eventData.position;
        _pointerDown = true;
        _keysSteering = false;
        if (Background is not null)
        {
            Background.gameObject.SetActive(true);
            Background.position = new Vector3(p.X, p.Y, 0f);
        }
        JoyPosition = p;
        if (Handle is not null) Handle.anchoredPosition = Vector2.Zero;
        VibratePop?.Raise();
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Screen y grows downwards; the reported direction has y up the screen.
        var d = eventData.position - JoyPosition;
        d.Y = -d.Y;
        float radius = RadiusInPixels();
        float length = d.Length();
        if (radius > 0f && length <= radius) input = d / radius;
        else input = length <= 1e-5f ? Vector2.Zero : d / length;
        controllerValues?.Raise(input);
        if (Handle is not null)
        {
            float reach = PadRadius() * HandleLimit;
            Handle.anchoredPosition = new Vector2(input.X * reach, -input.Y * reach);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        if (Background is not null) Background.gameObject.SetActive(false);
        ForcePointerUp();
    }

    /// <summary>Ends the drag as if the pointer had been lifted (the pad stays shown): reports zero and centres the knob.</summary>
    public void ForcePointerUp()
    {
        input = Vector2.Zero;
        controllerValues?.Raise(input);
        if (Handle is not null) Handle.anchoredPosition = Vector2.Zero;
    }

    protected override void Update()
    {
        if (_pointerDown) return;
        var keys = Host.Input.KeyAxis;
        if (keys.LengthSquared() > 1e-10f)
        {
            // Reported every frame while held, so steering resumes at once when input is switched back on.
            _keysSteering = true;
            input = Vector2.Normalize(keys);
            controllerValues?.Raise(input);
        }
        else if (_keysSteering)
        {
            _keysSteering = false;
            ForcePointerUp();
        }
    }

    protected override void OnDisable()
    {
        // A pad switched off mid-drag never hears the release: the chef must not walk on by himself.
        if (!_pointerDown && !_keysSteering) return;
        _pointerDown = false;
        _keysSteering = false;
        if (Background is not null) Background.gameObject.SetActive(false);
        ForcePointerUp();
    }

    /// <summary>Half the pad's width, in the pad's own units.</summary>
    private float PadRadius() => Background is null ? 0f : Background.sizeDelta.X * 0.5f;

    /// <summary>
    /// Half the pad's width in screen pixels: the pointer moves in pixels while the pad is sized in canvas units,
    /// which differ on a scaled canvas.
    /// </summary>
    private float RadiusInPixels()
    {
        if (Background is null) return 0f;
        float scale = MathF.Abs(Background.lossyScale.X);
        return PadRadius() * (scale > 1e-6f ? scale : 1f);
    }
}
