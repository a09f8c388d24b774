/*
 * Drives the boot of a headless game up to and past the agreement screen and checks what holds the
 * start back, what the buttons do and what ends up stored. Each test boots through TestGame.Boot,
 * steps the host until a condition holds or a limit runs out, then taps nodes by path. Results are
 * read from the active scene, the fake device and Stored.Agree.
 */
namespace Vexlo.Tests.Services;

public class AgreementTests
{

    /// <summary>
    /// Finding the component is not enough: the popup must also count as shown, so that the taps
    /// that follow have a visible target.
    /// </summary>
    static bool Shown(Engine.HeadlessHost host) =>
        host.Game.FindObjectOfType<PopupAgree>() is { } a && PopupTransition.IsShown(a.Node);

    [Fact]
    public void A_first_start_waits_on_the_agreement_and_agreeing_once_reaches_the_board_and_reports_it()
    {
        using var host = TestGame.Boot(termsAccepted: false);
        host.RunUntil(() => Shown(host), 6, "the agreement screen");
        // The scene is checked only after two idle seconds, so a boot that moved on without an
        // answer would be caught.
        host.StepSeconds(2);
        Assert.Equal(SceneNames.Logo, host.Game.Scenes.ActiveScene.Name);

        Assert.True(host.Tap("Canvas_Popup/Popup_Agree/content/btn_terms"));
        Assert.Equal([SupportKit.TERMS_URL], host.Device!.OpenedUrls);
        Assert.True(host.Tap("Canvas_Popup/Popup_Agree/content/btn_agree"));
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 4, "the first board");
        Assert.True(Stored.Agree.Get());
        Assert.Single(PlayEvents.Of(host.Game).Recent, e => e.Name == "Check_Terms");
        Assert.False(host.Device.QuitCalled);
    }

    [Fact]
    public void Declining_quits_and_the_next_start_asks_again()
    {
        // Both hosts run on this one settings object, so whatever the first start stored is there
        // for the second.
        var store = new Engine.MemorySettings();
        using (var host = TestGame.Boot(settings: store, termsAccepted: false))
        {
            host.RunUntil(() => Shown(host), 6, "the agreement screen");
            Assert.True(host.Tap("Canvas_Popup/Popup_Agree/content/btn_disagree"));
            host.Step();
            Assert.True(host.Device!.QuitCalled);
            Assert.False(Stored.Agree.Get());
        }
        using var next = TestGame.Boot(settings: store, termsAccepted: false);
        next.RunUntil(() => Shown(next), 6, "the agreement screen again");
    }

    [Fact]
    public void With_the_terms_accepted_the_boot_goes_to_the_board_without_the_screen()
    {
        // the shipped configuration names a terms page, so the support package would ask
        Assert.False(string.IsNullOrEmpty(TestGame.Configuration["Strings:TERMS_URL"]));
        using var host = TestGame.Boot(termsAccepted: true);
        host.RunUntil(() => host.Game.Scenes.ActiveScene.Name == SceneNames.Game, 4, "the game scene");
        Assert.Null(host.Game.FindObjectOfType<PopupAgree>());
    }

    [Fact]
    public void The_automatic_player_accepts_the_agreement_of_an_empty_data_folder()
    {
        using var host = TestGame.Boot(termsAccepted: false);
        AutoPlayer.Enable(host.Game);
        // No tap is made in this test, so a board with cylinders can only be reached if the
        // automatic player answers the screen.
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 10, "the first board");
        Assert.True(Stored.Agree.Get());
    }
}
