using System.Globalization;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;

namespace Gravemarch.Game.Services.Mail;

/// <summary>Opens the system's mail handler with a feedback mail that names the player and the device.</summary>
public sealed class EmailServiceManager : ManualSingletonMono<EmailServiceManager>
{
    public const string DefaultFeedbackAddress = "feedback@gravemarch.example";

    /// <summary>A mail composer is open; a second one is not opened.</summary>
    public bool isSend;

    public string m_mailSubject = "Gravemarch Feedback";

    public string m_plainMailBody = "";

    /// <summary>The game's version, written into the body.</summary>
    public float versionBuildAndroid = 1.0f;

    /// <summary>Where feedback goes.</summary>
    public string feedbackAddress = DefaultFeedbackAddress;

    /// <summary>The player's cloud id as the record holds it; empty before a record is loaded.</summary>
    public Func<string?> getPlayerUuid = static () =>
        DataAPIController.instance is { dataModel.userData: not null } data ? data.GetUUID() : null;

    /// <summary>Opens a feedback mail. False when one is already open or the device has no mail handler.</summary>
    public bool SendFeedBack()
    {
        if (isSend) return false;
        if (!Platform.services.IsMailAvailable())
        {
            Debug.Log("feedback mail: no mail handler on this device");
            return false;
        }
        SendPlainTextMail();
        return true;
    }

    /// <summary>The feedback body for the current player and device.</summary>
    public string BuildBody()
    {
        var device = Platform.services;
        var language = device.systemLanguage;
        return "\n\n\n\n\nUserID: " + (getPlayerUuid() ?? "")
            + "\nDevice: " + device.deviceModel
            + "\nDeviceID: " + device.deviceUniqueIdentifier
            + "\nOS Version: " + device.operatingSystem
            + "\nLanguage: " + language
            + "\nCountry: " + GameConfig.ToCountryCode(language)
            + "\nVersion: " + versionBuildAndroid.ToString(CultureInfo.InvariantCulture)
            + "\n------ DO NOT DELETE-----\n\n\n";
    }

    public void SendPlainTextMail()
    {
        isSend = true;
        m_plainMailBody = BuildBody();
        Platform.services.ComposeMail(feedbackAddress, m_mailSubject, m_plainMailBody, sent =>
        {
            Debug.Log("Mail composer was closed. Result code: " + (sent ? "Sent" : "Failed"));
            isSend = false;
        });
    }
}
