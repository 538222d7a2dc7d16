/*
 * Loads, stores and moves the player's progress on the game server, and translates between the
 * application's saves and the server's records. Chapters are known here by string ids but to the
 * server by one-based numbers, so requests pass through the index lookups, and ChapterAt leads
 * back. Loading picks the matching record and converts it, from current JSON or from the older
 * form with its numbered commands. Next, jump and restart first ask the server for the move, then
 * store the new save through StoreMovedSave. The methods share saveSequence, which loading sets
 * and each converted save raises, and they need the drama data and episode list to be loaded
 * first.
 */
using System.Globalization;
using System.Text.Json;
using Quillon.Platform;
using Quillon.Player.Legacy;
using Quillon.Player.Legacy.ServerProtocol;
using Quillon.Player.Resources;
using Api = Quillon.Player.Legacy.DramaClient;
using DramaRecord = Quillon.Player.Drama.DramaData;

namespace Quillon.Player.DramaApp;

public sealed partial class DramaClient
{
    /// <summary>
    /// Sent with the requests and also used to pick the record on loading, so both sides must keep
    /// the same value.
    /// </summary>
    private const int SaveSlot = 1;

    /// <summary>Zero-based (episode, chapter) of the first chapter with this id in drama order; (-1, -1) when unknown.</summary>
    public (int episode, int chapter) FindChapterIndex(string? chapterId)
    {
        var episodes = dramaData?.drama?.episodes;
        if (episodes is null || chapterId is null)
            return (-1, -1);
        // Episodes or chapters that are null are stepped over but still count in the index, which
        // keeps positions in line with the server's numbers.
        for (var e = 0; e < episodes.Length; e++)
        {
            var chapters = episodes[e]?.chapters;
            for (var c = 0; chapters is not null && c < chapters.Length; c++)
            {
                if (chapters[c]?.id == chapterId)
                    return (e, c);
            }
        }
        return (-1, -1);
    }

    /// <summary>One-based (episode number, chapter number) as the server counts them; (0, 0) for an unknown chapter.</summary>
    public (int episode, int chapter) GetLegacyIds(string? chapterId)
    {
        // The second episode's third chapter is found as (1, 2) and becomes (2, 3); an unknown one
        // turns from (-1, -1) into (0, 0).
        var (e, c) = FindChapterIndex(chapterId);
        return (e + 1, c + 1);
    }

    /// <summary>The server's id of the chapter's episode; 0 when it is not known.</summary>
    public int GetEpisodeServerId(string? chapterId)
    {
        var (e, _) = FindChapterIndex(chapterId);
        // The episode list is read by the drama's episode index, so both must be in the same
        // order. A shorter list or a null entry gives 0.
        return episodeList is null || e < 0 || e >= episodeList.Count ? 0 : episodeList[e]?.episode_id ?? 0;
    }

    /// <summary>Whether the last loaded progress was the server's save (false: the server had none, so it is the episode's first chapter).</summary>
    public bool LastProgressFromServer { get; private set; }

    /// <summary>
    /// Asks the server to start the episode and builds the save from its answer. Missing drama or
    /// episode data is reported through onFailure before any request is made.
    /// </summary>
    public void LoadGameProgress(string? episodeId, Action<SaveData> onFinished, Action<string> onFailure)
    {
        if (dramaData?.drama?.episodes is not { Length: > 0 } episodes)
        {
            onFailure("Unable to load game progress: drama data is not loaded");
            return;
        }
        if (episodeList is null)
        {
            onFailure("Unable to load game progress: episode data is not loaded");
            return;
        }
        // An unknown id falls back to the first episode; the parameter is then overwritten so that
        // the callbacks below use the episode really chosen.
        var episode = episodes.FirstOrDefault(e => e?.id == episodeId) ?? episodes[0];
        episodeId = episode.id;
        // An episode without chapters leaves this null, and the request then carries 0 for both
        // the episode id and the chapter number.
        var chapterId = episode.chapters is { Length: > 0 } ch ? ch[0].id : null;
        var globalEpId = GetEpisodeServerId(chapterId);
        apiClient.RequestEpisodeStart(dramaId, globalEpId, GetLegacyIds(chapterId).chapter, SaveSlot, answer =>
        {
            var nickName = answer?._050014?.FirstOrDefault(d => d is not null && d.drama_id == dramaId)?.nickname;
            var languageId = FindLanguage(language)?.id;
            // The record must match drama, episode, slot and language together. A language that is
            // not found therefore counts as having no server save.
            var record = languageId is null ? null : answer?._050005?.FirstOrDefault(s => s is not null
                && s.drama_id == dramaId && s.episode_id == globalEpId && s.save_slot == SaveSlot && s.language_id == languageId);
            var products = answer?._080001;
            // Both the fresh start and the converted record end here, so products and analytics
            // are up to date before the caller hears of the save.
            void Finish(SaveData? save)
            {
                // Null means that there was no record or that it could not be converted; either
                // way play starts at the episode's first chapter.
                save ??= new SaveData { nickName = nickName, episodeId = episodeId, chapterId = chapterId };
                localProducts = ConvertLocalProducts(products);
                UpdateAnalyticsChapter(save);
                onFinished(save);
            }
            // Tells whether a matching record arrived, and is set before the conversion, whose
            // result does not change it.
            LastProgressFromServer = record is not null;
            if (record is null)
            {
                // The number is raised before use, so the first save after this sends 1.
                saveSequence = 0;
                Finish(null);
                return;
            }
            // Continues the server's count: after a record with 7 the next save sends 8. It must
            // be set before the conversion, since its callback may lead to a new save.
            saveSequence = record.command_id;
            ConvertSaveData(record, nickName, Finish);
        }, onFailure);
    }

