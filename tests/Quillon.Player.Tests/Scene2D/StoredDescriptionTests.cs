/*
 * Guards the stored form of scene descriptions: the type names by which records are found, and a
 * round trip through the binary serializer. The expected names are written out as text, so
 * renaming or moving one of these types fails here and not when stored data is read.
 */
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;

namespace Quillon.Player.Tests.Scene2DTests;

public class StoredDescriptionTests
{
    [Fact]
    public void Scene_records_are_stored_under_their_full_names_and_read_back_whole()
    {
        foreach (var (type, name) in new (Type, string)[]
        {
            (typeof(Scene2D.NodeDescription), "Quillon.Player.Scene2D+NodeDescription"),
            (typeof(Scene2D.LayerDescription), "Quillon.Player.Scene2D+LayerDescription"),
            (typeof(TransformNode.Description), "Quillon.Player.Scene2DNodes.TransformNode+Description"),
            (typeof(AnchorNode.Description), "Quillon.Player.Scene2DNodes.AnchorNode+Description"),
        })
        {
            Assert.True(BinaryTypeRegistry.TryGetType(name, out var found), name);
            Assert.Equal(type, found);
        }

        // The tree mixes an anchor and a nested group and is read back as the base type. The exact
        // type checks show that the concrete types are restored from the data, and the distinct
        // numbers would reveal swapped fields.
        var tree = Group("g", 1, 2, 3, Anchor("a", "front", 4, 5, 6), Group("inner"));
        var back = Assert.IsType<TransformNode.Description>(BinarySerializer.Deserialize<Scene2D.NodeDescription>(BinarySerializer.Serialize(tree)));
        Assert.Equal(("g", 1f, 2f, 3f), (back.id, back.x, back.y, back.scale));
        var anchor = Assert.IsType<AnchorNode.Description>(back.children![0]);
        Assert.Equal(("a", "front", 4f, 5f, 6f), (anchor.id, anchor.layer, anchor.x, anchor.y, anchor.scale));
        Assert.IsType<TransformNode.Description>(back.children[1]);
        // A description created without an id gets one of 36 characters by itself.
        Assert.Equal(36, new Scene2D.NodeDescription().id.Length);
    }
}
