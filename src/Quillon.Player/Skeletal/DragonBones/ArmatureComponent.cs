using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>Carries a built armature on a scene object and draws it, one mesh per batch in draw order.</summary>
public sealed class ArmatureComponent : Component
{
    public Armature? Armature { get; private set; }

    public ArmatureRenderer? Renderer { get; private set; }

    public Animation? Animation => Armature?.Animation;

    internal void Attach(Armature armature)
    {
        Armature = armature;
        Renderer = SceneObject.AddComponent<ArmatureRenderer>();
        Renderer.Armature = armature;
    }

    /// <summary>Disposes the armature; with disposeDisplay also destroys the object it sits on.</summary>
    public void Dispose(bool disposeDisplay = true)
    {
        if (Armature is { } a)
        {
            a.Dispose();
            DragonBonesFactory.Factory.Clock.Remove(a);
        }
        Armature = null;
        if (Renderer != null)
            Renderer.Armature = null;
        if (disposeDisplay)
            SceneObject.Destroy(SceneObject);
    }
}

/// <summary>Draws an armature's batches with the object's matrix; its bounds follow the current pose.</summary>
public sealed class ArmatureRenderer : Renderer
{
    public Armature? Armature { get; set; }

    public override Bounds LocalBounds => Armature?.Bounds ?? default;

    protected override void Draw(DrawContext context)
    {
        if (Armature is not { IsDisposed: false } a)
            return;
        var world = Transform.WorldMatrix;
        for (var i = 0; i < a.BatchCount; i++)
        {
            var b = a.Batches[i];
            if (b.IndexCount > 0)
                context.DrawMesh(b.Mesh, world, b.Material);
        }
    }
}
