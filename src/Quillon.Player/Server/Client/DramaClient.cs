using System.Globalization;
using Quillon.Platform;
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.Legacy;

/// <summary>
/// The game-server API client: one operation per server call. Each fills its class's headers, builds the batch,
/// and goes through <see cref="SendRequest{TRequest,TResponse}"/>, which carries analytics, decodes and routes failures.
/// </summary>
public sealed partial class DramaClient
{
    private const string DecodeFailure = "Error: unable to decode server response: ";
    private const string IncompleteAnswer = "Error: incomplete server response: ";

    private readonly IAnalyticsDelegate? _analytics;
    private bool _analyticsInFlight;

    public DramaClient(string packageName, string apiUrl, string oauthUrl, string clientId, string clientSecret, string username, string password, string appVersion, IAnalyticsDelegate? analytics, AppKind appKind, Connection? connection = null)
    {
        AppType = appKind is >= AppKind.Kind0 and <= AppKind.Kind2 ? (Constants.AppType)((int)appKind + 1) : Constants.AppType.None;
        AppVersion = appVersion;
        _analytics = analytics;
        Connection = new DramaClientConnection(packageName, apiUrl, oauthUrl, clientId, clientSecret, username, password, AppType, connection);
    }

    /// <summary>The client's own application kind, mapped to the protocol's app type 1 to 3.</summary>
    public enum AppKind
    {
        Kind0 = 0,
        Kind1 = 1,
        Kind2 = 2,
    }

    /// <summary>The queued analytics records as the client sees them.</summary>
    public interface IAnalyticsDelegate
    {
        bool HasAnalytics();

        string GetAnalytics();

        void Remove(List<string?>? ids);

        void Disable();
    }

    /// <summary>A story position and its save text, as the chapter-end and save calls take them.</summary>
    public sealed class SaveData
    {
        public int drama_id;
        public int episode_id;
        public int story_id;
        public int chapter_id;
        public int command_id;
        public int save_slot;
        public string? data;
    }

    /// <summary>Response type of calls whose answer is not decoded.</summary>
    public sealed class IgnoreResult
    {
    }

    /// <summary>Called for status 3; the caller's callbacks are not.</summary>
    public Action? ForceUpdateHandler { get; set; }

    /// <summary>Called for status 100 with the end of maintenance and the two link texts; the caller's callbacks are not.</summary>
    public Action<int, string?, string?>? MaintenanceHandler { get; set; }

    public DramaClientConnection Connection { get; }

    public Constants.AppType AppType { get; }

    public Constants.OsType OsType => Constants.OsType.Android;

    public string AppVersion { get; }

