/*
 * Checks the draw commands and font sizes that the UI system produces for a headless host. Tests
 * build nodes in canvas units with y pointing up, run a layout pass, then read the command list or
 * the label. Commands are in target pixels with y pointing down, so expected numbers are the
 * canvas values scaled and flipped.
 */
using System.Numerics;
using Quillon.Platform.Text;
using Quillon.Platform.UI;

namespace Quillon.Platform.Tests.UI;

public class UiDrawListTests
{
    private sealed record Texture(int Width, int Height) : IUiTexture;

    private sealed class Recorder : IUiDrawListRenderer
    {
        public readonly List<(UiDrawList List, IUiTexture Target)> Draws = new();

        public void Draw(UiDrawList list, IUiTexture target) => Draws.Add((list, target));
    }

    [Fact]
    public void DrawListIsInWindowPixelsFromTheTopLeftWithClipsAndLayersInOrder()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        // The menu is filled before the story layer, so the order of the commands must come from
        // the layers and not from creation.
        var panel = Ui.Panel(ui[UiLayerId.Menu].Root, "Card", new Vector4(1, 0, 0, 1), radius: 40);
        // Anchored to the top left corner. The scale is 960 / 1920 = 0.5, so 100 units in and down
        // becomes 50,50 and the radius of 40 becomes 20.
        panel.Rect.Place(new Vector2(0, 1), new Vector2(100, -100), new Vector2(400, 200));
        panel.Node.AddComponent<RectMask>();
        // The run with zero alpha yields no glyphs, so only A and b are drawn.
        var label = Ui.Label(panel.Node, "Title", "Ab <color=#00000000>cd</color>", 40, TextAnchor.UpperLeft);
        Ui.Image(ui[UiLayerId.Story].Root, "Backdrop", null);
        Ui.Image(ui[UiLayerId.Loading].Root, "Spinner", new Texture(64, 32)).PreserveAspect = true;
        host.Step();

        var cmds = ui.DrawList.Commands;
        Assert.Equal(540, ui.DrawList.Width);
        // Story first (no texture: black), then the menu card with its clip, then loading.
        Assert.Equal(new FillRect(new UiRect(0, 0, 540, 960), new Vector4(0, 0, 0, 1)), cmds[0]);
        var card = Assert.IsType<RoundedPanel>(cmds[1]);
        Assert.Equal(new UiRect(50, 50, 200, 100), card.Rect);
        Assert.Equal((200f, 100f, 20f), (card.Width, card.Height, card.Radius));
        Assert.Equal(new PushClip(new UiRect(50, 50, 200, 100)), cmds[2]);
        var glyphs = Assert.IsType<DrawGlyphs>(cmds[3]).Glyphs;
        Assert.Equal("Ab", string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.Equal(50, glyphs[0].X, 2);
        Assert.Equal(50 + FontStack.Default.Ascent(20), glyphs[0].Y, 2);
        Assert.Equal(20, glyphs[0].Size);
        Assert.IsType<PopClip>(cmds[4]);
        var spinner = Assert.IsType<DrawImage>(cmds[5]);
        // A 64x32 texture is 2:1: at full width 540 it is 270 high, centred on 480.
        Assert.Equal(new UiRect(0, 480 - 135, 540, 270), spinner.Rect);
        Assert.Equal(6, cmds.Count);
        _ = label;
    }

    [Fact]
    public void RenderToTextureLaysOutForTheTextureThenForTheWindowAgain()
    {
        using var host = new HeadlessHost(540, 960);
        var ui = UiSystem.For(host);
        var rec = new Recorder();
        ui.TextureRenderer = rec;
        var bar = Ui.Panel(ui[UiLayerId.GameUI].Root, "Bar", Ui.White);
        bar.Rect.AnchorMin = Vector2.Zero;
        bar.Rect.AnchorMax = new Vector2(1, 0);
        bar.Rect.OffsetMax = new Vector2(0, 192);
        host.Step();

        // The scale here is 1080 / 1920 = 0.5625, which makes the 192 unit bar 108 pixels high.
        var list = ui.RenderToTexture(UiLayerId.GameUI, new Texture(1920, 1080));
        Assert.Single(rec.Draws);
        // Landscape texture: the canvas is wider, the bar spans it and keeps a tenth of the height.
        Assert.Equal(new FillRect(new UiRect(0, 1080 - 108, 1920, 108), Ui.White), list.Commands.Single());
        // No step runs in between, so RenderToTexture itself must restore the window's layout
        // before it returns.
        Assert.Equal(1080, bar.Rect.Width);
        Assert.Equal(new UiRect(0, 960 - 96, 540, 96), ((FillRect)ui.DrawList.Commands.Single()).Rect);
    }

    [Fact]
    public void BestFitLabelShrinksToItsBox()
    {
        using var host = new HeadlessHost(1080, 1920);
        var ui = UiSystem.For(host);
        var label = Ui.Label(ui[UiLayerId.Menu].Root, "Fit", "Settings", 80);
        // The box is a hair wider than the text at size 33, so rounding cannot push the fitted
        // size down to 32.
        label.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(FontStack.Default.MeasureWidth("Settings", 33) + 0.01f, 200));
        label.BestFit = true;
        label.MinSize = 10;
        label.MaxSize = 80;
        label.HorizontalOverflow = HorizontalOverflow.Overflow;
        ui.ForceLayout();
        Assert.Equal(33, label.UsedFontSize);
        Assert.Equal(FontStack.Default.MeasureWidth("Settings", 80), label.PreferredWidth, 2);
    }
}
