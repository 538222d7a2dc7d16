/*
 * Checks three calculations of the drama player with plain inputs and no host: finding a chapter
 * in a drama's episodes, the pause between refill polls, and the size text of the loading screen.
 */
using Quillon.Player.Drama;
using Quillon.Player.DramaApp;
using Quillon.Player.UI;

namespace Quillon.DramaApp.Tests.App;

public class IndividualDramaTests
{
    /// <summary>
    /// The id e1 occurs twice, and chapter d is only in the second one. A search that gave up at
    /// the first matching episode would find nothing for e1 with d.
    /// </summary>
    private static readonly DramaData Drama = new()
    {
        episodes =
        [
            new DramaData.Episode { id = "e1", chapters = [new DramaData.Chapter { id = "a" }, new DramaData.Chapter { id = "b" }] },
            new DramaData.Episode { id = "e2", chapters = [new DramaData.Chapter { id = "c" }] },
            new DramaData.Episode { id = "e1", chapters = [new DramaData.Chapter { id = "d" }] },
        ],
    };

    [Theory]
    [InlineData(null, null, "a")]
    [InlineData("e1", null, "a")]
    [InlineData("e1", "b", "b")]
    [InlineData("e2", null, "c")]
    [InlineData(null, "c", "c")]
    // an episode without the chapter lets the walk go on to a later episode of that id
    [InlineData("e1", "d", "d")]
    [InlineData("e2", "a", null)]
    [InlineData("e9", null, null)]
    public void FindChapter_walks_the_episodes_in_order(string? episode, string? chapter, string? expected) =>
        Assert.Equal(expected, IndividualDrama.FindChapter(Drama, episode, chapter)?.id);

    /// <summary>
    /// 250 / 10 gives 25, while 225 gives 22 because the fraction is dropped. 100 already belongs
    /// to the half-second range, and nothing remaining means no wait.
    /// </summary>
    [Theory]
    [InlineData(250, 25)]
    [InlineData(225, 22)]
    [InlineData(101, 10)]
    [InlineData(100, 0.5)]
    [InlineData(1, 0.5)]
    [InlineData(0, 0)]
    [InlineData(-30, 0)]
    public void The_refill_poll_waits_a_tenth_until_the_last_100_seconds_then_half_seconds(long remaining, double wait) =>
        Assert.Equal(wait, IndividualDrama.RefillWait(remaining));

    /// <summary>
    /// The inputs are in units of 1/1024 MB: 1536 / 1024 = 1.5, and 1000 / 1024 = 0.977 is rounded
    /// to 0.98.
    /// </summary>
    [Theory]
    [InlineData(1536, 10240, "1.5MB / 10MB")]
    [InlineData(0, 512, "0MB / 0.5MB")]
    [InlineData(1000, 3000, "0.98MB / 2.93MB")]
    public void The_loading_screen_shows_megabytes_with_at_most_two_decimals(int done, int total, string text) =>
        Assert.Equal(text, LoadingScreenUI.FormatSize(done, total));
}
