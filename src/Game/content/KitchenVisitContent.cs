/*
 * Sets up the chef's trips between lobby and kitchen on one screen canvas. The KitchenVisit
 * component gets its transforms, cover and event channels as fields, and the two buttons only
 * forward their clicks to its GoToKitchen and BackToLobby. It also receives both button objects,
 * so it can switch them itself.
 */
using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Upgrades;

namespace BistroBloom.Game.Content;

/// <summary>The kitchen visit of the idle phase: its component and the two buttons that take the chef in and out.</summary>
internal static class KitchenVisitContent
{
    internal static void Create(RestaurantScene.Context ctx, KitchenUnlockManager kitchen, Transform deskPoint, Transform chef, Transform cameraTF)
    {
        var c = ctx.Channels;
        var canvas = UiKit.ScreenCanvas(ctx.Scene, "Kitchen Visit", 12).gameObject;
        var visit = canvas.AddComponent<KitchenVisit>();
        visit.kitchen = kitchen;
        visit.closedCover = ctx.Shell.KitchenClosed;
        visit.chef = chef;
        visit.cameraTF = cameraTF;
        visit.kitchenPoint = Build.Object(ctx.Scene, "Kitchen Visit Point", Layout.KitchenCenter).transform;
        visit.deskPoint = deskPoint;
        visit.MovePlayerToKitchenEvent = c.MovePlayerToKitchenEvent;
        visit.MovePlayerToInteractionPointEvent = c.MovePlayerToInteractionPointEvent;
        visit.CameraToArcadeEvent = c.CameraToArcadeEvent;
        visit.CameraToIdleEvent = c.CameraToIdleEvent;
        // Both buttons fill the same rectangle in the bottom right corner, so at most one of them
        // should be active at a time.
        var go = canvas.Button("To Kitchen", Place.BottomRight(16, 124, 170, 80), UiKit.Accent, "KITCHEN", captionSize: 26);
        go.onClick.Add(visit, v => v.GoToKitchen());
        var back = canvas.Button("To Lobby", Place.BottomRight(16, 124, 170, 80), UiKit.Green, "LOBBY", captionSize: 26);
        back.onClick.Add(visit, v => v.BackToLobby());
        visit.toKitchenButton = go.gameObject;
        visit.toLobbyButton = back.gameObject;
        // Only the button objects are switched off; the canvas stays active, and the component on
        // it with it.
        go.gameObject.SetActive(false);
        back.gameObject.SetActive(false);
    }
}
