/*
 * Turns game content and player state into the message nodes that are sent as command results. The
 * methods are pure: they read the values passed in and return a node, and charging, granting and
 * lookups are finished before they are called. Two shapes are used: maps, whose string keys name
 * each value, and arrays for shop products, local products and resources, where only the position
 * says what a value is. Larger answers are made from smaller ones, so a drama list takes drama
 * nodes that were already built, and asset links go through one helper.
 */
using Quillon.StandIn.Content;
using Quillon.StandIn.State;
using Quillon.StandIn.Wire;
using static Quillon.StandIn.Wire.MsgNode;

namespace Quillon.StandIn.Api;

/// <summary>The answer records, built by hand in the key order the client's records declare.</summary>
internal static class Answers
{
    public static MsgNode UserStatus(UserState u) => Map(
        ("point", u.Point),
        ("ticket", u.Ticket),
        ("ruby", u.Ruby),
        ("lang", u.LanguageId),
        ("free_ticket_time_stamp", u.FreeTicketTimeStamp),
        ("video_bonus_time_stamp", u.VideoBonusTimeStamp),
        ("email", Nil),
        ("identifier", u.Identifier));

    /// <summary>
    /// Nil stands for "no bonus", but one non-zero amount is enough to send both keys: 0 tickets
    /// and 5 rubies give a map with ticket 0 and ruby 5.
    /// </summary>
    public static MsgNode Bonus(int ticket, int ruby) => ticket == 0 && ruby == 0 ? Nil : Map(("ticket", ticket), ("ruby", ruby));

    public static MsgNode LoginData(MsgNode bonus, bool isNewUser, bool isPayingUser) =>
        Map(("bonus", bonus), ("isNewUser", isNewUser), ("isPayingUser", isPayingUser));

    /// <summary>
    /// The banners travel under the key "dramas", which has to stay as it is even though the
    /// entries are banners.
    /// </summary>
    public static MsgNode AdDataList(IEnumerable<Banner> banners) => Map(("dramas", Array(banners.Select(b => Map(
        ("url", b.Url), ("image", b.Image), ("package_name", b.PackageName), ("weight", b.Weight), ("at", StrList(b.At)))))));

    /// <summary>
    /// Expects finished nodes from Drama, and sends "drama_group" as an empty array so that the key
    /// is present.
    /// </summary>
    public static MsgNode DramaList(IEnumerable<MsgNode> dramas) => Map(("drama_group", Array()), ("dmd_list", Array(dramas)));

    /// <summary>
    /// The drama id is repeated in each episode and in the manifest. The manifest list holds
    /// exactly one entry, whose md5 is sent as its hash and also forms the last part of its url.
    /// </summary>
    public static MsgNode Drama(DramaEntry d, string baseUrl) => Map(
        ("drama_id", d.DramaId),
        ("version", d.Version),
        ("serial", d.Serial),
        ("title", d.Title),
        ("package_name", d.PackageName),
        ("comment", d.Comment),
        ("desc", d.Desc),
        ("drama_type_id", d.DramaTypeId),
        ("sex", d.Sex),
        ("episode_list", Array(d.Episodes.Select(e => Map(
            ("episode_id", e.EpisodeId), ("key", e.Key), ("title", e.Title), ("desc", e.Desc), ("story_id", e.StoryId),
            ("episode_type", e.EpisodeType), ("chapter_num", e.ChapterNum), ("drama_id", d.DramaId))))),
        ("manifest_list", Array(Map(
            ("drama_id", d.DramaId), ("url", AssetUrl(baseUrl, d.Manifest.Md5)), ("hash", d.Manifest.Md5), ("key", d.Manifest.Key),
            ("version", d.Version), ("serial", d.Serial)))));

    /// <summary>
    /// No separator is added after the base, so baseUrl has to end in "/"; with md5 "ab12" the
    /// result then ends in "/assets/ab12".
    /// </summary>
    public static string AssetUrl(string baseUrl, string md5) => baseUrl + "assets/" + md5;

    /// <summary>
    /// Without an invite the answer is nil, not a map with empty fields.
    /// </summary>
    public static MsgNode Invite(InviteEntry? i) => i is null ? Nil : Map(
        ("title", i.Title), ("message", i.Message), ("action_text", i.ActionText), ("deeplink", i.Deeplink),
        ("referrer", Map(i.Referrer.Select(r => new KeyValuePair<string, MsgNode>(r.Key, r.Value)))));

    public static MsgNode Constants(IEnumerable<KeyValuePair<string, string>> table) =>
        Map(table.Select(c => new KeyValuePair<string, MsgNode>(c.Key, c.Value)));

