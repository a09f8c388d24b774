/*
 * Checks the popup manager's rules for opening, closing and answering the back key. Two things are
 * tracked apart: which popups are shown, and how many records lie on the back stack. Some ways of
 * closing hide a popup but leave its record, and later presses have to skip such records.
 * PopupScene supplies the manager and the popup layer, and it can be started with the names of
 * further popups to open. Tests settle the scene after direct manager calls, because popups open
 * and close over time.
 */
using System.Numerics;

namespace Vexlo.Tests.Shell;

public class PopupManagerTests
{
    const string Exit = PopupGameExit.NAME;

    [Fact]
    public void Back_key_with_nothing_open_asks_to_quit_and_a_declined_question_leaves_a_record_it_skips()
    {
        using var s = PopupScene.Start();
        s.Back();
        Assert.Equal([Exit], s.ShownPopups());
        // With the exit question open, the key closes it and takes its record away, so the stack
        // is empty again.
        s.Back();
        Assert.Empty(s.ShownPopups());
        Assert.Equal(0, s.Records);

        s.Back();
        s.Tap($"Canvas_Popup/{Exit}/content/btn_No");
        Assert.Empty(s.ShownPopups());
        Assert.Equal(1, s.Records); // the no button hides without touching the stack
        s.Back();
        Assert.Equal([Exit], s.ShownPopups());
        // The press dropped the stale record, found nothing shown and opened the question anew,
        // which added one record: 1 - 1 + 1 = 1.
        Assert.Equal(1, s.Records);
        Assert.False(s.Host.Device!.QuitCalled);
    }

    [Fact]
    public void Exit_confirmation_yes_quits()
    {
        using var s = PopupScene.Start();
        s.Back();
        s.Tap($"Canvas_Popup/{Exit}/content/btn_Yes");
        Assert.True(s.Host.Device!.QuitCalled);
        // The request has to reach both the fake device and the game's own device object.
        Assert.True(s.Host.Game.Device.QuitRequested);
    }

    [Theory]
    [InlineData("Popup_GameOver")]
    [InlineData("Popup_LeaveCancel")]
    [InlineData("Popup_DataSave")]
    public void A_no_close_popup_answers_the_back_key_with_the_exit_confirmation(string name)
    {
        using var s = PopupScene.Start("en-US", name);
        s.Open(name);
        s.Back();
        Assert.Equal([name, Exit], s.ShownPopups());
        // While the exit question lies on top, the key closes just that. The popup below stays,
        // and the next press asks again, so the key alternates between the two states.
        s.Back();
        Assert.Equal([name], s.ShownPopups());
        s.Back();
        Assert.Equal([name, Exit], s.ShownPopups());
        Assert.True(PopupManager.NoClosePop(name));
    }

    [Fact]
    public void The_data_choice_says_the_last_save_is_not_known_when_the_server_never_answers()
    {
        using var s = PopupScene.Start("en-US", PopupDataSave.NAME);
        s.Open(PopupDataSave.NAME);
        const string message = "Canvas_Popup/Popup_DataSave/content/Text_Mes";
        Assert.Contains("Last saved: …", s.Host.TextOf(message));
        // offline every ask fails; it is asked again before the message gives up on the date
        s.Host.StepSeconds(PopupDataSave.RetrySeconds * (PopupDataSave.Attempts - 1) - 1);
        // Attempts tries have Attempts - 1 waits between them. This point is one second short of
        // the last wait, so the date must still be open.
        Assert.Contains("Last saved: …", s.Host.TextOf(message));
        // Two seconds carry the popup past the last try, after which it gives up on the date but
        // still offers loading.
        s.Host.StepSeconds(2);
        Assert.Contains("Last saved: not known", s.Host.TextOf(message));
        Assert.True(s.Host.IsShown("Canvas_Popup/Popup_DataSave/content/btn_Load"));
    }

    [Theory]
    [InlineData("Popup_StageClear_Nomal")]
    [InlineData("Loding_bar")]
    public void Back_key_does_nothing_while_an_unregistered_popup_is_shown(string name)
    {
        using var s = PopupScene.Start("en-US", name);
        // The loading bar has an opener of its own and is not registered by it. The other popup is
        // opened with registration switched off to reach the same state.
        if (name == "Loding_bar") s.Manager.LodingBar(true);
        else s.Open(name, register: false);
        s.Back();
        Assert.Equal([name], s.ShownPopups());
        // The exit question was not even created, which is stronger than not being shown.
        Assert.Null(s.Layer.FindChild(Exit));
    }

