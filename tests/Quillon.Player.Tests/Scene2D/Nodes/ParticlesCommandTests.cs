/*
 * Checks the command that spawns a particle effect straight from the timeline, without a node
 * description. Each firing makes a scene object with a generated "particle_" id that holds one
 * particle node, and a new section clears such objects. The tests start states with these
 * commands, find the results by id prefix, then jump to see what is removed and what is made
 * again. The scene and its bundle files come from ParticlesNodeTests.
 */
using Quillon.Platform.Rendering;
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.ParticlesNodeTests;
using static Quillon.Player.Tests.StoryEngine.Script;
using S = Quillon.Player.Commands.Scene2D;

namespace Quillon.Player.Tests.Scene2DTests;

public class ParticlesCommandTests
{
    /// <summary>
    /// The rotation here is in degrees and reaches the transform as 90, whereas the node
    /// description takes radians.
    /// </summary>
    private static S.Particles Command(string id, float time = 0, string emitter = "rain", string layer = "front") =>
        new S.Particles { path = "fx/rain.json", atlasPath = "fx/atlas.json", emitter = emitter, layer = layer, x = 30, y = 40, scale = 2, rotation = 90 }.At(time, id);

    /// <summary>
    /// The ids are generated, so a test cannot name these objects and goes by the prefix.
    /// </summary>
    private static Scene2D.ObjectInstance[] Spawned(SceneHarness h) =>
        h.Scene.Objects.Where(o => o.Id.StartsWith("particle_", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_command_puts_one_tinted_effect_in_front_of_the_stage_and_keeps_its_id_when_it_fires_again()
    {
        // The tint is set at time 0 and the effect comes at 0.5 s, so the new effect has to pick
        // up a layer colour that was set before it existed.
        using var h = MakeWithBundle();
        h.Install(SceneHarness.Box("b"));
        h.Start(State("S",
            SceneHarness.Add("a", "o", "b"),
            new S.CameraColor { layers = ["front"], r = 0.5f, g = 0.5f, b = 0.5f, saturation = 1 }.At(0, "tint"),
            Command("p", 0.5f),
            Wait("w", 1)));
        h.Story.StepUntil(() => Spawned(h).Length > 0, 30, "the particles event");

        var o = Assert.Single(Spawned(h));
        Assert.Matches("^particle_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", o.Id);
        Assert.Null(o.description);
        var node = Assert.IsType<ParticlesNode.Node>(Assert.Single(o.root.Children));
        var fx = node.Effect!;
        Assert.Same(o.root.GetLayer("front")!.SceneObject, fx.Container.Parent);
        Assert.Equal((30f, 40f, 90f), (fx.Container.Transform.LocalPosition.X, fx.Container.Transform.LocalPosition.Y, fx.Container.Transform.LocalRotation));
        Assert.Equal(2f, fx.Container.Transform.LocalScale.X);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), ((Quillon.Player.Particles.ShaderUniformRendrer)fx.Renderer).Material!.Color);
        Assert.True(o.drawOrder > h.Object("o").drawOrder);
        h.Step(2);
        Assert.NotEmpty(fx.Particles);

        // Back to the command: the section start clears the object and the event makes it again under the same id.
        Engine.Jump("p", true);
        h.Step(3);
        // The old object is gone, as its destroyed container shows, but the command hands the new
        // one the same id.
        Assert.Equal(o.Id, Assert.Single(Spawned(h)).Id);
        Assert.True(fx.Container.IsDestroyed);
    }

    [Fact]
    public void An_unknown_emitter_leaves_an_empty_object_a_missing_bundle_none_and_the_next_section_clears_them()
    {
        // Four commands make three objects: "p" has an unknown emitter and "q" an unknown layer,
        // so both objects stay empty; "r" works; "m" has no bundle and makes none.
        using var h = MakeWithBundle();
        h.Install(SceneHarness.Box("b"));
        var missing = new S.Particles { path = "fx/none.json", atlasPath = "fx/atlas.json", emitter = "rain", layer = "front" }.At(0, "m");
        h.Start(
            State("S", Command("p", 0, emitter: "snow"), missing, Command("q", 0, layer: "nowhere"), Command("r"), Wait("w", 1)),
            State("T", SceneHarness.Add("a", "o", "b"), Wait("w2", 1)));
        h.Step(3);

        var objects = Spawned(h);
        Assert.Equal(3, objects.Length);
        Assert.Equal(2, objects.Count(o => !o.root.Children.Any()));
        // Single also asserts that exactly one of the three carries an effect.
        var effect = objects.Select(o => o.root.Children.OfType<ParticlesNode.Node>().FirstOrDefault()?.Effect).Single(e => e is not null)!;

        Engine.Jump("T", true);
        h.Step(3);
        Assert.Empty(Spawned(h));
        Assert.True(effect.Container.IsDestroyed);
        Assert.NotNull(h.Object("o"));
    }
}
