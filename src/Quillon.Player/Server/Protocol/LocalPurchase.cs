/*
 * Describes a batch of three commands: the purchase, a query for the episode's products and a
 * status query. One answer therefore returns the new product counts and the user's status
 * together, with no second call. The drama and episode setters fill the purchase and the products
 * query with the same text so that both speak of the same episode. EpisodeStart borrows the
 * products command and the product record, so changes to them reach that call as well.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Buys a premium-choice product with in-app currency; the answer lists the episode's products as they now stand.</summary>
public static class LocalPurchase
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public LocalPurchaseRequest? LocalPurchaseRequest = new();
        public ProductsRequest? ProductsRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        /// <summary>
        /// Names the product by its key text; the product's numeric id is not part of the purchase
        /// command. The value is stored unchanged, null included.
        /// </summary>
        public void SetProductKey(string? productKey) => LocalPurchaseRequest!.product_key = productKey;

        /// <summary>
        /// How many to buy. No default is set, so product_num is null unless this is called, even
        /// for a single item.
        /// </summary>
        public void SetProductNum(int count) => LocalPurchaseRequest!.product_num = WireText.Of(count);

        /// <summary>Into the purchase and the products request alike.</summary>
        public void SetDramaId(int dramaId)
        {
            // One string is made and stored twice; a value set on only one command would buy in
            // one drama and list the products of another.
            var text = WireText.Of(dramaId);
            LocalPurchaseRequest!.drama_id = text;
            ProductsRequest!.drama_id = text;
        }

        /// <summary>Into the purchase and the products request alike.</summary>
        public void SetEpisodeId(int episodeId)
        {
            // The products query gets the real episode here, so the answer is limited to it, while
            // EpisodeStart writes "0" into the same field to ask for the whole drama.
            var text = WireText.Of(episodeId);
            LocalPurchaseRequest!.episode_id = text;
            ProductsRequest!.episode_id = text;
        }

        /// <summary>
        /// The chapter goes to the purchase only, as the products query has no chapter field and
        /// lists by drama and episode.
        /// </summary>
        public void SetChapterId(int chapterId) => LocalPurchaseRequest!.chapter_id = WireText.Of(chapterId);

        /// <summary>
        /// The purchase stands ahead of the two queries; moving it behind them would change the
        /// order in which the server receives the commands.
        /// </summary>
        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<LocalPurchaseRequest>(), r => r.LocalPurchaseRequest, (r, v) => r.LocalPurchaseRequest = v)
            .Item(Wire.Record<ProductsRequest>(), r => r.ProductsRequest, (r, v) => r.ProductsRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class LocalPurchaseRequest
    {
        public string? id = ApiDefine.LocalPurchase;
        public string? product_key;
        public string? drama_id;
        public string? episode_id;
        public string? chapter_id;
        public string? product_num;

        /// <summary>
        /// The numbers are declared as strings because the setters store text, whereas the product
        /// record of the answer has the same ids as integers.
        /// </summary>
        internal static readonly MapRecordFormat<LocalPurchaseRequest> Format = RecordFormat.Map<LocalPurchaseRequest>()
            .CommandId(r => r.id)
            .Field("product_key", Wire.String, r => r.product_key, (r, v) => r.product_key = v)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.String, r => r.episode_id, (r, v) => r.episode_id = v)
            .Field("chapter_id", Wire.String, r => r.chapter_id, (r, v) => r.chapter_id = v)
            .Field("product_num", Wire.String, r => r.product_num, (r, v) => r.product_num = v);
    }

    /// <summary>Command "080001": the products of an episode; also rides in the episode-start batch.</summary>
    public sealed class ProductsRequest
    {
        public string? id = ApiDefine.LocalProducts;
        public string? drama_id;
        public string? episode_id;

        internal static readonly MapRecordFormat<ProductsRequest> Format = RecordFormat.Map<ProductsRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.String, r => r.episode_id, (r, v) => r.episode_id = v);
    }

    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;
        /// <summary>
        /// Null until the entry is assigned, and single elements can be null too; check both before
        /// reading a product's num.
        /// </summary>
        public List<LocalProductMasterData?>? _080001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v)
            .Field(ApiDefine.LocalProducts, Wire.ListOfRecords<LocalProductMasterData>(), r => r._080001, (r, v) => r._080001 = v);
    }

    /// <summary>One premium-choice product, as a nine-element array; a <see cref="num"/> of 1 or more means bought.</summary>
    public sealed class LocalProductMasterData
    {
        public int id;
        public string? key;
        public int aux_int;
        public int drama_id;
        public int episode_id;
        public int chapter_id;
        public int ruby_price;
        public int ticket_price;
        public int num;

        /// <summary>
        /// Values are told apart by position alone, so this order is part of the protocol. In [5,
        /// "k", 0, 12, 3, 2, 30, 0, 1] the product has id 5 and key "k", belongs to drama 12,
        /// episode 3, chapter 2, has a ruby_price of 30 and a ticket_price of 0, and its num of 1
        /// marks it as bought. Inserting or swapping an Item among the integers would shift prices,
        /// ids and counts without a type mismatch.
        /// </summary>
        internal static readonly ArrayRecordFormat<LocalProductMasterData> Format = RecordFormat.Array<LocalProductMasterData>()
            .Item(Wire.Int, r => r.id, (r, v) => r.id = v)
            .Item(Wire.String, r => r.key, (r, v) => r.key = v)
            .Item(Wire.Int, r => r.aux_int, (r, v) => r.aux_int = v)
            .Item(Wire.Int, r => r.drama_id, (r, v) => r.drama_id = v)
            .Item(Wire.Int, r => r.episode_id, (r, v) => r.episode_id = v)
            .Item(Wire.Int, r => r.chapter_id, (r, v) => r.chapter_id = v)
            .Item(Wire.Int, r => r.ruby_price, (r, v) => r.ruby_price = v)
            .Item(Wire.Int, r => r.ticket_price, (r, v) => r.ticket_price = v)
            .Item(Wire.Int, r => r.num, (r, v) => r.num = v);
    }
}
