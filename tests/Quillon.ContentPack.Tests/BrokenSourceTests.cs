/*
 * Checks that a source error stops the packer cleanly. Each case packs the intact sample once,
 * changes one text in a copy of the sources, and packs again both over the good output and into a
 * folder that does not exist yet. Both attempts must throw a PackException whose message holds the
 * listed texts, the old output must keep its bytes, and no new folder may appear. A second test
 * checks that an existing folder which is not a pack is refused and left as it was.
 */
namespace Quillon.ContentPack.Tests;

public class BrokenSourceTests
{
    // file to change, text to replace, its replacement, texts the message must hold
    public static TheoryData<string, string, string, string[]> Cases => new()
    {
        { "chapters/e1c1.json", "Quillon.Player.Commands.Audio.PlaySFX", "Quillon.Player.Commands.Audio.PlayTuba",
            ["chapters/e1c1.json", "states[0].commands[4].$type", "Quillon.Player.Commands.Audio.PlayTuba", "not a known stored record type"] },
        { "chapters/e1c2.json", "\"speaker\": \"Mia\", \"text\": \"I came", "\"spekaer\": \"Mia\", \"text\": \"I came",
            ["chapters/e1c2.json", "states[0].commands[5].spekaer", "Quillon.Player.Commands.Content", "no stored field"] },
        { "chapters/e1c1.json", "\"fadeTime\": 1.0", "\"fadeTime\": \"slow\"",
            ["chapters/e1c1.json", "states[0].commands[0].fadeTime", "expected a number"] },
        { "chapters/e1c1.json", "\"QuadOut\"", "\"QuadSideways\"",
            ["chapters/e1c1.json", "states[0].commands[9].easing", "QuadSideways"] },
        { "chapters/e2c1.json", "\"states\": [", "\"states\": [ 7,",
            ["chapters/e2c1.json", "states[0]", "expected an object"] },
        { "drama.json", "\"images/heroine.png\", \"audio/theme.ogg\", \"audio/knock.wav\"", "\"images/hero.png\", \"audio/theme.ogg\", \"audio/knock.wav\"",
            ["drama.json", "episodes[0].chapters[0].assets[1]", "images/hero.png"] },
        { "scenes/room.json", "\"width\": 720", "\"width\": 720.5",
            ["scenes/room.json", "width", "whole number"] },
        { "texts/ja.json", "\"BUTTON_OK\": \"確認\"", "\"BUTTON_OK\": 1",
            ["texts/ja.json", "BUTTON_OK", "expected a string"] },
        { "pack.json", "\"files\": \"files\"", "\"file\": \"files\"",
            ["pack.json", "dramas[0].file", "not a field of a drama"] },
        { "chapters/e1c1.json", "\"Someone knocks at the door.\"", "\"Someone knocks.\"",
            ["editions/ja.json", "Someone knocks at the door.", "no record of the drama has this text"] },
        { "pack.json", "\"suffix\": \"ja\"", "\"suffix\": \"../ja\"",
            ["pack.json", "dramas[0].editions[0].suffix", "../ja"] },
        { "chapters/e2c1.json", "\"$type\": \"Quillon.Player.Chapter\",", "\"$type\": \"Quillon.Player.Chapter\",,",
            ["chapters/e2c1.json", "not valid JSON"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenSourceFailsNamingFileAndFieldAndWritesNothing(string file, string find, string replace, string[] expected)
    {
        using var temp = new TempFolder();
        var source = Sample.CopyTo(temp["src"]);
        // This first pack of the unbroken copy must succeed; it gives the later attempts a good
        // output that they could damage.
        Packer.Pack(source, temp["out"]);
        var before = Snapshot(temp["out"]);

        var path = Path.Combine(source, file);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is missing, so without this check a changed sample
        // would show up only as a missing exception.
        Assert.Contains(find, text);
        // The edit decides the path in the message: with "states": [ 7, the number becomes element
        // 0, hence states[0]. The changed door text is still valid in its chapter, but the
        // translation table's key then matches no record, so editions/ja.json is named.
        File.WriteAllText(path, text.Replace(find, replace));

        foreach (var output in new[] { temp["out"], temp["fresh"] })
        {
            var e = Assert.Throws<PackException>(() => Packer.Pack(source, output));
            Assert.All(expected, part => Assert.Contains(part, e.Message));
        }
        Assert.Equal(before, Snapshot(temp["out"]));
        Assert.False(Directory.Exists(temp["fresh"]));
        // A working folder left beside the output by a failed pack would show here as a third
        // entry.
        Assert.Equal(["out", "src"], Directory.EnumerateFileSystemEntries(temp.Root).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void FolderThatIsNoPackIsNotReplaced()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp["mine"]);
        File.WriteAllText(temp["mine/notes.txt"], "keep me");
        // The sources are the intact sample, so only the output folder can be the reason for the
        // refusal.
        var e = Assert.Throws<PackException>(() => Packer.Pack(Sample.Source, temp["mine"]));
        Assert.Contains("not a pack", e.Message);
        Assert.Equal("keep me", File.ReadAllText(temp["mine/notes.txt"]));
    }

    /// <summary>
    /// Maps each file's relative path to the MD5 of its bytes, so an added, removed, renamed or
    /// changed file makes two snapshots differ. Empty folders do not show.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(f))));
}
