using System.Numerics;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>Space kept free inside a layout group's edges, in reference pixels.</summary>
[Serializable]
public struct RectOffset
{
    public float left, right, top, bottom;

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public float horizontal => left + right;
    public float vertical => top + bottom;
}

/// <summary>
/// Overrides what a layout group reads from one child: minimum, preferred and flexible sizes (−1 = not set), or
/// <see cref="ignoreLayout"/> to leave the child where it is.
/// </summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout;
    public float minWidth = -1f, minHeight = -1f;
    public float preferredWidth = -1f, preferredHeight = -1f;
    public float flexibleWidth = -1f, flexibleHeight = -1f;
}

/// <summary>
/// Arranges the active children of its object (in sibling order; children with an ignoring
/// <see cref="LayoutElement"/> are skipped). Arranged children are anchored to the top-left corner. The arrangement is
/// applied again only when something it depends on changes (the group's size or settings, the set, order or sizes of
/// the children), so a tween that moves one child is not undone every frame.
/// </summary>
public abstract class LayoutGroup : Component
{
    public RectOffset padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    // Room for the children of most groups from the start, so that a group first laid out in play allocates nothing.
    internal readonly List<RectTransform> _rectChildren = new(16);
    private int _signature;
    private bool _hasSignature;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Forces the next layout pass to arrange the children again.</summary>
    public void SetLayoutDirty() => _hasSignature = false;

    protected override void OnEnable() => _hasSignature = false;

    internal void CollectChildren()
    {
        _rectChildren.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform rt || !rt.gameObject.activeInHierarchy) continue;
            var le = rt.gameObject.GetComponent<LayoutElement>();
            if (le is { isActiveAndEnabled: true, ignoreLayout: true }) continue;
            _rectChildren.Add(rt);
        }
    }

    /// <summary>Arranges the children if anything changed since the last time. <paramref name="size"/> is the group's own size.</summary>
    internal void Apply(Vector2 size)
    {
        CollectChildren();
        var h = new HashCode();
        h.Add(size);
        AddSettings(ref h);
        foreach (var c in _rectChildren)
        {
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c));
            h.Add(LayoutUtility.GetPreferredSize(c, size));
            h.Add(c.pivot);
        }
        int sig = h.ToHashCode();
        if (_hasSignature && sig == _signature) return;
        Arrange(size);
        _signature = sig;
        _hasSignature = true;
    }

    private protected virtual void AddSettings(ref HashCode h)
    {
        h.Add(padding.left);
        h.Add(padding.right);
        h.Add(padding.top);
        h.Add(padding.bottom);
        h.Add((int)childAlignment);
    }

    private protected abstract void Arrange(Vector2 size);

    /// <summary>Minimum and preferred size of the group's content (padding included), as a parent or a size fitter sees it.</summary>
    internal abstract void CalcSizes(Vector2 currentSize, out Vector2 min, out Vector2 preferred);

    /// <summary>Places a child with its top-left corner at <paramref name="topLeft"/> (from the group's top-left), size <paramref name="size"/>.</summary>
    private protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size) =>
        child.SetLayout(Vector2.Zero, Vector2.Zero, topLeft + child.pivot * size, size);
}

