/*
 * Holds a tube's layers and carries out moves on them. A pour takes two calls in order:
 * CylinderColorMove on the source takes the top run of one colour into mMoveColorQueue, then
 * CylinderColorRecive on the receiver reads that queue. The stacks change at once, while the slots
 * catch up through the animation, after which GeStatusCheck decides whether the tube is empty,
 * open or finished. SetColor paints the slots from the stack, so code that changes layers calls it
 * afterwards. The stack is read top first and the slot lists are bottom first, which is why
 * indexes are turned round.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>One tube: its layers, its status, the pour it sends and the fills it receives.</summary>
public partial class CylinderScript : Component
{
    public Stack<ColorData> mColorStack = new();
    /// <summary>
    /// One entry per pour received, newest on top, so undo can take back exactly the layers of the
    /// last one.
    /// </summary>
    public Stack<ColorData[]> mUndoStack = new();
    public Queue<ColorData> mMoveColorQueue = new();
    /// <summary>
    /// Tubes that poured into this one; GetMoveCheck empties the list once none of them is moving.
    /// </summary>
    public List<CylinderScript> mMoveCylinderList = new();
    public int mCylinderNumber;
    int _number;
    /// <summary>
    /// mFloor selects the body image and the slots in use; mMaxFloor is the number of equal layers
    /// that finishes the tube, and it sets the slot height.
    /// </summary>
    public int mFloor;
    public int mMaxFloor;
    public int mReciveNumber;
    public ReciveCylinderData mReciveCylinderData;
    /// <summary>
    /// Layer count at which the running fill ends. mReciveMoveColor is the slot now filling, and
    /// mReciveCount the difference between the two when a pour arrives.
    /// </summary>
    public int mMoveColorCount;
    public int mReciveMoveColor;
    public int mReciveCount;
    /// <summary>
    /// Slot whose cover the preview has lifted, or -1 when there is none.
    /// </summary>
    public int mHiddenPreviewNumber = -1;
    public bool mWaterMove;
    bool mSlotItem;
    status _status = status.Non;
    public Action? mResultCallback;
    public Action? mQuestHidden;
    public Action<int>? mAniEndEvent;

    // layer slots, bottom first
    public readonly List<Image> mWaterList = new();
    public readonly List<Node> mWaterHidden = new();
    public readonly List<Node> mColorPattern = new();
    public readonly List<float> mWaterPosY = new();

    public int mNumber { get => _number; set => _number = value; }
    public bool SlotItem { get => mSlotItem; set => mSlotItem = value; }
    public status mStatus { get => _status; set => _status = value; }

    /// <summary>The board's play mode (the tube follows it for covers and colours).</summary>
    static stageType PlayType => GameDataManager.Instance.mStageType;

    /// <summary>
    /// Builds the tube from its board data. It uses the given stack itself, so later moves change
    /// that same stack.
    /// </summary>
    public void ColorFloorSetting(int number, CylinderData cylinderData)
    {
        mNumber = number;
        mCylinderNumber = cylinderData.cylinderNumber;
        mColorStack = cylinderData.colorStack;
        mFloor = cylinderData.floor;
        mMaxFloor = cylinderData.maxFloor;
        mWaterList.Clear();
        mWaterHidden.Clear();
        mColorPattern.Clear();
        mWaterPosY.Clear();
        var water = mWater!;
        float slotH = mMaxFloor == 4 ? mWaterObjSize[0] : mWaterObjSize[1];
        var registered = new List<Node>();
        // Children run from top to bottom, so walking backwards makes index 0 the bottom slot.
        // With a floor of 4 the first child, the top one, stays off and is not listed.
        for (int i = water.ChildCount - 1; i >= 0; i--)
        {
            var slot = water.GetChild(i);
            bool use = !(mFloor == 4 && i == 0);
            slot.SetActive(use);
            if (!use) continue;
            slot.SizeDelta = slot.SizeDelta with { Y = slotH };
            registered.Add(slot);
        }
        // lay the slots out once so their resting heights can be recorded, then hide them
        mVerticalLayout?.Arrange();
        foreach (var slot in registered)
        {
            // The four lists grow together so that one index means the same slot in each; a slot
            // therefore needs both named children and an Image.
            mWaterHidden.Add(slot.FindChild("hidden")!);
            mColorPattern.Add(slot.FindChild("colorPattern")!);
            mWaterList.Add(slot.GetComponent<Image>()!);
            mWaterPosY.Add(slot.LocalPosition.Y);
            slot.SetActive(false);
        }
        CylinderImageSetting();
        GeStatusCheck();
        SetColor(true);
    }

    /// <summary>
    /// The first callbacks given stay; later calls change nothing.
    /// </summary>
    public void Callback(Action callback, Action questHidden)
    {
        mResultCallback ??= callback;
        mQuestHidden ??= questHidden;
    }

    /// <summary>
    /// Judges the tube from its stack and sets the status. A tube found finished for the first time
    /// becomes SuccessAni, loses its covers and starts sealing; one already in SuccessAni or
    /// Success is left as it is, so sealing does not start twice.
    /// </summary>
    public status GeStatusCheck()
    {
        mSelectBtn?.Node.SetActive(true);
        mStopper?.SetActive(false);
        if (mColorStack.Count == 0)
        {
            mStatus = status.Empty;
            return mStatus;
        }
        if (!ColorSuccessCheck())
        {
            mStatus = status.Non;
            return mStatus;
        }
        if (mStatus is status.SuccessAni or status.Success)
        {
            // a sealed tube keeps its stopper on
            if (mStatus == status.Success) mStopper?.SetActive(true);
            return mStatus;
        }
        mStatus = status.SuccessAni;
        HiddenDeleteAll();
        StartCoroutine(SuccessDelay());
        return mStatus;
    }

    /// <summary>
    /// True when the layers in the top colour number mMaxFloor. With mMaxFloor 4, four reds give 3
    /// + 1 = 4 and pass, while three reds over a blue give 3 and fail.
    /// </summary>
    public bool ColorSuccessCheck()
    {
        if (mColorStack.Count == 0) return false;
        var layers = mColorStack.ToArray(); // top first
        var top = layers[0].color;
        int same = 0;
        for (int i = 1; i < layers.Length; i++)
            if (layers[i].color == top) same++;
        return same + 1 == mMaxFloor;
    }

    /// <summary>
    /// Starts a pour out of this tube. The stack must not be empty, because its top is read without
    /// a check.
    /// </summary>
    public CylinderScript CylinderColorMove(ReciveCylinderData reciveData, Action<int> aniEndEvent)
    {
        mReciveCylinderData = reciveData;
        mAniEndEvent = aniEndEvent;
        mReciveNumber = reciveData.reciveNumber;
        mMoveColorQueue.Clear();
        mSelectBtn?.Node.SetActive(false);
        if (mVerticalLayout != null) mVerticalLayout.Enabled = false;
        // Taken before the pops, since the clip and the stream colour depend on the count before
        // the pour.
        int n = mColorStack.Count;
        var c = mColorStack.Peek().color;
        bool keepCover = PlayType == stageType.quest;
        // Stops at the allowed number or at another colour: red, red, blue from the top with a
        // limit of 3 moves two. Outside quest stages the moved layers lose their covers.
        for (int i = 0; i < reciveData.moveMaxCount && mColorStack.Count > 0 && mColorStack.Peek().color == c; i++)
        {
            var layer = mColorStack.Pop();
            if (!keepCover) layer.hidden = false;
            mMoveColorQueue.Enqueue(layer);
        }
        mStatus = status.Move;
        SetWaterLineColor(n);
        WaterPourAnimation(n);
        if (reciveData.revers) Node.LocalScale = new Vector2(-1, 1);
        Node.DOMove(new Vector2(reciveData.reciveCylinderPos.X, reciveData.reciveCylinderPos.Y), 0.12f);
        return this;
    }

    /// <summary>
    /// Takes the layers the source has just queued, so the source's CylinderColorMove must have run
    /// first.
    /// </summary>
    public void CylinderColorRecive(CylinderScript source)
    {
        mMoveCylinderList.Add(source);
        if (mAnimator != null) mAnimator.Enabled = false;
        // A pour that arrives during a fill raises the target and keeps the slot reached so far.
        // Otherwise the fill starts above the present layers: 1 layer plus 2 gives start 1, target
        // 3 and count 2. The stack count is read before the push below.
        if (mStatus == status.Receive && mMoveColorCount < mFloor)
            mMoveColorCount += source.mMoveColorQueue.Count;
        else
        {
            mReciveMoveColor = mColorStack.Count;
            mMoveColorCount = mColorStack.Count + source.mMoveColorQueue.Count;
        }
        mReciveCount = mMoveColorCount - mReciveMoveColor;
        mWaterAmountSpeed = mReciveCount * 1.35f;
        mStatus = status.Receive;
        var moved = source.mMoveColorQueue.ToArray();
        mUndoStack.Push(moved);
        foreach (var layer in moved) mColorStack.Push(layer);
        // Paints without showing: the new slots stay hidden until FillStep reaches them.
        SetColor(false);
        foreach (var p in mColorPattern) p.SetActive(false);
    }

    /// <summary>
    /// True while a tube that poured in here is still in its pour.
    /// </summary>
    public bool GetMoveCheck()
    {
        foreach (var t in mMoveCylinderList)
            if (t.mWaterMove) return true;
        mMoveCylinderList.Clear();
        return false;
    }

    /// <summary>Layers top first.</summary>
    public ColorData[] GetColorDataArray() => mColorStack.ToArray();

    /// <summary>
    /// Takes back the last pour received and returns its layers for the source's ColorUndo. There
    /// must be an entry to take, as popping an empty stack throws. A layer is removed only while
    /// the top has the entry's colour.
    /// </summary>
    public ColorData[] GetUndoStack()
    {
        var entries = mUndoStack.Pop();
        foreach (var e in entries)
            if (mColorStack.Count > 0 && mColorStack.Peek().color == e.color) mColorStack.Pop();
        if (mFX_Stopper != null)
            foreach (var fx in mFX_Stopper.Children) fx.SetActive(false);
        GeStatusCheck();
        SetColor(true);
        return entries;
    }

    public void ColorUndo(ColorData[] entries)
    {
        foreach (var e in entries) mColorStack.Push(e);
        GeStatusCheck();
        SetColor(true);
    }

    /// <summary>
    /// Changes the floor before the images are chosen, because the body image depends on it;
    /// mMaxFloor stays as it was.
    /// </summary>
    public void CylinderItemAdd(int itemFloor)
    {
        mFloor = itemFloor;
        CylinderImageSetting();
    }

    /// <summary>
    /// Uncovers the top run of one colour in the data; the slots show it at the next SetColor.
    /// </summary>
    public void HiddenDelete()
    {
        if (mColorStack.Count == 0) return;
        var layers = mColorStack.ToArray(); // top first
        var top = layers[0].color;
        for (int i = 0; i < layers.Length && layers[i].color == top; i++) layers[i].hidden = false;
        Restack(layers);
    }

    public void HiddenDeleteAll()
    {
        var layers = mColorStack.ToArray();
        for (int i = 0; i < layers.Length; i++) layers[i].hidden = false;
        Restack(layers);
        SetColor(true);
    }

    /// <summary>Rebuilds the stack from layers given top first.</summary>
    void Restack(ColorData[] topFirst)
    {
        mColorStack.Clear();
        // Pushes from the end of the array, the bottom layer, so the top layer lands on top again.
        for (int i = topFirst.Length - 1; i >= 0; i--) mColorStack.Push(topFirst[i]);
    }

    /// <summary>
    /// Tells whether an unfinished tube still has an open layer, which is what QuestHidden needs to
    /// cover one.
    /// </summary>
    public bool HiddenCheck()
    {
        if (mStatus is status.Empty or status.SuccessAni or status.Success) return false;
        foreach (var l in mColorStack) if (!l.hidden) return true;
        return false;
    }

    /// <summary>
    /// Covers one open layer picked at random, and returns false without a change when none is
    /// open.
    /// </summary>
    public bool QuestHidden()
    {
        var layers = mColorStack.ToArray();
        var open = new List<int>();
        for (int i = 0; i < layers.Length; i++) if (!layers[i].hidden) open.Add(i);
        if (open.Count == 0) return false;
        int pick = open[Game.Random.Range(0, open.Count)];
        layers[pick].hidden = true;
        Restack(layers);
        SetColor(true);
        return true;
    }

    /// <summary>
    /// Lifts the cover of the highest visible slot for a look, in quest stages only. The layer's
    /// own hidden mark stays, and HiddenPreviewOFF puts the cover back.
    /// </summary>
    public void HiddenPreviewON()
    {
        if (PlayType != stageType.quest) return;
        mHiddenPreviewNumber = -1;
        for (int i = mWaterList.Count - 1; i >= 0; i--)
        {
            if (!mWaterList[i].Node.ActiveSelf) continue;
            if (mWaterHidden[i].ActiveSelf)
            {
                mWaterHidden[i].SetActive(false);
                mHiddenPreviewNumber = i;
            }
            break;
        }
    }

    public void HiddenPreviewOFF()
    {
        if (PlayType != stageType.quest) return;
        if (mHiddenPreviewNumber < 0) return;
        mWaterHidden[mHiddenPreviewNumber].SetActive(true);
        mHiddenPreviewNumber = -1;
    }

    /// <summary>
    /// Paints the slots from the stack. With active true it first clears the slots and then shows
    /// those with a layer; with false it changes colours but not which slots are visible.
    /// </summary>
    public void SetColor(bool active)
    {
        if (active)
            for (int i = 0; i < mFloor && i < mWaterList.Count; i++)
            {
                mWaterList[i].Node.SetActive(false);
                mWaterHidden[i].SetActive(false);
            }
        mWaterLine?.Node.SetActive(false);
        var layers = mColorStack.ToArray(); // top first
        bool shuffled = PlayType is stageType.quest or stageType.infinite;
        bool patterns = Stored.ColorPatterns.Get();
        var data = GameDataManager.Instance;
        for (int k = 0; k < layers.Length; k++)
        {
            // Turns the top-first position into a bottom-first slot: of 3 layers, the top one (k =
            // 0) goes to slot 2.
            int i = layers.Length - 1 - k;
            if (i >= mWaterList.Count) continue;
            var layer = layers[k];
            var color = Color.Parse(shuffled ? data.GetRandomColor(layer.color) : data.GetColor(layer.color)) ?? Color.White;
            var pattern = mColorPattern[i];
            pattern.SetActive(patterns);
            if (patterns && pattern.GetComponent<Image>() is { } pimg && mColorPatternImage.Length > 0)
                pimg.Sprite = mColorPatternImage[Math.Clamp(data.GetColorPattern(layer.color), 0, mColorPatternImage.Length - 1)];
            var img = mWaterList[i];
            img.Color = color;
            if (active) img.Node.SetActive(true);
            // During a fill the covers are left alone; the SetColor after the reset sets them from
            // the layers.
            if (mStatus != status.Receive)
            {
                mWaterHidden[i].SetActive(layer.hidden);
                if (mWaterHidden[i].ChildCount > 0) mWaterHidden[i].GetChild(0).SetActive(layer.hidden);
            }
            var wave = img.Node.ChildCount > 0 ? img.Node.GetChild(0) : null;
            if (wave != null)
            {
                wave.LocalPosition = wave.LocalPosition with { Y = mMaxFloor == 4 ? mWaterWavePos[0] : mWaterWavePos[1] };
                foreach (var part in wave.Children)
                    if (part.GetComponent<Image>() is { } w) w.Color = color;
            }
        }
    }

    /// <summary>
    /// Ends sealing: from here GeStatusCheck keeps the stopper on, and the board is told to look at
    /// the result.
    /// </summary>
    public void SuccessStopperAniEnd()
    {
        mStatus = status.Success;
        mResultCallback?.Invoke();
    }
}
