using System.Numerics;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Tutorial;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The burger lesson of the first restaurant on the real content, tapped where its pointers rest: the restaurant
/// starts again with the kitchen open, TAKE ORDERS is pointed at once the coins cover the burger's ingredients, and
/// the first guest's patty burger is noted through the targets (the bun and the patty unlocked with one tap each,
/// picked with the next), then fetched from the pantry (the raw patty from its own tab).
/// </summary>
public class TutorialLessonTests
{
    private static void SecondStart(BistroBloom.Engine.Settings.SettingsStore s)
    {
        s.SetFlag(StoreKeys.KITCHEN_LOCKED, false);
        s.SetFlag(StoreKeys.ENABLE_ORDER_TAKING, true);
        // Enough for the burger lesson's two unlocks (a bun and a patty at the kitchen's prices) and some to spare.
        s.SetFloat(StoreKeys.COINS, 500f + (2f + 4f) * 10f * Balance.KitchenRewardScale * Balance.KitchenUnlockShare);
        // The first round was played: its prompts were shown.
        var shown = new TutorialConfig
        {
            _kithenUnlockPromtShown = true, _takeOrderPromptShown = true, _inventoryPromptShown = true,
            _kitchenUpgradesPromptShown = true, _kitchenUpgradeUIPromptShown = true,
            _firstSpecialOrderOT = true, _firstSpecialOrderInventory = true, _moveToDeliveryPromptShown = true,
        };
        shown.SaveConfig(s);
    }

    [Fact]
    public void The_burger_lesson_unlocks_and_picks_bun_and_patty_on_the_menu_and_takes_them_from_the_pantry()
    {
        using var game = GameSession.Boot(BuildList.TutorialIndex, open: true, store: SecondStart);
        game.RunUntilScene(BuildList.TutorialScene);
        var ui = game.Find<TutorialUI>();
        var food = game.Catalogue.Food;

        // The lesson's TAKE ORDERS, once the kitchen has opened its stove and hot plate.
        Assert.True(game.Test.RunUntil(() => ui.PointedSpot(0) == ui._takeOrderPromptPos && ui.MaskOn, 5f), "TAKE ORDERS is not pointed at");
        Assert.False(food.Bun.itemUnlocked);
        Assert.False(food.CookedPatty.itemUnlocked);
        TapPointer(game, ui);
        Assert.Equal(GamePhase.ARCADE_PHASE, LevelManager._gamePhase);

        // The first guest asks for the patty burger: the burger tab first.
        Assert.True(game.Test.RunUntil(() => ui.PointedSpot(0) == ui._filterSelectionOTPromptPos && ui._filterSelectionOTPromptPos!.Visible, 60f),
            "the burger tab is not pointed at");
        var menu = game.Find<OrderTakingMenuManager>();
        Assert.Equal(new[] { food.Bun, food.CookedPatty }, menu.CurrentCustomerOrder);
        TapTarget(game, ui._filterSelectionOTFocusPromptPos!);
        Assert.Same(ui._bunSelectionPromptPos, ui.PointedSpot(0));

        // Locked: the first tap buys it for its price, the prompt stays; the second picks it.
        float coins = game.Coins;
        TapTarget(game, ui._bunSelectionFocusPromptPos!);
        Assert.True(food.Bun.itemUnlocked);
        Assert.Equal(coins - food.Bun.unlockCost, game.Coins, 2);
        Assert.Same(ui._bunSelectionPromptPos, ui.PointedSpot(0));
        Assert.DoesNotContain(food.Bun, menu._selectedItemSOList);
        TapTarget(game, ui._bunSelectionFocusPromptPos!);
        Assert.Contains(food.Bun, menu._selectedItemSOList);
        Assert.Same(ui._pattySelectionPromptPos, ui.PointedSpot(0));

        coins = game.Coins;
        TapTarget(game, ui._pattySelectionFocusPromptPos!);
        Assert.True(food.CookedPatty.itemUnlocked && food.RawPatty.itemUnlocked, "the patty was not unlocked with the raw one the pantry hands out");
        Assert.Equal(coins - food.CookedPatty.unlockCost, game.Coins, 2);
        TapTarget(game, ui._pattySelectionFocusPromptPos!);
        Assert.Equal(new[] { food.Bun, food.CookedPatty }, menu._selectedItemSOList);
        Assert.Same(ui._confirmSelectionPromptPos, ui.PointedSpot(0));
        TapTarget(game, ui._confirmSelectionFocusPromptPos!);
        Assert.False(ui.MaskOn);
        Assert.True(game.Catalogue.TutorialConfig._burgerSpecialOrderInventory);

        // The other guests and the walk to the pantry follow the hints.
        var pantry = game.Find<InventoryMenuManager>();
        var follower = new PointerFollower(game);
        follower.PlayUntil(() => pantry.View is { PanelShown: true } && ui.PointedSpot(0) == ui._filterSelectionInventoryPromptPos, 600f);
        Assert.True(ui.MaskOn);
        Assert.False(game.Catalogue.TutorialConfig._burgerSpecialOrderInventory);
        TapTarget(game, ui._filterSelectionFocusInventoryPromptPos!);
        Assert.Same(ui._bunSelectionInventoryPromptPos, ui.PointedSpot(0));
        TapTarget(game, ui._bunSelectionInventoryFocusPromptPos!);
        Assert.Equal(new[] { food.Bun }, pantry._selectedItemSOList);

        // The raw patty lies on the pantry's meat tab: the pointer shows that tab first, then the patty.
        var patty = ui._pattySelectionInventoryFocusPromptPos!;
        Assert.Equal(MenuStep.Tab, patty.Step);
        TapTarget(game, patty);
        Assert.Equal(MenuStep.Item, patty.Step);
        Assert.Same(food.RawPatty, patty.Followed!.GetComponent<MenuItemUI>()!.Item);
        TapTarget(game, patty);
        Assert.Equal(new[] { food.Bun, food.RawPatty }, pantry._selectedItemSOList);
        Assert.Same(ui._confirmSelectionInventoryPromptPos, ui.PointedSpot(0));
        TapTarget(game, ui._confirmSelectionFocusInventoryPromptPos!);

        var hands = game.Find<PlayerController>().GetComponent<Interactor>()!;
        Assert.Equal(new[] { food.Bun, food.RawPatty }, hands.GetItems().Select(i => i.GetComponent<ItemObject>()!.GetItemSO).ToArray());
        // Bun first, to the hot plate; the patty to the stove after.
        Assert.Same(ui._moveToHotPlatePromptPos, ui.PointedSpot(0));
        Assert.False(ui.MaskOn);
        game.AssertNoUnexpectedWarnings();
    }

    // A finger on the pointer's resting place.
    private static void TapPointer(GameSession game, TutorialUI ui)
    {
        var holder = (BistroBloom.Engine.UI.RectTransform)ui._tutorialIndicators[0]!.transform.parent!;
        game.Tap(holder.screenPosition + new Vector2(0f, 10f));
        game.Test.RunFrames(2);
    }

    // A finger in the middle of a target: the target lies over the real control and takes the tap.
    private static void TapTarget(GameSession game, TutorialSpot target)
    {
        Assert.True(game.Test.RunUntil(() => target.gameObject.activeInHierarchy && target.Visible, 3f), $"target '{target.name}' is not shown");
        // The UI hit test works on the layout made for the frame just drawn.
        game.Test.RunFrames(1);
        var at = target.ScreenRect.Center;
        Assert.Same(target.gameObject, game.Host.UI.Raycast(at).gameObject);
        game.Tap(at);
        game.Test.RunFrames(2);
    }
}
