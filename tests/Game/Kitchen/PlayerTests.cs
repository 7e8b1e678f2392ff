/*
 * Runs the joystick, the chef and the doors through real frames of a test host and checks what
 * they report, where they end up and which animation flags they set. Three nested fixtures, Pad,
 * Chef and Door, each load a small scene from the game's content, override the tuning values the
 * expected numbers depend on, and run one frame before the test acts. Joystick tests feed pointer
 * or key state and follow it through the event channel into the input handler; chef tests mostly
 * write to that handler directly and then let time pass. Door tests walk a collider into the
 * door's volume and watch the yaw. A fixture subscribes its listeners before loading its scene, so
 * reports raised during start-up are recorded too.
 */
using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Kitchen;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

public class PlayerTests
{
    /// <summary>
    /// A press point in screen pixels, y down. Expected values come from the offset added to it, so
    /// its own coordinates do not enter the arithmetic.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// One call is one frame of pointer input. The sample is fed before the step so that this same
    /// frame acts on it, and assertions can follow straight after the call.
    /// </summary>
    private static void Frame(TestHost t, Vector2 pointer, bool held)
    {
        t.Host.Input.Feed(pointer, held);
        t.Host.Step(GameHost.DefaultDelta);
    }

    /// <summary>The content's screen-filling joystick surface on an overlay canvas at a constant scale of 1, its pad 200 wide (radius 100).</summary>
    private sealed class Pad
    {
        public readonly TestHost T;
        public FloatingJoystick Joystick = null!;
        public RectTransform Background = null!;
        public RectTransform Handle = null!;
        public InputHandler Input = null!;
        public readonly ContentCatalogue Cat;
        public Vector2Event Channel => Cat.Channels.JoystickInputEvent;
        public VoidEvent Pop => Cat.Channels.VibratePop;
        /// <summary>
        /// Reports keeps each value raised on the channel, in order. Tests read the last entry for
        /// the current direction and the count to show that nothing more was raised.
        /// </summary>
        public readonly List<Vector2> Reports = new();
        public int Pops;

        /// <summary>
        /// The scene callback has run by the time LoadScene returns, which is why the null! fields
        /// can be used afterwards. A handleLimit below 1 shortens only the knob's travel.
        /// </summary>
        public Pad(TestHost t, float handleLimit = 1f)
        {
            T = t;
            Cat = new ContentCatalogue(t.Host);
            Channel.AddListener(v => Reports.Add(v));
            Pop.AddListener(_ => Pops++);
            t.LoadScene(s =>
            {
                // The content's pad on an unscaled overlay (data: the canvas's scaling, the pad's size and reach).
                Joystick = PlayerContent.Joystick(Cat, s);
                var canvas = Joystick.GetComponentInParent<Canvas>()!;
                // With a constant scale one canvas unit is one pixel, so a 50 pixel drag on a pad
                // of radius 100 gives 0.5. Under a scaling canvas the expected numbers would
                // depend on the screen size.
                canvas.GetComponent<CanvasScaler>()!.uiScaleMode = ScaleMode.ConstantPixelSize;
                Background = Joystick.Background!;
                Background.sizeDelta = new Vector2(200, 200);
                Handle = Joystick.Handle!;
                Handle.sizeDelta = new Vector2(80, 80);
                Joystick.HandleLimit = handleLimit;
                // In the kitchen, where input is on, the pad is there.
                Joystick.gameObject.SetActive(true);

                // The player's input handler follows the channel as the scene binds it.
                Input = PlayerContent.Input(Cat, s.CreateObject("Player"));
            });
            t.RunFrames(1);
        }

        /// <summary>
        /// Press and DragTo feed the same thing, a held pointer. What makes one a press and the
        /// other a drag is only whether the pointer was already held in the frame before, so Press
        /// has to come first.
        /// </summary>
        public void Press(Vector2 at) => Frame(T, at, true);
        public void DragTo(Vector2 at) => Frame(T, at, true);
        public void Release(Vector2 at) => Frame(T, at, false);
    }

