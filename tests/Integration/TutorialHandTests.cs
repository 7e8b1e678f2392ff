/*
 * Boots the game with default arguments, waits for the hint on the opening card and compares
 * screen rectangles: the hand must sit below the button and overlap none of the card's other
 * texts.
 */
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Tutorial;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The hand of a hint at the one button of a card leaves the card's words readable.</summary>
public class TutorialHandTests
{
    [Fact]
    public void The_hand_at_the_opening_cards_button_comes_from_below_and_covers_none_of_its_words()
    {
        using var game = GameSession.Boot();
        game.RunUntilScene(BuildList.TutorialScene);
        var panel = game.Scene.Find("Opening Screen/Opening Panel")!;
        var tutorial = game.Find<TutorialUI>();
        Assert.True(game.Test.RunUntil(() => tutorial.HintShown, 10f), "no hint at the opening card's button");
        // Two more frames let the hand and the layout settle before their rectangles are read.
        game.Test.RunFrames(2);

        var open = panel.GetComponentInChildren<Button>()!;
        var button = ((RectTransform)open.transform).GetScreenRect();
        var hand = ((RectTransform)tutorial._tutorialIndicators[0]!.transform).GetScreenRect();
        // Screen Y grows downwards, so a larger centre Y means the hand is lower than the button.
        Assert.True(hand.Center.Y > button.Center.Y, $"the hand at {hand} hangs over the button at {button}");
        foreach (var words in panel.GetComponentsInChildren<Text>())
        {
            // The button's own label is exempt, as the hand points at it.
            if (words.transform.IsChildOf(open.transform)) continue;
            var at = ((RectTransform)words.transform).GetScreenRect();
            Assert.False(hand.Overlaps(at), $"the hand at {hand} covers \"{words.text}\" at {at}");
        }
    }
}
