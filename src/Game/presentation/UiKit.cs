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
    /// <summary>The tutorial's pointing finger (finger up).</summary>
    public static readonly Sprite PointerSprite = new("pointer", SpriteShape.Pointer, Color.White, Ink);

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

    /// <summary>
    /// A screen canvas scaled from the 540 x 960 reference so that the whole reference area fits the screen: on a
    /// taller phone it keeps the width, on a wide window (a desktop in landscape) the height, and the HUD keeps its
    /// proportions to the picture instead of growing over it.
    /// </summary>
    public static Canvas ScreenCanvas(this GameObject parent, string name, int sortingOrder)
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
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        return canvas;
    }

    /// <summary>A canvas floating in the world at <paramref name="localPosition"/> under <paramref name="parent"/>, facing the camera.</summary>
    public static Canvas WorldCanvas(this GameObject parent, string name, Vector3 localPosition, Vector2 size, float worldUnitsPerPixel)
    {
        var go = parent.CreateUIChild(name);
        go.transform.localPosition = localPosition;
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = size;
        canvas.worldUnitsPerPixel = worldUnitsPerPixel;
        return canvas;
    }

    // ----- elements: each makes a child of `parent` at a Place and answers the component it made -----

    /// <summary>An empty rectangle (a group or a marker).</summary>
    public static RectTransform Rect(this GameObject parent, string name, Place place)
    {
        var rt = (RectTransform)parent.CreateUIChild(name).transform;
        place.ApplyTo(rt);
        return rt;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(this GameObject parent, string name, float inset = 0f)
    {
        var rt = (RectTransform)parent.CreateUIChild(name).transform;
        rt.Stretch();
        rt.sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rt;
    }

    /// <summary>An image on the object itself; <paramref name="raycast"/> false lets touches pass through it.</summary>
    public static Image AddImage(this GameObject go, Sprite? sprite, Color color, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>An image in its own rectangle; <paramref name="raycast"/> false lets touches pass through it.</summary>
    public static Image Image(this GameObject parent, string name, Place place, Sprite? sprite, Color color, bool raycast = false) =>
        parent.Rect(name, place).gameObject.AddImage(sprite, color, raycast);

    /// <summary>A rounded panel that catches touches (cream unless told).</summary>
    public static Image Panel(this GameObject parent, string name, Place place, Color? color = null) =>
        parent.Image(name, place, Rounded, color ?? Cream, raycast: true);

    /// <summary>An icon that keeps its shape in its rectangle and lets touches through.</summary>
    public static Image Icon(this GameObject parent, string name, Place place, Sprite sprite, Color color)
    {
        var img = parent.Image(name, place, sprite, color);
        img.preserveAspect = true;
        return img;
    }

    /// <summary>A label in its own rectangle; labels never catch touches.</summary>
    public static Text Label(this GameObject parent, string name, Place place, string text, TextStyle style)
    {
        var t = parent.Rect(name, place).gameObject.AddComponent<Text>();
        t.text = text;
        style.ApplyTo(t);
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A big rounded button; its caption (if any) is a bold white label with a soft shadow filling it.</summary>
    public static Button Button(this GameObject parent, string name, Place place, Color color, string? caption = null, int captionSize = 30)
    {
        var go = parent.Rect(name, place).gameObject;
        var img = go.AddImage(Rounded, color, raycast: true);
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.colors = ButtonColors;
        if (caption is not null) go.Label("Caption", Place.Center(place.Size.X, place.Size.Y), caption, TextStyle.Caption(captionSize));
        return button;
    }

    /// <summary>A rounded button with a white cross: the close button of a panel.</summary>
    public static Button CloseButton(this GameObject parent, string name, Place place, Color color, float crossSize)
    {
        var close = parent.Button(name, place, color);
        close.gameObject.Icon("X", Place.Center(crossSize), CrossSprite, Color.White);
        return close;
    }

    /// <summary>A two-state star: a gold lit look over a dim unlit one.</summary>
    public static StarUI Star(this GameObject parent, string name, Place place)
    {
        var rt = parent.Rect(name, place);
        var star = rt.gameObject.AddComponent<StarUI>();
        var unlit = rt.gameObject.Fill("Unlit").gameObject.AddImage(StarSprite, Dim);
        unlit.preserveAspect = true;
        var lit = rt.gameObject.Fill("Lit").gameObject.AddImage(StarSprite, Gold);
        lit.preserveAspect = true;
        star._activeStarGO = lit.gameObject;
        star._deactiveStarGO = unlit.gameObject;
        star.DeactivateStar();
        return star;
    }

    /// <summary>A rounded track with a horizontal fill growing from the left; answers the fill image.</summary>
    public static Image ProgressBar(this GameObject parent, string name, Place place, Color fill)
    {
        var track = parent.Image(name, place, Rounded, Track);
        var bar = track.gameObject.Fill("Fill").gameObject.AddImage(Rounded, fill);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;
        bar.fillAmount = 0f;
        return bar;
    }

    // ----- a station's canvas -----

    private const float PanelWidth = 480f;
    private const float Inner = 432f;
    private const float Pad = 24f;
    private const float CostWidth = 110f;

    private static readonly TextStyle PanelTitle = new(34, Ink, Bold: true);
    private static readonly TextStyle TileCaption = new(20, SoftInk, TextAnchor.MiddleCenter);
    private static readonly TextStyle TileFigure = new(32, Ink, Bold: true);
    private static readonly TextStyle PurchaseCaption = TextStyle.Caption(32, TextAnchor.MiddleLeft);
    private static readonly TextStyle NextUnitStyle = new(21, Ink, TextAnchor.MiddleRight, Bold: true);
    /// <summary>A gain to come, in a green dark enough to read on the tiles.</summary>
    public static readonly Color GainGreen = Color.Hex(0x2E7D32);
    private static readonly TextStyle GainLine = new(20, GainGreen, TextAnchor.MiddleCenter, Bold: true);
    private static readonly TextStyle NoteLine = new(19, SoftInk, TextAnchor.MiddleCenter);

    /// <summary>
    /// Builds a station's canvas straight into its <see cref="StationUI"/> (added beside the handler, or the one
    /// there): a holder object under the station (the handler's <c>_stationCanvasGO</c>) with a small canvas floating
    /// over the station (the two panel buttons with their pulsing availability markers) and a screen canvas with the
    /// unlock panel, the upgrade panel and the two bonus popups; a <see cref="StationUpgradeCounter"/> on the upgrade
    /// button and a unit-area marker on the floor. Binds the panel buttons to <see cref="StationUI.EnableUpgradeMenu"/>
    /// / <see cref="StationUI.EnableUnlockMenu"/>, the purchase buttons to <see cref="StationHandler.UpgradeStation"/> /
    /// <see cref="StationHandler.UnlockStation"/>, the close buttons to <see cref="StationUI.DisableUpgradeMenu"/>.
    /// Channels come from <paramref name="options"/>. Set the handler's configuration first: the number of stars
    /// follows its unit-unlock levels.
    /// </summary>
    public static StationUI BuildStationPanels(StationHandler handler, StationPanelOptions? options = null)
    {
        var o = options ?? new StationPanelOptions();
        var station = handler.gameObject;
        var ui = handler.GetComponent<StationUI>() ?? station.AddComponent<StationUI>();
        ui._scaleSpeed = o.ScaleSpeed;
        ui.PlaySFX = o.PlaySFX;
        ui.CoinsUpdatedEvent = o.CoinsUpdatedEvent;

        var holder = station.CreateChild("Station Canvas");
        holder.transform.localPosition = Vector3.Zero;
        handler._stationUI = ui;
        handler._stationCanvasGO = holder;

        BuildFloatingButtons(ui, holder, o);
        var panels = holder.ScreenCanvas("Station Panels", o.PanelSortingOrder).gameObject;
        int levels = handler.LevelsToUnlockUnits?.Count ?? 0;
        BuildUnlockPanel(ui, handler, panels, o);
        BuildUpgradePanel(ui, handler, panels, o, o.StarCount ?? Math.Max(0, levels - 1));

        if (o.UnitAreaMarker)
        {
            // The handler moves the marker to spawn points on the floor: the plane is lifted just clear of it.
            var marker = Part(station, "Unit Area", ShapeKind.Plane, Vector3.Zero, new Vector3(1.1f, 0f, 1.1f), o.UnitAreaColor);
            marker.offset = new Vector3(0f, 0.045f, 0f);
            marker.emissive = true;
            ui._unitAreaImageTF = marker.transform;
        }

        if (o.StartHidden) holder.SetActive(false);
        return ui;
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

    private static void BuildFloatingButtons(StationUI ui, GameObject holder, StationPanelOptions o)
    {
        var canvas = holder.WorldCanvas("Station Buttons", new Vector3(0f, o.ButtonHeight, 0f), new Vector2(150f, 150f), o.ButtonWorldUnitsPerPixel).gameObject;
        ui._floatingButtonsGO = canvas;

        var upgrade = canvas.Button("Upgrade Panel Button", Place.Center(120f), Accent);
        var arrow = upgrade.gameObject.Icon("Arrow", Place.Center(72f), ArrowSprite, Color.White);
        // The arrow sprite points right; a quarter turn back makes it point up.
        arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        ui._upgradePanelIcon = arrow;
        ui._topLevelSprite = StarSprite;
        ui._upgradeAvailableGO = Badge(upgrade.gameObject, "Upgrade Available");
        ui._upgradePanelButtonGO = upgrade.gameObject;
        upgrade.onClick.Add(ui, u => u.EnableUpgradeMenu());

        var unlock = canvas.Button("Unlock Panel Button", Place.Center(120f), Cream);
        unlock.gameObject.Icon("Lock", Place.Center(70f).Moved(0f, -2f), LockSprite, SoftInk);
        ui._unlockAvailableGO = Badge(unlock.gameObject, "Unlock Available");
        ui._unlockPanelButtonGO = unlock.gameObject;
        unlock.onClick.Add(ui, u => u.EnableUnlockMenu());
    }

    // A green "!" dot centred on a button's top-right corner, pulsing while shown.
    private static GameObject Badge(GameObject button, string name)
    {
        var dot = button.Image(name, Place.TopRight(-10f, -10f, 52f, 52f).WithPivot(0.5f, 0.5f), Round, Green).gameObject;
        dot.Label("Mark", Place.Center(52f), "!", TextStyle.Caption(38));
        dot.AddComponent<UpgradeAvailableAnimator>();
        dot.SetActive(false);
        return dot;
    }

    /// <summary>
    /// A purchase panel of the station panels' look over the bottom of the screen, <paramref name="bottomMargin"/>
    /// above its edge: a cream sheet with its title at the top left (long titles shrink to fit). Answers the panel;
    /// the title label comes out in <paramref name="title"/>.
    /// </summary>
    public static GameObject BottomPanel(this GameObject canvas, string name, float height, float bottomMargin, string titleText, out Text title)
    {
        // Centred pivot: the panel grows from and shrinks to its middle.
        var panel = canvas.Panel(name, Place.BottomCenter(bottomMargin + height / 2f, PanelWidth, height).WithPivot(0.5f, 0.5f)).gameObject;
        title = panel.Label("Station Name", Place.TopLeft(Pad, 18f, 260f, 46f), titleText, PanelTitle);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 18;
        title.resizeTextMaxSize = 34;
        return panel;
    }

    /// <summary>The tile under a purchase panel's title: a padlock and a line or two saying what the purchase opens.</summary>
    public static Text PitchTile(this GameObject panel, string pitch)
    {
        var tile = panel.Image("Pitch", Place.TopLeft(Pad, 80f, Inner, 92f), Rounded, Tile).gameObject;
        tile.Icon("Lock", Place.MiddleLeft(18f, 56f, 56f), LockSprite, SoftInk);
        return tile.Label("Pitch Text", Place.MiddleLeft(90f, Inner - 106f, 80f), pitch, new TextStyle(22, Ink, Wrap: true));
    }

    /// <summary>
    /// The purchase button along a purchase panel's bottom: what it does on the left (<paramref name="caption"/>),
    /// the coin and the price on the right, the price starting after the coin so that no price runs into it. It
    /// starts greyed out until the first balance announcement. Answers the button; the price label comes out in
    /// <paramref name="cost"/>.
    /// </summary>
    public static Button PriceButton(this GameObject panel, string name, Color color, string caption, out Text cost)
    {
        var buy = PurchaseButton(panel, name, color);
        buy.gameObject.Label("Caption", PurchaseCaptionPlace, caption, PurchaseCaption);
        buy.gameObject.Icon("Coin", CoinPlace, CoinSprite, Color.White);
        cost = CostLabel(buy.gameObject);
        return buy;
    }

    // A panel over the bottom of the screen with its title, level pill and close button; answers the panel.
    private static GameObject PanelFrame(StationUI ui, GameObject canvas, string name, float height, float bottomMargin, out Text title, out Text level)
    {
        // Long dish names shrink to fit beside the level.
        var panel = canvas.BottomPanel(name, height, bottomMargin, "", out title);
        var pill = panel.Image("Level Pill", Place.TopRight(Pad + 34f, 22f, 128f, 40f), Rounded, Accent).gameObject;
        level = pill.Label("Level", Place.Center(128f, 40f).Moved(0f, -1f), "", TextStyle.Caption(22));
        var close = panel.CloseButton("Close", Place.TopRight(-8f, -8f, 46f, 46f).WithPivot(0.5f, 0.5f), SoftInk, 26f);
        close.GetComponent<Image>()!.sprite = Round;
        close.onClick.Add(ui, u => u.DisableUpgradeMenu());
        panel.SetActive(false);
        return panel;
    }

    private static void BuildUnlockPanel(StationUI ui, StationHandler handler, GameObject canvas, StationPanelOptions o)
    {
        var panel = PanelFrame(ui, canvas, "Unlock Panel", 300f, o.PanelBottomMargin, out ui._stationNameOnUnlockText, out ui._levelNumberOnUnlockText);
        ui._unlockMenuGO = panel;

        panel.PitchTile(o.UnlockPitch);
        var buy = ui._unlockButton = panel.PriceButton("Unlock Button", Accent, "UNLOCK", out ui._unlockCostText);
        buy.onClick.Add(handler, h => h.UnlockStation());
    }

    private static void BuildUpgradePanel(StationUI ui, StationHandler handler, GameObject canvas, StationPanelOptions o, int starCount)
    {
        var panel = PanelFrame(ui, canvas, "Upgrade Panel", 400f, o.PanelBottomMargin, out ui._stationNameOnUpgradeText, out ui._levelNumberOnUpgradeText);
        ui._upgradeMenuGO = panel;

        // Stars and the way to the next unit, with what that level brings.
        const float starSize = 38f;
        ui._stars = new List<GameObject>(starCount);
        for (int k = 0; k < starCount; k++)
            ui._stars.Add(panel.Star($"Star {k + 1}", Place.TopLeft(Pad + k * (starSize + 6f), 74f, starSize, starSize)).gameObject);
        float starsWidth = starCount * (starSize + 6f);
        var next = ui._nextUnitText = panel.Label("Next Unit Caption", Place.TopRight(Pad, 76f, Inner - starsWidth - 6f, 34f), o.NextUnitCaption, NextUnitStyle);
        next.resizeTextForBestFit = true;
        next.resizeTextMinSize = 16;
        next.resizeTextMaxSize = NextUnitStyle.Size;
        ui._progressBarImage = panel.ProgressBar("Progress Bar", Place.TopLeft(Pad, 116f, Inner, 22f), Green);

        // Two tiles: coins per order (and what the next level adds) and seconds per order (and the units at work).
        float tileWidth = (Inner - 16f) / 2f;
        var reward = panel.Image("Reward Tile", Place.TopLeft(Pad, 150f, tileWidth, 126f), Rounded, Tile).gameObject;
        reward.Label("Caption", Place.TopCenter(10f, tileWidth - 20f, 28f), o.RewardCaption, TileCaption);
        if (o.RewardIcon) reward.Icon("Coin", Place.TopLeft(22f, 42f, 40f, 40f), CoinSprite, Color.White);
        ui._rewardAmountText = o.RewardIcon
            ? reward.Label("Amount", Place.TopLeft(70f, 38f, tileWidth - 84f, 48f), "", TileFigure)
            : reward.Label("Amount", Place.TopCenter(38f, tileWidth - 20f, 48f), "", TileFigure.Centered);
        ui._rewardNextText = reward.Label("Next Level", Place.BottomCenter(8f, tileWidth - 16f, 30f), "", GainLine);

        var time = panel.Image("Time Tile", Place.TopRight(Pad, 150f, tileWidth, 126f), Rounded, Tile).gameObject;
        time.Label("Caption", Place.TopCenter(10f, tileWidth - 20f, 28f), o.TimeCaption, TileCaption);
        ui._prodRateText = time.Label("Seconds", Place.TopCenter(38f, tileWidth - 20f, 48f), "", TileFigure.Centered);
        ui._prodRateNextText = time.Label("Units", Place.BottomCenter(8f, tileWidth - 16f, 30f), "", NoteLine);

        // The upgrade button: caption on the left, coin and cost on the right, or the maximum label alone.
        var buy = ui._upgradeButton = PurchaseButton(panel, "Upgrade Button", Green);
        // The caption goes with the coin: at the top level both make way for the maximum label.
        var price = buy.gameObject.Fill("Price").gameObject;
        price.Label("Caption", PurchaseCaptionPlace, "UPGRADE", PurchaseCaption);
        price.Icon("Coin", CoinPlace, CoinSprite, Color.White);
        ui._coinsIconOnUpgradeButtonGO = price;
        ui._upgradeCostText = CostLabel(buy.gameObject);
        ui._upgradeMaxText = buy.gameObject.Label("Max", Place.Center(Inner, 60f), o.MaxLabel, TextStyle.Caption(32));
        ui._upgradeMaxText.gameObject.SetActive(false);
        buy.onClick.Add(handler, h => h.UpgradeStation());

        var counter = buy.gameObject.AddComponent<StationUpgradeCounter>();
        counter._stationHandler = handler;
        counter._upgradeButton = buy;
        counter._upgradeCountLimit = o.UpgradeCountLimit;
        counter._countTime = o.CountTime;
        counter._countTimeReducePercent = o.CountTimeReducePercent;
        counter.PlaySFX = o.PlaySFX;

        // Popups over the panel's top edge, stacked so that both can show at once.
        if (o.RewardBonusText is not null) ui._rewardBonusUIGO = Popup(panel, "Reward Bonus Popup", o.RewardBonusText, CoinSprite, Color.White, -14f);
        ui._unitUnlockBonusUIGO = Popup(panel, "Unit Unlock Bonus Popup", o.UnitBonusText, StarSprite, Gold, -88f);
    }

    private static readonly Place PurchaseCaptionPlace = Place.MiddleLeft(28f, 200f, 60f);
    private static readonly Place CoinPlace = Place.MiddleRight(CostWidth + 30f, 44f, 44f);

    // A purchase button along the panel's bottom; it starts greyed out until the first balance announcement.
    private static Button PurchaseButton(GameObject panel, string name, Color color)
    {
        var button = panel.Button(name, Place.BottomCenter(Pad, Inner, 88f), color);
        button.interactable = false;
        return button;
    }

    // The price on a purchase button, starting right after its coin.
    private static Text CostLabel(GameObject button)
    {
        var cost = button.Label("Cost", Place.MiddleRight(20f, CostWidth, 60f), "", PurchaseCaption);
        // Long prices ("13.33K") shrink rather than run past the button's edge.
        cost.resizeTextForBestFit = true;
        cost.resizeTextMinSize = 20;
        cost.resizeTextMaxSize = PurchaseCaption.Size;
        return cost;
    }

    private static GameObject Popup(GameObject panel, string name, string text, Sprite icon, Color iconColor, float top)
    {
        var popup = panel.Image(name, Place.TopCenter(top, 300f, 64f).WithPivot(0.5f, 1f), Rounded, Accent).gameObject;
        popup.Icon("Icon", Place.MiddleLeft(14f, 44f, 44f), icon, iconColor);
        popup.Label("Text", Place.Center(240f, 56f).Moved(24f, -1f), text, TextStyle.Caption(30));
        popup.SetActive(false);
        return popup;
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

    /// <summary>The reward bonus popup's text; none for a station that pays no reward (the tables).</summary>
    public string? RewardBonusText = "Reward x2!";

    /// <summary>A coin before the reward figure (not for the tables' seats).</summary>
    public bool RewardIcon = true;
}

