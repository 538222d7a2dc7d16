/*
 * Feeds damaged copies of valid image files to the DDS, KTX, TGA, WebP and HEIC loaders and to the
 * general decoder. Seeds supplies the intact files, Mutate damages a copy, and Run decodes it and
 * measures what the current thread allocated. Each mutant goes to every loader whatever format it
 * came from, so loaders also meet data of foreign types. One seeded generator drives all choices,
 * so adding or reordering seeds or random draws changes the mutants that follow.
 */
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using static Quillon.Player.Tests.Resources.Images.ImageFixtures;

namespace Quillon.Player.Tests.Resources.Images;

/// <summary>A seeded run of damaged files through every decoder: nothing may throw, hang or allocate past the size cap.</summary>
public class DecoderMutationTests
{
    private const int MutantsPerSeed = 400;

    // the largest texture allowed, its RGBA copy, and room for the decoders' own small buffers
    private const long AllocationCap = 2L * ImageLayout.MaxSide * ImageLayout.MaxSide * 4 + (1 << 20);

    private static IEnumerable<byte[]> Seeds()
    {
        foreach (var f in Directory.GetFiles(Folder))
            yield return File.ReadAllBytes(f);
        var rgba = TextureLevels.Level(ImageDecoder.Decode(Read("quad.png"))!, 0);
        yield return Ktx(6408, 16, 16, new[] { rgba });
        // Rows are padded to 4 bytes: 5 RGB pixels take 15, padded to 16, times 3 rows is 48. The
        // 2x1 level takes 6, padded to 8.
        yield return Ktx(6407, 5, 3, new[] { new byte[48], new byte[8] });
        foreach (var format in new uint[] { 33777, 36196, 37492, 37494 })
            yield return Ktx(format, 8, 8, new[] { new byte[32], new byte[8], new byte[8], new byte[8] });
        yield return Ktx(37496, 8, 8, new[] { new byte[64], new byte[16] });
        yield return Ktx(35840, 8, 8, new[] { Enumerable.Range(0, 32).Select(i => (byte)(i * 29)).ToArray() });
        yield return Ktx(35841, 16, 8, new[] { Enumerable.Range(0, 32).Select(i => (byte)(i * 31)).ToArray() });
        yield return Dds(8, 8, 0x4, "DXT5", 0, 0, 0, 0, 0, new byte[64 + 16 + 16 + 16], mipCount: 4);
        yield return Dds(2, 2, 0x41, null, 16, 0xF000, 0xF00, 0xF0, 0xF, new byte[8]);
        // 0x8F is a run packet of 0x0F + 1 = 16 pixels, so one 4-byte colour fills the whole 4x4
        // image.
        yield return Tga(10, 4, 4, 32, 0x20, new byte[] { 0x8F, 1, 2, 3, 4 });
    }

    private static byte[] Mutate(byte[] seed, Random rnd)
    {
        // The seed is reused for 400 mutants, so the damage must go into a copy.
        var m = (byte[])seed.Clone();
        switch (rnd.Next(5))
        {
            case 0:
                for (var i = rnd.Next(1, 9); i > 0; i--)
                    m[rnd.Next(m.Length)] = (byte)rnd.Next(256);
                return m;
            case 1:
            {
                // header words to extremes
                var at = rnd.Next(Math.Min(m.Length, 128) / 4) * 4;
                var values = new uint[] { 0, 1, 0xFFFFFFFF, 0x7FFFFFFF, 0x80000000, 16385, 16384, (uint)rnd.Next() };
                var v = values[rnd.Next(values.Length)];
                // The value is written low byte first, and the second condition stops at the end
                // of a very short file.
                for (var k = 0; k < 4 && at + k < m.Length; k++)
                    m[at + k] = (byte)(v >> (8 * k));
                return m;
            }
            case 2:
                // The result is at least one byte shorter and can be empty.
                return m[..rnd.Next(m.Length)];
            case 3:
                return m.Concat(Enumerable.Range(0, rnd.Next(1, 64)).Select(_ => (byte)rnd.Next(256))).ToArray();
            default:
            {
                var at = rnd.Next(m.Length);
                m[at] ^= (byte)(1 << rnd.Next(8));
                return m;
            }
        }
    }

    private static void Run(string what, Func<Texture2D?> decode)
    {
        // This counter adds up all bytes allocated on the thread, including those already
        // collected, so a collection during decoding cannot hide a large buffer. Work on other
        // threads would not be counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var texture = decode();
        // Block formats are expanded too, which runs the block decoders on damaged data and is why
        // the cap has room for a second copy.
        if (texture != null && TextureFormats.IsCompressed(texture.Format))
            TextureLevels.ToRgba32(texture);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated <= AllocationCap, $"{what} allocated {allocated} bytes");
        texture?.Destroy();
    }

    [Fact]
    public void Damaged_files_never_throw_or_allocate_past_the_cap()
    {
        var rnd = new Random(20261230);
        using var log = Log.Capture();
        var seeds = Seeds().ToList();
        foreach (var seed in seeds)
        {
            for (var n = 0; n < MutantsPerSeed; n++)
            {
                var m = Mutate(seed, rnd);
                try
                {
                    Run("DDS", () => DDSLoader.Load(m, rnd.Next(-1, 4)));
                    Run("KTX", () => KTXLoader.Load(m));
                    Run("TGA", () => TGALoader.Load(m));
                    Run("WebP", () => WebPLoader.Load(m));
                    Run("HEIC", () => HEICLoader.Load(m));
                    Run("sniffer", () => ImageDecoder.Decode(m));
                    // The size probes are only checked for exceptions, and their results are
                    // ignored.
                    ImageDecoder.GetResolution(m, out _, out _);
                    WebPLoader.ReadSize(m, out _, out _);
                }
                catch (Exception e) when (e is not Xunit.Sdk.XunitException)
                {
                    Assert.Fail($"mutant {n} of a {seed.Length}-byte seed ({Convert.ToHexString(m.AsSpan(0, Math.Min(m.Length, 32)))}): {e}");
                }
            }
        }
    }
}
