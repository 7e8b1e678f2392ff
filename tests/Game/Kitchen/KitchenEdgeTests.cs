/*
 * Checks two rarely met set-ups against the real kitchen, each test in its own RealKitchen that is
 * disposed at its end. The first builds a stove from a template with mismatched arrays, feeds it a
 * raw patty and counts the errors it logs. The second replaces the pantry's prompt events with
 * recording ones, so one list shows which prompts were raised and in what order.
 */
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

/// <summary>What the kitchen's objects do when their set-up is wrong, and the tutorial's prompts they choose.</summary>
public class KitchenEdgeTests
{
    [Fact]
    public void A_stove_whose_pools_do_not_match_its_recipes_says_so_and_keeps_trying_without_making_anything()
    {
        using var k = RealKitchen.Open();
        // Both messages are announced before the stove exists, because the first is already logged
        // by the end of the two frames after it is instantiated.
        k.S.Test.ExpectError("Object Pool Manager are not equal to total possible items");
        k.S.Test.ExpectError("We don't have an object pool ready for this item: Cooked Patty");
        var template = k.S.Host.CreateTemplate("Odd Stove");
        var odd = KitchenObjects.Stove(k.S.Catalogue, template);
        // Two burnt results are set on the template before it is instantiated, so the copy starts
        // up with the mismatch.
        odd._wastedSOs = new[] { k.Items.Burn, k.Items.Burn };
        var stove = k.S.Host.Instantiate(template).GetComponent<Processor>()!;
        stove.transform.position = new System.Numerics.Vector3(0, 0, 30);
        k.RunFrames(2);
        Assert.Contains(k.S.Test.Errors, e => e.Contains("Object Pool Manager are not equal"));

        k.Give(k.Food.RawPatty);
        k.StandAt(stove);
        k.RunSeconds(Balance.KitchenHandTime + 0.05f);
        // Two whole cooking times plus a 0.1 margin let the missing pool be hit twice, which is
        // the count asserted below. The patty must still be in the stove afterwards.
        k.RunSeconds(Balance.PattyCookTime * 2 + 0.1f);
        // Still cooking: each full cooking time ends in the same error.
        Assert.Equal(State.PROCESSING, stove.CurrentState);
        Assert.Equal(2, k.S.Test.Errors.Count(e => e.StartsWith("We don't have an object pool")));
        Assert.NotNull(stove.InputGO);
    }

    [Fact]
    public void In_the_tutorial_the_pantry_points_at_the_hot_plate_first_then_the_stove_then_the_delivery_counter()
    {
        using var k = RealKitchen.Open();
        var raised = new List<string>();
        VoidEvent Prompt(string name)
        {
            // The listener records the event's own name, so a prompt raised twice would show up
            // twice.
            var e = new VoidEvent { name = name };
            e.AddListener(_ => raised.Add(name));
            return e;
        }
        var pantry = k.Pantry;
        pantry.ShowMoveToHotPlateIndicatorEvent = Prompt("hot plate");
        pantry.ShowMoveToStoveIndicatorEvent = Prompt("stove");
        pantry.ShowMoveToDeliveryIndicatorEvent = Prompt("delivery");
        pantry.ShowInventoryItemSelectionPromptEvent = Prompt("pick an item");
        pantry.ShowInventoryFilterSelectionPromptEvent = Prompt("pick a tab");
        var tutorial = k.S.Catalogue.TutorialConfig;
        k.S.Catalogue.GameSettings._tutorialOn = true;

        pantry.ArcadeModeTutorial(new List<ItemSO> { k.Food.RawPatty });
        pantry.ArcadeModeTutorial(new List<ItemSO> { k.Food.Bun, k.Food.RawPatty });
        pantry.ArcadeModeTutorial(new List<ItemSO> { k.Food.Pastry });
        // Four calls give three prompts, so at least one raises nothing. With this flag set, the
        // same bun and patty do not bring a second "hot plate".
        tutorial._moveToHotPlatePromptShown = true;
        pantry.ArcadeModeTutorial(new List<ItemSO> { k.Food.Bun, k.Food.RawPatty });
        Assert.Equal(new[] { "stove", "hot plate", "delivery" }, raised);

        // Opening the pantry: the first time the item prompt (flag set and saved), later the tab prompt once.
        raised.Clear();
        // Cleared so that the next opening counts as the first one; opening sets it again and
        // stores 1 under its key.
        tutorial._firstSpecialOrderInventory = false;
        k.StandAt(pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.1f);
        Assert.True(tutorial._firstSpecialOrderInventory);
        Assert.Equal(1, k.S.Host.Settings.GetInt(StoreKeys.FIRST_SPECIAL_ORDER_INVENTORY));
        k.Menu.CloseMenu();
        // He has to leave the pantry before standing there can open it again.
        k.StepAway();
        tutorial._burgerSpecialOrderInventory = true;
        k.StandAt(pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.1f);
        Assert.False(tutorial._burgerSpecialOrderInventory);
        Assert.Equal(new[] { "pick an item", "pick a tab" }, raised);
        k.S.Catalogue.GameSettings._tutorialOn = false;
    }
}
