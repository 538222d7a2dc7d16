/*
 * Covers what a player buys, earns and is shown around the story: shop products, exchanges, store
 * receipts, premium choices, rewards, chat, banners and links. The constructor signs in and keeps
 * the id of the user this creates on the server. Tests use that id to set or read the wallet
 * directly, then compare it with the status the facade hands back after a purchase. Conversions
 * such as CurrencyKind, PrizeSymbol and ConvertAdBanners are static and are called without going
 * through the signed-in facade.
 */
using Quillon.Player.DramaApp;
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.DramaApp.Tests.Server;

public sealed class FacadeShopTests : IDisposable
{
    private readonly FacadeHarness _h = new();
    private readonly DramaClient _f;
    private readonly string _user;

    public FacadeShopTests()
    {
        _f = _h.Facade();
        _h.SignIn(_f);
        // Has to follow the sign-in, which registers the user; Single throws unless there is
        // exactly one.
        _user = _h.Server.Control.Users.Single();
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_shop_lists_the_login_catalogue_and_exchange_offers_by_position()
    {
        var (products, offers) = _h.Ok<(List<DramaClient.ShopProduct>?, List<DramaClient.ShopExchange>?)>((done, fail) => _f.GetShopProducts((p, e) => done((p, e)), fail));
        Assert.Equal([("sample.ruby.10", 0, 10, 0, false), ("sample.ruby.50", 0, 50, 10, true), ("sample.ticket.5", 1, 5, 0, false)],
            products!.Select(p => (p.sku!, p.kind, p.amount, p.bonus, p.hotDeal)));
        var offer = Assert.Single(offers!);
        Assert.Equal(("0", 1, 1, 2, 50), (offer.id, offer.kind, offer.amount, offer.currency, offer.price));

        // An offer's id is its position in the list, written as text. With one offer only 0 is
        // valid: -1 and 1 are out of range, x is no number, and null adds nothing to the message,
        // which leaves two spaces in it.
        foreach (var id in new[] { "-1", "x", "1", null })
            Assert.Equal("Product with id " + id + " not Found", _h.Fails<DramaClient.UserStatus?>((done, fail) => _f.RequestExchange(id, done, fail)));
        // The offer costs 50 of currency 2, the points, and gives one ticket: 60 - 50 leaves 10
        // points, and 0 tickets become 1.
        _h.Server.Control.SetWallet(_user, point: 60, ticket: 0);
        var status = _h.Ok<DramaClient.UserStatus?>((done, fail) => _f.RequestExchange("0", done, fail));
        Assert.Equal((10, 1), (status!.point, status.ticket));
        Assert.Empty(_h.Server.Control.Violations);
    }

    /// <summary>
    /// Groups 2 to 4 become the kinds 0 to 2 that products and offers use, where 0 is ruby and 1 is
    /// ticket. Groups outside that range, such as 1 and 7, give -1.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(1, -1)]
    [InlineData(7, -1)]
    public void Asset_groups_map_to_currency_kinds(int group, int kind) =>
        Assert.Equal(kind, DramaClient.CurrencyKind((ShopProducts.AssetGroup)group));

    [Fact]
    public void A_store_receipt_credits_the_wallet_and_is_completed()
    {
        // The balance is read first because the check is on the difference: 50 rubies plus the
        // bonus of 10 listed in the catalogue make 60.
        var before = _h.Server.Control.GetWallet(_user).Ruby;
        var receipt = DesktopStore.MakeReceipt(_h.Server.StoreKey, "sample.ruby.50", "t-1", "1900000000");
        var (ids, status) = _h.Ok<(List<string?>?, DramaClient.UserStatus?)>((done, fail) => _f.RequestPurchase("sample.ruby.50", receipt, "USD", 3.99m, (i, s) => done((i, s)), fail));
        Assert.Equal(["t-1"], ids!);
        Assert.Equal(before + 60, status!.ruby);
        // The purchase can report success before its completion has reached the server, so the
        // host is run on until that batch appears in the log.
        Assert.True(_h.Host.RunUntilWithIo(() => _h.Batches().Contains("PurchaseComplete"), TimeSpan.FromSeconds(10)));
        Assert.Empty(_h.Server.Control.Violations);
    }

    [Fact]
    public void Premium_choices_come_with_the_progress_and_are_bought_once()
    {
        // Signing in does not bring the premium choices; they arrive with the progress, so asking
        // for them before a load fails.
        Assert.Equal("Unable to get local products", _h.Fails<List<DramaClient.LocalProduct>>(_f.GetLocalProducts));
        // The constructor does not keep the drama, so the test signs in again to get the episode
        // ids.
        var drama = _h.SignIn(_f).Drama;
        _h.Ok<SaveData>((done, fail) => _f.LoadGameProgress(drama.episodes![0].id, done, fail));
        var product = Assert.Single(_h.Ok<List<DramaClient.LocalProduct>>(_f.GetLocalProducts));
        Assert.Equal(("sample.e1c1.tea", 2, 0), (product.id, product.rubyPrice, product.purchasedCount));

        Assert.Equal("Invalid local product", _h.Fails<bool>((_, fail) => _f.RequestLocalPurchase(null, 1, (_, _) => { }, fail)));
        Assert.Equal("Local product not found", _h.Fails<bool>((_, fail) => _f.RequestLocalPurchase("nope", 1, (_, _) => { }, fail)));
        // The choice costs 2 rubies, so 5 must become 3 and the purchased count must go from 0 to
        // 1.
        _h.Server.Control.SetWallet(_user, ruby: 5);
        var (list, status) = _h.Ok<(List<DramaClient.LocalProduct>, DramaClient.UserStatus?)>((done, fail) => _f.RequestLocalPurchase("sample.e1c1.tea", 1, (l, s) => done((l, s)), fail));
        Assert.Equal(1, Assert.Single(list).purchasedCount);
        Assert.Equal(3, status!.ruby);
        Assert.Empty(_h.Server.Control.Violations);
    }

    [Fact]
    public void Rewards_mini_game_and_chat_hand_on_their_results()
    {
        // Prize 3 has a single symbol, which allows an exact comparison below; prizes 1, 2 and 4
        // have two each.
        _h.Server.Control.SetNextPrize(3);
        var (game, status) = _h.Ok<(DramaClient.MinigameResult, DramaClient.UserStatus?)>((done, fail) => _f.RequestMinigameStart((g, s) => done((g, s)), fail));
        Assert.Equal("corvel", game.symbol);
        Assert.True(game.points >= 0);
        Assert.NotNull(status);
        Assert.NotNull(_h.Ok<DramaClient.UserStatus?>((done, fail) => _f.RequestMinigameAdBonus(done, fail)));

        Assert.NotNull(_h.Ok<(bool, DramaClient.UserStatus?)>((done, fail) => _f.RequestTicketRefill((r, s) => done((r, s)), fail)).Item2);
        Assert.NotNull(_h.Ok<(bool, DramaClient.UserStatus?)>((done, fail) => _f.RequestVideoBonus((r, s) => done((r, s)), fail)).Item2);

        var chat = _h.Ok<DramaClient.AIChatResult>((done, fail) => _f.RequestAIChat("conv-1", "cmd-1", "mia", 1, 0, "hello", done, fail));
        Assert.False(string.IsNullOrEmpty(chat.message));
        Assert.Empty(_h.Server.Control.Violations);
    }

    [Theory]
    [InlineData(1, new[] { "cherry", "heart" })]
    [InlineData(2, new[] { "lemon", "rabbit" })]
    [InlineData(3, new[] { "corvel" })]
    [InlineData(4, new[] { "kun", "chan" })]
    [InlineData(5, new[] { "seven" })]
    public void Prizes_become_reel_symbols(int prize, string[] symbols)
    {
        // Contains is used because a prize with two symbols may give either of them. Prize 0 has
        // no symbol and gives null.
        Assert.Contains(DramaClient.PrizeSymbol(prize), symbols);
        Assert.Null(DramaClient.PrizeSymbol(0));
    }

    [Fact]
    public void Banners_of_the_app_itself_and_unknown_placements_are_dropped()
    {
        // The first banner advertises the app itself and is dropped whole. In the second only the
        // placement foo goes, while menu and back keep their order. The third has no placement
        // list, and that null stays null instead of becoming an empty list.
        var banners = DramaClient.ConvertAdBanners(
        [
            new Login.AdData { package_name = FacadeHarness.Package, at = ["menu"] },
            new Login.AdData { package_name = "other", url = "u", image = "i", weight = 3, at = ["menu", "foo", "back"] },
            new Login.AdData { package_name = "third", at = null },
        ], FacadeHarness.Package);
        Assert.Equal(["other", "third"], banners.Select(b => b.packageName));
        Assert.Equal([AdPlacement.Menu, AdPlacement.Back], banners[0].placements!);
        Assert.Equal(("u", "i", 3), (banners[0].url, banners[0].imageUrl, banners[0].weight));
        Assert.Null(banners[1].placements);
    }

    [Fact]
    public void Url_builder_escapes_values_and_skips_missing_ones()
    {
        // The base already has a query, so the first pair is joined with an ampersand. A pair
        // whose name or value is null is left out entirely.
        var url = new DramaClient.URLBuilder("https://example.test/list?x=1").Add("appname", "a b&c").Add("userid", null).Add(null, "v").ToString();
        Assert.Equal("https://example.test/list?x=1&appname=a%20b%26c", url);
    }

    [Fact]
    public void Social_links_follow_the_language_and_the_texts()
    {
        var urls = _h.Ok<DramaClient.SocialUrls>(_f.GetSocialUrls);
        Assert.Null(urls.vkUrl);
        Assert.Equal(DramaClient.StoreUrlPrefix + FacadeHarness.Package, urls.storeUrl);
        var texts = _f.GetI18N()!;
        // Compares link and text key instead of demanding a link, so the test holds whether or not
        // the sample's texts contain that key.
        Assert.Equal(texts.ContainsKey("APP_LIST_FEMALE_URL"), urls.appListUrl is not null);
    }
}
