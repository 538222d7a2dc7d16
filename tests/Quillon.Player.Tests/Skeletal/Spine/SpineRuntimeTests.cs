/*
 * Feeds small skeleton and atlas texts to the Spine readers and compares the outcome with numbers
 * worked out by hand. Most tests follow one path: Read parses the JSON, a Skeleton and an
 * AnimationState are made from the data, Update moves the time on, and Apply writes the pose into
 * the skeleton. World positions need UpdateWorldTransform after that, while local bone and slot
 * values can be read at once. Several tests run the same case in the 3.x and 4.x file forms and
 * expect equal results, except where the two generations really differ.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Player.Skeletal.Spine;

namespace Quillon.Player.Tests.Skeletal.Spine;

public class SpineRuntimeTests
{
    /// <summary>
    /// The name test.json is what the error tests expect at the start of the message.
    /// </summary>
    private static SkeletonData Read(string json, Atlas? atlas = null) => SkeletonJson.Read(json, "test.json", atlas);

    // A parent at (10, 0) turned 90 degrees with scale (2, 3) or mirrored in x; a child 5 along its x axis, turned 90.
    [Theory]
    [InlineData("normal", 2, 3, -3, 0, 0, -2, 10, 10)]
    [InlineData("onlyTranslation", 2, 3, 0, -1, 1, 0, 10, 10)]
    [InlineData("noRotationOrReflection", 2, 3, 0, -3, 2, 0, 10, 10)]
    [InlineData("noScale", 2, 3, -1, 0, 0, -1, 10, 10)]
    [InlineData("noScaleOrReflection", 2, 3, -1, 0, 0, -1, 10, 10)]
    [InlineData("normal", -1, 1, 0, 1, 1, 0, 5, 0)]
    [InlineData("onlyTranslation", -1, 1, 0, -1, 1, 0, 5, 0)]
    [InlineData("noRotationOrReflection", -1, 1, 0, -1, 1, 0, 5, 0)]
    [InlineData("noScale", -1, 1, 0, 1, 1, 0, 5, 0)]
    [InlineData("noScaleOrReflection", -1, 1, 0, 1, -1, 0, 5, 0)]
    public void Each_transform_mode_gives_the_hand_computed_world_transform(string mode, float psx, float psy,
        float a, float b, float c, float d, float x, float y)
    {
        // The mirrored rows have a negative x scale and leave the parent unturned. In the first
        // row the parent's matrix is (0, -3, 2, 0) and the child's own is (0, -1, 1, 0); their
        // product is (-3, 0, 0, -2). The child's origin, 5 along the parent's x axis of length 2,
        // lands at (10, 0 + 10).
        var rotation = psx < 0 ? 0 : 90;
        var data = Read($$"""
            { "skeleton": { "spine": "3.8.99" },
              "bones": [ { "name": "root" },
                         { "name": "p", "parent": "root", "x": 10, "rotation": {{rotation}}, "scaleX": {{psx}}, "scaleY": {{psy}} },
                         { "name": "c", "parent": "p", "x": 5, "rotation": 90, "transform": "{{mode}}" } ] }
            """);
        var s = new Skeleton(data);
        s.UpdateWorldTransform();
        var bone = s.FindBone("c")!;
        // A and C are the image of the x axis, B and D that of the y axis, so the expected numbers
        // read row by row. In all modes the position goes through the full parent matrix, which is
        // why it is the same for rows with one parent.
        var got = new[] { bone.A, bone.B, bone.C, bone.D, bone.WorldX, bone.WorldY };
        var want = new[] { a, b, c, d, x, y };
        for (var i = 0; i < 6; i++)
            Assert.True(MathF.Abs(got[i] - want[i]) < 1e-4f, $"{mode}: [{string.Join(", ", got)}] != [{string.Join(", ", want)}]");
    }

    [Fact]
    public void The_newer_key_for_the_transform_mode_is_read_too()
    {
        var data = Read("""{ "skeleton": { "spine": "4.2.10" }, "bones": [ { "name": "root" }, { "name": "c", "parent": "root", "inherit": "noScale" } ] }""");
        Assert.Equal(TransformMode.NoScale, data.Bones[1].TransformMode);
    }

    [Fact]
    public void A_bezier_segment_gives_the_curve_value_at_a_time_not_the_value_at_that_parameter()
    {
        // At parameter 0.25 of (0,0) (0.25,0) (0.75,1) (1,1): x = 0.2265625, y = 0.15625.
        Assert.Equal(0.15625f, CurveFrames.BezierValue(0, 0, 0.25f, 0, 0.75f, 1, 1, 1, 0.2265625f), 4);
        // The curve is symmetric about its middle, so half the time gives half the value.
        Assert.Equal(0.5f, CurveFrames.BezierValue(0, 0, 0.25f, 0, 0.75f, 1, 1, 1, 0.5f), 4);
        // A time before the first point gives the first point's value.
        Assert.Equal(0f, CurveFrames.BezierValue(0, 0, 0.25f, 0, 0.75f, 1, 1, 1, -1f));
    }

    /// <summary>
    /// Both bezier rows describe one curve: the fractions 0.25 and 0.75 of a 2 second segment are
    /// the times 0.5 and 1.5. The time 0.453125 is 2 × 0.2265625, where the unit curve gives
    /// 0.15625, hence 15.625 of 100. The last two rows differ by design: 3.x turns the short way
    /// from 170 to -170, through 180, while 4.x blends the plain numbers and passes 0.
    /// </summary>
    [Theory]
    // 3.x: control points as fractions of the segment; 4.x: absolute times and values.
    [InlineData("3.8.99", """{ "time": 0, "angle": 0, "curve": 0.25, "c2": 0, "c3": 0.75, "c4": 1 }, { "time": 2, "angle": 100 }""", 0.453125f, 15.625f)]
    [InlineData("4.1.20", """{ "value": 0, "curve": [ 0.5, 0, 1.5, 100 ] }, { "time": 2, "value": 100 }""", 0.453125f, 15.625f)]
    [InlineData("3.8.99", """{ "time": 0, "angle": 0, "curve": "stepped" }, { "time": 2, "angle": 100 }""", 1.99f, 0f)]
    [InlineData("4.1.20", """{ "value": 0 }, { "time": 2, "value": 100 }""", 0.5f, 25f)]
    [InlineData("3.8.99", """{ "time": 0, "angle": 170 }, { "time": 1, "angle": -170 }""", 0.5f, 180f)]
    [InlineData("4.1.20", """{ "value": 170 }, { "time": 1, "value": -170 }""", 0.5f, 0f)]
    public void Rotate_keys_follow_linear_stepped_and_bezier_curves_of_both_generations(string version, string keys, float time, float rotation)
    {
        var data = Read($$"""
            { "skeleton": { "spine": "{{version}}" }, "bones": [ { "name": "root" } ],
              "animations": { "turn": { "bones": { "root": { "rotate": [ {{keys}} ] } } } } }
            """);
        var s = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "turn", false);
        // Update only moves the track's time; the bone changes when Apply is called.
        state.Update(time);
        state.Apply(s);
        // Rotation is the bone's local value, so no world transform has to be computed first.
        Assert.Equal(rotation, s.Bones[0].Rotation, 3);
    }

    [Fact]
    public void A_linear_mix_halfway_lies_halfway_and_what_one_side_alone_keys_fades_to_the_setup_pose()
    {
        // Both animations key the rotation, but only a keys x and only b keys y. Keys are offsets
        // from the setup pose, here a rotation of 5 at position (0, 0).
        var data = Read("""
            { "skeleton": { "spine": "4.1.20" }, "bones": [ { "name": "root", "rotation": 5 } ],
              "animations": {
                "a": { "bones": { "root": { "rotate": [ { "value": 10 } ], "translatex": [ { "value": 10 } ] } } },
                "b": { "bones": { "root": { "rotate": [ { "value": 30 } ], "translatey": [ { "value": 20 } ] } } } } }
            """);
        var s = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "a", true);
        state.Update(0.1f);
        // The mix length is set on the new entry before the next Update, so the following half
        // second is half of the mix.
        state.SetAnimation(0, "b", true).MixDuration = 1;
        state.Update(0.5f);
        // Puts the skeleton back first, so the numbers below come from this Apply alone.
        s.SetToSetupPose();
        state.Apply(s);
        var bone = s.Bones[0];
        // Halfway between the offsets 10 and 30 is 20, added to the setup rotation of 5. The x of
        // 10 has faded by half to 5, and the y of 20 has come in by half to 10.
        Assert.Equal(5 + 20f, bone.Rotation, 4);
        Assert.Equal(5f, bone.X, 4);
        Assert.Equal(10f, bone.Y, 4);

        // The mix has now run 1.1 of its 1 second, so the old entry is let go and b stands alone:
        // 5 + 30, x back at its setup value 0, y at 20.
        state.Update(0.6f);
        Assert.Null(state.GetCurrent(0)!.MixingFrom);
        s.SetToSetupPose();
        state.Apply(s);
        Assert.Equal((35f, 0f, 20f), (bone.Rotation, bone.X, bone.Y));
    }

    [Fact]
    public void Looping_wraps_the_time_fires_complete_each_lap_and_events_in_order_a_one_shot_holds_its_last_pose()
    {
        // The last key at 1 makes the walk 1 second long. The first event key has no int and takes
        // the 3 of the event's definition; the second overrides it with 7.
        var data = Read("""
            { "skeleton": { "spine": "3.8.99" }, "bones": [ { "name": "root" } ], "events": { "step": { "int": 3 } },
              "animations": { "walk": { "bones": { "root": { "translate": [ { "time": 0, "x": 0 }, { "time": 1, "x": 10 } ] } },
                                        "events": [ { "time": 0.5, "name": "step" }, { "time": 0.75, "name": "step", "int": 7 } ] } } }
            """);
        var s = new Skeleton(data);
        var state = new AnimationState(data);
        var fired = new List<string>();
        state.Complete += e => fired.Add("complete");
        state.Event += (e, ev) => fired.Add($"{ev.Data.Name} {ev.Int}");
        state.SetAnimation(0, "walk", true);
        // Six steps of 0.3 reach 1.8. The events at 0.5 and 0.75 are passed in the second and
        // third step, the lap ends in the fourth, and both events come round again after it.
        for (var i = 0; i < 6; i++)
        {
            state.Update(0.3f);
            state.Apply(s);
        }
        Assert.Equal(["step 3", "step 7", "complete", "step 3", "step 7"], fired);
        // 1.8 wraps to 0.8 of the lap, and 0.8 of the way from 0 to 10 is 8.
        Assert.Equal(8f, s.Bones[0].X, 3);

        state.SetAnimation(0, "walk", false);
        // Far beyond the 1 second length: without looping the time stays at the end, where x is
        // 10.
        state.Update(5);
        state.Apply(s);
        Assert.Equal(10f, s.Bones[0].X, 3);
        Assert.True(state.GetCurrent(0)!.IsComplete);
    }

    [Fact]
    public void Both_atlas_forms_give_the_same_regions()
    {
        // The older form starts with a blank line before the page name, spreads a region over xy,
        // size, orig and offset, and writes a quarter turn as true.
        const string older = """

            hero.png
            size: 64,32
            format: RGBA8888
            filter: Linear,Linear
            repeat: none
            head
              rotate: true
              xy: 10, 2
              size: 8, 4
              orig: 12, 6
              offset: 1, 2
              index: -1
            eye
              rotate: false
              xy: 30, 2
              size: 4, 4
              orig: 4, 4
              offset: 0, 0
              index: 3
            """;
        // Here bounds joins xy and size, offsets joins offset and orig, and the turn is given in
        // degrees. The keys come in another order, which must not matter, and pma occurs only in
        // this form.
        const string newer = """
            hero.png
            	size: 64, 32
            	filter: Linear, Linear
            	pma: true
            head
            	bounds: 10, 2, 8, 4
            	offsets: 1, 2, 12, 6
            	rotate: 90
            eye
            	index: 3
            	bounds: 30, 2, 4, 4
            """;
        var a = Atlas.Parse(older, "a.atlas");
        var b = Atlas.Parse(newer, "b.atlas");
        Assert.False(a.Pages[0].PremultipliedAlpha);
        Assert.True(b.Pages[0].PremultipliedAlpha);
        foreach (var atlas in new[] { a, b })
        {
            Assert.Equal(("hero.png", 64, 32), (atlas.Pages[0].Name, atlas.Pages[0].Width, atlas.Pages[0].Height));
            var head = atlas.FindRegion("head")!;
            // The packed size stays 8 x 4 as before the turn, although the region covers 4 x 8 on
            // the page.
            Assert.Equal((10, 2, 8, 4, 12, 6, 1f, 2f, 90), (head.X, head.Y, head.PackedWidth, head.PackedHeight, head.OriginalWidth, head.OriginalHeight, head.OffsetX, head.OffsetY, head.Degrees));
            var eye = atlas.FindRegion("eye")!;
            Assert.Equal((30, 2, 4, 4, 0, 3), (eye.X, eye.Y, eye.OriginalWidth, eye.OriginalHeight, eye.Degrees, eye.Index));
            // Turned a quarter counter-clockwise on the page: the picture's top-left corner lies at the bottom-left
            // of its 4 x 8 place, the top-right corner at the top-left.
            Assert.Equal(new Vector2(10f / 64, 1 - 10f / 32), head.PagePoint(0, 0));
            Assert.Equal(new Vector2(10f / 64, 1 - 2f / 32), head.PagePoint(8, 0));
            // A point of the original picture maps through the cut whitespace: (1, 2) from the bottom-left is the
            // packed picture's bottom-left corner.
            Assert.Equal(head.PagePoint(0, 4), head.Uv(1f / 12, 1 - 2f / 6));
            // An unturned region without whitespace: its top-left corner is simply (30, 2), with v
            // counted from the bottom of the 32 high page.
            Assert.Equal(new Vector2(30f / 64, 1 - 2f / 32), eye.Uv(0, 0));
        }
    }

    [Theory]
    [InlineData("""{ "skeleton": {}, "bones": [ { "name": "root" }, { "name": "c", "parent": "nobody" } ] }""", "test.json: $.bones[1].parent")]
    [InlineData("""{ "bones": [ { "x": 1 } ] }""", "test.json: $.bones[0].name")]
    [InlineData("""{ "bones": [ { "name": "root", "x": "far" } ] }""", "test.json: $.bones[0].x")]
    [InlineData("""{ "bones": [ { "name": "root", "transform": "sideways" } ] }""", "test.json: $.bones[0].transform")]
    [InlineData("""{ "bones": [] }""", "test.json: $.bones")]
    [InlineData("""{ "bones": [ { "name": "root" } ], """, "test.json: $")]
    public void Broken_structure_is_a_data_error_naming_the_file_and_field(string json, string where)
    {
        // Throws accepts this exact exception type only, so a JSON parser's own exception getting
        // through would fail the last row, whose text breaks off. The message after the field path
        // is left free.
        var e = Assert.Throws<SpineDataException>(() => Read(json));
        Assert.StartsWith(where, e.Message);
    }

    [Fact]
    public void Broken_slots_attachments_and_timelines_are_skipped_with_a_warning_and_the_rest_is_kept()
    {
        // Each broken entry sits beside a good one of its kind where possible: a slot on an
        // unknown bone, a triangle index 9 with three vertices, an unknown attachment type, a link
        // to a missing mesh, and keys whose values are words.
        const string json = """
            { "skeleton": { "spine": "3.8.99" },
              "bones": [ { "name": "root" } ],
              "slots": [ { "name": "lost", "bone": "nobody" }, { "name": "body", "bone": "root", "attachment": "body" } ],
              "ik": [ { "name": "reach", "bones": [ "root" ], "target": "root" } ],
              "skins": [ { "name": "default", "attachments": { "body": {
                  "body": { "type": "mesh", "uvs": [ 0, 0, 1, 0, 1, 1 ], "triangles": [ 0, 1, 2 ], "vertices": [ 0, 0, 10, 0, 10, 10 ] },
                  "bad": { "type": "mesh", "uvs": [ 0, 0, 1, 0, 1, 1 ], "triangles": [ 0, 1, 9 ], "vertices": [ 0, 0, 10, 0, 10, 10 ] },
                  "odd": { "type": "cloud" },
                  "link": { "type": "linkedmesh", "parent": "missing" } } } } ],
              "animations": { "go": {
                  "bones": { "root": { "rotate": [ { "time": 0, "angle": "wide" } ], "translate": [ { "time": 1, "x": 2 } ] }, "ghost": { "rotate": [] } },
                  "slots": { "body": { "color": [ { "time": 0, "color": "purple" } ] } } } } }
            """;
        // The capture has to be open before the read, since the warnings are logged during it.
        using var capture = Log.Capture();
        var data = Read(json, atlas: null);
        Assert.Equal(["body"], data.Slots.Select(s => s.Name));
        Assert.Equal(["body"], data.DefaultSkin!.Attachments.Select(kv => kv.Key.Name));
        var go = data.FindAnimation("go")!;
        // Only the translate timeline survives, and its single key at time 1 sets the duration.
        Assert.Single(go.Timelines);
        Assert.Equal(1f, go.Duration);
        // Names the section that was passed over, not the constraint inside it.
        Assert.Equal(["ik"], data.Ignored);
        var text = string.Join("\n", capture.Lines.Select(l => l.Message));
        foreach (var field in new[] { "$.slots[0].bone", "$.skins[0].attachments.body.bad.triangles[2]", "$.skins[0].attachments.body.odd.type",
                     "$.skins[0].attachments.body.link.parent", "$.animations.go.bones.root.rotate[0].angle", "$.animations.go.bones.ghost",
                     "$.animations.go.slots.body.color[0].color" })
            Assert.Contains(field, text);
    }

    [Theory]
    // Skins as a list (3.8 on) and as an object by name (before), deform keys as "deform" and as "ffd".
    [InlineData("3.8.99", """[ { "name": "default", "attachments": { "s": { "m": MESH } } }, { "name": "red", "attachments": { "s": { "m": MESH } } } ]""", "deform")]
    [InlineData("3.5.51", """{ "default": { "s": { "m": MESH } }, "red": { "s": { "m": MESH } } }""", "ffd")]
    public void Skins_and_deform_keys_are_read_in_either_form(string version, string skins, string deformKey)
    {
        // Replaces each MESH in the skins text, so the two skins get equal but separate
        // attachments.
        const string mesh = """{ "type": "mesh", "uvs": [ 0, 0, 1, 0, 1, 1 ], "triangles": [ 0, 1, 2 ], "vertices": [ 0, 0, 10, 0, 10, 10 ] }""";
        var data = Read($$"""
            { "skeleton": { "spine": "{{version}}" }, "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "m" } ],
              "skins": {{skins.Replace("MESH", mesh)}},
              "animations": { "bend": { "{{deformKey}}": { "red": { "s": { "m": [ { "time": 0 }, { "time": 1, "offset": 2, "vertices": [ 4, 6 ] } ] } } } } } }
            """);
        var s = new Skeleton(data);
        Assert.Equal(["default", "red"], data.Skins.Select(k => k.Name));
        // The deform keys belong to the red skin's mesh, so that mesh must be in the slot before
        // Apply.
        s.SetSkin("red");
        var state = new AnimationState(data);
        state.SetAnimation(0, "bend", false);
        state.Update(0.5f);
        state.Apply(s);
        s.UpdateWorldTransform();
        var world = new Vector2[3];
        ((MeshAttachment)s.Slots[0].Attachment!).ComputeWorldVertices(s.Slots[0], world);
        // Offset 2 skips the x and y of the first vertex, so 4 and 6 move the second one. The key
        // at time 0 has no vertices and means no movement; halfway the shift is (2, 3), taking
        // (10, 0) to (12, 3).
        Assert.Equal([new Vector2(0, 0), new Vector2(12, 3), new Vector2(10, 10)], world);

        // The default skin's mesh is another attachment: the red skin's keys do not move it.
        s.SetSkin((Skin?)null);
        // Fills the slot again from the setup pose, which now finds the default skin's mesh.
        s.SetSlotsToSetupPose();
        state.Apply(s);
        Assert.Empty(s.Slots[0].Deform);
    }

    [Fact]
    public void Two_colour_keys_of_both_generations_tint_light_and_dark_alike()
    {
        // The slot starts half transparent red with a black dark colour, so a result mixed with
        // the setup colour would differ from the keyed one.
        SkeletonData Make(string version, string timeline, string keys) => Read($$"""
            { "skeleton": { "spine": "{{version}}" }, "bones": [ { "name": "root" } ],
              "slots": [ { "name": "s", "bone": "root", "color": "ff000080", "dark": "000000" } ],
              "animations": { "tint": { "slots": { "s": { "{{timeline}}": [ {{keys}} ] } } } } }
            """);
        var older = Make("3.8.99", "twoColor", """{ "time": 0, "light": "ffffffff", "dark": "000000" }, { "time": 1, "light": "00000000", "dark": "ff8000" }""");
        var newer = Make("4.1.20", "rgba2", """{ "light": "ffffffff", "dark": "000000" }, { "time": 1, "light": "00000000", "dark": "ff8000" }""");
        foreach (var data in new[] { older, newer })
        {
            var s = new Skeleton(data);
            // Checked before Apply: the last two hex digits are alpha, 80 being 128 of 255.
            Assert.Equal(new Quillon.Platform.Rendering.Color(1, 0, 0, 128 / 255f), s.Slots[0].Color);
            var state = new AnimationState(data);
            state.SetAnimation(0, "tint", false);
            state.Update(0.5f);
            state.Apply(s);
            Assert.Equal(new Quillon.Platform.Rendering.Color(0.5f, 0.5f, 0.5f, 0.5f), s.Slots[0].Color);
            var dark = s.Slots[0].DarkColor!.Value;
            // Halfway from black to ff8000: red 1 / 2, green (128 / 255) / 2, blue 0.
            Assert.Equal((0.5f, 128 / 255f / 2, 0f), (dark.R, dark.G, dark.B));
        }
    }
}
