/*
 * Checks the particle node from its files to the running effect: JSON bundle, JSON atlas and
 * picture are loaded as one resource, and the node spawns the named emitter from it under a
 * layer's transform. MakeWithBundle sets up a scene whose provider serves these files from memory,
 * and Rain describes a node that uses them; both also serve other tests. The remaining tests cover
 * missing or broken input, visibility and colour, serialization, and the release of the loaded
 * texture.
 */
using System.Text;
using Quillon.Platform.Rendering;
using Quillon.Player.Particles;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.Tests.Resources.Images;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;

namespace Quillon.Player.Tests.Scene2DTests;

public class ParticlesNodeTests
{
    /// <summary>
    /// Minimum and maximum are equal for both spawn count and duration, so chance does not change
    /// how many particles there are. The emitter is infinite and keeps spawning for as long as a
    /// test steps.
    /// </summary>
    public const string BundleJson = """
        { "emitters": [ { "id": 1, "name": "rain", "infinite": true, "spawnCountMin": 2, "spawnCountMax": 2, "core": { "type": "box" },
                          "particleSettings": { "componentType": 0, "componentID": "dot", "durationMin": 10, "durationMax": 10 } } ] }
        """;

    /// <summary>
    /// With two dollar signs, single braces stay plain JSON and only the doubled ones insert the
    /// image name.
    /// </summary>
    public static string AtlasJson(string image) => $$"""
        { "frames": { "dot": { "frame": { "x": 0, "y": 0, "w": 4, "h": 4 }, "spriteSourceSize": { "w": 4, "h": 4 } } },
          "meta": { "image": "{{image}}", "size": { "w": 16, "h": 16 } } }
        """;

    /// <summary>A scene with the particles node type and a bundle at fx/rain.json, fx/atlas.json and fx/dot.png.</summary>
    public static SceneHarness MakeWithBundle(string image = "dot.png")
    {
        var h = Make();
        h.Story.Add<ParticlesNode>();
        var files = h.Story.Provider.Files;
        files["fx/rain.json"] = Encoding.UTF8.GetBytes(BundleJson);
        files["fx/atlas.json"] = Encoding.UTF8.GetBytes(AtlasJson(image));
        // The same picture lies at two paths, so either way of naming it in the atlas can load and
        // the request list tells which was asked for.
        files["fx/dot.png"] = files["shared/dot.png"] = ImageFixtures.Read("quad.png");
        return h;
    }

    public static ParticlesNode.Description Rain(string id, string? atlasPath = "fx/atlas.json", string emitter = "rain", string layer = "front") =>
        new() { id = id, path = "fx/rain.json", atlasPath = atlasPath, emitter = emitter, layer = layer };

    [Fact]
    public void The_effect_spawns_under_its_layer_transform_placed_scaled_and_turned_and_runs_with_the_scene()
    {
        using var h = MakeWithBundle();
        // The description's rotation is in radians, so pi must arrive at the transform as 180
        // degrees.
        var d = Rain("p");
        (d.x, d.y, d.scale, d.rotation) = (30, 40, 2, 3.1415927f);
        h.Show(Scene2DTests.SceneHarness.Group("g", 5, 6, 1, d));

        var node = h.Node<ParticlesNode.Node>("o", "p");
        var fx = node.Effect!;
        var container = fx.Container;
        Assert.Equal("p", container.Name);
        // The group's own offset (5, 6) belongs to the parent transform, so the container's local
        // position stays at (30, 40).
        Assert.Same(h.Node<TransformNode.Node>("o", "g").GetLayer("front")!.SceneObject, container.Parent);
        Assert.Equal((30f, 40f), (container.Transform.LocalPosition.X, container.Transform.LocalPosition.Y));
        // The scale applies to x and y; z stays 1.
        Assert.Equal(new System.Numerics.Vector3(2, 2, 1), container.Transform.LocalScale);
        Assert.Equal(180f, container.Transform.LocalRotation, 3);
        Assert.Contains("fx/dot.png", h.Story.Provider.Requests);

        h.Step(3);
        Assert.NotEmpty(fx.Particles);
        // The effect reports no bounds, takes no hits and offers no layers, even with live
        // particles.
        Assert.False(node.TryGetBounds(out _));
        Assert.False(node.HitTest(new System.Numerics.Vector2(30, 40)));
        Assert.Null(node.GetLayers());
    }

