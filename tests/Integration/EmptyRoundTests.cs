/*
 * Shares one in-memory settings store between the kitchen purchase and the session under test, so
 * the restaurant loads with its kitchen already bought. An ingredient list that leaves no special
 * order to draw is stored before the restaurant is awaited, then the round is started by a tap and
 * has to end by itself.
 */
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Orders;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>A round in which no dish can be made, on the real content: it must end, not leave the player at an empty desk.</summary>
public class EmptyRoundTests
{
    [Fact]
    public void With_no_dish_to_make_the_round_brings_no_guests_and_the_restaurant_starts_over_in_the_idle_phase()
    {
        var disk = new MemorySettingsBackend();
        ArcadeOrderTakingTests.BuyKitchen(BuildList.CafeIndex, BuildList.CafeScene, disk);
        using var game = GameSession.Boot(settings: disk);
        // A stored ingredient list that names nothing this restaurant cooks with (an old or foreign save).
        Serializer.Save(game.Host.Settings, StoreKeys.UNLOCKED_ITEMS, new IngredientsConfig(new List<string> { "Truffle" }));
        game.RunUntilScene(BuildList.CafeScene);
        // Kept to detect the restart: the reloaded restaurant has the same scene name, so only
        // comparing scene objects tells the two apart.
        var round = game.Scene;
        var start = game.Find<ArcadeStartUI>();
        Assert.True(start._startButtonGO!.activeInHierarchy, "TAKE ORDERS is not offered with the kitchen bought");
        Assert.False(game.Find<OrderCounter>().OrderGenerator!.CanDrawSpecialOrder());

        ArcadeOrderTakingTests.TapThrough(game, start._startButtonGO);
        Assert.Equal(GamePhase.ARCADE_PHASE, LevelManager._gamePhase);
        Assert.Equal(0, game.Find<OrderCounter>().InteractiveCustomersToSpawn);

        var counter = game.Find<OrderCounter>();
        int guests = 0;
        Assert.True(game.Test.RunUntil(() =>
        {
            // Keeps the peak over the polls, so a guest counted at one poll still fails the test
            // if the count drops later.
            guests = Math.Max(guests, counter.InteractiveCustomersSpawned);
            return game.Scene != round;
        }, 10f), "the round with nothing to make never ended");
        Assert.Equal(0, guests);
        game.RunUntilScene(BuildList.CafeScene);
        Assert.Equal(GamePhase.IDLE_PHASE, LevelManager._gamePhase);
        Assert.True(game.Find<ArcadeStartUI>()._startButtonGO!.activeInHierarchy, "TAKE ORDERS is not offered again");
        // Keeps the text after the last semicolon and its space, so "x; nobody comes" gives
        // "nobody comes". Distinct lets the warning repeat, but it must occur at least once.
        Assert.Equal(new[] { "nobody comes to this round" },
            game.UnexpectedWarnings().Select(w => w[(w.LastIndexOf(';') + 2)..]).Distinct().ToArray());
    }
}
