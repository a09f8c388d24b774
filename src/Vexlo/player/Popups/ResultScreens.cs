/*
 * Ties each result and item popup's resource path to the static method that builds its node tree,
 * and declares the gauge pictures' stretch borders along the way.
 */
using Vexlo.Engine;

namespace Vexlo;

/// <summary>The templates of the result and item screens.</summary>
public static class ResultScreens
{
    public static void RegisterTemplates(ResourceLoader res)
    {
        ResultArt.DeclareBorders(res);
        const string folder = PopupManager.POPUP_FOLDER;
        // PopupStageClear supplies two layouts, so each needs its own name to keep the paths
        // distinct.
        res.RegisterTemplate(folder + PopupStageClear.NAME_REWARD, PopupStageClear.BuildReward);
        res.RegisterTemplate(folder + PopupStageClear.NAME_NOMAL, PopupStageClear.BuildNomal);
        res.RegisterTemplate(folder + PopupGameOver.NAME, PopupGameOver.Build);
        res.RegisterTemplate(folder + PopupRetry.NAME, PopupRetry.Build);
        res.RegisterTemplate(folder + PopupInfiniteResult.NAME, PopupInfiniteResult.Build);
        res.RegisterTemplate(folder + PopupItemBuy.NAME, PopupItemBuy.Build);
        res.RegisterTemplate(folder + PopupReward.NAME, PopupReward.Build);
        res.RegisterTemplate(folder + PopupGoldReward.NAME, PopupGoldReward.Build);
    }
}