    /// <summary>
    /// Sends the save and hands the same instance back once the server has answered; null data is
    /// reported through onFailure, not thrown.
    /// </summary>
    public void SaveGameProgress(SaveData? data, Action<SaveData> onFinished, Action<string> onFailure)
    {
        if (data is null)
        {
            onFailure("data is null");
            return;
        }
        if (dramaData?.drama?.episodes is null)
        {
            onFailure("Unable to save game progress: drama data is not loaded");
            return;
        }
        // Done before the request, so analytics follow the player's position even when the save
        // fails.
        UpdateAnalyticsChapter(data);
        var record = ConvertSaveData(data);
        apiClient.RequestSaveUserData(record, data.nickName, 1.0f, 1.0f, _ => onFinished(data), onFailure);
    }

    /// <summary>
    /// Sends the final save of a chapter and returns the reward with the user's status. Building
    /// the record uses up a sequence number even if the request fails.
    /// </summary>
    public void EndChapter(SaveData data, Action<Bonus, UserStatus?> onFinished, Action<string> onFailure, string? commandId = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var record = ConvertSaveData(data);
        apiClient.RequestStoryEnd(record, answer =>
        {
            UpdateAnalyticsChapter(data);
            var bonus = answer?._050017?.bonus;
            // A missing bonus, or a missing amount in it, counts as 0, so the caller always gets a
            // Bonus object.
            onFinished(new Bonus { ticket = bonus?.ticket ?? 0, ruby = bonus?.ruby ?? 0 }, ConvertUserStatus(answer?._050001));
        }, onFailure, commandId);
    }

    /// <summary>
    /// Moves on within the same episode in two requests, the start of the chapter and then the save
    /// of the new position.
    /// </summary>
    public void NextChapter(SaveData data, Action<SaveData, UserStatus?> onFinished, Action<string> onFailure, string? commandId = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (e, c) = FindChapterIndex(data.chapterId);
        // An index of 0 or more proves that the drama data and its episodes exist, which is what
        // the null-forgiving marks rely on.
        var chapters = e < 0 ? null : dramaData!.drama!.episodes![e].chapters;
        // With three chapters the last has index 2, and 2 + 1 >= 3 ends here; the next episode is
        // not tried.
        if (chapters is null || c + 1 >= chapters.Length)
        {
            onFailure("Chapter " + data.chapterId + " has no next chapter");
            return;
        }
        var next = chapters[c + 1].id;
        apiClient.RequestEpisodeStart(dramaId, GetEpisodeServerId(next), GetLegacyIds(next).chapter, SaveSlot, answer =>
        {
            // The variables reached so far also become the initial ones, so a later restart of the
            // new chapter returns to this point. No command is set, so the chapter starts from its
            // first state.
            var save = new SaveData
            {
                nickName = data.nickName, episodeId = data.episodeId, chapterId = next,
                variables = Copy(data.variables), variablesInit = Copy(data.variables),
            };
            StoreMovedSave(save, ConvertUserStatus(answer?._050001), onFinished, onFailure);
        }, onFailure, commandId);
    }

