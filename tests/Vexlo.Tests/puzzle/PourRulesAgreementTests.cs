using Vexlo.Engine;
using Vexlo.Stages;
using static Vexlo.GamePlayManager;
using RulesBoard = Vexlo.Stages.Board;

namespace Vexlo.Tests.puzzle;

/// <summary>
/// The pour rules live twice: in the game's board (taps, tubes, animations) and in the plain board the
/// solver and the stage generator use. Each case lays a position out on both, plays one pour, and holds
/// both to the answer written in the table: accepted or refused, and every tube's layers afterwards.
/// </summary>
public class PourRulesAgreementTests
{
    const int FLOOR = 4;

    // Layouts: tubes bottom to top, separated by "|"; "" is an empty tube. An upper-case letter is a
    // covered layer. A last tube written "ab/2" is the extra tube, here of capacity 2 holding a under b.
    // "after" is the position once the pour has settled, or "refused" when nothing may move.
    [Theory]
    [InlineData("an empty receiver takes any colour", "normal", "abca|bcab|cabc||", "0>3", "abc|bcab|cabc|a|")]
    [InlineData("the whole top run moves when it fits", "normal", "abbb|acb|cacc|a|", "0>4", "a|acb|cacc|a|bbb")]
    [InlineData("a run longer than the room moves only what fits", "normal", "abbb|acb|cacc|a|", "0>1", "abb|acbb|cacc|a|")]
    [InlineData("the same colour on top with room", "normal", "cabb|aab|cca|cb|", "3>1", "cabb|aabb|cca|c|")]
    [InlineData("another colour on top, with room", "normal", "abbb|acb|cacc|a|", "3>1", "refused")]
    [InlineData("a full receiver with the same colour on top", "normal", "cabb|aab|cca|cb|", "1>0", "refused")]
    [InlineData("a full receiver with another colour on top", "normal", "cabb|aab|cca|cb|", "2>0", "refused")]
    [InlineData("an empty tube is no source", "normal", "cabb|aab|cca|cb|", "4>1", "refused")]
    [InlineData("a tube does not pour onto itself", "normal", "cabb|aab|cca|cb|", "1>1", "refused")]
    [InlineData("the pour that makes a tube one colour seals it", "normal", "bbb|acac|caca|b|", "3>0", "bbbb|acac|caca||")]
    [InlineData("a sealed tube is no source", "normal", "bbbb|acac|caca||", "0>3", "refused")]
    [InlineData("a sealed tube takes nothing", "normal", "bbbb|acac|caca||", "1>0", "refused")]
    [InlineData("the extra tube at its capacity of 2, same colour on top", "normal", "cbca|abcb|ca||ba/2", "0>4", "refused")]
    [InlineData("the extra tube fills to its own capacity, not the stage's", "normal", "bcaa|abcb|cbc||a/2", "0>4", "bca|abcb|cbc||aa/2")]
    [InlineData("an empty extra tube of 2 takes two of a run of three", "normal", "abbb|caca|ccab||/2", "0>4", "ab|caca|ccab||bb/2")]
    [InlineData("a full extra tube of 3 of one colour is no seal and pours out", "normal", "bcca|cbcb|b||aaa/3", "4>3", "bcca|cbcb|b|aaa|/3")]
    [InlineData("hidden: a partly covered run arrives uncovered, the new top run is uncovered", "hidden", "ABCc|BCab|Aabc||", "0>3", "Ab|BCab|Aabc|cc|")]
    [InlineData("hidden: the pour that seals a tube lifts all its covers", "hidden", "AAa|BCbc|Cbcb|a|", "3>0", "aaaa|BCbc|Cbcb||")]
    [InlineData("quest: a covered run pours by its colour and stays covered", "quest", "aBB|Acab|cbc|ca|", "0>4", "a|Acab|cbc|ca|BB")]
    [InlineData("quest: a covered top of the same colour takes the pour", "quest", "aBB|Acab|cbC|ac|", "3>2", "aBB|Acab|cbCc|a|")]
    [InlineData("quest: a covered top of another colour refuses", "quest", "aBB|Acab|cbC|ac|", "0>2", "refused")]
    public void ThePlainBoardAndTheGameGiveTheSameAnswer(string what, string mode, string layout, string pour, string after)
    {
        _ = what;
        var parts = pour.Split('>');
        var p = new Pour(int.Parse(parts[0]), int.Parse(parts[1]));
        var before = Parse(layout);
        var expected = after == "refused" ? before : Parse(after);

        // the plain rules
        var rules = ToRules(before);
        var next = rules.Apply(p);
        Assert.Equal(after != "refused", next is not null);
        Assert.Equal(Letters(expected), Letters((next ?? rules).Tubes));

        // the game, through the taps a player makes
        using var b = Lay(mode, before);
        int moves = b.Gm.mMoveCount;
        Tap(b, p.From);
        Tap(b, p.To);
        b.Settle();
        // A tube may be left lifted: the second tap lifts when the first lifted nothing, and a sealed tube
        // hides its button, so a tap on it leaves the source up. Put it down again.
        int lifted = b.Gm.mSelectCylinder;
        if (lifted != -1)
        {
            Assert.Contains(lifted, new[] { p.From, p.To });
            Tap(b, lifted);
        }
        b.Host.StepSeconds(0.4f);
        b.Settle();
        Assert.False(b.Gm.mAutoMatch, "the position must not end in auto-match, or the check sees its pours too");
        Assert.Equal(-1, b.Gm.mSelectCylinder);
        Assert.Equal(after != "refused", b.Gm.mMoveCount == moves + 1);
        Assert.InRange(b.Gm.mMoveCount - moves, 0, 1);
        Assert.Equal(Format(expected), Format(Snapshot(b)));
        var rulesAfter = next ?? rules;
        for (int i = 0; i < expected.Count; i++)
            Assert.True(rulesAfter.IsComplete(i) == (b.Tube(i).mStatus == status.Success),
                $"tube {i}: sealed in the game {b.Tube(i).mStatus == status.Success}, complete by the rules {rulesAfter.IsComplete(i)}");
    }

