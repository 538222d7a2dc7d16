/*
 * Checks how particle bundles and texture atlases are read from JSON. Well-formed input fills
 * typed records, with empty records and lists where keys are missing. Input that can't be used
 * throws a ParticleDataException carrying the file name and the path of the field, while loosely
 * typed or out-of-range values are corrected and logged as warnings. The file name given to Parse
 * is what appears in those messages.
 */
using Quillon.Player.Particles;

namespace Quillon.Player.Tests.Scene2DTests.Particles;

public class ParticleFormatTests
{
    [Fact]
    public void ReadsKeysAndFillsMissingSubRecords()
    {
        // The unknown key must be skipped without an error, and emitter 5 has nothing but an id,
        // to exercise the defaults.
        const string json = """
        {
          "name": "sparks", "unknownKey": [1, 2],
          "emitters": [
            { "id": 4, "name": "burst", "spawnCountMin": 3, "spawnCountMax": 4, "duration": 0.5, "infinite": true,
              "core": { "type": "ring", "params": { "radius": 12.5, "angle": 3.14, "uniform": true } },
              "particleSettings": { "componentType": 1, "componentID": "star", "tintStart": 16777215,
                "componentParams": { "anchorX": 0.5, "loop": true },
                "spawn": { "onBounce": [ { "type": 1, "id": 9, "adoptRotation": true } ] } } },
            { "id": 5 }
          ],
          "sequences": [ { "id": 9, "delay": 0.25, "effects": [ { "componentId": "4", "componentType": 2, "rotationMax": 1 } ] } ]
        }
        """;
        var b = BundleData.Parse(json, "sparks.json");

        var e = b.Emitters[0];
        Assert.Equal((4, "burst", 3, 4, true), (e.Id, e.Name, e.SpawnCountMin, e.SpawnCountMax, e.Infinite));
        Assert.Equal(("ring", 12.5f, true), (e.Core.Type, e.Core.Params.Radius, e.Core.Params.Uniform));
        var s = e.ParticleSettings;
        Assert.Equal((1, "star", 16777215u, true), (s.ComponentType, s.ComponentID, s.TintStart, s.ComponentParams.Loop));
        Assert.True(s.Spawn.OnBounce.Single().AdoptRotation);
        // Only onBounce is present in the JSON, so the other spawn lists have to be empty instead
        // of null.
        Assert.Empty(s.Spawn.OnStart);

        // A bare emitter gets empty records where the simulation reads them.
        var bare = b.Emitters[1];
        Assert.NotNull(bare.Core.Params);
        Assert.Empty(bare.Childs);
        Assert.Empty(bare.ParticleSettings.Spawn.OnComplete);
        Assert.Equal(0f, bare.ParticleSettings.ComponentParams.AnchorX);

        // The id stays text here, although emitter ids are integers.
        Assert.Equal("4", b.Sequences[0].Effects[0].ComponentId);
        Assert.Equal(1f, b.Sequences[0].Effects[0].RotationMax);
    }

    /// <summary>
    /// The rows cover a wrong type, a null list entry, a negative number for an unsigned field,
    /// text that breaks off, and a null document. The last two have no field to blame, so the root
    /// "$" is reported.
    /// </summary>
    [Theory]
    [InlineData("""{ "emitters": [ { "duration": "long" } ] }""", "$.emitters[0].duration")]
    [InlineData("""{ "emitters": [ { "childs": [ null ] } ] }""", "$.emitters[0].childs[0]")]
    [InlineData("""{ "emitters": [ { "particleSettings": { "tintStart": -5 } } ] }""", "$.emitters[0].particleSettings.tintStart")]
    [InlineData("""{ "emitters": [ """, "$")]
    [InlineData("null", "$")]
    public void BadBundlesNameTheFileAndField(string json, string field)
    {
        var e = Assert.Throws<ParticleDataException>(() => BundleData.Parse(json, "fx/rain.json"));
        Assert.Equal("fx/rain.json", e.File);
        // A prefix match leaves room for a path that goes deeper than the one listed.
        Assert.StartsWith(field, e.Field);
        Assert.StartsWith("fx/rain.json: " + field, e.Message);
    }

