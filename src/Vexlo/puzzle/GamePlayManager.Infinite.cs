using System.Collections;
using System.Globalization;
using Vexlo.Engine;
using Vexlo.Engine.UI;
using Vexlo.Protocol;

namespace Vexlo;

/// <summary>The infinite mode's rounds: the intro and the carried clock, the score, the time-over panel with its
/// continues, and the end of the run with its result.</summary>
public partial class GamePlayManager
{
    /// <summary>The infinite mode's objects (built by the game scene).</summary>
    public InfiniteSceneRefs Hud = new();

    /// <summary>The leaderboard questions of the run's end; tests put their own answers in.</summary>
    public IInfiniteLeaderboard InfiniteBoard = new ServerInfiniteLeaderboard();

    /// <summary>Seconds the result waits for the leaderboard's round before it opens anyway (the requests time
    /// out after ten).</summary>
    public const float LeaderboardWait = 11f;

    /// <summary>Set by the first <see cref="InfiniteResult"/>: the run is over and nothing of it may count again.</summary>
    public bool mInfiniteEnded;
    /// <summary>The cleared round's score has been added (its tubes count once).</summary>
    bool mInfiniteRoundScored;
    /// <summary>The result sequence has opened the result screen.</summary>
    public bool mInfiniteResultShown;

