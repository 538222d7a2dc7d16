/*
 * Checks a decoded request against its row in BatchSchemas and returns the differences as readable
 * lines instead of throwing. Identify picks the row from the first command id, and Check takes
 * that row, or null, with the batch and its headers. Check tests the transport headers, the array
 * itself, each element through CheckCommand and CheckValue, and the X- headers last, because those
 * depend on whether an analytics record was found. No state is kept between calls; the helpers
 * append to the one list that Check creates. Besides content, the encoding is compared: headers
 * and integers must use their smallest MessagePack form.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quillon.StandIn.Wire;

namespace Quillon.StandIn.Schema;

/// <summary>Compares one request (headers and decoded batch) with the batch table and lists every difference.</summary>
internal static partial class SchemaChecker
{
    /// <summary>
    /// Names are matched without regard to case, values exactly. A required header that is not
    /// listed here, such as X-appVersion, has to be present but may hold any text, except for
    /// X-appType and X-analytics, which CheckApiHeaders tests itself.
    /// </summary>
    private static readonly Dictionary<string, string> FixedHeaderValues = new(StringComparer.OrdinalIgnoreCase)
    {
        ["X-versionCheck"] = "1",
        ["X-ignoreError"] = "1",
        ["X-report"] = "1",
        ["X-osType"] = "2",
    };

    /// <summary>
    /// Rejects spellings that int.TryParse would accept, such as "+5" and "007". The range is left
    /// to TryParse: "3000000000" passes this pattern and fails there.
    /// </summary>
    [GeneratedRegex("^-?(0|[1-9][0-9]*)$")]
    private static partial Regex IntTextPattern();

    /// <summary>
    /// Accepts "4.99", "1" and "-0.5"; rejects ".5", "5.", "1,000" and "1e3". The size of the
    /// number is not limited.
    /// </summary>
    [GeneratedRegex("^-?(0|[1-9][0-9]*)(\\.[0-9]+)?$")]
    private static partial Regex DecimalTextPattern();

    /// <summary>Finds the batch a tree claims to be, by the command id of its first element.</summary>
    public static BatchShape? Identify(MsgNode batch)
    {
        if (batch.Kind != MsgKind.Array || batch.Items.Count == 0)
        {
            return null;
        }
        // Later elements play no part in the choice. A first element that is no map yields a null
        // id, for which ByFirstCommand returns null.
        var first = batch.Items[0];
        return BatchSchemas.ByFirstCommand(first.Kind == MsgKind.Map ? first["id"]?.Str : null);
    }

    /// <summary>
    /// An empty list means that the request matches. A batch that is no array or has no known shape
    /// ends the check with a single problem; later differences are collected so that one call
    /// reports them together.
    /// </summary>
    public static List<string> Check(BatchShape? shape, MsgNode batch, IReadOnlyDictionary<string, string> headers)
    {
        var problems = new List<string>();
        if (batch.Kind != MsgKind.Array)
        {
            problems.Add($"the batch is a {batch.KindName}, not an array");
            return problems;
        }
        if (shape is null)
        {
            var first = batch.Items.Count > 0 ? batch.Items[0] : null;
            problems.Add($"no batch starts with command {Describe(first)}");
            return problems;
        }
        CheckTransportHeaders(headers, problems);
        // Three elements fit the one-byte header 0x93; the same array behind a 0xdc header decodes
        // equally but is reported.
        if (!batch.Compact)
        {
            problems.Add($"{shape.Name}: array header 0x{batch.Code:x2} is not the smallest form");
        }
        if (batch.Items.Count != shape.Elements.Count)
        {
            problems.Add($"{shape.Name}: {batch.Items.Count} elements, expected {shape.Elements.Count}");
        }
        bool analyticsAttached = false;
        // Compares the positions that both sides have. With 2 elements where 3 are expected, the
        // count is reported above and elements 0 and 1 are still checked.
        for (int i = 0; i < Math.Min(batch.Items.Count, shape.Elements.Count); i++)
        {
            var element = batch.Items[i];
            if (i == shape.AnalyticsPosition)
            {
                // Nil is the placeholder for "no analytics record". The slot still counts as an
                // element, so leaving it out would fail the count. Shapes without such a slot have
                // position -1, which i does not reach.
                if (element.IsNil)
                {
                    continue;
                }
                // Set for anything other than nil, even a value of the wrong kind, so X-analytics
                // is then required as well.
                analyticsAttached = true;
            }
            CheckCommand($"{shape.Name}[{i}]", shape.Elements[i], element, problems);
        }
        CheckApiHeaders(shape, analyticsAttached, headers, problems);
        return problems;
    }

    private static string Describe(MsgNode? element) =>
        element is null ? "(empty batch)" : element.Kind == MsgKind.Map ? $"\"{element["id"]?.Str}\"" : $"(a {element.KindName})";

    private static void CheckTransportHeaders(IReadOnlyDictionary<string, string> headers, List<string> problems)
    {
        // A prefix test, so parameters after the media type are accepted. Accept, by contrast,
        // must match to the letter.
        if (!headers.TryGetValue("Content-Type", out var type) || !type.StartsWith("application/x-msgpack", StringComparison.OrdinalIgnoreCase))
        {
            problems.Add($"header Content-Type is \"{type}\", expected \"application/x-msgpack\"");
        }
        if (!headers.TryGetValue("Accept", out var accept) || accept != "application/json")
        {
            problems.Add($"header Accept is \"{accept}\", expected \"application/json\"");
        }
    }

    /// <summary>The batches that charge or grant, which may name themselves with a command id.</summary>
    internal static readonly HashSet<string> PayingBatches = new(StringComparer.Ordinal)
    {
        "LocalPurchase", "StoryEnd", "ExchangeAsset", "PurchaseAndroid", "VideoBonus", "EpisodeStart", "StoryRestart",
        "TicketRefill", "MiniGameStart", "MiniGameBonus",
    };

    private static void CheckApiHeaders(BatchShape shape, bool analyticsAttached, IReadOnlyDictionary<string, string> headers, List<string> problems)
    {
        // A copy, so that adding X-analytics for this request leaves the shared table as it is.
        var expected = new HashSet<string>(shape.Headers, StringComparer.OrdinalIgnoreCase);
        if (analyticsAttached)
        {
            expected.Add("X-analytics");
        }
        foreach (var name in expected)
        {
            // The dictionary passed in decides whether a name in different case is found; the
            // case-insensitive set here covers the expected names alone.
            if (!headers.TryGetValue(name, out var value))
            {
                problems.Add($"{shape.Name}: header {name} is missing");
                continue;
            }
            if (FixedHeaderValues.TryGetValue(name, out var must) && value != must)
            {
                problems.Add($"{shape.Name}: header {name} is \"{value}\", expected \"{must}\"");
            }
            else if (name.Equals("X-appType", StringComparison.OrdinalIgnoreCase) && value is not ("0" or "1" or "2" or "3"))
            {
                problems.Add($"{shape.Name}: header X-appType is \"{value}\", expected 0 to 3");
            }
            else if (name.Equals("X-analytics", StringComparison.OrdinalIgnoreCase) && value != "1")
            {
                problems.Add($"{shape.Name}: header X-analytics is \"{value}\", expected \"1\"");
            }
        }
        // The reverse pass looks for X- headers that the batch should not carry; other headers are
        // ignored. The command id header is optional for the paying batches: its absence is not
        // reported, and its presence is reported for other batches.
        foreach (var name in headers.Keys)
        {
            if (name.StartsWith("X-", StringComparison.OrdinalIgnoreCase) && !expected.Contains(name)
                && !(name.Equals(Api.Endpoints.CommandIdHeader, StringComparison.OrdinalIgnoreCase) && PayingBatches.Contains(shape.Name)))
            {
                problems.Add(name.Equals("X-analytics", StringComparison.OrdinalIgnoreCase)
                    ? $"{shape.Name}: header X-analytics is sent without an analytics record"
                    : $"{shape.Name}: header {name} does not belong to this batch");
            }
        }
    }

    private static void CheckCommand(string where, CommandShape shape, MsgNode element, List<string> problems)
    {
        if (element.Kind != MsgKind.Map)
        {
            problems.Add($"{where}: command {shape.Id} is a {element.KindName}, expected a map");
            return;
        }
        if (!element.Compact)
        {
            problems.Add($"{where}: map header 0x{element.Code:x2} is not the smallest form");
        }
        var expectedKeys = new List<string> { "id" };
        expectedKeys.AddRange(shape.Params.Select(p => p.Key));
        // A key that is not a string appears as its kind in parentheses, so it shows up in the
        // message as a mismatch.
        var keys = element.Entries.Select(e => e.Key.Kind == MsgKind.Str ? e.Key.Str! : $"({e.Key.KindName})").ToList();
        // One comparison catches missing, extra, repeated and reordered keys, and the message
        // shows both lists.
        if (!keys.SequenceEqual(expectedKeys))
        {
            problems.Add($"{where}: keys [{string.Join(", ", keys)}], expected [{string.Join(", ", expectedKeys)}]");
        }
        foreach (var e in element.Entries)
        {
            if (e.Key.Kind == MsgKind.Str && !e.Key.Compact)
            {
                problems.Add($"{where}: key \"{e.Key.Str}\" is not in the smallest str form");
            }
        }
        var id = element["id"];
        if (id is null || id.Kind != MsgKind.Str || id.Str != shape.Id)
        {
            problems.Add($"{where}: \"id\" is {id?.ToJson() ?? "absent"}, expected \"{shape.Id}\"");
        }
        foreach (var (key, rule) in shape.Params)
        {
            var value = element[key];
            // An absent key was already reported with the key list, so it is not reported twice.
            if (value is not null)
            {
                CheckValue($"{where} {shape.Id}.{key}", rule, value, problems);
            }
        }
    }

    private static void CheckValue(string where, ValueRule rule, MsgNode v, List<string> problems)
    {
        // Null means that the value fits. The nil arms must stay above the general ones, and
        // StrProblem must run before the patterns, since it establishes that v.Str can be read.
        // StrList and a non-nil StrListOrNil reach the last arm, as would a new rule without an
        // arm of its own.
        string? problem = rule switch
        {
            ValueRule.Nil => v.IsNil ? null : $"is {v.KindName}, expected nil",
            ValueRule.StrOrNil when v.IsNil => null,
            ValueRule.Str or ValueRule.StrOrNil => StrProblem(v),
            ValueRule.IntText => StrProblem(v) ?? (IntTextPattern().IsMatch(v.Str!)
                && int.TryParse(v.Str, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                    ? null : $"is \"{v.Str}\", expected a decimal integer text"),
            ValueRule.DecimalText => StrProblem(v) ?? (DecimalTextPattern().IsMatch(v.Str!)
                ? null : $"is \"{v.Str}\", expected a decimal number text with a point"),
            ValueRule.Int => v.Kind != MsgKind.Int ? $"is {v.KindName}, expected int"
                : v.Int is < int.MinValue or > int.MaxValue ? $"is {v.Int}, beyond 32 bits"
                : v.Compact ? null : $"int {v.Int} written as 0x{v.Code:x2}, not its smallest form",
            ValueRule.StrListOrNil when v.IsNil => null,
            _ => ListProblem(v),
        };
        if (problem is not null)
        {
            problems.Add($"{where} {problem}");
        }
    }

    /// <summary>
    /// The kind is tested first, then the header size: a 3-byte text behind a 0xd9 header is
    /// reported, because a one-byte header can hold that length.
    /// </summary>
    private static string? StrProblem(MsgNode v) =>
        v.Kind != MsgKind.Str ? $"is {v.KindName}, expected str" : v.Compact ? null : $"str header 0x{v.Code:x2} is not the smallest form";

    /// <summary>
    /// Stops at the first bad item and names its index, such as "[2]". An empty array passes.
    /// </summary>
    private static string? ListProblem(MsgNode v)
    {
        if (v.Kind != MsgKind.Array)
        {
            return $"is {v.KindName}, expected an array of str";
        }
        if (!v.Compact)
        {
            return $"array header 0x{v.Code:x2} is not the smallest form";
        }
        for (int i = 0; i < v.Items.Count; i++)
        {
            if (StrProblem(v.Items[i]) is { } p)
            {
                return $"[{i}] {p}";
            }
        }
        return null;
    }
}
