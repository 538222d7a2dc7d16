/*
 * Builds armature data from a JSON tree, turning stored y-down degrees into y-up radians and
 * scaling lengths on the way. Parse makes a Reader for the call, and the Reader walks the tree
 * from the root through armatures to skins and animations. Within an armature the order matters:
 * bones come first, then constraints and slots, which look bones up by name, then the rest pose
 * and skins, and last the animations, whose deforms look up skin meshes. ReadBones and ReadSlots
 * also return maps keyed by position in the file, because mesh weights and draw order keys refer
 * to those positions. Frames is the shared reader of key lists, and the timeline methods pass it a
 * function for the value of a key.
 */
using System.Text.Json.Nodes;
using Quillon.Platform;

namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>
/// Reads skeleton JSON (format 5.x: 5.5 split bone and slot key lists, and the older single "frame" lists) into
/// <see cref="DragonBonesData"/>. Bad data never throws: an armature without a name or bones is dropped, a bad
/// element is skipped, a bad field takes its default; each with a warning naming the file and the field.
/// Inverse kinematics and nested armatures are read over and ignored (logged once per file).
/// </summary>
public static class DataParser
{
    private const float DegToRad = MathF.PI / 180f;

    // What was left out is said once per file and kind, not at every build of the same data.
    [ThreadStatic]
    private static HashSet<string>? s_said;

    /// <summary>
    /// The key is the kind plus the message up to its first colon. "dragonbones hero.json: ..." is
    /// therefore cut to "dragonbones hero.json", and a second armature with constraints in that
    /// file logs nothing more. The set belongs to the thread and is created on first use, since an
    /// initializer on a ThreadStatic field would run for one thread alone.
    /// </summary>
    private static void Once(string kind, string message)
    {
        if ((s_said ??= new HashSet<string>(StringComparer.Ordinal)).Add(kind + "\n" + message.Split(':')[0]))
            Log.Info(message);
    }

    /// <summary>
    /// Null comes back when an exception stopped the reading, and what was read until then is lost
    /// with it. A file whose armatures were all left out still gives an object, with an empty
    /// armature list, so callers have two cases to check.
    /// </summary>
    public static DragonBonesData? Parse(JsonObject root, string file, float scale = 1f)
    {
        try
        {
            return new Reader(file, scale).Read(root);
        }
        catch (Exception e)
        {
            // A reader bug must not take the scene down; the data is dropped like any other bad file.
            Log.Error($"dragonbones {file}: $: {e.Message}");
            return null;
        }
    }

    private sealed class Reader
    {
        private readonly JsonFields _f;
        private readonly string _file;
        /// <summary>
        /// Applied to lengths: bone and display positions, bone length, mesh vertices, matrix
        /// translations, translate keys and deform offsets. Angles, scale factors, uvs and pivots
        /// are ratios or turns and must stay free of it.
        /// </summary>
        private readonly float _scale;

        public Reader(string file, float scale)
        {
            _file = file;
            _f = new JsonFields(file);
            // Zero, negative, infinite and NaN scales fall back to 1; NaN fails the "above 0" test
            // by itself.
            _scale = scale > 0 && float.IsFinite(scale) ? scale : 1f;
        }

        /// <summary>
        /// The file's frame rate is settled before the armatures are read, because ReadArmature
        /// hands it to those that store none of their own.
        /// </summary>
        public DragonBonesData Read(JsonObject root)
        {
            var data = new DragonBonesData
            {
                Name = _f.Text(root, "name", "$") ?? "",
                Version = _f.Text(root, "version", "$") ?? "",
                FrameRate = Positive(_f.Number(root, "frameRate", 24, "$"), 24, "$.frameRate"),
            };
            foreach (var (o, path) in _f.Objects(root, "armature", "$"))
            {
                if (ReadArmature(o, path, data.FrameRate) is { } a)
                    data.Armatures.Add(a);
            }
            return data;
        }

        /// <summary>
        /// NaN fails the comparison too and so takes the fallback with the warning.
        /// </summary>
        private float Positive(float v, float fallback, string path)
        {
            if (v > 0)
                return v;
            _f.Warn(path, $"{v} is not above 0");
            return fallback;
        }

        private ArmatureData? ReadArmature(JsonObject o, string path, float dataFrameRate)
        {
            var name = _f.Text(o, "name", path);
            if (string.IsNullOrEmpty(name))
            {
                _f.Warn(path + ".name", "the armature has no name and is left out");
                return null;
            }
            // The armature's own frame rate wins when the key is there; if it is not above 0, the
            // file's rate replaces it.
            var armature = new ArmatureData
            {
                Name = name,
                FrameRate = o.ContainsKey("frameRate") ? Positive(_f.Number(o, "frameRate", dataFrameRate, path), dataFrameRate, path + ".frameRate") : dataFrameRate,
            };
            // Maps a bone's position in the file to the bone. It can't be replaced by
            // armature.Bones, which is sorted parents first and lacks the dropped bones.
            var storedBones = ReadBones(o, path, armature);
            if (armature.Bones.Count == 0)
            {
                _f.Warn(path + ".bone", $"armature '{name}' has no usable bone and is left out");
                return null;
            }
            foreach (var (ik, ikPath) in _f.Objects(o, "ik", path))
            {
                var bone = armature.GetBone(_f.Text(ik, "bone", ikPath));
                var target = armature.GetBone(_f.Text(ik, "target", ikPath));
                if (bone is null || target is null)
                {
                    _f.Warn(ikPath, "the constraint names an unknown bone or target; it is left out");
                    continue;
                }
                // A negative chain is raised to 0, while the weight is kept as read.
                armature.IkConstraints.Add(new IkConstraintData(_f.Text(ik, "name", ikPath) ?? "", bone, target,
                    _f.Boolean(ik, "bendPositive", true, ikPath), Math.Max(0, _f.Integer(ik, "chain", 0, ikPath)), _f.Number(ik, "weight", 1, ikPath)));
            }
            if (armature.IkConstraints.Count > 0)
                Once("ik", $"dragonbones {_file}: inverse kinematics of armature '{name}' are read and not applied");
            var storedSlots = ReadSlots(o, path, armature);
            // Taken once all bones are placed and shared by the skins, where it stands in for bind
            // poses that a mesh doesn't store.
            var rest = RestPose(armature);
            foreach (var (s, sp) in _f.Objects(o, "skin", path))
                armature.Skins.Add(ReadSkin(s, sp, armature, storedBones, rest));
            foreach (var (a, ap) in _f.Objects(o, "animation", path))
            {
                if (ReadAnimation(a, ap, armature, storedSlots) is { } anim)
                    armature.Animations.Add(anim);
            }
            return armature;
        }

