using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Level;
using BistroBloom.Game.Presentation;

namespace BistroBloom.Game.Content;

/// <summary>The coins earned while the game was closed, offered on a panel at the start.</summary>
internal static class OfflineContent
{
    public static void Create(RestaurantScene.Context ctx)
    {
        var c = ctx.Channels;
        var go = Build.Object(ctx.Scene, "Offline Earnings", Vector3.Zero);
        var manager = go.AddComponent<OfflineEarningsManager>();
        manager._maxOfflineTimeSpan = Balance.OfflineCapMinutes;
        manager._avgOrderServingTime = Balance.OfflineMinutesPerOrder;
        // Collected earnings count up on the coin label while the coins fly to it.
        manager.AddCoinsEvent = c.AddCoinsWithProgressionEvent;
        manager.CollectCoinsAnimationEvent = c.CollectCoinsAnimationEvent;
        Bind.Object(go, c.StoreStandardDeliveryCounterEvent, manager, (m, o) => m.StoreStandardStations(o));
        Bind.Void(go, c.RenovateEvent, manager, m => m.RenovateRestaurtant());

        var canvas = UiKit.ScreenCanvas(go, "Offline Earnings Screen", 40).gameObject;
        var panel = UiKit.Fill(canvas, "Offline Panel").gameObject;
        UiKit.Image(panel, null, new Color(40, 28, 20, 130), raycast: true);
        var card = UiKit.Panel(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 360), UiKit.Cream).gameObject;
        UiKit.Label(card, "Title", "Welcome back!", 34, UiKit.Ink, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(400, 50), Engine.UI.TextAnchor.MiddleCenter, bold: true);
        UiKit.Label(card, "Info", "Your staff kept serving while you were away.", 19, UiKit.SoftInk, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(380, 50), Engine.UI.TextAnchor.MiddleCenter);
        UiKit.Icon(card, "Coin", UiKit.CoinSprite, Color.White, new Vector2(0.5f, 0.5f), new Vector2(-120, 10), 64);
        var amount = UiKit.Label(card, "Amount", "0", 48, UiKit.Ink, new Vector2(0.5f, 0.5f), new Vector2(40, 10), new Vector2(200, 70), Engine.UI.TextAnchor.MiddleLeft, bold: true);
        var collect = UiKit.Button(card, "Collect", "COLLECT", UiKit.Green, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(250, 76));
        collect.onClick.Add(manager, m => m.ClaimEarnings(1));
        manager._panel = panel;
        manager._offlineEarningsText = amount;
        panel.SetActive(false);
    }
}
