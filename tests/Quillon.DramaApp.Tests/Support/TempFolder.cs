using Quillon.Player.Resources;

namespace Quillon.DramaApp.Tests;

/// <summary>A fresh folder under the temp directory with a user-data store in it, deleted on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Directory.CreateDirectory(Path);
        Store = new UserdataStore(System.IO.Path.Combine(Path, "usrdata"));
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillon-test-" + Guid.NewGuid().ToString("N"));

    public UserdataStore Store { get; }

    /// <summary>The full path of a user-data file.</summary>
    public string FileOf(string name) => System.IO.Path.Combine(Store.Folder, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
