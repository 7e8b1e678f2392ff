using System.Globalization;
using System.Text;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;

namespace BistroBloom.Bench;

/// <summary>
/// The pace of a whole game, headless with the real components: a new player from a fresh save through the
/// restaurants in order. Every simulated second he unpacks crates and buys the cheapest thing the coins cover (as
/// the idle benchmark's player does), renovates as soon as the renovation card lets him, and, once the kitchen is
/// bought, plays a whole arcade round with the scripted cook whenever TAKE ORDERS is offered and the last round is
/// some minutes ago. Prints, per restaurant, the minute at which each milestone falls and the longest stretch with
/// nothing to buy.
/// </summary>
public sealed class PacingRun
{
    /// <summary>What happened when in one restaurant; times in simulated seconds since the game started.</summary>
    public sealed class Restaurant
    {
        public required string Name;
        public required double Start;
        public double? FirstUpgrade, FirstHire, Kitchen, FirstRound, AllTop, Renovated;
        /// <summary>Food stations in the order they were bought, with the time.</summary>
        public readonly List<(string Station, double At)> Unlocks = new();
        public readonly List<double> Purchases = new();
        /// <summary>Every purchase: when, what, and the balance just after (BENCH_DEBUG=1 prints them).</summary>
        public readonly List<(double At, string What, float Coins)> Bought = new();
        public int Rounds;
        public double RoundSeconds;
        public float RoundPay;
        public float Earned;

        public double Minutes(double? at) => at is double t ? (t - Start) / 60.0 : double.NaN;

        /// <summary>The rounds played: when each began and ended (nothing is sold during a round, and the player is busy).</summary>
        public readonly List<(double From, double To)> RoundTimes = new();

        /// <summary>
        /// The longest stretch of idle play without a purchase from <paramref name="fromSeconds"/> of this restaurant
        /// on, to its renovation (or the last purchase). The scripted player buys as soon as the coins cover
        /// something, so this is the longest time with nothing to buy; time spent in rounds is not counted.
        /// </summary>
        public double LongestWait(double fromSeconds, out double at)
        {
            double from = Start + fromSeconds, last = from, longest = 0;
            at = from;
            double end = Renovated ?? (Purchases.Count > 0 ? Purchases[^1] : from);
            foreach (var p in Purchases)
            {
                if (p < from) continue;
                double idle = IdleBetween(last, p);
                if (idle > longest) { longest = idle; at = last; }
                last = p;
            }
            if (IdleBetween(last, end) > longest) { longest = IdleBetween(last, end); at = last; }
            return longest;
        }

        private double IdleBetween(double a, double b)
        {
            double t = b - a;
            foreach (var (f, to) in RoundTimes) t -= Math.Max(0, Math.Min(b, to) - Math.Max(a, f));
            return t;
        }
    }

    private readonly IdleSimulation _sim;
    private readonly ArcadeRounds? _cook;
    private readonly double _roundEvery;
    private readonly List<Restaurant> _restaurants = new();
    private double _lastRoundEnd = double.NegativeInfinity;
    private readonly MemorySettingsBackend _store = new();

    /// <summary>When set, the store as it was a moment before each kitchen card the player bought is kept (see <see cref="CardEffects"/>).</summary>
    public bool KeepsCardMoments { get; set; }

    /// <summary>A kitchen card bought, with the store of the second before.</summary>
    public sealed record CardMoment(string Restaurant, string Card, double Minute, Dictionary<string, SettingValue> Before);

    public readonly List<CardMoment> CardMoments = new();
    private Dictionary<string, SettingValue>? _before;

    public PacingRun(bool rounds, double roundEveryMinutes = 4, int seed = 7)
    {
        _roundEvery = roundEveryMinutes * 60;
        _sim = new IdleSimulation(BuildList.TutorialScene, seed, _store) { Renovates = true, UnlocksIngredients = true, Purchased = OnPurchase };
        if (rounds) _cook = new ArcadeRounds(_sim.Host, _sim.Catalogue);
        _sim.Catalogue.Channels.AddCoinsEvent.AddListener(x => { if (_restaurants.Count > 0) _restaurants[^1].Earned += x; });
    }

    public IReadOnlyList<Restaurant> Restaurants => _restaurants;
    public IdleSimulation Simulation => _sim;
    public string? Failure { get; private set; }