        /// <summary>Bones in an order where each parent precedes its children; returns the stored index → bone map.</summary>
        private Dictionary<int, BoneData> ReadBones(JsonObject o, string path, ArmatureData armature)
        {
            // Bones wait here until their parent is placed, since a file may list a child before
            // its parent.
            var pending = new List<(JsonObject O, string Path, int Stored, string Name, string? Parent)>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var stored = 0;
            foreach (var (b, bp) in _f.Objects(o, "bone", path))
            {
                // Counted before the checks, so a left-out bone still uses up its number. If the
                // second of three bones has no name, the third keeps stored position 2, which is
                // what mesh weights call it.
                var index = stored++;
                var name = _f.Text(b, "name", bp);
                if (string.IsNullOrEmpty(name))
                {
                    _f.Warn(bp + ".name", "the bone has no name and is left out");
                    continue;
                }
                if (!names.Add(name))
                {
                    _f.Warn(bp + ".name", $"bone '{name}' is named twice; the second is left out");
                    continue;
                }
                var parent = _f.Text(b, "parent", bp);
                pending.Add((b, bp, index, name, string.IsNullOrEmpty(parent) ? null : parent));
            }
            var byStored = new Dictionary<int, BoneData>();
            var progress = true;
            // Repeats until a whole pass places nothing. For c (child of b), b (child of a), a in
            // file order, the first pass places a, the second b and the third c, giving indices 0,
            // 1 and 2. Bones that name each other as parent never make progress, so the loop still
            // ends.
            while (pending.Count > 0 && progress)
            {
                progress = false;
                for (var i = 0; i < pending.Count; i++)
                {
                    var p = pending[i];
                    BoneData? parent = null;
                    // A bone without a parent goes straight on; one whose parent isn't placed yet
                    // waits for a later pass.
                    if (p.Parent != null && (parent = armature.GetBone(p.Parent)) is null)
                        continue;
                    var bone = ReadBone(p.O, p.Path, p.Name, parent);
                    // Set before the bone is added, so Index equals its place in the list.
                    // RestPose and the mesh weights rely on that.
                    bone.Index = armature.Bones.Count;
                    armature.Bones.Add(bone);
                    byStored[p.Stored] = bone;
                    // Stepping back makes up for the removal; otherwise the bone that slides into
                    // this place would be passed over in this round.
                    pending.RemoveAt(i--);
                    progress = true;
                }
            }
            // What is left has a parent that doesn't exist, that was itself left out, or that
            // leads round in a circle.
            foreach (var p in pending)
                _f.Warn(p.Path + ".parent", $"bone '{p.Name}' names an unknown parent '{p.Parent}' and is left out");
            return byStored;
        }

        /// <summary>
        /// A missing transform gives the identity, and a missing inherit flag counts as true. The
        /// length is scaled here, the position inside ReadTransform.
        /// </summary>
        private BoneData ReadBone(JsonObject b, string path, string name, BoneData? parent) => new()
        {
            Name = name,
            Parent = parent,
            Transform = ReadTransform(_f.Object(b, "transform", path), path + ".transform"),
            Length = _f.Number(b, "length", 0, path) * _scale,
            InheritTranslation = _f.Boolean(b, "inheritTranslation", true, path),
            InheritRotation = _f.Boolean(b, "inheritRotation", true, path),
            InheritScale = _f.Boolean(b, "inheritScale", true, path),
            InheritReflection = _f.Boolean(b, "inheritReflection", true, path),
        };

        /// <summary>A stored y-down transform (degrees) as a y-up one (radians).</summary>
        private DbTransform ReadTransform(JsonObject? t, string path)
        {
            if (t is null)
                return DbTransform.Identity;
            // The stored form has one angle per axis. Rotation takes skY and Skew the difference,
            // both negated because mirroring y reverses the sense of a turn. With skX 30 and skY
            // 20, Rotation is -20 degrees and Skew -10 degrees, in radians. Equal angles mean no
            // skew.
            var skX = _f.Number(t, "skX", 0, path);
            var skY = _f.Number(t, "skY", 0, path);
            return new DbTransform
            {
                X = _f.Number(t, "x", 0, path) * _scale,
                Y = -_f.Number(t, "y", 0, path) * _scale,
                Rotation = -skY * DegToRad,
                Skew = -(skX - skY) * DegToRad,
                ScaleX = _f.Number(t, "scX", 1, path),
                ScaleY = _f.Number(t, "scY", 1, path),
            };
        }

