using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Quillon.StandIn.Tests;

public class RoadTests
{
    /// <summary>
    /// The server must hand this text back character for character: the resumed save is compared
    /// with it as a string, not as parsed JSON.
    /// </summary>
    private const string SaveJson = "{\"nickName\":\"Ann\",\"episodeId\":\"e1\",\"chapterId\":\"c1\",\"commandId\":\"k4\",\"variables\":{\"a\":\"1\"},\"variablesInit\":{}}";

    /// <summary>
    /// One long session in which each step relies on the state left by the last: the chosen
    /// language, the 15 rubies after login and the save all reappear in later assertions.
    /// </summary>
    [Fact]
    public async Task A_raw_client_goes_from_token_to_chapter_end()
    {
        await using var h = await Harness.StartAsync();

        var token = await h.TokenJson();
        Assert.Equal(1, token.GetProperty("is_init").GetInt32());
        Assert.Equal("Bearer", token.GetProperty("token_type").GetString());
        Assert.True(token.TryGetProperty("refresh_token", out _));
        // Later calls go out under this token, so the language, wallet and saves below belong to
        // one account.
        h.Token = token.GetProperty("access_token").GetString();

        var languages = await h.Call(Batches.LanguageList(), Batches.LanguageListHeaders);
        var list = languages.A("070001").Cast<Rec>().ToList();
        Assert.Equal(["id", "title", "version", "iso"], list[0].Keys);
        Assert.Equal(["English", "日本語"], list.Select(l => l.S("title")));

        // Id 2 is the second listed language. The choice is stored with the account, which is why
        // the save read back at the end has language_id 2 although the save calls don't pass a
        // language.
        var select = await h.Call(Batches.LanguageSelect(2), ("X-appType", "1"));
        Assert.Equal(2, select.R("050001").I("lang"));
        var texts = (await h.Call(Batches.Texts(2))).R("070002");
        Assert.Equal(["language_id", "version", "i18n"], texts.Keys);
        Assert.Equal(new object?[] { "OK", "はい" }, (object?[])texts.A("i18n")[0]!);

        var login = await h.Call(Batches.Login(), Batches.LoginHeaders);
        // The names are compared as a sequence, so this pins the order of the results as well as
        // their presence. A result with nothing to say still keeps its key: 011002 is listed here
        // and is null below, because this login carries no analytics.
        Assert.Equal(["010001", "010004", "020004", "020001", "010005", "010006", "013003", "010007", "010008", "070001", "060001", "060002", "050001", "011002"], login.Keys);
        Assert.Equal(["bonus", "isNewUser", "isPayingUser"], login.R("010001").Keys);
        Assert.True((bool)login.R("010001")["isNewUser"]!);
        Assert.Equal(5, login.R("010001").R("bonus").I("ruby"));
        Assert.Equal("12", login.R("010006").S("max_name_size"));
        var status = login.R("050001");
        Assert.Equal(["point", "ticket", "ruby", "lang", "free_ticket_time_stamp", "video_bonus_time_stamp", "email", "identifier"], status.Keys);
        Assert.Equal(15, status.I("ruby"));
        var drama = login.R("020001");
        Assert.Equal(11, drama.Keys.Count);
        Assert.Equal(TestContent.DramaId, drama.I("drama_id"));
        Assert.Equal([101L, 102L], drama.A("episode_list").Cast<Rec>().Select(e => e.I("episode_id")));
        // Products travel as positional arrays without field names, so a column inserted in the
        // middle would shift the meaning of those after it. The length check catches that.
        var product = (object?[])login.A("060001")[0]!;
        Assert.Equal(9, product.Length);
        Assert.Equal("ruby_10", product[4]);
        Assert.Null(login["011002"]);

        // The manifest is fetched from its listed address like any asset.
        var manifestInfo = (Rec)drama.A("manifest_list")[0]!;
        var manifest = await h.Http.GetAsync(manifestInfo.S("url"));
        var manifestBytes = await manifest.Content.ReadAsByteArrayAsync();
        Assert.Equal(manifestInfo.S("hash"), Md5(manifestBytes));
        Assert.Equal(TestContent.ManifestXml, Encoding.UTF8.GetString(manifestBytes));

        // Distinct is needed because assets may share one content hash. The appended hash belongs
        // to no asset; the server has to leave it out without refusing the batch, hence one entry
        // fewer than hashes asked for.
        var hashes = h.Content.Assets.Select(a => a.Md5).Distinct().Append("ffffffffffffffffffffffffffffffff").ToArray();
        var resources = (await h.Call(Batches.Resources(TestContent.DramaId, hashes), ("X-ignoreError", "1"))).A("020002").Cast<object?[]>().ToList();
        Assert.Equal(hashes.Length - 1, resources.Count);
        foreach (var entry in resources)
        {
            var (url, hash, key, sizeKb) = ((string)entry[0]!, (string)entry[2]!, (string?)entry[3], (long)entry[4]!);
            var request = new HttpRequestMessage(HttpMethod.Get, url);
            // A null key marks an asset that is served to a plain GET. With a key, the request
            // needs three customer-key headers in the style of S3: the algorithm, the key, and the
            // key's MD5.
            if (key is not null)
            {
                // The key's text is itself the key material: its UTF-8 bytes are taken as they
                // are, then sent in Base64, and the MD5 is computed over those same bytes rather
                // than over the Base64 text.
                var keyBytes = Encoding.UTF8.GetBytes(key);
                request.Headers.Add("x-amz-server-side-encryption-customer-algorithm", "AES256");
                request.Headers.Add("x-amz-server-side-encryption-customer-key", Convert.ToBase64String(keyBytes));
                request.Headers.Add("x-amz-server-side-encryption-customer-key-MD5", Convert.ToBase64String(MD5.HashData(keyBytes)));
            }
            var download = await h.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, download.StatusCode);
            var body = await download.Content.ReadAsByteArrayAsync();
            Assert.Equal(hash, Md5(body));
            Assert.Equal(hash, download.Headers.GetValues("x-amz-meta-customhash").Single());
            // Sizes are listed in whole kilobytes, rounded up: 1024 bytes give (1024 + 1023) /
            // 1024 = 1, and 1025 bytes give 2.
            Assert.Equal((body.Length + 1023) / 1024, sizeKb);
        }
        var keyed = h.Content.Assets.First(a => a.Key is not null);
        // A keyed asset asked for without the headers answers 403, so a client can tell a missing
        // key from a missing file.
        Assert.Equal(HttpStatusCode.Forbidden, (await h.Http.GetAsync("assets/" + keyed.Md5)).StatusCode);
        // The encoded slash keeps the dots and the file name within one path segment. It must
        // answer 404 even though index.json does exist in the content directory.
        Assert.Equal(HttpStatusCode.NotFound, (await h.Http.GetAsync("assets/..%2Findex.json")).StatusCode);

