using System.Text.Json.Nodes;
using Quillon.Platform.Rendering;
using Quillon.Player.Skeletal.DragonBones;

namespace Quillon.Player.Tests.Skeletal;

/// <summary>Small skeleton and atlas documents written for the tests (stored y-down, degrees).</summary>
public static class DbFixtures
{
    public static JsonObject Json(string text) => (JsonObject)JsonNode.Parse(text)!;

    /// <summary>A skeleton of one armature "hero" from the given bone, slot, skin and animation lists.</summary>
    public static JsonObject Skeleton(string bones, string slots = "[]", string skins = "[]", string animations = "[]", int frameRate = 10) =>
        Json($$"""
            { "name": "test", "version": "5.5", "frameRate": {{frameRate}},
              "armature": [ { "name": "hero", "bone": {{bones}}, "slot": {{slots}}, "skin": {{skins}}, "animation": {{animations}} } ] }
            """);

    /// <summary>The 16 x 16 four-colour atlas: regions red, green (top row), blue, white (bottom row).</summary>
    public const string AtlasJson = """
        { "name": "test", "imagePath": "quad.png", "width": 16, "height": 16,
          "SubTexture": [ { "name": "red", "x": 0, "y": 0, "width": 8, "height": 8 }, { "name": "green", "x": 8, "y": 0, "width": 8, "height": 8 },
                          { "name": "blue", "x": 0, "y": 8, "width": 8, "height": 8 }, { "name": "white", "x": 8, "y": 8, "width": 8, "height": 8 } ] }
        """;

    /// <summary>A fresh factory state with the data and the quad atlas (with a material) under "t"; builds "hero".</summary>
    public static Armature Build(JsonObject skeleton, string file = "test_ske.json")
    {
        var f = DragonBonesFactory.Factory;
        f.RemoveDragonBonesData("t");
        f.RemoveTextureAtlasData("t");
        Assert.NotNull(f.ParseDragonBonesData(skeleton, "t", 1f, file));
        var atlas = f.ParseTextureAtlasData(Json(AtlasJson), "t");
        atlas.Material = new Material(new Shader("test", "")) { MainTexture = Texture2D.White };
        var armature = f.BuildArmature("hero", "t");
        f.RemoveDragonBonesData("t");
        f.RemoveTextureAtlasData("t", false);
        return armature ?? throw new Xunit.Sdk.XunitException("hero was not built");
    }
}
