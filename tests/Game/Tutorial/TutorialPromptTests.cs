/*
 * Drives a TutorialUI through its methods, the catalogue's channels and simulated taps, then reads
 * back the pointer, the mask, the caption and the spot being pointed at. The nested Lobby fixture
 * builds a fresh host and scene for each test case, and disposing it disposes the host. Tests
 * usually raise a channel, run a few frames so that waiting prompts and layout can settle, and
 * then assert. The lobby prompts share one table of channel names, which ControlOf maps to buttons
 * and Raise resolves to channel fields.
 */
using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Tutorial;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Tutorial;

/// <summary>
/// The tutorial's prompts, built by the content's own function over a lobby of four buttons, with the channels of
/// the catalogue: where the pointer goes, what the darkened screen leaves lit, what hides what, and when a prompt
/// of the lobby waits. Taps go through the pointer and the UI like a finger.
/// </summary>
public class TutorialPromptTests
{
    private sealed class Lobby : IDisposable
    {
        public readonly TestHost T;
        public readonly ContentCatalogue Cat;
        public TutorialUI Ui = null!;
        public Button TakeOrders = null!, Upgrades = null!, Renovate = null!, Kitchen = null!;
        public readonly List<string> Clicked = new();

        /// <summary>
        /// The tutorial flag and the game phase are set before the scene loads, so the prompts are
        /// built with both in place. The phase is static and outlives the fixture, so setting it
        /// here keeps a value from an earlier test out.
        /// </summary>
        public Lobby(bool tutorialOn = true)
        {
            T = new TestHost();
            Cat = new ContentCatalogue(T.Host);
            Cat.GameSettings._tutorialOn = tutorialOn;
            LevelManager._gamePhase = GamePhase.IDLE_PHASE;
            T.LoadScene(scene =>
            {
                var canvas = UiKit.ScreenCanvas(scene, "Lobby", 10).gameObject;
                Kitchen = Make(canvas, "Kitchen", Place.TopCenter(120, 130, 130));
                TakeOrders = Make(canvas, "Take Orders", Place.BottomCenter(20, 250, 84));
                Upgrades = Make(canvas, "Upgrades", Place.BottomLeft(16, 16, 96, 96));
                Renovate = Make(canvas, "Renovate", Place.BottomRight(16, 16, 96, 96));
                Ui = TutorialContent.Prompts(Cat, scene, new TutorialContent.Targets
                {
                    KitchenPanelButton = (RectTransform)Kitchen.transform,
                    TakeOrdersButton = (RectTransform)TakeOrders.transform,
                    UpgradesButton = (RectTransform)Upgrades.transform,
                    RenovateButton = (RectTransform)Renovate.transform,
                });
            });
            T.RunFrames(2);
        }

        private Button Make(GameObject canvas, string name, Place place)
        {
            var b = canvas.Button(name, place, UiKit.Accent, name);
            // Logs the button's own name, so a test can tell which control really received a click
            // and not just that the prompt went away.
            b.onClick.Add(Clicked, c => c.Add(name));
            return b;
        }

        public Channels C => Cat.Channels;

        public static Vector2 Centre(Component c) => ((RectTransform)c.transform).GetScreenRect().Center;

        /// <summary>Where pointer 0's fingertip rests (the holder's place), on screen.</summary>
        public Vector2 Tip => ((RectTransform)Ui._tutorialIndicators[0]!.transform.parent!).screenPosition;

        /// <summary>
        /// The holder above the indicator is what gets switched on and off, so the indicator's own
        /// flag would not answer this.
        /// </summary>
        public bool PointerShown => Ui._tutorialIndicators[0]!.transform.parent!.gameObject.activeSelf;

        /// <summary>
        /// Press and release are fed in separate frames, so the UI sees a finger go down and then
        /// come up. The extra frame after the release gives the prompts time to react before the
        /// test asserts.
        /// </summary>
        public void Tap(Vector2 at)
        {
            T.Host.Input.Feed(at, true);
            T.RunFrames(1);
            T.Host.Input.Feed(at, false);
            T.RunFrames(2);
        }

        public GameObject? Hit(Vector2 at) => T.Host.UI.Raycast(at).gameObject;

