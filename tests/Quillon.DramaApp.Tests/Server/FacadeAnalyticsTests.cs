/*
 * Checks how analytics pass through the facade: the login sends the pending queue, the ids the
 * server acknowledges come back through Remove, and loading or saving progress reports the chapter
 * position. The nested Queue is handed over as IAnalyticsSender alone, yet it also receives the
 * positions through its second interface.
 */
using Quillon.Player.DramaApp;

namespace Quillon.DramaApp.Tests.Server;

public sealed class FacadeAnalyticsTests : IDisposable
{
    private readonly FacadeHarness _h = new();

    public void Dispose() => _h.Dispose();

    private sealed class Queue : IAnalyticsSender, IChapterContext
    {
        public bool Pending = true;
        public SortedSet<string>? Removed;
        public List<(int, int, Dictionary<string, string>?)> Contexts = [];

        public bool HasPending() => Pending;

        public string Get(int limit = 10000) => """{"list":[{"id":"abcd1234","type":"review","star":5}]}""";

        /// <summary>
        /// Keeps the set as received, null included, so a test can tell a missing list from an
        /// empty one.
        /// </summary>
        public void Remove(SortedSet<string>? ids)
        {
            Removed = ids;
            Pending = false;
        }

        public void Disable() => Pending = false;

        public void SetChapterContext(int episodeNumber, int chapterNumber, Dictionary<string, string>? choiceMetrics) =>
            Contexts.Add((episodeNumber, chapterNumber, choiceMetrics));
    }

    [Fact]
    public void The_login_carries_the_queue_and_progress_moves_the_chapter_context()
    {
        var queue = new Queue();
        var f = _h.Facade(analytics: queue);
        var drama = _h.SignIn(f).Drama;
        Assert.Equal(["abcd1234"], queue.Removed!);

        var save = _h.Ok<SaveData>((done, fail) => f.LoadGameProgress(drama.episodes![1].id, done, fail));
        // Positions count from 1, so episode index 1 with its first chapter is (2, 1).
        Assert.Equal((2, 1), (queue.Contexts[^1].Item1, queue.Contexts[^1].Item2));
        // Only the chapter id is changed; the expected (1, 2) shows that the position follows the
        // chapter.
        save.chapterId = drama.episodes![0].chapters![1].id;
        _h.Ok<SaveData>((done, fail) => f.SaveGameProgress(save, done, fail));
        Assert.Equal((1, 2), (queue.Contexts[^1].Item1, queue.Contexts[^1].Item2));
        Assert.Empty(_h.Server.Control.Violations);
    }

    [Fact]
    public void The_adaptor_hands_acknowledged_ids_on_as_a_sorted_set()
    {
        var queue = new Queue();
        var adaptor = new DramaClient.AnalyticsAdaptor(queue);
        // The null and the second b are dropped.
        adaptor.Remove(["b", null, "a", "b"]);
        Assert.Equal(["a", "b"], queue.Removed!);
        adaptor.Remove(null);
        Assert.Null(queue.Removed);
    }
}
