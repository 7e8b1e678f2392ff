/*
 * Tests a station's unlock and upgrade panels by touching them in a running scene instead of
 * calling the UI class in isolation. PanelScene builds the scene, feeds the pointer one frame at a
 * time and keeps the purse, while PanelParts hands the tests the objects behind the panels. Coins
 * go round in a loop: a purchase deducts from the purse, the panel asks for the balance, and the
 * announced balance decides which buttons are on. Run lengths are chosen to fall just before or
 * after a change, so they depend on the animation times. A scene must be disposed, since it
 * changes the static game phase.
 */
using System.Globalization;
using System.Numerics;
using BistroBloom.Engine;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Stations;

/// <summary>
/// Stations with their panels built by the content's station function, seen through a camera that looks at the
/// first station's floating button (screen centre). A coin purse stands in for the currency: it takes the
/// deductions and, whenever a panel asks, announces the balance on the run's coin channel.
/// </summary>
internal sealed class PanelScene : IDisposable
{
    /// <summary>
    /// Screen point that hits no button and no station canvas, so a touch here counts as outside
    /// even with the HUD loaded. Moving UI under it would break the closing tests.
    /// </summary>
    public static readonly Vector2 Outside = new(270, 60);

    public readonly TestHost T = new();
    public readonly ContentCatalogue Cat;
    public readonly List<string> Sounds = new();
    /// <summary>
    /// Host times of the hold-to-repeat upgrades. The click on release upgrades too but adds no
    /// entry here, so the count tells repeats from ordinary clicks.
    /// </summary>
    public readonly List<double> ClickTimes = new();
    public readonly List<StationHandler> Handlers = new();
    public readonly List<PanelParts> Panels = new();
    public float Coins;
    public int PanelRefreshes;
    public Button? HudButton;

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the phase from before the
    /// scene sets its own. Dispose puts it back because the phase is static and would leak into
    /// later tests.
    /// </summary>
    private readonly GamePhase _phaseBefore = LevelManager._gamePhase;

    public PanelScene()
    {
        LevelManager._gamePhase = GamePhase.IDLE_PHASE;
        Cat = new ContentCatalogue(T.Host);
        var c = Cat.Channels;
        c.PlaySFX.AddListener(s =>
        {
            Sounds.Add(s);
            if (s == "ButtonClicked") ClickTimes.Add(T.Host.Time.Time);
        });
        // A deduction changes the balance silently; the stations learn of it when a panel next
        // raises its coins request, which is answered below.
        c.DeductCoinsEvent.AddListener(x => Coins -= x);
        c.StationPanelCoinsUpdatedEvent.AddListener(_ =>
        {
            PanelRefreshes++;
            Announce();
        });
    }

    public StationHandler Handler => Handlers[0];
    public PanelParts P => Panels[0];
    public StationUI UI => P.UI;

    /// <summary>
    /// The defaults give an upgrade price of 10 that stays the same from level to level, so tests
    /// can count upgrades from the purse: 45 coins allow four and leave 5.
    /// </summary>
    public static StationStoredData Record(bool locked, int level, float reward = 5, float prodRate = 0.5f, float upgradeCost = 10) => new()
    {
        _stationLocked = locked,
        _stationLevel = level,
        _stats = new()
        {
            new StationStats("Reward", reward, 1f),
            new StationStats("ProdRate", prodRate, 1f),
            new StationStats("UpgradeCost", upgradeCost, 1f),
        },
    };

    /// <summary>
    /// Loads one station per record (the first at the origin, the others 2.5 units to the right each) and runs the
    /// first frame, in which they set themselves up.
    /// </summary>
    public PanelScene Load(StationStoredData record, List<int>? levels = null, string? orderName = "Coffee",
        StationPanelOptions? options = null, bool hud = false, params StationStoredData[] others)
    {
        T.LoadScene(scene =>
        {
            var cam = scene.CreateObject("Camera").AddComponent<Camera>();
            // The floating buttons show in the upper part of the screen, clear of the panels below.
            cam.transform.position = new Vector3(0, -0.4f, -10);
            var records = new[] { record }.Concat(others).ToArray();
            var root = scene.CreateObject("Stations");
            for (int i = 0; i < records.Length; i++) AddStation(root, i, records[i], levels ?? new List<int> { 1, 3, 5 }, i == 0 ? orderName : "Tea", options);
            if (hud)
            {
                var canvas = UiKit.ScreenCanvas(scene, "HUD", 10);
                HudButton = canvas.gameObject.Button("Kitchen Button", Place.TopLeft(10, 10, 120, 60), UiKit.Accent, "Kitchen");
            }
        });
        T.RunFrames(1);
        return this;
    }

