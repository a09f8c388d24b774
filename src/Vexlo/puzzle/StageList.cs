using System.Globalization;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// The stage list popup "Popup_Stage": the player's total stars, the scrolling list of every stage and a
/// number field with a go button for jumping straight to a stage.
/// </summary>
public partial class StageScript : Component
{
    public const string NAME = "Popup_Stage";

    public Label? mStarScroe;
    public Label? mText_Placeholder;
    public InputField? mText_Input;
    public ScrollController? mScrollController;
    /// <summary>The go button: it takes a tap once a number is typed.</summary>
    public Button? mGoButton;
    /// <summary>The opened-stage count when the popup was created.</summary>
    public int mOpenStage;

    bool mSceneLoading;

    protected override void Awake()
    {
        var data = GameDataManager.Instance;
        mOpenStage = data.mOpenStageCount;
        int rows = data.GetStageCount();
        int stars = data.GetStarAllScore(false);
        // stages past the table always clear with three stars
        if (mOpenStage > rows) stars += (mOpenStage - rows - 1) * 3;
        if (mStarScroe != null) mStarScroe.Text = stars.ToString(CultureInfo.InvariantCulture);
        // Enter in the field works as the go button; leaving the field by a tap elsewhere does not
        mText_Input?.OnEndEdit.AddListener(_ =>
        {
            if (Game.Input.GetKeyDown(Key.Enter)) OnClick();
        });
    }

    protected override void OnEnable()
    {
        if (mText_Placeholder != null) mText_Placeholder.Text = LocalizationManager.LocalizingText("Text_105");
        if (mText_Input != null) mText_Input.Text = "";
        mScrollController?.refreshScroll(mOpenStage);
    }

    protected override void Update()
    {
        if (mGoButton != null) mGoButton.Interactable = (mText_Input?.Text.Length ?? 0) > 0;
    }

    /// <summary>The go button.</summary>
    public void OnClick()
    {
        var text = mText_Input?.Text ?? "";
        if (text.Length == 0) return;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            StageMoveFaile();
            return;
        }
        if (number == GameDataManager.Instance.mStageNumber)
        {
            PopupManager.Instance.Popup_StageClose();
            return;
        }
        if (number <= 0 || number > mOpenStage)
        {
            StageMoveFaile();
            return;
        }
        PlayStage(this, number);
    }

    /// <summary>The typed number cannot be played.</summary>
    public void StageMoveFaile() =>
        PopupManager.Instance.Popup_Basic(LocalizationManager.LocalizingText("Text_103"), btnType.one, true, null);

    /// <summary>Makes the stage the current one and starts it as a normal play. Once a list has started a
    /// play, further picks from it are ignored while the scene switches.</summary>
    public static void PlayStage(StageScript? list, int number)
    {
        if (list != null)
        {
            if (list.mSceneLoading) return;
            list.mSceneLoading = true;
        }
        var data = GameDataManager.Instance;
        data.mStageNumber = number;
        data.GameSceneLoad(GamePlayManager.stageType.normal);
    }
}
