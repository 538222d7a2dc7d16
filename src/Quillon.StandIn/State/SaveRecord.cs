namespace Quillon.StandIn.State;

/// <summary>One stored progress record: one per drama, episode, save slot and language.</summary>
internal sealed class SaveRecord
{
    public int DramaId { get; set; }
    public int EpisodeId { get; set; }
    public int StoryId { get; set; }
    public int LanguageId { get; set; }
    public int ChapterId { get; set; }
    public int CommandId { get; set; }
    public int SaveSlot { get; set; }
    public int Point { get; set; }
    public string LastPlayedAt { get; set; } = "";
    public int Serial { get; set; }
    public string Version { get; set; } = "";
    public string Data { get; set; } = "";
}
