using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Data;
using BistroBloom.Game.Menus;

namespace BistroBloom.Game.Tutorial;

/// <summary>
/// A place the tutorial points at: a rectangle of the tutorial's screen canvas laid over something of the game. It
/// lies over a UI element (that element's rectangle on screen, world-space canvases included), over a scene object
/// (the projection of its position plus <see cref="_worldOffset"/>, <see cref="_worldSize"/> reference pixels across)
/// or over the menu cell that shows an item or a tab (found again whenever the menu hands its cells out anew).
/// The tutorial moves it over its thing once per frame while something uses it; a spot that is also a target carries
/// a button and catches the tap laid over the real control.
/// </summary>
public class TutorialSpot : Component
{
    /// <summary>The thing the spot lies over; a UI element or a scene object.</summary>
    [SerializeField] internal Transform? _follow;

    /// <summary>Added to a scene object's position (a point on the floor in front of a kitchen object, for instance).</summary>
    [SerializeField] internal Vector3 _worldOffset;

    /// <summary>The spot's size over a scene object, in reference pixels.</summary>
    [SerializeField] internal Vector2 _worldSize = new(110f, 110f);

    /// <summary>Reference pixels added around a followed UI element on every side.</summary>
    [SerializeField] internal float _padding;

    /// <summary>The words shown with a pointer at this spot: what to do there and why.</summary>
    [SerializeField] internal string? _caption;

    /// <summary>The words while the menu item the spot follows is still locked (the first tap unlocks it).</summary>
    [SerializeField] internal string? _lockedCaption;

    // A menu cell followed by what it shows: cells are pooled and show other items after a tab change.
    [NonSerialized] private MenuManager? _menu;
    [NonSerialized] private object? _menuKey;
    [NonSerialized] private MenuStep _menuStep;
    [NonSerialized] private UiRect _screenRect;
    [NonSerialized] private bool _visible;

    /// <summary>Where the spot lay on screen at the last tracking, in pixels.</summary>
    public UiRect ScreenRect => _screenRect;

    /// <summary>The followed thing was shown at the last tracking (active, in front of the camera, not clipped away).</summary>
    public bool Visible => _visible;

    /// <summary>What the spot follows now (for a menu cell: the cell found at the last tracking).</summary>
    public Transform? Followed => _follow;

    /// <summary>What a spot that follows a menu's item needs first: its tab, another page, or the cell itself.</summary>
    public MenuStep Step => _menuStep;

    /// <summary>The item or tab followed in a menu (none for other spots).</summary>
    public object? MenuKey => _menuKey;

    /// <summary>The words a pointer at this spot shows now (the locked item's words while it is locked).</summary>
    public string? Caption => _lockedCaption is not null && _menuKey is ItemSO { itemUnlocked: false } ? _lockedCaption : _caption;

    /// <summary>
    /// The pointer comes from below the spot, pointing up: the button of a card whose words stand right above it
    /// (the amount on the welcome-back card), which a hand hanging down over the button would cover.
    /// </summary>
    public bool FromBelow { get; set; }

    /// <summary>Gives the spot other words (a hint that points somewhere new says what to do there).</summary>
    public void Say(string? caption) => _caption = caption;

    /// <summary>Follows a UI element or a scene object.</summary>
    public void Follow(Transform? target, Vector3 worldOffset = default)
    {
        _menu = null;
        _menuKey = null;
        _menuStep = MenuStep.None;
        _follow = target;
        _worldOffset = worldOffset;
    }

    /// <summary>
    /// Follows what a player taps to reach <paramref name="itemOrFilter"/> in <paramref name="menu"/>: a tab's cell,
    /// or an item's cell once its tab is chosen and its page shown; before that, the tab or the page button.
    /// </summary>
    public void FollowMenu(MenuManager? menu, object? itemOrFilter)
    {
        _menu = menu;
        _menuKey = itemOrFilter;
        _menuStep = MenuStep.None;
        _follow = null;
    }

