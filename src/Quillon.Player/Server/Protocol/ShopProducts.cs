/*
 * Describes two catalogue commands and the lists they return: products sold through the store and
 * offers paid for with in-app currency. Each command holds only its id, and Response keys each
 * list by that same id. The two kinds of entry are encoded differently, a store product as a
 * positional array and an exchange offer as a map with named keys, so they need separate care when
 * changed. Both use AssetGroup to say which kind of asset is meant.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The shop catalogue. Its batch is never sent on its own: both commands ride in the login batch.</summary>
public static partial class ShopProducts
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public ProductsListRequest? ProductsListRequest = new();
        public ExchangeListRequest? ExchangeListRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<ProductsListRequest>(), r => r.ProductsListRequest, (r, v) => r.ProductsListRequest = v)
            .Item(Wire.Record<ExchangeListRequest>(), r => r.ExchangeListRequest, (r, v) => r.ExchangeListRequest = v);
    }

    public sealed class ProductsListRequest
    {
        public string? id = ApiDefine.ProductsList;

        internal static readonly MapRecordFormat<ProductsListRequest> Format = RecordFormat.Map<ProductsListRequest>()
            .CommandId(r => r.id);
    }

    public sealed class ExchangeListRequest
    {
        public string? id = ApiDefine.ExchangeList;

        internal static readonly MapRecordFormat<ExchangeListRequest> Format = RecordFormat.Map<ExchangeListRequest>()
            .CommandId(r => r.id);
    }

    public sealed class Response
    {
        public List<ShopProductMasterData?>? _060001;
        public List<ExchangeProductMasterData?>? _060002;

        /// <summary>
        /// The lists and their elements are both nullable, so a reader has to allow for a missing
        /// list as well as for a null entry inside one.
        /// </summary>
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.ProductsList, Wire.ListOfRecords<ShopProductMasterData>(), r => r._060001, (r, v) => r._060001 = v)
            .Field(ApiDefine.ExchangeList, Wire.ListOfRecords<ExchangeProductMasterData>(), r => r._060002, (r, v) => r._060002 = v);
    }

    /// <summary>A product bought with real money through the store, as a nine-element array.</summary>
    public sealed class ShopProductMasterData
    {
        public int shop_product_id;
        /// <summary>
        /// AssetGroup has no member with the value 0, so a field that was never assigned holds 0
        /// and does not equal None, which is 1.
        /// </summary>
        public AssetGroup asset_group_id;
        public string? title;
        public string? desc;
        public string? sku;
        public string? price_text;
        public int num;
        public int bonus;
        public bool hot_deal;

        /// <summary>
        /// No names are sent for these values, so the order of the Item calls is the contract.
        /// Moving title after desc, for instance, would swap the two texts without any type error,
        /// because both are strings.
        /// </summary>
        internal static readonly ArrayRecordFormat<ShopProductMasterData> Format = RecordFormat.Array<ShopProductMasterData>()
            .Item(Wire.Int, r => r.shop_product_id, (r, v) => r.shop_product_id = v)
            .Item(Wire.Enum<AssetGroup>(), r => r.asset_group_id, (r, v) => r.asset_group_id = v)
            .Item(Wire.String, r => r.title, (r, v) => r.title = v)
            .Item(Wire.String, r => r.desc, (r, v) => r.desc = v)
            .Item(Wire.String, r => r.sku, (r, v) => r.sku = v)
            .Item(Wire.String, r => r.price_text, (r, v) => r.price_text = v)
            .Item(Wire.Int, r => r.num, (r, v) => r.num = v)
            .Item(Wire.Int, r => r.bonus, (r, v) => r.bonus = v)
            .Item(Wire.Bool, r => r.hot_deal, (r, v) => r.hot_deal = v);
    }

    /// <summary>An offer paid with an in-app currency; note the price keys "ex_asset_…".</summary>
    public sealed class ExchangeProductMasterData
    {
        /// <summary>
        /// The plain asset fields say what the buyer receives and the ex_ fields what it costs. For
        /// example, asset_group_id Ticket with asset_num 3, and ex_asset_group_id Ruby with
        /// ex_asset_num 10, offers 3 tickets for 10 rubies.
        /// </summary>
        public int asset_id;
        public AssetGroup asset_group_id;
        public int asset_num;
        public AssetGroup ex_asset_group_id;
        public int ex_asset_num;
        public string? title;
        public string? desc;

        /// <summary>
        /// Values are matched by key here, so the order of the Field calls does not decide which
        /// field a value lands in. The keys for goods and price differ only by the ex_ prefix and
        /// have matching types, so a mix-up would compile.
        /// </summary>
        internal static readonly MapRecordFormat<ExchangeProductMasterData> Format = RecordFormat.Map<ExchangeProductMasterData>()
            .Field("asset_id", Wire.Int, r => r.asset_id, (r, v) => r.asset_id = v)
            .Field("asset_group_id", Wire.Enum<AssetGroup>(), r => r.asset_group_id, (r, v) => r.asset_group_id = v)
            .Field("asset_num", Wire.Int, r => r.asset_num, (r, v) => r.asset_num = v)
            .Field("ex_asset_group_id", Wire.Enum<AssetGroup>(), r => r.ex_asset_group_id, (r, v) => r.ex_asset_group_id = v)
            .Field("ex_asset_num", Wire.Int, r => r.ex_asset_num, (r, v) => r.ex_asset_num = v)
            .Field("title", Wire.String, r => r.title, (r, v) => r.title = v)
            .Field("desc", Wire.String, r => r.desc, (r, v) => r.desc = v);
    }
}