/// <summary>Shared code of the horizontal and vertical groups: children in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth;
    public bool childForceExpandHeight;

    private protected abstract bool IsVertical { get; }

    private protected override void AddSettings(ref HashCode h)
    {
        base.AddSettings(ref h);
        h.Add(spacing);
        h.Add(childControlWidth);
        h.Add(childControlHeight);
        h.Add(childForceExpandWidth);
        h.Add(childForceExpandHeight);
    }

    private struct ChildPlan
    {
        public float Min, Pref, Flex, Size, Slot, Cross;
    }

    private readonly List<ChildPlan> _plan = new(16);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>A child's sizes as this group uses them: its own size on an axis the group does not control.</summary>
    private void ChildSizes(RectTransform c, Vector2 groupSize, out Vector2 min, out Vector2 pref, out Vector2 flex)
    {
        LayoutUtility.GetSizes(c, groupSize, out min, out pref, out flex);
        var own = LayoutUtility.CurrentSize(c, groupSize);
        if (!childControlWidth) { min.X = own.X; pref.X = own.X; }
        if (!childControlHeight) { min.Y = own.Y; pref.Y = own.Y; }
    }

    internal override void CalcSizes(Vector2 currentSize, out Vector2 min, out Vector2 preferred)
    {
        CollectChildren();
        int main = IsVertical ? 1 : 0;
        float sumMin = 0f, sumPref = 0f, maxMin = 0f, maxPref = 0f;
        for (int i = 0; i < _rectChildren.Count; i++)
        {
            ChildSizes(_rectChildren[i], currentSize, out var cMin, out var cPref, out _);
            float sp = i > 0 ? spacing : 0f;
            sumMin += Get(cMin, main) + sp;
            sumPref += Get(cPref, main) + sp;
            maxMin = MathF.Max(maxMin, Get(cMin, 1 - main));
            maxPref = MathF.Max(maxPref, Get(cPref, 1 - main));
        }
        var pad = new Vector2(padding.horizontal, padding.vertical);
        min = (main == 0 ? new Vector2(sumMin, maxMin) : new Vector2(maxMin, sumMin)) + pad;
        preferred = (main == 0 ? new Vector2(sumPref, maxPref) : new Vector2(maxPref, sumPref)) + pad;
    }

    private protected override void Arrange(Vector2 size)
    {
        int n = _rectChildren.Count;
        if (n == 0) return;
        int main = IsVertical ? 1 : 0;
        int cross = 1 - main;
        bool controlMain = main == 0 ? childControlWidth : childControlHeight;
        bool controlCross = cross == 0 ? childControlWidth : childControlHeight;
        bool expandMain = main == 0 ? childForceExpandWidth : childForceExpandHeight;
        bool expandCross = cross == 0 ? childForceExpandWidth : childForceExpandHeight;
        float innerMain = Get(size, main) - (main == 0 ? padding.horizontal : padding.vertical);
        float innerCross = Get(size, cross) - (cross == 0 ? padding.horizontal : padding.vertical);
        float startMain = main == 0 ? padding.left : padding.top;
        float startCross = cross == 0 ? padding.left : padding.top;
        float alignMain = main == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();
        float alignCross = cross == 0 ? childAlignment.Horizontal() : childAlignment.Vertical();

        _plan.Clear();
        float sumMin = 0f, sumPref = 0f, sumFlex = 0f;
        for (int i = 0; i < n; i++)
        {
            ChildSizes(_rectChildren[i], size, out var cMin, out var cPref, out var cFlex);
            var p = new ChildPlan { Min = Get(cMin, main), Pref = Get(cPref, main), Flex = Get(cFlex, main) };
            if (expandMain) p.Flex = MathF.Max(p.Flex, 1f);
            float crossMin = Get(cMin, cross), crossPref = Get(cPref, cross), crossFlex = Get(cFlex, cross);
            if (!controlCross) p.Cross = crossPref;
            else if (expandCross || crossFlex > 0f) p.Cross = MathF.Max(innerCross, crossMin);
            else p.Cross = Math.Clamp(innerCross, crossMin, MathF.Max(crossMin, crossPref));
            sumMin += p.Min;
            sumPref += p.Pref;
            sumFlex += p.Flex;
            _plan.Add(p);
        }

        float spacingTotal = spacing * (n - 1);
        float available = innerMain - spacingTotal;
        float extra = available - sumPref;
        float shrink = sumPref - sumMin <= 0f ? 0f : Math.Clamp((available - sumMin) / (sumPref - sumMin), 0f, 1f);
        float total = spacingTotal;
        for (int i = 0; i < n; i++)
        {
            var p = _plan[i];
            p.Size = p.Pref;
            // Not enough room: sizes the group controls shrink from preferred towards minimum.
            if (extra < 0f && controlMain) p.Size = p.Min + (p.Pref - p.Min) * shrink;
            p.Slot = p.Size;
            if (extra > 0f && sumFlex > 0f && p.Flex > 0f)
            {
                // Spare room goes to the flexible children: into their size when controlled, else around them.
                float share = extra * p.Flex / sumFlex;
                if (controlMain) p.Size += share;
                p.Slot += share;
            }
            total += p.Slot;
            _plan[i] = p;
        }

        float pos = startMain + (innerMain - total) * alignMain;
        for (int i = 0; i < n; i++)
        {
            var p = _plan[i];
            float crossPos = startCross + (innerCross - p.Cross) * alignCross;
            float mainPos = pos + (p.Slot - p.Size) * alignMain;
            var topLeft = main == 0 ? new Vector2(mainPos, crossPos) : new Vector2(crossPos, mainPos);
            var sz = main == 0 ? new Vector2(p.Size, p.Cross) : new Vector2(p.Cross, p.Size);
            Place(_rectChildren[i], topLeft, sz);
            pos += p.Slot + spacing;
        }
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => false;
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}

