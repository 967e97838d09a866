namespace Gravemarch.Game.Services.GameServices;

/// <summary>A change of the sign-in status: either an error, or the new status with the local player's id.</summary>
public readonly record struct SignInStatusChange(string? error, bool signedIn, string? playerId)
{
    public static SignInStatusChange Failed(string error) => new(error, false, null);

    public static SignInStatusChange Result(bool signedIn, string? playerId) => new(null, signedIn, playerId);
}

/// <summary>The platform's game services: sign-in, the player's id and achievements.</summary>
public interface IGameServicesFacility
{
    /// <summary>Whether the facility exists on this device at all.</summary>
    bool isAvailable { get; }

    bool isSignedIn { get; }

    /// <summary>The signed-in player's id; empty when nobody is signed in.</summary>
    string playerId { get; }

    /// <summary>Raised on the main thread when a sign-in attempt ends or the status changes.</summary>
    event Action<SignInStatusChange>? statusChanged;

    /// <summary>Starts signing in; the outcome comes through <see cref="statusChanged"/>.</summary>
    void StartSignIn();

    /// <summary>Reports an achievement's progress in percent; <paramref name="done"/> gets (success, error).</summary>
    void ReportProgress(string achievementId, double percent, Action<bool, string?> done);

    /// <summary>Opens the achievements screen; <paramref name="done"/> gets an error, or null.</summary>
    void ShowAchievements(Action<string?> done);
}

/// <summary>The desktop has no game services: nobody signs in and the player is known by the device id.</summary>
public sealed class NoGameServicesFacility : IGameServicesFacility
{
    private const string NoFacility = "no game services on this device";

    public bool isAvailable => false;

    public bool isSignedIn => false;

    public string playerId => "";

    // Never raised: there is nothing to sign in to.
    public event Action<SignInStatusChange>? statusChanged { add { } remove { } }

    public void StartSignIn() { }

    public void ReportProgress(string achievementId, double percent, Action<bool, string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(false, NoFacility);
    }

    public void ShowAchievements(Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(NoFacility);
    }
}
