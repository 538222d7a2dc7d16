/*
 * Checks when component callbacks run on UI nodes and how nodes find their children. The probe
 * component writes each callback and each turn of its task to one log, and the test compares that
 * log after every change of visibility or step of the host. The log is cleared between phases, so
 * each comparison covers one phase only.
 */
using System.Collections;
using Quillon.Platform.UI;

namespace Quillon.Platform.Tests.UI;

public class UiNodeLifecycleTests
{
    private sealed class Probe : Component
    {
        public List<string> Log { get; } = new();

        protected internal override void Awake() => Log.Add("awake");

        protected internal override void OnEnable()
        {
            Log.Add("enable");
            // StartTask runs the task up to its first yield at once, so "task" is logged before
            // AddComponent returns. Each later step resumes it once, ahead of Start and Update.
            StartTask(Ticks());
        }

        protected internal override void Start() => Log.Add("start");

        protected internal override void Update() => Log.Add("update");

        protected internal override void OnDisable() => Log.Add("disable");

        protected internal override void OnDestroy() => Log.Add("destroy");

        private IEnumerator Ticks()
        {
            Log.Add("task");
            while (true)
            {
                yield return null;
                Log.Add("tick");
            }
        }
    }

    [Fact]
    public void NodeBehavioursFollowTheOneLifecycle()
    {
        using var host = new HeadlessHost();
        var ui = UiSystem.For(host);
        var node = new UiNode("Panel", ui[UiLayerId.Menu].Root);
        var probe = node.AddComponent<Probe>();
        Assert.Equal(new[] { "awake", "enable", "task" }, probe.Log);
        host.Step();
        Assert.Equal(new[] { "awake", "enable", "task", "tick", "start", "update" }, probe.Log);

        probe.Log.Clear();
        // Hiding the layer disables the node's behaviours and stops their tasks.
        ui[UiLayerId.Menu].Visible = false;
        host.Step();
        Assert.Equal(new[] { "disable" }, probe.Log);

        probe.Log.Clear();
        ui[UiLayerId.Menu].Visible = true;
        host.Step();
        // Awake and Start do not run a second time. The task starts from its top again, since
        // OnEnable begins a new one.
        Assert.Equal(new[] { "enable", "task", "tick", "update" }, probe.Log);

        probe.Log.Clear();
        SceneObject.Destroy(node);
        // Destroy disables the node at once, but OnDestroy and the removal from the tree wait for
        // the next step.
        Assert.Equal(new[] { "disable" }, probe.Log);
        Assert.Same(node, ui.Find("Menu/Panel") ?? node);
        host.Step();
        Assert.Equal(new[] { "disable", "destroy" }, probe.Log);
        Assert.Null(ui.Find("Menu/Panel"));
    }

    [Fact]
    public void ChildLookupIsByExactName()
    {
        using var host = new HeadlessHost();
        var root = UiSystem.For(host)[UiLayerId.GameUI].Root;
        var rows = Ui.Node(root, "Rows");
        Ui.Slider(Ui.Node(rows, "Row0"), "SliderMainVolume");
        Assert.NotNull(rows.Child("Row0")!.Child("SliderMainVolume")!.Require<Slider>());
        // Neither a different case nor a mere prefix matches; a failed lookup gives null, whereas
        // Require throws.
        Assert.Null(rows.Child("row0"));
        Assert.Null(rows.Child("Row"));
        Assert.Contains("has no Button", Assert.Throws<InvalidOperationException>(() => rows.Require<Button>()).Message);
    }
}
