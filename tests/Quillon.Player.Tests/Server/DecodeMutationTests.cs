/*
 * Feeds damaged MessagePack bytes to several decoders and checks that they return without throwing
 * and within a memory limit. Seeds encodes valid records, Mutate applies a few random edits to a
 * copy, and each result goes through all the decoders, whichever record it began as. Whether
 * decoding succeeds does not matter, as some edits leave valid data.
 */
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.Tests.Server;

public class DecodeMutationTests
{
    private static readonly Func<byte[], bool>[] Decoders =
    [
        b => WireFormat.TryDecode<UserStatus.Response>(b, out _, out _),
        b => WireFormat.TryDecode<UserStatus.Request>(b, out _, out _),
        b => WireFormat.TryDecode<DebugAssetInit.Response>(b, out _, out _),
        b => WireFormat.TryDecode<DebugPackageList.Response>(b, out _, out _),
        b => WireFormat.TryDecode<Survey.Request>(b, out _, out _),
        b => WireFormat.TryDecode<ErrorReport.Response>(b, out _, out _),
    ];

    private static byte[][] Seeds()
    {
        // Values are picked to need different encodings: 70000 takes 32 bits, -40 is below the
        // one-byte range, and strings of 40 and 300 characters need longer headers than short
        // ones.
        var status = new UserStatus.UserStatusData { point = 70000, ticket = -40, ruby = 200, lang = 3, email = "e@x", identifier = new string('i', 40) };
        var request = new UserStatus.Request();
        request.AttachAnalytics("[{\"a\":1}]");
        return
        [
            WireFormat.Encode(new UserStatus.Response { _050001 = status }),
            WireFormat.Encode(request),
            WireFormat.Encode(new DebugPackageList.Response { _012004 = ["a", null, new string('p', 300)] }),
            WireFormat.Encode(new Survey.Request { entries = new() { ["id"] = "011003", ["q"] = "yes" } }),
        ];
    }

    [Fact]
    public void Mutated_answers_fail_cleanly_without_crash_hang_or_huge_allocation()
    {
        // The fixed seed repeats the same edits in each run on a given runtime, so a failure can
        // be reproduced.
        var rng = new Random(1234);
        var seeds = Seeds();
        for (var i = 0; i < 10_000; i++)
        {
            var bytes = Mutate(seeds[rng.Next(seeds.Length)], rng);
            foreach (var decode in Decoders)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                decode(bytes);
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // The limit grows with the input: 100 bytes may cost 65536 + 6400 = 71936. The
                // message is built after the measurement, so it does not count.
                Assert.True(allocated < 64 * 1024 + 64L * bytes.Length, $"decoding {Hex.Of(bytes)} allocated {allocated} bytes");
            }
        }
    }

    private static byte[] Mutate(byte[] seed, Random rng)
    {
        var b = new List<byte>(seed);
        var edits = rng.Next(1, 4);
        // An earlier cut at position 0 can empty the list, and indexing it would then throw.
        for (var e = 0; e < edits && b.Count > 0; e++)
        {
            var at = rng.Next(b.Count);
            switch (rng.Next(6))
            {
                case 0: b[at] = (byte)rng.Next(256); break;
                case 1: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 2: b.RemoveRange(at, b.Count - at); break;
                case 3: b.Insert(at, (byte)rng.Next(256)); break;
                case 4: b.InsertRange(at, [0xdd, 0x7f, 0xff, 0xff, 0xff]); break; // a huge claimed length
                // Repeats up to eight bytes in place, which can duplicate keys or shift the entry
                // count.
                default: b.InsertRange(at, b.GetRange(at, Math.Min(8, b.Count - at))); break;
            }
        }
        return b.ToArray();
    }
}
