using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;

namespace BistroBloom.Game.Presentation;

/// <summary>What <see cref="RenovatePanelBuilder.Build"/> needs: the price, the shared assets and the scene's channels.</summary>
public sealed class RenovatePanelOptions
{
    /// <summary>The price shown on the panel (and charged when <see cref="DeductCoinsEvent"/> is set).</summary>
    public float RenovateCost;

    public GameSettings? GameSettings;
    public TutorialConfig? TutorialConfig;

    /// <summary>The balance announcement: reaches <see cref="RenovateUI.CoinsUpdated"/> and keeps the button pressable only while the price is covered.</summary>
    public FloatEvent? CoinsUpdatedEvent;

    /// <summary>The level manager's renovate-button channel: reaches <see cref="RenovateUI.EnableRenovationButton"/>.</summary>
    public BoolEvent? EnableRenovateButtonEvent;

    /// <summary>Raised by the panel to have the balance announced again (bind it to the currency's re-announcement).</summary>
    public VoidEvent? CoinsUpdateRequestEvent;

    /// <summary>Raised once per scene in the tutorial when the balance first covers the price.</summary>
    public VoidEvent? ShowRenovateUIPromptEvent;

    /// <summary>Raised when the player presses the active button: the scene's renovation (level manager and clearing handlers).</summary>
    public VoidEvent? RenovateEvent;

    /// <summary>When set, the press pays the price through it first.</summary>
    public FloatEvent? DeductCoinsEvent;

    public StringEvent? PlaySFX;

    /// <summary>The lobby button shows with the lobby UI (idle phase) and hides with it.</summary>
    public BoolEvent? EnableLobbyUIEvent;

    /// <summary>Keeps the lobby button hidden until one of <see cref="ShowButtonEvents"/> is raised (the tutorial restaurant).</summary>
    public bool HiddenUntilShown;

    /// <summary>Channels that bring the hidden lobby button out, e.g. the level manager's <c>ShowRenovateButtonEvent</c> and the stations' <c>ShowRenovatePromptEvent</c>.</summary>
    public readonly List<VoidEvent> ShowButtonEvents = new();

    public int SortingOrder = 22;

    public string Title = "Renovate";
    public string Pitch = "Move to a bigger, nicer restaurant and earn even more!";
    public string InfoText = "Upgrade every station to the top level to renovate";
    public string ButtonCaption = "RENOVATE";
    public string LobbyCaption = "Renovate";
}

/// <summary>What <see cref="RenovatePanelBuilder.Build"/> made.</summary>
public sealed class RenovatePanel
{
    public RenovateUI UI = null!;
    public Canvas Canvas = null!;
    /// <summary>Holder of the lobby button; follows the lobby UI.</summary>
    public GameObject LobbyGroup = null!;
    public Button LobbyButton = null!;
    /// <summary>Backdrop and sheet; <see cref="RenovateUI.EnableRenovateUI"/> shows and hides it.</summary>
    public GameObject Panel = null!;
    public Text CostText = null!;
    public Button ActiveButton = null!;
    public Button DeactiveButton = null!;
    public GameObject InfoText = null!;
    public Button CloseButton = null!;
    public TutorialIndicator BuyPrompt = null!;
}

/// <summary>
/// Builds the renovation corner: a "Renovate" button at the bottom right of the lobby that opens a cream sheet with
/// the price, the renovate button (green when affordable, pale when short of coins, greyed with an explanation
/// while some station is below its top level) and the tutorial's pointer at it; adds the <see cref="RenovateUI"/>
/// and binds its channels and buttons. Laid out for the 540 x 960 reference screen.
/// </summary>
public static class RenovatePanelBuilder
{
    public const string OPEN_CLOSE_SOUND = "UIOpenClose";

    public static readonly Sprite AffordableSprite = new("renovate affordable", SpriteShape.RoundedRect, UiKit.Green);
    public static readonly Sprite ShortOfCoinsSprite = new("renovate short", SpriteShape.RoundedRect, Color.Hex(0xA9D3AB));
    private static readonly Sprite PointerSprite = new("pointer", SpriteShape.Pointer, Color.White, UiKit.Ink);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Color Backdrop = new(40, 28, 20, 140);
    private static readonly Vector2 ButtonSize = new(280f, 84f);
    private const float SheetWidth = 460f;
    private const float SheetHeight = 470f;
    private const float ButtonsY = 262f;

