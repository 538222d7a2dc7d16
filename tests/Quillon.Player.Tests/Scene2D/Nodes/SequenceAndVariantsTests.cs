/*
 * Checks the two node types that choose among their children: sequences by elapsed time and
 * variants by an object variable. Sequence tests build image frames with Frames, move time with
 * Update or harness steps, and read the visible frame through Shown. The variants tests drive the
 * variable from a scripted state, or call GetChildDescriptions directly to see the choice without
 * a scene.
 */
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;
using static Quillon.Player.Tests.StoryEngine.Script;
using S = Quillon.Player.Commands.Scene2D;

namespace Quillon.Player.Tests.Scene2DTests;

public class SequenceAndVariantsTests
{
    /// <summary>
    /// Frame i gets the id "f" plus i, the form that Shown parses back into a number.
    /// </summary>
    private static SequenceNode.Description Frames(bool loop, params float[] delays)
    {
        var d = new SequenceNode.Description { id = "seq", loop = loop };
        for (var i = 0; i < delays.Length; i++)
            d.AddFrame(Image("f" + i), delays[i]);
        return d;
    }

    /// <summary>
    /// Returns the index of the active frame, or null when none is active. It also fails the
    /// calling test if two frames are active together, so each use checks that rule as well.
    /// </summary>
    private static int? Shown(SceneHarness h)
    {
        var seq = h.Node<SequenceNode.Node>("o", "seq");
        int? shown = null;
        foreach (var c in seq.Children)
        {
            if (c is ImageNode.Node { ImageObject.ActiveSelf: true } image)
            {
                Assert.Null(shown);
                shown = int.Parse(image.Id[1..]);
            }
        }
        return shown;
    }

    /// <summary>
    /// With delays 0.5, 0.5 and 1 the frames start at 0, 0.5 and 1 and the total is 2. A boundary
    /// belongs to the next frame, so 0.5 shows frame 1. A loop wraps 2.3 to 0.3 and shows frame 0;
    /// a one-shot shows nothing from exactly 2.0 on.
    /// </summary>
    [Theory]
    [InlineData(true, 0.4f, 0)]
    [InlineData(true, 0.5f, 1)]
    [InlineData(true, 1.0f, 2)]
    [InlineData(true, 2.3f, 0)]
    [InlineData(false, 1.9f, 2)]
    [InlineData(false, 2.0f, null)]
    [InlineData(false, 7.5f, null)]
    public void Frames_show_one_at_a_time_for_their_delays(bool loop, float at, int? frame)
    {
        using var h = Make();
        h.Show(Frames(loop, 0.5f, 0.5f, 1f));
        var seq = h.Node<SequenceNode.Node>("o", "seq");
        seq.SetVisible(true);
        // a fresh phase, then straight to the time asked for
        seq.Update(-seq.Elapsed);
        seq.Update(at);
        Assert.Equal(frame, Shown(h));
    }

    [Fact]
    public void A_one_shot_restarts_when_shown_again_and_zero_delays_show_nothing()
    {
        using var h = Make();
        h.Show(Frames(false, 0.5f, 0.5f, 1f));
        var seq = h.Node<SequenceNode.Node>("o", "seq");
        seq.Update(5f);
        Assert.Null(Shown(h));
        // Hiding and showing must reset the elapsed time. Without that, the next 0.1 would land at
        // about 5.1, past the end, and still show nothing.
        seq.SetVisible(false);
        seq.SetVisible(true);
        seq.Update(0.1f);
        Assert.Equal(0, Shown(h));
    }

    [Fact]
    public void A_loop_whose_delays_are_all_zero_stays_at_zero_and_shows_nothing()
    {
        using var h = Make();
        h.Show(Frames(true, 0f, 0f));
        var zero = h.Node<SequenceNode.Node>("o", "seq");
        // The total is zero, so there is no length to wrap by; the elapsed time has to stay at 0
        // rather than become 3 or not-a-number.
        zero.Update(3f);
        Assert.Equal(0f, zero.Elapsed);
        Assert.Null(Shown(h));
    }

