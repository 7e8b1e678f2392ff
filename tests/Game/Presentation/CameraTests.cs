using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Presentation;

public class CameraTests
{
    /// <summary>A camera with its controller, follower and pan, starting in the idle set-up.</summary>
    private sealed class Rig
    {
        public readonly TestHost T;
        public Camera Cam = null!;
        public CameraController Controller = null!;
        public FollowCamera Follow = null!;
        public PanCamera Pan = null!;
        public readonly ContentCatalogue Cat;
        public BoolEvent InputEvent => Cat.Channels.EnableInputEvent;
        public VoidEvent PromptEvent => Cat.Channels.ShowInventoryPromptEvent;
        public readonly List<bool> InputReports = new();
        public int Prompts;
        public GameSettings GameSettings => Cat.GameSettings;
        public TutorialConfig Tutorial => Cat.TutorialConfig;

        public readonly CameraSettings Idle = new()
        {
            _settingName = "Idle", _camPosition = new Vector3(0, 12, -12), _camRotation = new Vector3(45, 0, 0),
            _fieldOfView = 40, _projection = CameraProjection.ORTHOGRAPHIC,
        };

        public readonly CameraSettings OrderTaking = new()
        {
            _settingName = "OrderTaking", _camPosition = new Vector3(2, 6, -6), _camRotation = new Vector3(30, 10, 0),
            _fieldOfView = 50, _projection = CameraProjection.PERSPECTIVE, _rotationWaitTime = 0.2f,
        };

        public readonly CameraSettings Arcade = new()
        {
            _settingName = "Arcade", _camPosition = new Vector3(0, 8, 5), _camRotation = new Vector3(60, 0, 0),
            _fieldOfView = 65, _projection = CameraProjection.PERSPECTIVE, _rotationWaitTime = 0.5f,
        };

        public Rig(TestHost t, GamePhase phase = GamePhase.IDLE_PHASE)
        {
            T = t;
            Cat = new ContentCatalogue(t.Host);
            LevelManager._gamePhase = phase;
            InputEvent.AddListener(b => InputReports.Add(b));
            PromptEvent.AddListener(_ => Prompts++);
            t.LoadScene(s =>
            {
                var camGo = s.CreateObject("Main Camera");
                camGo.transform.position = Idle._camPosition;
                camGo.transform.eulerAngles = Idle._camRotation;
                Cam = camGo.AddComponent<Camera>();
                Cam.fieldOfView = Idle._fieldOfView;
                Controller = PlayerContent.CameraRig(Cat, s, camGo, Cam);
                Follow = camGo.GetComponent<FollowCamera>()!;
                Pan = camGo.GetComponent<PanCamera>()!;
                // Data: the test's pan range, zoom and three views.
                Pan._minZ = -20;
                Pan._maxZ = 0;
                Controller._orthoSizeFactor = 5f;
                Controller._animSpeed = 1f;
                Controller._idlePhaseCameraSettings = Idle;
                Controller._arcadeOrderTakingCameraSettings = OrderTaking;
                Controller._arcadePhaseCameraSettings = Arcade;
                Controller._currCameraSettings = Idle;
            });
            t.RunFrames(1);
        }

