using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Content;

/// <summary>The walkable floor, the chef, the floating pad, the camera rig and the doors.</summary>
internal static class PlayerContent
{
    public static readonly string[] ChefWalk = { "ChefWalk", "ChefCarryWalk" };
    public static readonly string[] ChefCarry = { "ChefCarryWalk", "ChefCarryIdle" };

    public static NavSurface Floor(RestaurantScene.Context ctx)
    {
        var go = Build.Object(ctx.Scene, "Walkable Floor", Vector3.Zero);
        var surface = go.AddComponent<NavSurface>();
        surface.center = new Vector3(0, 0, (Layout.FloorMinZ + Layout.FloorMaxZ) / 2f);
        surface.size = new Vector2(Layout.FloorMaxX - Layout.FloorMinX, Layout.FloorMaxZ - Layout.FloorMinZ);
        // The pavement in front of the door, where customers come from and go to.
        surface.extraAreas.Add(new NavRect(Layout.PavementCenter, Layout.PavementSize));
        surface.cellSize = Layout.NavCellSize;
        surface.agentRadius = Layout.NavAgentRadius;
        foreach (var wall in ctx.Shell.Obstacles)
        {
            var r = wall.GetComponent<ShapeRenderer>();
            if (r is null) continue;
            var o = wall.AddComponent<NavObstacle>();
            o.size = r.size;
        }
        return surface;
    }

    public static PlayerController Chef(RestaurantScene.Context ctx, NavSurface floor) => Chef(ctx.Catalogue, ctx.Scene, floor);

    /// <summary>
    /// The chef at the player's start on <paramref name="floor"/>: his look and pose, his trigger, agent and hands,
    /// his input and controller, wired to the joystick, input, kitchen and renovation channels.
    /// </summary>
    public static PlayerController Chef(ContentCatalogue cat, Scene scene, NavSurface floor)
    {
        var c = cat.Channels;
        var go = Build.Object(scene, "Chef", Layout.PlayerStart);
        go.layer = scene.Host.Physics.NameToLayer(PhysicsLayers.Player);
        var parts = Actors.Person(go, new ActorLook(Color.Hex(0xF1C7A5), Color.White, Color.Hex(0x3E4A59), Color.Hex(0x5A3825), Apron: Color.Hex(0xF08A4B), ChefHat: true));
        var animator = go.AddComponent<Animator>();
        Actors.Pose(go, parts, animator, ChefWalk, ChefCarry);
        // The order-taking view looks over his shoulder from right behind him: he is not drawn in it.
        go.AddComponent<HiddenNearCamera>()._model = parts.Model;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.center = new Vector3(0, 0.5f, 0);
        trigger.radius = 0.35f;
        var agent = go.AddComponent<NavAgent>();
        agent.speed = Balance.PlayerSpeed;
        agent.surface = floor;
        agent.angularSpeed = Balance.PlayerTurnSpeed;
        var agentManager = go.AddComponent<NavmeshAgentManager>();
        agentManager._agent = agent;
        var interactor = go.AddComponent<Interactor>();
        interactor._interactorRole = InteractorRole.PLAYER;
        interactor._itemPlaceHolderTF = parts.CarryPoint.transform;
        interactor._gapBetweenItems = Layout.CarryGap;
        var input = Input(cat, go);
        var player = go.AddComponent<PlayerController>();
        player._moveSpeed = Balance.PlayerSpeed;
        player._rotationSpeed = Balance.PlayerRotationSpeed;
        player._playerAnimator = animator;
        player._navmeshAgentManager = agentManager;
        player.AssignPlayerEvent = c.AssignPlayerEvent;
        player.EnableDoorColliderEvent = c.EnableDoorColliderEvent;
        player._blockingLayers = scene.Host.Physics.GetMask(PhysicsLayers.Wall);
        Bind.Transform(go, c.MovePlayerToKitchenEvent, player, (p, t) => p.MovePlayerToKitchen(t));
        Bind.Transform(go, c.MovePlayerToInteractionPointEvent, player, (p, t) => p.MovePlayerToOrderCounter(t));
        Bind.Void(go, c.RenovateEvent, player, p => p.RenovateRestaurant());
        return player;
    }

    /// <summary>The player's input handler on <paramref name="go"/>, following the joystick and the input switch.</summary>
    public static InputHandler Input(ContentCatalogue cat, GameObject go)
    {
        var c = cat.Channels;
        var input = go.AddComponent<InputHandler>();
        Bind.Vector2(go, c.JoystickInputEvent, input, (h, v) => h.GetControllerInputs(v));
        Bind.Bool(go, c.EnableInputEvent, input, (h, v) => h.EnableInput(v));
        return input;
    }

    public static void Joystick(RestaurantScene.Context ctx) => Joystick(ctx.Catalogue, ctx.Scene);

