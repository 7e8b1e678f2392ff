using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Level;
using BistroBloom.Game.Stations;
using BistroBloom.Game.Upgrades;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The whole game booted on a test host the way the desktop starts it: the real catalogue and build list, the
/// start-up scene first. Progress can be stored before the boot (a returning player) and the settings backend can
/// be shared with a second session (a restart of the app).
/// </summary>
internal sealed class GameSession : IDisposable
{
    // Warnings the real content may log in a normal run. None so far: every warning seen in these runs would
    // point at a content or wiring fault, so the list stays empty until one is understood and accepted here.
    private static readonly string[] AllowedWarnings = Array.Empty<string>();

    private GameSession(TestHost test, ContentCatalogue catalogue)
    {
        Test = test;
        Catalogue = catalogue;
    }

    public TestHost Test { get; }
    public ContentCatalogue Catalogue { get; }
    public BistroBloom.Engine.GameHost Host => Test.Host;
    public Channels Channels => Catalogue.Channels;
    public Scene Scene => Host.Scenes.ActiveScene!;

    /// <summary>
    /// Boots the game. <paramref name="buildIndex"/> is stored as the reached restaurant first (null: a fresh
    /// save); <paramref name="open"/> stores the restaurant as already opened; <paramref name="pastTheLessons"/>
    /// stores the first restaurant's kitchen lessons as done (see <see cref="StorePastTheKitchenLessons"/>);
    /// <paramref name="store"/> writes any further progress.
    /// </summary>
    public static GameSession Boot(int? buildIndex = null, bool open = false, ISettingsBackend? settings = null, int seed = 1234, bool pastTheLessons = false,
        Action<SettingsStore>? store = null)
    {
        var test = new TestHost(seed, settings: settings);
        if (buildIndex is int index) test.Host.Settings.SetInt("BuildIndex", index);
        if (open) test.Host.Settings.SetInt("RestaurantOpen", 1);
        if (pastTheLessons) StorePastTheKitchenLessons(test.Host.Settings);
        store?.Invoke(test.Host.Settings);
        var catalogue = GameBoot.Start(test.Host);
        return new GameSession(test, catalogue);
    }

    /// <summary>
    /// A player who has done the first restaurant's lessons of the kitchen: their prompts and lesson orders shown, and
    /// a kitchen that makes the patty burger (bun and patty), as every other restaurant's does. The round's own
    /// prompt (it comes with the kitchen purchase, which enables order taking) and the renovation's are still ahead.
    /// </summary>
    public static void StorePastTheKitchenLessons(SettingsStore settings)
    {
        var done = new BistroBloom.Game.Data.TutorialConfig
        {
            _kithenUnlockPromtShown = true, _inventoryPromptShown = true,
            _moveToHotPlatePromptShown = true, _moveToStovePromptShown = true, _moveToDeliveryPromptShown = true,
            _kitchenUpgradesPromptShown = true, _kitchenUpgradeUIPromptShown = true,
            _burgerTutorialShown = true, _firstSpecialOrderOT = true, _firstSpecialOrderInventory = true,
        };
        done.SaveConfig(settings);
        // The names the pantry's items go by.
        BistroBloom.Game.Core.Serializer.Save(settings, BistroBloom.Game.Core.StoreKeys.UNLOCKED_ITEMS,
            new BistroBloom.Game.Data.IngredientsConfig(new List<string> { "Bun", "Raw Patty", "Cooked Patty" }));
    }

    /// <summary>Steps until the scene of that name is active and has run its start-up (0.5 s routines included).</summary>
    public void RunUntilScene(string sceneName, float settleSeconds = 1f)
    {
        bool reached = Test.RunUntil(() => Host.Scenes.ActiveScene?.name == sceneName && !Host.Scenes.HasPendingLoad, 5f);
        Assert.True(reached, $"scene '{sceneName}' was not reached; active: {Host.Scenes.ActiveScene}");
        Test.RunSeconds(settleSeconds);
        Assert.Equal(sceneName, Host.Scenes.ActiveScene?.name);
    }

    public T Find<T>() where T : class =>
        Scene.FindObjectOfType<T>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in {Scene}");

