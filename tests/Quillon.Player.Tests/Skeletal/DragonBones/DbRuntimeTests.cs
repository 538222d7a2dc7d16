/*
 * Checks the DragonBones runtime by feeding it small JSON skeletons and comparing the results with
 * numbers worked out by hand. Most tests wrap bone, slot, skin and animation snippets with
 * Skeleton, turn them into an armature with Build, start an animation, and call AdvanceTime before
 * reading bones, slots or batches. The stored data has y running down and angles clockwise, while
 * the results have y up and angles anticlockwise, so expected signs are often flipped. Animation
 * lengths are in frames, and these skeletons play 10 frames a second, so a duration of 10 lasts
 * one second. The last tests call the parser directly to check what it keeps, drops and warns
 * about.
 */
using Quillon.Platform;
using Quillon.Player.Skeletal.DragonBones;
using static Quillon.Player.Tests.Skeletal.DbFixtures;

namespace Quillon.Player.Tests.Skeletal;

public class DbRuntimeTests
{
    /// <summary>
    /// Radians in one degree: multiply by it to feed MathF.Sin or Cos, divide by it to read a
    /// Rotation in degrees.
    /// </summary>
    private const float Deg = MathF.PI / 180f;

    // Parent at (10, 0), turned a quarter anticlockwise on screen (stored -90), scaled (2, 3); child 5 along its x.
    private const string ParentAndChild = """
        [ { "name": "root" },
          { "name": "parent", "parent": "root", "transform": { "x": 10, "skX": -90, "skY": -90, "scX": 2, "scY": %SY% } },
          { "name": "child", "parent": "parent", %FLAGS% "transform": { "x": 5 } } ]
        """;

    /// <summary>
    /// With full inheritance the child's x of 5 is scaled by 2 and turned upwards, so it lands at
    /// (10, 0) + (0, 10). Without translation inheritance the 5 is added unturned and unscaled,
    /// giving (15, 0). Dropping rotation or scale changes only the child's own axes: the position
    /// stays (10, 10), because the parent's whole matrix still places it.
    /// </summary>
    [Theory]
    // flags, parent scale y, expected position, x-axis angle (deg), x-axis length, mirrored
    [InlineData("", 3, 10f, 10f, 90f, 2f, false)]
    [InlineData("\"inheritTranslation\": false,", 3, 15f, 0f, 90f, 2f, false)]
    [InlineData("\"inheritRotation\": false,", 3, 10f, 10f, 0f, 2f, false)]
    [InlineData("\"inheritScale\": false,", 3, 10f, 10f, 90f, 1f, false)]
    [InlineData("", -3, 10f, 10f, 90f, 2f, true)]
    [InlineData("\"inheritReflection\": false,", -3, 10f, 10f, 90f, 2f, false)]
    public void World_transforms_follow_the_inheritance_flags(string flags, int parentScaleY, float x, float y, float angle, float length, bool mirrored)
    {
        // Each flag text brings its own trailing comma, so it can be spliced in front of
        // "transform" and the JSON stays valid.
        var a = Build(Skeleton(ParentAndChild.Replace("%FLAGS%", flags).Replace("%SY%", parentScaleY.ToString())));
        var m = a.GetBone("child")!.Global;
        Assert.Equal(x, m.Tx, 4);
        Assert.Equal(y, m.Ty, 4);
        Assert.Equal(angle, m.Rotation / Deg, 3);
        // (A, B) is the world direction of the bone's x axis, so its length is the x scale. A
        // mirrored matrix has a negative determinant, which the parent's y scale of -3 causes
        // unless reflection is not inherited.
        Assert.Equal(length, MathF.Sqrt(m.A * m.A + m.B * m.B), 4);
        Assert.Equal(mirrored, m.Determinant < 0);
    }

