using Quillon.Platform;
using Quillon.Player.Legacy;
using Quillon.Player.Resources;

namespace Quillon.Player.DramaApp;

/// <summary>
/// The device's account on the game server: its two identifiers, backed up in the user-data file "ug"
/// so that they survive a loss of the preferences, and the sign-in to the platform's games service.
/// </summary>
public sealed class Credentials
{
    /// <summary>The user-data file holding the identifiers' backup.</summary>
    public const string BackupFile = "ug";

    private readonly IGamesService? _games;
    private readonly string? _gamesSignIn;

    static Credentials() => AppRecords.EnsureRegistered();

    /// <summary>The identifiers of this installation, with the games sign-in of the build's configuration.</summary>
    public Credentials()
        : this(null, ProjectConfig.GetGamesSignInValue(), null)
    {
    }

    /// <summary>
    /// The identifiers, restored from or backed up to the store (none: the application's); the games
    /// service is used when <paramref name="gamesSignIn"/> is not empty.
    /// </summary>
    public Credentials(IGamesService? games, string? gamesSignIn, UserdataStore? store)
    {
        _games = games;
        _gamesSignIn = gamesSignIn;
        Renewed = Backup(store);
        UserId = User.GetOrCreateUUID();
        Password = User.GetOrCreateGUID();
        if (!string.IsNullOrEmpty(_gamesSignIn))
        {
            CrashReport.SetSignInStatus("in");
            _games?.Activate();
            CrashReport.SetSignInStatus("pr");
        }
    }

    /// <summary>The device user id, the login's user name.</summary>
    public string UserId { get; }

    /// <summary>The device password of the login; never shown or logged.</summary>
    public string Password { get; }

    /// <summary>
    /// True when the old password could not be read back (its device key is lost), so this start made a new
    /// account; the application tells the player, whose progress on this device is kept.
    /// </summary>
    public bool Renewed { get; }

    public override string ToString() => "Credentials(" + UserId + ")";

    /// <summary>Signs in to the games service; calls back exactly once, with its player id or with none.</summary>
    public void SignIn(Action<string?> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        bool done = false;
        void Finish(string status, string? id)
        {
            if (done)
                return;
            done = true;
            CrashReport.SetSignInStatus(status);
            onFinished(id);
        }

        if (string.IsNullOrEmpty(_gamesSignIn))
        {
            done = true;
            onFinished(null);
            return;
        }
        CrashReport.SetSignInStatus("au");
        try
        {
            if (_games is not { HasLocalUser: true })
            {
                Finish("ln", null);
                return;
            }
            if (_games.IsAuthenticated && !string.IsNullOrEmpty(_games.PlayerId))
            {
                Finish(Short(_games.PlayerId), _games.PlayerId);
                return;
            }
            _games.Authenticate((ok, id) =>
            {
                if (ok && !string.IsNullOrEmpty(id))
                    Finish(Short(id), id);
                else
                    Finish("an", null);
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("games sign-in failed: " + e.Message);
            Finish("ex", null);
        }
    }

    private static string Short(string id) => id.Length > 4 ? id[..4] : id;

    // Restores lost preferences from "ug", and writes "ug" when there is none yet. True when a password was
    // stored but neither copy can be read: the old user name would only be refused with a new password, so
    // both identifiers start afresh.
    private static bool Backup(UserdataStore? store)
    {
        var renewed = false;
        if (User.ReadUUID().Length == 0 || User.ReadGUID().Length == 0)
        {
            var unreadable = Preferences.Current.GetString(User.GuidKey, "").Length > 0;
            try
            {
                var ug = UserdataFiles.ReadRecord<Data.UG>(store, BackupFile, _ => new Data.UG(), out string? problem);
                if (problem != null)
                    Log.Warning($"identity backup {BackupFile} is unreadable ({problem})");
                string? password = ug != null ? User.Protection.Unprotect(ug.g) : null;
                unreadable |= ug != null && !string.IsNullOrEmpty(ug.g) && password == null;
                if (ug != null && !string.IsNullOrEmpty(ug.u) && !string.IsNullOrEmpty(password))
                {
                    Preferences.Current.SetString(User.UuidKey, ug.u);
                    User.StoreGUID(password);
                    Preferences.Current.Save();
                    Log.Info($"device identifiers restored from {BackupFile}");
                    unreadable = false;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Warning($"identity backup {BackupFile} could not be restored: {e.Message}");
            }
            if (unreadable && User.ReadGUID().Length == 0)
            {
                Log.Warning("the device key that protects this account's password is lost; a new account is made and the progress on this device is kept");
                Preferences.Current.SetString(User.UuidKey, "");
                Preferences.Current.SetString(User.GuidKey, "");
                Preferences.Current.Save();
                renewed = true;
            }
        }
        if (renewed || UserdataFiles.Read(store, BackupFile) == null)
        {
            var record = new Data.UG { u = User.GetOrCreateUUID(), g = User.Protection.Protect(User.GetOrCreateGUID()) };
            var bytes = UserdataFiles.Serialize(record);
            if (bytes == null || !UserdataFiles.Save(store, BackupFile, bytes))
                Log.Warning($"identity backup {BackupFile} could not be written");
        }
        return renewed;
    }
}
