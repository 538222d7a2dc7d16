namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>A survey answer as free string entries; part of the protocol, not sent by this client.</summary>
public static class Survey
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public Dictionary<string, string?>? entries = new() { ["id"] = ApiDefine.Survey };

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.StringMap, r => r.entries, (r, v) => r.entries = v);
    }

    public sealed class Response
    {
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>();
    }
}
