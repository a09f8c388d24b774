using Vexlo.Engine;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.puzzle;

/// <summary>
/// What a pour leaves behind besides layers: the move count, the undo records on the board and in the
/// receiving tube, and the undo allowance. A refused pour must leave none of them; an accepted one exactly
/// one record that undo takes back; undo spends one allowance, bought ones first, and never goes below none.
/// </summary>
public class PourBookkeepingTests
{
    static string[] AllLayers(Board b) =>
        b.Gm.mCylinderList.OrderBy(kv => kv.Key).Select(kv => b.Layers(kv.Key)).ToArray();

    // Tubes top first. 0 > 1: a onto a full tube with a on top; 0 > 2: a onto a full tube with b on top;
    // 1 > 0: b onto the sealed tube of a.
    [Theory]
    [InlineData("normal", "same colour on top", new[] { "abcb", "acab", "bcac" }, 0, 1)]
    [InlineData("normal", "another colour on top", new[] { "abcb", "acab", "bcac" }, 0, 2)]
    [InlineData("normal", "sealed", new[] { "aaaa", "bcbc", "cbcb" }, 1, 0)]
    [InlineData("move quest, one move left", "same colour on top", new[] { "abcb", "acab", "bcac" }, 0, 1)]
    [InlineData("move quest, one move left", "another colour on top", new[] { "abcb", "acab", "bcac" }, 0, 2)]
    [InlineData("move quest, one move left", "sealed", new[] { "aaaa", "bcbc", "cbcb" }, 1, 0)]
    public void APourIntoAFullTubeIsRefusedAndSpendsNoMoveAndLeavesNoUndoRecord(string play, string receiver, string[] tubes, int from, int to)
    {
        _ = receiver;
        bool quest = play != "normal";
        using var b = quest
            ? Board.Of(4, tubes, empty: 1, moves: 1, type: stageType.quest, quest: QuestType.move)
            : Board.Of(4, tubes, empty: 1);
        b.Host.RunUntil(() => b.Gm.mCylinderList.Values.All(t => t.mStatus != status.SuccessAni), 5, "the laid-out seals");
        b.Settle();
        Assert.Equal(tubes[0] == "aaaa", b.Tube(0).mStatus == status.Success);
        bool over = false;
        b.Gm.GameOver += () => over = true;
        var before = AllLayers(b);
        int undos = Prefs.GetInt(Stored.UndoBase.Key, -1);

        // the board's tap handler, as the tube buttons call it (a sealed tube hides its button)
        b.Gm.OnClick_Cylinder(from);
        Assert.Equal(from, b.Gm.mSelectCylinder);
        b.Gm.OnClick_Cylinder(to);
        bool flew = false;
        for (int i = 0; i < 90; i++)
        {
            flew |= b.Tube(from).mStatus == status.Move || b.Tube(from).mWaterMove;
            b.Host.Step();
        }

        Assert.False(flew, "the source set off towards a tube that has no room");
        Assert.Equal(before, AllLayers(b));
        Assert.Equal(-1, b.Gm.mSelectCylinder);
        Assert.Equal(b.Tube(from).mFirstPos.Y, b.Tube(from).Node.Position.Y, 1);
        Assert.Equal(0, b.Gm.mMoveCount);
        Assert.Empty(b.Gm.mUndoCylinder);
        Assert.All(b.Gm.mCylinderList.Values, t => Assert.Empty(t.mUndoStack));
        Assert.All(b.Gm.mWaterAniSkip.Values, q => Assert.Empty(q));
        if (quest)
        {
            Assert.Equal("0 / 1", b.Gm.Ui.QuestText!.Text);
            Assert.False(b.Host.IsShown("ClickPrevent"), "the refused pour spent the last move");
            Assert.False(over);
        }

        // nothing to undo: the allowance stays and so do the layers
        b.Gm.OnClick_Undo();
        b.Settle();
        Assert.Equal(before, AllLayers(b));
        Assert.Equal(undos, Prefs.GetInt(Stored.UndoBase.Key, -1));
        Assert.Equal(0, b.Gm.mMoveCount);
        Assert.Equal(0, b.Gm.mUndoUseCount);
    }

