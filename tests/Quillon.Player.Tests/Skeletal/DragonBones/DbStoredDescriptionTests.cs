/*
 * Guards the binary format of the DragonBones node descriptions. One test first checks that each
 * stored type name resolves to its class, then writes descriptions and reads them back, comparing
 * nested records, dictionaries, sets and defaults. RoundTrip does the writing and reading for each
 * of them.
 */
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.Scene2DNodes.Legacy;

namespace Quillon.Player.Tests.Skeletal;

public class DbStoredDescriptionTests
{
    /// <summary>
    /// Reads back through the base type, so the concrete class has to be recovered from the stored
    /// data. IsType demands exactly T, and a base or derived instance fails.
    /// </summary>
    private static T RoundTrip<T>(T d) where T : Scene2D.NodeDescription =>
        Assert.IsType<T>(BinarySerializer.Deserialize<Scene2D.NodeDescription>(BinarySerializer.Serialize(d)));

    [Fact]
    public void The_descriptions_are_stored_under_their_full_names_with_nested_records_and_sets_read_back_whole()
    {
        // The names are written out instead of taken from the types, so renaming a class or moving
        // it to another namespace fails here. A plus sign separates a nested type from its
        // container, as in the runtime's own full names.
        foreach (var (type, name) in new (Type, string)[]
        {
            (typeof(DragonbonesNode.Description), "Quillon.Player.Scene2DNodes.DragonbonesNode+Description"),
            (typeof(DragonbonesNode.Description.Interaction), "Quillon.Player.Scene2DNodes.DragonbonesNode+Description+Interaction"),
            (typeof(DragonbonesNode.Description.Interaction.Area), "Quillon.Player.Scene2DNodes.DragonbonesNode+Description+Interaction+Area"),
            (typeof(DragonbonesAnchorNode.Description), "Quillon.Player.Scene2DNodes.DragonbonesAnchorNode+Description"),
            (typeof(DragonbonesSkinNode.Description), "Quillon.Player.Scene2DNodes.DragonbonesSkinNode+Description"),
            (typeof(DragonbonesVariantsNode.Description), "Quillon.Player.Scene2DNodes.DragonbonesVariantsNode+Description"),
            (typeof(DragonbonesVariantsNode.Conditions), "Quillon.Player.Scene2DNodes.DragonbonesVariantsNode+Conditions"),
            (typeof(DragonbonesVariantsNode.Condition), "Quillon.Player.Scene2DNodes.DragonbonesVariantsNode+Condition"),
            (typeof(DragonbonesTagsNode.Description), "Quillon.Player.Scene2DNodes.Legacy.DragonbonesTagsNode+Description"),
        })
        {
            Assert.True(BinaryTypeRegistry.TryGetType(name, out var found), name);
            Assert.Equal(type, found);
        }

        // The second interaction sets only its bone, so the wobble and weight values checked below
        // are defaults that must come through storage unchanged.
        var node = RoundTrip(new DragonbonesNode.Description
        {
            id = "d", path = "a_ske.json", atlasPaths = ["", "x"], armature = "hero", layer = "front", animation = "run",
            interactions = [new() { bone = "hand", limitX = 3, interactArea = new() { w = 5, h = 6 } }, new() { bone = "tail" }],
        });
        Assert.Equal(["", "x"], node.atlasPaths!);
        Assert.Equal(("hero", "run"), (node.armature, node.animation));
        Assert.Equal(("hand", 3f, 5f, 0.91f, 0.06f, 1f), (node.interactions![0].bone, node.interactions[0].limitX, node.interactions[0].interactArea!.w,
            node.interactions[1].wobbleFactor, node.interactions[1].wobbleSpeed, node.interactions[1].weight));

        // The set is filled as b, a and must list a, b afterwards, in sorted order. The "run"
        // entry sets no conditions, and they must come back as null, not as an empty list.
        var variants = RoundTrip(new DragonbonesVariantsNode.Description
        {
            id = "v", dragonbonesID = "d",
            slots = new() { ["hair"] = new() { ["long"] = new() { conditions = [new() { name = "look", values = new SortedSet<string> { "b", "a" }, negative = true }] } } },
            animations = new() { ["run"] = new() },
        });
        var c = variants.slots!["hair"]["long"].conditions![0];
        Assert.Equal(("look", true), (c.name, c.negative));
        Assert.Equal(["a", "b"], c.values!);
        Assert.Null(variants.animations!["run"].conditions);

        var tags = RoundTrip(new DragonbonesTagsNode.Description { id = "t", tags = "hair:long", ignoreSlots = new SortedSet<string> { "body" } });
        Assert.Equal(("hair:long", "body"), (tags.tags, tags.ignoreSlots!.Single()));
        var anchor = RoundTrip(new DragonbonesAnchorNode.Description { id = "a", dragonbonesID = "d", bone = "arm" });
        // The scale was not set above, so 1 is the description's default surviving the round trip,
        // where a lost default would read as 0.
        Assert.Equal(1f, anchor.scale);
    }
}
