namespace Quillon.Player;

/// <summary>A record of a chapter script. Its id is its jump label; its start time is seconds on the timeline of its state.</summary>
public abstract class Command
{
    public string id = NewId();
    public float startTime;

    /// <summary>A new unique identifier text: 36 characters, hyphenated, lower case (a random version 4 identifier).</summary>
    public static string NewId()
    {
        // Every record made takes an id (reading a chapter makes thousands): drawn from the process's seeded
        // generator rather than by a system call each, and without starting the cryptography library.
        Span<byte> bytes = stackalloc byte[16];
        Random.Shared.NextBytes(bytes);
        // the version (4) and variant (10xx) bits of a random identifier, where the byte layout keeps them
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D");
    }
}
