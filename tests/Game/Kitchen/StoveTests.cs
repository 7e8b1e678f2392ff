/*
 * Runs the stove of a real kitchen through its states by moving the chef in and out of its volume
 * and letting game time pass. A test opens its own RealKitchen, fills the chef's hands, stands him
 * at the stove and waits out the hand-over before it reads the stove's state and what he carries.
 * Hands are filled or emptied while he is away from the stove, because what he holds when he steps
 * in decides what the stove takes or offers.
 */
using BistroBloom.Game.Content;
using BistroBloom.Game.Kitchen;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

/// <summary>The real kitchen's stove: a raw patty cooks in 4 s and, left on the pan, burns 8 s later.</summary>
public class StoveTests
{
    /// <summary>
    /// The waits follow the game's balance values, but the labels "4s" and "8s" below are literals
    /// and must be changed by hand when those times change.
    /// </summary>
    private const float Cook = Balance.PattyCookTime, Burn = Balance.PattyBurnTime, Hand = Balance.KitchenHandTime;

    [Fact]
    public void A_patty_cooks_then_burns_with_the_bar_and_the_label_following()
    {
        using var k = RealKitchen.Open();
        var bar = k.Stove._progressBar!;
        k.Give(k.Food.RawPatty);
        k.StandAt(k.Stove);
        // The extra 0.05 s carries the run just past the hand-over; so little of the 4 s is gone
        // by then that the label still reads "4s".
        k.RunSeconds(Hand + 0.05f);
        Assert.Equal(State.PROCESSING, k.Stove.CurrentState);
        Assert.Empty(k.Carried());
        Assert.True(bar.Shown);
        Assert.Equal("4s", k.Stove._timerText!.text);

        k.StepAway();
        // Half of the cooking time should fill about half of the bar; the 0.1 on either side
        // absorbs the few frames spent on moving the chef.
        k.RunSeconds(Cook / 2);
        Assert.InRange(bar.Fill, 0.4f, 0.6f);
        // The two halves make up the whole cooking time, and the slack from before pushes the run
        // just past its end, so the burn countdown has barely left 8 s.
        k.RunSeconds(Cook / 2);
        Assert.Equal(State.PROCESSED, k.Stove.CurrentState);
        Assert.Equal("Cooked Patty", RealKitchen.Describe(k.Stove.OutputGO!));
        Assert.Equal("8s", k.Stove._timerText!.text);
        Assert.True(bar.Shown);

        k.RunSeconds(Burn + 0.1f);
        Assert.Equal(State.WASTED, k.Stove.CurrentState);
        Assert.False(bar.Shown);

        // The burnt patty can only be taken away, and the trash can takes it.
        k.StandAt(k.Stove);
        k.RunSeconds(Hand + 0.05f);
        Assert.Equal(new[] { "Burnt Patty" }, k.Carried());
        Assert.Equal(State.IDLE, k.Stove.CurrentState);
        k.StandAt(k.Trash);
        k.RunSeconds(Hand + 0.05f);
        Assert.Empty(k.Carried());
    }

    [Fact]
    public void A_chef_who_waits_at_the_stove_is_handed_the_patty_when_it_is_done()
    {
        using var k = RealKitchen.Open();
        k.Give(k.Food.Lettuce);
        k.Give(k.Food.RawPatty);
        k.StandAt(k.Stove);
        k.RunSeconds(Hand + 0.05f);
        // The stove took the patty from the top and left the lettuce, which it does not cook, in
        // his hands.
        Assert.Equal(new[] { "Lettuce" }, k.Carried());

        // He never leaves, so one wait has to cover the cooking and a second hand-over, this time
        // from stove to chef.
        k.RunSeconds(Cook + Hand + 0.1f);
        Assert.Equal(new[] { "Lettuce", "Cooked Patty" }, k.Carried());
        Assert.Equal(State.IDLE, k.Stove.CurrentState);
        Assert.False(k.Stove._progressBar!.Shown);
    }

    [Fact]
    public void A_chef_who_walks_in_while_it_cooks_must_step_out_and_in_for_it()
    {
        using var k = RealKitchen.Open();
        k.Give(k.Food.RawPatty);
        k.StandAt(k.Stove);
        k.RunSeconds(Hand + 0.05f);
        k.StepAway();
        k.StandAt(k.Stove);
        // Having stepped in during the cooking he is not served when it ends, unlike the chef of
        // the test above, who had brought the patty and stayed.
        k.RunSeconds(Cook);
        Assert.Equal(State.PROCESSED, k.Stove.CurrentState);
        Assert.Empty(k.Carried());

        k.StepAway();
        k.StandAt(k.Stove);
        k.RunSeconds(Hand + 0.05f);
        Assert.Equal(new[] { "Cooked Patty" }, k.Carried());
    }

    [Fact]
    public void The_patty_goes_onto_a_carried_plate_that_takes_it_and_full_hands_get_nothing()
    {
        using var k = RealKitchen.Open();
        k.Give(k.Food.RawPatty);
        k.StandAt(k.Stove);
        k.RunSeconds(Hand + 0.05f);
        k.StepAway();
        k.RunSeconds(Cook);

        // Full hands without a plate: not offered.
        k.Give(k.Food.Bun);
        k.Give(k.Food.Cheese);
        k.StandAt(k.Stove);
        // This wait and the next one take about 2 s of the 8 s before burning, so the patty is
        // still good when a fitting plate arrives.
        k.RunSeconds(1f);
        Assert.Equal(State.PROCESSED, k.Stove.CurrentState);

        // A plate that already holds a patty does not take another: not offered either.
        k.StepAway();
        // Emptied only after he has stepped out, so that the stove never meets him with free
        // hands.
        k.Hands.RemoveAllItems();
        k.GivePlate(k.Food.Bun, k.Food.CookedPatty);
        k.StandAt(k.Stove);
        k.RunSeconds(1f);
        Assert.Equal(State.PROCESSED, k.Stove.CurrentState);

        k.StepAway();
        k.Hands.RemoveAllItems();
        k.GivePlate(k.Food.Bun);
        k.StandAt(k.Stove);
        k.RunSeconds(Hand + 0.05f);
        Assert.Equal(new[] { "Plate[Bun,Cooked Patty]" }, k.Carried());
        Assert.Equal(State.IDLE, k.Stove.CurrentState);
    }

    [Fact]
    public void Nothing_the_stove_cooks_starts_nothing()
    {
        using var k = RealKitchen.Open();
        k.Give(k.Food.Bun);
        k.StandAt(k.Stove);
        k.RunSeconds(1f);
        Assert.Equal(State.IDLE, k.Stove.CurrentState);
        Assert.Equal(new[] { "Bun" }, k.Carried());
        // The stove did notice the chef, so it stayed idle because of the bun and not because he
        // missed its volume.
        Assert.Same(k.Hands, k.Stove.EngagedInteractor);
    }
}
