namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>The six-digit command ids; the first three digits name the family.</summary>
public static class ApiDefine
{
    // 010 login
    public const string Login = "010001";
    public const string StoreUrl = "010003";
    public const string AdUrl = "010004";
    public const string Invite = "010005";
    public const string Constants = "010006";
    public const string LoginVideoBonus = "010007";
    public const string Announcements = "010008";

    // 020 content
    public const string DramaDetail = "020001";
    public const string DramaResources = "020002";
    public const string DramaList = "020004";
    public const string DramaSearch = "020005";
    public const string ArchivedManifest = "020007";

    // 040 schedules: only ever answered, never asked for
    public const string EpisodeSchedule = "040002";

    // 050 game progress and user state
    public const string UserStatus = "050001";
    public const string EpisodeDataSave = "050004";
    public const string EpisodeData = "050005";
    public const string StoryReset = "050006";
    public const string LanguageSelect = "050007";
    public const string StoryOpen = "050008";
    public const string StoryRestart = "050009";
    public const string TicketRefill = "050011";
    public const string DramaData = "050014";
    public const string DramaDataSave = "050015";
    public const string StoryEnd = "050017";
    public const string VideoBonus = "050018";
    public const string StoryJump = "050019";

    // 060 shop and purchases
    public const string ProductsList = "060001";
    public const string ExchangeList = "060002";
    public const string DummyPurchaseInit = "060003";
    public const string ExchangeAsset = "060004";
    public const string PurchaseIos = "060005";
    public const string PurchaseAndroid = "060006";
    public const string PurchaseComplete = "060008";

    // 070 languages
    public const string LanguageList = "070001";
    public const string I18nMaster = "070002";

    // 080 local products
    public const string LocalProducts = "080001";
    public const string LocalPurchase = "080002";

    // 090 AI chat
    public const string AIChat = "090001";

    // 011 reports
    public const string Analytics = "011002";
    public const string Survey = "011003";
    public const string ErrorReport = "011004";
    public const string StackTraceReport = "011005";
    public const string UserVolumeSave = "011006";

    // 012 debug
    public const string DebugInit = "012001";
    public const string DebugAssetInit = "012002";
    public const string DebugAssetGrant = "012003";
    public const string DebugPackageList = "012004";

    // 013 mini-games
    public const string MiniGameStart = "013001";
    public const string MiniGameAdBonus = "013002";
    public const string MinigameStatus = "013003";
}
