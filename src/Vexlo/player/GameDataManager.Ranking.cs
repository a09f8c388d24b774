namespace Vexlo;

public partial class GameDataManager
{
    /// <summary>The weekly ranking round as the server last reported it (0 until it has).</summary>
    public int serverWeekRankRound;
}
