using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Settings;
using BistroBloom.Game.Content;
using BistroBloom.Game.Customers;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Level;
using BistroBloom.Game.Menus;
using BistroBloom.Game.Presentation;
using Xunit;

namespace BistroBloom.Tests.Integration;

/// <summary>
/// The labels that float in the world on the real content belong to one view each: the restaurant's name to the
/// lobby, where no button covers it; the hot plate's floor markers and the kitchen's signs to the kitchen; and the
/// order desk's timer never shows in the view right behind the desk.
/// </summary>
public class ViewLabelTests
{
    [Theory]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    [InlineData(3, BuildList.BistroScene)]
    public void Every_world_label_shows_in_its_own_view_only_and_the_name_board_is_not_under_a_button(int buildIndex, string scene)
    {
        var disk = new MemorySettingsBackend();
        ArcadeOrderTakingTests.BuyKitchen(buildIndex, scene, disk);
        using var game = GameSession.Boot(settings: disk);
        game.RunUntilScene(scene);
        var camera = game.Find<CameraController>()._camera!;
        var name = game.FindAll<WorldLabel>().Find(l => l.gameObject.name == "Sign")!;
        var hotPlate = game.Find<HotPlate>();
        var markers = new[] { hotPlate._putItemOnPlateInteractionPoint!, hotPlate._pickUpPlateInteractionPoint! }
            .Select(p => p.Find("Marker")!.gameObject).ToList();
        var signs = game.Scene.FindObjectsOfType<BistroBloom.Engine.Scenes.Transform>(true).First(t => t.name == "Signs").gameObject;

        // The lobby: the name shows, clear of the buttons along the bottom; nothing of the kitchen's.
        Assert.True(name.visible);
        game.Host.UI.UpdateLayout();
        var board = name.transform.position + name.offset;
        foreach (float dx in new[] { -0.45f, 0f, 0.45f })
        {
            var at = camera.WorldToScreenPoint(board + new Vector3(dx * Layout.SignBoardWidth, 0, 0));
            var hit = game.Host.UI.Raycast(new Vector2(at.X, at.Y)).gameObject;
            Assert.True(at.Z > 0 && at.Y < camera.ScreenSize.Y && (hit is null || hit.GetComponent<CameraTouchInputUI>() is not null),
                $"the restaurant's name at {at} is covered by '{hit?.name}'");
        }
        Assert.DoesNotContain(markers, m => m.activeInHierarchy);
        Assert.False(signs.activeInHierarchy);

        // The order desk: no name, no desk timer while the guests order.
        ArcadeOrderTakingTests.TapThrough(game, game.Find<ArcadeStartUI>()._startButtonGO!);
        var deskTimer = game.Find<ReceptionDesk>().GetComponent<InteractableVisual>()!._timerCanvasGO!;
        var chef = game.Find<PlayerController>();
        var watch = game.Scene.CreateObject("Watch").AddComponent<Watch>();
        watch.Seen = () => (deskTimer.activeInHierarchy ? "the order desk's timer" : null) ?? (name.visible ? "the restaurant's name" : null);
        var controller = game.Find<CameraController>();
        var chefBody = chef.GetComponent<HiddenNearCamera>()!;
        watch.ChefAtTheDesk = () => controller.CurrentSettings!._settingName == "Order Taking"
            && !game.Host.Tweens.IsTweening(camera.gameObject) && !chefBody.Hidden;
        ArcadeKitchenTests.NoteEveryOrder(game, started: true);
        Assert.True(game.Test.RunUntil(() => chef.CanMove, 20f), "the chef was not sent into the kitchen");
        Assert.True(watch.First is null, $"{watch.First} showed in the view behind the order desk");

        // The kitchen: its markers and signs, not the name; the chef, whom the view behind the desk never drew
        // (on a wide window his head filled its side).
        Assert.False(watch.ChefSeenAtTheDesk, "the chef was drawn in the view over his shoulder");
        Assert.False(chef.GetComponent<HiddenNearCamera>()!.Hidden, "the chef is not drawn in the kitchen");
        Assert.True(chef.CanMove);
        Assert.All(markers, m => Assert.True(m.activeInHierarchy));
        Assert.True(signs.activeInHierarchy);
        Assert.False(name.visible);
        game.AssertNoUnexpectedWarnings();
    }

    [Theory]
    [InlineData(BuildList.TutorialIndex, BuildList.TutorialScene)]
    [InlineData(BuildList.CafeIndex, BuildList.CafeScene)]
    public void The_kitchen_padlock_s_badge_shows_clear_of_the_coin_counter(int buildIndex, string scene)
    {
        using var game = GameSession.Boot(buildIndex, open: true);
        game.RunUntilScene(scene);
        game.Channels.AddCoinsEvent.Raise(Balance.KitchenUnlockCost * 10f);
        game.Test.RunFrames(3);
        var badge = game.Find<BistroBloom.Game.Upgrades.KitchenUnlockManager>()._kitchenUnlockAvailableImageGO!;
        Assert.True(badge.activeInHierarchy, "the padlock says nothing when the kitchen can be bought");
        game.Host.UI.UpdateLayout();
        var coins = ((BistroBloom.Engine.UI.RectTransform)game.Find<CoinsUI>().transform).GetScreenRect();
        var at = ((BistroBloom.Engine.UI.RectTransform)badge.transform).GetScreenRect();
        Assert.False(coins.Overlaps(at), $"the padlock's badge at {at} is under the coin counter at {coins}");
        var hit = game.Host.UI.Raycast(at.Center).gameObject;
        Assert.True(hit is null || hit.transform.IsChildOf(badge.transform.parent!.parent!) || hit.GetComponent<CameraTouchInputUI>() is not null,
            $"the padlock's badge at {at} is covered by '{hit?.name}'");
    }

    // Looks at the end of every frame and keeps the first thing it saw.
    private sealed class Watch : BistroBloom.Engine.Scenes.Component
    {
        public Func<string?>? Seen;
        public string? First;
        public Func<bool>? ChefAtTheDesk;
        public bool ChefSeenAtTheDesk;

        protected override void LateUpdate()
        {
            First ??= Seen?.Invoke();
            ChefSeenAtTheDesk |= ChefAtTheDesk?.Invoke() == true;
        }
    }
}
