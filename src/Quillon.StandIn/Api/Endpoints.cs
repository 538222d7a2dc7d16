using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Quillon.StandIn.Content;
using Quillon.StandIn.Control;
using Quillon.StandIn.Schema;
using Quillon.StandIn.Wire;

namespace Quillon.StandIn.Api;

/// <summary>The fixed endpoints: the token endpoint, the API endpoint, asset downloads and the store page.</summary>
internal static class Endpoints
{
    public const string TokenPath = "/oauth/token";
    public const string ApiPath = "/api";
    public const string AssetsPath = "/assets";
    public const string StorePath = "/store";

    /// <summary>Prefix of the fault keys that spoil asset downloads ("asset:" + hash, or "asset:*").</summary>
    public const string AssetFaultPrefix = "asset:";

    /// <summary>The request header that names one paying call (see <see cref="ServerCore.RunBatch"/>).</summary>
    public const string CommandIdHeader = "X-commandId";

    /// <summary>
    /// Sent with an asset and holds the hash from the request path, so a client can compare it with
    /// the bytes it received.
    /// </summary>
    public const string HashHeader = "x-amz-meta-customhash";
    /// <summary>
    /// This header and the next two are checked by KeyProblem, for assets that have a download key.
    /// </summary>
    public const string KeyAlgorithmHeader = "x-amz-server-side-encryption-customer-algorithm";
    public const string KeyHeader = "x-amz-server-side-encryption-customer-key";
    public const string KeyMd5Header = "x-amz-server-side-encryption-customer-key-MD5";

    /// <summary>
    /// 16 MiB, or 16,777,216 bytes. A body of exactly this length is still accepted.
    /// </summary>
    private const int MaxBody = 16 * 1024 * 1024;
    /// <summary>
    /// A MessagePack map with no entries, the body that goes with a refusal.
    /// </summary>
    private static readonly byte[] EmptyMap = [0x80];
    /// <summary>
    /// A MessagePack array with no items, the whole answer to a PurchaseComplete batch.
    /// </summary>
    private static readonly byte[] EmptyArray = [0x90];
    /// <summary>
    /// Replaces the body under a MalformedBody fault. MessagePack leaves 0xc1 unused, so a decoder
    /// fails on the first byte.
    /// </summary>
    private static readonly byte[] Garbage = [0xc1, 0xc1, 0x00, 0xff];

    // Four fixed addresses need no routing tables (whose building and generated matchers cost memory in the
    // player that hosts the server): one handler picks by path, matched as routing would (letter case and a
    // trailing slash ignored), answers 405 naming the allowed method to another method and 404 to anything else.
    public static void Map(WebApplication app, ServerCore core) => app.Run(ctx => Dispatch(ctx, core));

    /// <summary>
    /// Requests that end here or in Only with 404 or 405 never reach a handler, so they leave no
    /// log entry and use up no fault.
    /// </summary>
    private static Task Dispatch(HttpContext ctx, ServerCore core)
    {
        // One trailing slash is cut, and the root path "/" is left alone. "/api/" becomes "/api"
        // and matches, while "/api//" becomes "/api/" and gets 404.
        var path = ctx.Request.Path.Value ?? "";
        if (path.EndsWith('/') && path.Length > 1)
            path = path[..^1];
        if (path.Equals(TokenPath, StringComparison.OrdinalIgnoreCase))
            return Only(ctx, HttpMethods.Post, () => Token(ctx, core));
        if (path.Equals(ApiPath, StringComparison.OrdinalIgnoreCase))
            return Only(ctx, HttpMethods.Post, () => Api(ctx, core));
        // The segment keeps the letter case of the request, unlike the prefix, which is matched
        // without regard to case.
        if (Segment(path, AssetsPath) is { } md5)
            return Only(ctx, HttpMethods.Get, () => Asset(ctx, core, md5));
        if (Segment(path, StorePath) is { } package)
            return Only(ctx, HttpMethods.Get, () => StorePage(ctx, core, package));
        ctx.Response.StatusCode = 404;
        return Task.CompletedTask;
    }