    /// <summary>
    /// The tolerance bounds the length of the difference, not each component. A NaN in either
    /// vector fails too, because the comparison is then false.
    /// </summary>
    private static void AssertVector(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The world-space version has a looser default, 1e-3, and tests that end a navigation walk
    /// pass 1e-2.
    /// </summary>
    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // ----- joystick -----

    [Theory]
    // Screen offsets (y down) and the direction reported (y up): proportional inside the rim, length 1 beyond.
    [InlineData(50, 0, 0.5, 0)]
    [InlineData(0, -50, 0, 0.5)]
    [InlineData(-30, 40, -0.3, -0.4)]
    [InlineData(100, 0, 1, 0)]
    [InlineData(300, 0, 1, 0)]
    [InlineData(-300, -400, -0.6, 0.8)]
    public void Drag_reports_the_offset_over_the_radius_up_to_length_one(float dx, float dy, float x, float y)
    {
        // Worked rows: (-30, 40) is 50 pixels long, inside the radius of 100, so it is divided by
        // 100 and y flipped to give (-0.3, -0.4). (-300, -400) is 500 long, so it is cut to length
        // 1 as (-0.6, -0.8) and flipped to (-0.6, 0.8).
        using var t = new TestHost();
        var pad = new Pad(t);
        pad.Press(Centre);
        pad.DragTo(Centre + new Vector2(dx, dy));

        AssertVector(new Vector2(x, y), pad.Reports[^1]);
        // The handler holds the same value as the channel because it is bound to it. A failure
        // here with the line above passing points at the binding rather than the joystick.
        AssertVector(new Vector2(x, y), pad.Input.ControllerInputs);
        // The knob follows on screen (y down), as far as the rim.
        AssertVector(new Vector2(x * 100, -y * 100), pad.Handle.anchoredPosition, 1e-2f);
    }

    [Fact]
    public void Press_shows_the_pad_under_the_pointer_with_a_pop_and_release_hides_it_and_reports_zero()
    {
        using var t = new TestHost();
        var pad = new Pad(t);
        // The point lies away from Centre, and a second press later uses yet another, so a pad
        // that stayed in a fixed place would fail.
        var at = new Vector2(120, 700);
        pad.Press(at);
        Assert.True(pad.Background.gameObject.activeSelf);
        AssertVector(at, new Vector2(pad.Background.position.X, pad.Background.position.Y));
        Assert.Equal(1, pad.Pops);

        pad.DragTo(at + new Vector2(0, -300));
        AssertVector(new Vector2(0, 1), pad.Input.ControllerInputs);

        // The release happens at the dragged position, 300 pixels off, so the zero that follows
        // comes from the release itself and not from the pointer having returned to the middle.
        pad.Release(at + new Vector2(0, -300));
        Assert.False(pad.Background.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, pad.Reports[^1]);
        Assert.Equal(Vector2.Zero, pad.Input.ControllerInputs);
        // The knob is centred even though the pad is now hidden; otherwise the next press would
        // show it where the last drag left it.
        Assert.Equal(Vector2.Zero, pad.Handle.anchoredPosition);

        // A new touch elsewhere moves the pad there.
        var next = new Vector2(400, 200);
        pad.Press(next);
        AssertVector(next, new Vector2(pad.Background.position.X, pad.Background.position.Y));
        Assert.Equal(2, pad.Pops);
    }

    [Fact]
    public void Handle_limit_shortens_the_knob_travel_but_not_the_direction()
    {
        using var t = new TestHost();
        var pad = new Pad(t, handleLimit: 0.5f);
        pad.Press(Centre);
        // 400 pixels is far beyond the rim, so the direction has length 1. The knob moves 1 x 100
        // x 0.5 = 50 units.
        pad.DragTo(Centre + new Vector2(400, 0));
        AssertVector(new Vector2(1, 0), pad.Reports[^1]);
        AssertVector(new Vector2(50, 0), pad.Handle.anchoredPosition, 1e-2f);
    }

    [Fact]
    public void On_a_scaled_canvas_the_rim_is_where_the_pad_is_drawn()
    {
        using var t = new TestHost();
        var pad = new Pad(t);
        // Two parents above the background is the object carrying the canvas scaler. The scale is
        // changed after the pad is built, so a frame is run to let the layout take it up before
        // the press.
        pad.Background.transform.parent!.parent!.GetComponent<CanvasScaler>()!.scaleFactor = 2f;
        t.RunFrames(1);
        pad.Press(Centre);
        // The pad is 200 units wide, drawn 400 pixels wide: 100 pixels is half way to the rim.
        pad.DragTo(Centre + new Vector2(100, 0));
        // The radius is 100 units x 2 = 200 pixels, so 100 pixels reads as 0.5. The knob's
        // position is in canvas units: 50 units, drawn as 100 pixels.
        AssertVector(new Vector2(0.5f, 0), pad.Reports[^1]);
        AssertVector(new Vector2(50, 0), pad.Handle.anchoredPosition, 1e-2f);
    }

    [Fact]
    public void ForcePointerUp_reports_zero_and_centres_the_knob_but_leaves_the_pad_shown()
    {
        using var t = new TestHost();
        var pad = new Pad(t);
        pad.Press(Centre);
        pad.DragTo(Centre + new Vector2(60, 0));
        // No frame is run between this call and the checks, so the zero report and the knob reset
        // must both happen inside the call.
        pad.Joystick.ForcePointerUp();
        Assert.Equal(Vector2.Zero, pad.Reports[^1]);
        Assert.Equal(Vector2.Zero, pad.Handle.anchoredPosition);
        Assert.True(pad.Background.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1, 0, 1, 0)]
    [InlineData(-1, 0, -1, 0)]
    [InlineData(0, 1, 0, 1)]
    [InlineData(1, 1, 0.70710678, 0.70710678)]
    [InlineData(-1, -1, -0.70710678, -0.70710678)]
    public void Steering_keys_report_full_length_directions_on_the_joystick_channel(float kx, float ky, float x, float y)
    {
        using var t = new TestHost();
        var pad = new Pad(t);
        // Key axes already have y up, so unlike pointer offsets they keep their sign. A diagonal
        // (1, 1) has length 1.414 and is scaled down to (0.7071, 0.7071), which keeps diagonal
        // steering from being faster.
        t.Host.Input.KeyAxis = new Vector2(kx, ky);
        t.RunFrames(2);
        AssertVector(new Vector2(x, y), pad.Reports[^1]);
        AssertVector(new Vector2(x, y), pad.Input.ControllerInputs);
        Assert.Equal(1f, pad.Input.ControllerInputs.Length(), 4);

        t.Host.Input.KeyAxis = Vector2.Zero;
        t.RunFrames(1);
        // The count is taken after the zero has been reported, so the three idle frames below must
        // add nothing to it.
        int count = pad.Reports.Count;
        Assert.Equal(Vector2.Zero, pad.Reports[^1]);
        t.RunFrames(3);
        Assert.Equal(count, pad.Reports.Count); // zero is reported once, not every frame
    }

    [Fact]
    public void A_key_gives_the_same_direction_as_a_drag_beyond_the_rim()
    {
        using var t = new TestHost();
        var pad = new Pad(t);
        pad.Press(Centre);
        pad.DragTo(Centre + new Vector2(-250, -250));
        var fromDrag = pad.Reports[^1];
        pad.Release(Centre + new Vector2(-250, -250));

        // Up and left on the keys is (-1, 1), while the same direction on screen is (-250, -250)
        // because screen y runs down. Both should give about (-0.707, 0.707).
        t.Host.Input.KeyAxis = new Vector2(-1, 1);
        t.RunFrames(1);
        AssertVector(fromDrag, pad.Reports[^1]);
    }

    [Fact]
    public void While_the_pointer_drives_the_pad_the_keys_are_ignored()
    {
        using var t = new TestHost();
        var pad = new Pad(t);
        // The key is held from before the press until the end, so it competes with the pointer in
        // each frame and is ready to take over on release.
        t.Host.Input.KeyAxis = new Vector2(1, 0);
        pad.Press(Centre);
        pad.DragTo(Centre + new Vector2(0, 50));
        // The second drag repeats the position, giving a frame in which the pointer is held but
        // does not move. The keys must not take over then either.
        pad.DragTo(Centre + new Vector2(0, 50));
        AssertVector(new Vector2(0, -0.5f), pad.Input.ControllerInputs);
        pad.Release(Centre + new Vector2(0, 50));
        t.RunFrames(1);
        AssertVector(new Vector2(1, 0), pad.Input.ControllerInputs);
    }

    [Fact]
    public void Input_disabled_stores_zero_and_enabling_waits_for_the_next_report()
    {
        using var t = new TestHost();
        var pad = new Pad(t);
        // Switching off before the press means the drag's 0.8 still passes along the channel while
        // the handler stores zero.
        pad.Input.EnableInput(false);
        pad.Press(Centre);
        pad.DragTo(Centre + new Vector2(80, 0));
        Assert.Equal(Vector2.Zero, pad.Input.ControllerInputs);

        pad.Input.EnableInput(true);
        // Enabling does not bring back the 0.8 reported meanwhile. The stored value changes only
        // with the next report, here 90 / 100 = 0.9.
        Assert.Equal(Vector2.Zero, pad.Input.ControllerInputs);
        pad.DragTo(Centre + new Vector2(90, 0));
        AssertVector(new Vector2(0.9f, 0), pad.Input.ControllerInputs);

        // Disabling clears the stored 0.9 at once: the check below runs without a frame in
        // between.
        pad.Input.EnableInput(false);
        Assert.Equal(Vector2.Zero, pad.Input.ControllerInputs);
        t.Host.Input.KeyAxis = new Vector2(0, 1);
        t.RunFrames(2);
        Assert.Equal(Vector2.Zero, pad.Input.ControllerInputs);
    }

    // ----- the chef -----

    /// <summary>A chef with his agent on a 20 x 20 floor, optionally with a counter in the way.</summary>
    private sealed class Chef
    {
        public readonly TestHost T;
        public PlayerController Player = null!;
        public InputHandler Input = null!;
        public Interactor Interactor = null!;
        public Animator Animator = null!;
        public NavmeshAgentManager Agent = null!;
        public Transform KitchenPoint = null!;
        public Transform DeskPoint = null!;
        public readonly ContentCatalogue Cat;
        public TransformEvent Assigned => Cat.Channels.AssignPlayerEvent;
        public BoolEvent DoorCollider => Cat.Channels.EnableDoorColliderEvent;
        /// <summary>
        /// Recorded from before the scene loads, since the player announces himself during
        /// start-up.
        /// </summary>
        public readonly List<Transform> AssignedPlayers = new();
        public readonly List<bool> DoorColliderReports = new();

        public Chef(TestHost t, bool counter = false, Vector3? start = null)
        {
            T = t;
            Cat = new ContentCatalogue(t.Host);
            Assigned.AddListener(p => AssignedPlayers.Add(p));
            DoorCollider.AddListener(b => DoorColliderReports.Add(b));
            t.LoadScene(s =>
            {
                // The floor is centred on the origin, so it spans -10 to 10 on both axes. The
                // agent radius of 0.25 sets how far from edges and obstacles he is held.
                var floor = s.CreateObject("Floor").AddComponent<NavSurface>();
                floor.size = new Vector2(20, 20);
                floor.agentRadius = 0.25f;
                floor.cellSize = 0.1f;
                if (counter)
                {
                    // A counter across x = -2 .. 2 at z = 3 .. 4.
                    var c = s.CreateObject("Counter");
                    c.transform.position = new Vector3(0, 0.5f, 3.5f);
                    c.AddComponent<NavObstacle>().size = new Vector3(4, 1, 1);
                }
                KitchenPoint = s.CreateObject("KitchenPoint").transform;
                KitchenPoint.position = new Vector3(3, 0, 0);
                DeskPoint = s.CreateObject("DeskPoint").transform;
                DeskPoint.position = new Vector3(-4, 0, -4);

                // The content's chef; where he starts and how fast he walks and turns are the test's.
                Player = PlayerContent.Chef(Cat, s, floor);
                Player.transform.position = start ?? Vector3.Zero;
                Agent = Player._navmeshAgentManager!;
                // Two speeds matter: the agent's 5 units a second governs walks to a point, and
                // the move speed of 4 set below governs steering. Expected distances and time
                // limits in the tests rest on them.
                Agent._agent!.speed = 5f;
                Interactor = Player.GetComponent<Interactor>()!;
                Interactor._interactorRole = InteractorRole.EMPLOYEE; // the controller makes him the player
                Animator = Player._playerAnimator!;
                Player._moveSpeed = 4f;
                Player._rotationSpeed = 10f;
            });
            Input = Player.GetComponent<InputHandler>()!;
            // Start-up work such as the announcement, the role and the capacity is checked by
            // tests straight after construction, so this frame has to run here.
            t.RunFrames(1);
        }

        public Vector3 Position => Player.transform.position;

        /// <summary>Turns joystick steering on as the walk into the kitchen does on arrival.</summary>
        public void SteeringOn() => Player.MovedToKitchen();
    }

    [Fact]
    public void Start_announces_the_player_and_restores_his_role_and_stored_capacity()
    {
        using var t = new TestHost();
        // The setting is stored before the chef is built, because the capacity is picked up during
        // start-up.
        t.Host.Settings.SetInt("MaxStoragePLAYER", 4);
        var chef = new Chef(t);
        Assert.Single(chef.AssignedPlayers);
        Assert.Same(chef.Player.transform, chef.AssignedPlayers[0]);
        Assert.Equal(InteractorRole.PLAYER, chef.Interactor._interactorRole);
        Assert.Equal(4, chef.Interactor.MaxStorage);
        Assert.False(chef.Player.CanMove);
        Assert.NotNull(chef.Input);
    }

    [Fact]
    public void Capacity_defaults_to_two_and_renovation_deletes_the_stored_one()
    {
        using var t = new TestHost();
        // Nothing is stored under the key yet, so this chef gets the default. The value 5 is
        // written only afterwards, to give the renovation something to delete.
        var chef = new Chef(t);
        Assert.Equal(2, chef.Interactor.MaxStorage);
        t.Host.Settings.SetInt("MaxStoragePLAYER", 5);
        chef.Player.RenovateRestaurant();
        Assert.False(t.Host.Settings.HasKey("MaxStoragePLAYER"));
    }

    [Theory]
    [InlineData(1f, 4f)]
    [InlineData(0.5f, 2f)]
    public void Stick_for_one_second_moves_the_chef_by_its_length_times_the_speed(float stick, float expected)
    {
        using var t = new TestHost();
        var chef = new Chef(t);
        chef.SteeringOn();
        // Writes to the handler without going through the joystick. The value stays stored, so
        // this single call steers him for the whole second: 0.5 x 4 x 1 s = 2 units.
        chef.Input.GetControllerInputs(new Vector2(stick, 0));
        t.RunSeconds(1f);
        AssertVector(new Vector3(expected, 0, 0), chef.Position, 1e-3f);
        Assert.True(chef.Animator.GetBool("ChefWalk"));
        Assert.False(chef.Animator.GetBool("ChefCarryWalk"));
        // The same 2 is expected for a full and a half stick, so the animation's speed does not
        // follow the stick's length.
        Assert.Equal(2f, chef.Animator.GetFloat("WalkSpeed"));
    }

    [Fact]
    public void Stick_y_drives_world_z_and_the_chef_turns_to_face_his_way()
    {
        using var t = new TestHost();
        var chef = new Chef(t);
        // Starting at a right angle to the way he will go makes the turn visible. After one frame
        // he must face between +x and +z, which shows a gradual turn and not a snap.
        chef.Player.transform.forward = Vector3.UnitX;
        chef.SteeringOn();
        chef.Input.GetControllerInputs(new Vector2(0, 1));
        t.RunFrames(1);
        var f = chef.Player.transform.forward;
        Assert.True(f.Z > 0f && f.X > 0f, $"turned part way toward +z: {f}");
        t.RunSeconds(1f);
        AssertVector(Vector3.UnitZ, chef.Player.transform.forward, 1e-2f);
        Assert.True(chef.Position.Z > 3.9f);

        // No input: the facing stays.
        chef.Input.GetControllerInputs(Vector2.Zero);
        var before = chef.Player.transform.forward;
        t.RunFrames(10);
        AssertVector(before, chef.Player.transform.forward, 1e-5f);
    }

    [Fact]
    public void Turning_round_to_face_the_opposite_way_stays_upright()
    {
        // Opposite directions have no unique shortest arc, and a poor choice of axis would tip him
        // over. Half way round, the result must be level, of unit length and at right angles to z.
        var turned = PlayerController.SlerpDirection(Vector3.UnitZ, -Vector3.UnitZ, 0.5f);
        Assert.Equal(0f, turned.Y, 5);
        Assert.Equal(1f, turned.Length(), 4);
        Assert.Equal(0f, turned.Z, 4);
        AssertVector(Vector3.UnitX, PlayerController.SlerpDirection(Vector3.UnitZ, Vector3.UnitX, 1f), 1e-4f);
    }

    [Fact]
    public void Without_steering_the_stick_does_nothing()
    {
        using var t = new TestHost();
        var chef = new Chef(t);
        chef.Input.GetControllerInputs(new Vector2(1, 0));
        t.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, chef.Position);
    }

