using System.Globalization;
using Norvale;
using Vexlo.Protocol;

namespace Vexlo;

/// <summary>The server gift box: the player's gifts are listed, then claimed one by one; each gold item of a
/// claimed gift reaches the caller. One claim runs at a time.</summary>
public partial class GameServerManager
{
    /// <summary>A gift claim is running.</summary>
    public bool rewardDelay;

    /// <summary>Lists the gifts and claims them from the first; the callback gets every gold amount received, or
    /// one 0 when there is nothing to receive.</summary>
    public void GameReward(Action<int> callback)
    {
        if (!HasApiClient || !GameDataManager.Instance.LoginStatus || rewardDelay) return;
        rewardDelay = true;
        mNorvaleGameApi!.GameReward(response =>
        {
            Debug.Log("보상 정보 : " + response.data);
            GetResultCode(response.data);
            if (response.data == null)
            {
                rewardDelay = false;
                return;
            }
            var gifts = mNorvaleGameApi.GetData<GameServerData.EntireRewardData>(response.data);
            if (gifts == null || gifts.reward_data.Count == 0)
            {
                rewardDelay = false;
                callback(0);
                return;
            }
            GameReceive(gifts, 0, callback);
        });
    }

    /// <summary>Claims the gift at the index; on success its gold reaches the callback and the next is claimed.</summary>
    public void GameReceive(GameServerData.EntireRewardData rewardData, int rewardCount, Action<int> callback)
    {
        if (!HasApiClient || !GameDataManager.Instance.LoginStatus || rewardCount >= rewardData.reward_data.Count)
        {
            rewardDelay = false;
            return;
        }
        var entry = rewardData.reward_data[rewardCount];
        mNorvaleGameApi!.GameReceive(entry.reward_code, response =>
        {
            bool more = false;
            if (response.isSuccess && new ResponseData(response.data).result == ResultCode.Success)
            {
                foreach (var item in entry.reward_data)
                    if (item.reward_code == "gold" && int.TryParse(item.reward_amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out int gold))
                        callback(gold);
                more = rewardCount + 1 < rewardData.reward_data.Count;
            }
            GetResultCode(response.data);
            if (more) GameReceive(rewardData, rewardCount + 1, callback);
            else rewardDelay = false;
        });
    }
}
