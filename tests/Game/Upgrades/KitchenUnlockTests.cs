using System.Numerics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using BistroBloom.Tests.Engine.UI;
using BistroBloom.Tests.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;
using static BistroBloom.Tests.Engine.UI.UiTestKit;

namespace BistroBloom.Tests.Game.Upgrades;

public class KitchenUnlockTests
{
    private const float Price = 500;

    /// <summary>
    /// A restaurant with the kitchen's three stations (hot plate 30, stove 40, delivery counter 20 to unlock), built
    /// as the content builds them, without panels, and a food station; the kitchen objects hidden as placed in the
    /// scene, and the content's kitchen unlock. Every channel raise of the stations and the manager is recorded in
    /// order in <see cref="Raised"/>.
    /// </summary>
    private sealed class Restaurant
    {
        public readonly TestHost T;
        public StationTestScene Scene = null!;
        public KitchenUnlockManager Manager = null!;
        public GameObject Canvas = null!, Marker = null!, Panel = null!, Inventory = null!, TrashCan = null!, EnvCan = null!;
        public Button UnlockButton = null!;
        public Text CostText = null!;

        public Restaurant(TestHost t) => T = t;

        public List<string> Raised => Scene.Raised;
        public StationParts HotPlate => Scene.Stations[0];
        public StationParts Stove => Scene.Stations[1];
        public StationParts DeliveryCounter => Scene.Stations[2];
        public StationParts Coffee => Scene.Stations[3];

        /// <summary>One scene start: loads the scene (the tutorial flags read back from the store as the level manager does) and runs its first frame.</summary>
        public Restaurant Start(bool tutorial = false, float? coins = null)
        {
            if (coins is float c) T.Host.Settings.SetFloat("Coins", c);
            Scene = new StationTestScene(T).Load(
                new StationSpec { Name = "Hot Plate", Standard = false, UnlockCost = 30, Panels = false },
                new StationSpec { Name = "Stove", Standard = false, UnlockCost = 40, Panels = false },
                new StationSpec { Name = "Delivery Counter", Standard = false, UnlockCost = 20, Panels = false },
                new StationSpec { Name = "Coffee", UnlockCost = 5000 });
            Scene.GameSettings._tutorialOn = tutorial;
            Scene.TutorialConfig.LoadConfig(T.Host.Settings);
            Record(Scene.C.KitchenUnlockedEvent, "_kitchenUnlockedEvent");
            Record(Scene.C.ShowKitchenUnlockPromptEvent, "ShowKitchenUnlockPromptEvent");
            Record(Scene.C.DisableTutorialIndicatorEvent, "DisableTutorialIndicatorEvent");
            Record(Scene.C.OrderBurgerWithoutUnlockingEvent, "OrderBurgerWithoutUnlockingEvent");

            // Built inactive and switched on once set, like a scene definition does.
            var go = T.Host.CreateObject("Kitchen Unlock");
            go.SetActive(false);
            Inventory = Hidden("Inventory");
            TrashCan = Hidden("Trash Can");
            EnvCan = Hidden("Kitchen Walls");
            Manager = KitchenContent.KitchenUnlock(Scene.Cat, go, HotPlate.Handler, Stove.Handler, DeliveryCounter.Handler, Inventory, TrashCan, EnvCan);
            Manager._unlockCost = Price;
            Canvas = Manager._kitchenUnlockCanvasGO!;
            Marker = Manager._kitchenUnlockAvailableImageGO!;
            Panel = Manager._kitchenUnlockPanelGO!;
            UnlockButton = Manager._kitchenUnlockButton!;
            CostText = Manager._unlockCostText!;
            go.SetActive(true);

            T.RunFrames(1);
            return this;
        }

        private GameObject Hidden(string name)
        {
            var go = T.Host.CreateObject(name);
            go.SetActive(false);
            return go;
        }

        private void Record(VoidEvent channel, string label) => channel.AddListener(_ => Raised.Add(label));

        public bool KitchenObjectsShown => Inventory.activeSelf && TrashCan.activeSelf && EnvCan.activeSelf;

        /// <summary>The purchases, station unlocks, unit starts and kitchen announcements, in the order they were raised.</summary>
        public List<string> UnlockSteps() => Raised.Where(r =>
            r.StartsWith("DeductCoinsEvent") || r.StartsWith("StationUnlockedEvent") || r.StartsWith("StationUnitUnlockedEvent")
            || r is "_kitchenUnlockedEvent" or "DisableTutorialIndicatorEvent" or "OrderBurgerWithoutUnlockingEvent").ToList();
    }

    private static readonly string[] ProcessingStationSteps =
    {
        "DeductCoinsEvent:30", "StationUnlockedEvent:Hot Plate",
        "DeductCoinsEvent:40", "StationUnlockedEvent:Stove",
        "StationUnitUnlockedEvent:Hot Plate", "StationUnitUnlockedEvent:Stove",
    };

