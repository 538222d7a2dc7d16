/*
 * Checks the shop, purchase and ticket refill calls from both ends: the batch text and headers
 * they send, and how their answers decode. Sending tests hand CallRunner a lambda that starts one
 * call, with canned answer bytes, then look at the batch, headers, value or error it returns.
 * Decoding tests skip the runner and pass packed maps to Recode, so they see what the decoder
 * alone makes of an answer, before the check that a status is present. Tests of prices and numbers
 * switch the culture first.
 */
using Quillon.Player.Legacy.ServerProtocol;
using static Quillon.Player.Tests.Server.Calls.Answers;
using static Quillon.Player.Tests.Server.Calls.Pack;

namespace Quillon.Player.Tests.Server.Calls;

public sealed class ShopCallTests : IDisposable
{
    /// <summary>
    /// Compared whole, so a change in the wording of the error breaks the wallet test.
    /// </summary>
    private const string NoStatus = "Error: incomplete server response: no user status \"050001\"";
    /// <summary>
    /// The smallest answer that passes the status check: the key must be there, but its map may be
    /// empty.
    /// </summary>
    private static readonly byte[] WithStatus = Of(M("050001", M()));

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so calls share a runner only within
    /// one test.
    /// </summary>
    private readonly CallRunner _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Shop_and_purchase_batches_carry_their_numbers_as_invariant_text()
    {
        // Stays in force until the method ends, so each batch below is built under it; text made
        // with the current culture would differ.
        using var culture = new CommaCulture();
        var refill = _run.Run<TicketRefill.Response>((c, ok, fail) => c.RequestTicketRefill(ok, fail), WithStatus);
        Assert.Equal("""[{"id":"050011"},""" + StatusCommand + "]", refill.Batch);
        Assert.Equal("", refill.Headers);

        // The four different numbers show a swapped argument: 7 and 100 go to the asset, 4 and 50
        // to the exchange side. They travel as strings, not integers.
        var exchange = _run.Run<ExchangeAsset.Response>((c, ok, fail) => c.RequestExchangeAsset(7, 100, 4, 50, ok, fail), WithStatus);
        Assert.Equal(
            Q("[{'id':'060004','asset_id':'7','asset_num':'100','exchange_asset_group_id':'4','exchange_asset_num':'50'},") + StatusCommand + "]",
            exchange.Batch);
        Assert.Equal("", exchange.Headers);

        // One call sends two commands before the status. The second argument, 1, ends up last as
        // product_num, while 3 and 12 are repeated in the 080001 command without the chapter.
        var local = _run.Run<LocalPurchase.Response>((c, ok, fail) => c.RequestLocalPurchase("k1", 1, 3, 12, 40, ok, fail), WithStatus);
        Assert.Equal(
            Q("[{'id':'080002','product_key':'k1','drama_id':'3','episode_id':'12','chapter_id':'40','product_num':'1'},{'id':'080001','drama_id':'3','episode_id':'12'},")
                + StatusCommand + "]",
            local.Batch);

        // The decimal 4.99 must keep its point under this culture. Unlike the three calls above,
        // this one also sends headers.
        var store = _run.Run<PurchaseAndroid.Response>((c, ok, fail) => c.RequestPurchaseAndroid("rcpt", "EUR", 4.99m, ok, fail), WithStatus);
        Assert.Equal(Q("[{'id':'060006','receipt':'rcpt','currency_code':'EUR','localized_price':'4.99'},") + StatusCommand + "]", store.Batch);
        Assert.Equal("X-appVersion: 1.2.3, X-osType: 2, X-versionCheck: 1", store.Headers);
    }

    [Theory]
    [InlineData(1234.5, "1234.5")]
    [InlineData(-0.5, "-0.5")]
    [InlineData(1000000, "1000000")]
    public void Store_price_text_never_depends_on_the_locale(double price, string text)
    {
        using var culture = new CommaCulture();
        var request = new PurchaseAndroid.Request();
        // Attribute arguments cannot be decimal, so the price arrives as a double and is cast. The
        // 1000000 case also rules out group separators.
        request.SetLocalizedPrice((decimal)price);
        Assert.Equal(text, request.PurchaseRequest!.localized_price);
    }

    [Fact]
    public void Catalogue_batches_built_by_their_constructors()
    {
        // Nothing is set after construction, so this shows which commands the constructors create.
        // Unset members are written as nil rather than left out, and the product list goes without
        // a status command.
        Assert.Equal("""[{"id":"060001"},{"id":"060002"}]""", Built(new ShopProducts.Request()));
        Assert.Equal("""[{"id":"060003","shop_product_id":nil},""" + StatusCommand + "]", Built(new DummyPurchase.Request()));
        Assert.Equal(
            Q("[{'id':'060005','receipt':nil,'currency_code':nil,'localized_price':nil},") + StatusCommand + "]",
            Built(new PurchaseIOS.Request()));
    }

