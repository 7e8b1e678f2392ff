/*
 * Checks how canvases placed in the 3D world are projected, ordered and hit, using the draw list
 * as evidence of what is shown. Each test loads a scene, then reads the draw list and, where hits
 * matter, sends pointer frames through the same host. Expected pixels come from the fixed camera
 * distance, so moving the camera or changing the canvas scale means recomputing them.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Tests.Support;
using Xunit;
using static BistroBloom.Tests.Engine.UI.UiTestKit;

namespace BistroBloom.Tests.Engine.UI;

public class WorldCanvasTests
{
    // A camera at z = -10 looking along +z with a 60 degree field of view on a 540 x 960 screen: at depth 10 one
    // world unit covers 960 / (2 * 10 * tan 30) = 83.138 pixels.
    private const float PixelsPerUnitAt10 = 83.1384f;

    /// <summary>
    /// Only the position is set; the direction and field of view that PixelsPerUnitAt10 relies on
    /// are the component's defaults.
    /// </summary>
    private static Camera MakeCamera(Scene s)
    {
        var cam = s.CreateObject("Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// Makes a square of 100 canvas pixels at 0.01 world units each, so one world unit a side. The
    /// position is set in world space after parenting, so a station's own offset does not move the
    /// canvas.
    /// </summary>
    private static Canvas StationCanvas(Scene s, string name, Vector3 position, Transform? station = null)
    {
        var go = s.CreateUIObject(name, station);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(100, 100);
        canvas.worldUnitsPerPixel = 0.01f;
        go.transform.position = position;
        return canvas;
    }

    [Fact]
    public void A_world_canvas_is_drawn_around_the_projection_of_its_position_at_its_world_size()
    {
        using var t = new TestHost();
        RectTransform label = null!;
        t.LoadScene(s =>
        {
            MakeCamera(s);
            var station = s.CreateObject("Station").transform;
            // The station lies one unit off the canvas, so a canvas drawn at its parent's position
            // would miss the expected centre by about 83 pixels.
            station.position = new Vector3(0, -1, 0);
            var canvas = StationCanvas(s, "StationCanvas", new Vector3(0, 0, 0), station);
            canvas.gameObject.AddComponent<Image>();
            label = (RectTransform)s.CreateUIObject("Label", canvas.transform).transform;
            label.sizeDelta = new Vector2(20, 10);
            label.anchoredPosition = new Vector2(50, 0); // half a world unit to the right of the centre
            label.gameObject.AddComponent<Image>();
        });
        var items = new List<UiDrawItem>();
        t.Host.UI.CollectDrawList(items);
        // 100 * 0.01 * 83.1384 gives a side of 83.14 pixels, centred on the 540 x 960 screen at
        // (270, 480).
        float side = 100 * 0.01f * PixelsPerUnitAt10;
        AssertRect(UiRect.FromCenter(new Vector2(270, 480), new Vector2(side, side)), items[0].Rect, 0.05f);
        Assert.Equal(PixelsPerUnitAt10 * 0.01f, items[0].Scale.X, 4);

        // The element's world position is where it is drawn.
        var cam = t.Host.Scenes.ActiveScene!.FindObjectOfType<Camera>()!;
        var projected = cam.WorldToScreenPoint(label.transform.position);
        Assert.Equal(items[1].Rect.Center.X, projected.X, 2);
        Assert.Equal(items[1].Rect.Center.Y, projected.Y, 2);
        // The label's 50 canvas pixels are 0.5 world units, or 41.57 screen pixels, which puts its
        // centre at x = 311.57. Its item follows the canvas's own image, hence index 1.
        Assert.Equal(270 + 0.5f * PixelsPerUnitAt10, items[1].Rect.Center.X, 2);
    }

    [Fact]
    public void Nearer_world_canvases_are_on_top_and_overlay_canvases_above_all()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Image overlayButton = null!;
        t.LoadScene(s =>
        {
            MakeCamera(s);
            overlayButton = ImageBox(s, OverlayCanvas(s, "Hud").transform, "HudButton", 0, 0, 100, 100);
            overlayButton.gameObject.AddComponent<PointerRecorder>().Events = log;
            // Near is at depth 10 and Far at depth 15, both projected on the screen centre, so the
            // tap there falls on both and only depth decides. Creation order is HudButton, Near,
            // Far, the reverse of the expected draw order, so it cannot produce the result by
            // itself.
            var near = StationCanvas(s, "Near", new Vector3(0, 0, 0));
            var far = StationCanvas(s, "Far", new Vector3(0, 0, 5));
            near.gameObject.AddComponent<Image>();
            far.gameObject.AddComponent<Image>();
            near.gameObject.AddComponent<PointerRecorder>().Events = log;
            far.gameObject.AddComponent<PointerRecorder>().Events = log;
        });
        var items = new List<UiDrawItem>();
        t.Host.UI.CollectDrawList(items);
        Assert.Equal(new[] { "Far", "Near", "HudButton" }, items.Select(i => i.Graphic.name));

        t.Tap(new Vector2(270, 480));
        Assert.Contains("Near:Click", log);
        Assert.DoesNotContain("Far:Click", log);
        t.Tap(new Vector2(50, 50));
        Assert.Contains("HudButton:Click", log);
    }

    [Fact]
    public void A_world_canvas_behind_the_camera_is_neither_drawn_nor_hit()
    {
        using var t = new TestHost();
        t.LoadScene(s =>
        {
            MakeCamera(s);
            StationCanvas(s, "Behind", new Vector3(0, 0, -20)).gameObject.AddComponent<Image>();
        });
        var items = new List<UiDrawItem>();
        t.Host.UI.CollectDrawList(items);
        Assert.Empty(items);
        // The point is where the canvas would land if its depth's sign were ignored. The frame is
        // stepped first so the pointer query has a current position to answer for.
        t.Pointer(new Vector2(270, 480), false);
        Assert.False(t.Host.UI.IsPointerOverUI());
    }

    [Fact]
    public void Without_a_camera_world_canvases_are_skipped_quietly()
    {
        using var t = new TestHost();
        t.LoadScene(s => StationCanvas(s, "Lonely", Vector3.Zero).gameObject.AddComponent<Image>());
        // Running frames is part of the check: an exception from the missing camera would fail the
        // test here.
        t.RunFrames(2);
        var items = new List<UiDrawItem>();
        t.Host.UI.CollectDrawList(items);
        Assert.Empty(items);
    }
}
