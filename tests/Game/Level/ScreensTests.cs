/*
 * Tests two screens built by the game's own content code: the loading screen with its row of bars,
 * and the renovation panel with its lobby button. The loading tests count frames of 1/60 s,
 * because the animation moves in quarter-second steps and a hide request takes effect only at such
 * a step. The renovation tests drive the panel through channels and button presses, and read back
 * both its objects and an ordered list of what it raised. The coin balance reaches the panel in
 * two ways, from the settings store and by announcement, and each test sets the one it needs.
 */
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Level;

public class LoadingScreenTests
{
    /// <summary>
    /// Runs one frame after the load so that the screen has started before a test calls it. The bar
    /// count is a parameter because a row of zero bars is a case of its own.
    /// </summary>
    private static LoadingScreenUI Screen(TestHost t, int bars)
    {
        LoadingScreenUI ui = null!;
        t.LoadScene(s => ui = LoadingScreenBuilder.Build(s.CreateObject("Root"), bars: bars));
        t.RunFrames(1);
        return ui;
    }

    private static int LitBars(LoadingScreenUI ui)
    {
        int lit = 0;
        var parent = ui._loadingBarParent!;
        for (int i = 0; i < parent.childCount; i++) if (parent.GetChild(i).gameObject.activeSelf) lit++;
        return lit;
    }

    // Every change of the number of lit bars, with the time since the screen was shown, to the nearest frame.
    private static List<(int frame, int lit)> Timeline(TestHost t, LoadingScreenUI ui, float seconds)
    {
        // Frame 0 is the state before any frame has run, so a bar lit by the show call itself
        // appears as (0, 1).
        var changes = new List<(int, int)> { (0, LitBars(ui)) };
        // Rounding keeps float error from losing a frame: 1.1 s gives 66 frames and 0.6 s gives
        // 36.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int f = 1; f <= frames; f++)
        {
            t.RunFrames(1);
            int lit = LitBars(ui);
            // Compares only counts at the end of a frame. A row that goes dark and lights its
            // first bar within one frame is recorded as 4 to 1, with no 0 between.
            if (lit != changes[^1].Item2) changes.Add((f, lit));
        }
        return changes;
    }

    [Fact]
    public void Four_bars_light_one_by_one_every_quarter_second_then_start_again()
    {
        using var t = new TestHost();
        var ui = Screen(t, 4);

        ui.EnableLoadingScrren();
        var timeline = Timeline(t, ui, 1.1f);

        // 15 frames of 1/60 s are a quarter of a second; at 1 s the row goes dark and the first bar lights at once.
        Assert.Equal(new[] { (0, 1), (15, 2), (30, 3), (45, 4), (60, 1) }, timeline);
        Assert.True(ui._loadingBarParent!.GetChild(0).gameObject.activeSelf);
        Assert.True(ui._loadingPanel!.activeSelf);
    }

    [Fact]
    public void Hiding_right_after_showing_closes_the_screen_at_the_next_step()
    {
        using var t = new TestHost();
        var ui = Screen(t, 4);

        ui.EnableLoadingScrren();
        ui.HideLoadingScreen();
        Assert.Equal(1, LitBars(ui));
        Assert.True(ui._loadingPanel!.activeSelf);

        // 14 frames are one short of the quarter second, so the panel must still be up; the 15th
        // completes the step, where the hide request is honoured.
        t.RunFrames(14);
        Assert.True(ui._loadingPanel.activeSelf);
        t.RunFrames(1);
        Assert.Equal(0, LitBars(ui));
        Assert.False(ui._loadingPanel.activeSelf);
    }

    [Fact]
    public void Showing_again_while_it_runs_keeps_the_quarter_second_pace()
    {
        using var t = new TestHost();
        var ui = Screen(t, 4);

        ui.EnableLoadingScrren();
        t.RunFrames(5);
        // The second show cancels the pending hide and starts the pace afresh. The next bar comes
        // 15 frames after it; a first run still going would have lit one after 10, since 5 frames
        // had already passed.
        ui.HideLoadingScreen();
        ui.EnableLoadingScrren();
        var timeline = Timeline(t, ui, 0.6f);

        Assert.Equal(new[] { (0, 1), (15, 2), (30, 3) }, timeline);
    }