    /// <summary>
    /// Whole numbers written as 3.0 are accepted, 1 and 0 serve as flags, and counts are clamped:
    /// 2000000 becomes 10000 and -1 becomes 0. Each of these still loads, with a warning.
    /// </summary>
    [Theory]
    [InlineData("""{ "emitters": [ { "spawnCountMin": 3.0 } ] }""", "$.emitters[0].spawnCountMin", 3, false)]
    [InlineData("""{ "emitters": [ { "infinite": 1 } ] }""", "$.emitters[0].infinite", 0, true)]
    [InlineData("""{ "emitters": [ { "infinite": 0, "spawnCountMax": 2.0 } ] }""", "$.emitters[0].infinite", 2, false)]
    [InlineData("""{ "emitters": [ {}, { "spawnCountMax": 2000000 } ] }""", "$.emitters[1].spawnCountMax", 10000, false)]
    [InlineData("""{ "emitters": [ { "spawnCountMin": -1 } ] }""", "$.emitters[0].spawnCountMin", 0, false)]
    [InlineData("""{ "emitters": [ { "particleSettings": { "useMotion": 1, "componentType": 1.0 } } ] }""", "$.emitters[0].particleSettings.useMotion", 0, false)]
    public void Loose_numbers_and_flags_and_counts_out_of_range_load_with_a_warning_naming_the_field(string json, string field, int count, bool infinite)
    {
        using var log = Quillon.Platform.Log.Capture();
        var b = BundleData.Parse(json, "fx/rain.json");
        // One row puts its value in the second emitter, so the last one is the one to inspect.
        var e = b.Emitters.Last();
        // A row sets at most one of the two counts and the other stays 0, so the maximum picks the
        // value that was set.
        Assert.Equal(count, Math.Max(e.SpawnCountMin, e.SpawnCountMax));
        Assert.Equal(infinite, e.Infinite);
        Assert.Contains(log.Messages(Quillon.Platform.LogLevel.Warning), m => m.StartsWith("fx/rain.json: " + field, StringComparison.Ordinal));
        if (json.Contains("useMotion", StringComparison.Ordinal))
            Assert.Equal((true, 1), (e.ParticleSettings.UseMotion, e.ParticleSettings.ComponentType));
    }

    /// <summary>
    /// A valid atlas that also serves as the template for the broken ones, which are made by
    /// replacing exact pieces of this text. Changing its spacing or numbers can stop those
    /// replacements from matching.
    /// </summary>
    private const string Atlas = """
    {
      "frames": {
        "mc_star_01": { "frame": { "x": 2, "y": 4, "w": 10, "h": 12 }, "rotated": true, "trimmed": false,
                        "spriteSourceSize": { "x": 0, "y": 0, "w": 12, "h": 10 }, "sourceSize": { "w": 12, "h": 10 },
                        "pivot": { "x": 0.5, "y": 0.5 } },
        "dot": { "frame": { "x": 20, "y": 0, "w": 4, "h": 4 } }
      },
      "meta": { "image": "sparks.png", "size": { "w": 32, "h": 32 }, "format": "RGBA8888", "scale": "1" }
    }
    """;

    [Fact]
    public void ReadsAnAtlas()
    {
        var a = AtlasData.Parse(Atlas, "sparks.atlas.json");
        var star = a.Frames["mc_star_01"];
        Assert.Equal((2f, 4f, 10f, 12f, true), (star.FrameRect.X, star.FrameRect.Y, star.FrameRect.W, star.FrameRect.H, star.Rotated));
        Assert.Equal((12f, 10f, 0.5f), (star.SpriteSourceSize.W, star.SpriteSourceSize.H, star.Pivot.X));
        // A frame without a pivot reads as 0, not as the centre.
        Assert.Equal(0f, a.Frames["dot"].Pivot.Y);
        Assert.Equal(("sparks.png", 32f), (a.Meta.Image, a.Meta.Size.W));
    }

    /// <summary>
    /// The edits give a negative width, a frame that overruns the sheet (30 + 4 = 34 in a width of
    /// 32), an oversized sheet, and a null frame whose former content moves to the name "x".
    /// </summary>
    [Theory]
    [InlineData("\"w\": 4, \"h\": 4 } }", "\"w\": -4, \"h\": 4 } }", "$.frames['dot'].frame")]
    [InlineData("\"x\": 20, \"y\": 0", "\"x\": 30, \"y\": 0", "$.frames['dot'].frame")]
    [InlineData("\"size\": { \"w\": 32", "\"size\": { \"w\": 99999", "$.meta.size.w")]
    [InlineData("\"dot\": { \"frame\"", "\"dot\": null, \"x\": { \"frame\"", "$.frames['dot']")]
    public void BadAtlasesNameTheFrame(string from, string to, string field)
    {
        var json = Atlas.Replace(from, to);
        // Replace returns the text unchanged when nothing matches; this catches that before the
        // parse is judged.
        Assert.NotEqual(Atlas, json);
        var e = Assert.Throws<ParticleDataException>(() => AtlasData.Parse(json, "sparks.atlas.json"));
        Assert.Equal(field, e.Field);
    }
}
