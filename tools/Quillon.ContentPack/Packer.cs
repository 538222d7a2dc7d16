/*
 * Checks a source folder, builds the pack in memory and swaps it into place on disk. Pack drives
 * the rest in order: the path checks, the fields of pack.json, languages and constants through
 * Strings, the dramas through DramaPack, and only then the temporary folder, which receives the
 * result of Index last and is moved to the output by Replace. IsStale is a separate question that
 * a caller may ask first. It and CheckReplaceable both take index.json as the mark of a pack, and
 * IsStale also relies on that file's write time.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quillon.ContentPack;

/// <summary>
/// Packs a source folder (pack.json and the files it names) into the content directory the stand-in server
/// serves: index.json, the manifest of each drama and assets/&lt;md5&gt;. Everything is read and checked first
/// and written to a temporary folder beside the output, which then replaces the output in one rename, so a
/// broken source leaves the previous output as it was.
/// </summary>
public static class Packer
{
    public const string PackFile = "pack.json";
    public const string IndexFile = "index.json";
    public const string AssetFolder = "assets";

    // Top-level keys passed on to the server as they are.
    private static readonly string[] s_passThrough = ["shop", "economy", "banners", "announcements", "invite", "ai_chat"];
    /// <summary>
    /// Keys that Pack reads itself. With the list above they form the complete set a pack may have,
    /// so a new top-level key must be entered in one of the two or the pack is refused.
    /// </summary>
    private static readonly string[] s_own = ["format", "languages", "constants", "dramas"];

    /// <summary>What a pack wrote: the output folder and the dramas with their assets.</summary>
    public sealed record Result(string Output, IReadOnlyList<PackedDrama> Dramas);

    /// <summary>One packed drama: its package name, the manifest file and every asset (name, md5, size).</summary>
    public sealed record PackedDrama(string PackageName, string ManifestFile, IReadOnlyList<(string Name, string Md5, int Size)> Assets, int? LanguageId = null);

    /// <summary>Packs <paramref name="source"/> into <paramref name="output"/>; throws <see cref="PackException"/> naming the bad file and field.</summary>
    public static Result Pack(string source, string output)
    {
        StoredRecords.Register();
        var tree = new SourceTree(source);
        if (!Directory.Exists(tree.Root))
        {
            throw new PackException($"{source}: no such source folder");
        }
        var outFull = Path.GetFullPath(output);
        // Three overlaps are refused: the same folder, an output inside the source, and a source
        // inside the output, which the swap would move away and delete. The separators added to
        // both sides keep whole folder names apart: for source /a/bc, output /a/b gives "/a/b/",
        // which is no prefix of "/a/bc/", while output /a does match.
        if (outFull == tree.Root || tree.Inside(outFull) || (tree.Root + Path.DirectorySeparatorChar).StartsWith(outFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new PackException($"{output}: the output folder must lie outside the source folder {source}");
        }
        // Comes before the sources are read, so an output path that may not be replaced is
        // reported without reading them.
        CheckReplaceable(outFull);

        var packPath = Path.Combine(tree.Root, PackFile);
        var root = SourceJson.Load(packPath, PackFile);
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw PackException.At(PackFile, "", "expected a JSON object");
        }
        // A misspelled key would otherwise be dropped silently: "banner" instead of "banners"
        // stops the pack here with the list of accepted names.
        foreach (var p in root.EnumerateObject())
        {
            if (!s_own.Contains(p.Name) && !s_passThrough.Contains(p.Name))
            {
                throw PackException.At(PackFile, p.Name, $"is not a field of a pack (it has {string.Join(", ", s_own.Concat(s_passThrough))})");
            }
        }
        if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out int f) || f != 1)
        {
            throw PackException.At(PackFile, "format", "must be 1");
        }
        var languages = ReadLanguages(tree, root);
        // Null means that the pack has no constants, and Index then leaves the key out. An empty
        // object is not the same: it fails the next check.
        var constants = root.TryGetProperty("constants", out var c) ? Strings(tree, c, PackFile, "constants") : null;
        if (constants is not null && !constants.ContainsKey("constants_version"))
        {
            throw PackException.At(PackFile, "constants", "needs a \"constants_version\": the server sends the table only when the client's version differs");
        }
        if (!root.TryGetProperty("dramas", out var dramasValue) || dramasValue.ValueKind != JsonValueKind.Array || dramasValue.GetArrayLength() == 0)
        {
            throw PackException.At(PackFile, "dramas", "expected an array of at least one drama");
        }
        // One entry may yield several dramas, since Read returns a sequence that is flattened
        // here; the index in the path is that of the entry in pack.json. ToList forces the reading
        // now, so a bad drama fails before the output is touched.
        var dramas = dramasValue.EnumerateArray().SelectMany((d, i) => DramaPack.Read(tree, PackFile, d, $"dramas[{i}]")).ToList();
        // The manifests share the pack's top folder. Case is ignored because on a case-insensitive
        // file system "A.xml" and "a.xml" are one file, and the second would overwrite the first.
        var manifests = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var d in dramas)
        {
            if (!manifests.Add(d.ManifestFile))
            {
                throw PackException.At(PackFile, d.Path + ".manifest.file", $"\"{d.ManifestFile}\" is the manifest of another drama too");
            }
        }

        var parent = Path.GetDirectoryName(outFull)!;
        Directory.CreateDirectory(parent);
        // Being a sibling of the output lets the final move be a plain rename within one volume;
        // the random part keeps parallel runs apart.
        var temp = Path.Combine(parent, $".{Path.GetFileName(outFull)}.tmp-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(Path.Combine(temp, AssetFolder));
            foreach (var d in dramas)
            {
                File.WriteAllBytes(Path.Combine(temp, d.ManifestFile), d.Manifest);
                foreach (var a in d.Assets)
                {
                    var file = Path.Combine(temp, AssetFolder, a.Md5);
                    // Files are named by their hash, so equal content used by two dramas or under
                    // two names is stored once.
                    if (!File.Exists(file))
                    {
                        File.WriteAllBytes(file, a.Bytes);
                    }
                }
            }
            // Written after the manifests and assets have succeeded; IsStale later takes this
            // file's time as the time of the pack.
            File.WriteAllBytes(Path.Combine(temp, IndexFile), Index(root, languages, constants, dramas));
            Replace(temp, outFull);
        }
        finally
        {
            // After a successful swap the folder has been renamed away and there is nothing to
            // delete; this acts when a step above failed.
            if (Directory.Exists(temp))
            {
                Directory.Delete(temp, recursive: true);
            }
        }
        // Built from the dramas in memory, not from the files just written. An absent language_id
        // becomes null.
        return new Result(outFull, dramas.Select(d => new PackedDrama(
            d.Entry.GetProperty("package_name").GetString() ?? "", d.ManifestFile,
            d.Assets.Select(a => (a.Name, a.Md5, a.Bytes.Length)).ToList(),
            d.Entry.TryGetProperty("language_id", out var l) ? l.GetInt32() : null)).ToList());
    }

    /// <summary>True when the output is missing or older than some file or folder of the source.</summary>
    public static bool IsStale(string source, string output)
    {
        // The index stands for the whole output: without it the folder is no finished pack,
        // whatever else it holds.
        var index = new FileInfo(Path.Combine(output, IndexFile));
        if (!index.Exists)
        {
            return true;
        }
        var root = new DirectoryInfo(source);
        // A missing source counts as stale, so the caller goes on to Pack, which names the missing
        // folder in its error.
        if (!root.Exists)
        {
            return true;
        }
        // Folders count as well as files, because deleting a file changes no remaining file's time
        // but does change that of its folder. The root's own time is appended since the
        // enumeration leaves the root out, which also keeps Max from meeting an empty sequence.
        // Equal times count as up to date.
        var newest = root.EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Select(i => i.LastWriteTimeUtc).Append(root.LastWriteTimeUtc).Max();
        return newest > index.LastWriteTimeUtc;
    }

    // Only an empty folder or an earlier pack is ever replaced: a wrong output path must not wipe someone's files.
    private static void CheckReplaceable(string outFull)
    {
        if (File.Exists(outFull))
        {
            throw new PackException($"{outFull}: is a file, not a folder");
        }
        // Lets through a missing folder, an empty one and one with an index.json, even if that one
        // holds other files too.
        if (Directory.Exists(outFull) && Directory.EnumerateFileSystemEntries(outFull).Any() && !File.Exists(Path.Combine(outFull, IndexFile)))
        {
            throw new PackException($"{outFull}: the folder holds files but no {IndexFile}; it is not a pack, so it is left alone");
        }
    }

    /// <summary>
    /// Directory.Move cannot overwrite an existing folder, so an earlier output is first renamed
    /// aside, then the new one takes its name. If that second rename fails, the old folder is
    /// renamed back and the error passed on, which is why the old folder may be deleted only at the
    /// very end.
    /// </summary>
    private static void Replace(string temp, string outFull)
    {
        if (!Directory.Exists(outFull))
        {
            Directory.Move(temp, outFull);
            return;
        }
        var old = Path.Combine(Path.GetDirectoryName(outFull)!, $".{Path.GetFileName(outFull)}.old-{Guid.NewGuid():N}");
        Directory.Move(outFull, old);
        try
        {
            Directory.Move(temp, outFull);
        }
        catch
        {
            Directory.Move(old, outFull);
            throw;
        }
        Directory.Delete(old, recursive: true);
    }

    /// <summary>
    /// Returns each entry whole beside its resolved texts, because Index copies the entry's
    /// remaining fields to the output.
    /// </summary>
    private static List<(JsonElement Entry, Dictionary<string, string> Texts)> ReadLanguages(SourceTree tree, JsonElement root)
    {
        if (!root.TryGetProperty("languages", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw PackException.At(PackFile, "languages", "expected an array of at least one language");
        }
        var result = new List<(JsonElement, Dictionary<string, string>)>();
        int i = 0;
        foreach (var l in list.EnumerateArray())
        {
            var at = $"languages[{i++}]";
            if (l.ValueKind != JsonValueKind.Object || !l.TryGetProperty("texts", out var texts))
            {
                throw PackException.At(PackFile, at + ".texts", "is missing (an object of texts, or the path of a JSON file holding one)");
            }
            result.Add((l, Strings(tree, texts, PackFile, at + ".texts")));
        }
        return result;
    }

    /// <summary>An object of strings given in place or as the path of a JSON file that holds it.</summary>
    private static Dictionary<string, string> Strings(SourceTree tree, JsonElement value, string file, string field)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            // From here on errors must point into the texts file, so file and field are
            // redirected: a bad text is reported under that file's name, no longer under
            // languages[0].texts in pack.json. The loaded file must hold the object itself;
            // another path inside it is rejected below.
            var full = tree.File(value.GetString()!, file, field);
            file = tree.Shown(full);
            field = "";
            value = SourceJson.Load(full, file);
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw PackException.At(file, field, "expected an object of texts");
        }
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in value.EnumerateObject())
        {
            // Assigning through the indexer lets the last of two equal keys win instead of
            // throwing.
            map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw PackException.At(file, SourceJson.Join(field, p.Name), "expected a string");
        }
        return map;
    }

    // Clients fetch a language's texts again only when its version changes: a digest of the texts makes an edit
    // reach players who cached the old ones, even when the source's version was not raised.
    internal static string TextsVersion(JsonElement entry, Dictionary<string, string> texts)
    {
        // Only a string counts as a given version; a number such as 3 is treated as absent, and
        // the digest then stands alone.
        var given = entry.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        using var sha = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        // Sorting by key makes the digest independent of the order in the source, so rearranging
        // texts does not make clients fetch again. The zero characters mark where key and text
        // end: without them key "ab" with text "c" would hash like key "a" with text "bc".
        foreach (var (key, text) in texts.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(key + "\0" + text + "\0"));
        }
        // Keeps eight hex digits, or 32 bits, of the hash: a source version of "3" becomes "3+"
        // and those digits, for instance "3+0a1b2c3d".
        var digest = Convert.ToHexStringLower(sha.GetHashAndReset())[..8];
        return given.Length == 0 ? digest : given + "+" + digest;
    }

    /// <summary>
    /// The sections come out in a fixed order, whatever their order in pack.json; those passed
    /// through follow s_passThrough and are left out when the source lacks them.
    /// </summary>
    private static byte[] Index(JsonElement root, List<(JsonElement Entry, Dictionary<string, string> Texts)> languages, Dictionary<string, string>? constants, List<DramaPack> dramas)
    {
        var stream = new MemoryStream();
        // The relaxed encoder writes most letters beyond ASCII as they are instead of as escapes,
        // which keeps translated texts readable in the file.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartArray("languages");
            foreach (var (entry, texts) in languages)
            {
                w.WriteStartObject();
                // Both fields are written anew below: texts may have been a path in the source,
                // and version gains the digest. Copying them here too would give the object
                // duplicate keys.
                foreach (var p in entry.EnumerateObject().Where(p => p.Name is not "texts" and not "version"))
                {
                    p.WriteTo(w);
                }
                w.WriteString("version", TextsVersion(entry, texts));
                WriteStrings(w, "texts", texts);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (constants is not null)
            {
                WriteStrings(w, "constants", constants);
            }
            foreach (var name in s_passThrough)
            {
                if (root.TryGetProperty(name, out var v))
                {
                    w.WritePropertyName(name);
                    v.WriteTo(w);
                }
            }
            w.WriteStartArray("dramas");
            foreach (var d in dramas)
            {
                WriteDrama(w, d);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Must follow the writer's disposal, which flushes the JSON into the stream; earlier, the
        // newline would land before output still in the buffer.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    private static void WriteDrama(Utf8JsonWriter w, DramaPack d)
    {
        w.WriteStartObject();
        // Only fields named in ServerFields are copied, so a new field meant for the server has to
        // be added to that list or it stays out of the index.
        foreach (var p in d.Entry.EnumerateObject().Where(p => DramaPack.ServerFields.Contains(p.Name)))
        {
            p.WriteTo(w);
        }
        w.WriteStartObject("manifest");
        w.WriteString("file", d.ManifestFile);
        // A missing key leaves the property out rather than writing null, here and for the assets
        // below.
        if (d.ManifestKey is not null)
        {
            w.WriteString("key", d.ManifestKey);
        }
        w.WriteEndObject();
        w.WriteStartArray("episodes");
        foreach (var e in d.Episodes)
        {
            w.WriteStartObject();
            foreach (var (k, v) in e)
            {
                w.WritePropertyName(k);
                v.WriteTo(w);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("assets");
        foreach (var a in d.Assets)
        {
            w.WriteStartObject();
            w.WriteString("name", a.Name);
            w.WriteString("md5", a.Md5);
            w.WriteNumber("size", a.Bytes.Length);
            if (a.Key is not null)
            {
                w.WriteString("key", a.Key);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteStrings(Utf8JsonWriter w, string name, Dictionary<string, string> map)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in map)
        {
            w.WriteString(k, v);
        }
        w.WriteEndObject();
    }
}