    [Fact]
    public void Unlocking_charges_the_price_opens_the_kitchen_and_unlocks_its_stations_in_order()
    {
        using var t = new TestHost();
        var r = new Restaurant(t).Start(coins: 800);
        Assert.Equal(NumberFormatting.FormatNumber(Price), r.CostText.text);
        Assert.False(r.KitchenObjectsShown);
        r.Raised.Clear();

        r.Manager.UnlockKitchen();

        var expected = new List<string> { "DeductCoinsEvent:500" };
        expected.AddRange(ProcessingStationSteps);
        expected.AddRange(new[] { "DeductCoinsEvent:20", "StationUnlockedEvent:Delivery Counter", "_kitchenUnlockedEvent" });
        Assert.Equal(expected, r.UnlockSteps());
        Assert.Equal(0, t.Host.Settings.GetInt("KitchenLocked", 1));
        Assert.False(r.Manager.KitchenLocked);
        Assert.True(r.KitchenObjectsShown);
        // The kitchen's stations have no purchase panels of their own to show: the kitchen's is their offer.
        Assert.Null(r.HotPlate.Canvas);
        Assert.Null(r.Stove.Canvas);
        Assert.False(r.HotPlate.Handler.StationLocked);
        Assert.False(r.Stove.Handler.StationLocked);
        Assert.False(r.DeliveryCounter.Handler.StationLocked);
        Assert.Equal(UnitState.IDLE, r.HotPlate.Unit(0).GetState());
        Assert.Equal(UnitState.IDLE, r.Stove.Unit(0).GetState());

        // The canvas goes a moment later, so the press is seen.
        Assert.True(r.Canvas.activeSelf);
        t.RunSeconds(0.25f);
        Assert.False(r.Canvas.activeSelf);
    }

    [Fact]
    public void A_second_press_while_the_canvas_is_still_up_buys_nothing_more()
    {
        using var t = new TestHost();
        var r = new Restaurant(t).Start(coins: 800);
        r.Raised.Clear();

        r.Manager.UnlockKitchen();
        Assert.False(r.UnlockButton.interactable);
        r.Manager.UnlockKitchen();
        t.RunSeconds(0.5f);

        Assert.Single(r.Raised, e => e == "DeductCoinsEvent:500");
        Assert.Single(r.Raised, e => e == "_kitchenUnlockedEvent");
    }

    [Fact]
    public void In_the_tutorial_the_hot_plate_and_stove_open_with_the_kitchen_and_the_next_start_runs_the_burger_tutorial_once()
    {
        using var t = new TestHost();
        var r = new Restaurant(t).Start(tutorial: true, coins: 800);
        r.Raised.Clear();

        r.Manager.UnlockKitchen();
        var expected = new List<string> { "DeductCoinsEvent:500", "DisableTutorialIndicatorEvent" };
        expected.AddRange(ProcessingStationSteps);
        expected.AddRange(new[] { "DeductCoinsEvent:20", "StationUnlockedEvent:Delivery Counter", "_kitchenUnlockedEvent" });
        Assert.Equal(expected, r.UnlockSteps());
        Assert.False(r.HotPlate.Handler.StationLocked);
        Assert.False(r.Stove.Handler.StationLocked);
        t.RunSeconds(3);
        Assert.DoesNotContain("OrderBurgerWithoutUnlockingEvent", r.Raised);
        Assert.Equal(0, t.Host.Settings.GetInt("BurgerTutorialShown", 0));

        // Next start: the kitchen is open at once; the burger tutorial runs at the end of the first frame and finds
        // the hot plate and stove open already: nothing is unlocked or charged twice.
        var next = new Restaurant(t).Start(tutorial: true);
        Assert.True(next.KitchenObjectsShown);
        Assert.False(next.Canvas.activeSelf);
        Assert.False(next.HotPlate.Handler.StationLocked);
        Assert.False(next.Stove.Handler.StationLocked);
        Assert.DoesNotContain(next.UnlockSteps(), e => e.StartsWith("DeductCoinsEvent"));
        Assert.Equal(1, t.Host.Settings.GetInt("BurgerTutorialShown", 0));
        Assert.True(next.Scene.TutorialConfig._burgerTutorialShown);
        Assert.DoesNotContain(t.Warnings, w => w.Contains("already unlocked"));

        t.RunSeconds(1.4f);
        Assert.DoesNotContain("OrderBurgerWithoutUnlockingEvent", next.Raised);
        t.RunSeconds(0.2f);
        Assert.Single(next.Raised, e => e == "OrderBurgerWithoutUnlockingEvent");

        // The start after that changes nothing and charges nothing.
        var third = new Restaurant(t).Start(tutorial: true);
        t.RunSeconds(2);
        Assert.True(third.KitchenObjectsShown);
        Assert.DoesNotContain(third.UnlockSteps(), s => s.StartsWith("DeductCoinsEvent") || s == "OrderBurgerWithoutUnlockingEvent");
    }

