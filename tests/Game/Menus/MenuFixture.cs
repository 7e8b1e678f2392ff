using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Menus;
using BistroBloom.Tests.Support;

namespace BistroBloom.Tests.Game.Menus;

/// <summary>
/// The content's order-taking menu with the run's cell templates, over tabs of test items, with its channels
/// recorded. Taps go through the pointer and the UI like a finger.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly TestHost T;
    public readonly ContentCatalogue Cat;
    public FloatEvent CoinsUpdated => Cat.Channels.CoinsUpdatedEvent;
    public FloatEvent DeductCoins => Cat.Channels.DeductCoinsEvent;
    public ObjectEvent UnlockIngredient => Cat.Channels.UnlockIngredientEvent;
    public VoidEvent SwipeLeftEvent => Cat.Channels.OrderTakingSwipeLeftEvent;
    public VoidEvent SwipeRightEvent => Cat.Channels.OrderTakingSwipeRightEvent;
    public ObjectEvent OrderTakingDone => Cat.Channels.OrderTakingDoneEvent;
    public VoidEvent HideTakeOrderPrompt => Cat.Channels.HideTakeOrderPromptEvent;
    public StringEvent PlaySfx => Cat.Channels.PlaySFX;
    public VoidEvent VibratePop => Cat.Channels.VibratePop;

    /// <summary>Every raise of the recorded channels in order, as "Channel" or "Channel:payload".</summary>
    public readonly List<string> Raised = new();
    public readonly List<List<ItemSO>> Noted = new();

    public readonly MenuSO MenuSO = new() { name = "Test Menu" };
    public OrderTakingMenuManager Menu = null!;
    public OrderTakingUIHandler View = null!;

    private MenuFixture(TestHost t)
    {
        T = t;
        Cat = new ContentCatalogue(t.Host);
    }

    public static ItemSO Item(string name, bool unlocked = true, float unlockCost = 10f, float reward = 2f) => new()
    {
        name = name,
        itemName = name,
        itemUnlocked = unlocked,
        unlockCost = unlockCost,
        rewardCost = reward,
        itemIcon = new Sprite(name, SpriteShape.Circle, Color.White),
    };

    public static FilterSO Tab(string name, params ItemSO[] items)
    {
        var f = new FilterSO { name = name, _filterName = name };
        f._filterItemSOList.AddRange(items);
        return f;
    }

    public static List<ItemSO> Items(string prefix, int count)
    {
        var list = new List<ItemSO>();
        for (int i = 0; i < count; i++) list.Add(Item($"{prefix} {i + 1}"));
        return list;
    }

    /// <summary>A menu of the given tabs; <paramref name="coins"/> are in the store before it is built.</summary>
    public static MenuFixture Build(float coins, params FilterSO[] tabs)
    {
        var f = new MenuFixture(new TestHost());
        f.MenuSO._filterSOs.AddRange(tabs);
        f.T.Host.Settings.SetFloat(StoreKeys.COINS, coins);
        f.Record(f.DeductCoins, "DeductCoins");
        f.UnlockIngredient.AddListener(o => f.Raised.Add("UnlockIngredient:" + ((ItemSO)o).itemName));
        f.SwipeLeftEvent.AddListener(_ => f.Raised.Add("SwipeLeft"));
        f.SwipeRightEvent.AddListener(_ => f.Raised.Add("SwipeRight"));
        f.OrderTakingDone.AddListener(o => f.Noted.Add(new List<ItemSO>((List<ItemSO>)o)));
        f.HideTakeOrderPrompt.AddListener(_ => f.Raised.Add("HideTakeOrderPrompt"));
        f.PlaySfx.AddListener(s => f.Raised.Add("PlaySFX:" + s));
        f.VibratePop.AddListener(_ => f.Raised.Add("VibratePop"));
        f.T.LoadScene(scene =>
        {
            f.Menu = ArcadeContent.OrderTakingMenu(f.Cat, scene, f.MenuSO);
            f.View = f.Menu.GetComponent<OrderTakingUIHandler>()!;
        });
        f.T.RunFrames(1);
        return f;
    }

    private void Record(FloatEvent channel, string label) => channel.AddListener(x => Raised.Add($"{label}:{x}"));

    /// <summary>Opens the menu on an order of these items and lets the pages settle.</summary>
    public void ShowOrder(params ItemSO[] items)
    {
        Menu.ShowMenuItems(new List<ItemSO>(items));
        T.RunFrames(2);
    }

    public PageHandler Pages => View.Pages!;

    public OrderTakingItemUI CellOf(ItemSO item) => (OrderTakingItemUI)View.FirstCellOf(item)!;

    public OrderTakingItemUI TabOf(FilterSO filter) => (OrderTakingItemUI)View.FirstTabOf(filter)!;

    /// <summary>The shown item cells in sibling (page) order.</summary>
    public List<ItemSO> ShownItems()
    {
        var result = new List<ItemSO>();
        var strip = Pages.transform;
        for (int i = 0; i < strip.childCount; i++)
        {
            var child = strip.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            var item = child.gameObject.GetComponent<MenuItemUI>()?.Item;
            if (item is not null) result.Add(item);
        }
        return result;
    }

    /// <summary>A press and release at the middle of <paramref name="target"/>, through the pointer and the UI.</summary>
    public void Tap(Component target)
    {
        T.Host.UI.UpdateLayout();
        var at = ((RectTransform)target.transform).GetScreenRect().Center;
        Tap(at);
    }

    public void Tap(Vector2 at)
    {
        T.Host.Input.Feed(at, true);
        T.RunFrames(1);
        T.Host.Input.Feed(at, false);
        T.RunFrames(1);
    }

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> over a few frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        var input = T.Host.Input;
        input.Feed(from, true);
        T.RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            input.Feed(Vector2.Lerp(from, to, i / (float)steps), true);
            T.RunFrames(1);
        }
        input.Feed(to, false);
        T.RunFrames(1);
    }

    public Vector2 ItemAreaCenter()
    {
        T.Host.UI.UpdateLayout();
        var area = (RectTransform)Pages.transform.parent!;
        return area.GetScreenRect().Center;
    }

    public void Dispose() => T.Dispose();
}
