/*
 * Builds a SkeletonData from skeleton JSON text in one pass over the parsed document. ReadRoot
 * fixes the order of the steps: version, bones, slots, skins, linked meshes, events, then
 * animations, and each step finds what earlier ones stored by name in the shared _data. The major
 * version chooses how rotation keys and curves are decoded. Slots, attachments and timelines are
 * read inside Skip, which turns a failure into a logged warning, while a failure outside it ends
 * the whole read. Small helpers such as Num, Str and Floats do the typed field access and decide
 * between a default and an exception.
 */
using System.Globalization;
using System.Text.Json;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.Spine;

/// <summary>
/// Reads skeleton JSON of the 3.x and 4.x exports (told apart by "skeleton.spine"). Broken structure (bones,
/// the document itself) throws <see cref="SpineDataException"/>; a broken slot, attachment or timeline is skipped
/// with a warning naming the file and the field. Constraints and physics are read past and reported once.
/// </summary>
public sealed class SkeletonJson
{
    /// <summary>
    /// Used only to say in exceptions and warnings which source they concern; nothing is opened
    /// through it.
    /// </summary>
    private readonly string _file;
    /// <summary>
    /// Null means no atlas was given, and then Region returns null for every attachment instead of
    /// failing on a missing region.
    /// </summary>
    private readonly Func<string, AtlasRegion?>? _findRegion;
    private readonly SkeletonData _data = new();
    /// <summary>
    /// Meshes that borrow their geometry from another mesh, noted while skins are read and finished
    /// by ResolveLinkedMeshes, since the parent may stand in a skin that comes later. A null Skin
    /// means the default skin, and Field is the JSON path for warnings.
    /// </summary>
    private readonly List<(MeshAttachment Mesh, string? Skin, int Slot, string Parent, bool Timelines, string Field)> _linked = new();
    /// <summary>
    /// Stays 3 when the file has no version or one that does not start with a number, so such files
    /// are decoded by the 3.x rules.
    /// </summary>
    private int _major = 3;

    private SkeletonJson(string file, Func<string, AtlasRegion?>? findRegion)
    {
        _file = file;
        _findRegion = findRegion;
    }

