using System.Numerics;
using BistroBloom.Engine.Animation;
using BistroBloom.Engine.Navigation;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Core;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;

namespace BistroBloom.Game.Content;

/// <summary>The staff: the waiter template, the staff room (pool, management, delivery coordination) and their homes.</summary>
internal static class EmployeesContent
{
    private static readonly string[] WaiterWalk = { "BaristaWalk", "BaristaCarryWalk" };
    private static readonly string[] WaiterCarry = { "BaristaCarryWalk", "CarryIdle" };

    private static readonly Sprite WaiterIcon = new("waiter", SpriteShape.Person, Color.White);

    public static EmployeeManagement Create(RestaurantScene.Context ctx, UpgradesContent.Shop shop)
    {
        var go = Build.Object(ctx.Scene, "Staff", Vector3.Zero);
        var homes = new List<Transform>();
        for (int i = 0; i < Balance.MaxEmployees && i < Layout.EmployeeHomes.Length; i++)
            homes.Add(Build.Object(ctx.Scene, "Waiter Home", Layout.EmployeeHomes[i]).transform);
        var special = Build.Object(ctx.Scene, "Special Delivery Point", Layout.SpecialDeliveryPoint).transform;
        return Staff(ctx.Catalogue, go, shop, homes, special);
    }

    /// <summary>
    /// The staff room on <paramref name="go"/>: the waiters' pool, the delivery coordinator and the management
    /// with the restaurant's waiter, their <paramref name="homes"/> and the special orders' hand-over point;
    /// it hears the order generator, free staff, the stations and counters to serve from, and the shop's cards.
    /// </summary>
    public static EmployeeManagement Staff(ContentCatalogue cat, GameObject go, UpgradesContent.Shop shop, List<Transform> homes, Transform specialDeliveryPoint)
    {
        var c = cat.Channels;
        var pool = go.AddComponent<EmployeePoolManager>();
        pool._poolSize = Balance.MaxEmployees;
        pool._poolParent = go.transform;
        Coordinator(cat, go);
        var management = go.AddComponent<EmployeeManagement>();
        management._maxEmployees = Balance.MaxEmployees;
        management._employeePrefab = cat.Prefabs.Waiter(shop);
        management._startPoints.AddRange(homes);
        management._specialDeliveryPointTF = specialDeliveryPoint;
        Bind.Object(go, c.SetOrderGeneratorEvent, management, (m, o) => m.SetOrderGenerator(o));
        Bind.Void(go, c.ManageFreeEmployeesEvent, management, m => m.ManageFreeEmployees());
        Bind.Float(go, shop.Hire, management, (m, x) => m.HireEmployee(x));
        Bind.Float(go, shop.Speed, management, (m, x) => m.SpeedUpgradeBought(x));
        Bind.Void(go, c.RenovateEvent, management, m => m.ClearEmployeeData());
        return management;
    }

    /// <summary>The delivery coordinator of the staff room: it hears the food stations and the kitchen's delivery counters the waiters serve from.</summary>
    public static DeliveryCoordinator Coordinator(ContentCatalogue cat, GameObject go)
    {
        var c = cat.Channels;
        var coordinator = go.AddComponent<DeliveryCoordinator>();
        Bind.Object(go, c.StoreStandardDeliveryCounterEvent, coordinator, (d, o) => d.StoreStandardDeliveryCounters(o));
        Bind.Object(go, c.AddDeliveryCounter, coordinator, (d, o) => d.StoreSpecialDeliveryCounters(o));
        return coordinator;
    }

    /// <summary>A waiter in a striped shirt and apron, delivered in a crate that the player unpacks.</summary>
    public static GameObject WaiterTemplate(ContentCatalogue catalogue, UpgradesContent.Shop shop)
    {
        var host = catalogue.Host;
        var c = catalogue.Channels;
        var t = host.CreateTemplate("Waiter");
        t.layer = host.Physics.NameToLayer(PhysicsLayers.Employee);
        t.AddComponent<PooledSceneObject>();
        var sphere = t.AddComponent<SphereCollider>();
        sphere.center = new Vector3(0, 0.5f, 0);
        sphere.radius = 0.3f;
        var agent = t.AddComponent<NavAgent>();
        agent.speed = Balance.EmployeeSpeed;
        agent.angularSpeed = Balance.EmployeeTurnSpeed;
        agent.stoppingDistance = 0.05f;
        t.AddComponent<NavmeshAgentManager>()._agent = agent;

        var modelRoot = Build.Child(t, "Waiter Model", Vector3.Zero);
        var parts = Actors.Person(modelRoot, new ActorLook(Color.Hex(0xE0AC83), Color.Hex(0x2BB3A3), Color.Hex(0x2F3338), Color.Hex(0x2B211C), Apron: Color.Hex(0xFFF7EA)));
        var interactor = t.AddComponent<Interactor>();
        interactor._interactorRole = InteractorRole.EMPLOYEE;
        interactor._itemPlaceHolderTF = parts.CarryPoint.transform;
        interactor._gapBetweenItems = Layout.CarryGap;
        var animator = modelRoot.AddComponent<Animator>();
        Actors.Pose(modelRoot, parts, animator, WaiterWalk, WaiterCarry);

        var movement = t.AddComponent<EmployeeMovement>();
        movement._baseWalkSpeed = Balance.EmployeeSpeed;
        t.AddComponent<EmployeeAnimator>()._baristaAnimator = animator;

        // The crate hops to catch the eye; its unpack bubble stays put, so that a tap always lands on it.
        var crate = Build.Child(t, "Crate", Vector3.Zero);
        var hopping = Prefabs.Crate(crate, height: 1.1f);
        hopping.name = "Hopping Crate";
        hopping.AddComponent<CrateAnimator>();
        var unpack = Prefabs.UnpackButton(crate, c.EnableLobbyUIEvent, height: 1.9f, icon: WaiterIcon);

        var idle = Build.Child(t, "Idle Mark", new Vector3(0, 2.0f, 0));
        var mark = Build.Shape(idle, ShapeKind.Sphere, new Vector3(0.16f, 0.16f, 0.16f), Color.Hex(0xF5C542));
        mark.emissive = true;
        idle.SetActive(false);

        var employee = t.AddComponent<Employee>();
        employee._crateGO = crate;
        employee._modelGO = modelRoot;
        employee._idleFXGO = idle;
        employee._cloudBurstFXGO = Effects.Puff(t, "Cloud Burst", new Vector3(0, 0.6f, 0), Color.White);
        employee.PlaySFX = c.PlaySFX;
        employee.gameSettings = catalogue.GameSettings;
        unpack.onClick.Add(employee, e => e.UnlockEmployee());
        Bind.Float(t, shop.Speed, movement, (m, x) => m.IncreaseSpeed(x));
        return t;
    }
}
