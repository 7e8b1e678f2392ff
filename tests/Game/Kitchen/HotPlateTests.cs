/*
 * Drives the hot plate through its two routes: timed actions started by standing at the put or
 * pick spot, and immediate ones triggered from the panel. Each test opens its own kitchen, fills
 * the chef's hands, places him and advances simulated time, then compares the plate's content,
 * what he still carries and what the panel shows. Stepping away between actions matters, because a
 * new timed action needs a new arrival at a spot.
 */
using System.Numerics;
using BistroBloom.Game.Content;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;
using Xunit;

namespace BistroBloom.Tests.Game.Kitchen;

/// <summary>The real kitchen's hot plate (1 s per action) and its panel.</summary>
public class HotPlateTests
{
    private static Vector3 Put(RealKitchen k) => k.HotPlate._putItemOnPlateInteractionPoint!.position;
    private static Vector3 Pick(RealKitchen k) => k.HotPlate._pickUpPlateInteractionPoint!.position;

    /// <summary>
    /// Reads the sprite names of the icons on display, in panel order, so a test can compare them
    /// with item names. An icon lacking its item component or a sprite would throw here.
    /// </summary>
    private static List<string> Icons(RealKitchen k) =>
        k.Panel.ShownIcons.Select(i => i.GetComponent<HotPlateItemUI>()!._iconImage!.sprite!.name).ToList();

    private static bool PanelShown(RealKitchen k) => k.Panel._panelGO!.activeSelf;

    [Fact]
    public void Loose_items_brought_to_the_put_spot_become_a_burger_plate()
    {
        using var k = RealKitchen.Open();
        k.Give(k.Food.Bun);
        k.Give(k.Food.CookedPatty);
        k.Give(k.Food.RawPatty);
        k.StandAt(Put(k));
        Assert.True(PanelShown(k));
        Assert.Empty(Icons(k));
        // An action takes 1 s, so 1.05 s is just enough for one to finish and too short for a
        // second.
        k.RunSeconds(1.05f);
        Assert.Equal("Plate[Bun,Cooked Patty]", RealKitchen.Describe(k.HotPlate.PlacedItem!));
        // What no plate takes stays in his hands.
        Assert.Equal(new[] { "Raw Patty" }, k.Carried());
        Assert.Equal(new[] { "Bun", "Cooked Patty" }, Icons(k));

        // Staying after the put offers no pick; stepping in again at the pick spot does.
        k.RunSeconds(1.5f);
        Assert.NotNull(k.HotPlate.PlacedItem);
        k.StepAway();
        Assert.False(PanelShown(k));
        // Discards the raw patty left over from the put, so that the later check on his hands sees
        // nothing but the plate and what was merged into it.
        k.Hands.RemoveAllItems();
        k.Give(k.Food.Lettuce);
        k.StandAt(Pick(k));
        Assert.Same(k.HotPlate._pickImageActive, k.HotPlate._pickInteractionImage!.sprite);
        // Picking up also merges what he carries: the lettuce joins the bun and patty, leaving one
        // plate in his hands instead of a plate and a loose item.
        k.RunSeconds(1.05f);
        Assert.Null(k.HotPlate.PlacedItem);
        Assert.Equal(new[] { "Plate[Bun,Cooked Patty,Lettuce]" }, k.Carried());
        k.StepAway();
        Assert.Same(k.HotPlate._pickImageInactive, k.HotPlate._pickInteractionImage!.sprite);
    }

    [Fact]
    public void A_carried_plate_is_put_down_and_another_one_merges_into_it()
    {
        using var k = RealKitchen.Open();
        k.GivePlate(k.Food.Bun);
        k.StandAt(Put(k));
        k.RunSeconds(1.05f);
        Assert.Empty(k.Carried());
        Assert.Equal("Plate[Bun]", RealKitchen.Describe(k.HotPlate.PlacedItem!));

        k.StepAway();
        var carried = k.GivePlate(k.Food.Bun, k.Food.Cheese);
        k.StandAt(Put(k));
        k.RunSeconds(1.05f);
        // Items merge one by one: of bun and cheese only the cheese is new to the lying plate, so
        // only the cheese moves.
        Assert.Equal("Plate[Bun,Cheese]", RealKitchen.Describe(k.HotPlate.PlacedItem!));
        // The bun the lying plate holds already stays on the carried plate.
        Assert.Equal(new[] { "Plate[Bun]" }, k.Carried());

        k.StepAway();
        // Reuses the plate still in his hands. Clearing the refused bun first leaves tomato as its
        // sole item, so this time the merge can empty it completely.
        carried.ResetPlate();
        carried.AddItem(k.Food.Tomato);
        k.StandAt(Put(k));
        k.RunSeconds(1.05f);
        // Everything moved: the carried plate went back to its stack.
        Assert.Empty(k.Carried());
        Assert.False(carried.gameObject.activeSelf);
        Assert.Equal("Plate[Bun,Cheese,Tomato]", RealKitchen.Describe(k.HotPlate.PlacedItem!));
    }

