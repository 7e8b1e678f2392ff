using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Content;

/// <summary>
/// The end of the arcade round in a restaurant: the order panel the player cooks from, the level-complete panel
/// with its receipt and collect button, and the loading screen that covers the restart.
/// </summary>
internal static class RoundContent
{
    // The order panel, in reference pixels: a strip of cards, one card a page, its neighbours peeking in dimmed.
    private const float PanelTop = 80f;
    private const float PantryPanelTop = 74f;
    private const float PanelWidth = 450f;
    private const float PanelHeight = 150f;

    /// <summary>The first free line under the order panel (the delivery banner's place).</summary>
    public const float BelowOrderPanel = PanelTop + PanelHeight + 8f;
    private const float PageButtonWidth = 36f;
    private const float ViewportWidth = PanelWidth - 2f * (PageButtonWidth + 8f);
    private const float CardWidth = 280f;
    private const float CardHeight = 132f;
    private const float CardGap = 12f;
    private const float IconSize = 40f;
    private const int IconColumns = 6;
    private const int IconsPerCard = 12;

    // The receipt.
    private const float ReceiptWidth = 380f;
    private const int ReceiptLines = Balance.InteractiveCustomerPool;
    private const float LineHeight = 54f;

    private static readonly TextStyle CardTitleStyle = new(22, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true);
    private static readonly TextStyle TitleStyle = new(36, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true);
    private static readonly TextStyle SubtitleStyle = new(20, UiKit.SoftInk, TextAnchor.MiddleCenter);
    private static readonly TextStyle HeaderStyle = new(18, UiKit.SoftInk, TextAnchor.MiddleLeft, Bold: true);
    private static readonly TextStyle LineNameStyle = new(23, UiKit.Ink, TextAnchor.MiddleLeft, Bold: true);
    private static readonly TextStyle LineDishStyle = new(17, UiKit.SoftInk, TextAnchor.MiddleLeft);
    private static readonly TextStyle LinePriceStyle = new(26, UiKit.Ink, TextAnchor.MiddleRight, Bold: true);
    private static readonly TextStyle TotalCaptionStyle = new(26, UiKit.Ink, TextAnchor.MiddleLeft, Bold: true);
    private static readonly TextStyle TotalStyle = new(34, UiKit.Ink, TextAnchor.MiddleRight, Bold: true);
    private static readonly TextStyle CollectStyle = TextStyle.Caption(30, TextAnchor.MiddleLeft);

    private static readonly Color Backdrop = new(40, 28, 20, 150);
    private static readonly Color Paper = Color.White;
    private static readonly Color CardWhite = Color.White;
    private static readonly Color CardCorrect = Color.Hex(0xCDEFC4);
    private static readonly Color CardIncorrect = Color.Hex(0xF6C9C2);
    private static readonly Color IconBack = Color.Hex(0xF4E6D0);

    public static void Create(RestaurantScene.Context ctx)
    {
        OrderPanel(ctx);
        LevelComplete(ctx);
        LoadingScreen(ctx);
    }

    // ----- the order panel -----

