/*
 * Tests WebResProviderWithCache against a small loopback web server and a temporary folder, both
 * made anew for each test. The server counts requests by path, and those counts tell a cached
 * answer from a download. InitializeAsync must finish first, because it sets the base address from
 * which the tests build their URLs; Load turns the provider's callback into a return value.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quillon.Platform;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.WebCache;

public sealed class WebCacheTests : IAsyncLifetime
{
    private readonly TempFolder _temp = new();
    private readonly HeadlessHost _host = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private WebApplication _app = null!;
    private string _base = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(async ctx =>
        {
            var path = ctx.Request.Path.Value ?? "";
            // The path has no query string, so "/banner?a=b" is counted under "/banner".
            _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (path.StartsWith("/missing", StringComparison.Ordinal))
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            await ctx.Response.Body.WriteAsync(path == "/empty" ? Array.Empty<byte>() : System.Text.Encoding.UTF8.GetBytes("picture " + path));
        });
        await _app.StartAsync();
        // Port 0 lets the system pick a free port, so the real address can be read only after
        // StartAsync.
        _base = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        await _app.StopAsync();
        _host.Dispose();
        _temp.Dispose();
    }

    private (bool Answered, byte[]? Bytes) Load(WebResProviderWithCache p, string url, bool wait = true)
    {
        bool answered = false;
        byte[]? bytes = null;
        p.LoadDataImplementation(url, b =>
        {
            answered = true;
            bytes = b;
        });
        // With wait false the host is not run, so Answered is true only if the callback came
        // before the provider's call returned.
        if (wait && !answered)
            Assert.True(_host.RunUntilWithIo(() => answered, TimeSpan.FromSeconds(20)));
        return (answered, bytes);
    }

    [Fact]
    public void First_load_downloads_the_second_reads_the_cache_at_once_and_a_torn_file_is_fetched_again()
    {
        var p = new WebResProviderWithCache(Path.Combine(_temp.Path, "cache", "adbanners"));
        // an address whose Base64 would hold "/" still names one plain file
        var url = _base + "/banner?a=b&c=%3F%3F%3F";
        var first = Load(p, url);
        Assert.Equal("picture /banner", System.Text.Encoding.UTF8.GetString(first.Bytes!));
        var file = p.CachePath(url);
        Assert.Equal(64, Path.GetFileName(file).Length);
        // The file lies directly in the cache folder, so nothing in the address was taken as a
        // subfolder.
        Assert.Equal(p.CacheFolder, Path.GetDirectoryName(file));
        Assert.Single(Directory.GetFiles(p.CacheFolder));

        var second = Load(p, url, wait: false);
        Assert.True(second.Answered, "a cached address answers before the call returns");
        Assert.Equal(first.Bytes, second.Bytes);
        Assert.Equal(1, _hits["/banner"]);

        var whole = File.ReadAllBytes(file);
        // Half a file must not be served as the picture: the provider downloads again, which makes
        // the second hit, and writes the same bytes as before.
        File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
        var again = Load(p, url);
        Assert.Equal(first.Bytes, again.Bytes);
        Assert.Equal(2, _hits["/banner"]);
        Assert.Equal(whole, File.ReadAllBytes(file));
    }

    [Fact]
    public void Failures_write_nothing_and_an_empty_picture_is_cached_as_empty()
    {
        var p = new WebResProviderWithCache(Path.Combine(_temp.Path, "announcements"));
        // An empty address is answered with null at once, without the host running.
        Assert.Equal((true, (byte[]?)null), Load(p, "", wait: false));
        var missing = Load(p, _base + "/missing.png");
        Assert.True(missing.Answered);
        Assert.Null(missing.Bytes);
        // GetFiles throws for a missing folder, so the provider must have created it although
        // nothing was stored.
        Assert.Empty(Directory.GetFiles(p.CacheFolder));

        // An empty body is a success with zero bytes, unlike the null of a failure. The single hit
        // shows that the second answer came from the cache.
        Assert.Empty(Load(p, _base + "/empty").Bytes!);
        var cached = Load(p, _base + "/empty", wait: false);
        Assert.True(cached.Answered);
        Assert.Empty(cached.Bytes!);
        Assert.Equal(1, _hits["/empty"]);
    }
}
