using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Tutorial;

/// <summary>
/// The pointer prompts of the first restaurant. A prompt is a bouncing pointer over the thing to touch or the place
/// to walk to; menu steps also darken the screen (<see cref="_maskedBG"/>) around one or two bright focus spots (the
/// control, and the item in the guest's bubble or on the order panel), and a target laid over the control catches
/// the tap and takes the step on the player's behalf. The game's components raise the prompts' channels (each step
/// once: they keep a flag of the tutorial configuration); every prompt runs only while the tutorial is on.
/// The prompt positions are <see cref="TutorialSpot"/>s: each lies over its thing once per frame while in use, so a
/// prompt follows the camera and the menus' pages. When a menu step points at an item whose tab or page is not
/// shown, its pointer and target go to that tab or page button first.
/// Lifecycle: Awake collects the targets; LateUpdate lays the pointers, focus spots and targets over their things.
/// </summary>
public class TutorialUI : Component
{
    private const string UNLOCK_PATTY_LOG = "Unlock Patty";
    private const string SELECT_BUN_LOG = "Selecting Bun from Tutorial";
    private const string SELECT_PATTY_LOG = "Selecting Patty from Tutorial";

    // Where the fingertip rests from the middle of its spot, and how close to the screen's edges a pointer may go,
    // in reference pixels.
    private const float TIP_GAP = 10f;
    private const float EDGE = 24f;
    private const float FOCUS_MARGIN = 8f;

    // The speech card keeps off the panel a control sits in unless that panel takes most of the screen (a menu).
    private const float BIG_PANEL = 0.5f;

    // A darkened screen whose focus finds nothing to show for this long lets go: the player is never locked out.
    private const float MASK_GIVE_UP_SECONDS = 3f;

    /// <summary>Pointer 0 serves every prompt; pointer 1 only the second crate of the unpack prompt.</summary>
    [SerializeField] internal TutorialIndicator?[] _tutorialIndicators = new TutorialIndicator?[2];

    [SerializeField] internal GameObject? _focusImage;
    [SerializeField] internal GameObject? _focusImage2;
    [SerializeField] internal GameObject? _maskedBG;

    [SerializeField] internal GameSettings? gameSettings;

    // ----- prompt positions (the ones marked "target" carry a button) -----
    [SerializeField] internal TutorialSpot? _kitchenUnlockPromptPos;
    [SerializeField] internal TutorialSpot? _stoveUnitUnpackPromptPos;
    [SerializeField] internal TutorialSpot? _hotPlateUnitUnpackPromptPos;
    [SerializeField] internal TutorialSpot? _takeOrderPromptPos;
    [SerializeField] internal TutorialSpot? _takeOrderFocusPromptPos;
    [SerializeField] internal TutorialSpot? _moveToInventoryPromptPos;
    [SerializeField] internal TutorialSpot? _moveToHotPlatePromptPos;
    [SerializeField] internal TutorialSpot? _moveToStovePromptPos;
    [SerializeField] internal TutorialSpot? _moveToDeliveryPromptPos;
    [SerializeField] internal TutorialSpot? _kitchenUpgradesPromptPos;
    [SerializeField] internal TutorialSpot? _kitchenUpgradesFocusPromptPos;
    [SerializeField] internal TutorialSpot? _renovatePromptPos;
    [SerializeField] internal TutorialSpot? _renovateFocusPromptPos;
    [SerializeField] internal TutorialSpot? _itemSelectionPromptPos;
    [SerializeField] internal TutorialSpot? _itemSelectionFocusPromptPos;
    [SerializeField] internal TutorialSpot? _customerItemFocusPromptPos;
    [SerializeField] internal TutorialSpot? _confirmSelectionPromptPos;
    [SerializeField] internal TutorialSpot? _confirmSelectionFocusPromptPos;
    [SerializeField] internal TutorialSpot? _itemSelectionInventoryPromptPos;
    [SerializeField] internal TutorialSpot? _itemSelectionFocusInventoryPromptPos;
    [SerializeField] internal TutorialSpot? _orderUIItemFocusInventoryPromptPos;
    [SerializeField] internal TutorialSpot? _confirmSelectionInventoryPromptPos;
    [SerializeField] internal TutorialSpot? _confirmSelectionFocusInventoryPromptPos;
    [SerializeField] internal TutorialSpot? _filterSelectionOTPromptPos;
    [SerializeField] internal TutorialSpot? _filterSelectionOTFocusPromptPos;
    [SerializeField] internal TutorialSpot? _bunSelectionPromptPos;
    [SerializeField] internal TutorialSpot? _bunSelectionFocusPromptPos;
    [SerializeField] internal TutorialSpot? _customerBunFocusPromptPos;
    [SerializeField] internal TutorialSpot? _pattySelectionPromptPos;
    [SerializeField] internal TutorialSpot? _pattySelectionFocusPromptPos;
    [SerializeField] internal TutorialSpot? _customerPattyFocusPromptPos;
    [SerializeField] internal TutorialSpot? _filterSelectionInventoryPromptPos;
    [SerializeField] internal TutorialSpot? _filterSelectionFocusInventoryPromptPos;
    [SerializeField] internal TutorialSpot? _bunSelectionInventoryPromptPos;
    [SerializeField] internal TutorialSpot? _bunSelectionInventoryFocusPromptPos;
    [SerializeField] internal TutorialSpot? _orderUIBunInventoryFocusPromptPos;
    [SerializeField] internal TutorialSpot? _pattySelectionInventoryPromptPos;
    [SerializeField] internal TutorialSpot? _pattySelectionInventoryFocusPromptPos;
    [SerializeField] internal TutorialSpot? _orderUIPattyInventoryFocusPromptPos;

    /// <summary>Where the step-by-step hints point (see <see cref="TutorialGuide"/>).</summary>
    [SerializeField] internal TutorialSpot? _hintPromptPos;

    /// <summary>The speech card by the pointer: what the pointed spot's caption says.</summary>
    [SerializeField] internal TutorialCaption? _caption;

    /// <summary>The renovate prompt's words once the renovation can be bought (before, they say what it takes).</summary>
    [SerializeField] internal string? _renovateReadyCaption;

