/*
 * Holds the accounts, access tokens and batch processor behind the server, and serializes work on
 * the accounts and tokens with one lock. The constructor settles the store key, and Bind must
 * follow with the listening address before RunBatch can work, since it creates the processor. A
 * client first gets a token from IssueToken, which also creates unknown accounts; UserOfToken
 * turns that token back into a username, and RunBatch executes commands for it. RunBatch works on
 * a copy of the account and swaps it in when the batch succeeds, while WithUser hands out the live
 * record.
 */
using System.Security.Cryptography;
using System.Text;
using Quillon.StandIn.Api;
using Quillon.StandIn.Content;
using Quillon.StandIn.Control;
using Quillon.StandIn.State;
using Quillon.StandIn.Wire;

namespace Quillon.StandIn;

/// <summary>The server's shared state: content, accounts, tokens and the rules; every change goes through one lock.</summary>
internal sealed class ServerCore
{
    public const string ClientId = "2";

    /// <summary>
    /// Guards the store's document and the token table. Callbacks given to WithState and WithUser
    /// run while it is held, so they should be short.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Maps an access token to its username. It is not part of the stored document, so after a
    /// restart clients have to request a new token.
    /// </summary>
    private readonly Dictionary<string, string> _tokens = new(StringComparer.Ordinal);
    private readonly StateStore _store;
    private readonly Random _random;
    private readonly byte[] _secret;
    /// <summary>
    /// Null until Bind has run.
    /// </summary>
    private CommandProcessor? _processor;

    public ServerCore(StandInContent content, StateStore store, StandInControl control, string clientSecret, Random random, Action<string>? log, string? storeKey = null)
    {
        // A key passed in takes precedence and is not stored. Otherwise the document's key is
        // used, made once from 32 random bytes and saved at once, so that a later start from the
        // same state finds the same key.
        if (storeKey is null && store.Document.StoreKey is null)
        {
            store.Document.StoreKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            store.Save();
        }
        StoreKey = storeKey ?? store.Document.StoreKey!;
        Content = content;
        _store = store;
        Control = control;
        _secret = Encoding.UTF8.GetBytes(clientSecret);
        _random = random;
        Log = log ?? (_ => { });
        // Done last, when the other members set here are ready; BaseUrl stays empty until Bind.
        control.Core = this;
    }

    /// <summary>The key the desktop store signs receipts with; never logged.</summary>
    public string StoreKey { get; }

    /// <summary>The most paying-batch answers kept per account for answering a batch sent again.</summary>
    public const int AppliedCommandLimit = 200;

    public StandInContent Content { get; }
    public StandInControl Control { get; }
    public Action<string> Log { get; }

    /// <summary>The bound address with a trailing slash, used in the asset addresses handed out.</summary>
    public string BaseUrl { get; private set; } = "";

    public void Bind(string baseUrl)
    {
        BaseUrl = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        _processor = new CommandProcessor(Content, Control, _random, BaseUrl, StoreKey);
    }

    /// <summary>
    /// The lock is released once the callback returns, so it should return plain values and not
    /// live objects from the document.
    /// </summary>
    public T WithState<T>(Func<StateDocument, T> read)
    {
        lock (_gate)
        {
            return read(_store.Document);
        }
    }

    /// <summary>
    /// The callback gets the live record, so its changes take effect at once, and without save they
    /// wait in memory for a later Save. Do not keep the record afterwards: RunBatch replaces the
    /// object, and a kept reference goes stale.
    /// </summary>
    public T WithUser<T>(string username, Func<UserState, T> use, bool save = false)
    {
        lock (_gate)
        {
            if (!_store.Document.Users.TryGetValue(username, out var user))
            {
                throw new KeyNotFoundException($"no account \"{username}\" (accounts are made by the first token request)");
            }
            var result = use(user);
            if (save)
            {
                _store.Save();
            }
            return result;
        }
    }

