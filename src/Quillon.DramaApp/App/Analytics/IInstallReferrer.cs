namespace Quillon.Player.DramaApp;

/// <summary>Where the app's install referrer is asked from.</summary>
public interface IInstallReferrer
{
    /// <summary>The referrer, the empty text included; none while it is not known yet.</summary>
    string? GetReferrer();
}
