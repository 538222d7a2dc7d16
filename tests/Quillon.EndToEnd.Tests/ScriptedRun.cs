using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Quillon.ContentPack;
using Quillon.StandIn;

namespace Quillon.EndToEnd.Tests;

/// <summary>
/// Runs the real player executable (headless, or in a window) with an input script, against a strict stand-in server this object
/// owns (serving the packed sample drama), in a data folder of its own that later runs reuse. Typical use:
/// <code>
/// using var run = new ScriptedRun();
/// var result = run.Run("""
///     1 tap "English"
///     +1 wait "The evening light turns the little room orange."
///     """);
/// result.AssertExit(0);
/// Assert.True(result.Dump.Shows("The evening light turns the little room orange."));
/// </code>
/// </summary>
public sealed class ScriptedRun : IDisposable
{
    private static readonly Lazy<string> PackedSample = new(PackSample);
    private readonly string _root = Directory.CreateTempSubdirectory("quillon-run-").FullName;
    private readonly bool _window;
    private int _runs;
    private Socket? _closedPort;
    private Uri? _apiUrl, _tokenUrl;

    /// <param name="window">
    /// Run in a window instead of headless: screenshots can be taken. The window gets a display of its own (a private
    /// Xvfb when one can be started, else DISPLAY): windows of tests side by side on one display cover each other,
    /// and a test that reads its pixels back from the screen then reads another's.
    /// </param>
    /// <param name="announcements">Serve the sample's announcements; other runs start without them, so their scripts need not close them.</param>
    public ScriptedRun(bool window = false, bool announcements = false)
    {
        _window = window;
        if (window)
            _display = PrivateDisplay.TryStart();
        Server.StartAsync(new StandInOptions { ContentDirectory = PackedSample.Value, Strict = true }).GetAwaiter().GetResult();
        Server.Control.ServeAnnouncements = announcements;
    }

    private readonly PrivateDisplay? _display;

    /// <summary>The stand-in the player talks to: its request log, violations and fault scripts.</summary>
    public StandInServer Server { get; } = new();

    /// <summary>
    /// Stops the stand-in and points later starts at a loopback port held bound but never listening, so every
    /// connection is refused. A port merely let go could be taken by another server on the machine meanwhile.
    /// </summary>
    public async Task CloseServerAsync()
    {
        _closedPort = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _closedPort.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)_closedPort.LocalEndPoint!).Port;
        _apiUrl = new UriBuilder(Server.ApiUrl) { Port = port }.Uri;
        _tokenUrl = new UriBuilder(Server.TokenUrl) { Port = port }.Uri;
        await Server.StopAsync();
    }

    /// <summary>The player's data folder (empty before the first run).</summary>
    public string DataDir => Path.Combine(_root, "data");

    /// <summary>
    /// Runs the player with the script (and any further options, such as "--frames", "60") and returns
    /// its exit code, error output, log and the UI dump written at the end of the run.
    /// </summary>
    public RunResult Run(string script, params string[] options)
    {
        using var p = Start(script, out var dumpFile, options);
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // a bound for a stuck player only: a whole window play-through on a heavily loaded machine takes minutes
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the player did not end within 10 minutes:\n" + stderr.Result);
        }
        var log = Path.Combine(DataDir, "state", "quillon.log");
        return new RunResult(p.ExitCode, stderr.Result + stdout.Result,
            File.Exists(dumpFile) ? UiDump.Parse(File.ReadAllText(dumpFile)) : new UiDump([]),
            File.Exists(log) ? File.ReadAllText(log) : "");
    }

    /// <summary>Starts the player on the script and returns at once; the caller waits for it or kills it.</summary>
    public Process Start(string script, out string dumpFile, params string[] options)
    {
        var n = ++_runs;
        var scriptFile = Path.Combine(_root, $"input{n}.txt");
        dumpFile = Path.Combine(_root, $"ui{n}.tsv");
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = _root };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quillon.dll"));
        // waits get a generous bound so a loaded machine is not taken for a stuck player; a caller's own bound comes later and wins
        var mode = _window ? [] : new[] { "--headless" };
        foreach (var a in mode.Concat(["--data-dir", DataDir, "--input", scriptFile, "--dump-ui", dumpFile, "--input-timeout", "2700"]).Concat(options))
            psi.ArgumentList.Add(a);
        if (!_window)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (_display is not null)
        {
            psi.Environment["DISPLAY"] = _display.Name;
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.Environment["QUILLON_API_URL"] = (_apiUrl ?? Server.ApiUrl).AbsoluteUri;
        psi.Environment["QUILLON_TOKEN_URL"] = (_tokenUrl ?? Server.TokenUrl).AbsoluteUri;
        psi.Environment["QUILLON_CLIENT_SECRET"] = Server.ClientSecret;
        psi.Environment["QUILLON_STORE_KEY"] = Server.StoreKey;
        return Process.Start(psi)!;
    }

    /// <summary>The path of a file in this run's folder (for "dump" and other outputs of a script).</summary>
    public string PathOf(string name) => Path.Combine(_root, name);

    public void Dispose()
    {
        _closedPort?.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _display?.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private static string PackSample()
    {
        var outDir = Path.Combine(Path.GetTempPath(), "quillon-e2e-sample-" + Environment.ProcessId);
        Packer.Pack(FindSample(), outDir);
        return outDir;
    }

    internal static string FindSample()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "drama");
            if (File.Exists(Path.Combine(candidate, Packer.PackFile)))
                return candidate;
        }
        throw new InvalidOperationException("samples/drama not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>An Xvfb server of one test's own, on the display number it picks itself.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":12".</summary>
    public string Name { get; }

    /// <summary>A new server, or null when Xvfb is missing or does not say its display within 10 seconds.</summary>
    public static PrivateDisplay? TryStart()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        Process? server;
        try
        {
            server = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        if (server is null)
            return null;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return new PrivateDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture));
        Stop(server);
        return null;
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        try
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }
}