    /// <summary>The words while a pointer at a menu item shows its tab, or the page button, first.</summary>
    [SerializeField] internal string? _tabCaption;
    [SerializeField] internal string? _pageCaption;

    /// <summary>The guide: the pointers of the upgrade shop and of the renovation screen get their words from it.</summary>
    [SerializeField] internal TutorialGuide? _guide;

    // ----- channels raised: the menus' cells take the step -----
    public ObjectEvent? SelectItemSOTutorialEvent;
    public ObjectEvent? SelectItemSOInventoryTutorialEvent;
    public ObjectEvent? SelectOTFilterFromTutorialEvent;
    public ObjectEvent? UnlockOTItemFromTutorialEvent;
    public ObjectEvent? SelectInventoryFilterFromTutorialEvent;

    [SerializeField] internal ItemSO? _pastryItemSO;
    [SerializeField] internal ItemSO? _bunItemSO;
    [SerializeField] internal ItemSO? _cookedPattySO;
    [SerializeField] internal ItemSO? _rawPattySO;
#pragma warning disable IDE1006 // the order-taking burger filter keeps its short name
    [SerializeField] internal FilterSO? _OTburgerFilterSO;
#pragma warning restore IDE1006
    [SerializeField] internal FilterSO? _inventoryBurgerFilterSO;

    // ----- what the prompts point into -----
    [SerializeField] internal OrderTakingMenuManager? _orderTakingMenu;
    [SerializeField] internal InventoryMenuManager? _inventoryMenu;

    /// <summary>The row of item icons in the guest's order bubble (icon i shows the order's item i).</summary>
    [SerializeField] internal Transform? _customerOrderIconsTF;

    /// <summary>The order panel's strip of cards (one per noted order).</summary>
    [SerializeField] internal Transform? _orderCardsTF;

    /// <summary>The noted orders: the pantry's prompts show the item in the card of the first one not yet served.</summary>
    [SerializeField] internal OrderGeneration? _orderGeneration;

    /// <summary>The upgrade shop's and the renovation's screens: their prompts wait while these are open.</summary>
    [SerializeField] internal GameObject? _kitchenUpgradesScreenGO;
    [SerializeField] internal GameObject? _renovateScreenGO;

    // ----- run time -----
    [NonSerialized] private bool _showingItemSelectionPrompt;
    [NonSerialized] private ItemSO? _firstItemSelcetionItemSO;
    // The whole order the order-taking item prompt notes: each item in turn, then the confirmation.
    [NonSerialized] private List<ItemSO>? _itemSelectionOrder;
    [NonSerialized] private bool _itemSelectionInventory;
    [NonSerialized] private readonly TutorialSpot?[] _pointerSpots = new TutorialSpot?[2];
    // Which way each pointer points now, in eighths of a turn from up.
    [NonSerialized] private readonly int[] _pointerTurns = new int[2];
    [NonSerialized] private TutorialSpot? _focusSpot;
    [NonSerialized] private TutorialSpot? _focus2Spot;
    [NonSerialized] private ItemSO? _focus2Item;
    [NonSerialized] private bool _focus2OnBubble;
    // Pointer 0 belongs to a menu or lobby prompt (hidden with the darkened screen) rather than to a walk.
    [NonSerialized] private bool _pointerWithMask;
    [NonSerialized] private bool _hintShown;
    // A darkened screen without a target: a tap in its focus is the step (the real control takes it).
    [NonSerialized] private bool _tapThroughFocus;
    [NonSerialized] private float _maskBlindSeconds;
    [NonSerialized] private readonly List<TutorialSpot> _targets = new();
    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private Transform? _panelOf;
    [NonSerialized] private RectTransform? _panel;

    private static readonly Action<TutorialUI> UnlockBunAction = static t => t.UnlockBunFromTutorial();
    private static readonly Action<TutorialUI> SelectBunAction = static t => t.SelectBunOTFromTutorial();
    private static readonly Action<TutorialUI> UnlockPattyAction = static t => t.UnlockPattyFromTutorial();
    private static readonly Action<TutorialUI> SelectPattyAction = static t => t.SelectPattyOTFromTutorial();

    // ----- what is shown (the guide and the tests read these) -----

    /// <summary>A prompt of the tutorial is up (a pointer or the darkened screen), not counting the hints.</summary>
    public bool PromptShown => !_hintShown && (PointerOn(0) || PointerOn(1)) || MaskOn;

    /// <summary>A hint of the guide is up.</summary>
    public bool HintShown => _hintShown && PointerOn(0);

    public bool MaskOn => _maskedBG is { activeSelf: true };

    /// <summary>The words of the speech card, while it is up.</summary>
    public string? CaptionWords => _caption?.Words;

    /// <summary>Where the speech card lies on the screen, in pixels (empty while it is hidden).</summary>
    public UiRect CaptionScreenRect => _caption?.ScreenRect ?? default;

    /// <summary>The spot the hints follow.</summary>
    public TutorialSpot? HintSpot => _hintPromptPos;

    /// <summary>The spot pointer <paramref name="i"/> points at, while it is shown.</summary>
    public TutorialSpot? PointedSpot(int i) => PointerOn(i) ? _pointerSpots[i] : null;

    public bool ShowingItemSelectionPrompt => _showingItemSelectionPrompt;

    public ItemSO? FirstItemSelectionItem => _firstItemSelcetionItemSO;

    private bool TutorialOn => gameSettings is not null && gameSettings._tutorialOn;

    private bool PointerOn(int i) => i < _tutorialIndicators.Length && _tutorialIndicators[i] is { } p && Holder(p).activeSelf;

