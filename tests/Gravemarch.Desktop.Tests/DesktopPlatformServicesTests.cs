/*
 * Checks the desktop's platform services: the stored device id, the model and language, opening
 * addresses, composing mail, finding the opener on the path, and quitting. Addresses and mail end
 * in a start function passed to the constructor, so the tests record the ProcessStartInfo and no
 * program is launched. Mail answers and Quit go through the current GameHost, so a test that uses
 * them creates a host first and, for mail, ticks it to receive the answer.
 */
using System.Diagnostics;
using System.Globalization;
using Gravemarch.Desktop;
using Debug = Gravemarch.Engine.Debug;
using Gravemarch.Game.Services.Mail;

namespace Gravemarch.Desktop.Tests;

public class DesktopPlatformServicesTests
{
    /// <summary>
    /// Given to the constructor as the opener's path, so the tests don't depend on xdg-open being
    /// installed.
    /// </summary>
    private const string Opener = "/usr/bin/xdg-open";

    /// <summary>
    /// Takes the place of starting a process: it keeps each request for inspection and returns the
    /// chosen answer, where false plays an opener that could not be started.
    /// </summary>
    private sealed class Starter
    {
        public readonly List<ProcessStartInfo> started = new();
        public bool answer = true;

        public bool Start(ProcessStartInfo info)
        {
            started.Add(info);
            return answer;
        }
    }

    // The answer comes through the host's delayed calls, as a mail window's would.
    private static bool? ComposeAndTick(DesktopPlatformServices services, string to)
    {
        // The host has to exist before ComposeMail, which queues its answer there; one tick then
        // delivers it. If no answer comes the result stays null, and Assert.False fails on null as
        // well, so callers also prove that the callback ran.
        var host = new GameHost(new HostOptions { strict = true });
        bool? result = null;
        services.ComposeMail(to, "s", "b", ok => result = ok);
        host.Tick(0.016f);
        return result;
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_data_folder()
    {
        using var tmp = new TempFolder();
        using var other = new TempFolder();
        var id = new DesktopPlatformServices(tmp.path).deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second instance on the same folder stands for the next start of the game, so the id
        // must come from the file and not from memory.
        Assert.Equal(id, new DesktopPlatformServices(tmp.path).deviceUniqueIdentifier);
        Assert.Equal(id, File.ReadAllText(Path.Combine(tmp.path, DesktopPlatformServices.DeviceIdFileName)).Trim());
        Assert.NotEqual(id, new DesktopPlatformServices(other.path).deviceUniqueIdentifier);
    }

    [Fact]
    public void A_damaged_device_id_file_is_replaced_by_a_new_id_that_then_stays()
    {
        using var tmp = new TempFolder();
        // "garbage" is not 32 hex digits, so it must not be used as an id. The second instance
        // below shows that the replacement was written back.
        File.WriteAllText(Path.Combine(tmp.path, DesktopPlatformServices.DeviceIdFileName), "garbage");

        var id = new DesktopPlatformServices(tmp.path).deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, new DesktopPlatformServices(tmp.path).deviceUniqueIdentifier);
    }

