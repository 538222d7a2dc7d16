/*
 * Pins down the bytes the writer produces and the values it refuses. Most tests serialize with the
 * Plain options and compare the payload with hex text or with the same bytes put together by Bin;
 * some also read the file back. The payload starts with the record types in the order they are
 * met, then the pool of texts that occur more than once, then the root value. Record types needed
 * in bulk or with chosen field names are generated at run time by DynamicRecord, which also
 * registers them.
 */
using System.Globalization;
using System.IO.Compression;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Serialization;
using Quillon.Player.Resources;
using static Quillon.Player.Resources.BinarySerializer;

namespace Quillon.Player.Tests.Resources;

public class BinaryWriterTests
{
    private static readonly SerializationOptions Plain = new() { compression = Compression.None };

    public BinaryWriterTests() => Bin.Ensure();

    [Fact]
    public void Dictionary_example_is_byte_exact()
    {
        // Each text occurs once, so both stay inline after the tag FA and the pool is empty. The
        // length field 13000000 is 19: eight bytes of empty tables and eleven for the dictionary.
        var file = Serialize(new Dictionary<string, string> { ["a"] = "x" }, Plain);
        Assert.Equal(Convert.FromHexString(
            "5442534402001300000" + "0DA35F882" + "00000000" + "00000000" + "FD01000000FA0161FA0178"), file);
    }

    [Fact]
    public void Record_example_pools_the_shared_text_and_sorts_members()
    {
        // The text "ab" occurs twice and moves to the pool, and each member then costs two bytes:
        // the tag FB and the index 00. The member g is written before u although the initializer
        // sets u first.
        var file = Serialize(new Data.UG { u = "ab", g = "ab" }, Plain);
        Assert.Equal(Convert.FromHexString(
            "54425344" + "02" + "00" + "1D000000" + "B2AD7B88" +
            "01000000" + "07446174612E5547" + "02" + "0167" + "0175" + "01000000" + "026162" + "00" + "FB00" + "FB00"), file);
    }

    [Fact]
    public void A_record_type_writes_the_same_bytes_before_and_after_its_writer_is_compiled()
    {
        var record = new LateClass { number = -7, ratio = 0.25f, flag = true, text = "late", items = [1, 2], Named = null };
        var value = new LateStruct { number = 3, text = "s", flag = true };
        // These bytes must be taken before the bulk writes below, since they stand for the state
        // in which the writers are not yet compiled.
        var (recordBefore, valueBefore) = (Serialize(record, Plain)!, Serialize(value, Plain)!);
        // enough records of each type to compile their writers
        Serialize(Enumerable.Repeat(record, 2 * MemberBinding.CompileAfter).ToList(), Plain);
        Serialize(Enumerable.Repeat(value, 2 * MemberBinding.CompileAfter).ToArray(), Plain);
        Assert.Equal(recordBefore, Serialize(record, Plain));
        Assert.Equal(valueBefore, Serialize(value, Plain));
        Assert.Equal("late", Deserialize<LateClass>(recordBefore)!.text);
    }

    [Theory]
    [InlineData(0, "a")]
    [InlineData(127, "a")]
    [InlineData(128, "a")]
    [InlineData(43, "é")] // 86 bytes from 43 characters: the prefix room is sized for 132
    [InlineData(50, "語")] // 150 bytes, a two-byte prefix
    [InlineData(16383, "a")]
    [InlineData(16384, "a")]
    [InlineData(3, "\uD800")] // lone surrogates become the replacement character's three bytes
    public void A_text_is_its_byte_count_then_its_utf8_bytes(int repeat, string unit)
    {
        var text = string.Concat(Enumerable.Repeat(unit, repeat));
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        var prefix = new List<byte>();
        // Builds the expected length prefix independently of the writer: seven bits a byte, lowest
        // first, with the high bit set while more follow. 150 gives 96 01 and 16384 gives 80 80
        // 01; a length of 0 still gives one byte, because the test for the end comes after the
        // add.
        for (uint v = (uint)utf8.Length; ; v >>= 7)
        {
            prefix.Add((byte)(v < 0x80 ? v : (v & 0x7F) | 0x80));
            if (v < 0x80)
                break;
        }
        // Eight zero bytes are the empty type table and the empty pool. A text met once is not
        // pooled, so the tag FA and the text itself follow.
        Assert.Equal([.. Convert.FromHexString("0000000000000000FA"), .. prefix, .. utf8], Bin.Payload(Serialize(text, Plain)!));
    }