    /// <summary>
    /// Lays the spot over its thing: finds the cell again when it follows one, measures the thing on screen and
    /// places its own rectangle there (<paramref name="scale"/>: screen pixels per reference pixel of its canvas).
    /// </summary>
    public void Track(Camera? camera, Vector2 screen, float scale)
    {
        if (_menu is not null) FindInMenu(_menu);
        _visible = Measure(camera, screen, scale, out _screenRect);
        if (!_visible) return;
        var rt = (RectTransform)transform;
        var size = _screenRect.Size / scale;
        var centre = _screenRect.Center / scale;
        if (rt.anchoredPosition != centre) rt.anchoredPosition = centre;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
    }

    /// <summary>
    /// True when a tap on the middle of the followed control reaches it: it is shown and nothing lies over it (a
    /// panel, another screen). A scene object on the floor always counts as uncovered.
    /// </summary>
    public bool Uncovered(Camera? camera, Vector2 screen, float scale)
    {
        Track(camera, screen, scale);
        if (!_visible) return false;
        if (_follow is not RectTransform element) return true;
        var hit = Host.UI.Raycast(element.GetScreenRect().Center);
        for (var t = hit.gameObject?.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, element)) return true;
        return false;
    }

    private void FindInMenu(MenuManager menu)
    {
        _follow = null;
        _menuStep = MenuStep.None;
        var view = menu.View;
        if (view is null || !view.PanelShown) return;
        if (_menuKey is FilterSO tab)
        {
            _follow = view.FirstTabOf(tab)?.transform;
            _menuStep = MenuStep.Item;
            return;
        }
        if (_menuKey is not ItemSO item) return;
        var filter = menu.Menu?.GetFilterForItem(item);
        if (filter is not null && !ReferenceEquals(menu._selectedFilterSO, filter))
        {
            _follow = view.FirstTabOf(filter)?.transform;
            _menuStep = MenuStep.Tab;
            return;
        }
        var cell = view.FirstCellOf(item);
        if (cell is null || !cell.gameObject.activeInHierarchy) return;
        var pages = view.Pages;
        if (pages is not null && pages.transform.parent is RectTransform viewport)
        {
            float x = ((RectTransform)cell.transform).GetScreenRect().Center.X;
            var area = viewport.GetScreenRect();
            if (x > area.XMax)
            {
                _follow = pages._nextPageButton?.transform;
                _menuStep = MenuStep.NextPage;
                return;
            }
            if (x < area.XMin)
            {
                _follow = pages._previousPageButton?.transform;
                _menuStep = MenuStep.PreviousPage;
                return;
            }
        }
        _follow = cell.transform;
        _menuStep = MenuStep.Item;
    }

    private bool Measure(Camera? camera, Vector2 screen, float scale, out UiRect rect)
    {
        rect = default;
        var target = _follow;
        if (target is null || !target.gameObject.activeInHierarchy) return false;
        if (target is RectTransform element)
        {
            if (element.canvas is not { isActiveAndEnabled: true }) return false;
            var r = element.GetScreenRect();
            if (r.IsEmpty) return false;
            float pad = _padding * scale;
            rect = new UiRect(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
            return ClippedVisible(element, r, screen);
        }
        if (camera is null) return false;
        var p = camera.WorldToScreenPoint(target.position + _worldOffset);
        if (p.Z <= 0f) return false;
        rect = UiRect.FromCenter(new Vector2(p.X, p.Y), _worldSize * scale);
        return true;
    }

    // A cell paged out of its menu's viewport is laid out but clipped away: it does not count as shown.
    private static bool ClippedVisible(RectTransform element, UiRect r, Vector2 screen)
    {
        var onScreen = r.Intersect(new UiRect(0f, 0f, screen.X, screen.Y));
        if (onScreen.IsEmpty) return false;
        for (var t = element.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask2D>() is null || t is not RectTransform clip) continue;
            var inside = r.Intersect(clip.GetScreenRect());
            // More than half of it shows: a cell sliding in from the next page is not there yet.
            if (inside.Width * inside.Height * 2f < r.Width * r.Height) return false;
        }
        return true;
    }
}

/// <summary>What the player taps next on the way to an item of a menu.</summary>
public enum MenuStep { None, Item, Tab, NextPage, PreviousPage }
