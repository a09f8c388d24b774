using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>One stage button of the stage list: the number, the stars earned, a lock while the stage is not
/// open; tapping an open one starts it.</summary>
public class ButtonManager : Component
{
    public static readonly Color NumberColor = new(0.90234375f, 0.58203125f, 0.1875f, 1);
    public static readonly Color NewestNumberColor = new(0.2734375f, 0.421875f, 0.3359375f, 1);
    /// <summary>The number of a locked stage: the normal colour under the lock's veil.</summary>
    public static readonly Color LockedNumberColor = StageListArt.Veiled(NumberColor);

    /// <summary>Button pictures: 0 normal, 1 the newest open stage, 2 a locked stage.</summary>
    public Sprite?[] sp_btnImage = new Sprite?[3];
    /// <summary>Star pictures for 0, 1, 2 and 3 stars.</summary>
    public Sprite?[] sp_starImage = new Sprite?[4];
    public Button? mBtnStage;
    public Image? mBtnImage;
    public Image? mStarImage;
    public Label? mText_stageNum;
    public Node? mStageLock;
    /// <summary>The ring around the stage being played.</summary>
    public Node? mCurrentMark;
    public int mNumber;

    StageScript? _list;
    bool _listLooked;

    /// <summary>Shows stage <paramref name="number"/>; the newest open stage has its own picture, later ones are
    /// locked. Slots past the last stage of the list stay empty.</summary>
    public void setButton(int number, int openStage, int currentStage = 0)
    {
        if (number > Strings.END_STAGE)
        {
            Node.SetActive(false);
            mNumber = number;
            return;
        }
        if (!Node.ActiveSelf) Node.SetActive(true);
        mNumber = number;
        bool newest = number == openStage;
        bool locked = number > openStage;
        if (mText_stageNum != null)
        {
            mText_stageNum.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            mText_stageNum.FontSize = NumberSize(number);
            mText_stageNum.Color = locked ? LockedNumberColor : newest ? NewestNumberColor : NumberColor;
        }
        if (mStarImage != null)
        {
            int stars = Math.Clamp(GameDataManager.Instance.GetStarScore(number), 0, sp_starImage.Length - 1);
            mStarImage.Sprite = sp_starImage[stars];
            // the lock takes the stars' place
            mStarImage.Node.SetActive(!locked);
        }
        if (mBtnImage != null) mBtnImage.Sprite = sp_btnImage[locked && sp_btnImage.Length > 2 ? 2 : newest ? 1 : 0];
        mStageLock?.SetActive(locked);
        mCurrentMark?.SetActive(number == currentStage && !locked);
        if (mBtnStage != null) mBtnStage.Interactable = number <= openStage;
    }

    /// <summary>Longer numbers get a smaller face so five digits still fit the button.</summary>
    static float NumberSize(int number) => number switch
    {
        < 1000 => StageListArt.DigitSizes[0],
        < 10000 => StageListArt.DigitSizes[1],
        _ => StageListArt.DigitSizes[2],
    };

    public void OnClick()
    {
        if (mNumber == GameDataManager.Instance.mStageNumber)
        {
            PopupManager.Instance.Popup_StageClose();
            return;
        }
        if (!_listLooked)
        {
            _list = Node.GetComponentInParent<StageScript>();
            _listLooked = true;
        }
        // a stage picked from the list is played with its covers, even if they were lifted before
        GameDataManager.Instance.NoHidden = false;
        StageScript.PlayStage(_list, mNumber);
    }
}

