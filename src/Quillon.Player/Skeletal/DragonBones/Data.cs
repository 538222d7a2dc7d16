namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>One parsed skeleton file: its armatures, in stored order.</summary>
public sealed class DragonBonesData
{
    public string Name { get; init; } = "";

    public string Version { get; init; } = "";

    public float FrameRate { get; init; } = 24;

    public List<ArmatureData> Armatures { get; } = new();

    public IEnumerable<string> ArmatureNames => Armatures.Select(a => a.Name);

    public ArmatureData? GetArmature(string? name) => Armatures.FirstOrDefault(a => a.Name == name);
}

/// <summary>A skeleton: bones (parents before children), slots in draw order, skins and animations.</summary>
public sealed class ArmatureData
{
    public string Name { get; init; } = "";

    public float FrameRate { get; set; } = 24;

    public List<BoneData> Bones { get; } = new();

    public List<SlotData> Slots { get; } = new();

    public List<SkinData> Skins { get; } = new();

    public List<AnimationData> Animations { get; } = new();

    /// <summary>Inverse kinematics constraints as stored; they are not applied.</summary>
    public List<IkConstraintData> IkConstraints { get; } = new();

    /// <summary>The skin named "default" (or with no name), else the first.</summary>
    public SkinData? DefaultSkin => Skins.FirstOrDefault(s => s.Name is "" or "default") ?? Skins.FirstOrDefault();

    public BoneData? GetBone(string? name) => Bones.FirstOrDefault(b => b.Name == name);

    public SlotData? GetSlot(string? name) => Slots.FirstOrDefault(s => s.Name == name);

    public SkinData? GetSkin(string? name) => Skins.FirstOrDefault(s => s.Name == name);

    public AnimationData? GetAnimation(string? name) => Animations.FirstOrDefault(a => a.Name == name);
}

public sealed class BoneData
{
    public string Name { get; init; } = "";

    /// <summary>Position in the armature's bone list (the index weights and poses refer to).</summary>
    public int Index { get; set; }

    public BoneData? Parent { get; init; }

    /// <summary>The rest pose relative to the parent (or to the armature for a root bone).</summary>
    public DbTransform Transform { get; init; } = DbTransform.Identity;

    public float Length { get; init; }

    /// <summary>When off the bone's offset from its parent is not turned or scaled by the parent.</summary>
    public bool InheritTranslation { get; init; } = true;

    public bool InheritRotation { get; init; } = true;

    public bool InheritScale { get; init; } = true;

    /// <summary>When off a mirrored parent does not mirror the bone.</summary>
    public bool InheritReflection { get; init; } = true;
}

public enum DbBlendMode
{
    Normal,
    Add,
    Multiply,
    Screen,
}

public sealed class SlotData
{
    public string Name { get; init; } = "";

    /// <summary>Rest draw order.</summary>
    public int Index { get; set; }

    public BoneData Bone { get; init; } = null!;

    /// <summary>The display shown at rest; -1 shows nothing.</summary>
    public int DisplayIndex { get; init; }

    public DbColor Color { get; init; } = DbColor.Identity;

    public DbBlendMode BlendMode { get; init; }
}

/// <summary>A skin: per slot name the list of displays a display index chooses from (a gap is an unsupported display).</summary>
public sealed class SkinData
{
    public string Name { get; init; } = "";

    public Dictionary<string, List<DisplayData?>> Slots { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<DisplayData?>? GetDisplays(string slot) => Slots.TryGetValue(slot, out var d) ? d : null;
}

public abstract class DisplayData
{
    public string Name { get; init; } = "";

    /// <summary>The atlas texture it draws; the name when the data gives none.</summary>
    public string Path { get; init; } = "";

    /// <summary>Placement relative to the slot's bone.</summary>
    public DbTransform Transform { get; init; } = DbTransform.Identity;
}

/// <summary>An inverse kinematics constraint as stored (kept for completeness; poses ignore it).</summary>
public sealed record IkConstraintData(string Name, BoneData Bone, BoneData Target, bool BendPositive, int Chain, float Weight);

/// <summary>A nested armature shown in a slot; it is read but draws nothing.</summary>
public sealed class ArmatureDisplayData : DisplayData
{
}

/// <summary>A textured rectangle placed by its pivot (fractions of its size, from the top-left).</summary>
public sealed class ImageDisplayData : DisplayData
{
    public float PivotX { get; init; } = 0.5f;