    /// <summary>Reads skeleton data; regions are looked up by attachment path (no lookup leaves them untextured).</summary>
    public static SkeletonData Read(string json, string file, Func<string, AtlasRegion?>? findRegion)
    {
        // Trailing commas and comments are let through; any other syntax error is rethrown as a
        // SpineDataException at the root path, so callers see one exception type for bad data.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new SpineDataException(file, "$", "not JSON: " + e.Message);
        }
        // The JsonElements are views into this document and stop working once it is disposed.
        // Reading must therefore finish inside the block, and the result keeps only copied strings
        // and numbers.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SpineDataException(file, "$", "not an object");
            // A new reader for each call keeps _data, _linked and _major from leaking between two
            // skeletons.
            var reader = new SkeletonJson(file, findRegion);
            reader.ReadRoot(doc.RootElement);
            return reader._data;
        }
    }

    /// <summary>
    /// A null atlas is passed on as a null lookup, which leaves regions unset; a given atlas makes
    /// a missing region an error for the attachment that names it.
    /// </summary>
    public static SkeletonData Read(string json, string file, Atlas? atlas) =>
        Read(json, file, atlas is null ? null : atlas.FindRegion);

    private void ReadRoot(JsonElement root)
    {
        // The header is optional. Without it the version and hash stay empty and the bounds stay
        // zero.
        if (root.TryGetProperty("skeleton", out var sk) && sk.ValueKind == JsonValueKind.Object)
        {
            _data.Version = Str(sk, "spine") ?? "";
            _data.Hash = Str(sk, "hash") ?? "";
            _data.X = Num(sk, "x", 0, "$.skeleton");
            _data.Y = Num(sk, "y", 0, "$.skeleton");
            _data.Width = Num(sk, "width", 0, "$.skeleton");
            _data.Height = Num(sk, "height", 0, "$.skeleton");
        }
        // Only the part before the first dot counts, so "4.1.2" gives 4 and "3.8" gives 3. This
        // has to happen before animations are read, because ReadBoneTimeline and ReadCurve branch
        // on the result.
        if (_data.Version.Length > 0 && int.TryParse(_data.Version.Split('.')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var major))
            _major = major;
        // Bones come first and slots second: slots look up their bone, weighted vertices check
        // bone indexes against the full list, and skins look up slots.
        ReadBones(root);
        ReadSlots(root);
        // Only a non-empty list counts as constraint data. Each kind is visited once here, so no
        // duplicate check is needed, unlike in skins and animations.
        foreach (var kind in new[] { "ik", "transform", "path", "physics" })
        {
            if (root.TryGetProperty(kind, out var c) && c.ValueKind == JsonValueKind.Array && c.GetArrayLength() > 0)
                _data.Ignored.Add(kind);
        }
        ReadSkins(root);
        // Runs after the last skin, so a parent can be in any of them, and before animations,
        // because deform timelines take DeformLength and TimelineAttachment from the finished
        // mesh.
        ResolveLinkedMeshes();
        // Event definitions must be in place before animations, whose event keys look them up by
        // name and take their defaults from them.
        ReadEvents(root);
        if (root.TryGetProperty("animations", out var anims) && anims.ValueKind == JsonValueKind.Object)
        {
            foreach (var a in anims.EnumerateObject())
                ReadAnimation(a.Name, a.Value, $"$.animations.{a.Name}");
        }
    }

    /// <summary>
    /// Reads the bones in file order, parents before children. Any failure here throws out of the
    /// whole read, because a lost bone would shift the indexes that weighted vertices use.
    /// </summary>
    private void ReadBones(JsonElement root)
    {
        if (!root.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array)
            throw new SpineDataException(_file, "$.bones", "missing");
        var i = 0;
        foreach (var b in bones.EnumerateArray())
        {
            var path = $"$.bones[{i}]";
            var name = Str(b, "name") ?? throw new SpineDataException(_file, path + ".name", "missing");
            // Only bones already added can be found, so a parent listed later, or a bone naming
            // itself, is refused. This guarantees that walking the list forwards meets every
            // parent before its children. A bone without a parent keeps null.
            BoneData? parent = null;
            if (Str(b, "parent") is { } p)
                parent = _data.FindBone(p) ?? throw new SpineDataException(_file, path + ".parent", $"bone '{p}' is not listed before it");
            // The mode may be under "inherit" or "transform"; "inherit" wins when both are
            // present, and neither means normal.
            var mode = Str(b, "inherit") ?? Str(b, "transform") ?? "normal";
            _data.Bones.Add(new BoneData
            {
                Index = i,
                Name = name,
                Parent = parent,
                Length = Num(b, "length", 0, path),
                X = Num(b, "x", 0, path),
                Y = Num(b, "y", 0, path),
                Rotation = Num(b, "rotation", 0, path),
                ScaleX = Num(b, "scaleX", 1, path),
                ScaleY = Num(b, "scaleY", 1, path),
                ShearX = Num(b, "shearX", 0, path),
                ShearY = Num(b, "shearY", 0, path),
                TransformMode = mode switch
                {
                    "normal" => TransformMode.Normal,
                    "onlyTranslation" => TransformMode.OnlyTranslation,
                    "noRotationOrReflection" => TransformMode.NoRotationOrReflection,
                    "noScale" => TransformMode.NoScale,
                    "noScaleOrReflection" => TransformMode.NoScaleOrReflection,
                    _ => throw new SpineDataException(_file, path + ".transform", $"unknown transform mode '{mode}'"),
                },
            });
            // Since every failure above throws, i always equals the bone's position in the list,
            // which is what Index relies on.
            i++;
        }
        if (_data.Bones.Count == 0)
            throw new SpineDataException(_file, "$.bones", "no bones");
    }

    /// <summary>
    /// Reads each slot on its own, so a broken one is dropped and the rest remain. A file without a
    /// slot list is accepted and yields none.
    /// </summary>
    private void ReadSlots(JsonElement root)
    {
        if (!root.TryGetProperty("slots", out var slots) || slots.ValueKind != JsonValueKind.Array)
            return;
        // Counts the entries in the file for the path in messages, which is not the same as the
        // slot's index once an entry has been skipped.
        var i = -1;
        foreach (var s in slots.EnumerateArray())
        {
            i++;
            var path = $"$.slots[{i}]";
            Skip(path, () =>
            {
                var name = Str(s, "name") ?? throw new SpineDataException(_file, path + ".name", "missing");
                var boneName = Str(s, "bone");
                // FindBone gives null for a null name as well, so a slot with no bone and one with
                // an unknown bone fail the same way.
                var bone = _data.FindBone(boneName) ?? throw new SpineDataException(_file, path + ".bone", $"no bone '{boneName}'");
                var blend = Str(s, "blend") ?? "normal";
                // Index comes from the list count, not from i, so indexes stay without gaps. If
                // the second of three slots is broken, the third is reported as $.slots[2] but
                // gets Index 1. The object is built fully before Add, so a bad colour or blend
                // mode leaves nothing in the list.
                _data.Slots.Add(new SlotData
                {
                    Index = _data.Slots.Count,
                    Name = name,
                    Bone = bone,
                    Color = Str(s, "color") is { } c ? ParseColor(c, path + ".color") : Color.White,
                    DarkColor = Str(s, "dark") is { } d ? ParseColor(d, path + ".dark") : null,
                    AttachmentName = Str(s, "attachment"),
                    BlendMode = blend switch
                    {
                        "normal" => SlotBlendMode.Normal,
                        "additive" => SlotBlendMode.Additive,
                        "multiply" => SlotBlendMode.Multiply,
                        "screen" => SlotBlendMode.Screen,
                        _ => throw new SpineDataException(_file, path + ".blend", $"unknown blend mode '{blend}'"),
                    },
                });
            });
        }
    }

    /// <summary>
    /// Accepts both layouts of the skins field and sends each slot map to ReadSkinSlots. No skins
    /// at all is allowed; a value of another kind ends the read, as does a listed skin without a
    /// name.
    /// </summary>
    private void ReadSkins(JsonElement root)
    {
        if (!root.TryGetProperty("skins", out var skins))
            return;
        if (skins.ValueKind == JsonValueKind.Array)
        {
            // Since 3.8: a list of skins, each with its attachments by slot.
            var i = 0;
            foreach (var s in skins.EnumerateArray())
            {
                var path = $"$.skins[{i++}]";
                var name = Str(s, "name") ?? throw new SpineDataException(_file, path + ".name", "missing");
                var skin = AddSkin(name);
                if (s.TryGetProperty("attachments", out var slots) && slots.ValueKind == JsonValueKind.Object)
                    ReadSkinSlots(skin, slots, path + ".attachments");
                // Several skins can carry the same kind of constraint, and the root may have added
                // it already, hence the Contains check that keeps each kind once.
                foreach (var kind in new[] { "ik", "transform", "path", "physics" })
                {
                    if (s.TryGetProperty(kind, out var c) && c.ValueKind == JsonValueKind.Array && c.GetArrayLength() > 0 && !_data.Ignored.Contains(kind))
                        _data.Ignored.Add(kind);
                }
            }
        }
        else if (skins.ValueKind == JsonValueKind.Object)
        {
            // Before 3.8: skins by name, each holding its slots.
            foreach (var s in skins.EnumerateObject())
            {
                if (s.Value.ValueKind == JsonValueKind.Object)
                    ReadSkinSlots(AddSkin(s.Name), s.Value, $"$.skins.{s.Name}");
            }
        }
        else
            throw new SpineDataException(_file, "$.skins", "neither a list nor an object");
    }

    /// <summary>
    /// Registers the skin before its attachments are read. The exact name "default" also makes it
    /// the skin that linked meshes without a skin name search for their parent.
    /// </summary>
    private Skin AddSkin(string name)
    {
        var skin = new Skin(name);
        _data.Skins.Add(skin);
        if (name == "default")
            _data.DefaultSkin = skin;
        return skin;
    }

    /// <summary>
    /// Fills a skin from a map of slot name to attachments. An unknown slot, which includes one
    /// dropped by ReadSlots, costs only its own attachments.
    /// </summary>
    private void ReadSkinSlots(Skin skin, JsonElement slots, string path)
    {
        foreach (var slotEntry in slots.EnumerateObject())
        {
            var slotPath = $"{path}.{slotEntry.Name}";
            var slot = _data.FindSlot(slotEntry.Name);
            if (slot is null)
            {
                Warn(slotPath, $"no slot '{slotEntry.Name}'; its attachments are skipped");
                continue;
            }
            if (slotEntry.Value.ValueKind != JsonValueKind.Object)
                continue;
            foreach (var a in slotEntry.Value.EnumerateObject())
            {
                var attPath = $"{slotPath}.{a.Name}";
                Skip(attPath, () =>
                {
                    // The key is the entry's name in the skin, not the attachment's own "name"
                    // field, which may differ. Deform keys and linked mesh parents are looked up
                    // by this same key, so both sides must keep using it.
                    if (ReadAttachment(skin, slot.Index, a.Name, a.Value, attPath) is { } attachment)
                        skin.SetAttachment(slot.Index, a.Name, attachment);
                });
            }
        }
    }

    /// <summary>
    /// Builds one attachment by its type, taking a missing type as a region. It throws on bad
    /// fields and relies on the Skip around the call to drop just this attachment.
    /// </summary>
    private Attachment? ReadAttachment(Skin skin, int slot, string key, JsonElement a, string path)
    {
        // The names fall back in a chain: the attachment's name defaults to its key in the skin,
        // and the atlas path below defaults to that name.
        var name = Str(a, "name") ?? key;
        var type = Str(a, "type") ?? "region";
        switch (type)
        {
            case "region":
            {
                var att = new RegionAttachment(name)
                {
                    Path = Str(a, "path") ?? name,
                    X = Num(a, "x", 0, path),
                    Y = Num(a, "y", 0, path),
                    ScaleX = Num(a, "scaleX", 1, path),
                    ScaleY = Num(a, "scaleY", 1, path),
                    Rotation = Num(a, "rotation", 0, path),
                    Width = Num(a, "width", 32, path),
                    Height = Num(a, "height", 32, path),
                    Color = Str(a, "color") is { } c ? ParseColor(c, path + ".color") : Color.White,
                };
                att.Region = Region(att.Path, path);
                // Called last, when the region, size, offset, scale and rotation it may draw on
                // are all set.
                att.UpdateGeometry();
                return att;
            }
            case "mesh":
            case "linkedmesh":
            case "skinnedmesh":
            {
                var mesh = new MeshAttachment(name)
                {
                    Path = Str(a, "path") ?? name,
                    Color = Str(a, "color") is { } c ? ParseColor(c, path + ".color") : Color.White,
                    Width = Num(a, "width", 0, path),
                    Height = Num(a, "height", 0, path),
                };
                mesh.Region = Region(mesh.Path, path);
                // A mesh answers to its own deform timelines by default; ResolveLinkedMeshes may
                // point a linked mesh at its parent instead.
                mesh.TimelineAttachment = mesh;
                // The presence of "parent" decides that the mesh is linked, whatever its type
                // says. Its geometry fields are then not read, and it goes into the skin
                // unfinished until ResolveLinkedMeshes completes or removes it.
                if (Str(a, "parent") is { } parent)
                {
                    // "timelines" wins over "deform", and with neither the linked mesh follows its
                    // parent's deform timelines.
                    var timelines = Bool(a, "timelines", Bool(a, "deform", true));
                    _linked.Add((mesh, Str(a, "skin"), slot, parent, timelines, path));
                    return mesh;
                }
                var uvs = Floats(a, "uvs", path);
                mesh.RegionUvs = uvs;
                // UVs are pairs, so 8 numbers make 4 vertices. The count has to be set here
                // because ReadVertices and the triangle check below both depend on it.
                mesh.VertexCount = uvs.Length / 2;
                ReadVertices(mesh, a, path);
                var tris = Floats(a, "triangles", path);
                // Rounds down to whole triangles: 7 numbers give 6 indexes and the last one is
                // ignored.
                mesh.Triangles = new int[tris.Length - tris.Length % 3];
                for (var i = 0; i < mesh.Triangles.Length; i++)
                {
                    var t = (int)tris[i];
                    // With 4 vertices only 0 to 3 are valid. Checking here rejects the mesh while
                    // loading, so that later users of Triangles do not index outside the vertices.
                    if (t < 0 || t >= mesh.VertexCount)
                        throw new SpineDataException(_file, $"{path}.triangles[{i}]", $"vertex {t} of {mesh.VertexCount}");
                    mesh.Triangles[i] = t;
                }
                mesh.HullLength = (int)Num(a, "hull", 0, path);
                mesh.UpdateUvs();
                return mesh;
            }
            case "boundingbox":
            case "path":
            case "point":
            case "clipping":
                // These types keep only their name and type, and their geometry is not read. They
                // still occupy their key in the skin, so a lookup finds them.
                return new InertAttachment(name, type);
            default:
                throw new SpineDataException(_file, path + ".type", $"unknown attachment type '{type}'");
        }
    }

    /// <summary>
    /// Looks a region up by atlas path. No lookup gives null, but a lookup that finds nothing
    /// throws, and the attachment is then skipped with a warning.
    /// </summary>
    private AtlasRegion? Region(string path, string field)
    {
        if (_findRegion is null)
            return null;
        var r = _findRegion(path);
        if (r is null)
            throw new SpineDataException(_file, field + ".path", $"region '{path}' is not in the atlas");
        return r;
    }

    /// <summary>
    /// Fills the vertices in one of two layouts, told apart only by length: exactly two numbers per
    /// vertex means plain positions, anything else is taken as weighted. VertexCount must be set
    /// beforehand.
    /// </summary>
    private void ReadVertices(VertexAttachment att, JsonElement a, string path)
    {
        var v = Floats(a, "vertices", path);
        var n = att.VertexCount;
        // For 4 vertices, 8 numbers are plain x and y pairs. Bones and Weights are then left
        // untouched.
        if (v.Length == n * 2)
        {
            att.Vertices = v;
            return;
        }
        // Weighted: per vertex a bone count, then bone index, x, y and weight for each of its bones.
        var bones = new List<int>();
        var xy = new List<float>();
        var weights = new List<float>();
        var i = 0;
        for (var vertex = 0; vertex < n; vertex++)
        {
            if (i >= v.Length)
                throw new SpineDataException(_file, path + ".vertices", $"ends before vertex {vertex} of {n}");
            var count = (int)v[i++];
            // i already points past the count, and each bone takes four numbers. With the count at
            // position 0 and a value of 2, the vertex needs positions 1 to 8, so at least 9
            // numbers. The message uses i - 1 to point back at the count.
            if (count < 0 || i + count * 4 > v.Length)
                throw new SpineDataException(_file, $"{path}.vertices[{i - 1}]", $"bone count {count} runs past the end");
            bones.Add(count);
            for (var k = 0; k < count; k++)
            {
                var b = (int)v[i];
                // Bone indexes refer to the whole skeleton's list, which is complete by now
                // because ReadBones ran first.
                if (b < 0 || b >= _data.Bones.Count)
                    throw new SpineDataException(_file, $"{path}.vertices[{i}]", $"bone {b} of {_data.Bones.Count}");
                bones.Add(b);
                xy.Add(v[i + 1]);
                xy.Add(v[i + 2]);
                weights.Add(v[i + 3]);
                i += 4;
            }
        }
        att.Bones = bones.ToArray();
        att.Vertices = xy.ToArray();
        att.Weights = weights.ToArray();
    }

    /// <summary>
    /// Gives each noted mesh the geometry of its parent, searched in the same slot of the named
    /// skin or of the default skin.
    /// </summary>
    private void ResolveLinkedMeshes()
    {
        foreach (var (mesh, skinName, slot, parentName, timelines, field) in _linked)
        {
            var skin = skinName is null ? _data.DefaultSkin : _data.FindSkin(skinName);
            // A missing skin, a missing attachment, one that is not a mesh and a mesh without
            // vertices all count as no parent. The unfinished mesh is then taken out again, so
            // nothing meets it without geometry.
            if (skin?.GetAttachment(slot, parentName) is not MeshAttachment parent || parent.VertexCount == 0)
            {
                Warn(field + ".parent", $"no mesh '{parentName}' in skin '{skinName ?? "default"}'; the linked mesh is skipped");
                RemoveAttachment(mesh);
                continue;
            }
            mesh.LinkTo(parent);
            // With timelines on, the linked mesh names its parent here, and ReadDeformTimeline
            // binds keys to that shared attachment; otherwise it keeps its own.
            mesh.TimelineAttachment = timelines ? parent : mesh;
        }
    }

    /// <summary>
    /// Searches every skin by reference, because the note in _linked does not say which skin holds
    /// the mesh, only where its parent is.
    /// </summary>
    private void RemoveAttachment(Attachment a)
    {
        foreach (var skin in _data.Skins)
            skin.Remove(a);
    }

    /// <summary>
    /// Reads the event definitions with the default values that event keys may override. No Skip
    /// surrounds this step, so a value that is not a number ends the read. Integers are cut towards
    /// zero, so 2.9 becomes 2.
    /// </summary>
    private void ReadEvents(JsonElement root)
    {
        if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Object)
            return;
        foreach (var e in events.EnumerateObject())
        {
            var path = $"$.events.{e.Name}";
            _data.Events.Add(new EventData
            {
                Name = e.Name,
                Int = (int)Num(e.Value, "int", 0, path),
                Float = Num(e.Value, "float", 0, path),
                String = Str(e.Value, "string"),
            });
        }
    }

    /// <summary>
    /// Gathers the timelines of one animation into a single list: bones, slots, deforms, draw
    /// order, then events. Each timeline is read under its own Skip, so a broken one does not take
    /// the others with it.
    /// </summary>
    private void ReadAnimation(string name, JsonElement a, string path)
    {
        var timelines = new List<Timeline>();
        if (a.TryGetProperty("bones", out var bones) && bones.ValueKind == JsonValueKind.Object)
        {
            foreach (var b in bones.EnumerateObject())
            {
                var bonePath = $"{path}.bones.{b.Name}";
                var bone = _data.FindBone(b.Name);
                if (bone is null)
                {
                    Warn(bonePath, $"no bone '{b.Name}'; its timelines are skipped");
                    continue;
                }
                // The lambda runs at once inside Skip, and Add happens only after the timeline has
                // been read in full, so a failure leaves the list as it was.
                foreach (var t in b.Value.EnumerateObject())
                    Skip($"{bonePath}.{t.Name}", () => timelines.Add(ReadBoneTimeline(bone.Index, t.Name, t.Value, $"{bonePath}.{t.Name}")));
            }
        }
        if (a.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Object)
        {
            foreach (var s in slots.EnumerateObject())
            {
                var slotPath = $"{path}.slots.{s.Name}";
                var slot = _data.FindSlot(s.Name);
                if (slot is null)
                {
                    Warn(slotPath, $"no slot '{s.Name}'; its timelines are skipped");
                    continue;
                }
                foreach (var t in s.Value.EnumerateObject())
                    Skip($"{slotPath}.{t.Name}", () => timelines.Add(ReadSlotTimeline(slot.Index, t.Name, t.Value, $"{slotPath}.{t.Name}")));
            }
        }
        // Deform keys: "deform" by skin, slot and attachment (3.x, 4.0), or "attachments" with a "deform" list (later 4.x).
        foreach (var key in new[] { "deform", "ffd" })
        {
            // Files before 3.7 call deform keys "ffd".
            if (a.TryGetProperty(key, out var deform) && deform.ValueKind == JsonValueKind.Object)
                ReadDeforms(deform, timelines, $"{path}.{key}", nested: false);
        }
        if (a.TryGetProperty("attachments", out var attachments) && attachments.ValueKind == JsonValueKind.Object)
            ReadDeforms(attachments, timelines, $"{path}.attachments", nested: true);
        foreach (var key in new[] { "drawOrder", "draworder" })
        {
            if (a.TryGetProperty(key, out var order) && order.ValueKind == JsonValueKind.Array)
                Skip($"{path}.{key}", () => timelines.Add(ReadDrawOrder(order, $"{path}.{key}")));
        }
        if (a.TryGetProperty("events", out var events) && events.ValueKind == JsonValueKind.Array)
            Skip($"{path}.events", () => timelines.Add(ReadEventTimeline(events, $"{path}.events")));
        // Here a kind holds an object keyed by constraint name, not a list as at the root, so it
        // is tested for having any member.
        foreach (var kind in new[] { "ik", "transform", "path", "physics" })
        {
            if (a.TryGetProperty(kind, out var c) && c.ValueKind == JsonValueKind.Object && c.EnumerateObject().Any() && !_data.Ignored.Contains(kind))
                _data.Ignored.Add(kind);
        }
        // The animation lasts as long as its longest timeline. The zero case is needed because Max
        // throws on an empty list.
        var duration = timelines.Count == 0 ? 0 : timelines.Max(t => t.Duration);
        _data.Animations.Add(new Animation(name, timelines, duration));
    }

    /// <summary>
    /// Maps a timeline name to its value keys, their defaults and the bone properties they drive.
    /// The order of keys must match the order of properties. A missing scale counts as 1, anything
    /// else as 0.
    /// </summary>
    private Timeline ReadBoneTimeline(int bone, string type, JsonElement frames, string path)
    {
        var v4 = _major >= 4;
        switch (type)
        {
            case "rotate":
            {
                // The angle is stored under "value" from version 4 on and under "angle" before.
                var f = ReadCurveFrames(frames, path, [v4 ? "value" : "angle"], [0]);
                if (!v4)
                    Unwrap(f);
                return new BoneTimeline(bone, f, PropertyKind.Rotate);
            }
            case "translate": return new BoneTimeline(bone, ReadCurveFrames(frames, path, ["x", "y"], [0, 0]), PropertyKind.X, PropertyKind.Y);
            case "translatex": return new BoneTimeline(bone, ReadCurveFrames(frames, path, ["value"], [0]), PropertyKind.X);
            case "translatey": return new BoneTimeline(bone, ReadCurveFrames(frames, path, ["value"], [0]), PropertyKind.Y);
            case "scale": return new BoneTimeline(bone, ReadCurveFrames(frames, path, ["x", "y"], [1, 1]), PropertyKind.ScaleX, PropertyKind.ScaleY);
            case "scalex": return new BoneTimeline(bone, ReadCurveFrames(frames, path, ["value"], [1]), PropertyKind.ScaleX);
            case "scaley": return new BoneTimeline(bone, ReadCurveFrames(frames, path, ["value"], [1]), PropertyKind.ScaleY);
            case "shear": return new BoneTimeline(bone, ReadCurveFrames(frames, path, ["x", "y"], [0, 0]), PropertyKind.ShearX, PropertyKind.ShearY);
            case "shearx": return new BoneTimeline(bone, ReadCurveFrames(frames, path, ["value"], [0]), PropertyKind.ShearX);
            case "sheary": return new BoneTimeline(bone, ReadCurveFrames(frames, path, ["value"], [0]), PropertyKind.ShearY);
            default: throw new SpineDataException(_file, path, $"unknown bone timeline '{type}'");
        }
    }

    // 3.x keys turn the short way between neighbours; stored as the running angle, they interpolate plainly.
    private static void Unwrap(CurveFrames f)
    {
        for (var i = 1; i < f.FrameCount; i++)
        {
            var diff = f.Values[i] - f.Values[i - 1];
            // Brings the step into the range from -180 up to but not including 180. From 350 to 10
            // the difference is -340, the floor gives -1, and the step becomes 20, so 370 is
            // stored. A following 20 is compared with 370 and stored as 380.
            diff -= MathF.Floor(diff / 360f + 0.5f) * 360f;
            f.Values[i] = f.Values[i - 1] + diff;
        }
    }

    /// <summary>
    /// Maps a slot timeline name to its keys and colour channels. Old and new names are accepted
    /// whatever the version, as "color" and "rgba" have the same layout.
    /// </summary>
    private Timeline ReadSlotTimeline(int slot, string type, JsonElement frames, string path)
    {
        ColorChannel[] light4 = [ColorChannel.R, ColorChannel.G, ColorChannel.B, ColorChannel.A];
        switch (type)
        {
            case "attachment":
            {
                var list = Array(frames, path);
                var times = new float[list.Count];
                var names = new string?[list.Count];
                for (var i = 0; i < list.Count; i++)
                {
                    times[i] = Num(list[i], "time", 0, $"{path}[{i}]");
                    // A key without a name, or with a null one, stays in the list as null, so
                    // times and names keep matching by index.
                    names[i] = Str(list[i], "name");
                }
                return new AttachmentTimeline(slot, times, names);
            }
            case "color":
            case "rgba":
                return new SlotColorTimeline(slot, ReadColorFrames(frames, path, [("color", 4, 0)]), light4);
            // Each tuple gives the JSON key, how many channels to take from it and where they
            // start in the frame. The channel list passed to the timeline must follow the same
            // order.
            case "rgb":
                return new SlotColorTimeline(slot, ReadColorFrames(frames, path, [("color", 3, 0)]), [ColorChannel.R, ColorChannel.G, ColorChannel.B]);
            case "alpha":
                return new SlotColorTimeline(slot, ReadCurveFrames(frames, path, ["value"], [1]), [ColorChannel.A]);
            case "twoColor":
            case "rgba2":
                // Light fills places 0 to 3 and dark 4 to 6, making seven values per frame.
                // Without light alpha, as in "rgb2", dark starts at 3 instead.
                return new SlotColorTimeline(slot, ReadColorFrames(frames, path, [("light", 4, 0), ("dark", 3, 4)]),
                    [.. light4, ColorChannel.DarkR, ColorChannel.DarkG, ColorChannel.DarkB]);
            case "rgb2":
                return new SlotColorTimeline(slot, ReadColorFrames(frames, path, [("light", 3, 0), ("dark", 3, 3)]),
                    [ColorChannel.R, ColorChannel.G, ColorChannel.B, ColorChannel.DarkR, ColorChannel.DarkG, ColorChannel.DarkB]);
            default:
                throw new SpineDataException(_file, path, $"unknown slot timeline '{type}'");
        }
    }

    /// <summary>
    /// Walks skin, slot and attachment names down to the deform keys. Unknown skins and slots are
    /// warned about and passed over, so only their own keys are lost.
    /// </summary>
    private void ReadDeforms(JsonElement bySkin, List<Timeline> timelines, string path, bool nested)
    {
        foreach (var skinEntry in bySkin.EnumerateObject())
        {
            var skin = _data.FindSkin(skinEntry.Name);
            var skinPath = $"{path}.{skinEntry.Name}";
            if (skin is null)
            {
                Warn(skinPath, $"no skin '{skinEntry.Name}'; its deform keys are skipped");
                continue;
            }
            foreach (var slotEntry in skinEntry.Value.EnumerateObject())
            {
                var slotPath = $"{skinPath}.{slotEntry.Name}";
                var slot = _data.FindSlot(slotEntry.Name);
                if (slot is null)
                {
                    Warn(slotPath, $"no slot '{slotEntry.Name}'; its deform keys are skipped");
                    continue;
                }
                foreach (var attEntry in slotEntry.Value.EnumerateObject())
                {
                    var attPath = $"{slotPath}.{attEntry.Name}";
                    var keys = attEntry.Value;
                    if (nested)
                    {
                        // Only deform keys are applied; picture sequences are not.
                        if (!keys.TryGetProperty("deform", out keys))
                            continue;
                        attPath += ".deform";
                    }
                    Skip(attPath, () =>
                    {
                        // Only attachments with vertices can be deformed. A region, an unknown
                        // name or a linked mesh removed earlier ends here, and Skip drops this one
                        // timeline.
                        if (skin.GetAttachment(slot.Index, attEntry.Name) is not VertexAttachment att)
                            throw new SpineDataException(_file, attPath, $"no mesh '{attEntry.Name}' in skin '{skin.Name}'");
                        timelines.Add(ReadDeformTimeline(slot.Index, att, keys, attPath));
                    });
                }
            }
        }
    }

    /// <summary>
    /// Expands each key to a full array of offsets, one per number in the attachment's deform data,
    /// so that all keys have equal length.
    /// </summary>
    private Timeline ReadDeformTimeline(int slot, VertexAttachment att, JsonElement frames, string path)
    {
        var list = Array(frames, path);
        // One value per frame is enough, because the curve describes only the progress from one
        // key to the next and the offsets are kept separately.
        var f = new CurveFrames(list.Count, 1);
        var offsets = new float[list.Count][];
        var length = att.DeformLength;
        for (var i = 0; i < list.Count; i++)
        {
            var fp = $"{path}[{i}]";
            f.Times[i] = Num(list[i], "time", 0, fp);
            // Starts as zeros, so a key without "vertices" means no deformation. Otherwise only
            // the changed stretch is given: with length 8, offset 2 and four numbers, places 2 to
            // 5 are filled and the rest stay zero.
            var deltas = new float[length];
            if (list[i].TryGetProperty("vertices", out _))
            {
                var v = Floats(list[i], "vertices", fp);
                var start = (int)Num(list[i], "offset", 0, fp);
                if (start < 0 || start + v.Length > length)
                    throw new SpineDataException(_file, fp + ".vertices", $"{v.Length} values from {start} run past the {length} of the mesh");
                v.CopyTo(deltas, start);
            }
            offsets[i] = deltas;
        }
        // Deform curves run from 0 to 1 in value in every version; only their times need placing.
        for (var i = 0; i + 1 < list.Count; i++)
            ReadCurve(list[i], f, i, $"{path}[{i}]", percent: true);
        // Bound to the attachment whose timelines this mesh follows, which for a linked mesh can
        // be its parent.
        return new DeformTimeline(slot, att.TimelineAttachment ?? att, f, offsets);
    }

    /// <summary>
    /// Turns each key into a full order in which order[place] is the index of the slot at that
    /// place. A bad offset in any key drops the whole timeline.
    /// </summary>
    private Timeline ReadDrawOrder(JsonElement frames, string path)
    {
        var list = Array(frames, path);
        var times = new float[list.Count];
        var orders = new int[]?[list.Count];
        var n = _data.Slots.Count;
        for (var i = 0; i < list.Count; i++)
        {
            var fp = $"{path}[{i}]";
            times[i] = Num(list[i], "time", 0, fp);
            // The entry in orders stays null for a key without a list of offsets, while an empty
            // list gives the slots in setup order.
            if (!list[i].TryGetProperty("offsets", out var offs) || offs.ValueKind != JsonValueKind.Array)
                continue;
            // Each listed slot moves by its offset from its setup place; the others keep their relative order
            // and fill the remaining places.
            var order = new int[n];
            // -1 marks a free place, since 0 is a valid slot index.
            System.Array.Fill(order, -1);
            var placed = new bool[n];
            var k = 0;
            foreach (var o in offs.EnumerateArray())
            {
                var op = $"{fp}.offsets[{k++}]";
                var slotName = Str(o, "slot");
                var slot = _data.FindSlot(slotName) ?? throw new SpineDataException(_file, op + ".slot", $"no slot '{slotName}'");
                var at = slot.Index + (int)Num(o, "offset", 0, op);
                // Refuses a place outside the list, a place already taken and a slot listed twice.
                // The fill below depends on this, as it needs exactly as many free places as there
                // are unplaced slots.
                if (at < 0 || at >= n || order[at] >= 0 || placed[slot.Index])
                    throw new SpineDataException(_file, op + ".offset", $"place {at} is outside the {n} slots or taken");
                order[at] = slot.Index;
                placed[slot.Index] = true;
            }
            // With four slots and slot 0 moved by 2, order[2] is 0. The free places 0, 1 and 3
            // then take slots 1, 2 and 3, giving 1, 2, 0, 3.
            var next = 0;
            for (var place = 0; place < n; place++)
            {
                if (order[place] >= 0)
                    continue;
                // Cannot run past the end: each free place has one unplaced slot left for it, and
                // next only moves forward.
                while (placed[next])
                    next++;
                order[place] = next;
                placed[next] = true;
            }
            orders[i] = order;
        }
        return new DrawOrderTimeline(times, orders);
    }

    /// <summary>
    /// Builds one event per key. An unknown event name fails the whole timeline, not just its key.
    /// </summary>
    private Timeline ReadEventTimeline(JsonElement frames, string path)
    {
        var list = Array(frames, path);
        var times = new float[list.Count];
        var events = new Event[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var fp = $"{path}[{i}]";
            var name = Str(list[i], "name");
            var data = _data.FindEvent(name) ?? throw new SpineDataException(_file, fp + ".name", $"no event '{name}'");
            times[i] = Num(list[i], "time", 0, fp);
            // Each value the key leaves out comes from the event's definition, so a key with only
            // a name and a time repeats the defaults.
            events[i] = new Event(data, times[i])
            {
                Int = (int)Num(list[i], "int", data.Int, fp),
                Float = Num(list[i], "float", data.Float, fp),
                String = Str(list[i], "string") ?? data.String,
            };
        }
        return new EventTimeline(times, events);
    }

    /// <summary>
    /// Reads keys of plain numbers into flat arrays, with the values of one frame side by side.
    /// With x and y as keys, y of frame 2 lies at 2 * 2 + 1 = 5.
    /// </summary>
    private CurveFrames ReadCurveFrames(JsonElement frames, string path, string[] keys, float[] defaults)
    {
        var list = Array(frames, path);
        var f = new CurveFrames(list.Count, keys.Length);
        for (var i = 0; i < list.Count; i++)
        {
            var fp = $"{path}[{i}]";
            f.Times[i] = Num(list[i], "time", 0, fp);
            for (var v = 0; v < keys.Length; v++)
                f.Values[i * keys.Length + v] = Num(list[i], keys[v], defaults[v], fp);
        }
        CheckTimes(f, path);
        // A second pass, because a curve needs the time and value of the following key as well.
        // The last key has no following one, so its curve is not read.
        for (var i = 0; i + 1 < list.Count; i++)
            ReadCurve(list[i], f, i, $"{path}[{i}]", percent: false);
        return f;
    }

    /// <summary>
    /// Does for hex colours what ReadCurveFrames does for numbers, except that a colour has no
    /// default and a missing one fails the timeline.
    /// </summary>
    private CurveFrames ReadColorFrames(JsonElement frames, string path, (string Key, int Channels, int First)[] colors)
    {
        var list = Array(frames, path);
        var count = colors.Sum(c => c.Channels);
        var f = new CurveFrames(list.Count, count);
        for (var i = 0; i < list.Count; i++)
        {
            var fp = $"{path}[{i}]";
            f.Times[i] = Num(list[i], "time", 0, fp);
            foreach (var (key, channels, first) in colors)
            {
                var text = Str(list[i], key) ?? throw new SpineDataException(_file, $"{fp}.{key}", "missing");
                var c = ParseColor(text, $"{fp}.{key}");
                float[] rgba = [c.R, c.G, c.B, c.A];
                // Copies only the channels asked for, so the alpha that ParseColor supplies is
                // left out where three are wanted.
                for (var ch = 0; ch < channels; ch++)
                    f.Values[i * count + first + ch] = rgba[ch];
            }
        }
        CheckTimes(f, path);
        for (var i = 0; i + 1 < list.Count; i++)
            ReadCurve(list[i], f, i, $"{path}[{i}]", percent: false);
        return f;
    }

    /// <summary>
    /// Equal times are allowed, a step back is not. It runs before the curves are read, as they are
    /// placed between neighbouring times.
    /// </summary>
    private void CheckTimes(CurveFrames f, string path)
    {
        for (var i = 1; i < f.FrameCount; i++)
        {
            if (f.Times[i] < f.Times[i - 1])
                throw new SpineDataException(_file, $"{path}[{i}].time", "keys are not in time order");
        }
    }

    /// <summary>
    /// The curve from key i to the next: "stepped"; in 3.x files a number with c2, c3, c4 (or a list of four),
    /// fractions of the segment; in 4.x files a list of four numbers per value, absolute times and values.
    /// Percent curves (deform) keep their values as fractions.
    /// </summary>
    private void ReadCurve(JsonElement frame, CurveFrames f, int i, string path, bool percent)
    {
        // Without a curve the kinds of this segment stay as CurveFrames set them up; a string
        // other than "stepped" has the same effect.
        if (!frame.TryGetProperty("curve", out var curve))
            return;
        var n = f.ValueCount;
        if (curve.ValueKind == JsonValueKind.String)
        {
            if (curve.GetString() == "stepped")
            {
                // The whole segment is stepped, so each value of the frame gets its own mark.
                for (var v = 0; v < n; v++)
                    f.Kinds[i * n + v] = CurveKind.Stepped;
            }
            return;
        }
        float t0 = f.Times[i], t1 = f.Times[i + 1];
        if (_major >= 4 && curve.ValueKind == JsonValueKind.Array)
        {
            var c = Floats(frame, "curve", path);
            var sets = percent ? 1 : n;
            // A translate key has two values and needs 8 numbers: the first four for x, the next
            // four for y. Extra numbers are ignored.
            if (c.Length < sets * 4)
                throw new SpineDataException(_file, path + ".curve", $"{c.Length} numbers for {sets} curves of four");
            for (var v = 0; v < sets; v++)
                f.SetBezier(i, v, c[v * 4], c[v * 4 + 1], c[v * 4 + 2], c[v * 4 + 3]);
            return;
        }
        float cx1, cy1, cx2, cy2;
        if (curve.ValueKind == JsonValueKind.Number)
        {
            // The number itself is the first control point's x, and the other three default to 0,
            // 1 and 1.
            cx1 = curve.GetSingle();
            cy1 = Num(frame, "c2", 0, path);
            cx2 = Num(frame, "c3", 1, path);
            cy2 = Num(frame, "c4", 1, path);
        }
        else if (curve.ValueKind == JsonValueKind.Array && curve.GetArrayLength() >= 4)
        {
            var c = Floats(frame, "curve", path);
            (cx1, cy1, cx2, cy2) = (c[0], c[1], c[2], c[3]);
        }
        else
            throw new SpineDataException(_file, path + ".curve", "neither \"stepped\", a number nor four numbers");
        // Turns fractions of the segment into times. From 1 to 3 seconds, a fraction of 0.25
        // becomes 1.5.
        var ax1 = t0 + cx1 * (t1 - t0);
        var ax2 = t0 + cx2 * (t1 - t0);
        if (percent)
        {
            f.SetBezier(i, 0, ax1, cy1, ax2, cy2);
            return;
        }
        for (var v = 0; v < n; v++)
        {
            float v0 = f.Value(i, v), v1 = f.Value(i + 1, v);
            // The one set of fractions is shared by all values, each scaled to its own range. From
            // 10 to 20, a fraction of 0.5 becomes 15. This brings 3.x curves to the absolute form
            // that 4.x files already hold.
            f.SetBezier(i, v, ax1, v0 + cy1 * (v1 - v0), ax2, v0 + cy2 * (v1 - v0));
        }
    }

    /// <summary>
    /// Reads six or eight hex digits into one number and splits it into bytes, red highest. Other
    /// lengths are refused before parsing, so the value fits in 32 bits.
    /// </summary>
    private Color ParseColor(string hex, string field)
    {
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var n))
            throw new SpineDataException(_file, field, $"'{hex}' is not RRGGBB or RRGGBBAA");
        // Six digits fill only 24 bits, so the shift loses nothing and makes room for full alpha:
        // ff8000 becomes ff8000ff.
        if (hex.Length == 6)
            n = (n << 8) | 0xff;
        return Color.FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
    }

    /// <summary>
    /// Copies the keys into a list so that callers can size their arrays and go back by index. It
    /// also guarantees that each key is an object, since TryGetProperty, used directly on keys by
    /// callers, throws on any other kind.
    /// </summary>
    private List<JsonElement> Array(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw new SpineDataException(_file, path, "not a list of keys");
        var list = e.EnumerateArray().ToList();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ValueKind != JsonValueKind.Object)
                throw new SpineDataException(_file, $"{path}[{i}]", "not an object");
        }
        return list;
    }

    /// <summary>
    /// A missing or null field gives the default, but one of the wrong kind throws with its full
    /// path, so a typing error is reported and not silently replaced.
    /// </summary>
    private float Num(JsonElement o, string key, float def, string path)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return def;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new SpineDataException(_file, $"{path}.{key}", "not a number");
        return (float)d;
    }

    /// <summary>
    /// More lenient than Num: anything other than true or false gives the default without an error.
    /// </summary>
    private bool Bool(JsonElement o, string key, bool def) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? v.GetBoolean()
            : def;

    /// <summary>
    /// Gives null for a missing field and for one that is not a string, so callers report a numeric
    /// name as missing.
    /// </summary>
    private static string? Str(JsonElement o, string key) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// For required lists, so a missing one throws, unlike in Num. One bad element rejects the
    /// whole list, because leaving it out would shift all the numbers after it.
    /// </summary>
    private float[] Floats(JsonElement o, string key, string path)
    {
        if (!o.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array)
            throw new SpineDataException(_file, $"{path}.{key}", "missing or not a list");
        var r = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var x in v.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetDouble(out var d) || !double.IsFinite(d))
                throw new SpineDataException(_file, $"{path}.{key}[{i}]", "not a number");
            r[i++] = (float)d;
        }
        return r;
    }

    /// <summary>
    /// Runs one read at once and turns the expected failures into a warning. Callers store their
    /// result as the last step of the action, so a failure leaves no half-read item behind; keep
    /// that order when adding new ones.
    /// </summary>
    private void Skip(string path, Action read)
    {
        try
        {
            read();
        }
        catch (SpineDataException e)
        {
            Log.Warning($"spine skeleton {e.Message}; skipped");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or IndexOutOfRangeException)
        {
            Log.Warning($"spine skeleton {_file}: {path}: {e.Message}; skipped");
        }
    }

    private void Warn(string path, string problem) => Log.Warning($"spine skeleton {_file}: {path}: {problem}");
}
