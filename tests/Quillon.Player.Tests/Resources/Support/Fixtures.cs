/*
 * Locates the sound files copied beside the test binaries and counts how many descriptors this
 * process holds on a file, so a test can tell whether a stream was closed.
 */
namespace Quillon.Player.Tests.Resources.Support;

public static class Fixtures
{
    public static string Sound(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Sounds", name);

    public static byte[] SoundBytes(string name) => File.ReadAllBytes(Sound(name));

    /// <summary>Open descriptors of this process that point at the file (Linux).</summary>
    public static int OpenHandles(string path)
    {
        var full = Path.GetFullPath(path);
        var n = 0;
        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            // A descriptor can close between the listing and the reading of its link; such an
            // entry is skipped.
            try
            {
                if (new FileInfo(fd).LinkTarget == full)
                    n++;
            }
            catch (IOException)
            {
            }
        }
        return n;
    }
}
