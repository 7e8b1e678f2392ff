using BistroBloom.Engine;
using BistroBloom.Engine.Diagnostics;
using BistroBloom.Engine.Platform;
using BistroBloom.Engine.Settings;
using BistroBloom.Engine.UI;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;
using BistroBloom.Tests.Support;

namespace BistroBloom.Tests.Game.Level;

/// <summary>Stands in for a station handler: the level manager only keeps and compares it.</summary>
public sealed class FakeStation : Component { }

/// <summary>
/// A small build list like the game's: 0 start-up, 1 tutorial restaurant, 2 cafe (where the sequence starts
/// again), 3 bistro, each scene with the content's SDK manager, level manager, restaurant opening and opening
/// screen. The assets are made once and shared by every scene; every raise of the level manager's and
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
    public readonly ContentCatalogue Cat;
    public GameSettings GameSettings => Cat.GameSettings;
    public TutorialConfig TutorialConfig => Cat.TutorialConfig;
    public readonly OrderSO StoveSO = new() { name = "Stove", _orderName = "Stove" };
    public readonly OrderSO HotPlateSO = new() { name = "Hot Plate", _orderName = "Hot Plate" };
    public readonly OrderSO CoffeeSO = new() { name = "Coffee", _orderName = "Coffee" };

    public Channels C => Cat.Channels;

    // raised by the level manager
    public BoolEvent EnableLobbyUIEvent => C.EnableLobbyUIEvent;
    public BoolEvent EnableInputEvent => C.EnableInputEvent;
    public BoolEvent EnableLevelCompleteUIEvent => C.EnableLevelCompleteUIEvent;
    public BoolEvent EnableResultUIEvent => C.EnableResultUIEvent;
    public BoolEvent EnableRenovateButtonEvent => C.EnableRenovateButtonEvent;
    public VoidEvent CameraToArcadeOrderTakingEvent => C.CameraToArcadeOrderTakingEvent;
    public VoidEvent CheckUpgradesAndUnlocksEvent => C.CheckUpgradesAndUnlocksEvent;
    public VoidEvent EnableOrderTakingEvent => C.EnableOrderTakingEvent;
    public VoidEvent ShowTakeOrderPromptEvent => C.ShowTakeOrderPromptEvent;
    public VoidEvent ShowRenovateButtonEvent => C.ShowRenovateButtonEvent;

    // raised by the restaurant and the opening screen
    public BoolEvent EnableOpenRestaurantUIEvent => C.EnableOpenRestaurantUIEvent;
    public VoidEvent CameraToIdleEvent => C.CameraToIdleEvent;
    public VoidEvent SetCameraProjectionEvent => C.SetCameraProjectionEvent;

    // received by the level manager and the SDK manager
    public VoidEvent KitchenUnlockedEvent => C.KitchenUnlockedEvent;
    public ObjectEvent StationUnitUnlockedEvent => C.StationUnitUnlockedEvent;
    public ObjectEvent RegisterStationForRenovationEvent => C.RegisterStationForRenovationEvent;
    public ObjectEvent MaxStationLevelReachedEvent => C.MaxStationLevelReachedEvent;
    public ObjectEvent RegisterKitchenUpgradesForRenovation => C.RegisterKitchenUpgradesForRenovation;
    public ObjectEvent UpdateBoughtKitchenUpgrade => C.UpdateBoughtKitchenUpgrade;
    public TransformEvent AssignPlayerEvent => C.AssignPlayerEvent;
    public VoidEvent VibratePop => C.VibratePop;
    public BoolEvent ChangeFunctionality => C.VibrationChangedEvent;
    public VoidEvent LevelCompleteEvent => C.LevelCompleteEvent;
    public VoidEvent LevelRestartEvent => C.LevelRestartEvent;
    public IntEvent LevelStartProgressionEvent => C.LevelStartProgressionEvent;
    public IntEvent LevelCompleteProgressionEvent => C.LevelCompleteProgressionEvent;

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
        Cat = new ContentCatalogue(host);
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

    private void BuildStartup(Scene scene) => LevelContent.Sdk(Cat, scene, Names[TutorialIndex]);

    private void BuildRestaurant(Scene scene)
    {
        var levelGo = scene.CreateObject("Level Manager");
        var level = LevelContent.Level(Cat, levelGo);
        LevelContent.Vibration(Cat, levelGo, level);
        // The kitchen's two processing stations, as the kitchen hands them to the level manager.
        level._stoveSO = StoveSO;
        level._hotPlateSO = HotPlateSO;

        var player = scene.CreateObject("Player");
        player.AddComponent<Interactor>();

        var root = scene.CreateObject("Restaurant");
        var interior = scene.CreateObject("Interior", root.transform);
        interior.SetActive(false);
        var counter = scene.CreateObject("Reception Counter", root.transform);
        counter.SetActive(false);
        var confetti = scene.CreateObject("Confetti", root.transform);
        confetti.SetActive(false);
        var restaurant = LevelContent.Restaurant(Cat, root, interior, counter, confetti);
        LevelContent.OpeningScreen(Cat, scene, restaurant, Names[scene.buildIndex], UiKit.Accent);

        ExtraRestaurantContent?.Invoke(scene);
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
