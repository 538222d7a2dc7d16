/*
 * Checks how objects appear and disappear over time. Fades, wipes and blurs draw a snapshot of the
 * object, the imposter, in its place while the object itself is hidden; flips and pops move or
 * scale the object's own root. Stage builds a scene with one red picture and the commands under
 * test, RunTo advances the play head, and Lerp with Progress find the timed event and how far it
 * has come. Many tests also read the count of outstanding temporary textures, which must return to
 * zero once an imposter is gone.
 */
using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;
using S = Quillon.Player.Commands.Scene2D;
using T = Quillon.Player.Commands.Scene2D.ObjectTransition.Type;

namespace Quillon.Player.Tests.Scene2DTests;

public class ObjectTransitionTests
{
    /// <summary>
    /// By default the effect runs from 0.5 s to 1.5 s, so 0.7 or 0.8 s falls inside it and 1.6 s
    /// just after its end.
    /// </summary>
    private static S.ObjectTransition Transition(T type, bool hide, float at = 0.5f, float time = 1f, string id = "t") =>
        new S.ObjectTransition { objectID = "o", type = type, outTransition = hide, time = time }.At(at, id);

    /// <summary>A red 100 x 80 picture at canvas (50, 60); canvas and window are 540 x 960, one world unit per canvas unit.</summary>
    private static SceneHarness Stage(params Command[] commands)
    {
        var h = Make();
        var picture = Image("i", x: 50, y: 60, w: 100, h: 80);
        (picture.r, picture.g, picture.b) = (1, 0, 0);
        h.Install(Group("g", children: [picture]), Group("empty"));
        // the wait keeps the section running past every transition
        h.Start(State("S", [Add("add", "o", "g"), .. commands, Wait("end", 9)]));
        return h;
    }

    /// <summary>Runs frames until the timeline has reached the time (seconds).</summary>
    private static void RunTo(SceneHarness h, float seconds) =>
        h.Story.StepUntil(() => h.Story.Engine.CurrentAnimator.PlayHead >= Animator.ToMilliseconds(seconds), what: $"play head at {seconds} s");

    /// <summary>
    /// Looks in the newest section only, and gives null when the command made no timed event under
    /// that id.
    /// </summary>
    private static Animator.AnimationEventLerp? Lerp(SceneHarness h, string id) =>
        h.Story.Engine.CurrentAnimator.Sections[^1].Events.OfType<Animator.AnimationEventLerp>().FirstOrDefault(e => e.Id == id);

    /// <summary>
    /// Times are in milliseconds: at play head 800, an event that starts at 500 and lasts 1000
    /// gives 0.3. The clamp covers frames before the start and after the end.
    /// </summary>
    private static float Progress(SceneHarness h, Animator.AnimationEventLerp lerp) =>
        Math.Clamp((h.Story.Engine.CurrentAnimator.PlayHead - lerp.Time) * lerp.InverseDuration, 0f, 1f);

    /// <summary>
    /// The limit itself counts as timed: 0.001 s gets an event, 0.0009 s does not. Both must end
    /// alike, hidden and with no texture held.
    /// </summary>
    [Theory]
    [InlineData(0.0009f, false)]
    [InlineData(0.001f, true)]
    public void Shorter_than_a_millisecond_shows_or_hides_at_once(float time, bool timed)
    {
        using var h = Stage(Transition(T.Fade, hide: true, at: 0.5f, time: time));
        Assert.Equal(timed, Lerp(h, "t") != null);
        RunTo(h, 0.6f);
        var o = h.Object("o");
        Assert.False(o.Visible);
        Assert.Null(o.imposter);
        Assert.Equal(0, TempRT.Outstanding);
    }

