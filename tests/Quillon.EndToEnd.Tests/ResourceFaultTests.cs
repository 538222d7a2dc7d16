/*
 * Runs the real player twice over one data folder and harms that folder in between, to see how the
 * second start copes. One test alters cached assets and expects them to be fetched again; the
 * other fills a small tmpfs and expects the last save to survive with a notice on screen.
 * ScriptedRun keeps the folder and the server between runs, and TmpfsFactAttribute skips the
 * second test where mounting is impossible.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Quillon.Player.Resources;

namespace Quillon.EndToEnd.Tests;

/// <summary>Damaged files of the player's own: what the next start does with them.</summary>
public sealed class ResourceFaultTests : IDisposable
{
    /// <summary>
    /// Passes the first-start dialogs up to the first story line. A number with a plus counts on
    /// from the step before, and the closing line break lets a test append steps of its own.
    /// </summary>
    private const string Start = "1 tap \"English\"\n+1 tap \"OK\"\n+1 tap \"The Visitor\"\n+1 tap \"OK\"\n+1 wait \"The evening light turns the little room orange.\"\n";
    private readonly ScriptedRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Cached_assets_damaged_between_starts_are_downloaded_again_and_the_story_plays()
    {
        _run.Run(Start, "--frames", "3000", "--until-idle").AssertExit(0);
        // Assets are recognised by their names of 32 lowercase hex digits, the length of an MD5
        // hash; other files in the folder stay untouched.
        var cached = Directory.GetFiles(Path.Combine(_run.DataDir, "data", "data"), "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFileNameWithoutExtension(f) is { Length: 32 } n && n.All(char.IsAsciiHexDigitLower)).ToList();
        Assert.NotEmpty(cached);
        foreach (var file in cached)
        {
            var bytes = File.ReadAllBytes(file);
            // Flips bits of the middle byte, so 0x00 becomes 0x55. The length stays the same,
            // which means only a check of the content can notice the damage.
            bytes[bytes.Length / 2] ^= 0x55;
            File.WriteAllBytes(file, bytes);
        }

        _run.Server.Control.ClearLog();
        // The script is empty because language, name and progress are already in the data folder
        // from the first run.
        var second = _run.Run("", "--frames", "3000", "--until-idle").AssertExit(0);
        // Cutting the 8 characters of "/assets/" leaves the asset's hash, which is also its file
        // name in the cache.
        var fetched = _run.Server.Control.Requests.Where(r => r.Path.StartsWith("/assets/", StringComparison.Ordinal)).Select(r => r.Path[8..]).ToList();
        Assert.NotEmpty(fetched);
        Assert.Equal(fetched.Count, fetched.Distinct().Count());
        Assert.Contains("does not match its content hash; downloading it again", second.Log, StringComparison.Ordinal);
        // Only fetched files are hashed again, since an asset this start did not need may still be
        // damaged.
        foreach (var file in cached.Where(f => fetched.Contains(Path.GetFileNameWithoutExtension(f))))
            Assert.Equal(Path.GetFileNameWithoutExtension(file), Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file))));
        Assert.True(second.Dump.Shows("The evening light turns the little room orange."), second.Dump.ToString());
        Assert.Empty(_run.Server.Control.Violations);
    }

    [TmpfsFact]
    public void A_full_disk_keeps_the_last_good_save_and_says_so()
    {
        Directory.CreateDirectory(_run.DataDir);
        // Only the data folder lies on the tmpfs. The scripts and dumps are written to its parent,
        // so they still work when it is full.
        Mount(_run.DataDir, "12m");
        try
        {
            _run.Run(Start + "+30 click 540 300\n+1 wait \"Someone knocks at the door.\"\n", "--frames", "3000", "--until-idle").AssertExit(0);
            var store = new UserdataStore(Path.Combine(_run.DataDir, "data", "usrdata"));
            var good = store.Read("English/save.data");
            Assert.NotNull(good);

            // every byte left taken: the next writes fail with "no space left" (with no older copy to give its room back)
            File.Delete(Path.Combine(store.Folder, "English", "save.data.backup"));
            using (var filler = new FileStream(Path.Combine(_run.DataDir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                // Each size is written until the disk refuses it, then a smaller one takes what is
                // left, down to single bytes. A buffer size of 1 turns off FileStream's buffering,
                // so the refusal comes from the write itself. The file stays behind and keeps the
                // disk full for the next run.
                foreach (var size in new[] { 1 << 20, 1 << 16, 1 << 12, 1 << 8, 1 })
                {
                    try
                    {
                        while (true)
                        {
                            filler.Write(new byte[size]);
                            filler.Flush();
                        }
                    }
                    catch (IOException)
                    {
                    }
                }
            }
            // the story moves on; the dump comes after the deferred write's two seconds
            var second = _run.Run($"30 click 540 300\n+60 click 540 300\n+90 dump {_run.PathOf("moved.tsv")}\n", "--frames", "3000", "--until-idle");
            second.AssertExit(0);
            var notice = second.Dump.Texts.FirstOrDefault(t => t.StartsWith("Your progress could not be saved: ", StringComparison.Ordinal));
            Assert.True(notice is not null, second.Errors + second.Dump);
            Assert.Contains(Path.Combine("English", "save.data"), notice, StringComparison.Ordinal);
            Assert.Contains("No space left on device", notice, StringComparison.Ordinal);
            // The failed write must leave the earlier save readable and unchanged.
            Assert.Equal(good, store.Read("English/save.data"));
        }
        finally
        {
            // Must happen before Dispose deletes the run's folder, since a mount point cannot be
            // removed. The -l option detaches it even when a file there is still open.
            Unmount(_run.DataDir);
        }
    }

    internal static void Mount(string folder, string size) => Sh("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder);

    internal static void Unmount(string folder) => Sh("umount", "-l", folder);

    /// <summary>
    /// Gives null on success and a description of the failure otherwise; a command that does not
    /// exist throws Win32Exception instead. Arguments go to the program one by one, without a
    /// shell, so they need no quoting.
    /// </summary>
    internal static string? Sh(params string[] command)
    {
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in command.Skip(1))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"{string.Join(' ', command)} failed ({p.ExitCode}): {error.Trim()}";
    }
}

/// <summary>A test that mounts a small tmpfs; skipped, saying why, where this user cannot mount one.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// Evaluated once per process and shared by every use of the attribute. It really mounts a 1 MB
    /// tmpfs, because even root may be denied that, for example in a container. Null means the test
    /// can run.
    /// </summary>
    private static readonly Lazy<string?> Refusal = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return "needs root on Linux to mount a small tmpfs as a full disk";
        var probe = Directory.CreateTempSubdirectory("quillon-tmpfs-").FullName;
        try
        {
            var failed = ResourceFaultTests.Sh("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", probe);
            if (failed is not null)
                return "a tmpfs cannot be mounted here: " + failed;
            // Unmounted here so that the finally block can delete the folder.
            ResourceFaultTests.Sh("umount", probe);
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "mount cannot be run: " + e.Message;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    public TmpfsFactAttribute()
    {
        // Setting Skip makes xUnit report the test as skipped with this reason; left null, the
        // test runs.
        if (Refusal.Value is { } why)
            Skip = why;
    }
}
