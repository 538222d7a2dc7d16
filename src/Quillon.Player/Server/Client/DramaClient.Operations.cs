using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.Legacy;

public sealed partial class DramaClient
{
    private const string NoStatus = "no user status \"" + ApiDefine.UserStatus + "\"";

    /// <summary>The start-up batch. An answer without the login result, the drama with a content manifest, or the user status fails.</summary>
    public void RequestLogin(string? accountId, string? packageName, string? referrer, string? version, string? deviceName, string? countryCode, Action<Login.Response?> onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(Login.RequiredHeaders, referrer, packageName, deviceName, countryCode);
        var request = new Login.Request();
        request.SetAccountId(accountId);
        request.SetPackageName(packageName);
        request.SetConstantsVersion(version);
        request.SetAppTypeId((int)AppType);
        SendRequest(headers, request, onResult, onFailure, r =>
            r._010001 is null ? "no login result \"" + ApiDefine.Login + "\""
            : r._020001 is null ? "no drama \"" + ApiDefine.DramaDetail + "\""
            : r._020001.manifest_list is not [not null, ..] ? "no content manifest in the drama \"" + ApiDefine.DramaDetail + "\""
            : r._050001 is null ? NoStatus
            : null);
    }

    /// <summary>The user status alone; an answer without "050001" fails.</summary>
    public void RequestUserStatus(Action<UserStatus.Response?> onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(UserStatus.RequiredHeaders);
        var request = new UserStatus.Request();
        SendRequest(headers, request, onResult, onFailure, r => r._050001 is null ? NoStatus : null);
    }

    /// <summary>The languages the server offers.</summary>
    public void RequestLanguageList(string? packageName, Action<LanguageList.Response?> onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(LanguageList.RequiredHeaders, packageName: packageName);
        var request = new LanguageList.Request();
        request.SetAppTypeId((int)AppType);
        SendRequest(headers, request, onResult, onFailure);
    }

    /// <summary>Sets the user's language; the answer's status is optional.</summary>
    public void RequestLanguageSelect(int languageId, Action<LanguageSelect.Response?> onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(LanguageSelect.RequiredHeaders);
        var request = new LanguageSelect.Request();
        request.SetLanguageId(languageId);
        SendRequest(headers, request, onResult, onFailure);
    }

    /// <summary>The texts of one language.</summary>
    public void RequestI18nMaster(int languageId, Action<I18nMaster.Response?> onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(I18nMaster.RequiredHeaders);
        var request = new I18nMaster.Request();
        request.SetLanguageId(languageId);
        SendRequest(headers, request, onResult, onFailure);
    }

    /// <summary>The download data of the contents with the given hashes.</summary>
    public void RequestDramaResources(int dramaId, string? packageName, List<string?>? hashList, Action<DramaResources.Response?> onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(DramaResources.RequiredHeaders);
        var request = new DramaResources.Request();
        request.SetDramaId(dramaId);
        request.SetPackageName(packageName);
        request.SetHashList(hashList);
        SendRequest(headers, request, onResult, onFailure);
    }

    /// <summary>Opens a chapter and loads the drama's progress. The status is left optional: loading progress does not use it.</summary>
    public void RequestEpisodeStart(int dramaId, int episodeId, int chapterId, int saveSlot, Action<EpisodeStart.Response?> onResult, Action<string>? onFailure, string? commandId = null)
    {
        var headers = WithCommandId(FillHeaders(EpisodeStart.RequiredHeaders), commandId);
        var request = new EpisodeStart.Request();
        request.SetDramaId(dramaId);
        request.SetEpisodeId(episodeId);
        request.SetChapterId(chapterId);
        request.SetSaveSlot(saveSlot);
        SendRequest(headers, request, onResult, onFailure);
    }

    /// <summary>Ends a chapter and stores the progress at its end; an answer without the status fails.</summary>
    public void RequestStoryEnd(SaveData save, Action<StoryEnd.Response?> onResult, Action<string>? onFailure, string? commandId = null)
    {
        ArgumentNullException.ThrowIfNull(save);
        var headers = WithCommandId(FillHeaders(StoryEnd.RequiredHeaders), commandId);
        var request = new StoryEnd.Request();
        request.SetDramaId(save.drama_id);
        request.SetEpisodeId(save.episode_id);
        request.SetStoryId(save.story_id);
        request.SetChapterId(save.chapter_id);
        request.SetCommandId(save.command_id);
        request.SetSaveSlot(save.save_slot);
        request.SetData(save.data);
        SendRequest(headers, request, onResult, onFailure, r => r._050001 is null ? NoStatus : null);
    }

