/*
 * Checks that AnalyticsManager writes each event to two JSON-lines files and that the free chest
 * counter reports at the right counts. The constructor points the data folder at a temporary
 * directory, fixes both sinks' clocks and hands the sinks to the manager; tests then send events
 * and read the files back from disk. The data folder setting is static, so Dispose has to undo it.
 */
using System.Text.Json;
using Gravemarch.Game.Services;
using Gravemarch.Game.Services.Analytics;

namespace Gravemarch.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// The 250 milliseconds are there to show that the written time keeps three decimals and ends
    /// in Z for UTC.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 3, 9, 12, 30, 15, 250, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh Guid keeps the cases from
    /// reading each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gm-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly AnalyticsManager analytics;
    private readonly JsonLinesAnalyticsSink a;
    private readonly JsonLinesAnalyticsSink b;

    public AnalyticsTests()
    {
        new GameHost(new HostOptions { strict = true });
        // Comes before the sinks are made, since InDataFolder takes its directory from this
        // setting. The in-memory storage next to it starts the stored video count from nothing.
        DataFolder.Configure(folder);
        EngineStorage.UseInMemory();
        a = JsonLinesAnalyticsSink.InDataFolder(JsonLinesAnalyticsSink.PrimaryFileName);
        b = JsonLinesAnalyticsSink.InDataFolder(JsonLinesAnalyticsSink.SecondaryFileName);
        a.utcNow = b.utcNow = () => Noon;
        analytics = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        analytics.CloudAnalytics = a;
        analytics.EngineAnalyticManager = b;
    }

    public void Dispose()
    {
        DataFolder.Configure(null);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Insists on a final newline, so a cut-off last record fails. A raw line break inside a value
    /// would split its record and fail to parse. Clone detaches each element from the document it
    /// was parsed from.
    /// </summary>
    private static List<JsonElement> Lines(string path)
    {
        var text = File.ReadAllText(path);
        Assert.EndsWith("\n", text);
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Gives "event" or "event|param=value". The raw JSON text keeps the quotes, so the number 3
    /// and the string "3" do not compare equal.
    /// </summary>
    private static string Describe(JsonElement e) =>
        e.GetProperty("event").GetString()
        + (e.TryGetProperty("param", out var p) ? "|" + p.GetString() + "=" + e.GetProperty("value").GetRawText() : "");

    /// <summary>
    /// Each row holds a label, the call to make and the text Describe should give. Some events
    /// carry their number in the event name and have no parameter, such as watch_video_2.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsManager>, string> Events => new()
    {
        { "tutorial", m => m.LOG_TUTORIAL(3), "tutorial|tutorialparam=3" },
        { "all", m => m.LOG_MISSION_NEW_PLAY_ALL("ST0105"), "name_mission_new|param_mission_new=\"ST0105\"" },
        { "win", m => m.LOG_MISSION_NEW_PLAY_WIN("ST0105"), "name_mission_new_play_win|param_mission_new_play_win=\"ST0105\"" },
        { "lose", m => m.LOG_MISSION_NEW_PLAY_LOSE("ST0203"), "name_mission_new_play_lose|param_mission_new_play_lose=\"ST0203\"" },
        { "free chest", m => m.LOG_WATCH_VIDEO_FREE_CHEST(10), "watch_video_free_chest_10" },
        { "video", m => m.LOG_WATCH_VIDEO(2), "watch_video_2" },
        { "daily login", m => m.LOG_DAILY_LOGIN(14), "daily_login_14" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_reaches_both_files_as_one_json_line(string _, Action<AnalyticsManager> send, string expected)
    {
        send(analytics);
        foreach (var name in new[] { "analytics_a.jsonl", "analytics_b.jsonl" })
        {
            var line = Assert.Single(Lines(Path.Combine(folder, name)));
            Assert.Equal(expected, Describe(line));
            Assert.Equal("2024-03-09T12:30:15.250Z", line.GetProperty("time").GetString());
            // A record with a parameter has time, event, param and value; one without has only
            // time and event, with no empty fields left in.
            Assert.Equal(expected.Contains('|') ? 4 : 2, line.EnumerateObject().Count());
        }
    }

    [Fact]
    public void Events_append_in_order_and_awkward_text_stays_on_its_line()
    {
        analytics.LOG_DAILY_LOGIN(2);
        analytics.LOG_MISSION_NEW_PLAY_ALL("ST\"01\n05");
        // A sink opened later on the same file goes on after what is there.
        var again = JsonLinesAnalyticsSink.InDataFolder("analytics_a.jsonl");
        again.LogEvent("tutorial", "tutorialparam", 0);
        var lines = Lines(a.filePath);
        Assert.Equal(new[] { "daily_login_2", "name_mission_new|param_mission_new=\"ST\\u002201\\n05\"", "tutorial|tutorialparam=0" },
            lines.Select(Describe));
        Assert.Equal("ST\"01\n05", lines[1].GetProperty("value").GetString());
        // The reopened sink wrote to the first file only, so the second still has the manager's
        // two events.
        Assert.Equal(2, Lines(b.filePath).Count);
    }

    [Fact]
    public void The_economy_reaches_both_files_through_its_analytics_interface()
    {
        IAnalyticsService service = analytics;
        service.LOG_MISSION_NEW_PLAY_WIN("ST0007");
        service.LogEvent("custom");
        Assert.Equal(new[] { "name_mission_new_play_win|param_mission_new_play_win=\"ST0007\"", "custom" }, Lines(b.filePath).Select(Describe));
    }

    /// <summary>
    /// A Uri is an object and not plain data, and NaN has no form in JSON. The missing file shows
    /// that the value is checked before anything is opened.
    /// </summary>
    [Fact]
    public void Values_that_are_not_plain_data_are_refused_and_nothing_is_written()
    {
        Assert.Throws<ArgumentException>(() => a.LogEvent("tutorial", "tutorialparam", new Uri("http://x.test/?token=1")));
        Assert.Throws<ArgumentException>(() => a.LogEvent("tutorial", "tutorialparam", double.NaN));
        Assert.False(File.Exists(a.filePath));
    }

    [Fact]
    public void Only_plain_file_names_go_in_the_data_folder()
    {
        Assert.Throws<ArgumentException>(() => JsonLinesAnalyticsSink.InDataFolder("../escape.jsonl"));
        Assert.Throws<ArgumentException>(() => JsonLinesAnalyticsSink.InDataFolder("sub/x.jsonl"));
    }

    [Fact]
    public void An_unwritable_file_does_not_stop_the_game_or_the_other_sink()
    {
        // Opening a directory for writing fails, which forces an error in the first sink alone.
        // The call must not throw, and the second sink must still get the event.
        Directory.CreateDirectory(a.filePath); // a folder where the file should be
        analytics.LOG_DAILY_LOGIN(3);
        Assert.Equal("daily_login_3", Describe(Assert.Single(Lines(b.filePath))));
    }

    [Fact]
    public void The_fifth_tenth_and_fifteenth_free_chest_videos_are_reported()
    {
        var counts = new List<int>();
        // Sixteen calls go one past the last reported count, so the test also sees that 16 is
        // counted and stored but not reported.
        for (int i = 0; i < 16; i++) counts.Add(WatchVideoFreeChestCounter.OnVideoWatched(analytics));
        Assert.Equal(Enumerable.Range(1, 16), counts);
        Assert.Equal(16, PlayerPrefs.GetInt(WatchVideoFreeChestCounter.Key));
        Assert.Equal(new[] { "watch_video_free_chest_5", "watch_video_free_chest_10", "watch_video_free_chest_15" },
            Lines(a.filePath).Select(Describe));
    }

    [Fact]
    public void The_free_chest_count_goes_on_from_the_stored_value()
    {
        // Starting from 9, the next video makes 10 and is reported, while 11 is not. The count is
        // therefore read from storage and not restarted with the session.
        PlayerPrefs.SetInt(WatchVideoFreeChestCounter.Key, 9);
        Assert.Equal(10, WatchVideoFreeChestCounter.OnVideoWatched(analytics));
        Assert.Equal(11, WatchVideoFreeChestCounter.OnVideoWatched(analytics));
        Assert.Equal(new[] { "watch_video_free_chest_10" }, Lines(b.filePath).Select(Describe));
    }
}
