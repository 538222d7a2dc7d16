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
