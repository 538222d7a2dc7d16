/*
 * Checks how the static project configuration is put together from a JSON file in a folder and
 * from environment variables, and how it reports what it cannot use. Each test fills a dictionary
 * that stands for the environment, writes a file if it needs one, and then calls Load, which also
 * captures the log. The real environment is not read, since lookups go through the dictionary.
 * Values last until Reset, so every test ends with it.
 */
using Quillon.Platform;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Configuration;

// The configuration is static.
[Collection("static app state")]
public sealed class ProjectConfigTests : IDisposable
{
    /// <summary>
    /// A distinctive text, so that searching warnings and problem reports for it shows whether the
    /// value was printed.
    /// </summary>
    private const string Secret = "s3cr3t-value";
    private readonly TempFolder _temp = new();
    private readonly Dictionary<string, string> _env = [];

    public void Dispose()
    {
        // The values are static and would otherwise carry over into the next test of the
        // collection.
        ProjectConfig.Reset();
        _temp.Dispose();
    }

    /// <summary>
    /// Writes the configuration where Load looks for it. The mode is narrowed to the owner because
    /// a secret readable by others adds a warning, which would upset the tests that expect an empty
    /// log or exactly one line.
    /// </summary>
    private string File(string json)
    {
        string path = Path.Combine(_temp.Path, ProjectConfig.FileName);
        System.IO.File.WriteAllText(path, json);
        if (!OperatingSystem.IsWindows())
            System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return path;
    }

    /// <summary>
    /// Starts capturing before loading, since the warnings come out during Load. The caller owns
    /// the returned sink and must dispose it. A name absent from the dictionary yields null, as an
    /// unset variable does.
    /// </summary>
    private RecordingLogSink Load()
    {
        var log = Log.Capture();
        ProjectConfig.Load(_temp.Path, name => _env.GetValueOrDefault(name));
        return log;
    }

    [Fact]
    public void WithNothingConfiguredNoServerIsConfiguredAndEveryFeatureIsOff()
    {
        using var log = Load();
        Assert.False(ProjectConfig.IsServerConfigured());
        Assert.All(
            new[] { ProjectConfig.GetClientValue1(), ProjectConfig.GetClientValue2(), ProjectConfig.GetClientValue3(), ProjectConfig.GetGamesSignInValue(), ProjectConfig.GetSocialValue(), ProjectConfig.GetOfferWallValue(), ProjectConfig.GetInterstitialAppValue(), ProjectConfig.GetInterstitialUnitValue(), ProjectConfig.GetSegmentedInterstitialUnitValue(), ProjectConfig.GetAdsServiceValue() },
            Assert.Null);
        // Having no configuration at all is a normal state and logs nothing.
        Assert.Empty(log.Lines);

        // the desktop then serves itself and points the values at that server
        ProjectConfig.UseServer("http://127.0.0.1:5080/api", "http://127.0.0.1:5080/oauth/token", Secret);
        Assert.True(ProjectConfig.IsServerConfigured());
        Assert.Equal(Secret, ProjectConfig.GetClientValue3());
        // Without a store page the id comes back alone; once a page is set, it is the prefix put
        // before the id.
        Assert.Equal("quillon", DramaClient.StorePage("quillon"));
        ProjectConfig.UseStorePage("http://127.0.0.1:5080/store/");
        Assert.Equal("http://127.0.0.1:5080/store/quillon", DramaClient.StorePage("quillon"));
    }

