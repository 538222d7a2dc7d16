/*
 * Checks the DragonBones scene nodes (armature, anchor, skin, variants and tags) in a scene with
 * in-memory files. Make registers the node kinds and files; a test then shows a group "g" in the
 * object "o", fetches the live nodes by id, changes them, and reads slots, bones and materials.
 * Nodes are created in the order in which the group lists them, and this matters where one node
 * looks for another. Display requests wait for the next Update, so tests call Update(0) to apply
 * them without moving time.
 */
using System.Numerics;
using System.Text;
using Quillon.Platform.Rendering;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.Scene2DNodes.Legacy;
using Quillon.Player.Tests.Resources.Images;
using Quillon.Player.Tests.Scene2DTests;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;

namespace Quillon.Player.Tests.Skeletal;

public class DbNodeTests
{
    /// <summary>
    /// The tests rest on these figures. At rest the arm is at x 10 and the hand at 10 + 20 = 30.
    /// "run" takes 20 frames at 10 a second, so 2 seconds, and moves the arm 100 units beyond its
    /// rest position, 50 a second. The atlas has no regions for the hair and eye displays, so just
    /// the body and the hat draw quads. "bow" gives no play count.
    /// </summary>
    public const string HeroSkeleton = """
        { "name": "hero", "version": "5.5", "frameRate": 10, "armature": [ { "name": "hero",
          "bone": [ { "name": "root" }, { "name": "arm", "parent": "root", "transform": { "x": 10 } }, { "name": "hand", "parent": "arm", "transform": { "x": 20 } } ],
          "slot": [ { "name": "body", "parent": "root" }, { "name": "hair_front", "parent": "arm" }, { "name": "eye_l", "parent": "arm" }, { "name": "hat", "parent": "arm" } ],
          "skin": [ { "slot": [
             { "name": "body", "display": [ { "name": "red" }, { "name": "green" } ] },
             { "name": "hair_front", "display": [ { "name": "hair_short" }, { "name": "hair_long" }, { "name": "hair_red" } ] },
             { "name": "eye_l", "display": [ { "name": "eye_brown" }, { "name": "eye_blue" } ] },
             { "name": "hat", "display": [ { "name": "blue" } ] } ] } ],
          "animation": [ { "name": "run", "duration": 20, "playTimes": 0, "bone": [ { "name": "arm", "translateFrame": [ { "duration": 20, "tweenEasing": 0, "x": 0 }, { "duration": 0, "x": 100 } ] } ] },
                         { "name": "idle", "duration": 10, "playTimes": 0 }, { "name": "bow", "duration": 10 } ] } ] }
        """;

    // The other skin: the body shows white.
    public const string SkinSkeleton = """
        { "name": "alt", "armature": [ { "name": "hero", "bone": [ { "name": "root" } ], "slot": [ { "name": "body", "parent": "root" } ],
          "skin": [ { "slot": [ { "name": "body", "display": [ { "name": "white" } ] } ] } ] } ] }
        """;

    /// <summary>
    /// Makes the scene harness with the five node kinds and the files for both skeletons. The skin
    /// skeleton shares the atlas and picture bytes of the hero, so its "white" is a region of the
    /// same atlas. The caller disposes of the harness.
    /// </summary>
    public static SceneHarness Make()
    {
        var h = NodeScene.Make();
        h.Story.Add<DragonbonesNode>();
        h.Story.Add<DragonbonesAnchorNode>();
        h.Story.Add<DragonbonesSkinNode>();
        h.Story.Add<DragonbonesVariantsNode>();
        h.Story.Add<DragonbonesTagsNode>();
        var files = h.Story.Provider.Files;
        files["chars/hero_ske.json"] = Encoding.UTF8.GetBytes(HeroSkeleton);
        // The atlas must name the picture under which it is stored here, or the loader would look
        // for quad.png.
        files["chars/hero_tex.json"] = Encoding.UTF8.GetBytes(DbFixtures.AtlasJson.Replace("quad.png", "hero_tex.png"));
        files["chars/hero_tex.png"] = ImageFixtures.Read("quad.png");
        files["chars/alt_ske.json"] = Encoding.UTF8.GetBytes(SkinSkeleton);
        files["chars/alt_tex.json"] = files["chars/hero_tex.json"];
        files["chars/alt_tex.png"] = files["chars/hero_tex.png"];
        return h;
    }

