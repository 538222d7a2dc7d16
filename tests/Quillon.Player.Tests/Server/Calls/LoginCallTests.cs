/*
 * Tests the login call, which bundles the start-up commands into one batch and can carry queued
 * analytics in its last position. The Queue delegate is handed to CallRunner in the constructor,
 * so a test changes what the client sends by setting Pending, and reads from Removed what the
 * client acknowledged. Minimal builds the smallest answer that login accepts, and the failure
 * tests take entries out of it or empty its manifest list. Other tests check decoding and
 * constructor defaults through Answers without a server.
 */
using Quillon.Player.Legacy;
using Quillon.Player.Legacy.ServerProtocol;
using static Quillon.Player.Tests.Server.Calls.Pack;

namespace Quillon.Player.Tests.Server.Calls;

public sealed class LoginCallTests : IDisposable
{
    /// <summary>
    /// Holds the first twelve commands and ends in a comma, so it is not a complete array. Each
    /// test appends the thirteenth element, nil or the analytics command, and the closing bracket.
    /// </summary>
    private const string Commands =
        """[{"id":"010001","account_id":"acc-1"},{"id":"020001","package_name":"pkg.app"},{"id":"010004"},{"id":"010006","version":"0"},"""
        + Answers.StatusCommand
        + ""","""
        + """{"id":"013003"},{"id":"070001","app_type_id":"1"},{"id":"060001"},{"id":"060002"},{"id":"010005","package_name":"pkg.app"},{"id":"010007"},{"id":"010008"},""";

    private readonly Queue _queue = new();
    private readonly CallRunner _run;

    /// <summary>
    /// Field initialisers run before the constructor body, so _queue already exists and the client
    /// shares the very instance that the tests modify.
    /// </summary>
    public LoginCallTests() => _run = new CallRunner(_queue);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// An in-memory analytics source. Remove only records its argument and leaves Pending as it is,
    /// so a further login would send the same text again.
    /// </summary>
    private sealed class Queue : DramaClient.IAnalyticsDelegate
    {
        public bool Pending;
        public List<List<string?>?> Removed = new();

        public bool HasAnalytics() => Pending;

        public string GetAnalytics() => "[1]";

        public void Remove(List<string?>? ids) => Removed.Add(ids);

        public void Disable() => Pending = false;
    }

    /// <summary>
    /// Returns the entries a login needs, minus the named ones. The manifest list holds one empty
    /// map because login demands a manifest that is not null, yet accepts one without fields.
    /// </summary>
    private static PackMap Minimal(params string[] without)
    {
        object?[] entries = ["010001", M(), "020001", M("manifest_list", A(M())), "050001", M()];
        var kept = new List<object?>();
        // Keys sit at even positions with their values right after, so the loop steps by two and
        // keeps or drops both together. Minimal("020001") leaves "010001" and "050001".
        for (var i = 0; i < entries.Length; i += 2)
        {
            if (!without.Contains((string)entries[i]!))
                kept.AddRange([entries[i], entries[i + 1]]);
        }
        return M(kept.ToArray());
    }

    /// <summary>
    /// The "0" ends up as the version in command "010006", while "Pixel" and "DE" travel as
    /// headers. Where a type is expected, as in Login.Response, the name still means the protocol
    /// class and not this method.
    /// </summary>
    private Sent<Login.Response> Login(byte[] answer) =>
        _run.Run<Login.Response>((c, ok, fail) => c.RequestLogin("acc-1", "pkg.app", null, "0", "Pixel", "DE", ok, fail), answer);

    [Fact]
    public void Login_batch_has_thirteen_commands_with_the_analytics_position_nil_or_filled()
    {
        using var culture = new CommaCulture();
        var plain = Login(Of(Minimal()));
        Assert.Null(plain.Error);
        Assert.Equal(Commands + "nil]", plain.Batch);
        Assert.Equal(
            "X-appType: 1, X-appVersion: 1.2.3, X-countryCode: DE, X-deviceName: Pixel, X-osType: 2, X-packagename: pkg.app, X-referrer: , X-versionCheck: 1",
            plain.Headers);

        _queue.Pending = true;
        // Appends a key and its value to the flat entry list, giving a four-entry map whose
        // "011002" lists the ids the server has accepted.
        var ack = Minimal().Entries.Concat(["011002", A("e1", "e2")]).ToArray();
        var carried = Login(Of(M(ack)));
        Assert.Equal(Commands + """{"id":"011002","json":"[1]"}]""", carried.Batch);
        Assert.Contains("X-analytics: 1", carried.Headers, StringComparison.Ordinal);
        // Exactly one list is expected after two logins: the first answer had no "011002" and so
        // led to no Remove call.
        Assert.Equal([["e1", "e2"]], _queue.Removed);
    }

