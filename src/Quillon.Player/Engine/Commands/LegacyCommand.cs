namespace Quillon.Player;

/// <summary>A record that may be stored in an older form and is brought up to date before it runs.</summary>
public interface LegacyCommand
{
    /// <summary>The command to run in place of this stored record.</summary>
    Command LegacyFix();
}
