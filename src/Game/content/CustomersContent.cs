using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Orders;

namespace BistroBloom.Game.Content;

/// <summary>The reception area: the order generator, the queue, the customer pools, the desk and the order counter.</summary>
internal static class CustomersContent
{
    private static readonly string[] CustomerWalk = { "CustomerWalk" };
    private static readonly string[] NoCarry = Array.Empty<string>();

    public static readonly Color[] Clothes =
    {
        Color.Hex(0x4FA3E0), Color.Hex(0xE8637A), Color.Hex(0x5DBB63), Color.Hex(0xF5C542), Color.Hex(0x9B6FD1),
        Color.Hex(0xF08A4B), Color.Hex(0x3E4A59), Color.Hex(0x2BB3A3),
    };
    public static readonly Color[] Skins = { Color.Hex(0xF1C7A5), Color.Hex(0xE0AC83), Color.Hex(0xC68863), Color.Hex(0x8D5A3B), Color.Hex(0xFAD9C1) };
    public static readonly Color[] Hair = { Color.Hex(0x2B211C), Color.Hex(0x6B4226), Color.Hex(0xD9A35B), Color.Hex(0x8B3A2B) };

    /// <summary>Builds the reception; answers the point where the chef stands to take orders at the desk.</summary>
    public static Transform Create(RestaurantScene.Context ctx)
    {
        var cat = ctx.Catalogue;
        var scene = ctx.Scene;
        ctx.OrderGeneration = OrderGenerator(cat, Build.Object(scene, "Order Generation", Vector3.Zero), ctx.Plan.SceneName + " Dishes", ctx.Stations.Dishes);

        // The reception: queue, pools, manager, counter and desk share one object at the reception counter.
        var reception = Build.Object(scene, "Reception", Layout.ReceptionDesk);
        // The desk faces its queue, so that a guest who turns to it at the desk faces the chef behind it.
        Build.Rotate(reception, 180f);
        var start = Build.Object(scene, "Customer Start", Layout.CustomerStart).transform;
        var exit = Build.Object(scene, "Customer Exit", Layout.CustomerExit).transform;
        var spots = new List<Transform>();
        foreach (var p in Layout.QueuePositions) spots.Add(Build.Object(scene, "Queue Spot", p).transform);
        Queue(reception, start, exit, spots);
        Pools(cat, reception, Build.Object(scene, "Customers", Vector3.Zero), Balance.PassiveCustomerPool, Balance.InteractiveCustomerPool);
        Manager(cat, reception, Build.Object(scene, "Kitchen Point", Layout.KitchenCenter).transform);
        // The chef's spot behind the desk faces the queue too: he turns to the guest there on arrival.
        var orderPoint = Build.Object(scene, "Player Order Point", Layout.PlayerOrderPoint);
        Build.Rotate(orderPoint, 180f);
        var counter = Counter(cat, reception, orderPoint.transform);
        // Guests come once the doors are open. The counter keeps hearing about free tables meanwhile (its listeners
        // are components of their own), it only does not send anybody in.
        counter.enabled = false;
        var opening = reception.AddComponent<StartWhenOpen>();
        opening.restaurant = ctx.Restaurant;
        opening.targets.Add(counter);

        // The desk's volume covers the front queue position only.
        var front = Layout.QueuePositions[0] - Layout.ReceptionDesk;
        // The desk is turned to face its queue: its local offsets point the other way.
        Desk(cat, reception, new Vector3(-front.X, 0f, -front.Z) + Layout.DeskVolumeLift, ctx.Shell.ReceptionCounter.transform.Find("Desk")?.gameObject);
        return counter._playerInteractionPointTF!;
    }

