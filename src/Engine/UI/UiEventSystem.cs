using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>
/// The UI of one host: lays out every enabled canvas, turns the host's pointer input into notifications for the
/// topmost UI element under the pointer, and lists what to draw.
/// <para>
/// Once per frame, after the physics steps and before Update, <see cref="Dispatch"/> lays the canvases out, hits
/// the topmost raycast-target graphic under the pointer (draw order decides: world-space canvases below overlay ones,
/// then <see cref="Canvas.sortingOrder"/>, then hierarchy order within a canvas, later children on top) and sends the
/// notifications to the handlers on the hit object, or on its nearest parent that has such a handler: enter/exit as
/// the hovered object changes; down (and the start of a potential drag) on a press; begin-drag, drag once the press
/// moved <see cref="DragThreshold"/> pixels (a drag on another object than the pressed one ends the press: the pressed
/// object gets its up and no click); on release up, click (if released over the same clickable and no drag took the
/// press over) and end-drag; scroll for the wheel. Exceptions in handlers are logged and the dispatch goes on.
/// </para>
/// </summary>
public sealed class UiEventSystem
{
    private readonly GameHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Component> _handlers = new();
    private readonly PointerEventData _eventData;
    private static readonly CanvasOrder s_canvasOrder = new();
    private long _sequence;

    private Camera? _camera;

    // Pointer gesture state.
    private bool _down;
    private bool _dragging;
    private GameObject? _pressTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private GameObject? _hovered;
    private GameObject? _selected;
    private GameObject? _hitThisFrame;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    private ITextMeasurer _measurer = new FallbackTextMeasurer();

