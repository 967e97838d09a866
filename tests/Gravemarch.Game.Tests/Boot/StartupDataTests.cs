/*
 * Runs the whole start-up with different records on the device and on the service, and checks
 * which one the game goes on with, what is backed up and what is sent. A test first puts its
 * records in place, then calls Start and either BootToHome or, when the player has to answer,
 * BootUntil with the name of the dialog. Answers are given through the pending callbacks of the
 * harness's screens. Most results are checked in three places: the model in memory, the device
 * file and the service. AnswerHandler replaces the service where a reply is needed that it would
 * not give.
 */
using System.Net;
using Gravemarch.Game.Core;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.Online;

namespace Gravemarch.Game.Tests.Boot;

/// <summary>Which record the start-up settles on, against the real cloud service on loopback.</summary>
public class StartupDataTests
{
    /// <summary>
    /// Not the same as FallbackUuid, the id that a device without a record ends up with in the
    /// tests below.
    /// </summary>
    private const string DeviceUuid = "QD_0_device-record-owner";

    [Fact]
    public void Device_record_and_server_record_the_server_wins_without_asking_and_the_device_copy_is_kept()
    {
        using var h = new BootHarness();
        h.PutDeviceRecord(BootHarness.Record(DeviceUuid, gold: 100));
        // The status is checked so that a refused upload fails here and not later as a wrong
        // choice of record.
        Assert.Equal(HttpStatusCode.OK, h.PutServerRecord(BootHarness.Record(DeviceUuid, gold: 900, stage: "ST0002")));

        h.Start();
        h.BootToHome();

        Assert.Equal(0, h.screens.Count("ConfirmDataDialog"));
        Assert.Equal(900, h.data.dataModel.userData!.gold);
        Assert.Equal(900, h.DeviceRecord()!.gold);
        Assert.Equal("Buffer", h.activeScene);
        Assert.True(h.boot.isDoneTut);
        // The device's own record, further ahead or not, is in the backup folder.
        var backup = Assert.Single(DataAPIController.ListBackups(h.backupFolder));
        // The backup is read as a bare record. Gold 100 proves it is the device's copy and not the
        // server's 900.
        Assert.Equal(100, UserDataJson.Deserialize(File.ReadAllText(backup))!.gold);
    }

