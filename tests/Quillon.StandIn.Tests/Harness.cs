using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Quillon.StandIn.Control;

namespace Quillon.StandIn.Tests;

/// <summary>A started server on a free loopback port, its content, and a raw HTTP client that knows nothing of the player.</summary>
public sealed class Harness : IAsyncDisposable
{
    public const string Secret = "test-secret";
    public const string User = "device-uuid";
    public const string Password = "device-guid";

    private readonly bool _ownsContent;

    private Harness(TestContent content, bool ownsContent, StandInServer server, HttpClient http)
    {
        Content = content;
        _ownsContent = ownsContent;
        Server = server;
        Http = http;
    }

    public TestContent Content { get; }
    public StandInServer Server { get; }
    public HttpClient Http { get; }
    public StandInControl Control => Server.Control;
    public string? Token { get; set; }

    public static async Task<Harness> StartAsync(string? statePath = null, TestContent? content = null, string? minVersion = null, TimeProvider? time = null)
    {
        bool owns = content is null;
        content ??= new TestContent();
        var server = new StandInServer();
        var address = await server.StartAsync(new StandInOptions
        {
            ContentDirectory = content.Root,
            StatePath = statePath,
            ClientSecret = Secret,
            Strict = true,
            RandomSeed = 1,
            MinAppVersion = minVersion,
            TimeProvider = time ?? TimeProvider.System,
        });
        Assert.Equal("127.0.0.1", address.Host);
        Assert.NotEqual(0, address.Port);
        return new Harness(content, owns, server, new HttpClient { BaseAddress = address });
    }

    public Task<HttpResponseMessage> TokenRequest(string user = User, string password = Password, string secret = Secret) =>
        Http.PostAsync("oauth/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "password", ["client_id"] = "2", ["client_secret"] = secret, ["username"] = user,
            ["password"] = password, ["package_name"] = TestContent.Package, ["app_type_id"] = "1", ["scope"] = "*",
        }));

    public async Task<JsonElement> TokenJson(string user = User, string password = Password, string secret = Secret)
    {
        var response = await TokenRequest(user, password, secret);
        Assert.Equal(200, (int)response.StatusCode);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    public async Task<string> SignIn(string user = User, string password = Password)
    {
        var json = await TokenJson(user, password);
        Token = json.GetProperty("access_token").GetString()!;
        return Token;
    }

    public async Task<HttpResponseMessage> Post(byte[] body, params (string Name, string Value)[] headers)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "api") { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-msgpack");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (Token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        }
        foreach (var (name, value) in headers)
        {
            request.Headers.TryAddWithoutValidation(name, value);
        }
        return await Http.SendAsync(request);
    }

    public static string XStatus(HttpResponseMessage response) =>
        response.Headers.TryGetValues("X-Status", out var values) ? string.Join(",", values) : "(none)";

    /// <summary>Posts a batch that must succeed and returns its decoded answer map.</summary>
    public async Task<Rec> Call(byte[] body, params (string Name, string Value)[] headers)
    {
        var response = await Post(body, headers);
        var log = Control.Requests[^1];
        Assert.True(XStatus(response) == "1", $"X-Status {XStatus(response)}: {log.Error}");
        return (Rec)Wire.Decode(await response.Content.ReadAsByteArrayAsync())!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.StopAsync();
        if (_ownsContent)
        {
            Content.Dispose();
        }
    }
}
