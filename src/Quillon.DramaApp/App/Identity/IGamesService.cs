namespace Quillon.Player.DramaApp;

/// <summary>The platform's games sign-in service, as the identity needs it.</summary>
public interface IGamesService
{
    /// <summary>Makes the service the one in use.</summary>
    void Activate();

    /// <summary>True when the service has a local user to sign in.</summary>
    bool HasLocalUser { get; }

    /// <summary>True when the local user is already signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The local user's player id; empty or none when unknown.</summary>
    string? PlayerId { get; }

    /// <summary>Signs the local user in; the callback gets success and the player id.</summary>
    void Authenticate(Action<bool, string?> onDone);
}
