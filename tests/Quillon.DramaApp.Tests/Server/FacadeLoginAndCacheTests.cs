/*
 * Checks what a start of the facade asks of the server and what the cached files spare it. Facades
 * made in one test share the harness's store and server, so a second facade plays the part of a
 * second run of the application, and the request log, cleared in between, shows what was still
 * sent. The calls have an order: language list, then language, then login, and breaking it ends in
 * an error text. The remaining tests look at the constants table and at a status whose language is
 * unknown.
 */
using Quillon.Player.DramaApp;
using Quillon.Player.Resources;

namespace Quillon.DramaApp.Tests.Server;

public sealed class FacadeLoginAndCacheTests : IDisposable
{
    private readonly FacadeHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Reads the version from the fourth item of each Login batch, so the place of that item in the
    /// batch is part of what is checked.
    /// </summary>
    private List<string?> SentConstantsVersions() =>
        _h.Server.Control.Requests.Where(r => r.Batch == "Login").Select(r => r.Tree!.Items[3]["version"]?.Str).ToList();

    /// <summary>
    /// GET requests stand for asset downloads; API batches are not among them, since the second
    /// sign-in below sends a Login and still expects a count of zero.
    /// </summary>
    private int AssetDownloads() => _h.Server.Control.Requests.Count(r => r.Method == "GET");

    [Fact]
    public void Login_before_a_language_is_set_fails_and_sends_nothing()
    {
        var f = _h.Facade();
        // The success callback does nothing, so a login that got through would leave the harness
        // waiting until its 30-second limit and fail there.
        var error = _h.Fails<bool>((_, fail) => f.Login("a", FacadeHarness.Package, null, (_, _, _, _) => { }, fail));
        Assert.Equal("Language not set before login", error);
        Assert.Empty(_h.Server.Control.Requests);
    }

    [Fact]
    public void SetLanguage_with_an_unknown_title_or_before_the_list_fails()
    {
        var f = _h.Facade();
        // Without a downloaded list there is no title to match, so even a language the server
        // offers gets the not-found text.
        Assert.Equal("Language not found: English", _h.Fails<bool>((_, fail) => f.SetLanguage("English", () => { }, fail)));
        _h.Ok<List<string?>>(f.DownloadLanguageList);
        Assert.Equal("Language not found: Klingon", _h.Fails<bool>((_, fail) => f.SetLanguage("Klingon", () => { }, fail)));
        Assert.Null(f.Language);
    }

    [Fact]
    public void The_caches_spare_a_second_start_every_download_and_a_changed_hash_downloads_again()
    {
        _h.SignIn(_h.Facade());
        Assert.True(AssetDownloads() >= 2, "manifest and drama data are downloaded on the first start");
        var stored = BinarySerializer.Deserialize<Data.DramaData>(_h.Store.Read(DramaClient.DramaFileName));
        Assert.NotNull(stored?.drama);
        Assert.NotEmpty(stored!.assets!);
        // With an empty store the login sends version 0; the second run sends 1, which it can only
        // know from the files this run left.
        Assert.Equal(["0"], SentConstantsVersions());

        // a new run: drama, constants and texts come from the files
        _h.Server.Control.ClearLog();
        var second = _h.Facade();
        var (drama, constants, _, _) = _h.SignIn(second);
        Assert.Equal(0, AssetDownloads());
        Assert.DoesNotContain("I18nMaster", _h.Batches());
        Assert.DoesNotContain("DramaResources", _h.Batches());
        Assert.Equal(stored.drama!.episodes!.Select(e => e.id), drama.episodes!.Select(e => e.id));
        Assert.Equal(4, constants.downloadLimit);
        Assert.Equal(["1"], SentConstantsVersions());

        // a manifest hash the file does not know downloads and rewrites it
        stored.hash = "0123456789abcdef0123456789abcdef";
        // Only the hash is altered and the file stays readable, so the new downloads follow from
        // the hash comparison and not from a damaged cache.
        _h.Store.Save(DramaClient.DramaFileName, BinarySerializer.Serialize(stored, new() { compression = BinarySerializer.Compression.Deflate }));
        _h.Server.Control.ClearLog();
        _h.SignIn(_h.Facade());
        Assert.True(AssetDownloads() >= 2);
        Assert.NotEqual(stored.hash, BinarySerializer.Deserialize<Data.DramaData>(_h.Store.Read(DramaClient.DramaFileName))!.hash);
        Assert.Empty(_h.Server.Control.Violations);
    }

