/*
 * Checks that NoPlatformServices turns each listed property read or method call into an
 * InvalidOperationException whose message names Platform.services. The table holds one delegate
 * per row, so a member is covered only once it has a row.
 */
namespace Gravemarch.Engine.Tests.Platform;

public class NoPlatformServicesTests
{
    public static TheoryData<string, Action<IPlatformServices>> Calls => new()
    {
        { "device id", static p => _ = p.deviceUniqueIdentifier },
        { "model", static p => _ = p.deviceModel },
        { "os", static p => _ = p.operatingSystem },
        { "language", static p => _ = p.systemLanguage },
        { "quit", static p => p.Quit() },
        { "url", static p => p.OpenURL("https://example.org") },
        { "mail check", static p => p.IsMailAvailable() },
        { "mail", static p => p.ComposeMail("a@b.c", "s", "b", static _ => { }) },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Until_the_host_installs_services_every_call_fails_and_says_so(string what, Action<IPlatformServices> call)
    {
        var e = Assert.Throws<InvalidOperationException>(() => call(new NoPlatformServices()));
        Assert.Contains("Platform.services", e.Message, StringComparison.Ordinal);
        // The label only tells the rows apart in test results; the discard marks it as used.
        _ = what;
    }
}
