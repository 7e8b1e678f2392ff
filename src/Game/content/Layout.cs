using System.Numerics;

namespace BistroBloom.Game.Content;

/// <summary>
/// Where things stand in every restaurant (world units; x to the right, z away from the street, y up).
/// The lobby lies in front (street side), the food stations behind it, the kitchen at the back behind a wall.
/// </summary>
internal static class Layout
{
    public const float FloorMinX = -5f, FloorMaxX = 5f;
    public const float FloorMinZ = -8f, FloorMaxZ = 13f;
    public const float KitchenWallZ = 7f;
    public const float WallHeight = 1.4f;
    public const float WallThickness = 0.3f;

    public static readonly Vector3 Door = new(-2.6f, 0f, FloorMinZ);
    /// <summary>
    /// The restaurant's name board on the front wall, just over its top and over the terrace: on the pavement the
    /// TAKE ORDERS button at the bottom of the screen covered it; higher over the entrance it would cover the front
    /// tables and their guests.
    /// </summary>
    public static readonly Vector3 SignBoard = new(2.3f, 1.6f, FloorMinZ - 0.3f);
    public const float SignBoardWidth = 4.0f;
    public static readonly Vector3 KitchenDoor = new(0f, 0f, KitchenWallZ);

    /// <summary>The solid block that fills the kitchen's doorway while the chef works there: the gap and a bit.</summary>
    public static readonly Vector3 KitchenDoorwayBlock = new(1.8f, 1.6f, 0.3f);

    // Customers come from the street, queue out of the door and step up to the desk.
    public static readonly Vector3 CustomerStart = new(-2.6f, 0f, -13f);
    public static readonly Vector3 CustomerExit = new(-4.2f, 0f, -13.5f);
    public static readonly Vector3 ReceptionDesk = new(-2.6f, 0f, -3.6f);
    /// <summary>Where the chef stands behind the desk to take the special guests' orders.</summary>
    public static readonly Vector3 PlayerOrderPoint = ReceptionDesk + new Vector3(0f, 0f, 1.0f);
    /// <summary>The desk's volume (relative to the front queue spot) and its size: it covers that spot only.</summary>
    public static readonly Vector3 DeskVolumeLift = new(0f, 0.8f, 0f);
    public static readonly Vector3 DeskVolumeSize = new(1.2f, 1.6f, 0.9f);
    public static readonly Vector3[] QueuePositions =
    {
        new(-2.6f, 0f, -4.9f), new(-2.6f, 0f, -6.1f), new(-2.6f, 0f, -7.3f), new(-2.6f, 0f, -8.6f), new(-2.6f, 0f, -9.9f),
    };

    /// <summary>Tables of the lobby: two columns of three.</summary>
    public static readonly Vector3[] TableSpots =
    {
        new(1.0f, 0f, -5.8f), new(3.5f, 0f, -5.8f),
        new(1.0f, 0f, -3.4f), new(3.5f, 0f, -3.4f),
        new(1.0f, 0f, -1.0f), new(3.5f, 0f, -1.0f),
    };

    /// <summary>The terrace in front of the restaurant: the special tables of the arcade round's guests.</summary>
    public static readonly Vector3 Terrace = new(2.3f, 0f, -10.0f);
    public static readonly Vector3[] TerraceTableSpots = { new(-0.2f, 0f, -10.0f), new(2.3f, 0f, -10.0f), new(4.8f, 0f, -10.0f) };

    /// <summary>Where the tables' station stands (its panel button floats here), in front of the tables.</summary>
    public static readonly Vector3 TablesStation = new(4.3f, 0f, -7.3f);

    /// <summary>The food stations: two rows of two, each with up to three serving units side by side.</summary>
    public static readonly Vector3[] StationSpots =
    {
        new(-2.9f, 0f, 1.6f), new(2.9f, 0f, 1.6f),
        new(-2.9f, 0f, 4.6f), new(2.9f, 0f, 4.6f),
    };

    public const float UnitSpacing = 1.25f;

    /// <summary>Where a waiter stands to take a dish from a serving unit, relative to the unit.</summary>
    public static readonly Vector3 UnitInteractionPoint = new(0f, 0f, -1.0f);

    /// <summary>A table's guest seat (the other chair faces it) and the spot its waiter serves from, relative to the table.</summary>
    public static readonly Vector3 TableSeat = new(-0.85f, 0f, 0f);
    public static readonly Vector3 TableDeliveryPoint = new(0f, 0f, -1.0f);

