/*
 * Pairs scene names with the delegates that fill them: a startup scene with a camera and the
 * LevelContent.Sdk setup, then four restaurants that share RestaurantScene.Define and differ in
 * the plan passed to it.
 */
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

    /// <summary>
    /// These must match the positions in Create, where the startup scene is 0. The per-index arrays
    /// in Balance count the same way: Golden Whisk, at 4, gets a price scale of 6.
    /// </summary>
    public const int TutorialIndex = 1;
    public const int CafeIndex = 2;

    /// <summary>
    /// The plans are requested inside the lambdas, so Restaurants is called when a scene is built,
    /// not when this list is made.
    /// </summary>
    public static SceneDefinition[] Create(ContentCatalogue catalogue) => new[]
    {
        new SceneDefinition(StartupScene, s => StartupSceneDefinition.Build(s, catalogue)),
        new SceneDefinition(TutorialScene, s => RestaurantScene.Define(s, catalogue, Restaurants.Diner(catalogue))),
        new SceneDefinition(CafeScene, s => RestaurantScene.Define(s, catalogue, Restaurants.Cafe(catalogue))),
        new SceneDefinition(BistroScene, s => RestaurantScene.Define(s, catalogue, Restaurants.Bistro(catalogue))),
        new SceneDefinition(PatisserieScene, s => RestaurantScene.Define(s, catalogue, Restaurants.Patisserie(catalogue))),
    };
}

internal static class StartupSceneDefinition
{
    public static void Build(Scene scene, ContentCatalogue catalogue)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>().backgroundColor = Color.Hex(0xF6E7D2);
        LevelContent.Sdk(catalogue, scene, BuildList.TutorialScene);
    }
}
