using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Drama;

/// <summary>
/// Fetches chapter scripts and scene data through the current resource provider and reads them, accepting
/// files written under older type names and files holding command types this build does not know.
/// </summary>
public static partial class Loader
{
    private const string CommandNamespace = "Quillon.Player.Commands.";

    static Loader()
    {
        BinaryTypeRegistry.RegisterNames(ChapterRecords);
        RecordAccess.AddProvider(ChapterRecordAccess);
    }

    /// <summary>
    /// The records a chapter may hold: every command and the records nested in them. Listed rather than found by
    /// searching the assembly, which cost more than reading the first chapter; a test keeps the list complete.
    /// </summary>
    internal static readonly Type[] ChapterRecords =
    [
        typeof(Player.Chapter),
        typeof(Player.Chapter.CommandState),
        typeof(InvalidCommand),
        typeof(Commands.Audio.PlayAmbient),
        typeof(Commands.Audio.PlayBGM),
        typeof(Commands.Audio.PlaySFX),
        typeof(Commands.Audio.PlayVoice),
        typeof(Commands.Audio.StopAllSFX),
        typeof(Commands.Audio.StopAllVoices),
        typeof(Commands.Audio.StopAmbient),
        typeof(Commands.Audio.StopBGM),
        typeof(Commands.Condition),
        typeof(Commands.Content),
        typeof(Commands.Experimental.TextBoxLeftMargin),
        typeof(Commands.Expression),
        typeof(Commands.Jump),
        typeof(Commands.QTE.Count),
        typeof(Commands.QTE.Rythm),
        typeof(Commands.QTE.Rythm.Color),
        typeof(Commands.Scene2D.AddObject),
        typeof(Commands.Scene2D.AnimateObject),
        typeof(Commands.Scene2D.CameraColor),
        typeof(Commands.Scene2D.CameraFollow),
        typeof(Commands.Scene2D.FlipObject),
        typeof(Commands.Scene2D.FollowObject),
        typeof(Commands.Scene2D.MoveCameraID),
        typeof(Commands.Scene2D.MoveCameraIDS),
        typeof(Commands.Scene2D.MoveCameraXY),
        typeof(Commands.Scene2D.MoveObjectID),
        typeof(Commands.Scene2D.MoveObjectXY),
        typeof(Commands.Scene2D.ObjectTransition),
        typeof(Commands.Scene2D.Particles),
        typeof(Commands.Scene2D.PushObjectFront),
        typeof(Commands.Scene2D.RemoveObject),
        typeof(Commands.Scene2D.SetObjectClickable),
        typeof(Commands.Scene2D.SetObjectColor),
        typeof(Commands.Scene2D.SetObjectVars),
        typeof(Commands.Scene2D.ShakeCamera),
        typeof(Commands.Scene2D.Video),
        typeof(Commands.SceneTransition.Blend),
        typeof(Commands.SceneTransition.Fade),
        typeof(Commands.SceneTransition.Mask),
        typeof(Commands.SceneTransition.PageCurl),
        typeof(Commands.SceneTransition.Shader),
        typeof(Commands.SceneTransition.TransitionCommand),
        typeof(Commands.SceneTransition.WaterDrop),
        typeof(Commands.SceneTransition.Zoom),
        typeof(Commands.UI.AIChat),
        typeof(Commands.UI.AIYesNoChat),
        typeof(Commands.UI.Banner),
        typeof(Commands.UI.ChapterEnd),
        typeof(Commands.UI.Choice),
        typeof(Commands.UI.EpisodeEnd),
        typeof(Commands.UI.HideText),
        typeof(Commands.UI.JumpToChapter),
        typeof(Commands.UI.Popup),
        typeof(Commands.UI.PopupYesNo),
        typeof(Commands.UI.PremiumChoice),
        typeof(Commands.UI.Text),
        typeof(Commands.UI.TextArrow),
        typeof(Commands.UI.TextArrow.kvp),
        typeof(Commands.UI.WaitInput),
    ];

