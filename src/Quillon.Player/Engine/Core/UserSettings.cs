namespace Quillon.Player;

/// <summary>The user's playback settings handed to the modules that take settings. The field names are stored.</summary>
public class UserSettings
{
    public float mainVolume = 1.0f;
    public float textBackgroundAlpha = 0.9f;
    public float autoModeSpeed = 0.5f;
    public bool textAnimation = true;
}