    [Fact]
    public void Skew_turns_the_y_axis_apart_from_the_x_axis_and_the_stored_y_runs_down()
    {
        // skX 30, skY 0 stored: the x axis stays, the y axis leans by 30 degrees; y 20 stored is 20 below.
        var a = Build(Skeleton("""[ { "name": "b", "transform": { "y": 20, "skX": 30, "scY": 2 } } ]"""));
        var m = a.GetBone("b")!.Global;
        Assert.Equal((1f, 0f), (m.A, m.B));
        // Maps the tip of the bone's y axis. With scale 2 and a lean of 30 degrees it lies at (1,
        // 1.732) from the origin of the bone, and that origin is at y -20, so the result is about
        // (1, -18.268).
        var (px, py) = m.Apply(0, 1);
        Assert.Equal(2 * MathF.Sin(30 * Deg), px, 4);
        Assert.Equal(-20 + 2 * MathF.Cos(30 * Deg), py, 4);
    }

    /// <summary>
    /// The key spans 10 frames, one second, so the time equals the linear progress t. Easing 1
    /// gives 1 - (1 - t)², 0.75 at half time; -1 gives t², 0.25; 2 eases both ends, 2t² in the
    /// first half, so 0.125 at 0.25. A null easing holds the key's value until the next key, hence
    /// 0 even at 0.9.
    /// </summary>
    [Theory]
    [InlineData("tweenEasing", "0", 0.25f, 0.25f)]
    [InlineData("tweenEasing", "1", 0.5f, 0.75f)]
    [InlineData("tweenEasing", "-1", 0.5f, 0.25f)]
    [InlineData("tweenEasing", "2", 0.25f, 0.125f)]
    [InlineData("tweenEasing", "null", 0.9f, 0f)]
    [InlineData("curve", "[0, 0, 1, 1]", 0.3f, 0.3f)]
    // The familiar "ease" curve of style sheets: 0.8024 at half time.
    [InlineData("curve", "[0.25, 0.1, 0.25, 1]", 0.5f, 0.8024f)]
    // Two segments through (0.5, 0.9): fast then slow.
    [InlineData("curve", "[0.2, 0.4, 0.4, 0.9, 0.5, 0.9, 0.6, 0.9, 0.8, 1]", 0.5f, 0.9f)]
    public void Translate_keys_tween_by_their_easing_or_curve(string key, string value, float at, float progress)
    {
        // The doubled dollar sign makes only double braces interpolate, so the JSON's single
        // braces can stand as they are. Moving x from 0 to 100 makes GlobalX read as a percentage
        // of progress.
        var anim = $$"""
            [ { "name": "move", "duration": 10, "playTimes": 0, "bone": [ { "name": "b",
                "translateFrame": [ { "duration": 10, "{{key}}": {{value}}, "x": 0 }, { "duration": 0, "x": 100 } ] } ] } ]
            """;
        var a = Build(Skeleton("""[ { "name": "b" } ]""", animations: anim));
        a.Animation.Play("move");
        a.AdvanceTime(at);
        Assert.Equal(progress * 100, a.GetBone("b")!.GlobalX, 1);
    }