    /// <summary>The board the game scene lays out from a stage row is the one the plain rules build from that row.</summary>
    [Theory]
    [InlineData(4, new[] { "abca", "bcab", "cabc" }, 2)]
    [InlineData(5, new[] { "abcda", "bcdab", "cdabc", "dabcd" }, 1)]
    public void AStageRowLaysOutTheSameBoardInBoth(int floor, string[] filled, int empty)
    {
        using var b = Board.Of(floor, filled, empty);
        var row = new StageData { floor = floor, colorAlphabet = string.Concat(filled), emptyCylinder = empty };
        var rules = RulesBoard.FromStage(row);
        Assert.Equal(rules.Tubes, Snapshot(b).Select(t => new BoardTube(t.Layers.ToLowerInvariant(), t.Capacity)));
        Assert.Equal(rules.LayersPerColour, b.Gm.mMaxFloor);
    }

    /// <summary>
    /// Boots a stage with the layout's number of tubes and colours, adds the extra tube through its item,
    /// then gives every tube its layers through the same tube setup the board runs for a stage row.
    /// </summary>
    static Board Lay(string mode, List<BoardTube> layout)
    {
        bool hasExtra = layout[^1].Capacity != FLOOR;
        int normal = layout.Count - (hasExtra ? 1 : 0);
        var colours = layout.SelectMany(t => t.Layers.ToLowerInvariant()).Distinct().Order().ToArray();
        Assert.True(colours.Length >= 2 && colours.Length <= normal, "a layout needs two colours or more and a tube per colour");
        // mixed tubes, so that nothing seals or auto-matches before the layout is laid
        var filled = Enumerable.Range(0, colours.Length)
            .Select(i => new string(Enumerable.Range(0, FLOOR).Select(j => colours[(i + j) % colours.Length]).ToArray()))
            .ToArray();
        var b = mode switch
        {
            "normal" => Board.Of(FLOOR, filled, normal - colours.Length),
            "hidden" => Board.Of(FLOOR, filled, normal - colours.Length, hiddenLevel: 1),
            "quest" => Board.Of(FLOOR, filled, normal - colours.Length, type: stageType.quest, quest: QuestType.move),
            _ => throw new ArgumentException(mode),
        };
        Assert.Equal(mode == "quest" ? stageType.quest : mode == "hidden" ? stageType.hidden : stageType.normal,
            GameDataManager.Instance.mStageType);
        if (hasExtra)
        {
            Stored.SlotBought.Set(10);
            for (int i = 0; i < FLOOR && !(b.Gm.mCylinderList.Count > normal && b.Tube(normal).mFloor == layout[^1].Capacity); i++)
            {
                b.Gm.OnClick_SlotItemAdd();
                b.Host.StepSeconds(0.4f);
            }
            Assert.True(b.Tube(normal).SlotItem);
            Assert.Equal(layout[^1].Capacity, b.Tube(normal).mFloor);
        }
        Assert.Equal(layout.Count, b.Gm.mCylinderList.Count);
        for (int k = 0; k < layout.Count; k++)
        {
            var tube = b.Tube(k);
            var stack = new Stack<ColorData>();
            foreach (char c in layout[k].Layers)
                stack.Push(new ColorData(char.ToLowerInvariant(c).ToString(), char.IsUpper(c)));
            tube.ColorFloorSetting(k, new CylinderData { cylinderNumber = k, colorStack = stack, floor = tube.mFloor, maxFloor = b.Gm.mMaxFloor });
        }
        b.Host.RunUntil(() => b.Gm.mCylinderList.Values.All(t => t.mStatus != status.SuccessAni), 5, "the laid-out seals");
        b.Host.StepSeconds(0.4f);
        Assert.False(b.Gm.mAutoMatch || b.Gm.mSuccess, "the layout must leave a play to make");
        Assert.Equal(Format(layout), Format(Snapshot(b)));
        return b;
    }

