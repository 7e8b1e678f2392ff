namespace BistroBloom.Game.Content;

/// <summary>
/// Every number that balances the game, in one place: starting coins, station prices and growth, unit levels,
/// spawn timings. Edit here, not in the scenes.
/// </summary>
internal static class Balance
{
    public const float StartingCoins = 25f;

    /// <summary>A food station's starting state and growth.</summary>
    public sealed record StationNumbers(
        float UnlockCost,
        float RewardGrowth,
        float UpgradeCost,
        float UpgradeCostGrowth,
        float ProdRate,
        int[] UnitLevels);

    // Food stations of a restaurant, cheapest first. The dish's own item price gives the starting reward.
    public static readonly StationNumbers[] FoodStations =
    {
        new(UnlockCost: 10f, RewardGrowth: 1.08f, UpgradeCost: 12f, UpgradeCostGrowth: 1.17f, ProdRate: 0.45f, UnitLevels: new[] { 1, 10, 20, 30 }),
        new(UnlockCost: 150f, RewardGrowth: 1.08f, UpgradeCost: 60f, UpgradeCostGrowth: 1.17f, ProdRate: 0.4f, UnitLevels: new[] { 1, 10, 20, 30 }),
        new(UnlockCost: 900f, RewardGrowth: 1.08f, UpgradeCost: 260f, UpgradeCostGrowth: 1.17f, ProdRate: 0.35f, UnitLevels: new[] { 1, 10, 20, 30 }),
        new(UnlockCost: 4000f, RewardGrowth: 1.08f, UpgradeCost: 900f, UpgradeCostGrowth: 1.17f, ProdRate: 0.3f, UnitLevels: new[] { 1, 10, 20, 30 }),
    };

    /// <summary>
    /// The smallest starting reward whose growth shows at every level: below it a level's growth rounds back to the
    /// same whole coin (5 × 1.08 is 5.4, still 5), and the player pays for levels that change nothing on the panel.
    /// </summary>
    public static float SmallestGrowingReward(float growth) =>
        growth > 1f ? MathF.Floor(0.5f / (growth - 1f)) + 1f : 0f;

    /// <summary>
    /// Later restaurants have longer ways to the top: the food stations' unit levels are stretched by this, per build
    /// index (the first level stays 1), so that each restaurant takes a while longer than the one before.
    /// </summary>
    public static readonly float[] RestaurantLevelStretch = { 1f, 1f, 1.3f, 1.65f, 2.2f };

    /// <summary>
    /// How much dearer each level of a food station gets, per build index: the longer ways of later restaurants climb
    /// a little more gently, so that their last levels do not take minutes each.
    /// </summary>
    public static readonly float[] RestaurantCostGrowth = { 1.17f, 1.17f, 1.16f, 1.15f, 1.14f };

    /// <summary>A food station's numbers in the restaurant of <paramref name="buildIndex"/>: its unit levels stretched, its cost growth.</summary>
    public static StationNumbers ForRestaurant(StationNumbers numbers, int buildIndex)
    {
        int i = Math.Clamp(buildIndex, 0, RestaurantLevelStretch.Length - 1);
        float stretch = RestaurantLevelStretch[i];
        return numbers with
        {
            UnitLevels = Array.ConvertAll(numbers.UnitLevels, l => l <= 1 ? l : (int)MathF.Round(l * stretch)),
            UpgradeCostGrowth = RestaurantCostGrowth[Math.Clamp(buildIndex, 0, RestaurantCostGrowth.Length - 1)],
        };
    }

    /// <summary>Dearer stations serve dearer dishes: the dish's own price times this, by the station's rank.</summary>
    public static readonly float[] StationRewardScale = { 1f, 2f, 4f, 7f };

    /// <summary>
    /// Later restaurants cost more: every price is scaled by this, per build index. The first station of every
    /// restaurant stays affordable from the starting coins.
    /// </summary>
    public static readonly float[] RestaurantScale = { 1f, 1f, 1f, 2.5f, 6f };

    /// <summary>
    /// Later restaurants pay more: the dishes' rewards and the kitchen's orders are scaled by this, per build index.
    /// Prices grow faster than rewards from one restaurant to the next, so that each takes a while longer.
    /// </summary>
    public static readonly float[] RestaurantRewardScale = { 1f, 1f, 1f, 2.5f, 6f };

