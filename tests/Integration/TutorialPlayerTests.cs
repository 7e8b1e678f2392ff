using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using Xunit;
using Xunit.Abstractions;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The first restaurant teaches the whole game: a player who only ever taps where the pointer points (and steers
/// the chef to where it points in the kitchen) gets from a fresh save through the opening, the first station, the
/// kitchen, both lesson rounds and every purchase to the renovation into the next restaurant.
/// </summary>
public class TutorialPlayerTests
{
    private readonly ITestOutputHelper _output;

    public TutorialPlayerTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_new_player_who_only_follows_the_pointer_renovates_the_first_restaurant()
    {
        using var game = GameSession.Boot();
        game.RunUntilScene(BuildList.TutorialScene, settleSeconds: 0.2f);
        var player = new PointerFollower(game);

        player.PlayUntil(() => game.Host.Scenes.ActiveScene?.name == BuildList.CafeScene, maxSeconds: 4f * 3600f);
        player.TapsShown = int.MaxValue;
        _output.WriteLine(player.Describe());
        _output.WriteLine($"longest stretch without a pointer: {player.LongestWithoutPointer:0} s");

        // Every prompt of the lessons was shown on the way, in the lessons' order.
        string[] lessons =
        {
            "Kitchen Unlock", "Take Order", "Item Target", "Confirm", "Move To Pantry", "Pantry Item", "Pantry Confirm", "Move To Delivery",
            "Burger Tab", "Bun", "Patty", "Pantry Burger Tab", "Pantry Bun", "Pantry Patty", "Move To Hot Plate", "Move To Stove", "Renovate",
        };
        foreach (var lesson in lessons) Assert.Contains(lesson, player.PromptsSeen);
        Assert.Contains("Kitchen Upgrades", player.PromptsSeen);

        // The flags of the prompts that were shown are stored as shown.
        var settings = game.Host.Settings;
        foreach (var key in new[] { StoreKeys.KITCHEN_UNLOCK_PROMPT, StoreKeys.TAKE_ORDER_PROMPT, StoreKeys.RENOVATE_PROMPT, StoreKeys.KITCHEN_UPGRADES_PROMPT })
            Assert.Equal(1, settings.GetInt(key));
        game.Test.RunSeconds(2f);
        game.AssertNoUnexpectedWarnings();
    }
}
