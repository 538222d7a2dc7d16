/*
 * Describes a batch of two commands, one that carries out an exchange and one that asks for the
 * user's status, so the balances after it come back in the same answer. Each setter of Request
 * turns one number into text on the exchange command. The status command needs no input.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Carries out one exchange offer; the numbers travel as text.</summary>
public static class ExchangeAsset
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        /// <summary>
        /// The four value fields of this command start as null and no setter supplies a default for
        /// another, so a complete exchange needs all four calls, in any order.
        /// </summary>
        public ExchangeRequest? ExchangeRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();

        public void SetAssetId(int assetId) => ExchangeRequest!.asset_id = WireText.Of(assetId);

        public void SetAssetNum(int assetNum) => ExchangeRequest!.asset_num = WireText.Of(assetNum);

        public void SetExchangeAssetGroupId(int group) => ExchangeRequest!.exchange_asset_group_id = WireText.Of(group);

        public void SetExchangeAssetNum(int amount) => ExchangeRequest!.exchange_asset_num = WireText.Of(amount);

        /// <summary>
        /// The exchange precedes the status query in the array; keep new Items in the position the
        /// server expects, since an array element has no name to find it by.
        /// </summary>
        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<ExchangeRequest>(), r => r.ExchangeRequest, (r, v) => r.ExchangeRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    public sealed class ExchangeRequest
    {
        public string? id = ApiDefine.ExchangeAsset;
        public string? asset_id;
        public string? asset_num;
        public string? exchange_asset_group_id;
        public string? exchange_asset_num;

        /// <summary>
        /// Every value is declared as Wire.String, matching what the setters store; changing one to
        /// Wire.Int would also mean changing the member's type and its setter.
        /// </summary>
        internal static readonly MapRecordFormat<ExchangeRequest> Format = RecordFormat.Map<ExchangeRequest>()
            .CommandId(r => r.id)
            .Field("asset_id", Wire.String, r => r.asset_id, (r, v) => r.asset_id = v)
            .Field("asset_num", Wire.String, r => r.asset_num, (r, v) => r.asset_num = v)
            .Field("exchange_asset_group_id", Wire.String, r => r.exchange_asset_group_id, (r, v) => r.exchange_asset_group_id = v)
            .Field("exchange_asset_num", Wire.String, r => r.exchange_asset_num, (r, v) => r.exchange_asset_num = v);
    }

    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v);
    }
}
