/*
 * Covers small interface helpers: settings switches, the settings panel, canvas scaling, a
 * button's click flash, camera-facing labels and a region that activates order cards. The tests
 * build a scene in a host, let at least one frame run so that components can start, then act and
 * read back visible state or recorded events. Setup that components read on starting, such as a
 * stored setting, has to come before that first frame. The switch tests share a fixture that logs
 * the raised events in order.
 */
using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Presentation;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Presentation;

public class ToggleSwitchTests
{
    /// <summary>
    /// Builds one switch on a canvas and appends the events it raises to Raised, so a test can
    /// compare contents and order. One frame runs in the constructor, so by the time a test gets
    /// the fixture the switch has already reported its starting state.
    /// </summary>
    private sealed class Fixture
    {
        public readonly StringEvent PlaySFX = new() { name = "PlaySFX" };
        public readonly VoidEvent VibratePop = new() { name = "VibratePop" };
        public readonly BoolEvent Function = new() { name = "ChangeFunctionality" };
        public readonly List<string> Raised = new();
        public ToggleSwitchHandler Switch = null!;
        /// <summary>
        /// Knob position as built, read before any frame can move it. It is the "on" end; the "off"
        /// end is its negation, so a knob built at (12, 0) would sit at (-12, 0) when off.
        /// </summary>
        public Vector2 OnPosition;

        public Fixture(TestHost t, bool withFunction = true, Action<TestHost>? before = null)
        {
            PlaySFX.AddListener(s => Raised.Add("SFX:" + s));
            VibratePop.AddListener(_ => Raised.Add("Vibrate"));
            Function.AddListener(v => Raised.Add("Function:" + v));
            // Runs ahead of LoadScene because the switch takes its starting state from the store;
            // a value written after the first frame would come too late for that.
            before?.Invoke(t);
            t.LoadScene(s =>
            {
                var canvas = UiKit.ScreenCanvas(s, "Canvas", 0).gameObject;
                Switch = SettingsPanelBuilder.Switch(canvas, "Switch", "EnableThing", Place.Center(SettingsPanelBuilder.SwitchSize.X, SettingsPanelBuilder.SwitchSize.Y),
                    PlaySFX, VibratePop, withFunction ? Function : null);
                OnPosition = Switch.checkMark!.anchoredPosition;
            });
            t.RunFrames(1);
        }

        public Toggle Toggle => Switch.Toggle!;
        public Vector2 Knob => Switch.checkMark!.anchoredPosition;
        public Sprite? Background => Switch.toggleBG!.sprite;
    }

    [Fact]
    public void A_switch_without_a_stored_state_starts_on_with_a_click_and_a_vibration()
    {
        using var t = new TestHost();
        var f = new Fixture(t);

        Assert.True(f.Toggle.isOn);
        Assert.Equal(f.OnPosition, f.Knob);
        Assert.Same(SettingsPanelBuilder.SwitchOnSprite, f.Background);
        // Containment checks leave the number and order of the starting events open; what is
        // pinned is that a switch with no stored value does not report False.
        Assert.Contains("SFX:ButtonClicked", f.Raised);
        Assert.Contains("Vibrate", f.Raised);
        Assert.Contains("Function:True", f.Raised);
        Assert.DoesNotContain("Function:False", f.Raised);
    }

    [Fact]
    public void A_switch_stored_off_starts_off_with_its_knob_mirrored()
    {
        using var t = new TestHost();
        var f = new Fixture(t, before: h => h.Host.Settings.SetInt("EnableThing", 0));

        Assert.False(f.Toggle.isOn);
        Assert.Equal(-f.OnPosition, f.Knob);
        Assert.Same(SettingsPanelBuilder.SwitchOffSprite, f.Background);
        Assert.Equal(new[] { "SFX:ButtonClicked", "Vibrate", "Function:False" }, f.Raised);
    }

    [Fact]
    public void Flipping_the_toggle_moves_the_knob_and_passes_the_state_on_without_writing_the_store()
    {
        using var t = new TestHost();
        var f = new Fixture(t);
        // Drops the events of the start, so the exact list below holds just those of the flip.
        f.Raised.Clear();

        f.Toggle.isOn = false;
        Assert.Equal(-f.OnPosition, f.Knob);
        Assert.Same(SettingsPanelBuilder.SwitchOffSprite, f.Background);
        Assert.Equal(new[] { "SFX:ButtonClicked", "Vibrate", "Function:False" }, f.Raised);

        f.Toggle.isOn = true;
        Assert.Equal(f.OnPosition, f.Knob);
        // Neither the start nor the two flips created the key: the switch reads the store and
        // reports changes, but saving them is not its job.
        Assert.False(t.Host.Settings.HasKey("EnableThing"));
    }

    [Fact]
    public void A_switch_without_a_function_still_moves_and_changes_its_look()
    {
        using var t = new TestHost();
        var f = new Fixture(t, withFunction: false);

        f.Toggle.isOn = false;

        Assert.Equal(-f.OnPosition, f.Knob);
        Assert.Same(SettingsPanelBuilder.SwitchOffSprite, f.Background);
        Assert.DoesNotContain(f.Raised, r => r.StartsWith("Function"));
        Assert.Contains("Vibrate", f.Raised);
    }

