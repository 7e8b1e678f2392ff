/*
 * Boots the café once and follows its renovation card through three states: untouched, partly
 * upgraded and complete. Purchases go through the stations and the kitchen manager, while the card
 * is opened and closed around them so that its text can be compared with the stations' levels. The
 * states build on one another, so the order of the steps matters. The percentage taken at the
 * start is the baseline for the later progress check.
 */
using BistroBloom.Game.Content;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The renovation card of the real restaurants: what is left before renovating, and how far the player is.</summary>
public class RenovationCardTests
{
    [Fact]
    public void The_card_lists_every_station_short_of_its_top_level_and_the_buttons_show_the_way_there()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true);
        game.RunUntilScene(BuildList.CafeScene);
        var card = game.Find<RenovateUI>();
        var food = game.Find<StationsManager>().StandardStations.ToList();
        var tables = game.PanelStations().First(s => s._isTable);

        card.EnableRenovateUI(true);
        // The comparison below is order-sensitive: food stations as the manager lists them, then
        // the tables, then the kitchen. Food stations are expected at level 0 here, while the
        // tables' level is read from the station.
        var expected = food.Select(s => $"{s.OrderSO!._orderName} 0/{s.TopLevel}").ToList();
        expected.Add($"Tables {tables.StationLevel}/{tables.TopLevel}");
        expected.Add("Kitchen: not bought");
        Assert.Equal(expected, Lines(card));
        Assert.True(card._infoTextGO!.activeSelf);
        Assert.False(card._readyTextGO!.activeSelf);
        // Compares sprites by reference: no upgrade icon may already be the top-level one. The
        // last station check expects the exact opposite.
        Assert.All(game.PanelStations(), s => Assert.NotSame(s._stationUI!._topLevelSprite, s._stationUI._upgradePanelIcon!.sprite));
        int start = card.ProgressPercent();
        Assert.InRange(start, 0, 10);
        Assert.Equal($"{start}%", card._progressText!.text);
        Assert.Equal($"{start}%", card._lobbyProgressText!.text);
        Assert.True(card._lobbyProgressGO!.activeInHierarchy, "the lobby button does not show the progress");
        card.EnableRenovateUI(false);

        // A few levels later the card says so, and the lobby button's figure moved with the purchases.
        game.Channels.AddCoinsEvent.Raise(10_000_000f);
        food[0].UnlockStation();
        // Unlocking brings the station to level 1 and seven upgrades add 7, which gives the 8
        // expected in the card's first line.
        for (int i = 0; i < 7; i++) food[0].UpgradeStation();
        game.Test.RunFrames(2);
        Assert.True(card.ProgressPercent() > start);
        Assert.Equal($"{card.ProgressPercent()}%", card._lobbyProgressText.text);
        card.EnableRenovateUI(true);
        Assert.Equal($"{food[0].OrderSO!._orderName} 8/{food[0].TopLevel}", Lines(card)[0]);
        card.EnableRenovateUI(false);

        // Everything at the top: nothing listed, the badge gone, the renovate button in place of the greyed one.
        game.Find<KitchenUnlockManager>().UnlockKitchen();
        game.Test.RunSeconds(1f);
        foreach (var station in game.PanelStations())
        {
            // The first food station was unlocked earlier, so unlocking is conditional; the loop
            // after it then buys only the levels still missing.
            if (station.StationLocked) station.UnlockStation();
            while (station.StationLevel < station.TopLevel) station.UpgradeStation();
        }
        game.Test.RunSeconds(1f);
        card.EnableRenovateUI(true);
        Assert.Empty(Lines(card));
        Assert.Equal(100, card.ProgressPercent());
        Assert.False(card._infoTextGO.activeSelf);
        Assert.True(card._readyTextGO.activeInHierarchy, "the card says nothing in the list's place once renovation is possible");
        Assert.True(card._renovateBtnActiveGO!.activeSelf);
        Assert.False(card._lobbyProgressGO.activeSelf);
        // No station's floating button shows an upgrade arrow any more.
        Assert.All(game.PanelStations(), s => Assert.Same(s._stationUI!._topLevelSprite, s._stationUI._upgradePanelIcon!.sprite));
        game.AssertNoUnexpectedWarnings();
    }

    /// <summary>
    /// Reads the card's line texts in order and drops the blank ones, so an empty result means that
    /// no line has text, not that the text objects are gone.
    /// </summary>
    private static List<string> Lines(RenovateUI card) =>
        card._stationLineTexts.Select(t => t.text).Where(t => t.Length > 0).ToList();
}
