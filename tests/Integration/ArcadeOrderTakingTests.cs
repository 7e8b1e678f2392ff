using BistroBloom.Engine.Settings;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The start of the arcade round on the real content, played with the pointer as a finger: the lobby's TAKE ORDERS
/// control, the guests at the desk, the order-taking menu's tabs, pages, cells and confirm button.
/// </summary>
public class ArcadeOrderTakingTests
{
    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    [InlineData(3, BuildList.BistroScene)]
    [InlineData(4, BuildList.PatisserieScene)]
    public void From_a_save_with_the_kitchen_bought_every_guest_of_the_round_is_noted_through_the_menu(int buildIndex, string scene)
    {
        var disk = new MemorySettingsBackend();
        BuyKitchen(buildIndex, scene, disk);

        using var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(scene);
        var start = game.Find<ArcadeStartUI>();
        Assert.True(start._startButtonGO!.activeInHierarchy, "TAKE ORDERS is not offered with the kitchen bought");
        var queuing = game.FindAll<PassiveCustomer>().FindAll(c => c.gameObject.activeInHierarchy && c.State == CustomerStates.ORDERING);

        TapThrough(game, start._startButtonGO);
        Assert.Equal(GamePhase.ARCADE_PHASE, LevelManager._gamePhase);
        Assert.False(start._startButtonGO.activeSelf);
        Assert.All(queuing, c => Assert.True(c.State is CustomerStates.EXIT or CustomerStates.IDLE, $"passive guest '{c.name}' stayed in the queue"));
        Assert.False(game.Find<PanCamera>().CanDrag);

        var counter = game.Find<OrderCounter>();
        var generator = counter.OrderGenerator!;
        var menu = game.Find<OrderTakingMenuManager>();
        var view = game.Find<OrderTakingUIHandler>();
        var desk = game.Find<ReceptionDesk>();
        var camera = game.Find<CameraController>();
        int guests = counter.InteractiveCustomersToSpawn;
        Assert.Equal(3, guests);
        Assert.True(view.PanelShown, "the menu does not wait for the first guest");
        Assert.Equal("Order Taking", camera.CurrentSettings!._settingName);

        float coins = game.Coins;
        var noted = new List<CustomerController>();
        for (int g = 0; g < guests; g++)
        {
            Assert.True(game.Test.RunUntil(() => desk.GetInteractingCustomer() is { OrderDetails: not null } c && !noted.Contains(c), 60f),
                $"guest {g + 1} of {guests} never ordered at the desk");
            game.Test.RunFrames(2);
            var guest = desk.GetInteractingCustomer()!;
            var asked = guest.OrderDetails!.GetOrder()._orderItemSOList;
            Assert.Same(asked, menu.CurrentCustomerOrder);
            Assert.True(game.Find<CustomerOrderUI>()._panel!.activeInHierarchy, "the order bubble is not shown");
            AssertChefFaces(game, guest);

            if (g == 0)
            {
                // Cheese is for sale on the first tab: unlocking it from its cell pays its price.
                var cheese = game.Catalogue.Food.Cheese;
                Assert.False(cheese.itemUnlocked);
                var cell = view.FirstCellOf(cheese)!;
                ShowCell(game, menu, view, cell);
                TapThrough(game, cell._unlockButton!.gameObject);
                Assert.True(cheese.itemUnlocked);
                Assert.Equal(coins - cheese.unlockCost, game.Coins, 2);
            }

            foreach (var item in asked)
            {
                var cell = view.FirstCellOf(item)!;
                ShowCell(game, menu, view, cell);
                TapThrough(game, cell._selectButton!.gameObject);
                Assert.Equal(SelectionType.CORRECT, ((OrderTakingItemUI)cell).Selection);
            }
            TapThrough(game, view.ConfirmButton!.gameObject);
            noted.Add(guest);
            Assert.Equal(CustomerStates.WAITING, guest.State);
        }

        // Every noted order is the guest's, for the guest's table; the queue is empty and the chef is sent on.
        Assert.Equal(guests, generator.SpecialPlayerNotedOrders.Count);
        Assert.Equal(guests, generator.SpecialCustomerOrders.Count);
        for (int i = 0; i < guests; i++)
        {
            var customer = generator.SpecialCustomerOrders[i];
            var note = generator.SpecialPlayerNotedOrders[i];
            Assert.Equal(customer.GetOrder()._orderItemSOList, note.GetOrder()._orderItemSOList);
            Assert.Same(customer.GetTable(), note.GetTable());
            Assert.Same(noted[i].OrderDetails!.GetTable(), note.GetTable());
        }
        Assert.True(game.Find<CustomerQueue>().QueueIsEmpty());
        Assert.False(view.PanelShown, "the menu stayed open after the last guest");
        Assert.Equal("Kitchen", camera.CurrentSettings!._settingName);
        var chef = game.Find<PlayerController>();
        Assert.True(game.Test.RunUntil(() => chef.CanMove, 20f), "the chef was not sent into the kitchen");
        Assert.True(chef.transform.position.Z > Layout.KitchenWallZ, "the chef is not in the kitchen");
        Assert.True(game.Test.RunUntil(() => noted.TrueForAll(c => c.TableUnit is not null && (c.transform.position - c.TableUnit.GetInteractionPoint().position).Length() < 0.6f), 30f),
            "the guests did not reach their terrace tables");
        game.AssertNoUnexpectedWarnings();
    }

