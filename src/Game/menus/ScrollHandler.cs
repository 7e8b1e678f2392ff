using System.Numerics;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Tweens;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Menus;

/// <summary>
/// Horizontal paging of a content strip: the first page stands at <see cref="_maxXPos"/> and later pages lie one
/// page step (<see cref="_width"/>) further left each, down to <see cref="_minXPos"/>. The page buttons and swipes
/// snap the strip one page along with a short ease; the buttons are disabled while a snap runs and are set again
/// when it lands. On its own the handler sits on a strip with one child per page (the order panel); the
/// <see cref="PageHandler"/> pages cells instead.
/// Lifecycle: Start measures the page step and counts the pages; Update runs the automatic page jumps of
/// <see cref="ShowPageWithOrder"/>, one page per frame.
/// </summary>
public class ScrollHandler : Component
{
    /// <summary>The strip moved horizontally (its anchored x is the page position).</summary>
    [SerializeField] internal RectTransform? _contentRect;

    /// <summary>The viewport; this component does not drive it.</summary>
    [SerializeField] internal ScrollRect? _scrollRect;

    /// <summary>A cell (or a page); its width sets the page width.</summary>
    [SerializeField] protected internal RectTransform? _UIPrefab;

    [SerializeField] protected internal Button? _nextPageButton;
    [SerializeField] protected internal Button? _previousPageButton;

    /// <summary>Seconds an animated snap takes.</summary>
    [SerializeField] internal float _snapSpeed = 0.2f;

    /// <summary>Taken off the base width to get the page step.</summary>
    [SerializeField] protected internal float _widthDelta;

    /// <summary>The strip's x on the first page.</summary>
    [SerializeField] internal float _maxXPos;

    [SerializeField] internal float _minXPos;
    [SerializeField] protected internal float _baseWidth;

    /// <summary>Index of the last page; 0 or less is a single page.</summary>
    [SerializeField] protected internal float _pageCount;

    [SerializeField] protected internal int _currPageNumber;
    [SerializeField] protected internal float _width;

    /// <summary>Page jumps still to make by the automatic scroll.</summary>
    [NonSerialized] public int diff;

    /// <summary>An automatic scroll is running.</summary>
    [NonSerialized] public bool automateSwipes;

    /// <summary>A snap is running.</summary>
    [NonSerialized] public bool swiping;

    private readonly Action<float> _updatePosition;

    // Made with the component, so that its first use in play allocates nothing.
    public ScrollHandler() => _updatePosition = UpdatePosition;

    public float PageCount => _pageCount;
    public int CurrentPageNumber => _currPageNumber;
    public float PageStep => _width;
    public float MinXPos => _minXPos;
    public float MaxXPos => _maxXPos;

    /// <summary>The strip's current page position.</summary>
    public float ContentX => _contentRect?.anchoredPosition.X ?? 0f;

    private bool _setUp;

    protected override void Start() => EnsureSetUp();

    /// <summary>
    /// Runs the start step once. A menu that is opened and sized in the same frame its strip first becomes active
    /// asks for its pages before the strip's Start has run: every operation that needs the page step calls this.
    /// </summary>
    protected void EnsureSetUp()
    {
        if (_setUp) return;
        _setUp = true;
        SetUp();
    }

    /// <summary>The start step: the page step from the cell's width, one page per child.</summary>
    protected virtual void SetUp()
    {
        _baseWidth = _UIPrefab?.rect.Width ?? 0f;
        _width = _baseWidth - _widthDelta;
        _pageCount = 0;
        _currPageNumber = 0;
        CalculatePageCount();
        CalculateWidth();
    }

    protected override void Update()
    {
        if (!automateSwipes) return;
        if (diff == 0)
        {
            automateSwipes = false;
            return;
        }
        if (swiping) return;
        SnapContent(diff < 0 ? 1f : -1f, false);
        diff += diff < 0 ? 1 : -1;
    }

    /// <summary>One page per child of this object.</summary>
    public void CalculatePageCount() => _pageCount = transform.childCount - 1;

    /// <summary>Sizes the strip to its pages and moves the last page's position with it.</summary>
    public void CalculateWidth()
    {
        if (_contentRect is not null)
        {
            var size = _contentRect.sizeDelta;
            _contentRect.sizeDelta = new Vector2(_pageCount * _width, size.Y);
            _minXPos = -_contentRect.sizeDelta.X;
        }
        else
        {
            _minXPos = -(_pageCount * _width);
        }
        UpdatePageButtons();
    }

