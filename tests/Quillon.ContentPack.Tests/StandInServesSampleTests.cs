using System.Security.Cryptography;
using Quillon.Player.Drama;
using Quillon.Player.Resources;
using Quillon.StandIn;

namespace Quillon.ContentPack.Tests;

public class StandInServesSampleTests
{
    [Fact]
    public async Task ServerLoadsThePackedSampleAndServesItsFilesByHash()
    {
        using var temp = new TempFolder();
        var drama = Packer.Pack(Sample.Source, temp["out"]).Dramas[0];
        await using var server = new StandInServer();
        var address = await server.StartAsync(new StandInOptions { ContentDirectory = temp["out"], ClientSecret = "s", Strict = true });
        using var http = new HttpClient { BaseAddress = address };

        var token = await http.PostAsync("oauth/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "password", ["client_id"] = StandInServer.ClientId, ["client_secret"] = "s",
            ["username"] = "pack-test", ["password"] = "pw", ["package_name"] = drama.PackageName, ["scope"] = "*",
        }));
        Assert.Contains("access_token", await token.Content.ReadAsStringAsync());

        var manifestBytes = File.ReadAllBytes(temp[Path.Combine("out", drama.ManifestFile)]);
        // The manifest is not taken from the asset list, so it is added with a hash computed from
        // its file.
        var files = drama.Assets.Select(a => (a.Name, a.Md5)).Append((drama.ManifestFile, Convert.ToHexStringLower(MD5.HashData(manifestBytes))));
        foreach (var (name, md5) in files)
        {
            var response = await http.GetAsync("assets/" + md5);
            Assert.True(response.IsSuccessStatusCode, $"{name}: HTTP {(int)response.StatusCode}");
            var body = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal(md5, Convert.ToHexStringLower(MD5.HashData(body)));
            // The header must be there exactly once and repeat the hash asked for; GetValues
            // throws if it is missing.
            Assert.Equal(md5, Assert.Single(response.Headers.GetValues("x-amz-meta-customhash")));
        }

        // what the player reads at login: the drama data named by the manifest, as downloaded
        var data = drama.Assets.Single(a => a.Name == "drama.dat");
        var read = BinarySerializer.Deserialize<DramaData>(await http.GetByteArrayAsync("assets/" + data.Md5));
        Assert.Equal([2, 1], read!.episodes!.Select(e => e.chapters!.Length));
        // Checked last so that it covers all the requests above.
        Assert.Empty(server.Control.Violations);
    }
}
