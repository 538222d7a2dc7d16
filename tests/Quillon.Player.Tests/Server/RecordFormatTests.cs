/*
 * Pins the MessagePack form of the server records, byte by byte for writing and case by case for
 * reading. Expected bytes are put together as hex from headers and Hex.Str, then compared with
 * what a formatter writes or handed to WireFormat. Batches are arrays with a fixed slot for each
 * command, while commands and most answers are maps keyed by name. The rest covers lenient reading
 * of extra or missing data, error texts for malformed data, and limits on memory and nesting.
 */
using System.Reflection;
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.Tests.Server;

public class RecordFormatTests
{
    /// <summary>
    /// A map of two entries: the id, and 011002 set to nil (c0).
    /// </summary>
    private static readonly string StatusCommand = "82" + Hex.Str("id") + Hex.Str("050001") + Hex.Str("011002") + "c0";

    /// <summary>
    /// The first byte of a batch is its slot count: 92 for two, 91 for one. An unset analytics
    /// command still fills its slot with c0, and unset asset fields are written as nil, but the
    /// survey's unset entries leave no trace.
    /// </summary>
    public static TheoryData<string, object, string> Goldens => new()
    {
        { "user-status batch without analytics", new UserStatus.Request(), "92" + StatusCommand + "c0" },
        {
            "user-status batch with analytics", Attached(), "92" + StatusCommand
                + "82" + Hex.Str("id") + Hex.Str("011002") + Hex.Str("json") + Hex.Str("[]")
        },
        {
            "error report", Report("q", "r"), "9183" + Hex.Str("id") + Hex.Str("011004")
                + Hex.Str("request") + Hex.Str("q") + Hex.Str("response") + Hex.Str("r")
        },
        { "empty map record", new ErrorReport.Response(), "80" },
        { "empty array record", new PurchaseComplete.Response(), "90" },
        { "survey", new Survey.Request(), "9181" + Hex.Str("id") + Hex.Str("011003") },
        {
            "asset grant built by its constructor", new DebugAssetGrant.Request(), "9283" + Hex.Str("id") + Hex.Str("012003")
                + Hex.Str("asset_id") + "c0" + Hex.Str("asset_num") + "c0" + StatusCommand
        },
        {
            "purchase complete", Complete(), "9182" + Hex.Str("id") + Hex.Str("060008")
                + Hex.Str("transaction_ids") + "91" + Hex.Str("t1")
        },
    };

    [Theory]
    [MemberData(nameof(Goldens))]
    public void Records_write_their_golden_bytes(string name, object record, string hex)
    {
        // The record arrives as object, so the formatter is looked up by its runtime type and
        // writes through the boxed path.
        var formatter = GeneratedResolver.GetFormatter(record.GetType())!;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var w = new MessagePack.MessagePackWriter(buffer);
        formatter.WriteBoxed(ref w, record);
        w.Flush();
        Assert.True(hex == Hex.Of(buffer.WrittenSpan), name);
    }

    [Fact]
    public void Null_record_is_nil_and_nil_reads_as_null()
    {
        Assert.Equal([0xc0], WireFormat.Encode<UserStatus.Response>(null));
        Assert.Null(WireFormat.Decode<UserStatus.Response>(Hex.Bytes("c0")));
    }

    [Fact]
    public void Unknown_keys_are_skipped_whole_even_when_nested()
    {
        // Reads as {"x": [{"k": [true, false]}, {}]}, with the inner array in its longer dc form.
        // A skip that miscounts at any level would lose its place before the status.
        var nested = "81" + Hex.Str("x") + "92" + "81" + Hex.Str("k") + "dc0002c3c2" + "80";
        // Unknown entries stand before and after the known one, so skipping is tested on both
        // sides.
        var bytes = Hex.Bytes("83" + Hex.Str("zz") + nested + Hex.Str("050001") + "81" + Hex.Str("ruby") + "07" + Hex.Str("tail") + "c0");
        var r = WireFormat.Decode<UserStatus.Response>(bytes)!;
        Assert.Equal(7, r._050001!.ruby);
    }