    public static RenovatePanel Build(GameObject parent, RenovatePanelOptions o)
    {
        var built = new RenovatePanel();
        built.Canvas = UiKit.ScreenCanvas(parent, "Renovate Screen", o.SortingOrder);
        var canvas = built.Canvas.gameObject;

        BuildLobbyButton(built, canvas, o);
        BuildSheet(built, canvas, o);

        var ui = canvas.AddComponent<RenovateUI>();
        built.UI = ui;
        ui._renovateCost = o.RenovateCost;
        ui._panelGO = built.Panel;
        ui._renovateBtnActiveGO = built.ActiveButton.gameObject;
        ui._renovateBtnDeactiveGO = built.DeactiveButton.gameObject;
        ui._infoTextGO = built.InfoText;
        ui._costText = built.CostText;
        ui._renovateBtnActiveSprite = AffordableSprite;
        ui._renovateBtnDeactiveSprite = ShortOfCoinsSprite;
        ui.gameSettings = o.GameSettings;
        ui.tutorialConfig = o.TutorialConfig;
        ui.CoinsUpdateRequestEvent = o.CoinsUpdateRequestEvent;
        ui.ShowRenovateUIPromptEvent = o.ShowRenovateUIPromptEvent;
        ui.ShowRenovateUIBuyPrompt = built.BuyPrompt.gameObject;

        Wire(built, canvas, o);
        built.Panel.SetActive(false);
        return built;
    }

    private static void BuildLobbyButton(RenovatePanel built, GameObject canvas, RenovatePanelOptions o)
    {
        built.LobbyGroup = UiKit.Fill(canvas, "Lobby Group").gameObject;
        // Mirrors the shop button at the bottom left.
        var button = UiKit.Button(built.LobbyGroup, "Renovate Button", null, UiKit.Green, new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(96f, 96f));
        UiKit.Icon(button.gameObject, "Icon", UiKit.StarSprite, Color.White, new Vector2(0.5f, 0.4f), Vector2.Zero, 50f);
        UiKit.Label(button.gameObject, "Caption", o.LobbyCaption, 17, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(92f, 24f), TextAnchor.MiddleCenter, bold: true);
        built.LobbyButton = button;
        if (o.HiddenUntilShown) button.gameObject.SetActive(false);
    }

    private static void BuildSheet(RenovatePanel built, GameObject canvas, RenovatePanelOptions o)
    {
        var panel = UiKit.Fill(canvas, "Renovate Panel").gameObject;
        built.Panel = panel;
        var backdrop = UiKit.Image(panel, null, Backdrop, raycast: true);
        var backdropButton = panel.AddComponent<Button>();
        backdropButton.targetGraphic = backdrop;
        backdropButton.transition = SelectableTransition.None;
        backdropButton.onClick.Add(built, b => b.UI.EnableRenovateUI(false));

        var sheet = UiKit.Panel(panel, "Sheet", Centre, new Vector2(0f, -20f), new Vector2(SheetWidth, SheetHeight), UiKit.Cream).gameObject;
        UiKit.Label(sheet, "Title", o.Title, 36, UiKit.Ink, TopCentre, new Vector2(0f, 24f), new Vector2(320f, 52f), TextAnchor.MiddleCenter, bold: true);
        built.CloseButton = UiKit.Button(sheet, "Close", null, UiKit.Accent, new Vector2(1f, 0f), new Vector2(-14f, 14f), new Vector2(56f, 56f));
        UiKit.Icon(built.CloseButton.gameObject, "X", UiKit.CrossSprite, Color.White, Centre, Vector2.Zero, 30f);

        var pitch = UiKit.Label(sheet, "Pitch", o.Pitch, 21, UiKit.SoftInk, TopCentre, new Vector2(0f, 86f), new Vector2(400f, 60f), TextAnchor.MiddleCenter);
        pitch.wrap = true;

        // The price: a coin and the short coin notation on a soft tile.
        var price = UiKit.Rect(sheet, "Price", TopCentre, new Vector2(0f, 164f), new Vector2(240f, 72f)).gameObject;
        UiKit.Image(price, UiKit.Rounded, UiKit.Tile);
        UiKit.Icon(price, "Coin", UiKit.CoinSprite, Color.White, new Vector2(0f, 0.5f), new Vector2(22f, 0f), 48f);
        built.CostText = UiKit.Label(price, "Cost", "", 36, UiKit.Ink, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(150f, 60f), TextAnchor.MiddleCenter, bold: true);

        // Under the buttons, where the tutorial's pointer stands when renovation is possible: the two never show together.
        var info = UiKit.Label(sheet, "Info", o.InfoText, 21, UiKit.Accent, TopCentre, new Vector2(0f, ButtonsY + ButtonSize.Y + 16f), new Vector2(400f, 70f), TextAnchor.MiddleCenter, bold: true);
        info.wrap = true;
        built.InfoText = info.gameObject;

        built.ActiveButton = UiKit.Button(sheet, "Renovate", o.ButtonCaption, Color.White, TopCentre, new Vector2(0f, ButtonsY), ButtonSize, 32);
        ((Image)built.ActiveButton.targetGraphic!).sprite = AffordableSprite;
        built.DeactiveButton = UiKit.Button(sheet, "Renovate Locked", o.ButtonCaption, UiKit.Dim, TopCentre, new Vector2(0f, ButtonsY), ButtonSize, 30);
        built.DeactiveButton.transition = SelectableTransition.None;
        UiKit.Icon(built.DeactiveButton.gameObject, "Lock", UiKit.LockSprite, Color.White, new Vector2(0f, 0.5f), new Vector2(14f, 0f), 34f);

        // The tutorial's pointer, under the button with its finger up; it bobs towards the button.
        var pointer = UiKit.Icon(sheet, "Buy Prompt", PointerSprite, Color.White, TopCentre, new Vector2(70f, ButtonsY + ButtonSize.Y + 4f), 76f);
        var indicator = pointer.gameObject.AddComponent<TutorialIndicator>();
        indicator._moveDelta = 22f;
        built.BuyPrompt = indicator;
        pointer.gameObject.SetActive(false);
    }

