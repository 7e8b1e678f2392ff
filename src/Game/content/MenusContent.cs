using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Content;

/// <summary>The choices of <see cref="MenusContent.Build{TMenu, TView}"/>; the channels are the scene's.</summary>
internal sealed class MenuPanelOptions
{
    public string Title = "";
    public string ConfirmCaption = "CONFIRM";
    public string ResetCaption = "RESET";

    /// <summary>Sorting order of the menu's canvas (over the HUD and the lobby's panels and buttons, under settings).</summary>
    public int SortingOrder = 24;

    /// <summary>Where the menu's card begins, from the top of the screen; above it the scene stays in view.</summary>
    public float CardTop = 300f;

    /// <summary>Raised by the item area's swipes; bind them to the menu's own swipes (each menu has its pair).</summary>
    public VoidEvent? SwipeLeftEvent;
    public VoidEvent? SwipeRightEvent;

    /// <summary>The note shown while the menu waits with no cell (none: nothing is shown).</summary>
    public string? WaitingNote;
}

/// <summary>
/// The full-screen item menus: the panel (a card with its title, a row of tab cells, the pages of item cells with
/// the previous / next buttons and the page dots between them, the reset and confirm buttons) and the two kinds of
/// cell. The menu's logic, view, pooler and the two cell pools sit on the menu's canvas object, which stays active;
/// the panel under it is what opens and closes.
/// </summary>
internal static class MenusContent
{
    // Cells and pages, in reference pixels.
    public const float CellWidth = 160f;
    public const float CellHeight = 180f;
    public const int Columns = 3;
    public const int Rows = 2;
    private const float CardWidth = 520f;
    private const float PageWidth = CellWidth * Columns;

    // The tab row is laid out in units of half a reference pixel (its scale is 0.5), the units of a tab's widths.
    private const float TabUnits = 0.5f;
    private const float TabSize = 132f;

    private static readonly TextStyle TitleStyle = new(26, UiKit.Ink, TextAnchor.MiddleLeft, Bold: true);
    private static readonly TextStyle TabNameStyle = new(24, UiKit.Accent, TextAnchor.MiddleRight, Bold: true);
    private static readonly TextStyle WaitingStyle = new(24, UiKit.SoftInk, TextAnchor.MiddleCenter, Wrap: true);
    private static readonly TextStyle CellNameStyle = new(19, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true);
    private static readonly TextStyle RewardStyle = new(19, UiKit.SoftInk, TextAnchor.MiddleLeft, Bold: true);
    private static readonly TextStyle PriceStyle = TextStyle.Caption(22, TextAnchor.MiddleLeft);

    public static readonly Sprite CheckSprite = new("check", SpriteShape.Check, Color.White);
    public static readonly Sprite UnlockOn = new("unlock on", SpriteShape.RoundedRect, UiKit.Green);
    public static readonly Sprite UnlockOff = new("unlock off", SpriteShape.RoundedRect, Color.Hex(0xB9AFA3));
    public static readonly Sprite CoinOff = new("coin off", SpriteShape.Coin, Color.Hex(0xD8D2CA), Color.Hex(0xA59C92));
    private static readonly Sprite DotSprite = UiKit.Round;