    [Fact]
    public void TheFileGivesTheValuesAndTheEnvironmentOverridesThem()
    {
        // The null for social counts as not set and causes no warning, which leaves the value to
        // the environment. clientSecret is given in both places to show which one wins.
        File("""
            {
              "apiUrl": "https://api.example.test/v1",
              "tokenUrl": "https://api.example.test/oauth/token",
              "clientSecret": "from-file",
              "adsService": "ads-1",
              "storePage": "https://store.example.test/apps/",
              "social": null
            }
            """);
        _env["QUILLON_CLIENT_SECRET"] = Secret;
        _env["QUILLON_SOCIAL"] = "social-1";
        _env["QUILLON_ADS_SERVICE"] = ""; // an empty variable changes nothing
        using var log = Load();

        Assert.True(ProjectConfig.IsServerConfigured());
        Assert.Equal("https://api.example.test/v1", ProjectConfig.GetClientValue1());
        Assert.Equal("https://api.example.test/oauth/token", ProjectConfig.GetClientValue2());
        Assert.Equal(Secret, ProjectConfig.GetClientValue3());
        Assert.Equal("social-1", ProjectConfig.GetSocialValue());
        // The file's value survives the empty variable set above.
        Assert.Equal("ads-1", ProjectConfig.GetAdsServiceValue());
        // the store page of a stand-in started by the player does not replace a configured one
        ProjectConfig.UseStorePage("http://127.0.0.1:5080/store/");
        Assert.Equal("https://store.example.test/apps/quillon", DramaClient.StorePage("quillon"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The three server settings belong together: none is fine and all is fine, but a part is a
    /// problem that lists what is lacking, joined by "and". An address that is refused counts as
    /// not set, so the plain http row and the "nonsense" row both report apiUrl although a value
    /// was given.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData("https://api.example.test/api", "https://api.example.test/token", Secret, null)]
    [InlineData("https://api.example.test/api", null, null, "tokenUrl (QUILLON_TOKEN_URL) and clientSecret (QUILLON_CLIENT_SECRET) not set")]
    [InlineData("http://api.example.test/api", "https://api.example.test/token", Secret, "apiUrl (QUILLON_API_URL) not set")]
    [InlineData("nonsense", "https://api.example.test/token", Secret, "apiUrl (QUILLON_API_URL) not set")]
    [InlineData(null, null, Secret, "apiUrl (QUILLON_API_URL) and tokenUrl (QUILLON_TOKEN_URL) not set")]
    public void AServerConfiguredInPartOrWithAnUnusableAddressIsAnErrorNamingTheSetting(string? api, string? token, string? secret, string? problem)
    {
        foreach (var (name, value) in new[] { ("QUILLON_API_URL", api), ("QUILLON_TOKEN_URL", token), ("QUILLON_CLIENT_SECRET", secret) })
        {
            // A null row value leaves the variable out altogether, which is not the same as
            // setting it to an empty text.
            if (value != null)
                _env[name] = value;
        }
        using var log = Load();
        var found = ProjectConfig.ServerConfigProblem();
        if (problem is null)
            Assert.Null(found);
        else
            Assert.Contains(problem, found, StringComparison.Ordinal);
        // The report may name the setting but must not quote the secret, even in rows where the
        // secret is the one part that is present.
        Assert.DoesNotContain(Secret, found ?? "", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/api", true)]
    [InlineData("http://localhost:5080/api", true)]
    [InlineData("http://[::1]:5080/api", true)]
    [InlineData("https://api.example.test/api", true)]
    [InlineData("http://api.example.test/api", false)]
    [InlineData("https://user:pw@api.example.test/api", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("api.example.test", false)]
    public void EndpointsMustBeHttpsOrOnThisMachine(string url, bool accepted)
    {
        _env["QUILLON_API_URL"] = url;
        _env["QUILLON_TOKEN_URL"] = "https://api.example.test/oauth/token";
        using var log = Load();
        Assert.Equal(accepted ? url : null, ProjectConfig.GetClientValue1());
        // True here with no client secret set, so this call does not prove the configuration
        // complete; ServerConfigProblem is the one that reports a lacking secret.
        Assert.Equal(accepted, ProjectConfig.IsServerConfigured());
        if (!accepted)
        {
            var warning = Assert.Single(log.Messages(LogLevel.Warning));
            Assert.Contains("QUILLON_API_URL", warning, StringComparison.Ordinal);
            // The refused address may hold a password, as in the user:pw row, so the warning names
            // the variable and leaves that part out.
            Assert.DoesNotContain("pw", warning, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each row is a different kind of damage: broken syntax, a wrong top-level type, a wrong value
    /// type and an unknown name. Field names are case-sensitive, so "apiURL" is not taken for
    /// "apiUrl".
    /// </summary>
    [Theory]
    [InlineData("{ \"apiUrl\": ", "not valid JSON")]
    [InlineData("[1, 2]", "does not hold an object")]
    [InlineData("{ \"clientSecret\": 12 }", "\"clientSecret\" must be a text")]
    [InlineData("{ \"apiURL\": \"https://a.test\" }", "unknown field \"apiURL\"")]
    public void ABadFileIsNamedInAWarningAndItsValuesAreNotUsed(string json, string problem)
    {
        string path = File(json);
        using var log = Load();
        // One warning per bad file, and the load goes on without throwing.
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains(problem, warning, StringComparison.Ordinal);
        Assert.Null(ProjectConfig.GetClientValue1());
        Assert.Null(ProjectConfig.GetClientValue3());
    }

    [Fact]
    public void ASecretInAFileOthersCanReadIsWarnedAboutWithoutShowingIt()
    {
        // The permission bits tested here do not exist on Windows.
        if (OperatingSystem.IsWindows())
            return;
        string path = File($"{{ \"clientSecret\": \"{Secret}\" }}");
        // Must follow the File helper, which has just narrowed the mode to the owner.
        System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var log = Load();
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.DoesNotContain(Secret, warning, StringComparison.Ordinal);
        // The warning is advice only: the value is still used.
        Assert.Equal(Secret, ProjectConfig.GetClientValue3());
    }
}
