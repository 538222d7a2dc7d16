using System.Globalization;
using Quillon.Player.Legacy;
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.Tests.Server.Calls;

/// <summary>Runs API client operations against the loopback server and shows what went over the wire.</summary>
internal sealed class CallRunner : IDisposable
{
    private readonly ServerHarness _h = new();

    public CallRunner(DramaClient.IAnalyticsDelegate? analytics = null) => Client = _h.Client(analytics);

    public DramaClient Client { get; }

    /// <summary>Sends one call whose answer is <paramref name="answer"/> (an empty map by default).</summary>
    public Sent<T> Run<T>(Action<DramaClient, Action<T?>, Action<string>> invoke, byte[]? answer = null)
        where T : class
    {
        _h.Server.Api = _ => Reply.Ok(answer ?? [0x80]);
        var before = _h.Server.ApiRequests.Count;
        var sent = new Sent<T>();
        var done = false;
        invoke(Client, v => { sent.Value = v; done = true; }, e => { sent.Error = e; done = true; });
        _h.RunUntil(() => done, "the call to end");
        sent.Request = _h.Server.ApiRequests[before];
        return sent;
    }

    public void Dispose() => _h.Dispose();
}

internal sealed class Sent<T>
{
    public SeenRequest Request = null!;
    public T? Value;
    public string? Error;

    public string Batch => Render.Of(Request.Body);

    /// <summary>The "X-" request headers, sorted by name.</summary>
    public string Headers => string.Join(", ", Request.Headers
        .Where(h => h.Key.StartsWith("X-", StringComparison.Ordinal))
        .OrderBy(h => h.Key, StringComparer.Ordinal)
        .Select(h => h.Key + ": " + h.Value));
}

/// <summary>A culture that writes numbers with a decimal comma and a U+2212 minus, to catch culture-bound formatting.</summary>
internal sealed class CommaCulture : IDisposable
{
    private readonly CultureInfo _saved = CultureInfo.CurrentCulture;

    public CommaCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.NegativeSign = "\u2212";
        CultureInfo.CurrentCulture = culture;
        Assert.Equal("\u22121,5", (-1.5).ToString(CultureInfo.CurrentCulture));
    }

    public void Dispose() => CultureInfo.CurrentCulture = _saved;
}

/// <summary>Values shared by the answers of many calls.</summary>
internal static class Answers
{
    public const string StatusCommand = """{"id":"050001","011002":nil}""";

    /// <summary>A status entry with an unknown key among its own.</summary>
    public static readonly PackMap Status = Pack.M(
        "identifier", "u-7", "ruby", 3, "zz", Pack.A(Pack.M("q", 1)), "point", 120, "ticket", 2,
        "lang", 4, "free_ticket_time_stamp", 1_700_000_000, "video_bonus_time_stamp", 1_700_000_600, "email", "a@b");

    public const string StatusText =
        """{"point":120,"ticket":2,"ruby":3,"lang":4,"free_ticket_time_stamp":1700000000,"video_bonus_time_stamp":1700000600,"email":"a@b","identifier":"u-7"}""";

    /// <summary>Expectations are written with single quotes; the renderer quotes with double ones.</summary>
    public static string Q(string text) => text.Replace('\'', '"');

    /// <summary>Decodes an answer and writes it again: what the record read, in its own key order.</summary>
    public static string Recode<T>(byte[] answer)
        where T : class => Render.Of(WireFormat.Encode(WireFormat.Decode<T>(answer)));

    public static string Recode<T>(PackMap answer)
        where T : class => Recode<T>(Pack.Of(answer));

    /// <summary>The text of a record built by its constructor.</summary>
    public static string Built<T>(T record)
        where T : class => Render.Of(WireFormat.Encode(record));
}