    /// <summary>
    /// Builds a menu under <paramref name="parent"/>: <typeparamref name="TMenu"/> and <typeparamref name="TView"/>
    /// with the pooler and its two pools on a screen canvas, cells copied from the two templates. Answers the menu.
    /// </summary>
    public static TMenu Build<TMenu, TView>(GameObject parent, string name, MenuSO menuSO, GameObject tabTemplate, GameObject itemTemplate,
        MenuPanelOptions o)
        where TMenu : MenuManager, new()
        where TView : MenuUIHandler, new()
    {
        var canvas = parent.ScreenCanvas(name, o.SortingOrder).gameObject;
        var menu = canvas.AddComponent<TMenu>();
        menu._menuSO = menuSO;
        var view = canvas.AddComponent<TView>();
        var pooler = canvas.AddComponent<MenuObjectPooler>();
        pooler._menuFilterPrefab = tabTemplate;
        pooler._menuItemPrefab = itemTemplate;
        var tabPool = pooler._menuFilterPoolManager = canvas.AddComponent<MenuObjectPoolManager>();
        var itemPool = pooler._menuItemPoolManager = canvas.AddComponent<MenuObjectPoolManager>();
        tabPool._menuManager = itemPool._menuManager = menu;
        tabPool._menuSO = itemPool._menuSO = menuSO;

        // The whole screen: the scene above the card stays in view, touches stop here.
        var panel = view._panel = canvas.Fill("Panel").gameObject;
        panel.AddImage(null, Color.Clear, raycast: true);
        float cardHeight = UiKit.ReferenceResolution.Y - o.CardTop - 10f;
        var card = panel.Panel("Card", Place.TopCenter(o.CardTop, CardWidth, cardHeight)).gameObject;
        card.Label("Title", Place.TopLeft(22, 10, 300, 40), o.Title, TitleStyle);
        view._filterNameText = card.Label("Tab Name", Place.TopRight(22, 10, 200, 40), "", TabNameStyle);

        // Tabs: laid out in tab units, drawn at half size.
        var tabs = card.Rect("Tabs", Place.TopCenter(52, (CardWidth - 20f) / TabUnits, 160f).WithPivot(0.5f, 0f));
        tabs.localScale = new Vector3(TabUnits, TabUnits, 1f);
        var tabRow = tabs.gameObject.AddComponent<HorizontalLayoutGroup>();
        tabRow.spacing = 24f;
        tabRow.childAlignment = TextAnchor.MiddleCenter;
        tabRow.childControlWidth = true;
        tabPool._poolParent = tabs;

        // The pages of item cells: a clipped viewport (it takes the drags and the wheel) over the strip of cells.
        var viewport = card.Rect("Item Area", Place.TopCenter(140, PageWidth, CellHeight * Rows)).gameObject;
        viewport.AddImage(null, Color.Clear, raycast: true);
        viewport.AddComponent<RectMask2D>();
        var swipe = viewport.AddComponent<SwipeDetection>();
        swipe.SwipeLeftEvent = o.SwipeLeftEvent;
        swipe.SwipeRightEvent = o.SwipeRightEvent;
        viewport.AddComponent<MenuPagingInput>()._menu = menu;
        if (o.WaitingNote is string note && view is OrderTakingUIHandler waiting)
            waiting._waitingForOrderGO = viewport.Label("Waiting", Place.Center(PageWidth - 40f, 120f), note, WaitingStyle).gameObject;
        var strip = viewport.Fill("Cells");
        strip.pivot = new Vector2(0f, 0.5f);
        var grid = strip.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(CellWidth, CellHeight);
        grid.constraint = GridConstraint.FixedRowCount;
        grid.constraintCount = Rows;
        grid.startAxis = GridAxis.Vertical;
        itemPool._poolParent = strip;
        var pages = view._pageHandler = strip.gameObject.AddComponent<PageHandler>();
        pages._contentRect = strip;
        pages._UIPrefab = (RectTransform)itemTemplate.transform;
        pages._uiItemsInARowOnAPage = Columns;
        pages._uiItemsOnAPage = Columns * Rows;
        pages._maxXPos = 0f;

        // Previous page, the dots, next page.
        float rowTop = 140 + CellHeight * Rows + 8;
        pages._previousPageButton = PageButton(card, "Previous Page", Place.TopLeft(20, rowTop, 84, 50), pointLeft: true);
        pages._previousPageButton.onClick.Add(menu, m => m.SwipeLeft());
        pages._nextPageButton = PageButton(card, "Next Page", Place.TopRight(20, rowTop, 84, 50), pointLeft: false);
        pages._nextPageButton.onClick.Add(menu, m => m.SwipeRight());
        var dots = card.Rect("Page Dots", Place.TopCenter(rowTop, 240, 50));
        var dotRow = dots.gameObject.AddComponent<HorizontalLayoutGroup>();
        dotRow.spacing = 12f;
        dotRow.childAlignment = TextAnchor.MiddleCenter;
        var dotPool = pages._carouselItemsPool = dots.gameObject.AddComponent<SceneObjectPoolManager>();
        dotPool._poolSize = 8;
        dotPool._poolParent = dots;
        pages._carouselItemPrefab = DotTemplate(parent.Host);

        // Reset and confirm.
        var reset = view._resetSelectionBtn = card.Button("Reset Button", Place.BottomLeft(20, 14, 170, 74), UiKit.SoftInk, o.ResetCaption, 26);
        reset.onClick.Add(menu, m => m.ReorganizeMenu());
        var confirm = view._confirmSelectionBtn = card.Button("Confirm Button", Place.BottomRight(20, 14, 290, 74), UiKit.Green, o.ConfirmCaption, 32);
        confirm.onClick.Add(menu, m => m.ConfirmSelection());
        confirm.interactable = false;
        FadeWhenOff(reset);
        FadeWhenOff(confirm);
        return menu;
    }

