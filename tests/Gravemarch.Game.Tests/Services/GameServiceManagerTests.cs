/*
 * Checks how GameServiceManager settles on a player id: from a status event, from a player already
 * signed in, or from the device id when sign-in fails or gives no answer. A fake facility stands
 * in for the game service and records calls, while host ticks move the manager's ten-second
 * watchdog. InitLogin answers through a callback collected in a list, so each test can see that
 * the caller hears once and with which id. The static Platform.services supplies the device id and
 * is replaced again in Dispose.
 */
using Gravemarch.Game.Services.GameServices;

namespace Gravemarch.Game.Tests.Services;

/// <summary>A facility the test drives: availability, sign-in state and status events.</summary>
internal sealed class FakeFacility : IGameServicesFacility
{
    public bool isAvailable { get; set; } = true;
    public bool isSignedIn { get; set; }
    public string playerId { get; set; } = "";
    public int signInStarts;
    public int subscribers;
    public readonly List<(string id, double percent)> reports = new();
    public int achievementScreens;

    private Action<SignInStatusChange>? handlers;

    /// <summary>
    /// Written with its own accessors so that additions and removals can be counted; tests read the
    /// count to see whether the manager is listening.
    /// </summary>
    public event Action<SignInStatusChange>? statusChanged
    {
        add { handlers += value; subscribers++; }
        remove { handlers -= value; subscribers--; }
    }

    public void StartSignIn() => signInStarts++;

    /// <summary>
    /// Does nothing without a subscriber, so an event raised after the manager stops listening
    /// cannot reach it.
    /// </summary>
    public void Raise(SignInStatusChange change) => handlers?.Invoke(change);

    public void ReportProgress(string achievementId, double percent, Action<bool, string?> done)
    {
        reports.Add((achievementId, percent));
        done(true, null);
    }

    public void ShowAchievements(Action<string?> done)
    {
        achievementScreens++;
        done(null);
    }
}

public sealed class GameServiceManagerTests : IDisposable
{
    private const string DeviceId = "d3v1ce";
    /// <summary>
    /// The id used when no player id can be had, here QD_0_d3v1ce.
    /// </summary>
    private const string Fallback = "QD_0_" + DeviceId;

    private readonly GameHost host;
    private readonly FakeFacility facility = new();
    private readonly GameServiceManager manager;
    private readonly List<(bool signedIn, string id)> answers = new();
    /// <summary>
    /// Holds the callback of each dialog asked for. Calling one with a bool plays the part of the
    /// player pressing a button.
    /// </summary>
    private readonly List<Action<bool>> dialogs = new();

    public GameServiceManagerTests()
    {
        Platform.services = new TestPlatformServices { deviceUniqueIdentifier = DeviceId };
        host = new GameHost(new HostOptions { strict = true });
        manager = new GameObject("GameServiceManager").AddComponent<GameServiceManager>();
        // The component is already enabled by now, so assigning the facility has to move the
        // manager's subscription to it.
        manager.facility = facility;
        manager.showSigninErrorDialog = dialogs.Add;
    }

    public void Dispose() => Platform.services = new TestPlatformServices();

    private void Login() => manager.InitLogin((ok, id) => answers.Add((ok, id)));

