using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Online.OnlineFixture;

namespace Vexlo.Server.Tests.Online;

/// <summary>Whole games against the real server: the login's data check and the cloud save between machines.</summary>
public class CloudSaveTests
{
    /// <summary>Clears stages 1 to 3, earns gold, clears a quest and wins a costume, each as the game writes it.</summary>
    static void MakeProgress()
    {
        var data = GameDataManager.Instance;
        for (int stage = 1; stage <= 3; stage++) data.SetStarScore(stage, true, 4 - stage, 4 - stage);
        GameServerManager.Instance.StageAllDataSave();
        data.Gold_Save(250, goldType.free, "test");
        Stored.QuestClearTime.Set(true);
        GameServerManager.Instance.ClientDataSave("key_daliy_quest_clear_time", "True", true, "일퀘 클리어");
        Stored.CostumeOwned[(2, 5)].Set(true);
        GameServerManager.Instance.CostumeSave();
    }

    /// <summary>
    /// Polls until all five parts of MakeProgress are in the store. Call it while the first device
    /// is still alive: its saves run in the background, and a second machine that boots earlier
    /// could download half of them.
    /// </summary>
    static async Task ServerHoldsProgress(TestServer server, string playerId, GameDevice device, LogLines logs)
    {
        // Both locals are filled by the polling lambda and read by the message lambda, so a
        // timeout reports the state of the last attempt.
        string deviceErrors = "";
        var missing = new List<string>();
        await Helpers.Eventually(async () =>
        {
            // The save stamp goes up in a request of its own; the next machine's data choice names it.
            var (keys, stages) = await Held(server, playerId, "key_gold_server", "key_daliy_quest_clear_time", "key_costumeBuy", "key_last_save");
            // Without the clearing, parts that were late in an earlier attempt would stay in the
            // list and the poll could not succeed.
            missing.Clear();
            // The quotes keep the match to the stage's own key: "13" does not contain "3" with a
            // quote on both sides. An account with no stage record gives null, which counts as
            // missing.
            if (stages?.Contains("\"3\"") != true) missing.Add("stage 3");
            // The value is the paid and the free gold joined by a comma, so the suffix tests the
            // free part: "0,350" passes.
            if (keys.GetValueOrDefault("key_gold_server")?.EndsWith(",350") != true) missing.Add($"gold ({keys.GetValueOrDefault("key_gold_server")})");
            if (!keys.ContainsKey("key_daliy_quest_clear_time")) missing.Add("the quest");
            if (keys.GetValueOrDefault("key_costumeBuy")?.Contains("key_costumeBuy_2_5@True") != true) missing.Add("the costume");
            if (!keys.ContainsKey("key_last_save")) missing.Add("the save stamp");
            // The device is asked for its errors just when something is missing, which spares the
            // successful attempt a further call.
            if (missing.Count > 0) deviceErrors = await device.Run(() => string.Join(" | ", device.Game.Log.Errors.TakeLast(3)));
            return missing.Count == 0;
        }, () => "the first machine's progress on the server; missing: " + string.Join(", ", missing) +
            "; the game's errors: " + deviceErrors + "; the server's warnings: " +
            string.Join(" | ", logs.All.Where(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning).TakeLast(5).Select(l => l.Text)),
            // five saves of one account at once through three instances, on a database the rest of the run shares
            seconds: 60);
    }

    public static TheoryData<string> Deployments => StoreKinds.DeploymentData();

    /// <summary>A first machine signs in to a new account and makes progress, which the server then holds.</summary>
    static async Task<(string Folder, string PlayerId)> AccountWithProgress(TestServer server, LogLines logs)
    {
        var (folder, playerId) = Profile();
        using var account = GameDevice.For(server, folder);
        await BootToBoard(account);
        Assert.True(await account.Run(LoggedIn), "the first machine signed in");
        await account.Run(MakeProgress);
        await ServerHoldsProgress(server, playerId, account, logs);
        // and the machine's last stamp has landed: none of its requests is still on its way when the next one starts
        long stamp = await account.Run(GameServerManager.LocalSaveStamp);
        await Helpers.Eventually(async () =>
            (await Held(server, playerId, "key_last_save")).Keys.GetValueOrDefault("key_last_save")?.TrimEnd('#') == stamp.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "the first machine's last save stamp on the server");
        return (folder, playerId);
    }

