using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Gravemarch.Game.Config;

namespace Gravemarch.Game.Data;

/// <summary>
/// The stored and transmitted JSON form of the record: fields in declaration order, no
/// indentation, date-times as ISO 8601 with the fraction's trailing zeros dropped and Z, the
/// offset or nothing by kind.
/// </summary>
public static class UserDataJson
{
    // Offsets keep their '+' as written, not as an escape; the text never goes into HTML.
    private static readonly UserDataJsonContext Context = new(new JsonSerializerOptions(UserDataJsonContext.Default.Options)
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    public static UserDataJsonContext Types => Context;

    public static string Serialize(UserData data) => JsonSerializer.Serialize(data, Context.UserData);

    public static byte[] SerializeToUtf8(UserData data) => JsonSerializer.SerializeToUtf8Bytes(data, Context.UserData);

    /// <summary>Reads a record; null when the text is not a record.</summary>
    public static UserData? Deserialize(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize(json, Context.UserData);
        }
        catch (Exception e) when (e is JsonException or FormatException or NotSupportedException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// A whole record that reads in full: every member of its type, every date a date, and an
    /// <c>info</c> to say whose it is. Null for anything less.
    /// </summary>
    public static UserData? ReadWholeRecord(string json) =>
        Deserialize(json) is { info: not null } record ? record : null;

    public static T? Clone<T>(T value) where T : class
    {
        var info = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)Context.GetTypeInfo(typeof(T))!;
        return JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(value, info), info);
    }
}

/// <summary>Date-times in the record's text form ("0001-01-01T00:00:00" for never).</summary>
public sealed class RecordDateTimeConverter : JsonConverter<DateTime>
{
    private const string Format = "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFK";

    public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("date-time expected");
        var s = reader.GetString()!;
        // Kind follows the text: Z → UTC, an offset → local, nothing → unspecified.
        return DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
            ? t
            : throw new JsonException("not a date-time: " + (s.Length > 40 ? s[..40] : s));
    }

    public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(value.ToString(Format, CultureInfo.InvariantCulture));
    }
}

[JsonSourceGenerationOptions(
    IncludeFields = true,
    WriteIndented = false,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    Converters = [typeof(RecordDateTimeConverter)])]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(InfoData))]
[JsonSerializable(typeof(ResourceObjectData))]
[JsonSerializable(typeof(List<ResourceObjectData>))]
[JsonSerializable(typeof(Dictionary<string, ResourceObjectData>))]
[JsonSerializable(typeof(StageData))]
[JsonSerializable(typeof(DeployArmyData))]
[JsonSerializable(typeof(ItemQuest))]
public sealed partial class UserDataJsonContext : JsonSerializerContext;