        public void AssertAt(CameraSettings settings)
        {
            AssertVector(settings._camPosition, Cam.transform.position);
            AssertRotation(settings._camRotation, Cam.transform.rotation);
            Assert.Equal(settings._fieldOfView, Cam.fieldOfView, 3);
            Assert.Equal(settings._projection == CameraProjection.ORTHOGRAPHIC, Cam.orthographic);
        }
    }

    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void AssertRotation(Vector3 euler, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.FromEulerDegrees(euler), actual)) > 0.99999f, $"expected {euler}, got {MathUtil.ToEulerDegrees(actual)}");

    // ----- set-ups -----

    [Fact]
    public void Switching_to_the_arcade_view_moves_turns_and_zooms_and_following_starts_when_the_turn_ends()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        rig.Controller.CameraToArcade();
        Assert.Equal(new[] { true }, rig.InputReports);
        Assert.False(rig.Cam.orthographic); // the projection changes at once

        t.RunSeconds(1.1f);
        AssertVector(rig.Arcade._camPosition, rig.Cam.transform.position);
        Assert.Equal(65f, rig.Cam.fieldOfView, 3);
        Assert.False(rig.Follow.canFollow); // the turn waits half a second and is still under way

        t.RunSeconds(0.5f);
        rig.AssertAt(rig.Arcade);
        Assert.True(rig.Follow.canFollow);
        Assert.Same(rig.Arcade, rig.Controller.CurrentSettings);
    }

    [Fact]
    public void Switching_to_the_set_up_already_current_only_reapplies_the_projection()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        rig.Controller.CameraToArcade();
        int tweens = t.Host.Tweens.ActiveCount;
        rig.Controller.CameraToArcade();
        Assert.Equal(tweens, t.Host.Tweens.ActiveCount);
        Assert.Single(rig.InputReports);

        t.RunSeconds(2f);
        rig.Cam.orthographic = true;
        rig.Controller.CameraToArcade();
        Assert.False(rig.Cam.orthographic);
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
        Assert.Single(rig.InputReports);
    }

    [Fact]
    public void A_set_up_with_the_same_name_counts_as_the_current_one()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        rig.Controller._currCameraSettings = new CameraSettings { _settingName = "Idle", _projection = CameraProjection.PERSPECTIVE };
        t.Host.Input.ScreenSize = new Vector2(1080, 2340);
        rig.Controller.CameraToIdle();
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
        Assert.Empty(rig.InputReports);
        Assert.False(rig.Cam.orthographic); // the projection of the set-up held as current
    }

    [Theory]
    [InlineData(1080, 2340, 5, 10.8333)]
    [InlineData(540, 960, 5, 8.8889)]
    [InlineData(1920, 1080, 8, 4.5)]
    public void Orthographic_size_is_the_screen_aspect_times_the_factor(float w, float h, float factor, float size)
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        t.Host.Input.ScreenSize = new Vector2(w, h);
        rig.Controller._orthoSizeFactor = factor;
        rig.Controller.SetCameraProjection();
        Assert.True(rig.Cam.orthographic);
        Assert.Equal(size, rig.Cam.orthographicSize, 3);
    }

    [Fact]
    public void The_idle_view_switches_input_and_following_off_and_the_order_taking_view_leaves_following_alone()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        rig.Controller.CameraToArcade();
        t.RunSeconds(2f);
        Assert.True(rig.Follow.canFollow);

        rig.Controller.CameraToArcadeOrderTaking();
        Assert.True(rig.Follow.canFollow);
        t.RunSeconds(1.5f);
        rig.AssertAt(rig.OrderTaking);
        Assert.True(rig.Follow.canFollow);

        rig.Controller.CameraToIdle();
        Assert.False(rig.Follow.canFollow);
        Assert.True(rig.Cam.orthographic);
        t.RunSeconds(1.5f);
        AssertVector(rig.Idle._camPosition, rig.Cam.transform.position);
        AssertRotation(rig.Idle._camRotation, rig.Cam.transform.rotation);
        Assert.False(rig.Follow.canFollow);
        Assert.Equal(new[] { true, false, false }, rig.InputReports);
    }

    [Fact]
    public void A_new_switch_stops_the_previous_one_so_its_late_turn_does_not_land()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        rig.Controller.CameraToArcade(); // turns after 0.5 s
        t.RunSeconds(0.1f);
        rig.Controller.CameraToArcadeOrderTaking(); // turns after 0.2 s
        t.RunSeconds(2f);
        rig.AssertAt(rig.OrderTaking);
        Assert.False(rig.Follow.canFollow);
    }

    [Fact]
    public void Arriving_in_the_arcade_view_shows_the_inventory_prompt_once_in_the_tutorial()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        rig.GameSettings._tutorialOn = true;
        rig.Controller.CameraToArcade();
        t.RunSeconds(2f);
        Assert.Equal(1, rig.Prompts);
        Assert.True(rig.Tutorial._inventoryPromptShown);
        Assert.Equal(1, t.Host.Settings.GetInt("InventoryPromptShown", 0));

        rig.Controller.CameraToIdle();
        t.RunSeconds(2f);
        rig.Controller.CameraToArcade();
        t.RunSeconds(2f);
        Assert.Equal(1, rig.Prompts);
    }

    [Fact]
    public void Outside_the_tutorial_no_prompt_is_shown_and_other_views_never_show_it()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        rig.Controller.CameraToArcade();
        t.RunSeconds(2f);
        Assert.Equal(0, rig.Prompts);
        Assert.False(rig.Tutorial._inventoryPromptShown);

        rig.GameSettings._tutorialOn = true;
        rig.Controller.CameraToArcadeOrderTaking();
        t.RunSeconds(2f);
        Assert.Equal(0, rig.Prompts);
    }

    // ----- following -----

    [Fact]
    public void In_the_arcade_phase_the_camera_closes_on_the_point_behind_and_above_the_player_without_passing_it()
    {
        using var t = new TestHost();
        var rig = new Rig(t, GamePhase.ARCADE_PHASE);
        var player = t.Host.CreateObject("Player").transform;
        player.position = new Vector3(3, 0, 4);
        rig.Follow.AssignPlayer(player);
        Assert.False(rig.Follow.canFollow);
        rig.Follow.FollowPlayer(true);

        var target = new Vector3(3, 8, -1);
        var start = rig.Cam.transform.position;
        t.RunFrames(1);
        var after = rig.Cam.transform.position;
        float gapBefore = Vector3.Distance(start, target), gapAfter = Vector3.Distance(after, target);
        Assert.True(gapAfter < gapBefore * 0.15f && gapAfter > 0f, $"eased most of the way in one frame: {gapBefore} -> {gapAfter}");

        t.RunFrames(10);
        AssertVector(target, rig.Cam.transform.position);

        // It keeps up with a walking player.
        for (int i = 0; i < 60; i++)
        {
            player.position += new Vector3(4f / 60f, 0, 0);
            t.RunFrames(1);
        }
        AssertVector(player.position + new Vector3(0, 8, -5), rig.Cam.transform.position, 0.05f);
    }

    [Fact]
    public void Following_does_nothing_outside_the_arcade_phase_or_when_switched_off()
    {
        using var t = new TestHost();
        var rig = new Rig(t, GamePhase.IDLE_PHASE);
        var player = t.Host.CreateObject("Player").transform;
        player.position = new Vector3(3, 0, 4);
        rig.Follow.AssignPlayer(player);
        rig.Follow.canFollow = true;
        var start = rig.Cam.transform.position;
        t.RunFrames(10);
        Assert.Equal(start, rig.Cam.transform.position);

        LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
        rig.Follow.FollowPlayer(false);
        t.RunFrames(10);
        Assert.Equal(start, rig.Cam.transform.position);
    }

    [Fact]
    public void Smoothing_settles_on_the_target_in_about_its_time_without_overshoot()
    {
        var velocity = Vector3.Zero;
        var p = Vector3.Zero;
        var target = new Vector3(10, 0, 0);
        float max = 0f;
        for (int i = 0; i < 60; i++)
        {
            p = FollowCamera.SmoothDamp(p, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            max = MathF.Max(max, p.X);
            if (i == 17) Assert.InRange(p.X, 5.5f, 6.5f); // 0.3 s in: 1 - 3 / e^2 of the way
        }
        Assert.True(max <= 10f);
        Assert.InRange(p.X, 9.8f, 10f);
    }

    // ----- panning -----

    [Theory]
    [InlineData(-5f, 0.001f, -4.999f)]
    [InlineData(-5f, 100f, -5f + 0.3f / 60f)]
    [InlineData(-0.001f, 100f, 0f)]
    [InlineData(-19.999f, -100f, -20f)]
    public void MoveCamera_pulls_z_at_a_capped_speed_within_the_limits_and_never_touches_x_or_y(float z, float deltaZ, float expected)
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        var cam = rig.Cam.transform;
        cam.position = new Vector3(1.5f, 12f, z);
        rig.Pan._smoothTime = 0.3f;
        rig.Pan._panSpeed = 1f;
        rig.Pan.MoveCamera(new Vector3(7, 9, deltaZ));
        Assert.Equal(1.5f, cam.position.X);
        Assert.Equal(12f, cam.position.Y);
        Assert.Equal(expected, cam.position.Z, 4);
    }

    [Fact]
    public void A_long_drag_stops_at_the_limit_and_a_zero_drag_does_nothing()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        var cam = rig.Cam.transform;
        cam.position = new Vector3(0, 12, -1);
        rig.Pan._smoothTime = 3f;
        for (int i = 0; i < 120; i++) rig.Pan.MoveCamera(new Vector3(0, 0, 50));
        Assert.Equal(0f, cam.position.Z);

        cam.position = new Vector3(2, 12, -3);
        rig.Pan.MoveCamera(new Vector3(0, 0, 1e-6f));
        Assert.Equal(new Vector3(2, 12, -3), cam.position);
    }

    [Fact]
    public void Limits_set_the_wrong_way_round_still_bound_the_pan()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        rig.Pan._minZ = 0;
        rig.Pan._maxZ = -20;
        rig.Cam.transform.position = new Vector3(0, 12, -0.001f);
        rig.Pan.MoveCamera(new Vector3(0, 0, 10));
        Assert.Equal(0f, rig.Cam.transform.position.Z);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Panning_is_allowed_from_the_start_once_the_restaurant_is_open(int open, bool canDrag)
    {
        using var t = new TestHost();
        t.Host.Settings.SetInt("RestaurantOpen", open);
        var rig = new Rig(t);
        Assert.Equal(canDrag, rig.Pan.CanDrag);
    }

    [Fact]
    public void Pan_switches_follow_the_phase_and_the_shop_and_opening_screens()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        var pan = rig.Pan;
        pan.IdleLevelStart();
        Assert.True(pan.CanDrag);
        pan.KitchenUpgradesEnabled(true);
        Assert.False(pan.CanDrag);
        pan.KitchenUpgradesEnabled(false);
        Assert.True(pan.CanDrag);
        pan.EnableOpenRestaurantUI(true);
        Assert.False(pan.CanDrag);
        pan.EnableOpenRestaurantUI(false);
        Assert.True(pan.CanDrag);

        pan._firstTouch = new Vector3(1, 2, 3);
        pan._lastTouch = new Vector3(4, 5, 6);
        pan.ArcadeLevelStart();
        Assert.False(pan.CanDrag);
        Assert.Equal(Vector3.Zero, pan._firstTouch);
        Assert.Equal(Vector3.Zero, pan._lastTouch);
        pan.CameraToIdle();
        Assert.True(pan.CanDrag);
    }

    /// <summary>The idle view: orthographic, size 5 on a 540 x 960 screen (96 pixels a unit), tilted down 45 degrees.</summary>
    private static Rig PanRig(TestHost t)
    {
        var rig = new Rig(t);
        rig.Cam.orthographic = true;
        rig.Cam.orthographicSize = 5f;
        rig.Cam.transform.position = new Vector3(0, 12, -10);
        rig.Pan._smoothTime = 5f;
        rig.Pan._panSpeed = 1f;
        rig.Pan.IdleLevelStart();
        return rig;
    }

    private static void Frame(TestHost t, Vector2 pointer, bool held)
    {
        t.Host.Input.Feed(pointer, held);
        t.Host.Step(GameHost.DefaultDelta);
    }

    [Fact]
    public void Dragging_pulls_the_camera_along_z_until_the_ground_under_the_finger_is_back_where_it_was()
    {
        using var t = new TestHost();
        var rig = PanRig(t);
        var cam = rig.Cam.transform;
        var from = new Vector2(270, 480);
        Frame(t, from, true);
        Assert.Equal(-10f, cam.position.Z, 4);

        // 96 pixels up the screen is one unit along the camera's up, whose z part is sin 45.
        var to = from + new Vector2(0, -96);
        for (int i = 0; i < 60; i++) Frame(t, to, true);
        Assert.Equal(-10f - MathF.Sqrt(0.5f), cam.position.Z, 2);
        Assert.Equal(0f, cam.position.X, 4);
        Assert.Equal(12f, cam.position.Y, 4);

        Frame(t, to, false);
        float released = cam.position.Z;
        for (int i = 0; i < 30; i++) Frame(t, to, false);
        Assert.Equal(released, cam.position.Z);
        Assert.Equal(Vector3.Zero, rig.Pan._firstTouch);
    }

    [Fact]
    public void Without_permission_a_drag_does_not_pan()
    {
        using var t = new TestHost();
        var rig = PanRig(t);
        rig.Pan.ArcadeLevelStart();
        var cam = rig.Cam.transform;
        Frame(t, new Vector2(270, 480), true);
        for (int i = 0; i < 30; i++) Frame(t, new Vector2(270, 300), true);
        Assert.Equal(-10f, cam.position.Z);
    }

    // ----- drag surface -----

    private sealed class Surface
    {
        public CameraTouchInputUI Input = null!;
        public Image Image = null!;
        public Camera Cam = null!;
        public readonly Vector3Event Channel = new();
        public readonly List<Vector3> Offsets = new();

        public Surface(TestHost t, GamePhase phase)
        {
            LevelManager._gamePhase = phase;
            Channel.AddListener(v => Offsets.Add(v));
            t.LoadScene(s =>
            {
                var camGo = s.CreateObject("Main Camera");
                camGo.transform.position = new Vector3(0, 0, -10);
                Cam = camGo.AddComponent<Camera>();
                Cam.orthographic = true;
                Cam.orthographicSize = 5f;
                var canvas = s.CreateUIObject("Canvas");
                canvas.AddComponent<Canvas>();
                var go = s.CreateUIObject("CameraInput", canvas.transform);
                ((RectTransform)go.transform).Stretch();
                Image = go.AddComponent<Image>();
                Image.enabled = false;
                Input = go.AddComponent<CameraTouchInputUI>();
                Input.CameraInputEvent = Channel;
                Input._inputImage = Image;
            });
            t.RunFrames(1);
        }
    }

    [Fact]
    public void In_the_idle_phase_a_drag_raises_the_world_offset_from_where_it_began()
    {
        using var t = new TestHost();
        var surface = new Surface(t, GamePhase.IDLE_PHASE);
        Assert.True(surface.Image.enabled);

        Frame(t, new Vector2(270, 480), true);
        Frame(t, new Vector2(290, 480), true); // the drag begins here
        Frame(t, new Vector2(386, 480), true);
        AssertVector(new Vector3(1, 0, 0), surface.Offsets[^1]);
        Frame(t, new Vector2(386, 384), true);
        AssertVector(new Vector3(1, 1, 0), surface.Offsets[^1]);
        Frame(t, new Vector2(386, 384), false);
        Assert.Equal(Vector3.Zero, surface.Input._startPos);
    }

    [Fact]
    public void Outside_the_idle_phase_drags_raise_nothing_and_the_arcade_start_switches_the_surface_off()
    {
        using var t = new TestHost();
        var surface = new Surface(t, GamePhase.ARCADE_PHASE);
        Frame(t, new Vector2(270, 480), true);
        Frame(t, new Vector2(290, 480), true);
        Frame(t, new Vector2(386, 480), true);
        Frame(t, new Vector2(386, 480), false);
        Assert.Empty(surface.Offsets);

        surface.Input.ArcadeLevelStart();
        Assert.False(surface.Image.enabled);
    }
}