    [Fact]
    public void Back_key_closes_the_newest_open_popup_and_skips_records_of_popups_closed_otherwise()
    {
        using var s = PopupScene.Start("en-US", "Popup_A", "Popup_B", "Popup_C");
        s.Open("Popup_A");
        s.Open("Popup_B");
        var c = s.Open("Popup_C");
        // Hides the popup directly and leaves its record on the stack, so three records now stand
        // for two shown popups.
        PopupTransition.Hide(c); // a popup that closes itself after an action
        s.Settle();

        s.Back();
        Assert.Equal(["Popup_A"], s.ShownPopups());
        // One press dropped the stale record of C and then closed B with its own, leaving the
        // record of A.
        Assert.Equal(1, s.Records);
        s.Back();
        Assert.Empty(s.ShownPopups());
        s.Back();
        Assert.Equal([Exit], s.ShownPopups());
    }

    [Fact]
    public void A_back_button_pops_the_top_record_even_when_a_newer_popup_owns_it()
    {
        using var s = PopupScene.Start("en-US", "Popup_A", "Popup_B");
        s.Open("Popup_A");
        s.Open("Popup_B");
        // B covers A; the button is pressed as if it could be reached (a popup's own back button can be)
        s.Host.Node("Canvas_Popup/Popup_A/content/btn_back").GetComponent<Vexlo.Engine.UI.Button>()!.OnClick.Invoke();
        s.Settle();
        // The button hid its own popup A but took the top record, which belonged to B. From here
        // the stack and the screen disagree.
        Assert.Equal(["Popup_B"], s.ShownPopups());
        Assert.Equal(1, s.Records);

        // only A's record is left, and A is closed: the shown B has no record, so the key does nothing
        s.Back();
        Assert.Equal(["Popup_B"], s.ShownPopups());
        Assert.Equal(0, s.Records);
    }

    [Fact]
    public void Closing_a_popup_from_the_menu_brings_the_menu_back_and_closing_the_menu_brings_the_board_back()
    {
        using var s = PopupScene.Start();
        var camera = s.Host.Node(PopupManager.IN_GAME_CAMERA);
        var ui = s.Host.Node(PopupManager.CANVAS_UI);
        s.Manager.Popup_Menu();
        s.Settle();
        // False for the "or" of the two means that both camera and interface are off, not just one
        // of them.
        Assert.False(camera.ActiveSelf || ui.ActiveSelf);
        s.Manager.Popup_Language();
        s.Settle();
        // The menu gives way to the language list instead of staying visible under it.
        Assert.Equal([PopupLanguage.NAME], s.ShownPopups());

        s.Back();
        Assert.Equal([PopupManager.POPUP_MENU], s.ShownPopups());
        // The board stays off while the menu is back; it returns when the menu itself closes.
        Assert.False(camera.ActiveSelf);
        s.Back();
        Assert.Empty(s.ShownPopups());
        Assert.True(camera.ActiveSelf && ui.ActiveSelf);
        Assert.Equal(0, s.Records);
    }

    [Fact]
    public void A_tap_on_the_dimmed_background_closes_a_registered_popup_like_its_back_button()
    {
        using var s = PopupScene.Start();
        s.Manager.Popup_Menu();
        s.Manager.Popup_Language();
        s.Settle();
        // The point is given in screen coordinates rather than as a node path, so the tap goes to
        // whatever lies there, here the dimmed background.
        s.Host.TapPoint(new Vector2(540, 30)); // below the panel
        s.Settle();
        Assert.Equal([PopupManager.POPUP_MENU], s.ShownPopups());
        Assert.Equal(1, s.Records);
    }

    [Fact]
    public void Opening_a_popup_twice_creates_it_once_and_registers_it_twice()
    {
        using var s = PopupScene.Start();
        s.Manager.Popup_GameExit();
        s.Manager.Popup_GameExit();
        s.Settle();
        Assert.Single(s.Layer.Children, c => c.Name == Exit);
        // The second call reuses the node but still adds a record, so the back stack can hold two
        // entries for one popup.
        Assert.Equal(2, s.Records);
    }

    [Fact]
    public void A_closing_popup_counts_as_hidden_and_takes_no_more_taps()
    {
        using var s = PopupScene.Start();
        var answers = new List<bool>();
        s.Manager.Popup_Basic("?", btnType.two, false, answers.Add);
        s.Settle();
        var yes = s.Host.Node($"Canvas_Popup/{PopupBasic.NAME}/content/btn_Yes");
        // The scene is not settled after this tap, so the next two checks run while the box is
        // still fading out.
        s.Host.Tap(yes);
        Assert.False(s.Manager.PopupActiveSelf()); // still fading out, already hidden
        // A refused tap returns false. Without this rule a quick double tap would run the callback
        // twice.
        Assert.False(s.Host.Tap(yes));
        s.Settle();
        Assert.Equal([true], answers);
        // Once the fade has ended the node itself is switched off, though it remains in the layer
        // for the next use.
        Assert.False(s.Layer.FindChild(PopupBasic.NAME)!.ActiveSelf);
    }

