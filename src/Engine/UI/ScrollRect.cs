using System.Numerics;
using BistroBloom.Engine.Events;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>What happens when a scroll view's content is pulled past its edges.</summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted = 0,
    /// <summary>It can be pulled past an edge with resistance and springs back when released.</summary>
    Elastic = 1,
    /// <summary>It stops at the edges.</summary>
    Clamped = 2,
}

/// <summary>
/// A scroll view: dragging anywhere inside it (on children without their own drag handler) moves
/// <see cref="content"/> within <see cref="viewport"/> (its own rectangle when not set), horizontally and/or
/// vertically; released, the content glides on (<see cref="inertia"/>) and springs back inside the edges
/// (<see cref="MovementType.Elastic"/>). The wheel scrolls it by <see cref="scrollSensitivity"/> reference pixels per
/// notch. The content should be a direct child of the viewport. A drag that begins on a button inside cancels the
/// button's press (no click).
/// <para>
/// <see cref="horizontalNormalizedPosition"/>: 0 shows the left end, 1 the right end. <see cref="verticalNormalizedPosition"/>:
/// 1 shows the top, 0 the bottom.
/// </para>
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds (roughly) the content takes to spring back inside the edges.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float scrollSensitivity = 40f;

    /// <summary>Runs with <see cref="normalizedPosition"/> whenever the content moved.</summary>
    public CallList<Vector2> onValueChanged = new();

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    /// <summary>Current glide speed of the content, reference pixels per second.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    private RectTransform ViewRect => viewport ?? (RectTransform)transform;

    /// <summary>Stops the glide (and any spring-back speed).</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ----- bounds -----

    /// <summary>The view's and the content's rectangles in the view's units (relative to the view's pivot).</summary>
    private bool GetBounds(out UiRect view, out UiRect contentBounds)
    {
        view = default;
        contentBounds = default;
        if (content is null) return false;
        var vr = ViewRect;
        UiLayout.Resolve(vr, out var viewSize, out var viewToScreen);
        UiLayout.Resolve(content, out var contentSize, out var contentToScreen);
        if (!Matrix3x2.Invert(viewToScreen, out var screenToView)) return false;
        view = new UiRect(-vr.pivot.X * viewSize.X, -vr.pivot.Y * viewSize.Y, viewSize.X, viewSize.Y);
        var local = new UiRect(-content.pivot.X * contentSize.X, -content.pivot.Y * contentSize.Y, contentSize.X, contentSize.Y);
        contentBounds = UiLayout.Bounds(local, contentToScreen * screenToView);
        // Content smaller than the view is held at the side of its pivot.
        var size = contentBounds.Size;
        var min = contentBounds.Min;
        var max = contentBounds.Max;
        var excess = view.Size - size;
        if (excess.X > 0f) { min.X -= excess.X * content.pivot.X; max.X += excess.X * (1f - content.pivot.X); }
        if (excess.Y > 0f) { min.Y -= excess.Y * content.pivot.Y; max.Y += excess.Y * (1f - content.pivot.Y); }
        contentBounds = UiRect.FromMinMax(min, max);
        return true;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to stay inside the view.</summary>
    private Vector2 CalculateOffset(UiRect view, UiRect bounds, Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = bounds.Min + delta;
        var max = bounds.Max + delta;
        if (horizontal)
        {
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (vertical)
        {
            if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    // ----- pointer -----

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled) return;
        if (!ViewRect.ScreenPointToLocal(eventData.position, out _pointerStartLocal)) return;
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null || !isActiveAndEnabled) return;
        if (!ViewRect.ScreenPointToLocal(eventData.position, out var local)) return;
        if (!GetBounds(out var view, out var bounds)) return;
        var pointerDelta = local - _pointerStartLocal;
        var position = _contentStartPosition + pointerDelta;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        var offset = CalculateOffset(view, bounds, position - current);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null || !isActiveAndEnabled) return;
        if (!GetBounds(out var view, out var bounds)) return;
        float amount = eventData.scrollDelta.Y * scrollSensitivity;
        var position = content.anchoredPosition;
        // Wheel away from the user shows what lies above (or to the left when only horizontal).
        if (vertical) position.Y += amount;
        else if (horizontal) position.X += amount;
        else return;
        _velocity = Vector2.Zero;
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(view, bounds, position - content.anchoredPosition);
        SetContentPosition(position);
    }

    // ----- every frame -----

    protected override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.DeltaTime;
        if (GetBounds(out var view, out var bounds) && dt > 0f)
        {
            var offset = CalculateOffset(view, bounds, Vector2.Zero);
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = content.anchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    bool enabledAxis = axis == 0 ? horizontal : vertical;
                    if (!enabledAxis) { SetAxis(ref _velocity, axis, 0f); continue; }
                    float off = axis == 0 ? offset.X : offset.Y;
                    float v = axis == 0 ? _velocity.X : _velocity.Y;
                    float p = axis == 0 ? position.X : position.Y;
                    if (movementType == MovementType.Elastic && off != 0f)
                    {
                        float target = p + off;
                        p = SmoothDamp(p, target, ref v, MathF.Max(elasticity, 0.0001f), dt);
                        // Settle exactly instead of creeping the last fraction of a pixel.
                        if (MathF.Abs(target - p) < 0.1f) { p = target; v = 0f; }
                    }
                    else if (inertia)
                    {
                        v *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                        if (MathF.Abs(v) < 1f) v = 0f;
                        p += v * dt;
                    }
                    else
                    {
                        v = 0f;
                    }
                    SetAxis(ref _velocity, axis, v);
                    SetAxis(ref position, axis, p);
                }
                if (movementType == MovementType.Clamped)
                {
                    GetBounds(out view, out bounds);
                    position += CalculateOffset(view, bounds, position - content.anchoredPosition);
                }
                SetContentPosition(position);
            }
            if (_dragging && inertia && _hasPrev)
            {
                var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
            }
        }
        var now = content.anchoredPosition;
        if (_hasPrev && now != _prevPosition) onValueChanged.Invoke(normalizedPosition);
        _prevPosition = now;
        _hasPrev = true;
    }

    protected override void OnEnable()
    {
        if (content is null) return;
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current) content.anchoredPosition = position;
    }

    /// <summary>Critically damped spring towards a target (the usual game-engine smooth damp).</summary>
    private static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float deltaTime)
    {
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            currentVelocity = deltaTime > 0f ? (output - target) / deltaTime : 0f;
        }
        return output;
    }

    // ----- normalized position -----

    /// <summary>(horizontal, vertical) position of the view over the content, each 0..1.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>0 = the content's left end in view, 1 = its right end.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (!GetBounds(out var view, out var b)) return 0f;
            float hidden = b.Width - view.Width;
            if (hidden <= 0f) return b.XMin > view.XMin ? 1f : 0f;
            return (view.XMin - b.XMin) / hidden;
        }
        set => SetNormalized(0, value);
    }

    /// <summary>1 = the content's top in view, 0 = its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!GetBounds(out var view, out var b)) return 0f;
            float hidden = b.Height - view.Height;
            if (hidden <= 0f) return b.YMin > view.YMin ? 0f : 1f;
            return 1f - (view.YMin - b.YMin) / hidden;
        }
        set => SetNormalized(1, value);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || !GetBounds(out var view, out var b)) return;
        value = Math.Clamp(value, 0f, 1f);
        var position = content.anchoredPosition;
        if (axis == 0)
        {
            float hidden = MathF.Max(0f, b.Width - view.Width);
            float wantedMin = view.XMin - value * hidden;
            position.X += wantedMin - b.XMin;
        }
        else
        {
            float hidden = MathF.Max(0f, b.Height - view.Height);
            float wantedMin = view.YMin - (1f - value) * hidden;
            position.Y += wantedMin - b.YMin;
        }
        if (position != content.anchoredPosition) content.anchoredPosition = position;
        _velocity = Vector2.Zero;
    }
}