    // A station without serving spots (its units never matter here), its panels laid out by the test's options.
    private void AddStation(GameObject root, int index, StationStoredData record, List<int> levels, string? orderName, StationPanelOptions? options)
    {
        var order = orderName is null ? null : new OrderSO { name = orderName, _orderName = orderName };
        // The unlock price of 1500 is the edge the purchase tests use: 1500 coins are enough, 1499
        // are not, and the panel shows it as 1.5K.
        var numbers = new Balance.StationNumbers(UnlockCost: 1500, RewardGrowth: 1f, UpgradeCost: 10, UpgradeCostGrowth: 1f, ProdRate: 0.5f, UnitLevels: levels.ToArray());
        var handler = StationsContent.Station(Cat, root, $"Station {index}", new Vector3(index * 2.5f, 0, 0), order, Cat.Prefabs.Table(RestaurantTheme.Cafe),
            numbers, 1f, new List<Vector3>(), isTable: false, look: options ?? new StationPanelOptions());
        // The record replaces the stored data of the new station and has to be in place before the
        // first frame, when the station sets itself up from it.
        handler._stationConfig._storedData = record;
        Handlers.Add(handler);
        Panels.Add(new PanelParts(handler._stationUI!));
    }

    /// <summary>The balance announcement on the coin channel: every station re-checks what the coins allow.</summary>
    public void Announce() => Cat.Channels.CoinsUpdatedEvent.Raise(Coins);

    public void SetCoins(float coins)
    {
        Coins = coins;
        Announce();
    }

    /// <summary>
    /// One call advances time by one default frame, with the pointer state fed first so that this
    /// frame sees it.
    /// </summary>
    public void Pointer(Vector2 p, bool held)
    {
        T.Host.Input.Feed(p, held);
        T.Host.Step(GameHost.DefaultDelta);
    }

    /// <summary>
    /// Press and release need a frame each, since a button clicks on release. A tap therefore costs
    /// two frames, which the timing tests must allow for.
    /// </summary>
    public void Tap(Vector2 p)
    {
        Pointer(p, true);
        Pointer(p, false);
    }

    public void Tap(Component element) => Tap(Centre(element));

    /// <summary>Where an element is on screen now (its rectangle's centre).</summary>
    public Vector2 Centre(Component element)
    {
        // Layout has to be brought up to date first, or a panel shown just now could still report
        // an old rectangle. The cast below throws for an element without a RectTransform.
        T.Host.UI.UpdateLayout();
        return ((RectTransform)element.transform).GetScreenRect().Center;
    }

    /// <summary>Frames enough for every close or popup animation to end.</summary>
    public void Settle() => T.RunSeconds(2.5f);

    public void Dispose()
    {
        LevelManager._gamePhase = _phaseBefore;
        T.Dispose();
    }
}

/// <summary>The parts of a station's panels the tests press and read, found through its <see cref="StationUI"/>.</summary>
internal sealed class PanelParts(StationUI ui)
{
    public StationUI UI => ui;
    public Button UpgradePanelButton => ui._upgradePanelButtonGO!.GetComponent<Button>()!;
    public Button UnlockPanelButton => ui._unlockPanelButtonGO!.GetComponent<Button>()!;
    public GameObject UpgradeAvailableMarker => ui._upgradeAvailableGO!;
    public GameObject UnlockAvailableMarker => ui._unlockAvailableGO!;
    public GameObject UpgradePanel => ui._upgradeMenuGO!;
    public GameObject UnlockPanel => ui._unlockMenuGO!;
    public Text UpgradeNameText => ui._stationNameOnUpgradeText!;
    public Text UpgradeLevelText => ui._levelNumberOnUpgradeText!;
    public Text UnlockNameText => ui._stationNameOnUnlockText!;
    public Text UnlockLevelText => ui._levelNumberOnUnlockText!;
    public Text RewardText => ui._rewardAmountText!;
    public Text ProdRateText => ui._prodRateText!;
    public Text UpgradeCostText => ui._upgradeCostText!;
    public Text UpgradeMaxText => ui._upgradeMaxText!;
    public Text UnlockCostText => ui._unlockCostText!;
    public GameObject UpgradeCoinIcon => ui._coinsIconOnUpgradeButtonGO!;
    public Image ProgressBar => ui._progressBarImage!;
    public Button UpgradeButton => ui._upgradeButton!;
    public Button UnlockButton => ui._unlockButton!;
    /// <summary>
    /// The repeat counter sits on the same object as the upgrade button, so hiding the panel takes
    /// it out of action as well.
    /// </summary>
    public StationUpgradeCounter Counter => UpgradeButton.GetComponent<StationUpgradeCounter>()!;
    public List<GameObject> Stars => ui._stars;
    public GameObject RewardBonusPopup => ui._rewardBonusUIGO!;
    public GameObject UnitUnlockBonusPopup => ui._unitUnlockBonusUIGO!;