    [Fact]
    public void The_chef_stops_at_a_counter_and_slides_along_it_but_never_enters_it()
    {
        using var t = new TestHost();
        var chef = new Chef(t, counter: true);
        chef.SteeringOn();
        chef.Input.GetControllerInputs(new Vector2(0, 1));
        // Two seconds at speed 4 would carry him 8 units, well past the counter, so ending short
        // of z = 3 means he was stopped.
        t.RunSeconds(2f);
        var p = chef.Position;
        Assert.InRange(p.Z, 2.4f, 3f); // held short of the counter's face at z = 3, by about the agent radius
        Assert.Equal(0f, p.X, 3);

        // Pushing diagonally slides him along the counter's face.
        chef.Input.GetControllerInputs(Vector2.Normalize(new Vector2(1, 1)));
        t.RunSeconds(0.75f);
        var slid = chef.Position;
        Assert.True(slid.X > 2f, $"slid along x: {slid}");
        Assert.InRange(slid.Z, 2.4f, 3f);

        // Clear of the counter's end he walks on past it.
        t.RunSeconds(2f);
        Assert.True(chef.Position.Z > 4f, $"past the counter: {chef.Position}");
        Assert.False(chef.Position.X is > -2f and < 2f && chef.Position.Z is > 3f and < 4f);
    }

