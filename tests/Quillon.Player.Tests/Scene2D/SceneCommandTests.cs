/*
 * Runs short story scripts against the scene module on a headless host and checks what its
 * commands do to objects, camera, layers and resources. A test installs descriptions through the
 * harness, starts states built from timed commands, steps frames or jumps, then reads the live
 * nodes. Box nodes expose the tint and destruction they were told of, and the story transcript
 * shows which commands fired and which taps went past the scene. Two fixed random sources at the
 * end make camera shake predictable.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;
using S = Quillon.Player.Commands.Scene2D;

namespace Quillon.Player.Tests.Scene2DTests;

public class SceneCommandTests
{
    /// <summary>
    /// The two times sit on either side of the limit: 0.001 must produce no interpolating event,
    /// 0.0011 must produce one. Both have to end in the same place.
    /// </summary>
    [Theory]
    [InlineData(0.001f, false)]
    [InlineData(0.0011f, true)]
    public void A_move_of_at_most_a_millisecond_acts_at_once(float time, bool interpolates)
    {
        using var h = new SceneHarness();
        h.Install(Box("b"));
        h.Start(State("S", Add("a", "o", "b"), new S.MoveObjectXY { objectID = "o", x = 30, y = 40, scale = 2, time = time }.At(0.5f, "m")));

        // The last section of the current animator is searched for the move's own id, so
        // interpolation of other commands can't satisfy the check.
        var events = h.Story.Engine.CurrentAnimator.Sections[^1].Events;
        Assert.Equal(interpolates, events.Any(e => e is Animator.AnimationEventLerp && e.Id == "m"));
        h.Step(8);
        var o = h.Object("o");
        Assert.Equal(new Vector2(30, 40), o.root.Position);
        Assert.Equal(2, o.root.Scale);
        // The object keeps its own record of position and scale beside the root node's, and the
        // two must agree after the move.
        Assert.Equal((30f, 40f, 2f), (o.position.x, o.position.y, o.position.scale));
    }

    /// <summary>
    /// The script lists shake, camera follow and object follow before the move they depend on, all
    /// at time 0. Equality after every single step therefore shows that followers read the leader's
    /// position of the same step and don't lag one behind.
    /// </summary>
    [Fact]
    public void Follows_run_after_the_moves_of_the_same_step_and_the_shake_on_top_of_the_camera()
    {
        using var h = new SceneHarness(canvasWidth: 100, canvasHeight: 100);
        // The highest draw keeps the shake above zero, so it can be told apart from no shake.
        h.Scene.Random = new MaxRandom();
        h.Install(Box("b"));
        h.Start(State("S",
            Add("a1", "follower", "b"), Add("a2", "leader", "b"),
            new S.ShakeCamera { layers = ["front"], amountX = 8, amountY = 0, time = 2 }.At(0, "shake"),
            new S.CameraFollow { targetID = "leader", time = 2 }.At(0, "cf"),
            new S.FollowObject { objectID = "follower", targetID = "leader", time = 2 }.At(0, "f"),
            new S.MoveObjectXY { objectID = "leader", x = 100, y = 50, time = 2 }.At(0, "m")));

        for (var i = 0; i < 5; i++)
        {
            h.Step();
            var leader = h.Object("leader").root.Position;
            // Rules out a pass where leader and follower are equal merely because neither has
            // moved.
            Assert.True(leader.X > 0);
            Assert.Equal(leader, h.Object("follower").root.Position);
            // centred on the leader: camera target = leader - half canvas, at zoom 1 the node sits at minus that
            var cam = h.Scene.SceneCameraNode!;
            // Half of the 100 x 100 canvas is (50, 50), so a leader at (20, 10) puts the camera
            // node at (30, 40).
            Assert.Equal(new Vector2(50, 50) - leader, cam.Position);
            // Subtracting the camera node's own offset leaves the shake, since the front layer is
            // installed with influence 1 and follows the camera fully.
            var shaken = cam.GetLayer("front")!.LocalPosition.X - cam.Position.X;
            Assert.InRange(shaken, 0.01f, 8f);
        }
    }

    [Fact]
    public void A_jump_mid_move_to_another_state_stops_the_move_and_a_jump_without_play_lands_it()
    {
        using var h = new SceneHarness();
        h.Install(Box("b"));
        var move = State("S", Add("a", "o", "b"), new S.MoveObjectXY { objectID = "o", x = 100, time = 2 }.At(0, "m"), Wait("later", 3));
        h.Start(move, State("T", Add("a2", "o", "b", 1), Wait("stay", 2)));
        h.Step(5);
        var o = h.Object("o");
        var reached = o.root.X;
        // Proves that the jump below happens in the middle of the move, with neither end reached.
        Assert.InRange(reached, 1, 99);

        // State T adds the object again at time 1. Until then the same instance stays in the
        // table, hidden, with its X frozen where the move was cut off.
        Engine.Jump("T", true);
        h.Step(4);
        Assert.Same(o, h.Object("o"));
        Assert.False(o.Visible);
        Assert.Equal(reached, o.root.X);
        h.Story.StepUntil(() => o.Visible, 20, "re-added in the next state");
        // The new add puts the object back at 0. The ten further steps show that the old move no
        // longer drives it.
        Assert.Equal(0, o.root.X);
        h.Step(10);
        Assert.Equal(0, o.root.X);

        Engine.Jump("S", true);
        h.Step(5);
        // The target sits at time 3 and the move ends at time 2, so skipping there has to leave
        // the object at the move's end value, 100.
        Engine.Jump("later", false);
        h.Step();
        Assert.Equal(100, o.root.X);
        Assert.Equal(100, o.position.x);
    }

    /// <summary>
    /// Checks preparation directly first, with the variables command before and then after the add,
    /// and afterwards plays two states to see the replaced node go.
    /// </summary>
    [Fact]
    public void Only_the_last_add_of_an_id_counts_and_variables_before_the_add_are_ignored()
    {
        using var h = new SceneHarness();
        var pick = new PickNode.Description { id = "pick" };
        pick.children.Add(new BoxNode.Description { id = "x", layer = "front", asset = "x.png" });
        h.Install(new BoxNode.Description { id = "one", layer = "front", asset = "one.png" }, new BoxNode.Description { id = "two", layer = "front", asset = "two.png" }, pick);
        var vars = new S.SetObjectVars { objectID = "p", variables = new() { ["pick"] = "x" } };

        var list = new ResourcesList();
        var prepared = h.Scene.PrepareObjects([vars, Add("a1", "o", "one"), Add("a2", "o", "two"), Add("a3", "p", "pick")], list)!;
        // The first add still shows its description until the second, so its assets load too.
        Assert.Equal(["one.png", "two.png"], list.resources.Keys);
        Assert.Equal("two", prepared["o"].description.id);
        // Node ids are kept in interned form, so the expected value has to go through InternId as
        // well.
        Assert.Equal([Scene2D.Node.InternId("two", false)], prepared["o"].nodeIds);
        Assert.Empty(prepared["p"].variables);
        Assert.Empty(prepared["p"].variableCommands);
        // Without the "pick" variable the group offers no children, which leaves its own id alone
        // in the list.
        Assert.Single(prepared["p"].nodeIds);

        // A fresh list, so that the keys below come from this second call. Now the variable
        // follows the add: the child x is chosen, its asset is collected and its id joins the
        // group's, making two.
        list = new ResourcesList();
        prepared = h.Scene.PrepareObjects([Add("a3", "p", "pick"), vars], list)!;
        Assert.Equal(["x.png"], list.resources.Keys);
        Assert.Equal(2, prepared["p"].nodeIds.Count);
        Assert.Same(vars, Assert.Single(prepared["p"].variableCommands));

        h.Start(
            State("A", Add("a", "o", "one"), Wait("w", 0)),
            State("B", Add("b1", "o", "one", 1), Add("b2", "o", "two", 1)));
        var first = h.Box("o", "one");
        Engine.Jump("B", true);
        h.Step(2);
        // The last add of "o" in state B uses "two", so the box carried over from state A isn't
        // kept.
        Assert.True(first.Destroyed);
        Assert.Null(h.Object("o").root.FindNode("one"));
    }

    /// <summary>
    /// State B repeats the description of state A and must reuse the very same node; state C
    /// changes it and must destroy that node. The condition "1 = 2" is false, so "h" exists as an
    /// object but is hidden and has no nodes.
    /// </summary>
    [Fact]
    public void Re_adding_keeps_the_nodes_of_the_same_description_and_a_false_condition_leaves_the_object_hidden()
    {
        using var h = new SceneHarness();
        h.Install(Box("one"), Box("two"));
        h.Start(
            State("A", Add("a", "o", "one"), Add("hidden", "h", "one", 0, "1 = 2"), Wait("w", 0)),
            State("B", Add("b", "o", "one"), Wait("w2", 0)),
            State("C", Add("c", "o", "two"), Wait("w3", 0)));
        var node = h.Box("o", "one");
        Assert.True(h.Object("o").Visible);
        Assert.False(h.Object("h").Visible);
        Assert.Null(h.Object("h").root.FindNode("one"));

        Engine.Jump("B", true);
        h.Step(3);
        Assert.Same(node, h.Box("o", "one"));
        Assert.False(node.Destroyed);

        Engine.Jump("C", true);
        h.Step(3);
        Assert.True(node.Destroyed);
        Assert.NotNull(h.Box("o", "two"));
    }

    /// <summary>
    /// The object tint is 0.5 in each channel at once, while the layer tint runs from white to (0,
    /// 1, 1) over one second. The layer "nope" doesn't exist and must not disturb the command.
    /// </summary>
    [Fact]
    public void Object_and_layer_tints_multiply_and_timed_ones_interpolate_from_where_they_were()
    {
        using var h = new SceneHarness();
        h.Install(Box("b", "front"));
        h.Start(State("S",
            Add("a", "o", "b"),
            new S.SetObjectColor { objectID = "o", r = 0.5f, g = 0.5f, b = 0.5f, saturation = 0.5f }.At(0, "oc"),
            new S.CameraColor { layers = ["front", "nope"], r = 0, g = 1, b = 1, saturation = 1, time = 1 }.At(0, "cc")));
        h.Step(4);
        var box = h.Box("o", "b");
        // Red is 0.5 times a layer value still falling from 1 to 0, so it lies strictly between.
        // Green and saturation are 0.5 times 1 throughout.
        Assert.InRange(box.Colour.R, 0.1f, 0.45f);
        Assert.Equal(0.5f, box.Colour.G, 3);
        Assert.Equal(0.5f, box.Saturation, 3);

        h.Step(10);
        Assert.Equal(new Color(0, 0.5f, 0.5f, 1), box.Colour);
        var layer = h.Scene.GetLayer("front")!;
        // Once finished, the target becomes the start colour, from which a later timed tint would
        // interpolate.
        Assert.Equal(new Color(0, 1, 1, 1), layer.colourStart);
    }

    /// <summary>
    /// Three boxes of 200 x 200 overlap at the same spot. "second" is pushed to the front, yet
    /// "first" must take the first tap, so the order in the table decides and not the drawing
    /// depth. "hidden" was made clickable and then removed, so its state H must never be reached.
    /// </summary>
    [Fact]
    public void A_tap_on_a_clickable_object_jumps_once_and_the_first_visible_one_in_the_table_wins()
    {
        using var h = new SceneHarness();
        var rec = h.Story.Record();
        rec.Handles = c => c is Commands.UI.Text or Commands.UI.WaitInput;
        rec.Stops = c => c is Commands.UI.WaitInput;
        h.Install(Box("big", "front", 200, 200));
        h.Start(
            State("A",
                Add("a1", "hidden", "big"), Add("a2", "first", "big"), Add("a3", "second", "big"),
                new S.PushObjectFront { objectID = "second" }.At(0),
                new S.SetObjectClickable { objectID = "hidden", nextID = "H" }.At(0),
                new S.RemoveObject { objectID = "hidden" }.At(0),
                new S.SetObjectClickable { objectID = "first", nextID = "inA" }.At(0),
                new S.SetObjectClickable { objectID = "second", nextID = "C" }.At(0),
                Wait("w", 0),
                Text("inA", 0, null, "a"),
                Wait("w2", 0)),
            State("C", Text("inC", 0, null, "c"), Wait("wc", 0)),
            State("H", Text("inH", 0, null, "h"), Wait("wh", 0)));

        // Boxes have their bottom-left corner at the layer's origin, so 50 units in from there is
        // inside all of them.
        var layerOrigin = h.Scene.Layers[0].root.LocalPosition;
        var p = h.PixelOf(new Vector2(layerOrigin.X + 50, layerOrigin.Y + 50));
        h.Story.Tap(p.X, p.Y);
        h.Step(2);
        Assert.Contains("rec fire inA", h.Story.Transcript);
        // A used click target is cleared, which is why the second tap at the same pixel falls
        // through to "second".
        Assert.Null(h.Object("first").clickableNextId);
        Assert.Equal("C", h.Object("second").clickableNextId);

        h.Story.Tap(p.X, p.Y);
        h.Step(3);
        Assert.Contains("rec fire inC", h.Story.Transcript);
        Assert.DoesNotContain("rec fire inH", h.Story.Transcript);
        // The recorder logs input that reaches it, so no entry means the scene consumed both taps.
        Assert.DoesNotContain(h.Story.Transcript, l => l.StartsWith("rec input", StringComparison.Ordinal));

        // Outside every object the tap passes on to the next module.
        h.Story.Tap(500, 900);
        Assert.Contains(h.Story.Transcript, l => l.StartsWith("rec input 500,900", StringComparison.Ordinal));
    }

    /// <summary>
    /// The side must follow the random draw and not the sign of the amount. If -8 were turned into
    /// Range(8, -8), the minimum source would return 8 and the left-hand check would fail.
    /// </summary>
    [Theory]
    [InlineData(8f, false)]
    [InlineData(8f, true)]
    [InlineData(-8f, false)]
    [InlineData(-8f, true)]
    public void A_shake_reaches_both_sides_whatever_the_sign_of_its_strength(float amount, bool takeMax)
    {
        using var h = new SceneHarness(canvasWidth: 100, canvasHeight: 100);
        h.Scene.Random = takeMax ? new MaxRandom() : new MinRandom();
        h.Install(Box("b"));
        h.Start(State("S", Add("a", "o", "b"), new S.ShakeCamera { layers = ["front"], amountX = amount, time = 2 }.At(0, "shake")));
        h.Step(3);
        var cam = h.Scene.SceneCameraNode!;
        var shaken = cam.GetLayer("front")!.LocalPosition.X - cam.Position.X;
        if (takeMax)
            Assert.InRange(shaken, 0.01f, 8f);
        else
            Assert.InRange(shaken, -8f, -0.01f);
    }

    /// <summary>
    /// Returns the lower bound as passed, without sorting the two arguments: Range(-8, 8) gives -8.
    /// </summary>
    private sealed class MinRandom : IRandomSource
    {
        public float Range(float min, float max) => min;

        public int Next(int min, int max) => min;
    }

    private sealed class MaxRandom : IRandomSource
    {
        public float Range(float min, float max) => max;

        /// <summary>
        /// The upper bound of Next is exclusive, so Next(0, 3) gives 2, whereas Range above may
        /// return its maximum itself.
        /// </summary>
        public int Next(int min, int max) => max - 1;
    }
}
