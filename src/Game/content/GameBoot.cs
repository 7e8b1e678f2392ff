using BistroBloom.Engine;
using BistroBloom.Engine.Scenes;

namespace BistroBloom.Game.Content;

/// <summary>Starts the game on a host: makes the run's data assets, sets the build list and loads the start-up scene.</summary>
public static class GameBoot
{
    public const string GameName = "Bistro Bloom";

    /// <summary>Folder of the game's own under the user's data directory.</summary>
    public const string DataFolderName = "bistro-bloom";

    /// <summary>Sets the build list on the host and loads scene 0. Answers the run's content catalogue.</summary>
    public static ContentCatalogue Start(GameHost host)
    {
        // Whatever ran before on this thread, a new game begins in the idle phase.
        Level.LevelManager._gamePhase = Level.GamePhase.IDLE_PHASE;
        var catalogue = new ContentCatalogue(host);
        host.Scenes.SetBuildList(BuildList.Create(catalogue));
        host.Scenes.LoadSceneNow(0);
        return catalogue;
    }
}
