using Quillon.Platform;
using Quillon.Desktop.Scripting;
using Quillon.Platform.Raylib;
using Quillon.Platform.UI;
using Quillon.Player;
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
            Console.Error.WriteLine($"quillon: {FolderUnusableException.Shorten(e.Message)}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        ScriptRunner? script;
        try
        {
            script = LoadScript(options);
        }
        catch (InputScriptException e)
        {
            Console.Error.WriteLine($"quillon: {e.Message}");
            return 2;
        }
        if (options.DecodeInput != null)
            return DecodeCommand.Run(options.DecodeInput, options.DecodeOutput!, Console.Out, Console.Error);
        try
        {
            DesktopRuntime.Install(options);
            IndividualDrama.StartLink = options.DeepLink;
        }
        catch (FolderUnusableException e)
        {
            Console.Error.WriteLine($"quillon: {e.Message}; choose a folder the player can write to with --data-dir DIR (or {AppFolders.EnvironmentOverride})");
            return 2;
        }
        IndividualDrama.LanguageIso = options.Language;
        // The stand-in starts while the window opens: each takes a good part of the start-up. Disposed after the
        // host, so that what the application sends while it closes still reaches it.
        using var offline = OfflineServer.StartInBackground(AppFolders.Current);
        return options.Headless ? RunHeadless(options, script, offline) : RunWindow(options, script, offline);
    }

    // The application talks to the server from its first frame on.
    private static bool ServerStarted(OfflineServer.Start offline)
    {
        try
        {
            offline.Wait();
            return true;
        }
        catch (Exception e) when (OfflineServer.Start.IsStartFailure(e))
        {
            // nothing to play against: say what to do rather than failing later on an empty address
            Log.Error("the stand-in server did not start: " + e.Message);
            Console.Error.WriteLine("quillon: " + e.Message);
            return false;
        }
    }

    private static ScriptRunner? LoadScript(DesktopOptions options)
    {
        if (options.Input is null)
            return null;
        var actions = InputScript.Load(options.Input);
        var name = options.Input;
        if (options.Headless && actions.FirstOrDefault(a => a.Verb == ScriptVerb.Screenshot) is { } shot)
            throw new InputScriptException($"{name} line {shot.Line}: a screenshot needs the window (leave out --headless)");
        return new ScriptRunner(actions, name, options.InputTimeout, () => Host.Current is { } host && IsIdle(host));
    }

    private static int RunHeadless(DesktopOptions options, ScriptRunner? script, OfflineServer.Start offline)
    {
        using var host = new HeadlessHost { RethrowComponentErrors = false };
        if (!ServerStarted(offline))
            return 2;
        host.InputOverride = script;
        Launch(host);
        var ui = UiSystem.For(host);
        var idle = 0;
        var pace = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 1; !host.QuitRequested; frame++)
        {
            // While anything goes on (network, disk, motion) or the script waits on it, frames keep the window's
            // pace, so a number of frames means the time it does with the window; a story waiting for the user
            // runs its frames at once.
            if (script is { Waiting: true } || !IsIdle(host))
            {
                var wait = host.FrameTime - pace.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            pace.Restart();
            host.Step();
            script?.AfterFrame(ui, null);
            if (script?.Failure != null)
                break;
            idle = IsIdle(host) ? idle + 1 : 0;
            if (options.UntilIdle && idle >= 2 && (script?.Done ?? true))
            {
                Log.Info($"scripted run: idle at frame {frame}, stopping");
                break;
            }
            if (options.Frames > 0 ? frame >= options.Frames : script is null || script.Done)
                break;
        }
        return Finish(options, script, ui);
    }

    private static int RunWindow(DesktopOptions options, ScriptRunner? script, OfflineServer.Start offline)
    {
        using var host = new RaylibHost();
        host.InputOverride = script;
        // The window shows a first frame as soon as it is open; the application is built at the start of the
        // next one, or as soon as the stand-in is up (frames go on meanwhile, so the window never stands still).
        var serverFailed = false;
        void LaunchOrQuit()
        {
            if (ServerStarted(offline))
                Launch(host);
            else
            {
                serverFailed = true;
                host.Quit();
            }
        }
        var ui = UiSystem.For(host);
        string? failure = null;
        var idle = 0;
        host.Run(options.Frames, frame =>
        {
            if (frame == 1)
                offline.WhenEnded(host.MainThread, LaunchOrQuit);
            idle = IsIdle(host) ? idle + 1 : 0;
            var stopIdle = options.UntilIdle && idle >= 2 && (script?.Done ?? true);
            try
            {
                script?.AfterFrame(ui, host.SaveScreenshot);
                // The screenshot is of the run's last frame, also when the run stops early for being idle.
                if (options.Screenshot != null && (frame == options.Frames || stopIdle))
                    host.SaveScreenshot(options.Screenshot);
            }
            catch (IOException e)
            {
                failure = e.Message;
                host.Quit();
            }
            if (stopIdle)
                Log.Info($"scripted run: idle at frame {frame}, stopping");
            if (script?.Failure != null || stopIdle)
                host.Quit();
        });
        if (serverFailed)
            return 2;
        if (failure != null)
        {
            Console.Error.WriteLine($"quillon: {failure}");
            return 1;
        }
        return Finish(options, script, ui);
    }

    // The story stands still until the user acts, with nothing left on the main thread's queue and no video
    // still waiting for its first picture (on a loaded machine that can take a while).
    private static bool IsIdle(Host host)
    {
        if (host.MainThread.Pending > 0 || Player.UI.LoadingUI.IsHUD || Player.Video.NativeVideoPlayer.AnyStarting)
            return false;
        if (Player.UI.LoadingUI.Current?._modal.HasModals() == true || Player.UI.GameUIView.Current?._modal.HasModals() == true)
            return true;
        // a menu dialog or the season choice waits for the user as well
        if (Player.UI.MenuUI.Instance is { } menu && (menu._modal.HasModals() || menu._seasonSelection.Shown)
            || Player.UI.ShopScreen.Current?._modals.HasModals() == true)
            return true;
        return App is { IsPlaying: true } && Engine.Modules.OfType<Content>().FirstOrDefault() is { WaitsForInput: true };
    }

    private static int Finish(DesktopOptions options, ScriptRunner? script, UiSystem ui)
    {
        var code = 0;
        if (script?.Failure is { } failure)
        {
            Console.Error.WriteLine($"quillon: {failure}");
            code = 2;
        }
        if (options.DumpUi != null)
        {
            try
            {
                ScriptRunner.WriteDump(ui, options.DumpUi);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"quillon: could not write the UI dump {options.DumpUi}: {e.Message}");
                code = code == 0 ? 1 : code;
            }
        }
        return code;
    }
}
