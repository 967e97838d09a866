using System.Collections;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Services.GameServices;

/// <summary>
/// Decides the player's id at start-up: the game-services player when one signs in, else
/// "QD_0_" + the device id. Also reports achievements and opens the achievements screen.
/// </summary>
public sealed class GameServiceManager : ManualSingletonMono<GameServiceManager>
{
    public const string FallbackPrefix = "QD_0_";
    public const float WatchdogSeconds = 10f;

    /// <summary>The id decided by the last sign-in attempt; null before the first.</summary>
    public string? uuid;

    /// <summary>The caller of <see cref="InitLogin"/> waiting for (signed in, user id); cleared after each use.</summary>
    public Action<bool, string>? callback;

    /// <summary>
    /// Whether a player already signed in when asked is taken at once. Off, such a player gets
    /// the device id instead (a development run that must not use the real account).
    /// </summary>
    public bool isMobilePlatform = true;

    /// <summary>
    /// Opens the sign-in error dialog; the dialog calls back with the button pressed (re-sign
    /// or not). Unset, the sign-in fails at once so start-up goes on.
    /// </summary>
    public Action<Action<bool>>? showSigninErrorDialog;

    private IGameServicesFacility serviceFacility = new NoGameServicesFacility();
    private bool listening;
    private Coroutine? watchdog;

    /// <summary>The platform's facility; the desktop has none.</summary>
    public IGameServicesFacility facility
    {
        get => serviceFacility;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var wasListening = listening;
            StopListening();
            serviceFacility = value;
            if (wasListening) Listen();
        }
    }

    /// <summary>The signed-in player's id when signed in, else <see cref="uuid"/>.</summary>
    public string? UUID => IsSignedIn() ? serviceFacility.playerId : uuid;

    /// <summary>Whether the status event still reaches the manager.</summary>
    public bool isListening => listening;

    /// <summary>Whether the 10-second wait for a sign-in answer is running.</summary>
    public bool isWaitingForSignIn => watchdog is { isDone: false };

    public static string FallbackId() => FallbackPrefix + Platform.services.deviceUniqueIdentifier;

    protected override void OnEnable() => Listen();

    protected override void OnDisable() => StopListening();

    /// <summary>Sign-in for a device without a saved record; <paramref name="callBack"/> is answered exactly once.</summary>
    public void InitLogin(Action<bool, string> callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        callback = callBack;
        Debug.Log("GameServiceManager InitLogin");
        if (!serviceFacility.isAvailable)
        {
            Debug.Log("game services not available");
            Fail();
            return;
        }
        if (serviceFacility.isSignedIn)
        {
            Debug.Log("game services already signed in");
            if (isMobilePlatform) Succeed(serviceFacility.playerId);
            else Fail();
            return;
        }
        StopWatchdog();
        watchdog = StartCoroutine(Watchdog());
        Debug.Log("game services sign-in started");
        serviceFacility.StartSignIn();
    }

    /// <summary>Silent sign-in for a device with a saved record; the result is not awaited.</summary>
    public void InitNormal()
    {
        Debug.Log("GameServiceManager InitNormal");
        if (!serviceFacility.isAvailable) return;
        if (!serviceFacility.isSignedIn)
        {
            StopListening();
            serviceFacility.StartSignIn();
        }
        else if (isMobilePlatform && !string.IsNullOrEmpty(serviceFacility.playerId))
        {
            uuid = serviceFacility.playerId;
            var cb = callback;
            callback = null;
            cb?.Invoke(true, uuid);
        }
    }

    /// <summary>Marks an achievement complete with the facility when a player is signed in.</summary>
    public void ReportAchievemtnProgress(string achievementId)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        if (!IsSignedIn()) return;
        serviceFacility.ReportProgress(achievementId, 100.0, (ok, error) =>
            Debug.Log(ok ? "achievement reported: " + achievementId : "achievement report failed: " + achievementId + " " + error));
    }

    /// <summary>Opens the facility's achievements screen when a player is signed in.</summary>
    public void ShowAchievemntUI()
    {
        if (!IsSignedIn()) return;
        serviceFacility.ShowAchievements(error =>
        {
            if (error is not null) Debug.LogError("achievements screen: " + error);
        });
    }

    private bool IsSignedIn() => serviceFacility.isAvailable && serviceFacility.isSignedIn;

    private void OnStatusChanged(SignInStatusChange change)
    {
        StopWatchdog();
        StopAllCoroutines();
        if (change.error is not null)
        {
            Debug.Log("game services sign-in error: " + change.error);
            Fail();
            return;
        }
        if (serviceFacility.isSignedIn) Succeed(serviceFacility.playerId);
        else
        {
            Debug.Log("game services sign-in refused");
            Fail();
        }
    }

    private IEnumerator Watchdog()
    {
        yield return new WaitForSeconds(WatchdogSeconds);
        watchdog = null;
        // A late answer must not decide the id a second time.
        StopListening();
        if (serviceFacility.isSignedIn)
        {
            Succeed(serviceFacility.playerId);
            yield break;
        }
        Debug.Log("game services sign-in timed out");
        var show = showSigninErrorDialog;
        if (show is null)
        {
            Fail();
            yield break;
        }
        // Either button goes on with the device id.
        show(_ => Fail());
    }

    private void Succeed(string id)
    {
        // An empty id would file every such player under the same record.
        if (string.IsNullOrEmpty(id))
        {
            Debug.Log("game services gave no player id");
            Fail();
            return;
        }
        Debug.Log("game services signed in");
        uuid = id;
        var cb = callback;
        callback = null;
        cb?.Invoke(true, id);
    }

    private void Fail()
    {
        uuid = FallbackId();
        Debug.Log("using the device id");
        var cb = callback;
        callback = null;
        cb?.Invoke(false, uuid);
    }

    private void StopWatchdog()
    {
        if (watchdog is not null) StopCoroutine(watchdog);
        watchdog = null;
    }

    private void Listen()
    {
        if (listening) return;
        serviceFacility.statusChanged += OnStatusChanged;
        listening = true;
    }

    private void StopListening()
    {
        if (!listening) return;
        serviceFacility.statusChanged -= OnStatusChanged;
        listening = false;
    }
}