    [Fact]
    public void Clearing_the_bars_leaves_the_animation_running()
    {
        using var t = new TestHost();
        var ui = Screen(t, 4);
        ui.EnableLoadingScrren();
        // 20 frames are past the second bar's step at 15, so two bars are lit and the animation is
        // between steps.
        t.RunFrames(20);

        ui.ClearLoadingBars();
        Assert.Equal(0, LitBars(ui));
        // This reaches frame 30, the third step. It lights only the bar at index 2, because
        // clearing switches bars off without moving the animation back to the start.
        t.RunFrames(10);
        Assert.Equal(1, LitBars(ui));
        Assert.True(ui._loadingBarParent!.GetChild(2).gameObject.activeSelf);
    }

    [Fact]
    public void A_screen_without_bars_waits_between_cycles_and_still_closes()
    {
        using var t = new TestHost();
        var ui = Screen(t, 0);

        ui.EnableLoadingScrren();
        // Two quarter seconds with no bar to light: the panel has to stay up through empty cycles
        // until it is told to hide.
        t.RunFrames(30);
        Assert.True(ui._loadingPanel!.activeSelf);
        ui.HideLoadingScreen();
        t.RunFrames(15);
        Assert.False(ui._loadingPanel.activeSelf);
    }
}

/// <summary>
/// Renovation has two separate conditions: that it is possible, which decides the button shown, and
/// that the coins cover the price, which decides whether that button looks affordable and can be
/// pressed.
/// </summary>
public class RenovateScreenTests
{
    /// <summary>
    /// The tests use 999 and 1000 to stand on both sides of this price; a balance equal to it is
    /// enough.
    /// </summary>
    private const float Cost = 1000f;

    /// <summary>
    /// Builds the panel on a host the test owns and disposes. Channels going into the panel are
    /// raised by the tests, and four coming out of it are recorded in Raised in the order they
    /// fire.
    /// </summary>
    private sealed class Fixture
    {
        public readonly ContentCatalogue Cat;
        public GameSettings Settings => Cat.GameSettings;
        public TutorialConfig Tutorial => Cat.TutorialConfig;
        public FloatEvent CoinsUpdated => Cat.Channels.CoinsUpdatedEvent;
        public BoolEvent EnableRenovateButton => Cat.Channels.EnableRenovateButtonEvent;
        public VoidEvent CoinsUpdateRequest => Cat.Channels.UpdateCoinsEvent;
        public VoidEvent ShowPrompt => Cat.Channels.ShowRenovateUIPromptEvent;
        public VoidEvent Renovate => Cat.Channels.RenovateEvent;
        public FloatEvent Deduct => Cat.Channels.DeductCoinsEvent;
        public BoolEvent Lobby => Cat.Channels.EnableLobbyUIEvent;
        public VoidEvent ShowButton => Cat.Channels.ShowRenovateButtonEvent;
        public readonly List<string> Raised = new();
        public RenovateParts Panel = null!;

        public Fixture(TestHost t, bool tutorial = false, bool hiddenUntilShown = false)
        {
            Cat = new ContentCatalogue(t.Host);
            // Set before the scene is loaded, as are the listeners below, so the panel starts with
            // the right mode and nothing it raises while starting is missed.
            Settings._tutorialOn = tutorial;
            CoinsUpdateRequest.AddListener(_ => Raised.Add("CoinsUpdateRequest"));
            ShowPrompt.AddListener(_ => Raised.Add("ShowPrompt"));
            Renovate.AddListener(_ => Raised.Add("Renovate"));
            Deduct.AddListener(x => Raised.Add("Deduct:" + x));
            t.LoadScene(s => Panel = new RenovateParts(ScreensContent.Renovation(Cat, s.CreateObject("Lobby"), Cost, hiddenUntilShown)));
            t.RunFrames(1);
        }

