namespace Vexlo;

/// <summary>The board's reward buttons: the timed gold box and the daily reward track.</summary>
public partial class GamePlayManager
{
    /// <summary>Advances the track when a new day has come and shows the track button with its red dot.</summary>
    public void DailyRewardBoardCheck()
    {
        Data.DailyRewardDayCheck();
        Data.DailyRewardRedot(Ui.DailyRewardRedot);
        Ui.DailyRewardButton?.SetActive(true);
    }
}
