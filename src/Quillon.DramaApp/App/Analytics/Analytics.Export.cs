/*
 * Turns queued records into the JSON batch sent to the game server. Get walks the queue from the
 * front, has ToJson render each record and stops at the first one that would overflow the batch.
 * Exported records stay queued until Remove gets their ids, so two calls to Get can return the
 * same records. Those longer than any batch are taken out through DropTooLong, which also
 * schedules the file write.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillon.Player.DramaApp;

public sealed partial class Analytics
{
    private const string ExportOpening = "{\"list\":[";
    private const string ExportClosing = "]}";

    /// <summary>
    /// The relaxed encoder leaves non-ASCII letters and characters such as &amp; unescaped, so
    /// records take fewer characters of the limit; the output is not fit for pasting into HTML.
    /// </summary>
    private static readonly JsonWriterOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// The queue as {"list":[...]}, oldest first, never longer than <paramref name="limit"/> characters;
    /// records that do not fit wait for a later batch.
    /// </summary>
    public string Get(int limit = ExportLimit)
    {
        var text = new StringBuilder(ExportOpening);
        // Space for the closing is set aside first. The opening takes 9 characters and the closing
        // 2, so a limit of 11 gives an empty list and a limit of 10 gives "".
        int room = limit - ExportClosing.Length;
        if (room < text.Length)
            return "";
        bool first = true;
        List<Data.AnalyticsData>? tooLong = null;
        foreach (var record in _queue)
        {
            string json = ToJson(record);
            if (json.Length == 0)
                continue;
            // a record too long for any batch would hold back everything behind it for good
            if (ExportOpening.Length + json.Length + ExportClosing.Length > ExportLimit)
            {
                (tooLong ??= []).Add(record);
                continue;
            }
            int comma = first ? 0 : 1;
            // Stops here instead of trying shorter records further on, which keeps the batch in
            // queue order.
            if (text.Length + comma + json.Length > room)
                break;
            if (!first)
                text.Append(',');
            text.Append(json);
            first = false;
        }
        // Removal waits for the loop to end, because changing the list inside its own foreach
        // would throw.
        if (tooLong is not null)
            DropTooLong(tooLong);
        return text.Append(ExportClosing).ToString();
    }

    private void DropTooLong(List<Data.AnalyticsData> records)
    {
        foreach (var r in records)
        {
            _queue.Remove(r);
            Quillon.Platform.Log.Warning($"{FileName}: the {r.type} record {r.id} is longer than any batch ({ExportLimit} characters) and is dropped");
        }
        Write();
    }

    /// <summary>One record as a JSON object: "id", "type" and its own fields.</summary>
    internal static string ToJson(Data.AnalyticsData record)
    {
        try
        {
            using var buffer = new MemoryStream();
            // Disposing the writer flushes it, so this block must close before the buffer is read.
            using (var w = new Utf8JsonWriter(buffer, s_json))
            {
                w.WriteStartObject();
                w.WriteString("id", record.id);
                w.WriteString("type", record.type);
                foreach (var field in s_fields.GetOrAdd(record.GetType(), FieldsOf))
                {
                    switch (field.GetValue(record))
                    {
                        case null:
                            w.WriteNull(field.Name);
                            break;
                        case int i:
                            w.WriteNumber(field.Name, i);
                            break;
                        // Other types go out as strings in invariant form: a double 1.5 becomes
                        // "1.5", true becomes "True".
                        case var other:
                            w.WriteString(field.Name, Convert.ToString(other, System.Globalization.CultureInfo.InvariantCulture));
                            break;
                    }
                }
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return "";
        }
    }

    private static FieldInfo[] FieldsOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.Name != "id").ToArray();
}
