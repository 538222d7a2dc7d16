/*
 * Draws the in-game UI in a real window and checks the colours that reach the screen. The test
 * fills the text box and adds three choices, runs three frames, reads the pixels back in the last
 * one and then samples a point inside the box and two of the buttons. The stub listener sets the
 * prices, which decide which choice gets the premium colour.
 */
using Quillon.Platform.Raylib;
using Quillon.Platform.Rendering;
using Quillon.Platform.UI;
using Quillon.Player;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.UI;

/// <summary>The in-game UI in a real window: the text box with a speaker and a line, and three choices.</summary>
[Collection(WindowCollection.Name)]
public class GameUIWindowTests
{
    private sealed class Prices : GameUI.IDelegate
    {
        /// <summary>
        /// A choice with an id costs 20 and one without is free, so only "taxi" below has a price.
        /// </summary>
        public int GetChoicePrice(string purchaseId) => purchaseId.Length > 0 ? 20 : 0;

        public void BuyChoice(string purchaseId, Action onSuccess) { }

        public string? GetBacklogText() => null;

        public void OnTextBoxVisible(bool visible) { }

        public void OnQuestionsVisible(bool visible) { }

        public void OnBacklogVisible(bool visible) { }
    }

    [WindowFact]
    public void TheTextBoxAndThreeChoicesReachTheScreen()
    {
        using var host = new RaylibHost(540, 960, "game ui");
        try
        {
            var ui = UiSystem.For(host);
            GameUIView.Build(ui);
            var game = new GameUI();
            game.SetDelegate(new Prices());
            game.ShowTextBox(true);
            game.SetSpeech("Mia Rose", "The train is leaving in five minutes. Where do we go from here?");
            // Three frames are too few for the line to type out, so it is completed at once.
            game.CompleteText();
            game.SetContinueMarker(true);
            game.AddChoice("Run for the train", "", "", () => { });
            game.AddChoice("Call a taxi", "taxi", "", () => { });
            game.AddChoice("Ask the guide", "", "ai", () => { });

            byte[] pixels = Array.Empty<byte>();
            host.Run(3, frame =>
            {
                // Pixels are read inside the callback of the last frame, once the earlier frames
                // have been run; before that the array is empty.
                if (frame != 3)
                    return;
                pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, 540, 960);
                // The picture goes to the folder named by the variable, or to the temp folder if
                // it is not set. No assertion uses it.
                var outDir = Environment.GetEnvironmentVariable("QUILLON_TEST_OUT") ?? Path.GetTempPath();
                host.SaveScreenshot(Path.Combine(outDir, "game-ui.png"));
            });

            Color At(UiNode node)
            {
                // Near the left edge, clear of the centred texts.
                var r = node.Rect.Rect;
                // The rectangle is in canvas units; the scale factor turns the point into window
                // pixels.
                var c = new System.Numerics.Vector2(r.X + 30, r.Center.Y) * ui.ScaleFactor;
                // Four bytes per pixel in rows of 540: pixel (10, 2) starts at (2 * 540 + 10) * 4
                // = 4360. The 540 must match the width of the host and of the read.
                var i = ((int)c.Y * 540 + (int)c.X) * 4;
                return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
            }
            var view = GameUIView.Current!;
            // The dark box under the line, the light choice buttons, the premium one in its own colour.
            Assert.True(At(view._textBox._textBgNormal!.Node).R < 0.3f);
            var plain = At((UiNode)view._questions.Buttons[0].SceneObject);
            var premium = At((UiNode)view._questions.Buttons[1].SceneObject);
            Assert.True(plain.R > 0.8f && plain.B > 0.8f, $"plain choice {plain}");
            // Both buttons are light in red, so blue tells them apart: above 0.8 on the plain one,
            // below 0.75 on the premium one.
            Assert.True(premium.R > 0.8f && premium.B < 0.75f, $"premium choice {premium}");
        }
        finally
        {
            // Takes the UI out of the static Content even if an assertion fails, before the host
            // is disposed.
            Content.SetGameUI(null);
        }
    }
}
