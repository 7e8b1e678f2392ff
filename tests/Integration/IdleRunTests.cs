using BistroBloom.Bench;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using Xunit;
using Xunit.Abstractions;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The idle loop on the real cafe for a quarter of an hour of game time, with the bench's scripted player buying
/// whatever it can afford: money only ever comes from guests served by the waiters, the balance is the starting
/// coins plus every reward paid minus every purchase, and nobody and nothing is left waiting for ever.
/// </summary>
public class IdleRunTests(ITestOutputHelper output)
{
    private const double RunSeconds = 15 * 60;


    // A fresh save, and a save with coins to spare, so that the player also hires waiters and buys tables early
    // and several waiters share the units.
    [Theory]
    [InlineData(7, null)]
    [InlineData(11, 6000f)]
    public void Waiters_alone_earn_the_coins_and_no_guest_unit_or_waiter_gets_stuck(int seed, float? savedCoins)
    {
        var save = new MemorySettingsBackend();
        if (savedCoins is float saved)
            save.Write(new[] { KeyValuePair.Create("Coins", SettingValue.Of(saved)) });
        float startingCoins = savedCoins ?? Balance.StartingCoins;
        var sim = new IdleSimulation(BuildList.CafeScene, seed, save);
        var watch = new ServiceWatch(sim);
        var channels = sim.Catalogue.Channels;
        double spent = 0, progression = 0;
        channels.AddCoinsEvent.AddListener(watch.CoinsPaid);
        channels.AddCoinsWithProgressionEvent.AddListener(x => progression += x);
        channels.DeductCoinsEvent.AddListener(x => spent += x);

        Assert.Equal(startingCoins, sim.Coins);
        double nextShopCheck = 0;
        while (sim.SimulatedSeconds < RunSeconds)
        {
            sim.Run(IdleSimulation.Step);
            watch.Frame();
            if (sim.SimulatedSeconds >= nextShopCheck)
            {
                nextShopCheck = sim.SimulatedSeconds + 1;
                watch.Refresh();
                OpenShopOnceOffered(sim.Host.Scenes.ActiveScene!);
            }
        }

        output.WriteLine(watch.Summary());
        output.WriteLine($"coins {sim.Coins}, earned {watch.Paid}, spent {spent}, purchases {sim.Purchases}, waiters {watch.EmployeeCount}, kitchen upgrades bought {watch.KitchenUpgradesBought}");
        var log = sim.Host.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => $"{e.Level}: {e.Message}").ToList();
        Assert.True(log.Count == 0, "logged during the run:\n" + string.Join("\n", log.Take(20)));
        Assert.True(watch.Faults.Count == 0, string.Join("\n", watch.Faults.Take(20)));

        Assert.True(watch.Payments >= 50, $"only {watch.Payments} guests paid in {RunSeconds} s");
        Assert.True(sim.Purchases >= 10, $"the scripted player made only {sim.Purchases} purchases");
        Assert.Equal(0, progression);
        // The balance is a float summed change by change: allow its rounding over the whole turnover.
        double tolerance = 0.01 + 1e-6 * (watch.Paid + spent);
        Assert.InRange(sim.Coins, startingCoins + watch.Paid - spent - tolerance, startingCoins + watch.Paid - spent + tolerance);
        Assert.Equal(sim.Coins, sim.Host.Settings.GetFloat("Coins"));
    }

    // The bench's player buys only the kitchen upgrades it can see: it opens the shop the first time it is offered.
    private static void OpenShopOnceOffered(Scene scene)
    {
        var shop = scene.FindObjectOfType<KitchenUpgradesManager>(includeInactive: true);
        var button = scene.Find("Kitchen Upgrades/Upgrades Screen/Upgrades Button");
        if (shop?._panelGO is { activeSelf: false } && button is { activeInHierarchy: true }) shop.EnableKitchenUpgradesUI();
    }
}