    /// <summary>Moves to another chapter; an answer without the status fails.</summary>
    public void RequestStoryJump(int dramaId, int episodeId, int chapterId, int saveSlot, Action<StoryJump.Response?> onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(StoryJump.RequiredHeaders);
        var request = new StoryJump.Request();
        request.SetDramaId(dramaId);
        request.SetEpisodeId(episodeId);
        request.SetChapterId(chapterId);
        request.SetSaveSlot(saveSlot);
        SendRequest(headers, request, onResult, onFailure, r => r._050001 is null ? NoStatus : null);
    }

    /// <summary>Restarts a chapter; an answer without the status fails.</summary>
    public void RequestStoryRestart(int dramaId, int episodeId, int chapterId, int saveSlot, Action<StoryRestart.Response?> onResult, Action<string>? onFailure, string? commandId = null)
    {
        var headers = WithCommandId(FillHeaders(StoryRestart.RequiredHeaders), commandId);
        var request = new StoryRestart.Request();
        request.SetDramaId(dramaId);
        request.SetEpisodeId(episodeId);
        request.SetChapterId(chapterId);
        request.SetSaveSlot(saveSlot);
        SendRequest(headers, request, onResult, onFailure, r => r._050001 is null ? NoStatus : null);
    }

    /// <summary>Resets the progress of one episode.</summary>
    public void RequestStoryReset(int dramaId, int episodeId, int saveSlot, Action<StoryReset.Response?> onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(StoryReset.RequiredHeaders);
        var request = new StoryReset.Request();
        request.SetDramaId(dramaId);
        request.SetEpisodeId(episodeId);
        request.SetSaveSlot(saveSlot);
        SendRequest(headers, request, onResult, onFailure);
    }

    /// <summary>Stores the progress, the nickname and a volume report.</summary>
    public void RequestSaveUserData(SaveData save, string? nickname, float systemvol, float appvol, Action<SaveUserData.Response?> onResult, Action<string>? onFailure)
    {
        ArgumentNullException.ThrowIfNull(save);
        var headers = FillHeaders(SaveUserData.RequiredHeaders);
        var request = new SaveUserData.Request();
        request.SetDramaId(save.drama_id);
        request.SetEpisodeId(save.episode_id);
        request.SetStoryId(save.story_id);
        request.SetChapterId(save.chapter_id);
        request.SetCommandId(save.command_id);
        request.SetSaveSlot(save.save_slot);
        request.SetData(save.data);
        request.SetNickname(nickname);
        request.SetSystemVolume(systemvol);
        request.SetAppVolume(appvol);
        SendRequest(headers, request, onResult, onFailure);
    }

    /// <summary>The rewarded-video bonus; an answer without the status fails.</summary>
    public void RequestVideoBonus(Action<VideoBonus.Response?> onResult, Action<string>? onFailure, string? commandId = null)
    {
        var headers = WithCommandId(FillHeaders(VideoBonus.RequiredHeaders), commandId);
        SendRequest(headers, new VideoBonus.Request(), onResult, onFailure, r => r._050001 is null ? NoStatus : null);
    }

    /// <summary>Starts a mini-game turn; an answer without the turn's result or the status fails.</summary>
    public void RequestMiniGameStart(Action<MiniGameStart.Response?> onResult, Action<string>? onFailure, string? commandId = null)
    {
        var headers = WithCommandId(FillHeaders(MiniGameStart.RequiredHeaders), commandId);
        SendRequest(headers, new MiniGameStart.Request(), onResult, onFailure, r =>
            r._013001 is null ? "no mini-game result \"" + ApiDefine.MiniGameStart + "\""
            : r._050001 is null ? NoStatus
            : null);
    }

    /// <summary>The ad bonus after a mini-game turn; an answer without the status fails.</summary>
    public void RequestMiniGameBonus(Action<MiniGameBonus.Response?> onResult, Action<string>? onFailure, string? commandId = null)
    {
        var headers = WithCommandId(FillHeaders(MiniGameBonus.RequiredHeaders), commandId);
        SendRequest(headers, new MiniGameBonus.Request(), onResult, onFailure, r => r._050001 is null ? NoStatus : null);
    }

