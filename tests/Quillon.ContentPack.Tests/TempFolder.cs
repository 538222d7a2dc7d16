/*
 * Gives a test its own randomly named folder under the system's temporary directory, so tests
 * running side by side do not meet.
 */
namespace Quillon.ContentPack.Tests;

/// <summary>A temporary folder, deleted on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public string Root { get; } = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "contentpack-test-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// Only joins the path and creates nothing, so a test can name an output that does not exist
    /// yet.
    /// </summary>
    public string this[string relative] => Path.Combine(Root, relative);

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
