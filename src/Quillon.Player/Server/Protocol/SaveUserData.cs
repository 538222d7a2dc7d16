/*
 * Builds a batch of three commands that save episode progress, the nickname and the volume
 * settings, and also describes a saved record as it comes back. Callers work through the setters
 * on Request, which turn numbers into text with WireText and copy shared ids into each nested
 * record that needs them. The setters are independent and may be called in any order, with a later
 * call replacing an earlier value. The Format of Request then lists the three records in their
 * array order. SaveData stands apart from this batch: neither Request nor Response here refers to
 * it.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>
/// Stores the progress in one episode, the drama-wide nickname and a volume report in one batch.
/// Its three commands keep the id read from the wire, unlike every other command record.
/// </summary>
public static class SaveUserData
{
    /// <summary>
    /// Lists IgnoreError in addition to the AdId and Analytics headers that the other batches name.
    /// </summary>
    public static readonly string[] RequiredHeaders = [HeaderParameter.IgnoreError, HeaderParameter.AdId, HeaderParameter.Analytics];

    public sealed class Request
    {
        public EpisodeDataSaveRequest? EpisodeDataSaveRequest = new();
        public DramaDataSaveRequest? DramaDataSaveRequest = new();
        public UserVolumeSaveRequest? UserVolumeSaveRequest = new();

        public void SetDramaId(int dramaId)
        {
            // All three commands carry the drama id. Writing it from one converted text keeps them
            // pointing at the same drama.
            var text = WireText.Of(dramaId);
            EpisodeDataSaveRequest!.drama_id = text;
            DramaDataSaveRequest!.drama_id = text;
            UserVolumeSaveRequest!.drama_id = text;
        }

        public void SetEpisodeId(int episodeId)
        {
            // DramaDataSaveRequest is left out because it has no episode_id: the nickname belongs
            // to the whole drama and not to one episode.
            var text = WireText.Of(episodeId);
            EpisodeDataSaveRequest!.episode_id = text;
            UserVolumeSaveRequest!.episode_id = text;
        }

        /// <summary>The episode number of the saved chapter.</summary>
        public void SetStoryId(int storyId) => EpisodeDataSaveRequest!.story_id = WireText.Of(storyId);

        /// <summary>The chapter number; the save's "point" is derived from it.</summary>
        public void SetChapterId(int chapterId)
        {
            // The chapter appears in both the progress and the volume record, so the two must be
            // updated together. For example, chapter 5 gives chapter_id "5" in both, and point "4"
            // in the progress record only.
            var text = WireText.Of(chapterId);
            EpisodeDataSaveRequest!.chapter_id = text;
            // The name before .point means the field, while the name before .PointOf means the
            // type, since C# accepts both readings when a field shares its type's name. Setting
            // point here keeps it in step with chapter_id. PointOf widens to long before
            // subtracting, so chapter 0 gives "-1" and int.MinValue gives "-2147483649" where int
            // arithmetic could wrap to a large positive number.
            EpisodeDataSaveRequest.point = EpisodeDataSaveRequest.PointOf(chapterId);
            UserVolumeSaveRequest!.chapter_id = text;
        }

        /// <summary>The save sequence number.</summary>
        public void SetCommandId(int commandId) => EpisodeDataSaveRequest!.command_id = WireText.Of(commandId);

        /// <summary>
        /// Reaches the progress record only, since the other two commands have no slot.
        /// </summary>
        public void SetSaveSlot(int saveSlot) => EpisodeDataSaveRequest!.save_slot = WireText.Of(saveSlot);

        public void SetData(string? data) => EpisodeDataSaveRequest!.data = data;

        public void SetNickname(string? nickname) => DramaDataSaveRequest!.nickname = nickname;

        /// <summary>
        /// Neither volume setter limits its value here, so the caller decides the range that is
        /// reported.
        /// </summary>
        public void SetSystemVolume(float volume) => UserVolumeSaveRequest!.systemvol = WireText.Of(volume);

        public void SetAppVolume(float volume) => UserVolumeSaveRequest!.appvol = WireText.Of(volume);

        /// <summary>
        /// Position identifies each command's place in the batch: progress, then nickname, then
        /// volume. A new command inserted between them would shift the ones after it.
        /// </summary>
        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<EpisodeDataSaveRequest>(), r => r.EpisodeDataSaveRequest, (r, v) => r.EpisodeDataSaveRequest = v)
            .Item(Wire.Record<DramaDataSaveRequest>(), r => r.DramaDataSaveRequest, (r, v) => r.DramaDataSaveRequest = v)
            .Item(Wire.Record<UserVolumeSaveRequest>(), r => r.UserVolumeSaveRequest, (r, v) => r.UserVolumeSaveRequest = v);
    }

    /// <summary>Command "050004": the progress in one episode; every value is text. Also rides in the chapter-end batch.</summary>
    public sealed class EpisodeDataSaveRequest
    {
        /// <summary>
        /// Starts with the command's own id, while the other values stay null until a setter on
        /// Request or another owner of this record fills them in.
        /// </summary>
        public string? id = ApiDefine.EpisodeDataSave;
        public string? drama_id;
        public string? episode_id;
        public string? story_id;
        public string? chapter_id;
        public string? command_id;
        public string? point;
        public string? save_slot;
        public string? data;

        /// <summary>The chapter number minus one, without wrapping at the bottom of the range.</summary>
        internal static string PointOf(int chapterId) => WireText.Of((long)chapterId - 1);

        /// <summary>
        /// Maps id with Field and a setter where other commands use CommandId, so decoding can
        /// replace the default id with the one that was read. The remaining keys are bound as
        /// strings, including the numeric ones, which is why the setters convert first.
        /// </summary>
        internal static readonly MapRecordFormat<EpisodeDataSaveRequest> Format = RecordFormat.Map<EpisodeDataSaveRequest>()
            .Field("id", Wire.String, r => r.id, (r, v) => r.id = v)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.String, r => r.episode_id, (r, v) => r.episode_id = v)
            .Field("story_id", Wire.String, r => r.story_id, (r, v) => r.story_id = v)
            .Field("chapter_id", Wire.String, r => r.chapter_id, (r, v) => r.chapter_id = v)
            .Field("command_id", Wire.String, r => r.command_id, (r, v) => r.command_id = v)
            .Field("point", Wire.String, r => r.point, (r, v) => r.point = v)
            .Field("save_slot", Wire.String, r => r.save_slot, (r, v) => r.save_slot = v)
            .Field("data", Wire.String, r => r.data, (r, v) => r.data = v);
    }

    /// <summary>Command "050015": the drama-wide nickname.</summary>
    public sealed class DramaDataSaveRequest
    {
        public string? id = ApiDefine.DramaDataSave;
        public string? drama_id;
        public string? nickname;

        internal static readonly MapRecordFormat<DramaDataSaveRequest> Format = RecordFormat.Map<DramaDataSaveRequest>()
            .Field("id", Wire.String, r => r.id, (r, v) => r.id = v)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("nickname", Wire.String, r => r.nickname, (r, v) => r.nickname = v);
    }

    /// <summary>Command "011006": the volume report.</summary>
    public sealed class UserVolumeSaveRequest
    {
        public string? id = ApiDefine.UserVolumeSave;
        public string? drama_id;
        public string? episode_id;
        public string? chapter_id;
        public string? systemvol;
        public string? appvol;

        /// <summary>
        /// The two volumes travel as text like the ids, so a reader of this record has to parse
        /// them to get numbers back.
        /// </summary>
        internal static readonly MapRecordFormat<UserVolumeSaveRequest> Format = RecordFormat.Map<UserVolumeSaveRequest>()
            .Field("id", Wire.String, r => r.id, (r, v) => r.id = v)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.String, r => r.episode_id, (r, v) => r.episode_id = v)
            .Field("chapter_id", Wire.String, r => r.chapter_id, (r, v) => r.chapter_id = v)
            .Field("systemvol", Wire.String, r => r.systemvol, (r, v) => r.systemvol = v)
            .Field("appvol", Wire.String, r => r.appvol, (r, v) => r.appvol = v);
    }

    public sealed class Response
    {
        /// <summary>
        /// An empty map format: no key is bound to a field, so a decoded Response tells the caller
        /// nothing about the individual saves.
        /// </summary>
        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>();
    }

    /// <summary>One saved progress record as the server returns it.</summary>
    public sealed class SaveData
    {
        public int drama_id;
        public int episode_id;
        public int story_id;
        public int language_id;
        public int chapter_id;
        public int command_id;
        public int save_slot;
        public int point;
        public string? last_played_at;
        public int serial;
        public string? version;
        public string? data;

        /// <summary>
        /// Reads the ids, slot and point as integers, while EpisodeDataSaveRequest writes the same
        /// keys as text, so the two formats are not interchangeable. For a save made through
        /// SetChapterId(5), chapter_id is 5 and point is 4, so code that resumes a chapter must not
        /// mix them up. The fields language_id, last_played_at, serial and version have no
        /// counterpart in the save command.
        /// </summary>
        internal static readonly MapRecordFormat<SaveData> Format = RecordFormat.Map<SaveData>()
            .Field("drama_id", Wire.Int, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("episode_id", Wire.Int, r => r.episode_id, (r, v) => r.episode_id = v)
            .Field("story_id", Wire.Int, r => r.story_id, (r, v) => r.story_id = v)
            .Field("language_id", Wire.Int, r => r.language_id, (r, v) => r.language_id = v)
            .Field("chapter_id", Wire.Int, r => r.chapter_id, (r, v) => r.chapter_id = v)
            .Field("command_id", Wire.Int, r => r.command_id, (r, v) => r.command_id = v)
            .Field("save_slot", Wire.Int, r => r.save_slot, (r, v) => r.save_slot = v)
            .Field("point", Wire.Int, r => r.point, (r, v) => r.point = v)
            .Field("last_played_at", Wire.String, r => r.last_played_at, (r, v) => r.last_played_at = v)
            .Field("serial", Wire.Int, r => r.serial, (r, v) => r.serial = v)
            .Field("version", Wire.String, r => r.version, (r, v) => r.version = v)
            .Field("data", Wire.String, r => r.data, (r, v) => r.data = v);
    }
}