    /// <summary>
    /// Height of a station's floating panel buttons over it, and the world size of one of their pixels. High enough
    /// that the unpack bubbles of its units' crates (<see cref="UnpackBubbleHeight"/>) show whole below them on the
    /// lobby camera, low enough that the bubbles of the row behind stay clear above them.
    /// </summary>
    public const float StationButtonHeight = 3.0f;
    public const float UnpackBubbleHeight = 1.35f;
    public const float StationButtonWorldUnitsPerPixel = 0.0105f;

    // The kitchen behind the back wall. Whoever stands at one station's spot must not also touch the next one's:
    // the chef uses the first station he touches until he leaves it, so a shared stretch of floor would light both
    // spots and use only the first (the pantry would keep him from the stove).
    public static readonly Vector3 Stove = new(-3.4f, 0f, 11.4f);
    public static readonly Vector3 HotPlate = new(0f, 0f, 11.4f);
    /// <summary>
    /// Against the right wall, so that no way round it leads past the trash can: the chef puts plates down from its
    /// left, its back or its front, and the waiters take them at its front.
    /// </summary>
    public static readonly Vector3 DeliveryCounter = new(4.35f, 0f, 9.0f);
    public static readonly Vector3 KitchenCenter = new(0f, 0f, 9.8f);
    /// <summary>Where the waiters hand special orders over, beside the delivery counter.</summary>
    public static readonly Vector3 SpecialDeliveryPoint = DeliveryCounter + new Vector3(-1.0f, 0f, 0f);
    /// <summary>The pantry's shelf in the front left corner, its spot well clear of the stove's.</summary>
    public static readonly Vector3 Pantry = new(-4.3f, 0f, 8.6f);
    /// <summary>In the back right corner, beyond the delivery counter: nobody passes it on the way to anything else.</summary>
    public static readonly Vector3 TrashCan = new(4.5f, 0f, 11.9f);

    /// <summary>The counter along the kitchen's back wall, with the plate stack and two free spots on it.</summary>
    public const float BackCounterZ = 12.5f;
    public const float PlateStackX = 1.8f;
    public static readonly float[] KitchenCounterXs = { -1.8f, 2.95f };

    /// <summary>The floating unlock button of the closed kitchen, relative to the kitchen's centre.</summary>
    public static readonly Vector3 KitchenUnlockButton = new(0f, 2.2f, -2.3f);

    public static readonly Vector3 PlayerStart = new(0f, 0f, -2.2f);
    /// <summary>
    /// The waiters' homes, in hiring order: two by two in the aisle between the food stations, where no table or
    /// counter stands and their crates' bubbles do not cover each other.
    /// </summary>
    public static readonly Vector3[] EmployeeHomes =
    {
        new(-0.6f, 0f, 2.0f), new(0.6f, 0f, 2.0f), new(-0.6f, 0f, 3.4f), new(0.6f, 0f, 3.4f),
    };
    /// <summary>Gap between the items a carrier stacks on its tray.</summary>
    public const float CarryGap = 0.22f;

    // The walkable floor: the restaurant plus the pavement in front of the door, where customers come and go.
    public static readonly Vector2 PavementCenter = new(0f, -11.6f);
    public static readonly Vector2 PavementSize = new(13f, 7.4f);
    public const float NavCellSize = 0.25f;
    public const float NavAgentRadius = 0.3f;

    // The lobby camera: it looks down on the restaurant from the street side; panning moves it along z.
    public static readonly Vector3 CameraPosition = new(0f, 17f, -15.5f);
    public static readonly Vector3 CameraLookAt = new(0f, 0f, -1.0f);
    public const float CameraFieldOfView = 50f;
    public const float CameraOrthographicSize = 10f;
    public const float CameraPanMinZ = -19f, CameraPanMaxZ = -11f;

    /// <summary>
    /// The kitchen's view: the whole kitchen from wall to wall between the order panel at the top of a 540x960 screen
    /// and the hot plate panel at the bottom, so that every station is on screen wherever the chef is.
    /// </summary>
    public static readonly Vector3 KitchenCameraPosition = new(0f, 21f, -8.1f);
    public const float KitchenCameraPitch = 52f;
    public const float KitchenCameraFieldOfView = 38f;
}
