/*
 * Follows a session booted without a settings backend from the opening screen to the purchase of
 * the first station. A simulated finger opens the restaurant, the test then waits for the first
 * order to bring up the station's panel, and the station is bought through that panel's buttons.
 * Each stage relies on the state left by the one before, so the steps cannot be reordered.
 */
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>A new player's first minute: the opening screen, the open button, the first order and the first station.</summary>
public class OpeningFlowTests
{
    [Fact]
    public void Fresh_save_opens_from_the_opening_screen_and_offers_the_first_station_at_the_first_order()
    {
        using var game = GameSession.Boot();
        game.RunUntilScene(BuildList.TutorialScene);

        var restaurant = game.Find<Restaurant>();
        var panel = game.Scene.Find("Opening Screen/Opening Panel")!;
        Assert.True(panel.activeInHierarchy, "the opening screen is not shown on a fresh save");
        Assert.False(restaurant._hiddenRestaurantGO!.activeSelf);
        Assert.False(restaurant._receptionCounterGO!.activeSelf);
        var customers = game.FindAll<PassiveCustomer>();
        // Assert.All passes on an empty list, so the customers must be shown to exist before they
        // are checked as hidden.
        Assert.NotEmpty(customers);
        Assert.All(customers, c => Assert.False(c.gameObject.activeInHierarchy));

        // A tap on the open button, through the pointer and the UI like a finger.
        var open = panel.GetComponentInChildren<Button>()!;
        Assert.Equal("Open Button", open.name);
        var at = ((RectTransform)open.transform).GetScreenRect().Center;
        // The raycast may hit a child such as the caption, so the click handler is looked up from
        // the hit object. This also proves that nothing covers the button.
        Assert.Same(open.gameObject, UiEventSystem.FindHandler<IPointerClickHandler>(game.Host.UI.Raycast(at).gameObject));
        // Press and release are fed with a frame between them, so that the UI sees the pointer
        // down before it goes up.
        game.Host.Input.Feed(at, true);
        game.Test.RunFrames(1);
        game.Host.Input.Feed(at, false);
        game.Test.RunSeconds(0.2f);

        Assert.False(panel.activeInHierarchy, "the opening screen stayed after the open button");
        Assert.True(restaurant.restaurantOpen);
        Assert.Equal(1, game.Host.Settings.GetInt("RestaurantOpen"));
        Assert.True(restaurant._hiddenRestaurantGO.activeInHierarchy);
        Assert.True(restaurant._receptionCounterGO.activeInHierarchy);
        Assert.True(restaurant._confettiFXGO!.activeSelf);

        // The first station's panel waits for the first order, then shows with its unlock on offer.
        var first = game.Find<StationsManager>().StandardStations[0];
        var canvas = first._stationCanvasGO!;
        var ui = first.GetComponent<StationUI>()!;
        Assert.True(first.StationLocked);
        Assert.False(canvas.activeInHierarchy, "the first station's panel shows before anyone ordered");
        bool Ordered() => customers.Exists(c => c.OrderDetails is not null);
        // Stops at whichever comes first, the order or the panel. A panel that shows too early
        // therefore ends the wait and fails the next assertion, while an order without a panel
        // fails the one after.
        Assert.True(game.Test.RunUntil(() => Ordered() || canvas.activeInHierarchy, 60f), "no customer ordered within a minute");
        Assert.True(Ordered(), "the first station's panel showed before the first order");
        Assert.True(canvas.activeInHierarchy, "the first order did not show the first station's panel");
        Assert.Same(first.OrderSO, customers.Find(c => c.OrderDetails is not null)!.OrderDetails!.GetOrder());
        game.Test.RunFrames(1);
        Assert.True(ui._unlockPanelButtonGO!.activeInHierarchy);
        Assert.True(ui._unlockAvailableGO!.activeInHierarchy, $"the unlock ({first.UnlockCost}) is not offered with {game.Coins} coins");

        // The panel's buttons buy the station with the starting coins.
        float coins = game.Coins;
        // Presses the component directly, without a raycast, so this part checks what the buttons
        // do and not whether a finger can reach them.
        ui._unlockPanelButtonGO.GetComponent<Button>()!.Press();
        game.Test.RunSeconds(0.5f);
        Assert.True(ui.UnlockPanelShown);
        ui._unlockButton!.Press();
        game.Test.RunSeconds(0.5f);
        Assert.False(first.StationLocked);
        Assert.Equal(1, first.StationLevel);
        // Compared to three decimals because coins are floats; exactly one unlock cost must be
        // gone, with no other income or spending in that second.
        Assert.Equal(coins - first.UnlockCost, game.Coins, 3);
        Assert.True(ui._upgradePanelButtonGO!.activeInHierarchy);
        game.AssertNoUnexpectedWarnings();
    }
}