/// <summary>Order in which a grid is filled.</summary>
public enum GridAxis { Horizontal = 0, Vertical = 1 }

/// <summary>How many columns or rows a grid has.</summary>
public enum GridConstraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

/// <summary>Children in cells of <see cref="cellSize"/>, rows filled left to right from the top (or columns first).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    private protected override void AddSettings(ref HashCode h)
    {
        base.AddSettings(ref h);
        h.Add(cellSize);
        h.Add(spacing);
        h.Add((int)startAxis);
        h.Add((int)constraint);
        h.Add(constraintCount);
    }

    /// <summary>Columns and rows for <paramref name="n"/> children in a group of the given width and height.</summary>
    public void GetGridSize(int n, Vector2 size, out int columns, out int rows)
    {
        if (n <= 0) { columns = rows = 0; return; }
        int count = Math.Max(1, constraintCount);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = count;
                rows = (n + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = count;
                columns = (n + rows - 1) / rows;
                break;
            default:
                float inner = size.X - padding.horizontal;
                columns = cellSize.X + spacing.X <= 0f ? n : Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                rows = (n + columns - 1) / columns;
                break;
        }
    }

    internal override void CalcSizes(Vector2 currentSize, out Vector2 min, out Vector2 preferred)
    {
        CollectChildren();
        int n = _rectChildren.Count;
        GetGridSize(n, currentSize, out int columns, out int rows);
        if (constraint == GridConstraint.Flexible)
            columns = Math.Max(1, Math.Min(n, columns));
        float w = padding.horizontal + columns * cellSize.X + Math.Max(0, columns - 1) * spacing.X;
        float h = padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        if (constraint == GridConstraint.Flexible) w = MathF.Max(w, currentSize.X);
        preferred = new Vector2(w, h);
        min = preferred;
    }

    private protected override void Arrange(Vector2 size)
    {
        int n = _rectChildren.Count;
        if (n == 0) return;
        GetGridSize(n, size, out int columns, out int rows);
        int usedColumns = startAxis == GridAxis.Horizontal ? Math.Min(columns, n) : (n + rows - 1) / Math.Max(1, rows);
        int usedRows = startAxis == GridAxis.Horizontal ? (n + columns - 1) / columns : Math.Min(rows, n);
        usedColumns = Math.Min(usedColumns, columns);
        var required = new Vector2(
            usedColumns * cellSize.X + Math.Max(0, usedColumns - 1) * spacing.X,
            usedRows * cellSize.Y + Math.Max(0, usedRows - 1) * spacing.Y);
        var inner = new Vector2(size.X - padding.horizontal, size.Y - padding.vertical);
        var start = new Vector2(
            padding.left + (inner.X - required.X) * childAlignment.Horizontal(),
            padding.top + (inner.Y - required.Y) * childAlignment.Vertical());
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (startAxis == GridAxis.Horizontal) { col = i % columns; row = i / columns; }
            else { row = i % rows; col = i / rows; }
            var topLeft = start + new Vector2(col * (cellSize.X + spacing.X), row * (cellSize.Y + spacing.Y));
            Place(_rectChildren[i], topLeft, cellSize);
        }
    }
}

