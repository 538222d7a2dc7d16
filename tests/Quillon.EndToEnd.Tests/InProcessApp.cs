using Quillon.ContentPack;
using Quillon.Desktop;
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;
using Quillon.StandIn;

namespace Quillon.EndToEnd.Tests;

/// <summary>
/// The real application in this process on the headless host, against a strict stand-in serving the packed sample
/// drama, with a data folder of its own. One at a time: the application's folders and configuration are global.
/// </summary>
public sealed class InProcessApp : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillon-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>With the text of the configuration file to start with, when given (advert identifiers, for example).</summary>
    public InProcessApp(string? projectJson = null)
    {
        var content = ContentDirectory;
        Packer.Pack(ScriptedRun.FindSample(), content);
        Server.StartAsync(new StandInOptions { ContentDirectory = content, Strict = true }).GetAwaiter().GetResult();
        // the sample's announcement would stand before every first start; the scripted runs show it
        Server.Control.ServeAnnouncements = false;
        DesktopRuntime.Install(DesktopOptions.Parse(["--headless", "--data-dir", Path.Combine(_root, "data")]));
        if (projectJson is not null)
        {
            Directory.CreateDirectory(AppFolders.Current.Config);
            File.WriteAllText(Path.Combine(AppFolders.Current.Config, ProjectConfig.FileName), projectJson);
        }
        ProjectConfig.Load(AppFolders.Current.Config);
        ProjectConfig.UseServer(Server.ApiUrl.AbsoluteUri, Server.TokenUrl.AbsoluteUri, Server.ClientSecret);
        ProjectConfig.UseStoreKey(Server.StoreKey);
        ProjectConfig.UseStorePage(Server.StorePage.AbsoluteUri);
    }

    public StandInServer Server { get; } = new();

    /// <summary>The packed sample the stand-in serves.</summary>
    public string ContentDirectory => Path.Combine(_root, "content");

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    public static bool Active(UiSystem ui, string path) => ui.Find(path) is { ActiveInHierarchy: true };

    /// <summary>Runs frames until the condition holds; fails with the UI, the log and the last requests when it does not within a minute.</summary>
    public void Until(HeadlessHost host, Func<bool> condition, string what)
    {
        if (!host.RunUntilWithIo(condition, TimeSpan.FromSeconds(60)))
            throw new Xunit.Sdk.XunitException("not reached: " + what + "\n" + UiSystem.For(host).Dump() + "\nlog:\n" + LogText()
                + "\nserver:\n" + string.Join("\n", Server.Control.Violations) + "\n" + string.Join("\n", Server.Control.Requests.TakeLast(5)));
    }

    public static string LogText()
    {
        using var reader = new StreamReader(new FileStream(Path.Combine(AppFolders.Current.State, "quillon.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }
}
