using Quillon.StandIn.State;

namespace Quillon.StandIn.Control;

/// <summary>
/// What a test (or a developer) can change and see of a running stand-in server: fault scripts, the clock,
/// balances, the request log and the schema violations. Safe to use from any thread.
/// </summary>
public sealed class StandInControl
{
    /// <summary>The command key that matches every batch.</summary>
    public const string AnyCommand = "*";

    private readonly object _gate = new();
    private readonly List<RequestLogEntry> _log = [];
    private readonly List<SchemaViolation> _violations = [];
    private readonly List<ErrorReportEntry> _errorReports = [];
    private readonly List<string> _analytics = [];
    private readonly List<(string Command, Fault Fault, int Left, int Skip)> _faults = [];
    private readonly List<(Fault Fault, int Left)> _tokenFaults = [];
    private readonly TimeProvider _time;
    private DateTimeOffset? _fixedNow;
    private TimeSpan _offset;
    private int _nextRequest = 1;
    private int? _nextPrize;

    internal StandInControl(TimeProvider time, bool strict, string? minAppVersion)
    {
        _time = time;
        Strict = strict;
        MinAppVersion = minAppVersion;
    }

    internal ServerCore? Core { get; set; }

    /// <summary>The clock scripted delays run on (the real one unless the options gave another).</summary>
    internal TimeProvider Time => _time;

    /// <summary>Check every batch against the table; a mismatch is recorded and answered with X-Status 2.</summary>
    public bool Strict { get; set; }

    /// <summary>Batches that ask for a version check and carry an older "X-appVersion" are answered with X-Status 3.</summary>
    public string? MinAppVersion { get; set; }

    /// <summary>When false, logins get no announcements (runs that are not about them need not close them).</summary>
    public bool ServeAnnouncements { get; set; } = true;

    /// <summary>When false, answers carry "X-analytics: 0" so the client stops sending analytics.</summary>
    public bool AcceptAnalytics { get; set; } = true;

    /// <summary>The most requests the log keeps; older ones are dropped first.</summary>
    public int LogLimit { get; set; } = 10000;

    /// <summary>The server's current time (fixed, shifted or the real clock).</summary>
    public DateTimeOffset Now
    {
        get
        {
            lock (_gate)
            {
                return (_fixedNow ?? _time.GetUtcNow()) + _offset;
            }
        }
    }

    internal long UnixNow => Now.ToUnixTimeSeconds();

    public void SetClock(DateTimeOffset now)
    {
        lock (_gate)
        {
            _fixedNow = now;
            _offset = TimeSpan.Zero;
        }
    }

    public void AdvanceClock(TimeSpan by)
    {
        lock (_gate)
        {
            _offset += by;
        }
    }

    /// <summary>Back to the real clock.</summary>
    public void ResetClock()
    {
        lock (_gate)
        {
            _fixedNow = null;
            _offset = TimeSpan.Zero;
        }
    }

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<RequestLogEntry> Requests
    {
        get
        {
            lock (_gate)
            {
                return _log.ToList();
            }
        }
    }

    public IReadOnlyList<SchemaViolation> Violations
    {
        get
        {
            lock (_gate)
            {
                return _violations.ToList();
            }
        }
    }

    public IReadOnlyList<ErrorReportEntry> ErrorReports
    {
        get
        {
            lock (_gate)
            {
                return _errorReports.ToList();
            }
        }
    }

    /// <summary>The analytics texts received, in order.</summary>
    public IReadOnlyList<string> AnalyticsReceived
    {
        get
        {
            lock (_gate)
            {
                return _analytics.ToList();
            }
        }
    }

    public void ClearLog()
    {
        lock (_gate)
        {
            _log.Clear();
            _violations.Clear();
            _errorReports.Clear();
            _analytics.Clear();
        }
    }

    /// <summary>
    /// Spoils the next <paramref name="times"/> batches that carry <paramref name="command"/> (a six-digit id, or <see cref="AnyCommand"/>),
    /// after letting the first <paramref name="skip"/> of them through.
    /// </summary>
    public void AddFault(string command, Fault fault, int times = 1, int skip = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(skip);
        if (fault.Kind is FaultKind.TokenError or FaultKind.TokenMissingField)
        {
            throw new ArgumentException("token faults go to AddTokenFault", nameof(fault));
        }
        lock (_gate)
        {
            _faults.Add((command, fault, times, skip));
        }
    }

    /// <summary>Holds the next batch that carries <paramref name="command"/> until the handle is released.</summary>
    public HoldHandle Hold(string command, int times = 1)
    {
        var hold = new HoldHandle();
        AddFault(command, Fault.HoldOn(hold), times);
        return hold;
    }

    /// <summary>Spoils the next <paramref name="times"/> token requests.</summary>
    public void AddTokenFault(Fault fault, int times = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        if (fault.Kind == FaultKind.Status)
        {
            throw new ArgumentException("the token endpoint answers no X-Status", nameof(fault));
        }
        lock (_gate)
        {
            _tokenFaults.Add((fault, times));
        }
    }

