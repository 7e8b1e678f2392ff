using BistroBloom.Engine;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Platform;
using BistroBloom.Engine.Settings;
using BistroBloom.Engine.UI;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Tests.Support;

namespace BistroBloom.Tests.Game.Level;

/// <summary>Stands in for a station handler: the level manager only keeps and compares it.</summary>
public sealed class FakeStation : Component { }

/// <summary>
/// A small build list like the game's: 0 start-up, 1 tutorial restaurant, 2 cafe (where the sequence starts
/// again), 3 bistro. The assets are made once and shared by every scene; every raise of the level manager's and
/// restaurant's channels is recorded in order as "Channel" or "Channel:value".
/// </summary>
public sealed class LevelTestScenes : IDisposable
{
    public const int StartupIndex = 0;
    public const int TutorialIndex = 1;
    public const int CafeIndex = 2;
    public const int BistroIndex = 3;
    public static readonly string[] Names = { "Startup", "Tutorial", "Cafe", "Bistro" };

    /// <summary>The test host that checks logged errors, unless the test brought its own engine host.</summary>
    public readonly TestHost? T;
    public readonly GameHost Host;
    public readonly List<string> Raised = new();

    // shared assets
    public readonly GameSettings GameSettings = new() { name = "Game Settings" };
    public readonly TutorialConfig TutorialConfig = new() { name = "Tutorial Config" };
    public readonly OrderSO StoveSO = new() { name = "Stove", _orderName = "Stove" };
    public readonly OrderSO HotPlateSO = new() { name = "Hot Plate", _orderName = "Hot Plate" };
    public readonly OrderSO CoffeeSO = new() { name = "Coffee", _orderName = "Coffee" };

    // raised by the level manager
    public readonly BoolEvent EnableLobbyUIEvent = new() { name = "EnableLobbyUIEvent" };
    public readonly BoolEvent EnableInputEvent = new() { name = "EnableInputEvent" };
    public readonly BoolEvent EnableLevelCompleteUIEvent = new() { name = "EnableLevelCompleteUIEvent" };
    public readonly BoolEvent EnableResultUIEvent = new() { name = "EnableResultUIEvent" };
    public readonly BoolEvent EnableRenovateButtonEvent = new() { name = "EnableRenovateButtonEvent" };
    public readonly VoidEvent CameraToArcadeOrderTakingEvent = new() { name = "CameraToArcadeOrderTakingEvent" };
    public readonly VoidEvent CheckUpgradesAndUnlocksEvent = new() { name = "CheckUpgradesAndUnlocksEvent" };
    public readonly VoidEvent EnableOrderTakingEvent = new() { name = "EnableOrderTakingEvent" };
    public readonly VoidEvent ShowTakeOrderPromptEvent = new() { name = "ShowTakeOrderPromptEvent" };
    public readonly VoidEvent ShowRenovateButtonEvent = new() { name = "ShowRenovateButtonEvent" };

    // raised by the restaurant and the opening screen
    public readonly BoolEvent EnableOpenRestaurantUIEvent = new() { name = "EnableOpenRestaurantUIEvent" };
    public readonly VoidEvent CameraToIdleEvent = new() { name = "CameraToIdleEvent" };
    public readonly VoidEvent SetCameraProjectionEvent = new() { name = "SetCameraProjectionEvent" };

    // received by the level manager and the SDK manager
    public readonly VoidEvent KitchenUnlockedEvent = new() { name = "_kitchenUnlockedEvent" };
    public readonly ObjectEvent StationUnitUnlockedEvent = new() { name = "StationUnitUnlockedEvent" };
    public readonly ObjectEvent RegisterStationForRenovationEvent = new() { name = "RegisterStationForRenovationEvent" };
    public readonly ObjectEvent MaxStationLevelReachedEvent = new() { name = "MaxStationLevelReachedEvent" };
    public readonly ObjectEvent RegisterKitchenUpgradesForRenovation = new() { name = "RegisterKitchenUpgradesForRenovation" };
    public readonly ObjectEvent UpdateBoughtKitchenUpgrade = new() { name = "UpdateBoughtKitchenUpgrade" };
    public readonly TransformEvent AssignPlayerEvent = new() { name = "AssignPlayerEvent" };
    public readonly VoidEvent VibratePop = new() { name = "VibratePop" };
    public readonly BoolEvent ChangeFunctionality = new() { name = "ChangeFunctionality" };
    public readonly VoidEvent LevelCompleteEvent = new() { name = "LevelCompleteEvent" };
    public readonly VoidEvent LevelRestartEvent = new() { name = "LevelRestartEvent" };
    public readonly IntEvent LevelStartProgressionEvent = new() { name = "LevelStartProgressionEvent" };
    public readonly IntEvent LevelCompleteProgressionEvent = new() { name = "LevelCompleteProgressionEvent" };