    internal UiEventSystem(GameHost host)
    {
        _host = host;
        _eventData = new PointerEventData(this);
    }

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Measures text for wrapping and best fit; the desktop sets its font's. Never null.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? new FallbackTextMeasurer();
    }

    /// <summary>The selectable last pressed while interactable; a press anywhere else (or on nothing) clears it.</summary>
    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>Sets or clears the selected object.</summary>
    public void SetSelectedGameObject(GameObject? go) => _selected = go;

    /// <summary>The topmost object under the pointer at this frame's dispatch (null when the pointer is over no UI).</summary>
    public GameObject? hoveredObject => _hitThisFrame;

    /// <summary>The pointer state of the current (or last) notification.</summary>
    public PointerEventData eventData => _eventData;

    /// <summary>True when the pointer was over a raycast-target graphic at this frame's dispatch.</summary>
    public bool IsPointerOverUI() => _hitThisFrame is not null;

    /// <summary>True when a raycast-target graphic lies under the screen point, as the last layout pass placed the UI.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint).isValid;

    /// <summary>The canvases currently enabled, in the order they were first enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal long NextSequence() => ++_sequence;

    /// <summary>Spare arrays of the canvases' laid-out graphics.</summary>
    internal LaidOutBuffers LaidOutBuffers { get; } = new();

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        // Room to queue every canvas there is (and as many that go before the next pass), so that queuing one in
        // play never grows the list.
        _visit.EnsureCapacity(2 * _canvases.Count);
        _placedInPass.EnsureCapacity(_canvases.Count);
        _structureVersion++;
        _changeSerial++;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        _structureVersion++;
        _changeSerial++;
    }

    // The camera whose matrices were last checked, in which pass, and their version then.
    private Camera? _checkedCamera;
    private long _checkedPass = -1;
    private int _checkedVersion;

    /// <summary>The camera's <see cref="Camera.MatrixVersion"/>, checked once per layout pass for all the canvases it shows.</summary>
    internal int MatrixVersionOf(Camera cam)
    {
        if (cam != _checkedCamera || _checkedPass != _layoutPass)
        {
            _checkedCamera = cam;
            _checkedPass = _layoutPass;
            _checkedVersion = cam.MatrixVersion;
        }
        return _checkedVersion;
    }

    /// <summary>The camera a world-space canvas is seen through: its own, or the main camera.</summary>
    internal Camera? CameraFor(Canvas canvas)
    {
        if (canvas.worldCamera is { isActiveAndEnabled: true } own) return own;
        // The main camera rarely changes: look it up again only when the one we have stops being usable.
        return MainCamera();
    }

    // ----- layout -----

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            int ga = a!.renderMode == RenderMode.WorldSpace ? 0 : 1, gb = b!.renderMode == RenderMode.WorldSpace ? 0 : 1;
            if (ga != gb) return ga.CompareTo(gb);
            if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
            if (ga == 0 && a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth); // farther first
            return a.Sequence.CompareTo(b.Sequence);
        }
    }

    /// <summary>
    /// Brings the layout of every enabled root canvas up to date: sizes fitted to content, layout groups applied,
    /// world-space canvases turned to the camera, local positions refreshed from the anchored values. Runs at every
    /// dispatch and before drawing. A canvas is laid out again only when something it shows changed: its elements
    /// (rectangles, activity, components: they mark it, see <see cref="Canvas.MarkLayoutDirty"/>), its placement
    /// (screen size and scale; a world-space canvas's position, scale and camera) or its canvas groups' values; a
    /// canvas that sizes content to fit (content size fitters, layout groups) is laid out at every pass. Otherwise
    /// the last pass's result stands (selectables' tints are read from their state when drawn).
    /// </summary>
    public void UpdateLayout()
    {
        if (Quiet()) return;
        long pass = ++_layoutPass;
        bool rootsChanged = _rootsVersion != _structureVersion;
        if (rootsChanged)
        {
            // Which canvases are roots changes only when canvases are enabled, disabled or moved.
            _rootsVersion = _structureVersion;
            for (int i = 0; i < _roots.Count; i++) _roots[i].IsLayoutRoot = false;
            _roots.Clear();
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (!c.isActiveAndEnabled || c.transform is not RectTransform || !c.IsRootCanvas) continue;
                _roots.Add(c);
                c.IsLayoutRoot = true;
            }
        }
        bool outer = _inLayout;
        _inLayout = true;
        // Seen as at the last pass: settled canvases can be passed over without a look at their placing.
        var mainCamera = MainCamera();
        bool sameView = !rootsChanged && _quietAllowedView && _host.Input.ScreenSize == _quietScreen && mainCamera == _quietCamera
                        && (mainCamera is null ? 0 : mainCamera.MatrixVersion) == _quietCameraVersion;
        try
        {
            // Only the canvases placed in this pass can have changed their place in the draw order or need laying
            // out (a canvas that needs it is not settled, so it is placed here).
            var placed = _placedInPass;
            placed.Clear();
            // Seen as at the last pass, only the canvases marked, moved or visited at every pass since can be
            // unsettled: those are looked at; otherwise every root is.
            bool visitAll = !sameView || rootsChanged;
            var look = visitAll ? _roots : _visit;
            int count = look.Count;
            for (int i = 0; i < count; i++)
            {
                var c = look[i];
                if (!c.IsLayoutRoot) continue;
                if (rootsChanged) c.JoinPass(pass);
                if (sameView && c.Settled) continue;
                // A canvas laid out again is placed again too (its own rectangle may have changed).
                if (c.PlacementChanged() | c.NeedsLayout)
                {
                    c.PlaceForLayout(pass);
                    c.MarkLayoutDirty();
                    placed.Add(c);
                }
            }

            if (rootsChanged)
            {
                // Last pass's draw order, less the canvases that left and with the new ones, sorted again. The order
                // is total, so it comes out the same whichever order the sort starts from.
                int kept = 0;
                for (int i = 0; i < _sorted.Count; i++)
                {
                    var c = _sorted[i];
                    if (!c.KeepPlaceInPass(pass)) continue;
                    _sorted[kept++] = c;
                }
                _sorted.RemoveRange(kept, _sorted.Count - kept);
                for (int i = 0; i < _roots.Count; i++)
                {
                    if (!_roots[i].IsNewInPass(pass)) continue;
                    _sorted.Add(_roots[i]);
                    _roots[i].MarkLayoutDirty();
                }
                SortAll();
                LayOutMarked();
            }
            else if (placed.Count > 0)
            {
                // The draw order rarely changes between frames: when every canvas placed again still sits between
                // its neighbours the order stands; otherwise it is sorted again (one sweep when little moved).
                if (!StillInOrder(placed)) SortAll();
                if (placed.Count * 4 >= _sorted.Count) LayOutMarked();
                else
                {
                    SortBySortedIndex(placed);
                    for (int i = 0; i < placed.Count; i++)
                        if (placed[i].NeedsLayout) LayoutRoot(placed[i]);
                }
            }
        }
        finally
        {
            _inLayout = outer;
        }
        KeepUnsettled();
        NoteQuiet();
    }

    // Canvases to look at in the next pass: every root that is not settled is here, as whatever unsettles a canvas
    // (a mark, a move, its enabling, a camera of its own) tells through NoteChange, and a canvas that stays
    // unsettled after a pass (sized to content, canvas groups, a camera of its own) stays in the list.
    private readonly List<Canvas> _visit = new();

    private void KeepUnsettled()
    {
        int kept = 0;
        for (int i = 0; i < _visit.Count; i++)
        {
            var c = _visit[i];
            if (c.IsLayoutRoot && !c.Settled) { _visit[kept++] = c; continue; }
            c.VisitQueued = false;
        }
        _visit.RemoveRange(kept, _visit.Count - kept);
    }

    // ----- the quiet pass -----

    // Counts every change a pass would react to: a canvas marked or moved, canvases enabled, disabled or moved.
    private int _changeSerial;
    private int _quietSerial = -1;
    private Vector2 _quietScreen;
    private Camera? _quietCamera;
    private int _quietCameraVersion;
    private bool _quietAllowed;

    /// <summary>Something a layout pass reads changed (a canvas tells when it is marked or moved).</summary>
    internal void NoteChange() => _changeSerial++;

    /// <summary><paramref name="canvas"/> was marked or moved: the next pass looks at it.</summary>
    internal void NoteChange(Canvas canvas)
    {
        _changeSerial++;
        if (canvas.VisitQueued) return;
        canvas.VisitQueued = true;
        _visit.Add(canvas);
    }

    /// <summary>
    /// True when nothing a pass reads can have changed since the last one: no canvas marked or moved, the same
    /// screen, the same main camera with the same view, and no canvas that must be visited at every pass (content
    /// fitted to size, canvas groups) or that has a camera of its own. Most frames of play are like that.
    /// </summary>
    private bool _quietAllowedView;

    private bool Quiet()
    {
        if (!_quietAllowed || _changeSerial != _quietSerial || _rootsVersion != _structureVersion) return false;
        if (_host.Input.ScreenSize != _quietScreen) return false;
        var cam = MainCamera();
        return cam == _quietCamera && (cam is null ? 0 : cam.MatrixVersion) == _quietCameraVersion;
    }

    private void NoteQuiet()
    {
        _quietAllowedView = true;
        _quietAllowed = true;
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            if (c.VisitsEveryPass || c.worldCamera is not null) { _quietAllowed = false; break; }
        }
        _quietSerial = _changeSerial;
        _quietScreen = _host.Input.ScreenSize;
        _quietCamera = MainCamera();
        _quietCameraVersion = _quietCamera is null ? 0 : _quietCamera.MatrixVersion;
    }

    private Camera? MainCamera()
    {
        if (_camera is null || _camera.IsDestroyed || !_camera.isActiveAndEnabled) _camera = Camera.MainOf(_host);
        return _camera;
    }

    // Counts canvases enabled and disabled and UI objects moved to another parent: the set of root canvases follows it.
    private int _structureVersion;
    private int _rootsVersion = -1;
    private bool _inLayout;

    /// <summary>True while a layout pass writes the elements' own values (those writes do not mark their canvas again).</summary>
    internal bool InLayout => _inLayout;

    /// <summary>A UI object moved to another parent (it may now lie under another canvas).</summary>
    internal void UiStructureChanged()
    {
        _structureVersion++;
        _changeSerial++;
    }

    // This pass's root canvases in registration order; a pass number marks them.
    private readonly List<Canvas> _roots = new();
    private long _layoutPass;

    // The roots placed in this pass.
    private readonly List<Canvas> _placedInPass = new();

    /// <summary>Sorts <see cref="_sorted"/> into draw order and notes each canvas's place in it.</summary>
    private void SortAll()
    {
        if (!SortRoots(_sorted))
        {
            // Two canvases compare equal (depths that are not numbers, a copied enable order): the order in which
            // they were registered decides between them.
            _sorted.Clear();
            _sorted.AddRange(_roots);
            SortRoots(_sorted);
        }
        for (int i = 0; i < _sorted.Count; i++) _sorted[i].SortedIndex = i;
    }

    /// <summary>Lays out, in draw order, every canvas that needs it.</summary>
    private void LayOutMarked()
    {
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (c.NeedsLayout) LayoutRoot(c);
        }
    }

    /// <summary>True when each of <paramref name="placed"/> still comes strictly after its left neighbour and before its right one.</summary>
    private bool StillInOrder(List<Canvas> placed)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var c = placed[i];
            int at = c.SortedIndex;
            if ((uint)at >= (uint)_sorted.Count || !ReferenceEquals(_sorted[at], c)) return false;
            if (at > 0 && s_canvasOrder.Compare(_sorted[at - 1], c) >= 0) return false;
            if (at + 1 < _sorted.Count && s_canvasOrder.Compare(c, _sorted[at + 1]) >= 0) return false;
        }
        return true;
    }

    // Few canvases: an insertion sort by their place in the draw order.
    private static void SortBySortedIndex(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortedIndex > c.SortedIndex)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    /// <summary>Sorts into draw order; false when two neighbours compare equal (their order then depends on the start).</summary>
    private static bool SortRoots(List<Canvas> list)
    {
        // Few canvases: an insertion sort, which allocates nothing (List.Sort with a comparer makes a delegate).
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && s_canvasOrder.Compare(list[j], c) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
        for (int i = 1; i < list.Count; i++)
            if (s_canvasOrder.Compare(list[i - 1], list[i]) == 0) return false;
        return true;
    }

    private void LayoutRoot(Canvas c)
    {
        c.BeginLayout();
        // A world-space root was projected when it was placed in this pass; nothing has moved it or the camera since.
        var projectedBy = c.ProjectionIn(_layoutPass, out var projected);
        if (!UiLayout.RootGeometry(c, out var size, out var m, out _, projectedBy, projected)) return;
        VisitContent(c.rectTransform, Classify(c.gameObject), c, size, m, 1f, true, false, default);
    }

    /// <summary>A canvas was enabled: place it and lay its elements out at once (their world positions become right).</summary>
    internal void CanvasEnabled(Canvas c)
    {
        if (!c.IsRootCanvas) return;
        bool outer = _inLayout;
        _inLayout = true;
        try
        {
            c.PlaceForLayout(_layoutPass);
            LayoutRoot(c);
        }
        finally
        {
            _inLayout = outer;
        }
        // Laid out again by the next pass, in its place in the draw order.
        c.MarkLayoutDirty();
    }

    /// <summary>The components of a node that the layout reads.</summary>
    private readonly struct NodeParts
    {
        public NodeParts(ContentSizeFitter? fitter, LayoutGroup? layout, CanvasGroup? fade, bool mask)
        {
            Fitter = fitter;
            Layout = layout;
            Fade = fade;
            Mask = mask;
        }

        public readonly ContentSizeFitter? Fitter;
        public readonly LayoutGroup? Layout;
        public readonly CanvasGroup? Fade;
        public readonly bool Mask;
    }

    /// <summary>Finds the node's layout components in one walk over its components.</summary>
    private static NodeParts Classify(GameObject go)
    {
        ContentSizeFitter? fitter = null;
        LayoutGroup? layout = null;
        CanvasGroup? group = null;
        bool mask = false;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            switch (c)
            {
                case ContentSizeFitter f: fitter ??= f; break;
                case LayoutGroup g: layout ??= g; break;
                case CanvasGroup cg: group ??= cg; break;
                case RectMask2D: mask = true; break;
            }
        }
        return new NodeParts(fitter, layout, group, mask);
    }

    private void VisitChild(RectTransform rt, RectTransform parent, Canvas canvas, Vector2 parentSize, in Matrix3x2 parentMatrix,
        float alpha, bool blocks, bool clipped, UiRect clip)
    {
        var parts = Classify(rt.gameObject);
        parts.Fitter?.Fit(rt, parentSize);
        var size = UiLayout.SizeIn(rt, parentSize);
        var pos = UiLayout.RefPoint(parentSize, parent.pivot, rt.RawAnchorMin, rt.RawAnchorMax, rt.pivot) + rt.anchoredPosition;
        rt.PushToTransform(pos);
        var m = UiLayout.LocalMatrix(rt, pos) * parentMatrix;
        VisitContent(rt, parts, canvas, size, m, alpha, blocks, clipped, clip);
    }

    private void VisitContent(RectTransform rt, in NodeParts parts, Canvas canvas, Vector2 size, in Matrix3x2 m, float alpha, bool blocks, bool clipped, UiRect clip)
    {
        var go = rt.gameObject;
        var local = new UiRect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
        if (parts.Fitter is not null || parts.Layout is not null) canvas.SizesToContent();
        if (parts.Fade is CanvasGroup canvasGroup)
        {
            canvas.NoteGroup(canvasGroup);
            alpha = canvasGroup.ignoreParentGroups ? canvasGroup.alpha : alpha * canvasGroup.alpha;
            blocks = canvasGroup.ignoreParentGroups ? canvasGroup.blocksRaycasts : blocks && canvasGroup.blocksRaycasts;
        }
        if (parts.Mask)
        {
            var bounds = UiLayout.Bounds(local, m);
            clip = clipped ? clip.Intersect(bounds) : bounds;
            clipped = true;
        }
        parts.Layout?.Apply(size);

        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { isActiveAndEnabled: true } sel)
                sel.RefreshTint();
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { isActiveAndEnabled: true } g) continue;
            canvas.AddLaidOut(new UiEntry
            {
                Graphic = g,
                Canvas = canvas,
                ToScreen = m,
                Invertible = Matrix3x2.Invert(m, out var fromScreen),
                FromScreen = fromScreen,
                Local = local,
                Clipped = clipped,
                Clip = clip,
                Alpha = alpha,
                Blocks = blocks,
            });
        }

        var children = rt.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.gameObject.activeInHierarchy) continue;
            VisitChild(child, rt, canvas, size, m, alpha, blocks, clipped, clip);
        }
    }

    // ----- hit testing -----

    /// <summary>The topmost raycast-target graphic under a screen point, as laid out by the last layout pass.</summary>
    public UiRaycastResult Raycast(Vector2 screenPoint)
    {
        for (int k = _sorted.Count - 1; k >= 0; k--)
        {
            if (!_sorted[k].MayHit(screenPoint)) continue;
            var entries = _sorted[k].LaidOut;
            for (int i = entries.Length - 1; i >= 0; i--)
            {
                ref readonly var e = ref entries[i];
                if (!e.Blocks || !e.Graphic.raycastTarget || e.Graphic.IsDestroyed || !e.Graphic.isActiveAndEnabled) continue;
                if (e.Clipped && !e.Clip.Contains(screenPoint)) continue;
                if (!e.Invertible) continue;
                var p = Vector2.Transform(screenPoint, e.FromScreen);
                if (!e.Local.Contains(p)) continue;
                return new UiRaycastResult(e.Graphic.gameObject, e.Graphic);
            }
        }
        return default;
    }

    // ----- drawing -----

    /// <summary>
    /// Lays the UI out and fills <paramref name="items"/> (cleared first) with everything to draw, bottom first.
    /// Fully transparent graphics and graphics clipped away entirely are left out.
    /// </summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        UpdateLayout();
        for (int k = 0; k < _sorted.Count; k++)
        {
            var entries = _sorted[k].LaidOut;
            for (int i = 0; i < entries.Length; i++) AddDrawItem(items, entries[i]);
        }
    }

    private static void AddDrawItem(List<UiDrawItem> items, in UiEntry e)
    {
        {
            var color = UiColors.ScaleAlpha(e.Graphic.tintedColor, e.Alpha);
            if (color.A == 0) return;
            var m = e.ToScreen;
            var scale = new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
            if (scale.X <= 0f || scale.Y <= 0f) return;
            var painted = e.Graphic.PaintedRect(e.Local);
            var center = Vector2.Transform(painted.Center, m);
            var rect = UiRect.FromCenter(center, painted.Size * scale);
            if (e.Clipped && !e.Clip.Overlaps(UiLayout.Bounds(painted, m))) return;
            float rotation = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
            if (MathF.Abs(rotation) < 1e-4f) rotation = 0f;
            var item = new UiDrawItem
            {
                Graphic = e.Graphic,
                Canvas = e.Canvas,
                Rect = rect,
                Rotation = rotation,
                Color = color,
                Clipped = e.Clipped,
                ClipRect = e.Clip,
                Scale = scale,
                FillRect = rect,
            };
            if (e.Graphic is Image img)
            {
                if (img.type == ImageType.Filled && img.fillMethod != FillMethod.Radial360) item.FillRect = img.FillPart(rect);
                else if (img.type == ImageType.Filled && img.EffectiveFill <= 0f) return;
                if (item.FillRect.Width <= 0f || item.FillRect.Height <= 0f) return;
            }
            else if (e.Graphic is Text txt)
            {
                item.TextLayout = txt.GetLayout(e.Local.Size);
                if (item.TextLayout.Lines.Count == 0) return;
            }
            items.Add(item);
        }
    }

    // ----- pointer dispatch -----

    /// <summary>Host call, once per frame after the physics steps and before Update.</summary>
    internal void Dispatch()
    {
        UpdateLayout();
        var input = _host.Input;
        var pos = input.Position;
        var hit = Raycast(pos);
        _hitThisFrame = hit.gameObject;
        var ed = _eventData;
        ed.position = pos;
        ed.delta = _hasLastPosition ? pos - _lastPosition : Vector2.Zero;
        ed.scrollDelta = Vector2.Zero;
        ed.pointerCurrentRaycast = hit;

        UpdateHover(hit.gameObject);

        if (input.PressedThisFrame && !_down) Press(hit);
        else if (input.Held && _down) Move(pos);

        if (input.ReleasedThisFrame && _down) Release(hit);
        else if (!input.Held && _down) Release(hit); // the press ended without a release we saw

        if (input.Wheel != 0f)
        {
            ed.scrollDelta = new Vector2(0f, input.Wheel);
            var target = FindHandler<IScrollHandler>(hit.gameObject);
            if (target is not null) Execute<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
            ed.scrollDelta = Vector2.Zero;
        }

        _lastPosition = pos;
        _hasLastPosition = true;
    }

    private void Press(UiRaycastResult hit)
    {
        var ed = _eventData;
        var hitGo = hit.gameObject;
        _down = true;
        _dragging = false;
        ed.pressed = true;
        ed.pressPosition = ed.position;
        ed.delta = Vector2.Zero;
        ed.pointerPressRaycast = hit;
        ed.rawPointerPress = hitGo;
        ed.eligibleForClick = true;
        ed.dragging = false;

        var selectable = FindSelectable(hitGo);
        _selected = selectable is not null && selectable.IsInteractable() ? selectable.gameObject : null;

        var downTarget = FindHandler<IPointerDownHandler>(hitGo);
        _clickTarget = FindHandler<IPointerClickHandler>(hitGo);
        _pressTarget = downTarget ?? _clickTarget;
        ed.pointerPress = _pressTarget;
        _dragTarget = FindHandler<IDragHandler>(hitGo);
        ed.pointerDrag = _dragTarget;

        if (downTarget is not null) Execute<IPointerDownHandler>(downTarget, static (h, e) => h.OnPointerDown(e));
        if (_dragTarget is not null) Execute<IInitializePotentialDragHandler>(_dragTarget, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Move(Vector2 pos)
    {
        var ed = _eventData;
        if (!_dragging && _dragTarget is not null && Vector2.DistanceSquared(pos, ed.pressPosition) >= DragThreshold * DragThreshold)
        {
            _dragging = true;
            ed.dragging = true;
            if (_pressTarget is not null && _pressTarget != _dragTarget)
            {
                // The drag takes the press over: the pressed object is released without a click.
                var pressed = _pressTarget;
                _pressTarget = null;
                ed.pointerPress = null;
                ed.eligibleForClick = false;
                Execute<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
            }
            Execute<IBeginDragHandler>(_dragTarget, static (h, e) => h.OnBeginDrag(e));
        }
        if (_dragging && _dragTarget is not null && ed.delta != Vector2.Zero)
            Execute<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void Release(UiRaycastResult hit)
    {
        var ed = _eventData;
        _down = false;
        ed.pressed = false;
        var pressed = _pressTarget;
        var click = _clickTarget;
        var drag = _dragging ? _dragTarget : null;
        bool eligible = ed.eligibleForClick;
        _pressTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        _dragging = false;

        if (pressed is not null) Execute<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
        if (eligible && click is not null && FindHandler<IPointerClickHandler>(hit.gameObject) == click)
            Execute<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
        if (drag is not null) Execute<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));

        ed.eligibleForClick = false;
        ed.dragging = false;
        ed.pointerPress = null;
        ed.pointerDrag = null;
    }

    private void UpdateHover(GameObject? now)
    {
        var before = _hovered;
        if (before == now) { _eventData.pointerEnter = now; return; }
        var common = CommonAncestor(before, now);
        _hovered = now;
        _eventData.pointerEnter = now;
        for (var t = before?.transform; t is not null && t.gameObject != common; t = t.parent)
            Execute<IPointerExitHandler>(t.gameObject, static (h, e) => h.OnPointerExit(e));
        for (var t = now?.transform; t is not null && t.gameObject != common; t = t.parent)
            Execute<IPointerEnterHandler>(t.gameObject, static (h, e) => h.OnPointerEnter(e));
    }

    private static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    private static Selectable? FindSelectable(GameObject? start)
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable { isActiveAndEnabled: true } s) return s;
        }
        return null;
    }

    /// <summary>The hit object or its nearest parent with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> component of the object; an exception is logged and the next one still runs.</summary>
    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        if (go.IsDestroyed) return;
        int start = _handlers.Count;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) _handlers.Add(comps[i]);
        int end = _handlers.Count;
        for (int i = start; i < end; i++)
        {
            var c = _handlers[i];
            if (!c.isActiveAndEnabled) continue;
            try { call((T)(object)c, _eventData); }
            catch (Exception ex) { _host.Log.Exception(ex, $"{c.GetType().Name}.{typeof(T).Name} on '{go.name}'"); }
        }
        _handlers.RemoveRange(start, end - start);
    }
}