    [Fact]
    public void A_solid_collider_on_a_blocking_layer_stops_him_until_it_is_switched_off()
    {
        using var t = new TestHost();
        // The layer must exist before its name is looked up for the objects and the mask below.
        t.Host.Physics.Layers.Add("DoorBlock");
        var chef = new Chef(t);
        var block = t.Host.CreateObject("Doorway");
        block.layer = t.Host.Physics.NameToLayer("DoorBlock");
        block.transform.position = new Vector3(2, 0, 0);
        var solid = block.AddComponent<BoxCollider>();
        solid.isTrigger = false;
        // Centred on x = 2 and 0.2 thick, the box has its near face at 1.9. Less the body radius
        // of 0.3, he can come no further than x = 1.6.
        solid.size = new Vector3(0.2f, 2, 4);
        // A trigger on the same layer (a door's swing volume) does not block.
        var trigger = t.Host.CreateObject("Swing");
        trigger.layer = block.layer;
        trigger.transform.position = new Vector3(1, 0, 0);
        trigger.AddComponent<BoxCollider>().size = new Vector3(1, 2, 4);
        chef.Player._blockingLayers = t.Host.Physics.GetMask("DoorBlock");
        chef.Player._bodyRadius = 0.3f;
        chef.SteeringOn();

        chef.Input.GetControllerInputs(new Vector2(1, 0));
        t.RunSeconds(1f);
        Assert.InRange(chef.Position.X, 1.5f, 1.6f); // body radius short of the face at x = 1.9

        solid.enabled = false;
        t.RunSeconds(0.5f);
        Assert.True(chef.Position.X > 2.5f);

        // Switched on around him, it lets him out but not further in.
        chef.Player.transform.position = new Vector3(2, 0, 0);
        solid.enabled = true;
        t.RunSeconds(0.25f);
        Assert.True(chef.Position.X > 2.3f, $"walked out: {chef.Position}");
    }