    [Theory]
    [InlineData("dot.png", "fx/dot.png")]
    [InlineData("shared/dot.png", "shared/dot.png")]
    public void A_bare_picture_name_lies_in_the_atlas_folder_and_one_with_a_slash_is_its_own_path(string image, string asked)
    {
        using var h = MakeWithBundle(image);
        h.Show(Rain("p"));
        Assert.NotNull(h.Node<ParticlesNode.Node>("o", "p").Effect);
        Assert.Contains(asked, h.Story.Provider.Requests);
        // An atlas path without a folder leaves the name as it is, with no leading slash.
        Assert.Equal("dot.png", ParticlesNode.LoadableParticles.PicturePath("atlas.json", "dot.png"));
    }

    /// <summary>
    /// The first value names either a description field to spoil or a file to replace; null leaves
    /// everything intact and proves that the set-up works. Rows without a log text check only that
    /// no node is built.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("atlasPath", null, null)]
    [InlineData("emitter", "snow", null)]
    [InlineData("layer", "", null)]
    [InlineData("fx/rain.json", null, "particle bundle fx/rain.json: not found")]
    [InlineData("fx/rain.json", """{ "emitters": [ { "duration": "long" } ] }""", "fx/rain.json: $.emitters[0].duration")]
    [InlineData("fx/atlas.json", "{ \"frames\": {} }", "particle atlas fx/atlas.json: $.meta.image: no picture named")]
    [InlineData("fx/atlas.json", "{ \"meta\": ", "fx/atlas.json: $")]
    [InlineData("fx/dot.png", "not a picture", "fx/atlas.json: $.meta.image: picture 'fx/dot.png'")]
    public void Anything_missing_or_broken_builds_no_node_yet_the_state_still_starts(string? what, string? content, string? logged)
    {
        using var h = MakeWithBundle();
        var d = Rain("p");
        switch (what)
        {
            case "atlasPath": d.atlasPath = null; break;
            case "emitter": d.emitter = content; break;
            case "layer": d.layer = content!; break;
            case null: break;
            default:
                // Null content means the file is missing; other content is present but unusable.
                if (content is null)
                    h.Story.Provider.Files.Remove(what);
                else
                    h.Story.Provider.Files[what] = Encoding.UTF8.GetBytes(content);
                break;
        }
        h.Show(Scene2DTests.SceneHarness.Group("g", children: [d, Scene2DTests.SceneHarness.Box("b")]));

        // The box next to the effect must still be built: a broken effect costs only its own node.
        Assert.NotNull(h.Object("o").root.FindNode("b"));
        if (what is null)
        {
            Assert.NotNull(h.Object("o").root.FindNode("p"));
            return;
        }
        Assert.Null(h.Object("o").root.FindNode("p"));
        if (logged is not null)
            Assert.True(h.Story.Logs.Contains(logged), string.Join("\n", h.Story.Logs.Lines.Select(l => l.Message)));
    }

    [Fact]
    public void Hiding_pauses_and_hides_the_effect_colour_follows_its_own_layer_and_destroy_removes_it()
    {
        using var h = MakeWithBundle();
        h.Show(Rain("p"));
        var node = h.Node<ParticlesNode.Node>("o", "p");
        var fx = node.Effect!;
        h.Step();
        // The count is taken before hiding. It has to stay the same over three hidden steps, then
        // grow after one visible step, so time stands still rather than being caught up.
        var count = fx.Particles.Count;

        node.SetVisible(false);
        h.Step(3);
        Assert.Equal(count, fx.Particles.Count);
        Assert.False(fx.Container.ActiveInHierarchy);
        node.SetVisible(true);
        h.Step();
        Assert.True(fx.Container.ActiveInHierarchy);
        Assert.True(fx.Particles.Count > count);

        node.SetDepth(-0.5f);
        Assert.Equal(-0.5f, fx.Container.Transform.LocalPosition.Z);

        var material = ((ShaderUniformRendrer)fx.Renderer).Material!;
        // The effect lies on "front", so a colour for "back" must leave its material white.
        node.SetLayerColor("back", new Color(0, 0, 0), 0.5f);
        Assert.Equal(Color.White, material.Color);
        node.SetLayerColor("front", new Color(0.5f, 0.25f, 1f), 0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 1f), material.Color);
        Assert.Equal(0.5f, material.GetFloat("_Saturation"));
        // A saturation other than 1 needs the keyword as well as the value.
        Assert.True(material.IsKeywordEnabled("SATURATION"));

