/*
 * Serves the shop, premium choices, bonuses, chat, house banners and menu links from the fields
 * the class shares and from requests through apiClient. The Get methods answer from memory and
 * call back before they return, while the Request methods check their input and then answer from
 * the API client's callback. Server records are turned into the nested application types on the
 * way out, and a wallet that comes with an answer passes through ConvertUserStatus. A login has to
 * come first for the shop, exchange and banner lists and for dramaSex, which picks the edition's
 * links.
 */
using System.Globalization;
using Quillon.Platform;
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.DramaApp;

public sealed partial class DramaClient
{
    // Build settings of the main menu's links.
    public static EditionLinks BlEditionLinks { get; set; } = new();
    /// <summary>
    /// Chosen when dramaSex is 2 and the package name does not start with "maris".
    /// </summary>
    public static EditionLinks MaleEditionLinks { get; set; } = new();
    /// <summary>
    /// The remaining case: it also applies while dramaSex is still 0, before a login.
    /// </summary>
    public static EditionLinks FemaleEditionLinks { get; set; } = new();
    /// <summary>
    /// Handed out only while the current language's record has id 6.
    /// </summary>
    public static string? VkUrl { get; set; }
    /// <summary>
    /// The package id is appended with nothing in between, so the prefix must end exactly where the
    /// id begins.
    /// </summary>
    public static string StoreUrlPrefix { get; set; } = "";

    /// <summary>The store page of a package: the configured store page, else the build setting, followed by the package id.</summary>
    public static string StorePage(string? package) =>
        (ProjectConfig.GetStorePageValue() is { Length: > 0 } configured ? configured : StoreUrlPrefix) + package;

    /// <summary>The facade's currency kind of a server asset group: 0 rubies, 1 tickets, 2 points, else -1.</summary>
    public static int CurrencyKind(ShopProducts.AssetGroup group) => (int)group switch
    {
        2 => 0,
        3 => 1,
        4 => 2,
        _ => -1,
    };

    /// <summary>
    /// Answers at once from the login's lists. A null list means the login gave none; an empty one
    /// means it held no usable entry.
    /// </summary>
    public void GetShopProducts(Action<List<ShopProduct>?, List<ShopExchange>?> onFinished, Action<string> onFailure)
    {
        // OfType drops null entries as well as giving the non-null type.
        var products = shopProductList?.OfType<ShopProducts.ShopProductMasterData>().Select(p => new ShopProduct
        {
            sku = p.sku, kind = CurrencyKind(p.asset_group_id), amount = p.num, bonus = p.bonus, hotDeal = p.hot_deal,
        }).ToList();
        List<ShopExchange>? offers = null;
        if (exchangeList is not null)
        {
            offers = [];
            for (var i = 0; i < exchangeList.Count; i++)
            {
                // Skipped entries still use up an index: a list of offer, null, offer yields the
                // ids "0" and "2". RequestExchange looks offers up by that same index, so the ids
                // must not be renumbered.
                if (exchangeList[i] is not { } e)
                    continue;
                offers.Add(new ShopExchange
                {
                    id = i.ToString(CultureInfo.InvariantCulture), kind = CurrencyKind(e.asset_group_id), amount = e.asset_num,
                    currency = CurrencyKind(e.ex_asset_group_id), price = e.ex_asset_num,
                });
            }
        }
        onFinished(products, offers);
    }

    /// <summary>The server's product table as the desktop store lists it: product id, title and price text.</summary>
    public List<(string? Sku, string? Title, string? PriceText)> GetStoreListing() =>
        shopProductList?.OfType<ShopProducts.ShopProductMasterData>().Select(p => (p.sku, p.title, p.price_text)).ToList() ?? [];

    /// <summary>
    /// Two requests in a row: the receipt is sent first, then the ids from the answer are sent back
    /// to complete the purchase.
    /// </summary>
    public void RequestPurchase(string? sku, string? receipt, string? currencyCode, decimal localizedPrice,
        Action<List<string?>?, UserStatus?> onFinished, Action<string> onFailure, string? commandId = null)
    {
        apiClient.RequestPurchaseAndroid(receipt, currencyCode, localizedPrice, answer =>
        {
            var ids = answer?._060006;
            // The caller gets its result before completion is requested, so an error in the second
            // step can only be logged; calling onFailure then would end one operation twice.
            onFinished(ids, ConvertUserStatus(answer?._050001));
            apiClient.RequestPurchaseComplete(ids, () => { }, error => Log.Error("RequestPurchaseComplete Error " + error));
        }, onFailure, commandId);
    }