    /// <summary>
    /// The order generator on <paramref name="genGo"/>: its noted-orders pool, the <paramref name="dishes"/> of the
    /// restaurant's stations, the kitchen's recipes and ingredients, its channels and listeners.
    /// </summary>
    public static OrderGeneration OrderGenerator(ContentCatalogue cat, GameObject genGo, string listName, List<OrderSO> dishes)
    {
        var c = cat.Channels;
        var notedPool = genGo.AddComponent<OrderPoolManager>();
        notedPool._poolSize = Balance.NotedOrderPool;
        var gen = genGo.AddComponent<OrderGeneration>();
        gen.gameSettings = cat.GameSettings;
        gen.tutorialConfig = cat.TutorialConfig;
        gen._allStandardOrders = new OrderListSO { name = listName };
        gen._allStandardOrders._orderSOs.AddRange(dishes);
        gen._defaultStandardOrder = dishes.Count > 0 ? dishes[0] : null;
        var recipes = cat.Recipes;
        gen._allSpecialOrders = recipes.All;
        gen._pattyBurgerOrderSO = recipes.PattyBurger;
        gen._rawPattySO = cat.Food.RawPatty;
        gen._defaultSpecialIngredients.AddRange(recipes.DefaultIngredients);
        gen._allSpecialIngredients.AddRange(recipes.AllIngredients);
        gen._specialPlayerNotedOrdersPool = notedPool;
        gen._rawProcessedItemSOPairs = recipes.RawToCooked;
        gen.SetOrderGeneratorEvent = c.SetOrderGeneratorEvent;
        gen.ShowFirstStationUnlockUIEvent = c.ShowFirstStationUnlockUIEvent;
        gen.ShowOTItemSelectionPromptEvent = c.ShowOTItemSelectionPromptEvent;
        gen.ShowOTFilterSelectionPromptEvent = c.ShowOTFilterSelectionPromptEvent;
        gen.ShowTakeOrderPrompt = c.ShowTakeOrderPromptEvent;
        gen.ShowOrderOnUIEvent = c.ShowOrderOnUIEvent;
        gen.EnableOrderUIEvent = c.EnableOrderUIEvent;
        gen.LevelCompleteEvent = c.LevelCompleteEvent;
        gen.ShowOrdersReceiptEvent = c.ShowOrdersReceiptEvent;
        Bind.Object(genGo, c.StationUnlockedEvent, gen, (g, o) => g.StationUnlocked(o));
        Bind.Object(genGo, c.UnlockIngredientEvent, gen, (g, o) => g.UnlockIngredient(o));
        Bind.Void(genGo, c.OrderBurgerWithoutUnlockingEvent, gen, g => g.OrderBurgerWithoutUnlocking());
        Bind.Void(genGo, c.PopulateOrderUIEvent, gen, g => g.PopulateOrderUI());
        Bind.Void(genGo, c.RenovateEvent, gen, g => g.ClearIngredientsData());
        return gen;
    }

    /// <summary>The reception's queue: where guests appear and leave, and the spots they wait on, front first.</summary>
    public static CustomerQueue Queue(GameObject reception, Transform start, Transform exit, List<Transform> spots)
    {
        var queue = reception.AddComponent<CustomerQueue>();
        queue._startPointTF = start;
        queue._endPointTF = exit;
        queue._queuePositions.AddRange(spots);
        return queue;
    }

    /// <summary>The two customer pools under <paramref name="root"/> (passive and interactive guests, of the run's templates) and their holder on the reception.</summary>
    public static CustomerObjectPools Pools(ContentCatalogue cat, GameObject reception, GameObject root, int passive, int interactive)
    {
        var passivePool = Build.Child(root, "Passive Customers", Vector3.Zero).AddComponent<CustomerPoolManager>();
        passivePool._poolSize = passive;
        passivePool._poolParent = passivePool.transform;
        var interactivePool = Build.Child(root, "Interactive Customers", Vector3.Zero).AddComponent<CustomerPoolManager>();
        interactivePool._poolSize = interactive;
        interactivePool._poolParent = interactivePool.transform;
        var pools = reception.AddComponent<CustomerObjectPools>();
        pools._passiveCustomerPrefab = cat.Prefabs.Customer(passive: true);
        pools._interactiveCustomerPrefab = cat.Prefabs.Customer(passive: false);
        pools._passiveCustomersPool = passivePool;
        pools._interactiveCustomersPool = interactivePool;
        return pools;
    }

    /// <summary>The customer manager on the reception: the arcade round's hand-over to the order menu and the kitchen, and the queue's updates.</summary>
    public static CustomerManager Manager(ContentCatalogue cat, GameObject reception, Transform kitchenPoint)
    {
        var c = cat.Channels;
        var manager = reception.AddComponent<CustomerManager>();
        manager.CameraToArcadeEvent = c.CameraToArcadeEvent;
        manager.PopulateOrderUIEvent = c.PopulateOrderUIEvent;
        manager.DisableOrderTakingMenuEvent = c.DisableOrderTakingMenuEvent;
        manager.EnableOrderTakingMenuEvent = c.EnableOrderTakingMenuEvent;
        manager.MovePlayerToKitchenEvent = c.MovePlayerToKitchenEvent;
        manager.LevelRestartEvent = c.LevelRestartEvent;
        manager._kitchenPointTF = kitchenPoint;
        Bind.SceneObject(reception, c.UpdateCustomerQueueEvent, manager, (m, g) => m.UpdateCustomerQueue(g));
        return manager;
    }

