namespace Quillon.StandIn.Control;

/// <summary>One scripted fault; build it with the factory methods.</summary>
public sealed class Fault
{
    private Fault(FaultKind kind) => Kind = kind;

    public FaultKind Kind { get; }
    public int XStatus { get; private init; }
    public TimeSpan Delay { get; private init; }
    public string? MaintenanceTill { get; private init; }
    public string? MaintenanceFb { get; private init; }
    public string? MaintenanceVk { get; private init; }
    public string ErrorText { get; private init; } = "invalid_request";
    internal HoldHandle? Hold { get; private init; }

    /// <summary>The command ids a <see cref="FaultKind.MissingEntries"/> answer leaves out; empty leaves out every entry.</summary>
    public IReadOnlyList<string> Entries { get; private init; } = [];

    /// <summary>An X-Status other than 1: 2 server error, 3 forced update, 4 invalid token (the token is also dropped), or any unknown value.</summary>
    public static Fault Status(int xStatus) => xStatus != 1
        ? new Fault(FaultKind.Status) { XStatus = xStatus }
        : throw new ArgumentOutOfRangeException(nameof(xStatus), "X-Status 1 is success; a fault needs another status");

    /// <summary>X-Status 100 with the maintenance headers; a null header is left out.</summary>
    public static Fault Maintenance(string? till, string? linkFb = null, string? linkVk = null) =>
        new(FaultKind.Status) { XStatus = 100, MaintenanceTill = till, MaintenanceFb = linkFb, MaintenanceVk = linkVk };

    public static Fault Http500() => new(FaultKind.Http500);
    public static Fault ConnectionReset() => new(FaultKind.ConnectionReset);
    public static Fault Delayed(TimeSpan delay) => new(FaultKind.Delay) { Delay = delay };
    /// <summary>The batch is applied, but its answer never arrives: the connection is dropped.</summary>
    public static Fault HalfAnswer() => new(FaultKind.HalfAnswer);

    /// <summary>The batch is applied at once; its answer is sent after the delay.</summary>
    public static Fault DelayedAnswer(TimeSpan delay) => new(FaultKind.DelayedAnswer) { Delay = delay };

    /// <summary>The batch is applied; its answer lacks the entries of these commands (every entry when none is named).</summary>
    public static Fault MissingEntries(params string[] commands) => new(FaultKind.MissingEntries) { Entries = commands };

    public static Fault TruncatedBody() => new(FaultKind.TruncatedBody);
    public static Fault MalformedBody() => new(FaultKind.MalformedBody);
    public static Fault TokenError(string error) => new(FaultKind.TokenError) { ErrorText = error };
    public static Fault TokenMissingField() => new(FaultKind.TokenMissingField);

    internal static Fault HoldOn(HoldHandle hold) => new(FaultKind.Hold) { Hold = hold };
}
