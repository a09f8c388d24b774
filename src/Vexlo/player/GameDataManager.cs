using System.Collections;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>The player data store that outlives every play; here its boot state and the scene switch service.</summary>
public partial class GameDataManager : Singleton<GameDataManager>
{
    /// <summary>True once the once-per-process boot steps have run.</summary>
    public bool firstInit;
    /// <summary>True while logged in to the game server.</summary>
    public bool LoginStatus;
    /// <summary>Two-letter country code of the mobile network, read once per process (empty on the desktop).</summary>
    public string NationalCode = "";
    /// <summary>The mode in which the next game scene starts.</summary>
    public GamePlayManager.stageType mStageType = GamePlayManager.stageType.normal;

    /// <summary>Sets the mode and switches the active scene to the game scene.</summary>
    public void GameSceneLoad(GamePlayManager.stageType type)
    {
        mStageType = type;
        StartCoroutine(SceneLoading(Game.Scenes.ActiveScene, SceneNames.Game));
    }

    /// <summary>Switches the active scene to the logo scene (after logout and similar).</summary>
    public void LogoSceneLoad() => StartCoroutine(SceneLoading(Game.Scenes.ActiveScene, SceneNames.Logo));

    /// <summary>Unloads the active scene when another is loaded, releases unused assets and loads the target alone.</summary>
    public IEnumerator SceneLoading(Scene active, string target)
    {
        var unload = Game.Scenes.UnloadSceneAsync(active);
        if (unload != null)
            while (!unload.IsDone) yield return WaitForEndOfFrame.Instance;
        Game.Resources.UnloadUnusedAssets();
        var load = Game.Scenes.LoadSceneAsync(target, LoadSceneMode.Single);
        while (!load.IsDone) yield return WaitForEndOfFrame.Instance;
    }
}
