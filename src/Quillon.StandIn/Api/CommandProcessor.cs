/*
 * Carries out a batch of game commands by changing one player's UserState in place. Run wraps each
 * element in Params, picks a handler by the command id, and collects the node it returns; the
 * handlers read rules and prices from content and build most answers through Answers. A handler
 * that returns null adds no result, while MsgNode.Nil adds a result whose value is nil. A refused
 * command throws CommandException and ends the run; nothing here rolls back earlier changes, so
 * undoing them rests with the caller. Handlers that spend tickets call Charge first and Spent
 * afterwards, so that the refill timer sees the reduced count.
 */
using System.Globalization;
using System.Text.Json;
using Quillon.StandIn.Content;
using Quillon.StandIn.Control;
using Quillon.StandIn.Schema;
using Quillon.StandIn.State;
using Quillon.StandIn.Wire;

namespace Quillon.StandIn.Api;

/// <summary>
/// The game rules: runs the commands of one batch in array order against one account and collects
/// each command's result under its id.
/// </summary>
internal sealed class CommandProcessor(StandInContent content, StandInControl control, Random random, string baseUrl, string storeKey)
{
    /// <summary>
    /// Chat lowercases the message and compares whole words, so entries in both lists must be lower
    /// case and free of the characters it splits on.
    /// </summary>
    private static readonly string[] YesWords = ["yes", "yeah", "sure", "ok", "okay", "y", "はい", "うん"];
    private static readonly string[] NoWords = ["no", "nope", "n", "いいえ", "ううん"];

    private Economy Eco => content.Economy;

    /// <summary>Runs every element; returns the results by command id in the order they were produced.</summary>
    public List<KeyValuePair<string, MsgNode>> Run(MsgNode batch, UserState user, string username, long now)
    {
        // A list and not a dictionary: a command id that occurs twice in the batch yields two
        // entries.
        var results = new List<KeyValuePair<string, MsgNode>>();
        // Set by the "020001" arm of the switch; a value here makes the drama list follow after
        // the loop.
        DramaEntry? loginDrama = null;
        for (int i = 0; i < batch.Items.Count; i++)
        {
            var cmd = batch.Items[i];
            // A nil element is passed over without a result, whereas any other element that is not
            // a map with a text id refuses the batch.
            if (cmd.IsNil)
            {
                continue;
            }
            if (cmd.Kind != MsgKind.Map || cmd["id"] is not { Kind: MsgKind.Str, Str: { } id })
            {
                throw new CommandException($"element [{i}] is not a command record with an \"id\"");
            }
            var p = new Params(cmd, id);
            // Commands see the changes of those before them, so "050007" ahead of "020001" decides
            // which language edition is answered. Constants are sent only when the table has
            // entries and the client's version differs; otherwise the result is nil. An id without
            // an arm also gets nil and does not stop the batch.
            MsgNode? result = id switch
            {
                "010001" => Login(user, now),
                "020001" => Answers.Drama(loginDrama = content.DramaFor(p.Str("package_name"), user.LanguageId), baseUrl),
                "010004" => Answers.AdDataList(content.Banners),
                "010005" => Answers.Invite(content.Invite),
                "010006" => content.Constants.Count > 0 && p.Str("version") != content.ConstantsVersion ? Answers.Constants(content.Constants) : MsgNode.Nil,
                "010007" => Answers.VideoBonus(Eco.VideoBonusPoint),
                "010008" => control.ServeAnnouncements ? Answers.Announcements(content.Announcements, baseUrl) : Answers.Announcements([], baseUrl),
                "013003" => MinigameStatus(user, now),
                "050001" => Answers.UserStatus(user),
                "070001" => Answers.Languages(content.Languages),
                "060001" => Answers.ShopProducts(content.ShopProducts),
                "060002" => Answers.ExchangeOffers(content.Exchange),
                BatchSchemas.Analytics => Analytics(p),
                "050007" => SelectLanguage(user, p),
                "070002" => content.Languages.FirstOrDefault(l => l.Id == p.Int("language_id")) is { } lang ? Answers.Texts(lang) : MsgNode.Nil,
                "020002" => Resources(p),
                "050008" => OpenChapter(user, p, now),
                "050009" => RestartChapter(user, p, now),
                "050019" => CheckPosition(user, p),
                "080001" => LocalProducts(user, Drama(user, p), p.Int("episode_id")),
                "050005" => Saves(user, Drama(user, p), p.Has("episode_id") ? p.Int("episode_id") : null),
                "050014" => DramaUserData(user, Drama(user, p)),
                "050017" => ChapterEnd(user, p),
                "050004" => StoreSave(user, p, now),
                "050015" => Nickname(user, p),
                "011006" => null,
                "050006" => Reset(user, p),
                "050018" => VideoBonus(user, now),
                "013001" => MinigameStart(user, now),
                "013002" => MinigameBonus(user),
                "090001" => Chat(user, p),
                "050011" => RefillTickets(user, now),
                "060004" => Exchange(user, p, now),
                "080002" => LocalPurchase(user, p, now),
                "060006" => Purchase(user, p),
                "060008" => CompletePurchase(user, p),
                "011004" => ErrorReport(username, p),
                _ => MsgNode.Nil,
            };
            if (result is not null)
            {
                results.Add(new(id, result));
            }
        }
        // Added once, after the loop, however many "020001" commands ran. It therefore uses the
        // language in force at the end of the batch, including a change made after the login.
        if (loginDrama is not null)
        {
            results.Add(new("020004", Answers.DramaList(content.DramasFor(user.LanguageId).Select(d => Answers.Drama(d, baseUrl)))));
        }
        return results;
    }