    /// <summary>Runs inside every restaurant scene definition after the standard objects, for per-test extras.</summary>
    public Action<Scene>? ExtraRestaurantContent;

    public LevelTestScenes(GameHost? host = null)
    {
        if (host is null)
        {
            T = new TestHost();
            host = T.Host;
        }
        Host = host;
        foreach (var e in new[] { EnableLobbyUIEvent, EnableInputEvent, EnableLevelCompleteUIEvent, EnableResultUIEvent, EnableRenovateButtonEvent, EnableOpenRestaurantUIEvent })
        {
            var channel = e;
            channel.AddListener(v => Raised.Add($"{channel.name}:{v}"));
        }
        foreach (var e in new[] { CameraToArcadeOrderTakingEvent, CheckUpgradesAndUnlocksEvent, EnableOrderTakingEvent, ShowTakeOrderPromptEvent, ShowRenovateButtonEvent, CameraToIdleEvent, SetCameraProjectionEvent })
        {
            var channel = e;
            channel.AddListener(_ => Raised.Add(channel.name));
        }
        Host.Scenes.SetBuildList(new[]
        {
            new SceneDefinition(Names[0], BuildStartup),
            new SceneDefinition(Names[1], BuildRestaurant),
            new SceneDefinition(Names[2], BuildRestaurant),
            new SceneDefinition(Names[3], BuildRestaurant),
        });
    }

    public StoreReads Store => new(Host.Settings);
    public SettingsStore Settings => Host.Settings;

    public int ActiveIndex => Host.Scenes.ActiveScene!.buildIndex;
    public Scene Active => Host.Scenes.ActiveScene!;
    public LevelManager Level => Active.FindObjectOfType<LevelManager>()!;
    public Restaurant Restaurant => Active.FindObjectOfType<Restaurant>()!;
    public OpenRestaurantUI OpenUI => Active.FindObjectOfType<OpenRestaurantUI>(includeInactive: true)!;
    public Button OpenButton => Active.FindObjectOfType<Button>(includeInactive: true)!;
    public Interactor Player => Active.FindObjectOfType<Interactor>()!;
    public GameObject Interior => Active.Find("Restaurant/Interior")!;
    public GameObject Counter => Active.Find("Restaurant/Reception Counter")!;
    public GameObject Confetti => Active.Find("Restaurant/Confetti")!;
    public LogHaptics Haptics => (LogHaptics)Host.Haptics;
    public LogPublisherSdk Sdk => (LogPublisherSdk)Host.Sdk;

    public int Count(string entry) => Raised.Count(r => r == entry);

    /// <summary>Loads a scene of the build list at once, as the app does with its first scene.</summary>
    public void Load(int index) => Host.Scenes.LoadSceneNow(index);

    public void RunFrames(int n) => Host.RunFrames(n);
    public void RunSeconds(float s) => Host.RunSeconds(s);
    public IEnumerable<string> Warnings => Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    private void BuildStartup(Scene scene)
    {
        var go = scene.CreateObject("SDK Manager");
        var sdk = go.AddComponent<SDKManager>();
        sdk.SceneNameToLoad = Names[TutorialIndex];
        var start = go.AddComponent<IntListener>();
        start.GameEvent = LevelStartProgressionEvent;
        start.response.Add(sdk, (t, n) => t.LevelStart(n));
        var complete = go.AddComponent<IntListener>();
        complete.GameEvent = LevelCompleteProgressionEvent;
        complete.response.Add(sdk, (t, n) => t.LevelComplete(n));
    }

