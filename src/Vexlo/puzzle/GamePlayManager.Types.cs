namespace Vexlo;

public partial class GamePlayManager
{
    /// <summary>The mode a play of the game scene runs in.</summary>
    public enum stageType { normal = 0, quest = 1, hidden = 2, infinite = 3 }
}
