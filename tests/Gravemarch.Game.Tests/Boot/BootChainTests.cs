/*
 * Tests the start-up from the "Boot" scene to the home view, and what the running game does with
 * the back key, focus loss and scene loads. The daily login counter is tested alone on in-memory
 * preferences; the other tests run the boot scene through BootHarness, which ticks frames until a
 * condition holds. Device records and preferences must be in place before Start, and BootToHome
 * must succeed before the singletons of the base scene are used. Those singletons, PlayerPrefs and
 * Time are static, so state set by one test can reach the next unless it is reset.
 */
using Gravemarch.Game.Boot;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Online;
using Gravemarch.Game.Services;
using Gravemarch.Game.Services.Analytics;

namespace Gravemarch.Game.Tests.Boot;

public class DailyLoginCounterTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each case starts from an empty
    /// store and no earlier count leaks in.
    /// </summary>
    public DailyLoginCounterTests() => EngineStorage.UseInMemory();

    public void Dispose() => EngineStorage.UseInMemory();

    private static DateTime D(int month, int day) => new(2026, month, day, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Each row holds the start times in order, the value Count returns for each of them, and the
    /// stored total at the end.
    /// </summary>
    public static TheoryData<DateTime[], int?[], int> Runs => new()
    {
        // First start counts 1, reports nothing; the same day again counts nothing.
        { [D(1, 5), D(1, 5)], [null, null], 1 },
        // The 5th of the next month is "the same day": only the day of the month is compared.
        { [D(1, 5), D(2, 5)], [null, null], 1 },
        { [D(1, 5), D(1, 6), D(1, 7)], [null, 2, 3], 3 },
        // 4, 5 and 6 pass in silence; 7 is reported.
        { [D(1, 1), D(1, 2), D(1, 3), D(1, 4), D(1, 5), D(1, 6), D(1, 7), D(1, 8)], [null, 2, 3, null, null, null, 7, null], 8 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Counts_distinct_days_of_the_month_and_reports_2_3_7_and_14(DateTime[] starts, int?[] reports, int finalCount)
    {
        // The starts run in order and depend on each other through PlayerPrefs, where Count keeps
        // the last day and the total.
        var got = starts.Select(DailyLoginCounter.Count).ToArray();
        Assert.Equal(reports, got);
        Assert.Equal(finalCount, PlayerPrefs.GetInt(DailyLoginCounter.DAILY_LOGIN_NUM));
        Assert.Equal(starts[^1].Day, PlayerPrefs.GetInt(DailyLoginCounter.DAILY_LOGIN));
    }

    [Fact]
    public void Fourteen_is_reported_once_and_a_missing_count_beside_a_day_reads_as_zero()
    {
        var reported = new List<int>();
        // One start a day from an empty store makes the count equal the day, so the reports fall
        // on days 2, 3, 7 and 14 and the days up to 20 add none.
        for (int d = 1; d <= 20; d++)
        {
            if (DailyLoginCounter.Count(D(3, d)) is { } n) reported.Add(n);
        }
        Assert.Equal([2, 3, 7, 14], reported);

        // A fresh store with a last day of 3 but no total: the start on the 4th is a new day, so
        // the total becomes 0 + 1 = 1, which is not reported.
        EngineStorage.UseInMemory();
        PlayerPrefs.SetInt(DailyLoginCounter.DAILY_LOGIN, 3);
        Assert.Null(DailyLoginCounter.Count(D(3, 4)));
        Assert.Equal(1, PlayerPrefs.GetInt(DailyLoginCounter.DAILY_LOGIN_NUM));
    }
}

/// <summary>The chain from "Boot" to the home view, the back key, focus and the loading screen.</summary>
public class BootChainTests
{
    [Fact]
    public void Boots_through_tables_record_and_loading_screen_to_the_home_view_in_the_base_scene()
    {
        using var h = new BootHarness();
        h.PutDeviceRecord(BootHarness.Record("QD_0_chain", gold: 10));
        var scenesSeen = new List<string>();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // The handler is attached before the boot scene loads, so "Boot" itself is in the list.
        h.Start(host => host.scenes.sceneLoaded += (s, _) => scenesSeen.Add(s.name));
        Assert.True(h.Until(() => BootLoaderControl.instance is { stage: BootStage.LoadingBase }));
        var loading = LoadSceneManager.instance!.loadingUIManager!;
        Assert.True(loading.isShowing);
        Assert.True(BootLoaderControl.instance!.initUI!.activeSelf);
        // Measured in game time, because the counter is paced by frames and the machine's speed
        // must not matter. The 0.1 s allowance further down equals two of the harness's 0.05 s
        // frames.
        float startedAt = Time.time;

        h.BootToHome();

        // Exact equality also proves that neither scene was loaded twice.
        Assert.Equal(["Boot", "Buffer"], scenesSeen);
        // The paced counter: 1 s to 30 %, then 2 s to 100 %.
        Assert.True(Time.time - startedAt >= 3f - 0.1f, $"loaded in {Time.time - startedAt} s of game time");
        Assert.False(loading.isShowing);
        Assert.Equal("100%", loading.processLB!.text);
        Assert.False(h.boot.initUI!.activeSelf);
        Assert.Equal("HomeView", h.screens.currentView);
        Assert.True(ProgressCheckManager.instance!.isRunning);
        Assert.NotEmpty(ArchivementManager.instance!.Trackers);
        Assert.True(h.Logged("init config done !!!!"));
        Assert.True(h.Logged("load data map local !!!!"));
        // The services survived the scene change.
        Assert.NotNull(HttpManager.instance);
        Assert.NotNull(GameTimestampManager.instance);
        Assert.Equal(1, PlayerPrefs.GetInt(DailyLoginCounter.DAILY_LOGIN_NUM));
    }

    [Fact]
    public void A_second_start_on_another_day_reports_the_daily_login_to_both_analytics_files()
    {
        using var h = new BootHarness();
        h.PutDeviceRecord(BootHarness.Record("QD_0_daily", gold: 10));
        // Yesterday's day of the month never equals today's, so this start counts 1 + 1 = 2, one
        // of the reported totals.
        PlayerPrefs.SetInt(DailyLoginCounter.DAILY_LOGIN, DateTime.UtcNow.AddDays(-1).Day);
        PlayerPrefs.SetInt(DailyLoginCounter.DAILY_LOGIN_NUM, 1);
        h.Start();
        h.BootToHome();
        var expected = AnalyticsEvents.DAILY_LOGIN_PREFIX + "2";
        foreach (var file in new[] { JsonLinesAnalyticsSink.PrimaryFileName, JsonLinesAnalyticsSink.SecondaryFileName })
        {
            var lines = File.ReadAllLines(Path.Combine(h.folder, file));
            // Exactly one matching line per file: a missing report and a double one both fail.
            Assert.Single(lines, l => l.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Back_key_is_ignored_during_the_tutorial_and_then_routed_by_scene()
    {
        using var h = new BootHarness();
        h.Start();
        h.BootToHome();
        var s = h.screens;

        // With no tutorial to run, a new player's back key works at once.
        Assert.True(h.boot.isDoneTut);

        // While a tutorial runs, the key does nothing at all.
        h.boot.isDoneTut = false;
        BootHarness.PressBack(h.host);
        // The press is not even offered to the dialogs, so the tutorial check comes before the
        // rest of the routing.
        Assert.Equal(0, s.Count("OfferBackKey"));

        h.boot.isDoneTut = true;
        BootHarness.PressBack(h.host);
        Assert.Equal(1, s.Count("QuitDialog"));

        // An open dialog takes the key first.
        s.dialogsTakeBackKey = true;
        BootHarness.PressBack(h.host);
        // The counts add up over the whole test, so an unchanged 1 means that this press opened no
        // second quit dialog.
        Assert.Equal(1, s.Count("QuitDialog"));
        s.dialogsTakeBackKey = false;

        // The stage is loaded directly, without the loading screen, and three frames let it become
        // the active scene. The same key then asks for the pause dialog instead of the quit
        // dialog.
        SceneManager.LoadSceneAsync("ST_Test");
        h.host.Run(3);
        BootHarness.PressBack(h.host);
        Assert.Equal(1, s.Count("PauseDialog"));

    }

    [Fact]
    public void Back_key_does_nothing_while_a_scene_loads_or_once_the_battle_has_ended()
    {
        using var h = new BootHarness();
        h.Start();
        h.BootToHome();
        var s = h.screens;
        bool inStage = false;
        LoadSceneManager.instance!.LoadScence("ST_Test", () => inStage = true, true);
        // One frame starts the load without finishing it, so the press falls in the middle of the
        // scene change.
        h.host.Tick(0.02f);
        BootHarness.PressBack(h.host);
        Assert.Equal((0, 0), (s.Count("QuitDialog"), s.Count("PauseDialog")));
        Assert.True(h.Until(() => inStage, 10f));

        // The same press works once the load has called back, which shows that the silence above
        // came from the load.
        BootHarness.PressBack(h.host);
        Assert.Equal(1, s.Count("PauseDialog"));

        // The battle is over: its end dialog is on the way, nothing is left to pause.
        var mission = new GameObject("MissionControl").AddComponent<Gravemarch.Game.Battle.MissionControl>();
        // The mission is switched off before a frame runs, so its end flag is what the back key
        // has to go by.
        mission.gameObject.SetActive(false);
        mission.isEndMission = true;
        BootHarness.PressBack(h.host);
        Assert.Equal(1, s.Count("PauseDialog"));
    }

    [Fact]
    public void A_scene_load_runs_on_real_time_so_a_stopped_game_does_not_stop_it()
    {
        using var h = new BootHarness();
        h.Start();
        h.BootToHome();
        bool done = false;
        var ui = LoadSceneManager.instance!.loadingUIManager!;
        LoadSceneManager.instance!.LoadScence("ST_Test", () => done = true, true);
        // Set after the load is requested but before its first frame, so the whole load runs with
        // game time stopped. Until measures its limit on a real clock and still gives up after 10
        // s.
        Time.timeScale = 0f;
        try
        {
            Assert.True(h.Until(() => done, 10f), "the load stopped at " + ui.processLB?.text);
        }
        finally
        {
            // The time scale is static; left at zero it would stop game time for the tests that
            // follow.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void Back_key_in_the_boot_scene_is_offered_to_the_dialogs_and_otherwise_does_nothing()
    {
        // With no service to reach, the data step fails and the start-up stays in "Boot" behind
        // the connection error dialog.
        using var h = new BootHarness(withServer: false);
        h.PutDeviceRecord(BootHarness.Record("QD_0_back", gold: 1));
        h.Start();
        h.BootUntil("ConnectionErrorDialog");
        // Opens the tutorial gate by hand, so that a missing dialog below is due to the scene and
        // not to the tutorial.
        h.boot.isDoneTut = true;
        BootHarness.PressBack(h.host);
        Assert.Equal("Boot", h.activeScene);
        Assert.Equal(1, h.screens.Count("OfferBackKey"));
        Assert.Equal(0, h.screens.Count("QuitDialog"));
        Assert.Equal(0, h.screens.Count("PauseDialog"));
    }

    [Fact]
    public void Losing_focus_stores_the_clock_time_each_time_and_only_the_last_counts()
    {
        using var h = new BootHarness();
        h.Start();
        h.BootToHome();
        var clock = GameTimestampManager.instance!;
        // Fixes the clock's base and its elapsed seconds. No frame runs between these settings and
        // the focus calls, so the stored times are exact: 08:00:00 plus 90 s is 08:01:30.
        clock.timeOpenAppServer = new DateTime(2026, 4, 1, 8, 0, 0, DateTimeKind.Utc);
        clock.timeCount = 0;
        h.host.NotifyFocus(false);
        Assert.Equal(clock.GetCurrentTime(), SaveFiles.GetDateTime(DataPath.LOCAL_OFF_TIME));
        clock.timeCount = 90;
        h.host.NotifyFocus(false);
        Assert.Equal(new DateTime(2026, 4, 1, 8, 1, 30, DateTimeKind.Utc), SaveFiles.GetDateTime(DataPath.LOCAL_OFF_TIME));
        // Gaining focus writes nothing.
        clock.timeCount = 500;
        // A write here would store 08:08:20, so the unchanged 08:01:30 proves that none happened.
        h.host.NotifyFocus(true);
        Assert.Equal(new DateTime(2026, 4, 1, 8, 1, 30, DateTimeKind.Utc), SaveFiles.GetDateTime(DataPath.LOCAL_OFF_TIME));
    }

    [Fact]
    public void Losing_focus_writes_what_a_battle_has_only_marked()
    {
        using var h = new BootHarness();
        h.Start();
        h.BootToHome();
        var model = DataAPIController.instance!.dataModel;
        // While writes are held, a change alters only the record in memory and marks it as
        // changed. The NotEqual below confirms that the saved record still has the old energy.
        model.HoldWrites();
        DataAPIController.instance.AddEnergy(7);
        int energy = model.userData!.numEnergy;
        Assert.NotEqual(energy, UserDataJson.Deserialize(SaveFiles.GetString(DataPath.SAVE_KEY)!)!.numEnergy);

        h.host.NotifyFocus(false);

        // The flush happens although the hold is still on, and it clears the changed mark so the
        // same data is not left waiting.
        Assert.Equal(energy, UserDataJson.Deserialize(SaveFiles.GetString(DataPath.SAVE_KEY)!)!.numEnergy);
        Assert.False(model.isChanged);
        model.ReleaseWrites();
    }

    [Fact]
    public void A_stage_change_asked_without_the_loading_screen_still_shows_it_and_calls_back_after_the_scene_exists()
    {
        using var h = new BootHarness();
        h.Start();
        h.BootToHome();
        var loader = LoadSceneManager.instance!;
        var ui = loader.loadingUIManager!;
        GameObject? seenAtCallback = null;
        bool called = false;
        // The final false asks for no loading screen, yet the load shows it. The callback looks up
        // the object built by the stage scene, so it would find null if it ran before the scene
        // was there.
        loader.LoadScence("ST_Test", () =>
        {
            called = true;
            seenAtCallback = GameObject.Find("Stage Ground");
        }, false);
        h.host.Tick(0.02f);
        Assert.True(ui.isShowing);
        Assert.InRange(ui.currentTip, 0, ui.tips.Length - 1);
        // Tips are switched rather than stacked: exactly one is active while the screen shows.
        Assert.Single(ui.tips, t => t.activeSelf);
        Assert.True(h.Until(() => called, 10f));
        Assert.NotNull(seenAtCallback);
        Assert.False(ui.isShowing);
    }

    /// <summary>
    /// 12.5 becomes 12 and 13.5 becomes 14. Rounding halves up would give 13 for the first, and
    /// cutting off the fraction would give 13 for the second, so the pair pins the rule.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.3f, "30%")]
    [InlineData(1f, "100%")]
    public void The_percentage_rounds_halves_to_even(float progress, string text)
    {
        using var h = new BootHarness();
        h.Start();
        h.host.Run(2);
        var ui = LoadSceneManager.instance!.loadingUIManager!;
        ui.UpdateProcess(progress);
        Assert.Equal(text, ui.processLB!.text);
        // The bar keeps the unrounded fraction; only the label is rounded.
        Assert.Equal(progress, ui.process!.value, 3);
    }
}