    /// <summary>The floor marker and the holder of both canvases, found by name under the station.</summary>
    public Transform? UnitAreaMarker => ui.transform.Find("Unit Area");
    public GameObject CanvasGO => ui.transform.Find("Station Canvas")!.gameObject;

    /// <summary>The close buttons of the unlock panel and of the upgrade panel, in that order.</summary>
    public List<Button> CloseButtons => new()
    {
        UnlockPanel.transform.Find("Close")!.GetComponent<Button>()!,
        UpgradePanel.transform.Find("Close")!.GetComponent<Button>()!,
    };
}

public class StationUITests
{
    private static List<int> L(params int[] levels) => levels.ToList();

    /// <summary>
    /// Checks both ends of the opening: right after the tap the panel is at half size, and 0.3 s
    /// later exactly at full size. A locked station shows its unlock button in place of the upgrade
    /// button.
    /// </summary>
    [Fact]
    public void The_panel_button_opens_the_unlock_panel_growing_from_half_size_with_name_level_and_short_cost()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: true, level: 0));
        Assert.True(f.P.UnlockPanelButton.gameObject.activeSelf);
        Assert.False(f.P.UpgradePanelButton.gameObject.activeSelf);

        f.Tap(f.P.UnlockPanelButton);
        Assert.True(f.UI.UnlockPanelShown);
        Assert.Equal(0.5f, f.P.UnlockPanel.transform.localScale.X, 2);
        Assert.Equal("Coffee", f.P.UnlockNameText.text);
        Assert.Equal("Level 0", f.P.UnlockLevelText.text);
        Assert.Equal("1.5K", f.P.UnlockCostText.text);

        f.T.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, f.P.UnlockPanel.transform.localScale);
    }

    /// <summary>
    /// The close is timed from the touch. The check after 0.2 s falls inside the shrink and the one
    /// 0.15 s later falls after it, while the sound already plays at the touch itself.
    /// </summary>
    [Fact]
    public void A_touch_outside_every_ui_closes_the_open_panel_with_the_open_close_sound_after_the_shrink()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2));
        f.Tap(f.P.UpgradePanelButton);
        f.T.RunSeconds(0.5f);
        Assert.True(f.UI.UpgradePanelShown);
        Assert.DoesNotContain("UIOpenClose", f.Sounds);

        f.Tap(PanelScene.Outside);
        Assert.Equal(new[] { "UIOpenClose" }, f.Sounds);
        Assert.True(f.UI.UpgradePanelShown); // 0.1 s pause, then the shrink of _scaleSpeed seconds
        f.T.RunSeconds(0.2f);
        Assert.True(f.UI.UpgradePanelShown);
        Assert.True(f.P.UpgradePanel.transform.localScale.X < 1f);
        f.T.RunSeconds(0.15f);
        Assert.False(f.UI.UpgradePanelShown);

        // With no panel open a touch outside plays nothing.
        f.Tap(PanelScene.Outside);
        f.Settle();
        Assert.Single(f.Sounds);
    }

    [Fact]
    public void Touches_on_this_stations_buttons_keep_its_panel_open()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2));
        f.SetCoins(1000);
        f.Tap(f.P.UpgradePanelButton);
        f.T.RunSeconds(0.5f);

        f.Tap(f.P.UpgradeButton);
        f.Settle();
        Assert.True(f.UI.UpgradePanelShown);
        Assert.Equal(3, f.Handler.StationLevel);
        Assert.DoesNotContain("UIOpenClose", f.Sounds);
    }

    /// <summary>
    /// Both halves use the same HUD canvas: its button takes the touch and shields the panel, while
    /// the bare background does not. The click count proves that the first touch landed on the
    /// button.
    /// </summary>
    [Fact]
    public void A_touch_that_begins_on_ui_outside_every_station_canvas_leaves_the_panel_open()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2), hud: true);
        int hudClicks = 0;
        f.HudButton!.onClick.Add(f, _ => hudClicks++);
        f.Tap(f.P.UpgradePanelButton);
        f.T.RunSeconds(0.5f);

        f.Tap(f.HudButton);
        f.Settle();
        Assert.Equal(1, hudClicks);
        Assert.True(f.UI.UpgradePanelShown);

        // A touch on the HUD's background (nothing selectable) counts as outside.
        f.Tap(PanelScene.Outside);
        f.Settle();
        Assert.False(f.UI.UpgradePanelShown);
    }

    /// <summary>
    /// What a touch on a foreign canvas does depends on whether the touch before it was on the
    /// panel's own canvas. Opening by tap leaves such a touch behind and opening from code leaves
    /// none, which separates the two cases.
    /// </summary>
    [Theory]
    [InlineData(true, false)]   // opened by its own button: a touch on another station's canvas closes it
    [InlineData(false, true)]   // opened from code, the last touch was not on it: it stays open
    public void A_touch_on_another_stations_canvas_closes_the_panel_only_after_a_touch_on_this_canvas(bool openedByTouch, bool staysOpen)
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2), others: PanelScene.Record(locked: false, level: 2));
        if (openedByTouch) f.Tap(f.P.UpgradePanelButton);
        else f.UI.EnableUpgradeMenu();
        f.T.RunSeconds(0.5f);

        f.Tap(f.Panels[1].UpgradePanelButton);
        f.Settle();
        Assert.Equal(staysOpen, f.UI.UpgradePanelShown);
        Assert.True(f.Panels[1].UI.UpgradePanelShown);
    }

    /// <summary>
    /// At 0.15 s the pause is over and the shrink is running. Opening again must cancel that close
    /// and restore the scale, otherwise the old close would hide the panel during the wait that
    /// follows.
    /// </summary>
    [Fact]
    public void Opening_the_panel_again_while_it_closes_keeps_it_open()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2));
        f.Tap(f.P.UpgradePanelButton);
        f.T.RunSeconds(0.5f);

        f.Tap(PanelScene.Outside);
        f.T.RunSeconds(0.15f); // shrinking
        f.Tap(f.P.UpgradePanelButton);
        f.Settle();
        Assert.True(f.UI.UpgradePanelShown);
        Assert.Equal(Vector3.One, f.P.UpgradePanel.transform.localScale);
    }

    /// <summary>
    /// Unlocking takes 1500 of the 2000 coins, closes the unlock panel by itself and swaps the
    /// floating button for the upgrade one. The second half then closes the upgrade panel through
    /// its own close button, the second in the list.
    /// </summary>
    [Fact]
    public void The_close_button_and_the_handlers_unlock_close_the_panel()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: true, level: 0));
        f.SetCoins(2000);
        f.Tap(f.P.UnlockPanelButton);
        f.T.RunSeconds(0.5f);
        f.Tap(f.P.UnlockButton);
        f.Settle();
        Assert.False(f.UI.UnlockPanelShown);
        Assert.False(f.Handler.StationLocked);
        Assert.Equal(500, f.Coins);
        Assert.True(f.P.UpgradePanelButton.gameObject.activeSelf);
        Assert.False(f.P.UnlockPanelButton.gameObject.activeSelf);

        f.Tap(f.P.UpgradePanelButton);
        f.T.RunSeconds(0.5f);
        f.Tap(f.P.CloseButtons[1]);
        f.Settle();
        Assert.False(f.UI.UpgradePanelShown);
    }

    /// <summary>
    /// The bar measures progress from the last reached unlock level to the next, starting from zero
    /// below the first: with 1, 3, 5 level 4 gives (4 - 3) / (5 - 3) = 0.5, with 5, 10 level 3
    /// gives 3 / 5 = 0.6, and from the last level on it is full. The first unlock level has no
    /// star, so three levels need two; a star lights when its level is reached, and surplus ones
    /// are hidden.
    /// </summary>
    [Theory]
    // levels, level, stars built, expected fill, expected stars ("1" lit, "0" unlit, "-" hidden)
    [InlineData(new[] { 1, 3, 5 }, 1, 2, 0f, "00")]
    [InlineData(new[] { 1, 3, 5 }, 2, 2, 0.5f, "00")]
    [InlineData(new[] { 1, 3, 5 }, 3, 2, 0f, "10")]
    [InlineData(new[] { 1, 3, 5 }, 4, 4, 0.5f, "10--")]
    [InlineData(new[] { 1, 3, 5 }, 5, 2, 1f, "11")]
    [InlineData(new[] { 5, 10 }, 0, 1, 0f, "0")]
    [InlineData(new[] { 5, 10 }, 3, 1, 0.6f, "0")]
    [InlineData(new[] { 5, 10 }, 12, 1, 1f, "1")]
    [InlineData(new[] { 1 }, 0, 1, 0f, "-")]
    [InlineData(new[] { 1 }, 1, 0, 1f, "")]
    public void Stars_and_progress_bar_follow_the_unit_unlock_levels(int[] levels, int level, int starsBuilt, float fill, string stars)
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: level), L(levels),
            options: new StationPanelOptions { StarCount = starsBuilt });
        Assert.Equal(fill, f.P.ProgressBar.fillAmount, 4);
        string seen = string.Concat(f.P.Stars.Select(s => !s.activeSelf ? "-" : s.GetComponent<StarUI>()!.IsLit ? "1" : "0"));
        Assert.Equal(stars, seen);
    }

    /// <summary>
    /// Four unlock levels need three stars, and one is built. The shortfall gives a warning instead
    /// of an exception, and level 3 still lights the single star, which belongs to the second
    /// unlock level.
    /// </summary>
    [Fact]
    public void Too_few_stars_are_reported_and_the_ones_there_still_shown()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 3), L(1, 3, 5, 7),
            options: new StationPanelOptions { StarCount = 1 });
        Assert.Contains(f.T.Warnings, w => w.Contains("stars"));
        Assert.True(f.P.Stars[0].GetComponent<StarUI>()!.IsLit);
    }

    [Fact]
    public void Upgrade_panel_texts_use_the_short_notation_and_seconds_per_order()
    {
        // The culture is pinned so that a comma as decimal separator cannot upset the comparisons.
        // The scene is disposed inside the try block, before the culture is put back.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2, reward: 1500, prodRate: 0.4f, upgradeCost: 2_500_000));
            Assert.Equal("Coffee", f.P.UpgradeNameText.text);
            Assert.Equal("Level 2", f.P.UpgradeLevelText.text);
            Assert.Equal("1.5K", f.P.RewardText.text);
            Assert.Equal("2.50", f.P.ProdRateText.text);
            Assert.Equal("2.5M", f.P.UpgradeCostText.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The text is one divided by the production rate: 0.4 orders per second give 2.50 seconds. A
    /// rate of zero has no such time and shows a dash.
    /// </summary>
    [Theory]
    [InlineData(0.4f, "2.50")]
    [InlineData(2.0f, "0.50")]
    [InlineData(0.05f, "20.00")]
    [InlineData(0f, "-")]
    public void Seconds_per_order_have_two_decimals(float prodRate, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { Assert.Equal(expected, StationUI.SecondsPerOrderText(prodRate)); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_station_without_an_order_is_named_Table()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: true, level: 0), orderName: null);
        Assert.Equal("Table", f.P.UnlockNameText.text);
        Assert.Equal("Table", f.P.UpgradeNameText.text);
    }

    [Fact]
    public void Each_upgrade_panel_refresh_asks_for_the_balance_again()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2));
        int before = f.PanelRefreshes;
        f.UI.UpdateUpgradePanel();
        Assert.Equal(before + 1, f.PanelRefreshes);
    }

    /// <summary>
    /// Level 5 is the last of the default unlock levels and so the top. A million coins rule out a
    /// lack of money as the reason for the button being off; the price and its coin icon give way
    /// to the maximum text.
    /// </summary>
    [Fact]
    public void At_the_top_level_the_button_shows_the_maximum_and_stays_off_whatever_the_coins()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 5));
        f.SetCoins(1_000_000);
        Assert.False(f.P.UpgradeButton.interactable);
        Assert.False(f.P.UpgradeAvailableMarker.activeSelf);
        Assert.False(f.P.UpgradeCostText.gameObject.activeSelf);
        Assert.False(f.P.UpgradeCoinIcon.activeSelf);
        Assert.True(f.P.UpgradeMaxText.gameObject.activeSelf);
        Assert.Equal(1f, f.P.ProgressBar.fillAmount);
        Assert.All(f.P.Stars, s => Assert.True(s.GetComponent<StarUI>()!.IsLit));
    }

    [Fact]
    public void Reaching_the_top_level_switches_the_button_to_its_maximum_for_good()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 4));
        f.SetCoins(1000);
        Assert.True(f.P.UpgradeCostText.gameObject.activeSelf);
        f.Tap(f.P.UpgradePanelButton);
        f.T.RunSeconds(0.5f);
        f.Tap(f.P.UpgradeButton);
        Assert.Equal(5, f.Handler.StationLevel);
        Assert.True(f.P.UpgradeMaxText.gameObject.activeSelf);
        Assert.False(f.P.UpgradeButton.interactable);

        f.Tap(f.P.UpgradeButton);
        Assert.Equal(5, f.Handler.StationLevel);
        Assert.Equal(990, f.Coins);
    }

    /// <summary>
    /// Both prices are tested from either side: 10 coins pay the upgrade and 9.5 do not, 1500 pay
    /// the unlock and 1499 do not. The arcade phase and the top level refuse even a billion.
    /// </summary>
    [Theory]
    // phase, locked, level, coins, upgrade offered, unlock offered (cost: upgrade 10, unlock 1500; top level 5)
    [InlineData(GamePhase.IDLE_PHASE, false, 2, 10f, true, false)]
    [InlineData(GamePhase.IDLE_PHASE, false, 2, 9.5f, false, false)]
    [InlineData(GamePhase.ARCADE_PHASE, false, 2, 1e9f, false, false)]
    [InlineData(GamePhase.IDLE_PHASE, true, 0, 1500f, false, true)]
    [InlineData(GamePhase.IDLE_PHASE, true, 0, 1499f, false, false)]
    [InlineData(GamePhase.ARCADE_PHASE, true, 0, 1e9f, false, false)]
    [InlineData(GamePhase.IDLE_PHASE, false, 5, 1e9f, false, false)]
    public void Purchase_buttons_and_markers_are_on_exactly_while_the_coins_suffice_and_the_phase_allows(
        GamePhase phase, bool locked, int level, float coins, bool upgrade, bool unlock)
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked, level));
        // What the last idle announcement left on must be switched off by the next one.
        f.SetCoins(1e9f);
        // The phase is changed before the announcement because the stations weigh phase and
        // balance together when the coins are announced.
        LevelManager._gamePhase = phase;
        f.SetCoins(coins);
        Assert.Equal(upgrade, f.P.UpgradeButton.interactable);
        Assert.Equal(upgrade, f.P.UpgradeAvailableMarker.activeSelf);
        if (locked)
        {
            Assert.Equal(unlock, f.P.UnlockButton.interactable);
            Assert.Equal(unlock, f.P.UnlockAvailableMarker.activeSelf);
        }
    }

    [Fact]
    public void A_greyed_unlock_button_buys_nothing()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: true, level: 0));
        f.SetCoins(1000);
        f.UI.EnableUnlockMenu();
        f.T.RunSeconds(0.5f);
        f.Tap(f.P.UnlockButton);
        Assert.True(f.Handler.StationLocked);
        Assert.Equal(1000, f.Coins);
    }

    // ----- hold to repeat -----

    private static PanelScene Holding(out StationUpgradeCounter counter, List<int>? levels = null, float coins = 1e9f, int level = 1)
    {
        // The numbers make the speed-up easy to follow: intervals start at 0.5 s and are halved
        // after each block of three upgrades. The top level of 500 leaves room for long holds.
        var f = new PanelScene().Load(PanelScene.Record(locked: false, level: level), levels ?? L(1, 500),
            options: new StationPanelOptions { CountTime = 0.5f, UpgradeCountLimit = 3, CountTimeReducePercent = 0.5f });
        // At a billion a float steps in units of 64, so taking off 10 rounds back to the same
        // value and the default purse does not run down.
        f.SetCoins(coins);
        f.UI.EnableUpgradeMenu();
        // The opening must have ended, as callers take the button's centre once and keep pressing
        // that point.
        f.T.RunSeconds(0.5f);
        counter = f.P.Counter;
        return f;
    }

    /// <summary>
    /// Returns with the pointer still down, so consecutive calls continue one press and the caller
    /// has to release it. The small margin keeps rounding in the summed frame times from adding a
    /// frame.
    /// </summary>
    private static void Hold(PanelScene f, Vector2 at, float seconds)
    {
        double end = f.T.Host.Time.Time + seconds;
        while (f.T.Host.Time.Time < end - 1e-6) f.Pointer(at, true);
    }

    /// <summary>
    /// The interval after k repeats is 0.5 s halved k / 3 times in whole-number division, with a
    /// floor of 0.01 s: seven repeats give 0.5 * 0.25 = 0.125 s. The second hold continues the same
    /// press until the floor is reached. That is shorter than a frame, so 0.25 s at 60 frames a
    /// second gives 15 upgrades.
    /// </summary>
    [Fact]
    public void Holding_repeats_faster_after_each_block_of_upgrades_and_never_below_a_hundredth_of_a_second()
    {
        using var f = Holding(out var counter);
        var at = f.Centre(f.P.UpgradeButton);
        double start = f.T.Host.Time.Time;
        Hold(f, at, 3.0f);

        var times = f.ClickTimes.Select(t => t - start).ToList();
        // Three repeats at each speed: 0.5 s apart, then 0.25 s, then 0.125 s; each waits for the first frame at or
        // past its interval, so it comes up to a frame late and never early.
        double[] intervals = { 0.5, 0.5, 0.5, 0.25, 0.25, 0.25, 0.125, 0.125, 0.125 };
        for (int i = 0; i < intervals.Length; i++)
        {
            double gap = times[i] - (i == 0 ? 0 : times[i - 1]);
            Assert.InRange(gap, intervals[i] - 1e-4, intervals[i] + 1 / 60.0 + 1e-4);
        }
        int k = f.ClickTimes.Count;
        Assert.Equal(MathF.Max(0.01f, 0.5f * MathF.Pow(0.5f, k / 3)), counter._countTimeUpdated, 4);

        Hold(f, at, 1.0f);
        Assert.Equal(0.01f, counter._countTimeUpdated, 4);
        // At the fastest every frame upgrades.
        int clicks = f.ClickTimes.Count;
        Hold(f, at, 0.25f);
        Assert.Equal(15, f.ClickTimes.Count - clicks);
    }

    /// <summary>
    /// A hold of 1.6 s covers three repeats at 0.5 s; the fourth would come 0.25 s later, at 1.75 s
    /// or after. The release adds a level without adding a click time, which is why level and count
    /// part here.
    /// </summary>
    [Fact]
    public void Releasing_stops_the_repeats_and_restores_the_first_interval()
    {
        using var f = Holding(out var counter);
        var at = f.Centre(f.P.UpgradeButton);
        Hold(f, at, 1.6f);
        Assert.Equal(3, f.ClickTimes.Count);
        Assert.Equal(0.25f, counter._countTimeUpdated, 4);
        int level = f.Handler.StationLevel;

        f.Pointer(at, false); // the button's own click upgrades once more on release
        f.T.RunSeconds(2f);
        Assert.Equal(level + 1, f.Handler.StationLevel);
        Assert.Equal(3, f.ClickTimes.Count);
        Assert.False(counter._counting);
        Assert.Equal(0.5f, counter._countTimeUpdated);
        Assert.Equal(0f, counter._countTimer);
    }

    /// <summary>
    /// With unlock levels 1 and 4 the hold can upgrade three times from level 1. Counting must then
    /// stop while the pointer is still down, and the click on release must not pass the top.
    /// </summary>
    [Fact]
    public void Holding_stops_at_the_top_level()
    {
        using var f = Holding(out var counter, L(1, 4));
        var at = f.Centre(f.P.UpgradeButton);
        Hold(f, at, 5f);
        Assert.Equal(4, f.Handler.StationLevel);
        Assert.Equal(3, f.ClickTimes.Count);
        Assert.False(counter._counting);
        f.Pointer(at, false);
        Assert.Equal(4, f.Handler.StationLevel);
    }

    /// <summary>
    /// Four upgrades bring 45 coins down to 5 and the level from 1 up to 5. The counter has to be
    /// reset during the hold, because the button turns off before any release happens.
    /// </summary>
    [Fact]
    public void Holding_while_the_coins_run_out_stops_at_once_and_restores_the_first_interval()
    {
        using var f = Holding(out var counter, coins: 45); // upgrades cost 10 each
        var at = f.Centre(f.P.UpgradeButton);
        Hold(f, at, 4f);
        Assert.Equal(4, f.ClickTimes.Count);
        Assert.Equal(5, f.Coins);
        Assert.False(f.P.UpgradeButton.interactable);
        Assert.False(counter._counting);
        Assert.Equal(0.5f, counter._countTimeUpdated);
        f.Pointer(at, false);
        Assert.Equal(5, f.Handler.StationLevel);
    }

    [Fact]
    public void A_press_on_a_greyed_upgrade_button_does_not_start_repeating()
    {
        using var f = Holding(out var counter, coins: 5);
        var at = f.Centre(f.P.UpgradeButton);
        Hold(f, at, 2f);
        Assert.False(counter._counting);
        Assert.Empty(f.ClickTimes);
    }

    /// <summary>
    /// The release comes while the panel is hidden, so hiding itself has to end the count, or the
    /// two seconds after reopening would bring repeats. Holding for 0.2 s is too short for a first
    /// one.
    /// </summary>
    [Fact]
    public void A_button_hidden_while_held_does_not_go_on_upgrading_when_shown_again()
    {
        using var f = Holding(out var counter);
        var at = f.Centre(f.P.UpgradeButton);
        Hold(f, at, 0.2f);
        Assert.True(counter._counting);
        f.P.UpgradePanel.SetActive(false);
        f.Pointer(at, false);
        f.UI.EnableUpgradeMenu();
        f.T.RunSeconds(2f);
        Assert.Empty(f.ClickTimes);
    }

    // ----- popups -----

    [Fact]
    public void The_reward_bonus_popup_pops_up_stays_and_hides_while_the_upgrade_panel_is_open()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2));
        f.UI.EnableUpgradeMenu();
        f.T.RunSeconds(0.5f);
        var popup = f.P.RewardBonusPopup;

        f.Handler.StartCoroutine(f.UI.EnableRewardBonusUI());
        // The coroutine runs up to its first wait as soon as it is started, so the popup is
        // already active at scale zero before any frame passes.
        Assert.True(popup.activeSelf);
        Assert.Equal(Vector3.Zero, popup.transform.localScale);
        f.T.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, popup.transform.localScale);
        // At 1.6 s after the start the popup is still up and by 1.9 s it is gone, so its whole run
        // ends between those two marks.
        f.T.RunSeconds(1.3f);
        Assert.True(popup.activeSelf);
        f.T.RunSeconds(0.3f);
        Assert.False(popup.activeSelf);
    }

    [Fact]
    public void The_unit_popup_waits_a_quarter_second_first()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2));
        f.UI.EnableUpgradeMenu();
        f.T.RunSeconds(0.5f);
        var popup = f.P.UnitUnlockBonusPopup;

        f.Handler.StartCoroutine(f.UI.EnableUnitUnlockedBonusUI());
        f.T.RunSeconds(0.2f);
        Assert.False(popup.activeSelf);
        f.T.RunSeconds(0.1f);
        Assert.True(popup.activeSelf);
        f.T.RunSeconds(2f);
        Assert.False(popup.activeSelf);
    }

    /// <summary>
    /// One frame is enough for both coroutines to end, the delayed one included, so the closed
    /// panel is noticed before the quarter second is waited out. The later check makes sure nothing
    /// appears afterwards.
    /// </summary>
    [Fact]
    public void Popups_do_not_play_while_the_upgrade_panel_is_closed()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2));
        var reward = f.Handler.StartCoroutine(f.UI.EnableRewardBonusUI())!.Value;
        var unit = f.Handler.StartCoroutine(f.UI.EnableUnitUnlockedBonusUI())!.Value;
        f.T.RunFrames(1);
        Assert.False(reward.IsRunning);
        Assert.False(unit.IsRunning);
        f.Settle();
        Assert.False(f.P.RewardBonusPopup.activeSelf);
        Assert.False(f.P.UnitUnlockBonusPopup.activeSelf);
    }

    /// <summary>
    /// The first run ends before 2 s, and the second, started at 1 s, ends between 2.6 and 2.9 s.
    /// At 2 s the popup must therefore still be up for the second run, and the first must not have
    /// hidden it.
    /// </summary>
    [Fact]
    public void A_second_popup_run_keeps_the_popup_up_until_its_own_end()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: false, level: 2));
        f.UI.EnableUpgradeMenu();
        f.T.RunSeconds(0.5f);
        f.Handler.StartCoroutine(f.UI.EnableRewardBonusUI());
        f.T.RunSeconds(1.0f);
        f.Handler.StartCoroutine(f.UI.EnableRewardBonusUI());
        f.T.RunSeconds(1.0f); // the first run would have hidden it by now
        Assert.True(f.P.RewardBonusPopup.activeSelf);
        f.T.RunSeconds(1.0f);
        Assert.False(f.P.RewardBonusPopup.activeSelf);
    }

    // ----- the unit-area marker and the canvas -----

    [Fact]
    public void The_unit_area_marker_moves_to_the_given_point_and_the_canvas_is_the_handlers()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: true, level: 0));
        f.UI.SetUnitAreaImage(new Vector3(1, 0, 2));
        Assert.Equal(new Vector3(1, 0, 2), f.P.UnitAreaMarker!.position);
        Assert.Same(f.P.CanvasGO, f.Handler._stationCanvasGO);
        Assert.Same(f.UI, f.Handler._stationUI);
    }

    /// <summary>
    /// A canvas built hidden must be fully usable once shown. A frame runs between showing it and
    /// the tap so that it is active when the touch arrives.
    /// </summary>
    [Fact]
    public void A_hidden_station_canvas_can_be_shown_by_the_handler()
    {
        using var f = new PanelScene().Load(PanelScene.Record(locked: true, level: 0), options: new StationPanelOptions { StartHidden = true });
        Assert.False(f.P.CanvasGO.activeSelf);
        f.Handler.ShowStationUnlockUI();
        f.T.RunFrames(1);
        f.Tap(f.P.UnlockPanelButton);
        Assert.True(f.UI.UnlockPanelShown);
    }
}