    private double Now => _sim.SimulatedSeconds;

    private Restaurant Current => _restaurants[^1];

    private void OnPurchase(string kind, string what)
    {
        var r = Current;
        r.Purchases.Add(Now);
        r.Bought.Add((Now, kind + " " + what, _sim.Coins));
        switch (kind)
        {
            case "upgrade": r.FirstUpgrade ??= Now; break;
            case "unlock": r.Unlocks.Add((what, Now)); break;
            case "kitchen": r.Kitchen ??= Now; break;
            case "renovate": r.Renovated ??= Now; break;
            case "card" when what.EndsWith("waiter", StringComparison.Ordinal): r.FirstHire ??= Now; break;
        }
        if (kind == "card" && _before is not null) CardMoments.Add(new CardMoment(r.Name, what, r.Minutes(Now), _before));
    }

    /// <summary>Plays until <paramref name="restaurants"/> restaurants are renovated, or each has had <paramref name="capMinutes"/> minutes.</summary>
    public bool Play(int restaurants, double capMinutes)
    {
        string? scene = null;
        while (true)
        {
            var active = _sim.Host.Scenes.ActiveScene;
            if (active is not null && active.name != scene)
            {
                scene = active.name;
                if (_restaurants.Count > 0 && _restaurants[^1].Renovated is null)
                {
                    Failure = $"{_restaurants[^1].Name} left without a renovation";
                    return false;
                }
                if (_restaurants.Count == restaurants) return true;
                _restaurants.Add(new Restaurant { Name = scene, Start = Now });
            }
            if (Now - Current.Start > capMinutes * 60) return true;

            if (_cook is not null && Current.Renovated is null && RoundDue())
            {
                if (!PlayRound()) return false;
                continue;
            }
            if (KeepsCardMoments)
            {
                _sim.Host.Settings.Save();
                _before = _store.Load(_sim.Host.Log, new Engine.Platform.ManualClock(default));
            }
            _sim.Run(1.0);
            if (Now - Current.Start < 10) OpenRestaurant();
            CheckTop();
        }
    }

    // A renovated restaurant opens closed: the player presses OPEN on its welcome card.
    private void OpenRestaurant()
    {
        var scene = _sim.Host.Scenes.ActiveScene;
        if (scene is null || scene.FindObjectOfType<OpenRestaurantUI>() is null) return;
        foreach (var button in scene.FindObjectsOfType<Engine.UI.Button>())
            if (button.name == "Open Button" && button.isActiveAndEnabled) button.Press();
    }

    private bool RoundDue()
    {
        if (Current.Kitchen is null && Current.FirstRound is null && !KitchenOpen()) return false;
        if (Now - _lastRoundEnd < _roundEvery) return false;
        var start = _sim.Host.Scenes.ActiveScene?.FindObjectOfType<ArcadeStartUI>(includeInactive: true);
        return start is { OrderTakingEnabled: true } && start._startButtonGO is { activeInHierarchy: true };
    }

    // A restaurant entered with its kitchen bought in an earlier session counts as bought.
    private bool KitchenOpen() =>
        _sim.Host.Scenes.ActiveScene?.FindObjectOfType<Game.Upgrades.KitchenUnlockManager>() is { KitchenLocked: false };

    // A whole round, the idle buyer's hands off meanwhile (the station panels sell nothing in a round).
    private bool PlayRound()
    {
        var r = Current;
        r.FirstRound ??= Now;
        double began = Now;
        _sim.BuyThings = false;
        var round = _cook!.PlayRound();
        bool more = true;
        while (more)
        {
            _sim.Run(IdleSimulation.Step);
            more = round.MoveNext();
        }
        _sim.BuyThings = true;
        _lastRoundEnd = Now;
        if (_cook.Failure is not null)
        {
            Failure = $"round in {r.Name} at minute {r.Minutes(began):F1}: {_cook.Failure}";
            return false;
        }
        r.Rounds++;
        r.RoundSeconds += Now - began;
        r.RoundTimes.Add((began, Now));
        if (_cook.RoundPay.Count > 0) r.RoundPay += _cook.RoundPay[^1];
        return true;
    }

