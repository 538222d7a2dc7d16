using System.Security.Cryptography;

namespace Quillon.Player;

/// <summary>A record of a chapter script. Its id is its jump label; its start time is seconds on the timeline of its state.</summary>
public abstract class Command
{
    public string id = NewId();
    public float startTime;

    // Random bytes fetched a block at a time: every record made (reading a chapter makes thousands) takes an
    // id, and asking the system for sixteen bytes each time cost more than the rest of the read.
    private const int RandomBlock = 4096;

    [ThreadStatic]
    private static byte[]? t_random;

    [ThreadStatic]
    private static int t_randomUsed;

    /// <summary>A new unique identifier text: 36 characters, hyphenated, lower case (a random version 4 identifier).</summary>
    public static string NewId()
    {
        if (t_random == null)
        {
            t_random = new byte[RandomBlock];
            t_randomUsed = RandomBlock;
        }
        if (t_randomUsed == RandomBlock)
        {
            RandomNumberGenerator.Fill(t_random);
            t_randomUsed = 0;
        }
        Span<byte> bytes = t_random.AsSpan(t_randomUsed, 16);
        t_randomUsed += 16;
        // the version (4) and variant (10xx) bits of a random identifier, where the byte layout keeps them
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D");
    }
}