    [Fact]
    public void The_chef_never_leaves_the_floor()
    {
        using var t = new TestHost();
        var chef = new Chef(t);
        chef.SteeringOn();
        chef.Input.GetControllerInputs(new Vector2(-1, 0));
        // Five seconds at speed 4 is 20 units, twice the distance to the edge at x = -10.
        t.RunSeconds(5f);
        Assert.InRange(chef.Position.X, -10f, -9.5f);
    }

    [Fact]
    public void Standing_still_shows_idle_or_carry_idle_as_the_hands_change()
    {
        using var t = new TestHost();
        var chef = new Chef(t);
        chef.SteeringOn();
        t.RunFrames(1);
        Assert.True(chef.Animator.GetBool("ChefIdle"));
        Assert.False(chef.Animator.GetBool("ChefCarryIdle"));

        var item = t.Host.CreateObject("Tomato");
        chef.Interactor.StoreItem(item);
        t.RunFrames(1);
        Assert.False(chef.Animator.GetBool("ChefIdle"));
        Assert.True(chef.Animator.GetBool("ChefCarryIdle"));

        chef.Input.GetControllerInputs(new Vector2(1, 0));
        t.RunFrames(1);
        Assert.True(chef.Animator.GetBool("ChefCarryWalk"));
        Assert.False(chef.Animator.GetBool("ChefWalk"));

        // Input switched off: the stick reads zero and he stands in the carry pose.
        chef.Input.EnableInput(false);
        // The stick is pushed again after input is switched off, to show that the new value is
        // refused as well as the old one cleared.
        chef.Input.GetControllerInputs(new Vector2(1, 0));
        var at = chef.Position;
        t.RunFrames(3);
        Assert.Equal(at, chef.Position);
        Assert.False(chef.Animator.GetBool("ChefCarryWalk"));
        Assert.True(chef.Animator.GetBool("ChefCarryIdle"));
    }