    private void CheckTop()
    {
        if (Current.AllTop is not null) return;
        var manager = _sim.Host.Scenes.ActiveScene?.FindObjectOfType<StationsManager>();
        if (manager is null) return;
        foreach (var s in manager.StandardStations) if (s.StationLevel < s.TopLevel) return;
        foreach (var s in manager.SpecialStations) if (s.StationLevel < s.TopLevel) return;
        Current.AllTop = Now;
    }

    // ----- what each kitchen card changes -----

    /// <summary>What one card did to the coins of the minutes after it: the same restaurant twice from the same store, with and without it.</summary>
    public sealed record CardEffect(CardMoment Moment, double PerMinuteWithout, double PerMinuteWith, bool ByRounds)
    {
        public double Change => PerMinuteWithout <= 0 ? double.PositiveInfinity : PerMinuteWith / PerMinuteWithout - 1.0;
    }

    private const double EffectSettle = 60, EffectMeasure = 360;
    private static readonly int[] EffectSeeds = { 7, 8 };

    /// <summary>
    /// Boots the restaurant of <paramref name="moment"/> twice from its store, hands off the buying (crates are still
    /// unpacked): once buying the card at once, once not; and compares the coins per minute earned from the first
    /// minute on. The kitchen's item cards act on rounds only: for them each game plays two rounds and the rounds'
    /// pay is compared.
    /// </summary>
    public static CardEffect MeasureCard(CardMoment moment)
    {
        double without = 0, with = 0;
        bool byRounds = false;
        foreach (int seed in EffectSeeds)
        {
            var one = MeasureCard(moment, seed);
            without += one.PerMinuteWithout / EffectSeeds.Length;
            with += one.PerMinuteWith / EffectSeeds.Length;
            byRounds = one.ByRounds;
        }
        return new CardEffect(moment, without, with, byRounds);
    }

    private static CardEffect MeasureCard(CardMoment moment, int seed)
    {
        bool byRounds = moment.Card is "Juicy patties" or "Fresh toppings" or "Warm bakery";
        double Play(bool buy)
        {
            var backend = new MemorySettingsBackend();
            backend.Write(moment.Before.OrderBy(p => p.Key, StringComparer.Ordinal).ToList());
            var sim = new IdleSimulation(moment.Restaurant, seed, backend) { BuyThings = false, UnpacksCrates = true };
            sim.Run(2);
            if (buy)
            {
                var shop = sim.Host.Scenes.ActiveScene!.FindObjectOfType<Game.Upgrades.KitchenUpgradesManager>(includeInactive: true)!;
                var card = shop.KitchenUpgradeUIs.First(c => c._kitchenUpgrade?.UpgradeName == moment.Card);
                sim.Catalogue.Channels.AddCoinsEvent.Raise(card._kitchenUpgrade!.UpgradeCost);
                card.Upgrade();
                if (Environment.GetEnvironmentVariable("BENCH_DEBUG") == "1")
                    Console.WriteLine($"  {moment.Card}: offered {card.Offered} bought {card.Bought} coins {sim.Coins} cost {card._kitchenUpgrade.UpgradeCost}");
            }
            if (byRounds)
            {
                var cook = new ArcadeRounds(sim.Host, sim.Catalogue);
                for (int i = 0; i < 2; i++)
                {
                    sim.Run(8);
                    var round = cook.PlayRound();
                    while (round.MoveNext()) sim.Run(IdleSimulation.Step);
                }
                if (Environment.GetEnvironmentVariable("BENCH_DEBUG") == "1")
                    Console.WriteLine($"  {moment.Card} {(buy ? "with" : "without")}: rounds {cook.Rounds} pay {string.Join(",", cook.RoundPay)} plates {cook.CorrectPlates}/{cook.Plates} failure {cook.Failure} items {string.Join(",", sim.Catalogue.Kitchen.Upgradable.Select(i => $"{i.itemName}={i.rewardCost}{(i.itemUnlocked ? "" : "(locked)")}"))}");
                return cook.RoundPay.Sum();
            }
            sim.Run(EffectSettle);
            float before = sim.CoinsEarned;
            sim.Run(EffectMeasure);
            if (Environment.GetEnvironmentVariable("BENCH_DEBUG") == "1")
                Console.WriteLine($"  {moment.Card} {(buy ? "with" : "without")}: staff {sim.StaffAtWork}, orders {sim.OrdersServed}");
            return (sim.CoinsEarned - before) / (EffectMeasure / 60.0);
        }
        return new CardEffect(moment, Play(false), Play(true), byRounds);
    }

