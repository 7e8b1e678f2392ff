/*
 * Builds the components that run a level and connects them through the catalogue's event channels
 * rather than to each other. A typical method adds a component, hands it the channels it needs as
 * fields, then binds the channels it listens to onto its methods. A few results feed later calls:
 * Vibration needs the manager from Level, OpeningScreen needs the component from Restaurant, and
 * the icon from CoinLabel can serve as the end point of CoinFlight.
 */
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Content;

/// <summary>The level's own components: the level manager, the currency, the restaurant's opening, the opening screen and the start-up scene's SDK manager.</summary>
internal static class LevelContent
{
    /// <summary>The level manager on <paramref name="managers"/>, with its phase channels and every channel it hears.</summary>
    public static LevelManager Level(ContentCatalogue cat, GameObject managers)
    {
        var c = cat.Channels;
        var m = managers;
        var level = m.AddComponent<LevelManager>();
        // The fields are filled after AddComponent has returned, so nothing the component does
        // while it is being added can rely on them.
        level._tutorialSceneIndex = BuildList.TutorialIndex;
        level._cafeSceneIndex = BuildList.CafeIndex;
        level.gameSettings = cat.GameSettings;
        level.tutorialConfig = cat.TutorialConfig;
        level.EnableLobbyUIEvent = c.EnableLobbyUIEvent;
        level.EnableInputEvent = c.EnableInputEvent;
        level.EnableLevelCompleteUIEvent = c.EnableLevelCompleteUIEvent;
        level.EnableResultUIEvent = c.EnableResultUIEvent;
        level.EnableRenovateButtonEvent = c.EnableRenovateButtonEvent;
        level.CameraToArcadeOrderTakingEvent = c.CameraToArcadeOrderTakingEvent;
        level.CheckUpgradesAndUnlocksEvent = c.CheckUpgradesAndUnlocksEvent;
        level.EnableOrderTakingEvent = c.EnableOrderTakingEvent;
        level.ShowTakeOrderPromptEvent = c.ShowTakeOrderPromptEvent;
        level.ShowRenovateButtonEvent = c.ShowRenovateButtonEvent;
        // From here the direction turns: a raise of the channel calls the manager. Each lambda
        // receives the manager as its first parameter, and the channel's value, where there is
        // one, is passed on unchanged.
        Bind.Void(m, c.KitchenUnlockedEvent, level, l => l.KitchenUnlocked());
        Bind.Object(m, c.StationUnitUnlockedEvent, level, (l, o) => l.StationUnitUnlocked(o));
        Bind.Object(m, c.RegisterStationForRenovationEvent, level, (l, o) => l.RegisterStationForRenovation(o));
        Bind.Object(m, c.MaxStationLevelReachedEvent, level, (l, o) => l.MaxStationLevelReached(o));
        Bind.Object(m, c.RegisterKitchenUpgradesForRenovation, level, (l, o) => l.RegisterKitchenUpgradeForRenovation(o));
        Bind.Object(m, c.UpdateBoughtKitchenUpgrade, level, (l, o) => l.UpdateBoughtKitchenUpgrade(o));
        Bind.Transform(m, c.AssignPlayerEvent, level, (l, t) => l.AssignPlayer(t));
        // The order menu's cells are given this same channel, so a pop raised there arrives here.
        // Whether vibration is on is set separately, through EnableVibration, which Vibration
        // binds.
        Bind.Void(m, c.VibratePop, level, l => l.Vibrate());
        Bind.Void(m, c.LevelCompleteEvent, level, l => l.LevelComplete());
        Bind.Void(m, c.LevelRestartEvent, level, l => l.RestartLevel());
        Bind.Void(m, c.ArcadeLevelStartEvent, level, l => l.ArcadeLevelStart());
        Bind.Void(m, c.RenovateEvent, level, l => l.RenovateRestaurant());
        return level;
    }

    /// <summary>The settings switch that turns vibration on and off, heard by the level manager.</summary>
    public static void Vibration(ContentCatalogue cat, GameObject managers, LevelManager level) =>
        Bind.Bool(managers, cat.Channels.VibrationChangedEvent, level, (l, v) => l.EnableVibration(v));