    public List<T> FindAll<T>() where T : class => Scene.FindObjectsOfType<T>(includeInactive: true);

    public float Coins => Find<CurrencyManager>().CurrentCoins;

    /// <summary>The food stations and tables that have a panel (the kitchen's own stations come with the kitchen).</summary>
    public List<StationHandler> PanelStations() => FindAll<StationHandler>().FindAll(s => s.GetComponent<StationUI>() is not null);

    /// <summary>Buys the kitchen and every station up to its top level with the real purchase calls, coins given first.</summary>
    public void DriveEveryStationToTop()
    {
        Channels.AddCoinsEvent.Raise(10_000_000f);
        var kitchen = Find<KitchenUnlockManager>();
        Channels.AddCoinsEvent.Raise(kitchen._unlockCost);
        kitchen.UnlockKitchen();
        Test.RunFrames(2);
        // Each purchase is paid for as it is made: the balance ends where the gift left it, whatever the prices.
        foreach (var station in FindAll<StationHandler>())
        {
            if (station.StationLocked)
            {
                Channels.AddCoinsEvent.Raise(station.UnlockCost);
                station.UnlockStation();
            }
            for (int guard = 0; station.StationLevel < station.TopLevel && guard < 100; guard++)
            {
                Channels.AddCoinsEvent.Raise(station.UpgradeCost);
                station.UpgradeStation();
            }
            Assert.True(station.StationLevel >= station.TopLevel, $"station '{station.name}' stuck at level {station.StationLevel} of {station.TopLevel}");
        }
        Test.RunFrames(2);
    }

    /// <summary>Buys the kitchen upgrade of that title through its shop card.</summary>
    public void BuyKitchenUpgrade(string title)
    {
        var card = Find<KitchenUpgradesManager>().KitchenUpgradeUIs.FirstOrDefault(c => c._kitchenUpgrade?._upgradeData?._upgradeName == title);
        Assert.True(card is not null, $"no kitchen upgrade card '{title}'");
        card.Upgrade();
    }

    /// <summary>The centre of a UI element on screen, as the last layout placed it.</summary>
    public static System.Numerics.Vector2 ScreenCentreOf(GameObject element) =>
        ((BistroBloom.Engine.UI.RectTransform)element.transform).GetScreenRect().Center;

    /// <summary>A finger's tap at a screen point: pressed for one frame, then released, through the pointer and the UI.</summary>
    public void Tap(System.Numerics.Vector2 at)
    {
        Host.Input.Feed(at, true);
        Test.RunFrames(1);
        Host.Input.Feed(at, false);
        Test.RunFrames(1);
    }

    /// <summary>
    /// A point of the lobby with no UI over it but the lobby's drag surface (the floor), searched from the middle of
    /// the screen down.
    /// </summary>
    public System.Numerics.Vector2 FreeScreenPoint()
    {
        for (int y = 420; y < 900; y += 30)
            for (int x = 30; x < 520; x += 30)
            {
                var at = new System.Numerics.Vector2(x, y);
                var hit = Host.UI.Raycast(at).gameObject;
                if (hit is null || BistroBloom.Game.Presentation.CameraTouchInputUI.IsSurface(hit)) return at;
            }
        throw new Xunit.Sdk.XunitException("no free point on the screen");
    }

    /// <summary>A tap on the centre of a UI element.</summary>
    public void Tap(GameObject element) => Tap(ScreenCentreOf(element));

    /// <summary>Every warning logged so far that the allow-list does not accept.</summary>
    public List<string> UnexpectedWarnings() =>
        Test.Log.Entries
            .Where(e => e.Level == LogLevel.Warning && !AllowedWarnings.Any(a => e.Message.Contains(a, StringComparison.Ordinal)))
            .Select(e => e.Message)
            .ToList();

    public void AssertNoUnexpectedWarnings()
    {
        var warnings = UnexpectedWarnings();
        Assert.True(warnings.Count == 0, "warnings logged:\n" + string.Join("\n", warnings));
    }

    /// <summary>Fails on unexpected errors, as every test host does.</summary>
    public void Dispose() => Test.Dispose();
}
