using Quillon.Platform;

namespace Quillon.Player.DramaApp;

public sealed partial class GameUIController
{
    /// <summary>The metric texts the story host reports.</summary>
    public static class Metrics
    {
        public const string Click = "click";
        public const string Choice = "choice";
        public const string ChapterEndUrl = "ch_end_url";
        public const string DramaEndUrl = "dr_end_url";
    }

    /// <summary>Number of the last episode reported as completed.</summary>
    public const string LastEpisodeKey = "lreid";

    /// <summary>Number (within its episode) of the last chapter reported as completed.</summary>
    public const string LastChapterKey = "lrcid";

    /// <summary>One-based episode and chapter numbers of a chapter id; 0 and 0 when no episode holds it.</summary>
    public static (int Episode, int Chapter) Numbers(Drama.DramaData drama, string? chapterId)
    {
        var episodes = drama.episodes ?? [];
        for (int e = 0; e < episodes.Length; e++)
        {
            var chapters = episodes[e].chapters ?? [];
            for (int c = 0; c < chapters.Length; c++)
            {
                if (chapters[c].id == chapterId)
                    return (e + 1, c + 1);
            }
        }
        return (0, 0);
    }

    private sealed partial class PlayState
    {
        // The first finish of an episode or a chapter is told to the analytics service once.
        private void ReportFinished(SaveData s)
        {
            if (owner.Analytics is not { } analytics)
                return;
            var (ep, ch) = Numbers(drama, s.chapterId);
            var episode = drama.episodes?.FirstOrDefault(e => e.id == s.episodeId);
            var lastOfEpisode = episode?.chapters is not { Length: > 0 } chapters || chapters[^1].id == s.chapterId;
            var prefs = Preferences.Current;
            if (lastOfEpisode)
            {
                if (ep == prefs.GetInt(LastEpisodeKey, -1))
                    return;
                analytics.OnEpisodeDone();
                prefs.SetInt(LastEpisodeKey, ep);
            }
            else
            {
                if (ch == prefs.GetInt(LastChapterKey, -1))
                    return;
                analytics.OnChapterDone();
                if (ep == 1 && ch is 5 or 10)
                    analytics.OnEarlyChapter(ch);
                prefs.SetInt(LastChapterKey, ch);
            }
            prefs.Save();
        }
    }
}
