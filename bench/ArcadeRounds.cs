using System.Collections;
using System.Diagnostics;
using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Bench;

/// <summary>
/// The arcade mode of the benchmark: a scripted cook plays whole rounds of a restaurant headless with the real
/// components at a fixed 1/60 s step. He buys the kitchen from its panel, starts each round with TAKE ORDERS, notes
/// every guest's order on the order menu, walks the chef by the pad's input channel to the pantry (choosing on its
/// menu), the stove, the hot plate (its PICK UP) and the delivery counter, and collects the receipt; the restaurant
/// then starts again and the next round follows. Every fifth plate of a dish in several parts he leaves the cooked
/// part off on purpose, so the share of correct plates shows the judging at work. A locked ingredient a guest asks
/// for he buys from its cell. He uses the menus' and buttons' public operations and reads the game's state; he sets
/// no field.
/// </summary>
public sealed class ArcadeRounds
{
    public const float Step = 1f / 60f;
    private const int WrongEvery = 5;
    private const float Reach = 0.12f;
    private const double WalkLimit = 20;
    private const double WaitLimit = 60;

    // Frames from a collect until this long after the next scene's start belong to the restart, not to play.
    private const double RestartSettle = 2;

    private readonly GameHost _host;
    private readonly ContentCatalogue _catalogue;
    private readonly Stopwatch _watch = new();
    private readonly List<double> _frameMicros = new();
    private readonly List<ItemSO> _carry = new();
    private readonly List<OrderSO> _orders = new();

    // The scene's parts the cook uses, found again after every restart.
    private ArcadeStartUI _start = null!;
    private OrderCounter _counter = null!;
    private ReceptionDesk _desk = null!;
    private OrderTakingMenuManager _orderMenu = null!;
    private InventoryMenuManager _pantryMenu = null!;
    private InventoryUIHandler _pantryView = null!;
    private InventoryManager _pantry = null!;
    private PlayerController _chef = null!;
    private Interactor _hands = null!;
    private Processor _stove = null!;
    private HotPlate _hotPlate = null!;
    private HotPlateUI _hotPlatePanel = null!;
    private DeliveryCounter _deliveryCounter = null!;
    private OrderReceipt _receipt = null!;

    private double _waitUntil;
    private bool _playing;
    private bool _restarting;
    private double _settledAt;

    public ArcadeRounds(string sceneName, int seed = 7)
    {
        _host = new GameHost(new HostOptions { RandomSeed = seed, SettingsBackend = new MemorySettingsBackend(), Clock = new Engine.Platform.ManualClock(new DateTime(2026, 1, 1, 9, 0, 0)) });
        _catalogue = GameBoot.Start(_host);
        int index = _host.Scenes.IndexOf(sceneName);
        if (index < 0) throw new ArgumentException($"no restaurant '{sceneName}'");
        _host.Settings.SetInt("BuildIndex", index);
        _host.Settings.SetInt("RestaurantOpen", 1);
        // The price of the kitchen in the till, as a player who saved for it.
        _host.Settings.SetFloat(StoreKeys.COINS, Balance.KitchenUnlockCost);
        _host.Scenes.LoadSceneNow(index);
        _catalogue.Channels.SetDeliveryResultUIEvent.AddListener(OnJudged);
    }

    /// <summary>
    /// A cook for a game someone else steps (the soak): he plays a round when asked (<see cref="PlayRound"/>), one
    /// step per frame, in whatever restaurant is loaded; the kitchen must be bought already.
    /// </summary>
    public ArcadeRounds(GameHost host, ContentCatalogue catalogue)
    {
        _host = host;
        _catalogue = catalogue;
        _catalogue.Channels.SetDeliveryResultUIEvent.AddListener(OnJudged);
    }

    /// <summary>Seconds the cook looks at the receipt before he collects it (none in the arcade mode).</summary>
    public double ReceiptPause { get; set; }

    /// <summary>Called once the cook has looked at the receipt, just before he collects it.</summary>
    public Action? BeforeCollect { get; set; }

    public GameHost Host => _host;
    public int Rounds { get; private set; }
    public List<double> RoundSeconds { get; } = new();
    public List<float> RoundPay { get; } = new();
    public int Plates { get; private set; }
    public int CorrectPlates { get; private set; }
    public IReadOnlyList<double> FrameMicros => _frameMicros;
    public long PlayBytes { get; private set; }