    /// <summary>
    /// Rounds for the same reason a cast alone would be risky: 9.9 seconds must give 99 frames of
    /// 0.1, not 98.
    /// </summary>
    private void RunSeconds(float seconds, float frame = 0.1f)
    {
        var frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++) host.Tick(frame);
    }

    /// <summary>
    /// No tick is run, so the answer has to come within the InitLogin call itself.
    /// </summary>
    [Fact]
    public void Without_the_facility_the_device_id_is_answered_at_once()
    {
        manager.facility = new NoGameServicesFacility();
        Login();
        Assert.Equal(new[] { (false, Fallback) }, answers);
        Assert.Equal(Fallback, manager.UUID);
        Assert.False(manager.isWaitingForSignIn);
    }

    public static TheoryData<string, SignInStatusChange, bool, string> StatusAnswers => new()
    {
        { "signed in", SignInStatusChange.Result(true, "P-42"), true, "P-42" },
        { "refused", SignInStatusChange.Result(false, null), false, Fallback },
        { "error", SignInStatusChange.Failed("network"), false, Fallback },
    };

    [Theory]
    [MemberData(nameof(StatusAnswers))]
    public void The_status_event_decides_the_id_once_and_stops_the_watchdog(string _, SignInStatusChange change, bool signedIn, string id)
    {
        Login();
        Assert.Equal(1, facility.signInStarts);
        Assert.True(manager.isWaitingForSignIn);
        RunSeconds(3f);
        // The facility's state is set before the event is raised, so the manager sees the same
        // outcome whether it reads the event or the facility.
        facility.isSignedIn = change.signedIn;
        facility.playerId = change.playerId ?? "";
        facility.Raise(change);
        // Runs well past the ten-second limit. A watchdog left going would ask for a dialog or
        // answer a second time.
        RunSeconds(20f);
        Assert.Equal(new[] { (signedIn, id) }, answers);
        Assert.Equal(id, manager.uuid);
        Assert.Empty(dialogs);
    }

    /// <summary>
    /// Signed in with an empty id counts as not signed in, because the caller would otherwise get a
    /// blank player id.
    /// </summary>
    [Fact]
    public void A_signed_in_status_without_a_player_id_falls_back_to_the_device_id()
    {
        Login();
        facility.isSignedIn = true;
        facility.Raise(SignInStatusChange.Result(true, ""));
        Assert.Equal(new[] { (false, Fallback) }, answers);
    }

    /// <summary>
    /// Off a device platform the signed-in player is ignored and the fallback is given. In neither
    /// case is a new sign-in started.
    /// </summary>
    [Theory]
    [InlineData(true, true, "P-7")]
    [InlineData(false, false, Fallback)]
    public void A_player_already_signed_in_is_taken_on_a_device_platform_only(bool mobile, bool signedIn, string id)
    {
        facility.isSignedIn = true;
        facility.playerId = "P-7";
        manager.isMobilePlatform = mobile;
        Login();
        Assert.Equal(new[] { (signedIn, id) }, answers);
        Assert.Equal(0, facility.signInStarts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_an_answer_the_watchdog_asks_for_the_dialog_after_ten_seconds_and_either_button_falls_back(bool reSign)
    {
        Login();
        // Stops at 9.9 and then 10.1 seconds, leaving a frame on each side of the limit so that
        // summed float error cannot decide the result.
        RunSeconds(9.9f);
        Assert.Empty(dialogs);
        Assert.Empty(answers);
        RunSeconds(0.2f);
        var dialog = Assert.Single(dialogs);
        Assert.Empty(answers);
        Assert.False(manager.isListening);

        // Too late: the manager no longer listens.
        facility.isSignedIn = true;
        facility.playerId = "P-late";
        facility.Raise(SignInStatusChange.Result(true, "P-late"));
        Assert.Empty(answers);

        // The facility is signed in by now, yet both buttons give the device id, so the choice
        // does not change the answer.
        dialog(reSign);
        Assert.Equal(new[] { (false, Fallback) }, answers);
        Assert.Equal(Fallback, manager.uuid);
    }

    /// <summary>
    /// No event is raised. By 10.1 seconds in all, the manager must have looked at the facility's
    /// own state and taken the player without a dialog.
    /// </summary>
    [Fact]
    public void The_watchdog_takes_a_player_who_signed_in_without_an_event()
    {
        Login();
        RunSeconds(4f);
        facility.isSignedIn = true;
        facility.playerId = "P-quiet";
        RunSeconds(6.1f);
        Assert.Equal(new[] { (true, "P-quiet") }, answers);
        Assert.Empty(dialogs);
    }

    [Fact]
    public void Without_a_dialog_hook_the_watchdog_falls_back_so_start_up_goes_on()
    {
        manager.showSigninErrorDialog = null;
        Login();
        RunSeconds(10.1f);
        Assert.Equal(new[] { (false, Fallback) }, answers);
    }

    /// <summary>
    /// At half speed 15 seconds count as 7.5, short of the limit; another 5.1 bring the total to
    /// 10.05 and trigger the dialog.
    /// </summary>
    [Fact]
    public void Scaled_time_drives_the_watchdog()
    {
        Login();
        Time.timeScale = 0.5f;
        RunSeconds(15f);
        Assert.Empty(dialogs);
        RunSeconds(5.1f);
        Assert.Single(dialogs);
    }

    [Fact]
    public void Silent_sign_in_starts_the_facility_and_stops_listening()
    {
        manager.InitNormal();
        Assert.Equal(1, facility.signInStarts);
        Assert.False(manager.isListening);
        Assert.Equal(0, facility.subscribers);
        facility.isSignedIn = true;
        facility.playerId = "P-1";
        facility.Raise(SignInStatusChange.Result(true, "P-1"));
        // The stored uuid stays null because the event went unheard, whereas UUID finds the id
        // from the signed-in facility when asked.
        Assert.Null(manager.uuid);
        // The id is still reachable once the player is signed in.
        Assert.Equal("P-1", manager.UUID);
    }

    [Fact]
    public void Silent_sign_in_with_a_signed_in_player_takes_the_id_and_answers_a_waiting_caller()
    {
        facility.isSignedIn = true;
        facility.playerId = "P-2";
        // InitNormal takes no callback, so a waiting caller is put in place directly.
        manager.callback = (ok, id) => answers.Add((ok, id));
        manager.InitNormal();
        Assert.Equal("P-2", manager.uuid);
        Assert.Equal(new[] { (true, "P-2") }, answers);
        Assert.Equal(0, facility.signInStarts);
    }

    [Fact]
    public void Listening_follows_the_enabled_state()
    {
        Assert.Equal(1, facility.subscribers);
        manager.enabled = false;
        Assert.Equal(0, facility.subscribers);
        manager.enabled = true;
        Assert.Equal(1, facility.subscribers);
        var other = new FakeFacility();
        // Swapping the facility must unsubscribe from the old one too, or its events would still
        // reach the manager.
        manager.facility = other;
        Assert.Equal(0, facility.subscribers);
        Assert.Equal(1, other.subscribers);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Achievements_reach_the_facility_only_for_a_signed_in_player(bool available, bool signedIn, int calls)
    {
        facility.isAvailable = available;
        facility.isSignedIn = signedIn;
        facility.playerId = "P-3";
        manager.ReportAchievemtnProgress("ach_kill_100");
        manager.ShowAchievemntUI();
        Assert.Equal(calls, facility.reports.Count);
        Assert.Equal(calls, facility.achievementScreens);
        // The caller gives only the achievement id; the manager reports it as fully done, at 100
        // percent.
        if (calls > 0) Assert.Equal(("ach_kill_100", 100.0), facility.reports[0]);
    }
}