    [Fact]
    public void Login_answer_decodes_every_entry_past_unknown_keys()
    {
        // The entries arrive in nearly the reverse of the record's order, with unknown keys at the
        // top level and nested inside. The nested value under "999999" must be skipped whole, or
        // the reader would lose its place for the entries after it.
        var answer = M(
            "zz", null,
            "011002", A("a1"),
            "050001", Answers.Status,
            "060002", A(M("asset_id", 7, "asset_group_id", 3, "asset_num", 100, "ex_asset_group_id", 4, "ex_asset_num", 50)),
            "060001", A(A(11, 2, "Pile", "d", "sku.r", "$1", 100, 10, true)),
            "999999", M("x", A(1, M("y", A()))),
            "070001", A(M("iso", "en", "id", 1, "title", "English", "version", "v3")),
            "010008", A(M("id", 7, "trigger_type", "once", "title_key", "T")),
            "010007", M("bonus", 10),
            "013003", M("game", "slot", "is_available", false, "available_at", 1_700_000_000, "badge", true),
            "010006", M("constants_version", "12"),
            "010005", M("title", "t", "referrer", M("r", "1"), "unknown", 5),
            "020001", M("drama_id", 9, "serial", 4, "sex", 2, "episode_list", A(M("episode_id", 31, "chapter_num", 3)), "manifest_list", A(M("url", "m", "hash", "h", "key", "k"))),
            "020004", M("drama_group", A(M("name", "g", "type", 2, "banner_list", A(M("a", 1)))), "dmd_list", A()),
            "010004", M("dramas", A(M("url", "u", "image", "i", "package_name", "p", "weight", 3, "at", A("menu", "slot")), null)),
            "010001", M("isPayingUser", true, "bonus", M("ruby", 5, "ticket", 1), "isNewUser", false));
        Assert.Equal(
            Answers.Q("{'010001':{'bonus':{'ticket':1,'ruby':5},'isNewUser':false,'isPayingUser':true},"
            + "'010004':{'dramas':[{'url':'u','image':'i','package_name':'p','weight':3,'at':['menu','slot']},nil]},"
            + "'020004':{'drama_group':[{'name':'g','type':2,'banner_list':[{'a':1}]}],'dmd_list':[]},"
            + "'020001':{'drama_id':9,'version':nil,'serial':4,'title':nil,'package_name':nil,'comment':nil,'desc':nil,'drama_type_id':0,'sex':2,"
            + "'episode_list':[{'episode_id':31,'key':nil,'title':nil,'desc':nil,'story_id':0,'episode_type':0,'chapter_num':3,'drama_id':0}],"
            + "'manifest_list':[{'drama_id':0,'url':'m','hash':'h','key':'k','version':nil,'serial':0}]},"
            + "'010005':{'title':'t','message':nil,'action_text':nil,'deeplink':nil,'referrer':{'r':'1'}},"
            + "'010006':{'constants_version':'12'},"
            + "'013003':{'game':'slot','badge':true,'is_available':false,'available_at':1700000000},"
            + "'010007':{'bonus':10,'deeplink':nil},"
            + "'010008':[{'id':7,'title_key':'T','text_key':nil,'image_url':nil,'trigger_type':'once','trigger_param':nil,'action_key':nil,'action_param':nil}],"
            + "'070001':[{'id':1,'title':'English','version':'v3','iso':'en'}],"
            + "'060001':[[11,2,'Pile','d','sku.r','$1',100,10,true]],"
            + "'060002':[{'asset_id':7,'asset_group_id':3,'asset_num':100,'ex_asset_group_id':4,'ex_asset_num':50,'title':nil,'desc':nil}],"
            + "'050001':" + Answers.StatusText + ","
            + "'011002':['a1']}"),
            Answers.Recode<Login.Response>(answer));
        // Decoding an empty map succeeds with nil throughout. Required entries are checked by the
        // login call, not by the decoder.
        Assert.Equal(
            """{"010001":nil,"010004":nil,"020004":nil,"020001":nil,"010005":nil,"010006":nil,"013003":nil,"010007":nil,"010008":nil,"070001":nil,"060001":nil,"060002":nil,"050001":nil,"011002":nil}""",
            Answers.Recode<Login.Response>(M()));
    }

    /// <summary>
    /// Each row removes one entry from an otherwise sufficient answer, so the error can only come
    /// from that entry. The value stays null because only the failure callback runs.
    /// </summary>
    [Theory]
    [InlineData("010001", "no login result \"010001\"")]
    [InlineData("020001", "no drama \"020001\"")]
    [InlineData("050001", "no user status \"050001\"")]
    public void Login_answer_without_an_entry_the_start_up_needs_fails(string missing, string text)
    {
        var sent = Login(Of(Minimal(missing)));
        Assert.Null(sent.Value);
        Assert.Equal("Error: incomplete server response: " + text, sent.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Login_answer_whose_drama_has_no_manifest_fails(bool emptyList)
    {
        // The cast matters: A(null) would pass null as the params array itself, while
        // A((object?)null) packs an array holding one nil. Both the empty list and the list of one
        // nil count as having no manifest.
        var answer = M("010001", M(), "020001", M("manifest_list", emptyList ? A() : A((object?)null)), "050001", M());
        Assert.Equal("Error: incomplete server response: no content manifest in the drama \"020001\"", Login(Of(answer)).Error);
    }

    [Fact]
    public void Records_built_by_the_client_start_as_the_protocol_says()
    {
        // The banner encodes as an empty array although two fields are set, so those fields never
        // reach the wire.
        Assert.Equal("[]", Answers.Built(new Login.DramaBannerData { drama_id = 4, image = "x" }));
        Assert.Equal("""{"url":nil,"image":nil,"package_name":nil,"weight":0,"at":[]}""", Answers.Built(new Login.AdData()));
        // The "rewarded-video" default belongs to records made with the constructor. A decoded
        // answer without a deeplink gives nil instead, as the full login answer above shows for
        // "010007".
        Assert.Equal("""{"bonus":0,"deeplink":"rewarded-video"}""", Answers.Built(new Login.VideoBonus()));
        Assert.Equal("""{"id":"020004"}""", Answers.Built(new Login.DramaListRequest()));
        Assert.NotNull(WireFormat.Decode<Login.DramaBannerData>(Of(A(1, "x", M("k", A())))));
    }
}
