/*
 * Judges the board after a pour and holds the two rescue items. SuccessCheck counts finished tubes
 * against mSuccessColorCount, then starts the success sequence of the mode or schedules
 * AutoMatchCheck, which can finish a sorted board by itself through CylinderColorMove. Undo and
 * the extra tube each draw on a base count, refilled by PlayBaseItem, and a bought count that is
 * spent first. The flags mSuccess, mAutoMatch and mSlotAddDelay are shared with the tap handling
 * and shut out input that would disturb a running step.
 */
using System.Globalization;
using System.Collections;
using System.Numerics;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>The rules that end or rescue a play: the win, auto-match, undo, the extra tube and game over.</summary>
public partial class GamePlayManager
{
    /// <summary>Asks for the item screen of "undo" or "slot" when none is left; the callback refreshes the counts.</summary>
    public event Action<string, Action>? ItemPopupRequested;

    /// <summary>
    /// CylinderSetting hands this to the tubes as a callback, so it may run again after the win;
    /// mSuccess lets the success sequence start from here once.
    /// </summary>
    public void SuccessCheck()
    {
        if (mSuccess) return;
        int n = SuccessCount(true);
        if (n == mSuccessColorCount)
        {
            mSuccess = true;
            switch (Data.mStageType)
            {
                case stageType.quest: QuestStageSuccess(); break;
                case stageType.infinite: InfiniteStageSuccess(); break;
                default: NormalStageSuccess(); break;
            }
            return;
        }
        // Quest and infinite plays get no auto-match from here; the player pours to the end.
        if (Data.mStageType is stageType.normal or stageType.hidden) Invoke(AutoMatchCheck, 0.1f);
    }

    /// <summary>
    /// Recounts the whole board instead of adding up, so an undo that reopens a finished tube also
    /// lowers the infinite score shown.
    /// </summary>
    public int SuccessCount(bool ani)
    {
        int count = mCylinderList.Values.Count(t => t.mStatus == status.Success);
        mInfiniteSuccessScore = count * Strings.INFINITE_CUP_SCORE;
        ShowInfiniteScore(Data.InfinitePlayScore + mInfiniteSuccessScore, ani);
        return count;
    }

    /// <summary>
    /// Groups the unfinished tubes by colour and starts the automatic pours when no tube holds
    /// mixed colours. Tubes holding AA, A, B and BB give the groups A and B with two tubes each.
    /// </summary>
    public void AutoMatchCheck()
    {
        if (mAutoMatch) return;
        var groups = new Dictionary<string, List<CylinderScript>>();
        var order = new List<string>();
        foreach (var t in mCylinderList.OrderBy(kv => kv.Key).Select(kv => kv.Value))
        {
            if (t.mColorStack.Count == 0 || t.mStatus == status.Success) continue;
            var layers = t.GetColorDataArray();
            var c = layers[0].color;
            // This leaves the method, not just the loop: one mixed tube, or one in a state other
            // than Non or Select, calls the whole auto-match off.
            if (layers.Any(l => l.color != c) || t.mStatus is not (status.Non or status.Select)) return;
            if (!groups.TryGetValue(c, out var list))
            {
                groups[c] = list = new List<CylinderScript>();
                order.Add(c);
            }
            list.Add(t);
        }
        AutoMatch(order.Select(c => (c, groups[c])).ToList());
    }

    /// <summary>
    /// Gathers each colour into one tube. Once mAutoMatch is set, tube taps, undo and scene buttons
    /// return early, so the player cannot cut into these pours.
    /// </summary>
    public void AutoMatch(List<(string color, List<CylinderScript> tubes)> autoBallList)
    {
        mAutoMatch = true;
        foreach (var (_, tubes) in autoBallList)
        {
            if (tubes.Count == 0) continue;
            // The extra tube may pour out but is not chosen to receive; a colour found in it alone
            // is left where it is.
            var candidates = tubes.Where(t => !t.SlotItem).ToList();
            if (candidates.Count == 0) continue;
            var receiver = candidates.OrderByDescending(t => t.mColorStack.Count).First(); // stable: board order on ties
            receiver.ReciveAnimationSkipSpeed();
            // A selected receiver goes back to its resting place first, because CylinderColorMove
            // works out the pour point from where the receiver stands now.
            if (receiver.mStatus == status.Select)
            {
                receiver.mStatus = status.Non;
                receiver.Node.Position = new Vector2(receiver.mFirstPos.X, receiver.mFirstPos.Y);
                if (mSelectCylinder == receiver.mNumber) mSelectCylinder = -1;
            }
            foreach (var t in tubes)
            {
                if (t == receiver) continue;
                if (t.mStatus == status.Select)
                {
                    t.mStatus = status.Non;
                    if (mSelectCylinder == t.mNumber) mSelectCylinder = -1;
                }
                t.WaterAnimationSkip();
                CylinderColorMove(receiver.mNumber, t, receiver);
            }
        }
    }