    [Fact]
    public void Every_popup_hides_at_once_without_touching_the_stack_and_the_loading_bar_goes_on_top()
    {
        using var s = PopupScene.Start("en-US", "Popup_A", "Popup_B");
        s.Open("Popup_A");
        s.Manager.LodingBar(true);
        s.Open("Popup_B");
        Assert.True(s.Manager.PopupActiveSelf());
        // Popup_B was opened after the bar and may lie above it. Calling this again while the bar
        // is shown must move it to the end of the children, which is the top.
        s.Manager.LodingBar(true);
        Assert.Equal(LodingBarSpinner.NAME, s.Layer.Children[^1].Name);

        s.Manager.AllPopupClose();
        s.Settle();
        Assert.Empty(s.ShownPopups());
        Assert.False(s.Manager.PopupActiveSelf());
        // The records of A and B remain after all popups are hidden, and the loading bar added
        // none.
        Assert.Equal(2, s.Records);
    }

    /// <summary>
    /// boardStays tells whether the board's camera remains active while the popup is open. The last
    /// value names the popup shown after closing, with null for none.
    /// </summary>
    [Theory]
    [InlineData("user info", PopupUserInfo.NAME, true, PopupManager.POPUP_MENU)] // opened from the menu, it gives the menu back
    [InlineData("ranking", PopupRanking.NAME, false, null)]
    [InlineData("account", PopupAccount.NAME, true, null)]
    public void The_menu_openers_of_the_account_screens_and_the_ranking_open_them_on_the_back_stack(string opener, string popup, bool boardStays, string? after)
    {
        using var s = PopupScene.Start();
        var m = s.Manager;
        // The rows can carry constants but not method references, so a word selects the opener.
        // Any word but the first two selects the account screen.
        Action open = opener switch
        {
            "user info" => m.Popup_UserInfo,
            "ranking" => m.Popup_Rangking,
            _ => m.Popup_Account,
        };
        open();
        s.Settle();
        Assert.Equal([popup], s.ShownPopups());
        Assert.Equal(1, s.Records);
        // the ranking covers the whole screen, so the board goes while it is open and comes back after
        Assert.Equal(boardStays, s.Host.Node(PopupManager.IN_GAME_CAMERA).ActiveSelf);
        m.BackButtonPopupClose();
        s.Settle();
        Assert.Equal(after == null ? [] : [after], s.ShownPopups());
        // The board is active after closing in all three cases, even when the menu is what comes
        // back.
        Assert.True(s.Host.Node(PopupManager.IN_GAME_CAMERA).ActiveSelf);
        Assert.Empty(s.Host.Game.Log.Errors);
    }

    [Fact]
    public void The_quest_clear_screen_replaces_every_open_popup_and_stays_off_the_back_stack()
    {
        using var s = PopupScene.Start();
        s.Manager.Popup_QustChallenge();
        s.Settle();
        Assert.Equal([PopupQuestChallenge.NAME], s.ShownPopups());
        Assert.Equal(1, s.Records);

        // Hides the quest choice without removing its record. The count of 1 below is that old
        // record, not one for the clear screen.
        s.Manager.Popup_QuestStageClear();
        s.Settle();

        Assert.Equal([PopupQuestClear.NAME], s.ShownPopups());
        Assert.Equal(1, s.Records);
    }

    [Fact]
    public void The_login_dialogs_answer_once_and_the_back_key_leaves_the_data_choice_open()
    {
        using var s = PopupScene.Start();
        var m = s.Manager;
        int cancels = 0;
        var progress = m.Popup_LoginProgress(() => cancels++);
        Assert.NotNull(progress);
        s.Settle();
        Assert.Equal(0, s.Records); // not on the back stack: its button answers for it
        // The second tap arrives while the dialog is already closing, so it must not count as
        // another cancel.
        s.Host.Tap("Canvas_Popup/Popup_LoginProgress/content/btn_Cancel");
        s.Host.Tap("Canvas_Popup/Popup_LoginProgress/content/btn_Cancel");
        s.Settle();
        Assert.Equal(1, cancels);
        Assert.False(PopupManager.IsShown(progress));

        var answers = new List<string>();
        m.Popup_DataLoadSave(answers.Add);
        s.Settle();
        // Closes nothing here: the data choice needs an answer, so the exit question opens on top
        // of it.
        m.BackButtonPopupClose();
        s.Settle();
        Assert.True(s.Host.IsShown("Canvas_Popup/Popup_DataSave"));
        Assert.True(s.Host.IsShown("Canvas_Popup/Popup_GameExit")); // the back key offers the exit instead
        // Pressing back must not be taken for a choice between loading and saving, so the callback
        // has not run.
        Assert.Empty(answers);
    }
}