    /// <summary>
    /// A button of the menus that cannot be pressed fades into the card (its face pale, its caption faint), so that
    /// it never looks like one that can: a darker shade of its colour still reads as live.
    /// </summary>
    internal static void FadeWhenOff(Button button)
    {
        var look = button.colors;
        look.disabledColor = OffTint;
        button.colors = look;
    }

    internal static readonly Color OffTint = new(220, 220, 220, 105);

    /// <summary>A page button: an accent button with an arrow pointing left (previous) or right (next), faded at the end of its pages.</summary>
    internal static Button PageButton(GameObject card, string name, Place place, bool pointLeft)
    {
        var button = card.Button(name, place, UiKit.Accent);
        FadeWhenOff(button);
        var arrow = button.gameObject.Icon("Arrow", Place.Center(34), UiKit.ArrowSprite, Color.White);
        // The arrow sprite points right.
        if (pointLeft) arrow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        return button;
    }

    private static GameObject DotTemplate(Engine.GameHost host)
    {
        var dot = host.CreateTemplate("Page Dot", ui: true);
        ((RectTransform)dot.transform).sizeDelta = new Vector2(18, 18);
        dot.AddComponent<PooledSceneObject>();
        var item = dot.AddComponent<CarouselItem>();
        item._defaultImageGO = dot.Image("Plain", Place.Center(14), DotSprite, UiKit.Dim).gameObject;
        item._selectedImageGO = dot.Image("Shown", Place.Center(18), DotSprite, UiKit.Accent).gameObject;
        return dot;
    }

