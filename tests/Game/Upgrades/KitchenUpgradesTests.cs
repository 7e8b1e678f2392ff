/*
 * Exercises the kitchen upgrade shop as the game's content builds it, from the first offer through
 * purchase, saving and the next run. A test makes a TestHost and a Shop, adds upgrades to the
 * asset, then calls Start, or Build when a scene of stations is already loaded; adding comes first
 * because the cards are made at startup. It then presses card buttons, lets time run for the
 * delayed removal, and compares the cards, the stored list, the level manager's list and the
 * recorded channel raises. The host's settings store outlives each Start, which is how a second
 * run sees earlier purchases and the remaining coins.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Employees;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Upgrades;
using BistroBloom.Tests.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Upgrades;

public class KitchenUpgradesTests
{
    /// <summary>
    /// Serves both as the asset's _name and as the settings key of the saved list, so the tests can
    /// read, spoil and look for the very record the shop writes.
    /// </summary>
    private const string Key = "CafeKitchenUpgrades";

    /// <summary>
    /// The upgrade shop of one restaurant, built by the content's shop function with the content's card template,
    /// with the content's level manager and currency. The test's own cards, card looks and grid are data. The
    /// assets and channels live as long as the fixture, so <see cref="Start"/> again is the next run of the same
    /// restaurant over the same settings store. Every channel raise is recorded in <see cref="Raised"/>.
    /// </summary>
    private sealed class Shop
    {
        public readonly TestHost T;
        public readonly ContentCatalogue Cat;
        /// <summary>
        /// Holds "name" for a plain raise and "name:value" for a float raise, in the order they
        /// came. It is not cleared by Start, so a count covers all runs of the test so far.
        /// </summary>
        public readonly List<string> Raised = new();
        /// <summary>
        /// The same asset serves every run, so editing its list between two Starts plays the part
        /// of a changed game reading an older save.
        /// </summary>
        public readonly KitchenUpgradesSO Asset = new() { name = "Cafe Kitchen Upgrades", _name = Key };
        public GameSettings GameSettings => Cat.GameSettings;
        public TutorialConfig TutorialConfig => Cat.TutorialConfig;

        public VoidEvent UpdateCoinsEvent => Cat.Channels.UpdateCoinsEvent;
        public VoidEvent ShowPromptEvent => Cat.Channels.ShowKitchenUpgradesPromptEvent;
        public BoolEvent AvailableEvent => Cat.Channels.EnableKitchenUpgradesAvailableUIEvent;
        public ObjectEvent RegisterEvent => Cat.Channels.RegisterKitchenUpgradesForRenovation;
        public ObjectEvent BoughtEvent => Cat.Channels.UpdateBoughtKitchenUpgrade;
        public SceneObjectEvent RemoveEvent => Cat.Channels.RemoveUpgradeUIEvent;
        public FloatEvent DeductEvent => Cat.Channels.DeductCoinsEvent;
        public FloatEvent CoinsUpdatedEvent => Cat.Channels.CoinsUpdatedEvent;

        /// <summary>
        /// Shared instances, because the tests check a button's sprite by reference and not by its
        /// looks.
        /// </summary>
        public static readonly Sprite CanBuy = new("CanBuy", SpriteShape.RoundedRect, Color.White);
        public static readonly Sprite CannotBuy = new("CannotBuy", SpriteShape.RoundedRect, Color.Gray);
        public static readonly Color CanBuyColor = new(0, 200, 0);
        public static readonly Color CannotBuyColor = new(200, 0, 0);

        public readonly List<object> Bought = new();
        /// <summary>
        /// Keeps each flag announced, oldest first; the tests read the last one, which is the
        /// shop's current verdict.
        /// </summary>
        public readonly List<bool> Available = new();
        public readonly GameObject CardTemplate;

        /// <summary>
        /// This and the scene fields below are replaced by each Build, so read them through the
        /// fixture after a Start and do not hold on to an older manager, panel or card.
        /// </summary>
        public KitchenUpgradesManager Manager = null!;
        public LevelManager? Level;
        public CurrencyManager Currency = null!;
        public GameObject Panel = null!, Prompt = null!, AllBought = null!;
        public RectTransform Content = null!;
        public GridLayoutGroup Grid = null!;

        /// <summary>
        /// The listeners are attached here and not in Build: the channels survive a scene load, so
        /// attaching them on each run would record every raise twice.
        /// </summary>
        public Shop(TestHost t)
        {
            T = t;
            Cat = new ContentCatalogue(t.Host);
            BoughtEvent.AddListener(Bought.Add);
            AvailableEvent.AddListener(Available.Add);
            Record(UpdateCoinsEvent);
            Record(ShowPromptEvent);
            Record(DeductEvent);
            // The content's card, in colours and sprites the tests tell apart.
            CardTemplate = Cat.Prefabs.UpgradeCard();
            var card = CardTemplate.GetComponent<KitchenUpgradeUI>()!;
            card._upgradableTextColor = CanBuyColor;
            card._nonUpgradableTextColor = CannotBuyColor;
            card._upgradableButtonImage = CanBuy;
            card._nonUpgradableButtonImage = CannotBuy;
        }

        private void Record(VoidEvent e) => e.AddListener(_ => Raised.Add(e.name));
        /// <summary>
        /// The value is written as the float prints, so a price of 200 becomes
        /// "DeductCoinsEvent:200" and a multiplier of 1.5 becomes "Quick Feet:1.5". Expected
        /// strings must use the same form.
        /// </summary>
        private void Record(FloatEvent e) => e.AddListener(x => Raised.Add($"{e.name}:{x}"));

        /// <summary>
        /// Appends one upgrade to the asset; call it before Start. Its position in the asset is the
        /// index that Buy, Tap, Button, Cost and Data take.
        /// </summary>
        public KitchenUpgrade Add(string title, float multiplier, float cost, string brief = "Better")
        {
            // The channel is named after the title, so two upgrades with the same title and
            // multiplier leave identical entries in Raised and are counted together.
            var channel = new FloatEvent { name = title };
            Record(channel);
            var entry = new KitchenUpgrade
            {
                _upgradeData = new UpgradeData(title, brief, multiplier, cost),
                _upgradeIcon = new Sprite(title, SpriteShape.Icon, Color.White),
                _upgradeEvent = channel,
            };
            Asset._kitchenUpgrades.Add(entry);
            return entry;
        }

        /// <summary>One run of the restaurant: a fresh scene with the shop, then its first frame.</summary>
        public Shop Start(float? coins = null, bool withLevelManager = true, bool bindRemoval = true)
        {
            // Loading an empty scene drops the previous run's objects, while settings, asset and
            // channels remain. With coins left null the next run goes on with the saved balance,
            // for example 800 after spending 200 of 1000.
            T.LoadScene(_ => { });
            return Build(coins, withLevelManager, bindRemoval);
        }

        /// <summary>
        /// Adds the shop to the scene already loaded (a scene of stations, say) and runs its first frame. Without
        /// <paramref name="bindRemoval"/> the shop's listener for its cards' removal requests is taken away again,
        /// to see the cards cope on their own.
        /// </summary>
        public Shop Build(float? coins = null, bool withLevelManager = true, bool bindRemoval = true)
        {
            // Has to be stored before the currency manager comes to life below, as that is where
            // its opening balance comes from.
            if (coins is float c) T.Host.Settings.SetFloat("Coins", c);
            var root = T.Host.CreateObject("Kitchen Upgrades");
            // Kept inactive while it is put together, so that no component starts before its
            // neighbours exist and the fields below are set.
            root.SetActive(false);

            Currency = LevelContent.Currency(Cat, root);
            Manager = UpgradesContent.UpgradeShop(Cat, root, Asset);
            Panel = Manager._panelGO!;
            Prompt = Manager._kitchenUpgradeUIPromptGO!;
            AllBought = Manager._allUpgradesBoughtTextGO!;
            // Data: a grid of two small columns.
            Content = (RectTransform)Manager._kitchenUpgradesParentTF!;
            // Two columns of 100 with a gap of 10 take 210, which fits the width of 220. The
            // height starts at 0 because the shop works it out itself.
            Content.sizeDelta = new Vector2(220, 0);
            Grid = Content.gameObject.GetComponent<GridLayoutGroup>()!;
            Grid.constraintCount = 2;
            // The expected heights in the list height test are built from this cell of 100 and the
            // gap of 10, so change them together.
            Grid.cellSize = new Vector2(100, 100);
            Grid.spacing = new Vector2(10, 10);
            Grid.childAlignment = TextAnchor.UpperLeft;
            // Listeners are picked by their channel, so only those for card removal go and any
            // other listener on the root stays.
            if (!bindRemoval)
                foreach (var l in root.GetComponents<SceneObjectListener>())
                    if (l.GameEvent == RemoveEvent) T.Host.Destroy(l);

            // Leaves Level null when the level manager is not wanted; such tests must not read its
            // renovation list.
            Level = withLevelManager ? LevelContent.Level(Cat, root) : null;
            // Data: the test's scene is the only restaurant of its build list.
            if (Level is not null) Level._tutorialSceneIndex = Level._cafeSceneIndex = 0;

            root.SetActive(true);
            // The level manager sets the tutorial flag from the restaurant reached; the tests choose it themselves.
            GameSettings._tutorialOn = Tutorial;
            // The tutorial flag has to be in place between activation and this frame: set earlier
            // it would be overwritten, set later the first frame would run without it.
            T.RunFrames(1);
            return this;
        }

        /// <summary>
        /// Choose it before Start or Build, which copy it into the game settings on each run.
        /// </summary>
        public bool Tutorial;

        /// <summary>
        /// Bought cards stay in this list and are only withdrawn from view, so an index keeps
        /// meaning the same upgrade throughout a run.
        /// </summary>
        public IReadOnlyList<KitchenUpgradeUI> Cards => Manager.KitchenUpgradeUIs;
        /// <summary>Which cards the shop offers: the ones in its list once it is laid out (closed, or opened again).</summary>
        public bool[] Shown => Cards.Select(c => c.Offered).ToArray();

        /// <summary>Which cards are in the list on the screen now.</summary>
        public bool[] InList => Cards.Select(c => c.gameObject.activeSelf).ToArray();
        public Button Button(int i) => Cards[i]._upgradeButton!;
        public Text Cost(int i) => Cards[i]._costText!;

        /// <summary>Taps card <paramref name="i"/>'s buy button and lets the card be taken away.</summary>
        public void Buy(int i)
        {
            Tap(i);
            // Longer than the short delay between the press and the card's removal; another test
            // already finds the card withdrawn after 0.15 seconds.
            T.RunSeconds(0.2f);
        }

        /// <summary>Taps card <paramref name="i"/>'s buy button, opening the shop first when it is closed.</summary>
        public void Tap(int i)
        {
            // The shop stays open afterwards. That matters to callers, since bought cards keep
            // their rows and the all bought label waits until the panel is closed.
            if (!Panel.activeSelf) Manager.EnableKitchenUpgradesUI();
            Button(i).Press();
        }

        /// <summary>
        /// Reads the record anew from the settings store on each call, so a match shows that the
        /// list was saved and not merely changed in the manager's memory. The record must exist.
        /// </summary>
        public List<UpgradeData> Stored() => Serializer.Load<StoredKitchenUprades>(T.Host.Settings, T.Log, Key)!.kitchenUpgrades;

        /// <summary>
        /// Matches whole entries only, so a float channel has to be asked for with its value, as in
        /// "Tables:1".
        /// </summary>
        public int Count(string entry) => Raised.Count(r => r == entry);
    }

    /// <summary>
    /// Gives the asset's own entry, so a change made through it edits the asset. Entries compare by
    /// value, which is why it can be matched against copies loaded from the store.
    /// </summary>
    private static UpgradeData Data(Shop s, int i) => s.Asset._kitchenUpgrades[i]._upgradeData!;

    [Fact]
    public void First_start_offers_every_upgrade_in_asset_order_saves_the_list_at_once_and_shares_that_very_list_with_the_level_manager()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("More Staff", 1, 1500, "Hire one more barista");
        s.Add("Quick Feet", 0.5f, 200);
        s.Add("Bigger Tray", 1, 300);

        // With no coins at all the three cards are still offered: being on offer depends on the
        // remaining list, being able to buy depends on the balance.
        s.Start(coins: 0);

        Assert.Equal(3, s.Cards.Count);
        Assert.Equal(new[] { true, true, true }, s.Shown);
        Assert.All(s.Cards, c => Assert.Same(s.Content, c.transform.parent));
        var first = s.Cards[0];
        Assert.Same(s.Asset._kitchenUpgrades[0], first._kitchenUpgrade);
        Assert.Equal("More Staff", first._titleText!.text);
        Assert.Equal("Hire one more barista", first._breifText!.text);
        Assert.Equal(NumberFormatting.FormatNumber(1500), first._costText!.text);
        Assert.Same(s.Asset._kitchenUpgrades[0]._upgradeIcon, first._iconImage!.sprite);

        var stored = s.Stored();
        Assert.Equal(new[] { Data(s, 0), Data(s, 1), Data(s, 2) }, stored);

        var shared = s.Level!.KitchenUpgradesToRenovate;
        // One list object is used by both sides, so an entry taken off by the level manager is
        // gone for the shop too.
        Assert.Same(s.Manager.StoredKitchenUprades.kitchenUpgrades, shared);
        // Copies: later edits of the asset's entries do not reach the saved list.
        Assert.Equal(Data(s, 1), shared[1]);
        Assert.NotSame(Data(s, 1), shared[1]);
        Assert.False(s.AllBought.activeSelf);
        Assert.Equal(1, s.Count("UpdateCoinsEvent"));
    }

    [Fact]
    public void Buying_charges_the_price_raises_the_upgrade_channel_and_hides_the_card_for_good()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Fast Coffee", 2, 100);
        s.Add("Quick Feet", 1.5f, 200);
        s.Add("Bigger Tray", 3, 300);
        s.Start(coins: 1000);

        // Uses Tap and not Buy, to look at the moment between the press and the removal.
        s.Tap(1);
        // No frame has run since the press, so the charge (1000 - 200 = 800) and the upgrade's
        // effect are immediate; only the removal of the card waits.
        Assert.Contains("DeductCoinsEvent:200", s.Raised);
        Assert.Equal(800, s.Currency.CurrentCoins);
        Assert.Equal(1, s.Count("Quick Feet:1.5"));
        Assert.True(s.Cards[1].gameObject.activeSelf); // taken away a moment later

        t.RunSeconds(0.15f);
        Assert.Equal(new[] { true, false, true }, s.Shown);
        // The bought channel carries the asset's own entry, not the saved copy, and carries it
        // once.
        Assert.Same(Data(s, 1), Assert.Single(s.Bought));
        Assert.Equal(new[] { Data(s, 0), Data(s, 2) }, s.Level!.KitchenUpgradesToRenovate);
        Assert.Equal(new[] { Data(s, 0), Data(s, 2) }, s.Stored());

        // The next run: the bought card stays hidden, the level manager gets the shorter list, nothing is re-raised.
        s.Start();
        Assert.Equal(new[] { true, false, true }, s.Shown);
        Assert.Equal(2, s.Level!.KitchenUpgradesToRenovate.Count);
        // The record spans both runs, so a count still at 1 shows that the second start did not
        // apply the upgrade again.
        Assert.Equal(1, s.Count("Quick Feet:1.5"));
        Assert.Equal(800, s.Currency.CurrentCoins);
    }

    [Fact]
    public void Buying_the_last_card_shows_the_all_bought_label_which_the_next_run_shows_again()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Fast Coffee", 2, 100);
        s.Add("Quick Feet", 1.5f, 200);
        s.Start(coins: 1000);

        s.Buy(0);
        Assert.False(s.AllBought.activeSelf);
        s.Buy(1);
        // The bought cards keep their rows while the shop is open; the label comes when it closes.
        Assert.False(s.AllBought.activeSelf);
        s.Manager.DisableKitchenUpgradesPanel();
        Assert.True(s.AllBought.activeSelf);
        // Sold out is stored as an empty list, not as a missing record. The difference matters,
        // because a missing record means a first start and offers everything.
        Assert.Empty(s.Stored());
        Assert.Empty(s.Level!.KitchenUpgradesToRenovate);

        s.Start();
        Assert.Equal(new[] { false, false }, s.Shown);
        Assert.True(s.AllBought.activeSelf);
    }

    [Fact]
    public void Identical_upgrades_are_one_upgrade_for_the_stored_list_and_visibility_follows_the_remaining_entries()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Tables", 1, 100);
        s.Add("Tables", 1, 100);
        s.Add("Bigger Tray", 1, 300);
        s.Start(coins: 1000);

        // Only the tapped card is withdrawn in this run, and only one of the two equal entries
        // leaves the list.
        s.Buy(0);
        Assert.Equal(new[] { false, true, true }, s.Shown);
        Assert.Equal(new[] { Data(s, 1), Data(s, 2) }, s.Stored());

        // One equal entry is left, and both cards equal it.
        s.Start();
        Assert.Equal(new[] { true, true, true }, s.Shown);

        s.Buy(1);
        Assert.Equal(new[] { Data(s, 2) }, s.Stored());
        // The second purchase removed the last entry equal to "Tables", so now neither card finds
        // a match and both stay hidden.
        s.Start();
        Assert.Equal(new[] { false, false, true }, s.Shown);
    }

    /// <summary>
    /// The prices are 100 and 200. At 99 neither is within reach, at 100 just the first, at 250
    /// both; the available flag is true as soon as one card can be paid for.
    /// </summary>
    [Theory]
    [InlineData(99f, false, false, false)]
    [InlineData(100f, true, true, false)] // a balance equal to the price affords it
    [InlineData(250f, true, true, true)]
    public void Balance_announcements_flag_and_style_the_affordable_cards(float coins, bool available, bool first, bool second)
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Fast Coffee", 2, 100);
        s.Add("Quick Feet", 1.5f, 200);
        s.Start(coins: coins);

        Assert.Equal(available, s.Available.Last());
        var expected = new[] { first, second };
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(expected[i], s.Button(i).interactable);
            Assert.Same(expected[i] ? Shop.CanBuy : Shop.CannotBuy, s.Button(i).GetComponent<Image>()!.sprite);
            Assert.Equal(expected[i] ? Shop.CanBuyColor : Shop.CannotBuyColor, s.Cost(i).color);
        }
        Assert.Equal(coins, s.Manager.CurrentCoins);
    }

    /// <summary>
    /// After the purchase 90 coins remain. The bought card at 10 would still be within that
    /// balance, so the flag turns false only if bought cards are left out of the check.
    /// </summary>
    [Fact]
    public void A_bought_card_no_longer_counts_as_affordable()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Cheap", 1, 10);
        s.Add("Dear", 1, 500);
        s.Start(coins: 100);
        Assert.True(s.Available.Last());

        s.Buy(0);
        // Asks for the balance to be announced again, which makes the shop judge its cards afresh
        // now that the first one is gone.
        s.UpdateCoinsEvent.Raise();
        Assert.False(s.Available.Last());
        Assert.False(s.Button(1).interactable);
    }

    /// <summary>
    /// With r rows the height is (r + 1) x 100 + r x 10. Five cards less one leave four, so r = 2
    /// and the height is 300 + 20 = 320.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 430f)] // 3 rows: 100 x 4 + 10 x 3
    [InlineData(5, 1, 320f)] // 4 cards left, 2 rows
    [InlineData(0, 0, 100f)] // no rows: one cell height
    public void The_list_is_one_cell_taller_than_its_rows_need(int upgrades, int bought, float height)
    {
        using var t = new TestHost();
        var s = new Shop(t);
        for (int i = 0; i < upgrades; i++) s.Add("Upgrade " + i, 1, 10);
        s.Start(coins: 1000);
        for (int i = 0; i < bought; i++) s.Buy(i);
        // Closing is needed for the bought case: an open shop keeps the row of a bought card, and
        // the height would not shrink.
        s.Manager.DisableKitchenUpgradesPanel();
        t.RunFrames(1);

        Assert.Equal(height, s.Content.sizeDelta.Y);
        Assert.Equal(220f, s.Content.sizeDelta.X);
    }

    /// <summary>
    /// Wires seven upgrades to real handlers for stations, player, items and staff, then buys them
    /// one by one and checks the effect of each. The order of the Add calls fixes the indexes 0 to
    /// 6 used below.
    /// </summary>
    [Fact]
    public void Each_upgrade_channel_reaches_the_handler_the_scene_binds_it_to()
    {
        using var t = new TestHost();
        var stations = new StationTestScene(t).Load(new StationSpec
        {
            Name = "Coffee",
            Levels = new() { 1, 3, 5 },
            Stored = StationSpec.Record(locked: false, level: 1, unlocked: 1, unpacked: 1, reward: 8, prodRate: 0.5f),
        });
        stations.Start();
        var coffee = stations.Station.Handler;
        var s = new Shop(t);
        var prodRate = s.Add("Faster Coffee", 1, 10);
        var reward = s.Add("Pricier Coffee", 1, 10);
        var tables = s.Add("More Counters", 1, 10);
        var tray = s.Add("Bigger Tray", 2, 10);
        var buns = s.Add("Tastier Buns", 2, 10);
        var hire = s.Add("More Staff", 1, 10);
        var speed = s.Add("Quick Feet", 1, 10);

        // Employees are copies of a template whose own listener follows the speed channel, as in the game.
        var employeeTemplate = t.Host.CreateTemplate("Barista");
        employeeTemplate.AddComponent<PooledSceneObject>();
        employeeTemplate.AddComponent<Interactor>();
        var movement = employeeTemplate.AddComponent<EmployeeMovement>();
        // A base speed of 2 lets the end of the test tell a fresh employee (2) from one raised by
        // 1 (3).
        movement._baseWalkSpeed = 2;
        employeeTemplate.AddComponent<Employee>();
        var speedListener = employeeTemplate.AddComponent<FloatListener>();
        speedListener.GameEvent = speed._upgradeEvent;
        // The movement is handed to the response as an argument and not captured, so the lambda
        // itself is not tied to the template's component.
        speedListener.response.Add(movement, (m, x) => m.IncreaseSpeed(x));
        var staffGO = t.Host.CreateObject("Employee Management");
        staffGO.SetActive(false);
        staffGO.AddComponent<EmployeePoolManager>()._poolSize = 2;
        var staff = staffGO.AddComponent<EmployeeManagement>();
        staff._maxEmployees = 2;
        staff._employeePrefab = employeeTemplate;
        staff._startPoints = new() { t.Host.CreateObject("Home 1").transform, t.Host.CreateObject("Home 2").transform };

        var bun = new ItemSO { name = "Bun", itemName = "Bun", rewardCost = 3 };
        var handlers = t.Host.CreateObject("Upgrade Handlers");
        handlers.SetActive(false);
        var player = handlers.AddComponent<Interactor>();
        var items = handlers.AddComponent<ItemUpgrades>();
        items._bunItemSO = bun;
        // Adds a listener of its own for each upgrade, which passes the channel's value, the
        // upgrade's multiplier, straight to the handler.
        void Bind(KitchenUpgrade upgrade, Action<float> handler)
        {
            var l = handlers.AddComponent<FloatListener>();
            l.GameEvent = upgrade._upgradeEvent;
            l.response.Add(handler, (h, x) => h(x));
        }
        Bind(prodRate, coffee.UpgradeProdRate);
        Bind(reward, coffee.UpgradeReward);
        Bind(tables, coffee.UnlockNextUnit);
        Bind(tray, player.IncreaseStorageCapacity);
        Bind(buns, items.UpgradeBun);
        Bind(hire, staff.HireEmployee);
        // The handlers and the staff are activated before the shop is built, so they are already
        // listening when the first card is bought.
        handlers.SetActive(true);
        staffGO.SetActive(true);
        // Build and not Start, because Start would load an empty scene and lose the stations and
        // handlers made above.
        s.Build(coins: 1000);

        float rate = coffee.ProdRate, pay = coffee.ItemReward;
        s.Buy(0);
        Assert.True(coffee.ProdRate > rate);
        s.Buy(1);
        Assert.True(coffee.ItemReward > pay);
        s.Buy(2);
        // The station began at level 1 with one unit. Its levels are 1, 3 and 5, so unlocking the
        // second unit brings it to level 3.
        Assert.Equal(3, coffee.StationLevel);
        Assert.Equal(2, stations.Station.Units.Count);
        s.Buy(3);
        Assert.Equal(4, player.MaxStorage);
        // The larger storage must also reach the settings store, or it would be lost with the
        // scene.
        Assert.Equal(4, t.Host.Settings.GetInt("MaxStoragePLAYER", 0));
        s.Buy(4);
        Assert.Equal(6, bun.rewardCost);
        s.Buy(5);
        var barista = Assert.Single(staff.Employees);
        Assert.Equal(1, t.Host.Settings.GetInt("HiredEmployees", 0));
        // Staff is hired before the speed upgrade is bought, so this reads the plain base speed
        // and the next purchase shows that an employee already at work is sped up.
        Assert.Equal(2, barista.GetComponent<EmployeeMovement>()!.WalkSpeed);
        s.Buy(6);
        Assert.Equal(3, barista.GetComponent<EmployeeMovement>()!.WalkSpeed);
        Assert.All(s.Shown, Assert.False);
    }

    [Fact]
    public void In_the_tutorial_the_first_affordable_card_prompts_once_and_opening_the_shop_points_at_the_card_once()
    {
        using var t = new TestHost();
        var s = new Shop(t) { Tutorial = true };
        // The prompt also needs a standard station unlocked; without this the test would see no
        // prompt at any balance.
        s.GameSettings._standardStationUnlocked = true;
        s.Add("Fast Coffee", 2, 100);
        s.Start(coins: 50);
        Assert.Equal(0, s.Count("ShowKitchenUpgradesPromptEvent"));

        // From 50 to 150 coins the card at 100 comes within reach and the prompt is raised. The
        // later step to 250 must not raise it again.
        s.Currency.AddCoins(100);
        Assert.Equal(1, s.Count("ShowKitchenUpgradesPromptEvent"));
        Assert.True(t.Host.Settings.GetFlag("KitchenUpgradesPromptShown", false));
        s.Currency.AddCoins(100);
        Assert.Equal(1, s.Count("ShowKitchenUpgradesPromptEvent"));

        s.Manager.EnableKitchenUpgradesUI();
        Assert.True(s.Panel.activeSelf);
        Assert.True(s.Prompt.activeSelf);
        // The pointer inside the shop has a saved flag of its own, apart from the one for the
        // prompt, so each is used up separately.
        Assert.True(t.Host.Settings.GetFlag("_KitchenUpgradeUIPromptShown", false));

        s.Manager.DisableKitchenUpgradesPanel();
        s.Manager.EnableKitchenUpgradesUI();
        Assert.False(s.Prompt.activeSelf);

        // Buying hides the pointer even while it is shown.
        s.Prompt.SetActive(true);
        // The panel is already open, so Buy does not reopen it, and the pointer can only have been
        // hidden by the purchase.
        s.Buy(0);
        Assert.False(s.Prompt.activeSelf);
    }

    /// <summary>
    /// Each row breaks exactly one of the three conditions, and 500 coins against a price of 100
    /// rule out the balance as the reason for the silence.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)] // not the tutorial
    [InlineData(true, false, false)] // no standard station unlocked yet
    [InlineData(true, true, true)] // arcade phase
    public void The_upgrades_prompt_waits_for_the_tutorial_an_unlocked_station_and_the_idle_phase(bool tutorial, bool stationUnlocked, bool arcade)
    {
        using var t = new TestHost();
        var s = new Shop(t) { Tutorial = tutorial };
        s.GameSettings._standardStationUnlocked = stationUnlocked;
        s.Add("Fast Coffee", 2, 100);
        // The phase is a static field, shared beyond this test, so it is set before the shop
        // starts and put back in the finally block even when an assertion fails.
        LevelManager._gamePhase = arcade ? GamePhase.ARCADE_PHASE : GamePhase.IDLE_PHASE;
        try
        {
            s.Start(coins: 500, withLevelManager: false);
            s.UpdateCoinsEvent.Raise();
            Assert.Equal(0, s.Count("ShowKitchenUpgradesPromptEvent"));
            // A prompt held back must not be marked as shown, or it could not appear once the
            // conditions are met.
            Assert.False(s.TutorialConfig._kitchenUpgradesPromptShown);

            s.Manager.EnableKitchenUpgradesUI();
            Assert.False(s.Prompt.activeSelf);
        }
        finally
        {
            LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        }
    }

    [Fact]
    public void A_double_tap_buys_once_and_removal_requests_for_other_objects_are_ignored()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Tables", 1, 100);
        s.Add("Tables", 1, 100);
        s.Start(coins: 1000);

        // Two presses with no frame between them. The equal second entry makes a double purchase
        // visible, as the stored list would then be empty and not one entry long.
        s.Tap(0);
        s.Tap(0);
        t.RunSeconds(0.2f);
        Assert.Equal(1, s.Count("DeductCoinsEvent:100"));
        Assert.Equal(1, s.Count("Tables:1"));
        Assert.Single(s.Stored());

        // Neither a stranger nor a card already taken away removes anything.
        s.RemoveEvent.Raise(t.Host.CreateObject("Stranger"));
        // Card 0 is gone, but card 1's entry still equals it. A removal that went by value alone
        // would take that entry away here.
        s.RemoveEvent.Raise(s.Cards[0].gameObject);
        Assert.Single(s.Stored());
        Assert.Single(s.Bought);
        Assert.Equal(new[] { false, true }, s.Shown);
    }

    /// <summary>
    /// Without a level manager nobody answers the bought channel by taking the entry off the shared
    /// list, so the shop has to see to the stored list itself.
    /// </summary>
    [Fact]
    public void A_purchase_is_remembered_even_when_nothing_takes_it_off_the_shared_list()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Fast Coffee", 2, 100);
        s.Add("Quick Feet", 1.5f, 200);
        s.Start(coins: 1000, withLevelManager: false);

        s.Buy(0);
        Assert.Equal(new[] { Data(s, 1) }, s.Stored());
        s.Start(withLevelManager: false);
        Assert.Equal(new[] { false, true }, s.Shown);
    }

    [Fact]
    public void Closing_the_shop_right_after_a_purchase_still_takes_the_card_away()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Fast Coffee", 2, 100);
        s.Add("Quick Feet", 1.5f, 200);
        s.Start(coins: 1000);
        s.Manager.EnableKitchenUpgradesUI();

        s.Tap(0);
        // Closes in the same frame as the press, while the removal is still pending; it has to
        // complete although the panel is no longer open.
        s.Manager.DisableKitchenUpgradesPanel();
        t.RunSeconds(0.2f);

        Assert.Equal(new[] { Data(s, 1) }, s.Stored());
        s.Manager.EnableKitchenUpgradesUI();
        Assert.Equal(new[] { false, true }, s.Shown);
    }

    /// <summary>
    /// With the listener destroyed, the card's removal request reaches nobody through the channel,
    /// yet the card must be withdrawn and the sold out list saved as usual.
    /// </summary>
    [Fact]
    public void Without_a_removal_binding_the_card_asks_the_shop_itself()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Fast Coffee", 2, 100);
        s.Start(coins: 1000, bindRemoval: false);

        s.Buy(0);
        Assert.Equal(new[] { false }, s.Shown);
        Assert.Empty(s.Stored());
    }

    [Fact]
    public void An_unreadable_stored_list_offers_every_upgrade_again_and_is_rewritten()
    {
        using var t = new TestHost();
        // Must be written before Start, since the shop reads its record while starting.
        t.Host.Settings.SetString(Key, "not a record");
        var s = new Shop(t);
        s.Add("Fast Coffee", 2, 100);
        s.Add("Quick Feet", 1.5f, 200);
        s.Start(coins: 0);

        Assert.Equal(new[] { true, true }, s.Shown);
        // The bad record is reported with its key and then replaced by the full list of two, so
        // startup goes on as if nothing had been saved.
        Assert.Contains(t.Warnings, w => w.Contains(Key));
        Assert.Equal(2, s.Stored().Count);
    }

    [Fact]
    public void An_upgrade_edited_after_a_save_is_still_for_sale_with_its_new_values_and_one_taken_out_is_dropped()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Fast Coffee", 2, 100);
        s.Add("Quick Feet", 1.5f, 200);
        s.Add("Bigger Tray", 1, 300);
        s.Add("Tables", 2, 400);
        s.Start(coins: 1000);
        // Leaves three saved entries, holding the old brief and the old price of the two cards
        // edited next.
        s.Buy(3);

        // The next version of the game rewords one card, reprices another and no longer sells a third.
        Data(s, 0)._upgradeBrief = "Coffee in a fifth less time";
        Data(s, 1)._upgradeCost = 250;
        // Index 2 is "Bigger Tray", so "Tables" moves up from 3 to 2 in the asset and in the next
        // run's cards.
        s.Asset._kitchenUpgrades.RemoveAt(2);
        s.Start();

        // The first two are still for sale although they no longer equal their saved copies; their
        // titles and multipliers were left alone. "Tables", now third, is still known as bought.
        Assert.Equal(new[] { true, true, false }, s.Shown);
        Assert.Equal(new[] { Data(s, 0), Data(s, 1) }, s.Stored());
        Assert.Equal(new[] { Data(s, 0), Data(s, 1) }, s.Level!.KitchenUpgradesToRenovate);
        Assert.Equal(NumberFormatting.FormatNumber(250), s.Cost(1).text);
        s.Buy(1);
        Assert.Equal(1, s.Count("DeductCoinsEvent:250"));
        Assert.Equal(new[] { Data(s, 0) }, s.Stored());

        // Deletes the record itself, so the next run counts as a first start and offers even
        // "Tables" again.
        s.Manager.ClearKitchenUpgrades();
        Assert.False(t.Host.Settings.HasKey(Key));
        s.Start();
        Assert.Equal(new[] { true, true, true }, s.Shown);
    }

    /// <summary>
    /// The three prices are equal on purpose: whichever card a stray tap might buy, the count of
    /// 100 coin charges would rise above 1.
    /// </summary>
    [Fact]
    public void While_the_shop_is_open_a_bought_card_keeps_its_row_greyed_and_the_list_closes_up_when_the_shop_closes()
    {
        using var t = new TestHost();
        var s = new Shop(t);
        s.Add("Fast Coffee", 2, 100);
        s.Add("Quick Feet", 1.5f, 100);
        s.Add("Tables", 2, 100);
        s.Start(coins: 1000);
        s.Manager.EnableKitchenUpgradesUI();
        t.RunFrames(1);
        // Three cards in two columns make two rows. This height must hold after the purchase,
        // although the two cards left would fit in one.
        float heightBefore = s.Content.sizeDelta.Y;

        s.Buy(0);
        t.RunSeconds(0.5f);
        Assert.Equal(new[] { true, true, true }, s.InList);
        Assert.Equal(new[] { false, true, true }, s.Shown);
        Assert.False(s.Button(0).IsInteractable(), "a bought card can be pressed again");
        Assert.True(s.Button(1).IsInteractable());
        Assert.Equal(heightBefore, s.Content.sizeDelta.Y);
        // A second tap on the bought card's row buys nothing, not even the card that would have moved there.
        s.Button(0).Press();
        t.RunSeconds(0.5f);
        Assert.Equal(1, s.Count("DeductCoinsEvent:100"));

        // Only now does the bought card leave the list and the others move up; doing so while the
        // shop was open would put another card under the player's finger.
        s.Manager.DisableKitchenUpgradesPanel();
        t.RunFrames(1);
        Assert.Equal(new[] { false, true, true }, s.InList);
        s.Manager.EnableKitchenUpgradesUI();
        Assert.Equal(new[] { false, true, true }, s.InList);
        Assert.Equal(new[] { Data(s, 1), Data(s, 2) }, s.Stored());
    }
}
