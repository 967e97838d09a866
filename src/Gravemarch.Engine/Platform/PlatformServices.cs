namespace Gravemarch.Engine;

/// <summary>The device's language as the platform reports it.</summary>
public enum SystemLanguage
{
    Afrikaans,
    Arabic,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    Chinese,
    Czech,
    Danish,
    Dutch,
    English,
    Estonian,
    Faroese,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Icelandic,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
    ChineseSimplified,
    ChineseTraditional,
    Hindi,
    Unknown,
}

/// <summary>What the game asks of the device it runs on.</summary>
public interface IPlatformServices
{
    /// <summary>Stable id of this installation; part of the player's fallback cloud id.</summary>
    string deviceUniqueIdentifier { get; }

    string deviceModel { get; }

    string operatingSystem { get; }

    SystemLanguage systemLanguage { get; }

    /// <summary>Ends the application after the current frame.</summary>
    void Quit();

    /// <summary>Opens an http, https or mailto address in the system's handler; false when refused or failed.</summary>
    bool OpenURL(string url);

    /// <summary>Whether <see cref="ComposeMail"/> can reach a mail handler.</summary>
    bool IsMailAvailable();

    /// <summary>
    /// Opens a plain-text mail to one recipient for the player to send. <paramref name="done"/>
    /// is called once on the main thread: true when the mail was handed over, false otherwise.
    /// </summary>
    void ComposeMail(string to, string subject, string body, Action<bool> done);
}

/// <summary>The platform services in use; every call fails until the host installs some.</summary>
public static class Platform
{
    private static IPlatformServices current = new NoPlatformServices();

    public static IPlatformServices services
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Accepts only absolute http(s) addresses with a host and mailto addresses, and gives
    /// their escaped form, which is what reaches the opener.
    /// </summary>
    public static bool TryGetOpenableUrl(string? url, out string escaped)
    {
        escaped = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        var web = uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
        if (web && string.IsNullOrEmpty(uri.Host)) return false;
        if (!web && uri.Scheme != Uri.UriSchemeMailto) return false;
        escaped = uri.AbsoluteUri;
        // An opener could read a leading dash as an option.
        return !escaped.StartsWith('-');
    }
}

/// <summary>
/// Stands in until the host installs its services. A made-up device id here would become the
/// player's cloud id without anyone noticing, so every call fails instead.
/// </summary>
internal sealed class NoPlatformServices : IPlatformServices
{
    private static InvalidOperationException Missing() =>
        new("no platform services are installed: the host sets Platform.services before the game starts");

    public string deviceUniqueIdentifier => throw Missing();
    public string deviceModel => throw Missing();
    public string operatingSystem => throw Missing();
    public SystemLanguage systemLanguage => throw Missing();
    public void Quit() => throw Missing();
    public bool OpenURL(string url) => throw Missing();
    public bool IsMailAvailable() => throw Missing();
    public void ComposeMail(string to, string subject, string body, Action<bool> done) => throw Missing();
}