    /// <summary>The pad that appears under the finger in the kitchen: a full-screen surface behind the other UI, shown while input is on.</summary>
    public static FloatingJoystick Joystick(ContentCatalogue cat, Scene scene)
    {
        var c = cat.Channels;
        var canvas = UiKit.ScreenCanvas(scene, "Joystick Canvas", 0).gameObject;
        var surface = canvas.Fill("Touch Surface").gameObject;
        surface.AddImage(null, Color.Clear, raycast: true);
        var pad = surface.AddComponent<FloatingJoystick>();
        pad.controllerValues = c.JoystickInputEvent;
        pad.VibratePop = c.VibratePop;
        // The pad moves the background to the finger; it starts hidden at the top-left corner.
        var background = surface.Image("Background", Place.TopLeft(0, 0, 180, 180).WithPivot(0.5f, 0.5f), UiKit.Round, new Color(255, 255, 255, 90));
        pad.Background = background.rectTransform;
        pad.Handle = background.gameObject.Image("Handle", Place.Center(78), UiKit.Round, new Color(255, 255, 255, 210)).rectTransform;
        background.gameObject.SetActive(false);
        pad.HandleLimit = 1f;
        // The pad only exists in the kitchen.
        surface.SetActive(false);
        Bind.Activation(canvas, c.EnableInputEvent, surface);
        return pad;
    }

    /// <summary>
    /// The lobby camera's rig: following and panning on <paramref name="cameraGo"/>, and the camera controller with
    /// its three views (the idle one is where the camera stands now), wired to the phase and camera channels.
    /// </summary>
    public static CameraController CameraRig(ContentCatalogue cat, Scene scene, GameObject cameraGo, Camera camera)
    {
        var c = cat.Channels;
        var follow = cameraGo.AddComponent<FollowCamera>();
        follow.yDamping = 8f;
        follow.zDamping = 5f;
        // The kitchen is seen whole, every station at once: the camera stays on the kitchen's view while the chef works.
        follow.keepInBox = true;
        follow.boxMin = follow.boxMax = Layout.KitchenCameraPosition;
        CameraPan(cat, cameraGo, camera);

        var controllerGo = Build.Object(scene, "Camera Controller", Vector3.Zero);
        var controller = controllerGo.AddComponent<CameraController>();
        controller._camera = camera;
        controller._followCamera = follow;
        controller.EnableInputEvent = c.EnableInputEvent;
        controller.ShowInventoryPromptEvent = c.ShowInventoryPromptEvent;
        controller.gameSettings = cat.GameSettings;
        controller.tutConifg = cat.TutorialConfig;
        controller._orthoSizeFactor = 5.6f;
        controller._framedAspect = UiKit.ReferenceResolution.Y / UiKit.ReferenceResolution.X;
        controller._animSpeed = 1f;
        var idle = new CameraSettings
        {
            _settingName = "Idle",
            _camPosition = cameraGo.transform.position,
            _camRotation = cameraGo.transform.eulerAngles,
            _fieldOfView = camera.fieldOfView,
            _projection = CameraProjection.ORTHOGRAPHIC,
        };
        controller._idlePhaseCameraSettings = idle;
        controller._currCameraSettings = idle;
        controller._arcadeOrderTakingCameraSettings = new CameraSettings
        {
            _settingName = "Order Taking",
            // Over the chef's shoulder behind the desk: the guest at the front of the queue faces the camera at the
            // top left of the screen, its order bubble beside it (the order-taking menu fills the rest).
            _camPosition = new Vector3(Layout.ReceptionDesk.X - 0.9f, 2.2f, Layout.ReceptionDesk.Z + 2.7f),
            _camRotation = new Vector3(25f, 173.3f, 0f),
            _fieldOfView = 48f,
            _projection = CameraProjection.PERSPECTIVE,
            _rotationWaitTime = 0.2f,
        };
        controller._arcadePhaseCameraSettings = new CameraSettings
        {
            _settingName = "Kitchen",
            _camPosition = Layout.KitchenCameraPosition,
            _camRotation = new Vector3(Layout.KitchenCameraPitch, 0f, 0f),
            _fieldOfView = Layout.KitchenCameraFieldOfView,
            _projection = CameraProjection.PERSPECTIVE,
            _rotationWaitTime = 0.5f,
        };
        Bind.Void(controllerGo, c.CameraToIdleEvent, controller, k => k.CameraToIdle());
        Bind.Void(controllerGo, c.CameraToArcadeOrderTakingEvent, controller, k => k.CameraToArcadeOrderTaking());
        Bind.Void(controllerGo, c.CameraToArcadeEvent, controller, k => k.CameraToArcade());
        Bind.Void(controllerGo, c.SetCameraProjectionEvent, controller, k => k.SetCameraProjection());
        Bind.Transform(controllerGo, c.AssignPlayerEvent, follow, (f, t) => f.AssignPlayer(t));
        return controller;
    }

    // The drag surface is a world canvas under every other canvas (world ones included, such as the stations'
    // buttons and the crates' bubbles), hung just ahead of the camera and far larger than any view of it.
    private const int DragSurfaceOrder = -1000;
    private const float DragSurfaceDistance = 1f;
    private const float DragSurfacePixels = 2000f;
    private const float DragSurfaceUnitsPerPixel = 0.1f;