    /// <summary>
    /// The order counter on the reception: sends guests in while tables are free, seats them and hands their
    /// orders on; it hears the free tables, the order generator, the arcade round's start and the noted orders.
    /// </summary>
    public static OrderCounter Counter(ContentCatalogue cat, GameObject reception, Transform playerPoint)
    {
        var c = cat.Channels;
        var counter = reception.AddComponent<OrderCounter>();
        counter._spawnRate = Balance.CustomerSpawnRate;
        counter.ManageFreeEmployeesEvent = c.ManageFreeEmployeesEvent;
        counter.SetCustomerOrderUIEvent = c.SetCustomerOrderUIEvent;
        counter.PlaySFX = c.PlaySFX;
        counter.MovePlayerToInteractionPointEvent = c.MovePlayerToInteractionPointEvent;
        counter._playerInteractionPointTF = playerPoint;
        counter._interactiveCustomersToSpawn = Balance.InteractiveCustomersPerRound;
        Bind.Object(reception, c.FreeTableUnitEvent, counter, (k, o) => k.StandardTableUnitFree(o));
        Bind.Object(reception, c.FreeSpecialTableUnitEvent, counter, (k, o) => k.SpecialTableUnitFree(o));
        Bind.Object(reception, c.SetOrderGeneratorEvent, counter, (k, o) => k.SetOrderGenerator(o));
        Bind.Void(reception, c.ArcadeLevelStartEvent, counter, k => k.StartArcadeLevel());
        Bind.Object(reception, c.OrderTakingDoneEvent, counter, (k, o) => k.OrderTakingDone(o));
        return counter;
    }

    /// <summary>
    /// The reception desk where guests give their order: its volume (centred at <paramref name="volumeCenter"/>,
    /// local to the reception), the desk and its look (<paramref name="body"/> punches, a timer fills over it).
    /// </summary>
    public static ReceptionDesk Desk(ContentCatalogue cat, GameObject reception, Vector3 volumeCenter, GameObject? body)
    {
        var volume = reception.AddComponent<BoxCollider>();
        volume.center = volumeCenter;
        volume.size = Layout.DeskVolumeSize;
        var desk = reception.AddComponent<ReceptionDesk>();
        desk._timeRequiredToInteract = Balance.ReceptionOrderTime;
        desk.EnableDoorColliderEvent = cat.Channels.EnableDoorColliderEvent;
        var deskVisual = reception.AddComponent<InteractableVisual>();
        var (timerCanvas, timerImage) = Prefabs.TimerCanvas(reception, new Vector3(0, 2.2f, 0));
        deskVisual._timerCanvasGO = timerCanvas;
        deskVisual._timerImage = timerImage;
        deskVisual._bodyGO = body;
        // The order-taking view looks over the desk from right behind it: its timer would fill the screen there.
        Bind.Void(reception, cat.Channels.CameraToArcadeOrderTakingEvent, deskVisual, v => v.AllowTimer(false));
        Bind.Void(reception, cat.Channels.CameraToIdleEvent, deskVisual, v => v.AllowTimer(true));
        return desk;
    }