    /// <summary>One line of an AI chat; an answer without the reply fails.</summary>
    public void RequestAIChat(int dramaId, string? conversationId, string? commandId, string? profileId, int type, int affection, string? message, Action<AIChat.Response?> onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(AIChat.RequiredHeaders);
        var request = new AIChat.Request();
        request.SetDramaId(dramaId);
        request.SetConversationId(conversationId);
        request.SetCommandId(commandId);
        request.SetProfileId(profileId);
        request.SetType(type);
        request.SetAffection(affection);
        request.SetMessage(message);
        SendRequest(headers, request, onResult, onFailure, r => r._090001 is null ? "no chat reply \"" + ApiDefine.AIChat + "\"" : null);
    }

    /// <summary>Asks for the free tickets; an answer without the status fails.</summary>
    public void RequestTicketRefill(Action<TicketRefill.Response?> onResult, Action<string>? onFailure, string? commandId = null)
    {
        var headers = WithCommandId(FillHeaders(TicketRefill.RequiredHeaders), commandId);
        SendRequest(headers, new TicketRefill.Request(), onResult, onFailure, r => r._050001 is null ? NoStatus : null);
    }

    /// <summary>Carries out an exchange offer; an answer without the status fails.</summary>
    public void RequestExchangeAsset(int assetId, int assetNum, int priceGroup, int priceAmount, Action<ExchangeAsset.Response?> onResult, Action<string>? onFailure, string? commandId = null)
    {
        var headers = WithCommandId(FillHeaders(ExchangeAsset.RequiredHeaders), commandId);
        var request = new ExchangeAsset.Request();
        request.SetAssetId(assetId);
        request.SetAssetNum(assetNum);
        request.SetExchangeAssetGroupId(priceGroup);
        request.SetExchangeAssetNum(priceAmount);
        SendRequest(headers, request, onResult, onFailure, r => r._050001 is null ? NoStatus : null);
    }

    /// <summary>Buys a premium-choice product; an answer without the status fails.</summary>
    public void RequestLocalPurchase(string? productKey, int productNum, int dramaId, int episodeId, int chapterId, Action<LocalPurchase.Response?> onResult, Action<string>? onFailure, string? commandId = null)
    {
        var headers = WithCommandId(FillHeaders(LocalPurchase.RequiredHeaders), commandId);
        var request = new LocalPurchase.Request();
        request.SetProductKey(productKey);
        request.SetProductNum(productNum);
        request.SetDramaId(dramaId);
        request.SetEpisodeId(episodeId);
        request.SetChapterId(chapterId);
        SendRequest(headers, request, onResult, onFailure, r => r._050001 is null ? NoStatus : null);
    }

    /// <summary>
    /// Hands a store receipt to the server. An answer without the status fails, so the store transaction
    /// stays unconfirmed and comes back as pending rather than being lost.
    /// </summary>
    public void RequestPurchaseAndroid(string? receipt, string? currencyCode, decimal localizedPrice, Action<PurchaseAndroid.Response?> onResult, Action<string>? onFailure, string? commandId = null)
    {
        var headers = WithCommandId(FillHeaders(PurchaseAndroid.RequiredHeaders), commandId);
        var request = new PurchaseAndroid.Request();
        request.SetReceipt(receipt);
        request.SetCurrencyCode(currencyCode);
        request.SetLocalizedPrice(localizedPrice);
        SendRequest(headers, request, onResult, onFailure, r => r._050001 is null ? NoStatus : null);
    }

    /// <summary>Tells the server the store transactions are done; the answer is not decoded.</summary>
    public void RequestPurchaseComplete(List<string?>? transactionIds, Action onResult, Action<string>? onFailure)
    {
        var headers = FillHeaders(PurchaseComplete.RequiredHeaders);
        var request = new PurchaseComplete.Request();
        request.SetTransactionIds(transactionIds);
        SendRequest(headers, request, onResult, onFailure);
    }

    /// <summary>Adds the paying call's id, when it has one, to its headers.</summary>
    public static Dictionary<string, string?> WithCommandId(Dictionary<string, string?> headers, string? commandId)
    {
        if (!string.IsNullOrEmpty(commandId))
            headers[HeaderParameter.CommandId] = commandId;
        return headers;
    }

    /// <summary>A fresh id for one paying call.</summary>
    public static string NewCommandId() => Guid.NewGuid().ToString("N");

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