    /// <summary>
    /// An item cell template of <typeparamref name="TCell"/>: a tile with the item's icon, name and reward, a
    /// checkmark badge, the select and deselect buttons over the whole tile, and the unlock overlay (the icon
    /// dimmed under a padlock, the unlock button with the coin and the price in place of the reward). The cell
    /// follows the coin balance on <paramref name="coinsUpdated"/>.
    /// </summary>
    public static TCell ItemCell<TCell>(Engine.GameHost host, string name, FloatEvent coinsUpdated, FloatEvent deductCoins, ObjectEvent unlockIngredient)
        where TCell : MenuItemUI, new()
    {
        var t = host.CreateTemplate(name, ui: true);
        ((RectTransform)t.transform).sizeDelta = new Vector2(CellWidth, CellHeight);
        t.AddComponent<PooledSceneObject>();
        var cell = t.AddComponent<TCell>();
        cell._menuType = MenuObjectType.ITEM;
        cell.DeductCoinsEvent = deductCoins;
        cell.UnlockIngredientEvent = unlockIngredient;
        Bind.Float(t, coinsUpdated, cell, (c, x) => c.CoinsUpdated(x));

        var tile = t.Panel("Tile", Place.Center(CellWidth - 10, CellHeight - 10), UiKit.Tile).gameObject;
        tile.GetComponent<Image>()!.raycastTarget = false;
        cell._itemImage = tile.Icon("Icon", Place.TopCenter(10, 78, 78), UiKit.Round, Color.White);
        cell._itemName = tile.Label("Name", Place.TopCenter(92, CellWidth - 20, 28), "", CellNameStyle);
        cell._itemName.resizeTextForBestFit = true;
        cell._itemName.resizeTextMinSize = 14;
        cell._itemName.resizeTextMaxSize = 19;
        var reward = tile.Rect("Reward", Place.TopCenter(124, 100, 34)).gameObject;
        reward.Icon("Coin", Place.MiddleLeft(4, 26, 26), UiKit.CoinSprite, Color.White);
        cell._itemRewardCost = reward.Label("Amount", Place.MiddleLeft(36, 64, 30), "", RewardStyle);

        cell._selectButton = SelectionButton(t, "Select");
        cell._selectButton.onClick.Add(cell, c => c.Select());
        cell._deselectButton = SelectionButton(t, "Deselect");
        cell._deselectButton.onClick.Add(cell, c => c.DeSelect());
        cell._deselectButton.gameObject.SetActive(false);

        var check = t.Image("Checkmark", Place.TopRight(2, 2, 40, 40), UiKit.Round, Color.White);
        check.gameObject.Icon("Tick", Place.Center(24), CheckSprite, Color.White);
        cell._checkmarkGO = check.gameObject;
        if (cell is OrderTakingItemUI taking) taking._checkmarkImage = check;
        check.gameObject.SetActive(false);

        // The unlock overlay catches every touch on the tile, so a locked item cannot be picked.
        var locked = t.Fill("Unlock Panel").gameObject;
        locked.AddImage(null, Color.Clear, raycast: true);
        cell._unlockPanelGO = locked;
        var dim = locked.Image("Dim", Place.TopCenter(5, CellWidth - 10, 86), UiKit.Rounded, new Color(255, 247, 234, 190));
        dim.gameObject.Icon("Padlock", Place.Center(40), UiKit.LockSprite, UiKit.SoftInk);
        var unlock = cell._unlockButton = locked.Button("Unlock Button", Place.BottomCenter(10, CellWidth - 24, 44), Color.White);
        unlock.GetComponent<Image>()!.sprite = UnlockOff;
        cell._coinsImage = unlock.gameObject.Icon("Coin", Place.MiddleLeft(12, 30, 30), UiKit.CoinSprite, Color.White);
        cell._itemUnlockCost = unlock.gameObject.Label("Price", Place.MiddleLeft(48, 80, 40), "", PriceStyle);
        cell._coinsActive = UiKit.CoinSprite;
        cell._coinsDeactive = CoinOff;
        cell._unlockBtnActive = UnlockOn;
        cell._unlockBtnDeactive = UnlockOff;
        unlock.interactable = false;
        unlock.onClick.Add(cell, c => c.UnlockItem());
        locked.SetActive(false);
        return cell;
    }

    // An invisible button over the whole tile.
    private static Button SelectionButton(GameObject cell, string name)
    {
        var go = cell.Fill(name).gameObject;
        var img = go.AddImage(null, Color.Clear, raycast: true);
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.transition = SelectableTransition.None;
        return button;
    }

    /// <summary>
    /// A tab cell template of <typeparamref name="TCell"/>, in tab units: the filter's icon on a round back, the
    /// disabled icon in its place while another tab is chosen, one button that chooses the tab.
    /// </summary>
    public static TCell TabCell<TCell>(Engine.GameHost host, string name) where TCell : MenuItemUI, new()
    {
        var t = host.CreateTemplate(name, ui: true);
        ((RectTransform)t.transform).sizeDelta = new Vector2(TabSize, TabSize);
        t.AddComponent<PooledSceneObject>();
        var layout = t.AddComponent<LayoutElement>();
        layout.minWidth = TabSize;
        // The width follows the minimum alone (the chosen tab is laid out wider).
        layout.preferredWidth = 0f;
        var cell = t.AddComponent<TCell>();
        cell._menuType = MenuObjectType.FILTER;
        t.Image("Back", Place.Center(120), UiKit.Round, UiKit.Tile);
        cell._itemImage = t.Icon("Icon", Place.Center(86), UiKit.Round, Color.White);
        cell._itemDisabledImage = t.Icon("Disabled Icon", Place.Center(86), UiKit.Round, Color.White);
        cell._itemName = t.Label("Name", Place.BottomCenter(-30, 200, 30), "", CellNameStyle);
        cell._selectButton = SelectionButton(t, "Select");
        cell._selectButton.onClick.Add(cell, c => c.Select());
        cell._deselectButton = SelectionButton(t, "Deselect");
        cell._deselectButton.gameObject.SetActive(false);
        cell._checkmarkGO = t.Image("Chosen", Place.BottomCenter(-6, 56, 10), UiKit.Rounded, UiKit.Accent).gameObject;
        cell._checkmarkGO.SetActive(false);
        return cell;
    }
}

