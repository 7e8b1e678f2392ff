using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Kitchen;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The kitchen's stations on the real content, walked to as a player walks: with the arrow keys, straight from one
/// station to the next. Standing where a station's spot is lit must use that station, whatever the chef came from.
/// </summary>
public class KitchenLayoutTests
{
    [Theory]
    [InlineData(-0.3f)]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void Walking_straight_up_from_the_pantry_puts_the_raw_patty_on_the_stove(float sideways)
    {
        using var game = KitchenRound(BuildList.CafeIndex, BuildList.CafeScene);
        var food = game.Catalogue.Food;
        var chef = game.Find<PlayerController>();
        var hands = chef.GetComponent<Interactor>()!;
        var stove = game.Find<Processor>();
        ArcadeKitchenTests.TakeFromPantry(game, food.RawPatty);

        // From in front of the pantry, under the stove, straight up; he stops as soon as the stove's spot lights up.
        var stoveSpot = stove.GetComponent<BoxCollider>()!.bounds.center;
        ArcadeKitchenTests.WalkTo(game, new Vector3(stoveSpot.X + sideways, 0, chef.transform.position.Z));
        var lit = stove.GetComponent<InteractableVisual>()!._selectedGO!;
        Assert.False(lit.activeSelf);
        WalkUntil(game, new Vector2(0, 1), () => lit.activeSelf);
        Assert.True(game.Test.RunUntil(() => stove.CurrentState == State.PROCESSING, 2f),
            $"standing at {chef.transform.position}, at the lit stove, the patty stayed in his hands ({hands.GetItems().Count} carried)");
    }

    [Fact]
    public void The_trash_keeps_a_plate_a_guest_waits_for_and_the_delivery_counter_takes_it_from_behind()
    {
        using var game = KitchenRound(BuildList.CafeIndex, BuildList.CafeScene);
        var food = game.Catalogue.Food;
        var hands = game.Find<PlayerController>().GetComponent<Interactor>()!;
        var trash = game.Find<TrashCan>();
        var counter = game.Find<DeliveryCounter>();
        var result = game.Find<BistroBloom.Game.Orders.ResultUI>();

        // The burger the first guest asked for, walked into the bin: it stays in his hands, and the bin says why.
        ArcadeKitchenTests.TakeFromPantry(game, food.Bun, food.RawPatty);
        ArcadeKitchenTests.Cook(game, hands);
        ArcadeKitchenTests.Plate(game, hands);
        WalkToTheBin(game, trash);
        game.Test.RunSeconds(1.5f);
        var plate = hands.GetPlateObject();
        Assert.True(plate is not null && plate.GetItemSOList().Count == 2, "the bin threw away a burger a guest waits for");
        Assert.True(trash._keptPlateNoticeGO!.activeSelf, "the bin does not say why it keeps the plate");

        // From the bin, down to the delivery counter's back: the plate is put down there and judged.
        ArcadeKitchenTests.WalkTo(game, counter.transform.position + new Vector3(0, 0, 1.15f));
        Assert.True(game.Test.RunUntil(() => !hands.HasStoredItems(), 3f), "the delivery counter takes no plate from behind");
        Assert.False(trash._keptPlateNoticeGO.activeSelf);
        Assert.Equal("Correct", result._deliveryResultText!.text);

        // A plate nobody ordered (the bun alone) goes into the bin.
        ArcadeKitchenTests.TakeFromPantry(game, food.Bun);
        ArcadeKitchenTests.Plate(game, hands);
        WalkToTheBin(game, trash);
        Assert.True(game.Test.RunUntil(() => !hands.HasStoredItems(), 3f), "the bin keeps a plate nobody ordered");
        game.AssertNoUnexpectedWarnings();
    }

    [Fact]
    public void The_kitchen_door_stays_shut_when_the_chef_walks_into_it_during_the_round()
    {
        using var game = KitchenRound(BuildList.CafeIndex, BuildList.CafeScene);
        var door = game.FindAll<DoorAnimation>().Find(d => d._allowedRole == InteractorRole.EMPLOYEE)!;
        float shut = door.transform.eulerAngles.Y;
        ArcadeKitchenTests.WalkTo(game, new Vector3(Layout.KitchenDoor.X, 0, Layout.KitchenCenter.Z));
        float widest = 0f;
        game.Host.Input.KeyAxis = new Vector2(0, -1);
        for (int i = 0; i < 120; i++)
        {
            game.Test.RunFrames(1);
            widest = MathF.Max(widest, MathF.Abs(Delta(door.transform.eulerAngles.Y, shut)));
        }
        game.Host.Input.KeyAxis = Vector2.Zero;
        Assert.True(game.Find<PlayerController>().transform.position.Z > Layout.KitchenWallZ, "the chef walked out of the kitchen");
        Assert.True(widest < 1f, $"the door swung {widest:F0} degrees open for a chef who cannot pass");
    }

    private static float Delta(float a, float b) => ((a - b) % 360f + 540f) % 360f - 180f;

    // From the middle of the kitchen to the front of the bin in the back right corner, past the back counter's spots.
    private static void WalkToTheBin(GameSession game, TrashCan trash)
    {
        ArcadeKitchenTests.WalkTo(game, new Vector3(2.2f, 0, 10.8f));
        ArcadeKitchenTests.WalkTo(game, new Vector3(4.2f, 0, 10.8f));
        var front = ArcadeKitchenTests.Front(trash);
        ArcadeKitchenTests.WalkTo(game, new Vector3(front.X, 0, 11.15f));
    }

    // Holds the keys in one direction until the condition holds (or the chef has stood still for a moment).
    internal static void WalkUntil(GameSession game, Vector2 direction, Func<bool> until)
    {
        var chef = game.Find<PlayerController>().transform;
        var last = chef.position;
        int still = 0;
        game.Host.Input.KeyAxis = direction;
        game.Test.RunUntil(() =>
        {
            if (until()) return true;
            bool moved = (chef.position - last).Length() > 0.002f;
            last = chef.position;
            still = moved ? 0 : still + 1;
            return still >= 10;
        }, 5f);
        game.Host.Input.KeyAxis = Vector2.Zero;
        game.Test.RunFrames(2);
    }

    /// <summary>A restaurant whose kitchen is bought, every order of the round noted, and the chef in the kitchen.</summary>
    internal static GameSession KitchenRound(int buildIndex, string scene)
    {
        var disk = new MemorySettingsBackend();
        ArcadeOrderTakingTests.BuyKitchen(buildIndex, scene, disk);
        var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(scene);
        ArcadeKitchenTests.NoteEveryOrder(game);
        var chef = game.Find<PlayerController>();
        Assert.True(game.Test.RunUntil(() => chef.CanMove, 20f), "the chef was not sent into the kitchen");
        return game;
    }
}
