using System.Globalization;
using System.Text.Json.Nodes;
using Norvale;
using Vexlo.Engine;
using Vexlo.Protocol;

namespace Vexlo;

/// <summary>The leaderboards as the rest of the game calls them. Every call needs the API client and a logged-in
/// player; without them the round questions answer false at once, the lists answer nothing at once, and posts
/// send nothing and never call back.</summary>
public partial class GameServerManager
{
    public const int RankPageSize = 50;

    /// <summary>A gift claim is running.</summary>
    public bool rewardDelay;

    /// <summary>Reward keys whose "true" of a round change the server has not confirmed yet.</summary>
    readonly HashSet<string> _unconfirmedRewards = new();
    /// <summary>Ranking types whose round-end reward is being claimed.</summary>
    readonly HashSet<RankType> _claims = new();

    /// <summary>Whether a leaderboard request can go out.</summary>
    bool LeaderboardReachable => HasApiClient && GameDataManager.Instance.LoginStatus;

    /// <summary>The board code of a ranking type; empty for a value that names none.</summary>
    public static string GetLbCode(RankType type) => type switch
    {
        RankType.all => Strings.LB_CODE_ALL,
        RankType.week => Strings.LB_CODE_WEEK,
        RankType.infinite => Strings.LB_CODE_INFINITE,
        _ => "",
    };

