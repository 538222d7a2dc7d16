/*
 * Checks that scene node descriptions survive binary storage. The test first looks up each type by
 * the exact full name expected in stored data, so renaming or moving a listed class breaks it. It
 * then nests a scroll image inside a sequence inside a variants node, serializes the outermost
 * one, reads it back as the base NodeDescription and walks down the copy. A separate round trip
 * covers CameraAlphaNode.
 */
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.Scene2DNodes.Legacy;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;

namespace Quillon.Player.Tests.Scene2DTests;

public class StoredNodeDescriptionTests
{
    [Fact]
    public void Node_records_are_stored_under_their_full_names_and_read_back_whole()
    {
        foreach (var (type, name) in new (Type, string)[]
        {
            (typeof(ImageNode.Description), "Quillon.Player.Scene2DNodes.ImageNode+Description"),
            (typeof(ImageScrollNode.Description), "Quillon.Player.Scene2DNodes.ImageScrollNode+Description"),
            (typeof(TextNode.Description), "Quillon.Player.Scene2DNodes.TextNode+Description"),
            (typeof(SequenceNode.Description), "Quillon.Player.Scene2DNodes.SequenceNode+Description"),
            (typeof(SequenceNode.Frame), "Quillon.Player.Scene2DNodes.SequenceNode+Frame"),
            (typeof(VariantsNode.Description), "Quillon.Player.Scene2DNodes.VariantsNode+Description"),
            (typeof(BreathNode.Description), "Quillon.Player.Scene2DNodes.Legacy.BreathNode+Description"),
            (typeof(CameraAlphaNode.Description), "Quillon.Player.Scene2DNodes.Legacy.CameraAlphaNode+Description"),
        })
        {
            // The name doubles as the assertion message, so a failed lookup says which record is
            // missing.
            Assert.True(BinaryTypeRegistry.TryGetType(name, out var found), name);
            Assert.Equal(type, found);
        }

        var scroll = new ImageScrollNode.Description { id = "s", path = "p.png", blendMode = ImageNode.BlendMode.Screen, a = 0.5f, speedx = -1, scaley = 2 };
        var seq = new SequenceNode.Description { id = "q", loop = false }.AddFrame(scroll, 0.25f);
        var variants = new VariantsNode.Description { id = "v", name = "look", values = { ["a"] = seq, ["b"] = new TextNode.Description { id = "t", alignment = TextNode.TextAlignment.Right } } };
        // Reading back as the base type means the concrete type has to come from the stored bytes;
        // IsType accepts no base or derived type in its place.
        var back = Assert.IsType<VariantsNode.Description>(BinarySerializer.Deserialize<Scene2D.NodeDescription>(BinarySerializer.Serialize(variants)));
        Assert.Equal("look", back.name);
        var q = Assert.IsType<SequenceNode.Description>(back.values["a"]);
        Assert.False(q.loop);
        Assert.Equal(0.25f, q.frames[0].delay);
        var s = Assert.IsType<ImageScrollNode.Description>(q.frames[0].node);
        // The last value, r, was not set above, so its expected 1 shows that an untouched default
        // also survives the trip.
        Assert.Equal(("p.png", ImageNode.BlendMode.Screen, 0.5f, -1f, 2f, 1f), (s.path, s.blendMode, s.a, s.speedx, s.scaley, s.r));
        Assert.Equal(TextNode.TextAlignment.Right, Assert.IsType<TextNode.Description>(back.values["b"]).alignment);

        var alpha = new CameraAlphaNode.Description { id = "c", targets = ["x", "y"], scaleTo = 2 };
        var alphaBack = Assert.IsType<CameraAlphaNode.Description>(BinarySerializer.Deserialize<Scene2D.NodeDescription>(BinarySerializer.Serialize(alpha)));
        Assert.Equal(["x", "y"], alphaBack.targets);
        Assert.Equal(2f, alphaBack.scaleTo);
    }
}
