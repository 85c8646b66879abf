using System.Globalization;
using System.Text;
using System.Text.Json;
using MilkBrawl.Battle;

namespace MilkBrawl.History;

/// <summary>One battle of the history: when it started and ended (UTC) and its report.</summary>
public sealed record HistoryEntry(DateTime StartedUtc, DateTime EndedUtc, BattleReport Report)
{
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    /// <summary>The entry as one JSON line (no line break inside), ending in "\n".</summary>
    public string ToLine()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("started", StartedUtc.ToString(TimeFormat, CultureInfo.InvariantCulture));
            w.WriteString("ended", EndedUtc.ToString(TimeFormat, CultureInfo.InvariantCulture));
            w.WritePropertyName("report");
            using (var doc = JsonDocument.Parse(Report.ToJson())) doc.RootElement.WriteTo(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>An entry read from its line; null when the line is damaged (not JSON, cut short, a value of the wrong kind).</summary>
    public static HistoryEntry? FromLine(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("report", out var r)) return null;
            if (!Time(o, "started", out var started) || !Time(o, "ended", out var ended)) return null;
            return BattleReport.FromJson(r) is { } report ? new HistoryEntry(started, ended, report) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool Time(JsonElement o, string key, out DateTime value)
    {
        value = default;
        return o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String
            && DateTime.TryParseExact(v.GetString(), TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out value);
    }
}
