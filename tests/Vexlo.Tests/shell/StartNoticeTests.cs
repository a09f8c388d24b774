/*
 * Runs the logo with and without a waiting start notice and checks when the game scene takes over.
 * A queued notice appears in the basic popup and holds the logo until the Yes button or the back
 * key closes it; without one the board follows with no message.
 */
namespace Vexlo.Tests.Shell;

public class StartNoticeTests
{
    const string Box = "Canvas_Popup/" + PopupBasic.NAME;

    [Theory]
    [InlineData("en-US", "Your saved data couldn't be read, so the game starts fresh.\nThe damaged file has been kept in the data folder.", "btn_Yes")]
    [InlineData("ko-KR", "저장된 데이터를 읽을 수 없어 처음부터 시작합니다.\n손상된 파일은 데이터 폴더에 보관되어 있습니다.", "back key")]
    public void The_set_aside_notice_holds_the_logo_until_the_player_closes_it(string language, string text, string close)
    {
        using var host = TestGame.Bare();
        host.Device!.SystemLanguage = language;
        StartNotices.Of(host.Game).Add(StartNotices.SettingsSetAside);
        TestGame.AcceptTerms();
        VexloScenes.Start(host.Game);

        // Runs two seconds past the logo clip, so a logo that is still active is being held by the
        // notice and not by its own animation.
        host.StepSeconds(LogoScript.LogoClipLength + 2);
        Assert.True(host.IsShown(Box));
        Assert.Equal(text, host.TextOf(Box + "/content/Text_Mes"));
        Assert.Equal(SceneNames.Logo, host.Game.Scenes.ActiveScene.Name);

        if (close == "back key") host.PressBack();
        else Assert.True(host.Tap(Box + "/content/btn_Yes"));
        host.RunUntil(() => host.Game.Scenes.ActiveScene.Name == SceneNames.Game, 4);
        Assert.False(StartNotices.Of(host.Game).Waiting);
    }

    [Fact]
    public void Without_a_notice_the_logo_goes_on_to_the_board_with_no_message()
    {
        using var host = TestGame.Boot();
        host.RunUntil(() => host.Game.Scenes.ActiveScene.Name == SceneNames.Game, 4);
        Assert.False(host.IsShown(Box));
    }
}
