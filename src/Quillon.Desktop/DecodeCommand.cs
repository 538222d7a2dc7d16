/*
 * Reads the input whole, lets MediaFile.Decode settle what it is, and writes the raw pixels or
 * samples with no header. The dimensions or audio format go to stdout instead, so a reader needs
 * both. Returns 0 once the output is written, 1 when reading, decoding or writing fails.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Quillon.Player.Resources;

namespace Quillon.Desktop;

/// <summary>
/// The --decode test option: a file through the player's own loaders, written out as what they produced.
/// A picture becomes raw RGBA rows, top row first; a sound interleaved little-endian float32 samples.
/// </summary>
internal static class DecodeCommand
{
    public static int Run(string input, string output, TextWriter stdout, TextWriter stderr)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(input);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"quillon: {input}: {e.Message}");
            return 1;
        }
        var decoded = MediaFile.Decode(bytes, out var error);
        try
        {
            switch (decoded)
            {
                case MediaFile.Picture p:
                    File.WriteAllBytes(output, p.Rgba);
                    // Printed only after the write succeeded; the invariant culture keeps the
                    // numbers the same under every locale.
                    stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"image {p.Width} {p.Height}"));
                    return 0;
                case MediaFile.Sound s:
                    // Views the samples' memory as bytes without converting, so they come out in
                    // the machine's own byte order.
                    var raw = MemoryMarshal.AsBytes(s.Samples.AsSpan());
                    // Checked before File.Create, which would truncate an existing output; the
                    // catch below does not take this exception.
                    if (!BitConverter.IsLittleEndian)
                        throw new PlatformNotSupportedException("float32 output is written little-endian only");
                    using (var f = File.Create(output))
                        f.Write(raw);
                    stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"audio {s.Frequency} {s.Channels} {s.Frames}"));
                    return 0;
                default:
                    // A failed decode is reported on stdout and leaves the output path untouched.
                    stdout.WriteLine($"{input}: {error}");
                    return 1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"quillon: {output}: {e.Message}");
            return 1;
        }
    }
}