    int UndoBase => Stored.UndoBase.Get();
    int UndoOwned => Stored.UndoBought.Get();
    int SlotBase => Stored.SlotBase.Get();
    int SlotOwned => Stored.SlotBought.Get();

    /// <summary>
    /// Takes back the latest pour. The popped pair is receiver, then source, so the layers come out
    /// of rs[0] and return to rs[1]. With items left but no pour recorded, a tap does nothing.
    /// </summary>
    public void OnClick_Undo()
    {
        if (mAutoMatch || GetAnimationPlay() || mSelectCylinder != -1 || mSuccess) return;
        int b = UndoBase, owned = UndoOwned;
        if (b + owned >= 1 && mUndoCylinder.Count > 0)
        {
            AnalyticsItem("back");
            var rs = mUndoCylinder.Pop();
            mCylinderList[rs[1]].ColorUndo(mCylinderList[rs[0]].GetUndoStack());
            // Bought items go before base ones: with 2 base and 1 bought, this use leaves 2 and 0.
            if (owned >= 1)
            {
                Stored.UndoBought.Set(owned - 1);
                ItemSpent?.Invoke(Stored.UndoBought.Key, owned - 1, "유료 undo 사용");
            }
            else Stored.UndoBase.Set(b - 1);
            UndoCountCheck();
            mUndoUseCount++;
            // The move is refunded too, so in a move quest an undo gives back one pour of the
            // budget.
            mMoveCount--;
            if (Data.mStageType == stageType.quest && Data.mQuestType == QuestType.move) ShowMoveCount();
            SuccessCount(false);
            BoardEffects.Current.PlayEffect?.Invoke(SoundManager.soundType.undo_use);
        }
        else if (b + owned == 0) ItemPopupRequested?.Invoke("undo", UndoCountCheck);
    }

    /// <summary>An owned item was spent: (stored key, new count, memo) for the cloud save.</summary>
    public event Action<string, int, string>? ItemSpent;

    Engine.UI.Button? _undoButton;

    /// <summary>Undo looks and acts disabled while there is no pour to take back, unless it is spent and a tap
    /// offers to buy more.</summary>
    void UndoAvailability()
    {
        // UndoAvailability runs in each Update, so the component is looked up until found and then
        // kept.
        _undoButton ??= Ui.UndoButton?.GetComponent<Engine.UI.Button>();
        if (_undoButton != null) _undoButton.Interactable = mUndoCylinder.Count > 0 || Ui.UndoBuyButton is { ActiveSelf: true };
    }

    /// <summary>
    /// Also the callback of ItemPopupRequested, so the badge and buy button follow the counts after
    /// the item screen.
    /// </summary>
    public void UndoCountCheck()
    {
        int n = UndoBase + UndoOwned;
        if (Ui.UndoBadge != null)
        {
            Ui.UndoBadge.Text = n.ToString(CultureInfo.InvariantCulture);
            Ui.UndoBadge.Node.Parent?.SetActive(n > 0);
        }
        Ui.UndoBuyButton?.SetActive(n == 0);
    }

    public void OnClick_SlotItemAdd()
    {
        if (GetAnimationPlay() || mSelectCylinder != -1 || mSlotMax || mSlotAddDelay) return;
        StartCoroutine(SlotItemAdd());
    }

