/*
 * Turns one drama entry of a pack source into assets, a manifest and checked episode entries. Read
 * creates a pack for the drama and one for each language edition, and runs ReadAll on each before
 * handing it out. ReadAll serializes the JSON records, adds the asset files, then builds the
 * manifest from the drama data and passes its chapter counts to ReadEpisodes. Every asset goes
 * through Add, which keeps the name lookup and the Assets list in step and refuses clashes. Bad
 * input stops the work with a PackException that names the file and field.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Quillon.Player.Resources;

namespace Quillon.ContentPack;

/// <summary>One drama of a pack: its binary records and asset files, read and checked, and the manifest that lists them.</summary>
internal sealed class DramaPack
{
    private static readonly BinarySerializer.SerializationOptions s_write = new() { compression = BinarySerializer.Compression.Deflate };

    // Keys of a drama entry that the server reads and the tool passes on as they are.
    internal static readonly string[] ServerFields = ["drama_id", "package_name", "title", "version", "serial", "sex", "drama_type_id", "comment", "desc", "products", "language_id"];
    /// <summary>
    /// Together with ServerFields this is the full set of names a drama entry may have; a new field
    /// must join one of the two lists or ReadAll rejects it.
    /// </summary>
    private static readonly string[] ToolFields = ["manifest", "data", "records", "files", "keys", "episodes", "editions"];

    /// <summary>
    /// Keyed by normalised name, so spellings that normalise alike count as one asset. Only Add
    /// writes to it.
    /// </summary>
    private readonly Dictionary<string, PackedAsset> _byName = new(StringComparer.Ordinal);

    /// <summary>
    /// Null for the drama itself; set when this pack is one of its language editions.
    /// </summary>
    private readonly Edition? _edition;
    /// <summary>
    /// The JSON of each record under its final asset name, with an edition's texts already applied.
    /// The manifest is built from this, not from the serialized bytes.
    /// </summary>
    private readonly Dictionary<string, JsonElement> _sources = new(StringComparer.Ordinal);

    private DramaPack(JsonElement entry, string path, Edition? edition)
    {
        Entry = entry;
        Path = path;
        _edition = edition;
    }

    /// <summary>
    /// For an edition this is the drama's entry with the edition's own fields merged in.
    /// </summary>
    public JsonElement Entry { get; }
    /// <summary>
    /// Where the entry stands in the pack source; At puts it before field names in error messages.
    /// </summary>
    public string Path { get; }
    /// <summary>
    /// In the order added: records first, then files. Names with equal content have an entry each.
    /// </summary>
    public List<PackedAsset> Assets { get; } = [];
    public string ManifestFile { get; private set; } = "";
    public string? ManifestKey { get; private set; }
    public byte[] Manifest { get; private set; } = [];

    /// <summary>The server's episode entries, with each chapter count taken from the drama data when the source leaves it out.</summary>
    public List<Dictionary<string, JsonElement>> Episodes { get; } = [];

    /// <summary>The asset names of the records, which the drama data must be one of.</summary>
    private HashSet<string> Records { get; } = new(StringComparer.Ordinal);

    /// <summary>A drama source and, after it, each of its language editions.</summary>
    public static IEnumerable<DramaPack> Read(SourceTree tree, string packFile, JsonElement entry, string path)
    {
        // Being an iterator, this reads nothing until it is enumerated, and the drama is yielded
        // before its editions are looked at. An error in an edition therefore surfaces after the
        // caller has received the drama.
        var pack = new DramaPack(entry, path, null);
        pack.ReadAll(tree, packFile);
        yield return pack;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            yield break;
        }
        foreach (var (editionEntry, edition, at) in Edition.Read(tree, packFile, entry, path))
        {
            var translated = new DramaPack(editionEntry, at, edition);
            translated.ReadAll(tree, packFile);
            // Must come after ReadAll: table entries are marked as used while the records are
            // translated, so an earlier check would report them all.
            edition.CheckAllUsed();
            yield return translated;
        }
    }

    /// <summary>
    /// Runs once per instance; a second run would meet its own asset names in Add and throw.
    /// </summary>
    private void ReadAll(SourceTree tree, string packFile)
    {
        if (Entry.ValueKind != JsonValueKind.Object)
        {
            throw PackException.At(packFile, Path, "expected an object (a drama)");
        }
        // A misspelt field name stops the pack here instead of being silently ignored.
        foreach (var p in Entry.EnumerateObject())
        {
            if (!ServerFields.Contains(p.Name) && !ToolFields.Contains(p.Name))
            {
                throw PackException.At(packFile, At(p.Name), $"is not a field of a drama (it has {string.Join(", ", ServerFields.Concat(ToolFields))})");
            }
        }
        var keys = StringMap(packFile, "keys", required: false);

        // binary records; an edition reads the drama data last, once it knows which chapters got names of their own
        var records = Object(packFile, "records");
        var dataName = String(packFile, "data");
        // False sorts before true and the sort is stable, so an edition's drama data moves to the
        // end while the other records keep their order. If "chapters/a.chapter" has become
        // "chapters/a.ja.chapter", Apply can then put the new name into the drama data; read
        // earlier, the data would still point at the untranslated chapter.
        foreach (var r in records.EnumerateObject().OrderBy(r => _edition is not null && r.Name == dataName))
        {
            var field = At("records." + r.Name);
            var sourceName = r.Value.ValueKind == JsonValueKind.String ? r.Value.GetString()! : throw PackException.At(packFile, field, "expected the path of a JSON source");
            var full = tree.File(sourceName, packFile, field);
            var shown = tree.Shown(full);
            var source = SourceJson.Load(full, shown);
            var name = r.Name;
            if (_edition is not null)
            {
                (source, name) = _edition.Apply(source, name);
            }
            _sources[name] = source;
            var record = new RecordBuilder(shown).Root(source);
            byte[] bytes;
            try
            {
                bytes = BinarySerializer.Serialize(record, s_write)
                    ?? throw PackException.At(shown, "", "the records cannot be stored (more than 127 record types in one file)");
            }
            catch (System.Runtime.Serialization.SerializationException e)
            {
                // Adds the source's name, which the serializer's own message does not know.
                throw new PackException($"{shown}: {e.Message}", e);
            }
            // Passes the original record name as well, because the keys map uses the drama's
            // names, not the edition's.
            Add(packFile, field, name, bytes, keys, shown, r.Name);
            Records.Add(name);
        }
        // Only now is it known whether the drama data itself was renamed, since Apply handled it
        // in the loop above.
        dataName = _edition?.NameOf(dataName) ?? dataName;

        // asset files: every file below the folder, named by its path inside it
        if (Entry.TryGetProperty("files", out var filesValue))
        {
            var folderName = filesValue.ValueKind == JsonValueKind.String ? filesValue.GetString()! : throw PackException.At(packFile, At("files"), "expected a folder path");
            var folder = tree.File(folderName, packFile, At("files"));
            if (!Directory.Exists(folder))
            {
                throw PackException.At(packFile, At("files"), $"\"{folderName}\": no such folder");
            }
            // Ordinal sorting makes the asset order independent of how the file system lists
            // files. Files whose own name starts with a dot are skipped; the names of their
            // folders are not tested.
            var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Where(f => !System.IO.Path.GetFileName(f).StartsWith('.'))
                .Select(f => (Full: f, Name: System.IO.Path.GetRelativePath(folder, f).Replace('\\', '/')))
                .OrderBy(f => f.Name, StringComparer.Ordinal);
            foreach (var (full, name) in files)
            {
                // a link may point anywhere; only what lies inside the source folder is packed
                if (new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target && !tree.Inside(target.FullName))
                {
                    throw PackException.At(packFile, At("files"), $"{tree.Shown(full)} links to {target.FullName}, outside the source folder");
                }
                Add(packFile, At("files"), name, File.ReadAllBytes(full), keys, tree.Shown(full));
            }
        }
        // A key for a name that does not exist is most likely a typing error that would leave the
        // intended asset without its key. Keys use the drama's names, so an edition maps them to
        // its own first.
        foreach (var k in keys.Keys)
        {
            if (!_byName.ContainsKey(PackedAsset.Normalise(_edition?.NameOf(k) ?? k)))
            {
                throw PackException.At(packFile, At("keys." + k), "names no asset of the drama");
            }
        }

        // An asset file will not do here: the manifest needs the JSON source, which only records
        // have.
        if (!Records.Contains(dataName))
        {
            throw PackException.At(packFile, At("data"), $"\"{dataName}\" is not one of the drama's records");
        }
        var manifest = Object(packFile, "manifest");
        ManifestFile = manifest.TryGetProperty("file", out var mf) && mf.ValueKind == JsonValueKind.String ? mf.GetString()! : throw PackException.At(packFile, At("manifest.file"), "expected a file name");
        // Folder parts are refused, as are the two names that would collide with index.json and
        // the assets folder.
        if (ManifestFile.Length == 0 || ManifestFile.Contains('/') || ManifestFile.Contains('\\') || ManifestFile is "." or ".." || ManifestFile == "index.json" || ManifestFile == "assets")
        {
            throw PackException.At(packFile, At("manifest.file"), $"\"{ManifestFile}\" must be a plain file name other than index.json and assets");
        }
        ManifestKey = manifest.TryGetProperty("key", out var mk) && mk.ValueKind == JsonValueKind.String ? mk.GetString() : null;

        var dataAsset = _byName[PackedAsset.Normalise(dataName)];
        var dataJson = _sources[dataAsset.Name];
        // The builder gets this pack to look names up in, so all records and files must have been
        // added by now.
        var builder = new ManifestBuilder(dataAsset, this);
        Manifest = builder.Build(dataJson);
        // Follows Build because the chapter counts come from the builder's pass over the drama
        // data.
        ReadEpisodes(packFile, builder.ChapterCounts);
    }

    /// <summary>
    /// Pairs the server's episodes with those of the drama data by position, so both lists must
    /// have the same length and order.
    /// </summary>
    private void ReadEpisodes(string packFile, IReadOnlyList<int> chapterCounts)
    {
        if (!Entry.TryGetProperty("episodes", out var episodes) || episodes.ValueKind != JsonValueKind.Array)
        {
            throw PackException.At(packFile, At("episodes"), "expected an array of the server's episodes");
        }
        if (episodes.GetArrayLength() != chapterCounts.Count)
        {
            throw PackException.At(packFile, At("episodes"), $"lists {episodes.GetArrayLength()} episodes, but the drama data has {chapterCounts.Count}");
        }
        int i = 0;
        foreach (var e in episodes.EnumerateArray())
        {
            var at = At($"episodes[{i}]");
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw PackException.At(packFile, at, "expected an object (an episode)");
            }
            // Clones detach the values from the parsed document, so they stay usable after it is
            // disposed.
            var fields = e.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone(), StringComparer.Ordinal);
            // A given count must agree with the drama data and a missing one is filled in. With
            // counts 2 and 1, a first episode without chapter_num gets 2, while one that says 3 is
            // an error.
            if (fields.TryGetValue("chapter_num", out var given))
            {
                if (!given.TryGetInt32(out int n) || n != chapterCounts[i])
                {
                    throw PackException.At(packFile, at + ".chapter_num", $"is {given}, but episode {i + 1} of the drama data has {chapterCounts[i]} chapters");
                }
            }
            else
            {
                fields["chapter_num"] = JsonSerializer.SerializeToElement(chapterCounts[i]);
            }
            Episodes.Add(fields);
            i++;
        }
    }

    /// <summary>The packed asset of a name the drama data uses, or an error naming where it was used.</summary>
    public PackedAsset Find(string name, string file, string field) =>
        _byName.TryGetValue(PackedAsset.Normalise(name), out var a) ? a : throw PackException.At(file, field, $"\"{name}\" is no asset of the drama (neither a record nor a file)");

    /// <summary>
    /// The same lookup as Find, for callers to whom a missing asset is no error.
    /// </summary>
    public bool Has(string name) => _byName.ContainsKey(PackedAsset.Normalise(name));

    /// <summary>
    /// Makes all its checks before storing anything, so a refused asset leaves both collections
    /// unchanged.
    /// </summary>
    private void Add(string packFile, string field, string name, byte[] bytes, Dictionary<string, string> keys, string source, string? keyName = null)
    {
        if (name.Length == 0)
        {
            throw PackException.At(packFile, field, "an asset name is empty");
        }
        var normal = PackedAsset.Normalise(name);
        if (_byName.TryGetValue(normal, out var had))
        {
            throw PackException.At(packFile, field, $"the asset name \"{name}\" ({source}) is also used by {had.Source}");
        }
        var md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
        // an edition's own copy of a record keeps the key the drama gives the record
        var keyNormal = PackedAsset.Normalise(keyName ?? name);
        // Without a match the default pair has a null Value, so a null key means the asset has no
        // download key.
        var key = keys.FirstOrDefault(k => PackedAsset.Normalise(k.Key) == keyNormal).Value;
        // one stored file serves every name with its content, so they must share one key
        if (Assets.FirstOrDefault(a => a.Md5 == md5 && a.Key != key) is { } clash)
        {
            throw PackException.At(packFile, field, $"\"{name}\" has the same content as \"{clash.Name}\" but another download key");
        }
        var asset = new PackedAsset(name, bytes, md5, key, source);
        _byName[normal] = asset;
        Assets.Add(asset);
    }

    private string At(string field) => Path + "." + field;

    private JsonElement Object(string packFile, string name) =>
        Entry.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Object ? v : throw PackException.At(packFile, At(name), "expected an object");

    private string String(string packFile, string name) =>
        Entry.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw PackException.At(packFile, At(name), "expected a string");

    private Dictionary<string, string> StringMap(string packFile, string name, bool required)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Only absence is forgiven: a field that is present but not an object still fails in
        // Object below.
        if (!Entry.TryGetProperty(name, out _) && !required)
        {
            return map;
        }
        foreach (var p in Object(packFile, name).EnumerateObject())
        {
            map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw PackException.At(packFile, At(name + "." + p.Name), "expected a string");
        }
        return map;
    }
}
