/*
 * Checks the typed and the untyped reader on files that are mostly put together byte by byte, so
 * that a test can store values no writer would produce. Bin.File and Bin.Tables build a file,
 * Bin.Read returns the value together with the messages reported on the way, and One wraps a
 * single member of Target. Two kinds of failure are kept apart: a problem with a type, a cast or
 * the header adds a message and reading returns, while a payload whose structure is broken throws
 * BinaryFormatException. DeflateOf and ZlibOf supply compressed payloads for the header cases.
 */
using System.IO.Compression;
using Quillon.Player.Resources;
using static Quillon.Player.Resources.BinarySerializer;

namespace Quillon.Player.Tests.Resources;

public class BinaryReaderTests
{
    public BinaryReaderTests() => Bin.Ensure();

    /// <summary>A file whose root is one Target holding a single stored member.</summary>
    private static byte[] One(string member, params object[] value) =>
        Bin.File(Bin.Tables([Bin.T<Target>(member)]), (byte)0, Bin.Cat(value));

    /// <summary>
    /// A row holds a label, a read that runs only when the test calls it, and the messages expected
    /// in order. Deferring the read keeps a failing case from breaking the building of the whole
    /// table.
    /// </summary>
    public static TheoryData<string, Func<List<string>>, string[]> Messages()
    {
        static Func<List<string>> Typed<T>(byte[] file) => () => Bin.Read<T>(file).Errors;
        // Nine bytes of payload: no types, no pooled texts and a null root. The row that drops the
        // last two bytes cuts into the four-byte checksum that ends a zlib stream, so the
        // compressed data itself is still whole there.
        var zlib = ZlibOf(Bin.Cat(0, 0, Bin.Null));
        // The 400 different four-digit groups make 1600 characters that do not shrink to a few
        // bytes, so half of the deflate stream really lacks content.
        var longText = Bin.File(Bin.Tables([]), Bin.Str, string.Concat(Enumerable.Range(0, 400).Select(i => i.ToString("x4"))));
        // The version 2 header takes 14 bytes: magic 4, version 1, compression 1, payload length 4
        // and CRC 4. What follows is the payload.
        var deflate = DeflateOf(longText[14..]);
        // Nothing follows the type count of 128, so the refusal has to come from the count itself,
        // before a type entry is read.
        var manyTypes = Bin.Cat("TBSD"u8.ToArray(), (byte)2, (byte)0, 0, 0, 128);
        // The full name of a closed generic type contains the assembly-qualified names of its
        // arguments, so it is computed rather than spelled out.
        var pairType = typeof(KeyValuePair<string, int>).FullName;
        // A value that fails its cast is not stored: in the dictionary cast row the first "a"
        // fails, so the second "a" with 1 goes in without a duplicate message. The last row shows
        // that messages follow the order of the values in the file, with a nested record reporting
        // after the members before it.
        return new()
        {
            { "short file", Typed<object>("TBSD\u0002\u0000\u0000"u8.ToArray()), ["unsupported format"] },
            { "no magic", Typed<object>("XBSD\u0002\u0000\u0000\u0000\u0000"u8.ToArray()), ["unsupported format"] },
            { "version 0", Typed<object>(Bin.Cat("TBSD"u8.ToArray(), (byte)0, 0)), ["unsupported version 0"] },
            { "version 3", Typed<object>(Bin.Cat("TBSD"u8.ToArray(), (byte)3, 0)), ["unsupported version 3"] },
            { "compression 3", Typed<object>(Bin.Cat("TBSD"u8.ToArray(), (byte)2, (byte)3, 0, 0, 0)), ["unsupported compression 3"] },
            { "cut zlib", Typed<object>(Bin.Cat("TBSD"u8.ToArray(), (byte)2, (byte)1, 0, 0, zlib[..^2])), ["unable to decompress data"] },
            { "cut deflate", Typed<object>(Bin.Cat("TBSD"u8.ToArray(), (byte)2, (byte)2, 0, 0, deflate[..(deflate.Length / 2)])), ["unable to decompress data"] },
            { "corrupt deflate", Typed<object>(Bin.Cat("TBSD"u8.ToArray(), (byte)2, (byte)2, 0, 0, (byte)0xFF, (byte)0xFF, (byte)0xFF)), ["unable to decompress data"] },
            { "128 types", Typed<object>(manyTypes), ["unimplemented extended types 128 > 127\n"] },
            { "unknown type", Typed<object>(Bin.File(Bin.Tables([("Gone.Record", ["a"])]), (byte)0, Bin.Int, 1)), ["type not found: Gone.Record"] },
            { "no constructor", Typed<object>(Bin.File(Bin.Tables([Bin.T<NoDefault>("seed")]), (byte)0, Bin.Int, 1)), ["type not found: " + typeof(NoDefault).FullName] },
            { "member cast", Typed<Target>(One("number", Bin.Str, "x")), ["Invalid cast: String to Int32 in number"] },
            { "property cast", Typed<Target>(One("Settable", Bin.Str, "x")), ["Invalid cast: String to Int32 in Settable"] },
            { "array cast", Typed<Target>(One("ints", Bin.List, 2, Bin.Int, 1, Bin.Str, "x")), ["Invalid cast: String to Int32 in array"] },
            { "list cast", Typed<Target>(One("names", Bin.List, 1, Bin.Int, 1)), ["Invalid cast: Int32 to String in list"] },
            { "dictionary cast", Typed<Target>(One("counts", Bin.Dict, 2, Bin.Str, "a", Bin.Str, "x", Bin.Str, "a", Bin.Int, 1)), ["Invalid cast: String to Int32 in dictionary"] },
            { "duplicate key", Typed<Target>(One("counts", Bin.Dict, 2, Bin.Str, "a", Bin.Int, 1, Bin.Str, "a", Bin.Int, 2)), ["Invalid cast: Int32 to Int32 in dictionary"] },
            { "key of nothing", Typed<Target>(One("counts", Bin.Dict, 1, Bin.Null, Bin.Int, 2)), ["Invalid cast: Int32 to Int32 in dictionary"] },
            { "list into scalar", Typed<Target>(One("number", Bin.List, 1, Bin.Int, 1)), ["Array deserialisation failed: Int32 is not an array nor list"] },
            { "dictionary into list", Typed<Target>(One("names", Bin.Dict, 1, Bin.Str, "a", Bin.Str, "b")), ["Dictionary deserialisation failed: List`1 is not a dictionary"] },
            { "list into nullable", Typed<Target>(One("maybe", Bin.List, 1, Bin.Int, 1)), ["Unable to instantiate array of type System.Int32"] },
            { "dictionary into pair", Typed<Target>(One("pair", Bin.Dict, 1, Bin.Str, "a", Bin.Int, 1)), ["Unable to instantiate dictionary of type " + pairType] },
            { "record into scalar", Typed<Target>(One("number", (byte)0, Bin.Int, 5)), ["Invalid cast: Target to Int32 in number"] },
            { "root cast", Typed<string>(Bin.File(Bin.Tables([]), Bin.Int, 7)), ["Invalid cast: Int32 to String"] },
            {
                "in order", Typed<Target>(Bin.File(Bin.Tables([Bin.T<Target>("text", "number", "child")]), (byte)0,
                    Bin.Int, 1, Bin.Str, "n", (byte)0, Bin.Int, 2, Bin.Int, 3, Bin.Null)),
                ["Invalid cast: Int32 to String in text", "Invalid cast: String to Int32 in number", "Invalid cast: Int32 to String in text"]
            },
        };
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_problem_is_reported_with_its_text(string what, Func<List<string>> read, string[] expected)
    {
        // Comparing the whole sequence also catches a message that is missing, extra or out of
        // order; the label names the row on failure.
        Assert.True(expected.SequenceEqual(read()), what);
    }

    [Fact]
    public void Conversions_follow_the_member_type()
    {
        // Names and values pair up by position, so a member added to the table needs its value at
        // the same place in the list below.
        var file = Bin.File(
            Bin.Tables([Bin.T<Target>("flag", "number", "mood", "smallMood", "precise", "wide", "ratio", "small", "mid", "letter", "maybe", "readOnlyInts", "anything")], "ANGRY"),
            (byte)0,
            Bin.Int, 1, Bin.Float, 2.75f, Bin.Pooled, (byte)0, Bin.Int, 200, Bin.Int, 5, Bin.Int, -9, Bin.Int, 4,
            Bin.Int, 255, Bin.Int, -300, Bin.Int, 0x263A, Bin.Int, 6, Bin.List, 2, Bin.Int, 1, Bin.Int, 2, Bin.Float, 0.5f);
        var (t, errors) = Bin.Read<Target>(file);
        Assert.Empty(errors);
        Assert.True(t!.flag);
        // The stored 2.75 loses its fraction instead of being rounded to 3.
        Assert.Equal(2, t.number);
        // The pooled text is "ANGRY", so enum names match without regard to case.
        Assert.Equal(Mood.Angry, t.mood);
        Assert.Equal(SmallMood.High, t.smallMood);
        Assert.Equal(5.0, t.precise);
        Assert.Equal(-9L, t.wide);
        Assert.Equal(4f, t.ratio);
        Assert.Equal(255, t.small);
        Assert.Equal(-300, t.mid);
        Assert.Equal('☺', t.letter);
        Assert.Equal(6, t.maybe);
        Assert.Equal([1, 2], t.readOnlyInts!);
        Assert.Equal(0.5f, t.anything);

        // Together with the stored 1 above, this shows that a nonzero number is not enough for
        // true: -1 reads as false.
        foreach (int stored in new[] { 0, -1 })
            Assert.False(Bin.Read<Target>(One("flag", Bin.Int, stored)).Value!.flag);
        Assert.Equal(Mood.Angry, Bin.Read<Target>(One("mood", Bin.Int, 3)).Value!.mood);
    }

    /// <summary>
    /// The values lie just or well outside the target type: a Byte ends at 255, an Int16 at 32767,
    /// and a Char cannot be negative. They must be refused with a message, not wrapped, since 256
    /// cut down to a byte would silently become 0.
    /// </summary>
    [Theory]
    [InlineData("small", 256, "Int32 to Byte")]
    [InlineData("small", -1, "Int32 to Byte")]
    [InlineData("mid", 40000, "Int32 to Int16")]
    [InlineData("letter", -1, "Int32 to Char")]
    [InlineData("smallMood", 300, "Int32 to SmallMood")]
    public void Narrowing_out_of_range_keeps_the_default(string member, int stored, string cast)
    {
        var (t, errors) = Bin.Read<Target>(One(member, Bin.Int, stored));
        Assert.Equal(["Invalid cast: " + cast + " in " + member], errors);
        // A fresh Target supplies the expected value, so the check follows the initializer of the
        // class. Both asserts hold for each row, because a row stores one member and leaves the
        // others untouched.
        Assert.Equal(new Target().small, t!.small);
        Assert.Equal(0, t.mid);
    }

    [Fact]
    public void Unknown_enum_name_and_wrong_widening_keep_the_default_and_reading_goes_on()
    {
        // Good and bad values alternate. The last text can only arrive intact if each refused
        // value was consumed in full.
        var file = Bin.File(Bin.Tables([Bin.T<Target>("mood", "number", "ratio", "text")]), (byte)0,
            Bin.Str, "Sleepy", Bin.Float, 1.5f, Bin.Str, "r", Bin.Str, "after");
        var (t, errors) = Bin.Read<Target>(file);
        Assert.Equal(["Invalid cast: String to Mood in mood", "Invalid cast: String to Single in ratio"], errors);
        Assert.Equal(Mood.Calm, t!.mood);
        Assert.Equal(1, t.number);
        Assert.Equal("after", t.text);
    }

    [Fact]
    public void Unknown_members_are_skipped_whole_and_missing_ones_keep_defaults()
    {
        // The unknown member holds a dictionary with a list inside, so skipping must walk the
        // nested values; stopping early would leave the reader on a tag that belongs to the
        // skipped part and "kept" would not reach its member.
        var file = Bin.File(Bin.Tables([Bin.T<Target>("gone", "text")]), (byte)0,
            Bin.Dict, 1, Bin.Str, "k", Bin.List, 2, Bin.Int, 1, Bin.Float, 1f, Bin.Str, "kept");
        var (t, errors) = Bin.Read<Target>(file);
        Assert.Empty(errors);
        Assert.Equal("kept", t!.text);
        // The default of number is -1, which tells a member that was left alone from one that was
        // set to zero.
        Assert.Equal(-1, t.number);
    }

    [Fact]
    public void An_unknown_type_in_a_list_reads_as_nothing_with_its_message()
    {
        // Tag 0 is the unknown type and tag 1 is Circle. The member value "x" of the unknown
        // record must still be read past, or the next list item would start at the wrong byte.
        var file = Bin.File(Bin.Tables([("Gone.Shape", ["label"]), Bin.T<Circle>("label", "radius")]),
            Bin.List, 3, (byte)0, Bin.Str, "x", (byte)1, Bin.Str, "c", Bin.Float, 2f, Bin.Null);
        var (list, errors) = Bin.Read<List<Shape>>(file);
        Assert.Equal(["type not found: Gone.Shape"], errors);
        Assert.Null(list![0]);
        Assert.Equal(2f, Assert.IsType<Circle>(list[1]).radius);
        Assert.Null(list[2]);
    }

    [Fact]
    public void A_resolver_fills_the_members_its_placeholder_has()
    {
        // Placeholder takes the stored member "kept"; "dropped" has no place to go and is skipped
        // without a message. The resolver is asked with the name as stored in the file.
        var file = Bin.File(Bin.Tables([("Old.Thing", ["kept", "dropped"])]), (byte)0, Bin.Int, 4, Bin.Str, "x");
        var seen = new List<string>();
        var (p, errors) = Bin.Read<Placeholder>(file, name =>
        {
            seen.Add(name);
            return new Placeholder();
        });
        Assert.Empty(errors);
        Assert.Equal(["Old.Thing"], seen);
        Assert.Equal(4, p!.kept);
        // A resolver that returns null leaves the record as nothing.
        Assert.Null(Bin.Read<Placeholder>(file, _ => null).Value);
    }

    [Fact]
    public void Version_1_and_every_compression_read_the_same_tree()
    {
        var value = new Holder { shapes = [new Square { side = 3, label = "s", inner = new Circle { radius = 1 } }], at = new Point { x = 4, y = 5 }, on = true, tiny = 9, table = new() { ["a"] = [7] } };
        var plain = Serialize(value, new SerializationOptions { compression = Compression.None })!;
        // A version 1 file has only the magic and the version byte before the payload, so the
        // plain payload can be put straight after these five bytes.
        var v1 = Bin.Cat("TBSD"u8.ToArray(), (byte)1, plain[14..]);
        foreach (var file in new[] { plain, v1, Serialize(value)!, Serialize(value, new SerializationOptions { compression = Compression.Deflate })! })
        {
            var (h, errors) = Bin.Read<Holder>(file);
            Assert.Empty(errors);
            Assert.Equal(new Point { x = 4, y = 5 }, h!.at);
            Assert.True(h.on);
            Assert.Equal(9, h.tiny);
            var sq = Assert.IsType<Square>(h.shapes![0]);
            Assert.Equal((3, "s", 1f), (sq.side, sq.label, Assert.IsType<Circle>(sq.inner).radius));
            Assert.Equal([7], h.table!["a"]);
        }
    }

    [Theory]
    [InlineData(Compression.Zlib)]
    [InlineData(Compression.Deflate)]
    public void The_stored_length_only_sizes_the_inflation_and_a_cut_stream_is_still_refused(Compression compression)
    {
        // Three hundred labelled squares make the payload long enough that a wrong length would
        // show up as missing items at the end.
        var value = new Holder { shapes = [.. Enumerable.Range(0, 300).Select(i => new Square { side = i, label = "square " + i })] };
        var file = Serialize(value, new SerializationOptions { compression = compression })!;
        var length = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(6));
        // The stored length is tried true, zero, off by one to either side, far too large and
        // negative. The tree must come out whole each time, so the end of the data is decided by
        // the stream and not by this number.
        foreach (var stored in new[] { length, 0, 1, length - 1, length + 1, length * 3, int.MaxValue, -5 })
        {
            // The bytes are cloned because the correct file is needed again for the next length
            // and for the cut below.
            var lying = (byte[])file.Clone();
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(lying.AsSpan(6), stored);
            var (h, errors) = Bin.Read<Holder>(lying);
            Assert.Empty(errors);
            Assert.Equal(Enumerable.Range(0, 300), h!.shapes!.Cast<Square>().Select(q => q.side));
            Assert.Equal("square 299", Assert.IsType<Square>(h.shapes![^1]).label);
        }
        // Six bytes reach past the four-byte zlib checksum into the compressed data; raw deflate
        // has no checksum, so there all six come from the data.
        var (cut, cutErrors) = Bin.Read<Holder>(file[..^6]);
        Assert.Null(cut);
        Assert.Equal(["unable to decompress data"], cutErrors);
    }

