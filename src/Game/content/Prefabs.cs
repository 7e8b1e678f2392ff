/*
 * Builds the template objects from which the restaurant's food units, kitchen units, tables,
 * waiters, customers and upgrade card are made. Each request looks in a cache first; on a miss the
 * template is assembled, wired to the catalogue's channels, stored and returned, so later requests
 * with an equal key get the same object, and a change made to it reaches them too. Food units,
 * kitchen units and tables are put together here from coloured shapes, colliders and components,
 * sharing helpers for the crate, the unpack bubble and the puff. Waiters, customers and the
 * upgrade card are delegated to their own content classes. Nothing here empties the caches.
 */
using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Content;

/// <summary>
/// The templates of the game's serving units, made once per run. A unit faces -z (towards the lobby); whoever
/// uses it stands at its interaction point in front of it.
/// </summary>
public sealed class Prefabs
{
    private readonly ContentCatalogue _c;
    /// <summary>
    /// The theme is part of the key because its colours are built into the shapes: the same dish
    /// under two themes needs two templates.
    /// </summary>
    private readonly Dictionary<(ItemSO, RestaurantTheme), GameObject> _foodUnits = new();
    /// <summary>
    /// The bool is the table's `special` flag, which decides both the parasol and the channel it is
    /// wired to, so the two variants can't share an entry.
    /// </summary>
    private readonly Dictionary<(RestaurantTheme, bool), GameObject> _tables = new();

    /// <summary>
    /// Keeps the catalogue without reading it. Host and channels are read when a template is first
    /// requested, so they have to be ready by then.
    /// </summary>
    internal Prefabs(ContentCatalogue c) => _c = c;

    public static readonly Color CrateWood = Color.Hex(0xC8A165);
    public static readonly Color CrateDark = Color.Hex(0x9C7A48);
    /// <summary>
    /// Has to stay below `CrateWood`: static fields are initialised in the order they are written,
    /// and placed above it the icon would take the colour's default value.
    /// </summary>
    private static readonly Sprite CrateIcon = new("crate", SpriteShape.Crate, CrateWood);

    /// <summary>The food unit of a dish: a counter with the dish's machine on it.</summary>
    internal GameObject FoodUnit(ItemSO dish, RestaurantTheme theme)
    {
        if (_foodUnits.TryGetValue((dish, theme), out var cached)) return cached;
        var host = _c.Host;
        var ch = _c.Channels;
        var t = host.CreateTemplate(dish.itemName + " Unit");
        t.AddComponent<PooledSceneObject>();

        var body = Build.Child(t, "Body", Vector3.Zero);
        // Shapes are placed by their centre, so a height of 0.9 at y 0.45 stands on the floor. The
        // top at 0.92, 0.06 thick, spans 0.89 to 0.95: it sinks 0.01 into the counter, and its
        // upper face is where the machine's origin goes.
        Build.RoundedBox(body, "Counter", new Vector3(0, 0.45f, 0), new Vector3(1.1f, 0.9f, 0.8f), theme.Counter);
        Build.Box(body, "Counter Top", new Vector3(0, 0.92f, 0), new Vector3(1.16f, 0.06f, 0.86f), theme.CounterTop);
        var machine = Build.Child(body, "Machine", new Vector3(0, 0.95f, 0.15f));
        MachineFor(dish, machine);
        // Hangs on the unit's root and not on the body, so hiding or moving the body leaves the
        // spot alone. It lies 0.01 above the counter top's face and towards -z, in front of the
        // machine.
        var counterTop = Build.Child(t, "Counter Top Spot", new Vector3(0, 0.96f, -0.22f));

        var crate = Crate(t);
        var unpack = UnpackButton(t, ch.EnableLobbyUIEvent);

        var point = Build.Child(t, "Interaction Point", Layout.UnitInteractionPoint);
        var selected = SelectionRing(t, new Vector3(0, 0.04f, -1.0f));
        var (timerCanvas, timerImage) = TimerCanvas(t, new Vector3(0, 2.0f, 0));
        var puff = Effects.Puff(t, "Cloud Burst", new Vector3(0, 0.5f, 0), Color.White);

        // The volume covers the floor in front of the unit: z runs from -1.4 to -0.5, while the
        // counter ends at -0.4, so it does not reach the counter itself. Move it together with the
        // selection ring, which is centred at z -1.0.
        var collider = t.AddComponent<BoxCollider>();
        collider.center = new Vector3(0, 0.5f, -0.95f);
        collider.size = new Vector3(1.0f, 1.0f, 0.9f);
        // Matches the counter's footprint of 1.1 by 0.8. If the counter's size changes, this has
        // to follow, or the baked floor will no longer agree with what is drawn.
        var obstacle = t.AddComponent<Engine.Navigation.NavObstacle>();
        obstacle.center = new Vector3(0, 0.5f, 0);
        obstacle.size = new Vector3(1.1f, 1f, 0.8f);

        var visual = t.AddComponent<InteractableVisual>();
        visual._bodyGO = body;
        visual._selectedGO = selected;
        visual._timerCanvasGO = timerCanvas;
        visual._timerImage = timerImage;
        visual._counterTopTF = counterTop.transform;

        var unit = t.AddComponent<StationUnit>();
        unit._bodyGO = body;
        unit._crateGO = crate;
        unit._interactionPoint = point.transform;
        unit._unlockUnitButtonGO = unpack.gameObject;
        unit._cloudBurstFXGO = puff;
        unit.PlaySFX = ch.PlaySFX;
        // Just the machine on the counter, so the unit can treat it apart from the body; kitchen
        // units pass their whole body here instead.
        unit._machineGO = machine;
        unit._counterTop = counterTop.transform;
        unit._unlockOnInit = false;
        // Tied to the staff limit, so raising `Balance.MaxEmployees` also raises how many orders
        // one unit may have out.
        unit._ordersOutAtOnce = Balance.MaxEmployees;
        unit.ManageFreeEmployeesEvent = ch.ManageFreeEmployeesEvent;
        unit.StationUnitUnlockedEvent = ch.StationUnitUnlockedEvent;
        // The handler receives its unit as an argument. A lambda that captured the local `unit`
        // would be tied to the template's own component.
        unpack.onClick.Add(unit, u => u.UnlockUnit());

        var interactable = t.AddComponent<StationUnitInteractable>();
        interactable.playerCanInteract = false;
        interactable.ManageFreeEmployeesEvent = ch.ManageFreeEmployeesEvent;

        // Stored last, so a build that throws halfway leaves no entry behind and the next request
        // starts afresh.
        _foodUnits[(dish, theme)] = t;
        return t;
    }

