/*
 * Covers how a player's identity is created, kept and recovered, and how the optional games
 * sign-in reports its result. A user id and a password live in the preferences and in a backup
 * file, with the password protected by a device key that is itself kept in two folders. Tests
 * simulate a restart by building new Credentials over the same store, and a new key store where
 * the key must be read from disk again. Preferences, key store and crash handler are static, so
 * the constructor replaces them and Dispose puts them back.
 */
using System.Text.RegularExpressions;
using Quillon.Platform;
using Quillon.Player.DramaApp;
using Quillon.Player.Legacy;
using Quillon.Player.Resources;

namespace Quillon.DramaApp.Tests.Identity;

// The preferences, the identity's key store and the crash metadata are static.
[Collection("static app state")]
public sealed partial class CredentialsTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly IPreferences _savedPrefs = Preferences.Current;
    private readonly ProtectedKeyStore _savedProtection = User.Protection;
    private readonly Action<string, string> _savedHandler = CrashMetadata.Handler;
    private readonly MemoryPreferences _prefs = new();
    private readonly List<string> _signIn = [];

    /// <summary>
    /// The replacements must be in place before a test builds its first Credentials, which reads
    /// the preferences and, when sign-in is configured, reports states from its constructor.
    /// </summary>
    public CredentialsTests()
    {
        Preferences.Current = _prefs;
        User.Protection = Protection();
        CrashMetadata.Handler = (k, v) =>
        {
            // Other crash metadata is ignored, so the list holds just the sign-in states in the
            // order they were written.
            if (k == Quillon.Player.CrashReport.SignInStatusKey)
                _signIn.Add(v);
        };
    }

    /// <summary>
    /// Restores the values saved by the field initialisers, which ran before the constructor
    /// replaced them.
    /// </summary>
    public void Dispose()
    {
        Preferences.Current = _savedPrefs;
        User.Protection = _savedProtection;
        CrashMetadata.Handler = _savedHandler;
        _temp.Dispose();
    }

    /// <summary>
    /// Both the user id and the password are 32 lowercase hexadecimal digits.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex Identifier();

    /// <summary>
    /// Each call gives a new key store over the same folders, so assigning it acts like a restart
    /// as far as the device key is concerned.
    /// </summary>
    private ProtectedKeyStore Protection() => ProtectedKeyStore.For(AppFolders.Under(_temp.Path));

    private Data.UG? Backup() => BinarySerializer.Deserialize<Data.UG>(_temp.Store.Read("ug"));

    /// <summary>
    /// Starts without a games service; these tests are about the stored identity only.
    /// </summary>
    private Credentials Start() => new(null, null, _temp.Store);

    [Fact]
    public void AFirstStartCreatesTwoIdentifiersAndBacksThemUp()
    {
        var c = Start();
        Assert.Matches(Identifier(), c.UserId);
        Assert.Matches(Identifier(), c.Password);
        Assert.NotEqual(c.UserId, c.Password);
        Assert.Equal(c.UserId, _prefs.GetString("uuid"));

        // the password is at rest only in protected form, in the preferences and in the backup
        Assert.DoesNotContain(c.Password, _prefs.GetString("guid"), StringComparison.Ordinal);
        var ug = Backup()!;
        Assert.Equal(c.UserId, ug.u);
        Assert.DoesNotContain(c.Password, ug.g!, StringComparison.Ordinal);
        Assert.Equal(c.Password, User.Protection.Unprotect(ug.g));
        Assert.DoesNotContain(c.Password, c.ToString(), StringComparison.Ordinal);

        // later starts keep them
        var again = Start();
        // The second instance shares nothing with the first but the preferences, the store and the
        // key, so equal values were read back and not made again.
        Assert.Equal((c.UserId, c.Password), (again.UserId, again.Password));
    }

    /// <summary>
    /// With the preferences kept, the protected password is there but cannot be read; with them
    /// lost, the backup is consulted and fails for the same reason, since it depends on the same
    /// key.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithBothKeyFilesDamagedANewAccountIsMadeInsteadOfARefusedOne(bool alsoLosePreferences)
    {
        var first = Start();
        Assert.False(first.Renewed);
        var folders = AppFolders.Under(_temp.Path);
        // Both copies have to be damaged, because one good copy would be enough to restore the
        // other.
        foreach (var key in new[] { folders.Data, folders.Config })
            File.WriteAllBytes(Path.Combine(key, ProtectedKeyStore.KeyFileName), [1, 2, 3]);
        if (alsoLosePreferences)
            _prefs.DeleteKey("guid");
        // The store used so far was set up with the good key, so it is replaced to make the
        // damaged files count.
        User.Protection = Protection();

        using var log = Log.Capture();
        var next = Start();
        // the old user name with a new password would only be refused: both are new, and said to be
        Assert.True(next.Renewed);
        Assert.Matches(Identifier(), next.UserId);
        Assert.NotEqual(first.UserId, next.UserId);
        Assert.NotEqual(first.Password, next.Password);
        Assert.True(log.Contains("device key that protects this account's password is lost"));
        var ug = Backup()!;
        // The backup has to change with the account; the old pair would bring back a user name
        // whose password is lost.
        Assert.Equal((next.UserId, next.Password), (ug.u, User.Protection.Unprotect(ug.g)));

        // and the start after that keeps the new account
        User.Protection = Protection();
        var third = Start();
        // Renewed speaks of this start alone: true when the account was replaced, false again at
        // the next start that finds a readable one.
        Assert.Equal((next.UserId, next.Password, false), (third.UserId, third.Password, third.Renewed));
    }

    /// <summary>
    /// The lost half is taken from the backup while the other half is still in the preferences, and
    /// the result must be the old pair, not a mix of old and new.
    /// </summary>
    [Theory]
    [InlineData("uuid")]
    [InlineData("guid")]
    public void LostPreferencesComeBackFromTheBackup(string lost)
    {
        var first = Start();
        _prefs.DeleteKey(lost);
        User.Protection = Protection(); // a new run reads the key from its files again

        var next = Start();
        Assert.Equal((first.UserId, first.Password), (next.UserId, next.Password));
        Assert.Equal(first.Password, User.ReadGUID());
    }

    [Fact]
    public void ABackupWithEmptyValuesIsNotUsedAndNotRewritten()
    {
        var bytes = BinarySerializer.Serialize(new Data.UG { u = "", g = "" }, new() { compression = BinarySerializer.Compression.Deflate });
        _temp.Store.Save("ug", bytes);

        var c = Start();
        Assert.Matches(Identifier(), c.UserId);
        Assert.Matches(Identifier(), c.Password);
        // Unlike in the damaged-key case, where the backup is replaced by the new pair, this file
        // must stay the same byte for byte.
        Assert.Equal(bytes, _temp.Store.Read("ug"));
    }

    [Fact]
    public void APasswordStoredInPlainFormIsReadUnchanged()
    {
        // Neither value has been through the key store. The reader must tell plain from protected
        // form and pass the plain one on as it is.
        _prefs.SetString("uuid", "0123456789abcdef0123456789abcdef");
        _prefs.SetString("guid", "fedcba9876543210fedcba9876543210");
        var c = Start();
        Assert.Equal("fedcba9876543210fedcba9876543210", c.Password);
    }

    [Fact]
    public void EitherCopyOfTheDeviceKeyIsEnoughAndTheOtherIsPutBack()
    {
        var folders = AppFolders.Under(_temp.Path);
        string dataKey = Path.Combine(folders.Data, ProtectedKeyStore.KeyFileName);
        string configKey = Path.Combine(folders.Config, ProtectedKeyStore.KeyFileName);
        var first = Start();
        // The first start writes the key to both folders.
        Assert.Equal(File.ReadAllBytes(dataKey), File.ReadAllBytes(configKey));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(dataKey));

        File.Delete(dataKey);
        User.Protection = Protection();
        Assert.Equal(first.Password, User.ReadGUID());
        // ReadAllBytes throws for an absent file, so this also shows that the deleted copy was
        // written again.
        Assert.Equal(File.ReadAllBytes(configKey), File.ReadAllBytes(dataKey));

        // with no key at all the protected value cannot be read: it counts as missing, with a warning that shows no value
        File.Delete(dataKey);
        File.Delete(configKey);
        User.Protection = Protection();
        using var log = Log.Capture();
        // An unreadable password gives an empty text, not an exception, which lets a start go on
        // to make a new account.
        Assert.Equal("", User.ReadGUID());
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("guid", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(first.Password, StringComparison.Ordinal));
    }

    /// <summary>
    /// A games service whose answers each test sets. By default there is a local user who is not
    /// signed in, and Authenticate does nothing until OnAuthenticate is set, so a case that reaches
    /// it must supply an answer.
    /// </summary>
    public sealed class FakeGames : IGamesService
    {
        public int Activated;
        public bool HasLocalUser { get; set; } = true;
        public bool IsAuthenticated { get; set; }
        public string? PlayerId { get; set; }
        public Action<Action<bool, string?>>? OnAuthenticate;

        public void Activate() => Activated++;

        public void Authenticate(Action<bool, string?> onDone) => OnAuthenticate?.Invoke(onDone);
    }

    [Fact]
    public void WithoutSignInConfigurationTheGamesServiceIsNeverUsed()
    {
        // The fake is signed in and has an id, so the null result below can come only from the
        // lacking configuration.
        var games = new FakeGames { IsAuthenticated = true, PlayerId = "p" };
        var c = new Credentials(games, "", _temp.Store);
        var results = new List<string?>();
        c.SignIn(results.Add);
        // The caller still gets its one answer, so it need not know whether sign-in is configured.
        Assert.Equal([null], results);
        Assert.Equal(0, games.Activated);
        Assert.Empty(_signIn);
    }

    /// <summary>
    /// Each row holds a label, the set-up of the fake, the id expected by the caller and the states
    /// expected in the crash metadata. The last state of a successful sign-in is at most the first
    /// four characters of the id: "abcdef" leaves "abcd", "abc" stays whole. An empty id is treated
    /// like a refusal. In the last row the first answer wins, and neither the second answer nor the
    /// exception adds a callback or a state.
    /// </summary>
    public static TheoryData<string, Action<FakeGames>, string?, string[]> SignInCases => new()
    {
        { "no local user", g => g.HasLocalUser = false, null, ["au", "ln"] },
        { "signed in", g => (g.IsAuthenticated, g.PlayerId) = (true, "abcdef"), "abcdef", ["au", "abcd"] },
        { "short id", g => (g.IsAuthenticated, g.PlayerId) = (true, "abc"), "abc", ["au", "abc"] },
        { "authenticates", g => g.OnAuthenticate = done => done(true, "xyz123"), "xyz123", ["au", "xyz1"] },
        { "refused", g => g.OnAuthenticate = done => done(false, null), null, ["au", "an"] },
        { "no id", g => g.OnAuthenticate = done => done(true, ""), null, ["au", "an"] },
        { "throws", g => g.OnAuthenticate = _ => throw new InvalidOperationException("down"), null, ["au", "ex"] },
        { "answers twice, then throws", g => g.OnAuthenticate = done => { done(true, "one1"); done(true, "two2"); throw new InvalidOperationException(); }, "one1", ["au", "one1"] },
    };

    [Theory]
    [MemberData(nameof(SignInCases))]
    public void SignInCallsBackOnceAndLeavesItsStateInTheCrashMetadata(string situation, Action<FakeGames> arrange, string? id, string[] states)
    {
        // The label serves only to identify the row in the test results.
        _ = situation;
        var games = new FakeGames();
        arrange(games);
        var c = new Credentials(games, "games-on", _temp.Store);
        Assert.Equal(1, games.Activated);
        // These two states come from the constructor. They are cleared next so that the final
        // comparison sees what SignIn alone wrote.
        Assert.Equal(["in", "pr"], _signIn);
        _signIn.Clear();

        var results = new List<string?>();
        c.SignIn(results.Add);
        Assert.Equal([id], results);
        Assert.Equal(states, _signIn);
    }
}
