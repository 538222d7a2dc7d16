/*
 * Checks fade, mask, blend and shader transitions by stepping a scripted story and inspecting its
 * overlays, captured textures and recorded draws. A Stage builds the scene and the transition
 * module, Start installs the test's commands as a state, and RunTo steps until the play head
 * reaches a time. A step may pass that time, so exact progress is compared with Eased, which works
 * from the actual play head. AssertIdle is the shared check that a transition gave back what it
 * took. Start has to come before RunTo, and disposing the Stage disposes its harness.
 */
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Tests.Resources.Images;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;
using ST = Quillon.Player.Commands.SceneTransition;

namespace Quillon.Player.Tests.Scene2DTests;

public class SceneTransitionTests
{
    /// <summary>
    /// A red 100 x 80 picture at canvas (50, 60) on a 540 x 960 screen, the transition module beside the scene,
    /// and one state: the picture, the commands, a wait that keeps the section running.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// The before callback runs once the scene is installed but ahead of Start, so a test can
        /// still add provider files that its commands will ask for.
        /// </summary>
        public Stage(ShaderLibrary? shaders = null, Action<SceneHarness>? before = null, int screenWidth = 540)
        {
            H = Make(screenWidth: screenWidth);
            var o = new SceneObject("SceneTransitions", H.Story.Root.World);
            o.SetParent(H.Story.Root);
            Module = o.AddComponent(new SceneTransitions(shaders));
            var picture = Image("i", x: 50, y: 60, w: 100, h: 80);
            (picture.r, picture.g, picture.b) = (1, 0, 0);
            H.Install(Group("g", children: [picture]));
            before?.Invoke(H);
        }

        public SceneHarness H { get; }

        public SceneTransitions Module { get; }

        /// <summary>
        /// The test's commands follow the picture's add, so there is something red to capture when
        /// they begin. S2 is the target of the jump test.
        /// </summary>
        public Stage Start(params Command[] commands)
        {
            H.Start(State("S", [Add("add", "o", "g"), .. commands, Wait("end", 9)]), State("S2", Wait("w2", 0)));
            return this;
        }

        public int PlayHead => H.Story.Engine.CurrentAnimator.PlayHead;

        public void RunTo(float seconds) =>
            H.Story.StepUntil(() => PlayHead >= Animator.ToMilliseconds(seconds), what: $"play head at {seconds} s");

        /// <summary>
        /// The filter runs again on each enumeration, so the result reflects the active flags at
        /// the moment it is read, not at the moment it was asked for.
        /// </summary>
        public IEnumerable<SceneTransitionOverlay> Visible =>
            new[] { Module.FadeTransition, Module.MaskTransition, Module.BlendTransition, Module.ShaderTransition }.Where(v => v.SceneObject.ActiveSelf);

        public RenderTexture Main(SceneTransitionOverlay o) => Assert.IsType<RenderTexture>(o.Material!.MainTexture);

