using BistroBloom.Game.Content;
using BistroBloom.Game.Kitchen;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

/// <summary>The real kitchen's pantry and its menu, used with taps on the menu's cells and buttons.</summary>
public class PantryTests
{
    private static bool CanSteer(RealKitchen k) => k.Chef.GetComponent<InputHandler>()!.CanTakeInput;

    [Fact]
    public void Standing_at_the_pantry_opens_its_menu_and_the_choice_becomes_the_stack()
    {
        using var k = RealKitchen.Open();
        k.StandAt(k.Pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.1f);
        Assert.True(k.MenuView.PanelShown);
        Assert.False(CanSteer(k));
        Assert.Equal("- - x x x x", k.Slots());
        Assert.True(k.MenuView.CloseButtonShown);

        k.TapCell(k.Food.Bun);
        k.TapCell(k.Food.Bun);
        Assert.Equal("Bun Bun x x x x", k.Slots());
        Assert.True(k.MenuView.CloseButtonShown, "a choice leaves no way out of the pantry but TAKE");
        // At capacity every cell is dimmed and locked.
        Assert.All(k.MenuView.ItemCells, c => Assert.False(c._selectButton!.interactable));
        Assert.True(k.MenuView.FirstCellOf(k.Food.Bun)!._itemDisabledImage!.gameObject.activeSelf);

        k.Tap(k.MenuView.CapacityItems[0]._removeButtonGO!);
        Assert.Equal("Bun - x x x x", k.Slots());
        Assert.True(k.MenuView.FirstCellOf(k.Food.Bun)!._selectButton!.interactable);

        k.TapCell(k.Food.RawPatty);
        Assert.Equal("Bun Raw Patty x x x x", k.Slots());
        k.Tap(k.MenuView.ConfirmButton!.gameObject);
        Assert.False(k.MenuView.PanelShown);
        Assert.True(CanSteer(k));
        Assert.Equal(new[] { "Bun", "Raw Patty" }, k.Carried());
        Assert.Empty(k.Menu._selectedItemSOList);
    }

    [Fact]
    public void What_he_carries_comes_pre_chosen_a_plated_dish_stays_in_his_hands_and_a_plate_served_item_comes_out_full()
    {
        using var k = RealKitchen.Open();
        k.S.Channels.UnlockIngredientEvent.Raise(k.Food.Pastry);
        k.Hands.IncreaseStorageCapacity(2);
        k.GivePlate(k.Food.Bun, k.Food.CookedPatty);
        k.Give(k.Food.Bun);
        k.StandAt(k.Pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.1f);
        // The burger put together at the hot plate cannot come out of the pantry again: it keeps its slot.
        Assert.Equal("Bun - - (Plate) x x", k.Slots());
        Assert.True(k.MenuView.CloseButtonShown);

        k.TapCell(k.Food.Pastry);
        k.Tap(k.MenuView.ConfirmButton!.gameObject);
        Assert.Equal(new[] { "Plate[Bun,Cooked Patty]", "Bun", "Pastry[Pastry]" }, k.Carried());
    }

    [Fact]
    public void What_the_pantry_cannot_pre_choose_is_never_taken_from_him()
    {
        // Three loose items with room for two (a counter hands its item over whatever he carries): the third stays.
        using var k = RealKitchen.Open();
        k.Give(k.Food.Bun);
        k.Give(k.Food.RawPatty);
        k.Give(k.Food.Bun);
        k.StandAt(k.Pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.1f);
        Assert.Equal("Bun Raw Patty (Bun) x x x", k.Slots());
        k.Tap(k.MenuView.ConfirmButton!.gameObject);
        Assert.Equal(new[] { "Raw Patty", "Bun", "Bun" }.Order(), k.Carried().Order());
        k.StepAway();

        // Hands full of what the pantry cannot take back: it does not open at all.
        k.Hands.RemoveAllItems();
        k.GivePlate(k.Food.Bun);
        k.GivePlate(k.Food.Bun, k.Food.CookedPatty);
        k.StandAt(k.Pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.5f);
        Assert.False(k.MenuView.PanelShown);
        Assert.Equal(2, k.Hands.GetItems().Count);
    }