    [Fact]
    public void Too_far_from_both_spots_nothing_starts_but_the_panel_buttons_work()
    {
        using var k = RealKitchen.Open();
        k.Give(k.Food.Bun);
        var volume = k.HotPlate.GetComponent<BistroBloom.Engine.Physics.BoxCollider>()!.bounds;
        // The near edge of the volume, right between the two spots: farther than reach from both.
        k.StandAt(new Vector3(volume.center.X + 0.01f, 0, volume.min.Z - 0.3f));
        // Waits longer than one action takes, so an attempt that had wrongly started would have
        // shown its result by now.
        k.RunSeconds(1.5f);
        // Being engaged and attempting an action are separate states: the volume engages him and
        // opens the panel, while an attempt also needs one of the spots within reach.
        Assert.Same(k.Hands, k.HotPlate.EngagedInteractor);
        Assert.False(k.HotPlate.IsTryingToInteract);
        Assert.True(PanelShown(k));

        // The button path has no timer; the plate is there without running any further time. It
        // also closes the panel, whereas a timed put leaves it open.
        k.Panel.PutItems();
        Assert.Equal("Plate[Bun]", RealKitchen.Describe(k.HotPlate.PlacedItem!));
        Assert.False(PanelShown(k));
        Assert.Empty(k.Panel.ShownIcons);

        // Stepping in again shows the new content; the pick button hands the plate over.
        k.StepAway();
        k.StandAt(new Vector3(volume.center.X + 0.01f, 0, volume.min.Z - 0.3f));
        Assert.Equal(new[] { "Bun" }, Icons(k));
        k.Panel.PickItems();
        Assert.Equal(new[] { "Plate[Bun]" }, k.Carried());
        Assert.False(PanelShown(k));
    }

    [Fact]
    public void After_a_put_the_panel_s_pick_button_hands_the_new_plate_over()
    {
        using var k = RealKitchen.Open();
        k.Give(k.Food.Bun);
        k.Give(k.Food.CookedPatty);
        k.StandAt(Put(k));
        k.RunSeconds(1.05f);
        Assert.True(PanelShown(k));
        // Taps the actual button object instead of calling the panel's method, so the button's
        // wiring is covered too. He has not stepped away since the put, which blocks a timed pick
        // but not this one.
        k.S.Tap(k.Panel._pickButton!.gameObject);
        Assert.Equal(new[] { "Plate[Bun,Cooked Patty]" }, k.Carried());
        Assert.Null(k.HotPlate.PlacedItem);
        Assert.False(PanelShown(k));
    }

    [Fact]
    public void Empty_hands_at_an_empty_hot_plate_engage_without_panel()
    {
        using var k = RealKitchen.Open();
        k.StandAt(Put(k));
        k.RunSeconds(1f);
        // He is engaged even with nothing to put or pick; the panel and the attempt depend on
        // there being items on one side.
        Assert.Same(k.Hands, k.HotPlate.EngagedInteractor);
        Assert.False(PanelShown(k));
        Assert.False(k.HotPlate.IsTryingToInteract);
    }

    [Fact]
    public void A_locked_hot_plate_ignores_the_chef()
    {
        using var k = RealKitchen.Open();
        // Locks the unit before he arrives, so the refusal is tested at the moment of engagement
        // and not on someone already engaged.
        k.HotPlate._unit!.SetState(UnitState.LOCKED);
        k.Give(k.Food.Bun);
        k.StandAt(Put(k));
        k.RunSeconds(1.5f);
        Assert.Null(k.HotPlate.EngagedInteractor);
        Assert.False(PanelShown(k));
        Assert.Equal(new[] { "Bun" }, k.Carried());
    }
}
