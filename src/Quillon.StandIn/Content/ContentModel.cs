/*
 * Holds the data of a content index as records that StandInContent fills while loading and other
 * code then reads. A drama owns its manifest, episodes, products and assets, while languages,
 * shop, banners and announcements stand beside the dramas. The records check nothing themselves:
 * rules such as unique keys or a minimum of 1 are enforced by the loader.
 */
namespace Quillon.StandIn.Content;

// The records of a content directory's index; CONTENT.md describes the file.

internal sealed record LanguageEntry(int Id, string Title, string Iso, string Version, IReadOnlyList<KeyValuePair<string, string>> Texts);

/// <summary>
/// A null Key means the asset is downloaded without key headers.
/// </summary>
internal sealed record AssetEntry(string Name, string Md5, long Size, string? Key)
{
    /// <summary>
    /// Rounds up to whole units of 1024 bytes: 1 and 1024 give 1, 1025 gives 2, and 0 stays 0.
    /// </summary>
    public int SizeKb => (int)((Size + 1023) / 1024);
}

internal sealed record EpisodeEntry(int EpisodeId, string Key, string Title, string Desc, int StoryId, int EpisodeType, int ChapterNum);

/// <summary>
/// Key is unique within a drama, and EpisodeId names one of the same drama's episodes.
/// </summary>
internal sealed record PremiumProduct(int Id, string Key, int AuxInt, int EpisodeId, int ChapterId, int RubyPrice, int TicketPrice);

/// <summary>
/// A null LanguageId marks the edition used for languages that have none of their own.
/// </summary>
internal sealed record DramaEntry(
    int DramaId,
    string PackageName,
    string Title,
    string Version,
    int Serial,
    int Sex,
    int DramaTypeId,
    string Comment,
    string Desc,
    AssetEntry Manifest,
    IReadOnlyList<EpisodeEntry> Episodes,
    IReadOnlyList<PremiumProduct> Products,
    IReadOnlyList<AssetEntry> Assets,
    int? LanguageId = null);

/// <summary>
/// Sku is unique among the shop's products.
/// </summary>
internal sealed record ShopProduct(int ShopProductId, int AssetGroupId, string Title, string Desc, string Sku, string PriceText, int Num, int Bonus, bool HotDeal);

internal sealed record ExchangeOffer(int AssetId, int AssetGroupId, int AssetNum, int ExAssetGroupId, int ExAssetNum, string Title, string Desc);

internal sealed record Banner(string Url, string Image, string PackageName, int Weight, IReadOnlyList<string> At);

/// <summary>An announcement; <see cref="ImageMd5"/> is set when its picture is one of this server's assets.</summary>
internal sealed record AnnouncementEntry(int Id, string TitleKey, string TextKey, string ImageUrl, string TriggerType, string TriggerParam, string ActionKey, string ActionParam,
    string? ImageMd5 = null);

internal sealed record InviteEntry(string Title, string Message, string ActionText, string Deeplink, IReadOnlyList<KeyValuePair<string, string>> Referrer);

/// <summary>
/// Turns is at least 1 once loaded.
/// </summary>
internal sealed record AiChatEntry(int Turns, IReadOnlyList<string> Replies, IReadOnlyList<string> Emotions)
{
    /// <summary>Replies in a language other than the default one, by language id.</summary>
    public IReadOnlyDictionary<int, IReadOnlyList<string>> LanguageReplies { get; init; } = new Dictionary<int, IReadOnlyList<string>>();

    /// <summary>
    /// Falls back to the default replies when the language has no list of its own.
    /// </summary>
    public IReadOnlyList<string> RepliesFor(int languageId) => LanguageReplies.GetValueOrDefault(languageId) ?? Replies;
}

/// <summary>The server's rules for the wallet; every number has a default so an index may leave them out.</summary>
internal sealed record Economy
{
    public int StartPoint { get; init; }
    public int StartTicket { get; init; } = 5;
    public int StartRuby { get; init; } = 20;
    public int TicketMax { get; init; } = 5;
    /// <summary>
    /// Must be 1 or more; the loader refuses less.
    /// </summary>
    public int TicketRefillSeconds { get; init; } = 1800;
    public int LoginBonusTicket { get; init; }
    public int LoginBonusRuby { get; init; } = 5;
    public int ChapterBonusTicket { get; init; } = 1;
    public int ChapterBonusRuby { get; init; } = 1;
    public int VideoBonusPoint { get; init; } = 10;
    public int VideoBonusCooldownSeconds { get; init; } = 600;
    public string MinigameName { get; init; } = "slot";
    /// <summary>
    /// Needs six numbers: index 0 is no prize, and 1 to 5 are the prizes.
    /// </summary>
    public IReadOnlyList<int> MinigamePrizePoints { get; init; } = [0, 10, 20, 30, 50, 100];
    public int MinigameAd { get; init; } = 1;
    public int MinigameCooldownSeconds { get; init; }
}