    /// <summary>
    /// mSlotAddDelay blocks tube taps and further slot taps while this waits. The state is checked
    /// again after the wait, so a play won meanwhile costs no item.
    /// </summary>
    public IEnumerator SlotItemAdd()
    {
        mSlotAddDelay = true;
        yield return new WaitForSeconds(0.2f);
        if (mSuccess || mAutoMatch) yield break;
        int b = SlotBase, owned = SlotOwned;
        if (b + owned <= 0) ItemPopupRequested?.Invoke("slot", SlotCountCheck);
        else
        {
            AnalyticsItem("cup");
            if (!Data.SlotAdd)
            {
                // Both values must be set before CylinderSetting, which reads them to count the
                // extra tube and give it a capacity of one layer.
                Data.SlotAdd = true;
                Data.SlotitamFloor = 1;
                CylinderSetting();
            }
            else if (Data.SlotitamFloor < mMaxFloor)
            {
                // Later uses raise the capacity by one, except that a five-layer board goes from 3
                // straight to 5: 1, 2, 3, 5 there, but 1, 2, 3, 4 with four layers.
                Data.SlotitamFloor = Data.SlotitamFloor == 3 && mMaxFloor == 5 ? 5 : Data.SlotitamFloor + 1;
                mCylinderList[mCylinderCount - 1].CylinderItemAdd(Data.SlotitamFloor);
            }
            if (owned >= 1)
            {
                Stored.SlotBought.Set(owned - 1);
                ItemSpent?.Invoke(Stored.SlotBought.Key, owned - 1, "유료 slot 사용");
            }
            else Stored.SlotBase.Set(b - 1);
            SlotCountCheck();
            BoardEffects.Current.PlayEffect?.Invoke(SoundManager.soundType.slot_use);
        }
        mSlotAddDelay = false;
        Ui.FreeSlotIcon?.SetActive(false);
    }

    /// <summary>
    /// Needs mMaxFloor from CylinderSetting. Called before it on a retry that kept the extra tube,
    /// it would see 0 as the maximum and lock the button through mSlotMax.
    /// </summary>
    public void SlotCountCheck()
    {
        if (Data.SlotitamFloor < mMaxFloor)
        {
            int n = SlotBase + SlotOwned;
            if (Ui.SlotBadge != null)
            {
                Ui.SlotBadge.Text = n.ToString(CultureInfo.InvariantCulture);
                Ui.SlotBadge.Node.Parent?.SetActive(n > 0);
            }
            Ui.SlotBuyButton?.SetActive(n == 0);
            Ui.FreeSlotIcon?.SetActive(Data.mStageType != stageType.infinite && Data.SlotBaseCount > 0 && n == 1);
        }
        else
        {
            mSlotMax = true;
            Ui.SlotBadge?.Node.Parent?.SetActive(false);
            Ui.SlotBuyButton?.SetActive(false);
            if (Ui.SlotButton?.GetComponent<Engine.UI.Button>() is { } b) b.Interactable = false;
        }
    }

    /// <summary>
    /// Overwrites what the last play left of the base counts; bought counts stay. The free slot is
    /// 1 however large SlotBaseCount is, and 0 when a retry already has its extra tube.
    /// </summary>
    public void PlayBaseItem()
    {
        Stored.UndoBase.Set(GameDataManager.UndoBaseCount);
        UndoCountCheck();
        bool free = !Data.SlotAdd && Data.mStageType != stageType.infinite && Data.SlotBaseCount > 0;
        Stored.SlotBase.Set(free ? 1 : 0);
        SlotCountCheck();
    }

    public IEnumerator GameOverCheck()
    {
        yield return new WaitForSeconds(0.2f);
        // A pour that starts during the last short wait (the final allowed one, say) must finish before
        // the verdict, or a winning last pour would be judged by the check of the pour before it.
        do
        {
            while (GetAnimationPlay()) yield return new WaitForSeconds(0.2f);
            yield return new WaitForSeconds(0.1f);
        } while (GetAnimationPlay());
        // The win goes first: with a limit of 20 moves, a 20th pour that solves the board also
        // meets the limit below.
        if (mSuccess) yield break;
        // The test is on mQuestType, not the stage type, so an infinite play of type time reaches
        // the time branch and ends in its own way.
        if (Data.mQuestType == QuestType.move)
        {
            if (mStageData != null && mMoveCount >= mStageData.moveModeCount) OpenGameOver();
        }
        else if (Data.mQuestType == QuestType.time && !mTimeModeStart && Timer <= 0)
        {
            if (Data.mStageType == stageType.infinite) InfiniteTimeOver();
            else OpenGameOver();
        }
    }
}