    /// <summary>
    /// One flag fills both "badge" and "is_available", so the two cannot disagree.
    /// </summary>
    public static MsgNode MinigameStatus(string game, bool available, long availableAt) =>
        Map(("game", game), ("badge", available), ("is_available", available), ("available_at", availableAt));

    public static MsgNode VideoBonus(int points) => Map(("bonus", points), ("deeplink", "standin"));

    /// <summary>
    /// An announcement with an image hash links to the asset served under baseUrl; its ImageUrl is
    /// used only when the hash is null.
    /// </summary>
    public static MsgNode Announcements(IEnumerable<AnnouncementEntry> list, string baseUrl) => Array(list.Select(a => Map(
        ("id", a.Id), ("title_key", a.TitleKey), ("text_key", a.TextKey),
        ("image_url", a.ImageMd5 is { } md5 ? AssetUrl(baseUrl, md5) : a.ImageUrl), ("trigger_type", a.TriggerType),
        ("trigger_param", a.TriggerParam), ("action_key", a.ActionKey), ("action_param", a.ActionParam))));

    public static MsgNode Languages(IEnumerable<LanguageEntry> list) => Array(list.Select(l => Map(
        ("id", l.Id), ("title", l.Title), ("version", l.Version), ("iso", l.Iso))));

    /// <summary>
    /// Each product is a bare array, so inserting or moving a value shifts the meaning of those
    /// after it.
    /// </summary>
    public static MsgNode ShopProducts(IEnumerable<ShopProduct> list) => Array(list.Select(p => Array(
        p.ShopProductId, p.AssetGroupId, p.Title, p.Desc, p.Sku, p.PriceText, p.Num, p.Bonus, p.HotDeal)));

    /// <summary>
    /// The plain asset fields are what the player receives and the "ex_" fields are the price, as
    /// the exchange command charges and grants them.
    /// </summary>
    public static MsgNode ExchangeOffers(IEnumerable<ExchangeOffer> list) => Array(list.Select(e => Map(
        ("asset_id", e.AssetId), ("asset_group_id", e.AssetGroupId), ("asset_num", e.AssetNum),
        ("ex_asset_group_id", e.ExAssetGroupId), ("ex_asset_num", e.ExAssetNum), ("title", e.Title), ("desc", e.Desc))));

    /// <summary>
    /// Texts go out as an array of two-element [key, value] arrays rather than a map, which keeps
    /// their order.
    /// </summary>
    public static MsgNode Texts(LanguageEntry l) => Map(
        ("language_id", l.Id), ("version", l.Version), ("i18n", Array(l.Texts.Select(t => Array(t.Key, t.Value)))));

    /// <summary>
    /// Positional record: the nil holds the second place so that md5, key and size stay third,
    /// fourth and fifth.
    /// </summary>
    public static MsgNode Resource(string baseUrl, AssetEntry a) => Array(AssetUrl(baseUrl, a.Md5), Nil, a.Md5, a.Key, a.SizeKb);

    public static MsgNode Save(SaveRecord s) => Map(
        ("drama_id", s.DramaId),
        ("episode_id", s.EpisodeId),
        ("story_id", s.StoryId),
        ("language_id", s.LanguageId),
        ("chapter_id", s.ChapterId),
        ("command_id", s.CommandId),
        ("save_slot", s.SaveSlot),
        ("point", s.Point),
        ("last_played_at", s.LastPlayedAt),
        ("serial", s.Serial),
        ("version", s.Version),
        ("data", s.Data));

    public static MsgNode DramaSave(int dramaId, string? nickname, string version) =>
        Map(("drama_id", dramaId), ("nickname", nickname), ("version", version));

    /// <summary>
    /// Positional like the shop products. The drama id and the owned count are passed in by the
    /// caller, because the count belongs to the player and not to the product.
    /// </summary>
    public static MsgNode LocalProduct(PremiumProduct p, int dramaId, int owned) => Array(
        p.Id, p.Key, p.AuxInt, dramaId, p.EpisodeId, p.ChapterId, p.RubyPrice, p.TicketPrice, owned);

    public static MsgNode MinigameResult(int point, int prize, int ad, bool available, long availableAt) => Map(
        ("point", point), ("prize", prize), ("ad", ad), ("adnetwork", "standin"), ("is_available", available), ("available_at", availableAt));

    public static MsgNode ChatReply(string conversationId, string message, string emotion, bool yesNo, bool finished) => Map(
        ("conversation_id", conversationId), ("message", message), ("emotion", emotion), ("yesNo", yesNo), ("finished", finished));
}