    public HoldHandle HoldToken()
    {
        var hold = new HoldHandle();
        AddTokenFault(Fault.HoldOn(hold));
        return hold;
    }

    public void ClearFaults()
    {
        lock (_gate)
        {
            _faults.Clear();
            _tokenFaults.Clear();
        }
    }

    /// <summary>The prize (0 to 5) of the next mini-game turn instead of a random draw.</summary>
    public void SetNextPrize(int prize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(prize);
        lock (_gate)
        {
            _nextPrize = prize;
        }
    }

    /// <summary>The user names of every account, in no particular order.</summary>
    public IReadOnlyList<string> Users => RequireCore().WithState(doc => doc.Users.Keys.ToList());

    public Wallet GetWallet(string username) => RequireCore().WithUser(username, u =>
        new Wallet(u.Point, u.Ticket, u.Ruby, u.FreeTicketTimeStamp, u.VideoBonusTimeStamp));

    /// <summary>The positions saved for an account: the server's episode id and the chapter number, in no particular order.</summary>
    public IReadOnlyList<(int EpisodeId, int ChapterId)> GetSaves(string username) =>
        RequireCore().WithUser(username, u => u.Saves.Select(s => (s.EpisodeId, s.ChapterId)).ToList());

    /// <summary>The progress saves the account holds, whole, in the order they were first stored.</summary>
    public IReadOnlyList<SavedProgress> GetSavedProgress(string username) => RequireCore().WithUser(username, u =>
        u.Saves.Select(s => new SavedProgress(s.DramaId, s.EpisodeId, s.ChapterId, s.CommandId, s.SaveSlot, s.Data)).ToList());

    /// <summary>How many of each premium product the account owns, keyed by drama id, ":" and the product key.</summary>
    public IReadOnlyDictionary<string, int> GetOwned(string username) => RequireCore().WithUser(username, u =>
        new Dictionary<string, int>(u.Owned, StringComparer.Ordinal));

    /// <summary>Sets the balances given; null leaves a balance as it is.</summary>
    public void SetWallet(string username, int? point = null, int? ticket = null, int? ruby = null) =>
        RequireCore().WithUser(username, u =>
        {
            u.Point = point ?? u.Point;
            u.Ticket = ticket ?? u.Ticket;
            u.Ruby = ruby ?? u.Ruby;
            return true;
        }, save: true);

    /// <summary>Sets the next free-ticket and next video-bonus times (Unix seconds); null leaves one as it is.</summary>
    public void SetTimeStamps(string username, long? freeTicket = null, long? videoBonus = null) =>
        RequireCore().WithUser(username, u =>
        {
            u.FreeTicketTimeStamp = freeTicket ?? u.FreeTicketTimeStamp;
            u.VideoBonusTimeStamp = videoBonus ?? u.VideoBonusTimeStamp;
            return true;
        }, save: true);

    private ServerCore RequireCore() => Core ?? throw new InvalidOperationException("the server is not started; call StartAsync first");

    internal RequestLogEntry Log(string method, string path, IReadOnlyDictionary<string, string> headers, byte[] body)
    {
        lock (_gate)
        {
            var entry = new RequestLogEntry { Number = _nextRequest++, Method = method, Path = path, Headers = headers, Body = body };
            _log.Add(entry);
            if (_log.Count > LogLimit)
            {
                _log.RemoveRange(0, _log.Count - LogLimit);
            }
            return entry;
        }
    }

    internal void AddViolation(SchemaViolation violation)
    {
        lock (_gate)
        {
            _violations.Add(violation);
        }
    }

    internal void AddErrorReport(ErrorReportEntry report)
    {
        lock (_gate)
        {
            _errorReports.Add(report);
        }
    }

    internal void AddAnalytics(string json)
    {
        lock (_gate)
        {
            _analytics.Add(json);
        }
    }

    internal int? TakeNextPrize()
    {
        lock (_gate)
        {
            var prize = _nextPrize;
            _nextPrize = null;
            return prize;
        }
    }

    /// <summary>Takes the first fault scripted for any of the batch's commands.</summary>
    internal Fault? TakeFault(IReadOnlyCollection<string> commands)
    {
        lock (_gate)
        {
            for (int i = 0; i < _faults.Count; i++)
            {
                var (command, fault, left, skip) = _faults[i];
                if (command == AnyCommand || commands.Contains(command))
                {
                    if (skip > 0)
                    {
                        _faults[i] = (command, fault, left, skip - 1);
                        continue;
                    }
                    if (left <= 1)
                    {
                        _faults.RemoveAt(i);
                    }
                    else
                    {
                        _faults[i] = (command, fault, left - 1, 0);
                    }
                    return fault;
                }
            }
            return null;
        }
    }

    internal Fault? TakeTokenFault()
    {
        lock (_gate)
        {
            if (_tokenFaults.Count == 0)
            {
                return null;
            }
            var (fault, left) = _tokenFaults[0];
            if (left <= 1)
            {
                _tokenFaults.RemoveAt(0);
            }
            else
            {
                _tokenFaults[0] = (fault, left - 1);
            }
            return fault;
        }
    }
}