    private MsgNode Login(UserState u, long now)
    {
        // Read before the flag is set on the next line; swapped, no player would be reported as
        // new.
        bool isNew = !u.LoggedInBefore;
        u.LoggedInBefore = true;
        var day = DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var bonus = MsgNode.Nil;
        // The bonus is tied to the UTC calendar day and not to 24 hours: logins at 23:59 and 00:01
        // UTC both earn it. A second login on the same day leaves the bonus nil.
        if (u.LastLoginDay != day)
        {
            u.LastLoginDay = day;
            u.Ticket += Eco.LoginBonusTicket;
            u.Ruby += Eco.LoginBonusRuby;
            bonus = Answers.Bonus(Eco.LoginBonusTicket, Eco.LoginBonusRuby);
        }
        return Answers.LoginData(bonus, isNew, u.IsPaying);
    }

    // A drama id names the story; the user's language picks which of its package's editions answers.
    private DramaEntry Drama(UserState u, Params p)
    {
        int id = p.Int("drama_id");
        var drama = content.Dramas.FirstOrDefault(d => d.DramaId == id) ?? throw new CommandException($"{p.Id}: no drama {id}");
        var edition = content.DramaFor(drama.PackageName, u.LanguageId);
        // The language edition is used only if it carries the requested id; otherwise the first
        // entry with that id answers. Either way the result's DramaId equals the one the client
        // sent, which the keys for saves, nicknames and purchases rely on.
        return edition.DramaId == id ? edition : drama;
    }

    private MsgNode MinigameStatus(UserState u, long now)
    {
        // The moment itself counts as available. The time is reported as 0 whenever a turn can be
        // played now.
        bool available = now >= u.MinigameAvailableAt;
        return Answers.MinigameStatus(Eco.MinigameName, available, available ? 0 : u.MinigameAvailableAt);
    }

