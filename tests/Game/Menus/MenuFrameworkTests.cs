/*
 * Drives the order-taking menu through paging, tab changes, picking, unlocking and desktop input,
 * and checks the state each step leaves behind. Each test builds its own MenuFixture from fresh
 * items, so picks and unlocks do not pass from one test to the next. The usual path is Build,
 * which stores the coins and creates the menu, then ShowOrder, which opens it, then a tap, a drag,
 * a key or a direct call on the menu. Page moves get a fraction of a second of host time before
 * ContentX is read.
 */
using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Menus;
using Xunit;

namespace BistroBloom.Tests.Game.Menus;

public class MenuFrameworkTests
{
    /// <summary>
    /// Item y sits in both tabs, so the expected three cells show that a shared item gets one cell,
    /// placed where it first appears. ShowOrder is not called here: the cells must already exist,
    /// filled in, while the panel is still hidden.
    /// </summary>
    [Fact]
    public void Cells_are_made_once_per_item_and_per_tab_and_tabs_hide_their_names()
    {
        var x = MenuFixture.Item("X");
        var y = MenuFixture.Item("Y");
        var z = MenuFixture.Item("Z");
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("A", x, y), MenuFixture.Tab("B", y, z));

        Assert.Equal(new object[] { x, y, z }, f.View.ItemCells.Select(c => c.SelectedItem!).ToArray());
        Assert.Equal(new[] { "A", "B" }, f.View.FilterCells.Select(c => ((FilterSO)c.SelectedItem!)._filterName).ToArray());
        Assert.All(f.View.FilterCells, c => Assert.False(c._itemName!.gameObject.activeSelf));
        Assert.All(f.View.ItemCells, c => Assert.Same(f.Menu, c.Menu));
        Assert.Equal("Y", f.CellOf(y)._itemName!.text);
        // The fixture's default reward is 2, which the cell shows with a plus sign.
        Assert.Equal("+2", f.CellOf(y)._itemRewardCost!.text);
        Assert.False(f.View.PanelShown, "a menu starts hidden");
    }

    /// <summary>
    /// A page holds six cells, and PageCount is the index of the last page rather than the number
    /// of pages. With 13 cells the pages hold 6, 6 and 1, so PageCount is 2 and there are three
    /// dots. The rows sit on both sides of each page boundary.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 1, false)]
    [InlineData(7, 1, 2, true)]
    [InlineData(12, 1, 2, true)]
    [InlineData(13, 2, 3, true)]
    public void Pages_and_dots_follow_the_cells_of_the_tab(int cells, int lastPage, int dots, bool pageButtons)
    {
        var items = MenuFixture.Items("I", cells);
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("All", items.ToArray()));
        f.ShowOrder(items[0]);

        Assert.Equal(lastPage, f.Pages.PageCount);
        Assert.Equal(dots, f.Pages.CarouselItems.Count);
        Assert.True(f.Pages.CarouselItems[0].Selected);
        Assert.Equal(pageButtons, f.Pages._nextPageButton!.gameObject.activeSelf);
        Assert.Equal(pageButtons, f.Pages._previousPageButton!.gameObject.activeSelf);
        // With a single page the buttons are inactive, so their interactable state is only checked
        // when there is somewhere to page to.
        if (!pageButtons) return;
        Assert.True(f.Pages._nextPageButton.interactable);
        Assert.False(f.Pages._previousPageButton.interactable, "the first page has no previous page");
    }

    /// <summary>
    /// Seven items make two pages, so the first swipe stays inside tab A and only the second meets
    /// the end of the tab. The locked case must stop there, with both the selected filter and its
    /// index unchanged.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Swiping_right_pages_through_a_tab_then_moves_to_the_next_tab_unless_it_is_locked(bool nextLocked)
    {
        var first = MenuFixture.Items("A", 7);
        var second = MenuFixture.Items("B", 2);
        var tabB = MenuFixture.Tab("B", second.ToArray());
        tabB._locked = nextLocked;
        var tabA = MenuFixture.Tab("A", first.ToArray());
        using var f = MenuFixture.Build(0f, tabA, tabB);
        f.ShowOrder(first[0]);

        f.Menu.SwipeRight();
        f.T.RunSeconds(0.3f);
        // MinXPos is the strip's position on its last page, since the content moves towards
        // negative X as the pages advance. The 3 is the number of decimals compared.
        Assert.Equal(f.Pages.MinXPos, f.Pages.ContentX, 3);
        Assert.Equal(1, f.Pages.PageIndex);
        Assert.True(f.Pages.CarouselItems[1].Selected);

        f.Menu.SwipeRight();
        f.T.RunSeconds(0.5f);
        if (nextLocked)
        {
            Assert.Same(tabA, f.Menu._selectedFilterSO);
            Assert.Equal(0, f.Menu.FilterIndex);
            return;
        }
        Assert.Same(tabB, f.Menu._selectedFilterSO);
        Assert.Equal(1, f.Menu.FilterIndex);
        // Tab A was left at a negative ContentX, so a zero here shows that changing tabs puts the
        // strip back on its first page.
        Assert.Equal(0f, f.Pages.ContentX, 3);
        Assert.Equal(second, f.ShownItems());

        // The last tab has nowhere further to go.
        f.Menu.SwipeRight();
        f.T.RunSeconds(0.5f);
        Assert.Same(tabB, f.Menu._selectedFilterSO);

        // And back: the previous tab opens on its first page.
        f.Menu.SwipeLeft();
        f.T.RunSeconds(0.5f);
        Assert.Same(tabA, f.Menu._selectedFilterSO);
        Assert.Equal(0f, f.Pages.ContentX, 3);
    }

    /// <summary>
    /// Calls the page handler directly rather than the menu's swipe methods, so only the snapping
    /// is exercised and not the change of tab. Eight items give two pages, which makes -PageStep
    /// and MinXPos the same position.
    /// </summary>
    [Fact]
    public void A_snap_past_either_end_lands_on_that_end_without_counting_a_page()
    {
        var items = MenuFixture.Items("I", 8);
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("All", items.ToArray()));
        f.ShowOrder(items[0]);
        var pages = f.Pages;

        pages.SwipeLeft();
        f.T.RunSeconds(0.3f);
        Assert.Equal(pages.MaxXPos, pages.ContentX, 3);
        Assert.Equal(0, pages.CurrentPageNumber);

        pages.SwipeRight();
        f.T.RunSeconds(0.3f);
        // The number is remembered instead of written out, because the rule is only that a further
        // swipe at the end must not change it.
        int onLast = pages.CurrentPageNumber;
        Assert.Equal(-pages.PageStep, pages.ContentX, 3);
        pages.SwipeRight();
        f.T.RunSeconds(0.3f);
        Assert.Equal(pages.MinXPos, pages.ContentX, 3);
        Assert.Equal(onLast, pages.CurrentPageNumber);
        Assert.False(pages._nextPageButton!.interactable);
        Assert.True(pages._previousPageButton!.interactable);
    }

    /// <summary>
    /// SetupMenu takes the carried objects in list order: a loose item adds itself, a plate adds
    /// its contents, and nothing after the plate is read. Here that gives Raw, then Patty and Bun,
    /// while Later is left out.
    /// </summary>
    [Fact]
    public void Preselecting_what_the_chef_carries_picks_each_item_and_a_whole_plate_and_stops_after_the_plate()
    {
        var raw = MenuFixture.Item("Raw");
        var bun = MenuFixture.Item("Bun");
        var patty = MenuFixture.Item("Patty");
        var later = MenuFixture.Item("Later");
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("All", raw, bun, patty, later));
        var scene = f.T.Host.Scenes.ActiveScene!;
        var rawGo = scene.CreateObject("Raw Item");
        rawGo.AddComponent<ItemObject>().itemSO = raw;
        var plateGo = scene.CreateObject("Plate");
        var plate = plateGo.AddComponent<PlateObject>();
        // Patty goes on before Bun, the reverse of their order in the tab, so the expected list
        // shows that picks follow the plate's order.
        plate.AddItem(patty);
        plate.AddItem(bun);
        var laterGo = scene.CreateObject("Later Item");
        laterGo.AddComponent<ItemObject>().itemSO = later;

        f.Menu.SetupMenu(new List<GameObject> { rawGo, plateGo, laterGo });

        Assert.Equal(new[] { raw, patty, bun }, f.Menu._selectedItemSOList);
        Assert.True(f.CellOf(patty).Checked);
        Assert.False(f.CellOf(later).Checked);
    }

    /// <summary>
    /// The confirm button follows the pick list: live while it holds at least one item, off when it
    /// is empty. Picking A twice must leave one entry, otherwise the single deselect would not
    /// remove it.
    /// </summary>
    [Fact]
    public void An_item_is_picked_once_and_unpicking_the_last_one_turns_the_confirm_button_off()
    {
        var a = MenuFixture.Item("A");
        var b = MenuFixture.Item("B");
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("All", a, b));
        f.ShowOrder(a);
        var confirm = f.View.ConfirmButton!;
        Assert.False(confirm.interactable);

        f.Menu.MenuObjectSelected(a);
        f.Menu.MenuObjectSelected(a);
        f.Menu.MenuObjectSelected(b);
        Assert.Equal(new[] { a, b }, f.Menu._selectedItemSOList);
        Assert.True(confirm.interactable);

        f.Menu.DeSelectItem(a);
        Assert.True(confirm.interactable);
        f.Menu.DeSelectItem(b);
        Assert.Empty(f.Menu._selectedItemSOList);
        Assert.False(confirm.interactable);
        Assert.False(f.CellOf(b).Checked);

        // Anything that is neither a tab nor an item is ignored.
        f.Menu.MenuObjectSelected("not a menu object");
        f.Menu.MenuObjectSelected(null);
        Assert.Empty(f.Menu._selectedItemSOList);
    }

    /// <summary>
    /// The item costs 40 and the store starts with 25, so the cell begins greyed. The button and
    /// both sprites must change when the coins channel reports a new balance, with no reopening of
    /// the menu.
    /// </summary>
    [Fact]
    public void A_locked_item_is_greyed_while_the_coins_are_short_and_unlocking_pays_before_it_unlocks()
    {
        var open = MenuFixture.Item("Open");
        var locked = MenuFixture.Item("Locked", unlocked: false, unlockCost: 40f);
        using var f = MenuFixture.Build(25f, MenuFixture.Tab("All", open, locked));
        f.ShowOrder(open);
        var cell = f.CellOf(locked);

        Assert.True(cell.UnlockPanelShown);
        Assert.False(f.CellOf(open).UnlockPanelShown);
        Assert.Equal("40", cell._itemUnlockCost!.text);
        Assert.False(cell._unlockButton!.interactable);
        Assert.Same(MenusContent.UnlockOff, cell._unlockButton.GetComponent<Image>()!.sprite);
        Assert.Same(MenusContent.CoinOff, cell._coinsImage!.sprite);

        // A tap on the greyed cell neither picks nor unlocks it.
        f.Tap(cell);
        Assert.Empty(f.Menu._selectedItemSOList);
        Assert.Empty(f.Raised);

        // The new balance equals the cost exactly, so 40 coins must be enough for a price of 40.
        f.CoinsUpdated.Raise(40f);
        Assert.True(cell._unlockButton.interactable);
        Assert.Same(MenusContent.UnlockOn, cell._unlockButton.GetComponent<Image>()!.sprite);
        Assert.Same(BistroBloom.Game.Presentation.UiKit.CoinSprite, cell._coinsImage.sprite);

        f.Tap(cell._unlockButton);
        // The whole list is compared, so the order matters: the coins are deducted before the
        // unlock is announced, and neither is raised twice.
        Assert.Equal(new[] { "DeductCoins:40", "UnlockIngredient:Locked" }, f.Raised);
        Assert.True(locked.itemUnlocked);
        Assert.False(cell.UnlockPanelShown);
        f.Tap(cell);
        Assert.Equal(new[] { locked }, f.Menu._selectedItemSOList);
    }

    /// <summary>
    /// The sort moves unlocked items forward but keeps the tab's order within each group: L1, U1,
    /// L2, U2 becomes U1, U2, L1, L2.
    /// </summary>
    [Fact]
    public void Choosing_a_tab_shows_its_unlocked_items_first_and_hides_the_other_tabs_items()
    {
        var l1 = MenuFixture.Item("L1", unlocked: false);
        var u1 = MenuFixture.Item("U1");
        var l2 = MenuFixture.Item("L2", unlocked: false);
        var u2 = MenuFixture.Item("U2");
        var other = MenuFixture.Item("Other");
        var tabB = MenuFixture.Tab("B", l1, u1, l2, u2);
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("A", other), tabB);
        f.ShowOrder(u1);
        // The order asks for U1, which is in tab B, yet the menu opens on the first tab. The order
        // does not choose the tab.
        Assert.Equal(new[] { other }, f.ShownItems());

        f.Tap(f.TabOf(tabB));
        Assert.Same(tabB, f.Menu._selectedFilterSO);
        Assert.Equal(new[] { u1, u2, l1, l2 }, f.ShownItems());
        Assert.Equal("B", f.View._filterNameText!.text);
    }

    /// <summary>
    /// Two items fit on one page and eight need two, so the same pair of buttons has to be switched
    /// off and then on again within one opening of the menu.
    /// </summary>
    [Fact]
    public void Page_buttons_hidden_by_a_one_page_tab_come_back_for_a_tab_with_more_pages()
    {
        var small = MenuFixture.Tab("Small", MenuFixture.Items("S", 2).ToArray());
        var big = MenuFixture.Tab("Big", MenuFixture.Items("B", 8).ToArray());
        using var f = MenuFixture.Build(0f, small, big);
        f.ShowOrder(small._filterItemSOList[0]);
        Assert.False(f.Pages._nextPageButton!.gameObject.activeSelf);

        f.Tap(f.TabOf(big));
        f.T.RunFrames(1);
        Assert.True(f.Pages._nextPageButton.gameObject.activeSelf);
        Assert.True(f.Pages._previousPageButton!.gameObject.activeSelf);

        f.Tap(f.Pages._nextPageButton);
        f.T.RunSeconds(0.3f);
        Assert.Equal(f.Pages.MinXPos, f.Pages.ContentX, 3);
    }

    /// <summary>
    /// Fourteen items make three pages, so a drag counted as two swipes would land on -2 * PageStep
    /// and be caught. The channel names give the paging direction, not the finger's: dragging left
    /// raises SwipeRight.
    /// </summary>
    [Fact]
    public void One_sideways_drag_on_the_item_area_is_one_swipe_and_an_upward_drag_is_none()
    {
        var items = MenuFixture.Items("I", 14);
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("All", items.ToArray()));
        f.ShowOrder(items[0]);
        var c = f.ItemAreaCenter();

        // A long drag to the left, across several cells: one swipe, the next page, nothing picked.
        f.Drag(c + new Vector2(150, 0), c - new Vector2(150, 0), steps: 10);
        f.T.RunSeconds(0.3f);
        Assert.Equal(new[] { "SwipeRight" }, f.Raised);
        Assert.Equal(-f.Pages.PageStep, f.Pages.ContentX, 3);
        Assert.Empty(f.Menu._selectedItemSOList);

        f.Raised.Clear();
        f.Drag(c, c + new Vector2(0, -120));
        // Screen Y grows downwards, so -120 is upward. Raised was cleared first, so an empty list
        // covers this drag alone.
        Assert.Empty(f.Raised);

        f.Drag(c - new Vector2(100, 0), c + new Vector2(100, 0));
        f.T.RunSeconds(0.3f);
        Assert.Equal(new[] { "SwipeLeft" }, f.Raised);
        Assert.Equal(0f, f.Pages.ContentX, 3);
    }

    /// <summary>
    /// The input values are set by hand and stay until changed, so each press is held for one frame
    /// and then cleared. The strip goes from page 0 to 1 by the wheel, to 2 by Right and back to 1
    /// by Left.
    /// </summary>
    [Fact]
    public void On_the_desktop_the_wheel_and_the_arrow_keys_page_and_enter_confirms_only_while_the_button_is_live()
    {
        var items = MenuFixture.Items("I", 14);
        using var f = MenuFixture.Build(0f, MenuFixture.Tab("All", items.ToArray()));
        f.ShowOrder(items[0]);
        var input = f.T.Host.Input;
        var c = f.ItemAreaCenter();
        // Rests the pointer on the item area without pressing, so the wheel turns over the pages.
        input.Feed(c, false);

        input.Wheel = -1f;
        f.T.RunFrames(1);
        input.Wheel = 0f;
        f.T.RunSeconds(0.3f);
        Assert.Equal(-f.Pages.PageStep, f.Pages.ContentX, 3);

        // A press of Right pages once, however long the key stays down after it.
        input.SidewaysKeyPressed = 1;
        input.KeyAxis = new Vector2(1, 0);
        f.T.RunFrames(1);
        input.SidewaysKeyPressed = 0;
        f.T.RunSeconds(0.5f);
        input.KeyAxis = Vector2.Zero;
        Assert.Equal(-2 * f.Pages.PageStep, f.Pages.ContentX, 3);
        input.SidewaysKeyPressed = -1;
        f.T.RunFrames(1);
        input.SidewaysKeyPressed = 0;
        f.T.RunSeconds(0.3f);
        Assert.Equal(-f.Pages.PageStep, f.Pages.ContentX, 3);

        input.ConfirmKeyPressed = true;
        f.T.RunFrames(1);
        input.ConfirmKeyPressed = false;
        // Both checks matter: with nothing picked, Enter must neither send an order nor close the
        // panel.
        Assert.Empty(f.Noted);
        Assert.True(f.View.PanelShown, "Enter confirmed with nothing picked");

        f.Menu.MenuObjectSelected(items[0]);
        input.ConfirmKeyPressed = true;
        f.T.RunFrames(1);
        input.ConfirmKeyPressed = false;
        // Noted holds copies of the sent lists, so the picks can still be read after the menu has
        // closed.
        Assert.Equal(new[] { items[0] }, Assert.Single(f.Noted));
        Assert.False(f.View.PanelShown);
    }
}
