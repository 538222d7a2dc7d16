/*
 * Checks how strictly the server reads incoming batches. A table of faulty batches, built with the
 * helpers of Wire, is posted one by one to a signed-in server, which must refuse each, record the
 * problem and keep serving. A second test covers the other side: nulls that are allowed, and
 * lenient mode, where the same kinds of fault are tolerated.
 */
using static Quillon.StandIn.Tests.Wire;

namespace Quillon.StandIn.Tests;

public class SchemaTests
{
    private static readonly (string, string)[] None = [];

    /// <summary>
    /// Each row holds a name, the body, the headers and a fragment of the expected problem. Byte
    /// arrays given to P stand for values already encoded: 0xd2 0 0 0 3 spells the number 3 in five
    /// bytes where one would do, and 0xd9 1 '2' spends an extra length byte on a one-character
    /// text. 0xc1 is a byte MessagePack never uses, and the 0xc0 at the end is a nil left over
    /// after a complete batch.
    /// </summary>
    public static TheoryData<string, byte[], (string, string)[], string> WrongBatches => new()
    {
        { "keys out of order", Batch(new[] { P("language_id", "2"), P("id", "050007") }, Batches.Status), [("X-appType", "1")], "keys [language_id, id], expected [id, language_id]" },
        { "int where text", Batch(Cmd("070002", P("language_id", 2))), None, "070002.language_id is int, expected str" },
        { "text where int", Batch(Cmd("020002", P("drama_id", "3"), P("package_name", "p"), P("hash_list", Array.Empty<string>()))), [("X-ignoreError", "1")], "020002.drama_id is str, expected int" },
        { "wide int", Batch(Cmd("020002", P("drama_id", new byte[] { 0xd2, 0, 0, 0, 3 }), P("package_name", "p"), P("hash_list", Array.Empty<string>()))), [("X-ignoreError", "1")], "written as 0xd2, not its smallest form" },
        { "wide str", Batch(Cmd("070002", P("language_id", new byte[] { 0xd9, 1, (byte)'2' }))), None, "str header 0xd9 is not the smallest form" },
        { "number text with a point", Batch(Cmd("070002", P("language_id", "1.0"))), None, "expected a decimal integer text" },
        { "price with a comma", Batch(Cmd("060006", P("receipt", "r"), P("currency_code", "EUR"), P("localized_price", "4,99")), Batches.Status), Batches.PurchaseHeaders, "expected a decimal number text" },
        { "element missing", Batch(Batches.Status), None, "1 elements, expected 2" },
        { "status id list filled", Batch(Cmd("050001", P("011002", new[] { "x" })), null), None, "050001.011002 is array, expected nil" },
        { "header missing", Batches.LanguageList(), [("X-versionCheck", "1"), ("X-appType", "1")], "header X-packagename is missing" },
        { "header of another batch", Batches.Texts(1), [("X-versionCheck", "1")], "header X-versionCheck does not belong to this batch" },
        { "analytics header alone", Batches.UserStatus(), [("X-analytics", "1")], "X-analytics is sent without an analytics record" },
        { "wrong os type", Batches.EpisodeStart(101, 1), [("X-appVersion", "1"), ("X-osType", "1"), ("X-referrer", ""), ("X-versionCheck", "1")], "X-osType is \"1\", expected \"2\"" },
        { "unknown command", Batch(Cmd("099999")), None, "no batch starts with command \"099999\"" },
        { "not a batch", Encode(Cmd("050001")), None, "not an array of command records" },
        { "not MessagePack", [0xc1, 0x00], None, "not MessagePack" },
        { "trailing bytes", [.. Batches.UserStatus(), 0xc0], None, "trailing bytes" },
    };

    [Theory]
    [MemberData(nameof(WrongBatches))]
    public async Task A_wrong_batch_is_recorded_and_refused(string name, byte[] body, (string, string)[] headers, string problem)
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        var response = await h.Post(body, headers);
        Assert.True(Harness.XStatus(response) == "2", name);
        // One request yields one violation, however many problems it has. The fragment is
        // therefore searched for among all its problems, and the number ties the violation to the
        // latest request.
        var violation = Assert.Single(h.Control.Violations);
        Assert.Equal(h.Control.Requests[^1].Number, violation.RequestNumber);
        Assert.Contains(violation.Problems, p => p.Contains(problem, StringComparison.Ordinal));

        // The server goes on serving.
        Assert.Equal("1", Harness.XStatus(await h.Post(Batches.UserStatus())));
    }

    [Fact]
    public async Task Nil_where_allowed_passes_and_lenient_mode_serves_what_it_can()
    {
        await using var h = await Harness.StartAsync();
        await h.SignIn();
        await h.Call(Batches.Save(101, 1, 1, 1, "{}", nickname: null), ("X-ignoreError", "1"));
        var complete = await h.Post(Batch(Cmd("060008", P("transaction_ids", null))));
        Assert.Equal("1", Harness.XStatus(complete));
        // 0x90 is MessagePack's empty array, the whole answer when a batch has nothing to report.
        Assert.Equal([0x90], await complete.Content.ReadAsByteArrayAsync());
        var report = await h.Call(Batch(Cmd("011004", P("request", "[1]"), P("response", "X_RESPONSE_STATUS: ServerError"))), ("X-ignoreError", "1"), ("X-report", "1"));
        Assert.Empty(report.Keys);
        // The two texts are kept exactly as sent and filed under the signed-in user. The
        // comparison relies on entries being equal by value.
        Assert.Equal(new Control.ErrorReportEntry(Harness.User, "[1]", "X_RESPONSE_STATUS: ServerError"), Assert.Single(h.Control.ErrorReports));
        Assert.Empty(h.Control.Violations);

        // Takes effect on the running server from the next request on.
        h.Control.Strict = false;
        // The same body as the first row of the table, now also without its header, and yet the
        // language is changed.
        var answer = await h.Call(Batch(new[] { P("language_id", "2"), P("id", "050007") }, Batches.Status));
        Assert.Equal(2, answer.R("050001").I("lang"));
        // An unknown command gets null under its own key and doesn't stop the status behind it
        // from being answered.
        var unknown = await h.Call(Batch(Cmd("010003", P("package_name", "x")), Batches.Status));
        Assert.Equal(["010003", "050001"], unknown.Keys);
        Assert.Null(unknown["010003"]);
        // Lenient mode doesn't merely let such batches through, it records no violation for them.
        Assert.Empty(h.Control.Violations);
    }
}
