namespace Quillon.Player;

/// <summary>A record of a chapter script. Its id is its jump label; its start time is seconds on the timeline of its state.</summary>
public abstract class Command
{
    public string id = NewId();
    public float startTime;

    /// <summary>A new unique identifier text: 36 characters, hyphenated, lower case.</summary>
    public static string NewId() => Guid.NewGuid().ToString("D");
}