    [Fact]
    public void A_looping_sequence_plays_on_the_timeline_and_a_frame_of_no_node_type_leaves_its_slot_empty()
    {
        using var h = Make();
        var d = Frames(true, 0.5f, 0.5f);
        // No node can be built for this third frame, yet its 0.5 still counts: the total is 1.5,
        // and nothing shows from 1.0 to 1.5.
        d.AddFrame(new Scene2D.MissingNodeDescription("nothing"), 0.5f);
        h.Show(d);
        var seen = new List<int?>();
        // Samples after every step, enough of them to meet both images and the empty slot.
        for (var i = 0; i < 16; i++)
        {
            h.Step();
            seen.Add(Shown(h));
        }
        Assert.Contains(0, seen);
        Assert.Contains(1, seen);
        Assert.Contains(null, seen);
        Assert.Equal(1.5f, h.Node<SequenceNode.Node>("o", "seq").TotalDuration);
    }

    private static VariantsNode.Description Outfits() => new()
    {
        id = "var",
        name = "outfit",
        values = new() { ["red"] = Image("red"), ["blue"] = Image("blue") },
    };

    [Fact]
    public void Variants_show_the_child_the_variable_chooses_and_keep_the_others_hidden_until_pruned()
    {
        using var h = Make();
        h.Install(Outfits());
        h.Start(State("S", Scene2DTests.SceneHarness.Add("a", "o", "var"),
            Vars(0.5f, "red"), Vars(1.5f, "blue"), Vars(2.5f, "Red"), Vars(3.5f, ""), Vars(4.5f, "red")));
        var group = h.Node<TransformNode.Node>("o", "var");
        // Children are built only when chosen, so an unset variable leaves the group empty.
        Assert.Equal(0, group.ChildCount);

        string Visible() => string.Join(",", group.Children.OfType<ImageNode.Node>().Where(i => i.ImageObject!.ActiveSelf).Select(i => i.Id));
        // Each run of ten steps passes exactly one of the scheduled changes, which lie one second
        // apart.
        h.Step(10);
        Assert.Equal("red", Visible());
        var red = group.FindChild("red");
        h.Step(10);
        Assert.Equal("blue", Visible());
        // Red is still a child, only inactive.
        Assert.Equal(2, group.ChildCount);
        h.Step(10);
        Assert.Equal("", Visible()); // keys are compared exactly
        h.Step(10);
        Assert.Equal("", Visible()); // an empty value is no value
        h.Step(10);
        Assert.Equal("red", Visible());
        // Choosing red again reuses the instance built the first time instead of creating another.
        Assert.Same(red, group.FindChild("red"));
        Assert.Equal(2, group.ChildCount);

        // The command id comes from the truncated time, so 0.5 gives "v0" and 1.5 gives "v1"; the
        // times must differ in their whole part to keep ids distinct.
        static S.SetObjectVars Vars(float at, string value) =>
            new S.SetObjectVars { objectID = "o", variables = new() { ["outfit"] = value } }.At(at, "v" + (int)at);
    }

    [Fact]
    public void Variants_choose_nothing_without_a_name_or_a_matching_entry()
    {
        var type = new VariantsNode();
        var d = Outfits();
        Assert.Single(type.GetChildDescriptions(d, new Dictionary<string, string> { ["outfit"] = "blue" })!);
        // No choice is reported as null, not as an empty list. The same holds for an unmatched
        // value, a description without a name, and a description of another node type.
        Assert.Null(type.GetChildDescriptions(d, new Dictionary<string, string>()));
        Assert.Null(type.GetChildDescriptions(d, new Dictionary<string, string> { ["outfit"] = "green" }));
        Assert.Null(type.GetChildDescriptions(new VariantsNode.Description(), new Dictionary<string, string> { ["outfit"] = "blue" }));
        Assert.Null(type.GetChildDescriptions(new TransformNode.Description(), new Dictionary<string, string>()));
    }
}
