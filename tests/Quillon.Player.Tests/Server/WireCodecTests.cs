/*
 * Checks the MessagePack codecs in Wire against exact bytes, written as hex text. Hex.Write
 * encodes a value with a codec and Hex.Read decodes it, so most tests pin the written form and the
 * way back together. Writing must choose the shortest form, while reading must also take wider
 * ones.
 */
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.Tests.Server;

public class WireCodecTests
{
    /// <summary>
    /// The rows sit on both sides of each change of form. For example 127 fits in one byte and 128
    /// needs the cc prefix, while -32 is the last one-byte negative and -33 becomes d0 df.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7f")]
    [InlineData(128, "cc80")]
    [InlineData(255, "ccff")]
    [InlineData(256, "cd0100")]
    [InlineData(65535, "cdffff")]
    [InlineData(65536, "ce00010000")]
    [InlineData(int.MaxValue, "ce7fffffff")]
    [InlineData(-1, "ff")]
    [InlineData(-32, "e0")]
    [InlineData(-33, "d0df")]
    [InlineData(-128, "d080")]
    [InlineData(-129, "d1ff7f")]
    [InlineData(-32768, "d18000")]
    [InlineData(-32769, "d2ffff7fff")]
    public void Integers_take_the_smallest_form_and_read_back(int value, string hex)
    {
        Assert.Equal(hex, Hex.Write(Wire.Int, value));
        Assert.Equal(value, Hex.Read(Wire.Int, hex));
    }

    /// <summary>
    /// Another writer may use a wider form or a signed one for a positive number, so the reader
    /// goes by the value and not by the prefix.
    /// </summary>
    [Theory]
    [InlineData("d200000005", 5)]
    [InlineData("cf0000000000000005", 5)]
    [InlineData("d3ffffffffffffffff", -1)]
    [InlineData("cd0005", 5)]
    public void Integers_in_wider_forms_read_as_their_value(string hex, int value) =>
        Assert.Equal(value, Hex.Read(Wire.Int, hex));

    [Theory]
    [InlineData(0, "a0")]
    [InlineData(31, "bf")]
    [InlineData(32, "d920")]
    [InlineData(255, "d9ff")]
    [InlineData(256, "da0100")]
    [InlineData(65536, "db00010000")]
    public void Strings_take_the_smallest_header(int length, string header)
    {
        var s = new string('x', length);
        var hex = Hex.Write(Wire.String, s);
        Assert.StartsWith(header, hex, StringComparison.Ordinal);
        // Two hex digits make a byte and each "x" takes one: for length 32 that is 2 header bytes
        // and 32 of text, 34 in all.
        Assert.Equal(header.Length / 2 + length, hex.Length / 2);
        Assert.Equal(s, Hex.Read(Wire.String, hex));
    }

    [Fact]
    public void Null_string_is_nil_and_reads_back_as_null_not_empty()
    {
        Assert.Equal("c0", Hex.Write(Wire.String, null));
        Assert.Null(Hex.Read(Wire.String, "c0"));
        Assert.Equal("", Hex.Read(Wire.String, "a0"));
    }

    [Fact]
    public void Enumeration_values_outside_the_type_pass_through()
    {
        // 5 is no named value of the enumeration, yet it travels as the plain integer and comes
        // back unchanged.
        var codec = Wire.Enum<Constants.Sex>();
        Assert.Equal("05", Hex.Write(codec, (Constants.Sex)5));
        Assert.Equal((Constants.Sex)5, Hex.Read(codec, "05"));
    }

    /// <summary>
    /// ceffffffff is 4294967295, too large for an int, and cd01 promises two bytes but holds one.
    /// The type of the exception is left open.
    /// </summary>
    [Theory]
    [InlineData("a135")] // a string where an int is expected
    [InlineData("c0")] // nil where an int is expected
    [InlineData("c3")]
    [InlineData("ceffffffff")] // beyond 32 bits
    [InlineData("cd01")] // truncated
    [InlineData("")]
    public void Wrong_kinds_and_broken_integers_fail(string hex) =>
        Assert.ThrowsAny<Exception>(() => Hex.Read(Wire.Int, hex));

    [Fact]
    public void Collections_write_nil_for_none_and_keep_order()
    {
        Assert.Equal("c0", Hex.Write(Wire.StringList, null));
        // 92 opens an array of two, and a null element keeps its place as c0.
        Assert.Equal("92" + Hex.Str("b") + "c0", Hex.Write(Wire.StringList, ["b", null]));
        // "z" is added before "a" so that a writer that sorted its keys would fail. 82 opens a map
        // of two, and cd012c is 300.
        var map = new Dictionary<string, int> { ["z"] = 1, ["a"] = 300 };
        Assert.Equal("82" + Hex.Str("z") + "01" + Hex.Str("a") + "cd012c", Hex.Write(Wire.StringIntMap, map));
        Assert.Equal(map, Hex.Read(Wire.StringIntMap, "82" + Hex.Str("z") + "01" + Hex.Str("a") + "cd012c"));
    }
}
