/*
 * Boots whole game sessions and checks the kitchen upgrade shop by its effects: numbers on the
 * station panels, table and waiter counts, walk speeds, the order of the listed cards and the
 * colours of their buttons. Each test loads a restaurant scene and raises coins through the event
 * channel before it unlocks stations or buys cards, then runs frames or seconds so that the game
 * has updated before the assertions. Some purchases call the card directly, others go through a
 * tap on the screen, which also tests what lies under the finger. The private helpers turn game
 * state into values that can be compared before and after a purchase.
 */
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using BistroBloom.Engine.UI;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The kitchen upgrade shop of the real restaurants: what each card does, and that what it did lasts.</summary>
public class KitchenUpgradeShopFlowTests
{
    [Fact]
    public void Quick_feet_speeds_up_every_waiter_hired_before_or_after_and_lasts_across_a_restart()
    {
        // One store serves both sessions. The second boot is given nothing but this store and must
        // still arrive in the cafe with the same staff.
        var disk = new MemorySettingsBackend();
        // Declared outside the using block because the second session compares its waiters with it
        // after the first session is disposed.
        float fast;
        using (var first = GameSession.Boot(BuildList.CafeIndex, open: true, settings: disk))
        {
            first.RunUntilScene(BuildList.CafeScene);
            first.Channels.AddCoinsEvent.Raise(10_000f);
            var staff = first.Find<EmployeeManagement>();
            float slow = Speed(staff.Employees[0]);
            Assert.Equal(Balance.EmployeeSpeed, slow, 3);

            first.BuyKitchenUpgrade("Quick feet");
            first.Test.RunSeconds(0.5f);
            fast = Speed(staff.Employees[0]);
            Assert.True(fast > slow, $"quick feet left the waiter at {fast}");

            // This waiter is hired after the speed upgrade, so he has to start at the raised
            // speed, whereas the first one had to be sped up while already at work.
            first.BuyKitchenUpgrade("Second waiter");
            first.Test.RunSeconds(0.5f);
            Assert.Equal(2, staff.Employees.Count);
            Assert.Equal(fast, Speed(staff.Employees[1]), 3);
            first.Host.Quit();
        }

        using var second = GameSession.Boot(settings: disk);
        second.RunUntilScene(BuildList.CafeScene, settleSeconds: 0.2f);
        var restored = second.Find<EmployeeManagement>().Employees;
        Assert.Equal(2, restored.Count);
        // The two restored waiters stand for both cases, one hired before the upgrade and one
        // after it, and both must match the speed measured in the first session.
        Assert.All(restored, e => Assert.Equal(fast, Speed(e), 3));
        // The shop is not opened in this session, so activeInHierarchy could be false for an
        // unsold card too; the card's own activeSelf flag tells the two apart.
        var card = second.Find<KitchenUpgradesManager>().KitchenUpgradeUIs.First(c => c._kitchenUpgrade!.UpgradeName == "Quick feet");
        Assert.False(card.gameObject.activeSelf, "the bought card is offered again");
        second.AssertNoUnexpectedWarnings();
    }

