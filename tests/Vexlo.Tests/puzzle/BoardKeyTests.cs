using System.Text;
using Vexlo.Engine;
using Vexlo.Protocol;

namespace Vexlo.Tests.puzzle;

/// <summary>The board's keys tap what a player would click: a key and a click on its button leave the same game.</summary>
public class BoardKeyTests
{
    /// <summary>Eleven mixed tubes and two empty ones: enough for the second key row, and a pour made so undo has work.</summary>
    static Board NewBoard()
    {
        const string letters = "abcdefghijk";
        var filled = Enumerable.Range(0, 11).Select(k => string.Concat(Enumerable.Range(0, 4).Select(i => letters[(k + i) % 11]))).ToArray();
        var b = Board.Of(4, filled, empty: 2);
        b.Pour(0, 11);
        b.Settle();
        return b;
    }

    /// <summary>What the rules and the screen hold: every tube, the selection, the undo stack, the item counts and
    /// every text on show.</summary>
    static string State(Board b)
    {
        var s = new StringBuilder();
        foreach (var (k, t) in b.Gm.mCylinderList.OrderBy(kv => kv.Key))
            s.Append(k).Append(':').Append(b.Layers(k)).Append('/').Append(t.mStatus).Append(' ');
        s.Append($"| select {b.Gm.mSelectCylinder} undo {b.Gm.mUndoCylinder.Count} tubes {b.Gm.mCylinderCount} moves {b.Gm.mMoveCount}");
        s.Append(" | ").AppendJoin(" ; ", b.Host.ShownTexts());
        return s.ToString();
    }

    static Node Button(Board b, string target) => target switch
    {
        "undo" => b.Gm.Ui.UndoButton!,
        "slot" => b.Gm.Ui.SlotButton!,
        "retry" => b.Gm.Ui.RetryButton!,
        "title" => b.Gm.Ui.StageTitle!,
        _ => b.Tube(int.Parse(target[5..])).mSelectBtn!.Node, // "tube:N"
    };

    static void Press(HeadlessHost host, Key key, bool control = false, bool shift = false)
    {
        host.Game.Input.SetHeld(Key.Control, control);
        host.Game.Input.SetHeld(Key.Shift, shift);
        host.PressKey(key);
        host.Game.Input.SetHeld(Key.Control, false);
        host.Game.Input.SetHeld(Key.Shift, false);
    }

    /// <summary>On a Mac, Command does what Control does (Cmd+Z undoes, Cmd with another letter does nothing);
    /// elsewhere the Super key is the desktop's, and the board reads the key as if it were not held.</summary>
    [Theory]
    [InlineData(HostOs.MacOS, Key.Z, false, true, BoardKey.Undo)]
    [InlineData(HostOs.MacOS, Key.Z, true, false, BoardKey.Undo)]
    [InlineData(HostOs.MacOS, Key.U, false, true, BoardKey.None)]
    [InlineData(HostOs.MacOS, Key.R, false, true, BoardKey.None)]
    [InlineData(HostOs.MacOS, Key.R, false, false, BoardKey.Restart)]
    [InlineData(HostOs.MacOS, Key.Digit1, false, true, BoardKey.Tube)]
    [InlineData(HostOs.Linux, Key.Z, false, true, BoardKey.None)]
    [InlineData(HostOs.Linux, Key.Z, true, false, BoardKey.Undo)]
    [InlineData(HostOs.Linux, Key.U, false, true, BoardKey.Undo)]
    [InlineData(HostOs.Windows, Key.Z, false, true, BoardKey.None)]
    [InlineData(HostOs.Windows, Key.Z, true, false, BoardKey.Undo)]
    public void Command_is_the_shortcut_key_on_a_mac_only(HostOs os, Key key, bool control, bool command, BoardKey expected)
    {
        Assert.Equal(expected, BoardKeys.ActionOf(key, control, shift: false, command, os).action);
    }

    /// <summary>Cmd+Z on a Mac's board leaves the game as a click on undo does.</summary>
    [Fact]
    public void Cmd_z_on_a_mac_undoes_like_the_button()
    {
        using var keyed = NewBoard();
        keyed.Host.Game.FindObjectOfType<BoardKeys>()!.Os = HostOs.MacOS;
        var before = State(keyed);
        keyed.Host.Game.Input.SetHeld(Key.Command, true);
        keyed.Host.PressKey(Key.Z);
        keyed.Host.Game.Input.SetHeld(Key.Command, false);
        keyed.Host.StepSeconds(1.5f);

        using var clicked = NewBoard();
        Assert.True(clicked.Host.Tap(Button(clicked, "undo")));
        clicked.Host.StepSeconds(1.5f);
        Assert.NotEqual(before, State(keyed));
        Assert.Equal(State(clicked), State(keyed));
    }

    [Theory]
    [InlineData(Key.U, false, false, "undo")]
    [InlineData(Key.Z, true, false, "undo")]
    [InlineData(Key.T, false, false, "slot")]
    [InlineData(Key.R, false, false, "retry")]
    [InlineData(Key.L, false, false, "title")]
    [InlineData(Key.Digit1, false, false, "tube:0")]
    [InlineData(Key.Digit5, false, false, "tube:4")]
    [InlineData(Key.Digit0, false, false, "tube:9")]
    [InlineData(Key.Q, true, false, "none")]      // Control with another letter does nothing
    [InlineData(Key.Q, false, true, "tube:10")]
    [InlineData(Key.R, false, true, "tube:13")]   // no thirteenth tube: Shift+R is no restart either
    [InlineData(Key.Z, false, false, "none")]
    public void AKeyLeavesTheGameAsAClickOnItsButtonDoes(Key key, bool control, bool shift, string target)
    {
        using var keyed = NewBoard();
        var before = State(keyed);
        Press(keyed.Host, key, control, shift);
        keyed.Host.StepSeconds(1.5f);
        var afterKey = State(keyed);

        if (target is "none" or "tube:13")
        {
            Assert.Equal(before, afterKey);
            return;
        }
        using var clicked = NewBoard();
        Assert.True(clicked.Host.Tap(Button(clicked, target)), $"a click on {target} lands on it");
        clicked.Host.StepSeconds(1.5f);
        Assert.NotEqual(before, afterKey);
        Assert.Equal(State(clicked), afterKey);
    }