    /// <summary>
    /// Both animations run for one second and are sampled half way. The pose of the animation is
    /// checked apart from the world matrix, since the rest pose holds a scale of its own.
    /// </summary>
    [Fact]
    public void Rotation_keys_turn_the_short_way_unless_told_and_scale_multiplies_the_rest_pose()
    {
        var anim = """
            [ { "name": "turn", "duration": 10, "bone": [ { "name": "b",
                "rotateFrame": [ { "duration": 10, "tweenEasing": 0, "rotate": 170 }, { "duration": 0, "rotate": -170 } ],
                "scaleFrame": [ { "duration": 10, "tweenEasing": 0, "x": 1 }, { "duration": 0, "x": 3 } ] } ] },
              { "name": "spin", "duration": 10, "bone": [ { "name": "b",
                "rotateFrame": [ { "duration": 10, "tweenEasing": 0, "rotate": 170, "clockwise": -1 }, { "duration": 0, "rotate": -170 } ] } ] } ]
            """;
        var a = Build(Skeleton("""[ { "name": "b", "transform": { "scX": 2 } } ]""", animations: anim));
        var b = a.GetBone("b")!;
        a.Animation.Play("turn");
        a.AdvanceTime(0.5f);
        // 170 to -170 the short way passes 180 (stored degrees are clockwise, ours anticlockwise).
        Assert.Equal(180f, MathF.Abs(b.AnimationPose.Rotation / Deg), 2);
        // The scale key is 2 half way from 1 to 3, and the rest pose's 2 multiplies it to 4. An
        // added scale would give a different length, and the vector's length is not affected by
        // the rotation running at the same time.
        Assert.Equal(2 * 2f, MathF.Sqrt(b.Global.A * b.Global.A + b.Global.B * b.Global.B), 3);
        a.Animation.Play("spin");
        a.AdvanceTime(0.5f);
        // With clockwise -1 the angle goes down from 170 to -170, a turn of 340 degrees. Half of
        // that is 170, which leaves the bone at 0 rather than at 180.
        Assert.Equal(-0f, b.AnimationPose.Rotation / Deg + 0f, 2);
    }

    /// <summary>
    /// A two-second loop: display 0 for the first second, display 1 for the next, while alpha falls
    /// evenly from 100 percent to 0 across both.
    /// </summary>
    private const string Switching = """
        [ { "name": "blink", "duration": 20, "playTimes": 0, "slot": [ { "name": "s",
            "displayFrame": [ { "duration": 10, "value": 0 }, { "duration": 10, "value": 1 } ],
            "colorFrame": [ { "duration": 20, "tweenEasing": 0, "color": { "aM": 100 } }, { "duration": 0, "color": { "aM": 0 } } ] } ] } ]
        """;

    /// <summary>
    /// One slot with three displays, of which the animation uses only 0 and 1. Index 2 is left for
    /// a test to set by hand, so a later change of index can only come from a key.
    /// </summary>
    private static Armature SlotArmature(string animations = Switching) => Build(Skeleton("""[ { "name": "b" } ]""",
        """[ { "name": "s", "parent": "b" } ]""",
        """[ { "slot": [ { "name": "s", "display": [ { "name": "red" }, { "name": "green" }, { "name": "blue" } ] } ] } ]""", animations));

    [Fact]
    public void A_display_key_acts_only_when_the_play_head_enters_it_and_colour_keys_tween()
    {
        var a = SlotArmature();
        var s = a.GetSlot("s")!;
        a.Animation.Play("blink");
        // A step of zero moves no time but still applies the key under the play head, so the first
        // display is set before the test overrides it.
        a.AdvanceTime(0);
        Assert.Equal(0, s.DisplayIndex);
        s.DisplayIndex = 2;
        // Time is now 0.5 s, still inside the first display key, so the hand-set index survives.
        // Colour is worked out anew all the while: a quarter of the loop has passed, so alpha is
        // 0.75.
        a.AdvanceTime(0.5f);
        Assert.Equal(2, s.DisplayIndex);
        Assert.Equal(0.75f, s.Color.AlphaMultiplier, 3);
        // Time reaches 1.1 s and crosses into the second key at 1 s, which overwrites the hand-set
        // 2 with 1. The next step, to 1.6 s, stays inside that key and leaves the new override
        // alone.
        a.AdvanceTime(0.6f);
        Assert.Equal(1, s.DisplayIndex);
        s.DisplayIndex = 2;
        a.AdvanceTime(0.5f);
        Assert.Equal(2, s.DisplayIndex);
        // The loop comes round to the first key again.
        a.AdvanceTime(0.5f);
        Assert.Equal(0, s.DisplayIndex);
    }

