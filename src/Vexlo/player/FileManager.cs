using System.Collections;
using Vexlo.Engine;
using Vexlo.Stages;

namespace Vexlo;

/// <summary>Reads the stage table into the player data store at boot.</summary>
public class FileManager : Singleton<FileManager>
{
    /// <summary>Parses the whole stage resource in its first step and ends. Rows before a malformed line are kept.</summary>
    public IEnumerator StageFileRead()
    {
        var asset = Game.Resources.Load<TextAsset>(Strings.STAGE_FILE_NAME);
        if (asset == null)
        {
            Debug.LogError($"Stage table '{Strings.STAGE_FILE_NAME}' is missing from the content.");
            yield break;
        }
        StageTable.Read(asset.Text, GameDataManager.Instance.SetStageData);
    }
}
