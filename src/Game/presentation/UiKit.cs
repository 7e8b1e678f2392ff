using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Stations;

namespace BistroBloom.Game.Presentation;

/// <summary>
/// Builds the standard UI pieces from code, in one look: rounded cream panels, bold dark titles, big rounded buttons
/// with white captions, laid out in reference pixels of a 540 x 960 portrait screen (y grows downwards).
/// <see cref="BuildStationPanels"/> makes a station's whole canvas, wired to its <see cref="StationUI"/>.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 ReferenceResolution = new(540f, 960f);

    public static readonly Color Ink = Color.Hex(0x4A3428);
    public static readonly Color SoftInk = Color.Hex(0x8A6F5E);
    public static readonly Color Cream = Color.Hex(0xFFF7EA);
    public static readonly Color Tile = Color.Hex(0xF4E6D0);
    public static readonly Color Accent = Color.Hex(0xF08A4B);
    public static readonly Color Green = Color.Hex(0x5DBB63);
    public static readonly Color Gold = Color.Hex(0xF5C542);
    public static readonly Color Track = Color.Hex(0xE2D3BE);
    public static readonly Color Dim = Color.Hex(0xC9BBA8);

    public static readonly Sprite Rounded = new("rounded", SpriteShape.RoundedRect, Color.White);
    public static readonly Sprite Round = new("round", SpriteShape.Circle, Color.White);
    public static readonly Sprite StarSprite = new("star", SpriteShape.Star, Color.White);
    public static readonly Sprite CoinSprite = new("coin", SpriteShape.Coin, Gold, Color.Hex(0xD99A1E));
    public static readonly Sprite LockSprite = new("lock", SpriteShape.Lock, Color.White);
    public static readonly Sprite ArrowSprite = new("arrow", SpriteShape.Arrow, Color.White);
    public static readonly Sprite CrossSprite = new("cross", SpriteShape.Cross, Color.White);

    // Purchase buttons grey out, fully opaque, while they cannot be pressed.
    private static readonly ColorBlock ButtonColors = new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(250, 250, 250),
        pressedColor = new Color(215, 215, 215),
        selectedColor = Color.White,
        disabledColor = new Color(175, 170, 165),
    };

    // ----- canvases -----

    /// <summary>A screen canvas scaled from the 540 x 960 reference, halfway between matching width and height.</summary>
    public static Canvas ScreenCanvas(GameObject parent, string name, int sortingOrder)
    {
        var go = parent.CreateUIChild(name);
        return MakeScreenCanvas(go, sortingOrder);
    }

    /// <summary>A root screen canvas of the active scene.</summary>
    public static Canvas ScreenCanvas(Scene scene, string name, int sortingOrder) =>
        MakeScreenCanvas(scene.CreateUIObject(name), sortingOrder);

    private static Canvas MakeScreenCanvas(GameObject go, int sortingOrder)
    {
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A canvas floating in the world at <paramref name="localPosition"/> under <paramref name="parent"/>, facing the camera.</summary>
    public static Canvas WorldCanvas(GameObject parent, string name, Vector3 localPosition, Vector2 size, float worldUnitsPerPixel)
    {
        var go = parent.CreateUIChild(name);
        go.transform.localPosition = localPosition;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = size;
        canvas.worldUnitsPerPixel = worldUnitsPerPixel;
        return canvas;
    }

    // ----- elements -----

    /// <summary>
    /// A rectangle placed by an anchor point of its parent (0..1; (0,0) top-left) with the same pivot, moved by
    /// <paramref name="offset"/>, of <paramref name="size"/>.
    /// </summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var rt = (RectTransform)parent.CreateUIChild(name).transform;
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = pivot ?? anchor;
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(GameObject parent, string name, float inset = 0f)
    {
        var rt = (RectTransform)parent.CreateUIChild(name).transform;
        rt.Stretch();
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rt;
    }

    /// <summary>An image on an object; <paramref name="raycast"/> false lets touches pass through it.</summary>
    public static Image Image(GameObject go, Sprite? sprite, Color color, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A rounded panel that catches touches.</summary>
    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null, Vector2? pivot = null) =>
        Image(Rect(parent, name, anchor, offset, size, pivot).gameObject, Rounded, color ?? Cream, raycast: true);

    /// <summary>An icon that keeps its square shape and lets touches through.</summary>
    public static Image Icon(GameObject parent, string name, Sprite sprite, Color color, Vector2 anchor, Vector2 offset, float size)
    {
        var img = Image(Rect(parent, name, anchor, offset, new Vector2(size, size)).gameObject, sprite, color);
        img.preserveAspect = true;
        return img;
    }

    /// <summary>A label in its own rectangle; labels never catch touches.</summary>
    public static Text Label(GameObject parent, string name, string text, int fontSize, Color color, Vector2 anchor, Vector2 offset,
        Vector2 size, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = Rect(parent, name, anchor, offset, size).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        t.wrap = false;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A big rounded button; its caption (if any) is a bold white label with a soft shadow.</summary>
    public static Button Button(GameObject parent, string name, string? caption, Color color, Vector2 anchor, Vector2 offset, Vector2 size,
        int fontSize = 30, Vector2? pivot = null)
    {
        var rt = Rect(parent, name, anchor, offset, size, pivot);
        var img = Image(rt.gameObject, Rounded, color, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = ButtonColors;
        if (caption is not null) Caption(rt.gameObject, "Caption", caption, fontSize, TextAnchor.MiddleCenter, Vector2.Zero, size);
        return button;
    }

    private static Text Caption(GameObject parent, string name, string text, int fontSize, TextAnchor alignment, Vector2 offset, Vector2 size, Vector2? anchor = null)
    {
        var label = Label(parent, name, text, fontSize, Color.White, anchor ?? new Vector2(0.5f, 0.5f), offset, size, alignment, bold: true);
        label.shadow = true;
        label.shadowColor = new Color(0, 0, 0, 70);
        return label;
    }

    /// <summary>A two-state star: a gold lit look over a dim unlit one.</summary>
    public static StarUI Star(GameObject parent, string name, Vector2 anchor, Vector2 offset, float size)
    {
        var rt = Rect(parent, name, anchor, offset, new Vector2(size, size));
        var star = rt.gameObject.AddComponent<StarUI>();
        var unlit = Image(Fill(rt.gameObject, "Unlit").gameObject, StarSprite, Dim);
        unlit.preserveAspect = true;
        var lit = Image(Fill(rt.gameObject, "Lit").gameObject, StarSprite, Gold);
        lit.preserveAspect = true;
        star._activeStarGO = lit.gameObject;
        star._deactiveStarGO = unlit.gameObject;
        star.DeactivateStar();
        return star;
    }

    /// <summary>A rounded track with a horizontal fill growing from the left; answers the fill image.</summary>
    public static Image ProgressBar(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color fill)
    {
        var track = Image(Rect(parent, name, anchor, offset, size).gameObject, Rounded, Track);
        var bar = Image(Fill(track.gameObject, "Fill").gameObject, Rounded, fill);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;
        bar.fillAmount = 0f;
        return bar;
    }

    // ----- a station's canvas -----

    /// <summary>
    /// Builds a station's canvas and wires it: a holder object under the station (the handler's
    /// <c>_stationCanvasGO</c>) with a small canvas floating over the station (the two panel buttons with their
    /// pulsing availability markers) and a screen canvas with the unlock panel, the upgrade panel and the two bonus
    /// popups. Adds the <see cref="StationUI"/> beside the handler (or fills the one there), a
    /// <see cref="StationUpgradeCounter"/> on the upgrade button, a unit-area marker on the floor, and binds the
    /// buttons: panel buttons to <see cref="StationUI.EnableUpgradeMenu"/> / <see cref="StationUI.EnableUnlockMenu"/>,
    /// purchase buttons to <see cref="StationHandler.UpgradeStation"/> / <see cref="StationHandler.UnlockStation"/>,
    /// the close buttons to <see cref="StationUI.DisableUpgradeMenu"/>. Channels come from <paramref name="options"/>.
    /// Set the handler's configuration first: the number of stars follows its unit-unlock levels.
    /// </summary>
    public static StationPanels BuildStationPanels(StationHandler handler, StationPanelOptions? options = null)
    {
        var o = options ?? new StationPanelOptions();
        var station = handler.gameObject;
        var ui = handler.GetComponent<StationUI>() ?? station.AddComponent<StationUI>();
        var p = new StationPanels { UI = ui };

        var holder = station.CreateChild("Station Canvas");
        holder.transform.localPosition = Vector3.Zero;
        p.CanvasGO = holder;

        BuildFloatingButtons(p, holder, o);
        p.PanelCanvas = ScreenCanvas(holder, "Station Panels", o.PanelSortingOrder);
        int levels = handler.LevelsToUnlockUnits?.Count ?? 0;
        BuildUnlockPanel(p, o);
        BuildUpgradePanel(p, o, o.StarCount ?? Math.Max(0, levels - 1));

        if (o.UnitAreaMarker)
        {
            // The handler moves the marker to spawn points on the floor: the plane is lifted just clear of it.
            var marker = Part(station, "Unit Area", ShapeKind.Plane, Vector3.Zero, new Vector3(1.1f, 0f, 1.1f), o.UnitAreaColor);
            marker.offset = new Vector3(0f, 0.045f, 0f);
            marker.emissive = true;
            p.UnitAreaMarker = marker.transform;
        }

        Wire(p, handler, o);
        if (o.StartHidden) holder.SetActive(false);
        return p;
    }

    private static ShapeRenderer Part(GameObject parent, string name, ShapeKind kind, Vector3 localPosition, Vector3 size, Color color)
    {
        var go = parent.CreateChild(name);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = size;
        r.color = color;
        return r;
    }

    private static void BuildFloatingButtons(StationPanels p, GameObject holder, StationPanelOptions o)
    {
        var canvas = WorldCanvas(holder, "Station Buttons", new Vector3(0f, o.ButtonHeight, 0f), new Vector2(150f, 150f), o.ButtonWorldUnitsPerPixel);
        p.ButtonCanvas = canvas;
        var centre = new Vector2(0.5f, 0.5f);
        var buttonSize = new Vector2(120f, 120f);

        p.UpgradePanelButton = Button(canvas.gameObject, "Upgrade Panel Button", null, Accent, centre, Vector2.Zero, buttonSize);
        var arrow = Icon(p.UpgradePanelButton.gameObject, "Arrow", ArrowSprite, Color.White, centre, Vector2.Zero, 72f);
        // The arrow sprite points right; a quarter turn back makes it point up.
        arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        p.UpgradeAvailableMarker = Badge(p.UpgradePanelButton.gameObject, "Upgrade Available");

        p.UnlockPanelButton = Button(canvas.gameObject, "Unlock Panel Button", null, Cream, centre, Vector2.Zero, buttonSize);
        Icon(p.UnlockPanelButton.gameObject, "Lock", LockSprite, SoftInk, centre, new Vector2(0f, -2f), 70f);
        p.UnlockAvailableMarker = Badge(p.UnlockPanelButton.gameObject, "Unlock Available");
    }

    // A green "!" dot on a button's top-right corner, pulsing while shown.
    private static GameObject Badge(GameObject button, string name)
    {
        var rt = Rect(button, name, new Vector2(1f, 0f), new Vector2(10f, -10f), new Vector2(52f, 52f), new Vector2(0.5f, 0.5f));
        Image(rt.gameObject, Round, Green);
        Caption(rt.gameObject, "Mark", "!", 38, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(52f, 52f));
        rt.gameObject.AddComponent<UpgradeAvailableAnimator>();
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    private const float PanelWidth = 480f;
    private const float Inner = 432f;
    private const float Pad = 24f;

    private static GameObject PanelFrame(StationPanels p, string name, float height, float bottomMargin, out Text title, out Text level)
    {
        // Centred pivot: the panel grows from and shrinks to its middle.
        var panel = Panel(p.PanelCanvas.gameObject, name, new Vector2(0.5f, 1f), new Vector2(0f, -bottomMargin - height / 2f),
            new Vector2(PanelWidth, height), Cream, new Vector2(0.5f, 0.5f)).gameObject;
        title = Label(panel, "Station Name", "", 34, Ink, new Vector2(0f, 0f), new Vector2(Pad, 18f), new Vector2(260f, 46f), bold: true);
        // Long dish names shrink to fit beside the level.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 18;
        title.resizeTextMaxSize = 34;
        var pill = Image(Rect(panel, "Level Pill", new Vector2(1f, 0f), new Vector2(-Pad - 34f, 22f), new Vector2(128f, 40f)).gameObject, Rounded, Accent);
        level = Caption(pill.gameObject, "Level", "", 22, TextAnchor.MiddleCenter, new Vector2(0f, -1f), new Vector2(128f, 40f));
        var close = Button(panel, "Close", null, SoftInk, new Vector2(1f, 0f), new Vector2(8f, -8f), new Vector2(46f, 46f), pivot: new Vector2(0.5f, 0.5f));
        close.GetComponent<Image>()!.sprite = Round;
        Icon(close.gameObject, "X", CrossSprite, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, 26f);
        p.CloseButtons.Add(close);
        panel.SetActive(false);
        return panel;
    }

    private static void BuildUnlockPanel(StationPanels p, StationPanelOptions o)
    {
        const float height = 300f;
        var panel = PanelFrame(p, "Unlock Panel", height, o.PanelBottomMargin, out var title, out var level);
        p.UnlockPanel = panel;
        p.UnlockNameText = title;
        p.UnlockLevelText = level;

        var tile = Image(Rect(panel, "Pitch", new Vector2(0f, 0f), new Vector2(Pad, 80f), new Vector2(Inner, 92f)).gameObject, Rounded, Tile);
        Icon(tile.gameObject, "Lock", LockSprite, SoftInk, new Vector2(0f, 0.5f), new Vector2(18f, 0f), 56f);
        var pitch = Label(tile.gameObject, "Pitch Text", o.UnlockPitch, 22, Ink, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(Inner - 106f, 80f));
        pitch.wrap = true;

        p.UnlockButton = Button(panel, "Unlock Button", null, Accent, new Vector2(0.5f, 1f), new Vector2(0f, -Pad), new Vector2(Inner, 88f));
        Caption(p.UnlockButton.gameObject, "Caption", "UNLOCK", 32, TextAnchor.MiddleLeft, new Vector2(28f, 0f), new Vector2(200f, 60f), new Vector2(0f, 0.5f));
        Icon(p.UnlockButton.gameObject, "Coin", CoinSprite, Color.White, new Vector2(1f, 0.5f), new Vector2(-CostWidth - 30f, 0f), 44f);
        p.UnlockCostText = CostLabel(p.UnlockButton.gameObject);
    }

    private static void BuildUpgradePanel(StationPanels p, StationPanelOptions o, int starCount)
    {
        const float height = 400f;
        var panel = PanelFrame(p, "Upgrade Panel", height, o.PanelBottomMargin, out var title, out var level);
        p.UpgradePanel = panel;
        p.UpgradeNameText = title;
        p.UpgradeLevelText = level;

        // Stars and the way to the next unit.
        const float starSize = 38f;
        for (int k = 0; k < starCount; k++)
            p.Stars.Add(Star(panel, $"Star {k + 1}", new Vector2(0f, 0f), new Vector2(Pad + k * (starSize + 6f), 74f), starSize).gameObject);
        Label(panel, "Next Unit Caption", o.NextUnitCaption, 20, SoftInk, new Vector2(1f, 0f), new Vector2(-Pad, 78f), new Vector2(200f, 30f), TextAnchor.MiddleRight);
        p.ProgressBar = ProgressBar(panel, "Progress Bar", new Vector2(0f, 0f), new Vector2(Pad, 122f), new Vector2(Inner, 24f), Green);

        // Two tiles: coins per order and seconds per order.
        float tileWidth = (Inner - 16f) / 2f;
        var reward = Image(Rect(panel, "Reward Tile", new Vector2(0f, 0f), new Vector2(Pad, 164f), new Vector2(tileWidth, 100f)).gameObject, Rounded, Tile);
        Label(reward.gameObject, "Caption", o.RewardCaption, 20, SoftInk, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(tileWidth - 20f, 28f), TextAnchor.MiddleCenter);
        Icon(reward.gameObject, "Coin", CoinSprite, Color.White, new Vector2(0f, 1f), new Vector2(22f, -16f), 40f);
        p.RewardText = Label(reward.gameObject, "Amount", "", 32, Ink, new Vector2(0f, 1f), new Vector2(70f, -12f), new Vector2(tileWidth - 84f, 48f), bold: true);

        var time = Image(Rect(panel, "Time Tile", new Vector2(1f, 0f), new Vector2(-Pad, 164f), new Vector2(tileWidth, 100f)).gameObject, Rounded, Tile);
        Label(time.gameObject, "Caption", o.TimeCaption, 20, SoftInk, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(tileWidth - 20f, 28f), TextAnchor.MiddleCenter);
        p.ProdRateText = Label(time.gameObject, "Seconds", "", 32, Ink, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(tileWidth - 20f, 48f), TextAnchor.MiddleCenter, bold: true);

        // The upgrade button: caption on the left, coin and cost on the right, or the maximum label alone.
        p.UpgradeButton = Button(panel, "Upgrade Button", null, Green, new Vector2(0.5f, 1f), new Vector2(0f, -Pad), new Vector2(Inner, 88f));
        var button = p.UpgradeButton.gameObject;
        // The caption goes with the coin: at the top level both make way for the maximum label.
        var price = Fill(button, "Price").gameObject;
        p.UpgradeCaption = Caption(price, "Caption", "UPGRADE", 32, TextAnchor.MiddleLeft, new Vector2(28f, 0f), new Vector2(200f, 60f), new Vector2(0f, 0.5f));
        Icon(price, "Coin", CoinSprite, Color.White, new Vector2(1f, 0.5f), new Vector2(-CostWidth - 30f, 0f), 44f);
        p.UpgradeCoinIcon = price;
        p.UpgradeCostText = CostLabel(button);
        p.UpgradeMaxText = Caption(button, "Max", o.MaxLabel, 32, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(Inner, 60f));
        p.UpgradeMaxText.gameObject.SetActive(false);

        // Popups over the panel's top edge, stacked so that both can show at once.
        p.RewardBonusPopup = Popup(panel, "Reward Bonus Popup", o.RewardBonusText, CoinSprite, Color.White, -14f);
        p.UnitUnlockBonusPopup = Popup(panel, "Unit Unlock Bonus Popup", o.UnitBonusText, StarSprite, Gold, -88f);
    }

    private const float CostWidth = 110f;

    // The price on a purchase button, starting right after its coin.
    private static Text CostLabel(GameObject button) =>
        Caption(button, "Cost", "", 32, TextAnchor.MiddleLeft, new Vector2(-20f, 0f), new Vector2(CostWidth, 60f), new Vector2(1f, 0.5f));

    private static GameObject Popup(GameObject panel, string name, string text, Sprite icon, Color iconColor, float offsetY)
    {
        var rt = Rect(panel, name, new Vector2(0.5f, 0f), new Vector2(0f, offsetY), new Vector2(300f, 64f), new Vector2(0.5f, 1f));
        Image(rt.gameObject, Rounded, Accent);
        Icon(rt.gameObject, "Icon", icon, iconColor, new Vector2(0f, 0.5f), new Vector2(14f, 0f), 44f);
        Caption(rt.gameObject, "Text", text, 30, TextAnchor.MiddleCenter, new Vector2(24f, -1f), new Vector2(240f, 56f));
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    private static void Wire(StationPanels p, StationHandler handler, StationPanelOptions o)
    {
        var ui = p.UI;
        ui._scaleSpeed = o.ScaleSpeed;
        ui._unitAreaImageTF = p.UnitAreaMarker ?? ui._unitAreaImageTF;
        ui._upgradeAvailableGO = p.UpgradeAvailableMarker;
        ui._unlockAvailableGO = p.UnlockAvailableMarker;
        ui._upgradePanelButtonGO = p.UpgradePanelButton.gameObject;
        ui._unlockPanelButtonGO = p.UnlockPanelButton.gameObject;
        ui._unitUnlockBonusUIGO = p.UnitUnlockBonusPopup;
        ui._rewardBonusUIGO = p.RewardBonusPopup;
        ui.PlaySFX = o.PlaySFX;
        ui.CoinsUpdatedEvent = o.CoinsUpdatedEvent;
        ui._upgradeMenuGO = p.UpgradePanel;
        ui._unlockMenuGO = p.UnlockPanel;
        ui._levelNumberOnUpgradeText = p.UpgradeLevelText;
        ui._stationNameOnUpgradeText = p.UpgradeNameText;
        ui._levelNumberOnUnlockText = p.UnlockLevelText;
        ui._stationNameOnUnlockText = p.UnlockNameText;
        ui._rewardAmountText = p.RewardText;
        ui._prodRateText = p.ProdRateText;
        ui._upgradeCostText = p.UpgradeCostText;
        ui._unlockCostText = p.UnlockCostText;
        ui._upgradeMaxText = p.UpgradeMaxText;
        ui._progressBarImage = p.ProgressBar;
        ui._coinsIconOnUpgradeButtonGO = p.UpgradeCoinIcon;
        ui._upgradeButton = p.UpgradeButton;
        ui._unlockButton = p.UnlockButton;
        ui._stars = new List<GameObject>(p.Stars);

        handler._stationUI = ui;
        handler._stationCanvasGO = p.CanvasGO;

        p.UpgradePanelButton.onClick.Add(ui, u => u.EnableUpgradeMenu());
        p.UnlockPanelButton.onClick.Add(ui, u => u.EnableUnlockMenu());
        p.UpgradeButton.onClick.Add(handler, h => h.UpgradeStation());
        p.UnlockButton.onClick.Add(handler, h => h.UnlockStation());
        foreach (var close in p.CloseButtons) close.onClick.Add(ui, u => u.DisableUpgradeMenu());
        // Purchases start greyed out; the first balance announcement enables what the coins allow.
        p.UpgradeButton.interactable = false;
        p.UnlockButton.interactable = false;

        var counter = p.UpgradeButton.gameObject.AddComponent<StationUpgradeCounter>();
        counter._stationHandler = handler;
        counter._upgradeButton = p.UpgradeButton;
        counter._upgradeCountLimit = o.UpgradeCountLimit;
        counter._countTime = o.CountTime;
        counter._countTimeReducePercent = o.CountTimeReducePercent;
        counter.PlaySFX = o.PlaySFX;
        p.Counter = counter;
    }
}

/// <summary>The choices of <see cref="UiKit.BuildStationPanels"/>; every one has a default that suits a food station.</summary>
public sealed class StationPanelOptions
{
    /// <summary>Sound requests of the panels and of the hold-to-repeat upgrades.</summary>
    public StringEvent? PlaySFX;

    /// <summary>Raised after each refresh of the upgrade panel; bind it to the currency's re-announcement.</summary>
    public VoidEvent? CoinsUpdatedEvent;

    /// <summary>Height of the floating panel buttons over the station, in world units.</summary>
    public float ButtonHeight = 2.6f;

    /// <summary>World size of one reference pixel of the floating buttons.</summary>
    public float ButtonWorldUnitsPerPixel = 0.014f;

    /// <summary>Sorting order of the panels' screen canvas (above the HUD, below full-screen dialogs).</summary>
    public int PanelSortingOrder = 15;

    /// <summary>Gap between the panels and the bottom of the screen, in reference pixels.</summary>
    public float PanelBottomMargin = 150f;

    /// <summary>Hides the whole canvas until the handler shows it (a station that waits for its turn).</summary>
    public bool StartHidden;

    /// <summary>Adds a floor marker where the next unit will appear.</summary>
    public bool UnitAreaMarker = true;
    public Color UnitAreaColor = Color.Hex(0xFFE3B0);

    /// <summary>Stars on the upgrade panel; by default one per unit-unlock level after the first.</summary>
    public int? StarCount;

    public float ScaleSpeed = 0.2f;
    public int UpgradeCountLimit = 5;
    public float CountTime = 0.35f;
    public float CountTimeReducePercent = 0.7f;

    public string UnlockPitch = "Open this counter to serve a new dish!";
    public string NextUnitCaption = "Next unit";
    public string RewardCaption = "Coins / order";
    public string TimeCaption = "Seconds / order";
    public string MaxLabel = "MAX LEVEL";
    public string UnitBonusText = "New unit!";
    public string RewardBonusText = "Reward x2!";
}

/// <summary>What <see cref="UiKit.BuildStationPanels"/> made, for content that wants to adjust or bind more.</summary>
public sealed class StationPanels
{
    public StationUI UI = null!;
    /// <summary>The handler's station canvas: the holder of both canvases, shown and hidden by the handler.</summary>
    public GameObject CanvasGO = null!;
    public Canvas ButtonCanvas = null!;
    public Canvas PanelCanvas = null!;
    public Button UpgradePanelButton = null!;
    public Button UnlockPanelButton = null!;
    public GameObject UpgradeAvailableMarker = null!;
    public GameObject UnlockAvailableMarker = null!;
    public GameObject UpgradePanel = null!;
    public GameObject UnlockPanel = null!;
    public Text UpgradeNameText = null!;
    public Text UpgradeLevelText = null!;
    public Text UnlockNameText = null!;
    public Text UnlockLevelText = null!;
    public Text RewardText = null!;
    public Text ProdRateText = null!;
    public Text UpgradeCaption = null!;
    public Text UpgradeCostText = null!;
    public Text UpgradeMaxText = null!;
    public Text UnlockCostText = null!;
    public GameObject UpgradeCoinIcon = null!;
    public Image ProgressBar = null!;
    public Button UpgradeButton = null!;
    public Button UnlockButton = null!;
    public StationUpgradeCounter Counter = null!;
    public GameObject UnitUnlockBonusPopup = null!;
    public GameObject RewardBonusPopup = null!;
    public Transform? UnitAreaMarker;
    public readonly List<GameObject> Stars = new();
    public readonly List<Button> CloseButtons = new();
}
