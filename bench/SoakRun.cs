using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;

namespace BistroBloom.Bench;

/// <summary>
/// Hours of play per restaurant with the scripted player, watched frame by frame: the balance must be the starting
/// coins plus every payment minus every purchase, every pool must keep exactly the copies it made, and no guest,
/// waiter or serving unit may overstay its bound (see <see cref="ServiceWatch"/>). Nothing may be logged.
/// Once the kitchen is bought, the scripted cook of the arcade mode (<see cref="ArcadeRounds"/>) plays a whole round
/// every few simulated minutes: the receipt must pay exactly the correct orders, every pool must hold again what it
/// held before the round, nobody may be left halfway, and the restaurant must start again with the balance intact.
/// usage: dotnet run -c Release --project bench -- --soak [simulated hours per restaurant] [scene ...] [--rounds-every MINUTES]
/// (--rounds-every 0 plays no rounds; 10 minutes unless told)
/// </summary>
public static class SoakRun
{
    private const double DefaultRoundEvery = 10;

    // The cook looks at the receipt this long before he collects it: by then the last order card has left the
    // order panel and the waiters are back, so every pool of the round must hold what it held before.
    private const double ReceiptPause = 4;

    public static int Run(IReadOnlyList<string> args)
    {
        var positional = new List<string>(args);
        double roundEvery = DefaultRoundEvery;
        int at = positional.IndexOf("--rounds-every");
        if (at >= 0)
        {
            if (at + 1 >= positional.Count || !double.TryParse(positional[at + 1], System.Globalization.CultureInfo.InvariantCulture, out roundEvery))
            {
                Console.Error.WriteLine("--rounds-every needs a number of simulated minutes (0: no rounds)");
                return 2;
            }
            positional.RemoveRange(at, 2);
        }
        double hours = positional.Count > 0 && double.TryParse(positional[0], System.Globalization.CultureInfo.InvariantCulture, out var h) ? h : 10;
        var scenes = positional.Count > 1 ? positional.Skip(1).ToArray()
            : [BuildList.TutorialScene, BuildList.CafeScene, BuildList.BistroScene, BuildList.PatisserieScene];
        int failed = 0;
        foreach (var scene in scenes) failed += new Soak(scene, roundEvery * 60).Run(hours * 3600) ? 0 : 1;
        Console.WriteLine(failed == 0 ? "soak: every restaurant held" : $"soak: {failed} restaurant(s) failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>One restaurant's checked run.</summary>
    private sealed class Soak
    {
        private readonly string _scene;
        private readonly double _roundEvery;
        private readonly IdleSimulation _sim;
        private readonly ServiceWatch _watch;
        private readonly ArcadeRounds? _cook;

        // The balance replayed change by change in its own float arithmetic: it must match exactly.
        private readonly double _start;
        private float _replayed;
        private double _paid, _progression, _spent, _receipts;
        private int _idleOrders, _deductions, _freeUnlocks, _poolsCompared;
        private double _lastPurchase = double.NegativeInfinity;

        // Set once the cook has read the receipt: the next payment is the receipt's, of exactly this amount.
        private bool _receiptDue;
        private float _receiptExpected;

        private readonly Dictionary<Component, int> _pools = new();
        private readonly List<string> _faults = new();
        private Scene? _watchedScene;
        private double _nextRound;

        public Soak(string scene, double roundEvery)
        {
            _scene = scene;
            _roundEvery = roundEvery;
            _sim = new IdleSimulation(scene, seed: 7, settings: new MemorySettingsBackend());
            _watch = new ServiceWatch(_sim);
            if (roundEvery > 0) _cook = new ArcadeRounds(_sim.Host, _sim.Catalogue) { ReceiptPause = ReceiptPause };
            var c = _sim.Catalogue.Channels;
            _start = _sim.Coins;
            _replayed = _sim.Coins;
            c.AddCoinsEvent.AddListener(CoinsPaid);
            c.AddCoinsWithProgressionEvent.AddListener(x => { _progression += x; _replayed += x; });
            c.DeductCoinsEvent.AddListener(x => { _spent += x; _replayed -= x; _lastPurchase = Now; if (x > 0) _deductions++; else _freeUnlocks++; });
        }

        private double Now => _sim.SimulatedSeconds;
        private Scene Scene => _sim.Host.Scenes.ActiveScene!;

        private void CoinsPaid(float amount)
        {
            _replayed += amount;
            if (_receiptDue)
            {
                _receiptDue = false;
                _receipts += amount;
                if (amount != _receiptExpected) Fault($"the receipt paid {amount} at {Now:F0} s, its correct orders come to {_receiptExpected}");
                return;
            }
            _paid += amount;
            _idleOrders++;
            _watch.CoinsPaid(amount);
        }

        private void Fault(string message)
        {
            if (_faults.Count < 100) _faults.Add(message);
        }

        public bool Run(double seconds)
        {
            var wall = System.Diagnostics.Stopwatch.StartNew();
            double nextCheck = 0;
            _watchedScene = Scene;
            while (Now < seconds)
            {
                if (RoundDue())
                {
                    PlayRound();
                    _nextRound = Now + _roundEvery;
                    continue;
                }
                _sim.Run(IdleSimulation.Step);
                Followed();
                if (Now < nextCheck) continue;
                nextCheck = Now + 1;
                EverySecond();
            }
            return Report(seconds, wall.Elapsed.TotalSeconds);
        }

        // A round is due once the kitchen is bought and its round is offered, every so many minutes, and not in the
        // second after a purchase (a bought card leaves the stored list of the shop's cards a moment later).
        private bool RoundDue()
        {
            if (_cook is null || Now < _nextRound || Now < _lastPurchase + 1 || _cook.Failure is not null) return false;
            var start = Scene.FindObjectOfType<ArcadeStartUI>(includeInactive: true);
            return start is { OrderTakingEnabled: true };
        }

        // What every frame gets: the service watch, and a fresh start of it when the restaurant started again.
        private void Followed()
        {
            var scene = _sim.Host.Scenes.ActiveScene;
            if (scene is not null && !ReferenceEquals(scene, _watchedScene))
            {
                _watchedScene = scene;
                _watch.SceneChanged();
                _poolsOfEarlierScenes += _pools.Count;
                _pools.Clear();
            }
            _watch.Frame();
        }

        private void EverySecond()
        {
            _watch.Refresh();
            CheckPools(Scene, _pools, _faults, Now);
            // The balance follows every change at once, restarts included.
            var wallet = _sim.Host.Scenes.HasPendingLoad ? null : Scene.FindObjectOfType<CurrencyManager>();
            if (wallet is not null && wallet.CurrentCoins != _replayed)
            {
                Fault($"balance {wallet.CurrentCoins} at {Now:F0} s is not the {_replayed} every payment and purchase add up to");
                _replayed = wallet.CurrentCoins;
            }
        }

        // ----- the rounds -----

        private void PlayRound()
        {
            var cook = _cook!;
            var scene = Scene;
            var freeBefore = FreeCopies(scene);
            var stored = new Dictionary<string, SettingValue>(_sim.Host.Settings.Values);
            int roundsBefore = cook.Rounds;
            int purchasesBefore = _deductions;
            double began = Now;
            cook.BeforeCollect = () => AtReceipt(scene, freeBefore);

            var round = cook.PlayRound();
            double nextCheck = Now + 1;
            while (true)
            {
                _sim.Host.Step(IdleSimulation.Step);
                Followed();
                if (Now >= nextCheck)
                {
                    nextCheck = Now + 1;
                    EverySecond();
                }
                if (!round.MoveNext()) break;
            }
            if (cook.Failure is not null)
            {
                Fault($"round {roundsBefore + 1} at {began:F0} s: {cook.Failure}");
                return;
            }
            if (_receiptDue)
            {
                _receiptDue = false;
                Fault($"round {cook.Rounds} at {began:F0} s: COLLECT paid nothing");
            }
            AfterRestart(stored, cook.Rounds, began, boughtItems: _deductions > purchasesBefore);
        }

        /// <summary>The receipt is up and read: the round's pools are back, nobody is left halfway, and the bill adds up.</summary>
        private void AtReceipt(Scene scene, Dictionary<Component, int> freeBefore)
        {
            int round = _cook!.Rounds;
            var receipt = scene.FindObjectOfType<OrderReceipt>(true)!;
            var generator = scene.FindObjectOfType<OrderCounter>(true)!.OrderGenerator!;
            float correct = 0;
            foreach (var r in generator.OrderResults)
                if (r._deliveryResult) correct += r._orderPrice;
            if (receipt.TotalEarnings != correct) Fault($"round {round}: the receipt totals {receipt.TotalEarnings}, its correct orders {correct}");
            if (generator.SpecialPlayerNotedOrders.Count != 0) Fault($"round {round}: {generator.SpecialPlayerNotedOrders.Count} noted orders left on the order panel");

            // A menu's page dots stay handed out to the pages it last showed: they follow the menu, not the round.
            var pageDots = new HashSet<Component>();
            foreach (var p in scene.FindObjectsOfType<PageHandler>(includeInactive: true))
                if (p._carouselItemsPool is not null) pageDots.Add(p._carouselItemsPool);
            var freeNow = FreeCopies(scene);
            foreach (var (pool, free) in freeBefore)
            {
                if (pageDots.Contains(pool)) continue;
                int now = freeNow.TryGetValue(pool, out var n) ? n : -1;
                // Idle guests who were queuing or at table when the round began have left since, and their orders
                // with them; no idle guest comes during a round: those pools hold every copy again.
                bool idleService = pool is CustomerPoolManager && pool.name.StartsWith("Passive", StringComparison.Ordinal) || pool is ObjectPoolManager<OrderSO>;
                int expected = idleService ? Copies(pool)
                    : free - (pool.GetComponentInParent<OrderReceipt>() is not null ? receipt.LineCount : 0);
                _poolsCompared++;
                if (now != expected)
                    Fault($"round {round}: pool '{pool.name}' has {now} free copies at the receipt, {expected} expected (held {free} before the round)");
            }
            foreach (var guest in scene.FindObjectsOfType<InteractiveCustomer>(includeInactive: true))
                if (guest.gameObject.activeInHierarchy) Fault($"round {round}: guest '{guest.name}' is still about at the receipt ({guest.State})");
            foreach (var e in scene.FindObjectsOfType<Employee>(includeInactive: true))
                if (e.State != EmployeeState.LOCKED && !e.IsIdle) Fault($"round {round}: waiter '{e.name}' is {e.State} at the receipt");
            var hands = scene.FindObjectOfType<PlayerController>(true)?.GetComponent<Interactor>();
            if (hands is not null && hands.HasStoredItems()) Fault($"round {round}: the chef still carries something at the receipt");
            _receiptExpected = correct;
            _receiptDue = true;
        }

        /// <summary>The restaurant started again: in the idle phase, with every stored value as it was but the balance.</summary>
        private void AfterRestart(Dictionary<string, SettingValue> stored, int round, double began, bool boughtItems)
        {
            if (LevelManager._gamePhase != GamePhase.IDLE_PHASE) Fault($"round {round} at {began:F0} s: the restaurant started again in {LevelManager._gamePhase}");
            var now = _sim.Host.Settings.Values;
            foreach (var (key, value) in stored)
            {
                if (IsChangedByRounds(key)) continue;
                // An ingredient a guest asked for that was still locked, bought from its cell during the round.
                if (key == StoreKeys.UNLOCKED_ITEMS && boughtItems && Unlocked(value).All(Unlocked(now.GetValueOrDefault(key)).Contains)) continue;
                if (!now.TryGetValue(key, out var after)) Fault($"round {round} at {began:F0} s: '{key}' was lost across the round");
                else if (!value.Equals(after)) Fault($"round {round} at {began:F0} s: '{key}' changed across the round: {Readable(key, value)} -> {Readable(key, after)}");
            }
        }

        // Values a round changes by design: the balance, the tutorial's flags as its steps are seen, the guests'
        // next hair styles, the time stamp of the last save.
        private static bool IsChangedByRounds(string key) =>
            key is StoreKeys.COINS or StoreKeys.EXIT_TIME or StoreKeys.BOY_HAIR_INDEX or StoreKeys.GIRL_HAIR_INDEX || StoreKeys.TutorialKeys.Contains(key);

        private static List<string> Unlocked(SettingValue value)
        {
            if (value.String is null) return [];
            var store = SettingsStore.InMemory(new Log());
            store.SetString(StoreKeys.UNLOCKED_ITEMS, value.String);
            return Serializer.Load<IngredientsConfig>(store, new Log(), StoreKeys.UNLOCKED_ITEMS)?._unlockedItems ?? [];
        }

        // A stored value as a reader wants it: a station's record decoded, anything else as it is.
        private string Readable(string key, SettingValue value)
        {
            if (value.String is null) return value.ToString();
            var store = SettingsStore.InMemory(new Log());
            store.SetString(key, value.String);
            if (Serializer.Load<Game.Stations.StationStoredData>(store, new Log(), key) is { } d)
            {
                var stats = string.Join(",", d._stats.Select(x => $"{x._name}={x._currValue}"));
                return $"[locked {d._stationLocked}, level {d._stationLevel}, units {d._unlockedUnits}, unpacked {d._unpackedUnits}, {stats}]";
            }
            if (Serializer.Load<Game.Upgrades.StoredKitchenUprades>(store, new Log(), key) is { } cards)
                return $"[cards not bought: {string.Join(", ", cards.kitchenUpgrades.Select(u => u._upgradeName))}]";
            if (Serializer.Load<IngredientsConfig>(store, new Log(), key) is { } items)
                return $"[unlocked: {string.Join(", ", items._unlockedItems)}]";
            return value.String.Length > 60 ? value.String[..60] + "..." : value.String;
        }

        private static int Copies(Component pool) => pool switch
        {
            ObjectPoolManager<GameObject> p => p.GetObjectPoolCount() + p.GetObjectsInUse().Count,
            ObjectPoolManager<OrderSO> p => p.GetObjectPoolCount() + p.GetObjectsInUse().Count,
            _ => -1,
        };

        private static Dictionary<Component, int> FreeCopies(Scene scene)
        {
            var result = new Dictionary<Component, int>();
            foreach (var pool in scene.FindObjectsOfType<ObjectPoolManager<GameObject>>(includeInactive: true))
                if (pool.GetPoolObject() is not null) result[pool] = pool.GetObjectPoolCount();
            foreach (var pool in scene.FindObjectsOfType<ObjectPoolManager<OrderSO>>(includeInactive: true))
                result[pool] = pool.GetObjectPoolCount();
            return result;
        }

        // ----- the report -----

        private bool Report(double seconds, double wallSeconds)
        {
            float coins = _sim.Coins;
            double expected = _start + _paid + _receipts + _progression - _spent;
            var problems = new List<string>();
            if (!float.IsFinite(coins) || coins != _replayed)
                problems.Add($"balance {coins} is not the {_replayed} that every payment and purchase add up to");
            if (_sim.Host.Settings.GetFloat(StoreKeys.COINS) != coins)
                problems.Add($"stored coins {_sim.Host.Settings.GetFloat(StoreKeys.COINS)} differ from the balance {coins}");
            problems.AddRange(_faults);
            problems.AddRange(_watch.Faults);
            foreach (var e in _sim.Host.Log.Entries)
                if (e.Level != LogLevel.Info && problems.Count < 200) problems.Add($"logged {e.Level}: {e.Message}");

            Console.WriteLine($"== {_scene}: {seconds / 3600:F1} simulated hours in {wallSeconds:F0} s");
            Console.WriteLine($"   coins: start {_start:F0} + paid {_paid:F0} + receipts {_receipts:F0} + collected {_progression:F0} - spent {_spent:F0} = {expected:F0} " +
                              $"(float rounding of the running sum: {coins - expected:F0}); balance {coins:F0}, replayed {_replayed:F0}");
            Console.WriteLine($"   idle orders {_idleOrders}, purchases {_deductions} paid and {_freeUnlocks} at no cost ({_sim.Purchases} by the buyer, the rest the kitchen's own stations and the cook's ingredients), waiters {_watch.EmployeeCount}, every station at top: " +
                              (_sim.AllTopLevelAt is double t ? $"{t:F0} s" : "not reached"));
            if (_cook is not null)
            {
                var cook = _cook;
                string share = cook.Plates == 0 ? "-" : $"{100.0 * cook.CorrectPlates / cook.Plates:F0}%";
                Console.WriteLine($"   rounds {cook.Rounds} (every {_roundEvery / 60:F0} min once the kitchen is bought), plates {cook.CorrectPlates} correct of {cook.Plates} ({share}), " +
                                  $"round mean {(cook.Rounds == 0 ? 0 : cook.RoundSeconds.Average()):F1} s, longest {(cook.Rounds == 0 ? 0 : cook.RoundSeconds.Max()):F1} s (TAKE ORDERS to the receipt)");
            }
            Console.WriteLine($"   pools checked every second: {_poolsSeen} pools; at the receipts: {_poolsCompared} free counts compared with the round's start");
            Console.WriteLine($"   {_watch.Summary()}");
            foreach (var p in problems.Take(20)) Console.WriteLine("   FAULT " + p);
            if (problems.Count == 0) Console.WriteLine("   faults 0");
            return problems.Count == 0;
        }

        // Pools checked in the scenes before the last restart.
        private int _poolsOfEarlierScenes;
        private int _poolsSeen => _poolsOfEarlierScenes + _pools.Count;
    }

    /// <summary>Every pool keeps the copies it made: free plus handed out stays the same, and no copy is both.</summary>
    private static void CheckPools(Scene scene, Dictionary<Component, int> made, List<string> faults, double now)
    {
        foreach (var pool in scene.FindObjectsOfType<ObjectPoolManager<GameObject>>(includeInactive: true))
            Check(pool, pool.GetAllPooledObjects(), pool.GetObjectsInUse(), made, faults, now);
        foreach (var pool in scene.FindObjectsOfType<ObjectPoolManager<OrderSO>>(includeInactive: true))
            Check(pool, pool.GetAllPooledObjects(), pool.GetObjectsInUse(), made, faults, now);
    }

    private static void Check<T>(Component pool, List<T> free, IReadOnlyList<T> inUse, Dictionary<Component, int> made, List<string> faults, double now)
        where T : class
    {
        int total = free.Count + inUse.Count;
        // A pool makes its copies when its object first wakes (the kitchen's once it is bought), and never again.
        if (!made.TryGetValue(pool, out int expected) || expected == 0) made[pool] = expected = total;
        var seen = new HashSet<T>(ReferenceEqualityComparer.Instance);
        bool twice = false;
        foreach (var x in free) twice |= !seen.Add(x);
        foreach (var x in inUse) twice |= !seen.Add(x);
        if ((total != expected || twice) && faults.Count < 50)
            faults.Add($"pool '{pool.name}' at {now:F0} s: {free.Count} free + {inUse.Count} out of {expected} made{(twice ? ", a copy counted twice" : "")}");
    }
}