    [Fact]
    public void A_destroyed_switch_no_longer_follows_its_toggle()
    {
        using var t = new TestHost();
        var f = new Fixture(t);
        // Destroys the handler and leaves the toggle itself, so the toggle can still be flipped
        // below. The frame gives the destruction time to take effect; a handler that kept its
        // subscription would add entries to Raised.
        t.Host.Destroy(f.Switch);
        t.RunFrames(1);
        f.Raised.Clear();

        f.Toggle.isOn = false;

        Assert.Empty(f.Raised);
    }
}

public class SettingsPanelTests
{
    private static void Tap(GameHost host, Vector2 p)
    {
        // Press and release go in separate steps, so the host sees the pointer down in one frame
        // and up in the next, at the same point. Fed back to back they would leave no frame in
        // which the pointer is down.
        host.Input.Feed(p, true);
        host.Step(GameHost.DefaultDelta);
        host.Input.Feed(p, false);
        host.Step(GameHost.DefaultDelta);
    }

    private static Vector2 CentreOf(Component c) => c.GetRectTransform()!.GetScreenRect().Center;

    [Fact]
    public void The_gear_opens_the_panel_and_the_music_switch_silences_the_music_and_stores_it()
    {
        SettingsPanel panel = null!;
        var vibration = new List<bool>();
        using var rig = new SoundRig(alsoBuild: (s, r) => panel = ScreensContent.Settings(r.Cat, s.CreateObject("HUD")));
        rig.Cat.Channels.VibrationChangedEvent.AddListener(vibration.Add);
        var host = rig.Host;
        host.RunFrames(1);
        Assert.False(panel.Panel.activeSelf);

        Tap(host, CentreOf(panel.GearButton));
        Assert.True(panel.Panel.activeSelf);
        // The switches live in a panel that was inactive until the tap, so they get a frame to
        // start before their state is read.
        host.RunFrames(1);
        Assert.True(panel.MusicSwitch.Toggle!.isOn);

        Tap(host, CentreOf(panel.MusicSwitch));

        Assert.False(panel.MusicSwitch.Toggle!.isOn);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, host.Settings.GetInt(StoreKeys.ENABLE_MUSIC, -1));
        // Off means volume 0 on a track that keeps playing, not a stopped track.
        Assert.Equal(0f, rig.Audio.Last("BackgroundScore").Volume);
        Assert.True(rig.Audio.Last("BackgroundScore").Playing);
        Assert.NotEmpty(rig.Audio.Of("ButtonClicked"));

        Tap(host, CentreOf(panel.VibrationSwitch));
        Assert.False(vibration[^1]);

        Tap(host, CentreOf(panel.CloseButton));
        Assert.False(panel.Panel.activeSelf);
    }

    [Fact]
    public void Switches_opened_after_a_restart_show_the_stored_states()
    {
        SettingsPanel panel = null!;
        // Writing 0 before the rig starts puts the store in the state an earlier session would
        // have left. The test leaves the other two keys alone, and their switches come up on.
        using var rig = new SoundRig(
            beforeStart: h => h.Settings.SetInt(StoreKeys.ENABLE_SOUND_EFFECTS, 0),
            alsoBuild: (s, r) => panel = ScreensContent.Settings(r.Cat, s.CreateObject("HUD")));

        panel.GearButton.Press();
        rig.Host.RunFrames(1);

        Assert.True(panel.MusicSwitch.Toggle!.isOn);
        Assert.False(panel.SoundSwitch.Toggle!.isOn);
        Assert.True(panel.VibrationSwitch.Toggle!.isOn);
        Assert.Equal(0, rig.Host.Settings.GetInt(StoreKeys.ENABLE_SOUND_EFFECTS, -1));
    }
}