    public void RequestExchange(string? id, Action<UserStatus?> onFinished, Action<string> onFailure, string? commandId = null)
    {
        // NumberStyles.None admits digits only, so "-1", "+1" and " 1" fail to parse and the index
        // needs no lower bound check. With three offers "2" is accepted and "3" is refused, as are
        // a null id and a null entry.
        if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            || exchangeList is null || index >= exchangeList.Count || exchangeList[index] is not { } offer)
        {
            onFailure("Product with id " + id + " not Found");
            return;
        }
        // The price's asset group goes out as the server's own number, not as CurrencyKind's:
        // group 2 is sent as 2, though callers see it as 0.
        apiClient.RequestExchangeAsset(offer.asset_id, offer.asset_num, (int)offer.ex_asset_group_id, offer.ex_asset_num,
            answer => onFinished(ConvertUserStatus(answer?._050001)), onFailure, commandId);
    }

    public void GetLocalProducts(Action<List<LocalProduct>> onFinished, Action<string> onFailure)
    {
        // Only a null list is a failure; an empty one is a valid answer.
        if (localProducts is null)
        {
            onFailure("Unable to get local products");
            return;
        }
        // View makes new objects without the drama, episode and chapter ids, so callers cannot
        // alter the stored records through them.
        onFinished(localProducts.Select(p => p.View()).ToList());
    }

    /// <summary>
    /// Callers know only the id and the prices, so the stored record is looked up to supply the
    /// drama, episode and chapter that the request needs.
    /// </summary>
    public void RequestLocalPurchase(string? id, int count, Action<List<LocalProduct>, UserStatus?> onFinished, Action<string> onFailure,
        string? commandId = null)
    {
        if (id is null)
        {
            onFailure("Invalid local product");
            return;
        }
        // A list that is not there and an id that is not in it end in the same failure.
        if (localProducts?.FirstOrDefault(p => p.id == id) is not { } product)
        {
            onFailure("Local product not found");
            return;
        }
        apiClient.RequestLocalPurchase(product.id, count, product.dramaId, product.episodeId, product.chapterId, answer =>
        {
            // The answer replaces the whole list instead of merging into it. It is stored before
            // onFinished runs, so a callback that asks for the products again sees the new counts.
            localProducts = ConvertLocalProducts(answer?._080001) ?? [];
            onFinished(localProducts.Select(p => p.View()).ToList(), ConvertUserStatus(answer?._050001));
        }, onFailure, commandId);
    }

    /// <summary>
    /// Null stays null so that the caller picks the fallback; null entries are dropped.
    /// </summary>
    private static List<LocalProductData>? ConvertLocalProducts(List<LocalPurchase.LocalProductMasterData?>? list) =>
        list?.OfType<LocalPurchase.LocalProductMasterData>().Select(p => new LocalProductData
        {
            id = p.key, rubyPrice = p.ruby_price, ticketPrice = p.ticket_price, purchasedCount = p.num,
            dramaId = p.drama_id, episodeId = p.episode_id, chapterId = p.chapter_id,
        }).ToList();

    /// <summary>
    /// An answer without the flag counts as false, while the wallet is still passed on.
    /// </summary>
    public void RequestTicketRefill(Action<bool, UserStatus?> onFinished, Action<string> onFailure, string? commandId = null) =>
        apiClient.RequestTicketRefill(answer => onFinished(answer?._050011 ?? false, ConvertUserStatus(answer?._050001)), onFailure, commandId);

    public void RequestVideoBonus(Action<bool, UserStatus?> onFinished, Action<string> onFailure, string? commandId = null) =>
        apiClient.RequestVideoBonus(answer => onFinished(answer?._050018 ?? false, ConvertUserStatus(answer?._050001)), onFailure, commandId);

    public void RequestMinigameAdBonus(Action<UserStatus?> onFinished, Action<string> onFailure, string? commandId = null) =>
        apiClient.RequestMiniGameBonus(answer => onFinished(ConvertUserStatus(answer?._050001)), onFailure, commandId);

    public void RequestMinigameStart(Action<MinigameResult, UserStatus?> onFinished, Action<string> onFailure, string? commandId = null) =>
        apiClient.RequestMiniGameStart(answer =>
        {
            var game = answer!._013001!;
            // A negative point value becomes 0: -5 gives 0 and 20 stays 20. PrizeSymbol may draw
            // at random, so it is asked once and its result kept for this game.
            var result = new MinigameResult
            {
                points = Math.Max(0, game.point), symbol = PrizeSymbol(game.prize), ad = game.ad,
                available = game.is_available, availableAt = game.available_at,
            };
            onFinished(result, ConvertUserStatus(answer._050001));
        }, onFailure, commandId);

    /// <summary>The reel symbol of a prize; prizes with two symbols pick one at random.</summary>
    public static string? PrizeSymbol(int prize) => prize switch
    {
        1 => Any("cherry", "heart"),
        2 => Any("lemon", "rabbit"),
        3 => "corvel",
        4 => Any("kun", "chan"),
        5 => "seven",
        _ => null,
    };

    /// <summary>
    /// Next excludes its upper bound, so two choices give index 0 or 1. At least one choice is
    /// required.
    /// </summary>
    private static string Any(params string[] choices) => choices[new Random().Next(choices.Length)];

    /// <summary>
    /// The drama id is taken from the last login, not from the caller.
    /// </summary>
    public void RequestAIChat(string? conversationId, string? commandId, string? profileId, int type, int affection, string? message,
        Action<AIChatResult> onFinish, Action<string> onFailure) =>
        apiClient.RequestAIChat(dramaId, conversationId, commandId, profileId, type, affection, message, answer =>
        {
            var chat = answer?._090001;
            onFinish(new AIChatResult { message = chat?.message, emotion = chat?.emotion, yesNo = chat?.yesNo ?? false, finished = chat?.finished ?? false });
        }, onFailure);

    public void GetAdBanners(Action<List<AdBanner>?> onFinished, Action<string> onFailure)
    {
        // Having no banner list is reported as a null result, not as a failure.
        if (adBannerList is null)
        {
            onFinished(null);
            return;
        }
        onFinished(ConvertAdBanners(adBannerList, packageName));
    }

    /// <summary>The banners of other apps (the app never advertises itself), with their known placements.</summary>
    public static List<AdBanner> ConvertAdBanners(List<Login.AdData?> list, string? ownPackage) =>
        list.OfType<Login.AdData>().Where(b => b.package_name != ownPackage).Select(b => new AdBanner
        {
            url = b.url, imageUrl = b.image, packageName = b.package_name, weight = b.weight,
            placements = b.at?.Select(Placement).Where(p => p != AdPlacement.Unknown).ToList(),
        }).ToList();

    /// <summary>
    /// Matching is case-sensitive. Other texts become Unknown, which ConvertAdBanners filters out,
    /// so a banner with only such texts gets an empty placement list, and one without a list gets
    /// null.
    /// </summary>
    private static AdPlacement Placement(string? at) => at switch
    {
        "launch" => AdPlacement.Launch,
        "start" => AdPlacement.Start,
        "menu" => AdPlacement.Menu,
        "back" => AdPlacement.Back,
        "slot" => AdPlacement.Slot,
        _ => AdPlacement.Unknown,
    };

    public void GetSocialUrls(Action<SocialUrls> onFinished, Action<string> onFailure)
    {
        var bl = packageName.StartsWith("maris", StringComparison.Ordinal);
        var urls = new SocialUrls();
        // The package prefix outranks dramaSex. The same order picks the links below, so change
        // both together.
        var listKey = bl ? "APP_LIST_BL_URL" : dramaSex == 2 ? "APP_LIST_MALE_URL" : "APP_LIST_FEMALE_URL";
        // Null when no language is set or the list lacks it; then the "lang" parameter is left out
        // and vkUrl is null.
        var record = FindLanguage(language);
        // Add starts each parameter with "&", so the text's link must already contain its "?"
        // part.
        if (GetI18N() is { } texts && texts.TryGetValue(listKey, out var listUrl))
        {
            urls.appListUrl = new URLBuilder(listUrl).Add("appname", packageName).Add("userid", userId)
                .Add("lang", record?.id.ToString(CultureInfo.InvariantCulture)).ToString();
        }
        var links = bl ? BlEditionLinks : dramaSex == 2 ? MaleEditionLinks : FemaleEditionLinks;
        urls.facebookUrl = links.facebookUrl;
        urls.instagramUrl = links.instagramUrl;
        urls.twitterUrl = links.twitterUrl;
        if (!bl)
            urls.facebookAppUrl = links.facebookAppUrl;
        // Of the three editions, only the male one gets the Instagram and Twitter app links.
        if (!bl && dramaSex == 2)
        {
            urls.instagramAppUrl = links.instagramAppUrl;
            urls.twitterAppUrl = links.twitterAppUrl;
        }
        urls.vkUrl = record?.id == 6 ? VkUrl : null;
        urls.storeUrl = StorePage(packageName);
        onFinished(urls);
    }
}
