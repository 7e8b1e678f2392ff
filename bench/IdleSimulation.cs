using System.Diagnostics;
using BistroBloom.Engine;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Bench;

/// <summary>
/// Runs a restaurant headless with the real components at a fixed step, with a scripted player who opens the
/// restaurant and, every simulated second, buys the cheapest affordable unlock, station upgrade or kitchen upgrade.
/// Used by the benchmark and by the integration test.
/// </summary>
public sealed class IdleSimulation
{
    public const float Step = 1f / 60f;

    private readonly GameHost _host;
    private readonly ContentCatalogue _catalogue;
    private readonly List<double> _frameMicros = new();
    private double _nextDecision;

    public IdleSimulation(string sceneName, int seed = 7, ISettingsBackend? settings = null)
    {
        _host = new GameHost(new HostOptions { RandomSeed = seed, SettingsBackend = settings, Clock = new Engine.Platform.ManualClock(new DateTime(2026, 1, 1, 9, 0, 0)) });
        _catalogue = GameBoot.Start(_host);
        int index = _host.Scenes.IndexOf(sceneName);
        _host.Settings.SetInt("BuildIndex", index);
        _host.Settings.SetInt("RestaurantOpen", 1);
        _catalogue.Channels.AddCoinsEvent.AddListener(OnCoinsPaid);
        _catalogue.Channels.DeductCoinsEvent.AddListener(OnCoinsSpent);
        _host.Scenes.LoadSceneNow(index);
    }

    public GameHost Host => _host;
    public ContentCatalogue Catalogue => _catalogue;
    public float CoinsEarned { get; private set; }
    public float CoinsSpent { get; private set; }
    public int OrdersServed { get; private set; }
    public int Purchases { get; private set; }
    public double SimulatedSeconds => _host.Time.Time;
    public double? AllTopLevelAt { get; private set; }
    public bool BuyThings { get; set; } = true;

    private void OnCoinsPaid(float amount)
    {
        CoinsEarned += amount;
        OrdersServed++;
    }

    private void OnCoinsSpent(float amount) => CoinsSpent += amount;

    public float Coins => _host.Scenes.ActiveScene?.FindObjectOfType<CurrencyManager>()?.CurrentCoins ?? 0f;

    public IReadOnlyList<double> FrameMicros => _frameMicros;

    /// <summary>Steps the game for <paramref name="seconds"/>; when <paramref name="measure"/>, records each frame's wall time.</summary>
    public void Run(double seconds, bool measure = false)
    {
        double end = _host.Time.Time + seconds;
        var sw = new Stopwatch();
        while (_host.Time.Time < end)
        {
            if (measure) sw.Restart();
            _host.Step(Step);
            if (_host.Time.Time >= _nextDecision)
            {
                _nextDecision = _host.Time.Time + 1.0;
                if (BuyThings) BuyCheapest();
                CheckTopLevels();
            }
            if (measure) _frameMicros.Add(sw.Elapsed.TotalMicroseconds);
        }
    }

    private void CheckTopLevels()
    {
        if (AllTopLevelAt is not null) return;
        var stations = _host.Scenes.ActiveScene?.FindObjectsOfType<StationHandler>();
        if (stations is null || stations.Count == 0) return;
        foreach (var s in stations)
            if (s.StationLocked || s.StationLevel < s.TopLevel) return;
        AllTopLevelAt = _host.Time.Time;
    }

    /// <summary>Taps every crate's unpack button that is showing (new serving units and hired waiters).</summary>
    private static void UnpackCrates(Engine.Scenes.Scene scene)
    {
        foreach (var unit in scene.FindObjectsOfType<Unit>())
            if (unit.GetState() == UnitState.LOCKED && unit._unlockUnitButtonGO is { activeInHierarchy: true }) unit.UnlockUnit();
        foreach (var e in scene.FindObjectsOfType<Game.Employees.Employee>())
            if (e.State == Game.Employees.EmployeeState.LOCKED && e._crateGO is { activeInHierarchy: true }) e.UnlockEmployee();
    }

    /// <summary>Buys the cheapest thing the coins cover: a station unlock, a station upgrade or a kitchen upgrade.</summary>
    private void BuyCheapest()
    {
        var scene = _host.Scenes.ActiveScene;
        if (scene is null) return;
        float coins = Coins;
        Action? best = null;
        float bestCost = float.MaxValue;
        UnpackCrates(scene);
        foreach (var s in scene.FindObjectsOfType<StationHandler>())
        {
            // Only what the station panels offer: the kitchen's own stations come with the kitchen.
            if (s.GetComponent<StationUI>() is null) continue;
            if (s.StationLocked)
            {
                if (s.UnlockCost <= coins && s.UnlockCost < bestCost) { bestCost = s.UnlockCost; best = s.UnlockStation; }
            }
            else if (s.StationLevel < s.TopLevel && s.UpgradeCost <= coins && s.UpgradeCost < bestCost)
            {
                bestCost = s.UpgradeCost;
                best = s.UpgradeStation;
            }
        }
        var shop = scene.FindObjectOfType<KitchenUpgradesManager>(includeInactive: true);
        if (shop is not null)
            foreach (var card in shop.KitchenUpgradeUIs)
            {
                if (card.Bought || card._kitchenUpgrade is null || card.IsDestroyed) continue;
                float cost = card._kitchenUpgrade.UpgradeCost;
                if (cost <= coins && cost < bestCost) { bestCost = cost; best = card.Upgrade; }
            }
        if (best is null) return;
        best();
        Purchases++;
    }
}
