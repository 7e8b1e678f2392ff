using BistroBloom.Engine.Assets;
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>How a canvas is placed.</summary>
public enum RenderMode
{
    /// <summary>Covers the screen, drawn over the 3D view.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Placed in the world by its transform, drawn facing the camera.</summary>
    WorldSpace = 1,
}

/// <summary>
/// The root of a UI tree: every active element below it is laid out, drawn and hit by the pointer. Put it on a UI
/// object (one with a <see cref="RectTransform"/>). A screen-overlay canvas is the size of the screen divided by its
/// scale factor (see <see cref="CanvasScaler"/>) and its transform is driven. A world-space canvas is its size delta
/// in reference pixels; its transform's position places it in the world (it floats there), its lossy scale is the
/// world size of one reference pixel (<see cref="worldUnitsPerPixel"/>), and its rotation is turned to face the
/// camera at every layout pass. Draw order: world-space canvases first (by <see cref="sortingOrder"/>, then farther
/// ones first), then overlay canvases by <see cref="sortingOrder"/>; within a canvas, hierarchy order (later children
/// on top). A canvas below another canvas is laid out as part of the outer one and its sorting order is not used.
/// </summary>
public sealed class Canvas : Component, ITransformWatcher
{
    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private Camera? _worldCamera;
    [SerializeField] private float _defaultScaleFactor = 1f;