public class UiHelperTests
{
    /// <summary>
    /// Height divided by width decides: 1920 / 1080 = 1.778 gives 0 (match width), 1900 / 1080 =
    /// 1.759 gives 1 (match height). The first row shows that exactly 16:9 already counts as tall.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]   // 16:9 portrait, 1.78
    [InlineData(1080, 2340, 0f)]   // taller phones
    [InlineData(1080, 1900, 1f)]   // 1.76, a little wider than 16:9
    [InlineData(1536, 2048, 1f)]   // tablets, 1.33
    [InlineData(1920, 1080, 1f)]   // landscape
    public void The_canvas_matches_width_on_screens_taller_than_16_by_9_and_height_otherwise(int width, int height, float match)
    {
        using var t = new TestHost();
        t.Host.Input.ScreenSize = new Vector2(width, height);
        CanvasScaler scaler = null!;
        t.LoadScene(s =>
        {
            var canvas = UiKit.ScreenCanvas(s, "Canvas", 0).gameObject;
            scaler = canvas.GetComponent<CanvasScaler>()!;
            canvas.AddComponent<CanvasPixelScaler>();
        });
        t.RunFrames(1);

        Assert.Equal(match, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void A_pressed_button_flashes_its_clicked_image_for_a_tenth_of_a_second()
    {
        using var t = new TestHost();
        var up = new Sprite("up", SpriteShape.RoundedRect, Color.White);
        var down = new Sprite("down", SpriteShape.RoundedRect, Color.Black);
        ButtonAnimator animator = null!;
        Image image = null!;
        t.LoadScene(s =>
        {
            var canvas = UiKit.ScreenCanvas(s, "Canvas", 0).gameObject;
            var button = canvas.Button("Button", Place.TopLeft(0, 0, 80, 80), Color.White);
            image = (Image)button.targetGraphic!;
            image.sprite = up;
            animator = button.gameObject.AddComponent<ButtonAnimator>();
            animator._buttonImage = image;
            animator._originalIcon = up;
            animator._clickedIcon = down;
        });
        t.RunFrames(1);

        // The image changes inside the call, with no frame needed. The sixth frame then restores
        // it: at 60 frames a second, six frames are the tenth of a second.
        animator.ButtonClicked();
        Assert.Same(down, image.sprite);
        t.RunFrames(5);
        Assert.Same(down, image.sprite);
        t.RunFrames(1);
        Assert.Same(up, image.sprite);
    }

    [Theory]
    [InlineData(LookAtCamera.Mode.LookAt)]
    [InlineData(LookAtCamera.Mode.LookAtInverted)]
    [InlineData(LookAtCamera.Mode.CameraForward)]
    [InlineData(LookAtCamera.Mode.CameraForwardInverted)]
    public void A_billboard_turns_by_its_mode_after_the_camera_moved(LookAtCamera.Mode mode)
    {
        using var t = new TestHost();
        Transform cam = null!, label = null!;
        t.LoadScene(s =>
        {
            cam = s.CreateObject("Camera").transform;
            cam.gameObject.AddComponent<Camera>();
            cam.position = new Vector3(0, 10, -10);
            cam.LookAt(Vector3.Zero);
            label = s.CreateObject("Label").transform;
            label.position = new Vector3(2, 0, 3);
            label.gameObject.AddComponent<LookAtCamera>().mode = mode;
        });
        t.RunFrames(1);
        // The camera moves during the frame; the billboard follows in the same frame.
        cam.position = new Vector3(-6, 8, -4);
        cam.LookAt(Vector3.Zero);
        t.RunFrames(1);

        // For this camera and label the difference is (-6, 8, -4) - (2, 0, 3) = (-8, 8, -7) with
        // length 13.30, so LookAt expects about (-0.60, 0.60, -0.53). The camera's own forward
        // points at the origin, about (0.56, -0.74, 0.37), so the four modes expect clearly
        // different directions.
        var toCamera = Vector3.Normalize(cam.position - label.position);
        var expected = mode switch
        {
            LookAtCamera.Mode.LookAt => toCamera,
            LookAtCamera.Mode.LookAtInverted => -toCamera,
            LookAtCamera.Mode.CameraForward => cam.forward,
            _ => -cam.forward,
        };
        Assert.True(Vector3.Distance(expected, label.forward) < 1e-4f, $"forward {label.forward}, expected {expected}");
    }
}

public class OrderCardRegionTests
{
    /// <summary>
    /// Records the calls made through IOrderCard. It is a component on the card's own object, next
    /// to the collider, which is where the region has to find it.
    /// </summary>
    public sealed class FakeCard : Component, IOrderCard
    {
        public readonly List<string> Calls = new();
        public void Activate() => Calls.Add("Activate");
        public void Deactivate() => Calls.Add("Deactivate");
    }

    [Theory]
    [InlineData(ActiveStatus.Active, "Activate")]
    [InlineData(ActiveStatus.Deactive, "Deactivate")]
    public void A_card_sliding_into_the_region_is_activated_or_deactivated_and_other_volumes_are_ignored(ActiveStatus status, string expected)
    {
        using var t = new TestHost();
        FakeCard card = null!;
        GameObject stranger = null!;
        t.LoadScene(s =>
        {
            var region = s.CreateObject("Region");
            region.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.1f);
            region.AddComponent<ChangeUIActiveStateOnTouch>().resultingActiveState = status;
            var cardGo = s.CreateObject("Card");
            // The region spans x -1 to 1 and the card 4.5 to 5.5, so the first frames bring no
            // contact and the call list must stay empty.
            cardGo.transform.position = new Vector3(5, 0, 0);
            cardGo.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.1f);
            card = cardGo.AddComponent<FakeCard>();
            stranger = s.CreateObject("Stranger");
            stranger.transform.position = new Vector3(-5, 0, 0);
            stranger.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.1f);
        });
        t.RunFrames(2);
        Assert.Empty(card.Calls);

        card.transform.position = Vector3.Zero;
        // The stranger now covers x 0 to 1, inside the region as well, but carries no IOrderCard,
        // so it must be passed over without an error.
        stranger.transform.position = new Vector3(0.5f, 0, 0);
        t.RunFrames(3);

        // One entry after three frames of contact: the call comes on entering, not in each frame
        // of the overlap.
        Assert.Equal(new[] { expected }, card.Calls);
    }
}
