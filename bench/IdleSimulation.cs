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

    // The run's own wall clock: a fixed day, so that runs repeat exactly.
    private readonly Engine.Platform.ManualClock _clock = new(new DateTime(2026, 1, 1, 9, 0, 0));
    private readonly ContentCatalogue _catalogue;
    private readonly List<double> _frameMicros = new();
    private readonly List<bool> _playerFrames = new();
    private readonly Stopwatch _frameWatch = new();
    private double _nextDecision;

    // What the player looks at, found by one walk over the scene (see Survey), in lists reused every second.
    private readonly List<StationHandler> _stations = new();
    private readonly List<Unit> _units = new();
    private readonly List<Game.Employees.Employee> _employees = new();
    private CurrencyManager? _wallet;
    private KitchenUpgradesManager? _shop;

    public IdleSimulation(string sceneName, int seed = 7, ISettingsBackend? settings = null)
    {
        _host = new GameHost(new HostOptions { RandomSeed = seed, SettingsBackend = settings, Clock = _clock });
        _catalogue = GameBoot.Start(_host);
        int index = _host.Scenes.IndexOf(sceneName);
        _host.Settings.SetInt("BuildIndex", index);
        _host.Settings.SetInt("RestaurantOpen", 1);
        _catalogue.Channels.AddCoinsEvent.AddListener(OnCoinsPaid);
        _catalogue.Channels.DeductCoinsEvent.AddListener(OnCoinsSpent);
        _host.Scenes.LoadSceneNow(index);
    }

    /// <summary>
    /// Leaves the store for the desktop program to open: the exit time stamped with <paramref name="wallClock"/>'s
    /// time (the run's own clock starts on a fixed day, which the desktop would read as days away, the whole offline
    /// cap), then the final save, waited for. True when it is on disk.
    /// </summary>
    public bool KeepForDesktop(Engine.Platform.IClock wallClock)
    {
        // Every save stamps the exit time from the game's clock: it is moved to the real time for the last one.
        _clock.Now = wallClock.Now;
        _host.Settings.SetString(Game.Core.StoreKeys.EXIT_TIME, _clock.Now.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        return _host.Settings.SaveAndWait();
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

    /// <summary>With <see cref="BuyThings"/> off, still unpacks the crates that purchases brought (a waiter hired by a card).</summary>
    public bool UnpacksCrates { get; set; }

    /// <summary>Once the kitchen is bought, also unlocks the kitchen's ingredients, as the menus' unlock buttons do.</summary>
    public bool UnlocksIngredients { get; set; }

    /// <summary>Renovates as soon as the renovation panel allows it and the coins cover its price, before buying anything else.</summary>
    public bool Renovates { get; set; }

    /// <summary>Told of every purchase the player makes: what kind ("unlock", "upgrade", "card", "kitchen", "renovate") and its name.</summary>
    public Action<string, string>? Purchased { get; set; }

    private void OnCoinsPaid(float amount)
    {
        CoinsEarned += amount;
        OrdersServed++;
    }

    private void OnCoinsSpent(float amount) => CoinsSpent += amount;

    public float Coins => _host.Scenes.ActiveScene?.FindObjectOfType<CurrencyManager>()?.CurrentCoins ?? 0f;

    /// <summary>
    /// One walk over the active objects in hierarchy order: the stations, units and employees on them and the first
    /// wallet. It finds what a search for each would, so the player walks the scene once a second instead of once
    /// per search; a purchase or an unpacked crate can change what is active, and the player surveys again after one.
    /// </summary>
    private void Survey(Engine.Scenes.Scene scene)
    {
        _stations.Clear();
        _units.Clear();
        _employees.Clear();
        _wallet = null;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Survey(roots[i]);
        _shop = scene.FindObjectOfType<KitchenUpgradesManager>(includeInactive: true);
    }

    private void Survey(Engine.Scenes.GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case StationHandler station: _stations.Add(station); break;
                case Unit unit: _units.Add(unit); break;
                case Game.Employees.Employee employee: _employees.Add(employee); break;
                case CurrencyManager wallet: _wallet ??= wallet; break;
            }
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Survey(t.GetChild(i).gameObject);
    }

    public IReadOnlyList<double> FrameMicros => _frameMicros;

    /// <summary>When set (with room made), every frame that allocates is noted: when, how many bytes, and whether the scripted player acted in it.</summary>
    public List<(double At, long Bytes, bool Player)>? AllocatingFrames { get; set; }

    /// <summary>For each recorded frame: true when the scripted player looked around or bought in it (its own work is in that frame's time).</summary>
    public IReadOnlyList<bool> PlayerFrames => _playerFrames;

    /// <summary>Makes room for the frame times of <paramref name="seconds"/> more simulated seconds, so that recording them allocates nothing.</summary>
    public void ReserveFrames(double seconds)
    {
        int more = (int)Math.Ceiling(seconds / Step) + 2;
        _frameMicros.EnsureCapacity(_frameMicros.Count + more);
        _playerFrames.EnsureCapacity(_playerFrames.Count + more);
    }

    /// <summary>Hired waiters out of their crates, as the last survey found them.</summary>
    public int StaffAtWork
    {
        get
        {
            var scene = _host.Scenes.ActiveScene;
            if (scene is null) return 0;
            Survey(scene);
            int n = 0;
            foreach (var e in _employees) if (e.State != Game.Employees.EmployeeState.LOCKED) n++;
            return n;
        }
    }

    /// <summary>True once every station is at its top level, the kitchen is bought and every kitchen upgrade the shop offers is bought.</summary>
    public bool EverythingBought
    {
        get
        {
            var scene = _host.Scenes.ActiveScene;
            if (scene is null) return false;
            Survey(scene);
            if (_stations.Count == 0) return false;
            foreach (var st in _stations)
                if (st.StationLocked || st.StationLevel < st.TopLevel) return false;
            // Cards the shop does not offer (hidden, such as table cards once every table is out) cannot be bought.
            if (_shop is not null)
                foreach (var card in _shop.KitchenUpgradeUIs)
                    if (!card.Bought && card._kitchenUpgrade is not null && !card.IsDestroyed && card.gameObject.activeSelf) return false;
            var kitchen = scene.FindObjectOfType<KitchenUnlockManager>();
            return kitchen is null || !kitchen.KitchenLocked;
        }
    }

    /// <summary>Steps the game for <paramref name="seconds"/>; when <paramref name="measure"/>, records each frame's wall time.</summary>
    public void Run(double seconds, bool measure = false)
    {
        double end = _host.Time.Time + seconds;
        var sw = _frameWatch;
        while (_host.Time.Time < end)
        {
            long bytes = AllocatingFrames is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            if (measure) sw.Restart();
            _host.Step(Step);
            bool decided = _host.Time.Time >= _nextDecision;
            if (decided)
            {
                _nextDecision = _host.Time.Time + 1.0;
                // The survey made for buying still holds unless something was bought.
                bool surveyed = BuyThings && !BuyCheapest();
                if (!BuyThings && UnpacksCrates && _host.Scenes.ActiveScene is { } scene)
                {
                    Survey(scene);
                    UnpackCrates(scene);
                    surveyed = true;
                }
                CheckTopLevels(surveyed);
            }
            if (measure)
            {
                _frameMicros.Add(sw.Elapsed.TotalMicroseconds);
                _playerFrames.Add(decided);
            }
            if (AllocatingFrames is { } frames && frames.Count < frames.Capacity)
            {
                long used = GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (used > 0) frames.Add((_host.Time.Time, used, decided));
            }
        }
    }

    private void CheckTopLevels(bool surveyed)
    {
        if (AllTopLevelAt is not null) return;
        var scene = _host.Scenes.ActiveScene;
        if (scene is null) return;
        if (!surveyed) Survey(scene);
        if (_stations.Count == 0) return;
        foreach (var s in _stations)
            if (s.StationLocked || s.StationLevel < s.TopLevel) return;
        AllTopLevelAt = _host.Time.Time;
    }

    /// <summary>Taps every crate's unpack button that is showing (new serving units and hired waiters).</summary>
    private void UnpackCrates(Engine.Scenes.Scene scene)
    {
        bool tapped = false;
        foreach (var unit in _units)
            if (unit.GetState() == UnitState.LOCKED && unit._unlockUnitButtonGO is { activeInHierarchy: true }) { unit.UnlockUnit(); tapped = true; }
        if (tapped) Survey(scene);
        bool hired = false;
        foreach (var e in _employees)
            if (e.State == Game.Employees.EmployeeState.LOCKED && e._crateGO is { activeInHierarchy: true }) { e.UnlockEmployee(); hired = true; }
        if (hired) Survey(scene);
    }

    private enum Buy { Nothing, Unlock, Upgrade, KitchenUpgrade, Kitchen, Ingredient }

    /// <summary>Buys the cheapest thing the coins cover: a station unlock, a station upgrade or a kitchen upgrade. True when it bought something.</summary>
    private bool BuyCheapest()
    {
        var scene = _host.Scenes.ActiveScene;
        if (scene is null) return false;
        Survey(scene);
        float coins = _wallet?.CurrentCoins ?? 0f;
        if (Renovates && TryRenovating(scene, coins)) return true;
        var best = Buy.Nothing;
        StationHandler? bestStation = null;
        KitchenUpgradeUI? bestCard = null;
        float bestCost = float.MaxValue;
        UnpackCrates(scene);
        foreach (var s in _stations)
        {
            // Only what the station panels offer: the kitchen's own stations come with the kitchen.
            if (s.GetComponent<StationUI>() is null) continue;
            if (s.StationLocked)
            {
                if (s.UnlockCost <= coins && s.UnlockCost < bestCost) { bestCost = s.UnlockCost; best = Buy.Unlock; bestStation = s; }
            }
            else if (s.StationLevel < s.TopLevel && s.UpgradeCost <= coins && s.UpgradeCost < bestCost)
            {
                bestCost = s.UpgradeCost;
                best = Buy.Upgrade;
                bestStation = s;
            }
        }
        var shop = _shop;
        if (shop is not null)
        {
            var cards = shop.KitchenUpgradeUIs;
            for (int i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                if (!card.Offered || card._kitchenUpgrade is null || card.IsDestroyed) continue;
                float cost = card._kitchenUpgrade.UpgradeCost;
                if (cost <= coins && cost < bestCost) { bestCost = cost; best = Buy.KitchenUpgrade; bestCard = card; }
            }
        }
        // The kitchen is bought from its own panel; its stations count for renovation.
        var kitchen = scene.FindObjectOfType<KitchenUnlockManager>();
        if (kitchen is not null && kitchen.KitchenLocked && kitchen._unlockCost <= coins && kitchen._unlockCost < bestCost)
        {
            bestCost = kitchen._unlockCost;
            best = Buy.Kitchen;
        }
        Game.Data.ItemSO? bestIngredient = null;
        if (UnlocksIngredients && kitchen is { KitchenLocked: false } && scene.FindObjectOfType<Game.Orders.OrderGeneration>() is { } orders)
        {
            foreach (var item in _catalogue.Recipes.AllIngredients)
            {
                // What the menus sell: the raw ingredients (a cooked one comes with its raw one).
                if (item.itemUnlocked || IsProcessed(item) || Contains(orders.UnlockedSpecialIngredients, item)) continue;
                if (item.unlockCost <= coins && item.unlockCost < bestCost) { bestCost = item.unlockCost; best = Buy.Ingredient; bestIngredient = item; }
            }
        }
        switch (best)
        {
            case Buy.Ingredient:
                // As a menu cell's unlock button: pay, mark the item, tell the order generator.
                _catalogue.Channels.DeductCoinsEvent.Raise(bestIngredient!.unlockCost);
                bestIngredient.itemUnlocked = true;
                _catalogue.Channels.UnlockIngredientEvent.Raise(bestIngredient);
                break;
            case Buy.Kitchen: kitchen!.UnlockKitchen(); break;
            case Buy.Unlock: bestStation!.UnlockStation(); break;
            case Buy.Upgrade: bestStation!.UpgradeStation(); break;
            case Buy.KitchenUpgrade: bestCard!.Upgrade(); break;
            default: return false;
        }
        Purchases++;
        if (Purchased is { } told)
        {
            switch (best)
            {
                case Buy.Kitchen: told("kitchen", "Kitchen"); break;
                case Buy.Unlock: told("unlock", StationName(bestStation!)); break;
                case Buy.Upgrade: told("upgrade", StationName(bestStation!)); break;
                case Buy.KitchenUpgrade: told("card", bestCard!._kitchenUpgrade!.UpgradeName); break;
                case Buy.Ingredient: told("ingredient", bestIngredient!.itemName); break;
            }
        }
        return true;
    }

    private bool IsProcessed(Game.Data.ItemSO item)
    {
        foreach (var pair in _catalogue.Recipes.RawToCooked)
            if (ReferenceEquals(pair.processedItemSO, item)) return true;
        return false;
    }

    private static bool Contains(IReadOnlyList<Game.Data.ItemSO> items, Game.Data.ItemSO item)
    {
        for (int i = 0; i < items.Count; i++)
            if (ReferenceEquals(items[i], item)) return true;
        return false;
    }

    /// <summary>A station as its panel names it: the dish, or "Tables".</summary>
    public static string StationName(StationHandler station) => station.OrderSO?._orderName ?? "Tables";

    // The renovation panel's button, pressed as a player presses it once it is live and the coins cover the price.
    private bool TryRenovating(Engine.Scenes.Scene scene, float coins)
    {
        var panel = scene.FindObjectOfType<RenovateUI>(includeInactive: true);
        if (panel is null || !panel.RenovationEnabled || coins < panel._renovateCost) return false;
        var button = panel._renovateBtnActiveGO?.GetComponent<Engine.UI.Button>();
        if (button is null) return false;
        panel.EnableRenovateUI(true);
        if (!button.isActiveAndEnabled || !button.interactable)
        {
            panel.EnableRenovateUI(false);
            return false;
        }
        // The next restaurant loads at the end of this frame.
        button.Press();
        Purchases++;
        Purchased?.Invoke("renovate", scene.name);
        return true;
    }
}
