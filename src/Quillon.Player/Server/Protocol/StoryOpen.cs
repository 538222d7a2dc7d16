/*
 * Describes a batch of four commands around opening a chapter: the open command, a status request
 * and two data requests. Unlike StoryJump and StoryRestart, Request has no Set methods, so nothing
 * here copies an id from one record to another. Response reads the status and the list of saves by
 * command id and has no entry for the open command itself.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Opens a chapter. This batch is never sent; its command rides in the episode-start batch.</summary>
public static class StoryOpen
{
    public static readonly string[] RequiredHeaders =
        [HeaderParameter.AppVersion, HeaderParameter.OsType, HeaderParameter.VersionCheck, HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public StoryOpenRequest? StoryOpenRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();
        public EpisodeStart.EpisodeDataRequest? EpisodeDataRequest = new();
        public EpisodeStart.DramaDataRequest? DramaDataRequest = new();

        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<StoryOpenRequest>(), r => r.StoryOpenRequest, (r, v) => r.StoryOpenRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v)
            .Item(Wire.Record<EpisodeStart.EpisodeDataRequest>(), r => r.EpisodeDataRequest, (r, v) => r.EpisodeDataRequest = v)
            .Item(Wire.Record<EpisodeStart.DramaDataRequest>(), r => r.DramaDataRequest, (r, v) => r.DramaDataRequest = v);
    }

    /// <summary>Command "050008": the chapter being opened.</summary>
    public sealed class StoryOpenRequest
    {
        public string? id = ApiDefine.StoryOpen;
        /// <summary>
        /// The ids are strings and start null; WireText.Of gives the form the other commands use,
        /// such as "7" for 7, whatever the device's locale.
        /// </summary>
        public string? drama_id;
        public string? episode_id;
        public string? chapter_id;
        public string? save_slot;

        /// <summary>
        /// The id is registered through CommandId with a getter only, so unlike the fields after it
        /// there is no setter to change it on reading.
        /// </summary>
        internal static readonly MapRecordFormat<StoryOpenRequest> Format = RecordFormat.Map<StoryOpenRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.String, r => r.episode_id, (r, v) => r.episode_id = v)
            .Field("chapter_id", Wire.String, r => r.chapter_id, (r, v) => r.chapter_id = v)
            .Field("save_slot", Wire.String, r => r.save_slot, (r, v) => r.save_slot = v);
    }

    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;
        public List<SaveUserData.SaveData?>? _050005;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v)
            .Field(ApiDefine.EpisodeData, Wire.ListOfRecords<SaveUserData.SaveData>(), r => r._050005, (r, v) => r._050005 = v);
    }
}
