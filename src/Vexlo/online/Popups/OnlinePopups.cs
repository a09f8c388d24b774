using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The dialogs of signing in and of the cloud save, registered with the popup layer.</summary>
public static class OnlinePopups
{
    public static void RegisterTemplates(ResourceLoader res)
    {
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupLoginProgress.NAME, PopupLoginProgress.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupDataSave.NAME, PopupDataSave.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupLeaveCancel.NAME, PopupLeaveCancel.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + GamesSignInPanel.NAME, GamesSignInPanel.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupRanking.NAME, PopupRanking.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupWeekRankingIden.NAME, PopupWeekRankingIden.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupWeekRankingInfo.NAME, PopupWeekRankingInfo.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopWeekRankingReward.NAME, PopWeekRankingReward.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupNickName.NAME, PopupNickName.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupAccount.NAME, PopupAccount.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupUserInfo.NAME, PopupUserInfo.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupUserLeave.NAME, PopupUserLeave.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopRestricted.NAME, PopRestricted.Build);
    }

    /// <summary>
    /// A server time (seconds since 1970, UTC) as the player reads dates: the clock's local time in the custom
    /// format of "Text_107", whose "!" stand for the date separator.
    /// </summary>
    public static string ServerDate(long seconds)
    {
        var clock = Game.Current.Clock;
        var offset = TimeSpan.FromMinutes(Math.Round((clock.Now - clock.UtcNow).TotalMinutes)); // the two reads are a moment apart
        var when = DateTime.UnixEpoch.AddSeconds(Math.Clamp(seconds, 0, 253_402_300_799L - 86_400)) + offset;
        var format = LocalizationManager.LocalizingText("Text_107");
        string text;
        try
        {
            text = when.ToString(format, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            text = when.ToString("yyyy!MM!dd HH:mm", CultureInfo.InvariantCulture);
        }
        return text.Replace('!', '/');
    }

    /// <summary>A titled panel: the title along its top in the accent colour.</summary>
    internal static (Node root, Node content) TitledPanel(string name, Vector2 size, string titleKey)
    {
        var root = PopupWidgets.Root(name, tapOutsideCloses: false);
        var content = PopupWidgets.Panel(root, size, 30);
        var title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(size.X - 220, 110), 70, PopupArt.Accent);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = titleKey;
        return (root, content);
    }

    /// <summary>A round plate with an icon, the dialogs' emblem under the title.</summary>
    internal static Node Emblem(Node content, IconShape shape, Vector2 pos, float size = 200)
    {
        var badge = Ui.Child(content, "Emblem", new Vector2(0.5f, 1), pos, new Vector2(size, size));
        var inner = PopupArt.Load(PopupArt.PanelInner);
        var plate = Ui.Image(badge, inner, inner == null ? new Color(0.93f, 0.91f, 1f) : Color.White);
        plate.BorderScale = 2.2f * size / 200;
        var icon = Ui.Child(badge, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f));
        Ui.Image(icon, PopupArt.Icon(shape), PopupArt.Accent);
        return badge;
    }

    /// <summary>A kit button with a localised label.</summary>
    internal static Button TextButton(Node content, string name, string sprite, Color fallback, Vector2 pos, Vector2 size, string key)
    {
        var b = PopupWidgets.KitButton(content, name, sprite, fallback, pos, size);
        PopupWidgets.ButtonText(b, 48).Node.AddComponent<LocalizedLabel>().mKey = key;
        return b;
    }
}