        /// <summary>
        /// Needs the finished bone list. The map it returns goes from position in the file to slot,
        /// which ReadZOrder needs to read stored draw orders.
        /// </summary>
        private Dictionary<int, SlotData> ReadSlots(JsonObject o, string path, ArmatureData armature)
        {
            var byStored = new Dictionary<int, SlotData>();
            var stored = 0;
            foreach (var (s, sp) in _f.Objects(o, "slot", path))
            {
                // Left-out slots keep their number here as well, because draw order keys count
                // slots by position in the file.
                var index = stored++;
                var name = _f.Text(s, "name", sp);
                // A slot joins the armature after passing both checks, so one dropped for its bone
                // doesn't block a later slot of the same name.
                if (string.IsNullOrEmpty(name) || armature.GetSlot(name) != null)
                {
                    _f.Warn(sp + ".name", string.IsNullOrEmpty(name) ? "the slot has no name and is left out" : $"slot '{name}' is named twice; the second is left out");
                    continue;
                }
                var boneName = _f.Text(s, "parent", sp);
                if (armature.GetBone(boneName) is not { } bone)
                {
                    _f.Warn(sp + ".parent", $"slot '{name}' names an unknown bone '{boneName}' and is left out");
                    continue;
                }
                // Index is the slot's place among the kept slots, which may be lower than its
                // position in the file. A displayIndex below -1 becomes -1; it has no upper limit
                // here, since the display lists are read later, with the skins.
                var slot = new SlotData
                {
                    Name = name,
                    Index = armature.Slots.Count,
                    Bone = bone,
                    DisplayIndex = Math.Max(-1, _f.Integer(s, "displayIndex", 0, sp)),
                    Color = ReadColor(_f.Object(s, "color", sp), sp + ".color"),
                    BlendMode = ReadBlend(s, sp),
                };
                armature.Slots.Add(slot);
                byStored[index] = slot;
            }
            return byStored;
        }

        /// <summary>
        /// An unknown mode costs the slot its blending but not its place: it is drawn as normal and
        /// the warning names the mode. Missing, null and empty values mean normal and give no such
        /// warning.
        /// </summary>
        private DbBlendMode ReadBlend(JsonObject s, string path)
        {
            if (!s.ContainsKey("blendMode") || s["blendMode"] is null)
                return DbBlendMode.Normal;
            var text = _f.Text(s, "blendMode", path);
            switch (text)
            {
                case null or "" or "normal":
                    return DbBlendMode.Normal;
                case "add":
                    return DbBlendMode.Add;
                case "multiply":
                    return DbBlendMode.Multiply;
                case "screen":
                    return DbBlendMode.Screen;
                default:
                    _f.Warn(path + ".blendMode", $"blend mode '{text}' is drawn as normal");
                    return DbBlendMode.Normal;
            }
        }

        /// <summary>
        /// Serves both the rest colour of slots and the colour keys. Multipliers are stored as
        /// percent and offsets in 255ths, and they are clamped before the division: aM 50 gives
        /// 0.5, aM 150 gives 1 and rO -51 gives -0.2. A missing object means the colour is left as
        /// it is.
        /// </summary>
        private DbColor ReadColor(JsonObject? c, string path)
        {
            if (c is null)
                return DbColor.Identity;
            var offsets = new DbColor
            {
                AlphaMultiplier = Math.Clamp(_f.Number(c, "aM", 100, path), 0, 100) / 100f,
                RedMultiplier = Math.Clamp(_f.Number(c, "rM", 100, path), 0, 100) / 100f,
                GreenMultiplier = Math.Clamp(_f.Number(c, "gM", 100, path), 0, 100) / 100f,
                BlueMultiplier = Math.Clamp(_f.Number(c, "bM", 100, path), 0, 100) / 100f,
                AlphaOffset = Math.Clamp(_f.Number(c, "aO", 0, path), -255, 255) / 255f,
                RedOffset = Math.Clamp(_f.Number(c, "rO", 0, path), -255, 255) / 255f,
                GreenOffset = Math.Clamp(_f.Number(c, "gO", 0, path), -255, 255) / 255f,
                BlueOffset = Math.Clamp(_f.Number(c, "bO", 0, path), -255, 255) / 255f,
            };
            // The alpha offset is not part of this test, so a colour that changes alpha alone logs
            // nothing.
            if (offsets.RedOffset != 0 || offsets.GreenOffset != 0 || offsets.BlueOffset != 0)
                Once("offsets", $"dragonbones {_file}: {path}: colour offsets only lighten where the picture is white");
            return offsets;
        }

        /// <summary>Rest world matrices of the bones, the fallback bind pose of weighted meshes.</summary>
        private static DbMatrix[] RestPose(ArmatureData armature)
        {
            // One pass is enough because ReadBones put parents before children: the parent's
            // matrix is in the array when a child asks for it.
            var m = new DbMatrix[armature.Bones.Count];
            foreach (var b in armature.Bones)
            {
                var local = b.Transform;
                m[b.Index] = b.Parent is null ? local.ToMatrix() : Bone.Compose(m[b.Parent.Index], b, local);
            }
            return m;
        }

