/*
 * Builds a batch of four commands that moves the player to another chapter and fetches the state
 * to go on from there. The drama id goes to three of the records, the episode id to two, and the
 * chapter number and save slot only to the jump itself, so the Set methods are the place where
 * this spread is kept. Response gives back the account status and a list of saves, both found by
 * command id.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Moves to another chapter; asks for the target episode's saved progress alongside.</summary>
public static class StoryJump
{
    public static readonly string[] RequiredHeaders =
        [HeaderParameter.AdId, HeaderParameter.Analytics, HeaderParameter.AppVersion, HeaderParameter.OsType, HeaderParameter.VersionCheck];

    public sealed class Request
    {
        public StoryJumpRequest? StoryJumpRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();
        /// <summary>
        /// This is StoryEnd's version of the "050005" command, which has an episode_id and so asks
        /// about one episode; StoryRestart uses the EpisodeStart version and sets only a drama id
        /// on it.
        /// </summary>
        public StoryEnd.EpisodeDataRequest? EpisodeDataRequest = new();
        public EpisodeStart.DramaDataRequest? DramaDataRequest = new();

        public void SetDramaId(int dramaId)
        {
            // One text serves all three records, so after this call the jump and the two data
            // requests name the same drama; each of them must be non-null.
            var text = WireText.Of(dramaId);
            StoryJumpRequest!.drama_id = text;
            EpisodeDataRequest!.drama_id = text;
            DramaDataRequest!.drama_id = text;
        }

        /// <summary>The target chapter's episode, for the jump and for the progress request.</summary>
        public void SetEpisodeId(int episodeId)
        {
            // DramaDataRequest is left out: this batch gives it only a drama id.
            var text = WireText.Of(episodeId);
            StoryJumpRequest!.episode_id = text;
            EpisodeDataRequest!.episode_id = text;
        }

        /// <summary>The target chapter's number.</summary>
        public void SetChapterId(int chapterId) => StoryJumpRequest!.chapter_id = WireText.Of(chapterId);

        public void SetSaveSlot(int saveSlot) => StoryJumpRequest!.save_slot = WireText.Of(saveSlot);

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<StoryJumpRequest>(), r => r.StoryJumpRequest, (r, v) => r.StoryJumpRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v)
            .Item(Wire.Record<StoryEnd.EpisodeDataRequest>(), r => r.EpisodeDataRequest, (r, v) => r.EpisodeDataRequest = v)
            .Item(Wire.Record<EpisodeStart.DramaDataRequest>(), r => r.DramaDataRequest, (r, v) => r.DramaDataRequest = v);
    }

    /// <summary>Command "050019": the target of the jump.</summary>
    public sealed class StoryJumpRequest
    {
        public string? id = ApiDefine.StoryJump;
        public string? drama_id;
        public string? episode_id;
        public string? chapter_id;
        public string? save_slot;

        internal static readonly MapRecordFormat<StoryJumpRequest> Format = RecordFormat.Map<StoryJumpRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.String, r => r.episode_id, (r, v) => r.episode_id = v)
            .Field("chapter_id", Wire.String, r => r.chapter_id, (r, v) => r.chapter_id = v)
            .Field("save_slot", Wire.String, r => r.save_slot, (r, v) => r.save_slot = v);
    }

    /// <summary>The batch asks for "050014" too, but the answer's entry is not read.</summary>
    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;
        /// <summary>
        /// Both the list and its elements are nullable, so a reader has to skip null saves as well
        /// as handle a missing list.
        /// </summary>
        public List<SaveUserData.SaveData?>? _050005;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v)
            .Field(ApiDefine.EpisodeData, Wire.ListOfRecords<SaveUserData.SaveData>(), r => r._050005, (r, v) => r._050005 = v);
    }
}