    /// <summary>
    /// Each animation holds a single constant x, so the blended value depends on the weights alone
    /// and not on where either state is in its loop.
    /// </summary>
    [Fact]
    public void Half_way_through_a_fade_the_pose_is_the_mean_of_both_states_and_the_old_one_goes_after()
    {
        var anims = """
            [ { "name": "left", "duration": 10, "playTimes": 0, "bone": [ { "name": "b", "translateFrame": [ { "duration": 10, "x": 10 } ] } ] },
              { "name": "right", "duration": 10, "playTimes": 0, "bone": [ { "name": "b", "translateFrame": [ { "duration": 10, "x": 30 } ] } ] } ]
            """;
        var a = Build(Skeleton("""[ { "name": "b" } ]""", animations: anims));
        a.Animation.Play("left");
        a.AdvanceTime(0.2f);
        var right = a.Animation.FadeIn("right", 1f)!;
        // Half of the one-second fade has run: 0.5 × 10 + 0.5 × 30 = 20. The following 0.6 s takes
        // it past the end, where only the new state may remain in States.
        a.AdvanceTime(0.5f);
        Assert.Equal(0.5f, right.Weight, 4);
        Assert.Equal(20f, a.GetBone("b")!.GlobalX, 3);
        a.AdvanceTime(0.6f);
        Assert.Equal(30f, a.GetBone("b")!.GlobalX, 3);
        Assert.Equal(new[] { "right" }, a.Animation.States.Select(s => s.Name));
    }

    /// <summary>
    /// One play lasts 20 frames, two seconds, so two plays end at four seconds.
    /// </summary>
    [Fact]
    public void Play_times_end_the_state_on_its_last_frame_and_time_can_be_set_back()
    {
        var anim = """[ { "name": "once", "duration": 20, "playTimes": 2 } ]""";
        var a = Build(Skeleton("""[ { "name": "b" } ]""", animations: anim));
        var s = a.Animation.Play("once")!;
        // Three seconds are one whole play plus one second of the second. Five more overshoot the
        // end, and CurrentTime then stays at the play's full length of 2 instead of wrapping to 0.
        a.AdvanceTime(3f);
        Assert.Equal((1, 1f, false), (s.CurrentPlayTimes, s.CurrentTime, s.IsCompleted));
        a.AdvanceTime(5f);
        Assert.Equal((2, 2f, true), (s.CurrentPlayTimes, s.CurrentTime, s.IsCompleted));
        // Seeking back into the play must also clear the completed mark, or the state would count
        // as finished while standing at 0.5 s.
        s.CurrentTime = 0.5f;
        Assert.Equal((false, 0.5f), (s.IsCompleted, s.CurrentTime));
    }

    /// <summary>
    /// The weights list gives, for each vertex, a count and then pairs of bone index and weight:
    /// [2, 0, 0.5, 1, 0.5] is vertex 0, and each [1, 0, 1] is a vertex wholly on bone 0. In
    /// bonePose a bone index comes before each six-number matrix.
    /// </summary>
    [Fact]
    public void A_weighted_vertex_follows_its_bones_by_weight_and_deform_keys_add_to_it()
    {
        // Vertex 0 belongs half to each bone; the others to bone a only. Bone b moves 20 right in the animation.
        var skin = """
            [ { "slot": [ { "name": "s", "display": [ { "name": "red", "type": "mesh",
                "vertices": [0, 0, 10, 0, 10, 10], "uvs": [0, 0, 1, 0, 1, 1], "triangles": [0, 1, 2],
                "weights": [2, 0, 0.5, 1, 0.5, 1, 0, 1, 1, 0, 1],
                "slotPose": [1, 0, 0, 1, 0, 0], "bonePose": [0, 1, 0, 0, 1, 0, 0, 1, 1, 0, 0, 1, 0, 0] } ] } ] } ]
            """;
        // Deform numbers come in x, y pairs per influence, not per vertex. Vertex 0 has influences
        // 0 and 1, vertex 1 has 2 and vertex 2 has 3, so offset 6 is the x of influence 3.
        var anim = """
            [ { "name": "pull", "duration": 10, "bone": [ { "name": "b", "translateFrame": [ { "x": 20 } ] } ],
                "ffd": [ { "name": "red", "slot": "s", "frame": [ { "offset": 6, "vertices": [0, 4] } ] } ] } ]
            """;
        var a = Build(Skeleton("""[ { "name": "a" }, { "name": "b" } ]""", """[ { "name": "s", "parent": "a" } ]""", skin, anim));
        a.Animation.Play("pull");
        a.AdvanceTime(0);
        var v = a.Batches[0].Vertices;
        Assert.Equal(3, v.Length);
        // Bone a leaves the vertex at x 0 and bone b carries it to 20, so half of each gives 10.
        // Vertex 1 keeps its place because bone a does not move.
        Assert.Equal((10f, 0f), (v[0].X, v[0].Y));
        Assert.Equal((10f, 0f), (v[1].X, v[1].Y));
        // Influence 3 is vertex 2's only one: its deform moves it 4 down (stored y runs down).
        Assert.Equal((10f, -14f), (v[2].X, v[2].Y));
    }

