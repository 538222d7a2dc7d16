namespace Quillon.Platform;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The application log: error, warning, info and debug lines to the installed sinks.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    [ThreadStatic]
    private static List<ILogSink>? _captures;

    /// <summary>Lowest level written to the global sinks.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = _sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Records every line written on this thread until disposed (tests).</summary>
    public static RecordingLogSink Capture()
    {
        var rec = new RecordingLogSink();
        (_captures ??= new List<ILogSink>()).Add(rec);
        rec.OnDispose = () => _captures?.Remove(rec);
        return rec;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// From now on every line written has this text replaced by "[redacted]" before any sink sees it
    /// (receipts, signatures, tokens). Texts shorter than 8 characters are too common to hide and are ignored.
    /// </summary>
    public static void Redact(string? secret)
    {
        if (secret is null || secret.Length < 8)
            return;
        lock (Gate)
        {
            if (!_secrets.Contains(secret))
                _secrets = _secrets.Length >= MaxSecrets ? _secrets : _secrets.Append(secret).OrderByDescending(s => s.Length).ToArray();
        }
    }

    public const string Redacted = "[redacted]";

    private const int MaxSecrets = 4096;
    private static string[] _secrets = Array.Empty<string>();

    /// <summary>The text with every secret given to <see cref="Redact"/> replaced (for reports that leave the program).</summary>
    public static string Scrub(string message)
    {
        foreach (var secret in _secrets)
        {
            if (message.Contains(secret, StringComparison.Ordinal))
                message = message.Replace(secret, Redacted, StringComparison.Ordinal);
        }
        return message;
    }

    public static void Write(LogLevel level, string message)
    {
        message = Scrub(message);
        if (_captures is { Count: > 0 } caps)
        {
            foreach (var c in caps.ToArray())
                c.Write(level, message);
        }
        if (level < MinimumLevel)
            return;
        foreach (var s in _sinks)
        {
            try
            {
                s.Write(level, message);
            }
            catch
            {
                // a broken sink must not break the caller
            }
        }
    }
}

/// <summary>Keeps log lines in memory so tests can assert on them.</summary>
public sealed class RecordingLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    internal Action? OnDispose { get; set; }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
            _lines.Add((level, message));
    }

    public void Dispose() => OnDispose?.Invoke();
}

/// <summary>Writes log lines to a text writer (stderr) and optionally a file.</summary>
public sealed class TextLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _own;
    private readonly TimeProvider _time;

    public TextLogSink(TextWriter writer, bool ownsWriter = false, TimeProvider? time = null)
    {
        _writer = writer;
        _own = ownsWriter;
        _time = time ?? TimeProvider.System;
    }

    public void Write(LogLevel level, string message)
    {
        var tag = level switch
        {
            LogLevel.Debug => "D",
            LogLevel.Info => "I",
            LogLevel.Warning => "W",
            _ => "E",
        };
        var line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_time.GetUtcNow():HH:mm:ss.fff} {tag} {message}");
        lock (_writer)
        {
            _writer.WriteLine(line);
            _writer.Flush();
        }
    }

    public void Dispose()
    {
        if (_own)
            _writer.Dispose();
    }
}