    // What the layout reads is changed through these, so that the canvas is laid out again (see MarkLayoutDirty).
    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; MarkLayoutDirty(); } }

    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; MarkLayoutDirty(); } }

    /// <summary>Camera used for a world-space canvas; the main camera when not set.</summary>
    public Camera? worldCamera { get => _worldCamera; set { _worldCamera = value; MarkLayoutDirty(); } }

    /// <summary>Scale used when the canvas has no enabled <see cref="CanvasScaler"/>.</summary>
    public float defaultScaleFactor { get => _defaultScaleFactor; set { _defaultScaleFactor = value; MarkLayoutDirty(); } }

    // Run time only, written by the canvas itself when the event system asks: the order it was first enabled in,
    // its distance from the camera, the layout pass that last took it as a root, and the projection of its
    // position made in that pass.
    private long _sequence;
    private float _depth;
    private long _layoutPass;
    private long _projectedPass;
    private Camera? _projectedBy;
    private Vector3 _projected;

    // ----- what the last layout pass made of this canvas (a root's; run time only) -----

    // Their arrays come from and go back to the event system's spares (see LaidOutBuffers).
    private UiEntry[] _laidOut = Array.Empty<UiEntry>();
    private int _laidOutCount;
    private readonly List<GroupValues> _groups = new();
    private bool _layoutDirty = true;
    private bool _sizesToContent;

    private readonly record struct GroupValues(CanvasGroup Group, float Alpha, bool Blocks, bool Ignore);

    /// <summary>The graphics laid out by the last pass, in draw order (bottom first).</summary>
    internal ReadOnlySpan<UiEntry> LaidOut => new(_laidOut, 0, _laidOutCount);

    /// <summary>The pass laid a graphic out (on top of those before it).</summary>
    internal void AddLaidOut(in UiEntry entry)
    {
        if (_laidOutCount == _laidOut.Length) _laidOut = Host.UI.LaidOutBuffers.Grow(_laidOut, _laidOutCount);
        _laidOut[_laidOutCount++] = entry;
        if (entry.Blocks && entry.Invertible) AddToHitBox(entry.Local, entry.ToScreen);
    }

    // The screen box around the laid-out graphics that can catch the pointer (those that block, with an invertible
    // placing), a little wider than they are: a point outside it hits none of this canvas's graphics, so hit tests
    // pass the canvas over. Empty when none can; everything when a placing is not finite.
    private Vector2 _hitMin = new(float.PositiveInfinity), _hitMax = new(float.NegativeInfinity);
    private const float HitBoxSlack = 0.5f;

    /// <summary>False when no graphic laid out on this canvas can be hit at <paramref name="screenPoint"/>.</summary>
    internal bool MayHit(Vector2 screenPoint) =>
        screenPoint.X >= _hitMin.X && screenPoint.X <= _hitMax.X && screenPoint.Y >= _hitMin.Y && screenPoint.Y <= _hitMax.Y;

    private void AddToHitBox(UiRect local, in Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), toScreen);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), toScreen);
        var c = Vector2.Transform(new Vector2(local.XMin, local.YMax), toScreen);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMax), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)
            || !float.IsFinite(a.X + a.Y + b.X + b.Y + c.X + c.Y + d.X + d.Y))
        {
            _hitMin = new Vector2(float.NegativeInfinity);
            _hitMax = new Vector2(float.PositiveInfinity);
            return;
        }
        // Rounding of the corners against the inverse the hit test uses: the box is taken a little wider.
        var slack = new Vector2(HitBoxSlack) + Vector2.Max(Vector2.Abs(min), Vector2.Abs(max)) * 1e-4f;
        _hitMin = Vector2.Min(_hitMin, min - slack);
        _hitMax = Vector2.Max(_hitMax, max + slack);
    }

    /// <summary>
    /// Something this canvas shows changed (an element's rectangle, pose, activity or components): it is laid out
    /// again at the next pass. Elements call it through <see cref="RectTransform"/>; code that changes what the layout
    /// reads in some other way can call it too.
    /// </summary>
    public void MarkLayoutDirty()
    {
        _layoutDirty = true;
        if (_gameObject is not null) Host.UI.NoteChange(this);
    }

    /// <summary>Set while the canvas waits in the event system's list of canvases to look at in the next pass.</summary>
    internal bool VisitQueued;

    /// <summary>Set while the canvas is one of the root canvases of the layout passes.</summary>
    internal bool IsLayoutRoot;

    /// <summary>
    /// Placed, unmoved and unmarked since, with nothing that asks for a visit at every pass: while the screen and the
    /// main camera's view stay as they were, a pass has nothing to do here.
    /// </summary>
    internal bool Settled => _placedOnce && !_moved && !_layoutDirty && !_sizesToContent && _groups.Count == 0
                             && _worldCamera is null && _placedMode == _renderMode;

    /// <summary>A pass must visit this canvas even when nothing was marked: it sizes content to fit or applies canvas groups.</summary>
    internal bool VisitsEveryPass => _sizesToContent || _groups.Count > 0;

    /// <summary>True when the next pass must lay the canvas out again (see <see cref="UiEventSystem.UpdateLayout"/>).</summary>
    internal bool NeedsLayout
    {
        get
        {
            if (_layoutDirty || _sizesToContent) return true;
            for (int i = 0; i < _groups.Count; i++)
            {
                var g = _groups[i];
                var cg = g.Group;
                if (cg.IsDestroyed || cg.alpha != g.Alpha || cg.blocksRaycasts != g.Blocks || cg.ignoreParentGroups != g.Ignore) return true;
            }
            return false;
        }
    }

    /// <summary>The pass starts laying this canvas out: what the last one made is dropped.</summary>
    internal void BeginLayout()
    {
        Array.Clear(_laidOut, 0, _laidOutCount);
        _laidOutCount = 0;
        _hitMin = new Vector2(float.PositiveInfinity);
        _hitMax = new Vector2(float.NegativeInfinity);
        _groups.Clear();
        _sizesToContent = false;
        _layoutDirty = false;
    }

    /// <summary>The pass met a content size fitter or a layout group: their sizes follow content, so every pass lays the canvas out.</summary>
    internal void SizesToContent() => _sizesToContent = true;

    /// <summary>The pass applied a canvas group; a change of its values lays the canvas out again.</summary>
    internal void NoteGroup(CanvasGroup group) => _groups.Add(new GroupValues(group, group.alpha, group.blocksRaycasts, group.ignoreParentGroups));


    // Where the canvas was placed by its last placing, to tell whether it must be placed again.
    private bool _placedOnce;
    private bool _moved;
    private RenderMode _placedMode;
    private Vector2 _placedScreen;
    private float _placedScale;
    private Camera? _placedCamera;
    private int _placedCameraVersion;

    /// <summary>The canvas's transform (or one above it) changed its pose: it is placed again at the next pass.</summary>
    void ITransformWatcher.WorldMoved()
    {
        _moved = true;
        Host.UI.NoteChange(this);
    }

    /// <summary>
    /// True when a root's placing has changed since it was last placed: the screen size or scale of an overlay, its
    /// pose (or an ancestor's, as its transform tells), or a world-space canvas's camera or the camera's view.
    /// </summary>
    internal bool PlacementChanged()
    {
        if (_moved || !_placedOnce || _placedMode != renderMode || _placedScreen != Host.Input.ScreenSize) return true;
        if (renderMode == RenderMode.ScreenSpaceOverlay) return scaleFactor != _placedScale;
        var cam = Host.UI.CameraFor(this);
        return cam != _placedCamera || (cam is null ? 0 : Host.UI.MatrixVersionOf(cam)) != _placedCameraVersion;
    }

    /// <summary>Notes the placing just made (after the root's transform was driven), for <see cref="PlacementChanged"/>.</summary>
    private void NotePlacing(Camera? cam)
    {
        _placedOnce = true;
        _placedMode = renderMode;
        _placedScreen = Host.Input.ScreenSize;
        _placedScale = renderMode == RenderMode.ScreenSpaceOverlay ? scaleFactor : 1f;
        _placedCamera = cam;
        _placedCameraVersion = cam is null ? 0 : Host.UI.MatrixVersionOf(cam);
        // Reading the pose makes it fresh again, so that its next change is told.
        _ = transform.localToWorldMatrix;
        _moved = false;
    }

    /// <summary>The order the canvas was first enabled in (ties of the draw order).</summary>
    internal long Sequence => _sequence;

    /// <summary>Distance of a world-space canvas from its camera at the last placing (0 for overlays, infinity when unseen).</summary>
    internal float Depth => _depth;

    // ----- a layout pass, as the event system runs it -----

    /// <summary>The pass takes this canvas as one of its roots.</summary>
    internal void JoinPass(long pass) => _layoutPass = pass;

    /// <summary>True (once) when the canvas is a root of <paramref name="pass"/> and kept its place from the last draw order.</summary>
    internal bool KeepPlaceInPass(long pass)
    {
        if (_layoutPass != pass) return false;
        _layoutPass = -pass;
        return true;
    }

    /// <summary>A root of <paramref name="pass"/> that had no place in the last draw order.</summary>
    internal bool IsNewInPass(long pass) => _layoutPass == pass;

    /// <summary>The canvas's place in the event system's draw order, as the last sort left it.</summary>
    internal int SortedIndex { get; set; } = -1;

    /// <summary>
    /// Puts a root canvas in place for a layout pass: an overlay covers the screen at its scale, unturned; a
    /// world-space canvas is turned to face its camera and its position projected (kept for <see cref="ProjectionIn"/>).
    /// </summary>
    internal void PlaceForLayout(long pass)
    {
        var rt = rectTransform;
        if (renderMode == RenderMode.ScreenSpaceOverlay)
        {
            var screen = Host.Input.ScreenSize;
            float s = scaleFactor;
            var parentScale = rt.parent?.lossyScale ?? Vector3.One;
            var local = new Vector3(s / NonZero(parentScale.X), s / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
            var pivotOnScreen = rt.pivot * screen;
            rt.DriveRoot(new Vector3(pivotOnScreen, 0f), Quaternion.Identity, local, screen / s);
            _depth = 0f;
            NotePlacing(null);
            return;
        }
        var cam = Host.UI.CameraFor(this);
        if (cam is null) { _depth = float.PositiveInfinity; NotePlacing(null); return; }
        var projected = cam.WorldToScreenPoint(rt.position);
        _depth = projected.Z;
        _projected = projected;
        _projectedBy = cam;
        _projectedPass = pass;
        rt.DriveRoot(null, UiLayout.BillboardRotation(cam), null, null);
        NotePlacing(cam);
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-9f ? 1f : v;

    /// <summary>The camera and screen point of the projection made in <paramref name="pass"/>; null when none was (nothing has moved it or the camera since).</summary>
    internal Camera? ProjectionIn(long pass, out Vector3 projected)
    {
        projected = _projected;
        return _projectedPass == pass ? _projectedBy : null;
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Reference pixels to screen pixels: the canvas scaler's factor for an overlay canvas, otherwise 1.</summary>
    public float scaleFactor
    {
        get
        {
            if (renderMode != RenderMode.ScreenSpaceOverlay) return 1f;
            var scaler = GetComponent<CanvasScaler>();
            float s = scaler is { isActiveAndEnabled: true } ? scaler.ComputeScaleFactor(Host.Input.ScreenSize) : defaultScaleFactor;
            return s > 1e-6f && float.IsFinite(s) ? s : 1f;
        }
    }

    /// <summary>World units covered by one reference pixel of a world-space canvas (its lossy scale); setting it sets the local scale.</summary>
    public float worldUnitsPerPixel
    {
        get => transform.lossyScale.X;
        set
        {
            var parentScale = transform.parent?.lossyScale ?? Vector3.One;
            float px = MathF.Abs(parentScale.X) < 1e-9f ? 1f : parentScale.X;
            float py = MathF.Abs(parentScale.Y) < 1e-9f ? 1f : parentScale.Y;
            float pz = MathF.Abs(parentScale.Z) < 1e-9f ? 1f : parentScale.Z;
            transform.localScale = new Vector3(value / px, value / py, value / pz);
        }
    }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t is RectTransform rt && rt.OwnCanvas is { isActiveAndEnabled: true }) return false;
            return true;
        }
    }

    protected override void Awake()
    {
        if (transform is not RectTransform) Log.Error($"Canvas on '{name}' needs a UI object (RectTransform); it is not drawn");
    }

    protected override void OnEnable()
    {
        if (transform is not RectTransform rt) return;
        if (_sequence == 0) _sequence = Host.UI.NextSequence();
        rt.SetCanvas(this);
        _placedOnce = false;
        // Enabled for the first time: an array for the graphics under it now, so that a canvas first shown in play
        // (a unit's timer) lays out without allocating, its array made with the restaurant.
        if (_laidOut.Length == 0) _laidOut = Host.UI.LaidOutBuffers.Take(GraphicsUnder(rt));
        Host.UI.Register(this);
        // Place the root at once so that world positions of its elements are right before the first layout pass.
        Host.UI.CanvasEnabled(this);
    }

    // The graphics this canvas lays out: its own and its elements', down to any canvas of their own.
    private int GraphicsUnder(Transform t)
    {
        int n = 0;
        var comps = t.gameObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic) n++;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.GetComponent<Canvas>() is null) n += GraphicsUnder(children[i]);
        return n;
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && rt.OwnCanvas == this) rt.SetCanvas(null);
        Host.UI.Unregister(this);
    }

    protected override void OnDestroy()
    {
        Host.UI.LaidOutBuffers.Give(_laidOut, _laidOutCount);
        _laidOut = Array.Empty<UiEntry>();
        _laidOutCount = 0;
        _hitMin = new Vector2(float.PositiveInfinity);
        _hitMax = new Vector2(float.NegativeInfinity);
    }
}

