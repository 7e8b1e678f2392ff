/*
 * Checks how pointer input becomes events on UI objects: which graphic is hit, which object's
 * handlers get the event, when a press turns into a click or a drag, and how hover and selection
 * follow. Components that record events write entries such as "Name:Click" into a list, and the
 * tests compare its content and order. Input comes from the Tap, Drag and Pointer helpers of
 * TestHost, or straight from Input.Feed where a test must control the frames itself.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Tests.Support;
using Xunit;
using static BistroBloom.Tests.Engine.UI.UiTestKit;

namespace BistroBloom.Tests.Engine.UI;

public class UiEventTests
{
    [Fact]
    public void Overlapping_elements_the_later_sibling_is_hit_and_pass_through_graphics_are_skipped()
    {
        using var t = new TestHost();
        var log = new List<string>();
        Image back = null!, front = null!, glass = null!;
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s).transform;
            back = ImageBox(s, canvas, "Back", 0, 0, 200, 200);
            front = ImageBox(s, canvas, "Front", 100, 100, 200, 200);
            glass = ImageBox(s, canvas, "Glass", 0, 0, 400, 400);
            // Glass is the last sibling and covers both other images, so it would take the tap at
            // (150, 150) if it were a raycast target.
            glass.raycastTarget = false;
            foreach (var g in new Graphic[] { back, front }) g.gameObject.AddComponent<PointerRecorder>().Events = log;
        });

        t.Tap(new Vector2(150, 150));
        // Hover entries are filtered out, as the tap also moves the pointer onto Front.
        Assert.Equal(new[] { "Front:Down", "Front:Up", "Front:Click" }, log.Where(e => !e.Contains("Enter") && !e.Contains("Exit")));

        log.Clear();
        front.enabled = false; // a disabled graphic is neither drawn nor hit
        t.Tap(new Vector2(150, 150));
        Assert.Contains("Back:Click", log);

        log.Clear();
        back.gameObject.SetActive(false);
        // Only Glass is left at this point, and it lets the tap through, so nobody may report a
        // click.
        t.Tap(new Vector2(150, 150));
        Assert.DoesNotContain(log, e => e.EndsWith("Click"));
    }

    [Fact]
    public void Canvases_are_hit_in_draw_order_sorting_order_first()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            // Top is created first, so if creation order decided, Low would lie above it and take
            // the tap.
            var top = OverlayCanvas(s, "Top", sortingOrder: 5);
            var low = OverlayCanvas(s, "Low", sortingOrder: 0);
            ImageBox(s, top.transform, "OnTop", 0, 0, 100, 100).gameObject.AddComponent<PointerRecorder>().Events = log;
            ImageBox(s, low.transform, "Below", 0, 0, 100, 100).gameObject.AddComponent<PointerRecorder>().Events = log;
        });
        t.Tap(new Vector2(50, 50));
        Assert.Contains("OnTop:Click", log);
        Assert.DoesNotContain("Below:Click", log);
    }

    [Fact]
    public void Handlers_are_found_on_the_hit_object_or_its_nearest_parent()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s).transform;
            var card = ImageBox(s, canvas, "Card", 0, 0, 200, 200);
            card.gameObject.AddComponent<PointerRecorder>().Events = log;
            ImageBox(s, card.transform, "Icon", 10, 10, 50, 50); // no handler of its own
        });
        t.Tap(new Vector2(20, 20));
        // The tap hits Icon, yet the whole sequence, hover included, arrives at Card. There is no
        // Exit because the pointer stays where it was released.
        Assert.Equal(new[] { "Card:Enter", "Card:Down", "Card:Up", "Card:Click" }, log);
    }

    [Fact]
    public void A_short_move_still_clicks_but_a_drag_past_the_threshold_takes_the_press_over()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s).transform;
            var surface = ImageBox(s, canvas, "Surface", 0, 0, 540, 960);
            var dragLog = surface.gameObject.AddComponent<PointerRecorder>();
            dragLog.Events = log;
            var button = ImageBox(s, surface.transform, "Button", 100, 100, 100, 100);
            // ClickOnly has no drag handlers. A press on the button therefore belongs to the
            // button, while a drag that begins there goes up to Surface, the nearest parent that
            // takes drags.
            button.gameObject.AddComponent<ClickOnly>().Events = log;
        });
        Assert.Equal(10f, t.Host.UI.DragThreshold);

        // 5 pixels stay under the threshold of 10, so this is still a click. The second drag, of
        // 30 pixels, passes it.
        t.Drag(new Vector2(150, 150), new Vector2(155, 150));
        Assert.Equal(new[] { "Button:Down", "Button:Up", "Button:Click" }, log.Where(e => e.StartsWith("Button")));
        Assert.DoesNotContain("Surface:BeginDrag", log);

        log.Clear();
        t.Drag(new Vector2(150, 150), new Vector2(180, 150));
        // The button still gets its Up, so it can end its pressed state, but the click is withheld
        // once the drag has begun.
        Assert.Equal(new[] { "Button:Down", "Button:Up" }, log.Where(e => e.StartsWith("Button")));
        Assert.Equal("Surface:BeginDrag", log.First(e => e.StartsWith("Surface:") && e.Contains("Drag")));
        Assert.Contains("Surface:Drag", log);
        Assert.Equal("Surface:EndDrag", log.Last());
        // The surface never got the press: the button had the down handler.
        Assert.DoesNotContain("Surface:Down", log);
    }

    [Fact]
    public void Pointer_down_drag_and_up_on_one_surface_arrive_in_order_with_positions()
    {
        using var t = new TestHost();
        JoystickProbe probe = null!;
        t.LoadScene(s =>
        {
            var surface = ImageBox(s, OverlayCanvas(s).transform, "Surface", 0, 0, 540, 960);
            surface.color = Color.Clear; // invisible surfaces still catch the pointer
            probe = surface.gameObject.AddComponent<JoystickProbe>();
        });
        // Three steps of 20 pixels, each above the threshold. The first one raises Begin, which
        // still knows the press position (100,100), and then a Drag with the full 20 pixels: the
        // threshold is not taken off the delta.
        t.Drag(new Vector2(100, 100), new Vector2(100, 160), steps: 3);
        Assert.Equal("Down(100,100)", probe.Events[0]);
        Assert.Equal("Begin(100,120) from (100,100)", probe.Events[1]);
        Assert.Equal(new[] { "Drag(100,120) d=(0,20)", "Drag(100,140) d=(0,20)", "Drag(100,160) d=(0,20)" }, probe.Events.Skip(2).Take(3));
        // Five entries come before these: Down, Begin and three Drags. Up is delivered before End.
        Assert.Equal(new[] { "Up(100,160)", "End(100,160)" }, probe.Events.Skip(5));
    }

    [Fact]
    public void Is_pointer_over_ui_follows_raycast_targets_and_canvas_groups()
    {
        using var t = new TestHost();
        Image label = null!;
        CanvasGroup group = null!;
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s).transform;
            var panel = Box(s, canvas, "Panel", 0, 0, 200, 200);
            group = panel.gameObject.AddComponent<CanvasGroup>();
            ImageBox(s, panel, "Background", 0, 0, 200, 200);
            label = ImageBox(s, canvas, "Label", 300, 300, 100, 100);
            label.raycastTarget = false;
        });
        t.Pointer(new Vector2(50, 50), false);
        Assert.True(t.Host.UI.IsPointerOverUI());
        Assert.Equal("Background", t.Host.UI.hoveredObject?.name);
        t.Pointer(new Vector2(350, 350), false);
        Assert.False(t.Host.UI.IsPointerOverUI());
        // This point lies to the right of the panel, with no graphic under it.
        t.Pointer(new Vector2(250, 50), false);
        Assert.False(t.Host.UI.IsPointerOverUI());

        // The group's flag covers the images below it, so Background no longer counts although its
        // own raycastTarget is unchanged.
        group.blocksRaycasts = false;
        t.Pointer(new Vector2(50, 50), false);
        Assert.False(t.Host.UI.IsPointerOverUI());
        // Asking for an explicit point must give the same answer as asking for the current pointer
        // position.
        Assert.False(t.Host.UI.IsPointerOverUI(new Vector2(50, 50)));
    }

    [Fact]
    public void Hover_enters_and_exits_only_the_objects_the_pointer_really_left()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s).transform;
            var panel = ImageBox(s, canvas, "Panel", 0, 0, 300, 100);
            panel.gameObject.AddComponent<PointerRecorder>().Events = log;
            ImageBox(s, panel.transform, "A", 0, 0, 100, 100).gameObject.AddComponent<PointerRecorder>().Events = log;
            ImageBox(s, panel.transform, "B", 200, 0, 100, 100).gameObject.AddComponent<PointerRecorder>().Events = log;
        });
        t.Pointer(new Vector2(50, 50), false);
        // Entering a child also enters its parent, child first. Leaving goes in the same order.
        Assert.Equal(new[] { "A:Enter", "Panel:Enter" }, log);
        log.Clear();
        t.Pointer(new Vector2(250, 50), false);
        Assert.Equal(new[] { "A:Exit", "B:Enter" }, log); // still inside the panel
        log.Clear();
        // x = 450 is beyond the panel, which ends at 300, so this time the parent is left too.
        t.Pointer(new Vector2(450, 50), false);
        Assert.Equal(new[] { "B:Exit", "Panel:Exit" }, log);
    }

    [Fact]
    public void The_selected_object_is_the_last_interactable_selectable_pressed()
    {
        using var t = new TestHost();
        Button ok = null!, locked = null!;
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s).transform;
            ok = ImageBox(s, canvas, "Ok", 0, 0, 100, 100).gameObject.AddComponent<Button>();
            locked = ImageBox(s, canvas, "Locked", 200, 0, 100, 100).gameObject.AddComponent<Button>();
            locked.interactable = false;
            ImageBox(s, canvas, "Background", 0, 200, 540, 500);
        });
        var ui = t.Host.UI;
        t.Tap(new Vector2(50, 50));
        Assert.Same(ok.gameObject, ui.currentSelectedGameObject);
        t.Tap(new Vector2(50, 300)); // a plain image: nothing selectable
        Assert.Null(ui.currentSelectedGameObject);
        // Ok is selected again before each of the remaining taps, so a null afterwards shows that
        // this tap cleared the selection and not an earlier one.
        t.Tap(new Vector2(50, 50));
        t.Tap(new Vector2(250, 50));
        Assert.Null(ui.currentSelectedGameObject);
        t.Tap(new Vector2(50, 50));
        // Background ends at y = 700, so nothing lies under this point.
        t.Tap(new Vector2(500, 900)); // over no UI at all
        Assert.Null(ui.currentSelectedGameObject);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_on_the_object_still_run()
    {
        using var t = new TestHost();
        // The pattern requires the log entry to name the component, the handler interface and the
        // object, besides the exception's own message.
        t.ExpectError("PointerRecorder.IPointerClickHandler on 'Thing'.*boom");
        var log = new List<string>();
        t.LoadScene(s =>
        {
            var go = ImageBox(s, OverlayCanvas(s).transform, "Thing", 0, 0, 100, 100).gameObject;
            go.AddComponent<PointerRecorder>().ThrowOnClick = true;
            // Sits on the same object as the throwing component. If the exception ended the whole
            // dispatch, this one could miss its click.
            go.AddComponent<ClickOnly>().Events = log;
        });
        t.Tap(new Vector2(50, 50));
        Assert.Contains("Thing:Click", log);
        // One failing call must leave exactly one logged error.
        Assert.Single(t.Errors);
    }

    [Fact]
    public void A_held_press_is_not_pressed_again_when_the_input_is_not_fed()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
            ImageBox(s, OverlayCanvas(s).transform, "B", 0, 0, 100, 100).gameObject.AddComponent<ClickOnly>().Events = log);
        // Feeds the press once and then lets frames run without feeding again, unlike the Pointer
        // helper used below. Only one Down may result, and the later release must still complete
        // the click.
        t.Host.Input.Feed(new Vector2(50, 50), true);
        t.RunFrames(3); // the input still says "pressed this frame"
        t.Pointer(new Vector2(50, 50), false);
        Assert.Equal(new[] { "B:Down", "B:Up", "B:Click" }, log);
    }

    /// <summary>
    /// Records press, release and click only. It implements no drag interface on purpose of the
    /// tests: a drag begun on it must find its handler on a parent.
    /// </summary>
    private sealed class ClickOnly : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Tests replace this with their own list, so that entries from several components end up
        /// in one order.
        /// </summary>
        public List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add($"{name}:Down");
        public void OnPointerUp(PointerEventData e) => Events.Add($"{name}:Up");
        public void OnPointerClick(PointerEventData e) => Events.Add($"{name}:Click");
    }

    /// <summary>
    /// Takes press and drag on the same object and records positions. It has no click handler, so
    /// no click entry appears in its list.
    /// </summary>
    private sealed class JoystickProbe : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events = new();
        /// <summary>
        /// Rounds to whole pixels, so that entries can be compared as exact strings.
        /// </summary>
        private static string P(Vector2 v) => $"({v.X:0},{v.Y:0})";
        public void OnPointerDown(PointerEventData e) => Events.Add($"Down{P(e.position)}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"Up{P(e.position)}");
        /// <summary>
        /// Writes both positions, as the pointer has already moved away from the press point when a
        /// drag begins.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Events.Add($"Begin{P(e.position)} from {P(e.pressPosition)}");
        public void OnDrag(PointerEventData e) => Events.Add($"Drag{P(e.position)} d={P(e.delta)}");
        public void OnEndDrag(PointerEventData e) => Events.Add($"End{P(e.position)}");
    }
}
