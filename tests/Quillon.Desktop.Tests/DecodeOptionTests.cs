using System.Buffers.Binary;
using System.Diagnostics;

namespace Quillon.Desktop.Tests;

/// <summary>The executable's --decode option, run as a separate process on the conformance files.</summary>
public class DecodeOptionTests
{
    private static readonly string Files = Path.Combine(AppContext.BaseDirectory, "Conformance");

    private static async Task<(int Code, string Out)> Decode(string file, string output)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quillon.dll"));
        psi.ArgumentList.Add("--decode");
        psi.ArgumentList.Add(file);
        psi.ArgumentList.Add(output);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // a bound for a stuck player only: on a loaded machine a start alone can take over a minute
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await p.WaitForExitAsync(cts.Token);
        return (p.ExitCode, (await stdout).Trim() + (await stderr).Trim());
    }

    [Fact]
    public async Task Pictures_sounds_and_undecodable_files_come_out_as_the_loaders_made_them()
    {
        var dir = Directory.CreateTempSubdirectory("quillon-decode-").FullName;
        try
        {
            // a top-down BMP: RGBA rows, top row first, as the reference decoder gave them
            var outPicture = Path.Combine(dir, "picture.rgba");
            Assert.Equal((0, "image 23 15"), await Decode(Path.Combine(Files, "rgb24-topdown.bmp"), outPicture));
            Assert.Equal(File.ReadAllBytes(Path.Combine(Files, "rgb24-topdown.bmp.rgba")), File.ReadAllBytes(outPicture));

            // a 5.1 Ogg Vorbis file: interleaved float32 in WAV channel order, near the reference decode
            var outSound = Path.Combine(dir, "sound.f32");
            Assert.Equal((0, "audio 22050 6 2205"), await Decode(Path.Combine(Files, "surround-22k.ogg"), outSound));
            var raw = File.ReadAllBytes(outSound);
            Assert.Equal(2205 * 6 * 4, raw.Length);
            var reference = File.ReadAllBytes(Path.Combine(Files, "surround-22k.ogg.wav"))[44..];
            double sum = 0;
            for (var i = 0; i < 2205 * 6; i++)
            {
                var d = BinaryPrimitives.ReadSingleLittleEndian(raw.AsSpan(i * 4)) - BinaryPrimitives.ReadInt16LittleEndian(reference.AsSpan(i * 2)) / 32768.0;
                sum += d * d;
            }
            Assert.True(Math.Sqrt(sum / (2205 * 6)) < 1e-4);

            // the HEIC probe's message, and the MPEG decoder's for bytes that are nothing
            var heic = Path.Combine(Files, "odd-853x301.heic");
            Assert.Equal((1, heic + ": HEIC is not supported on this platform"), await Decode(heic, Path.Combine(dir, "x")));
            var junk = Path.Combine(dir, "junk.bin");
            File.WriteAllBytes(junk, new byte[300]);
            var (code, message) = await Decode(junk, Path.Combine(dir, "y"));
            Assert.Equal(1, code);
            Assert.StartsWith(junk + ": ", message);
            Assert.Contains("MPEG", message);
            Assert.False(File.Exists(Path.Combine(dir, "y")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
