using System.Globalization;
namespace Vexlo;

/// <summary>The data check of a login: which side is newer, and the transfer that copies it.</summary>
public partial class LoginManager
{
    /// <summary>
    /// A returning account: the newer stamp wins. The server's newer: download; the device's newer: upload
    /// without popups; equal: nothing moves. A stamp that says nothing (negative, far ahead) never wins, and
    /// a check that got no answer ends the login without a transfer.
    /// </summary>
    public void DataSyncCheck()
    {
        int attempt = _attempt;
        long local = GameServerManager.IsKnownStamp(GameServerManager.LocalSaveStamp()) ? GameServerManager.LocalSaveStamp() : 0;
        Server.LastSaveTimeLoad((ok, stamp) =>
        {
            if (Stopped(attempt)) return;
            if (!ok)
            {
                Callback(false);
                return;
            }
            long server = GameServerManager.IsKnownStamp(stamp) ? stamp : 0;
            if (local < server) DataLoad();
            else if (local > server)
            {
                mPopupNotify = false;
                DataSave();
            }
            else GameDataCheck();
        });
    }

    /// <summary>The device's data meets the account's: a guest is asked when both have progress.</summary>
    public void GameDataCheck()
    {
        if (StoredUserID.Length > 0 && StoredUserID == mUserID)
        {
            LoginCallback(true);
            return;
        }
        int attempt = _attempt;
        bool guest = StoredUserID == Strings.GUEST_LOGIN;
        Server.ServerDataCheck((ok, progress) =>
        {
            if (Stopped(attempt)) return;
            if (!ok)
            {
                Callback(false);
                return;
            }
            if (guest)
            {
                if (progress)
                {
                    TimeOutCancle = true;
                    PopupManager.Instance.LodingBar(false);
                    PopupManager.Instance.Popup_DataLoadSave(answer =>
                    {
                        if (attempt != _attempt || mLoginEnd) return;
                        mPopupNotify = true;
                        if (answer == "Load")
                        {
                            PopupManager.Instance.LodingBar(true);
                            DataLoad();
                        }
                        else if (answer == "Save")
                        {
                            PopupManager.Instance.LodingBar(true);
                            DataSave(overwrite: true);
                        }
                        else Callback(false);
                    });
                }
                else
                {
                    mPopupNotify = false;
                    DataSave();
                }
                return;
            }
            if (progress) DataLoad();
            else
            {
                Stored.UserId.Set(mUserID);
                LoginCallback(true);
            }
        });
    }

    /// <summary>Upload: the device's data becomes the account's. When the player chose it over the account's
    /// data, its stamp goes past the server's so that the choice holds on every device. An upload does not hold the
    /// boot past its wait: the board opens and the upload goes on behind it; once it is through the device is
    /// signed in. What the player changes meanwhile is stamped newer and goes up at the next login.</summary>
    public void DataSave(bool overwrite = false)
    {
        int attempt = _attempt;
        _uploading = true;
        Action<Action<bool, string>?> upload = overwrite ? Server.OverwriteAllSave : Server.DataAllSave;
        upload((ok, code) =>
        {
            _uploading = false;
            if (attempt == _attempt && _uploadBehind)
            {
                _uploadBehind = false;
                UploadEndedBehindTheBoard(ok);
                return;
            }
            if (Stopped(attempt)) return;
            PopupManager.Instance.LodingBar(false);
            if (ok)
            {
                Stored.UserId.Set(mUserID);
                LoginCallback(true);
            }
            else TransferFailed("Text_19", code);
        });
    }

    // an upload of this attempt is on its way; the boot's wait ran out while it was (it goes on behind the board)
    bool _uploading, _uploadBehind;

    /// <summary>The boot went on as the upload ran: through, the device is the account's for the rest of the run;
    /// refused, it plays on as before the login, its data untouched.</summary>
    void UploadEndedBehindTheBoard(bool ok)
    {
        if (!ok)
        {
            Data.LoginStatus = false;
            GuestLogin();
            Game.Log.Warning("login: the upload behind the board was refused; playing on without the account");
            return;
        }
        Stored.UserId.Set(mUserID);
        Game.Log.Info("login: the upload behind the board is through; signed in");
        RefreshRounds(() => { });
    }

    /// <summary>Download: the account's data replaces the device's.</summary>
    public void DataLoad()
    {
        int attempt = _attempt;
        TimeOutCancle = true;
        Server.ServerDataAllLoad((ok, code) =>
        {
            if (Stopped(attempt)) return;
            PopupManager.Instance.LodingBar(false);
            if (ok)
            {
                ApplyCostumeReset();
                Stored.UserId.Set(mUserID);
                LoginCallback(true);
            }
            else TransferFailed("Text_20", code);
        });
    }

    void TransferFailed(string textKey, string code)
    {
        if (mPopupNotify && PopupManager.Instance.HasPopup(PopupBasic.NAME))
        {
            var message = string.Format(CultureInfo.InvariantCulture, "{0}\nErrorCode : {1}", LocalizationManager.LocalizingText(textKey), code);
            PopupManager.Instance.Popup_Basic(message, btnType.one, false, _ =>
            {
                GuestLogin();
                Callback(false);
            });
            return;
        }
        GuestLogin();
        Callback(false);
    }

    /// <summary>A downloaded wardrobe is worn from its first items.</summary>
    public void ApplyCostumeReset()
    {
        for (int type = 1; type <= Strings.COSTUME_TYPE_COUNT; type++)
            Stored.CostumeWorn[type].Set(0);
    }

    // the boot's wait has run out in this attempt (a transfer it may not cut held it)
    bool _watchPassed;

    /// <summary>
    /// The end of a successful login refreshes the weekly and the infinite round first, whatever they answer;
    /// every request calls back within its time-out, so this never holds the login up for good. When the boot's
    /// wait has already run out (a download held it), the boot goes on at once and the rounds are refreshed behind it.
    /// </summary>
    public void LoginCallback(bool success)
    {
        if (!success)
        {
            Callback(false);
            return;
        }
        int attempt = _attempt;
        if (_watchPassed)
        {
            Callback(true);
            RefreshRounds(() => { });
            return;
        }
        RefreshRounds(() =>
        {
            if (Stopped(attempt)) return;
            Callback(true);
        });
    }

    void RefreshRounds(Action done) =>
        Server.WeekLeaderBoardInfo(0, _ => Server.InfiniteLeaderBoardInfo(_ => done()));

    /// <summary>Delivers the outcome once per attempt.</summary>
    public void Callback(bool result)
    {
        if (mLoginEnd) return;
        mLoginEnd = true;
        Data.LoginStatus = result;
        var callback = mCallback;
        mCallback = null;
        callback?.Invoke(result);
    }

    /// <summary>A device without an identity becomes a guest's; a stored identity is kept.</summary>
    public void GuestLogin()
    {
        if (StoredUserID.Length == 0) Stored.UserId.Set(Strings.GUEST_LOGIN);
    }

    public void CancleCallback()
    {
        Data.LoginStatus = false;
        LoginCancle = false;
        var cancel = mLoginCancel;
        mLoginCancel = null;
        cancel?.Invoke();
    }
}