    /// <summary>Registers the chapter and command records, so chapters can be written as well as read; repeatable.</summary>
    public static void RegisterRecordTypes()
    {
        // The work is the type initializer's; touching the type runs it once.
    }

    /// <summary>Stands in for a stored command whose type no longer exists: runs nothing and keeps its id as a jump label.</summary>
    public sealed class InvalidCommand : Command
    {
    }

    /// <summary>Reads the chapter at the asset path; calls back with it, or none when there were no bytes or they cannot be read.</summary>
    public static void LoadChapter(string? path, Action<Player.Chapter?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        ResourcesProvider.LoadData(path, (data, count, release) =>
        {
            Player.Chapter? chapter;
            try
            {
                chapter = ReadChapter(data, count, path);
            }
            finally
            {
                release?.Invoke();
            }
            onResult(chapter);
        });
    }

    /// <summary>A chapter from the first <paramref name="count"/> bytes of a buffer; none for no bytes or an unreadable file.</summary>
    public static Player.Chapter? ReadChapter(byte[]? data, int count, string? name)
    {
        if (data == null)
            return null;
        var notFoundCommandTypes = new SortedSet<string>(StringComparer.Ordinal);
        var chapter = Read<Player.Chapter>(data, count, "chapter", name, typeName =>
        {
            switch (typeName)
            {
                case "Quillon.Player.DramaApp.Drama":
                    return new DramaData();
                case "Quillon.Player.DramaApp.Drama+Episode":
                    return new DramaData.Episode();
                case "Quillon.Player.DramaApp.Drama+Chapter":
                    return new DramaData.Chapter();
            }
            if (typeName.StartsWith(CommandNamespace, StringComparison.Ordinal))
            {
                notFoundCommandTypes.Add(typeName);
                return new InvalidCommand();
            }
            return null;
        });
        if (notFoundCommandTypes.Count > 0)
            Log.Warning($"Loader: chapter '{name}' holds command types this build does not know, kept as labels only: {string.Join(", ", notFoundCommandTypes)}");
        return chapter;
    }

    /// <summary>Reads the scene data at the asset path; calls back with it, or none when there were no bytes or they cannot be read.</summary>
    public static void LoadScene2DData(string? path, Action<Scene2DData?> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        ResourcesProvider.LoadData(path, (data, count, release) =>
        {
            Scene2DData? scene;
            try
            {
                scene = ReadScene2DData(data, count, path);
            }
            finally
            {
                release?.Invoke();
            }
            onResult(scene);
        });
    }

    /// <summary>Scene data from the first <paramref name="count"/> bytes of a buffer; none for no bytes or an unreadable file.</summary>
    public static Scene2DData? ReadScene2DData(byte[]? data, int count, string? name)
    {
        if (data == null)
            return null;
        return Read<Scene2DData>(data, count, "scene data", name,
            typeName => typeName == "Quillon.Player.DramaApp.Scene2DData" ? new Scene2DData() : null);
    }

    /// <summary>A record of type T from the first count bytes; reader messages and damage are logged with the file's name.</summary>
    internal static T? Read<T>(byte[] data, int count, string what, string? name, Func<string, object?> typeResolver)
        where T : class
    {
        // A lent buffer may be longer than the file: what lies past the count belongs to someone else.
        count = Math.Clamp(count, 0, data.Length);
        byte[] bytes = count == data.Length ? data : data.AsSpan(0, count).ToArray();
        var options = new BinarySerializer.DeserializationOptions
        {
            typeResolver = typeResolver,
            onError = message => Log.Warning($"Loader: {what} '{name}': {message.TrimEnd('\n')}"),
        };
        try
        {
            return BinarySerializer.Deserialize<T>(bytes, options);
        }
        catch (BinaryFormatException ex)
        {
            Log.Error($"Loader: {what} '{name}' is damaged: {ex.Message}");
            return null;
        }
    }
}
