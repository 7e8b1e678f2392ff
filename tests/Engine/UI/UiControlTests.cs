/*
 * Exercises buttons, toggles, layout groups, size fitting and scroll views through a running test
 * host. Each test creates its own TestHost, builds its objects inside the LoadScene callback, then
 * drives them with taps, drags or frames and reads back state, screen rectangles or recorded
 * calls. Variables declared as null! are filled in by that callback, so they may be used only
 * after LoadScene returns. Positions are in pixels with Y growing downwards. The scroll tests
 * share the ScrollView helper, whose sizes fix the offsets they expect.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Tests.Support;
using Xunit;
using static BistroBloom.Tests.Engine.UI.UiTestKit;

namespace BistroBloom.Tests.Engine.UI;

public class UiControlTests
{
    [Fact]
    public void Button_clicks_only_while_interactable_and_not_under_a_locked_group()
    {
        using var t = new TestHost();
        var clicks = new CallCounter();
        var presses = new CallCounter();
        Button button = null!;
        CanvasGroup group = null!;
        t.LoadScene(s =>
        {
            var panel = Box(s, OverlayCanvas(s).transform, "Panel", 0, 0, 300, 300);
            group = panel.gameObject.AddComponent<CanvasGroup>();
            button = ImageBox(s, panel, "Upgrade", 0, 0, 100, 100).gameObject.AddComponent<Button>();
            button.onClick.Add(clicks, c => c.Hit());
            button.onPress.Add(presses, c => c.Hit());
        });
        var at = new Vector2(50, 50);
        t.Tap(at);
        Assert.Equal(1, clicks.Count);

        // Both ways in are tried while the button is locked, the pointer and a direct call to
        // Press. Both counts must stay at 1 from the first tap.
        button.interactable = false;
        t.Tap(at);
        button.Press();
        Assert.Equal(1, clicks.Count);
        Assert.Equal(1, presses.Count);

        // The button's own flag is restored first, so that only the flag of the parent group can
        // stop this tap.
        button.interactable = true;
        group.interactable = false;
        t.Tap(at);
        Assert.Equal(1, clicks.Count);

        group.interactable = true;
        t.Pointer(at, true);
        t.Pointer(new Vector2(400, 400), false); // released elsewhere: no click
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void Button_tints_its_graphic_by_state()
    {
        using var t = new TestHost();
        Button button = null!;
        Image image = null!;
        t.LoadScene(s =>
        {
            image = ImageBox(s, OverlayCanvas(s).transform, "B", 0, 0, 100, 100);
            button = image.gameObject.AddComponent<Button>();
        });
        // One list serves both calls. The second check reads items[0] again, so it holds only if
        // CollectDrawList starts the list afresh instead of appending to it.
        var items = new List<UiDrawItem>();
        t.Pointer(new Vector2(50, 50), true);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        t.Host.UI.CollectDrawList(items);
        Assert.Equal(button.colors.pressedColor, items[0].Color);

        // Letting go away from the button ends both press and hover, which leaves the disabled
        // state as the one to be drawn.
        t.Pointer(new Vector2(400, 400), false);
        button.interactable = false;
        t.Host.UI.CollectDrawList(items);
        Assert.Equal(UiColors.Multiply(Color.White, button.colors.disabledColor), items[0].Color);
        Assert.Equal(Color.White, image.color); // the editor colour itself is left alone
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_real_changes_only()
    {
        using var t = new TestHost();
        var seen = new CallCounter();
        Toggle toggle = null!;
        Image check = null!;
        t.LoadScene(s =>
        {
            var go = ImageBox(s, OverlayCanvas(s).transform, "Music", 0, 0, 100, 50).gameObject;
            // The check mark covers only 20 by 20 pixels, so the taps at (50, 25) land on the
            // Music image that carries the toggle.
            check = ImageBox(s, go.transform, "Check", 0, 0, 20, 20);
            toggle = go.AddComponent<Toggle>();
            toggle.graphic = check;
            toggle.onValueChanged.Add(seen, (c, v) => c.Value(v));
        });
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);

        t.Tap(new Vector2(50, 25));
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        toggle.isOn = true; // no change, no call
        // Switches off silently, so the next tap turns the toggle on again. The list then holds
        // two trues with no false between them.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.isOn);
        t.Tap(new Vector2(50, 25));
        Assert.Equal(new[] { true, true }, seen.Values);
        toggle.isOn = false;
        Assert.Equal(new[] { true, true, false }, seen.Values);

        toggle.interactable = false;
        t.Tap(new Vector2(50, 25));
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void Toggle_group_keeps_one_on()
    {
        using var t = new TestHost();
        Toggle a = null!, b = null!;
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s).transform;
            var group = s.CreateUIObject("Group", canvas).AddComponent<ToggleGroup>();
            a = ImageBox(s, canvas, "A", 0, 0, 100, 100).gameObject.AddComponent<Toggle>();
            b = ImageBox(s, canvas, "B", 200, 0, 100, 100).gameObject.AddComponent<Toggle>();
            a.group = b.group = group;
        });
        t.Tap(new Vector2(50, 50));
        t.Tap(new Vector2(250, 50));
        Assert.False(a.isOn);
        Assert.True(b.isOn);
        t.Tap(new Vector2(250, 50)); // the last one on stays on
        Assert.True(b.isOn);
    }

    /// <summary>
    /// The children take 3 x 50 + 2 x 5 = 160 of the 280 pixels between the side paddings, so 120
    /// are spare across, and 90 - 40 = 50 are spare down. Upper left uses none of it: (10, 5).
    /// Middle centre adds half: 10 + 60 = 70 and 5 + 25 = 30. Lower right adds it all: 130 and 55.
    /// Each next child starts 50 + 5 = 55 further on.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 65f, 120f, 5f)]
    [InlineData(TextAnchor.MiddleCenter, 70f, 125f, 180f, 30f)]
    [InlineData(TextAnchor.LowerRight, 130f, 185f, 240f, 55f)]
    public void Horizontal_group_places_children_with_padding_spacing_and_alignment(TextAnchor align, float x0, float x1, float x2, float y)
    {
        using var t = new TestHost();
        var children = new List<RectTransform>();
        t.LoadScene(s =>
        {
            var row = Box(s, OverlayCanvas(s).transform, "Row", 0, 0, 300, 100);
            var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            g.padding = new RectOffset(10, 10, 5, 5);
            g.spacing = 5;
            g.childAlignment = align;
            for (int i = 0; i < 3; i++)
            {
                var c = (RectTransform)s.CreateUIObject("C" + i, row).transform;
                c.sizeDelta = new Vector2(50, 40);
                children.Add(c);
            }
            // An inactive child takes no place.
            s.CreateUIObject("Hidden", row).SetActive(false);
        });
        t.RunFrames(1);
        Assert.Equal(new[] { x0, x1, x2 }, children.Select(c => c.GetScreenRect().X));
        Assert.All(children, c => Assert.Equal(y, c.GetScreenRect().Y));
    }

    [Fact]
    public void Vertical_group_can_stretch_children_across_and_share_spare_height()
    {
        using var t = new TestHost();
        var children = new List<RectTransform>();
        t.LoadScene(s =>
        {
            var col = Box(s, OverlayCanvas(s).transform, "Col", 0, 0, 200, 300);
            var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
            g.spacing = 10;
            g.childControlWidth = g.childControlHeight = true;
            g.childForceExpandWidth = true;
            for (int i = 0; i < 2; i++)
            {
                var c = (RectTransform)s.CreateUIObject("C" + i, col).transform;
                c.sizeDelta = new Vector2(50, 40);
                children.Add(c);
            }
            // Only this child asks for spare height, so the first keeps its 40 and this one gets
            // the rest: 300 - 40 - 10 of spacing = 250, starting at 50.
            children[1].gameObject.AddComponent<LayoutElement>().flexibleHeight = 1;
        });
        t.RunFrames(2);
        AssertRect(new UiRect(0, 0, 200, 40), children[0].GetScreenRect());
        AssertRect(new UiRect(0, 50, 200, 250), children[1].GetScreenRect());
    }

    [Fact]
    public void Grid_with_fixed_columns_and_a_size_fitter_grows_with_its_cells()
    {
        using var t = new TestHost();
        var cells = new List<RectTransform>();
        RectTransform content = null!;
        t.LoadScene(s =>
        {
            content = Box(s, OverlayCanvas(s).transform, "Content", 0, 0, 220, 10);
            var g = content.gameObject.AddComponent<GridLayoutGroup>();
            g.cellSize = new Vector2(100, 50);
            g.spacing = new Vector2(10, 10);
            g.constraint = GridConstraint.FixedColumnCount;
            g.constraintCount = 2;
            content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            for (int i = 0; i < 5; i++) cells.Add((RectTransform)s.CreateUIObject("Card" + i, content).transform);
        });
        t.RunFrames(1);
        // Cell i goes to column i % 2 and row i / 2, in steps of 110 across and 60 down, so card 4
        // opens a third row. The fitter replaces the starting height of 10 with 3 x 50 + 2 x 10 =
        // 170.
        Assert.Equal(
            new[] { new Vector2(0, 0), new Vector2(110, 0), new Vector2(0, 60), new Vector2(110, 60), new Vector2(0, 120) },
            cells.Select(c => c.GetScreenRect().Min));
        Assert.Equal(170f, content.rect.Height);

        // Without card 4 the third row is gone, so the content must shrink to 2 x 50 + 10 = 110.
        cells[4].gameObject.SetActive(false);
        t.RunFrames(1);
        Assert.Equal(110f, content.rect.Height);
    }

    [Fact]
    public void Layout_group_leaves_a_tweened_child_alone_until_the_layout_changes()
    {
        using var t = new TestHost();
        RectTransform row = null!, a = null!, b = null!;
        t.LoadScene(s =>
        {
            row = Box(s, OverlayCanvas(s).transform, "Row", 0, 0, 300, 100);
            row.gameObject.AddComponent<HorizontalLayoutGroup>();
            a = (RectTransform)s.CreateUIObject("A", row).transform;
            b = (RectTransform)s.CreateUIObject("B", row).transform;
            a.sizeDelta = b.sizeDelta = new Vector2(50, 50);
        });
        t.RunFrames(1);
        var lifted = a.transform.position - new Vector3(0, 50, 0);
        a.transform.position = lifted; // a card lifted by a move tween
        // Nothing the layout depends on changes in these frames, so the group may not write A's
        // position; the exact comparison would catch even a small correction.
        t.RunFrames(2);
        Assert.Equal(lifted, a.transform.position);
        // A stays first in the row, so its X would not reveal a new layout. Its Y does, by
        // returning to the top edge.
        b.gameObject.SetActive(false); // the set of children changed: laid out again
        t.RunFrames(1);
        Assert.Equal(0f, a.GetScreenRect().Y);
    }

    /// <summary>
    /// Builds a masked view covering 100 to 300 on both axes, content 600 high, and a button as its
    /// first item, so that a drag starting there has to be taken from the button. The content can
    /// travel 600 - 200 = 400 pixels: anchoredPosition.Y runs from 0 at the top to -400 at the end.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content, Image button) ScrollView(Scene s, MovementType movement)
    {
        var canvas = OverlayCanvas(s).transform;
        var view = ImageBox(s, canvas, "View", 100, 100, 200, 200);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = (RectTransform)s.CreateUIObject("Content", view.transform).transform;
        // Anchor and pivot Y of 0 both mean the top edge, so offset 0 lines up the top of the
        // content with the top of the view. Changing either one shifts the offsets the tests
        // expect.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.sizeDelta = new Vector2(200, 600);
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        var button = ImageBox(s, content, "Item", 0, 0, 200, 100);
        button.gameObject.AddComponent<Button>();
        return (scroll, content, button);
    }

    [Fact]
    public void Dragging_inside_a_scroll_view_scrolls_it_and_clamped_content_stops_at_its_ends()
    {
        using var t = new TestHost();
        ScrollRect scroll = null!;
        RectTransform content = null!;
        var clicks = new CallCounter();
        t.LoadScene(s =>
        {
            Image item;
            (scroll, content, item) = ScrollView(s, MovementType.Clamped);
            item.GetComponent<Button>()!.onClick.Add(clicks, c => c.Hit());
        });
        // The pointer is kept down, so the offset is read before a release can add any glide.
        t.Drag(new Vector2(200, 190), new Vector2(200, 90), steps: 10, release: false); // up by 100 from the first item
        Assert.Equal(-90f, content.anchoredPosition.Y, 3); // the first 10 pixels only started the drag
        t.Pointer(new Vector2(200, 90), false);
        Assert.Equal(0, clicks.Count);

        // The finger travels 1190 pixels, far more than the content has left, and the frames
        // afterwards give any glide time to show. The stop is at 200 - 600 = -400.
        t.Drag(new Vector2(200, 290), new Vector2(200, -900), steps: 10);
        t.RunFrames(30);
        Assert.Equal(-400f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        t.Drag(new Vector2(200, 110), new Vector2(200, 900), steps: 10);
        t.RunFrames(30);
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Elastic_content_springs_back_after_being_pulled_past_the_top()
    {
        using var t = new TestHost();
        RectTransform content = null!;
        t.LoadScene(s => (_, content, _) = ScrollView(s, MovementType.Elastic));
        // The finger moves 140 pixels and at least 10 of them go to starting the drag, so the
        // content could follow by 130 at the most. The bounds ask for some movement, but less than
        // that.
        t.Drag(new Vector2(200, 150), new Vector2(200, 290), release: false);
        float pulled = content.anchoredPosition.Y;
        Assert.InRange(pulled, 1f, 129f); // resisted: less than the finger's travel
        t.Pointer(new Vector2(200, 290), false);
        t.RunSeconds(1f);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Released_content_glides_on_and_slows_down()
    {
        using var t = new TestHost();
        RectTransform content = null!;
        ScrollRect scroll = null!;
        t.LoadScene(s => (scroll, content, _) = ScrollView(s, MovementType.Elastic));
        t.Drag(new Vector2(200, 280), new Vector2(200, 180), steps: 5);
        float atRelease = content.anchoredPosition.Y;
        float speed = scroll.velocity.Y;
        // A negative speed means the content is moving up, so gliding on makes the offset smaller
        // still.
        Assert.True(speed < 0f);
        t.RunFrames(10);
        Assert.True(content.anchoredPosition.Y < atRelease);
        Assert.True(MathF.Abs(scroll.velocity.Y) < MathF.Abs(speed));
    }

    [Fact]
    public void Wheel_and_normalized_position_move_the_content_within_bounds()
    {
        using var t = new TestHost();
        RectTransform content = null!;
        ScrollRect scroll = null!;
        var seen = new List<Vector2>();
        t.LoadScene(s => (scroll, content, _) = ScrollView(s, MovementType.Elastic));
        scroll.onValueChanged.Add(seen, (l, v) => l.Add(v));
        t.Host.Input.Feed(new Vector2(200, 200), false);
        // One unit of wheel moves the content 40 pixels.
        t.Host.Input.Wheel = -1f; // towards the user: further down the list
        t.RunFrames(1);
        t.Host.Input.Wheel = 0f;
        Assert.Equal(-40f, content.anchoredPosition.Y, 3);
        Assert.Single(seen);

        // Five units would be 200 pixels, from -40 to 160. Although the movement is elastic, the
        // wheel may not pull past the end, and the offset is exactly 0 after one frame.
        t.Host.Input.Wheel = 5f; // past the top: held at the top
        t.RunFrames(1);
        t.Host.Input.Wheel = 0f;
        Assert.Equal(0f, content.anchoredPosition.Y, 3);

        // The setter takes effect at once, with no frame in between. The value counts from the
        // bottom: 0.5 gives -(1 - 0.5) x 400 = -200, and 0 gives -400.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(-200f, content.anchoredPosition.Y, 3);
        scroll.normalizedPosition = new Vector2(0f, 0f);
        Assert.Equal(-400f, content.anchoredPosition.Y, 3);
    }
}
