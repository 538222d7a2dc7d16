/*
 * Lays out a throw-away content folder on disk for one test: asset files stored under their MD5, a
 * manifest and an index.json describing them. The constructor writes the assets first and fills
 * the Assets list, because Index builds the drama's asset table from that list. A test that needs
 * other content takes a fresh Index(), changes it and passes it to WriteIndex, which replaces
 * index.json. Dispose deletes the folder.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Quillon.StandIn.Tests;

/// <summary>A tiny content directory in a temporary folder: two languages, one drama of two episodes, a few fake assets.</summary>
public sealed class TestContent : IDisposable
{
    /// <summary>
    /// Goes only into the index, as the key of the two PNG entries; their bytes are written to disk
    /// unchanged.
    /// </summary>
    public const string AssetKey = "0123456789abcdef0123456789abcdef";
    public const int DramaId = 3;
    public const string Package = "com.quillon.test";

    public TestContent()
    {
        // Creates Root too, since CreateDirectory makes missing parents; the files below need both
        // folders.
        Directory.CreateDirectory(Path.Combine(Root, "assets"));
        // The two PNG names carry equal bytes and so get one MD5: six names end up as five stored
        // files, and the second write just repeats the first.
        var files = new (string Name, byte[] Bytes, string? Key)[]
        {
            ("drama.dat", Encoding.UTF8.GetBytes("fake drama data"), null),
            ("ep1/c1.chapter", Encoding.UTF8.GetBytes("fake chapter one"), null),
            ("ep1/c1.scene", Encoding.UTF8.GetBytes("fake scene one"), null),
            ("img/bg.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4], AssetKey),
            ("img/same-as-bg.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4], AssetKey),
            ("audio/theme.ogg", new byte[3000], null),
        };
        foreach (var (name, bytes, key) in files)
        {
            var md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
            File.WriteAllBytes(Path.Combine(Root, "assets", md5), bytes);
            // The size is the byte count of the content, so theme.ogg is listed with 3000.
            Assets.Add((name, md5, bytes.Length, key));
        }
        File.WriteAllText(Path.Combine(Root, "manifest.xml"), ManifestXml);
        // Has to follow the loop: with Assets still empty, the index would list no assets.
        WriteIndex(Index());
    }

    /// <summary>
    /// The GUID gives each instance its own folder, so tests running side by side do not overwrite
    /// each other. The initializer runs before the constructor body, which relies on it.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "standin-test-" + Guid.NewGuid().ToString("N"));

    public List<(string Name, string Md5, int Size, string? Key)> Assets { get; } = [];

    public const string ManifestXml = "<manifest data=\"drama.dat\"><episodes><episode><assets/><chapters>"
        + "<chapter path=\"ep1/c1.legacy\" canvas=\"ep1/c1.canvas\"><assets/><metrics/></chapter></chapters></episode></episodes></manifest>";

    /// <summary>
    /// Each call builds new dictionaries, so a test can alter one result without touching another.
    /// Changes reach the disk only through WriteIndex.
    /// </summary>
    public Dictionary<string, object?> Index() => new()
    {
        ["format"] = 1,
        ["languages"] = new object[]
        {
            new Dictionary<string, object?> { ["id"] = 1, ["title"] = "English", ["iso"] = "en", ["version"] = "4", ["texts"] = new Dictionary<string, string> { ["OK"] = "OK", ["HELLO"] = "Hello" } },
            new Dictionary<string, object?> { ["id"] = 2, ["title"] = "日本語", ["iso"] = "ja", ["version"] = "1", ["texts"] = new Dictionary<string, string> { ["OK"] = "はい" } },
        },
        ["constants"] = new Dictionary<string, string> { ["constants_version"] = "7", ["max_name_size"] = "12" },
        ["shop"] = new Dictionary<string, object?>
        {
            ["products"] = new object[] { new Dictionary<string, object?> { ["shop_product_id"] = 1, ["asset_group_id"] = 2, ["sku"] = "ruby_10", ["price_text"] = "$0.99", ["num"] = 10, ["bonus"] = 2, ["hot_deal"] = true } },
            ["exchange"] = new object[] { new Dictionary<string, object?> { ["asset_id"] = 7, ["asset_group_id"] = 3, ["asset_num"] = 1, ["ex_asset_group_id"] = 4, ["ex_asset_num"] = 50 } },
        },
        ["economy"] = new Dictionary<string, object?>
        {
            ["start_ticket"] = 2, ["start_ruby"] = 10, ["ticket_max"] = 5, ["ticket_refill_seconds"] = 100,
            ["login_bonus_ruby"] = 5, ["chapter_bonus_ticket"] = 1, ["chapter_bonus_ruby"] = 2,
            ["video_bonus_point"] = 10, ["video_bonus_cooldown_seconds"] = 600,
        },
        ["ai_chat"] = new Dictionary<string, object?> { ["turns"] = 2, ["replies"] = new[] { "Hi [MC].", "Bye." }, ["emotions"] = new[] { "smile" } },
        ["dramas"] = new object[]
        {
            new Dictionary<string, object?>
            {
                ["drama_id"] = DramaId, ["package_name"] = Package, ["title"] = "Test drama", ["serial"] = 9, ["sex"] = 1,
                ["manifest"] = new Dictionary<string, object?> { ["file"] = "manifest.xml" },
                ["episodes"] = new object[]
                {
                    new Dictionary<string, object?> { ["episode_id"] = 101, ["key"] = "e1", ["chapter_num"] = 2 },
                    new Dictionary<string, object?> { ["episode_id"] = 102, ["key"] = "e2", ["chapter_num"] = 1 },
                },
                ["products"] = new object[] { new Dictionary<string, object?> { ["id"] = 1, ["key"] = "gift", ["episode_id"] = 101, ["chapter_id"] = 1, ["ruby_price"] = 3 } },
                ["assets"] = Assets.Select(a => (object)new Dictionary<string, object?> { ["name"] = a.Name, ["md5"] = a.Md5, ["size"] = a.Size, ["key"] = a.Key }).ToArray(),
            },
        },
    };

    /// <summary>
    /// Overwrites the whole file. Null values are written as JSON null, so an asset without a key
    /// still has a "key" field.
    /// </summary>
    public void WriteIndex(object index) => File.WriteAllText(Path.Combine(Root, "index.json"), JsonSerializer.Serialize(index));

    public void Dispose()
    {
        // A file still held open raises IOException, which must not fail a test that has passed;
        // the folder then stays behind. A second Dispose ends here too, as a missing directory is
        // also an IOException.
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
