/*
 * Checks the list of visible UI elements, its text form, and the search for a node to tap by its
 * shown text. The test takes the elements from the UI system, formats them or passes them to the
 * search, and takes them anew after each change to the tree. Text matching is checked on its own
 * with pairs of strings.
 */
using System.Numerics;
using Quillon.Platform.UI;

namespace Quillon.Platform.Tests.UI;

public class UiVisibleTreeTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly UiSystem _ui;

    public UiVisibleTreeTests() => _ui = UiSystem.For(_host);

    public void Dispose() => _host.Dispose();

    private UiNode Menu => _ui[UiLayerId.Menu].Root;

    private static void PlaceAt(UiNode n, float x, float y, float w, float h)
    {
        n.Rect.AnchorMin = n.Rect.AnchorMax = Vector2.Zero;
        n.Rect.OffsetMin = new Vector2(x, y);
        n.Rect.OffsetMax = new Vector2(x + w, y + h);
    }

    [Fact]
    public void ListsWhatIsDrawnWithTopLeftRectanglesAndTheTextAsShown()
    {
        var ok = Ui.Button(Menu, "Ok", "OK");
        // Listed rectangles stay in canvas units, even in this half-size window, but count y from
        // the top: 1920 - 1700 - 100 = 120.
        PlaceAt(ok.Node, 100, 1700, 200, 100);
        var typing = Ui.Label(Menu, "Line", "Hello <b>there</b><color=#00000000> rest to come</color>");
        typing.RichText = true;
        PlaceAt(typing.Node, 0, 0, 1080, 200);
        var clip = Ui.Node(Menu, "Clip");
        clip.AddComponent<RectMask>();
        PlaceAt(clip, 600, 0, 100, 100);
        // Its x is 600 + 300 = 900, well past the clip's right edge at 700, so nothing of it is
        // visible.
        PlaceAt(Ui.Label(clip, "Outside", "gone").Node, 300, 0, 100, 100);
        Ui.Label(Menu, "Off", "hidden").Node.SetActive(false);

        var elements = UiVisibleTree.Elements(_ui);
        var dump = UiVisibleTree.Format(elements);
        Assert.Contains("Menu/Ok\tButton\t\"\"\t100 120 200 100\tinteractable\n", dump);
        Assert.Contains("Menu/Ok/Label\tLabel\t\"OK\"\t100 120 200 100\t-\n", dump);
        Assert.Contains("Menu/Line\tLabel\t\"Hello there\"\t0 1720 1080 200\t-\n", dump);
        Assert.DoesNotContain("gone", dump);
        Assert.DoesNotContain("hidden", dump);
        // The text belongs to the child label, yet the search returns the button that would take
        // the tap.
        Assert.Equal("Menu/Ok", UiVisibleTree.FindTapTarget(_ui, elements, "OK")?.Path);

        // a disabled button, or one under a cover that takes the pointer, is no tap target
        var cover = Ui.Panel(_ui[UiLayerId.Loading].Root, "Cover", Ui.White);
        Assert.Null(UiVisibleTree.FindTapTarget(_ui, UiVisibleTree.Elements(_ui), "OK"));
        cover.Node.SetActive(false);
        ok.Interactable = false;
        Assert.Null(UiVisibleTree.FindTapTarget(_ui, UiVisibleTree.Elements(_ui), "OK"));
    }

    /// <summary>
    /// A line break within Japanese text and a non-breaking space are forgiven; case and missing
    /// letters are not, and empty text matches empty text.
    /// </summary>
    [Theory]
    [InlineData("Mia", "Mia", true)]
    [InlineData("夕方の光が\n部屋を染める。", "夕方の光が部屋を染める。", true)]
    [InlineData("Mia\u00A0Hart", "Mia Hart", true)]
    [InlineData("Mia", "mia", false)]
    [InlineData("", "", true)]
    [InlineData("Mia", "Mi", false)]
    public void TextMatchingIgnoresOnlyTheBreaksALayoutAdds(string shown, string wanted, bool matches) =>
        Assert.Equal(matches, UiVisibleTree.TextMatches(shown, wanted));
}
