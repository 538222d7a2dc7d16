using MessagePack;

namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>
/// The one table from type to formatter for every record, enumeration and collection of the protocol.
/// A type that is not listed has no formatter; a formatter is created on the first request for its type and kept.
/// </summary>
public static class GeneratedResolver
{
    private static readonly (Type Type, Func<IWireFormatter> Create)[] Entries =
    [
        // collections
        Codec(Wire.StringList),
        Codec(Wire.ListOfRecords<LocalPurchase.LocalProductMasterData>()),
        Codec(Wire.ListOfRecords<DramaData.EpisodeMasterData>()),
        Codec(Wire.ListOfRecords<ArchivedManifest.ManifestData>()),
        Codec(Wire.ListOfRecords<SaveUserData.SaveData>()),
        Codec(Wire.ListOfRecords<LanguageList.LanguageMasterData>()),
        Codec(Wire.ListOfRecords<DramaResources.DramaResourceMasterData>()),
        Codec(Wire.ListOfRecords<I18nMaster.I18nMasterData>()),
        Codec(Wire.ListOfRecords<EpisodeStart.DramaSaveData>()),
        Codec(Wire.ListOfRecords<ShopProducts.ShopProductMasterData>()),
        Codec(Wire.ListOfRecords<ShopProducts.ExchangeProductMasterData>()),
        Codec(Wire.ListOfRecords<Login.AdData>()),
        Codec(Wire.ListOfRecords<Login.DramaGroupData>()),
        Codec(Wire.ListOfRecords<DramaData.DramaMasterData>()),
        Codec(Wire.ListOfRecords<Login.Announcement>()),
        Codec(Wire.StringMap),
        Codec(Wire.StringIntMap),
        Codec(Wire.StringIntMapList),

        // enumerations
        Codec(Wire.Enum<Constants.Sex>()),
        Codec(Wire.Enum<ShopProducts.AssetGroup>()),

        // records, by API class
        Record(() => Analytics.AnalyticsRequest.Format),
        Record(() => Analytics.Response.Format),
        Record(() => ErrorReport.Request.Format),
        Record(() => ErrorReport.ReportRequest.Format),
        Record(() => ErrorReport.Response.Format),
        Record(() => StackTraceReport.Request.Format),
        Record(() => StackTraceReport.ReportRequest.Format),
        Record(() => StackTraceReport.Response.Format),
        Record(() => Survey.Request.Format),
        Record(() => Survey.Response.Format),
        Record(() => DebugInit.Request.Format),
        Record(() => DebugInit.DebugInitRequest.Format),
        Record(() => DebugInit.Response.Format),
        Record(() => DebugAssetInit.Request.Format),
        Record(() => DebugAssetInit.DebugAssetInitRequest.Format),
        Record(() => DebugAssetInit.Response.Format),
        Record(() => DebugAssetGrant.Request.Format),
        Record(() => DebugAssetGrant.DebugAssetGrantRequest.Format),
        Record(() => DebugAssetGrant.Response.Format),
        Record(() => DebugPackageList.Request.Format),
        Record(() => DebugPackageList.DebugPackageListRequest.Format),
        Record(() => DebugPackageList.Response.Format),
        Record(() => UserStatus.Request.Format),
        Record(() => UserStatus.StatusRequest.Format),
        Record(() => UserStatus.Response.Format),
        Record(() => UserStatus.UserStatusData.Format),
        Record(() => PurchaseComplete.Request.Format),
        Record(() => PurchaseComplete.CompleteRequest.Format),
        Record(() => PurchaseComplete.Response.Format),

        Record(() => Login.Request.Format),
        Record(() => Login.LoginRequest.Format),
        Record(() => Login.DramaDetailRequest.Format),
        Record(() => Login.AdUrlRequest.Format),
        Record(() => Login.ConstantsRequest.Format),
        Record(() => Login.InviteRequest.Format),
        Record(() => Login.MinigameStatusRequest.Format),
        Record(() => Login.VideoBonusRequest.Format),
        Record(() => Login.AnnouncementsRequest.Format),
        Record(() => Login.DramaListRequest.Format),
        Record(() => Login.Response.Format),
        Record(() => Login.LoginData.Format),
        Record(() => Login.BonusData.Format),
        Record(() => Login.AdDataList.Format),
        Record(() => Login.AdData.Format),
        Record(() => Login.DramaList.Format),
        Record(() => Login.DramaGroupData.Format),
        Record(() => Login.DramaBannerData.Format),
        Record(() => Login.InviteData.Format),
        Record(() => Login.MinigameStatus.Format),
        Record(() => Login.VideoBonus.Format),
        Record(() => Login.Announcement.Format),

        Record(() => VideoBonus.Request.Format),
        Record(() => VideoBonus.VideoBonusRequest.Format),
        Record(() => VideoBonus.Response.Format),

        Record(() => MiniGameStart.Request.Format),
        Record(() => MiniGameStart.MiniGameStartRequest.Format),
        Record(() => MiniGameStart.Response.Format),
        Record(() => MiniGameStart.MinigameResult.Format),

        Record(() => MiniGameBonus.Request.Format),
        Record(() => MiniGameBonus.MiniGameAdBonusRequest.Format),
        Record(() => MiniGameBonus.Response.Format),
        Record(() => MiniGameBonus.UserAdBonusResult.Format),

        Record(() => AIChat.Request.Format),
        Record(() => AIChat.AIChatRequest.Format),
        Record(() => AIChat.Response.Format),
        Record(() => AIChat.AIChatResponse.Format),

        Record(() => SaveUserData.Request.Format),
        Record(() => SaveUserData.EpisodeDataSaveRequest.Format),
        Record(() => SaveUserData.DramaDataSaveRequest.Format),
        Record(() => SaveUserData.UserVolumeSaveRequest.Format),
        Record(() => SaveUserData.Response.Format),
        Record(() => SaveUserData.SaveData.Format),

        Record(() => EpisodeStart.Request.Format),
        Record(() => EpisodeStart.EpisodeDataRequest.Format),
        Record(() => EpisodeStart.DramaDataRequest.Format),
        Record(() => EpisodeStart.Response.Format),
        Record(() => EpisodeStart.DramaSaveData.Format),
        Record(() => EpisodeStart.EpisodeSchedule.Format),

        Record(() => StoryEnd.Request.Format),
        Record(() => StoryEnd.StoryEndRequest.Format),
        Record(() => StoryEnd.EpisodeDataRequest.Format),
        Record(() => StoryEnd.Response.Format),
        Record(() => StoryEnd.EpisodeBonus.Format),
        Record(() => StoryEnd.BonusData.Format),

        Record(() => StoryJump.Request.Format),
        Record(() => StoryJump.StoryJumpRequest.Format),
        Record(() => StoryJump.Response.Format),

        Record(() => StoryRestart.Request.Format),
        Record(() => StoryRestart.StoryRestartRequest.Format),
        Record(() => StoryRestart.Response.Format),

        Record(() => StoryReset.Request.Format),
        Record(() => StoryReset.StoryResetRequest.Format),
        Record(() => StoryReset.Response.Format),

        Record(() => StoryOpen.Request.Format),
        Record(() => StoryOpen.StoryOpenRequest.Format),
        Record(() => StoryOpen.Response.Format),

        Record(() => LanguageList.Request.Format),
        Record(() => LanguageList.LanguageRequest.Format),
        Record(() => LanguageList.Response.Format),
        Record(() => LanguageList.LanguageMasterData.Format),

        Record(() => LanguageSelect.Request.Format),
        Record(() => LanguageSelect.LanguageSelectRequest.Format),
        Record(() => LanguageSelect.Response.Format),

        Record(() => I18nMaster.Request.Format),
        Record(() => I18nMaster.I18nMasterRequest.Format),
        Record(() => I18nMaster.Response.Format),
        Record(() => I18nMaster.I18NList.Format),
        Record(() => I18nMaster.I18nMasterData.Format),

        Record(() => ShopProducts.Request.Format),
        Record(() => ShopProducts.ProductsListRequest.Format),
        Record(() => ShopProducts.ExchangeListRequest.Format),
        Record(() => ShopProducts.Response.Format),
        Record(() => ShopProducts.ShopProductMasterData.Format),
        Record(() => ShopProducts.ExchangeProductMasterData.Format),

        Record(() => ExchangeAsset.Request.Format),
        Record(() => ExchangeAsset.ExchangeRequest.Format),
        Record(() => ExchangeAsset.Response.Format),

        Record(() => TicketRefill.Request.Format),
        Record(() => TicketRefill.RefillRequest.Format),
        Record(() => TicketRefill.Response.Format),

        Record(() => LocalPurchase.Request.Format),
        Record(() => LocalPurchase.LocalPurchaseRequest.Format),
        Record(() => LocalPurchase.ProductsRequest.Format),
        Record(() => LocalPurchase.Response.Format),
        Record(() => LocalPurchase.LocalProductMasterData.Format),

        Record(() => PurchaseAndroid.Request.Format),
        Record(() => PurchaseAndroid.PurchaseRequest.Format),
        Record(() => PurchaseAndroid.Response.Format),

        Record(() => PurchaseIOS.Request.Format),
        Record(() => PurchaseIOS.PurchaseRequest.Format),
        Record(() => PurchaseIOS.Response.Format),

        Record(() => DummyPurchase.Request.Format),
        Record(() => DummyPurchase.DebugInitRequest.Format),
        Record(() => DummyPurchase.Response.Format),

        Record(() => DramaData.Request.Format),
        Record(() => DramaData.ProductPageRequest.Format),
        Record(() => DramaData.Response.Format),
        Record(() => DramaData.DramaMasterData.Format),
        Record(() => DramaData.EpisodeMasterData.Format),

        Record(() => ArchivedManifest.Request.Format),
        Record(() => ArchivedManifest.ManifestRequest.Format),
        Record(() => ArchivedManifest.Response.Format),
        Record(() => ArchivedManifest.ManifestData.Format),

        Record(() => DramaResources.Request.Format),
        Record(() => DramaResources.DramaResourcesRequest.Format),
        Record(() => DramaResources.Response.Format),
        Record(() => DramaResources.DramaResourceMasterData.Format),

        Record(() => DramaSearch.Request.Format),
        Record(() => DramaSearch.DramaSearchRequest.Format),
        Record(() => DramaSearch.Response.Format),
        Record(() => DramaSearch.SimpleDramaMasterData.Format),

        Record(() => StoreURL.Request.Format),
        Record(() => StoreURL.StoreURLRequest.Format),
        Record(() => StoreURL.Response.Format),
        Record(() => StoreURL.StoreURLResponse.Format),
    ];

