/*
 * Describes a batch that looks up a store address by package name. Request puts one command record
 * in an array, and the answer is a map whose entry under that same command's id holds a nested map
 * with the address. A reader therefore goes through Response, then StoreURLResponse, to reach url.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The store address of an app package; part of the protocol, not sent by this client.</summary>
public static class StoreURL
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public StoreURLRequest? StoreURLRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<StoreURLRequest>(), r => r.StoreURLRequest, (r, v) => r.StoreURLRequest = v);
    }

    public sealed class StoreURLRequest
    {
        public string? id = ApiDefine.StoreUrl;
        public string? package_name;

        internal static readonly MapRecordFormat<StoreURLRequest> Format = RecordFormat.Map<StoreURLRequest>()
            .CommandId(r => r.id)
            .Field("package_name", Wire.String, r => r.package_name, (r, v) => r.package_name = v);
    }

    public sealed class Response
    {
        /// <summary>
        /// Stays null unless the answer has an entry under ApiDefine.StoreUrl, so check it before
        /// reading url, which can be null as well.
        /// </summary>
        public StoreURLResponse? _010003;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.StoreUrl, Wire.Record<StoreURLResponse>(), r => r._010003, (r, v) => r._010003 = v);
    }

    public sealed class StoreURLResponse
    {
        public string? url;

        internal static readonly MapRecordFormat<StoreURLResponse> Format = RecordFormat.Map<StoreURLResponse>()
            .Field("url", Wire.String, r => r.url, (r, v) => r.url = v);
    }
}
