using Quillon.Platform;
using Quillon.Platform.Raylib;
using Quillon.Platform.Rendering;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Minigames;

/// <summary>The slot machine in a real window: the reels coming to rest, then the chest and the counted points.</summary>
[Collection(WindowCollection.Name)]
public class JackpotWindowTests
{
    [WindowFact]
    public void TheReelsThenTheWinReachTheScreen()
    {
        Player.DramaApp.Minigames.Reset();
        // the phases and the glow are looked at on given frames, so each frame is one thirtieth of a second
        using var host = new RaylibHost(540, 960, "jackpot") { FixedFrameTime = 1.0 / 30 };
        try
        {
            var ui = UiSystem.For(host);
            var game = JackpotView.Build(ui, null, new SystemRandomSource(3), new MemoryPreferences());
            game.SetAvailable(true);
            Player.DramaApp.Minigames.SetPoints(1250);
            Action<int, string?>? sink = null;
            Player.DramaApp.Minigames.StartGame(Jackpot.Name, s => sink = s, () => { }, () => { });
            var outDir = Environment.GetEnvironmentVariable("QUILLON_TEST_OUT") ?? Path.GetTempPath();
            byte[] reels = [], win = [];
            host.Run(200, frame =>
            {
                var renderer = (SceneRenderer)host.Renderer!;
                switch (frame)
                {
                    case 20:
                        game.OnInput();
                        sink!(50, "seven");
                        break;
                    case 30 or 31:
                        game.OnInput();
                        break;
                    case 45:
                        reels = renderer.ReadPixels(null, 0, 0, 540, 960);
                        host.SaveScreenshot(Path.Combine(outDir, "jackpot-reels.png"));
                        game.OnInput();
                        break;
                    case 120:
                        Assert.Equal(Jackpot.Phase.Result, game.CurrentPhase);
                        game.AdvanceEffects(12.9f);
                        break;
                    case 125:
                        win = renderer.ReadPixels(null, 0, 0, 540, 960);
                        host.SaveScreenshot(Path.Combine(outDir, "jackpot-win.png"));
                        break;
                }
            });
            Color At(byte[] pixels, float x, float y)
            {
                // frame units (1080 x 1920, y up) to window pixels, rows bottom first
                var i = ((int)(y / 2) * 540 + (int)(x / 2)) * 4;
                return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
            }
            // the cream reel window beside its symbol, the dark background between reels
            var window = At(reels, 130, 1350);
            Assert.True(window.R > 0.8f && window.G > 0.8f, $"reel window {window}");
            var between = At(reels, 390, 1100);
            Assert.True(between.R < 0.4f && between.B < 0.5f, $"background {between}");
            // in the win the background is greyed and the glow rays light the middle
            var glow = At(win, 540, 1300);
            Assert.True(glow.R > between.R + 0.1f, $"glow {glow}");
        }
        finally
        {
            Player.DramaApp.Minigames.Reset();
        }
    }

    [WindowFact]
    public void TapSparklesReachTheScreenOverTheUI()
    {
        // a sparkle fades in a fraction of a second: a loaded machine's slow frames must not outlast it
        using var host = new RaylibHost(540, 960, "taps") { FixedFrameTime = 1.0 / 30 };
        var ui = UiSystem.For(host);
        var menu = Ui.Panel(ui[UiLayerId.Menu].Root, "Menu", new System.Numerics.Vector4(0.15f, 0.2f, 0.35f, 1));
        Ui.Button(menu.Node, "Btn", "OK").Node.Rect.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(340, 900), new System.Numerics.Vector2(400, 160));
        var fx = GraphicRaycasterFX.Build(ui);
        var outDir = Environment.GetEnvironmentVariable("QUILLON_TEST_OUT") ?? Path.GetTempPath();
        byte[] pixels = [];
        host.Run(12, frame =>
        {
            if (frame == 2)
                fx.OnClick(new System.Numerics.Vector2(540, 980), 1);
            if (frame == 4)
                fx.OnClick(new System.Numerics.Vector2(300, 500), 2);
            if (frame == 7)
            {
                pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, 540, 960);
                host.SaveScreenshot(Path.Combine(outDir, "tap-sparkles.png"));
            }
        });
        // the sparkle is lighter than the panel around the second tap, drawn over the menu
        float Brightest(int cx, int cy)
        {
            float best = 0;
            for (int y = cy - 40; y < cy + 40; y++)
            {
                for (int x = cx - 40; x < cx + 40; x++)
                {
                    int i = (y * 540 + x) * 4;
                    best = Math.Max(best, pixels[i] / 255f);
                }
            }
            return best;
        }
        Assert.True(Brightest(150, 250) > 0.6f, "no sparkle near the second tap");
        Assert.True(Brightest(150, 800) < 0.4f, "sparkle where no tap was");
    }
}