    [Fact]
    public void Walk_into_the_kitchen_turns_steering_on_and_switches_the_door_volume_on_at_arrival()
    {
        using var t = new TestHost();
        var chef = new Chef(t);
        chef.Player.MovePlayerToKitchen(chef.KitchenPoint);
        Assert.True(chef.Animator.GetBool("ChefWalk"));
        // The walk and idle flags are both set during this walk, so they cannot be treated as
        // exclusive here.
        Assert.True(chef.Animator.GetBool("ChefIdle"));
        Assert.True(chef.Agent.AgentMoving);
        Assert.False(chef.Player.CanMove);

        // The 3 units take about 0.6 s at the agent's speed of 5, so the limit of 2 s leaves room.
        // Steering comes on only at arrival, which makes CanMove the sign of it.
        Assert.True(t.RunUntil(() => chef.Player.CanMove, 2f));
        AssertVector(chef.KitchenPoint.position, chef.Position, 1e-2f);
        Assert.False(chef.Agent.AgentMoving);
        Assert.False(chef.Animator.GetBool("ChefWalk"));
        Assert.Equal(new[] { true }, chef.DoorColliderReports);

        // Steering now moves him from there.
        chef.Input.GetControllerInputs(new Vector2(0, -1));
        t.RunSeconds(0.5f);
        AssertVector(chef.KitchenPoint.position + new Vector3(0, 0, -2), chef.Position, 1e-2f);
    }

    [Fact]
    public void Walk_to_the_desk_stops_steering_at_once_and_ends_in_the_order_taking_trigger()
    {
        using var t = new TestHost();
        var chef = new Chef(t);
        chef.SteeringOn();
        // The stick is left pushed for the whole test, so any steering during the walk or at the
        // desk would show as a position off the desk point.
        chef.Input.GetControllerInputs(new Vector2(1, 0));
        chef.Player.MovePlayerToOrderCounter(chef.DeskPoint);
        Assert.False(chef.Player.CanMove);

        // The way to (-4, 0, -4) is about 5.66 units, or 1.1 s at speed 5.
        Assert.True(t.RunUntil(() => !chef.Agent.AgentMoving, 3f));
        AssertVector(chef.DeskPoint.position, chef.Position, 1e-2f);
        Assert.Equal(1, chef.Animator.GetTriggerCount("ChefTakingOrder"));
        Assert.False(chef.Animator.GetBool("ChefWalk"));
        t.RunSeconds(0.5f);
        AssertVector(chef.DeskPoint.position, chef.Position, 1e-2f); // the stick is ignored there
        Assert.Single(chef.DoorColliderReports); // only the steering switch of the set-up
    }

    [Fact]
    public void A_new_walk_replaces_the_arrival_callback_and_arrival_calls_back_exactly_once()
    {
        using var t = new TestHost();
        var chef = new Chef(t);
        int first = 0, second = 0;
        chef.Agent.SetupAgentMovement(new Vector3(4, 0, 0), () => first++);
        t.RunFrames(5);
        // Sent off again after five frames, long before the 4 units are covered, so the first walk
        // has no arrival of its own.
        chef.Agent.SetupAgentMovement(new Vector3(-2, 0, 0), () => second++);
        Assert.True(t.RunUntil(() => !chef.Agent.AgentMoving, 3f));
        // The extra second shows that standing at the goal does not call back again.
        t.RunSeconds(1f);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        AssertVector(new Vector3(-2, 0, 0), chef.Position, 1e-2f);
    }

    [Fact]
    public void An_arrival_callback_may_start_the_next_walk()
    {
        using var t = new TestHost();
        var chef = new Chef(t);
        int legs = 0;
        void Next()
        {
            legs++;
            // Starts a walk from inside the callback of the one just ended, so the manager must
            // not clear the new callback after calling the old. The test on legs ends the chain at
            // two.
            if (legs == 1) chef.Agent.SetupAgentMovement(new Vector3(0, 0, 3), Next);
        }
        chef.Agent.SetupAgentMovement(new Vector3(3, 0, 0), Next);
        t.RunSeconds(3f);
        Assert.Equal(2, legs);
        AssertVector(new Vector3(0, 0, 3), chef.Position, 1e-2f);
    }