/// <summary>What a content size fitter makes of one axis.</summary>
public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

/// <summary>
/// Sizes its own rectangle to its content: the layout group on the same object (padding, children and spacing), or
/// the text on it. Typical for the content of a scroll view.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    /// <summary>Layout pass: adjusts the size delta so that the rectangle is the content's size.</summary>
    internal void Fit(RectTransform rt, Vector2 parentSize)
    {
        if (horizontalFit == FitMode.Unconstrained && verticalFit == FitMode.Unconstrained) return;
        var current = UiLayout.SizeIn(rt, parentSize);
        LayoutUtility.GetOwnContentSizes(rt, current, out var min, out var pref);
        var span = (rt.RawAnchorMax - rt.RawAnchorMin) * parentSize;
        var sd = rt.sizeDelta;
        if (horizontalFit != FitMode.Unconstrained) sd.X = (horizontalFit == FitMode.MinSize ? min.X : pref.X) - span.X;
        if (verticalFit != FitMode.Unconstrained) sd.Y = (verticalFit == FitMode.MinSize ? min.Y : pref.Y) - span.Y;
        rt.SetSizeDeltaRaw(sd);
    }
}

/// <summary>What layout code reads from an element.</summary>
public static class LayoutUtility
{
    /// <summary>The element's size inside a parent of the given size.</summary>
    public static Vector2 CurrentSize(RectTransform rt, Vector2 parentSize) => UiLayout.SizeIn(rt, parentSize);

    public static Vector2 GetPreferredSize(RectTransform rt, Vector2 parentSize)
    {
        GetSizes(rt, parentSize, out _, out var pref, out _);
        return pref;
    }

    /// <summary>
    /// Minimum, preferred and flexible size of an element: its <see cref="LayoutElement"/> where set, else what its
    /// own layout group or text needs, else its current size (minimum 0, flexible 0).
    /// </summary>
    public static void GetSizes(RectTransform rt, Vector2 parentSize, out Vector2 min, out Vector2 preferred, out Vector2 flexible)
    {
        var current = UiLayout.SizeIn(rt, parentSize);
        if (GetOwnContentSizes(rt, current, out min, out preferred)) { }
        else { min = Vector2.Zero; preferred = current; }
        flexible = Vector2.Zero;
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le is { isActiveAndEnabled: true })
        {
            if (le.minWidth >= 0f) min.X = le.minWidth;
            if (le.minHeight >= 0f) min.Y = le.minHeight;
            if (le.preferredWidth >= 0f) preferred.X = le.preferredWidth;
            if (le.preferredHeight >= 0f) preferred.Y = le.preferredHeight;
            if (le.flexibleWidth >= 0f) flexible.X = le.flexibleWidth;
            if (le.flexibleHeight >= 0f) flexible.Y = le.flexibleHeight;
        }
        preferred = Vector2.Max(preferred, min);
    }

    /// <summary>Sizes from the element's own layout group or text; false when it has neither.</summary>
    internal static bool GetOwnContentSizes(RectTransform rt, Vector2 currentSize, out Vector2 min, out Vector2 preferred)
    {
        var go = rt.gameObject;
        var group = go.GetComponent<LayoutGroup>();
        if (group is { isActiveAndEnabled: true })
        {
            group.CalcSizes(currentSize, out min, out preferred);
            return true;
        }
        var text = go.GetComponent<Text>();
        if (text is { isActiveAndEnabled: true })
        {
            preferred = new Vector2(text.preferredWidth, text.preferredHeight);
            min = Vector2.Zero;
            return true;
        }
        min = preferred = Vector2.Zero;
        return false;
    }
}