    [Fact]
    public void Shop_answers_decode_past_unknown_keys_and_zero_what_is_missing()
    {
        // Turned to single quotes so that it can be joined into the strings given to Q.
        var status = "'050001':" + StatusText.Replace('"', '\'');
        // Keys come out of order and with unknown ones between. The three product rows have eight,
        // eleven and no elements against the nine the record holds, which covers a short, a long
        // and an empty row.
        var catalogue = M(
            "060002", A(M("desc", "d", "title", "t", "ex_asset_num", 50, "ex_asset_group_id", 1, "asset_num", 100, "asset_group_id", 9, "asset_id", 7, "x", 0)),
            "x", 1,
            "060001", A(A(1, 2, "a", "b", "sku", "p", 100, 5), A(2, 3, "a", "b", "sku2", "p", 1, 0, true, "extra", M()), A()));
        // The record sets the output order, not the answer. The short row gains a final false, the
        // long one loses "extra" and its map, and the empty one becomes zeros, nils and false.
        Assert.Equal(
            Q("{'060001':[[1,2,'a','b','sku','p',100,5,false],[2,3,'a','b','sku2','p',1,0,true],[0,0,nil,nil,nil,nil,0,0,false]],"
                + "'060002':[{'asset_id':7,'asset_group_id':9,'asset_num':100,'ex_asset_group_id':1,'ex_asset_num':50,'title':'t','desc':'d'}]}"),
            Recode<ShopProducts.Response>(catalogue));
        // A missing list stays nil, which is distinct from an empty one.
        Assert.Equal(Q("{'060001':nil,'060002':nil}"), Recode<ShopProducts.Response>(M()));

        Assert.Equal(Q("{" + status + "}"), Recode<ExchangeAsset.Response>(M("060004", true, "050001", Status)));
        Assert.Equal(Q("{'050011':true," + status + "}"), Recode<TicketRefill.Response>(M("050001", Status, "050011", true)));
        // Decoding accepts an answer without a status; only a call run through the runner turns
        // that into an error.
        Assert.Equal(Q("{'050011':false,'050001':nil}"), Recode<TicketRefill.Response>(M()));

        // The first row has eight elements, so its ninth reads as 0; the second has ten, so "more"
        // is dropped. The 080002 entry is skipped.
        Assert.Equal(
            Q("{'050001':nil,'080001':[[5,'k1',0,3,12,40,10,1,0],[6,'k2',7,3,12,41,0,2,1]]}"),
            Recode<LocalPurchase.Response>(M("080001", A(A(5, "k1", 0, 3, 12, 40, 10, 1), A(6, "k2", 7, 3, 12, 41, 0, 2, 1, "more")), "080002", M())));
        Assert.Equal(Q("{'050001':nil,'080001':nil}"), Recode<LocalPurchase.Response>(M()));

        Assert.Equal(Q("{'060006':['t1','t2']," + status + "}"), Recode<PurchaseAndroid.Response>(M("050001", Status, "060006", A("t1", "t2"))));
        Assert.Equal(Q("{'060006':nil,'050001':nil}"), Recode<PurchaseAndroid.Response>(M()));
        // An empty list stays empty, and the Android key 060006 is unknown to this response.
        Assert.Equal(Q("{'060005':[],'050001':nil}"), Recode<PurchaseIOS.Response>(M("060005", A(), "060006", A("t"))));
        Assert.Equal(Q("{'050001':nil}"), Recode<DummyPurchase.Response>(M("060003", 1)));
    }

    [Fact]
    public void Wallet_answers_without_the_status_fail_and_a_missing_transaction_list_does_not()
    {
        Assert.Equal(NoStatus, _run.Run<TicketRefill.Response>((c, ok, fail) => c.RequestTicketRefill(ok, fail), Of(M("050011", true))).Error);
        // No answer is passed, and the runner's default one lacks the status as well.
        Assert.Equal(NoStatus, _run.Run<ExchangeAsset.Response>((c, ok, fail) => c.RequestExchangeAsset(1, 1, 2, 1, ok, fail)).Error);
        Assert.Equal(NoStatus, _run.Run<LocalPurchase.Response>((c, ok, fail) => c.RequestLocalPurchase("k", 1, 1, 1, 1, ok, fail), Of(M("080001", A()))).Error);
        // the store purchase stays unconfirmed, so the store offers it again later
        Assert.Equal(NoStatus, _run.Run<PurchaseAndroid.Response>((c, ok, fail) => c.RequestPurchaseAndroid("r", "EUR", 1m, ok, fail), Of(M("060006", A("t")))).Error);

        // The opposite case: with the status there, a missing transaction list is left null and
        // the call succeeds.
        var store = _run.Run<PurchaseAndroid.Response>((c, ok, fail) => c.RequestPurchaseAndroid("r", "EUR", 1m, ok, fail), WithStatus);
        Assert.Null(store.Error);
        Assert.Null(store.Value!._060006);
        var refill = _run.Run<TicketRefill.Response>((c, ok, fail) => c.RequestTicketRefill(ok, fail), WithStatus);
        // A missing flag reads as false and raises no error, so a caller cannot tell it from a
        // false that was sent.
        Assert.False(refill.Value!._050011);
        Assert.NotNull(refill.Value._050001);
    }
}
