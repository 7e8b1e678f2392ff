/*
 * Checks the draw list that the UI produces from a scene: which graphics are in it, in what order,
 * and with what colour, rectangle, clipping, fill, rotation and text layout. Each test builds a
 * small scene in the LoadScene callback and then collects the list through Draw, or asks a label
 * for its layout directly. The text tests rely on the character widths of the current measurer,
 * and one of them swaps in WideFont to change those widths.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Tests.Support;
using Xunit;
using static BistroBloom.Tests.Engine.UI.UiTestKit;

namespace BistroBloom.Tests.Engine.UI;

public class UiDrawListTests
{
    /// <summary>
    /// Collects into a new list on each call, so results from an earlier call cannot mix with the
    /// current state of the scene.
    /// </summary>
    private static List<UiDrawItem> Draw(TestHost t)
    {
        var items = new List<UiDrawItem>();
        t.Host.UI.CollectDrawList(items);
        return items;
    }

    [Fact]
    public void Items_come_in_draw_order_with_group_alpha_and_without_hidden_graphics()
    {
        using var t = new TestHost();
        t.LoadScene(s =>
        {
            // The popup is created first but sorts higher, so creation order and sorting order
            // disagree, and PopupBg may come last only because of sortingOrder.
            var popup = OverlayCanvas(s, "Popup", sortingOrder: 1);
            var hud = OverlayCanvas(s, "Hud", sortingOrder: 0);
            ImageBox(s, popup.transform, "PopupBg", 0, 0, 100, 100);
            var panel = Box(s, hud.transform, "Panel", 0, 0, 300, 300);
            panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            ImageBox(s, panel, "Back", 0, 0, 300, 300).color = new Color(255, 0, 0, 200);
            ImageBox(s, panel, "Front", 10, 10, 50, 50);
            ImageBox(s, panel, "Off", 0, 0, 10, 10).enabled = false;
            ImageBox(s, panel, "Hidden", 0, 0, 10, 10).gameObject.SetActive(false);
            // A fully transparent image is left out of the list like a disabled or inactive one.
            ImageBox(s, panel, "Invisible", 0, 0, 10, 10).color = Color.Clear;
        });
        var items = Draw(t);
        Assert.Equal(new[] { "Back", "Front", "PopupBg" }, items.Select(i => i.Graphic.name));
        // The alpha of the group multiplies the image's own: 200 x 0.5 = 100.
        Assert.Equal(new Color(255, 0, 0, 100), items[0].Color);
        Assert.Equal("Hud", items[0].Canvas.name);
        AssertRect(new UiRect(10, 10, 50, 50), items[1].Rect);
    }

    [Fact]
    public void Rect_mask_clips_its_children_for_drawing_and_for_the_pointer()
    {
        using var t = new TestHost();
        var log = new List<string>();
        t.LoadScene(s =>
        {
            var view = ImageBox(s, OverlayCanvas(s).transform, "View", 100, 100, 200, 200);
            view.gameObject.AddComponent<RectMask2D>();
            var partly = ImageBox(s, view.transform, "Partly", 150, 150, 100, 100);
            partly.gameObject.AddComponent<PointerRecorder>().Events = log;
            // Starts at x = 100 + 300 = 400, past the right edge of the view at 300, so no part of
            // it shows and it gets no item.
            ImageBox(s, view.transform, "Outside", 300, 0, 50, 50);
        });
        var items = Draw(t);
        Assert.Equal(new[] { "View", "Partly" }, items.Select(i => i.Graphic.name));
        // Partly reaches from 250 to 350 while the view ends at 300. Its Rect stays whole, and the
        // limit is reported separately in ClipRect.
        Assert.True(items[1].Clipped);
        Assert.Equal(new UiRect(100, 100, 200, 200), items[1].ClipRect);
        AssertRect(new UiRect(250, 250, 100, 100), items[1].Rect);

        t.Tap(new Vector2(320, 320)); // on the clipped-away part of the child
        Assert.DoesNotContain("Partly:Click", log);
        t.Tap(new Vector2(280, 280));
        Assert.Contains("Partly:Click", log);
    }

    /// <summary>
    /// Rect stays the whole 100 x 40 bar in each case, while FillRect shrinks to the filled part.
    /// Horizontal 0.25 gives 25 pixels, at x = 0 for origin 0 and at 100 - 25 = 75 for origin 1.
    /// Vertical 0.5 gives 20 pixels of height.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 40f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 20f, 100f, 20f)]  // from the bottom
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0f, 0f, 100f, 20f)]   // from the top
    [InlineData(FillMethod.Horizontal, 0, 7f, 0f, 0f, 100f, 40f)]   // clamped to full
    [InlineData(FillMethod.Radial360, 0, 0.3f, 0f, 0f, 100f, 40f)]  // the renderer cuts the pie
    public void Filled_images_report_their_visible_part(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var t = new TestHost();
        t.LoadScene(s =>
        {
            var bar = ImageBox(s, OverlayCanvas(s).transform, "Bar", 0, 0, 100, 40);
            bar.type = ImageType.Filled;
            bar.fillMethod = method;
            bar.fillOrigin = origin;
            bar.fillAmount = amount;
        });
        var item = Assert.Single(Draw(t));
        AssertRect(new UiRect(0, 0, 100, 40), item.Rect);
        AssertRect(new UiRect(x, y, w, h), item.FillRect);
    }

    [Fact]
    public void Empty_fill_and_preserved_aspect()
    {
        using var t = new TestHost();
        Image bar = null!;
        t.LoadScene(s =>
        {
            var canvas = OverlayCanvas(s).transform;
            bar = ImageBox(s, canvas, "Timer", 0, 0, 100, 40);
            bar.type = ImageType.Filled;
            bar.fillMethod = FillMethod.Radial360;
            // A radial fill otherwise reports its full rectangle, so an empty one has to be
            // dropped from the list altogether. The single item found below is the icon.
            bar.fillAmount = 0f;
            var icon = ImageBox(s, canvas, "Icon", 0, 100, 100, 40);
            icon.sprite = new Sprite("Coin", SpriteShape.Coin, Color.White);
            icon.preserveAspect = true;
        });
        var item = Assert.Single(Draw(t));
        // The coin is as wide as it is high, so it gets the 40 pixels of the box height and is
        // centred across: (100 - 40) / 2 = 30.
        AssertRect(new UiRect(30, 100, 40, 40), item.Rect);
    }

    [Fact]
    public void Rotation_about_z_is_reported_in_degrees_clockwise()
    {
        using var t = new TestHost();
        RectTransform marker = null!;
        t.LoadScene(s =>
        {
            marker = (RectTransform)s.CreateUIObject("Marker", OverlayCanvas(s).transform).transform;
            marker.gameObject.AddComponent<Image>();
            marker.sizeDelta = new Vector2(100, 20);
            marker.localEulerAngles = new Vector3(0, 0, 30);
        });
        var item = Assert.Single(Draw(t));
        Assert.Equal(30f, item.Rotation, 2);
        AssertRect(UiRect.FromCenter(new Vector2(270, 480), new Vector2(100, 20)), item.Rect);
        // A point 40 pixels along the turned bar, about (304.6, 500). The unturned box ends at y =
        // 490, so this hits only if the rotation is taken into account.
        Assert.True(marker.ContainsScreenPoint(new Vector2(270 + 40 * MathF.Cos(MathF.PI / 6), 480 + 40 * MathF.Sin(MathF.PI / 6))));
        // Turned back by 30 degrees, this point lies about 24 pixels off the bar's long axis, and
        // the bar reaches only 10.
        Assert.False(marker.ContainsScreenPoint(new Vector2(310, 475))); // inside the unturned box only
    }

    [Fact]
    public void Text_wraps_at_words_and_aligns_its_lines()
    {
        using var t = new TestHost();
        Text label = null!;
        t.LoadScene(s =>
        {
            var rt = Box(s, OverlayCanvas(s).transform, "Label", 0, 0, 110, 100);
            label = rt.gameObject.AddComponent<Text>();
            label.fontSize = 20; // 11 px per character with the fallback measurer
            label.text = "hello world again";
            label.alignment = TextAnchor.UpperRight;
        });
        var layout = label.GetLayout();
        // Two words with their space are 11 characters, 121 pixels against a width of 110, so each
        // word gets its own line. A word is 55 wide, which puts its right-aligned X at 110 - 55 =
        // 55, and lines are 1.2 x 20 = 24 apart.
        Assert.Equal(new[] { "hello", "world", "again" }, layout.Lines.Select(l => l.Text));
        Assert.Equal(55f, layout.Lines[0].X, 3);
        Assert.Equal(24f, layout.Lines[1].Y, 3);

        // With wrapping off, the newline in the text still breaks the line. The next GetLayout
        // call must reflect these changes and not return the earlier result.
        label.wrap = false;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = "a\nbb";
        layout = label.GetLayout();
        Assert.Equal(new[] { "a", "bb" }, layout.Lines.Select(l => l.Text));
        Assert.Equal((100f - 48f) / 2f, layout.Lines[0].Y, 3);
        Assert.Equal((110f - 22f) / 2f, layout.Lines[1].X, 3);
        Assert.Equal(22f, label.preferredWidth, 3);

        var item = Assert.Single(Draw(t));
        // Nothing has changed since the list was collected, so the label must hand out the very
        // same layout object again.
        Assert.Same(item.TextLayout, label.GetLayout());
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_follows_the_measurer()
    {
        using var t = new TestHost();
        Text label = null!;
        t.LoadScene(s =>
        {
            label = Box(s, OverlayCanvas(s).transform, "Price", 0, 0, 200, 30).gameObject.AddComponent<Text>();
            label.text = "hello world";
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 10;
            label.resizeTextMaxSize = 40;
        });
        Assert.Equal(25f, label.GetLayout().FontSize); // one line of 1.2 x 25 = 30 pixels
        // Nothing on the label itself changes here, yet its next layout must be worked out anew
        // with the new measurer.
        t.Host.UI.TextMeasurer = new WideFont();
        Assert.Equal(18f, label.GetLayout().FontSize); // one line: 11 x 18 = 198 <= 200; at 19 it wraps to two lines, 38 > 30
    }

    [Fact]
    public void Characters_given_to_a_label_are_its_text_when_read_drawn_or_copied()
    {
        using var t = new TestHost();
        Text label = null!;
        t.LoadScene(s => label = Box(s, OverlayCanvas(s).transform, "Coins", 0, 0, 200, 30).gameObject.AddComponent<Text>());
        label.text = "12";
        label.SetText("1.5K".AsSpan());
        Assert.True(label.Shows("1.5K"));
        Assert.Equal(new[] { "1.5K" }, label.GetLayout().Lines.Select(l => l.Text));
        label.SetText("2K".AsSpan());
        // The copy is made before label.text is read, so the characters must carry over without a
        // read first turning them into a string. Falling back to the older "12" would fail here.
        var copy = t.Host.Instantiate(label.gameObject, label.transform.parent).GetComponent<Text>()!;
        Assert.Equal("2K", copy.text);
        Assert.Equal("2K", label.text);
        // A string set afterwards wins over the characters given before it.
        label.SetText("3K".AsSpan());
        label.text = "4K";
        Assert.Equal("4K", label.text);
        Assert.False(label.Shows("3K"));
    }

    /// <summary>
    /// Makes each character as wide as the font size and each line exactly as high, so expected
    /// sizes can be worked out by hand.
    /// </summary>
    private sealed class WideFont : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
        public float LineHeight(float fontSize) => fontSize;
    }
}
