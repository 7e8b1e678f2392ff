using BistroBloom.Engine;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Content;

/// <summary>Starts the game on a host: makes the run's data assets, sets the build list and loads the start-up scene.</summary>
public static class GameBoot
{
    public const string GameName = "Bistro Bloom";

    /// <summary>Folder of the game's own under the user's data directory.</summary>
    public const string DataFolderName = "bistro-bloom";

    public static void Start(GameHost host)
    {
        host.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Startup", s =>
            {
                var cam = s.CreateObject("Main Camera");
                cam.transform.position = new System.Numerics.Vector3(0, 12, -12);
                cam.transform.LookAt(System.Numerics.Vector3.Zero);
                cam.AddComponent<BistroBloom.Engine.Rendering.Camera>();
            }),
        });
        host.Scenes.LoadSceneNow(0);
    }
}