        node.Destroy();
        // The node lets go of its effect at once, while the container's destruction is checked
        // only after a frame has run.
        Assert.Null(node.Effect);
        h.Step();
        Assert.True(fx.Container.IsDestroyed);
        // Updating after Destroy must not throw, though the effect is gone.
        node.Update(0.1f);
    }

    [Fact]
    public void The_description_is_stored_under_its_full_name_and_reads_back_whole()
    {
        // The full type name, with a plus sign before the nested class, is the registry key.
        // Renaming or moving the class would break this lookup.
        Assert.True(BinaryTypeRegistry.TryGetType("Quillon.Player.Scene2DNodes.ParticlesNode+Description", out var type));
        Assert.Equal(typeof(ParticlesNode.Description), type);
        var d = Rain("p");
        (d.x, d.y, d.rotation) = (1, 2, 0.5f);
        // Read back through the base type, so the concrete type has to be recovered from the data.
        // Scale was not set and returns as its default, 1.
        var back = Assert.IsType<ParticlesNode.Description>(BinarySerializer.Deserialize<Scene2D.NodeDescription>(BinarySerializer.Serialize(d)));
        Assert.Equal(("fx/rain.json", "fx/atlas.json", "rain", "front", 1f, 2f, 1f, 0.5f),
            (back.path, back.atlasPath, back.emitter, back.layer, back.x, back.y, back.scale, back.rotation));
    }

    [Fact]
    public void Collecting_asks_for_the_bundle_and_atlas_as_one_entry_and_unloading_destroys_the_texture()
    {
        using var h = MakeWithBundle();
        var list = new ResourcesList();
        var type = new ParticlesNode();
        // A description without paths adds no entry.
        type.CollectResources(list, new ParticlesNode.Description { id = "x" });
        Assert.Equal(0, list.Count);
        type.CollectResources(list, Rain("p"));
        var entry = Assert.Single(list.resources.Values);
        // Bundle and atlas share one entry, bundle first. The lookup below uses the same split:
        // the bundle's path as the main name, the atlas as the extra one.
        Assert.Equal(["fx/rain.json", "fx/atlas.json"], entry.names);

        list.Load(() => { });
        var bundle = list.Get<Bundle>("fx/rain.json", ["fx/atlas.json"])!;
        Assert.False(bundle.Texture.IsDestroyed);
        list.Unload();
        // The list owns the texture: it lives until Unload and is destroyed there, so a bundle
        // must not be used after that.
        Assert.True(bundle.Texture.IsDestroyed);
    }

    [Fact]
    public void A_bundle_that_arrives_after_its_unload_is_released_and_reported_once()
    {
        using var h = MakeWithBundle();
        // With the provider holding its answers, Unload can be called while the files are still on
        // their way.
        h.Story.Provider.Hold = true;
        var loader = new ParticlesNode.LoadableParticles();
        var completions = 0;
        loader.Load(["fx/rain.json", "fx/atlas.json"], () => completions++);
        loader.Unload();
        // An answer may lead to further requests, such as the picture named in the atlas, so this
        // releases until none is held.
        while (h.Story.Provider.HeldCount > 0)
            h.Story.Provider.Release();
        // The caller still gets its one completion, so nothing waits forever, but no value may be
        // kept after the unload.
        Assert.Equal(1, completions);
        Assert.Null(loader.value);
    }
}