    /// <summary>
    /// The order panel: a rounded strip at the top of the screen with the previous / next buttons at its ends and
    /// the cards between them. Three touch regions over the strip light the card in the middle and dim the others.
    /// While the pantry menu is open the panel moves left, clear of the menu's close button, above its card.
    /// </summary>
    private static void OrderPanel(RestaurantScene.Context ctx)
    {
        var c = ctx.Channels;
        var canvas = UiKit.ScreenCanvas(ctx.Scene, "Order Panel", 21).gameObject;
        var ui = canvas.AddComponent<OrderUI>();
        // The panel hangs from the middle of either place.
        var top = ui._topPanelParent = canvas.Rect("Top Place", Place.TopCenter(PanelTop + PanelHeight / 2f, PanelWidth, PanelHeight).WithPivot(0.5f, 0.5f));
        ui._bottomPanelParent = canvas.Rect("Pantry Place",
            Place.TopLeft(8f + PanelWidth / 2f, PantryPanelTop + PanelHeight / 2f, PanelWidth, PanelHeight).WithPivot(0.5f, 0.5f));
        var panel = ui._panelGO = top.gameObject.Panel("Orders", Place.Center(PanelWidth, PanelHeight)).gameObject;

        var viewport = panel.Rect("Cards", Place.Center(ViewportWidth, PanelHeight - 8)).gameObject;
        viewport.AddComponent<RectMask2D>();
        var strip = viewport.Rect("Strip", Place.MiddleLeft(0, 0, CardHeight));
        var row = strip.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = CardGap;
        row.childAlignment = TextAnchor.MiddleLeft;
        // The first card stands in the middle of the viewport.
        row.padding = new RectOffset((ViewportWidth - CardWidth) / 2f, 0f, 0f, 0f);
        ui._gridParent = strip;

        var template = CardTemplate(ctx.Catalogue.Host);
        var pages = ui._scrollHandler = strip.gameObject.AddComponent<ScrollHandler>();
        pages._contentRect = strip;
        pages._UIPrefab = (RectTransform)template.transform;
        // One page is a card and the gap after it.
        pages._widthDelta = -CardGap;
        pages._maxXPos = 0f;
        pages._previousPageButton = MenusContent.PageButton(panel, "Previous Order", Place.MiddleLeft(6, PageButtonWidth, 80), pointLeft: true);
        pages._previousPageButton.onClick.Add(ui, u => u.SwipeLeft());
        pages._nextPageButton = MenusContent.PageButton(panel, "Next Order", Place.MiddleRight(6, PageButtonWidth, 80), pointLeft: false);
        pages._nextPageButton.onClick.Add(ui, u => u.SwipeRight());

        // The regions test the cards' centres: the middle one lights, the two beside it dim.
        int layer = ctx.Scene.Host.Physics.NameToLayer(PhysicsLayers.OrderCard);
        Region(viewport, "Middle Region", 0f, CardWidth / 2f, ActiveStatus.Active, layer);
        Region(viewport, "Left Region", -(CardWidth / 4f + 1000f), 2000f, ActiveStatus.Deactive, layer);
        Region(viewport, "Right Region", CardWidth / 4f + 1000f, 2000f, ActiveStatus.Deactive, layer);

        var pool = canvas.AddComponent<SceneObjectPoolManager>();
        pool._poolSize = Balance.NotedOrderPool;
        var spare = canvas.Rect("Spare Cards", Place.Center(0));
        pool._poolParent = spare;
        spare.gameObject.SetActive(false);
        ui._orderUIPrefab = template;

        Bind.Object(canvas, c.ShowOrderOnUIEvent, ui, (u, o) => u.OrderGenerated(o));
        Bind.Bool(canvas, c.EnableOrderUIEvent, ui, (u, v) => u.EnableOrderUI(v));
        Bind.Bool(canvas, c.SetDeliveryResultUIEvent, ui, (u, v) => u.SetDeliveryResult(v));
        Bind.Object(canvas, c.OrderDeliveredEvent, ui, (u, o) => u.OrderDelivered(o));
        Bind.Bool(canvas, c.EnableLobbyUIEvent, ui, (u, v) => { if (v) u.IdleLevelStart(); });
        // The round is over: its cards have all gone, and the receipt comes up alone.
        Bind.Void(canvas, c.LevelCompleteEvent, ui, u => u.IdleLevelStart());
        Bind.Void(canvas, c.EnableInventoryMenuEvent, ui, u => u.EnableInventoryMenu());
        Bind.Object(canvas, c.EnableInventoryMenuAndSelectItemsEvent, ui, (u, _) => u.EnableInventoryMenu());
        Bind.Object(canvas, c.ItemSelectionDoneEvent, ui, (u, _) => u.DisableInventoryMenu());
        Bind.Void(canvas, c.InventoryMenuClosedEvent, ui, u => u.DisableInventoryMenu());
        panel.SetActive(false);
    }

    /// <summary>A touch region over the strip, <paramref name="width"/> wide, centred <paramref name="x"/> from the viewport's middle.</summary>
    private static void Region(GameObject viewport, string name, float x, float width, ActiveStatus status, int layer)
    {
        var go = viewport.Rect(name, Place.Center(width, CardHeight).Moved(x, 0f)).gameObject;
        go.layer = layer;
        var volume = go.AddComponent<BoxCollider>();
        volume.size = new Vector3(width, CardHeight, 10f);
        go.AddComponent<ChangeUIActiveStateOnTouch>().resultingActiveState = status;
    }

