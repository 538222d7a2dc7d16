namespace Quillon.Player.Skeletal.DragonBones;

public enum BoneOffsetMode
{
    /// <summary>The offset is ignored.</summary>
    None,
    /// <summary>The offset is added to the animated pose (draggable bones).</summary>
    Additive,
}

/// <summary>A bone of a built armature: rest pose, the pose the animations give, an offset, and its world matrix.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent, Armature armature)
    {
        Data = data;
        Parent = parent;
        Armature = armature;
        Global = data.Transform.ToMatrix();
    }

    public BoneData Data { get; }

    public string Name => Data.Name;

    public Bone? Parent { get; }

    public Armature Armature { get; }

    /// <summary>The animation pose relative to the rest pose: added translation, rotation and skew; scale multiplies.</summary>
    public DbTransform AnimationPose = DbTransform.Identity;

    /// <summary>Added on top of the animated pose in <see cref="BoneOffsetMode.Additive"/> (x, y in the parent's space, rotation).</summary>
    public DbTransform Offset = DbTransform.Identity;

    public BoneOffsetMode OffsetMode { get; set; }

    /// <summary>Bone to armature space.</summary>
    public DbMatrix Global { get; private set; }

    public float GlobalX => Global.Tx;

    public float GlobalY => Global.Ty;

    /// <summary>The world angle of the bone's x axis (radians, anticlockwise).</summary>
    public float GlobalRotation => Global.Rotation;

    /// <summary>The pose relative to the parent this frame: rest, animation and offset together.</summary>
    public DbTransform Local
    {
        get
        {
            var r = Data.Transform;
            var a = AnimationPose;
            var t = new DbTransform
            {
                X = r.X + a.X,
                Y = r.Y + a.Y,
                Rotation = r.Rotation + a.Rotation,
                Skew = r.Skew + a.Skew,
                ScaleX = r.ScaleX * a.ScaleX,
                ScaleY = r.ScaleY * a.ScaleY,
            };
            if (OffsetMode == BoneOffsetMode.Additive)
            {
                t.X += Offset.X;
                t.Y += Offset.Y;
                t.Rotation += Offset.Rotation;
                t.Skew += Offset.Skew;
                t.ScaleX *= Offset.ScaleX;
                t.ScaleY *= Offset.ScaleY;
            }
            return t;
        }
    }

    /// <summary>Recomputes the world matrix from the parent's (which must be current).</summary>
    internal void UpdateGlobal()
    {
        var local = Local;
        Global = Parent is null ? local.ToMatrix() : Compose(Parent.Global, Data, local);
    }

    /// <summary>Brings this bone's world matrix up to date, parents first.</summary>
    public void UpdateGlobalTransform()
    {
        Parent?.UpdateGlobalTransform();
        UpdateGlobal();
    }

    /// <summary>
    /// A child's world matrix under the inheritance flags. With all of them on it is parent times local. Otherwise
    /// the parent is taken apart into position, rotation and signed scale (its skew is dropped): without
    /// translation inheritance the local offset is added to the parent's position untransformed; without
    /// rotation or scale inheritance that part of the parent is left out; without reflection inheritance a
    /// mirrored parent's scale counts as positive.
    /// </summary>
    public static DbMatrix Compose(in DbMatrix parent, BoneData data, in DbTransform local)
    {
        var localMatrix = local.ToMatrix();
        if (data.InheritTranslation && data.InheritRotation && data.InheritScale && data.InheritReflection)
            return parent.Concat(localMatrix);
        var sx = MathF.Sqrt(parent.A * parent.A + parent.B * parent.B);
        var rotation = MathF.Atan2(parent.B, parent.A);
        var sy = sx > 1e-9f ? parent.Determinant / sx : MathF.Sqrt(parent.C * parent.C + parent.D * parent.D);
        if (!data.InheritReflection && sy < 0)
            sy = -sy;
        var inherited = new DbTransform
        {
            Rotation = data.InheritRotation ? rotation : 0,
            ScaleX = data.InheritScale ? sx : 1,
            ScaleY = data.InheritScale ? sy : (sy < 0 ? -1 : 1),
        }.ToMatrix();
        var m = inherited.Concat(new DbMatrix(localMatrix.A, localMatrix.B, localMatrix.C, localMatrix.D, 0, 0));
        if (data.InheritTranslation)
            (m.Tx, m.Ty) = parent.Apply(local.X, local.Y);
        else
            (m.Tx, m.Ty) = (parent.Tx + local.X, parent.Ty + local.Y);
        return m;
    }

    public override string ToString() => $"Bone({Name})";
}
