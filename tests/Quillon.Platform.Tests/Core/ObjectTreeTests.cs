/*
 * Pins down how scene objects behave as a tree: transforms composed through parents, active state
 * inherited from ancestors, and destruction that finishes with the frame. Each test opens a
 * HeadlessHost before it makes objects, because the objects are not handed to the host yet turn up
 * in its World. The lifecycle tests hang a Probe on an object and compare the calls it recorded,
 * with host.Step() running the frame that carries out pending removals.
 */
using System.Numerics;
using Quillon.Platform;

namespace Quillon.Platform.Tests.Core;

public class ObjectTreeTests
{
    /// <summary>
    /// The distance must stay below 1e-4, which absorbs float rounding from the rotation. A NaN
    /// coordinate fails too, as no comparison with NaN is true.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildPointsFollowParentRotationScaleAndTranslation()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 5, 2);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 3, 1);
        var child = new SceneObject("child");
        child.SetParent(parent);
        // Z is not turned: 1 times the parent's scale of 1, plus 2, gives the 3 expected below.
        child.Transform.LocalPosition = new Vector3(1, 0, 1);

        // (1, 0) scaled to (2, 0), turned 90 degrees counter-clockwise to (0, 2), then moved.
        Near(new Vector3(10, 7, 3), child.Transform.Position);
        // (0, -1) scaled to (0, -3), turned to (3, 0).
        Near(new Vector3(13, 5, 2), parent.Transform.TransformPoint(new Vector3(0, -1, 0)));
        // The child sets no scale of its own, so the parent's comes through unchanged.
        Near(new Vector3(2, 3, 1), child.Transform.LossyScale);

        // Going into child space and back must return the start, so the inverse has to undo move,
        // turn and scale through both levels.
        var world = new Vector3(4, -3, 7);
        Near(world, child.Transform.TransformPoint(child.Transform.InverseTransformPoint(world)));
        Near(new Vector3(1, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void ZeroScaleHasNoInverse()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("flat");
        // Scaling X by 0 maps every X to the same value, so nothing can be divided back; the
        // inverse must answer NaN rather than throw.
        o.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.False(o.Transform.IsInvertible);
        Assert.True(float.IsNaN(o.Transform.InverseTransformPoint(Vector3.One).X));
    }

    [Fact]
    public void ReparentingWithWorldPositionStaysKeepsTheWorldPoint()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(3, 4, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(7, 8, 0);
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(7, 8, 0), b.Transform.Position);
        // The local position is worked out again against the new parent: (7 - 3) / 2 = 2 and (8 -
        // 4) / 2 = 2.
        Near(new Vector3(2, 2, 0), b.Transform.LocalPosition);
    }

    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryAncestor()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        mid.SetParent(root);
        var leaf = new SceneObject("leaf");
        leaf.SetParent(mid);
        var probe = leaf.AddComponent<Probe>();

        root.SetActive(false);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        host.Step();
        Assert.DoesNotContain("update", probe.Calls);

        // mid goes off while root is still off, so leaf is already inactive and no second disable
        // is recorded. Turning root on then changes nothing for leaf until mid is on too.
        mid.SetActive(false);
        root.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        mid.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Equal(new[] { "enable", "disable", "enable" }, probe.Calls);

        // Moving under an inactive parent disables; moving back to the root enables again.
        var off = SceneObject.CreateInactive("off");
        leaf.SetParent(off);
        Assert.False(leaf.ActiveInHierarchy);
        leaf.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Equal(new[] { "enable", "disable", "enable", "disable", "enable" }, probe.Calls);
    }

    [Fact]
    public void DestroyDeactivatesAtOnceAndRemovesAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        var probe = child.AddComponent<Probe>();
        // A frame runs first and its calls are cleared, so the lists below hold only what the
        // destruction causes.
        host.Step();
        probe.Calls.Clear();

        SceneObject.Destroy(parent);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "disable" }, probe.Calls);
        // Still in the tree until the frame ends, so code running later this frame can find it.
        Assert.Contains(parent, host.World.Roots);

        host.Step();
        Assert.DoesNotContain(parent, host.World.Roots);
        Assert.Equal(new[] { "disable", "destroy" }, probe.Calls);
        Assert.True(probe.IsDestroyed);
        Assert.DoesNotContain(probe, host.World.Components);
    }

    [Fact]
    public void DestroyingAComponentKeepsItsObject()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var probe = o.AddComponent<Probe>();
        host.Step();
        SceneObject.Destroy(probe);
        Assert.False(probe.IsActiveAndEnabled);
        host.Step();
        Assert.Null(o.GetComponent<Probe>());
        Assert.Contains(o, host.World.Roots);
        // Only the last entry is checked, since calls from the earlier frame come before it.
        Assert.Equal("destroy", probe.Calls[^1]);
    }
}
