/*
 * Sends encoded batches to the game server under a bearer token and ends each call in one success
 * or failure callback. SendRequest wraps the call in a Send object for Attempt, which goes through
 * RequestOauth first when Token is empty and then posts to the API URL. A failed token request or
 * POST goes to RetryOr, which waits and runs Attempt again; an answer goes to OnAnswer, which ends
 * the call whatever its status. Token is shared by all calls, while the retry count and wait
 * belong to one Send.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Quillon.Platform;
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.Legacy;

/// <summary>
/// Carries encoded batches to the game server: an OAuth password-grant token, bearer POSTs, two retries after 1 s and 2 s,
/// and the "X-Status" answer header turned into a status.
/// </summary>
public sealed class DramaClientConnection
{
    /// <summary>Statuses that reach the API client's failure routing.</summary>
    public enum ResponseStatus
    {
        Success = 1,
        ServerError = 2,
        ForceUpdate = 3,
        /// <summary>
        /// Reported when the server sends 4, and also when no token could be obtained after the
        /// retries.
        /// </summary>
        InvalidToken = 4,
        Maintenance = 100,
        ConnectionError = 126,
        Unknown = 127,
    }

    /// <summary>The token endpoint's answer; only the access token is used afterwards.</summary>
    public sealed class OauthResponse
    {
        public int is_init;
        public string? token_type;
        public int expires_in;
        public string? access_token;
        public string? refresh_token;
    }

    private readonly string _packageName;
    private readonly string _apiUrl;
    private readonly string _oauthUrl;
    private readonly string _clientId;
    private readonly string _clientSecret;
    private readonly string _username;
    private readonly string _password;
    private readonly Constants.AppType _appType;

    /// <summary>Credentials travel only to https endpoints or to this machine; anything else is refused here.</summary>
    public DramaClientConnection(string packageName, string apiUrl, string oauthUrl, string clientId, string clientSecret, string username, string password, Constants.AppType appType, Connection? connection = null)
    {
        _apiUrl = CheckEndpoint(apiUrl, "API");
        _oauthUrl = CheckEndpoint(oauthUrl, "OAuth token");
        _packageName = packageName;
        _clientId = clientId;
        _clientSecret = clientSecret;
        _username = username;
        _password = password;
        _appType = appType;
        Connection = connection ?? new Connection();
    }

    /// <summary>The current token; none until a token request succeeds and again after "X-Status" 4.</summary>
    public OauthResponse? Token { get; private set; }

    /// <summary>The HTTP gate every request of this transport passes, token requests included.</summary>
    public Connection Connection { get; }

    /// <summary>Sends one batch; exactly one callback runs, once, on the main thread.</summary>
    public void SendRequest(Dictionary<string, string?>? headers, byte[] body, Action<byte[], ResponseHeaders> onResult, Action<ResponseStatus, string, ResponseHeaders?> onFailure)
    {
        // The caller's dictionary is written to, not copied, so these two entries replace values
        // it held under the same names.
        headers ??= new Dictionary<string, string?>();
        headers["Content-Type"] = "application/x-msgpack";
        headers["Accept"] = "application/json";
        Attempt(new Send(headers, body, onResult, onFailure));
    }

    /// <summary>Obtains a token when there is none; onFinished always runs once, with the token set or none.</summary>
    public void RequestOauth(Action onFinished)
    {
        if (Token is not null)
        {
            onFinished();
            return;
        }
        var fields = new KeyValuePair<string, string>[]
        {
            new("grant_type", "password"),
            new("client_id", _clientId),
            new("client_secret", _clientSecret),
            new("username", _username),
            new("password", _password),
            new("package_name", _packageName ?? ""),
            new("app_type_id", ((int)_appType).ToString(CultureInfo.InvariantCulture)),
            new("scope", "*"),
        };
        // The form content sits in memory, so blocking on the read waits for no network. Its
        // encoding escapes characters such as & in a password, which would otherwise split a
        // field.
        byte[] form;
        using (var content = new FormUrlEncodedContent(fields))
            form = content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        var headers = new Dictionary<string, string?> { ["Content-Type"] = "application/x-www-form-urlencoded" };
        Connection.Request(_oauthUrl, form, headers,
            (bytes, _) =>
            {
                // ReadToken gives null for an answer it cannot use, so a completed request may
                // still leave no token; onFinished has to check Token.
                Token = ReadToken(bytes);
                onFinished();
            },
            error =>
            {
                Token = null;
                Log.Warning(error);
                onFinished();
            });
    }

    private void Attempt(Send send)
    {
        if (Token is null)
        {
            RequestOauth(() =>
            {
                // On success Attempt starts over and now takes the POST path; a token failure uses
                // up the same retry budget as a failed POST.
                if (Token is not null)
                    Attempt(send);
                else
                    RetryOr(send, () => send.OnFailure(ResponseStatus.InvalidToken, "Oauth failed", null));
            });
            return;
        }
        // Built afresh on each attempt, so a retry carries the token current at that moment and
        // the bearer value stays out of the caller's dictionary.
        var headers = new Dictionary<string, string?>(send.Headers) { ["Authorization"] = "Bearer " + Token.access_token };
        Connection.Request(_apiUrl, send.Body, headers,
            (bytes, responseHeaders) => OnAnswer(send, bytes, responseHeaders),
            error => RetryOr(send, () => send.OnFailure(ResponseStatus.ConnectionError, error, null)));
    }

    private void RetryOr(Send send, Action fail)
    {
        // The old value is tested: starting from 2, the first failure retries after 1 s, the
        // second after 2 s, and the third finds 0 and calls fail, which makes three attempts in
        // all.
        var r = send.RetryCount--;
        if (r < 1)
        {
            fail();
            return;
        }
        send.WaitTime++;
        TaskHost.Start(WaitThenAttempt(send));
    }

    private IEnumerator WaitThenAttempt(Send send)
    {
        yield return new WaitSeconds(send.WaitTime);
        Attempt(send);
    }

    private void OnAnswer(Send send, byte[] bytes, ResponseHeaders headers)
    {
        var text = headers[HeaderParameter.Status];
        // An answer without the header counts as success, just like status 1.
        if (string.IsNullOrEmpty(text))
        {
            send.OnResult(bytes, headers);
            return;
        }
        // Text that is no integer and numbers outside the enum both end as Unknown: "abc" and "5"
        // stop here, while "2" goes on as ServerError.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) || !Enum.IsDefined((ResponseStatus)value))
        {
            send.OnFailure(ResponseStatus.Unknown, "Incorrect X_RESPONSE_STATUS: " + text, headers);
            return;
        }
        var status = (ResponseStatus)value;
        if (status == ResponseStatus.Success)
        {
            send.OnResult(bytes, headers);
            return;
        }
        // This only forgets the token; the call still fails below and is not retried. The next
        // Attempt finds no token and requests a new one.
        if (status == ResponseStatus.InvalidToken)
            Token = null;
        send.OnFailure(status, "X_RESPONSE_STATUS: " + status, headers);
    }

    private static OauthResponse? ReadToken(byte[] bytes)
    {
        // The helpers signal a bad answer with FormatException, and the catch below turns it, like
        // a JSON parse error, into a log line and null, so RequestOauth still reaches onFinished.
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("token answer is not a JSON object");
            // An "error" member wins even when token fields are present too.
            if (root.TryGetProperty("error", out var error))
            {
                Log.Error("Oauth error: " + (error.ValueKind == JsonValueKind.String ? error.GetString() : error.GetRawText()));
                return null;
            }
            // is_init may be absent and then reads as 0; the other four members must be present.
            var token = new OauthResponse
            {
                is_init = root.TryGetProperty("is_init", out var init) ? Integer(init, "is_init") : 0,
                token_type = Text(Required(root, "token_type"), "token_type"),
                expires_in = Integer(Required(root, "expires_in"), "expires_in"),
                access_token = Text(Required(root, "access_token"), "access_token"),
                refresh_token = Text(Required(root, "refresh_token"), "refresh_token"),
            };
            // a token that is not there cannot authorise anything
            if (string.IsNullOrEmpty(token.access_token))
                throw new FormatException("token answer has no access_token");
            return token;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Tests presence only: an explicit null passes, which Text then accepts as null and Integer
    /// refuses.
    /// </summary>
    private static JsonElement Required(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) ? v : throw new FormatException($"token answer lacks \"{key}\"");

    private static string? Text(JsonElement e, string key) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetString(),
        _ => throw new FormatException($"token answer \"{key}\" is not a string"),
    };

    /// <summary>
    /// Takes a number bare or quoted, 3600 or "3600". The raw text is parsed as an integer, so
    /// 3600.0, 1e3 and values beyond the int range throw.
    /// </summary>
    private static int Integer(JsonElement e, string key)
    {
        var text = e.ValueKind switch
        {
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.GetRawText(),
            _ => null,
        };
        if (text is null || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"token answer \"{key}\" is not an integer");
        return v;
    }

    private static string CheckEndpoint(string url, string what)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException($"The {what} endpoint \"{url}\" is not an http or https URL", nameof(url));
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
            throw new ArgumentException($"The {what} endpoint \"{url}\" would send credentials unencrypted: use https, or http only to a loopback address", nameof(url));
        return uri.AbsoluteUri;
    }

    /// <summary>
    /// The second test covers a literal IP address that IPAddress counts as loopback. A host name
    /// that merely resolves to this machine is not looked up, so it does not pass on that ground.
    /// </summary>
    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    private sealed class Send(Dictionary<string, string?> headers, byte[] body, Action<byte[], ResponseHeaders> onResult, Action<ResponseStatus, string, ResponseHeaders?> onFailure)
    {
        public Dictionary<string, string?> Headers { get; } = headers;

        public byte[] Body { get; } = body;

        public Action<byte[], ResponseHeaders> OnResult { get; } = onResult;

        public Action<ResponseStatus, string, ResponseHeaders?> OnFailure { get; } = onFailure;

        // shared by every attempt of this one call, token requests included
        public int RetryCount { get; set; } = 2;

        public int WaitTime { get; set; }
    }
}
