/*
 * Checks the lobby's layout by comparing screen rectangles and asking which object lies on top at
 * a point. Interface elements report their own rectangle, while world objects such as the tables
 * and the name board are projected through the main camera, which puts both in screen coordinates
 * where overlaps can be tested. Taps are only looked up through the raycast and not carried out,
 * so probing a button does not trigger it. Each test boots its own session, prepares the stations,
 * waiters or panels it needs and runs frames before it measures.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The lobby at 540 x 960 as the real restaurants lay it out: what the player taps is on top where it is tapped,
/// prices stay clear of their coins, and the name board leaves the tables in view.
/// </summary>
public class LobbyLayoutTests
{
    /// <summary>
    /// The cast restricts this to interface elements; an object with a plain Transform throws here
    /// and needs ScreenBox instead.
    /// </summary>
    private static UiRect ScreenRect(GameObject go) => ((RectTransform)go.transform).GetScreenRect();

    // What a tap at the centre of the element would reach.
    private static GameObject? TappedAt(GameSession game, Vector2 at) =>
        UiEventSystem.FindHandler<IPointerClickHandler>(game.Host.UI.Raycast(at).gameObject);

    // Where a label's text is drawn on the screen, from its laid-out lines.
    private static (float left, float right) TextSpan(Text label)
    {
        var rect = ScreenRect(label.gameObject);
        // Converts the label's own units to screen units: a label 100 units wide drawn 150 wide
        // has a scale of 1.5, so a line starting at 20 begins 30 to the right of the label's edge.
        float scale = rect.Width / ((RectTransform)label.transform).rect.Width;
        var layout = label.GetLayout();
        // Without any lines these start values are returned, and a left edge of float.MaxValue
        // would count as clear of any coin. That is why the price is first asserted to have text.
        float left = float.MaxValue, right = float.MinValue;
        foreach (var line in layout.Lines)
        {
            left = MathF.Min(left, rect.X + line.X * scale);
            right = MathF.Max(right, rect.X + (line.X + line.Width) * scale);
        }
        return (left, right);
    }

    private static void AssertPriceClearOfCoin(string what, GameObject coin, Text price)
    {
        Assert.False(string.IsNullOrEmpty(price.text), $"{what} shows no price");
        // Measures the drawn text, not the label's box, which may reach under the coin without the
        // digits doing so. The coin is expected to the left of the price, and touching edges pass.
        var (left, _) = TextSpan(price);
        var coinRect = ScreenRect(coin);
        Assert.True(left >= coinRect.XMax, $"{what}: the price \"{price.text}\" starts at {left:F1}, inside its coin (to {coinRect.XMax:F1})");
    }

    [Fact]
    public void Every_purchase_button_says_what_it_buys_and_shows_its_price_clear_of_its_coin()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        game.Channels.AddCoinsEvent.Raise(100_000f);
        foreach (var station in game.Find<StationsManager>().StandardStations) station.UnlockStation();
        game.Test.RunFrames(2);

        var kitchen = game.Find<KitchenUnlockManager>();
        kitchen.EnableKitchenUnlockUI();
        game.Test.RunFrames(1);
        var buy = kitchen._kitchenUnlockButton!.gameObject;
        Assert.Contains(buy.GetComponentsInChildren<Text>(), t => t.text == "UNLOCK");
        AssertPriceClearOfCoin("the kitchen's unlock", buy.transform.Find("Coin")!.gameObject, kitchen._unlockCostText!);
        kitchen._kitchenUnlockPanelGO!.SetActive(false);

        var shop = game.Find<KitchenUpgradesManager>();
        shop.EnableKitchenUpgradesUI();
        game.Test.RunFrames(2);
        // Only the cards the shop has switched on are measured.
        foreach (var card in shop.KitchenUpgradeUIs.Where(c => c.gameObject.activeSelf))
            AssertPriceClearOfCoin($"the card '{card._kitchenUpgrade!.UpgradeName}'", card._upgradeButton!.transform.Find("Coin")!.gameObject, card._costText!);
    }

    [Fact]
    public void Crate_bubbles_take_the_whole_tap_over_the_station_buttons_and_keep_still_while_the_crate_hops()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        // The coins have to cover a second unit at each station and three more waiters; the loop
        // below runs until the second unit is there.
        game.Channels.AddCoinsEvent.Raise(1_000_000f);
        var stations = game.Find<StationsManager>().StandardStations;
        foreach (var station in stations)
        {
            station.UnlockStation();
            // Two units in crates, the second right under the station's buttons.
            while (station.UnlockedUnitsList.Count < 2) station.UpgradeStation();
        }
        game.BuyKitchenUpgrade("Second waiter");
        game.BuyKitchenUpgrade("Third waiter");
        game.BuyKitchenUpgrade("Fourth waiter");
        game.Test.RunFrames(2);

        var bubbles = new List<(string what, GameObject button)>();
        foreach (var station in stations)
            foreach (var unitGO in station.UnlockedUnitsList)
                if (unitGO.GetComponent<Unit>()!.GetState() == UnitState.LOCKED)
                    bubbles.Add(($"{station.name} {unitGO.name}", unitGO.GetComponent<Unit>()!._unlockUnitButtonGO!));
        foreach (var waiter in game.Find<EmployeeManagement>().Employees)
            if (waiter.State == EmployeeState.LOCKED)
                bubbles.Add(($"waiter {waiter.name}", waiter._crateGO!.GetComponentInChildren<Button>()!.gameObject));
        // Two crates per station and three waiters are the least to expect, for example 11 with
        // four stations. With fewer, the checks below would pass without testing the crowded
        // layout.
        Assert.True(bubbles.Count >= stations.Count * 2 + 3, $"only {bubbles.Count} crates wait to be unpacked");

        // The starting centres are matched to the bubbles by index, so both lists must keep the
        // same order.
        var first = bubbles.ConvertAll(b => ScreenRect(b.button).Center);
        // Takes 12 samples, five frames apart, so that the bubbles are measured at different
        // moments of the crates' hop.
        for (int frame = 0; frame < 60; frame += 5)
        {
            for (int i = 0; i < bubbles.Count; i++)
            {
                var (what, button) = bubbles[i];
                var at = ScreenRect(button).Center;
                Assert.True(Vector2.Distance(at, first[i]) < 1f, $"the bubble of {what} moved from {first[i]} to {at}");
                var tapped = TappedAt(game, at);
                Assert.True(tapped == button, $"a tap on the bubble of {what} reaches '{tapped?.name}' ({tapped?.transform.parent?.name})");
            }
            game.Test.RunFrames(5);
        }
        // The stations' own buttons still take the taps at their centres.
        foreach (var station in stations)
        {
            var arrow = station.GetComponent<StationUI>()!._upgradePanelButtonGO!;
            Assert.Same(arrow, TappedAt(game, ScreenRect(arrow).Center));
        }
    }

    [Fact]
    public void The_open_upgrade_shop_darkens_every_lobby_button()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        game.Find<StationsManager>().StandardStations[0].UnlockStation();
        game.Test.RunFrames(2);
        var lobbyButtons = new[]
        {
            game.Scene.Find("Lobby Screens/Renovate Screen/Lobby Group/Renovate Button")!,
            game.Scene.Find("Kitchen Upgrades/Upgrades Screen/Upgrades Button")!,
        };
        // Proves that the buttons can be reached while the shop is closed; otherwise the check
        // after opening it would say nothing about the shop.
        foreach (var button in lobbyButtons) Assert.Same(button, TappedAt(game, ScreenRect(button).Center));

        var shop = game.Find<KitchenUpgradesManager>();
        shop.EnableKitchenUpgradesUI();
        game.Test.RunFrames(1);
        foreach (var button in lobbyButtons)
        {
            // Uses the raw raycast and not TappedAt, because the part of the panel that covers a
            // button need not handle clicks itself. It only has to be on top and belong to the
            // shop's panel.
            var hit = game.Host.UI.Raycast(ScreenRect(button).Center).gameObject;
            Assert.True(hit is not null && hit.transform.IsChildOf(shop._panelGO!.transform),
                $"'{button.name}' shows through the open shop (a tap there reaches '{hit?.name}')");
        }
    }

    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    public void The_name_board_covers_no_table_and_no_button_of_the_lobby(int buildIndex, string scene)
    {
        using var game = GameSession.Boot(buildIndex, open: true);
        game.RunUntilScene(scene);
        var camera = Camera.MainOf(game.Host)!;
        var sign = game.Scene.Find("Restaurant/Sign")!;
        var board = sign.GetComponentInChildren<ShapeRenderer>()!;
        // ScreenBox expects half sizes, so the board's full size is halved.
        var boardRect = ScreenBox(camera, sign.transform.position, board.size / 2f);

        // A table with its chairs, its guests and (on the terrace) its sunshade, as drawn on the screen.
        var tables = game.FindAll<TableUnit>().FindAll(t => t.gameObject.activeInHierarchy);
        // With no active table the loop below would pass without having compared anything.
        Assert.NotEmpty(tables);
        foreach (var table in tables)
        {
            // The centre is raised by the same 1.2 as the half height, so the box stands on the
            // table's origin and reaches 2.4 up, 2.2 wide and 1.4 deep.
            var box = ScreenBox(camera, table.transform.position + new Vector3(0, 1.2f, 0), new Vector3(1.1f, 1.2f, 0.7f));
            Assert.False(box.Overlaps(boardRect), $"the name board at {boardRect} covers the table at {table.transform.position} ({box})");
        }
        foreach (var path in new[] { "Lobby Screens/Renovate Screen/Lobby Group/Renovate Button", "Kitchen Upgrades/Upgrades Screen/Upgrades Button" })
        {
            var button = ScreenRect(game.Scene.Find(path)!);
            Assert.False(button.Overlaps(boardRect), $"the name board at {boardRect} runs under '{path}'");
        }
        var start = ScreenRect(game.Find<BistroBloom.Game.Level.ArcadeStartUI>()._startButtonGO!);
        Assert.False(start.Overlaps(boardRect), $"the name board at {boardRect} runs under TAKE ORDERS");
        // A board pushed above or below the screen would overlap nothing and pass the checks
        // above, so its vertical extent is checked as well.
        Assert.True(boardRect.YMax < camera.ScreenSize.Y && boardRect.YMin > 0, $"the name board at {boardRect} is off the screen");
    }

    // The screen rectangle around a box of the world (its centre and half size).
    private static UiRect ScreenBox(Camera camera, Vector3 center, Vector3 half)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the side on each axis, which yields all eight
            // corners: i = 5 (binary 101) is +X, -Y, +Z. All are projected because the camera's
            // view decides which of them lie outermost on the screen.
            var corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = camera.WorldToScreenPoint(corner);
            xMin = MathF.Min(xMin, p.X); xMax = MathF.Max(xMax, p.X);
            yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y);
        }
        return new UiRect(xMin, yMin, xMax - xMin, yMax - yMin);
    }
}