    [Theory, MemberData(nameof(Deployments))]
    public async Task ProgressOfOneMachineAppearsOnASecondSignedInToTheSameAccount(string deployment)
    {
        var logs = new LogLines();
        await using var server = await TestServer.StartAsync(deployment, logs: logs);
        var (folder, playerId) = Profile();
        using (var first = GameDevice.For(server, folder))
        {
            await BootToBoard(first);
            Assert.True(await first.Run(LoggedIn));
            Assert.Equal(playerId, await first.Run(() => Stored.UserId.Get()));
            var nickname = await first.Run(() => Stored.Nickname.Get());
            Assert.Matches("^[0-9A-F]{12}$", nickname);
            await first.Run(MakeProgress);
            await ServerHoldsProgress(server, playerId, first, logs);
        }

        // a fresh install of the same account downloads without asking
        using var second = GameDevice.For(server, SameAccount(folder));
        await BootToBoard(second);
        Assert.True(await second.Run(LoggedIn));
        var got = await second.Run(() => (
            Gold: GameDataManager.Instance.GetGold(),
            Stage3: GameDataManager.Instance.GetStageUserData(3),
            Quest: Stored.QuestClearTime.Get(),
            Costume: Stored.CostumeOwned[(2, 5)].Get(),
            Other: Stored.CostumeOwned[(2, 6)].Get(),
            Owner: Stored.UserId.Get()));
        Assert.Equal(350, got.Gold); // the first play's 100 and the 250 earned
        Assert.Equal(new StageUserData(true, 1, 1), got.Stage3);
        Assert.True(got.Quest);
        Assert.True(got.Costume);
        Assert.False(got.Other);
        Assert.Equal(playerId, got.Owner);
        Assert.False(await second.Run(() => second.Shown(PopupDataSave.NAME)));
        // With several instances the two machines' requests went through all of them.
        if (await server.ForwardedPerInstanceAsync() is { } spread)
            Assert.All(spread, n => Assert.True(n >= 3, $"requests per instance: {string.Join(", ", spread)}"));
    }

    /// <summary>
    /// After the deployment a row holds the button tapped, the gold then on the device and the free
    /// gold then on the server. Loading brings the account's 350 to the device; saving puts the
    /// guest's 1000 over the account's 350.
    /// </summary>
    public static IEnumerable<object[]> Choices() => StoreKinds.CrossDeployments([["btn_Load", 350, 350], ["btn_Save", 1000, 1000]]);

    [Theory, MemberData(nameof(Choices))]
    public async Task AGuestWithProgressMeetingAnAccountWithProgressIsAsked(string deployment, string answer, int deviceGold, int serverFreeGold)
    {
        var logs = new LogLines();
        await using var server = await TestServer.StartAsync(deployment, logs: logs);
        var (folder, playerId) = await AccountWithProgress(server, logs);

        using var guest = GameDevice.For(server, SameAccount(folder));
        await guest.Run(() =>
        {
            Stored.UserId.Set("GUEST");
            Stored.FirstGoldReward.Set(true);
            Stored.GoldFree.Set(1000);
            Stored.StageUserData.Set("{\"1\": \"True,1,1\"}");
        });
        await BootToBoard(guest); // a guest's boot does not log in
        Assert.False(await guest.Run(LoggedIn));

        var outcome = new List<bool>();
        await guest.Run(() => LoginManager.Instance.GpgsLogin(outcome.Add, true));
        await guest.Until(() => guest.Shown(PopupDataSave.NAME), "the data choice");
        await guest.Until(() => guest.Host.TextOf("Canvas_Popup/Popup_DataSave/content/Text_Mes").Contains("2026"), "the account's last save date in the message");
        await guest.Run(() => guest.Host.Tap("Canvas_Popup/Popup_DataSave/content/" + answer));
        await guest.Until(() => outcome.Count > 0, "the login's outcome");

        Assert.Equal([true], await guest.Run(() => outcome.ToList()));
        Assert.Equal(deviceGold, await guest.Run(() => (int)GameDataManager.Instance.GetGold()));
        Assert.Equal(playerId, await guest.Run(() => Stored.UserId.Get()));
        await Helpers.Eventually(async () =>
            (await Held(server, playerId, "key_gold_server")).Keys.GetValueOrDefault("key_gold_server") == $"0,{serverFreeGold}",
            "the server's gold after the choice");
    }

