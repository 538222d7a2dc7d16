/*
 * Drives the tap sparkle with scripted taps on a headless window of 540 x 960. A tap reaches the
 * effect as the host steps, and the effect shows a playing copy below its own scene object, which
 * the tests count. Nothing is clicked directly except where a repeated tap is simulated.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.ClickEffect;

public sealed class ClickEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);
    private readonly GraphicRaycasterFX _fx;

    public ClickEffectTests() => _fx = GraphicRaycasterFX.Build(UiSystem.For(_host));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Finished copies may stay as inactive children, so only active ones with a playing burst
    /// count.
    /// </summary>
    private List<SceneObject> Copies() => _fx.SceneObject.Children.Where(c => c.ActiveSelf && c.GetComponent<ParticleBurst>() is { IsPlaying: true }).ToList();

    [Fact]
    public void Every_new_tap_sparkles_where_it_lands_once_and_each_copy_goes_away_when_it_ends()
    {
        _host.Script.Tap(270, 480);
        _host.Step(2);
        var copy = Assert.Single(Copies());
        // screen pixels to the canvas: this window is half the reference size
        Assert.Equal(new Vector2(540, 960), ((UiNode)copy).Rect.AnchoredPosition);
        // An image that took raycasts would catch later taps meant for the controls beneath it.
        Assert.DoesNotContain(((UiNode)copy).Children, c => c.GetComponent<Image>() is { RaycastTarget: true });

        // the same tap asked about again spawns nothing
        _fx.OnClick(new Vector2(10, 10), _fx.lastClickTime);
        // The position differed but the click time was the same, so the time is what identifies a
        // tap.
        Assert.Single(Copies());

        // taps that land on a control sparkle too
        var button = Ui.Button(UiSystem.For(_host)[UiLayerId.Menu].Root, "Btn", "OK");
        button.Node.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Script.Tap(50, 50);
        _host.Step(2);
        // One tap must give both the click and a second copy; neither may consume it.
        Assert.Equal(1, clicks);
        Assert.Equal(2, Copies().Count);

        _host.Step(30);
        Assert.DoesNotContain(_fx.SceneObject.Children, c => c.ActiveSelf);
    }

    [Fact]
    public void With_effects_off_taps_are_only_counted()
    {
        _fx.spawnEffects = false;
        _host.Step();
        _host.Script.Tap(100, 100);
        _host.Step(2);
        Assert.True(_fx.lastClickTime > 0);
        Assert.Empty(Copies());
    }
}
