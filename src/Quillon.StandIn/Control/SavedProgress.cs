namespace Quillon.StandIn.Control;

/// <summary>One progress save as the server holds it; <see cref="Data"/> is the client's save text.</summary>
public sealed record SavedProgress(int DramaId, int EpisodeId, int ChapterId, int CommandId, int SaveSlot, string Data);