    // The lobby's tables: the first is set up when the restaurant opens, the others are bought level by level.
    public static readonly StationNumbers Tables =
        new(UnlockCost: 0f, RewardGrowth: 1f, UpgradeCost: 20f, UpgradeCostGrowth: 2.6f, ProdRate: 1f, UnitLevels: new[] { 1, 2, 3, 4, 5, 6 });

    // The terrace's special tables, set up from the start: one level, every table at once.
    public static readonly StationNumbers SpecialTables =
        new(UnlockCost: 0f, RewardGrowth: 1f, UpgradeCost: 0f, UpgradeCostGrowth: 1f, ProdRate: 1f, UnitLevels: new[] { 1 });

    // The kitchen's own stations (unlocked together with the kitchen).
    public const float KitchenUnlockCost = 1500f;

    /// <summary>Renovating into the next restaurant (times the restaurant's price scale).</summary>
    public const float RenovateCost = 2500f;
    public static readonly StationNumbers KitchenStation =
        new(UnlockCost: 0f, RewardGrowth: 1f, UpgradeCost: 0f, UpgradeCostGrowth: 1f, ProdRate: 1f, UnitLevels: new[] { 1 });

    // The kitchen's own objects: cooking and spoiling (seconds), how long a hand at a counter takes, and how many
    // copies of each item the kitchen keeps (pools never grow).
    public const float PattyCookTime = 4f;
    public const float PattyBurnTime = 8f;
    public const float KitchenHandTime = 0.4f;
    public const float PantryOpenTime = 0.6f;
    public const int KitchenItemPool = 6;
    public const int KitchenPlatePool = 6;

    /// <summary>
    /// What the kitchen's ingredients pay on a special order, and cost to unlock, against the items' own prices (times
    /// the restaurant's reward scale): a round pays a few minutes of the idle income of the time the kitchen opens.
    /// </summary>
    public const float KitchenRewardScale = 1000f;

    /// <summary>
    /// An ingredient's unlock price against its scaled own price: it pays for itself in a few rounds, and the first
    /// restaurant's burger lesson (a bun and a patty) costs about a minute's idle income of its time.
    /// </summary>
    public const float KitchenUnlockShare = 0.3f;

    /// <summary>The kitchen upgrade cards that raise item rewards multiply them by this.</summary>
    public const float KitchenItemCardReward = 1.5f;

    // Customers.
    public const float CustomerSpawnRate = 1.0f;
    public const int PassiveCustomerPool = 10;
    public const int InteractiveCustomerPool = 4;
    /// <summary>Special guests who come to the desk in one arcade round.</summary>
    public const int InteractiveCustomersPerRound = 3;
    public const float CustomerSpeed = 2.6f;
    public const float CustomerTurnSpeed = 540f;

    /// <summary>Orders the chef can have noted at once (the noted-orders pool).</summary>
    public const int NotedOrderPool = 8;

    // Staff.
    public const float EmployeeSpeed = 3.0f;
    public const float EmployeeTurnSpeed = 900f;
    /// <summary>Waiters a restaurant can hire (and the size of their pool).</summary>
    public const int MaxEmployees = 4;
    public const float PlayerSpeed = 4.2f;
    public const float PlayerTurnSpeed = 720f;
    /// <summary>How quickly the chef turns to face where he walks (interpolation rate per second).</summary>
    public const float PlayerRotationSpeed = 12f;

    /// <summary>
    /// The lobby camera's top panning speed (world units a second along z). A brisk drag across the phone's screen
    /// moves the floor under it at about 40: the camera keeps up with the finger and only a flick outruns it.
    /// </summary>
    public const float CameraPanTopSpeed = 60f;

    /// <summary>Serving units a food station can grow to.</summary>
    public const int UnitsPerStation = 3;

    // Interaction times (seconds).
    public const float ReceptionOrderTime = 0.6f;
    public const float TableHandOverTime = 0.5f;

    /// <summary>Coins that fly to the coin label when earnings are collected.</summary>
    public const int FlyingCoins = 10;

    // Kitchen upgrade cards: a faster station makes its dish this many times as fast; a pricier one pays this many
    // times as much.
    public const float FasterCardRate = 2f;
    public const float PricierCardReward = 1.5f;

    // Offline earnings (minutes, as the settings of that feature are kept).
    public const float OfflineCapMinutes = 120f;
    public const float OfflineMinutesPerOrder = 0.5f;
}
