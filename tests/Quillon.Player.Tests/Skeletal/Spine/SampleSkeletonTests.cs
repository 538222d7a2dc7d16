/*
 * Checks the sample skeleton as data, as a pose and as drawn batches. PoseAt builds a fresh
 * skeleton in its own headless host and copies out what one moment of an animation looks like, so
 * two file generations can be compared number by number. The other tests look at the loaded data
 * directly, or step a skeleton without an animation to see its setup pose.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Player.Skeletal.Spine;

namespace Quillon.Player.Tests.Skeletal.Spine;

public class SampleSkeletonTests
{
    /// <summary>
    /// Holds arrays, which record equality would compare by reference, so the tests compare the
    /// fields one by one.
    /// </summary>
    private sealed record Pose(float[] Bones, string?[] Attachments, Vector4[] Colors, string[] Order, Vector3[] Vertices);

    private static Pose PoseAt(SkeletonDataAsset asset, string skin, string animation, float time)
    {
        using var host = new HeadlessHost();
        var o = SkeletonAnimation.NewObject(asset, "keeper", host.World);
        var a = o.GetComponent<SkeletonAnimation>()!;
        a.Skeleton.SetSkin(skin);
        a.AnimationState.SetAnimation(0, animation, true);
        // Skin and animation must be set before this step, since the bones, slots and batches read
        // below are its result.
        a.Step(time);
        var s = a.Skeleton;
        var vertices = new List<Vector3>();
        for (var i = 0; i < a.Renderer.BatchCount; i++)
        {
            var mesh = a.Renderer.GetBatch(i).Mesh;
            // Takes the vertices up to the highest index in use, so spare room at the end of the
            // mesh arrays stays out of the comparison. Max throws on a batch without indices.
            vertices.AddRange(mesh.Vertices.Take(mesh.Triangles.Take(mesh.IndexCount).Max() + 1));
        }
        return new Pose(
            s.Bones.SelectMany(b => new[] { b.A, b.B, b.C, b.D, b.WorldX, b.WorldY }).ToArray(),
            s.Slots.Select(sl => sl.Attachment?.Name).ToArray(),
            s.Slots.Select(sl => sl.Color.ToVector4()).ToArray(),
            s.DrawOrder.Select(sl => sl.Data.Name).ToArray(),
            vertices.ToArray());
    }

    [Fact]
    public void The_sample_has_the_parts_it_shows_off()
    {
        var data = SampleKeeper.Asset().SkeletonData;
        Assert.True(data.Bones.Count >= 6);
        // A mesh with Bones is weighted; one with a ParentMesh is linked to another mesh. The
        // sample must hold both kinds.
        Assert.Contains(data.Skins, s => s.Attachments.Any(kv => kv.Value is MeshAttachment { Bones: not null, ParentMesh: null }));
        Assert.Contains(data.Skins, s => s.Attachments.Any(kv => kv.Value is MeshAttachment { ParentMesh: not null }));
        Assert.NotNull(data.FindSkin("day"));
        Assert.NotNull(data.FindSkin("night"));
        Assert.Equal(["idle", "wave"], data.Animations.Select(a => a.Name));
        Assert.Equal(2f, data.FindAnimation("idle")!.Duration);
        Assert.Equal(1.2f, data.FindAnimation("wave")!.Duration, 5);
    }

    [Theory]
    [InlineData("day", "idle")]
    [InlineData("night", "idle")]
    [InlineData("day", "wave")]
    [InlineData("night", "wave")]
    public void The_older_and_the_newer_file_pose_alike_at_every_time(string skin, string animation)
    {
        var newer = SampleKeeper.Asset("keeper.json", "keeper.atlas");
        var older = SampleKeeper.Asset("keeper-3.8.json", "keeper-3.8.atlas");
        // The animation moves bones and mesh vertices, so equal poses say something.
        var start = PoseAt(newer, skin, animation, 0);
        var later = PoseAt(newer, skin, animation, 0.45f);
        Assert.NotEqual(start.Bones, later.Bones);
        Assert.NotEqual(start.Vertices, later.Vertices);
        // Times past the end test the loop as well: 2.5 falls at 0.5 in the 2 second idle and at
        // 0.1 in the 1.2 second wave.
        foreach (var t in new[] { 0f, 0.13f, 0.45f, 0.6f, 0.77f, 1f, 1.3f, 1.65f, 1.9f, 2.5f })
        {
            var a = PoseAt(newer, skin, animation, t);
            var b = PoseAt(older, skin, animation, t);
            Assert.Equal(a.Attachments, b.Attachments);
            Assert.Equal(a.Order, b.Order);
            // The files reach the same pose through different numbers, so floats are compared
            // within a tolerance while names and order must match exactly.
            for (var i = 0; i < a.Bones.Length; i++)
                Assert.True(MathF.Abs(a.Bones[i] - b.Bones[i]) < 2e-3f, $"t {t} bone value {i}: {a.Bones[i]} vs {b.Bones[i]}");
            for (var i = 0; i < a.Colors.Length; i++)
                Assert.True(Vector4.Distance(a.Colors[i], b.Colors[i]) < 1e-3f, $"t {t} slot {i}: {a.Colors[i]} vs {b.Colors[i]}");
            Assert.Equal(a.Vertices.Length, b.Vertices.Length);
            // The bound is wider than for bones because a vertex multiplies the bone matrix by its
            // local coordinates, which enlarges small differences.
            for (var i = 0; i < a.Vertices.Length; i++)
                Assert.True(Vector3.Distance(a.Vertices[i], b.Vertices[i]) < 2e-2f, $"t {t} vertex {i}: {a.Vertices[i]} vs {b.Vertices[i]}");
        }
    }

    [Fact]
    public void In_the_setup_pose_the_weighted_coat_lies_where_it_was_drawn_and_every_slot_draws_in_order()
    {
        var asset = SampleKeeper.Asset();
        using var host = new HeadlessHost();
        var o = SkeletonAnimation.NewObject(asset, "keeper", host.World);
        var a = o.GetComponent<SkeletonAnimation>()!;
        a.Skeleton.SetSkin("day");
        // No animation is set, so a step of zero time poses the skeleton as set up and fills the
        // batches.
        a.Step(0);
        var body = (MeshAttachment)a.Skeleton.FindSlot("body")!.Attachment!;
        var world = new Vector2[body.VertexCount];
        body.ComputeWorldVertices(a.Skeleton.FindSlot("body")!, world);
        // Three rows of two points, 120 wide and 80 apart, in the order of the mesh's vertices.
        Vector2[] drawn = [new(-60, 100), new(60, 100), new(-60, 180), new(60, 180), new(-60, 260), new(60, 260)];
        for (var i = 0; i < drawn.Length; i++)
            Assert.True(Vector2.Distance(drawn[i], world[i]) < 1e-3f, $"vertex {i}: {world[i]}");

        // The additive glow needs its own material, so the draw breaks into two meshes after the lantern.
        Assert.Equal(2, a.Renderer.BatchCount);
        Assert.Equal(Quillon.Platform.Rendering.BlendState.Additive, a.Renderer.GetBatch(1).Material.Blend);
        // Seven quads and the coat's four triangles, then the glow's quad.
        Assert.Equal(7 * 6 + 12, a.Renderer.GetBatch(0).Mesh.IndexCount);
        Assert.Equal(6, a.Renderer.GetBatch(1).Mesh.IndexCount);
    }
}