    [Fact]
    public void A_nudge_out_of_the_pantry_and_back_while_its_menu_is_open_neither_resets_the_menu_nor_loses_the_choice()
    {
        using var k = RealKitchen.Open();
        k.StandAt(k.Pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.1f);
        k.TapCell(k.Food.RawPatty);
        var meat = k.Menu._selectedFilterSO;

        // Pushed out of the volume and back in (a waiter passing by, say): the menu stays as the player left it.
        k.StepAway();
        k.StandAt(k.Pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.5f);
        Assert.True(k.MenuView.PanelShown);
        Assert.Same(meat, k.Menu._selectedFilterSO);
        Assert.Equal("Raw Patty - x x x x", k.Slots());

        // Out of the volume when he confirms: the choice is still his, and he can steer again.
        k.StepAway();
        k.Tap(k.MenuView.ConfirmButton!.gameObject);
        Assert.Equal(new[] { "Raw Patty" }, k.Carried());
        Assert.True(CanSteer(k));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_leaves_his_hands_as_they_are_and_gives_steering_back(bool backKey)
    {
        using var k = RealKitchen.Open();
        k.Give(k.Food.Bun);
        k.Give(k.Food.RawPatty);
        k.StandAt(k.Pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.1f);
        Assert.True(k.MenuView.PanelShown);
        Assert.Equal("Bun Raw Patty x x x x", k.Slots());
        k.TapCell(k.Food.Bun);
        Assert.True(k.MenuView.CloseButtonShown);
        if (backKey)
        {
            k.S.Host.Input.BackKeyPressed = true;
            k.S.Test.RunFrames(1);
            k.S.Host.Input.BackKeyPressed = false;
            k.S.Test.RunFrames(1);
        }
        else k.Tap(k.MenuView._closeButtonGO!);
        Assert.False(k.MenuView.PanelShown);
        Assert.True(CanSteer(k));
        Assert.Equal(new[] { "Bun", "Raw Patty" }, k.Carried());
        Assert.Empty(k.Menu._selectedItemSOList);
    }

    [Fact]
    public void Closing_with_nothing_chosen_empties_the_hands_and_gives_steering_back()
    {
        using var k = RealKitchen.Open();
        k.StandAt(k.Pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.1f);
        k.Tap(k.MenuView._closeButtonGO!);
        Assert.False(k.MenuView.PanelShown);
        Assert.True(CanSteer(k));
        Assert.Empty(k.Carried());

        // Still standing there: the pantry does not open again until he steps out and in.
        k.RunSeconds(1f);
        Assert.False(k.MenuView.PanelShown);
    }

    [Fact]
    public void Locked_ingredients_show_their_padlock_and_cannot_be_picked()
    {
        using var k = RealKitchen.Open();
        k.StandAt(k.Pantry);
        k.RunSeconds(Balance.PantryOpenTime + 0.1f);
        Assert.False(k.Food.Cheese.itemUnlocked);
        k.TapCell(k.Food.Cheese);
        Assert.Equal("- - x x x x", k.Slots());
        var cheese = k.MenuView.FirstCellOf(k.Food.Cheese)!;
        Assert.True(cheese.UnlockPanelShown);
        Assert.False(k.MenuView.FirstCellOf(k.Food.Bun)!.UnlockPanelShown);

        // Its "LOCKED" sits on an opaque pill that covers the reward and its coin (never printed over them).
        k.S.Host.UI.UpdateLayout();
        var pill = cheese._unlockPanelGO!.transform.Find("Locked")!;
        var pillRect = ((BistroBloom.Engine.UI.RectTransform)pill).GetScreenRect();
        var reward = ((BistroBloom.Engine.UI.RectTransform)cheese._itemRewardCost!.transform.parent!).GetScreenRect();
        Assert.True(pillRect.Contains(reward.Center) && pillRect.YMin <= reward.YMin && pillRect.YMax >= reward.YMax,
            $"the reward at {reward} shows beside the LOCKED pill at {pillRect}");
        Assert.Equal(255, pill.GetComponent<BistroBloom.Engine.UI.Image>()!.color.A);
    }
}
