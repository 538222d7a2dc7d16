using System.Security.Cryptography;

namespace Quillon.EndToEnd.Tests;

/// <summary>Damaged files of the player's own: what the next start does with them.</summary>
public sealed class ResourceFaultTests : IDisposable
{
    private const string Start = "1 tap \"English\"\n+1 wait \"The evening light turns the little room orange.\"\n";
    private readonly ScriptedRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Cached_assets_damaged_between_starts_are_downloaded_again_and_the_story_plays()
    {
        _run.Run(Start, "--frames", "3000", "--until-idle").AssertExit(0);
        var cached = Directory.GetFiles(Path.Combine(_run.DataDir, "data", "data"), "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileNameWithoutExtension(f) is { Length: 32 } n && n.All(char.IsAsciiHexDigitLower)).ToList();
        Assert.NotEmpty(cached);
        foreach (var file in cached)
        {
            var bytes = File.ReadAllBytes(file);
            bytes[bytes.Length / 2] ^= 0x55;
            File.WriteAllBytes(file, bytes);
        }

        _run.Server.Control.ClearLog();
        var second = _run.Run("", "--frames", "3000", "--until-idle").AssertExit(0);
        var fetched = _run.Server.Control.Requests.Where(r => r.Path.StartsWith("/assets/", StringComparison.Ordinal)).Select(r => r.Path[8..]).ToList();
        Assert.NotEmpty(fetched);
        Assert.Equal(fetched.Count, fetched.Distinct().Count());
        Assert.Contains("does not match its content hash; downloading it again", second.Log, StringComparison.Ordinal);
        foreach (var file in cached.Where(f => fetched.Contains(Path.GetFileNameWithoutExtension(f))))
            Assert.Equal(Path.GetFileNameWithoutExtension(file), Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file))));
        Assert.True(second.Dump.Shows("The evening light turns the little room orange."), second.Dump.ToString());
        Assert.Empty(_run.Server.Control.Violations);
    }
}
