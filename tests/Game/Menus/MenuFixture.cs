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
/// An order-taking menu built by the game's own menu builder and cell templates, over tabs of test items, with
/// its channels recorded. Taps go through the pointer and the UI like a finger.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly TestHost T;
    public readonly FloatEvent CoinsUpdated = new() { name = "CoinsUpdated" };
    public readonly FloatEvent DeductCoins = new() { name = "DeductCoins" };
    public readonly ObjectEvent UnlockIngredient = new() { name = "UnlockIngredient" };
    public readonly VoidEvent SwipeLeftEvent = new() { name = "SwipeLeft" };
    public readonly VoidEvent SwipeRightEvent = new() { name = "SwipeRight" };
    public readonly ObjectEvent OrderTakingDone = new() { name = "OrderTakingDone" };
    public readonly VoidEvent HideTakeOrderPrompt = new() { name = "HideTakeOrderPrompt" };
    public readonly StringEvent PlaySfx = new() { name = "PlaySFX" };
    public readonly VoidEvent VibratePop = new() { name = "VibratePop" };

    /// <summary>Every raise of the recorded channels in order, as "Channel" or "Channel:payload".</summary>
    public readonly List<string> Raised = new();
    public readonly List<List<ItemSO>> Noted = new();

    public readonly MenuSO MenuSO = new() { name = "Test Menu" };
    public OrderTakingMenuManager Menu = null!;
    public OrderTakingUIHandler View = null!;

    private MenuFixture(TestHost t) => T = t;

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
        f.Record(f.DeductCoins);
        f.UnlockIngredient.AddListener(o => f.Raised.Add("UnlockIngredient:" + ((ItemSO)o).itemName));
        f.SwipeLeftEvent.AddListener(_ => f.Raised.Add("SwipeLeft"));
        f.SwipeRightEvent.AddListener(_ => f.Raised.Add("SwipeRight"));
        f.OrderTakingDone.AddListener(o => f.Noted.Add(new List<ItemSO>((List<ItemSO>)o)));
        f.HideTakeOrderPrompt.AddListener(_ => f.Raised.Add("HideTakeOrderPrompt"));
        f.PlaySfx.AddListener(s => f.Raised.Add("PlaySFX:" + s));
        f.VibratePop.AddListener(_ => f.Raised.Add("VibratePop"));
        var host = f.T.Host;
        var tab = MenusContent.TabCell<OrderTakingItemUI>(host, "Tab").gameObject;
        var cell = MenusContent.ItemCell<OrderTakingItemUI>(host, "Cell", f.CoinsUpdated, f.DeductCoins, f.UnlockIngredient);
        cell.PlaySFX = f.PlaySfx;
        cell.VibratePop = f.VibratePop;
        f.T.LoadScene(scene =>
        {
            var root = scene.CreateObject("Menus");
            var options = new MenuPanelOptions
            {
                Title = "Take the order",
                SwipeLeftEvent = f.SwipeLeftEvent,
                SwipeRightEvent = f.SwipeRightEvent,
                WaitingNote = "Waiting",
            };
            f.Menu = MenusContent.Build<OrderTakingMenuManager, OrderTakingUIHandler>(root, "Order Menu", f.MenuSO, tab, cell.gameObject, options);
            f.Menu.OrderTakingDoneEvent = f.OrderTakingDone;
            f.Menu.HideTakeOrderPromptEvent = f.HideTakeOrderPrompt;
            f.Menu.PlaySFX = f.PlaySfx;
            f.Menu.VibratePop = f.VibratePop;
            f.View = f.Menu.GetComponent<OrderTakingUIHandler>()!;
            Bind.Void(f.Menu.gameObject, f.SwipeLeftEvent, f.Menu, m => m.SwipeLeft());
            Bind.Void(f.Menu.gameObject, f.SwipeRightEvent, f.Menu, m => m.SwipeRight());
        });
        f.T.RunFrames(1);
        return f;
    }

    private void Record(FloatEvent channel) => channel.AddListener(x => Raised.Add($"{channel.name}:{x}"));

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