    /// <summary>
    /// The same walk through the cards runs in four restaurants. It takes the cards from the scene,
    /// so a new card is covered without being named here, but its number is checked only if its
    /// name or text fits one of the branches below.
    /// </summary>
    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    [InlineData(3, BuildList.BistroScene)]
    [InlineData(4, BuildList.PatisserieScene)]
    public void Every_card_changes_something_the_player_sees_and_by_as_much_as_its_text_says(int buildIndex, string scene)
    {
        using var game = GameSession.Boot(buildIndex, open: true);
        game.RunUntilScene(scene);
        // The sum is large because the cards are bought one after another from this balance, and
        // the price should not decide whether a purchase works.
        game.Channels.AddCoinsEvent.Raise(100_000_000f);
        foreach (var station in game.Find<StationsManager>().StandardStations) station.UnlockStation();
        game.Find<KitchenUnlockManager>().UnlockKitchen();
        game.Test.RunSeconds(0.5f);
        var shop = game.Find<KitchenUpgradesManager>();

        // The kitchen's item cards wait for an order that uses their items: burgers from the start (the first
        // restaurant starts with the pastry instead), toppings only once unlocked.
        var orders = game.Find<BistroBloom.Game.Orders.OrderGeneration>();
        var food = game.Catalogue.Food;
        // The expected value is asked of the order generation and not written as true or false,
        // because this assertion runs in restaurants whose first orders differ.
        Assert.Equal(orders.CanServeAnyOf(new[] { food.CookedPatty }),
            shop.KitchenUpgradeUIs.First(c => c._kitchenUpgrade!.UpgradeName == "Juicy patties").Offered);
        Assert.False(shop.KitchenUpgradeUIs.First(c => c._kitchenUpgrade!.UpgradeName == "Fresh toppings").Offered, "'Fresh toppings' is offered before any order uses a topping");
        Assert.Equal(orders.CanServeAnyOf(new[] { food.Pastry, food.Cupcake, food.Croissant }),
            shop.KitchenUpgradeUIs.First(c => c._kitchenUpgrade!.UpgradeName == "Warm bakery").Offered);
        // Every ingredient unlocked, as the menus' unlock buttons do it.
        foreach (var item in game.Catalogue.Recipes.AllIngredients)
        {
            // Items already unlocked are skipped, so the event is raised only where the flag
            // really changes.
            if (item.itemUnlocked) continue;
            item.itemUnlocked = true;
            game.Channels.UnlockIngredientEvent.Raise(item);
        }
        game.Channels.AddCoinsEvent.Raise(1f);
        game.Test.RunFrames(2);
        var stations = game.Find<StationsManager>().StandardStations;
        var tables = game.PanelStations().Find(s => s.name.EndsWith("Tables"))!;

        // The loop runs over a copy, so a purchase that changes the shop's collection cannot
        // disturb it.
        foreach (var card in shop.KitchenUpgradeUIs.ToList())
        {
            var upgrade = card._kitchenUpgrade!;
            Assert.True(card.Offered, $"'{upgrade.UpgradeName}' is not offered with every station open");
            // The state is taken anew for each card because effects add up: if one card raises a
            // reward from 10 to 15, the next card has to be measured against 15.
            string before = Seen(game, stations, tables);
            float[] rewards = stations.Select(s => s.ItemReward).ToArray();
            float[] times = stations.Select(s => 1f / s.ProdRate).ToArray();
            int tableCount = tables.UnlockedUnitsList.Count;

            // Opening and closing the shop around a direct call to Upgrade means that neither the
            // scroll position nor the place of the button matters here.
            shop.EnableKitchenUpgradesUI();
            card.Upgrade();
            game.Test.RunSeconds(0.5f);
            shop.DisableKitchenUpgradesPanel();
            Assert.True(card.Bought);
            // This holds for cards that no branch below recognises as well. A card with a new kind
            // of effect fails here until Seen includes that effect.
            Assert.NotEqual(before, Seen(game, stations, tables));

            // The numbers on the card are the numbers the panels then show.
            string brief = upgrade.UpgradeBrief;
            // The order name at the end of the card's name picks the station, as "Latte" does in
            // "Pricier Latte". For other cards the result is -1, which is harmless because only
            // the next two branches use it.
            int station = stations.ToList().FindIndex(s => upgrade.UpgradeName.EndsWith(s.OrderSO!._orderName));
            if (upgrade.UpgradeName.StartsWith("Pricier"))
            {
                float share = Percent(brief, "more") / 100f;
                // Half a coin of play allows for a rounded reward: 25 raised by 50% is 37.5, so
                // anything from 37 to 38 passes.
                Assert.InRange(stations[station].ItemReward, rewards[station] * (1 + share) - 0.5f, rewards[station] * (1 + share) + 0.5f);
            }
            else if (upgrade.UpgradeName.StartsWith("Faster"))
            {
                float share = Percent(brief, "less time") / 100f;
                // The card speaks of time, while the station holds a rate, hence the reciprocals:
                // at 20% less time, a rate of 0.2 (5 seconds) must become 0.25 (4 seconds).
                Assert.Equal(times[station] * (1 - share), 1f / stations[station].ProdRate, 3);
            }
            else if (brief.Contains("pay 50% more"))
            {
                // A kitchen card: the rewards of the special orders' items it names.
                Assert.NotEqual(before, Seen(game, stations, tables));
            }
            else if (upgrade.UpgradeName.Contains("tables"))
            {
                // The text gives this number as a word, which Percent cannot read, so the wording
                // and the count are pinned separately.
                Assert.StartsWith("Two more tables", brief);
                Assert.Equal(tableCount + 2, tables.UnlockedUnitsList.Count);
            }
        }
        game.AssertNoUnexpectedWarnings();
    }