    /// <summary>
    /// Keyed by the exact, case-sensitive kind name, which also picks the shape and the obstacle's
    /// size in `KitchenUnit`.
    /// </summary>
    private readonly Dictionary<(string, RestaurantTheme), GameObject> _kitchenUnits = new();

    /// <summary>A kitchen unit (stove, hot plate, delivery counter): unpacked by the kitchen purchase, used by hand.</summary>
    internal GameObject KitchenUnit(string kind, RestaurantTheme theme)
    {
        if (_kitchenUnits.TryGetValue((kind, theme), out var cached)) return cached;
        var t = _c.Host.CreateTemplate(kind + " Unit");
        t.AddComponent<PooledSceneObject>();
        var body = Build.Child(t, "Body", Vector3.Zero);
        var steel = Color.Hex(0xC9CED4);
        switch (kind)
        {
            case "Stove":
                Build.RoundedBox(body, "Oven", new Vector3(0, 0.45f, 0), new Vector3(1.3f, 0.9f, 0.9f), Color.Hex(0x4B5058));
                Build.Box(body, "Top", new Vector3(0, 0.92f, 0), new Vector3(1.34f, 0.05f, 0.94f), Color.Hex(0x2F3338));
                // Burners at x -0.3 and 0.3; the pan below uses -0.3 again to sit on the first
                // one, so the two numbers belong together.
                for (int i = 0; i < 2; i++)
                    Build.Cylinder(body, "Burner", new Vector3(-0.3f + i * 0.6f, 0.96f, 0), new Vector3(0.4f, 0.03f, 0.4f), Color.Hex(0xE2473B));
                Build.Cylinder(body, "Pan", new Vector3(-0.3f, 1.0f, 0), new Vector3(0.45f, 0.06f, 0.45f), Color.Hex(0x25282C));
                break;
            case "Hot Plate":
                Build.RoundedBox(body, "Counter", new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.9f, 0.9f), theme.Counter);
                Build.Box(body, "Plate", new Vector3(0, 0.93f, 0), new Vector3(1.5f, 0.06f, 0.8f), steel);
                // Dishes at x -0.45, 0 and 0.45. Each is 0.36 wide, which leaves gaps of 0.09 and
                // keeps the outer edges at 0.63, inside the plate's 0.75.
                for (int i = 0; i < 3; i++)
                    Build.Cylinder(body, "Dish", new Vector3(-0.45f + i * 0.45f, 0.98f, 0), new Vector3(0.36f, 0.03f, 0.36f), Color.White);
                break;
            // The delivery counter takes this branch. It is long along z (1.0 by 1.6), unlike the
            // stove and hot plate, which are long along x.
            default:
                Build.RoundedBox(body, "Counter", new Vector3(0, 0.45f, 0), new Vector3(1.0f, 0.9f, 1.6f), theme.Counter);
                Build.Box(body, "Top", new Vector3(0, 0.92f, 0), new Vector3(1.04f, 0.06f, 1.64f), theme.CounterTop);
                Build.Box(body, "Bell Stand", new Vector3(0, 1.0f, 0.5f), new Vector3(0.2f, 0.1f, 0.2f), Color.Hex(0xE8C15A));
                break;
        }
        var crate = Crate(t);
        var obstacle = t.AddComponent<Engine.Navigation.NavObstacle>();
        obstacle.center = new Vector3(0, 0.5f, 0);
        // Repeats the footprints from the switch: 1.0 by 1.6 for the delivery counter, 1.3 by 0.9
        // for the stove, 1.6 by 0.9 for the hot plate. A new kind needs a case in both places.
        obstacle.size = kind == "Delivery Counter" ? new Vector3(1.0f, 1f, 1.6f) : new Vector3(kind == "Stove" ? 1.3f : 1.6f, 1f, 0.9f);
        // Unlike a food unit, this one gets no unpack bubble, trigger volume or timer here, so no
        // tap on the template's own parts unlocks it.
        var unit = t.AddComponent<StationUnit>();
        unit._bodyGO = body;
        unit._crateGO = crate;
        unit._interactionPoint = Build.Child(t, "Interaction Point", Layout.UnitInteractionPoint).transform;
        unit._cloudBurstFXGO = Effects.Puff(t, "Cloud Burst", new Vector3(0, 0.5f, 0), Color.White);
        unit.PlaySFX = _c.Channels.PlaySFX;
        unit._machineGO = body;
        unit._counterTop = Build.Child(t, "Counter Top Spot", new Vector3(0, 0.96f, 0)).transform;
        unit.ManageFreeEmployeesEvent = _c.Channels.ManageFreeEmployeesEvent;
        unit.StationUnitUnlockedEvent = _c.Channels.StationUnitUnlockedEvent;
        _kitchenUnits[(kind, theme)] = t;
        return t;
    }

    private readonly Dictionary<UpgradesContent.Shop, GameObject> _waiters = new();

    /// <summary>The waiter of a restaurant (its copies hear that restaurant's speed and tray upgrades).</summary>
    internal GameObject Waiter(UpgradesContent.Shop shop)
    {
        // On a miss the chained assignment puts the new template into both the dictionary and `t`,
        // so the return serves both cases.
        if (!_waiters.TryGetValue(shop, out var t)) _waiters[shop] = t = EmployeesContent.WaiterTemplate(_c, shop);
        return t;
    }

    private GameObject? _upgradeCard;

    internal GameObject UpgradeCard() => _upgradeCard ??= UpgradesContent.CardTemplate(_c);

    /// <summary>
    /// Holds at most two templates, one for each value of `passive`.
    /// </summary>
    private readonly Dictionary<bool, GameObject> _customers = new();

    /// <summary>The customer template: passive (idle phase) or interactive (the kitchen's special orders).</summary>
    internal GameObject Customer(bool passive)
    {
        if (!_customers.TryGetValue(passive, out var t)) _customers[passive] = t = CustomersContent.Template(_c, passive);
        return t;
    }

    /// <summary>
    /// A table for two with its delivery spot at the side. A <paramref name="special"/> table (the terrace of the
    /// arcade round's guests) stands under a parasol and announces itself on the special tables' channel.
    /// </summary>
    internal GameObject Table(RestaurantTheme theme, bool special = false)
    {
        if (_tables.TryGetValue((theme, special), out var cached)) return cached;
        var host = _c.Host;
        var ch = _c.Channels;
        var t = host.CreateTemplate("Table");
        t.AddComponent<PooledSceneObject>();
        var body = Build.Child(t, "Body", Vector3.Zero);
        Build.Cylinder(body, "Top", new Vector3(0, 0.72f, 0), new Vector3(1.1f, 0.07f, 1.1f), Color.Hex(0xF4EBDD));
        Build.Cylinder(body, "Leg", new Vector3(0, 0.36f, 0), new Vector3(0.12f, 0.72f, 0.12f), Color.Hex(0x6B4E3D));
        Build.Cylinder(body, "Foot", new Vector3(0, 0.03f, 0), new Vector3(0.55f, 0.05f, 0.55f), Color.Hex(0x6B4E3D));
        Build.Cylinder(body, "Vase", new Vector3(0.22f, 0.85f, 0.15f), new Vector3(0.1f, 0.2f, 0.1f), Color.Hex(0x8EC9E8));
        Build.Sphere(body, "Flower", new Vector3(0.22f, 1.0f, 0.15f), new Vector3(0.14f, 0.14f, 0.14f), theme.Accent);
        // The second chair mirrors the first across the table by negating X, and its opposite yaw
        // turns it half a circle away. Y and z are set to 0, so it is a true mirror image just as
        // long as the seat has none either.
        Chair(body, Layout.TableSeat, 90f, theme);
        Chair(body, new Vector3(-Layout.TableSeat.X, 0, 0), -90f, theme);
        var crate = Crate(t);
        var unpack = UnpackButton(t, ch.EnableLobbyUIEvent);
        // The interaction point is at the first chair; the mirrored chair gets no point of its
        // own.
        var point = Build.Child(t, "Seat", Layout.TableSeat);
        var delivery = Build.Child(t, "Delivery Point", Layout.TableDeliveryPoint);
        var puff = Effects.Puff(t, "Cloud Burst", new Vector3(0, 0.5f, 0), Color.White);
        var obstacle = t.AddComponent<Engine.Navigation.NavObstacle>();
        obstacle.center = new Vector3(0, 0.5f, 0);
        obstacle.size = new Vector3(1.1f, 1f, 1.1f);

        // Deliberately off centre: x runs from -1.4 to 1.0 and z from -1.4 to 0.6, so it reaches
        // well past the 1.1 wide table towards -x and -z.
        var volume = t.AddComponent<BoxCollider>();
        volume.center = new Vector3(-0.2f, 0.5f, -0.4f);
        volume.size = new Vector3(2.4f, 1f, 2.0f);
        var visual = t.AddComponent<InteractableVisual>();
        visual._bodyGO = body;
        var handOver = t.AddComponent<BistroBloom.Game.Customers.TableUnitInteractable>();
        handOver._timeRequiredToInteract = Balance.TableHandOverTime;
        handOver.UpdateOrderListEvent = ch.UpdateOrderListEvent;
        handOver.PlaySFX = ch.PlaySFX;
        handOver._coinBurstFXGO = Effects.Puff(t, "Coin Pop", new Vector3(0, 1.2f, 0), Color.Hex(0xF5C542), 8, 0.4f);
        var table = t.AddComponent<TableUnit>();
        table._bodyGO = body;
        table._crateGO = crate;
        table._interactionPoint = point.transform;
        table._deliveryPoint = delivery.transform;
        table._unlockUnitButtonGO = unpack.gameObject;
        table._cloudBurstFXGO = puff;
        table.PlaySFX = ch.PlaySFX;
        // The flag swaps the channel and leaves the rest of the wiring alike, so listeners on the
        // ordinary channel don't hear of special tables through this field.
        table.FreeTableUnitEvent = special ? ch.FreeSpecialTableUnitEvent : ch.FreeTableUnitEvent;
        unpack.onClick.Add(table, u => u.UnlockUnit());
        // Built onto the body, so the parasol is shown and hidden along with the table.
        if (special) ArcadeContent.Parasol(body, theme);
        _tables[(theme, special)] = t;
        return t;
    }

    private static void Chair(GameObject parent, Vector3 pos, float yaw, RestaurantTheme theme)
    {
        // The parts are placed in the chair's own space, so one yaw turns them all. With its back
        // at z -0.22, an unturned chair faces +z.
        var chair = Build.Child(parent, "Chair", pos);
        Build.Rotate(chair, yaw);
        Build.RoundedBox(chair, "Seat", new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.08f, 0.5f), theme.Accent);
        Build.Box(chair, "Back", new Vector3(0, 0.75f, -0.22f), new Vector3(0.5f, 0.55f, 0.07f), theme.Accent);
        Build.Cylinder(chair, "Leg", new Vector3(0, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.08f), Color.Hex(0x6B4E3D));
    }

    /// <summary>A wooden crate of the given height with its planks, standing at the object's feet.</summary>
    internal static GameObject Crate(GameObject t, float height = 0.9f)
    {
        var crate = Build.Child(t, "Crate", Vector3.Zero);
        Build.Box(crate, "Box", new Vector3(0, height / 2, 0), new Vector3(0.95f, height, 0.95f), CrateWood);
        // Plank centres lie at 0.17, 0.5 and 0.83 of the height: 0.153, 0.45 and 0.747 for the
        // default 0.9. Height alone scales; the box stays 0.95 wide and deep.
        for (int i = 0; i < 3; i++)
            Build.Box(crate, "Plank", new Vector3(0, height * (0.17f + i * 0.33f), -0.48f), new Vector3(0.97f, 0.07f, 0.02f), CrateDark);
        // Sits 0.01 further out than the planks, so the faces don't coincide where they cross.
        Build.Box(crate, "Slat", new Vector3(0, height / 2, -0.49f), new Vector3(0.07f, height, 0.02f), CrateDark);
        return crate;
    }

    /// <summary>
    /// The "unpack" bubble over a crate: a small world-space button, drawn over (and hit before) the floating
    /// buttons of the station behind it, so that the whole bubble takes the tap.
    /// </summary>
    /// <summary>
    /// The green unpack bubble over a crate; with <paramref name="lobbyUI"/> it leaves with the lobby's other
    /// controls (the kitchen view of a round) and comes back with them.
    /// </summary>
    internal static Button UnpackButton(GameObject t, BoolEvent? lobbyUI, float height = Layout.UnpackBubbleHeight, Sprite? icon = null)
    {
        // 120 pixels at 0.0075 units each make a bubble 0.9 units wide, about the width of a
        // crate.
        var world = t.WorldCanvas("Unpack Canvas", new Vector3(0, height, 0), new Vector2(120, 120), 0.0075f);
        world.sortingOrder = 1;
        var canvas = world.gameObject;
        // Switches the canvas, while the units hold the button inside it as `_unlockUnitButtonGO`.
        // The two states are independent: the bubble shows when both are active, so returning to
        // the lobby does not bring back a button its unit has hidden. With a null event the canvas
        // is left alone.
        if (lobbyUI is not null) Bind.Activation(t, lobbyUI, canvas);
        var go = canvas.Fill("Unpack Button").gameObject;
        // The button's image fills the canvas and takes the raycasts, so a tap beside the icon
        // counts as well.
        var img = go.AddImage(UiKit.Rounded, UiKit.Green, raycast: true);
        var b = go.AddComponent<Button>();
        b.targetGraphic = img;
        go.Image("Icon", Place.Center(86), icon ?? CrateIcon, Color.White);
        return b;
    }

    private static GameObject SelectionRing(GameObject t, Vector3 pos)
    {
        var ring = Build.Child(t, "Selected", pos);
        var r = Build.Shape(ring, ShapeKind.Cylinder, new Vector3(1.0f, 0.02f, 1.0f), Color.Hex(0xFFE27A));
        r.emissive = true;
        // Starts hidden; whoever holds the reference, here `InteractableVisual`, has to switch it
        // on.
        ring.SetActive(false);
        return ring;
    }

    internal static (GameObject canvas, Image image) TimerCanvas(GameObject t, Vector3 pos)
    {
        var canvas = t.WorldCanvas("Timer Canvas", pos, new Vector2(90, 90), 0.008f).gameObject;
        canvas.Fill("Back").gameObject.AddImage(new Sprite("timer back", SpriteShape.Circle, Color.White), new Color(255, 255, 255, 220));
        // Inset by 8 on each side, the fill is 74 of the 90 pixels wide and leaves a rim of the
        // back showing as the dial's edge.
        var img = canvas.Fill("Fill", 8).gameObject.AddImage(new Sprite("timer fill", SpriteShape.Circle, Color.White), UiKit.Green);
        img.type = ImageType.Filled;
        img.fillMethod = FillMethod.Radial360;
        // Starts empty and, with the canvas inactive, unseen. The user of the pair activates the
        // canvas and moves this from 0 to 1; 0.25 shows a quarter of the circle.
        img.fillAmount = 0f;
        canvas.SetActive(false);
        return (canvas, img);
    }

    private static void MachineFor(ItemSO dish, GameObject m)
    {
        var steel = Color.Hex(0xC9CED4);
        var dark = Color.Hex(0x4B5058);
        // Picks the machine by the dish's exact name, so renaming a dish without changing its case
        // here drops it to the default display. Parts are placed from the counter top's face at y
        // 0, with their fronts towards -z.
        switch (dish.itemName)
        {
            case "Orange Juice":
                Build.Box(m, "Base", new Vector3(0, 0.08f, 0), new Vector3(0.6f, 0.16f, 0.4f), Color.Hex(0xF6A531));
                Build.Cylinder(m, "Jar", new Vector3(0, 0.4f, 0), new Vector3(0.34f, 0.5f, 0.34f), Color.Hex(0xFFD08A));
                Build.Sphere(m, "Orange", new Vector3(0.0f, 0.72f, 0), new Vector3(0.24f, 0.24f, 0.24f), Color.Hex(0xF58A1F));
                break;
            case "Coffee":
            case "Latte":
            case "Hot Chocolate":
                // The three hot drinks share this machine. The cup reaches y 0.12 and the spout
                // starts at 0.14, so a small gap stays between them.
                Build.RoundedBox(m, "Machine", new Vector3(0, 0.3f, 0.05f), new Vector3(0.7f, 0.6f, 0.45f), dark);
                Build.Box(m, "Panel", new Vector3(0, 0.45f, -0.18f), new Vector3(0.5f, 0.15f, 0.02f), steel);
                Build.Cylinder(m, "Spout", new Vector3(0, 0.2f, -0.2f), new Vector3(0.08f, 0.12f, 0.08f), steel);
                Build.Cylinder(m, "Cup", new Vector3(0, 0.06f, -0.2f), new Vector3(0.14f, 0.12f, 0.14f), Color.White);
                break;
            case "Milkshake":
                Build.Box(m, "Base", new Vector3(0, 0.12f, 0), new Vector3(0.45f, 0.24f, 0.4f), Color.Hex(0xF3A6C0));
                Build.Cylinder(m, "Cup", new Vector3(0, 0.45f, 0), new Vector3(0.26f, 0.44f, 0.26f), steel);
                break;
            case "Ice Cream":
                Build.RoundedBox(m, "Freezer", new Vector3(0, 0.25f, 0), new Vector3(0.8f, 0.5f, 0.5f), Color.Hex(0xE7F3F8));
                Build.Box(m, "Glass", new Vector3(0, 0.52f, 0), new Vector3(0.78f, 0.04f, 0.48f), Color.Hex(0xBFE3F2));
                // The scoop's index also picks its colour, so the array needs as many colours as
                // the loop has turns. Centred at 0.55, the scoops rise to 0.61, above the glass's
                // face at 0.54.
                for (int i = 0; i < 3; i++)
                    Build.Sphere(m, "Scoop", new Vector3(-0.22f + i * 0.22f, 0.55f, 0), new Vector3(0.16f, 0.12f, 0.16f), new[] { Color.Hex(0xFBE3A1), Color.Hex(0xF3A6C0), Color.Hex(0x8B5E3C) }[i]);
                break;
            case "Pizza Slice":
                Build.RoundedBox(m, "Oven", new Vector3(0, 0.3f, 0.05f), new Vector3(0.8f, 0.6f, 0.5f), Color.Hex(0xB5653F));
                Build.Box(m, "Mouth", new Vector3(0, 0.25f, -0.21f), new Vector3(0.5f, 0.22f, 0.02f), Color.Hex(0x2C1A12));
                Build.Box(m, "Fire", new Vector3(0, 0.2f, -0.2f), new Vector3(0.36f, 0.06f, 0.02f), Color.Hex(0xF58A1F));
                break;
            default:
                // A glass display of baked goods.
                Build.Box(m, "Display", new Vector3(0, 0.28f, 0), new Vector3(0.8f, 0.5f, 0.5f), Color.Hex(0xDDF1F8));
                Build.Box(m, "Shelf", new Vector3(0, 0.2f, 0), new Vector3(0.76f, 0.03f, 0.46f), steel);
                // Treats take the colour of the dish's icon, which lets one display serve
                // different dishes; a dish without an icon gets the fixed fallback colour.
                for (int i = 0; i < 3; i++)
                    Build.Sphere(m, "Treat", new Vector3(-0.24f + i * 0.24f, 0.3f, 0), new Vector3(0.17f, 0.12f, 0.17f), dish.itemIcon?.Color ?? Color.Hex(0xE7B36A));
                break;
        }
    }
}
