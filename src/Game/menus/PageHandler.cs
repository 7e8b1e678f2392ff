using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Menus;

/// <summary>
/// Pages of menu cells: <see cref="_uiItemsOnAPage"/> cells a page, <see cref="_uiItemsInARowOnAPage"/> of them
/// side by side, so one page step is that many cell widths. A row of page dots (one per page, from a pool) marks
/// the page shown. The menu sizes the pages to the cells of the tab shown (<see cref="CalculateWidthWithFilter"/>).
/// It sits on the strip that holds the cells.
/// </summary>
public class PageHandler : ScrollHandler
{
    [SerializeField] internal int _uiItemsInARowOnAPage = 3;
    [SerializeField] internal int _uiItemsOnAPage = 6;
    [SerializeField] internal GameObject? _carouselItemPrefab;
    [SerializeField] internal SceneObjectPoolManager? _carouselItemsPool;

    /// <summary>The highlighted dot.</summary>
    [SerializeField] internal int _pageIndex;

    internal readonly List<CarouselItem> _carouselItems = new(8);

    public int PageIndex => _pageIndex;
    public IReadOnlyList<CarouselItem> CarouselItems => _carouselItems;
    public int ItemsOnAPage => _uiItemsOnAPage;

    private bool _dotsMade;

    /// <summary>
    /// Makes the page dots' copies, once. The menu's view asks for them when it wakes with the restaurant, so that
    /// the first opening of the menu copies nothing; otherwise the strip's start step makes them.
    /// </summary>
    public void MakePageDots()
    {
        if (_dotsMade) return;
        _dotsMade = true;
        if (_carouselItemsPool is not null && _carouselItemPrefab is not null) _carouselItemsPool.SetPoolObject(_carouselItemPrefab);
        else Log.Warning($"{nameof(PageHandler)} on '{name}': no page dot pool or template; no page dots are shown");
    }

    protected override void SetUp()
    {
        MakePageDots();
        _baseWidth = (_UIPrefab?.rect.Width ?? 0f) * _uiItemsInARowOnAPage;
        _width = _baseWidth - _widthDelta;
        _pageCount = (transform.childCount - 1) / Math.Max(1, _uiItemsOnAPage);
        CalculateWidth();
        PopulateCarouselItems();
    }

    /// <summary>Pages for <paramref name="activeUIItems"/> shown cells: 1 to n cells make one page, n + 1 to 2n two, ...</summary>
    public void CalculateWidthWithFilter(int activeUIItems)
    {
        EnsureSetUp();
        _pageCount = PagesFor(activeUIItems);
        CalculateWidth();
        PopulateCarouselItems();
    }

    // The index of the last page (pages − 1), in integer arithmetic; no cell at all gives −1.
    private int PagesFor(int cells)
    {
        int n = Math.Max(1, _uiItemsOnAPage);
        return cells / n - (cells % n == 0 ? 1 : 0);
    }

    public override void SwipeLeft()
    {
        if (_pageCount < 1) return;
        SnapContent(1f, true);
        if (_pageIndex <= 0) return;
        _pageIndex--;
        RefreshCarouselItems();
    }

    public override void SwipeRight()
    {
        if (_pageCount < 1) return;
        SnapContent(-1f, true);
        if (_pageCount <= _pageIndex) return;
        _pageIndex++;
        RefreshCarouselItems();
    }

    private void PopulateCarouselItems()
    {
        _pageIndex = 0;
        _carouselItems.Clear();
        if (_carouselItemsPool is null) return;
        _carouselItemsPool.ReorganizeObjectPool();
        for (int i = 0; i <= _pageCount; i++)
        {
            var dot = _carouselItemsPool.GetObjectFromPool();
            if (dot is null) continue;
            var item = dot.GetComponent<CarouselItem>();
            if (item is null) continue;
            item.RemovePageSelection();
            _carouselItems.Add(item);
        }
        if (_pageIndex < _carouselItems.Count) _carouselItems[_pageIndex].SelectPage();
    }

    private void RefreshCarouselItems()
    {
        for (int i = 0; i < _carouselItems.Count; i++)
        {
            if (i == _pageIndex) _carouselItems[i].SelectPage();
            else _carouselItems[i].RemovePageSelection();
        }
    }
}
