using System.Text.Json;

namespace Quillon.StandIn.Tests;

public class FaultTests
{
    public static TheoryData<string> StatusFaults => ["2", "3", "4", "5", "100"];

    [Theory]
    [MemberData(nameof(StatusFaults))]
    public async Task A_status_fault_answers_its_status_and_does_nothing(string status)
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        var fault = status == "100" ? Control.Fault.Maintenance("1893456000", "https://fb.example/x", null) : Control.Fault.Status(int.Parse(status));
        h.Control.AddFault("050004", fault);

        var response = await h.Post(Batches.Save(101, 1, 1, 1, "{}", "Ann"), ("X-ignoreError", "1"));
        Assert.Equal(status, Harness.XStatus(response));
        if (status == "100")
        {
            Assert.Equal("1893456000", response.Headers.GetValues("X-MaintenanceTill").Single());
            Assert.Equal("https://fb.example/x", response.Headers.GetValues("X-MaintenanceFb").Single());
            Assert.False(response.Headers.Contains("X-MaintenanceVk"));
        }
        // Status 4 also drops the token; any other status leaves it, and nothing was saved.
        var next = await h.Post(Batches.EpisodeStart(101, 1), Batches.EpisodeStartHeaders);
        Assert.Equal(status == "4" ? "4" : "1", Harness.XStatus(next));
        if (status != "4")
        {
            Assert.Empty(((Rec)Wire.Decode(await next.Content.ReadAsByteArrayAsync())!).A("050005"));
        }
    }

    [Fact]
    public async Task Transport_faults_are_seen_by_a_raw_client()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        var full = await (await h.Post(Batches.UserStatus())).Content.ReadAsByteArrayAsync();

        h.Control.AddFault("050001", Control.Fault.Http500());
        Assert.Equal(500, (int)(await h.Post(Batches.UserStatus())).StatusCode);

        h.Control.AddFault("050001", Control.Fault.ConnectionReset());
        await Assert.ThrowsAsync<HttpRequestException>(() => h.Post(Batches.UserStatus()));

        h.Control.AddFault("050001", Control.Fault.TruncatedBody());
        var truncated = await (await h.Post(Batches.UserStatus())).Content.ReadAsByteArrayAsync();
        Assert.Equal(full[..(full.Length / 2)], truncated);
        Assert.ThrowsAny<Exception>(() => Wire.Decode(truncated));

        h.Control.AddFault("050001", Control.Fault.MalformedBody());
        var malformed = await h.Post(Batches.UserStatus());
        Assert.Equal("1", Harness.XStatus(malformed));
        Assert.ThrowsAny<Exception>(() => Wire.Decode(malformed.Content.ReadAsByteArrayAsync().Result));

        h.Control.AddFault("050001", Control.Fault.Delayed(TimeSpan.FromMilliseconds(1)));
        Assert.Equal("1", Harness.XStatus(await h.Post(Batches.UserStatus())));

        var hold = h.Control.Hold("050001");
        var held = h.Post(Batches.UserStatus());
        await hold.Arrived;
        Assert.False(held.IsCompleted);
        hold.Release();
        Assert.Equal("1", Harness.XStatus(await held));

        Assert.Equal(full, await (await h.Post(Batches.UserStatus())).Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_fault_waits_for_a_batch_carrying_its_command_lets_its_skipped_ones_through_and_lasts_its_count()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        h.Control.AddFault("050017", Control.Fault.Status(2), times: 2);
        Assert.Equal("1", Harness.XStatus(await h.Post(Batches.UserStatus())));
        var end = Batches.ChapterEnd(101, 1, 1, 1, "{}");
        Assert.Equal("2", Harness.XStatus(await h.Post(end)));
        Assert.Equal("2", Harness.XStatus(await h.Post(end)));
        Assert.Equal("1", Harness.XStatus(await h.Post(end)));

        h.Control.AddFault("050017", Control.Fault.Status(2), skip: 1);
        Assert.Equal("1", Harness.XStatus(await h.Post(end)));
        Assert.Equal("2", Harness.XStatus(await h.Post(end)));
        Assert.Equal("1", Harness.XStatus(await h.Post(end)));

        h.Control.AddFault("asset:*", Control.Fault.Http500());
        var plain = h.Content.Assets.First(a => a.Key is null);
        Assert.Equal(500, (int)(await h.Http.GetAsync("assets/" + plain.Md5)).StatusCode);
        Assert.Equal(200, (int)(await h.Http.GetAsync("assets/" + plain.Md5)).StatusCode);
    }

    [Fact]
    public async Task A_missing_entries_fault_applies_the_batch_and_leaves_out_the_named_entries_or_all()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        var end = Batches.ChapterEnd(101, 1, 1, 2, "{}");
        h.Control.AddFault("050017", Control.Fault.MissingEntries("050001"));
        var partial = await h.Call(end);
        Assert.Equal(["050017"], partial.Keys);
        // the bonus was granted: the chapter counts as ended
        Assert.NotNull(partial.R("050017")["bonus"]);

        h.Control.AddFault("050017", Control.Fault.MissingEntries());
        Assert.Empty((await h.Call(end)).Keys);
        Assert.Equal(["050001", "050017"], (await h.Call(end)).Keys);
        Assert.Empty(h.Control.Violations);
    }

    [Fact]
    public async Task Refusing_connections_keeps_the_accounts_and_tokens_for_when_it_listens_again()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        h.Control.SetWallet(Harness.User, ruby: 7);
        await h.Server.RefuseConnectionsAsync();
        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => h.Post(Batches.UserStatus()));
        Assert.Equal(System.Net.Sockets.SocketError.ConnectionRefused, (refused.InnerException as System.Net.Sockets.SocketException)?.SocketErrorCode);

        await h.Server.AcceptConnectionsAsync();
        var status = await h.Call(Batches.UserStatus());
        Assert.Equal(7, status.R("050001").I("ruby"));
    }

    [Fact]
    public async Task The_token_endpoint_refuses_with_an_error_object_and_takes_its_faults()
    {
        await using var h = await Harness.StartAsync();
        Assert.Equal("invalid_client", (await h.TokenJson(secret: "wrong")).GetProperty("error").GetString());
        await h.SignIn();
        Assert.Equal("invalid_grant", (await h.TokenJson(password: "other")).GetProperty("error").GetString());
        Assert.Equal(0, (await h.TokenJson()).GetProperty("is_init").GetInt32());

        h.Control.AddTokenFault(Control.Fault.TokenError("server_busy"));
        Assert.Equal("server_busy", (await h.TokenJson()).GetProperty("error").GetString());

        h.Control.AddTokenFault(Control.Fault.TokenMissingField());
        var partial = await h.TokenJson();
        Assert.True(partial.TryGetProperty("access_token", out _));
        Assert.False(partial.TryGetProperty("refresh_token", out _));

        h.Control.AddTokenFault(Control.Fault.Http500());
        Assert.Equal(500, (int)(await h.TokenRequest()).StatusCode);

        h.Control.AddTokenFault(Control.Fault.ConnectionReset());
        await Assert.ThrowsAsync<HttpRequestException>(() => h.TokenRequest());

        foreach (var spoil in new[] { Control.Fault.MalformedBody(), Control.Fault.TruncatedBody() })
        {
            h.Control.AddTokenFault(spoil);
            var text = await (await h.TokenRequest()).Content.ReadAsStringAsync();
            Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(text));
        }

        var form = h.Control.Requests.Last(r => r.Path == "/oauth/token").Form!;
        Assert.Equal(["grant_type", "client_id", "client_secret", "username", "password", "package_name", "app_type_id", "scope"], form.Keys);
        Assert.Equal("*", form["scope"]);
    }

    [Fact]
    public async Task Calls_without_a_known_token_or_with_an_old_app_are_refused()
    {
        await using var h = await Harness.StartAsync(minVersion: "1.10");
        Assert.Equal("4", Harness.XStatus(await h.Post(Batches.UserStatus())));
        h.Token = "made-up";
        Assert.Equal("4", Harness.XStatus(await h.Post(Batches.UserStatus())));

        await h.SignIn();
        (string, string)[] Headers(string version) => [.. Batches.LoginHeaders.Select(x => x.Item1 == "X-appVersion" ? (x.Item1, version) : x)];
        Assert.Equal("3", Harness.XStatus(await h.Post(Batches.Login(), Headers("1.9.5"))));
        Assert.Equal("1", Harness.XStatus(await h.Post(Batches.Login(), Headers("1.10"))));
        // Batches that ask for no version check are served whatever the version.
        Assert.Equal("1", Harness.XStatus(await h.Post(Batches.UserStatus())));
        Assert.Empty(h.Control.Violations);
    }
}
