using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>Custom events with a name and named values. Sending never waits for or checks an answer.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object?> values);
}

/// <summary>Drops every event; the default of a world that was given no analytics.</summary>
public sealed class NoAnalytics : IAnalytics
{
    public void CustomEvent(string name, IReadOnlyDictionary<string, object?> values) { }
}

/// <summary>
/// Appends one JSON object per event to a file (<see cref="FileName"/> in the profile folder):
/// <c>{"event":"colorSelected","values":{"skin":"2"},"time":"2026-12-24T10:00:00.000Z"}</c>.
/// A file that cannot be written costs one warning and the event; the game goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly string path;
    private readonly TimeProvider time;
    private bool warned;
    // The file's end is looked at before the first event of a run and after any failed write: a write cut short
    // (a full disk, a kill) leaves a line without its end, which the next event would otherwise be glued onto.
    private bool checkEnd = true;

    public JsonLinesAnalytics(string path, TimeProvider? time = null)
    {
        this.path = path;
        this.time = time ?? TimeProvider.System;
    }

    public string Path => path;

    public static JsonLinesAnalytics InProfile(string profileDir, TimeProvider? time = null) =>
        new(System.IO.Path.Combine(profileDir, FileName), time);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object?> values)
    {
        var line = Format(name, values, time.GetUtcNow());
        try
        {
            if (checkEnd) EndTornLine();
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            checkEnd = true;
            if (warned) return;
            warned = true;
            Log.Warning($"Analytics events cannot be written to '{path}': {e.Message}");
        }
    }

    /// <summary>Ends a last line that has no line break with one, so the torn event stays alone on its line.</summary>
    private void EndTornLine()
    {
        if (File.Exists(path))
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length > 0)
            {
                f.Seek(-1, SeekOrigin.End);
                if (f.ReadByte() != '\n')
                {
                    f.Seek(0, SeekOrigin.End);
                    f.WriteByte((byte)'\n');
                }
            }
        }
        checkEnd = false;
    }

    /// <summary>One event as one line of JSON; the time in UTC to the millisecond.</summary>
    public static string Format(string name, IReadOnlyDictionary<string, object?> values, DateTimeOffset at)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WritePropertyName("values");
            JsonSerializer.Serialize(json, Writable(values), AnalyticsJson.Default.DictionaryStringObject);
            json.WriteString("time", at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The values with every one the JSON contract below does not know written as its invariant text.</summary>
    private static Dictionary<string, object?> Writable(IReadOnlyDictionary<string, object?> values)
    {
        var copy = new Dictionary<string, object?>(values.Count);
        foreach (var (key, value) in values)
            copy[key] = value switch
            {
                null or string or bool or int or long or double or float or decimal or short or byte or uint or ulong => value,
                _ => Convert.ToString(value, CultureInfo.InvariantCulture),
            };
        return copy;
    }
}

/// <summary>The analytics line's JSON, generated at build time: no reflection, so the AOT build writes it too.</summary>
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(decimal))]
[JsonSerializable(typeof(short))]
[JsonSerializable(typeof(byte))]
[JsonSerializable(typeof(uint))]
[JsonSerializable(typeof(ulong))]
internal sealed partial class AnalyticsJson : JsonSerializerContext;
