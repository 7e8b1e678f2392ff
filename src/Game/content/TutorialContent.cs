/*
 * Builds the tutorial's objects into a restaurant's scene and wires them to the menus, stations
 * and channels already there. Create runs the steps: TargetsOf collects what can be pointed at,
 * Prompts builds the canvas and its TutorialUI from those targets, Guide adds a TutorialGuide to
 * the same canvas object, and ShopPointer hangs a separate hand in the upgrade shop. Most things
 * are found by component type or by object name, so the restaurant's screens and kitchen must be
 * built first. A lookup that finds nothing generally yields null and leaves that target unset,
 * without an error here.
 */
using System.Numerics;
using BistroBloom.Engine.Physics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Tutorial;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Game.Content;

/// <summary>
/// The tutorial of a restaurant: the prompts' canvas over everything but the loading screen (the darkened screen
/// with its two focus frames, the prompt positions and targets, two pointers), the guide's hints and the pointer
/// of the upgrade shop, with their channel bindings. Every restaurant has them; they run only in the tutorial
/// restaurant, whose kitchen starts with the pastry alone, so its first round is taught without cooking.
/// </summary>
internal static class TutorialContent
{
    private const int SORTING_ORDER = 45;
    /// <summary>
    /// The shade rectangles are all made up front and kept inactive, so this is the number the mask
    /// has for covering the screen around its two holes.
    /// </summary>
    private const int MASK_PIECES = 16;
    private const float POINTER_SIZE = 84f;
    private const float POINTER_BOUNCE = 18f;
    private const float FRAME = 6f;

    private const float CAPTION_EDGE = 3f;
    /// <summary>
    /// Side of the square that makes the speech card's point. Turned by 45 degrees, its corners
    /// reach about 15.6 from its centre (22 × 1.414 / 2).
    /// </summary>
    private const float CAPTION_TAIL = 22f;

    private static readonly Color Shade = new(24, 16, 10, 185);
    private static readonly Color CaptionShadow = new(40, 24, 12, 90);
    private static readonly TextStyle CaptionStyle = new(25, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true, Wrap: true);
    private static readonly Sprite PointerSprite = new("tutorial pointer", SpriteShape.Pointer, Color.White, UiKit.Ink);
    /// <summary>
    /// The same Sprite object as the prompts' pointer, so a change to that one also shows in the
    /// shop.
    /// </summary>
    private static readonly Sprite ShopPointerSprite = PointerSprite;

    /// <summary>What the prompts and hints point at in a restaurant; any of it may be missing (a fixture's scene).</summary>
    internal sealed class Targets
    {
        /// <summary>
        /// Buttons are rectangles of a canvas, whereas the kitchen spots below are points in the
        /// world. Both kinds are handed to a spot as a plain Transform to follow.
        /// </summary>
        public RectTransform? KitchenPanelButton, TakeOrdersButton, UpgradesButton, RenovateButton;
        public OrderTakingMenuManager? OrderTakingMenu;
        public InventoryMenuManager? InventoryMenu;
        public Transform? BubbleIcons, OrderCards;
        public OrderGeneration? OrderGeneration;
        public GameObject? KitchenUpgradesScreen, RenovateScreen;
        /// <summary>
        /// Floor markers made by TargetsOf, not the kitchen objects themselves, so they exist even
        /// where no unit stands yet.
        /// </summary>
        public Transform? PantrySpot, StoveSpot, HotPlatePutSpot, HotPlatePickSpot, DeliverySpot, TrashSpot, KitchenMiddle;
    }

    /// <summary>
    /// Targets come first because both the prompts and the guide read them, and Prompts comes
    /// before Guide because the guide is added to the game object of the TutorialUI it returns.
    /// </summary>
    public static void Create(RestaurantScene.Context ctx)
    {
        if (ctx.Plan.Tutorial) FirstKitchen(ctx);
        var targets = TargetsOf(ctx);
        var tutorial = Prompts(ctx.Catalogue, ctx.Scene, targets);
        Guide(ctx, tutorial, targets);
        ShopPointer(ctx.Scene.FindObjectOfType<KitchenUpgradesManager>(includeInactive: true));
    }

    // The first restaurant's kitchen opens with the pastry alone: its first round needs no stove and no hot plate,
    // which the burger lesson brings at the next start (bun and patty are bought on the order menu then).
    private static void FirstKitchen(RestaurantScene.Context ctx)
    {
        // Edits the order generator's own list in place. Clearing it before adding leaves the
        // pastry as the sole entry, whatever the defaults were.
        var first = ctx.OrderGeneration._defaultSpecialIngredients;
        first.Clear();
        first.Add(ctx.Catalogue.Food.Pastry);
    }

