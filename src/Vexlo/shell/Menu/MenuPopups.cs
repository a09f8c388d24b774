using Vexlo.Engine;

namespace Vexlo;

/// <summary>The dialogs of the menu, the achievements and the terms agreement, registered with the popup layer.</summary>
public static class MenuPopups
{
    public static void RegisterTemplates(ResourceLoader res)
    {
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupAchievements.NAME, PopupAchievements.Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupAgree.NAME, PopupAgree.Build);
    }
}
