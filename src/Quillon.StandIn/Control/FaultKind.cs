namespace Quillon.StandIn.Control;

/// <summary>How a scripted fault spoils one answer.</summary>
public enum FaultKind
{
    /// <summary>Answer with an X-Status (2, 3, 4 or 100, with the maintenance headers for 100) and do nothing.</summary>
    Status,
    /// <summary>Answer HTTP 500 and do nothing.</summary>
    Http500,
    /// <summary>Drop the connection without an answer and do nothing.</summary>
    ConnectionReset,
    /// <summary>Wait, then serve the request normally.</summary>
    Delay,
    /// <summary>Wait until the test releases the hold, then serve the request normally.</summary>
    Hold,
    /// <summary>Serve the request, then send only the first half of the answer.</summary>
    TruncatedBody,
    /// <summary>Serve the request, then send bytes that are no MessagePack (or, for the token endpoint, no JSON).</summary>
    MalformedBody,
    /// <summary>Serve the request (its changes are kept), then drop the connection without an answer.</summary>
    HalfAnswer,
    /// <summary>Serve the request (its changes are kept), then wait before answering.</summary>
    DelayedAnswer,
    /// <summary>Serve the request (its changes are kept), then answer without some or all of its entries.</summary>
    MissingEntries,
    /// <summary>Token endpoint only: answer {"error": text} with HTTP 200.</summary>
    TokenError,
    /// <summary>Token endpoint only: answer a token without "refresh_token".</summary>
    TokenMissingField,
}