    static string Invariant(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The start of a round, after the board stands: the clock, the texts, the intro and the bonus.</summary>
    public IEnumerator TimeModeStart(bool restart)
    {
        int bonus = mStageData?.TimeModeSec ?? 0;
        if (Data.InfiniteRound == 0) Timer = Strings.INFINITE_PLAY_TIME;
        else
        {
            if (!restart) Data.InfinitePlayTime += bonus;
            Timer = Data.InfinitePlayTime;
        }
        string round = Invariant("Round {0}", Data.InfiniteRound + 1);
        Game.Log.Info(Invariant("infinite round {0}{1}: stage {2}, {3:F2} s, score {4}", Data.InfiniteRound + 1, restart ? " again" : "", mStageNumber, Timer, Data.InfinitePlayScore));
        if (Hud.RoundText != null) Hud.RoundText.Text = round;
        if (Hud.RoundAniText != null) Hud.RoundAniText.Text = round;
        ShowInfiniteScore(Data.InfinitePlayScore, false);
        if (mInfiniteTimerText != null)
        {
            mInfiniteTimerText.Text = "";
            mInfiniteTimerText.Color = InfiniteHud.TimerColor;
        }

        Hud.StartAni?.SetActive(true);
        Hud.StartAni?.SetAsLastSibling();
        Hud.StartAni?.GetComponent<Animation>()?.Play("InfiniteStartAni");
        yield return new WaitForSeconds(2f);
        if (mInfiniteEnded) yield break;

        if (Data.InfiniteRound > 0 && !restart) InfiniteTimerPlus(bonus);
        Ui.InfiniteUi?.SetActive(true);
        Hud.StartAni?.SetActive(false);
        SetTimerTexts(TimerText(Timer));
        mTimeModeStart = true;
    }

    /// <summary>"+N" beside the clock.</summary>
    public void InfiniteTimerPlus(float plusTimer)
    {
        if (Hud.TimerPlusText == null) return;
        Hud.TimerPlusText.Text = Invariant("+{0}", plusTimer);
        var node = Hud.TimerPlusText.Node;
        node.SetActive(true);
        node.GetComponent<Animation>()?.Play("InfiniteTimerPlusAni");
    }

    /// <summary>The score texts: the run so far plus <paramref name="shown"/> sealed-tube points, and the best.</summary>
    void ShowInfiniteScore(int shown, bool ani)
    {
        if (Hud.ScoreText != null) Hud.ScoreText.Text = Data.GetThousandCommaText(shown);
        if (Hud.HighScoreText != null) Hud.HighScoreText.Text = Data.GetThousandCommaText(Math.Max(Stored.InfiniteHighScore.Get(), shown));
        if (ani) Hud.ScoreText?.Node.Parent?.Parent?.GetComponent<Animation>()?.Play("InfiniteScoreAni");
    }

    /// <summary>Adds a round to the run's score: "success" is a cleared round (round score and its tubes),
    /// "result" the unfinished last round (its tubes only).</summary>
    public void InfiniteScoreSum(string type)
    {
        int tubes = mCylinderList.Values.Count(t => t.mStatus == status.Success);
        if (type == "success")
        {
            mInfiniteRoundScored = true;
            Data.InfiniteSuccessColor += tubes;
            Data.InfinitePlayScore += Strings.INFINITE_ROUND_SCORE + Strings.INFINITE_CUP_SCORE * tubes;
        }
        else if (!mInfiniteRoundScored)
        {
            Data.InfiniteSuccessColor += tubes;
            Data.InfinitePlayScore += Strings.INFINITE_CUP_SCORE * tubes;
        }
    }

    public void InfiniteStageSuccess()
    {
        if (mInfiniteEnded) return;
        StartCoroutine(InfiniteStageSuccessSequence());
    }

    IEnumerator InfiniteStageSuccessSequence()
    {
        Ui.ClickBlock?.SetActive(true);
        mTimeModeStart = false;
        Data.InfiniteRound++;
        Data.InfinitePlayTime = Timer;
        InfiniteScoreSum("success");
        ShowInfiniteScore(Data.InfinitePlayScore, true);
        Won();
        BoardEffects.Current.PlayEffect?.Invoke(SoundManager.soundType.clear);
        yield return new WaitForSeconds(1.5f);
        if (mInfiniteEnded) yield break;
        Data.GameSceneLoad(stageType.infinite);
    }

    /// <summary>The clock ran out: the time-over panel while continues are left, else the end of the run.</summary>
    public void InfiniteTimeOver()
    {
        if (mInfiniteEnded || mSuccess) return;
        if (Data.InfiniteAdCount >= Strings.INFINITE_AD_COUNT)
        {
            InfiniteResult();
            return;
        }
        if (Hud.TimeOverText != null)
            Hud.TimeOverText.Text = string.Format(CultureInfo.InvariantCulture, "{0} ({1}/{2})",
                LocalizationManager.LocalizingText("Text_156"), Data.InfiniteAdCount, Strings.INFINITE_AD_COUNT);
        Hud.TimeOverPanel?.SetActive(true);
        Hud.TimeOverPanel?.SetAsLastSibling();
        GameOver?.Invoke();
    }

    /// <summary>The continue of the time-over panel: more time at once, the board as it was.</summary>
    public void OnClick_InfiniteAd()
    {
        if (mInfiniteEnded || mSuccess || Hud.TimeOverPanel is not { ActiveSelf: true }) return;
        if (mInfiniteTimerText != null) mInfiniteTimerText.Color = InfiniteHud.TimerColor;
        if (Ui.TimerText != null) Ui.TimerText.Color = Color.White;
        Hud.TimeOverPanel.SetActive(false);
        Ui.ClickPrevent?.SetActive(false);
        Timer = Strings.INFINITE_AD_TIME;
        Data.InfiniteAdCount++;
        mLackOfTimeColor = false;
        mTimeModeStart = true;
        InfiniteTimerPlus(Strings.INFINITE_AD_TIME);
    }

    /// <summary>Ends the run (give-up, or the clock out of continues). Only the first call counts: it stops the
    /// clock and blocks the board, so a later give-up, time-out or cleared round adds nothing more.</summary>
    public void InfiniteResult()
    {
        if (mInfiniteEnded) return;
        mInfiniteEnded = true;
        mTimeModeStart = false;
        Game.Log.Info(Invariant("infinite run ended in round {0}", Data.InfiniteRound + 1));
        Ui.ClickPrevent?.SetActive(true);
        Ui.ClickPrevent?.SetAsLastSibling();
        Hud.TimeOverPanel?.SetActive(false);
        Hud.PauseScreen?.SetActive(false);
        InfiniteScoreSum("result");

        // the best is kept before anything is asked of the server: closing the window during the wait loses nothing
        int score = Data.InfinitePlayScore;
        if (score > Stored.InfiniteHighScore.Get())
        {
            Stored.InfiniteHighScore.Set(score);
            GameServerManager.Instance.ClientDataSave(Stored.InfiniteHighScore.Key, score.ToString(CultureInfo.InvariantCulture), true, "무한 최고점수");
        }
        StartCoroutine(InfiniteResultSequence(score));
    }

    IEnumerator InfiniteResultSequence(int score)
    {
        PopupManager.Instance.LodingBar(true);
        bool answered = false;
        InfiniteBoard.Info(_ => answered = true);
        float waited = 0;
        while (!answered && waited < LeaderboardWait)
        {
            yield return null;
            waited += Game.Time.UnscaledDeltaTime;
        }
        PopupManager.Instance.LodingBar(false);

        // the info answer may have started a new week, which resets the week score first
        if (score > Stored.InfiniteWeekScore.Get())
        {
            Stored.InfiniteWeekScore.Set(score);
            Stored.InfiniteWeekPostPending.Set(true);
        }
        PostWeekScore(InfiniteBoard);
        mInfiniteResultShown = true;
        PopupManager.Instance.Popup_InfiniteResult();
    }

    /// <summary>Posts the week best while a post of it is owed, and on success fetches the top three.</summary>
    static void PostWeekScore(IInfiniteLeaderboard board)
    {
        if (!Stored.InfiniteWeekPostPending.Get()) return;
        if (Stored.InfiniteWeekScore.Get() <= 0)
        {
            // a new week came meanwhile: the best that was owed belongs to a round that is over
            Stored.InfiniteWeekPostPending.Set(false);
            return;
        }
        var data = Data;
        board.PostScore(success =>
        {
            if (!success) return;
            Stored.InfiniteWeekPostPending.Set(false);
            board.TopPlaces(list =>
            {
                if (list != null) data.InfiniteRankingList(list);
            });
        });
    }

    // ---- the pause of timed plays ----

    /// <summary>Holds the clock while the window is away, behind the pause screen; true while held.</summary>
    bool HeldByPause()
    {
        var screen = Hud.PauseScreen;
        if (!Game.Device.IsFocused)
        {
            if (screen is { ActiveSelf: false })
            {
                screen.SetActive(true);
                screen.SetAsLastSibling();
            }
            return true;
        }
        return screen is { ActiveSelf: true };
    }

    /// <summary>The tap on the pause screen: the board comes back once the window is.</summary>
    public void ResumeFromPause()
    {
        if (!Game.Device.IsFocused) return;
        Hud.PauseScreen?.SetActive(false);
    }
}

/// <summary>What the infinite run's end asks of the leaderboards.</summary>
public interface IInfiniteLeaderboard
{
    /// <summary>The board's round; the answer may never come.</summary>
    void Info(Action<bool> answer);
    /// <summary>Posts the stored week score; answers only when something was sent and an answer came.</summary>
    void PostScore(Action<bool> answer);
    /// <summary>The first page of the board.</summary>
    void TopPlaces(Action<IReadOnlyList<GameServerData.RankInfo>?> answer);
}

/// <summary>The leaderboards of the game server.</summary>
public sealed class ServerInfiniteLeaderboard : IInfiniteLeaderboard
{
    public void Info(Action<bool> answer) => GameServerManager.Instance.InfiniteLeaderBoardInfo(answer);

    public void PostScore(Action<bool> answer) => GameServerManager.Instance.SaveRankScore(RankType.infinite, answer);

    public void TopPlaces(Action<IReadOnlyList<GameServerData.RankInfo>?> answer) =>
        GameServerManager.Instance.RankingList(RankType.infinite, 0, (list, _) => answer(list?.rank_data.rank_list));
}
