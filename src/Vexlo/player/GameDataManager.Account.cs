namespace Vexlo;

/// <summary>The account side of the player data: logout, the restricted name, and wiping the store.</summary>
public partial class GameDataManager
{
    /// <summary>The name the server gave with its refusal of this account.</summary>
    public string RestrictedNicName = "";

    /// <summary>Marks the device as a guest's and boots again without the login.</summary>
    public void Logout()
    {
        Stored.Agree.Set(true);
        Stored.UserId.Set(Strings.GUEST_LOGIN);
        PopupManager.Instance.LodingBar(false);
        LoginStatus = false;
        LogoSceneLoad();
    }

    /// <summary>Deletes every stored preference except the once-only report flags that were set and the tips seen.</summary>
    public static void WipeStore()
    {
        var kept = Stored.OnceOnlyReports.Where(flag => flag.Get()).ToList();
        var tips = Stored.TipsSeen.Get();
        Prefs.DeleteAll();
        foreach (var flag in kept) flag.Set(true);
        foreach (var tip in tips) Stored.TipsSeen.Add(tip);
    }
}
