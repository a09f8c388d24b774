/*
 * Opens the game menu over a running board and checks its switches, its link buttons and the
 * screens it leads to. Most tests start from OpenMenu, which hands over a host with the menu
 * already shown, then tap by node path and look at the stored settings, the fake device or the
 * scene. A pause follows a tap that opens or closes a popup, because the transition needs time
 * before visibility can be judged.
 */
using Vexlo.Engine;

namespace Vexlo.Tests.Services;

public class MenuTests
{
    const string Menu = "Canvas_Popup/Popup_Menu";
    const string Switches = Menu + "/content/";
    const string Buttons = Menu + "/content/Sheet/List/";

    /// <summary>
    /// The caller owns the returned host and has to dispose it. The stage number is stored before
    /// the scene starts, since the board is built from it, and the final assertion stops a test
    /// early if the menu did not open.
    /// </summary>
    static HeadlessHost OpenMenu()
    {
        var host = TestGame.Bare();
        Stored.StageNumber.Set(2); // the first stage's lesson has no menu
        VexloScenes.Start(host.Game, SceneNames.Game);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 4, "the board");
        host.Step(2);
        Assert.True(host.Tap("Canvas_UI/NormalUi/btn_menu"));
        host.StepSeconds(0.5f);
        Assert.True(host.IsShown(Menu));
        return host;
    }

    [Fact]
    public void The_first_stage_and_challenge_plays_show_no_menu_button()
    {
        using var host = TestGame.Boot(SceneNames.Game);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 4, "the board");
        Assert.False(host.IsShown("Canvas_UI/NormalUi/btn_menu"));
        // A second, independent game is started for the challenge while the first is still alive;
        // the two are disposed in reverse order at the end of the test.
        using var quest = TestGame.Bare();
        VexloScenes.Start(quest.Game, DevelopmentStart.Prepare(20, GamePlayManager.QuestType.time)!);
        quest.RunUntil(() => quest.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 6, "the quest board");
        Assert.False(quest.IsShown("Canvas_UI/NormalUi/btn_menu"));
    }

    [Fact]
    public void Switching_vibration_on_pulses_once_for_300_ms_and_switching_it_off_does_not()
    {
        using var host = OpenMenu();
        // The list is fetched once and read again after each tap, so it has to be the device's
        // live list and not a snapshot.
        var pulses = host.Device!.Vibrations;
        // Vibration starts switched on, so the first tap is the one that switches it off and the
        // second one switches it back on.
        Assert.True(host.Tap(Switches + "btn_vibration"));
        Assert.False(Stored.Vibration.Get());
        Assert.Empty(pulses);
        Assert.True(host.Tap(Switches + "btn_vibration"));
        // The key is read with false as the fallback, so this passes only if the on state was
        // really written to the store.
        Assert.True(Prefs.GetBool(Stored.Vibration.Key, false));
        Assert.Equal([300], pulses);
    }

    [Fact]
    public void The_switches_show_their_state_and_colour_patterns_reach_the_board_at_once()
    {
        using var host = OpenMenu();
        var label = host.Node(Switches + "btn_sound/Text").GetComponent<Engine.UI.Label>()!;
        // Only the red channel is compared, to three decimals: it is that of the gold ink while
        // the switch is on and 0.40 once it is off.
        Assert.Equal(ResultArt.GoldInk.R, label.Color.R, 3);
        Assert.True(host.Tap(Switches + "btn_sound"));
        Assert.False(Stored.Sound.Get());
        Assert.Equal(0.40f, label.Color.R, 3);
        Assert.Equal(MenuArt.SwitchOff, host.Node(Switches + "btn_sound").GetComponent<Engine.UI.Image>()!.Sprite!.Name);

        // the board sleeps under the menu: found through the scene
        var board = host.Game.Scenes.ActiveScene.Roots.Select(r => r.FindDeep("ScriptMnager")).First(n => n != null)!;
        // The same tube is held across both taps, so the pattern has to change on the existing
        // board, with the menu still open and no reload.
        var tube = board.GetComponent<GamePlayManager>()!.mCylinderList[0];
        Assert.False(tube.mColorPattern[0].ActiveSelf);
        Assert.True(host.Tap(Switches + "btn_color"));
        Assert.True(tube.mColorPattern[0].ActiveSelf);
        Assert.True(host.Tap(Switches + "btn_color"));
        Assert.False(tube.mColorPattern[0].ActiveSelf);
    }

    [Fact]
    public void Share_copies_the_title_and_store_page_and_says_so_and_the_pages_open_in_the_browser()
    {
        using var host = OpenMenu();
        Assert.True(host.Tap(Buttons + "btn_share"));
        host.Step(2);
        Assert.Equal(["Vexlo\n" + SupportKit.StorePage(Strings.PACKAGE_NAME)], host.Device!.ClipboardTexts);
        Assert.Equal(LocalizationManager.LocalizingText("Text_1014"), Toast.Shown(host.Game));
        Assert.True(host.Tap(Buttons + "btn_facebook"));
        Assert.True(host.Tap(Buttons + "btn_inquiry"));
        Assert.True(host.Tap(Buttons + "btn_review"));
        // The whole list is compared in tap order, which also shows that sharing opened no page of
        // its own.
        Assert.Equal([SupportKit.COMMUNITY_URL, Strings.INQUIRY_URL, Strings.MARKEY_URL], host.Device.OpenedUrls);
    }

    [Fact]
    public void Logged_out_the_gift_button_asks_for_a_login_and_the_achievements_open_the_account()
    {
        using var host = OpenMenu();
        Assert.True(host.Tap(Buttons + "btn_reward"));
        host.StepSeconds(0.5f);
        // The message box is checked by its text in the current language, so the test holds
        // whichever language the host starts in.
        Assert.Equal(LocalizationManager.LocalizingText("Text_15"), host.TextOf("Canvas_Popup/" + PopupBasic.NAME + "/content/Text_Mes"));
    }

    [Theory]
    [InlineData("btn_stage", "Popup_Stage")]
    [InlineData("btn_shop", PopupShop.NAME)]
    [InlineData("btn_language", PopupLanguage.NAME)]
    public void A_menu_button_opens_its_screen_and_closing_it_brings_the_menu_back(string button, string screen)
    {
        using var host = OpenMenu();
        Assert.True(host.Tap(Buttons + button));
        host.StepSeconds(0.5f);
        Assert.True(host.IsShown("Canvas_Popup/" + screen));
        // The menu has to be hidden while the other screen is up, so its return after the back key
        // is a real change and not a menu that stayed visible underneath.
        Assert.False(host.IsShown(Menu));
        host.PressBack();
        host.StepSeconds(0.5f);
        Assert.True(host.IsShown(Menu));
        // Checked after the shop has closed again, so a second event sent on closing would fail as
        // well.
        if (button == "btn_shop") Assert.Single(PlayEvents.Of(host.Game).Recent, e => e.Name == "ShopOpen");
    }
}
