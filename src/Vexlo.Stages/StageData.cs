namespace Vexlo.Stages;

/// <summary>One row of the stage table.</summary>
public class StageData
{
    public int stageNumber;
    public int hiddenLevel;
    public int emptyCylinder;
    public int floor;
    public string colorAlphabet = "";
    public int moveModeCount;
    public int TimeModeSec;
}
