using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gravemarch.Game.Services.Analytics;

/// <summary>
/// Writes each event as one JSON object on its own line: time, event name and, when given,
/// the parameter's name and value. Every line is flushed at once so a crash loses nothing.
/// Only the event's own fields are written; values that are not numbers, bools or texts are
/// refused rather than turned into text, so nothing else slips into the file.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    public const string PrimaryFileName = "analytics_a.jsonl";
    public const string SecondaryFileName = "analytics_b.jsonl";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private bool reportedFailure;

    /// <summary>Where "now" comes from; tests pin it.</summary>
    public Func<DateTime> utcNow = static () => DateTime.UtcNow;

    public string filePath { get; }

    public JsonLinesAnalyticsSink(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        this.filePath = Path.GetFullPath(filePath);
    }

    /// <summary>A sink writing <paramref name="fileName"/> in the data folder.</summary>
    public static JsonLinesAnalyticsSink InDataFolder(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (Path.GetFileName(fileName) != fileName) throw new ArgumentException("a plain file name is expected", nameof(fileName));
        return new JsonLinesAnalyticsSink(Path.Combine(DataFolder.Ensure(), fileName));
    }

    public void LogEvent(string name) => Write(name, null, null);

    public void LogEvent(string name, string param, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(param);
        ArgumentNullException.ThrowIfNull(value);
        Write(name, param, value);
    }

    /// <summary>The line written for an event, without its line end.</summary>
    public string FormatLine(string name, string? param, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            if (param is not null)
            {
                json.WriteString("param", param);
                json.WritePropertyName("value");
                WriteValue(json, value);
            }
            json.WriteEndObject();
        }
        return Utf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            default: throw new ArgumentException("an event value is a number, a bool or a text", nameof(value));
        }
    }

    private void Write(string name, string? param, object? value)
    {
        var line = FormatLine(name, param, value) + "\n";
        try
        {
            var dir = Path.GetDirectoryName(filePath);
            if (!string.IsNullOrEmpty(dir)) DataFolder.Ensure(dir);
            using var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = Utf8.GetBytes(line);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
            reportedFailure = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; say so once per run of failures.
            if (!reportedFailure) Debug.LogWarning($"analytics not written to {filePath}: {e.Message}");
            reportedFailure = true;
        }
    }
}