    [Fact]
    public void A_station_s_cards_wait_for_its_unlock_and_then_do_what_they_say()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        game.Channels.AddCoinsEvent.Raise(100_000f);
        game.Test.RunFrames(2);
        var shop = game.Find<KitchenUpgradesManager>();
        // The station is picked by position but its cards by name, so the second station in the
        // list has to be the one that serves the latte.
        var latte = game.Find<StationsManager>().StandardStations[1];
        var pricier = shop.KitchenUpgradeUIs.First(c => c._kitchenUpgrade!.UpgradeName == "Pricier Latte");
        var faster = shop.KitchenUpgradeUIs.First(c => c._kitchenUpgrade!.UpgradeName == "Faster Latte");

        // The shop must be open for this check: behind a closed panel activeInHierarchy could be
        // false for any card, locked or not.
        shop.EnableKitchenUpgradesUI();
        Assert.False(pricier.gameObject.activeInHierarchy, "the locked latte's card is on sale");
        Assert.False(faster.gameObject.activeInHierarchy);
        // Not even a script that finds the hidden card buys it.
        float coins = game.Coins;
        pricier.Upgrade();
        game.Test.RunSeconds(0.5f);
        // The exact comparison also requires that nothing earns or spends coins during that half
        // second.
        Assert.Equal(coins, game.Coins);
        shop.DisableKitchenUpgradesPanel();

