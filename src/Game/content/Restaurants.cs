/*
 * Builds the fixed plan of each restaurant from the shared catalogue's food. StationsContent turns
 * a plan into stations, while RewardScale looks up the pay factor by the plan's build index.
 */
using BistroBloom.Game.Data;

namespace BistroBloom.Game.Content;

/// <summary>What one restaurant of the sequence serves and how it looks.</summary>
internal sealed record RestaurantPlan(
    string SceneName,
    int BuildIndex,
    RestaurantTheme Theme,
    ItemSO[] Dishes,
    float PriceScale,
    bool Tutorial)
{
    /// <summary>What the dishes and the kitchen's orders of this restaurant pay, against the first restaurant's.</summary>
    public float RewardScale => Balance.RestaurantRewardScale[BuildIndex];
}

/// <summary>
/// Dish order matters: position picks the station's spot and balance numbers, and the first dish
/// becomes every food station's juice order and the manager's default.
/// </summary>
internal static class Restaurants
{
    /// <summary>
    /// Tutorial keeps the first counter's normal unlock cost; the other plans get it free.
    /// </summary>
    public static RestaurantPlan Diner(ContentCatalogue c) => new(
        BuildList.TutorialScene, BuildList.TutorialIndex, RestaurantTheme.Diner,
        new[] { c.Food.OrangeJuice, c.Food.Coffee, c.Food.Donut, c.Food.IceCream }, Balance.RestaurantScale[1], Tutorial: true);

    public static RestaurantPlan Cafe(ContentCatalogue c) => new(
        BuildList.CafeScene, BuildList.CafeIndex, RestaurantTheme.Cafe,
        new[] { c.Food.OrangeJuice, c.Food.Latte, c.Food.Cupcake, c.Food.Croissant }, Balance.RestaurantScale[2], Tutorial: false);

    /// <summary>
    /// Build index 3 also offsets the stations' progression levels by (3 - 1) * 100 = 200.
    /// </summary>
    public static RestaurantPlan Bistro(ContentCatalogue c) => new(
        BuildList.BistroScene, 3, RestaurantTheme.Bistro,
        new[] { c.Food.OrangeJuice, c.Food.PizzaSlice, c.Food.Milkshake, c.Food.Pastry }, Balance.RestaurantScale[3], Tutorial: false);

    public static RestaurantPlan Patisserie(ContentCatalogue c) => new(
        BuildList.PatisserieScene, 4, RestaurantTheme.Patisserie,
        new[] { c.Food.OrangeJuice, c.Food.CakeSlice, c.Food.HotChocolate, c.Food.Croissant }, Balance.RestaurantScale[4], Tutorial: false);
}
