using BistroBloom.Game.Kitchen;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

/// <summary>The plate stack, the free counters and the trash can of the real kitchen.</summary>
public class KitchenFittingsTests
{
    [Fact]
    public void Plate_stack_hands_an_empty_plate_to_empty_hands_once()
    {
        using var k = RealKitchen.Open();
        k.StandAt(k.Plates);
        k.RunSeconds(2f);
        Assert.Equal(new[] { "Plate[]" }, k.Carried());

        // Still standing there with a plate: nothing more.
        k.RunSeconds(2f);
        Assert.Single(k.Carried());
    }

    [Fact]
    public void Plate_stack_plates_the_carried_top_item_and_refuses_what_no_plate_takes()
    {
        using var k = RealKitchen.Open();
        var patty = k.Give(k.Food.RawPatty);
        k.StandAt(k.Plates);
        k.RunSeconds(1.5f);
        Assert.Equal(new[] { "Raw Patty" }, k.Carried());

        k.StepAway();
        k.Hands.RemoveAllItems();
        k.Give(k.Food.Bun);
        k.StandAt(k.Plates);
        k.RunSeconds(1.5f);
        Assert.Equal(new[] { "Plate[Bun]" }, k.Carried());
        Assert.False(patty.activeSelf);
    }

    [Fact]
    public void Counter_holds_one_item_gives_it_back_and_combines_it_with_a_plate()
    {
        using var k = RealKitchen.Open();
        var counter = k.Counters[0];
        k.Give(k.Food.Lettuce);
        k.StandAt(counter);
        k.RunSeconds(1f);
        Assert.Empty(k.Carried());
        Assert.Equal("Lettuce", RealKitchen.Describe(counter.PlacedItem!));

        // A carried plate that accepts the counter's item takes it; the counter is free again.
        k.StepAway();
        k.GivePlate(k.Food.Bun);
        k.StandAt(counter);
        k.RunSeconds(1f);
        Assert.Equal(new[] { "Plate[Bun,Lettuce]" }, k.Carried());
        Assert.Null(counter.PlacedItem);

        // The plate is put down; a loose cheese then joins the plate lying there.
        k.RunSeconds(1f);
        k.StepAway();
        k.StandAt(counter);
        k.RunSeconds(1f);
        Assert.Empty(k.Carried());
        k.StepAway();
        k.Give(k.Food.Cheese);
        k.StandAt(counter);
        k.RunSeconds(1f);
        Assert.Empty(k.Carried());
        Assert.Equal("Plate[Bun,Lettuce,Cheese]", RealKitchen.Describe(counter.PlacedItem!));

        // Two plates never combine on a counter.
        k.StepAway();
        k.GivePlate(k.Food.Tomato);
        k.StandAt(counter);
        k.RunSeconds(1f);
        Assert.Equal(new[] { "Plate[Tomato]" }, k.Carried());
        Assert.Equal("Plate[Bun,Lettuce,Cheese]", RealKitchen.Describe(counter.PlacedItem!));

        // Empty hands pick the plate up.
        k.StepAway();
        k.Hands.RemoveAllItems();
        k.StandAt(counter);
        k.RunSeconds(1f);
        Assert.Equal(new[] { "Plate[Bun,Lettuce,Cheese]" }, k.Carried());
    }

    [Fact]
    public void Trash_can_empties_the_hands_and_the_plate_comes_back_empty()
    {
        using var k = RealKitchen.Open();
        var plate = k.GivePlate(k.Food.Bun, k.Food.CookedPatty, k.Food.Cheese);
        k.Give(k.Food.Bun);
        k.StandAt(k.Trash);
        k.RunSeconds(1f);
        Assert.Empty(k.Carried());
        Assert.False(plate.gameObject.activeSelf);
        Assert.False(plate.HasItems());

        // Nothing to empty: nothing starts.
        k.RunSeconds(1f);
        Assert.False(k.Trash.IsTryingToInteract);
    }
}
