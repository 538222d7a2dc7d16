namespace Quillon.StandIn.Control;

/// <summary>An error report the client sent about one of its failed calls.</summary>
public sealed record ErrorReportEntry(string? Username, string? Request, string? Response);