    // The one segment after a prefix ("/assets/abc" gives "abc"), or null.
    private static string? Segment(string path, string prefix) =>
        path.Length > prefix.Length + 1 && path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && path[prefix.Length] == '/'
            && path.IndexOf('/', prefix.Length + 1) < 0
            ? path[(prefix.Length + 1)..]
            : null;

    /// <summary>
    /// The handler comes as a delegate, so with a wrong method nothing of the request is read or
    /// logged.
    /// </summary>
    private static Task Only(HttpContext ctx, string method, Func<Task> handle)
    {
        if (string.Equals(ctx.Request.Method, method, StringComparison.OrdinalIgnoreCase))
            return handle();
        ctx.Response.StatusCode = 405;
        ctx.Response.Headers.Allow = method;
        return Task.CompletedTask;
    }

    // Where a player told to update is sent: the page of its package, saying which version the server wants.
    private static async Task StorePage(HttpContext ctx, ServerCore core, string package)
    {
        var entry = core.Control.Log("GET", StorePath + "/" + package, HeaderMap(ctx.Request.Headers), []);
        entry.HttpStatus = 200;
        // The package name is text from the request path, so it is encoded before it goes into the
        // markup.
        var name = System.Net.WebUtility.HtmlEncode(package);
        // With a null or empty minimum version the paragraph is left out.
        var wanted = core.Control.MinAppVersion is { Length: > 0 } v ? $"<p>This server wants version {System.Net.WebUtility.HtmlEncode(v)} or later.</p>" : "";
        ctx.Response.ContentType = "text/html; charset=utf-8";
        await ctx.Response.WriteAsync($"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>{name}</title></head><body><h1>{name}</h1>"
            + $"<p>Install the newest build of this player from your package source, then start it again.</p>{wanted}</body></html>");
    }

