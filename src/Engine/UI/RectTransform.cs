using System.Numerics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>Which side of a rectangle a size applies to.</summary>
public enum RectAxis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (0..1 of the parent),
/// a pivot (0..1 of itself), an offset of the pivot from the anchor point and a size added to the anchors' span.
/// Units are reference pixels of the canvas; y grows downwards on screen, so anchor and pivot (0,0) are the top-left
/// corner and (1,1) the bottom-right one.
/// <para>
/// The anchored values are what the element is; the transform's local position mirrors them (the pivot's offset from
/// the parent's pivot) so that world positions work as for any object: on a screen-overlay canvas a world position is
/// a screen pixel (z = 0), on a world-space canvas a point of the 3D world. Writing the local or world position moves
/// the anchored position to match; the mirror is refreshed by every layout pass (once per frame before Update and
/// again before drawing) and at once by the setters here. Local scale scales the rectangle about its pivot; a
/// rotation about z turns it (clockwise on screen for a positive angle, because y points down).
/// </para>
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The local position has not been written from the anchored values yet (new element, or a copy being built).
    private bool _pushPending = true;
    private bool _pushing;

    /// <summary>The canvas component on this object while it is enabled (the canvas tells, see <see cref="SetCanvas"/>).</summary>
    private Canvas? _canvas;

    /// <summary>The enabled canvas on this object, or null.</summary>
    internal Canvas? OwnCanvas => _canvas;

    /// <summary>The canvas on this object was enabled (itself) or disabled (null): it is watched for moves while it is on.</summary>
    internal void SetCanvas(Canvas? canvas)
    {
        _canvas = canvas;
        SetWatcher(canvas);
    }

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; PushToTransform(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; PushToTransform(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; PushToTransform(); } }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; PushToTransform(); } }

    /// <summary>Size beyond the span of the anchors (the whole size when both anchors coincide).</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; PushToTransform(); } }

    /// <summary>Offset of the top-left corner from the anchorMin point.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            PushToTransform();
        }
    }

    /// <summary>Offset of the bottom-right corner from the anchorMax point.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            PushToTransform();
        }
    }

    /// <summary>The rectangle in its own units relative to the pivot (x, y of the top-left corner, then the size).</summary>
    public UiRect rect
    {
        get
        {
            UiLayout.Resolve(this, out var size, out _);
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas? canvas => UiLayout.Resolve(this, out _, out _);

    /// <summary>Anchors to the whole parent, no offset.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        PushToTransform();
    }

    /// <summary>Sets the anchors and the pivot to one point of the parent (e.g. (0,0) top-left), keeping the size.</summary>
    public void AnchorTo(Vector2 point, Vector2? pivotPoint = null)
    {
        var size = rect.Size;
        _anchorMin = point;
        _anchorMax = point;
        _pivot = pivotPoint ?? point;
        _sizeDelta = size;
        PushToTransform();
    }

    /// <summary>Makes the size along one axis <paramref name="size"/> whatever the anchors' span.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        int i = (int)axis;
        var sd = _sizeDelta;
        float span = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    // ----- screen geometry -----

    /// <summary>The element's rectangle on screen in pixels (the bounding box when it is rotated).</summary>
    public UiRect GetScreenRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>The four corners on screen: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        UiLayout.Resolve(this, out var size, out var m);
        float x0 = -_pivot.X * size.X, y0 = -_pivot.Y * size.Y, x1 = x0 + size.X, y1 = y0 + size.Y;
        corners[0] = Vector2.Transform(new Vector2(x0, y0), m);
        corners[1] = Vector2.Transform(new Vector2(x1, y0), m);
        corners[2] = Vector2.Transform(new Vector2(x1, y1), m);
        corners[3] = Vector2.Transform(new Vector2(x0, y1), m);
    }

    /// <summary>True when the screen point falls inside the element's rectangle (exact for rotated elements).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!ScreenPointToLocal(screenPoint, out var local)) return false;
        return rect.Contains(local);
    }

    /// <summary>Converts a screen point to this element's units relative to its pivot; false when the element has no area on screen.</summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        UiLayout.Resolve(this, out _, out var m);
        if (!Matrix3x2.Invert(m, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>The screen point of a point given in this element's units relative to its pivot.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        UiLayout.Resolve(this, out _, out var m);
        return Vector2.Transform(local, m);
    }

    /// <summary>Where the pivot is on screen; setting it moves the anchored position so that the pivot lands on the point.</summary>
    public Vector2 screenPosition
    {
        get => LocalToScreenPoint(Vector2.Zero);
        set
        {
            if (parent is not RectTransform p)
            {
                anchoredPosition = value;
                return;
            }
            UiLayout.Resolve(p, out var ps, out var pm);
            if (!Matrix3x2.Invert(pm, out var inv)) return;
            var inParent = Vector2.Transform(value, inv);
            anchoredPosition = inParent - UiLayout.RefPoint(ps, p._pivot, _anchorMin, _anchorMax, _pivot);
        }
    }

    // ----- keeping the transform's position in step -----

    /// <summary>Marks every enabled canvas above (or on) this element for layout; writes of the layout pass itself do not count.</summary>
    internal override void ContentChanged()
    {
        if (_gameObject is null || _gameObject.Host.UI.InLayout) return;
        for (Transform? t = this; t is not null; t = t.parent)
            if (t is RectTransform { OwnCanvas: { } c }) c.MarkLayoutDirty();
    }

    internal override void ParentChanged()
    {
        if (_gameObject is null) return;
        _gameObject.Host.UI.UiStructureChanged();
        ContentChanged();
    }

    internal override void LocalPositionWritten()
    {
        if (_pushing) return;
        // While a template is being copied its local position is the original's, laid out in another parent: the
        // anchored values copied with it win.
        if (_gameObject is null || _gameObject.Host.Copying) { _pushPending = true; return; }
        var lp = localPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - RefPointInParent();
        _pushPending = false;
    }

    /// <summary>Writes the local position from the anchored values.</summary>
    internal void PushToTransform()
    {
        ContentChanged();
        if (_gameObject is null || _gameObject.Host.Copying) { _pushPending = true; return; }
        var xy = RefPointInParent() + _anchoredPosition;
        WriteLocalXY(xy);
    }

    /// <summary>Layout pass: the pivot's position in the parent is known already.</summary>
    internal void PushToTransform(Vector2 xy)
    {
        if (_pushPending || localPosition.X != xy.X || localPosition.Y != xy.Y) WriteLocalXY(xy);
    }

    private void WriteLocalXY(Vector2 xy)
    {
        var lp = localPosition;
        _pushing = true;
        try { localPosition = new Vector3(xy.X, xy.Y, lp.Z); }
        finally { _pushing = false; }
        _pushPending = false;
    }

    /// <summary>Sets the transform of a root canvas without touching its anchored values.</summary>
    internal void DriveRoot(Vector3? worldPosition, Quaternion worldRotation, Vector3? localScaleValue, Vector2? size)
    {
        _pushing = true;
        try
        {
            if (worldPosition is Vector3 p) position = p;
            rotation = worldRotation;
            if (localScaleValue is Vector3 s) localScale = s;
        }
        finally { _pushing = false; }
        if (size is Vector2 sz) _sizeDelta = sz;
        var lp = localPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y);
        _pushPending = false;
    }

    internal bool IsCanvasRootCandidate => _canvas is { isActiveAndEnabled: true } c && c.IsRootCanvas;

    private Vector2 RefPointInParent()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        UiLayout.Resolve(p, out var ps, out _);
        return UiLayout.RefPoint(ps, p._pivot, _anchorMin, _anchorMax, _pivot);
    }

    private Vector2 ParentSize()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        UiLayout.Resolve(p, out var ps, out _);
        return ps;
    }

    // Raw access for layout code that must not re-derive the transform on every field.
    internal Vector2 RawAnchorMin => _anchorMin;
    internal Vector2 RawAnchorMax => _anchorMax;

    /// <summary>Sets anchors, size and anchored position in one go (layout groups).</summary>
    internal void SetLayout(Vector2 anchorMinValue, Vector2 anchorMaxValue, Vector2 anchored, Vector2 size)
    {
        if (_anchorMin == anchorMinValue && _anchorMax == anchorMaxValue && _anchoredPosition == anchored && _sizeDelta == size) return;
        _anchorMin = anchorMinValue;
        _anchorMax = anchorMaxValue;
        _anchoredPosition = anchored;
        _sizeDelta = size;
        PushToTransform();
    }

    /// <summary>Sets the size without moving the pivot (content size fitters).</summary>
    internal void SetSizeDeltaRaw(Vector2 size)
    {
        if (_sizeDelta == size) return;
        _sizeDelta = size;
        ContentChanged();
    }
}