        /// <summary>
        /// Works in two passes. Displays are read first, with a gap left for each linked mesh, and
        /// the gaps are filled afterwards, because a link may name a mesh in a slot that comes
        /// later in the skin.
        /// </summary>
        private SkinData ReadSkin(JsonObject s, string path, ArmatureData armature, Dictionary<int, BoneData> storedBones, DbMatrix[] rest)
        {
            var skin = new SkinData { Name = _f.Text(s, "name", path) ?? "" };
            var shares = new List<(List<DisplayData?> List, int Index, string Share, ImageOrMesh Raw, string Path)>();
            foreach (var (slotObject, sp) in _f.Objects(s, "slot", path))
            {
                var slotName = _f.Text(slotObject, "name", sp);
                if (armature.GetSlot(slotName) is null)
                {
                    _f.Warn(sp + ".name", $"skin '{skin.Name}' names an unknown slot '{slotName}'; it is left out");
                    continue;
                }
                var list = new List<DisplayData?>();
                foreach (var (d, dp) in _f.Objects(slotObject, "display", sp))
                {
                    var share = _f.Text(d, "share", dp);
                    var display = ReadDisplay(d, dp, storedBones, rest);
                    // Noted before the add below, so list.Count is the very place the link will
                    // take. In image, link, image the link gets index 1.
                    if (!string.IsNullOrEmpty(share) && display is MeshShell shell)
                        shares.Add((list, list.Count, share, shell.Raw, dp));
                    // Null keeps the place, so the displays behind it stay at their file
                    // positions. The place remains null for displays that can't be drawn and for
                    // links whose mesh isn't found.
                    list.Add(display is MeshShell ? null : display);
                }
                // The lookup above found the slot, so the name isn't null. A slot listed twice in
                // a skin ends up with its last list.
                skin.Slots[slotName!] = list;
            }
            // Linked meshes take the geometry of a mesh of the same skin by display name.
            foreach (var (list, index, share, raw, dp) in shares)
            {
                // Looks through all slots of the skin and takes the first mesh of that name. Links
                // filled earlier in this loop are meshes by now and can be found as well.
                var source = skin.Slots.Values.SelectMany(l => l).OfType<MeshDisplayData>().FirstOrDefault(m => m.Name == share);
                if (source is null)
                {
                    _f.Warn(dp + ".share", $"shared mesh '{share}' is not in skin '{skin.Name}'; the display is left out");
                    continue;
                }
                // Name, path and transform are the link's own; geometry and weights come from the
                // source. Those are already scaled and flipped, so they must not be converted
                // again.
                list[index] = new MeshDisplayData
                {
                    Name = raw.Name,
                    Path = raw.Path,
                    Transform = raw.Transform,
                    Vertices = source.Vertices,
                    Uvs = source.Uvs,
                    Triangles = source.Triangles,
                    Weights = source.Weights,
                };
            }
            return skin;
        }

        private readonly record struct ImageOrMesh(string Name, string Path, DbTransform Transform);

        /// <summary>A linked mesh until its source is found.</summary>
        private sealed class MeshShell : DisplayData
        {
            /// <summary>
            /// Holds the link's own fields until the second pass of ReadSkin. The shell itself
            /// never enters a display list.
            /// </summary>
            public ImageOrMesh Raw { get; init; }
        }

        /// <summary>
        /// Null means there is nothing to draw, yet ReadSkin still gives the display its place in
        /// the list.
        /// </summary>
        private DisplayData? ReadDisplay(JsonObject d, string path, Dictionary<int, BoneData> storedBones, DbMatrix[] rest)
        {
            var name = _f.Text(d, "name", path) ?? "";
            var displayPath = _f.Text(d, "path", path);
            // Without a path, the display's name is used as its path.
            var raw = new ImageOrMesh(name, string.IsNullOrEmpty(displayPath) ? name : displayPath,
                ReadTransform(_f.Object(d, "transform", path), path + ".transform"));
            var type = _f.Text(d, "type", path) ?? "image";
            switch (type)
            {
                case "image":
                {
                    // The pivot defaults to 0.5 on both axes, also when one of the two is missing.
                    // It is kept as stored, neither flipped nor scaled.
                    var pivot = _f.Object(d, "pivot", path);
                    return new ImageDisplayData
                    {
                        Name = raw.Name,
                        Path = raw.Path,
                        Transform = raw.Transform,
                        PivotX = pivot is null ? 0.5f : _f.Number(pivot, "x", 0.5f, path + ".pivot"),
                        PivotY = pivot is null ? 0.5f : _f.Number(pivot, "y", 0.5f, path + ".pivot"),
                    };
                }
                case "mesh":
                    // A mesh counts as a link when it has a share and no vertices key. With
                    // vertices of its own it is read as a full mesh, whatever share says.
                    return d.ContainsKey("share") && d["share"] is not null && !d.ContainsKey("vertices")
                        ? new MeshShell { Raw = raw }
                        : ReadMesh(d, path, raw, storedBones, rest);
                case "armature":
                    Once("nested", $"dragonbones {_file}: {path}: nested armature '{raw.Path}' is read and not drawn");
                    return new ArmatureDisplayData { Name = raw.Name, Path = raw.Path, Transform = raw.Transform };
                // Dropped without a warning, unlike the unknown types below.
                case "boundingBox":
                    return null;
                default:
                    _f.Warn(path + ".type", $"display type '{type}' is not drawn");
                    return null;
            }
        }

