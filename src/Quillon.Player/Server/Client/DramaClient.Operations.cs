using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.Legacy;

public sealed partial class DramaClient
{
    /// <summary>The user status alone; an answer without "050001" fails.</summary>
    public void RequestUserStatus(Action<UserStatus.Response?> onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(UserStatus.RequiredHeaders);
        var request = new UserStatus.Request();
        SendRequest(headers, request, onResult, onFailure, r => r._050001 is null ? "no user status \"050001\"" : null);
    }

    /// <summary>Tells the server the store transactions are done; the answer is not decoded.</summary>
    public void RequestPurchaseComplete(List<string?>? transactionIds, Action onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(PurchaseComplete.RequiredHeaders);
        var request = new PurchaseComplete.Request();
        request.SetTransactionIds(transactionIds);
        SendRequest(headers, request, onResult, onFailure);
    }

    /// <summary>Reports a call that failed with a server error; a failure of the report goes nowhere.</summary>
    public void RequestErrorReport(string request, string error, Action<ErrorReport.Response?> onResult)
    {
        var headers = FillHeaders(ErrorReport.RequiredHeaders);
        var batch = new ErrorReport.Request();
        batch.SetRequest(request);
        batch.SetResponse(error);
        SendRequest(headers, batch, onResult, null);
    }
}
