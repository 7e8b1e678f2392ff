using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Presentation;
using BistroBloom.Game.Level;

namespace BistroBloom.Game.Content;

/// <summary>
/// One restaurant scene: camera and light, the building, the managers of the level, the stations and the lobby's
/// screens, with every channel binding of the scene.
/// </summary>
internal static class RestaurantScene
{
    /// <summary>What the parts of the scene definition hand each other.</summary>
    internal sealed class Context
    {
        public required Scene Scene;
        public required ContentCatalogue Catalogue;
        public required RestaurantPlan Plan;
        public required RestaurantShell Shell;
        public required GameObject Managers;
        public GameObject Hud = null!;
        public StationsContent.Built Stations = null!;
        public Restaurant Restaurant = null!;
        public Orders.OrderGeneration OrderGeneration = null!;
        public KitchenContent.Built Kitchen = null!;
        public Channels Channels => Catalogue.Channels;
    }

    public static void Define(Scene scene, ContentCatalogue catalogue, RestaurantPlan plan)
    {
        var camGo = scene.CreateObject("Main Camera");
        camGo.transform.position = Layout.CameraPosition;
        camGo.transform.LookAt(Layout.CameraLookAt);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = Layout.CameraFieldOfView;
        cam.orthographic = true;
        cam.orthographicSize = Layout.CameraOrthographicSize;
        cam.backgroundColor = plan.Theme.Sky;

        var sun = scene.CreateObject("Sun");
        sun.transform.LookAt(new Vector3(0.45f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();

        var shell = RestaurantShell.Create(scene, plan.Theme);
        var ctx = new Context
        {
            Scene = scene,
            Catalogue = catalogue,
            Plan = plan,
            Shell = shell,
            Managers = scene.CreateObject("Managers"),
        };

        BuildLevel(ctx);
        var floor = PlayerContent.Floor(ctx);
        ctx.Stations = StationsContent.Create(ctx);
        ctx.Kitchen = KitchenContent.Create(ctx, ctx.Managers.GetComponent<LevelManager>()!);
        CustomersContent.Create(ctx);
        KitchenObjects.Delivery(ctx, ctx.OrderGeneration);
        PlayerContent.Chef(ctx, floor);
        PlayerContent.CameraRig(ctx.Catalogue, ctx.Scene, camGo, cam);
        LobbyViewOnly(ctx, ctx.Shell.SignBoard.GetComponent<WorldLabel>()!);
        PlayerContent.Doors(ctx);
        PlayerContent.Joystick(ctx);
        BuildHud(ctx);
        ArcadeContent.Create(ctx);
        UpgradesContent.Create(ctx);
        BuildScreens(ctx);
        EmployeesContent.Create(ctx, UpgradesContent.ShopFor(ctx.Catalogue, ctx.Plan));
        OfflineContent.Create(ctx);
        RoundContent.Create(ctx);
        BuildOpeningScreen(ctx);
        TutorialContent.Create(ctx);
    }

    // A label of the lobby (the restaurant's name on its board) is drawn in the lobby's view only: seen from the
    // order desk it hung cut off over the guest, at the screen's edge.
    private static void LobbyViewOnly(Context ctx, WorldLabel label)
    {
        var c = ctx.Channels;
        var go = label.gameObject;
        Bind.Void(go, c.CameraToIdleEvent, label, l => l.visible = true);
        Bind.Void(go, c.CameraToArcadeOrderTakingEvent, label, l => l.visible = false);
        Bind.Void(go, c.CameraToArcadeEvent, label, l => l.visible = false);
    }

    private static void BuildLevel(Context ctx)
    {
        var m = ctx.Managers;
        LevelContent.Level(ctx.Catalogue, m);
        LevelContent.Currency(ctx.Catalogue, m);
        var restaurantGo = ctx.Scene.CreateObject("Restaurant Opening");
        ctx.Restaurant = LevelContent.Restaurant(ctx.Catalogue, restaurantGo, ctx.Shell.Interior, ctx.Shell.ReceptionCounter, Confetti(ctx));
    }

    private static GameObject Confetti(Context ctx)
    {
        var fx = Build.Object(ctx.Scene, "Confetti", new Vector3(-2.6f, 2.4f, -8.5f));
        var colors = new[] { Color.Hex(0xF08A4B), Color.Hex(0x5DBB63), Color.Hex(0x4FA3E0), Color.Hex(0xF5C542), Color.Hex(0xE8637A) };
        for (int i = 0; i < 24; i++)
        {
            float a = i * 2.39996f;
            float r = 0.4f + (i % 5) * 0.35f;
            var p = Build.Box(fx, "Piece", new Vector3(MathF.Cos(a) * r, (i % 4) * 0.35f, MathF.Sin(a) * r * 0.6f), new Vector3(0.14f, 0.03f, 0.09f), colors[i % colors.Length]);
            Build.Rotate(p, i * 37f);
        }
        fx.AddComponent<ConfettiBurst>();
        fx.SetActive(false);
        return fx;
    }

    private static void BuildHud(Context ctx)
    {
        var hud = ctx.Hud = UiKit.ScreenCanvas(ctx.Scene, "HUD", 10).gameObject;

        // The coin balance at the top, and the coins that fly to it when earnings are collected.
        LevelContent.CoinLabel(ctx.Catalogue, hud, out var icon);
        SaveNotice(hud);
        LevelContent.CoinFlight(ctx.Catalogue, hud, icon);
    }

    private static readonly TextStyle NoticeTitle = TextStyle.Caption(21);
    private static readonly TextStyle NoticeDetail = new(16, Color.White, TextAnchor.MiddleCenter, Wrap: true);

    /// <summary>The banner under the coins that says when progress is not being saved.</summary>
    private static void SaveNotice(GameObject hud)
    {
        var ui = hud.AddComponent<SaveNoticeUI>();
        var banner = ui._noticeGO = hud.Image("Save Notice", Place.TopCenter(80, 500, 100), UiKit.Rounded, Color.Hex(0xB5483A)).gameObject;
        ui._titleText = banner.Label("Title", Place.TopCenter(8, 480, 28), SaveNoticeUI.NOT_SAVING_TITLE, NoticeTitle);
        ui._detailText = banner.Label("Detail", Place.TopCenter(36, 476, 58), "", NoticeDetail);
        banner.SetActive(false);
    }

    /// <summary>Sound and music, the settings panel and the renovation panel.</summary>
    private static void BuildScreens(Context ctx)
    {
        ScreensContent.Sound(ctx.Catalogue, ctx.Scene);
        var screens = ctx.Scene.CreateObject("Lobby Screens");
        ScreensContent.Settings(ctx.Catalogue, screens);
        var level = ctx.Managers.GetComponent<LevelManager>()!;
        LevelContent.Vibration(ctx.Catalogue, ctx.Managers, level);
        // The stations the level manager waits for: the food stations, the tables and the kitchen's own.
        var stations = new List<Stations.StationHandler>(ctx.Stations.Manager.StandardStations);
        stations.AddRange(ctx.Stations.Manager.SpecialStations);
        ScreensContent.Renovation(ctx.Catalogue, screens, MathF.Round(Balance.RenovateCost * ctx.Plan.PriceScale), ctx.Plan.Tutorial, stations);
    }

    private static void BuildOpeningScreen(Context ctx) =>
        LevelContent.OpeningScreen(ctx.Catalogue, ctx.Scene, ctx.Restaurant, ctx.Plan.Theme.SignName, ctx.Plan.Theme.Accent);
}