    private static readonly Dictionary<Type, Lazy<IWireFormatter>> Table = Build();

    /// <summary>Number of types in the table.</summary>
    public static int Count => Table.Count;

    /// <summary>Every type the table serves.</summary>
    public static IEnumerable<Type> Types => Table.Keys;

    /// <summary>The formatter of a type, or null when the type is not part of the protocol.</summary>
    public static IWireFormatter? GetFormatter(Type type) => Table.TryGetValue(type, out var f) ? f.Value : null;

    /// <summary>The typed formatter; a type missing from the table is a programming error named here.</summary>
    public static IWireCodec<T?> Codec<T>() =>
        GetFormatter(typeof(T)) as IWireCodec<T?>
        ?? throw new InvalidOperationException($"{typeof(T).FullName} has no formatter: add it to the table of {nameof(GeneratedResolver)}");

    private static Dictionary<Type, Lazy<IWireFormatter>> Build()
    {
        var table = new Dictionary<Type, Lazy<IWireFormatter>>(Entries.Length);
        foreach (var (type, create) in Entries)
        {
            if (!table.TryAdd(type, new Lazy<IWireFormatter>(create)))
                throw new InvalidOperationException($"{type.FullName} is listed twice in the resolver table");
        }
        return table;
    }

    private static (Type, Func<IWireFormatter>) Record<T>(Func<RecordFormat<T>> format)
        where T : class => (typeof(T), format);

    private static (Type, Func<IWireFormatter>) Codec<T>(IWireCodec<T> codec) => (typeof(T), () => new CodecFormatter<T>(codec));

    private sealed class CodecFormatter<T>(IWireCodec<T> codec) : IWireFormatter, IWireCodec<T>
    {
        public Type Type => typeof(T);

        public void Write(ref MessagePackWriter writer, T value) => codec.Write(ref writer, value);

        public T Read(ref MessagePackReader reader) => codec.Read(ref reader);

        public void WriteBoxed(ref MessagePackWriter writer, object? value) => codec.Write(ref writer, (T)value!);

        public object? ReadBoxed(ref MessagePackReader reader) => codec.Read(ref reader);
    }
}
