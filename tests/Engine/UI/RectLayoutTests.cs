/*
 * Checks how UI rectangles get from anchors, pivot, offset and size to pixels on the screen, and
 * how that placement holds up under scaling, resizing, copying and a change of parent. The tests
 * build a small canvas with the shared UI helpers, mostly run one frame, and compare screen
 * rectangles or positions worked out by hand. Y grows downwards from the top-left corner. Several
 * tests read a rectangle straight after changing a value, so those reads must not wait for the
 * next frame.
 */
using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Tests.Support;
using Xunit;
using static BistroBloom.Tests.Engine.UI.UiTestKit;

namespace BistroBloom.Tests.Engine.UI;

public class RectLayoutTests
{
    // Screen 1080 x 1920 over a 540 x 960 reference: every reference pixel is 2 screen pixels.
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected screen rect
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 20f, 40f, 200f, 100f)]        // top-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 860f, 1780f, 200f, 100f)]   // bottom-right corner
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 100f, 50f, 440f, 910f, 200f, 100f)]   // centred
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -20f, -40f, 20f, 40f, 1040f, 1840f)]     // stretched with a margin
    [InlineData(0f, 1f, 1f, 1f, .5f, 1f, 0f, 0f, 0f, 100f, 0f, 1720f, 1080f, 200f)]        // bottom bar across the width
    public void Anchors_pivot_and_size_place_the_rect_on_screen(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        float ex, float ey, float ew, float eh)
    {
        // The pivot sits at the anchor plus the offset, and sizeDelta is added to the span between
        // the anchors. Bottom-right row: 540 - 10 = 530, less the width of 100 is 430, times 2 is
        // 860. Stretched row: 540 - 20 = 520 wide, times 2 is 1040, centred with 10 left on each
        // side.
        using var t = new TestHost();
        t.Host.Input.ScreenSize = new Vector2(1080, 1920);
        RectTransform rt = null!;
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s);
            rt = (RectTransform)s.CreateUIObject("E", canvas.transform).transform;
            rt.anchorMin = new Vector2(aMinX, aMinY);
            rt.anchorMax = new Vector2(aMaxX, aMaxY);
            rt.pivot = new Vector2(pX, pY);
            rt.anchoredPosition = new Vector2(posX, posY);
            rt.sizeDelta = new Vector2(sdX, sdY);
        });
        t.RunFrames(1);
        AssertRect(new UiRect(ex, ey, ew, eh), rt.GetScreenRect());
    }

    [Fact]
    public void Nested_rects_place_children_inside_their_parent_and_local_scale_grows_about_the_pivot()
    {
        using var t = new TestHost();
        t.Host.Input.ScreenSize = new Vector2(1080, 1920);
        RectTransform parent = null!, child = null!;
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s);
            parent = Box(s, canvas.transform, "Parent", 10, 20, 100, 50);
            child = (RectTransform)s.CreateUIObject("Child", parent).transform;
            child.anchorMin = child.anchorMax = new Vector2(1f, 0.5f); // right edge, middle
            child.pivot = new Vector2(0f, 0.5f);
            child.anchoredPosition = new Vector2(5, 0);
            child.sizeDelta = new Vector2(20, 10);
        });
        t.RunFrames(1);
        // In reference pixels the parent's right edge is 110 and its middle 45. The child starts 5
        // further right at 115 and, with its pivot at half height, at 45 - 5 = 40; doubled, that
        // is (230, 80).
        AssertRect(new UiRect(230, 80, 40, 20), child.GetScreenRect());
        // The local rectangle is measured from the pivot in unscaled units, so neither the offset
        // nor the canvas scale appears in it.
        Assert.Equal(new UiRect(0, 0, 100, 50), parent.rect);

        // A punch-scale on the parent scales its subtree about the parent's pivot (its top-left corner here).
        parent.localScale = new Vector3(2, 2, 1);
        // Read without a frame in between. The child lies (105, 20) from the parent's pivot, which
        // doubles to (210, 40); added to (10, 20) that is (220, 60), or (440, 120) on screen.
        AssertRect(new UiRect(20, 40, 400, 200), parent.GetScreenRect());
        AssertRect(new UiRect(440, 120, 80, 40), child.GetScreenRect());
    }

    [Fact]
    public void Centre_pivot_scale_keeps_the_centre_in_place()
    {
        using var t = new TestHost();
        RectTransform rt = null!;
        t.LoadScene(s =>
        {
            rt = (RectTransform)s.CreateUIObject("Button", OverlayCanvas(s).transform).transform;
            // Anchors and pivot are left at their defaults, which centre the element on the 540 x
            // 960 screen, at (270, 480).
            rt.sizeDelta = new Vector2(100, 50);
        });
        // Grows 100 x 50 to 150 x 75 about that centre, so the corner moves out by half the new
        // size.
        rt.localScale = new Vector3(1.5f, 1.5f, 1f);
        AssertRect(new UiRect(270 - 75, 480 - 37.5f, 150, 75), rt.GetScreenRect());
    }

    /// <summary>
    /// Width gives 1080 / 540 = 2 and height 1080 / 960 = 1.125. A match of 0.5 gives the square
    /// root of 2 x 1.125 = 2.25, which is 1.5; a plain average would give 1.5625.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 2f)]     // same aspect as the reference: both matches agree
    [InlineData(1080, 1080, 0f, 2f)]     // match width
    [InlineData(1080, 1080, 1f, 1.125f)] // match height
    [InlineData(1080, 1080, 0.5f, 1.5f)] // halfway is the geometric mean
    public void Canvas_scaler_fits_the_reference_resolution(float w, float h, float match, float expected)
    {
        using var t = new TestHost();
        t.Host.Input.ScreenSize = new Vector2(w, h);
        Canvas canvas = null!;
        t.LoadScene(s =>
        {
            canvas = OverlayCanvas(s);
            canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        });
        // The scale must be right before a frame has run, while the canvas rectangle is checked
        // after one. At 1.5 that rectangle is 720 units on each side.
        Assert.Equal(expected, canvas.scaleFactor, 3);
        t.RunFrames(1);
        Assert.Equal(new Vector2(w, h) / expected, canvas.rectTransform.rect.Size);
    }

    [Fact]
    public void World_position_of_an_overlay_element_is_its_screen_pixel_both_ways()
    {
        using var t = new TestHost();
        t.Host.Input.ScreenSize = new Vector2(1080, 1920);
        RectTransform pad = null!;
        t.LoadScene(s =>
        {
            pad = Box(s, OverlayCanvas(s).transform, "Pad", 0, 0, 100, 100);
            // With the pivot in the middle, the position set below is also the centre of the
            // screen rectangle.
            pad.pivot = new Vector2(0.5f, 0.5f);
        });
        t.RunFrames(1);

        pad.transform.position = new Vector3(300, 400, 0); // e.g. a joystick pad placed under the finger
        // The canvas scale is 2, so screen pixel (300, 400) is stored as (150, 200). The two
        // checks that follow go the other way, from (50, 60) to (100, 120), and through
        // screenPosition.
        Assert.Equal(new Vector2(150, 200), pad.anchoredPosition);
        Assert.Equal(new Vector2(300, 400), pad.GetScreenRect().Center);

        pad.anchoredPosition = new Vector2(50, 60);
        Assert.Equal(new Vector3(100, 120, 0), pad.transform.position);

        pad.screenPosition = new Vector2(500, 500);
        Assert.Equal(new Vector2(250, 250), pad.anchoredPosition);
    }

    [Fact]
    public void Parent_resize_moves_anchored_children_and_refreshes_their_world_position()
    {
        using var t = new TestHost();
        RectTransform panel = null!, corner = null!;
        t.LoadScene(s =>
        {
            panel = Box(s, OverlayCanvas(s).transform, "Panel", 0, 0, 200, 100);
            corner = (RectTransform)s.CreateUIObject("Corner", panel).transform;
            corner.anchorMin = corner.anchorMax = Vector2.One;
            corner.pivot = Vector2.One;
            corner.sizeDelta = new Vector2(10, 10);
        });
        t.RunFrames(1);
        Assert.Equal(new Vector3(200, 100, 0), corner.transform.position);
        panel.sizeDelta = new Vector2(300, 150);
        // The screen rectangle follows the new parent size at once: the corner's far edge is at
        // (300, 150), less its own size of 10.
        AssertRect(new UiRect(290, 140, 10, 10), corner.GetScreenRect());
        t.RunFrames(1);
        // The world position is checked after a frame, and the element's own offset must still be
        // zero: the parent moved it, not a change to its own values.
        Assert.Equal(new Vector3(300, 150, 0), corner.transform.position);
        Assert.Equal(Vector2.Zero, corner.anchoredPosition);
    }

    [Fact]
    public void Copies_of_a_template_keep_their_anchored_placement_in_a_new_parent()
    {
        using var t = new TestHost();
        RectTransform list = null!;
        GameObject template = null!;
        t.LoadScene(s =>
        {
            list = Box(s, OverlayCanvas(s).transform, "List", 40, 60, 300, 300);
            template = t.Host.CreateTemplate("Cell", ui: true);
            var rt = (RectTransform)template.transform;
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(5, 7);
            rt.sizeDelta = new Vector2(50, 20);
            template.CreateUIChild("Label").AddComponent<Text>();
        });
        // Instantiated under a parent without a position, so the copy keeps its own offset of (5,
        // 7) from the list at (40, 60), which gives (45, 67).
        var copy = t.Host.Instantiate(template, list);
        var crt = (RectTransform)copy.transform;
        Assert.Equal(new Vector2(5, 7), crt.anchoredPosition);
        AssertRect(new UiRect(45, 67, 50, 20), crt.GetScreenRect());
        Assert.IsType<RectTransform>(copy.transform.GetChild(0));

        // A given position is taken as a world position, which for an overlay element means screen
        // pixels, and it replaces the template's offset.
        var placed = t.Host.Instantiate(template, list, new Vector3(100, 100, 0), null);
        Assert.Equal(new Vector2(100, 100), ((RectTransform)placed.transform).screenPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_or_takes_the_local_one()
    {
        using var t = new TestHost();
        RectTransform a = null!, b = null!, item = null!;
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s).transform;
            a = Box(s, canvas, "A", 0, 0, 100, 100);
            b = Box(s, canvas, "B", 200, 300, 100, 100);
            item = Box(s, a, "Item", 10, 10, 20, 20);
        });
        t.RunFrames(1);
        item.SetParent(b); // keeps where it is on screen
        Assert.Equal(new Vector2(10, 10), item.GetScreenRect().Min);
        // The item stays at (10, 10) on screen while its new parent starts at (200, 300), so its
        // offset becomes 10 - 200 = -190 and 10 - 300 = -290.
        Assert.Equal(new Vector2(-190, -290), item.anchoredPosition);
        item.localPosition = Vector3.Zero; // at the new parent's pivot (its top-left corner)
        Assert.Equal(new Vector2(200, 300), item.GetScreenRect().Min);
    }
}