    /// <summary>Scrolls page by page (one per frame) to the page that holds <paramref name="orderDetailTF"/>.</summary>
    public void ShowPageWithOrder(Transform orderDetailTF)
    {
        EnsureSetUp();
        int k = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i) != orderDetailTF) continue;
            k = i;
            break;
        }
        if (k == _currPageNumber) return;
        diff = k - _currPageNumber;
        automateSwipes = true;
    }

    public bool CanSwipeRight()
    {
        EnsureSetUp();
        return _pageCount >= 1 && ContentX > _minXPos;
    }

    public bool CanSwipeLeft()
    {
        EnsureSetUp();
        return _pageCount >= 1 && ContentX < _maxXPos;
    }

    /// <summary>The next page.</summary>
    public virtual void SwipeRight() => SnapContent(-1f, true);

    /// <summary>The previous page.</summary>
    public virtual void SwipeLeft() => SnapContent(1f, true);

    /// <summary>
    /// One page along: a negative <paramref name="delta"/> goes to the next page, a positive one to the previous;
    /// at the end the strip settles on the end position and the page counter stays.
    /// </summary>
    protected void SnapContent(float delta, bool animate)
    {
        EnsureSetUp();
        DisablePageButtons();
        if (_pageCount < 1) return;
        swiping = true;
        float x = ContentX;
        float target = x;
        if (delta < 0f)
        {
            if (x > _minXPos)
            {
                target = x - _width;
                _currPageNumber++;
            }
            else target = _minXPos;
        }
        else if (delta > 0f)
        {
            if (x < _maxXPos)
            {
                target = x + _width;
                _currPageNumber--;
            }
            else target = _maxXPos;
        }
        if (animate)
        {
            AnimateSnap(x, target);
            return;
        }
        UpdatePosition(target);
        UpdatePageButtons();
        swiping = false;
    }

    /// <summary>Slides the strip one page step along for a change of tab (no clamping, no page counter).</summary>
    public void SnapContentForFilter(float delta)
    {
        EnsureSetUp();
        float x = ContentX;
        float target = delta < 0f ? x - _width : delta > 0f ? x + _width : x;
        AnimateSnap(x, target);
    }

    private void AnimateSnap(float from, float to)
    {
        if (_contentRect is null) return;
        Host.Tweens.Value(_contentRect.gameObject, from, to, _snapSpeed, _updatePosition)
            .SetEase(Ease.OutSine)
            .OnComplete(() => SnapComplete(to));
    }

    /// <summary>Sets the strip's x, keeping y.</summary>
    public void UpdatePosition(float xPos)
    {
        if (_contentRect is null) return;
        var p = _contentRect.anchoredPosition;
        _contentRect.anchoredPosition = new Vector2(xPos, p.Y);
    }

    /// <summary>End of an animated snap: the strip lands, the page buttons are set again.</summary>
    public void SnapComplete(float finalValue)
    {
        UpdatePosition(finalValue);
        UpdatePageButtons();
        swiping = false;
    }

    /// <summary>
    /// A single page hides both page buttons; otherwise they are shown, and only the ones that can move are
    /// interactable (the first page has no previous page, the last no next page).
    /// </summary>
    public virtual void UpdatePageButtons()
    {
        if (_pageCount <= 0)
        {
            SetButton(_nextPageButton, false, false);
            SetButton(_previousPageButton, false, false);
            return;
        }
        // A tab with one page hid the buttons: a tab with more shows them again.
        float x = ContentX;
        bool atLast = x <= _minXPos;
        bool atFirst = x >= _maxXPos;
        SetButton(_nextPageButton, !atLast, true);
        SetButton(_previousPageButton, !atFirst, true);
    }

    /// <summary>The strip back to its first page (anchored position 0), sized again. The page counter is kept.</summary>
    public void ResetContent()
    {
        EnsureSetUp();
        if (_contentRect is not null) _contentRect.anchoredPosition = Vector2.Zero;
        CalculateWidth();
    }

    /// <summary>The strip back to its first page, sized again, and the page counter with it (a page of the strip was taken out).</summary>
    public void ResetToFirstPage()
    {
        ResetContent();
        _currPageNumber = 0;
        diff = 0;
        automateSwipes = false;
    }

    /// <summary>Both page buttons non-interactable (while a snap runs).</summary>
    public virtual void DisablePageButtons()
    {
        if (_nextPageButton is not null) _nextPageButton.interactable = false;
        if (_previousPageButton is not null) _previousPageButton.interactable = false;
    }

    private static void SetButton(Button? button, bool interactable, bool shown)
    {
        if (button is null) return;
        button.interactable = interactable;
        if (button.gameObject.activeSelf != shown) button.gameObject.SetActive(shown);
    }
}
