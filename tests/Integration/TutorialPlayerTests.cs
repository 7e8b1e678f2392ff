using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Tutorial;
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

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    public void A_new_player_who_only_follows_the_pointer_renovates_the_first_restaurant(int width, int height)
    {
        using var game = GameSession.Boot();
        game.Host.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        game.RunUntilScene(BuildList.TutorialScene, settleSeconds: 0.2f);
        var player = new PointerFollower(game);

        player.PlayUntil(() => game.Host.Scenes.ActiveScene?.name == BuildList.CafeScene, maxSeconds: 4f * 3600f);
        player.TapsShown = int.MaxValue;
        _output.WriteLine(player.Describe());
        _output.WriteLine($"longest stretch without a pointer: {player.LongestWithoutPointer:0} s");
        _output.WriteLine($"pointers checked for their words: {player.PointersChecked}; words shown:\n  " + string.Join("\n  ", player.CaptionsSeen));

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

    [Fact]
    public void Every_prompt_and_hint_of_the_first_restaurant_has_its_words()
    {
        using var game = GameSession.Boot();
        game.RunUntilScene(BuildList.TutorialScene, settleSeconds: 0.2f);
        var tutorial = game.Find<TutorialUI>();
        var guide = game.Find<TutorialGuide>();

        // Every place a pointer of the prompts can point at (the hint's words come with each hint).
        var pointerSpots = new[]
        {
            tutorial._kitchenUnlockPromptPos, tutorial._stoveUnitUnpackPromptPos, tutorial._hotPlateUnitUnpackPromptPos, tutorial._takeOrderPromptPos,
            tutorial._moveToInventoryPromptPos, tutorial._moveToHotPlatePromptPos, tutorial._moveToStovePromptPos, tutorial._moveToDeliveryPromptPos,
            tutorial._kitchenUpgradesPromptPos, tutorial._renovatePromptPos, tutorial._itemSelectionPromptPos, tutorial._confirmSelectionPromptPos,
            tutorial._itemSelectionInventoryPromptPos, tutorial._confirmSelectionInventoryPromptPos, tutorial._filterSelectionOTPromptPos,
            tutorial._bunSelectionPromptPos, tutorial._pattySelectionPromptPos, tutorial._filterSelectionInventoryPromptPos,
            tutorial._bunSelectionInventoryPromptPos, tutorial._pattySelectionInventoryPromptPos,
        };
        foreach (var spot in pointerSpots)
        {
            Assert.NotNull(spot);
            Assert.False(string.IsNullOrWhiteSpace(spot!._caption), $"the prompt at '{spot.name}' has no words");
        }
        foreach (var words in new[] { tutorial._renovateReadyCaption, tutorial._tabCaption, tutorial._pageCaption })
            Assert.False(string.IsNullOrWhiteSpace(words));
        Assert.NotNull(tutorial._caption);

        foreach (var field in typeof(TutorialGuide.Captions).GetFields())
            Assert.False(string.IsNullOrWhiteSpace((string?)field.GetValue(guide._captions)), $"the hint '{field.Name}' has no words");
        foreach (var screen in guide._screens) Assert.False(string.IsNullOrWhiteSpace(screen.caption), $"the screen '{screen.panel?.name}' has no words");
        Assert.NotEmpty(guide._stations);
        foreach (var station in guide._stations)
            foreach (var words in new[] { station.unlockCaption, station.upgradeCaption, station.unpackCaption })
                Assert.False(string.IsNullOrWhiteSpace(words), $"the station '{station.station?.name}' lacks words");
        Assert.Contains(guide._screens, s => s.caption == "Open your diner!");
        Assert.Contains(guide._stations, s => s.unlockCaption == "Tap to unlock the juice bar" && s.unpackCaption == "Unpack the new juicer");
    }
}
