/*
 * Plays the nickname and account-leaving popups on a simulated game device against a running
 * server. Each test boots a device to the board, opens a popup through PopupManager, then types
 * and taps on nodes found by their path. Work on the game's state goes through device.Run, and
 * device.Until waits for outcomes that arrive later, such as a server answer. Results are checked
 * on both sides: what the device shows and stores, and what the server tells a separate client.
 */
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Online.OnlineFixture;
using static Vexlo.Server.Tests.Online.RankingFixture;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests.Online;

/// <summary>Whole games against the real server: the nickname change and leaving, through their popups.</summary>
public class AccountScreenTests
{
    const string Nick = "Canvas_Popup/" + PopupNickName.NAME;

    /// <summary>
    /// Needs the nickname popup open, since the field is found by path. The old text is cleared
    /// first so that a name left in the field cannot mix with the new one, and the tap puts the
    /// focus there before typing.
    /// </summary>
    static async Task TypeName(GameDevice device, string name)
    {
        await device.Run(() =>
        {
            device.Host.Node(Nick + "/content/InputField").GetComponent<Engine.UI.InputField>()!.Text = "";
            device.Host.Tap(Nick + "/content/InputField");
            device.Host.Type(name);
        });
    }

    public static TheoryData<string> Deployments => StoreKinds.DeploymentData();

    [Theory, MemberData(nameof(Deployments))]
    public async Task The_first_change_is_free_bad_names_never_leave_the_device_and_later_changes_cost_300_once_accepted(string deployment)
    {
        await using var server = await StartAsync(deployment, Checked);
        var (folder, playerId) = Profile();
        using var device = GameDevice.For(server, folder);
        await BootToBoard(device);
        // Gives the player a weekly ranking entry, so that a rename can be seen from outside the
        // device through a second account.
        await PostFor(server, playerId, LbWeek, 5, "KR_Old");
        using var reader = await server.LoggedIn("gReader000001");

        // Single throws unless the board has exactly one entry, so a rename that added a second
        // entry instead of changing the first would fail too.
        async Task<string> WeeklyName() =>
            Helpers.Places(await reader.LeaderboardRange(LbWeek, 1, 10)).Single().Name;

        // Collects what the popup's callback reports; a growing count is how the test knows that a
        // change has finished.
        var answers = new List<bool>();
        await device.Run(() => PopupManager.Instance.Popup_NickName(new global::Vexlo.Protocol.GameServerData.RankInfo { rank = 1, score = 5, user_data = "KR_Old" }, answers.Add));
        // The popup shows the name without the "KR_" prefix it has in the ranking data.
        Assert.Equal("Old", await device.Run(() => device.Host.TextOf(Nick + "/content/Current/Text_CurrentNickName")));

        // the free change
        await TypeName(device, "  Fresh1 ");
        await device.Run(() => device.Host.Tap(Nick + "/content/btn_Free"));
        await device.Until(() => answers.Count == 1, "the free change");
        Assert.Equal([true], answers);
        // The name was typed with spaces around it and is stored without them.
        Assert.Equal("Fresh1", await device.Run(() => Stored.RankNickname.Get()));
        Assert.False(await device.Run(() => Stored.NicknameChangeFree.Get()));
        Assert.Equal("Fresh1", await WeeklyName());

        // (typed, gold held, what the player sees, gold after)
        var cases = new (string Typed, int Gold, string Shown, int GoldAfter)[]
        {
            ("a_b", 500, "Text_137", 500),
            (" \u00fc ", 500, "Text_137", 500),
            ("Fresh1", 500, "Text_135", 500),
            ("Second2", 299, PopupShop.NAME, 299),
            ("Second2", 300, "Text_136", 0),
        };
        // The rows share one device and run in order. The first four must leave "Fresh1" in place,
        // so the accepted change has to stay last. 299 gold is one short of the price and opens
        // the shop; 300 is just enough and leaves 0.
        foreach (var c in cases)
        {
            await device.Run(() =>
            {
                // Closes the notice or shop left by the previous row, which would otherwise
                // satisfy this row's wait at once. Paid gold is set to 0 so that the total is
                // exactly the row's amount.
                PopupManager.Instance.AllPopupClose();
                Stored.GoldPaid.Set(0);
                Stored.GoldFree.Set(c.Gold);
                PopupManager.Instance.Popup_NickName(new global::Vexlo.Protocol.GameServerData.RankInfo { rank = 1, score = 5, user_data = "KR_" + Stored.RankNickname.Get() }, answers.Add);
            });
            int asked = answers.Count;
            await TypeName(device, c.Typed);
            await device.Run(() => device.Host.Tap(Nick + "/content/btn_Buy"));
            if (c.Shown == "Text_136")
            {
                await device.Until(() => answers.Count > asked, "the paid change");
                Assert.True(answers[^1]);
                Assert.Equal("Second2", await WeeklyName());
            }
            else if (c.Shown == PopupShop.NAME)
                await device.Until(() => device.Shown(PopupShop.NAME), "the shop on its gold page");
            else
            {
                await device.Until(() => device.Shown(PopupBasic.NAME), "the refusal of " + c.Typed);
                // The expected text is looked up by its key, so the check does not depend on the
                // wording or the language.
                Assert.Equal(await device.Run(() => LocalizationManager.LocalizingText(c.Shown)),
                    await device.Run(() => device.Host.TextOf("Canvas_Popup/Popup_Basic/content/Text_Mes")));
            }
            Assert.Equal(c.GoldAfter, await device.Run(() => (int)GameDataManager.Instance.GetGold()));
            if (c.Shown != "Text_136")
            {
                Assert.Equal(asked, answers.Count); // nothing was asked of the server
                Assert.Equal("Fresh1", await WeeklyName());
            }
        }
    }

    /// <summary>
    /// The two refused sentences differ from the right one only by a trailing space or by a capital
    /// letter.
    /// </summary>
    public static IEnumerable<object[]> Sentences() => StoreKinds.CrossDeployments(
        [["Delete my account ", false], ["delete my account", false], ["Delete my account", true]]);

    [Theory, MemberData(nameof(Sentences))]
    public async Task Leaving_needs_the_sentence_exactly_as_shown(string deployment, string typed, bool requested)
    {
        await using var server = await StartAsync(deployment, Checked);
        var (folder, playerId) = Profile();
        using var device = GameDevice.For(server, folder);
        await BootToBoard(device);

        await device.Run(() => PopupManager.Instance.Popup_UserLeave());
        await device.Run(() =>
        {
            device.Host.Tap("Canvas_Popup/Popup_UserLeave/content/InputField");
            device.Host.Type(typed);
            device.Host.Tap("Canvas_Popup/Popup_UserLeave/content/btn_Yes");
        });
        if (requested)
        {
            await device.Until(() => device.Game.Device.QuitRequested, "the game quitting after the request");
            // Code -19 is the login answer for an account waiting for deletion, so the request
            // reached the server before the game quit.
            Assert.Equal(-19, (await server.Client(playerId).UserLogin()).Code);
            return;
        }
        await device.Until(() => device.Shown(PopupBasic.NAME), "the mismatch notice");
        Assert.Equal(await device.Run(() => LocalizationManager.LocalizingText("Text_42")),
            await device.Run(() => device.Host.TextOf("Canvas_Popup/Popup_Basic/content/Text_Mes")));
        // Either success code will do here; a pending deletion would have answered with a negative
        // one.
        Assert.True((await server.Client(playerId).UserLogin()).Code > 0); // no deletion was asked for
    }
}
