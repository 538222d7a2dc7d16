using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Bench;

/// <summary>
/// One UI frame of a 500-node screen: layout, a hit test and the draw list, against the 33.3 ms budget
/// of a 30 fps frame. Nodes are rows of a panel, a label and a button in scroll views.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(540, 960);
        _ui = UiSystem.For(_host);
        var root = _ui[UiLayerId.Menu].Root;
        var nodes = 0;
        for (var c = 0; c < 4 && nodes < 500; c++)
        {
            var sv = Ui.ScrollView(root, "List" + c);
            sv.Node.Rect.Place(new Vector2(0.25f * c, 0.5f), Vector2.Zero, new Vector2(260, 1800));
            nodes += 5;
            for (var i = 0; nodes < 125 * (c + 1); i++)
            {
                var row = Ui.Panel(sv.Content, "Row" + i, Ui.White, 12).Node;
                row.AddComponent(new LayoutElement { PreferredHeight = 120 });
                row.AddComponent(new HorizontalLayoutGroup { Padding = Padding.All(8), Spacing = 8, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
                Ui.Label(row, "Label", "Item " + i + " テキスト", 28);
                Ui.Button(row, "Btn", "Buy");
                nodes += 4;
            }
        }
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "layout + hit test + draw list, 500 nodes (budget 33.3 ms)")]
    public int Frame()
    {
        _ui.ForceLayout();
        var hit = _ui.HitTest(new Vector2(70, 480));
        _host.Step();
        return _ui.DrawList.Commands.Count + (hit is null ? 0 : 1);
    }
}
