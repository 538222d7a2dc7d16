/*
 * Checks how ResourcesProvider turns loaded bytes into text and how its static entry points
 * answer. The table in Texts feeds DecodeText directly, one row per encoding or padding case. The
 * other tests put a MemoryProvider behind LoadData, LoadText and TryGetPath; it answers inside the
 * call, so results can be asserted on the next line without running frames. One test swaps the
 * static current provider and has to put the old one back.
 */
using System.Text;
using Quillon.Player.Resources;
using Quillon.Player.Tests.Resources.Support;

namespace Quillon.Player.Tests.Resources.Providers;

public class ResourcesProviderTests
{
    private static byte[] B(params int[] bytes) => bytes.Select(b => (byte)b).ToArray();

    private static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// Each row gives a label, the bytes, the size passed in and the expected text. A size of
    /// int.MaxValue is larger than the array, so the whole array counts. The padding rows show why
    /// zeros can't be trimmed byte by byte: "A" in UTF-16 LE is 41 00, and U+4100 in big endian is
    /// 41 00 as well, so a trailing zero may belong to the last character. The UTF-32 mark begins
    /// with the UTF-16 LE mark FF FE, so the longer one has to win.
    /// </summary>
    public static TheoryData<string, byte[], int, string?> Texts => new()
    {
        { "utf-8 mark and trailing zeros", Cat(B(0xEF, 0xBB, 0xBF), Encoding.UTF8.GetBytes("héllo"), B(0, 0, 0)), int.MaxValue, "héllo" },
        { "only zeros", B(0, 0, 0, 0), 4, "" },
        { "no data after size", Encoding.UTF8.GetBytes("abc"), 0, "" },
        { "size cuts the array", Encoding.UTF8.GetBytes("abcdef"), 3, "abc" },
        { "utf-16 le mark", Cat(B(0xFF, 0xFE), Encoding.Unicode.GetBytes("Hi")), int.MaxValue, "Hi" },
        { "utf-16 le with zero padding", Cat(B(0xFF, 0xFE), Encoding.Unicode.GetBytes("A"), B(0, 0, 0, 0)), int.MaxValue, "A" },
        { "utf-16 le ending in a high-byte unit", Cat(B(0xFF, 0xFE), Encoding.Unicode.GetBytes("\u0100"), B(0, 0)), int.MaxValue, "\u0100" },
        { "utf-16 be mark", Cat(B(0xFE, 0xFF), Encoding.BigEndianUnicode.GetBytes("Hi"), B(0, 0)), int.MaxValue, "Hi" },
        { "utf-16 be unit ending in zero", Cat(B(0xFE, 0xFF), Encoding.BigEndianUnicode.GetBytes("\u4100")), int.MaxValue, "\u4100" },
        { "utf-32 le mark", Cat(B(0xFF, 0xFE, 0, 0), Encoding.UTF32.GetBytes("Z"), B(0, 0, 0, 0)), int.MaxValue, "Z" },
        { "single 0xEF byte", B(0xEF), 1, "\uFFFD" },
        { "invalid utf-8", B(0x61, 0xC3), 2, "a\uFFFD" },
        { "plain utf-8", Encoding.UTF8.GetBytes("日本"), int.MaxValue, "日本" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void DecodeText_cases(string what, byte[] data, int size, string? expected)
    {
        // The label is passed as the message, so a failing row names its case.
        Assert.True(expected == ResourcesProvider.DecodeText(data, size), what);
    }

    [Fact]
    public void DecodeText_of_no_data_is_none() => Assert.Null(ResourcesProvider.DecodeText(null, 10));

    [Fact]
    public void Loads_without_provider_or_name_answer_none_at_once()
    {
        var p = new MemoryProvider();
        p.Files["a"] = [1, 2, 3];
        var calls = new List<string>();
        ResourcesProvider.LoadData(p, "", (d, s, disp) => calls.Add($"empty:{d is null}:{s}:{disp is null}"));
        ResourcesProvider.LoadData(null, "a", (d, s, disp) => calls.Add($"noprov:{d is null}:{s}"));
        ResourcesProvider.LoadData(p, "a", d => calls.Add($"plain:{d!.Length}"));
        Assert.Equal(["empty:True:0:True", "noprov:True:0", "plain:3"], calls);
        // The load with an empty name was answered before it reached the provider.
        Assert.Equal(["a"], p.Loads);
    }

    [Fact]
    public void Current_provider_serves_text_and_paths()
    {
        var p = new MemoryProvider();
        p.Files["t.txt"] = Encoding.UTF8.GetBytes("story\0\0");
        p.Paths["t.txt"] = "/some/file";
        // The provider is static and shared with other tests, hence the restore in the finally
        // block.
        var before = ResourcesProvider.provider;
        ResourcesProvider.provider = p;
        try
        {
            string? text = null;
            ResourcesProvider.LoadText("t.txt", t => text = t);
            Assert.Equal("story", text);
            // The variable still holds "story" here, so the null below proves that the callback
            // ran.
            ResourcesProvider.LoadText("missing", t => text = t);
            Assert.Null(text);
            Assert.True(ResourcesProvider.TryGetPath("t.txt", out var path));
            Assert.Equal("/some/file", path);
            Assert.False(ResourcesProvider.TryGetPath("", out path));
            Assert.Null(path);
        }
        finally
        {
            ResourcesProvider.provider = before;
        }
        Assert.False(ResourcesProvider.TryGetPath("t.txt", out _));
    }
}