/// <summary>What a scripted run gave back.</summary>
public sealed record RunResult(int ExitCode, string Errors, UiDump Dump, string Log)
{
    /// <summary>Fails with the errors, log and dump when the exit code is not the expected one.</summary>
    public RunResult AssertExit(int expected)
    {
        if (ExitCode != expected)
            throw new Xunit.Sdk.XunitException($"exit code {ExitCode}, expected {expected}\nerrors:\n{Errors}\nlog:\n{Log}\nUI:\n{Dump}");
        return this;
    }
}

/// <summary>One line of a UI dump: rectangle in canvas units, origin top left.</summary>
public sealed record UiDumpLine(string Path, string Type, string Text, float X, float Y, float Width, float Height, bool Interactable);

/// <summary>A UI dump as the player writes it (--dump-ui, or "dump" in a script).</summary>
public sealed class UiDump(IReadOnlyList<UiDumpLine> lines)
{
    public IReadOnlyList<UiDumpLine> Lines { get; } = lines;

    public static UiDump Read(string file) => Parse(File.ReadAllText(file));

    public static UiDump Parse(string text)
    {
        var lines = new List<UiDumpLine>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            if (f.Length != 5)
                throw new FormatException("a UI dump line has 5 tab-separated fields: " + line);
            var r = f[3].Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            lines.Add(new UiDumpLine(f[0], f[1], JsonSerializer.Deserialize<string>(f[2])!, r[0], r[1], r[2], r[3], f[4] == "interactable"));
        }
        return new UiDump(lines);
    }

    /// <summary>The line of a node by its full path, or null.</summary>
    public UiDumpLine? Find(string path) => Lines.FirstOrDefault(l => l.Path == path);

    /// <summary>Whether a visible node shows exactly this text.</summary>
    public bool Shows(string text) => Lines.Any(l => l.Text == text);

    /// <summary>Every non-empty text shown.</summary>
    public IEnumerable<string> Texts => Lines.Select(l => l.Text).Where(t => t.Length > 0);

    public override string ToString() =>
        string.Join("\n", Lines.Select(l => $"{l.Path}\t{l.Type}\t\"{l.Text}\"\t{l.X} {l.Y} {l.Width} {l.Height}\t{(l.Interactable ? "interactable" : "-")}"));
}
