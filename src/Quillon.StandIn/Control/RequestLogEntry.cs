using Quillon.StandIn.Wire;

namespace Quillon.StandIn.Control;

/// <summary>One request as the server saw it, and how it was answered.</summary>
public sealed class RequestLogEntry
{
    public int Number { get; init; }
    public required string Method { get; init; }
    public required string Path { get; init; }
    public required IReadOnlyDictionary<string, string> Headers { get; init; }
    public required byte[] Body { get; init; }

    /// <summary>The decoded batch of an API request; null for other requests or an undecodable body.</summary>
    public MsgNode? Tree { get; internal set; }

    /// <summary>The form fields of a token request.</summary>
    public IReadOnlyDictionary<string, string>? Form { get; internal set; }

    /// <summary>The batch name the schema table gave the request, when it found one.</summary>
    public string? Batch { get; internal set; }

    public int HttpStatus { get; internal set; }

    /// <summary>The X-Status answered, or null when none was sent.</summary>
    public string? XStatus { get; internal set; }

    /// <summary>Why the request was refused, for refused requests.</summary>
    public string? Error { get; internal set; }

    public override string ToString() => $"#{Number} {Method} {Path} {Batch} -> {HttpStatus} X-Status {XStatus} {Error}";
}