        /// <summary>
        /// Returns null for the whole mesh at the first bad part.
        /// </summary>
        private MeshDisplayData? ReadMesh(JsonObject d, string path, ImageOrMesh raw, Dictionary<int, BoneData> storedBones, DbMatrix[] rest)
        {
            var vertices = _f.Numbers(d, "vertices", path);
            var uvs = _f.Numbers(d, "uvs", path);
            var triangles = _f.Numbers(d, "triangles", path);
            // Vertices and uvs are x, y pairs and triangles are index triples. A quad has 8 vertex
            // numbers, 8 uv numbers and 6 triangle numbers.
            if (vertices is null || uvs is null || triangles is null || vertices.Length % 2 != 0 || uvs.Length != vertices.Length || triangles.Length % 3 != 0)
            {
                _f.Warn(path, $"mesh '{raw.Name}' needs vertices, uvs of the same even length and triangles in threes; it is left out");
                return null;
            }
            var count = vertices.Length / 2;
            var tris = new int[triangles.Length];
            for (var i = 0; i < tris.Length; i++)
            {
                var t = triangles[i];
                // The numbers arrive as floats, so range and wholeness are checked before the
                // cast, which would turn 1.5 into 1. With 4 vertices, 0 to 3 are valid.
                if (t < 0 || t >= count || t != MathF.Floor(t))
                {
                    _f.Warn($"{path}.triangles[{i}]", $"{t} is not a vertex index below {count}; mesh '{raw.Name}' is left out");
                    return null;
                }
                tris[i] = (int)t;
            }
            // Has to come before ReadWeights, which multiplies these points by pose matrices that
            // are already scaled and y-up.
            for (var i = 0; i < count; i++)
            {
                vertices[2 * i] *= _scale;
                vertices[2 * i + 1] *= -_scale;
            }
            MeshWeights? weights = null;
            // A mesh without weights is valid and keeps null here. Weights that are present but
            // broken drop the mesh instead of leaving it unweighted.
            if (_f.Numbers(d, "weights", path) is { } w)
            {
                weights = ReadWeights(d, path, w, vertices, storedBones, rest);
                if (weights is null)
                    return null;
            }
            return new MeshDisplayData
            {
                Name = raw.Name,
                Path = raw.Path,
                Transform = raw.Transform,
                Vertices = vertices,
                Uvs = uvs,
                Triangles = tris,
                Weights = weights,
            };
        }

        /// <summary>
        /// The stored list holds, vertex by vertex, a bone count and then that many pairs of bone
        /// and weight. For two vertices, 2, 0, 0.75, 3, 0.25, 1, 0, 1 gives counts 2 and 1 and
        /// starts 0 and 2, with three entries in bones and weights and six numbers in local.
        /// </summary>
        private MeshWeights? ReadWeights(JsonObject d, string path, float[] w, float[] vertices, Dictionary<int, BoneData> storedBones, DbMatrix[] rest)
        {
            var slotPose = Matrix(_f.Numbers(d, "slotPose", path), 0) ?? DbMatrix.Identity;
            var poses = new Dictionary<int, DbMatrix>();
            if (_f.Numbers(d, "bonePose", path) is { } bp)
            {
                // A record is seven numbers: the bone's position in the file, then six for its
                // matrix. A tail shorter than that is ignored.
                for (var i = 0; i + 7 <= bp.Length; i += 7)
                {
                    if (Matrix(bp, i + 1) is { } m)
                        poses[(int)bp[i]] = m;
                }
            }
            var count = vertices.Length / 2;
            var starts = new int[count];
            var counts = new int[count];
            var bones = new List<int>();
            var weights = new List<float>();
            var local = new List<float>();
            var at = 0;
            for (var v = 0; v < count; v++)
            {
                // Checked before the count is used: the list must not be used up, the count must
                // be whole and not negative, and its pairs must fit in what is left. In the
                // example 2 at place 0 needs 5 numbers and 1 at place 5 needs 8, which is the
                // whole list.
                if (at >= w.Length || w[at] < 0 || w[at] != MathF.Floor(w[at]) || at + 1 + 2 * (int)w[at] > w.Length)
                {
                    _f.Warn($"{path}.weights[{at}]", $"the weights end before vertex {v}; the mesh is left out");
                    return null;
                }
                var n = (int)w[at++];
                // Starts count bone entries, not numbers in the stored list; the matching points
                // in local begin at twice this value.
                starts[v] = bones.Count;
                counts[v] = n;
                // The slot pose is applied once per vertex, as the point it gives is the same for
                // all of its bones.
                var (px, py) = slotPose.Apply(vertices[2 * v], vertices[2 * v + 1]);
                for (var k = 0; k < n; k++, at += 2)
                {
                    var stored = (int)w[at];
                    if (!storedBones.TryGetValue(stored, out var bone))
                    {
                        _f.Warn($"{path}.weights[{at}]", $"bone index {w[at]} is not a bone of the armature; the mesh is left out");
                        return null;
                    }
                    // Stored poses go by position in the file but the rest pose by bone.Index, and
                    // the two numbers can differ.
                    var pose = poses.TryGetValue(stored, out var m) ? m : rest[bone.Index];
                    // Gives the vertex as seen from the bone in its bind pose. With a pose that
                    // only moves by (10, 0), the point (12, 3) becomes (2, 3), and the same pose
                    // applied to that leads back to (12, 3).
                    var (lx, ly) = pose.Inverse().Apply(px, py);
                    bones.Add(bone.Index);
                    weights.Add(w[at + 1]);
                    local.Add(lx);
                    local.Add(ly);
                }
            }
            return new MeshWeights { Starts = starts, Counts = counts, Bones = bones.ToArray(), Weights = weights.ToArray(), Local = local.ToArray() };
        }

