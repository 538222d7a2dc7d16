/*
 * Turns the parsed drama data into an XML manifest held in memory, and refuses a drama that packs
 * an asset which no part of the manifest lists. Build walks the episodes and hands each chapter to
 * WriteChapter; both resolve JSON names through DramaPack and write the result with Asset, which
 * also enters the name in one shared set. When the XML is closed, Build compares that set with the
 * drama's assets, so the check depends on asset elements being written through Asset.
 * ChapterCounts is filled along the way and is complete only once Build has returned.
 */
using System.Text;
using System.Text.Json;
using System.Xml;

namespace Quillon.ContentPack;

/// <summary>
/// Writes a drama's content manifest from the stored fields of its drama data source: per episode its
/// thumbnail, per chapter its script, the data of its modules and its assets. The chapter's own "path" and
/// "canvas" attributes name legacy files that are never packed: the player drops those names from its asset
/// table, so the real script and scene data are listed as ordinary assets.
/// </summary>
internal sealed class ManifestBuilder(PackedAsset data, DramaPack drama)
{
    public const string LegacyFolder = "legacy/";

    /// <summary>
    /// Holds one count per episode, in episode order. It is empty until Build runs, and a second
    /// Build on the same instance would append the counts again.
    /// </summary>
    public List<int> ChapterCounts { get; } = [];

    public byte[] Build(JsonElement root)
    {
        var file = data.Source;
        var episodes = Array(root, "episodes", file, "");
        // Holds the assets' own Name values, not the spelling used in the JSON, so an ordinal
        // comparison with drama.Assets is enough at the end.
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var stream = new MemoryStream();
        // The encoding is built without a byte order mark, so the bytes start directly with the
        // XML declaration.
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true, IndentChars = "  " };
        // The writer buffers its output, so it must be disposed before the stream is read below.
        using (var xml = XmlWriter.Create(stream, settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("manifest");
            xml.WriteAttributeString("data", data.Name);
            xml.WriteStartElement("episodes");
            for (int i = 0; i < episodes.Count; i++)
            {
                var episode = episodes[i];
                var at = $"episodes[{i}]";
                xml.WriteStartElement("episode");
                xml.WriteStartElement("assets");
                // The root's data attribute gives only the name of the data source; this element
                // adds its hash, under the first episode.
                if (i == 0)
                {
                    Asset(xml, data, listed);
                }
                if (OptionalString(episode, "thumbnail", file, at) is { Length: > 0 } thumbnail)
                {
                    Asset(xml, drama.Find(thumbnail, file, at + ".thumbnail"), listed);
                }
                xml.WriteEndElement();

                var chapters = Array(episode, "chapters", file, at);
                ChapterCounts.Add(chapters.Count);
                xml.WriteStartElement("chapters");
                for (int j = 0; j < chapters.Count; j++)
                {
                    WriteChapter(xml, chapters[j], $"{at}.chapters[{j}]", listed);
                }
                xml.WriteEndElement();
                xml.WriteEndElement();
            }
            xml.WriteEndElement();
            xml.WriteEndElement();
            xml.WriteEndDocument();
        }
        var unlisted = drama.Assets.Where(a => !listed.Contains(a.Name)).Select(a => a.Name).ToList();
        if (unlisted.Count > 0)
        {
            // an asset the manifest does not list never reaches the player's asset table
            throw PackException.At(file, "", $"the drama data uses no chapter, module or thumbnail that lists {string.Join(", ", unlisted.Select(n => $"\"{n}\""))}; add them to a chapter's assets or remove them");
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Attributes are written before the assets because XmlWriter refuses an attribute once a child
    /// element has begun. The assets follow in the order script, modules, extra assets; module and
    /// asset entries that are empty or not strings are skipped.
    /// </summary>
    private void WriteChapter(XmlWriter xml, JsonElement chapter, string at, HashSet<string> listed)
    {
        var file = data.Source;
        var path = OptionalString(chapter, "path", file, at) is { Length: > 0 } p ? p : throw PackException.At(file, at + ".path", "a chapter needs the asset name of its script");
        var script = drama.Find(path, file, at + ".path");
        // A script named "ch1.json" gives the path "legacy/ch1.json" and the canvas
        // "legacy/ch1.json.canvas". Both must be free, because the player drops these names from
        // its table and a real asset of that name would be lost with them.
        var legacy = LegacyFolder + script.Name;
        foreach (var name in new[] { legacy, legacy + ".canvas" })
        {
            if (drama.Has(name))
            {
                throw PackException.At(file, at + ".path", $"the legacy name \"{name}\" that the manifest gives this chapter is also a real asset");
            }
        }
        xml.WriteStartElement("chapter");
        xml.WriteAttributeString("path", legacy);
        xml.WriteAttributeString("canvas", legacy + ".canvas");
        xml.WriteStartElement("assets");
        // Repeats are dropped within this chapter only: a script that is named again in the
        // chapter's assets gives one element, but an asset shared by two chapters is written in
        // both.
        var mine = new HashSet<string>(StringComparer.Ordinal);
        void Add(PackedAsset a)
        {
            if (mine.Add(a.Name))
            {
                Asset(xml, a, listed);
            }
        }
        Add(script);
        if (chapter.TryGetProperty("modules", out var modules) && modules.ValueKind == JsonValueKind.Object)
        {
            foreach (var m in modules.EnumerateObject())
            {
                if (m.Value.ValueKind == JsonValueKind.String && m.Value.GetString() is { Length: > 0 } moduleData)
                {
                    Add(drama.Find(moduleData, file, $"{at}.modules.{m.Name}"));
                }
            }
        }
        if (chapter.TryGetProperty("assets", out var assets) && assets.ValueKind == JsonValueKind.Array)
        {
            int k = 0;
            foreach (var a in assets.EnumerateArray())
            {
                if (a.ValueKind == JsonValueKind.String && a.GetString() is { Length: > 0 } name)
                {
                    Add(drama.Find(name, file, $"{at}.assets[{k}]"));
                }
                // Counts skipped entries too, so the path in an error matches the source: in ["",
                // "b"] the name "b" is looked up as assets[1].
                k++;
            }
        }
        xml.WriteEndElement();
        xml.WriteStartElement("metrics");
        xml.WriteEndElement();
        xml.WriteEndElement();
    }

    /// <summary>
    /// Registers the name and writes the element together, so the closing check in Build cannot
    /// count an asset that has no element.
    /// </summary>
    private static void Asset(XmlWriter xml, PackedAsset a, HashSet<string> listed)
    {
        listed.Add(a.Name);
        xml.WriteStartElement("asset");
        xml.WriteAttributeString("hash", a.Md5);
        xml.WriteAttributeString("path", a.Name);
        xml.WriteEndElement();
    }

    /// <summary>
    /// Missing, null and non-array values fail alike; an empty array is accepted and gives an empty
    /// list.
    /// </summary>
    private static List<JsonElement> Array(JsonElement e, string name, string file, string at)
    {
        var field = SourceJson.Join(at, name);
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array)
        {
            throw PackException.At(file, field, "expected an array");
        }
        return v.EnumerateArray().ToList();
    }

    /// <summary>
    /// Returns null for a missing or null field but passes an empty string on; the callers' Length
    /// &gt; 0 patterns treat both as not given.
    /// </summary>
    private static string? OptionalString(JsonElement e, string name, string file, string at) =>
        !e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null ? null
        : v.ValueKind == JsonValueKind.String ? v.GetString()
        : throw PackException.At(file, SourceJson.Join(at, name), "expected a string");
}
