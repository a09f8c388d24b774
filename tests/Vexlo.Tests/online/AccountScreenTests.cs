using Vexlo.Engine;
using Vexlo.Engine.UI;
using Vexlo.Tests.Shell;

namespace Vexlo.Tests.Online;

/// <summary>The account screen says a linked account as a state: a tick and "Account Linked" in the link
/// button's place, drawn as a flat strip that takes no taps; a guest gets the link button.</summary>
public class AccountScreenTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_linked_account_is_a_status_line_and_a_guest_gets_the_link_button(bool linked)
    {
        using var s = PopupScene.Start();
        GameDataManager.Instance.LoginStatus = linked;
        s.Manager.Popup_UserInfo();
        s.Settle();
        var screen = s.Host.Node(PopupManager.CANVAS_POPUP + "/" + PopupUserInfo.NAME + "/content");
        var button = screen.FindChild("btn_AccountLink")!;
        var status = screen.FindChild("AccountLinked")!;
        Assert.Equal(!linked, button.ActiveInHierarchy);
        Assert.Equal(linked, status.ActiveInHierarchy);
        Assert.Equal(LocalizationManager.LocalizingText("Text_36"), button.FindChild("Text")!.GetComponent<Label>()!.Text);
        if (!linked) return;
        Assert.Equal(LocalizationManager.LocalizingText("Text_38"), status.FindChild("Text")!.GetComponent<Label>()!.Text);

        // nothing of it is a control, and a tap on it reaches the panel under it
        Assert.All(status.SelfAndDescendants(), n => Assert.Null(n.GetComponent<Button>()));
        Assert.All(status.SelfAndDescendants(), n => Assert.False(n.GetComponent<Graphic>() is { RaycastTarget: true }, $"'{n.Name}' takes taps"));
        Assert.Same(screen, s.Host.Game.Events.Raycast(s.Host.Game, status.WorldBounds.Center));
        // nor is it dressed as one: no kit button picture
        Assert.All(status.SelfAndDescendants(), n => Assert.DoesNotContain("btn_", n.GetComponent<Image>()?.Sprite?.Name ?? ""));
        var shown = s.Host.ShownTexts();
        Assert.Contains(LocalizationManager.LocalizingText("Text_38"), shown);
        Assert.DoesNotContain(LocalizationManager.LocalizingText("Text_36"), shown);
    }
}
