/*
 * Parses JSON into a node tree, adjusts loosely written numbers to the target type, and only then
 * deserialises the tree. Both public readers go through Read for this, then fill in missing
 * records and check the values of their own kind of document. Data that cannot be used ends in a
 * ParticleDataException with the file and a JSON path, while odd flags, whole numbers and spawn
 * counts are adjusted and logged as warnings. No state is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillon.Platform;

namespace Quillon.Player.Particles;

/// <summary>
/// Reads bundle and atlas documents. They come from a server, so counts and sizes are checked here and
/// missing sub-records become empty ones, which keeps the simulation free of null checks.
/// </summary>
internal static class ParticleJson
{
    /// <summary>Largest wave an emitter may ask for; larger counts would only exhaust memory.</summary>
    public const int MaxWaveSize = 10000;

    /// <summary>Largest texture side an atlas may describe.</summary>
    public const float MaxTextureSide = 16384;

    /// <summary>
    /// Property names are matched in camel case, so SpawnCountMin is read from spawnCountMin. The
    /// comment and comma settings are repeated in Read, whose tree parse takes its own options;
    /// change both together.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    public static BundleData ReadBundle(string json, string file)
    {
        var data = Read<BundleData>(json, file);
        data.Emitters ??= new();
        data.Sequences ??= new();
        // A missing list has become an empty one above, but a null entry inside a list is refused
        // with its index, as in $.emitters[2].
        for (var i = 0; i < data.Emitters.Count; i++)
            CheckEmitter(data.Emitters[i] ?? throw Bad(file, $"$.emitters[{i}]", "is null"), file, $"$.emitters[{i}]");
        for (var i = 0; i < data.Sequences.Count; i++)
        {
            var s = data.Sequences[i] ?? throw Bad(file, $"$.sequences[{i}]", "is null");
            s.Effects ??= new();
            for (var j = 0; j < s.Effects.Count; j++)
            {
                var e = s.Effects[j] ?? throw Bad(file, $"$.sequences[{i}].effects[{j}]", "is null");
                e.ComponentParams ??= new();
            }
        }
        return data;
    }

    public static AtlasData ReadAtlas(string json, string file)
    {
        var data = Read<AtlasData>(json, file);
        data.Meta ??= new();
        data.Meta.Size ??= new();
        // The ordinal comparer makes frame names match exactly, case included. A document without
        // frames gives an empty dictionary.
        data.Frames = data.Frames is null ? new(StringComparer.Ordinal) : new(data.Frames, StringComparer.Ordinal);
        var texW = data.Meta.Size.W;
        var texH = data.Meta.Size.H;
        // A size of 0 is accepted and switches off the edge test below.
        if (texW < 0 || texW > MaxTextureSide)
            throw Bad(file, "$.meta.size.w", $"{Num(texW)} is outside 0..{Num(MaxTextureSide)}");
        if (texH < 0 || texH > MaxTextureSide)
            throw Bad(file, "$.meta.size.h", $"{Num(texH)} is outside 0..{Num(MaxTextureSide)}");
        foreach (var (name, frame) in data.Frames)
        {
            var at = $"$.frames['{name}']";
            if (frame is null)
                throw Bad(file, at, "is null");
            frame.FrameRect ??= new();
            frame.SpriteSourceSize ??= new();
            frame.SourceSize ??= new();
            frame.Pivot ??= new();
            var r = frame.FrameRect;
            // Needed beside the edge test, which looks only at the far side: on a 1024 texture it
            // refuses x 1000 with width 50, because 1050 is past the edge, but it would let x -10
            // through.
            if (r.X < 0 || r.Y < 0)
                throw Bad(file, at + ".frame", $"position ({Num(r.X)}, {Num(r.Y)}) is negative");
            if (r.W < 0 || r.H < 0)
                throw Bad(file, at + ".frame", $"size {Num(r.W)}x{Num(r.H)} is negative");
            // A frame past the texture's edge would sample its neighbours or nothing.
            if (texW > 0 && texH > 0 && (r.X + r.W > texW || r.Y + r.H > texH))
                throw Bad(file, at + ".frame", $"({Num(r.X)}, {Num(r.Y)}, {Num(r.W)}x{Num(r.H)}) lies outside the {Num(texW)}x{Num(texH)} texture");
            // Only the size is limited here; the offset is not tested.
            var s = frame.SpriteSourceSize;
            if (s.W < 0 || s.H < 0 || s.W > MaxTextureSide || s.H > MaxTextureSide)
                throw Bad(file, at + ".spriteSourceSize", $"size {Num(s.W)}x{Num(s.H)} is outside 0..{Num(MaxTextureSide)}");
        }
        return data;
    }

    /// <summary>
    /// Fills gaps from the outer records inwards, since later lines reach through earlier ones:
    /// Spawn has to exist before its lists, and the lists before CheckSpawns walks them.
    /// </summary>
    private static void CheckEmitter(BundleData.Emitter e, string file, string at)
    {
        e.Core ??= new();
        e.Core.Params ??= new();
        e.Childs ??= new();
        e.ParticleSettings ??= new();
        var s = e.ParticleSettings;
        s.ComponentParams ??= new();
        s.Childs ??= new();
        s.Spawn ??= new();
        s.Spawn.OnStart ??= new();
        s.Spawn.OnHalfway ??= new();
        s.Spawn.OnBounce ??= new();
        s.Spawn.OnComplete ??= new();
        e.SpawnCountMin = ClampCount(e.SpawnCountMin, file, at + ".spawnCountMin");
        e.SpawnCountMax = ClampCount(e.SpawnCountMax, file, at + ".spawnCountMax");
        CheckSpawns(e.Childs, file, at + ".childs");
        CheckSpawns(s.Childs, file, at + ".particleSettings.childs");
        CheckSpawns(s.Spawn.OnStart, file, at + ".particleSettings.spawn.onStart");
        CheckSpawns(s.Spawn.OnHalfway, file, at + ".particleSettings.spawn.onHalfway");
        CheckSpawns(s.Spawn.OnBounce, file, at + ".particleSettings.spawn.onBounce");
        CheckSpawns(s.Spawn.OnComplete, file, at + ".particleSettings.spawn.onComplete");
    }

    /// <summary>
    /// Turns -5 into 0 and 20000 into 10000 with a warning, so a count out of range changes the
    /// effect but does not stop the bundle from loading.
    /// </summary>
    private static int ClampCount(int n, string file, string field)
    {
        if (n >= 0 && n <= MaxWaveSize)
            return n;
        var kept = Math.Clamp(n, 0, MaxWaveSize);
        Log.Warning($"{file}: {field}: {n.ToString(CultureInfo.InvariantCulture)} is outside 0..{MaxWaveSize.ToString(CultureInfo.InvariantCulture)}; {kept.ToString(CultureInfo.InvariantCulture)} is used");
        return kept;
    }

    private static void CheckSpawns(List<BundleData.Spawn> list, string file, string field)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
                throw Bad(file, $"{field}[{i}]", "is null");
        }
    }

    /// <summary>
    /// Returns a document that is not null or throws ParticleDataException. Those thrown by Bad
    /// inside the try match none of the catch clauses, so they are not wrapped a second time.
    /// </summary>
    private static T Read<T>(string json, string file) where T : class
    {
        try
        {
            var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = Options.MaxDepth,
            });
            // A document that is just the word null parses to a null node.
            if (node is null)
                throw Bad(file, "$", "the document is null");
            // Has to come before Deserialize, which refuses 3.0 for an int and 1 for a bool.
            node = Loosen(node, typeof(T), file, "$");
            return node.Deserialize<T>(Options) ?? throw Bad(file, "$", "the document is null");
        }
        catch (JsonException e)
        {
            var where = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
            // LineNumber counts from zero, so one is added for the reader.
            var line = e.LineNumber is { } l ? $" (line {(l + 1).ToString(CultureInfo.InvariantCulture)})" : "";
            throw Bad(file, where, "not readable" + line + ": " + FirstSentence(e.Message), e);
        }
        catch (ArgumentException e)
        {
            // the tree refuses a key written twice in one object
            throw Bad(file, "$", "not readable: " + e.Message, e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or FormatException or OverflowException)
        {
            throw Bad(file, "$", "not readable: " + e.Message, e);
        }
    }

    /// <summary>
    /// Editors write whole numbers as 3.0 and flags as 0 or 1; such values are taken as the field's type,
    /// with a warning naming the field, so the document still loads.
    /// </summary>
    private static JsonNode Loosen(JsonNode node, Type type, string file, string at)
    {
        // A nullable field is treated like its plain type, so an int? also accepts 3.0.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.Number)
        {
            // Relies on the node coming from the parser, which backs it with a JsonElement; one
            // made by JsonValue.Create could not be read this way.
            var number = value.GetValue<JsonElement>().GetDouble();
            // Another number in a flag field, such as 2, falls through unchanged and is refused by
            // the deserialiser.
            if (target == typeof(bool) && number is 0 or 1)
            {
                Log.Warning($"{file}: {at}: the flag is written as {Num((float)number)}; read as {(number == 1 ? "true" : "false")}");
                return JsonValue.Create(number == 1);
            }
            // TryGetInt64 fails for 3.0, which is then replaced by 3; a plain 3 is left alone, and
            // 3.5 stays for the deserialiser to refuse. The uint.MaxValue limit keeps the cast to
            // long in range, but a value too large for an int is still refused later.
            if ((target == typeof(int) || target == typeof(uint)) && !value.GetValue<JsonElement>().TryGetInt64(out _)
                && number == Math.Floor(number) && Math.Abs(number) <= uint.MaxValue)
            {
                Log.Warning($"{file}: {at}: the whole number is written as {value.ToJsonString()}; read as {((long)number).ToString(CultureInfo.InvariantCulture)}");
                return JsonValue.Create((long)number);
            }
            return node;
        }
        if (node is JsonObject obj)
        {
            // Dictionary keys are data, not property names, so each value is checked against the
            // dictionary's value type.
            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            {
                var valueType = target.GetGenericArguments()[1];
                // The keys are copied first, because replacing a value while the object is being
                // enumerated would break the enumeration.
                foreach (var key in obj.Select(p => p.Key).ToList())
                {
                    if (obj[key] is { } child && Loosen(child, valueType, file, $"{at}['{key}']") is var l && !ReferenceEquals(l, child))
                        obj[key] = l;
                }
                return node;
            }
            foreach (var key in obj.Select(p => p.Key).ToList())
            {
                // Ignores case, as the JSON has spawnCountMin where the class has SpawnCountMin.
                // Keys with no property of that name, and null values, stay as they are.
                var property = target.GetProperty(key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
                if (property is null || obj[key] is not { } child)
                    continue;
                // Objects and arrays are changed in place and come back as the same node; only a
                // replaced number is a new node that has to be stored.
                var l = Loosen(child, property.PropertyType, file, $"{at}.{key}");
                if (!ReferenceEquals(l, child))
                    obj[key] = l;
            }
            return node;
        }
        // Takes the item type from the generic argument, as in List<T>; a field of another type
        // leaves its array unvisited.
        if (node is JsonArray array && typeof(IEnumerable).IsAssignableFrom(target) && target.IsGenericType)
        {
            var itemType = target.GetGenericArguments()[0];
            for (var i = 0; i < array.Count; i++)
            {
                if (array[i] is { } child && Loosen(child, itemType, file, $"{at}[{i}]") is var l && !ReferenceEquals(l, child))
                    array[i] = l;
            }
        }
        return node;
    }

    private static string FirstSentence(string message)
    {
        // The reader's message repeats the path and position; keep its reason.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        // A message without the marker is kept whole.
        return cut > 0 ? message[..cut] : message;
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static ParticleDataException Bad(string file, string field, string problem, Exception? inner = null) =>
        new(file, field, problem, inner);
}