        public RenovateUI UI => Panel.UI;
    }

    /// <summary>The parts of the renovation panel the tests press and read, found through its <see cref="RenovateUI"/>.</summary>
    private sealed class RenovateParts(RenovateUI ui)
    {
        public RenovateUI UI => ui;
        public GameObject Panel => ui._panelGO!;
        public Text CostText => ui._costText!;
        public Button ActiveButton => ui._renovateBtnActiveGO!.GetComponent<Button>()!;
        public Button DeactiveButton => ui._renovateBtnDeactiveGO!.GetComponent<Button>()!;
        public GameObject InfoText => ui._infoTextGO!;
        public GameObject BuyPrompt => ui.ShowRenovateUIBuyPrompt!;
        /// <summary>
        /// The close button sits inside the panel, while the lobby button sits in a group beside
        /// it, so hiding the panel leaves the lobby button in place.
        /// </summary>
        public Button CloseButton => Panel.transform.Find("Sheet")!.Find("Close")!.GetComponent<Button>()!;
        public Button LobbyButton => ui.transform.Find("Lobby Group")!.Find("Renovate Button")!.GetComponent<Button>()!;
    }

    [Theory]
    [InlineData(true, 999f)]
    [InlineData(true, 1000f)]
    [InlineData(false, 999f)]
    [InlineData(false, 5000f)]
    public void Opening_the_panel_shows_the_button_that_fits_renovation_and_the_balance(bool possible, float coins)
    {
        using var t = new TestHost();
        var f = new Fixture(t);
        // Only the store is written and no balance is announced, so the look checked below has to
        // come from the stored coins.
        t.Host.Settings.SetFloat(StoreKeys.COINS, coins);
        if (possible) f.EnableRenovateButton.Raise(true);

        f.UI.EnableRenovateUI(true);

        Assert.True(f.Panel.Panel.activeSelf);
        Assert.Equal("1K", f.Panel.CostText.text);
        Assert.Equal(possible, f.Panel.ActiveButton.gameObject.activeSelf);
        Assert.Equal(!possible, f.Panel.DeactiveButton.gameObject.activeSelf);
        Assert.Equal(!possible, f.Panel.InfoText.activeSelf);
        // The sprite follows the coins even when the button is hidden: with renovation not
        // possible and 5000 coins, the inactive button shows, yet the active one already carries
        // the affordable look.
        var look = ((Image)f.Panel.ActiveButton.targetGraphic!).sprite;
        Assert.Same(coins >= Cost ? RenovatePanelBuilder.AffordableSprite : RenovatePanelBuilder.ShortOfCoinsSprite, look);
    }