        /// <summary>
        /// Looks for three separate leftovers: an active overlay, an entry in the module's capture
        /// list, and a temporary texture still on loan. The last one catches a capture that left
        /// the list without being handed back.
        /// </summary>
        public void AssertIdle()
        {
            Assert.Empty(Visible);
            Assert.Empty(Module.Captures);
            Assert.Equal(0, TempRT.Outstanding);
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Changes the given command and places it at its start time. Two commands in one state are
    /// given different ids, which is why the tests with a second transition pass their own.
    /// </summary>
    private static TC Timed<TC>(TC c, float at = 0.5f, float time = 1f, Animator.Easing easing = Animator.Easing.Linear, string id = "t")
        where TC : ST.TransitionCommand
    {
        c.time = time;
        c.easing = easing;
        return c.At(at, id);
    }

    /// <summary>
    /// Recomputes the expected progress independently of the overlay. With at 0.5, time 1 and the
    /// play head at 750 ms, the easing receives (750 - 500) * 0.001 / 1 = 0.25; from 1500 ms on the
    /// clamp holds it at 1. The time must not be zero, since it is the divisor.
    /// </summary>
    private static float Eased(Stage s, Animator.Easing easing, float at, float time) =>
        Animator.Ease(easing, Math.Clamp((s.PlayHead - Animator.ToMilliseconds(at)) * 0.001f / time, 0f, 1f));

    [Fact]
    public void In_a_letterboxed_window_a_fade_captures_and_covers_the_canvas_only()
    {
        // a window twice as wide as the canvas: bars left and right of a 540 x 960 view
        using var s = new Stage(screenWidth: 1080).Start(Timed(new ST.Fade { r = 0, g = 0, b = 0 }));
        s.RunTo(0.6f);
        var fade = Assert.Single(s.Visible);
        var capture = s.Main(fade);
        Assert.Equal((540, 960), (capture.Width, capture.Height));
        // The ratio is the canvas's 540 / 960 = 0.5625; the window's own 1080 / 960 would give
        // 1.125.
        Assert.Equal(540f / 960f, fade.Material!.GetFloat("ratio"), 5);
        // the picture's red is at the same canvas place as without bars
        Assert.Equal(Color.Red, ((SceneRenderer)s.H.Story.Host.Renderer!).ReadPixel(capture, 100, 100));
        s.H.Step();
        // With bars the fade has to be drawn into the scene view. The next test, whose window has
        // the canvas's size, expects the same shader to draw straight into the window.
        var draws = s.H.Story.Host.Backend.Draws;
        Assert.Contains(draws, d => d.Target == "scene view" && d.Shader == SceneTransitions.FadeShaderName);
        Assert.DoesNotContain(draws, d => d.Target == "window" && d.Shader == SceneTransitions.FadeShaderName);
    }

    [Fact]
    public void A_fade_shows_a_capture_of_the_scene_in_its_colour_for_its_time_then_leaves_nothing_behind()
    {
        using var s = new Stage().Start(Timed(new ST.Fade { r = 0.2f, g = 0.4f, b = 0.6f }, easing: Animator.Easing.QuadIn));
        // The fade starts at 0.5 s, so at 0.3 s nothing may have been captured yet.
        s.RunTo(0.3f);
        s.AssertIdle();

        s.RunTo(0.5f);
        var fade = Assert.Single(s.Visible);
        Assert.Same(s.Module.FadeTransition, fade);
        Assert.Equal(Eased(s, Animator.Easing.QuadIn, 0.5f, 1f), fade.GetProgress(), 4);
        var capture = s.Main(fade);
        Assert.Equal((540, 960, RenderTextureFormat.RGB565), (capture.Width, capture.Height, capture.Format));
        // The picture spans x 50 to 150 and y 60 to 140, so (100, 100) is its centre and proves
        // that the capture holds the scene.
        Assert.Equal(Color.Red, ((SceneRenderer)s.H.Story.Host.Renderer!).ReadPixel(capture, 100, 100));
        Assert.Equal(new System.Numerics.Vector4(0.2f, 0.4f, 0.6f, 1f), fade.Material!.GetVector("_Color"));
        Assert.Equal(540f / 960f, fade.Material.GetFloat("ratio"), 5);
        Assert.Equal(SceneTransitions.FadeShaderName, fade.Material.Shader.Name);

        // progress follows the easing, and the overlay is drawn into the window by the module's camera
        var seen = new List<float>();
        // Ends short of 1.5 s, where the fade finishes, because the overlay must still be drawn at
        // each step checked here.
        while (s.PlayHead < Animator.ToMilliseconds(1.45f))
        {
            s.H.Step();
            seen.Add(fade.GetProgress());
            Assert.Equal(Eased(s, Animator.Easing.QuadIn, 0.5f, 1f), fade.GetProgress(), 4);
            Assert.Contains(s.H.Story.Host.Backend.Draws, d => d.Target == "window" && d.Shader == SceneTransitions.FadeShaderName);
        }
        // Equal to its own sorted copy means the progress never went back; equal neighbours are
        // allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.Single(s.Module.Captures);

        s.RunTo(1.6f);
        s.AssertIdle();
        // The returned capture must not stay on the material, so the main texture goes back to
        // black.
        Assert.Same(Texture2D.Black, s.Module.FadeTransition.Material!.MainTexture);
        Assert.DoesNotContain(s.H.Story.Host.Backend.Draws, d => d.Shader == SceneTransitions.FadeShaderName);
    }

    [Theory]
    [InlineData("mask.png", true)]
    [InlineData("missing.png", false)]
    [InlineData(null, false)]
    public void A_mask_transition_uses_its_mask_or_blends_without_it(string? mask, bool masked)
    {
        // The fixture is registered under the name mask.png only, so missing.png has no file
        // behind it. That case and the null name must both fall back to the blend overlay.
        using var s = new Stage(before: h => h.Story.Provider.Files["mask.png"] = ImageFixtures.Read("quad.png"))
            .Start(Timed(new ST.Mask { maskTexture = mask, soft = 0.25f }));
        s.RunTo(0.8f);
        var o = Assert.Single(s.Visible);
        if (masked)
        {
            Assert.Same(s.Module.MaskTransition, o);
            Assert.IsType<Texture2D>(o.Material!.GetTexture("_MaskTex"));
            Assert.Equal(0.25f, o.Material.GetFloat("_Soft"));
        }
        else
        {
            Assert.Same(s.Module.BlendTransition, o);
        }
        // Linear progress at 0.8 s is (0.8 - 0.5) / 1 = 0.3; the range leaves room for a step that
        // overshoots.
        Assert.InRange(o.GetProgress(), 0.2f, 0.5f);
        Assert.Same(s.Main(o), Assert.Single(s.Module.Captures));
        s.RunTo(1.6f);
        s.AssertIdle();
    }

    [Theory]
    [InlineData("pagecurl", SceneTransitions.PageCurlShaderName)]
    [InlineData("waterdrop", SceneTransitions.WaterDropShaderName)]
    [InlineData("zoom", SceneTransitions.ZoomShaderName)]
    [InlineData("named", SceneTransitions.ZoomShaderName)]
    public void A_shader_transition_plays_the_new_scene_under_the_old_picture(string kind, string shader)
    {
        // The last arm reaches the zoom shader by name through the general command, so it must
        // behave like the dedicated Zoom command.
        ST.TransitionCommand c = kind switch
        {
            "pagecurl" => new ST.PageCurl(),
            "waterdrop" => new ST.WaterDrop(),
            "zoom" => new ST.Zoom(),
            _ => new ST.Shader { name = shader },
        };
        using var s = new Stage().Start(Timed(c));
        s.RunTo(0.7f);
        var o = Assert.Single(s.Visible);
        Assert.Same(s.Module.ShaderTransition, o);
        Assert.Equal(shader, o.Material!.Shader.Name);
        Assert.Equal(SceneTransitions.ShaderProgressProperty, o.ProgressProperty);
        Assert.True(o.UsesTargetTexture);
        var main = s.Main(o);
        var to = Assert.IsType<RenderTexture>(o.Material.GetTexture("_ToTexture"));
        Assert.NotSame(main, to);
        Assert.Equal(Eased(s, Animator.Easing.Linear, 0.5f, 1f), o.Material.GetFloat("progress"), 4);

        // each step captures the scene again and gives the one before back
        s.H.Step();
        var next = o.Material.GetTexture("_ToTexture");
        Assert.NotSame(to, next);
        // The old picture stays while the target is replaced. Two textures on loan after the step,
        // not three, show that the previous target was handed back.
        Assert.Equal(new object[] { main, next! }, s.Module.Captures.ToArray<object>());
        Assert.Equal(2, TempRT.Outstanding);

        s.RunTo(1.6f);
        s.AssertIdle();
        Assert.Same(Texture2D.Black, o.Material.MainTexture);
        Assert.Same(Texture2D.Black, o.Material.GetTexture("_ToTexture"));
    }

    [Fact]
    public void A_shader_that_does_not_exist_blends_and_is_looked_up_once()
    {
        // A library of its own keeps the probe count apart from lookups made through the default
        // one.
        var library = new ShaderLibrary(ShaderLibrary.Default.Directory);
        using var s = new Stage(library);
        // Read after the Stage is built, so that lookups made during construction are not counted.
        var probes = library.Probes;
        s.Start(Timed(new ST.Shader { name = "Nowhere/Missing" }), Timed(new ST.Shader { name = "Nowhere/Missing" }, at: 2f, id: "t2"));
        // Two commands name the same missing shader, yet one probe is added, so the failed lookup
        // is remembered. It has happened by the time Start returns, before either transition
        // begins.
        Assert.Equal(probes + 1, library.Probes);
        s.RunTo(0.8f);
        Assert.Same(s.Module.BlendTransition, Assert.Single(s.Visible));
        s.RunTo(2.3f);
        Assert.Same(s.Module.BlendTransition, Assert.Single(s.Visible));
        s.RunTo(3.1f);
        s.AssertIdle();
    }

    [Fact]
    public void A_jump_into_another_state_mid_transition_leaves_no_overlay_and_no_capture()
    {
        using var s = new Stage().Start(Timed(new ST.Zoom(), time: 5f), Timed(new ST.Fade(), time: 5f, id: "f"));
        s.RunTo(1f);
        Assert.Equal(2, s.Visible.Count());
        // The zoom holds two captures, the old picture and its target, and the fade holds one.
        Assert.Equal(3, s.Module.Captures.Count);
        Engine.Jump("S2", true);
        s.H.Step(4);
        s.AssertIdle();
    }

    [Fact]
    public void A_fade_started_over_another_keeps_the_overlay_and_its_picture_when_the_first_ends()
    {
        // The fades run from 0.5 to 1.5 s and from 1 to 2 s on one overlay. The end of the first
        // may release its own capture but must not hide the overlay or clear the second's picture.
        using var s = new Stage().Start(Timed(new ST.Fade()), Timed(new ST.Fade(), at: 1f, id: "t2"));
        s.RunTo(1.2f);
        var second = s.Main(s.Module.FadeTransition);
        Assert.Equal(2, s.Module.Captures.Count);
        s.RunTo(1.6f);
        Assert.Same(s.Module.FadeTransition, Assert.Single(s.Visible));
        Assert.Same(second, s.Main(s.Module.FadeTransition));
        Assert.Equal([second], s.Module.Captures);
        // The progress is measured from the second fade's start, about 0.6 at this point.
        Assert.Equal(Eased(s, Animator.Easing.Linear, 1f, 1f), s.Module.FadeTransition.GetProgress(), 4);
        s.RunTo(2.1f);
        s.AssertIdle();
    }

    [Fact]
    public void Transitions_shorter_than_a_millisecond_come_and_go_in_one_step()
    {
        using var s = new Stage().Start(Timed(new ST.Blend(), time: 0f));
        s.RunTo(0.6f);
        s.AssertIdle();
        // AssertIdle would also hold had the blend never run, so the progress it left behind is
        // checked too.
        Assert.Equal(1f, s.Module.BlendTransition.GetProgress());
    }
}
