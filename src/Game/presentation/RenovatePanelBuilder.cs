using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;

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

    /// <summary>The stations that must reach their top level; the card lists those still short of it.</summary>
    public readonly List<StationHandler> Stations = new();

    public int SortingOrder = 22;

    public string Title = "Renovate";
    public string Pitch = "Move to a bigger, nicer restaurant and earn even more!";
    public string InfoText = "Bring every station to its top level:";
    public string ReadyText = "Every station is at its top level.\nYour new restaurant is waiting!";
    public string ButtonCaption = "RENOVATE";
    public string LobbyCaption = "Renovate";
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

    private static readonly Color Backdrop = new(40, 28, 20, 140);
    private const float SheetWidth = 460f;
    private const float SheetHeight = 580f;
    private const float ListY = 246f;
    private const int ListColumns = 2;
    private const int ListRows = 3;
    private const float LineHeight = 32f;
    private const float ButtonsY = ListY + 40f + ListRows * LineHeight + 12f;
    private const float ButtonWidth = 300f;
    private const float ButtonHeight = 84f;
    private const float BelowButtons = ButtonsY + ButtonHeight;
    private static readonly TextStyle LineStyle = new(21, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true);

    /// <summary>Makes the renovation canvas under <paramref name="parent"/> and answers its <see cref="RenovateUI"/>, wired.</summary>
    public static RenovateUI Build(GameObject parent, RenovatePanelOptions o)
    {
        var canvas = parent.ScreenCanvas("Renovate Screen", o.SortingOrder).gameObject;
        var lobbyGroup = canvas.Fill("Lobby Group").gameObject;
        var ui = canvas.AddComponent<RenovateUI>();
        ui._renovateCost = o.RenovateCost;
        ui._renovateBtnActiveSprite = AffordableSprite;
        ui._renovateBtnDeactiveSprite = ShortOfCoinsSprite;
        ui.gameSettings = o.GameSettings;
        ui.tutorialConfig = o.TutorialConfig;
        ui.CoinsUpdateRequestEvent = o.CoinsUpdateRequestEvent;
        ui.ShowRenovateUIPromptEvent = o.ShowRenovateUIPromptEvent;
        ui._stations.AddRange(o.Stations);

        var lobbyButton = BuildLobbyButton(ui, lobbyGroup, o);
        var active = BuildSheet(ui, canvas, o);
        BindChannels(ui, canvas, lobbyGroup, lobbyButton, active, o);
        ui._panelGO!.SetActive(false);
        return ui;
    }

    // Mirrors the shop button at the bottom left.
    private static Button BuildLobbyButton(RenovateUI ui, GameObject lobbyGroup, RenovatePanelOptions o)
    {
        var button = lobbyGroup.Button("Renovate Button", Place.BottomRight(16f, 16f, 96f, 96f), UiKit.Green);
        button.gameObject.Icon("Icon", Place.At(0.5f, 0.4f, 0f, 0f, 50f, 50f), UiKit.StarSprite, Color.White);
        button.gameObject.Label("Caption", Place.BottomCenter(4f, 92f, 24f), o.LobbyCaption, new TextStyle(17, Color.White, TextAnchor.MiddleCenter, Bold: true));
        button.onClick.Add(ui, u => u.EnableRenovateUI(true));
        OpenCloseSound(button, o.PlaySFX);
        // How far the stations are on their way to the top, over the button until renovation is possible.
        var badge = ui._lobbyProgressGO = button.gameObject.Image("Progress", Place.TopCenter(-16f, 72f, 32f), UiKit.Rounded, UiKit.Ink).gameObject;
        ui._lobbyProgressText = badge.Label("Percent", Place.Center(72f, 32f), "", TextStyle.Caption(20, TextAnchor.MiddleCenter));
        if (o.HiddenUntilShown) button.gameObject.SetActive(false);
        return button;
    }

    // The backdrop and the sheet; answers the renovate button.
    private static Button BuildSheet(RenovateUI ui, GameObject canvas, RenovatePanelOptions o)
    {
        var panel = ui._panelGO = canvas.Fill("Renovate Panel").gameObject;
        var backdrop = panel.AddImage(null, Backdrop, raycast: true);
        var backdropButton = panel.AddComponent<Button>();
        backdropButton.targetGraphic = backdrop;
        backdropButton.transition = SelectableTransition.None;
        backdropButton.onClick.Add(ui, u => u.EnableRenovateUI(false));

        var sheet = panel.Panel("Sheet", Place.Center(SheetWidth, SheetHeight).Moved(0f, -20f)).gameObject;
        sheet.Label("Title", Place.TopCenter(24f, 320f, 52f), o.Title, new TextStyle(36, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true));
        var close = sheet.CloseButton("Close", Place.TopRight(14f, 14f, 56f, 56f), UiKit.Accent, 30f);
        close.onClick.Add(ui, u => u.EnableRenovateUI(false));
        OpenCloseSound(close, o.PlaySFX);

        sheet.Label("Pitch", Place.TopCenter(86f, 400f, 60f), o.Pitch, new TextStyle(21, UiKit.SoftInk, TextAnchor.MiddleCenter, Wrap: true));

        // The price: a coin and the short coin notation on a soft tile.
        var price = sheet.Image("Price", Place.TopCenter(164f, 240f, 72f), UiKit.Rounded, UiKit.Tile).gameObject;
        price.Icon("Coin", Place.MiddleLeft(22f, 48f, 48f), UiKit.CoinSprite, Color.White);
        ui._costText = price.Label("Cost", Place.MiddleRight(18f, 150f, 60f), "", new TextStyle(36, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true));

        // Above the buttons while renovation is not possible: why, and every station still short of its top level.
        var info = sheet.Rect("Info", Place.TopCenter(ListY, SheetWidth - 40f, 40f + ListRows * LineHeight)).gameObject;
        ui._infoTextGO = info;
        info.Label("Why", Place.TopCenter(0f, SheetWidth - 40f, 34f), o.InfoText, new TextStyle(21, UiKit.Accent, TextAnchor.MiddleCenter, Bold: true));
        float columnWidth = (SheetWidth - 40f) / ListColumns;
        for (int i = 0; i < ListColumns * ListRows; i++)
        {
            int row = i / ListColumns, column = i % ListColumns;
            var line = info.Label($"Station {i + 1}", Place.TopLeft(column * columnWidth, 40f + row * LineHeight, columnWidth, LineHeight), "", LineStyle);
            line.resizeTextForBestFit = true;
            line.resizeTextMinSize = 15;
            line.resizeTextMaxSize = LineStyle.Size;
            ui._stationLineTexts.Add(line);
        }

        // In the list's place once renovation is possible.
        var ready = ui._readyTextGO = sheet.Label("Ready", Place.TopCenter(ListY + 20f, SheetWidth - 60f, 40f + (ListRows - 1) * LineHeight), o.ReadyText,
            new TextStyle(23, UiKit.GainGreen, TextAnchor.MiddleCenter, Bold: true, Wrap: true)).gameObject;
        ready.SetActive(false);

        var active = sheet.Button("Renovate", Place.TopCenter(ButtonsY, ButtonWidth, ButtonHeight), Color.White, o.ButtonCaption, captionSize: 32);
        ((Image)active.targetGraphic!).sprite = AffordableSprite;
        ui._renovateBtnActiveGO = active.gameObject;
        var locked = sheet.Button("Renovate Locked", Place.TopCenter(ButtonsY, ButtonWidth, ButtonHeight), UiKit.Dim);
        locked.transition = SelectableTransition.None;
        locked.gameObject.Icon("Lock", Place.MiddleLeft(14f, 34f, 34f), UiKit.LockSprite, Color.White);
        // The caption makes room for the progress on the right.
        locked.gameObject.Label("Caption", Place.MiddleLeft(56f, 170f, 60f), o.ButtonCaption, TextStyle.Caption(28, TextAnchor.MiddleLeft));
        ui._progressText = locked.gameObject.Label("Progress", Place.MiddleRight(16f, 80f, 60f), "", TextStyle.Caption(28, TextAnchor.MiddleRight));
        ui._renovateBtnDeactiveGO = locked.gameObject;

        // The tutorial's pointer, under the button with its finger up; it bobs towards the button.
        var pointer = sheet.Icon("Buy Prompt", Place.TopCenter(BelowButtons + 4f, 76f, 76f).Moved(70f, 0f), UiKit.PointerSprite, Color.White).gameObject;
        var indicator = pointer.AddComponent<TutorialIndicator>();
        indicator._moveDelta = 22f;
        ui.ShowRenovateUIBuyPrompt = pointer;
        pointer.SetActive(false);

        float cost = o.RenovateCost;
        if (o.DeductCoinsEvent is not null) active.onClick.Add(o.DeductCoinsEvent, d => d.Raise(cost));
        if (o.RenovateEvent is not null) active.onClick.Add(o.RenovateEvent, r => r.Raise());
        else canvas.Host.Log.Warning($"{nameof(RenovatePanelBuilder)}: no renovate channel; the renovate button does nothing");
        return active;
    }

    private static void OpenCloseSound(Button button, StringEvent? playSFX)
    {
        if (playSFX is not null) button.onClick.Add(playSFX, s => s.Raise(OPEN_CLOSE_SOUND));
    }

    // Listeners sit on the canvas, which stays active while the panel comes and goes.
    private static void BindChannels(RenovateUI ui, GameObject canvas, GameObject lobbyGroup, Button lobbyButton, Button active, RenovatePanelOptions o)
    {
        float cost = o.RenovateCost;
        if (o.CoinsUpdatedEvent is not null)
        {
            var coins = canvas.AddComponent<FloatListener>();
            coins.GameEvent = o.CoinsUpdatedEvent;
            coins.response.Add(ui, (u, x) => u.CoinsUpdated(x));
            // The button presses only while the balance covers the price: renovating never leaves a debt.
            coins.response.Add(active, (b, x) => b.interactable = x >= cost);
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
            lobby.response.Add(lobbyGroup, (g, v) => g.SetActive(v));
            // Leaving the lobby (the arcade phase) also closes an open panel.
            lobby.response.Add(ui, (u, v) => { if (!v && u._panelGO!.activeSelf) u.EnableRenovateUI(false); });
        }
        foreach (var show in o.ShowButtonEvents)
        {
            var listener = canvas.AddComponent<VoidListener>();
            listener.GameEvent = show;
            listener.response.Add(lobbyButton.gameObject, g => g.SetActive(true));
        }
    }
}