    /// <summary>A tap where a player's finger goes: on the tube's button (a sealed tube hides it).</summary>
    static void Tap(Board b, int tube)
    {
        var btn = b.Tube(tube).mSelectBtn!.Node;
        var at = btn.WorldBounds.Center;
        if (btn.ActiveInHierarchy)
            Assert.True(b.Host.IsHitAt(btn, at), $"a tap on tube {tube} lands on its button");
        b.Host.TapPoint(at);
    }

    static List<BoardTube> Parse(string layout)
    {
        var tubes = layout.Split('|');
        return tubes.Select((t, i) =>
        {
            int slash = t.IndexOf('/');
            if (slash < 0) return new BoardTube(t, FLOOR);
            Assert.True(i == tubes.Length - 1, "only the last tube is the extra tube");
            return new BoardTube(t[..slash], int.Parse(t[(slash + 1)..]));
        }).ToList();
    }

    static string Format(IEnumerable<BoardTube> tubes) =>
        string.Join("|", tubes.Select(t => t.Capacity == FLOOR ? t.Layers : $"{t.Layers}/{t.Capacity}"));

    static string Letters(IEnumerable<BoardTube> tubes) => Format(tubes).ToLowerInvariant();

    static RulesBoard ToRules(List<BoardTube> tubes) =>
        new(tubes.Select(t => t with { Layers = t.Layers.ToLowerInvariant() }), FLOOR);

    /// <summary>The game's tubes bottom first, covered layers in upper case, with their capacities.</summary>
    static List<BoardTube> Snapshot(Board b) =>
        b.Gm.mCylinderList.OrderBy(kv => kv.Key).Select(kv => new BoardTube(
            string.Concat(kv.Value.GetColorDataArray().Reverse().Select(l => l.hidden ? l.color.ToUpperInvariant() : l.color)),
            kv.Value.mFloor)).ToList();
}
