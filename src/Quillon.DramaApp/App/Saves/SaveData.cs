using Quillon.Player.Resources;

namespace Quillon.Player.DramaApp;

/// <summary>The player's progress in a drama: name, position reached and story variables. The field names are stored.</summary>
[BinaryRecord]
public sealed class SaveData
{
    /// <summary>The player's name; none until set.</summary>
    public string? nickName;

    public string? episodeId;

    public string? chapterId;

    /// <summary>The command to continue from; none starts the chapter from its first state.</summary>
    public string? commandId;

    /// <summary>The story variables at the last write, without "player".</summary>
    public Dictionary<string, string>? variables;

    /// <summary>The variables that the server's save carried.</summary>
    public Dictionary<string, string>? variablesInit;

    /// <summary>True when the other save names the same position and player, ignoring case; the variables are not compared.</summary>
    public bool Compare(SaveData? other) =>
        other != null
        && Same(commandId, other.commandId)
        && Same(chapterId, other.chapterId)
        && Same(episodeId, other.episodeId)
        && Same(nickName, other.nickName);

    private static bool Same(string? a, string? b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
