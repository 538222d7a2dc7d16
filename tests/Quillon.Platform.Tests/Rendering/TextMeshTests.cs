/*
 * Checks a world-space text component through its bounds and through the draws a fake frame
 * records. The first test compares the box with measurements from the default font stack, scaled
 * by a tenth of a unit per font pixel, for several anchors. The second steps the host with empty
 * and then changed text, and reads the recorded draws.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.Text;

namespace Quillon.Platform.Tests.Rendering;

public class TextMeshTests
{
    [Theory]
    // anchor, left edge and top edge as fractions of the box's width and height, measured from the origin
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, -0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, -1f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, -1f, 1f)]
    public void BoundsAreTheLayoutBoxAtATenthOfAUnitPerFontPixel(TextAnchor anchor, float left, float top)
    {
        using var f = new RenderFixture();
        var o = new SceneObject("label");
        var t = o.AddComponent<TextMesh>();
        t.Text = "Hello あ";
        t.FontSize = 32;
        t.Anchor = anchor;
        var width = FontStack.Default.MeasureWidth("Hello あ", 32) * 0.1f;
        var height = FontStack.Default.LineHeight(32) * 0.1f;

        var b = t.LocalBounds;
        Assert.Equal(width, b.Size.X, 3);
        Assert.Equal(height, b.Size.Y, 3);
        // Both edges are signed offsets from the origin: with MiddleCenter a box 10 wide and 4
        // high has Min.X at -5 and Max.Y at 2.
        Assert.Equal(left * width, b.Min.X, 3);
        Assert.Equal(top * height, b.Max.Y, 3);

        t.CharacterSize = 2;
        Assert.Equal(width * 2, t.LocalBounds.Size.X, 3);
    }

    [Fact]
    public void EmptyTextDrawsNothingAndChangedTextIsLaidOutAgain()
    {
        using var f = new RenderFixture();
        var o = new SceneObject("label");
        o.Transform.LocalPosition = new Vector3(10, 50, 0);
        var t = o.AddComponent<TextMesh>();
        f.Host.Step();
        Assert.Empty(f.Backend.Draws);

        t.Text = "12";
        // Reading Layout here forces a first layout of "12", so the NotSame check proves that
        // setting Text discards a layout already built.
        var before = t.Layout;
        t.Text = "1234";
        Assert.NotSame(before, t.Layout);
        f.Host.Step();
        var d = Assert.Single(f.Backend.Draws);
        Assert.Equal(DrawKind.Text, d.Kind);
        Assert.Equal("1234", d.Text);
        Assert.Equal(10, d.PixelRect.X, 3);
    }
}