    [Fact]
    public void A_start_with_the_kitchen_open_shows_it_at_once_and_never_charges_again()
    {
        using var t = new TestHost();
        t.Host.Settings.SetInt("KitchenLocked", 0);
        var r = new Restaurant(t).Start(coins: 800);
        t.RunSeconds(2);

        Assert.True(r.KitchenObjectsShown);
        Assert.False(r.Canvas.activeSelf);
        Assert.False(r.Manager.KitchenLocked);
        Assert.Empty(r.UnlockSteps());
        Assert.True(r.HotPlate.Handler.StationLocked); // outside the tutorial they were bought with the kitchen
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(499.5f, false)]
    [InlineData(Price, true)]
    [InlineData(800f, true)]
    public void The_unlock_is_offered_exactly_while_the_saved_coins_reach_the_price(float? coins, bool affordable)
    {
        using var t = new TestHost();
        var r = new Restaurant(t).Start(coins: coins);
        t.RunFrames(3);

        Assert.Equal(affordable, r.Marker.activeSelf);
        Assert.Equal(affordable, r.UnlockButton.interactable);
    }

    [Fact]
    public void Affordability_follows_the_stored_balance_both_ways()
    {
        using var t = new TestHost();
        var r = new Restaurant(t).Start(coins: 100);
        t.RunFrames(3);
        Assert.False(r.UnlockButton.interactable);

        t.Host.Settings.SetFloat("Coins", 600);
        t.RunFrames(3);
        Assert.True(r.Marker.activeSelf);
        Assert.True(r.UnlockButton.interactable);

        t.Host.Settings.SetFloat("Coins", 50);
        t.RunFrames(3);
        Assert.False(r.Marker.activeSelf);
        Assert.False(r.UnlockButton.interactable);
    }

    [Theory]
    [InlineData(true, 800f, true)]
    [InlineData(true, 100f, false)]
    [InlineData(false, 800f, false)]
    public void The_tutorial_prompt_comes_once_the_first_time_the_kitchen_is_affordable(bool tutorial, float coins, bool prompted)
    {
        using var t = new TestHost();
        var r = new Restaurant(t).Start(tutorial: tutorial, coins: coins);
        t.RunSeconds(1);

        Assert.Equal(prompted ? 1 : 0, r.Raised.Count(e => e == "ShowKitchenUnlockPromptEvent"));
        Assert.Equal(prompted ? 1 : 0, t.Host.Settings.GetInt("KithenUnlockPromtShown", 0));

        // Once shown, a later start does not prompt again.
        var next = new Restaurant(t).Start(tutorial: tutorial, coins: coins);
        t.RunSeconds(1);
        Assert.DoesNotContain("ShowKitchenUnlockPromptEvent", next.Raised);
    }

    [Fact]
    public void A_touch_outside_the_kitchen_canvas_closes_its_panel_by_the_station_panel_rule()
    {
        using var t = new TestHost();
        var r = new Restaurant(t).Start(coins: 800);
        var scene = t.Host.Scenes.ActiveScene!;

        // The kitchen's own panel, another station's canvas (the food station's, with a button on its panels'
        // screen), and a button in no station canvas.
        r.Coffee.Canvas.SetActive(true);
        var otherPanels = r.Coffee.Canvas.transform.Find("Station Panels")!;
        ImageBox(scene, otherPanels, "Station Button", 300, 0, 100, 100).gameObject.AddComponent<Button>();
        var loose = OverlayCanvas(scene, "Lobby Canvas");
        ImageBox(scene, loose.transform, "Settings Button", 0, 500, 100, 100).gameObject.AddComponent<Button>();
        t.RunFrames(3);
        Assert.True(r.UnlockButton.interactable);

        r.Manager.EnableKitchenUnlockUI();
        t.Host.UI.UpdateLayout();
        // A spot of the panel's own background, clear of its buttons: just inside its top-left corner.
        var panelRect = ((RectTransform)r.Panel.transform).GetScreenRect();
        var own = new Vector2(panelRect.X + 12, panelRect.Y + 12);
        r.Panel.SetActive(false);
        var nothing = new Vector2(270, 300);
        var otherStation = new Vector2(350, 50);
        var noStation = new Vector2(50, 550);

        r.Manager.EnableKitchenUnlockUI();
        t.Tap(nothing);
        Assert.False(r.Panel.activeSelf);

        // A touch on its own canvas marks it; a touch on another station's canvas then closes it.
        r.Manager.EnableKitchenUnlockUI();
        t.Tap(own);
        Assert.True(r.Panel.activeSelf);
        t.Tap(otherStation);
        Assert.False(r.Panel.activeSelf);

        // Unmarked, another station's canvas and UI outside every station canvas leave it open.
        r.Manager.EnableKitchenUnlockUI();
        t.Tap(otherStation);
        Assert.True(r.Panel.activeSelf);
        t.Tap(noStation);
        Assert.True(r.Panel.activeSelf);
        t.Tap(nothing);
        Assert.False(r.Panel.activeSelf);
    }
}
