using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Content;

/// <summary>The coins earned while the game was closed, offered on a panel at the start.</summary>
internal static class OfflineContent
{
    public static void Create(RestaurantScene.Context ctx) =>
        Earnings(ctx.Catalogue, Build.Object(ctx.Scene, "Offline Earnings", Vector3.Zero));

    /// <summary>
    /// The offline earnings manager on <paramref name="go"/> with its welcome-back card: it hears the stations
    /// to share the earnings among and pays them, counting up on the coin label while the coins fly.
    /// </summary>
    public static OfflineEarningsManager Earnings(ContentCatalogue cat, GameObject go)
    {
        var c = cat.Channels;
        var manager = go.AddComponent<OfflineEarningsManager>();
        manager._maxOfflineTimeSpan = Balance.OfflineCapMinutes;
        manager._avgOrderServingTime = Balance.OfflineMinutesPerOrder;
        // Collected earnings count up on the coin label while the coins fly to it.
        manager.AddCoinsEvent = c.AddCoinsWithProgressionEvent;
        manager.CollectCoinsAnimationEvent = c.CollectCoinsAnimationEvent;
        Bind.Object(go, c.StoreStandardDeliveryCounterEvent, manager, (m, o) => m.StoreStandardStations(o));
        Bind.Void(go, c.RenovateEvent, manager, m => m.RenovateRestaurtant());

        // The component's references are written as its parts are built.
        var canvas = go.ScreenCanvas("Offline Earnings Screen", 40).gameObject;
        var panel = manager._panel = canvas.Fill("Offline Panel").gameObject;
        manager._shadeImage = panel.AddImage(null, new Color(40, 28, 20, 130), raycast: true);
        var card = manager._cardGO = panel.Panel("Card", Place.Center(420, 360)).gameObject;
        card.Label("Title", Place.TopCenter(40, 400, 50), "Welcome back!", new TextStyle(34, UiKit.Ink, TextAnchor.MiddleCenter, Bold: true));
        card.Label("Info", Place.TopCenter(96, 380, 50), "Your staff kept serving while you were away.", new TextStyle(19, UiKit.SoftInk, TextAnchor.MiddleCenter));
        card.Icon("Coin", Place.Center(64).Moved(-120, 10), UiKit.CoinSprite, Color.White);
        manager._offlineEarningsText = card.Label("Amount", Place.Center(200, 70).Moved(40, 10), "0", new TextStyle(48, UiKit.Ink, Bold: true));
        var collect = card.Button("Collect", Place.BottomCenter(60, 250, 76), UiKit.Green, "COLLECT");
        collect.onClick.Add(manager, m => m.ClaimEarnings(1));
        panel.SetActive(false);
        return manager;
    }
}