    [Fact]
    public void TheHintKeyAsksForTheHintAsItsButtonDoes()
    {
        using var keyed = NewBoard();
        Press(keyed.Host, Key.H);
        using var clicked = NewBoard();
        Assert.True(clicked.Host.Tap(clicked.Gm.HintUi.HintButton!), "a click on the hint button lands on it");
        foreach (var b in new[] { keyed, clicked })
        {
            for (int frame = 0; frame < 3000 && b.Gm.mHintPour == null; frame++)
            {
                b.Host.Step();
                Thread.Sleep(2); // the solver answers on a thread of its own
            }
        }
        Assert.NotNull(keyed.Gm.mHintPour);
        Assert.Equal(clicked.Gm.mHintPour, keyed.Gm.mHintPour);
        Assert.Equal(clicked.Gm.mHintUseCount, keyed.Gm.mHintUseCount);
    }

    [Fact]
    public void TwoTubeKeysPourAndAKeyUnderAPopupDoesNothing()
    {
        using var b = NewBoard();
        Press(b.Host, Key.Digit2);
        Press(b.Host, Key.Digit1);   // b from tube 1 onto the b of tube 0
        b.Host.Step(6);
        b.Settle();
        Assert.Equal("cde", b.Layers(1));
        Assert.Equal("bbcd", b.Layers(0));
        int undo = b.Gm.mUndoCylinder.Count;
        Press(b.Host, Key.R);        // the retry question covers the board
        b.Host.StepSeconds(1);
        Press(b.Host, Key.U);
        Press(b.Host, Key.Digit3);
        b.Host.StepSeconds(1);
        Assert.Equal(undo, b.Gm.mUndoCylinder.Count);
        Assert.Equal(-1, b.Gm.mSelectCylinder);
    }

    [Fact]
    public void TheKeyListOpensWithF1OrQuestionAndEscapeClosesItBeforeItMeansBack()
    {
        using var b = NewBoard();
        Press(b.Host, Key.F1);
        Assert.True(b.Host.IsShown("KeyHelp"));
        Assert.Contains("Pick tubes 1 to 10, in board order", b.Host.ShownTexts());
        Press(b.Host, Key.Digit2);   // the list is in front: no tube lifts
        b.Host.Step(3);
        Assert.Equal(-1, b.Gm.mSelectCylinder);
        Press(b.Host, Key.Back);
        b.Host.StepSeconds(1);
        Assert.False(b.Host.IsShown("KeyHelp"));
        Assert.DoesNotContain("Quit the game?", b.Host.ShownTexts());
        Press(b.Host, Key.Question);
        Assert.True(b.Host.IsShown("KeyHelp"));
        Press(b.Host, Key.Question);
        Assert.False(b.Host.IsShown("KeyHelp"));
        Press(b.Host, Key.Back);     // with the list closed Escape is the back key again
        b.Host.StepSeconds(1);
        Assert.Contains("Quit the game?", b.Host.ShownTexts());
    }

    /// <summary>Each dialog that can stand in front of the board: how it opens, and how the player closes it.</summary>
    public static TheoryData<string> Dialogs => new() { "exit question", "retry question", "menu", "stage list", "infinite X question", "time-over panel" };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void TheKeyListOpensOnlyOverTheBoardNeverOverADialogInFrontOfIt(string dialog)
    {
        bool infinite = dialog.StartsWith("infinite", StringComparison.Ordinal) || dialog == "time-over panel";
        IDisposable play = infinite ? InfiniteRun.Start(InfiniteRun.TwoColours) : NewBoard();
        using var _ = play;
        var host = play is InfiniteRun run ? run.Host : ((Board)play).Host;
        var gm = host.Game.FindObjectOfType<GamePlayManager>()!;
        switch (dialog)
        {
            case "exit question": host.PressBack(); break;
            case "retry question": Assert.True(host.Tap(gm.Ui.RetryButton!)); break;
            case "menu": Assert.True(host.Tap("Canvas_UI/NormalUi/btn_menu")); break;
            case "stage list": Assert.True(host.Tap(gm.Ui.StageTitle!)); break;
            case "infinite X question": Assert.True(host.Tap(gm.Hud.GiveUpButton!)); break;
            case "time-over panel":
                gm.Timer = 0.05f;
                host.RunUntil(() => host.IsShown("TimeOver"), 3, "the time-over panel");
                break;
        }
        host.StepSeconds(1);
        var before = host.ShownTexts();
        foreach (var key in new[] { Key.F1, Key.Question })
        {
            Press(host, key);
            host.Step(3);
            Assert.False(host.IsShown("KeyHelp"), $"{key} opened the key list over the {dialog}");
        }
        Assert.Equal(before, host.ShownTexts()); // and the dialog is as it was

        // closed the way a player closes it, the board is in front again and the key opens its list
        if (dialog == "time-over panel") Assert.True(host.Tap(host.Node("btn_infinite_ad")));
        else host.PressBack();
        host.StepSeconds(1);
        Press(host, Key.F1);
        Assert.True(host.IsShown("KeyHelp"), $"F1 after the {dialog} closed");
    }
}
