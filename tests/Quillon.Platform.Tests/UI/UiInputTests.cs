/*
 * Drives the UI controls with scripted pointer, wheel and keyboard input on a headless host and
 * checks what they report. Each test builds its controls under the menu layer, steps the host so
 * that they have a layout, queues input or clicks a node by path, and steps again before it
 * asserts. Direct hit tests need only a forced layout. Listeners append to local lists, which
 * shows the order of reports as well as their number.
 */
using System.Numerics;
using Quillon.Platform.UI;

namespace Quillon.Platform.Tests.UI;

public class UiInputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no nodes, focus or queued input
    /// carry over from one test to the next.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 960);
    private readonly UiSystem _ui;

    public UiInputTests() => _ui = UiSystem.For(_host);

    public void Dispose() => _host.Dispose();

    private UiNode Menu => _ui[UiLayerId.Menu].Root;

    /// <summary>
    /// Both anchors sit at the parent's bottom left corner, so the offsets are plain canvas
    /// coordinates with y pointing up and the size does not depend on the parent.
    /// </summary>
    private static void PlaceAt(UiNode n, float x, float y, float w, float h)
    {
        n.Rect.AnchorMin = n.Rect.AnchorMax = Vector2.Zero;
        n.Rect.OffsetMin = new Vector2(x, y);
        n.Rect.OffsetMax = new Vector2(x + w, y + h);
    }

    // Canvas point to window pixels (the host is half the reference size).
    private static Vector2 Px(float x, float y) => new(x / 2, y / 2);

    [Fact]
    public void HitTestTakesTopmostTargetAndRespectsClipsAndLayers()
    {
        var under = Ui.Panel(Menu, "Under", Ui.White).Node;
        PlaceAt(under, 0, 0, 500, 500);
        var over = Ui.Panel(Menu, "Over", Ui.White).Node;
        PlaceAt(over, 250, 250, 500, 500);
        var clip = Ui.Node(Menu, "Clip");
        PlaceAt(clip, 600, 0, 100, 100);
        clip.AddComponent<RectMask>();
        var inside = Ui.Panel(clip, "Wide", Ui.White).Node;
        PlaceAt(inside, 0, 0, 400, 100);
        var ghost = Ui.Panel(Menu, "Ghost", Ui.White);
        PlaceAt(ghost.Node, 0, 0, 1080, 1920);
        // The ghost is the last panel and fills the canvas, so it would win each hit test below if
        // it still took the pointer.
        ghost.RaycastTarget = false;
        _ui.ForceLayout();

        // 300,300 lies in both panels, and the later sibling wins; 100,100 lies in the first one
        // alone.
        Assert.Equal(over, _ui.HitTest(Px(300, 300)));
        Assert.Equal(under, _ui.HitTest(Px(100, 100)));
        Assert.Equal(inside, _ui.HitTest(Px(650, 50)));
        // Outside the clip the wide child takes nothing, though its own rectangle is there.
        Assert.Null(_ui.HitTest(Px(800, 50)));
        Assert.False(_ui.IsPointerOverUI(Px(800, 50)));

        // A higher layer wins over the menu.
        var loading = Ui.Panel(_ui[UiLayerId.Loading].Root, "Cover", Ui.White).Node;
        _ui.ForceLayout();
        Assert.Equal(loading, _ui.HitTest(Px(300, 300)));
        // Hiding the layer takes effect on hit tests at once, with no new layout.
        _ui[UiLayerId.Loading].Visible = false;
        Assert.Equal(over, _ui.HitTest(Px(300, 300)));
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameButton()
    {
        var clicks = new List<string>();
        var a = Ui.Button(Menu, "A", "A", () => clicks.Add("A"));
        PlaceAt(a.Node, 0, 0, 400, 200);
        var b = Ui.Button(Menu, "B", "B", () => clicks.Add("B"));
        PlaceAt(b.Node, 500, 0, 400, 200);
        _host.Step();

        // Script positions are window pixels: 100,50 is canvas 200,100 on A, and 300,50 is canvas
        // 600,100 on B. Neither button may count this as a click.
        _host.Script.Press(100, 50);
        _host.Script.Release(300, 50);
        _host.Step(2);
        Assert.Empty(clicks);

        _host.Script.Tap(100, 50);
        _host.Step(2);
        Assert.Equal(new[] { "A" }, clicks);

        a.Interactable = false;
        // Clicking a disabled button by path does not throw; the click just has no effect.
        _host.Click("Menu/A");
        Assert.Equal(new[] { "A" }, clicks);

        // Listeners can be replaced.
        b.OnClick.SetListener(() => clicks.Add("B2"));
        _host.Click("Menu/B");
        Assert.Equal(new[] { "A", "B2" }, clicks);
    }

    [Fact]
    public void ClickByPathRefusesMissingInactiveAndCoveredNodes()
    {
        var a = Ui.Button(Menu, "A", "A");
        Ui.Panel(Menu, "Cover", Ui.White);
        _host.Step();
        Assert.Contains("covered", Assert.Throws<InvalidOperationException>(() => _host.Click("Menu/A")).Message);
        // Each layer root has a Dialogs child of its own, which is why the list of names starts
        // with one that the test never added.
        Assert.Contains("has children: Dialogs, A, Cover", Assert.Throws<InvalidOperationException>(() => _host.Click("Menu/Nope")).Message);
        a.Node.SetActive(false);
        Assert.Contains("inactive", Assert.Throws<InvalidOperationException>(() => _host.Click("Menu/A")).Message);
    }

    [Fact]
    public void ToggleGroupTurnsTheOldOneOffBeforeTheNewOneReports()
    {
        var log = new List<string>();
        var group = Menu.AddComponent<ToggleGroup>();
        var a = Ui.Toggle(Menu, "A", "a", group, isOn: true);
        var b = Ui.Toggle(Menu, "B", "b", group);
        PlaceAt(a.Node, 0, 0, 400, 100);
        PlaceAt(b.Node, 0, 200, 400, 100);
        // The listeners are added after A was switched on, so the log starts empty and holds only
        // what the click causes.
        a.OnValueChanged.AddListener(v => log.Add($"A {v}"));
        b.OnValueChanged.AddListener(v => log.Add($"B {v}"));
        _host.Step();

        _host.Click("Menu/B");
        Assert.Equal(new[] { "A False", "B True" }, log);
        Assert.False(a.Checkmark!.ActiveSelf);

        // Clicking the toggle that is on in a group that keeps one on changes nothing.
        _host.Click("Menu/B");
        b.IsOn = true;
        Assert.Equal(2, log.Count);
        // This switches off the last toggle that is on, even within the group, and tells no
        // listener.
        b.SetIsOnWithoutNotify(false);
        Assert.Equal(2, log.Count);
        Assert.Contains("Menu/B active", _ui.Dump());
    }

    [Fact]
    public void SliderAndDropdownReportOnlyChanges()
    {
        var values = new List<float>();
        var slider = Ui.Slider(Menu, "Slider");
        PlaceAt(slider.Node, 0, 0, 1000, 100);
        slider.OnValueChanged.AddListener(values.Add);
        _host.Step();
        // The slider is 1000 units wide and starts at 0, so a tap at 250 sets 0.25.
        _host.Script.Tap(Px(250, 50).X, Px(250, 50).Y);
        _host.Step(2);
        Assert.Equal(new[] { 0.25f }, values);
        // Of these three calls only the middle one reports: the first sets the value it already
        // has, 7 is clamped to 1, and the last is silent but still moves the fill.
        slider.Value = 0.25f;
        slider.Value = 7;
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(new[] { 0.25f, 1f }, values);
        Assert.Equal(0.5f, slider.Fill!.Rect.AnchorMax.X);

        var picks = new List<int>();
        var dd = Ui.Dropdown(Menu, "Lang", new[] { "English", "日本語", "Русский" });
        PlaceAt(dd.Node, 0, 1000, 500, 100);
        dd.OnValueChanged.AddListener(picks.Add);
        _host.Step();
        _host.Click("Menu/Lang");
        Assert.True(dd.IsExpanded);
        // The open list hangs under the layer's Dialogs node and not under the dropdown, and its
        // items are named by index. Picking one closes the list.
        _host.Click("Menu/Dialogs/Dropdown List/Items/Item2");
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, picks);
        Assert.Equal("Русский", dd.Caption!.Text);
        _host.Click("Menu/Lang");
        // Picking the current option again closes the list without a report.
        _host.Click("Menu/Dialogs/Dropdown List/Items/Item2");
        Assert.Equal(new[] { 2 }, picks);

        // New options keep the index; fewer options clamp it, silently.
        dd.SetOptions(new[] { "a", "b", "c", "d" });
        Assert.Equal(2, dd.Value);
        Assert.Equal("c", dd.Caption.Text);
        dd.SetOptions(new[] { "x" });
        Assert.Equal(0, dd.Value);
        Assert.Equal(new[] { 2 }, picks);
    }

    [Fact]
    public void InputFieldTypesPastesDeletesAndKeepsSurrogatePairsWhole()
    {
        var field = Ui.InputField(Menu, "Name", "your name");
        PlaceAt(field.Node, 0, 0, 800, 100);
        // The limit counts UTF-16 units: a and b take one each and the emoji two, so the first
        // text typed fills the field exactly.
        field.CharacterLimit = 4;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        _host.Step();
        _host.Click("Menu/Name");
        Assert.True(field.IsFocused);

        _host.Script.Type("ab\U0001F600");
        _host.Step();
        Assert.Equal("ab\U0001F600", field.Text);
        // One unit left: half an emoji would be a broken character, so nothing goes in.
        _host.Script.Type("c");
        _host.Step();
        Assert.Equal("ab\U0001F600", field.Text);
        _host.Script.PressKey(Key.Backspace);
        _host.Step();
        Assert.Equal("ab", field.Text);
        // Two units are free and the paste needs four, so the first emoji goes in whole and the
        // second is dropped.
        _host.Script.Paste("\U0001F600\U0001F600");
        _host.Step();
        Assert.Equal("ab\U0001F600", field.Text);
        _host.Script.PressKey(Key.Home);
        _host.Script.PressKey(Key.Delete);
        _host.Step(2);
        Assert.Equal("b\U0001F600", field.Text);
        // The refused c left no entry: only edits that alter the text are reported.
        Assert.Equal(new[] { "ab\U0001F600", "ab", "ab\U0001F600", "b\U0001F600" }, changes);

        // The validator sees the typed text before it goes in, so x1 arrives as 1. That makes 1 +
        // 2 + 1 = 4 units, just within the limit.
        field.Validator = (_, _, s) => new string(s.Where(char.IsDigit).ToArray());
        _host.Script.PressKey(Key.End);
        _host.Script.Type("x1");
        _host.Step(2);
        // The \U escape takes exactly eight hex digits, so the final 1 is the typed digit and not
        // part of the emoji.
        Assert.Equal("b\U0001F6001", field.Text);
        Assert.False(field.Placeholder!.ActiveSelf);

        _host.Script.PressKey(Key.Enter);
        _host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("b\U0001F600", InputField.Limit("b\U0001F600x", 3));
        // A cut after two units would split the pair, so Limit drops the whole emoji and returns
        // less than the limit allows.
        Assert.Equal("b", InputField.Limit("b\U0001F600", 2));
    }

    [Fact]
    public void ScrollViewMovesByWheelAndDragAndSyncsItsScrollbar()
    {
        var sv = Ui.ScrollView(Menu, "List");
        PlaceAt(sv.Node, 0, 0, 600, 1000);
        for (var i = 0; i < 10; i++)
            Ui.Button(sv.Content, "Row" + i, "Row " + i).Node.AddComponent(new LayoutElement { PreferredHeight = 300 });
        _host.Step();
        // Ten rows of 300 make 3000 units in a viewport of 1000, so the offset runs from 0 at the
        // top to 2000. The normalized position runs the other way, from 1 to 0.
        Assert.Equal(3000, sv.Content.Rect.Height);
        Assert.Equal(1, sv.NormalizedPosition);

        _host.Script.Move(Px(300, 500).X, Px(300, 500).Y);
        _host.Script.Wheel(-5);
        _host.Step(2);
        // Five notches down give 300, which is 60 units a notch.
        Assert.Equal(300, sv.ScrollOffset);

        sv.NormalizedPosition = 0;
        Assert.Equal(2000, sv.ScrollOffset);
        Assert.Equal(0, sv.Scrollbar!.Value);
        sv.Scrollbar.Value = 1;
        Assert.Equal(0, sv.ScrollOffset);

        // A drag scrolls and is no click on the row under it.
        var clicked = false;
        sv.Content.Child("Row1")!.Require<Button>().OnClick.AddListener(() => clicked = true);
        // With the offset at 0, Row1 spans y 400 to 700, so the press lands on it. The drag lifts
        // the content by 200 and the row with it, so the release is over Row1 too: only the drag
        // itself can prevent the click.
        _host.Script.Press(Px(300, 500).X, Px(300, 500).Y);
        _host.Script.Move(Px(300, 700).X, Px(300, 700).Y);
        _host.Script.Release(Px(300, 700).X, Px(300, 700).Y);
        _host.Step(4);
        Assert.Equal(200, sv.ScrollOffset, 1);
        Assert.False(clicked);
        Assert.Equal(sv.Viewport.Rect.Rect.YMax + 200, sv.Content.Rect.Rect.YMax, 1);
    }
}