    [Fact]
    public void The_resources_list_is_kept_until_a_language_change_or_login()
    {
        var f = _h.Facade();
        _h.SignIn(f);
        var list = _h.Ok<List<DramaClient.ResourceInfo>?>(f.DownloadResourcesList);
        Assert.Contains(list!, r => r.name == "drama.dat" && r.url is not null);
        Assert.Same(list, _h.Ok<List<DramaClient.ResourceInfo>?>(f.DownloadResourcesList));
        // English is already selected, and choosing it again is still enough to drop the kept
        // list.
        _h.Ok<bool>((done, fail) => f.SetLanguage("English", () => done(true), fail));
        Assert.NotSame(list, _h.Ok<List<DramaClient.ResourceInfo>?>(f.DownloadResourcesList));
    }

    [Fact]
    public void Login_for_another_package_selects_the_language_again_first()
    {
        // The facade is built for one package and the login names another; this mismatch is what
        // makes Login send LanguageSelect again before its own batch.
        var f = _h.Facade(package: "quillon.other");
        _h.Ok<List<string?>>(f.DownloadLanguageList);
        _h.Ok<bool>((done, fail) => f.SetLanguage("English", () => done(true), fail));
        _h.Server.Control.ClearLog();
        _h.Ok<bool>((done, fail) => f.Login("account-1", FacadeHarness.Package, null, (_, _, _, _) => done(true), fail));
        Assert.Equal(["LanguageSelect", "Login"], _h.Batches().Where(b => b != "DramaResources"));
    }

    [Fact]
    public void Texts_of_the_stored_language_and_version_need_no_server_call()
    {
        var f = _h.Facade();
        _h.SignIn(f);
        var texts = f.GetI18N();
        var again = _h.Facade();
        _h.Ok<List<string?>>(again.DownloadLanguageList);
        _h.Ok<bool>((done, fail) => again.SetLanguage("English", () => done(true), fail));
        // Selecting a language sends a batch of its own, so the log is cleared after it to measure
        // the texts alone.
        _h.Server.Control.ClearLog();
        Assert.Equal(texts, _h.Ok<Dictionary<string, string>>(again.DownloadI18N));
        Assert.Empty(_h.Batches());

        // another language is fetched and replaces the file
        _h.Ok<bool>((done, fail) => again.SetLanguage("日本語", () => done(true), fail));
        var ja = _h.Ok<Dictionary<string, string>>(again.DownloadI18N);
        Assert.NotEqual(texts, ja);
        Assert.Equal(2, BinarySerializer.Deserialize<Data.I18NData>(_h.Store.Read(DramaClient.LangFileName))!.languageId);
    }

    /// <summary>
    /// Each value falls back alone: abc leaves the name size at 10 while 2.5 is still taken as the
    /// timeout. Null leaves the key out of the table, which ends in the same defaults, 10 and 1.
    /// </summary>
    [Theory]
    [InlineData("abc", "2.5", 10, 2.5f)]
    [InlineData("12", "x", 12, 1.0f)]
    [InlineData(null, null, 10, 1.0f)]
    public void Constants_take_the_table_values_that_parse(string? maxName, string? timeout, int expectName, float expectTimeout)
    {
        var table = new Dictionary<string, string?>();
        if (maxName is not null)
            table["max_name_size"] = maxName;
        if (timeout is not null)
            table["app_open_timeout"] = timeout;
        var c = DramaClient.MakeConstants(table);
        // The last three values have no entry in the table and show their defaults 0, 1 and 1.
        Assert.Equal((expectName, expectTimeout, 0, 1, 1), (c.maxNameSize, c.appOpenTimeout, c.downloadLimit, c.requiredFreeBuffer, c.requiredFreeSpace));
    }

    [Fact]
    public void A_status_language_the_list_does_not_know_is_none()
    {
        // This facade has downloaded no language list, so id 1 matches nothing; the user id and
        // balances must come through all the same.
        var f = _h.Facade();
        var s = f.ConvertUserStatus(new Player.Legacy.ServerProtocol.UserStatus.UserStatusData { lang = 1, identifier = "u", point = 3, ruby = 4, ticket = 5 });
        Assert.Null(s!.language);
        Assert.Equal(("u", 3, 4, 5), (s.userId, s.point, s.ruby, s.ticket));
    }
}
