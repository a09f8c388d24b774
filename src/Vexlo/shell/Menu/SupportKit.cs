using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// The desktop form of the maker's support package: share puts the title and the store-page address on the
/// clipboard and says so; the community page opens in the browser; the terms agreement has its own screen.
/// </summary>
public static class SupportKit
{
    public static string COMMUNITY_URL => GameConfig.Require("Strings:COMMUNITY_URL");
    public static string TERMS_URL => GameConfig.Require("Strings:TERMS_URL");

    /// <summary>The store page of a package id.</summary>
    public static string StorePage(string packageId) => $"{Strings.MARKEY_URL.TrimEnd('/')}/{packageId}";

    /// <summary>Share: subject and store-page link, as a text the player can paste anywhere.</summary>
    public static void Share(string title, string packageId)
    {
        var game = Game.Current;
        game.Device.SetClipboardText($"{title}\n{StorePage(packageId)}");
        Toast.Show(LocalizationManager.LocalizingText("Text_1014"));
    }

    public static void OpenCommunityPage() => Game.Current.Device.OpenUrl(COMMUNITY_URL);

    /// <summary>Whether the agreement screen is to be shown at all: on the desktop whenever terms are configured.</summary>
    public static bool AgreementNeeded => !string.IsNullOrEmpty(GameConfig.Get("Strings:TERMS_URL"));
}