    /// <summary>
    /// Adds the lobby pan to the camera and wires it: its limits and speed, the switches that allow or block it, and
    /// the lobby's drag surface, whose drags reach it through <c>CameraInputEvent</c>. A press on any button or
    /// panel stays that element's; only a drag on the restaurant itself pans; the round's start switches the
    /// surface off.
    /// </summary>
    internal static PanCamera CameraPan(ContentCatalogue cat, GameObject cameraGo, Camera camera)
    {
        var c = cat.Channels;
        var pan = cameraGo.AddComponent<PanCamera>();
        pan._minZ = Layout.CameraPanMinZ;
        pan._maxZ = Layout.CameraPanMaxZ;
        // Fast enough that the restaurant stays under the finger (the drag surface sends where it should be).
        pan._smoothTime = Balance.CameraPanTopSpeed;
        pan._panSpeed = 1f;
        Bind.Vector3(cameraGo, c.CameraInputEvent, pan, (p, d) => p.CameraInput(d));
        Bind.Void(cameraGo, c.CameraToIdleEvent, pan, p => p.CameraToIdle());
        Bind.Void(cameraGo, c.CameraToArcadeEvent, pan, p => p.CameraAwayFromLobby());
        Bind.Void(cameraGo, c.CameraToArcadeOrderTakingEvent, pan, p => p.CameraAwayFromLobby());
        Bind.Void(cameraGo, c.ArcadeLevelStartEvent, pan, p => p.ArcadeLevelStart());
        Bind.Bool(cameraGo, c.EnableOpenRestaurantUIEvent, pan, (p, v) => p.EnableOpenRestaurantUI(v));
        Bind.Bool(cameraGo, c.KitchenUpgradesEnabledEvent, pan, (p, v) => p.KitchenUpgradesEnabled(v));

        var canvas = cameraGo.WorldCanvas("Camera Drag Surface", new Vector3(0f, 0f, DragSurfaceDistance),
            new Vector2(DragSurfacePixels, DragSurfacePixels), DragSurfaceUnitsPerPixel);
        canvas.sortingOrder = DragSurfaceOrder;
        canvas.worldCamera = camera;
        var go = canvas.gameObject;
        var image = go.AddImage(null, Color.Clear, raycast: true);
        image.enabled = false;
        var surface = go.AddComponent<CameraTouchInputUI>();
        surface.CameraInputEvent = c.CameraInputEvent;
        surface._inputImage = image;
        Bind.Void(go, c.ArcadeLevelStartEvent, surface, s => s.ArcadeLevelStart());
        return pan;
    }

    /// <summary>
    /// Doors swing away from whoever walks through them. Once the chef has been walked into the kitchen a solid
    /// block fills its doorway, so that steering keeps him in there; his walks back to the desk follow the floor's
    /// paths and pass.
    /// </summary>
    public static void Doors(RestaurantScene.Context ctx)
    {
        Door(ctx.Shell.EntranceDoor, InteractorRole.CUSTOMER, playerAccessible: false);
        var kitchenDoor = Door(ctx.Shell.KitchenDoor, InteractorRole.EMPLOYEE, playerAccessible: true);
        // While the block keeps the chef in the kitchen, the door does not swing open for him either.
        Bind.Bool(ctx.Managers, ctx.Channels.EnableDoorColliderEvent, kitchenDoor, (d, blocked) => d.playerAccessible = !blocked);

        var doorway = Build.Object(ctx.Scene, "Kitchen Doorway Block", Layout.KitchenDoor);
        doorway.layer = ctx.Scene.Host.Physics.NameToLayer(PhysicsLayers.Wall);
        var block = doorway.AddComponent<BoxCollider>();
        block.isTrigger = false;
        block.center = new Vector3(0f, 0.8f, 0f);
        block.size = Layout.KitchenDoorwayBlock;
        doorway.SetActive(false);
        Bind.Activation(ctx.Managers, ctx.Channels.EnableDoorColliderEvent, doorway);
    }

    /// <summary>A door's swing on <paramref name="door"/>: its volume, the points on either side, who may open it.</summary>
    public static DoorAnimation Door(GameObject door, InteractorRole role, bool playerAccessible)
    {
        var trigger = door.AddComponent<BoxCollider>();
        trigger.center = new Vector3(0.7f, 0.8f, 0);
        trigger.size = new Vector3(1.6f, 1.6f, 2.4f);
        var inside = Build.Child(door, "In", new Vector3(0.7f, 0, -1f));
        var outside = Build.Child(door, "Out", new Vector3(0.7f, 0, 1f));
        var anim = door.AddComponent<DoorAnimation>();
        anim.targetRotation = 80f;
        anim.animSpeed = 0.35f;
        anim._inTF = inside.transform;
        anim._outTF = outside.transform;
        anim._allowedRole = role;
        anim.playerAccessible = playerAccessible;
        return anim;
    }
}
