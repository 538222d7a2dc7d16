/*
 * Builds a batch of three commands: the ended chapter, the save of the progress and a status
 * request. The Set methods on Request spread each id over the records that need it, so callers
 * should go through them rather than write one record's field, or the end and the save could name
 * different chapters. Format then lays the records out as an array, and Response picks the status
 * and bonus entries out of the answer by command id. EpisodeDataRequest is not part of this batch;
 * StoryJump uses it.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Ends a chapter and stores the progress at its end in the same batch; the answer carries the chapter bonus.</summary>
public static class StoryEnd
{
    public static readonly string[] RequiredHeaders = [HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public StoryEndRequest? StoryEndRequest = new();
        public SaveUserData.EpisodeDataSaveRequest? EpisodeDataSaveRequest = new();
        /// <summary>
        /// None of the setters below touch this record; it goes out as constructed and brings the
        /// account's status back with the bonus.
        /// </summary>
        public UserStatus.StatusRequest? StatusRequest = new();

        public void SetDramaId(int dramaId)
        {
            // The number is turned into text once and shared, so both records name the same drama:
            // 12 becomes "12" in each. Both records must be non-null here, since the
            // null-forgiving operator does no check and a null one throws.
            var text = WireText.Of(dramaId);
            StoryEndRequest!.drama_id = text;
            EpisodeDataSaveRequest!.drama_id = text;
        }

        public void SetEpisodeId(int episodeId)
        {
            var text = WireText.Of(episodeId);
            StoryEndRequest!.episode_id = text;
            EpisodeDataSaveRequest!.episode_id = text;
        }

        /// <summary>The chapter number; only the save carries the derived "point".</summary>
        public void SetChapterId(int chapterId)
        {
            var text = WireText.Of(chapterId);
            StoryEndRequest!.chapter_id = text;
            EpisodeDataSaveRequest!.chapter_id = text;
            // PointOf takes the number itself, not the text, so point is set here, where the
            // number is at hand; a caller that changes chapter_id alone leaves the old point
            // behind.
            EpisodeDataSaveRequest.point = SaveUserData.EpisodeDataSaveRequest.PointOf(chapterId);
        }

        /// <summary>The episode number of the ended chapter.</summary>
        public void SetStoryId(int storyId) => EpisodeDataSaveRequest!.story_id = WireText.Of(storyId);

        /// <summary>The save sequence number.</summary>
        public void SetCommandId(int commandId) => EpisodeDataSaveRequest!.command_id = WireText.Of(commandId);

        public void SetSaveSlot(int saveSlot) => EpisodeDataSaveRequest!.save_slot = WireText.Of(saveSlot);

        public void SetData(string? data) => EpisodeDataSaveRequest!.data = data;

        /// <summary>
        /// Array items have no keys, so the order of these calls is what places each command in the
        /// batch: end, save, status.
        /// </summary>
        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<StoryEndRequest>(), r => r.StoryEndRequest, (r, v) => r.StoryEndRequest = v)
            .Item(Wire.Record<SaveUserData.EpisodeDataSaveRequest>(), r => r.EpisodeDataSaveRequest, (r, v) => r.EpisodeDataSaveRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v);
    }

    /// <summary>Command "050017": the chapter that ended; no slot, no point.</summary>
    public sealed class StoryEndRequest
    {
        public string? id = ApiDefine.StoryEnd;
        public string? drama_id;
        public string? episode_id;
        public string? chapter_id;

        internal static readonly MapRecordFormat<StoryEndRequest> Format = RecordFormat.Map<StoryEndRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.String, r => r.episode_id, (r, v) => r.episode_id = v)
            .Field("chapter_id", Wire.String, r => r.chapter_id, (r, v) => r.chapter_id = v);
    }

    /// <summary>Command "050005" for one episode (the jump's target).</summary>
    public sealed class EpisodeDataRequest
    {
        public string? id = ApiDefine.EpisodeData;
        public string? drama_id;
        public string? episode_id;

        internal static readonly MapRecordFormat<EpisodeDataRequest> Format = RecordFormat.Map<EpisodeDataRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.String, r => r.episode_id, (r, v) => r.episode_id = v);
    }

    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;
        /// <summary>
        /// The bonus sits two levels down, at _050017.bonus; either level can be null, so test both
        /// before reading ticket or ruby.
        /// </summary>
        public EpisodeBonus? _050017;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v)
            .Field(ApiDefine.StoryEnd, Wire.Record<EpisodeBonus>(), r => r._050017, (r, v) => r._050017 = v);
    }

    public sealed class EpisodeBonus
    {
        public BonusData? bonus;

        internal static readonly MapRecordFormat<EpisodeBonus> Format = RecordFormat.Map<EpisodeBonus>()
            .Field("bonus", Wire.Record<BonusData>(), r => r.bonus, (r, v) => r.bonus = v);
    }

    public sealed class BonusData
    {
        public int ticket;
        public int ruby;

        internal static readonly MapRecordFormat<BonusData> Format = RecordFormat.Map<BonusData>()
            .Field("ticket", Wire.Int, r => r.ticket, (r, v) => r.ticket = v)
            .Field("ruby", Wire.Int, r => r.ruby, (r, v) => r.ruby = v);
    }
}
