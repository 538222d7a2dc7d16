using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Platform.UI;
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Minigames;

public sealed class JackpotAssetTests
{
    // The folder is read ahead on workers: what reaches the game must still be each file's own picture or sound,
    // plain white for a picture that is missing or damaged, and nothing for a sound that is.
    [Fact]
    public void EachPictureAndSoundIsTheFilesOwnAndABrokenOneIsDrawnPlain()
    {
        var folder = Directory.CreateTempSubdirectory("quillon-jackpot-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(JackpotView.DefaultAssetFolder))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
            File.Delete(Path.Combine(folder, "cherry.png"));
            File.WriteAllBytes(Path.Combine(folder, "heart.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13]);
            File.Delete(Path.Combine(folder, "click001.wav"));
            using var host = new HeadlessHost(540, 960);
            Player.DramaApp.Minigames.Reset();
            var game = JackpotView.Build(UiSystem.For(host), folder, new SystemRandomSource(7), new MemoryPreferences());

            Assert.Same(Texture2D.White, game._slotImages[0]);
            Assert.Same(Texture2D.White, game._slotImages[1]);
            for (var i = 2; i < JackpotView.SymbolNames.Length; i++)
            {
                var picture = Assert.IsType<Texture2D>(game._slotImages[i]);
                Assert.Equal(JackpotView.SymbolNames[i], picture.Name);
                Assert.NotSame(Texture2D.White, picture);
            }
            Assert.Equal(JackpotView.SoundNames.Skip(1), game._sfx.Select(c => c.Name));
            Assert.Equal("bgm", game._bgmSource.Clip?.Name);
        }
        finally
        {
            Player.DramaApp.Minigames.Reset();
            Directory.Delete(folder, true);
        }
    }
}