    /// <summary>A guest chooses to put this device's data over the account's: the account's other device, whose
    /// stamp is newer than the guest's, takes the chosen data at its next start rather than sending its own back.</summary>
    [Theory, MemberData(nameof(Deployments))]
    public async Task AGuestsChosenOverwriteHoldsOnTheAccountsOtherDevice(string deployment)
    {
        var logs = new LogLines();
        await using var server = await TestServer.StartAsync(deployment, logs: logs);
        var (folder, playerId) = await AccountWithProgress(server, logs);

        using (var guest = GameDevice.For(server, SameAccount(folder)))
        {
            await guest.Run(() =>
            {
                Stored.UserId.Set("GUEST");
                Stored.FirstGoldReward.Set(true);
                Stored.GoldFree.Set(1000);
                Stored.LastSave.Set(1000); // saved long ago
            });
            await BootToBoard(guest);
            var outcome = new List<bool>();
            await guest.Run(() => LoginManager.Instance.GpgsLogin(outcome.Add, true));
            await guest.Until(() => guest.Shown(PopupDataSave.NAME), "the data choice");
            await guest.Run(() => guest.Host.Tap("Canvas_Popup/Popup_DataSave/content/btn_Save"));
            await guest.Until(() => outcome.Count > 0, "the login's outcome");
            await Helpers.Eventually(async () =>
                (await Held(server, playerId, "key_gold_server")).Keys.GetValueOrDefault("key_gold_server") == "0,1000",
                "the guest's gold on the server");
        }

        using var again = GameDevice.For(server, folder);
        await BootToBoard(again);
        Assert.True(await again.Run(LoggedIn));
        await again.Until(() => GameDataManager.Instance.GetGold() == 1000, "the chosen data on the account's other device");
        server.Advance(TimeSpan.FromSeconds(1));
        await Task.Delay(500);
        Assert.Equal("0,1000", (await Held(server, playerId, "key_gold_server")).Keys.GetValueOrDefault("key_gold_server"));
    }

    /// <summary>
    /// After the deployment a row holds the device's stamp, the server's stamp, the server's gold
    /// afterwards and the device's total afterwards. The test starts with 5,5 on the server and 1,1
    /// on the device, so a total of 10 means a download and 2 means the device kept its own.
    /// </summary>
    public static IEnumerable<object[]> Stamps() => StoreKinds.CrossDeployments(
    [
        [100L, 200L, "5,5", 10], // the server is newer: download
        [200L, 200L, "5,5", 2],  // a tie: nothing moves
        [300L, 200L, "1,1", 2],  // the device is newer: upload
        [-5L, 200L, "5,5", 10],  // a stamp that says nothing never wins
    ]);

    [Theory, MemberData(nameof(Stamps))]
    public async Task AReturningAccountTakesTheNewerSide(string deployment, long localStamp, long serverStamp, string serverGoldAfter, int deviceGoldAfter)
    {
        await using var server = await TestServer.StartAsync(deployment);
        var (folder, playerId) = Profile();
        using (var hand = server.Client(playerId))
        {
            Assert.True((await hand.UserLogin()).Code > 0);
            Assert.Equal(1, (await hand.SetNickName("Returning1")).Code);
            Assert.Equal(1, (await hand.GameDataSave("key_gold_server", "5,5#")).Code);
            Assert.Equal(1, (await hand.GameDataSave("key_last_save", serverStamp + "#")).Code);
            Assert.Equal(1, (await hand.StageSaveAll("{\"1\": \"True,3,3\"}")).Code);
        }
        using var device = GameDevice.For(server, folder);
        await device.Run(() =>
        {
            Stored.UserId.Set(playerId);
            Stored.LastSave.Set(localStamp);
            Stored.GoldPaid.Set(1);
            Stored.GoldFree.Set(1);
            Stored.FirstGoldReward.Set(true);
        });
        await BootToBoard(device);

        Assert.True(await device.Run(LoggedIn));
        Assert.Equal(deviceGoldAfter, await device.Run(() => (int)GameDataManager.Instance.GetGold()));
        await Helpers.Eventually(async () =>
            (await Held(server, playerId, "key_gold_server")).Keys.GetValueOrDefault("key_gold_server") == serverGoldAfter,
            "the server's gold");
        // the device's side went up; a later mirrored change on the board (the day's quest reset) may move it on
        if (localStamp > serverStamp)
            Assert.True(long.Parse((await Held(server, playerId, "key_last_save")).Keys["key_last_save"], System.Globalization.CultureInfo.InvariantCulture) >= localStamp);
    }

