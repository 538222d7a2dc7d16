using static Quillon.StandIn.Tests.Wire;

namespace Quillon.StandIn.Tests;

/// <summary>The batches of the road through a drama, written by hand as the player must send them.</summary>
public static class Batches
{
    public static readonly (string, object?)[] Status = Cmd("050001", P("011002", null));

    public static readonly (string, string)[] LoginHeaders =
    [
        ("X-versionCheck", "1"), ("X-appVersion", "1.0.0"), ("X-osType", "2"), ("X-countryCode", "GB"), ("X-deviceName", "test"),
        ("X-referrer", ""), ("X-appType", "1"), ("X-packagename", TestContent.Package),
    ];

    public static readonly (string, string)[] LanguageListHeaders = [("X-versionCheck", "1"), ("X-appType", "1"), ("X-packagename", TestContent.Package)];

    public static readonly (string, string)[] EpisodeStartHeaders = [("X-appVersion", "1.0.0"), ("X-osType", "2"), ("X-referrer", ""), ("X-versionCheck", "1")];

    public static byte[] LanguageList() => Batch(Cmd("070001", P("app_type_id", "1")));

    public static byte[] LanguageSelect(int id) => Batch(Cmd("050007", P("language_id", id.ToString())), Status);

    public static byte[] Texts(int id) => Batch(Cmd("070002", P("language_id", id.ToString())));

    public static byte[] Login(string constantsVersion = "0", string? analytics = null) => Batch(
        Cmd("010001", P("account_id", "account-1")),
        Cmd("020001", P("package_name", TestContent.Package)),
        Cmd("010004"),
        Cmd("010006", P("version", constantsVersion)),
        Status,
        Cmd("013003"),
        Cmd("070001", P("app_type_id", "1")),
        Cmd("060001"),
        Cmd("060002"),
        Cmd("010005", P("package_name", TestContent.Package)),
        Cmd("010007"),
        Cmd("010008"),
        analytics is null ? null : Cmd("011002", P("json", analytics)));

    public static byte[] UserStatus() => Batch(Status, null);

    public static byte[] Resources(int dramaId, string[] hashes) =>
        Batch(Cmd("020002", P("drama_id", dramaId), P("package_name", TestContent.Package), P("hash_list", hashes)));

    public static byte[] EpisodeStart(int episodeId, int chapter) => Batch(
        Cmd("050008", P("drama_id", "3"), P("episode_id", episodeId.ToString()), P("chapter_id", chapter.ToString()), P("save_slot", "1")),
        Status,
        Cmd("080001", P("drama_id", "3"), P("episode_id", "0")),
        Cmd("050005", P("drama_id", "3")),
        Cmd("050014", P("drama_id", "3")));

    public static (string, object?)[] EpisodeSave(int episodeId, int story, int chapter, int sequence, string data) => Cmd("050004",
        P("drama_id", "3"), P("episode_id", episodeId.ToString()), P("story_id", story.ToString()), P("chapter_id", chapter.ToString()),
        P("command_id", sequence.ToString()), P("point", (chapter - 1).ToString()), P("save_slot", "1"), P("data", data));

    public static byte[] Save(int episodeId, int story, int chapter, int sequence, string data, string? nickname) => Batch(
        EpisodeSave(episodeId, story, chapter, sequence, data),
        Cmd("050015", P("drama_id", "3"), P("nickname", nickname)),
        Cmd("011006", P("drama_id", "3"), P("episode_id", episodeId.ToString()), P("chapter_id", chapter.ToString()), P("systemvol", "1"), P("appvol", "1")));

    public static byte[] ChapterEnd(int episodeId, int story, int chapter, int sequence, string data) => Batch(
        Cmd("050017", P("drama_id", "3"), P("episode_id", episodeId.ToString()), P("chapter_id", chapter.ToString())),
        EpisodeSave(episodeId, story, chapter, sequence, data),
        Status);

    public static byte[] Jump(int episodeId, int chapter) => Batch(
        Cmd("050019", P("drama_id", "3"), P("episode_id", episodeId.ToString()), P("chapter_id", chapter.ToString()), P("save_slot", "1")),
        Status,
        Cmd("050005", P("drama_id", "3"), P("episode_id", episodeId.ToString())),
        Cmd("050014", P("drama_id", "3")));

    public static readonly (string, string)[] JumpHeaders = [("X-appVersion", "1.0.0"), ("X-osType", "2"), ("X-versionCheck", "1")];

    public static byte[] Restart(int episodeId, int chapter) => Batch(
        Cmd("050009", P("drama_id", "3"), P("episode_id", episodeId.ToString()), P("chapter_id", chapter.ToString()), P("save_slot", "1")),
        Status,
        Cmd("050005", P("drama_id", "3")),
        Cmd("050014", P("drama_id", "3")));

    public static byte[] Reset(int episodeId) =>
        Batch(Cmd("050006", P("drama_id", "3"), P("episode_id", episodeId.ToString()), P("save_slot", "1")));

    public static byte[] TicketRefill() => Batch(Cmd("050011"), Status);

    public static byte[] VideoBonus() => Batch(Cmd("050018"), Status);

    public static byte[] MiniGameStart() => Batch(Cmd("013001"), Status);

    public static byte[] MiniGameBonus() => Batch(Cmd("013002"), Status);

    public static byte[] Exchange(int assetId, int num, int group, int price) => Batch(
        Cmd("060004", P("asset_id", assetId.ToString()), P("asset_num", num.ToString()),
            P("exchange_asset_group_id", group.ToString()), P("exchange_asset_num", price.ToString())),
        Status);

    public static byte[] LocalPurchase(string key, int episodeId, int chapter) => Batch(
        Cmd("080002", P("product_key", key), P("drama_id", "3"), P("episode_id", episodeId.ToString()), P("chapter_id", chapter.ToString()), P("product_num", "1")),
        Cmd("080001", P("drama_id", "3"), P("episode_id", episodeId.ToString())),
        Status);

    public static byte[] Purchase(string receipt) =>
        Batch(Cmd("060006", P("receipt", receipt), P("currency_code", "EUR"), P("localized_price", "4.99")), Status);

    public static readonly (string, string)[] PurchaseHeaders = [("X-appVersion", "1.0.0"), ("X-osType", "2"), ("X-versionCheck", "1")];

    public static byte[] AiChat(string conversation, int type, string message) => Batch(Cmd("090001",
        P("drama_id", 3), P("conversation_id", conversation), P("command_id", "c9"), P("profile_id", "p1"),
        P("type", type), P("affection", 0), P("message", message)));
}