    // A run longer than the extra tube's room: only the room moves, and undo brings exactly that back.
    [Theory]
    [InlineData(4, 1, new[] { "aaab", "bbba" }, "aab", "a")]
    [InlineData(4, 2, new[] { "aaab", "bbba" }, "ab", "aa")]
    [InlineData(5, 1, new[] { "aaaab", "bbbba" }, "aaab", "a")]
    [InlineData(5, 2, new[] { "aaaab", "bbbba" }, "aab", "aa")]
    [InlineData(5, 3, new[] { "aaaab", "bbbba" }, "ab", "aaa")]
    public void TheExtraTubeTakesOnlyItsOwnRoomOfALongerRunAndUndoGivesExactlyThatBack(int floor, int capacity, string[] tubes, string sourceAfter, string extraAfter)
    {
        using var b = Board.Of(floor, tubes, empty: 1);
        Stored.SlotBought.Set(10);
        for (int i = 0; i < floor && !(b.Gm.mCylinderList.Count == 4 && b.Tube(3).mFloor == capacity); i++)
        {
            b.Gm.OnClick_SlotItemAdd();
            b.Host.StepSeconds(0.4f);
        }
        Assert.True(b.Tube(3).SlotItem);
        Assert.Equal(capacity, b.Tube(3).mFloor);
        var before = AllLayers(b);

        b.Pour(0, 3);
        b.Settle();
        Assert.Equal(sourceAfter, b.Layers(0));
        Assert.Equal(extraAfter, b.Layers(3));
        Assert.Equal(1, b.Gm.mMoveCount);
        Assert.Equal([3, 0], Assert.Single(b.Gm.mUndoCylinder));
        Assert.Equal(capacity, Assert.Single(b.Tube(3).mUndoStack).Length);

        b.Gm.OnClick_Undo();
        b.Settle();
        Assert.Equal(before, AllLayers(b));
        Assert.Equal(status.Empty, b.Tube(3).mStatus);
        Assert.Equal(capacity, b.Tube(3).mFloor);   // an undo gives no growth back
        Assert.Equal(0, b.Gm.mMoveCount);
        Assert.Equal(1, b.Gm.mUndoUseCount);
        Assert.Empty(b.Gm.mUndoCylinder);
        Assert.Empty(b.Tube(3).mUndoStack);
    }

    // (free, bought) before the undo button is pressed once after one pour; bought undos go first.
    [Theory]
    [InlineData(0, 0, false, 0, 0)]
    [InlineData(0, 1, true, 0, 0)]
    [InlineData(1, 0, true, 0, 0)]
    [InlineData(1, 2, true, 1, 1)]
    public void UndoSpendsABoughtUndoFirstAndWithNoneLeftOffersTheItemScreen(int free, int bought, bool undone, int freeAfter, int boughtAfter)
    {
        using var b = Board.Of(4, ["aabb", "bbaa"], empty: 1);
        var spent = new List<(string key, int count)>();
        b.Gm.ItemSpent += (key, count, _) => spent.Add((key, count));
        b.Pour(0, 2);
        b.Settle();
        var poured = AllLayers(b);
        Stored.UndoBase.Set(free);
        Stored.UndoBought.Set(bought);
        b.Gm.UndoCountCheck();

        Assert.True(b.Host.Tap(b.Gm.Ui.UndoButton!), "the undo button took no tap");
        b.Settle();
        b.Host.StepSeconds(0.5f);

        Assert.Equal(freeAfter, Prefs.GetInt(Stored.UndoBase.Key, -1));
        Assert.Equal(boughtAfter, Prefs.GetInt(Stored.UndoBought.Key, -1));
        Assert.Equal(undone ? ["aabb", "bbaa", ""] : poured, AllLayers(b));
        Assert.Equal(undone ? 0 : 1, b.Gm.mMoveCount);
        Assert.Equal(undone ? 1 : 0, b.Gm.mUndoUseCount);
        Assert.Equal(undone ? 0 : 1, b.Gm.mUndoCylinder.Count);
        Assert.Equal(bought > 0 ? [("key_undobuycount", boughtAfter)] : Array.Empty<(string, int)>(), spent);
        AssertUndoButtonShows(b, freeAfter + boughtAfter);
        Assert.Equal(!undone, b.Host.IsShown("Popup_ItemBuy"));
        if (!undone) return;

        // once more, with nothing left to undo: the item screen when none are left, otherwise nothing
        Assert.True(b.Host.Tap(b.Gm.Ui.UndoButton!), "the undo button took no tap");
        b.Host.StepSeconds(0.5f);
        Assert.Equal(freeAfter, Prefs.GetInt(Stored.UndoBase.Key, -1));
        Assert.Equal(boughtAfter, Prefs.GetInt(Stored.UndoBought.Key, -1));
        Assert.Equal(1, b.Gm.mUndoUseCount);
        AssertUndoButtonShows(b, freeAfter + boughtAfter);
        Assert.Equal(freeAfter + boughtAfter == 0, b.Host.IsShown("Popup_ItemBuy"));
    }

    /// <summary>The badge with the count while there are undos, the buy mark when there are none.</summary>
    static void AssertUndoButtonShows(Board b, int left)
    {
        var badge = b.Gm.Ui.UndoBadge!;
        Assert.Equal(left > 0, badge.Node.Parent!.ActiveSelf);
        if (left > 0) Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.Text);
        Assert.Equal(left == 0, b.Gm.Ui.UndoBuyButton!.ActiveSelf);
    }
}
