/*
 * Drives DramaClientConnection against a loopback HTTP server and pins down what it sends, how it
 * reads the answers and when it tries again. A test sets the server's Api or Oauth handler first,
 * then sends through Send or SendAndWait, whose callbacks fill an Outcome, and last reads the
 * requests the server recorded. Nothing completes by itself: the harness has to run frames until
 * the outcome is there. Tests that count requests or calls then let the client settle, so that a
 * late retry or a second callback would still be seen.
 */
using Quillon.Platform;
using Quillon.Player.Legacy;
using Status = Quillon.Player.Legacy.DramaClientConnection.ResponseStatus;

namespace Quillon.Player.Tests.Server;

public sealed class TransportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so handlers, recorded requests,
    /// issued tokens and the gate start afresh and cases can't disturb one another.
    /// </summary>
    private readonly ServerHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Both callbacks write here and both raise Calls, so a send that ended twice would show as 2.
    /// Status and Error are set by the failure callback alone, which is why a null Status stands
    /// for success in the tests.
    /// </summary>
    private sealed class Outcome
    {
        public byte[]? Body;
        public ResponseHeaders? Headers;
        public Status? Status;
        public string? Error;
        public int Calls;

        public bool Done => Calls > 0;
    }

    /// <summary>
    /// Starts a send and returns without running a frame, so the outcome may still be empty and the
    /// caller must run frames. The default body 0x90 is an empty MessagePack array.
    /// </summary>
    private Outcome Send(DramaClientConnection t, Dictionary<string, string?>? headers = null, byte[]? body = null)
    {
        var o = new Outcome();
        t.SendRequest(headers, body ?? [0x90],
            (b, h) => { o.Body = b; o.Headers = h; o.Calls++; },
            (s, e, h) => { o.Status = s; o.Error = e; o.Headers = h; o.Calls++; });
        return o;
    }

    /// <summary>
    /// Returns at the first callback. Whatever might come after it is seen only if the test goes on
    /// to settle.
    /// </summary>
    private Outcome SendAndWait(DramaClientConnection t, Dictionary<string, string?>? headers = null)
    {
        var o = Send(t, headers);
        _h.RunUntil(() => o.Done, "the send to end");
        return o;
    }

    /// <summary>
    /// A missing header, an empty one and "1" count as success. Known numbers give their status and
    /// its name in the error text, while unknown numbers and non-numbers give Unknown with the raw
    /// value quoted, which tells "5" apart from a genuine "127".
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("", null, null)]
    [InlineData("1", null, null)]
    [InlineData("2", Status.ServerError, "X_RESPONSE_STATUS: ServerError")]
    [InlineData("3", Status.ForceUpdate, "X_RESPONSE_STATUS: ForceUpdate")]
    [InlineData("4", Status.InvalidToken, "X_RESPONSE_STATUS: InvalidToken")]
    [InlineData("100", Status.Maintenance, "X_RESPONSE_STATUS: Maintenance")]
    [InlineData("126", Status.ConnectionError, "X_RESPONSE_STATUS: ConnectionError")]
    [InlineData("127", Status.Unknown, "X_RESPONSE_STATUS: Unknown")]
    [InlineData("5", Status.Unknown, "Incorrect X_RESPONSE_STATUS: 5")]
    [InlineData("ok", Status.Unknown, "Incorrect X_RESPONSE_STATUS: ok")]
    public void X_status_maps_to_a_status_and_is_never_retried(string? header, Status? status, string? error)
    {
        _h.Server.Api = _ => header is null ? Reply.Ok([0x81, 0xa1, 0x61, 0x01]) : Reply.Status(header, [0x81, 0xa1, 0x61, 0x01]);
        var o = SendAndWait(_h.Transport());
        // Five idle seconds of frame time are longer than the one and two second retry waits, so a
        // retry would turn up in the counts below.
        _h.Settle();
        Assert.Equal(1, o.Calls);
        Assert.Equal(status, o.Status);
        Assert.Equal(error, o.Error);
        Assert.NotNull(o.Headers);
        // The bytes are the MessagePack map {"a": 1} and must reach the success callback
        // unchanged.
        if (status is null)
            Assert.Equal([0x81, 0xa1, 0x61, 0x01], o.Body);
        Assert.Single(_h.Server.ApiRequests);
    }

    [Fact]
    public void Transfer_failures_are_retried_after_one_and_two_seconds_then_fail_with_126()
    {
        _h.Server.Api = _ => Reply.Http(503);
        var o = SendAndWait(_h.Transport());
        _h.Settle();
        // Frame time stands still during transfers, so these differences hold the client's waits
        // alone: one second, then two, which puts the third request three seconds after the first.
        // The slack above covers waits that end on a frame boundary, a thirtieth of a second
        // apart.
        var times = _h.Stamped.Where(s => s.Request.Path == "/api").Select(s => s.Time).ToList();
        Assert.Equal(3, times.Count);
        Assert.InRange(times[1] - times[0], 0.99, 1.05);
        Assert.InRange(times[2] - times[0], 2.99, 3.1);
        Assert.Equal(Status.ConnectionError, o.Status);
        Assert.Contains("503", o.Error, StringComparison.Ordinal);
        // A transfer failure passes no headers, unlike a failure read from the status header of an
        // answer.
        Assert.Null(o.Headers);
        // The retries reuse the token of the first attempt; a 503 from the API does not cost a new
        // one.
        Assert.Single(_h.Server.TokenRequests);
    }

    [Fact]
    public void Token_errors_make_three_token_requests_then_fail_with_oauth_failed()
    {
        _h.Server.Oauth = _ => Reply.Json("""{"error":"invalid_client"}""");
        using var log = Log.Capture();
        var o = SendAndWait(_h.Transport());
        _h.Settle();
        var times = _h.Stamped.Select(s => (s.Request.Path, s.Time)).ToList();
        // Without a token the batch is not sent, so /api must not appear at all.
        Assert.All(times, t => Assert.Equal("/oauth", t.Path));
        Assert.Equal(3, times.Count);
        Assert.InRange(times[2].Time - times[0].Time, 2.99, 3.1);
        Assert.Equal((Status.InvalidToken, "Oauth failed"), (o.Status!.Value, o.Error));
        Assert.Null(o.Headers);
        // Each failed attempt logs its own error, hence one message for each of the three
        // requests.
        Assert.Equal(3, log.Messages(LogLevel.Error).Count(m => m == "Oauth error: invalid_client"));
    }

    [Fact]
    public void Token_and_transfer_failures_share_one_retry_budget()
    {
        var tokenCalls = 0;
        // The first token request fails and the second succeeds, which leaves two attempts for the
        // API. One token failure and two API failures make the three attempts of the budget;
        // separate budgets would show a third /api request.
        _h.Server.Oauth = _ => ++tokenCalls == 1 ? Reply.Http(500) : Reply.Json(LoopbackServer.GoodToken);
        _h.Server.Api = _ => Reply.Http(500);
        var o = SendAndWait(_h.Transport());
        _h.Settle();
        Assert.Equal(["/oauth", "/oauth", "/api", "/api"], _h.Server.Seen.Select(s => s.Path));
        Assert.Equal(Status.ConnectionError, o.Status);
    }

    [Fact]
    public void Status_4_drops_the_token_and_the_next_call_authenticates_again()
    {
        var calls = 0;
        // Only the first API call is refused, so the second send can succeed if it fetches a new
        // token.
        _h.Server.Api = _ => ++calls == 1 ? Reply.Status("4") : Reply.Ok([0x80]);
        var t = _h.Transport();
        Assert.Equal(Status.InvalidToken, SendAndWait(t).Status);
        // The token is gone as soon as the failure is reported, before another send begins.
        Assert.Null(t.Token);
        Assert.Null(SendAndWait(t).Status);
        Assert.Equal(["/oauth", "/api", "/oauth", "/api"], _h.Server.Seen.Select(s => s.Path));
        Assert.Equal("Bearer tok-1", _h.Server.ApiRequests[0].Headers["Authorization"]);
        Assert.Equal("Bearer tok-2", _h.Server.ApiRequests[1].Headers["Authorization"]);
    }

    [Fact]
    public void Token_request_is_a_password_grant_form_in_field_order_and_the_batch_a_bearer_post()
    {
        // The space and the ampersand in the secret would break the form if they were sent as they
        // are; the expected text has them as "+" and "%26", and the scope "*" as "%2A".
        var o = SendAndWait(_h.Transport("s3cr et&"), new() { ["X-osType"] = "2" });
        Assert.Null(o.Status);
        var token = _h.Server.TokenRequests.Single();
        Assert.Equal("application/x-www-form-urlencoded", token.Headers["Content-Type"]);
        Assert.Equal("grant_type=password&client_id=2&client_secret=s3cr+et%26&username=user-1&password=guid-1&package_name=pkg.name&app_type_id=1&scope=%2A", token.Text);
        var api = _h.Server.ApiRequests.Single();
        Assert.Equal("application/x-msgpack", api.Headers["Content-Type"]);
        Assert.Equal("application/json", api.Headers["Accept"]);
        Assert.Equal("Bearer tok-1", api.Headers["Authorization"]);
        Assert.Equal("2", api.Headers["X-osType"]);
        Assert.Equal([0x90], api.Body);
    }

    /// <summary>
    /// The refresh token may be null but must be present, and expires_in may be a number or a
    /// string holding one. Additional fields do no harm, while a wrong type, a null access token, a
    /// non-object or broken JSON leaves the connection without a token.
    /// </summary>
    [Theory]
    [InlineData("""{"token_type":"b","expires_in":1,"access_token":"t","refresh_token":null}""", true)]
    [InlineData("""{"token_type":"b","expires_in":"60","access_token":"t","refresh_token":"r","is_init":1}""", true)]
    [InlineData("""{"token_type":"b","expires_in":1,"access_token":"t"}""", false)]
    [InlineData("""{"token_type":"b","expires_in":"soon","access_token":"t","refresh_token":"r"}""", false)]
    [InlineData("""{"token_type":7,"expires_in":1,"access_token":"t","refresh_token":"r"}""", false)]
    [InlineData("""{"token_type":"b","expires_in":1,"access_token":null,"refresh_token":"r"}""", false)]
    [InlineData("""["t"]""", false)]
    [InlineData("not json", false)]
    public void Token_answers_are_checked(string json, bool accepted)
    {
        _h.Server.Oauth = _ => Reply.Json(json);
        var t = _h.Transport();
        var done = false;
        // The callback takes no argument and runs for good and bad answers alike, so the Token
        // property is what tells them apart.
        t.RequestOauth(() => done = true);
        _h.RunUntil(() => done, "the token request");
        Assert.Equal(accepted, t.Token is not null);
    }

    [Fact]
    public void Two_requests_run_at_once_and_the_third_waits_for_one_to_finish()
    {
        var t = _h.Transport();
        // This send fetches the token beforehand and leaves one request in ApiRequests, which is
        // why the counts below are 3 for two held requests and 4 for the third.
        SendAndWait(t);
        var holds = new[] { new TaskCompletionSource(), new TaskCompletionSource(), new TaskCompletionSource() };
        var next = 0;
        // Each request takes the next hold and is answered when that hold completes. The increment
        // is interlocked because the server may run the handler for two requests at the same time.
        _h.Server.Api = _ => new Reply(200, [0x80], Hold: holds[Interlocked.Increment(ref next) - 1].Task);
        var sends = new[] { Send(t), Send(t), Send(t) };
        // the first two pass the gate at once; the third waits on it without touching the network
        Assert.Equal(2, t.Connection.InFlight);
        _h.RunUntil(() => _h.Server.ApiRequests.Count == 3, "two held requests to reach the server");
        // A few more frames give the third send a chance to slip through if the gate let it.
        _h.Host.Step(3);
        Assert.Equal(3, _h.Server.ApiRequests.Count);
        Assert.False(sends[2].Done);
        // Ending one request frees one place, and the waiting send must take it while the other is
        // still held.
        holds[0].SetResult();
        _h.RunUntil(() => _h.Server.ApiRequests.Count == 4, "the third request once one finished");
        holds[1].SetResult();
        holds[2].SetResult();
        _h.RunUntil(() => sends.All(s => s.Done), "all three to end");
        Assert.All(sends, s => Assert.Null(s.Status));
    }

    [Fact]
    public void Header_values_outside_printable_ascii_are_escaped_not_sent_raw()
    {
        // The line break would otherwise start a header of its own. "ë" becomes its two UTF-8
        // bytes C3 AB, and in this value the colon and the space are escaped too.
        SendAndWait(_h.Transport(), new() { ["X-deviceName"] = "Zoë\r\nX-Evil: 1", ["X-referrer"] = null });
        var api = _h.Server.ApiRequests.Single();
        Assert.Equal("Zo%C3%AB%0D%0AX-Evil%3A%201", api.Headers["X-deviceName"]);
        Assert.False(api.Headers.ContainsKey("X-Evil"));
        // A null value is sent as an empty header, not left out.
        Assert.Equal("", api.Headers["X-referrer"]);
    }

    [Fact]
    public void Answers_beyond_the_size_cap_are_transfer_failures()
    {
        // The cap belongs to the gate and has to be set before the send; the answer of 4096 bytes
        // is four times as large.
        _h.Gate.MaxResponseBytes = 1024;
        _h.Server.Api = _ => Reply.Ok(new byte[4096]);
        var o = SendAndWait(_h.Transport());
        Assert.Equal(Status.ConnectionError, o.Status);
        Assert.Contains("larger than 1024 bytes", o.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plain http passes for localhost and the IPv4 and IPv6 loopback addresses. Another scheme is
    /// refused even on loopback, and so is a relative address.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/api", false)]
    [InlineData("ftp://127.0.0.1/api", false)]
    [InlineData("api", false)]
    [InlineData("https://example.com/api", true)]
    [InlineData("http://127.0.0.1:8080/api", true)]
    [InlineData("http://localhost:8080/api", true)]
    [InlineData("http://[::1]:8080/api", true)]
    public void Credentials_go_only_over_https_or_to_loopback(string url, bool allowed)
    {
        // The constructor does the checking, so no request is made and the example hosts are not
        // contacted. Each address is tried once as the API and once as the token endpoint, with a
        // good one in the other place.
        DramaClientConnection Make(string api, string oauth) => new("p", api, oauth, "2", "s", "u", "p", Legacy.ServerProtocol.Constants.AppType.Type1);
        if (allowed)
        {
            Make(url, "https://auth.example.com/token");
            Make("https://api.example.com/", url);
        }
        else
        {
            Assert.Contains("endpoint", Assert.Throws<ArgumentException>(() => Make(url, "https://auth.example.com/token")).Message, StringComparison.Ordinal);
            Assert.Throws<ArgumentException>(() => Make("https://api.example.com/", url));
        }
    }
}
