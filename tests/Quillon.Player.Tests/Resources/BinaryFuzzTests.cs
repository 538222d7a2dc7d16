/*
 * Damages well-formed files and envelopes with seeded random edits and feeds them to the readers.
 * Seeds builds the starting files, Mutate returns an edited copy, and Guard runs the reads,
 * accepting a normal return or a BinaryFormatException and failing on other exceptions or on too
 * much allocation. The generators have fixed seeds, so the iteration number in a failure leads to
 * the same input on the next run.
 */
using Quillon.Player.Resources;
using static Quillon.Player.Resources.BinarySerializer;

namespace Quillon.Player.Tests.Resources;

/// <summary>Seeded mutation runs over the readers: damaged input ends in a result or a format error, never a crash or a huge allocation.</summary>
public class BinaryFuzzTests
{
    private const long AllocationBound = 32L * 1024 * 1024;

    public BinaryFuzzTests() => Bin.Ensure();

    /// <summary>
    /// Between them the files cover plain, zlib and deflate payloads, enum names, nested
    /// dictionaries and a hand-built file with pooled texts, so edits land in many kinds of
    /// structure.
    /// </summary>
    private static List<byte[]> Seeds()
    {
        var tree = new Holder
        {
            shapes = [new Square { side = 2, label = "sq", inner = new Circle { label = "sq", radius = 1 } }, null, new Circle()],
            at = new Point { x = 1, y = 2 },
            mood = Mood.Angry,
            table = new() { ["a"] = [1, 2, 3], ["b"] = [] },
        };
        return
        [
            Serialize(tree, new SerializationOptions { compression = Compression.None })!,
            Serialize(tree, new SerializationOptions { compression = Compression.Zlib })!,
            Serialize(tree, new SerializationOptions { compression = Compression.Deflate, enumsAsStrings = true })!,
            Serialize(new Data.DramaData { hash = "h", choiceMetrics = new() { ["1"] = new() { ["x"] = "y" } } }, new SerializationOptions { compression = Compression.None })!,
            Bin.File(Bin.Tables([Bin.T<Target>("names", "counts", "mood", "child")], "p", "q"), (byte)0,
                Bin.List, 2, Bin.Pooled, (byte)1, Bin.Str, "z", Bin.Dict, 1, Bin.Str, "k", Bin.Float, 2f, Bin.Str, "calm", Bin.Null),
        ];
    }

    [Fact]
    public void Mutated_files_never_crash_the_readers()
    {
        var seeds = Seeds();
        var rng = new Random(20240611);
        // The resolver answers by name length, so unknown names, damaged ones included, can take
        // both the placeholder and the null path, while a rerun still gets the same answers.
        var options = new DeserializationOptions { onError = _ => { }, typeResolver = n => n.Length % 2 == 0 ? new Placeholder() : null };
        for (int i = 0; i < 20_000; i++)
        {
            var input = Mutate(seeds[rng.Next(seeds.Count)], rng);
            Guard(input, i, () =>
            {
                Deserialize<Holder>(input, options);
                Deserialize<Target>(input, options);
                Deserialize<object>(input, options);
                if (CreateReadStream(input, options) is { } reader)
                    Deserialize(reader, options);
            });
        }
    }

    [Fact]
    public void Mutated_envelopes_decode_or_give_nothing()
    {
        var seeds = new List<byte[]>
        {
            UserdataEnvelope.Encode(UserdataCrashChild.Content(1)[..3000]),
            UserdataEnvelope.Encode("short text"u8),
            UserdataEnvelope.Encode([]),
        };
        var rng = new Random(77);
        for (int i = 0; i < 5_000; i++)
        {
            var input = Mutate(seeds[rng.Next(seeds.Count)], rng);
            Guard(input, i, () => UserdataEnvelope.Decode(input));
        }
    }

    private static void Guard(byte[] input, int iteration, Action read)
    {
        // The counter is per thread, so tests on other threads do not disturb it. The bound covers
        // the sum of the reads made in one call.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            read();
        }
        catch (BinaryFormatException)
        {
        }
        catch (Exception e)
        {
            Assert.Fail($"iteration {iteration}: {e.GetType().Name}: {e.Message}\ninput {Convert.ToHexString(input)}");
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(used < AllocationBound, $"iteration {iteration} allocated {used} bytes\ninput {Convert.ToHexString(input)}");
    }

    private static byte[] Mutate(byte[] seed, Random rng)
    {
        var bytes = new List<byte>(seed);
        int edits = 1 + rng.Next(4);
        // An earlier edit can empty the buffer, and then there is no position left to edit, hence
        // the count check.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)rng.Next(256);
                    break;
                case 2:
                    // In the top byte of a little-endian Int32 count of 3, 0x7F gives 2130706435
                    // and 0xFF gives a negative count.
                    bytes[at] = (byte)(rng.Next(2) == 0 ? 0xFF : 0x7F); // large counts and lengths
                    break;
                case 3:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + rng.Next(8)));
                    break;
                case 4:
                    // The inserted run of up to 16 bytes comes from the unedited seed, so it can
                    // hold real tags and counts that shift what follows.
                    bytes.InsertRange(at, seed.AsSpan(rng.Next(seed.Length)).ToArray().Take(1 + rng.Next(16)));
                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at); // truncation
                    break;
            }
        }
        return [.. bytes];
    }
}