        /// <summary>A stored y-down matrix [a, b, c, d, tx, ty] at an offset, in y-up space.</summary>
        private DbMatrix? Matrix(float[]? v, int at)
        {
            // A missing or short array gives null and the caller picks the substitute: the
            // identity for the slot pose, the rest pose for a bone. Of the six numbers only the
            // translation is a length and gets the scale.
            if (v is null || at + 6 > v.Length)
                return null;
            return new DbMatrix(v[at], v[at + 1], v[at + 2], v[at + 3], v[at + 4] * _scale, v[at + 5] * _scale).FlipY();
        }

        private AnimationData? ReadAnimation(JsonObject a, string path, ArmatureData armature, Dictionary<int, SlotData> storedSlots)
        {
            var name = _f.Text(a, "name", path);
            if (string.IsNullOrEmpty(name))
            {
                _f.Warn(path + ".name", "the animation has no name and is left out");
                return null;
            }
            // Measured in frames, not seconds; negative values become 0.
            var frames = _f.Number(a, "duration", 1, path);
            if (frames < 0)
            {
                _f.Warn(path + ".duration", $"{frames} is below 0");
                frames = 0;
            }
            // The frame rate is the armature's, so the armature's rate has to be settled first. A
            // negative playTimes becomes 0.
            var anim = new AnimationData
            {
                Name = name,
                FrameCount = frames,
                FrameRate = armature.FrameRate,
                PlayTimes = Math.Max(0, _f.Integer(a, "playTimes", 1, path)),
                FadeInTime = _f.Number(a, "fadeInTime", -1, path),
            };
            foreach (var (b, bp) in _f.Objects(a, "bone", path))
            {
                var boneName = _f.Text(b, "name", bp);
                if (armature.GetBone(boneName) is null)
                {
                    _f.Warn(bp + ".name", $"animation '{name}' moves an unknown bone '{boneName}'; the timeline is left out");
                    continue;
                }
                // A bone listed twice keeps the timeline read last.
                anim.Bones[boneName!] = ReadBoneTimeline(b, bp);
            }
            foreach (var (s, sp) in _f.Objects(a, "slot", path))
            {
                var slotName = _f.Text(s, "name", sp);
                if (armature.GetSlot(slotName) is null)
                {
                    _f.Warn(sp + ".name", $"animation '{name}' changes an unknown slot '{slotName}'; the timeline is left out");
                    continue;
                }
                anim.Slots[slotName!] = ReadSlotTimeline(s, sp);
            }
            // Deforms may be stored under either key. Both lists are read if present, and their
            // timelines end up in one list.
            foreach (var key in new[] { "ffd", "deform" })
            {
                foreach (var (t, tp) in _f.Objects(a, key, path))
                {
                    if (ReadDeform(t, tp, armature) is { } deform)
                        anim.Deforms.Add(deform);
                }
            }
            if (_f.Object(a, "zOrder", path) is { } z)
                anim.ZOrder = ReadZOrder(z, path + ".zOrder", armature, storedSlots);
            return anim;
        }

        /// <summary>Key frames of one list; each frame's value is read by the given function.</summary>
        private DbTimeline<T>? Frames<T>(JsonObject o, string key, string path, Func<JsonObject, string, T> value)
        {
            // Keys store durations, not times, so a start is the sum of the durations before it:
            // 5, 0, 10 gives starts 0, 5 and 5. A missing duration is 1 and a negative one 0,
            // which keeps the starts from running backwards.
            var list = new List<DbFrame<T>>();
            var start = 0f;
            foreach (var (f, fp) in _f.Objects(o, key, path))
            {
                var duration = _f.Number(f, "duration", 1, fp);
                if (duration < 0)
                {
                    _f.Warn(fp + ".duration", $"{duration} is below 0");
                    duration = 0;
                }
                list.Add(new DbFrame<T> { Start = start, Duration = duration, Tween = ReadTween(f, fp), Value = value(f, fp) });
                start += duration;
            }
            // Null rather than an empty timeline, so that the older layout can fill the gap
            // through the ??= assignments of the callers.
            return list.Count == 0 ? null : new DbTimeline<T>(list.ToArray());
        }

        /// <summary>
        /// A curve goes before tweenEasing. A curve that can't be used turns into a linear tween
        /// and tweenEasing is not looked at.
        /// </summary>
        private DbTween ReadTween(JsonObject f, string path)
        {
            if (_f.Numbers(f, "curve", path) is { } curve)
            {
                if (DbTween.FromCurve(curve) is { } t)
                    return t;
                _f.Warn(path + ".curve", $"{curve.Length} values do not make a chain of curves (4, 10, 16 ...); it tweens linearly");
                return DbTween.Linear;
            }
            // Missing or null easing means no tween at all, whereas a stored 0 is a value and goes
            // on to FromEasing.
            if (!f.TryGetPropertyValue("tweenEasing", out var e) || e is null)
                return DbTween.None;
            return DbTween.FromEasing(_f.Number(e, 0, path + ".tweenEasing"));
        }