    public sealed class MadeAnew
    {
        // a new instance on every read: the writing pass cannot rely on meeting the counted one again
        public string Text
        {
            // The target-typed new creates a separate string object on each call, so texts can
            // only be matched by content, not by reference.
            get => new('x', 3);
            set { }
        }
    }

    [Fact]
    public void A_text_made_anew_on_every_read_is_still_pooled_once()
    {
        BinaryTypeRegistry.Register<MadeAnew>();
        // Three equal texts from three different objects, so the content belongs in the pool once
        // and the values refer to it.
        var payload = Bin.Payload(Serialize(new List<object> { new MadeAnew(), "xxx", new MadeAnew() }, Plain)!);
        var xxx = "\u0003xxx"u8.ToArray();
        // Searches for the length byte 3 followed by "xxx" at each position where four bytes still
        // fit. A second hit would mean that the text was also written inline.
        Assert.Single(Enumerable.Range(0, payload.Length - 3), i => payload.AsSpan(i, 4).SequenceEqual(xxx));
        var back = Deserialize<List<object>>(Serialize(new List<object> { new MadeAnew(), "xxx" }, Plain));
        Assert.Equal("xxx", back![1]);
    }

    [Fact]
    public void Small_values_have_their_fixed_encodings()
    {
        Assert.Equal(Convert.FromHexString("0000000000000000FF"), Bin.Payload(Serialize(null, Plain)!));
        Assert.Equal(Convert.FromHexString("0000000000000000F801000000"), Bin.Payload(Serialize(true, Plain)!));
        Assert.Equal(Convert.FromHexString("0000000000000000FC00000000"), Bin.Payload(Serialize(new List<int>(), Plain)!));
        Assert.Equal(Convert.FromHexString("0000000000000000FD00000000"), Bin.Payload(Serialize(new Dictionary<int, int>(), Plain)!));
        // a memberless record is an entry with count 0 and its tag alone
        var empty = Bin.Payload(Serialize(new Empty(), Plain)!);
        // With a single type in the table the record's tag is its index 0, and no member values
        // follow.
        Assert.Equal(Bin.Cat(Bin.Tables([Bin.T<Empty>()]), (byte)0), empty);
    }

    [Fact]
    public void Narrow_integers_are_widened_and_enums_written_by_number_or_name()
    {
        var h = new Holder { tiny = 200, letter = 'é', mid = -2, on = false, mood = Mood.Angry, at = new Point { x = 1, y = -1 } };
        var p = Bin.Payload(Serialize(h, Plain)!);
        // Members are listed by name, so "at" comes first and its Point, with tag 1, is written
        // before the remaining members of Holder. The second table holds the type met while
        // writing that member.
        var table = Bin.Tables([Bin.T<Holder>("at", "letter", "mid", "mood", "on", "shapes", "table", "tiny"), Bin.T<Point>("x", "y")]);
        Assert.Equal(Bin.Cat(table, (byte)0,
            (byte)1, Bin.Int, 1, Bin.Int, -1,
            Bin.Int, 0xE9, Bin.Int, -2, Bin.Int, 3, Bin.Int, 0, Bin.Null, Bin.Null, Bin.Int, 200), p);

        // "Angry" occurs twice and is pooled at index 0; "Calm" occurs once and stays inline. Enum
        // names thus follow the same rule as other texts.
        var byName = Bin.Payload(Serialize(new List<Mood> { Mood.Angry, Mood.Calm, Mood.Angry }, new SerializationOptions { compression = Compression.None, enumsAsStrings = true })!);
        Assert.Equal(Bin.Cat(Bin.Tables([], "Angry"), Bin.List, 3, Bin.Pooled, (byte)0, Bin.Str, "Calm", Bin.Pooled, (byte)0), byName);
    }

