using System.Numerics;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Content;

/// <summary>The scenes of the game in build order.</summary>
public static class BuildList
{
    public const string StartupScene = "Startup";
    public const string TutorialScene = "Sunny Corner";
    public const string CafeScene = "Petal & Bean";
    public const string BistroScene = "Bloom Bistro";
    public const string PatisserieScene = "Golden Whisk";

    public const int TutorialIndex = 1;
    public const int CafeIndex = 2;

    public static SceneDefinition[] Create(ContentCatalogue catalogue) => new[]
    {
        new SceneDefinition(StartupScene, s => StartupSceneDefinition.Build(s, catalogue)),
        new SceneDefinition(TutorialScene, s => RestaurantScene.Build(s, catalogue, RestaurantTheme.Diner)),
        new SceneDefinition(CafeScene, s => RestaurantScene.Build(s, catalogue, RestaurantTheme.Cafe)),
        new SceneDefinition(BistroScene, s => RestaurantScene.Build(s, catalogue, RestaurantTheme.Bistro)),
        new SceneDefinition(PatisserieScene, s => RestaurantScene.Build(s, catalogue, RestaurantTheme.Patisserie)),
    };
}

internal static class StartupSceneDefinition
{
    public static void Build(Scene scene, ContentCatalogue catalogue)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().backgroundColor = Color.Hex(0xF6E7D2);
        // Until the start-up logic exists, go straight to the first restaurant.
        scene.Host.Scenes.LoadScene(BuildList.TutorialScene);
    }
}

internal static class RestaurantScene
{
    public static void Build(Scene scene, ContentCatalogue catalogue, RestaurantTheme theme)
    {
        var camGo = scene.CreateObject("Main Camera");
        camGo.transform.position = new Vector3(0, 17f, -15.5f);
        camGo.transform.LookAt(new Vector3(0, 0, -1.0f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = theme.Sky;

        var sun = scene.CreateObject("Sun");
        sun.transform.LookAt(new Vector3(0.45f, -1f, 0.6f));
        sun.AddComponent<DirectionalLight>();

        var shell = RestaurantShell.Create(scene, theme);
        shell.Interior.SetActive(true);
        shell.ReceptionCounter.SetActive(true);
    }
}
