/*
 * Describes the batch of five commands sent when a chapter is opened, and the answer that brings
 * their results together. A caller creates a Request, whose commands all exist from the start,
 * then fills them through the setters, which copy one value into each command that needs it. Two
 * of the commands are declared here; the others are borrowed from StoryOpen, UserStatus and
 * LocalPurchase. The answer is a map in which each result is found under its command id, not by
 * its place in the batch.
 */
namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Opens a chapter and loads the drama's saved progress, nickname and premium-choice products in one batch.</summary>
public static class EpisodeStart
{
    public static readonly string[] RequiredHeaders =
    [
        HeaderParameter.AppVersion, HeaderParameter.OsType, HeaderParameter.Referrer, HeaderParameter.VersionCheck,
        HeaderParameter.AdId, HeaderParameter.Analytics,
    ];

    public sealed class Request
    {
        /// <summary>
        /// The setters below dereference these members with the null-forgiving operator, so setting
        /// a command to null and then calling a setter that uses it throws a
        /// NullReferenceException.
        /// </summary>
        public StoryOpen.StoryOpenRequest? StoryOpenRequest = new();
        public UserStatus.StatusRequest? StatusRequest = new();
        public LocalPurchase.ProductsRequest? ProductsRequest = new();
        public EpisodeDataRequest? EpisodeDataRequest = new();
        public DramaDataRequest? DramaDataRequest = new();

        /// <summary>
        /// Four of the five commands name the drama and must agree, so one text is made and shared:
        /// for drama 12 the same string lands in the story, products, episode data and drama data
        /// commands. The status command takes no drama. A new command with a drama_id has to be
        /// added here too, or its field stays null.
        /// </summary>
        public void SetDramaId(int dramaId)
        {
            var text = WireText.Of(dramaId);
            StoryOpenRequest!.drama_id = text;
            ProductsRequest!.drama_id = text;
            EpisodeDataRequest!.drama_id = text;
            DramaDataRequest!.drama_id = text;
        }

        /// <summary>The opened chapter's episode; the products are always asked for the whole drama ("0").</summary>
        public void SetEpisodeId(int episodeId)
        {
            StoryOpenRequest!.episode_id = WireText.Of(episodeId);
            // LocalPurchase sends a real episode in this same command type. Here, for episode 7,
            // the story command gets the text of 7 and the products command gets "0". The "0" is
            // set only by this method; until it runs, the products episode_id is null, which is a
            // different value on the record.
            ProductsRequest!.episode_id = "0";
        }

        /// <summary>The chapter number.</summary>
        public void SetChapterId(int chapterId) => StoryOpenRequest!.chapter_id = WireText.Of(chapterId);

        /// <summary>
        /// The slot reaches the story command only; the two data commands below have no field for
        /// it and name just the drama.
        /// </summary>
        public void SetSaveSlot(int saveSlot) => StoryOpenRequest!.save_slot = WireText.Of(saveSlot);

        /// <summary>
        /// The five Items fix the positions in the sent array. The story command comes first, ahead
        /// of the queries for status, products and saved data.
        /// </summary>
        internal static readonly ArrayRecordFormat<Request> Format = RecordFormat.Array<Request>()
            .Item(Wire.Record<StoryOpen.StoryOpenRequest>(), r => r.StoryOpenRequest, (r, v) => r.StoryOpenRequest = v)
            .Item(Wire.Record<UserStatus.StatusRequest>(), r => r.StatusRequest, (r, v) => r.StatusRequest = v)
            .Item(Wire.Record<LocalPurchase.ProductsRequest>(), r => r.ProductsRequest, (r, v) => r.ProductsRequest = v)
            .Item(Wire.Record<EpisodeDataRequest>(), r => r.EpisodeDataRequest, (r, v) => r.EpisodeDataRequest = v)
            .Item(Wire.Record<DramaDataRequest>(), r => r.DramaDataRequest, (r, v) => r.DramaDataRequest = v);
    }