    [Fact]
    public void Derived_records_register_in_first_met_order_and_nothing_registers_nothing()
    {
        // Point comes before the shapes because the member "at" sorts before "shapes". The second
        // Square adds no entry, and the inherited label is sorted in among the members that Square
        // itself declares.
        var h = new Holder { shapes = [new Square { side = 2 }, new Circle(), new Square()] };
        var p = Bin.Payload(Serialize(h, Plain)!);
        var table = Bin.Tables([
            Bin.T<Holder>("at", "letter", "mid", "mood", "on", "shapes", "table", "tiny"),
            Bin.T<Point>("x", "y"),
            Bin.T<Square>("inner", "label", "side"),
            Bin.T<Circle>("label", "radius")]);
        Assert.StartsWith(Convert.ToHexString(table), Convert.ToHexString(p));
    }

    /// <summary>
    /// The width depends on the number of pooled texts and not on the highest index: with 256 texts
    /// the last index, 255, would fit one byte, yet two are used.
    /// </summary>
    [Theory]
    [InlineData(255, 1)]
    [InlineData(256, 2)]
    [InlineData(65535, 2)]
    [InlineData(65536, 4)]
    public void Pool_index_width_follows_the_pool_size(int poolSize, int width)
    {
        // every string twice, so all of them are pooled
        var list = new List<string>();
        for (int i = 0; i < poolSize; i++)
            list.Add(i.ToString(CultureInfo.InvariantCulture));
        list.AddRange(list);
        var file = Serialize(list, Plain)!;
        var payload = Bin.Payload(file);
        // Four bytes each for the type count and the pool count, then a length byte and the digits
        // of each text. For 255 texts this is 8 + 910 = 918.
        int tableBytes = 4 + 4 + list.Take(poolSize).Sum(s => 1 + s.Length);
        // The list takes a tag and a four-byte count, and each of its items a tag and an index.
        // For 255 texts the payload is 918 + 5 + 510 * 2 = 1943 bytes.
        Assert.Equal(tableBytes + 5 + (2 * poolSize * (1 + width)), payload.Length);
        Assert.Equal(list, Deserialize<List<string>>(file));
    }

    [Fact]
    public void Unsupported_values_fail_the_call_with_the_type_name()
    {
        foreach (object bad in new object[] { 5L, 1.5, 3u, DateTime.UnixEpoch, 1.5m, Guid.Empty, new Placeholder(), new WithLong() })
        {
            var e = Assert.Throws<SerializationException>(() => Serialize(new List<object> { "x", bad }));
            // WithLong is itself accepted as a record, so the message names the type of the member
            // that fails; the other values are named by their own type.
            string expected = bad is WithLong ? typeof(long).FullName! : bad.GetType().FullName!;
            Assert.Equal("BinarySerializer: unsupported type " + expected, e.Message);
        }
    }

    [Fact]
    public void A_cyclic_tree_fails_instead_of_overflowing_the_stack()
    {
        var a = new Square();
        // The record contains itself, so writing would never reach an end. It has to stop with an
        // exception, because a stack overflow would take the test process down.
        a.inner = a;
        Assert.Throws<SerializationException>(() => Serialize(a));
    }

    [Fact]
    public void At_most_127_record_types_fit_a_file()
    {
        var types = ManyRecordTypes(128);
        object[] Instances(int n) => types.Take(n).Select(Activator.CreateInstance).ToArray()!;
        // One instance of each type puts exactly n entries in the type table. One type too many
        // gives null instead of an exception, and so does the unknown compression number below.
        Assert.NotNull(Serialize(Instances(127).ToList(), Plain));
        Assert.Null(Serialize(Instances(128).ToList(), Plain));
        Assert.Null(Serialize(1, new SerializationOptions { compression = (Compression)7 }));
    }