    public float PivotY { get; init; } = 0.5f;
}

/// <summary>
/// A textured mesh. Unweighted meshes keep their vertex positions relative to the slot's bone; weighted ones
/// keep each influence's position in its bone's rest space.
/// </summary>
public sealed class MeshDisplayData : DisplayData
{
    /// <summary>x, y per vertex (unweighted meshes; also the rest shape of weighted ones).</summary>
    public float[] Vertices { get; init; } = Array.Empty<float>();

    /// <summary>u, v per vertex over the texture region, from its top-left.</summary>
    public float[] Uvs { get; init; } = Array.Empty<float>();

    public int[] Triangles { get; init; } = Array.Empty<int>();

    public MeshWeights? Weights { get; init; }

    public int VertexCount => Vertices.Length / 2;

    /// <summary>How many numbers a deform key of this mesh holds: two per vertex, or per influence when weighted.</summary>
    public int DeformLength => Weights is { } w ? w.Bones.Length * 2 : Vertices.Length;
}

/// <summary>Bone influences of a weighted mesh, flattened: vertex i has <c>Counts[i]</c> of them from <c>Starts[i]</c>.</summary>
public sealed class MeshWeights
{
    public required int[] Starts { get; init; }

    public required int[] Counts { get; init; }

    /// <summary>Armature bone index per influence.</summary>
    public required int[] Bones { get; init; }

    public required float[] Weights { get; init; }

    /// <summary>x, y per influence in the bone's rest space.</summary>
    public required float[] Local { get; init; }
}

/// <summary>One key frame: where it starts and how long it lasts in frames, how it tweens to the next, its value.</summary>
public sealed class DbFrame<T>
{
    public float Start;
    public float Duration;
    public DbTween Tween = DbTween.None;
    public T Value = default!;
}

/// <summary>Key frames in time order, from frame 0 without gaps.</summary>
public sealed class DbTimeline<T>
{
    public DbTimeline(DbFrame<T>[] frames) => Frames = frames;

    public DbFrame<T>[] Frames { get; }

    /// <summary>The frame that holds at time t (in frames): the last one starting at or before t.</summary>
    public int IndexAt(float t)
    {
        int lo = 0, hi = Frames.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (Frames[mid].Start <= t)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The frame at t, the next one (itself at the end), and the tweened progress between them.</summary>
    public (DbFrame<T> From, DbFrame<T> To, float Progress) Sample(float t)
    {
        var i = IndexAt(t);
        var from = Frames[i];
        if (i + 1 >= Frames.Length || from.Duration <= 0 || from.Tween.Kind == DbTween.TweenKind.None)
            return (from, from, 0);
        return (from, Frames[i + 1], from.Tween.Sample((t - from.Start) / from.Duration));
    }
}

/// <summary>Rotation key: the rotation and skew at the key and the rotation it turns to by the next key.</summary>
public readonly record struct DbRotateKey(float Rotation, float Skew, float RotationTarget);

public sealed class BoneTimeline
{
    public DbTimeline<(float X, float Y)>? Translate;
    public DbTimeline<DbRotateKey>? Rotate;
    public DbTimeline<(float X, float Y)>? Scale;
}

public sealed class SlotTimeline
{
    public DbTimeline<int>? Display;
    public DbTimeline<DbColor>? Color;
}

/// <summary>Vertex offsets of one mesh display over time; each key holds the whole offset array.</summary>
public sealed class DeformTimeline
{
    public string Slot { get; init; } = "";

    public string Skin { get; init; } = "";

    public string Display { get; init; } = "";

    public required DbTimeline<float[]> Frames { get; init; }
}

public sealed class AnimationData
{
    public string Name { get; init; } = "";

    /// <summary>Length in frames.</summary>
    public float FrameCount { get; init; }

    public float FrameRate { get; init; } = 24;

    /// <summary>Length in seconds.</summary>
    public float Duration => FrameRate > 0 ? FrameCount / FrameRate : 0;

    /// <summary>0 loops for ever.</summary>
    public int PlayTimes { get; init; } = 1;

    /// <summary>Seconds; below 0 when the data gives none.</summary>
    public float FadeInTime { get; init; } = -1;

    public Dictionary<string, BoneTimeline> Bones { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, SlotTimeline> Slots { get; } = new(StringComparer.Ordinal);

    public List<DeformTimeline> Deforms { get; } = new();

    /// <summary>Per key the draw order as slot indices, or none for the rest order.</summary>
    public DbTimeline<int[]?>? ZOrder { get; set; }
}
