/*
 * Builds a batch with a single command that names a drama, an episode and a save slot. Request's
 * three Set methods turn the numbers into text on that one record, and Format wraps it in an
 * array, the same shape as the batches with several commands.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Resets the progress of one episode.</summary>
public static class StoryReset
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public StoryResetRequest? StoryResetRequest = new();

        /// <summary>
        /// Call all three setters before sending: a field that was not set is still null, as only
        /// id has an initial value.
        /// </summary>
        public void SetDramaId(int dramaId) => StoryResetRequest!.drama_id = WireText.Of(dramaId);

        public void SetEpisodeId(int episodeId) => StoryResetRequest!.episode_id = WireText.Of(episodeId);

        public void SetSaveSlot(int saveSlot) => StoryResetRequest!.save_slot = WireText.Of(saveSlot);

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<StoryResetRequest>(), r => r.StoryResetRequest, (r, v) => r.StoryResetRequest = v);
    }

    /// <summary>Command "050006": no chapter, only the episode.</summary>
    public sealed class StoryResetRequest
    {
        public string? id = ApiDefine.StoryReset;
        public string? drama_id;
        public string? episode_id;
        public string? save_slot;

        internal static readonly MapRecordFormat<StoryResetRequest> Format = RecordFormat.Map<StoryResetRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.String, r => r.episode_id, (r, v) => r.episode_id = v)
            .Field("save_slot", Wire.String, r => r.save_slot, (r, v) => r.save_slot = v);
    }

    /// <summary>
    /// Declares no fields, so a reset brings back no status or saves; whoever needs them must ask
    /// in another batch.
    /// </summary>
    public sealed class Response
    {
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>();
    }
}
