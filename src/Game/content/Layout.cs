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
    public static readonly Vector3 KitchenDoor = new(0f, 0f, KitchenWallZ);

    // Customers come from the street, queue out of the door and step up to the desk.
    public static readonly Vector3 CustomerStart = new(-2.6f, 0f, -13f);
    public static readonly Vector3 CustomerExit = new(-4.2f, 0f, -13.5f);
    public static readonly Vector3 ReceptionDesk = new(-2.6f, 0f, -3.6f);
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

    /// <summary>Where the tables' station stands (its panel button floats here), in front of the tables.</summary>
    public static readonly Vector3 TablesStation = new(4.3f, 0f, -7.3f);

    /// <summary>The food stations: two rows of two, each with up to three serving units side by side.</summary>
    public static readonly Vector3[] StationSpots =
    {
        new(-2.9f, 0f, 1.6f), new(2.9f, 0f, 1.6f),
        new(-2.9f, 0f, 4.6f), new(2.9f, 0f, 4.6f),
    };

    public const float UnitSpacing = 1.25f;

    // The kitchen behind the back wall.
    public static readonly Vector3 Stove = new(-3.4f, 0f, 11.4f);
    public static readonly Vector3 HotPlate = new(0f, 0f, 11.4f);
    public static readonly Vector3 DeliveryCounter = new(3.4f, 0f, 9.0f);
    public static readonly Vector3 KitchenCenter = new(0f, 0f, 9.8f);

    public static readonly Vector3 PlayerStart = new(0f, 0f, -2.2f);
    public static readonly Vector3 EmployeeSpawn = new(-0.8f, 0f, -1.8f);
}
