/*
 * Packs the sample and checks the output from the reader's side: records, copied files, index,
 * manifest, language versions and staleness. The tests work in temporary folders, and those that
 * change sources work on a copy. The largest test follows each asset from its source through the
 * index to the file named by its MD5, and AssertSame compares the source JSON with the
 * deserialized object recursively. It checks only what the source states, so fields left at their
 * defaults are not looked at.
 */
using System.Collections;
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using Quillon.Player;
using Quillon.Player.Drama;
using Quillon.Player.Legacy;
using Quillon.Player.Resources;

namespace Quillon.ContentPack.Tests;

public class SamplePackTests
{
    [Fact]
    public void PackedSampleReadsBackAsItsSourceRecords()
    {
        using var temp = new TempFolder();
        var result = Packer.Pack(Sample.Source, temp["out"]);
        var drama = result.Dramas.Single(d => d.LanguageId is null);
        var assets = Sample.Assets(temp["out"]);
        // Maps each asset name to the JSON file it is built from, for the first drama in the pack
        // file.
        var sources = Sample.Json(Path.Combine(Sample.Source, Packer.PackFile)).GetProperty("dramas")[0].GetProperty("records");

        foreach (var record in sources.EnumerateObject())
        {
            var bytes = File.ReadAllBytes(temp[Path.Combine("out", "assets", assets[record.Name].Md5)]);
            // Byte 5 of a stored record tells its compression, which must be Deflate.
            Assert.Equal((byte)BinarySerializer.Compression.Deflate, bytes[5]);
            var errors = new List<string>();
            // Errors go to a list, so a reported problem fails the test even when an object is
            // returned.
            var read = BinarySerializer.Deserialize<object>(bytes, new BinarySerializer.DeserializationOptions { onError = errors.Add });
            Assert.Empty(errors);
            AssertSame(Sample.Json(Path.Combine(Sample.Source, record.Value.GetString()!)), read, record.Name);
            // If the loader returns null, the count on the right is null and the comparison fails.
            if (read is Chapter chapter)
            {
                // the player's loader takes the file as it is
                Assert.Equal(chapter.states!.Length, Loader.ReadChapter(bytes, bytes.Length, record.Name)?.states?.Length);
            }
            if (read is Scene2DData scene)
            {
                Assert.Equal(scene.descriptions!.Count, Loader.ReadScene2DData(bytes, bytes.Length, record.Name)?.descriptions?.Count);
            }
        }
        // every file of the drama, named by its place under files/
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Sample.Source, "files"), "*", SearchOption.AllDirectories))
        {
            // Asset names use forward slashes, while GetRelativePath gives backslashes on Windows.
            var name = Path.GetRelativePath(Path.Combine(Sample.Source, "files"), file).Replace('\\', '/');
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file))), assets[name].Md5);
        }
        // Stored files are named by their hash, so name, listed size and content must agree.
        foreach (var (name, (md5, size)) in assets)
        {
            var bytes = File.ReadAllBytes(temp[Path.Combine("out", "assets", md5)]);
            Assert.True(size == bytes.Length && md5 == Convert.ToHexStringLower(MD5.HashData(bytes)), name);
        }
        // The loops above found each record and file in the index; equal counts then rule out
        // extra entries.
        Assert.Equal(sources.EnumerateObject().Count() + Directory.EnumerateFiles(Path.Combine(Sample.Source, "files"), "*", SearchOption.AllDirectories).Count(), assets.Count);

        // the player's manifest reader ends with every packed asset but nothing of the legacy chapter names
        var manifest = Manifest.Parse(File.ReadAllText(temp[Path.Combine("out", drama.ManifestFile)]))!;
        Assert.Equal("drama.dat", manifest.data);
        // Two episodes, the first with two chapters and the second with one.
        Assert.Equal([2, 1], manifest.episodes!.Select(e => e.chapters!.Count));
        var table = manifest.GetAllAssets();
        // Sorting both sides makes order irrelevant, but a path missing, added or listed twice in
        // the manifest still fails.
        Assert.Equal(assets.Keys.Order(), table.Select(a => a.path!).Order());
        Assert.All(table, a => Assert.Equal(assets[a.path!].Md5, a.hash));

        // packing again writes the same bytes: records without a stored id get a fixed one, not a random one
        Packer.Pack(Sample.Source, temp["again"]);
        // The index holds the MD5 of the first drama's assets, so a random id in one of those
        // records would change the index too.
        Assert.Equal(File.ReadAllBytes(temp[Path.Combine("out", Packer.IndexFile)]), File.ReadAllBytes(temp[Path.Combine("again", Packer.IndexFile)]));
    }

    [Fact]
    public void IndexCarriesTheServerFieldsAndChapterCounts()
    {
        using var temp = new TempFolder();
        Packer.Pack(Sample.Source, temp["out"]);
        var index = Sample.Json(temp[Path.Combine("out", Packer.IndexFile)]);
        Assert.Equal(["English", "日本語"], index.GetProperty("languages").EnumerateArray().Select(l => l.GetProperty("title").GetString()));
        Assert.All(index.GetProperty("languages").EnumerateArray(), l => Assert.True(l.GetProperty("texts").TryGetProperty("NETWORK_DEFAULT_ERROR", out _)));
        Assert.Equal("1", index.GetProperty("constants").GetProperty("constants_version").GetString());
        var drama = index.GetProperty("dramas")[0];
        Assert.Equal([2, 1], drama.GetProperty("episodes").EnumerateArray().Select(e => e.GetProperty("chapter_num").GetInt32()));
        Assert.Equal("sample.e1c1.tea", drama.GetProperty("products")[0].GetProperty("key").GetString());
        // The list of record sources serves packing only and must not reach the index.
        Assert.False(drama.TryGetProperty("records", out _));
    }

    [Fact]
    public void ALanguagesVersionChangesWithItsTextsSoCachedTextsAreFetchedAgain()
    {
        using var temp = new TempFolder();
        var source = Sample.CopyTo(temp["src"]);
        // Packs the current state of the copied sources into a folder of its own and returns the
        // language versions in index order, English first.
        string[] Versions(string output)
        {
            Packer.Pack(source, temp[output]);
            return [.. Sample.Json(temp[Path.Combine(output, Packer.IndexFile)]).GetProperty("languages").EnumerateArray().Select(l => l.GetProperty("version").GetString()!)];
        }
        var before = Versions("a");
        // Each version is "1+" followed by a part that must follow the texts: the same for
        // unchanged sources, another one after an edit.
        Assert.All(before, v => Assert.StartsWith("1+", v, StringComparison.Ordinal));
        Assert.Equal(before, Versions("b"));
        var ja = Path.Combine(source, "texts", "ja.json");
        File.WriteAllText(ja, File.ReadAllText(ja).Replace("\"BUTTON_OK\": \"確認\"", "\"BUTTON_OK\": \"OK\"", StringComparison.Ordinal));
        var after = Versions("c");
        // Only ja.json was edited, so the English version must stay and the Japanese one must
        // change.
        Assert.Equal(before[0], after[0]);
        Assert.NotEqual(before[1], after[1]);
    }

    [Fact]
    public void OutputIsStaleUntilPackedAndAgainAfterASourceChanges()
    {
        using var temp = new TempFolder();
        var source = Sample.CopyTo(temp["src"]);
        // An output that does not exist yet counts as stale.
        Assert.True(Packer.IsStale(source, temp["out"]));
        Packer.Pack(source, temp["out"]);
        var packedAt = File.GetLastWriteTimeUtc(temp[Path.Combine("out", Packer.IndexFile)]);
        // The copy's folders and files were written only moments ago. Setting them all a minute
        // before the index keeps the result free of clock resolution; the source folder is
        // appended because the enumeration leaves out its own root.
        foreach (var entry in Directory.EnumerateFileSystemEntries(source, "*", SearchOption.AllDirectories).Append(source))
        {
            Directory.SetLastWriteTimeUtc(entry, packedAt.AddMinutes(-1));
        }
        Assert.False(Packer.IsStale(source, temp["out"]));
        // A single file newer than the index is enough to make the output stale.
        File.SetLastWriteTimeUtc(Path.Combine(source, "texts", "ja.json"), packedAt.AddMinutes(1));
        Assert.True(Packer.IsStale(source, temp["out"]));
    }

    /// <summary>Every field the source gives is in the record read back, with the same value; "$type" names its run-time type.</summary>
    internal static void AssertSame(JsonElement source, object? value, string path)
    {
        switch (source.ValueKind)
        {
            // An object without "$type" whose value is a dictionary is read as a map. Counts must
            // match, so entries the source does not have are caught here, unlike unstated fields
            // of a record.
            case JsonValueKind.Object when value is IDictionary map && !source.TryGetProperty("$type", out _):
                Assert.True(map.Count == source.EnumerateObject().Count(), path);
                foreach (var p in source.EnumerateObject())
                {
                    AssertSame(p.Value, map[p.Name], path + "." + p.Name);
                }
                break;
            case JsonValueKind.Object:
                Assert.True(value is not null, path + ": read back as nothing");
                var type = value!.GetType();
                foreach (var p in source.EnumerateObject())
                {
                    if (p.Name == "$type")
                    {
                        // Needs the exact run-time type; a derived type would fail.
                        Assert.True(p.Value.GetString() == type.FullName, $"{path}: {type.FullName}, expected {p.Value}");
                        continue;
                    }
                    // Looks for a public field first, then a property. If neither exists the value
                    // is null, which fails unless the source says null.
                    var stored = type.GetField(p.Name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(value)
                        ?? type.GetProperty(p.Name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(value);
                    AssertSame(p.Value, stored, path + "." + p.Name);
                }
                break;
            case JsonValueKind.Array:
                var items = Assert.IsAssignableFrom<IEnumerable>(value).Cast<object?>().ToList();
                Assert.True(items.Count == source.GetArrayLength(), path);
                for (int i = 0; i < items.Count; i++)
                {
                    AssertSame(source[i], items[i], $"{path}[{i}]");
                }
                break;
            case JsonValueKind.String:
                // Enums are written by name in the source, so "QuadOut" must equal the enum
                // value's ToString.
                Assert.True(source.GetString() == (value is Enum ? value.ToString() : value as string), $"{path}: {value}, expected {source}");
                break;
            case JsonValueKind.Number:
                // A float is compared with the source number read as a float: 0.1 read as a double
                // would not equal the stored 0.1f. Other than float, only int is accepted.
                Assert.True(value is float f ? f == source.GetSingle() : value is int n && n == source.GetInt32(), $"{path}: {value}, expected {source}");
                break;
            case JsonValueKind.True or JsonValueKind.False:
                Assert.True(value is bool b && b == source.GetBoolean(), $"{path}: {value}, expected {source}");
                break;
            // JSON null ends up here and must have been read back as null.
            default:
                Assert.True(value is null, path);
                break;
        }
    }
}
