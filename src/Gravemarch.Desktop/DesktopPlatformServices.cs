using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Net.Mail;
using System.Runtime.InteropServices;
using Gravemarch.Engine;
using Debug = Gravemarch.Engine.Debug;

namespace Gravemarch.Desktop;

/// <summary>
/// Platform services of a desktop computer. Addresses and mail go to the system's opener
/// (xdg-open on Linux, open on macOS) as one argument, never through a shell.
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    public const string DeviceIdFileName = "device_id";

    private readonly string deviceIdPath;
    private readonly Func<ProcessStartInfo, bool> startProcess;
    private readonly string? openerPath;
    private string? deviceId;

    /// <param name="dataFolder">Where the device id is kept.</param>
    /// <param name="startProcess">Starts the opener; true when it started. Tests pass a recorder.</param>
    /// <param name="openerPath">The opener program; null finds the system's one.</param>
    public DesktopPlatformServices(string dataFolder, Func<ProcessStartInfo, bool>? startProcess = null, string? openerPath = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        deviceIdPath = Path.Combine(Path.GetFullPath(dataFolder), DeviceIdFileName);
        this.startProcess = startProcess ?? StartProcess;
        this.openerPath = openerPath ?? FindOpener();
    }

    /// <summary>Made once per data folder and kept there.</summary>
    public string deviceUniqueIdentifier => deviceId ??= LoadOrCreateDeviceId();

    // Generic on purpose: the machine name would leak into mails and the cloud record.
    public string deviceModel => "Desktop " + RuntimeInformation.OSArchitecture;

    public string operatingSystem => RuntimeInformation.OSDescription;

    public SystemLanguage systemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    public void Quit()
    {
        if (GameHost.HasCurrent) Application.Quit();
    }

    public bool OpenURL(string url)
    {
        if (!Platform.TryGetOpenableUrl(url, out var escaped))
        {
            Debug.LogWarning("refused to open an address that is not http, https or mailto");
            return false;
        }
        ProcessStartInfo info;
        if (openerPath is not null)
        {
            info = new ProcessStartInfo(openerPath) { UseShellExecute = false };
            info.ArgumentList.Add(escaped);
        }
        else if (OperatingSystem.IsWindows())
        {
            // The shell's URL association; the address is the file name, not a command line.
            info = new ProcessStartInfo(escaped) { UseShellExecute = true };
        }
        else
        {
            Debug.LogWarning("no program to open addresses with");
            return false;
        }
        return startProcess(info);
    }

    public bool IsMailAvailable() => openerPath is not null || OperatingSystem.IsWindows();

    public void ComposeMail(string to, string subject, string body, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var url = MailtoUrl(to, subject, body);
        var ok = url is not null && IsMailAvailable() && OpenURL(url);
        // Callers expect the answer later, on the main thread, as a mail window would give it.
        if (GameHost.HasCurrent) GameHost.Current.DelayCall(0f, () => done(ok), unscaled: true);
        else done(ok);
    }

    /// <summary>A mailto address for one plain recipient; null when the recipient is not one address.</summary>
    public static string? MailtoUrl(string to, string subject, string body)
    {
        ArgumentNullException.ThrowIfNull(subject);
        ArgumentNullException.ThrowIfNull(body);
        if (string.IsNullOrWhiteSpace(to) || !MailAddress.TryCreate(to.Trim(), out var address)
            || address.Address != to.Trim() || address.Address.IndexOfAny(['?', '&', '#', '%', ',', '/']) >= 0)
            return null;
        // Mail lines end in CRLF.
        var lines = body.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\r\n", StringComparison.Ordinal);
        return "mailto:" + address.Address
            + "?subject=" + Uri.EscapeDataString(subject)
            + "&body=" + Uri.EscapeDataString(lines);
    }

    /// <summary>The language of a culture, by its language code (and script for Chinese).</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        var name = culture.Name;
        var code = name.Split('-')[0].ToLowerInvariant();
        if (code == "zh") return ChineseOf(name);
        return code switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }

    private static SystemLanguage ChineseOf(string name)
    {
        var parts = name.Split('-');
        foreach (var part in parts.Skip(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG": return SystemLanguage.ChineseSimplified;
                case "HANT" or "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }

    private string LoadOrCreateDeviceId()
    {
        if (AtomicFile.TryReadAllText(deviceIdPath, t => Guid.TryParseExact(t.Trim(), "N", out _), out var text, out _))
            return text.Trim();
        var id = Guid.NewGuid().ToString("N");
        try
        {
            DataFolder.Ensure(Path.GetDirectoryName(deviceIdPath)!);
            AtomicFile.WriteAllText(deviceIdPath, id + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The id still holds for this run; the next run makes a new one.
            Debug.LogError($"device id not kept in {deviceIdPath}: {e.Message}");
        }
        return id;
    }

    private static string? FindOpener()
    {
        if (OperatingSystem.IsMacOS()) return File.Exists("/usr/bin/open") ? "/usr/bin/open" : null;
        if (OperatingSystem.IsWindows()) return null;
        return FindOnPath("xdg-open");
    }

    /// <summary>The full path of an executable found on PATH, or null.</summary>
    public static string? FindOnPath(string program, string? pathVariable = null)
    {
        var dirs = (pathVariable ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator);
        foreach (var dir in dirs)
        {
            if (dir.Length == 0 || !Path.IsPathFullyQualified(dir)) continue;
            var candidate = Path.Combine(dir, program);
            if (!File.Exists(candidate)) continue;
            if (OperatingSystem.IsWindows()) return candidate;
            if ((File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
                return candidate;
        }
        return null;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            // The runtime reaps the child; nothing waits for the opener here.
            using var process = Process.Start(info);
            return process is not null || info.UseShellExecute;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"could not start {info.FileName}: {e.Message}");
            return false;
        }
    }
}
