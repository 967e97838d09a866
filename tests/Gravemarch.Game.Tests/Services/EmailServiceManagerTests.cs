/*
 * Checks the feedback mail that EmailServiceManager builds from device details, player id and
 * version, and when it agrees to open the composer. Platform.services is static: the constructor
 * installs a fake device with fixed values, tests change that fake and inspect the mails it
 * recorded, and Dispose installs a fresh fake for whatever runs next.
 */
using Gravemarch.Game.Data;
using Gravemarch.Game.Services.Mail;
using Gravemarch.Game.Tests.Economy;

namespace Gravemarch.Game.Tests.Services;

public sealed class EmailServiceManagerTests : IDisposable
{
    private readonly TestPlatformServices device = new()
    {
        deviceUniqueIdentifier = "abc123",
        deviceModel = "Test Phone 7",
        operatingSystem = "TestOS 14.2",
        systemLanguage = SystemLanguage.Vietnamese,
    };

    private readonly EmailServiceManager mail;

    public EmailServiceManagerTests()
    {
        // Installed before the component exists, so nothing the component does while being created
        // can reach another test's device.
        Platform.services = device;
        new GameHost(new HostOptions { strict = true });
        mail = new GameObject("Mail").AddComponent<EmailServiceManager>();
        mail.getPlayerUuid = () => "QD_0_abc123";
        mail.versionBuildAndroid = 1.25f;
    }

    public void Dispose() => Platform.services = new TestPlatformServices();

    [Fact]
    public void The_feedback_mail_carries_the_exact_body_subject_and_recipient()
    {
        Assert.True(mail.SendFeedBack());
        var sent = Assert.Single(device.mails);
        Assert.Equal("feedback@gravemarch.example", sent.to);
        Assert.Equal("Gravemarch Feedback", sent.subject);
        // Compared as one exact string, so a change in field order, blank lines or the closing
        // marker fails. VN is derived from the Vietnamese system language.
        Assert.Equal(
            "\n\n\n\n\nUserID: QD_0_abc123\nDevice: Test Phone 7\nDeviceID: abc123\nOS Version: TestOS 14.2"
            + "\nLanguage: Vietnamese\nCountry: VN\nVersion: 1.25\n------ DO NOT DELETE-----\n\n\n",
            sent.body);
        Assert.Equal(sent.body, mail.m_plainMailBody);
    }

    /// <summary>
    /// Pins the results as the table gives them: Czech must yield HK, while Hindi and Unknown yield
    /// US.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Language: English\nCountry: US\n")]
    [InlineData(SystemLanguage.Czech, "Language: Czech\nCountry: HK\n")]
    [InlineData(SystemLanguage.Hindi, "Language: Hindi\nCountry: US\n")]
    [InlineData(SystemLanguage.Unknown, "Language: Unknown\nCountry: US\n")]
    public void The_country_comes_from_the_language_table_with_its_fallback(SystemLanguage language, string expected)
    {
        device.systemLanguage = language;
        Assert.Contains(expected, mail.BuildBody(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_version_is_written_the_same_whatever_the_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting with the current culture would give
            // 1,25. The old culture is put back in a finally block so that a failed assert cannot
            // leak it.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Contains("\nVersion: 1.25\n", mail.BuildBody(), StringComparison.Ordinal);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void By_default_the_player_id_is_the_one_in_the_loaded_record()
    {
        var saved = DataAPIController.instance;
        try
        {
            var fresh = new GameObject("Mail2").AddComponent<EmailServiceManager>();
            // The controller is never handed to the component, which finds it through the static
            // instance; that is why the instance is saved and restored. With no user data the id
            // is null, and once a record is set the same delegate returns its id, so it is read on
            // each call.
            var api = new DataAPIController(new DataLocalModel(new MemoryStore()));
            Assert.Null(fresh.getPlayerUuid());
            api.dataModel.userData = new UserData { info = new InfoData { uuid = "P-record" } };
            Assert.Equal("P-record", fresh.getPlayerUuid());
        }
        finally
        {
            DataAPIController.instance = saved;
        }
    }

    [Fact]
    public void A_second_tap_while_the_composer_is_open_opens_nothing()
    {
        // Keeps the composer open, so isSend stays true and the second tap is turned away.
        // Completion clears the flag even when the mail was not sent, otherwise a cancelled mail
        // would block later ones.
        device.completeMailAtOnce = false;
        Assert.True(mail.SendFeedBack());
        Assert.True(mail.isSend);
        Assert.False(mail.SendFeedBack());
        Assert.Single(device.mails);
        device.CompleteMail(sent: false);
        Assert.False(mail.isSend);
        Assert.True(mail.SendFeedBack());
        Assert.Equal(2, device.mails.Count);
    }

    [Fact]
    public void Without_a_mail_handler_nothing_is_composed()
    {
        device.mailAvailable = false;
        Assert.False(mail.SendFeedBack());
        Assert.Empty(device.mails);
        // A refusal must not leave the flag set, or feedback would stay blocked once a mail
        // handler became available.
        Assert.False(mail.isSend);
    }
}