    private void BuildRestaurant(Scene scene)
    {
        var levelGo = scene.CreateObject("Level Manager");
        var level = levelGo.AddComponent<LevelManager>();
        level._tutorialSceneIndex = TutorialIndex;
        level._cafeSceneIndex = CafeIndex;
        level._stoveSO = StoveSO;
        level._hotPlateSO = HotPlateSO;
        level.gameSettings = GameSettings;
        level.tutorialConfig = TutorialConfig;
        level.EnableLobbyUIEvent = EnableLobbyUIEvent;
        level.EnableInputEvent = EnableInputEvent;
        level.EnableLevelCompleteUIEvent = EnableLevelCompleteUIEvent;
        level.EnableResultUIEvent = EnableResultUIEvent;
        level.EnableRenovateButtonEvent = EnableRenovateButtonEvent;
        level.CameraToArcadeOrderTakingEvent = CameraToArcadeOrderTakingEvent;
        level.CheckUpgradesAndUnlocksEvent = CheckUpgradesAndUnlocksEvent;
        level.EnableOrderTakingEvent = EnableOrderTakingEvent;
        level.ShowTakeOrderPromptEvent = ShowTakeOrderPromptEvent;
        level.ShowRenovateButtonEvent = ShowRenovateButtonEvent;

        Bind<VoidListener>(levelGo, KitchenUnlockedEvent).response.Add(level, t => t.KitchenUnlocked());
        Bind<ObjectListener>(levelGo, StationUnitUnlockedEvent).response.Add(level, (t, o) => t.StationUnitUnlocked(o));
        Bind<ObjectListener>(levelGo, RegisterStationForRenovationEvent).response.Add(level, (t, o) => t.RegisterStationForRenovation(o));
        Bind<ObjectListener>(levelGo, MaxStationLevelReachedEvent).response.Add(level, (t, o) => t.MaxStationLevelReached(o));
        Bind<ObjectListener>(levelGo, RegisterKitchenUpgradesForRenovation).response.Add(level, (t, o) => t.RegisterKitchenUpgradeForRenovation(o));
        Bind<ObjectListener>(levelGo, UpdateBoughtKitchenUpgrade).response.Add(level, (t, o) => t.UpdateBoughtKitchenUpgrade(o));
        Bind<TransformListener>(levelGo, AssignPlayerEvent).response.Add(level, (t, x) => t.AssignPlayer(x));
        Bind<VoidListener>(levelGo, VibratePop).response.Add(level, t => t.Vibrate());
        Bind<BoolListener>(levelGo, ChangeFunctionality).response.Add(level, (t, on) => t.EnableVibration(on));
        Bind<VoidListener>(levelGo, LevelCompleteEvent).response.Add(level, t => t.LevelComplete());
        Bind<VoidListener>(levelGo, LevelRestartEvent).response.Add(level, t => t.RestartLevel());

        var player = scene.CreateObject("Player");
        player.AddComponent<Interactor>();

        var root = scene.CreateObject("Restaurant");
        var interior = scene.CreateObject("Interior", root.transform);
        interior.SetActive(false);
        var counter = scene.CreateObject("Reception Counter", root.transform);
        counter.SetActive(false);
        var confetti = scene.CreateObject("Confetti", root.transform);
        confetti.SetActive(false);
        var restaurant = root.AddComponent<Restaurant>();
        restaurant._hiddenRestaurantGO = interior;
        restaurant._receptionCounterGO = counter;
        restaurant._confettiFXGO = confetti;
        restaurant.EnableOpenRestaurantUIEvent = EnableOpenRestaurantUIEvent;
        restaurant.CameraToIdleEvent = CameraToIdleEvent;
        restaurant.SetCameraProjectionEvent = SetCameraProjectionEvent;

        // The opening screen: its panel follows the channel from a parent that stays active.
        var canvas = scene.CreateUIObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = scene.CreateUIObject("Open Restaurant Panel", canvas.transform);
        panel.SetActive(false);
        var ui = panel.AddComponent<OpenRestaurantUI>();
        ui.EnableOpenRestaurantUIEvent = EnableOpenRestaurantUIEvent;
        Bind<BoolListener>(canvas, EnableOpenRestaurantUIEvent).response.Add(panel, (p, on) => p.SetActive(on));
        var open = scene.CreateUIObject("Open Button", panel.transform).AddComponent<Button>();
        open.onClick.Add(restaurant, r => r.OpenBtnClicked());
        open.onClick.Add(ui, u => u.OpenRestaurant());

        ExtraRestaurantContent?.Invoke(scene);
    }

    private static L Bind<L>(GameObject go, object channel) where L : Component, new()
    {
        var listener = go.AddComponent<L>();
        switch (listener)
        {
            case VoidListener v: v.GameEvent = (VoidEvent)channel; break;
            case ObjectListener o: o.GameEvent = (ObjectEvent)channel; break;
            case BoolListener b: b.GameEvent = (BoolEvent)channel; break;
            case TransformListener t: t.GameEvent = (TransformEvent)channel; break;
            case IntListener i: i.GameEvent = (IntEvent)channel; break;
        }
        return listener;
    }

    public void Dispose() => T?.Dispose();
}

/// <summary>Short reads of a settings store: null when the key is missing.</summary>
public readonly struct StoreReads
{
    private readonly SettingsStore _settings;
    public StoreReads(SettingsStore settings) => _settings = settings;
    public int? Int(string key) => _settings.HasKey(key) ? _settings.GetInt(key, int.MinValue) : null;
}