    private static async Task Token(HttpContext ctx, ServerCore core)
    {
        // Null means the body was over the limit. It is logged as empty, but the null is kept
        // because it selects the "invalid_request" answer below.
        var body = await ReadBody(ctx);
        var entry = core.Control.Log("POST", TokenPath, HeaderMap(ctx.Request.Headers), body ?? []);
        var form = new Dictionary<string, string>(StringComparer.Ordinal);
        if (body is not null)
        {
            // A field sent more than once ends up as one value joined by commas: "a=1&a=2" gives
            // "1,2".
            foreach (var (key, value) in QueryHelpers.ParseQuery(Encoding.UTF8.GetString(body)))
            {
                form[key] = value.ToString();
            }
        }
        entry.Form = form;
        // Taken before the body is judged, so an oversized token request also uses up a fault.
        var fault = core.Control.TakeTokenFault();
        // An HTTP 500 or a reset ends the request before a token is issued. A delay or hold only
        // waits, and the request then goes on.
        if (await ApplyEarlyFault(ctx, core.Control, entry, fault))
        {
            return;
        }
        string json;
        // The scripted error text is sent without calling IssueToken, so no token is made.
        if (fault?.Kind == FaultKind.TokenError)
        {
            json = JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = fault.ErrorText });
        }
        else if (body is null)
        {
            json = JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = "invalid_request" });
        }
        else
        {
            var (token, error) = core.IssueToken(form);
            // The token has been issued by this point; the fault only takes the field out of the
            // answer.
            if (token is not null && fault?.Kind == FaultKind.TokenMissingField)
            {
                token.Remove("refresh_token");
            }
            // Relies on IssueToken giving an error whenever it gives no token. The type argument
            // is object so that either result can be written.
            json = JsonSerializer.Serialize<object>(token is not null ? token : new Dictionary<string, string> { ["error"] = error! });
            if (error is not null)
            {
                entry.Error = error;
            }
        }
        // Error answers pass through here too, and they also go out with HTTP 200; the client has
        // to look at the JSON.
        var bytes = Spoil(Encoding.UTF8.GetBytes(json), fault);
        entry.HttpStatus = 200;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.Body.WriteAsync(bytes);
    }

    /// <summary>
    /// The checks run in a fixed order: size, MessagePack format, batch form, schema (strict mode),
    /// scripted fault, token, app version, then the commands. The first that fails decides the
    /// X-Status, so a malformed batch with an unknown token gets 2 and not 4.
    /// </summary>
    private static async Task Api(HttpContext ctx, ServerCore core)
    {
        var control = core.Control;
        var body = await ReadBody(ctx);
        var headers = HeaderMap(ctx.Request.Headers);
        // Logged before any check, so a request that cannot be decoded still has an entry and a
        // number for violations to refer to.
        var entry = control.Log("POST", ApiPath, headers, body ?? []);
        if (body is null)
        {
            await Refuse(ctx, core, entry, "2", $"the body is larger than {MaxBody} bytes");
            return;
        }
        MsgNode tree;
        try
        {
            tree = MsgCodec.Decode(body);
        }
        catch (MsgFormatException e)
        {
            // Strict mode decides only whether a violation is recorded; the request is refused in
            // both modes.
            if (control.Strict)
            {
                control.AddViolation(new SchemaViolation(entry.Number, null, ["the body is not MessagePack: " + e.Message]));
            }
            await Refuse(ctx, core, entry, "2", "the body is not a MessagePack batch: " + e.Message);
            return;
        }
        entry.Tree = tree;
        // The shape is null for a batch that is not recognised. Outside strict mode such a batch
        // still runs, and its answer then has no declared keys.
        var shape = SchemaChecker.Identify(tree);
        entry.Batch = shape?.Name;
        // Nil items may stand beside the maps: [map, nil] passes and [map, 5] is refused. The
        // items are looked at only once the tree is known to be an array.
        if (tree.Kind != MsgKind.Array || tree.Items.Any(x => x.Kind is not (MsgKind.Map or MsgKind.Nil)))
        {
            if (control.Strict)
            {
                control.AddViolation(new SchemaViolation(entry.Number, shape?.Name, [$"the body is a {tree.KindName}, not an array of command records"]));
            }
            await Refuse(ctx, core, entry, "2", "the body is not a batch of command records");
            return;
        }
        // Past this point a strict server has a batch that met its schema; otherwise the batch
        // goes on unchecked.
        if (control.Strict)
        {
            var problems = SchemaChecker.Check(shape, tree, headers);
            if (problems.Count > 0)
            {
                control.AddViolation(new SchemaViolation(entry.Number, shape?.Name, problems));
                await Refuse(ctx, core, entry, "2", "schema: " + string.Join("; ", problems));
                return;
            }
        }
        // The ids by which a scripted fault can be aimed at this batch. Nil items and records
        // without a string id add nothing.
        var commands = tree.Items.Where(x => !x.IsNil).Select(x => x["id"]?.Str).OfType<string>().ToList();
        var token = BearerToken(headers);
        // Taken after the format and schema checks, so a batch refused by those leaves the fault
        // waiting for a later one.
        var fault = control.TakeFault(commands);
        // Comes before the token check, so the scripted status is sent even when the bearer token
        // is unknown or missing.
        if (fault?.Kind == FaultKind.Status)
        {
            // Status 4 is also the answer to an unknown token, so the core drops the token as well
            // and its state agrees with what the client was told.
            if (fault.XStatus == 4)
            {
                core.DropToken(token);
            }
            // The maintenance headers are set before Refuse writes the body, because headers can
            // no longer change once the response has started. A value that was not scripted sends
            // no header.
            if (fault.MaintenanceTill is not null)
            {
                ctx.Response.Headers["X-MaintenanceTill"] = fault.MaintenanceTill;
            }
            if (fault.MaintenanceFb is not null)
            {
                ctx.Response.Headers["X-MaintenanceFb"] = fault.MaintenanceFb;
            }
            if (fault.MaintenanceVk is not null)
            {
                ctx.Response.Headers["X-MaintenanceVk"] = fault.MaintenanceVk;
            }
            await Refuse(ctx, core, entry, fault.XStatus.ToString(System.Globalization.CultureInfo.InvariantCulture), "scripted fault");
            return;
        }
        if (await ApplyEarlyFault(ctx, core.Control, entry, fault))
        {
            return;
        }
        var username = core.UserOfToken(token);
        if (username is null)
        {
            await Refuse(ctx, core, entry, "4", token is null ? "no bearer token" : "unknown bearer token");
            return;
        }
        // Applies only when a minimum is set and the client asks for the check with
        // "X-versionCheck: 1". A version equal to the minimum passes.
        if (control.MinAppVersion is { } min && headers.GetValueOrDefault("X-versionCheck") == "1"
            && AppVersion.Compare(headers.GetValueOrDefault("X-appVersion") ?? "", min) < 0)
        {
            await Refuse(ctx, core, entry, "3", $"app version below {min}");
            return;
        }
        List<KeyValuePair<string, MsgNode>> results;
        try
        {
            // The command id is null when its header is missing or malformed. A CommandException
            // refuses the whole batch with status 2, and its message goes to the logs, not to the
            // client.
            results = core.RunBatch(username, tree, CommandId(headers));
        }
        catch (CommandException e)
        {
            await Refuse(ctx, core, entry, "2", e.Message);
            return;
        }
        // The results of a PurchaseComplete batch are not sent, so a MissingEntries fault changes
        // nothing there.
        var answer = shape?.Name == "PurchaseComplete" ? EmptyArray : MsgCodec.Encode(BuildAnswer(shape, results, fault));
        // The commands have already run. The client sees a broken connection, and if it retries it
        // sends a batch that was applied.
        if (fault?.Kind == FaultKind.HalfAnswer)
        {
            Drop(ctx, entry, "applied, then the connection was reset (scripted fault)");
            return;
        }
        // Waits after the commands have run, whereas a Delay fault waits before them. The time
        // comes from the control object's clock, and a client that disconnects ends the wait.
        if (fault?.Kind == FaultKind.DelayedAnswer)
        {
            await Task.Delay(fault.Delay, control.Time, ctx.RequestAborted);
        }
        await Send(ctx, core, entry, "1", Spoil(answer, fault));
    }

    /// <summary>The answer map: the batch's declared keys first, in their order, then any further results; a missing-entries fault leaves some out.</summary>
    private static MsgNode BuildAnswer(BatchShape? shape, List<KeyValuePair<string, MsgNode>> results, Fault? fault)
    {
        if (fault?.Kind == FaultKind.MissingEntries)
        {
            // An empty entry list drops everything. Otherwise the listed keys go: with entries
            // [b], the keys a, b, c leave a and c.
            bool Kept(string key) => fault.Entries.Count > 0 && !fault.Entries.Contains(key);
            results = results.Where(r => Kept(r.Key)).ToList();
            // The declared keys are filtered too, or a dropped entry would come back as nil in the
            // loop below. The change is made on a copy of the shape.
            shape = shape is null ? null : shape with { AnswerKeys = [.. shape.AnswerKeys.Where(Kept)] };
        }
        var entries = new List<KeyValuePair<string, MsgNode>>();
        var byId = new Dictionary<string, MsgNode>(StringComparer.Ordinal);
        // When an id occurs twice, the later value replaces the earlier one.
        foreach (var r in results)
        {
            byId[r.Key] = r.Value;
        }
        // A declared key without a result is answered with nil. With declared keys [a, b] and
        // results c, b the answer is a: nil, b, c.
        foreach (var key in shape?.AnswerKeys ?? [])
        {
            entries.Add(new(key, byId.GetValueOrDefault(key) ?? MsgNode.Nil));
            byId.Remove(key);
        }
        // Remove also tells whether the key is still unwritten. Declared keys are gone by now, and
        // a repeated id is written once, at its first place and with its last value.
        foreach (var r in results)
        {
            if (byId.Remove(r.Key, out var value))
            {
                entries.Add(new(r.Key, value));
            }
        }
        return MsgNode.Map(entries);
    }

    /// <summary>
    /// The order is 404 for an unlisted hash, 403 for wrong key headers, then the scripted fault,
    /// then the file. A request refused with 404 or 403 does not use up a fault.
    /// </summary>
    private static async Task Asset(HttpContext ctx, ServerCore core, string md5)
    {
        var headers = HeaderMap(ctx.Request.Headers);
        var entry = core.Control.Log("GET", AssetsPath + "/" + md5, headers, []);
        // Only hashes the index lists are served, so the path can never name another file.
        var file = StandInContent.IsMd5(md5) ? core.Content.FileOf(md5) : null;
        if (file is null || core.Content.FindAsset(md5) is not { } asset)
        {
            await Plain(ctx, entry, 404, "no such asset");
            return;
        }
        // An asset whose key is null is served without looking at the key headers.
        if (asset.Key is { } key && KeyProblem(headers, key) is { } problem)
        {
            await Plain(ctx, entry, 403, problem);
            return;
        }
        // A fault may be scripted for this one hash or for any asset.
        var fault = core.Control.TakeFault([AssetFaultPrefix + md5, AssetFaultPrefix + "*"]);
        if (await ApplyEarlyFault(ctx, core.Control, entry, fault))
        {
            return;
        }
        var bytes = await File.ReadAllBytesAsync(file, ctx.RequestAborted);
        entry.HttpStatus = 200;
        ctx.Response.Headers[HashHeader] = md5;
        ctx.Response.ContentType = "application/octet-stream";
        // The hash header still names the full content, so a truncated or replaced body no longer
        // matches it.
        await ctx.Response.Body.WriteAsync(Spoil(bytes, fault));
    }

    /// <summary>
    /// Returns the first mismatch as text for the 403 answer, or null when the three headers fit.
    /// The key in the index is plain text; its UTF-8 bytes are what the client must send as Base64.
    /// </summary>
    private static string? KeyProblem(IReadOnlyDictionary<string, string> headers, string key)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        if (headers.GetValueOrDefault(KeyAlgorithmHeader) != "AES256")
        {
            return $"{KeyAlgorithmHeader} must be AES256";
        }
        if (headers.GetValueOrDefault(KeyHeader) != Convert.ToBase64String(keyBytes))
        {
            return $"{KeyHeader} does not match the asset's key";
        }
        // The MD5 is taken over the raw key bytes, not over their Base64 text.
        if (headers.GetValueOrDefault(KeyMd5Header) != Convert.ToBase64String(MD5.HashData(keyBytes)))
        {
            return $"{KeyMd5Header} does not match the asset's key";
        }
        return null;
    }

    /// <summary>Faults that act before the request is served; true when the request was answered (or dropped) here.</summary>
    private static async Task<bool> ApplyEarlyFault(HttpContext ctx, StandInControl control, RequestLogEntry entry, Fault? fault)
    {
        // Without a fault the switch value is null, which falls to the default. Kinds that are not
        // listed also give false, and the calling handler deals with them later.
        switch (fault?.Kind)
        {
            case FaultKind.Http500:
                await Plain(ctx, entry, 500, "scripted fault");
                return true;
            case FaultKind.ConnectionReset:
                Drop(ctx, entry, "connection reset (scripted fault)");
                return true;
            case FaultKind.Delay:
                await Task.Delay(fault.Delay, control.Time, ctx.RequestAborted);
                return false;
            case FaultKind.Hold:
                // Waits until the hold is released or the client disconnects. A fault of this kind
                // must carry a Hold object.
                await fault.Hold!.WaitAsync(ctx.RequestAborted);
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Ends the connection without an answer, so the caller must return without writing to the
    /// response.
    /// </summary>
    private static void Drop(HttpContext ctx, RequestLogEntry entry, string why)
    {
        // Status 0 in the log stands for a request that got no HTTP answer.
        entry.HttpStatus = 0;
        entry.Error = why;
        // The reset feature exists for protocols with streams, such as HTTP/2. Where it is missing
        // this step is skipped, and Abort alone closes the connection.
        ctx.Features.Get<IHttpResetFeature>()?.Reset(0);
        ctx.Abort();
    }

    /// <summary>The client's id of a paying call, the same on every retry of it; printable and at most 64 characters.</summary>
    private static string? CommandId(IReadOnlyDictionary<string, string> headers) =>
        headers.TryGetValue(CommandIdHeader, out var id) && id.Length is > 0 and <= 64 && id.All(c => c is > ' ' and < (char)127) ? id : null;

    /// <summary>
    /// Truncating keeps the first half, rounded down: 101 bytes leave 50, and a single byte leaves
    /// none.
    /// </summary>
    private static byte[] Spoil(byte[] bytes, Fault? fault) => fault?.Kind switch
    {
        FaultKind.TruncatedBody => bytes[..(bytes.Length / 2)],
        FaultKind.MalformedBody => Garbage,
        _ => bytes,
    };

    /// <summary>
    /// The reason goes into the log entry and the server log. The client gets just the status code
    /// and an empty map.
    /// </summary>
    private static Task Refuse(HttpContext ctx, ServerCore core, RequestLogEntry entry, string xStatus, string why)
    {
        entry.Error = why;
        core.Log($"request #{entry.Number} {entry.Batch ?? "(unknown batch)"}: X-Status {xStatus}: {why}");
        return Send(ctx, core, entry, xStatus, EmptyMap);
    }

    /// <summary>
    /// HTTP 200 is used for refusals as well, so the client must read X-Status to tell them apart.
    /// Headers are set before the body is written, since they are fixed after that.
    /// </summary>
    private static async Task Send(HttpContext ctx, ServerCore core, RequestLogEntry entry, string xStatus, byte[] bytes)
    {
        entry.HttpStatus = 200;
        entry.XStatus = xStatus;
        ctx.Response.Headers["X-Status"] = xStatus;
        // The header appears only when analytics are turned off; its absence means they are
        // accepted.
        if (!core.Control.AcceptAnalytics)
        {
            ctx.Response.Headers["X-analytics"] = "0";
        }
        ctx.Response.ContentType = "application/x-msgpack";
        await ctx.Response.Body.WriteAsync(bytes);
    }

    /// <summary>
    /// The text is stored as the entry's error as well, so this is for failures and not for
    /// successful answers.
    /// </summary>
    private static async Task Plain(HttpContext ctx, RequestLogEntry entry, int status, string text)
    {
        entry.HttpStatus = status;
        entry.Error = text;
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(text);
    }

    /// <summary>
    /// The scheme is matched with its letter case and one space: "bearer abc" gives null and is
    /// treated as no token.
    /// </summary>
    private static string? BearerToken(IReadOnlyDictionary<string, string> headers) =>
        headers.TryGetValue("Authorization", out var value) && value.StartsWith("Bearer ", StringComparison.Ordinal) ? value["Bearer ".Length..] : null;

    /// <summary>
    /// Names are looked up without regard to case, as HTTP requires. A header with several values
    /// becomes one string joined by commas.
    /// </summary>
    private static Dictionary<string, string> HeaderMap(IHeaderDictionary headers)
    {
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, value) in headers)
        {
            map[name] = value.ToString();
        }
        return map;
    }

    /// <summary>The whole body, or null when it is larger than the limit.</summary>
    private static async Task<byte[]?> ReadBody(HttpContext ctx)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        // Counts the bytes that really arrive, so the limit does not depend on a declared length.
        // The test comes before the write, which keeps the buffer at or under MaxBody.
        while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
        {
            if (buffer.Length + n > MaxBody)
            {
                return null;
            }
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