    private static void Wire(RenovatePanel built, GameObject canvas, RenovatePanelOptions o)
    {
        var ui = built.UI;
        built.LobbyButton.onClick.Add(ui, u => u.EnableRenovateUI(true));
        built.CloseButton.onClick.Add(ui, u => u.EnableRenovateUI(false));
        if (o.PlaySFX is not null)
        {
            built.LobbyButton.onClick.Add(o.PlaySFX, s => s.Raise(OPEN_CLOSE_SOUND));
            built.CloseButton.onClick.Add(o.PlaySFX, s => s.Raise(OPEN_CLOSE_SOUND));
        }

        float cost = o.RenovateCost;
        if (o.DeductCoinsEvent is not null) built.ActiveButton.onClick.Add(o.DeductCoinsEvent, d => d.Raise(cost));
        if (o.RenovateEvent is not null) built.ActiveButton.onClick.Add(o.RenovateEvent, r => r.Raise());
        else canvas.Host.Log.Warning($"{nameof(RenovatePanelBuilder)}: no renovate channel; the renovate button does nothing");

        // Listeners sit on the canvas, which stays active while the panel comes and goes.
        if (o.CoinsUpdatedEvent is not null)
        {
            var coins = canvas.AddComponent<FloatListener>();
            coins.GameEvent = o.CoinsUpdatedEvent;
            coins.response.Add(ui, (u, x) => u.CoinsUpdated(x));
            // The button presses only while the balance covers the price: renovating never leaves a debt.
            coins.response.Add(built.ActiveButton, (b, x) => b.interactable = x >= cost);
        }
        if (o.EnableRenovateButtonEvent is not null)
        {
            var enable = canvas.AddComponent<BoolListener>();
            enable.GameEvent = o.EnableRenovateButtonEvent;
            enable.response.Add(ui, (u, v) => u.EnableRenovationButton(v));
        }
        if (o.EnableLobbyUIEvent is not null)
        {
            var lobby = canvas.AddComponent<BoolListener>();
            lobby.GameEvent = o.EnableLobbyUIEvent;
            lobby.response.Add(built.LobbyGroup, (g, v) => g.SetActive(v));
            // Leaving the lobby (the arcade phase) also closes an open panel.
            lobby.response.Add(built, (b, v) => { if (!v && b.Panel.activeSelf) b.UI.EnableRenovateUI(false); });
        }
        foreach (var show in o.ShowButtonEvents)
        {
            var listener = canvas.AddComponent<VoidListener>();
            listener.GameEvent = show;
            listener.response.Add(built.LobbyButton.gameObject, g => g.SetActive(true));
        }
    }
}