/// <summary>One graphic as the last layout pass placed it: its screen matrix, rectangle, clip and the canvas groups' alpha and raycast blocking.</summary>
internal struct UiEntry
{
    public Graphic Graphic;
    public Canvas Canvas;
    public Matrix3x2 ToScreen;
    public bool Invertible;
    public Matrix3x2 FromScreen;
    public UiRect Local;
    public bool Clipped;
    public UiRect Clip;
    public float Alpha;
    public bool Blocks;
}

/// <summary>How a <see cref="CanvasScaler"/> picks the scale.</summary>
public enum ScaleMode
{
    /// <summary>Reference pixels are screen pixels times <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize = 0,
    /// <summary>The reference resolution is fitted to the screen by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize = 1,
}

/// <summary>How a <see cref="CanvasScaler"/> fits the reference resolution to a screen of another shape.</summary>
public enum ScreenMatchMode
{
    /// <summary>Width and height blended by <see cref="CanvasScaler.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The whole reference area fits on the screen: the smaller of the two scales (nothing runs off a side).</summary>
    Expand = 1,
    /// <summary>The reference area covers the screen: the larger of the two scales.</summary>
    Shrink = 2,
}

/// <summary>
/// Scales an overlay canvas so that a layout made for <see cref="referenceResolution"/> fits the screen. With
/// <see cref="matchWidthOrHeight"/> 0 the reference width fills the screen width, with 1 the reference height fills
/// the screen height; in between the two are blended logarithmically. <see cref="screenMatchMode"/> can instead
/// keep the whole reference area on the screen whatever its shape (<see cref="ScreenMatchMode.Expand"/>).
/// </summary>
public sealed class CanvasScaler : Component
{
    [SerializeField] private ScaleMode _uiScaleMode = ScaleMode.ScaleWithScreenSize;
    [SerializeField] private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] private Vector2 _referenceResolution = new(540f, 960f);
    [SerializeField] private float _matchWidthOrHeight;
    [SerializeField] private float _scaleFactor = 1f;

    // Each change marks the canvas on the same object for layout.
    public ScaleMode uiScaleMode { get => _uiScaleMode; set { _uiScaleMode = value; Changed(); } }
    public ScreenMatchMode screenMatchMode { get => _screenMatchMode; set { _screenMatchMode = value; Changed(); } }
    public Vector2 referenceResolution { get => _referenceResolution; set { _referenceResolution = value; Changed(); } }

    /// <summary>0 = match width, 1 = match height.</summary>
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = value; Changed(); } }

    /// <summary>The scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get => _scaleFactor; set { _scaleFactor = value; Changed(); } }

    private void Changed()
    {
        if (_gameObject is not null) GetComponent<Canvas>()?.MarkLayoutDirty();
    }

    // The last answer and what it was computed from (asked for by every layout pass).
    private Vector2 _lastScreen, _lastReference;
    private float _lastMatch = float.NaN, _lastScale;
    private ScreenMatchMode _lastMode;

    /// <summary>The scale for a screen of <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || screenSize.X <= 0f || screenSize.Y <= 0f) return 1f;
        if (screenSize == _lastScreen && referenceResolution == _lastReference && matchWidthOrHeight == _lastMatch
            && screenMatchMode == _lastMode) return _lastScale;
        float w = screenSize.X / referenceResolution.X, h = screenSize.Y / referenceResolution.Y;
        _lastScreen = screenSize;
        _lastReference = referenceResolution;
        _lastMatch = matchWidthOrHeight;
        _lastMode = screenMatchMode;
        _lastScale = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            _ => MathF.Pow(2f, MathF.Log2(w) + (MathF.Log2(h) - MathF.Log2(w)) * Math.Clamp(matchWidthOrHeight, 0f, 1f)),
        };
        return _lastScale;
    }
}

/// <summary>
/// Fades and locks a whole subtree: <see cref="alpha"/> multiplies the colour alpha of every graphic below,
/// <see cref="interactable"/> false makes every selectable below non-interactable, <see cref="blocksRaycasts"/>
/// false lets the pointer pass through every graphic below.
/// </summary>
public sealed class CanvasGroup : Component
{
    [SerializeField] private float _alpha = 1f;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private bool _blocksRaycasts = true;
    [SerializeField] private bool _ignoreParentGroups;

    // Each change marks the canvas the group is laid out on.
    public float alpha { get => _alpha; set { _alpha = value; Changed(); } }
    public bool interactable { get => _interactable; set { _interactable = value; Changed(); } }
    public bool blocksRaycasts { get => _blocksRaycasts; set { _blocksRaycasts = value; Changed(); } }

    /// <summary>Groups above this one are not applied.</summary>
    public bool ignoreParentGroups { get => _ignoreParentGroups; set { _ignoreParentGroups = value; Changed(); } }

    private void Changed()
    {
        if (_gameObject is not null) transform.ContentChanged();
    }
}
