namespace Quillon.Player.DramaApp;

/// <summary>Where the analytics records stamp their chapter numbers from; the server facade moves it with the progress.</summary>
public interface IChapterContext
{
    void SetChapterContext(int episodeNumber, int chapterNumber, Dictionary<string, string>? choiceMetrics);
}