    [Fact]
    public void Duplicate_key_takes_the_last_value_and_absent_keys_are_zero()
    {
        // Three entries with ruby twice, first as 1, then as cd0100, a 16-bit 256. The later value
        // wins even though its encoding differs.
        var bytes = Hex.Bytes("83" + Hex.Str("ruby") + "01" + Hex.Str("email") + Hex.Str("a") + Hex.Str("ruby") + "cd0100");
        var d = WireFormat.Decode<UserStatus.UserStatusData>(bytes)!;
        Assert.Equal(256, d.ruby);
        Assert.Equal("a", d.email);
        Assert.Equal(0, d.point);
        Assert.Null(d.identifier);
    }

    [Fact]
    public void Absent_members_take_the_zero_value_not_the_constructors()
    {
        // the constructor creates the status command; an empty answer must not invent one
        var batch = WireFormat.Decode<UserStatus.Request>(Hex.Bytes("90"))!;
        Assert.Null(batch.StatusRequest);
        Assert.Null(WireFormat.Decode<Survey.Request>(Hex.Bytes("90"))!.entries);
    }

    [Fact]
    public void Array_records_skip_extra_elements_and_zero_missing_ones()
    {
        // Four elements for a record of two: the status, nil, the map {"x": [1]} and true. The
        // last two are skipped, and the nil leaves analytics null.
        var longer = WireFormat.Decode<UserStatus.Request>(Hex.Bytes("94" + StatusCommand + "c0" + "81a1789101" + "c3"))!;
        Assert.NotNull(longer.StatusRequest);
        Assert.Null(longer.AnalyticsRequest);
        var shorter = WireFormat.Decode<UserStatus.Request>(Hex.Bytes("91" + StatusCommand))!;
        Assert.NotNull(shorter.StatusRequest);
        Assert.Null(shorter.AnalyticsRequest);
    }

    [Fact]
    public void Command_ids_read_from_the_wire_are_dropped()
    {
        // An id belongs to its class: 999999 is read past and 050001 stays. It also survives an
        // empty map, unlike other members, which fall to zero.
        var bytes = Hex.Bytes("81" + Hex.Str("id") + Hex.Str("999999"));
        Assert.Equal("050001", WireFormat.Decode<UserStatus.StatusRequest>(bytes)!.id);
        Assert.Equal("011004", WireFormat.Decode<ErrorReport.ReportRequest>(Hex.Bytes("80"))!.id);
    }

    [Fact]
    public void Empty_record_reads_any_map()
    {
        // The values are an array of two nils and a map, so even a record without members must
        // skip whole values.
        var bytes = Hex.Bytes("82" + Hex.Str("a") + "92c0c0" + Hex.Str("b") + "81a100a100");
        Assert.NotNull(WireFormat.Decode<ErrorReport.Response>(bytes));
    }