    [Fact]
    public void Untyped_reading_gives_generic_containers()
    {
        // The list mixes a record, a number, a null and a dictionary, so the untyped reader has to
        // choose a container for each from the tags alone.
        var file = Serialize(new List<object?> { new Circle { label = "c", radius = 1.5f }, 3, null, new Dictionary<string, int> { ["k"] = 1 } })!;
        var tree = Assert.IsType<List<object?>>(Deserialize(CreateReadStream(file)!));
        // A record becomes a dictionary with text keys plus "$type" for its name, while a stored
        // dictionary, checked further down, gets object keys because its keys can be values of
        // other types.
        var circle = Assert.IsType<Dictionary<string, object?>>(tree[0]);
        Assert.Equal(typeof(Circle).FullName, circle["$type"]);
        Assert.Equal("c", circle["label"]);
        Assert.Equal(1.5f, circle["radius"]);
        Assert.Equal(3, tree[1]);
        Assert.Null(tree[2]);
        Assert.Equal(1, Assert.IsType<Dictionary<object, object?>>(tree[3])["k"]);

        // a later equal key replaces an earlier one
        var dup = Bin.File(Bin.Tables([]), Bin.Dict, 2, Bin.Str, "a", Bin.Int, 1, Bin.Str, "a", Bin.Int, 2);
        // The typed reader treats the same input differently: it reports the second key as an
        // invalid cast in the dictionary.
        Assert.Equal(2, Assert.IsType<Dictionary<object, object?>>(Deserialize(CreateReadStream(dup)!))["a"]);
    }

