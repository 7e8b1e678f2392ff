/*
 * Covers item icons, the star, the bouncing tutorial pointer and the pulsing upgrade marker. The
 * icon and star tests call a widget and read it back at once, while the pointer and marker tests
 * depend on time: they run one frame to start the component, then advance in steps that match the
 * animation legs, so an inserted or dropped step shifts the later expectations. The host's tween
 * count and tween names show which animations are running and that none pile up.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Presentation;

public class WidgetTests
{
    private static readonly Color Correct = Color.Hex(0x00AA00);
    private static readonly Color Incorrect = Color.Hex(0xAA0000);
    /// <summary>
    /// A colour that neither outcome uses, so a write to the border shows up.
    /// </summary>
    private static readonly Color Untouched = Color.Hex(0x123456);
    private static readonly Sprite Burger = new("burger", SpriteShape.Burger, Color.White);

    /// <summary>
    /// Fills in the image, the border and both border colours, for the base type as well as a
    /// derived one; a test then removes what it wants missing. No frame is run, as SetIcon works
    /// straight after the build.
    /// </summary>
    private static T Icon<T>(TestHost t) where T : ItemIconUI, new()
    {
        T icon = null!;
        t.LoadScene(s =>
        {
            var canvas = UiKit.ScreenCanvas(s, "Canvas", 0).gameObject;
            var go = canvas.CreateUIChild("Icon");
            icon = go.AddComponent<T>();
            icon._iconImage = go.CreateUIChild("Image").AddComponent<Image>();
            icon._itemBorder = go.AddComponent<Image>();
            icon._itemBorder.color = Untouched;
            icon._correctItemBorderColor = Correct;
            icon._incorrectItemBorderColor = Incorrect;
        });
        return icon;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_icon_shows_the_sprite_and_a_border_telling_whether_it_was_noted_correctly(bool correctlyNoted)
    {
        using var t = new TestHost();
        var icon = Icon<ItemIconUI>(t);
        icon.SetIcon(Burger, correctlyNoted);
        Assert.Same(Burger, icon._iconImage!.sprite);
        Assert.Equal(correctlyNoted ? Correct : Incorrect, icon._itemBorder!.color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hot_plate_icon_shows_only_the_sprite_and_never_touches_the_border(bool correctlyNoted)
    {
        using var t = new TestHost();
        // Held as the base type, so the call tests the override: if HotPlateItemUI hid SetIcon
        // instead of overriding it, the base version would run here and paint the border.
        ItemIconUI icon = Icon<HotPlateItemUI>(t);
        icon.SetIcon(Burger, correctlyNoted);
        Assert.Same(Burger, icon._iconImage!.sprite);
        Assert.Equal(Untouched, icon._itemBorder!.color);
    }

    [Fact]
    public void An_icon_without_an_image_warns_once_and_skips()
    {
        using var t = new TestHost();
        var icon = Icon<ItemIconUI>(t);
        icon._iconImage = null;
        icon.SetIcon(Burger, true);
        icon.SetIcon(Burger, false);
        // Two calls without an image give one warning in total. The border still follows the
        // second call, so a missing image skips just the sprite.
        Assert.Single(t.Warnings, w => w.Contains("no icon image"));
        Assert.Equal(Incorrect, icon._itemBorder!.color);
    }

    [Fact]
    public void A_star_lit_twice_stays_lit_and_unlit_shows_only_its_unlit_look()
    {
        using var t = new TestHost();
        StarUI star = null!;
        t.LoadScene(s => star = UiKit.ScreenCanvas(s, "Canvas", 0).gameObject.Star("Star", Place.TopLeft(0, 0, 40, 40)));

        star.ActivateStar();
        // The second call must change nothing; a method that toggled would turn the star off
        // again.
        star.ActivateStar();
        Assert.True(star._activeStarGO!.activeSelf);
        Assert.False(star._deactiveStarGO!.activeSelf);

        star.DeactivateStar();
        Assert.False(star._activeStarGO.activeSelf);
        Assert.True(star._deactiveStarGO.activeSelf);
    }

    // ----- the tutorial pointer -----

    private static TutorialIndicator Pointer(TestHost t, float y, bool worldUI = false, float moveDelta = 20f)
    {
        TutorialIndicator pointer = null!;
        t.LoadScene(s =>
        {
            var canvas = UiKit.ScreenCanvas(s, "Canvas", 0).gameObject;
            var rt = canvas.Rect("Pointer", Place.Center(60).Moved(30, y));
            pointer = rt.gameObject.AddComponent<TutorialIndicator>();
            pointer._worldUI = worldUI;
            pointer._moveDelta = moveDelta;
        });
        return pointer;
    }

    private static float Y(TutorialIndicator p) => ((RectTransform)p.transform).anchoredPosition.Y;

    [Fact]
    public void The_pointer_bounces_up_by_its_delta_and_back_every_second_keeping_x()
    {
        using var t = new TestHost();
        var pointer = Pointer(t, y: 200);
        // The first frame fixes the two ends from the position found then: down 200, up 200 - 20 =
        // 180. It also starts the first leg.
        t.RunFrames(1);
        Assert.Equal(200f, pointer.downValue);
        Assert.Equal(180f, pointer.upValue); // UI y grows downwards: up is smaller
        Assert.True(t.Host.Tweens.IsTweening("MoveUp"));

        // A leg lasts half a second: top at 0.5 s, bottom at 1.0 s, top again at 1.5 s. The
        // reading at 0.75 s just has to lie between the ends, so the easing curve is left open.
        t.RunSeconds(0.5f);
        Assert.Equal(180f, Y(pointer), 2);
        Assert.True(t.Host.Tweens.IsTweening("MoveDown"));
        t.RunSeconds(0.25f);
        Assert.InRange(Y(pointer), 180.5f, 199.5f);
        t.RunSeconds(0.25f);
        Assert.Equal(200f, Y(pointer), 2);
        t.RunSeconds(0.5f);
        Assert.Equal(180f, Y(pointer), 2);
        Assert.Equal(30f, ((RectTransform)pointer.transform).anchoredPosition.X);
    }

    /// <summary>
    /// The height grows to 1.15 on a screen canvas and to 1.4 with _worldUI set; the width shrinks
    /// to 0.8 in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 1.15f)]
    [InlineData(true, 1.4f)]
    public void Animating_the_pointer_pulses_its_scale_back_and_forth_by_where_it_stands(bool worldUI, float tall)
    {
        using var t = new TestHost();
        var pointer = Pointer(t, y: 200, worldUI: worldUI);
        t.RunFrames(1);
        pointer.AnimateIndicator();
        t.RunSeconds(0.5f);
        var s = pointer.transform.localScale;
        Assert.Equal(0.8f, s.X, 2);
        Assert.Equal(tall, s.Y, 2);
        Assert.Equal(1f, s.Z, 2);
        t.RunSeconds(0.5f);
        Assert.Equal(1f, pointer.transform.localScale.Y, 2);
        t.RunSeconds(0.5f);
        Assert.Equal(tall, pointer.transform.localScale.Y, 2);

        // Animating again restarts the pulse instead of adding a second one.
        int tweens = t.Host.Tweens.ActiveCount;
        // The count is compared with its earlier value, not with 1, because the bounce runs beside
        // the pulse and is counted too.
        pointer.AnimateIndicator();
        Assert.Equal(tweens, t.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_moved_pointer_bounces_around_its_new_height_from_the_next_leg_once_animated()
    {
        using var t = new TestHost();
        var pointer = Pointer(t, y: 200);
        t.RunFrames(1);
        t.RunSeconds(0.25f); // halfway up

        var rt = (RectTransform)pointer.transform;
        rt.anchoredPosition = new Vector2(30, 500);
        // AnimateIndicator reads the position again: down becomes 500 and up 500 - 20 = 480. It
        // does not cut off the leg in progress, which was started with the old ends.
        pointer.AnimateIndicator();
        Assert.Equal(500f, pointer.downValue);
        Assert.Equal(480f, pointer.upValue);

        t.RunSeconds(0.25f); // the running leg still ends at the old top
        Assert.Equal(180f, Y(pointer), 2);
        t.RunSeconds(0.5f); // the way down reads the new ends
        Assert.Equal(500f, Y(pointer), 2);
        t.RunSeconds(0.5f);
        Assert.Equal(480f, Y(pointer), 2);
    }

    [Fact]
    public void A_pointer_outside_the_ui_bobs_its_local_height_upwards()
    {
        using var t = new TestHost();
        TutorialIndicator pointer = null!;
        t.LoadScene(s =>
        {
            // A plain object without a canvas, so the local position moves instead of the anchored
            // one. Here up is the larger value: with the default settings 2 rises to 2.75, and x
            // and z stay.
            var go = s.CreateObject("Arrow");
            go.transform.localPosition = new Vector3(1, 2, 3);
            pointer = go.AddComponent<TutorialIndicator>();
        });
        t.RunFrames(1);
        Assert.Equal(2.75f, pointer.upValue);
        t.RunSeconds(0.5f);
        Assert.Equal(new Vector3(1, 2.75f, 3), pointer.transform.localPosition);
    }

    // ----- the availability marker -----

    private static GameObject Marker(TestHost t)
    {
        GameObject marker = null!;
        t.LoadScene(s =>
        {
            marker = s.CreateObject("Marker");
            marker.AddComponent<UpgradeAvailableAnimator>();
        });
        t.RunFrames(1);
        return marker;
    }

    [Fact]
    public void The_marker_pulses_at_once_and_wobbles_about_its_z_axis_from_one_second_on()
    {
        using var t = new TestHost();
        var marker = Marker(t);
        Assert.Equal(1, t.Host.Tweens.ActiveCount);
        // One frame plus 0.95 s stays short of one second, so the pulse is the single tween and
        // the rotation is untouched.
        t.RunSeconds(0.95f);
        Assert.Equal(Quaternion.Identity, marker.transform.localRotation);
        Assert.Equal(1, t.Host.Tweens.ActiveCount);

        t.RunSeconds(0.55f); // 1.5 s: top of the pulse
        Assert.Equal(1.15f, marker.transform.localScale.X, 2);
        Assert.Equal(2, t.Host.Tweens.ActiveCount);
        bool turned = false;
        // The wobble may be near its rest angle at any one reading, so the loop waits up to 120
        // frames for a visible turn. A quaternion z of 0.01 is a turn of about 1.1 degrees.
        for (int i = 0; i < 120 && !turned; i++)
        {
            t.RunFrames(1);
            var r = marker.transform.localRotation;
            turned = MathF.Abs(r.Z) > 0.01f;
            Assert.True(MathF.Abs(r.X) < 1e-4f && MathF.Abs(r.Y) < 1e-4f, "the wobble turns about z only");
        }
        Assert.True(turned);
        t.RunSeconds(1.5f); // 3 s later the wobble starts over
        Assert.Equal(2, t.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void Hiding_the_marker_rests_it_and_showing_it_again_never_stacks_animations()
    {
        using var t = new TestHost();
        var marker = Marker(t);
        t.RunSeconds(2f);
        // Three rounds would expose a leftover: showing must bring the count to exactly 1, and a
        // tween surviving a hide would make it grow. Half a second is too short for the wobble to
        // join.
        for (int i = 0; i < 3; i++)
        {
            marker.SetActive(false);
            Assert.Equal(0, t.Host.Tweens.ActiveCount);
            Assert.Equal(Vector3.One, marker.transform.localScale);
            Assert.Equal(Quaternion.Identity, marker.transform.localRotation);
            marker.SetActive(true);
            Assert.Equal(1, t.Host.Tweens.ActiveCount);
            t.RunSeconds(0.5f);
        }
        // Hidden before its first second, the wobble never comes.
        marker.SetActive(false);
        marker.SetActive(true);
        t.RunSeconds(0.5f);
        // Hidden at half a second, then another second passes, beyond the mark at which the wobble
        // would have begun. The count stays 0, so hiding also cancels the pending start.
        marker.SetActive(false);
        t.RunSeconds(1f);
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
    }
}
