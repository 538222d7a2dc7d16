using Quillon.Platform;
using Quillon.Platform.Raylib;
using Quillon.Player.DramaApp;

namespace Quillon.Desktop;

public static class Program
{
    /// <summary>
    /// Builds the application's scene on the host and installs the controller that the start-up hook constructs
    /// once every scene is loaded; runs once, on the main thread, before the first frame.
    /// </summary>
    internal static Action<Host> Launch { get; set; } = host =>
    {
        App = null;
        Init.Launcher = () => App = new IndividualDrama();
        DesktopRuntime.Start(host, new[]
        {
            new SceneDefinition("Game", _ =>
            {
                AppScene.Build(host);
                return null;
            }),
        });
    };

    /// <summary>The application controller, once the start-up hook has built it.</summary>
    internal static IndividualDrama? App { get; private set; }

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"quillon: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        DesktopRuntime.Install(options);
        IndividualDrama.StartLink = options.DeepLink;
        using var offline = StartOfflineServer();
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    private static OfflineServer? StartOfflineServer()
    {
        try
        {
            return OfflineServer.StartIfNeeded(AppFolders.Current);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
        {
            Log.Error("the stand-in server did not start: " + e.Message);
            return null;
        }
    }

    private static int RunHeadless(DesktopOptions options)
    {
        using var host = new HeadlessHost { RethrowComponentErrors = false };
        Launch(host);
        var frames = options.Frames > 0 ? options.Frames : 1;
        for (var i = 0; i < frames && !host.QuitRequested; i++)
            host.Step();
        return 0;
    }

    private static int RunWindow(DesktopOptions options)
    {
        using var host = new RaylibHost();
        Launch(host);
        string? failure = null;
        host.Run(options.Frames, frame =>
        {
            if (options.Screenshot != null && frame == options.Frames)
            {
                try
                {
                    host.SaveScreenshot(options.Screenshot);
                }
                catch (IOException e)
                {
                    failure = e.Message;
                }
            }
        });
        if (failure != null)
        {
            Console.Error.WriteLine($"quillon: {failure}");
            return 1;
        }
        return 0;
    }
}
