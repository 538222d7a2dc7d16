/*
 * Describes the request batches as data: which commands stand at which position, which keys and
 * value rules they have, which X- headers go along and which keys the answer carries. The private
 * shapes and the two helper methods are building blocks that several rows of the table share, so
 * changing one changes every batch that uses it. A request is matched to its row through
 * ByFirstCommand, and SchemaChecker then compares it with that row. Static fields are initialized
 * from top to bottom, so a shared shape must be declared above the table, or the rows would hold
 * null.
 */
using static Quillon.StandIn.Schema.ValueRule;

namespace Quillon.StandIn.Schema;

/// <summary>Every batch the player sends, as it must look on the wire.</summary>
internal static class BatchSchemas
{
    /// <summary>
    /// Names the command of the optional analytics element, which has a place in the Login and
    /// UserStatus rows.
    /// </summary>
    public const string Analytics = "011002";

    /// <summary>
    /// The parameter key here has the same text as the Analytics id, but it is a key inside this
    /// command and its value must be nil. The analytics record itself is a separate element.
    /// </summary>
    private static readonly CommandShape Status = CommandShape.Of("050001", ("011002", Nil));
    private static readonly CommandShape AnalyticsCommand = CommandShape.Of(Analytics, ("json", Str));
    /// <summary>
    /// Shares its id with EpisodeSaves but has no episode_id. Key lists are compared exactly, so
    /// the two shapes cannot stand in for each other.
    /// </summary>
    private static readonly CommandShape WholeDramaSaves = CommandShape.Of("050005", ("drama_id", IntText));
    private static readonly CommandShape EpisodeSaves = CommandShape.Of("050005", ("drama_id", IntText), ("episode_id", IntText));
    private static readonly CommandShape DramaUserData = CommandShape.Of("050014", ("drama_id", IntText));
    /// <summary>
    /// Stands second in StoryEnd but first in SaveUserData, where its id also identifies the batch.
    /// The keys are listed in wire order, and a request with the same keys in another order is
    /// reported.
    /// </summary>
    private static readonly CommandShape EpisodeSave = CommandShape.Of("050004",
        ("drama_id", IntText), ("episode_id", IntText), ("story_id", IntText), ("chapter_id", IntText),
        ("command_id", IntText), ("point", IntText), ("save_slot", IntText), ("data", Str));
    /// <summary>
    /// EpisodeStart and LocalPurchase both send this command, at different positions.
    /// </summary>
    private static readonly CommandShape LocalProducts = CommandShape.Of("080001", ("drama_id", IntText), ("episode_id", IntText));

    /// <summary>
    /// Gives EpisodeStart, StoryJump and StoryRestart the same four keys. Their differing ids,
    /// passed in here, are what tells those batches apart.
    /// </summary>
    private static CommandShape Position(string id) =>
        CommandShape.Of(id, ("drama_id", IntText), ("episode_id", IntText), ("chapter_id", IntText), ("save_slot", IntText));

    /// <summary>
    /// A command without parameters: its map may hold the "id" key and nothing else.
    /// </summary>
    private static CommandShape Plain(string id) => CommandShape.Of(id);