    /// <summary>Command "050005" for the whole drama.</summary>
    public sealed class EpisodeDataRequest
    {
        public string? id = ApiDefine.EpisodeData;
        public string? drama_id;

        internal static readonly MapRecordFormat<EpisodeDataRequest> Format = RecordFormat.Map<EpisodeDataRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v);
    }

    /// <summary>Command "050014": the drama-wide user data.</summary>
    public sealed class DramaDataRequest
    {
        public string? id = ApiDefine.DramaData;
        public string? drama_id;

        internal static readonly MapRecordFormat<DramaDataRequest> Format = RecordFormat.Map<DramaDataRequest>()
            .CommandId(r => r.id)
            .Field("drama_id", Wire.String, r => r.drama_id, (r, v) => r.drama_id = v);
    }

    /// <summary>
    /// No member has an initializer, so one whose entry is not assigned stays null, and a reader
    /// has to test each before use. The story command itself has no member here.
    /// </summary>
    public sealed class Response
    {
        public UserStatus.UserStatusData? _050001;
        /// <summary>
        /// Both data entries are lists although the request names a single drama, and the element
        /// types are nullable, so the list and each element can be null.
        /// </summary>
        public List<SaveUserData.SaveData?>? _050005;
        public List<DramaSaveData?>? _050014;
        /// <summary>
        /// The element type is shared with the LocalPurchase answer: each product is a positional
        /// array inside this keyed answer, so a change to its Format affects both calls.
        /// </summary>
        public List<LocalPurchase.LocalProductMasterData?>? _080001;

        /// <summary>Sent by the server unasked; decoded and not used.</summary>
        public EpisodeSchedule? _040002;

        internal static readonly MapRecordFormat<Response> Format = RecordFormat.Map<Response>()
            .Field(ApiDefine.UserStatus, Wire.Record<UserStatus.UserStatusData>(), r => r._050001, (r, v) => r._050001 = v)
            .Field(ApiDefine.EpisodeData, Wire.ListOfRecords<SaveUserData.SaveData>(), r => r._050005, (r, v) => r._050005 = v)
            .Field(ApiDefine.DramaData, Wire.ListOfRecords<DramaSaveData>(), r => r._050014, (r, v) => r._050014 = v)
            .Field(ApiDefine.LocalProducts, Wire.ListOfRecords<LocalPurchase.LocalProductMasterData>(), r => r._080001, (r, v) => r._080001 = v)
            .Field(ApiDefine.EpisodeSchedule, Wire.Record<EpisodeSchedule>(), r => r._040002, (r, v) => r._040002 = v);
    }

    /// <summary>The drama-wide user data: the nickname last stored.</summary>
    public sealed class DramaSaveData
    {
        /// <summary>
        /// A number here, while the drama_id of the requests is text; comparing the two needs a
        /// conversion.
        /// </summary>
        public int drama_id;
        public string? nickname;
        public string? version;

        internal static readonly MapRecordFormat<DramaSaveData> Format = RecordFormat.Map<DramaSaveData>()
            .Field("drama_id", Wire.Int, r => r.drama_id, (r, v) => r.drama_id = v)
            .Field("nickname", Wire.String, r => r.nickname, (r, v) => r.nickname = v)
            .Field("version", Wire.String, r => r.version, (r, v) => r.version = v);
    }

    public sealed class EpisodeSchedule
    {
        public bool available;
        public int ruby;
        public int day;
        public int next_ts;

        /// <summary>
        /// The entry is decoded along with the rest of the answer, so these keys and wire types
        /// have to match what arrives even though nothing reads the values.
        /// </summary>
        internal static readonly MapRecordFormat<EpisodeSchedule> Format = RecordFormat.Map<EpisodeSchedule>()
            .Field("available", Wire.Bool, r => r.available, (r, v) => r.available = v)
            .Field("ruby", Wire.Int, r => r.ruby, (r, v) => r.ruby = v)
            .Field("day", Wire.Int, r => r.day, (r, v) => r.day = v)
            .Field("next_ts", Wire.Int, r => r.next_ts, (r, v) => r.next_ts = v);
    }
}