    [Fact]
    public void A_fade_out_runs_on_an_imposter_and_leaves_the_object_hidden()
    {
        using var h = Stage(Transition(T.Fade, hide: true));
        RunTo(h, 0.8f);
        var o = h.Object("o");
        // Kept in a local because the object drops its reference at the end, while the checks
        // after that still need the imposter.
        var imposter = o.imposter!;
        Assert.False(o.Visible);
        // One texture for one layer with content.
        Assert.Equal(1, TempRT.Outstanding);
        var m = Assert.Single(imposter.Materials);
        Assert.Equal(Scene2D.FadeShaderName, m.Shader.Name);
        var k = m.GetFloat("_k");
        Assert.InRange(k, 0.01f, 0.99f);
        // Hiding runs the shader value backwards, from 1 to 0: at progress 0.3, _k is 0.7.
        Assert.Equal(1 - Progress(h, Lerp(h, "t")!), k, 4);

        // the snapshot sits where the object is and shows it: capture size is the object's size on screen
        var rt = Assert.Single(imposter.RenderTextures);
        // Canvas and window have the same size, so the 100 x 80 picture takes 100 x 80 pixels, and
        // (50, 40) is its centre.
        Assert.Equal((100, 80), (rt.Width, rt.Height));
        Assert.Same(rt, m.MainTexture);
        Assert.Equal(Color.Red, SceneRendererOf(h).ReadPixel(rt, 50, 40));
        Assert.Equal("Imposter<o>", imposter.Root!.Id);
        Assert.Contains(imposter.Root, h.Scene.SceneCameraNode!.Children);
        var quad = imposter.Root.GetLayer("front")!.SceneObject.Children.Single().GetComponent<MeshRenderer>()!;
        var image = h.Node<ImageNode.Node>("o", "i");
        var sprite = image.ImageObject!.GetComponent<SpriteRenderer>()!;
        // Equal world bounds mean the picture does not jump when the snapshot takes its place.
        // Rounding to two decimals absorbs float error from the two different transforms.
        Assert.Equal(Round(sprite.WorldBounds.Min), Round(quad.WorldBounds.Min));
        Assert.Equal(Round(sprite.WorldBounds.Max), Round(quad.WorldBounds.Max));
        // the object went back to the scene's engine layer after the capture
        Assert.Equal(0, image.ImageObject!.Layer);

        RunTo(h, 1.6f);
        Assert.False(o.Visible);
        Assert.Null(o.imposter);
        // The material can still be read after the imposter is released, and shows that the last
        // value written was exactly 0.
        Assert.Equal(0f, m.GetFloat("_k"));
        Assert.Equal(0, TempRT.Outstanding);
        Assert.DoesNotContain(imposter.Root, h.Scene.SceneCameraNode!.Children);

        static Vector2 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
    }

    private static SceneRenderer SceneRendererOf(SceneHarness h) => (SceneRenderer)h.Story.Host.Renderer!;

    /// <summary>
    /// Fades and wipes leave empty texels empty, so drawing can be cut down to the inked part. A
    /// blur spreads colour into neighbouring empty texels, so its quad must stay whole.
    /// </summary>
    [Theory]
    [InlineData(T.Fade, true)]
    [InlineData(T.WipeBottom, true)]
    [InlineData(T.Blur, false)]
    public void A_layers_snapshot_is_drawn_only_where_it_has_ink_when_its_clear_texels_change_nothing(T type, bool clipped)
    {
        // a wide picture behind sets the object's bounds; the front layer holds one small picture in a corner
        using var h = Make();
        // The front layer's snapshot is far larger than its 40 x 30 picture, which is what makes
        // the clip visible in the numbers.
        var back = Image("b", layer: "back", x: 40, y: 50, w: 300, h: 200);
        var front = Image("f", x: 60, y: 70, w: 40, h: 30);
        (front.r, front.g, front.b) = (1, 0, 0);
        h.Install(Group("g", children: [back, front]));
        h.Start(State("S", [Add("add", "o", "g"), Transition(type, hide: true), Wait("end", 9)]));
        RunTo(h, 0.8f);
        var imposter = h.Object("o").imposter!;
        var quad = imposter.Root!.GetLayer("front")!.SceneObject.Children.Single().GetComponent<MeshRenderer>()!;
        var whole = imposter.Root.GetLayer("back")!.SceneObject.Children.Single().GetComponent<MeshRenderer>()!;
        // the snapshots go back to the pool at the effect's end
        if (!clipped)
        {
            Assert.Null(quad.LocalClip);
            RunTo(h, 1.6f);
            return;
        }
        // on the quad's plane: the small picture with a texel or two to spare, nothing of the empty rest
        var sprite = h.Node<ImageNode.Node>("o", "f").ImageObject!.GetComponent<SpriteRenderer>()!.WorldBounds;
        var m = quad.Transform.WorldMatrix;
        var clip = quad.LocalClip!.Value;
        // The clip is in the quad's own space, so its corners go through the world matrix before
        // they can be compared with the sprite's world bounds.
        var min = Vector3.Transform(new Vector3(clip.Min, 0), m);
        var max = Vector3.Transform(new Vector3(clip.Max, 0), m);
        // Each side needs a positive margin, as a clip flush with the ink could cut its edge, yet
        // at most 3 units, or it would not be tight.
        Assert.InRange(sprite.Min.X - min.X, 0.5f, 3f);
        Assert.InRange(sprite.Min.Y - min.Y, 0.5f, 3f);
        Assert.InRange(max.X - sprite.Max.X, 0.5f, 3f);
        Assert.InRange(max.Y - sprite.Max.Y, 0.5f, 3f);
        // the picture behind fills its snapshot
        var all = whole.LocalClip!.Value;
        // The clip may reach past the mesh but must not be smaller, or part of the back picture
        // would be lost.
        Assert.True(all.Width >= whole.Mesh!.Bounds.Size.X && all.Height >= whole.Mesh.Bounds.Size.Y, all.ToString());
        RunTo(h, 1.6f);
        Assert.Equal(0, TempRT.Outstanding);
    }

