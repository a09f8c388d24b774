using System.Text.Json;
using System.Text.Json.Nodes;
using Norvale;
using Vexlo.Engine;
using Vexlo.Protocol;

namespace Vexlo;

/// <summary>The login side: the server login, nicknames, leaving, and what a refused token leads to.</summary>
public partial class GameServerManager
{
    bool _relogin;

    /// <summary>Makes the client on the first login (pointed at this game's server) and logs in.</summary>
    public void GameServerLogin(string userId, Action<bool, string?> callback)
    {
        var endpoint = OnlineEndpoint.Of(Game);
        if (!endpoint.Usable)
        {
            callback(false, null);
            return;
        }
        if (mNorvaleGameApi == null)
        {
            mNorvaleGameApi = new NorvaleGameApi(this, Strings.AUTH_KEY, Strings.AUTH_IV, Strings.GAME_CODE)
            {
                BaseAddress = endpoint.BaseAddress!,
                TimeServer = endpoint.TimeServer!,
            };
            mNorvaleGameApi.SetUserId(userId);
            mNorvaleGameApi.SetReady(true);
        }
        Login(retryWithFreshChallenge: true, callback);
    }

    void Login(bool retryWithFreshChallenge, Action<bool, string?> callback)
    {
        mNorvaleGameApi!.UserLogin(response =>
        {
            var code = (int)response.result;
            // never the body: it carries the token
            Debug.Log("로그인 결과 : " + code);
            var body = BodyOf(response);
            switch (code)
            {
                case 1 or 2:
                    if (body?["user_data"] is JsonObject user && Text(user, "user_token") is { Length: > 0 } token)
                    {
                        Debug.Log("서버 접속 성공");
                        mNorvaleGameApi.SetUserToken(token);
                        callback(true, Text(user, "nickname") is { Length: > 0 } nick ? nick : null);
                    }
                    else callback(false, null);
                    break;
                case -19:
                    if (LoginManager.Instance.mTimeOut) return; // the boot went on as a guest
                    if (body != null && Long(body, "request_time") is { } requested && Long(body, "out_time") is { } outTime)
                    {
                        LoginManager.Instance.TimeOutCancle = true;
                        PopupManager.Instance.LodingBar(false);
                        PopupManager.Instance.Popup_UserLeaveCancel(requested, outTime);
                    }
                    else callback(false, null);
                    break;
                case -11:
                    GameDataManager.Instance.RestrictedNicName = body != null ? Text(body, "nickname") ?? "" : "";
                    callback(false, null);
                    break;
                case -21 when retryWithFreshChallenge:
                    // an expired or already used challenge: once more with a fresh one
                    Login(false, callback);
                    break;
                default:
                    callback(false, null);
                    break;
            }
        });
    }

    static string? Text(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    static long? Long(JsonObject o, string name) =>
        o[name] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long n) ? n : null;

    /// <summary>"/user/nick": (result code, success); nothing without a client and a login.</summary>
    public void SetNickName(string nickname, Action<int, bool> callback)
    {
        if (!HasApiClient || !GameDataManager.Instance.LoginStatus) return;
        mNorvaleGameApi!.SetNickName(nickname, response =>
        {
            int code = GetResultCode(response.data);
            callback(code, response.isSuccess);
        });
    }

    /// <summary>"/user/forbid": whether the name may be used, and the code.</summary>
    public void NickNameCheck(string nickname, Action<bool, int> callback)
    {
        if (!HasApiClient || !GameDataManager.Instance.LoginStatus) return;
        mNorvaleGameApi!.NickNameCheck(nickname, response => callback(response.isSuccess, GetResultCode(response.data)));
    }

    /// <summary>Asks for the account's deletion in 30 days.</summary>
    public void UserOut(Action<bool, int> callback)
    {
        if (!HasApiClient || !GameDataManager.Instance.LoginStatus) return;
        mNorvaleGameApi!.UserOut(30, response => callback(response.isSuccess, GetResultCode(response.data)));
    }

    /// <summary>Cancels a pending deletion; needs only the client.</summary>
    public void UserOutCancel(Action<bool> callback)
    {
        if (!HasApiClient) return;
        mNorvaleGameApi!.UserCancel(response =>
        {
            Debug.Log("회원 탈퇴 취소 : " + response.data);
            // the cancel proves itself with an auth code, not a token: a refusal here logs nobody out
            callback(response.isSuccess);
        });
    }

    /// <summary>
    /// The result code of an answer to a request made with the login token (-9999 for no answer). A token the
    /// server refuses (-21, -24) first gets one fresh login (with a second fresh challenge if the first is
    /// refused, as at the boot), after which the newer side wins as at the boot; only when that login fails is
    /// the player logged out.
    /// </summary>
    public int GetResultCode(string? data)
    {
        int code = (int)new ResponseData(data).result;
        if (code is -21 or -24) TokenRefused();
        return code;
    }

    void TokenRefused()
    {
        if (_relogin || !HasApiClient || !GameDataManager.Instance.LoginStatus) return;
        _relogin = true;
        Login(retryWithFreshChallenge: true, (ok, _) =>
        {
            _relogin = false;
            if (ok) SyncAfterRelogin();
            else ForcedLogout();
        });
    }

    /// <summary>
    /// The session is over: tell the player, then log out. The data on the device stays: the device becomes a
    /// guest's, and the next login's data check decides between it and the account's.
    /// </summary>
    void ForcedLogout()
    {
        if (!GameDataManager.Instance.LoginStatus) return;
        GameDataManager.Instance.LoginStatus = false; // nothing more goes out with the dead token
        var popups = PopupManager.Instance;
        if (!popups.HasPopup(PopupBasic.NAME))
        {
            Logout();
            return;
        }
        popups.Popup_Basic(LocalizationManager.LocalizingText("Text_102"), btnType.one, false, _ =>
        {
            PopupManager.Instance.LodingBar(true);
            Invoke(Logout, 0.3f);
        });
    }

    public void Logout() => GameDataManager.Instance.Logout();
}