    /// <summary>Bytes of play in each round (index 0 is the first, warm-up round, which counts none).</summary>
    public List<long> PlayBytesByRound { get; } = new();
    public int PlayFrames { get; private set; }
    public long RestartBytes { get; private set; }
    public long StartupBytes { get; private set; }
    public string? Failure { get; private set; }

    // BENCH_ALLOC=1 lists which stretch of the round the allocating play frames fall in, and the largest of them.
    private static readonly bool DebugAlloc = Environment.GetEnvironmentVariable("BENCH_ALLOC") == "1";
    private readonly List<(double At, long Bytes, string Stretch)> _allocFrames = new();
    private string _phase = "";
    private readonly AllocationTypes? _types = AllocationTypes.FromEnvironment();

    private void OnJudged(bool correct)
    {
        Plates++;
        if (correct) CorrectPlates++;
    }

    private double Now => _host.Time.Time;

    /// <summary>Plays <paramref name="rounds"/> whole rounds; false (with <see cref="Failure"/>) when the cook got stuck.</summary>
    public bool Play(int rounds)
    {
        // The cook's own records must not count as the game's bytes: room for all of them from the start.
        _frameMicros.EnsureCapacity(rounds * 200 * 60);
        RoundSeconds.EnsureCapacity(rounds);
        RoundPay.EnsureCapacity(rounds);
        for (int i = PlayBytesByRound.Count; i <= rounds; i++) PlayBytesByRound.Add(0);
        var script = Script(rounds, buyKitchen: true);
        while (true)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            _watch.Restart();
            _host.Step(Step);
            bool more = script.MoveNext();
            _frameMicros.Add(_watch.Elapsed.TotalMicroseconds);
            long used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!_playing || _restarting || Now < _settledAt) _types?.End();
            if (!_playing) StartupBytes += used;
            else if (_restarting || Now < _settledAt) RestartBytes += used;
            else
            {
                _types?.Begin();
                PlayBytes += used;
                PlayBytesByRound[Math.Min(Rounds, PlayBytesByRound.Count - 1)] += used;
                PlayFrames++;
                if (DebugAlloc && used > 0) _allocFrames.Add((Now, used, _phase));
            }
            if (!more) return Failure is null;
        }
    }

    // ----- the cook -----

    /// <summary>
    /// One whole round in the restaurant loaded now, from TAKE ORDERS to the restaurant started again after the
    /// receipt; the caller steps a frame between its steps. <see cref="Failure"/> says when the cook got stuck.
    /// </summary>
    public IEnumerator PlayRound()
    {
        Failure = null;
        return Script(1, buyKitchen: false);
    }

    // One step a frame: each yield lets a frame pass.
    private IEnumerator Script(int rounds, bool buyKitchen)
    {
        FindParts();
        if (buyKitchen)
        {
            var kitchen = _host.Scenes.ActiveScene!.FindObjectOfType<KitchenUnlockManager>()!;
            _waitUntil = Now + 1;
            while (Now < _waitUntil) yield return null;
            kitchen.UnlockKitchen();
        }

        for (int round = 0; round < rounds; round++)
        {
            // The first restaurant offers its round a few seconds after the purchase.
            _waitUntil = Now + WaitLimit;
            while (!_start.OrderTakingEnabled)
            {
                if (Now > _waitUntil) { Failure = "the round was never offered"; yield break; }
                yield return null;
            }
            double began = Now;
            // The first round runs every path for the first time (lists grow, code is compiled): it warms up.
            _playing = round > 0;
            _phase = "taking orders";
            _start.StartArcadeLevel();

            int guests = _counter.InteractiveCustomersToSpawn;
            CustomerController? last = null;
            for (int g = 0; g < guests; g++)
            {
                _waitUntil = Now + WaitLimit;
                while (!(_desk.GetInteractingCustomer() is { OrderDetails: not null } c && c != last && _orderMenu.CurrentCustomerOrder is not null))
                {
                    if (Now > _waitUntil) { Failure = $"guest {g + 1} never ordered"; yield break; }
                    yield return null;
                }
                // The menu fills in the frame after the order arrives.
                yield return null;
                yield return null;
                last = _desk.GetInteractingCustomer()!;
                var asked = last.OrderDetails!.GetOrder()._orderItemSOList;
                // An ingredient the guest asks for that is still locked (the first restaurant's burger lesson) is
                // bought from its cell first, as the player does.
                for (int i = 0; i < asked.Count; i++)
                    if (!asked[i].itemUnlocked) _orderMenu.View?.FirstCellOf(asked[i])?.UnlockItem();
                for (int i = 0; i < asked.Count; i++) _orderMenu.MenuObjectSelected(asked[i]);
                _orderMenu.ConfirmSelection();
            }

            _waitUntil = Now + WaitLimit;
            while (!_chef.CanMove)
            {
                if (Now > _waitUntil) { Failure = "the chef was never sent into the kitchen"; yield break; }
                yield return null;
            }
            _phase = "kitchen";
            _orders.Clear();
            var waiting = _counter.OrderGenerator!.SpecialCustomerOrders;
            for (int i = 0; i < waiting.Count; i++) _orders.Add(waiting[i].GetOrder());

            // One dish after another from the pantry to the delivery counter; every fifth leaves its cooked part off.
            for (int o = 0; o < _orders.Count; o++)
            {
                _carry.Clear();
                bool cook = false;
                var items = _orders[o]._orderItemSOList;
                // A dish of one item (a pastry on its own plate) has no part to leave off: it is made right.
                bool wrong = Plates % WrongEvery == WrongEvery - 1 && items.Count > 1;
                for (int i = 0; i < items.Count; i++)
                {
                    var raw = RawOf(items[i]);
                    if (raw != items[i])
                    {
                        if (wrong) continue;
                        cook = true;
                    }
                    _carry.Add(raw);
                }
                if (wrong && _carry.Count == items.Count) _carry.RemoveAt(_carry.Count - 1);
                bool direct = _carry.Count == 1 && IsDirect(_carry[0]);

                // The chef carries a few things at a time: a bigger dish takes several trips from the pantry to the plate.
                int capacity = Math.Max(1, _hands.MaxStorage);
                var put = _hotPlate._putItemOnPlateInteractionPoint!.position;
                for (int from = 0; from < _carry.Count; from += capacity)
                {
                    int count = Math.Min(capacity, _carry.Count - from);
                    BeginWalk(Layout.KitchenCenter);
                    while (Walking()) yield return null;
                    BeginWalk(Front(_pantry));
                    while (Walking()) yield return null;
                    _waitUntil = Now + 3;
                    while (!_pantryView.PanelShown)
                    {
                        if (Now > _waitUntil) { Failure = "the pantry menu did not open"; yield break; }
                        yield return null;
                    }
                    bool toCook = false;
                    for (int i = from; i < from + count; i++)
                    {
                        _pantryMenu.MenuObjectSelected(_carry[i]);
                        toCook |= cook && IsRawToCook(_carry[i]);
                    }
                    _pantryMenu.ConfirmSelection();
                    yield return null;

                    _phase = "stove";
                    if (toCook)
                    {
                        BeginWalk(Front(_stove));
                        while (Walking()) yield return null;
                        _waitUntil = Now + Balance.PattyCookTime + 5;
                        while (!HoldsCooked())
                        {
                            if (Now > _waitUntil) { Failure = "nothing came off the stove"; yield break; }
                            yield return null;
                        }
                    }

                    _phase = "hot plate";
                    if (direct) break;
                    BeginWalk(new Vector3(put.X, 0, Layout.KitchenCenter.Z));
                    while (Walking()) yield return null;
                    BeginWalk(put);
                    while (Walking()) yield return null;
                    _waitUntil = Now + 3;
                    while (!(_hotPlate.PlacedItem is not null && !_hands.HasStoredItems()))
                    {
                        if (Now > _waitUntil) { Failure = "no plate was made on the hot plate"; yield break; }
                        yield return null;
                    }
                }

                if (!direct)
                {
                    _hotPlatePanel.PickItems();
                    _waitUntil = Now + 3;
                    while (!_hands.IsHoldingPlate())
                    {
                        if (Now > _waitUntil) { Failure = "PICK UP handed no plate over"; yield break; }
                        yield return null;
                    }
                    BeginWalk(new Vector3(put.X, 0, Layout.KitchenCenter.Z));
                    while (Walking()) yield return null;
                }

                _phase = "delivery";
                // The counter holds one plate: wait for the waiter to take the last one, then put this one down from the
                // kitchen side.
                _waitUntil = Now + WaitLimit;
                while (_deliveryCounter.PlacedItem is not null)
                {
                    if (Now > _waitUntil) { Failure = "no waiter took the plate off the counter"; yield break; }
                    yield return null;
                }
                BeginWalk(_deliveryCounter.transform.position + new Vector3(-0.9f, 0, 0));
                while (Walking()) yield return null;
                _waitUntil = Now + 3;
                while (_hands.HasStoredItems())
                {
                    if (Now > _waitUntil) { Failure = "the plate was not put on the delivery counter"; yield break; }
                    yield return null;
                }
                BeginWalk(Layout.KitchenCenter);
                while (Walking()) yield return null;
            }

            _waitUntil = Now + WaitLimit;
            while (!_receipt._levelCompletePanelGO!.activeInHierarchy)
            {
                if (Now > _waitUntil) { Failure = "the round never completed"; yield break; }
                yield return null;
            }
            _phase = "receipt";
            RoundSeconds.Add(Now - began);
            RoundPay.Add(_receipt.TotalEarnings);
            Rounds++;

            _waitUntil = Now + ReceiptPause;
            while (Now < _waitUntil) yield return null;
            BeforeCollect?.Invoke();
            var scene = _host.Scenes.ActiveScene;
            _restarting = true;
            _receipt.ResetBill();
            _waitUntil = Now + WaitLimit;
            while (ReferenceEquals(_host.Scenes.ActiveScene, scene) || _host.Scenes.HasPendingLoad)
            {
                if (Now > _waitUntil) { Failure = "the restaurant did not start again"; yield break; }
                yield return null;
            }
            _restarting = false;
            _settledAt = Now + RestartSettle;
            yield return null;
            FindParts();
            _phase = "idle";
        }
    }

    // The walk under way (see BeginWalk): where to, until when, and whether the chef has been stopped.
    private Vector3 _walkTarget;
    private double _walkLimit;
    private bool _walkStopped;

    /// <summary>Starts steering the chef to <paramref name="target"/> (on the floor); <see cref="Walking"/> steers him frame by frame.</summary>
    private void BeginWalk(Vector3 target)
    {
        _walkTarget = target;
        _walkLimit = Now + WalkLimit;
        _walkStopped = false;
    }

    /// <summary>
    /// One frame of the walk, with the pad's channel: true while the cook must let a frame pass (the frame in which
    /// the chef is stopped included), false once he stands at the target. Kept in fields so that walks allocate nothing.
    /// </summary>
    private bool Walking()
    {
        if (_walkStopped) return false;
        var pad = _catalogue.Channels.JoystickInputEvent;
        var chef = _chef.transform;
        var d = _walkTarget - chef.position;
        var flat = new Vector2(d.X, d.Z);
        bool there = flat.Length() <= Reach;
        bool stuck = !there && Now > _walkLimit;
        if (stuck) Failure = $"the chef got stuck at {chef.position} on his way to {_walkTarget}";
        if (there || stuck)
        {
            pad.Raise(Vector2.Zero);
            _walkStopped = true;
            return true;
        }
        pad.Raise(Vector2.Normalize(flat));
        return true;
    }

    private bool IsRawToCook(ItemSO item)
    {
        foreach (var pair in _catalogue.Recipes.RawToCooked)
            if (ReferenceEquals(pair.rawItemSO, item)) return true;
        return false;
    }

    private bool HoldsCooked()
    {
        var held = _hands.GetItems();
        for (int i = 0; i < held.Count; i++)
        {
            var item = held[i].GetComponent<ItemObject>()?.GetItemSO;
            if (item is not null && RawOf(item) != item) return true;
        }
        return false;
    }

    private ItemSO RawOf(ItemSO item)
    {
        foreach (var pair in _catalogue.Recipes.RawToCooked)
            if (ReferenceEquals(pair.processedItemSO, item) && pair.rawItemSO is not null) return pair.rawItemSO;
        return item;
    }

    private bool IsDirect(ItemSO item)
    {
        foreach (var direct in _pantry._directDeliverySOs)
            if (ReferenceEquals(direct, item)) return true;
        return false;
    }

    private static Vector3 Front(Interactable thing)
    {
        var c = thing.GetComponent<Engine.Physics.BoxCollider>()!.bounds.center;
        return new Vector3(c.X, 0, c.Z);
    }

    private void FindParts()
    {
        var s = _host.Scenes.ActiveScene!;
        _start = s.FindObjectOfType<ArcadeStartUI>(true)!;
        _counter = s.FindObjectOfType<OrderCounter>(true)!;
        _desk = s.FindObjectOfType<ReceptionDesk>(true)!;
        _orderMenu = s.FindObjectOfType<OrderTakingMenuManager>(true)!;
        _pantryMenu = s.FindObjectOfType<InventoryMenuManager>(true)!;
        _pantryView = s.FindObjectOfType<InventoryUIHandler>(true)!;
        _pantry = s.FindObjectOfType<InventoryManager>(true)!;
        _chef = s.FindObjectOfType<PlayerController>(true)!;
        _hands = _chef.GetComponent<Interactor>()!;
        _stove = s.FindObjectOfType<Processor>(true)!;
        _hotPlate = s.FindObjectOfType<HotPlate>(true)!;
        _hotPlatePanel = s.FindObjectOfType<HotPlateUI>(true)!;
        _deliveryCounter = s.FindObjectOfType<DeliveryCounter>(true)!;
        _receipt = s.FindObjectOfType<OrderReceipt>(true)!;
    }

    // ----- the report -----

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        string scene = args.Length > 1 ? args[1] : BuildList.CafeScene;
        var bench = new ArcadeRounds(scene);
        var wall = Stopwatch.StartNew();
        bool ok = bench.Play(rounds);
        wall.Stop();

        var sorted = new List<double>(bench.FrameMicros);
        sorted.Sort();
        double mean = 0;
        foreach (var f in sorted) mean += f;
        mean = sorted.Count == 0 ? 0 : mean / sorted.Count;
        double p99 = sorted.Count == 0 ? 0 : sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(sorted.Count * 0.99) - 1)];
        double meanRound = bench.RoundSeconds.Count == 0 ? 0 : bench.RoundSeconds.Average();
        double maxRound = bench.RoundSeconds.Count == 0 ? 0 : bench.RoundSeconds.Max();
        double pay = bench.RoundPay.Count == 0 ? 0 : bench.RoundPay.Average();
        double simulated = bench.Host.Time.Time;

        Console.WriteLine($"scene:                     {scene}");
        Console.WriteLine($"rounds played:             {bench.Rounds} of {rounds}{(ok ? "" : $"   STOPPED: {bench.Failure}")}");
        Console.WriteLine($"simulated seconds:         {simulated:F1}");
        Console.WriteLine($"realtime factor:           {simulated / wall.Elapsed.TotalSeconds:F0}");
        Console.WriteLine($"seconds per round:         mean {meanRound:F1}, max {maxRound:F1}   (TAKE ORDERS to the receipt)");
        Console.WriteLine($"coins paid per round:      {pay:F1}");
        Console.WriteLine($"correct plates:            {bench.CorrectPlates} of {bench.Plates} ({(bench.Plates == 0 ? 0 : 100.0 * bench.CorrectPlates / bench.Plates):F0}%; every {WrongEvery}th plate of several parts made wrong on purpose)");
        Console.WriteLine($"mean us per frame:         {mean:F1}");
        Console.WriteLine($"p99 us per frame:          {p99:F1}");
        Console.WriteLine($"bytes per frame (play):    {(bench.PlayFrames == 0 ? 0 : bench.PlayBytes / (double)bench.PlayFrames):F1}   ({bench.PlayFrames} frames; from the second round, restarts left out)");
        Console.WriteLine($"bytes per restart:         {(bench.Rounds == 0 ? 0 : bench.RestartBytes / (double)bench.Rounds):F0}   (start-up, kitchen purchase and first round: {bench.StartupBytes})");
        if (DebugAlloc)
        {
            Console.WriteLine($"play frames that allocated: {bench._allocFrames.Count}");
            foreach (var g in bench._allocFrames.GroupBy(f => f.Stretch)) Console.WriteLine($"  {g.Key}: {g.Count()} frames, {g.Sum(f => f.Bytes)} bytes");
            foreach (var f in bench._allocFrames.OrderByDescending(f => f.Bytes).Take(10)) Console.WriteLine($"  at {f.At:F2} s: {f.Bytes} bytes ({f.Stretch})");
        }
        bench._types?.Print(Console.Out);
        if (Environment.GetEnvironmentVariable("BENCH_DEBUG") == "1")
            foreach (var e in bench.Host.Log.Entries.Where(e => e.Level != Engine.Diagnostics.LogLevel.Info).Take(20)) Console.WriteLine(e.Message);
        return ok ? 0 : 1;
    }
}