    /// <summary>
    /// One order card: its number over a row of the noted items' icons, each in a ring that is green when the
    /// customer asked for the item and red when not, then a red question mark for each item asked for but not noted;
    /// a small volume at its centre for the touch regions.
    /// </summary>
    private static GameObject CardTemplate(Engine.GameHost host)
    {
        var t = host.CreateTemplate("Order Card", ui: true);
        ((RectTransform)t.transform).sizeDelta = new Vector2(CardWidth, CardHeight);
        t.layer = host.Physics.NameToLayer(PhysicsLayers.OrderCard);
        t.AddComponent<PooledSceneObject>();
        var volume = t.AddComponent<BoxCollider>();
        volume.size = new Vector3(4f, 4f, 4f);
        var card = t.AddComponent<OrderDetailsUI>();
        var back = card._orderDetailBGImage = t.AddImage(UiKit.Rounded, CardWhite);
        card._cardImages.Add(back);
        card._defaultOrderDetailBGColor = CardWhite;
        card._correctOrderDetailBGColor = CardCorrect;
        card._incorrectOrderDetailBGColor = CardIncorrect;
        card._orderNameText = t.Label("Name", Place.TopCenter(4, CardWidth - 20, 30), "", CardTitleStyle);

        var icons = t.Rect("Items", Place.BottomCenter(6, CardWidth - 16, 2 * IconSize + 4));
        var grid = icons.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(IconSize, IconSize);
        grid.spacing = new Vector2(4, 4);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = IconColumns;
        grid.childAlignment = TextAnchor.MiddleCenter;
        var pool = card._orderItemPoolManager = t.AddComponent<SceneObjectPoolManager>();
        pool._poolSize = IconsPerCard;
        pool._poolParent = icons;
        card._orderItemImage = IconTemplate(host);
        return t;
    }

    private static readonly TextStyle MissingStyle = new(28, Color.Hex(0xD2402F), TextAnchor.MiddleCenter, Bold: true);

    private static GameObject IconTemplate(Engine.GameHost host)
    {
        var t = host.CreateTemplate("Noted Item", ui: true);
        ((RectTransform)t.transform).sizeDelta = new Vector2(IconSize, IconSize);
        t.AddComponent<PooledSceneObject>();
        var icon = t.AddComponent<ItemIconUI>();
        icon._itemBorder = t.AddImage(UiKit.Round, UiKit.Green);
        t.Image("Back", Place.Center(IconSize - 6), UiKit.Round, IconBack);
        icon._iconImage = t.Icon("Icon", Place.Center(IconSize - 10), UiKit.Round, Color.White);
        icon._correctItemBorderColor = UiKit.Green;
        icon._incorrectItemBorderColor = Color.Hex(0xD2402F);
        var missing = icon._missingMarkGO = t.Label("Missing", Place.Center(IconSize - 8), "?", MissingStyle).gameObject;
        missing.SetActive(false);
        return t;
    }

    // ----- the level-complete panel and the receipt -----

    /// <summary>
    /// Shown when the round's last dish has reached its table: a card with the title, the receipt (one line per
    /// order with what it earned, then the total) and the collect button, which pays the total and restarts the
    /// restaurant; a burst of coins plays as the card closes.
    /// </summary>
    private static void LevelComplete(RestaurantScene.Context ctx)
    {
        var c = ctx.Channels;
        var canvas = UiKit.ScreenCanvas(ctx.Scene, "Level Complete Screen", 36).gameObject;
        var receipt = canvas.AddComponent<OrderReceipt>();
        receipt.AddCoinsEvent = c.AddCoinsEvent;
        receipt.LevelRestartEvent = c.LevelRestartEvent;

        var panel = receipt._levelCompletePanelGO = canvas.Fill("Level Complete Panel").gameObject;
        panel.AddImage(null, Backdrop, raycast: true);
        const int lines = ReceiptLines;
        float receiptHeight = 44f + lines * LineHeight + 70f;
        float cardHeight = 130f + receiptHeight + 130f;
        var card = panel.Panel("Card", Place.Center(440, cardHeight)).gameObject;
        card.Label("Title", Place.TopCenter(26, 400, 48), "Round complete!", TitleStyle);
        card.Label("Subtitle", Place.TopCenter(78, 400, 30), "Every guest has been served.", SubtitleStyle);

        var bill = receipt._orderBillPanelGO = card.Image("Receipt", Place.TopCenter(120, ReceiptWidth, receiptHeight), UiKit.Rounded, Paper).gameObject;
        bill.Label("Order Header", Place.TopLeft(18, 10, 200, 30), "ORDER", HeaderStyle);
        bill.Label("Earned Header", Place.TopRight(18, 10, 150, 30), "EARNED", HeaderStyle with { Align = TextAnchor.MiddleRight });
        bill.Image("Header Rule", Place.TopCenter(42, ReceiptWidth - 28, 2), null, UiKit.Track);
        var list = bill.Rect("Lines", Place.TopCenter(44, ReceiptWidth - 20, lines * LineHeight));
        var column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.UpperCenter;
        var pool = receipt._orderBillDetailsPoolManager = bill.AddComponent<SceneObjectPoolManager>();
        pool._poolSize = lines;
        pool._poolParent = list;
        receipt._orderBillDetailsPrefab = BillLineTemplate(ctx.Catalogue.Host);
        bill.Image("Total Rule", Place.BottomCenter(66, ReceiptWidth - 28, 2), null, UiKit.Track);
        bill.Label("Total Caption", Place.BottomLeft(18, 12, 150, 50), "Total", TotalCaptionStyle);
        bill.Icon("Total Coin", Place.BottomRight(18, 18, 38, 38), UiKit.CoinSprite, Color.White);
        receipt._totalEarningsText = bill.Label("Total", Place.BottomRight(64, 12, 150, 50), "", TotalStyle);
        bill.SetActive(false);

        var collect = card.Button("Collect Button", Place.BottomCenter(34, 330, 84), UiKit.Green);
        collect.gameObject.Label("Caption", Place.MiddleLeft(26, 170, 60), "COLLECT", CollectStyle);
        collect.gameObject.Icon("Coin", Place.MiddleRight(118, 40, 40), UiKit.CoinSprite, Color.White);
        receipt._totalEarningsBtnText = collect.gameObject.Label("Amount", Place.MiddleRight(18, 96, 60), "", CollectStyle);
        collect.onClick.Add(receipt, r => r.ResetBill());
        receipt._coinBurstFXGO = CoinBurst(card, collect);

        Bind.Activation(canvas, c.EnableLevelCompleteUIEvent, panel);
        Bind.Object(canvas, c.ShowOrdersReceiptEvent, receipt, (r, o) => r.ShowOrdersReceipt(o));
        panel.SetActive(false);
    }