        /// <summary>
        /// Translate and scale keys are converted as they are read. Rotation takes a second step,
        /// because the end of a turn depends on the following key.
        /// </summary>
        private BoneTimeline ReadBoneTimeline(JsonObject b, string path)
        {
            var t = new BoneTimeline
            {
                Translate = Frames(b, "translateFrame", path, (f, p) => (_f.Number(f, "x", 0, p) * _scale, -_f.Number(f, "y", 0, p) * _scale)),
                Scale = Frames(b, "scaleFrame", path, (f, p) => (_f.Number(f, "x", 1, p), _f.Number(f, "y", 1, p))),
            };
            // Rotation keys hold stored degrees until the turn to the next key is known.
            var rotate = Frames(b, "rotateFrame", path, (f, p) =>
                (Rotate: _f.Number(f, "rotate", 0, p), Skew: _f.Number(f, "skew", 0, p), Clockwise: _f.Integer(f, "clockwise", 0, p)));
            if (b.ContainsKey("frame"))
            {
                // The older layout: one list of whole transforms.
                var whole = Frames(b, "frame", path, (f, p) => ReadTransformRaw(_f.Object(f, "transform", p), p + ".transform"));
                if (whole != null)
                {
                    // The split lists win and the older list fills in what they lack, so a bone
                    // with translateFrame and frame takes its translation from the first and scale
                    // and rotation from the second.
                    t.Translate ??= Map(whole, v => (v.X * _scale, -v.Y * _scale));
                    t.Scale ??= Map(whole, v => (v.ScX, v.ScY));
                    // The same split into rotation and skew as in ReadTransform, still in stored
                    // degrees and not yet negated.
                    rotate ??= Map(whole, v => (Rotate: v.SkY, Skew: v.SkX - v.SkY, Clockwise: v.Clockwise));
                }
            }
            if (rotate != null)
                t.Rotate = Map(rotate, (i, v) =>
                {
                    var frames = rotate.Frames;
                    // The last key has no successor and aims at its own angle, so with clockwise 0
                    // it doesn't turn.
                    var next = i + 1 < frames.Length ? frames[i + 1].Value.Rotate : v.Rotate;
                    // The third value is the angle where the turn ends, not its size, and may lie
                    // beyond a full circle. Keys 350 and 10 with clockwise 0 give -350 degrees
                    // with an end of -370, a turn of 20 degrees. Turn works on stored angles, so
                    // the sign changes after it.
                    return new DbRotateKey(-v.Rotate * DegToRad, -v.Skew * DegToRad, -Turn(v.Rotate, next, v.Clockwise) * DegToRad);
                });
            return t;
        }

        /// <summary>
        /// Unlike ReadTransform it neither scales nor flips, because the callers do so when they
        /// map the values. Clockwise is 0 in this layout, which selects the shortest way.
        /// </summary>
        private (float X, float Y, float SkX, float SkY, float ScX, float ScY, int Clockwise) ReadTransformRaw(JsonObject? t, string path) =>
            t is null
                ? (0, 0, 0, 0, 1, 1, 0)
                : (_f.Number(t, "x", 0, path), _f.Number(t, "y", 0, path), _f.Number(t, "skX", 0, path), _f.Number(t, "skY", 0, path),
                    _f.Number(t, "scX", 1, path), _f.Number(t, "scY", 1, path), 0);

        /// <summary>
        /// Where a turn from one stored angle to the next ends: the shortest way for 0, clockwise (stored angles
        /// grow) for N above 0 with N - 1 extra turns, anticlockwise for N below 0.
        /// </summary>
        private static float Turn(float from, float to, int clockwise)
        {
            // From 350 to 10 the plain difference is -340. Clockwise 0 and 1 both make it 20 and
            // end at 370, and clockwise 2 adds a circle and ends at 730. From 10 to 350 with -1
            // the difference 340 becomes -20 and the end is -10; with -2 it is -370.
            var d = to - from;
            if (clockwise == 0)
            {
                // Adding 540 keeps the second remainder positive, since % in C# takes the sign of
                // its left side. The result runs from -180 up to but not including 180, so an
                // exact half turn goes to the falling side.
                d = (d % 360 + 540) % 360 - 180;
            }
            else if (clockwise > 0)
            {
                while (d < 0)
                    d += 360;
                d += (clockwise - 1) * 360f;
            }
            else
            {
                while (d > 0)
                    d -= 360;
                d += (clockwise + 1) * 360f;
            }
            return from + d;
        }

        private static DbTimeline<TOut> Map<TIn, TOut>(DbTimeline<TIn> t, Func<TIn, TOut> f) => Map(t, (_, v) => f(v));

        /// <summary>
        /// Times and tweens are carried over unchanged. The index lets the function look at
        /// neighbouring keys of the source timeline, as the rotation step does.
        /// </summary>
        private static DbTimeline<TOut> Map<TIn, TOut>(DbTimeline<TIn> t, Func<int, TIn, TOut> f) =>
            new(t.Frames.Select((fr, i) => new DbFrame<TOut> { Start = fr.Start, Duration = fr.Duration, Tween = fr.Tween, Value = f(i, fr.Value) }).ToArray());

        private SlotTimeline ReadSlotTimeline(JsonObject s, string path)
        {
            var t = new SlotTimeline
            {
                Display = Frames(s, "displayFrame", path, (f, p) => Math.Max(-1, _f.Integer(f, "value", 0, p))),
                Color = Frames(s, "colorFrame", path, (f, p) => ReadColor(_f.Object(f, "color", p), p + ".color")),
            };
            // The older list holds display and colour in the same key, so it is read once for each
            // timeline that is still missing. A key without a colour gives the identity colour.
            if (s.ContainsKey("frame"))
            {
                t.Display ??= Frames(s, "frame", path, (f, p) => Math.Max(-1, _f.Integer(f, "displayIndex", 0, p)));
                t.Color ??= Frames(s, "frame", path, (f, p) => ReadColor(_f.Object(f, "color", p), p + ".color"));
            }
            // Display keys switch; they never tween.
            if (t.Display != null)
                foreach (var f in t.Display.Frames)
                    f.Tween = DbTween.None;
            return t;
        }

