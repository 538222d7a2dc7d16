/*
 * Tests the user-data store on real files in a temporary folder: its envelope format, its fallback
 * to a backup and its refusal of names outside its folder. Most tests save through the store, then
 * damage or inspect the files directly and read them again. The envelope seen here is a 12-byte
 * head, with the compressed length at offset 0 and the content length at offset 4, followed by raw
 * deflate data. The last test covers the static Userdata front, whose data directory is shared
 * state.
 */
using System.Text;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources;

public sealed class UserdataTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly UserdataStore _store;

    /// <summary>
    /// The store's folder is not created here; a test that writes files by hand needs a save first
    /// or has to create it.
    /// </summary>
    public UserdataTests() => _store = new UserdataStore(Path.Combine(_temp.Path, "usrdata"));

    public void Dispose() => _temp.Dispose();

    private string PathOf(string name) => Path.Combine(_store.Folder, name);

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void A_damaged_main_file_falls_back_to_the_previous_save()
    {
        Assert.Null(_store.Read("save.dat"));
        Assert.True(_store.Save("save.dat", Bytes("first")));
        // The second save turns "first" into the backup, which the fallback below relies on.
        Assert.True(_store.Save("save.dat", Bytes("second")));
        Assert.Equal("second", _store.ReadText("save.dat"));

        var main = File.ReadAllBytes(PathOf("save.dat"));
        // Offset 12 is the first byte after the head, so this damages the compressed data and
        // leaves the lengths intact.
        main[12] ^= 0xFF;
        File.WriteAllBytes(PathOf("save.dat"), main);
        Assert.Equal("first", _store.ReadText("save.dat"));

        // saving over the damaged main keeps the good backup as it was
        var backup = File.ReadAllBytes(PathOf("save.dat.backup"));
        Assert.True(_store.Save("save.dat", Bytes("third")));
        Assert.Equal(backup, File.ReadAllBytes(PathOf("save.dat.backup")));
        Assert.Equal("third", _store.ReadText("save.dat"));
    }

    [Theory]
    [InlineData("compressed length past the end")]
    [InlineData("head cut short")]
    [InlineData("inflates past its length")]
    [InlineData("huge claimed length")]
    public void A_main_file_that_does_not_decode_gives_the_backup(string damage)
    {
        _store.Save("c.dat", Bytes("old"));
        _store.Save("c.dat", Bytes("new"));
        var main = File.ReadAllBytes(PathOf("c.dat"));
        // Each case breaks one rule of the envelope. The whole file's length used as compressed
        // length reaches 12 bytes past the end, because the head is counted too. Eleven bytes are
        // one short of a head. A content length of 2 is too small for "new", which inflates to 3
        // bytes. The last case claims int.MaxValue bytes, far more than the data yields.
        main = damage switch
        {
            "compressed length past the end" => Patch(main, 0, main.Length),
            "head cut short" => main[..11],
            "inflates past its length" => Patch(main, 4, 2),
            _ => Patch(main, 4, int.MaxValue),
        };
        File.WriteAllBytes(PathOf("c.dat"), main);
        Assert.Equal("old", _store.ReadText("c.dat"));
    }

    [Fact]
    public void Empty_content_is_a_complete_envelope()
    {
        Assert.True(_store.Save("e.dat", null));
        var file = File.ReadAllBytes(PathOf("e.dat"));
        // Reads as a compressed length of 2, a content length of 0, a third head field of 0, and
        // the two bytes of an empty deflate stream.
        Assert.Equal(Convert.FromHexString("02000000" + "00000000" + "00000000" + "0300"), file);
        // Null content is saved as empty, and it reads back as an empty array, not as the null
        // that stands for no file.
        Assert.Empty(Assert.IsType<byte[]>(_store.Read("e.dat")));
        Assert.True(_store.SaveText("t.txt", ""));
        Assert.Equal("", _store.ReadText("t.txt"));

        // a zero compressed length is accepted too
        File.WriteAllBytes(PathOf("z.dat"), new byte[12]);
        Assert.Empty(Assert.IsType<byte[]>(_store.Read("z.dat")));
    }

    [Fact]
    public void Files_from_another_deflate_implementation_read_back()
    {
        // written by a classic zlib, raw deflate at level 9
        var file = Convert.FromHexString(
            "31000000810000001DCDA5C72B4E2C4B4D5148AA5448CCCB2FC9482D5248494DCB492C4955C8CC2DC849CD4DCD2B492CC9CCCF5378346357314D940200");
        // Nothing has been saved in this test, so the folder has to be made by hand.
        Directory.CreateDirectory(_store.Folder);
        File.WriteAllBytes(PathOf("other.dat"), file);
        string once = "saved by another deflate implementation ☺";
        Assert.Equal(once + once + once, _store.ReadText("other.dat"));
    }

    [Fact]
    public void Subfolders_are_created_and_names_cannot_leave_the_folder()
    {
        Assert.True(_store.SaveText("en/save/local.dat", "x"));
        Assert.True(File.Exists(PathOf(Path.Combine("en", "save", "local.dat"))));
        Assert.Equal("x", _store.ReadText("en/save/local.dat"));

        // A valid envelope is planted outside the store, so a null from Read means the name was
        // refused, not that the file was absent or damaged.
        File.WriteAllBytes(Path.Combine(_temp.Path, "outside.dat"), UserdataEnvelopeOf("secret"));
        // Covers climbing out directly, from a subfolder and with backslashes, then absolute
        // paths, an empty name and a name holding a NUL character.
        foreach (string bad in new[] { "../outside.dat", "en/../../outside.dat", "..\\outside.dat", Path.Combine(_temp.Path, "outside.dat"), "/etc/passwd", "", "a\0b" })
        {
            Assert.False(_store.SaveText(bad, "y"), bad);
            Assert.Null(_store.Read(bad));
        }
        Assert.Null(_store.Read(null));
        // A store rooted one level up can read the planted file, which shows that it was valid and
        // that no refused save replaced it with "y".
        Assert.Equal("secret", new UserdataStore(_temp.Path).ReadText("outside.dat"));
    }

    [Fact]
    public void The_static_store_lives_in_usrdata_under_the_data_directory()
    {
        // The directory is static, so it is put back even when an assertion fails.
        string before = Userdata.DataDirectory;
        try
        {
            Userdata.DataDirectory = _temp.Path;
            Assert.Equal(Path.Combine(_temp.Path, "usrdata"), Userdata.GetFolder());
            Assert.True(Userdata.SaveText("cfg.dat", "on"));
            Assert.Equal("on", Userdata.ReadText("cfg.dat"));
            Assert.True(File.Exists(Path.Combine(_temp.Path, "usrdata", "cfg.dat")));
        }
        finally
        {
            Userdata.DataDirectory = before;
        }
    }

    private static byte[] UserdataEnvelopeOf(string text) => UserdataEnvelope.Encode(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Overwrites four bytes at the offset in a copy, little endian like the head's fields, and
    /// leaves the given array as it was.
    /// </summary>
    private static byte[] Patch(byte[] file, int at, int value)
    {
        var copy = (byte[])file.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }
}
