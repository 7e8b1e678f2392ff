/*
 * Tests plates, price labels and reward upgrades on small hand-built scenes in a TestHost, without
 * the real kitchen. BurgerPlate builds a plate whose positions and model heights are simple
 * numbers, so the expected heights can be added up by hand. Adding, removing or resetting items on
 * the plate changes three things that the tests compare: the item list, the models shown and the
 * price text. The last tests use objects of their own for template copies, the reward label and
 * the upgrade multipliers.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

public class PlateTests
{
    /// <summary>A burger plate: bun, cooked patty and cheese, with models stacked patty below cheese.</summary>
    private sealed class BurgerPlate
    {
        public readonly ItemSO Bun = new() { name = "Bun", rewardCost = 2f };
        public readonly ItemSO Patty = new() { name = "Patty", rewardCost = 3.5f };
        public readonly ItemSO Cheese = new() { name = "Cheese", rewardCost = 1.25f };
        /// <summary>
        /// Left out of the valid items in both variants of the plate, so it serves as the item to
        /// be refused.
        /// </summary>
        public readonly ItemSO Tomato = new() { name = "Tomato", rewardCost = 9f };
        /// <summary>
        /// These start as null and are filled by the scene callback in the constructor, so they can
        /// be used only once LoadScene has run it.
        /// </summary>
        public PlateObject Plate = null!;
        public PlateObjectVisual Visual = null!;
        public WorldLabel Price = null!;
        public GameObject LowerBun = null!, UpperBun = null!, CombinedBun = null!, PattyModel = null!, CheeseModel = null!;

        /// <summary>
        /// Without the bun only the list of valid items gets shorter; the bun's models and its item
        /// pair are still set up.
        /// </summary>
        public BurgerPlate(TestHost t, bool withBun = true)
        {
            t.LoadScene(s =>
            {
                var plateGO = s.CreateObject("BurgerPlate");
                // X is off zero so that a model placed at the world's origin would be noticed,
                // while Y is zero so that local heights under the plate equal world heights.
                plateGO.transform.position = new Vector3(1, 0, 2);
                Price = plateGO.AddComponent<WorldLabel>();
                Visual = plateGO.AddComponent<PlateObjectVisual>();
                Plate = plateGO.AddComponent<PlateObject>();
                Plate._plateVisual = Visual;
                Plate.itemPriceText = Price;
                Plate._validItemSO = withBun ? new List<ItemSO> { Bun, Patty, Cheese } : new List<ItemSO> { Patty, Cheese };

                var lowest = s.CreateObject("Lowest", plateGO.transform);
                lowest.transform.localPosition = new Vector3(0, 0.1f, 0);
                Visual.lowestPosTF = lowest.transform;
                LowerBun = s.CreateObject("LowerBun", plateGO.transform);
                // The halves start at 5 and 6, far above any stacked height, so a half that was
                // moved cannot be mistaken for one that was left alone.
                LowerBun.transform.localPosition = new Vector3(0, 5, 0);
                UpperBun = s.CreateObject("UpperBun", plateGO.transform);
                UpperBun.transform.localPosition = new Vector3(0, 6, 0);
                Visual.lowerBunGO = LowerBun;
                Visual.upperBunGO = UpperBun;
                // The bun's top lies at 0.1 + 0.2 = 0.3, the height at which the first ingredient
                // above it is expected.
                CombinedBun = Model(s, plateGO.transform, "CombinedBun", 0.2f);
                CombinedBun.transform.localPosition = new Vector3(0, 0.1f, 0);
                Visual.combinedBunGO = CombinedBun;
                PattyModel = Model(s, plateGO.transform, "PattyModel", 0.3f);
                CheeseModel = Model(s, plateGO.transform, "CheeseModel", 0.05f);
                // This order decides the stacking, patty below cheese, whatever order the items
                // are added in. The bun is not listed, as its halves enclose the stack.
                Visual.ingredientGOs = new List<GameObject> { PattyModel, CheeseModel };
                Visual.itemSOItemGOPairs = new List<ItemSOItemGOPair>
                {
                    new() { itemSO = Bun, itemGO = CombinedBun },
                    new() { itemSO = Patty, itemGO = PattyModel },
                    new() { itemSO = Cheese, itemGO = CheeseModel },
                };
            });
        }

        /// <summary>
        /// Makes a hidden model with a child marking its top. The marker's height is the model's
        /// thickness in the stack: whatever comes next rests there. Starting inactive means a model
        /// seen active was switched on by the plate.
        /// </summary>
        private static GameObject Model(Scene s, Transform parent, string name, float height)
        {
            var go = s.CreateObject(name, parent);
            var item = go.AddComponent<ItemObject>();
            item.itemTopTF = s.CreateObject(name + "Top", go.transform).transform;
            item.itemTopTF.localPosition = new Vector3(0, height, 0);
            go.SetActive(false);
            return go;
        }
    }

    /// <summary>
    /// Compares world height to four decimals, since the stacked heights are sums of floats.
    /// </summary>
    private static void AssertY(float expected, GameObject go) => Assert.Equal(expected, go.transform.position.Y, 4);

    [Fact]
    public void Ingredients_stack_in_model_order_between_the_bun_halves_whatever_the_order_added_and_the_price_sums()
    {
        using var t = new TestHost();
        var p = new BurgerPlate(t);

        // Cheese goes on first and the patty last, the reverse of their stacking order, so the
        // heights below cannot come from the order of adding.
        p.Plate.AddItem(p.Cheese);
        p.Plate.AddItem(p.Bun);
        p.Plate.AddItem(p.Patty);

        // The item list, unlike the models, does keep the order of adding.
        Assert.Equal(new[] { p.Cheese, p.Bun, p.Patty }, p.Plate.GetItemSOList());
        Assert.True(p.CombinedBun.activeSelf && p.PattyModel.activeSelf && p.CheeseModel.activeSelf);
        // The heights add up from the lowest point: 0.1, plus 0.2 of bun is 0.3, plus 0.3 of patty
        // is 0.6, plus 0.05 of cheese is 0.65.
        AssertY(0.1f, p.LowerBun);               // at the lowest point
        AssertY(0.3f, p.PattyModel);             // on top of the bun's bottom half
        AssertY(0.6f, p.CheeseModel);            // on the patty
        AssertY(0.65f, p.UpperBun);              // closes the stack
        Assert.Equal(1f, p.PattyModel.transform.position.X, 4);
        // The sum is 6.75. Formatting the expected value with the same helper leaves the notation
        // itself out of this check.
        Assert.Equal(NumberFormatting.FormatNumber(2f + 3.5f + 1.25f), p.Price.text);
    }

    [Fact]
    public void Removing_an_ingredient_restacks_the_rest_and_lowers_the_price()
    {
        using var t = new TestHost();
        var p = new BurgerPlate(t);
        p.Plate.AddItem(p.Bun);
        p.Plate.AddItem(p.Patty);
        p.Plate.AddItem(p.Cheese);

        // The patty is taken from the middle, so the cheese has to drop by its 0.3, from 0.6 to
        // 0.3, and the upper bun follows to 0.3 + 0.05 = 0.35.
        p.Plate.RemoveItem(p.Patty);

        Assert.Equal(new[] { p.Bun, p.Cheese }, p.Plate.GetItemSOList());
        Assert.False(p.PattyModel.activeSelf);
        AssertY(0.3f, p.CheeseModel);
        AssertY(0.35f, p.UpperBun);
        Assert.Equal(NumberFormatting.FormatNumber(2f + 1.25f), p.Price.text);
    }

    [Fact]
    public void Without_the_bun_the_first_ingredient_sits_at_the_lowest_point_and_the_halves_stay_put()
    {
        using var t = new TestHost();
        var p = new BurgerPlate(t);

        p.Plate.AddItem(p.Cheese);

        // With no bun beneath it the cheese starts at 0.1 instead of 0.3, and both halves keep the
        // heights the fixture gave them.
        AssertY(0.1f, p.CheeseModel);
        AssertY(5f, p.LowerBun);
        AssertY(6f, p.UpperBun);
    }

    [Fact]
    public void CanAddItem_accepts_each_valid_item_once_and_nothing_else()
    {
        using var t = new TestHost();
        var p = new BurgerPlate(t);

        Assert.True(p.Plate.CanAddItem(p.Patty));
        Assert.False(p.Plate.CanAddItem(p.Tomato));
        p.Plate.AddItem(p.Patty);
        // Refused for a different reason than the tomato: the patty is valid but already on the
        // plate.
        Assert.False(p.Plate.CanAddItem(p.Patty));
        Assert.True(p.Plate.CanAddItem(p.Cheese));
    }

    [Fact]
    public void Removing_an_item_the_plate_does_not_hold_changes_nothing()
    {
        using var t = new TestHost();
        var p = new BurgerPlate(t);
        p.Plate.AddItem(p.Patty);
        // A marker text that any refresh of the price would overwrite, so finding it again shows
        // that the removal did not touch the label.
        p.Price.text = "untouched";

        p.Plate.RemoveItem(p.Cheese);

        Assert.Equal(new[] { p.Patty }, p.Plate.GetItemSOList());
        Assert.Equal("untouched", p.Price.text);
    }

    [Fact]
    public void ResetPlate_empties_the_list_hides_every_model_and_shows_a_zero_price()
    {
        using var t = new TestHost();
        var p = new BurgerPlate(t);
        // Taken while the plate is still empty. The later checks through this same reference show
        // that the plate hands out its live list and that a reset clears it instead of replacing
        // it, so a caller holding it sees each change.
        var list = p.Plate.GetItemSOList();
        // The items arrive in the order of the valid list: bun, patty, cheese.
        p.Plate.AddAllValidItemsOnPlate();
        Assert.Equal(new[] { p.Bun, p.Patty, p.Cheese }, list);
        Assert.True(p.Plate.HasItems());

        p.Plate.ResetPlate();

        Assert.Same(list, p.Plate.GetItemSOList());
        Assert.Empty(list);
        Assert.False(p.Plate.HasItems());
        Assert.False(p.CombinedBun.activeSelf || p.PattyModel.activeSelf || p.CheeseModel.activeSelf);
        Assert.Equal(NumberFormatting.FormatNumber(0f), p.Price.text);
    }

    [Fact]
    public void Plate_copied_from_a_template_shows_its_own_models()
    {
        using var t = new TestHost();
        var bun = new ItemSO { rewardCost = 1 };
        var template = t.Host.CreateTemplate("Plate");
        var visual = template.AddComponent<PlateObjectVisual>();
        var plate = template.AddComponent<PlateObject>();
        plate._plateVisual = visual;
        plate._validItemSO.Add(bun);
        var model = template.CreateChild("BunModel");
        model.SetActive(false);
        visual.combinedBunGO = model;
        // The pair points at the template's own child. Instantiating must redirect it to the
        // copy's child, or adding an item to a copy would switch on the template's model.
        visual.itemSOItemGOPairs.Add(new ItemSOItemGOPair { itemSO = bun, itemGO = model });
        t.LoadScene(_ => { });

        var copy = t.Host.Instantiate(template);
        copy.GetComponent<PlateObject>()!.AddItem(bun);

        // The copy's child is looked up by name, and the template's model must stay hidden, which
        // tells the two apart.
        Assert.True(copy.transform.Find("BunModel")!.gameObject.activeSelf);
        Assert.False(model.activeSelf);
    }

    [Fact]
    public void PopulateReward_shows_the_reward_in_the_short_coin_notation()
    {
        using var t = new TestHost();
        ItemObject item = null!;
        t.LoadScene(s =>
        {
            var go = s.CreateObject("Donut");
            item = go.AddComponent<ItemObject>();
            item.itemPriceText = go.AddComponent<WorldLabel>();
        });

        item.PopulateReward(12345f);

        Assert.Equal(NumberFormatting.FormatNumber(12345f), item.itemPriceText!.text);
    }

    [Fact]
    public void Reward_upgrades_multiply_the_shared_item_assets_and_compound()
    {
        using var t = new TestHost();
        var raw = new ItemSO { rewardCost = 4f };
        var cooked = new ItemSO { rewardCost = 10f };
        var cheese = new ItemSO { rewardCost = 2f };
        ItemUpgrades upgrades = null!;
        t.LoadScene(s =>
        {
            upgrades = s.CreateObject("Upgrades").AddComponent<ItemUpgrades>();
            upgrades._rawPattyItemSO = raw;
            upgrades._cookedPattyItemSO = cooked;
            upgrades._cheeseItemSO = cheese;
        });

        // One call raises both patties, 4 to 6 and 10 to 15, by writing to the item assets
        // themselves, so everything that shares an asset sees the new reward. The cheese is left
        // alone.
        upgrades.UpgradePatty(1.5f);
        Assert.Equal(6f, raw.rewardCost, 4);
        Assert.Equal(15f, cooked.rewardCost, 4);
        Assert.Equal(2f, cheese.rewardCost);

        // Each call multiplies the current reward and not the starting one: 2 becomes 4, then 8.
        // Applying a stored upgrade twice would therefore raise the reward twice.
        upgrades.UpgradeCheese(2f);
        upgrades.UpgradeCheese(2f);
        Assert.Equal(8f, cheese.rewardCost, 4);

        // No assert follows; the test passes if the call returns without throwing.
        upgrades.UpgradeMustard(3f); // no asset set: nothing to change
    }
}
