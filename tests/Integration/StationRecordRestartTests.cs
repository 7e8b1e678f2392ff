using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>The restaurant started again (as every arcade round ends) leaves each station's stored record as it was and unpacks nothing anew.</summary>
public class StationRecordRestartTests
{
    [Fact]
    public void Restarts_after_the_kitchen_purchase_keep_every_station_record_and_unpack_nothing_again()
    {
        using var game = GameSession.Boot(BuildList.CafeIndex, open: true, settings: new MemorySettingsBackend());
        game.RunUntilScene(BuildList.CafeScene);
        game.Channels.AddCoinsEvent.Raise(Balance.KitchenUnlockCost);
        game.Test.RunFrames(2);
        game.Find<KitchenUnlockManager>().UnlockKitchen();
        game.Test.RunSeconds(1f);
        var before = Records(game);
        Assert.Contains(before, r => r.Key.EndsWith("Delivery Counter", StringComparison.Ordinal) && r.Value.Contains("unpacked 1 of 1"));

        // The delivery counter's unit works as soon as it is spawned, at every start: it is restored as the others
        // are, quietly, and its count does not grow with the starts.
        for (int restart = 1; restart <= 3; restart++)
        {
            var scene = game.Scene;
            game.Find<LevelManager>().RestartLevel();
            Assert.True(game.Test.RunUntil(() => !ReferenceEquals(game.Scene, scene) && !game.Host.Scenes.HasPendingLoad, 2f), "the restaurant did not start again");
            game.Test.RunFrames(2);
            var unit = game.Find<DeliveryCounter>()._unit!;
            Assert.NotEqual(UnitState.LOCKED, unit.GetState());
            Assert.False(unit._cloudBurstFXGO!.activeSelf, "the delivery counter puffs out of a crate at every start");
            game.Test.RunSeconds(1f);
            Assert.Equal(before, Records(game));
        }
        game.AssertNoUnexpectedWarnings();
    }

    // Every station's stored record, read back from the store.
    private static Dictionary<string, string> Records(GameSession game)
    {
        var result = new Dictionary<string, string>();
        foreach (var station in game.FindAll<StationHandler>())
        {
            string key = station._stationConfig._stationName;
            var d = Serializer.Load<StationStoredData>(game.Host.Settings, game.Test.Log, key)!;
            result[key] = $"locked {d._stationLocked} level {d._stationLevel} unpacked {d._unpackedUnits} of {d._unlockedUnits}";
        }
        return result;
    }
}
