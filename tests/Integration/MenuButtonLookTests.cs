/*
 * Plays one session through the order menu and then the pantry, checking at each stage that a
 * confirm button's look agrees with whether it can be pressed. Items are picked by simulated taps,
 * and a frame is run before the look is read. The look is reduced to a number: CaptionContrast
 * blends the button's face over the card colour and compares it with a white caption, and the two
 * assert helpers hold that number against separate limits. The pantry stage needs the order stage
 * finished, because the chef has to be able to move first.
 */
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Settings;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Presentation;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The menus' buttons on the real content look as they work: CONFIRM (and the pantry's TAKE) with nothing picked is
/// pale and its caption faint on the card, and turns into a solid button once something is picked.
/// </summary>
public class MenuButtonLookTests
{
    [Fact]
    public void Confirm_with_nothing_picked_looks_off_and_solid_once_something_is_picked_on_both_menus()
    {
        var disk = new MemorySettingsBackend();
        ArcadeOrderTakingTests.BuyKitchen(BuildList.CafeIndex, BuildList.CafeScene, disk);
        using var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(BuildList.CafeScene);
        ArcadeOrderTakingTests.TapThrough(game, game.Find<BistroBloom.Game.Level.ArcadeStartUI>()._startButtonGO!);
        var orderMenu = game.Find<OrderTakingUIHandler>();
        var confirm = orderMenu.ConfirmButton!;
        AssertLooksOff(confirm, "CONFIRM while waiting for the first guest");
        var desk = game.Find<BistroBloom.Game.Customers.ReceptionDesk>();
        // Both a guest at the desk and that guest's order details must exist; a guest who has not
        // ordered yet keeps the wait going, for up to 60 seconds.
        Assert.True(game.Test.RunUntil(() => desk.GetInteractingCustomer() is { OrderDetails: not null }, 60f), "no guest ordered");
        game.Test.RunFrames(2);
        AssertLooksOff(confirm, "CONFIRM with nothing picked");
        var bun = orderMenu.FirstCellOf(game.Catalogue.Food.Bun)!;
        ArcadeOrderTakingTests.TapThrough(game, bun._selectButton!.gameObject);
        game.Test.RunFrames(1);
        AssertLooksOn(confirm, "CONFIRM with the bun picked");
        // Taking the bun back proves that the look follows the current selection and does not
        // merely switch on once.
        ArcadeOrderTakingTests.TapThrough(game, bun._deselectButton!.gameObject);
        game.Test.RunFrames(1);
        AssertLooksOff(confirm, "CONFIRM with the bun taken back");

        ArcadeKitchenTests.NoteEveryOrder(game, started: true);
        var chef = game.Find<PlayerController>();
        Assert.True(game.Test.RunUntil(() => chef.CanMove, 20f), "the chef was not sent into the kitchen");
        var pantry = game.Find<InventoryUIHandler>();
        ArcadeKitchenTests.WalkTo(game, Layout.KitchenCenter);
        ArcadeKitchenTests.WalkTo(game, ArcadeKitchenTests.Front(game.Find<InventoryManager>()));
        Assert.True(game.Test.RunUntil(() => pantry.PanelShown, 3f), "the pantry did not open");
        AssertLooksOff(pantry.ConfirmButton!, "TAKE with nothing chosen");
        ArcadeOrderTakingTests.TapThrough(game, pantry.FirstCellOf(game.Catalogue.Food.Bun)!.gameObject);
        game.Test.RunFrames(1);
        AssertLooksOn(pantry.ConfirmButton!, "TAKE with a bun chosen");
    }

    // The caption (white) against the button's face as drawn over the card.
    private static double CaptionContrast(Button button)
    {
        var face = ((Image)button.TargetGraphic!);
        var c = face.tintedColor;
        var sprite = face.sprite?.Color ?? Color.White;
        double a = c.A / 255.0;
        var card = UiKit.Cream;
        // Tints the sprite channel, then blends it over the card by the face's alpha. With s 255,
        // t 100, alpha 0.5 and under 200, this gives 50 + 100 = 150.
        byte Mix(byte s, byte t, byte under) => (byte)Math.Round(s * t / 255.0 * a + under * (1 - a));
        var shown = new Color(Mix(sprite.R, c.R, card.R), Mix(sprite.G, c.G, card.G), Mix(sprite.B, c.B, card.B));
        return Contrast(Luminance(Color.White), Luminance(shown));
    }

    private static void AssertLooksOff(Button button, string what)
    {
        Assert.False(button.IsInteractable(), $"{what} can be pressed");
        // With a white caption, a contrast under 1.8 means a face luminance above about 0.53.
        Assert.True(CaptionContrast(button) < 1.8, $"{what} cannot be pressed but looks solid (caption contrast {CaptionContrast(button):F2})");
    }

    private static void AssertLooksOn(Button button, string what)
    {
        Assert.True(button.IsInteractable(), $"{what} cannot be pressed");
        // A contrast of 2.2 needs a face luminance of about 0.43 or less; values between 1.8 and
        // 2.2 satisfy neither helper.
        Assert.True(CaptionContrast(button) >= 2.2, $"{what} can be pressed but looks faint (caption contrast {CaptionContrast(button):F2})");
    }

    private static double Luminance(Color c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The lighter value goes on top, so argument order does not matter and the result is at least
    /// 1. Luminances 1 and 0.3 give 1.05 / 0.35 = 3.
    /// </summary>
    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
}
