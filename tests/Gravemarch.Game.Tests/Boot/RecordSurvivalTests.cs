/*
 * Puts damaged save files, or a service that answers badly, in front of the start-up and checks
 * which record it loads, what it leaves on disk and which dialog it shows. The damage tests write
 * good saves through the harness, spoil the files, open the storage again and only then start the
 * game. The service tests put FakeService behind HttpManager, which answers or fails each fetch as
 * a Reply value says and counts requests by path. Handler, timeout and retry base are static, so
 * the test that changes them puts them back in a finally block. Gold amounts tell the records
 * apart throughout.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Gravemarch.Game.Core;
using Gravemarch.Game.Boot;
using Gravemarch.Game.Data;
using Gravemarch.Game.Online;

namespace Gravemarch.Game.Tests.Boot;

/// <summary>Damaged saves and misbehaving services: which record the start-up goes on with, and what the player is shown.</summary>
public class RecordSurvivalTests
{
    private const string Uuid = "QD_0_survivor";

    /// <summary>
    /// Asks SaveStore for the file name, so the tests spoil the very file the store reads.
    /// </summary>
    private static string SaveFile(BootHarness h) =>
        Path.Combine(h.folder, SaveStore.FolderName, SaveStore.FileNameOf(DataPath.SAVE_KEY));

    /// <summary>The file as the store writes it, with a correct checksum over whatever value it holds.</summary>
    private static string Wrap(string value, long count) => new JsonObject
    {
        ["key"] = DataPath.SAVE_KEY,
        ["count"] = count,
        ["sum"] = SaveStore.Checksum(value),
        ["value"] = value,
    }.ToJsonString();

    /// <summary>
    /// The kinds fail at different depths. Truncated, Empty, ZeroFilled and Huge leave no readable
    /// wrapper, InnerBitFlip leaves a good wrapper whose checksum no longer fits, and WrongType and
    /// FlippedDate pass the checksum and fail only when the record itself is read.
    /// </summary>
    public enum Damage { Truncated, Empty, ZeroFilled, WrongType, FlippedDate, InnerBitFlip, Huge }

    /// <summary>Spoils the newest save file the way <paramref name="damage"/> says.</summary>
    private static void Spoil(string file, Damage damage)
    {
        // Read before anything is spoiled, because the cases need the good text or its length. The
        // record is a JSON string inside the JSON wrapper, so value holds it with the escapes
        // removed.
        var good = File.ReadAllText(file);
        var value = JsonNode.Parse(good)!["value"]!.GetValue<string>();
        switch (damage)
        {
            case Damage.Truncated:
                // Half the text leaves the wrapper object without its end.
                File.WriteAllText(file, good[..(good.Length / 2)]);
                break;
            case Damage.Empty:
                File.WriteAllBytes(file, []);
                break;
            case Damage.ZeroFilled:
                File.WriteAllBytes(file, new byte[good.Length]);
                break;
            // Works only on a record with gold 200, since Replace leaves the text alone when it
            // finds no match. The FlippedDate case depends in the same way on the date set in
            // Good.
            case Damage.WrongType:
                // Checksum and wrapper are right; only the member's type is wrong.
                File.WriteAllText(file, Wrap(value.Replace("\"gold\":200", "\"gold\":\"12345\"", StringComparison.Ordinal), 2));
                break;
            case Damage.FlippedDate:
                // There is no month 15, so the text keeps the shape of a date but cannot be read
                // as one.
                File.WriteAllText(file, Wrap(value.Replace("\"timeEnergy\":\"2026-05-06T07:08:09Z\"", "\"timeEnergy\":\"2026-15-06T07:08:09Z\"", StringComparison.Ordinal), 2));
                break;
            case Damage.InnerBitFlip:
                // One bit of a digit inside the record: still a well-formed record, but not the one written.
                var bytes = File.ReadAllBytes(file);
                int at = good.IndexOf("gold\\u0022:200", StringComparison.Ordinal) + "gold\\u0022:".Length;
                // Flipping the lowest bit turns the character 2 (0x32) into 3 (0x33), so gold
                // reads 300 instead of 200 and only the checksum can tell.
                bytes[at] ^= 0x01;
                File.WriteAllBytes(file, bytes);
                break;
            case Damage.Huge:
                // 3L << 30 is 3,221,225,472 bytes, above int.MaxValue, so the file cannot be read
                // into one byte array. The L matters: the same shift on an int would come out
                // negative. SetLength gives the size without writing the content.
                using (var f = new FileStream(file, FileMode.Create)) f.SetLength(3L << 30);
                break;
        }
    }

    /// <summary>
    /// The fixed time is in UTC so that it is written with a Z at the end, which is the text the
    /// FlippedDate case looks for.
    /// </summary>
    private static UserData Good(int gold)
    {
        var record = BootHarness.Record(Uuid, gold);
        record.timeEnergy = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        return record;
    }

    /// <summary>
    /// Changes the record it is given and returns the same object, so it can be used inside an
    /// expression.
    /// </summary>
    private static UserData Counted(UserData record, int saveCount)
    {
        record.saveCount = saveCount;
        return record;
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.ZeroFilled)]
    [InlineData(Damage.WrongType)]
    [InlineData(Damage.FlippedDate)]
    [InlineData(Damage.InnerBitFlip)]
    [InlineData(Damage.Huge)]
    public void A_damaged_newest_save_is_set_aside_and_the_one_before_loads_with_a_message(Damage damage)
    {
        using var h = new BootHarness();
        // Offline, so no service can supply a record and the result comes from the files alone.
        LaunchOptions.offline = true;
        h.PutDeviceRecord(Good(100));
        // The second save makes 200 the newest version and leaves 100 as the one before it, which
        // is the one expected to load.
        h.PutDeviceRecord(Good(200));
        var file = SaveFile(h);
        Spoil(file, damage);
        // Measured before the start, because by the end the spoiled file has been moved to another
        // name.
        long spoiledLength = new FileInfo(file).Length;
        // Opened again after the damage, so the start-up works from the files as they now stand.
        EngineStorage.Open(h.folder);

        h.Start();
        h.BootToHome();

        var record = h.data.dataModel.userData!;
        Assert.Equal(100, record.gold);
        // The device file must hold the recovered record too, not just the model in memory.
        Assert.Equal(100, h.DeviceRecord()!.gold);
        // Set aside whole, never written over.
        var aside = file + AtomicFile.CorruptSuffix;
        Assert.True(File.Exists(aside));
        Assert.Equal(spoiledLength, new FileInfo(aside).Length);
        Assert.Equal(1, h.screens.Count("MessageDialog"));
        var message = Assert.Single(h.screens.messages);
        Assert.StartsWith(BootLoaderControl.DamagedSaveTitle, message, StringComparison.Ordinal);
        Assert.Contains("save before it", message, StringComparison.Ordinal);
        Assert.Contains("gold 100", message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_every_kept_version_damaged_the_backup_copy_loads_else_a_new_game_and_nothing_is_lost(bool withBackup)
    {
        using var h = new BootHarness();
        LaunchOptions.offline = true;
        // One save more than PreviousKept fills the newest file and each kept version behind it,
        // so no good version is left once they are spoiled.
        for (int i = 1; i <= SaveStore.PreviousKept + 1; i++) h.PutDeviceRecord(Good(100 * i));
        var file = SaveFile(h);
        // An object cut off after its first key cannot be parsed, whichever version the store
        // turns to.
        foreach (var version in AtomicFile.Generations(file, SaveStore.PreviousKept)) File.WriteAllText(version, "{\"key\":");
        if (withBackup)
        {
            var backups = DataFolder.Ensure(h.backupFolder);
            // A backup holds the bare record, without the key, count and checksum wrapper of a
            // save file. Gold 77 matches none of the saves, so it can only come from here.
            File.WriteAllText(Path.Combine(backups, DataPath.SAVE_KEY + "-20260101T000000000Z-000.json"), UserDataJson.Serialize(Good(77)));
        }
        EngineStorage.Open(h.folder);

        h.Start();
        h.BootToHome();

        var record = h.data.dataModel.userData!;
        var message = Assert.Single(h.screens.messages);
        if (withBackup)
        {
            Assert.Equal(77, record.gold);
            Assert.Contains("backup folder", message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(h.data.Tables.configDefault!.gold, record.gold);
            Assert.Contains("new game", message, StringComparison.Ordinal);
        }
        // Every damaged version is still there to be looked at.
        Assert.Equal(SaveStore.PreviousKept + 1, Directory.GetFiles(Path.GetDirectoryName(file)!, "*" + AtomicFile.CorruptSuffix + "*").Length);
    }

    [Fact]
    public void Writes_keep_three_earlier_good_versions_and_older_files_without_checksum_still_load()
    {
        using var h = new BootHarness();
        var file = SaveFile(h);
        // A file from before the checksum and the counter.
        File.WriteAllText(file, "{\"key\":\"DATA_S_21\",\"value\":" + System.Text.Json.JsonSerializer.Serialize(UserDataJson.Serialize(Good(5))) + "}");
        EngineStorage.Open(h.folder);
        var model = new DataLocalModel(new SaveFilesRecordStore());
        Assert.True(model.GetData());
        Assert.Equal(5, model.userData!.gold);
        // A missing checksum is not treated as damage, so an old file loads without a message.
        Assert.Null(model.damagedLoad);

        // Four saves, gold 6 to 9, fill the newest file and the three versions behind it. The old
        // file with gold 5 is pushed out.
        for (int gold = 6; gold <= 9; gold++)
        {
            model.userData!.gold = gold;
            model.SaveData();
        }
        var golds = AtomicFile.Generations(file, SaveStore.PreviousKept)
            .Select(f => UserDataJson.Deserialize(JsonNode.Parse(File.ReadAllText(f))!["value"]!.GetValue<string>())!.gold);
        // Generations lists the newest version first.
        Assert.Equal([9, 8, 7, 6], golds);
        // The old file had no counter, so counting began at zero and four saves make 4. A new
        // SaveStore has to read that from disk.
        Assert.Equal(4, new SaveStore(h.folder).SaveCount(DataPath.SAVE_KEY));
    }

    [Fact]
    public void A_huge_preference_file_is_set_aside_and_the_game_starts()
    {
        // Only the temporary folder of the harness is used; the game is never started.
        using var tmp = new BootHarness(withServer: false);
        var prefs = Path.Combine(tmp.folder, PreferenceStore.FileName);
        using (var f = new FileStream(prefs, FileMode.Create)) f.SetLength(3L << 30);

        var store = new PreferenceStore(tmp.folder);
        store.SetInt("SOUND", 1);

        // Read through a second store, so the value must have reached the disk.
        Assert.Equal(1, new PreferenceStore(tmp.folder).GetInt("SOUND"));
        // The full length shows that the file was set aside whole, not cut or emptied.
        Assert.Equal(3L << 30, new FileInfo(prefs + AtomicFile.CorruptSuffix).Length);
    }

    // ------------------------------------------------------------------ the service

    public enum Reply { NotFound, Error500, TooMany429, Refused401, Hang, Close, Garbage, OlderCopy, NewerCopy, OtherUuid }

    /// <summary>
    /// Save count 5 lies between OlderCopy with 2 and NewerCopy with 9. Gold 100 against their 900
    /// shows which record was taken.
    /// </summary>
    private static UserData Device() => Counted(BootHarness.Record(Uuid, gold: 100), 5);

    /// <summary>
    /// Covers the replies that have a response. Hang and Close have none, so SendAsync deals with
    /// them before calling this, and here they would reach the throw.
    /// </summary>
    private static HttpResponseMessage Answer(Reply reply)
    {
        HttpResponseMessage Text(HttpStatusCode code, string body) => new(code) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        switch (reply)
        {
            case Reply.NotFound: return Text(HttpStatusCode.NotFound, "no record for this uuid");
            case Reply.Error500: return Text(HttpStatusCode.InternalServerError, "boom");
            case Reply.TooMany429:
                var r = Text(HttpStatusCode.TooManyRequests, "slow down");
                r.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(1));
                return r;
            case Reply.Refused401: return Text(HttpStatusCode.Unauthorized, "missing or wrong secret for this uuid");
            // The status is 200 but the body is no record, so success cannot be judged by the
            // status alone.
            case Reply.Garbage: return Text(HttpStatusCode.OK, "\u0000\u0001{\"info\":");
            case Reply.OlderCopy: return Text(HttpStatusCode.OK, UserDataJson.Serialize(Counted(BootHarness.Record(Uuid, gold: 900), 2)));
            case Reply.NewerCopy: return Text(HttpStatusCode.OK, UserDataJson.Serialize(Counted(BootHarness.Record(Uuid, gold: 900), 9)));
            // Save count 50 would win against the device's 5, so only the uuid can rule this copy
            // out.
            case Reply.OtherUuid: return Text(HttpStatusCode.OK, UserDataJson.Serialize(Counted(BootHarness.Record("QD_0_someone-else", gold: 900), 50)));
            default: throw new ArgumentOutOfRangeException(nameof(reply));
        }
    }

    /// <summary>Answers the fetch as <paramref name="reply"/> says and records every request; stores succeed.</summary>
    private sealed class FakeService(Reply reply) : HttpMessageHandler
    {
        /// <summary>
        /// Locked on each use, because requests may run on other threads than the test that counts
        /// them.
        /// </summary>
        public readonly List<string> paths = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.AbsolutePath.TrimStart('/');
            lock (paths) paths.Add(path);
            // Creating a record would succeed here, so the test's count of zero means that it was
            // not tried.
            if (path == URLConfig.POST_CREATE_DATA) return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"version\":1}") };
            if (path != URLConfig.POST_GET_DATA) return new HttpResponseMessage(HttpStatusCode.NotFound);
            switch (reply)
            {
                case Reply.Hang:
                    // An endless delay finishes only by cancellation, which throws from the await.
                    // The throw after it is there because the compiler wants the case to end.
                    await Task.Delay(Timeout.Infinite, cancellationToken);
                    throw new OperationCanceledException();
                case Reply.Close:
                    throw new HttpRequestException("the connection was closed");
                default:
                    return Answer(reply);
            }
        }

        public int Count(string path)
        {
            lock (paths) return paths.Count(p => p == path);
        }
    }

    [Theory]
    // reply, device gold after start-up (null: the start-up waits on the player), dialog shown, fetches made
    [InlineData(Reply.NotFound, 100, null, 1)]
    [InlineData(Reply.NewerCopy, 900, null, 1)]
    [InlineData(Reply.Error500, null, "ConnectionErrorDialog", DataAPIController.FetchRetries + 1)]
    [InlineData(Reply.TooMany429, null, "ConnectionErrorDialog", DataAPIController.FetchRetries + 1)]
    [InlineData(Reply.Hang, null, "ConnectionErrorDialog", DataAPIController.FetchRetries + 1)]
    [InlineData(Reply.Close, null, "ConnectionErrorDialog", DataAPIController.FetchRetries + 1)]
    [InlineData(Reply.Garbage, null, "ConnectionErrorDialog", DataAPIController.FetchRetries + 1)]
    [InlineData(Reply.OtherUuid, null, "ConnectionErrorDialog", DataAPIController.FetchRetries + 1)]
    [InlineData(Reply.Refused401, null, "SigninErrorDialog", 1)]
    [InlineData(Reply.OlderCopy, null, "ConfirmDataDialog", 1)]
    public void A_service_reply_decides_the_record_only_when_it_is_the_players_and_not_older(Reply reply, int? goldAfter, string? dialog, int fetches)
    {
        var service = new FakeService(reply);
        using var h = new BootHarness(withServer: false);
        HttpManager.UseHandlerForTests(service);
        // Both settings are static and would carry over into other tests, so the old values are
        // kept for the finally block.
        var oldTimeout = HttpManager.timeout;
        var oldBase = DataAPIController.retryBaseSeconds;
        // Short times keep the cases that use up all their tries quick; a hanging service costs
        // the full timeout on each try.
        HttpManager.timeout = TimeSpan.FromSeconds(0.3);
        DataAPIController.retryBaseSeconds = 0.05f;
        try
        {
            h.PutDeviceRecord(Device());
            h.Start();
            if (dialog is null)
            {
                h.BootToHome();
                Assert.Equal(goldAfter, h.data.dataModel.userData!.gold);
            }
            else
            {
                h.BootUntil(dialog);
                // While a dialog waits for the player, the start-up must not have gone on to the
                // home view.
                Assert.NotEqual(BootStage.HomeShown, h.boot.stage);
            }
            // With no gold expected after start-up, the device file must still hold its own 100,
            // untouched by the failed or doubtful reply.
            Assert.Equal(goldAfter ?? 100, h.DeviceRecord()!.gold);
            Assert.Equal(fetches, service.Count(URLConfig.POST_GET_DATA));
            // A failing service never gets a new player pushed over the player's record.
            Assert.Equal(0, service.Count(URLConfig.POST_CREATE_DATA));
            if (reply == Reply.OlderCopy)
            {
                // The question shows the device's own, newer record.
                Assert.Same(ConfirmDataText.NewerOnDevice, h.screens.confirmText);
                Assert.Equal(100, h.screens.confirmShownWith!.gold);
                // True goes on with the record shown, here the device's own with gold 100.
                h.screens.pendingConfirm!(true);
                h.BootToHome();
                Assert.Equal(100, h.data.dataModel.userData!.gold);
            }
        }
        finally
        {
            HttpManager.UseHandlerForTests(null);
            HttpManager.timeout = oldTimeout;
            DataAPIController.retryBaseSeconds = oldBase;
        }
    }

    [Theory]
    [InlineData(1, null, 1f)]
    [InlineData(2, null, 2f)]
    [InlineData(3, null, 4f)]
    [InlineData(1, 7.0, 7f)]
    [InlineData(3, 1.0, 4f)]
    [InlineData(1, 3600.0, DataAPIController.RetryMaxSeconds)]
    public void The_retry_wait_doubles_and_honours_Retry_After_within_a_cap(int failures, double? retryAfterSeconds, float expected)
    {
        // The first wait is one second and each further failure doubles it, so three failures give
        // 4. A Retry-After counts only when it is longer: 7 replaces 1, but 1 does not shorten 4.
        // An hour is cut to RetryMaxSeconds. These numbers need retryBaseSeconds at its normal
        // value, another reason to restore it in the test above.
        var wait = DataAPIController.RetryDelay(failures, retryAfterSeconds is { } s ? TimeSpan.FromSeconds(s) : null);
        Assert.Equal(expected, wait, 3);
    }
}
