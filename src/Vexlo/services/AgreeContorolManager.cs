namespace Vexlo;

/// <summary>
/// The terms agreement, the last step of the boot: once the terms are accepted (or no screen is needed) the game
/// scene loads. Stateless; the screen is the support package's.
/// </summary>
public sealed class AgreeContorolManager
{
    public static AgreeContorolManager Instance { get; } = new();

    AgreeContorolManager() { }

    public void OnShowAgree()
    {
        if (!SupportKit.AgreementNeeded || Stored.Agree.Get())
        {
            OnAgreeSuccess();
            return;
        }
        // the desktop has no notification consent of its own to hand back
        if (!PopupAgree.Ask(Agree, OnAgreeFailed, false, LocalizationManager.LocalizingText("Text_1")))
            OnAgreeSuccess(); // nowhere to ask: the boot goes on
    }

    void Agree()
    {
        Stored.Agree.Set(true);
        AnalyticsGameData.Instance.CheckTermsEvent();
        OnAgreeSuccess();
    }

    public void OnAgreeFailed() => Engine.Game.Current.Device.Quit();

    public void OnAgreeSuccess() => GameDataManager.Instance.GameSceneLoad(GamePlayManager.stageType.normal);
}