    /// <summary>A customer: two bodies (one shown per visit), varied hair, clothes and skin, and an order bubble.</summary>
    public static GameObject Template(ContentCatalogue catalogue, bool passive)
    {
        var host = catalogue.Host;
        var c = catalogue.Channels;
        var go = host.CreateTemplate(passive ? "Customer" : "Guest");
        go.layer = host.Physics.NameToLayer(PhysicsLayers.Customer);
        go.AddComponent<PooledSceneObject>();
        var sphere = go.AddComponent<SphereCollider>();
        sphere.center = new Vector3(0, 0.5f, 0);
        sphere.radius = 0.3f;
        var agent = go.AddComponent<NavAgent>();
        agent.speed = Balance.CustomerSpeed;
        agent.angularSpeed = Balance.CustomerTurnSpeed;
        go.AddComponent<NavmeshAgentManager>()._agent = agent;
        var interactor = go.AddComponent<Interactor>();
        interactor._interactorRole = InteractorRole.CUSTOMER;
        go.AddComponent<CustomerMovement>();
        var animator = go.AddComponent<CustomerAnimator>();
        var randomizer = go.AddComponent<AppearanceRandomizer>();

        var boyGo = Build.Child(go, "Boy", Vector3.Zero);
        var girlGo = Build.Child(go, "Girl", Vector3.Zero);
        var boy = Actors.Person(boyGo, new ActorLook(Skins[0], Clothes[0], Color.Hex(0x3E4A59), Hair[0]), hairStyles: true);
        var girl = Actors.Person(girlGo, new ActorLook(Skins[1], Clothes[1], Color.Hex(0x5A4A6B), Hair[1]), hairStyles: true);
        girl.Model.transform.localScale = new Vector3(0.95f, 0.95f, 0.95f);
        interactor._itemPlaceHolderTF = boy.CarryPoint.transform;
        randomizer._boyGO = boyGo;
        randomizer._girlGO = girlGo;
        randomizer._boyHairGOs.AddRange(new[] { boy.HairStyles[0], boy.HairStyles[3] });
        randomizer._girlHairGOs.AddRange(new[] { girl.HairStyles[1], girl.HairStyles[2], girl.HairStyles[0] });
        // A style a body never wears must not show under the one it wears (a cap over a bun).
        foreach (var style in boy.HairStyles) if (!randomizer._boyHairGOs.Contains(style)) style.SetActive(false);
        foreach (var style in girl.HairStyles) if (!randomizer._girlHairGOs.Contains(style)) style.SetActive(false);
        foreach (var parts in new[] { boy, girl })
        {
            randomizer._clothesRenderers.Add(parts.Torso.GetComponent<ShapeRenderer>()!);
            randomizer._clothesRenderers.Add(parts.LeftArm.transform.GetChild(0).gameObject.GetComponent<ShapeRenderer>()!);
            randomizer._clothesRenderers.Add(parts.RightArm.transform.GetChild(0).gameObject.GetComponent<ShapeRenderer>()!);
            randomizer._skinRenderers.Add(parts.Head.GetComponent<ShapeRenderer>()!);
        }
        randomizer._clothesColors.AddRange(Clothes);
        randomizer._skinColors.AddRange(Skins);
        var boyAnimator = boyGo.AddComponent<Animator>();
        var girlAnimator = girlGo.AddComponent<Animator>();
        animator._boyAnimator = boyAnimator;
        animator._girlAnimator = girlAnimator;
        animator._skinRendererBoy = boy.Head.GetComponent<ShapeRenderer>();
        animator._skinRendererGirl = girl.Head.GetComponent<ShapeRenderer>();
        animator._boyMouth = ArcadeContent.Mouth(boy.Head);
        animator._girlMouth = ArcadeContent.Mouth(girl.Head);
        animator._mouthAnimTexs = ArcadeContent.MouthFrames;
        Actors.Pose(boyGo, boy, boyAnimator, CustomerWalk, NoCarry);
        Actors.Pose(girlGo, girl, girlAnimator, CustomerWalk, NoCarry);

        if (passive)
        {
            var controller = go.AddComponent<PassiveCustomer>();
            controller.UpdateCustomerQueueEvent = c.UpdateCustomerQueueEvent;
            controller.AddCoinsEvent = c.AddCoinsEvent;
            var ui = go.AddComponent<CustomerUI>();
            var bubble = ui._generatedOrderUI = go.WorldCanvas("Order Bubble", new Vector3(0, 2.25f, 0), new Vector2(96, 96), 0.0085f).gameObject;
            bubble.Fill("Back").gameObject.AddImage(UiKit.Round, Color.White);
            var image = ui._orderIconImage = bubble.Fill("Icon", 14).gameObject.AddImage(null, Color.White);
            image.preserveAspect = true;
            bubble.SetActive(false);
            Bind.Void(go, c.ArcadeLevelStartEvent, controller, p => p.ArcadeLevelStart());
        }
        else
        {
            var controller = go.AddComponent<InteractiveCustomer>();
            controller.UpdateCustomerQueueEvent = c.UpdateCustomerQueueEvent;
        }
        return go;
    }
}