    /// <summary>
    /// The prompts' canvas with its <see cref="TutorialUI"/>, wired: the prompt channels of the game reach its
    /// handlers, its selection channels go out to the menus' cells, its targets call its step actions and the menus'
    /// tutorial confirmations, and its positions follow <paramref name="t"/>'s things.
    /// </summary>
    internal static TutorialUI Prompts(ContentCatalogue cat, Scene scene, Targets t)
    {
        var c = cat.Channels;
        var food = cat.Food;
        var canvas = UiKit.ScreenCanvas(scene, "Tutorial", SORTING_ORDER).gameObject;
        var ui = canvas.AddComponent<TutorialUI>();
        ui.gameSettings = cat.GameSettings;
        ui._pastryItemSO = food.Pastry;
        ui._bunItemSO = food.Bun;
        ui._cookedPattySO = food.CookedPatty;
        ui._rawPattySO = food.RawPatty;
        ui._OTburgerFilterSO = cat.Menus.Burgers;
        // The pantry's burger tab is looked up through the bun, while the order menu's tab is
        // named directly. The patty prompts rely on the raw patty being under the same pantry tab
        // as the bun.
        ui._inventoryBurgerFilterSO = cat.Kitchen.InventoryMenu.GetFilterForItem(food.Bun);
        ui._orderTakingMenu = t.OrderTakingMenu;
        ui._inventoryMenu = t.InventoryMenu;
        ui._customerOrderIconsTF = t.BubbleIcons;
        ui._orderCardsTF = t.OrderCards;
        ui._orderGeneration = t.OrderGeneration;
        ui._kitchenUpgradesScreenGO = t.KitchenUpgradesScreen;
        ui._renovateScreenGO = t.RenovateScreen;
        ui.SelectItemSOTutorialEvent = c.SelectItemSOTutorialEvent;
        ui.SelectItemSOInventoryTutorialEvent = c.SelectItemSOInventoryTutorialEvent;
        ui.SelectOTFilterFromTutorialEvent = c.SelectOTFilterFromTutorialEvent;
        ui.UnlockOTItemFromTutorialEvent = c.UnlockOTItemFromTutorialEvent;
        ui.SelectInventoryFilterFromTutorialEvent = c.SelectInventoryFilterFromTutorialEvent;

        // The darkened screen: shade pieces around the two focus frames.
        var maskGo = ui._maskedBG = canvas.Fill("Darkened Screen").gameObject;
        // The mask is given its shade pieces and its holes here, while its object is still active;
        // the whole screen is switched off once both are in place.
        var mask = maskGo.AddComponent<TutorialMask>();
        for (int i = 0; i < MASK_PIECES; i++)
        {
            // Pieces start with no size and are hidden until the mask lays them out. They take
            // raycasts so that taps on the dark part stop there, while taps in a hole reach what
            // lies beneath.
            var piece = (RectTransform)maskGo.Image("Shade", Place.TopLeft(0, 0, 0, 0), null, Shade, raycast: true).transform;
            piece.gameObject.SetActive(false);
            mask._pieces.Add(piece);
        }
        // Made after the shade pieces, so the gold frames are drawn over them.
        ui._focusImage = FocusFrame(maskGo, "Focus");
        ui._focusImage2 = FocusFrame(maskGo, "Focus 2");
        // Each hole is the very rectangle of a focus frame, so moving or sizing a frame moves the
        // opening with it. Slot 0 must stay with _focusImage and slot 1 with _focusImage2.
        mask._holes[0] = (RectTransform)ui._focusImage.transform;
        mask._holes[1] = (RectTransform)ui._focusImage2.transform;
        maskGo.SetActive(false);

        // Positions that follow a fixed thing.
        ui._kitchenUnlockPromptPos = Spot(canvas, "Kitchen Unlock", t.KitchenPanelButton, TutorialCaptions.KitchenUnlock);
        ui._takeOrderPromptPos = Spot(canvas, "Take Order", t.TakeOrdersButton, TutorialCaptions.TakeOrder);
        // Follows the same button as the spot above but has no words. The upgrades and renovate
        // buttons get such a pair as well.
        ui._takeOrderFocusPromptPos = Spot(canvas, "Take Order Focus", t.TakeOrdersButton);
        ui._kitchenUpgradesPromptPos = Spot(canvas, "Kitchen Upgrades", t.UpgradesButton, TutorialCaptions.KitchenUpgrades);
        ui._kitchenUpgradesFocusPromptPos = Spot(canvas, "Kitchen Upgrades Focus", t.UpgradesButton);
        ui._renovatePromptPos = Spot(canvas, "Renovate", t.RenovateButton, TutorialCaptions.RenovateLater);
        ui._renovateReadyCaption = TutorialCaptions.Renovate;
        ui._renovateFocusPromptPos = Spot(canvas, "Renovate Focus", t.RenovateButton);
        ui._moveToInventoryPromptPos = Spot(canvas, "Move To Pantry", t.PantrySpot, TutorialCaptions.ToPantry);
        ui._moveToStovePromptPos = Spot(canvas, "Move To Stove", t.StoveSpot, TutorialCaptions.ToStove);
        ui._moveToHotPlatePromptPos = Spot(canvas, "Move To Hot Plate", t.HotPlatePutSpot, TutorialCaptions.ToHotPlate);
        ui._moveToDeliveryPromptPos = Spot(canvas, "Move To Delivery", t.DeliverySpot, TutorialCaptions.ToDelivery);
        // The two crate spots get nothing to follow here and share one caption, so they have no
        // place of their own until they are aimed.
        ui._stoveUnitUnpackPromptPos = Spot(canvas, "Unpack 1", null, TutorialCaptions.Unpack);
        ui._hotPlateUnitUnpackPromptPos = Spot(canvas, "Unpack 2", null, TutorialCaptions.Unpack);
        // The menus find their views when they wake; the scene is still being built here.
        var otConfirm = (RectTransform?)t.OrderTakingMenu?.GetComponent<MenuUIHandler>()?.ConfirmButton?.transform;
        // Both confirm buttons are reached through the MenuUIHandler beside the menu's manager. A
        // break anywhere in the chain gives null, and the spot is still made but follows nothing.
        var pantryConfirm = (RectTransform?)t.InventoryMenu?.GetComponent<MenuUIHandler>()?.ConfirmButton?.transform;
        ui._confirmSelectionPromptPos = Spot(canvas, "Confirm", otConfirm, TutorialCaptions.ConfirmOrder);
        ui._confirmSelectionInventoryPromptPos = Spot(canvas, "Pantry Confirm", pantryConfirm, TutorialCaptions.PantryTake);

        // Positions over menu cells and icons: the prompts aim them when shown.
        ui._itemSelectionFocusPromptPos = Spot(canvas, "Item Focus", null);
        ui._customerItemFocusPromptPos = Spot(canvas, "Guest Item Focus", null);
        ui._itemSelectionInventoryPromptPos = Spot(canvas, "Pantry Item", null, TutorialCaptions.PantryItem);
        ui._orderUIItemFocusInventoryPromptPos = Spot(canvas, "Order Item Focus", null);
        ui._filterSelectionOTPromptPos = Spot(canvas, "Burger Tab", null, TutorialCaptions.BurgerTab);
        // Two captions on one spot: "Pick the bun" normally, and the unlock line while the bun is
        // still locked.
        ui._bunSelectionPromptPos = Spot(canvas, "Bun", null, TutorialCaptions.PickBun, TutorialCaptions.UnlockBun);
        ui._customerBunFocusPromptPos = Spot(canvas, "Guest Bun Focus", null);
        ui._pattySelectionPromptPos = Spot(canvas, "Patty", null, TutorialCaptions.PickPatty, TutorialCaptions.UnlockPatty);
        ui._customerPattyFocusPromptPos = Spot(canvas, "Guest Patty Focus", null);
        ui._filterSelectionInventoryPromptPos = Spot(canvas, "Pantry Burger Tab", null, TutorialCaptions.PantryBurgerTab);
        ui._bunSelectionInventoryPromptPos = Spot(canvas, "Pantry Bun", null, TutorialCaptions.PantryBun);
        ui._orderUIBunInventoryFocusPromptPos = Spot(canvas, "Order Bun Focus", null);
        ui._pattySelectionInventoryPromptPos = Spot(canvas, "Pantry Patty", null, TutorialCaptions.PantryPatty);
        ui._orderUIPattyInventoryFocusPromptPos = Spot(canvas, "Order Patty Focus", null);
        ui._hintPromptPos = Spot(canvas, "Hint", null);

        // Targets: over the control, above the darkened screen, each with its step.
        ui._itemSelectionPromptPos = Target(canvas, "Item Target", ui, static u => u.SelectItemTutorial());
        // Target makes its spot without words, so they are set afterwards. Mind the field names:
        // here _itemSelectionPromptPos is the tappable target and _itemSelectionFocusPromptPos the
        // plain spot, while for the tabs, bun, patty and confirm buttons the field with Focus in
        // its name is the target.
        ui._itemSelectionPromptPos._caption = TutorialCaptions.PickItem;
        ui._itemSelectionPromptPos._lockedCaption = TutorialCaptions.UnlockItem;
        ui._itemSelectionFocusInventoryPromptPos = Target(canvas, "Pantry Item Target", ui, static u => u.SelectInventoryItemTutorial());
        ui._filterSelectionOTFocusPromptPos = Target(canvas, "Burger Tab Target", ui, static u => u.SelectFilterFromTutorial());
        // On the order menu the bun and patty targets run an unlock step, whereas their pantry
        // counterparts below run a select step.
        ui._bunSelectionFocusPromptPos = Target(canvas, "Bun Target", ui, static u => u.UnlockBunFromTutorial());
        ui._pattySelectionFocusPromptPos = Target(canvas, "Patty Target", ui, static u => u.UnlockPattyFromTutorial());
        ui._filterSelectionFocusInventoryPromptPos = Target(canvas, "Pantry Burger Tab Target", ui, static u => u.SelectInventoryFilterFromTutorial());
        ui._bunSelectionInventoryFocusPromptPos = Target(canvas, "Pantry Bun Target", ui, static u => u.SelectBunInventoryFromTutorial());
        ui._pattySelectionInventoryFocusPromptPos = Target(canvas, "Pantry Patty Target", ui, static u => u.SelectPattyInventoryFromTutorial());
        // Passes no step because this tap belongs to the menu, not to the TutorialUI. The menu's
        // own handler is added below.
        var confirm = ui._confirmSelectionFocusPromptPos = Target(canvas, "Confirm Target", ui, null);
        confirm._follow = otConfirm;
        // Without an order menu the button is still made but does nothing when tapped, which keeps
        // a scene that lacks the menu buildable.
        if (t.OrderTakingMenu is { } taking) confirm.GetComponent<Button>()!.onClick.Add(taking, static m => m.ConfirmSelectionFromTutorial());
        var take = ui._confirmSelectionFocusInventoryPromptPos = Target(canvas, "Pantry Confirm Target", ui, null);
        take._follow = pantryConfirm;
        if (t.InventoryMenu is { } pantry) take.GetComponent<Button>()!.onClick.Add(pantry, static m => m.InventoryConfirmSelectionFromTutorial());

        // Made after the spots and targets and before the pointers, so the card is drawn above the
        // darkened screen and below the hands.
        ui._caption = Caption(canvas);
        ui._tabCaption = TutorialCaptions.OnThisTab;
        ui._pageCaption = TutorialCaptions.OnNextPage;

        // Two pointers, drawn over everything of the canvas.
        ui._tutorialIndicators[1] = Pointer(canvas, "Pointer 2");
        // Made last although it is index 0, so the main pointer is drawn over the second one where
        // they overlap. Swapping the two lines would swap that order.
        ui._tutorialIndicators[0] = Pointer(canvas, "Pointer");

        // From here each channel is tied to a TutorialUI handler, with the canvas object as the
        // binding's holder. The lambdas are static and receive the ui as an argument, so they
        // capture nothing.
        Bind.Void(canvas, c.ShowKitchenUnlockPromptEvent, ui, static u => u.ShowKitchenUnlockPrompt());
        Bind.Void(canvas, c.DisableTutorialIndicatorEvent, ui, static u => u.DisableTutorialIndicator());
        Bind.Void(canvas, c.ShowTakeOrderPromptEvent, ui, static u => u.ShowTakeOrderPrompt());
        // The start of the arcade level hides the take-order prompt just as
        // HideTakeOrderPromptEvent does, so the handler has to cope with being called twice.
        Bind.Void(canvas, c.ArcadeLevelStartEvent, ui, static u => u.HideTakeOrderPrompt());
        // The one binding here that carries a value: the raised object is passed on to the
        // handler, which picks what to show from it.
        Bind.Object(canvas, c.ShowOTItemSelectionPromptEvent, ui, static (u, o) => u.ShowOTItemSelectionPrompt(o));
        Bind.Void(canvas, c.HideItemSelectionPromptEvent, ui, static u => u.HideItemSelectionPrompt());
        Bind.Void(canvas, c.HideTakeOrderPromptEvent, ui, static u => u.HideTakeOrderPrompt());
        Bind.Void(canvas, c.ShowInventoryPromptEvent, ui, static u => u.ShowInventoryPrompt());
        Bind.Void(canvas, c.ShowInventoryItemSelectionPromptEvent, ui, static u => u.ShowInventoryItemSelectionPrompt());
        Bind.Void(canvas, c.HideItemSelectionInventoryPromptEvent, ui, static u => u.HideItemSelectionInventoryPrompt());
        // The hot plate prompt has two channels, this one and ShowHotPlateIndicatorPromptEvent.
        // Delivery has two as well, so a change to either handler affects both ways in.
        Bind.Void(canvas, c.ShowMoveToHotPlateIndicatorEvent, ui, static u => u.ShowHotPlatePrompt());
        Bind.Void(canvas, c.ShowMoveToStoveIndicatorEvent, ui, static u => u.ShowStovePrompt());
        Bind.Void(canvas, c.ShowMoveToDeliveryIndicatorEvent, ui, static u => u.ShowDeliveryPrompt());
        Bind.Void(canvas, c.ShowHotPlateIndicatorPromptEvent, ui, static u => u.ShowHotPlatePrompt());
        Bind.Void(canvas, c.ShowDeliveryIndicatorEvent, ui, static u => u.ShowDeliveryPrompt());
        Bind.Void(canvas, c.ShowOTFilterSelectionPromptEvent, ui, static u => u.ShowOTFilterSelectionPrompt());
        Bind.Void(canvas, c.ShowInventoryFilterSelectionPromptEvent, ui, static u => u.ShowInventoryFilterSElectionPrompt());
        Bind.Void(canvas, c.ShowKitchenUpgradesPromptEvent, ui, static u => u.ShowKitchenUpgradesPrompt());
        Bind.Void(canvas, c.ShowRenovatePromptEvent, ui, static u => u.ShowRenovatePrompt());
        // When the coins cover the renovation, once it is possible, the renovate button is shown again.
        Bind.Void(canvas, c.ShowRenovateUIPromptEvent, ui, static u => u.ShowRenovateReadyPrompt());
        return ui;
    }