    /// <summary>The currency on <paramref name="managers"/>: it announces the balance and hears every payment and request to announce again.</summary>
    public static CurrencyManager Currency(ContentCatalogue cat, GameObject managers)
    {
        var c = cat.Channels;
        var m = managers;
        var currency = m.AddComponent<CurrencyManager>();
        currency._baseCoins = Balance.StartingCoins;
        // One raise of this channel reaches several listeners: the label made by CoinLabel and the
        // item cells of the menus, which take the new balance from it.
        currency.CoinsUpdatedEvent = c.CoinsUpdatedEvent;
        Bind.Float(m, c.AddCoinsEvent, currency, (k, x) => k.AddCoins(x));
        Bind.Float(m, c.AddCoinsWithProgressionEvent, currency, (k, x) => k.AddCoinsWithProgression(x));
        // The order menu's item cells hold this channel for paying, so they need no reference to
        // the currency component.
        Bind.Float(m, c.DeductCoinsEvent, currency, (k, x) => k.DeductCoins(x));
        Bind.Void(m, c.UpdateCoinsEvent, currency, k => k.UpdateCoins());
        // This is the channel Level hands to the level manager, so raising it for an upgrade check
        // also runs UpdateCoins. A new channel that should refresh the balance display can be
        // bound in the same way.
        Bind.Void(m, c.CheckUpgradesAndUnlocksEvent, currency, k => k.UpdateCoins());
        Bind.Void(m, c.StationPanelCoinsUpdatedEvent, currency, k => k.UpdateCoins());
        return currency;
    }

    /// <summary>The coin label at the top of the HUD, following the balance; <paramref name="coinIcon"/> is where flying coins land.</summary>
    public static CoinsUI CoinLabel(ContentCatalogue cat, GameObject hud, out Transform coinIcon)
    {
        // The pill is 190 wide: the icon takes 8 to 50 and the text 56 to 182, which leaves the
        // same margin of 8 on the right. A wider number needs all three widths reconsidered.
        var pill = hud.Panel("Coins", Place.TopCenter(18, 190, 54)).gameObject;
        coinIcon = pill.Image("Coin Icon", Place.MiddleLeft(8, 42, 42), UiKit.CoinSprite, Color.White).transform;
        // The zero is only a placeholder until the first CoinsUpdatedEvent arrives.
        var text = pill.Label("Coins Text", Place.MiddleLeft(56, 126, 50), "0", new TextStyle(30, UiKit.Ink, Bold: true));
        var coinsUi = pill.AddComponent<CoinsUI>();
        coinsUi._coinsText = text;
        Bind.Float(hud, cat.Channels.CoinsUpdatedEvent, coinsUi, (u, x) => u.UpdateCoinsText(x));
        return coinsUi;
    }

    /// <summary>The coins that fly from the screen's middle to <paramref name="end"/> when collected earnings are announced.</summary>
    public static CoinCollectAnimator CoinFlight(ContentCatalogue cat, GameObject hud, Transform end)
    {
        var flight = hud.Fill("Coin Flight").gameObject;
        var animator = flight.AddComponent<CoinCollectAnimator>();
        animator._coinsStartPos = flight.Rect("Start", Place.Center(10));
        animator._coinsEndPos = end;
        // The coins are made up front and kept inactive in the animator's list, so that list's
        // length is the number available to a flight.
        for (int i = 0; i < Balance.FlyingCoins; i++)
        {
            var coin = flight.Image("Flying Coin", Place.Center(40), UiKit.CoinSprite, Color.White).gameObject;
            coin.SetActive(false);
            animator._coins.Add(coin.transform);
        }
        Bind.Void(hud, cat.Channels.CollectCoinsAnimationEvent, animator, a => a.CollectCoins());
        return animator;
    }