    /// <summary>Answers a password grant: the token fields, or an error text for {"error": ...}.</summary>
    public (Dictionary<string, object?>? Token, string? Error) IssueToken(IReadOnlyDictionary<string, string> form)
    {
        // A missing field reads as an empty text, so absent and empty fields get the same answer.
        string Field(string name) => form.TryGetValue(name, out var v) ? v : "";
        if (Field("grant_type") != "password")
        {
            return (null, "unsupported_grant_type");
        }
        // FixedTimeEquals takes the same time wherever two texts of equal length differ, so timing
        // does not tell how much of a guess was right.
        if (Field("client_id") != ClientId || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(Field("client_secret")), _secret))
        {
            return (null, "invalid_client");
        }
        var username = Field("username");
        var password = Field("password");
        if (username.Length == 0 || password.Length == 0)
        {
            return (null, "invalid_request");
        }
        lock (_gate)
        {
            bool isNew = false;
            // An unknown username is not an error: the account is created with the password given,
            // and later requests must repeat that password.
            if (_store.Document.Users.TryGetValue(username, out var user))
            {
                if (!CryptographicOperations.FixedTimeEquals(Convert.FromHexString(user.PasswordHash), HashPassword(password, user.PasswordSalt)))
                {
                    return (null, "invalid_grant");
                }
            }
            else
            {
                user = NewUser(username, password);
                _store.Document.Users[username] = user;
                _store.Save();
                isNew = true;
            }
            var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
            // Adds a token without removing earlier ones, so an account can hold several at a
            // time.
            _tokens[token] = username;
            return (new Dictionary<string, object?>
            {
                ["is_init"] = isNew ? 1 : 0,
                ["token_type"] = "Bearer",
                ["expires_in"] = 31536000,
                ["access_token"] = token,
                ["refresh_token"] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)),
            }, null);
        }
    }

    /// <summary>
    /// Call it with the lock held, because it advances NextIdentifier. The caller stores the
    /// account and saves, which writes the account and the advanced counter together. The content
    /// must have at least one language.
    /// </summary>
    private UserState NewUser(string username, string password)
    {
        var eco = Content.Economy;
        // A salt per account, so equal passwords give different hashes. Its 16 bytes are stored as
        // 32 hex digits, which HashPassword converts back.
        var salt = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        return new UserState
        {
            Username = username,
            PasswordSalt = salt,
            PasswordHash = Convert.ToHexStringLower(HashPassword(password, salt)),
            Identifier = (_store.Document.NextIdentifier++).ToString(System.Globalization.CultureInfo.InvariantCulture),
            LanguageId = Content.Languages[0].Id,
            Point = eco.StartPoint,
            Ticket = eco.StartTicket,
            Ruby = eco.StartRuby,
        };
    }

    // The password is a device id, but it is still kept only as a salted, stretched hash.
    private static byte[] HashPassword(string password, string salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromHexString(salt), 10000, HashAlgorithmName.SHA256, 32);

    /// <summary>
    /// Returns null for a missing, empty, unknown or dropped token.
    /// </summary>
    public string? UserOfToken(string? token)
    {
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }
        lock (_gate)
        {
            return _tokens.GetValueOrDefault(token);
        }
    }

    /// <summary>
    /// Ends this one token; others of the same account keep working, and an unknown token changes
    /// nothing.
    /// </summary>
    public void DropToken(string? token)
    {
        if (token is null)
        {
            return;
        }
        lock (_gate)
        {
            _tokens.Remove(token);
        }
    }

    /// <summary>
    /// Runs one batch for one account; a refused command undoes the whole batch. A batch with a command id
    /// that this account already had applied is not run again: it gets the results of the first time.
    /// </summary>
    public List<KeyValuePair<string, MsgNode>> RunBatch(string username, MsgNode batch, string? commandId = null)
    {
        lock (_gate)
        {
            var user = _store.Document.Users[username];
            // Ids are looked up within this account. Without a command id the batch runs every
            // time it is sent.
            if (commandId is not null && user.AppliedCommands.FirstOrDefault(c => c.Id == commandId) is { } applied)
            {
                Log($"command {commandId} was applied before: its answer is sent again");
                var map = MsgCodec.Decode(Convert.FromBase64String(applied.Results));
                return map.Entries.Select(e => new KeyValuePair<string, MsgNode>(e.Key.Str!, e.Value)).ToList();
            }
            // Commands change the clone, so an exception from Run leaves the live account as it
            // was.
            var working = StateStore.Clone(user);
            var results = _processor!.Run(batch, working, username, Control.UnixNow);
            if (commandId is not null)
            {
                // Recorded on the clone before the swap, so the batch's effects and its answer are
                // saved in the same write, and a repeat cannot find one without the other.
                working.AppliedCommands.Add(new AppliedCommand { Id = commandId, Results = Convert.ToBase64String(MsgCodec.Encode(MsgNode.Map(results))) });
                if (working.AppliedCommands.Count > AppliedCommandLimit)
                {
                    // Drops the oldest entries from the front: with 201 entries, one goes. An id
                    // that has dropped out is no longer recognized as applied.
                    working.AppliedCommands.RemoveRange(0, working.AppliedCommands.Count - AppliedCommandLimit);
                }
            }
            // The swap has to come before Save, which writes the document as it stands.
            _store.Document.Users[username] = working;
            try
            {
                _store.Save();
            }
            catch
            {
                // A failed save puts the former account back, so the client can send the batch
                // again and have it run afresh.
                _store.Document.Users[username] = user;
                throw;
            }
            return results;
        }
    }
}
