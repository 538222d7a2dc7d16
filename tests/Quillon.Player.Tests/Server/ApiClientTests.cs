/*
 * Drives a DramaClient against an in-process server whose Api delegate decides each answer, and
 * checks what was sent and which callback or handler ran. Status and Send start a call and return
 * at once with a Result that fills in later; the harness's RunUntil has to pump until it is done.
 * Settle pumps further, so that a late callback or an extra request would show up. Queue stands in
 * for the analytics source and records what the client does to it. Answers are written as raw
 * bytes, which lets a test send shapes that the client's own encoder would not produce.
 */
using System.Globalization;
using System.Text.Json;
using Quillon.Platform;
using Quillon.Player.Legacy;
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.Tests.Server;

public sealed class ApiClientTests : IDisposable
{
    /// <summary>
    /// A map with one entry, 050001, whose value is a map holding ruby 5 and identifier u9. The
    /// first byte is the outer map's header, which one test cuts off to reuse the entry in a larger
    /// map.
    /// </summary>
    private static readonly byte[] StatusAnswer = Hex.Bytes("81" + Hex.Str("050001") + "82" + Hex.Str("ruby") + "05" + Hex.Str("identifier") + Hex.Str("u9"));

    private readonly ServerHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Remove only records the ids and does not empty the queue, so HasAnalytics stays true after
    /// an acknowledgement and a later call can carry analytics again. Disable is what turns it off
    /// for good.
    /// </summary>
    private sealed class Queue : DramaClient.IAnalyticsDelegate
    {
        public bool Pending = true;
        public List<List<string?>> Removed = new();
        public int Disabled;

        public bool HasAnalytics() => Pending && Disabled == 0;

        public string GetAnalytics() => "[{\"e\":1}]";

        public void Remove(List<string?>? ids) => Removed.Add(ids!);

        public void Disable() => Disabled++;
    }

    private sealed class Result<T>
    {
        public T? Value;
        public string? Error;
        /// <summary>
        /// Counts successes and failures alike, so Done means that either callback ran; Error or
        /// Value tells which.
        /// </summary>
        public int Calls;

        public bool Done => Calls > 0;
    }

    private Result<UserStatus.Response> Status(DramaClient c)
    {
        var r = new Result<UserStatus.Response>();
        c.RequestUserStatus(v => { r.Value = v; r.Calls++; }, e => { r.Error = e; r.Calls++; });
        return r;
    }

    /// <summary>
    /// Sends an ordinary status request but decodes the answer as T. The analytics test needs this
    /// because a status answer is never treated as an acknowledgement.
    /// </summary>
    private Result<T> Send<T>(DramaClient c, UserStatus.Request request)
        where T : class
    {
        var r = new Result<T>();
        c.SendRequest<UserStatus.Request, T>(c.FillHeaders(UserStatus.RequiredHeaders), request, v => { r.Value = v; r.Calls++; }, e => { r.Error = e; r.Calls++; });
        return r;
    }

