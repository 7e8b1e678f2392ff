/*
 * Builds canvases and boxes for UI tests and plays pointer input into a test host, one stepped
 * frame per pointer state. Builders run inside a scene-loading callback, because they need its
 * Scene; the pointer helpers run afterwards and all go through Pointer, so frame counts add up
 * predictably. Notifications end in a PointerRecorder's list, which a test can share between
 * several recorders to see the order across elements.
 */
using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Tests.Support;

namespace BistroBloom.Tests.Engine.UI;

/// <summary>Builds small UI scenes and drives the pointer frame by frame.</summary>
internal static class UiTestKit
{
    /// <summary>An overlay canvas for a 540 x 960 reference layout, matching the width.</summary>
    public static Canvas OverlayCanvas(Scene s, string name = "Canvas", int sortingOrder = 0)
    {
        var go = s.CreateUIObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(540, 960);
        scaler.matchWidthOrHeight = 0f;
        return canvas;
    }

    /// <summary>A UI element anchored and pivoted at its parent's top-left corner.</summary>
    public static RectTransform Box(Scene s, Transform parent, string name, float x, float y, float w, float h)
    {
        // Both anchors sit on one point, so the parent's size adds nothing and sizeDelta is the
        // box's full size: x 220, w 100 spans 220 to 320 in the parent.
        var rt = (RectTransform)s.CreateUIObject(name, parent).transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image ImageBox(Scene s, Transform parent, string name, float x, float y, float w, float h)
    {
        var img = Box(s, parent, name, x, y, w, h).gameObject.AddComponent<Image>();
        return img;
    }

    /// <summary>
    /// Feeds the state before stepping, so the frame that runs already sees it. With held false it
    /// hovers, or releases if the previous frame held.
    /// </summary>
    public static void Pointer(this TestHost t, Vector2 p, bool held)
    {
        t.Host.Input.Feed(p, held);
        t.Host.Step(GameHost.DefaultDelta);
    }

    /// <summary>Press at a point and release there on the next frame.</summary>
    public static void Tap(this TestHost t, Vector2 p)
    {
        t.Pointer(p, true);
        t.Pointer(p, false);
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in <paramref name="steps"/> frames, release there.</summary>
    public static void Drag(this TestHost t, Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        t.Pointer(from, true);
        // Starts at 1 because the press already covered the starting point. From x 0 to 100 in 5
        // steps gives 20, 40, 60, 80, 100, so the last move lands on the target and the release
        // adds no movement. That makes seven frames in all; with release false the pointer stays
        // held for the caller to go on.
        for (int i = 1; i <= steps; i++) t.Pointer(Vector2.Lerp(from, to, i / (float)steps), true);
        if (release) t.Pointer(to, false);
    }

    /// <summary>
    /// Compares position and size separately, each within the tolerance inclusive. A NaN on either
    /// side fails, since comparisons with NaN are false.
    /// </summary>
    public static void AssertRect(UiRect expected, UiRect actual, float tolerance = 0.01f)
    {
        bool ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
                  && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Xunit.Assert.True(ok, $"expected {expected}, got {actual}");
    }
}

/// <summary>Records every pointer notification it receives, as "name:Kind".</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events = new();
    public bool ThrowOnClick;

    private void Add(string kind) => Events.Add($"{name}:{kind}");
    public void OnPointerDown(PointerEventData e) => Add("Down");
    public void OnPointerUp(PointerEventData e) => Add("Up");
    public void OnPointerClick(PointerEventData e)
    {
        // Throws before recording, so a click that throws leaves no "Click" entry.
        if (ThrowOnClick) throw new InvalidOperationException("boom");
        Add("Click");
    }
    public void OnPointerEnter(PointerEventData e) => Add("Enter");
    public void OnPointerExit(PointerEventData e) => Add("Exit");
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");
    public void OnDrag(PointerEventData e) => Add("Drag");
    public void OnEndDrag(PointerEventData e) => Add("EndDrag");
}

/// <summary>Counts calls bound to a call list.</summary>
internal sealed class CallCounter
{
    public int Count;
    public List<bool> Values = new();
    public void Hit() => Count++;
    public void Value(bool v) => Values.Add(v);
}
