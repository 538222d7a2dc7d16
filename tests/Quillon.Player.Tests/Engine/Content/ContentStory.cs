namespace Quillon.Player.Tests.StoryEngine;

/// <summary>A story harness with the dialogue module, a recording view, host and scene installed.</summary>
public sealed class ContentStory : IDisposable
{
    public ContentStory(bool withHost = true, bool withView = true)
    {
        Story = new StoryHarness(frameTime: 0.1);
        View = new RecordingView(Story.Transcript, () => Story.Host.Clock.Time);
        Host = new RecordingHost(Story.Transcript);
        Scene = new RecordingScene(Story.Transcript);
        if (withView)
            Content.SetGameUI(View);
        if (withHost)
            Content.SetHost(Host);
        Content.SetScene(Scene);
        Module = Story.Add<Content>();
    }

    public StoryHarness Story { get; }

    public RecordingView View { get; }

    public RecordingHost Host { get; }

    public RecordingScene Scene { get; }

    public Content Module { get; }

    public List<string> Transcript => Story.Transcript;

    /// <summary>The transcript lines of the view and host (and scene) from the given index on, without box and completion noise.</summary>
    public List<string> Calls(int from = 0, bool all = false) => Transcript.Skip(from)
        .Where(l => all || !(l.StartsWith("view box", StringComparison.Ordinal) || l == "view complete"))
        .ToList();

    public void Start(params Chapter.CommandState[] states) => Story.Start(Script.Chapter(states));

    public void Dispose()
    {
        Content.SetGameUI(null);
        Content.SetHost(null);
        Content.SetScene(null);
        Story.Dispose();
    }
}