    /// <summary>
    /// Login pauses at the popup for an account with a pending deletion, and that pause must not
    /// count as a login that timed out.
    /// </summary>
    [Theory, MemberData(nameof(Deployments))]
    public async Task AnAccountWaitingForDeletionOpensTheLeaveCancelPopupAndTheWatcherNeverFires(string deployment)
    {
        await using var server = await TestServer.StartAsync(deployment);
        var (folder, playerId) = Profile();
        using (var hand = server.Client(playerId))
        {
            Assert.True((await hand.UserLogin()).Code > 0);
            Assert.Equal(1, (await hand.UserOut(30)).Code);
        }
        using var device = GameDevice.For(server, folder, loginWatch: LoginManager.TIME_OUT);
        // Start is called directly because BootToBoard would wait for a board that does not come
        // until the popup is answered.
        await device.Start();
        await device.Until(() => device.Shown(PopupLeaveCancel.NAME), "the leave-cancel popup");
        // The wait is measured on the game's clock, the one TIME_OUT is compared with here. Twice
        // the limit leaves a watcher that is still running ample time to fire.
        double shownAt = await device.Run(() => (double)device.Game.Time.Time);
        await device.Until(() => device.Game.Time.Time > shownAt + 2 * LoginManager.TIME_OUT, "game time past the watcher");

        Assert.True(await device.Run(() => device.Shown(PopupLeaveCancel.NAME)));
        Assert.False(await device.Run(device.BoardShown));
        // The popup still standing is not enough: the timeout flag must be unset too, or the
        // watcher has run behind it.
        Assert.False(await device.Run(() => LoginManager.Instance.mTimeOut));
        Assert.Contains("2026", await device.Run(() => device.Host.TextOf("Canvas_Popup/Popup_LeaveCancel/content/Text_Mes")));

        // cancelling the deletion boots again, this time into the account
        await device.Run(() => device.Host.Tap("Canvas_Popup/Popup_LeaveCancel/content/btn_LeaveCancel"));
        await device.Until(device.BoardShown, "the board after the cancelled deletion");
        Assert.True(await device.Run(LoggedIn));
    }

    public static IEnumerable<object[]> Refusals() => StoreKinds.CrossDeployments(
    [
        [false], // the token expired: one fresh login, and saving goes on
        [true],  // the account was banned: the fresh login fails too, and the player is logged out
    ]);

    [Theory, MemberData(nameof(Refusals))]
    public async Task ARefusedTokenGetsOneFreshLoginBeforeTheForcedLogout(string deployment, bool banned)
    {
        await using var server = await TestServer.StartAsync(deployment);
        var (folder, playerId) = Profile();
        using var device = GameDevice.For(server, folder);
        await BootToBoard(device);
        Assert.True(await device.Run(LoggedIn));

        if (banned)
        {
            Assert.Equal(0, (await server.OperatorAsync("ban", playerId)).Code);
            server.Advance(TimeSpan.FromSeconds(6)); // past the server's hold on tokens it has already looked up
        }
        else server.Advance(TimeSpan.FromDays(31));
        await device.Run(() => GameDataManager.Instance.Gold_Save(40, goldType.free, "test"));

        if (banned)
        {
            await device.Until(() => device.Host.ShownTexts().Any(t => t.Contains(LocalizationManager.LocalizingText("Text_102").Split('\n')[0])), "the session-over notice");
            await device.Run(() => device.Host.Tap("Canvas_Popup/Popup_Basic/content/btn_Yes"));
            await device.Until(() => Stored.UserId.Get() == "GUEST" && device.BoardShown(), "the guest's board after the logout");
            Assert.False(await device.Run(LoggedIn));
            // the progress stays on the device for the next login's data check
            Assert.Equal(140, await device.Run(() => (int)GameDataManager.Instance.GetGold()));
        }
        else
        {
            await Helpers.Eventually(async () =>
                (await Held(server, playerId, "key_gold_server")).Keys.GetValueOrDefault("key_gold_server") == "0,140",
                "the refused save, sent again after the fresh login");
            Assert.True(await device.Run(LoggedIn));
        }
    }

    /// <summary>The fresh login after a refused token follows the boot's rule: another device's newer save comes
    /// down to this one instead of being overwritten by it.</summary>
    [Theory, MemberData(nameof(Deployments))]
    public async Task AFreshLoginAfterARefusedTokenTakesTheNewerSideAsTheBootDoes(string deployment)
    {
        await using var server = await TestServer.StartAsync(deployment);
        var (folder, playerId) = Profile();
        using var device = GameDevice.For(server, folder);
        await BootToBoard(device);
        Assert.True(await device.Run(LoggedIn));
        long stamp = await device.Run(GameServerManager.LocalSaveStamp);

        server.Advance(TimeSpan.FromDays(31)); // the device's token has expired
        using (var other = server.Client(playerId))
        {
            Assert.True((await other.UserLogin()).Code > 0);
            Assert.Equal(1, (await other.GameDataSave("key_gold_server", "0,777#")).Code);
            Assert.Equal(1, (await other.GameDataSave("key_last_save", (stamp + 3600) + "#")).Code);
        }
        // a request that changes nothing finds the token refused
        await device.Run(() => GameServerManager.Instance.ClientDataSave("key_undobuycount", "0", false, "test"));

        await device.Until(() => GameDataManager.Instance.GetGold() == 777, "the other device's newer gold on this one");
        Assert.True(await device.Run(LoggedIn));
        Assert.Equal("0,777", (await Held(server, playerId, "key_gold_server")).Keys.GetValueOrDefault("key_gold_server"));
    }
}
