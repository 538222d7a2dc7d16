/*
 * Plays short chapters with quick-time events in a harness that advances 0.1 seconds per frame.
 * Setup adds the QTE and General parts and a recorder, whose "rec fire" lines in the transcript
 * show which texts were reached. The count tests check presses, time and jumps, and the rhythm
 * tests check that the event stays current and which images it requests.
 */
using Quillon.Platform;
using Xunit;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.StoryEngine;

public class QteTests
{
    /// <summary>
    /// Success leads to a label in the same state, after which "later" follows by time; failure
    /// leads to state F.
    /// </summary>
    private static Chapter CountChapter() => Chapter(
        State("A",
            new Commands.QTE.Count { count = 5, time = 2, nextID = "ok", failID = "F" }.At(0, "q"),
            Text("ok", 1, null, "well done"),
            Text("later", 1.5f, null, "and on"),
            Wait("w", 2)),
        State("F", Text("fail", 0, null, "too slow")));

    private static StoryHarness Setup()
    {
        var h = new StoryHarness(frameTime: 0.1);
        var rec = h.Record();
        rec.Handles = c => c is Commands.UI.Text or Commands.UI.WaitInput;
        rec.Stops = c => c is Commands.UI.WaitInput;
        h.Add<QTE>();
        h.Add<General>();
        return h;
    }

    [Theory]
    [InlineData(5, "True", "ok")]
    [InlineData(7, "True", "ok")]
    [InlineData(4, "False", "fail")]
    public void A_count_event_judges_the_presses_in_time_and_jumps_once(int presses, string verdict, string reached)
    {
        using var h = Setup();
        h.Start(CountChapter());
        for (int i = 0; i < presses; i++)
        {
            if (i % 2 == 0)
                h.Tap();
            else
                h.PressKey(Key.Space);
        }
        // 40 frames are 4 seconds, twice the event's limit, so the case with four presses runs out
        // of time and a second jump would have had time to show.
        h.Step(40);

        Assert.Equal([$"finished! {verdict}"], h.Logs.Messages(LogLevel.Info).Where(m => m.StartsWith("finished!")));
        Assert.Single(h.Lines($"rec fire {reached}"));
        if (reached == "ok")
            Assert.Contains("rec fire later", h.Transcript);
    }

    [Fact]
    public void Presses_outside_the_screen_do_not_count_and_time_stands_in_the_frames_after_a_jump()
    {
        using var h = Setup();
        // Starts with no frames run, so that the test itself counts the frames in which time
        // stands still.
        h.Start(CountChapter(), frames: 0);
        var qte = h.Root.GetComponentsInChildren<QTE>().Single();
        h.Step(2);
        var runner = Assert.IsType<QTE.Count>(qte.Current);
        Assert.Equal(2f, runner.RemainingTime);

        h.Host.Script.Tap(-5, 10);
        h.Host.Script.Tap(10, 5000);
        h.Step(4);
        Assert.Equal(0, runner.Presses);
        // Four frames of 0.1 seconds take 2 down to 1.6. The comparison is rounded to three places
        // because the steps add up float errors.
        Assert.Equal(1.6f, runner.RemainingTime, 3);
    }

    [Fact]
    public void A_rhythm_event_never_ends_by_itself()
    {
        using var h = Setup();
        h.Start(Chapter(State("A", new Commands.QTE.Rythm { nextID = "x" }.At(0, "r"), Text("x", 1, null, "x"))));
        for (int i = 0; i < 10; i++)
            h.Tap();
        // Ten seconds pass, well beyond the text's start at 1, so neither time nor the ten taps
        // release the event.
        h.Step(100);

        Assert.DoesNotContain("rec fire x", h.Transcript);
        Assert.IsType<QTE.Rythm>(h.Root.GetComponentsInChildren<QTE>().Single().Current);
    }

    [Fact]
    public void A_rhythm_event_asks_for_its_frame_images_only()
    {
        using var h = Setup();
        h.Start(Chapter(State("A", new Commands.QTE.Rythm { frames = ["f1.png", "f2.png"], bkgImg = "bg.png", markImg = "mark.png" }.At(0, "r"))));

        Assert.Equal(["f1.png", "f2.png"], h.Provider.Requests);
    }
}