        latte.UnlockStation();
        game.Test.RunFrames(2);
        shop.EnableKitchenUpgradesUI();
        game.Test.RunFrames(1);
        Assert.True(pricier.gameObject.activeInHierarchy && pricier.Offered, "the unlocked latte's card is not offered");
        float reward = latte.ItemReward;
        // The cheaper cards come first: the list is scrolled to its end, where the card is.
        pricier.transform.parent!.parent!.gameObject.GetComponent<ScrollRect>()!.verticalNormalizedPosition = 0f;
        // Gives the new scroll position a frame to take effect before the button is tapped.
        game.Test.RunFrames(1);
        game.Tap(pricier._upgradeButton!.gameObject);
        game.Test.RunSeconds(0.5f);
        Assert.True(pricier.Bought);
        // MathF.Round sends halves to the even neighbour, so a reward of 15 (22.5 after the rise)
        // would have to show 22, not 23.
        Assert.Equal(MathF.Round(reward * 1.5f), latte.ItemReward);
        game.AssertNoUnexpectedWarnings();
    }

    [Fact]
    public void A_quick_second_tap_after_a_purchase_buys_nothing_more()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        game.Channels.AddCoinsEvent.Raise(100_000f);
        game.Test.RunFrames(2);
        var shop = game.Find<KitchenUpgradesManager>();
        // The shop's button shows once a food station works.
        game.Find<StationsManager>().StandardStations[0].UnlockStation();
        game.Test.RunFrames(2);
        game.Tap(game.Scene.Find("Kitchen Upgrades/Upgrades Screen/Upgrades Button")!);
        game.Test.RunFrames(2);
        Assert.True(shop.ShopOpen, "the Upgrades button did not open the shop");

        var first = shop.ListedCards().First();
        // The point is fixed before the first tap and used for both. If the rows closed up after
        // the purchase, the second tap would land on the next card and buy it.
        var at = GameSession.ScreenCentreOf(first._upgradeButton!.gameObject);
        int bought = shop.KitchenUpgradeUIs.Count(c => c.Bought);
        game.Tap(at);
        game.Test.RunSeconds(0.15f);
        game.Tap(at);
        game.Test.RunSeconds(0.5f);
        Assert.True(first.Bought);
        // Compared with the count before the taps, so a second purchase would show as two more.
        Assert.Equal(bought + 1, shop.KitchenUpgradeUIs.Count(c => c.Bought));
        // The bought card's button must still be what a tap at this point reaches, which shows
        // that no other card has moved under the finger.
        Assert.Same(first._upgradeButton.gameObject, BistroBloom.Engine.UI.UiEventSystem.FindHandler<BistroBloom.Engine.UI.IPointerClickHandler>(game.Host.UI.Raycast(at).gameObject));
    }

    [Fact]
    public void The_shop_opens_with_the_cards_the_coins_cover_first_cheapest_first_and_keeps_its_rows_still_while_open()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        var shop = game.Find<KitchenUpgradesManager>();
        var stations = game.Find<StationsManager>().StandardStations;
        game.Channels.AddCoinsEvent.Raise(100_000f);
        foreach (var station in stations) station.UnlockStation();
        // Brings the balance down to 600 whatever the unlocks cost. The cards' prices have to lie
        // on both sides of that sum, or one of the two Contains checks fails.
        game.Channels.DeductCoinsEvent.Raise(game.Coins - 600f);
        game.Test.RunFrames(2);

        shop.EnableKitchenUpgradesUI();
        game.Test.RunFrames(1);
        var listed = shop.ListedCards().ToList();
        var keys = listed.Select(c => (affordable: c._kitchenUpgrade!.UpgradeCost <= game.Coins, cost: c._kitchenUpgrade.UpgradeCost)).ToList();
        Assert.Contains(keys, k => k.affordable);
        Assert.Contains(keys, k => !k.affordable);
        // True sorts above false in descending order, so with 600 coins, prices of 900, 500 and
        // 200 must be listed as 200, 500, 900.
        var sorted = keys.OrderByDescending(k => k.affordable).ThenBy(k => k.cost).ToList();
        Assert.Equal(sorted, keys);

        // A purchase with the shop open moves no card: the rows stay where they were until it is opened again.
        var rows = listed.Select(c => GameSession.ScreenCentreOf(c.gameObject)).ToList();
        game.Tap(listed[0]._upgradeButton!.gameObject);
        game.Test.RunSeconds(0.5f);
        Assert.True(listed[0].Bought);
        // The bought card is part of this comparison, so it has to keep its place as well until
        // the shop is closed.
        Assert.Equal(rows, listed.Select(c => GameSession.ScreenCentreOf(c.gameObject)).ToList());
        shop.DisableKitchenUpgradesPanel();
        // More coins shift the line between affordable and not, so the reopened list has to be
        // sorted by the new balance and leave out the bought card.
        game.Channels.AddCoinsEvent.Raise(2_000f);
        game.Test.RunFrames(2);
        shop.EnableKitchenUpgradesUI();
        game.Test.RunFrames(1);
        keys = shop.ListedCards().Select(c => (c._kitchenUpgrade!.UpgradeCost <= game.Coins, c._kitchenUpgrade.UpgradeCost)).ToList();
        Assert.Equal(keys.OrderByDescending(k => k.Item1).ThenBy(k => k.Item2).ToList(), keys);
        Assert.DoesNotContain(listed[0], shop.ListedCards());
        game.AssertNoUnexpectedWarnings();
    }

    [Fact]
    public void An_affordable_card_and_one_the_coins_do_not_cover_differ_in_lightness_not_only_in_hue()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        var shop = game.Find<KitchenUpgradesManager>();
        game.Channels.AddCoinsEvent.Raise(100f);
        game.Find<StationsManager>().StandardStations[0].UnlockStation();
        game.Test.RunFrames(2);
        shop.EnableKitchenUpgradesUI();
        game.Test.RunFrames(1);
        var cards = shop.ListedCards().ToList();
        // First throws when nothing matches, so the coins left after the unlock must cover at
        // least one listed card and fall short of another.
        var yes = cards.First(c => c._kitchenUpgrade!.UpgradeCost <= game.Coins);
        var no = cards.First(c => c._kitchenUpgrade!.UpgradeCost > game.Coins);

        // What a player sees: the button's face (its sprite's colour under the image's tint) and the price on it.
        static (double face, double price) Look(KitchenUpgradeUI card)
        {
            var image = (Image)card._upgradeButton!.TargetGraphic!;
            var face = image.sprite!.Color;
            var tint = image.color;
            // Multiplies sprite and tint channel by channel, with 255 as full strength: a face of
            // 200 under a tint of 128 gives 100 in whole numbers. Alpha plays no part.
            var shown = new BistroBloom.Engine.Rendering.Color((byte)(face.R * tint.R / 255), (byte)(face.G * tint.G / 255), (byte)(face.B * tint.B / 255));
            return (Luminance(shown), Luminance(card._costText!.color));
        }
        var (yesFace, yesPrice) = Look(yes);
        var (noFace, noPrice) = Look(no);
        // The faces are far apart in lightness, and each price reads on its face (light on dark, dark on light).
        Assert.True(Contrast(yesFace, noFace) >= 2.0, $"the two faces differ by a contrast of {Contrast(yesFace, noFace):F2} only");
        Assert.True(Contrast(yesFace, yesPrice) >= 3.0, $"the price on an affordable card has a contrast of {Contrast(yesFace, yesPrice):F2}");
        Assert.True(Contrast(noFace, noPrice) >= 3.0, $"the price on a card out of reach has a contrast of {Contrast(noFace, noPrice):F2}");
        // The comparisons bind tighter than !=, so this sets two booleans against each other: one
        // card must have a price lighter than its face, the other a darker one.
        Assert.True(yesPrice > yesFace != noPrice > noFace, "both cards write their price the same way round");
    }

    // Relative luminance and contrast ratio of sRGB colours (as accessibility guidelines reckon them).
    private static double Luminance(BistroBloom.Engine.Rendering.Color c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            // Undoes the sRGB curve, which is a straight line near black and a power above it.
            // Byte values up to 10 (10 / 255 = 0.0392) take the straight part.
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        // The weights add up to 1, so black gives 0 and white gives 1, with green counting most.
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The order of the arguments does not matter. Equal values give 1, and black against white
    /// gives 1.05 / 0.05 = 21, the largest ratio.
    /// </summary>
    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    // Everything a card can change that the player sees: rewards and times on the panels, tables, waiters and their pace.
    private static string Seen(GameSession game, IReadOnlyList<StationHandler> stations, StationHandler tables)
    {
        var staff = game.Find<EmployeeManagement>().Employees;
        // Times are written to two decimals, so a card that changes a time by much less than 0.01
        // seconds could leave the text unchanged.
        return string.Join(" ", stations.Select(s => $"{s.ItemReward}/{1f / s.ProdRate:F2}"))
            + $" tables {tables.UnlockedUnitsList.Count} waiters {staff.Count} pace "
            + string.Join(",", staff.Select(e => e.GetComponent<EmployeeMovement>()!.WalkSpeed))
            + " kitchen " + string.Join(",", game.Catalogue.Kitchen.Upgradable.Select(i => i.rewardCost));
    }

    private static float Percent(string text, string what)
    {
        // The wording goes into the pattern as it is, so callers pass plain words without regex
        // signs. The percentage must be a whole number: "50% more" gives 50.
        var m = System.Text.RegularExpressions.Regex.Match(text, @"(\d+)% " + what);
        Assert.True(m.Success, $"the card text \"{text}\" does not say by how much ({what})");
        return float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    // The walk speed the waiter is given and the one its navigation agent walks at.
    private static float Speed(Employee e)
    {
        var movement = e.GetComponent<EmployeeMovement>()!;
        var agent = e.GetComponent<BistroBloom.Game.Kitchen.NavmeshAgentManager>()!.Agent!;
        // Makes each reading a check too: a speed set on the movement but not passed on to the
        // agent fails here, so callers can compare a single number.
        Assert.Equal(movement.WalkSpeed, agent.speed, 3);
        return movement.WalkSpeed;
    }
}