    private MsgNode Analytics(Params p)
    {
        var json = p.Str("json");
        // Stored before parsing, so text that turns out not to be valid JSON is recorded too.
        control.AddAnalytics(json);
        var ids = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("list", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var record in list.EnumerateArray())
                {
                    if (record.ValueKind == JsonValueKind.Object && record.TryGetProperty("id", out var id))
                    {
                        // Ids are acknowledged as text: the string "a1" gives a1 and the number 12
                        // gives "12". Records without an id are left out.
                        ids.Add(id.ValueKind == JsonValueKind.String ? id.GetString()! : id.GetRawText());
                    }
                }
            }
        }
        catch (JsonException)
        {
            // Records we cannot read are not acknowledged, so the client keeps them.
        }
        // With acceptance switched off the answer is nil, although the text has been recorded.
        // Unreadable JSON gives an empty list instead.
        return control.AcceptAnalytics ? MsgNode.StrList(ids) : MsgNode.Nil;
    }

    private MsgNode? SelectLanguage(UserState u, Params p)
    {
        int id = p.Int("language_id");
        // Checked before the assignment, so an unknown id leaves the player's language as it was.
        if (content.Languages.All(l => l.Id != id))
        {
            throw new CommandException($"050007: no language {id}");
        }
        u.LanguageId = id;
        return null;
    }

    private MsgNode Resources(Params p)
    {
        var entries = new List<MsgNode>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var hash in p.StrList("hash_list"))
        {
            // A repeated hash is answered once and an unknown one is skipped without an error. The
            // reply can thus be shorter than the request, and entries have to be matched by their
            // md5, not by position.
            if (seen.Add(hash) && content.FindAsset(hash) is { } asset)
            {
                entries.Add(Answers.Resource(baseUrl, asset));
            }
        }
        return MsgNode.Array(entries);
    }

    /// <summary>
    /// Serves as the command "050019" and as the guard that opening and restarting a chapter run
    /// before any charge. It throws for an unknown drama or episode and returns null when both
    /// exist.
    /// </summary>
    private MsgNode? CheckPosition(UserState u, Params p)
    {
        var drama = Drama(u, p);
        int episode = p.Int("episode_id");
        if (drama.Episodes.All(e => e.EpisodeId != episode))
        {
            throw new CommandException($"{p.Id}: drama {drama.DramaId} has no episode {episode}");
        }
        return null;
    }

    // Opening a chapter beyond the first of its episode costs a ticket, once per chapter.
    private MsgNode? OpenChapter(UserState u, Params p, long now)
    {
        CheckPosition(u, p);
        int chapter = p.Int("chapter_id");
        // Drama 7, episode 2, chapter 3 becomes "7/2/3". These keys are kept in the player's
        // state, so a changed format would make chapters already paid for cost a ticket again.
        var key = $"{p.Int("drama_id")}/{p.Int("episode_id")}/{chapter}";
        if (chapter <= 1 || u.OpenedChapters.Contains(key))
        {
            return null;
        }
        // Takes one ticket (group 3). It throws when none is left, so the chapter is recorded as
        // opened only after it was paid for.
        Charge(u, "050008", 3, 1);
        u.OpenedChapters.Add(key);
        Spent(u, now);
        return null;
    }

    // Playing the first chapter of an episode again is free; any other chapter costs a ticket.
    private MsgNode? RestartChapter(UserState u, Params p, long now)
    {
        CheckPosition(u, p);
        // OpenedChapters is neither read nor extended here, so each restart of a later chapter
        // costs a ticket, even one opened before.
        if (p.Int("chapter_id") > 1)
        {
            Charge(u, "050009", 3, 1);
            Spent(u, now);
        }
        return null;
    }

    /// <summary>
    /// Episode id 0 selects the products of all episodes. A product the player never bought is
    /// listed with an owned count of 0.
    /// </summary>
    private static MsgNode LocalProducts(UserState u, DramaEntry drama, int episodeId) => MsgNode.Array(drama.Products
        .Where(x => episodeId == 0 || x.EpisodeId == episodeId)
        .Select(x => Answers.LocalProduct(x, drama.DramaId, u.Owned.GetValueOrDefault(OwnedKey(drama, x.Key)))));

    /// <summary>
    /// For example "7:hat". LocalPurchase writes the count under this key and LocalProducts reads
    /// it, so both must build it here.
    /// </summary>
    private static string OwnedKey(DramaEntry drama, string key) => drama.DramaId.ToString(CultureInfo.InvariantCulture) + ":" + key;

    /// <summary>
    /// A null episode means all episodes of the drama; Run passes null when the parameter is absent
    /// or nil. Unlike in LocalProducts, 0 is an ordinary episode id here.
    /// </summary>
    private static MsgNode Saves(UserState u, DramaEntry drama, int? episodeId) => MsgNode.Array(u.Saves
        .Where(s => s.DramaId == drama.DramaId && (episodeId is null || s.EpisodeId == episodeId))
        .Select(Answers.Save));

    /// <summary>
    /// What counts is that an entry exists, not its value: a nickname stored as null still gives
    /// one record, while a drama without an entry gives an empty array.
    /// </summary>
    private static MsgNode DramaUserData(UserState u, DramaEntry drama) =>
        u.Nicknames.TryGetValue(drama.DramaId.ToString(CultureInfo.InvariantCulture), out var nickname)
            ? MsgNode.Array(Answers.DramaSave(drama.DramaId, nickname, drama.Version))
            : MsgNode.Array();

    private MsgNode ChapterEnd(UserState u, Params p)
    {
        var drama = Drama(u, p);
        var key = $"{drama.DramaId}/{p.Int("episode_id")}/{p.Int("chapter_id")}";
        // The bonus is paid once per chapter. A repeat gets the same map with a nil bonus, so the
        // client can read both answers alike.
        if (u.BonusedChapters.Contains(key))
        {
            return MsgNode.Map(("bonus", MsgNode.Nil));
        }
        u.BonusedChapters.Add(key);
        u.Ticket += Eco.ChapterBonusTicket;
        u.Ruby += Eco.ChapterBonusRuby;
        return MsgNode.Map(("bonus", Answers.Bonus(Eco.ChapterBonusTicket, Eco.ChapterBonusRuby)));
    }

    private MsgNode? StoreSave(UserState u, Params p, long now)
    {
        var drama = Drama(u, p);
        // Language, serial and version come from the player and the drama, not from the request,
        // so the record describes the edition chosen on the server.
        var record = new SaveRecord
        {
            DramaId = drama.DramaId,
            EpisodeId = p.Int("episode_id"),
            StoryId = p.Int("story_id"),
            LanguageId = u.LanguageId,
            ChapterId = p.Int("chapter_id"),
            CommandId = p.Int("command_id"),
            SaveSlot = p.Int("save_slot"),
            Point = p.Int("point"),
            LastPlayedAt = DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            Serial = drama.Serial,
            Version = drama.Version,
            Data = p.Str("data"),
        };
        // These four fields identify a save, so the same slot played in two languages holds two
        // separate saves.
        bool Same(SaveRecord s) => s.DramaId == record.DramaId && s.EpisodeId == record.EpisodeId && s.SaveSlot == record.SaveSlot && s.LanguageId == record.LanguageId;
        // The save sequence only grows; a late retry of an earlier upload must not undo a later save.
        if (u.Saves.Exists(s => Same(s) && s.CommandId > record.CommandId))
            return null;
        // Reached when no stored save has a higher command id. With 12 stored, an upload of 11 was
        // dropped above, while 12 or 13 replaces it. Removing before adding keeps one record per
        // slot.
        u.Saves.RemoveAll(Same);
        u.Saves.Add(record);
        return null;
    }

    private MsgNode? Nickname(UserState u, Params p)
    {
        var drama = Drama(u, p);
        // A missing nickname is stored as null and the entry stays, which DramaUserData reports
        // differently from no entry at all.
        u.Nicknames[drama.DramaId.ToString(CultureInfo.InvariantCulture)] = p.StrOrNull("nickname");
        return null;
    }

    private MsgNode? Reset(UserState u, Params p)
    {
        var drama = Drama(u, p);
        int episode = p.Int("episode_id");
        int slot = p.Int("save_slot");
        // Language is not compared, so the slot is cleared in every language. With the old record
        // gone, a new save may start again from a low command id.
        u.Saves.RemoveAll(s => s.DramaId == drama.DramaId && s.EpisodeId == episode && s.SaveSlot == slot);
        return null;
    }

    private MsgNode VideoBonus(UserState u, long now)
    {
        // Too early is answered with false and not refused, so the rest of the batch still runs.
        // With a cooldown of 300 claimed at 1000, 1299 gives false and 1300 pays again.
        if (now < u.VideoBonusTimeStamp)
        {
            return false;
        }
        u.Point += Eco.VideoBonusPoint;
        u.VideoBonusTimeStamp = now + Eco.VideoBonusCooldownSeconds;
        return true;
    }

    private MsgNode MinigameStart(UserState u, long now)
    {
        // Unlike the video bonus, an early turn throws and so refuses the batch.
        if (now < u.MinigameAvailableAt)
        {
            throw new CommandException($"013001: the mini-game is not available before {u.MinigameAvailableAt}");
        }
        // A prize supplied by control goes before the random one. The upper bound of Next is
        // exclusive, so a draw gives 0 to 5.
        int prize = control.TakeNextPrize() ?? random.Next(0, 6);
        // A prize outside 1 to 5, which control may supply, pays the points of entry 0. The answer
        // still reports the prize number itself.
        int points = prize is >= 1 and <= 5 ? Eco.MinigamePrizePoints[prize] : Eco.MinigamePrizePoints[0];
        u.Point += points;
        u.LastTurnPoints = points;
        // Overwritten on every turn, so a bonus not claimed before the next turn is lost. A turn
        // without points opens none.
        u.LastTurnBonusOpen = points > 0 && Eco.MinigameAd > 0;
        bool available = Eco.MinigameCooldownSeconds <= 0;
        u.MinigameAvailableAt = available ? 0 : now + Eco.MinigameCooldownSeconds;
        return Answers.MinigameResult(points, prize, Eco.MinigameAd, available, u.MinigameAvailableAt);
    }

    private MsgNode MinigameBonus(UserState u)
    {
        int granted = 0;
        // Paid on top of the points from the turn: 50 points with a MinigameAd of 2 add another
        // 100. Closing the flag makes a second claim return 0.
        if (u.LastTurnBonusOpen)
        {
            granted = u.LastTurnPoints * Eco.MinigameAd;
            u.Point += granted;
            u.LastTurnBonusOpen = false;
        }
        return MsgNode.Map(("point", granted));
    }

    private MsgNode Chat(UserState u, Params p)
    {
        var conversation = p.Str("conversation_id");
        var message = p.Str("message");
        bool yesNoChat = p.Int("type") == 2;
        // The stored number counts the unfinished turns already answered, so an unknown
        // conversation starts at turn 1.
        int turn = u.ChatTurns.GetValueOrDefault(conversation) + 1;
        var chat = content.AiChat;
        var replies = chat.RepliesFor(u.LanguageId);
        // Replies repeat in order: with three of them, turn 4 gives the first again. The list must
        // hold at least one reply, or the remainder divides by zero; emotions may be empty.
        string reply = replies[(turn - 1) % replies.Count];
        string emotion = chat.Emotions.Count > 0 ? chat.Emotions[(turn - 1) % chat.Emotions.Count] : "";
        bool finished = turn >= chat.Turns;
        bool verdict = false;
        if (yesNoChat)
        {
            var words = message.ToLowerInvariant().Split([' ', ',', '.', '!', '?', '、', '。'], StringSplitOptions.RemoveEmptyEntries);
            // Yes is tested first, so "yes, no" counts as yes. Either word ends the chat, but only
            // yes sets the verdict; a message with neither goes on until the turn limit.
            if (words.Any(w => YesWords.Contains(w)))
            {
                finished = verdict = true;
            }
            else if (words.Any(w => NoWords.Contains(w)))
            {
                finished = true;
            }
        }
        // Forgetting a finished conversation lets the same id begin again at turn 1 and keeps the
        // state from growing.
        if (finished)
        {
            u.ChatTurns.Remove(conversation);
        }
        else
        {
            u.ChatTurns[conversation] = turn;
        }
        return Answers.ChatReply(conversation, reply, emotion, verdict, finished);
    }

    private MsgNode RefillTickets(UserState u, long now)
    {
        // Bonuses and purchases can lift the count above the maximum. The surplus is kept, and
        // only the timer is cleared.
        if (u.Ticket >= Eco.TicketMax)
        {
            u.FreeTicketTimeStamp = 0;
            return false;
        }
        // A stamp of 0 means that no timer is running; this call starts one and adds nothing yet.
        if (u.FreeTicketTimeStamp <= 0)
        {
            u.FreeTicketTimeStamp = now + Eco.TicketRefillSeconds;
            return false;
        }
        if (now < u.FreeTicketTimeStamp)
        {
            return false;
        }
        // The stamp is when the first ticket falls due, hence the 1. With a refill time of 600, a
        // stamp of 1000 and now at 2300, 1 + 1300 / 600 gives 3 tickets.
        long due = 1 + (now - u.FreeTicketTimeStamp) / Eco.TicketRefillSeconds;
        int added = (int)Math.Min(due, Eco.TicketMax - u.Ticket);
        u.Ticket += added;
        // Moves on by whole periods from the old stamp, not from now, so waiting time already
        // served counts: in the example the next ticket is due at 1000 + 3 * 600 = 2800. A full
        // count stops the timer.
        u.FreeTicketTimeStamp = u.Ticket >= Eco.TicketMax ? 0 : u.FreeTicketTimeStamp + due * Eco.TicketRefillSeconds;
        return true;
    }

    private void Spent(UserState u, long now)
    {
        // Starts the timer only if none is running; restarting it would push back the next free
        // ticket with every purchase.
        if (u.Ticket < Eco.TicketMax && u.FreeTicketTimeStamp <= 0)
        {
            u.FreeTicketTimeStamp = now + Eco.TicketRefillSeconds;
        }
    }

    private MsgNode? Exchange(UserState u, Params p, long now)
    {
        int assetId = p.Int("asset_id"), assetNum = p.Int("asset_num");
        int priceGroup = p.Int("exchange_asset_group_id"), price = p.Int("exchange_asset_num");
        // All four numbers must match one offer, so a client showing an outdated price is refused
        // instead of charged a different one.
        var offer = content.Exchange.FirstOrDefault(e => e.AssetId == assetId && e.AssetNum == assetNum && e.ExAssetGroupId == priceGroup && e.ExAssetNum == price)
            ?? throw new CommandException($"060004: no exchange offer of asset {assetId} x{assetNum} for {price} of group {priceGroup}");
        // The charge comes first because it throws when the player cannot pay, before anything is
        // granted. Spent runs last, so it judges the ticket count after both steps.
        Charge(u, "060004", offer.ExAssetGroupId, offer.ExAssetNum);
        Grant(u, offer.AssetGroupId, offer.AssetNum);
        Spent(u, now);
        return null;
    }

    private MsgNode? LocalPurchase(UserState u, Params p, long now)
    {
        var drama = Drama(u, p);
        var key = p.Str("product_key");
        var product = drama.Products.FirstOrDefault(x => x.Key == key) ?? throw new CommandException($"080002: no product \"{key}\" in drama {drama.DramaId}");
        if (product.EpisodeId != p.Int("episode_id") || product.ChapterId != p.Int("chapter_id"))
        {
            throw new CommandException($"080002: product \"{key}\" belongs to episode {product.EpisodeId} chapter {product.ChapterId}");
        }
        int count = p.Int("product_num");
        // Needed because Charge skips amounts of zero or less: a count of 0 would pass without
        // payment, and -1 would lower the owned count.
        if (count < 1)
        {
            throw new CommandException($"080002: product_num {count} is below 1");
        }
        var owned = OwnedKey(drama, key);
        // Both prices go into one call, so a player short of either rubies or tickets loses
        // neither.
        Charge(u, "080002", 2, product.RubyPrice * count, 3, product.TicketPrice * count);
        u.Owned[owned] = u.Owned.GetValueOrDefault(owned) + count;
        Spent(u, now);
        return null;
    }

    private MsgNode Purchase(UserState u, Params p)
    {
        // The product and the transaction id are taken from the verified receipt, not from
        // separate parameters.
        var (sku, transaction) = StoreReceipt.Verify(p.Str("receipt"), storeKey);
        var product = content.ShopProducts.FirstOrDefault(x => x.Sku == sku) ?? throw new CommandException($"060006: no shop product \"{sku}\"");
        // A receipt sent again (the store redelivers unconfirmed purchases) is acknowledged but credited once.
        if (!u.CreditedTransactions.Contains(transaction))
        {
            // Tickets, rubies or points are credited with the bonus included: 10 plus 2 extra adds
            // 12. An unknown sku has thrown before this, so its transaction is not marked as
            // credited.
            u.CreditedTransactions.Add(transaction);
            Grant(u, product.AssetGroupId, product.Num + product.Bonus);
            u.IsPaying = true;
        }
        return MsgNode.StrList([transaction]);
    }

    private static MsgNode? CompletePurchase(UserState u, Params p)
    {
        // A missing list counts as empty, and ids already noted are skipped, so repeating the
        // command changes nothing.
        foreach (var id in p.StrListOrNull("transaction_ids") ?? [])
        {
            if (!u.CompletedTransactions.Contains(id))
            {
                u.CompletedTransactions.Add(id);
            }
        }
        return null;
    }

    private MsgNode? ErrorReport(string username, Params p)
    {
        // Either text may be absent and is then passed on as null. The report goes to control and
        // not into the player's state.
        control.AddErrorReport(new ErrorReportEntry(username, p.StrOrNull("request"), p.StrOrNull("response")));
        return null;
    }

    private static void Charge(UserState u, string command, int group, int amount, int group2 = 0, int amount2 = 0)
    {
        int ruby = 0, ticket = 0, point = 0;
        foreach (var (g, a) in new[] { (group, amount), (group2, amount2) })
        {
            // Skipped before the group is looked at, so the unused second pair, with group 0, does
            // not reach the throw below.
            if (a <= 0)
            {
                continue;
            }
            switch (g)
            {
                case 2: ruby += a; break;
                case 3: ticket += a; break;
                case 4: point += a; break;
                default: throw new CommandException($"{command}: cannot charge in asset group {g}");
            }
        }
        // Both pairs are summed and every balance is checked before the first subtraction, so a
        // refusal leaves the wallet as it was. Two charges of 5 and 7 rubies need 12 together.
        if (u.Ruby < ruby || u.Ticket < ticket || u.Point < point)
        {
            throw new CommandException($"{command}: not enough (needs {ruby} rubies, {ticket} tickets, {point} points)");
        }
        u.Ruby -= ruby;
        u.Ticket -= ticket;
        u.Point -= point;
    }

    /// <summary>
    /// An unknown group is ignored here, whereas Charge throws for it. Tickets are added without
    /// regard to the refill maximum.
    /// </summary>
    private static void Grant(UserState u, int group, int amount)
    {
        switch (group)
        {
            case 2: u.Ruby += amount; break;
            case 3: u.Ticket += amount; break;
            case 4: u.Point += amount; break;
            default: break; // not one of the wallet's currencies: nothing to keep
        }
    }

    /// <summary>Typed reads of a command's parameters; numbers may come as decimal text or as integers.</summary>
    private readonly struct Params(MsgNode map, string id)
    {
        public string Id => id;

        /// <summary>
        /// A key whose value is nil counts as missing, in line with the readers below.
        /// </summary>
        public bool Has(string key) => map[key] is { IsNil: false };

        public string Str(string key) => StrOrNull(key) ?? throw new CommandException($"{id}: \"{key}\" is missing");

        /// <summary>
        /// Only a missing or nil value gives null; a value of another kind is refused, so callers
        /// never mistake a malformed parameter for an absent one.
        /// </summary>
        public string? StrOrNull(string key) => map[key] switch
        {
            null or { IsNil: true } => null,
            { Kind: MsgKind.Str } v => v.Str,
            var v => throw new CommandException($"{id}: \"{key}\" is {v.KindName}, expected str"),
        };

        /// <summary>
        /// 5 and "5" both read as 5, and "-5" as -5. Text such as "1.5" or " 5" and numbers beyond
        /// the int range are refused, not rounded or cut. Missing is an error too, so optional
        /// numbers need Has first.
        /// </summary>
        public int Int(string key) => map[key] switch
        {
            { Kind: MsgKind.Int, Int: >= int.MinValue and <= int.MaxValue } v => (int)v.Int,
            { Kind: MsgKind.Str } v when int.TryParse(v.Str, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) => n,
            null or { IsNil: true } => throw new CommandException($"{id}: \"{key}\" is missing"),
            var v => throw new CommandException($"{id}: \"{key}\" is {v.ToJson()}, expected an integer"),
        };

        public IReadOnlyList<string> StrList(string key) => StrListOrNull(key) ?? throw new CommandException($"{id}: \"{key}\" is missing");

        /// <summary>
        /// One element that is not text refuses the whole list. An empty array gives an empty list,
        /// not null.
        /// </summary>
        public IReadOnlyList<string>? StrListOrNull(string key) => map[key] switch
        {
            null or { IsNil: true } => null,
            { Kind: MsgKind.Array } v when v.Items.All(x => x.Kind == MsgKind.Str) => v.Items.Select(x => x.Str!).ToList(),
            var v => throw new CommandException($"{id}: \"{key}\" is {v.KindName}, expected an array of str"),
        };
    }
}
