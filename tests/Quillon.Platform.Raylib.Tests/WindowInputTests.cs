/*
 * Checks that WindowInput.ToEngine mirrors y within the window height and keeps x: 270 from the
 * top of 960 is given as (270, 480) to show the middle staying put.
 */
using System.Numerics;

namespace Quillon.Platform.Raylib.Tests;

public class WindowInputTests
{
    [Theory]
    [InlineData(0, 0, 960)]
    [InlineData(10, 960, 0)]
    [InlineData(270, 480, 480)]
    public void WindowPointsFlipToABottomLeftOrigin(float x, float windowY, float engineY)
    {
        Assert.Equal(new Vector2(x, engineY), WindowInput.ToEngine(new Vector2(x, windowY), 960));
    }
}