    // A gold frame around a focus spot, drawn just outside it.
    private static GameObject FocusFrame(GameObject mask, string name)
    {
        var focus = mask.Rect(name, Place.TopLeft(0, 0, 0, 0).WithPivot(0.5f, 0.5f)).gameObject;
        var frame = focus.Fill("Frame").gameObject;
        // Vertical values grow downwards here, so anchors at 0 are the top edge and a pivot at 1
        // sets the bar's lower side on that edge, outside the focus. The extra width of twice
        // FRAME covers the corners: a focus 100 wide gets a bar 112 wide and 6 high.
        Bar(frame, "Top", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(2f * FRAME, FRAME));
        Bar(frame, "Bottom", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0f), new Vector2(2f * FRAME, FRAME));
        // The side bars add no height, since the top and bottom bars already reach over the
        // corners.
        Bar(frame, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0.5f), new Vector2(FRAME, 0f));
        Bar(frame, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(FRAME, 0f));
        focus.SetActive(false);
        return focus;
    }

    /// <summary>
    /// Makes one side of a focus frame. Where the two anchors differ the bar stretches with the
    /// frame and size is added to that span; where they are equal size is the bar's thickness. This
    /// lets the frame fit any focus without being rebuilt.
    /// </summary>
    private static void Bar(GameObject frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var bar = (RectTransform)frame.Image(name, Place.TopLeft(0, 0, 0, 0), UiKit.Rounded, UiKit.Gold).transform;
        bar.anchorMin = anchorMin;
        bar.anchorMax = anchorMax;
        bar.pivot = pivot;
        // Zero keeps the bar's pivot right on the anchored edge; any offset would open a gap or
        // cover part of the focus.
        bar.anchoredPosition = Vector2.Zero;
        bar.sizeDelta = size;
    }

    // A prompt position: a rectangle of the canvas laid over its thing while in use, with the words a pointer at it
    // shows (the second ones while the menu item it follows is locked).
    private static TutorialSpot Spot(GameObject canvas, string name, Transform? follow, string? caption = null, string? lockedCaption = null)
    {
        // The 10 by 10 size is just a start value. The pivot in the middle means that a position
        // given to the spot is its centre.
        var go = canvas.Rect(name, Place.TopLeft(0, 0, 10, 10).WithPivot(0.5f, 0.5f)).gameObject;
        var spot = go.AddComponent<TutorialSpot>();
        spot._follow = follow;
        spot._caption = caption;
        spot._lockedCaption = lockedCaption;
        // Spots start inactive, so building the canvas shows no prompt. Target inherits this,
        // which also keeps its button from taking taps before its step.
        go.SetActive(false);
        return spot;
    }

    // A target: a clear button the size of its spot that takes the step when tapped.
    private static TutorialSpot Target(GameObject canvas, string name, TutorialUI ui, Action<TutorialUI>? step)
    {
        var spot = Spot(canvas, name, null);
        var go = spot.gameObject;
        // A button needs a graphic to be hit, so it gets a fully clear one that takes raycasts.
        // Without the raycast flag the tap would pass through to whatever lies below.
        var image = go.AddImage(null, Color.Clear, raycast: true);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        // No colour change on press, as the clear image must stay unseen.
        button.transition = SelectableTransition.None;
        // With no step the button has no handler yet; the two confirm targets get theirs in
        // Prompts.
        if (step is not null) button.onClick.Add(ui, step);
        return spot;
    }

    // The speech card by the pointer: cream words in an orange edge with a point towards the hand, over a soft
    // shadow. It lets every tap through.
    private static TutorialCaption Caption(GameObject canvas)
    {
        // The component sits on this full-size holder and just the card below it is switched off
        // at the end, so TutorialCaption stays active while no words are shown.
        var holder = canvas.Fill("Caption").gameObject;
        var caption = holder.AddComponent<TutorialCaption>();
        var card = caption._card = holder.Rect("Card", Place.TopLeft(0, 0, 200, 60).WithPivot(0.5f, 0.5f));
        // The children are drawn in the order they are made: shadow, edge, tail, body, words. The
        // tail must come after the shadow and before the body, so that the cream body hides its
        // inner half and leaves a point sticking out.
        var shadow = card.gameObject.Fill("Shadow");
        shadow.gameObject.AddImage(UiKit.Rounded, CaptionShadow);
        shadow.anchoredPosition = new Vector2(0f, 5f);
        card.gameObject.Fill("Edge").gameObject.AddImage(UiKit.Rounded, UiKit.Accent);
        var tail = caption._tail = (RectTransform)card.gameObject.Image("Tail", Place.Center(CAPTION_TAIL), null, UiKit.Accent).transform;
        // An eighth of a turn stands the square on its corner, so whichever side the tail is moved
        // to, a corner points outwards.
        tail.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // Inset by CAPTION_EDGE on each side, which leaves a rim of the orange edge showing.
        card.gameObject.Fill("Body", CAPTION_EDGE).gameObject.AddImage(UiKit.Rounded, UiKit.Cream);
        caption._label = card.gameObject.Label("Words", Place.Center(180, 40), "", CaptionStyle);
        card.gameObject.SetActive(false);
        return caption;
    }

    // A pointer: a holder the tutorial moves, with the bouncing hand under it.
    private static TutorialIndicator Pointer(GameObject canvas, string name)
    {
        // Two objects on purpose: the tutorial places the holder while the indicator bounces the
        // hand inside it, so the two movements don't overwrite each other.
        var holder = canvas.Rect(name, Place.TopLeft(0, 0, 1, 1).WithPivot(0.5f, 0.5f)).gameObject;
        var hand = holder.Icon("Hand", Place.Center(POINTER_SIZE), PointerSprite, Color.White).gameObject;
        var indicator = hand.AddComponent<TutorialIndicator>();
        indicator._moveDelta = POINTER_BOUNCE;
        // The holder is what gets hidden, yet the returned indicator sits on the hand. To show the
        // pointer, its parent has to be activated.
        holder.SetActive(false);
        return indicator;
    }

    /// <summary>
    /// The upgrade shop's own pointer, shown once in the tutorial when the shop is first opened: over the buy button
    /// of the first card, bobbing towards it from below.
    /// </summary>
    internal static void ShopPointer(KitchenUpgradesManager? shop)
    {
        // Leaves quietly if the shop, its card list or a rectangular parent is missing, and then
        // the shop's prompt field is not set here. The hand is hung on the list's parent rather
        // than on the list, so it is not placed among the cards.
        if (shop?._kitchenUpgradesParentTF?.parent is not RectTransform viewport) return;
        // The place is a fixed offset from the viewport's top right corner and does not follow the
        // card. If the card's layout or its buy button moves, these numbers must move too.
        var pointer = viewport.gameObject.Icon("Shop Prompt", Place.TopRight(73f, 64f, 70f, 70f).WithPivot(0.5f, 0f), ShopPointerSprite, Color.White).gameObject;
        // Unlike the canvas pointers this one has no holder, because it never has to be moved to
        // another target.
        pointer.AddComponent<TutorialIndicator>()._moveDelta = POINTER_BOUNCE;
        pointer.SetActive(false);
        shop._kitchenUpgradeUIPromptGO = pointer;
    }

    // ----- what the tutorial points at in a restaurant -----

    private static Targets TargetsOf(RestaurantScene.Context ctx)
    {
        // Screens may be hidden while the restaurant is built, so the searches below include
        // inactive objects.
        var scene = ctx.Scene;
        var kitchen = ctx.Kitchen;
        var t = new Targets
        {
            OrderTakingMenu = scene.FindObjectOfType<OrderTakingMenuManager>(includeInactive: true),
            InventoryMenu = scene.FindObjectOfType<InventoryMenuManager>(includeInactive: true),
            OrderGeneration = ctx.OrderGeneration,
        };
        // Found by its exact object name. Renaming the button where the panel is built would leave
        // this target null, and the prompt would have nothing to follow.
        t.KitchenPanelButton = Named(kitchen.Unlock._kitchenUnlockCanvasGO, "Open Kitchen Panel");
        t.TakeOrdersButton = (RectTransform?)scene.FindObjectOfType<ArcadeStartUI>(includeInactive: true)?._startButtonGO?.transform;
        t.UpgradesButton = Named(scene.FindObjectOfType<KitchenUpgradesManager>(includeInactive: true)?.gameObject, "Upgrades Button");
        t.RenovateButton = Named(scene.FindObjectOfType<RenovateUI>(includeInactive: true)?.gameObject, "Renovate Button");
        t.KitchenUpgradesScreen = scene.FindObjectOfType<KitchenUpgradesManager>(includeInactive: true)?._panelGO;
        t.RenovateScreen = scene.FindObjectOfType<RenovateUI>(includeInactive: true)?._panelGO;
        t.BubbleIcons = scene.FindObjectOfType<CustomerOrderUI>(includeInactive: true)?.GetComponent<SceneObjectPoolManager>()?.GetPoolParent();
        t.OrderCards = scene.FindObjectOfType<OrderUI>(includeInactive: true)?._gridParent;

        // Where the chef stands at each kitchen object: markers on the floor, in the kitchen's own space.
        var floor = Build.Object(ctx.Scene, "Tutorial Floor Spots", Vector3.Zero);
        t.KitchenMiddle = Build.Child(floor, "Kitchen Middle", Layout.KitchenCenter).transform;
        // The pantry and the bin are part of the kitchen from the start, so both place and trigger
        // volume are read from the objects themselves.
        t.PantrySpot = FloorSpot(floor, "Pantry", kitchen.Pantry.transform, kitchen.Pantry.GetComponent<BoxCollider>());
        t.TrashSpot = FloorSpot(floor, "Bin", kitchen.TrashCan.transform, kitchen.TrashCan.GetComponent<BoxCollider>());
        var theme = ctx.Plan.Theme;
        // For stove, hot plate and delivery counter the shape is read from the unit's template and
        // the place from the station's spawn point. That way the spot can be worked out before any
        // unit has been put there.
        var stove = KitchenObjects.UnitTemplate(ctx.Catalogue, "Stove", theme);
        var hotPlate = KitchenObjects.UnitTemplate(ctx.Catalogue, "Hot Plate", theme).GetComponent<HotPlate>();
        var delivery = KitchenObjects.UnitTemplate(ctx.Catalogue, "Delivery Counter", theme);
        t.StoveSpot = FloorSpot(floor, "Stove", SpawnOf(kitchen.Stove), stove.GetComponent<BoxCollider>());
        t.DeliverySpot = FloorSpot(floor, "Delivery Counter", SpawnOf(kitchen.DeliveryCounter), delivery.GetComponent<BoxCollider>());
        // The hot plate has separate points for putting food down and for picking the plate up, so
        // these are used as they are instead of a spot worked out from the volume. If a point is
        // missing, the marker falls on the spawn point itself.
        t.HotPlatePutSpot = FloorPoint(floor, "Hot Plate Put", SpawnOf(kitchen.HotPlate), hotPlate?._putItemOnPlateInteractionPoint?.localPosition ?? Vector3.Zero);
        t.HotPlatePickSpot = FloorPoint(floor, "Hot Plate Pick", SpawnOf(kitchen.HotPlate), hotPlate?._pickUpPlateInteractionPoint?.localPosition ?? Vector3.Zero);
        return t;
    }

    /// <summary>
    /// Takes the first spawn point, or the station's own place if the list is empty. With several
    /// units the tutorial still leads to the first.
    /// </summary>
    private static Transform? SpawnOf(StationHandler station) =>
        station._unitSpawnPositionsList.Count > 0 ? station._unitSpawnPositionsList[0] : station.transform;

    // The point of an object's trigger volume, on the floor, nearest the kitchen's middle and a little inside it:
    // where the chef walks to use it.
    private static Transform? FloorSpot(GameObject parent, string name, Transform? at, BoxCollider? volume)
    {
        // No object means no marker, and the null is passed on to whoever follows the spot.
        if (at is null) return null;
        // Without a volume both centre and half size are zero, the shift below comes to nothing,
        // and the marker ends up at the object's own position.
        var centre = volume?.center ?? Vector3.Zero;
        var half = (volume?.size ?? Vector3.Zero) * 0.5f;
        var local = new Vector3(centre.X, 0f, centre.Z);
        // From the volume's centre in the world to the kitchen's middle. The object's rotation is
        // applied to the local centre, but its scale is not.
        var toMiddle = Layout.KitchenCenter - (at.position + Vector3.Transform(local, at.rotation));
        // Turned back into the object's own axes, because the half sizes are measured along those.
        // Example: with half sizes 1 in X and 0.5 in Z and an inward vector of (2, 3), 2 × 0.5 = 1
        // is not above 3 × 1 = 3, so the spot moves along Z by 0.5 - 0.3 = 0.2. Comparing products
        // avoids dividing by a zero size.
        var inward = Vector3.Transform(new Vector3(toMiddle.X, 0f, toMiddle.Z), Quaternion.Inverse(at.rotation));
        // Towards the middle along the volume's longer reach, stopping 0.3 inside its edge.
        if (MathF.Abs(inward.X) * half.Z > MathF.Abs(inward.Z) * half.X) local.X += MathF.Sign(inward.X) * MathF.Max(0f, half.X - 0.3f);
        else local.Z += MathF.Sign(inward.Z) * MathF.Max(0f, half.Z - 0.3f);
        return FloorPoint(parent, name, at, local);
    }

    /// <summary>
    /// Turns a point in an object's own space into a marker on the floor. The height is dropped
    /// before the rotation and set to 0 in the world, so an interaction point at counter height
    /// still marks the ground.
    /// </summary>
    private static Transform? FloorPoint(GameObject parent, string name, Transform? at, Vector3 local)
    {
        if (at is null) return null;
        var world = at.position + Vector3.Transform(new Vector3(local.X, 0f, local.Z), at.rotation);
        var go = Build.Child(parent, name, Vector3.Zero);
        // Sets the world position after the marker is parented, so it does not depend on where the
        // parent stands.
        go.transform.position = new Vector3(world.X, 0f, world.Z);
        return go.transform;
    }

    /// <summary>
    /// Finds a top-level object by exact name, for screens looked up without a component type. The
    /// first match in scene order wins, and null means there is none.
    /// </summary>
    private static GameObject? Root(Scene scene, string name)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].name == name) return roots[i];
        return null;
    }

    /// <summary>
    /// Searches an object and then its children, depth first, and returns the first match. A null
    /// root gives null, so callers can pass an optional lookup straight in.
    /// </summary>
    private static RectTransform? Named(GameObject? root, string name)
    {
        if (root is null) return null;
        // A match must also have a RectTransform. An object of that name with a plain Transform is
        // passed over, and the search goes on among its children.
        if (root.name == name && root.transform is RectTransform found) return found;
        for (int i = 0; i < root.transform.childCount; i++)
            if (Named(root.transform.GetChild(i).gameObject, name) is { } hit) return hit;
        return null;
    }

    // ----- the guide -----

    private static void Guide(RestaurantScene.Context ctx, TutorialUI tutorial, Targets t)
    {
        var scene = ctx.Scene;
        var go = tutorial.gameObject;
        // The two components hold each other: the tutorial knows its guide and the guide its
        // tutorial. Both live on the canvas object.
        var guide = tutorial._guide = go.AddComponent<TutorialGuide>();
        guide._tutorial = tutorial;
        guide._captions = TutorialCaptions.Hints();
        guide.gameSettings = ctx.Catalogue.GameSettings;
        guide.tutorialConfig = ctx.Catalogue.TutorialConfig;

        // Covers are added when found, so this list gets no null entries, unlike the screens
        // below.
        if (scene.FindObjectOfType<LoadingScreenUI>(includeInactive: true)?._loadingPanel is { } loading) guide._covers.Add(loading);
        if (Named(Root(scene, "Lobby Screens"), "Settings Panel") is { } settings) guide._covers.Add(settings.gameObject);

        var receipt = scene.FindObjectOfType<OrderReceipt>(includeInactive: true);
        // A screen with a single button to tap. The entry is added even if its panel or button was
        // not found, so the guide has to accept nulls in both.
        guide._screens.Add(new TutorialGuide.OneButtonScreen
        {
            panel = receipt?._levelCompletePanelGO,
            button = Named(receipt?.gameObject, "Collect Button")?.GetComponent<Button>(),
            caption = TutorialCaptions.Collect,
        });
        var offline = scene.FindObjectOfType<OfflineEarningsManager>(includeInactive: true);
        // The button here is named "Collect", not "Collect Button" as on the receipt, and the name
        // must match exactly.
        guide._screens.Add(new TutorialGuide.OneButtonScreen
        {
            panel = offline?._panel,
            button = Named(offline?.gameObject, "Collect")?.GetComponent<Button>(),
            caption = TutorialCaptions.CollectAway,
        });
        // Looked up by its root name, and the panel and button are then searched inside it. If the
        // root is missing, both come out null.
        var opening = Root(scene, "Opening Screen");
        guide._screens.Add(new TutorialGuide.OneButtonScreen
        {
            panel = Named(opening, "Opening Panel")?.gameObject,
            button = Named(opening, "Open Button")?.GetComponent<Button>(),
            caption = TutorialCaptions.OpenRestaurant(ctx.Plan.Theme.SignName),
        });

        // Copies the food stations into a new list before adding the tables, so the restaurant's
        // own list is left as it was.
        var stations = new List<StationHandler>(ctx.Stations.Food) { ctx.Stations.Tables };
        foreach (var station in stations)
        {
            var ui = station._stationUI;
            // A station without an order has no dish name, and null is what selects the tables'
            // lines. A food station lacking its order would therefore be captioned as tables.
            var (unlock, upgrade, unpack) = TutorialCaptions.Station(station.OrderSO?._orderName);
            // Each close button is searched inside its own menu, so both can bear the name "Close"
            // without being mixed up.
            guide._stations.Add(new TutorialGuide.StationButtons
            {
                unlockCaption = unlock,
                upgradeCaption = upgrade,
                unpackCaption = unpack,
                station = station,
                ui = ui,
                upgradeClose = Named(ui?._upgradeMenuGO, "Close")?.GetComponent<Button>(),
                unlockClose = Named(ui?._unlockMenuGO, "Close")?.GetComponent<Button>(),
            });
        }

        guide._staff = scene.FindObjectOfType<Employees.EmployeeManagement>(includeInactive: true);
        guide._kitchenUnlock = ctx.Kitchen.Unlock;
        guide._kitchenPanelButton = t.KitchenPanelButton?.GetComponent<Button>();
        var shop = guide._upgrades = scene.FindObjectOfType<KitchenUpgradesManager>(includeInactive: true);
        guide._upgradesButton = t.UpgradesButton?.GetComponent<Button>();
        guide._upgradesCloseButton = Named(shop?._panelGO, "Close")?.GetComponent<Button>();
        // The same parent of the card list that ShopPointer hangs its hand on; null if the shop is
        // missing or that parent is not a rectangle.
        guide._upgradesViewport = shop?._kitchenUpgradesParentTF?.parent as RectTransform;
        guide._arcadeStart = scene.FindObjectOfType<ArcadeStartUI>(includeInactive: true);
        var renovate = guide._renovate = scene.FindObjectOfType<RenovateUI>(includeInactive: true);
        guide._renovateButton = t.RenovateButton?.GetComponent<Button>();
        guide._renovateCloseButton = Named(renovate?._panelGO, "Close")?.GetComponent<Button>();

        // From here on the guide gets the same menus and floor spots as the prompts, so a hint and
        // a prompt for one step lead to the same place.
        guide._orderTakingMenu = t.OrderTakingMenu;
        guide._inventoryMenu = t.InventoryMenu;
        guide._chef = scene.FindObjectOfType<PlayerController>(includeInactive: true);
        guide._orderGeneration = ctx.OrderGeneration;
        // These are the stations, not the units on them, so the links hold whether or not a unit
        // has been unpacked.
        guide._stoveStation = ctx.Kitchen.Stove;
        guide._hotPlateStation = ctx.Kitchen.HotPlate;
        guide._deliveryStation = ctx.Kitchen.DeliveryCounter;
        guide._kitchenMiddleSpot = t.KitchenMiddle;
        guide._hotPlateUI = scene.FindObjectOfType<HotPlateUI>(includeInactive: true);
        guide._pantrySpot = t.PantrySpot;
        guide._stoveSpot = t.StoveSpot;
        guide._hotPlatePutSpot = t.HotPlatePutSpot;
        guide._hotPlatePickSpot = t.HotPlatePickSpot;
        guide._deliverySpot = t.DeliverySpot;
        guide._trashSpot = t.TrashSpot;
        guide._rawProcessedItemSOPairs = ctx.Catalogue.Recipes.RawToCooked;
        // The burnt patty is the one item put on the waste list here; another item meant for the
        // bin would have to be added as well.
        guide._wasteItems.Add(ctx.Catalogue.Kitchen.BurntPatty);
    }
}