    /// <summary>
    /// The first case sends point as the string "1", which is not converted. An explicit nil for an
    /// integer fails too, although an absent key reads as 0. Where the fragment is empty, any text
    /// matches, so only the failure itself is checked.
    /// </summary>
    [Theory]
    [InlineData("81a5706f696e74a131", "expected an integer, found a string at UserStatusData.\"point\"")]
    [InlineData("81a5706f696e74c0", "expected an integer, found nil")]
    [InlineData("90", "expected a map for UserStatusData, found an array")]
    [InlineData("8101a4", "expected a string key")]
    [InlineData("82a5706f696e7401", "")] // second entry missing
    [InlineData("81a8", "")] // key runs past the end
    [InlineData("c1", "")] // never-used code
    public void Malformed_answers_fail_with_a_text(string hex, string fragment)
    {
        Assert.False(WireFormat.TryDecode<UserStatus.UserStatusData>(Hex.Bytes(hex), out var v, out var error));
        Assert.Null(v);
        Assert.Contains(fragment, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Array_for_a_map_record_and_map_for_an_array_record_fail()
    {
        // The shapes do not stand in for each other, even when empty: this response is a map and
        // this request an array.
        Assert.False(WireFormat.TryDecode<UserStatus.Response>(Hex.Bytes("90"), out _, out _));
        Assert.False(WireFormat.TryDecode<UserStatus.Request>(Hex.Bytes("80"), out _, out _));
    }

    [Fact]
    public void Failure_path_names_the_records_and_keys()
    {
        var bytes = Hex.Bytes("81" + Hex.Str("050001") + "81" + Hex.Str("lang") + Hex.Str("en"));
        Assert.False(WireFormat.TryDecode<UserStatus.Response>(bytes, out _, out var error));
        // The path runs from the outer record inwards, giving the record's short name and the key
        // at each level.
        Assert.Equal("expected an integer, found a string at Response.\"050001\" / UserStatusData.\"lang\"", error);
    }

    [Fact]
    public void Claimed_lengths_beyond_the_data_fail_before_allocating()
    {
        // a list header claiming four billion elements, inside a known list member
        var bytes = Hex.Bytes("81" + Hex.Str("012004") + "ddffffffff");
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(WireFormat.TryDecode<DebugPackageList.Response>(bytes, out _, out var error));
        // A list sized from the header would need gigabytes, so staying under 64 KiB shows that
        // the length is checked against the remaining data first.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
        Assert.Contains("longer than the data left", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Deep_nesting_under_an_unknown_key_is_skipped_without_recursion()
    {
        // Deep enough that a skip calling itself per level would risk overflowing the stack, which
        // .NET cannot catch and which would end the whole test run.
        var depth = 200_000;
        var bytes = new byte[2 + 2 + depth + 1];
        Hex.Bytes("81" + Hex.Str("x")).CopyTo(bytes, 0);
        // 0x91 is an array of one element, so each byte opens a level inside the one before.
        bytes.AsSpan(3, depth).Fill(0x91);
        bytes[^1] = 0xc0;
        Assert.NotNull(WireFormat.Decode<ErrorReport.Response>(bytes));
    }

    [Fact]
    public void Every_record_class_of_the_protocol_is_in_the_resolver_table()
    {
        // Finds records by reflection: nested types in the protocol's namespace that declare their
        // own non-public static Format field. A new record missing from the table is therefore
        // reported by name.
        var records = typeof(GeneratedResolver).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(GeneratedResolver).Namespace && t.IsNested)
            .Where(t => t.GetField("Format", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is not null)
            .ToList();
        // Without this, a renamed field would leave the query empty and the test would pass
        // without checking anything.
        Assert.NotEmpty(records);
        var missing = records.Where(t => GeneratedResolver.GetFormatter(t) is null).Select(t => t.FullName).ToList();
        Assert.Empty(missing);
        // Guards against an entry registered under the wrong type; a type outside the table gives
        // null rather than an exception.
        foreach (var t in GeneratedResolver.Types)
            Assert.Equal(t, GeneratedResolver.GetFormatter(t)!.Type);
        Assert.Null(GeneratedResolver.GetFormatter(typeof(string)));
    }

    /// <summary>
    /// The helpers from here on exist because the golden table needs single expressions, while
    /// these members are filled through methods. The constructors supply the ids, so only the
    /// values are set.
    /// </summary>
    private static UserStatus.Request Attached()
    {
        var r = new UserStatus.Request();
        r.AttachAnalytics("[]");
        return r;
    }

    private static ErrorReport.Request Report(string q, string r)
    {
        var b = new ErrorReport.Request();
        b.SetRequest(q);
        b.SetResponse(r);
        return b;
    }

    private static PurchaseComplete.Request Complete()
    {
        var b = new PurchaseComplete.Request();
        b.SetTransactionIds(["t1"]);
        return b;
    }
}