/// <summary>The menus' data assets and cell templates, made once per run.</summary>
public sealed class MenuAssets
{
    private readonly ContentCatalogue _c;
    private GameObject? _orderTab;
    private GameObject? _orderItem;

    internal MenuAssets(ContentCatalogue c)
    {
        _c = c;
        var f = c.Food;
        Burgers = Filter("Burgers", FilterType.BURGER, SpriteShape.Burger, f.Bun, f.CookedPatty, f.Cheese, f.Lettuce, f.Tomato, f.Onion, f.Ketchup, f.Mustard);
        Bakery = Filter("Bakery", FilterType.BAKERY, SpriteShape.Croissant, f.Pastry, f.Cupcake, f.Croissant);
        OrderTaking = new MenuSO { name = "Order Taking Menu" };
        OrderTaking._filterSOs.Add(Burgers);
        OrderTaking._filterSOs.Add(Bakery);
    }

    /// <summary>What a customer can ask for: the ready ingredients of the recipes, tab by tab.</summary>
    public MenuSO OrderTaking { get; }
    public FilterSO Burgers { get; }
    public FilterSO Bakery { get; }

    /// <summary>The order-taking menu's tab cell.</summary>
    internal GameObject OrderTakingTab => _orderTab ??= OrderTab();

    /// <summary>The order-taking menu's item cell.</summary>
    internal GameObject OrderTakingItem => _orderItem ??= OrderItem();

    private GameObject OrderItem()
    {
        var ch = _c.Channels;
        var cell = MenusContent.ItemCell<OrderTakingItemUI>(_c.Host, "Order Item", ch.CoinsUpdatedEvent, ch.DeductCoinsEvent, ch.UnlockIngredientEvent);
        cell.PlaySFX = ch.PlaySFX;
        cell.VibratePop = ch.VibratePop;
        cell.HideItemSelectionPromptEvent = ch.HideItemSelectionPromptEvent;
        Bind.Object(cell.gameObject, ch.SelectItemSOTutorialEvent, cell, (i, o) => i.SelectItemFromTutorial(o));
        Bind.Object(cell.gameObject, ch.UnlockOTItemFromTutorialEvent, cell, (i, o) => i.UnlockItemFromTutorial(o));
        return cell.gameObject;
    }

    // The tab cell: the tutorial can choose it.
    private GameObject OrderTab()
    {
        var ch = _c.Channels;
        var tab = MenusContent.TabCell<OrderTakingItemUI>(_c.Host, "Order Tab");
        tab.PlaySFX = ch.PlaySFX;
        tab.VibratePop = ch.VibratePop;
        tab.HideItemSelectionPromptEvent = ch.HideItemSelectionPromptEvent;
        Bind.Object(tab.gameObject, ch.SelectOTFilterFromTutorialEvent, tab, (t, o) => t.SelectFilterFromTutorial(o));
        return tab.gameObject;
    }

    private static FilterSO Filter(string name, FilterType type, SpriteShape icon, params ItemSO[] items)
    {
        var filter = new FilterSO
        {
            name = name,
            _filterName = name,
            _filterType = type,
            _filterEnableIcon = new Sprite(name, icon, Color.Hex(0xE0A458), Color.Hex(0x7A4A2A)),
            _filterDisableIcon = new Sprite(name + " (not chosen)", icon, Color.Hex(0xC9BBA8), Color.Hex(0x9C8E80)),
        };
        filter._filterItemSOList.AddRange(items);
        return filter;
    }
}