    [Fact]
    public void Closing_the_panel_only_hides_it()
    {
        using var t = new TestHost();
        var f = new Fixture(t);
        f.UI.EnableRenovateUI(true);

        f.Panel.CloseButton.Press();

        Assert.False(f.Panel.Panel.activeSelf);
        Assert.True(f.Panel.LobbyButton.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Renovation_becoming_possible_asks_for_the_balance_again()
    {
        using var t = new TestHost();
        var f = new Fixture(t);

        f.EnableRenovateButton.Raise(true);

        Assert.True(f.UI.RenovationEnabled);
        // Exact equality also proves that starting the panel raised nothing. The request has no
        // answer here; tests that need a balance raise CoinsUpdated themselves.
        Assert.Equal(new[] { "CoinsUpdateRequest" }, f.Raised);
    }

    [Fact]
    public void In_the_tutorial_the_first_announcement_covering_the_price_after_renovation_became_possible_raises_the_prompt_once()
    {
        using var t = new TestHost();
        var f = new Fixture(t, tutorial: true);
        f.Tutorial._renovateBtnUnlocked = true;

        f.CoinsUpdated.Raise(5000f);          // not possible yet
        f.EnableRenovateButton.Raise(true);
        f.CoinsUpdated.Raise(999f);           // below the price
        f.CoinsUpdated.Raise(1000f);
        f.CoinsUpdated.Raise(3000f);
        f.CoinsUpdated.Raise(1000f);

        // 5000 arrives before renovation is possible and 999 is below the price, so neither
        // prompts. The first 1000 does, and the later 3000 and 1000 do not repeat it.
        Assert.Equal(new[] { "CoinsUpdateRequest", "ShowPrompt" }, f.Raised);
        Assert.True(f.UI.PromptShown);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_the_tutorial_or_the_unlocked_button_no_prompt_is_raised(bool tutorial, bool buttonUnlocked)
    {
        using var t = new TestHost();
        var f = new Fixture(t, tutorial);
        f.Tutorial._renovateBtnUnlocked = buttonUnlocked;
        f.EnableRenovateButton.Raise(true);

        f.CoinsUpdated.Raise(2000f);

        // Raised is not empty here, since enabling renovation has already recorded a balance
        // request; only the prompt must be missing.
        Assert.DoesNotContain("ShowPrompt", f.Raised);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_buy_pointer_shows_only_in_the_tutorial_with_renovation_possible(bool tutorial, bool possible, bool shown)
    {
        using var t = new TestHost();
        var f = new Fixture(t, tutorial);
        f.EnableRenovateButton.Raise(possible);

        f.UI.EnableRenovateUI(true);
        t.RunFrames(2);

        // Checks the whole parent chain, because a pointer that is switched on inside a hidden
        // parent would not be seen.
        Assert.Equal(shown, f.Panel.BuyPrompt.activeInHierarchy);
    }

    [Fact]
    public void The_lobby_button_opens_the_panel_and_the_active_button_pays_then_renovates()
    {
        using var t = new TestHost();
        var f = new Fixture(t);
        t.Host.Settings.SetFloat(StoreKeys.COINS, 1500f);
        f.EnableRenovateButton.Raise(true);
        // Announces the same amount as stored, so the button can be pressed whichever of the two
        // the panel goes by. The list is cleared afterwards to leave only what the presses raise.
        f.CoinsUpdated.Raise(1500f);
        f.Raised.Clear();

        f.Panel.LobbyButton.Press();
        Assert.True(f.Panel.Panel.activeSelf);
        f.Panel.ActiveButton.Press();

        // The order matters: the price is deducted before the renovation is announced.
        Assert.Equal(new[] { "Deduct:1000", "Renovate" }, f.Raised);
    }

    [Fact]
    public void The_active_button_cannot_be_pressed_while_the_balance_is_short()
    {
        using var t = new TestHost();
        var f = new Fixture(t);
        f.EnableRenovateButton.Raise(true);
        f.CoinsUpdated.Raise(999f);
        f.UI.EnableRenovateUI(true);
        f.Raised.Clear();

        f.Panel.ActiveButton.Press();
        Assert.Empty(f.Raised);

        // The panel is still open, so the new balance must make the button usable without
        // reopening it.
        f.CoinsUpdated.Raise(1000f);
        f.Panel.ActiveButton.Press();
        Assert.Contains("Renovate", f.Raised);
    }

    [Fact]
    public void A_hidden_lobby_button_comes_out_when_shown_and_follows_the_lobby_UI()
    {
        using var t = new TestHost();
        var f = new Fixture(t, tutorial: true, hiddenUntilShown: true);
        Assert.False(f.Panel.LobbyButton.gameObject.activeInHierarchy);

        f.ShowButton.Raise();
        Assert.True(f.Panel.LobbyButton.gameObject.activeInHierarchy);

        f.UI.EnableRenovateUI(true);
        // Hiding the lobby UI takes the open panel down along with the button. The button must
        // come back when the lobby does, without another raise of ShowButton.
        f.Lobby.Raise(false);
        Assert.False(f.Panel.LobbyButton.gameObject.activeInHierarchy);
        Assert.False(f.Panel.Panel.activeSelf);

        f.Lobby.Raise(true);
        Assert.True(f.Panel.LobbyButton.gameObject.activeInHierarchy);
    }
}