    /// <summary>The name shown on the boards: "{country}_{nickname}", or the nickname alone without a country.</summary>
    public static string DisplayName(string nickname)
    {
        var code = CountryCode.Clean(GameDataManager.Instance.NationalCode);
        return code.Length > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}_{1}", code, nickname) : nickname;
    }

    /// <summary>The score a board takes from this device: the infinite week best, or the star totals.</summary>
    public static int RankScore(RankType type)
    {
        if (type == RankType.infinite) return Stored.InfiniteWeekScore.Get();
        var data = GameDataManager.Instance;
        int table = data.GetStageCount();
        int n = Math.Max(table, data.mOpenStageCount);
        int score = 0;
        for (int stage = 1; stage <= n; stage++)
            score += type == RankType.week ? data.GetStarWeekScore(stage) : stage > table ? 3 : data.GetStarScore(stage);
        return score;
    }

    /// <summary>Posts the score of a board; answers the post's success, or never when nothing was sent or no
    /// answer came.</summary>
    public void SaveRankScore(RankType type, Action<bool>? callback)
    {
        if (!LeaderboardReachable) return;
        var nickname = Stored.RankNickname.Get();
        if (nickname.Length == 0) return;
        int score = RankScore(type);
        if (score <= 0) return;
        mNorvaleGameApi!.LeaderboardSave(GetLbCode(type), DisplayName(nickname), score, response =>
        {
            if (response.result == ResultCode.Error_NotPost) return;
            GetResultCode(response.data);
            callback?.Invoke(response.isSuccess);
        });
    }

    /// <summary>Sets the display name on one board; answers its success, or never when no answer came.</summary>
    public void LeaderboardUserData(string nickName, RankType type, Action<bool>? callback)
    {
        if (!LeaderboardReachable || Stored.Nickname.Get().Length == 0) return;
        mNorvaleGameApi!.LeaderboardUserData(GetLbCode(type), DisplayName(nickName), response =>
        {
            if (response.result == ResultCode.Error_NotPost) return;
            GetResultCode(response.data);
            callback?.Invoke(response.isSuccess);
        });
    }

    /// <summary>
    /// Asks for the weekly board's round. A round other than the one last seen starts a new week: the weekly
    /// stars start over (the stage just won keeps <paramref name="weekResetScore"/>) and a reward is marked.
    /// </summary>
    public void WeekLeaderBoardInfo(int weekResetScore, Action<bool>? callback)
    {
        if (!LeaderboardReachable)
        {
            callback?.Invoke(false);
            return;
        }
        mNorvaleGameApi!.LeaderboardInfo(Strings.LB_CODE_WEEK, response =>
        {
            Debug.Log("주간 랭킹 횟차 정보 : " + response.data);
            if (GetResultCode(response.data) != 1 || RoundOf(response) is not int round)
            {
                callback?.Invoke(false);
                return;
            }
            var data = GameDataManager.Instance;
            data.serverWeekRankRound = round;
            if (round != Stored.WeekRankRound.Get())
            {
                StageStarScoreSetting();
                StageAllDataSave(ServerFormatData(true, weekResetScore));
                Stored.WeekRankRound.Set(round);
                Stored.WeekRankReward.Set(true);
                for (int stage = 20001; stage <= data.mOpenStageCount; stage++)
                    Stored.WeekStars[stage].Set(0);
                SaveRoundChange(Stored.WeekRankRound, round, Stored.WeekRankReward, "주간 rank 횟차", "주간 rank 보상 확인");
            }
            callback?.Invoke(true);
        });
    }

    /// <summary>Asks for the infinite board's round; a new round resets the week best and marks a reward.</summary>
    public void InfiniteLeaderBoardInfo(Action<bool>? callback)
    {
        if (!LeaderboardReachable)
        {
            callback?.Invoke(false);
            return;
        }
        mNorvaleGameApi!.LeaderboardInfo(Strings.LB_CODE_INFINITE, response =>
        {
            Debug.Log("무한모드 랭킹 횟차 정보 : " + response.data);
            if (GetResultCode(response.data) != 1 || RoundOf(response) is not int round)
            {
                callback?.Invoke(false);
                return;
            }
            if (round != Stored.InfiniteRankRound.Get())
            {
                Stored.InfiniteWeekScore.Set(0);
                Stored.InfiniteRankRound.Set(round);
                Stored.InfiniteRankReward.Set(true);
                Stored.InfiniteRedot.Set(true);
                SaveRoundChange(Stored.InfiniteRankRound, round, Stored.InfiniteRankReward, "무한 랭킹 횟차", "무한 rank 보상 확인");
            }
            callback?.Invoke(true);
        });
    }

    int? RoundOf(ResponseData response) =>
        response.data != null && mNorvaleGameApi!.GetData<GameServerData.RangkingRound>(response.data) is { } r ? r.lb_data.round : null;

    /// <summary>
    /// The round number and the marked reward go to the server, each again until it is accepted: a reward
    /// whose "true" never arrived would find the server's flag clear and pay nothing. A retry stops once the
    /// device holds another value (a later round, a claimed reward) or the player is logged out.
    /// </summary>
    void SaveRoundChange(StoredInt roundValue, int round, StoredBool reward, string roundMemo, string rewardMemo)
    {
        _unconfirmedRewards.Add(reward.Key);
        SaveUntilAccepted(roundValue.Key, round.ToString(CultureInfo.InvariantCulture), roundMemo,
            () => roundValue.Get() == round, 0);
        SaveUntilAccepted(reward.Key, "true", rewardMemo, reward.Get, 0, () => _unconfirmedRewards.Remove(reward.Key));
    }

    void SaveUntilAccepted(string key, string value, string memo, Func<bool> stillWanted, int attempt, Action? accepted = null)
    {
        if (!LeaderboardReachable || !stillWanted()) return;
        ClientDataSave(key, value, false, memo, (_, code) =>
        {
            if (code == 1)
            {
                accepted?.Invoke();
                return;
            }
            float wait = MathF.Min(30, 2 * MathF.Pow(2, attempt));
            Invoke(() => SaveUntilAccepted(key, value, memo, stillWanted, attempt + 1, accepted), wait);
        });
    }

    /// <summary>Whether the "true" of a round change still waits for the server's acceptance.</summary>
    public bool RewardUnconfirmed(RankType type) => _unconfirmedRewards.Contains(RewardFlag(type).Key);

    /// <summary>The device's flag of a board's round-end reward, set when a new round begins.</summary>
    public static StoredBool RewardFlag(RankType type) => type == RankType.week ? Stored.WeekRankReward : Stored.InfiniteRankReward;

    /// <summary>One page of 50 places of a board and the player's own place; both none when not logged in.</summary>
    public void RankingList(RankType type, int page, Action<GameServerData.RangkingList?, GameServerData.MyRangking?>? callback)
    {
        if (!LeaderboardReachable)
        {
            callback?.Invoke(null, null);
            return;
        }
        int start = page * RankPageSize + 1;
        mNorvaleGameApi!.LeaderboardRange(GetLbCode(type), start, start + RankPageSize - 1, response =>
        {
            Debug.Log("랭킹 리스트 : " + response.data);
            var (list, mine) = ReadRanks(response);
            if (list == null && mine == null && BodyOf(response)?["rank_data"] == null)
            {
                callback?.Invoke(null, null);
                return;
            }
            GetResultCode(response.data);
            callback?.Invoke(list, mine);
        });
    }

    /// <summary>The first three places of the round before the current one, and the player's place in it.</summary>
    public void PreRankingList(RankType type, Action<GameServerData.RangkingList?, GameServerData.MyRangking?>? callback)
    {
        if (!LeaderboardReachable)
        {
            callback?.Invoke(null, null);
            return;
        }
        mNorvaleGameApi!.LeaderboardPreRange(GetLbCode(type), 1, 3, response =>
        {
            GetResultCode(response.data);
            var (list, mine) = ReadRanks(response);
            callback?.Invoke(list, list == null ? null : mine);
        });
    }

    (GameServerData.RangkingList?, GameServerData.MyRangking?) ReadRanks(ResponseData response)
    {
        if (BodyOf(response)?["rank_data"] is not JsonObject ranks || response.data == null) return (null, null);
        var list = ranks["rank_list"] is JsonArray { Count: > 0 } ? mNorvaleGameApi!.GetData<GameServerData.RangkingList>(response.data) : null;
        var mine = ranks["rank_info"] is JsonObject { Count: > 0 } ? mNorvaleGameApi!.GetData<GameServerData.MyRangking>(response.data) : null;
        return (list, mine);
    }

    /// <summary>
    /// The server's copy of a reward flag: (answered with 1, the flag). A check that got no answer, or any
    /// other code, answers (false, false): nothing is paid and the device's flag stays for the next try.
    /// </summary>
    public void WeekRankRewardCheck(string gameKey, Action<bool, bool> callback)
    {
        if (!LeaderboardReachable)
        {
            callback(false, false);
            return;
        }
        mNorvaleGameApi!.GameDataGet(gameKey, response =>
        {
            var body = BodyOf(response);
            if (body == null || GetResultCode(response.data) != 1)
            {
                callback(false, false);
                return;
            }
            var text = body["game_data"] is JsonObject values && values[gameKey] is JsonValue v && v.TryGetValue(out string? s) ? s : "";
            bool flag = bool.TryParse(text.Replace("#", "", StringComparison.Ordinal), out bool b) && b;
            callback(true, flag);
        });
    }

    /// <summary>Whether the round-end reward of a board is being claimed right now.</summary>
    public bool RankRewardClaiming(RankType type) => _claims.Contains(type);

    /// <summary>
    /// Claims the round-end reward of a board once per account: the server's flag says whether it is still
    /// owed; the flag is cleared there first, and only when that is accepted is the device's flag cleared and
    /// the gold (when <paramref name="gold"/> is above 0) paid. One claim per board at a time; the answer says
    /// whether the claim went through (false leaves everything for the next try).
    /// </summary>
    public void ClaimRankReward(RankType type, int gold, Action<bool, bool>? done)
    {
        if (_claims.Contains(type)) return;
        var flag = RewardFlag(type);
        string key = flag.Key;
        string memo = type == RankType.week ? "주간 rank 보상 확인" : "무한 rank 보상 확인";
        if (!LeaderboardReachable || _unconfirmedRewards.Contains(key))
        {
            done?.Invoke(false, false);
            return;
        }
        _claims.Add(type);
        WeekRankRewardCheck(key, (answered, owed) =>
        {
            if (!answered)
            {
                _claims.Remove(type);
                done?.Invoke(false, false);
                return;
            }
            ClientDataSave(key, "false", true, memo, (_, code) =>
            {
                _claims.Remove(type);
                if (code != 1)
                {
                    done?.Invoke(false, false);
                    return;
                }
                flag.Set(false);
                bool paid = owed && gold > 0;
                if (paid)
                {
                    GameDataManager.Instance.Gold_Save(gold, goldType.free, type == RankType.week ? "주간 rank 보상" : "무한 rank 보상");
                    AnalyticsGameData.Instance.FreeGoldPlusEvent(gold, type == RankType.week ? "weekranking" : "infinite");
                }
                done?.Invoke(true, paid);
            });
        });
    }

    /// <summary>
    /// Lists the gifts waiting on the server and claims them in order; <paramref name="callback"/> gets each
    /// gold amount received, or 0 when there is none. A request that fails answers <paramref name="failed"/>
    /// with its code instead. Nothing happens while a claim runs.
    /// </summary>
    public void GameReward(Action<int> callback, Action<int>? failed = null)
    {
        if (!LeaderboardReachable || rewardDelay) return;
        rewardDelay = true;
        mNorvaleGameApi!.GameReward(response =>
        {
            Debug.Log("보상 정보 : " + response.data);
            int code = GetResultCode(response.data);
            var body = BodyOf(response);
            if (body == null || code != 1)
            {
                rewardDelay = false;
                failed?.Invoke(code);
                return;
            }
            if (body["reward_data"] is not JsonArray { Count: > 0 }
                || mNorvaleGameApi.GetData<GameServerData.EntireRewardData>(response.data!) is not { reward_data.Count: > 0 } gifts)
            {
                rewardDelay = false;
                callback(0);
                return;
            }
            GameReceive(gifts.reward_data, 0, callback, failed);
        });
    }

    /// <summary>Claims the gift at <paramref name="rewardCount"/> and, when it was received, the next one.</summary>
    public void GameReceive(List<GameServerData.RewardData> rewardData, int rewardCount, Action<int> callback, Action<int>? failed = null)
    {
        if (!LeaderboardReachable || rewardCount >= rewardData.Count)
        {
            rewardDelay = false;
            return;
        }
        var gift = rewardData[rewardCount];
        mNorvaleGameApi!.GameReceive(gift.reward_code, response =>
        {
            int code = GetResultCode(response.data);
            if (!response.isSuccess)
            {
                rewardDelay = false;
                failed?.Invoke(code);
                return;
            }
            foreach (var item in gift.reward_data)
                if (item.reward_code == "gold" && int.TryParse(item.reward_amount, NumberStyles.None, CultureInfo.InvariantCulture, out int amount))
                    callback(amount);
            if (rewardCount + 1 < rewardData.Count) GameReceive(rewardData, rewardCount + 1, callback, failed);
            else rewardDelay = false;
        });
    }

    /// <summary>
    /// The menu's gift button: every gold gift is credited and shown; none says so; a failed request says
    /// that it failed, with its code.
    /// </summary>
    public void ClaimGifts()
    {
        var popups = PopupManager.Instance;
        if (!LeaderboardReachable)
        {
            popups.Popup_Basic(LocalizationManager.LocalizingText("Text_15"), btnType.one, true, null);
            return;
        }
        GameReward(gold =>
        {
            if (gold <= 0)
            {
                PopupManager.Instance.Popup_Basic(LocalizationManager.LocalizingText("Text_31"), btnType.one, true, null);
                return;
            }
            GameDataManager.Instance.Gold_Save(gold, goldType.free, "서버 보상 지급");
            PopupManager.Instance.Popup_GoldReward(gold);
            AnalyticsGameData.Instance.FreeGoldPlusEvent(gold, "menugift");
        }, code => PopupManager.Instance.Popup_Basic(ErrorText("Text_911", code), btnType.one, true, null));
    }

    /// <summary>A failure message with its code on a second line.</summary>
    public static string ErrorText(string key, int code) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\nErrorCode : {1}", LocalizationManager.LocalizingText(key), code);
}