    private static GameObject BillLineTemplate(Engine.GameHost host)
    {
        var t = host.CreateTemplate("Bill Line", ui: true);
        ((RectTransform)t.transform).sizeDelta = new Vector2(ReceiptWidth - 20, LineHeight);
        t.AddComponent<PooledSceneObject>();
        var line = t.AddComponent<OrderBillDetails>();
        line._orderNameText = t.Label("Name", Place.TopLeft(8, 4, 220, 28), "", LineNameStyle);
        line._dishNameText = t.Label("Dish", Place.BottomLeft(8, 3, 220, 22), "", LineDishStyle);
        line._orderPriceText = t.Label("Price", Place.MiddleRight(8, 130, 44), "", LinePriceStyle);
        line._correctResultColor = Color.Hex(0x3E9E45);
        line._incorrectResultColor = Color.Hex(0xD2402F);
        return t;
    }

    /// <summary>Coins that burst out of the collect button and rise as the card closes.</summary>
    private static GameObject CoinBurst(GameObject card, Button collect)
    {
        var place = (RectTransform)collect.transform;
        var burst = card.Rect("Coin Burst", Place.BottomCenter(34 + place.sizeDelta.Y / 2f, 10, 10).WithPivot(0.5f, 0.5f)).gameObject;
        const int coins = 12;
        for (int i = 0; i < coins; i++)
        {
            float a = i * (2f * MathF.PI / coins);
            float r = 50f + (i % 3) * 22f;
            burst.Icon("Coin", Place.Center(34).Moved(MathF.Cos(a) * r * 1.6f, MathF.Sin(a) * r * 0.6f), UiKit.CoinSprite, Color.White);
        }
        var puff = burst.AddComponent<PuffEffect>();
        puff.duration = 0.5f;
        // Screen y grows downwards: the coins rise with a negative lift.
        puff.rise = -90f;
        burst.SetActive(false);
        return burst;
    }

    // ----- the loading screen -----

    /// <summary>
    /// Covers the restart of the restaurant after the receipt and the move to the next one: shown as the scene is
    /// asked to load, and again as the new scene starts, until every part of it has been set up.
    /// </summary>
    private static void LoadingScreen(RestaurantScene.Context ctx)
    {
        var c = ctx.Channels;
        var holder = ctx.Scene.CreateObject("Loading");
        var loading = LoadingScreenBuilder.Build(holder, ctx.Plan.Theme.SignName);
        loading._showAtStart = true;
        var go = loading.gameObject;
        Bind.Void(go, c.LevelRestartEvent, loading, l => l.EnableLoadingScrren());
        Bind.Void(go, c.RenovateEvent, loading, l => l.EnableLoadingScrren());
        // The order generator announces itself at the end of the first frame, once everything is built.
        Bind.Object(go, c.SetOrderGeneratorEvent, loading, (l, _) => l.HideLoadingScreen());
    }
}