    // ----- the report -----

    private static string M(double minutes) => double.IsNaN(minutes) ? "-" : minutes.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>The milestone table, one row per restaurant, in minutes since the restaurant started (markdown).</summary>
    public string Table()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| restaurant | first upgrade | first hire | stations bought (minute) | kitchen | first round | every station at top | renovated | minutes in rounds (rounds) | longest wait after minute 2 |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var r in _restaurants)
        {
            var unlocks = string.Join(", ", r.Unlocks.Select(u => $"{u.Station} {M(r.Minutes(u.At))}"));
            double wait = r.LongestWait(120, out double waitAt);
            sb.AppendLine($"| {r.Name} | {M(r.Minutes(r.FirstUpgrade))} | {M(r.Minutes(r.FirstHire))} | {unlocks} | {M(r.Minutes(r.Kitchen))} | " +
                          $"{M(r.Minutes(r.FirstRound))} | {M(r.Minutes(r.AllTop))} | {M(r.Minutes(r.Renovated))} | " +
                          $"{M(r.RoundSeconds / 60)} ({r.Rounds}) | {wait:F0} s (from minute {M(r.Minutes(waitAt))}) |");
        }
        return sb.ToString();
    }

    public static int Run(string[] args)
    {
        bool rounds = !args.Contains("--idle-only");
        int count = 4;
        double cap = 180;
        double every = 4;
        int seed = 7;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--restaurants") count = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--cap") cap = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--round-every") every = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        bool effects = args.Contains("--card-effects");
        var run = new PacingRun(rounds, every, seed) { KeepsCardMoments = effects };
        var wall = System.Diagnostics.Stopwatch.StartNew();
        bool ok = run.Play(count, cap);
        Console.WriteLine($"pacing: a new player from a fresh save, the cheapest affordable purchase every second, renovating at once" +
                          (rounds ? $", a whole round whenever TAKE ORDERS is offered and the last round ended {every} min ago" : ", no rounds"));
        Console.WriteLine($"seed {seed}, simulated minutes {run.Simulation.SimulatedSeconds / 60:F1}, wall seconds {wall.Elapsed.TotalSeconds:F1}{(ok ? "" : $", STOPPED: {run.Failure}")}");
        Console.WriteLine("minutes since each restaurant started:");
        Console.Write(run.Table());
        foreach (var r in run.Restaurants)
        {
            Console.WriteLine($"{r.Name}: earned {r.Earned:F0}, {r.Purchases.Count} purchases, rounds paid {r.RoundPay:F0} in {r.Rounds} rounds");
            if (Environment.GetEnvironmentVariable("BENCH_DEBUG") == "1")
                foreach (var (at, what, coins) in r.Bought) Console.WriteLine($"  {r.Minutes(at),6:F2} {what} (left {coins:F0})");
        }
        if (!effects) return ok ? 0 : 1;

        Console.WriteLine();
        Console.WriteLine($"what each kitchen card changed (the same restaurant from the store of the second before, with and without the card, no other purchase, seeds {string.Join(" and ", EffectSeeds)};");
        Console.WriteLine($"coins per minute from minute {EffectSettle / 60:F0} to {(EffectSettle + EffectMeasure) / 60:F0}, or the pay of two rounds for the kitchen's item cards):");
        Console.WriteLine("| restaurant | card | bought at minute | without | with | change |");
        Console.WriteLine("|---|---|---|---|---|---|");
        bool allChange = true;
        foreach (var moment in run.CardMoments)
        {
            var e = MeasureCard(moment);
            string unit = e.ByRounds ? " (2 rounds)" : "/min";
            Console.WriteLine($"| {moment.Restaurant} | {moment.Card} | {moment.Minute:F1} | {e.PerMinuteWithout:F0}{unit} | {e.PerMinuteWith:F0}{unit} | {e.Change * 100:+0.0;-0.0}% |");
            if (!(e.Change > 0.01)) allChange = false;
        }
        Console.WriteLine(allChange ? "every card changed its figure by more than 1%" : "SOME CARDS CHANGED LESS THAN 1%");
        return ok && allChange ? 0 : 1;
    }
}
