/*
 * Loads a content directory into memory and answers lookups on it. Load parses index.json, and
 * Read turns its sections into records in an order that matters, because later sections refer to
 * languages and dramas read before. Manifests and asset files are read and hashed on the way, and
 * Register enters them in two dictionaries by MD5, which FindAsset and FileOf use for downloads. A
 * broken rule throws a ContentException that names the file and field, so a caller gets a fully
 * read object or none. DramaFor and DramasFor then choose editions by package and language.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quillon.StandIn.Content;

/// <summary>A loaded content directory: the index and the asset files it lists, checked against their hashes.</summary>
internal sealed partial class StandInContent
{
    public const string IndexFile = "index.json";
    public const string AssetFolder = "assets";

    /// <summary>
    /// Maps a content hash to the first entry listed with it. Register fills this and _files
    /// together, so both hold the same hashes.
    /// </summary>
    private readonly Dictionary<string, AssetEntry> _byMd5 = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    private StandInContent(string directory) => Directory = directory;

    public string Directory { get; }
    public IReadOnlyList<LanguageEntry> Languages { get; private set; } = [];
    public IReadOnlyList<KeyValuePair<string, string>> Constants { get; private set; } = [];
    public IReadOnlyList<ShopProduct> ShopProducts { get; private set; } = [];
    public IReadOnlyList<ExchangeOffer> Exchange { get; private set; } = [];
    public IReadOnlyList<Banner> Banners { get; private set; } = [];
    public IReadOnlyList<AnnouncementEntry> Announcements { get; private set; } = [];
    public InviteEntry? Invite { get; private set; }
    /// <summary>
    /// These replies also serve when the index has an "ai_chat" section without replies.
    /// </summary>
    public AiChatEntry AiChat { get; private set; } = new(3, ["I see.", "Tell me more.", "Thank you for telling me."], []);
    public Economy Economy { get; private set; } = new();
    public IReadOnlyList<DramaEntry> Dramas { get; private set; } = [];

    /// <summary>
    /// Null when the constant is not listed, because the default pair has a null value.
    /// </summary>
    public string? ConstantsVersion => Constants.FirstOrDefault(c => c.Key == "constants_version").Value;

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex Md5Pattern();

    /// <summary>
    /// Upper-case digits do not match. The index and the asset path must use the same lower-case
    /// form that Md5Hex produces.
    /// </summary>
    public static bool IsMd5(string text) => Md5Pattern().IsMatch(text);

    /// <summary>The asset (drama file or manifest) stored under a content hash.</summary>
    public AssetEntry? FindAsset(string md5) => _byMd5.GetValueOrDefault(md5);

    /// <summary>The file that holds a listed content hash, or null for a hash the index does not list.</summary>
    public string? FileOf(string md5) => _files.GetValueOrDefault(md5);

    /// <summary>
    /// An asset file is named by its hash alone, without an extension. Check the text with IsMd5
    /// before it becomes part of a path.
    /// </summary>
    private string AssetPath(string md5) => Path.Combine(Directory, AssetFolder, md5);

    public static StandInContent Load(string directory)
    {
        var indexPath = Path.Combine(directory, IndexFile);
        if (!File.Exists(indexPath))
        {
            throw new ContentException($"{indexPath}: no such file (a content directory holds {IndexFile} and {AssetFolder}/)");
        }
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are allowed, which strict JSON would refuse.
            doc = JsonDocument.Parse(File.ReadAllBytes(indexPath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{indexPath}: not valid JSON: {e.Message}", e);
        }
        // The document is closed after Read, so everything kept must be copied out by then. That
        // is why the lists are built with ToList; a lazy sequence would read from a closed
        // document.
        using (doc)
        {
            var content = new StandInContent(directory);
            content.Read(JsonFields.Root(indexPath, doc.RootElement), indexPath);
            return content;
        }
    }

    /// <summary>
    /// Languages come first because the chat replies and the dramas are checked against them.
    /// Announcement pictures come last because they are looked up among the drama assets.
    /// </summary>
    private void Read(JsonFields root, string indexPath)
    {
        // Checked before anything else, so an index of an unknown format stops here and not at
        // some field that has another meaning.
        int format = root.Int("format");
        if (format != 1)
        {
            throw root.Error("format", $"version {format} is not known (expected 1)");
        }
        Languages = root.Array("languages").Select(l => new LanguageEntry(
            l.Int("id"), l.String("title"), l.String("iso", ""), l.String("version"), l.StringMap("texts"))).ToList();
        if (Languages.Count == 0)
        {
            throw root.Error("languages", "lists no language");
        }
        // The ids are compared as text, since CheckUnique takes strings and puts the value into
        // its message.
        CheckUnique(root, "languages", Languages.Select(l => l.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Constants = root.StringMap("constants");
        if (root.OptionalObject("shop") is { } shop)
        {
            ShopProducts = shop.Array("products", required: false).Select(p => new ShopProduct(
                p.Int("shop_product_id"), p.Int("asset_group_id"), p.String("title", ""), p.String("desc", ""), p.String("sku"),
                p.String("price_text", ""), p.Int("num"), p.Int("bonus", 0), p.Bool("hot_deal"))).ToList();
            // A sku listed twice would leave it open which product is meant, so loading stops.
            CheckUnique(shop, "products", ShopProducts.Select(p => p.Sku));
            Exchange = shop.Array("exchange", required: false).Select(e => new ExchangeOffer(
                e.Int("asset_id"), e.Int("asset_group_id"), e.Int("asset_num"), e.Int("ex_asset_group_id"), e.Int("ex_asset_num"),
                e.String("title", ""), e.String("desc", ""))).ToList();
        }
        Banners = root.Array("banners", required: false).Select(b => new Banner(
            b.String("url"), b.String("image"), b.String("package_name", ""), b.Int("weight", 1), b.Strings("at"))).ToList();
        // The JSON wrappers are kept beside the records, in the same order, so that the picture
        // step at the end can report an error at the right announcement.
        var announcements = root.Array("announcements", required: false).ToList();
        Announcements = announcements.Select(a => new AnnouncementEntry(
            a.Int("id"), a.String("title_key"), a.String("text_key"), a.String("image_url", ""), a.String("trigger_type", "once"),
            a.String("trigger_param", ""), a.String("action_key", ""), a.String("action_param", ""))).ToList();
        if (root.OptionalObject("invite") is { } invite)
        {
            Invite = new InviteEntry(invite.String("title", ""), invite.String("message", ""), invite.String("action_text", ""),
                invite.String("deeplink", ""), invite.StringMap("referrer"));
        }
        if (root.OptionalObject("ai_chat") is { } chat)
        {
            var replies = chat.Strings("replies");
            // An empty or missing list of replies keeps the defaults. AiChat.Replies is read
            // before the assignment, so it still gives the initial ones here.
            AiChat = new AiChatEntry(chat.Int("turns", 3), replies.Count > 0 ? replies : AiChat.Replies, chat.Strings("emotions"))
            {
                LanguageReplies = ReadLanguageReplies(chat),
            };
            if (AiChat.Turns < 1)
            {
                throw chat.Error("turns", "must be 1 or more");
            }
        }
        if (root.OptionalObject("economy") is { } eco)
        {
            // A fresh instance supplies the fallbacks, so the default numbers are written in one
            // place, the Economy record.
            var d = new Economy();
            Economy = new Economy
            {
                StartPoint = eco.Int("start_point", d.StartPoint),
                StartTicket = eco.Int("start_ticket", d.StartTicket),
                StartRuby = eco.Int("start_ruby", d.StartRuby),
                TicketMax = eco.Int("ticket_max", d.TicketMax),
                TicketRefillSeconds = eco.Int("ticket_refill_seconds", d.TicketRefillSeconds),
                LoginBonusTicket = eco.Int("login_bonus_ticket", d.LoginBonusTicket),
                LoginBonusRuby = eco.Int("login_bonus_ruby", d.LoginBonusRuby),
                ChapterBonusTicket = eco.Int("chapter_bonus_ticket", d.ChapterBonusTicket),
                ChapterBonusRuby = eco.Int("chapter_bonus_ruby", d.ChapterBonusRuby),
                VideoBonusPoint = eco.Int("video_bonus_point", d.VideoBonusPoint),
                VideoBonusCooldownSeconds = eco.Int("video_bonus_cooldown_seconds", d.VideoBonusCooldownSeconds),
                MinigameName = eco.String("minigame_name", d.MinigameName),
                MinigamePrizePoints = eco.Ints("minigame_prize_points", d.MinigamePrizePoints),
                MinigameAd = eco.Int("minigame_ad", d.MinigameAd),
                MinigameCooldownSeconds = eco.Int("minigame_cooldown_seconds", d.MinigameCooldownSeconds),
            };
            if (Economy.TicketRefillSeconds < 1)
            {
                throw eco.Error("ticket_refill_seconds", "must be 1 or more");
            }
            // Index 0 is no prize and 1 to 5 are the prizes, so a shorter or longer list would not
            // fit.
            if (Economy.MinigamePrizePoints.Count != 6)
            {
                throw eco.Error("minigame_prize_points", "needs 6 numbers: no prize, then prizes 1 to 5");
            }
        }
        // A drama is read with its files, so this step reads and hashes each manifest and each
        // asset not met before.
        Dramas = root.Array("dramas").Select(ReadDrama).ToList();
        if (Dramas.Count == 0)
        {
            throw root.Error("dramas", "lists no drama");
        }
        // one drama per edition and language; an edition without a language serves every other one
        CheckUnique(root, "dramas", Dramas.Select(d => d.LanguageId is { } l ? $"{d.PackageName} in language {l}" : d.PackageName));
        // An edition for a language that is not listed is refused. Editions without a language
        // skip the test.
        foreach (var (d, i) in Dramas.Select((d, i) => (d, i)))
        {
            if (d.LanguageId is { } l && Languages.All(x => x.Id != l))
            {
                throw root.Error($"dramas[{i}].language_id", $"{l} is none of the languages");
            }
        }
        // Needs the finished Dramas list. The index i fits both lists because both keep the
        // document's order.
        Announcements = Announcements.Select((a, i) => ResolvePicture(announcements[i], a)).ToList();
    }

    // A picture named by a drama's asset (no "://") is served by this server; a web address goes out as it is.
    private AnnouncementEntry ResolvePicture(JsonFields where, AnnouncementEntry a)
    {
        // An empty address means no picture and is left as it is, like a web address.
        if (a.ImageUrl.Length == 0 || a.ImageUrl.Contains("://", StringComparison.Ordinal))
        {
            return a;
        }
        // Slash style and letter case are ignored: "Img\Cat.png" finds "img/cat.png". If several
        // dramas have the name, the first in index order is used.
        var name = a.ImageUrl.Replace('\\', '/');
        var asset = Dramas.SelectMany(d => d.Assets).FirstOrDefault(x => string.Equals(x.Name.Replace('\\', '/'), name, StringComparison.OrdinalIgnoreCase))
            ?? throw where.Error("image_url", $"\"{a.ImageUrl}\" is neither a web address nor an asset of a drama");
        // A keyed asset would be answered with 403 when the key headers are missing, so the
        // announcement is refused at load time.
        if (asset.Key is not null)
        {
            throw where.Error("image_url", $"\"{a.ImageUrl}\" has a download key, which a picture download cannot send");
        }
        return a with { ImageMd5 = asset.Md5 };
    }

    /// <summary>
    /// Compares against Languages, so it must run after they are read. A listed language needs at
    /// least one reply; to get the default replies, leave the language out.
    /// </summary>
    private Dictionary<int, IReadOnlyList<string>> ReadLanguageReplies(JsonFields chat)
    {
        var byLanguage = new Dictionary<int, IReadOnlyList<string>>();
        foreach (var (l, i) in chat.Array("language_replies", required: false).Select((l, i) => (l, i)))
        {
            int id = l.Int("language_id");
            var replies = l.Strings("replies");
            if (replies.Count == 0)
            {
                throw chat.Error($"language_replies[{i}].replies", "lists no reply");
            }
            if (Languages.All(x => x.Id != id))
            {
                throw chat.Error($"language_replies[{i}].language_id", $"{id} is none of the languages");
            }
            // TryAdd fails on a repeated id, so a second list is an error and does not replace the
            // first.
            if (!byLanguage.TryAdd(id, replies))
            {
                throw chat.Error($"language_replies[{i}].language_id", $"{id} is listed twice");
            }
        }
        return byLanguage;
    }

    /// <summary>
    /// The drama of a package in a language: the edition given for that language, else the package's edition
    /// without a language, else its first; an unknown package gets the first drama's package.
    /// </summary>
    public DramaEntry DramaFor(string package, int languageId)
    {
        // With editions for no language and for language 2, a request for 2 gets the second and a
        // request for 3 gets the first. If there are editions for 1 and 2 only, 3 gets the first
        // listed.
        var editions = Dramas.Where(d => d.PackageName == package).ToList();
        if (editions.Count == 0)
        {
            // Dramas has at least one entry after Load, so index 0 exists and the list of editions
            // is never empty below.
            editions = Dramas.Where(d => d.PackageName == Dramas[0].PackageName).ToList();
        }
        return editions.FirstOrDefault(d => d.LanguageId == languageId) ?? editions.FirstOrDefault(d => d.LanguageId is null) ?? editions[0];
    }

    /// <summary>One drama per package, each in the given language where it has that edition.</summary>
    public IEnumerable<DramaEntry> DramasFor(int languageId) =>
        Dramas.Select(d => d.PackageName).Distinct(StringComparer.Ordinal).Select(p => DramaFor(p, languageId));

    /// <summary>
    /// Checks one drama completely, files included, before its record is made. The manifest may lie
    /// anywhere inside the content directory, while assets must be in the asset folder under their
    /// hash.
    /// </summary>
    private DramaEntry ReadDrama(JsonFields d)
    {
        var manifestFields = d.Object("manifest");
        var manifestFile = manifestFields.String("file");
        // The full path resolves ".." parts before the comparison, so "../x" shows up as lying
        // outside. The separator at the end keeps a sibling such as "content2" from passing as
        // "content".
        var manifestPath = Path.GetFullPath(Path.Combine(Directory, manifestFile));
        if (!manifestPath.StartsWith(Path.GetFullPath(Directory) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw manifestFields.Error("file", $"\"{manifestFile}\" lies outside the content directory");
        }
        if (!File.Exists(manifestPath))
        {
            throw manifestFields.Error("file", $"{manifestPath}: no such file");
        }
        var manifestBytes = File.ReadAllBytes(manifestPath);
        // The manifest's hash and size are taken from the file itself, so editing it needs no
        // change in the index. Other assets state both, and they are compared.
        var manifest = new AssetEntry(manifestFile, Md5Hex(manifestBytes), manifestBytes.Length, manifestFields.OptionalString("key"));
        Register(manifestFields, manifest, manifestPath);

        var assets = new List<AssetEntry>();
        foreach (var a in d.Array("assets"))
        {
            var md5 = a.String("md5");
            // Tested before the hash is used as a file name.
            if (!IsMd5(md5))
            {
                throw a.Error("md5", $"\"{md5}\" is not 32 lower-case hexadecimal digits");
            }
            var asset = new AssetEntry(a.String("name"), md5, a.Long("size"), a.OptionalString("key"));
            if (asset.Name.Length == 0)
            {
                throw a.Error("name", "is empty");
            }
            var file = AssetPath(md5);
            // A hash met earlier, in this drama or a previous one, has its file checked already,
            // so shared content is not read again.
            if (!_byMd5.ContainsKey(md5))
            {
                if (!File.Exists(file))
                {
                    throw a.Error("md5", $"{file}: no such file");
                }
                var bytes = File.ReadAllBytes(file);
                // The length is compared before the hash, so a cut-off file is reported by its
                // size and not just as having another MD5.
                if (bytes.Length != asset.Size)
                {
                    throw a.Error("size", $"is {asset.Size}, but {file} holds {bytes.Length} bytes");
                }
                if (Md5Hex(bytes) != md5)
                {
                    throw a.Error("md5", $"{file}: its content has another MD5");
                }
            }
            // Runs for a repeated hash as well, because its key must be compared with the known
            // one.
            Register(a, asset, file);
            assets.Add(asset);
        }
        // Normalised the same way as the lookup in ResolvePicture, so one name cannot fit two
        // assets of a drama.
        CheckUnique(d, "assets", assets.Select(a => a.Name.Replace('\\', '/').ToLowerInvariant()));

        // Without a "story_id" the episode gets its position counted from 1: the first episode
        // gets 1 and the third gets 3.
        var episodes = d.Array("episodes").Select((e, i) => new EpisodeEntry(
            e.Int("episode_id"), e.String("key", ""), e.String("title", ""), e.String("desc", ""), e.Int("story_id", i + 1),
            e.Int("episode_type", 0), e.Int("chapter_num"))).ToList();
        CheckUnique(d, "episodes", episodes.Select(e => e.EpisodeId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var products = d.Array("products", required: false).Select(p => new PremiumProduct(
            p.Int("id"), p.String("key"), p.Int("aux_int", 0), p.Int("episode_id"), p.Int("chapter_id"),
            p.Int("ruby_price", 0), p.Int("ticket_price", 0))).ToList();
        CheckUnique(d, "products", products.Select(p => p.Key));
        // A product must belong to an episode of its own drama; the message gives the product's
        // index from 0.
        foreach (var (p, i) in products.Select((p, i) => (p, i)))
        {
            if (episodes.All(e => e.EpisodeId != p.EpisodeId))
            {
                throw d.Error($"products[{i}].episode_id", $"{p.EpisodeId} is no episode of the drama");
            }
        }
        // Int without a fallback throws on a missing field, so Has is asked first to let a missing
        // language stay null.
        return new DramaEntry(d.Int("drama_id"), d.String("package_name"), d.String("title", ""), d.String("version", "1"),
            d.Int("serial", 1), d.Int("sex", 1), d.Int("drama_type_id", 1), d.String("comment", ""), d.String("desc", ""),
            manifest, episodes, products, assets, d.Has("language_id") ? d.Int("language_id") : null);
    }

    /// <summary>
    /// Downloads are looked up by hash alone, so one content can have just one key. The same hash
    /// with another key, or once with a key and once without, is an error.
    /// </summary>
    private void Register(JsonFields where, AssetEntry asset, string file)
    {
        if (_byMd5.TryGetValue(asset.Md5, out var known) && known.Key != asset.Key)
        {
            throw where.Error("key", $"{file}: the same content is listed as \"{known.Name}\" with another key");
        }
        // The first entry and path stay when the hash is already known. The same content under
        // another name adds nothing here, though the drama's own list keeps both names.
        _byMd5.TryAdd(asset.Md5, asset);
        _files.TryAdd(asset.Md5, file);
    }

    /// <summary>
    /// Compares exact text, so a caller that wants to ignore case or slash style must normalise the
    /// values first. The error names the list and the repeated value.
    /// </summary>
    private static void CheckUnique(JsonFields where, string field, IEnumerable<string> values)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var v in values)
        {
            if (!seen.Add(v))
            {
                throw where.Error(field, $"\"{v}\" is listed twice");
            }
        }
    }

    /// <summary>
    /// Gives 32 lower-case hexadecimal digits, the form that IsMd5 accepts and the dictionaries use
    /// as keys.
    /// </summary>
    public static string Md5Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