        private DeformTimeline? ReadDeform(JsonObject t, string path, ArmatureData armature)
        {
            var display = _f.Text(t, "name", path) ?? "";
            var slot = _f.Text(t, "slot", path) ?? "";
            var skinName = _f.Text(t, "skin", path) ?? "";
            // An empty name or "default" may stand for the default skin even if no skin is called
            // that. Other unknown names find nothing and lead to the warning below.
            var skin = armature.GetSkin(skinName) ?? (skinName is "" or "default" ? armature.DefaultSkin : null);
            // Relies on the skins being complete, linked meshes included, before animations are
            // read.
            var mesh = skin?.GetDisplays(slot)?.OfType<MeshDisplayData>().FirstOrDefault(m => m.Name == display);
            if (mesh is null)
            {
                _f.Warn(path, $"deform of '{display}' names no mesh of slot '{slot}' in skin '{skinName}'; it is left out");
                return null;
            }
            // All keys get arrays of this one length, so two keys can be blended entry by entry.
            var length = mesh.DeformLength;
            var frames = Frames(t, "frame", path, (f, p) =>
            {
                var offsets = new float[length];
                // Counts single numbers, not vertices, and is raised to 0 if negative. Entries
                // before it and after the stored run stay 0, meaning no shift.
                var offset = Math.Max(0, _f.Integer(f, "offset", 0, p));
                if (_f.Numbers(f, "vertices", p) is { } v)
                {
                    if (offset + v.Length > length)
                        _f.Warn(p + ".vertices", $"{offset} + {v.Length} offsets exceed the mesh's {length}; the rest are dropped");
                    // Even places are x and odd ones y, which is flipped. The test uses the place
                    // in the mesh, not in the stored run: offset 3 with values 1 and 2 at scale 1
                    // writes -1 to place 3 and 2 to place 4.
                    for (var i = 0; i < v.Length && offset + i < length; i++)
                        offsets[offset + i] = v[i] * ((offset + i) % 2 == 0 ? _scale : -_scale);
                }
                return offsets;
            });
            // A mesh was found, so skin isn't null. Its real name is stored, which may differ from
            // the name in the file when the default skin stood in.
            return frames is null ? null : new DeformTimeline { Slot = slot, Skin = skin!.Name, Display = display, Frames = frames };
        }

        private DbTimeline<int[]?>? ReadZOrder(JsonObject z, string path, ArmatureData armature, Dictionary<int, SlotData> storedSlots)
        {
            // The highest stored position plus one, not the number of kept slots, so slots dropped
            // in between still count and the stored offsets fit.
            var storedCount = storedSlots.Count == 0 ? 0 : storedSlots.Keys.Max() + 1;
            return Frames(z, "frame", path, (f, p) =>
            {
                // A key without pairs has a null value, which stands for the rest order.
                if (_f.Numbers(f, "zOrder", p) is not { Length: > 0 } pairs)
                    return null;
                var order = DrawOrder(pairs, storedCount);
                if (order is null)
                {
                    _f.Warn(p + ".zOrder", $"the offsets do not fit {storedCount} slots; the rest order is kept");
                    return null;
                }
                // Stored slot indices to ours, leaving out slots that were dropped.
                return order.Where(storedSlots.ContainsKey).Select(i => storedSlots[i].Index).ToArray();
            });
        }

        /// <summary>
        /// The draw order from (slot, offset) pairs: each named slot moves by its offset, the others keep their
        /// relative order in the places left.
        /// </summary>
        internal static int[]? DrawOrder(float[] pairs, int count)
        {
            // The result gives, for each place, the slot drawn there. With 4 slots and the pair
            // (0, 2), slot 0 goes to place 2 and slots 1, 2, 3 fill the other places in turn: 1,
            // 2, 0, 3.
            if (pairs.Length % 2 != 0)
                return null;
            // Marks a free place; 0 would not do, as it is a valid slot.
            var order = Enumerable.Repeat(-1, count).ToArray();
            var unchanged = new int[count];
            int original = 0, kept = 0;
            for (var i = 0; i < pairs.Length; i += 2)
            {
                var slot = (int)pairs[i];
                var target = slot + (int)pairs[i + 1];
                // Pairs must come in rising slot order. After slot 2, original is 3, so another 2
                // or a 1 fails here, as does a target outside the range or one already taken.
                if (slot < original || slot >= count || target < 0 || target >= count || order[target] != -1)
                    return null;
                // Slots passed over on the way to the named one keep their relative order.
                while (original < slot)
                    unchanged[kept++] = original++;
                // The loop above brought original up to slot, so this writes the slot itself and
                // steps past it.
                order[target] = original++;
            }
            while (original < count)
                unchanged[kept++] = original++;
            // Free places and unchanged slots are equal in number, so going down from the top uses
            // up the list exactly and kept ends at 0.
            for (var i = count - 1; i >= 0; i--)
            {
                if (order[i] == -1)
                    order[i] = unchanged[--kept];
            }
            return order;
        }
    }
}