    private static GameObject Holder(TutorialIndicator pointer) => pointer.transform.parent?.gameObject ?? pointer.gameObject;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        foreach (var spot in new[]
                 {
                     _confirmSelectionFocusPromptPos, _confirmSelectionFocusInventoryPromptPos, _itemSelectionPromptPos,
                     _itemSelectionFocusInventoryPromptPos, _filterSelectionOTFocusPromptPos, _bunSelectionFocusPromptPos,
                     _pattySelectionFocusPromptPos, _filterSelectionFocusInventoryPromptPos, _bunSelectionInventoryFocusPromptPos,
                     _pattySelectionInventoryFocusPromptPos,
                 })
            if (spot is not null) _targets.Add(spot);
    }

    // ----- placing -----

    /// <summary>Puts pointer <paramref name="pointer"/> at <paramref name="position"/>, shows it and starts its pulse.</summary>
    public void SetIndicator(int pointer, TutorialSpot? position)
    {
        if (pointer >= _tutorialIndicators.Length || _tutorialIndicators[pointer] is not { } indicator || position is null) return;
        _pointerSpots[pointer] = position;
        Holder(indicator).SetActive(true);
        Track(position);
        PlacePointer(indicator, position, restart: true);
    }

    // The hint is pointer 0: hiding that pointer takes the hint away too.
    private void HidePointer(int pointer)
    {
        if (pointer < _tutorialIndicators.Length && _tutorialIndicators[pointer] is { } p) Holder(p).SetActive(false);
        _pointerSpots[pointer] = null;
        if (pointer == 0) _hintShown = false;
    }

    private void Mask(bool on)
    {
        if (_maskedBG is not null && _maskedBG.activeSelf != on) _maskedBG.SetActive(on);
        _maskBlindSeconds = 0f;
    }

    private void Focus(TutorialSpot? spot)
    {
        _focusSpot = spot;
        _focusImage?.SetActive(spot is not null);
    }

    private void Focus2(TutorialSpot? spot)
    {
        _focus2Spot = spot;
        _focus2Item = null;
        _focusImage2?.SetActive(spot is not null);
    }

    // The second focus on the item in the guest's bubble or on the order panel's card: the icons are filled after
    // the prompt comes (the bubble with the order that raised it), so the icon is found again while it is missing.
    private void FocusOnItem(TutorialSpot? spot, ItemSO? item, bool onBubble)
    {
        Focus2(spot);
        _focus2Item = item;
        _focus2OnBubble = onBubble;
        FindFocusItem();
    }

    private void FindFocusItem()
    {
        if (_focus2Item is null || _focus2Spot is null || _focus2Spot.Followed is { gameObject.activeInHierarchy: true }) return;
        _focus2Spot.Follow(_focus2OnBubble ? BubbleIconOf(_focus2Item) : OrderCardIconOf(_focus2Item));
    }

    private static void Target(TutorialSpot? spot, bool on) => spot?.gameObject.SetActive(on);

    // A prompt of the table: pointer 0 at its spot, the darkened screen as the table says.
    private void Prompt(TutorialSpot? pointerAt, bool mask)
    {
        _hintShown = false;
        _tapThroughFocus = false;
        _pointerWithMask = mask;
        SetIndicator(0, pointerAt);
        if (mask) Mask(true);
    }

    protected override void LateUpdate()
    {
        LayOut();
        PlaceCaption();
    }

    // The pointers, focus spots and targets over their things.
    private void LayOut()
    {
        bool pointers = PointerOn(0) || PointerOn(1);
        if (!pointers && !MaskOn) return;

        for (int i = 0; i < _pointerSpots.Length; i++)
        {
            if (!PointerOn(i) || _pointerSpots[i] is not { } spot) continue;
            // A control pointed at outside a menu step went away (a crate unpacked itself, a panel closed): so does
            // its pointer.
            if (!MaskOn && spot.MenuKey is null && spot.Followed is RectTransform gone && !gone.gameObject.activeInHierarchy)
            {
                HidePointer(i);
                continue;
            }
            Track(spot);
            PlacePointer(_tutorialIndicators[i]!, spot, restart: false);
        }
        if (!MaskOn) return;

        FindFocusItem();
        bool focusShown = PlaceFocus(_focusImage, _focusSpot);
        bool focus2Shown = PlaceFocus(_focusImage2, _focus2Spot);
        for (int i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (!target.gameObject.activeSelf) continue;
            Track(target);
            if (target.GetComponent<Graphic>() is { } g && g.raycastTarget != target.Visible) g.raycastTarget = target.Visible;
        }

        // Nothing to focus on for a while: the screen clears instead of blocking the player.
        bool anyFocus = focusShown || focus2Shown || _focusSpot is null && _focus2Spot is null;
        _maskBlindSeconds = anyFocus ? 0f : _maskBlindSeconds + Time.DeltaTime;
        if (_maskBlindSeconds > MASK_GIVE_UP_SECONDS)
        {
            Log.Warning($"{nameof(TutorialUI)}: the darkened screen found nothing to light up for {MASK_GIVE_UP_SECONDS:0} s; it clears");
            HideTakeOrderPrompt();
        }
    }

    protected override void Update()
    {
        if (_waiting != LobbyPrompt.None && !MaskOn) ShowWaitingPrompt();
        // The shop or the renovation screen opened while its prompt is up (by any way): the step is taken.
        if (MaskOn && _tapThroughFocus && (_focusSpot == _kitchenUpgradesFocusPromptPos && _kitchenUpgradesScreenGO is { activeInHierarchy: true }
                || _focusSpot == _renovateFocusPromptPos && _renovateScreenGO is { activeInHierarchy: true }))
            HideTakeOrderPrompt();
        var input = Host.Input;
        if (!input.ReleasedThisFrame) return;
        var at = input.Position;
        if (MaskOn)
        {
            // A darkened screen over a real control (TAKE ORDERS, the shop, Renovate): the tap on it is the step.
            if (_tapThroughFocus && _focusSpot is { Visible: true } focus && focus.ScreenRect.Contains(at)) HideTakeOrderPrompt();
            return;
        }
        // A pointer at a control goes once the control is tapped: the step is taken.
        for (int i = 0; i < _pointerSpots.Length; i++)
        {
            if (!PointerOn(i) || _pointerSpots[i] is not { Visible: true, Followed: RectTransform } spot || !spot.ScreenRect.Contains(at)) continue;
            HidePointer(i);
        }
    }

    // ----- the speech card -----

    // The card goes with the first pointer shown (its spot's words; the other pointer's spot is kept clear too),
    // else with the shop's or the renovation screen's own pointer.
    private void PlaceCaption()
    {
        var caption = _caption;
        if (caption is null) return;
        float scale = _canvas?.scaleFactor ?? 1f;
        var screen = Host.Input.ScreenSize / scale;
        int lead = ShownPointer(0) ? 0 : ShownPointer(1) ? 1 : -1;
        if (lead >= 0)
        {
            var spot = _pointerSpots[lead]!;
            var words = spot.Step switch
            {
                MenuStep.Tab => _tabCaption,
                MenuStep.NextPage or MenuStep.PreviousPage => _pageCaption,
                _ => null,
            } ?? spot.Caption ?? (ShownPointer(1 - lead) ? _pointerSpots[1 - lead]!.Caption : null);
            if (words is null)
            {
                caption.Hide();
                return;
            }
            caption.Begin();
            int other = 1 - lead;
            if (ShownPointer(other)) caption.KeepClear(InCanvas(_pointerSpots[other]!.ScreenRect, scale));
            if (MaskOn)
            {
                if (_focusSpot is { Visible: true } f && _focusImage is { activeSelf: true }) caption.KeepClear(InCanvas(f.ScreenRect, scale));
                if (_focus2Spot is { Visible: true } f2 && _focusImage2 is { activeSelf: true }) caption.KeepClear(InCanvas(f2.ScreenRect, scale));
            }
            var indicator = _tutorialIndicators[lead]!;
            var tip = ((RectTransform)Holder(indicator).transform).anchoredPosition;
            float angle = _pointerTurns[lead] * MathF.PI / 4f;
            var finger = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            float handSize = ((RectTransform)indicator.transform).sizeDelta.Y;
            AvoidPanelOf(caption, spot.Followed, scale, screen);
            caption.Show(words, HandArea(tip - finger * handSize * 0.46f, handSize, indicator._moveDelta), finger, InCanvas(spot.ScreenRect, scale), screen);
            return;
        }
        if (TutorialOn && _guide is not null && _guide.OwnPointer(out var pointer, out var control, out var ownWords) && ownWords is not null)
        {
            caption.Begin();
            var hand = InCanvas(pointer!.GetScreenRect(), scale);
            var target = InCanvas(control!.GetScreenRect(), scale);
            // The hand bobs: the card keeps clear of the whole way it goes.
            if (pointer.GetComponent<TutorialIndicator>() is { } bobbing)
            {
                float y = pointer.anchoredPosition.Y;
                float up = MathF.Min(bobbing.upValue, bobbing.downValue) - y, down = MathF.Max(bobbing.upValue, bobbing.downValue) - y;
                hand = new UiRect(hand.X, hand.Y + up, hand.Width, hand.Height + down - up);
            }
            AvoidPanelOf(caption, control, scale, screen);
            var towards = target.Center - hand.Center;
            var finger = towards.LengthSquared() > 0f ? Vector2.Normalize(towards) : -Vector2.UnitY;
            caption.Show(ownWords, hand, finger, target, screen);
            return;
        }
        caption.Hide();
    }

    // The panel a control sits in: its nearest shown parent that catches touches (looked up again when the control
    // changes; a clear catcher of touches, a menu's page, is no panel).
    private void AvoidPanelOf(TutorialCaption caption, Transform? control, float scale, Vector2 screen)
    {
        if (!ReferenceEquals(control, _panelOf))
        {
            _panelOf = control;
            _panel = null;
            for (var t = control is RectTransform ? control.parent : null; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Image>() is not { raycastTarget: true } image || image.color.A == 0) continue;
                _panel = t as RectTransform;
                break;
            }
        }
        if (_panel is null || !_panel.gameObject.activeInHierarchy) return;
        var r = InCanvas(_panel.GetScreenRect(), scale);
        if (r.Width * r.Height > BIG_PANEL * screen.X * screen.Y) return;
        caption.RatherClear(r);
    }

    private bool ShownPointer(int i) =>
        PointerOn(i) && _pointerSpots[i] is { Visible: true } && _tutorialIndicators[i]!.GetComponent<Image>() is not { enabled: false };

    // Where a pointer's hand goes as it bounces (up by the bounce, a little bigger at the top of its pulse).
    private static UiRect HandArea(Vector2 centre, float size, float bounce)
    {
        var rest = UiRect.FromCenter(centre, new Vector2(size, size) * 1.1f);
        return new UiRect(rest.X, rest.Y - bounce, rest.Width, rest.Height + bounce);
    }

    private static UiRect InCanvas(UiRect screen, float scale) =>
        new(screen.X / scale, screen.Y / scale, screen.Width / scale, screen.Height / scale);

    private bool Uncovered(TutorialSpot spot) =>
        spot.Uncovered(Camera.MainOf(Host), Host.Input.ScreenSize, _canvas?.scaleFactor ?? 1f);

    private void Track(TutorialSpot spot) =>
        spot.Track(Camera.MainOf(Host), Host.Input.ScreenSize, _canvas?.scaleFactor ?? 1f);

    private bool PlaceFocus(GameObject? focus, TutorialSpot? spot)
    {
        if (focus is null || spot is null || !focus.activeSelf) return false;
        Track(spot);
        var rt = (RectTransform)focus.transform;
        var frame = rt.childCount > 0 ? rt.GetChild(0).gameObject : null;
        if (frame is not null && frame.activeSelf != spot.Visible) frame.SetActive(spot.Visible);
        if (!spot.Visible)
        {
            // Shut: the hole closes with it.
            if (rt.sizeDelta != Vector2.Zero) rt.sizeDelta = Vector2.Zero;
            return false;
        }
        float scale = _canvas?.scaleFactor ?? 1f;
        var r = spot.ScreenRect;
        var size = r.Size / scale + new Vector2(2f * FOCUS_MARGIN, 2f * FOCUS_MARGIN);
        var centre = r.Center / scale;
        if (rt.anchoredPosition != centre) rt.anchoredPosition = centre;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        return true;
    }

    // The fingertip rests a little above the middle of the spot, pointing down (below it, pointing up, for a spot at
    // the top of the screen or one that asks to be pointed at from below). A spot off the screen (a kitchen object the camera does not show yet) keeps the
    // pointer at the edge, pointing the way to it, in eighths of a turn.
    private void PlacePointer(TutorialIndicator pointer, TutorialSpot spot, bool restart)
    {
        var holder = (RectTransform)Holder(pointer).transform;
        var hand = (RectTransform)pointer.transform;
        var image = pointer.GetComponent<Image>();
        if (image is not null && image.enabled != spot.Visible) image.enabled = spot.Visible;
        if (!spot.Visible) return;

        float scale = _canvas?.scaleFactor ?? 1f;
        var canvasSize = Host.Input.ScreenSize / scale;
        var centre = spot.ScreenRect.Center / scale;
        float handSize = hand.sizeDelta.Y;
        float maxX = MathF.Max(EDGE, canvasSize.X - EDGE), maxY = MathF.Max(EDGE, canvasSize.Y - EDGE);
        bool outside = centre.X < EDGE || centre.X > maxX || centre.Y < EDGE || centre.Y > maxY;
        int turn;
        Vector2 tip;
        if (outside)
        {
            var middle = canvasSize * 0.5f;
            var away = centre - middle;
            // Eighths of a turn from pointing up, clockwise on the screen.
            turn = ((int)MathF.Round(MathF.Atan2(away.X, -away.Y) / (MathF.PI / 4f)) + 8) % 8;
            tip = new Vector2(Math.Clamp(centre.X, EDGE, maxX), Math.Clamp(centre.Y, EDGE, maxY));
        }
        else
        {
            bool up = centre.Y < handSize + EDGE || (spot.FromBelow && centre.Y + TIP_GAP + handSize + EDGE < canvasSize.Y);
            turn = up ? 0 : 4;
            tip = new Vector2(centre.X, Math.Clamp(centre.Y + (up ? TIP_GAP : -TIP_GAP), EDGE, maxY));
        }
        if (holder.anchoredPosition != tip) holder.anchoredPosition = tip;

        int index = Array.IndexOf(_tutorialIndicators, pointer);
        if (!restart && index >= 0 && _pointerTurns[index] == turn) return;
        if (index >= 0) _pointerTurns[index] = turn;
        // The hand hangs from its middle, its fingertip 0.46 of its size from there along the way it points.
        float angle = turn * MathF.PI / 4f;
        var finger = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        hand.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        hand.anchoredPosition = -finger * handSize * 0.46f;
        hand.localScale = Vector3.One;
        pointer.AnimateIndicator();
    }

    // ----- prompt handlers (channel listeners) -----

    public void ShowKitchenUnlockPrompt()
    {
        if (!TutorialOn || Defer(LobbyPrompt.KitchenUnlock, _kitchenUnlockPromptPos, null)) return;
        Prompt(_kitchenUnlockPromptPos, mask: false);
    }

    /// <summary>Pointer 0 at the first crate, pointer 1 at the second (when it is set).</summary>
    public void ShowStationUnitUnpackPrompt()
    {
        if (!TutorialOn) return;
        Prompt(_stoveUnitUnpackPromptPos, mask: false);
        if (_hotPlateUnitUnpackPromptPos is { Followed: not null }) SetIndicator(1, _hotPlateUnitUnpackPromptPos);
        else HidePointer(1);
    }

    public void ShowTakeOrderPrompt()
    {
        if (!TutorialOn || Defer(LobbyPrompt.TakeOrder, _takeOrderPromptPos, null)) return;
        Prompt(_takeOrderPromptPos, mask: true);
        Focus(_takeOrderFocusPromptPos);
        _tapThroughFocus = true;
    }

    public void ShowInventoryPrompt() => WalkPrompt(_moveToInventoryPromptPos);

    public void ShowHotPlatePrompt() => WalkPrompt(_moveToHotPlatePromptPos);

    public void ShowStovePrompt() => WalkPrompt(_moveToStovePromptPos);

    public void ShowDeliveryPrompt() => WalkPrompt(_moveToDeliveryPromptPos);

    private void WalkPrompt(TutorialSpot? spot)
    {
        if (!TutorialOn) return;
        // A walk never sits under a menu's darkened screen: that step is over when the chef walks.
        if (MaskOn) HideTakeOrderPrompt();
        Prompt(spot, mask: false);
    }

    public void ShowKitchenUpgradesPrompt()
    {
        if (!TutorialOn || Defer(LobbyPrompt.KitchenUpgrades, _kitchenUpgradesPromptPos, _kitchenUpgradesScreenGO)) return;
        Prompt(_kitchenUpgradesPromptPos, mask: true);
        Focus(_kitchenUpgradesFocusPromptPos);
        _tapThroughFocus = true;
    }

    public void ShowRenovatePrompt()
    {
        if (!TutorialOn || Defer(LobbyPrompt.Renovate, _renovatePromptPos, _renovateScreenGO)) return;
        Prompt(_renovatePromptPos, mask: true);
        Focus(_renovateFocusPromptPos);
        _tapThroughFocus = true;
    }

    /// <summary>The renovate prompt again, now that the coins cover a renovation that every station allows.</summary>
    public void ShowRenovateReadyPrompt()
    {
        if (!TutorialOn) return;
        _renovatePromptPos?.Say(_renovateReadyCaption);
        ShowRenovatePrompt();
    }

    /// <summary>The first special order (payload: its <see cref="OrderSO"/>): its first item is pointed at, then each further one, then the confirmation.</summary>
    public void ShowOTItemSelectionPrompt(object orderSO)
    {
        if (!TutorialOn || orderSO is not OrderSO order || order._orderItemSOList is not { Count: > 0 } items) return;
        _showingItemSelectionPrompt = true;
        _itemSelectionInventory = false;
        _firstItemSelcetionItemSO = items[0];
        _itemSelectionOrder = new List<ItemSO>(items);
        AimOrderTakingItem(_firstItemSelcetionItemSO);
    }

    // The item prompt of the order-taking menu at one item of the order.
    private void AimOrderTakingItem(ItemSO item)
    {
        _firstItemSelcetionItemSO = item;
        _itemSelectionPromptPos?.FollowMenu(_orderTakingMenu, item);
        _itemSelectionFocusPromptPos?.FollowMenu(_orderTakingMenu, item);
        Prompt(_itemSelectionPromptPos, mask: true);
        Focus(_itemSelectionFocusPromptPos);
        FocusOnItem(_customerItemFocusPromptPos, item, onBubble: true);
        Target(_itemSelectionPromptPos, true);
        Target(_itemSelectionFocusInventoryPromptPos, false);
    }

    public void ShowOTConfirmSelectionPrompt()
    {
        if (!TutorialOn) return;
        Prompt(_confirmSelectionPromptPos, mask: true);
        Focus(null);
        Focus2(_confirmSelectionFocusPromptPos);
        Target(_confirmSelectionFocusPromptPos, true);
        Target(_confirmSelectionFocusInventoryPromptPos, false);
    }

    /// <summary>The pantry's first use: the pastry is pointed at (its tab first), then the confirmation.</summary>
    public void ShowInventoryItemSelectionPrompt()
    {
        if (!TutorialOn || _pastryItemSO is null) return;
        _showingItemSelectionPrompt = true;
        _itemSelectionInventory = true;
        _itemSelectionInventoryPromptPos?.FollowMenu(_inventoryMenu, _pastryItemSO);
        _itemSelectionFocusInventoryPromptPos?.FollowMenu(_inventoryMenu, _pastryItemSO);
        Prompt(_itemSelectionInventoryPromptPos, mask: true);
        Focus(_itemSelectionFocusInventoryPromptPos);
        FocusOnItem(_orderUIItemFocusInventoryPromptPos, _pastryItemSO, onBubble: false);
        Target(_itemSelectionPromptPos, false);
        Target(_itemSelectionFocusInventoryPromptPos, true);
    }

    public void ShowInventoryConfirmSelectionPrompt()
    {
        if (!TutorialOn) return;
        Prompt(_confirmSelectionInventoryPromptPos, mask: true);
        Focus(null);
        Focus2(_confirmSelectionFocusInventoryPromptPos);
        Target(_confirmSelectionFocusPromptPos, false);
        Target(_confirmSelectionFocusInventoryPromptPos, true);
    }

    public void ShowOTFilterSelectionPrompt()
    {
        if (!TutorialOn) return;
        _filterSelectionOTPromptPos?.FollowMenu(_orderTakingMenu, _OTburgerFilterSO);
        _filterSelectionOTFocusPromptPos?.FollowMenu(_orderTakingMenu, _OTburgerFilterSO);
        Prompt(_filterSelectionOTPromptPos, mask: true);
        Focus(null);
        Focus2(_filterSelectionOTFocusPromptPos);
        Target(_filterSelectionOTFocusPromptPos, true);
    }

    public void ShowOTBunSelectionPrompt()
    {
        if (!TutorialOn) return;
        _bunSelectionPromptPos?.FollowMenu(_orderTakingMenu, _bunItemSO);
        _bunSelectionFocusPromptPos?.FollowMenu(_orderTakingMenu, _bunItemSO);
        Prompt(_bunSelectionPromptPos, mask: true);
        Focus(_bunSelectionFocusPromptPos);
        FocusOnItem(_customerBunFocusPromptPos, _bunItemSO, onBubble: true);
        Target(_bunSelectionFocusPromptPos, true);
    }

    public void ShowOTPattySelectionPrompt()
    {
        if (!TutorialOn) return;
        _pattySelectionPromptPos?.FollowMenu(_orderTakingMenu, _cookedPattySO);
        _pattySelectionFocusPromptPos?.FollowMenu(_orderTakingMenu, _cookedPattySO);
        Prompt(_pattySelectionPromptPos, mask: true);
        Focus(_pattySelectionFocusPromptPos);
        FocusOnItem(_customerPattyFocusPromptPos, _cookedPattySO, onBubble: true);
        Target(_pattySelectionFocusPromptPos, true);
    }

    public void ShowInventoryFilterSElectionPrompt()
    {
        if (!TutorialOn) return;
        _filterSelectionInventoryPromptPos?.FollowMenu(_inventoryMenu, _inventoryBurgerFilterSO);
        _filterSelectionFocusInventoryPromptPos?.FollowMenu(_inventoryMenu, _inventoryBurgerFilterSO);
        Prompt(_filterSelectionInventoryPromptPos, mask: true);
        Focus(_filterSelectionFocusInventoryPromptPos);
        Focus2(null);
        Target(_filterSelectionFocusInventoryPromptPos, true);
    }

    public void ShowInventoryBunSelectionPrompt()
    {
        if (!TutorialOn) return;
        _bunSelectionInventoryPromptPos?.FollowMenu(_inventoryMenu, _bunItemSO);
        _bunSelectionInventoryFocusPromptPos?.FollowMenu(_inventoryMenu, _bunItemSO);
        Prompt(_bunSelectionInventoryPromptPos, mask: true);
        Focus(_bunSelectionInventoryFocusPromptPos);
        FocusOnItem(_orderUIBunInventoryFocusPromptPos, _bunItemSO, onBubble: false);
        Target(_bunSelectionInventoryFocusPromptPos, true);
    }

    public void ShowInventoryPattySelectionPrompt()
    {
        if (!TutorialOn) return;
        _pattySelectionInventoryPromptPos?.FollowMenu(_inventoryMenu, _rawPattySO);
        _pattySelectionInventoryFocusPromptPos?.FollowMenu(_inventoryMenu, _rawPattySO);
        // The order asks for the patty cooked: that is the icon on its card.
        Prompt(_pattySelectionInventoryPromptPos, mask: true);
        Focus(_pattySelectionInventoryFocusPromptPos);
        FocusOnItem(_orderUIPattyInventoryFocusPromptPos, _cookedPattySO, onBubble: false);
        Target(_pattySelectionInventoryFocusPromptPos, true);
    }

    // ----- lobby prompts that wait for their moment -----

    [Flags]
    private enum LobbyPrompt { None = 0, KitchenUnlock = 1, TakeOrder = 2, KitchenUpgrades = 4, Renovate = 8 }

    [NonSerialized] private LobbyPrompt _waiting;

    // A lobby prompt comes when the lobby can show it: not over another darkened step, not in the round, not while
    // its control is hidden or its own screen is open (the screen's pointer shows the step there). Until then it
    // waits, so that a step is never stored as shown without being seen.
    private bool Defer(LobbyPrompt prompt, TutorialSpot? spot, GameObject? ownScreen)
    {
        bool now = !MaskOn && LevelManager._gamePhase != GamePhase.ARCADE_PHASE && ownScreen is not { activeInHierarchy: true }
            && spot is not null && Uncovered(spot);
        if (now) _waiting &= ~prompt;
        else _waiting |= prompt;
        return !now;
    }

    private void ShowWaitingPrompt()
    {
        var waiting = _waiting;
        if ((waiting & LobbyPrompt.TakeOrder) != 0) ShowTakeOrderPrompt();
        else if ((waiting & LobbyPrompt.KitchenUnlock) != 0) ShowKitchenUnlockPrompt();
        else if ((waiting & LobbyPrompt.KitchenUpgrades) != 0) ShowKitchenUpgradesPrompt();
        else if ((waiting & LobbyPrompt.Renovate) != 0) ShowRenovatePrompt();
    }

    // ----- hiding -----

    /// <summary>
    /// Hides the darkened screen, the second focus spot, every target and the pointer of a menu prompt; the first
    /// focus spot stays switched on for the next prompt. A pointer that leads a walk in the kitchen stays.
    /// </summary>
    public void HideTakeOrderPrompt()
    {
        Focus(_focusSpot);
        _focusImage?.SetActive(true);
        Mask(false);
        Focus2(null);
        if (_pointerWithMask || _hintShown) HidePointer(0);
        _pointerWithMask = false;
        _tapThroughFocus = false;
        for (int i = 0; i < _targets.Count; i++) Target(_targets[i], false);
    }

    /// <summary>
    /// An order-taking cell was picked or unlocked: while the item prompt is up, the next item of the order that is
    /// not picked yet is pointed at, and once every item is picked, the confirmation. Otherwise nothing.
    /// </summary>
    public void HideItemSelectionPrompt()
    {
        if (!_showingItemSelectionPrompt || _itemSelectionInventory) return;
        var missing = FirstNotPicked(_orderTakingMenu, _itemSelectionOrder);
        if (missing is not null)
        {
            if (!ReferenceEquals(missing, _firstItemSelcetionItemSO)) AimOrderTakingItem(missing);
            return;
        }
        _showingItemSelectionPrompt = false;
        HideTakeOrderPrompt();
        ShowOTConfirmSelectionPrompt();
    }

    /// <summary>A pantry cell was picked: once the pastry is chosen, the confirmation is pointed at.</summary>
    public void HideItemSelectionInventoryPrompt()
    {
        if (!_showingItemSelectionPrompt || !_itemSelectionInventory) return;
        if (_inventoryMenu is not null && _pastryItemSO is not null && !_inventoryMenu._selectedItemSOList.Contains(_pastryItemSO)) return;
        _showingItemSelectionPrompt = false;
        HideTakeOrderPrompt();
        ShowInventoryConfirmSelectionPrompt();
    }

    /// <summary>The player used what the pointer led to: the pointers of walks and hints go (a menu step stays).</summary>
    public void DisableTutorialIndicator()
    {
        if (!MaskOn) HidePointer(0);
        HidePointer(1);
        _hintShown = false;
    }

    // ----- hints (the guide's step-by-step pointer) -----

    /// <summary>Pointer 0 at the hint spot, without darkening; prompts of the tutorial take precedence.</summary>
    public void ShowHint()
    {
        if (!TutorialOn || PromptShown || _hintPromptPos is null) return;
        bool same = _hintShown && PointerOn(0) && ReferenceEquals(_pointerSpots[0], _hintPromptPos);
        // A control under another panel cannot take the tap the hint asks for.
        if (!same && !Uncovered(_hintPromptPos)) return;
        _hintShown = true;
        _pointerWithMask = false;
        if (same) return;
        SetIndicator(0, _hintPromptPos);
        HidePointer(1);
    }

    public void HideHint()
    {
        if (!_hintShown) return;
        HidePointer(0);
    }

    // ----- step actions (the targets' buttons) -----

    public void SelectItemTutorial()
    {
        if (MenuDetour(_itemSelectionPromptPos, _orderTakingMenu, SelectOTFilterFromTutorialEvent)) return;
        SelectItemSOTutorialEvent?.Raise(_firstItemSelcetionItemSO!);
    }

    public void SelectInventoryItemTutorial()
    {
        if (MenuDetour(_itemSelectionFocusInventoryPromptPos, _inventoryMenu, SelectInventoryFilterFromTutorialEvent)) return;
        SelectItemSOInventoryTutorialEvent?.Raise(_pastryItemSO!);
    }

    public void SelectFilterFromTutorial()
    {
        SelectOTFilterFromTutorialEvent?.Raise(_OTburgerFilterSO!);
        ShowOTBunSelectionPrompt();
    }

    /// <summary>A locked bun is unlocked (the target then selects it); an unlocked one is selected at once.</summary>
    public void UnlockBunFromTutorial()
    {
        if (MenuDetour(_bunSelectionFocusPromptPos, _orderTakingMenu, SelectOTFilterFromTutorialEvent)) return;
        if (_bunItemSO is { itemUnlocked: true })
        {
            SelectBunOTFromTutorial();
            return;
        }
        if (!CanPay(_bunItemSO)) return;
        UnlockOTItemFromTutorialEvent?.Raise(_bunItemSO!);
        ShowOTBunSelectionPrompt();
        Rebind(_bunSelectionFocusPromptPos, SelectBunAction);
    }

    public void SelectBunOTFromTutorial()
    {
        if (MenuDetour(_bunSelectionFocusPromptPos, _orderTakingMenu, SelectOTFilterFromTutorialEvent)) return;
        SelectItemSOTutorialEvent?.Raise(_bunItemSO!);
        Rebind(_bunSelectionFocusPromptPos, UnlockBunAction);
        ShowOTPattySelectionPrompt();
    }

    /// <summary>A locked patty is unlocked (the target then selects it); an unlocked one is selected at once.</summary>
    public void UnlockPattyFromTutorial()
    {
        if (MenuDetour(_pattySelectionFocusPromptPos, _orderTakingMenu, SelectOTFilterFromTutorialEvent)) return;
        if (_cookedPattySO is { itemUnlocked: true })
        {
            SelectPattyOTFromTutorial();
            return;
        }
        if (!CanPay(_cookedPattySO)) return;
        Log.Info(UNLOCK_PATTY_LOG);
        UnlockOTItemFromTutorialEvent?.Raise(_cookedPattySO!);
        ShowOTPattySelectionPrompt();
        Rebind(_pattySelectionFocusPromptPos, SelectPattyAction);
    }

    /// <summary>The patty is selected; the burger is complete, so the confirmation is pointed at.</summary>
    public void SelectPattyOTFromTutorial()
    {
        if (MenuDetour(_pattySelectionFocusPromptPos, _orderTakingMenu, SelectOTFilterFromTutorialEvent)) return;
        SelectItemSOTutorialEvent?.Raise(_cookedPattySO!);
        Rebind(_pattySelectionFocusPromptPos, UnlockPattyAction);
        HideTakeOrderPrompt();
        ShowOTConfirmSelectionPrompt();
    }

    public void SelectInventoryFilterFromTutorial()
    {
        SelectInventoryFilterFromTutorialEvent?.Raise(_inventoryBurgerFilterSO!);
        HideTakeOrderPrompt();
        ShowInventoryBunSelectionPrompt();
    }

    public void SelectBunInventoryFromTutorial()
    {
        if (MenuDetour(_bunSelectionInventoryFocusPromptPos, _inventoryMenu, SelectInventoryFilterFromTutorialEvent)) return;
        Log.Info(SELECT_BUN_LOG);
        SelectItemSOInventoryTutorialEvent?.Raise(_bunItemSO!);
        HideTakeOrderPrompt();
        ShowInventoryPattySelectionPrompt();
    }

    /// <summary>The raw patty is chosen; the confirmation is pointed at.</summary>
    public void SelectPattyInventoryFromTutorial()
    {
        if (MenuDetour(_pattySelectionInventoryFocusPromptPos, _inventoryMenu, SelectInventoryFilterFromTutorialEvent)) return;
        Log.Info(SELECT_PATTY_LOG);
        SelectItemSOInventoryTutorialEvent?.Raise(_rawPattySO!);
        HideTakeOrderPrompt();
        ShowInventoryConfirmSelectionPrompt();
    }

    // When the target lies over the item's tab or a page button (the item is not shown yet), the tap shows that
    // tab or page instead, and the prompt stays, moving on to the item.
    private static bool MenuDetour(TutorialSpot? target, MenuManager? menu, ObjectEvent? selectFilter)
    {
        if (target is null || menu is null) return false;
        switch (target.Step)
        {
            case MenuStep.Tab when target.MenuKey is ItemSO item && menu.Menu?.GetFilterForItem(item) is { } filter:
                selectFilter?.Raise(filter);
                return true;
            case MenuStep.NextPage:
                menu.SwipeRight();
                return true;
            case MenuStep.PreviousPage:
                menu.SwipeLeft();
                return true;
            default:
                return false;
        }
    }

    private static void Rebind(TutorialSpot? target, Action<TutorialUI> action)
    {
        var button = target?.GetComponent<Button>();
        if (button is null) return;
        var owner = button.onClick.Count > 0 ? button.onClick.entries[0].target as TutorialUI : null;
        if (owner is null) return;
        button.onClick.Clear();
        button.onClick.Add(owner, action);
    }

    // The unlock is bought on the player's behalf: never beyond the coins he has.
    private bool CanPay(ItemSO? item) => item is not null && Settings.GetFloat(StoreKeys.COINS, 0f) >= item.unlockCost;

    // ----- where things are -----

    private static ItemSO? FirstNotPicked(MenuManager? menu, List<ItemSO>? order)
    {
        if (menu is null || order is null) return null;
        for (int i = 0; i < order.Count; i++)
            if (!menu._selectedItemSOList.Contains(order[i])) return order[i];
        return null;
    }

    // The bubble shows the order's items in order, one icon each.
    private Transform? BubbleIconOf(ItemSO? item)
    {
        var icons = _customerOrderIconsTF;
        var asked = _orderTakingMenu?.CurrentCustomerOrder;
        if (icons is null || item is null || asked is null) return null;
        for (int i = 0; i < asked.Count && i < icons.childCount; i++)
            if (ReferenceEquals(asked[i], item)) return icons.GetChild(i);
        return null;
    }

    // The icon of the item on the card of the first noted order not being served yet.
    private Transform? OrderCardIconOf(ItemSO? item)
    {
        if (_orderCardsTF is null || item is null || _orderGeneration is null) return null;
        OrderSO? order = null;
        foreach (var noted in _orderGeneration.SpecialPlayerNotedOrders)
        {
            if (noted._servingOrder) continue;
            order = noted.GetOrder();
            break;
        }
        if (order is null) return null;
        for (int c = 0; c < _orderCardsTF.childCount; c++)
        {
            var card = _orderCardsTF.GetChild(c).gameObject.GetComponent<OrderDetailsUI>();
            if (card is null || !ReferenceEquals(card.GetOrderSO, order)) continue;
            var icons = card._orderItemPoolManager?.GetPoolParent();
            int index = order._orderItemSOList.IndexOf(item);
            if (icons is null || index < 0) return null;
            int shown = 0;
            for (int i = 0; i < icons.childCount; i++)
            {
                var icon = icons.GetChild(i);
                if (!icon.gameObject.activeSelf) continue;
                if (shown++ == index) return icon;
            }
            return null;
        }
        return null;
    }
}
