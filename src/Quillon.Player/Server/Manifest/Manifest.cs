using System.Xml;
using System.Xml.Linq;
using Quillon.Platform;

namespace Quillon.Player.Legacy;

/// <summary>A drama's content manifest: the drama data file and, per episode and chapter, assets with hashes, script and scene paths and choice metrics.</summary>
public sealed class Manifest
{
    public string? data;
    public List<EpisodeManifest>? episodes;

    public sealed class EpisodeManifest
    {
        public List<AssetManifest>? assets;
        public List<ChapterManifest>? chapters;
    }

    public sealed class ChapterManifest
    {
        public string? path;
        public string? canvas;
        public List<AssetManifest>? assets;
        public List<MetricsManifest>? metrics;
    }

    public sealed class AssetManifest
    {
        public string? hash;
        public string? path;
    }

    public sealed class MetricsManifest
    {
        public string? k;
        public string? v;
    }

    /// <summary>Reads a manifest document; none for an empty text or one that is not a manifest (logged).</summary>
    public static Manifest? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            // downloaded text: no document type definitions, nothing fetched from elsewhere
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var root = XDocument.Load(reader).Root!;
            if (root.Name.LocalName != "manifest" || root.Name.NamespaceName.Length != 0)
                throw new XmlException($"The root element is <{root.Name.LocalName}>, expected <manifest>.");
            return new Manifest
            {
                data = Attr(root, "data"),
                episodes = List(root, "episodes", "episode", e => new EpisodeManifest
                {
                    assets = Assets(e),
                    chapters = List(e, "chapters", "chapter", c => new ChapterManifest
                    {
                        path = Attr(c, "path"),
                        canvas = Attr(c, "canvas"),
                        assets = Assets(c),
                        metrics = List(c, "metrics", "m", m => new MetricsManifest { k = Attr(m, "k"), v = Attr(m, "v") }),
                    }),
                }),
            };
        }
        catch (XmlException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Every asset the drama needs, once per path with its last hash, without the chapters' scripts and scene data.</summary>
    public List<AssetManifest> GetAllAssets()
    {
        var table = new Dictionary<string, AssetManifest>(StringComparer.Ordinal);
        var order = new List<string>();
        void Store(List<AssetManifest>? assets)
        {
            foreach (var a in assets ?? [])
            {
                if (string.IsNullOrEmpty(a.path))
                    continue;
                if (!table.ContainsKey(a.path))
                    order.Add(a.path);
                table[a.path] = a;
            }
        }
        foreach (var e in episodes ?? [])
        {
            Store(e.assets);
            foreach (var c in e.chapters ?? [])
                Store(c.assets);
        }
        foreach (var e in episodes ?? [])
        {
            foreach (var c in e.chapters ?? [])
            {
                if (c.canvas is not null)
                    table.Remove(c.canvas);
                if (c.path is not null)
                    table.Remove(c.path);
            }
        }
        return order.Where(table.ContainsKey).Select(p => table[p]).ToList();
    }

    private static List<AssetManifest>? Assets(XElement owner) =>
        List(owner, "assets", "asset", a => new AssetManifest { hash = Attr(a, "hash"), path = Attr(a, "path") });

    private static List<T>? List<T>(XElement owner, string container, string item, Func<XElement, T> read)
    {
        var list = owner.Element(container);
        return list?.Elements(item).Select(read).ToList();
    }

    private static string? Attr(XElement e, string name) => e.Attribute(name)?.Value;
}