    [Fact]
    public void Slots_of_one_material_share_a_batch_in_draw_order_and_a_blend_mode_starts_another()
    {
        var slots = """[ { "name": "a", "parent": "b" }, { "name": "b2", "parent": "b" }, { "name": "glow", "parent": "b", "blendMode": "add" }, { "name": "c", "parent": "b" } ]""";
        var skin = """
            [ { "slot": [ { "name": "a", "display": [ { "name": "red" } ] }, { "name": "b2", "display": [ { "name": "green" } ] },
                         { "name": "glow", "display": [ { "name": "white" } ] }, { "name": "c", "display": [ { "name": "blue" } ] } ] } ]
            """;
        // The second key starts at frame 5, half a second in. Its pair [3, -3] moves slot 3, named
        // c, three places forward to the front of the list, and the others close up behind it.
        var order = """[ { "name": "swap", "duration": 10, "zOrder": { "frame": [ { "duration": 5 }, { "duration": 5, "zOrder": [3, -3] } ] } } ]""";
        var a = Build(Skeleton("""[ { "name": "b" } ]""", slots, skin, order));
        Assert.Equal(3, a.BatchCount);
        // Each image adds four vertices: a and b2 share the first batch, glow has its own, and c
        // needs a third. Although c has the same material as the first batch, joining them would
        // draw c before glow.
        Assert.Equal((8, 4, 4), (a.Batches[0].VertexCount, a.Batches[1].VertexCount, a.Batches[2].VertexCount));
        Assert.Same(a.Batches[0].Material, a.Batches[2].Material);
        Assert.NotSame(a.Batches[0].Material, a.Batches[1].Material);
        a.Animation.Play("swap");
        a.AdvanceTime(0.6f);
        Assert.Equal(new[] { "c", "a", "b2", "glow" }, a.DrawOrder.Select(s => s.Name));
        // With c first, the three slots of the normal material lie next to each other and merge,
        // leaving glow as the second batch.
        Assert.Equal(2, a.BatchCount);
    }