    [Fact]
    public void The_model_does_not_carry_the_machine_name()
    {
        using var tmp = new TempFolder();
        var model = new DesktopPlatformServices(tmp.path).deviceModel;
        Assert.StartsWith("Desktop ", model, StringComparison.Ordinal);
        Assert.DoesNotContain(Environment.MachineName, model, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Several cultures may share one language: Serbian in Latin script and Croatian both give
    /// SerboCroatian. For Chinese the script or region decides, so zh-TW is Traditional, zh-Hans-HK
    /// is Simplified and bare zh stays Chinese. The empty name is the invariant culture and gives
    /// Unknown, as does a language without a match.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("cs-CZ", SystemLanguage.Czech)]
    [InlineData("el-GR", SystemLanguage.Greek)]
    [InlineData("be-BY", SystemLanguage.Belarusian)]
    [InlineData("eu-ES", SystemLanguage.Basque)]
    [InlineData("fo-FO", SystemLanguage.Faroese)]
    [InlineData("he-IL", SystemLanguage.Hebrew)]
    [InlineData("id-ID", SystemLanguage.Indonesian)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("nn-NO", SystemLanguage.Norwegian)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("sr-Latn-RS", SystemLanguage.SerboCroatian)]
    [InlineData("hr-HR", SystemLanguage.SerboCroatian)]
    [InlineData("uk-UA", SystemLanguage.Ukrainian)]
    [InlineData("vi-VN", SystemLanguage.Vietnamese)]
    [InlineData("hi-IN", SystemLanguage.Hindi)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-HK", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Cultures_map_to_languages(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, DesktopPlatformServices.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// The opener gets the normalised address, not the typed text. Scheme and host become lower
    /// case while the path keeps its case, a space becomes %20 and a backtick %60.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/page?x=1", "https://example.com/page?x=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.COM/A", "https://example.com/A")]
    [InlineData("https://example.com/a b;$(id)`x`", "https://example.com/a%20b;$(id)%60x%60")]
    [InlineData("mailto:help@example.com", "mailto:help@example.com")]
    public void Web_and_mail_addresses_go_to_the_opener_as_one_argument(string url, string passed)
    {
        using var tmp = new TempFolder();
        var starter = new Starter();
        var services = new DesktopPlatformServices(tmp.path, starter.Start, Opener);

        Assert.True(services.OpenURL(url));
        var info = Assert.Single(starter.started);
        Assert.Equal(Opener, info.FileName);
        // With no shell and an empty Arguments string, the address travels only in ArgumentList,
        // where characters such as ; and $ do not split it.
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal([passed], info.ArgumentList);
    }

    /// <summary>
    /// The rows cover other schemes, file paths, option-like text, an address without a scheme,
    /// http without a host, and blank text.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("steam://run/1")]
    [InlineData("-e")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("x; rm -rf ~")]
    public void Other_addresses_never_reach_the_opener(string url)
    {
        using var tmp = new TempFolder();
        var starter = new Starter();
        var services = new DesktopPlatformServices(tmp.path, starter.Start, Opener);
        // The switch is static and shared by the whole test process, so its old value is put back
        // even when the assertion fails.
        var wasWriting = Debug.writeToConsole;
        Debug.writeToConsole = false;
        try
        {
            Assert.False(services.OpenURL(url));
        }
        finally
        {
            Debug.writeToConsole = wasWriting;
        }
        Assert.Empty(starter.started);
    }

    [Fact]
    public void A_mail_becomes_one_escaped_mailto_argument_and_answers_on_a_later_frame()
    {
        using var tmp = new TempFolder();
        var host = new GameHost(new HostOptions { strict = true });
        var starter = new Starter();
        var services = new DesktopPlatformServices(tmp.path, starter.Start, Opener);
        bool? result = null;

        Assert.True(services.IsMailAvailable());
        services.ComposeMail("support@example.com", "Gravemarch Feedback & more",
            "\n\nUserID: QD_0_1\nDevice: Desktop X64?=#", ok => result = ok);
        // Still null before the tick: the callback must not run inside ComposeMail, because
        // callers expect the answer on a later frame.
        Assert.Null(result);
        host.Tick(0.016f);
        Assert.True(result);

        var arg = Assert.Single(Assert.Single(starter.started).ArgumentList);
        // Line breaks go out as %0D%0A although the body was given with \n, and spaces as %20, not
        // +. The & in the subject becomes %26; left bare, it would end the subject and begin
        // another field.
        Assert.Equal("mailto:support@example.com?subject=Gravemarch%20Feedback%20%26%20more"
            + "&body=%0D%0A%0D%0AUserID%3A%20QD_0_1%0D%0ADevice%3A%20Desktop%20X64%3F%3D%23", arg);
    }

    /// <summary>
    /// A second recipient, a display name or an added ?cc= is refused, so the To text can't bring
    /// further recipients or fields into the mailto address.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("a@example.com?cc=b@example.com")]
    [InlineData("a@example.com,b@example.com")]
    [InlineData("Name <a@example.com>")]
    public void A_mail_to_anything_but_one_plain_address_fails_without_starting_anything(string to)
    {
        using var tmp = new TempFolder();
        var starter = new Starter();
        var services = new DesktopPlatformServices(tmp.path, starter.Start, Opener);

        Assert.False(ComposeAndTick(services, to));
        Assert.Empty(starter.started);
    }

    [Fact]
    public void An_opener_that_fails_to_start_reports_false()
    {
        using var tmp = new TempFolder();
        var starter = new Starter { answer = false };
        var services = new DesktopPlatformServices(tmp.path, starter.Start, Opener);

        Assert.False(services.OpenURL("https://example.com"));
        Assert.False(ComposeAndTick(services, "a@example.com"));
    }

    [Fact]
    public void Only_executable_files_on_the_path_count_as_the_opener()
    {
        // Unix file modes can't be set on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        var plain = Directory.CreateDirectory(tmp.Combine("plain")).FullName;
        var bin = Directory.CreateDirectory(tmp.Combine("bin")).FullName;
        // A newly written file has no execute permission, so this one has the right name but must
        // not be found.
        File.WriteAllText(Path.Combine(plain, "xdg-open"), "");
        File.WriteAllText(Path.Combine(bin, "xdg-open"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserExecute);

        Assert.Null(DesktopPlatformServices.FindOnPath("xdg-open", plain));
        // The list holds one relative entry and one empty entry, and neither may give a result.
        Assert.Null(DesktopPlatformServices.FindOnPath("xdg-open", "relative" + Path.PathSeparator + ""));
        // The plain folder comes first, so the search has to pass over its non-executable file and
        // go on to the next entry.
        Assert.Equal(Path.Combine(bin, "xdg-open"),
            DesktopPlatformServices.FindOnPath("xdg-open", plain + Path.PathSeparator + bin));
    }

    [Fact]
    public void Quit_asks_the_host_to_end_the_run()
    {
        using var tmp = new TempFolder();
        // Quit is not handed a host; it reaches the one created here as the current host.
        var host = new GameHost(new HostOptions { strict = true });
        new DesktopPlatformServices(tmp.path).Quit();
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void The_feedback_mail_reaches_the_opener_as_one_mailto_address()
    {
        // Creating the host makes it GameHost.Current, which the tick below uses, so the result
        // need not be kept.
        new GameHost(new HostOptions { strict = true });
        var mail = new GameObject("Mail").AddComponent<EmailServiceManager>();
        mail.getPlayerUuid = () => "QD_0_abc123";
        var opened = new List<System.Diagnostics.ProcessStartInfo>();
        var folder = Path.Combine(Path.GetTempPath(), "gm-mail-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Platform.services is shared by the process, so the finally block puts test services
            // back for the tests that follow.
            Platform.services = new DesktopPlatformServices(folder, i => { opened.Add(i); return true; }, "/usr/bin/xdg-open");
            Assert.True(mail.SendFeedBack());
            // isSend stays true while the mail waits for its answer and drops to false once the
            // tick delivers it.
            Assert.True(mail.isSend);
            GameHost.Current.Tick(0.02f);
            Assert.False(mail.isSend);
            var arg = Assert.Single(Assert.Single(opened).ArgumentList);
            Assert.StartsWith("mailto:feedback@gravemarch.example?subject=Gravemarch%20Feedback&body=", arg, StringComparison.Ordinal);
            // The escaped line breaks on both sides show that the player's id stands on a line of
            // its own.
            Assert.Contains(Uri.EscapeDataString("\r\nUserID: QD_0_abc123\r\n"), arg, StringComparison.Ordinal);
        }
        finally
        {
            Platform.services = new TestPlatformServices();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
