/*
 * Checks the modal list on a headless 1080 by 1920 host. LoadingUI builds the tree, ShowList fills
 * the window, and a step plus a forced layout must run before row rectangles can be measured. The
 * same modal then shows a second list, so its rows and scrollbar must follow the new entries.
 */
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.UI;

[Collection("static app state")]
public sealed class ModalListTests : IDisposable
{
    private const string Window = "Loading/" + LoadingUI.NodeName + "/Modals/List/Window";
    private readonly HeadlessHost _host = new(1080, 1920);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_list_longer_than_eight_shows_eight_rows_and_scrolls_to_the_others()
    {
        var ui = UiSystem.For(_host);
        var loading = LoadingUI.Build(ui);
        string? picked = "none yet";
        var entries = Enumerable.Range(0, 12).Select(i => "Entry " + i).ToList();
        loading._modal.ShowList("Pick", entries, p => picked = p);
        _host.Step();
        ui.ForceLayout();

        var content = ui.Find(Window + "/Entries/Viewport/Content")!;
        Assert.Equal(entries, content.Children.Select(b => ((UiNode)b).Child("Text")!.GetComponent<Label>()!.Text));
        var viewport = ui.Find(Window + "/Entries/Viewport")!.Rect.Rect;
        // Counts a row when its centre lies inside the viewport, so a row cut by the edge counts
        // only while its middle is still visible.
        var shown = content.Children.Count(b => viewport.Contains(((UiNode)b).Rect.Rect.Center));
        Assert.Equal(8, shown);
        // Row 11 is outside the viewport before scrolling, so the host refuses the click and
        // picked keeps its first value.
        Assert.Throws<InvalidOperationException>(() => _host.Click(Window + "/Entries/Viewport/Content/Btn11"));

        Assert.True(ui.Find(Window + "/Entries/Scrollbar")!.ActiveInHierarchy);
        var list = ui.Find(Window + "/Entries")!.GetComponent<ScrollView>()!;
        list.ScrollOffset = list.MaxOffset;
        _host.Step();
        _host.Click(Window + "/Entries/Viewport/Content/Btn11");
        Assert.Equal("Entry 11", picked);

        // a short list has no bar
        loading._modal.ShowList("Pick", ["one", "two"], _ => { });
        _host.Step();
        Assert.False(ui.Find(Window + "/Entries/Scrollbar")!.ActiveInHierarchy);
    }
}