    [Fact]
    public void Disabling_the_manager_drops_the_arrival_callback_and_SetSpeed_reaches_the_agent()
    {
        using var t = new TestHost();
        var chef = new Chef(t);
        chef.Agent.SetSpeed(2.5f);
        Assert.Equal(2.5f, chef.Agent.Agent!.speed);
        int calls = 0;
        chef.Agent.SetupAgentMovement(new Vector3(1, 0, 0), () => calls++);
        // One unit at speed 2.5 takes 0.4 s, so the second spent disabled is longer than the walk.
        // Enabling again must not revive the callback.
        chef.Agent.enabled = false;
        t.RunSeconds(1f);
        chef.Agent.enabled = true;
        t.RunSeconds(1f);
        Assert.Equal(0, calls);
    }

    // ----- doors -----

    /// <summary>A door hinged at the origin with its leaf along +x; the inner point on the -z side, the outer on +z.</summary>
    private sealed class Door
    {
        public readonly TestHost T;
        public DoorAnimation Animation = null!;
        public Transform Leaf = null!;

        public Door(TestHost t, InteractorRole allowed, bool playerAccessible, float yaw = 0f)
        {
            T = t;
            // The layers are registered first because Actor looks them up by name.
            foreach (var layer in new[] { "Interactor", "Player", "Employee", "Customer", "Props" }) t.Host.Physics.Layers.Add(layer);
            t.LoadScene(s =>
            {
                var go = s.CreateObject("Door");
                go.transform.eulerAngles = new Vector3(0, yaw, 0);
                // A child one unit from the hinge, so its world position shows which way the leaf
                // has swung.
                Leaf = s.CreateObject("LeafTip", go.transform).transform;
                Leaf.localPosition = new Vector3(1, 0, 0);
                Animation = PlayerContent.Door(go, allowed, playerAccessible);
                // Data: a larger volume, the swing and the points on either side.
                var volume = go.GetComponent<BoxCollider>()!;
                volume.center = Vector3.Zero;
                // The volume reaches 2 units from the hinge each way, so actors placed at z = 1.5
                // or -1.5 are inside it.
                volume.size = new Vector3(4, 2, 4);
                Animation.targetRotation = 90f;
                Animation.animSpeed = 0.5f;
                Animation._inTF!.localPosition = new Vector3(0.5f, 0, -1);
                Animation._outTF!.localPosition = new Vector3(0.5f, 0, 1);
            });
            t.RunFrames(1);
        }

        /// <summary>
        /// Creates the actor far outside the volume, lets two frames pass, then moves him in, so
        /// the door sees someone enter and not someone already there. The role is set before he
        /// enters; a null role leaves out the Interactor.
        /// </summary>
        public GameObject Actor(string layer, InteractorRole? role, Vector3 at)
        {
            var go = T.Host.CreateObject("Actor");
            go.layer = T.Host.Physics.NameToLayer(layer);
            go.transform.position = new Vector3(30, 0, 0);
            go.AddComponent<SphereCollider>().radius = 0.3f;
            if (role is InteractorRole r) go.AddComponent<Interactor>()._interactorRole = r;
            T.RunFrames(2);
            go.transform.position = at;
            T.RunFrames(2);
            return go;
        }

        /// <summary>
        /// In degrees from 0 to 360, so a door closed at 0 and swung by -90 reads 270.
        /// </summary>
        public float Yaw => Animation.transform.eulerAngles.Y;
    }

    [Theory]
    [InlineData("Employee", InteractorRole.EMPLOYEE, InteractorRole.CUSTOMER, true, false)]
    [InlineData("Player", InteractorRole.PLAYER, InteractorRole.CUSTOMER, true, true)]
    [InlineData("Player", InteractorRole.PLAYER, InteractorRole.CUSTOMER, false, false)]
    [InlineData("Customer", InteractorRole.CUSTOMER, InteractorRole.CUSTOMER, false, true)]
    [InlineData("Interactor", InteractorRole.EMPLOYEE, InteractorRole.EMPLOYEE, false, true)]
    [InlineData("Props", InteractorRole.EMPLOYEE, InteractorRole.EMPLOYEE, false, false)]
    public void Only_the_allowed_role_or_an_admitted_player_on_an_actor_layer_opens_the_door(
        string layer, InteractorRole role, InteractorRole allowed, bool playerAccessible, bool opens)
    {
        // The rows vary one condition at a time. A player at a customer door depends on the access
        // flag alone, and the last two rows differ only in layer, so a matching role is not enough
        // on Props.
        using var t = new TestHost();
        var door = new Door(t, allowed, playerAccessible);
        door.Actor(layer, role, new Vector3(0.5f, 0, -1));
        Assert.Equal(opens, door.Animation.rotating);
        Assert.Equal(opens, t.Host.Tweens.IsTweening(door.Animation.gameObject));
    }