    /// <summary>
    /// Each row needs a first command id that no other row starts with, because ByFirstCommand
    /// returns the first match. Ids may repeat at later positions, as 050001 does. Answer keys are
    /// listed apart from the commands and need not pair with them: StoryEnd sends 050017, 050004,
    /// 050001 and answers 050001, 050017. AnalyticsPosition is a zero-based index, 12 for the
    /// thirteenth Login element, and must move if elements are inserted before it. Int and IntText
    /// differ on the wire: drama_id is the number 12 in DramaResources but the text "12" in
    /// EpisodeStart.
    /// </summary>
    public static readonly IReadOnlyList<BatchShape> All =
    [
        new("Login",
            [
                CommandShape.Of("010001", ("account_id", Str)),
                CommandShape.Of("020001", ("package_name", Str)),
                Plain("010004"),
                CommandShape.Of("010006", ("version", Str)),
                Status,
                Plain("013003"),
                CommandShape.Of("070001", ("app_type_id", IntText)),
                Plain("060001"),
                Plain("060002"),
                CommandShape.Of("010005", ("package_name", Str)),
                Plain("010007"),
                Plain("010008"),
                AnalyticsCommand,
            ],
            ["X-versionCheck", "X-appVersion", "X-osType", "X-countryCode", "X-deviceName", "X-referrer", "X-appType", "X-packagename"],
            ["010001", "010004", "020004", "020001", "010005", "010006", "013003", "010007", "010008", "070001", "060001", "060002", "050001", "011002"],
            AnalyticsPosition: 12),
        new("UserStatus", [Status, AnalyticsCommand], [], ["050001"], AnalyticsPosition: 1),
        new("LanguageList", [CommandShape.Of("070001", ("app_type_id", IntText))],
            ["X-versionCheck", "X-appType", "X-packagename"], ["070001"]),
        new("LanguageSelect", [CommandShape.Of("050007", ("language_id", IntText)), Status], ["X-appType"], ["050001"]),
        new("I18nMaster", [CommandShape.Of("070002", ("language_id", IntText))], [], ["070002"]),
        new("DramaResources",
            [CommandShape.Of("020002", ("drama_id", Int), ("package_name", Str), ("hash_list", StrList))],
            ["X-ignoreError"], ["020002"]),
        new("EpisodeStart", [Position("050008"), Status, LocalProducts, WholeDramaSaves, DramaUserData],
            ["X-appVersion", "X-osType", "X-referrer", "X-versionCheck"], ["050001", "050005", "050014", "080001"]),
        new("StoryEnd",
            [CommandShape.Of("050017", ("drama_id", IntText), ("episode_id", IntText), ("chapter_id", IntText)), EpisodeSave, Status],
            [], ["050001", "050017"]),
        new("StoryJump", [Position("050019"), Status, EpisodeSaves, DramaUserData],
            ["X-appVersion", "X-osType", "X-versionCheck"], ["050001", "050005"]),
        new("StoryRestart", [Position("050009"), Status, WholeDramaSaves, DramaUserData], [], ["050001", "050005"]),
        new("StoryReset",
            [CommandShape.Of("050006", ("drama_id", IntText), ("episode_id", IntText), ("save_slot", IntText))], [], []),
        new("SaveUserData",
            [
                EpisodeSave,
                CommandShape.Of("050015", ("drama_id", IntText), ("nickname", StrOrNil)),
                CommandShape.Of("011006", ("drama_id", IntText), ("episode_id", IntText), ("chapter_id", IntText),
                    ("systemvol", DecimalText), ("appvol", DecimalText)),
            ],
            ["X-ignoreError"], []),
        new("VideoBonus", [Plain("050018"), Status], [], ["050018", "050001"]),
        new("MiniGameStart", [Plain("013001"), Status], [], ["013001", "050001"]),
        new("MiniGameBonus", [Plain("013002"), Status], [], ["013002", "050001"]),
        new("AIChat",
            [
                CommandShape.Of("090001", ("drama_id", Int), ("conversation_id", Str), ("command_id", Str), ("profile_id", Str),
                    ("type", Int), ("affection", Int), ("message", Str)),
            ],
            [], ["090001"]),
        new("TicketRefill", [Plain("050011"), Status], [], ["050011", "050001"]),
        new("ExchangeAsset",
            [
                CommandShape.Of("060004", ("asset_id", IntText), ("asset_num", IntText),
                    ("exchange_asset_group_id", IntText), ("exchange_asset_num", IntText)),
                Status,
            ],
            [], ["050001"]),
        new("LocalPurchase",
            [
                CommandShape.Of("080002", ("product_key", Str), ("drama_id", IntText), ("episode_id", IntText),
                    ("chapter_id", IntText), ("product_num", IntText)),
                LocalProducts,
                Status,
            ],
            [], ["050001", "080001"]),
        new("PurchaseAndroid",
            [CommandShape.Of("060006", ("receipt", Str), ("currency_code", Str), ("localized_price", DecimalText)), Status],
            ["X-appVersion", "X-osType", "X-versionCheck"], ["060006", "050001"]),
        new("PurchaseComplete", [CommandShape.Of("060008", ("transaction_ids", StrListOrNil))], [], []),
        new("ErrorReport", [CommandShape.Of("011004", ("request", Str), ("response", Str))], ["X-ignoreError", "X-report"], []),
    ];

    /// <summary>The batch whose first element carries this command id.</summary>
    public static BatchShape? ByFirstCommand(string? id) => id is null ? null : All.FirstOrDefault(b => b.Elements[0].Id == id);
}
