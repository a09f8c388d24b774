using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// Turns this device into a logged-in player: the games service's id, the server login, a first nickname, and
/// the data check that copies the newer side over the other. The outcome reaches the caller once; whatever
/// fails leaves the device playing as a guest with its data intact.
/// </summary>
public partial class LoginManager : Singleton<LoginManager>
{
    /// <summary>Seconds the boot waits for a login before it goes on as a guest, unless "Online:LoginWatchSeconds" says
    /// otherwise (a slow or far server).</summary>
    public const float TIME_OUT = 5f;
    public const string WatchSetting = "Online:LoginWatchSeconds";

    /// <summary>The boot's wait for a login: the setting when it is a number of seconds from 1 to 120, else
    /// <see cref="TIME_OUT"/>, with one line saying why.</summary>
    public float WatchSeconds()
    {
        var text = Game.Services.Configuration.GetValueOrDefault(WatchSetting);
        if (string.IsNullOrWhiteSpace(text)) return TIME_OUT;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 1 && s <= 120) return s;
        if (!_watchReported)
        {
            _watchReported = true;
            Game.Log.Warning($"{WatchSetting} is '{text}', not a number of seconds from 1 to 120; the login waits {TIME_OUT:0} s");
        }
        return TIME_OUT;
    }

    bool _watchReported;

    public Action<bool>? mCallback;
    public Action? mLoginCancel;
    public string mUserID = "";
    public bool mPopupNotify = true;
    public int errorCount;
    public bool mLoginEnd;
    public bool mTimeOut;
    bool _loginCancle;
    bool _TimeOutCancle;
    bool _AutoLogin = true;

    // which attempt an answer belongs to: an answer of an earlier attempt is dropped
    int _attempt;

    public bool LoginCancle { get => _loginCancle; set => _loginCancle = value; }
    public bool TimeOutCancle { get => _TimeOutCancle; set => _TimeOutCancle = value; }
    public bool AutoLogin { get => _AutoLogin; set => _AutoLogin = value; }

    static GameDataManager Data => GameDataManager.Instance;
    static GameServerManager Server => GameServerManager.Instance;
    static string StoredUserID => Stored.UserId.Get();

    public string GetUserID() => mUserID;
    public string GetUserName() => Stored.Nickname.Get();
    public void LoginResponse(Action loginCancel) => mLoginCancel = loginCancel;

    /// <summary>The boot's login: the 5-second watcher, then the attempt.</summary>
    public void InitLogin(Action<bool> callback, bool notify)
    {
        TimeOutCancle = false;
        StartCoroutine(TimeOutCheck(_attempt + 1)); // the attempt that starts right after it
        GpgsLogin(callback, notify);
    }

    /// <summary>After the watch (5 seconds) without an outcome or a popup waiting for the player: guest play, or, while
    /// the device's data is going up, the board with the upload going on behind it.</summary>
    public IEnumerator TimeOutCheck(int attempt)
    {
        yield return new WaitForSeconds(WatchSeconds());
        if (attempt == _attempt) _watchPassed = true;
        if (attempt != _attempt || mLoginEnd || TimeOutCancle) yield break;
        if (_uploading)
        {
            // the device's newer data is going up: the board need not wait for it, and the upload goes on behind it
            _uploadBehind = true;
            mLoginEnd = true;
            var boot = mCallback;
            mCallback = null;
            boot?.Invoke(false);
            yield break;
        }
        mTimeOut = true;
        GuestLogin();
        LoginCallback(false);
    }

    /// <summary>An attempt without the watcher (the account screen).</summary>
    public void GpgsLogin(Action<bool> callback, bool notify)
    {
        if (Data.LoginStatus)
        {
            callback(false);
            return;
        }
        _attempt++;
        mCallback = callback;
        mLoginEnd = false;
        mTimeOut = false;
        _watchPassed = false;
        LoginCancle = false;
        mPopupNotify = notify;
        if (Strings.IsSgsEdition)
        {
            if (StoredUserID == Strings.GUEST_LOGIN) Stored.UserId.Set("");
            var id = StoredUserID;
            if (id.Length == 0)
            {
                id = UUIDCreate();
                Stored.UserId.Set(id);
            }
            LoginResult(true, id);
            return;
        }
        if (mUserID.Length > 0)
        {
            NorvaleServerLogin();
            return;
        }
        int attempt = _attempt;
        var service = GamesService.Of(Game);
        Action<SignInStatus, string?> answer = (status, id) =>
        {
            if (attempt != _attempt) return;
            ProcessAuthentication(status, id);
        };
        if (AutoLogin) service.SignInSilently(answer);
        else service.SignInInteractively(answer);
    }

    /// <summary>
    /// The step check of every step that resumes after an answer: an answer of an earlier attempt, or one that
    /// comes after the time-out, stops; a cancel stops too, and runs the cancel callback.
    /// </summary>
    bool Stopped(int attempt)
    {
        if (attempt != _attempt || mTimeOut) return true;
        if (LoginCancle)
        {
            CancleCallback();
            return true;
        }
        return false;
    }

    public void ProcessAuthentication(SignInStatus status, string? id)
    {
        if (Stopped(_attempt)) return;
        if (status == SignInStatus.Success && !string.IsNullOrEmpty(id)) LoginResult(true, id);
        else
        {
            AutoLogin = false;
            LoginResult(false, "");
        }
    }

    public void LoginResult(bool success, string id)
    {
        if (success)
        {
            mUserID = id;
            NorvaleServerLogin();
            return;
        }
        mUserID = "";
        GuestLogin();
        Callback(false);
    }

    /// <summary>The server login; an embedded server that is still starting is waited for.</summary>
    public void NorvaleServerLogin()
    {
        errorCount = 0;
        int attempt = _attempt;
        var endpoint = OnlineEndpoint.Of(Game);
        if (endpoint.Pending)
        {
            StartCoroutine(WhenServerStarted(attempt));
            return;
        }
        Server.GameServerLogin(mUserID, (ok, nick) =>
        {
            if (attempt != _attempt) return;
            GameServerLoginCallback(ok, nick);
        });
    }

    IEnumerator WhenServerStarted(int attempt)
    {
        var endpoint = OnlineEndpoint.Of(Game);
        yield return new WaitUntil(() => !endpoint.Pending || attempt != _attempt || mLoginEnd);
        if (attempt != _attempt || mLoginEnd) yield break;
        NorvaleServerLogin();
    }

    public void GameServerLoginCallback(bool success, string? nickName)
    {
        int attempt = _attempt;
        if (Stopped(attempt)) return;
        Data.LoginStatus = success;
        if (!success)
        {
            GuestLogin();
            Callback(false);
            return;
        }
        if (Strings.IsSgsEdition)
        {
            if (!string.IsNullOrEmpty(nickName))
            {
                SerNickNameSave(nickName);
                LoginCallback(true);
            }
            else SetFirstNickName(true, false);
            return;
        }
        Server.ClientDataSave(Stored.ServerVersionKey, ApplicationVersion, false, "버전");
        if (string.IsNullOrEmpty(nickName))
        {
            SetFirstNickName(false, false);
            return;
        }
        SerNickNameSave(nickName);
        if (StoredUserID.Length > 0 && StoredUserID == mUserID) DataSyncCheck();
        else GameDataCheck();
    }

    static string ApplicationVersion =>
        typeof(LoginManager).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public void SerNickNameSave(string nickName)
    {
        if (Stored.Nickname.Get().Length == 0) Stored.Nickname.Set(nickName);
        if (Stored.RankNickname.Get().Length == 0) Stored.RankNickname.Set(nickName);
    }

    /// <summary>
    /// Gives the account a first nickname, at most four tries. The Samsung-store edition's first try is its
    /// generated guest id; every other try, and every try elsewhere, is a fresh generated name, never the
    /// games service's player id.
    /// </summary>
    public void SetFirstNickName(bool samsung, bool overlapID)
    {
        int attempt = _attempt;
        var candidate = samsung && !overlapID ? StoredUserID : UUIDCreate();
        Server.SetNickName(candidate, (code, ok) =>
        {
            if (Stopped(attempt)) return;
            if (ok)
            {
                Stored.Nickname.Set(candidate);
                RankingNickName();
                if (Strings.IsSgsEdition) LoginCallback(true);
                else
                {
                    Server.ClientDataSave(Stored.Nickname.Key, candidate, false, "UUID");
                    GameDataCheck();
                }
                return;
            }
            if (errorCount >= 3)
            {
                errorCount = 0;
                mUserID = "";
                if (!Strings.IsSgsEdition) Stored.UserId.Set(Strings.GUEST_LOGIN);
                Callback(false);
                return;
            }
            Debug.Log("에러 코드 : " + code.ToString(CultureInfo.InvariantCulture));
            errorCount++;
            SetFirstNickName(samsung, true);
        });
    }

    public void RankingNickName()
    {
        if (Stored.RankNickname.Get().Length > 0) return;
        var name = Stored.Nickname.Get();
        Stored.RankNickname.Set(name);
        Server.ClientDataSave(Stored.RankNickname.Key, name, false, "RankName 변경");
    }

    /// <summary>12 uppercase hexadecimal digits from the cryptographic generator.</summary>
    public static string UUIDCreate() => Convert.ToHexString(RandomNumberGenerator.GetBytes(6));
}