        var start = await h.Call(Batches.EpisodeStart(101, 1), Batches.EpisodeStartHeaders);
        Assert.Equal(["050001", "050005", "050014", "080001"], start.Keys);
        Assert.Empty(start.A("050005"));
        Assert.Empty(start.A("050014"));
        // The last column is 0 while the gift is unbought; the wallet test sees it turn to 1 after
        // the purchase.
        var gift = (object?[])start.A("080001")[0]!;
        Assert.Equal(new object?[] { 1L, "gift", 0L, 3L, 101L, 1L, 3L, 0L, 0L }, gift);

        var saved = await h.Call(Batches.Save(101, 1, 1, 1, SaveJson, "Ann"), ("X-ignoreError", "1"));
        Assert.Empty(saved.Keys);

        var end = await h.Call(Batches.ChapterEnd(101, 1, 1, 2, SaveJson));
        Assert.Equal(["050001", "050017"], end.Keys);
        // The status comes first in the answer but is worked out after the bonus: 15 rubies from
        // login plus 2 make 17, and the ticket count of 3 likewise includes the bonus ticket.
        var bonus = end.R("050017").R("bonus");
        Assert.Equal((1L, 2L), (bonus.I("ticket"), bonus.I("ruby")));
        Assert.Equal(17, end.R("050001").I("ruby"));
        Assert.Equal(3, end.R("050001").I("ticket"));

