using Gravemarch.Engine;

namespace Gravemarch.TestSupport;

/// <summary>One mail the game asked to compose.</summary>
public sealed record MailRequest(string to, string subject, string body);

/// <summary>Platform services for headless runs and tests: fixed answers, every call recorded.</summary>
public sealed class TestPlatformServices : IPlatformServices
{
    public string deviceUniqueIdentifier { get; set; } = "0123456789abcdef0123456789abcdef";
    public string deviceModel { get; set; } = "Test Device";
    public string operatingSystem { get; set; } = "Test OS";
    public SystemLanguage systemLanguage { get; set; } = SystemLanguage.English;

    public bool mailAvailable = true;

    /// <summary>When true a composed mail finishes at once with <see cref="mailResult"/>; else it waits for <see cref="CompleteMail"/>.</summary>
    public bool completeMailAtOnce = true;

    public bool mailResult = true;

    public int quitCount;

    /// <summary>Every address passed to <see cref="OpenURL"/>, refused ones included.</summary>
    public readonly List<string> requestedUrls = new();

    public readonly List<MailRequest> mails = new();

    private Action<bool>? pendingMail;

    public bool hasPendingMail => pendingMail is not null;

    public void Quit() => quitCount++;

    public bool OpenURL(string url)
    {
        requestedUrls.Add(url);
        return Platform.TryGetOpenableUrl(url, out _);
    }

    public bool IsMailAvailable() => mailAvailable;

    public void ComposeMail(string to, string subject, string body, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        mails.Add(new MailRequest(to, subject, body));
        if (!mailAvailable) done(false);
        else if (completeMailAtOnce) done(mailResult);
        else pendingMail = done;
    }

    /// <summary>Finishes the waiting mail as the player would by sending or closing it.</summary>
    public void CompleteMail(bool sent)
    {
        var done = pendingMail ?? throw new InvalidOperationException("no mail is waiting");
        pendingMail = null;
        done(sent);
    }
}
