using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Engine.UI;

/// <summary>
/// Rectangle arithmetic shared by the layout pass and the on-demand queries of <see cref="RectTransform"/>.
/// Every element has a size and a matrix that maps its own units (relative to its pivot, y down) to screen pixels.
/// </summary>
internal static class UiLayout
{
    /// <summary>Where the pivot sits in the parent's units (relative to the parent's pivot) when the anchored position is zero.</summary>
    public static Vector2 RefPoint(Vector2 parentSize, Vector2 parentPivot, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var parentMin = -parentPivot * parentSize;
        var a0 = parentMin + anchorMin * parentSize;
        var a1 = parentMin + anchorMax * parentSize;
        return a0 + (a1 - a0) * pivot;
    }

    public static Vector2 SizeIn(RectTransform rt, Vector2 parentSize) =>
        (rt.RawAnchorMax - rt.RawAnchorMin) * parentSize + rt.sizeDelta;

    /// <summary>The element's own placement: scale, then the turn about z, then the move to its pivot position.</summary>
    public static Matrix3x2 LocalMatrix(Transform t, Vector2 pivotPosition)
    {
        var s = t.localScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        var q = t.localRotation;
        if (q.X != 0f || q.Y != 0f || q.Z != 0f) m *= Matrix3x2.CreateRotation(ZAngle(q));
        m.M31 += pivotPosition.X;
        m.M32 += pivotPosition.Y;
        return m;
    }

    /// <summary>
    /// The turn of a rotation about z, in radians: its twist about the z axis. A turn about x or y (an element made
    /// to face the camera) does not flip a flat UI element.
    /// </summary>
    public static float ZAngle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    /// <summary>
    /// Size and screen matrix of an element, computed fresh from its ancestors. Returns the root canvas it is drawn
    /// on (null when it is on none: then its units are taken as screen pixels).
    /// </summary>
    public static Canvas? Resolve(RectTransform rt, out Vector2 size, out Matrix3x2 toScreen)
    {
        if (rt.parent is RectTransform p)
        {
            var canvas = Resolve(p, out var ps, out var pm);
            if (canvas is null && rt.OwnCanvas is { isActiveAndEnabled: true } own)
            {
                RootGeometry(own, out size, out toScreen, out _);
                return own;
            }
            size = SizeIn(rt, ps);
            var pos = RefPoint(ps, p.pivot, rt.RawAnchorMin, rt.RawAnchorMax, rt.pivot) + rt.anchoredPosition;
            toScreen = LocalMatrix(rt, pos) * pm;
            return canvas;
        }
        if (rt.OwnCanvas is { isActiveAndEnabled: true } root)
        {
            RootGeometry(root, out size, out toScreen, out _);
            return root;
        }
        size = rt.sizeDelta;
        toScreen = LocalMatrix(rt, rt.anchoredPosition);
        return null;
    }

    /// <summary>
    /// Size and screen matrix of a root canvas. A screen-overlay canvas covers the screen at its scale factor; a
    /// world-space canvas is its size in reference pixels, drawn facing the camera around the projection of its
    /// position, each pixel the canvas's lossy scale in world units. False when it cannot be seen (no camera, behind it).
    /// </summary>
    public static bool RootGeometry(Canvas canvas, out Vector2 size, out Matrix3x2 toScreen, out float depth) =>
        RootGeometry(canvas, out size, out toScreen, out depth, null, default);

    /// <summary>
    /// <see cref="RootGeometry(Canvas, out Vector2, out Matrix3x2, out float)"/> with the projection of the canvas's
    /// position through <paramref name="projectedBy"/> already known (the layout pass has just computed it).
    /// </summary>
    internal static bool RootGeometry(Canvas canvas, out Vector2 size, out Matrix3x2 toScreen, out float depth, Camera? projectedBy, Vector3 projected)
    {
        var rt = canvas.rectTransform;
        if (canvas.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            var screen = canvas.Host.Input.ScreenSize;
            float s = canvas.scaleFactor;
            size = screen / s;
            var origin = rt.pivot * screen;
            toScreen = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(origin);
            depth = 0f;
            return true;
        }
        size = rt.sizeDelta;
        var cam = canvas.Host.UI.CameraFor(canvas);
        if (cam is null || !(cam == projectedBy ? ProjectedRoot(cam, projected, out var screenPos, out float pixelsPerUnit)
                                                 : ProjectRoot(cam, rt.position, out screenPos, out pixelsPerUnit)))
        {
            toScreen = default;
            depth = float.PositiveInfinity;
            return false;
        }
        var ls = rt.lossyScale;
        toScreen = Matrix3x2.CreateScale(pixelsPerUnit * MathF.Abs(ls.X), pixelsPerUnit * MathF.Abs(ls.Y))
                   * Matrix3x2.CreateTranslation(screenPos.X, screenPos.Y);
        depth = screenPos.Z;
        return true;
    }

    /// <summary>Screen point and pixels per world unit at a world point seen by a camera; false behind the near plane.</summary>
    public static bool ProjectRoot(Camera cam, Vector3 world, out Vector3 screen, out float pixelsPerUnit) =>
        ProjectedRoot(cam, cam.WorldToScreenPoint(world), out screen, out pixelsPerUnit);

    private static bool ProjectedRoot(Camera cam, Vector3 projected, out Vector3 screen, out float pixelsPerUnit)
    {
        screen = projected;
        float h = cam.ScreenSize.Y;
        if (cam.orthographic)
        {
            pixelsPerUnit = cam.orthographicSize <= 0f ? 0f : h / (2f * cam.orthographicSize);
            return screen.Z >= cam.nearClipPlane;
        }
        if (screen.Z < cam.nearClipPlane) { pixelsPerUnit = 0f; return false; }
        float tan = MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f);
        pixelsPerUnit = tan <= 0f ? 0f : h / (2f * screen.Z * tan);
        return true;
    }

    /// <summary>
    /// The rotation that lays a canvas's x axis along the camera's screen-right and its y axis along screen-down,
    /// so that world positions of its elements match what is drawn.
    /// </summary>
    public static Quaternion BillboardRotation(Camera cam) => cam.CachedFromView(s_billboardFromView);

    private static readonly Func<Matrix4x4, Quaternion> s_billboardFromView = BillboardFromView;

    private static Quaternion BillboardFromView(Matrix4x4 view)
    {
        Matrix4x4.Invert(view, out var inv);
        var right = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, inv));
        var down = -Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, inv));
        var fwd = Vector3.Cross(right, down);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            down.X, down.Y, down.Z, 0,
            fwd.X, fwd.Y, fwd.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Axis-aligned screen bounds of a local rectangle under a matrix.</summary>
    public static UiRect Bounds(UiRect local, in Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