    /// <summary>The restaurant's opening on <paramref name="go"/>: the interior and the counter it reveals and the confetti it sets off.</summary>
    public static Restaurant Restaurant(ContentCatalogue cat, GameObject go, GameObject interior, GameObject receptionCounter, GameObject confetti)
    {
        var c = cat.Channels;
        var restaurant = go.AddComponent<Restaurant>();
        restaurant._hiddenRestaurantGO = interior;
        restaurant._receptionCounterGO = receptionCounter;
        restaurant._confettiFXGO = confetti;
        // OpeningScreen binds this same channel to its panel's active state; that is how the
        // restaurant can bring up the card without knowing it.
        restaurant.EnableOpenRestaurantUIEvent = c.EnableOpenRestaurantUIEvent;
        restaurant.CameraToIdleEvent = c.CameraToIdleEvent;
        restaurant.SetCameraProjectionEvent = c.SetCameraProjectionEvent;
        return restaurant;
    }

    /// <summary>The welcome card with the restaurant's name and its OPEN button, shown while the restaurant is closed.</summary>
    public static OpenRestaurantUI OpeningScreen(ContentCatalogue cat, Scene scene, Restaurant restaurant, string signName, Color accent)
    {
        var c = cat.Channels;
        // Order 30 puts this canvas over the item menus, whose default is 24, and over the kitchen
        // visit's buttons at 12.
        var canvas = UiKit.ScreenCanvas(scene, "Opening Screen", 30).gameObject;
        var panel = canvas.Fill("Opening Panel").gameObject;
        // The half-transparent backdrop leaves the scene visible but takes the touches that miss
        // the card, so nothing underneath reacts.
        panel.AddImage(null, new Color(40, 28, 20, 120), raycast: true);
        var card = panel.Panel("Card", Place.At(0.5f, 0.62f, 0, 0, 420, 330).WithPivot(0.5f, 0.5f)).gameObject;
        card.Label("Welcome", Place.TopCenter(26, 380, 34), "Welcome to", new TextStyle(24, UiKit.Ink, TextAnchor.MiddleCenter));
        // The name wraps within a box from 62 to 152, and the hint starts at 156. Two lines of
        // size 34 fit, but a third would need at least 102 of the 90 available.
        card.Label("Title", Place.TopCenter(62, 390, 90), signName, new TextStyle(34, accent, TextAnchor.MiddleCenter, Bold: true, Wrap: true));
        card.Label("Hint", Place.TopCenter(156, 380, 60), "Your new place is ready.\nOpen the doors and greet your first guests!", new TextStyle(19, UiKit.Ink, TextAnchor.MiddleCenter));
        // The button's top edge lies at 330 - 28 - 72 = 230, which is 14 below the end of the hint
        // at 216.
        var open = card.Button("Open Button", Place.BottomCenter(28, 230, 72), UiKit.Green, "OPEN", captionSize: 32);

        // The component and the activation binding sit on the canvas rather than the panel,
        // because the panel is switched off and the canvas has to stay active to bring it back.
        var openUi = canvas.AddComponent<OpenRestaurantUI>();
        openUi.EnableOpenRestaurantUIEvent = c.EnableOpenRestaurantUIEvent;
        // One click drives two components: the restaurant does the opening itself, and the
        // screen's own component gets its call separately.
        open.onClick.Add(restaurant, r => r.OpenBtnClicked());
        open.onClick.Add(openUi, u => u.OpenRestaurant());
        Bind.Activation(canvas, c.EnableOpenRestaurantUIEvent, panel);
        // The card starts hidden and waits for EnableOpenRestaurantUIEvent.
        panel.SetActive(false);
        return openUi;
    }

    /// <summary>The start-up scene's SDK manager, which loads <paramref name="sceneToLoad"/> and reports the levels' progression.</summary>
    public static SDKManager Sdk(ContentCatalogue cat, Scene scene, string sceneToLoad)
    {
        var c = cat.Channels;
        var go = scene.CreateObject("SDK Manager");
        var manager = go.AddComponent<SDKManager>();
        manager.SceneNameToLoad = sceneToLoad;
        // Both channels carry a whole number, which goes to the manager unchanged; in these
        // lambdas m is the SDK manager.
        Bind.Int(go, c.LevelStartProgressionEvent, manager, (m, n) => m.LevelStart(n));
        Bind.Int(go, c.LevelCompleteProgressionEvent, manager, (m, n) => m.LevelComplete(n));
        return manager;
    }
}
