using System.Numerics;

namespace Quillon.Platform;

/// <summary>Position, rotation about z (degrees) and scale of a scene object relative to its parent.</summary>
public class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Matrix from local space to the parent's space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale)
        * Matrix4x4.CreateRotationZ(_localRotation * (MathF.PI / 180f))
        * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Matrix from local space to world space.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent)
                m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, WorldMatrix);
        set
        {
            if (Parent is null)
            {
                _localPosition = value;
                return;
            }
            _localPosition = Parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation about z in degrees (sum of the chain; exact for uniform scales).</summary>
    public float Rotation
    {
        get
        {
            var r = _localRotation;
            for (var p = Parent; p != null; p = p.Parent)
                r += p._localRotation;
            return r;
        }
    }

    /// <summary>Product of the scales up the chain, ignoring rotation skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent)
                s *= p._localScale;
            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>World point into this transform's local space; NaN components when the transform cannot be inverted.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (!Matrix4x4.Invert(WorldMatrix, out var inv))
            return new Vector3(float.NaN);
        return Vector3.Transform(world, inv);
    }

    /// <summary>False when some scale on the chain is zero, so the transform has no inverse.</summary>
    public bool IsInvertible => Matrix4x4.Invert(WorldMatrix, out _);
}