    /// <summary>
    /// The first eight bytes are the type count and the pool count, and the value follows. FF FF FF
    /// 7F is the largest Int32, the length FF FF 03 decodes to 65535 with one byte behind it, and
    /// 00 00 00 10 claims 268435456 pooled texts. A count has to be checked against the bytes that
    /// remain before memory is reserved for it.
    /// </summary>
    [Theory]
    [InlineData("list count past the end", new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, Bin.List, 0xFF, 0xFF, 0xFF, 0x7F })]
    [InlineData("negative count", new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, Bin.Dict, 0xFF, 0xFF, 0xFF, 0xFF })]
    [InlineData("string past the end", new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, Bin.Str, 0xFF, 0xFF, 0x03, 0x41 })]
    [InlineData("pool count past the end", new byte[] { 0, 0, 0, 0, 0, 0, 0, 0x10, Bin.Null })]
    [InlineData("pool index outside the pool", new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, Bin.Pooled, 0 })]
    [InlineData("ends inside a value", new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, Bin.Int, 1 })]
    public void Damaged_payloads_throw_a_format_error_instead_of_allocating(string what, byte[] payload)
    {
        var file = Bin.File(payload);
        Assert.Throws<BinaryFormatException>(() => Bin.Read<object>(file));
        Assert.Throws<BinaryFormatException>(() => Deserialize(CreateReadStream(file)!));
        // The label only tells the cases apart in the test output.
        _ = what;
    }

    [Fact]
    public void Deep_nesting_is_refused_before_the_stack_runs_out()
    {
        // Empty tables, then 100000 lists that each hold one item, with a null in the innermost. A
        // stack overflow cannot be caught in .NET and would end the test process, so both readers
        // must count their depth and throw in time.
        var deep = new List<object> { Bin.Cat(0, 0) };
        for (int i = 0; i < 100_000; i++)
            deep.Add(Bin.Cat(Bin.List, 1));
        deep.Add(Bin.Null);
        var file = Bin.File([.. deep]);
        Assert.Throws<BinaryFormatException>(() => Bin.Read<List<object>>(file));
        Assert.Throws<BinaryFormatException>(() => Deserialize(CreateReadStream(file)!));
    }

    [Fact]
    public void Absent_bytes_give_nothing_without_a_message()
    {
        var (v, errors) = Bin.Read<Target>(null!);
        Assert.Null(v);
        Assert.Empty(errors);
    }

    private static byte[] DeflateOf(byte[] data)
    {
        var ms = new MemoryStream();
        // The stream is disposed before the bytes are taken, because the last block is written on
        // dispose; the argument true keeps the memory stream open.
        using (var z = new DeflateStream(ms, CompressionLevel.Optimal, true))
            z.Write(data);
        return ms.ToArray();
    }

    private static byte[] ZlibOf(byte[] data)
    {
        var ms = new MemoryStream();
        // As with deflate, the data is complete only after dispose, which here also writes the
        // closing checksum.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, true))
            z.Write(data);
        return ms.ToArray();
    }
}