        /// <summary>
        /// Targets of the order and inventory menu steps, looked up again at each enumeration. A
        /// new target of this kind has to be added here, or the test that hides everything will not
        /// cover it.
        /// </summary>
        public IEnumerable<GameObject> Targets => new[]
        {
            Ui._confirmSelectionFocusPromptPos, Ui._confirmSelectionFocusInventoryPromptPos, Ui._itemSelectionPromptPos,
            Ui._itemSelectionFocusInventoryPromptPos, Ui._filterSelectionOTFocusPromptPos, Ui._bunSelectionFocusPromptPos,
            Ui._pattySelectionFocusPromptPos, Ui._filterSelectionFocusInventoryPromptPos, Ui._bunSelectionInventoryFocusPromptPos,
            Ui._pattySelectionInventoryFocusPromptPos,
        }.Select(s => s!.gameObject);

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The flag tells whether the prompt darkens the screen; only the kitchen unlock prompt leaves
    /// it lit. Names come from nameof because Raise looks the fields up by name, so a renamed
    /// channel fails to compile here.
    /// </summary>
    public static TheoryData<string, bool> LobbyPrompts => new()
    {
        { nameof(Channels.ShowKitchenUnlockPromptEvent), false },
        { nameof(Channels.ShowTakeOrderPromptEvent), true },
        { nameof(Channels.ShowKitchenUpgradesPromptEvent), true },
        { nameof(Channels.ShowRenovatePromptEvent), true },
    };

    /// <summary>
    /// Names without an arm of their own fall through to Renovate, so a row added to LobbyPrompts
    /// needs an arm here as well.
    /// </summary>
    private static Button ControlOf(Lobby l, string channel) => channel switch
    {
        nameof(Channels.ShowKitchenUnlockPromptEvent) => l.Kitchen,
        nameof(Channels.ShowTakeOrderPromptEvent) => l.TakeOrders,
        nameof(Channels.ShowKitchenUpgradesPromptEvent) => l.Upgrades,
        _ => l.Renovate,
    };

    /// <summary>
    /// Finds the public field by name and casts it to VoidEvent, so this works only for channels
    /// without a payload; another name or type throws.
    /// </summary>
    private static void Raise(Lobby l, string channel) =>
        ((BistroBloom.Game.Core.VoidEvent)typeof(Channels).GetField(channel)!.GetValue(l.C)!).Raise();

    [Theory]
    [MemberData(nameof(LobbyPrompts))]
    public void A_lobby_prompt_points_at_its_control_darkens_the_rest_when_it_should_and_goes_with_the_tap_on_it(string channel, bool darkens)
    {
        using var l = new Lobby();
        var control = ControlOf(l, channel);
        Raise(l, channel);
        l.T.RunFrames(2);

        Assert.True(l.PointerShown);
        // The fingertip may rest up to 20 units from the control's centre, so the test does not
        // depend on the exact offset of the hand.
        Assert.True(Vector2.Distance(l.Tip, Lobby.Centre(control)) < 20f, $"the pointer rests at {l.Tip}, the control is at {Lobby.Centre(control)}");
        Assert.Equal(darkens, l.Ui.MaskOn);
        if (darkens)
        {
            // The control stays lit and takes touches; beside it the darkened screen takes them.
            Assert.True(l.Ui._focusImage!.activeInHierarchy);
            Assert.Same(control.gameObject, l.Hit(Lobby.Centre(control)));
            Assert.Equal("Shade", l.Hit(new Vector2(270, 480))?.name);
        }

        // A single tap has to do both jobs: reach the real button through the mask and dismiss the
        // prompt.
        l.Tap(Lobby.Centre(control));
        Assert.Contains(control.name, l.Clicked);
        Assert.False(l.PointerShown);
        Assert.False(l.Ui.MaskOn);
        Assert.False(l.Ui.PromptShown);
    }

