/*
 * Schedules how one object comes into or leaves view on the animator's timeline.
 * ScheduleObjectTransition takes one of three routes: a plain switch for very short times, a
 * transform effect (Flip or Pop) on the live object, or an imposter drawn with a transition
 * material while the object itself is hidden. The callbacks look the object up by id whenever they
 * run, so an object that has left the stage is skipped. Shaders and the snapshot camera are made
 * on first use and then shared by later transitions.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using S = Quillon.Player.Commands.Scene2D;

namespace Quillon.Player;

public partial class Scene2D
{
    public const string FadeShaderName = "ObjectTransition/Fade";
    public const string BlurShaderName = "ObjectTransition/Blur";
    public const string WipeShaderName = "ObjectTransition/Wipe";
    public const string WipeDirectionProperty = "_direction";

    /// <summary>
    /// Failed lookups are stored as null too, so a missing shader is searched for only once.
    /// </summary>
    private readonly Dictionary<string, Shader?> _transitionShaders = new(StringComparer.Ordinal);
    private Shader? _objectFadeShader;
    private Camera? _imposterRenderCamera;

    /// <summary>The shader of fades (and of any transition whose own material cannot be made).</summary>
    public Shader? ObjectFadeShader
    {
        // A null result is not remembered here; the next read searches again.
        get => _objectFadeShader ??= Shader.Find(FadeShaderName);
        set => _objectFadeShader = value;
    }

    /// <summary>The camera that takes the snapshots of object transitions; it sees only its own engine layer.</summary>
    public Camera ImposterRenderCamera => _imposterRenderCamera ??= MakeImposterCamera();

    private Camera MakeImposterCamera()
    {
        var layer = Settings.ImposterEngineLayer;
        var cam = MakeCamera("Imposter Render Camera", layer);
        cam.CullingMask = 1 << layer;
        // Replaces the black set by MakeCamera, so areas the object does not cover stay
        // transparent.
        cam.BackgroundColor = Color.Clear;
        cam.Enabled = false;
        return cam;
    }

    /// <summary>A material of the shader found by name (looked up once), or none when there is no such shader.</summary>
    public Material? CreateMaterial(string shaderName)
    {
        if (!_transitionShaders.TryGetValue(shaderName, out var shader))
        {
            shader = Shader.Find(shaderName);
            _transitionShaders[shaderName] = shader;
        }
        // Each call makes its own material, so a wipe direction set on one does not reach another.
        return shader is null ? null : new Material(shader) { Name = shaderName };
    }

    private void ScheduleObjectTransition(Animator animator, S.ObjectTransition c)
    {
        var start = c.startTime;
        // When hiding, t = 0.25 gives a progress of 0.75, so effects and imposters need no
        // direction of their own.
        var hide = c.outTransition;
        // Progress runs 0 to 1 into view and 1 to 0 out of it.
        float P(float t) => hide ? 1f - t : t;

        if (c.time < InstantTime)
        {
            animator.AddEvent(c.id, start, _ => GetObject(c.objectID)?.Show(!hide));
            return;
        }

        if (TransformEffect(c.type) is { } effect)
        {
            animator.AddEvent(c.id, start, _ => GetObject(c.objectID)?.Show(true));
            animator.AddLerp(c.id, start, c.time, t =>
            {
                if (GetObject(c.objectID) is { } o)
                    effect(o, P(t));
            });
            if (hide)
                animator.AddEvent(null, start + c.time, _ => GetObject(c.objectID)?.Show(true));
            return;
        }

        // Chosen when the command is scheduled, whereas the imposter is made only when the start
        // event runs.
        var material = TransitionMaterial(c.type);
        animator.AddEvent(c.id, start, _ =>
        {
            if (GetObject(c.objectID) is not { } o)
                return;
            // An earlier transition may have left its imposter here; it must go before the field
            // is overwritten.
            o.DestroyImposter();
            // The object is visible while the imposter is made and hidden afterwards, so the two
            // do not show together. Without a material there is no imposter, and the object just
            // stays hidden until the end event.
            o.Show(true);
            o.imposter = MakeImposter(o, material);
            o.Show(false);
        });
        animator.AddLerp(c.id, start, c.time, t => GetObject(c.objectID)?.imposter?.SetProgress(P(t)));
        animator.AddEvent(null, start + c.time, _ =>
        {
            if (GetObject(c.objectID) is not { } o)
                return;
            o.DestroyImposter();
            // An object on its way out was already hidden by the start event, so only the incoming
            // one is shown again.
            if (!hide)
                o.Show(true);
        });
    }

    private ObjectImposter? MakeImposter(ObjectInstance o, Material? material)
    {
        if (material is null)
            return null;
        var cam = ImposterRenderCamera;
        // Snapshots have the pixels of the screen: the capture camera starts where the main camera is.
        cam.OrthographicSize = _mainCamera.OrthographicSize;
        cam.Transform.Position = _mainCamera.Transform.Position;
        return new ObjectImposter("Imposter<" + o.Id + ">", o.root, material, cam);
    }

    private Material? TransitionMaterial(S.ObjectTransition.Type type)
    {
        var m = type switch
        {
            S.ObjectTransition.Type.Blur => CreateMaterial(BlurShaderName),
            S.ObjectTransition.Type.WipeBottom => Wipe(new Vector4(0, 1, 0, 0)),
            S.ObjectTransition.Type.WipeLeft => Wipe(new Vector4(1, 0, 0, 0)),
            S.ObjectTransition.Type.WipeRight => Wipe(new Vector4(-1, 0, 0, 0)),
            _ => null,
        };
        // Catches types without a case above as well as blur and wipe shaders that were not found.
        // The result is null only when the fade shader is missing too.
        if (m is null && ObjectFadeShader is { } fade)
            m = new Material(fade) { Name = FadeShaderName };
        return m;
    }

    private Material? Wipe(Vector4 direction)
    {
        var m = CreateMaterial(WipeShaderName);
        m?.SetVector(WipeDirectionProperty, direction);
        return m;
    }

    /// <summary>
    /// A null result sends the transition down the imposter route.
    /// </summary>
    private Action<ObjectInstance, float>? TransformEffect(S.ObjectTransition.Type type) => type switch
    {
        S.ObjectTransition.Type.Flip => Flip,
        S.ObjectTransition.Type.PopBottom => (o, p) => Pop(o, new Vector2(0, p - 1), Vector2.Zero),
        S.ObjectTransition.Type.PopLeft => (o, p) => Pop(o, new Vector2(p - 1, 0), new Vector2(o.root.X, 0)),
        S.ObjectTransition.Type.PopRight => (o, p) => Pop(o, new Vector2(1 - p, 0), new Vector2(s_canvasWidth - o.root.X, 0)),
        _ => null,
    };

    // Turns about the vertical axis, edge-on at 0 and full width at 1.
    private static void Flip(ObjectInstance o, float p)
    {
        // Only the X scale changes: progress 0.5 gives sin(45°), about 0.71 of the width.
        o.root.ExtraScale = new Vector2(MathF.Sin(MathF.Abs(p) * 3.1415927f * 0.5f), o.root.ExtraScale.Y);
        o.root.ApplyScale();
    }

    // Moves the object by its own size (plus an offset) along a direction, in canvas units.
    private void Pop(ObjectInstance o, Vector2 dir, Vector2 off)
    {
        // Without bounds the size counts as zero, so only the offset moves the object.
        var extents = o.root.TryGetBounds(out var b) ? b.Extents : Vector3.Zero;
        var size = _mainCamera.OrthographicSize;
        // Canvas units per world unit: a canvas height of 720 with an orthographic size of 360
        // gives 1. A size of zero gives 0 instead of a division by zero.
        var k = size > 0 ? s_canvasHeight / (2f * size) : 0f;
        // Extents are half sizes, hence the doubling. For PopLeft with X 300, extent 100 and k =
        // 1, progress 0 gives -(300 + 200) = -500 and progress 1 gives 0, the resting place.
        o.root.ExtraOffset = new Vector3(dir.X * (off.X + 2 * extents.X * k), dir.Y * (off.Y + 2 * extents.Y * k), 0);
        o.root.ApplyPosition();
    }
}