    /// <summary>The header map of a call from its class's list of required names.</summary>
    public Dictionary<string, string?> FillHeaders(IReadOnlyList<string> names, string? referrer = null, string? packageName = null, string? deviceName = null, string? countryCode = null)
    {
        var headers = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            switch (name)
            {
                case HeaderParameter.AppVersion:
                    headers[name] = Required(name, AppVersion);
                    break;
                case HeaderParameter.DeviceName:
                    headers[name] = Required(name, deviceName);
                    break;
                case HeaderParameter.PackageName:
                    headers[name] = Required(name, packageName);
                    break;
                case HeaderParameter.CountryCode:
                    headers[name] = Required(name, countryCode);
                    break;
                case HeaderParameter.Referrer:
                    headers[name] = referrer ?? "";
                    break;
                case HeaderParameter.VersionCheck:
                case HeaderParameter.Report:
                case HeaderParameter.IgnoreError:
                    headers[name] = "1";
                    break;
                case HeaderParameter.OsType:
                    headers[name] = ((int)OsType).ToString(CultureInfo.InvariantCulture);
                    break;
                case HeaderParameter.AppType:
                    headers[name] = ((int)AppType).ToString(CultureInfo.InvariantCulture);
                    break;
                case HeaderParameter.AdId:
                case HeaderParameter.Analytics:
                    break;
                default:
                    NotSet(name);
                    break;
            }
        }
        return headers;
    }

    /// <summary>
    /// Sends a batch and decodes the answer as TResponse. <paramref name="incomplete"/> names a missing entry the caller
    /// cannot do without (null when complete); such an answer, or a nil one, fails instead of reaching onResult.
    /// </summary>
    public void SendRequest<TRequest, TResponse>(Dictionary<string, string?> headers, TRequest request, Action<TResponse?> onResult, Action<string>? onFailure, Func<TResponse, string?>? incomplete = null)
        where TRequest : class
        where TResponse : class
    {
        var carried = AttachAnalytics(headers, request);
        var body = WireFormat.Encode(request);
        Connection.SendRequest(headers, body,
            (bytes, responseHeaders) =>
            {
                if (typeof(TResponse) == typeof(IgnoreResult))
                {
                    if (carried)
                        _analyticsInFlight = false;
                    onResult(null);
                    return;
                }
                if (!WireFormat.TryDecode<TResponse>(bytes, out var response, out var error))
                {
                    Route(DramaClientConnection.ResponseStatus.Unknown, DecodeFailure + error, responseHeaders, headers, body, onFailure, carried);
                    return;
                }
                var missing = incomplete is null ? null : response is null ? "the answer is empty" : incomplete(response);
                if (missing is not null)
                {
                    Route(DramaClientConnection.ResponseStatus.Unknown, IncompleteAnswer + missing, responseHeaders, headers, body, onFailure, carried);
                    return;
                }
                if (_analytics is not null)
                {
                    if (carried)
                    {
                        if (response is IAnalyticsResponse ack && ack.AcknowledgedAnalytics is { } ids)
                            _analytics.Remove(ids);
                        _analyticsInFlight = false;
                    }
                    if (responseHeaders[HeaderParameter.Analytics] == "0")
                        _analytics.Disable();
                }
                onResult(response);
            },
            (status, error, responseHeaders) => Route(status, error, responseHeaders, headers, body, onFailure, carried));
    }

    /// <summary>Sends a batch whose answer is not decoded: any successful status completes it.</summary>
    public void SendRequest<TRequest>(Dictionary<string, string?> headers, TRequest request, Action onResult, Action<string>? onFailure)
        where TRequest : class =>
        SendRequest<TRequest, IgnoreResult>(headers, request, _ => onResult(), onFailure);

    private bool AttachAnalytics(Dictionary<string, string?> headers, object request)
    {
        if (_analytics is null || _analyticsInFlight || request is not IAnalyticsRequest target || !_analytics.HasAnalytics())
            return false;
        _analyticsInFlight = true;
        target.AttachAnalytics(_analytics.GetAnalytics());
        headers[HeaderParameter.Analytics] = "1";
        return true;
    }

    private void Route(DramaClientConnection.ResponseStatus status, string error, ResponseHeaders? responseHeaders, Dictionary<string, string?> headers, byte[] body, Action<string>? onFailure, bool carried)
    {
        if (status == DramaClientConnection.ResponseStatus.Maintenance && MaintenanceHandler is { } maintenance)
        {
            if (responseHeaders?[HeaderParameter.MaintenanceTill] is { } till
                && int.TryParse(till, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var end))
                maintenance(end, responseHeaders[HeaderParameter.MaintenanceFb], responseHeaders[HeaderParameter.MaintenanceVk]);
            else
                maintenance(0, null, null);
        }
        else if (status == DramaClientConnection.ResponseStatus.ForceUpdate && ForceUpdateHandler is { } forceUpdate)
        {
            forceUpdate();
        }
        else
        {
            onFailure?.Invoke(error);
        }
        if (carried)
            _analyticsInFlight = false;
        if (status == DramaClientConnection.ResponseStatus.ServerError && !(headers.TryGetValue(HeaderParameter.Report, out var report) && report == "1"))
            ReportServerError(error, body);
    }

    private void ReportServerError(string error, byte[] body)
    {
        // batches can hold receipts, chat lines, the nickname and the save: the log gets only their outline
        var outline = BatchOutline.Describe(body);
        try
        {
            // the report leaves the program: receipts and other secrets in the batch are taken out first
            var json = Log.Scrub(WireFormat.ToJson(body));
            RequestErrorReport(json, error, _ => { });
            Log.Error("Request error: " + error + "\nwith request: " + outline);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Request error: " + error + "\n");
        }
    }

    private static string Required(string name, string? value)
    {
        if (value is null)
            NotSet(name);
        return value ?? "";
    }

    private static void NotSet(string name) => Log.Error("Header " + name + " was not set while was required");
}
