using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.Spine;

/// <summary>How a bone takes its parent's world transform.</summary>
public enum TransformMode
{
    Normal,
    OnlyTranslation,
    NoRotationOrReflection,
    NoScale,
    NoScaleOrReflection,
}

public enum SlotBlendMode
{
    Normal,
    Additive,
    Multiply,
    Screen,
}

public sealed class BoneData
{
    public int Index;
    public string Name = "";
    public BoneData? Parent;
    public float Length;
    public float X, Y, Rotation, ShearX, ShearY;
    public float ScaleX = 1, ScaleY = 1;
    public TransformMode TransformMode;
}

public sealed class SlotData
{
    public int Index;
    public string Name = "";
    public BoneData Bone = null!;
    public Color Color = Color.White;

    /// <summary>The dark colour of two-colour tinting, none when the slot has one colour.</summary>
    public Color? DarkColor;

    /// <summary>The attachment shown in the setup pose, none for an empty slot.</summary>
    public string? AttachmentName;

    public SlotBlendMode BlendMode;
}

public sealed class EventData
{
    public string Name = "";
    public int Int;
    public float Float;
    public string? String;
}

/// <summary>A set of attachments by slot and name.</summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = new();

    public string Name { get; } = name;

    public IEnumerable<KeyValuePair<(int Slot, string Name), Attachment>> Attachments => _attachments;

    public void SetAttachment(int slot, string name, Attachment attachment) => _attachments[(slot, name)] = attachment;

    public Attachment? GetAttachment(int slot, string name) => _attachments.GetValueOrDefault((slot, name));

    public void Remove(Attachment attachment)
    {
        foreach (var key in _attachments.Where(kv => ReferenceEquals(kv.Value, attachment)).Select(kv => kv.Key).ToList())
            _attachments.Remove(key);
    }

    public override string ToString() => Name;
}

/// <summary>Everything a skeleton file defines: bones, slots, skins, events and animations.</summary>
public sealed class SkeletonData
{
    public string Version = "";
    public string Hash = "";
    public float X, Y, Width, Height;
    public List<BoneData> Bones { get; } = new();
    public List<SlotData> Slots { get; } = new();
    public List<Skin> Skins { get; } = new();
    public Skin? DefaultSkin;
    public List<EventData> Events { get; } = new();
    public List<Animation> Animations { get; } = new();

    /// <summary>Kinds of data the runtime reads past and does not apply (constraints), for one notice.</summary>
    public List<string> Ignored { get; } = new();

    public BoneData? FindBone(string? name) => name is null ? null : Bones.Find(b => b.Name == name);

    public SlotData? FindSlot(string? name) => name is null ? null : Slots.Find(s => s.Name == name);

    public Skin? FindSkin(string? name) => name is null ? null : Skins.Find(s => s.Name == name);

    public EventData? FindEvent(string? name) => name is null ? null : Events.Find(e => e.Name == name);

    public Animation? FindAnimation(string? name) => name is null ? null : Animations.Find(a => a.Name == name);
}