    /// <summary>
    /// Describes the hero in the layer "front". With no interactions given the field stays null,
    /// not an empty array.
    /// </summary>
    public static DragonbonesNode.Description Hero(string id = "hero", string? animation = null, params DragonbonesNode.Description.Interaction[] interactions) =>
        new() { id = id, path = "chars/hero_ske.json", layer = "front", animation = animation, interactions = interactions.Length == 0 ? null : interactions };

    /// <summary>The world point of a point in the group's front layer (the armature's space here).</summary>
    private static Vector2 W(SceneHarness h, float x, float y)
    {
        // Needs the group "g" to be shown already, as it reads the live layer transform.
        var p = h.Node<TransformNode.Node>("o", "g").GetLayer("front")!.TransformPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The hero comes first in the group, so the nodes passed in "more" find it when they are
    /// created.
    /// </summary>
    private static DragonbonesNode.Node ShowHero(SceneHarness h, params Scene2D.NodeDescription[] more)
    {
        h.Show(SceneHarness.Group("g", 100, 200, 1, [Hero(), .. more]));
        return h.Node<DragonbonesNode.Node>("o", "hero");
    }

    [Fact]
    public void The_armature_sits_under_its_layer_transform_draws_in_batches_and_reports_bones_in_the_world()
    {
        using var h = Make();
        var node = ShowHero(h);
        var group = h.Node<TransformNode.Node>("o", "g");
        Assert.Same(group.GetLayer("front")!.SceneObject, node.ArmatureObject!.Parent);
        Assert.Equal("hero", node.ArmatureObject.Name);
        Assert.Equal(new[] { "front" }, node.GetLayers());
        Assert.Equal(W(h, 30, 0), node.GetBonePosition("hand"));
        // An unknown bone gives the zero vector, not an exception.
        Assert.Equal(Vector2.Zero, node.GetBonePosition("tail"));
        Assert.Equal("chars/hero_tex.png_UI_Mat", node.Materials.Single().Name);
        // Body (red) and hat (blue) draw with the one atlas material: one batch of two quads.
        Assert.Equal((1, 8), (node.Armature!.BatchCount, node.Armature.Batches[0].VertexCount));
        Assert.True(node.TryGetBounds(out var b));
        // The quads are 8 wide and centred on their bones: the body spans -4 to 4 and the hat, on
        // the arm at 10, spans 6 to 14. Together that is -4 to 14.
        Assert.Equal((W(h, -4, 0).X, W(h, 14, 0).X), (b.Min.X, b.Max.X));
        Assert.True(node.HitTest(W(h, 0, 0)));
        Assert.True(node.HitTest(W(h, 10, 3)));
        // x = 5 lies in the gap between body and hat. It is inside the bounds but on no quad, so
        // the hit test must look at the quads themselves.
        Assert.False(node.HitTest(W(h, 5, 0)));
        node.SetVisible(false);
        // A hidden node reports no bounds at all.
        Assert.False(node.TryGetBounds(out _));
    }

    [Fact]
    public void A_description_animation_runs_free_with_the_frames_and_the_node_is_left_out_without_data()
    {
        using var h = Make();
        // The provider has no file for the second description, so that node must be missing from
        // the tree while the hero beside it still appears.
        h.Show(SceneHarness.Group("g", 0, 0, 1, Hero(animation: "run"), new DragonbonesNode.Description { id = "none", path = "chars/ghost_ske.json", layer = "front" }));
        var node = h.Node<DragonbonesNode.Node>("o", "hero");
        Assert.Null(h.Object("o").root.FindNode("none"));
        // Showing the scene may already have moved the animation, so the checks measure from the
        // present time and place.
        var t0 = node.CurrentState!.CurrentTime;
        var x0 = node.GetBonePosition("arm").X;
        // This harness steps a tenth of a second a frame; the arm moves 50 units a second.
        h.Step(6);
        // Six frames of a tenth make 0.6 seconds, and 0.6 x 50 moves the arm by 30.
        Assert.Equal(t0 + 0.6f, node.CurrentState.CurrentTime, 4);
        Assert.Equal(x0 + 30, node.GetBonePosition("arm").X, 2);
    }

    [Fact]
    public void Scrubbing_sets_the_time_back_directly_or_advances_through_what_lies_between()
    {
        using var h = Make();
        var node = ShowHero(h);
        // The second argument is a share of the length: 0.5 of 2 seconds puts the play head at 1
        // second, with the arm at 10 + 50 = 60. Scrubbing plays once even though "run" itself
        // loops.
        node.Animate("run", 0.5f);
        Assert.Equal((1f, 1), (node.CurrentState!.CurrentTime, node.CurrentState.PlayTimes));
        Assert.Equal(W(h, 60, 0).X, node.GetBonePosition("arm").X, 3);
        var state = node.CurrentState;
        // Going back to 0.25, or 0.5 seconds, keeps the same state object and moves its time; a
        // new state would lose what callers hold.
        node.Animate("run", 0.25f);
        Assert.Same(state, node.CurrentState);
        Assert.Equal(0.5f, state.CurrentTime);
        node.Animate("run", 0.75f);
        Assert.Equal(1.5f, state.CurrentTime);
        // A scrubbed animation belongs to whoever scrubs it, so a frame update leaves its time
        // alone.
        node.Update(1f);
        Assert.Equal(1.5f, state.CurrentTime);
        // The armature has no "walk", so the request changes nothing.
        node.Animate("walk", 0.1f);
        Assert.Same(state, node.CurrentState);
        // An empty name stops the animation.
        node.Animate("", 0);
        Assert.False(state.IsPlaying);
        // A negative position starts the animation running freely with its own play count, and 0
        // means endless. Now Update moves the time.
        node.Animate("run", -1);
        Assert.Equal(0, node.CurrentState!.PlayTimes);
        node.Update(0.5f);
        Assert.Equal(0.5f, node.CurrentState.CurrentTime, 5);
        // Started free-running, an animation that plays once still moves with the frames.
        node.Animate("bow", -1);
        // The play count is 1 here just as after scrubbing, so the count alone can't tell a free
        // animation from a scrubbed one.
        Assert.Equal(1, node.CurrentState!.PlayTimes);
        node.Update(0.5f);
        Assert.Equal(0.5f, node.CurrentState.CurrentTime, 5);
    }

    [Fact]
    public void A_display_request_applies_at_the_next_update_and_an_unknown_display_hides_the_slot()
    {
        using var h = Make();
        var node = ShowHero(h);
        var body = node.Armature!.GetSlot("body")!;
        node.SetSlotDisplay("body", "green");
        // A slot the armature doesn't have is ignored, both now and when the update applies the
        // requests.
        node.SetSlotDisplay("ghost", "green");
        // Nothing has changed yet: the request is only noted until the next update.
        Assert.Equal(0, body.DisplayIndex);
        node.Update(0);
        Assert.Equal(1, body.DisplayIndex);
        node.SetSlotDisplay("body", "purple");
        node.Update(0);
        // "purple" is not a display of the body, and index -1 means that the slot shows nothing.
        Assert.Equal(-1, body.DisplayIndex);
        // Hidden: only the hat draws now.
        Assert.Equal(4, node.Armature.Batches[0].VertexCount);

        // With an animation running the request applies too, and the play head ends where it was.
        node.Animate("run", -1);
        node.Update(0.3f);
        // The update of zero seconds must switch the display and still leave the play head at 0.3.
        node.SetSlotDisplay("body", "red");
        node.Update(0);
        Assert.Equal((0, 0.3f), (body.DisplayIndex, node.CurrentState!.CurrentTime));
    }

    [Fact]
    public void Layer_colour_tints_only_its_own_layer_and_saturation_one_never_turns_the_keyword_on()
    {
        using var h = Make();
        var node = ShowHero(h);
        var m = node.Materials[0];
        // The hero is in "front", so a colour for "back" must not reach its material.
        node.SetLayerColor("back", new Color(1, 0, 0), 0.2f);
        Assert.Equal(Color.White, m.Color);
        node.SetLayerColor("front", new Color(0.5f, 0.25f, 1, 0.1f), 1f);
        // Red, green and blue are taken over, but the alpha of 0.1 is not: the material keeps 1.
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), m.Color);
        Assert.False(m.IsKeywordEnabled("SATURATION"));
        node.SetLayerColor("front", new Color(1, 1, 1), 0.5f);
        // A saturation below one switches the shader keyword on and passes the value along.
        Assert.True(m.IsKeywordEnabled("SATURATION"));
        Assert.Equal(0.5f, m.GetFloat("_Saturation"));
    }

    /// <summary>
    /// An interaction on the hand that a touch can take from up to 6 units away. A limit left at 0
    /// allows no movement along that axis, as the dragging test shows for Y.
    /// </summary>
    private static DragonbonesNode.Description.Interaction Drag(float limitX = 0, float limitY = 0, float limitR = 0) =>
        new() { bone = "hand", limitX = limitX, limitY = limitY, limitR = limitR, interactRadius = 6 };

    [Fact]
    public void A_free_bone_springs_back_in_sixtieths_of_a_second_and_a_long_frame_counts_as_one_second()
    {
        using var h = Make();
        h.Show(SceneHarness.Group("g", 100, 200, 1, Hero(interactions: Drag(limitX: 10))));
        var node = h.Node<DragonbonesNode.Node>("o", "hero");
        var i = node.Interactions.Single();
        // The spring is put into a known state by hand, because frames run while showing the scene
        // may have left a velocity or a remainder.
        i.Bone.Offset.X = 5;
        i.Accumulator = 0;
        i.Velocity = Vector3.Zero;
        node.Update(0.05f);
        // 0.05 seconds is about three sixtieths, but the expected values are those after two
        // steps, with the rest kept in the accumulator for the next frame. Rounding decides here,
        // so a change to the step loop can shift this result.
        Assert.Equal(0.05f - 2f / 60f, i.Accumulator, 5);
        // v = -0.3, x = 4.7; v = -0.3 * 0.91 - 4.7 * 0.06, x = 4.145
        Assert.Equal(4.145f, i.Bone.Offset.X, 4);
        i.Accumulator = 0;
        // However long the frame, what is left over afterwards is at most one step.
        node.Update(5f);
        Assert.InRange(i.Accumulator, 0f, 1f / 60f);
    }

    [Fact]
    public void Dragging_moves_a_bone_along_the_parent_x_axis_within_its_limit_ever_more_slowly()
    {
        using var h = Make();
        h.Show(SceneHarness.Group("g", 100, 200, 1, Hero(interactions: Drag(limitX: 10))));
        var node = h.Node<DragonbonesNode.Node>("o", "hero");
        var i = node.Interactions.Single();
        // The finger lands one unit right of and one above the hand at (30, 0), well inside the
        // radius of 6, and takes the bone for pointer 3.
        node.TouchStart(3, h.PixelOf(W(h, 31, 1)));
        Assert.Equal(3, i.PointerId);
        // A second finger does not take a held bone.
        node.TouchStart(4, h.PixelOf(W(h, 30, 0)));
        Assert.Equal(3, i.PointerId);
        var steps = new List<float>();
        var last = 0f;
        for (var k = 1; k <= 30; k++)
        {
            // The finger goes 5 units further along both axes each time, so it ends 150 units away
            // on each. The bone must follow along x alone.
            node.TouchMove(i, h.PixelOf(W(h, 31 + 5 * k, 1 + 5 * k)));
            steps.Add(i.Bone.Offset.X - last);
            last = i.Bone.Offset.X;
            Assert.Equal(0f, i.Bone.Offset.Y);
        }
        // The bone comes close to its limit of 10 without passing it.
        Assert.InRange(last, 9f, 10f);
        // Equal finger moves give ever smaller bone moves, so the limit is approached softly and
        // not hit at full speed.
        Assert.True(steps[0] > steps[5] && steps[5] > steps[20]);
    }

    [Fact]
    public void Rotation_dragging_stays_within_its_limit()
    {
        using var h = Make();
        h.Show(SceneHarness.Group("g", 100, 200, 1, Hero(interactions: Drag(limitR: 30))));
        var node = h.Node<DragonbonesNode.Node>("o", "hero");
        var i = node.Interactions.Single();
        // The grip is 3 units to the right of the hand, so circling round (30, 0) turns the bone.
        node.TouchStart(0, h.PixelOf(W(h, 33, 0)));
        // Round the bone anticlockwise, a quarter turn at a time.
        foreach (var (x, y) in new[] { (30, 3), (27, 0), (30, -3), (33, 0) })
        {
            node.TouchMove(i, h.PixelOf(W(h, x, y)));
            // The limit is given in degrees and the offset is kept in radians; the small margin
            // allows for float rounding.
            Assert.InRange(i.Bone.Offset.Rotation, -30 * MathF.PI / 180 - 1e-5f, 30 * MathF.PI / 180 + 1e-5f);
        }
        // The finger is back where it started, yet the bone rests at +30 degrees: the turns add up
        // and are held at the limit, not worked out afresh from the finger's angle.
        Assert.Equal(30 * MathF.PI / 180, i.Bone.Offset.Rotation, 4);
    }

    [Fact]
    public void The_anchor_follows_its_bone_once_the_target_exists()
    {
        using var h = Make();
        var anchor = new DragonbonesAnchorNode.Description { id = "a", dragonbonesID = "hero", bone = "arm", scale = 2 };
        var lost = new DragonbonesAnchorNode.Description { id = "lost", dragonbonesID = "hero", bone = "tail" };
        // The anchor comes first, so at creation there is no target yet.
        h.Show(SceneHarness.Group("g", 100, 200, 1, anchor, lost, Hero()));
        var a = h.Node<DragonbonesAnchorNode.Node>("o", "a");
        Assert.Equal(2f, a.Scale);
        var node = h.Node<DragonbonesNode.Node>("o", "hero");
        // The anchor finds its target when asked for a position, so it works although it was
        // created before the hero.
        Assert.Equal(W(h, 10, 0), a.GetAnchorPosition());
        node.Animate("run", 0.5f);
        // The position is read from the moving armature: half of "run" puts the arm at 10 + 50 =
        // 60.
        Assert.Equal(W(h, 60, 0), a.GetAnchorPosition());
        // A bone that doesn't exist gives the zero vector, and below so does a target that doesn't
        // exist.
        Assert.Equal(Vector2.Zero, h.Node<DragonbonesAnchorNode.Node>("o", "lost").GetAnchorPosition());
        var orphan = new DragonbonesAnchorNode.Node("x", new TransformNode.Node("r", null), "arm", "hero");
        Assert.Equal(Vector2.Zero, orphan.GetAnchorPosition());
    }

    [Fact]
    public void A_skin_node_puts_its_skin_on_when_shown_once_and_earlier_skins_materials_go()
    {
        using var h = Make();
        var skin = new DragonbonesSkinNode.Description { id = "skin", dragonbonesID = "hero", path = "chars/alt_ske.json" };
        var early = new DragonbonesSkinNode.Description { id = "early", dragonbonesID = "hero", path = "chars/alt_ske.json" };
        var missing = new DragonbonesSkinNode.Description { id = "missing", dragonbonesID = "hero", path = "chars/none_ske.json" };
        // The order is the point: "early" is created before the hero and finds no target, while
        // "skin" comes after it and applies at once. "missing" has no file and is left out.
        h.Show(SceneHarness.Group("g", 100, 200, 1, early, Hero(), skin, missing));
        var node = h.Node<DragonbonesNode.Node>("o", "hero");
        Assert.Null(h.Object("o").root.FindNode("missing"));
        var body = node.Armature!.GetSlot("body")!;
        // The body showed "red" before, so "white" proves that the skin replaced its displays.
        Assert.Equal("white", body.CurrentDisplay!.Data.Name);
        var first = node.SkinMaterials.Single();
        Assert.NotNull(first.MainTexture);

        // A new skin's materials take the layer's colour at once.
        node.SetLayerColor("front", new Color(0.5f, 0.5f, 0.5f), 1f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), first.Color);

        var skinNode = h.Node<DragonbonesSkinNode.Node>("o", "skin");
        // The node is visible already, so this is no change and the skin must not be put on a
        // second time.
        skinNode.SetVisible(true);
        Assert.Same(first, node.SkinMaterials.Single());
        // Created before the target, the early one did nothing; shown again it applies its skin.
        var earlyNode = h.Node<DragonbonesSkinNode.Node>("o", "early");
        earlyNode.SetVisible(false);
        // Hiding and showing again is a real change, and it makes the node apply its skin with new
        // materials.
        earlyNode.SetVisible(true);
        var second = node.SkinMaterials.Single();
        Assert.NotSame(first, second);
        // The new material has the layer colour set earlier, though nobody set it again, so the
        // node must remember it.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), second.Color);
        // The material of the replaced skin gives up its texture. Destroying the node below does
        // the same for the skin still in use.
        Assert.Null(first.MainTexture);
        node.Destroy();
        Assert.Null(second.MainTexture);
    }

    /// <summary>
    /// Builds a set of conditions that must all hold together. A negative condition holds when the
    /// variable has none of the listed values, and that includes a variable that isn't set.
    /// </summary>
    private static DragonbonesVariantsNode.Conditions When(params (string Name, string[] Values, bool Negative)[] c) =>
        new() { conditions = c.Select(x => new DragonbonesVariantsNode.Condition { name = x.Name, values = new SortedSet<string>(x.Values), negative = x.Negative }).ToList() };

    /// <summary>
    /// With no variables just the negative rule for hair_short holds. With red hair and bald 1,
    /// hair_red fails on the bald condition and hair_short on the hair, so no display is left and
    /// the slot is hidden.
    /// </summary>
    [Theory]
    [InlineData("", "", "hair_short", "run")]
    [InlineData("long", "", "hair_long", "idle")]
    [InlineData("red", "", "hair_red", "run")]
    [InlineData("red", "1", null, "run")]
    public void Variants_pick_the_first_display_and_animation_whose_conditions_hold(string hair, string bald, string? display, string animation)
    {
        using var h = Make();
        var v = new DragonbonesVariantsNode.Description
        {
            id = "v",
            dragonbonesID = "hero",
            slots = new()
            {
                ["hair_front"] = new()
                {
                    ["hair_long"] = When(("hair", ["long"], false)),
                    ["hair_red"] = When(("hair", ["red"], false), ("bald", ["1"], true)),
                    ["hair_short"] = When(("hair", ["long", "red"], true)),
                },
            },
            animations = new() { ["idle"] = When(("hair", ["long"], false)), ["none"] = When(("bald", ["1"], false)) },
        };
        var node = ShowHero(h, v);
        // This sets the animation that must remain when no variant names a usable one.
        node.Animate("run", -1);
        var vars = new Dictionary<string, string>();
        if (hair != "")
            vars["hair"] = hair;
        if (bald != "")
            vars["bald"] = bald;
        // Animations and displays are chosen here, but the display shows only after the update
        // below.
        h.Node<DragonbonesVariantsNode.Node>("o", "v").SetVariables(vars);
        node.Update(0);
        var slot = node.Armature!.GetSlot("hair_front")!;
        Assert.Equal(display is null ? -1 : node.DisplayNames["hair_front"].IndexOf(display), slot.DisplayIndex);
        // "none" names no animation of the armature, so it changes nothing.
        Assert.Equal(animation, node.CurrentState!.Name);
        // A set without any conditions holds whatever the variables are.
        Assert.True(new DragonbonesVariantsNode.Conditions().Holds(vars));
    }

    /// <summary>
    /// A key selects slots by the start of their name, so "hair" reaches hair_front. A part without
    /// a colon adds a value to the key before it: "hair:long,red" offers both, and hair_long comes
    /// first. A key with no values, or with none that fits, hides the slot, while a slot that no
    /// key reaches keeps its display. Empty parts are skipped.
    /// </summary>
    [Theory]
    [InlineData("hair:long,red,eye:blue", "hair_long", "eye_blue", "blue")]
    [InlineData("hair:red", "hair_red", "eye_brown", "blue")]
    [InlineData("hat:", "hair_short", "eye_brown", null)]
    [InlineData("eye:blue,,:x,hat:nothing", "hair_short", "eye_blue", null)]
    [InlineData("blue", "hair_short", "eye_brown", "blue")]
    [InlineData("", "hair_short", "eye_brown", "blue")]
    public void Tags_pick_displays_by_the_slot_name_prefix_and_a_value_in_the_display_name(string tags, string hair, string eye, string? hat)
    {
        using var h = Make();
        // "body" is on the ignore list, so the tags must leave alone the display that is set by
        // hand below.
        var t = new DragonbonesTagsNode.Description { id = "t", tags = tags, ignoreSlots = new SortedSet<string> { "body" } };
        var node = ShowHero(h);
        // The tags node without an id finds the first DragonBones node of the object.
        new DragonbonesTagsNode.Node(t, h.Node<TransformNode.Node>("o", "g"));
        // Constructing the tags node was enough to request its displays. The update applies them
        // together with this one.
        node.SetSlotDisplay("body", "green");
        node.Update(0);
        // Gives null for a hidden slot, which is how the rows expect the hat to vanish.
        string? Shown(string slot) => node.Armature!.GetSlot(slot)!.CurrentDisplay?.Data.Name;
        Assert.Equal((hair, eye, hat, "green"), (Shown("hair_front"), Shown("eye_l"), Shown("hat"), Shown("body")));
    }

    [Fact]
    public void The_tag_map_keeps_keys_in_order_of_first_appearance()
    {
        // "hair" comes up twice: the later value joins the first entry, which keeps its place at
        // the front. "hat:" makes an entry without values, which is not the same as having no
        // entry.
        var map = DragonbonesTagsNode.ParseTags("hair:long,red,eye:blue,hat:,hair:x");
        Assert.Equal(new[] { "hair: long red x", "eye: blue", "hat: " }, map.Select(e => $"{e.Key}: {string.Join(" ", e.Values)}"));
        // Values that come before any key are collected under the key "tag".
        Assert.Equal(new[] { "tag: a b" }, DragonbonesTagsNode.ParseTags("a,b").Select(e => $"{e.Key}: {string.Join(" ", e.Values)}"));
    }
}