    // The first session: the restaurant open, the kitchen bought, the save written.
    internal static void BuyKitchen(int buildIndex, string scene, MemorySettingsBackend disk)
    {
        using var first = GameSession.Boot(buildIndex, open: true, settings: disk, pastTheLessons: buildIndex == BuildList.TutorialIndex);
        first.RunUntilScene(scene);
        var kitchen = first.Find<KitchenUnlockManager>();
        // The kitchen's price and some to spare (an ingredient to unlock in the round).
        first.Channels.AddCoinsEvent.Raise(kitchen._unlockCost + 2f * first.Catalogue.Food.Cheese.unlockCost);
        first.Test.RunFrames(2);
        kitchen.UnlockKitchen();
        // The tutorial enables order taking with its prompt, a few seconds after the purchase.
        first.Test.RunSeconds(4f);
        Assert.Equal(1, first.Host.Settings.GetInt(StoreKeys.ENABLE_ORDER_TAKING));
        first.Host.Settings.SaveAndWait();
    }

    // Brings the cell's tab and page into view, as a player would: tap the tab, then the next-page button.
    internal static void ShowCell(GameSession game, OrderTakingMenuManager menu, OrderTakingUIHandler view, MenuItemUI cell)
    {
        var filter = menu.Menu!.GetFilterForItem(cell.Item!)!;
        if (!ReferenceEquals(menu._selectedFilterSO, filter))
        {
            TapThrough(game, view.FirstTabOf(filter)!.gameObject);
            game.Test.RunFrames(2);
        }
        var area = (RectTransform)view.Pages!.transform.parent!;
        for (int guard = 0; guard < 5 && !Inside(area, cell); guard++)
        {
            bool right = CellLeftOf(area, cell) == false;
            TapThrough(game, (right ? view.Pages._nextPageButton : view.Pages._previousPageButton)!.gameObject);
            game.Test.RunSeconds(0.3f);
        }
        Assert.True(Inside(area, cell), $"cell '{cell.name}' never came into view");
    }

    private static bool Inside(RectTransform area, MenuItemUI cell)
    {
        var a = area.GetScreenRect();
        var c = ((RectTransform)cell.transform).GetScreenRect().Center;
        return a.Contains(c);
    }

    private static bool CellLeftOf(RectTransform area, MenuItemUI cell) =>
        ((RectTransform)cell.transform).GetScreenRect().Center.X < area.GetScreenRect().XMin;

    // A tap on the element's centre, after checking that the tap lands on it (nothing covers it).
    internal static void TapThrough(GameSession game, BistroBloom.Engine.Scenes.GameObject element)
    {
        game.Host.UI.UpdateLayout();
        var at = GameSession.ScreenCentreOf(element);
        var hit = game.Host.UI.Raycast(at).gameObject;
        Assert.True(hit is not null && (hit == element || hit.transform.IsChildOf(element.transform)),
            $"a tap on '{element.name}' lands on '{hit?.name ?? "nothing"}'");
        game.Tap(at);
    }

    /// <summary>The chef behind the desk looks at the guest in front of it (within a few degrees), once his turn has had time.</summary>
    internal static void AssertChefFaces(GameSession game, CustomerController guest)
    {
        game.Test.RunSeconds(0.5f);
        var chef = game.Find<PlayerController>().transform;
        var toGuest = guest.transform.position - chef.position;
        toGuest.Y = 0f;
        var facing = chef.forward;
        facing.Y = 0f;
        float cos = System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(facing), System.Numerics.Vector3.Normalize(toGuest));
        Assert.True(cos > 0.98f, $"the chef at {chef.position} faces {chef.forward}, not the guest at {guest.transform.position}");
    }
}