        // Ending the same chapter again is accepted but pays nothing, so a repeated request can't
        // earn the bonus twice.
        var again = await h.Call(Batches.ChapterEnd(101, 1, 1, 3, SaveJson));
        Assert.Null(again.R("050017")["bonus"]);

        var resumed = await h.Call(Batches.EpisodeStart(101, 1), Batches.EpisodeStartHeaders);
        // One save and two chapter ends for the same place leave a single record, because each
        // replaces the one before. Its command_id of 3 is the last number passed to the second
        // chapter end. The serial of 9 matches that request being the ninth h.Call of this test,
        // so a call added above may shift it.
        var record = (Rec)resumed.A("050005").Single()!;
        Assert.Equal(["drama_id", "episode_id", "story_id", "language_id", "chapter_id", "command_id", "save_slot", "point", "last_played_at", "serial", "version", "data"], record.Keys);
        Assert.Equal((101L, 2L, 3L, 9L, SaveJson), (record.I("episode_id"), record.I("language_id"), record.I("command_id"), record.I("serial"), record.S("data")));
        Assert.Equal("Ann", ((Rec)resumed.A("050014").Single()!).S("nickname"));

        // The deliberate 403 and 404 downloads above don't count as violations either.
        Assert.Empty(h.Control.Violations);
    }

    // The player warms its connection with a request to the root before its first call.
    [Fact]
    public async Task A_request_to_the_root_is_no_call_and_leaves_no_trace()
    {
        await using var h = await Harness.StartAsync();
        using var response = await h.Http.GetAsync("");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, response.StatusCode);
        Assert.Empty(h.Control.Requests);
        Assert.Empty(h.Control.Violations);
    }

    /// <summary>
    /// A known address with the wrong method answers 405 and names the right one in Allow; an
    /// address that fits no route answers 404 without Allow. An asset name must be exactly one
    /// non-empty segment, and the store path needs a package but ignores letter case.
    /// </summary>
    [Theory]
    [InlineData("GET", "api", HttpStatusCode.MethodNotAllowed, "POST")]
    [InlineData("POST", "assets/0123456789abcdef0123456789abcdef", HttpStatusCode.MethodNotAllowed, "GET")]
    [InlineData("GET", "oauth/token", HttpStatusCode.MethodNotAllowed, "POST")]
    [InlineData("GET", "nowhere", HttpStatusCode.NotFound, null)]
    [InlineData("GET", "assets/", HttpStatusCode.NotFound, null)]
    [InlineData("GET", "assets/a/b", HttpStatusCode.NotFound, null)]
    [InlineData("GET", "store", HttpStatusCode.NotFound, null)]
    [InlineData("GET", "STORE/some.package/", HttpStatusCode.OK, null)]
    public async Task Addresses_answer_by_path_and_method(string method, string path, HttpStatusCode status, string? allow)
    {
        await using var h = await Harness.StartAsync();
        var answer = await h.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        Assert.Equal(status, answer.StatusCode);
        // HttpClient files Allow under the content headers, not the response headers.
        // SingleOrDefault gives null when the header is absent and throws if more than one method
        // is listed.
        Assert.Equal(allow, answer.Content.Headers.Allow.SingleOrDefault());
    }

    [Fact]
    public async Task Status_placed_last_sees_what_came_before_and_a_refused_batch_changes_nothing()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        // These amounts are the base for the sums below: the exchange takes 50 of the 60 points
        // and adds one ticket to the 5, and the status, being last in the batch, already shows 10
        // and 6.
        h.Control.SetWallet(Harness.User, point: 60, ruby: 2, ticket: 5);

        var exchanged = await h.Call(Batches.Exchange(7, 1, 4, 50));
        Assert.Equal((10L, 6L), (exchanged.R("050001").I("point"), exchanged.R("050001").I("ticket")));

        // The gift costs 3 rubies; with 2 the purchase is refused and nothing is charged.
        var refused = await h.Post(Batches.LocalPurchase("gift", 101, 1));
        Assert.Equal("2", Harness.XStatus(refused));
        // Read from the server's own state, since a refused batch brings no status to look at.
        Assert.Equal(2, h.Control.GetWallet(Harness.User).Ruby);

        // Exactly the price is enough: 3 rubies buy the gift and leave 0, which is also the
        // starting balance for the receipt below.
        h.Control.SetWallet(Harness.User, ruby: 3);
        var bought = await h.Call(Batches.LocalPurchase("gift", 101, 1));
        Assert.Equal(0, bought.R("050001").I("ruby"));
        Assert.Equal(1L, ((object?[])bought.A("080001").Single()!)[8]);

        // Signed with the running server's own store key. Despite its name the product credits 12
        // rubies here, taking the balance from 0 to 12.
        var receipt = Receipts.Signed(h.Server.StoreKey, "ruby_10", "t-1");
        var paid = await h.Call(Batches.Purchase(receipt), Batches.PurchaseHeaders);
        Assert.Equal(["060006", "050001"], paid.Keys);
        Assert.Equal(new object?[] { "t-1" }, paid.A("060006"));
        Assert.Equal(12, paid.R("050001").I("ruby"));
        // The transaction id decides whether a receipt pays. The second delivery of t-1 still
        // succeeds, so the client can finish its purchase, but the balance stays at 12.
        var redelivered = await h.Call(Batches.Purchase(receipt), Batches.PurchaseHeaders);
        Assert.Equal(12, redelivered.R("050001").I("ruby"));
        // The refused gift purchase is absent here: a well-formed batch that the rules of play
        // turn down is not a violation.
        Assert.Empty(h.Control.Violations);
    }

    [Fact]
    public async Task Clock_driven_rewards_follow_the_server_clock()
    {
        await using var h = await Harness.StartAsync();
        var t0 = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
        // Set before signing in, so that every timestamp the account gets is counted from t0.
        h.Control.SetClock(t0);
        await h.SignIn();

        // Below the maximum the first poll starts the refill timer, and the ticket comes when it is due.
        var first = await h.Call(Batches.TicketRefill());
        Assert.False((bool)first["050011"]!);
        Assert.Equal(t0.ToUnixTimeSeconds() + 100, first.R("050001").I("free_ticket_time_stamp"));
        // At 250 seconds the due times t0 + 100 and t0 + 200 have both passed, so the next is t0 +
        // 300. The timer runs on from the previous due time; counted from this poll it would be t0
        // + 350.
        h.Control.AdvanceClock(TimeSpan.FromSeconds(250));
        var refilled = await h.Call(Batches.TicketRefill());
        Assert.True((bool)refilled["050011"]!);
        Assert.Equal(4, refilled.R("050001").I("ticket"));
        Assert.Equal(t0.ToUnixTimeSeconds() + 300, refilled.R("050001").I("free_ticket_time_stamp"));

        // The second claim comes at the same clock time and is turned down with false, not with an
        // error. After 600 more seconds the bonus is available again.
        var video = await h.Call(Batches.VideoBonus());
        Assert.True((bool)video["050018"]!);
        Assert.False((bool)(await h.Call(Batches.VideoBonus()))["050018"]!);
        h.Control.AdvanceClock(TimeSpan.FromSeconds(600));
        Assert.True((bool)(await h.Call(Batches.VideoBonus()))["050018"]!);

        // Fixes the outcome of the next turn, which makes the prize predictable enough to assert.
        h.Control.SetNextPrize(5);
        var turn = (await h.Call(Batches.MiniGameStart())).R("013001");
        Assert.Equal(["point", "prize", "ad", "adnetwork", "is_available", "available_at"], turn.Keys);
        Assert.Equal((100L, 5L, 1L), (turn.I("point"), turn.I("prize"), turn.I("ad")));
        // The ad bonus repeats the turn's 100 points and can be claimed once per turn; a further
        // claim is answered with 0.
        var adBonus = await h.Call(Batches.MiniGameBonus());
        Assert.Equal(100, adBonus.R("013002").I("point"));
        Assert.Equal(0, (await h.Call(Batches.MiniGameBonus())).R("013002").I("point"));
        // A running total over the whole test, so any step added above that pays points changes
        // it.
        Assert.Equal(220, h.Control.GetWallet(Harness.User).Point);
        Assert.Empty(h.Control.Violations);
    }

    [Fact]
    public async Task Canned_chat_ends_after_its_turns_or_on_a_yes_or_no()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        var first = (await h.Call(Batches.AiChat("c1", 1, "hello"))).R("090001");
        Assert.Equal(["conversation_id", "message", "emotion", "yesNo", "finished"], first.Keys);
        // The [MC] marker is passed through as it stands; the server doesn't put a name in its
        // place.
        Assert.Equal(("Hi [MC].", "smile", false), (first.S("message"), first.S("emotion"), (bool)first["finished"]!));
        Assert.True((bool)(await h.Call(Batches.AiChat("c1", 1, "again"))).R("090001")["finished"]!);

        // A new conversation that ends on its very first message, where c1 needed two. The capital
        // letter, the comma and the extra word don't keep the answer from being read as yes.
        var verdict = (await h.Call(Batches.AiChat("c2", 2, "Yes, please!"))).R("090001");
        Assert.True((bool)verdict["finished"]! && (bool)verdict["yesNo"]!);
        Assert.Empty(h.Control.Violations);
    }

    [Fact]
    public async Task Login_acknowledges_analytics_and_sends_constants_only_when_newer()
    {
        await using var h = await Harness.StartAsync();
        // Noon on a fixed date keeps both logins on the same day, whatever time the test runs;
        // otherwise a run across midnight could earn a second bonus.
        h.Control.SetClock(new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero));
        await h.SignIn();
        var analytics = "{\"list\":[{\"id\":\"a1\",\"type\":\"x\"},{\"id\":\"a2\",\"type\":\"y\"}]}";
        // The X-analytics header has to accompany the analytics text, as strict checking refuses
        // one without the other. The answer lists the ids in the order sent, and version 7 is
        // recent enough that the constants come back as null.
        var login = await h.Call(Batches.Login("7", analytics), [.. Batches.LoginHeaders, ("X-analytics", "1")]);
        Assert.Equal(new object?[] { "a1", "a2" }, login.A("011002"));
        Assert.Null(login["010006"]);
        Assert.Equal([analytics], h.Control.AnalyticsReceived);

        // The login bonus comes once a day; a login without analytics acknowledges nothing.
        var second = await h.Call(Batches.Login("7"), Batches.LoginHeaders);
        Assert.Null(second.R("010001")["bonus"]);
        Assert.False((bool)second.R("010001")["isNewUser"]!);
        Assert.Null(second["011002"]);

        // The switch shows up as a response header on any batch, here a plain status request, so
        // the client learns it without logging in again.
        h.Control.AcceptAnalytics = false;
        var response = await h.Post(Batches.UserStatus());
        Assert.Equal("0", response.Headers.GetValues("X-analytics").Single());
        Assert.Empty(h.Control.Violations);
    }

    [Fact]
    public async Task Jump_and_restart_answer_the_status_and_the_saves_asked_for()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        await h.Call(Batches.Save(101, 1, 2, 1, "{}", "Ann"), ("X-ignoreError", "1"));
        await h.Call(Batches.Save(102, 2, 1, 2, "{}", "Ann"), ("X-ignoreError", "1"));

        // Both episodes have a save by now. The jump to 102 answers only that episode's save,
        // while the restart at 101 answers those of 101 and 102, in that order.
        var jump = await h.Call(Batches.Jump(102, 1), Batches.JumpHeaders);
        Assert.Equal(["050001", "050005", "050014"], jump.Keys);
        Assert.Equal([102L], jump.A("050005").Cast<Rec>().Select(r => r.I("episode_id")));

        var restart = await h.Call(Batches.Restart(101, 2));
        Assert.Equal([101L, 102L], restart.A("050005").Cast<Rec>().Select(r => r.I("episode_id")));

        // An unknown episode is refused with status 2. The reason is found in the error of the
        // latest recorded request, while the violations stay empty because the batch itself was
        // well formed.
        Assert.Equal("2", Harness.XStatus(await h.Post(Batches.Restart(999, 1))));
        Assert.Contains("no episode 999", h.Control.Requests[^1].Error);
        Assert.Empty(h.Control.Violations);
    }

    /// <summary>
    /// Lower case matters, since the results are compared as text with hashes that the content
    /// index requires in lower-case hexadecimal.
    /// </summary>
    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