    /// <summary>
    /// The value 42 is no named type and falls back to the fade. A wipe also sets a direction on
    /// its material: the bottom wipe points along +y, left along +x, right along -x.
    /// </summary>
    [Theory]
    [InlineData(T.Fade, Scene2D.FadeShaderName, null)]
    [InlineData(T.FadeIn, Scene2D.FadeShaderName, null)]
    [InlineData((T)42, Scene2D.FadeShaderName, null)]
    [InlineData(T.Blur, Scene2D.BlurShaderName, null)]
    [InlineData(T.WipeBottom, Scene2D.WipeShaderName, new[] { 0f, 1f })]
    [InlineData(T.WipeLeft, Scene2D.WipeShaderName, new[] { 1f, 0f })]
    [InlineData(T.WipeRight, Scene2D.WipeShaderName, new[] { -1f, 0f })]
    public void An_in_transition_ends_shown_without_an_imposter_and_its_progress_ends_exactly_at_1(T type, string shader, float[]? direction)
    {
        using var h = Stage(Transition(type, hide: false));
        RunTo(h, 0.7f);
        var o = h.Object("o");
        var m = o.imposter!.Materials[0];
        Assert.Equal(shader, m.Shader.Name);
        if (direction != null)
            Assert.Equal(new Vector4(direction[0], direction[1], 0, 0), m.GetVector("_direction"));
        var before = m.GetFloat("_k");
        h.Step();
        // Showing runs the value upwards, the reverse of the hiding case.
        Assert.True(m.GetFloat("_k") > before);
        RunTo(h, 1.6f);
        Assert.True(o.Visible);
        Assert.Null(o.imposter);
        // Compared without tolerance: the final update must land on 1 itself, not on the last
        // frame's fraction.
        Assert.Equal(1f, m.GetFloat("_k"));
    }

    [Fact]
    public void A_second_transition_releases_the_first_imposter_before_capturing_again()
    {
        // The wipe spans 0.5 to 2.5 s and the blur 1 to 2 s, so the blur starts while the wipe
        // still holds its snapshot.
        using var h = Stage(Transition(T.WipeLeft, hide: false, at: 0.5f, time: 2, id: "t1"), Transition(T.Blur, hide: true, at: 1f, time: 1, id: "t2"));
        RunTo(h, 0.7f);
        var first = h.Object("o").imposter!;
        Assert.Equal(1, TempRT.Outstanding);
        RunTo(h, 1.1f);
        var second = h.Object("o").imposter!;
        Assert.NotSame(first, second);
        Assert.Null(first.Root);
        Assert.Empty(first.RenderTextures);
        // Still one texture, not two: the first was given back when the second took over.
        Assert.Equal(1, TempRT.Outstanding);
        Assert.Equal(Scene2D.BlurShaderName, second.Materials[0].Shader.Name);
        RunTo(h, 2.1f);
        // At 2.1 s the blur is over but the wipe's own time is not, so zero also shows that the
        // replaced wipe captures nothing anew.
        Assert.Equal(0, TempRT.Outstanding);
    }