    /// <summary>
    /// Crosses the four prompts with a portrait, a landscape, a square and a tall narrow screen,
    /// giving 16 cases.
    /// </summary>
    public static TheoryData<string, int, int> LobbyPromptsOnScreens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var row in LobbyPrompts)
            foreach (var (w, h) in new[] { (540, 960), (1200, 700), (900, 900), (1080, 2340) })
                data.Add((string)row[0], w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(LobbyPromptsOnScreens))]
    public void A_lobby_prompt_says_what_to_do_beside_its_hand_on_the_screen_clear_of_its_control(string channel, int width, int height)
    {
        using var l = new Lobby();
        // The new size needs a frame before the prompt is raised, so that the controls are laid
        // out for it when their rectangles are read.
        l.T.Host.Input.ScreenSize = new Vector2(width, height);
        l.T.RunFrames(1);
        var control = ControlOf(l, channel);
        Raise(l, channel);
        l.T.RunFrames(2);

        Assert.False(string.IsNullOrWhiteSpace(l.Ui.CaptionWords));
        var card = l.Ui.CaptionScreenRect;
        Assert.True(card.XMin >= 0f && card.YMin >= 0f && card.XMax <= width && card.YMax <= height, $"the words at {card} leave the {width}x{height} screen");
        var hand = ((RectTransform)l.Ui._tutorialIndicators[0]!.transform).GetScreenRect();
        Assert.False(card.Overlaps(((RectTransform)control.transform).GetScreenRect()), $"the words at {card} cover the control");
        Assert.False(card.Overlaps(hand), $"the words at {card} cover the hand at {hand}");

        // Taps go through the words; they go with the pointer.
        l.Tap(card.Center);
        // An empty list shows that the words are not over any of the four buttons; the prompt must
        // survive this tap, since only the next one, on the control, ends it.
        Assert.Empty(l.Clicked);
        l.Tap(Lobby.Centre(control));
        Assert.Null(l.Ui.CaptionWords);
        Assert.True(l.Ui.CaptionScreenRect.IsEmpty);
    }

    [Fact]
    public void The_words_of_a_hint_at_a_panels_button_keep_off_the_panel_when_there_is_room_outside_it()
    {
        using var l = new Lobby();
        var canvas = l.Kitchen.transform.parent!.gameObject;
        var panel = canvas.Panel("Card", Place.Center(440, 300));
        panel.gameObject.Label("Pitch", Place.TopCenter(30, 380, 120), "What buying it brings", new TextStyle(24, UiKit.Ink));
        // The button sits inside the panel, 24 above its bottom edge, so words placed merely clear
        // of the button could still cover the pitch. That is why the panel's whole rectangle is
        // checked below.
        var buy = panel.gameObject.Button("Buy", Place.BottomCenter(24, 380, 80), UiKit.Green, "BUY");
        l.T.RunFrames(1);
        var hint = l.Ui._hintPromptPos!;
        // The spot is given its target and its words before ShowHint, which then has both to
        // present.
        hint.Follow(buy.transform);
        hint.Say("Buy it to start selling");
        l.Ui.ShowHint();
        l.T.RunFrames(2);

        Assert.Equal("Buy it to start selling", l.Ui.CaptionWords);
        var card = l.Ui.CaptionScreenRect;
        var inside = ((RectTransform)panel.transform).GetScreenRect();
        Assert.False(card.Overlaps(inside), $"the words at {card} cover the panel at {inside}");
        Assert.False(card.Overlaps(((RectTransform)buy.transform).GetScreenRect()));
    }

    [Fact]
    public void Hiding_everything_leaves_the_first_focus_on_and_every_target_off_the_pantry_tab_target_too()
    {
        using var l = new Lobby();
        // Switches the pantry tab target on first; otherwise the check that it ends up off would
        // pass without proving anything.
        l.Ui.ShowInventoryFilterSElectionPrompt();
        Assert.True(l.Ui._filterSelectionFocusInventoryPromptPos!.gameObject.activeSelf);
        Assert.True(l.Ui.MaskOn);

        // Despite its name, this clears whatever prompt is up, here an inventory one.
        l.Ui.HideTakeOrderPrompt();
        // activeSelf reads only the object's own flag, so the first focus can stay on while the
        // mask as a whole is off.
        Assert.True(l.Ui._focusImage!.activeSelf);
        Assert.False(l.Ui._focusImage2!.activeSelf);
        Assert.False(l.Ui.MaskOn);
        Assert.False(l.PointerShown);
        Assert.All(l.Targets, t => Assert.False(t.activeSelf, $"target '{t.name}' stayed on"));
    }

    [Fact]
    public void A_second_item_pick_after_the_confirm_prompt_is_up_changes_nothing()
    {
        using var l = new Lobby();
        var pastry = l.Cat.Food.Pastry;
        var order = new OrderSO { name = "Order", _orderItemSOList = { pastry } };
        l.Ui.ShowOTItemSelectionPrompt(order);
        Assert.True(l.Ui.ShowingItemSelectionPrompt);
        Assert.Same(pastry, l.Ui.FirstItemSelectionItem);
        Assert.True(l.Ui._itemSelectionPromptPos!.gameObject.activeSelf);

        // The first raise ends the item pick and moves the pointer on to the confirm step.
        l.C.HideItemSelectionPromptEvent.Raise();
        Assert.False(l.Ui.ShowingItemSelectionPrompt);
        Assert.Same(l.Ui._confirmSelectionPromptPos, l.Ui.PointedSpot(0));
        Assert.True(l.Ui._confirmSelectionFocusPromptPos!.gameObject.activeSelf);
        Assert.False(l.Ui._itemSelectionPromptPos.gameObject.activeSelf);

        // No item pick is showing any more, so a repeated raise must neither advance the step nor
        // clear it.
        l.C.HideItemSelectionPromptEvent.Raise();
        Assert.Same(l.Ui._confirmSelectionPromptPos, l.Ui.PointedSpot(0));
        Assert.True(l.Ui._confirmSelectionFocusPromptPos.gameObject.activeSelf);
        Assert.True(l.Ui.MaskOn);
    }

    [Fact]
    public void A_lobby_prompt_over_a_menu_step_waits_for_it_leaving_the_second_focus_as_it_was_then_shows()
    {
        using var l = new Lobby();
        var order = new OrderSO { name = "Order", _orderItemSOList = { l.Cat.Food.Pastry } };
        l.Ui.ShowOTItemSelectionPrompt(order);
        // Remembered rather than assumed, because the test is about the waiting prompt not
        // touching it, whatever its value.
        bool focus2 = l.Ui._focusImage2!.activeSelf;

        l.C.ShowKitchenUpgradesPromptEvent.Raise();
        l.T.RunFrames(2);
        Assert.Equal(focus2, l.Ui._focusImage2.activeSelf);
        Assert.Same(l.Ui._itemSelectionPromptPos, l.Ui.PointedSpot(0));

        // Clears the menu step, which lets the waiting upgrades prompt appear within the next two
        // frames without being raised again.
        l.C.HideTakeOrderPromptEvent.Raise();
        l.T.RunFrames(2);
        Assert.Same(l.Ui._kitchenUpgradesPromptPos, l.Ui.PointedSpot(0));
        Assert.True(l.Ui.MaskOn);
        Assert.False(l.Ui._focusImage2.activeSelf);
    }

    [Fact]
    public void A_lobby_prompt_whose_control_is_hidden_waits_until_it_shows()
    {
        using var l = new Lobby();
        // Hidden before the raise, so the request arrives while there is nothing on screen to
        // point at. It must be kept, because the channel is not raised again once the button
        // shows.
        l.TakeOrders.gameObject.SetActive(false);
        l.C.ShowTakeOrderPromptEvent.Raise();
        l.T.RunFrames(3);
        Assert.False(l.Ui.PromptShown);

        l.TakeOrders.gameObject.SetActive(true);
        l.T.RunFrames(3);
        Assert.Same(l.Ui._takeOrderPromptPos, l.Ui.PointedSpot(0));
        Assert.True(l.Ui.MaskOn);
    }

    [Fact]
    public void Using_what_a_walk_points_at_takes_the_pointer_away_but_not_a_menu_step()
    {
        using var l = new Lobby();
        var spot = l.T.Host.CreateObject("Floor Spot").transform;
        l.Ui._moveToDeliveryPromptPos!.Follow(spot);
        l.C.ShowMoveToDeliveryIndicatorEvent.Raise();
        // No frame runs between the raise and this check, so the pointer has to change during the
        // raise itself.
        Assert.True(l.PointerShown);
        l.C.DisableTutorialIndicatorEvent.Raise();
        Assert.False(l.PointerShown);

        // The same channel is now raised over a menu step, which must keep both its pointer and
        // its mask.
        l.Ui.ShowInventoryConfirmSelectionPrompt();
        l.C.DisableTutorialIndicatorEvent.Raise();
        Assert.True(l.PointerShown);
        Assert.True(l.Ui.MaskOn);
    }

    [Fact]
    public void Outside_the_tutorial_no_prompt_shows()
    {
        using var l = new Lobby(tutorialOn: false);
        foreach (var (channel, _) in LobbyPrompts.Select(r => ((string)r[0], (bool)r[1]))) Raise(l, channel);
        l.C.ShowInventoryItemSelectionPromptEvent.Raise();
        l.C.ShowOTFilterSelectionPromptEvent.Raise();
        // Gives a prompt that was wrongly queued the same three frames in which a waiting one
        // appears in the hidden control test.
        l.T.RunFrames(3);
        Assert.False(l.Ui.PromptShown);
        Assert.False(l.PointerShown);
    }
}