    /// <summary>
    /// Pivot y is measured downwards in the data, so 1 means the bottom edge. Corner 0 is the top
    /// left and corner 2 the bottom right, and v grows upwards, so the top left has the larger v.
    /// </summary>
    [Fact]
    public void An_image_sits_on_its_pivot_with_the_region_uvs_upright()
    {
        var skin = """[ { "slot": [ { "name": "s", "display": [ { "name": "green", "pivot": { "x": 0, "y": 1 }, "transform": { "x": 3 } } ] } ] } ]""";
        var a = Build(Skeleton("""[ { "name": "b" } ]""", """[ { "name": "s", "parent": "b" } ]""", skin));
        var batch = a.Batches[0];
        // Bottom-left pivot: the picture spans x 3..11 and y 0..8; green is the top-right quarter of the atlas.
        Assert.Equal(new System.Numerics.Vector3(3, 8, 0), batch.Vertices[0]);
        Assert.Equal(new System.Numerics.Vector3(11, 0, 0), batch.Vertices[2]);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), batch.Uvs[0]);
        Assert.Equal(new System.Numerics.Vector2(1f, 0.5f), batch.Uvs[2]);
        // Bounds takes a centre and half sizes: x 3 to 11 gives 7 and 4, y 0 to 8 gives 4 and 4.
        Assert.Equal(new Platform.Rendering.Bounds(new(7, 4, 0), new(4, 4, 0)), a.Bounds);
    }

    /// <summary>
    /// Each row holds the JSON, the path the warning must name, and a summary of what survives. An
    /// unusable number, such as a text or 1e999, costs only that field and the bone stays; an
    /// unknown parent costs the bone or slot; a mesh with an index out of range costs that display.
    /// </summary>
    public static TheoryData<string, string, string> BadData => new()
    {
        { """{ "armature": [ { "bone": [ { "name": "b" } ] } ] }""", "$.armature[0].name", "no armature" },
        { """{ "armature": [ { "name": "hero", "bone": [ { "name": "b" }, { "name": "c", "parent": "nobody" } ] } ] }""", "$.armature[0].bone[1].parent", "bones b" },
        { """{ "armature": [ { "name": "hero", "bone": [ { "name": "b", "transform": { "x": "far" } } ] } ] }""", "$.armature[0].bone[0].transform.x", "bones b" },
        { """{ "armature": [ { "name": "hero", "bone": [ { "name": "b", "transform": { "x": 1e999 } } ] } ] }""", "$.armature[0].bone[0].transform.x", "bones b" },
        { """{ "armature": [ { "name": "hero", "bone": [ { "name": "b" } ], "slot": [ { "name": "s", "parent": "x" } ] } ] }""", "$.armature[0].slot[0].parent", "slots" },
        { """{ "armature": [ { "name": "hero", "bone": [ { "name": "b" } ], "slot": [ { "name": "s", "parent": "b" } ], "skin": [ { "slot": [ { "name": "s", "display": [ { "name": "m", "type": "mesh", "vertices": [0, 0, 1, 0, 1, 1], "uvs": [0, 0, 1, 0, 1, 1], "triangles": [0, 1, 7] } ] } ] } ] } ] }""",
          "$.armature[0].skin[0].slot[0].display[0].triangles[2]", "slots s, gap" },
        { """{ "armature": [ { "name": "hero", "bone": [ { "name": "b" } ], "slot": [ { "name": "s", "parent": "b" } ], "skin": [ { "slot": [ { "name": "s", "display": [ { "name": "m", "type": "mesh", "vertices": [0, 0], "uvs": [0, 0], "triangles": [0, 0, 0], "weights": [1, 9, 1] } ] } ] } ] } ] }""",
          "$.armature[0].skin[0].slot[0].display[0].weights[1]", "slots s, gap" },
        { """{ "armature": [ { "name": "hero", "bone": [ { "name": "b" } ], "animation": [ { "name": "a", "bone": [ { "name": "ghost" } ] } ] } ] }""",
          "$.armature[0].animation[0].bone[0].name", "bones b" },
        { """{ "armature": [ { "name": "hero", "bone": [ { "name": "b" } ], "animation": [ { "name": "a", "bone": [ { "name": "b", "translateFrame": [ { "curve": [1, 2, 3] } ] } ] } ] } ] }""", "$.armature[0].animation[0].bone[0].translateFrame[0].curve", "bones b" },
        { """{ "armature": "everything" }""", "$.armature", "no armature" },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_is_skipped_with_a_warning_naming_the_file_and_field(string json, string field, string kept)
    {
        using var log = Log.Capture();
        var data = DataParser.Parse(Json(json), "bad_ske.json");
        Assert.NotNull(data);
        Assert.True(log.Contains($"dragonbones bad_ske.json: {field}:"), string.Join("\n", log.Lines.Select(l => l.Message)));
        // The prefix of the expected text chooses whether bones or slots are listed. A rejected
        // display leaves a null in its list, reported as a gap. TrimEnd removes the space left
        // after "slots" when no slot survived.
        var summary = data!.Armatures.Count == 0 ? "no armature"
            : kept.StartsWith("bones") ? "bones " + string.Join(" ", data.Armatures[0].Bones.Select(b => b.Name))
            : "slots " + string.Join(" ", data.Armatures[0].Slots.Select(s => s.Name))
              + (data.Armatures[0].Skins.Count > 0 && data.Armatures[0].Skins[0].Slots.Values.Any(l => l.Contains(null)) ? ", gap" : "");
        Assert.Equal(kept, summary.TrimEnd());
    }

    [Fact]
    public void Inverse_kinematics_and_nested_armatures_are_read_said_once_per_file_and_not_applied()
    {
        var json = Json("""
            { "armature": [ { "name": "hero", "bone": [ { "name": "a" }, { "name": "b", "parent": "a", "transform": { "x": 10 } } ],
              "ik": [ { "name": "reach", "bone": "b", "target": "a", "chain": 1, "weight": 0.5 } ],
              "slot": [ { "name": "s", "parent": "b" } ],
              "skin": [ { "slot": [ { "name": "s", "display": [ { "name": "kid", "type": "armature", "path": "child" }, { "name": "red" } ] } ] } ] } ] }
            """);
        using var log = Log.Capture();
        var first = DataParser.Parse(json, "nested_ske.json")!;
        // The second parse under the same file name must add no further warning, which the two
        // Assert.Single calls below check.
        DataParser.Parse(json, "nested_ske.json");
        var ik = first.Armatures[0].IkConstraints.Single();
        Assert.Equal(("reach", "b", "a", 1, 0.5f), (ik.Name, ik.Bone.Name, ik.Target.Name, ik.Chain, ik.Weight));
        Assert.Single(log.Lines, l => l.Message.Contains("inverse kinematics"));
        Assert.Single(log.Lines, l => l.Message.Contains("nested armature 'child'"));
        var displays = first.Armatures[0].Skins[0].GetDisplays("s")!;
        Assert.IsType<ArmatureDisplayData>(displays[0]);

        var a = Build(json);
        // Display 0 is the nested armature, which draws nothing. Choosing display 1 and stepping
        // by zero rebuilds the batches with the image, and b still stands at its rest x of 10
        // despite the constraint.
        Assert.Equal(0, a.BatchCount);
        a.GetSlot("s")!.DisplayIndex = 1;
        a.AdvanceTime(0);
        Assert.Equal(1, a.BatchCount);
        Assert.Equal(10f, a.GetBone("b")!.GlobalX);
    }

    /// <summary>
    /// Pairs are a slot index and the places it moves. In the first row 0 goes to 2, 4 to 5 and 6
    /// to 4, and the unnamed 1, 2, 3, 5, 7 fill the free places in order. The null rows are two
    /// slots meeting at place 5, a target beyond the list, and slot indexes that do not ascend.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 2, 4, 1, 6, -2 }, 8, new[] { 1, 2, 0, 3, 6, 4, 5, 7 })]
    [InlineData(new float[] { 0, 2, 4, 1, 6, -1 }, 8, null)]
    [InlineData(new float[] { 3, -3 }, 4, new[] { 3, 0, 1, 2 })]
    [InlineData(new float[] { 0, 9 }, 4, null)]
    [InlineData(new float[] { 1, 1, 0, 1 }, 4, null)]
    public void Draw_order_offsets_move_the_named_slots_and_keep_the_rest_in_order(float[] pairs, int count, int[]? order)
    {
        // DrawOrder is a non-public static method of a non-public nested type, so it is reached by
        // name. Renaming either one still compiles and fails only when this test runs.
        var parsed = typeof(DataParser).GetNestedType("Reader", System.Reflection.BindingFlags.NonPublic)!
            .GetMethod("DrawOrder", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .Invoke(null, [pairs, count]);
        Assert.Equal(order, (int[]?)parsed);
    }
}