    [Fact]
    public void Device_record_and_no_server_record_the_device_record_stays_and_reaches_the_service_at_quit()
    {
        using var h = new BootHarness();
        h.PutDeviceRecord(BootHarness.Record(DeviceUuid, gold: 100));

        h.Start();
        h.BootToHome();

        Assert.Equal(100, h.data.dataModel.userData!.gold);
        // A 404 is taken as a player the service does not know, not as a failed connection, so the
        // run stays online and shows no error.
        Assert.True(h.Logged(" 1 error or new user  : 404"));
        Assert.False(h.data.isLocal);
        Assert.Empty(DataAPIController.ListBackups(h.backupFolder));
        // Nothing has been sent by the time the home view shows, so the record found after Quit
        // was sent by quitting.
        Assert.Null(h.ServerRecord(DeviceUuid));

        h.Quit();
        Assert.Equal(100, h.ServerRecord(DeviceUuid)!.gold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void New_device_whose_player_has_a_server_record_is_asked_old_continues_it_new_starts_over(bool old)
    {
        using var h = new BootHarness();
        // Stored under the fallback id and with nothing on the device, so the start-up finds a
        // record for a player this device has not seen.
        Assert.Equal(HttpStatusCode.OK, h.PutServerRecord(BootHarness.Record(BootHarness.FallbackUuid, gold: 4321)));

        h.Start();
        h.BootUntil("ConfirmDataDialog");
        Assert.Equal(4321, h.screens.confirmShownWith!.gold);
        // True continues the server's record, false starts a new one.
        h.screens.pendingConfirm!(old);
        // The answer itself sends nothing; the home view is seconds of loading away.
        int ticks = 0;
        // Used only to let time pass: the condition counts its own calls and holds on the
        // eleventh, which gives a wrong push the chance to show.
        h.Until(() => ++ticks > 10);
        Assert.Equal(4321, h.ServerRecord(BootHarness.FallbackUuid)!.gold);
        h.BootToHome();

        Assert.Equal(1, h.screens.Count("ConfirmDataDialog"));
        var record = h.data.dataModel.userData!;
        Assert.Equal(BootHarness.FallbackUuid, record.info.uuid);
        if (old)
        {
            Assert.Equal(4321, record.gold);
            Assert.True(record.doneTut);
            Assert.True(h.boot.isDoneTut);
        }
        else
        {
            Assert.True(h.Logged("chose new data : False"));
            Assert.Equal(h.data.Tables.configDefault!.gold, record.gold);
            // Not sent by the choice itself; the next push, the tutorial's done mark, replaces the old record.
            Assert.True(h.Until(() => h.ServerRecord(BootHarness.FallbackUuid)?.gold == record.gold));
        }
        // Whichever answer was given, the device file must agree with the model.
        Assert.Equal(record.gold, h.DeviceRecord()!.gold);
    }

    [Fact]
    public void New_player_gets_a_new_record_whose_finished_tutorial_is_saved_and_pushed()
    {
        using var h = new BootHarness();
        h.Start();
        h.BootToHome();

        Assert.False(h.data.isLocal);
        Assert.True(h.Logged(" new data : False"));
        var record = h.data.dataModel.userData!;
        Assert.Equal(BootHarness.FallbackUuid, record.info.uuid);
        // With no tutorial to play, the start-up marks it done the way its last step would.
        Assert.True(record.doneTut);
        Assert.True(h.DeviceRecord()!.doneTut);
        // Polled, because the push may still be on its way when the home view shows.
        Assert.True(h.Until(() => h.ServerRecord(BootHarness.FallbackUuid) is { doneTut: true }));
        Assert.Equal(0, h.screens.Count("ConfirmDataDialog"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_restart_on_the_same_folder_goes_on_with_the_record_won_before(bool offline, bool secondRunOnline)
    {
        using var h = new BootHarness();
        LaunchOptions.offline = offline;
        h.Start();
        h.BootToHome();
        // Stage and gold are changed after the start-up, so the second run can only know them from
        // what was saved.
        h.data.dataModel.UpdateData(DataPath.CUR_STAGE, "ST0002");
        h.data.dataModel.UpdateData(DataPath.GOLD, 4242);
        h.Quit();

        // Gives the three cases online twice, offline twice, and offline then online. In the last
        // one the service got nothing from the first run, so the device's record has to hold.
        LaunchOptions.offline = offline && !secondRunOnline;
        // Emptied so that the log checks below see the second run only. The lock is needed because
        // other threads may be writing to the log.
        lock (h.log) h.log.Clear();
        h.Start();
        h.BootToHome();

        var record = h.data.dataModel.userData!;
        Assert.Equal("ST0002", record.current_Stage);
        Assert.Equal(4242, record.gold);
        Assert.False(h.Logged("Chua hoan tanh tut"));
        Assert.False(h.Logged("Chua hoan tanh tut server"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_record_whose_tutorial_was_not_finished_is_replaced_by_a_new_one(bool onServer)
    {
        using var h = new BootHarness();
        var unfinished = BootHarness.Record(DeviceUuid, gold: 55, doneTut: false);
        // In the server case the device holds a finished record with gold 100, and the unfinished
        // one from the service still decides. In the other case the service has no record and the
        // device's own is the unfinished one.
        h.PutDeviceRecord(onServer ? BootHarness.Record(DeviceUuid, gold: 100) : unfinished);
        if (onServer) h.PutServerRecord(unfinished);

        h.Start();
        h.BootToHome();

        var record = h.data.dataModel.userData!;
        Assert.Equal(h.data.Tables.configDefault!.gold, record.gold);
        Assert.True(h.Logged(onServer ? "Chua hoan tanh tut server" : "Chua hoan tanh tut"));
        // The record on the device is backed up before the new one takes its place, in both cases.
        Assert.Single(DataAPIController.ListBackups(h.backupFolder));
    }

    [Fact]
    public void No_reply_shows_the_connection_error_and_reload_repeats_the_check_and_the_fetch()
    {
        using var h = new BootHarness();
        h.PutDeviceRecord(BootHarness.Record(DeviceUuid, gold: 100));
        var realUrl = h.server!.BaseUrl;
        URLConfig.ROOT_CLOUD_URL = BootHarness.DeadUrl;

        h.Start();
        h.BootUntil("ConnectionErrorDialog");
        // The start-up stays in its data step and in the boot scene while the dialog is up, so a
        // reload can repeat that step.
        Assert.Equal(BootStage.ChoosingData, h.boot.stage);
        Assert.Equal("Boot", h.activeScene);
        Assert.Equal(1, h.boot.dataStepRuns);

        // Still nobody there: the dialog comes back.
        h.screens.Reload();
        // The harness counts each showing, so 2 means that the dialog came up a second time.
        Assert.True(h.Until(() => h.screens.Count("ConnectionErrorDialog") == 2));
        Assert.Equal(2, h.boot.dataStepRuns);

        URLConfig.ROOT_CLOUD_URL = realUrl;
        h.screens.Reload();
        h.BootToHome();
        // Two failed runs and the one that got through.
        Assert.Equal(3, h.boot.dataStepRuns);
        Assert.Equal(100, h.data.dataModel.userData!.gold);
    }

    [Theory]
    [InlineData("this is not a record")]
    [InlineData("{}")]
    public void A_fetch_answered_200_with_no_readable_record_is_handled_as_no_reply(string body)
    {
        // Only the fetch gets a 200; other requests get 404.
        var handler = new AnswerHandler(req => req.RequestUri!.AbsolutePath.EndsWith("/data/getData", StringComparison.Ordinal)
            ? new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body) }
            : new HttpResponseMessage(HttpStatusCode.NotFound));
        using var h = new BootHarness(withServer: false);
        HttpManager.UseHandlerForTests(handler);
        try
        {
            h.PutDeviceRecord(BootHarness.Record(DeviceUuid, gold: 100));
            h.Start();
            h.BootUntil("ConnectionErrorDialog");
            Assert.Equal(0, h.screens.Count("ConfirmDataDialog"));
            Assert.Equal(100, h.DeviceRecord()!.gold);
        }
        finally
        {
            // The handler is static, so it is taken out even when a check fails, or later tests
            // would talk to it.
            HttpManager.UseHandlerForTests(null);
        }
    }

    [Fact]
    public void A_refused_fetch_keeps_the_device_record_shows_the_sign_in_error_and_creates_nothing_on_the_service()
    {
        using var h = new BootHarness();
        // Another credential owns this id, so this device gets 401.
        var owner = "someone-else-" + new string('x', 40);
        // The first store under an id ties it to that credential, which is why the device's own
        // fetch is refused afterwards.
        Assert.Equal(HttpStatusCode.OK, h.PutServerRecord(BootHarness.Record(DeviceUuid, gold: 1), credential: owner));
        h.PutDeviceRecord(BootHarness.Record(DeviceUuid, gold: 100));

        h.Start();
        h.BootUntil("SigninErrorDialog");
        Assert.Equal(100, h.DeviceRecord()!.gold);

        // Try again: the same refusal, the same question.
        h.screens.pendingSignin!(true);
        // True tries the fetch again, which is refused again and raises the count to 2. False,
        // below, gives up on the service for this run.
        Assert.True(h.Until(() => h.screens.Count("SigninErrorDialog") == 2));

        // Play on this machine alone.
        h.screens.pendingSignin!(false);
        h.BootToHome();
        Assert.True(h.data.isLocal);
        Assert.Equal(100, h.data.dataModel.userData!.gold);
        // Going on alone must not upload anything, since the id belongs to someone else on the
        // service.
        Assert.Equal(0, h.uploader.sent);
        Assert.Equal(0, h.screens.Count("ConnectionErrorDialog"));
        Assert.False(h.Logged(" new data : False"));
    }

    [Fact]
    public void An_offline_run_sends_nothing_at_start_up_in_play_or_at_quit()
    {
        using var h = new BootHarness();
        LaunchOptions.offline = true;
        h.PutDeviceRecord(BootHarness.Record(DeviceUuid, gold: 250));

        h.Start();
        h.BootToHome();

        Assert.True(h.data.isLocal);
        Assert.Equal(250, h.data.dataModel.userData!.gold);
        // Asks for a push outright, which must send nothing in an offline run.
        h.data.SaveDataToServer();
        h.Quit();
        // Ordinary requests and the uploader are counted apart, so both counts must be zero.
        Assert.Equal(0, HttpManager.instance!.sentCount);
        Assert.Equal(0, h.uploader.sent);
        Assert.Null(h.ServerRecord(DeviceUuid));
    }

    [Fact]
    public void Only_the_newest_backups_are_kept()
    {
        using var h = new BootHarness();
        h.PutDeviceRecord(BootHarness.Record(DeviceUuid, gold: 1));
        h.Start();
        h.BootToHome();
        // Three backups more than the limit, with gold from 1000 up. The oldest three, 1000 to
        // 1002, must go, so the list starts at 1003 and runs from oldest to newest. The start-up
        // adds none, as the service has no record to replace the device's.
        for (int i = 0; i < DataAPIController.BackupsKept + 3; i++)
        {
            h.PutDeviceRecord(BootHarness.Record(DeviceUuid, gold: 1000 + i));
            Assert.NotNull(h.data.BackupDeviceRecord());
        }
        var kept = DataAPIController.ListBackups(h.backupFolder);
        Assert.Equal(DataAPIController.BackupsKept, kept.Count);
        var golds = kept.Select(f => UserDataJson.Deserialize(File.ReadAllText(f))!.gold).ToArray();
        Assert.Equal(Enumerable.Range(1003, DataAPIController.BackupsKept), golds);
    }
}

/// <summary>Answers every request from a function, for replies the real service never gives.</summary>
internal sealed class AnswerHandler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
{
    /// <summary>
    /// The answer is worked out at once and returned as a finished task. The token is not looked
    /// at, so a slow reply cannot be imitated with this handler.
    /// </summary>
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromResult(answer(request));
}