    [Fact]
    public void An_actor_layer_object_without_an_interactor_is_ignored_silently()
    {
        using var t = new TestHost();
        // The door would admit a player by role and by flag, so the missing Interactor is the only
        // thing that can keep it shut.
        var door = new Door(t, InteractorRole.PLAYER, true);
        door.Actor("Player", null, new Vector3(0.5f, 0, -1));
        Assert.False(door.Animation.rotating);
        Assert.Empty(t.Errors);
    }

    [Theory]
    [InlineData(-1f, 270f)]
    [InlineData(1f, 90f)]
    public void The_door_swings_open_away_from_the_actor_and_back_shut(float side, float openYaw)
    {
        using var t = new TestHost();
        var door = new Door(t, InteractorRole.PLAYER, false);
        var actorAt = new Vector3(0.5f, 0, side * 1.5f);
        float before = Vector3.Distance(door.Leaf.position, actorAt);
        door.Actor("Player", InteractorRole.PLAYER, actorAt);
        // The flag covers only the opening. It drops when the door is fully open, while the swing
        // back is still to come, which is why the tests wait on it to catch the open angle.
        Assert.True(door.Animation.rotating);

        // The swing back starts in the frame the opening ends, with the door fully open.
        Assert.True(t.RunUntil(() => !door.Animation.rotating, 1f));
        Assert.Equal(openYaw, door.Yaw, 1);
        // For the actor at z = -1.5 the tip goes from (1, 0, 0) to (0, 0, 1), and its distance
        // from him grows from about 1.58 to 2.55. Swinging the wrong way would bring it closer.
        Assert.True(Vector3.Distance(door.Leaf.position, actorAt) > before + 0.5f, "the leaf swung away from him");

        t.RunSeconds(0.55f);
        // A closed yaw of 0 may read just under 360 after rounding, so both ends of the range
        // count as shut.
        Assert.True(door.Yaw < 0.5f || door.Yaw > 359.5f, $"shut again: {door.Yaw}");
        Assert.False(t.Host.Tweens.IsTweening(door.Animation.gameObject));
    }

    [Fact]
    public void An_actor_equally_near_both_points_swings_the_door_by_minus_the_angle()
    {
        using var t = new TestHost();
        var door = new Door(t, InteractorRole.EMPLOYEE, false);
        // The tip at (1, 0, 0) is about 1.118 from each reference point. The tie must resolve to
        // -1, giving 0 - 90, read as 270.
        var between = door.Leaf.position; // on the line between the two reference points
        Assert.Equal(-1, door.Animation.GetDirection(door.Leaf));
        door.Actor("Employee", InteractorRole.EMPLOYEE, between);
        Assert.True(t.RunUntil(() => !door.Animation.rotating, 1f));
        Assert.Equal(270f, door.Yaw, 1);
    }

    [Fact]
    public void The_door_swings_about_its_own_closed_yaw_and_back_to_it()
    {
        using var t = new TestHost();
        var door = new Door(t, InteractorRole.EMPLOYEE, false, yaw: 180f);
        Assert.Equal(180f, door.Animation.initRotation, 2);
        // Turned round, the inner point lies on the world +z side.
        door.Actor("Employee", InteractorRole.EMPLOYEE, new Vector3(-0.5f, 0, 1.5f));
        Assert.True(t.RunUntil(() => !door.Animation.rotating, 1f));
        Assert.Equal(90f, door.Yaw, 1);
        t.RunSeconds(0.55f);
        Assert.Equal(180f, door.Yaw, 1);
    }

    [Fact]
    public void One_opening_at_a_time_and_a_reopening_while_it_swings_back_goes_no_further_than_open()
    {
        using var t = new TestHost();
        var door = new Door(t, InteractorRole.EMPLOYEE, false);
        var first = door.Actor("Employee", InteractorRole.EMPLOYEE, new Vector3(0.5f, 0, -1.5f));
        // Enters from the outer side during the opening. Alone he would send the door to 90, so
        // ending at 270 shows that his entry was ignored.
        door.Actor("Employee", InteractorRole.EMPLOYEE, new Vector3(0.5f, 0, 1.5f));
        Assert.True(t.RunUntil(() => !door.Animation.rotating, 1f));
        Assert.Equal(270f, door.Yaw, 1); // the second one did not turn it the other way mid-swing

        // Part way back, the first one walks in again: the door opens from where it is, to the open angle.
        t.RunSeconds(0.1f);
        float partWay = door.Yaw;
        Assert.InRange(partWay, 275f, 359f);
        // Moving him out and running frames before bringing him back is needed to produce a fresh
        // entry; the door goes on closing meanwhile.
        first.transform.position = new Vector3(30, 0, 0);
        t.RunFrames(2);
        first.transform.position = new Vector3(0.5f, 0, -1.5f);
        t.RunFrames(2);
        Assert.True(door.Animation.rotating);
        Assert.True(t.RunUntil(() => !door.Animation.rotating, 1f));
        // The target is measured from the closed yaw, not from where the door was. Turning a
        // further 90 from, say, 290 would have ended at 200.
        Assert.Equal(270f, door.Yaw, 1);
    }
}
