/*
 * Builds a batch of four commands that restarts a chapter and fetches the status and saves that go
 * with it. SetDramaId writes to three records, while the episode, chapter and slot setters write
 * only to the restart command. The records go out as an array in the order given by Format, and
 * the answer comes back as a map from which Response reads two entries by command id.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Restarts a chapter; asks for the whole drama's saved progress alongside.</summary>
public static class StoryRestart
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public StoryRestartRequest? StoryRestartRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();
        public EpisodeStart.EpisodeDataRequest? EpisodeDataRequest = new();
        public EpisodeStart.DramaDataRequest? DramaDataRequest = new();

        public void SetDramaId(int dramaId)
        {
            // The restart and both data requests get the same text, so they agree on the drama: 5
            // gives "5" in all three. Setting the field on StoryRestartRequest alone would leave
            // the other two without it.
            var text = WireText.Of(dramaId);
            StoryRestartRequest!.drama_id = text;
            EpisodeDataRequest!.drama_id = text;
            DramaDataRequest!.drama_id = text;
        }

        /// <summary>
        /// EpisodeDataRequest gets no episode id here, unlike in StoryJump, so its request covers
        /// the drama and the saves that come back may belong to other episodes.
        /// </summary>
        public void SetEpisodeId(int episodeId) => StoryRestartRequest!.episode_id = WireText.Of(episodeId);

        /// <summary>The restarted chapter's number.</summary>
        public void SetChapterId(int chapterId) => StoryRestartRequest!.chapter_id = WireText.Of(chapterId);

        public void SetSaveSlot(int saveSlot) => StoryRestartRequest!.save_slot = WireText.Of(saveSlot);

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<StoryRestartRequest>(), r => r.StoryRestartRequest, (r, v) => r.StoryRestartRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v)
            .Item(Wire.Record<EpisodeStart.EpisodeDataRequest>(), r => r.EpisodeDataRequest, (r, v) => r.EpisodeDataRequest = v)
            .Item(Wire.Record<EpisodeStart.DramaDataRequest>(), r => r.DramaDataRequest, (r, v) => r.DramaDataRequest = v);
    }

    /// <summary>Command "050009": the chapter being restarted.</summary>
    public sealed class StoryRestartRequest
    {
        public string? id = ApiDefine.StoryRestart;
        public string? drama_id;
        public string? episode_id;
        public string? chapter_id;
        public string? save_slot;

        internal static readonly MapRecordFormat<StoryRestartRequest> Format = RecordFormat.Map<StoryRestartRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.String, r => r.episode_id, (r, v) => r.episode_id = v)
            .Field("chapter_id", Wire.String, r => r.chapter_id, (r, v) => r.chapter_id = v)
            .Field("save_slot", Wire.String, r => r.save_slot, (r, v) => r.save_slot = v);
    }

    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;
        /// <summary>
        /// Null until an entry under ApiDefine.EpisodeData is read; the elements can be null too.
        /// </summary>
        public List<SaveUserData.SaveData?>? _050005;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v)
            .Field(ApiDefine.EpisodeData, Wire.ListOfRecords<SaveUserData.SaveData>(), r => r._050005, (r, v) => r._050005 = v);
    }
}
