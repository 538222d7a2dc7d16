/*
 * Checks the easing functions that Easing.Get returns for a name. Each takes time, start value,
 * change and duration, in that order. Generated names test the end points of every family, and
 * fixed numbers pin the shape in between. Names that aren't recognised must still give a usable
 * linear function.
 */
using Quillon.Player.Particles;

namespace Quillon.Player.Tests.Scene2DTests.Particles;

public class EasingTests
{
    /// <summary>
    /// Combined with three prefixes and "linear", these make 31 names, so a family added here is
    /// covered in all its forms.
    /// </summary>
    private static readonly string[] Families = { "Quad", "Cubic", "Quart", "Quint", "Sine", "Expo", "Circ", "Elastic", "Back", "Bounce" };

    public static IEnumerable<object[]> AllNames()
    {
        yield return new object[] { "linear" };
        foreach (var f in Families)
        {
            foreach (var form in new[] { "easeIn", "easeOut", "easeInOut" })
                yield return new object[] { form + f };
        }
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryEquationStartsAtBAndEndsAtBPlusC(string name)
    {
        var f = Easing.Get(name);
        Assert.Equal(3f, f(0, 3, 5, 2), 4);
        Assert.Equal(8f, f(2, 3, 5, 2), 4);
    }

    /// <summary>
    /// With start 0, change 1 and duration 1 the result is the bare curve: easeOutCubic gives 1 -
    /// 0.5³ = 0.875. easeInBack is negative because it first pulls back below its start.
    /// </summary>
    [Theory]
    [InlineData("easeInQuad", 0.25f)]
    [InlineData("easeOutQuad", 0.75f)]
    [InlineData("easeOutCubic", 0.875f)]
    [InlineData("easeInQuart", 0.0625f)]
    [InlineData("easeInOutQuint", 0.5f)]
    [InlineData("easeInOutSine", 0.5f)]
    [InlineData("easeInSine", 0.29289323f)]
    [InlineData("easeInExpo", 0.03125f)]
    [InlineData("easeInCirc", 0.13397461f)]
    [InlineData("easeInBack", -0.0876975f)]
    [InlineData("easeInOutBack", 0.5f)]
    [InlineData("easeOutBounce", 0.765625f)]
    [InlineData("easeInBounce", 0.234375f)]
    [InlineData("easeOutElastic", 1.015625f)]
    public void MidpointsMatchTheClassicCurves(string name, float expected)
    {
        Assert.Equal(expected, Easing.Get(name)(0.5f, 0, 1, 1), 4);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("EaseInQuad")]
    [InlineData("easeinquad")]
    [InlineData("bogus")]
    public void UnknownNamesAreLinear(string? name)
    {
        // A quarter of the way from 2 with a change of 2 gives 2.5; case matters, so "EaseInQuad"
        // lands here too.
        Assert.Equal(2.5f, Easing.Get(name)(1, 2, 2, 4), 5);
    }

    [Fact]
    public void BounceAndElasticEnds()
    {
        Assert.Equal(1f, Easing.Get("easeOutBounce")(3, 0, 1, 3), 5);
        Assert.Equal(5f, Easing.Get("easeInElastic")(0, 5, 1, 3), 5);
        // The in-out bounce meets itself at the middle.
        Assert.Equal(0.5f, Easing.Get("easeInOutBounce")(1.5f, 0, 1, 3), 5);
    }
}
