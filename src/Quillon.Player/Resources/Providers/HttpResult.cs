namespace Quillon.Player.Resources;

/// <summary>The outcome of one GET: the body and headers of a 2xx answer, or the error text.</summary>
internal sealed class HttpResult
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    private HttpResult(byte[]? body, IReadOnlyDictionary<string, string> headers, string? error)
    {
        Body = body;
        Headers = headers;
        Error = error;
    }

    public byte[]? Body { get; }

    /// <summary>Response and content headers; names compare case-insensitively.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    public string? Error { get; }

    public bool Ok => Error is null;

    public static HttpResult Success(byte[] body, IReadOnlyDictionary<string, string> headers) => new(body, headers, null);

    public static HttpResult Failure(string error) => new(null, NoHeaders, error);
}