    public void JumpToChapter(string? nextChapterId, SaveData data, Action<SaveData, UserStatus?> onFinished, Action<string> onFailure)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Checked first because an unknown chapter would be sent to the server as number 0.
        if (FindChapterIndex(nextChapterId).episode < 0)
        {
            onFailure("Chapter " + nextChapterId + " not found");
            return;
        }
        apiClient.RequestStoryJump(dramaId, GetEpisodeServerId(nextChapterId), GetLegacyIds(nextChapterId).chapter, SaveSlot, answer =>
        {
            // A jump drops what the current chapter changed: both maps start from the initial
            // variables, unlike NextChapter, which carries the current ones on.
            var save = new SaveData
            {
                nickName = data.nickName, episodeId = data.episodeId, chapterId = nextChapterId,
                variables = Copy(data.variablesInit), variablesInit = Copy(data.variablesInit),
            };
            StoreMovedSave(save, ConvertUserStatus(answer?._050001), onFinished, onFailure);
        }, onFailure);
    }

    public void RestartChapter(SaveData data, Action<SaveData, UserStatus?> onFinished, Action<string> onFailure, string? commandId = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        apiClient.RequestStoryRestart(dramaId, GetEpisodeServerId(data.chapterId), GetLegacyIds(data.chapterId).chapter, SaveSlot, answer =>
        {
            // Same chapter, with the variables it began with and no command, which undoes the
            // choices made in it.
            var save = new SaveData
            {
                nickName = data.nickName, episodeId = data.episodeId, chapterId = data.chapterId,
                variables = Copy(data.variablesInit), variablesInit = Copy(data.variablesInit),
            };
            StoreMovedSave(save, ConvertUserStatus(answer?._050001), onFinished, onFailure);
        }, error => OnRestartFailed(data, error, onFinished, onFailure), commandId);
    }

    /// <summary>
    /// When the server refuses a restart of the drama's very first chapter, a full reset takes its
    /// place; for other chapters the server's error is passed on.
    /// </summary>
    private void OnRestartFailed(SaveData data, string error, Action<SaveData, UserStatus?> onFinished, Action<string> onFailure)
    {
        var first = dramaData?.drama?.episodes is [{ chapters: [var chapter, ..] }, ..] ? chapter.id : null;
        // The null test keeps a save without a chapter from matching a drama whose first chapter
        // is unknown. A reset returns no user status, hence the null.
        if (first is not null && data.chapterId == first)
            ResetGameProgress(data, save => onFinished(save, null), onFailure);
        else
            onFailure(error);
    }

    /// <summary>
    /// Clears the progress on the server and then builds an empty save locally. Unlike the moves,
    /// it sends no save afterwards, so analytics are updated here directly.
    /// </summary>
    public void ResetGameProgress(SaveData data, Action<SaveData> onFinished, Action<string> onFailure)
    {
        ArgumentNullException.ThrowIfNull(data);
        apiClient.RequestStoryReset(dramaId, GetEpisodeServerId(data.chapterId), SaveSlot, _ =>
        {
            var episodes = dramaData?.drama?.episodes;
            var episode = episodes?.FirstOrDefault(e => e?.id == data.episodeId) ?? episodes?.FirstOrDefault();
            // Both variable maps stay null, so nothing of the earlier play is carried over.
            var save = new SaveData
            {
                nickName = data.nickName, episodeId = data.episodeId,
                chapterId = episode?.chapters is { Length: > 0 } ch ? ch[0].id : null,
            };
            UpdateAnalyticsChapter(save);
            onFinished(save);
        }, onFailure);
    }

    /// <summary>
    /// Last step of a move: the caller is told only after the new position is stored. The status
    /// comes from the move's own answer, as the save's answer is not read.
    /// </summary>
    private void StoreMovedSave(SaveData save, UserStatus? status, Action<SaveData, UserStatus?> onFinished, Action<string> onFailure) =>
        SaveGameProgress(save, stored =>
        {
            UpdateAnalyticsChapter(stored);
            onFinished(stored, status);
        }, onFailure);

    /// <summary>
    /// Gives each save its own map, so that play changing the variables cannot alter the initial
    /// ones. The comparer is kept, and null stays null.
    /// </summary>
    private static Dictionary<string, string>? Copy(Dictionary<string, string>? map) =>
        map is null ? null : new Dictionary<string, string>(map, map.Comparer);

    /// <summary>The server record of a save; takes the next save sequence number.</summary>
    public Api.SaveData ConvertSaveData(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (story, chapter) = GetLegacyIds(data.chapterId);
        // The record's command_id holds the save sequence number, while the command reached
        // travels inside the JSON text. Call this once per request, since each call uses up a
        // number.
        return new Api.SaveData
        {
            drama_id = dramaId,
            episode_id = GetEpisodeServerId(data.chapterId),
            story_id = story,
            chapter_id = chapter,
            command_id = ++saveSequence,
            save_slot = SaveSlot,
            data = SaveDataJson.Write(data.nickName, data.episodeId, data.chapterId, data.commandId,
                data.variables?.Select(kv => new KeyValuePair<string, string?>(kv.Key, kv.Value)),
                data.variablesInit?.Select(kv => new KeyValuePair<string, string?>(kv.Key, kv.Value))),
        };
    }

    /// <summary>The application's save for a server record, in the current or the legacy form; none when it names no chapter of the drama.</summary>
    public void ConvertSaveData(SaveUserData.SaveData? record, string? nickName, Action<SaveData?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (record is null)
        {
            onResult(null);
            return;
        }
        // Text in the current form without an episode or chapter id is not usable here and goes on
        // to the legacy path.
        if (!string.IsNullOrEmpty(record.data) && ReadCurrentSave(record.data) is { } current
            && !string.IsNullOrEmpty(current.episodeId) && !string.IsNullOrEmpty(current.chapterId))
        {
            var (story, chapter) = GetLegacyIds(current.chapterId);
            // The story > 0 test matters because an unknown chapter gives (0, 0), which would
            // equal a record that holds zeros.
            if (story > 0 && record.story_id == story && record.chapter_id == chapter)
            {
                onResult(current);
                return;
            }
            // the server moved the save: it continues at the start of the chapter it names
            if (ChapterAt(record.story_id, record.chapter_id) is var (movedEpisode, movedChapter))
            {
                // Only the position changes; name and variables stay. The old command belongs to
                // another chapter, so it is cleared.
                current.episodeId = movedEpisode.id;
                current.chapterId = movedChapter.id;
                current.commandId = null;
                onResult(current);
                return;
            }
        }
        // Reached by legacy records and by current ones not settled above. Numbers outside the
        // drama give no save.
        if (ChapterAt(record.story_id, record.chapter_id) is not var (episode, legacyChapter))
        {
            onResult(null);
            return;
        }
        // Both maps must exist here, because ReadLegacyVariables writes into them without a check.
        var save = new SaveData
        {
            nickName = nickName, episodeId = episode.id, chapterId = legacyChapter.id,
            variables = new Dictionary<string, string>(StringComparer.Ordinal),
            variablesInit = new Dictionary<string, string>(StringComparer.Ordinal),
        };
        if (!string.IsNullOrEmpty(record.data))
            ReadLegacyVariables(record.data, save);
        // In a legacy record this is a command number. At 1 or below the chapter starts from its
        // first state, so no remap file is needed.
        if (record.command_id <= 1)
        {
            onResult(save);
            return;
        }
        // The old command number needs the chapter's remap file, which is found through the
        // resource list. If the list cannot be had, the result is null and LoadGameProgress starts
        // afresh.
        DownloadResourcesList(list =>
        {
            if (list is null)
            {
                onResult(null);
                return;
            }
            var provider = new ProductionResProvider(list.Select(r =>
                new ProductionResProvider.ResourceInfo(r.name, r.hash, r.url ?? "", r.key, false, r.size)), true, null, null);
            ResourcesProvider.LoadData(provider, legacyChapter.path + ".remap", (bytes, size, release) =>
            {
                // The bytes are used up before release is called, and only the resulting string is
                // kept. A missing or unreadable remap leaves the command null, so the chapter
                // starts over with its variables intact.
                try
                {
                    save.commandId = RemappedCommand(bytes, size, record.command_id);
                }
                finally
                {
                    release?.Invoke();
                }
                onResult(save);
            });
        }, _ => onResult(null));
    }

    /// <summary>
    /// Inverse of GetLegacyIds: (2, 3) gives the third chapter of the second episode. Numbers below
    /// 1, past the end or naming a null entry give null.
    /// </summary>
    private (DramaRecord.Episode, DramaRecord.Chapter)? ChapterAt(int storyId, int chapterId)
    {
        var episodes = dramaData?.drama?.episodes;
        if (episodes is null || storyId < 1 || storyId > episodes.Length)
            return null;
        var episode = episodes[storyId - 1];
        var chapters = episode?.chapters;
        if (chapters is null || chapterId < 1 || chapterId > chapters.Length || chapters[chapterId - 1] is null)
            return null;
        return (episode!, chapters[chapterId - 1]);
    }

    /// <summary>
    /// Turns a legacy command number into a command id through the chapter's remap table; a missing
    /// or broken table gives null instead of an exception.
    /// </summary>
    internal static string? RemappedCommand(byte[]? bytes, int size, int legacyCommand)
    {
        if (bytes is null)
            return null;
        try
        {
            // The buffer may be longer than the file, so only the first size bytes go to the
            // deserializer.
            var exact = size == bytes.Length ? bytes : bytes.AsSpan(0, size).ToArray();
            if (BinarySerializer.Deserialize<Dictionary<int, string>>(exact) is not { } map)
                return null;
            // Takes the nearest mapped number at or after the old one: with keys 1, 5 and 9,
            // command 6 gives 9. Command 10 finds none, falls to int.MinValue and gives null.
            var key = map.Keys.Where(k => k >= legacyCommand).DefaultIfEmpty(int.MinValue).Min();
            return key >= 1 ? map[key] : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("remap file: " + e.Message);
            return null;
        }
    }

    /// <summary>A save in the current JSON form, or none when the text is not one.</summary>
    internal static SaveData? ReadCurrentSave(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            // The presence of "chapterId" marks the current form, whatever its value;
            // ConvertSaveData then checks that the ids are not empty.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("chapterId", out _))
                return null;
            return new SaveData
            {
                nickName = Text(root, "nickName"),
                episodeId = Text(root, "episodeId"),
                chapterId = Text(root, "chapterId"),
                commandId = Text(root, "commandId"),
                variables = TextMap(root, "variables"),
                variablesInit = TextMap(root, "variablesInit"),
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// Tests the kind first, since GetString throws on numbers or objects; a value of another kind
    /// reads as absent.
    /// </summary>
    private static string? Text(JsonElement owner, string name) =>
        owner.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// A missing map gives null and an empty object an empty map. Entries that are not strings are
    /// skipped, and the last of two equal names wins.
    /// </summary>
    private static Dictionary<string, string>? TextMap(JsonElement owner, string name)
    {
        if (!owner.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Object)
            return null;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in v.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String)
                map[p.Name] = p.Value.GetString()!;
        }
        return map;
    }

    /// <summary>The "svar" then the "fvar" entries of a legacy save into both variable maps; an unreadable text adds nothing.</summary>
    internal static void ReadLegacyVariables(string text, SaveData save)
    {
        // Entries are gathered first and applied after the parse, so text that fails halfway
        // leaves the save unchanged.
        var found = new List<KeyValuePair<string, string>>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return;
            if (root.TryGetProperty("svar", out var svar) && svar.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in svar.EnumerateObject())
                {
                    if (p.Name.Length > 0 && p.Value.ValueKind == JsonValueKind.String)
                        found.Add(new(p.Name, p.Value.GetString()!));
                }
            }
            // Added after "svar", so when a name occurs in both, the number replaces the string.
            if (root.TryGetProperty("fvar", out var fvar) && fvar.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in fvar.EnumerateObject())
                {
                    // Rounding to float shortens the text: 0.30000000000000004 becomes "0.3". The
                    // invariant culture keeps the decimal point the same on every device.
                    if (p.Name.Length > 0 && p.Value.ValueKind == JsonValueKind.Number)
                        found.Add(new(p.Name, ((float)p.Value.GetDouble()).ToString(CultureInfo.InvariantCulture)));
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return;
        }
        foreach (var (name, value) in found)
        {
            // Both maps get the value, so a restart of the chapter returns to the variables as
            // loaded.
            save.variables![name] = value;
            save.variablesInit![name] = value;
        }
    }

    /// <summary>
    /// Tells analytics which chapter is being played; does nothing when there is no save or the
    /// analytics service takes no chapter context.
    /// </summary>
    private void UpdateAnalyticsChapter(SaveData? save)
    {
        if (save is null || analytics is not IChapterContext context)
            return;
        var (episode, chapter) = GetLegacyIds(save.chapterId);
        Dictionary<string, string>? metrics = null;
        // A chapter without an entry leaves the metrics null, and the context is still set; an
        // unknown chapter is passed as (0, 0).
        if (save.chapterId is not null && dramaData?.choiceMetrics is { } all)
            all.TryGetValue(save.chapterId, out metrics);
        context.SetChapterContext(episode, chapter, metrics);
    }
}
