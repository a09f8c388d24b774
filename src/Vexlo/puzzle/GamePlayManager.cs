/*
 * Runs one play of the game scene from set-up to the last pour. Start launches StartSequence,
 * which picks the stage number for the mode, has CylinderSetting build the tubes and then sets
 * items and buttons. A first tap in OnClick_Cylinder selects a tube; a second one passes it to
 * CylinderColorMove, which refuses the pour or starts it and records it for undo and for speeding
 * up. Those steps share mCylinderList, mSelectCylinder and the two pour records, while Update
 * drives the countdown and the button states.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;
using Vexlo.Stages;

namespace Vexlo;

/// <summary>Controller of the game scene: builds the board of one play, routes tube taps into pours and keeps
/// the queue that lets a tap speed running pours up.</summary>
public partial class GamePlayManager : Component
{
    public StageData? mStageData;
    public int mStageNumber;
    public int mCylinderCount;
    public int mMaxFloor;
    /// <summary>
    /// Index of the tube picked for pouring, or -1 for none; undo and the extra tube are refused
    /// while one is picked.
    /// </summary>
    public int mSelectCylinder = -1;
    public int mUndoUseCount;
    /// <summary>
    /// Number of finished tubes that wins the play: one for each tube filled at the first build, or
    /// 1 in the tutorial.
    /// </summary>
    public int mSuccessColorCount;
    public int mMoveCount;
    public int mInfiniteSuccessScore;
    public float Timer;
    public bool mSlotMax;
    /// <summary>
    /// Set as soon as the win is found; mStageWon follows when the success sequence runs Won.
    /// </summary>
    public bool mSuccess;
    public bool mTutorial;
    public bool mTimeModeStart;
    public bool mHidden;
    public bool mLackOfTimeColor;
    public bool mAutoMatch;
    public bool mSlotAddDelay;
    /// <summary>
    /// Keyed by place on the board, from 0 to mCylinderCount - 1. The extra tube, when there is
    /// one, has the last key.
    /// </summary>
    public readonly Dictionary<int, CylinderScript> mCylinderList = new();
    /// <summary>
    /// Each entry is a pair, receiver index first and source index second, with the newest pour on
    /// top.
    /// </summary>
    public readonly Stack<int[]> mUndoCylinder = new();
    /// <summary>
    /// For each receiver index, the sources poured into it, oldest first, so a tap on the receiver
    /// can hurry the one that started earliest.
    /// </summary>
    public readonly Dictionary<int, Queue<CylinderScript>> mWaterAniSkip = new();

    /// <summary>The scene objects this controller works with (built by the game scene).</summary>
    public GameSceneRefs Ui = new();

    /// <summary>Raised when the play is won (the success sequence of its mode has started).</summary>
    public event Action? StageWon;
    /// <summary>Raised when a move or time budget is spent without a win.</summary>
    public event Action? GameOver;
    public bool mStageWon;
    public bool mGameOverShown;

    static GameDataManager Data => GameDataManager.Instance;

    protected override void Start()
    {
        ItemSpent += MirrorSpentItem;
        StartCoroutine(StartSequence());
    }

    /// <summary>A spent bought item goes to the cloud save like a bought one, so a download never gives it back.</summary>
    static void MirrorSpentItem(string key, int count, string memo) =>
        GameServerManager.Instance.ClientDataSave(key, count.ToString(System.Globalization.CultureInfo.InvariantCulture), true, memo);

    /// <summary>
    /// The order matters: CylinderSetting needs the stage number, mTutorial and the extra tube's
    /// state, and PlayBaseItem needs the mMaxFloor that CylinderSetting stores.
    /// </summary>
    IEnumerator StartSequence()
    {
        Ui.TestButton?.SetActive(Strings.QA && Data.mStageType != stageType.quest);
        Ui.ClickBlock?.SetActive(false);
        DailyRewardBoardCheck();
        // the boot loads the stage table; a scene started directly (development, tests) loads it here
        if (Data.GetStageCount() == 0) yield return FileManager.Instance.StageFileRead();
        Data.EnsureStoredProgress();
        yield return WaitForEndOfFrame.Instance;

        // A retry keeps the extra tube and its capacity; any other start drops them, with -1
        // standing for no extra tube.
        if (!Data.RetryStage)
        {
            Data.SlotAdd = false;
            Data.SlotitamFloor = -1;
        }
        Ui.ClickPrevent?.SetActive(false);
        CostumeChange();
        FirstPlayItems();
        Ui.NormalUi?.SetActive(true);
        Ui.InfiniteUi?.SetActive(false);
        switch (Data.mStageType)
        {
            case stageType.quest:
                Data.NoHidden = false;
                mStageNumber = Data.mQuestStageNumber;
                Ui.StageTitle?.SetActive(false);
                Ui.QuestText?.Node.SetActive(true);
                break;
            case stageType.infinite:
                // With NoHidden set, CylinderSetting leaves the mode alone. Otherwise a row with a
                // hiddenLevel above zero would turn this infinite play into a hidden one.
                Data.NoHidden = true;
                Ui.NormalUi?.SetActive(false);
                // A retry plays the same infinite stage again; otherwise a new number is fetched
                // and kept for a later retry.
                if (!Data.RetryStage) Data.InfiniteStageNumber = Data.InfiniteStage();
                mStageNumber = Data.InfiniteStageNumber;
                break;
            default:
                // Normal and hidden plays share this branch. Stage 1 is the tutorial with its own
                // small board; stage 2 shows a text but plays by the usual rules.
                Data.mQuestType = QuestType.normal;
                mStageNumber = Stored.StageNumber.Get();
                Ui.StageTitle?.SetActive(true);
                if (Ui.StageNumberText != null) Ui.StageNumberText.Text = mStageNumber.ToString(CultureInfo.InvariantCulture);
                mTutorial = mStageNumber == 1;
                Ui.ButtonsBar?.SetActive(!mTutorial);
                Ui.TutorialPanel?.SetActive(mStageNumber is 1 or 2);
                Ui.TutorialText1?.Node.SetActive(mStageNumber == 1);
                Ui.TutorialText2?.Node.SetActive(mStageNumber == 2);
                Ui.TutorialHand?.SetActive(mStageNumber == 1);
                break;
        }
        ReportBoardStart();
        CylinderSetting();
        PlayBaseItem();
        Ui.QuestGiveUpButton?.SetActive(Data.mStageType == stageType.quest);
        Ui.RetryButton?.SetActive(!mTutorial);
        HintUi.HintButton?.SetActive(HintOffered);
        // the stage number opens the stage list, but not in the first stage's lesson
        if (Ui.StageTitle?.GetComponent<Engine.UI.Button>() is { } title) title.Enabled = !mTutorial;
        QuestSetup();
        DailyQuestCheck();
        // Cleared only now, because the steps above still read it; left set, the next start would
        // count as a retry.
        Data.RetryStage = false;
        Game.Log.Info($"board ready: stage {mStageNumber}, {mCylinderCount} tubes");
        StartCoroutine(OfferTip());
    }

    // a couple of frames on, so that a dialog the board's start opens (a notice, the challenge screen) goes first
    IEnumerator OfferTip()
    {
        yield return null;
        yield return null;
        FirstTips.Of(Game).OfferAtBoard(this);
    }

    /// <summary>
    /// Runs at every board start, not just the first, so its steps have to bear repeating;
    /// FirstGold guards itself with a stored flag.
    /// </summary>
    void FirstPlayItems()
    {
        Stored.FirstPlay.Set(true);
        for (int t = 1; t <= Strings.COSTUME_TYPE_COUNT; t++)
        {
            Stored.CostumeOwned[(t, 0)].SetOnce();
        }
        FirstGold();
    }

    /// <summary>The one-time free gold of the first play.</summary>
    void FirstGold()
    {
        // The flag is stored before the gold is added, so a later start stops here and the gold is
        // not given twice.
        if (Stored.FirstGoldReward.Get()) return;
        Stored.FirstGoldReward.Set(true);
        Data.Gold_Save(int.Parse(Strings.FIRST_GOLD, System.Globalization.CultureInfo.InvariantCulture), goldType.free, "최초 접속 골드");
        GameServerManager.Instance.ClientDataSave(Stored.FirstGoldReward.Key, "true", true, "최초 접속 골드 수령");
    }

    /// <summary>
    /// Builds the board, or lays it out again when the extra tube joins: tubes already in
    /// mCylinderList keep their contents and just move, and missing ones are created. Without a
    /// table row it logs an error and leaves the board as it was.
    /// </summary>
    public void CylinderSetting()
    {
        int key = Data.GetStageKey(mStageNumber);
        mStageData = Data.GetStageData(key);
        if (mStageData == null)
        {
            Debug.LogError($"stage {mStageNumber} (key {key}) has no row in the stage table");
            return;
        }
        var row = mStageData;
        mMaxFloor = row.floor;
        mHidden = Data.mStageType != stageType.quest && row.hiddenLevel > 0;
        // This changes the shared mode, not a local copy; the code that follows a normal play,
        // such as SuccessCheck, therefore accepts hidden as well.
        if (mHidden && !Data.NoHidden) Data.mStageType = stageType.hidden;
        // The letters divided by the layers give the filled tubes: 12 letters at 4 layers make 3,
        // and 2 empty ones bring the board to 5. Math.Max avoids a division by zero.
        int filled = mTutorial ? 2 : row.colorAlphabet.Length / Math.Max(1, row.floor);
        mCylinderCount = mTutorial ? 2 : row.emptyCylinder + filled;
        if (Data.SlotAdd) mCylinderCount++;
        var positions = Data.GetCylinderPosition(TubeGeometry.TemplateSize, mCylinderCount);
        var field = Ui.GameField ?? Node;
        bool firstBuild = mCylinderList.Count == 0;
        // A second run must not reset the goal, since the filled tubes are skipped below and would
        // not be counted again.
        if (firstBuild) mSuccessColorCount = 0;
        for (int k = 0; k < mCylinderCount; k++)
        {
            if (mCylinderList.TryGetValue(k, out var existing))
            {
                existing.Node.LocalPosition = positions[k];
                // The resting place has to move with the tube, or a deselected tube would slide
                // back to its spot in the old layout.
                existing.mFirstPos = new Vector3(existing.Node.Position, 0);
                continue;
            }
            var node = Game.Resources.Instantiate(TubeTemplate.Path, field)!;
            node.Name = "Cylinder_" + k;
            node.LocalScale = Vector2.One;
            node.LocalPosition = positions[k];
            var tube = node.GetComponent<CylinderScript>()!;
            tube.mFirstPos = new Vector3(node.Position, 0);
            tube.Callback(SuccessCheck, DailyQuestHidden);
            // A copy for each tube: the listeners would otherwise share the loop variable and all
            // report its final value.
            int index = k;
            tube.mSelectBtn!.OnClick.RemoveAllListeners();
            tube.mSelectBtn.OnClick.AddListener(() => OnClick_Cylinder(index));
            var stack = new Stack<ColorData>();
            if (k < filled)
            {
                if (mTutorial)
                {
                    // The lesson has one colour: one layer in tube 0 and three in tube 1, so a
                    // single pour completes the only tube needed.
                    mSuccessColorCount = 1;
                    var letter = row.colorAlphabet[..1];
                    for (int i = 0; i < (k == 0 ? 1 : 3); i++) stack.Push(new ColorData(letter, false));
                }
                else
                {
                    mSuccessColorCount++;
                    for (int i = 1; i <= mMaxFloor; i++)
                    {
                        // Each tube's letters are read backwards, so the first one ends on top.
                        // With 4 layers, tube 1 pushes letters 7, 6, 5 and 4, and letter 4 is the
                        // top.
                        var letter = row.colorAlphabet.Substring((k + 1) * mMaxFloor - i, 1);
                        // hiddenLevel is the number of open layers counted from the top: with 4
                        // layers and level 1, the lowest three are covered.
                        bool hidden = Data.mStageType == stageType.hidden && i <= mMaxFloor - row.hiddenLevel;
                        stack.Push(new ColorData(letter, hidden));
                    }
                }
            }
            bool extra = Data.SlotAdd && k == mCylinderCount - 1;
            tube.SlotItem = extra;
            // The extra tube starts with the capacity bought so far, while maxFloor still tells it
            // the full height of the board.
            int capacity = extra ? Data.SlotitamFloor : row.floor;
            tube.ColorFloorSetting(k, new CylinderData { cylinderNumber = k, colorStack = stack, floor = capacity, maxFloor = mMaxFloor });
            mCylinderList[k] = tube;
        }
        // Done after the loop, so it covers both an extra tube just added and one kept over a
        // retry.
        if (Data.SlotAdd) mCylinderList[mCylinderCount - 1].CylinderItemAdd(Data.SlotitamFloor);
    }

    /// <summary>
    /// Handles both taps of a pour. With nothing selected, the tap selects an idle tube or speeds
    /// up a pour into a busy one; with a selection, it pours, or puts the selected tube back.
    /// </summary>
    public void OnClick_Cylinder(int number)
    {
        if (mAutoMatch || !mCylinderList.TryGetValue(number, out var t)) return;
        // the extra tube is about to rearrange the board: a pour paired now would aim at the old layout
        if (mSlotAddDelay) return;
        if (mSelectCylinder == -1)
        {
            // The lesson starts from tube 0, so a first tap on the other tube is ignored.
            if (mTutorial && number != 0) return;
            if (t.mStatus != status.Non)
            {
                if (t.mStatus == status.Receive) t.ReciveAnimationSkipSpeed();
            }
            else if (t.GetMoveCheck()) { }
            else
            {
                mSelectCylinder = number;
                t.mStatus = status.Select;
                t.HiddenPreviewON();
                if (mTutorial && Ui.TutorialHand != null) Ui.TutorialHand.LocalPosition = Ui.TutorialHand.LocalPosition with { X = 140 };
            }
            // Each tap hurries one waiting source, the oldest, and takes it off the queue.
            if (mWaterAniSkip.TryGetValue(number, out var q) && q.Count > 0) q.Dequeue().WaterAnimationSkip();
            return;
        }
        var selected = mCylinderList[mSelectCylinder];
        if (number != mSelectCylinder)
        {
            if (mTutorial) Ui.TutorialHand?.SetActive(false);
            // False means the pour was accepted, and CylinderColorMove has already cleared the
            // selection. A refused pour shakes the source and goes on to deselect it.
            if (!CylinderColorMove(number, selected, t)) return;
            selected.RefusedShake();
        }
        // In the lesson the selection stays, so a second tap on tube 0 does not put it down.
        if (mTutorial) return;
        selected.mStatus = status.Non;
        selected.Node.DOMove(new Vector2(selected.mFirstPos.X, selected.mFirstPos.Y), 0.2f);
        selected.HiddenPreviewOFF();
        mSelectCylinder = -1;
    }

    /// <summary>Pairs a pour; true when it is refused.</summary>
    public bool CylinderColorMove(int receiveNumber, CylinderScript selectCylinder, CylinderScript receiveCylinder)
    {
        // An empty receiver takes any colour; otherwise it needs room and the same colour on top.
        // The source must hold a layer, since Peek throws on an empty stack.
        var rs = receiveCylinder.mColorStack;
        if (rs.Count > 0 && (rs.Count >= receiveCylinder.mFloor || rs.Peek().color != selectCylinder.mColorStack.Peek().color))
            return true;
        if (!mWaterAniSkip.TryGetValue(receiveNumber, out var queue)) mWaterAniSkip[receiveNumber] = queue = new Queue<CylinderScript>();
        queue.Enqueue(selectCylinder);
        selectCylinder.Node.SetAsLastSibling();
        receiveCylinder.Node.SetAsLastSibling();
        // The receiver is moved for a moment to turn a local offset into a world position, then
        // put back. At local X -100 the usual side is mirrored, giving a pour point at X -52 and
        // 85 higher.
        var local = receiveCylinder.Node.LocalPosition;
        bool mirrored = PourSide(receiveNumber, receiveCylinder, local.X < 0);
        receiveCylinder.Node.LocalPosition = mirrored ? new Vector2(local.X + 48, local.Y + 85) : new Vector2(local.X - 48, local.Y + 85);
        var pourPos = receiveCylinder.Node.Position;
        receiveCylinder.Node.LocalPosition = local;
        selectCylinder.mStreamTarget = receiveCylinder.StreamFloor;
        // moveMaxCount is the room left before this pour: a receiver of 4 layers holding 1 can
        // take 3.
        var data = new ReciveCylinderData
        {
            reciveCylinderPos = new Vector3(pourPos, 0),
            moveMaxCount = receiveCylinder.mFloor - rs.Count,
            reciveNumber = receiveNumber,
            revers = mirrored,
            slotItem = receiveCylinder.SlotItem,
        };
        int sourceIndex = selectCylinder.mNumber;
        selectCylinder.CylinderColorMove(data, WaterAniDequeue);
        selectCylinder.SetWaterLineSize(rs.Count, pourPos, receiveCylinder.SlotItem);
        receiveCylinder.CylinderColorRecive(selectCylinder);
        // OnClick_Undo relies on this order, receiver before source; swapped, it would take layers
        // from the wrong tube.
        mUndoCylinder.Push([receiveNumber, sourceIndex]);
        mSelectCylinder = -1;
        // Counted when the pour starts, not when it lands, which is why GameOverCheck waits for
        // the animations before it compares the count with the limit.
        mMoveCount++;
        if (Data.mStageType == stageType.quest && Data.mQuestType == QuestType.move)
        {
            ShowMoveCount();
            StartCoroutine(GameOverCheck());
        }
        return false;
    }

    /// <summary>
    /// Whether a source pouring into this receiver stands mirrored on its right. The usual side lets the tilted
    /// body lie towards the middle of the board; while another source still pours from there, this one takes
    /// the other side so the two neither cover each other nor share a stream.
    /// </summary>
    static bool PourSide(int receiveNumber, CylinderScript receiver, bool usual)
    {
        bool Taken(bool side) => receiver.mMoveCylinderList.Any(s => s.mWaterMove && s.mReciveNumber == receiveNumber && s.mReciveCylinderData.revers == side);
        // The side changes only when the usual one is taken and the other is free; with both
        // taken, the usual side is used again.
        return Taken(usual) && !Taken(!usual) ? !usual : usual;
    }

    /// <summary>
    /// Passed to the source as its callback. The queue may already be empty, because a speeding tap
    /// removes entries too.
    /// </summary>
    public void WaterAniDequeue(int number)
    {
        if (mWaterAniSkip.TryGetValue(number, out var q) && q.Count > 0) q.Dequeue();
    }

    /// <summary>
    /// Only Move and SuccessAni count as playing; a tube in Receive does not by itself hold back
    /// undo, the extra tube or the game-over check.
    /// </summary>
    public bool GetAnimationPlay()
    {
        foreach (var t in mCylinderList.Values)
            if (t.mStatus is status.Move or status.SuccessAni) return true;
        return false;
    }

    public void ColorModeCheck()
    {
        foreach (var t in mCylinderList.Values) t.SetColor(true);
    }

    public void CostumeChange()
    {
        foreach (var t in mCylinderList.OrderBy(kv => kv.Key)) t.Value.CylinderImageSetting();
        int k = Stored.CostumeWorn[3].Get();
        var bg = Ui.Background;
        if (bg == null) return;
        // The colour picture is preferred and the full one is the fallback: costume 2 tries
        // bg_2_color, then bg_2. The pattern is cleared in the second case, so none stays from the
        // costume before.
        var color = Game.Resources.Load<Sprite>($"Image/BG/{k}/bg_{k}_color");
        bg.Sprite = color ?? Game.Resources.Load<Sprite>($"Image/BG/{k}/bg_{k}");
        // a plain colour picture carries a drifting pattern; a full picture stands alone
        if (bg.Pattern != null) bg.Pattern.Sprite = color != null ? Game.Resources.Load<Sprite>($"Image/BG/{k}/bg_pattern_{k}") : null;
    }

    /// <summary>
    /// Once the play is won or auto-match runs, scene buttons are dropped here before any
    /// subscriber hears of them.
    /// </summary>
    public void OnClick(string name)
    {
        if (mSuccess || mAutoMatch) return;
        SceneButton?.Invoke(name);
    }

    /// <summary>Scene buttons handled by screens that later issues add (menu, ranking, quests).</summary>
    public event Action<string>? SceneButton;

    protected override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Back)) PopupManager.Instance.BackButtonPopupClose();
        // Reset in every frame, so a time scale set elsewhere lasts no longer than the next
        // Update.
        Game.Time.TimeScale = 1;
        if (mTimeModeStart) CountdownStep(Game.Time.DeltaTime);
        HintStep();
        // Asked in every frame because pours and undos change the undo stack without raising an
        // event.
        UndoAvailability();
        HintAvailability();
    }
}
