/*
 * Checks the camera in three roles: switching between named views, following the player in the
 * arcade phase, and being panned along z by drags in the lobby. Rig builds the whole camera with
 * short, known settings and records the input and prompt events; Lobby builds only the pan and its
 * touch surface at the real layout and feeds pointer samples frame by frame. Both write the static
 * game phase before they load their scene, since following depends on it. View changes run as
 * tweens, so the tests step time to points before and after the expected end of a move or a turn.
 */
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
        /// <summary>
        /// Collects each value raised on the input channel, in order, so a test can tell how many
        /// view switches really took place and not just how the last one ended.
        /// </summary>
        public readonly List<bool> InputReports = new();
        public int Prompts;
        public GameSettings GameSettings => Cat.GameSettings;
        public TutorialConfig Tutorial => Cat.TutorialConfig;

        /// <summary>
        /// Leaves the rotation wait at its default, unlike the other two views, which name theirs.
        /// </summary>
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

        /// <summary>
        /// The phase and both listeners are in place before the scene loads, so whatever the camera
        /// raises while it starts up is recorded too.
        /// </summary>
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
                // Adds the follower and the pan to the camera object as well, which is why they
                // can be fetched from it right afterwards.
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
                // With Idle held as current, a call to CameraToIdle does nothing but set the
                // projection until a test has switched to another view.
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

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit of
    /// 0.99999 lets through a difference of about half a degree.
    /// </summary>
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

        // The move and the zoom are over by now, while the turn began only after its 0.5 s wait.
        // The next half second takes the clock to 1.6 s, past the end of the turn, and only then
        // may following begin: a follower moving the camera earlier would work against the switch.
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
        // The second call must neither add a tween nor raise another input report, so both counts
        // are compared with those left by the first.
        int tweens = t.Host.Tweens.ActiveCount;
        rig.Controller.CameraToArcade();
        Assert.Equal(tweens, t.Host.Tweens.ActiveCount);
        Assert.Single(rig.InputReports);

        t.RunSeconds(2f);
        // Upset by hand, so the next call has something to put right. The projection is reapplied
        // even though the view counts as current, and no tween is started for it.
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
        // A separate object that shares only its name with the rig's Idle view. The switch
        // compares names and so starts nothing, and the perspective projection of this object
        // stays in force.
        rig.Controller._currCameraSettings = new CameraSettings { _settingName = "Idle", _projection = CameraProjection.PERSPECTIVE };
        t.Host.Input.ScreenSize = new Vector2(1080, 2340);
        rig.Controller.CameraToIdle();
        Assert.Equal(0, t.Host.Tweens.ActiveCount);
        Assert.Empty(rig.InputReports);
        Assert.False(rig.Cam.orthographic); // the projection of the set-up held as current
    }

    /// <summary>
    /// The size is the larger of height / width and the framed aspect, times the factor. 2340 /
    /// 1080 = 2.1667, times 5 gives 10.8333, with or without the framed 1.7778. In landscape 1080 /
    /// 1920 = 0.5625, times 8 gives 4.5 when nothing is framed, but 1.7778 times 8 = 14.2222 when
    /// it is. A framed aspect of 0 never wins.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 5, 0, 10.8333)]
    [InlineData(540, 960, 5, 0, 8.8889)]
    [InlineData(1920, 1080, 8, 0, 4.5)]
    // Framed for a 540 x 960 screen: a taller one keeps the width, a wider one (landscape) the framed height.
    [InlineData(1080, 2340, 5, 960f / 540f, 10.8333)]
    [InlineData(1920, 1080, 8, 960f / 540f, 14.2222)]
    public void Orthographic_size_is_the_screen_aspect_times_the_factor(float w, float h, float factor, float framed, float size)
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        t.Host.Input.ScreenSize = new Vector2(w, h);
        rig.Controller._orthoSizeFactor = factor;
        rig.Controller._framedAspect = framed;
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
        // The phase is still idle, so the follower does not move the camera even with canFollow
        // set; that is what lets the order-taking view land exactly.
        Assert.True(rig.Follow.canFollow);

        rig.Controller.CameraToIdle();
        // Off at once, without waiting for the move to end, and checked again afterwards in case
        // the end of the turn switches it back on.
        Assert.False(rig.Follow.canFollow);
        Assert.True(rig.Cam.orthographic);
        t.RunSeconds(1.5f);
        AssertVector(rig.Idle._camPosition, rig.Cam.transform.position);
        AssertRotation(rig.Idle._camRotation, rig.Cam.transform.rotation);
        Assert.False(rig.Follow.canFollow);
        // One report per switch: arcade true, order taking false, idle false.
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
        // Following starts at the end of the arcade turn. That turn was stopped at 0.1 s, before
        // its 0.5 s wait was over, so its ending must never be reached.
        Assert.False(rig.Follow.canFollow);
    }

    [Fact]
    public void Arriving_in_the_arcade_view_shows_the_inventory_prompt_once_in_the_tutorial()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        // Set before the switch, as the prompt is decided when the camera arrives in the arcade
        // view.
        rig.GameSettings._tutorialOn = true;
        rig.Controller.CameraToArcade();
        t.RunSeconds(2f);
        Assert.Equal(1, rig.Prompts);
        Assert.True(rig.Tutorial._inventoryPromptShown);
        // The flag is written to the saved settings as well as to the tutorial data.
        Assert.Equal(1, t.Host.Settings.GetInt("InventoryPromptShown", 0));

        // Leaves the arcade view first, because switching to the view already current would start
        // nothing and the second arrival would prove nothing.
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
        // The tutorial is on and the prompt has not been shown yet, so only the choice of view can
        // be holding it back.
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
        // Naming the player does not start the following by itself; FollowPlayer does.
        Assert.False(rig.Follow.canFollow);
        rig.Follow.FollowPlayer(true);
        rig.Follow.keepInBox = false;

        // The player at (3, 0, 4) plus the offset (0, 8, -5).
        var target = new Vector3(3, 8, -1);
        var start = rig.Cam.transform.position;
        t.RunFrames(1);
        var after = rig.Cam.transform.position;
        float gapBefore = Vector3.Distance(start, target), gapAfter = Vector3.Distance(after, target);
        // From (0, 12, -12) the gap is about 12.1, so less than about 1.8 may be left after one
        // frame. It must also stay above zero, which rules out a plain jump to the target.
        Assert.True(gapAfter < gapBefore * 0.15f && gapAfter > 0f, $"eased most of the way in one frame: {gapBefore} -> {gapAfter}");

        t.RunFrames(10);
        AssertVector(target, rig.Cam.transform.position);

        // It keeps up with a walking player.
        for (int i = 0; i < 60; i++)
        {
            player.position += new Vector3(4f / 60f, 0, 0);
            t.RunFrames(1);
        }
        // The player covered 4 units in 60 even steps. The wider tolerance allows for the small
        // lag of an eased camera behind a moving target.
        AssertVector(player.position + new Vector3(0, 8, -5), rig.Cam.transform.position, 0.05f);
    }

    [Fact]
    public void Following_keeps_the_camera_in_its_box_a_box_of_one_point_holds_it_still()
    {
        using var t = new TestHost();
        var rig = new Rig(t, GamePhase.ARCADE_PHASE);
        var player = t.Host.CreateObject("Player").transform;
        player.position = new Vector3(3, 0, 4);
        rig.Follow.AssignPlayer(player);
        rig.Follow.FollowPlayer(true);
        rig.Follow.keepInBox = true;
        rig.Follow.boxMin = new Vector3(-1, 0, -10);
        rig.Follow.boxMax = new Vector3(1, 20, -2);
        t.RunFrames(20);
        // The free target (3, 8, -1) is cut to the box: x from 3 to 1, z from -1 to -2, while y =
        // 8 already lies inside.
        AssertVector(new Vector3(1, 8, -2), rig.Cam.transform.position);

        var still = new Vector3(0, 21, -8);
        // With both corners equal, each axis has one permitted value. The camera has to travel to
        // that point first and then stay, whatever the player does.
        rig.Follow.boxMin = rig.Follow.boxMax = still;
        for (int i = 0; i < 60; i++)
        {
            player.position += new Vector3(-4f / 60f, 0, 2f / 60f);
            t.RunFrames(1);
        }
        AssertVector(still, rig.Cam.transform.position);
    }

    [Fact]
    public void Following_does_nothing_outside_the_arcade_phase_or_when_switched_off()
    {
        using var t = new TestHost();
        var rig = new Rig(t, GamePhase.IDLE_PHASE);
        var player = t.Host.CreateObject("Player").transform;
        player.position = new Vector3(3, 0, 4);
        rig.Follow.AssignPlayer(player);
        // Set directly, so that the idle phase is the only thing left to stop the camera. The
        // second half turns this round: the phase is right and the switch is off.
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
        // Carried from step to step by reference and zero at the start; resetting it between steps
        // would lose the built-up speed.
        var velocity = Vector3.Zero;
        var p = Vector3.Zero;
        var target = new Vector3(10, 0, 0);
        float max = 0f;
        for (int i = 0; i < 60; i++)
        {
            p = FollowCamera.SmoothDamp(p, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            max = MathF.Max(max, p.X);
            // Step 17 is the eighteenth, and 18 / 60 = 0.3 s. 1 - 3 / e^2 is about 0.594, so p.X
            // should be near 5.94 of the 10 units.
            if (i == 17) Assert.InRange(p.X, 5.5f, 6.5f); // 0.3 s in: 1 - 3 / e^2 of the way
        }
        Assert.True(max <= 10f);
        // After a full second, more than three smoothing times, under 2% of the way may remain.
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
        // One call may move z by at most 0.3 / 60 = 0.005 here. From -5 a pull of 0.001 is taken
        // whole, while one of 100 gives -4.995. From -0.001 and -19.999 the capped step would
        // cross a limit, so z stops at 0 and at -20. The 7 and the 9 must have no effect.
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
        // Compared exactly: the pan has to end on the limit itself, neither just short of it nor
        // beyond.
        Assert.Equal(0f, cam.position.Z);

        cam.position = new Vector3(2, 12, -3);
        // A float near 3 can still hold a change of 0.000001, so the exact comparison below shows
        // that so small a drag is ignored and not merely lost in rounding.
        rig.Pan.MoveCamera(new Vector3(0, 0, 1e-6f));
        Assert.Equal(new Vector3(2, 12, -3), cam.position);
    }

    [Fact]
    public void Limits_set_the_wrong_way_round_still_bound_the_pan()
    {
        using var t = new TestHost();
        var rig = new Rig(t);
        // Minimum and maximum are swapped. Math.Clamp throws when its minimum is above its
        // maximum, so the empty error list matters as much as the position.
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
        // Written before the rig is built, because the pan takes its starting state from this
        // setting.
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
        // The handlers are called directly here, which tests the switch without the channels; the
        // blocker test further down goes through the channels. Closing the shop or the opening
        // screen gives dragging back, and after a round has started the return to the idle view
        // does.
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

        pan.ArcadeLevelStart();
        Assert.False(pan.CanDrag);
        pan.CameraToIdle();
        Assert.True(pan.CanDrag);
    }

    // ----- dragging the lobby -----

    /// <summary>The lobby camera as the restaurants set it up, with its pan and drag surface wired by the content.</summary>
    private sealed class Lobby
    {
        public readonly TestHost T;
        public readonly ContentCatalogue Cat;
        public Camera Cam = null!;
        public PanCamera Pan = null!;
        public CameraTouchInputUI Surface = null!;
        /// <summary>
        /// The optional callback adds objects in the same scene load, after the camera and its
        /// surface exist.
        /// </summary>
        public Lobby(TestHost t, Action<Scene>? more = null)
        {
            T = t;
            Cat = new ContentCatalogue(t.Host);
            LevelManager._gamePhase = GamePhase.IDLE_PHASE;
            // The restaurant has to count as open before the pan starts, or dragging would be off
            // from the beginning.
            t.Host.Settings.SetInt("RestaurantOpen", 1);
            t.LoadScene(s =>
            {
                var camGo = s.CreateObject("Main Camera");
                camGo.transform.position = Layout.CameraPosition;
                camGo.transform.LookAt(Layout.CameraLookAt);
                Cam = camGo.AddComponent<Camera>();
                Cam.orthographic = true;
                // 960 / 540 times 5.6 is about 9.96.
                Cam.orthographicSize = 960f / 540f * 5.6f;
                Pan = PlayerContent.CameraPan(Cat, camGo, Cam);
                Surface = camGo.GetComponentInChildren<CameraTouchInputUI>()!;
                more?.Invoke(s);
            });
            t.RunFrames(1);
        }

        public Transform Camera => Cam.transform;

        /// <summary>The floor point under a screen point, as the camera sees it now.</summary>
        public Vector3 FloorUnder(Vector2 screen)
        {
            // Solves origin.Y + t * direction.Y = 0 for the distance t. An origin at height 10
            // with direction.Y = -0.5 gives t = 20. The ray must not run level, or the division
            // has no usable result.
            var ray = Cam.ScreenPointToRay(screen);
            return ray.GetPoint(-ray.origin.Y / ray.direction.Y);
        }

        /// <summary>A finger put down at <paramref name="from"/>, moved evenly to <paramref name="to"/> over some frames and held there.</summary>
        public void Drag(Vector2 from, Vector2 to, int frames = 20, int hold = 30, bool release = true)
        {
            // By default this takes 52 frames: 1 to press, 20 to move, 30 to hold and 1 to
            // release. When the finger is already down at the starting point, the first frame
            // simply continues that press.
            Frame(from, true);
            for (int i = 1; i <= frames; i++) Frame(Vector2.Lerp(from, to, i / (float)frames), true);
            // The camera trails the finger, so the hold gives it time to catch up before a test
            // measures.
            for (int i = 0; i < hold; i++) Frame(to, true);
            if (release) Frame(to, false);
        }

        /// <summary>
        /// The sample is fed before the frame runs, so that frame already sees it.
        /// </summary>
        public void Frame(Vector2 pointer, bool held)
        {
            T.Host.Input.Feed(pointer, held);
            T.RunFrames(1);
        }
    }

    [Theory]
    [InlineData(0f, -100f)]
    [InlineData(0f, 100f)]
    [InlineData(60f, -80f)]
    public void Dragging_the_lobby_keeps_the_grabbed_floor_under_the_finger_without_running_on(float dx, float dy)
    {
        using var t = new TestHost();
        var lobby = new Lobby(t);
        var start = lobby.Camera.position;
        var from = new Vector2(270, 600);
        var to = from + new Vector2(dx, dy);
        // Measured before the camera moves: the same screen point shows another piece of floor
        // afterwards.
        var grabbed = lobby.FloorUnder(from);

        lobby.Drag(from, to, release: false);
        var held = lobby.Camera.position;
        // Only z is compared. The pan never moves the camera sideways, so in the case with dx = 60
        // the floor point cannot match in x.
        Assert.Equal(grabbed.Z, lobby.FloorUnder(to).Z, 2);
        // Guards against a camera that stands still and would pass the checks on x and y for that
        // reason alone.
        Assert.True(MathF.Abs(held.Z - start.Z) > 1f, $"the camera hardly moved: {start.Z} -> {held.Z}");
        Assert.Equal(start.X, held.X);
        Assert.Equal(start.Y, held.Y);

        // A finger held still keeps the camera still: the drag does not feed on the camera's own movement.
        for (int i = 0; i < 60; i++) lobby.Frame(to, true);
        Assert.Equal(held, lobby.Camera.position);
        lobby.Frame(to, false);
        for (int i = 0; i < 30; i++) lobby.Frame(to, false);
        Assert.Equal(held, lobby.Camera.position);
        Assert.False(lobby.Surface.Panning);
        // The stored start is cleared on release, so the next press does not measure from this
        // one.
        Assert.Equal(Vector3.Zero, lobby.Surface._startPos);
    }

    [Fact]
    public void A_flick_released_at_once_still_ends_with_the_grabbed_floor_under_the_finger()
    {
        using var t = new TestHost();
        var lobby = new Lobby(t);
        var from = new Vector2(270, 500);
        var to = new Vector2(270, 400);
        var grabbed = lobby.FloorUnder(from);
        // Two moves of 50 pixels and no hold: the finger lifts while the camera is still behind.
        // The 20 released frames that follow let it finish the distance.
        lobby.Drag(from, to, frames: 2, hold: 0);
        for (int i = 0; i < 20; i++) lobby.Frame(to, false);
        Assert.Equal(grabbed.Z, lobby.FloorUnder(to).Z, 2);
        Assert.False(lobby.Surface.Panning);
    }

    [Fact]
    public void A_drag_past_the_end_of_the_pan_stops_there_and_turning_back_moves_the_camera_at_once()
    {
        using var t = new TestHost();
        var lobby = new Lobby(t);
        // Up the screen pulls the restaurant up: the camera backs off toward the street, to its nearest limit.
        lobby.Drag(new Vector2(270, 900), new Vector2(270, 100), release: false);
        // 800 pixels is more than the pan allows, so the camera must stop exactly on the limit
        // with the finger still down.
        Assert.Equal(Layout.CameraPanMinZ, lobby.Camera.position.Z);

        var back = new Vector2(270, 160);
        // Taken where the finger rests, with the camera at its limit. Turning back 60 pixels must
        // move the floor by those 60 at once; if the surplus of the long drag were stored, the
        // finger would first have to undo it.
        var grabbed = lobby.FloorUnder(new Vector2(270, 100));
        lobby.Drag(new Vector2(270, 100), back, frames: 5, hold: 20, release: false);
        Assert.Equal(grabbed.Z, lobby.FloorUnder(back).Z, 2);

        // And the far end, the other way.
        lobby.Drag(back, new Vector2(270, 950), hold: 20);
        Assert.Equal(Layout.CameraPanMaxZ, lobby.Camera.position.Z);
    }

    [Fact]
    public void A_press_on_a_button_or_a_panel_is_the_elements_and_never_pans()
    {
        using var t = new TestHost();
        var clicks = 0;
        Button button = null!;
        Image panel = null!;
        var lobby = new Lobby(t, s =>
        {
            // A station's floating button (a world canvas like the surface, above it) and a screen panel.
            var world = s.CreateObject("Station").WorldCanvas("Station Buttons", new Vector3(0, 1, -6), new Vector2(150, 150), 0.0105f).gameObject;
            button = world.Button("Button", Place.Center(120f), UiKit.Accent);
            button.onClick.Add(world, _ => clicks++);
            panel = UiKit.ScreenCanvas(s, "Panel Screen", 20).gameObject.Panel("Panel", Place.BottomCenter(20, 500, 200));
        });
        var start = lobby.Camera.position;

        // The button hangs in the world, so its screen position depends on the camera and is
        // worked out only after the scene is up.
        var onButton = CentreOf(button.gameObject);
        lobby.Drag(onButton, onButton + new Vector2(0, -150));
        lobby.Frame(onButton, true);
        lobby.Frame(onButton, false);
        // Two presses but one click: the first was released 150 pixels away from where it began
        // and does not count, the second was a tap in place.
        Assert.Equal(1, clicks);
        var onPanel = CentreOf(panel.gameObject);
        lobby.Drag(onPanel, onPanel + new Vector2(0, -150));
        Assert.Equal(start, lobby.Camera.position);
    }

    /// <summary>
    /// Works for UI elements only; an object without a RectTransform fails the cast.
    /// </summary>
    private static Vector2 CentreOf(GameObject element) => ((RectTransform)element.transform).GetScreenRect().Center;

    /// <summary>
    /// Each name needs its case in the switch below. A name without one would block nothing, and
    /// the drag would pan.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "round started", "upgrade shop open", "opening screen shown", "desk view", "kitchen view" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Drags_do_not_pan_in_the_round_behind_the_shop_or_the_opening_screen_or_away_from_the_lobby(string blocker)
    {
        using var t = new TestHost();
        var lobby = new Lobby(t);
        var c = lobby.Cat.Channels;
        switch (blocker)
        {
            case "round started":
                // The phase is set before the event so that listeners reading it already find the
                // arcade phase.
                LevelManager._gamePhase = GamePhase.ARCADE_PHASE;
                c.ArcadeLevelStartEvent.Raise();
                Assert.False(lobby.Surface._inputImage!.enabled);
                break;
            case "upgrade shop open": c.KitchenUpgradesEnabledEvent.Raise(true); break;
            case "opening screen shown": c.EnableOpenRestaurantUIEvent.Raise(true); break;
            case "desk view": c.CameraToArcadeOrderTakingEvent.Raise(); break;
            case "kitchen view": c.CameraToArcadeEvent.Raise(); break;
        }
        // Read after the event, so that only movement caused by the drag is judged.
        var start = lobby.Camera.position;
        lobby.Drag(new Vector2(270, 600), new Vector2(270, 450));
        Assert.Equal(start, lobby.Camera.position);
        Assert.Empty(t.Errors);
    }
}
