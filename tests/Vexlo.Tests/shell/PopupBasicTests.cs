/*
 * Checks the shared message box: its text and buttons, the answer it gives and how the back key
 * treats it. Each test starts a PopupScene, opens the box through the manager and settles the
 * scene before reading or tapping nodes. Answers are collected in a list, so a callback that is
 * missing or runs twice shows up as a wrong length. Records is the height of the manager's back
 * stack, which can differ from what is on screen.
 */
namespace Vexlo.Tests.Shell;

public class PopupBasicTests
{
    const string Path = "Canvas_Popup/" + PopupBasic.NAME;

    /// <summary>
    /// The yes button serves both kinds: alone it reads "OK", and beside a no button it reads
    /// "Yes". The last row still expects "Yes", because that column names the yes button whichever
    /// one is tapped.
    /// </summary>
    [Theory]
    [InlineData(btnType.one, "btn_Yes", true, "OK")]
    [InlineData(btnType.two, "btn_Yes", true, "Yes")]
    [InlineData(btnType.two, "btn_No", false, "Yes")]
    public void The_message_box_shows_its_buttons_and_answers_through_the_callback(btnType type, string button, bool expected, string yesLabel)
    {
        using var s = PopupScene.Start();
        var answers = new List<bool>();
        s.Manager.Popup_Basic("Restart this stage?", type, true, answers.Add);
        s.Settle();
        Assert.Equal("Restart this stage?", s.Host.TextOf(Path + "/content/Text_Mes"));
        Assert.Equal(yesLabel, s.Host.TextOf(Path + "/content/btn_Yes/Text"));
        Assert.Equal(type == btnType.two, s.Host.IsShown(Path + "/content/btn_No"));

        s.Tap($"{Path}/content/{button}");
        Assert.Equal([expected], answers);
        Assert.Empty(s.ShownPopups());
        Assert.Equal(1, s.Records); // its own buttons leave the record for the back key to skip
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { PopupBasic.NAME })]
    public void The_back_key_closes_the_message_box_only_when_it_was_opened_closable(bool backClose, string[] shownAfterBack)
    {
        using var s = PopupScene.Start();
        var answers = new List<bool>();
        s.Manager.Popup_Basic("Hello", btnType.one, backClose, answers.Add);
        s.Settle();
        s.Back();
        Assert.Equal(shownAfterBack, s.ShownPopups());
        // The callback stays silent in both cases: closing with the back key is not passed on as a
        // "no".
        Assert.Empty(answers);
    }

    [Fact]
    public void A_second_message_while_one_is_shown_is_dropped_with_its_callback()
    {
        using var s = PopupScene.Start();
        var answers = new List<string>();
        s.Manager.Popup_Basic("first", btnType.two, true, ok => answers.Add("first " + ok));
        // Differs from the first call in text, button type and callback, so any part of it that
        // got through would be noticed.
        s.Manager.Popup_Basic("second", btnType.one, true, ok => answers.Add("second " + ok));
        s.Settle();
        Assert.Equal("first", s.Host.TextOf(Path + "/content/Text_Mes"));
        Assert.True(s.Host.IsShown(Path + "/content/btn_No"));
        // The dropped call must not add to the back stack either.
        Assert.Equal(1, s.Records);
        s.Tap($"{Path}/content/btn_Yes");
        Assert.Equal(["first True"], answers);
    }

    [Fact]
    public void The_buttons_read_in_the_current_language_and_its_font()
    {
        using var s = PopupScene.Start("ko-KR");
        // A null callback is accepted when no answer is wanted.
        s.Manager.Popup_Basic("…", btnType.two, true, null);
        s.Settle();
        var label = s.Host.Node(Path + "/content/btn_Yes/Text").GetComponent<Vexlo.Engine.UI.Label>()!;
        Assert.Equal("예", label.Text);
        Assert.Equal("Together", label.Font);
    }
}