    [Fact]
    public void Compressed_files_inflate_to_the_plain_payload()
    {
        var value = new Holder { shapes = [new Circle { label = "c", radius = 2.5f }], table = new() { ["k"] = [1, 2] } };
        var plain = Serialize(value, Plain)!;
        var zlib = Serialize(value, new SerializationOptions { compression = Compression.Zlib })!;
        var raw = Serialize(value, new SerializationOptions { compression = Compression.Deflate })!;
        // The first five bytes, magic and version, do not depend on the compression; the sixth
        // names it, with 1 for zlib and 2 for raw deflate.
        Assert.Equal(plain[..5], zlib[..5]);
        Assert.Equal(1, zlib[5]);
        Assert.Equal(2, raw[5]);
        Assert.Equal(plain[6..14], zlib[6..14]); // length and CRC of the uncompressed payload
        Assert.Equal(plain[6..14], raw[6..14]);
        Assert.Equal(plain[14..], Inflate(new ZLibStream(new MemoryStream(zlib[14..]), CompressionMode.Decompress)));
        Assert.Equal(plain[14..], Inflate(new DeflateStream(new MemoryStream(raw[14..]), CompressionMode.Decompress)));
    }

    [Fact]
    public void Member_order_does_not_follow_the_machine_culture()
    {
        // The culture belongs to the thread, which may go on to run other tests, so it is put back
        // even when an assert fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Lithuanian sorts "y" between "i" and "j"
            CultureInfo.CurrentCulture = new CultureInfo("lt-LT");
            // Checks that the machine really has this sort order; without it the test would pass
            // whatever comparison the writer used.
            Assert.True(string.Compare("y", "j", StringComparison.CurrentCulture) < 0);
            // The fields are declared out of order, so neither declaration order nor the
            // Lithuanian order i, y, j gives the expected i, j, y.
            var t = DynamicRecord("Culture.Order", "j", "y", "i");
            var p = Bin.Payload(Serialize(Activator.CreateInstance(t), Plain)!);
            // The 16 bytes cut off are the root record: one tag and three integers of five bytes
            // each. What remains is the type table and the empty pool.
            Assert.Equal(Bin.Cat(Bin.Tables([("Culture.Order", ["i", "j", "y"])])), p[..^16]);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    private static byte[] Inflate(Stream s)
    {
        var o = new MemoryStream();
        s.CopyTo(o);
        return o.ToArray();
    }

    private static readonly ModuleBuilder s_module = AssemblyBuilder
        .DefineDynamicAssembly(new AssemblyName("Quillon.Player.Tests.Generated"), AssemblyBuilderAccess.Run)
        .DefineDynamicModule("m");

    /// <summary>
    /// Built on first use and then shared, because defining 128 types is only worth the time for
    /// the test that needs them.
    /// </summary>
    private static readonly Lazy<Type[]> s_many = new(() =>
        Enumerable.Range(0, 128).Select(i => DynamicRecord("Generated.R" + i.ToString(CultureInfo.InvariantCulture))).ToArray());

    private static Type[] ManyRecordTypes(int n) => s_many.Value.Take(n).ToArray();

    private static Type DynamicRecord(string name, params string[] intFields)
    {
        // The module is shared, so looking up a name and defining it must be one step; two callers
        // could otherwise both find it missing and define it twice.
        lock (s_module)
        {
            // A type can be defined only once in a module, so a repeated call gets the type that
            // is already there and registered.
            var existing = s_module.GetType(name);
            if (existing != null)
                return existing;
            var tb = s_module.DefineType(name, TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class);
            foreach (var f in intFields)
                tb.DefineField(f, typeof(int), FieldAttributes.Public);
            // Activator.CreateInstance needs this public constructor in the tests above.
            tb.DefineDefaultConstructor(MethodAttributes.Public);
            var t = tb.CreateType();
            // Registration needs the finished type from CreateType, and is done by hand because
            // the type lives in a generated assembly and carries no BinaryRecord mark.
            BinaryTypeRegistry.Register(t);
            return t;
        }
    }
}
