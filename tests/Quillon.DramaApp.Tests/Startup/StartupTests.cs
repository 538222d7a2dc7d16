/*
 * Checks the startup path: loading the build scenes and then calling Init.Launcher, sending build
 * info to the crash metadata, forwarding lifecycle events, reporting crash data and reading the
 * device name. Init.Launcher and CrashMetadata.Handler are static, so the instance keeps their
 * values while it is constructed and Dispose puts them back after the test. A test has to install
 * its own launcher before it calls Init.Setup, because Setup can launch before it returns.
 * Metadata tests swap the handler for one that writes to a dictionary and then read that
 * dictionary.
 */
using System.Collections;
using Quillon.Platform;
using Quillon.Player;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Startup;

// Init, CrashReport and the crash handler are static: run these one at a time.
[Collection("static app state")]
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so these initialisers run before the test
    /// body replaces anything.
    /// </summary>
    private readonly Action _savedLauncher = Init.Launcher;
    private readonly Action<string, string> _savedHandler = CrashMetadata.Handler;

    public void Dispose()
    {
        Init.Launcher = _savedLauncher;
        CrashMetadata.Handler = _savedHandler;
    }

    // The handler is process-wide and tests outside this collection run alongside: record only this thread's calls.
    private static Action<string, string> RecordOnThisThread(Dictionary<string, string> store)
    {
        // The thread is taken when the recorder is made, so make it on the thread that will run
        // the code under test. Calls from another thread are dropped.
        var thread = Environment.CurrentManagedThreadId;
        return (k, v) =>
        {
            if (Environment.CurrentManagedThreadId == thread)
                store[k] = v;
        };
    }

    /// <summary>
    /// The number of frames is how many times the scene's load routine yields before it ends.
    /// </summary>
    private static SceneDefinition SceneOver(string name, int frames) => new(name, _ => Frames(frames));

    private static IEnumerator Frames(int n)
    {
        // With n = 0 the loop yields nothing and the routine ends on its first MoveNext; with n =
        // 2 it yields twice.
        for (var i = 0; i < n; i++)
            yield return null;
    }

    [Fact]
    public void ScenesLoadOneAfterAnotherAndTheLastIsActiveAtLaunch()
    {
        using var host = new HeadlessHost();
        // "one" takes longer than "two", so loading both at the same time would let "two" finish
        // first and break the order checked below.
        host.Scenes.SetBuildScenes(new[] { SceneOver("boot", 0), SceneOver("one", 2), SceneOver("two", 1) });
        host.Scenes.LoadNow(0);
        var order = new List<string>();
        string? activeAtLaunch = null;
        // The name is taken at the moment of launch. It also ends the loop below, which runs while
        // the value is null.
        Init.Launcher = () => activeAtLaunch = host.Scenes.ActiveScene?.Name;
        Init.Setup(host);
        // Both frame settings are checked before any step, so Setup itself has to apply them.
        Assert.Equal(-1, host.VSyncCount);
        Assert.Equal(30, host.TargetFrameRate);
        // The limit of 20 steps keeps a launch that never comes from hanging the test; the name is
        // then still null and the assertion after the loop fails.
        for (var i = 0; i < 20 && activeAtLaunch is null; i++)
        {
            host.Step();
            // Each step adds one entry: the loaded scenes in build order, then the active one,
            // such as "boot,one>one".
            var loaded = Enumerable.Range(0, 3).Where(host.Scenes.IsLoaded).Select(x => host.Scenes.GetSceneByBuildIndex(x)!.Name);
            order.Add(string.Join(",", loaded) + ">" + host.Scenes.ActiveScene?.Name);
        }
        Assert.Equal("two", activeAtLaunch);
        // "two" only starts loading after "one" is done
        var firstWithOne = order.FindIndex(s => s.StartsWith("boot,one>", StringComparison.Ordinal));
        Assert.True(firstWithOne >= 0);
        // This entry can only appear if "one" became active while "two" was not yet loaded.
        Assert.Contains(order, s => s == "boot,one>one");
    }

    [Fact]
    public void AllScenesPreloadedLaunchesOnTheFirstStepWithoutChangingTheActiveScene()
    {
        using var host = new HeadlessHost();
        host.Scenes.SetBuildScenes(new[] { SceneOver("boot", 0), SceneOver("one", 0), SceneOver("two", 0) });
        var boot = host.Scenes.LoadNow(0);
        host.Scenes.LoadNow(1);
        host.Scenes.LoadNow(2);
        var launched = 0;
        Init.Launcher = () => launched++;
        Init.Setup(host);
        // The host has not been stepped, so the launch has to happen inside Setup, and only once.
        Assert.Equal(1, launched);
        Assert.Same(boot, host.Scenes.ActiveScene);
    }

    [Fact]
    public void SingleSceneBuildLaunchesAtOnce()
    {
        using var host = new HeadlessHost();
        host.Scenes.SetBuildScenes(new[] { SceneOver("boot", 0) });
        host.Scenes.LoadNow(0);
        var launched = false;
        Init.Launcher = () => launched = true;
        Init.Setup(host);
        Assert.True(launched);
    }

    [Fact]
    public void BuildInfoMissingBadAndGood()
    {
        var store = new Dictionary<string, string>();
        CrashMetadata.Handler = RecordOnThisThread(store);

        using (var log = Log.Capture())
        {
            // A loader that returns null leaves no metadata and no log line.
            BuildInfo.Initialize(() => null);
            Assert.Empty(store);
            Assert.Empty(log.Lines);
            // The JSON literal null is valid text without an object, so it stores nothing, unlike
            // the broken text below, which is stored as "unknown".
            BuildInfo.Initialize(() => "null");
            Assert.Empty(store);
        }

        using (var log = Log.Capture())
        {
            BuildInfo.Initialize(() => "{ broken");
            Assert.Equal("unknown", store["buildID"]);
            Assert.Contains("BuildInfo: unknown", log.Messages(LogLevel.Info));
        }

        // Empties the store so that the values checked next can only come from the good text.
        store.Clear();
        using (var log = Log.Capture())
        {
            // The unknown "extra" property must not make parsing fail.
            BuildInfo.Initialize(() => "{\"buildID\":\"b7\",\"date\":\"2026-12-30\",\"gitCommit\":\"abc\",\"extra\":1}");
            Assert.Equal("b7", store["buildID"]);
            Assert.Equal("abc", store["gitCommit"]);
            Assert.Contains("BuildInfo: b7 commit abc date 2026-12-30", log.Messages(LogLevel.Info));
        }
    }

    [Fact]
    public void TheBuildCarriesItsOwnBuildInfo()
    {
        var text = BuildInfo.LoadBuiltIn();
        // Only the presence of the text and its key is checked, so the test holds for any commit
        // value.
        Assert.NotNull(text);
        Assert.Contains("\"gitCommit\"", text);
    }

    [Fact]
    public void LifecycleHookWithOnlyUpdateAndPauseIgnoresTheRest()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        // The start and enabled callbacks are null, so the first step and SetActive(false) must
        // pass without a call or an exception.
        var hook = new LifecycleHook(null, () => calls.Add("update"), null, p => calls.Add("pause " + p));
        host.Step(2);
        host.SimulatePause(true);
        host.SimulatePause(false);
        hook.SceneObject.SetActive(false);
        Assert.Equal(new[] { "update", "update", "pause True", "pause False" }, calls);
    }

    [Fact]
    public void LifecycleHookForwardsEveryNotificationOnceCallbacksAreInPlace()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var hook = new LifecycleHook(() => calls.Add("start"), () => calls.Add("update"), e => calls.Add("enabled " + e), p => calls.Add("pause " + p));
        // "enabled True" is heard before any step, during construction, so the callbacks must be
        // stored before the hook is enabled. Start follows on the first step, ahead of update.
        Assert.Equal(new[] { "enabled True" }, calls);
        host.Step();
        hook.SceneObject.SetActive(false);
        Assert.Equal(new[] { "enabled True", "start", "update", "enabled False" }, calls);
    }

    [Fact]
    public void CrashReportTruncatesNoneAndSwallowsHandlerErrors()
    {
        var store = new Dictionary<string, string>();
        CrashMetadata.Handler = RecordOnThisThread(store);
        // 1500 characters are cut to the 1024 that the next line expects.
        CrashReport.LogUI(new string('x', 1500));
        Assert.Equal(1024, store["ui"].Length);
        CrashReport.SetUserID(null);
        Assert.Equal("", store["userID"]);
        CrashReport.SetSuspend("ps");
        CrashReport.SetAd("rv");
        Assert.Equal("ps", store["suspend"]);
        Assert.Equal("rv", store["ad"]);

        CrashMetadata.Handler = (_, _) => throw new InvalidOperationException("handler down");
        // There is nothing to assert: the test fails if the handler's exception gets out of
        // SetMetadata.
        CrashReport.SetMetadata("k", "v");
    }

    [Fact]
    public void DeviceNameComesFromTheMachineModelOrAFixedText()
    {
        var saved = Quillon.Player.Legacy.DeviceUtil.ProductNamePath;
        var dir = Directory.CreateTempSubdirectory("quillon-test-").FullName;
        try
        {
            var f = Path.Combine(dir, "product_name");
            // The trailing newline must be trimmed from the name that is returned.
            File.WriteAllText(f, "ThinkBox 3000\n");
            Quillon.Player.Legacy.DeviceUtil.ProductNamePath = f;
            Assert.Equal("ThinkBox 3000", Quillon.Player.Legacy.DeviceUtil.GetDeviceName());
            Quillon.Player.Legacy.DeviceUtil.ProductNamePath = Path.Combine(dir, "absent");
            Assert.Equal("Linux desktop", Quillon.Player.Legacy.DeviceUtil.GetDeviceName());
            Assert.Equal("0.1.0", Quillon.Player.Legacy.DeviceUtil.GetVersionName());
            // The country depends on the machine, so only the length of the code is checked.
            Assert.Equal(2, Quillon.Player.Legacy.DeviceUtil.GetCountryCode().Length);
        }
        finally
        {
            // Dispose does not restore this static path, so it is put back here even when an
            // assertion fails.
            Quillon.Player.Legacy.DeviceUtil.ProductNamePath = saved;
            Directory.Delete(dir, true);
        }
    }
}
