/*
 * Boots the café as a whole game session, raises channel events into it and checks what the order
 * panel, the receipt and the loading screen show once a set time has run. Each test opens its own
 * session and disposes it at the end. The nested Panel fills the order panel first and switches it
 * on afterwards, then reads the cards back from the live hierarchy; Results builds the rows that
 * the receipt tests raise. Timing matters throughout: the assertions sit between steps of the
 * panel's and the scene's own sequences, so changing a duration in the game can move a check to
 * the wrong side of a step.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Presentation;
using BistroBloom.Tests.Integration;
using Xunit;

namespace BistroBloom.Tests.Game.Orders;

/// <summary>
/// The order panel, the receipt and the loading screen as the real restaurants place them, driven through the
/// channels their senders raise (the order generator, the delivery manager, the pantry) and real taps.
/// </summary>
public class RoundPanelsTests
{
    /// <summary>
    /// Returns with the café scene already reached, so callers can look up its UI at once. The
    /// caller owns the session and has to dispose it.
    /// </summary>
    private static GameSession Cafe()
    {
        var s = GameSession.Boot(BuildList.CafeIndex, open: true);
        s.RunUntilScene(BuildList.CafeScene);
        return s;
    }

    /// <summary>A noted order: what the player picked, as the order generator keeps it.</summary>
    private static OrderSO Noted(params ItemSO[] items)
    {
        // A new instance per call matters: tests keep it and hand the same object back when they
        // raise the delivery.
        var order = new OrderSO { name = "Noted" };
        order._orderItemSOList.AddRange(items);
        return order;
    }

    private sealed class Panel
    {
        public readonly GameSession S;
        public readonly OrderUI Ui;
        public readonly List<OrderSO> NotedOrders = new();

        /// <summary>
        /// Raises one event per pair, in the order given, so NotedOrders[i] belongs to Cards()[i]
        /// until a card is removed. After that the card indexes shift down while NotedOrders stays
        /// as it was.
        /// </summary>
        public Panel(GameSession s, params (OrderSO noted, OrderSO asked)[] pairs)
        {
            S = s;
            Ui = s.Find<OrderUI>();
            foreach (var (noted, asked) in pairs)
            {
                NotedOrders.Add(noted);
                s.Channels.ShowOrderOnUIEvent.Raise(new CustomerAndPlayerNotedOrders(noted, asked));
            }
            s.Channels.EnableOrderUIEvent.Raise(true);
            // Layout, then the physics steps that let the touch regions see the cards.
            s.Test.RunFrames(6);
        }

        /// <summary>
        /// Reads the children afresh on each call, in hierarchy order. A list taken before a
        /// delivery goes stale when the delivered card leaves the parent.
        /// </summary>
        public List<OrderDetailsUI> Cards()
        {
            var list = new List<OrderDetailsUI>();
            for (int i = 0; i < Ui._gridParent!.childCount; i++) list.Add(Ui._gridParent.GetChild(i).gameObject.GetComponent<OrderDetailsUI>()!);
            return list;
        }

        /// <summary>
        /// A card counts as lit only at a scale of exactly 1, so ask once a page turn has finished;
        /// a card still growing reads as unlit.
        /// </summary>
        public List<bool> Lit() => Cards().Select(c => c.transform.localScale.Y == 1f).ToList();

        /// <summary>
        /// Alpha is forced to 255 because cards beside the middle one are see-through. Without
        /// that, a green border on a neighbour would not equal the opaque green it is compared
        /// with.
        /// </summary>
        public Color[] Borders(OrderDetailsUI card) =>
            card._orderItemPoolManager!.GetPoolParent()!.GetComponentsInChildren<ItemIconUI>().Select(i => i._itemBorder!.color with { A = 255 }).ToArray();

        /// <summary>
        /// Runs negative as the panel pages forward: the first card is at 0 and the second at
        /// -Page.
        /// </summary>
        public float ContentX => Ui._scrollHandler!.ContentX;
        public float Page => Ui._scrollHandler!.PageStep;

        public void Deliver(OrderSO noted, bool correct)
        {
            // The delivery manager raises the judgement just before the delivered order.
            S.Channels.SetDeliveryResultUIEvent.Raise(correct);
            S.Channels.OrderDeliveredEvent.Raise(noted);
        }
    }

    [Fact]
    public void Noted_orders_become_numbered_cards_with_their_items_marked_and_the_middle_one_lit()
    {
        using var s = Cafe();
        var f = s.Catalogue.Food;
        // The cheeseburger asks for bun, cooked patty and cheese. That is why the second card is
        // all green and the empty third one shows three question marks.
        var cheeseburger = s.Catalogue.Recipes.All._orderSOs.First(o => o.name == "Cheeseburger");
        var panel = new Panel(s,
            (Noted(f.Bun, f.CookedPatty, f.Lettuce), cheeseburger),
            (Noted(f.Bun, f.CookedPatty, f.Cheese), cheeseburger),
            (Noted(), cheeseburger));

        Assert.True(panel.Ui._panelGO!.activeInHierarchy);
        var cards = panel.Cards();
        Assert.Equal(new[] { "Order #1", "Order #2", "Order #3" }, cards.Select(c => c._orderNameText!.text));
        // Lettuce was noted but not asked for, and the cheese asked for was not noted (a question mark after the
        // noted items); asked-for items count whatever their order. Nothing noted: a question mark for each.
        var green = UiKit.Green;
        var red = Color.Hex(0xD2402F);
        Assert.Equal(new[] { green, green, red, red }, panel.Borders(cards[0]));
        Assert.Equal(new[] { false, false, false, true }, Missing(cards[0]));
        Assert.Equal(new[] { green, green, green }, panel.Borders(cards[1]));
        Assert.Equal(new[] { red, red, red }, panel.Borders(cards[2]));
        Assert.All(Missing(cards[2]), Assert.True);
        // Counts the steps between cards and not the cards: three cards leave two page turns.
        Assert.Equal(2f, panel.Ui._scrollHandler!.PageCount);
        Assert.Equal(new[] { true, false, false }, panel.Lit());
        // Colour channels are bytes from 0 to 255, hence the division here and the limit of 200
        // for the neighbour below.
        Assert.Equal(1f, cards[0]._orderItemImages[0].color.A / 255f, 2);
        Assert.True(cards[1]._orderItemImages.All(i => i.color.A < 200), "a neighbour card is see-through");

        // The next button pages one card along; the one now in the middle lights up.
        s.Tap(panel.Ui._scrollHandler._nextPageButton!.gameObject);
        s.Test.RunSeconds(0.5f);
        Assert.Equal(-panel.Page, panel.ContentX, 1);
        Assert.Equal(new[] { false, true, false }, panel.Lit());

        // A new population of the panel counts from 1 again.
        Assert.Equal(1, panel.Ui.OrderNumber);
        s.AssertNoUnexpectedWarnings();
    }

    /// <summary>
    /// Follows hierarchy order like Borders, so index 3 is the same icon in both arrays. Icons that
    /// are switched off are left out and add no entry.
    /// </summary>
    private static bool[] Missing(OrderDetailsUI card) =>
        card.GetComponentsInChildren<ItemIconUI>().Where(i => i.gameObject.activeInHierarchy).Select(i => i.ShowsMissing).ToArray();

    [Fact]
    public void A_delivered_order_is_shown_coloured_lifted_and_removed_then_the_next_delivery_finds_its_card()
    {
        using var s = Cafe();
        var f = s.Catalogue.Food;
        var burger = s.Catalogue.Recipes.PattyBurger;
        var panel = new Panel(s, (Noted(f.Bun, f.CookedPatty), burger), (Noted(f.Bun), burger), (Noted(f.CookedPatty), burger));
        var pool = panel.Ui.GetComponent<SceneObjectPoolManager>()!;
        // Taken after three cards are in use, so the delivered card going back to the pool shows
        // up as exactly one more.
        int freeBefore = pool.GetObjectPoolCount();
        var second = panel.Cards()[1];
        var noted = panel.NotedOrders;

        // Timeline from here: the panel has turned to the card within 3 frames, the colour is in
        // by about 1.1 s, the card is lifted but still counted at about 2.85 s, and it is gone by
        // about 3.15 s.
        panel.Deliver(noted[1], correct: true);
        s.Test.RunFrames(3);
        Assert.Equal(-panel.Page, panel.ContentX, 1);
        float restY = second.transform.localPosition.Y;
        // Still white although the judgement has already been raised: the colour waits until the
        // card has been on show for a while.
        Assert.Equal(Color.White, second._orderDetailBGImage!.color);

        s.Test.RunSeconds(1.05f);
        Assert.Equal(Color.Hex(0xCDEFC4), second._orderDetailBGImage.color);
        s.Test.RunSeconds(1.75f);
        // The lift lowers local Y by up to 50 units; the extra 0.01 in the upper bound absorbs
        // rounding.
        Assert.InRange(restY - second.transform.localPosition.Y, 30f, 50.01f);
        Assert.Equal(3, panel.Ui.CardCount);

        s.Test.RunSeconds(0.3f);
        Assert.Equal(2, panel.Ui.CardCount);
        Assert.Equal(freeBefore + 1, pool.GetObjectPoolCount());
        // Once removed, the card's image list is back to its own images, without the item icons of
        // the delivered order. Leftovers would carry over to the next order that takes this card
        // from the pool.
        Assert.Equal(second._cardImages, second._orderItemImages);
        Assert.Equal(0f, panel.ContentX, 1);

        // The third order's card is now the second page; the panel turns to it and colours it wrong.
        var third = panel.Cards()[1];
        panel.Deliver(noted[2], correct: false);
        s.Test.RunSeconds(0.2f);
        Assert.Equal(-panel.Page, panel.ContentX, 1);
        s.Test.RunSeconds(1f);
        Assert.Equal(Color.Hex(0xF6C9C2), third._orderDetailBGImage!.color);
        // Brings the wait to 3.4 s after the delivery, past the moment at which the first card was
        // seen to be gone.
        s.Test.RunSeconds(2.2f);
        Assert.Equal(1, panel.Ui.CardCount);
        Assert.Equal(new[] { true }, panel.Lit());
        s.AssertNoUnexpectedWarnings();
    }

    [Fact]
    public void The_panel_moves_clear_of_the_pantry_menu_while_it_is_open()
    {
        using var s = Cafe();
        var f = s.Catalogue.Food;
        var panel = new Panel(s, (Noted(f.Bun), s.Catalogue.Recipes.PattyBurger));
        var go = panel.Ui._panelGO!;
        Assert.Same(panel.Ui._topPanelParent, go.transform.parent);

        // Opening the pantry moves the panel under another parent, and confirming the selection
        // moves it back. Both are checked by parent identity, two frames after the trigger.
        s.Channels.EnableInventoryMenuEvent.Raise();
        s.Test.RunFrames(2);
        Assert.Same(panel.Ui._bottomPanelParent, go.transform.parent);
        var menu = s.Find<InventoryMenuManager>();
        var rect = ((RectTransform)go.transform).GetScreenRect();
        var close = ((RectTransform)s.Find<InventoryUIHandler>()._closeButtonGO!.transform).GetScreenRect();
        // Screen rectangles are compared because the panel and the close button hang under
        // different parents, where local positions would not be comparable.
        Assert.False(rect.Overlaps(close), $"the order panel {rect} covers the pantry's close button {close}");

        menu.ConfirmSelection();
        s.Test.RunFrames(2);
        Assert.Same(panel.Ui._topPanelParent, go.transform.parent);
        // Catches an offset left over from the round trip between the two parents, which the
        // parent check alone would miss.
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
    }

    /// <summary>
    /// Looks each recipe up by its exact name; an unknown name throws. Rows are numbered from 1 in
    /// the order given.
    /// </summary>
    private static List<OrderResult> Results(GameSession s, params (string recipe, bool correct)[] rows)
    {
        var list = new List<OrderResult>();
        int n = 0;
        foreach (var (recipe, correct) in rows)
        {
            var order = s.Catalogue.Recipes.All._orderSOs.First(o => o.name == recipe);
            // Writes to the shared recipe object, so the number and the reward are set before the
            // OrderResult is built from it. With Cheeseburger in rows 1 and 3 the object ends as
            // "Order #3", yet the first result must still show "Order #1".
            order._orderName = "Order #" + ++n;
            order.CalculateItemReward();
            list.Add(new OrderResult(order) { _deliveryResult = correct });
        }
        return list;
    }

    [Fact]
    public void The_receipt_lists_each_order_under_its_own_number_pays_the_correct_ones_once_and_restarts_the_restaurant()
    {
        using var s = Cafe();
        var receipt = s.Find<OrderReceipt>();
        // Cheeseburger twice: the recipe asset carries the later number, each line keeps its own.
        var results = Results(s, ("Cheeseburger", true), ("Patty Burger", false), ("Cheeseburger", true), ("Pastry", false));
        // Only rows 1 and 3 are correct; the two wrong ones add nothing to the total.
        float expected = results[0]._orderPrice + results[2]._orderPrice;
        float coins = s.Coins;
        // Kept for comparison by reference, because the restarted scene has the same name as the
        // old one.
        var oldScene = s.Scene;

        s.Channels.LevelCompleteEvent.Raise();
        s.Channels.ShowOrdersReceiptEvent.Raise(results);
        s.Test.RunFrames(2);
        Assert.True(receipt._levelCompletePanelGO!.activeInHierarchy);
        var lines = s.FindAll<OrderBillDetails>().Where(l => l.gameObject.activeInHierarchy).ToList();
        Assert.Equal(new[] { "Order #1", "Order #2", "Order #3", "Order #4" }, lines.Select(l => l._orderNameText!.text));
        Assert.Equal(new[] { "Cheeseburger", "Patty Burger", "Cheeseburger", "Pastry" }, lines.Select(l => l._dishNameText!.text));
        Assert.Equal("+" + NumberFormatting.FormatNumber(results[0]._orderPrice), lines[0]._orderPriceText!.text);
        Assert.Equal("0", lines[1]._orderPriceText!.text);
        Assert.Equal(lines[1]._incorrectResultColor, lines[1]._orderPriceText!.color);
        Assert.Equal(NumberFormatting.FormatNumber(expected), receipt._totalEarningsText!.text);
        Assert.Equal(receipt._totalEarningsText.text, receipt._totalEarningsBtnText!.text);

        // Two quick taps on COLLECT pay once; the restaurant restarts 0.2 s later, idle, with the coins kept.
        var collect = receipt._levelCompletePanelGO.transform.Find("Card")!.Find("Collect Button")!.gameObject;
        s.Tap(collect);
        s.Tap(collect);
        Assert.Equal(coins + expected, s.Coins, 2);
        Assert.Same(oldScene, s.Scene);
        Assert.True(s.Test.RunUntil(() => !ReferenceEquals(s.Scene, oldScene), 0.3f), "the restaurant did not restart");
        s.Test.RunSeconds(1f);
        Assert.Equal(BuildList.CafeScene, s.Scene.name);
        // The phase is a static field that outlives the scene, so the restart itself has to bring
        // it back to idle.
        Assert.Equal(GamePhase.IDLE_PHASE, LevelManager._gamePhase);
        Assert.Equal(coins + expected, s.Coins, 2);
        // Looked up again because the receipt found earlier belongs to the scene that was
        // replaced.
        Assert.False(s.Find<OrderReceipt>()._levelCompletePanelGO!.activeInHierarchy);
        s.AssertNoUnexpectedWarnings();
    }

    [Fact]
    public void Results_beyond_the_receipts_lines_are_neither_listed_nor_paid()
    {
        using var s = Cafe();
        var receipt = s.Find<OrderReceipt>();
        int lines = receipt._orderBillDetailsPoolManager!.GetPoolSize();
        // One row more than the receipt has lines, all of them correct, so paying the surplus row
        // would push the total one burger price too high.
        var rows = Enumerable.Range(0, lines + 1).Select(_ => ("Patty Burger", true)).ToArray();
        var results = Results(s, rows);

        s.Channels.ShowOrdersReceiptEvent.Raise(results);
        Assert.Equal(lines, receipt.LineCount);
        Assert.Equal(results.Take(lines).Sum(r => r._orderPrice), receipt.TotalEarnings, 2);
    }

    [Fact]
    public void The_loading_screen_covers_the_start_of_a_restaurant_and_its_restart()
    {
        using var s = GameSession.Boot(BuildList.CafeIndex, open: true);
        // Waits for the scene by name and then runs a single frame, to catch the loading screen
        // before its 0.3 s are over.
        Assert.True(s.Test.RunUntil(() => s.Host.Scenes.ActiveScene?.name == BuildList.CafeScene, 5f));
        s.Test.RunFrames(1);
        var loading = s.Find<LoadingScreenUI>();
        Assert.True(loading._loadingPanel!.activeInHierarchy, "the loading screen shows as the restaurant starts");
        s.Test.RunSeconds(0.3f);
        Assert.False(loading._loadingPanel.activeInHierarchy, "the loading screen stays after the restaurant is set up");

        var oldScene = s.Scene;
        s.Channels.LevelRestartEvent.Raise();
        // No frame runs between the event and this check, so the panel has to appear inside the
        // event call itself.
        Assert.True(loading._loadingPanel.activeInHierarchy, "the loading screen shows as the restart is asked for");
        s.Test.RunFrames(2);
        Assert.NotSame(oldScene, s.Scene);
        Assert.True(s.Find<LoadingScreenUI>()._loadingPanel!.activeInHierarchy);
        s.Test.RunSeconds(0.3f);
        Assert.False(s.Find<LoadingScreenUI>()._loadingPanel!.activeInHierarchy);
    }
}
