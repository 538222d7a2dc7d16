/*
 * Reduces an encoded MessagePack batch to one log line, such as "57 bytes, commands [12, -, nil]".
 * Describe walks the outer array and calls CommandId once per element, which must consume that
 * whole element so the shared reader stands at the next one.
 */
using System.Globalization;
using System.Text;
using MessagePack;

namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>A loggable outline of an encoded batch: its size and the command ids it carries, never the values.</summary>
public static class BatchOutline
{
    public static string Describe(ReadOnlyMemory<byte> batch)
    {
        var ids = new List<string>();
        try
        {
            var reader = new MessagePackReader(batch);
            if (!reader.End && reader.NextMessagePackType == MessagePackType.Array)
            {
                var n = WireReading.ArrayHeader(ref reader, "a batch");
                for (var i = 0; i < n; i++)
                    ids.Add(CommandId(ref reader));
            }
        }
        catch (Exception e) when (e is WireFormatException or MessagePackSerializationException or EndOfStreamException)
        {
            // Ids read before the damage are kept, so a batch that breaks in its third command may
            // show as [12, 40, ?].
            ids.Add("?");
        }
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{batch.Length} bytes, commands [");
        sb.AppendJoin(", ", ids);
        sb.Append(']');
        return sb.ToString();
    }

    private static string CommandId(ref MessagePackReader reader)
    {
        if (reader.TryReadNil())
            return "nil";
        if (reader.NextMessagePackType != MessagePackType.Map)
        {
            WireReading.Skip(ref reader);
            return "-";
        }
        var n = WireReading.MapHeader(ref reader, "a command");
        string id = "-";
        for (var i = 0; i < n; i++)
        {
            // A key that is not a string is skipped here, and its value by the else branch below,
            // which keeps keys and values in step.
            var key = reader.NextMessagePackType == MessagePackType.String ? reader.ReadString() : null;
            if (key is null)
                WireReading.Skip(ref reader);
            if (key == "id" && reader.NextMessagePackType == MessagePackType.String)
            {
                var v = reader.ReadString()!;
                // Only up to six ASCII digits are let through, so "1042" is shown while "abc" or
                // "1234567" becomes "-" and free text stays out of the log.
                id = v.Length <= 6 && v.All(char.IsAsciiDigit) ? v : "-";
            }
            else
            {
                WireReading.Skip(ref reader);
            }
        }
        return id;
    }
}
