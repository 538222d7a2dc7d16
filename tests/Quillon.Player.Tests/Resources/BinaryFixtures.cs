/*
 * Supplies the record types and byte builders that tests of the binary format share. Bin.Cat turns
 * C# values into bytes, Tables uses it for the type table and string pool, and File puts a header
 * in front of a payload. Bin.Read then deserializes such a file and returns the value along with
 * the errors reported on the way. The types must be registered first, which the static constructor
 * of Bin does for the whole assembly.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources;

/// <summary>
/// The values leave a gap, so 1 and 2 are numbers without a name.
/// </summary>
public enum Mood
{
    Calm = 0,
    Angry = 3,
}

public enum SmallMood : byte
{
    Low = 1,
    /// <summary>
    /// Above 127, so reading the byte as signed would give a wrong value.
    /// </summary>
    High = 200,
}

/// <summary>A read target with one member of every kind the reader converts into.</summary>
[BinaryRecord]
public sealed class Target
{
    /// <summary>
    /// Starts at -1, so a member that was not read can be told from a stored 0.
    /// </summary>
    public int number = -1;
    public string? text;
    public bool flag;
    public float ratio;
    public double precise;
    public long wide;
    public byte small;
    public short mid;
    public char letter;
    public Mood mood;
    public SmallMood smallMood;
    public int? maybe;
    public int[]? ints;
    public List<string>? names;
    public IReadOnlyList<int>? readOnlyInts;
    public Dictionary<string, int>? counts;
    public KeyValuePair<string, int> pair;
    public Target? child;
    public object? anything;

    /// <summary>
    /// A property among the fields, so the reader's handling of both can be checked.
    /// </summary>
    public int Settable { get; set; }
}

[BinaryRecord]
public class Shape
{
    public string? label;
}

[BinaryRecord]
public sealed class Circle : Shape
{
    public float radius;
}

[BinaryRecord]
public sealed class Square : Shape
{
    public int side;
    /// <summary>
    /// Declared as the base type, so the stored type decides whether a Circle, a Square or a plain
    /// Shape is created.
    /// </summary>
    public Shape? inner;
}

[BinaryRecord]
public sealed class Empty
{
}

[BinaryRecord]
public struct Point
{
    public int x;
    public int y;
}

[BinaryRecord]
public sealed class Holder
{
    public List<Shape?>? shapes;
    public Point at;
    public Mood mood;
    public byte tiny;
    public char letter;
    public short mid;
    public bool on;
    public Dictionary<string, List<int>>? table;
}

/// <summary>Written only by the test of writers before and after their compile, so no other test compiles it first.</summary>
[BinaryRecord]
public sealed class LateClass
{
    public int number;
    public float ratio;
    public bool flag;
    public string? text;
    public List<int>? items;
    public string? Named { get; set; }
}

/// <summary>The same, as a struct record.</summary>
[BinaryRecord]
public struct LateStruct
{
    public int number;
    public string? text;
    public bool flag;
}

/// <summary>Registered but without a parameterless constructor, so the reader cannot create it.</summary>
[BinaryRecord]
public sealed class NoDefault(int seed)
{
    /// <summary>
    /// The initializer reads the constructor parameter, not the field of the same name.
    /// </summary>
    public int seed = seed;
}

[BinaryRecord]
public sealed class WithLong
{
    public long big;
}

/// <summary>Not registered: stands in for a stored type that no longer exists.</summary>
public sealed class Placeholder
{
    public int kept;
}

/// <summary>Builds crafted payloads and files byte by byte.</summary>
internal static class Bin
{
    /// <summary>
    /// Tag bytes for crafted payloads. They are typed as byte because Cat writes a byte as one
    /// byte, but a plain int literal as four.
    /// </summary>
    public const byte Int = 248, Float = 249, Str = 250, Pooled = 251, List = 252, Dict = 253, Null = 255;

    static Bin() => BinaryTypeRegistry.RegisterAssembly(typeof(Bin).Assembly);

    /// <summary>
    /// Empty on purpose: calling it makes the static constructor run, once per process. Using only
    /// the constants would not, since they are compiled into the caller.
    /// </summary>
    public static void Ensure()
    {
    }

    /// <summary>
    /// The runtime type of each part decides its form: a byte as it is, an int or float as four
    /// little-endian bytes, a string as its UTF-8 length and bytes, and a byte array without a
    /// length.
    /// </summary>
    public static byte[] Cat(params object[] parts)
    {
        var ms = new MemoryStream();
        foreach (var p in parts)
        {
            switch (p)
            {
                case byte b:
                    ms.WriteByte(b);
                    break;
                case int i:
                    var four = new byte[4];
                    BinaryPrimitives.WriteInt32LittleEndian(four, i);
                    ms.Write(four);
                    break;
                case float f:
                    var fl = new byte[4];
                    BinaryPrimitives.WriteSingleLittleEndian(fl, f);
                    ms.Write(fl);
                    break;
                case string s:
                    var utf8 = Encoding.UTF8.GetBytes(s);
                    uint n = (uint)utf8.Length;
                    // Writes the length seven bits at a time, lowest first, with the high bit set
                    // while more follows. A length of 300 becomes 0xAC, 0x02.
                    while (n >= 0x80)
                    {
                        ms.WriteByte((byte)(n | 0x80));
                        n >>= 7;
                    }
                    ms.WriteByte((byte)n);
                    ms.Write(utf8);
                    break;
                case byte[] raw:
                    ms.Write(raw);
                    break;
                default:
                    // Types such as long, bool, char and uint end up here, and so does null, so
                    // callers must cast first.
                    throw new ArgumentException(p?.GetType().Name);
            }
        }
        return ms.ToArray();
    }

    /// <summary>A type table of (name, members) entries followed by a pool.</summary>
    public static byte[] Tables((string Name, string[] Members)[] types, params string[] pool)
    {
        var parts = new List<object> { types.Length };
        foreach (var (name, members) in types)
        {
            parts.Add(name);
            // The member count takes one byte, unlike the four-byte counts of types and pool
            // entries, which leaves room for 255 members.
            parts.Add((byte)members.Length);
            parts.AddRange(members);
        }
        parts.Add(pool.Length);
        parts.AddRange(pool);
        return Cat([.. parts]);
    }

    public static (string, string[]) T<TRecord>(params string[] members) => (typeof(TRecord).FullName!, members);

    /// <summary>A version-2 file without compression around the payload.</summary>
    public static byte[] File(params object[] payloadParts)
    {
        var payload = Cat(payloadParts);
        // The header is four letters, a version byte, a compression byte, the payload length and
        // its CRC-32: 4 + 1 + 1 + 4 + 4 = 14 bytes. The checksum is cast because Cat takes no
        // uint; its bits stay the same.
        return Cat((byte)'T', (byte)'B', (byte)'S', (byte)'D', (byte)2, (byte)0, payload.Length, (int)Crc32.HashToUInt32(payload), payload);
    }

    public static byte[] Payload(byte[] file)
    {
        // Makes sure the reader accepts the file before its 14 header bytes are cut off. What
        // remains is readable as a payload only if the file is uncompressed.
        Assert.NotNull(BinarySerializer.CreateReadStream(file));
        return file[14..];
    }

    /// <summary>
    /// Collects reported errors in a list, so a test can check a partly read value together with
    /// the messages. The resolver may map stored type names to types and can be left out.
    /// </summary>
    public static (T? Value, List<string> Errors) Read<T>(byte[] file, Func<string, object?>? resolver = null)
    {
        Ensure();
        var errors = new List<string>();
        var value = BinarySerializer.Deserialize<T>(file, new BinarySerializer.DeserializationOptions { onError = errors.Add, typeResolver = resolver });
        return (value, errors);
    }
}
