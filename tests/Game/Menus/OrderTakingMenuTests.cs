/*
 * Follows the menu through a customer's order: waiting for one, picking against it, confirming it
 * and being driven by the tutorial. ShowOrder supplies the wanted items, which decide how picks
 * are coloured but not which cells appear. Confirming sends the picks on the done channel, hides
 * the panel and clears the cells for the next order. The fixture records the channel raises in
 * sequence, so comparing the whole list also catches extra or misplaced ones.
 */
using BistroBloom.Game.Menus;
using Xunit;

namespace BistroBloom.Tests.Game.Menus;

public class OrderTakingMenuTests
{
    /// <summary>
    /// Confirming first ends the running order, so ShowMenu then opens with none to serve. Eight
    /// items would normally fill two pages, so the missing buttons and dots come from the lack of
    /// an order and not from a short tab.
    /// </summary>
    [Fact]
    public void Opened_before_an_order_the_menu_shows_no_cell_and_no_page_buttons()
    {
        var items = MenuFixture.Items("I", 8);
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("All", items.ToArray()));
        f.ShowOrder(items[0]);
        f.Menu.ConfirmSelection();

        f.Menu.ShowMenu();
        f.T.RunFrames(2);

        Assert.True(f.View.PanelShown);
        Assert.Empty(f.ShownItems());
        Assert.All(f.View.FilterCells, c => Assert.False(c.gameObject.activeSelf));
        Assert.False(f.View.ResetButton!.interactable);
        Assert.False(f.View.ConfirmButton!.interactable);
        Assert.False(f.Pages._nextPageButton!.gameObject.activeSelf);
        Assert.False(f.Pages._previousPageButton!.gameObject.activeSelf);
        Assert.Empty(f.Pages.CarouselItems);
        Assert.True(f.View._waitingForOrderGO!.activeSelf);

        f.ShowOrder(items[1]);
        Assert.False(f.View._waitingForOrderGO.activeSelf);
        // Only the second item was ordered, yet the whole tab comes back, in its own order.
        Assert.Equal(items, f.ShownItems());
        Assert.True(f.View.ResetButton.interactable);
    }

    /// <summary>
    /// The order is Bun and Patty, but Bun and Onion are picked. A wrong pick is marked without
    /// being refused, and confirming needs neither correct nor complete picks, only at least one.
    /// </summary>
    [Fact]
    public void Picks_are_coloured_by_what_the_customer_asked_for_and_confirming_sends_them_all()
    {
        var bun = MenuFixture.Item("Bun");
        var patty = MenuFixture.Item("Patty");
        var onion = MenuFixture.Item("Onion");
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("All", bun, patty, onion));
        f.ShowOrder(bun, patty);
        var confirm = f.View.ConfirmButton!;
        Assert.False(confirm.interactable, "nothing picked yet");

        f.Tap(f.CellOf(bun));
        f.Tap(f.CellOf(onion));
        Assert.Equal(SelectionType.CORRECT, f.CellOf(bun).Selection);
        Assert.Equal(SelectionType.INCORRECT, f.CellOf(onion).Selection);
        Assert.Equal(f.CellOf(onion)._incorrectSelectionColor, f.CellOf(onion)._checkmarkImage!.color);
        Assert.True(confirm.interactable);

        // A second tap on a picked cell unpicks it: back to the neutral colour.
        f.Tap(f.CellOf(onion));
        Assert.Equal(SelectionType.DEFAULT, f.CellOf(onion).Selection);
        Assert.False(f.CellOf(onion).Checked);
        f.Tap(f.CellOf(onion));

        f.Tap(confirm);
        // Onion was unpicked and picked again, so it counts once and joins at the end of the list.
        Assert.Equal(new[] { bun, onion }, Assert.Single(f.Noted));
        Assert.Equal(new[] { "HideTakeOrderPrompt" }, f.Raised);
        Assert.False(f.View.PanelShown);
        Assert.All(f.View.ItemCells, c => Assert.Equal(SelectionType.DEFAULT, ((OrderTakingItemUI)c).Selection));
        Assert.All(f.View.ItemCells, c => Assert.False(c.Checked));

        // The next order starts with nothing picked.
        f.ShowOrder(patty);
        Assert.Empty(f.Menu._selectedItemSOList);
        Assert.False(confirm.interactable);
    }

    /// <summary>
    /// The locked tab is tapped while tab B is chosen, so the test can tell a refused tap from a
    /// fall back to the first tab.
    /// </summary>
    [Fact]
    public void A_locked_tab_cannot_be_chosen_and_the_chosen_tab_is_drawn_larger()
    {
        var a = MenuFixture.Item("A");
        var b = MenuFixture.Item("B");
        var c = MenuFixture.Item("C");
        var tabA = MenuFixture.Tab("TA", a);
        var tabB = MenuFixture.Tab("TB", b);
        var locked = MenuFixture.Tab("Locked", c);
        locked._locked = true;
        using var f = MenuFixture.Build(0f, tabA, tabB, locked);
        f.ShowOrder(a);

        AssertTab(f.TabOf(tabA), chosen: true);
        AssertTab(f.TabOf(tabB), chosen: false);

        f.Tap(f.TabOf(tabB));
        AssertTab(f.TabOf(tabA), chosen: false);
        AssertTab(f.TabOf(tabB), chosen: true);

        f.Raised.Clear();
        f.Tap(f.TabOf(locked));
        Assert.Same(tabB, f.Menu._selectedFilterSO);
        Assert.Empty(f.Raised);
        AssertTab(f.TabOf(locked), chosen: false);
    }

    /// <summary>
    /// A chosen tab is scaled to 1.5 and its layout width grows from 132 to 200, so the row makes
    /// room for it. Exactly one of the two images is enabled in either state.
    /// </summary>
    private static void AssertTab(OrderTakingItemUI tab, bool chosen)
    {
        var layout = tab.GetComponent<BistroBloom.Engine.UI.LayoutElement>()!;
        Assert.Equal(chosen ? 1.5f : 1f, tab.transform.localScale.X);
        Assert.Equal(chosen ? 200f : 132f, layout.minWidth);
        Assert.Equal(chosen, tab._itemImage!.enabled);
        Assert.Equal(!chosen, tab._itemDisabledImage!.enabled);
    }

    /// <summary>
    /// The tutorial names an item to all cells, and each cell must compare it with its own. If A's
    /// cell reacted too, the sound and vibration would be recorded twice.
    /// </summary>
    [Fact]
    public void A_tutorial_pick_reaches_every_cell_and_only_the_cell_of_that_item_reacts_once()
    {
        var a = MenuFixture.Item("A");
        var b = MenuFixture.Item("B");
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("All", a, b));
        f.ShowOrder(a);

        foreach (var cell in f.View.ItemCells) ((OrderTakingItemUI)cell).SelectItemFromTutorial(b);

        Assert.Equal(new[] { b }, f.Menu._selectedItemSOList);
        Assert.Equal(new[] { "PlaySFX:ItemSelection", "VibratePop" }, f.Raised);

        f.Raised.Clear();
        f.Menu.ConfirmSelectionFromTutorial();
        Assert.Equal(new[] { b }, Assert.Single(f.Noted));
        // The prompt is hidden before the sound and vibration. A confirm by tapping the button
        // raises only the first of these.
        Assert.Equal(new[] { "HideTakeOrderPrompt", "PlaySFX:SelectionDone", "VibratePop" }, f.Raised);
    }
}