    [Fact]
    public void An_object_with_nothing_to_capture_is_hidden_during_the_effect_and_shown_at_its_end()
    {
        using var h = Make();
        h.Install(Group("empty"));
        h.Start(State("S", Add("add", "o", "empty"), Transition(T.Fade, hide: false), Wait("end", 9)));
        RunTo(h, 0.7f);
        var o = h.Object("o");
        Assert.False(o.Visible);
        // Either form is accepted, no imposter at all or one without a root, since both draw
        // nothing and hold no texture.
        Assert.True(o.imposter is null || o.imposter.Root is null);
        Assert.Equal(0, TempRT.Outstanding);
        RunTo(h, 1.6f);
        Assert.True(o.Visible);
    }

    [Fact]
    public void A_flip_turns_the_object_from_edge_on_to_full_width()
    {
        // A flip works on the live object, so the checks read its root's extra scale and not a
        // material.
        using var h = Stage(Transition(T.Flip, hide: false));
        var lerp = Lerp(h, "t")!;
        var root = h.Object("o").root;
        var seen = false;
        for (var i = 0; i < 20; i++)
        {
            h.Step();
            var p = Progress(h, lerp);
            // Frames outside the effect say nothing about the curve and are skipped.
            if (p <= 0 || p >= 1)
                continue;
            // The width follows a quarter sine: 0 at the start, sin(45°) = 0.707 at half way, 1 at
            // the end.
            Assert.Equal(MathF.Sin(p * MathF.PI / 2), root.ExtraScale.X, 4);
            Assert.Equal(root.ExtraScale.X, root.GetLayer("front")!.LocalScale.X, 5);
            if (MathF.Abs(p - 0.5f) < 0.06f)
            {
                Assert.Equal(MathF.Sqrt(0.5f), root.ExtraScale.X, 1);
                seen = true;
            }
        }
        // Without this the test could pass with no frame near the middle ever checked.
        Assert.True(seen);
        Assert.Equal(1f, root.ExtraScale.X);
        Assert.True(h.Object("o").Visible);
        Assert.Null(h.Object("o").imposter);
    }

    [Theory]
    // out-transitions end at p = 0, where a pop starts, and leave the object visible there
    [InlineData(T.PopBottom, 0f, -80f)]
    [InlineData(T.PopLeft, -(30f + 100f), 0f)]
    [InlineData(T.PopRight, 540f - 30f + 100f, 0f)]
    [InlineData(T.Flip, 0f, 0f)]
    public void Transform_effects_at_progress_0(T type, float dx, float dy)
    {
        // The move at 0.1 s comes before the transition at 0.5 s, so the distance is worked out
        // from x = 30. Left needs -(30 + 100) = -130, right 540 - 30 + 100 = 610, and bottom only
        // the height, -80.
        using var h = Stage(new S.MoveObjectXY { objectID = "o", x = 30, y = 0 }.At(0.1f, "m"), Transition(type, hide: true));
        RunTo(h, 1.6f);
        var o = h.Object("o");
        Assert.True(o.Visible);
        Assert.Null(o.imposter);
        if (type == T.Flip)
        {
            Assert.Equal(0f, o.root.ExtraScale.X);
            return;
        }
        // by its x place (or what lies right of it) plus its own width, 100 x 80
        Assert.Equal(dx, o.root.ExtraOffset.X, 3);
        Assert.Equal(dy, o.root.ExtraOffset.Y, 3);
        // The layer's position is the object's place plus the extra offset, for the right pop 30 +
        // 610 = 640.
        Assert.Equal(new Vector2(30 + dx, dy), new Vector2(o.root.GetLayer("front")!.LocalPosition.X, o.root.GetLayer("front")!.LocalPosition.Y));
    }

    [Fact]
    public void Readding_the_object_at_the_next_section_start_drops_a_running_imposter()
    {
        // Five seconds keeps the fade running when the next state starts, so its normal end cannot
        // be what frees the texture.
        using var h = Stage(Transition(T.Fade, hide: false, time: 5));
        RunTo(h, 0.7f);
        Assert.NotNull(h.Object("o").imposter);
        h.Start(State("S2", Add("add2", "o", "g")));
        Assert.Null(h.Object("o").imposter);
        Assert.Equal(0, TempRT.Outstanding);
    }
}
