using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.Spine;

/// <summary>A bone's current local transform and its world transform (a 2 x 2 matrix and a position).</summary>
public sealed class Bone
{
    public Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }

    public float X, Y, Rotation, ScaleX, ScaleY, ShearX, ShearY;

    /// <summary>World matrix columns: (A, C) is the bone's x axis, (B, D) its y axis.</summary>
    public float A, B, C, D, WorldX, WorldY;

    public void SetToSetupPose()
    {
        var d = Data;
        (X, Y, Rotation, ScaleX, ScaleY, ShearX, ShearY) = (d.X, d.Y, d.Rotation, d.ScaleX, d.ScaleY, d.ShearX, d.ShearY);
    }

    /// <summary>Rotation of the world x axis, degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * 180f / MathF.PI;

    public float WorldScaleX => MathF.Sqrt(A * A + C * C);

    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void UpdateWorldTransform()
    {
        const float Deg = MathF.PI / 180f;
        var (sinX, cosX) = MathF.SinCos((Rotation + ShearX) * Deg);
        var (sinY, cosY) = MathF.SinCos((Rotation + 90f + ShearY) * Deg);
        var la = cosX * ScaleX;
        var lb = cosY * ScaleY;
        var lc = sinX * ScaleX;
        var ld = sinY * ScaleY;
        var sx = Skeleton.ScaleX;
        var sy = Skeleton.ScaleY;
        var p = Parent;
        if (p is null)
        {
            (A, B, C, D) = (la * sx, lb * sx, lc * sy, ld * sy);
            WorldX = X * sx + Skeleton.X;
            WorldY = Y * sy + Skeleton.Y;
            return;
        }
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
        float pa = p.A, pb = p.B, pc = p.C, pd = p.D;
        switch (Data.TransformMode)
        {
            case TransformMode.Normal:
                break;
            case TransformMode.OnlyTranslation:
                (pa, pb, pc, pd) = (sx, 0, 0, sy);
                break;
            case TransformMode.NoRotationOrReflection:
            {
                // The parent's scale along its own axes, without its turn or mirror: R(t) diag(sx, sy) R(-t),
                // where t is the turn of the parent's x axis and sy keeps the parent's area.
                pa /= sx; pc /= sy; pb /= sx; pd /= sy;
                var lenSq = pa * pa + pc * pc;
                float t, scaleX, scaleY;
                if (lenSq > 1e-8f)
                {
                    var len = MathF.Sqrt(lenSq);
                    t = MathF.Atan2(pc, pa);
                    scaleX = len;
                    scaleY = MathF.Abs(pa * pd - pb * pc) / len;
                }
                else
                {
                    t = MathF.Atan2(pd, pb) - MathF.PI / 2;
                    scaleX = 0;
                    scaleY = MathF.Sqrt(pb * pb + pd * pd);
                }
                var (s, c) = MathF.SinCos(t);
                // R(t) diag(x, y) R(-t) = [[x c² + y s², (x - y) s c], [(x - y) s c, x s² + y c²]]
                var k = (scaleX - scaleY) * s * c;
                (pa, pb, pc, pd) = ((scaleX * c * c + scaleY * s * s) * sx, k * sx, k * sy, (scaleX * s * s + scaleY * c * c) * sy);
                break;
            }
            case TransformMode.NoScale:
            case TransformMode.NoScaleOrReflection:
            {
                // Only the parent's turn: a unit x axis along the parent's, and the y axis at a right angle to it,
                // mirrored when the parent is mirrored and the mode keeps reflection.
                var ua = pa / sx;
                var uc = pc / sy;
                var len = MathF.Sqrt(ua * ua + uc * uc);
                if (len > 1e-8f)
                {
                    ua /= len;
                    uc /= len;
                }
                else
                    (ua, uc) = (1, 0);
                var mirror = Data.TransformMode == TransformMode.NoScale && (pa * pd - pb * pc < 0) != (sx < 0 != sy < 0);
                var m = mirror ? -1f : 1f;
                (pa, pb, pc, pd) = (ua * sx, -uc * m * sx, uc * sy, ua * m * sy);
                break;
            }
        }
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
    }
}

/// <summary>A slot's current colour, attachment and deform offsets.</summary>
public sealed class Slot
{
    private Attachment? _attachment;

    public Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public Color Color = Color.White;
    public Color? DarkColor;

    /// <summary>Offsets added to the attachment's vertices (x, y pairs), empty when the setup vertices hold.</summary>
    public List<float> Deform { get; } = new();

    /// <summary>The attachment's name as keyed, kept so a new skin can resolve it again.</summary>
    public string? AttachmentName { get; private set; }

    public Attachment? Attachment => _attachment;

    /// <summary>Shows the named attachment of the current skin (or the default skin); none empties the slot.</summary>
    public void SetAttachment(string? name)
    {
        AttachmentName = name;
        var a = name is null ? null : Skeleton.GetAttachment(Data.Index, name);
        if (!ReferenceEquals(a, _attachment))
        {
            // Offsets belong to the vertices of one attachment.
            if (a is not VertexAttachment va || _attachment is not VertexAttachment old || va.TimelineAttachment != old.TimelineAttachment)
                Deform.Clear();
            _attachment = a;
        }
    }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        DarkColor = Data.DarkColor;
        SetAttachment(Data.AttachmentName);
        Deform.Clear();
    }
}

/// <summary>A posable instance of skeleton data.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        foreach (var bd in data.Bones)
            Bones.Add(new Bone(bd, this, bd.Parent is null ? null : Bones[bd.Parent.Index]));
        foreach (var sd in data.Slots)
            Slots.Add(new Slot(sd, Bones[sd.Bone.Index], this));
        DrawOrder.AddRange(Slots);
        SetToSetupPose();
    }

    public SkeletonData Data { get; }
    public List<Bone> Bones { get; } = new();
    public List<Slot> Slots { get; } = new();

    /// <summary>The slots in the order they are drawn, back first.</summary>
    public List<Slot> DrawOrder { get; } = new();

    public Skin? Skin { get; private set; }
    public Color Color = Color.White;
    public float X, Y;
    public float ScaleX = 1, ScaleY = 1;

    public Bone? FindBone(string name) => Bones.Find(b => b.Data.Name == name);

    public Slot? FindSlot(string name) => Slots.Find(s => s.Data.Name == name);

    public Attachment? GetAttachment(int slot, string name) =>
        Skin?.GetAttachment(slot, name) ?? Data.DefaultSkin?.GetAttachment(slot, name);

    /// <summary>Sets the skin by name; none or empty removes it. An unknown name is an argument error.</summary>
    public void SetSkin(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            SetSkin((Skin?)null);
            return;
        }
        SetSkin(Data.FindSkin(name) ?? throw new ArgumentException($"Skin not found: {name}"));
    }

    public void SetSkin(Skin? skin)
    {
        if (skin == Skin)
            return;
        Skin = skin;
        // Every slot shows the new skin's attachment of the name it shows now.
        foreach (var slot in Slots)
            slot.SetAttachment(slot.AttachmentName);
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in Bones)
            b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        DrawOrder.Clear();
        DrawOrder.AddRange(Slots);
        foreach (var s in Slots)
            s.SetToSetupPose();
    }

    /// <summary>Bones are listed parents first, so one pass in order suffices.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in Bones)
            b.UpdateWorldTransform();
    }
}
