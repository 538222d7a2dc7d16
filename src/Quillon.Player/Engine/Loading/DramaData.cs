using Quillon.Player.Resources;

namespace Quillon.Player.Drama;

/// <summary>A story's record: its episodes and chapters, and where each chapter's script and assets lie.</summary>
[BinaryRecord]
public class DramaData
{
    public string id = Command.NewId();
    public string? package;
    public string? lang;
    public string? defaultPlayerName;
    public Orientation orientation;
    public Episode[]? episodes;

    /// <summary>How the story is held.</summary>
    public enum Orientation
    {
        Portrait = 0,
        Landscape = 1,
    }

    /// <summary>An episode: its chapters in order.</summary>
    [BinaryRecord]
    public class Episode
    {
        public string id = Command.NewId();
        public string? name;
        public string? thumbnail;
        public Chapter[]? chapters;
    }

    /// <summary>A chapter: the asset path of its script, its modules' data paths by module name, and its assets.</summary>
    [BinaryRecord]
    public class Chapter
    {
        public string id = Command.NewId();
        public string? path;
        public Dictionary<string, string>? modules;
        public string[]? assets;
    }
}