    [Fact]
    public void Fill_headers_stores_each_name_by_its_rule_and_logs_missing_required_values()
    {
        var c = _h.Client(kind: DramaClient.AppKind.Kind2);
        using var log = Log.Capture();
        // The names cover the different outcomes. X-deviceName is stored empty and logged,
        // X-referrer is stored empty without a log, X-other is logged but not stored, and X-adid
        // and X-analytics are left out silently.
        string[] names = ["X-versionCheck", "X-appVersion", "X-osType", "X-countryCode", "X-deviceName", "X-referrer", "X-appType", "X-packagename", "X-adid", "X-analytics", "X-report", "X-ignoreError", "X-other"];
        var headers = c.FillHeaders(names, referrer: null, packageName: "pkg", deviceName: null, countryCode: "DE");
        Assert.Equal(new Dictionary<string, string?>
        {
            ["X-versionCheck"] = "1", ["X-appVersion"] = "1.2.3", ["X-osType"] = "2", ["X-countryCode"] = "DE", ["X-deviceName"] = "",
            ["X-referrer"] = "", ["X-appType"] = "3", ["X-packagename"] = "pkg", ["X-report"] = "1", ["X-ignoreError"] = "1",
        }, headers);
        // The messages are expected in the order in which the names were asked for.
        Assert.Equal(
            ["Header X-deviceName was not set while was required", "Header X-other was not set while was required"],
            log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Known kinds map to their number plus one. A value outside the enum gives 0, not 8.
    /// </summary>
    [Theory]
    [InlineData(DramaClient.AppKind.Kind0, "1")]
    [InlineData(DramaClient.AppKind.Kind1, "2")]
    [InlineData(DramaClient.AppKind.Kind2, "3")]
    [InlineData((DramaClient.AppKind)7, "0")]
    public void App_kind_maps_to_the_app_type_header(DramaClient.AppKind kind, string header) =>
        Assert.Equal(header, _h.Client(kind: kind).FillHeaders(["X-appType"])["X-appType"]);

    [Fact]
    public void Each_operation_sends_its_class_headers_and_batch()
    {
        var c = _h.Client();
        // The same status answer goes to all three calls, so the purchase and the error report
        // must complete although it carries no record of theirs.
        _h.Server.Api = _ => Reply.Ok(StatusAnswer);
        var status = Status(c);
        var done = false;
        c.RequestPurchaseComplete(["t1", "t2"], () => done = true, null);
        var report = new Result<ErrorReport.Response>();
        c.RequestErrorReport("{}", "boom", v => { report.Value = v; report.Calls++; });
        _h.RunUntil(() => status.Done && done && report.Done, "three calls");

        var requests = _h.Server.ApiRequests;
        // Drops the headers that the transport adds, so that the comparisons below see the X- ones
        // alone.
        Dictionary<string, string> XHeaders(SeenRequest r) =>
            r.Headers.Where(h => h.Key.StartsWith("X-", StringComparison.Ordinal)).ToDictionary(h => h.Key, h => h.Value);
        // Keys each request by the text between the brackets of its outline, such as "050001,
        // nil". ToDictionary throws on a repeated key, so a batch sent twice fails here.
        var byCommand = requests.ToDictionary(r => BatchOutline.Describe(r.Body).Split('[')[1].TrimEnd(']'));
        Assert.Empty(XHeaders(byCommand["050001, nil"]));
        Assert.Empty(XHeaders(byCommand["060008"]));
        Assert.Equal(new Dictionary<string, string> { ["X-ignoreError"] = "1", ["X-report"] = "1" }, XHeaders(byCommand["011004"]));
        Assert.Equal(5, status.Value!._050001!.ruby);
        Assert.Equal("u9", status.Value._050001.identifier);
        // Decoding the sent bytes shows that the ids survive encoding, which the headers alone
        // could not tell.
        var sent = WireFormat.Decode<PurchaseComplete.Request>(byCommand["060008"].Body)!;
        Assert.Equal(["t1", "t2"], sent.CompleteRequest!.transaction_ids!);
    }

    [Fact]
    public void Analytics_ride_in_one_call_at_a_time_and_acknowledged_ids_are_removed()
    {
        var queue = new Queue();
        var c = _h.Client(queue);
        _h.Server.Api = r => Reply.Ok(Hex.Bytes("81" + Hex.Str("011002") + "92" + Hex.Str("a") + Hex.Str("b")));
        // decoded as the acknowledging record, the way the login answer is
        var first = Send<Analytics.Response>(c, new UserStatus.Request());
        // Started before the harness runs again, so the first call is still in flight and this one
        // must go without analytics.
        var second = Send<Analytics.Response>(c, new UserStatus.Request());
        _h.RunUntil(() => first.Done && second.Done, "both calls");
        var carried = _h.Server.ApiRequests.Where(r => r.Headers.ContainsKey("X-analytics")).ToList();
        Assert.Single(carried);
        Assert.Equal("1", carried[0].Headers["X-analytics"]);
        Assert.Equal("[{\"e\":1}]", WireFormat.Decode<UserStatus.Request>(carried[0].Body)!.AnalyticsRequest!.json);
        var other = _h.Server.ApiRequests.Single(r => !r.Headers.ContainsKey("X-analytics"));
        Assert.Null(WireFormat.Decode<UserStatus.Request>(other.Body)!.AnalyticsRequest);
        // Both answers contain the ids, yet one removal is recorded: the call that carried no
        // analytics acknowledges nothing.
        Assert.Equal([["a", "b"]], queue.Removed);

        // the in-flight state ended, so the next call carries analytics again
        var third = Send<Analytics.Response>(c, new UserStatus.Request());
        _h.RunUntil(() => third.Done, "the third call");
        Assert.Equal(2, _h.Server.ApiRequests.Count(r => r.Headers.ContainsKey("X-analytics")));
    }

    [Fact]
    public void User_status_answers_never_acknowledge_but_end_the_in_flight_state()
    {
        var queue = new Queue();
        var c = _h.Client(queue);
        // Builds a map of two entries: the acknowledgement of id a, then the status entry.
        // AsSpan(1) drops the status answer's own map header, because 82 at the front already
        // announces both entries.
        _h.Server.Api = _ => Reply.Ok(Hex.Bytes("82" + Hex.Str("011002") + "91" + Hex.Str("a")).Concat(StatusAnswer.AsSpan(1).ToArray()).ToArray());
        var first = Status(c);
        _h.RunUntil(() => first.Done, "the first call");
        Assert.Null(first.Error);
        Assert.Empty(queue.Removed);
        var second = Status(c);
        _h.RunUntil(() => second.Done, "the second call");
        // The second request has the header too, so the first answer ended the in-flight state
        // even though nothing was removed.
        Assert.All(_h.Server.ApiRequests, r => Assert.Equal("1", r.Headers["X-analytics"]));
    }

    [Fact]
    public void A_failed_call_ends_the_in_flight_state()
    {
        var queue = new Queue();
        var c = _h.Client(queue);
        var calls = 0;
        // The first call fails with status 127 and later ones succeed, so the second request shows
        // whether the failure released the analytics.
        _h.Server.Api = _ => ++calls == 1 ? Reply.Status("127") : Reply.Ok(StatusAnswer);
        var first = Status(c);
        _h.RunUntil(() => first.Done, "the failing call");
        Assert.Equal("X_RESPONSE_STATUS: Unknown", first.Error);
        var second = Status(c);
        _h.RunUntil(() => second.Done, "the next call");
        Assert.Equal("1", _h.Server.ApiRequests[1].Headers["X-analytics"]);
    }

    /// <summary>
    /// With nothing pending the request has no analytics header, yet the answer's 0 must still
    /// disable the queue, and just once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Analytics_header_0_in_any_decoded_answer_disables_the_queue(bool pending)
    {
        var queue = new Queue { Pending = pending };
        var c = _h.Client(queue);
        _h.Server.Api = _ => Reply.Ok(StatusAnswer, ("X-analytics", "0"));
        var r = Status(c);
        _h.RunUntil(() => r.Done, "the call");
        Assert.Equal(1, queue.Disabled);
        Assert.Equal(pending, _h.Server.ApiRequests[0].Headers.ContainsKey("X-analytics"));
    }

    [Theory]
    [InlineData("1700000000", null, null, 1700000000, null, null)]
    [InlineData("42", "fb-link", "vk-link", 42, "fb-link", "vk-link")]
    [InlineData("soon", "fb-link", null, 0, null, null)]
    [InlineData(null, "fb-link", null, 0, null, null)]
    public void Maintenance_answers_go_to_the_handler_with_parsed_headers(string? till, string? fb, string? vk, int endAt, string? linkFb, string? linkVk)
    {
        var c = _h.Client();
        (int, string?, string?)? seen = null;
        c.MaintenanceHandler = (t, f, v) => seen = (t, f, v);
        _h.Server.Api = _ =>
        {
            var reply = Reply.Status("100");
            if (till is not null) reply.Headers!["X-MaintenanceTill"] = till;
            if (fb is not null) reply.Headers!["X-MaintenanceFb"] = fb;
            if (vk is not null) reply.Headers!["X-MaintenanceVk"] = vk;
            return reply;
        };
        var r = Status(c);
        _h.RunUntil(() => seen is not null, "the maintenance handler");
        _h.Settle(1);
        Assert.Equal((endAt, linkFb, linkVk), seen);
        // The handler takes the place of the callbacks: after a further settle neither success nor
        // failure has been called.
        Assert.False(r.Done);
    }

    /// <summary>
    /// With no maintenance handler the status reaches the failure callback as text. Force update
    /// has a handler set here, so the caller's callbacks stay silent.
    /// </summary>
    [Fact]
    public void Maintenance_without_a_handler_and_force_update_route_as_the_status_says()
    {
        var c = _h.Client();
        _h.Server.Api = _ => Reply.Status("100");
        var r = Status(c);
        _h.RunUntil(() => r.Done, "the failure callback");
        Assert.Equal("X_RESPONSE_STATUS: Maintenance", r.Error);

        var updates = 0;
        c.ForceUpdateHandler = () => updates++;
        _h.Server.Api = _ => Reply.Status("3");
        var u = Status(c);
        _h.RunUntil(() => updates == 1, "the force-update handler");
        _h.Settle(1);
        Assert.False(u.Done);
    }

    [Fact]
    public void A_server_error_is_reported_once_with_the_batch_as_json_and_logged_without_its_values()
    {
        var c = _h.Client();
        // The server goes on answering with the error, so the report fails as well. That failure
        // must not lead to another report, which the count after Settle confirms.
        _h.Server.Api = _ => Reply.Status("2");
        using var log = Log.Capture();
        var r = Status(c);
        _h.RunUntil(() => r.Done && _h.Server.ApiRequests.Count == 2, "the failure and its report");
        _h.Settle();
        Assert.Equal("X_RESPONSE_STATUS: ServerError", r.Error);
        var requests = _h.Server.ApiRequests;
        Assert.Equal(2, requests.Count);
        var report = WireFormat.Decode<ErrorReport.Request>(requests[1].Body)!.ReportRequest!;
        Assert.Equal("X_RESPONSE_STATUS: ServerError", report.response);
        using (var json = JsonDocument.Parse(report.request!))
        {
            Assert.Equal("050001", json.RootElement[0].GetProperty("id").GetString());
            // The batch's empty second record becomes a JSON null, so positions in the array match
            // those in the batch.
            Assert.Equal(JsonValueKind.Null, json.RootElement[1].ValueKind);
        }
        Assert.Equal("1", requests[1].Headers["X-report"]);
        // One line for two failed requests: the failure of the report is not logged as an error.
        var line = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Request error: X_RESPONSE_STATUS: ServerError\nwith request: ", line, StringComparison.Ordinal);
        Assert.Contains("commands [050001, nil]", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Undecodable_answers_fail_with_127_text_and_are_not_reported()
    {
        var c = _h.Client();
        // The value of ruby is the string x where an integer is expected, so the answer is a
        // readable map that does not fit the record.
        _h.Server.Api = _ => Reply.Ok(Hex.Bytes("81" + Hex.Str("050001") + "81" + Hex.Str("ruby") + Hex.Str("x")));
        var r = Status(c);
        _h.RunUntil(() => r.Done, "the failure");
        _h.Settle();
        Assert.StartsWith("Error: unable to decode server response: expected an integer", r.Error, StringComparison.Ordinal);
        // Checked after Settle, so an error report sent late would be counted.
        Assert.Single(_h.Server.ApiRequests);
    }

    /// <summary>
    /// An empty map and a nil both decode without error but hold no status record. The client has
    /// to turn that into a failure, not a success with a null value.
    /// </summary>
    [Theory]
    [InlineData("80")]
    [InlineData("c0")]
    public void A_status_answer_without_its_status_record_fails_with_a_clear_text(string body)
    {
        var c = _h.Client();
        _h.Server.Api = _ => Reply.Ok(Hex.Bytes(body));
        var r = Status(c);
        _h.RunUntil(() => r.Done, "the failure");
        Assert.Null(r.Value);
        Assert.StartsWith("Error: incomplete server response: ", r.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bodies are empty, undecodable and an empty map. Success depends on the status header,
    /// and null transaction ids are accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("c1ffee")]
    [InlineData("80")]
    public void Purchase_complete_completes_on_any_successful_answer_whatever_the_body(string body)
    {
        var c = _h.Client();
        _h.Server.Api = _ => Reply.Ok(Hex.Bytes(body), ("X-Status", "1"));
        var done = 0;
        string? error = null;
        c.RequestPurchaseComplete(null, () => done++, e => error = e);
        // Waits for either outcome, so that a failure shows up in the comparison below with its
        // text.
        _h.RunUntil(() => done > 0 || error is not null, "the completion");
        Assert.Equal((1, null), (done, error));
    }

    [Fact]
    public void Numbers_in_headers_use_the_invariant_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // GetCultureInfo returns a read-only instance, so a clone is needed to change the
            // sign. The culture's minus becomes U+2212, while the header below uses the ASCII
            // hyphen.
            var culture = (CultureInfo)CultureInfo.GetCultureInfo("sv-SE").Clone();
            culture.NumberFormat.NegativeSign = "\u2212";
            CultureInfo.CurrentCulture = culture;
            var c = _h.Client();
            Assert.Equal("2", c.FillHeaders(["X-osType"])["X-osType"]);
            // Minus one marks "not called yet", so the header's value has to be a different
            // negative number.
            var seen = -1;
            c.MaintenanceHandler = (t, _, _) => seen = t;
            _h.Server.Api = _ =>
            {
                var reply = Reply.Status("100");
                reply.Headers!["X-MaintenanceTill"] = "-5";
                return reply;
            };
            Status(c);
            _h.RunUntil(() => seen != -1, "the maintenance handler");
            Assert.Equal(-5, seen);
        }
        finally
        {
            // The culture belongs to the thread and would otherwise carry over into later tests.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
